using System.Text.Json;
using Vantora.Engine;

namespace Vantora.Betting.SevenUpDown;

/// <summary>The 7 up-down table's status: the argument of "seven_up_down_status".</summary>
/// <remarks><c>game_cards</c>: Entry 0's <c>card</c> is the dice total, "2" to "12".</remarks>
public class sevenupdownRootObject : BettingStatus<sevenupdownBotUser, sevenupdownGameData, sevenupdownGameCard, sevenupdownLastWinning>
{
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<JsonElement> online_users { get; } = Array.Empty<JsonElement>();
    public IReadOnlyList<JsonElement> last_bet { get; } = Array.Empty<JsonElement>();
    public int down_bet, up_bet, tie_bet;
}

/// <remarks><c>winning</c>: "0" seven down, "1" seven up, "2" seven. <c>status</c>: "0" open for bets.</remarks>
public class sevenupdownGameData : BettingGameData
{
    public string? main_card;
}

public class sevenupdownGameCard : BettingGameCard
{
    public string? seven_up_id;
}

public class sevenupdownLastWinning : BettingLastWinning
{
    public string? main_card;
}

public class sevenupdownBotUser : BettingBotUser { }

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class SevenUpDownBetResult : BettingBetResult { }

/// <summary>The table's REST paths on the admin host: the bet with one slash, the result with two, as sent.</summary>
public sealed class SevenupdownConfig : Component
{
    public const string SevenupDownPlacebet = "/api/SevenUp/place_bet";
    public const string SevenupDownResult = "//api/SevenUp/get_result";
}

/// <summary>An empty component the scene carries.</summary>
public sealed class SevenupdownResponse : Component
{
}
