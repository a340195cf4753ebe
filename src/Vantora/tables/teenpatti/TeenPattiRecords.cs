using Vantora.Rummy;

namespace Vantora.Tables.TeenPatti;

// The teen patti table's wire records: field names are the keys, in the wire's order. What the client sends starts
// as "" so that an unset field goes out empty rather than as null.

public class TPTableData
{
    public string user_id = "", token = "", boot_value = "";
}

public class TPTableuserData
{
    public string user_id = "", token = "";
}

public class TPUserChaalData
{
    public string user_id = "", plus = "", bot = "", token = "";
}

public class PackData
{
    public string user_id = "", token = "", timeout = "";
}

public class TPSlideShowData
{
    public string user_id = "", prev_user_id = "", token = "";
}

public class TPemitslideshowData
{
    public string user_id = "", token = "", slide_id = "", type = "";
}

/// <summary>Reply carried by "get-table".</summary>
public class ApiResponse
{
    public string? message;
    public List<TPTableDataResponse>? table_data;
    public int code;
}

/// <summary>One seat at the table (the same twelve fields in the seat lists of the status).</summary>
public class TPTableDataResponse
{
    public string? id, table_id, user_id, seat_position, added_date, updated_date, isDeleted, user_type, name, mobile, profile_pic, wallet;
}

public class TPUserData : TPTableDataResponse { }

public class TPAllUsers : TPTableDataResponse { }

/// <summary>Reply carried by "start-game".</summary>
public class TPGameResponse
{
    public string? message;
    public int game_id;
    public string? table_amount;
    public int code;
}

/// <summary>The whole table state, reply of the status request.</summary>
public class TPGameResponseData
{
    public List<TPUserData>? table_users;
    public TableDetail? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<TPGameLog>? game_log;
    public List<TPAllUsers>? all_users;
    public List<TPGameUser>? game_users;
    public string? chaal;
    public string? game_amount;
    public List<TPCard>? cards;
    public List<SlideShowItem>? slide_show;
    public List<SlideShowCard>? slide_show_from_cards;
    public List<SlideShowCard>? slide_show_to_cards;
    public List<string>? game_gifts;
    public string? message;
    public string? winner_user_id;
    public int code;
}

public class TPGameLog
{
    public string? id, game_id, user_id, action, plus, seen, amount, points, timeout, added_date;
}

public class TPGameUser
{
    public string? id, game_id, user_id, card1, card2, card3, packed, seen, added_date, updated_date, name, mobile, profile_pic, wallet;
}

public class TPCard
{
    public string? card1, card2, card3;
}

public class SlideShowItem
{
    public string? id, user_id, prev_id, game_id, status, added_date, updated_date, name;
}

public class SlideShowCard
{
    public string? id, game_id, user_id, card1, card2, card3, packed, seen, added_date, updated_date, name;
}

public class TPTableDetail
{
    public string? id, boot_value, maximum_blind, chaal_limit, pot_limit, private_value, added_date, updated_date, isDeleted;
}

/// <summary>Reply of the table list.</summary>
public class TeenPattiResponseData
{
    public string? message;
    public List<TeenPattiTableData>? table_data;
    public int code;
}

public class TeenPattiTableData
{
    public string? id, boot_value, maximum_blind, chaal_limit, pot_limit, added_date, updated_date, isDeleted, online_members, min_amount;
}

/// <summary>Reply of the private create request.</summary>
public class TeenPattiRootObject
{
    public string? message;
    public int table_id;
    public List<TeenPTableData>? table_data;
    public int code;
}

public class TeenPTableData : TPTableDataResponse { }

/// <summary>Reply of the private join request.</summary>
public class joinTPRootObject
{
    public string? message;
    public int code;
}

/// <summary>The private panel's chosen boot, kept for the app run.</summary>
public sealed class TeenPattiData
{
    public static TeenPattiData Shared { get; private set; } = new();

    static TeenPattiData() => Engine.Runtime.RegisterStaticReset(() => Shared = new TeenPattiData());

    public string boot_value = "";
    public int tableid;
}
