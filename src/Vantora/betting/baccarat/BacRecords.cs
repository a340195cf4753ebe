using Vantora.Engine;

namespace Vantora.Betting.Baccarat;

/// <summary>The baccarat table's status: the argument of "baccarat_status".</summary>
/// <remarks><c>game_cards</c>: The round's cards in card-place order: the player's, then the banker's.</remarks>
public class BacRoot : BettingStatus<BacBotUser, BacGameData, BacGameCard, BacLastWinning>
{
    public int online;
    public int player_amount, banker_amount, tie_amount, player_pair_amount, banker_pair_amount;

    /// <summary>The pairs, as "player banker" flags: "10" the player's pair only.</summary>
    protected override string? WinningRule => Round is { } r ? (r.player_pair == "1" ? "1" : "0") + (r.banker_pair == "1" ? "1" : "0") : null;
}

/// <summary>One round; element 0 of <see cref="BacRoot.game_data"/> is the current one.</summary>
/// <remarks><c>winning</c>: "0" player, "1" banker, "2" tie. <c>status</c>: "0" open for bets, "1" over.</remarks>
public class BacGameData : BettingGameData
{
    public string? player_pair;
    public string? banker_pair;
}

public class BacGameCard : BettingGameCard
{
    public string? baccarat_id;
}

public class BacLastWinning : BettingLastWinning
{
    public string? main_card;
    public string? player_pair;
    public string? banker_pair;
}

public class BacBotUser : BettingBotUser { }

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class BaccaretBetResult : BettingBetResult { }

/// <summary>The table's REST paths on the admin host; the result's lower-case "b" is the platform's own.</summary>
public sealed class BacarratConfig : Component
{
    public const string BaccaratPutBet = "//api/Baccarat/place_bet";
    public const string BaccaratResult = "//api/baccarat/get_result";
}

/// <summary>An empty component the scene carries.</summary>
public sealed class BacarratResponsee : Component
{
}
