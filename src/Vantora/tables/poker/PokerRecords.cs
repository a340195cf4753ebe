namespace Vantora.Tables.Poker;

// The type and field names are the servers' keys; every value is text unless the server sends a number.
#pragma warning disable CS8981

/// <summary>The table list's reply.</summary>
public class PokerRoomData
{
    public List<PokerRoom?>? table_data;
    public int code;
}

/// <summary>One blind level of the list.</summary>
public class PokerRoom
{
    public string? id, boot_value, city, image, image_bg, blind_1, blind_2, maximum_blind, chaal_limit, pot_limit;
    public string? added_date, updated_date, isDeleted, online_members;
}

/// <summary>"table-users" and "leave-table" out: the player and the chosen blind (unset on a leave).</summary>
public class PokerTableData
{
    public string? user_id, token, blind_1;
}

/// <summary>"start-game" out.</summary>
public class PokerStartGame
{
    public string? user_id, token, blind_1, table_id;
}

/// <summary>"chaal" out: check, call or raise with the hand this client sees.</summary>
public class PokerUserChaalData
{
    public string? user_id, plus, token, rule, value, game_id, chaal_type, amount, raise;
}

/// <summary>"pack-game" out.</summary>
public class PokerPackData
{
    public string? user_id, token, timeout;
}

/// <summary>The "table-users" reply.</summary>
public class PokerJoinTableResponse
{
    public string? message;
    public List<PokerTable?>? table_data;
    public int code;
}

/// <summary>The "leave-table" reply.</summary>
public class PokerLeaveTableResponse
{
    public string? message;
    public PokerTable?[]? table_data;
    public int code;
}

/// <summary>One seat as the join and leave replies give it.</summary>
public class PokerTable
{
    public string? id, poker_table_id, user_id, seat_position, role, game_wallet, added_date, updated_date, isDeleted;
    public string? user_type, name, mobile, profile_pic, wallet, master_boot_value;
}

/// <summary>The status reply: the whole table.</summary>
public class PokerGameData
{
    public PokerGameDataTableUser?[]? table_users;
    public PokerGameDataTableDetail? table_detail;
    public int active_game_id;
    public int game_status;
    public int table_amount;
    public List<PokerGameDataLastGame?>? last_games;
    public List<PokerGameDataGameLog?>? game_log;
    public List<PokerGameDataAllUser?>? all_users;
    public List<PokerGameDataGameUser?>? game_users;
    public string? chaal;
    public List<PokerMiddleCard?>? middle_card;
    public string? game_amount;
    public List<PokerCard?>? cards;
    public List<List<PokerGameDataRabbitCard?>?>? rabbit_cards;
    public int check;
    public string? round;
    public List<object?>? game_gifts;
    public string? message;
    public string? winner_user_id;
    public int code;
}

public class PokerGameDataTableUser
{
    public string? id, poker_table_id, user_id;
    public int seat_position;
    public int role;
    public string? game_wallet, added_date, updated_date, isDeleted, user_type, name, mobile, profile_pic, wallet, master_boot_value;
}

public class PokerGameDataAllUser : PokerTable;

public class PokerGameDataTableDetail
{
    public string? id, master_table_id, boot_value, maximum_blind, chaal_limit, pot_limit, private_table, added_date, updated_date, isDeleted;
}

public class PokerGameDataLastGame
{
    public string? game_id;
}

public class PokerGameDataGameLog
{
    public string? id, game_id, user_id, action, chaal_type, round, seen, amount, left_amount, points, timeout, added_date, name, role;
}

/// <summary>A player in the running hand; `total_amount` is what the seat has put in.</summary>
public class PokerGameDataGameUser
{
    public string? id, game_id, user_id, role, card1, card2, packed, all_in, total_amount, seen, rule, value, added_date, updated_date, name;
}

/// <summary>The player's own two cards (entry 0 of the status's `cards`).</summary>
public class PokerCard
{
    public string? card1, card2;
}

/// <summary>One board card.</summary>
public class PokerMiddleCard
{
    public string? card, round, pot_amount, added_date;
}

public class PokerGameDataRabbitCard
{
    public string? cards;
}

/// <summary>The "start-game" reply.</summary>
public class PokerStartGameReply
{
    public string? message;
    public int code;
}

/// <summary>The blind chosen in the list, for the table scene.</summary>
public sealed class PokerData
{
    public const string PreferenceKey = "PokerDataTablePerClick";

    static PokerData() => Vantora.Engine.Runtime.RegisterStaticReset(() => Instance = new PokerData());

    /// <summary>The one shared object the list writes and the table reads.</summary>
    public static PokerData Instance { get; private set; } = new();

    public string Blind1_Value = "";
}
