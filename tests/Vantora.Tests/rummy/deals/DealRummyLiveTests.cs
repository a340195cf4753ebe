/*
 * Plays a series of deals against a robot on a local server, using the real connection over real
 * sockets and HTTP while the hand, the seats and the results only record. The constructor sets the
 * dealer's timings and wraps each new socket so its sent messages can be read. OpenDeals then
 * builds the scene and waits for the get-table reply. From there the tests wait on the table's
 * fields with time limits, act through its API calls, and compare the outcome with the recorded
 * calls and the server's own view of tables and wallets. Dispose closes the sockets and restores
 * the shared factory.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Rummy.DealsTable;

/// <summary>A series of deals against a robot of the local server's deals dealer, over real Socket.IO and HTTP.</summary>
[Collection("Runtime")]
public sealed class DealRummyLiveTests : LiveTableTestBase
{
    readonly RecordingResults _results = new();
    /// <summary>
    /// Holds each socket the factory has made, so sent messages are counted across all of them and
    /// Dispose can close those still open.
    /// </summary>
    readonly List<RecordingSocket> _dealSockets = new();
    DRummyConnection _deals = null!;

    public DealRummyLiveTests()
    {
        // Shortens the robot's moves so a series fits the tests' time limits. The 60000 for
        // dealsNextMs lies well beyond the 25 seconds the series test allows for the second deal.
        Deals("timing", new JsonObject
        {
            ["set"] = new JsonObject { ["waitMs"] = 500, ["robotMs"] = 300, ["poolRobotMs"] = 300, ["dealsNextMs"] = 60000 },
        });
        Deals("waitTimer", new JsonObject { ["on"] = false });
        Preferences.SetString("Getdealid", "21");
        Preferences.SetString("Getdealboot", "10.00");
        Preferences.SetString("Getdealplayer", "2");
        new SceneObject("SceneLoader").AddComponent<Rondel.SceneLoader>();
        // Set before OpenDeals adds the connection, since the component gets its socket through
        // this static factory. The wrapper records while the real TableSocket does the talking.
        DRummyConnection.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            _dealSockets.Add(socket);
            return socket;
        };
    }

    /// <summary>
    /// Open connections would outlive the test and keep the player at the server's table, so they
    /// are closed before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        foreach (var socket in _dealSockets) if (!socket.IsClosed) socket.Close();
        DRummyConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    /// <summary>
    /// Writes the variant into the given body before posting, so the caller's object is changed and
    /// each call needs a body of its own.
    /// </summary>
    static JsonElement Deals(string route, JsonObject body)
    {
        body["variant"] = "deals";
        return Rummy(route, body);
    }

    JsonElement Table() => Rummy($"table?variant=deals&user={_me}", null).GetProperty("table");

    /// <summary>
    /// Reads the balance from the server, not from the client. An unknown id makes First throw, and
    /// the invariant culture keeps "90.00" readable on machines with another decimal sign.
    /// </summary>
    decimal WalletOf(string id) => decimal.Parse(ControlRoute("accounts", null).GetProperty("accounts").EnumerateArray()
        .First(a => a.GetProperty("id").GetString() == id).GetProperty("wallet").GetString()!, CultureInfo.InvariantCulture);

    /// <summary>The table's connection with recording partners, and a points table of the shape the scene gives it.</summary>
    void OpenDeals()
    {
        Host.Runtime.BindToCurrentThread();
        var manager = new SceneObject("Manager");
        var connectionObject = new SceneObject("DRummyConnection", manager);
        connectionObject.AddComponent<GameSelection>();
        // The order of creation fixes the child positions: three parts at 0 to 2, the heads at 3
        // and the content at 4.
        var panel = new SceneObject("showpointpanel");
        for (var i = 0; i < 3; i++) new SceneObject("Part" + i, panel);
        var heads = new SceneObject("Heads", panel);
        for (var i = 0; i < 3; i++) new SceneObject("Head" + i, heads).AddComponent<TextLabel>();
        var content = new SceneObject("pointscontent", panel);
        var row = new SceneObject("Row", content);
        for (var i = 0; i < 3; i++) new SceneObject("Cell" + i, row).AddComponent<TextLabel>();
        // The template row stays inactive, which is how the series test tells it from the rows
        // made for real deals.
        row.SetActive(false);
        panel.SetActive(false);
        // The partners are assigned directly after the component is added, before any frame runs,
        // so the first server reply already finds them.
        _deals = connectionObject.AddComponent<DRummyConnection>();
        _deals.GameMgr = _hand;
        _deals.Seats = _seats;
        _deals.Results = _results;
        (_deals.showpointpanel, _deals.pointscontent, _deals.pointsRowTemplate) = (panel, content, row);
        Host.RunUntil(() => _deals.socketResponse is not null, 15f, "the get-table reply");
        Assert.Equal(200, _deals.socketResponse!.code);
    }

    /// <summary>Waits for the player's turn in the running deal and packs it: the robot wins the deal.</summary>
    void PackOnOwnTurn(string what)
    {
        // Waits for both sides: the server's state must name the player and the hand must have
        // opened the turn. Packing on the first alone could come before the hand is ready.
        Host.RunUntil(() => _deals.currentchaal == _me && _hand.ischaal, 20f, "the own turn in " + what);
        _deals.API_CALL_pack_game();
    }

    [Fact]
    public void A_two_deal_series_counts_down_between_deals_survives_a_dropped_transport_and_ends_on_the_banner()
    {
        // Read before joining, so the boot value of 10 shows as the difference. It is taken once
        // for the series: the balance is 10 lower after the first deal starts and still 10 lower
        // after both deals are lost.
        var wallet = WalletOf(_me);
        OpenDeals();
        Host.RunUntil(() => _deals.handGameId != "", 20f, "the first deal");
        var first = _deals.handGameId;
        Assert.Equal(wallet - 10m, WalletOf(_me));

        PackOnOwnTurn("deal 1");
        Host.RunUntil(() => _results.Shown.Count == 1, 15f, "the first deal's results");
        Assert.Equal(ResultsLook.SeriesGoesOn, _results.Looks[0]);
        // The id has to be set and differ from the first deal's, because it is blank between deals
        // and the old value may still stand when the wait begins.
        Host.RunUntil(() => _deals.handGameId != "" && _deals.handGameId != first, 25f, "the second deal");
        var counts = Enumerable.Range(0, 14).Select(n => $"Next Round starts in {13 - n}!");
        Assert.Equal(counts, _results.Texts.Where(t => t.StartsWith("Next", StringComparison.Ordinal)));

        // A dropped transport in deal 2: the client rejoins the same table and plays on.
        var tableId = _deals.socketResponse!.table_data![0].table_id;
        Deals("socket", new JsonObject { ["user"] = _me, ["mode"] = "transport" });
        // Two waits are needed: rejoining is false before the drop is noticed, so waiting only for
        // false would pass at once without any reconnect.
        Host.RunUntil(() => _deals.rejoining, 15f, "the reconnect");
        Host.RunUntil(() => !_deals.rejoining, 15f, "the state after the rejoin");
        Assert.Equal(tableId, Table().GetProperty("table_id").GetString());

        PackOnOwnTurn("deal 2");
        Host.RunUntil(() => _results.Shown.Count == 2, 15f, "the series' results");
        Assert.Equal(ResultsLook.SeriesOver, _results.Looks[1]);
        Assert.Equal(DRummyConnection.LostBanner, _results.Texts[^1]);
        Assert.Equal(wallet - 10m, WalletOf(_me));
        // Runs longer than the countdown after the series has ended. The single start-game is the
        // one between the two deals; a second would mean the finished series was continued.
        Host.RunFor(15f);
        Assert.Single(_dealSockets.SelectMany(s => s.Sent("start-game")));

        // Both deals in the points table, the own column 20 then 40, opened twice without doubling.
        _deals.showpoints();
        _deals.showpoints();
        Host.Step();
        var rows = _deals.pointscontent!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        // The own player may stand in either column, so both are searched. Each cell shows the
        // running total with the deal's points in brackets: 20 (20) after the first pack, then 20
        // + 20 = 40 (20).
        var ownCells = rows.Select(r => r.GetChild(1).GetComponent<TextLabel>()!.Text).Concat(rows.Select(r => r.GetChild(2).GetComponent<TextLabel>()!.Text));
        Assert.Contains("20 (20)", ownCells);
        Assert.Contains("40 (20)", ownCells);
    }

    /// <summary>
    /// Sends the finish card but never the declare, and leaves the ending to the server, whose
    /// declare time is cut to 600 ms. With the series set to one deal, the wrong declaration also
    /// ends it and brings the lost banner.
    /// </summary>
    [Fact]
    public void A_finish_card_without_a_declare_after_it_is_ended_as_wrong_by_the_server()
    {
        Deals("timing", new JsonObject { ["set"] = new JsonObject { ["declareMs"] = 600 } });
        Deals("deals", new JsonObject { ["count"] = 1 });
        OpenDeals();
        Host.RunUntil(() => _deals.handGameId != "", 20f, "the deal");
        Host.RunUntil(() => _deals.currentchaal == _me && _hand.ischaal, 20f, "the own turn");
        _deals.API_CALL_get_card();
        // The card's name is needed for the drop, so the test waits until the reply to the draw
        // has filled it in.
        Host.RunUntil(() => !string.IsNullOrEmpty(_deals.askedCard), 10f, "the drawn card");
        // The drawn card goes out as the finish card of the thirteen left; the hand's re-check then finds no declare.
        _hand.isdeclared = true;
        _deals.API_CALL_drop_card(_deals.askedCard!.ToUpperInvariant());
        Host.RunUntil(() => _hand.Calls.Any(c => c.StartsWith("DiscardAfterONResponse", StringComparison.Ordinal)), 10f, "the accepted finish card");
        Host.RunUntil(() => _results.Shown.Count == 1, 15f, "the result of the wrong declaration");
        // A wrong declaration counts as a drop of 80 points.
        var mine = _results.Shown[0].Single(r => r.UserId == _me);
        Assert.Equal(("Dropped", "80"), (mine.Label, mine.Score));
        Assert.Empty(_dealSockets.SelectMany(s => s.Sent("declare")));
        Assert.Equal(DRummyConnection.LostBanner, _results.Texts[^1]);
    }
}
