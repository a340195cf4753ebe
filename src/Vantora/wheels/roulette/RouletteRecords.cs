using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Vantora.Wheels.Roulette;

/// <summary>Reply of a roulette bet or cancel (and of triple fun's bet): the wallet after it, as decimal text.</summary>
public class RoulettePutBetResponse
{
    public string? message;
    public string? wallet;
    public int code;
}

/// <summary>Reply of a roulette result query; amounts read exactly.</summary>
public class RouletteBetResult
{
    public decimal win_amount;
    public int bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}

/// <summary>The round status: the argument of "roulette_status".</summary>
public class RouletteRootObject
{
    public List<RouletteBotUser> bot_user = new();
    public string? message;
    public List<RouletteGameData> game_data = new();
    public List<RouletteGameCards> game_cards = new();
    public string? online;
    /// <summary>Never read or kept (properties, so the reader skips the keys).</summary>
    public IReadOnlyList<object> online_users { get; } = Array.Empty<object>();
    public IReadOnlyList<object> last_bet { get; } = Array.Empty<object>();
    public int tiger_amount, snake_amount, shark_amount, fox_amount, cheetah_amount, bear_amount, whale_amount, lion_amount;
    public List<RouletteLastWinning> last_winning = new();
    public int code;

    /// <summary>The current round; every reader needs it.</summary>
    public RouletteGameData? Round => game_data.Count > 0 ? game_data[0] : null;
}

public class RouletteGameData
{
    public string? id;
    public string? room_id;
    /// <summary>The winning number as text: "0" to "36", and "00" or "-1" for 00.</summary>
    public string? winning;
    /// <summary>"0" bets open, "1" round over, anything else closed.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class RouletteLastWinning
{
    public string? id;
    public string? room_id;
    public string? card1;
    public string? card2;
    public string? card3;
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

public class RouletteBotUser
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

public class RouletteGameCards
{
    public string? id;
    public string? animal_roulette_id;
    public string? card;
    public string? added_date;
}

/// <summary>Reply of the 3D table's repeat: the bets placed again.</summary>
public class RouletteBetResponse
{
    public string? message;
    public List<BetData> bet = new();
    public int amount;
    public string? wallet;
    public int code;
}

/// <summary>One repeated bet; only <c>bet</c> and <c>amount</c> are read.</summary>
public class BetData
{
    public string? id;
    public string? roulette_id;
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

/// <summary>Scene data of the 3D table: one colour and the numbers that wear it.</summary>
public class NumberDetails
{
    public Color ColorSet = Color.White;
    public List<string> NumbersList = new();
}

/// <summary>An empty component the roulette scenes carry.</summary>
public sealed class RouletteResponse : Component
{
}
