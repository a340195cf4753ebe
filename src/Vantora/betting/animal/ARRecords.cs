using Vantora.Engine;

namespace Vantora.Betting.Animal;

/// <summary>The animal table's status: the argument of "animal_roulette_status".</summary>
/// <remarks>Entry 0's card is the ring cell the light stops on.</remarks>
public class ARRootObject : BettingStatus<ARBotUser, ARGameData, ARGameCards, ARLastWinning>
{
    public string? online;
    /// <summary>Other players: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<object> online_users { get; } = Array.Empty<object>();
    public IReadOnlyList<object> last_bet { get; } = Array.Empty<object>();
    public int tiger_amount, snake_amount, shark_amount, fox_amount, cheetah_amount, bear_amount, whale_amount, lion_amount;
}

/// <remarks><c>winning</c>: The winning animal, "1" to "8". <c>status</c>: "0" open; anything else closed.</remarks>
public class ARGameData : BettingGameData { }

/// <remarks><c>card</c>: The ring cell the light stops on, counted from 1.</remarks>
public class ARGameCards : BettingGameCard
{
    public string? animal_roulette_id;
}

public class ARBotUser : BettingBotUser { }

public class ARLastWinning : BettingLastWinning
{
    public string? card1;
    public string? card2;
    public string? card3;
}

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class AnimalRouletteBetResult : BettingBetResult { }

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
