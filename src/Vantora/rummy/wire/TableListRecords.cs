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
