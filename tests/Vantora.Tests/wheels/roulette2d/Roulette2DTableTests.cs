/*
 * Drives the flat roulette scene on a headless host, with a fake socket in place of the network,
 * and checks what the table shows after pushed messages and simulated frames. The constructor
 * stores a session, registers the scenes and replaces the static socket factory before it loads
 * the table. The tests then deliver status JSON and countdown ticks through the newest socket,
 * step the host, and read the controller, wheel and ball. Order matters: a round needs an open
 * status and a tick before its closing status, because the spin is judged against that earlier
 * state.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette2D;

namespace Vantora.Tests.Wheels.Roulette2D;

/// <summary>The flat roulette's countdown, spin, ball, blink and history on a headless host with a driven socket.</summary>
[Collection("Runtime")]
public sealed class Roulette2DTableTests : AppTestBase
{
    /// <summary>
    /// One fake is added per factory call, oldest first, so after a second visit index 0 still
    /// reaches the socket of the first.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();

    /// <summary>
    /// The order counts: settings, stored session, scene registrations and socket factory must be
    /// in place before Open, since loading the scene makes use of them. The factory is static, so
    /// each test instance overwrites it with one that fills its own list.
    /// </summary>
    public Roulette2DTableTests()
    {
        // Nothing answers there: the result query fails fast and leaves the won amount alone.
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(Roulette2DScene.Name, Roulette2DScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        RouletteSocket.SocketFactory = (_, ns) =>
        {
            // An unexpected namespace fails here, at the moment the table asks for its socket.
            Assert.Equal("/roulette", ns);
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Open();
    }

    /// <summary>
    /// Loads the table and steps a frame before joining. The Socket property indexes the end of the
    /// list, so it would throw if the factory had not run by then.
    /// </summary>
    void Open()
    {
        Host.LoadScene(Roulette2DScene.Name);
        Host.Step();
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    /// <summary>
    /// Looked up anew on each read, so after a reload it yields the new visit's controller. A test
    /// that compares visits must keep the old reference in a local first.
    /// </summary>
    Roulette2DManager Table => Host.Find("Manager").GetComponent<Roulette2DManager>()!;
    RotateRoulette Wheel => Table.wheel!;
    RotateBall Ball => Wheel.ball!;

    /// <summary>
    /// Builds a status message with a single game row. The past winners go out in the order given,
    /// newest first, and passing none yields an empty array. The round id stays the same unless a
    /// test changes it, which is what lets two messages belong to one round.
    /// </summary>
    static string Status(string status, string winning = "", string id = "500", params string[] past) => new JsonObject
    {
        ["bot_user"] = new JsonArray(),
        ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
        ["last_winning"] = new JsonArray(past.Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
        ["code"] = 200,
    }.ToJsonString();

    void Tick(int seconds) => Socket.Deliver(RouletteSocket.TimerEvent, seconds.ToString());
    void Push(string json) => Socket.Deliver(RouletteSocket.StatusEvent, json);

    [Fact]
    public void The_scene_keeps_its_contract_and_starts_on_chip_10_with_the_chips_off_and_the_stored_wallet()
    {
        Assert.NotNull(Table.GetComponent<Vantora.Platform.Lobby.GameSelection>());
        // The 50 areas must also match the shared area list in order, since the next check
        // compares the two sequences position by position.
        Assert.Equal(50, Table.amount_button.Count);
        Assert.Equal(RouletteBets.Areas2D, Table.amount_button.Select(a => a.Object.Name));
        Assert.All(Table.amount_button, a => Assert.NotNull(a.Object.GetComponent<Color_Holder>()));
        Assert.Equal("red", Table.amount_button[1].Object.GetComponent<Color_Holder>()!.color);
        // Highlights are ordered by pocket number, with 00 appended after 36, so it lands at index
        // 37.
        Assert.Equal(Enumerable.Range(0, 37).Select(n => n.ToString()).Append("00"), Table.win.Select(w => w.Name));
        Assert.Equal(Roulette2DScene.ChipValues.Select(v => v.ToString()), Table.coin_button.Select(c => c.Object.Name));
        Assert.All(Table.coin_button, c => Assert.Equal("Ring", c.Object.GetChild(0).Name));
        Assert.Equal(10, Table.bet_amount);
        Assert.True(Table.coin_button[0].Object.GetChild(0).ActiveSelf);
        Assert.All(Table.coin_button, c => Assert.False(c.Interactable));
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        Assert.Equal(38, Wheel.positions.Count);
        Assert.Equal(38, Wheel.positions.Distinct().Count());
        Assert.Equal(0f, Wheel.positions[RouletteBets.DoubleZero]);
        Assert.Equal(new[] { Roulette2DScene.BoardZoomIn, Roulette2DScene.BoardZoomOut }, Table.mainBoardAnim!.States.Keys.Order());
        Assert.Contains(RouletteSocket.StatusEvent, Socket.Registered);
        Assert.Contains(RouletteSocket.TimerEvent, Socket.Registered);
        Assert.Empty(Socket.Emits);

        // Calls the handler directly, because the chips are still not interactable at this point.
        // Index 3 must give both the value 100 and the index used for the chip to place, and
        // exactly one ring may stay lit.
        Table.SelectCoin(Table.coin_button[3].Object);
        Assert.Equal(100, Table.bet_amount);
        Assert.Equal(3, Table.coin_to_instantiate);
        Assert.Single(Table.allCoinRings, r => r.ActiveSelf);
    }

    [Fact]
    public void The_countdown_opens_blinks_stops_and_hides_the_marker_by_its_phases()
    {
        Push(Status("0"));
        // The first tick turns the chips on.
        Tick(16);
        Assert.All(Table.coin_button, c => Assert.True(c.Interactable));
        // Lets a frame pass after the first tick, so the phases below begin with the round already
        // open. The 16 is then delivered again as the first phase.
        Host.Step();
        (int Seconds, bool Stopped, bool Blinking)[] phases = [(16, false, false), (15, false, true), (11, false, true), (10, true, true), (9, true, false)];
        // Walks the boundaries: 16 is still calm, 15 starts the blinking, 11 is the last open
        // second, 10 stops betting while the blinking goes on, and 9 ends the blinking.
        foreach (var (seconds, stopped, blinking) in phases)
        {
            if (seconds == 10)
            {
                // A zoomed board zooms back out at 10.
                Table.PlceBet("17");
                Assert.True(Table.isZoom);
            }
            Tick(seconds);
            Assert.Equal("0 : " + seconds, Table.timertext!.Text);
            Assert.Equal(stopped, Table.isStopBet);
            Assert.Equal(blinking, Table.isTimerAnim);
            if (seconds == 10)
            {
                Assert.False(Table.isZoom);
                Assert.Equal(Roulette2DScene.BoardZoomOut, Table.mainBoardAnim!.CurrentState);
                // A tap now neither zooms the board nor bets.
                Table.PlceBet("17");
                Assert.False(Table.isZoom);
            }
            Host.RunFor(0.6f);
        }
        // This makes 2.6 s since the tick of 9, by when the marker must be gone. The further 1.2 s
        // below brings it to 3.8 s, when the board's animator must be switched off too.
        Host.RunFor(2f);
        Assert.False(Table.timerImage!.Object.ActiveSelf);
        Host.RunFor(1.2f);
        Assert.False(Table.mainBoardAnim!.Enabled);
    }

    /// <summary>
    /// Holds the message text, the expected index into the wheel's positions, and the name of the
    /// highlight. Both "-1" and "00" must lead to the 00 pocket, while "0" stays a pocket of its
    /// own.
    /// </summary>
    public static TheoryData<string, int, string> Winners => new()
    {
        { "17", 17, "17" },
        { "0", 0, "0" },
        { "-1", RouletteBets.DoubleZero, "00" },
        { "00", RouletteBets.DoubleZero, "00" },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public void A_closing_status_spins_once_per_round_and_stops_the_ball_on_its_pocket_which_blinks_five_times(string winning, int pocket, string highlight)
    {
        // Opens round 500 with a known history, then ticks so that betting is under way. The
        // closing status below reuses the id and puts the winner at the head of the past numbers.
        Push(Status("0", "", "500", "3", "20"));
        Tick(20);
        Host.Step();
        var closing = Status("1", winning, "500", winning, "3", "20");
        Push(closing);
        var start = Host.Now;
        var blinks = 0;
        var lit = false;
        var spins = 0;
        var rolling = false;
        // Samples the wheel and ball once per frame, so the motion can be checked afterwards at
        // chosen times. At(t) picks the first sample at or after t.
        var states = new List<(double At, float Scale, float Y, float Disc, float Ball)>();
        // Fifteen simulated seconds cover the spin and all the blinks. Both counters count rising
        // edges, off in the previous frame and on in this one, so a highlight lit for many frames
        // still counts as one blink.
        while (Host.Now - start < 15.0)
        {
            // The house repeats the closing status through the pause: the spin is not started again.
            if (Host.Now - start is > 2.0 and < 2.05 || Host.Now - start is > 7.0 and < 7.05) Push(closing);
            Host.Step();
            var on = Table.win.Single(w => w.Name == highlight).ActiveSelf;
            if (on && !lit) blinks++;
            lit = on;
            if (Table.isWheelRolling && !rolling) spins++;
            rolling = Table.isWheelRolling;
            var t = Wheel.Object.Transform;
            states.Add((Host.Now - start, t.LocalScale.X, t.LocalPosition.Y, Wheel.DiscAngle, Ball.Angle));
        }
        Assert.Equal(1, spins);
        Assert.Equal(5, blinks);
        Assert.All(Table.win, w => Assert.False(w.ActiveSelf));
        // Exact equality: the ball must end on the stored pocket angle itself, not merely near it.
        Assert.Equal(Wheel.positions[pocket], Ball.Angle);
        Assert.Equal(RotateRoulette.Tilt, Ball.targetObject!.Transform.LocalEulerAngles.X, 3);

        (double At, float Scale, float Y, float Disc, float Ball) At(double t) => states.First(s => s.At >= t);
        // Zoomed in by 1.5 s, spinning linearly to 6.5 s, back at rest by 8.5 s.
        Assert.Equal(8f, At(0.4).Scale, 2);
        Assert.Equal(15f, At(1.55).Scale, 1);
        Assert.Equal(-50f, At(1.55).Y, 0);
        // The disc makes four turns, -1440 degrees, in the 5 s from 1.5 to 6.5, which is -288 a
        // second. After 2.5 s that gives -720, the middle of the allowed band.
        Assert.InRange(At(4.0).Disc, -740f, -700f);
        // The band is centred on 540 degrees, which is 360 a second for 1.5 s. It is the same for
        // all winners, so the final pocket must not influence the ball this early.
        Assert.InRange(At(3.0).Ball, 520f, 560f);
        Assert.Equal(-1440f, At(6.6).Disc, 1);
        Assert.Equal(Wheel.positions[pocket], At(6.6).Ball, 1);
        Assert.Equal(8f, At(8.6).Scale, 2);
        Assert.Equal(160f, At(8.6).Y, 1);
        Assert.False(Table.isWheelRolling);
        // The history, refilled after the spin, shows 00 as "00" in green, the rest in their colours.
        Assert.Equal(highlight, Table.lastwinningpredictiontext[0].Text);
        Assert.Equal(highlight == "17" ? Roulette2DManager.HistoryBlack : Roulette2DManager.HistoryGreen, Table.lastwinningpredictiontext[0].Color);
        Assert.Equal(Roulette2DManager.HistoryRed, Table.lastwinningpredictiontext[1].Color);
    }

    /// <summary>
    /// Covers a number beyond the last pocket and text that is no number. The round still closes,
    /// but no highlight may light.
    /// </summary>
    [Theory]
    [InlineData("40")]
    [InlineData("x")]
    [InlineData("")]
    public void A_winning_that_is_no_pocket_moves_no_ball_and_lights_nothing(string winning)
    {
        // The first status places the ball on 5, so the later angle of 0 shows that it left there.
        // That angle is also the pocket of 00, so the unlit highlights and the log line are what
        // tell this case from a real 00.
        Push(Status("0", "", "600", "5"));
        Assert.Equal(Wheel.positions[5], Ball.Angle);
        Push(Status("1", winning, "600", winning, "5"));
        var lit = false;
        // Runs 840 frames, 14 s at 60 frames a second, and latches any highlight so that a brief
        // flash is caught as well.
        for (var i = 0; i < 60 * 14; i++)
        {
            Host.Step();
            lit |= Table.win.Any(w => w.ActiveSelf);
        }
        Assert.False(lit);
        Assert.Equal(0f, Ball.Angle);
        Assert.False(Table.isWheelRolling);
        Assert.Contains(LogLines, l => l.Contains("not a pocket"));
    }

    [Fact]
    public void The_first_status_fills_the_history_and_sets_the_ball_on_its_newest_number_and_later_ones_wait_for_the_spin()
    {
        // The raw list keeps "-1" as it was sent, while the label for the same entry shows "00".
        Push(Status("0", "", "700", "-1", "32", "11", "0"));
        Assert.Equal(new[] { "-1", "32", "11", "0" }, Table.lastwinningprediction);
        Assert.Equal(new[] { "00", "32", "11", "0" }, Table.lastwinningpredictiontext.Take(4).Select(c => c.Text));
        Assert.Equal(Wheel.positions[RouletteBets.DoubleZero], Ball.Angle);
        // The new head is 5, yet the first label must still read "00": without a spin, a later
        // status does not refill the visible history.
        Push(Status("0", "", "700", "5", "-1", "32", "11", "0"));
        Assert.Equal("00", Table.lastwinningpredictiontext[0].Text);
    }

    /// <summary>
    /// Unparsable text, an empty game list, an object without the expected fields, a null payload,
    /// and valid JSON whose root is an array.
    /// </summary>
    public static TheoryData<string?> Broken => new() { "not json", "{\"game_data\":[]}", "{}", null, "[1,2]" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_status_that_cannot_be_read_is_logged_and_keeps_the_last_good_one(string? json)
    {
        // A readable status goes first, so there is a known id to find again after the broken one.
        Push(Status("0", "", "800"));
        Push(json!);
        Host.Step();
        Assert.Equal("800", Table.RouletteData!.game_data[0].id);
        Assert.Contains(LogLines, l => l.Contains("roulette_status"));
    }

    [Fact]
    public void Cancel_outside_an_open_round_posts_nothing_and_leaving_closes_the_socket_and_goes_home()
    {
        // Status "1" marks the round as closed, so the cancel below must stop before any request.
        // The log is the evidence, as it may not mention cancel_bet.
        Push(Status("1", "5", "900"));
        Table.Cancel_Bet();
        Host.Step();
        Assert.DoesNotContain(LogLines, l => l.Contains("cancel_bet"));
        var socket = Socket;
        Host.Click(Host.Find("Canvas/Exit"));
        Host.Steps(3);
        Assert.Equal(1, socket.Closes);
        Assert.Equal("HomePage", Host.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Guards the static instance: it must be cleared on leaving and then point to the new
    /// controller, or the new wheel would report to the old one.
    /// </summary>
    [Fact]
    public void A_second_visit_runs_its_own_controller_and_not_the_first_visits()
    {
        var first = Table;
        Assert.Same(first, Roulette2DManager.instance);
        Host.Runtime.Scenes.Load("HomePage");
        Host.Steps(3);
        Assert.Null(Roulette2DManager.instance);
        Assert.Equal(1, _sockets[0].Closes);
        Open();
        Assert.NotSame(first, Table);
        Assert.Same(Table, Roulette2DManager.instance);
        Push(Status("0", "", "1000"));
        Tick(20);
        Push(Status("1", "7", "1000", "7"));
        Host.RunFor(1.5f);
        // The wheel of this visit tells this visit's controller that it turns.
        Assert.True(Table.isWheelRolling);
    }
}
