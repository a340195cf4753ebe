using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Rondel;

/// <summary>The kit's stop positions: one per reel, all 0, so whoever writes the tapes decides what the reels show.</summary>
public sealed class RNG
{
    public int[] randSymb;
    public int rngType;
    public RNG(int reels) => randSymb = new int[reels];
}

/// <summary>The spin cycle: reels turn, stop at their tape position 0, then the lines are searched and coins counted.</summary>
public partial class SlotController
{
    public static SlotController? CurrentSlot;
    static SlotController() => Runtime.RegisterStaticReset(() => CurrentSlot = null);

    public SlotControls? controls;
    public SlotGroupBehavior[] slotGroupsBeh = Array.Empty<SlotGroupBehavior>();
    public int slotTilesCount = 30;
    public float inRotTime = 0.3f, inRotAngle = 7f;
    public float mainRotateTime = 5f, mainRotateTimeRandomize = 10f;
    public float outRotTime = 0.3f, outRotAngle = 7f;
    public List<PayLine> payTable = new();
    public List<PayLine> payTableFull = new();
    public int wild_id = -1;
    public bool useWild, useWildInFirstPosition;
    public Func<int, bool> allowsWild = _ => true;
    /// <summary>The lines the machine reads, the row (0 = top) on each reel.</summary>
    public List<int[]> lines = new();
    public RNG? rng;
    public int spinCount;
    public bool slotsRunned;
    public readonly List<(int line, WinData win)> lineWins = new();
    public int lastWinCoins;

    public event Action? SpinPressEvent, StartSpinEvent, EndSpinEvent, BeginWinCalcEvent, EndWinCalcEvent;

    readonly Random _random = new();

    protected override void Start()
    {
        payTableFull = PayLine.CreateFullPaytable(payTable, slotGroupsBeh.Length, useWild, wild_id, allowsWild);
        rng = new RNG(slotGroupsBeh.Length);
        CurrentSlot = this;
    }

    internal void RaiseSpinPress() => SpinPressEvent?.Invoke();

    public void RunSlots()
    {
        if (slotsRunned) return;
        lineWins.Clear();
        StartRoutine(SpinCycle());
    }

    IEnumerator SpinCycle()
    {
        StartSpinEvent?.Invoke();
        slotsRunned = true;
        spinCount++;
        Log.Info("Spins count from game start: " + spinCount);
        SlotPlayer.Instance?.SetWinCoinsCount(0);
        controls?.SetInputActivity(false);
        var stops = rng?.randSymb ?? new int[slotGroupsBeh.Length];
        var running = slotGroupsBeh.Length;
        for (var i = 0; i < slotGroupsBeh.Length; i++)
        {
            var reel = slotGroupsBeh[i];
            var spread = mainRotateTime * mainRotateTimeRandomize / 100.0;
            var main = mainRotateTime + (_random.NextDouble() * 2 - 1) * spread + reel.addRotateTime;
            reel.NextRotateCylinderEase(inRotTime, inRotAngle, main, outRotTime, outRotAngle, i < stops.Length ? stops[i] : 0, () => running--);
        }
        while (running > 0) yield return Wait.Seconds(0.2f);
        EndSpinEvent?.Invoke();
        BeginWinCalcEvent?.Invoke();
        SearchWins();
        var coins = WinRules.GetWinCoins(lineWins.Select(w => w.win), null) * WinRules.GetPayMultiplier(lineWins.Select(w => w.win), null) * (controls?.LineBet ?? 1);
        lastWinCoins = coins;
        if (coins > 0) SlotPlayer.Instance?.AddWinCoins(coins);
        EndWinCalcEvent?.Invoke();
        slotsRunned = false;
        controls?.SetInputActivity(true);
    }

