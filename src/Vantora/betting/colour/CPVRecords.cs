using Vantora.Engine;

namespace Vantora.Betting.Colour;

/// <summary>The portrait table's status: entry 0 of <see cref="game_data"/> and the player's fifteen amounts are read.</summary>
public class CPVJSONResponse
{
    public List<CPVBotUser> bot_user = new();
    public string? message;
    public List<CPVGameData> game_data = new();
    public List<CPVGameCard> game_cards = new();
    public string? online;
    public int my_bet_0, my_bet_1, my_bet_2, my_bet_3, my_bet_4, my_bet_5, my_bet_6, my_bet_7, my_bet_8, my_bet_9;
    public int my_bet_10, my_bet_11, my_bet_12, my_bet_big, my_bet_small;
    public List<CPVLastWinning> last_winning = new();
    public int code;

    public CPVGameData? Round => game_data.Count > 0 ? game_data[0] : null;

    /// <summary>The amount of a bet key's status field.</summary>
    public int AmountOf(CpvBetKey key) => key.StatusField switch
    {
        "my_bet_0" => my_bet_0, "my_bet_1" => my_bet_1, "my_bet_2" => my_bet_2, "my_bet_3" => my_bet_3, "my_bet_4" => my_bet_4,
        "my_bet_5" => my_bet_5, "my_bet_6" => my_bet_6, "my_bet_7" => my_bet_7, "my_bet_8" => my_bet_8, "my_bet_9" => my_bet_9,
        "my_bet_10" => my_bet_10, "my_bet_11" => my_bet_11, "my_bet_12" => my_bet_12,
        "my_bet_big" => my_bet_big, "my_bet_small" => my_bet_small,
        _ => 0,
    };
}

/// <remarks><c>status</c>: "1" when the round has ended.</remarks>
public class CPVGameData : BettingGameData { }

public class CPVGameCard : BettingGameCard
{
    public string? color_prediction_id;
}

public class CPVBotUser : BettingBotUser { }

public class CPVLastWinning
{
    public string? id, room_id, card1, card2, card3, winning, status, winning_amount, user_amount, comission_amount, total_amount,
        admin_profit, end_datetime, random, added_date, updated_date;
}

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class VCPBetResult : BettingBetResult { }

public class CPGameHistoryWinningData
{
    public List<CPGameHistoryWinningEntry> last_winning = new();
    public int code;
}

public class CPGameHistoryWinningEntry
{
    public string? id, room_id, card1, card2, card3, winning, status, winning_amount, user_amount, comission_amount, total_amount,
        admin_profit, end_datetime, random, added_date, updated_date;
}

public class historyGameDataList
{
    public List<historyGameData> game_data = new();
}

public class historyGameData
{
    public string? id, color_prediction_id, user_id, bet, amount, winning_amount, user_amount, comission_amount, added_date, status;
}

/// <summary>The same ten fields as <see cref="historyGameData"/>; not read by the table.</summary>
public class CPhistoryGameData
{
    public string? id, color_prediction_id, user_id, bet, amount, winning_amount, user_amount, comission_amount, added_date, status;
}

public class BetRootObject
{
    public BetIdDetails? bet_id_details;
    public string? message;
    public int code;
}

public class BetIdDetails
{
    public string? id, winning, status, bet, amount, winning_amount, user_amount, comission_amount, added_date, name;
}

/// <summary>
/// The profile reply as this table reads it: only each entry's wallet. The reply also carries the player's KYC and
/// bank details; they have no field here, so they are never decoded or kept.
/// </summary>
public class CpvProfileReply
{
    public List<CpvWalletOnly> user_data = new();
    public int code;
}

public class CpvWalletOnly
{
    public string? wallet;
}

/// <summary>An empty component the scene carries.</summary>
public sealed class CPV_Response : Component
{
}
