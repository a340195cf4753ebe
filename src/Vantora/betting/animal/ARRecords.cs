using Vantora.Engine;

namespace Vantora.Betting.Animal;

/// <summary>The animal table's status: the argument of "animal_roulette_status".</summary>
public class ARRootObject : IBettingStatus
{
    public List<ARBotUser> bot_user = new();
    public string? message;
    public List<ARGameData> game_data = new();
    public List<ARGameCards> game_cards = new();
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<object> online_users { get; } = Array.Empty<object>();
    public IReadOnlyList<object> last_bet { get; } = Array.Empty<object>();
    public int tiger_amount, snake_amount, shark_amount, fox_amount, cheetah_amount, bear_amount, whale_amount, lion_amount;
    public List<ARLastWinning> last_winning = new();
    public int code;

    ARGameData? Round => game_data.Count > 0 ? game_data[0] : null;
    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => null;
    /// <summary>Entry 0's card is the ring cell the light stops on.</summary>
    IReadOnlyList<string> IBettingStatus.CardCodes => game_cards.Where(c => c is not null).Select(c => c.card ?? "").ToArray();
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    IReadOnlyList<BotSeat> IBettingStatus.Bots => bot_user.Where(b => b is not null).Select(b => new BotSeat(b.name, b.coin, b.avatar)).ToArray();
}

public class ARGameData
{
    public string? id;
    public string? room_id;
    /// <summary>The winning animal, "1" to "8".</summary>
    public string? winning;
    /// <summary>"0" open; anything else closed.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class ARGameCards
{
    public string? id;
    public string? animal_roulette_id;
    /// <summary>The ring cell the light stops on, counted from 1.</summary>
    public string? card;
    public string? added_date;
}

public class ARBotUser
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

public class ARLastWinning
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

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class AnimalRouletteBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}

/// <summary>The table's two REST addresses, as paths on the admin host (sent with their doubled slash).</summary>
public sealed class AnimalRoulletConfig : Component
{
    public const string AnimalRoulletePutBet = "//api/AnimalRoulette/place_bet";
    public const string AnimalRouletteResult = "//api/AnimalRoulette/get_result";
}

/// <summary>An empty component the scene carries.</summary>
public sealed class AnimalRoulleteResponse : Component
{
}

/// <summary>A record the table carries and does not use.</summary>
public sealed class BetInfo
{
    public int currentAmount;
    public int maxAmount;
    public string? amountText;
    public SceneObject? coin;
    public SceneObject? endPosition;
    public List<SceneObject> objects = new();
}
