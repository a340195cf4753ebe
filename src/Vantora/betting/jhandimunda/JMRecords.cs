using System.Text.Json;
using Vantora.Engine;

namespace Vantora.Betting.JhandiMunda;

/// <summary>The dice tables' status: the argument of "jhandi_munda_status" and "three_dice_status".</summary>
public class JMRootObject : IBettingStatus
{
    public List<JMBotUser> bot_user = new();
    public string? message;
    public List<JMGameData> game_data = new();
    /// <summary>The symbols drawn this round, one per die; empty while the round is open.</summary>
    public List<JMGameCard> game_cards = new();
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<JsonElement> online_users { get; } = Array.Empty<JsonElement>();
    public int heart_amount, spade_amount, diamond_amount, club_amount, face_amount, flag_amount;
    public List<JMLastWinning> last_winning = new();
    public int code;

    JMGameData? Round => game_data.Count > 0 ? game_data[0] : null;
    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => null;
    IReadOnlyList<string> IBettingStatus.CardCodes => game_cards.Where(c => c is not null).Select(c => c.card ?? "").ToArray();
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    IReadOnlyList<BotSeat> IBettingStatus.Bots => bot_user.Where(b => b is not null).Select(b => new BotSeat(b.name, b.coin, b.avatar)).ToArray();
}

public class JMGameData
{
    public string? id;
    public string? room_id;
    /// <summary>Shown in the closed-phase toast.</summary>
    public string? winning;
    /// <summary>"0" open for bets, "1" round over, anything else closed.</summary>
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class JMGameCard
{
    public string? id;
    public string? jhandi_munda_id;
    /// <summary>The drawn symbol's key, "1" to "6".</summary>
    public string? card;
    public string? added_date;
}

public class JMBotUser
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

public class JMLastWinning
{
    public string? id;
    public string? room_id;
    public string? main_card;
    /// <summary>The symbol key of that round; the only field read.</summary>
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
public class JMBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}

/// <summary>
/// The dice tables' REST paths: jhandi munda's on the admin host (the doubled slash sent as it stands), 3 dice's on
/// the socket host, and 3 dice's wallet history, which the lobby's history reads.
/// </summary>
public sealed class JhandiMundaConfig : Component
{
    public const string JhundiMunda_Prediction_PutBet = "//api/JhandiMunda/place_bet";
    public const string JhandimundaResult = "//api/JhandiMunda/get_result";
    public const string ThreeDicePlaceBet = "/api/threeDice/place_bet";
    public const string ThreeDiceResult = "/api/threeDice/get_result";
    public const string ThreeDiceWalletHistory = "/api/threeDice/wallet_history";
}
