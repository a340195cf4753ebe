using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette3D;

public enum BetType { Straight = 0, Split = 1, Corner = 2, Street = 3, DoubleStreet = 4, Row = 5, Dozen = 6, Low = 7, High = 8, Even = 9, Odd = 10, Red = 11, Black = 12 }

/// <summary>The table's local balance: a display value only, never the player's wallet.</summary>
public static class BalanceManager
{
    public static decimal Balance = 1000m;
}

/// <summary>
/// One bet area of the cloth: its chip stack, the numbers it covers and its highlight. Bets placed here are the
/// table's local picture of what the server holds.
/// </summary>
public sealed class BetSpace : Component
{
    static BetSpace() => Runtime.RegisterStaticReset(() => { numLenght = 38; BetsEnabled = true; Placed = null; });

    public ChipStack? stack;
    public BetType betType;
    public int[] winningNumbers = [];
    public List<MeshRenderer> betSpaceRender = new();
    /// <summary>The highlight shown when a straight bet wins and when the number blinks.</summary>
    public MeshRenderer? mesh;
    public decimal lastBet;
    /// <summary>Bets on this area this round, 0 or 1: a second tap only adds to the label.</summary>
    public int betnum;
    public decimal total_bet;
    public PinnedLabel? text_for_bet;

    public static int numLenght = 38;
    public static bool BetsEnabled = true;

    /// <summary>Raised when a local chip is placed here (not for a second tap's addition).</summary>
    public static event Action<BetSpace>? Placed;

    protected override void Awake() => EnsureStack();

    /// <summary>The area's stack, made on first need (a scene builder places it before the area wakes).</summary>
    public ChipStack EnsureStack()
    {
        if (stack is not null) return stack;
        var o = new SceneObject("Stack", Object);
        stack = o.AddComponent<ChipStack>();
        stack.space = this;
        return stack;
    }

    protected override void Start()
    {
        stack?.Remember();
        ResultManager.Instance?.Register(this);
    }

    /// <summary>A tap the controller allowed: bets the selected chip while bets are on.</summary>
    public void ApplyBetFromManager()
    {
        if (!BetsEnabled) return;
        var v = ChipManager.selected?.value ?? 0m;
        if (RouletteManager.canbet)
        {
            BetsEnabled = true;
            Apply(v, one: false);
        }
    }

    public void ApplyPreviousBet(decimal v) => Apply(v, one: true);

    void Apply(decimal v, bool one)
    {
        if (betnum == 1)
        {
            total_bet += v;
            ShowTotal();
            return;
        }
        if (!BetsEnabled || v <= 0m) return;
        RouletteAudioManager.Play(RouletteAudioManager.ChipSound);
        BalanceManager.Balance -= v;
        ResultManager.totalBet += v;
        if (one) stack?.SetOneValue(v);
        else stack?.SetValue(v);
        total_bet += v;
        ShowTotal();
        lastBet = stack?.value ?? 0m;
        BetPool.Instance?.Add(this);
        SceneRoulette._Instance?.AfterLocalBet();
        SceneRoulette._Instance?.UpdateLocalPlayerText();
        betnum += 1;
        Placed?.Invoke(this);
        Tweens.DelayedCall(1f, () =>
        {
            if (IsDestroyed || !RouletteManager.destroychip) return;
            stack?.LastbetClear();
        }).SetTarget(this);
    }

    internal void ShowTotal()
    {
        if (text_for_bet is not null) text_for_bet.Text = total_bet > 0m ? total_bet.ToString("0.##", CultureInfo.InvariantCulture) : "";
    }

    /// <summary>Gives this area's stake back to the local balance and empties it (undo, a refused bet).</summary>
    public void RemoveBet()
    {
        var value = stack?.value ?? 0m;
        BalanceManager.Balance += value;
        ResultManager.totalBet -= value;
        stack?.SetValue(0m);
        betnum = 0;
        total_bet = 0m;
        lastBet = stack?.value ?? 0m;
        ShowTotal();
        SceneRoulette._Instance?.UpdateLocalPlayerText();
    }

    /// <summary>Settles this area for the winning pocket (00 as 37): the win, stake included, or 0.</summary>
    public decimal ResolveBet(int n)
    {
        total_bet = 0m;
        if (winningNumbers.Contains(n))
        {
            if (betType == BetType.Straight && mesh is not null) mesh.Enabled = true;
            var win = (stack?.value ?? 0m) * (numLenght / Math.Max(1, winningNumbers.Length));
            if (win > 0m) stack?.CollectChips();
            ShowTotal();
            return win;
        }
        stack?.Clear();
        return 0m;
    }
}

/// <summary>Seven neighbouring areas whose numbers follow from the lowest number of their block.</summary>
public sealed class SplitBetGroup : Component
{
    public BetSpace?[] spaces = new BetSpace?[7];
    public int number = 1;

    public static int[][] Covers(int n) =>
    [
        [n + 2, n + 5], [n + 1, n + 4], [n, n + 3], [n + 5, n + 4], [n + 4, n + 3], [n + 4, n + 5, n + 7, n + 8], [n + 3, n + 4, n + 6, n + 7],
    ];

    protected override void Awake() => Apply();

    public void Apply()
    {
        var covers = Covers(number);
        for (var i = 0; i < spaces.Length && i < covers.Length; i++)
            if (spaces[i] is { } s) s.winningNumbers = covers[i];
    }
}

