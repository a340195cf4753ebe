namespace Vantora.Rummy;

// The type names are the servers' contract, lower case included.
#pragma warning disable CS8981

// Replies of the rummy tables' socket events, read from the event's text. A key the reply lacks leaves null text,
// a null list or 0; the handlers treat null and empty alike.

/// <summary>Reply of "get-table" and "leave-table".</summary>
public class SocketResponse
{
    public string? message;
    /// <summary>The joined table's seats; the first row's <c>table_id</c> is the table of every later status request.</summary>
    public Table[]? table_data;
    /// <summary>200 seated; anything else refuses the table.</summary>
    public int code;
}

/// <summary>One seat row of <see cref="SocketResponse"/>.</summary>
public class Table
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
}

/// <summary>Reply of "my-card": the own hand.</summary>
public class JsonCardData
{
    public List<MYCardData>? cards;
    public string? message;
    public int code;
}

/// <summary>One card of the own hand.</summary>
public class MYCardData
{
    public string? id;
    /// <summary>Card code, upper case.</summary>
    public string? card;
    public string? card_group;
}

/// <summary>Reply of "get-card"; no element in <c>card</c> means the draw was refused.</summary>
public class OneCard
{
    public string? message;
    public int code;
    public singlecarddata[]? card;
}

/// <summary>The drawn card.</summary>
public class singlecarddata
{
    /// <summary>One card code, in spite of the plural.</summary>
    public string? cards;
}

/// <summary>Reply of "get-drop-card"; no element in <c>card</c> means the take was refused.</summary>
public class DropCardResponse
{
    public string? message;
    public int code;
    public List<DropCardData>? card;
}

/// <summary>The card taken from the open pile.</summary>
public class DropCardData
{
    public string? id;
    public string? card;
}

/// <summary>Reply of "drop-card": 200 accepts the discard (or the declaration), anything else rejects it.</summary>
public class OnDropCardData
{
    public string? message;
    public int code;
}

/// <summary>Reply of "start-game"; 406 refuses with the reason in <c>message</c>.</summary>
public class GameResponse
{
    public string? message;
    public int game_id;
    public string? table_amount;
    public int code;
}
