using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>
/// What every live betting table test sets up: short house rounds, every table socket recorded (and closed after
/// the test, so no reconnect outlives it), and the way from the lobby into a table until its loading is over.
/// </summary>
public abstract class BettingLiveTestBase : LobbyTestBase
{
    protected const string Me = "1001";
    /// <summary>Every socket the table opened, in order.</summary>
    protected readonly List<RecordingSocket> _sockets = new();

    public override void Dispose()
    {
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    /// <summary>Rounds of <paramref name="openSeconds"/> ticking each half second, the draw seeded where given, and the
    /// current round ended so the table opens on a fresh one.</summary>
    protected static void ShortRounds(string ns, int pauseMs, int? seed = null, int openSeconds = 8, int tickMs = 500)
    {
        Sync(() => Server.Betting("timing", new JsonObject
        {
            ["namespace"] = ns,
            ["set"] = new JsonObject { ["openSeconds"] = openSeconds, ["tickMs"] = tickMs, ["pauseMs"] = pauseMs },
        }));
        if (seed is { } s) Sync(() => Server.Betting("seed", new JsonObject { ["namespace"] = ns, ["seed"] = s }));
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = ns, ["to"] = "close" }));
    }

    /// <summary>A table's socket factory: the real socket, quick to reconnect, recorded.</summary>
    protected ITableSocket RecordedSocket(string host, string ns)
    {
        var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
        lock (_sockets) _sockets.Add(socket);
        return socket;
    }

    /// <summary>Signs in, opens the lobby tab (where the tile is not on the first one) and taps the table's tile.</summary>
    protected void OpenTable(string? tab, string tile, string scene, string what)
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        if (tab is not null)
        {
            Host.Click(Host.Find(tab));
            Host.RunFor(0.5f);
        }
        Host.Click(Tile(tile));
        Host.RunUntil(() => Active == scene, 15f, what);
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var back = Host.Find("Canvas/Header/Back");
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 10f, "the loading window to close");
    }
}

/// <summary>A live test of a table on the timed round: its manager, and the wait for an open round.</summary>
public abstract class BettingLiveTestBase<TStatus, TManager> : BettingLiveTestBase
    where TStatus : class, IBettingStatus, new()
    where TManager : TimedBettingTable<TStatus>
{
    /// <summary>For a test that sets the rounds of each table it opens itself.</summary>
    protected BettingLiveTestBase() => TimedBettingTable<TStatus>.SocketFactory = RecordedSocket;

    protected BettingLiveTestBase(string ns, int pauseMs, int? seed = null, int openSeconds = 8) : this() =>
        ShortRounds(ns, pauseMs, seed, openSeconds);

    protected TManager Table => Host.Find("Manager").GetComponent<TManager>()!;

    /// <summary>Waits for a round other than <paramref name="after"/> that is open, has started and shows at least
    /// <paramref name="seconds"/> left; answers its id.</summary>
    protected string OpenRound(int seconds = 5, string? after = null)
    {
        Host.RunUntil(() => Table.RBdata is IBettingStatus s && s.RoundStatus == "0" && s.RoundId != after
            && Table.Round.gamestart && int.TryParse(Table.timertext!.Text, out var left) && left >= seconds, 40f, "an open round");
        return ((IBettingStatus)Table.RBdata!).RoundId!;
    }
}
