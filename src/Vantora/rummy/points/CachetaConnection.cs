using Vantora.Engine;

namespace Vantora.Rummy;

/// <summary>The points table's connection, on the first child of the scene object "Manager".</summary>
public sealed class CachetaConnection : RummyTableConnection<CachetaConnection>
{
    /// <summary>Raised with the user id whose turn it is, after every applied state of a running game.</summary>
    public static event Action<string>? chaalTurnChange;

    static CachetaConnection() => Runtime.RegisterStaticReset(() => chaalTurnChange = null);

    public CachetaConnection() : base(RummyTableVariant.Points) { }

    protected override IRummyHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager>();

    protected override void RaiseTurnChange(string userId) => chaalTurnChange?.Invoke(userId);

    protected override void ListenToTurnChange(Action<string> listener, bool add)
    {
        if (add) chaalTurnChange += listener;
        else chaalTurnChange -= listener;
    }
}
