using Vantora.Engine;

namespace Vantora.Betting.AndarBahar;

/// <summary>The andar bahar table's status: the argument of "ander_bahar_status".</summary>
public class RootObject : IBettingStatus
{
    public List<BotUser> bot_user = new();
    public string? message;
    public List<ABGameData> game_data = new();
    /// <summary>The dealt cards, in dealing order: andar, bahar, andar ...</summary>
    public List<GameCard> game_cards = new();
    public List<LastBet> last_bet = new();
    public int online;
    public int ander_bet, bahar_bet;
    public List<LastWinningAndarBahar> last_winning = new();
    public int code;

    ABGameData? Round => game_data.Count > 0 ? game_data[0] : null;
    /// <summary>The round's main card, as the server wrote it.</summary>
    public string? MainCard => Round?.main_card;
    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => null;
    IReadOnlyList<string> IBettingStatus.CardCodes => game_cards.Where(c => c is not null).Select(c => c.card ?? "").ToArray();
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    IReadOnlyList<BotSeat> IBettingStatus.Bots => bot_user.Where(b => b is not null).Select(b => new BotSeat(b.name, b.coin, b.avatar)).ToArray();
}

/// <remarks><c>winning</c>: "0" andar, "1" bahar.</remarks>
public class ABGameData : BettingGameData
{
    public string? main_card;
}

public class GameCard : BettingGameCard
{
    public string? ander_bahar_id;
}

/// <summary>Other players' bets: carried, never read.</summary>
public class LastBet
{
    public string? id;
    public string? ander_baher_id;
    public string? user_id;
    public string? bet;
    public string? amount;
    public string? winning_amount;
    public string? user_amount;
    public string? comission_amount;
    public string? added_date;
}

public class LastWinningAndarBahar : BettingLastWinning
{
    public string? main_card;
}

public class BotUser : BettingBotUser { }

/// <summary>The result reply of both andar bahar tables; the amounts are read exactly.</summary>
public class AndarBaharBetResult : BettingBetResult
{
    public string? wallet;
}

/// <summary>The addresses of the two andar bahar tables, as paths; the bet of the plain table goes to the socket host.</summary>
public sealed class AndarBaharConfig : Component
{
    public const string andarbaharResult = "//api/AnderBahar/get_result";
    public const string AndarBaharPutBet = "/api/AnderBahar/place_bet";
    public const string AndarBaharPlusPutBet = "//api/AnderBaharPlus/place_bet";
    public const string andarbaharPlusResult = "//api/AnderBaharPlus/get_result";
}

/// <summary>An empty component the scene carries.</summary>
public sealed class AndarBaharResponse : Component
{
}
