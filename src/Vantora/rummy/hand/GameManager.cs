using Vantora.Rummy.Rules;
using Vantora.Engine.Diagnostics;

namespace Vantora.Rummy;

/// <summary>
/// The controls that the points and pool tables bind and the later tables do not: the declare without checks, the
/// hand refresh button, the pack dialogue's lock and the debug line.
/// </summary>
public abstract class PointsFamilyHandController : RummyHandController
{
    protected PointsFamilyHandController(HandVariant hand) : base(hand) { }

    /// <summary>A declare without the yes button's checks; the server judges the hand.</summary>
    public void Finishwrongyes()
    {
        isdeclared = true;
        wrongdecralre = true;
        if (Alive(finishdeskcard)) cachetmanager?.API_CALL_drop_card(CodeOf(finishdeskcard).ToUpperInvariant());
        finished = false;
    }

    public void ClickRefreshButton() => cachetmanager?.API_CALL_getCardList();

    public void DropPopupOpen(bool flag) => canplay = flag;

    public void PrintLog(string text) => Log.Debug("RES_Check " + text);
}

/// <summary>The points table's hand controller, on the scene object "GameManager".</summary>
public sealed class GameManager : PointsFamilyHandController
{
    public GameManager() : base(HandVariant.Points) { }
}

/// <summary>The pool table's hand controller: the points controller wired to the pool table's classes.</summary>
public sealed class GameManager_Pool : PointsFamilyHandController
{
    public GameManager_Pool() : base(HandVariant.Pool) { }
}

/// <summary>
/// The deals table's hand controller: the shared controller on the deals table's values, without the points
/// table's extra controls (the deals table has no refresh button, drop pop-up or unchecked declare).
/// </summary>
public sealed class GameManager_Deal : RummyHandController
{
    public GameManager_Deal() : base(HandVariant.Deals) => Variant = MeldVariant.Deals;
}
