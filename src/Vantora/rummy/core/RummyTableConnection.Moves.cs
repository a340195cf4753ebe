using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;

namespace Vantora.Rummy;

public abstract partial class RummyTableConnection<TSelf>
{
    /// <summary>A draw without a reply stops blocking the next one after this many seconds of real time.</summary>
    public const float DrawGuardSeconds = 10f;

    public bool cardRequestPending;
    public double cardRequestedAt;
    public bool IsDropeCardCalled;
    public string askedCard = "";
    public string? Idropped;
    public bool declared;

    int _drawNumber;

    /// <summary>A draw is still out: nothing is sent. Otherwise the new draw is marked as out.</summary>
    public bool CardAlreadyAsked()
    {
        if (cardRequestPending && RealNow - cardRequestedAt < DrawGuardSeconds) return true;
        cardRequestPending = true;
        cardRequestedAt = RealNow;
        // A draw the server took but never answered leaves the server's hand a card ahead of the one shown.
        var draw = ++_drawNumber;
        Invoke(() =>
        {
            if (!cardRequestPending || draw != _drawNumber) return;
            cardRequestPending = false;
            Log.Error("draw: no reply; the hand is checked against the server's");
            AskHandAgain();
        }, DrawGuardSeconds, unscaled: true);
        return false;
    }

    /// <summary>
    /// Whether a draw reply may be applied: only the first one while a draw is out. A reply that cannot be placed
    /// may still have moved a card into the server's hand: the hand is checked then.
    /// </summary>
    bool TakeDrawReply(string eventName, string? text, out string? card)
    {
        card = null;
        if (!cardRequestPending && Variant.GuardsMoves)
        {
            Log.Warning($"{eventName}: a reply without a draw out; not applied");
            return false;
        }
        cardRequestPending = false;
        if (!LenientJson.TryDeserialize<DrawReply>(text, out var reply))
        {
            Log.Error($"{eventName}: the reply could not be read; checking the hand");
            AskHandAgain();
            return false;
        }
        card = reply.card is { Length: > 0 } cards ? cards[0]?.cards ?? cards[0]?.card : null;
        if (card is null && reply.code != 200)
        {
            Log.Debug($"{eventName} refused: {reply.message}");
            return false;
        }
        if (!PlaceableHand.IsCardCode(card))
        {
            Log.Error($"{eventName}: the card cannot be placed; checking the hand");
            AskHandAgain();
            return false;
        }
        return true;
    }

    /// <summary>What both draw replies carry: "get-card" names its card <c>cards</c>, "get-drop-card" <c>card</c>.</summary>
    public sealed class DrawReply
    {
        public string? message;
        public int code;
        public DrawnCard?[]? card;
    }

    public sealed class DrawnCard
    {
        public string? cards;
        public string? card;
    }

    public void API_CALL_get_card()
    {
        if (Variant.GuardsMoves && CardAlreadyAsked()) return;
        Emit("get-card", Session(), _ => cardRequestPending = false);
    }

    public void API_CALL_get_drop_card()
    {
        if (Variant.GuardsMoves && CardAlreadyAsked()) return;
        Emit("get-drop-card", Session(), _ => cardRequestPending = false);
    }

    public void API_CALL_drop_card(string card)
    {
        if (IsDropeCardCalled && Variant.GuardsMoves) return;
        IsDropeCardCalled = true;
        Emit("drop-card", new GameCardDropData
        {
            card = card?.ToUpperInvariant(),
            user_id = Configuration.GetId(),
            token = Configuration.GetToken(),
            json = cardswithme(),
        }, _ => DropCardFailed());
    }

    public void API_CALL_declare()
    {
        declared = true;
        Emit("declare", HandPayload());
    }

    public void API_CALL_Wrongdeclare()
    {
        declared = true;
        Emit("wrong-delclare", HandPayload());
    }

    public void API_CALL_pack_game() => Emit("pack-game", HandPayload());

    public void API_CALL_declareBack()
    {
        Emit("declare-back", HandPayload(), _ => CommonUtil.ShowToast("Declare Back Not Done"));
        GameMgr?.ShowDeclareBackButton(false);
        declared = true;
    }

    basicID Session() => new() { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    GamePackData HandPayload() => new() { user_id = Configuration.GetId(), token = Configuration.GetToken(), json = cardswithme() };

    /// <summary>The hand text: the controller's groups with their codes, or "[]" without a controller.</summary>
    public virtual string cardswithme()
    {
        if (GameMgr is not { } hand) return HandText.NoHand;
        var groups = new List<HandGroup>();
        var codes = hand.GroupCodes;
        for (var i = 0; i < codes.Count && i < 6; i++)
        {
            if (codes[i] is not { Count: > 0 } group || group.All(c => string.IsNullOrEmpty(c))) continue;
            groups.Add(new HandGroup(group, hand.CheckGroup(i)));
        }
        return HandText.Write(groups);
    }

    void OnGetCardResponse(string? text)
    {
        if (!TakeDrawReply("get-card", text, out var card)) return;
        if (GameMgr is { } hand) hand.discardcardFlag = false;
        IsDropeCardCalled = false;
        askedCard = card!;
        GameMgr?.InatntiateSingleCard("placeholderCard");
    }

    void OnGetDropCardResponse(string? text)
    {
        if (!TakeDrawReply("get-drop-card", text, out var card)) return;
        askedCard = card!;
        GameMgr?.InatntiateSingleCard("Discard_Area");
    }

    void OnDropCardResponse(string? text)
    {
        if (!LenientJson.TryDeserialize<OnDropCardData>(text, out var reply))
        {
            Log.Error("drop-card: the reply could not be read");
            PutPendingDiscardBack();
            return;
        }
        if (GameMgr is { } hand)
        {
            hand.dropcardresponse = true;
            hand.discardcardFlag = false;
            if (reply.code == 200)
            {
                if (hand.isdeclared) hand.DiscardAfterONResponse(hand.finishdeskcard, "FinishDesk");
                else hand.DiscardAfterONResponse(hand.discardCard, "Discard_Area");
            }
            else
            {
                if (hand.isdeclared && Variant.GuardsMoves) UndoDeclare(hand);
                else
                {
                    hand.RestorePendingDiscard();
                    hand.MoveCardBack(hand.discardCard, hand.draggedCardOriginalPosition, 0.5f);
                }
                hand.ShowToast(reply.message ?? "");
            }
        }
        IsDropeCardCalled = false;
    }

    static void UndoDeclare(IRummyHand hand)
    {
        hand.isdeclared = false;
        if (hand.finishdeskcard is null || !ReferenceEquals(hand.finishdeskcard, hand.getcardfromserver)) hand.finishno();
    }

    void PutPendingDiscardBack()
    {
        IsDropeCardCalled = false;
        if (GameMgr is not { } hand) return;
        var card = hand.discardCard;
        var home = hand.draggedCardOriginalPosition;
        hand.RestorePendingDiscard();
        hand.MoveCardBack(card, home, 0.5f);
    }

    /// <summary>
    /// A "drop-card" that never left: without this the card would stay hidden as the pending discard, with the
    /// discard locks set, until the next deal.
    /// </summary>
    void DropCardFailed()
    {
        if (GameMgr is { } hand)
        {
            hand.discardcardFlag = false;
            if (hand.isdeclared)
            {
                IsDropeCardCalled = false;
                UndoDeclare(hand);
                return;
            }
        }
        PutPendingDiscardBack();
    }
}
