/*
 * Checks the seat's turn timer in its Deals variant, on the real table's seats with a FakeClock
 * and a FakeHand plugged in. Table() has to run first, because it creates both fakes and fills the
 * seats. Running() then names the turn owner, pushes seconds and steps the host. The tests read
 * the result from the timer's fields, its slider and text, and the calls the fake hand recorded.
 */
using Vantora.Engine;
using Vantora.Rummy;
using Vantora.Tests.Rummy.Tables;

namespace Vantora.Tests.Rummy.DealsTable;

/// <summary>The seat timer on the deals table's values, on the real table's seats with a stand-in clock and hand.</summary>
[Collection("Runtime")]
public sealed class DealsSeatTimerTests : TableTestBase
{
    FakeClock _clock = null!;
    FakeHand _hand = null!;

    SeatTurnTimer Seat(int i) => Host.Find("Seats").GetComponent<RummySeats>()!.profiles[i].GetComponent<SeatTurnTimer>()!;
    SeatTurnTimer Own => Seat(0);
    SeatTurnTimer Other => Seat(1);

    void Table()
    {
        var seats = LoadTable(() =>
        {
            _clock = Host.Find("Manager").GetChild(0).AddComponent<FakeClock>();
            _hand = Host.Find("GameManager", includeInactive: true).AddComponent<FakeHand>();
            foreach (var seat in Host.Find("Seats").GetComponent<RummySeats>()!.profiles)
            {
                var timer = seat.GetComponent<SeatTurnTimer>()!;
                timer.TimerVariant = SeatTimerVariant.Deals;
                timer.cachetaConnection = _clock;
                timer.gameManager = _hand;
            }
        });
        // Own and Other find seats by position, so the player has to land in profiles[0] and user
        // 8 in profiles[1].
        seats.showTableUsers([Row(OwnId, 1, "Me"), Row("8", 2, "Asha", robot: true)], 2, OwnId);
        Host.Step();
    }

    void Running(string owner, int seconds)
    {
        _clock.Turn(owner);
        _clock.Push(seconds);
        Host.Step();
        Host.Step();
    }

    [Fact]
    public void A_repeated_owner_is_ignored_while_running_and_starts_the_display_again_after_it_stopped()
    {
        Table();
        Running(OwnId, 3);
        _clock.Turn(OwnId);
        Host.Step();
        // A restart would hide the bar until the next seconds push.
        Assert.True(Own.ischaal);
        Assert.True(Own.slider!.Object.ActiveSelf);
        Assert.Equal(3f, Own.timer);
        // Zero seconds and a little over a second of running end the turn. Only after that does
        // the same owner's Turn start the timer again, and it does so without a frame step.
        _clock.Push(0);
        Host.RunFor(1.05f);
        Assert.False(Own.ischaal);
        _clock.Turn(OwnId);
        Assert.True(Own.ischaal);
    }

    [Fact]
    public void A_stop_of_a_timer_that_never_ran_hides_the_display_and_does_nothing_else()
    {
        Table();
        // A leftover value for the stop to clear; without it the zero below would prove nothing.
        Other.timer = 12;
        Other.StopChaal();
        Assert.Equal((0f, 30f), (Other.timer, Other.totalTime));
        Assert.False(Other.slider!.Object.ActiveSelf);
        Assert.False(Other.timertext!.Object.ActiveSelf);
        Assert.Empty(_hand.calls);
    }

    [Theory]
    [InlineData(true, "reset,discard c13")]
    [InlineData(false, "reset")]
    public void The_own_reset_with_fourteen_cards_discards_only_a_recorded_drawn_card(bool drawn, string calls)
    {
        Table();
        Running(OwnId, 20);
        // Hold leaves a drawn card recorded, the c13 of the expected calls, so the false case has
        // to clear it by hand.
        _hand.Hold(14);
        if (!drawn) _hand.drawn = null;
        Own.StopChaal();
        Assert.Equal(calls, string.Join(",", _hand.calls));
    }

    [Theory]
    [InlineData(29, "29")]
    [InlineData(30, "")]
    public void The_server_seconds_move_the_bar_and_30_leaves_the_counter_as_it_was(int seconds, string counter)
    {
        Table();
        // Emptied first, so that the row with 30 can show that the text was not written. The bar
        // shows elapsed time: 29 seconds left gives 1/30, and 30 gives 0.
        Other.timertext!.Text = "";
        Running("8", seconds);
        Assert.Equal((30f - seconds) / 30f, Other.slider!.value, 3);
        Assert.Equal(counter, Other.timertext.Text);
    }
}
