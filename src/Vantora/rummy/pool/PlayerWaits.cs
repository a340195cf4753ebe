namespace Vantora.Rummy;

/// <summary>
/// The two local waits of a table before its first game: while at most one player sits, a count from 60 that gives
/// up at its end; while two or more sit, a get-ready count from 8 that ends on "Lets Start!!!". They stand in for the
/// server's wait timer only until its first push or the table's first game; after either they never run again.
/// The clock is handed in, so the waits are exact on a test's manual time.
/// </summary>
public sealed class PlayerWaits
{
    public enum State { Idle, NoPlayers, Leaving, GetReady, Ready }

    public const int NoPlayersTimeoutSeconds = 60;
    public const int GetReadySeconds = 8;

    readonly Func<double> _now;
    double _startedAt;
    int _shown;

    public PlayerWaits(Func<double> now) => _now = now;

    public State Current { get; private set; } = State.Idle;

    /// <summary>A game has been played at this table; only goes from false to true.</summary>
    public bool tableHasPlayed { get; private set; }

    /// <summary>The server has pushed its own wait timer; only goes from false to true.</summary>
    public bool serverWaitTimer { get; private set; }

    /// <summary>A count to show: the message (null for the panel's own wording) and the seconds.</summary>
    public event Action<string?, int>? Show;

    /// <summary>The get-ready count ran out.</summary>
    public event Action? LetsStart;

    /// <summary>The no-players wait ran out before any game: the table gives up.</summary>
    public event Action? GiveUp;

    /// <summary>The get-ready handle is set from its start until a reply with one player stops it.</summary>
    public bool getReadyCountdown => Current is State.GetReady or State.Ready;

    public bool noPlayersTimeout => Current == State.NoPlayers;

    /// <summary>A status reply was stored: its game status, live game id and the seated players.</summary>
    public void StateStored(int gameStatus, string? activeGameId, int seated)
    {
        if (gameStatus == 1 || !string.IsNullOrEmpty(activeGameId) && activeGameId != "0") tableHasPlayed = true;
        if (tableHasPlayed || serverWaitTimer)
        {
            StopBoth();
            return;
        }
        if (seated > 1)
        {
            if (Current == State.NoPlayers) StopBoth();
            if (!getReadyCountdown) Begin(State.GetReady, GetReadySeconds);
        }
        else
        {
            if (getReadyCountdown) StopBoth();
            if (Current != State.NoPlayers) Begin(State.NoPlayers, NoPlayersTimeoutSeconds);
        }
    }

    /// <summary>The server's first wait timer: both local waits stop for good.</summary>
    public void ServerWaitTimer()
    {
        serverWaitTimer = true;
        StopBoth();
    }

    /// <summary>Stops a running wait without marking anything, so a later state may start it again.</summary>
    public void Halt() => StopBoth();

    /// <summary>Shows each whole second as it passes and ends a wait whose count ran out.</summary>
    public void Advance()
    {
        if (Current is not (State.NoPlayers or State.GetReady)) return;
        var full = Current == State.NoPlayers ? NoPlayersTimeoutSeconds : GetReadySeconds;
        var left = full - (int)Math.Floor(_now() - _startedAt + 1e-9);
        if (left > 0)
        {
            if (left != _shown) ShowCount(left);
            return;
        }
        if (Current == State.GetReady)
        {
            Current = State.Ready;
            LetsStart?.Invoke();
            return;
        }
        Current = tableHasPlayed ? State.Idle : State.Leaving;
        if (Current == State.Leaving) GiveUp?.Invoke();
    }

    void Begin(State state, int seconds)
    {
        Current = state;
        _startedAt = _now();
        ShowCount(seconds);
    }

    void ShowCount(int seconds)
    {
        _shown = seconds;
        Show?.Invoke(Current == State.NoPlayers ? "Waiting for other players" : null, seconds);
    }

    void StopBoth()
    {
        if (Current is State.NoPlayers or State.GetReady or State.Ready) Current = State.Idle;
    }
}
