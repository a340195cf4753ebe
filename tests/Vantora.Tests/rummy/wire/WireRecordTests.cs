/*
 * Pins the JSON text of the rummy wire records as LenientJson writes and reads them. One theory
 * compares serialized payloads byte for byte, one fills a record type by reflection and sends it
 * through a write, a read and a second write, and one reads sample replies and picks out a single
 * value. Their rows come from static tables, and Fill builds the records for the second theory.
 */
using System.Reflection;
using System.Text;
using Vantora.Foundation;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Wire;

public sealed class WireRecordTests
{
    /// <summary>
    /// Both values are repeated by hand inside the expected texts below, so a change here has to be
    /// made in those literals too.
    /// </summary>
    const string User = "1043";
    const string Token = "c2Vzc2lvbi0xMDQz";

    /// <summary>
    /// Unset fields have to appear as null, as in leave-table, where only user_id and token are
    /// set. In the drop-card row json is a string that itself holds JSON, so its quotes come out
    /// escaped inside the outer object and it does not become a nested array.
    /// </summary>
    public static TheoryData<string, object, string> Emits => new()
    {
        {
            "points get-table",
            new PointRummyTableData { user_id = User, token = Token, no_of_players = "6", boot_value = "10" },
            """{"user_id":"1043","token":"c2Vzc2lvbi0xMDQz","no_of_players":"6","tournament_id":null,"boot_value":"10","id":null}"""
        },
        {
            "pool get-table",
            new PointRummyTableData { user_id = User, token = Token, no_of_players = "2", boot_value = "50", id = "7" },
            """{"user_id":"1043","token":"c2Vzc2lvbi0xMDQz","no_of_players":"2","tournament_id":null,"boot_value":"50","id":"7"}"""
        },
        {
            "leave-table",
            new PointRummyTableData { user_id = User, token = Token },
            """{"user_id":"1043","token":"c2Vzc2lvbi0xMDQz","no_of_players":null,"tournament_id":null,"boot_value":null,"id":null}"""
        },
        {
            "get-card",
            new basicID { user_id = User, token = Token },
            """{"user_id":"1043","token":"c2Vzc2lvbi0xMDQz"}"""
        },
        {
            "my-card",
            new GameCardData { user_id = User, token = Token, gameid = "812" },
            """{"user_id":"1043","token":"c2Vzc2lvbi0xMDQz","gameid":"812"}"""
        },
        {
            "drop-card",
            new GameCardDropData
            {
                card = "BP9", user_id = User, token = Token,
                json = """[{"card_group":"5","cards":["RPA","RP2","RP3"]},{"card_group":"0","cards":["BP9"]}]""",
            },
            """{"card":"BP9","user_id":"1043","token":"c2Vzc2lvbi0xMDQz","json":"[{\"card_group\":\"5\",\"cards\":[\"RPA\",\"RP2\",\"RP3\"]},{\"card_group\":\"0\",\"cards\":[\"BP9\"]}]"}"""
        },
        {
            "drop-card of an empty record",
            new GameCardDropData(),
            """{"card":null,"user_id":null,"token":null,"json":null}"""
        },
        {
            "pack-game without a hand",
            new GamePackData { user_id = User, token = Token, json = HandText.NoHand },
            """{"user_id":"1043","token":"c2Vzc2lvbi0xMDQz","json":"[]"}"""
        },
        {
            "one group of the hand text",
            new finalcarddata("6", ["BL7", "RS7", "BP7"]),
            """{"card_group":"6","cards":["BL7","RS7","BP7"]}"""
        },
    };

    [Theory]
    [MemberData(nameof(Emits))]
    public void An_emit_is_one_object_with_its_fields_in_order_and_unset_ones_null(string what, object payload, string expected)
    {
        // Comparing UTF-8 bytes makes field order, spacing and escaping count, where a comparison
        // of parsed values would let them differ.
        Assert.True(Encoding.UTF8.GetBytes(expected).AsSpan().SequenceEqual(LenientJson.SerializeToUtf8Bytes(payload)),
            $"{what}: {LenientJson.Serialize(payload)}");
    }

    /// <summary>
    /// A record type is checked only if it is listed here, so a new one has to be added by hand.
    /// </summary>
    public static TheoryData<Type> Records => new(
        // Emits
        typeof(PointRummyTableData), typeof(basicID), typeof(GameCardData), typeof(GameCardDropData), typeof(GamePackData),
        typeof(finalcarddata),
        // Socket replies
        typeof(SocketResponse), typeof(Table), typeof(JsonCardData), typeof(MYCardData), typeof(OneCard),
        typeof(singlecarddata), typeof(DropCardResponse), typeof(DropCardData), typeof(OnDropCardData), typeof(GameResponse),
        // Status reply views and their parts
        typeof(MyJSONObject), typeof(CachetaGameData), typeof(PointRummyGameData), typeof(RootObject2), typeof(RummyGameData),
        typeof(FlattenedUserCards), typeof(TableUser), typeof(TableDetail), typeof(TableDetail2), typeof(GameUser),
        typeof(GameUserCards), typeof(CardGroup), typeof(LastCard), typeof(DropCard), typeof(Pointss), typeof(Points),
        typeof(DiscardedCard), typeof(PointRummyGameLog), typeof(CachetaGameLog),
        // Table lists
        typeof(ResponseData), typeof(TableData), typeof(TableDataifalready), typeof(PlayerData));

