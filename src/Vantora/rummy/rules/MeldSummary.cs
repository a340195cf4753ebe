namespace Vantora.Rummy.Rules;

/// <summary>
/// The outcome of one meld summary: a label and a valid flag per group (the panel is green exactly when the group
/// is valid), the counts the declare rule and the table read, and the three ticks.
/// </summary>
public sealed class MeldSummary
{
    internal MeldSummary(MeldVariant variant, string[] labels, bool[] checks)
    {
        Variant = variant;
        Labels = labels;
        Checks = checks;
    }

    public MeldVariant Variant { get; }

    /// <summary>Label of each group's panel, in group order.</summary>
    public IReadOnlyList<string> Labels { get; }

    /// <summary>Whether each group is a valid meld (sequence or set).</summary>
    public IReadOnlyList<bool> Checks { get; }

    /// <summary>Non-empty groups.</summary>
    public int numoflist { get; init; }

    /// <summary>Valid groups; empty groups never count.</summary>
    public int numofmatch { get; init; }

    /// <summary>Cards in valid groups.</summary>
    public int numofmatchcards { get; init; }

    /// <summary>Groups whose label reads as a pure sequence.</summary>
    public int numberofpuresequence { get; init; }

    /// <summary>Groups whose label reads as an impure sequence.</summary>
    public int numberofimpuresequence { get; init; }

    /// <summary>Index of the last group labelled as a pure sequence; -1 when there is none.</summary>
    public int puresequenceint { get; init; }

    /// <summary>Index of the last group labelled as an impure sequence; -1 when there is none.</summary>
    public int sequencelist { get; init; }

    /// <summary>The pure-sequence tick: some group reads as a pure sequence now.</summary>
    public bool puresequence => numberofpuresequence > 0;

    /// <summary>The sequence tick: some group reads as an impure sequence now.</summary>
    public bool sequence => numberofimpuresequence > 0;

    /// <summary>The score tick: every non-empty group is valid (also when there are none).</summary>
    public bool ShowScoreTick => numoflist == numofmatch;

    /// <summary>
    /// The declare rule: two pure sequences, or one pure and at least one impure sequence; at the points, pool and
    /// deals tables also all 13 cards matched and no automatic discard under way. The tournament caller checks the
    /// matched cards itself.
    /// </summary>
    public bool isvaliddeclare(bool autoDiscarding = false)
    {
        if (Variant.HonoursAutoDiscard && autoDiscarding) return false;
        if (Variant.DeclareNeedsThirteenMatched && numofmatchcards != 13) return false;
        return MeldCheck.SequencesAllowDeclare(numberofpuresequence, numberofimpuresequence);
    }
}
