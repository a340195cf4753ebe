using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>What the meld tests made of one group: a sequence, else a set, else neither.</summary>
public enum GroupStatus
{
    Invalid,
    Sequence,
    Set,
}

/// <summary>One group of the hand as the table holds it: its cards' codes in table order, and what the meld tests said.</summary>
public readonly record struct HandGroup(IReadOnlyList<string?>? Cards, GroupStatus Status);

/// <summary>
/// The hand text that the discard, pack and declare payloads carry: the hand's groups as a JSON array in one string,
/// for example <c>[{"card_group":"5","cards":["RPA","RP2","RP3"]},{"card_group":"0","cards":["BL7"]}]</c>.
/// </summary>
public static class HandText
{
    /// <summary>The text of a table without a hand.</summary>
    public const string NoHand = "[]";

    public static string GroupCode(GroupStatus status) => status switch
    {
        GroupStatus.Sequence => "5",
        GroupStatus.Set => "6",
        _ => "0",
    };

    /// <summary>
    /// The groups in hand order, each with its code and its cards in upper case, the wire's letter case; a group
    /// without cards is left out, and so is a card without a code.
    /// </summary>
    public static string Write(IEnumerable<HandGroup>? groups)
    {
        if (groups is null) return NoHand;
        var written = new List<finalcarddata>();
        foreach (var group in groups)
        {
            var codes = new List<string>();
            foreach (var code in group.Cards ?? [])
                if (!string.IsNullOrEmpty(code)) codes.Add(code.ToUpperInvariant());
            if (codes.Count > 0) written.Add(new finalcarddata(GroupCode(group.Status), codes));
        }
        return LenientJson.Serialize(written);
    }
}
