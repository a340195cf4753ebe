using System.Globalization;
using Vantora.Engine.Input;

namespace Vantora.Wheels.Triple;

/// <summary>The digit game's rules, free of the scene: phases, the stored wallet, pannas, pairs, angles and keys.</summary>
public static class TripleRules
{
    public const int TrippleFunBetLockSeconds = 3;
    public const int FunTargetBetLockSeconds = 10;

    /// <summary>Triple fun's phase is the round id modulo 3 (1 first digit, 2 second, 0 third); fun target is always 1.</summary>
    public static int Phase(int id, bool isFunTarget) => isFunTarget ? 1 : ((id % 3) + 3) % 3;

    public static int BetLockSeconds(bool isFunTarget) => isFunTarget ? FunTargetBetLockSeconds : TrippleFunBetLockSeconds;

    /// <summary>
    /// The stored wallet after adding <paramref name="change"/>: read in the invariant culture (0 when empty or
    /// unreadable), never below 0, written with two decimals.
    /// </summary>
    public static string UpdateBalance(string? stored, decimal change)
    {
        if (!decimal.TryParse(stored, NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet)) wallet = 0m;
        var next = Math.Max(0m, wallet + change);
        return next.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>The stored wallet as a number for the header; 0 when it is not one.</summary>
    public static decimal ReadWallet(string? stored) =>
        decimal.TryParse(stored, NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet) ? wallet : 0m;

    /// <summary>An amount in its shortest invariant form: "370", "12.5".</summary>
    public static string Amount(decimal value) => (value / 1.000000000000000000000000000000000m).ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole positive amount as bet list entries carry it, or none.</summary>
    public static int? PositiveAmount(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : null;

    // ---- pannas ---------------------------------------------------------------------------------------------------

    /// <summary>The panna of a cycle: the digits other than 0 in ascending order, then the zeros ("307" is "370").</summary>
    public static string OrderPanna(string digits)
    {
        var nonZero = digits.Where(c => c != '0').OrderBy(c => c);
        var zeros = digits.Where(c => c == '0');
        return new string(nonZero.Concat(zeros).ToArray());
    }

    /// <summary>The three-digit numbers still possible after the cycle's digits so far, without repeats.</summary>
    public static List<string> GetAllPossibleWinningNumbers(string num)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string s)
        {
            if (seen.Add(s)) found.Add(s);
        }
        const string digits = "0123456789";
        switch (num.Length)
        {
            case 1:
                var d = num[0];
                foreach (var j in digits)
                    foreach (var i in digits)
                    {
                        Add($"{d}{j}{i}");
                        Add($"{j}{d}{i}");
                        Add($"{j}{i}{d}");
                    }
                break;
            case 2:
                var (a, b) = (num[0], num[1]);
                foreach (var c in digits)
                    foreach (var s in new[] { $"{a}{b}{c}", $"{a}{c}{b}", $"{b}{a}{c}", $"{b}{c}{a}", $"{c}{a}{b}", $"{c}{b}{a}" })
                        Add(s);
                break;
            case 3:
                var (x, y, z) = (num[0], num[1], num[2]);
                foreach (var s in new[] { $"{x}{y}{z}", $"{x}{z}{y}", $"{y}{x}{z}", $"{y}{z}{x}", $"{z}{x}{y}", $"{z}{y}{x}" })
                    Add(s);
                break;
        }
        return found;
    }

    // ---- history pairs --------------------------------------------------------------------------------------------

    public static readonly IReadOnlySet<string> RedPairs = new HashSet<string>(StringComparer.Ordinal)
    {
        "11", "22", "33", "44", "55", "66", "77", "88", "99", "00",
        "16", "61", "27", "72", "38", "83", "49", "94", "50", "05",
    };

