using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

public abstract partial class RummyHandController
{
    public const string InvalidDeclaration = "Invalid Declaration";
    public const string JokerDeclare = "Cannot Declare with Joker";

    /// <summary>A card laid on the finish desk with 14 cards: the other 13 are tested and the dialog offered.</summary>
    protected virtual void DropOnFinishDesk(SceneObject card)
    {
        var desk = SceneObject.Find("FinishDesk");
        if (desk is not null) card.Transform.Position = desk.Transform.Position;
        card.Transform.LocalScale = Vector3.One;
        finishdeskcard = card;
        finishdeskcardogpos = draggedCardOriginalPosition;
        if (Hand.DeskMarksJoker) ShowJokerForDiscard(card);
        draggedcardlist(card)?.Remove(card);
        if (Hand.DeskRedrawsPanels) canvastext();
        CheckAfterEveryMove();

        var own = OwnTimers().ToList();
        var inWindow = own.All(s => s.timer > 1 && s.timer <= 28);
        if (!inWindow)
        {
            finishno();
            return;
        }
        if (isvaliddeclare())
        {
            if (Hand.DeskLocksHand) finished = true;
            declaredialogue?.SetActive(true);
            if (Hand.DeskRedrawsPanels) canvastext();
            CheckAfterEveryMove();
            return;
        }
        // Taking it back also flies the card home.
        finishno();
        if (!isAutoDiscarding && own.Any(s => s.timer > 2)) showtoastmessage(InvalidDeclaration);
    }

    /// <summary>Takes a pending declare back: the card returns as the last card of the hand's last group.</summary>
    public virtual void finishno()
    {
        var card = finishdeskcard;
        if (!Alive(card))
        {
            finishdeskcard = null;
            UnlockDesk();
            declaredialogue?.SetActive(false);
            return;
        }
        finished = false;
        card!.Transform.LocalScale = Vector3.One;
        StartRoutine(MoveCardBack(card, finishdeskcardogpos, 0.5f));
        Regroup(card);
        finishdeskcard = null;
        finishdeskcardogpos = Vector3.Zero;
        declaredialogue?.SetActive(false);
    }

    void Regroup(SceneObject card)
    {
        if (!list6.Contains(card)) list6.Add(card);
        rearrangenewgroup(card);
    }

    /// <summary>The declare dialog's yes.</summary>
    public const string DropStillSending = "Please wait, your last move is still being sent";

    public virtual void Finishyes()
    {
        if (!SomeOwnTimer(t => t > 1.0f))
        {
            declaredialogue?.SetActive(true);
            return;
        }
        var card = finishdeskcard;
        if (!Alive(card)) return;
        var code = CodeOf(card);
        if (CardCode.IsPrintedJoker(code.ToLowerInvariant()))
        {
            showtoastmessage(JokerDeclare);
            card!.Transform.LocalScale = Vector3.One;
            StartRoutine(MoveCardBack(card, finishdeskcardogpos, 0.5f));
            // Back into the hand's groups, as taking the declare back does, rather than into none.
            Regroup(card);
            finishdeskcard = null;
            finishdeskcardogpos = Vector3.Zero;
            UnlockDesk();
            declaredialogue?.SetActive(false);
            return;
        }
        // With the lock kept, a drop still unanswered would swallow the declare silently and strand the desk card.
        if (!Hand.DeclareFreesDropLock && cachetmanager is { IsDropeCardCalled: true })
        {
            showtoastmessage(DropStillSending);
            isdeclared = false;
            finishno();
            return;
        }
        isdeclared = true;
        if (cachetmanager is not null)
        {
            if (Hand.DeclareFreesDropLock) cachetmanager.IsDropeCardCalled = false;
            cachetmanager.API_CALL_drop_card(code.ToUpperInvariant());
        }
        UnlockDesk();
        declaredialogue?.SetActive(false);
    }

    /// <summary>Where an offered declare locks the hand, every way of closing the dialog frees it again.</summary>
    void UnlockDesk()
    {
        if (Hand.DeskLocksHand) finished = false;
    }
}
