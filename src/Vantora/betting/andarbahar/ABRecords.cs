using Vantora.Engine;

namespace Vantora.Betting.AndarBahar;

/// <summary>The andar bahar table's status: the argument of "ander_bahar_status".</summary>
/// <remarks><c>game_cards</c>: The dealt cards, in dealing order: andar, bahar, andar ...</remarks>
public class RootObject : BettingStatus<BotUser, ABGameData, GameCard, LastWinningAndarBahar>
{
    public List<LastBet> last_bet = new();
    public int online;
    public int ander_bet, bahar_bet;

    /// <summary>The round's main card, as the server wrote it.</summary>
    public string? MainCard => Round?.main_card;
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
