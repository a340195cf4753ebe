using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Vantora.Foundation;

/// <summary>
/// Reads one JSON value of the reader's current token. On false the value has been skipped whole and
/// <paramref name="value"/> is meaningless: the caller leaves its field as it was.
/// </summary>
internal abstract class LenientReader<T>
{
    public abstract bool TryRead(ref Utf8JsonReader reader, out T value);

    protected static bool Mismatch(ref Utf8JsonReader reader, out T value)
    {
        reader.Skip();
        value = default!;
        return false;
    }
}

/// <summary>The reader of each type, made once per type and kept; readers hold no state and serve any thread.</summary>
internal static class LenientReaders
{
    static readonly ConcurrentDictionary<Type, object> Made = new();

    public static LenientReader<T> For<T>() => Cache<T>.Reader;

    static class Cache<T>
    {
        public static readonly LenientReader<T> Reader = (LenientReader<T>)Made.GetOrAdd(typeof(T), Create);
    }

    static object Create(Type type)
    {
        if (type == typeof(string)) return new TextValueReader();
        if (type == typeof(bool)) return new BoolValueReader();
        if (type == typeof(int)) return new NumberValueReader<int>(NumberStyles.Integer);
        if (type == typeof(long)) return new NumberValueReader<long>(NumberStyles.Integer);
        if (type == typeof(short)) return new NumberValueReader<short>(NumberStyles.Integer);
        if (type == typeof(double)) return new NumberValueReader<double>(NumberStyles.Float);
        if (type == typeof(float)) return new NumberValueReader<float>(NumberStyles.Float);
        if (type == typeof(decimal)) return new NumberValueReader<decimal>(NumberStyles.Float);
        if (type == typeof(JsonElement)) return new ElementValueReader();
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Make(typeof(NullableValueReader<>), inner);
        if (type.IsArray && type.GetArrayRank() == 1)
            return Make(typeof(ArrayValueReader<>), type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Make(typeof(ListValueReader<>), type.GetGenericArguments()[0]);
        if (IsRecord(type)) return Make(typeof(RecordValueReader<>), type);
        return Make(typeof(FallbackValueReader<>), type);
    }

    static object Make(Type generic, Type argument) =>
        Activator.CreateInstance(generic.MakeGenericType(argument), nonPublic: true)!;

    /// <summary>A plain class made with a public parameterless constructor that is not a collection.</summary>
    static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && type.GetConstructor(Type.EmptyTypes) is not null
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>The text of a string token, or null when it cannot be had (never for valid JSON).</summary>
    internal static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence
            ? Encoding.UTF8.GetString(System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence))
            : Encoding.UTF8.GetString(reader.ValueSpan);
}

sealed class TextValueReader : LenientReader<string>
{
    public override bool TryRead(ref Utf8JsonReader reader, out string value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = reader.GetString()!;
                return true;
            case JsonTokenType.Number:
                // The token as the server wrote it: "1.50" stays "1.50", not 1.5.
                value = LenientReaders.RawText(ref reader);
                return true;
            default:
                return Mismatch(ref reader, out value);
        }
    }
}

sealed class BoolValueReader : LenientReader<bool>
{
    public override bool TryRead(ref Utf8JsonReader reader, out bool value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                value = true;
                return true;
            case JsonTokenType.False:
                value = false;
                return true;
            default:
                return Mismatch(ref reader, out value);
        }
    }
}

/// <summary>A number token, or number text, parsed with the invariant culture; anything out of range is a mismatch.</summary>
sealed class NumberValueReader<T>(NumberStyles styles) : LenientReader<T> where T : struct, INumberBase<T>
{
    public override bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        if (reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) return Mismatch(ref reader, out value);
        if (reader.TokenType == JsonTokenType.Number && typeof(T) == typeof(int))
        {
            // The common case, without the general parser.
            var ok = reader.TryGetInt32(out var whole);
            value = (T)(object)whole;
            return ok;
        }
        if (!reader.HasValueSequence && !reader.ValueIsEscaped)
            return T.TryParse(reader.ValueSpan, styles, CultureInfo.InvariantCulture, out value);
        return T.TryParse(reader.TokenType == JsonTokenType.String ? reader.GetString() : LenientReaders.RawText(ref reader),
            styles, CultureInfo.InvariantCulture, out value);
    }
}

sealed class NullableValueReader<T> : LenientReader<T?> where T : struct
{
    readonly LenientReader<T> _inner = LenientReaders.For<T>();

    public override bool TryRead(ref Utf8JsonReader reader, out T? value)
    {
        if (_inner.TryRead(ref reader, out var inner))
        {
            value = inner;
            return true;
        }
        value = null;
        return false;
    }
}

sealed class ElementValueReader : LenientReader<JsonElement>
{
    public override bool TryRead(ref Utf8JsonReader reader, out JsonElement value)
    {
        value = JsonElement.ParseValue(ref reader);
        return true;
    }
}