    static int CellValue(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static int LastDigit(int sum) => ((sum % 10) + 10) % 10;

    /// <summary>A pair in its colour, as the chart's pair cells read it.</summary>
    public static string PairMarkup(string pair) =>
        RedPairs.Contains(pair) ? "<color=red>" + pair + "</color>" : "<color=black>" + pair + "</color>";

    /// <summary>
    /// The pair of a history row: the last digit of the sum of cells 0 to 2, then that of cells 3 up to the one
    /// before the last (the last cell is where the pair goes); blank cells count 0.
    /// </summary>
    public static string RowPair(IReadOnlyList<string?> cells)
    {
        var open = 0;
        for (var j = 0; j < 3 && j < cells.Count; j++) open += CellValue(cells[j]);
        var close = 0;
        for (var j = 3; j < cells.Count - 1; j++) close += CellValue(cells[j]);
        return $"{LastDigit(open)}{LastDigit(close)}";
    }

    /// <summary>
    /// The last cell of the chart's first row as its filling leaves it: cells 0 to 2 are the open sum, 3 to 5 the
    /// close sum; the pass over the row ends at cell 5 with the pair.
    /// </summary>
    public static string FirstRowLastCell(IReadOnlyList<string?> cells)
    {
        var open = 0;
        var close = 0;
        var shown = "";
        for (var j = 0; j < 6 && j < cells.Count - 1; j++)
        {
            if (j < 3) open += CellValue(cells[j]);
            else close += CellValue(cells[j]);
            if (j == 2) shown = LastDigit(open).ToString(CultureInfo.InvariantCulture);
            if (j == 5) shown = PairMarkup($"{LastDigit(open)}{LastDigit(close)}");
        }
        return shown;
    }

    /// <summary>The digits cut into groups of <paramref name="size"/> in order, the last one possibly short.</summary>
    public static List<List<int>> SplitList(IReadOnlyList<int> digits, int size = 6)
    {
        var groups = new List<List<int>>();
        for (var i = 0; i < digits.Count; i += size) groups.Add(digits.Skip(i).Take(size).ToList());
        return groups;
    }

    // ---- wheels and keys ------------------------------------------------------------------------------------------

    /// <summary>Digit k at the pointer: 54 - 36 k degrees.</summary>
    public static List<int> StandardWheelAngles() => Enumerable.Range(0, 10).Select(k => 54 - 36 * k).ToList();

    /// <summary>The angle of a digit from the scene's list, or the standard one when the scene gives fewer than ten.</summary>
    public static int AngleOf(IReadOnlyList<int>? angles, int digit)
    {
        var list = angles is { Count: >= 10 } ? angles : StandardWheelAngles();
        return list[Math.Clamp(digit, 0, 9)];
    }

    /// <summary>
    /// The single-digit box a key taps, by its place in the list: digit keys 1 to 9 the first nine, 0 the last; none
    /// for other keys or places beyond the list.
    /// </summary>
    public static int? BoxForKey(Key key, int boxCount)
    {
        if (boxCount <= 0) return null;
        if (key == Key.D0) return boxCount - 1;
        if (key is >= Key.D1 and <= Key.D9)
        {
            var k = key - Key.D1;
            return k < boxCount ? k : null;
        }
        return null;
    }
}

/// <summary>How a result reply is taken.</summary>
public enum TripleResultBranch
{
    /// <summary>102, or 103 with a win above 0: the win is shown and stored, the wallet refreshed.</summary>
    Won,
    /// <summary>103 without a win.</summary>
    Lost,
    /// <summary>101: nothing to settle.</summary>
    Nothing,
    /// <summary>Any other code: only the cancel.</summary>
    Other,
}

public static class TripleResults
{
    public static TripleResultBranch Branch(int code, decimal winAmount) => code switch
    {
        102 => TripleResultBranch.Won,
        103 when winAmount > 0 => TripleResultBranch.Won,
        103 => TripleResultBranch.Lost,
        101 => TripleResultBranch.Nothing,
        _ => TripleResultBranch.Other,
    };

    /// <summary>Whether the branch settles the round's total (101 to 103); any other code leaves it.</summary>
    public static bool ZeroesTotal(TripleResultBranch branch) => branch != TripleResultBranch.Other;
}

/// <summary>The bet list: one entry per bet number, a second chip adding to its amount.</summary>
public sealed class TripleBetList
{
    public readonly List<TripleBetData> Entries = new();

    public int Count => Entries.Count;

    /// <summary>The sum of the entries' amounts that read as whole numbers.</summary>
    public int Sum => Entries.Sum(e => TripleRules.PositiveAmount(e.BetAmount) ?? 0);

    public TripleBetData? Find(string number) => Entries.FirstOrDefault(e => e.BetNumber == number);

