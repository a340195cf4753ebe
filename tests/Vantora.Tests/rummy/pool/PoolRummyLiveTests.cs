/*
 * Plays pool rummy between the client under test and a bare second socket, checking what the
 * client shows against what the server records. The constructor prepares accounts, server timings
 * and preferences. OpenPool must run next, because it builds the scene objects and waits for the
 * table reply that the tests then read. SecondPlayer fills the other seat, which is what moves a
 * table from waiting to the deal. Pool, PoolTable and WalletOf reach the server's control routes,
 * so a test can force a score or a dropped connection and read back the outcome.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.PoolTable;

/// <summary>
/// The pool table against the local server's pool dealer: the client under test and a second player on a socket of
/// its own, robots off, over real Socket.IO and HTTP.
/// </summary>
[Collection("Runtime")]
public sealed class PoolRummyLiveTests : LiveTableTestBase
{
    readonly RecordingSeats _poolSeats = new(2);
    /// <summary>
    /// Collects the client's sockets from the factory and the second player's from SecondPlayer, so
    /// that Dispose can close those still open.
    /// </summary>
    readonly List<ITableSocket> _poolSockets = new();
    readonly string _other;
    readonly string _otherToken;
    PoolRummyConnection _pool = null!;
    TextLabel _join = null!;
    TextLabel _message = null!;

    public PoolRummyLiveTests()
    {
        (_other, _otherToken) = Sync(() => Server.SignIn(DemoAccount.NoMoney.Mobile));
        // Starts the second account from a known 100.00, which the payout checks use as its base:
        // 110 after a win, 90 after a loss.
        ControlRoute("account", new JsonObject { ["id"] = _other, ["set"] = new JsonObject { ["wallet"] = "100.00", ["unutilized_wallet"] = "100.00" } });
        Pool("robots", new JsonObject { ["on"] = false });
        Pool("timing", new JsonObject { ["set"] = new JsonObject { ["waitMs"] = 6000, ["robotMs"] = 300, ["nextGameMs"] = 60000 } });
        // The table choice is read from preferences: two players, a boot of 10, table id 11.
        // SecondPlayer sends the same three values, so changing one side alone would have the
        // players asking for different tables.
        Preferences.SetString("Getpoolplayer", "2");
        Preferences.SetString("Getpoolboot", "10");
        Preferences.SetString("Getpooltableid", "11");
        new SceneObject("SceneLoader").AddComponent<Rondel.SceneLoader>();
        // Must be in place before OpenPool adds the connection component. The policy matches the
        // one SecondPlayer uses, and the list keeps hold of sockets the test never sees directly.
        PoolRummyConnection.SocketFactory = (host, ns) =>
        {
            var socket = new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f));
            _poolSockets.Add(socket);
            return socket;
        };
    }

    public override void Dispose()
    {
        foreach (var socket in _poolSockets) if (!socket.IsClosed) socket.Close();
        // The factory is static and outlives the test, so a plain one goes back; otherwise later
        // connections would still be added to this instance's list.
        PoolRummyConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    /// <summary>
    /// Writes the variant into the caller's own body object before sending it, so each route called
    /// through here acts on the pool dealer.
    /// </summary>
    static JsonElement Pool(string route, JsonObject body)
    {
        body["variant"] = "pool";
        return Rummy(route, body);
    }

    JsonElement PoolTable(string user) => Rummy($"table?variant=pool&user={user}", null).GetProperty("table");

    /// <summary>
    /// The wallet arrives as text and is parsed with the invariant culture, so "100.00" reads the
    /// same on a machine that uses a decimal comma. An unknown id throws in First.
    /// </summary>
    decimal WalletOf(string id) => decimal.Parse(ControlRoute("accounts", null).GetProperty("accounts").EnumerateArray()
        .First(a => a.GetProperty("id").GetString() == id).GetProperty("wallet").GetString()!, System.Globalization.CultureInfo.InvariantCulture);

    void OpenPool()
    {
        Host.Runtime.BindToCurrentThread();
        var manager = new SceneObject("Manager");
        var connectionObject = new SceneObject("PoolRummyConnection", manager);
        connectionObject.AddComponent<GameSelection>();
        var panel = new SceneObject("JoinPanel");
        _join = new SceneObject("JoinText", panel).AddComponent<TextLabel>();
        _message = new SceneObject("WaitMessage", panel).AddComponent<TextLabel>();
        _message.Text = "Get ready";
        _pool = connectionObject.AddComponent<PoolRummyConnection>();
        // The hand, seats and labels are assigned before RunUntil steps the runtime, so they are
        // in place by the time the reply is handled.
        _pool.GameMgr = _hand;
        _pool.Seats = _poolSeats;
        _pool.join = _join;
        _pool.join2 = panel;
        Host.RunUntil(() => _pool.socketResponse is not null, 15f, "the get-table reply");
        Assert.Equal(200, _pool.socketResponse!.code);
    }

    /// <summary>The second player: a socket of its own that asks for the same pool table.</summary>
    ITableSocket SecondPlayer()
    {
        var socket = new TableSocket(Server.SocketUrl, "/rummy_pool", new ReconnectPolicy(20, 300, 1000, 0.5f));
        _poolSockets.Add(socket);
        var seated = false;
        // Registered before Connect, so the reply cannot arrive while nobody listens for it.
        socket.On("get-table", _ => seated = true);
        socket.OnConnected(() => socket.Emit("get-table", new PointRummyTableData
        {
            user_id = _other, token = _otherToken, no_of_players = "2", boot_value = "10", id = "11",
        }));
        socket.Connect();
        Host.RunUntil(() => seated, 15f, "the second player's seat");
        return socket;
    }

    [Fact]
    public void Two_players_meet_counting_waits_deal_and_a_set_score_ends_the_pool_with_the_pot_paid()
    {
        // With the server's wait timer off, the client counts by itself, which is why two seconds
        // of running take the label from 60 to 58.
        Pool("waitTimer", new JsonObject { ["on"] = false });
        var myWallet = WalletOf(_me);
        OpenPool();
        Host.RunUntil(() => _join.Text == "60" && _message.Text == "Waiting for other players", 15f, "the no-players wait");
        Host.RunFor(2f);
        Assert.Equal("58", _join.Text);

        var other = SecondPlayer();
        Host.RunUntil(() => _join.Text == "8", 15f, "the get-ready countdown");
        Assert.Equal("Get ready", _message.Text);
        // Accepts either sign, because the deal may arrive before a poll catches the short-lived
        // text.
        Host.RunUntil(() => _join.Text == "Lets Start!!!" || _pool.isgamestarted, 15f, "the end of the get-ready count");
        Host.RunUntil(() => _pool.isgamestarted && _pool.handGameId != "", 20f, "the deal");
        Assert.True(_pool.tableHasPlayed);
        // The boot of 10 has already left the wallet when the cards are dealt; the payout below is
        // measured from the balance before it.
        Assert.Equal(myWallet - 10m, WalletOf(_me));

        // Whoever is in turn reaches the limit with a pack of 20 and is out: the other takes both boots.
        var turn = PoolTable(_me).GetProperty("game").GetProperty("turn").GetString()!;
        // A score of 90 plus 20 for the pack makes 110, enough to put the player out in a single
        // move.
        Pool("score", new JsonObject { ["user"] = turn, ["score"] = 90 });
        if (turn == _me) _pool.API_CALL_pack_game();
        else other.Emit("pack-game", new GamePackData { user_id = _other, token = _otherToken, json = "[]" });
        // Status is polled on the server rather than on the client, so the wallets are read only
        // after the game has its results.
        Host.RunUntil(() => PoolTable(_me).GetProperty("game").GetProperty("status").GetInt32() == 2, 15f, "the results");
        var winner = turn == _me ? _other : _me;
        var loser = turn == _me ? _me : _other;
        // The winner pays 10 and receives the pot of 20, a net gain of 10; the loser is down by
        // the boot alone. The base is 100 for the second account and the balance read at the start
        // for the client's.
        Assert.Equal((winner == _me ? myWallet : 100m) + 10m, WalletOf(winner));
        Assert.Equal((loser == _me ? myWallet : 100m) - 10m, WalletOf(loser));
    }

    [Fact]
    public void With_the_wait_timer_on_its_first_push_stops_the_local_waits_for_good()
    {
        OpenPool();
        Host.RunUntil(() => _join.Text == "60", 15f, "the no-players wait");
        SecondPlayer();
        Host.RunUntil(() => _pool.serverWaitTimer, 15f, "the server's wait timer");
        Assert.Equal("Waiting for players", _message.Text);
        // Idle shows that the client's own countdown has stopped, not merely that its text was
        // overwritten by the server's message.
        Assert.Equal(PlayerWaits.State.Idle, _pool.Waits.Current);
        Host.RunUntil(() => _pool.isgamestarted, 20f, "the deal");
    }

    [Fact]
    public void A_dropped_transport_rejoins_the_same_pool_table()
    {
        Pool("waitTimer", new JsonObject { ["on"] = false });
        OpenPool();
        var tableId = _pool.socketResponse!.table_data![0].table_id;
        Pool("socket", new JsonObject { ["user"] = _me, ["mode"] = "transport" });
        // The rejoin has to be seen starting first: the old response already carries this table
        // id, so the next wait alone would pass before the drop was noticed.
        Host.RunUntil(() => _pool.rejoining, 15f, "the reconnect");
        Host.RunUntil(() => !_pool.rejoining && _pool.socketResponse?.table_data?[0].table_id == tableId, 15f, "the same table again");
        Assert.Equal(tableId, PoolTable(_me).GetProperty("table_id").GetString());
    }
}
