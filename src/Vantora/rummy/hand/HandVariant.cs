using System.Numerics;

namespace Vantora.Rummy;

/// <summary>How a press on a pile takes the 2 s draw lock.</summary>
public enum DrawLockRule
{
    /// <summary>Every press on the own turn takes the lock; the draw is sent only with more than 2 s left.</summary>
    EveryPress,
    /// <summary>The lock is taken, and the draw sent, only with more than 2 s left.</summary>
    WhenSent,
    /// <summary>No lock and no look at the seconds left: every press is sent.</summary>
    None,
}

/// <summary>When an accepted declare card is judged: on the meld counts before the hand's re-check, or after it.</summary>
public enum DeclareOrder
{
    BeforeRecheck,
    AfterRecheck,
}

/// <summary>
/// The values in which one table's hand controller differs from another's. Every table starts from the points
/// table's values; a table that lays out, sorts or times differently names its own.
/// </summary>
public sealed record HandVariant
{
    /// <summary>Extra room between two groups, per group to the left.</summary>
    public float GroupGap { get; init; } = RummyHandController.GroupGap;
    /// <summary>Sorting order of a dragged card, and of its joker badge (null leaves the badge's order alone).</summary>
    public int DragOrder { get; init; } = 25;
    public int? DragBadgeOrder { get; init; } = 28;
    /// <summary>How far right of the last card the "New_Group" target is made.</summary>
    public float NewGroupOffset { get; init; } = 1.2f;
    /// <summary>Sorting orders between a card and its joker badge.</summary>
    public int BadgeStep { get; init; } = 3;
    /// <summary>The automatic sort counts an ace high in impure runs whose top card ranks above this.</summary>
    public int AutoSortAceHighAbove { get; init; } = 10;

    /// <summary>Local scale of the wild card beside the piles.</summary>
    public Vector3 WildCardScale { get; init; } = new(1.3f, 1.3f, 0);
    /// <summary>Local scale given to every deck card a deal takes; null leaves the deck's scale.</summary>
    public Vector3? DeckCopyScale { get; init; } = new(1.08f, 1, 1);
    /// <summary>
    /// The deal waits for the dealt codes (re-asking, then giving up with a toast) and stops when none is in the
    /// deck. Without it the deal goes on with whatever codes the connection holds, even none, and still starts the
    /// turn timers.
    /// </summary>
    public bool DealWaitsForCards { get; init; } = true;
    /// <summary>A card-flip sound per card as the hand is laid out, and a click as a drawn card starts its flight.</summary>
    public bool DealFlipSound { get; init; } = true;
    public bool DrawClickSound { get; init; } = true;
    public DrawLockRule DrawLock { get; init; } = DrawLockRule.EveryPress;
    /// <summary>
    /// A sent discard leaves the hand at once and waits apart for the reply (restored on a refusal). Without it the
    /// card is only hidden and keeps its place until the reply.
    /// </summary>
    public bool PendingDiscard { get; init; } = true;
    /// <summary>A dragged discard is hidden before the selection is reset, rather than after.</summary>
    public bool HideDiscardFirst { get; init; }

    /// <summary>A card laid on the finish desk gets the joker badge when its rank is wild.</summary>
    public bool DeskMarksJoker { get; init; } = true;
    /// <summary>The group labels are redrawn when the desk card leaves its group.</summary>
    public bool DeskRedrawsPanels { get; init; } = true;
    /// <summary>An offered declare stops all work on the hand (<c>finished</c>) until the dialog is answered.</summary>
    public bool DeskLocksHand { get; init; }
    /// <summary>The declare dialog's yes frees the connection's "drop-card" lock before it sends the desk card.</summary>
    public bool DeclareFreesDropLock { get; init; } = true;
    public DeclareOrder DeclareOrder { get; init; } = DeclareOrder.BeforeRecheck;
    /// <summary>An accepted discard restarts the 0.5 s window in which a declare counts as wrong after a time-out.</summary>
    public bool DiscardRestartsAutoDiscardWindow { get; init; } = true;

    /// <summary>
    /// Group gaps measured from the slots' start positions, half a unit per non-empty group before (an emptied group
    /// leaves no gap), instead of added to where the slots stand.
    /// </summary>
    public bool AbsoluteGroupSpacing { get; init; }

