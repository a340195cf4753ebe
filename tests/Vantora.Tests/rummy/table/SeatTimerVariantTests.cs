/*
 * Runs the seat timer through each option of its variant, changing one option at a time from the
 * Points value. Table loads the real scene, puts a fake clock and a marked hand in place before
 * the first frame, and seats two players. A test then names the turn's owner with Turn, sends
 * seconds with Push and steps frames before it reads the timer on Own or Other. The clock and hand
 * fields are filled only by Table, so it must run first in every test.
 */
using Vantora.Engine;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Tables;

/// <summary>A hand controller stand-in that also takes the timer's mark of a running display.</summary>
public sealed class MarkedHand : Component, IChaalHand
{
    public IReadOnlyList<SceneObject> spawnedCards { get; set; } = [];
    public SceneObject? drawnard => null;
    /// <summary>
    /// The tests read this to see whether the timer put its mark here instead of on the connection.
    /// </summary>
    public bool timerStarted { get; set; }
    public void ResetAllCardSelections() { }
    public void AutoDiscardCard(SceneObject? card) { }
}

/// <summary>The seat timer's options, each against the points value, on the real table's seats.</summary>
[Collection("Runtime")]
public sealed class SeatTimerVariantTests : TableTestBase
{
    FakeClock _clock = null!;
    MarkedHand _hand = null!;

    /// <summary>
    /// The seat is looked up again on each use, so it comes from the scene loaded at that moment
    /// and fails before Table has run.
    /// </summary>
    PointRummyChaalSlider Seat(int i) => Host.Find("Seats").GetComponent<RummySeats>()!.profiles[i].GetComponent<PointRummyChaalSlider>()!;
    PointRummyChaalSlider Own => Seat(0);
    PointRummyChaalSlider Other => Seat(1);

    /// <summary>
    /// Variant, connection and hand are set inside the LoadTable callback, so every timer has them
    /// before its first frame. The users are seated afterwards, with the own player on profile 0
    /// and the opponent on profile 1.
    /// </summary>
    void Table(SeatTimerVariant variant, bool robotOpponent = false)
    {
        var seats = LoadTable(() =>
        {
            _clock = Host.Find("Manager").GetChild(0).AddComponent<FakeClock>();
            _hand = Host.Find("GameManager", includeInactive: true).AddComponent<MarkedHand>();
            foreach (var seat in Host.Find("Seats").GetComponent<RummySeats>()!.profiles)
            {
                var timer = seat.GetComponent<PointRummyChaalSlider>()!;
                timer.TimerVariant = variant;
                timer.cachetaConnection = _clock;
                timer.gameManager = _hand;
            }
        });
        seats.showTableUsers([Row(OwnId, 1, "Me"), Row("8", 2, "Asha", robot: robotOpponent)], 2, OwnId);
        Host.Step();
    }

    /// <summary>
    /// Naming the same owner again during the turn leaves it running under both guards. After
    /// Push(0) and a little over a second the turn is off, and only then do they differ: AnyRepeat
    /// ignores the repeated owner, WhileRunning starts a new turn.
    /// </summary>
    [Theory]
    [InlineData(SeatRepeatGuard.AnyRepeat, false)]
    [InlineData(SeatRepeatGuard.WhileRunning, true)]
    public void The_same_owner_after_the_turn_ran_out_starts_again_only_where_repeats_count_while_stopped(SeatRepeatGuard guard, bool again)
    {
        Table(SeatTimerVariant.Points with { RepeatGuard = guard });
        _clock.Turn(OwnId);
        _clock.Push(3);
        Host.Step();
        Host.Step();
        _clock.Turn(OwnId);
        Assert.True(Own.ischaal);
        _clock.Push(0);
        Host.RunFor(1.05f);
        Assert.False(Own.ischaal);
        _clock.Turn(OwnId);
        Assert.Equal(again, Own.ischaal);
    }

    /// <summary>
    /// The clock pushes 12 in both rows. With the local countdown the robot's seat ignores that
    /// value and still shows 30 after two frames; without it the seat shows the pushed 12.
    /// </summary>
    [Theory]
    [InlineData(true, "30")]
    [InlineData(false, "12")]
    public void A_robot_seat_counts_locally_only_where_the_table_says_so(bool countdown, string shown)
    {
        Table(SeatTimerVariant.Points with { RobotCountdown = countdown }, robotOpponent: true);
        _clock.Turn("8");
        _clock.Push(12);
        Host.Step();
        Host.Step();
        Assert.Equal(shown, Other.timertext!.Text);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_running_display_is_marked_on_the_connection_or_on_the_hand(bool onHand, bool connectionMarked, bool handMarked)
    {
        Table(SeatTimerVariant.Points with { TimerStartedOnHand = onHand });
        _clock.Turn("8");
        _clock.Push(25);
        Host.Step();
        Host.Step();
        Assert.Equal(connectionMarked, _clock.timerStarted);
        Assert.Equal(handMarked, _hand.timerStarted);
    }

    /// <summary>
    /// Both rows hide the bar and end the turn. Only the remaining seconds differ: the pushed 25
    /// survives with the split stop and becomes 0 without it.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 25f)]
    public void A_seat_disabled_mid_turn_hides_its_bar_and_keeps_its_seconds_only_with_the_split_stop(bool split, float secondsAfter)
    {
        Table(SeatTimerVariant.Points with { SplitStop = split });
        _clock.Turn("8");
        _clock.Push(25);
        Host.Step();
        Host.Step();
        Assert.True(Other.slider!.Object.ActiveSelf);
        Other.Enabled = false;
        Assert.False(Other.slider.Object.ActiveSelf);
        Assert.False(Other.ischaal);
        Assert.Equal(secondsAfter, Other.timer);
    }

    [Theory]
    [InlineData(false, 12f)]
    [InlineData(true, 0f)]
    public void Stopping_a_timer_that_never_started_resets_its_seconds_only_with_the_split_stop(bool split, float secondsAfter)
    {
        Table(SeatTimerVariant.Points with { SplitStop = split });
        // These values are set by hand because no turn has run. Without the split stop both stay
        // at 12 and 20; with it they become 0 and 30, and the bar is hidden either way.
        Other.timer = 12;
        Other.totalTime = 20;
        Other.StopChaal();
        Assert.Equal(secondsAfter, Other.timer);
        Assert.Equal(split ? 30f : 20f, Other.totalTime);
        Assert.False(Other.slider!.Object.ActiveSelf);
    }
}
