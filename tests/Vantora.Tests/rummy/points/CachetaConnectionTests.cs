/*
 * Tests CachetaConnection, which links a rummy table scene to its game socket and to the HTTP
 * status request, using fakes that record what it does. A trigger event makes the connection post
 * a status form; the test completes that reply by hand and steps frames, and the resulting state
 * shows up in the recording hand and seats. The first class covers joining, timers, late or failed
 * replies, moves and leaving, and the second applies whole game states one after another. A join
 * and a get-table reply must come first, because a trigger without a known table posts nothing.
 * SocketFactory is static, so both classes put it back in Dispose.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;

namespace Vantora.Tests.Rummy.PointsTable;

/// <summary>
/// Sharing one collection keeps these tests from running beside others that use the same static
/// SocketFactory, Preferences and chaalTurnChange event.
/// </summary>
[Collection("Runtime")]
public sealed class CachetaConnectionTests : AppTestBase
{
    const string Me = "1001";
    const string Token = "tok-1001";

    readonly FakeTableSocket _socket = new();
    readonly RecordingHand _hand = new();
    readonly RecordingSeats _seats = new(5);
    /// <summary>
    /// Status requests in the order they were sent, each with its reply still open. A test can thus
    /// answer index 1 before index 0 to play a late reply.
    /// </summary>
    readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Form, TaskCompletionSource<string> Reply)> _requests = new();
    readonly CachetaConnection _table;
    int _homeLoads;

    /// <summary>
    /// Preferences and SocketFactory are set before the component is added, because it registers
    /// its handlers and connects while being set up. The hand, seats and poster can follow, as no
    /// event is delivered before the test itself sends one.
    /// </summary>
    public CachetaConnectionTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        Preferences.SetString("id", Me);
        Preferences.SetString("token", Token);
        Preferences.SetString("Getpointplayer", "5");
        Preferences.SetString("Getpointboot", "10");
        // A scene that just counts its loads, so a test can tell going home once from going home
        // twice or not at all.
        Host.Runtime.Scenes.Register("HomePage", _ => _homeLoads++);
        CachetaConnection.SocketFactory = (_, _) => _socket;
        var manager = new SceneObject("Manager");
        _table = new SceneObject("Connection", manager).AddComponent<CachetaConnection>();
        _table.GameMgr = _hand;
        _table.Seats = _seats;
        _table.StatusPoster = (url, form) =>
        {
            var reply = new TaskCompletionSource<string>();
            _requests.Add((url, form, reply));
            return reply.Task;
        };
    }

    public override void Dispose()
    {
        // The factory outlives the test because it is static; without this a later test would get
        // this test's fake socket.
        CachetaConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    /// <summary>
    /// Brings the table to the point where a trigger leads to a status request: the socket is up
    /// and the table id is known. Tests about joining itself use _socket.Join directly.
    /// </summary>
    void Joined(string tableId = "77")
    {
        // The test framework runs the test body under its own context; replies must come back to the frame pump.
        Host.Runtime.BindToCurrentThread();
        _socket.Join();
        _socket.Deliver("get-table", $"{{\"message\":\"ok\",\"table_data\":[{{\"table_id\":\"{tableId}\",\"user_id\":\"{Me}\"}}],\"code\":200}}");
    }

    /// <summary>
    /// Builds a status reply. Seats count from one in the order of the players, so State("55", 1,
    /// "2002", [Me, "2002"]) is a running game with Me on seat 1, 2002 on seat 2 and 2002 to move.
    /// Status 2 is a finished game, and a null dropTop gives an empty open pile.
    /// </summary>
    static string State(string game, int status, string chaal, string[] players, string? dropTop = "BL7", bool declare = false,
        string declarer = "", string packed = "")
    {
        var users = new JsonArray(players.Select((p, i) => (JsonNode?)new JsonObject
        {
            ["user_id"] = p, ["seat_position"] = (i + 1).ToString(), ["name"] = "P" + p, ["wallet"] = "100",
        }).ToArray());
        var gameUsers = new JsonArray(players.Select(p => (JsonNode?)new JsonObject
        {
            ["user_id"] = p, ["packed"] = p == packed ? "1" : "0", ["name"] = "P" + p, ["score"] = "0", ["win"] = "0", ["total"] = "0",
        }).ToArray());
        return new JsonObject
        {
            ["table_users"] = users,
            ["table_detail"] = new JsonObject { ["id"] = "77", ["boot_value"] = "10", ["no_of_players"] = "5" },
            ["active_game_id"] = game,
            ["game_status"] = status,
            ["declare"] = declare,
            ["declare_user_id"] = declarer,
            ["game_users"] = gameUsers,
            ["chaal"] = chaal,
            ["drop_card"] = dropTop is null ? new JsonArray() : new JsonArray(new JsonObject { ["card"] = dropTop }),
            ["joker"] = "RP5",
            ["code"] = 200,
        }.ToJsonString();
    }

    /// <summary>
    /// Completing the task does not apply the state by itself; its continuation comes back through
    /// the frame pump, so frames are stepped before the caller asserts.
    /// </summary>
    void Answer(int request, string text)
    {
        _requests[request].Reply.SetResult(text);
        Host.Step();
        Host.Step();
    }

    // ---- joining and the socket ---------------------------------------------------------------------------------

    [Fact]
    public void Every_handler_is_registered_in_order_before_connecting()
    {
        // Registration has to be complete before connecting, or an early event would find no
        // handler. The names are compared letter for letter and in order, so renaming or moving
        // one fails here.
        Assert.True(_socket.ConnectCalled);
        Assert.Equal(new[]
        {
            "connect", "disconnect", "connect_error", "get-table", "my-card", "get-card", "drop-card", "get-drop-card",
            "pack-game", "declare-back", "declare", "wrong-delclare", "leave-table", "trigger", "start-game",
            "rummy_timer", "wait_timer", "start_draw",
        }, _socket.Registered);
    }

    [Fact]
    public void A_connect_asks_for_the_table_and_a_reconnect_marks_a_rejoin()
    {
        // The first connect is not a rejoin; a connect after a drop is. Both ask for the table,
        // which is why two get-table messages are expected in the end.
        _socket.Join();
        Assert.False(_table.rejoining);
        // The message is compared as text, so the field order and the fields sent as null are part
        // of the check.
        Assert.Equal(
            $"{{\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"no_of_players\":\"5\",\"tournament_id\":null,\"boot_value\":\"10\",\"id\":null}}",
            Assert.Single(_socket.Sent("get-table")));

        _socket.Drop();
        _socket.Join();

        Assert.True(_table.rejoining);
        Assert.Equal(2, _socket.Sent("get-table").Count);
    }

    [Fact]
    public void The_connection_text_says_Disconnected_while_down_and_gets_its_text_back()
    {
        var label = new SceneObject("Connection text").AddComponent<TextLabel>();
        // The text standing in the label at the drop has to be remembered, because "Disconnected"
        // overwrites it and the next connect must bring back "Table 77".
        label.Text = "Table 77";
        _table.connectionText = label;
        _socket.Join();

        _socket.Drop();
        Assert.Equal("Disconnected", label.Text);
        _socket.Join();

        Assert.Equal("Table 77", label.Text);
    }

    [Fact]
    public void A_refused_join_toasts_and_leaves_after_a_second_and_a_half()
    {
        _socket.Join();
        _socket.Deliver("get-table", "{\"message\":\"Insufficient Balance\",\"table_data\":[],\"code\":406}");
        Assert.Contains("toast Insufficient Balance", _hand.Calls);

        // The two runs enclose the pause of 1.5 seconds: nothing is sent at 1.4, and the leave
        // message is out by 1.6.
        Host.RunFor(1.4f);
        Assert.Empty(_socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        // The leave message has the same fields as the get-table one, but seats and boot are null
        // here as well.
        Assert.Equal($"{{\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"no_of_players\":null,\"tournament_id\":null,\"boot_value\":null,\"id\":null}}",
            Assert.Single(_socket.Sent("leave-table")));
    }

    [Fact]
    public void A_trigger_posts_the_status_form_and_call_status_keeps_the_game_id()
    {
        // A number in the trigger becomes the game id, while call_status asks again for the id
        // already held. The second form therefore still carries game_id 55.
        Joined();
        _socket.Deliver("trigger", "55");
        _socket.Deliver("trigger", "call_status");

        Assert.Equal(2, _requests.Count);
        Assert.Equal("http://127.0.0.1:9/api/rummy/status", _requests[1].Url);
        Assert.Equal(new[] { "user_id=1001", "table_id=77", "game_id=55", $"token={Token}" },
            _requests[1].Form.Select(kv => kv.Key + "=" + kv.Value));
    }

    [Fact]
    public void No_status_request_goes_out_before_the_table_is_known_nor_after_the_leave_reply()
    {
        // Join alone leaves the table id unknown, so trigger 55 posts nothing. After the leave
        // reply trigger 56 posts nothing either, although the table id had been received in
        // between.
        _socket.Join();
        _socket.Deliver("trigger", "55");
        Assert.Empty(_requests);

        _socket.Deliver("get-table", "{\"table_data\":[{\"table_id\":\"77\"}],\"code\":200}");
        _socket.Deliver("leave-table", "{\"code\":200}");
        _socket.Deliver("trigger", "56");
        Assert.Empty(_requests);
    }

    // ---- timers and the wait ---------------------------------------------------------------------------------

    [Theory]
    [InlineData("rummy_timer", "1", "Lets Start!!!")]
    [InlineData("rummy_timer", "15", "Lets Start!!!")]
    [InlineData("rummy_timer", "10", "10")]
    [InlineData("wait_timer", "0", "Lets Start!!!")]
    [InlineData("wait_timer", "8", "8")]
    [InlineData("wait_timer", "abc", "before")]
    public void The_timer_pushes_show_on_the_join_count(string eventName, string seconds, string shown)
    {
        // The start text appears at different values: at 1 and 15 for rummy_timer, at 0 for
        // wait_timer. The values 10 and 8 are shown as they are, and text that is no number leaves
        // "before" standing.
        var join = new SceneObject("join").AddComponent<TextLabel>();
        join.Text = "before";
        _table.join = join;
        _socket.Join();

        _socket.Deliver(eventName, seconds);

        Assert.Equal(shown, join.Text);
    }

    // ---- amounts and seats --------------------------------------------------------------------------------------

    [Theory]
    [InlineData("12345", "12.3k")]
    [InlineData("1500", "1.5k")]
    [InlineData("2500", "2.5k")]
    [InlineData("20000", "20k")]
    [InlineData("12000", "12k")]
    [InlineData("10000", "10k")]
    [InlineData("999", "999")]
    [InlineData("99.5", "99.5")]
    public void FormatNumber_writes_thousands_with_k(string amount, string shown) =>
        Assert.Equal(shown, CachetaConnection.FormatNumber(amount));

    /// <summary>
    /// The limit is exclusive here: 10000 stays as it is, while FormatNumber itself would write
    /// 10k. 12345 becomes 12.3k, and a wallet that is no number leaves the label alone.
    /// </summary>
    [Theory]
    [InlineData("12345", "12.3k")]
    [InlineData("10000", "10000")]
    [InlineData("9999", "9999")]
    [InlineData("abc", "unchanged")]
    public void The_header_wallet_uses_k_only_above_ten_thousand(string wallet, string shown)
    {
        Preferences.SetString("wallet", wallet);
        var label = new SceneObject("wallet").AddComponent<TextLabel>();
        label.Text = "unchanged";
        var obj = new SceneObject("Manager2");
        // The object is inactive while the component is added and the label assigned, so the
        // start-up that fills the wallet runs at SetActive(true) and finds headerWallet set.
        obj.SetActive(false);
        var table = obj.AddComponent<CachetaConnection>();
        table.headerWallet = label;
        obj.SetActive(true);
        Assert.Equal(shown, label.Text);
    }

    [Theory]
    [InlineData("2", true)]
    [InlineData(" 2 ", true)]
    [InlineData("6", false)]
    public void A_two_player_table_hides_the_far_seats_and_moves_seat_one_to_the_top(string players, bool two)
    {
        var table = _table;
        table.profiles = new List<SceneObject>();
        var parent = new SceneObject("Seats");
        // Index 0 sits at the bottom and the other five in the upper row, with index 3 nearest the
        // middle at x 10. With two players seat 1 must move from -500 to that 10.
        float[] xs = { 0, -500, -250, 10, 250, 500 };
        for (var i = 0; i < xs.Length; i++)
        {
            var seat = new SceneObject("Seat" + i, parent);
            seat.Transform.LocalPosition = new System.Numerics.Vector3(xs[i], i == 0 ? -300 : 200, 0);
            table.profiles.Add(seat);
        }
        Preferences.SetString("Getpointplayer", players);

        table.ApplySeatLayout(table.TableSeats());

        // The preference is trimmed before it is compared, so " 2 " also makes a two-player table.
        Assert.Equal(two ? 2 : 6, table.TableSeats());
        Assert.All(table.profiles.Skip(2), seat => Assert.Equal(!two, seat.ActiveSelf));
        Assert.Equal(two ? 10f : -500f, table.profiles[1].Transform.LocalPosition.X);

        // Switching to six afterwards must show the far seats again and return seat 1 to -500, so
        // its first position has to survive the two-player layout.
        Preferences.SetString("Getpointplayer", "6");
        table.ApplySeatLayout(table.TableSeats());
        Assert.All(table.profiles.Skip(2), seat => Assert.True(seat.ActiveSelf));
        Assert.Equal(-500f, table.profiles[1].Transform.LocalPosition.X);
    }

    // ---- the status request ---------------------------------------------------------------------------------------

    [Fact]
    public void A_late_reply_of_an_older_request_is_not_applied_over_a_newer_state()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        _socket.Deliver("trigger", "56");

        // The newer request is answered first. The late reply for game 55 names the own player and
        // BL7, so applying it would show in the game id, the turn flag and the discarded card.
        Answer(1, State("56", 1, "2002", new[] { Me, "2002" }, dropTop: "RS9"));
        Answer(0, State("55", 1, Me, new[] { Me, "2002" }, dropTop: "BL7"));
        // A full second is run because the remainder of an own turn is applied half a second late;
        // an ignored state must not show up then either.
        Host.RunFor(1f);

        Assert.Equal("56", _table.gameID);
        Assert.Equal("56", _table.gameDataList[0].active_game_id);
        // Status requests are numbered from one, so the second request, at index 1, has number 2.
        Assert.Equal(2, _table.AppliedStatusNumber);
        Assert.False(_hand.ischaal);
        Assert.Equal("rs9", _hand.discardedcard);
    }

    [Fact]
    public void A_newer_state_cancels_the_pending_remainder_of_an_own_turn()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        _socket.Deliver("trigger", "55");
        var turns = new List<string>();
        CachetaConnection.chaalTurnChange += turns.Add;

        // An own turn is applied in two parts, the second after half a second. The newer state
        // arrives at about 0.2 seconds, inside that gap, so the event must be raised for 2002 and
        // not for the own player.
        Answer(0, State("55", 1, Me, new[] { Me, "2002" }));
        Host.RunFor(0.2f);
        Answer(1, State("55", 1, "2002", new[] { Me, "2002" }));
        Host.RunFor(1f);

        Assert.False(_hand.ischaal);
        Assert.Equal(new[] { "2002" }, turns);
    }

    [Fact]
    public void An_own_turn_applies_its_remainder_after_half_a_second()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        var turns = new List<string>();
        CachetaConnection.chaalTurnChange += turns.Add;

        Answer(0, State("55", 1, Me, new[] { Me, "2002" }));
        // At 0.4 seconds the turn event has not been raised yet, and by 0.6 it has, which encloses
        // the half-second delay.
        Host.RunFor(0.4f);
        Assert.Empty(turns);
        Host.RunFor(0.2f);

        Assert.True(_hand.ischaal);
        Assert.Contains("pack True", _hand.Calls);
        Assert.Equal(new[] { Me }, turns);
    }

    [Fact]
    public void A_403_is_honoured_even_after_a_newer_state_and_leaves_two_seconds_later()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        _socket.Deliver("trigger", "55");
        Answer(1, State("55", 1, "2002", new[] { Me, "2002" }));

        // Request 0 is older than the state just applied, and a normal state from it would be
        // dropped. Code 403 says that the player is off the table, so it counts whatever its
        // order.
        Answer(0, "{\"message\":\"not at the table\",\"code\":403}");
        Assert.Contains("toast You have been TimedOut from the table", _hand.Calls);
        // Leaving waits two seconds after the toast: nothing is sent at 1.9, and one message is
        // out by 2.1.
        Host.RunFor(1.9f);
        Assert.Empty(_socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        Assert.Single(_socket.Sent("leave-table"));
    }

    [Fact]
    public void Failed_status_requests_are_repeated_three_times_half_a_second_apart()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        // Each round fails request i, checks at 0.45 seconds that no repeat has gone out, then
        // passes the half-second mark. One request and three repeats make four; the fourth failure
        // brings no fifth.
        for (var i = 0; i < 4; i++)
        {
            _requests[i].Reply.SetException(new HttpRequestException("refused"));
            Host.Step();
            Host.RunFor(0.45f);
            Assert.Equal(i + 1, _requests.Count);
            Host.RunFor(0.1f);
        }
        Host.RunFor(1f);

        Assert.Equal(4, _requests.Count);
        // The token is part of the posted form, so a log line about the failure must not contain
        // the form's values.
        Assert.DoesNotContain(LogLines, line => line.Contains(Token));
    }

    [Fact]
    public void The_first_running_state_asks_for_the_hand_and_its_reply_deals_it()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        // The move is with 2002, so the half-second delay of an own turn plays no part and the
        // my-card request follows directly.
        Answer(0, State("55", 1, "2002", new[] { Me, "2002" }));

        Assert.Equal($"{{\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"gameid\":\"55\"}}", Assert.Single(_socket.Sent("my-card")));
        _socket.Deliver("my-card", "{\"cards\":[{\"card\":\"RPA\"},{\"card\":\"JKR1\"}],\"code\":200}");

        // Card names arrive in capitals and are dealt in small letters: RPA becomes rpa. The hand
        // is also tied to game 55 through handGameId, which later states are compared with.
        Assert.Contains("DealHand rpa,jkr1", _hand.Calls);
        Assert.Equal("55", _table.handGameId);
    }

    [Fact]
    public void A_state_of_at_most_one_game_user_places_seats_but_raises_no_turn()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        var turns = new List<string>();
        CachetaConnection.chaalTurnChange += turns.Add;

        // A table with one game user has no running game: the seats are drawn and the id "0" is
        // taken over, but neither a turn nor a request for the hand may follow.
        Answer(0, State("0", 0, "", new[] { Me }));

        Assert.Contains("showTableUsers", _seats.Calls);
        Assert.Empty(turns);
        Assert.Empty(_socket.Sent("my-card"));
        Assert.Equal("0", _table.gameID);
    }

    [Fact]
    public void A_status_reply_that_comes_after_the_tables_runtime_was_replaced_does_nothing_in_the_next_one()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        // The first host goes away while its status request is still open, so the reply comes in
        // when a different runtime is current.
        Host.Dispose();
        using var next = new Vantora.Engine.Hosting.HeadlessHost();
        var homeLoads = 0;
        next.Runtime.Scenes.Register("HomePage", _ => homeLoads++);
        next.Runtime.Scenes.Register("Table", _ => new SceneObject("Other table"));
        next.LoadScene("Table");

        // Code 403 is the telling reply here, since at a live table it raises a toast, sends a
        // leave and ends in the home scene.
        _requests[0].Reply.SetResult("{\"message\":\"You are not on this table\",\"code\":403}");
        // The retired runtime hands the reply's continuation to the thread pool: give it its moment first.
        Thread.Sleep(300);
        // Six seconds outlast the whole chain a 403 could start: two seconds until the leave and
        // three more until going home without a reply.
        next.RunFor(6f);

        Assert.Equal(0, homeLoads);
        Assert.NotNull(next.TryFind("Other table"));
        Assert.Empty(_socket.Sent("leave-table"));
    }

    [Fact]
    public void A_state_without_the_own_seat_goes_home()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        // Seats exist, but none has the own user id, so the player is no longer at this table and
        // the home scene must load once.
        Answer(0, State("55", 1, "2002", new[] { "2002", "2003" }));
        Host.Steps(2);
        Assert.Equal(1, _homeLoads);
    }

    [Fact]
    public void A_hand_check_without_a_reply_stops_blocking_after_ten_seconds()
    {
        Joined();
        _socket.Deliver("trigger", "55");
        Answer(0, State("55", 1, "2002", new[] { Me, "2002" }));
        _socket.Deliver("my-card", "{\"cards\":[{\"card\":\"RPA\"}],\"code\":200}");

        // The first my-card request came from the running state, and this call sends the second.
        // The call five seconds later finds the check still open and sends nothing, so the count
        // stays at two.
        _table.ResyncHand();
        Assert.True(_table.checkingHand);
        Host.RunFor(5f);
        _table.ResyncHand();
        Assert.Equal(2, _socket.Sent("my-card").Count);

        // Together with the earlier five seconds this makes 10.5, past the ten-second limit. A
        // reply arriving now still deals its hand, and the next check goes out as the third
        // request.
        Host.RunFor(5.5f);
        _socket.Deliver("my-card", "{\"cards\":[{\"card\":\"BL2\"}],\"code\":200}");
        Assert.Contains("DealHand bl2", _hand.Calls);
        _table.ResyncHand();
        Assert.Equal(3, _socket.Sent("my-card").Count);
    }

    [Fact]
    public void The_results_count_down_from_five_to_zero_and_then_ask_for_the_next_game()
    {
        var texts = new List<string>();
        var results = new RecordingResults(texts);
        _table.Results = results;
        Joined();
        _socket.Deliver("trigger", "55");
        // Status 2 marks the finished game. The own player is named as winner and 2002 is packed,
        // which gives the labels "Won" and "Dropped".
        var over = JsonNode.Parse(State("55", 2, "2002", new[] { Me, "2002" }, packed: "2002"))!.AsObject();
        over["winner_user_id"] = Me;
        over["game_users_cards"] = new JsonArray(
            new JsonObject { ["user"] = new JsonObject { ["user_id"] = Me, ["cards"] = new JsonArray(
                new JsonObject { ["card_group"] = "5", ["cards"] = new JsonArray("RPA", "RP2", "RP3") },
                new JsonObject { ["card_group"] = "6", ["cards"] = new JsonArray("BL7", "RS7", "BP7") }) } },
            new JsonObject { ["user"] = new JsonObject { ["user_id"] = "2002", ["cards"] = new JsonArray() } });
        Answer(0, over.ToJsonString());
        // The same finished state is applied a second time; the results must still be shown once,
        // and the countdown must not start over.
        _socket.Deliver("trigger", "55");
        Answer(1, over.ToJsonString());

        var rows = Assert.Single(results.Shown);
        Assert.Equal(new[] { "Won", "Dropped" }, rows.Select(r => r.Label));
        // The groups are joined into one list with "Empty" between them as a gap, so two groups of
        // three give seven entries.
        Assert.Equal(new[] { "RPA", "RP2", "RP3", "Empty", "BL7", "RS7", "BP7" }, rows[0].Cards);
        // Five down to zero is six texts a second apart, so 6.1 seconds covers the last one and
        // the start-game message after it. The hand and game id are then cleared for the next
        // game.
        Host.RunFor(6.1f);

        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }.Select(s => $"New game starts in {s}!"), texts);
        Assert.Equal($"{{\"user_id\":\"{Me}\",\"token\":\"{Token}\"}}", Assert.Single(_socket.Sent("start-game")));
        Assert.Contains("ClearHand", _hand.Calls);
        Assert.Equal("", _table.gameID);
    }

    /// <summary>
    /// Records the rows of each showing and writes the countdown into the list handed in by the
    /// test, so order and number of texts can be compared. Hiding is not recorded.
    /// </summary>
    sealed class RecordingResults(List<string> texts) : IRummyResults
    {
        public List<IReadOnlyList<ResultRow>> Shown { get; } = new();
        public void ShowResults(IReadOnlyList<ResultRow> rows, string jokername, Func<string, bool> isWild) => Shown.Add(rows);
        public void HideResults() { }
        public void SetCountdownText(string text) => texts.Add(text);
    }

    // ---- moves -------------------------------------------------------------------------------------------------

    [Fact]
    public void A_second_draw_within_ten_seconds_sends_nothing()
    {
        // An unanswered draw blocks further ones. The second call comes after 2 seconds and sends
        // nothing; the third comes after 11, when the ten-second block has lapsed.
        Joined();
        _table.API_CALL_get_card();
        Host.RunFor(2f);
        _table.API_CALL_get_card();
        Assert.Single(_socket.Sent("get-card"));

        Host.RunFor(9f);
        _table.API_CALL_get_card();
        Assert.Equal(2, _socket.Sent("get-card").Count);
    }

    [Fact]
    public void A_drawn_card_joins_the_hand_and_an_empty_reply_only_clears_the_pending_mark()
    {
        Joined();
        _table.API_CALL_get_card();
        // An empty card list adds nothing to the hand but must release the pending mark, or the
        // next draw in this test would be held back.
        _socket.Deliver("get-card", "{\"message\":\"Not your turn\",\"code\":406,\"card\":[]}");
        Assert.False(_table.cardRequestPending);
        Assert.DoesNotContain(_hand.Calls, c => c.StartsWith("InatntiateSingleCard"));

        _table.API_CALL_get_card();
        // The two draws name the card differently in their replies, "cards" here and "card" for
        // the open pile. Both end in askedCard, and the new card starts from placeholderCard or
        // Discard_Area accordingly.
        _socket.Deliver("get-card", "{\"message\":\"ok\",\"code\":200,\"card\":[{\"cards\":\"BL9\"}]}");
        Assert.Equal("BL9", _table.askedCard);
        Assert.Contains("InatntiateSingleCard placeholderCard", _hand.Calls);

        _table.API_CALL_get_drop_card();
        _socket.Deliver("get-drop-card", "{\"message\":\"ok\",\"code\":200,\"card\":[{\"id\":\"1\",\"card\":\"RS4\"}]}");
        Assert.Equal("RS4", _table.askedCard);
        Assert.Contains("InatntiateSingleCard Discard_Area", _hand.Calls);
    }

    [Fact]
    public void A_discard_carries_the_hand_text_and_a_second_one_waits_for_the_reply()
    {
        Joined();
        // The hand is sent as groups: a sequence has card_group 5, a set 6 and a group without a
        // status 0. Index 1 is left empty and adds no entry. Names are put in capitals.
        _hand.Groups[0].AddRange(new[] { "rpa", "rp2", "rp3" });
        _hand.Statuses[0] = GroupStatus.Sequence;
        _hand.Groups[2].AddRange(new[] { "bl7", "rs7", "bp7" });
        _hand.Statuses[2] = GroupStatus.Set;
        _hand.Groups[3].Add("joker");

        _table.API_CALL_drop_card("bl9");
        _table.API_CALL_drop_card("bl9");

        // The hand is JSON text inside a JSON field, which is why its quotes are escaped once
        // more. The second discard is held back, so a single message is found.
        Assert.Equal(
            $"{{\"card\":\"BL9\",\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"json\":\"[{{\\\"card_group\\\":\\\"5\\\",\\\"cards\\\":[\\\"RPA\\\",\\\"RP2\\\",\\\"RP3\\\"]}},{{\\\"card_group\\\":\\\"6\\\",\\\"cards\\\":[\\\"BL7\\\",\\\"RS7\\\",\\\"BP7\\\"]}},{{\\\"card_group\\\":\\\"0\\\",\\\"cards\\\":[\\\"JOKER\\\"]}}]\"}}",
            Assert.Single(_socket.Sent("drop-card")));
    }

    /// <summary>
    /// Code 200 completes the move, on Discard_Area for a discard or on FinishDesk when declaring.
    /// Code 406 undoes it with a toast, and an unreadable reply undoes it silently. In every case
    /// the lock is released.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"ok\",\"code\":200}", false, "DiscardAfterONResponse pending Discard_Area")]
    [InlineData("{\"message\":\"ok\",\"code\":200}", true, "DiscardAfterONResponse finish FinishDesk")]
    [InlineData("{\"message\":\"Too late\",\"code\":406}", false, "RestorePendingDiscard|MoveCardBack pending 40 0.5|toast Too late")]
    [InlineData("{\"message\":\"Too late\",\"code\":406}", true, "finishno|toast Too late")]
    [InlineData("not json", false, "RestorePendingDiscard|MoveCardBack pending 40 0.5")]
    public void The_discard_reply_completes_or_undoes_the_discard(string reply, bool declaring, string calls)
    {
        Joined();
        _hand.discardCard = new SceneObject("pending");
        _hand.draggedCardOriginalPosition = new System.Numerics.Vector3(40, 0, 0);
        _hand.finishdeskcard = new SceneObject("finish");
        _hand.isdeclared = declaring;
        _hand.discardcardFlag = true;
        _table.API_CALL_drop_card("BL9");

        _socket.Deliver("drop-card", reply);

        // CheckGroup calls are filtered out so that the calls which complete or undo the move can
        // be compared exactly and in order.
        Assert.Equal(calls.Split('|'), _hand.Calls.Where(c => !c.StartsWith("CheckGroup")));
        Assert.False(_table.IsDropeCardCalled);
    }

    [Fact]
    public void A_failed_discard_emit_brings_the_card_back_and_releases_the_locks()
    {
        Joined();
        _hand.discardCard = new SceneObject("pending");
        _hand.draggedCardOriginalPosition = new System.Numerics.Vector3(40, 0, 0);
        _hand.discardcardFlag = true;
        // With the socket down no reply will come to release the locks, so the failed send has to
        // do it at once and put the card back.
        _socket.IsConnected = false;

        _table.API_CALL_drop_card("BL9");

        Assert.False(_table.IsDropeCardCalled);
        Assert.False(_hand.discardcardFlag);
        Assert.Equal(new[] { "RestorePendingDiscard", "MoveCardBack pending 40 0.5" }, _hand.Calls.Where(c => !c.StartsWith("CheckGroup")));
        _socket.IsConnected = true;
        // Once connected again the same card can be discarded, which shows that no lock was left
        // behind. The failed attempt is not among the sent messages.
        _table.API_CALL_drop_card("BL9");
        Assert.Single(_socket.Sent("drop-card"));
    }

    [Fact]
    public void A_failed_draw_emit_releases_the_draw_guard()
    {
        Joined();
        // The failed send must clear the pending mark itself; otherwise drawing would stay blocked
        // until the ten seconds are over.
        _socket.IsConnected = false;
        _table.API_CALL_get_card();
        Assert.False(_table.cardRequestPending);
    }

    [Fact]
    public void A_failed_declare_back_emit_says_so()
    {
        Joined();
        // The failure is shown through Toast.Current and not through the hand. The declared mark
        // stays set even though nothing was sent.
        _socket.IsConnected = false;
        _table.API_CALL_declareBack();
        Assert.Equal("Declare Back Not Done", Vantora.Engine.UI.Toast.Current?.Message);
        Assert.True(_table.declared);
    }

    // ---- leaving ---------------------------------------------------------------------------------------------

    [Fact]
    public void Leaving_without_a_reply_closes_the_socket_and_goes_home_after_three_seconds()
    {
        Joined();
        _table.leave();
        Assert.Single(_socket.Sent("leave-table"));
        // Leaving waits three seconds for a reply: the socket is still open at 2.9 and closed by
        // 3.1. The two extra steps let the home scene load.
        Host.RunFor(2.9f);
        Assert.Equal(0, _socket.Closes);
        Host.RunFor(0.2f);
        Host.Steps(2);

        Assert.Equal(1, _socket.Closes);
        Assert.Equal(1, _homeLoads);
    }

    [Fact]
    public void The_leave_reply_closes_once_and_goes_home_once()
    {
        Joined();
        _table.leave();
        // The reply closes the socket and goes home itself. Running 3.5 seconds past it shows that
        // the three-second fallback does not do both a second time.
        _socket.Deliver("leave-table", "{\"message\":\"left\",\"code\":200}");
        Host.RunFor(3.5f);

        Assert.False(_table.in_game);
        Assert.Equal(1, _socket.Closes);
        Assert.Equal(1, _homeLoads);
    }

    [Fact]
    public void Closing_the_scene_tells_the_server_and_closes_the_socket_without_going_home()
    {
        Joined();
        // The connection's object is switched off first, then its parent is switched off and
        // destroyed. These are several chances to leave, yet one message and one close are
        // expected.
        _table.Object.SetActive(false);
        Host.RunFor(0.5f);
        Thread.Sleep(100);
        _table.Object.Parent!.SetActive(false);
        SceneObject.Destroy(_table.Object.Parent);
        // Four seconds outlast the three-second fallback of a leave, so a home load started by
        // closing the scene would be seen here.
        Host.RunFor(4f);

        Assert.Single(_socket.Sent("leave-table"));
        Assert.Equal(1, _socket.Closes);
        Assert.Equal(0, _homeLoads);
    }
}

/// <summary>
/// Every test here starts joined to table 77, so it can deal with game states alone. The shared
/// collection guards the same static factory and preferences as above.
/// </summary>
[Collection("Runtime")]
public sealed class CachetaStateTests : AppTestBase
{
    const string Me = "1001";

    readonly FakeTableSocket _socket = new();
    readonly RecordingHand _hand = new();
    readonly RecordingSeats _seats = new(3);
    /// <summary>
    /// Replies in the order of their requests. Tests also compare the count, because some states
    /// make the table ask again by itself.
    /// </summary>
    readonly List<TaskCompletionSource<string>> _replies = new();
    readonly CachetaConnection _table;

    /// <summary>
    /// The hand, seats and poster are attached before the join, since the events delivered here
    /// already reach the connection.
    /// </summary>
    public CachetaStateTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        Preferences.SetString("id", Me);
        Preferences.SetString("token", "tok");
        CachetaConnection.SocketFactory = (_, _) => _socket;
        _table = new SceneObject("Connection", new SceneObject("Manager")).AddComponent<CachetaConnection>();
        _table.GameMgr = _hand;
        _table.Seats = _seats;
        _table.StatusPoster = (_, _) =>
        {
            var reply = new TaskCompletionSource<string>();
            _replies.Add(reply);
            return reply.Task;
        };
        _socket.Join();
        _socket.Deliver("get-table", "{\"table_data\":[{\"table_id\":\"77\"}],\"code\":200}");
    }

    public override void Dispose()
    {
        CachetaConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    /// <summary>
    /// Carries one state through the whole path: call_status posts a request, the newest reply gets
    /// the state, and 0.6 seconds outlast the half-second delay of an own turn. That time also
    /// counts towards longer delays a test measures.
    /// </summary>
    void Apply(JsonObject state)
    {
        Host.Runtime.BindToCurrentThread();
        _socket.Deliver("trigger", "call_status");
        _replies[^1].SetResult(state.ToJsonString());
        Host.Step();
        Host.RunFor(0.6f);
    }

    /// <summary>
    /// A packed value of "-" leaves the player out of game_users, so he is seated but not playing.
    /// The object is returned unserialised so that a test can add fields such as declare or
    /// last_card.
    /// </summary>
    static JsonObject State(string game, string chaal, params (string Id, string Packed)[] players) => new()
    {
        ["table_users"] = new JsonArray(players.Select((p, i) => (JsonNode?)new JsonObject { ["user_id"] = p.Id, ["seat_position"] = (i + 1).ToString() }).ToArray()),
        ["active_game_id"] = game,
        ["game_status"] = 1,
        ["game_users"] = new JsonArray(players.Where(p => p.Packed != "-").Select(p => (JsonNode?)new JsonObject { ["user_id"] = p.Id, ["packed"] = p.Packed }).ToArray()),
        ["chaal"] = chaal,
        ["drop_card"] = new JsonArray(new JsonObject { ["card"] = "BL7" }),
        ["joker"] = "RP5",
        ["code"] = 200,
    };

    [Fact]
    public void Drawing_is_refused_while_the_state_says_someone_declared_and_allowed_again_in_the_next_game()
    {
        IHandConnection hand = _table;
        var declared = State("55", "2002", (Me, "0"), ("2002", "0"));
        declared["declare"] = true;
        declared["declare_user_id"] = "2002";
        Apply(declared);
        Assert.True(hand.SomeoneDeclared);

        // The finished game's state still says "declare", so the mark must be dropped by the
        // change to game 56 and not by a missing flag.
        var over = State("55", "2002", (Me, "0"), ("2002", "0"));
        over["game_status"] = 2;
        over["declare"] = true;
        over["winner_user_id"] = "2002";
        Apply(over);
        // The next game's state: the results of the last one (which also say "declare") no longer count.
        Apply(State("56", Me, (Me, "0"), ("2002", "0")));
        Assert.False(hand.SomeoneDeclared);
    }

    [Fact]
    public void The_open_pile_shows_a_copy_of_its_top_cards_template_and_keeps_the_glow()
    {
        // The pile starts with a glow and an old card. The glow must survive, the old card must
        // go, and BL7 is looked up in the deck under its small-letter name.
        var area = new SceneObject("Discard_Area");
        new SceneObject("Glow", area);
        new SceneObject("old", area);
        var template = new SceneObject("bl7");
        _hand.deck.Add(template);

        Apply(State("55", "2002", (Me, "0"), ("2002", "0")));
        Host.Step();

        // Destroyed children are skipped, and the copy is expected to carry its template's bare
        // name.
        Assert.Equal(new[] { "Glow", "bl7" }, area.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
        Assert.Contains("MarkWildCard", _hand.Calls);
        Assert.Equal("rp5", _hand.wildcardname);
        Assert.True(_hand.ControllerActive);
    }

    [Fact]
    public void Seat_ids_waiting_and_dropped_marks_follow_the_game_users()
    {
        // One player of each kind: packed 0 plays, packed 1 has dropped out, and "-" waits for the
        // next game. Seat index 1 is dropped without being marked as waiting, because 2002 is
        // still in game_users.
        Apply(State("55", "2002", (Me, "0"), ("2002", "1"), ("2003", "-")));

        Assert.Equal(new[] { Me, "2002", "2003" }, _seats.Timers.Select(t => t.id));
        Assert.False(_seats.Waiting[0]);
        Assert.False(_seats.Waiting[1]);
        Assert.True(_seats.Dropped[1]);
        Assert.True(_seats.Waiting[2]);
    }

    [Fact]
    public void An_opponents_new_move_flies_a_card_to_that_seat_once()
    {
        Apply(State("55", "2002", (Me, "0"), ("2002", "0")));
        _seats.Timers[0].start = true;
        var moved = State("55", Me, (Me, "0"), ("2002", "0"));
        // The last move belongs to 2002, who sits at seat index 1, and is_drop_card 1 makes the
        // card fly from Discard_Area. Applying the same state twice must not repeat the flight.
        moved["last_card"] = new JsonObject { ["user_id"] = "2002", ["is_drop_card"] = "1", ["isDeleted"] = "0" };

        Apply(moved);
        Apply(moved);

        Assert.Single(_seats.Calls, c => c.StartsWith("fly"));
        Assert.Contains("fly 1 from Discard_Area in 0.5", _seats.Calls);
    }

    [Fact]
    public void A_rejoin_into_the_same_game_checks_the_hand_and_a_different_hand_is_dealt_again()
    {
        Apply(State("55", "2002", (Me, "0"), ("2002", "0")));
        _socket.Deliver("my-card", "{\"cards\":[{\"card\":\"RPA\"},{\"card\":\"BL2\"}],\"code\":200}");
        // The table shows bl3 where the server's hand has BL2, so the check after the rejoin finds
        // a difference.
        _hand.Groups[0].AddRange(new[] { "rpa", "bl3" });

        _socket.Drop();
        _socket.Join();
        Apply(State("55", "2002", (Me, "0"), ("2002", "0")));
        Assert.True(_table.checkingHand);
        // Counted after the state was applied, so the one further request is the table's own: it
        // clears the differing hand and asks for the state again, keeping game 55.
        var requests = _replies.Count;
        _socket.Deliver("my-card", "{\"cards\":[{\"card\":\"RPA\"},{\"card\":\"BL2\"}],\"code\":200}");

        Assert.False(_table.checkingHand);
        Assert.Contains("ClearHand", _hand.Calls);
        Assert.Equal(requests + 1, _replies.Count);
        Assert.Equal("55", _table.gameID);
    }

    /// <summary>
    /// The value shown is the number of cards on the table. Two cards match the dealt hand and are
    /// still checked; zero with no known names is checked too; -1 stands for a deal not yet laid
    /// out, and a check then would be premature.
    /// </summary>
    [Theory]
    [InlineData("[{\"card\":\"RPA\"},{\"card\":\"BL2\"}]", 2, true)]
    [InlineData("[{\"card\":\"RPA\"}]", 0, true)]
    [InlineData("[{\"card\":\"RPA\"}]", -1, false)]
    public void The_own_turn_checks_the_hand_whatever_its_count_unless_its_deal_is_still_coming(string cards, int shown, bool checks)
    {
        Apply(State("55", "2002", (Me, "0"), ("2002", "0")));
        _socket.Deliver("my-card", $"{{\"cards\":{cards},\"code\":200}}");
        // -1: the deal was handed over and no card is on the table yet.
        _hand.HandCount = Math.Max(0, shown);
        // Rows two and three both have a HandCount of 0. They differ in cardNames: emptied here,
        // no deal is expected any more; kept, the deal is still on its way.
        if (shown == 0) _table.cardNames.Clear();
        var sent = _socket.Sent("my-card").Count;

        Apply(State("55", Me, (Me, "0"), ("2002", "0")));

        Assert.Equal(checks, _table.checkingHand);
        Assert.Equal(sent + (checks ? 1 : 0), _socket.Sent("my-card").Count);
    }

    [Fact]
    public void A_state_of_a_new_game_while_the_hand_is_of_an_older_one_deals_again()
    {
        Apply(State("55", "2002", (Me, "0"), ("2002", "0")));
        var requests = _replies.Count;

        Apply(State("56", "2002", (Me, "0"), ("2002", "0")));

        Assert.Contains("ClearHand", _hand.Calls);
        // One request comes from Apply's own trigger, the other from the table after clearing the
        // hand of game 55. No my-card reply is delivered, so handGameId is empty.
        Assert.Equal(requests + 2, _replies.Count);
        Assert.Equal("56", _table.gameID);
        Assert.Equal("", _table.handGameId);
    }

    [Fact]
    public void A_declaration_by_another_player_offers_the_declare_back_and_sends_it_five_seconds_later()
    {
        var state = State("55", "2002", (Me, "0"), ("2002", "0"));
        state["declare"] = true;
        state["declare_user_id"] = "2002";
        // Applied twice so that a repeated state is shown to start no second delay; a single
        // declare-back is expected at the end.
        Apply(state);
        Apply(state);

        Assert.Contains("declareback True", _hand.Calls);
        // The five seconds run from the first Apply, and the two calls have used about 1.2 of
        // them. This run reaches about 4.7 with nothing sent, and the next half second passes
        // five.
        Host.RunFor(3.5f);
        Assert.Empty(_socket.Sent("declare-back"));
        Host.RunFor(0.5f);
        Assert.Single(_socket.Sent("declare-back"));
        Assert.True(_table.declared);
    }
}