    /// <summary>An accepted discard is moved to its area whatever it holds (else only a card with one child object).</summary>
    public bool AcceptedDiscardAlwaysMoves { get; init; }

    /// <summary>The open pile's joker mark compares with the controller's <c>wildcardname</c> rather than the connection's wild card.</summary>
    public bool JokerMarkFromWildcardName { get; init; }

    /// <summary>A card dropped on the open pile is sent only while the own turn's clock is inside its window.</summary>
    public bool DiscardChecksTurnClock { get; init; } = true;

    /// <summary>Lowering a card leaves the group button shown while one card is still raised; lowering them all does not hide it.</summary>
    public bool GroupButtonForOneCard { get; init; }

    /// <summary>Taps on the piles are refused for 1 s after a drawn card arrives.</summary>
    public bool PileLockAfterDraw { get; init; } = true;

    /// <summary>Local scale given to a drawn card; null keeps its deck card's scale.</summary>
    public Vector3? DrawnCardScale { get; init; } = new(1.08f, 1, 1);
    /// <summary>The slot a drawn card flies to; null takes the slot after the hand's last card.</summary>
    public int? DrawnCardSlot { get; init; }
    /// <summary>
    /// A drawn card flies under the others' drawing orders and keeps its own at the end, with no end time recorded
    /// (so the per-frame orders and the grouping do not wait for it).
    /// </summary>
    public bool DrawnCardPlainFlight { get; init; }

    /// <summary>The per-frame pass drops destroyed cards from the groups.</summary>
    public bool FramePrunesGroups { get; init; } = true;
    /// <summary>The per-frame pass removes a "New_Group" target left over while no card is held.</summary>
    public bool FrameDropsIdleNewGroup { get; init; } = true;
    /// <summary>A card moved back is shown at the end even when it is no longer in the hand.</summary>
    public bool MoveBackShowsCard { get; init; } = true;

    public static HandVariant Points { get; } = new();
    /// <summary>The pool table sorts, lays out and times its hand as the points table does.</summary>
    public static HandVariant Pool { get; } = Points with { };
    /// <summary>
    /// The deals table: its own spacing, a dragged card at 20 with its badge left alone, "New_Group" 1.5 right, no
    /// sounds, the draw lock only when a draw is sent, the finish desk locking the hand and a declare judged after the
    /// re-check with the drop lock kept.
    /// </summary>
    public static HandVariant Deals { get; } = Points with
    {
        AbsoluteGroupSpacing = true,
        DragOrder = 20,
        DragBadgeOrder = null,
        NewGroupOffset = 1.5f,
        AutoSortAceHighAbove = 6,
        WildCardScale = new Vector3(1, 1, 0),
        BadgeStep = 50,
        DealFlipSound = false,
        DrawClickSound = false,
        DrawLock = DrawLockRule.WhenSent,
        HideDiscardFirst = true,
        DeskMarksJoker = false,
        DeskRedrawsPanels = false,
        DeskLocksHand = true,
        DeclareFreesDropLock = false,
        DeclareOrder = DeclareOrder.AfterRecheck,
        DiscardRestartsAutoDiscardWindow = false,
        AcceptedDiscardAlwaysMoves = true,
        JokerMarkFromWildcardName = true,
    };

    /// <summary>
    /// The tournament table: the deals values with a whole unit between groups counted from where the slots stand,
    /// the deck's and the drawn card's scale kept, the wild card at 1.2, and no locks or clock checks on draws and
    /// discards (the server refuses what is out of turn).
    /// </summary>
    public static HandVariant Tournament { get; } = Deals with
    {
        AbsoluteGroupSpacing = false,
        GroupGap = 1f,
        DeckCopyScale = null,
        WildCardScale = new Vector3(1.2f, 1.2f, 0),
        DrawLock = DrawLockRule.None,
        PendingDiscard = false,
        DiscardChecksTurnClock = false,
        PileLockAfterDraw = false,
        GroupButtonForOneCard = true,
        DrawnCardScale = null,
        DrawnCardSlot = 13,
        DrawnCardPlainFlight = true,
        FramePrunesGroups = false,
        FrameDropsIdleNewGroup = false,
        MoveBackShowsCard = false,
    };
}
