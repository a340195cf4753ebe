using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Timing;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

/// <summary>
/// The tournament table's hand controller: the deals controller with its own draw gate (<see cref="getcard"/>), a
/// desk card that stays in its group until the declare is confirmed, no pending discard and no locks, a whole unit
/// between groups, and the own seat's pile glows switched as the turn goes.
/// </summary>
public sealed class GameManager_Tournament : RummyHandController
{
    public const string WrongDeclare = "Wrong Declare, Please declare ony after all the groups are valid";
    public const string JokerOnDesk = "Cannot declare with Joker";
    public const string WrongDeclareRefused = "Cannot accept wrong declare";

    public GameManager_Tournament() : base(HandVariant.Tournament) => Variant = MeldVariant.Tournament;

    /// <summary>A pile press is taken only while this is set: the connection sets it when the turn becomes the player's.</summary>
    public bool getcard;
    /// <summary>A deck press waits for its card; the table's polls leave the open pile alone meanwhile.</summary>
    public bool placeholderclicked;

    /// <summary>The dealt cards are found: the player may drop out from here on.</summary>
    protected override void OnDealtCardsMatched() => drop?.SetActive(true);

    static readonly Vector3 OpenPileScale = new(1.2f, 1.2f, 1.2f);

    /// <summary>The deal's first open card as the table state gives it: the pile shows that card alone.</summary>
    public SceneObject? firsttimediscardcardfromserver(string? code)
    {
        if (OpenPile() is not { } pile) return null;
        foreach (var child in pile.Children.ToArray())
            if (child.Name != "Glow") SceneObject.Destroy(child);
        return AddOpenPileCard(pile, code);
    }

    /// <summary>A card the table state shows discarded: laid on top of the open pile.</summary>
    public SceneObject? adddiscardedcardsfromserver(string? code) =>
        OpenPile() is { } pile ? AddOpenPileCard(pile, code) : null;

    static SceneObject? OpenPile() => SceneObject.Find("Discard_Area", includeInactive: true);

    SceneObject? AddOpenPileCard(SceneObject pile, string? code)
    {
        var name = (code ?? "").Trim().ToLowerInvariant();
        if (name.Length == 0 || FindInDeck(name) is not { } template)
        {
            Log.Warning("RES_Check no deck card for the open card " + name);
            return null;
        }
        var card = SceneObject.Instantiate(template, pile);
        card.Name = name;
        card.Transform.LocalPosition = Vector3.Zero;
        card.Transform.Rotation = 0;
        card.Transform.LocalScale = OpenPileScale;
        SetCollider(card, false);
        card.SetActive(true);
        return card;
    }

    // No automatic sort on this table: its button never shows.
    protected override void LateUpdate() => autoSortButton?.SetActive(false);

    /// <summary>The own seat's timer, the <c>ChaalSlider</c> on child 0 of "ProfilePic"; its glows follow the turn.</summary>
    ChaalSlider? OwnSeatTimer =>
        SceneObject.Find("ProfilePic", includeInactive: true) is { ChildCount: > 0 } seats ? seats.GetChild(0).GetComponent<ChaalSlider>() : null;

    void Glows(bool? pile = null, bool? discard = null, bool? desk = null)
    {
        if (OwnSeatTimer is not { } own) return;
        if (pile is { } p) own.placeholderglow?.SetActive(p);
        if (discard is { } d) own.discardglow?.SetActive(d);
        if (desk is { } f) own.finishdeskglow?.SetActive(f);
    }

    protected override void DrawTap(bool fromOpenPile, SceneObject pile)
    {
        if (!getcard) return;
        getcard = false;
        if (!ischaal || (cachetmanager?.SomeoneDeclared ?? false))
        {
            showtext(warning, WaitForChaal);
            return;
        }
        if (spawnedCards.Count != 13)
        {
            showtext(warning, HaveFourteen);
            return;
        }
        if (fromOpenPile && pile.ChildCount > 1)
        {
            var top = CardCode.OpenPileCode(pile.GetChild(1).Name);
            if (GetCardRankname(top) == GetCardRankname(wildcardname) || CardCode.IsPrintedJoker(top))
            {
                showtoastmessage(NoJokerPick);
                getcard = true;
                return;
            }
        }
        if (!fromOpenPile) placeholderclicked = true;
        SendDraw(fromOpenPile);
        Glows(pile: false, desk: true);
    }

    public override IEnumerator InatntiateSingleCard(string placeName)
    {
        placeholderclicked = false;
        return base.InatntiateSingleCard(placeName);
    }

    /// <summary>The desk offers the declare: the card waits there, still in its group, until yes or no.</summary>
    protected override void DropOnFinishDesk(SceneObject card)
    {
        finished = true;
        if (SceneObject.Find("FinishDesk") is { } desk) card.Transform.Position = desk.Transform.Position;
        finishdeskcard = card;
        finishdeskcardogpos = draggedCardOriginalPosition;
        card.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        declaredialogue?.SetActive(true);
    }

