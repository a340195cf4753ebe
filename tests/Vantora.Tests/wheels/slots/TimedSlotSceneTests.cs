/*
 * Plays the timed slot's rounds by pushing status messages into a fake socket and queueing replies
 * for its posts. Status 0 opens betting and status 1 closes it with a grid. The scene then turns
 * the reels, and about 5 s later lights the lines and asks for the result. The constructor
 * installs the fakes before it loads the scene, so each test starts with a running scene and no
 * open round. A second class at the end checks the kit's coin count, which lives beside the wallet
 * and must not change it.
 */
using Rondel;
using Vantora.Engine.UI;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots;

/// <summary>"TimedSlot" on the headless host with a fake socket and fake posts: the round's guards, bad grids, refusals, the wallet.</summary>
[Collection("Runtime")]
public sealed class TimedSlotSceneTests : AppTestBase
{
    readonly FakeTableSocket _socket = new();
    readonly List<(string Url, Dictionary<string, string> Form)> _posts = new();
    readonly Queue<string?> _replies = new();

    public TimedSlotSceneTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        SlotSocketIOManager.SocketFactory = (_, _) => _socket;
        SlotSocketIOManager.Post = (url, form) =>
        {
            _posts.Add((url, form.ToDictionary(f => f.Key, f => f.Value)));
            // With nothing queued a post is answered with null, a failed request. Tests that care
            // only about the reels rely on this for the result post.
            return Task.FromResult(_replies.Count > 0 ? _replies.Dequeue() : null);
        };
        Preferences.SetString("wallet", "125.50");
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-token");
        VantoraApp.RegisterScenes(Host.Runtime);
        // Loaded last, because the scene creates its socket from the factory and reads the stored
        // wallet while it starts.
        Host.LoadScene(TimedSlotScene.Name);
        Host.RunFor(0.2f);
    }

    SlotManager M => Host.Find("Manager").GetComponent<SlotManager>()!;
    SlotGroupBehavior[] Reels => M.slotController!.slotGroupsBeh;
    static string? ToastText => Toast.Current?.Message;

    /// <summary>
    /// Builds a one-game status with the id 77. The grid text is split into one JSON string per
    /// character, so "AB" becomes ["A","B"]. The winnings are inserted as they are and must be
    /// valid JSON.
    /// </summary>
    static string Status(int status, string grid = "", string winnings = "[]") =>
        $"{{\"game_data\":[{{\"id\":77,\"status\":{status},\"reel_grid\":[{string.Join(",", grid.Select(c => $"\"{c}\""))}],\"winnings\":{winnings}}}]}}";

    void Deliver(string json) => _socket.Deliver("slot_game_status", json);

    [Fact]
    public void The_opening_runs_once_per_betting_phase_across_a_reconnect_and_a_close_without_one_is_ignored()
    {
        // A client that joins in the middle of a round sees a close without an opening, and must
        // not turn the reels for it.
        Deliver(Status(1, "AAAAABBBBBCCCCC"));
        Assert.All(Reels, r => Assert.False(r.IsRotating));
        Deliver(Status(0));
        Assert.True(M.online);
        Assert.Equal(SlotManager.PlaceBetText, M.stoptext!.Text);
        // Used as a marker: an opening hides the pop-up, so if it is still active after the
        // repeated status, the opening did not run twice.
        M.WinPopup!.SetActive(true);
        // a reconnect in the middle of the round: the socket stays, and the status pushed again runs nothing
        _socket.Drop();
        _socket.Join();
        Assert.Equal(0, _socket.Closes);
        Deliver(Status(0));
        Assert.True(M.WinPopup.ActiveSelf);
        Deliver(Status(1, "AAAAABBBBBCCCCC"));
        // The repeated close must not ask for the result again. The 12 s below run well past the
        // moment of that request, and just one post is found.
        Deliver(Status(1, "AAAAABBBBBCCCCC"));
        Assert.False(M.online);
        Host.RunFor(12f);
        Assert.Single(_posts, p => p.Url.EndsWith("/api/slotgame/get_result", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are 14 cells, 16 cells, and 15 cells with an unknown letter. The length and the
    /// letters are both checked before a reel is touched.
    /// </summary>
    [Theory]
    [InlineData("AAAAABBBBBCCCC", "ReelGrid must have exactly 15 elements.")]
    [InlineData("AAAAABBBBBCCCCCA", "ReelGrid must have exactly 15 elements.")]
    [InlineData("AAAAABBBBBCCCCX", "Unmapped value: X")]
    public void A_malformed_grid_is_rejected_with_its_log_line_and_spins_nothing(string grid, string line)
    {
        // Joined into strings to keep a copy. Holding the arrays themselves would hide a change
        // made in place.
        var before = Reels.Select(r => string.Join(",", r.symbOrder)).ToList();
        Deliver(Status(0));
        Deliver(Status(1, grid));
        Assert.Contains(LogLines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.All(Reels, r => Assert.False(r.IsRotating));
        Assert.Equal(before, Reels.Select(r => string.Join(",", r.symbOrder)));
        // The result is normally asked for about 5 s after the close, so 6 s is enough to show
        // that a rejected grid stops that too.
        Host.RunFor(6f);
        Assert.DoesNotContain(_posts, p => p.Url.EndsWith("/api/slotgame/get_result", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_bet_the_reels_turn_five_seconds_onto_the_grid_and_the_lines_light()
    {
        Deliver(Status(0));
        // Cells are read row by row, five to a row: reel 0 takes cells 0, 5 and 10, here A, B and
        // C, and reel 4 takes cells 4, 9 and 14, here W, A and B. The asterisk is an accepted
        // symbol.
        Deliver(Status(1, "ABC*WBC*WACW*AB", "[{\"payline\":4,\"symbol\":\"B\",\"multiply\":3},{\"payline\":12,\"symbol\":\"A\",\"multiply\":2}]"));
        Assert.All(Reels, r => Assert.InRange(r.LastMainRotation, 4.5, 5.5));
        // 5 s +/- 10 % plus wind-back and settle; the lines light 5 s after the close, for 5 s
        Host.RunFor(6.3f);
        Assert.All(Reels, r => Assert.False(r.IsRotating));
        // reel 0's column, bottom to top: rows 2, 1, 0 = C, B, A; reel 4's: B, A, W
        Assert.Equal(new[] { 3, 2, 1 }, Reels[0].Visible());
        Assert.Equal(new[] { 2, 1, 4 }, Reels[4].Visible());
        // a line named "12" does not exist: only line 4 lights
        Assert.Equal(new[] { "4" }, M.Lines.Where(l => l.ActiveSelf).Select(l => l.Name));
        // 10.3 s after the close, just past the end of the lines' 5 s.
        Host.RunFor(4f);
        Assert.DoesNotContain(M.Lines, l => l.ActiveSelf);
    }

    [Fact]
    public void The_timer_pulses_while_betting_is_open_and_the_banner_drops_in_and_leaves()
    {
        var timer = M.timertext!.Transform;
        Deliver(Status(0));
        Host.RunFor(0.5f);
        Assert.True(timer.LocalScale.X > 1.1f, "the timer pulses");
        Assert.True(M.showstop!.ActiveSelf);
        // About 1.1 s after the opening the banner has come to rest at its anchor. Two seconds
        // later it has gone back to the top and is switched off, ready for the next round.
        Host.RunFor(0.6f);
        Assert.Equal(System.Numerics.Vector2.Zero, Vantora.Foundation.Ui.Rect(M.showstop).AnchoredPosition);
        Host.RunFor(2f);
        Assert.False(M.showstop.ActiveSelf);
        Assert.Equal(SlotManager.BannerTop, Vantora.Foundation.Ui.Rect(M.showstop).AnchoredPosition.Y, 1);
        Deliver(Status(1, "AAAAABBBBBCCCCC"));
        // The close resets the scale at once. The second check, 1 s later, shows that the pulse
        // itself has ended and does not enlarge the text again.
        Assert.Equal(1f, timer.LocalScale.X);
        Host.RunFor(1f);
        Assert.Equal(1f, timer.LocalScale.X);
    }

    [Fact]
    public void Once_the_reels_stop_the_kit_shows_each_winning_line_in_turn_with_its_pay()
    {
        var lines = Host.Find("KitLines").GetComponent<LinesController>()!;
        var info = Host.Find("WinInfo").GetComponent<Vantora.Engine.Drawing.TextLabel>()!;
        Deliver(Status(0));
        Deliver(Status(1, "AAAAABBBBBCCCCC"));
        Host.RunUntil(() => Reels.All(r => !r.IsRotating), 8f, "the reels to stop");
        Host.RunFor(0.5f);
        // top row A pays 10 on line 1, the middle row's B 15 on line 4, the bottom row's C 25 on line 7
        foreach (var (number, pay) in new[] { (1, 10), (4, 15), (7, 25) })
        {
            Host.RunUntil(() => info.Text == $"LINE {number}  WIN {pay}", 6f, "line " + number);
            // Line numbers start at 1 and the array at 0.
            var line = lines.Lines[number - 1];
            Assert.True(line.IsVisible);
            Assert.Equal(pay.ToString(), line.winText!.Text);
            Assert.True(line.WinTextObject!.ActiveInHierarchy);
            // The kit shows one line at a time, so the previous one must be hidden before the next
            // appears.
            Assert.Single(lines.Lines, l => l.IsVisible);
        }
        // The pays add up to 50, and 50 * 20 gives 1000. The kit counts this even though no bet
        // was placed in this round.
        Assert.Equal(1000, M.slotController!.lastWinCoins);
    }

    [Theory]
    [InlineData("{\"code\":402,\"message\":\"Insufficient wallet balance\"}", "Insufficient wallet balance")]
    [InlineData("{\"code\":406,\"message\":\"Bet already placed\"}", "Bet already placed")]
    [InlineData(null, null)]
    public void A_refused_or_failed_bet_turns_nothing_and_lights_no_lines(string? reply, string? toast)
    {
        Deliver(Status(0));
        _socket.Deliver("slot_game_timer", "12");
        _replies.Enqueue(reply);
        Host.Click(M.BetButton!.Object);
        Host.RunFor(0.2f);
        // The case with no reply leaves the toast unchecked. The other expectations are the same
        // for a refusal and a failure.
        if (toast is not null) Assert.Equal(toast, ToastText);
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        Deliver(Status(1, "AAAAABBBBBCCCCC", "[{\"payline\":1,\"symbol\":\"A\",\"multiply\":10}]"));
        // Differs from a round without a bet attempt, where the reels turn 5 s for show: after a
        // failed bet they stay still and no line lights, but the result is still asked for.
        Assert.All(Reels, r => Assert.False(r.IsRotating));
        Host.RunFor(5.3f);
        Assert.DoesNotContain(M.Lines, l => l.ActiveSelf);
        Assert.Contains(_posts, p => p.Url.EndsWith("/api/slotgame/get_result", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wallets_of_the_bet_and_the_result_are_stored_as_received()
    {
        Deliver(Status(0));
        _socket.Deliver("slot_game_timer", "12");
        // The wallet is a string in the reply and has to be stored exactly as it came, without
        // being parsed and formatted again.
        _replies.Enqueue("{\"code\":200,\"message\":\"ok\",\"wallet\":\"105.55\",\"slot_id\":\"77\"}");
        Host.Click(M.BetButton!.Object);
        Host.RunFor(0.2f);
        Assert.Equal("105.55", Preferences.GetString("wallet"));
        var bet = _posts.Single(p => p.Url.EndsWith("/api/user/slot_spin", StringComparison.Ordinal)).Form;
        Assert.Equal(("77", "20"), (bet["game_id"], bet["amount"]));
        // 12 s left on the timer plus 5 s makes 17, and with 10 % either way 15.3 to 18.7.
        Assert.All(Reels, r => Assert.InRange(r.LastMainRotation, 17 * 0.9, 17 * 1.1));
        // 105.55 plus the win of 20.5 would be 126.05, so the 125.55 expected below can come only
        // from the reply and not from a sum made in the client.
        _replies.Enqueue("{\"code\":102,\"win_amount\":20.5,\"bet_amount\":20,\"diff_amount\":0.5,\"wallet\":\"125.55\"}");
        Deliver(Status(1, "AAAAABBBBBCCCCC"));
        Host.RunFor(5.3f);
        Assert.Equal("125.55", Preferences.GetString("wallet"));
        Assert.Equal("125.55", M.UserWalletText!.Text);
        Assert.True(M.WinPopup!.ActiveSelf);
        Assert.Equal("20.5", M.winPopupText!.Text);
    }

    [Fact]
    public void Leaving_closes_the_socket_once()
    {
        // Loading the scene again takes the running one down. The factory hands the same fake to
        // the new scene, so a count of 1 covers both: the old scene closed it once and the new one
        // left it open.
        Host.LoadScene(TimedSlotScene.Name);
        Host.RunFor(0.2f);
        Assert.Equal(1, _socket.Closes);
    }
}

/// <summary>The kit's coins start from the stored wallet and never write it.</summary>
[Collection("Runtime")]
public sealed class SlotPlayerTests : AppTestBase
{
    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14. Ordinary rounding up
    /// would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData("12.5", false, 12, 15)]
    [InlineData("13.5", false, 14, 17)]
    [InlineData("13.5", true, 14, 17)]
    public void Kit_coins_round_the_wallet_and_change_only_their_own_count(string wallet, bool saveData, int start, int after)
    {
        Preferences.SetString("wallet", wallet);
        var o = new Vantora.Engine.SceneObject("Player");
        // The object is inactive while the component is added, so saveData is set before
        // activation starts the player.
        o.SetActive(false);
        var player = o.AddComponent<SlotPlayer>();
        player.saveData = saveData;
        o.SetActive(true);
        Assert.Equal(start, player.Coins);
        player.AddCoins(3);
        Assert.Equal(after, player.Coins);
        Assert.Equal(wallet, Preferences.GetString("wallet"));
        // The kit's own count is written under its own key, and only when saveData is on. The
        // wallet keeps its text in either case.
        Assert.Equal(saveData ? after.ToString() : "", Preferences.GetString("wexa_slot_coins", ""));
    }
}