    /// <summary>
    /// The shape checks come first because Fill relies on them: it sets public fields only, so a
    /// property or a private field would go through the round trip unfilled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_is_plain_and_reads_back_what_it_writes(Type type)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;
        // GetMethods does not return constructors, so finalcarddata may have its two-argument one,
        // but property accessors and overrides would be found.
        Assert.Empty(type.GetMethods(Declared));
        Assert.Empty(type.GetProperties(Declared));
        // A readonly field, a constant or a private field fails here, with its name as the
        // message.
        Assert.All(type.GetFields(Declared), f => Assert.True(f.IsPublic && !f.IsStatic && !f.IsInitOnly, f.Name));

        var counter = 0;
        var filled = Fill(type, ref counter);
        var text = LenientJson.Serialize(filled);
        // The type is known only at run time, so the generic method is closed over it by
        // reflection. The parameter list picks the overload that takes one string, and the null
        // target fits a static method.
        var read = typeof(LenientJson).GetMethod(nameof(LenientJson.Deserialize), [typeof(string)])!
            .MakeGenericMethod(type).Invoke(null, [text]);

        Assert.DoesNotContain("null", text);
        // Comparing the two texts needs no equality on the records. If basicID went out with
        // user_id v0 and token v1 and the reader dropped token, the second text would have null
        // there and differ.
        Assert.Equal(text, LenientJson.Serialize(read));
    }

    /// <summary>A record with every field set to a value of its own, nested records and one-element lists included.</summary>
    static object Fill(Type type, ref int counter)
    {
        // The counter makes the values distinct, v0 and then v1, so two fields swapped on reading
        // change the text.
        if (type == typeof(string)) return $"v{counter++}";
        if (type == typeof(int)) return counter++;
        // False is the default, so only true can show that the value survived.
        if (type == typeof(bool)) return true;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(Fill(type.GetElementType()!, ref counter), 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            list.Add(Fill(type.GetGenericArguments()[0], ref counter));
            return list;
        }
        // Whatever is not handled above is taken for a record, so it needs a parameterless
        // constructor and must not contain its own type, or the recursion would not end. A field
        // of another simple type needs a branch of its own above.
        var record = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields()) field.SetValue(record, Fill(field.FieldType, ref counter));
        return record;
    }

    /// <summary>
    /// The reads are delegates, so a parsing error surfaces in the test that runs them and not
    /// while the table is built. Several rows cross types: table_id 21 is read as the text "21",
    /// game_id "812" as the number 812 and point_value 0.5 as "0.5". The two refused get-card rows
    /// tell an empty array, length 0, from a missing one, null.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Replies => new()
    {
        {
            "get-table seats the player",
            () => LenientJson.Deserialize<SocketResponse>("""{"message":"Success","table_data":[{"id":"1","table_id":21,"user_id":"1043","seat_position":"2"}],"code":200}""").table_data![0].table_id,
            "21"
        },
        {
            "get-card brings one code in a plural key",
            () => LenientJson.Deserialize<OneCard>("""{"message":"Success","code":200,"card":[{"cards":"RP5"}]}""").card![0].cards,
            "RP5"
        },
        {
            "get-card refused",
            () => LenientJson.Deserialize<OneCard>("""{"message":"Not your chaal","code":406,"card":[]}""").card!.Length,
            0
        },
        {
            "get-card without the array",
            () => LenientJson.Deserialize<OneCard>("""{"message":"Not your chaal","code":406}""").card,
            null
        },
        {
            "get-drop-card",
            () => LenientJson.Deserialize<DropCardResponse>("""{"message":"Success","code":200,"card":[{"id":"3","card":"JKR2"}]}""").card![0].card,
            "JKR2"
        },
        {
            "my-card",
            () => string.Join(",", LenientJson.Deserialize<JsonCardData>("""{"cards":[{"id":"1","card":"RPA","card_group":"0"},{"id":2,"card":"BL10"}],"message":"","code":200}""").cards!.Select(c => c.card)),
            "RPA,BL10"
        },
        {
            "start-game sends the game id as text",
            () => LenientJson.Deserialize<GameResponse>("""{"message":"Success","game_id":"812","table_amount":"0","code":200}""").game_id,
            812
        },
        {
            "drop-card refused",
            () => LenientJson.Deserialize<OnDropCardData>("""{"message":"Invalid card","code":"406"}""").code,
            406
        },
        {
            "a table list that finds the player seated",
            () => LenientJson.Deserialize<TableDataifalready>("""{"message":"Already","table_data":[{"table_id":"9","boot_value":"10"}],"no_of_players":"2","code":205}""").table_data![0].boot_value,
            "10"
        },
        {
            "a table list",
            () => LenientJson.Deserialize<ResponseData>("""{"message":"Success","table_data":[{"id":"1","point_value":0.5,"boot_value":"40","online_members":12,"no_of_players":"6"}],"code":200}""").table_data![0].point_value,
            "0.5"
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_gives_what_the_table_reads(string what, Func<object?> read, object? expected)
    {
        _ = what;
        Assert.Equal(expected, read());
    }
}
