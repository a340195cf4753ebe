/*
 * Plays the slots as a user would, from lobby tile to result, and compares the board on screen,
 * the client's wallet and payout post, and the server's own record. Tests queue the server's wins
 * with `Wins`, start rounds with `Spin` or a direct click, and read the server back with `Spins`.
 * `Open` must come before these rounds, since `Logic` and `FreeSpins` look in the slot's scene.
 * The two sides may differ: the board shows what its pay table can reach, while the server credits
 * the full win.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots;

/// <summary>The server-paid slots against the local server over real HTTP and Socket.IO, each opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class SlotLiveTests : LobbyTestBase
{
    const string Me = "1001";
    const string PayoutPath = "/api/user/slot_payout";
    readonly List<RecordingSocket> _sockets = new();

    public SlotLiveTests()
    {
        SlotSocketIOManager.SocketFactory = (host, ns) =>
        {
            // The real socket runs inside the recorder, so traffic reaches the local server while
            // the test can watch the connection's state.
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

    mainLogic Logic => Host.Find("Manager").GetComponent<mainLogic>()!;
    FreeSpinManager FreeSpins => Host.Find("Manager").GetComponent<FreeSpinManager>()!;

    /// <summary>Opens the slot of a tile with quick, predictable reels: no suspense stops, a seeded board, free spins as asked.</summary>
    void Open(string switchKey, string scene, int freeSpinChance = -1)
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 5"));
        Host.RunFor(0.5f);
        Host.Click(Lobby.slotTileObjects[switchKey]);
        Host.RunUntil(() => Active == scene, 15f, scene);
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        Host.RunUntil(() => _sockets.Count == 1 && _sockets[0].IsConnected, 10f, "the socket");
        // The hit test gives the object that would take a click at that point, so the wait ends
        // when nothing covers the button any more.
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(Logic.spinButton!.Object)) == Logic.spinButton.Object, 10f, "the loading window to go");
        // Set after loading, because these fields belong to the manager of the scene just opened.
        Logic.random = new Random(11);
        Logic.reelSpeedTrigger = 0;
        Logic.freeSpinChanceTrigger = freeSpinChance;
    }

    /// <summary>
    /// Queues the wins for the coming spins in order: the first value answers the first spin.
    /// </summary>
    static void Wins(params string[] wins) =>
        Sync(() => Server.Slot("wins", new JsonObject { ["wins"] = new JsonArray(wins.Select(w => (JsonNode?)w).ToArray()) }));

    static List<JsonElement> Spins() => Sync(() => Server.Slot("state?user=" + Me)).GetProperty("spins").EnumerateArray().ToList();

    /// <summary>The round is over and no pop-up covers the spin button.</summary>
    bool Idle => Logic.spinButton!.Interactable && !Logic.disableTouch!.ActiveSelf && !Host.Find("popUpPanel", true).ActiveSelf;

    void Spin()
    {
        Host.RunUntil(() => Idle, 20f, "the spin button");
        // Names the object in the way when the click would miss the button.
        var hit = Host.Runtime.HitTest(Host.ScreenPointOf(Logic.spinButton!.Object));
        Assert.True(hit == Logic.spinButton.Object, "hit " + hit?.Path);
        Host.Click(Logic.spinButton!.Object);
        // The button can still look idle right after the click, so the start has to be seen first;
        // waiting for idle alone could end before the round begins.
        Host.RunUntil(() => !Logic.reelsHasStopped, 10f, "the reels to start");
        Host.RunUntil(() => Idle, 30f, "the round to end");
    }

    decimal ShownTotal()
    {
        // Recomputes the win from the symbols on screen with the machine's own lines, pay table
        // and stake, so it tests the board rather than the win label.
        var logic = Logic;
        var grid = new int[logic.row, logic.coloumn];
        for (var r = 0; r < logic.row; r++)
            for (var c = 0; c < logic.coloumn; c++) grid[r, c] = logic.CodeShown(r, c);
        return SlotBoard.Evaluate(grid, logic.Lines, logic.PayTable, logic.currentBetPerLine, logic.Codes).Total;
    }

    [Fact]
    public void A_spin_shows_the_servers_win_on_the_board_and_the_server_pays_its_own_win()
    {
        Open("slot", "Slots3X5");
        Assert.Equal("125.50", Logic.walletText!.Text);
        Assert.Equal("10", Logic.betText!.Text);
        // A bet of 10 spread over the nine lines of this layout is 1.11 a line.
        Assert.Equal("1.11", Logic.betPerLineText!.Text);
        Wins("0", "10.00", "5.00");

        // Nothing won: the board without a win, the toast, no payout.
        Spin();
        Assert.Equal(NoWin, ToastText);
        Assert.Equal("0.00", Logic.mainWinText!.Text);
        Assert.Equal(0m, ShownTotal());
        Assert.Empty(Logic.instantiaedLines);
        // 125.50 less the stake of 10.
        Assert.Equal("115.50", Logic.walletText.Text);
        Assert.Equal("115.50", Preferences.GetString("wallet"));
        Assert.Equal(0, Sync(() => Server.Hits(PayoutPath)));

        // A win the pay table reaches: a board that pays it, and its payout with the spin's id.
        Spin();
        Assert.Equal(10m, ShownTotal());
        Assert.Equal("10.00", Logic.mainWinText.Text);
        Assert.NotEmpty(Logic.instantiaedLines);
        Host.RunUntil(() => Sync(() => Server.Hits(PayoutPath)) == 1, 5f, "the payout");
        var payout = Sync(() => Server.LastRequest(PayoutPath))!;
        var spins = Spins();
        Assert.Equal("10.00", payout.Values["payout"]);
        Assert.Equal(spins[1].GetProperty("slot_id").GetString(), payout.Values["slot_id"]);
        Assert.Equal("multipart/form-data", payout.ContentType.Split(';')[0]);
        // The stake and the win cancel out: 115.50 - 10 + 10 = 115.50.
        Host.RunUntil(() => Logic.MainBalance == 115.50m, 5f, "the wallet of the payout reply");

        // One it cannot reach exactly: the board shows less, and the server pays the whole 5.
        Spin();
        Host.RunUntil(() => Sync(() => Server.Hits(PayoutPath)) == 2, 5f, "the second payout");
        var shown = ShownTotal();
        // The client posts what its board shows, which is below 5. The wallet then proves the
        // server's own credit: 115.50 - 10 + 5 = 110.50, whatever amount was posted.
        Assert.InRange(shown, 4m, 4.99m);
        Assert.Equal(SlotRules.F2(shown), Sync(() => Server.LastRequest(PayoutPath))!.Values["payout"]);
        Host.RunUntil(() => Logic.MainBalance == 110.50m, 5f, "the server's own win");
        Assert.Equal("110.50", Preferences.GetString("wallet"));
        var last = Spins()[2];
        Assert.True(last.GetProperty("paid").GetBoolean());
        Assert.Equal("5.00", last.GetProperty("win").GetString());
    }

    const string NoWin = mainLogic.NoWinText;

    [Fact]
    public void Refusals_and_balance_checks_toast_and_leave_the_spin_button_on()
    {
        Open("korvane_slot", "KorvSlot4x5");
        foreach (var (code, message) in new[] { (402, "Insufficient balance"), (404, "amount is required"), (406, "Invalid user id or token") })
        {
            Sync(() => Server.Slot("refuse", new JsonObject { ["code"] = code, ["message"] = message }));
            // Clicked directly, since `Spin` waits for moving reels and a refused spin leaves them
            // still.
            Host.Click(Logic.spinButton!.Object);
            Host.RunUntil(() => ToastText == message, 10f, $"the {code} toast");
            Host.RunUntil(() => Idle, 5f, "the spin button");
            Assert.True(Logic.reelsHasStopped);
        }
        // The stored wallet is what the click is checked against. This check and the next are
        // local: their toasts are there without waiting for a reply, and the server records no
        // spin.
        Preferences.SetString("wallet", "5.00");
        Host.Click(Logic.spinButton!.Object);
        Assert.Equal("Minimum balance required is 10", ToastText);
        Preferences.SetString("wallet", "lots");
        Host.Click(Logic.spinButton.Object);
        Assert.Equal("Invalid balance value", ToastText);
        Assert.True(Idle);
        Assert.Empty(Spins());
        // And a spin that goes through.
        Preferences.SetString("wallet", "125.50");
        Wins("0");
        Spin();
        Assert.Equal(0m, ShownTotal());
        Assert.Single(Spins());
    }

    [Fact]
    public void A_win_after_a_stake_that_emptied_the_wallet_lets_the_next_spin_go()
    {
        // Set before the lobby opens, so the client starts with a wallet worth exactly one stake.
        Sync(() => Server.SetAccount(Me, new Dictionary<string, string>
        {
            ["wallet"] = "10.00", ["unutilized_wallet"] = "10.00", ["winning_wallet"] = "0.00", ["bonus_wallet"] = "0.00",
        }));
        Open("chinese_slot", "ChineseSlot5x5");
        Assert.Equal("10.00", Preferences.GetString("wallet"));
        Wins("10.00", "0");
        Spin();
        // 10 - 10 + 10 = 10.00. Both copies of the balance must have caught up, because the next
        // spin is checked against the stored one, and a leftover 0.00 would refuse it.
        Host.RunUntil(() => Preferences.GetString("wallet") == "10.00" && Logic.MainBalance == 10m, 5f, "the payout's wallet stored");
        Spin();
        Assert.Equal(2, Spins().Count);
        // The second spin wins nothing, so a balance equal to the stake may be spent down to zero.
        Assert.Equal("0.00", Preferences.GetString("wallet"));
    }

    [Fact]
    public void A_free_spin_award_turns_the_wheel_to_its_stop_and_counts_the_spins_down()
    {
        Open("magic_slot", "MagicSlot4x4", freeSpinChance: 29);
        Wins("20.00");
        var counts = new List<string>();
        var wheelStop = float.NaN;
        // `Spin` does not fit here: it would wait for the end of the round, while the test has to
        // look at the wheel and the counter on the way.
        Host.Click(Logic.spinButton!.Object);
        Host.RunUntil(() => FreeSpins.isFreeSpinWheelRotating, 20f, "the wheel");
        var awarded = FreeSpins.FreeSpinCount;
        Assert.InRange(awarded, 2, 8);
        Host.RunUntil(() => !FreeSpins.isFreeSpinWheelRotating, 15f, "the wheel to stop");
        wheelStop = FreeSpins.wheelTransform!.Transform.LocalEulerAngles.Z;
        // The stop for an award is at index `awarded - 1`. The angle is first brought into the
        // range from 0 to 360, so -30 would become 330.
        Assert.Equal(FreeSpins.RotateStops[awarded - 1], ((wheelStop % 360f) + 360f) % 360f, 1);
        Assert.Equal(FreeSpinManager.AwardText(awarded), FreeSpins.freeSpinWintext!.Text);
        // The sector of the award is the one under the pointer.
        var labels = Enumerable.Range(2, 7).Select(n => (n, y: Host.Find("Label" + n, true).Transform.Position.Y)).ToList();
        Assert.Equal(awarded, labels.MaxBy(l => l.y).n);
        Host.RunUntil(() =>
        {
            // Sampled while the wait runs and stored when the text changes, which leaves the
            // sequence of counts. Asking for more than one value keeps the wait from ending before
            // the counter has moved.
            if (FreeSpins.freeSpinTxtObj!.ActiveSelf && (counts.Count == 0 || counts[^1] != FreeSpins.freeSpinText!.Text)) counts.Add(FreeSpins.freeSpinText!.Text);
            return counts.Count > 1 && !FreeSpins.freeSpinTxtObj.ActiveSelf;
        }, 90f, "the free spins");
        // An award of 3 must read 3, 2, 1, 0.
        var expected = new[] { awarded.ToString(CultureInfo.InvariantCulture) }
            .Concat(Enumerable.Range(0, awarded).Reverse().Select(n => n.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(expected, counts);
        Host.RunUntil(() => Idle, 10f, "the round to end");
        // One payout, for the spin's board and every free spin together; the server paid its own 20.
        Assert.Equal(1, Sync(() => Server.Hits(PayoutPath)));
        var sent = decimal.Parse(Sync(() => Server.LastRequest(PayoutPath))!.Values["payout"], CultureInfo.InvariantCulture);
        Assert.Equal(Math.Round(Logic.basePayout + Logic.correctFreeSPinpayout, 2), sent);
        Assert.True(Spins()[0].GetProperty("paid").GetBoolean());
    }

    [Fact]
    public void Auto_spin_runs_until_stopped_and_exit_lands_in_the_lobby_with_the_socket_closed()
    {
        Open("jungle_slot", "JungleSlot3X4");
        Wins("0", "0", "0", "0");
        Host.Click(Logic.startAutoSpinButton!.Object);
        Host.RunUntil(() => Spins().Count == 2, 30f, "a second spin by itself");
        var stop = Logic.stopAutoSpinButton!;
        Assert.True(stop.Object.ActiveSelf);
        Host.RunUntil(() => !Logic.reelsHasStopped, 10f, "the strips moving");
        Host.Click(stop.Object);
        Assert.False(stop.Object.ActiveSelf);
        // Stopped while the strips move: the spin button waits for the reels.
        Assert.False(Logic.spinButton!.Interactable);
        Host.RunUntil(() => Idle, 20f, "the round to end");
        // Three idle seconds in which a leftover auto spin would show up as a third record.
        Host.RunFor(3f);
        Assert.Equal(2, Spins().Count);

        Host.Click(Logic.exitButton!.Object);
        Host.RunUntil(() => Active == "HomePage", 10f, "the lobby");
        Assert.True(_sockets[0].IsClosed);
    }
}
