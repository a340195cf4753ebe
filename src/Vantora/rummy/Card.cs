using Vantora.Engine;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

/// <summary>
/// The card component of every rummy table's card object: whether the card is raised as selected, and its code.
/// The code is taken from the object's name once, when the component is first enabled, because the object is
/// renamed "joker" while the card acts as one; whatever needs the real card reads <see cref="name"/>.
/// </summary>
public sealed class Card : Component, IMeldCard
{
    /// <summary>The card is raised as selected in the hand.</summary>
    public bool cardup;

    /// <summary>The card's code in lower case ("rpa", "bl10", "jkr1"); empty until first enabled.</summary>
    public string name = "";

    bool _named;

    protected override void OnEnable()
    {
        if (_named) return;
        _named = true;
        name = CardCode.WithoutClone(Object.Name);
    }

    /// <summary>A copy is a new card: it takes its code from its own object when it is first enabled.</summary>
    protected override void OnCloned(Component source) => _named = false;

    string IMeldCard.ObjectName
    {
        get => Object?.Name ?? "";
        set { if (Object is { IsDestroyed: false } o) o.Name = value; }
    }

    string IMeldCard.Code => name;

    bool IMeldCard.IsGone => IsDestroyed || Object is null || Object.IsDestroyed;
}
