/*
 * Covers regrouping a dealt hand: the group button, a card dropped on its own place, the automatic
 * sort and the visibility of its button. Dealt() prepares thirteen cards in play, and the tests
 * tap cards, rearrange groups or call the manager directly. Afterwards they compare the groups
 * with spawnedCards, which must list the same cards in the same order.
 */
using Vantora.Engine;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

[Collection("Runtime")]
public sealed class GroupingAndSortTests : AppTestBase
{
    /// <summary>
    /// Dealing sorts these by suit into rp2 rp3 rp4 rpk, bl2 bl7 bl8 bl9, rs5 rs6 rs7 and bpq bpk,
    /// which leaves two groups free.
    /// </summary>
    static readonly string[] Thirteen = ["rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rs5", "rs6", "rs7", "bpk", "bpq", "rpk", "bl2"];

    HandScene Dealt()
    {
        var scene = new HandScene(Host);
        scene.Deal("bpa", Thirteen);
        scene.Manager.ischaal = true;
        return scene;
    }

    [Fact]
    public void Grouping_selected_cards_from_two_groups_makes_the_next_group_in_selection_order()
    {
        var scene = Dealt();
        var m = scene.Manager;
        // The order of the taps matters, because the new group and the end of spawnedCards both
        // follow it.
        foreach (var code in new[] { "rpk", "bl2", "bpk" }) { scene.Tap(code); Host.Step(); }
        Assert.True(scene.GroupButton.ActiveSelf);
        m.clickedgroupbutton();
        Host.Step();
        Assert.Equal([["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7"], ["bpq"], ["rpk", "bl2", "bpk"], []], scene.Groups());
        Assert.Equal(["rpk", "bl2", "bpk"], scene.Codes(m.spawnedCards)[^3..]);
        Assert.Empty(m.uplist);
        Assert.All(new[] { "rpk", "bl2", "bpk" }, c => Assert.False(scene.CardOf(c).GetComponent<Card>()!.cardup));
        // Two kings at 10 points each and a 2 make 22.
        Assert.Equal("Invalid (22)", m.LabelOf(4));
        Assert.False(scene.GroupButton.ActiveSelf);
    }

    [Fact]
    public void Grouping_with_six_groups_in_use_only_drops_the_selection()
    {
        var scene = Dealt();
        var m = scene.Manager;
        scene.Arrange(["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7"], ["bpk", "bpq"], ["rpk"], ["bl2"]);
        var before = scene.Groups();
        scene.Tap("rp2"); Host.Step();
        scene.Tap("bl7"); Host.Step();
        m.clickedgroupbutton();
        Assert.Equal(GameManager.SixGroups, m.warning!.Text);
        Assert.Equal(before, scene.Groups());
        Assert.Empty(m.uplist);
    }

    [Fact]
    public void Dropping_a_card_on_itself_changes_nothing()
    {
        var scene = Dealt();
        var m = scene.Manager;
        var before = scene.Groups();
        m.draggedCard = scene.CardOf("rp3");
        // Source and target are both index 1, where rp3 already lies.
        m.MoveCard2(m.spawnedCards, 1, 1, scene.CardOf("rp3"));
        Assert.Equal(before, scene.Groups());
    }

    [Fact]
    public void The_automatic_sort_keeps_valid_groups_first_and_arranges_the_rest()
    {
        var scene = Dealt();
        var m = scene.Manager;
        // The two valid groups stand second and fourth, and rp2, rp3 and rp4 are scattered over
        // two others. The sort has to move the valid ones to the front and find the third
        // sequence.
        scene.Arrange(["rpk", "bl2"], ["bl7", "bl8", "bl9"], ["bpq", "rp2"], ["rs5", "rs6", "rs7"], ["rp3", "bpk", "rp4"]);
        m.AutoSortHand();
        Host.Step();
        var groups = scene.Groups();
        Assert.Equal(["bl7", "bl8", "bl9"], groups[0]);
        Assert.Equal(["rs5", "rs6", "rs7"], groups[1]);
        // Both sides are sorted, so this checks only that no card was lost or doubled, whatever
        // order the sort chose.
        Assert.Equal(Thirteen.Order(), groups.SelectMany(g => g).Order());
        Assert.Contains(groups, g => g.Order().SequenceEqual(new[] { "rp2", "rp3", "rp4" }));
        Assert.Equal(groups.SelectMany(g => g), scene.Codes(m.spawnedCards));
        Assert.True(groups.Count(g => g.Count > 0) <= 6);
    }

    [Fact]
    public void The_automatic_sort_waits_for_the_drawn_cards_slide_and_takes_a_card_outside_every_group()
    {
        var scene = Dealt();
        var m = scene.Manager;
        var loose = scene.CardOf("bl2");
        // The card is now in spawnedCards but in no group.
        m.list2.Remove(loose);
        // Pretends that a drawn card slides for another second. The first sort must leave the
        // loose card alone, and the one after 1.1 seconds must give it a group.
        m.newCardMovingUntil = Time.TimeSinceStart + 1;
        m.AutoSortHand();
        Assert.Null(m.draggedcardlist(loose));
        Host.RunFor(1.1f);
        m.AutoSortHand();
        Assert.NotNull(m.draggedcardlist(loose));
        Assert.Equal(13, m.spawnedCards.Count);
    }

    [Fact]
    public void The_auto_sort_button_shows_only_while_the_hand_is_in_play_and_no_result_is_shown()
    {
        var scene = Dealt();
        Assert.True(scene.AutoSort.ActiveSelf);
        scene.Connection.ResultShowing = true;
        Host.Step();
        Assert.False(scene.AutoSort.ActiveSelf);
        scene.Connection.ResultShowing = false;
        Host.Step();
        // No step follows, so the button has to hide at the moment the manager is switched off.
        scene.Manager.Object.SetActive(false);
        Assert.False(scene.AutoSort.ActiveSelf);
    }
}
