/*
 * Plays rounds of the flat roulette from the lobby against a local server and checks the screen,
 * the server's record of bets and the posted forms against each other. The constructor sets the
 * server's timing and wraps each real socket in a recorder, OpenTable leads to a fresh open round,
 * Force sets the coming number, and WatchRoundEnd observes the spin, the blinks and the win. Force
 * and the bets come after OpenTable because it skips through rounds first. Board keys and server
 * values differ: key 45 is kept as 44, and key 37, which is 00, as -1.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette2D;

namespace Vantora.Tests.Wheels.Roulette2D;

/// <summary>The flat roulette against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class Roulette2DLiveTests : LobbyTestBase
{
    const string Me = "1001";
    const string Ns = "/roulette";
    readonly List<RecordingSocket> _sockets = new();

    public Roulette2DLiveTests()
    {
        // The pause of 15000 ms is longer than the 12.6 s that OpenTable waits after the closing
        // status, which leaves room for its own skip to open the next round.
        Sync(() => Server.Betting("timing", new JsonObject
        {
            ["namespace"] = Ns,
            ["set"] = new JsonObject { ["openSeconds"] = 17, ["tickMs"] = 700, ["pauseMs"] = 15000 },
        }));
        Sync(() => Server.Betting("seed", new JsonObject { ["namespace"] = Ns, ["seed"] = 37 }));
        // The player tries the flat table: its keys are board indexes.
        Sync(() => Server.Betting("roulette-table", new JsonObject { ["user_id"] = Me, ["table"] = "2d" }));
        RouletteSocket.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            lock (_sockets) _sockets.Add(socket);
            return socket;
        };
    }

    public override void Dispose()
    {
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    Roulette2DManager Table => Host.Find("Manager").GetComponent<Roulette2DManager>()!;
    SceneObject Area(int key) => Table.amount_button[key].Object;

    void OpenTable()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 3"));
        Host.RunFor(0.5f);
        Host.Click(Tile("fun_rolette"));
        Host.RunUntil(() => Active == Roulette2DScene.Name, 15f, "the flat roulette");
        // A missing loader also counts as finished: only an instance whose loading is true keeps
        // the wait going.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var exit = Host.Find("Canvas/Exit");
        // The hit test returns the exit button only once nothing covers it, which shows that the
        // loading window has gone; earlier clicks would not reach the table.
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(exit)) == exit, 10f, "the loading window to close");
        Host.RunUntil(() => Table.RouletteData is not null, 20f, "the first status");
        // A fresh round, opened once the table has played out the one it joined, so the test has its whole countdown.
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "close" }));
        Host.RunUntil(() => Table.RouletteData?.Round is { status: "1" }, 10f, "the closing status");
        var closed = Host.Now;
        // At rest means three things at once: more than 12.6 s since the close, no rolling wheel
        // and no coins left. Opening the next round earlier would mix its start with the play-out
        // of the last.
        Host.RunUntil(() => Host.Now - closed > 12.6 && !Table.isWheelRolling && Table.instantiated_coins.Count == 0, 40f, "the table at rest");
        Assert.All(Table.coin_button, c => Assert.False(c.Interactable));
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "open" }));
        Host.RunUntil(() => Table.RouletteData?.Round is { status: "0" } && Table.timertext!.Text == "0 : 17", 20f, "a fresh open round");
        // Its first tick turns the chips on.
        Assert.All(Table.coin_button, c => Assert.True(c.Interactable));
    }

    /// <summary>
    /// now is set so that the number counts for the round already open; the tests call this after
    /// OpenTable and expect the result in that same round.
    /// </summary>
    void Force(string number) => Sync(() => Server.Betting("results", new JsonObject
    {
        ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["number"] = number }),
    }));

    /// <summary>The open round's bets of the player on the server, as (kept key, amount).</summary>
    List<(string Bet, string Amount)> ServerBets()
    {
        var reply = Sync(() => Server.Betting("table?namespace=" + Uri.EscapeDataString(Ns)));
        var round = reply.GetProperty("tables")[0].GetProperty("round");
        // A player without bets may have no entry in the round, which gives an empty list here and
        // not an error.
        if (!round.GetProperty("bets").TryGetProperty(Me, out var mine)) return new();
        return mine.EnumerateArray().Select(b => (b.GetProperty("bet").GetString()!, b.GetProperty("amount").GetString()!)).ToList();
    }

    /// <summary>
    /// Runs through the round's end until the shown win is reset, counting spins and the rises of one highlight, and
    /// noting the win shown and how long it stayed.
    /// </summary>
    (int Spins, int Blinks, string? Win, double WinSeconds) WatchRoundEnd(string highlight)
    {
        // rolling and lit hold the state of the previous poll, so a spin or a blink is counted on
        // the change from off to on, however many polls it lasts.
        var spins = 0;
        var blinks = 0;
        var rolling = false;
        var lit = false;
        string? win = null;
        double shownAt = 0, resetAt = 0;
        var light = Table.win.Single(w => w.Name == highlight);
        Host.RunUntil(() =>
        {
            if (Table.isWheelRolling && !rolling) spins++;
            rolling = Table.isWheelRolling;
            if (light.ActiveSelf && !lit) blinks++;
            lit = light.ActiveSelf;
            var text = Table.winningText!.Text;
            // The first text other than 0 is taken as the win, so the label has to read 0 on
            // entry; a round without a win would never meet the end condition.
            if (win is null && text != "0")
            {
                win = text;
                shownAt = Host.Now;
            }
            if (win is not null && resetAt == 0 && text == "0") resetAt = Host.Now;
            // The reset alone is not the end: the highlight must have risen five times and gone
            // dark, and the coins must be cleared. A sixth blink before that would be counted and
            // fail the callers' check for 5.
            return resetAt > 0 && blinks >= 5 && !light.ActiveSelf && Table.instantiated_coins.Count == 0;
        }, 40f, "the round's end");
        return (spins, blinks, win, resetAt - shownAt);
    }

    [Fact]
    public void Two_bets_are_debited_the_countdown_stops_them_at_10_and_a_forced_17_lands_blinks_and_shows_the_win()
    {
        OpenTable();
        Force("17");
        Sync(() => Server.Betting("repeat_closing", new JsonObject { ["namespace"] = Ns, ["times"] = 3 }));
        // Key 45 is red, value 44, and key 17 is the number itself. Two chips of 10 take the
        // wallet from 125.50 to 105.50.
        Host.Click(Area(45));
        Host.Click(Area(17));
        Host.RunUntil(() => Table.instantiated_coins.Count == 2 && Table.total_text!.Text == "20", 10f, "two coins");
        Assert.Equal("105.50", Preferences.GetString("wallet"));
        Assert.Equal("105.50", Table.UserWalletText!.Text);
        Assert.Equal(new[] { ("17", "10.00"), ("44", "10.00") }, ServerBets().OrderBy(b => b.Bet));
        var bet = Sync(() => Server.LastRequest("//api/Roulette/place_bet"))!;
        Assert.Equal(new[] { "user_id", "token", "game_id", "bet", "amount" }, bet.Fields);
        Assert.StartsWith("application/x-www-form-urlencoded", bet.ContentType);
        // The last request belongs to the click on 17, because that area was clicked second.
        Assert.Equal(("17", "10"), (bet.Values["bet"], bet.Values["amount"]));
        // Each coin sits at its area's anchor, half a chip's size, labelled with the amount.
        var coin = Table.instantiated_coins[0];
        Assert.Same(Area(45), coin.Parent);
        Assert.Equal(0.5f, coin.Transform.LocalScale.X);
        Assert.Equal("10", coin.GetChild(0).GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text);
        Assert.True(Table.isZoom);

        Host.RunUntil(() => Table.timertext!.Text == "0 : 16", 15f, "16 left");
        Assert.False(Table.isStopBet);
        Host.RunUntil(() => Table.timertext!.Text == "0 : 15", 5f, "15 left");
        Assert.True(Table.isTimerAnim);
        Host.RunUntil(() => Table.timertext!.Text == "0 : 11", 5f, "11 left");
        Assert.False(Table.isStopBet);
        // Bets are still open at 11 and stop at 10, so the click on key 5 below must add nothing
        // to the two bets.
        Host.RunUntil(() => Table.timertext!.Text == "0 : 10", 5f, "10 left");
        Assert.True(Table.isStopBet);
        Assert.False(Table.isZoom);
        Assert.Equal(Roulette2DScene.BoardZoomOut, Table.mainBoardAnim!.CurrentState);
        Host.Click(Area(5));
        Host.RunUntil(() => Table.timertext!.Text == "0 : 9", 5f, "9 left");
        Assert.False(Table.timerImage!.Object.ActiveSelf);
        // A tick has passed since that click, so a bet posted by it would have had time to reach
        // the server.
        Assert.Equal(2, ServerBets().Count);

        // The house sends the closing status three times: one spin, five blinks.
        var (spins, blinks, win, seconds) = WatchRoundEnd("17");
        Assert.Equal((1, 5), (spins, blinks));
        Assert.Equal(Table.wheel!.positions[17], Table.wheel.ball!.Angle);
        Assert.Equal("17", Table.lastwinningpredictiontext[0].Text);
        // 10 on 17 returns 370; red loses.
        Assert.Equal("370", win);
        Assert.InRange(seconds, 2.9, 3.2);
        Assert.Equal(new[] { "user_id", "token", "game_id" }, Sync(() => Server.LastRequest("//api/roulette/get_result"))!.Fields);
        // The forms carry the session token; the log never does.
        var token = Preferences.GetString("token");
        lock (LogLines) Assert.DoesNotContain(LogLines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_coin_counts_the_posted_chip_a_406_leaves_none_cancel_refunds_and_a_forced_00_lands_on_00()
    {
        Sync(() => Server.SetAccount(Me, new Dictionary<string, string>
        {
            ["unutilized_wallet"] = "2510.00", ["winning_wallet"] = "0.00", ["bonus_wallet"] = "0.00", ["wallet"] = "2510.00",
        }));
        OpenTable();
        // The reply comes late; the chip changed meanwhile does not change what was bet.
        Sync(() => Server.Betting("hold_result", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["ms"] = 800, ["kind"] = "bet" }));
        // The held reply and the chip change have to overlap: 0.1 s after the click the chip goes
        // to 50, while the reply to the bet of 10 is held for 800 ms. The coin, the total and the
        // server must all still say 10.
        Host.Click(Area(RouletteBets.DoubleZero));
        Host.RunFor(0.1f);
        Host.Click(Table.coin_button[2].Object);
        Assert.Equal(50, Table.bet_amount);
        Host.RunUntil(() => Table.instantiated_coins.Count == 1, 10f, "the held coin");
        Assert.Equal("10", Table.total_text!.Text);
        Assert.Equal("10", Table.instantiated_coins[0].GetChild(0).GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text);
        Assert.Equal(new[] { ("-1", "10.00") }, ServerBets());

        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["code"] = 406, ["message"] = "Refused" }));
        Host.Click(Area(38));
        // A refusal brings no coin to wait for, so a fixed second passes before the coin count and
        // the total are found unchanged.
        Host.RunFor(1f);
        Assert.Single(Table.instantiated_coins);
        Assert.Equal("10", Table.total_text.Text);

        Host.Click(Host.Find("Canvas/Cancel"));
        Host.RunUntil(() => Table.instantiated_coins.Count == 0 && Table.total_text.Text == "0", 10f, "the cancel");
        // The label shows 2510.00 in short form, 2.51 thousand as 2.5k, so the exact refund is
        // proved by the stored wallet text that follows.
        Assert.Equal("2.5k", Table.UserWalletText!.Text);
        Assert.Equal("2510.00", Preferences.GetString("wallet"));
        Assert.Empty(ServerBets());

        // The chip was left at 50 above; going back to the first one makes both bets 10 again.
        Host.Click(Table.coin_button[0].Object);
        Force("00");
        Host.Click(Area(RouletteBets.DoubleZero));
        // The earlier refusal covered a single request: the same key is accepted now.
        Host.Click(Area(38));
        Host.RunUntil(() => Table.instantiated_coins.Count == 2, 10f, "two coins");
        // The flat table's 37 is 00 and its 38 the first dozen, kept by their 3D values.
        Assert.Equal(new[] { ("-1", "10.00"), ("37", "10.00") }, ServerBets().OrderBy(b => b.Bet));

        var (spins, blinks, win, _) = WatchRoundEnd("00");
        Assert.Equal((1, 5), (spins, blinks));
        Assert.Equal(Table.wheel!.positions[RouletteBets.DoubleZero], Table.wheel.ball!.Angle);
        Assert.Equal("00", Table.lastwinningpredictiontext[0].Text);
        Assert.Equal(Roulette2DManager.HistoryGreen, Table.lastwinningpredictiontext[0].Color);
        // 10 on 00 returns 370; the dozen loses.
        Assert.Equal("370", win);

        // Taken before leaving, so the check after the scene change looks at the table's own
        // socket.
        var socket = _sockets[^1];
        Host.Click(Host.Find("Canvas/Exit"));
        Host.RunUntil(() => Active == HomePageScene.Name, 15f, "the lobby");
        Assert.True(socket.IsClosed);
    }
}
