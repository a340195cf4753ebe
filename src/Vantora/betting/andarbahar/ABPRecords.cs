using Vantora.Engine;

namespace Vantora.Betting.AndarBahar;

/// <summary>The andar bahar plus status: the argument of "ander_bahar_plus_status".</summary>
public class Root
{
    public List<ABPBotUser> bot_user = new();
    public string? message;
    public List<GameData> game_data = new();
    /// <summary>The andar card, then the bahar card, the deciding one, last.</summary>
    public List<ABPGameCard> game_cards = new();
    public int online;
    public int ander_bet, bahar_bet;
    public List<ABPLastWinning> last_winning = new();
    public int code;
}

public class GameData
{
    public string? id;
    public string? room_id;
    /// <summary>Empty before the draw.</summary>
    public string? main_card;
    public string? winning, winning_red_black, winning_shape, winning_ak, winning_up_down;
    /// <summary>"0" betting open, "1" round over.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class ABPGameCard
{
    public string? id;
    public string? ander_baher_plus_id;
    public string? card;
    public string? added_date;
}

public class ABPLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
    public string? card1, card2, card3;
    public string? winning, winning_red_black, winning_shape, winning_ak, winning_up_down;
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

public class ABPBotUser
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

/// <summary>An empty component the scene carries.</summary>
public sealed class AndarBaharPlusResponse : Component
{
}
