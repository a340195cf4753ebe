using Vantora.Engine;

namespace Vantora.Betting.RedBlack;

/// <summary>The red-black table's status: the argument of "red_black_status".</summary>
public class RBRootObject : BettingStatus<RBBotUser, RBGameData, RBGameCard, RBLastWinning>
{
    public string? online;
    /// <summary>
    /// Other players' bank, ID and payment details come in this list: it is never decoded or kept (a property, so
    /// the reader skips the key).
    /// </summary>
    public IReadOnlyList<RBOnlineUser> online_users { get; } = Array.Empty<RBOnlineUser>();
    public int red_amount, black_amount, pair_amount, color_amount, sequence_amount, pure_sequence_amount, set_amount;
    public List<string> last_bet = new();

    protected override string? WinningRule => Round?.winning_rule;
}

/// <summary>One round; entry 0 of <see cref="RBRootObject.game_data"/> is the current one.</summary>
/// <remarks><c>winning</c>: "1" red, "2" black. <c>status</c>: "0" open for bets, "1" over; anything else closed.</remarks>
public class RBGameData : BettingGameData
{
    /// <summary>"2" pair, "3" colour, "4" sequence, "5" pure sequence, "6" set; anything else no pattern.</summary>
    public string? winning_rule;
}

public class RBGameCard : BettingGameCard
{
    public string? red_black_id;
}

public class RBBotUser : BettingBotUser { }

/// <summary>Another player at the table; the status's list of them is never read (see <see cref="RBRootObject.online_users"/>).</summary>
public class RBOnlineUser
{
    public string? id;
    public string? name;
    public string? user_type;
}

public class RBLastWinning : BettingLastWinning
{
    public string? main_card;
    public string? winning_rule;
}

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class RedAndBlackBetResult : BettingBetResult { }

/// <summary>The table's two REST addresses, as paths on the admin host (sent with their doubled slash).</summary>
public sealed class RBConfig : Component
{
    public const string RedAndBlackPutBet = "//api/RedBlack/place_bet";
    public const string RedAndBlackResult = "//api/RedBlack/get_result";
}

/// <summary>An empty component the scene carries.</summary>
public sealed class RedAndBlackResponses : Component
{
}