    public void Add(string gameId, string number, int amount)
    {
        if (Find(number) is { } entry)
        {
            var sum = (long)(TripleRules.PositiveAmount(entry.BetAmount) ?? 0) + amount;
            entry.BetAmount = Math.Min(sum, int.MaxValue).ToString(CultureInfo.InvariantCulture);
            return;
        }
        Entries.Add(new TripleBetData { GameID = gameId, BetNumber = number, BetAmount = amount.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>Removes the number's entry; gives its amount, or none when the number had no entry.</summary>
    public int? Remove(string number)
    {
        if (Find(number) is not { } entry) return null;
        Entries.Remove(entry);
        return TripleRules.PositiveAmount(entry.BetAmount) ?? 0;
    }

    public void Clear() => Entries.Clear();

    public List<TripleBetData> Copy() =>
        Entries.Select(e => new TripleBetData { GameID = e.GameID, BetNumber = e.BetNumber, BetAmount = e.BetAmount }).ToList();
}

/// <summary>One place_bet answer: the reply's code and message, or the transport's error when there was no reply.</summary>
public readonly record struct PlaceReply(int? Code, string? Message, string? TransportError = null)
{
    public static PlaceReply Failed(string? error) => new(null, null, error);
}

/// <summary>The placing loop's count: entries placed, failed and their amount, and the first failure's text.</summary>
public sealed class PlacingTally
{
    public int Placed { get; private set; }
    public int FailedCount { get; private set; }
    public int FailedAmount { get; private set; }
    public string? FirstError { get; private set; }
    public bool Stopped { get; private set; }

    /// <summary>Whether the entry is posted at all: a whole positive amount and a number.</summary>
    public static bool Postable(TripleBetData entry) =>
        TripleRules.PositiveAmount(entry.BetAmount) is not null && !string.IsNullOrEmpty(entry.BetNumber);

    /// <summary>Counts a reply; a 401 or 402 stops the loop.</summary>
    public void Record(TripleBetData entry, PlaceReply reply)
    {
        if (reply.Code == 200)
        {
            Placed++;
            return;
        }
        Fail(entry);
        FirstError ??= !string.IsNullOrEmpty(reply.Message) ? reply.Message
            : !string.IsNullOrEmpty(reply.TransportError) ? reply.TransportError
            : "Bet not placed";
        if (reply.Code is 401 or 402) Stopped = true;
    }

    /// <summary>An entry left unposted after a stop counts as failed when it could have been posted.</summary>
    public void CountUnposted(TripleBetData entry)
    {
        if (TripleRules.PositiveAmount(entry.BetAmount) is not null) Fail(entry);
    }

    void Fail(TripleBetData entry)
    {
        FailedCount++;
        FailedAmount = (int)Math.Min((long)FailedAmount + (TripleRules.PositiveAmount(entry.BetAmount) ?? 0), int.MaxValue);
    }

    /// <summary>The toast after the loop.</summary>
    public string Toast =>
        Placed == 0 ? FirstError ?? "Bet not placed"
        : FailedCount > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} bet(s) placed, {1} not placed: {2}", Placed, FailedCount, FirstError ?? "Bet not placed")
        : "Bet Placed";

    /// <summary>Runs the loop over <paramref name="entries"/> with <paramref name="post"/> answering each post.</summary>
    public static PlacingTally Run(IReadOnlyList<TripleBetData> entries, Func<TripleBetData, PlaceReply> post)
    {
        var tally = new PlacingTally();
        foreach (var entry in entries)
        {
            if (tally.Stopped)
            {
                tally.CountUnposted(entry);
                continue;
            }
            if (!Postable(entry)) continue;
            tally.Record(entry, post(entry));
        }
        return tally;
    }
}

/// <summary>
/// The gate that makes the first tap on a chart box zoom its chart instead of betting. Open (true) lets chart taps
/// bet; the zoom itself shows nothing.
/// </summary>
public sealed class ChartZoomGate
{
    public bool isSingleZoom, isDoubleZoom, IsFirstTimezoomAvoidBet;

    public void UpdateChartAnim(int chartIndex, bool multiDigitBets)
    {
        IsFirstTimezoomAvoidBet = true;
        if (!multiDigitBets) return;
        switch (chartIndex)
        {
            case 0:
                isSingleZoom = false;
                IsFirstTimezoomAvoidBet = false;
                break;
            case 1:
                isSingleZoom = true;
                if (isDoubleZoom)
                {
                    isDoubleZoom = false;
                    IsFirstTimezoomAvoidBet = false;
                }
                break;
            case 2:
                isDoubleZoom = true;
                if (isSingleZoom)
                {
                    isSingleZoom = false;
                    IsFirstTimezoomAvoidBet = false;
                }
                break;
            case 3:
                isDoubleZoom = false;
                IsFirstTimezoomAvoidBet = false;
                break;
        }
    }

    public void Close() => IsFirstTimezoomAvoidBet = false;
}