/// <summary>An array; an element that does not fit its type is kept as the type's default, so positions hold.</summary>
sealed class ListValueReader<T> : LenientReader<List<T>>
{
    readonly LenientReader<T> _element = LenientReaders.For<T>();

    public override bool TryRead(ref Utf8JsonReader reader, out List<T> value)
    {
        if (reader.TokenType != JsonTokenType.StartArray) return Mismatch(ref reader, out value);
        value = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            value.Add(_element.TryRead(ref reader, out var item) ? item : default!);
        return true;
    }
}

sealed class ArrayValueReader<T> : LenientReader<T[]>
{
    readonly ListValueReader<T> _list = new();

    public override bool TryRead(ref Utf8JsonReader reader, out T[] value)
    {
        if (_list.TryRead(ref reader, out var list))
        {
            value = list.ToArray();
            return true;
        }
        value = null!;
        return false;
    }
}

/// <summary>A type this reader has no rule for is read by System.Text.Json; if that fails the field keeps its default.</summary>
sealed class FallbackValueReader<T> : LenientReader<T>
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public override bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        var start = reader;
        try
        {
            value = JsonSerializer.Deserialize<T>(ref reader, Options)!;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            reader = start;
            return Mismatch(ref reader, out value);
        }
    }
}

/// <summary>A record: a JSON object whose members fill the public instance fields of the same name.</summary>
sealed class RecordValueReader<T> : LenientReader<T> where T : class
{
    const int NameBuffer = 128;

    readonly Func<T> _create;
    readonly RecordField<T>[] _inOrder;
    readonly Dictionary<string, RecordField<T>> _fields;
    readonly Dictionary<string, RecordField<T>>.AlternateLookup<ReadOnlySpan<char>> _bySpan;

    public RecordValueReader()
    {
        _create = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
        _fields = new Dictionary<string, RecordField<T>>(StringComparer.Ordinal);
        var inOrder = new List<RecordField<T>>();
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
        {
            if (field.IsInitOnly || field.IsLiteral) continue;
            var binding = (RecordField<T>)Activator.CreateInstance(
                typeof(RecordField<,>).MakeGenericType(typeof(T), field.FieldType), field, inOrder.Count)!;
            if (_fields.TryAdd(field.Name, binding)) inOrder.Add(binding);
        }
        _inOrder = inOrder.ToArray();
        _bySpan = _fields.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public override bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        if (reader.TokenType != JsonTokenType.StartObject) return Mismatch(ref reader, out value);
        value = _create();
        Span<char> buffer = stackalloc char[NameBuffer];
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var binding = Find(ref reader, buffer, ref next);
            reader.Read();
            if (binding is null) reader.Skip();
            else binding.Read(ref reader, value);
        }
        return true;
    }

    /// <summary>
    /// The records are written in the order the servers send their keys, so the field after the last match is tried
    /// first, on the raw bytes; only a miss pays for decoding the name.
    /// </summary>
    RecordField<T>? Find(ref Utf8JsonReader reader, scoped Span<char> buffer, ref int next)
    {
        if (!reader.HasValueSequence && !reader.ValueIsEscaped && next < _inOrder.Length
            && reader.ValueSpan.SequenceEqual(_inOrder[next].Utf8Name))
            return _inOrder[next++];

        RecordField<T>? found;
        var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
        // A UTF-8 name never has more characters than bytes, so a name that fits in bytes fits in the buffer.
        if (length <= buffer.Length)
        {
            var written = reader.CopyString(buffer);
            _bySpan.TryGetValue(buffer[..written], out found);
        }
        else
        {
            found = _fields.GetValueOrDefault(reader.GetString()!);
        }
        if (found is not null) next = found.Index + 1;
        return found;
    }
}

internal abstract class RecordField<TOwner>(FieldInfo field, int index)
{
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(field.Name);

    /// <summary>The field's place in declaration order.</summary>
    public int Index { get; } = index;

    public abstract void Read(ref Utf8JsonReader reader, TOwner owner);
}

sealed class RecordField<TOwner, TValue> : RecordField<TOwner>
{
    readonly Action<TOwner, TValue> _set;
    // Found on first use: a record that holds its own type would otherwise ask for its reader while making it.
    LenientReader<TValue>? _reader;

    public RecordField(FieldInfo field, int index) : base(field, index)
    {
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        var value = Expression.Parameter(typeof(TValue), "value");
        _set = Expression.Lambda<Action<TOwner, TValue>>(Expression.Assign(Expression.Field(owner, field), value), owner, value).Compile();
    }

    public override void Read(ref Utf8JsonReader reader, TOwner owner)
    {
        _reader ??= LenientReaders.For<TValue>();
        if (_reader.TryRead(ref reader, out var value)) _set(owner, value);
    }
}
