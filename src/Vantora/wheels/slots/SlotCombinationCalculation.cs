namespace Vantora.Wheels.Slots;

/// <summary>
/// Picks the pay-table rows whose line pays sum to an amount: a greedy pass in table order, then, unless the greedy
/// reaches 95 % of the amount, an exhaustive search over ordered lists of at most <see cref="maxLines"/> rows. The
/// exhaustive search runs inside one frame, so it stops after <see cref="NodeBudget"/> lists and keeps the best so far.
/// It computes in double: it only picks a plan, the board built from it is matched in exact hundredths.
/// </summary>
public sealed class SlotCombinationCalculation
{
    /// <summary>Room for the sum of a few divided pays to land a hair off an exact fit.</summary>
    const double FitSlack = 1e-9;

    public List<Symbol> symbols = new();
    public int maxLines = 9;
    public double targetWin = 200;
    public double betPerLine;
    public List<Symbol> bestSymbolCombo = new();
    public double bestTotalWin;
    public int bestCount = int.MaxValue;
    public mainLogic? slotLogic;

    /// <summary>Lists the exhaustive search may look at before it stops with its best so far.</summary>
    public int NodeBudget = 200_000;

    /// <summary>Lists the last exhaustive search looked at (0 when the greedy pass decided).</summary>
    public int NodesVisited { get; private set; }

    /// <summary>Whether the last search ran out of budget before it had looked at every list.</summary>
    public bool BudgetSpent { get; private set; }

    /// <summary>Runs the search and returns the run lengths of the chosen rows, in order.</summary>
    public List<int> CombinationList(double amount) =>
        CombinationList(amount, slotLogic is { } logic ? (double)logic.currentBetPerLine : betPerLine);

    public List<int> CombinationList(double amount, double perLine)
    {
        targetWin = amount;
        betPerLine = perLine;
        bestSymbolCombo = new List<Symbol>();
        bestTotalWin = 0;
        bestCount = int.MaxValue;
        NodesVisited = 0;
        BudgetSpent = false;
        var greedy = GetGreedySymbolCombo(targetWin, betPerLine);
        var greedyValue = Sum(greedy) * betPerLine;
        if (greedyValue >= 0.95 * targetWin - FitSlack)
        {
            bestSymbolCombo = greedy;
            bestTotalWin = greedyValue;
            bestCount = greedy.Count;
        }
        else
        {
            FindBestSymbolCombo(new List<Symbol>(), 0);
        }
        return bestSymbolCombo.Select(s => s.Combination).ToList();
    }

    /// <summary>The symbol codes of the chosen rows, in the same order.</summary>
    public List<int> winningSymbolList() => bestSymbolCombo.Select(s => s.ImageIndex).ToList();

    public List<Symbol> CombinationSymbols(double amount)
    {
        CombinationList(amount);
        return bestSymbolCombo;
    }

    public List<Symbol> GetGreedySymbolCombo(double target, double perLine)
    {
        var list = new List<Symbol>();
        var sum = 0.0;
        while (list.Count < maxLines && sum < target - FitSlack)
        {
            Symbol? fit = null;
            foreach (var row in symbols)
                if (sum + row.Multiplier * perLine <= target + FitSlack)
                {
                    fit = row;
                    break;
                }
            if (fit is null) break;
            list.Add(fit);
            sum += fit.Multiplier * perLine;
        }
        return list;
    }

    public void FindBestSymbolCombo(List<Symbol> currentCombo, int currentSum)
    {
        if (NodesVisited >= NodeBudget)
        {
            BudgetSpent = true;
            return;
        }
        NodesVisited++;
        if (currentCombo.Count > maxLines) return;
        var value = betPerLine * currentSum;
        if (value > targetWin + FitSlack) return;
        var distance = Math.Abs(value - targetWin);
        var bestDistance = Math.Abs(bestTotalWin - targetWin);
        if (distance < bestDistance || (NearlyEqual(distance, bestDistance) && currentCombo.Count < bestCount))
        {
            bestSymbolCombo = new List<Symbol>(currentCombo);
            bestTotalWin = value;
            bestCount = currentCombo.Count;
        }
        foreach (var row in symbols)
        {
            currentCombo.Add(row);
            FindBestSymbolCombo(currentCombo, currentSum + row.Multiplier);
            currentCombo.RemoveAt(currentCombo.Count - 1);
            if (BudgetSpent) return;
        }
    }

    /// <summary>The tie rule: distances within a millionth of the larger one (or a few of the smallest floats) are equal.</summary>
    public static bool NearlyEqual(double a, double b) =>
        Math.Abs(a - b) < Math.Max(1e-6 * Math.Max(a, b), 8 * (double)float.Epsilon);

    public static int Sum(IEnumerable<Symbol> rows) => rows.Sum(r => r.Multiplier);
}
