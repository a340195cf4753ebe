/*
 * Gives typed shapes to what the tournament server sends: the list, the answer to a registration,
 * one tournament's details, the winners and the table's status. The classes hold data only, and no
 * attribute maps their fields to JSON keys, so a renamed field no longer finds its value.
 * TournamnetHandler and TurnamentList turn the list, registration, details and winners replies
 * into rows and panels. Text and lists are nullable because a reply may leave them out; those
 * readers put empty text for a missing amount and skip null list entries.
 */
using System.Text.Json;

namespace Vantora.Rummy;

// The tournament list's replies. Money fields are read as text so that an amount shows exactly as the server sent it
// ("10", "2.5"), whatever JSON type carried it.

public class TournamentListResponse
{
    public string? message;
    public List<Tournament?>? tournaments;
    public int code;
}

public class Tournament
{
    public int id;
    public string? registration_start_date;
    public string? registration_start_time;
    public string? start_date;
    public string? start_time;
    public string? registration_fee;
    public string? winning_amount;
    public string? name;
    public int max_player;
    public int total_round;
    /// <summary>
    /// Held as a raw JsonElement, so a number, a text or a boolean can all be taken without failing
    /// the whole reply.
    /// </summary>
    public JsonElement is_mega_tournament;
    /// <summary>
    /// The value 1 makes the list row a finished one: it gets the winners panel and its button
    /// becomes "Check Prize", whatever tournament_status says.
    /// </summary>
    public int is_completed;
    public int participationStatus;
    public int total_participants;
    public int is_full;
    public int can_register;
    /// <summary>
    /// Chooses the row's button: 0 Join, 1 Joined, 2 or 4 Take Seat, 5 Expired. Any other value
    /// leaves the button as the prefab has it.
    /// </summary>
    public int tournament_status;
    /// <summary>
    /// Seconds until the next round; read only when upcoming_round is present.
    /// </summary>
    public int upcoming_round_time;
    /// <summary>
    /// Its presence is the switch: with a value the row counts down to that round, with null it
    /// shows when registration starts.
    /// </summary>
    public string? upcoming_round;
    public int current_round;
    public string? registration_start_time_format;
    public string? registration_start_date_format;
    public string? start_date_format;
    public string? start_time_format;
    /// <summary>
    /// Seconds as text, which must be plain digits within the range of int. "600" starts a
    /// countdown of ten minutes, while "12.5" or an empty text starts none.
    /// </summary>
    public string? start_time_in_second;
}

public class TournamentParticipateResponse
{
    public string? message;
    /// <summary>
    /// Only 200 counts as registered; with any other code the row shows the message as a toast and
    /// stays as it was.
    /// </summary>
    public int code;
}

public class Tournament_Info
{
    public string? message;
    /// <summary>
    /// When null, the information panel is neither refilled nor opened.
    /// </summary>
    public TournamentInfo? tournament;
    public int code;
}

public class TournamentInfo
{
    public int id;
    public string? registration_start_date;
    public string? registration_start_time;
    public string? start_date;
    public string? start_time;
    public string? registration_fee;
    public string? winning_amount;
    public string? name;
    public int max_player;
    public JsonElement is_mega_tournament;
    public int is_completed;
    public int total_participants;
    public List<Round?>? rounds;
    public List<Prize?>? prizes;
}

public class Round
{
    public int id;
    public int tournament_id;
    public string? start_date;
    public string? start_time;
    public int round;
    public int winner_user_count;
    public string? table_players_info;
    public string? deal_info;
    public int status;
    public string? added_date;
    public JsonElement updated_date;
    public int isDeleted;
}

public class Prize
{
    public int id;
    public int tournament_id;
    /// <summary>
    /// First place the prize covers, with to_position as the last: 4 and 10 show as "4-10
    /// Positions".
    /// </summary>
    public int from_position;
    public int to_position;
    public string? players;
    /// <summary>
    /// Kept as text and escaped before display, because it is placed inside a colour tag.
    /// </summary>
    public string? winning_price;
    public int given_in_round;
    public string? added_date;
    public JsonElement updated_date;
    public int isDeleted;
}

public class winResponse
{
    public string? message;
    /// <summary>
    /// A null or empty list still opens the winners panel, just without rows.
    /// </summary>
    public List<Winner?>? winners;
    public int code;
}

public class Winner
{
    public int tournament_id;
    /// <summary>Read exactly as a decimal; an amount that is not a number stays 0.</summary>
    public decimal amount;
    public int user_id;
    public int total_points;
    public int round;
    public int position;
    public int is_ticket_win;
    public string? user_name;
    public string? profile_pic;
}

/// <summary>The tournament table's status reply.</summary>
public class TournamentGameData
{
    public List<TableUser>? table_users;
    public Table_Detail? table_detail;
    public string? active_game_id;
    public int game_status;
    public string? table_amount;
    public List<Pointss>? points;
    public List<CachetaGameLog>? game_log;
    public List<TableUser>? all_users;
    public bool declare;
    public string? declare_user_id;
    public List<GameUser>? game_users;
    public string? chaal;
    public string? game_amount;
    public LastCard? last_card;
    public int cut_point;
    public int round;
    public int total_round;
    public List<DropCard>? drop_card;
    public string? joker;
    public string? game_start_time;
    public string? winner_user_id;
    public string? is_round_completed;
    public string? is_tournament_completed;
    public string? message;
    public string? next_round_start_time;
    public int code;
}

/// <summary>The tournament table's own row: the round and the deal within it.</summary>
public class Table_Detail
{
    public int id;
    public int tournament_id;
    public int winner_id;
    public int round;
    public int total_deal_round;
    public int deal_round;
    public int start_seat_no;
    public string? added_date;
    public string? updated_date;
    public int isDeleted;
}

/// <summary>The tournament table's "start-game" record.</summary>
public class tournamnentStartGame
{
    /// <summary>
    /// All three values are text here, the tournament id too, although the replies above carry that
    /// id as an int.
    /// </summary>
    public string? user_id;
    public string? token;
    public string? tournament_id;
}
