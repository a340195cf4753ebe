using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// What sets one rummy table apart from the others on the shared connection: its namespace, its status request, the
/// words of its info line, where the table choice is kept, what its get-table carries, how it takes a 403 and how
/// it goes home. Steps that differ as a routine are virtual on the connection instead.
/// </summary>
public sealed record RummyTableVariant(
    string Namespace,
    string StatusPath,
    string InfoTitle,
    Func<string> StoredBoot,
    Func<string> StoredPlayers)
{
    /// <summary>The table id sent with get-table; null sends none.</summary>
    public Func<string>? StoredTableId { get; init; }

    /// <summary>The toast of a 403 status reply; null shows the server's own message.</summary>
    public string? TimedOutText { get; init; } = "You have been TimedOut from the table";

    /// <summary>Home through the scene object's <c>GameSelection</c> rather than the scene loader.</summary>
    public bool GoesHomeThroughGameSelection { get; init; }

    /// <summary>The table shows its id on the label "Table ID:".</summary>
    public bool ShowsTableId { get; init; } = true;

    /// <summary>The blanks between the game id and the title on the info line.</summary>
    public string InfoGap { get; init; } = "         ";

    /// <summary>The own turn is applied this long after the state that gives it; 0 applies it at once.</summary>
    public float OwnTurnDelaySeconds { get; init; } = 0.5f;

    /// <summary>A state without the own row sends the player home after this long, unless the results show; null: at once.</summary>
    public float? MissingSeatHomeSeconds { get; init; }

    /// <summary>The text under the results while the next game counts down.</summary>
    public string CountdownFormat { get; init; } = "New game starts in {0:F0}!";

    /// <summary>The countdown value the clearing between games leaves, and whether it keeps the finished game's id.</summary>
    public float ClearedCountdown { get; init; } = 6;
    public bool ClearingKeepsGameId { get; init; }

    /// <summary>Leaving the scene another way than the leave button still sends "leave-table".</summary>
    public bool LeavesOnSceneClose { get; init; } = true;

    /// <summary>The sound switch turned off also stops the effects playing.</summary>
    public bool SoundOffStopsEffects { get; init; } = true;

    /// <summary>The turn seconds pushed also write the waiting panel's count.</summary>
    public bool TimerPushWritesJoin { get; init; } = true;

    /// <summary>The table listens to "connect_error" (shown as disconnected) and to the "wrong-delclare" reply.</summary>
    public bool ListensToConnectErrorAndWrongDeclare { get; init; } = true;

    /// <summary>
    /// Only a get-table 406 is a refusal (toasted, then a leave); other codes leave the table waiting for the server's
    /// pushes. Otherwise every code but 200 is one.
    /// </summary>
    public bool RefusedOnlyBy406 { get; init; }

    /// <summary>The whole status address, for a table whose status is not on the admin host.</summary>
    public Func<string>? StatusUrl { get; init; }

    /// <summary>The status request times out after 6 s and is tried again up to 3 times.</summary>
    public bool RetriesStatus { get; init; } = true;

    /// <summary>
    /// One draw and one discard in flight at a time, a refused declare card taken back; without, every move goes
    /// out and the server refuses what is out of turn.
    /// </summary>
    public bool GuardsMoves { get; init; } = true;

    /// <summary>Coming back to the app polls the table again as a rejoin.</summary>
    public bool ResumesAfterPause { get; init; } = true;

    /// <summary>On a two-player table only two seats show, the opponent's at the top.</summary>
    public bool UsesTwoSeatLayout { get; init; } = true;

    public static RummyTableVariant Points { get; } = new(
        "/rummy", "api/rummy/status", "Point Rummy", Configuration.Getpointboot, Configuration.Getpointplayer);

    public static RummyTableVariant Pool { get; } = new(
        "/rummy_pool", "api/RummyPool/status", "Pool Rummy", Configuration.Getpoolboot, Configuration.Getpoolplayer)
    {
        StoredTableId = Configuration.Getpooltableid,
        TimedOutText = null,
        GoesHomeThroughGameSelection = true,
        ShowsTableId = false,
    };

    /// <summary>
    /// The deals table: its get-table carries <c>TabbleData</c>, only a 406 refuses, the own turn applies at once, a
    /// missing own row waits 7 s for the results, and the clearing between deals keeps the deal's id.
    /// </summary>
    public static RummyTableVariant Deals { get; } = new(
        "/rummy_deal", "api/RummyDeal/status", "Deal Rummy", Configuration.Getdealboot, Configuration.Getdealplayer)
    {
        StoredTableId = Configuration.Getdealid,
        ShowsTableId = false,
        GoesHomeThroughGameSelection = true,
        InfoGap = "            ",
        OwnTurnDelaySeconds = 0,
        MissingSeatHomeSeconds = 7,
        CountdownFormat = "Next Round starts in {0:F0}!",
        ClearedCountdown = 5,
        ClearingKeepsGameId = true,
        LeavesOnSceneClose = false,
        SoundOffStopsEffects = false,
        TimerPushWritesJoin = false,
        ListensToConnectErrorAndWrongDeclare = false,
        RefusedOnlyBy406 = true,
        UsesTwoSeatLayout = false,
    };

    /// <summary>
    /// The tournament table: the deals table's options, its status on the socket host without time-out or retry,
    /// no guards on the moves, no resume, no leave when the scene closes, and the server's own 403 text.
    /// </summary>
    public static RummyTableVariant Tournament { get; } = Deals with
    {
        Namespace = "/rummy_tournament",
        StatusPath = "api/rummy-tournament/status",
        StatusUrl = () => Configuration.GameTournamentRummyStatus,
        InfoTitle = "Tournament Rummy",
        StoredTableId = Configuration.GetTournament_ID,
        RetriesStatus = false,
        GuardsMoves = false,
        ResumesAfterPause = false,
        MissingSeatHomeSeconds = null,
        CountdownFormat = "New game starts in {0:F0}!",
    };
}
