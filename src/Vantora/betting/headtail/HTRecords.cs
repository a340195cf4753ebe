using Vantora.Engine;

namespace Vantora.Betting.HeadTail;

/// <summary>The head and tail table's status: the argument of "head_tail_status".</summary>
public class HTRootObject : BettingStatus<HTBotUser, HTGameData, HTGameCard, HTLastWinning>
{
    /// <summary>Other players' wallets and pictures come in this list: never decoded or kept (a property, so the reader skips the key).</summary>
    public IReadOnlyList<HTOnlineUser> online_users { get; } = Array.Empty<HTOnlineUser>();
    public int online;
    /// <summary>The player's own totals on head and tail, shown as sent.</summary>
    public string? my_head_bet, my_tail_bet;
    public string? head_bet, tail_bet;

    // The toss has no cards to reveal.
    protected override IReadOnlyList<string> CardCodes => Array.Empty<string>();
}

/// <remarks><c>winning</c>: "0" head, "1" tail. <c>status</c>: "0" open, "1" round over.</remarks>
public class HTGameData : BettingGameData
{
    public string? main_card;
}

public class HTGameCard : BettingGameCard
{
    public string? head_tail_id;
}

/// <summary>Another player; the status's list of them is never read (see <see cref="HTRootObject.online_users"/>).</summary>
public class HTOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
}

public class HTLastWinning : BettingLastWinning
{
    public string? main_card;
}

public class HTBotUser : BettingBotUser { }

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class HeadAndtailBetResult : BettingBetResult { }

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
