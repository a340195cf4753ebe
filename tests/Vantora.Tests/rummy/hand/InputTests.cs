/*
 * Exercises the hand through real pointer presses: tapping to select, dragging to regroup or
 * discard, and pressing the piles to draw. Dealt gives each test a fresh scene with 13 or 14 cards
 * and the player's turn, and bp9 as the wild card. Tests then act by card code, let the host step
 * or run so that the controller can respond, and check the groups, positions, buttons, warnings
 * and recorded calls. Hand size, turn and seconds left decide whether a draw or discard is sent,
 * so tests set these explicitly.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

[Collection("Runtime")]
public sealed class InputTests : AppTestBase
{
    static readonly string[] Thirteen = ["rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rs5", "rs6", "rs7", "bpk", "bpq", "rpk", "bl2"];

    /// <summary>
    /// The fourteenth card is what a player holds after drawing, and a discard needs it.
    /// </summary>
    HandScene Dealt(bool fourteen = false)
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", fourteen ? [.. Thirteen, "rs9"] : Thirteen);
        scene.Manager.ischaal = true;
        return scene;
    }

    /// <summary>
    /// Callers compare only the start of the text, so whatever follows the six colour digits does
    /// not matter.
    /// </summary>
    string Tint(HandScene scene, string code) => scene.CardOf(code).GetComponent<Renderer>()!.Color.ToHex();

    [Fact]
    public void A_tap_selects_a_card_grey_in_place_and_a_second_tap_lowers_it()
    {
        var scene = Dealt(fourteen: true);
        var before = scene.CardOf("bl8").Transform.Position;
        scene.Tap("bl8");
        Host.Step();
        Assert.Equal(["bl8"], scene.Codes(scene.Manager.uplist));
        Assert.True(scene.CardOf("bl8").GetComponent<Card>()!.cardup);
        Assert.StartsWith("#747474", Tint(scene, "bl8"));
        // Selection shows in the tint and the cardup flag only; the card must not move.
        Assert.Equal(before, scene.CardOf("bl8").Transform.Position);
        Assert.True(scene.DiscardButton.ActiveSelf);
        scene.Tap("bl8");
        Host.Step();
        Assert.Empty(scene.Manager.uplist);
        Assert.False(scene.CardOf("bl8").GetComponent<Card>()!.cardup);
        Assert.StartsWith("#FFFFFF", Tint(scene, "bl8"));
    }

    /// <summary>
    /// What counts is how many cards are still raised: one on the own turn offers the discard, two
    /// to four offer a group, five offer neither. Raising five and lowering one leaves four, so the
    /// group button comes back.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool> ButtonCases => new()
    {
        // raised, then lowered, own turn -> discard button, group button
        { 1, 0, true, true, false },
        { 1, 0, false, false, false },
        { 2, 0, true, false, true },
        { 4, 0, true, false, true },
        { 5, 0, true, false, false },
        { 5, 1, true, false, true },
        { 2, 1, true, true, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Selecting_and_lowering_cards_shows_the_discard_and_group_buttons(int raise, int lower, bool turn, bool discard, bool group)
    {
        var scene = Dealt(fourteen: true);
        scene.Manager.ischaal = turn;
        string[] order = ["rp2", "bl7", "rs5", "bpk", "rpk"];
        // A step after each tap lets the controller take in one selection before the next press
        // arrives.
        foreach (var code in order.Take(raise)) { scene.Tap(code); Host.Step(); }
        foreach (var code in order.Take(lower)) { scene.Tap(code); Host.Step(); }
        Assert.Equal((discard, group), (scene.DiscardButton.ActiveSelf, scene.GroupButton.ActiveSelf));
    }

    [Fact]
    public void A_card_dropped_on_the_new_group_target_becomes_the_last_group()
    {
        var scene = Dealt();
        var m = scene.Manager;
        // The new group target appears during a drag, 1.2 units to the right of the last card in
        // the hand.
        var target = m.spawnedCards[^1].Transform.Position + new Vector3(1.2f, 0, 0);
        scene.DragCard("rp3", scene.Screen(target));
        Host.Step();
        // The target exists only while a card is being dragged, so it must be gone after the drop.
        Assert.Null(Host.TryFind("New_Group"));
        // Unused groups stay in the list as empty ones, so they are filtered out before the last
        // is read.
        var groups = scene.Groups().Where(g => g.Count > 0).ToList();
        Assert.Equal(["rp3"], groups[^1]);
        Assert.Equal("rp3", scene.Codes(m.spawnedCards)[^1]);
        Assert.DoesNotContain("rp3", groups[0]);
        Assert.Equal(13, m.spawnedCards.Count);
        // Thirteen cards fill slots 0 to 12, so the moved card ends in slot 12 and the rest close
        // the gap it left.
        Assert.Equal(m.cardPositions[12].Transform.Position, scene.CardOf("rp3").Transform.Position);
    }

    [Fact]
    public void A_card_dropped_on_another_card_goes_right_after_it_in_its_group_and_in_the_hand()
    {
        var scene = Dealt();
        scene.DragCard("bl8", scene.ScreenOfCard("rp3"));
        Host.Step();
        Assert.Equal(["rp2", "rp3", "bl8", "rp4", "rpk"], scene.Groups()[0]);
        Assert.Equal(["rp2", "rp3", "bl8", "rp4", "rpk"], scene.Codes(scene.Manager.spawnedCards).Take(5));
        // The label is computed again after the move: 2 + 3 + 8 + 4 and 10 for the king make 27.
        Assert.Equal("Invalid (27)", scene.Manager.LabelOf(0));
    }

    [Fact]
    public void A_card_released_over_empty_table_flies_back_in_half_a_second()
    {
        var scene = Dealt();
        var home = scene.CardOf("rs6").Transform.Position;
        scene.DragCard("rs6", scene.Screen(new Vector3(4, -3.8f, 0)));
        // Right after the release the card is still on its way, which shows that it flies and does
        // not jump.
        Assert.NotEqual(home, scene.CardOf("rs6").Transform.Position);
        Host.RunFor(0.55f);
        Assert.Equal(home, scene.CardOf("rs6").Transform.Position);
        Assert.Equal(Thirteen.Length, scene.Manager.spawnedCards.Count);
    }

    [Fact]
    public void With_six_groups_no_new_group_target_is_made()
    {
        var scene = Dealt();
        scene.Arrange(["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7"], ["bpk", "bpq"], ["rpk"], ["bl2"]);
        // Press and move are separate here, because the target has to be looked for while the card
        // is still held. All six lists are in use, so there is none left for a new group.
        Host.Press(scene.ScreenOfCard("rp2"));
        Host.MoveTo(scene.Screen(new Vector3(2, 0, 0)));
        Assert.Null(Host.TryFind("New_Group"));
        Host.Release(scene.Screen(new Vector3(2, 0, 0)));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    [InlineData(28f, true)]
    [InlineData(29f, false)]
    public void A_drop_on_the_discard_area_discards_only_inside_the_turn_window(float secondsLeft, bool sent)
    {
        // Fourteen cards, so only the time can refuse the drop. The cases put the limits at 2 and
        // 28 s, both still allowed.
        var scene = Dealt(fourteen: true);
        scene.Timer.timer = secondsLeft;
        var card = scene.CardOf("bpq");
        var home = card.Transform.Position;
        scene.DragCard("bpq", Host.ScreenPointOf("Discard_Area"));
        // Longer than the half-second flight, so a refused card is home again when its position is
        // checked.
        Host.RunFor(0.6f);
        Assert.Equal(sent, scene.Connection.Calls.Contains("drop-card BPQ"));
        Assert.Equal(sent ? "BPQ" : null, scene.Connection.Idropped);
        if (sent)
        {
            // A sent card waits for the reply: hidden, out of the hand and kept as pendingDiscard.
            Assert.Same(card, scene.Manager.pendingDiscard);
            Assert.False(card.ActiveSelf);
            Assert.Equal(13, scene.Manager.spawnedCards.Count);
            Assert.True(scene.Manager.discardcardFlag);
        }
        else Assert.Equal(home, card.Transform.Position);
    }

    [Fact]
    public void A_drop_on_the_discard_area_with_13_cards_warns_and_flies_back()
    {
        var scene = Dealt();
        scene.DragCard("bpq", Host.ScreenPointOf("Discard_Area"));
        Assert.Equal(GameManager.DrawToDiscard, scene.Manager.warning!.Text);
        Assert.True(scene.Warning.ActiveSelf);
        // The warning hides itself after about two seconds.
        Host.RunFor(2.1f);
        Assert.False(scene.Warning.ActiveSelf);
        Assert.Empty(scene.Connection.Calls.Where(c => c.StartsWith("drop-card")));
    }

    [Fact]
    public void A_drop_on_the_finish_desk_with_13_cards_warns_with_the_tables_own_spelling()
    {
        var scene = Dealt();
        scene.DragCard("bpq", Host.ScreenPointOf("FinishDesk"));
        // Written out in full, so that a corrected spelling in the constant fails here.
        Assert.Equal("You have 13 cards, please draw a card from deck and then Finsish the game.", scene.Manager.warning!.Text);
    }

    [Fact]
    public void Pile_taps_draw_on_the_own_turn_once_per_two_seconds_and_only_above_two_seconds_left()
    {
        var scene = Dealt();
        // A press out of turn warns without locking the pile, as the press right after the turn
        // begins is sent.
        scene.Manager.ischaal = false;
        Host.Click("placeholderCard");
        Assert.Equal(GameManager.WaitForChaal, scene.Manager.warning!.Text);
        Assert.DoesNotContain("get-card", scene.Connection.Calls);

        scene.Manager.ischaal = true;
        Host.Click("placeholderCard");
        // This second press falls within the two seconds and must be swallowed.
        Host.Click("placeholderCard");
        Assert.Equal(1, scene.Connection.Count("get-card"));
        // Lets the lock run out, so that the next refusal can only come from the clock; exactly 2
        // s left is already too few.
        Host.RunFor(2.1f);
        scene.Timer.timer = 2;
        Host.Click("Discard_Area");
        Assert.Equal(0, scene.Connection.Count("get-drop-card"));
        // Waits again, in case the refused press set a lock as well.
        Host.RunFor(2.1f);
        scene.Timer.timer = 3;
        Host.Click("Discard_Area");
        Assert.Equal(1, scene.Connection.Count("get-drop-card"));
    }

    /// <summary>
    /// With bp9 wild, the nine of another suit is refused too, and so is a jkr card. The first case
    /// shows that a "(Clone)" ending on the name does not hide the joker.
    /// </summary>
    [Theory]
    [InlineData("bp9(Clone)")]
    [InlineData("rs9")]
    [InlineData("jkr2")]
    public void The_open_piles_joker_cannot_be_picked(string topName)
    {
        var scene = Dealt();
        // Added last under the open pile, after its glow, so it is the top card.
        var top = new SceneObject(topName, scene.Discard);
        top.Transform.LocalPosition = Vector3.Zero;
        Host.Click("Discard_Area");
        Assert.Equal(GameManager.NoJokerPick, Toast.Current?.Message);
        Assert.Equal(0, scene.Connection.Count("get-drop-card"));
    }

    [Fact]
    public void Drawing_with_fourteen_cards_warns_and_with_too_few_resyncs_the_hand()
    {
        var scene = Dealt(fourteen: true);
        Host.Click("placeholderCard");
        Assert.Equal(GameManager.HaveFourteen, scene.Manager.warning!.Text);
        // Two of the fourteen are destroyed, which leaves 12, fewer than a hand can have before a
        // draw. The step lets the removal take effect before the press.
        SceneObject.Destroy(scene.Manager.spawnedCards[0]);
        SceneObject.Destroy(scene.Manager.spawnedCards[1]);
        Host.Step();
        Host.Click("placeholderCard");
        Assert.Equal(GameManager.UpdatingCards, scene.Manager.warning!.Text);
        Assert.Equal(1, scene.Connection.Count("resync"));
    }
}
