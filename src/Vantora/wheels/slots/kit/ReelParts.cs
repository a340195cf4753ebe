using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Rondel;

/// <summary>How many rows a wild can stand for: the count of wild variants of rows, by the rules of the full table.</summary>
public static class ComboCounter
{
    /// <summary>The rows a pay table grows to once wild variants are added.</summary>
    public static int FullRowsCount(IEnumerable<PayLine> table, int reels, int wild_id, Func<int, bool> allowsWild) =>
        PayLine.CreateFullPaytable(table, reels, true, wild_id, allowsWild).Count;
}

/// <summary>Choices of k items out of a list, in order, for combination counts.</summary>
public static class ComboCounterT
{
    public static IEnumerable<T[]> Choose<T>(IReadOnlyList<T> items, int k)
    {
        if (k < 0 || k > items.Count) yield break;
        var idx = Enumerable.Range(0, k).ToArray();
        while (true)
        {
            yield return idx.Select(i => items[i]).ToArray();
            var j = k - 1;
            while (j >= 0 && idx[j] == items.Count - k + j) j--;
            if (j < 0) yield break;
            idx[j]++;
            for (var m = j + 1; m < k; m++) idx[m] = idx[m - 1] + 1;
        }
    }

    /// <summary>n over k.</summary>
    public static long Count(int n, int k)
    {
        if (k < 0 || k > n) return 0;
        long r = 1;
        for (var i = 1; i <= k; i++) r = r * (n - k + i) / i;
        return r;
    }
}

/// <summary>What a three-row reel shows at one stop: bottom, middle and top.</summary>
public readonly record struct Triple(int Bottom, int Middle, int Top)
{
    public int this[int row] => row switch { 0 => Bottom, 1 => Middle, _ => Top };
    public int[] ToArray() => new[] { Bottom, Middle, Top };
}

/// <summary>One reel's tape and the triples it can stop on.</summary>
public sealed class ReelData
{
    public readonly List<int> symbOrder;
    public ReelData(IEnumerable<int> tape) => symbOrder = tape.ToList();

    public List<Triple> Triples()
    {
        var t = new List<Triple>();
        for (var p = 0; p < symbOrder.Count; p++)
        {
            var v = SlotGroupBehavior.ViewAt(symbOrder, p, 3);
            t.Add(new Triple(v[0], v[1], v[2]));
        }
        return t;
    }
}

/// <summary>
/// Payout calculations over the reels' stops: every combination of triples, or a random sample, each giving the
/// average pay per spin of the lines on the pay table.
/// </summary>
public sealed class WinDataCalc
{
    public readonly List<ReelData> reels;
    public readonly List<int[]> lines;
    public readonly List<PayLine> payTable;

    public WinDataCalc(IEnumerable<ReelData> reels, IEnumerable<int[]> lines, IEnumerable<PayLine> payTable)
    {
        this.reels = reels.ToList();
        this.lines = lines.ToList();
        this.payTable = payTable.ToList();
    }

    /// <summary>The pay of one stop of every reel, summed over the lines (rows: 0 = top).</summary>
    public long PayOf(IReadOnlyList<Triple> stop)
    {
        long total = 0;
        foreach (var line in lines)
        {
            var seen = line.Select((row, reel) => reel < stop.Count ? stop[reel][2 - row] : -1).ToArray();
            if (WinRules.FindWin(seen, payTable) is { } w) total += w.pay * WinRules.Mult(w.payMult);
        }
        return total;
    }

    /// <summary>Every combination of stops: total pay, combinations and average pay per spin.</summary>
    public (long pay, long combos, double average) Full()
    {
        var triples = reels.Select(r => r.Triples()).ToList();
        if (triples.Count == 0 || triples.Any(t => t.Count == 0)) return (0, 0, 0);
        var idx = new int[triples.Count];
        var stop = new Triple[triples.Count];
        long pay = 0, combos = 0;
        while (true)
        {
            for (var i = 0; i < idx.Length; i++) stop[i] = triples[i][idx[i]];
            pay += PayOf(stop);
            combos++;
            var k = idx.Length - 1;
            while (k >= 0 && ++idx[k] == triples[k].Count) idx[k--] = 0;
            if (k < 0) break;
        }
        return (pay, combos, (double)pay / combos);
    }

