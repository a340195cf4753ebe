/*
 * Pins down how LenientJson reads replies into classes with public fields and writes them back,
 * and what body APIManager.JsonBody builds from a form. The reading tests feed literal JSON to the
 * small classes declared here, whose field names serve as the JSON keys, and then look at the
 * fields. Two kinds of trouble are kept apart: a value of the wrong shape leaves its own field or
 * list slot unset while the rest still maps, but a body that is not one JSON object fails whole.
 * The writing tests compare exact text, so field order, nulls and escaping are part of the
 * contract.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Net;

public sealed class LenientJsonTests
{
    // Fields start away from their type's default so that "left as it was" can be told from "set to default".
    public sealed class Probe
    {
        public string? text = "preset";
        public int number = -1;
        public long big = -1;
        public double ratio = -1;
        public bool flag = true;
        public int? maybe = -1;
        public string? after;
    }

    /// <summary>
    /// Invariant culture keeps 0.25 written with a point on a machine whose culture uses a comma.
    /// Booleans come out as True and False, hence the capitals in the expected values.
    /// </summary>
    static string Show(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    [Theory]
    // Text takes strings, and numbers as the server wrote them.
    [InlineData("text", "\"abc\"", "abc")]
    [InlineData("text", "\"\\u20b9 5 \\\"x\\\"\"", "₹ 5 \"x\"")]
    [InlineData("text", "125.50", "125.50")]
    [InlineData("text", "-0", "-0")]
    [InlineData("text", "1e3", "1e3")]
    [InlineData("text", "123456789012345678901234567890", "123456789012345678901234567890")]
    [InlineData("text", "true", "preset")]
    [InlineData("text", "null", "preset")]
    [InlineData("text", "{\"a\":[1,{\"b\":2}]}", "preset")]
    [InlineData("text", "[\"a\"]", "preset")]
    // Numbers take number tokens and invariant integer text; nothing else.
    [InlineData("number", "42", "42")]
    [InlineData("number", "\"42\"", "42")]
    [InlineData("number", "\"-7\"", "-7")]
    [InlineData("number", "\"\\u0034\\u0032\"", "42")]
    [InlineData("number", "4.5", "-1")]
    [InlineData("number", "\"4.5\"", "-1")]
    [InlineData("number", "\"1,000\"", "-1")]
    [InlineData("number", "\"٤٢\"", "-1")]
    [InlineData("number", "\"\"", "-1")]
    [InlineData("number", "\"abc\"", "-1")]
    [InlineData("number", "2147483648", "-1")]
    [InlineData("number", "null", "-1")]
    [InlineData("number", "false", "-1")]
    [InlineData("number", "[42]", "-1")]
    [InlineData("big", "\"9007199254740993\"", "9007199254740993")]
    [InlineData("ratio", "\"0.25\"", "0.25")]
    [InlineData("ratio", "2.5e-1", "0.25")]
    [InlineData("ratio", "\"0,25\"", "-1")]
    [InlineData("maybe", "\"12\"", "12")]
    [InlineData("maybe", "null", "-1")]
    // Bools take true and false only.
    [InlineData("flag", "false", "False")]
    [InlineData("flag", "\"false\"", "True")]
    [InlineData("flag", "0", "True")]
    [InlineData("flag", "null", "True")]
    public void A_field_takes_what_its_type_can_hold_and_a_mismatch_spoils_nothing_else(string field, string json, string expected)
    {
        // The same key stands on both sides of the tested value. Ending with "kept" proves that
        // the last duplicate wins and that the reader stepped over the whole refused value, nested
        // ones included, to the right place.
        var probe = LenientJson.Deserialize<Probe>($$"""{"after":"before", "{{field}}": {{json}}, "after":"kept"}""");

        // The field is looked up by name because its type differs from row to row.
        Assert.Equal(expected, Show(typeof(Probe).GetField(field)!.GetValue(probe)));
        Assert.Equal("kept", probe.after);
    }

    public sealed class Seat
    {
        public string? name;
        public int coins;
    }

    public sealed class Table
    {
        public int code;
        /// <summary>
        /// Starts as "none" so that a key which wrongly matched it would show.
        /// </summary>
        public string? message = "none";
        public Seat? host;
        public List<Seat>? seats;
        public Seat[]? spare;
        public List<string>? cards;
        public List<List<int>>? groups;
        /// <summary>
        /// A JsonElement that is never assigned has the kind Undefined, which tells an absent key
        /// from one sent as null.
        /// </summary>
        public JsonElement extra;
    }

    [Fact]
    public void Keys_match_by_case_unknown_ones_are_skipped_and_missing_ones_keep_their_defaults()
    {
        // "Message" is the telling key: matched without regard to case, it would replace "none".
        // The inner code of 5 must vanish with the unknown object around it.
        var table = LenientJson.Deserialize<Table>("""
            {"Code": 9, "CODE": 9, "unknown": {"deep": [1, {"code": 5}]}, "code": 200, "Message": "wrong case"}
            """);

        Assert.Equal(200, table.code);
        Assert.Equal("none", table.message);
        Assert.Null(table.seats);
        Assert.Equal(JsonValueKind.Undefined, table.extra.ValueKind);
    }

    [Fact]
    public void Nested_records_and_lists_map_leniently_and_keep_their_positions()
    {
        var table = LenientJson.Deserialize<Table>("""
            {
              "host": {"name": 7, "coins": "150"},
              "seats": [{"name": "A", "coins": 10}, "not a seat", null, {"name": "D", "coins": "x"}],
              "spare": [{"coins": 1}],
              "cards": ["RPA", 10, null, "JKR1"],
              "groups": [[1, "2", "x"], "oops", []],
              "extra": {"any": ["shape"]}
            }
            """);

        Assert.Equal(("7", 150), (table.host!.name, table.host.coins));
        // Entries that cannot be a Seat still take up a slot, as null, so an index in the list
        // means the same as in the JSON.
        Assert.Equal(4, table.seats!.Count);
        Assert.Equal(("A", 10), (table.seats[0].name, table.seats[0].coins));
        Assert.Null(table.seats[1]);
        Assert.Null(table.seats[2]);
        // The record itself is kept when one of its fields does not fit: "x" leaves coins at its
        // default of 0.
        Assert.Equal(("D", 0), (table.seats[3].name, table.seats[3].coins));
        Assert.Equal(1, Assert.Single(table.spare!).coins);
        Assert.Equal(new[] { "RPA", "10", null, "JKR1" }, table.cards);
        Assert.Equal(3, table.groups!.Count);
        // An int has no null, so the slot of the unreadable "x" holds 0 rather than being dropped.
        Assert.Equal(new[] { 1, 2, 0 }, table.groups[0]);
        Assert.Null(table.groups[1]);
        Assert.Empty(table.groups[2]);
        // The raw text comes back with its original spacing, so the element is kept as sent and
        // not rewritten.
        Assert.Equal("""{"any": ["shape"]}""", table.extra.GetRawText());
    }

    /// <summary>
    /// Refers to itself both directly and through a list. A mapper that worked out field types
    /// eagerly, without remembering those in progress, would never finish on it.
    /// </summary>
    public sealed class Node
    {
        public string? name;
        public Node? next;
        public List<Node>? children;
    }

    [Fact]
    public void A_record_that_holds_its_own_type_maps_at_every_level()
    {
        var node = LenientJson.Deserialize<Node>("""{"name":"a","next":{"name":1,"next":{"name":"c"}},"children":[{"name":"d","children":[{}]}]}""");

        Assert.Equal(new[] { "a", "1", "c" }, new[] { node.name, node.next!.name, node.next.next!.name });
        Assert.Null(node.next.next.next);
        Assert.Equal("d", node.children![0].name);
        // An empty object gives a Node with unset fields, not a null entry.
        Assert.Null(Assert.Single(node.children[0].children!).name);
    }

    [Theory]
    [InlineData("\"\"")]
    [InlineData("{}")]
    [InlineData("0")]
    [InlineData("null")]
    public void A_list_given_something_else_stays_unset(string json)
    {
        // The same wrong value goes to a list of records and a list of strings, and code comes
        // last to show that reading carries on after both.
        var table = LenientJson.Deserialize<Table>($$"""{"seats": {{json}}, "cards": {{json}}, "code": 1}""");
        Assert.Null(table.seats);
        Assert.Null(table.cards);
        Assert.Equal(1, table.code);
    }

    /// <summary>
    /// The first item labels the row in a failed assertion. Several rows begin with a complete,
    /// valid object, so they fail only if the text after it is checked too. The two depth rows
    /// reach 101 and 81 levels, counting the outer object.
    /// </summary>
    public static TheoryData<string, string> NotAnObject => new()
    {
        { "empty", "" },
        { "white space", "  \r\n " },
        { "null", "null" },
        { "number", "200" },
        { "string", "\"ok\"" },
        { "array", "[{\"code\":200}]" },
        { "truncated", "{\"code\":200,\"message\":\"Succ" },
        { "unclosed", "{\"code\":200" },
        { "one brace too many", "{\"code\":200}}" },
        { "two objects", "{\"code\":200}{\"code\":201}" },
        { "trailing text", "{\"code\":200} ok" },
        { "single quotes", "{'code':200}" },
        { "bare names", "{code:200}" },
        { "trailing comma", "{\"code\":200,}" },
        { "html", "<!DOCTYPE html><html><body>502 Bad Gateway</body></html>" },
        { "php notice first", "<br />\n<b>Notice</b>: Undefined index\n{\"code\":200}" },
        { "nested past the limit", "{\"a\":" + new string('[', 100) + new string(']', 100) + "}" },
        { "object nested past the limit", "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 80)) + "1" + new string('}', 81) },
        { "raw control character in a string", "{\"message\":\"a\u0001b\"}" },
    };

    [Theory]
    [MemberData(nameof(NotAnObject))]
    public void A_body_that_is_not_one_json_object_fails(string what, string body)
    {
        // The string and byte overloads must agree. ThrowsAny also accepts classes derived from
        // JsonException, which the JSON reader may throw.
        Assert.False(LenientJson.TryDeserialize<Table>(body, out _), what);
        Assert.ThrowsAny<JsonException>(() => LenientJson.Deserialize<Table>(body));
        Assert.False(LenientJson.TryDeserialize<Table>(Encoding.UTF8.GetBytes(body), out _), what);
    }

    [Fact]
    public void Huge_replies_map_whole()
    {
        var longText = new string('x', 2_000_000);
        var seats = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $$"""{"name":"s{{i}}","coins":{{i}}}"""));
        // Sixty arrays inside the outer object make 61 levels, which must still pass even though
        // the value is skipped.
        var nested = string.Concat(Enumerable.Repeat("[", 60)) + string.Concat(Enumerable.Repeat("]", 60));
        var body = $$"""{"message":"{{longText}}","skip":{{nested}},"seats":[{{seats}}],"code":200}""";

        var table = LenientJson.Deserialize<Table>(body);

        Assert.Equal(longText, table.message);
        Assert.Equal(100_000, table.seats!.Count);
        Assert.Equal(("s99999", 99999), (table.seats[^1].name, table.seats[^1].coins));
        Assert.Equal(200, table.code);
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_allowed()
    {
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"code\":200}")).ToArray();
        Assert.Equal(200, LenientJson.Deserialize<Table>(bytes).code);
    }

    /// <summary>
    /// Puts one field in a base class, so the order test also covers inheritance: first must be
    /// written ahead of the fields of Emit.
    /// </summary>
    public class Base
    {
        public string? first;
    }

    public sealed class Emit : Base
    {
        public string? user_id = "42";
        public int amount = 10;
        public bool ok = true;
        public string? unset;
        public Seat? seat = new() { name = "Ä \"q\" \\ ₹" };
        public List<int>? list = [3, 1, 2];
        /// <summary>
        /// Keys go in as 2, 1, z, so a writer that sorted them would be caught.
        /// </summary>
        public Dictionary<string, string>? map = new() { ["2"] = "b", ["1"] = "a", ["z"] = "c" };
        public double rate = 0.1;
        public string? last = "end";
    }

    [Fact]
    public void Serialise_writes_every_public_field_in_declaration_order_with_unset_ones_as_null()
    {
        Assert.Equal(
            """{"first":null,"user_id":"42","amount":10,"ok":true,"unset":null,"seat":{"name":"Ä \"q\" \\ ₹","coins":0},"list":[3,1,2],"map":{"2":"b","1":"a","z":"c"},"rate":0.1,"last":"end"}""",
            LenientJson.Serialize(new Emit()));
    }

    [Fact]
    public void What_is_serialised_reads_back_the_same()
    {
        var table = new Table
        {
            code = 200,
            message = "ok",
            host = new Seat { name = "H", coins = 5 },
            seats = [new Seat { name = "A", coins = 1 }, null!],
            cards = ["RP10", null!],
            groups = [[1, 2], []],
        };

        var copy = LenientJson.Deserialize<Table>(LenientJson.Serialize(table));

        // Compared as text because these classes have no value equality; Assert.Equal on the
        // objects would compare references.
        Assert.Equal(LenientJson.Serialize(table), LenientJson.Serialize(copy));
    }

    [Theory]
    [InlineData(new string[0], "{}")]
    [InlineData(new[] { "2", "b", "1", "a", "user_id", "42" }, """{"2":"b","1":"a","user_id":"42"}""")]
    [InlineData(new[] { "note", "say \"hi\"\\\n\t", "name", "नमस्ते ₹" }, """{"note":"say \"hi\"\\\n\t","name":"नमस्ते ₹"}""")]
    public void The_json_body_is_one_object_of_strings_in_insertion_order(string[] pairs, string expected)
    {
        var form = new Dictionary<string, string>();
        // The pairs are flat, a key at each even index and its value right after: "2", "b", "1",
        // "a" becomes two entries.
        for (var i = 0; i < pairs.Length; i += 2) form[pairs[i]] = pairs[i + 1];

        using var content = APIManager.JsonBody(form);

        // An exact match, so a charset parameter after the media type would fail here.
        Assert.Equal("application/json", content.Headers.ContentType!.ToString());
        // Comparing bytes rather than text also rules out a byte order mark and escaped non-ASCII
        // letters.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), content.ReadAsByteArrayAsync().GetAwaiter().GetResult());
    }
}
