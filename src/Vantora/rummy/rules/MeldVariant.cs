namespace Vantora.Rummy.Rules;

/// <summary>
/// The ways the rummy tables' meld checks differ. There is one rule set; a table picks its variant. The pool table
/// plays by <see cref="Points"/>.
/// </summary>
public sealed class MeldVariant
{
    /// <summary>Points and pool tables: valid labels carry their points; in a run with jokers an ace is high only beside a jack or above.</summary>
    public static readonly MeldVariant Points = new()
    {
        Name = "points",
        ImpureAceHighFrom = 11,
        SequenceTestDropsGoneCards = true,
        SummaryDropsGoneCards = true,
        Labels = LabelStyle.WithPoints,
        FailureLabel = MeldLabels.InvalidZero,
        NamesSetKinds = false,
        CountsExactLabels = false,
        BareLabelsWhenDeclarable = true,
        DeclareNeedsThirteenMatched = true,
        HonoursAutoDiscard = true,
        ValidLabelsClearPanel = true,
    };

    /// <summary>Deals tables: bare labels, "Pure Set" and "Impure Set", and the pure run's ace rule in runs with jokers too.</summary>
    public static readonly MeldVariant Deals = new()
    {
        Name = "deals",
        ImpureAceHighFrom = 7,
        SequenceTestDropsGoneCards = false,
        SummaryDropsGoneCards = true,
        Labels = LabelStyle.Bare,
        FailureLabel = MeldLabels.Invalid,
        NamesSetKinds = true,
        CountsExactLabels = false,
        BareLabelsWhenDeclarable = true,
        DeclareNeedsThirteenMatched = true,
        HonoursAutoDiscard = true,
        ValidLabelsClearPanel = false,
    };

    /// <summary>
    /// Tournament tables: the deals rules with " (0)" behind every valid label, labels counted by exact text, no
    /// relabelling, and a declare test on the sequences alone (its caller checks the matched cards).
    /// </summary>
    public static readonly MeldVariant Tournament = new()
    {
        Name = "tournament",
        ImpureAceHighFrom = 7,
        SequenceTestDropsGoneCards = false,
        SummaryDropsGoneCards = false,
        Labels = LabelStyle.ZeroPoints,
        FailureLabel = MeldLabels.InvalidZero,
        NamesSetKinds = true,
        CountsExactLabels = true,
        BareLabelsWhenDeclarable = false,
        DeclareNeedsThirteenMatched = false,
        HonoursAutoDiscard = false,
        ValidLabelsClearPanel = false,
    };

    public static IReadOnlyList<MeldVariant> All { get; } = [Points, Deals, Tournament];

    /// <summary>"points", "deals" or "tournament"; also "pool", which is <see cref="Points"/>. Null for anything else.</summary>
    public static MeldVariant? FromName(string? name) => name switch
    {
        "points" or "pool" => Points,
        "deals" => Deals,
        "tournament" => Tournament,
        _ => null,
    };

    MeldVariant() { }

    public string Name { get; private init; } = "";

    /// <summary>In a run with jokers, an ace counts 14 when the highest other rank is at least this.</summary>
    public int ImpureAceHighFrom { get; private init; }

    /// <summary>The sequence test itself removes destroyed and missing entries from the group list.</summary>
    public bool SequenceTestDropsGoneCards { get; private init; }

    /// <summary>The summary removes destroyed and missing entries from every group before testing.</summary>
    public bool SummaryDropsGoneCards { get; private init; }

    public LabelStyle Labels { get; private init; }

    /// <summary>Label of a group that fails the first checks of the sequence test or its run-with-jokers test.</summary>
    public string FailureLabel { get; private init; } = "";

    /// <summary>Sets are labelled "Pure Set" or "Impure Set" (with a joker) instead of "Set".</summary>
    public bool NamesSetKinds { get; private init; }

    /// <summary>The summary recognises sequence labels by exact text instead of by substring.</summary>
    public bool CountsExactLabels { get; private init; }

    /// <summary>Once the sequences allow a declare, valid labels drop their points and sets read "Set".</summary>
    public bool BareLabelsWhenDeclarable { get; private init; }

    /// <summary>The declare rule also needs all 13 cards in valid groups.</summary>
    public bool DeclareNeedsThirteenMatched { get; private init; }

    /// <summary>The declare rule fails while an automatic discard at turn time-out is under way.</summary>
    public bool HonoursAutoDiscard { get; private init; }

    /// <summary>Writing a valid label turns the group's panel red until the summary colours it again.</summary>
    public bool ValidLabelsClearPanel { get; private init; }

    /// <summary>The label of a valid group of the given kind ("Pure Sequence", "Impure Sequence", "Set", ...).</summary>
    public string ValidLabel(string kind, int points) => Labels switch
    {
        LabelStyle.WithPoints => kind + "(" + points + ")",
        LabelStyle.ZeroPoints => kind + " (0)",
        _ => kind,
    };

    public override string ToString() => Name;
}

public enum LabelStyle
{
    /// <summary>"Pure Sequence(15)": the kind and the group's points, no blank.</summary>
    WithPoints,
    /// <summary>"Pure Sequence": the kind alone.</summary>
    Bare,
    /// <summary>"Pure Sequence (0)": the kind and a fixed " (0)".</summary>
    ZeroPoints,
}

/// <summary>The label texts the table reads back; the summary finds the kinds by case-sensitive search.</summary>
public static class MeldLabels
{
    public const string PureSequence = "Pure Sequence";
    public const string ImpureSequence = "Impure Sequence";
    public const string Set = "Set";
    public const string PureSet = "Pure Set";
    public const string ImpureSet = "Impure Set";
    public const string Invalid = "Invalid";
    public const string InvalidZero = "Invalid (0)";

    /// <summary>"Invalid (" + points + ")", with the blank the valid labels lack.</summary>
    public static string InvalidWithPoints(int points) => "Invalid (" + points + ")";
}
