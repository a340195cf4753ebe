namespace Vantora.Rummy.Rules;

/// <summary>
/// A card as the meld checks see it. It has two names: <see cref="ObjectName"/>, which starts as the code and is
/// renamed "joker" for good once the card acts as a joker, and <see cref="Code"/>, which never changes. Each step of
/// a check reads the one it needs, so the two must not be merged.
/// </summary>
public interface IMeldCard
{
    string ObjectName { get; set; }
    string Code { get; }
    /// <summary>The card has left the table (destroyed); the checks that drop such entries skip it.</summary>
    bool IsGone { get; }
}

/// <summary>A card view without a scene, for tests, tools and anything that only holds codes.</summary>
public sealed class MeldCard : IMeldCard
{
    public MeldCard(string code, string? objectName = null)
    {
        Code = code ?? "";
        ObjectName = objectName ?? Code;
    }

    public string ObjectName { get; set; }
    public string Code { get; }
    public bool IsGone { get; set; }

    public override string ToString() => ObjectName == Code ? Code : $"{Code} ({ObjectName})";
}
