using Vantora.Engine;

namespace Vantora.Betting.Car;

/// <summary>The car table's status: the argument of "car_roulette_status".</summary>
public class CRRootObject : IBettingStatus
{
    public List<CRBotUser> bot_user = new();
    public string? message;
    public List<CRGameData> game_data = new();
    public List<CRGameCard> game_cards = new();
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<object> online_users { get; } = Array.Empty<object>();
    public IReadOnlyList<object> last_bet { get; } = Array.Empty<object>();
    /// <summary>Every bet on each make, in make order; the client keeps its own totals and reads none of these.</summary>
    public int make1_amount, make2_amount, make3_amount, make4_amount, make5_amount, make6_amount, make7_amount, make8_amount;
    public List<CRLastWinning> last_winning = new();
    public int code;

    CRGameData? Round => game_data.Count > 0 ? game_data[0] : null;
    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => null;
    /// <summary>Entry 0's card is the make the lamps stop on.</summary>
    IReadOnlyList<string> IBettingStatus.CardCodes => game_cards.Where(c => c is not null).Select(c => c.card ?? "").ToArray();
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    IReadOnlyList<BotSeat> IBettingStatus.Bots => bot_user.Where(b => b is not null).Select(b => new BotSeat(b.name, b.coin, b.avatar)).ToArray();
}

public class CRGameData
{
    public string? id;
    public string? room_id;
    /// <summary>The winning make, "1" to "8".</summary>
    public string? winning;
    /// <summary>"0" open; anything else closes the round.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class CRGameCard
{
    public string? id;
    public string? car_roulette_id;
    /// <summary>The make the lamps stop on, "1" to "8".</summary>
    public string? card;
    public string? added_date;
}

public class CRLastWinning
{
    public string? id;
    public string? room_id;
    public string? card1;
    public string? card2;
    public string? card3;
    /// <summary>The make of a past round: the only field read.</summary>
    public string? winning;
    public string? status;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? total_amount;
    public string? admin_profit;
    public string? end_datetime;
    public string? random;
    public string? added_date;
    public string? updated_date;
}

public class CRBotUser
{
    public string? id;
    public string? name;
    public string? gender;
    public string? coin;
    public string? avatar;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Reply of the result query; the amounts are read exactly and <c>wallet</c> is the balance after the round.</summary>
public class CarRouletteBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? wallet;
    public string? message;
    public int code;
}

/// <summary>The table's two REST addresses on the admin host.</summary>
public sealed class CarRoulleteConfig : Component
{
    public const string PlaceBet = "/api/CarRoulette/place_bet";
    public const string CarRouletteResult = "/api/CarRoulette/get_result";
}
