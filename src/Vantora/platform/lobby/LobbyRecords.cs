#pragma warning disable CS8981 // the record names are the wire's
namespace Vantora.Records;

/// <summary>The reply of the bot-user request: players the lobby could show as company.</summary>
public class notificationUserList
{
    public List<NotificationUser>? List;
    public string? message;
    public int code;
}

public class NotificationUser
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

/// <summary>The reply of the game switch request.</summary>
public class GameRootObject
{
    public string? message;
    public GameSetting? game_setting;
    public int code;
}

/// <summary>Which games the server has switched on: a game is on when its field is exactly "1".</summary>
public class GameSetting
{
    public string? id;
    public string? teen_patti;
    public string? teen_patti_private;
    public string? dragon_tiger;
    public string? andar_bahar;
    public string? andar_bahar_plus;
    public string? point_rummy;
    public string? private_rummy;
    public string? practice_rummy;
    public string? pool_rummy;
    public string? deal_rummy;
    public string? private_table;
    public string? custom_boot;
    public string? seven_up_down;
    public string? car_roulette;
    public string? jackpot_teen_patti;
    public string? animal_roulette;
    public string? color_prediction;
    public string? color_prediction_vertical;
    public string? poker;
    public string? head_tails;
    public string? red_vs_black;
    public string? ludo_local;
    public string? ludo_online;
    public string? ludo_computer;
    public string? bacarate;
    public string? jhandi_munda;
    public string? roulette;
    public string? fun_rolette;
    public string? tournament_rummy;
    public string? Aviator;
    public string? aviator_vertical;
    public string? slot;
    public string? korvane_slot;
    public string? chinese_slot;
    public string? jungle_slot;
    public string? magic_slot;
    public string? three_dice;
    public string? triple_fun;
    public string? fun_target;
    public string? Lottery;
    public string? maintainance;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? aviator_ui_type;
    public string? color_prediction_ui_type;
}

/// <summary>The reply of the tournament type request of the socket host.</summary>
public class tournamenttype
{
    public string? message;
    public List<DataItem>? data;
    public int code;
}

public class DataItem
{
    public int id;
    public string? name;
    /// <summary>File name under "/uploads/images/" on the admin host.</summary>
    public string? image;
}
