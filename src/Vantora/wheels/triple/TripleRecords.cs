namespace Vantora.Wheels.Triple;

/// <summary>The round status of "tripple_fun_status" and "fun_target_status".</summary>
public class TrippleFunRoot
{
    public List<TrippleFunGameDatum> game_data = new();
    /// <summary>Never read or kept (properties, so the reader skips the keys).</summary>
    public IReadOnlyList<object> game_cards { get; } = Array.Empty<object>();
    public int online;
    public IReadOnlyList<object> online_users { get; } = Array.Empty<object>();
    public List<TrippleFunLastWinning> last_winning = new();
    public LastWinningOrder? last_winning_order;

    /// <summary>The current round, or none when the status carries no round.</summary>
    public TrippleFunGameDatum? Round => game_data.Count > 0 ? game_data[0] : null;
}

public class TrippleFunGameDatum
{
    public int id;
    public int room_id;
    public int winning;
    public string? status;
    public string? added_date;
    public string? updated_date;
    public int time_remaining;
    public string? end_datetime;
}

public class TrippleFunLastWinning
{
    public int id;
    public int room_id;
    public string? card1;
    public string? card2;
    public string? card3;
    public string? winning;
    public int status;
    public int winning_amount;
    public int user_amount;
    public int comission_amount;
    public int total_amount;
    public int admin_profit;
    public string? end_datetime;
    public string? added_date;
    public string? updated_date;
    public int random;
}

/// <summary>The history chart's digits: the row being filled and the earlier rows, six digits each.</summary>
public class LastWinningOrder
{
    public List<LastBox> lastBox = new();
    public List<OtherBox> otherBox = new();
}

public class LastBox
{
    public int id;
    public int room_id;
    public int winning;
    public int status;
    public int random;
    public string? card1;
    public string? card2;
    public string? card3;
    public int winning_amount;
    public int user_amount;
    public int comission_amount;
    public int total_amount;
    public int admin_profit;
    public string? end_datetime;
    public string? added_date;
    public string? updated_date;
}

public class OtherBox : LastBox
{
}

/// <summary>One bet list entry, all text as it is posted and printed.</summary>
public class TripleBetData
{
    public string GameID = "";
    public string BetNumber = "";
    public string BetAmount = "";
}
