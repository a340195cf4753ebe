/*
 * Holds the plain data shapes that the slot server's JSON is read into; no type here has behaviour
 * of its own. Two records are replies to single requests, while the two root objects carry a whole
 * game status with its game data, cards, online count and recent wins. The roots differ only in
 * the element type of game_data, and Slot_Winning is shared by the game data and the recent wins.
 */
namespace Vantora.Wheels.Slots;

// The wire records of both slots. Fields are the JSON keys; missing keys keep these defaults. Money is decimal.

/// <summary>Reply of "/api/user/slot_spin" and "/api/user/slot_payout".</summary>
public sealed class SlotPlaceBetResponse
{
    public decimal win_amount;
    public string message = "";
    public int bet_id;
    public decimal wallet;
    public string slot_id = "";
    public int code;
}

/// <summary>Reply of the kit slot's result request.</summary>
public sealed class SlotGameResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string message = "";
    public int code;
    /// <summary>
    /// Text here, while SlotPlaceBetResponse.wallet is a decimal: it has to be parsed before any
    /// sum, and it is empty when the key is missing.
    /// </summary>
    public string wallet = "";
}

/// <summary>"slot_game_status". The reader skips the nested <c>paylines</c> and <c>paytable</c>; nothing reads them.</summary>
public sealed class Slot_RootObject
{
    public List<List<int>> paylines = new();
    public Dictionary<string, Dictionary<string, int>> paytable = new();
    public List<Slot_GameData> game_data = new();
    public List<Slot_GameCard> game_cards = new();
    public int online;
    public List<Slot_LastWinning> last_winning = new();
}

/// <summary>
/// Has the same keys as Slot_RootObject but fills game_data with Slot_GameData_payline, so a key
/// added to one root must be added to the other as well.
/// </summary>
public sealed class Slot_RootObject_ForPayline
{
    public List<List<int>> paylines = new();
    public Dictionary<string, Dictionary<string, int>> paytable = new();
    public List<Slot_GameData_payline> game_data = new();
    public List<Slot_GameCard> game_cards = new();
    public int online;
    public List<Slot_LastWinning> last_winning = new();
}

public sealed class Slot_GameData
{
    public int id;
    public int room_id;
    public string main_card = "";
    public string winning = "";
    public int status;
    public string added_date = "";
    public int time_remaining;
    public string end_datetime = "";
    public string updated_date = "";
    public List<string> reel_grid = new();
    public List<Slot_Winning> winnings = new();
}

/// <summary>
/// Slot_GameData without reel_grid: a grid sent in this form has no field to land in.
/// </summary>
public sealed class Slot_GameData_payline
{
    public int id;
    public int room_id;
    public string main_card = "";
    public string winning = "";
    public int status;
    public string added_date = "";
    public int time_remaining;
    public string end_datetime = "";
    public string updated_date = "";
    public List<Slot_Winning> winnings = new();
}

public sealed class Slot_GameCard
{
    public int id;
    public int slot_game_id;
    public string card = "";
    public string added_date = "";
}

public sealed class Slot_LastWinning
{
    public int id;
    public int room_id;
    public string main_card = "";
    public string winning = "";
    public int status;
    /// <summary>
    /// The amounts in this record are int, so they hold whole numbers only, unlike the decimal
    /// replies.
    /// </summary>
    public int winning_amount;
    public int user_amount;
    public int comission_amount;
    public int random_amount;
    public int total_amount;
    public int admin_profit;
    public string end_datetime = "";
    public int random;
    public List<string> reel_grid = new();
    public List<Slot_Winning> winnings = new();
    public string added_date = "";
    public string updated_date = "";
}

public sealed class Slot_Winning
{
    public int payline;
    public string symbol = "";
    public int multiply;
}
