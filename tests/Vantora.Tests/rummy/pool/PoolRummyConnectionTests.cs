/*
 * Runs PoolRummyConnection through joining, waiting, playing and leaving, with the test in the
 * server's place. FakeTableSocket takes the emits and delivers events, and StatusPoster parks each
 * status request until Status answers it. Tests that need a status reply call Joined first, then
 * Status with text that State usually builds, and move time with Host.RunFor. The asserts read the
 * emitted JSON, the hand's recorded calls, the labels and the count of home page loads.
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

namespace Vantora.Tests.Rummy.PoolTable;

/// <summary>The pool table's connection against a fake socket and status replies handed in by the test.</summary>
[Collection("Runtime")]
public sealed class PoolRummyConnectionTests : AppTestBase
{
    const string Me = "1001";
    const string Token = "tok-1001";

    readonly FakeTableSocket _socket = new();
    readonly RecordingHand _hand = new();
    readonly RecordingSeats _seats = new(6);
    /// <summary>
    /// One entry per status request, in the order asked; each stays open until its result is set.
    /// </summary>
    readonly List<TaskCompletionSource<string>> _requests = new();
    readonly List<string> _urls = new();
    readonly PoolRummyConnection _table;
    readonly TextLabel _join;
    readonly TextLabel _message;
    int _homeLoads;

    public PoolRummyConnectionTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        Preferences.SetString("id", Me);
        Preferences.SetString("token", Token);
        Preferences.SetString("Getpoolplayer", "6");
        Preferences.SetString("Getpoolboot", "10");
        Preferences.SetString("Getpooltableid", "57");
        Host.Runtime.Scenes.Register("HomePage", _ => _homeLoads++);
        new SceneObject("SceneLoader").AddComponent<Rondel.SceneLoader>();
        PoolRummyConnection.SocketFactory = (_, _) => _socket;
        var manager = new SceneObject("Manager");
        var connectionObject = new SceneObject("PoolRummyConnection", manager);
        connectionObject.AddComponent<GameSelection>();
        var panel = new SceneObject("JoinPanel");
        _join = new SceneObject("JoinText", panel).AddComponent<TextLabel>();
        _message = new SceneObject("WaitMessage", panel).AddComponent<TextLabel>();
        // The panel's own words, which the get-ready wait has to bring back after the lone wait
        // replaced them.
        _message.Text = "Get ready";
        panel.SetActive(false);
        _table = connectionObject.AddComponent<PoolRummyConnection>();
        _table.GameMgr = _hand;
        _table.Seats = _seats;
        _table.join = _join;
        _table.join2 = panel;
        // Answers nothing by itself: the table waits on a task that the test completes, and no
        // HTTP request is made.
        _table.StatusPoster = (url, _) =>
        {
            _urls.Add(url);
            var reply = new TaskCompletionSource<string>();
            _requests.Add(reply);
            return reply.Task;
        };
    }

    /// <summary>
    /// SocketFactory is static, so the fake has to go before later tests build connections.
    /// </summary>
    public override void Dispose()
    {
        PoolRummyConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    /// <summary>
    /// Joins and delivers a get-table reply that puts the own user at table 77, the same id State
    /// gives in table_detail.
    /// </summary>
    void Joined()
    {
        Host.Runtime.BindToCurrentThread();
        _socket.Join();
        _socket.Deliver("get-table", $"{{\"message\":\"ok\",\"table_data\":[{{\"table_id\":\"77\",\"user_id\":\"{Me}\"}}],\"code\":200}}");
    }

    /// <summary>
    /// Seats players from 1 in the order given. A game of "0" with status 0 stands for a table that
    /// has not played yet. game_users stays empty, so a test that needs players in the round adds
    /// them.
    /// </summary>
    static string State(string game, int status, params string[] seated)
    {
        var users = new JsonArray(seated.Select((p, i) => (JsonNode?)new JsonObject
        {
            ["user_id"] = p, ["seat_position"] = (i + 1).ToString(), ["name"] = "P" + p, ["wallet"] = "100",
        }).ToArray());
        return new JsonObject
        {
            ["table_users"] = users,
            ["table_detail"] = new JsonObject { ["id"] = "77", ["boot_value"] = "10", ["no_of_players"] = "6" },
            ["active_game_id"] = game,
            ["game_status"] = status,
            ["game_users"] = new JsonArray(),
            ["chaal"] = "",
            ["drop_card"] = new JsonArray(),
            ["joker"] = "",
            ["code"] = 200,
        }.ToJsonString();
    }

    /// <summary>
    /// The trigger event makes the table post a new status request, and only the newest one is
    /// answered. Completing the same request twice would throw, so each call needs its own trigger.
    /// The steps give the table frames to take the reply in.
    /// </summary>
    void Status(string text)
    {
        _socket.Deliver("trigger", "call_status");
        _requests[^1].SetResult(text);
        Host.Step();
        Host.Step();
    }

    [Fact]
    public void The_get_table_carries_the_stored_pool_choice_byte_for_byte_on_its_own_namespace()
    {
        _socket.Join();
        Assert.Equal("/rummy_pool", _table.custom_namespace);
        // The text is compared whole, so key order counts, and tournament_id has to be sent as
        // null, not left out.
        Assert.Equal(
            $"{{\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"no_of_players\":\"6\",\"tournament_id\":null,\"boot_value\":\"10\",\"id\":\"57\"}}",
            Assert.Single(_socket.Sent("get-table")));
    }

    [Fact]
    public void A_stored_seat_count_of_two_with_blanks_gives_two_seats()
    {
        Preferences.SetString("Getpoolplayer", " 2 ");
        // Six profiles are there in both cases, so the 2 comes from the stored text with its
        // blanks ignored.
        _table.profiles = Enumerable.Range(0, 6).Select(i => new SceneObject("Seat" + i)).ToList();
        Assert.Equal(2, _table.TableSeats());
        Preferences.SetString("Getpoolplayer", "6");
        Assert.Equal(6, _table.TableSeats());
    }

    [Fact]
    public void The_status_goes_to_the_pool_path_and_writes_the_pool_info_line()
    {
        var info = new SceneObject("Info").AddComponent<TextLabel>();
        _table.infoText = info;
        Joined();
        Status(State("4242", 1, Me, "1002"));
        Assert.EndsWith("api/RummyPool/status", _urls[0]);
        Assert.Equal("#4242         Pool Rummy    10", info.Text);
    }

    [Fact]
    public void A_403_toasts_the_servers_own_words_and_leaves_two_seconds_later()
    {
        Joined();
        Status("{\"message\":\"You were <b>removed</b> for idling\",\"code\":403}");
        Assert.Contains("toast You were <b>removed</b> for idling", _hand.Calls);
        // Looks at 1.9 s and again at 2.1 s, to bracket the two-second delay.
        Host.RunFor(1.9f);
        Assert.Empty(_socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        Assert.Single(_socket.Sent("leave-table"));
    }

    [Fact]
    public void A_missing_own_seat_goes_home_at_once()
    {
        Joined();
        // Neither row is the own user, so RecordingSeats returns null for them.
        Status(State("0", 0, "2001", "2002"));
        Host.Step();
        Assert.Equal(1, _homeLoads);
    }

    [Fact]
    public void A_lone_player_counts_down_from_60_then_leaves_and_is_home_within_3_s()
    {
        Joined();
        // The second row has user id 0 and counts as an empty seat: two rows still start the lone
        // wait.
        Status(State("0", 0, Me, "0"));
        Assert.True(_table.join2!.ActiveSelf);
        Assert.Equal("60", _join.Text);
        Assert.Equal("Waiting for other players", _message.Text);
        Host.RunFor(1f);
        Assert.Equal("59", _join.Text);
        // Brings the wait to 59.5 s, just short of the leave; the next 0.6 s passes 60.
        Host.RunFor(58.5f);
        Assert.Empty(_socket.Sent("leave-table"));
        Host.RunFor(0.6f);
        Assert.Single(_socket.Sent("leave-table"));
        Assert.Equal("No players available right now. Please try again later.", Vantora.Engine.UI.Toast.Current?.Message);
        // No leave-table reply is delivered, so the table has to close the socket and go home
        // without one.
        Host.RunFor(3.1f);
        Assert.True(_socket.IsClosed);
        Assert.Equal(1, _homeLoads);
    }

    [Fact]
    public void A_second_player_starts_get_ready_from_8_in_the_panels_own_words_then_lets_start()
    {
        Joined();
        Status(State("0", 0, Me));
        Host.RunFor(20f);
        // The lone wait stands at about 40 here and is dropped, not continued: the count starts
        // afresh at 8.
        Status(State("0", 0, Me, "1002"));
        Assert.Equal("8", _join.Text);
        Assert.Equal("Get ready", _message.Text);
        Host.RunFor(8.1f);
        Assert.Equal("Lets Start!!!", _join.Text);
        Assert.Equal(40, _join.FontSize);
        // A later reply that shows the panel sets the size back and keeps the text: the table has not played.
        Status(State("0", 0, Me, "1002"));
        Assert.Equal(150, _join.FontSize);
        Assert.Equal("Lets Start!!!", _join.Text);
    }

    [Fact]
    public void The_first_wait_timer_stops_the_local_waits_for_good_and_stores_no_seconds()
    {
        Joined();
        Status(State("0", 0, Me));
        // A value that isn't a whole number leaves serverWaitTimer unset; the 15 below sets it.
        _socket.Deliver("wait_timer", "1.5");
        Assert.False(_table.serverWaitTimer);
        var before = _table.chaaltimer;
        _socket.Deliver("wait_timer", "15");
        Assert.True(_table.serverWaitTimer);
        Assert.Equal(before, _table.chaaltimer);
        Assert.Equal("15", _join.Text);
        Assert.Equal("Waiting for players", _message.Text);
        Status(State("0", 0, Me, "1002"));
        // A local get-ready would have changed the label within 8 s, and a lone wait would have
        // left by 60 s; 61 s rules out both.
        Host.RunFor(61f);
        Assert.Equal("15", _join.Text);
        Assert.Empty(_socket.Sent("leave-table"));
        _socket.Deliver("wait_timer", "0");
        Assert.Equal("Lets Start!!!", _join.Text);
        Assert.Equal(40, _join.FontSize);
        Assert.Equal("Waiting for players", _message.Text);
    }

    [Fact]
    public void More_seat_rows_than_timers_give_ids_to_the_timers_there_are()
    {
        // Three players but two timers: the third gets none, and the status still has to be
        // handled without an index error.
        var seats = new RecordingSeats(2);
        _table.Seats = seats;
        Joined();
        var state = JsonNode.Parse(State("4242", 1, Me, "1002", "1003"))!;
        state["game_users"] = new JsonArray(new[] { Me, "1002", "1003" }
            .Select(id => (JsonNode?)new JsonObject { ["user_id"] = id, ["packed"] = "0" }).ToArray());
        state["chaal"] = "1002";
        Status(state.ToJsonString());
        Assert.Equal(new[] { Me, "1002" }, seats.Timers.Select(t => t.id));
    }

    [Fact]
    public void A_game_end_stops_the_running_timer_displays_after_clearing_start()
    {
        var seats = new StoppingSeats(2);
        _table.Seats = seats;
        Joined();
        // Only the first timer runs, yet both have to be stopped.
        seats.Timers[0].start = true;
        _table.ClearRound();
        Assert.Equal(new[] { "start False, stop", "start False, stop" }, seats.Calls);
    }

    sealed class StoppingTimer(List<string> calls) : ISeatTimer
    {
        public string id { get; set; } = "";
        public bool isBot { get; set; }
        public bool start { get; set; }
        public bool Enabled { get; set; } = true;
        /// <summary>
        /// Writes down start as it is at the moment of the stop, which is what reveals the order of
        /// the two steps.
        /// </summary>
        public void StopDisplay() => calls.Add($"start {start}, stop");
    }

    sealed class StoppingSeats : IRummySeats
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so Calls exists by the time the
        /// timers share it.
        /// </summary>
        public StoppingSeats(int n) => Timers = Enumerable.Range(0, n).Select(_ => (ISeatTimer)new StoppingTimer(Calls)).ToList();
        public List<string> Calls { get; } = new();
        public IReadOnlyList<ISeatTimer> Timers { get; }
        public IReadOnlyList<TableUser>? showTableUsers(IReadOnlyList<TableUser>? rows, int seats, string ownUserId) => rows;
        public void SetWaitingMark(int seat, bool shown) { }
        public void SetDroppedMark(int seat, bool shown) { }
        public void movecardafterchaal(int seat, string pileName, float seconds) { }
    }
}
