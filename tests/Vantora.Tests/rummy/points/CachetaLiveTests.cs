/*
 * Runs a real table connection against the local server, with recorders in place of the hand, the
 * seats and the first-turn overlay. The abstract base resets the server, signs the player in,
 * stores the settings and installs a socket factory; Open then creates the connection, and Dealt
 * and MyTurn pump frames until the game reaches the wanted point, normally in that order. Tests
 * compare what the recorders and sockets captured with the server's own view, read over control
 * routes. The socket factory is static and the server instance is shared, so teardown restores
 * both. The push test class does its own setup and cleanup without that base.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.PointsTable;

/// <summary>
/// A points table against the local server's dealer, over real Socket.IO and HTTP, with the hand controller's
/// stand-in: the signed-in player, short clocks, the table's sockets recorded, and the control routes.
/// </summary>
public abstract class LiveTableTestBase : AppTestBase
{
    /// <summary>
    /// Static, so tests share one client and its connections; the token goes on the request, not on
    /// the client.
    /// </summary>
    static readonly HttpClient Control = new() { Timeout = TimeSpan.FromSeconds(30) };

    protected readonly RecordingHand _hand = new();
    protected readonly RecordingSeats _seats = new(2);
    protected readonly RecordingFirstTurnDraw _overlay = new();
    protected readonly List<RecordingSocket> _sockets = new();
    protected readonly string _me;
    protected readonly string _token;
    protected int _homeLoads;
    /// <summary>
    /// Null until Open has run, so helpers that use it, such as MyTurn, need Open first.
    /// </summary>
    protected CachetaConnection _table = null!;

    protected static LocalServer Server => LocalServer.Instance;

    /// <summary>
    /// The order matters: the reset comes first because it would undo the later steps, and the
    /// sign-in must precede the preferences that store its id and token. The silence limit is
    /// optional and is handed on to the socket; null leaves the choice to TableSocket.
    /// </summary>
    protected LiveTableTestBase(TimeSpan? silenceLimit = null)
    {
        Sync(Server.Reset);
        (_me, _token) = Sync(() => Server.SignIn(DemoAccount.Player.Mobile));
        Rummy("timing", new JsonObject { ["set"] = new JsonObject { ["waitMs"] = 1500, ["robotMs"] = 300, ["nextGameMs"] = 20000 } });
        Configuration.Use(NetTestSettings.For(Server.AdminUrl, Server.SocketUrl, Server.ApiKey));
        Preferences.SetString("id", _me);
        Preferences.SetString("token", _token);
        Preferences.SetString("Getpointboot", "4.00");
        Preferences.SetString("Getpointplayer", "2");
        Host.Runtime.Scenes.Register("HomePage", _ => _homeLoads++);
        // Wraps a real TableSocket, so traffic is genuine but recorded. The list keeps the sockets
        // for Dispose and shows whether a second one was ever made.
        CachetaConnection.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f), silenceLimit: silenceLimit));
            _sockets.Add(socket);
            return socket;
        };
    }

    /// <summary>
    /// Sockets are closed while the runtime still exists. The static factory is put back, or later
    /// tests would get sockets recorded into this instance's list, and the server is reset last,
    /// once the client side is down.
    /// </summary>
    public override void Dispose()
    {
        foreach (var socket in _sockets) socket.Close();
        CachetaConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
        Sync(Server.Reset);
    }

    /// <summary>
    /// Task.Run moves the work to the thread pool, so its continuations do not need the calling
    /// thread, which is blocked here; waiting directly could deadlock under a synchronization
    /// context. GetResult rethrows the original exception instead of an AggregateException.
    /// </summary>
    protected static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    protected static void Sync(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    protected static JsonElement Rummy(string route, JsonObject? body) => ControlRoute("rummy/" + route, body);

    /// <summary>One test control route: a GET without a body, otherwise a POST of it; the reply must be code 200.</summary>
    protected static JsonElement ControlRoute(string route, JsonObject? body)
    {
        return Sync(async () =>
        {
            using var request = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, Server.AdminUrl + "__control/" + route);
            request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
            if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            using var response = await Control.SendAsync(request);
            // Clone detaches the element from its JsonDocument, so callers can keep reading it
            // after the document is gone.
            var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
            Assert.Equal(200, reply.GetProperty("code").GetInt32());
            return reply;
        });
    }

    /// <summary>
    /// The result is a JSON null when the player sits at no table; the leaving tests wait for
    /// exactly that, while ServerHand needs a table with a running game.
    /// </summary>
    protected JsonElement ServerTable() => Rummy("table?user=" + _me, null).GetProperty("table");

    /// <summary>The player's cards on the server, sorted.</summary>
    protected List<string> ServerHand() =>
        ServerTable().GetProperty("game").GetProperty("players").EnumerateArray()
            .First(p => p.GetProperty("user_id").GetString() == _me).GetProperty("hand").EnumerateArray()
            .Select(c => c.GetString()!).Order(StringComparer.Ordinal).ToList();

    /// <summary>The cards the hand shows, upper case and sorted as the server lists them.</summary>
    protected List<string> ShownHand() =>
        _hand.Groups.SelectMany(g => g).Where(c => !string.IsNullOrEmpty(c)).Select(c => c!.ToUpperInvariant())
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The newest socket. Indexing fails on an empty list, so use it only after the connection has
    /// asked the factory for one.
    /// </summary>
    protected RecordingSocket Socket => _sockets[^1];

    /// <summary>
    /// Creates the connection under a parent object, which the closing test later destroys. The
    /// recorders are attached before the first frames are pumped here, and the method returns only
    /// once a get-table reply with code 200 has arrived.
    /// </summary>
    protected void Open()
    {
        // The test framework runs the test body under its own context; replies must come back to the frame pump.
        Host.Runtime.BindToCurrentThread();
        _table = new SceneObject("Connection", new SceneObject("Manager")).AddComponent<CachetaConnection>();
        _table.GameMgr = _hand;
        _table.Seats = _seats;
        _table.FirstTurnDraw = _overlay;
        Host.RunUntil(() => _table.socketResponse is not null, 15f, "the get-table reply");
        Assert.Equal(200, _table.socketResponse!.code);
    }

    /// <summary>
    /// Looks only at the current count, so a hand still at 13 passes at once; set the count to 0
    /// before waiting for another deal.
    /// </summary>
    protected void Dealt() => Host.RunUntil(() => _hand.HandCount == 13, 20f, "the dealt hand");

    /// <summary>
    /// Needs both signs, the server's turn naming this player and the hand being unlocked. The 40 s
    /// leave time for an opponent to go first.
    /// </summary>
    protected void MyTurn() => Host.RunUntil(() => _table.currentchaal == _me && _hand.ischaal, 40f, "the own turn");
}

/// <summary>The points table against the local server's dealer, over real Socket.IO and HTTP, with the hand controller's stand-in.</summary>
[Collection("Runtime")]
public sealed class CachetaLiveTests : LiveTableTestBase
{
    [Fact]
    public void Join_wait_overlay_hand_draw_and_discard_go_through_the_real_dealer()
    {
        Open();
        Assert.Equal(_me, _table.socketResponse!.table_data!.First(r => r.user_id == _me).user_id);
        Dealt();

        Assert.True(_table.isgamestarted);
        Assert.NotEmpty(_overlay.Shown);
        Assert.Equal(13, _hand.Groups[0].Count);
        // Compared as raw text, so key order, key names and the absence of spaces are part of the
        // contract with the server.
        Assert.Equal(
            $"{{\"user_id\":\"{_me}\",\"token\":\"{_token}\",\"gameid\":\"{_table.handGameId}\"}}",
            Socket.Sent("my-card")[0]);

        MyTurn();
        _table.API_CALL_get_card();
        Host.RunUntil(() => _hand.Calls.Contains("InatntiateSingleCard placeholderCard"), 10f, "the drawn card");
        Assert.Equal($"{{\"user_id\":\"{_me}\",\"token\":\"{_token}\"}}", Assert.Single(Socket.Sent("get-card")));
        var drawn = _table.askedCard;
        // Accepts a suit code with a rank, such as RP10, or one of JKR1 and JKR2. The case
        // matters: the wire uses capitals, while the hand below holds lower case.
        Assert.Matches("^(RP|BL|RS|BP)(A|[2-9]|10|J|Q|K)$|^JKR[12]$", drawn);
        // The test places the card itself and raises the count from 13 to 14, so the recorded hand
        // matches the state after a draw.
        _hand.Groups[5].Add(drawn.ToLowerInvariant());
        _hand.HandCount = 14;

        // The discard needs its card object and name set before the call. The hand text is also
        // taken beforehand, since it has to equal what the message carries.
        _hand.discardCard = new SceneObject(drawn.ToLowerInvariant());
        _table.Idropped = drawn;
        var text = _table.cardswithme();
        _table.API_CALL_drop_card(drawn);
        Host.RunUntil(() => _hand.dropcardresponse, 10f, "the discard reply");

        // The hand text travels as a JSON string inside the object: its quotes escaped, nothing else.
        var quoted = text.Replace("\"", "\\\"");
        Assert.Equal($"{{\"card\":\"{drawn}\",\"user_id\":\"{_me}\",\"token\":\"{_token}\",\"json\":\"{quoted}\"}}",
            Assert.Single(Socket.Sent("drop-card")));
        Assert.StartsWith("[{\"card_group\":\"", text);
        Assert.Contains($"DiscardAfterONResponse {drawn.ToLowerInvariant()} Discard_Area", _hand.Calls);
        // The reply alone does not prove the move; the server must also show the card first on its
        // open pile.
        Host.RunUntil(() => ServerTable().GetProperty("game").GetProperty("open")[0].GetString() == drawn, 10f, "the card on the open pile");
    }

    [Fact]
    public void An_opponents_draw_flies_to_its_seat_and_a_pack_ends_in_results_countdown_and_the_next_game()
    {
        // When the player has the first turn, the robot's draw waits for it to run out.
        Rummy("timing", new JsonObject { ["set"] = new JsonObject { ["turnMs"] = 8000 } });
        Open();
        Dealt();
        _seats.Timers[0].start = true;
        Host.RunUntil(() => _seats.Calls.Any(c => c.StartsWith("fly 1 from")), 40f, "the robot's draw");

        MyTurn();
        var firstGame = _table.gameID;
        // A robot may have won a game before this one: only what follows the pack counts.
        var startsBefore = Socket.Sent("start-game").Count;
        // Attached only now, so results of a game that ended earlier are not recorded and the
        // first entry belongs to the pack.
        var results = new CountdownRecorder();
        _table.Results = results;
        _table.API_CALL_pack_game();
        Host.RunUntil(() => results.Rows.Count > 0, 20f, "the results");
        Assert.Contains(results.Rows[0], r => r.Label == "Won");
        Assert.Contains(results.Rows[0], r => r.UserId == _me && r.Label == "Dropped");

        // Six texts, from 5 down to 0 inclusive; the next line also fixes their order.
        Host.RunUntil(() => results.Texts.Count == 6, 10f, "the countdown");
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }.Select(s => $"New game starts in {s}!"), results.Texts);
        // The id can be empty between games, so being different from the first id is not enough.
        Host.RunUntil(() => Socket.Sent("start-game").Count == startsBefore + 1 && _table.gameID != "" && _table.gameID != firstGame, 15f, "the next game");
        // Clears the old count, because a hand left at 13 would satisfy Dealt before the new cards
        // arrive.
        _hand.HandCount = 0;
        Dealt();
    }

    /// <summary>
    /// Keeps rows and texts in order of arrival. Hiding does nothing, so the captured results stay
    /// available after the table hides them.
    /// </summary>
    sealed class CountdownRecorder : IRummyResults
    {
        public List<IReadOnlyList<ResultRow>> Rows { get; } = new();
        public List<string> Texts { get; } = new();
        public void ShowResults(IReadOnlyList<ResultRow> rows, string jokername, Func<string, bool> isWild) => Rows.Add(rows);
        public void HideResults() { }
        public void SetCountdownText(string text) => Texts.Add(text);
    }

    [Theory]
    [InlineData("transport")]
    [InlineData("disconnect")]
    public void A_lost_socket_comes_back_to_the_same_table(string mode)
    {
        Open();
        var tableId = _table.socketResponse!.table_data![0].table_id;
        Dealt();
        // The join from Open is already counted, so a reconnect must raise this number by exactly
        // one.
        var connect = Socket.Sent("get-table").Count;

        Rummy("socket", new JsonObject { ["user"] = _me, ["mode"] = mode });
        Host.RunUntil(() => Socket.Sent("get-table").Count == connect + 1, 20f, "the rejoin");
        Host.RunUntil(() => !_table.rejoining && _table.socketResponse?.table_data is { Length: > 0 }, 10f, "the resync");

        Assert.Equal(tableId, _table.socketResponse!.table_data![0].table_id);
        Assert.Equal(tableId, ServerTable().GetProperty("table_id").GetString());
        // The reconnect happens inside the same socket object; a second entry would mean the
        // connection had asked the factory for a replacement.
        Assert.Single(_sockets);
    }

    [Fact]
    public void A_discard_whose_emit_fails_while_the_socket_is_down_comes_back_to_the_hand()
    {
        Open();
        Dealt();
        _hand.discardCard = new SceneObject("pending");
        _hand.discardcardFlag = true;
        Rummy("socket", new JsonObject { ["user"] = _me, ["mode"] = "disconnect" });
        // The server drops the connection asynchronously, so the discard must wait until the
        // client has noticed; otherwise the emit could still succeed.
        Host.RunUntil(() => !Socket.IsConnected, 10f, "the disconnect");

        _table.API_CALL_drop_card("BL9");

        // No frames are pumped between the call and these checks, so the card has to be restored
        // within the call itself, not by a later timeout.
        Assert.False(_table.IsDropeCardCalled);
        Assert.False(_hand.discardcardFlag);
        Assert.Contains("RestorePendingDiscard", _hand.Calls);
        Assert.Contains(_hand.Calls, c => c.StartsWith("MoveCardBack pending"));
    }

    [Fact]
    public void A_status_403_leaves_the_table_two_seconds_later()
    {
        Open();
        Dealt();
        // The second sign-in makes the table's stored token stale, so its next status request is
        // answered with a 403.
        Sync(() => Server.SignIn(DemoAccount.Player.Mobile));
        _socket_trigger();

        Host.RunUntil(() => _hand.Calls.Contains("toast You have been TimedOut from the table"), 10f, "the 403");
        var at = Host.Now;
        Host.RunUntil(() => Socket.Sent("leave-table").Count == 1, 5f, "the leave");
        // Measured on the host clock from the frame that showed the toast; the margins around 2 s
        // allow for frame steps.
        Assert.InRange(Host.Now - at, 1.9, 2.3);
    }

    /// <summary>
    /// Asks for the status directly and touches no socket, despite its name.
    /// </summary>
    void _socket_trigger() => _table.API_CALL_status(_table.gameID);

    [Fact]
    public void The_leave_button_leaves_closes_once_and_goes_home()
    {
        Open();
        _table.leave();
        Host.RunUntil(() => !_table.in_game, 10f, "the leave reply");
        // Keeps running after the leave reply, so that a second close or a repeated home load
        // would be counted.
        Host.RunFor(3.5f);

        Assert.Equal(1, Socket.Closes);
        Assert.Equal(1, _homeLoads);
        Assert.Equal(JsonValueKind.Null, ServerTable().ValueKind);
    }

    [Fact]
    public void Closing_the_scene_leaves_the_table_and_closes_the_socket_once()
    {
        Open();
        // Destroying the parent takes the connection down with it, as closing a scene does,
        // without going through leave.
        SceneObject.Destroy(_table.Object.Parent);
        Host.Steps(3);
        Host.RunUntil(() => Socket.IsClosed, 10f, "the close");
        Host.RunUntil(() => ServerTable().ValueKind == JsonValueKind.Null, 10f, "the server's leave");
        // The extra time would expose a late second close. Unlike the leave button, this path must
        // not load the home page.
        Host.RunFor(3.5f);

        Assert.Equal(1, Socket.Closes);
        Assert.Equal(0, _homeLoads);
    }
}

/// <summary>
/// Checks that pushed values may arrive in different JSON shapes. It repeats the setup by hand and
/// leaves the socket factory alone, so the table uses an unrecorded socket.
/// </summary>
[Collection("Runtime")]
public sealed class CachetaLivePushTests : AppTestBase
{
    [Theory]
    [InlineData("number")]
    [InlineData("object")]
    public void Pushed_values_as_numbers_or_objects_keep_the_table_running(string shape)
    {
        var server = LocalServer.Instance;
        Task.Run(server.Reset).GetAwaiter().GetResult();
        var (me, token) = Task.Run(() => server.SignIn(DemoAccount.Player.Mobile)).GetAwaiter().GetResult();
        Control(server, "timing", new JsonObject { ["set"] = new JsonObject { ["waitMs"] = 1500, ["robotMs"] = 300 } });
        // Set before the table is created, so the first pushes already have the shape under test.
        Control(server, "push", new JsonObject { ["as"] = shape });
        Configuration.Use(NetTestSettings.For(server.AdminUrl, server.SocketUrl, server.ApiKey));
        Preferences.SetString("id", me);
        Preferences.SetString("token", token);
        Preferences.SetString("Getpointboot", "4.00");
        Preferences.SetString("Getpointplayer", "2");
        var hand = new RecordingHand();
        Host.Runtime.BindToCurrentThread();
        var table = new SceneObject("Connection", new SceneObject("Manager")).AddComponent<CachetaConnection>();
        table.GameMgr = hand;
        table.Seats = new RecordingSeats(2);
        try
        {
            Host.RunUntil(() => hand.HandCount == 13, 20f, "the dealt hand");
            Host.RunUntil(() => table.timerTicks > 0, 10f, "a turn timer push");
            // The value is checked only for plain numbers; for objects it is enough that the deal
            // and a timer tick get through.
            if (shape == "number") Assert.InRange(table.chaaltimer, 0, 30);
        }
        finally
        {
            // Runs even when a wait fails. The socket is closed before the shared server is reset,
            // and the null check covers a connection that never made one.
            table.Socket?.Close();
            Task.Run(server.Reset).GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Sends one setting with a client of its own. It checks the HTTP status only, whereas
    /// ControlRoute checks the code inside the reply body.
    /// </summary>
    static void Control(LocalServer server, string route, JsonObject body)
    {
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.AdminUrl + "__control/rummy/" + route)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("Token", server.ApiKey);
        using var response = Task.Run(() => client.SendAsync(request)).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode);
    }
}
