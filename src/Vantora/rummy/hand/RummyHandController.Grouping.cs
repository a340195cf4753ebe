using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Diagnostics;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

public abstract partial class RummyHandController
{
    public const string SixGroups = "You already have 6 groups";

    /// <summary>The group button: the selected cards, in selection order, become the next group.</summary>
    public void clickedgroupbutton()
    {
        if (list6.Count > 0)
        {
            showtext(warning, SixGroups);
            cardsdown();
            uplist.Clear();
            groupButton?.SetActive(false);
            return;
        }
        var target = new[] { list1, list2, list3, list4, list5 }.FirstOrDefault(g => g.Count == 0) ?? list6;
        var selected = uplist.Where(Alive).ToList();
        foreach (var card in selected) ClickedNewGroupAddObjectAfterNewCard(card, target);
        foreach (var card in selected)
        {
            if (card.GetComponent<Card>() is { } c) c.cardup = false;
            Tint(card, Lowered);
            RemovefromSelectedlist(card);
        }
        finallist.Clear();
        goupshifting();
        ResetSlots();
        ClickedGroupcheckspacing();
        PlaceCards();
        canvastext();
        CheckAfterEveryMove();
        uplist.Clear();
        groupButton?.SetActive(false);
    }

    /// <summary>Appends the card to the group and to the end of the hand, and puts the hand on its start slots.</summary>
    public void ClickedNewGroupAddObjectAfterNewCard(SceneObject card, List<SceneObject> group)
    {
        group.Add(card);
        spawnedCards.Remove(card);
        spawnedCards.Add(card);
        ResetSlots();
        PlaceCards();
    }

    /// <summary>Takes the card out of the first group that holds it (its old one: the new group comes after it).</summary>
    public void RemovefromSelectedlist(SceneObject card) => draggedcardlist(card)?.Remove(card);

    /// <summary>A card dropped on another card of the hand (a drop on itself changes nothing).</summary>
    public void MoveCard2(List<SceneObject> hand, int from, int to, SceneObject target)
    {
        if (from == to || !Alive(draggedCard)) return;
        RearrangeGroup(draggedCard!, target);
    }

    /// <summary>Moves the card to just after the target, in the target's group and in the hand.</summary>
    public void RearrangeGroup(SceneObject card, SceneObject target)
    {
        var own = draggedcardlist(card);
        own?.Remove(card);
        var targetGroup = draggedcardlist(target);
        if (targetGroup is not null) AddObjectAfter(target, card, targetGroup);
        spawnedCards.Remove(card);
        AddObjectAfter(target, card, spawnedCards);
    }

    public void AddObjectAfter(SceneObject target, SceneObject card, List<SceneObject> list)
    {
        var index = list.IndexOf(target);
        if (index < 0)
        {
            Log.Error("RES_Check the drop target is not in the list");
            return;
        }
        list.Insert(index + 1, card);
        if (!ReferenceEquals(list, spawnedCards))
        {
            spawnedCards.Remove(card);
            spawnedCards.Insert(Math.Min(index + 1, spawnedCards.Count), card);
        }
        Relayout();
    }

    /// <summary>A card dropped on the new-group target becomes the next group.</summary>
    public void rearrangenewgroup(SceneObject card)
    {
        var target = new[] { list1, list2, list3, list4, list5 }.FirstOrDefault(g => g.Count == 0) ?? list6;
        ClickedNewGroupAddObjectAfterNewCard(card, target);
        RemovefromSelectedlist(card);
        if (draggedcardlist(card) is null) target.Add(card);
        AfterHandChange();
        uplist.Clear();
    }

    // --- automatic sort ----------------------------------------------------------------------------------

    /// <summary>Keeps the valid groups and has the arranger group every other card.</summary>
    public void AutoSortHand()
    {
        if (!canplay || isDragging || spawnedCards is not { Count: > 0 } || Time.TimeSinceStart < newCardMovingUntil) return;
        foreach (var card in uplist)
        {
            if (!Alive(card)) continue;
            Tint(card, Lowered);
            if (card.GetComponent<Card>() is { } c) c.cardup = false;
        }
        uplist.Clear();
        groupButton?.SetActive(false);
        dicardcardbutton?.SetActive(false);

        if (Alive(wildcard)) wildcardrank = GetCardRank(wildcard!);
        PrepareMeld();
        foreach (var card in spawnedCards)
            if (Alive(card) && _meld.IsJokerCard(card.GetComponent<Card>())) card.Name = CardCode.JokerName;
        CheckAfterEveryMove();

        var checks = new[] { check1, check2, check3, check4, check5, check6 };
        var valid = new List<List<SceneObject>>();
        var loose = new List<SceneObject>();
        var groups = lists;
        for (var i = 0; i < 6; i++)
        {
            var cards = groups[i].Where(Alive).ToList();
            if (cards.Count > 0 && checks[i]) valid.Add(cards);
            else loose.AddRange(cards);
        }
        foreach (var card in spawnedCards)
            if (Alive(card) && !loose.Contains(card) && !valid.Any(g => g.Contains(card))) loose.Add(card);

        var arranged = RummyAutoArrange.Arrange(
            loose.Select(CodeOf).ToList<string?>(),
            valid.Select(g => (IReadOnlyList<string?>)g.Select(CodeOf).ToList<string?>()).ToList(),
            wildcardrank, Hand.AutoSortAceHighAbove, 6 - valid.Count);
        var next = new List<List<SceneObject>>(valid);
        foreach (var g in arranged)
            next.Add(g.Cards.Where(i => i >= 0 && i < loose.Count).Select(i => loose[i]).ToList());
        next = next.Where(g => g.Count > 0).ToList();
        // The arranger keeps to the room it was given; should it not, the overflow still stays in the hand.
        while (next.Count > 6)
        {
            next[5].AddRange(next[6]);
            next.RemoveAt(6);
        }
        for (var i = 0; i < 6; i++) SetGroup(i, i < next.Count ? next[i] : new List<SceneObject>());
        spawnedCards = lists.SelectMany(g => g).ToList();

        ResetSlots();
        checkspacing();
        PlaceCards();
        ResetCardSortingOrders();
        canvastext();
        CheckAfterEveryMove();
    }
}
