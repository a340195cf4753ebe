/*
 * Plays one long scenario through the real client UI while steering the game server with named
 * commands. The constructor fixes the round timing and crash points and installs a recording
 * socket factory; Open must then bring the client to a waiting round before any bet. From there
 * the single test clicks buttons, pumps the host until a condition holds, and compares what the
 * client shows with the state the server reports. Its steps share one session, so later ones
 * depend on the bets, round ids and wallet left by earlier ones.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Aviator;

namespace Vantora.Tests.Wheels.Aviator;

/// <summary>The crash game against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class AviatorLiveTests : LobbyTestBase
{
    const string Me = "1001";
    readonly List<RecordingSocket> _sockets = new();

    public AviatorLiveTests()
    {
        // A 30 s countdown leaves room to place and cancel bets before take-off; TakeOff skips
        // whatever remains of it.
        Sync(() => Server.Aviator("timing", new JsonObject
        {
            ["set"] = new JsonObject { ["countdownSeconds"] = 30, ["tickMs"] = 500, ["pauseMs"] = 200 },
        }));
        // Fixed crash points make the crash text predictable: the assertions below expect "1.50x",
        // and the cash-out range ends at 1.5 times the stake.
        Sync(() => Server.Aviator("crash", new JsonObject { ["crashes"] = new JsonArray("1.50", "1.50", "1.50") }));
        // The factory is static and has to be in place before Open creates the manager's
        // connection. Wrapping the real socket keeps the traffic live while its emits are recorded
        // for the reconnect step.
        AviatorManager.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            lock (_sockets) _sockets.Add(socket);
            return socket;
        };
    }

    public override void Dispose()
    {
        // Sockets still open are closed before the base class tears down the host and server they
        // talk to.
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    /// <summary>
    /// Looked up again on each access, so no reference is held from before the scene was opened.
    /// </summary>
    AviatorManager Av => Host.Find("Manager").GetComponent<AviatorManager>()!;

    JsonElement State() => Sync(() => Server.Aviator("state?user=" + Me));

    JsonElement House() => State().GetProperty("house");

    /// <summary>
    /// Filters by round id, since the house's list can hold bets of more than one round. A refunded
    /// bet drops out of this list, which the cancel step relies on.
    /// </summary>
    List<JsonElement> Bets(string gameId) =>
        House().GetProperty("bets").EnumerateArray().Where(b => b.GetProperty("game_id").GetString() == gameId).ToList();

    void Open()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 4"));
        Host.RunFor(0.5f);
        Host.Click(Tile("Aviator"));
        Host.RunUntil(() => Active == AviatorScene.Name, 15f, "the aviator scene");
        // The pattern also holds when there is no loader instance at all, so a missing loader
        // counts as finished.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var back = Host.Find("Canvas/Header/Back");
        // A hit test that returns the back button proves nothing covers it any more; until then a
        // click could land on the loading window instead.
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 10f, "the loading window to close");
        // Client and house must agree on the same waiting round, otherwise a bet could be placed
        // against an id that is already over.
        Host.RunUntil(() => Av.game_id != "" && House().GetProperty("phase").GetString() == "waiting"
            && House().GetProperty("game_id").GetString() == Av.game_id, 15f, "a waiting round");
    }

    /// <summary>
    /// Ends the countdown on the server, then waits for the client to notice, so callers can use
    /// the flight controls at once.
    /// </summary>
    void TakeOff()
    {
        Sync(() => Server.Aviator("skip", new JsonObject { ["to"] = "takeoff" }));
        Host.RunUntil(() => Av.game_start, 10f, "the take-off");
    }

    /// <summary>
    /// False for a null component as well as for one hidden through itself or a parent.
    /// </summary>
    static bool Shown(Component? c) => c is { Object.ActiveInHierarchy: true };

    [Fact]
    public void A_round_with_both_panels_cash_out_refusal_loss_auto_bets_cancels_and_a_reconnect()
    {
        Open();
        var first = Av.game_id;
        Av.panel2.bet_text!.Text = "20";
        Host.Click(Av.panel1.bet_button!.Object);
        Host.RunUntil(() => Av.is_bet, 10f, "panel 1's bet");
        Host.Click(Av.panel2.bet_button!.Object);
        Host.RunUntil(() => Av.is_bet2, 10f, "panel 2's bet");
        Assert.Equal("115.50", Av.panel1.coins_text!.Text);
        Assert.Equal(AviatorManager.BetPlacedStatus, Av.panel1.bet_placed_text!.Text);
        Assert.Equal(2, Bets(first).Count);

        TakeOff();
        var texts = new List<string>();
        // Collects the multiplier text only when it differs from the last one, so four entries
        // mean three visible changes. Waiting for Clock.Started keeps out text shown before the
        // flight.
        Host.RunUntil(() =>
        {
            if (Av.Clock.Started && (texts.Count == 0 || texts[^1] != Av.amount!.Text)) texts.Add(Av.amount!.Text);
            return texts.Count >= 4;
        }, 10f, "the multiplier moving");
        Assert.Equal("1.00x", texts[0]);
        Assert.True(Shown(Av.panel1.redeem) && Shown(Av.panel2.redeem) && !Shown(Av.panel1.bet_button));

        // A refused cash-out gives the bet back; the retry is paid once, at the house's multiplier.
        Sync(() => Server.Aviator("refuse", new JsonObject { ["which"] = "redeem", ["message"] = "Try again" }));
        Host.Click(Av.panel1.redeem!.Object);
        Host.RunUntil(() => ToastText == "Try again", 10f, "the refusal");
        // The button must be visible again before the retry, or the second click would have
        // nothing to hit.
        Host.RunUntil(() => Shown(Av.panel1.redeem) && Av.is_bet, 5f, "the cash-out back");
        Host.Click(Av.panel1.redeem!.Object);
        Host.RunUntil(() => ToastText?.StartsWith("Congratulation you win ") == true, 10f, "the cash-out");
        var win = ToastText!["Congratulation you win ".Length..];
        // Destroyed or inactive labels may still be children, so they are left out before exactly
        // one is demanded.
        var floating = Av.panel1.floatParent!.Children.Where(c => !c.IsDestroyed && c.ActiveSelf).ToList();
        Assert.Equal("+" + win, Assert.Single(floating).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.Equal(Color.Green, floating[0].GetChild(0).GetComponent<TextLabel>()!.Color);
        // Two cash-out clicks were made, yet one bet of the round is marked paid: the refused
        // attempt paid nothing and panel 2's bet is still open.
        Assert.Single(Bets(first), b => b.GetProperty("paid").GetBoolean());
        // Panel 1 staked 10 and the round ends at 1.50, so the payout lies between 10 × 1.00 and
        // 10 × 1.50.
        Assert.InRange(decimal.Parse(win, System.Globalization.CultureInfo.InvariantCulture), 10m, 15m);
        Host.RunUntil(() => Preferences.GetString("wallet") == State().GetProperty("wallet").GetString(), 10f, "the wallet as the server says");

        // Auto-bets on both panels; panel 2 loses at 1.50 without a toast.
        Host.Click(Av.BetToggle!.Object);
        Host.Click(Av.BetOneToggle!.Object);
        Assert.True(Av.BetToggle.IsOn && Av.BetOneToggle.IsOn);
        Host.RunUntil(() => !Av.game_start, 15f, "the crash");
        Assert.Equal("1.50x", Av.amount!.Text);
        Assert.NotEqual(AviatorManager.BlastLostToast, ToastText);
        // Read without another wait: by the time game_start turns false, the manager must already
        // hold the next round's id.
        var second = Av.game_id;
        Assert.NotEqual(first, second);
        Host.RunUntil(() => Bets(second).Count == 2 && Av.is_bet && Av.is_bet2, 10f, "two auto-bets on the new id");
        // A second click turns the toggles off, leaving the two bets in place for the cancel
        // steps.
        Host.Click(Av.BetToggle!.Object);
        Host.Click(Av.BetOneToggle!.Object);

        // Lists after the crash: one set of rows each, the count as the reply's.
        Host.RunUntil(() => Av.flightView!.history!.all_history is not null, 10f, "the bet list");
        // The wait above covers only all_history; this extra second lets the player's own list and
        // the rows arrive before they are counted.
        Host.RunFor(1f);
        var history = Av.flightView!.history!;
        Assert.Equal(history.all_history!.game_data!.Count, history.allParent!.Children.Count(c => !c.IsDestroyed));
        Assert.Equal(history.all_history.game_data.Count.ToString(), history.all_bet_amount!.Text);
        Assert.Equal(history.my_history!.game_data!.Count, history.myParent!.Children.Count(c => !c.IsDestroyed));
        Assert.Equal("1.50x", history.last_blasts[0].Text);

        // A cancel before take-off is refunded.
        var walletBefore = decimal.Parse(State().GetProperty("wallet").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Host.RunUntil(() => Shown(Av.panel1.cancel), 5f, "the cancel button");
        Host.Click(Av.panel1.cancel!.Object);
        Host.RunUntil(() => Bets(second).Count == 1, 10f, "the refund");
        // The cancelled stake was 10, and decimal keeps the comparison exact to the cent.
        Assert.Equal(walletBefore + 10, decimal.Parse(State().GetProperty("wallet").GetString()!, System.Globalization.CultureInfo.InvariantCulture));

        // A cancel refused after take-off brings the cash-out back.
        var kept = Av.bet_id2;
        Sync(() => Server.Aviator("refuse", new JsonObject { ["which"] = "cancel", ["message"] = "Round already started" }));
        // Holding the reply for 800 ms keeps the cancel pending while TakeOff runs. Without it the
        // refusal could arrive before the flight starts, and the late case would go untested.
        Sync(() => Server.Aviator("hold", new JsonObject { ["which"] = "cancel", ["ms"] = 800 }));
        Host.Click(Av.panel2.cancel!.Object);
        TakeOff();
        Host.RunUntil(() => Shown(Av.panel2.redeem) && Av.is_bet2, 10f, "the cash-out back after the refused cancel");
        // The same bet id must survive, because the restored cash-out button still refers to that
        // bet.
        Assert.Equal(kept, Av.bet_id2);

        // A bet during the flight: id 0, the status line for 2 s.
        Host.Click(Av.panel1.bet_button!.Object);
        Host.RunUntil(() => Shown(Av.panel1.bet_placed_text) && Av.panel1.bet_placed_text!.Text == AviatorManager.WaitNextRoundStatus, 10f, "the status line");
        // Just past the 2 s for which the status line stays up.
        Host.RunFor(2.05f);
        Assert.False(Shown(Av.panel1.bet_placed_text));

        // The controller's own strip: the last crashes, labels beyond them kept.
        var own = Enumerable.Range(0, 12).Select(i => new SceneObject("own " + i).AddComponent<TextLabel>()).ToList();
        // The dash marks a label as untouched, so a label cleared by mistake would show up in the
        // check below.
        foreach (var l in own) l.Text = "-";
        Av.last_blasts.AddRange(own);
        var details = Av.GetHistoryDetails();
        // IsCompleted is also true for a failed task, so the label check that follows is what
        // proves the result.
        Host.RunUntil(() => details.IsCompleted, 10f, "the crash list");
        Assert.Equal(["1.50x", "-"], own.Take(2).Select(l => l.Text)); // one round has crashed so far

        // A dropped transport reconnects and asks for the phase again.
        var socket = _sockets[^1];
        // Counted before the drop, so the Game emit from the first connection cannot satisfy the
        // wait. The reconnect has to happen inside this same socket object, since only its emits
        // are watched.
        var asked = socket.Emits.Count(e => e.Event == "Game");
        Sync(() => Server.Aviator("socket", new JsonObject { ["mode"] = "transport" }));
        Host.RunUntil(() => socket.Emits.Count(e => e.Event == "Game") > asked, 15f, "the Game emit after the reconnect");
    }
}
