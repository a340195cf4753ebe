/*
 * Covers cards leaving and entering the hand: discards that are refused, confirmed or forced by a
 * time-out, and cards drawn from a pile. A card dragged to Discard_Area leaves its group at once
 * and is kept as pendingDiscard, along with its old places. The tests then play the server's
 * answer, either Refuse(), which brings the card back, or DiscardAfterONResponse, which destroys
 * it. The manager holds the hand twice, in its group lists and in spawnedCards, and a change has
 * to reach both.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

[Collection("Runtime")]
public sealed class DiscardTests : AppTestBase
{
    /// <summary>
    /// Written in the order the deal produces, suit by suit, so spawnedCards can be compared with
    /// it directly. It fills four groups and leaves two empty; the first thirteen make a hand that
    /// is ready to draw.
    /// </summary>
    static readonly string[] Fourteen = ["rp2", "rp3", "rp4", "rpk", "bl2", "bl7", "bl8", "bl9", "rs5", "rs6", "rs7", "rs9", "bpq", "bpk"];

    HandScene Dealt()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen);
        scene.Manager.ischaal = true;
        return scene;
    }

    /// <summary>What the connection does with a refused "drop-card".</summary>
    static void Refuse(HandScene scene)
    {
        // The card must be back in its lists before it slides home. The slide takes 0.5 seconds,
        // which is why the tests run 0.6 before they read positions.
        var m = scene.Manager;
        m.discardcardFlag = false;
        m.RestorePendingDiscard();
        m.StartRoutine(m.MoveCardBack(m.discardCard, m.draggedCardOriginalPosition, 0.5f));
    }

    [Fact]
    public void A_refused_discard_of_the_third_card_of_four_comes_back_to_its_exact_place()
    {
        var scene = Dealt();
        var m = scene.Manager;
        // Taken before the drag, as the place the card has to return to.
        var home = scene.CardOf("bl8").Transform.Position;
        scene.DragCard("bl8", Host.ScreenPointOf("Discard_Area"));
        Assert.Equal(["bl2", "bl7", "bl9"], scene.Groups()[1]);
        // All three places count from zero. Four rp cards, bl2 and bl7 come before bl8, hence hand
        // index 6.
        Assert.Equal(1, m.pendingDiscardGroupPosition);
        Assert.Equal(2, m.pendingDiscardGroupIndex);
        Assert.Equal(6, m.pendingDiscardHandIndex);
        Refuse(scene);
        Host.RunFor(0.6f);
        Assert.Equal(["bl2", "bl7", "bl8", "bl9"], scene.Groups()[1]);
        Assert.Equal(Fourteen, scene.Codes(m.spawnedCards));
        var card = m.spawnedCards[6];
        Assert.True(card.ActiveSelf);
        Assert.Equal(home, card.Transform.Position);
        Assert.Null(m.pendingDiscard);
    }

    [Fact]
    public void A_refused_discard_whose_group_was_compacted_away_returns_as_its_own_group_at_its_old_place()
    {
        var scene = Dealt();
        var m = scene.Manager;
        scene.Arrange(["rp2", "rp3", "rp4"], ["rpk"], ["bl2", "bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7", "rs9"], ["bpq", "bpk"]);
        scene.DragCard("rpk", Host.ScreenPointOf("Discard_Area"));
        // Taking rpk empties its group, and the later groups move up by one. The remembered group
        // position 1 now belongs to the bl cards, so the refusal has to insert a new group there
        // instead of joining them.
        Assert.Equal(["bl2", "bl7", "bl8", "bl9"], scene.Groups()[1]);
        Refuse(scene);
        Host.RunFor(0.6f);
        Assert.Equal([["rp2", "rp3", "rp4"], ["rpk"], ["bl2", "bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7", "rs9"], ["bpq", "bpk"], []], scene.Groups());
        Assert.Equal(Fourteen, scene.Codes(m.spawnedCards));
        // Slot 3 in the second group, so one gap of 0.5.
        Assert.Equal(HandScene.SlotX(3) + 0.5f, scene.CardOf("rpk").Transform.Position.X, 4);
    }

    [Fact]
    public void A_refused_discard_whose_group_went_while_six_groups_are_in_use_joins_the_last_group()
    {
        var scene = Dealt();
        var m = scene.Manager;
        scene.Arrange(["rp2", "rp3", "rp4"], ["rpk"], ["bl2", "bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7"], ["rs9"], ["bpq", "bpk"]);
        scene.DragCard("rpk", Host.ScreenPointOf("Discard_Area"));
        // Meanwhile the hand filled its sixth group again.
        var other = scene.CardOf("rs7");
        // The groups have already closed up, so list3 now holds rs5 to rs7. Moving rs7 to list6
        // puts all six in use and leaves no room to insert a group for rpk. spawnedCards gets the
        // same move, to keep its order in line with the groups.
        m.list3.Remove(other);
        m.list6.Add(other);
        m.spawnedCards.Remove(other);
        m.spawnedCards.Add(other);
        Refuse(scene);
        Host.RunFor(0.6f);
        Assert.Equal(["rs7", "rpk"], scene.Groups()[5]);
        Assert.Equal("rpk", scene.Codes(m.spawnedCards)[^1]);
        Assert.Equal(14, m.spawnedCards.Count);
    }

    [Fact]
    public void A_second_discard_while_one_waits_for_its_reply_is_ignored()
    {
        var scene = Dealt();
        scene.DragCard("bl8", Host.ScreenPointOf("Discard_Area"));
        // The first discard has had no reply yet, so this card must stay visible in the hand and
        // send nothing.
        scene.DragCard("rp2", Host.ScreenPointOf("Discard_Area"));
        Host.RunFor(0.6f);
        Assert.Equal(1, scene.Connection.Calls.Count(c => c.StartsWith("drop-card")));
        Assert.True(scene.CardOf("rp2").ActiveSelf);
    }

    [Fact]
    public void A_confirmed_discard_destroys_the_card_and_locks_both_piles_for_two_and_a_half_seconds()
    {
        var scene = Dealt();
        var m = scene.Manager;
        scene.DragCard("bl8", Host.ScreenPointOf("Discard_Area"));
        var card = m.discardCard!;
        m.discardcardFlag = false;
        m.DiscardAfterONResponse(card, "Discard_Area");
        Host.Step();
        Assert.True(card.IsDestroyed);
        Assert.Null(m.pendingDiscard);
        Assert.False(scene.Pile.GetComponent<Collider>()!.Enabled);
        Assert.False(scene.Discard.GetComponent<Collider>()!.Enabled);
        // This click falls inside the lock, and the count of 13 at the end shows that it brought
        // no card.
        Host.Click("placeholderCard");
        Host.RunFor(2.5f);
        Assert.True(scene.Pile.GetComponent<Collider>()!.Enabled);
        Assert.True(scene.Discard.GetComponent<Collider>()!.Enabled);
        Assert.Equal(13, m.spawnedCards.Count);
    }

    [Fact]
    public void The_discard_button_needs_fourteen_cards_and_a_selected_card()
    {
        var scene = Dealt();
        var m = scene.Manager;
        // Fourteen cards but none selected, so the toast appears and nothing is sent.
        m.clickeddiscard();
        Assert.Equal(GameManager.EmptyDiscardToast, Toast.Current?.Message);
        scene.Tap("rs9");
        Host.Step();
        m.clickeddiscard();
        Assert.Contains("drop-card RS9", scene.Connection.Calls);
        Assert.Equal("RS9", scene.Connection.Idropped);
        Assert.Equal(13, m.spawnedCards.Count);

        // The hand is down to thirteen now. A card is selected directly through uplist, and the
        // button must answer with the warning and drop the selection.
        var small = m.spawnedCards[0];
        m.uplist.Add(small);
        m.clickeddiscard();
        Assert.Equal(GameManager.DrawToDiscard, m.warning!.Text);
        Assert.Empty(m.uplist);
    }

    [Fact]
    public void A_time_out_discard_throws_the_drawn_card_away_without_a_request()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen[..13]);
        var m = scene.Manager;
        scene.Draw("rs9");
        var drawn = m.drawnard!;
        // Marks the drawn card as the one the server gave, before the time-out throws it away.
        m.getcardfromserver = drawn;
        m.AutoDiscardCard(drawn);
        Host.Step();
        Assert.True(drawn.IsDestroyed);
        // The dropped code is still recorded on the connection, although no "drop-card" request
        // goes out.
        Assert.Equal("RS9", scene.Connection.Idropped);
        Assert.DoesNotContain(scene.Connection.Calls, c => c.StartsWith("drop-card"));
        Assert.True(m.isAutoDiscarding);
        Assert.False(m.isvaliddeclare());
        Assert.Null(m.drawnard);
        // The isAutoDiscarding flag lasts about half a second after the discard.
        Host.RunFor(0.55f);
        Assert.False(m.isAutoDiscarding);
        Assert.Equal(13, m.spawnedCards.Count);
    }

    [Fact]
    public void A_card_drawn_into_a_hand_with_an_empty_sixth_group_becomes_a_new_last_group()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen[..13]);
        var m = scene.Manager;
        // The server's code is in upper case, yet it has to find the deck's rs9.
        scene.Connection.askedCard = "RS9";
        m.StartRoutine(m.InatntiateSingleCard("Discard_Area"));
        Host.Step();
        Host.Step();
        Assert.False(m.getcardBool);
        var drawn = m.drawnard!;
        // While it slides in, the card is drawn above the whole hand at order 100. On arrival it
        // takes 14, its place in the hand counted from one.
        Assert.Equal(100, drawn.GetComponent<Engine.Drawing.Renderer>()!.SortingOrder);
        Host.RunFor(0.6f);
        Assert.Equal(["rs9"], scene.Groups()[4]);
        Assert.Equal(m.cardPositions[13].Transform.Position, drawn.Transform.Position);
        Assert.Equal(14, drawn.GetComponent<Engine.Drawing.Renderer>()!.SortingOrder);
        // getcardBool comes back only after the slide, about a second after the draw began.
        Host.RunFor(0.5f);
        Assert.True(m.getcardBool);
    }

    [Fact]
    public void A_card_drawn_into_a_hand_whose_sixth_group_holds_cards_joins_its_end()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen[..13]);
        // With all six groups filled there is no empty one for a drawn card to open.
        scene.Arrange(["rp2", "rp3", "rp4"], ["rpk"], ["bl2", "bl7", "bl8", "bl9"], ["rs5", "rs6"], ["rs7"], ["bpq"]);
        scene.Draw("bpk");
        Assert.Equal(["bpq", "bpk"], scene.Groups()[5]);
        Assert.Equal("bpk", scene.Codes(scene.Manager.spawnedCards)[^1]);
    }

    [Fact]
    public void A_drawn_code_the_deck_lacks_adds_no_card_and_the_pile_lock_still_ends()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen[..13]);
        scene.Draw("zz1");
        Assert.Equal(13, scene.Manager.spawnedCards.Count);
        // No card was made, but getcardBool must still return to true, or the next draw would stay
        // blocked.
        Host.RunFor(0.5f);
        Assert.True(scene.Manager.getcardBool);
    }

    [Fact]
    public void Clearing_the_round_drops_a_pending_discard_so_a_late_refusal_restores_nothing()
    {
        var scene = Dealt();
        var m = scene.Manager;
        scene.DragCard("bl8", Host.ScreenPointOf("Discard_Area"));
        // Fetched before the clearing, which drops the manager's own reference. The restore that
        // follows plays the late refusal and must find nothing to put back.
        var card = m.pendingDiscard!;
        m.ClearPendingDiscard();
        m.RestorePendingDiscard();
        Host.Step();
        Assert.True(card.IsDestroyed);
        Assert.False(m.discardcardFlag);
        Assert.Equal(13, m.spawnedCards.Count);
    }

    [Fact]
    public void A_time_out_while_the_drawn_card_is_held_destroys_it_where_it_is_and_leaves_the_hand_in_place()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen[..13]);
        var m = scene.Manager;
        scene.Draw("bpk");
        var drawn = m.drawnard!;
        // Leaves out the drawn card, since the other thirteen must not move when it is destroyed.
        var places = m.spawnedCards.Where(c => c != drawn).Select(c => c.Transform.Position).ToList();
        // Cards cannot be taken up during the second after a draw.
        Host.RunFor(0.4f);
        Host.Press(scene.ScreenOfCard("bpk"));
        Host.MoveTo(scene.Screen(new Vector3(2, 0, 0)));
        Assert.Same(drawn, m.draggedCard);
        // The time-out comes while the pointer is still down, so the release that follows acts on
        // a card that is already gone. It must neither leave isDragging set nor shift the hand.
        m.AutoDiscardCard(drawn);
        Host.Release(scene.Screen(new Vector3(2, 0, 0)));
        Assert.True(drawn.IsDestroyed);
        Assert.False(m.isDragging);
        Assert.Equal(places, m.spawnedCards.Select(c => c.Transform.Position));
        Assert.True(scene.Pile.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_press_on_the_closed_pile_while_the_declare_dialog_is_open_does_nothing()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", Fourteen[..13]);
        scene.Manager.ischaal = true;
        scene.Dialog.SetActive(true);
        Host.Click("placeholderCard");
        // The press must neither ask for a card nor raise the warning.
        Assert.Empty(scene.Connection.Calls.Where(c => c == "get-card"));
        Assert.False(scene.Warning.ActiveSelf);
    }

    [Fact]
    public void A_card_moved_back_while_another_is_held_gives_the_held_card_its_collider_back()
    {
        var scene = Dealt();
        var m = scene.Manager;
        var held = scene.CardOf("rp2");
        // Imitates a drag in progress: the held card is recorded and its collider is off. No frame
        // passes after the routine starts, so the collider has to return in the part that runs at
        // once.
        m.draggedCard = held;
        held.GetComponent<Collider>()!.Enabled = false;
        var other = scene.CardOf("bpk");
        m.StartRoutine(m.MoveCardBack(other, other.Transform.Position, 0.5f));
        Assert.True(held.GetComponent<Collider>()!.Enabled);
    }
}
