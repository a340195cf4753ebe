using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vantora.Foundation;

/// <summary>
/// Reads the servers' JSON replies into plain record classes whose public fields carry the JSON keys' names
/// (case-sensitive), and writes records back for socket emits.
/// <para>
/// The servers are loose about types (a balance arrives as 125.5 one day and "125.50" the next), so reading
/// forgives without losing data: a number read into a text field keeps its token text unchanged, integer text
/// read into a number field is parsed invariantly, true and false fill a bool field, and any other mismatch
/// (null included) leaves that one field as the record's constructor set it. Missing keys keep their defaults,
/// unknown keys are skipped, nested records and lists of them map the same way. Only a body that is not JSON,
/// or whose top level is not an object, fails.
/// </para>
/// </summary>
public static class LenientJson
{
    static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 64 };

    static readonly JsonWriterOptions WriterOptions = new()
    {
        // The peers are JSON parsers, not browsers: non-ASCII text goes out as UTF-8, not as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Maps a JSON object onto a new <typeparamref name="T"/>; throws <see cref="JsonException"/> when it cannot.</summary>
    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var max = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[]? rented = null;
        var buffer = max <= 1024 ? stackalloc byte[1024] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, buffer);
            return Deserialize<T>(buffer[..length]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Maps a UTF-8 JSON object onto a new <typeparamref name="T"/>; throws <see cref="JsonException"/> when it cannot.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(ByteOrderMark)) utf8 = utf8[ByteOrderMark.Length..];
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException($"The JSON is not an object (it starts with {reader.TokenType}).");
            if (!LenientReaders.For<T>().TryRead(ref reader, out var value) || value is null)
                throw new JsonException($"The JSON object cannot be read as {typeof(T).Name}.");
            // Anything but white space after the object makes the reader throw here.
            if (reader.Read()) throw new JsonException("The JSON goes on after its object.");
            return value;
        }
        catch (Exception ex) when (ex is not JsonException)
        {
            throw new JsonException($"The JSON could not be read as {typeof(T).Name}: {ex.Message}", ex);
        }
    }

    public static bool TryDeserialize<T>(string? json, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (json is null) return false;
        try
        {
            value = Deserialize<T>(json);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static bool TryDeserialize<T>(ReadOnlySpan<byte> utf8, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        try
        {
            value = Deserialize<T>(utf8);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes a record's public fields in declaration order (unset ones as null), nested records as objects, lists
    /// as arrays and dictionaries as objects in their enumeration order.
    /// </summary>
    public static string Serialize(object? value) => Encoding.UTF8.GetString(SerializeToUtf8Bytes(value));

    public static byte[] SerializeToUtf8Bytes(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) LenientWriter.Write(writer, value, 0);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>One JSON object with a string member per entry, in the entries' order; a null value is sent as "".</summary>
    public static byte[] ObjectOfStrings(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (name, text) in fields) writer.WriteString(name, text ?? "");
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