    /// <summary>What each reel shows, [row][reel] with row 0 on top.</summary>
    public int[][] Grid()
    {
        var rows = slotGroupsBeh.Length == 0 ? 0 : slotGroupsBeh[0].windowSize;
        var grid = new int[rows][];
        for (var r = 0; r < rows; r++) grid[r] = new int[slotGroupsBeh.Length];
        for (var g = 0; g < slotGroupsBeh.Length; g++)
        {
            var view = slotGroupsBeh[g].Visible();
            for (var r = 0; r < rows; r++) grid[rows - 1 - r][g] = view[r];
        }
        return grid;
    }

    void SearchWins()
    {
        var grid = Grid();
        for (var l = 0; l < lines.Count; l++)
        {
            var seen = lines[l].Select((row, reel) => row < grid.Length ? grid[row][reel] : -1).ToArray();
            if (WinRules.FindWin(seen, payTableFull) is { } win) lineWins.Add((l + 1, win));
        }
    }
}

/// <summary>The machine's counters and buttons: the line bet stepped by 5 within its range, and the spin.</summary>
public sealed class SlotControls : Component
{
    public SlotController? slot;
    public int defLineBet = 20;
    public int minLineBet = 5;
    public int maxLineBet = 100;
    public int lineBetStep = 5;
    public Button? spinButton, lineBetPlusButton, lineBetMinusButton;
    public int LineBet { get; private set; } = 20;
    public int SelectedLinesCount { get; private set; } = 1;
    public event Action<int>? ChangeLineBetEvent;

    protected override void Awake() => LineBet = Math.Clamp(defLineBet, minLineBet, maxLineBet);

    public void Spin_Click()
    {
        slot?.RaiseSpinPress();
        slot?.RunSlots();
    }

    public void SetLineBet(int value)
    {
        var v = Math.Clamp(value, minLineBet, maxLineBet);
        if (v == LineBet) return;
        LineBet = v;
        ChangeLineBetEvent?.Invoke(v);
    }

    public void LineBetPlus_Click() => SetLineBet(LineBet + lineBetStep);
    public void LineBetMinus_Click() => SetLineBet(LineBet - lineBetStep);
    public void MaxBet_Click() => SetLineBet(maxLineBet);

    public void SetSelectedLinesCount(int count, int linesCount) => SelectedLinesCount = WinRules.ClampSelected(count, linesCount);

    public void SetInputActivity(bool on)
    {
        foreach (var b in new[] { lineBetPlusButton, lineBetMinusButton })
            if (b is { IsDestroyed: false }) b.Interactable = on;
    }
}

/// <summary>
/// The player's kit coins: read from the stored wallet once, then the kit's own count. Only the kit's key is written,
/// never the wallet, which is the server's.
/// </summary>
public partial class SlotPlayer
{
    public static SlotPlayer? Instance;
    static SlotPlayer() => Runtime.RegisterStaticReset(() => Instance = null);

    public bool saveData;
    public int defCoinsCount = 500;
    public int Coins { get; private set; }
    public int WinCoins { get; private set; }
    public event Action<int>? ChangeCoinsEvent, ChangeWinCoinsEvent;

    protected override void Awake()
    {
        Instance = this;
        defCoinsCount = RoundCoins(Preferences.GetString("wallet", "0"));
        Coins = saveData ? RoundCoins(Preferences.GetString("wexa_slot_coins", defCoinsCount.ToString(CultureInfo.InvariantCulture))) : defCoinsCount;
    }

    public void SetCoinsCount(int count, bool raise = true)
    {
        count = Math.Max(0, count);
        if (count == Coins) return;
        Coins = count;
        if (saveData)
        {
            Preferences.SetString("wexa_slot_coins", count.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
        if (raise) ChangeCoinsEvent?.Invoke(count);
    }

    public void AddCoins(int n) => SetCoinsCount(Coins + n);
    public void SetWinCoinsCount(int n) { WinCoins = Math.Max(0, n); ChangeWinCoinsEvent?.Invoke(WinCoins); }
    public void AddWinCoins(int n) => SetWinCoinsCount(WinCoins + n);
}
