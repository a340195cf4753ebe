/*
 * Reads one points status reply through five view types and checks that each gets the fields it
 * declares, in the types it declares. The tests share the Reply constant and spoil copies of it by
 * exact text replacement. Top-level keys have a space after the colon and nested ones do not,
 * which keeps a replacement from touching a nested key of the same name. Changing that spacing
 * would break the pairs in Mistyped.
 */
using Vantora.Foundation;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Wire;

public sealed class StatusReplyTests
{
    // A points status reply at the results, keys as the admin host sends them; `chaal` and the ids are text, which
    // the deals and joker views declare as numbers.
    const string Reply = """
{
  "table_users": [
    {"id":"31","table_id":"21","user_id":"1043","seat_position":"1","added_date":"2025-01-14 09:03:55","updated_date":"2025-01-14 09:03:55","isDeleted":"0","name":"Ravi","mobile":"9876543210","total_points":"0","profile_pic":"avatar_7.png","wallet":"1250.00","user_type":"0","no_of_players":"2"},
    {"id":"32","table_id":"21","user_id":"57","seat_position":"2","added_date":"2025-01-14 09:03:55","updated_date":"2025-01-14 09:03:55","isDeleted":"0","name":"Bot 57","mobile":"","total_points":"0","profile_pic":"avatar_2.png","wallet":"880.5","user_type":"1","no_of_players":"2"}
  ],
  "table_detail": {"id":"21","boot_value":"10","no_of_players":"2","maximum_blind":"4","chaal_limit":"0","pot_limit":"0","private_value":"0","code":"","added_date":"2025-01-01 00:00:00","updated_date":"2025-01-01 00:00:00","isDeleted":"0"},
  "active_game_id": "812",
  "game_status": 2,
  "table_amount": "20.00",
  "points": [],
  "game_log": [{"id":"1","game_id":"812","user_id":"57","action":"declare","json":"[]","seen":"0","amount":"0","points":"0","timeout":"0","added_date":"2025-01-14 09:10:00"}],
  "all_users": [],
  "declare": true,
  "declare_user_id": "57",
  "game_users": [
    {"user_id":"1043","packed":"0","name":"Ravi","win":"-32.00","result":"0","score":"32","total":"32","profile_pic":"avatar_7.png"},
    {"user_id":"57","packed":"0","name":"Bot 57","win":"30.40","result":"1","score":"0","total":"0","profile_pic":"avatar_2.png"}
  ],
  "chaal": "57",
  "game_amount": "20.00",
  "last_card": {"id":"90","game_id":"812","user_id":"57","card":"BP9","packed":"0","is_drop_card":"0","added_date":"2025-01-14 09:09:58","updated_date":"2025-01-14 09:09:58","isDeleted":"0"},
  "discarded_card": [{"id":"88","game_id":"812","user_id":"1043","card":"RS4","added_date":"","updated_date":"","isDeleted":"0"}],
  "cut_point": 0,
  "round": 3,
  "drop_card": [{"card":"BP9"},{"card":"RS4"}],
  "joker": "BL7",
  "message": "Success",
  "game_users_cards": [
    {"user":{"user_id":"57","name":"Bot 57","cards":[{"card_group":"5","cards":["RPA","RP2","RP3"]},{"card_group":"6","cards":["BL9","RS9","BP9"]}]}}
  ],
  "winner_user_id": "57",
  "table_winner_id": "0",
  "code": 200
}
""";

    /// <summary>
    /// The same key may be text in one view and a number in another: chaal arrives as text, stays
    /// "57" in CachetaGameData and becomes 57 in RootObject2 and RummyGameData.
    /// </summary>
    [Fact]
    public void One_reply_reads_through_every_view_each_with_its_own_types()
    {
        var minimal = LenientJson.Deserialize<MyJSONObject>(Reply);
        var state = LenientJson.Deserialize<CachetaGameData>(Reply);
        var result = LenientJson.Deserialize<PointRummyGameData>(Reply);
        var deals = LenientJson.Deserialize<RootObject2>(Reply);
        var joker = LenientJson.Deserialize<RummyGameData>(Reply);

        Assert.Equal((200, "Success"), (minimal.code, minimal.message));

        Assert.Equal(("57", "812", 2, true, "57"), (state.chaal, state.active_game_id, state.game_status, state.declare, state.declare_user_id));
        Assert.Equal(["1043", "57"], state.table_users!.Select(u => u.user_id));
        Assert.Equal("1", state.table_users![1].user_type);
        Assert.Equal(("21", "10", "2"), (state.table_detail!.id, state.table_detail.boot_value, state.table_detail.no_of_players));
        Assert.Equal(("57", "0", "0"), (state.last_card!.user_id, state.last_card.is_drop_card, state.last_card.isDeleted));
        Assert.Equal("BP9", state.drop_card![0].card);
        Assert.Equal("BL7", state.joker);

        Assert.Equal("57", result.winner_user_id);
        Assert.Equal(("-32.00", "32"), (result.game_users![0].win, result.game_users[0].score));
        var hand = result.game_users_cards![0].user!;
        Assert.Equal("57", hand.user_id);
        // Each entry wraps a user, whose cards are groups in the form HandText writes: a code and
        // a list of cards.
        Assert.Equal([["RPA", "RP2", "RP3"], ["BL9", "RS9", "BP9"]], hand.cards!.Select(g => g.cards!));

        Assert.Equal((57, "0", "57"), (deals.chaal, deals.table_winner_id, deals.winner_user_id));
        Assert.Equal("21", deals.table_detail!.id);

        Assert.Equal((812, 57, 57, "BL7"), (joker.active_game_id, joker.chaal, joker.declare_user_id, joker.joker));
        Assert.Equal("21", joker.table_detail!.id);
        // The reply has no such key, so the field keeps its null.
        Assert.Null(joker.flattened_user_cards);
    }

