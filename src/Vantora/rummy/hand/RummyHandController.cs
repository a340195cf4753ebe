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

/// <summary>
/// A rummy table's hand controller: deals the player's cards into groups, lays them out, takes taps and drags,
/// discards and declares through the table connection, and keeps the meld summary under the groups.
/// Every change of the hand ends with the same three steps: re-lay the hand, redraw the group labels, re-run the
/// meld checks.
/// </summary>
public abstract partial class RummyHandController : Component
{
    protected RummyHandController(HandVariant hand) => Hand = hand;

    /// <summary>The values in which one table's controller differs from another's; set before the deal to try others.</summary>
    public HandVariant Hand { get; set; }

    // --- scene references --------------------------------------------------------------------------

    public IHandConnection? cachetmanager;
    public List<SceneObject> deck = new();
    public SceneObject? spawnPoint;
    public Sprite? backcard;
    public SceneObject? blackObject;
    public List<SceneObject> cardPositions = new();
    public SceneObject? wildcardlocation;
    public SceneObject? wildjokerimage;
    public SceneObject? textovercardcanvas;
    public SceneObject? placeholder, discardholder, finishholder;
    public List<ISeatTurnTimer> chaalSliders = new();
    public TextLabel? warning;
    public SceneObject? groupButton, dicardcardbutton, declare, declareback, drop, autoSortButton;
    public SceneObject? discradarea;
    public SceneObject? declaredialogue;
    public SceneObject? GroupcardPrefab;
    public SceneObject? puresequecetick, sequencetick, scoretick;

    // --- hand state ----------------------------------------------------------------------------------

    public List<string> names = new();
    public List<SceneObject> setFromAPI = new();
    public List<SceneObject> spawnedCards = new();
    public List<SceneObject> list1 = new(), list2 = new(), list3 = new(), list4 = new(), list5 = new(), list6 = new();
    public List<List<SceneObject>> finallist = new();
    public List<Vector3> initializedcardPositions = new();
    public List<SceneObject> textcavas = new();
    public List<SceneObject> uplist = new();
    public string wildcardname = "";
    public SceneObject? wildcard;
    public int wildcardrank;

    public bool canplay, spawned, gamestart, getcardBool, finished, ischaal, isdeclared, wrongdecralre;
    public bool discardcardFlag, isAutoDiscarding, drawReset = true, newgroup, isDragging, moveup;
    public float clicktime;
    /// <summary>A seat timer has shown this turn's seconds (on tables whose timers mark the controller).</summary>
    public bool timerStarted;

    // --- input and discard state ---------------------------------------------------------------------

    public SceneObject? draggedCard;
    public Vector3 draggedCardOriginalPosition;
    public Vector3 cardOffset;
    public Engine.Animation.Tween? moveTween;
    public SceneObject? discardCard;
    public string? discardedcard = "";
    public bool dropcardresponse;
    public SceneObject? drawnard;
    public SceneObject? getcardfromserver;
    public SceneObject? pendingDiscard;
    public List<SceneObject>? pendingDiscardGroup;
    public int pendingDiscardGroupIndex = -1;
    public int pendingDiscardHandIndex = -1;

    /// <summary>Which of the six groups the pending card came from, so it can rejoin at that place if its group went.</summary>
    public int pendingDiscardGroupPosition = -1;

    public float newCardMovingUntil;

    // --- meld summary and declare state ------------------------------------------------------------

    public bool check1, check2, check3, check4, check5, check6;
    public int numoflist, numofmatch, numofmatchcards, numberofpuresequence, numberofimpuresequence;
    public bool puresequence, sequence;
    public int puresequenceint, sequencelist;
    public SceneObject? finishdeskcard;
    public Vector3 finishdeskcardogpos;

    /// <summary>The six groups in order, read afresh (compaction gives the fields new lists).</summary>
    public List<SceneObject>[] lists => [list1, list2, list3, list4, list5, list6];

    MeldCheck _meld = new(MeldVariant.Points);

    /// <summary>The meld rules of the table's variant; the points table keeps the points rules.</summary>
    public MeldVariant Variant
    {
        get => _meld.Variant;
        set => _meld = new MeldCheck(value ?? MeldVariant.Points);
    }
    SceneObject? _newGroupTarget;

    public const string Raised = "#747474";
    public const string Lowered = "#FFFFFF";
    public const float GroupGap = 0.5f;

    // --- card helpers ----------------------------------------------------------------------------------

    static Renderer? RendererOf(SceneObject? card) => card?.GetComponent<Renderer>();

    protected static void SetOrder(SceneObject? card, int order)
    {
        if (RendererOf(card) is { } r) r.SortingOrder = order;
    }

