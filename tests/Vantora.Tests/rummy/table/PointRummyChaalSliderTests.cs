/*
 * Drives the turn timers of two seated players through a fake clock and a fake hand, so that
 * seconds, turn owners and held cards are set by the test instead of a server. A test seats the
 * players with Table, names the turn's owner with Turn, sends seconds with Push and then steps the
 * host so the timers can react. Turn only names the owner: the card-flight test relies on a turn
 * not having begun until a push follows. Results are read back from the timer's bar, text and
 * flags, from the calls the fake hand recorded, and from the card objects under Seats.
 */
using Vantora.Engine;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Tables;

/// <summary>The connection's seconds and turn event, as a test drives them.</summary>
public sealed class FakeClock : Component, IChaalClock
{
    public int chaaltimer { get; set; } = 7;
    public int timerTicks { get; set; }
    /// <summary>
    /// Starts true while timerStarted starts false, so a test that finds both reversed knows the
    /// timer wrote them.
    /// </summary>
    public bool waitforchaal { get; set; } = true;
    public bool timerStarted { get; set; }
    public event Action<string>? chaalTurnChange;

    public void Turn(string userId) => chaalTurnChange?.Invoke(userId);

    /// <summary>
    /// The tick count grows even when the same seconds are pushed twice, so a repeated value still
    /// counts as a new push.
    /// </summary>
    public void Push(int seconds)
    {
        chaaltimer = seconds;
        timerTicks++;
    }
}

/// <summary>A hand controller that records the timers' calls.</summary>
public sealed class FakeHand : Component, IChaalHand
{
    public List<SceneObject> cards = new();
    public SceneObject? drawn;
    public readonly List<string> calls = new();
    public IReadOnlyList<SceneObject> spawnedCards => cards;
    public SceneObject? drawnard => drawn;
    public void ResetAllCardSelections() => calls.Add("reset");
    /// <summary>
    /// The null-conditional keeps a discard without a card on record, as an entry with no name
    /// after the word.
    /// </summary>
    public void AutoDiscardCard(SceneObject? card) => calls.Add("discard " + card?.Name);

