/*
 * Lets the table's connection and seat timers read and steer the hand through two interfaces,
 * mostly by forwarding to the controller's own fields and routines. Flags set through them are the
 * controller's live state, not copies. CheckGroup judges one group and stores the outcome in the
 * same check flags that CheckAfterEveryMove rewrites for all six. Between games ClearHand empties
 * the hand and switches the object off, and DealHand switches it on again.
 */
using System.Numerics;
using Vantora.Engine;

namespace Vantora.Rummy;

/// <summary>The hand controller as its table's connection and seat timers reach it.</summary>
public abstract partial class RummyHandController : IRummyHand, IChaalHand
{
    public bool ControllerActive
    {
        get => Object.ActiveSelf;
        set => Object.SetActive(value);
    }

    /// <summary>
    /// Destroyed cards can stay in the list until PruneLists runs, so only living ones are counted.
    /// </summary>
    public int HandCount => spawnedCards.Count(Alive);

    /// <summary>
    /// Keeps empty groups, so position matches group index: groups of 3 and 4 cards give inner
    /// lists of 3, 4, 0, 0, 0 and 0 codes. A living card without a Card component gives null.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string?>> GroupCodes =>
        lists.Select(l => (IReadOnlyList<string?>)l.Where(Alive).Select(c => c.GetComponent<Card>()?.name).ToList()).ToList();

    /// <summary>The sequence test, then the set test, of one group with its panel; the outcome is the group's validity flag.</summary>
    public GroupStatus CheckGroup(int index)
    {
        if (index is < 0 or > 5) return GroupStatus.Invalid;
        var group = lists[index];
        // Panels are made by canvastext; before that the panel is null and the tests still run,
        // writing no label.
        var panel = index < textcavas.Count ? textcavas[index] : null;
        // Order matters: each test writes its label to the panel, so the set test runs, and
        // overwrites the label, only when the sequence test fails. IsSequence also removes
        // destroyed cards from the group itself.
        var status = IsSequence(group, panel) ? GroupStatus.Sequence
            : AreAllCardsSameRank(group, panel) ? GroupStatus.Set
            : GroupStatus.Invalid;
        var valid = status != GroupStatus.Invalid;
        switch (index)
        {
            case 0: check1 = valid; break;
            case 1: check2 = valid; break;
            case 2: check3 = valid; break;
            case 3: check4 = valid; break;
            case 4: check5 = valid; break;
            default: check6 = valid; break;
        }
        return status;
    }

    /// <summary>
    /// Hands out the live list, so later changes to the deck show through it.
    /// </summary>
    IReadOnlyList<SceneObject> IRummyHand.deck => deck;
    IReadOnlyList<SceneObject> IChaalHand.spawnedCards => spawnedCards;
    SceneObject? IChaalHand.drawnard => drawnard;
    bool IChaalHand.timerStarted { get => timerStarted; set => timerStarted = value; }
    SceneObject? IRummyHand.getcardfromserver => getcardfromserver;
    SceneObject? IRummyHand.finishdeskcard => finishdeskcard;
    SceneObject? IRummyHand.discardCard => discardCard;
    Vector3 IRummyHand.draggedCardOriginalPosition => draggedCardOriginalPosition;
    bool IRummyHand.ischaal { get => ischaal; set => ischaal = value; }
    bool IRummyHand.isdeclared { get => isdeclared; set => isdeclared = value; }
    bool IRummyHand.discardcardFlag { get => discardcardFlag; set => discardcardFlag = value; }
    bool IRummyHand.dropcardresponse { get => dropcardresponse; set => dropcardresponse = value; }
    string? IRummyHand.discardedcard { get => discardedcard; set => discardedcard = value; }
    /// <summary>
    /// The field is not nullable, so null is stored as an empty string.
    /// </summary>
    string? IRummyHand.wildcardname { get => wildcardname; set => wildcardname = value ?? ""; }

    void IRummyHand.InatntiateSingleCard(string placeName) => StartRoutine(InatntiateSingleCard(placeName));

    void IRummyHand.MoveCardBack(SceneObject? card, Vector3 target, float duration) => StartRoutine(MoveCardBack(card, target, duration));

    void IRummyHand.ReleaseHeldCard() => HandleCardRelease();

    void IRummyHand.MarkWildCard(SceneObject card) => ShowJokerForDiscard(card);

    bool IRummyHand.handlewildcardforresult(string code) => handlewildcardforresult(code);

    /// <summary>The codes have come: a switched-off controller wakes and deals them; a waking one is already waiting for them.</summary>
    public void DealHand(IReadOnlyList<string> cardNames)
    {
        if (!Object.ActiveSelf) Object.SetActive(true);
    }

    /// <summary>The hand's part of clearing the table between games: no cards, no groups, no pending moves, switched off.</summary>
    public void ClearHand()
    {
        ClearPendingDiscard();
        foreach (var card in spawnedCards) if (Alive(card)) SceneObject.Destroy(card);
        spawnedCards.Clear();
        // The array is built afresh on each read but holds the fields' own lists, so clearing them
        // here empties the real groups.
        foreach (var list in lists) list.Clear();
        if (Alive(finishdeskcard)) SceneObject.Destroy(finishdeskcard);
        finishdeskcard = null;
        getcardfromserver = null;
        drawnard = null;
        draggedCard = null;
        discardCard = null;
        // With spawned false, the next canvastext replaces the old panels with new ones if it has
        // a panel prefab.
        canplay = ischaal = isdeclared = finished = spawned = gamestart = false;
        dropcardresponse = false;
        discardedcard = "";
        foreach (var panel in textcavas) panel.SetActive(false);
        // Comes last, once the state is reset; OnDisable then hides the auto-sort button too.
        Object.SetActive(false);
    }

    public void ShowPackButton(bool shown) => drop?.SetActive(shown);

    public void ShowDeclareBackButton(bool shown) => declareback?.SetActive(shown);

    public void HideDeclareDialog() => declaredialogue?.SetActive(false);

    public void HideGroupAndDeclareButtons()
    {
        groupButton?.SetActive(false);
        declare?.SetActive(false);
    }

    public void ShowToast(string message) => showtoastmessage(message);
}