    protected static void SetCollider(SceneObject? card, bool on)
    {
        if (card?.GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    protected static void Tint(SceneObject? card, string hex)
    {
        if (RendererOf(card) is { } r) r.Color = Color.Hex(hex);
    }

    protected static bool Alive(SceneObject? o) => o is { IsDestroyed: false };

    protected static string CodeOf(SceneObject? card) => card?.GetComponent<Card>()?.name ?? "";

    public static (string, string) SplitString(string? text) => CardCode.SplitString(text);

    public static int GetSuitOrder(SceneObject card) => CardCode.GetSuitOrder(card.Name.Replace("_", ""));

    public static int GetCardRank(SceneObject card) => CardCode.GetCardRankname(card.Name.Replace("_", ""));

    public static int GetCardRankname(string? code) => CardCode.GetCardRankname((code ?? "").Replace("_", ""));

    public SceneObject? FindInDeck(string name)
    {
        foreach (var t in deck)
            if (Alive(t) && t.Name == name) return t;
        return null;
    }

    /// <summary>The group list that holds the card, or none.</summary>
    public List<SceneObject>? draggedcardlist(SceneObject? card)
    {
        if (card is null) return null;
        foreach (var g in lists)
            if (g.Contains(card)) return g;
        return null;
    }

    void SetGroup(int index, List<SceneObject> group)
    {
        switch (index)
        {
            case 0: list1 = group; break;
            case 1: list2 = group; break;
            case 2: list3 = group; break;
            case 3: list4 = group; break;
            case 4: list5 = group; break;
            default: list6 = group; break;
        }
    }

    int GroupsInUse() => lists.Count(g => g.Count > 0);

    IEnumerable<ISeatTurnTimer> OwnTimers()
    {
        var me = Configuration.GetId();
        return chaalSliders.Where(s => s is not null && s.id == me);
    }

    bool SomeOwnTimer(Func<float, bool> window) => OwnTimers().Any(s => window(s.timer));

    // --- layout ----------------------------------------------------------------------------------

    protected void ResetSlots()
    {
        var n = Math.Min(cardPositions.Count, initializedcardPositions.Count);
        for (var i = 0; i < n; i++) cardPositions[i].Transform.Position = initializedcardPositions[i];
    }

    /// <summary>Packs the groups in use to the front, in order; the places left get new empty lists.</summary>
    public void goupshifting()
    {
        finallist = lists.Where(g => g.Count > 0).ToList();
        for (var i = 0; i < 6; i++) SetGroup(i, i < finallist.Count ? finallist[i] : new List<SceneObject>());
    }

    /// <summary>Compacts the groups, then moves each group's slots right by half a unit per group before it.</summary>
    public void checkspacing()
    {
        goupshifting();
        ClickedGroupcheckspacing();
    }

    public void ClickedGroupcheckspacing()
    {
        if (Hand.AbsoluteGroupSpacing)
        {
            ApplyGroupSpacing();
            return;
        }
        var slot = 0;
        var groups = lists;
        for (var g = 0; g < 6; g++)
            foreach (var _ in groups[g])
            {
                if (slot < cardPositions.Count) cardPositions[slot].Transform.Position += new Vector3(Hand.GroupGap * g, 0, 0);
                slot++;
            }
    }

    /// <summary>Each slot at its start position plus the gaps of the non-empty groups before its own.</summary>
    public void ApplyGroupSpacing()
    {
        var offsets = GroupSpacing(lists.Select(g => g.Count).ToList(), Math.Min(cardPositions.Count, initializedcardPositions.Count));
        for (var i = 0; i < offsets.Count; i++)
            cardPositions[i].Transform.Position = initializedcardPositions[i] + new Vector3(offsets[i], 0, 0);
    }

    /// <summary>
    /// The horizontal offset of each slot, group by group: 0 for the first non-empty group, then 0.5 more for each
    /// later non-empty one; empty groups add nothing. At most <paramref name="slots"/> offsets.
    /// </summary>
    public static IReadOnlyList<float> GroupSpacing(IReadOnlyList<int> groupSizes, int slots)
    {
        var offsets = new List<float>();
        var x = 0f;
        foreach (var size in groupSizes)
        {
            if (size <= 0) continue;
            for (var k = 0; k < size && offsets.Count < slots; k++) offsets.Add(x);
            x += GroupGap;
        }
        return offsets;
    }

    protected void PlaceCards()
    {
        var n = Math.Min(spawnedCards.Count, cardPositions.Count);
        for (var i = 0; i < n; i++)
        {
            var card = spawnedCards[i];
            if (!Alive(card)) continue;
            card.Transform.Position = cardPositions[i].Transform.Position;
            SetOrder(card, i + 1);
            SetCollider(card, true);
        }
    }

    /// <summary>Slots back at their start, group gaps, card i on slot i.</summary>
    public void Relayout()
    {
        ResetSlots();
        checkspacing();
        PlaceCards();
    }

    /// <summary>The re-layout that skips empty hand entries and numbers the cards it places.</summary>
    public void LayoutHand()
    {
        ResetSlots();
        checkspacing();
        var order = 1;
        var n = Math.Min(spawnedCards.Count, cardPositions.Count);
        for (var i = 0; i < n; i++)
        {
            var card = spawnedCards[i];
            if (!Alive(card)) continue;
            card.Transform.Position = cardPositions[i].Transform.Position;
            SetOrder(card, order++);
            SetCollider(card, true);
        }
    }

    /// <summary>The three steps that end every change of the hand.</summary>
    void AfterHandChange()
    {
        Relayout();
        canvastext();
        CheckAfterEveryMove();
    }

    public void ResetCardSortingOrders()
    {
        var order = 1;
        foreach (var card in spawnedCards)
        {
            if (!Alive(card)) continue;
            SetOrder(card, order++);
            SetCollider(card, true);
        }
    }

    public void cardsdown()
    {
        foreach (var card in uplist)
            if (Alive(card)) Tint(card, Lowered);
        uplist.Clear();
        if (!Hand.GroupButtonForOneCard) groupButton?.SetActive(false);
        PlaceCards();
    }

    public void PruneLists()
    {
        foreach (var g in lists) g.RemoveAll(c => !Alive(c));
        uplist.RemoveAll(c => !Alive(c));
        spawnedCards.RemoveAll(c => !Alive(c));
        if (!(uplist.Count == 1 && spawnedCards.Count > 13)) dicardcardbutton?.SetActive(false);
    }

    /// <summary>Pickable areas: a lone card whole, in longer groups only the uncovered left halves and the last card.</summary>
    public void handlealllist()
    {
        foreach (var g in lists)
        {
            if (Hand.FramePrunesGroups) g.RemoveAll(c => !Alive(c));
            boxcolidersizeadjust(g);
        }
    }

    public static void boxcolidersizeadjust(List<SceneObject> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i].GetComponent<BoxCollider>() is not { } box) continue;
            var last = i == group.Count - 1;
            box.Size = last ? new Vector3(1f, 1.41f, 0.2f) : new Vector3(0.5f, 1.41f, 0.2f);
            box.Center = last ? Vector3.Zero : new Vector3(-0.25f, 0, 0);
        }
    }

    // --- labels and meld summary -----------------------------------------------------------------------

    /// <summary>Makes the six panels on first use, then shows one under each group in use.</summary>
    public void canvastext()
    {
        PruneLists();
        if (!spawned && textovercardcanvas is not null)
        {
            foreach (var p in textcavas) SceneObject.Destroy(p);
            textcavas.Clear();
            for (var i = 0; i < 6; i++)
            {
                var panel = SceneObject.Instantiate(textovercardcanvas, Object.Parent);
                panel.Name = "GroupPanel" + (i + 1);
                textcavas.Add(panel);
            }
            spawned = true;
        }
        var groups = lists;
        for (var i = 0; i < textcavas.Count; i++)
        {
            var panel = textcavas[i];
            if (!Alive(panel)) continue;
            panel.SetActive(false);
            if (i >= 6 || groups[i].Count == 0) continue;
            if (panel.GetComponent<GroupStatusPanel>() is { } pp) pp.cards = groups[i];
            panel.SetActive(true);
        }
    }

    static void SetLabel(SceneObject? panel, string text)
    {
        if (panel is null || panel.ChildCount == 0) return;
        if (panel.GetChild(0).GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    /// <summary>The label a panel shows now.</summary>
    public string LabelOf(int group) =>
        group < textcavas.Count && textcavas[group].ChildCount > 0
            ? textcavas[group].GetChild(0).GetComponent<TextLabel>()?.Text ?? ""
            : "";

    void PrepareMeld()
    {
        _meld.WildRank = wildcardrank;
        _meld.WildIndicator = Alive(wildcard) ? wildcard!.Name : null;
    }

    static List<Card?> CardsOf(List<SceneObject> group) => group.Select(c => Alive(c) ? c.GetComponent<Card>() : null).ToList();

    public bool IsSequence(List<SceneObject> cards, SceneObject? panel)
    {
        cards.RemoveAll(c => !Alive(c));
        PrepareMeld();
        var r = _meld.IsSequence(CardsOf(cards));
        SetLabel(panel, r.Label);
        return r.IsMeld;
    }

    public bool AreAllCardsSameRank(List<SceneObject> cards, SceneObject? panel)
    {
        PrepareMeld();
        var r = _meld.AreAllCardsSameRank(CardsOf(cards));
        wildcardrank = _meld.WildRank;
        SetLabel(panel, r.Label);
        return r.IsMeld;
    }

    public void showinvalidnum(SceneObject? panel, List<SceneObject> cards)
    {
        SetLabel(panel, MeldCheck.showinvalidnum(CardsOf(cards)));
        if (panel?.GetComponent<GroupStatusPanel>() is { } pp) pp.active = false;
    }

    public bool handlewildcardforresult(string? code) => CardCode.GetCardRankforresult(code) == wildcardrank;

    MeldSummary? _summary;

    /// <summary>The meld summary over the six groups: labels, panel colours, counts and ticks.</summary>
    public void CheckAfterEveryMove()
    {
        PruneLists();
        PrepareMeld();
        var groups = lists;
        var summary = _meld.CheckAfterEveryMove(groups.Select(CardsOf).Cast<IList<Card?>?>().ToList());
        wildcardrank = _meld.WildRank;
        _summary = summary;
        var checks = summary.Checks;
        check1 = checks[0]; check2 = checks[1]; check3 = checks[2]; check4 = checks[3]; check5 = checks[4]; check6 = checks[5];
        for (var i = 0; i < Math.Min(6, textcavas.Count); i++)
        {
            SetLabel(textcavas[i], summary.Labels[i]);
            if (textcavas[i].GetComponent<GroupStatusPanel>() is { } pp) pp.active = checks[i];
        }
        numoflist = summary.numoflist;
        numofmatch = summary.numofmatch;
        numofmatchcards = summary.numofmatchcards;
        numberofpuresequence = summary.numberofpuresequence;
        numberofimpuresequence = summary.numberofimpuresequence;
        if (summary.puresequenceint >= 0) puresequenceint = summary.puresequenceint;
        if (summary.sequencelist >= 0) sequencelist = summary.sequencelist;
        puresequence = summary.puresequence;
        sequence = summary.sequence;
        sequencetick?.SetActive(sequence);
        puresequecetick?.SetActive(puresequence);
        scoretick?.SetActive(summary.ShowScoreTick);
        draggedCard = null;
    }

    /// <summary>The declare rule on the last summary.</summary>
    public bool isvaliddeclare() => _summary is not null && _summary.isvaliddeclare(isAutoDiscarding);

    // --- warnings and toasts -------------------------------------------------------------------------------

    public void showtoastmessage(string message) => CommonUtil.ShowToast(message);

    public void showtext(TextLabel? text, string message)
    {
        if (text is null) return;
        StartRoutine(Warning(text, message));
    }

    static IEnumerator Warning(TextLabel text, string message)
    {
        text.Object.SetActive(true);
        text.Text = message;
        yield return Wait.Seconds(2f);
        if (!text.IsDestroyed) text.Object.SetActive(false);
    }

    public void drawResetFunc() => drawReset = true;

    public void resetBoolDiscard() => getcardBool = true;

    // --- frame loop ----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Hand.FrameDropsIdleNewGroup && !isDragging && _newGroupTarget is not null)
        {
            SceneObject.Destroy(_newGroupTarget);
            _newGroupTarget = null;
            newgroup = false;
        }
        if (finished || !canplay || blackObject is { ActiveInHierarchy: true }) return;
        handlewildcardjokerimage();
        handlealllist();
        // A drawn card keeps passing over the others until its slide ends.
        var sliding = Time.TimeSinceStart < newCardMovingUntil ? getcardfromserver : null;
        var order = 1;
        foreach (var card in spawnedCards)
        {
            if (!Alive(card)) continue;
            if (card != sliding) SetOrder(card, order);
            order++;
        }
        HandleInput();
        if (isDragging) FollowPointer();
        if (isDragging && Runtime.Current.Pointer.WentUpThisFrame) HandleCardRelease();
    }

    protected override void LateUpdate()
    {
        var show = canplay && !(cachetmanager?.ResultShowing ?? false) && HasCardsInHand();
        if (autoSortButton is not null && autoSortButton.ActiveSelf != show) autoSortButton.SetActive(show);
    }

    protected override void OnDisable() => autoSortButton?.SetActive(false);

    public bool HasCardsInHand() => spawnedCards is { Count: > 0 };

    /// <summary>
    /// Drops a discard still waiting for its reply, so that a new deal does not keep the hidden card and a late
    /// refusal cannot bring an old card into the new hand. The connection's reset between games calls it.
    /// </summary>
    public void ClearPendingDiscard()
    {
        if (Alive(pendingDiscard)) SceneObject.Destroy(pendingDiscard);
        pendingDiscard = null;
        pendingDiscardGroup = null;
        pendingDiscardGroupIndex = pendingDiscardHandIndex = pendingDiscardGroupPosition = -1;
        discardcardFlag = false;
        drawnard = null;
    }
}
