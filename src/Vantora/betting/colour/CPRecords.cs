using Vantora.Engine;

namespace Vantora.Betting.Colour;

/// <summary>The colour prediction table's status: the argument of "color_prediction_status".</summary>
public class CPRoot : IBettingStatus
{
    public List<CPBotUser> bot_user = new();
    public string? message;
    public List<CPGameData> game_data = new();
    public string? online;
    public List<CPLastWinning> last_winning = new();
    public int code;

    CPGameData? Round => game_data.Count > 0 ? game_data[0] : null;
    string? IBettingStatus.RoundId => Round?.id;
    string? IBettingStatus.RoundStatus => Round?.status;
    string? IBettingStatus.Winning => Round?.winning;
    string? IBettingStatus.WinningRule => null;
    IReadOnlyList<string> IBettingStatus.CardCodes => Array.Empty<string>();
    IReadOnlyList<string> IBettingStatus.PastWinnings => last_winning.Select(w => w?.winning ?? "").ToArray();
    // The table seats no bots, whatever the status lists.
    IReadOnlyList<BotSeat> IBettingStatus.Bots => Array.Empty<BotSeat>();
}

/// <summary>One round; entry 0 of <see cref="CPRoot.game_data"/> is the current one.</summary>
public class CPGameData
{
    public string? id;
    public string? room_id;
    /// <summary>The drawn number, "0" to "9".</summary>
    public string? winning;
    /// <summary>"0" open for bets; anything else closed.</summary>
    public string? status;
    public string? added_date;
    /// <summary>Text on this table.</summary>
    public string? time_remaining;
    public string? end_datetime;
    public string? updated_date;
}

public class CPLastWinning : BettingLastWinning
{
    public string? card1;
    public string? card2;
    public string? card3;
}

public class CPBotUser : BettingBotUser { }

/// <summary>The bet reply of both colour prediction tables.</summary>
public class CPTPutBetResponse
{
    public string? message;
    public string? bet_id;
    public string? wallet;
    public int code;
}

/// <summary>Reply of the result query; the amounts are read exactly.</summary>
public class ColorPredictionBetResult : BettingBetResult { }

/// <summary>An empty component the scene carries.</summary>
public sealed class ColorPredicationResponse : Component
{
}
