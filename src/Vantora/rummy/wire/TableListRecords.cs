namespace Vantora.Rummy;

/// <summary>Reply of the points table list: 200 rows, 205 the player already sits at a table, 406 refused.</summary>
public class ResponseData
{
    public string? message;
    public List<TableData>? table_data;
    public int code;
}

/// <summary>One row of a table list.</summary>
public class TableData
{
    public string? id;
    public string? point_value;
    public string? boot_value;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? online_members;
    public string? no_of_players;
}

/// <summary>A table list reply with code 205: the seat the player already holds, to go back to.</summary>
public class TableDataifalready
{
    public string? message;
    public PlayerData[]? table_data;
    public string? no_of_players;
    public int code;
}

/// <summary>The seat a player already holds.</summary>
public class PlayerData
{
    public string? id;
    public string? table_id;
    public string? user_id;
    public string? seat_position;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? name;
    public string? mobile;
    public string? profile_pic;
    public string? wallet;
    public string? user_type;
    public string? no_of_players;
    public string? boot_value;
}

/// <summary>A reply of the deals table list.</summary>
public class DealTableData
{
    public string? message;
    public List<DealTableEntry>? table_data;
    public int code;
}

/// <summary>One row of the deals table list; the list reads only <c>id</c>, <c>boot_value</c> and <c>online_members</c>.</summary>
public class DealTableEntry
{
    public string? id, table_id, user_id, seat_position, total_points, card, card_position, added_date, updated_date,
        isDeleted, name, mobile, profile_pic, wallet, user_type, fcm, boot_value, online_members;
}

/// <summary>The deals table chosen last, kept beside the stored keys; nothing reads it.</summary>
public sealed class DRummy_Data
{
    public string? no_of_players, boot_value, Id;
}
