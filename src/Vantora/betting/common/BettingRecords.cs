namespace Vantora.Betting;

// The members every betting table's replies carry under the same wire names. Each table keeps its own record names
// (its code and the reader name them) and adds its own fields; the reader fills inherited public fields like its own.

/// <summary>One robot seat of a status's <c>bot_user</c>.</summary>
public class BettingBotUser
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

/// <summary>One entry of a status's <c>game_data</c>: the round. <c>status</c> "0" is open for bets.</summary>
public class BettingGameData
{
    public string? id;
    public string? room_id;
    public string? winning;
    public string? status;
    public string? added_date;
    public int time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

/// <summary>One entry of a status's <c>game_cards</c>; each table adds the key naming its round.</summary>
public class BettingGameCard
{
    public string? id;
    public string? card;
    public string? added_date;
}

/// <summary>One entry of a status's <c>last_winning</c>: a past round and its money; each table adds its cards.</summary>
public class BettingLastWinning
{
    public string? id;
    public string? room_id;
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

/// <summary>The reply of a result query; the amounts are read exactly.</summary>
public class BettingBetResult
{
    public decimal win_amount;
    public decimal bet_amount;
    public decimal diff_amount;
    public string? message;
    public int code;
}

/// <summary>
/// A timed table's status: its robots, its rounds (entry 0 the current one), the round's cards and the past rounds,
/// read through <see cref="IBettingStatus"/>. Each table's status record names its member records and adds its own
/// fields; a table that reads its cards, robots or hand pattern otherwise overrides that reading.
/// </summary>
public abstract class BettingStatus<TBot, TData, TCard, TLast> : IBettingStatus
    where TBot : BettingBotUser
    where TData : BettingGameData
    where TCard : BettingGameCard
    where TLast : BettingLastWinning
{
    public List<TBot> bot_user = new();
    public string? message;
    public List<TData> game_data = new();
    public List<TCard> game_cards = new();
    public List<TLast> last_winning = new();
    public int code;

    protected TData? Round => game_data.Count > 0 ? game_data[0] : null;
    protected virtual string? WinningRule => null;
    protected virtual IReadOnlyList<string> CardCodes => game_cards.Where(c => c is not null).Select(c => c.card ?? "").ToArray();
    protected virtual IReadOnlyList<BotSeat> Bots =>
        bot_user.Where(b => b is not null).Select(b => new BotSeat(b.name, b.coin, b.avatar)).ToArray();

    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => WinningRule;
    IReadOnlyList<string> IBettingStatus.CardCodes => CardCodes;
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    IReadOnlyList<BotSeat> IBettingStatus.Bots => Bots;
}
