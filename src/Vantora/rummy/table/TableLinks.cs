using Vantora.Engine;

namespace Vantora.Rummy;

// What the seats, their timers and the first-turn overlay use of the table's other parts. The connection and the
// hand controller are separate components; the table's pieces reach them only through these members.

/// <summary>The points hand controller as a seat timer uses it.</summary>
public interface IChaalHand
{
    /// <summary>The hand in display order.</summary>
    IReadOnlyList<SceneObject> spawnedCards { get; }
    /// <summary>The card drawn this turn, or null.</summary>
    SceneObject? drawnard { get; }
    void ResetAllCardSelections();
    /// <summary>Discards the card as a timed-out turn does, without the player's drag.</summary>
    void AutoDiscardCard(SceneObject? card);
    /// <summary>Set by a timer whose table marks the running display on the controller.</summary>
    bool timerStarted { get => false; set { } }
}

/// <summary>The points connection as a seat timer uses it: the pushed seconds and the turn-change event.</summary>
public interface IChaalClock
{
    /// <summary>Seconds left of the running turn, as last pushed.</summary>
    int chaaltimer { get; }
    /// <summary>Raised by one on every seconds push.</summary>
    int timerTicks { get; }
    bool waitforchaal { get; set; }
    bool timerStarted { get; set; }
    /// <summary>The user id whose turn it is, after every applied table state.</summary>
    event Action<string>? chaalTurnChange;
}
