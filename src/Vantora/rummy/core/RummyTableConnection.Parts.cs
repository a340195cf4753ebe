using Vantora.Engine;

namespace Vantora.Rummy;

/// <summary>The connection as the hand controller and the seat timers reach it.</summary>
public abstract partial class RummyTableConnection<TSelf> : IHandConnection, IChaalClock
{
    /// <summary>The results are on the table, between two games.</summary>
    public bool resultShowing;
    /// <summary>A seat timer waits for the first seconds push of a turn.</summary>
    public bool waitforchaal;
    public bool timerStarted;
    /// <summary>The wild card of the game in play, from the latest table state.</summary>
    public string currentJoker = "";

    List<string> IHandConnection.cardNames => cardNames;
    string? IHandConnection.JokerCode => currentJoker.Length > 0 ? currentJoker : jokername;
    /// <summary>The latest table state says a player has declared in this game: drawing is refused then.</summary>
    bool IHandConnection.SomeoneDeclared => gameDataList.Count > 0 && gameDataList[0].declare;
    bool IHandConnection.ResultShowing => resultShowing;
    string? IHandConnection.askedCard => askedCard;
    string? IHandConnection.Idropped { get => Idropped; set => Idropped = value; }
    bool IHandConnection.IsDropeCardCalled { get => IsDropeCardCalled; set => IsDropeCardCalled = value; }

    int IChaalClock.chaaltimer => chaaltimer;
    int IChaalClock.timerTicks => timerTicks;
    bool IChaalClock.waitforchaal { get => waitforchaal; set => waitforchaal = value; }
    bool IChaalClock.timerStarted { get => timerStarted; set => timerStarted = value; }

    // The event is the table's own static one: a timer that subscribes hears this table only.
    event Action<string>? IChaalClock.chaalTurnChange
    {
        add { if (value is not null) ListenToTurnChange(value, add: true); }
        remove { if (value is not null) ListenToTurnChange(value, add: false); }
    }
}
