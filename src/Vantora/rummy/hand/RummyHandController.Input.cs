/*
 * Turns pointer presses, drags and releases into hand actions. HandleInput starts a draw through
 * DrawTap or picks up a card, FollowPointer moves that card, and HandleCardRelease ends the drag
 * and passes it to moveback. There an unmoved card counts as a tap and changes the selection in
 * uplist, while a moved one is discarded, laid on the finish desk, placed beside another card or
 * flown back. The steps share isDragging, draggedCard, its original position and the new-group
 * target, so they have to run in that order.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Foundation;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

public abstract partial class RummyHandController
{
    public const string WaitForChaal = "Please Wait For Your Chaal";
    public const string NoJokerPick = "You cannot pick joker card";
    public const string HaveFourteen = "You already have 14 cards, Please Discard a Card";
    public const string UpdatingCards = "Updating your cards, please wait";
    public const string DrawToDiscard = "You have 13 cards, please draw a card to discard.";
    public const string DrawToFinish = "You have 13 cards, please draw a card from deck and then Finsish the game.";

    /// <summary>
    /// Screen position; it goes through the camera before it is compared with card positions.
    /// </summary>
    static Vector2 PointerPosition => Runtime.Current.Pointer.Position;

    /// <summary>Where the pointer meets the plane of the card facing the camera (the view is flat, so its depth).</summary>
    public static Vector3 GetIntersectionWithCardPlane(Vector2 screen, SceneObject card)
    {
        // Without a camera the result is zero both at the press and during the drag, so the offset
        // cancels it out and the card stays where it is. Keeping the card's own Z means a drag
        // does not change its depth.
        var camera = Camera.Main;
        if (camera is null) return Vector3.Zero;
        var p = camera.ScreenToWorld(screen);
        return new Vector3(p.X, p.Y, card.Transform.Position.Z);
    }

    /// <summary>
    /// Object names that HitAt looks for among parents; HandleInput and moveback compare against
    /// the same names, so they must change together.
    /// </summary>
    static readonly string[] TableAreas = ["placeholderCard", "Discard_Area", "FinishDesk"];

    /// <summary>What the pointer is over; a card lying on a pile or the finish desk counts as that area.</summary>
    static SceneObject? HitAt(Vector2 screen)
    {
        // The search starts at the parent of the hit object and the nearest named area wins. A
        // hand card without such a parent is returned as itself, and so is an area hit directly.
        var hit = Runtime.Current.HitTest(screen);
        for (var o = hit?.Parent; o is not null; o = o.Parent)
            if (TableAreas.Contains(o.Name)) return o;
        return hit;
    }

    /// <summary>
    /// Acts only in the frame the pointer goes down. An open declare dialog or a false getcardBool
    /// blocks draws and drags alike.
    /// </summary>
    public void HandleInput()
    {
        if (!Runtime.Current.Pointer.WentDownThisFrame) return;
        if (declaredialogue is { ActiveInHierarchy: true }) return;
        var hit = HitAt(PointerPosition);
        if (hit is null || !getcardBool) return;

        if (hit.Name == "placeholderCard") { DrawTap(fromOpenPile: false, hit); return; }
        if (hit.Name == "Discard_Area") { DrawTap(fromOpenPile: true, hit); return; }
        if (!spawnedCards.Contains(hit)) return;

        isDragging = true;
        if (discradarea?.GetComponent<Collider>() is { } area) area.Enabled = true;
        draggedCard = hit;
        draggedCardOriginalPosition = hit.Transform.Position;
        // Keeps the point where the card was grabbed: a card at x 2.0 pressed at 2.3 gives -0.3,
        // so it follows the pointer without jumping under it.
        cardOffset = hit.Transform.Position - GetIntersectionWithCardPlane(PointerPosition, hit);
        // The held card must not catch the hit test on release, or the pile or card below it could
        // not be found. The release paths switch the collider on again.
        SetCollider(hit, false);
    }

    /// <summary>
    /// Checks in order the turn, the hand size, the open pile's top card and the draw lock; the
    /// first check that fails ends the tap.
    /// </summary>
    protected virtual void DrawTap(bool fromOpenPile, SceneObject pile)
    {
        if (!ischaal || (cachetmanager?.SomeoneDeclared ?? false))
        {
            showtext(warning, WaitForChaal);
            return;
        }
        if (spawnedCards.Count != 13)
        {
            HandNotThirteen();
            return;
        }
        // Only the open pile is checked, and only with more than one child, since the card looked
        // at is child 1. A card of the wild card's rank is refused just like a printed joker.
        if (fromOpenPile && pile.ChildCount > 1)
        {
            var top = CardCode.OpenPileCode(pile.GetChild(1).Name);
            if (GetCardRankname(top) == GetCardRankname(wildcardname) || CardCode.IsPrintedJoker(top))
            {
                showtoastmessage(NoJokerPick);
                return;
            }
        }
        if (Hand.DrawLock == DrawLockRule.None)
        {
            SendDraw(fromOpenPile);
            return;
        }
        // Clearing drawReset on the first accepted timer limits a tap to one request, even with
        // several own timers. At 1.5 s left on the timer nothing is sent: WhenSent leaves the lock
        // open, while the other locking rule still takes it for the delay.
        foreach (var own in OwnTimers())
        {
            if (!drawReset) continue;
            var sends = own.timer > 2;
            if (!sends && Hand.DrawLock == DrawLockRule.WhenSent) continue;
            drawReset = false;
            Invoke(drawResetFunc, 2f);
            if (sends) SendDraw(fromOpenPile);
        }
    }

    /// <summary>
    /// Open and closed piles use different server calls; a missing manager sends nothing.
    /// </summary>
    protected void SendDraw(bool fromOpenPile)
    {
        if (fromOpenPile) cachetmanager?.API_CALL_get_drop_card();
        else cachetmanager?.API_CALL_get_card();
    }

    /// <summary>
    /// More than 13 cards means a discard is due, so the player is told. Fewer suggests that the
    /// hand is out of step, so it is fetched again; an empty hand gets neither message nor request.
    /// </summary>
    public void HandNotThirteen()
    {
        var n = spawnedCards.Count;
        if (n > 13) showtext(warning, HaveFourteen);
        else if (n >= 1)
        {
            showtext(warning, UpdatingCards);
            cachetmanager?.ResyncHand();
        }
    }

    /// <summary>
    /// Moves the held card toward the pointer with a short tween that replaces the previous one, so
    /// that two tweens never pull at it. The first call of a drag also makes the new-group target.
    /// </summary>
    void FollowPointer()
    {
        var card = draggedCard;
        if (!Alive(card)) return;
        if (!newgroup) InstantiateGroupCard();
        SetOrder(card, Hand.DragOrder);
        if (card!.ChildCount == 1 && Hand.DragBadgeOrder is { } badge) SetOrder(card.GetChild(0), badge);
        var target = GetIntersectionWithCardPlane(PointerPosition, card) + cardOffset;
        moveTween?.Kill();
        moveTween = Tweens.Move(card.Transform, target, 0.1f).SetEase(Ease.OutSine);
    }

    /// <summary>The drop target for a new group, right of the hand, made once per drag while a group is free.</summary>
    public void InstantiateGroupCard()
    {
        // Set before the early return, so a drag with all groups in use does not try again on each
        // call; DestroyNewGroupTarget resets it.
        newgroup = true;
        if (list6.Count > 0 || spawnedCards.Count == 0) return;
        var last = spawnedCards[^1];
        var at = last.Transform.Position + new Vector3(Hand.NewGroupOffset, 0, 0);
        SceneObject target;
        if (GroupcardPrefab is not null) target = SceneObject.Instantiate(GroupcardPrefab, at);
        else
        {
            target = new SceneObject("New_Group");
            target.Transform.Position = at;
            var shape = target.AddComponent<ShapeRenderer>();
            shape.Size = CardVisuals.CardSize;
            shape.Color = Color.White.WithAlpha(0.25f);
            target.AddComponent<BoxCollider>().Size = new Vector3(CardVisuals.CardSize, 0.2f);
        }
        target.Name = "New_Group";
        target.SetActive(true);
        _newGroupTarget = target;
    }

    /// <summary>Ends the current press: a drop on the new-group target makes a group, anything else is a drop.</summary>
    public void HandleCardRelease()
    {
        moveTween?.Kill();
        // Only a held card can be released; a stale reference would otherwise be taken for a tap.
        if (!isDragging) return;
        // Cleared before the drop is handled: a discard from moveback reaches
        // ResetAllCardSelections, which calls this method again, and that second call must return
        // at once.
        isDragging = false;
        // The hit is taken while the new-group target still exists; both ways out destroy it
        // afterwards.
        var hit = HitAt(PointerPosition);
        if (hit is not null && hit == _newGroupTarget && Alive(draggedCard))
        {
            SetCollider(draggedCard, true);
            rearrangenewgroup(draggedCard!);
            DestroyNewGroupTarget();
            return;
        }
        DestroyNewGroupTarget();
        moveback();
    }

    /// <summary>
    /// Resetting newgroup along with the target lets the next drag create a fresh one.
    /// </summary>
    protected void DestroyNewGroupTarget()
    {
        if (_newGroupTarget is not null) SceneObject.Destroy(_newGroupTarget);
        _newGroupTarget = null;
        newgroup = false;
    }

    /// <summary>
    /// Decides what a finished press meant. Each drop that is not accepted ends in FlyBack, so the
    /// card does not stay where it was let go.
    /// </summary>
    public void moveback()
    {
        var card = draggedCard;
        if (card is null) return;
        if (!spawnedCards.Contains(card))
        {
            // The card left the hand during the drag, so there is no slot to return it to.
            SceneObject.Destroy(card);
            draggedCard = null;
            return;
        }
        SetOrder(card, 1);
        isDragging = false;

        // This is a squared distance, so the card may be up to 0.00001 units off and still count
        // as tapped. The small tolerance absorbs rounding from adding the grab offset back.
        if (Vector3.DistanceSquared(card.Transform.Position, draggedCardOriginalPosition) < 1e-10f)
        {
            if (uplist.Count < 2 && !Hand.GroupButtonForOneCard) groupButton?.SetActive(false);
            var c = card.GetComponent<Card>();
            // A raised card is lowered and any other is raised. cardup is set here on the way up,
            // but MoveCardDown clears it itself.
            if (c is { cardup: true }) StartRoutine(MoveCardDown(card));
            else
            {
                StartRoutine(MoveCardUP(card));
                SetCollider(card, true);
                if (c is not null) c.cardup = true;
                ResetCardSortingOrders();
            }
            return;
        }

        // The card's collider is still off here, so the hit is what lies beneath it. With no hit,
        // MoveCardBack switches the collider on again.
        var hit = HitAt(PointerPosition);
        if (hit is null)
        {
            FlyBack(card);
            return;
        }
        SetCollider(card, true);
        if (hit.Name == "Discard_Area")
        {
            if (spawnedCards.Count == 14)
            {
                // Where the rule applies, one of the player's own timers must lie strictly between
                // 1 and 29: at 12 the discard goes out, at 0.8 the card flies back.
                if (!Hand.DiscardChecksTurnClock || SomeOwnTimer(t => t > 1 && t < 29))
                {
                    DiscardCard(card);
                    return;
                }
                Log.Debug("discard: not taken, the turn's clock is outside its window");
            }
            else showtext(warning, DrawToDiscard);
        }
        else if (hit.Name == "FinishDesk")
        {
            if (spawnedCards.Count == 14)
            {
                DropOnFinishDesk(card);
                return;
            }
            showtext(warning, DrawToFinish);
        }
        else if (hit != card && spawnedCards.Contains(hit))
        {
            // Regrouping lays the hand out again, so this path needs no flight back.
            MoveCard2(spawnedCards, spawnedCards.IndexOf(card), spawnedCards.IndexOf(hit), hit);
            canvastext();
            CheckAfterEveryMove();
            return;
        }
        FlyBack(card);
    }

    /// <summary>
    /// Returns the card to where the drag began, over half a second.
    /// </summary>
    void FlyBack(SceneObject card) => StartRoutine(MoveCardBack(card, draggedCardOriginalPosition, 0.5f));

    /// <summary>Moves a card straight back, then puts the whole hand on its slots with the selection lowered.</summary>
    public IEnumerator MoveCardBack(SceneObject? card, Vector3 target, float duration)
    {
        if (!Alive(card) || card!.GetComponent<Card>() is null) yield break;
        // The collider is restored at the start, so the dragged card can be pressed again even if
        // the flight is cut short.
        if (Alive(draggedCard)) SetCollider(draggedCard, true);
        var from = card.Transform.Position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (!Alive(card)) yield break;
            card.Transform.Position = Vector3.Lerp(from, target, Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (!Alive(card)) yield break;
        // Where a refused card stays in the hand, the hand's own pass below shows it; one taken out stays hidden.
        if (Hand.MoveBackShowsCard) card.SetActive(true);
        card.Transform.Position = target;
        card.GetComponent<Card>()!.cardup = false;
        cardsdown();
        // The flight target can be out of date, as when finishno has moved the card to the end of
        // the hand, so each card is finally put on the slot of its current index. The smaller
        // count guards against having fewer slots than cards.
        var n = Math.Min(spawnedCards.Count, cardPositions.Count);
        for (var i = 0; i < n; i++)
        {
            var c = spawnedCards[i];
            if (!Alive(c)) continue;
            c.Transform.Position = cardPositions[i].Transform.Position;
            SetOrder(c, i + 1);
            SetCollider(c, true);
            c.SetActive(true);
        }
    }

    /// <summary>
    /// Adds the card to the selection, whose order later becomes the order inside a new group. One
    /// card on the player's turn offers the discard button, and two to four offer the group button.
    /// </summary>
    public IEnumerator MoveCardUP(SceneObject card)
    {
        Tint(card, Raised);
        if (!uplist.Contains(card)) uplist.Add(card);
        if (uplist.Count == 1 && ischaal)
        {
            dicardcardbutton?.SetActive(true);
            groupButton?.SetActive(false);
        }
        else if (uplist.Count != 1) dicardcardbutton?.SetActive(false);
        // The group button is set a frame later from the count at that time, so several quick taps
        // end with the right state.
        yield return null;
        groupButton?.SetActive(uplist.Count is >= 2 and <= 4);
    }

    /// <summary>
    /// Takes the card out of the selection at once but lowers it a frame later. If one card is left
    /// on the player's turn, the discard button comes back.
    /// </summary>
    public IEnumerator MoveCardDown(SceneObject card)
    {
        uplist.Remove(card);
        if (uplist.Count == 1)
        {
            if (!Hand.GroupButtonForOneCard) groupButton?.SetActive(false);
            if (ischaal) dicardcardbutton?.SetActive(true);
        }
        else dicardcardbutton?.SetActive(false);
        yield return null;
        if (!Alive(card)) yield break;
        Tint(card, Lowered);
        if (card.GetComponent<Card>() is { } c) c.cardup = false;
        SetCollider(card, true);
        // With GroupButtonForOneCard a single remaining card keeps the group button; otherwise at
        // least two are needed.
        groupButton?.SetActive(uplist.Count > (Hand.GroupButtonForOneCard ? 0 : 1));
        ResetCardSortingOrders();
    }

    /// <summary>Releases a held card and lowers every selected one.</summary>
    public void ResetAllCardSelections()
    {
        // The held card is released first, which can itself discard or regroup it; the loop then
        // lowers what is still selected.
        HandleCardRelease();
        foreach (var card in uplist)
        {
            if (!Alive(card)) continue;
            Tint(card, Lowered);
            if (card.GetComponent<Card>() is { } c) c.cardup = false;
            SetCollider(card, true);
        }
        uplist.Clear();
        groupButton?.SetActive(false);
        dicardcardbutton?.SetActive(false);
        ResetCardSortingOrders();
    }
}
