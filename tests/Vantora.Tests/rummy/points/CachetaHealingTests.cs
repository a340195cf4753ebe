/*
 * Puts a points table through bad replies, dropped connections and a replaced login, and checks
 * that it ends up holding the same cards, table id or wallet as the server. The base class
 * supplies the server, the signed-in player and the recorded socket; a test then opens the table,
 * waits for the deal, and arranges one failure through a control route. The failure is usually set
 * after the deal, except where the deal itself must go wrong. Progress is measured against a
 * counter read beforehand, such as the applied status number or the count of get-table messages,
 * because an earlier success would otherwise satisfy the wait.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.PointsTable;

/// <summary>
/// The points table against a hostile local server: replies that are not what they claim, repeated or missing
/// replies, a broken frame and a replaced session. The table keeps the seat and the money and comes back in step.
/// </summary>
[Collection("Runtime")]
public sealed class CachetaHealingTests : LiveTableTestBase
{
    const string StatusPath = "/api/rummy/status";
    /// <summary>The table sockets' watchdog here, against a server that pings every 0.4 s.</summary>
    static readonly TimeSpan Silence = TimeSpan.FromSeconds(2);

    public CachetaHealingTests() : base(Silence)
    {
        // The base constructor has already reset the server, so these settings survive. A 40 s
        // turn outlasts the 30 s that InStepWith may wait, which leaves room to recover within one
        // turn.
        Rummy("timing", new JsonObject { ["set"] = new JsonObject { ["turnMs"] = 40000 } });
        // Interval and timeout add up to 0.8 s, well under the 2 s watchdog, so a healthy
        // connection is not mistaken for a silent one.
        Rummy("ping", new JsonObject { ["interval"] = 400, ["timeout"] = 400 });
    }

    /// <summary>
    /// Reads the balance from the server's account list, not from the client, and compares it as
    /// text, so no rounding can hide a change.
    /// </summary>
    string Wallet() =>
        ControlRoute("accounts", null).GetProperty("accounts").EnumerateArray()
            .First(a => a.GetProperty("id").GetString() == _me).GetProperty("wallet").GetString()!;

    /// <summary>The player's own next reply to an event: other tables on the server keep theirs.</summary>
    void Answer(string eventName, string mode, JsonNode? value = null, int? times = null)
    {
        // Optional keys are left out instead of being sent as null. The value node becomes a child
        // of this body, and a JsonNode can have only one parent, so pass one that is not attached
        // elsewhere.
        var body = new JsonObject { ["event"] = eventName, ["mode"] = mode, ["user"] = _me };
        if (value is not null) body["value"] = value;
        if (times is not null) body["times"] = times;
        Rummy("answer", body);
    }

    /// <summary>
    /// Both lists are sorted, so only the cards matter and not their grouping. The count is tested
    /// first, which avoids a server request on frames where the hand is still the wrong size.
    /// </summary>
    void InStepWith(int cards, string what) =>
        Host.RunUntil(() => ShownHand().Count == cards && ShownHand().SequenceEqual(ServerHand()), 30f, what);

    /// <summary>
    /// The second value is JSON whose shape depends on the mode: an array of field names for
    /// missing-fields, an object of replacement values for the others.
    /// </summary>
    public static TheoryData<string, string> NotATable => new()
    {
        { "reply", """{"code":500}""" },
        { "missing-fields", """["table_users"]""" },
        { "patch", """{"table_users":[]}""" },
        { "patch", """{"table_users":"nobody"}""" },
    };

    [Theory]
    [MemberData(nameof(NotATable))]
    public void A_status_reply_that_is_not_a_table_keeps_the_seat_and_the_wallet(string mode, string detail)
    {
        Open();
        Dealt();
        var wallet = Wallet();
        var fault = new JsonObject { ["path"] = StatusPath, ["mode"] = mode, ["count"] = 1, ["user"] = _me };
        fault[mode == "missing-fields" ? "fields" : "set"] = JsonNode.Parse(detail);
        ControlRoute("fault", fault);
        var applied = _table.AppliedStatusNumber;

        _table.API_CALL_status(_table.gameID);
        // The bad reply is a failed request: its retry 0.5 s later brings the table back.
        Host.RunUntil(() => _table.AppliedStatusNumber > applied && _table.statusRetries == 0, 10f, "a good state after the bad reply");
        // Waits past the grace period, so that a leave wrongly scheduled by the bad reply would
        // have gone out before the checks below.
        Host.RunFor(CachetaConnection.LeaveGraceSeconds + 0.5f);

        // The fault was armed for one use; an empty list shows that the table really met it.
        Assert.Equal(0, ControlRoute("faults", null).GetProperty("faults").GetArrayLength());
        Assert.Empty(Socket.Sent("leave-table"));
        Assert.Equal(0, _homeLoads);
        Assert.Equal(_table.socketResponse!.table_data![0].table_id, ServerTable().GetProperty("table_id").GetString());
        Assert.Equal(wallet, Wallet());
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("\"rows\"")]
    public void A_seated_get_table_reply_without_rows_keeps_the_status_requests_going(string rows)
    {
        Open();
        Dealt();
        var tableId = _table.socketResponse!.table_data![0].table_id;
        // With two dollar signs only the doubled braces interpolate, so the single ones stay
        // literal JSON. The rows become an empty array or a plain string.
        Answer("get-table", "replace", JsonNode.Parse($$"""{"message":"Success","table_data":{{rows}},"code":200}"""));
        var joins = Socket.Sent("get-table").Count;

        Rummy("socket", new JsonObject { ["user"] = _me, ["mode"] = "transport" });
        Host.RunUntil(() => Socket.Sent("get-table").Count > joins, 20f, "the rejoin");
        var applied = _table.AppliedStatusNumber;
        // The server's trigger after the join, and any later one, still reach the status.
        Host.RunUntil(() => _table.AppliedStatusNumber > applied, 10f, "a status applied after the bad join reply");
        Assert.Equal(tableId, _table.socketResponse!.table_data![0].table_id);
        // A second baseline: one applied status could be a leftover trigger, so another must
        // follow from an explicit request.
        var again = _table.AppliedStatusNumber;
        _table.API_CALL_status(_table.gameID);
        Host.RunUntil(() => _table.AppliedStatusNumber > again, 10f, "the next status");
    }

    /// <summary>
    /// In order: text instead of an object, a card object where an array belongs, an unknown card
    /// code, a code with 1,048,576 fives, and no reply at all.
    /// </summary>
    public static TheoryData<string, JsonNode?> UnplaceableDraws => new()
    {
        { "replace", JsonValue.Create("not-json") },
        { "replace", JsonNode.Parse("""{"message":"Success","code":200,"card":{"cards":"RP5"}}""") },
        { "replace", JsonNode.Parse("""{"message":"Success","code":200,"card":[{"cards":"ZZ99"}]}""") },
        { "replace", new JsonObject { ["message"] = "Success", ["code"] = 200, ["card"] = new JsonArray(new JsonObject { ["cards"] = "RP" + new string('5', 1 << 20) }) } },
        { "drop", null },
    };

    [Theory]
    [MemberData(nameof(UnplaceableDraws))]
    public void A_draw_reply_that_cannot_be_placed_is_resynchronised_from_my_card_within_the_turn(string mode, JsonNode? value)
    {
        Open();
        Dealt();
        MyTurn();
        Answer("get-card", mode, value);
        var started = Stopwatch.StartNew();

        _table.API_CALL_get_card();
        // 14 is the 13 dealt cards plus the one the server drew, although its reply was unusable.
        InStepWith(14, "the hand with the drawn card, from the server");

        // The single-card placement must not have run: the card has to arrive with the whole hand.
        Assert.DoesNotContain(_hand.Calls, c => c.StartsWith("InatntiateSingleCard"));
        Assert.InRange(started.Elapsed.TotalSeconds, 0, 30);
    }

    [Fact]
    public void A_draw_reply_sent_three_times_places_one_card()
    {
        Open();
        Dealt();
        MyTurn();
        Answer("get-card", "repeat", times: 3);

        _table.API_CALL_get_card();
        Host.RunUntil(() => _hand.Calls.Contains("InatntiateSingleCard placeholderCard"), 10f, "the drawn card");
        // Gives the repeated replies time to arrive before the placements are counted.
        Host.RunFor(2f);

        Assert.Single(_hand.Calls, c => c.StartsWith("InatntiateSingleCard"));
    }

    /// <summary>
    /// The 40 codes cycle through RP2 to RP10: index 0 gives 2, index 8 gives 10, index 9 gives 2
    /// again. The last case mixes one good card with an unknown code, a null and a missing field.
    /// </summary>
    public static TheoryData<string> ImpossibleHands => new()
    {
        // 40 cards, more than a hand can hold.
        new JsonObject { ["message"] = "Success", ["code"] = 200, ["cards"] = new JsonArray(Enumerable.Range(0, 40).Select(i => (JsonNode)new JsonObject { ["card"] = "RP" + (i % 9 + 2) }).ToArray()) }.ToJsonString(),
        """{"message":"Success","code":200,"cards":[null,null,null,null,null,null,null,null,null,null,null,null,null]}""",
        """{"message":"Success","code":200,"cards":[{"card":"RP5"},{"card":"XX"},{"card":null},{"id":"4"}]}""",
    };

    [Theory]
    [MemberData(nameof(ImpossibleHands))]
    public void A_dealt_hand_that_cannot_be_placed_is_not_shown_and_comes_again_from_my_card(string reply)
    {
        // Must be set before the table opens, since the first my-card request follows the deal
        // without further prompting.
        Answer("my-card", "replace", JsonNode.Parse(reply));
        Open();

        InStepWith(13, "the server's hand");

        // The recorded call lists its cards separated by commas, so 13 pieces mean a full hand and
        // a partial one would fail.
        Assert.All(_hand.Calls.Where(c => c.StartsWith("DealHand")), c => Assert.Equal(13, c.Split(',').Length));
    }

    [Fact]
    public void A_malformed_frame_is_followed_by_a_reconnect_and_a_resync_within_the_watchdog_time()
    {
        Open();
        Dealt();
        var reasons = new List<string>();
        Socket.OnDisconnected(reasons.Add);
        var joins = Socket.Sent("get-table").Count;
        var applied = _table.AppliedStatusNumber;

        var started = Stopwatch.StartNew();
        // In Socket.IO, 2 marks an event packet and /rummy its namespace; the payload after the
        // comma does not parse as JSON.
        Rummy("frame", new JsonObject { ["user"] = _me, ["packet"] = "2/rummy,not-json" });
        // Sending the rejoin is not enough: the rejoining flag must clear and a newer status must
        // be applied.
        Host.RunUntil(() => Socket.Sent("get-table").Count > joins && !_table.rejoining && _table.AppliedStatusNumber > applied,
            20f, "the rejoin and its resync");

        Assert.Contains(TableSocket.SilentReason, reasons);
        Assert.InRange(started.Elapsed.TotalSeconds, 0, Silence.TotalSeconds + 5);
        Assert.Equal(_table.socketResponse!.table_data![0].table_id, ServerTable().GetProperty("table_id").GetString());
        // The table keeps hearing the server: the next status comes through the new socket.
        var after = _table.AppliedStatusNumber;
        _table.API_CALL_status(_table.gameID);
        Host.RunUntil(() => _table.AppliedStatusNumber > after, 10f, "a status after the rejoin");
    }

    /// <summary>Without a field, the record goes out without the token key at all.</summary>
    sealed class UserOnly
    {
        public string? user_id;
    }

    [Fact]
    public void A_socket_whose_session_was_replaced_elsewhere_is_refused_by_the_server()
    {
        Open();
        Dealt();
        MyTurn();
        // Signing in again replaces the session, while the table goes on with the token from the
        // first sign-in.
        Sync(() => Server.SignIn(DemoAccount.Player.Mobile));

        // Tries two draws, one without a token and one through the table's own call. Either one
        // being accepted would change the 13 cards checked below.
        Socket.Emit("get-card", new UserOnly { user_id = _me });
        _table.API_CALL_get_card();
        Host.RunFor(1.5f);

        Assert.Equal(13, ServerHand().Count);
        Assert.DoesNotContain(_hand.Calls, c => c.StartsWith("InatntiateSingleCard"));
    }
}
