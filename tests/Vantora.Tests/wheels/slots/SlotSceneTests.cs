/*
 * Drives each slot scene headlessly through its own buttons, then checks labels, stored
 * preferences and the posts it sent. The constructor swaps the socket factory and the post
 * function for fakes before a scene is opened, so no request reaches a network. A test opens a
 * scene, queues the reply it wants, triggers a bet or payout, and runs frames until the scene has
 * handled the reply. The fakes share the posts list and the reply queue, which belong to one test
 * instance. The socket test delivers server events by hand and needs a frame step afterwards for
 * the scene to react.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots;

/// <summary>A slot scene on the headless host with a fake socket and fake posts: bets, replies that start no round, the connection.</summary>
[Collection("Runtime")]
public sealed class SlotSceneTests : AppTestBase
{
    readonly FakeTableSocket _socket = new();
    readonly List<(string Url, Dictionary<string, string> Form)> _posts = new();
    /// <summary>
    /// Replies are handed out in order, one per post. A queued null and an empty queue look the
    /// same to the scene, and a spin reports both as a network error.
    /// </summary>
    readonly Queue<string?> _replies = new();

    public SlotSceneTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        SlotSocketIOManager.SocketFactory = (_, _) => _socket;
        SlotSocketIOManager.Post = (url, form) =>
        {
            _posts.Add((url, form.ToDictionary(f => f.Key, f => f.Value)));
            return Task.FromResult(_replies.Count > 0 ? _replies.Dequeue() : null);
        };
        // The wallet has to be stored before a scene opens, because the balance and label that
        // later tests compare with 125.50 start from it.
        Preferences.SetString("wallet", "125.50");
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-token");
        VantoraApp.RegisterScenes(Host.Runtime);
    }

    /// <summary>
    /// Looked up on each use, so it follows whichever scene is loaded at that moment.
    /// </summary>
    mainLogic Logic => Host.Find("Manager").GetComponent<mainLogic>()!;
    static string? ToastText => Toast.Current?.Message;

    /// <summary>
    /// The 0.2 s of frames after loading let the scene finish its start-up before a test reads
    /// labels or clicks.
    /// </summary>
    void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.RunFor(0.2f);
    }

    [Fact]
    public void Plus_and_minus_wrap_the_bet_steps_and_max_keeps_the_counter()
    {
        Open("ChineseSlot5x5");
        var logic = Logic;
        // Bet and bet per line in one string: this scene has 14 lines, so 10 / 14 shows as 0.71
        // and 500 / 14 as 35.71.
        string Shown() => logic.betText!.Text + " " + logic.betPerLineText!.Text;
        Assert.Equal("10 0.71", Shown());
        // Minus on the first step wraps to the last one, 500.
        Host.Click(logic.minuBet!.Object);
        Assert.Equal("500 35.71", Shown());
        // The first plus wraps from 500 back to 10, and the next three walk up to 100.
        Host.Click(logic.plusBet!.Object);
        Host.Click(logic.plusBet.Object);
        Host.Click(logic.plusBet.Object);
        Host.Click(logic.plusBet.Object);
        Assert.Equal("100 7.14", Shown());
        // Each row's pay uses the unrounded bet per line, 100 / 14, not the 7.14 on the label.
        // Rounding first would shift the pays of high multipliers.
        Assert.Equal(logic.PayTable.Select(s => 100m / 14 * s.Multiplier), logic.moneyToGiveCombination);
        Host.Click(logic.maxBet!.Object);
        Assert.Equal("500 35.71", Shown());
        // The counter stayed on 100: plus goes on to the step after it.
        Host.Click(logic.plusBet.Object);
        Assert.Equal("200 14.29", Shown());
    }

    public static TheoryData<string?, string> FailedReplies => new()
    {
        { null, SlotSocketIOManager.NetworkErrorText },
        { "<html>down</html>", SlotSocketIOManager.SpinFailedText },
        { """{"code":500,"message":""}""", SlotSocketIOManager.SpinFailedText },
        { """{"code":409,"message":"Try later"}""", "Try later" },
        { """{"code":"406","message":"Invalid user id or token"}""", "Invalid user id or token" },
    };

    [Theory]
    [MemberData(nameof(FailedReplies))]
    public void A_spin_that_is_not_accepted_toasts_and_gives_the_spin_button_back(string? reply, string toast)
    {
        Open("Slots3X5");
        // Queued before the click, because the fake post takes its reply at the moment the scene
        // sends the request.
        _replies.Enqueue(reply);
        Host.Click(Logic.spinButton!.Object);
        Host.RunFor(0.2f);
        Assert.Equal(toast, ToastText);
        // A refused spin must leave the scene ready for another: button usable, reels at rest,
        // wallet untouched.
        Assert.True(Logic.spinButton.Interactable);
        Assert.True(Logic.reelsHasStopped);
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        var (url, form) = Assert.Single(_posts);
        Assert.EndsWith("/api/user/slot_spin", url);
        Assert.Equal(["user_id", "token", "amount", "max_amount"], form.Keys);
        Assert.Equal(("10", "90"), (form["amount"], form["max_amount"]));
        // The token travels in the form, so logging the raw form would put it in the log. This
        // guards against that.
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-token"));
    }

    [Fact]
    public void A_payout_before_any_spin_names_slot_1008_and_its_reply_stores_the_wallet()
    {
        Open("Slots3X5");
        _replies.Enqueue("""{"code":200,"wallet":"140.25","win_amount":15,"slot_id":"1008"}""");
        // 14.999 is sent as 15.00, since the form carries two decimals. The slot_id is 1008 even
        // though no spin reply has supplied one yet.
        Logic.socketManager!.sendPayout(14.999m);
        Host.RunFor(0.2f);
        var (url, form) = Assert.Single(_posts);
        Assert.EndsWith("/api/user/slot_payout", url);
        Assert.Equal(("15.00", "1008"), (form["payout"], form["slot_id"]));
        Assert.Equal(140.25m, Logic.MainBalance);
        Assert.Equal("140.25", Preferences.GetString("wallet"));
        // Only the scene that shows it at once refreshes the label before the next reel stop.
        Assert.Equal("125.50", Logic.walletText!.Text);
    }

    [Fact]
    public void With_no_try_left_a_board_cached_for_the_ratio_is_shown_and_paid_else_the_board_without_a_win()
    {
        Open("Slots3X5");
        var logic = Logic;
        // A fixed seed makes the board search repeatable, so the exact payout expected below does
        // not depend on chance.
        logic.random = new Random(4);
        // Runs the board routine to its end: the inner routine sets the flag only after the nested
        // one has finished, and frames are stepped until then, for 10 s at most.
        void Build(decimal rtp, decimal amount)
        {
            var done = false;
            logic.StartRoutine(Run());
            Host.RunUntil(() => done, 10f, "the board");
            System.Collections.IEnumerator Run()
            {
                yield return logic.fillReelsResultImages(rtp, amount, 0);
                done = true;
            }
        }
        // An ordinary build first: it pays exactly 10, posts that payout and leaves one board
        // cached under ratio 1, which the next step relies on.
        Build(1m, 10m);
        Assert.Equal(10m, logic.FinalPayout);
        Assert.Single(logic.rtpBoardCache[1m]);
        Assert.Single(_posts);

        // With no tries allowed the builder cannot make a new board, so the win of 10 can only
        // come from the cache. It is posted like any other win.
        logic.BoardgenerationFrequency = 0;
        Build(1m, 10m);
        Assert.True(logic.boardFound);
        Assert.Equal(10m, logic.FinalPayout);
        Assert.Equal("10.00", logic.mainWinText!.Text);
        Assert.Equal(2, _posts.Count);
        Assert.Equal("10.00", _posts[1].Form["payout"]);

        // An amount no board pays exactly, one exact try, nothing cached for its ratio.
        logic.BoardgenerationFrequency = 1;
        Build(0.5m, 5m);
        Assert.Equal(mainLogic.NoBoardText, logic.resultSummaryText!.Text);
        Assert.Empty(logic.fillLinesIndex);
        // The board on show must agree with the message: evaluated again it pays nothing, and the
        // number of posts stays at 2 because there is no win to send.
        Assert.Equal(0m, logic.CheckWinningLines(logic.board!));
        Assert.Equal(2, _posts.Count);
    }

    [Fact]
    public void A_payout_reply_during_a_free_spin_award_stores_the_wallet_but_leaves_the_label_counting()
    {
        Open("Slots3X5");
        // Set before the reply arrives: the stored wallet takes 140.25 while MainBalance, which
        // the award is still counting, keeps 125.50.
        Logic.isFreeSpin = true;
        _replies.Enqueue("""{"code":200,"wallet":"140.25"}""");
        Logic.socketManager!.sendPayout(15m);
        Host.RunFor(0.2f);
        Assert.Equal("140.25", Preferences.GetString("wallet"));
        Assert.Equal(125.50m, Logic.MainBalance);
    }

    [Theory]
    [InlineData("""{"code":406,"message":"Payout already made"}""", "Payout already made")]
    [InlineData("""{"code":402,"message":"Insufficient balance"}""", "Insufficient balance")]
    [InlineData(null, null)]
    public void A_refused_or_failed_payout_leaves_the_wallet(string? reply, string? toast)
    {
        Open("Slots3X5");
        _replies.Enqueue(reply);
        Logic.socketManager!.sendPayout(5m);
        Host.RunFor(0.2f);
        Assert.Equal(toast, ToastText);
        Assert.Equal(125.50m, Logic.MainBalance);
        Assert.Equal("125.50", Preferences.GetString("wallet"));
    }

    [Fact]
    public void The_socket_keeps_the_status_and_a_disconnect_closes_it_for_good()
    {
        Open("Slots3X5");
        Assert.True(_socket.ConnectCalled);
        // The fake has to be joined before events are delivered, and the step after delivery lets
        // the scene process them.
        _socket.Join();
        _socket.Deliver(SlotSocketIOManager.StatusEvent, """{"paylines":[[0,1]],"paytable":{"a":{"3":5}},"online":4,"game_data":[{"id":7,"reel_grid":["a","b"],"winnings":[{"payline":1,"symbol":"a","multiply":2}]}]}""");
        Host.Step();
        var status = Logic.socketManager!.slotData!;
        Assert.Equal(4, status.online);
        Assert.Equal(7, status.game_data[0].id);
        Assert.Equal(2, status.game_data[0].winnings[0].multiply);
        // Text that does not parse is dropped, and the last good status stays as the same object.
        // The timer event must not replace it either.
        _socket.Deliver(SlotSocketIOManager.StatusEvent, "not json");
        _socket.Deliver(SlotSocketIOManager.TimerEvent, "12");
        Host.Step();
        Assert.Same(status, Logic.socketManager.slotData);
        // In Socket.IO this reason means that the server ended the connection, after which a
        // client does not reconnect by itself. The scene closes its socket in response.
        _socket.Drop("io server disconnect");
        Host.Step();
        Assert.True(_socket.IsClosed);
        // The scene only listens: bets and payouts go out as posts, not as socket events.
        Assert.Empty(_socket.Emits);
    }

    [Fact]
    public void A_layout_without_lines_starts_no_round()
    {
        var config = new SlotSceneConfig
        {
            Name = "WideSlot", Title = "WIDE", MyBoardLayout = BoardLayout.Layout6x6, Regular = 8,
            PayTable = SlotSceneConfig.Slots3X5.PayTable, Background = Color.Black, FreeSpinBackground = Color.Black,
            Frame = Color.White, Accent = Color.White, SymbolGlyphs = ["A"], SymbolColours = [Color.White],
        };
        // Registered under its own name because Open loads by name and this layout belongs to none
        // of the built-in scenes.
        Host.Runtime.Scenes.Register(config.Name, scene => SlotScene.Build(scene, config));
        Open(config.Name);
        Assert.True(Logic.RoundsDisabled);
        Assert.False(Logic.spinButton!.Interactable);
        // Called directly because the disabled button would swallow a click. Both entry points
        // must refuse by themselves, so no post goes out and auto spin stays off.
        Logic.socketManager!.PutBet();
        Logic.startAutoSpin();
        Host.RunFor(0.2f);
        Assert.Empty(_posts);
        Assert.False(Logic.isAutoSpinStarted);
        Assert.Contains(LogLines, l => l.Contains("no pay lines"));
    }

    [Fact]
    public void The_exit_closes_the_socket_and_leaves_for_the_lobby()
    {
        Open("JungleSlot3X4");
        Host.Click(Logic.exitButton!.Object);
        // Long enough for the click to be handled and the lobby scene to become the active one.
        Host.RunFor(0.5f);
        Assert.True(_socket.IsClosed);
        Assert.Equal("HomePage", Host.Runtime.Scenes.ActiveScene.Name);
    }
}
