namespace Vantora.Betting;

// The members every betting table's replies carry under the same wire names. Each table keeps its own record names
// (its code and the reader name them) and adds its own fields; the reader fills inherited public fields like its own.

/// <summary>One robot seat of a status's <c>bot_user</c>.</summary>
public class BettingBotUser
{
    public string? id;
    public string? name;
    public string? gender;
    public string? coin;
    public string? avatar;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>One entry of a status's <c>game_data</c>: the round. <c>status</c> "0" is open for bets.</summary>
public class BettingGameData
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

/// <summary>One entry of a status's <c>game_cards</c>; each table adds the key naming its round.</summary>
public class BettingGameCard
{
    public string? id;
    public string? card;
    public string? added_date;
}

/// <summary>One entry of a status's <c>last_winning</c>: a past round and its money; each table adds its cards.</summary>
public class BettingLastWinning
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? status;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? total_amount;
    public string? admin_profit;
    public string? end_datetime;
    public string? random;
    public string? added_date;
    public string? updated_date;
}

/// <summary>The reply of a result query; the amounts are read exactly.</summary>
public class BettingBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}
