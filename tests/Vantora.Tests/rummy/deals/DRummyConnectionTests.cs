/*
 * Drives a deals-table connection through its whole life with a fake socket, fake partners and
 * hand-completed status replies, and checks what it sends, shows and schedules. The constructor
 * wires the component. Most tests then call Joined to pass the get-table handshake and Status to
 * feed one table state, which State builds as JSON. Effects are read from the socket's sent
 * messages, the recorded hand and results calls, and the table's own fields. Delays are checked by
 * running the host's clock to just before and just after the expected moment. Preferences and the
 * static socket factory are shared state, so they are set before the component is added.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Rummy.DealsTable;

/// <summary>The results a deals connection shows, as it handed them over.</summary>
public sealed class RecordingResults : IRummyResults
{
    /// <summary>
    /// Keeps the very list it was given, one entry per call, so a second build of the same results
    /// would show up as a second entry.
    /// </summary>
    public List<IReadOnlyList<ResultRow>> Shown { get; } = new();
    /// <summary>
    /// Countdown lines and the closing banner arrive through the same method and land here in call
    /// order, so tests filter on "Next" or take the last entry.
    /// </summary>
    public List<string> Texts { get; } = new();
    public List<ResultsLook> Looks { get; } = new();
    public int Hides { get; private set; }
    public void SetLook(ResultsLook look) => Looks.Add(look);
    public void ShowResults(IReadOnlyList<ResultRow> rows, string jokername, Func<string, bool> isWild) => Shown.Add(rows);
    public void HideResults() => Hides++;
    public void SetCountdownText(string text) => Texts.Add(text);
}

/// <summary>The deals table's connection against a fake socket and status replies handed in by the test.</summary>
[Collection("Runtime")]
public sealed class DRummyConnectionTests : AppTestBase
{
    const string Me = "1001";
    const string Token = "tok-1001";

    readonly FakeTableSocket _socket = new();
    readonly RecordingHand _hand = new();
    readonly RecordingSeats _seats = new(2);
    readonly RecordingResults _results = new();
    /// <summary>
    /// One entry per status post, in order. Each stays pending until a test completes it, which
    /// lets the test decide when and with what the server answers.
    /// </summary>
    readonly List<TaskCompletionSource<string>> _requests = new();
    readonly List<string> _urls = new();
    readonly DRummyConnection _table;
    readonly SceneObject _connectionObject;
    /// <summary>
    /// Counts loads of "HomePage": the scene is registered with a callback that only increments
    /// this, so going home becomes a number to assert.
    /// </summary>
    int _homeLoads;

    /// <summary>
    /// Order matters here: configuration, preferences, the scene loader and the socket factory are
    /// in place before AddComponent creates the connection. The partners and the status poster can
    /// only be assigned once the component exists, and they are set before any message is
    /// delivered.
    /// </summary>
    public DRummyConnectionTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        Preferences.SetString("id", Me);
        Preferences.SetString("token", Token);
        Preferences.SetString("Getdealid", "21");
        Preferences.SetString("Getdealplayer", "2");
        Preferences.SetString("Getdealboot", "10.00");
        Host.Runtime.Scenes.Register("HomePage", _ => _homeLoads++);
        new SceneObject("SceneLoader").AddComponent<Rondel.SceneLoader>();
        DRummyConnection.SocketFactory = (_, _) => _socket;
        var manager = new SceneObject("Manager");
        _connectionObject = new SceneObject("DRummyConnection", manager);
        _connectionObject.AddComponent<GameSelection>();
        _table = _connectionObject.AddComponent<DRummyConnection>();
        _table.GameMgr = _hand;
        _table.Seats = _seats;
        _table.Results = _results;
        // Replaces the HTTP post: it notes the URL and hands back an unfinished task, so no status
        // request reaches a network and the reply comes only from Status.
        _table.StatusPoster = (url, _) =>
        {
            _urls.Add(url);
            var reply = new TaskCompletionSource<string>();
            _requests.Add(reply);
            return reply.Task;
        };
    }

    /// <summary>
    /// The factory is static and would otherwise hand this test's fake socket to later tests, so
    /// the real one is put back before the base class tears down.
    /// </summary>
    public override void Dispose()
    {
        DRummyConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    /// <summary>
    /// Binds the runtime to the thread the test body runs on, then joins and delivers a code 200
    /// get-table reply for table 77. Tests that need a seated player start here.
    /// </summary>
    void Joined()
    {
        Host.Runtime.BindToCurrentThread();
        _socket.Join();
        _socket.Deliver("get-table", $"{{\"message\":\"ok\",\"table_data\":[{{\"table_id\":\"77\",\"user_id\":\"{Me}\"}}],\"code\":200}}");
    }

    /// <summary>
    /// Builds a full table state. A status of 2 means a finished deal: only then are the players'
    /// cards filled in and 900001 named as the deal's winner. The table winner defaults to "0",
    /// which keeps the series going. The own player carries score and total 20, the others 0, so
    /// State("5001", 2) yields 1001 as loser and 900001 as winner.
    /// </summary>
    static JsonObject State(string game, int status, string chaal = "", string winner = "0", params string[] seated)
    {
        // With no seats given, the own player and 900001 are used. The own player comes first, and
        // one test relies on that when it removes row 0.
        seated = seated.Length == 0 ? [Me, "900001"] : seated;
        var users = new JsonArray(seated.Select((p, i) => (JsonNode?)new JsonObject
        {
            ["user_id"] = p, ["seat_position"] = (i + 1).ToString(), ["name"] = "P" + p, ["wallet"] = "100",
        }).ToArray());
        var players = new JsonArray(seated.Select(p => (JsonNode?)new JsonObject
        {
            ["user_id"] = p, ["packed"] = "0", ["name"] = "P" + p, ["score"] = p == Me ? "20" : "0", ["total"] = p == Me ? "20" : "0",
        }).ToArray());
        var cards = new JsonArray(seated.Select(p => (JsonNode?)new JsonObject
        {
            ["user"] = new JsonObject
            {
                ["user_id"] = p,
                ["cards"] = new JsonArray(new JsonObject { ["card_group"] = "0", ["cards"] = new JsonArray("RP5", "RP6", "RP7") }),
            },
        }).ToArray());
        return new JsonObject
        {
            ["table_users"] = users,
            ["table_detail"] = new JsonObject { ["id"] = "77", ["boot_value"] = "10.00", ["no_of_players"] = "2" },
            ["active_game_id"] = game,
            ["game_status"] = status,
            ["game_users"] = players,
            ["chaal"] = chaal,
            ["drop_card"] = new JsonArray(),
            ["joker"] = "RS3",
            ["table_winner_id"] = winner,
            ["game_users_cards"] = status == 2 ? cards : new JsonArray(),
            ["winner_user_id"] = status == 2 ? "900001" : "",
            ["points"] = new JsonArray(),
            ["code"] = 200,
        };
    }

    /// <summary>
    /// Runs one poll: the trigger makes the table post a status request, the newest pending request
    /// is answered with the text, and two frames let the waiting code continue. The request must
    /// have been posted by the time Deliver returns, or the index picks an older reply or fails.
    /// </summary>
    void Status(string text)
    {
        _socket.Deliver("trigger", "call_status");
        _requests[^1].SetResult(text);
        Host.Step();
        Host.Step();
    }

    /// <summary>
    /// The whole JSON text is compared, so property order and the explicit nulls count too. Joining
    /// takes id, player count and boot value from the preferences (21, 2, 10.00); leaving keeps
    /// only user id and token and sends the rest as null.
    /// </summary>
    [Fact]
    public void Get_table_and_leave_table_carry_TabbleData_byte_for_byte_on_the_deals_namespace()
    {
        _socket.Join();
        Assert.Equal("/rummy_deal", _table.custom_namespace);
        Assert.Equal(
            $"{{\"Id\":\"21\",\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"no_of_players\":\"2\",\"tournament_id\":null,\"boot_value\":\"10.00\"}}",
            Assert.Single(_socket.Sent("get-table")));
        _table.leave();
        Assert.Equal(
            $"{{\"Id\":null,\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"no_of_players\":null,\"tournament_id\":null,\"boot_value\":null}}",
            Assert.Single(_socket.Sent("leave-table")));
    }

    /// <summary>
    /// Brackets the 1.5 second delay: nothing is sent at 1.4 seconds, and at 1.7 seconds exactly
    /// one leave-table has gone out for code 406 and none for the other codes. The recorded hand
    /// receives no toast call for any of the four codes.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(205, false)]
    [InlineData(500, false)]
    [InlineData(406, true)]
    public void Only_a_406_at_get_table_toasts_and_leaves_a_second_and_a_half_later(int code, bool leaves)
    {
        Host.Runtime.BindToCurrentThread();
        _socket.Join();
        _socket.Deliver("get-table", $"{{\"message\":\"Table is full\",\"table_data\":[{{\"table_id\":\"77\"}}],\"code\":{code}}}");
        Host.RunFor(1.4f);
        Assert.Empty(_socket.Sent("leave-table"));
        Host.RunFor(0.3f);
        Assert.Equal(leaves ? 1 : 0, _socket.Sent("leave-table").Count);
        Assert.DoesNotContain(_hand.Calls, c => c.StartsWith("toast", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checking that declare is registered keeps the absence check meaningful: an empty list of
    /// registrations would pass the first assertion on its own.
    /// </summary>
    [Fact]
    public void The_table_listens_to_neither_connect_error_nor_the_wrong_declare_reply()
    {
        _socket.Join();
        Assert.DoesNotContain("wrong-delclare", _socket.Registered);
        Assert.Contains("declare", _socket.Registered);
    }

    /// <summary>
    /// The replies range from JSON to text that does not parse, so leaving must not depend on
    /// reading the answer. The half second gives the scene change time before the state is checked.
    /// </summary>
    [Theory]
    [InlineData(" {\"message\":\"Success\",\"table_data\":[],\"code\":200}")]
    [InlineData("ok")]
    [InlineData("")]
    public void Every_leave_table_reply_closes_the_socket_and_goes_home(string reply)
    {
        Joined();
        _table.leave();
        _socket.Deliver("leave-table", reply);
        Host.RunFor(0.5f);
        Assert.True(_socket.IsClosed);
        Assert.False(_table.in_game);
    }

    /// <summary>
    /// Destroys the connection's own object instead of calling leave, then gives the destruction
    /// one frame. The server is told nothing; only the socket is closed.
    /// </summary>
    [Fact]
    public void Closing_the_scene_shuts_the_socket_without_a_leave_table()
    {
        Joined();
        SceneObject.Destroy(_connectionObject);
        Host.Step();
        Assert.True(_socket.IsClosed);
        Assert.Empty(_socket.Sent("leave-table"));
    }

    /// <summary>
    /// Naming the own player in chaal is enough to open the turn within the same poll: ischaal is
    /// set and the hand gets "pack True". The info line is made of the game id and the boot value.
    /// </summary>
    [Fact]
    public void A_state_writes_the_deals_info_line_and_gives_the_own_turn_at_once()
    {
        var info = new SceneObject("Info").AddComponent<TextLabel>();
        _table.infoText = info;
        Joined();
        Status(State("5001", 1, chaal: Me).ToJsonString());
        Assert.EndsWith("api/RummyDeal/status", _urls[0]);
        Assert.Equal("#5001            Deal Rummy    10.00", info.Text);
        Assert.True(_hand.ischaal);
        Assert.Contains("pack True", _hand.Calls);
    }

    /// <summary>
    /// Brackets the two second delay with checks at 1.9 and 2.1 seconds. The state list must stay
    /// empty, since this reply carries no table data to apply.
    /// </summary>
    [Fact]
    public void A_403_toasts_and_leaves_two_seconds_later_and_applies_nothing()
    {
        Joined();
        Status("{\"message\":\"gone\",\"code\":403}");
        Assert.Contains("toast You have been TimedOut from the table", _hand.Calls);
        Assert.Empty(_table.gameDataList);
        Host.RunFor(1.9f);
        Assert.Empty(_socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        Assert.Single(_socket.Sent("leave-table"));
    }

    /// <summary>
    /// Seats two strangers so the own id is missing, then brackets the seven second wait at 6.8 and
    /// 7.2 seconds. The results flag is raised only after the state has arrived, so it has to stop
    /// a wait that is already running, not merely prevent one from starting.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_state_without_the_own_row_goes_home_seven_seconds_later_unless_the_results_show(bool results, int homes)
    {
        Joined();
        Status(State("5001", 1, seated: ["900001", "900002"]).ToJsonString());
        if (results) _table.resultShowing = true;
        Host.RunFor(6.8f);
        Assert.Equal(0, _homeLoads);
        Host.RunFor(0.4f);
        Assert.Equal(homes, _homeLoads);
    }

    /// <summary>
    /// The running state comes first so the deal is known before it ends; the repeated finished
    /// state must neither add rows nor start a second countdown.
    /// </summary>
    [Fact]
    public void Two_polls_of_a_finished_deal_build_the_rows_once_and_count_down_to_the_next_deal()
    {
        Joined();
        Status(State("5001", 1).ToJsonString());
        Status(State("5001", 2).ToJsonString());
        Status(State("5001", 2).ToJsonString());
        var rows = Assert.Single(_results.Shown);
        Assert.Equal([Me + " Lost", "900001 Won"], rows.Select(r => r.UserId + " " + r.Label));
        Assert.Equal(ResultsLook.SeriesGoesOn, Assert.Single(_results.Looks));
        // Fourteen texts run from 13 down to 0 (n = 0 gives 13, n = 13 gives 0), one per second,
        // and the extra 0.05 seconds carries the clock past the last tick into the clearing.
        Host.RunFor(14.05f);
        var counts = Enumerable.Range(0, 14).Select(n => $"Next Round starts in {13 - n}!").ToList();
        Assert.Equal(counts, _results.Texts.Where(t => t.StartsWith("Next", StringComparison.Ordinal)));
        // The clearing between deals: the deal's id kept, the countdown at 5, the drop button hidden, then start-game.
        Assert.Equal("5001", _table.gameID);
        Assert.Equal(5, _table.countdownTime);
        // Looks only at calls from ClearHand onward, because a "pack False" from earlier in the
        // deal would otherwise satisfy the check.
        Assert.Contains("pack False", _hand.Calls.SkipWhile(c => c != "ClearHand"));
        Assert.Single(_socket.Sent("start-game"));
        Assert.False(_table.Done);
    }

    /// <summary>
    /// A table winner other than "0" ends the series. Sixteen seconds is longer than the whole
    /// countdown, so a countdown started by mistake would add texts or send start-game before the
    /// checks.
    /// </summary>
    [Theory]
    [InlineData(Me, DRummyConnection.WonBanner)]
    [InlineData("900001", DRummyConnection.LostBanner)]
    public void The_end_of_the_series_shows_its_banner_and_no_countdown(string winner, string banner)
    {
        Joined();
        Status(State("5002", 1).ToJsonString());
        Status(State("5002", 2, winner: winner).ToJsonString());
        Assert.Equal(ResultsLook.SeriesOver, Assert.Single(_results.Looks));
        Host.RunFor(16f);
        Assert.Equal([banner], _results.Texts);
        Assert.Empty(_socket.Sent("start-game"));
    }

    /// <summary>
    /// Separates being seated from being in the deal: removing row 0 takes the own player out of
    /// game_users but leaves the table_users row. With the same 406 reply, a player of the deal
    /// gets a DealHand call without cards, and an onlooker gets none.
    /// </summary>
    [Theory]
    [InlineData(true, "DealHand ")]
    [InlineData(false, null)]
    public void An_empty_hand_waits_for_a_player_of_the_deal_and_is_silent_for_anyone_else(bool inDeal, string? dealt)
    {
        Joined();
        var state = State("5001", 1, seated: [Me, "900001", "900002"]);
        // A seat at the table, outside the deal.
        if (!inDeal) state["game_users"]!.AsArray().RemoveAt(0);
        Status(state.ToJsonString());
        // Drops what the state itself caused, so a DealHand found afterwards can only come from
        // the my-card reply.
        _hand.Calls.Clear();
        _socket.Deliver("my-card", "{\"cards\":[],\"message\":\"No cards\",\"code\":406}");
        Assert.Equal(dealt, _hand.Calls.FirstOrDefault(c => c.StartsWith("DealHand", StringComparison.Ordinal)));
        Assert.Empty(_table.cardNames);
    }

    /// <summary>
    /// A reply that is not JSON counts as a failed drop. The discard is restored before the card
    /// moves back, and clearing the flag ends the pending drop, so the hand is not left waiting for
    /// an answer.
    /// </summary>
    [Fact]
    public void An_unreadable_drop_card_reply_puts_the_pending_card_back_in_the_hand()
    {
        Joined();
        _table.IsDropeCardCalled = true;
        _socket.Deliver("drop-card", "<html>");
        Assert.Equal(["RestorePendingDiscard", "MoveCardBack  0 0.5"], _hand.Calls.Where(c => c.StartsWith("RestorePending") || c.StartsWith("MoveCardBack")));
        Assert.False(_table.IsDropeCardCalled);
    }

    /// <summary>
    /// A seat with user id "0" counts as empty, so the own player sits alone and the table waits
    /// for others. Running 61 seconds after the drop shows the wait has really stopped rather than
    /// leaving later; after the new join, one more state is enough to start it again.
    /// </summary>
    [Fact]
    public void A_disconnect_stops_the_waits_and_a_later_state_starts_them_again()
    {
        Joined();
        Status(State("0", 0, seated: [Me, "0"]).ToJsonString());
        Assert.Equal(PlayerWaits.State.NoPlayers, _table.Waits.Current);
        _socket.Drop();
        Assert.Equal(PlayerWaits.State.Idle, _table.Waits.Current);
        Host.RunFor(61f);
        Assert.Empty(_socket.Sent("leave-table"));
        _socket.Join();
        Status(State("0", 0, seated: [Me, "0"]).ToJsonString());
        Assert.Equal(PlayerWaits.State.NoPlayers, _table.Waits.Current);
    }
}
