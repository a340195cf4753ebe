using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;
using Vantora.Rummy;

namespace Vantora.Bench;

/// <summary>
/// The automatic hand arrangement on whole hands, as the auto-sort button of a fresh hand calls it: every card loose,
/// six groups free, the points tables' ace rule. Each iteration arranges the next hand of a fixed sample once, so
/// the iteration statistics are the spread over hands; slow hands are the point, so no outlier is dropped.
/// </summary>
[Config(typeof(ArrangeConfig))]
[MemoryDiagnoser]
public class ArrangeBenchmarks
{
    List<ArrangeSample.Hand> _hands = null!;
    int _next;
    ArrangeSample.Hand _hand = null!;

    [Params(13, 14)]
    public int HandSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _hands = ArrangeSample.Hands(HandSize);
        _next = 0;
    }

    [IterationSetup]
    public void NextHand()
    {
        _hand = _hands[_next];
        _next = (_next + 1) % _hands.Count;
    }

    [Benchmark]
    public List<RummyAutoArrange.Group> ArrangeOneHand() =>
        RummyAutoArrange.Arrange(_hand.Names, null, _hand.WildRank, 10, 6);
}

/// <summary>
/// One hand per iteration: every hand of the sample is measured once, after a warm-up pass over all of them.
/// </summary>
public sealed class ArrangeConfig : ManualConfig
{
    public ArrangeConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(ArrangeSample.WarmupHands)
            .WithIterationCount(ArrangeSample.Count)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(OutlierMode.DontRemove)
            // Applied over whatever job the command line picks, so "--job short" cannot shrink the sample to 3 hands.
            .AsMutator());
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), new WorstNodesColumn());
        HideColumns(StatisticColumn.Error, StatisticColumn.StdDev);
    }
}

/// <summary>A fixed sample of hands dealt from two decks with printed jokers, the same on every run.</summary>
public static class ArrangeSample
{
    public const int Count = 400;
    /// <summary>
    /// The warm-up goes through the whole sample three times, so the measured pass sees the search as a session's
    /// later presses run it (compiled to its final tier); after a shorter one the runtime was still recompiling the
    /// search's hot loops during the measured pass, and the slowest hands were the ones that ran the older code.
    /// </summary>
    public const int WarmupHands = 3 * Count;

    public sealed record Hand(string[] Names, int WildRank);

    static readonly string[] Suits = ["rp", "bl", "rs", "bp"];
    static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    public static List<Hand> Hands(int handSize)
    {
        var random = new Random(8000 + handSize);
        var hands = new List<Hand>(Count);
        for (var n = 0; n < Count; n++)
        {
            var deck = new List<string>();
            for (var copy = 0; copy < 2; copy++)
            {
                foreach (var suit in Suits)
                    foreach (var rank in Ranks) deck.Add(suit + rank);
                deck.Add("jkr1");
                deck.Add("jkr2");
            }
            var names = new string[handSize];
            for (var i = 0; i < handSize; i++)
            {
                var at = random.Next(deck.Count);
                names[i] = deck[at];
                deck.RemoveAt(at);
            }
            hands.Add(new Hand(names, random.Next(1, 14)));
        }
        return hands;
    }
}

/// <summary>A percentile of the per-hand times, which the built-in columns stop short of at 95.</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => $"{nameof(PercentileColumn)}.P{percentile}";
    public string ColumnName => $"P{percentile}";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => $"Percentile {percentile} of the per-hand times";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        if (statistics is null) return "-";
        return $"{statistics.Percentiles.Percentile(percentile) / 1000.0:N1} μs";
    }
}

/// <summary>Search nodes of the sample's most expensive hand; deterministic, so counted here rather than measured.</summary>
public sealed class WorstNodesColumn : IColumn
{
    public string Id => nameof(WorstNodesColumn);
    public string ColumnName => "Worst nodes";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Search nodes of the hand of the sample that needed most (budget {RummyAutoArrange.NodeBudget})";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (benchmarkCase.Parameters["HandSize"] is not int handSize) return "-";
        var worst = 0;
        foreach (var hand in ArrangeSample.Hands(handSize))
        {
            RummyAutoArrange.Arrange(hand.Names, null, hand.WildRank, 10, 6, out var nodes);
            worst = Math.Max(worst, nodes);
        }
        return worst.ToString("N0");
    }
}
