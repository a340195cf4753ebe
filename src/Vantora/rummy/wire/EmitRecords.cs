namespace Vantora.Rummy;

// The type names are the servers' contract, lower case included.
#pragma warning disable CS8981

// Payloads of the rummy tables' socket emits, made fresh for each emit. Each goes out as one JSON object with these
// fields in this order and every key present, an unfilled field as null; the JSON writer keeps declaration order, so
// reordering the fields here changes the wire.

/// <summary>Payload of "get-table" and "leave-table" at the points and pool tables; "leave-table" fills only the session.</summary>
public class PointRummyTableData
{
    public string? user_id;
    public string? token;
    /// <summary>Seat count chosen in the table list.</summary>
    public string? no_of_players;
    public string? tournament_id;
    public string? boot_value;
    /// <summary>Table id, sent by the pool table only.</summary>
    public string? id;
}

/// <summary>Payload of "get-card", "get-drop-card" and "start-game": the session alone.</summary>
public class basicID
{
    public string? user_id;
    public string? token;
}

/// <summary>Payload of "my-card", asking for the own hand of a game.</summary>
public class GameCardData
{
    public string? user_id;
    public string? token;
    /// <summary>The running game's <c>active_game_id</c>; the server spells this key without the underscore.</summary>
    public string? gameid;
}

/// <summary>Payload of "drop-card": the discarded card and the hand it leaves.</summary>
public class GameCardDropData
{
    /// <summary>Upper-case card code.</summary>
    public string? card;
    public string? user_id;
    public string? token;
    /// <summary>The hand text, a JSON array carried as a string.</summary>
    public string? json;
}

/// <summary>Payload of "pack-game", "declare", "wrong-delclare" and "declare-back": the session and the hand text.</summary>
public class GamePackData
{
    public string? user_id;
    public string? token;
    public string? json;
}

/// <summary>One group of the hand text: its code ("5" sequence, "6" set, "0" neither) and its upper-case card codes.</summary>
public class finalcarddata
{
    public string? card_group;
    public List<string>? cards;

    // Kept for the JSON reader, which makes records empty and fills them.
    public finalcarddata() { }

    public finalcarddata(string card_group, List<string> cards)
    {
        this.card_group = card_group;
        this.cards = cards;
    }
}

/// <summary>
/// Payload of "get-table" and "leave-table" at the deals table (and of the tournament table): all six fields, an
/// unset one as null; "leave-table" fills only the session.
/// </summary>
public class TabbleData
{
    public string? Id;
    public string? user_id;
    public string? token;
    public string? no_of_players;
    public string? tournament_id;
    public string? boot_value;
}
