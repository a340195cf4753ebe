/*
 * Plays whole teen patti visits through the real scenes and a local dealer server, checking both
 * what the client sends and what the table then shows. The constructor installs a socket factory
 * that wraps each real connection in a recorder, then sets the dealer's clocks and robot
 * behaviour. A test scripts the dealer first, enters either through the lobby or straight into the
 * table scene, and then alternates clicks with bounded waits on the table's last status. Expected
 * messages are compared as exact strings, so field order counts. Most waits read shared state
 * through the newest socket and the manager found in the current scene.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tables.Common;
using Vantora.Tables.TeenPatti;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Tests.Support;

namespace Vantora.Tests.Tables.TeenPatti;

/// <summary>The teen patti table against the local dealer over real Socket.IO and HTTP, with short clocks.</summary>
[Collection("Runtime")]
public sealed class TeenPattiLiveTests : LobbyTestBase
{
    const string Me = "1001";
    /// <summary>
    /// Sockets in the order they were created, one for each connection a table scene opened. Adding
    /// and closing take the lock on this list; the newest entry is the one the tests inspect.
    /// </summary>
    readonly List<RecordingSocket> _sockets = new();

    /// <summary>
    /// The factory has to be in place before a scene with a table opens, because the recorder is
    /// the source of the sent messages the tests assert on. The wrapped socket still talks to the
    /// real server.
    /// </summary>
    public TeenPattiLiveTests()
    {
        TableLink.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            lock (_sockets) _sockets.Add(socket);
            return socket;
        };
        // Turns of 30 seconds outlast the 15-second waits, so a hand does not time out while a
        // test is clicking, and robots answer after 150 ms. The 60-second next-hand clock is
        // longer than the waits too, which leaves the client's own start-game to bring the next
        // hand.
        Dealer("timing", new JsonObject { ["set"] = new JsonObject { ["turnMs"] = 30000, ["robotMs"] = 150, ["nextHandMs"] = 60000 } });
        Dealer("robot-moves", new JsonObject { ["mode"] = "chaal" });
    }

    /// <summary>
    /// Sockets still open are closed before the base class tears down its part, so no connection
    /// made by a test outlives it. Those the table closed itself are skipped.
    /// </summary>
    public override void Dispose()
    {
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    static JsonElement Dealer(string route, JsonObject? body = null) => Sync(() => Server.TeenPatti(route, body));

    /// <summary>
    /// Resolves to the latest connection at each use, so it follows the test into a newly opened
    /// table. It throws if no table scene has created a socket yet.
    /// </summary>
    RecordingSocket Socket => _sockets[^1];
    /// <summary>
    /// Looked up afresh on each use because loading a scene again creates another manager; a kept
    /// reference would point at the earlier table.
    /// </summary>
    TeenPattiSocketManager Table => Host.Find("Manager (1)/Manager").GetComponent<TeenPattiSocketManager>()!;
    string Token => Preferences.GetString("token");

    /// <summary>Signs in and opens the table scene directly, as the lists and panels hand over to it.</summary>
    void SitAs(string account, string boot = "10")
    {
        // The account's id, token and boot go into the preferences before the scene loads, since
        // the join message is built from those values. A wallet the server does not know is stored
        // as empty text.
        var (id, token) = Sync(() => Server.SignIn(account));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.SetString("name", "Asha");
        Preferences.SetString("Gettpboot", boot);
        Preferences.SetString("wallet", Sync(() => Server.WalletOf(id)) ?? "");
        Host.LoadScene(TeenPattiScene.Name);
        Host.Step();
    }

    /// <summary>The table opened from a panel, its loading window gone.</summary>
    void AwaitTableOpened(string what)
    {
        Host.RunUntil(() => Active == TeenPattiScene.Name, 15f, what);
        // A missing loader counts as finished: the pattern fails only while an instance exists and
        // is loading.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var back = Host.Find("Back");
        // Being active is not enough for a click to land. The hit test at the button's own screen
        // point returns the button only once nothing lies over it.
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 10f, "the loading window to close");
    }

    /// <summary>
    /// Both conditions are needed: the server reports a running hand with status 1, and the client
    /// has gone through its own start of that hand.
    /// </summary>
    void AwaitHand() => Host.RunUntil(() => Table.lastStatus is { game_status: 1 } && Table.handStartSeen, 15f, "a hand dealt");

    /// <summary>
    /// Counts the stakes logged in the current hand, and gives 0 while there is no status or no
    /// log, so it can be read at any moment.
    /// </summary>
    int Logged => Table.lastStatus?.game_log?.Count ?? 0;

    /// <summary>Waits for the player's turn once at least <paramref name="moves"/> stakes are logged in the hand.</summary>
    void AwaitMyTurn(int moves = 0) => Host.RunUntil(() => Table.turnPanel!.ActiveSelf && Table.lastStatus?.chaal == Me && !Table.gameOver
        && Logged >= moves, 15f, "the player's turn");

    /// <summary>Plays a move and waits for the player's next turn, after the move and the robots' answers are logged.</summary>
    void PlayThenAwaitTurn(string button, int robots)
    {
        // The count is taken before the click, so a fast answer cannot slip into it. With 2 stakes
        // logged and one robot, the wait ends at 2 + 1 + 1 = 4, which keeps the turn that is still
        // showing from being taken for the next one.
        var before = Logged;
        Host.Click(button);
        AwaitMyTurn(before + 1 + robots);
    }

    /// <summary>
    /// The button alone could appear before the manager has recorded the look at the cards, so the
    /// wait asks for both.
    /// </summary>
    void AwaitSeen() => Host.RunUntil(() => Host.TryFind("Chaal") is { ActiveInHierarchy: true } && Table.hasSeen, 10f, "the own cards seen");

    /// <summary>
    /// Builds the exact text of a stake message: plus is "1" for a doubled stake and "0" for a
    /// plain one. The bot field is "1" because these hands are played against robots.
    /// </summary>
    string Chaal(string plus) =>
        $"{{\"user_id\":\"{Me}\",\"plus\":\"{plus}\",\"bot\":\"1\",\"token\":\"{Token}\"}}";

    /// <summary>
    /// Follows one hand from the lobby tile to the payout, so each step relies on the state left by
    /// the one before: blind double, look, seen chaal, show, then the next start.
    /// </summary>
    [Fact]
    public void From_the_tile_a_blind_double_a_seen_chaal_and_a_show_play_a_hand_and_the_next_one_deals()
    {
        Dealer("robots", new JsonObject { ["count"] = 1 });
        // Ace, king and queen of one suit are dealt on purpose, so the label checked further down
        // must be PURE SEQUENCE whatever the robot holds.
        Dealer("hand", new JsonObject { ["user"] = Me, ["cards"] = new JsonArray("RPA", "RPK", "RPQ") });
        Preferences.SetString("Gettpboot", "10");
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 2"));
        Host.RunFor(0.5f);
        Host.Click(Tile("teen_patti"));
        Host.RunUntil(() => Active == TeenPattiScene.Name, 20f, "the teen patti table");
        AwaitHand();
        Assert.Equal($"{{\"user_id\":\"{Me}\",\"token\":\"{Token}\",\"boot_value\":\"10\"}}", Socket.Sent("get-table")[0]);
        Assert.StartsWith("#" + Table.lastStatus!.active_game_id + "     Teen Patti    10", Host.Find("TableLine").GetComponent<TextLabel>()!.Text);

        AwaitMyTurn();
        Assert.True(Host.Find("Blind2x").ActiveInHierarchy);
        // Waiting for one robot answer as well means the log already holds the player's own stake
        // when it is searched below.
        PlayThenAwaitTurn("Blind2x", robots: 1);
        Assert.Equal(Chaal("1"), Socket.Sent("chaal")[0]);
        Assert.Contains(Table.lastStatus!.game_log!, l => l.user_id == Me && l.plus == "1" && l.seen == "0");

        Host.Click("See");
        AwaitSeen();
        // The label comes up after the cards have been shown, hence a wait of its own. The panel
        // starts inactive, so the lookup has to include inactive objects.
        Host.RunUntil(() => Host.Find("HandLabelPanel", includeInactive: true).ActiveSelf, 10f, "the hand's label");
        Assert.Equal("PURE SEQUENCE", Host.Find("HandLabel").GetComponent<TextLabel>()!.Text);
        Assert.Equal(["rpa", "rpk", "rpq"], Table.myCards);

        PlayThenAwaitTurn("Chaal", robots: 1);
        // Index 1 is the second stake of the hand. Its plus is "0" although the first one was
        // doubled, so the flag belongs to a single move and does not carry over.
        Assert.Equal(Chaal("0"), Socket.Sent("chaal")[1]);
        Assert.True(Host.Find("Show").ActiveInHierarchy);
        Host.Click("Show");
        Host.RunUntil(() => Host.Find("ShowPanel", includeInactive: true).ActiveSelf, 10f, "the show panel");
        var winner = Table.lastStatus!.winner_user_id;
        Assert.False(string.IsNullOrEmpty(winner));
        // The manager empties its coin list as the pot goes to the winner, which makes an empty
        // list the sign that the payout has been drawn.
        Host.RunUntil(() => Table.coins.Count == 0, 10f, "the pot moved to the winner");
        // The first start-game opened the hand just played, so the second one is the request for
        // the next.
        Host.RunUntil(() => Socket.Sent("start-game").Count >= 2, 15f, "the next hand asked for");
        Host.RunUntil(() => Table.lastStatus is { game_status: 1 } s && s.active_game_id != Table.lastStatus.active_game_id || Table.handStartSeen, 15f, "the next hand");
        // The shown wallet is compared with the server's own figure, not with a sum worked out
        // here, so stakes and winnings must both have reached the label.
        Assert.Equal(Sync(() => Server.WalletOf(Me)), Table.ownWallet!.Text);
    }

    /// <summary>
    /// Two robots are needed so that one side show can be refused and another still be asked in the
    /// same hand.
    /// </summary>
    [Fact]
    public void A_side_show_asked_of_the_player_is_refused_then_accepted_and_the_weaker_hand_packs()
    {
        Dealer("robots", new JsonObject { ["count"] = 2 });
        Dealer("hand", new JsonObject { ["user"] = Me, ["cards"] = new JsonArray("RPA", "BLA", "RSA") });
        // The dealer is told to aim two side shows at the player, one for each answer the test
        // gives.
        Dealer("sideshow", new JsonObject { ["user"] = Me, ["count"] = 2 });
        SitAs(Me);
        AwaitHand();
        AwaitMyTurn();
        Host.Click("See");
        AwaitSeen();
        // The player's stake passes the turn on, and only then can a robot ask for a side show.
        Host.Click("Chaal");
        Host.RunUntil(() => Host.Find("SideShowPrompt", includeInactive: true).ActiveSelf, 15f, "the first side-show prompt");
        Host.Click("Refuse");
        Host.RunUntil(() => Socket.Sent("do-slide-show").Count == 1, 5f, "the refusal");
        // Type "0" is the refusal. Checking just the end of the message leaves out the slide id,
        // which the server picks.
        Assert.EndsWith("\"type\":\"0\"}", Socket.Sent("do-slide-show")[0]);
        // The next robot asks at its own turn, before the player's.
        Host.RunUntil(() => !Host.Find("SideShowPrompt", includeInactive: true).ActiveSelf, 5f, "the prompt closed");
        Host.RunUntil(() => Host.Find("SideShowPrompt", includeInactive: true).ActiveSelf, 15f, "the second side-show prompt");
        Host.Click("Accept");
        Host.RunUntil(() => Table.lastStatus?.game_users?.Count(u => u.packed == "1") == 1, 10f, "the weaker hand packed");
        // Three aces beat anything: the asker packed, and the player saw the asker's cards.
        Assert.True(Table.hasSeen);
        // Seat 0 is the player, so it is skipped. A card object has a colon in its name once it
        // shows a face, so three such names on another seat mean its hand was turned over.
        Assert.Contains(Table.seats.Skip(1), s => s.cards.All(c => c.Object.Name.Contains(':')));
    }

    /// <summary>
    /// The three cases refuse at different stages but must end alike: a toast, one leave-table, the
    /// lobby and a closed socket.
    /// </summary>
    [Theory]
    // How the visit is refused: the join (wallet below the boot), the start, or a chaal.
    [InlineData("join", "below")]
    [InlineData("start-game", TeenPattiSocketManager.InsufficientCoins)]
    [InlineData("chaal", TeenPattiSocketManager.InsufficientCoins)]
    public void A_refusal_toasts_and_the_table_leaves_for_the_lobby(string refused, string toast)
    {
        Dealer("robots", new JsonObject { ["count"] = 1 });
        // A wallet of 5.00 is under the boot of 10 that SitAs stores by default, so the server
        // turns the join down by itself, with no scripted refusal.
        if (refused == "join") Sync(() => Server.SetAccount(Me, new Dictionary<string, string> { ["wallet"] = "5.00" }));
        if (refused == "start-game") Dealer("refuse", new JsonObject { ["event"] = "start-game" });
        if (refused == "chaal") Dealer("refuse", new JsonObject { ["event"] = "chaal" });
        // The scene is opened directly and not from the lobby, so an empty HomePage is registered
        // to give the table somewhere to go.
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        SitAs(Me);
        if (refused == "chaal")
        {
            AwaitMyTurn();
            Host.Click("Blind");
        }
        Host.RunUntil(() => ToastText is { } t && t.Contains(toast, StringComparison.OrdinalIgnoreCase), 15f, "the refusal's toast");
        Host.RunUntil(() => Socket.Sent("leave-table").Count == 1, 5f, "the leave");
        Host.RunUntil(() => Active == "HomePage", 6f, "the lobby");
        Assert.True(Socket.IsClosed);
    }

    [Fact]
    public void A_turn_the_server_times_out_packs_the_player_who_stays_at_the_table()
    {
        // Replaces the 30-second turn from the constructor with 2 seconds. It must be set before
        // sitting down so that the first hand uses it.
        Dealer("timing", new JsonObject { ["set"] = new JsonObject { ["turnMs"] = 2000 } });
        Dealer("robots", new JsonObject { ["count"] = 2 });
        SitAs(Me);
        AwaitHand();
        AwaitMyTurn();
        Host.RunUntil(() => Table.lastStatus?.game_users?.FirstOrDefault(u => u.user_id == Me)?.packed == "1", 10f, "the time-out's pack");
        Assert.True(Table.seats[0].packedLook!.ActiveSelf);
        // Two further seconds pass so that a leave triggered late by the pack would still be
        // caught.
        Host.RunFor(2f);
        Assert.Empty(Socket.Sent("leave-table"));
        Assert.Equal(TeenPattiScene.Name, Active);
    }

    /// <summary>
    /// Covers two connection troubles in one visit: first a lost transport that recovers, then a
    /// leave whose answer is dropped.
    /// </summary>
    [Fact]
    public void A_leave_the_server_never_answers_goes_home_after_three_seconds_and_a_dropped_transport_rejoins_first()
    {
        Dealer("robots", new JsonObject { ["count"] = 1 });
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        SitAs(Me);
        AwaitHand();
        Dealer("socket", new JsonObject { ["user"] = Me, ["mode"] = "transport" });
        // The count reaches two on the same recorder, so the rejoin is sent through the socket
        // object already in use.
        Host.RunUntil(() => Socket.Sent("get-table").Count == 2, 15f, "the rejoin");
        Host.RunUntil(() => !Host.Find("Reconnect", includeInactive: true).ActiveSelf, 5f, "the overlay gone");
        Assert.NotNull(Sync(() => Server.TeenPatti("table?user=" + Me)).GetProperty("table").GetProperty("seats").ValueKind);

        Dealer("answer", new JsonObject { ["event"] = "leave-table", ["mode"] = "drop" });
        // The status after the leave would send the player home by itself: only the grace time may do it here.
        Sync(() => Server.SetFault("/api/game/status", FaultMode.Status, status: 500, host: "admin"));
        Preferences.SetString("create", "create");
        Host.Click("Back");
        Host.RunUntil(() => Socket.Sent("leave-table").Count == 1, 3f, "the leave");
        // The clock is read when the leave has gone out, not at the click, because the grace time
        // runs from the message.
        var sent = Host.Now;
        Assert.False(Preferences.HasKey("create"));
        Host.RunUntil(() => Active == "HomePage", 6f, "the lobby");
        // The window allows for the polling of the waits around the three seconds: under 2.8 the
        // table would have gone early, over 4.5 something else would have sent the player home.
        Assert.InRange(Host.Now - sent, 2.8, 4.5);
        Assert.True(Socket.IsClosed);
    }

    /// <summary>
    /// Opens the table in three ways one after another, going back to the lobby in between, so
    /// hand-over keys left by one visit would show up in the next.
    /// </summary>
    [Fact]
    public void A_list_row_a_private_table_joined_by_another_player_and_a_custom_table_each_open_the_table()
    {
        OpenLobbyAs(Me);
        Host.LoadScene(TeenPattiPrivateScene.Name);
        Host.Step();
        Host.Click("TablesTab");
        Host.RunUntil(() => Host.TryFind("Row:50.00") is not null, 10f, "the list's rows");
        Host.Click(Host.Find("Row:50.00").Find("Play")!);
        AwaitTableOpened("the listed table");
        // The boot comes from the server's table detail, which shows that the row's value was used
        // and not merely sent.
        Host.RunUntil(() => Table.lastStatus?.table_detail?.boot_value == "50.00", 10f, "the boot's table");
        Assert.EndsWith("\"boot_value\":\"50.00\"}", Socket.Sent("get-table")[0]);
        Host.Click("Back");
        Host.RunUntil(() => Active == "HomePage", 8f, "the lobby");

        Host.LoadScene(TeenPattiPrivateScene.Name);
        Host.Step();
        Host.Click("BootInput");
        Host.Type("20");
        Host.Click("Create");
        AwaitTableOpened("the private table");
        var code = Preferences.GetString("table_id");
        Assert.Equal(6, code.Length);
        // The create key, together with the six-character table id, is what the panel hands to the
        // table scene; both must still be there while the player sits.
        Assert.Equal("create", Preferences.GetString("create"));
        Host.RunUntil(() => Table.tableId == code, 10f, "the private table joined");

        // Another player joins with the code from a client of their own.
        var (other, otherToken) = Sync(() => Server.SignIn("1003"));
        var joined = Sync(() => TableLink.FormPoster(Server.AdminUrl + "api/game/join_table",
            [new("user_id", other), new("token", otherToken), new("table_id", code)]));
        Assert.Equal(200, JsonDocument.Parse(joined).RootElement.GetProperty("code").GetInt32());

        Host.Click("Back");
        Host.RunUntil(() => Active == "HomePage", 8f, "the lobby");
        // Leaving removes both keys. If they stayed, the next table opened would find the private
        // table's hand-over still waiting.
        Assert.False(Preferences.HasKey("create") || Preferences.HasKey("table_id"));

        Host.LoadScene(TeenPattiPrivateScene.Name);
        Host.Step();
        Host.Click("CustomTab");
        Host.Step();
        Host.Click("CustomBootInput");
        Host.Type("15");
        Host.Click("CustomCreate");
        AwaitTableOpened("the custom table");
        // Either spelling of the amount is accepted, since what matters is the boot's value and
        // not its decimals.
        Host.RunUntil(() => Table.lastStatus?.table_detail?.boot_value is "15" or "15.00", 10f, "the custom boot");
    }

    /// <summary>
    /// Uses TPSocketManager on a bare canvas in place of the full table scene, with the preferences
    /// written by hand because SitAs would load the other scene.
    /// </summary>
    [Fact]
    public void The_smaller_controller_joins_lays_the_player_first_and_never_starts_a_hand()
    {
        Dealer("robots", new JsonObject { ["count"] = 2 });
        var (id, token) = Sync(() => Server.SignIn(Me));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.SetString("name", "Asha");
        Preferences.SetString("Gettpboot", "10");
        Host.Runtime.Scenes.Register("TPCheck", _ =>
        {
            var canvas = Vantora.Foundation.Ui.Canvas("Canvas");
            TPSocketManager.Lay(canvas);
        });
        Host.LoadScene("TPCheck");
        Host.Step();
        var manager = Host.Find("TPSocketManager").GetComponent<TPSocketManager>()!;
        Host.RunUntil(() => manager.lastStatus is not null, 15f, "a status");
        Assert.Equal(id, manager.timers[0].id);
        // Three occupied seats are the player and the two robots; the remaining seats must stay
        // free.
        Assert.Equal(3, manager.seats.Count(s => s.Occupied));
        Host.RunFor(2f);
        Assert.Empty(Socket.Sent("start-game"));
    }
}
