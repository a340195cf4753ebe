/*
 * Turns an object graph into JSON by a recursive walk. Write picks a branch from the value's
 * runtime type, writes scalars directly and calls itself for dictionary values, sequence items and
 * record fields. A value no other branch claims is treated as a record, whose field list
 * InDeclarationOrder builds by reflection and the cache keeps per type. Output goes straight to
 * the caller's writer, so an exception midway leaves partial JSON there.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantora.Foundation;

/// <summary>Writes records as the peers expect them: public fields in declaration order, nothing left out.</summary>
internal static class LenientWriter
{
    // Records nest a few levels; anything deeper is a cycle.
    const int MaxDepth = 32;

    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>
    /// Case order matters: string, JsonNode objects and arrays, and dictionaries are enumerable
    /// too, so they must be matched before IEnumerable or they would come out as arrays.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        // Depth 32 is still written and 33 throws, which ends a cycle before it can overflow the
        // stack.
        if (depth > MaxDepth) throw new InvalidOperationException($"The value nests more than {MaxDepth} levels deep; is there a cycle?");
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case char letter: writer.WriteStringValue(letter.ToString()); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int number: writer.WriteNumberValue(number); break;
            case long number: writer.WriteNumberValue(number); break;
            case short number: writer.WriteNumberValue(number); break;
            case byte number: writer.WriteNumberValue(number); break;
            case uint number: writer.WriteNumberValue(number); break;
            case ulong number: writer.WriteNumberValue(number); break;
            case decimal number: writer.WriteNumberValue(number); break;
            // JSON has no NaN or infinity; null is what a peer's parser can take.
            case double number: if (double.IsFinite(number)) writer.WriteNumberValue(number); else writer.WriteNullValue(); break;
            case float number: if (float.IsFinite(number)) writer.WriteNumberValue(number); else writer.WriteNullValue(); break;
            case Enum choice: writer.WriteNumberValue(Convert.ToInt64(choice)); break;
            // A default JsonElement has this kind, and its WriteTo would throw.
            case JsonElement { ValueKind: JsonValueKind.Undefined }: writer.WriteNullValue(); break;
            case JsonElement element: element.WriteTo(writer); break;
            case JsonNode node: node.WriteTo(writer); break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // JSON names must be text, so keys are converted without regard to the
                    // machine's culture: 1.5 becomes "1.5" everywhere.
                    writer.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) Write(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStartObject();
                // Only public instance fields count; a type that has none, only properties for
                // example, becomes {}.
                foreach (var field in Fields.GetOrAdd(value.GetType(), InDeclarationOrder))
                {
                    writer.WritePropertyName(field.Name);
                    Write(writer, field.GetValue(value), depth + 1);
                }
                writer.WriteEndObject();
                break;
        }
    }

    /// <summary>Base class fields first, then each class's own in the order its source declares them.</summary>
    static FieldInfo[] InDeclarationOrder(Type type)
    {
        var chain = new List<Type>();
        // Inserting at the front puts the base first: for C : B : A the chain is A, B, C.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        // DeclaredOnly keeps inherited fields from appearing twice. Reflection promises no order,
        // so each class's fields are sorted by metadata token.
        return chain
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken))
            .ToArray();
    }
}
