using BenchmarkDotNet.Attributes;
using Vantora.Wheels.Slots;

namespace Vantora.Bench;

/// <summary>
/// The server-paid slot's board work: one whole board construction per scene for a win of twice the bet (search,
/// plan, the tries until one is accepted, the fill), and the exhaustive row search that runs inside one frame,
/// at its node budget, for an amount the greedy pass cannot reach.
/// </summary>
[MemoryDiagnoser]
public class SlotBoardBenchmarks
{
    [Params("Slots3X5", "KorvSlot4x5", "ChineseSlot5x5", "JungleSlot3X4", "MagicSlot4x4")]
    public string Scene { get; set; } = "Slots3X5";

    SlotSceneConfig _config = null!;
    List<int[]> _lines = null!;
    decimal _perLine;
    int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _config = SlotSceneConfig.Named(Scene)!;
        _lines = SlotBoard.Lines(_config.MyBoardLayout);
        _perLine = 100m / _lines.Count;
    }

    [Benchmark]
    public int Construction()
    {
        var (rows, reels) = _config.Size;
        var random = new Random(_seed++);
        var search = new SlotCombinationCalculation { symbols = _config.PayTable };
        search.CombinationList(200, (double)_perLine);
        var builder = new SlotBoardBuilder(random, rows, reels, _config.Regular, _lines, _config.PayTable, _perLine);
        builder.Plan(search.bestSymbolCombo);
        return builder.Build(2.0, 200m, isFreeSpin: false);
    }

    /// <summary>
    /// An amount twice what nine of the largest line pays make: the greedy stops at nine rows below 95 %, and no list
    /// goes over the amount, so only the budget ends the search.
    /// </summary>
    [Benchmark]
    public int BudgetedSearch()
    {
        var search = new SlotCombinationCalculation { symbols = _config.PayTable };
        var top = _config.PayTable.Max(s => s.Multiplier);
        search.CombinationList(2.0 * 9 * top * (double)_perLine, (double)_perLine);
        if (!search.BudgetSpent) throw new InvalidOperationException("the search ended before its budget");
        return search.NodesVisited;
    }
}