    public override void Finishyes()
    {
        CheckAfterEveryMove();
        var card = finishdeskcard;
        if (numofmatchcards is not (13 or 14))
        {
            showtext(warning, WrongDeclare);
            CardBack();
            return;
        }
        if (CardCode.IsPrintedJoker(CodeOf(card).ToLowerInvariant()))
        {
            showtoastmessage(JokerOnDesk);
            CardBack();
            return;
        }
        if (Alive(card))
        {
            // Off the hand now: it lies on the desk until the server takes it.
            draggedcardlist(card!)?.Remove(card!);
            spawnedCards.Remove(card!);
        }
        CheckAfterEveryMove();
        Glows(discard: false, desk: false);
        ResetSlots();
        checkspacing();
        PlaceCards();
        isdeclared = true;
        if (card?.GetComponent<Card>() is { } c) c.Enabled = false;
        canvastext();
        CheckAfterEveryMove();
        if (Alive(card)) cachetmanager?.API_CALL_drop_card(CodeOf(card).ToUpperInvariant());
        finished = false;
        declaredialogue?.SetActive(false);
    }

    /// <summary>The declare taken back: the card flies home; it never left its group, so nothing is regrouped.</summary>
    public override void finishno()
    {
        finished = false;
        if (Alive(finishdeskcard)) CardBack();
        else finishdeskcard = null;
        declaredialogue?.SetActive(false);
    }

    void CardBack()
    {
        finished = false;
        var card = finishdeskcard;
        if (Alive(card))
        {
            card!.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            StartRoutine(MoveCardBack(card, finishdeskcardogpos, 0.5f));
        }
        finishdeskcard = null;
        finishdeskcardogpos = Vector3.Zero;
        declaredialogue?.SetActive(false);
    }

    /// <summary>The accepted desk card: declared when 13 or 14 cards match and the sequences hold, else taken back.</summary>
    protected override void DecideDeclare()
    {
        if (numofmatchcards is 13 or 14 && isvaliddeclare())
        {
            cachetmanager?.API_CALL_declare();
            return;
        }
        isdeclared = false;
        finished = false;
        if (Alive(finishdeskcard)) SceneObject.Destroy(finishdeskcard!);
        finishdeskcard = null;
        showtoastmessage(WrongDeclareRefused);
    }

    /// <summary>The drag's discard: sent at once, the card only hidden until the reply; no guard against a second.</summary>
    public override void DiscardCard(SceneObject card)
    {
        if (card is null)
        {
            showtoastmessage(EmptyDiscardToast);
            return;
        }
        discardCard = card;
        var code = CodeOf(card).ToUpperInvariant();
        if (code.Length == 0)
        {
            Log.Error("RES_Check a discarded card has no code");
            SceneObject.Destroy(card);
            return;
        }
        if (cachetmanager is not null)
        {
            cachetmanager.Idropped = code;
            cachetmanager.API_CALL_drop_card(code);
        }
        Glows(discard: false, desk: false);
        card.SetActive(false);
    }

    /// <summary>The turn ran out holding 14: the card goes locally; the server discards it on its side.</summary>
    public override void AutoDiscardCard(SceneObject? card)
    {
        if (card is null) return;
        if (draggedCard == getcardfromserver)
        {
            isDragging = false;
            spawnedCards.Remove(card);
            draggedcardlist(card)?.Remove(card);
            SceneObject.Destroy(card);
            return;
        }
        if (!Alive(card)) return;
        StartRoutine(hidecolliders());
        if (SceneObject.Find("Discard_Area") is { } area) card.Transform.Position = area.Transform.Position;
        spawnedCards.Remove(card);
        draggedcardlist(card)?.Remove(card);
        ResetSlots();
        Tint(card, Lowered);
        var code = CodeOf(card).ToUpperInvariant();
        if (code.Length == 0)
        {
            SceneObject.Destroy(card);
            return;
        }
        if (cachetmanager is not null) cachetmanager.Idropped = code;
        Glows(discard: false, desk: false);
        checkspacing();
        PlaceCards();
        isDragging = false;
        card.SetActive(false);
        if (card.GetComponent<Card>() is { } c) c.Enabled = false;
        SceneObject.Destroy(card);
        DestroyNewGroupTarget();
        canvastext();
        CheckAfterEveryMove();
    }

    /// <summary>A discard sent for the player (a control may bind it): the card slides to the open pile.</summary>
    public void autochaal(SceneObject? card)
    {
        if (spawnedCards.Count != 14 || !Alive(card)) return;
        StartRoutine(hidecolliders());
        var code = CodeOf(card).ToUpperInvariant();
        if (code.Length == 0) return;
        if (cachetmanager is not null)
        {
            cachetmanager.Idropped = code;
            cachetmanager.API_CALL_drop_card(code);
        }
        Glows(discard: false, desk: false);
        if (SceneObject.Find("Discard_Area") is { } area) StartRoutine(MoveDiscardCard(card!, area.Transform.Position, 0.5f));
        spawnedCards.Remove(card!);
        draggedcardlist(card!)?.Remove(card!);
        ResetSlots();
        checkspacing();
        PlaceCards();
        cardsdown();
        dicardcardbutton?.SetActive(false);
        groupButton?.SetActive(false);
        canvastext();
        CheckAfterEveryMove();
    }

    static IEnumerator MoveDiscardCard(SceneObject card, Vector3 target, float duration)
    {
        var from = card.Transform.Position;
        for (var elapsed = 0f; elapsed < duration; elapsed += Time.DeltaTime)
        {
            if (!Alive(card)) yield break;
            card.Transform.Position = Vector3.Lerp(from, target, elapsed / duration);
            yield return null;
        }
        if (Alive(card)) card.Transform.Position = target;
    }
}
