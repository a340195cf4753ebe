using Vantora.Engine;

namespace Vantora.Betting.HeadTail;

/// <summary>The head and tail table's status: the argument of "head_tail_status".</summary>
public class HTRootObject : IBettingStatus
{
    public List<HTBotUser> bot_user = new();
    public string? message;
    public List<HTGameData> game_data = new();
    public List<HTGameCard> game_cards = new();
    /// <summary>Other players' wallets and pictures come in this list: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<HTOnlineUser> online_users { get; } = Array.Empty<HTOnlineUser>();
    public int online;
    /// <summary>The player's own totals on head and tail, shown as sent.</summary>
    public string? my_head_bet, my_tail_bet;
    public string? head_bet, tail_bet;
    public List<HTLastWinning> last_winning = new();
    public int code;

    HTGameData? Round => game_data.Count > 0 ? game_data[0] : null;
    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => null;
    // The toss has no cards to reveal.
    IReadOnlyList<string> IBettingStatus.CardCodes => Array.Empty<string>();
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    IReadOnlyList<BotSeat> IBettingStatus.Bots => bot_user.Where(b => b is not null).Select(b => new BotSeat(b.name, b.coin, b.avatar)).ToArray();
}

public class HTGameData
{
    public string? id;
    public string? room_id;
    public string? main_card;
    /// <summary>"0" head, "1" tail.</summary>
    public string? winning;
    /// <summary>"0" open, "1" round over.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class HTGameCard
{
    public string? id;
    public string? head_tail_id;
    public string? card;
    public string? added_date;
}

/// <summary>Another player; the status's list of them is never read (see <see cref="HTRootObject.online_users"/>).</summary>
public class HTOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
}

public class HTLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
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

public class HTBotUser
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

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class HeadAndtailBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}

/// <summary>The table's two REST paths on the admin host, sent with their doubled slash.</summary>
public sealed class HeadTailConfig : Component
{
    public const string HeadTailPutBet = "//api/HeadTail/place_bet";
    public const string HeadTailResult = "//api/HeadTail/get_result";
}

/// <summary>An empty component the scene carries.</summary>
public sealed class HeadTailResponse : Component
{
}