    /// <summary>A random sample of stops.</summary>
    public (long pay, long combos, double average) Sample(int count, RandomMT rng)
    {
        var triples = reels.Select(r => r.Triples()).ToList();
        if (triples.Count == 0 || triples.Any(t => t.Count == 0) || count <= 0) return (0, 0, 0);
        long pay = 0;
        var stop = new Triple[triples.Count];
        for (var n = 0; n < count; n++)
        {
            for (var i = 0; i < triples.Count; i++) stop[i] = triples[i][(int)(rng.NextUInt() % (uint)triples[i].Count)];
            pay += PayOf(stop);
        }
        return (pay, count, (double)pay / count);
    }
}

/// <summary>Steps that run at the same time; the completion runs when the last of them has finished.</summary>
public sealed class ParallelTween
{
    readonly List<Action<Action>> _steps = new();
    public bool IsComplete { get; private set; }

    public ParallelTween Add(Action<Action> step) { _steps.Add(step); return this; }

    public void Start(Action? completion)
    {
        IsComplete = false;
        var left = _steps.Count;
        if (left == 0) { IsComplete = true; completion?.Invoke(); return; }
        foreach (var s in _steps.ToList())
            s(() =>
            {
                if (--left != 0) return;
                IsComplete = true;
                completion?.Invoke();
            });
    }
}

/// <summary>Sequences run together; complete when all are.</summary>
public sealed class TweenSeqGruop
{
    public readonly List<TweenSeq> seqs = new();

    public void Start(Action? completion)
    {
        var p = new ParallelTween();
        foreach (var s in seqs) p.Add(next => { s.OnComplete(next); s.Start(); });
        p.Start(completion);
    }

    public void Break() { foreach (var s in seqs) s.Break(); }
}

/// <summary>A label counting from one whole number to another.</summary>
public static class TweenIntValue
{
    public static SimpleTweenObject Run(TextLabel label, int from, int to, float time, string format = "0") =>
        SimpleTween.Value(label.Object, from, to, time).SetOnUpdate(v =>
        {
            if (!label.IsDestroyed) label.Text = ((int)Math.Round(v)).ToString(format, CultureInfo.InvariantCulture);
        });
}

/// <summary>The same for amounts past the range of a float's exact whole numbers.</summary>
public static class TweenLongValue
{
    public static SimpleTweenObject Run(TextLabel label, long from, long to, float time, string format = "0")
    {
        var d = to - from;
        return SimpleTween.Value(label.Object, 0, 1, time).SetOnUpdate(t =>
        {
            if (!label.IsDestroyed) label.Text = (t >= 1 ? to : from + (long)(d * (double)t)).ToString(format, CultureInfo.InvariantCulture);
        });
    }
}

/// <summary>Short forms of the tweens the kit uses most.</summary>
public static class TweenExt
{
    public static SimpleTweenObject ScaleTo(this SceneObject o, float from, float to, float time) =>
        SimpleTween.Value(o, from, to, time).SetOnUpdate(v => { if (!o.IsDestroyed) o.Transform.LocalScale = new System.Numerics.Vector3(v, v, 1); });

    public static SimpleTweenObject FadeTo(this Renderer r, float from, float to, float time) =>
        SimpleTween.Value(r.Object, from, to, time).SetOnUpdate(a => { if (!r.IsDestroyed) r.Color = r.Color.WithAlpha(a); });
}

/// <summary>A call made after a time, cancelled with its owner.</summary>
public static class AnimCallBack
{
    public static SimpleTweenObject After(SceneObject owner, float seconds, Action call) =>
        SimpleTween.Value(owner, 0, 1, Math.Max(0.0001f, seconds)).AddCompleteCallBack(call);
}
