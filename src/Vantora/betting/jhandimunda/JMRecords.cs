using System.Text.Json;
using Vantora.Engine;

namespace Vantora.Betting.JhandiMunda;

/// <summary>The dice tables' status: the argument of "jhandi_munda_status" and "three_dice_status".</summary>
/// <remarks><c>game_cards</c>: The symbols drawn this round, one per die; empty while the round is open.</remarks>
public class JMRootObject : BettingStatus<JMBotUser, JMGameData, JMGameCard, JMLastWinning>
{
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<JsonElement> online_users { get; } = Array.Empty<JsonElement>();
    public int heart_amount, spade_amount, diamond_amount, club_amount, face_amount, flag_amount;
}

/// <remarks><c>winning</c>: Shown in the closed-phase toast. <c>status</c>: "0" open for bets, "1" round over, anything else closed.</remarks>
public class JMGameData : BettingGameData { }

/// <remarks><c>card</c>: The drawn symbol's key, "1" to "6".</remarks>
public class JMGameCard : BettingGameCard
{
    public string? jhandi_munda_id;
}

public class JMBotUser : BettingBotUser { }

/// <remarks><c>winning</c>: The symbol key of that round; the only field read.</remarks>
public class JMLastWinning : BettingLastWinning
{
    public string? main_card;
}

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class JMBetResult : BettingBetResult { }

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
