using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// A table connection that waits for its players before the first game (the pool and deals tables): the local
/// waits (<see cref="PlayerWaits"/>, on the game clock), the server's wait timer, the waiting panel and the way home
/// when nobody comes.
/// </summary>
public abstract class WaitingRummyConnection<TSelf> : RummyTableConnection<TSelf> where TSelf : WaitingRummyConnection<TSelf>
{
    public const int NoPlayersTimeoutSeconds = PlayerWaits.NoPlayersTimeoutSeconds;
    public const int GetReadySeconds = PlayerWaits.GetReadySeconds;
    public const string NoPlayersToast = "No players available right now. Please try again later.";
    public const float GoHomeNoPlayersSeconds = 3f;

    readonly PlayerWaits _waits;

    protected WaitingRummyConnection(RummyTableVariant variant) : base(variant)
    {
        _waits = new PlayerWaits(() => Time.TimeSinceStart);
        _waits.Show += ShowWaitPanel;
        _waits.LetsStart += ShowLetsStart;
        _waits.GiveUp += NoPlayersGaveUp;
    }

    /// <summary>The local waits, for what they show and which state they are in.</summary>
    public PlayerWaits Waits => _waits;

    public bool tableHasPlayed => _waits.tableHasPlayed;
    public bool serverWaitTimer => _waits.serverWaitTimer;

    /// <summary>The waiting panel's message line, found on first use, and the wording it had then.</summary>
    public Engine.Drawing.TextLabel? getReadyText => _waitMessage;
    public string? getReadyMessage => _waitMessageFirstText;

    /// <summary>Once this holds, the server's wait timer stops the local waits but leaves the panel alone.</summary>
    protected abstract bool WaitPanelSettled { get; }

    protected override void Update() => _waits.Advance();

    protected override void OnStateStored(CachetaGameData state) => UpdateNoPlayersTimeout(state);

    /// <summary>The local waits follow each stored state: the seats taken (a user id "0" is an empty seat) and whether a game was played.</summary>
    public void UpdateNoPlayersTimeout(CachetaGameData state)
    {
        var seated = state.table_users?.Count(u => u is not null && (u.user_id ?? "0") != "0") ?? 0;
        _waits.StateStored(state.game_status, state.active_game_id, seated);
    }

    protected override void OnWaitTimerResponse(string? text)
    {
        // Whole seconds only: anything else is ignored, and nothing changes.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) return;
        _waits.ServerWaitTimer();
        if (WaitPanelSettled) return;
        ShowWaitPanel("Waiting for players", seconds);
        if (seconds <= 0) ShowLetsStart();
    }

    /// <summary>Opens the waiting panel with a message (null: the panel's own wording) over the seconds.</summary>
    public void ShowWaitPanel(string? message, int seconds)
    {
        FindWaitMessage();
        join?.Object.SetActive(true);
        join2?.SetActive(true);
        if (join is not null) join.FontSize = 150;
        SetJoinAnimation(true);
        if (_waitMessage is not null) _waitMessage.Text = message ?? _waitMessageFirstText ?? "";
        if (join is not null) join.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    void ShowLetsStart()
    {
        if (join is null) return;
        join.FontSize = 40;
        join.Text = "Lets Start!!!";
    }

    void NoPlayersGaveUp()
    {
        CommonUtil.ShowToast(NoPlayersToast);
        CALL_Leave_table();
        Invoke(GoHomeNoPlayers, GoHomeNoPlayersSeconds);
    }

    /// <summary>Closes the socket and goes home, when the leave-table reply has not done so first.</summary>
    public void GoHomeNoPlayers() => CloseAndGoHome();
}