/// <summary>The chips of one area, stacked upward from where the area lies.</summary>
public sealed class ChipStack : Component
{
    public static readonly decimal[] CHIP_VALUES = [1m, 5m, 10m, 50m, 100m, 500m];
    public static Vector3 CollectPosition = new(0f, 0f, -3f);
    public const float ChipStep = 0.01f;

    public Vector3 initialPosition;
    public decimal value;
    public List<SceneObject> chips = new();
    internal BetSpace? space;

    internal void Remember() => initialPosition = Transform.LocalPosition;

    public void SetValue(decimal v) => Set(v, one: false);

    /// <summary>A replayed bet: always the first chip's look, whatever the value.</summary>
    public void SetOneValue(decimal v) => Set(v, one: true);

    void Set(decimal v, bool one)
    {
        Clear();
        if (v <= 0m) return;
        value = v;
        var index = one ? 0 : Array.IndexOf(CHIP_VALUES, v);
        if (!ChipManager.IsBetSuccess) return;
        if (index < 0)
        {
            Log.Warning($"roulette: no chip shows the value {v}");
            return;
        }
        var chip = ChipManager.InstantiateChip(index, Object);
        chip.Transform.LocalPosition = new Vector3(0f, (chips.Count + 1) * ChipStep, 0f);
        chips.Add(chip);
        if (space is not null)
        {
            space.text_for_bet ??= Cloth.Instance?.MakeLabel(space);
            space.ShowTotal();
        }
    }

    public void Clear()
    {
        Tweens.Kill(Transform);
        Transform.LocalPosition = initialPosition;
        foreach (var chip in chips) SceneObject.Destroy(chip);
        chips.Clear();
        value = 0m;
        if (space is not null)
        {
            space.total_bet = 0m;
            space.ShowTotal();
        }
    }

    public void LastbetClear()
    {
        if (chips.Count > 0)
        {
            SceneObject.Destroy(chips[^1]);
            chips.RemoveAt(chips.Count - 1);
        }
        if (space is not null)
        {
            space.total_bet = 0m;
            space.ShowTotal();
        }
    }

    /// <summary>A winning stack flies to the collection point 1.5 s later, then empties.</summary>
    public void CollectChips()
    {
        Tweens.Kill(Transform);
        Tweens.Move(Transform, CollectPosition, 1f).SetDelay(1.5f).SetEase(Ease.InSine).OnComplete(Clear);
    }
}

/// <summary>One local bet, so it can be undone.</summary>
public sealed record BetFootprint(BetSpace betSpace, decimal value);

/// <summary>The areas bet on this round, the undo stack and the last round's areas.</summary>
public sealed class BetPool : Component
{
    static BetPool() => Runtime.RegisterStaticReset(() => { Instance = null; });

    public static BetPool? Instance;
    public readonly Stack<BetFootprint> _BetFootprints = new();
    public readonly List<BetSpace> _BetsList = new();
    public readonly List<BetSpace> _RebetList = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Add(BetSpace area)
    {
        _BetFootprints.Push(new BetFootprint(area, area.stack?.value ?? 0m));
        if (!_BetsList.Contains(area)) _BetsList.Add(area);
    }

    /// <summary>Every area bet on gives its stake back and empties.</summary>
    public void Clear()
    {
        foreach (var area in _BetsList)
        {
            var value = area.stack?.value ?? 0m;
            BalanceManager.Balance += value;
            ResultManager.totalBet -= value;
            area.stack?.Clear();
            area.lastBet = 0m;
            area.betnum = 0;
        }
        _BetsList.Clear();
        _BetFootprints.Clear();
        ResultManager.totalBet = 0m;
        SceneRoulette._Instance?.UpdateLocalPlayerText();
    }

    /// <summary>Takes the last local bet back; false with none.</summary>
    public bool Undo()
    {
        if (_BetFootprints.Count == 0) return false;
        var last = _BetFootprints.Pop();
        last.betSpace.RemoveBet();
        _BetsList.Remove(last.betSpace);
        return true;
    }

    /// <summary>Takes back the bet of one area (a refused bet), wherever it is in the undo stack.</summary>
    public void Undo(BetSpace area)
    {
        var kept = _BetFootprints.Where(f => f.betSpace != area).Reverse().ToList();
        _BetFootprints.Clear();
        foreach (var f in kept) _BetFootprints.Push(f);
        area.RemoveBet();
        _BetsList.Remove(area);
    }

    public void ResetStatus()
    {
        _RebetList.Clear();
        _RebetList.AddRange(_BetsList);
        _BetsList.Clear();
        _BetFootprints.Clear();
    }
}

/// <summary>Resolves the round locally for display and keeps the local total staked.</summary>
public sealed class ResultManager : Component
{
    static ResultManager() => Runtime.RegisterStaticReset(() => { Instance = null; totalBet = 0m; });

    public static ResultManager? Instance;
    public static decimal totalBet;
    public readonly List<BetSpace> betSpaces = new();
    public WinSequence? winSequience;

    /// <summary>The last local resolution: the pocket and the total win.</summary>
    public (int Number, decimal Win)? Last { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Register(BetSpace area)
    {
        if (!betSpaces.Contains(area)) betSpaces.Add(area);
    }

    public void SetResult(int n)
    {
        var win = 0m;
        foreach (var area in betSpaces) win += area.ResolveBet(n);
        BalanceManager.Balance += win;
        Last = (n, win);
        winSequience?.ShowResult(n, win);
        SceneRoulette._Instance?.UpdateLocalPlayerText();
        ChipManager.Instance?.EnableChips(true);
    }
}

