/*
 * Checks the options in HandVariant one at a time, by playing the same situation with the points
 * value and with a changed one. Dealt sets the variant on the controller before the deal switches
 * it on, then gives the player the turn; ReadyToDeclare goes on to a fourteen-card hand that only
 * needs its last card laid on the finish desk. Most cases then act through the pointer or the
 * controller's methods and read the recorded calls. The panel case deals nothing and watches a
 * single label panel over time.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

/// <summary>The hand options a table can change; every case sets one and compares with the points value.</summary>
[Collection("Runtime")]
public sealed class HandVariantTests : AppTestBase
{
    static readonly string[] Thirteen = ["rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rs5", "rs6", "rs7", "bpk", "bpq", "rpk", "bl2"];
    /// <summary>
    /// Three groups of three and one of four make 13 cards; the finish card brings the hand to 14.
    /// </summary>
    static readonly string[][] Melds = [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "rs6", "rs7", "rs8"]];

    HandScene Dealt(HandVariant hand, string wild, params string[] codes)
    {
        var scene = new HandScene(Host);
        // Set before Deal, because dealing itself already depends on options such as
        // DealWaitsForCards and the scales.
        scene.Manager.Hand = hand;
        scene.Deal(wild, codes);
        // Own turn; without it a press on a pile only brings the wait warning.
        scene.Manager.ischaal = true;
        return scene;
    }

    /// <summary>Fourteen cards in four valid melds and the desk card alone.</summary>
    HandScene ReadyToDeclare(HandVariant hand, string finishCard)
    {
        var scene = Dealt(hand, "bpa", [.. Melds.SelectMany(g => g), finishCard]);
        // The finish card sits alone in the fifth group, so taking it to the desk leaves the four
        // melds whole.
        scene.Arrange([.. Melds, [finishCard]]);
        scene.Timer.timer = 20;
        return scene;
    }

    /// <summary>
    /// With 2 s left a first press is too late to send. EveryPress still locks on it, so the second
    /// press sends nothing (0, 0), while WhenSent leaves the pile free and the second press goes
    /// out (0, 1). None has neither a lock nor the time limit: it sends even at 0.5 s and again on
    /// the second press (1, 2).
    /// </summary>
    public static TheoryData<DrawLockRule, float, int, int> DrawLockCases => new()
    {
        // rule, seconds left at the first press -> draws sent by it, draws sent after a second press with 3 s left
        { DrawLockRule.EveryPress, 3f, 1, 1 },
        { DrawLockRule.EveryPress, 2f, 0, 0 },
        { DrawLockRule.WhenSent, 2f, 0, 1 },
        { DrawLockRule.WhenSent, 2.1f, 1, 1 },
        { DrawLockRule.None, 0.5f, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(DrawLockCases))]
    public void The_draw_lock_rule_decides_which_presses_send_and_which_lock_the_next_two_seconds(DrawLockRule rule, float secondsLeft, int afterFirst, int afterSecond)
    {
        var scene = Dealt(HandVariant.Points with { DrawLock = rule }, "bp9", Thirteen);
        scene.Timer.timer = secondsLeft;
        Host.Click("placeholderCard");
        Assert.Equal(afterFirst, scene.Connection.Count("get-card"));
        scene.Timer.timer = 3;
        // Half a second is well inside the two-second lock, so whether the second press sends
        // depends on the lock alone, the 3 s left being enough.
        Host.RunFor(0.5f);
        Host.Click("placeholderCard");
        Assert.Equal(afterSecond, scene.Connection.Count("get-card"));
    }

    [Theory]
    [InlineData("rp2,zz9,bl7", 2)]
    [InlineData("", 0)]
    public void A_deal_that_does_not_wait_skips_unknown_codes_and_still_starts_the_timers(string codes, int dealt)
    {
        // Splitting an empty string gives one empty code, not none, so the empty deal needs its
        // own branch.
        var names = codes.Length == 0 ? [] : codes.Split(',');
        var scene = Dealt(HandVariant.Points with { DealWaitsForCards = false }, "bp9", names);
        Assert.Equal(dealt, scene.Manager.spawnedCards.Count);
        // The timers start once and the cards are not asked for again, even with an empty hand;
        // Deal has already shown that canplay is reached.
        Assert.Equal(1, scene.Connection.Count("trigger"));
        Assert.Equal(0, scene.Connection.Count("my-card"));
        Assert.NotEqual(GameManager.CardsFailedToast, Toast.Current?.Message);
    }

    /// <summary>
    /// The second row leaves DeckCopyScale null, and the dealt card then keeps a scale of one.
    /// </summary>
    public static TheoryData<HandVariant, Vector3, Vector3> ScaleCases => new()
    {
        { HandVariant.Points, new Vector3(1.3f, 1.3f, 0), new Vector3(1.08f, 1, 1) },
        { HandVariant.Points with { WildCardScale = new Vector3(1, 1, 0), DeckCopyScale = null }, new Vector3(1, 1, 0), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void The_wild_card_and_the_dealt_deck_cards_take_the_tables_scales(HandVariant hand, Vector3 wild, Vector3 deckCard)
    {
        var scene = Dealt(hand, "bp9", Thirteen);
        Host.RunFor(1f);
        Assert.Equal(wild, scene.Manager.wildcard!.Transform.LocalScale);
        Assert.Equal(deckCard, scene.Manager.FindInDeck("rp2")!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_pending_display_a_sent_discard_keeps_its_place_hidden_until_the_reply(bool pending)
    {
        var scene = Dealt(HandVariant.Points with { PendingDiscard = pending }, "bp9", [.. Thirteen, "rs9"]);
        var m = scene.Manager;
        scene.Tap("bl8");
        Host.Step();
        m.clickeddiscard();
        // Held in a variable because the same card object is needed for the reply below.
        var card = m.discardCard!;
        Assert.Contains("drop-card BL8", scene.Connection.Calls);
        Assert.False(card.ActiveSelf);
        // With the pending display the card leaves both the flat hand and its group at once;
        // without it the card stays in both, only hidden, until the reply takes it out.
        Assert.Equal(!pending, m.spawnedCards.Contains(card));
        Assert.Equal(!pending, m.draggedcardlist(card) is not null);
        m.DiscardAfterONResponse(card, "Discard_Area");
        Host.Step();
        Assert.Equal(13, m.spawnedCards.Count);
        Assert.DoesNotContain(card, m.spawnedCards);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_desk_that_locks_the_hand_stops_presses_until_the_dialog_closes(bool locks)
    {
        var hand = locks ? HandVariant.Points with { DeskLocksHand = true, DeskMarksJoker = false, DeskRedrawsPanels = false } : HandVariant.Points;
        var scene = ReadyToDeclare(hand, "rpq");
        var m = scene.Manager;
        scene.DragCard("rpq", Host.ScreenPointOf("FinishDesk"));
        Assert.True(scene.Dialog.ActiveSelf);
        Assert.Equal(locks, m.finished);
        // Hides the dialog without answering it, so the finished flag stays as the desk set it and
        // the press below meets a locked or a free hand.
        scene.Dialog.SetActive(false);
        scene.Timer.timer = 20;
        Host.Click(scene.ScreenOfCard("bl8"));
        Host.Step();
        Assert.Equal(locks ? 0 : 1, m.uplist.Count);
        // Answering no is what clears the flag and gives the hand back.
        m.finishno();
        Assert.False(m.finished);
    }

    [Theory]
    [InlineData(DeclareOrder.BeforeRecheck, "declare")]
    [InlineData(DeclareOrder.AfterRecheck, "wrong-delclare")]
    public void The_declare_order_decides_whether_a_change_after_the_offer_counts(DeclareOrder order, string sent)
    {
        var scene = ReadyToDeclare(HandVariant.Points with { DeclareOrder = order }, "rpq");
        var m = scene.Manager;
        scene.DragCard("rpq", Host.ScreenPointOf("FinishDesk"));
        m.Finishyes();
        // The pure run loses a card before the reply comes, without a re-check of its own.
        var moved = m.list1[0];
        // The first group falls to two cards and the third grows to four. BeforeRecheck sends the
        // verdict reached at the offer, so "declare" still goes out; AfterRecheck judges the
        // changed lists and sends the wrong declare.
        m.list1.Remove(moved);
        m.list3.Add(moved);
        m.DiscardAfterONResponse(m.finishdeskcard, "FinishDesk");
        Host.Step();
        Assert.Contains(sent, scene.Connection.Calls);
        // The other call must be absent too, otherwise sending both would pass.
        Assert.DoesNotContain(sent == "declare" ? "wrong-delclare" : "declare", scene.Connection.Calls);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Yes_frees_the_drop_lock_only_where_the_table_says_so(bool frees, bool lockAfter)
    {
        var scene = ReadyToDeclare(HandVariant.Points with { DeclareFreesDropLock = frees }, "rpq");
        scene.DragCard("rpq", Host.ScreenPointOf("FinishDesk"));
        // Set after the drag, so the value read at the end can only come from Finishyes.
        scene.Connection.IsDropeCardCalled = true;
        scene.Manager.Finishyes();
        Assert.Equal(lockAfter, scene.Connection.IsDropeCardCalled);
    }

    [Theory]
    [InlineData(GroupStatusPanel.Visibility.GameStartOrDelay, true)]
    [InlineData(GroupStatusPanel.Visibility.DelayOnly, false)]
    public void A_panel_over_a_started_game_shows_at_once_unless_its_rule_waits_the_first_seconds(GroupStatusPanel.Visibility rule, bool shownAtOnce)
    {
        var scene = new HandScene(Host);
        scene.Manager.gamestart = true;
        var panel = new SceneObject("GroupPanel");
        panel.AddComponent<Engine.Drawing.ShapeRenderer>();
        var positioner = panel.AddComponent<PanelPositioner>();
        // The rule is changed before the first step, so the panel's first decision already follows
        // it.
        positioner.PanelOptions = positioner.PanelOptions with { ShowRule = rule };
        Host.Step();
        Assert.Equal(shownAtOnce, positioner.visible);
        // A tenth past the hidden time, when both rules agree that the panel shows.
        Host.RunFor(GroupStatusPanel.HiddenSeconds + 0.1f);
        Assert.True(positioner.visible);
    }
}
