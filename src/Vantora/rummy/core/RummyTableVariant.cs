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
}
