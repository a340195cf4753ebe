using Vantora.Engine;
using Vantora.Engine.Storage;

namespace Vantora.Betting.DragonTiger;

/// <summary>The dragon tiger table's status: the argument of "dragon_tiger_status".</summary>
/// <remarks><c>game_cards</c>: Element 0 the dragon's card, element 1 the tiger's.</remarks>
public class DTSocketResponse : BettingStatus<DTBotUser, DTGameData, DTGameCard, DTLastWinning>
{
    public string? my_dragon_bet, my_tiger_bet, my_tie_bet;
    public int dragon_bet, tiger_bet, tie_bet;
}

/// <summary>One round; element 0 of <see cref="DTSocketResponse.game_data"/> is the current one.</summary>
/// <remarks><c>winning</c>: "0" dragon, "1" tiger, "2" tie. <c>status</c>: "0" open, "1" round over; anything else a pause.</remarks>
public class DTGameData : BettingGameData
{
    public string? main_card;
}

public class DTGameCard : BettingGameCard
{
    public string? dragon_tiger_id;
}

public class DTLastWinning : BettingLastWinning
{
    public string? main_card;
}

public class DTBotUser : BettingBotUser { }

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class DragonVsTigerResult : BettingBetResult { }

/// <summary>The table's REST paths on the admin host, single-slashed as the platform writes them.</summary>
public sealed class DragonTigerConfig : Component
{
    public const string DragonTigerPutBet = "/api/DragonTiger/place_bet";
    public const string DragonTigerResult = "/api/DragonTiger/get_result";
    /// <summary>The history screens' address; the table itself never asks it.</summary>
    public const string DragonTigerHistory = "/api/User/wallet_history_dragon";

    /// <summary>The id of the last round seen open; empty when unset.</summary>
    public static string GetDragonTigerId() => Preferences.IsOpen ? Preferences.GetString("dntid") : "";
}

/// <summary>Empty components the scene carries.</summary>
public sealed class DragonTigerResponse : Component
{
}

public sealed class DragonTigerStatusResponse : Component
{
}
