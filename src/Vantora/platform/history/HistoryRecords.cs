/*
 * Holds the shapes that history replies are read into: a reply class carries the code, the message
 * and a list, and an entry class carries one row of that list. HistoryRecord finds the code and
 * list fields by reflection, and HistoryTab.FieldOf finds entry fields the same way from the
 * column names in HistoryTabs. The names are therefore a contract with both the servers and those
 * strings. Members must stay public fields, since a property would not be found, and entry values
 * must stay strings, since FieldOf gives null for any other type.
 */
namespace Vantora.Platform.History;

// The type and field names are the servers' keys, spelled as they send them.
#pragma warning disable CS8981

// Replies of the game-history paths. Every field is text but `code`; a number where text is expected keeps its
// own digits ("10.50" stays "10.50"), and a key the reply lacks leaves null.

/// <summary>History reply of andar bahar, andar bahar plus and car roulette.</summary>
public class ABGameLogData
{
    /// <summary>
    /// Null and empty differ here: HistoryRecord.ListOf passes over a null list but returns an
    /// empty one. Single entries can be null too, and FieldOf calls GetType on its entry, so a null
    /// row has to be skipped before its columns are read.
    /// </summary>
    public List<ABGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    /// <summary>
    /// HistoryRecord looks this field up by name in its constructor and throws ArgumentException
    /// when a reply class lacks it. It must stay an int, because CodeOf answers 0 for any other
    /// type.
    /// </summary>
    public int code;
}

