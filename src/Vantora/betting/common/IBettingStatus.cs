namespace Vantora.Betting;

/// <summary>One bot seat as a status carries it.</summary>
public sealed record BotSeat(string? Name, string? Coin, string? Avatar);

/// <summary>
/// What the timed round reads of a table's status: the current round (entry 0 of its rounds), the round's cards,
/// the past results and the bot seats. Each table's status record implements it over its own field names.
/// </summary>
public interface IBettingStatus
{
    /// <summary>Entry 0's id; null when the status holds no round.</summary>
    string? RoundId { get; }
    /// <summary>Entry 0's status: "0" open for bets, anything else closed.</summary>
    string? RoundStatus { get; }
    string? Winning { get; }
    /// <summary>The pattern the round's hand made, where the table has one.</summary>
    string? WinningRule { get; }
    IReadOnlyList<string> CardCodes { get; }
    /// <summary>The <c>winning</c> of each past round, newest first.</summary>
    IReadOnlyList<string> PastWinnings { get; }
    IReadOnlyList<BotSeat> Bots { get; }
}

/// <summary>
/// The round as it stood when it ended, copied then: the reveal, the result query and the settlement read this, not
/// a status that arrives while they run.
/// </summary>
public sealed record RoundSnapshot(string Id, string? Status, string? Winning, string? WinningRule, IReadOnlyList<string> Cards)
{
    public static RoundSnapshot Of(IBettingStatus status) =>
        new(status.RoundId ?? "", status.RoundStatus, status.Winning, status.WinningRule, status.CardCodes.ToArray());
}
