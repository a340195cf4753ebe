namespace Vantora.Rummy;

/// <summary>
/// The values in which one table's hand controller differs from another's. Every table starts from the points
/// table's values; a table that lays out, sorts or times differently names its own.
/// </summary>
public sealed record HandVariant
{
    /// <summary>Extra room between two groups, per group to the left.</summary>
    public float GroupGap { get; init; } = RummyHandController.GroupGap;
    /// <summary>Sorting order of a dragged card, and of its joker badge (null: the badge keeps its order).</summary>
    public int DragOrder { get; init; } = 25;
    public int? DragBadgeOrder { get; init; } = 28;
    /// <summary>How far right of the last card the "New_Group" target is made.</summary>
    public float NewGroupOffset { get; init; } = 1.2f;
    /// <summary>Sorting orders between a card and its joker badge.</summary>
    public int BadgeStep { get; init; } = 3;
    /// <summary>The automatic sort counts an ace high in impure runs whose top card ranks above this.</summary>
    public int AutoSortAceHighAbove { get; init; } = 10;

    /// <summary>
    /// Group gaps measured from the slots' start positions, half a unit per non-empty group before (an emptied group
    /// leaves no gap), instead of added to where the slots stand.
    /// </summary>
    public bool AbsoluteGroupSpacing { get; init; }

    public static HandVariant Points { get; } = new();
    /// <summary>The pool table sorts, lays out and times its hand as the points table does.</summary>
    public static HandVariant Pool { get; } = Points with { };
    /// <summary>The deals table: its own spacing, a dragged card at 20 with its badge left alone, "New_Group" 1.5 right.</summary>
    public static HandVariant Deals { get; } = Points with
    {
        AbsoluteGroupSpacing = true,
        DragOrder = 20,
        DragBadgeOrder = null,
        NewGroupOffset = 1.5f,
        AutoSortAceHighAbove = 6,
    };
}
