/*
 * Exercises ChaalSlider, the seat timer shared by rummy, teen patti and ludo, by setting a seat's
 * turn flag and stepping frames. Seat builds a timer with all its display parts; RummyTable adds a
 * real hand with a fake clock, and TeenPattiTable a host that records the calls it receives. The
 * seat reads its table each frame, so values set on the clock or the host take effect only at the
 * next Step. Most tests compare the seat before and after its turn begins or ends.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Rummy.Hand;

namespace Vantora.Tests.Rummy.Tables;

/// <summary>A teen patti table as the seat timer sees it.</summary>
public sealed class TeenPattiHostStandIn : Component, ITeenPattiSeatHost
{
    /// <summary>
    /// The seconds left that a seat polls. Tests set them directly, so no real time has to pass to
    /// reach a colour limit.
    /// </summary>
    public float chaaltimer { get; set; } = 20;
    public string? LatestChaal { get; set; } = "9";
    public bool GameStarted { get; set; }
    public bool FirstBetCoin { get; set; }
    public List<string> IDtoplay { get; } = new();
    /// <summary>
    /// Every call is logged in order by a short name, so a test can tell a call made once per turn
    /// from one made on each frame.
    /// </summary>
    public readonly List<string> Calls = new();

    public void canvasstart() => Calls.Add("canvasstart");
    public void stopcanvas() => Calls.Add("stopcanvas");
    public void leave() => Calls.Add("leave");
    public void startcoinanim(ChaalSlider seat) => Calls.Add("coin");

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>The multi-game seat timer on a small table: its own seat and one opponent's, each polling the table.</summary>
[Collection("Runtime")]
public sealed class ChaalSliderTests : AppTestBase
{
    /// <summary>
    /// The opponent's id equals the host's default LatestChaal, so "9" in the list of recorded
    /// players comes from the table.
    /// </summary>
    const string OwnId = HandScene.MyId, OtherId = "9";

    /// <summary>
    /// Gives the timer each part it shows or hides. The fill image is shared by the seat and its
    /// bar, so a colour set through the seat shows on the bar.
    /// </summary>
    static ChaalSlider Seat(string name, string id, string scenename, string game = "")
    {
        var seat = new SceneObject(name);
        var timer = seat.AddComponent<ChaalSlider>();
        timer.id = id;
        timer.scenename = scenename;
        timer.game = game;
        var bar = new SceneObject("Bar", seat);
        timer.slider = bar.AddComponent<TurnBar>();
        timer.sliderimage = new SceneObject("Fill", bar).AddComponent<ShapeRenderer>();
        timer.slider.fill = timer.sliderimage;
        timer.timertext = new SceneObject("Counter", seat).AddComponent<TextLabel>();
        timer.placeholderglow = new SceneObject("PileGlow", seat);
        timer.discardglow = new SceneObject("DiscardGlow", seat);
        var back = new SceneObject("Back", seat);
        back.AddComponent<SpriteRenderer>();
        // The card back is only a template and starts hidden, so an active child named "Back..."
        // means that a copy is in flight.
        back.SetActive(false);
        timer.backcard = back;
        return timer;
    }

    // --- rummy --------------------------------------------------------------------------------------

    (HandScene Scene, FakeClock Clock, ChaalSlider Own, ChaalSlider Other) RummyTable()
    {
        // The clock and both seats are made before the deal, and the seats share the one clock and
        // hand. They differ only in their ids, which decide whose turn end acts on the player's
        // cards.
        var scene = new HandScene(Host);
        var clock = new SceneObject("Manager").AddComponent<FakeClock>();
        var own = Seat("Own", OwnId, ChaalSlider.Rummy, "point");
        var other = Seat("Other", OtherId, ChaalSlider.Rummy, "point");
        foreach (var seat in new[] { own, other })
        {
            seat.connection = clock;
            seat.hand = scene.Manager;
        }
        // Fourteen codes go in but the hand holds thirteen cards: the arrangement used further
        // down names each of them except bpa.
        scene.Deal("bpa", "rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rsk", "blk", "bpk", "rs5", "rs6", "rs7", "bp3");
        scene.Manager.ischaal = true;
        return (scene, clock, own, other);
    }

    [Theory]
    [InlineData(12, true, "12", 0.6f)]
    [InlineData(0, false, "", 0f)]
    public void A_running_rummy_turn_shows_the_tables_seconds_and_none_at_zero(int seconds, bool shown, string counter, float progress)
    {
        var (_, clock, _, other) = RummyTable();
        clock.chaaltimer = seconds;
        // Cleared first, so that the empty text expected at zero seconds shows that the seat wrote
        // nothing. In the other row 12 seconds give 0.6, which is 12 / 20.
        other.timertext!.Text = "";
        other.ischaal = true;
        Host.Step();
        Assert.Equal((shown, shown), (other.slider!.Object.ActiveSelf, other.timertext.Object.ActiveSelf));
        Assert.Equal(counter, other.timertext.Text);
        Assert.Equal(progress, other.slider.value, 3);
        Assert.Equal(shown, other.start);
    }

    [Fact]
    public void The_own_turn_lights_the_piles_once_and_its_end_puts_them_out()
    {
        var (_, clock, own, _) = RummyTable();
        clock.chaaltimer = 20;
        own.ischaal = true;
        Host.Step();
        Assert.True(own.placeholderglow!.ActiveSelf && own.discardglow!.ActiveSelf);
        // The help shows once a turn: once put out, it stays out while the same turn runs.
        own.placeholderglow.SetActive(false);
        Host.Step();
        Assert.False(own.placeholderglow.ActiveSelf);
        // Dropping the flag is all that marks the end of a turn; the seat notices the change on
        // the next step.
        own.ischaal = false;
        Host.Step();
        Assert.False(own.discardglow.ActiveSelf);
        Assert.False(own.timertext!.Object.ActiveSelf);
    }

    /// <summary>The own turn ends: with 13 cards nothing happens; with 14 the drawn card goes, at once or after a declare is taken back.</summary>
    [Theory]
    [InlineData(false, false, 13, 13)]
    [InlineData(true, false, 13, 13)]
    [InlineData(true, true, 14, 13)]
    public void The_own_turn_end_discards_a_drawn_card(bool drawn, bool onDesk, int atOnce, int afterHalfASecond)
    {
        var (scene, clock, own, _) = RummyTable();
        var m = scene.Manager;
        clock.chaaltimer = 20;
        own.ischaal = true;
        Host.Step();
        if (drawn)
        {
            Host.Click("placeholderCard");
            scene.Draw("rs8");
            Host.RunFor(0.5f);
            // Sorts the 14 cards into complete groups with bp3 left over, the card that the
            // declare case then drags to the finish desk.
            scene.Arrange(["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "rs6", "rs7", "rs8"], ["bp3"]);
        }
        if (onDesk)
        {
            scene.DragCard("bp3", Host.ScreenPointOf("FinishDesk"));
            Assert.Same(scene.CardOf("bp3"), m.finishdeskcard);
        }
        // The reference is taken while the turn still runs, since ending it may clear the field;
        // afterwards it proves that the drawn card left and not another one.
        var kept = drawn ? m.drawnard : null;

        own.ischaal = false;
        Host.Step();
        // Without a declare the discard is immediate, 14 to 13. With one, the desk and its dialog
        // are cleared first and all 14 cards are still in the hand.
        Assert.Equal(atOnce, m.spawnedCards.Count);
        Assert.Null(m.finishdeskcard);
        Assert.False(scene.Dialog.ActiveSelf);
        Host.RunFor(0.4f);
        Assert.Equal(atOnce, m.spawnedCards.Count);
        // 0.4 and 0.15 seconds add up to 0.55, just past the half-second delay; the check before
        // it showed that the card had not gone early.
        Host.RunFor(0.15f);
        Assert.Equal(afterHalfASecond, m.spawnedCards.Count);
        if (drawn) Assert.DoesNotContain(kept, m.spawnedCards);
        Assert.False(own.slider!.Object.ActiveSelf);
        // The end of a turn also resets the seat's own count, ready for the next one.
        Assert.Equal((30f, 0f), (own.totalTime, own.timer));
    }

    [Fact]
    public void An_opponents_turn_end_flies_one_card_back_to_the_open_pile()
    {
        var (_, clock, _, other) = RummyTable();
        clock.chaaltimer = 20;
        other.ischaal = true;
        Host.Step();
        other.ischaal = false;
        Host.Step();
        Host.Step();
        // Only active children count, so the hidden template is left out and the number is that of
        // the copies in flight.
        Assert.Equal(1, other.Object.Children.Count(c => c.Name.StartsWith("Back", StringComparison.Ordinal) && c.ActiveSelf));
        Host.RunFor(0.6f);
        Assert.Equal(0, other.Object.Children.Count(c => c.Name.StartsWith("Back", StringComparison.Ordinal) && c.ActiveSelf));
    }

    [Theory]
    [InlineData("point", typeof(CachetaConnection), typeof(GameManager))]
    [InlineData("pool", typeof(PoolRummyConnection), typeof(GameManager_Pool))]
    [InlineData("deal", typeof(DRummyConnection), typeof(GameManager_Deal))]
    [InlineData("tournament", typeof(TRummy_connection), typeof(GameManager_Tournament))]
    public void Each_rummy_kind_reads_its_own_tables_classes(string game, Type connection, Type hand)
    {
        // Every kind's parts sit on the scene together; a kind takes only its own.
        var manager = new SceneObject("Manager");
        // Both holders are switched off before the components are added, so the lookups must also
        // find parts on inactive objects.
        manager.SetActive(false);
        var connectionObject = new SceneObject("Connection", manager);
        var handObject = new SceneObject("GameManager");
        handObject.SetActive(false);
        connectionObject.AddComponent<CachetaConnection>();
        connectionObject.AddComponent<PoolRummyConnection>();
        connectionObject.AddComponent<DRummyConnection>();
        connectionObject.AddComponent<TRummy_connection>();
        handObject.AddComponent<GameManager>();
        handObject.AddComponent<GameManager_Pool>();
        handObject.AddComponent<GameManager_Deal>();
        handObject.AddComponent<GameManager_Tournament>();
        var mode = RummySeatModes.For(game)!;
        Assert.IsType(connection, mode.Connection(connectionObject));
        Assert.IsType(hand, mode.Hand(handObject));
    }

    /// <summary>
    /// Kinds are matched by exact case, so "Point" is as unknown as null or an empty text. The seat
    /// then has no table to read, and two steps must pass without an exception and with its bar
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Point")]
    [InlineData(null)]
    public void An_unknown_rummy_kind_reads_nothing_and_the_seat_keeps_running(string? game)
    {
        Assert.Null(RummySeatModes.For(game));
        var seat = Seat("Seat", OtherId, ChaalSlider.Rummy, game ?? "");
        seat.ischaal = true;
        Host.Step();
        Host.Step();
        Assert.False(seat.slider!.Object.ActiveSelf);
    }

    // --- teen patti and ludo ----------------------------------------------------------------------

    (TeenPattiHostStandIn Host, ChaalSlider Own, ChaalSlider Other) TeenPattiTable()
    {
        var manager = new SceneObject("Manager (1)");
        var host = new SceneObject("TeenPatti", manager).AddComponent<TeenPattiHostStandIn>();
        // The stored id is what makes one of the two seats the player's own, so it is written
        // before either seat is built. Seat hands over no reference to the host, which is why the
        // host must already be in the scene.
        Preferences.SetString("id", OwnId);
        return (host, Seat("Own", OwnId, ChaalSlider.TeenPatti), Seat("Other", OtherId, ChaalSlider.TeenPatti));
    }

    /// <summary>
    /// The rows sit on the limits: 16 seconds is still green, 15 down to 6 is yellow and 5 is red.
    /// The alpha stays at one half throughout.
    /// </summary>
    [Theory]
    [InlineData(16f, 0f, 1f, 0f)]
    [InlineData(15f, 1f, 0.9215686f, 0.0156863f)]
    [InlineData(6f, 1f, 0.9215686f, 0.0156863f)]
    [InlineData(5f, 1f, 0f, 0f)]
    public void A_teen_patti_seat_colours_its_fill_by_the_seconds_left(float seconds, float r, float g, float b)
    {
        var (host, _, other) = TeenPattiTable();
        host.chaaltimer = seconds;
        other.ischaal = true;
        Host.Step();
        Assert.Equal(new Color(r, g, b, 0.5f), other.sliderimage!.Color);
        Assert.Equal(((int)seconds).ToString(System.Globalization.CultureInfo.InvariantCulture), other.timertext!.Text);
        // The fill eases towards its target rather than jumping.
        Assert.InRange(other.slider!.value, 0.0001f, other.targetValue);
    }

    /// <summary>
    /// Two frames of one turn call canvasstart twice but record the player once. A second "9"
    /// appears only after the turn has ended and begun again, so the record is tied to the start of
    /// a turn.
    /// </summary>
    [Fact]
    public void A_teen_patti_turn_records_its_owner_once_shows_the_own_controls_and_hides_them_at_its_end()
    {
        var (host, own, _) = TeenPattiTable();
        own.ischaal = true;
        Host.Step();
        Host.Step();
        Assert.Equal(["9"], host.IDtoplay);
        Assert.Equal(2, host.Count("canvasstart"));
        own.ischaal = false;
        Host.Step();
        Assert.True(host.Count("stopcanvas") > 0);
        Assert.False(own.slider!.Object.ActiveSelf || own.timertext!.Object.ActiveSelf);
        Assert.Equal(0f, own.slider.value);
        own.ischaal = true;
        Host.Step();
        Assert.Equal(["9", "9"], host.IDtoplay);
    }

    /// <summary>
    /// At 29 the count returns to 0 on either seat, but only the player's own seat also leaves the
    /// table. At 28 neither happens and the value stays as set.
    /// </summary>
    [Theory]
    [InlineData(OwnId, 29f, "leave")]
    [InlineData(OwnId, 28f, "")]
    [InlineData(OtherId, 29f, "")]
    public void A_teen_patti_turn_at_29_seconds_leaves_only_from_the_own_seat(string seatId, float elapsed, string expected)
    {
        var (host, own, other) = TeenPattiTable();
        var seat = seatId == OwnId ? own : other;
        seat.ischaal = true;
        // The first step lets the seat begin its turn; the elapsed time is set after that, so the
        // start of the turn cannot overwrite it.
        Host.Step();
        seat.timer = elapsed;
        Host.Step();
        Assert.Equal(expected, string.Join(",", host.Calls.Where(c => c == "leave")));
        Assert.Equal(elapsed >= 29 ? 0f : elapsed, seat.timer);
    }

    [Fact]
    public void The_coin_animation_starts_once_per_enabling_after_the_game_and_first_bet_began()
    {
        var (host, _, other) = TeenPattiTable();
        Host.Step();
        Assert.Equal(0, host.Count("coin"));
        // Both flags are needed. Two further steps give one call from each seat, so 2 in all, and
        // switching one seat off and on lets that seat alone start the animation again, making 3.
        host.GameStarted = true;
        host.FirstBetCoin = true;
        Host.Step();
        Host.Step();
        // Both seats start it once.
        Assert.Equal(2, host.Count("coin"));
        other.Enabled = false;
        other.Enabled = true;
        Host.Step();
        Assert.Equal(3, host.Count("coin"));
    }

    [Fact]
    public void A_ludo_seat_off_turn_hides_its_display_and_enabling_any_seat_turns_the_screen_landscape()
    {
        // Set before the seat exists, because adding the seat enables it and that is what turns
        // the screen; a start in portrait makes the change visible.
        Host.Runtime.Orientation = ScreenOrientation.Portrait;
        var seat = Seat("Seat", OtherId, ChaalSlider.Ludo);
        Host.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Host.Runtime.Orientation);
        Assert.False(seat.slider!.Object.ActiveSelf || seat.timertext!.Object.ActiveSelf);
    }

    /// <summary>
    /// The leading # is optional, and six digits mean full alpha. In the first row the last pair,
    /// 80 in hex, is 128 / 255 = 0.502. Text that is no colour, and null, leave the grey that was
    /// set before.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 0.5019608f)]
    [InlineData("00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("not a colour", 0.2f, 0.2f, 0.2f, 1f)]
    [InlineData(null, 0.2f, 0.2f, 0.2f, 1f)]
    public void ChangeColor_takes_hex_texts_and_ignores_anything_else(string? hex, float r, float g, float b, float a)
    {
        var seat = Seat("Seat", OtherId, ChaalSlider.TeenPatti);
        seat.sliderimage!.Color = new Color(0.2f, 0.2f, 0.2f);
        seat.ChangeColor(hex);
        var c = seat.sliderimage.Color;
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A), new ColourComparer());
    }

    /// <summary>
    /// Compares each channel with a tolerance of 0.001, because values such as 128 / 255 are not
    /// exact as floats.
    /// </summary>
    sealed class ColourComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f &&
            MathF.Abs(x.Item3 - y.Item3) < 1e-3f && MathF.Abs(x.Item4 - y.Item4) < 1e-3f;
        /// <summary>
        /// Two tuples that count as equal may differ slightly, so a hash of their values could
        /// differ too; a constant keeps equal items on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
