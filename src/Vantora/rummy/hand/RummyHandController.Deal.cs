/*
 * Deals the hand as a chain of timed routines, started when the controller is enabled or reRefresh
 * is called. Dealt codes are matched to deck cards, copied to the spawn point, sorted, split into
 * six groups and flown one by one to their slots. Three routines then run side by side: one turns
 * the faces up, one brings out the wild card, and one spaces the groups and finally opens play
 * through canplay. spawnedCards is shared state that can change between frames, so card moves
 * check again after a yield that the card is alive.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Foundation;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

public abstract partial class RummyHandController
{
    public const string CardsFailedToast = "Failed to load cards. Please try again.";
    static readonly Vector3 JokerMarkOffset = new(-0.3f, -0.35f, 0);

    protected override void OnEnable()
    {
        getcardBool = true;
        reRefresh();
    }

    /// <summary>Captures the slots, shows the piles and starts the deal.</summary>
    public void reRefresh()
    {
        // Captured once: later activations lay the hand out from the first game's slot positions.
        if (initializedcardPositions.Count < cardPositions.Count)
            for (var i = initializedcardPositions.Count; i < cardPositions.Count; i++)
                initializedcardPositions.Add(cardPositions[i].Transform.Position);
        placeholder?.SetActive(true);
        discardholder?.SetActive(true);
        finishholder?.SetActive(true);
        StartRoutine(beginspawn());
        // Runs beside the deal, not after it: gamestart turns true 2.5 s from here whether or not
        // the cards have arrived. GroupStatusPanel reads that flag to decide when it may show.
        StartRoutine(startbool());
    }

    public IEnumerator startbool()
    {
        gamestart = false;
        yield return Wait.Seconds(2.5f);
        gamestart = true;
    }

    public IEnumerator beginspawn()
    {
        yield return Wait.Seconds(1f);
        StartRoutine(rummycardsspawn());
    }

    public IEnumerator rummycardsspawn()
    {
        if (!Hand.DealWaitsForCards)
        {
            yield return DealWhatIsHeld();
            yield break;
        }
        var wait = new CardWait();
        // A missing connection counts as zero codes, so it runs into the same give-up as a silent
        // one. CardWait counts finished steps, not clock time, so slow frames stretch the real
        // wait beyond its 15 counted seconds.
        while ((cachetmanager?.cardNames?.Count ?? 0) == 0)
        {
            if (!wait.CanWait)
            {
                Log.Warning("RES_Check no cards arrived for the deal");
                showtoastmessage(CardsFailedToast);
                yield break;
            }
            yield return Wait.Seconds(CardWait.Step);
            if (wait.Waited()) cachetmanager?.API_CALL_getCardList();
        }

        // The loop above ends only with a connection that holds codes, hence the "!". The codes
        // are copied, so a later change to the connection's list during the next pause does not
        // alter this deal.
        names = cachetmanager!.cardNames.Select(c => (c ?? "").ToLowerInvariant()).ToList();
        if (deck.Count == 0)
        {
            Log.Error("RES_Check the deck is empty");
            yield break;
        }
        LowerDeckNames();
        yield return Wait.Seconds(0.2f);
        TakeDealtCards();
        if (setFromAPI.Count == 0)
        {
            Log.Error("RES_Check no card of the deal is in the deck");
            yield break;
        }
        OnDealtCardsMatched();
        SpawnCards();
        SortCorrectOrder();
        cachetmanager.triggerTimer();
    }

    /// <summary>The dealt codes have their deck cards; the hand is about to be laid out.</summary>
    protected virtual void OnDealtCardsMatched() { }

    /// <summary>The deal that does not wait: whatever codes are held now, none at all included, and the timers start.</summary>
    IEnumerator DealWhatIsHeld()
    {
        yield return Wait.Seconds(0.2f);
        // A missing connection gives an empty list here, and the steps below then run on an empty
        // hand instead of stopping.
        names = (cachetmanager?.cardNames ?? []).Select(c => (c ?? "").ToLowerInvariant()).ToList();
        LowerDeckNames();
        yield return Wait.Seconds(0.2f);
        TakeDealtCards();
        SpawnCards();
        SortCorrectOrder();
        cachetmanager?.triggerTimer();
    }

    /// <summary>
    /// Renames the deck cards themselves, because the dealt codes were lower-cased and are looked
    /// up among them next. The hand's copies take over these names.
    /// </summary>
    void LowerDeckNames()
    {
        foreach (var t in deck)
            if (Alive(t)) t.Name = t.Name.ToLowerInvariant();
    }

    /// <summary>
    /// Builds setFromAPI in the order of the dealt codes. A code without a deck card is logged and
    /// skipped, so the hand can be shorter than names.
    /// </summary>
    void TakeDealtCards()
    {
        setFromAPI = new List<SceneObject>();
        foreach (var code in names)
        {
            var template = FindInDeck(code);
            if (template is null)
            {
                Log.Warning("RES_Check no card for " + code);
                continue;
            }
            // The scale is set on the deck card, before SpawnCards copies it.
            if (Hand.DeckCopyScale is { } scale) template.Transform.LocalScale = scale;
            setFromAPI.Add(template);
        }
    }

    public void SpawnCards()
    {
        spawnedCards = new List<SceneObject>();
        var at = spawnPoint?.Transform.Position ?? Vector3.Zero;
        foreach (var template in setFromAPI)
        {
            var card = SceneObject.Instantiate(template, at);
            card.Name = template.Name;
            card.Transform.Rotation = 0;
            spawnedCards.Add(card);
            if (card.GetComponent<SpriteRenderer>() is { } sprite)
            {
                // The face has to be stored before the back replaces it, since startanimate
                // restores the picture from ogsprite. Without a back picture the face simply stays
                // visible.
                if (card.GetComponent<ActiveCard>() is { } active) active.ogsprite = sprite.Sprite;
                if ((backcard ??= CardVisuals.Back()) is not null) sprite.Sprite = backcard;
            }
        }
        for (var i = 0; i < spawnedCards.Count; i++) SetOrder(spawnedCards[i], i + 1);
        SortSequence();
    }

    /// <summary>
    /// First of two sorts that work as a pair. OrderBy is stable, so when SortCorrectOrder sorts by
    /// suit afterwards, the rank order survives inside each suit: if rp3 ranks below rp9, it still
    /// stands before it.
    /// </summary>
    public void SortSequence() =>
        spawnedCards = spawnedCards.OrderBy(c => GetCardRankname(CodeOf(c))).ToList();

    public void SortCorrectOrder()
    {
        spawnedCards = spawnedCards.OrderBy(GetSuitOrder).ToList();
        SplitCardsIntoGroups();
        StartRoutine(IntitializeMoveCards());
    }

    public void SplitCardsIntoGroups()
    {
        for (var i = 0; i < 6; i++) SetGroup(i, new List<SceneObject>());
        var groups = lists;
        // GetSuitOrder is used directly as a list index, so it must stay within 0 to 5, the six
        // groups renewed above.
        foreach (var card in spawnedCards) groups[GetSuitOrder(card)].Add(card);
    }

    /// <summary>
    /// Smoothstep between two points: slow at both ends. A quarter of the way through the time, t =
    /// 0.25 gives 3 × 0.0625 − 2 × 0.015625 = 0.156 of the distance. A duration of zero or less
    /// gives the target at once.
    /// </summary>
    static Vector3 Smooth(Vector3 from, Vector3 to, float elapsed, float duration)
    {
        var t = Math.Clamp(duration <= 0 ? 1f : elapsed / duration, 0f, 1f);
        return from + (to - from) * (3 * t * t - 2 * t * t * t);
    }

    /// <summary>Moves a card with the smoothstep ease, then sets it exactly on the target.</summary>
    static IEnumerator SmoothMove(SceneObject card, Vector3 to, float duration)
    {
        var from = card.Transform.Position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (!Alive(card)) yield break;
            card.Transform.Position = Smooth(from, to, elapsed, duration);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The loop ends without drawing the last position, so the exact target is set here. A card
        // destroyed on the way is left alone.
        if (Alive(card)) card.Transform.Position = to;
    }

    public IEnumerator IntitializeMoveCards()
    {
        // Cards beyond the number of slots are not moved and stay at the spawn point. Each flight
        // is awaited before the next, so 13 cards take at least 1.3 s.
        var n = Math.Min(spawnedCards.Count, cardPositions.Count);
        for (var i = 0; i < n; i++)
        {
            var card = spawnedCards[i];
            if (Hand.DealFlipSound) AudioManager._instance?.PlayCardFlipSound();
            if (!Alive(card)) continue;
            yield return SmoothMove(card, cardPositions[i].Transform.Position, 0.1f);
            if (Alive(card)) SetOrder(card, i + 1);
        }
        StartRoutine(startanimate());
        StartRoutine(spawnwildcard());
        StartRoutine(MoveCardsingroup());
    }

    public IEnumerator startanimate()
    {
        // Walks a copy, because handlewildcardjokerimage can remove cards from spawnedCards during
        // the pauses, and changing a list while it is enumerated throws.
        foreach (var card in spawnedCards.ToList())
        {
            if (Alive(card) && card.GetComponent<SpriteRenderer>() is { } sprite && card.GetComponent<ActiveCard>() is { ogsprite: { } face })
                sprite.Sprite = face;
            yield return Wait.Seconds(0.1f);
        }
    }

    public IEnumerator spawnwildcard()
    {
        var code = cachetmanager?.JokerCode;
        if (string.IsNullOrEmpty(code))
        {
            Log.Warning("RES_Check no wild card code");
            yield break;
        }
        wildcardname = code.ToLowerInvariant();
        var template = deck.FirstOrDefault(t => Alive(t) && t.Name.ToLowerInvariant() == wildcardname);
        if (template is null)
        {
            Log.Error($"RES_Check no deck card for the wild card {wildcardname} among {deck.Count}");
            yield break;
        }
        var start = spawnPoint?.Transform.Position ?? Vector3.Zero;
        var wild = SceneObject.Instantiate(template, start);
        wild.Name = template.Name;
        wildcard = wild;
        if (wildcardlocation is not null) wild.SetParent(wildcardlocation, worldPositionStays: true);
        // The copy beside the piles is only for show, so its collider and card components are
        // switched off.
        if (wild.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        if (wild.GetComponent<Card>() is { } c) c.Enabled = false;
        if (wild.GetComponent<ActiveCard>() is { } a) a.Enabled = false;
        // Set after SetParent, which may adjust the local scale to keep the world placement; this
        // value must be the final one.
        wild.Transform.LocalScale = Hand.WildCardScale;
        var target = wildcardlocation?.Transform.Position ?? start;
        yield return SmoothMove(wild, target, 0.4f);
        if (!Alive(wild)) yield break;
        wild.Transform.Position = target;
        wild.Transform.Rotation = 0;
        SetOrder(wild, 0);
        if (wild.ChildCount == 0) AddJokerMark(wild);
    }

    void AddJokerMark(SceneObject card)
    {
        if (wildjokerimage is null) return;
        var mark = SceneObject.Instantiate(wildjokerimage, card);
        mark.Name = "JokerMark";
        mark.Transform.LocalPosition = JokerMarkOffset;
        mark.SetActive(true);
        // The badge is drawn BadgeStep above its card: with a step of 3, a card at order 4 has its
        // badge at 7. A card without a renderer counts as order 0.
        if (RendererOf(mark) is { } r) r.SortingOrder = (RendererOf(card)?.SortingOrder ?? 0) + Hand.BadgeStep;
    }

    public IEnumerator MoveCardsingroup()
    {
        // The slots are reset before spacing because some tables add the group gaps to where the
        // slots stand, and gaps from an earlier layout would otherwise add up.
        ResetSlots();
        checkspacing();
        var n = Math.Min(spawnedCards.Count, cardPositions.Count);
        for (var i = 0; i < n; i++)
        {
            var card = spawnedCards[i];
            if (!Alive(card)) continue;
            yield return SmoothMove(card, cardPositions[i].Transform.Position, 0.01f);
            if (Alive(card)) SetOrder(card, i + 1);
        }
        foreach (var card in spawnedCards)
            if (Alive(card) && (GetCardRank(card) == wildcardrank || CardCode.IsPrintedJoker(card.Name))) card.Name = CardCode.JokerName;
        yield return Wait.Seconds(1f);
        // Play opens only here, after every card has been moved to its spaced slot, the jokers
        // have been renamed and one more second has passed.
        canplay = true;
        canvastext();
        CheckAfterEveryMove();
    }

    /// <summary>Per frame while playing: the wild rank, the joker names and their marks.</summary>
    public void handlewildcardjokerimage()
    {
        if (Alive(wildcard)) wildcardrank = GetCardRank(wildcard!);
        // Destroyed cards go first, since the steps below read each card's name and children
        // without checking that it is alive.
        spawnedCards.RemoveAll(c => !Alive(c));
        HandleWildCards(spawnedCards);
        HandleJokerCards(spawnedCards);
        // The child count keeps this from adding another badge every frame: once a card has its
        // mark, it no longer has zero children.
        foreach (var card in spawnedCards)
            if (card.Name == CardCode.JokerName && card.ChildCount == 0) AddJokerMark(card);
    }

    public void HandleWildCards(List<SceneObject> cards)
    {
        foreach (var card in cards)
            if (GetCardRank(card) == wildcardrank) card.Name = CardCode.JokerName;
    }

    public void HandleJokerCards(List<SceneObject> cards)
    {
        foreach (var card in cards)
            if (CardCode.IsPrintedJoker(card.Name)) card.Name = CardCode.JokerName;
    }

    /// <summary>Marks a card on the open pile or the finish desk when its rank character matches the wild code's.</summary>
    public void ShowJokerForDiscard(SceneObject? card)
    {
        if (card is null || string.IsNullOrEmpty(wildcardname)) return;
        var joker = ((Hand.JokerMarkFromWildcardName ? wildcardname : cachetmanager?.JokerCode) ?? "").ToLowerInvariant();
        if (card.Name.Length < 3 || joker.Length < 3) return;
        // A code is two suit letters and then the rank, so index 2 is the first rank character:
        // rp7 matches bl7 on "7", and a ten matches another ten on "1". Shorter names were turned
        // away above.
        if (card.Name[2] == joker[2]) AddJokerMark(card);
    }
}