    /// <summary>
    /// Each pair is a piece of Reply and its spoiled form, covering wrong words, objects, arrays,
    /// empty text, null and a fraction. Where an object is to be replaced, its old content is moved
    /// under the key "ignored", so that the text remains valid JSON. The last pair puts three
    /// unusable elements before the good one.
    /// </summary>
    public static TheoryData<string, string> Mistyped => new()
    {
        { "\"chaal\": \"57\"", "\"chaal\": \"next\"" },
        { "\"chaal\": \"57\"", "\"chaal\": {\"user_id\":\"57\"}" },
        { "\"active_game_id\": \"812\"", "\"active_game_id\": \"\"" },
        { "\"game_status\": 2", "\"game_status\": \"over\"" },
        { "\"declare\": true", "\"declare\": \"1\"" },
        { "\"declare_user_id\": \"57\"", "\"declare_user_id\": null" },
        { "\"drop_card\": [{\"card\":\"BP9\"},{\"card\":\"RS4\"}]", "\"drop_card\": \"\"" },
        { "\"last_card\": {", "\"last_card\": [], \"ignored\": {" },
        { "\"table_detail\": {", "\"table_detail\": \"\", \"ignored\": {" },
        { "\"points\": []", "\"points\": {\"game_id\":\"812\"}" },
        { "\"round\": 3", "\"round\": 3.5" },
        { "\"game_users_cards\": [", "\"game_users_cards\": [7, \"x\", {\"user\":\"none\"}," },
    };

    [Theory]
    [MemberData(nameof(Mistyped))]
    public void A_mistyped_field_reads_as_its_default_and_spoils_nothing_else(string sound, string mistyped)
    {
        var text = Reply.Replace(sound, mistyped, StringComparison.Ordinal);
        // Guards against a pair that no longer matches Reply: Replace would then change nothing,
        // and the test would pass on the sound text.
        Assert.NotEqual(Reply, text);

        var state = LenientJson.Deserialize<CachetaGameData>(text);
        var result = LenientJson.Deserialize<PointRummyGameData>(text);
        var deals = LenientJson.Deserialize<RootObject2>(text);
        var joker = LenientJson.Deserialize<RummyGameData>(text);

        // Whatever was mangled, the keys after it and the seats before it still arrive in every view.
        Assert.Equal("BL7", state.joker);
        // The seats stand before the spoiled fields and the code is the last key, so together they
        // show that reading neither lost what came earlier nor stopped early.
        Assert.Equal(2, state.table_users!.Count);
        Assert.Equal(200, state.code);
        Assert.Equal("57", result.winner_user_id);
        Assert.Equal("BL7", joker.joker);
        Assert.Equal(200, deals.code);
        Assert.Equal("0", deals.table_winner_id);
        Assert.NotEmpty(result.game_users_cards!);
        // Taken from the end, because one case inserts bad elements at the front. The good entry
        // must survive them in its place as the last.
        Assert.Equal("57", result.game_users_cards!.Last().user!.user_id);
    }

    /// <summary>
    /// Four fields are spoiled at once, so this also shows that several bad values in one reply do
    /// not add up to a failure.
    /// </summary>
    [Fact]
    public void The_mistyped_field_itself_is_left_at_its_default()
    {
        var text = Reply
            .Replace("\"chaal\": \"57\"", "\"chaal\": \"next\"", StringComparison.Ordinal)
            .Replace("\"game_status\": 2", "\"game_status\": \"over\"", StringComparison.Ordinal)
            .Replace("\"declare\": true", "\"declare\": \"1\"", StringComparison.Ordinal)
            .Replace("\"drop_card\": [{\"card\":\"BP9\"},{\"card\":\"RS4\"}]", "\"drop_card\": \"\"", StringComparison.Ordinal);

        var state = LenientJson.Deserialize<CachetaGameData>(text);
        var deals = LenientJson.Deserialize<RootObject2>(text);

        // "next" is valid where chaal is text, so it is kept there; only the numeric view below
        // falls back to 0. The text "1" does not count as true for declare.
        Assert.Equal(("next", 0, false), (state.chaal, state.game_status, state.declare));
        // An empty string in place of a list gives null, not an empty list, so readers must check
        // before looping.
        Assert.Null(state.drop_card);
        Assert.Equal(0, deals.chaal);
        Assert.Equal("812", state.active_game_id);
    }

    /// <summary>
    /// Keys that are missing leave lists null and numbers 0. A refusal can therefore be recognised
    /// by its code in the views checked here, before other fields are used.
    /// </summary>
    [Fact]
    public void A_reply_with_nothing_but_a_code_reads_in_every_view()
    {
        const string TimedOut = """{"message":"You are not on this table","code":403}""";

        Assert.Equal(403, LenientJson.Deserialize<MyJSONObject>(TimedOut).code);
        var state = LenientJson.Deserialize<CachetaGameData>(TimedOut);
        Assert.Equal((null, null, null, 0), (state.table_users, state.game_users, state.drop_card, state.game_status));
        Assert.Equal(403, LenientJson.Deserialize<RummyGameData>(TimedOut).code);
    }
}