    /// <summary>
    /// Cards are named from c0 and the last one counts as drawn, so Hold(14) ends at c13, the name
    /// the discard tests expect. Hold(0) leaves no drawn card.
    /// </summary>
    public void Hold(int count)
    {
        cards = Enumerable.Range(0, count).Select(i => new SceneObject("c" + i)).ToList();
        drawn = cards.Count > 0 ? cards[^1] : null;
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because the table tests
/// share static state such as RummySeats.AvatarLoader and RummyFirstTurnDraw.showing.
/// </summary>
[Collection("Runtime")]
public sealed class PointRummyChaalSliderTests : TableTestBase
{
    FakeClock _clock = null!;
    FakeHand _hand = null!;
    RummySeats _seats = null!;

    /// <summary>
    /// The player's own row is placed first, so profiles[0] is the own seat whatever its seat
    /// number, and profiles[1] is the opponent.
    /// </summary>
    PointRummyChaalSlider Own => _seats.profiles[0].GetComponent<PointRummyChaalSlider>()!;
    PointRummyChaalSlider Other => _seats.profiles[1].GetComponent<PointRummyChaalSlider>()!;

    void Table(bool robotOpponent = false)
    {
        _seats = LoadTable(() =>
        {
            // The fakes are swapped in before showTableUsers seats anyone, so no seated player's
            // timer runs against the table's own connection.
            _clock = Host.Find("Manager").GetChild(0).AddComponent<FakeClock>();
            _hand = Host.Find("GameManager", includeInactive: true).AddComponent<FakeHand>();
            // The table's own connection and hand stand beside the fakes; the timers are pointed at the fakes.
            foreach (var seat in Host.Find("Seats").GetComponent<RummySeats>()!.profiles)
            {
                var timer = seat.GetComponent<PointRummyChaalSlider>()!;
                timer.cachetaConnection = _clock;
                timer.gameManager = _hand;
            }
        });
        _seats.showTableUsers([Row(OwnId, 1, "Me"), Row("8", 2, "Asha", robot: robotOpponent)], 2, OwnId);
        Host.Step();
    }

    /// <summary>
    /// Destroyed cards are left out, so the number drops to zero once a flight has cleaned up after
    /// itself.
    /// </summary>
    int Flights => Host.Find("Seats").SelfAndDescendants().Count(o => o.Name.StartsWith("seatBackcard", StringComparison.Ordinal) && !o.IsDestroyed);

    /// <summary>
    /// 11 and 10 sit on either side of the colour change; 30 and 1 are the far ends of the turn.
    /// </summary>
    public static TheoryData<int, bool> Colours => new()
    {
        { 30, true }, { 11, true }, { 10, false }, { 1, false },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void The_bar_is_green_with_eleven_seconds_or_more_left_and_red_from_ten(int secondsLeft, bool green)
    {
        Table();
        _clock.Turn("8");
        _clock.Push(secondsLeft);
        Host.Step();
        Host.Step();
        Assert.Equal(green ? PointRummyChaalSlider.Green : PointRummyChaalSlider.Red, Other.sliderimage!.Color);
        // The bar fills as time is used up: 30 seconds left gives 0, 11 gives 19/30 or about
        // 0.633, and 1 gives 29/30.
        Assert.Equal((30f - secondsLeft) / 30f, Other.slider!.value, 3);
    }

    [Fact]
    public void Thirty_seconds_leave_the_counter_alone_and_later_seconds_are_written()
    {
        Table();
        // A marker text shows whether the counter was written at all, which a check for "30" alone
        // could not tell.
        Other.timertext!.Text = "before";
        _clock.Turn("8");
        _clock.Push(30);
        Host.Step();
        Host.Step();
        Assert.Equal("before", Other.timertext.Text);
        Assert.Equal(0f, Other.slider!.value);
        _clock.Push(29);
        // Slightly more than one second, so the timer's next once-a-second update has surely
        // happened.
        Host.RunFor(1.05f);
        Assert.Equal("29", Other.timertext.Text);
        Assert.True(_clock.timerStarted);
        Assert.False(_clock.waitforchaal);
    }

    [Fact]
    public void The_same_owner_reported_again_starts_the_turn_once_and_a_disabled_timer_forgets_it()
    {
        Table();
        _clock.Turn("8");
        _clock.Push(25);
        Host.Step();
        Host.Step();
        Assert.True(Other.animatedchaalovercard);
        // A turn that started again would mark itself begun at the next push.
        Other.animatedchaalovercard = false;
        // Ten more reports of the same owner, with the seconds going from 24 to 15, must leave the
        // cleared flag alone while the turn keeps running.
        for (var i = 0; i < 10; i++)
        {
            _clock.Turn("8");
            _clock.Push(24 - i);
            Host.Step();
        }
        Assert.False(Other.animatedchaalovercard);
        Assert.True(Other.ischaal);

        // A disabled timer must not take up the turn event. Because it has also forgotten the
        // owner, the same id counts as a new turn once the timer is enabled again.
        Other.Enabled = false;
        _clock.Turn("8");
        Assert.Equal("", Other.lastChaal);
        Other.Enabled = true;
        _clock.Turn("8");
        Assert.True(Other.ischaal);
    }

    [Fact]
    public void On_the_own_seat_zero_seconds_stop_the_turn_and_a_held_fourteenth_card_is_discarded()
    {
        Table();
        _hand.Hold(14);
        _clock.Turn(OwnId);
        _clock.Push(3);
        Host.Step();
        Host.Step();
        Assert.True(Own.ischaal);
        _clock.Push(0);
        Host.RunFor(1.05f);
        Assert.False(Own.ischaal);
        // The exact list also proves that nothing was discarded while three seconds were left, and
        // that selections are reset before the card goes.
        Assert.Equal(["reset", "discard c13"], _hand.calls);
    }

    [Fact]
    public void While_an_opponent_plays_a_held_fourteenth_card_is_discarded_at_the_next_second()
    {
        Table();
        _clock.Turn("8");
        _clock.Push(25);
        Host.Step();
        Host.Step();
        // The fake hand is still empty here, so the running turn has nothing to discard until
        // Hold(14) is called in the middle of it.
        Assert.Empty(_hand.calls);
        _hand.Hold(14);
        Host.RunFor(1.05f);
        Assert.Equal(["reset", "discard c13"], _hand.calls);
    }

    [Fact]
    public void An_opponent_turn_that_began_flies_one_card_to_the_open_pile_and_one_stopped_early_flies_none()
    {
        Table();
        // No push follows this turn, so it never begins, and handing over to the own seat must not
        // send a card.
        _clock.Turn("8");
        Host.Step();
        _clock.Turn(OwnId);
        Host.Step();
        Assert.Equal(0, Flights);

        _clock.Turn("8");
        _clock.Push(20);
        Host.Step();
        Host.Step();
        // This time a push came first and the turn began, so ending it sends one card, which is
        // gone again after 0.6 seconds.
        _clock.Turn(OwnId);
        Host.Step();
        Assert.Equal(1, Flights);
        Host.RunFor(0.6f);
        Assert.Equal(0, Flights);
    }

    [Fact]
    public void A_robot_seat_counts_down_by_itself_and_ignores_the_server_seconds()
    {
        Table(robotOpponent: true);
        _clock.Turn("8");
        Host.RunFor(5.05f);
        Assert.True(Other.ischaal);
        Host.RunFor(10f);
        _clock.Push(3);
        Host.Step();
        // Some 15 seconds have passed but only ten are counted, so the robot's count starts about
        // five seconds into its turn. Had the pushed 3 been used, the text would be "3" and the
        // bar 0.9.
        Assert.Equal("20", Other.timertext!.Text);
        Assert.Equal(10f / 30f, Other.slider!.value, 2);
        // Brings the total to about 35.5 seconds, just past the five seconds of waiting and the
        // thirty of counting.
        Host.RunFor(20.5f);
        Assert.False(Other.ischaal);
    }
}
