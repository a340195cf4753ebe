using Vantora.Engine;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The pool table's connection, on the first child of the scene object "Manager": the points connection on
/// "/rummy_pool", with the table id in its get-table, the server's words on a 403, the way home through
/// <see cref="GameSelection"/>, and the waits before the table's first game.
/// </summary>
public sealed class PoolRummyConnection : WaitingRummyConnection<PoolRummyConnection>
{
    /// <summary>Raised with the user id whose turn it is; the pool seat timers listen to this one only.</summary>
    public static event Action<string>? chaalTurnChange;

    static PoolRummyConnection() => Runtime.RegisterStaticReset(() => chaalTurnChange = null);

    public PoolRummyConnection() : base(RummyTableVariant.Pool) { }

    protected override IRummyHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager_Pool>();

    protected override void RaiseTurnChange(string userId) => chaalTurnChange?.Invoke(userId);

    protected override void ListenToTurnChange(Action<string> listener, bool add)
    {
        if (add) chaalTurnChange += listener;
        else chaalTurnChange -= listener;
    }

    protected override bool WaitPanelShowsTurnSeconds => tableHasPlayed;

    protected override bool StopsTimersAtGameEnd => true;

    protected override bool WaitPanelSettled => isgamestarted;
}
