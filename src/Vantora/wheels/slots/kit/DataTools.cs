/*
 * Turns pay tables and reel tapes into JSON and back, and estimates what the machine pays from
 * them. The reel and controller parts hand their text to KitJson and replace their own data only
 * when it yields something usable. The reports read the current tapes and the expanded table
 * payTableFull, so tapes and table are set first and the figures asked for afterwards. The payout
 * runs build a new calculator each time, while WinController keeps running totals that its caller
 * resets and feeds stop by stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine.Diagnostics;

namespace Rondel;

/// <summary>The pay table and tapes as JSON text, the form the data tools read and write.</summary>
public static class KitJson
{
    public static string PayTable(IEnumerable<PayLine> rows)
    {
        var array = new JsonArray();
        foreach (var r in rows)
            array.Add(new JsonObject
            {
                ["line"] = new JsonArray(r.line.Select(v => (JsonNode)v).ToArray()),
                ["pay"] = r.pay, ["freeSpins"] = r.freeSpins, ["payMult"] = r.payMult, ["freeSpinsMult"] = r.freeSpinsMult,
                ["useWildInFirstPosition"] = r.useWildInFirstPosition,
            });
        return array.ToJsonString();
    }

    /// <summary>Rows read from JSON; a malformed text or row is left out, never thrown.</summary>
    public static List<PayLine> ReadPayTable(string? json)
    {
        var rows = new List<PayLine>();
        if (string.IsNullOrWhiteSpace(json)) return rows;
        try
        {
            // The whole text is parsed before a row is looked at, so a syntax error anywhere gives
            // an empty list, not the rows ahead of it. A valid text whose root is not an array
            // gives the same.
            if (JsonNode.Parse(json) is not JsonArray array) return rows;
            foreach (var n in array)
            {
                if (n is not JsonObject o || o["line"] is not JsonArray line) continue;
                // A cell that is no integer becomes int.MinValue, which the next check refuses
                // together with anything below -1. So [3,"x",-1] drops its row, while [3,-1,-1] is
                // kept.
                var cells = line.Select(c => c is JsonValue v && v.TryGetValue<int>(out var i) ? i : int.MinValue).ToArray();
                if (cells.Any(c => c < -1) || cells.Length > PayLine.maxLength) continue;
                // A missing pay or free spin count reads as 0, a missing multiplier as 1.
                rows.Add(new PayLine(cells, Int(o, "pay"), Int(o, "freeSpins"), Int(o, "payMult", 1), Int(o, "freeSpinsMult", 1))
                {
                    useWildInFirstPosition = o["useWildInFirstPosition"] is JsonValue b && b.TryGetValue<bool>(out var w) && w,
                });
            }
        }
        catch (JsonException) { }
        return rows;
    }

    /// <summary>
    /// The fallback stands in for a missing key, a null, a text or a fraction such as 2.5.
    /// </summary>
    static int Int(JsonObject o, string key, int fallback = 0) => o[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public static string Tape(IEnumerable<int> tape) => new JsonArray(tape.Select(v => (JsonNode)v).ToArray()).ToJsonString();

    /// <summary>
    /// All or nothing, unlike the pay table: one bad or negative entry refuses the tape, since
    /// leaving it out would shift the entries after it. [3,-1,4] gives null, not [3,4]; [] gives an
    /// empty list, which callers must tell from null.
    /// </summary>
    public static List<int>? ReadTape(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            if (JsonNode.Parse(json) is not JsonArray a) return null;
            var tape = new List<int>();
            foreach (var n in a)
            {
                if (n is not JsonValue v || !v.TryGetValue<int>(out var i) || i < 0) return null;
                tape.Add(i);
            }
            return tape;
        }
        catch (JsonException) { return null; }
    }
}

public partial class SlotGroupBehavior
{
    /// <summary>Each symbol's hit chance on this reel, for symbols 0 to count - 1.</summary>
    public double[] GetReelSymbHitPropabilities(int symbols) =>
        Enumerable.Range(0, symbols).Select(s => GetReelSymbHitPropability(symbOrder, s)).ToArray();

    /// <summary>
    /// Built from the tape at each call, so a tape set in between shows in the next result.
    /// </summary>
    public List<Triple> CreateTriples() => new ReelData(symbOrder).Triples();

    public Triple GetRandomTriple(RandomMT rng)
    {
        var t = CreateTriples();
        // An empty list is answered with -1 in each place, before the generator is asked for an
        // index.
        return t.Count == 0 ? new Triple(-1, -1, -1) : t[rng.Next(t.Count)];
    }

    public string OrderToJsonString() => KitJson.Tape(symbOrder);

    /// <summary>Takes the tape from JSON; a malformed text leaves the tape as it was.</summary>
    public bool SetOrderFromJson(string? json)
    {
        // An empty array parses but is refused too, so a reel can't lose its tape this way.
        if (KitJson.ReadTape(json) is not { Count: > 0 } tape) return false;
        symbOrder = tape;
        return true;
    }
}

public partial class SlotController
{
    /// <summary>Hit chances per reel and symbol, logged as a table with each reel's sum.</summary>
    public string CreatePropabilityTable(int symbols)
    {
        var sb = new StringBuilder("Symbol hit probabilities per reel\n");
        for (var g = 0; g < slotGroupsBeh.Length; g++)
        {
            var p = slotGroupsBeh[g].GetReelSymbHitPropabilities(symbols);
            sb.Append("reel ").Append(g + 1).Append(": ")
              .Append(string.Join(" ", p.Select(v => v.ToString("0.####", CultureInfo.InvariantCulture))))
              .Append(" sum ").Append(p.Sum().ToString("0.####", CultureInfo.InvariantCulture)).Append('\n');
        }
        var text = sb.ToString();
        Log.Info(text);
        return text;
    }

    /// <summary>Each row's probability and payout share, with the sums with and without free spins, logged.</summary>
    public (double probabilitySum, double payoutSum, double payoutWithoutFree) CreatePayTable()
    {
        var tapes = slotGroupsBeh.Select(r => (IReadOnlyList<int>)r.symbOrder).ToList();
        var sb = new StringBuilder("Pay table probabilities\n");
        double pSum = 0, paySum = 0, payNoFree = 0;
        foreach (var row in payTableFull)
        {
            var p = row.GetProbability(tapes);
            // The share is already in percent and is printed unscaled, while p is a fraction of 1.
            var share = row.GetPayOutProb(tapes);
            pSum += p;
            paySum += share;
            // Rows that give free spins count in the full payout only: shares of 40 without them
            // and 5 with them sum to 45 and 40.
            if (row.freeSpins == 0) payNoFree += share;
            sb.Append(string.Join(",", row.line)).Append(" p=").Append(p.ToString("0.######", CultureInfo.InvariantCulture))
              .Append(" share=").Append(share.ToString("0.####", CultureInfo.InvariantCulture)).Append("%\n");
        }
        sb.Append("sum p=").Append(pSum.ToString("0.######", CultureInfo.InvariantCulture))
          .Append(" payout=").Append(paySum.ToString("0.####", CultureInfo.InvariantCulture))
          .Append("% without free spins=").Append(payNoFree.ToString("0.####", CultureInfo.InvariantCulture)).Append('%');
        Log.Info(sb.ToString());
        return (pSum, paySum, payNoFree);
    }

    public List<List<Triple>> CreatTripleCombos() => slotGroupsBeh.Select(r => r.CreateTriples()).ToList();

    /// <summary>
    /// With no lines set, every combination of three rows per reel is played, 27 lines on three
    /// reels. AllPossibleLines counts rows from 1 and the calculator gets them from 0, so 1,3,2
    /// becomes 0,2,1.
    /// </summary>
    WinDataCalc Calc() => new(slotGroupsBeh.Select(r => new ReelData(r.symbOrder)), lines.Count > 0 ? lines : WinRules.AllPossibleLines(slotGroupsBeh.Select(_ => 3).ToList()).Select(l => l.Select(r => r - 1).ToArray()), payTableFull);

    /// <summary>The payout of one stop of every reel.</summary>
    public long TestWin(IReadOnlyList<Triple> stop) => Calc().PayOf(stop);

    /// <summary>The full payout calculation over every combination of stops, logged with its time.</summary>
    public (long pay, long combos, double average) CalcWin() => Measure("Full payout", () => Calc().Full());

    /// <summary>The payout of a random sample of stops, logged with its time.</summary>
    public (long pay, long combos, double average) CalcWin(int samples, uint seed = 5489) => Measure("Sampled payout", () => Calc().Sample(samples, new RandomMT(seed)));

    public static T Measure<T>(string what, Func<T> run)
    {
        var watch = Stopwatch.StartNew();
        var result = run();
        // The time is read after the run has returned; a run that throws logs nothing and its
        // exception goes on to the caller.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} in {2} ms", what, result, watch.ElapsedMilliseconds));
        return result;
    }

    /// <summary>
    /// Writes the table as set, not the expanded one, because SetPayTableFromJson expands it again
    /// on the way in.
    /// </summary>
    public string PaytableToJsonString() => KitJson.PayTable(payTable);

    public bool SetPayTableFromJson(string? json)
    {
        var rows = KitJson.ReadPayTable(json);
        // Only a text with no usable row is refused. If some rows are malformed, the remaining
        // ones still replace the whole table.
        if (rows.Count == 0) return false;
        payTable = rows;
        // The expanded table is derived from payTable, so it is made again after each change and
        // then handed to the win controller, which would otherwise go on using the old list.
        payTableFull = PayLine.CreateFullPaytable(payTable, slotGroupsBeh.Length, useWild, wild_id, allowsWild);
        if (winController is not null) winController.payTable = payTableFull;
        return true;
    }

    /// <summary>Makes the lines controller's lines again (all combinations, when it is set to).</summary>
    public void RebuildLines()
    {
        if (linesController is { createAllPossibleLines: true } lc) lc.CreateAllLines();
    }
}

public sealed partial class WinController
{
    /// <summary>
    /// Totals since the last InitCalc; call that before a new series, or the average mixes both.
    /// </summary>
    public long calcPay, calcCombos;

    public void InitCalc() { calcPay = 0; calcCombos = 0; }

    /// <summary>Adds one stop's pay to the running totals.</summary>
    public void SearchWinCalc(WinDataCalc calc, IReadOnlyList<Triple> stop)
    {
        calcPay += calc.PayOf(stop);
        calcCombos++;
    }

    /// <summary>
    /// The cast comes before the division to keep the fraction: 7 coins over 2 stops give 3.5, not
    /// 3. Before the first stop the average is 0.
    /// </summary>
    public double CalcAverage => calcCombos == 0 ? 0 : (double)calcPay / calcCombos;
}
