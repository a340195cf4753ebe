using Vantora.Engine;

namespace Vantora.Betting.Car;

/// <summary>The car table's status: the argument of "car_roulette_status".</summary>
/// <remarks>Entry 0's card is the make the lamps stop on.</remarks>
public class CRRootObject : BettingStatus<CRBotUser, CRGameData, CRGameCard, CRLastWinning>
{
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<object> online_users { get; } = Array.Empty<object>();
    public IReadOnlyList<object> last_bet { get; } = Array.Empty<object>();
    /// <summary>Every bet on each make, in make order; the client keeps its own totals and reads none of these.</summary>
    public int make1_amount, make2_amount, make3_amount, make4_amount, make5_amount, make6_amount, make7_amount, make8_amount;
}

/// <remarks><c>winning</c>: The winning make, "1" to "8". <c>status</c>: "0" open; anything else closes the round.</remarks>
public class CRGameData : BettingGameData { }

/// <remarks><c>card</c>: The make the lamps stop on, "1" to "8".</remarks>
public class CRGameCard : BettingGameCard
{
    public string? car_roulette_id;
}

/// <remarks><c>winning</c>: The make of a past round: the only field read.</remarks>
public class CRLastWinning : BettingLastWinning
{
    public string? card1;
    public string? card2;
    public string? card3;
}

public class CRBotUser : BettingBotUser { }

/// <summary>Reply of the result query; the amounts are read exactly and <c>wallet</c> is the balance after the round.</summary>
public class CarRouletteBetResult : BettingBetResult
{
    public string? wallet;
}

/// <summary>The table's two REST addresses on the admin host.</summary>
public sealed class CarRoulleteConfig : Component
{
    public const string PlaceBet = "/api/CarRoulette/place_bet";
    public const string CarRouletteResult = "/api/CarRoulette/get_result";
}