/// <summary>History reply of seven up down.</summary>
public class sevenRootObject
{
    public List<sevenGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of head and tail.</summary>
public class HTGameDataHistory
{
    public List<GameLogHeadAndtail?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of roulette.</summary>
public class RouletteGameHis
{
    public List<RouletteGameLog?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of dragon tiger.</summary>
public class DNTRootObject
{
    public List<DNTGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of animal roulette.</summary>
public class AnimalRouletteGameLogResponse
{
    public List<AnimalRouletteGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of baccarat, red-black and jackpot teen patti.</summary>
public class BaccaratGameLogResponse
{
    public List<BaccaratGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of both colour-prediction screens and slot.</summary>
public class ColorPredictionGameLogResponse
{
    public List<ColorPredictionGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of pool and deals rummy.</summary>
public class PoolGameLogResponse
{
    public List<PoolGameLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>History reply of jhandi munda.</summary>
public class JhandiMundaLogResponse
{
    /// <summary>
    /// This key differs from the usual GameLog and is repeated as a string in HistoryTabs. Renaming
    /// only one of the two makes the HistoryRecord constructor throw while the tab table is being
    /// initialised.
    /// </summary>
    public List<JhandiMundaLogEntry?>? JhandiMundalog;
    public string? message;
    public int code;
}

/// <summary>History reply of points rummy.</summary>
public class PointRummyGameLogResponse
{
    public List<PointRummyGameLogEntry?>? RummyGameLog;
    public string? message;
    public int code;
}

/// <summary>History reply of poker.</summary>
public class PokerLogResponse
{
    public List<PokerLogEntry?>? Pokerlog;
    public string? message;
    public int code;
}

/// <summary>History reply of teen patti.</summary>
public class TPRootObject
{
    public List<TeenPattiGameLog?>? TeenPattiGameLog;
    public string? message;
    public int code;
}

/// <summary>History reply of the socket host's bet games: the list is `ThreeDicelog` when it is an array, else `GameLog`.</summary>
public class NodeBetLogResponse
{
    /// <summary>
    /// Tried before GameLog, and an empty array already counts as a match: with ThreeDicelog empty
    /// and five rows in GameLog, ListOf returns the empty list. GameLog is reached only when this
    /// one is null.
    /// </summary>
    public List<NodeBetLogEntry?>? ThreeDicelog;
    public List<NodeBetLogEntry?>? GameLog;
    public string? MinRedeem;
    public string? message;
    public int code;
}

/// <summary>
/// Rows of both andar bahar tabs and of car roulette. Column 2 shows amount, and column 3 shows
/// user_amount with comission_amount in parentheses, the default choice of HistoryTabs.Bets.
/// </summary>
public class ABGameLogEntry
{
    public string? id;
    public string? ander_baher_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    /// <summary>
    /// The single "m" is part of the key. Correcting it here would raise no error: FieldOf would
    /// find no such field and return null for the note in column 3.
    /// </summary>
    public string? comission_amount;
    public string? added_date;
    public string? room_id;
}

public class sevenGameLogEntry
{
    public string? id;
    public string? seven_up_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
    public string? room_id;
}

public class GameLogHeadAndtail
{
    public string? id;
    public string? head_tail_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
    public string? room_id;
}

public class RouletteGameLog
{
    public string? id;
    public string? roulette_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    /// <summary>
    /// None of the three minus_ fields is named as a column by a tab in HistoryTabs.
    /// </summary>
    public string? minus_unutilized_wallet;
    public string? minus_winning_wallet;
    public string? minus_bonus_wallet;
    public string? added_date;
    public string? room_id;
}

public class DNTGameLogEntry
{
    public string? id;
    public string? dragon_tiger_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? minus_unutilized_wallet;
    public string? minus_winning_wallet;
    public string? minus_bonus_wallet;
    public string? added_date;
    public string? room_id;
}

public class AnimalRouletteGameLogEntry
{
    public string? id;
    public string? animal_roulette_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? minus_unutilized_wallet;
    public string? minus_winning_wallet;
    public string? minus_bonus_wallet;
    public string? added_date;
    public string? room_id;
}

public class BaccaratGameLogEntry
{
    public string? id;
    public string? baccarat_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? minus_unutilized_wallet;
    public string? minus_winning_wallet;
    public string? minus_bonus_wallet;
    public string? added_date;
    public string? room_id;
}

public class ColorPredictionGameLogEntry
{
    public string? id;
    public string? color_prediction_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    /// <summary>
    /// Separate from winning_amount. The slot tab puts this field in the parentheses of column 3,
    /// while the two colour-prediction tabs, which share this class, put comission_amount there.
    /// </summary>
    public string? win_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? minus_unutilized_wallet;
    public string? minus_winning_wallet;
    public string? minus_bonus_wallet;
    public string? added_date;
    public string? room_id;
}

public class JhandiMundaLogEntry
{
    public string? id;
    public string? jhandi_munda_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? minus_unutilized_wallet;
    public string? minus_winning_wallet;
    public string? minus_bonus_wallet;
    public string? added_date;
}

/// <summary>
/// One row shape for the three socket-host tabs, so it has no id key belonging to a single game,
/// unlike the admin host's bet entries.
/// </summary>
public class NodeBetLogEntry
{
    public string? id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
    public string? room_id;
}

/// <summary>
/// The tab takes column 2 from game_id under a "Game ID" header, so amount is read from the reply
/// but is not a column.
/// </summary>
public class PointRummyGameLogEntry
{
    public string? game_id;
    public string? user_id;
    public string? action;
    public string? amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
}

/// <summary>
/// Same fields as a points rummy row, but the poker tab goes through Bets and so shows amount in
/// column 2 instead of game_id.
/// </summary>
public class PokerLogEntry
{
    public string? game_id;
    public string? user_id;
    public string? action;
    public string? amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
}

public class PoolGameLogEntry
{
    public string? game_id;
    public string? user_id;
    public string? action;
    public string? amount;
    public string? user_amount;
    public string? winning_amount;
    /// <summary>
    /// Spelled with a double "m", unlike comission_amount in the other entries. The pool and deal
    /// rummy tabs name this spelling, so a column setting copied from another tab would read null
    /// here.
    /// </summary>
    public string? commission_amount;
    public string? added_date;
}

/// <summary>
/// Shares none of the default column names, so its tab is built without Bets: invest fills column
/// 2, and winning_amount with admin_commission in parentheses fills column 3.
/// </summary>
public class TeenPattiGameLog
{
    public string? game_id;
    public string? invest;
    public string? winning_amount;
    public string? admin_commission;
    public string? added_date;
    public string? table_type;
}
