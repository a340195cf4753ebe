using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// What sets one rummy table apart from the others on the shared connection: its namespace, its status request, the
/// words of its info line and where the table choice is kept. The pool, deals and tournament tables add their own.
/// </summary>
public sealed record RummyTableVariant(
    string Namespace,
    string StatusPath,
    string InfoTitle,
    Func<string> StoredBoot,
    Func<string> StoredPlayers)
{
    public static RummyTableVariant Points { get; } = new(
        "/rummy", "api/rummy/status", "Point Rummy", Configuration.Getpointboot, Configuration.Getpointplayer);
}
