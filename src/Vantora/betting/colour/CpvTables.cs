using System.Globalization;

namespace Vantora.Betting.Colour;

/// <summary>One round length of the portrait table: its namespace, events, labels, REST segment and mode button.</summary>
public sealed record CpvMode(int Number, string Namespace, string ConnectLabel, string PeriodLabel, string Segment, string Button)
{
    public string EventStem => Namespace.TrimStart('/');
    public string TimerEvent => EventStem + "_timer";
    public string StatusEvent => EventStem + "_status";

    public static readonly IReadOnlyList<CpvMode> All =
    [
        new(0, "/color_prediction", "30_Sec", "30 Sec", "ColorPrediction", "sec15"),
        new(1, "/color_prediction_1min", "1_Min", "1 Min", "ColorPrediction1Min", "min1"),
        new(3, "/color_prediction_3min", "3_Min", "3 Min", "ColorPrediction3Min", "min3"),
        new(5, "/color_prediction_5min", "5_Min", "5 Min", "ColorPrediction5Min", "min5"),
    ];

    /// <summary>The button drawn beside the modes that never is one.</summary>
    public const string UnusedButton = "min10";

    /// <summary>The mode of a number; 2, 4 and every other number are none.</summary>
    public static CpvMode? Of(int number) => All.FirstOrDefault(m => m.Number == number);
}

/// <summary>One bet key of the portrait table with its pop-up title, marker, status field and history words.</summary>
public sealed record CpvBetKey(string Key, string Title, int Marker, string StatusField, string MyHistoryWord, string DetailWord)
{
    public static readonly IReadOnlyList<CpvBetKey> All = Enumerable.Range(0, 10)
        .Select(n => n.ToString(CultureInfo.InvariantCulture))
        .Select(k => new CpvBetKey(k, "Join " + k, int.Parse(k, CultureInfo.InvariantCulture), "my_bet_" + k, k, k))
        .Concat(
        [
            new("10", "Join Green", 10, "my_bet_10", "Green", "green"),
            new("11", "Join Violet", 11, "my_bet_11", "Violet", "violet"),
            new("12", "Join Red", 12, "my_bet_12", "Red", "red"),
            new("15", "Join Big", 13, "my_bet_big", "Big", "big"),
            new("16", "Join Small", 14, "my_bet_small", "Small", "small"),
        ])
        .ToArray();

    public static CpvBetKey? Of(string? key) => All.FirstOrDefault(k => k.Key == key);
}

/// <summary>The portrait table's rules, free of the scene.</summary>
public static class CpvRules
{
    public const string BigKey = "15";
    public const string SmallKey = "16";

    /// <summary>Seconds as minutes and seconds: 65 reads "01:05"; a negative count reads "00:00".</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    /// <summary>Unit times multiplier; null when it does not fit a whole number.</summary>
    public static int? ContractMoney(int unit, int multiplier)
    {
        var product = (long)unit * multiplier;
        return product is >= int.MinValue and <= int.MaxValue ? (int)product : null;
    }

    /// <summary>The multiplier an edited input gives: a whole number of 0 or more; anything else gives none.</summary>
    public static int? Multiplier(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>What the pop-up says when one size was bet this round and the key is the other; null when it may open.</summary>
    public static string? PopUpRefusal(bool bigSent, bool smallSent, string key) =>
        bigSent && key == SmallKey ? "You cannot place the bet on Small"
        : smallSent && key == BigKey ? "You cannot place the bet on Big"
        : null;

    /// <summary>What confirm says in the same case.</summary>
    public static string? ConfirmRefusal(bool bigSent, bool smallSent, string key) =>
        bigSent && key == SmallKey ? "You cannot place the bet as you have already place the bet on Big"
        : smallSent && key == BigKey ? "You cannot place the bet as you have already place the bet on Small"
        : null;

    /// <summary>The game history's size word of a drawn number.</summary>
    public static string DrawSize(int n) => n > 4 ? "BIG" : "SMALL";

    /// <summary>My history's size word of a bet key read as a number: 0 to 4 "SMALL", 15 "BIG", 16 "Small", any other "BIG".</summary>
    public static string BetSize(string? key) =>
        int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n switch
        {
            >= 0 and <= 4 => "SMALL",
            16 => "Small",
            _ => "BIG",
        } : "BIG";

    public enum Mark { Unchanged, Green, Red, Blue, RedViolet, GreenViolet }

    /// <summary>The colour mark of a drawn number.</summary>
    public static Mark NumberMark(int n) => n switch
    {
        0 => Mark.RedViolet,
        5 => Mark.GreenViolet,
        _ => n % 2 == 1 ? Mark.Green : Mark.Red,
    };

    /// <summary>The colour mark of a bet key: a number's own, "10" green, "11" blue; "12", "15" and "16" leave it.</summary>
    public static Mark KeyMark(string? key) => key switch
    {
        "10" => Mark.Green,
        "11" => Mark.Blue,
        _ => NumberColours.Number(key) is { } n && key!.Trim().Length == 1 ? NumberMark(n) : Mark.Unchanged,
    };

    /// <summary>The five-draw strip's sprite: 0 for 1, 3, 7, 9; 1 for 2, 4, 6, 8; 2 for 5; 3 for anything else.</summary>
    public static int StripSprite(string? winning) => winning?.Trim() switch
    {
        "1" or "3" or "7" or "9" => 0,
        "2" or "4" or "6" or "8" => 1,
        "5" => 2,
        _ => 3,
    };

    /// <summary>My history's outcome: a lost bet ("0.00" won) shows "FAILED" and "-" + amount, a won one "SUCCESS" and "+" + the win.</summary>
    public static (string Word, string Amount, bool Won) Outcome(string? winningAmount, string? amount) =>
        winningAmount == "0.00" ? ("FAILED", "-" + amount, false) : ("SUCCESS", "+" + winningAmount, true);

    /// <summary>The win pop-up's colour and size words of a drawn number.</summary>
    public static (string Colour, string Size) WinWords(int n) => (n % 2 == 1 ? "Green" : "Red", n > 4 ? "Big" : "Small");

    /// <summary>
    /// The pop-ups' auto-close texts with the time each shows, from the opening: the win pop-up counts 2, 1, 0 at 1 s
    /// and then every 3 s; the loss pop-up at once and every 1 s. At 0 both close.
    /// </summary>
    public static IReadOnlyList<(float At, int Sec)> AutoClose(bool win) =>
        win ? [(1f, 2), (4f, 1), (7f, 0)] : [(0f, 2), (1f, 1), (2f, 0)];

    public static string AutoCloseText(int sec) => "AutoClose in " + sec.ToString(CultureInfo.InvariantCulture) + " Seconds";
}
