/*
 * Plays the server-timed slot through two full rounds against a local server, one with a bet and
 * one without, and then reads the first round back from the lobby's history. The constructor
 * shortens the server's round and wraps each real socket in a recorder, so the test can wait for
 * the connection and close what is left open. Once the round runs, waiting goes through
 * RunRealtime, because server and reels both follow real seconds. The steps depend on each other:
 * the result is fixed before the bet, and the history row exists only because that bet was made.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Rondel;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots;

/// <summary>The server-timed slot against the local server's round, over real HTTP and Socket.IO.</summary>
[Collection("Runtime")]
public sealed class TimedSlotLiveTests : LobbyTestBase
{
    const string Me = "1001";
    const string Ns = "/slot_game";
    readonly List<RecordingSocket> _sockets = new();

    public TimedSlotLiveTests()
    {
        // Betting is open for 4 s, and the 11 s pause leaves time for the reels to stop and for
        // the lines and the win pop-up to be seen before the next opening hides them.
        Sync(() => Server.Betting("timing", new JsonObject
        {
            ["namespace"] = Ns,
            ["set"] = new JsonObject { ["openSeconds"] = 4, ["tickMs"] = 1000, ["pauseMs"] = 11000 },
        }));
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "close" }));
        SlotSocketIOManager.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            lock (_sockets) _sockets.Add(socket);
            return socket;
        };
    }

    public override void Dispose()
    {
        // Sockets the scene has already closed are skipped. The rest are closed before the base
        // class is torn down, so no connection outlives the test.
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    SlotManager Manager => Host.Find("Manager").GetComponent<SlotManager>()!;

    /// <summary>Frames paced to the wall clock: the server's round runs on real seconds, and so do the reels.</summary>
    void RunRealtime(Func<bool> condition, float seconds, string what)
    {
        var wall = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds returns at
        // once. A condition that is not met in time throws with its description.
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Still waiting after {seconds} s for {what}.");
            Host.Step();
            // Without the pause, frames would be stepped far faster than the server's clock moves.
            Thread.Sleep(15);
        }
    }

    [Fact]
    public void A_bet_turns_the_reels_onto_the_servers_grid_lights_its_lines_and_shows_the_win_then_a_round_without_a_bet_spins_for_show()
    {
        OpenLobbyAs(Me);
        Host.LoadScene(TimedSlotScene.Name);
        Host.RunUntil(() => _sockets.Count == 1 && _sockets[0].IsConnected, 10f, "the socket");
        var m = Manager;
        // At least 3 s must remain, so that fixing the result and placing the bet both happen
        // before the round closes.
        RunRealtime(() => m.online && m.showstop!.ActiveSelf && int.TryParse(m.timertext!.Text, out var left) && left >= 3, 30f, "an open round");
        Assert.Equal(SlotManager.PlaceBetText, m.stoptext!.Text);
        Assert.True(m.BetButton!.Interactable);
        // Fixes the result while betting is still open: one row each of A, B and C, so every reel
        // shows the same column and the win is known in advance.
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["grid"] = "AAAAABBBBBCCCCC" }),
        }));

        // Read right before the click, because the length of the spin is worked out from the
        // seconds that are left.
        var left = int.Parse(m.timertext!.Text);
        Host.Click(m.BetButton.Object);
        // The stake of 20 is taken from 125.50, leaving 105.50.
        RunRealtime(() => Preferences.GetString("wallet") == "105.50", 10f, "the bet's wallet");
        Assert.Equal("105.50", m.UserWalletText!.Text);
        Assert.Equal("20", m.BetAmount!.Text);
        Assert.False(m.BetButton.Interactable);
        var reels = m.slotController!.slotGroupsBeh;
        Assert.All(reels, r => Assert.True(r.IsRotating));
        // The reels turn for the rest of the betting time plus 5 s, give or take 10 %: with 4 s
        // left that is 9 s, so 8.1 to 9.9. They therefore stop about 5 s after the close.
        var (lo, hi) = SlotController.MainRotationBounds(left + 5, 10, 0);
        Assert.All(reels, r => Assert.InRange(r.LastMainRotation, lo, hi));

        RunRealtime(() => !m.online, 10f, "the close");
        RunRealtime(() => reels.All(r => !r.IsRotating), 15f, "the reels to stop");
        // Bottom to top each reel shows its column's rows 2, 1, 0: C, B, A.
        Assert.All(reels, r => Assert.Equal(new[] { 3, 2, 1 }, r.Visible()));
        RunRealtime(() => m.Lines.Any(l => l.ActiveSelf), 8f, "the server's lines");
        Assert.Equal(new[] { "1", "4", "7" }, m.Lines.Where(l => l.ActiveSelf).Select(l => l.Name));
        RunRealtime(() => m.WinPopup!.ActiveSelf, 10f, "the win pop-up");
        // The three rows pay 10, 15 and 25, together 50, times the stake of 20. Added to 105.50
        // this gives the wallet of 1105.50.
        Assert.Equal("1000", m.winPopupText!.Text);
        Assert.Equal("1000", m.WinWalletText!.Text);
        Assert.Equal("1105.50", Preferences.GetString("wallet"));
        Assert.Equal("1105.50", m.UserWalletText.Text);
        // The kit counted its own coins for the same lines (its cycle may end after the result); the wallet stays the server's.
        RunRealtime(() => !m.slotController.slotsRunned, 5f, "the kit's win count");
        Assert.Equal("1105.50", Preferences.GetString("wallet"));
        Assert.Equal(1000, m.slotController.lastWinCoins);

        // The next round: no bet, the reels turn 5 s for show and no result is shown.
        RunRealtime(() => m.online, 20f, "the next round");
        // The opening of a new round has to hide the pop-up of the previous one.
        Assert.False(m.WinPopup!.ActiveSelf);
        RunRealtime(() => !m.online, 10f, "its close");
        Assert.All(reels, r => Assert.InRange(r.LastMainRotation, 4.5, 5.5));
        RunRealtime(() => reels.All(r => !r.IsRotating), 10f, "the show spin");
        // Runs on well after the reels have stopped, so that a result wrongly shown late would be
        // noticed.
        Host.RunFor(6f);
        Assert.False(m.WinPopup.ActiveSelf);
        Assert.False(m.LosePopup!.ActiveSelf);
        Assert.Equal("1105.50", Preferences.GetString("wallet"));

        // Back in the lobby, the slot tab of the history shows the round: 20 staked, 980 gained, a win of 1000.
        Host.Click(Host.Find("BackButton"));
        AwaitLobby();
        Host.Click(Host.Find("HistoryButton"));
        var panel = Host.Runtime.Scenes.FindAll<Vantora.Platform.History.GameHistory>(includeInactive: true).Single();
        Host.RunUntil(() => panel.GameTitle!.Text == "Andar Bahar", 10f, "the history panel");
        Host.RunFor(0.3f);
        var tab = panel.m_allChild.Single(t => t.Name == "slot");
        // Position 1 is the top of the list and 0 the bottom. The fifth of nine tabs has index 4
        // and gives 1 - 4 / 8 = 0.5. The tab must be scrolled into view, and the layout needs the
        // two frames, before it can be clicked.
        panel.m_Gameselection!.NormalizedPosition = new System.Numerics.Vector2(0, 1f - (float)tab.SiblingIndex / (tab.Parent!.ChildCount - 1));
        Host.Steps(2);
        Host.Click(tab);
        string Cell(int i) => panel.myhistoryobjects[0].GetChild(i).GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text;
        // The row count is tested before the cell is read, because the cell comes from the first
        // row and there is none until the reply has arrived.
        Host.RunUntil(() => panel.GameTitle!.Text == "Slot Games" && panel.myhistoryobjects.Count(r => !r.IsDestroyed) > 0 && Cell(2) == "20.00", 10f, "the slot rows");
        Assert.Equal("980.00 (1000.00)", Cell(3));
    }
}
