namespace Vantora.Rummy;

// The table status reply is one JSON object that each table reads through several views at once, and the views
// disagree on some types (`chaal` is text in the state view, a number in the deals and joker views). The JSON reader
// leaves a field it cannot read at its default and reads on, so every view gets what it declares soundly.

/// <summary>The least of the status reply: only <c>code</c> 403 is acted on (the player is off the table).</summary>
public class MyJSONObject
{
    public string? message;
    public int code;
}

/// <summary>The table state view of the status reply, read by every table on every reply.</summary>
public class CachetaGameData
{
    /// <summary>The seats in server order; <c>user_id</c> "0" is an empty seat.</summary>
    public List<TableUser>? table_users;
    public TableDetail? table_detail;
    /// <summary>The running game; "0" or empty means none.</summary>
    public string? active_game_id;
    /// <summary>0 waiting for players, 1 running, 2 over with results.</summary>
    public int game_status;
    public string? table_amount;
    /// <summary>The deals table's per-deal points rows.</summary>
    public List<Pointss>? points;
    public List<CachetaGameLog>? game_log;
    public List<TableUser>? all_users;
    /// <summary>A player has declared in this game.</summary>
    public bool declare;
    public string? declare_user_id;
    /// <summary>The players of the game; more than one means a game is in play.</summary>
    public List<GameUser>? game_users;
    /// <summary>User id of the player whose turn it is.</summary>
    public string? chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public int round;
    /// <summary>The open pile, its top card first.</summary>
    public List<DropCard>? drop_card;
    /// <summary>The wild card's code, upper case.</summary>
    public string? joker;
    public string? message;
    public int code;
}

/// <summary>The result view of the points and pool status reply.</summary>
public class PointRummyGameData
{
    public List<TableUser>? table_users;
    public TableDetail? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Points>? points;
    public List<PointRummyGameLog>? game_log;
    public List<TableUser>? all_users;
    public bool declare;
    public string? declare_user_id;
    /// <summary>Each player's result, looked up by <c>user_id</c>.</summary>
    public List<GameUser>? game_users;
    public string? chaal;
    public string? game_amount;
    public LastCard? last_card;
    public List<DiscardedCard>? discarded_card;
    public int cut_point;
    public int round;
    public List<DropCard>? drop_card;
    public string? joker;
    public string? message;
    /// <summary>Every player's final hand, grouped; one result row each, in this order.</summary>
    public List<GameUserCards>? game_users_cards;
    public string? winner_user_id;
    public int code;
}

/// <summary>The result view of the deals status reply.</summary>
public class RootObject2
{
    public List<TableUser>? table_users;
    public TableDetail2? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Pointss>? points;
    public List<CachetaGameLog>? game_log;
    public List<TableUser>? all_users;
    public bool declare;
    public string? declare_user_id;
    public List<GameUser>? game_users;
    public int chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public List<DropCard>? drop_card;
    public string? joker;
    public string? message;
    /// <summary>"0" while the series of deals goes on, else the user id of the table's winner.</summary>
    public string? table_winner_id;
    public List<GameUserCards>? game_users_cards;
    public string? winner_user_id;
    public int code;
}

/// <summary>The joker view of the status reply, read when a game is over for the wild card the results show.</summary>
public class RummyGameData
{
    public List<TableUser>? table_users;
    public TableUser? table_detail;
    public int active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Pointss>? points;
    public List<CachetaGameLog>? game_log;
    public List<TableUser>? all_users;
    public bool declare;
    public int declare_user_id;
    public List<GameUser>? game_users;
    public int chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public List<DropCard>? drop_card;
    public string? joker;
    public string? message;
    public List<GameUserCards>? game_users_cards;
    public string? winner_user_id;
    public int code;
    /// <summary>Not on the wire: the client fills it from <c>game_users_cards</c> after reading.</summary>
    public List<FlattenedUserCards>? flattened_user_cards;
}

/// <summary>One player's final hand in one line: the groups' codes with "Empty" between two groups.</summary>
public class FlattenedUserCards
{
    public string? user_id;
    public List<string> all_cards = new();
}

/// <summary>One seat of the table.</summary>
public class TableUser
{
    public string? id;
    public string? table_id;
    /// <summary>"0" for an empty seat.</summary>
    public string? user_id;
    /// <summary>Whole number; the seats are ordered by it.</summary>
    public string? seat_position;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? name;
    public string? mobile;
    public string? total_points;
    /// <summary>Avatar file name under "/data/post/" on the admin host.</summary>
    public string? profile_pic;
    public string? wallet;
    /// <summary>"1" marks a seat played by a robot.</summary>
    public string? user_type;
    public string? no_of_players;
}

/// <summary>The table's settings in the state view; the teen patti tables read theirs through it too.</summary>
public class TableDetail
{
    public string? id;
    public string? boot_value;
    /// <summary>"2" selects the two-seat layout.</summary>
    public string? no_of_players;
    public string? maximum_blind;
    public string? chaal_limit;
    public string? pot_limit;
    public string? private_value;
    public string? code;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>The table's settings in the deals result view, which spells one key <c>Private</c>.</summary>
public class TableDetail2
{
    public string? id;
    public string? boot_value;
    public string? no_of_players;
    public string? maximum_blind;
    public string? chaal_limit;
    public string? pot_limit;
    public string? Private;
    public string? code;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>One player of the running or finished game.</summary>
public class GameUser
{
    public string? user_id;
    /// <summary>"0" still playing, "1" dropped out.</summary>
    public string? packed;
    public string? name;
    public string? win;
    public string? result;
    public string? score;
    public string? total;
    public string? profile_pic;
    /// <summary>The final hand, filled inside <c>game_users_cards</c>.</summary>
    public List<CardGroup>? cards;
}

/// <summary>A player with the final hand.</summary>
public class GameUserCards
{
    public GameUser? user;
}

/// <summary>One group of a final hand.</summary>
public class CardGroup
{
    public string? card_group;
    public List<string>? cards;
}

/// <summary>The last card move of the game.</summary>
public class LastCard
{
    public string? id;
    public string? game_id;
    /// <summary>Who moved.</summary>
    public string? user_id;
    public string? card;
    public string? packed;
    /// <summary>"0" drawn from the closed pile, anything else taken from the open pile.</summary>
    public string? is_drop_card;
    public string? added_date;
    public string? updated_date;
    /// <summary>"0" while the move is current.</summary>
    public string? isDeleted;
}

/// <summary>A card of the open pile.</summary>
public class DropCard
{
    public string? card;
}

/// <summary>One row of the deals points table: a player's points in one deal.</summary>
public class Pointss
{
    public string? game_id;
    public string? user_id;
    public string? points;
    public string? total_points;
    public string? name;
}

public class Points
{
    public string? game_id;
    public string? user_id;
    public string? points;
    public string? total_points;
    public string? name;
}

public class DiscardedCard
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? card;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

public class PointRummyGameLog
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? action;
    public string? json;
    public string? seen;
    public string? amount;
    public string? points;
    public string? timeout;
    public string? added_date;
}

public class CachetaGameLog
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? action;
    public string? json;
    public string? seen;
    public string? amount;
    public string? points;
    public string? timeout;
    public string? added_date;
}
