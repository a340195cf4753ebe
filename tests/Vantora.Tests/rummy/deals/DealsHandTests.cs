/*
 * Tests how the hand behaves with the deals table's settings, on a built scene with a recorded
 * connection. Dealt selects the deals variant, deals the cards and opens the own turn;
 * ReadyToDeclare goes on to a hand that can be finished. The tests then set the turn timer by
 * hand, click or drag as a player would, and check the messages sent, the finish desk's state and
 * the card positions. The timer has to be set before the gesture, because the limits are judged
 * when it happens.
 */
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Rummy.Hand;

namespace Vantora.Tests.Rummy.DealsTable;

/// <summary>The hand on the deals table's values: its draw lock, its finish desk window, its declare and its layout.</summary>
[Collection("Runtime")]
public sealed class DealsHandTests : AppTestBase
{
    static readonly string[] Thirteen = ["rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rs5", "rs6", "rs7", "bpk", "bpq", "rpk", "bl2"];
    static readonly string[][] Melds = [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "rs6", "rs7", "rs8"]];

    /// <summary>
    /// The variant is chosen before dealing so the hand is laid out by the deals rules, and ischaal
    /// is set by hand because no server grants the turn here.
    /// </summary>
    HandScene Dealt(params string[] codes)
    {
        var scene = new HandScene(Host);
        scene.Manager.Hand = HandVariant.Deals;
        scene.Deal("bpa", codes);
        scene.Manager.ischaal = true;
        return scene;
    }

    /// <summary>
    /// Four groups of 3, 3, 3 and 4 make thirteen cards, and rpq is the fourteenth, left over to
    /// finish with. Twenty seconds on the timer lies inside the finish desk's window.
    /// </summary>
    HandScene ReadyToDeclare()
    {
        var scene = Dealt([.. Melds.SelectMany(g => g), "rpq"]);
        scene.Arrange([.. Melds, ["rpq"]]);
        scene.Timer.timer = 20;
        return scene;
    }

    /// <summary>
    /// The retry tells refusal from locking. At 2.0 seconds nothing is sent, and the second click
    /// at 3 seconds goes through, so the count ends at 1. At 2.1 seconds the first click is sent
    /// and holds the lock, so the second adds nothing and the count also stays 1.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0, 1)]
    [InlineData(2.1f, 1, 1)]
    public void A_draw_with_two_seconds_or_less_sends_nothing_and_takes_no_lock(float secondsLeft, int sent, int afterRetry)
    {
        var scene = Dealt(Thirteen);
        scene.Timer.timer = secondsLeft;
        Host.Click("placeholderCard");
        Assert.Equal(sent, scene.Connection.Count("get-card"));
        scene.Timer.timer = 3;
        Host.RunFor(0.5f);
        Host.Click("placeholderCard");
        Assert.Equal(afterRetry, scene.Connection.Count("get-card"));
    }

    /// <summary>
    /// The limit itself is included: 28.0 opens the dialog, 28.5 does not. A refused drag must
    /// leave no trace, so the finished flag and the desk card are checked along with the dialog.
    /// </summary>
    [Theory]
    [InlineData(28.0f, true)]
    [InlineData(28.5f, false)]
    public void The_finish_desk_offers_a_declare_only_up_to_28_seconds_left(float secondsLeft, bool offered)
    {
        var scene = ReadyToDeclare();
        scene.Timer.timer = secondsLeft;
        scene.DragCard("rpq", Host.ScreenPointOf("FinishDesk"));
        Assert.Equal(offered, scene.Dialog.ActiveSelf);
        Assert.Equal(offered, scene.Manager.finished);
        Assert.Equal(offered, scene.Manager.finishdeskcard is not null);
    }

    /// <summary>
    /// The drop flag is raised after the card is on the desk, so the conflict is met only when the
    /// declare is confirmed. The whole attempt is undone: no second drop goes out, the flags are
    /// cleared and all 14 cards are in the hand again.
    /// </summary>
    [Fact]
    public void A_declare_behind_an_unanswered_drop_says_so_and_gives_the_card_back()
    {
        var scene = ReadyToDeclare();
        var m = scene.Manager;
        scene.DragCard("rpq", Host.ScreenPointOf("FinishDesk"));
        scene.Connection.IsDropeCardCalled = true;
        m.Finishyes();
        Assert.DoesNotContain(scene.Connection.Calls, c => c.StartsWith("drop-card", StringComparison.Ordinal));
        Assert.Equal(RummyHandController.DropStillSending, Toast.Current?.Message);
        Assert.False(m.isdeclared);
        Assert.False(m.finished);
        Assert.Null(m.finishdeskcard);
        Assert.Equal(14, m.spawnedCards.Count);
    }

    /// <summary>
    /// Discarding the desk card must also clear the finish state and close the dialog. Lifting bl8
    /// afterwards proves the hand still takes input; the second before the tap lets the discard
    /// play out.
    /// </summary>
    [Fact]
    public void A_time_out_that_discards_the_desk_card_leaves_the_hand_playable()
    {
        var scene = ReadyToDeclare();
        var m = scene.Manager;
        scene.DragCard("rpq", Host.ScreenPointOf("FinishDesk"));
        Assert.True(m.finished);
        m.AutoDiscardCard(m.finishdeskcard);
        Host.Step();
        Assert.False(m.finished);
        Assert.Null(m.finishdeskcard);
        Assert.False(scene.Dialog.ActiveSelf);
        Host.RunFor(1f);
        scene.Tap("bl8");
        Host.Step();
        Assert.Single(m.uplist);
    }

    /// <summary>
    /// Group sizes 2, 0, 3 and 8 give shifts of 0, 0.5 and 1: the empty second group adds nothing.
    /// Offsets are measured against the stored start positions.
    /// </summary>
    [Fact]
    public void Groups_are_spaced_from_the_slots_start_half_a_unit_per_non_empty_group()
    {
        var scene = Dealt(Thirteen);
        var m = scene.Manager;
        scene.Arrange(["rp2", "rp3"], [], ["rp4", "bl7", "bl8"], ["bl9", "rs5", "rs6", "rs7", "bpk", "bpq", "rpk", "bl2"]);
        m.ApplyGroupSpacing();
        var offsets = Enumerable.Range(0, 13).Select(i => m.cardPositions[i].Transform.Position.X - m.initializedcardPositions[i].X).ToList();
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f], offsets.Select(o => MathF.Round(o, 3)));
        // Absolute: spacing again changes nothing.
        m.ApplyGroupSpacing();
        Assert.Equal(offsets, Enumerable.Range(0, 13).Select(i => m.cardPositions[i].Transform.Position.X - m.initializedcardPositions[i].X));
    }
}
