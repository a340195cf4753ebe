namespace Vantora.Betting;

/// <summary>The bet reply of the tables that answer with message, wallet and code only.</summary>
public class RBPutBetResponse
{
    public string? message;
    public string? wallet;
    public int code;
}

/// <summary>The two-dice table's bet reply; the animal roulette table answers the same.</summary>
public class SevenUPPutBetResponse
{
    public string? message;
    public string? wallet;
    public int code;
}
