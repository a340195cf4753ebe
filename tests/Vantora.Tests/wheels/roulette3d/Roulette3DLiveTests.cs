/*
 * Plays the 3D roulette end to end: the lobby, the table and a local house talk over a real socket
 * and HTTP, and the checks compare the screen, the stored wallet and the house's own records. The
 * constructor stretches the house's timing so that a test decides when a round opens or closes,
 * through Skip. A test funds the account, opens the table from its tile, waits for the opening
 * banner, then clicks chips and areas. As replies arrive in real time, results are awaited with
 * RunUntil and not read straight after a click. Sockets are recorded so that leaving a table can
 * be checked and leftovers closed.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette3D;

namespace Vantora.Tests.Wheels.Roulette3D;

/// <summary>
/// The 3D roulette against the local house over real Socket.IO and HTTP, opened from its lobby tile; every tap on
/// the cloth goes through the pointer and the camera's ray. The house's rounds are long and moved on by switches.
/// </summary>
[Collection("Runtime")]
public sealed class Roulette3DLiveTests : LobbyTestBase
{
    const string Me = "1001";
    const string Ns = "/roulette";
    /// <summary>
    /// One entry per visit, newest last. The factory and Dispose take the list itself as their
    /// lock.
    /// </summary>
    readonly List<RecordingSocket> _sockets = new();

    public Roulette3DLiveTests()
    {
        // With 400 s open and a 600 s pause, no round should turn over by itself within a test,
        // while ticks still arrive once a second to drive the countdown.
        Sync(() => Server.Betting("timing", new JsonObject
        {
            ["namespace"] = Ns,
            ["set"] = new JsonObject { ["openSeconds"] = 400, ["tickMs"] = 1000, ["pauseMs"] = 600000 },
        }));
        // Wraps a real socket in a recorder, so traffic stays genuine while the tests can still
        // ask whether it was closed.
        RouletteSocket.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            lock (_sockets) _sockets.Add(socket);
            return socket;
        };
    }

    /// <summary>
    /// Closes sockets a test left open before the base class takes down what they depend on. Those
    /// closed by leaving the table are skipped.
    /// </summary>
    public override void Dispose()
    {
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    /// <summary>
    /// Found again on each read, as every visit builds a new scene; a kept reference would point to
    /// the table that was left.
    /// </summary>
    RouletteManager Table => Host.Find("Manager").GetChild(0).GetComponent<RouletteManager>()!;
    BetSpace Area(string name) => Table.cloth!.Area(name)!;

    void Skip(string to) => Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = to }));

    /// <summary>
    /// Puts the whole amount into one part of the wallet and zeroes the others, so the total agrees
    /// with the sum of its parts.
    /// </summary>
    void Fund(string amount) => Sync(() => Server.SetAccount(Me, new Dictionary<string, string>
    {
        ["unutilized_wallet"] = amount, ["winning_wallet"] = "0.00", ["bonus_wallet"] = "0.00", ["wallet"] = amount,
    }));

    /// <summary>A fresh round of the house, then the lobby's tile; returns once the first tick has opened betting.</summary>
    void OpenTable(bool signIn = true)
    {
        // Closing first ends whatever round was running, so the one opened next is fresh and has
        // its full betting time.
        Skip("close");
        Skip("open");
        if (signIn)
        {
            OpenLobbyAs(Me);
            CloseWelcome();
        }
        Host.Click(Host.Find("Tab 3"));
        Host.RunFor(0.5f);
        Host.Click(Tile("roulette"));
        Host.RunUntil(() => Active == Roulette3DScene.Name, 15f, "the 3D table");
        AwaitOpening();
    }

    /// <summary>
    /// Waits for the banner to show and then to leave. The text alone is not enough for the first
    /// wait, since the label could hold it while hidden. Betting must already be allowed while the
    /// banner is still up.
    /// </summary>
    void AwaitOpening()
    {
        Host.RunUntil(() => Table.stoptext?.Text == "PLACE BET" && Table.Stop!.ActiveSelf, 20f, "PLACE BET");
        Assert.True(RouletteManager.canbet);
        Host.RunUntil(() => !Table.Stop!.ActiveSelf, 5f, "the banner to go");
    }

    void Chip(int value) => Host.Click(Host.Find(value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Clicks the projected screen point, so the bet takes the same path as a player's: pointer,
    /// ray, area. The extra frame lets the click take effect before a test reads a toast.
    /// </summary>
    void Tap(string area)
    {
        Host.Click(Table.table!.ScreenPointOf(area));
        Host.Step();
    }

    /// <summary>
    /// Reads the bets as the house holds them, not as the table shows them. A user without bets has
    /// no entry in the round, which gives an empty list and no exception.
    /// </summary>
    List<(string Bet, string Amount)> ServerBets()
    {
        var reply = Sync(() => Server.Betting("table?namespace=" + Uri.EscapeDataString(Ns)));
        var round = reply.GetProperty("tables")[0].GetProperty("round");
        if (!round.GetProperty("bets").TryGetProperty(Me, out var mine)) return new();
        return mine.EnumerateArray().Select(b => (b.GetProperty("bet").GetString()!, b.GetProperty("amount").GetString()!)).ToList();
    }

    /// <summary>Runs until the table has played the round's end through (the 16 s wait, the result and the reset).</summary>
    void AwaitRoundEnd() =>
        Host.RunUntil(() => !Table.GameEnded && !Table.timeshow, 40f, "the round's end");

    [Fact]
    public void Bets_are_debited_guards_and_refusals_speak_and_a_forced_00_rests_in_37_and_wins()
    {
        // The amount is chosen to reach an edge: 3520 - 20 for two chips - 3000 for six large ones
        // leaves 500, exactly the value of the chip tried next.
        Fund("3520.00");
        // Has to be set before the table opens, for the list of played sounds checked at the end.
        Preferences.SetString("sound", "on");
        OpenTable();
        var floats = new List<string>();
        var floatsParent = Table.parentoftext!;

        Chip(10);
        Tap("high17");
        Tap("red");
        // Collects the floating texts at each poll, because a label that has already gone by the
        // end of the wait would be missed.
        Host.RunUntil(() =>
        {
            floats.AddRange(floatsParent.Children.Select(c => c.GetComponent<TextLabel>()!.Text).Where(t => t.Length > 0));
            return Table.total_text!.Text == "Total: 20";
        }, 10f, "two accepted bets");
        Assert.Equal(new[] { "-10" }, floats.Distinct());
        Assert.All(new[] { "high17", "red" }, a => Assert.Single(Area(a).stack!.chips));
        Assert.Equal("3500.00", Preferences.GetString("wallet"));
        Assert.Equal("3500.00", Sync(() => Server.WalletOf(Me)));
        // The house stores bets under its own codes: a straight as its number, red as 44.
        Assert.Equal(new[] { ("17", "10.00"), ("44", "10.00") }, ServerBets().OrderBy(b => b.Bet));
        var form = Sync(() => Server.LastRequest("//api/Roulette/place_bet"))!;
        Assert.Equal(new[] { "user_id", "token", "game_id", "bet", "amount" }, form.Fields);

        // 3000 is allowed on one area, whatever it covers; one chip more is not.
        Chip(500);
        for (var i = 0; i < 6; i++) Tap("1st 12");
        Host.RunUntil(() => Table.total_text!.Text == "Total: 3020", 10f, "six chips of 500");
        Tap("1st 12");
        Assert.Equal("Bet more than 3000 cannot be placed on a single number", ToastText);
        // The wallet (500) is not greater than the chip.
        Tap("high5");
        Assert.Equal("Insufficient Balance", ToastText);
        Assert.Empty(Area("high5").stack!.chips);

        // Refused bets take their chip back and say why; nothing stays staked.
        Chip(10);
        // For each code the house is told to refuse, then the chip is placed and must vanish again
        // with the total unchanged. The destroy flag has to be down before the next pass, or it
        // could take a chip that was not refused.
        foreach (var code in new[] { 402, 204, 406 })
        {
            var message = $"Refused with {code}";
            Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["code"] = code, ["message"] = message }));
            Tap("high5");
            Host.RunUntil(() => ToastText == message, 10f, $"the {code} message");
            Host.RunUntil(() => Area("high5").stack!.chips.Count == 0 && Area("high5").betnum == 0, 5f, $"the chip of {code} taken back");
            Assert.Equal("Total: 3020", Table.total_text!.Text);
            Assert.False(RouletteManager.destroychip);
        }
        // Two chips of 10 and six of 500 make eight; the refused ones left no record.
        Assert.Equal(8, ServerBets().Count);
        // Every bet on the cloth is the server's: the kit's roll, undo and clear have nothing to act on.
        var roul = SceneRoulette._Instance!;
        Assert.All(new[] { roul.rollButton!, roul.undoButton!, roul.clearButton! }, b => Assert.False(b.Interactable));

        Tap("high00");
        Host.RunUntil(() => Table.total_text!.Text == "Total: 3030", 10f, "the bet on 00");
        // The result is fixed before the round is closed, so the closing status already carries
        // it. The house writes 00 as "-1".
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["number"] = "-1" }),
        }));
        Skip("close");
        Host.RunUntil(() => Table.RouletteData?.Round?.status == "1", 10f, "the closing status");
        Tap("high5");
        Assert.Equal("Please Wait For Timer Start", ToastText);

        var camera = Table.table!.Camera.Transform;
        Host.RunUntil(() => System.Numerics.Vector3.Distance(camera.Position, Table.table.CameraController.target!.Position) < 0.01f, 3f, "the camera at the wheel");
        // Both start at -1, a value neither can have once the ball has settled, so a callback that
        // never ran fails the check below.
        var settledIn = -1;
        var queriesAtRest = -1;
        // Counts the result queries at the moment the ball comes to rest. Zero is expected: the
        // win may not be asked for while the ball still moves.
        Table.table.AmericanWheel.ball!.Settled += n =>
        {
            settledIn = n;
            queriesAtRest = Sync(() => Server.Hits("//api/roulette/get_result"));
        };
        // The blink and the popup come and go, perhaps not in the same frame, so each is latched
        // once seen.
        var blinked = false;
        var popup = false;
        Host.RunUntil(() =>
        {
            blinked |= Area("high00").mesh!.Enabled;
            popup |= Table.WinPopup!.ActiveSelf;
            return popup && blinked && ToastText?.StartsWith("congratulation", StringComparison.Ordinal) == true;
        }, 30f, "the win");
        Assert.Equal((RouletteBets.DoubleZero, 0), (settledIn, queriesAtRest));
        // 10 on 00 returns 370; 17, red and the first dozen lose.
        Assert.Equal("congratulation!! You Won 370", ToastText);
        Assert.Equal("370", Table.WinPopupText!.Text);
        var green = new Color(0f, 1f, 0f, 1f);
        Assert.Equal(("00", green), (Table.sequence!.resultText!.Text, Table.sequence.resultText.Color));
        var entry = Table.sequence.historyContent!.Children[0];
        Assert.Equal(("00", green), (entry.Children[0].GetComponent<TextLabel>()!.Text, entry.Children[0].GetComponent<TextLabel>()!.Color));

        Assert.Equal(RouletteManager.RefreshWallet, Table.WinAnimator!.CurrentState);
        // The kit's own win line, in its colour runs, with the local win of the chips on the cloth.
        Assert.Equal("WIN 370.00", Table.sequence.winText!.ShownText);
        // With sound on, the kit counted its chip, spin, bounce and win events, in that order.
        var played = RouletteAudioManager._Instance!.Played;
        Assert.Equal(new[] { RouletteAudioManager.ChipSound, RouletteAudioManager.SpinStart, RouletteAudioManager.BallBounce, RouletteAudioManager.Win },
            played.Distinct());

        AwaitRoundEnd();
        // The profile refresh stores the server's wallet; the strip shows 00 on green.
        Host.RunUntil(() => Preferences.GetString("wallet") == Sync(() => Server.WalletOf(Me)), 10f, "the profile's wallet");
        // The whole account: 3520 less 3030 staked plus 370 won is 860.
        Assert.Equal("860.00", Preferences.GetString("wallet"));
        Assert.Equal("Total: 0", Table.total_text!.Text);
        Assert.Equal("00", Table.lastwinningpredictiontext[0].Text);
        Assert.Equal(Color.Hex("#157F32"), Table.lastwinningpredictiontext[0].Object.Parent!.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Follows one wallet through a repeat and a cancel: 1000 falls to 980 with two bets, to 960
    /// when they are repeated, and returns to 980 on cancelling.
    /// </summary>
    [Fact]
    public void The_next_round_repeats_the_bets_on_their_areas_once_cancel_clears_and_a_visit_left_mid_spin_comes_back_live()
    {
        Fund("1000.00");
        OpenTable();
        Chip(10);
        Tap("high17");
        Tap("high00");
        Host.RunUntil(() => Table.total_text!.Text == "Total: 20", 10f, "two bets");
        // 5 loses both bets, so nothing is paid back and the wallet stays at 980 for the repeat.
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["number"] = "5" }),
        }));
        Skip("close");
        AwaitRoundEnd();
        Assert.All(new[] { "high17", "high00" }, a => Assert.Empty(Area(a).stack!.chips));

        Skip("open");
        AwaitOpening();
        // A held reply: a second press meanwhile already says so.
        Sync(() => Server.Betting("hold_result", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["ms"] = 500, ["kind"] = "repeat" }));
        // The first press is still waiting for its held reply when the second one comes, so the
        // guard must be set on sending and not on the answer. A double press would otherwise stake
        // twice.
        Host.Click(Host.Find("Canvas/Repeat"));
        Host.Step();
        Host.Click(Host.Find("Canvas/Repeat"));
        Assert.Equal("Previous bets already placed", ToastText);
        Host.RunUntil(() => Table.total_text!.Text == "Total: 20", 10f, "the repeat");
        // 00 comes back on its straight area.
        Assert.All(new[] { "high17", "high00" }, a => Assert.Single(Area(a).stack!.chips));
        // The repeated 00 is recorded as "-1" again, so the code survives the way from the house
        // to the cloth and back.
        Assert.Equal(new[] { ("-1", "10.00"), ("17", "10.00") }, ServerBets().OrderBy(b => b.Bet));
        Assert.Equal("960.00", Preferences.GetString("wallet"));
        Host.Click(Host.Find("Canvas/Repeat"));
        Assert.Equal("Previous bets already placed", ToastText);

        Host.Click(Host.Find("Canvas/Cancel"));
        Host.RunUntil(() => Table.total_text!.Text == "Total: 0", 10f, "the cancel");
        // Checks the whole cloth, not just the two areas that had chips.
        Assert.All(Table.cloth!.Areas, a => Assert.Empty(a.stack!.chips));
        Assert.Empty(ServerBets());
        Assert.Equal("980.00", Preferences.GetString("wallet"));

        // Leaving mid-spin closes the socket; the next visit's chips work.
        Tap("red");
        Host.RunUntil(() => Table.total_text!.Text == "Total: 10", 10f, "a bet before the spin");
        Skip("close");
        Host.RunUntil(() => SceneRoulette.GameStarted, 10f, "the spin");
        // Taken before leaving, because the next visit appends its own socket and the last index
        // would then mean that one.
        var socket = _sockets[^1];
        Host.Click(Host.Find("Canvas/Exit"));
        AwaitLobby();
        Assert.True(socket.IsClosed);
        Host.Click(Host.Find("Tab 3"));
        Host.RunFor(0.5f);
        Host.Click(Tile("roulette"));
        Host.RunUntil(() => Active == Roulette3DScene.Name, 15f, "the 3D table again");
        // This visit joins while the round is still closed. Waiting for the status makes sure the
        // table is connected before the house opens the next round.
        Host.RunUntil(() => Table.RouletteData is not null, 10f, "the status");
        Skip("open");
        AwaitOpening();
        Chip(10);
        Tap("high17");
        // The total must be 10 and not 20: the chip left on red in the abandoned round does not
        // carry over.
        Host.RunUntil(() => Table.total_text!.Text == "Total: 10", 10f, "a live chip");
        // Gives any late removal time to happen, so the chip is shown to stay and not just to
        // appear.
        Host.RunFor(1.5f);
        Assert.Single(Area("high17").stack!.chips);
        socket = _sockets[^1];
        Host.Click(Host.Find("Canvas/Exit"));
        Host.RunUntil(() => Active == HomePageScene.Name, 15f, "the lobby");
        Assert.True(socket.IsClosed);
    }
}
