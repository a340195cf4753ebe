/*
 * Moves cards out of and into the hand while keeping the hand list spawnedCards and the six groups
 * in step. A manual discard goes through SendDiscard and then ShowDiscardPending, which takes the
 * card out but remembers its place. After that, RestorePendingDiscard undoes the move or
 * DiscardAfterONResponse completes it, and for a declare the latter also sends the verdict.
 * AutoDiscardCard is the local time-out path and keeps no pending state. A drawn card enters
 * through InatntiateSingleCard, which hands its flight to MoveNewCard.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Input;
using Vantora.Foundation;

namespace Vantora.Rummy;

public abstract partial class RummyHandController
{
    public const string EmptyDiscardToast = "RES_Check + Dicard card is empty";

    /// <summary>The drag path's discard: sent at once, the card set aside until the reply decides.</summary>
    public virtual void DiscardCard(SceneObject card)
    {
        // The flag lets one drag discard through and ignores further ones while it is set. Nothing
        // in this method clears it, so a new discard path has to take account of it.
        if (discardcardFlag) return;
        discardcardFlag = true;
        if (!SendDiscard(card)) return;
        if (Hand.HideDiscardFirst) card.SetActive(false);
        // The selection is lowered while uplist still holds it, because ShowDiscardPending clears
        // that list. The nested HandleCardRelease does nothing when the discard came from a drop,
        // since isDragging is already false by then.
        ResetAllCardSelections();
        card.SetActive(false);
        ShowDiscardPending(card);
    }

    /// <summary>Asks the server to take the card; a card without a code is dropped instead and nothing is sent.</summary>
    bool SendDiscard(SceneObject card)
    {
        discardCard = card;
        var code = CodeOf(card).ToUpperInvariant();
        // A card without a code cannot be named to the server, so it is destroyed, and the false
        // result makes both callers stop before they record a pending discard.
        if (code.Length == 0)
        {
            Log.Error("RES_Check a discarded card has no code");
            SceneObject.Destroy(card);
            return false;
        }
        if (cachetmanager is not null)
        {
            // Idropped is set before the call, so it already holds the upper-case code when the
            // request goes out.
            cachetmanager.Idropped = code;
            cachetmanager.API_CALL_drop_card(code);
        }
        return true;
    }

    /// <summary>The discard button: the first selected card, with 14 cards in the hand.</summary>
    public void clickeddiscard()
    {
        // Only a hand of 14 holds a drawn card to give away. With any other count the selection is
        // dropped and both buttons are hidden, so the player starts again after drawing.
        if (spawnedCards.Count != 14)
        {
            showtext(warning, DrawToDiscard);
            cardsdown();
            uplist.Clear();
            groupButton?.SetActive(false);
            dicardcardbutton?.SetActive(false);
            return;
        }
        if (uplist.Count == 0 || !Alive(uplist[0]))
        {
            showtoastmessage(EmptyDiscardToast);
            return;
        }
        var card = uplist[0];
        if (!SendDiscard(card)) return;
        card.SetActive(false);
        ShowDiscardPending(card);
    }

    /// <summary>
    /// Takes the sent card out of its group and the hand at once and stores what
    /// RestorePendingDiscard needs. It does nothing for a declare, whose card is already out of its
    /// group, or where Hand.PendingDiscard is off; the card then stays listed until the reply.
    /// </summary>
    public void ShowDiscardPending(SceneObject? card)
    {
        if (card is null || isdeclared || !Hand.PendingDiscard) return;
        pendingDiscard = card;
        var groups = lists;
        // All positions are read before the removals below, which would shift them. A card in no
        // group gives -1 for the group position and the index, and a null group.
        pendingDiscardGroupPosition = Array.FindIndex(groups, g => g.Contains(card));
        pendingDiscardGroup = pendingDiscardGroupPosition >= 0 ? groups[pendingDiscardGroupPosition] : null;
        pendingDiscardGroupIndex = pendingDiscardGroup?.IndexOf(card) ?? -1;
        pendingDiscardHandIndex = spawnedCards.IndexOf(card);
        pendingDiscardGroup?.Remove(card);
        spawnedCards.Remove(card);
        uplist.Clear();
        dicardcardbutton?.SetActive(false);
        groupButton?.SetActive(false);
        LayoutHand();
        canvastext();
        CheckAfterEveryMove();
    }

    /// <summary>Puts a refused discard back at its place in its group and in the hand.</summary>
    public void RestorePendingDiscard()
    {
        var card = pendingDiscard;
        // Cleared before anything else, so a second call finds null and cannot insert the card
        // twice.
        pendingDiscard = null;
        if (card is null || card.IsDestroyed) return;
        var handIndex = pendingDiscardHandIndex;
        var groups = lists;
        var group = pendingDiscardGroup;
        if (group is not null && groups.Contains(group))
        {
            // The group may have shrunk meanwhile, so the index is clamped: a card taken from
            // index 2 of a group that now holds one card goes back at index 1, the end.
            if (!group.Contains(card)) group.Insert(Math.Clamp(pendingDiscardGroupIndex, 0, group.Count), card);
        }
        else if (group is not null && draggedcardlist(card) is null)
        {
            // Its group was compacted away: it comes back as a group of its own at its old place, so the groups
            // still read in hand order; with all six in use it joins the last group at the end of the hand.
            var used = GroupsInUse();
            if (used < 6)
            {
                // Example: the old group was at position 3 and two groups are left, so the
                // position is clamped to 2 and the card becomes the third group. Rebuilding all
                // six slots from the non-empty groups leaves no gap between them.
                var at = Math.Clamp(pendingDiscardGroupPosition, 0, used);
                var kept = groups.Where(g => g.Count > 0).ToList();
                kept.Insert(at, new List<SceneObject> { card });
                for (var i = 0; i < 6; i++) SetGroup(i, i < kept.Count ? kept[i] : new List<SceneObject>());
            }
            else
            {
                list6.Add(card);
                // The card now ends the last group, so its old hand index no longer fits; the end
                // of the hand keeps both orders the same.
                handIndex = spawnedCards.Count;
            }
        }
        if (!spawnedCards.Contains(card)) spawnedCards.Insert(Math.Clamp(handIndex, 0, spawnedCards.Count), card);
        pendingDiscardGroup = null;
        LayoutHand();
        canvastext();
        CheckAfterEveryMove();
    }

    /// <summary>Completes a discard (or the final discard of a declare) the server accepted.</summary>
    public void DiscardAfterONResponse(SceneObject? card, string areaName)
    {
        // An accepted card is no longer pending, so a later RestorePendingDiscard cannot bring it
        // back.
        if (card is not null && card == pendingDiscard) pendingDiscard = null;
        StartRoutine(hidecolliders());
        if (Alive(card))
        {
            // Unless Hand.AcceptedDiscardAlwaysMoves is set, only a card with exactly one child is
            // moved to the area.
            if ((Hand.AcceptedDiscardAlwaysMoves || card!.ChildCount == 1) && SceneObject.Find(areaName) is { } area) card!.Transform.Position = area.Transform.Position;
            spawnedCards.Remove(card);
            draggedcardlist(card)?.Remove(card);
            Tint(card, Lowered);
            if (card.GetComponent<Card>() is { } c) c.Enabled = false;
            // In a declare the card object is kept; an ordinary discard destroys it, after it has
            // left both lists.
            if (!isdeclared) SceneObject.Destroy(card);
        }
        Relayout();
        uplist.Clear();
        dicardcardbutton?.SetActive(false);
        groupButton?.SetActive(false);
        // The verdict in DecideDeclare depends on isvaliddeclare, so it matters whether it is
        // taken before or after CheckAfterEveryMove. Hand.DeclareOrder picks one of the two
        // places, and DecideDeclare runs once either way.
        var judgeFirst = Hand.DeclareOrder == DeclareOrder.BeforeRecheck;
        if (isdeclared && judgeFirst) DecideDeclare();
        canvastext();
        CheckAfterEveryMove();
        if (isdeclared && !judgeFirst) DecideDeclare();
        if (Hand.DiscardRestartsAutoDiscardWindow) StartRoutine(ResetAutoDiscardFlag());
    }

    /// <summary>The declare that follows the server's acceptance of the desk card: valid or wrong by the meld summary.</summary>
    protected virtual void DecideDeclare()
    {
        if (isvaliddeclare()) cachetmanager?.API_CALL_declare();
        else cachetmanager?.API_CALL_Wrongdeclare();
    }

    /// <summary>The discard at turn time-out: done locally, nothing is sent.</summary>
    public virtual void AutoDiscardCard(SceneObject? card)
    {
        if (card is null) return;
        // Set before the desk is cleared and released half a second after the end; while it is
        // set, DropOnFinishDesk does not show its invalid-declaration toast.
        isAutoDiscarding = true;
        if (declaredialogue is { ActiveSelf: true })
        {
            // When the time-out takes another card, finishno first returns the desk card to the
            // hand. When it takes the desk card itself, that card must not be regrouped, because
            // it is about to be destroyed.
            if (card != finishdeskcard) finishno();
            // The time-out took the desk card itself: no answer will come, so the hand must not stay locked.
            else finishdeskcard = null;
            UnlockDesk();
            declaredialogue.SetActive(false);
        }
        // If the card last drawn is the one being dragged, the drag is ended first and the given
        // card is removed directly, without a trip to the open pile.
        if (draggedCard == getcardfromserver)
        {
            EndDrag();
            spawnedCards.Remove(card);
            draggedcardlist(card)?.Remove(card);
            SceneObject.Destroy(card);
        }
        else if (Alive(card))
        {
            StartRoutine(hidecolliders());
            if (SceneObject.Find("Discard_Area") is { } area) card.Transform.Position = area.Transform.Position;
            spawnedCards.Remove(card);
            draggedcardlist(card)?.Remove(card);
            ResetSlots();
            Tint(card, Lowered);
            var code = CodeOf(card).ToUpperInvariant();
            if (code.Length == 0)
            {
                Log.Error("RES_Check the timed-out card has no code");
                SceneObject.Destroy(card);
            }
            else
            {
                // Idropped is recorded as for a sent discard, but no API call follows.
                if (cachetmanager is not null) cachetmanager.Idropped = code;
                checkspacing();
                PlaceCards();
                // The drag tween is killed before the card is destroyed, so no tween is left
                // moving a dead object.
                EndDrag();
                card.SetActive(false);
                if (card.GetComponent<Card>() is { } c) c.Enabled = false;
                SceneObject.Destroy(card);
                canvastext();
                CheckAfterEveryMove();
            }
        }
        drawnard = null;
        StartRoutine(ResetAutoDiscardFlag());
    }

    /// <summary>
    /// Stops a drag without treating it as a drop: with isDragging false, a later HandleCardRelease
    /// returns without calling moveback.
    /// </summary>
    protected void EndDrag()
    {
        moveTween?.Kill();
        isDragging = false;
        DestroyNewGroupTarget();
    }

    /// <summary>Locks both piles for 2.5 s after a discard.</summary>
    public IEnumerator hidecolliders()
    {
        var piles = new[] { SceneObject.Find("placeholderCard"), SceneObject.Find("Discard_Area") };
        foreach (var p in piles)
            if (p?.GetComponent<Collider>() is { } c) c.Enabled = false;
        yield return Wait.Seconds(2.5f);
        // The piles found before the wait are used again, so each is checked for having been
        // destroyed in those 2.5 seconds.
        foreach (var p in piles)
            if (Alive(p) && p!.GetComponent<Collider>() is { } c) c.Enabled = true;
    }

    /// <summary>
    /// Ends the auto-discard window 0.5 s after it is started, by the time-out path or, where the
    /// rules ask for it, by an accepted discard.
    /// </summary>
    public IEnumerator ResetAutoDiscardFlag()
    {
        yield return Wait.Seconds(0.5f);
        isAutoDiscarding = false;
    }

    // --- drawn card ----------------------------------------------------------------------------------

    /// <summary>Makes the drawn card at the pile it came from and slides it into the hand.</summary>
    public virtual IEnumerator InatntiateSingleCard(string placeName)
    {
        if (Hand.PileLockAfterDraw)
        {
            Invoke(resetBoolDiscard, 1f);
            // With getcardBool false, HandleInput ignores presses on the piles and on the hand's
            // own cards alike.
            getcardBool = false;
        }
        yield return null;
        // The code is read one frame after the start; a missing manager or card gives an empty
        // string.
        var code = (cachetmanager?.askedCard ?? "").ToLowerInvariant();
        var template = FindInDeck(code);
        var pile = SceneObject.Find(placeName);
        if (template is null || pile is null)
        {
            Log.Warning("RES_Check the drawn card " + code + " cannot be placed");
            yield break;
        }
        var card = SceneObject.Instantiate(template, pile.Transform.Position);
        card.Transform.Rotation = 0;
        if (Hand.DrawnCardScale is { } scale) card.Transform.LocalScale = scale;
        getcardfromserver = card;
        // The card joins the sixth group if that is in use, otherwise the first empty one: with
        // three groups filled from the left it starts the fourth. First needs an empty group,
        // which an empty list6 provides.
        var target = list6.Count > 0 ? list6 : lists.First(g => g.Count == 0);
        target.Add(card);
        card.Transform.Position = pile.Transform.Position;
        card.Name = code;
        drawnard = card;
        spawnedCards.Add(card);
        ResetSlots();
        checkspacing();
        // Without a fixed slot this is the last card's index, so 13 for a hand of 14. The inner
        // Max keeps the upper bound from becoming -1 when there are no slots, which would make
        // Clamp throw.
        var slot = Math.Clamp(Hand.DrawnCardSlot ?? spawnedCards.Count - 1, 0, Math.Max(0, cardPositions.Count - 1));
        if (cardPositions.Count > 0) StartRoutine(MoveNewCard(card, cardPositions[slot].Transform.Position, 0.5f));
        var n = Math.Min(spawnedCards.Count, cardPositions.Count);
        for (var i = 0; i < n; i++)
        {
            var c = spawnedCards[i];
            if (!Alive(c)) continue;
            // The drawn card is left out because MoveNewCard is moving it and sets its order.
            if (c != card)
            {
                c.Transform.Position = cardPositions[i].Transform.Position;
                SetOrder(c, i + 1);
            }
            SetCollider(c, true);
        }
        canvastext();
        CheckAfterEveryMove();
    }

    /// <summary>
    /// Slides the card to its slot, then switches on the Card component and collider of the whole
    /// hand. It stops early if the card is destroyed on the way, and a zero duration puts the card
    /// straight on the target.
    /// </summary>
    public IEnumerator MoveNewCard(SceneObject card, Vector3 target, float duration)
    {
        var plain = Hand.DrawnCardPlainFlight;
        // AutoSortHand refuses to run until this time, so it cannot regroup the hand under a
        // flying card. A plain flight sets no such block and leaves the drawing order alone.
        if (!plain) newCardMovingUntil = Time.TimeSinceStart + duration;
        var from = card.Transform.Position;
        if (!plain) SetOrder(card, 100);
        if (Hand.DrawClickSound) AudioManager._instance?.ButtonClick();
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (!Alive(card)) yield break;
            card.Transform.Position = Vector3.Lerp(from, target, Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (!Alive(card)) yield break;
        // The last step of the loop can stop short of the end, so the exact position is set here.
        card.Transform.Position = target;
        var index = spawnedCards.IndexOf(card);
        if (index >= 0 && !plain) SetOrder(card, index + 1);
        foreach (var c in spawnedCards)
        {
            if (!Alive(c)) continue;
            if (c.GetComponent<Card>() is { } comp) comp.Enabled = true;
            SetCollider(c, true);
        }
    }
}
