namespace Vantora.Records;

// The type and field names are the servers' keys, misspellings included.
#pragma warning disable CS8981

/// <summary>The player's aviator bets (the admin host's "aviator_myHistory"); it has no message.</summary>
public class AvaitorGameHistoryDataList
{
    public List<AviatorgamehistorGameData?>? game_data;
    public int code;
}

/// <summary>One aviator bet of the player; every value is text.</summary>
public class AviatorgamehistorGameData
{
    public string? id;
    public string? dragon_tiger_id;
    public string? user_id;
    public string? bet;
    public string? bet_status;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
    public string? status;
    public string? name;
    public string? avatar;
}
