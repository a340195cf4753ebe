using BenchmarkDotNet.Attributes;
using Vantora.Rummy.Rules;

namespace Vantora.Bench;

/// <summary>
/// One meld summary of a 13-card hand in six groups, as the table runs after every move: every group through the
/// sequence test, the others through the set test, labels, counts and the declare rule. Two hands: a declarable one
/// (two runs, one with a joker, and two sets) and one as dealt, spread over the groups by suit.
/// </summary>
[MemoryDiagnoser]
public class MeldCheckBenchmarks
{
    [Params("points", "deals", "tournament")]
    public string Variant { get; set; } = "points";

    MeldCheck _check = null!;
    List<List<MeldCard>> _declarable = null!;
    List<List<MeldCard>> _dealt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _check = new MeldCheck(MeldVariant.FromName(Variant)!) { WildRank = 9, WildIndicator = "bp9" };
        _declarable = Hand(["rpa", "rp2", "rp3"], ["bl6", "bl7", "rs9", "bl9"], ["rs5", "bp5", "bl5"], ["rpk", "blk", "bpk"]);
        _dealt = Hand(["rp3", "rp7", "rpq"], ["bl2", "bl5", "blj"], ["rs4", "rs9", "rsk"], ["bpa", "bp6", "bp8"], ["jkr1"]);
        // The table renames wild cards and printed jokers every frame, so the measured summaries see them renamed.
        foreach (var group in _declarable.Concat(_dealt)) _check.MarkJokers(group);
        if (!_check.CheckAfterEveryMove(_declarable).isvaliddeclare()) throw new InvalidOperationException("the declarable hand does not declare");
    }

    static List<List<MeldCard>> Hand(params string[][] groups)
    {
        var hand = groups.Select(g => g.Select(c => new MeldCard(c)).ToList()).ToList();
        while (hand.Count < 6) hand.Add([]);
        return hand;
    }

    [Benchmark(Baseline = true)]
    public bool DeclarableHand() => _check.CheckAfterEveryMove(_declarable).isvaliddeclare();

    [Benchmark]
    public bool DealtHand() => _check.CheckAfterEveryMove(_dealt).isvaliddeclare();
}
