using Vantora.Engine;

namespace Vantora.Betting.Jackpot;

/// <summary>The jackpot table's status: the argument of "jackpot_status". The amounts are text on the wire.</summary>
public class jktRoot : BettingStatus<jktBotUser, jktGameData, jktGameCard, jktLastWinning>
{
    public string? online;
    public List<string> online_users = new();
    public string? high_card_amount, pair_amount, color_amount, sequence_amount, pure_sequence_amount, set_amount;
    public List<string> last_bet = new();
    public string? jackpot_amount;
    public List<JTPBigWinner> big_winner = new();

    // The jackpot seats no bots.
    protected override IReadOnlyList<BotSeat> Bots => Array.Empty<BotSeat>();
}

/// <summary>One round; entry 0 of <see cref="jktRoot.game_data"/> is the current one.</summary>
/// <remarks><c>winning</c>: The winning class as a bet key, "1" high card to "6" set. <c>status</c>: "1" the round is over and its result ready.</remarks>
public class jktGameData : BettingGameData { }

public class jktGameCard : BettingGameCard
{
    public string? jackpot_id;
}

public class jktBotUser : BettingBotUser { }

public class jktLastWinning : BettingLastWinning
{
    public string? card1;
    public string? card2;
    public string? card3;
}

public class JTPBigWinner
{
    public string? amount;
    public string? winning_amount;
    public string? name;
    public string? profile_pic;
}

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class JTPBetResult : BettingBetResult { }

/// <summary>The table's addresses: paths on the admin host (sent with their doubled slash) and its namespace.</summary>
public sealed class JackpotTeenPattiConfig : Component
{
    public const string JackpotTeenPattiResult = "//api/jackpot/get_result";
    public const string JackpotTeenPattiPutBet = "//api/jackpot/place_bet";
    public const string CustomNamespace = "/jackpot";
}

/// <summary>
/// An area's tap animation: playing a state restarts a short press of the area. The state played last is kept, so
/// what a tap did can be read back.
/// </summary>
public sealed class TapAnimator : Component
{
    public string? State { get; private set; }
    public int Plays { get; private set; }

    public void Play(string state)
    {
        State = state;
        Plays++;
        var t = Transform;
        t.LocalScale = new System.Numerics.Vector3(0.92f, 0.92f, 1);
        Engine.Animation.Tweens.Scale(t, new System.Numerics.Vector3(1, 1, 1), 0.2f);
    }
}
