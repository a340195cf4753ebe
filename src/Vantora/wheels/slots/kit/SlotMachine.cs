/*
 * Drives a slot machine from a press of the spin button to the coins and level progress it earns.
 * A press reaches RunSlots through the controls, which starts one SpinCycle routine; that routine
 * turns the reels, waits until they have all reported back, searches the wins and pays them to
 * SlotPlayer.Instance. SlotControls holds the bet, line, auto spin, free spin and jackpot counts
 * that the cycle reads and changes, and reports changes through events. The cycle decides at its
 * own end whether to start the next spin, so auto and free spins are a chain of cycles. Start must
 * have run before the first spin, because it expands the pay table and hands the settings to the
 * win controller.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Rondel;

/// <summary>The kit's stop positions: one per reel, all 0, so whoever writes the tapes decides what the reels show.</summary>
public sealed class RNG
{
    /// <summary>
    /// Read afresh at each spin, indexed by reel. A reel beyond the end of the array stops at 0.
    /// </summary>
    public int[] randSymb;
    public int rngType;
    public readonly List<List<int>> reelsData = new();
    public RNG(int reels) => randSymb = new int[reels];
}

/// <summary>The spin cycle: reels turn, stop at their tape position 0, then wins are searched, counted and shown.</summary>
public partial class SlotController
{
    /// <summary>
    /// Set in Start, so with several machines the one started last is found here.
    /// </summary>
    public static SlotController? CurrentSlot;
    static SlotController() => Runtime.RegisterStaticReset(() => CurrentSlot = null);

    public SlotControls? controls;
    public WinController? winController;
    public LinesController? linesController;
    public HoldFeature? holdFeature;
    public AudioClip? spinSound, looseSound, winCoinsSound, winFreeSpinSound;
    public SlotGroupBehavior[] slotGroupsBeh = Array.Empty<SlotGroupBehavior>();
    public int slotTilesCount = 30;
    public float inRotTime = 0.3f, inRotAngle = 7f;
    public float mainRotateTime = 5f, mainRotateTimeRandomize = 10f;
    public float outRotTime = 0.3f, outRotAngle = 7f;
    public List<PayLine> payTable = new();
    public List<PayLine> payTableFull = new();
    public List<ScatterPay> scatterPayTable = new();
    public int scatter_id = -1;
    public int wild_id = -1;
    public bool useWild, useScatter, useWildInFirstPosition;
    public Func<int, bool> allowsWild = _ => true;
    public WinLineFlashing winLineFlashing = WinLineFlashing.Sequenced;
    public bool winSymbolParticles = true;
    public bool useLineBetMultiplier = true, useLineBetFreeSpinMultiplier = true;
    /// <summary>The big-win message: shown for 3 s with the coins.</summary>
    public SceneObject? bigWinMessage;
    public TextLabel? bigWinText;
    public int jp_symbol_id = -1;
    public bool useMiniJacPot = true, useMaxiJacPot = true, useMegaJacPot = true;
    public int miniJackPotCount = 7, maxiJackPotCount = 9, megaJackPotCount = 10;
    public JackPotIncType jackPotIncType = JackPotIncType.Const;
    public int jackPotIncValue = 1;
    public float loseSpinLevelProgress = 0.5f, winSpinLevelProgress = 2f;
    /// <summary>The lines the machine reads when it has no lines controller, the row (0 = top) on each reel.</summary>
    public List<int[]> lines = new();
    /// <summary>
    /// Null until Start has run; the cycle then falls back to zero stops.
    /// </summary>
    public RNG? rng;
    public int spinCount;
    /// <summary>
    /// slotsRunned bars a second spin until the result is counted. playFreeSpins is decided at the
    /// end of one spin and applies to the next, while isFreeSpin tells whether the current spin
    /// used up a free one. Example: a win of 5 free spins with automatic play sets playFreeSpins,
    /// and the next cycle sets isFreeSpin and lowers the count to 4.
    /// </summary>
    public bool slotsRunned, playFreeSpins, isFreeSpin;
    public JackPotType jackPotType;
    public int jackPotWinCoins;
    public readonly List<(int line, WinData win)> lineWins = new();
    /// <summary>
    /// Line and scatter coins of the last spin, 0 after a loss. A jackpot is not included; it is
    /// kept in jackPotWinCoins.
    /// </summary>
    public int lastWinCoins;
    /// <summary>Any pop-up of the scene that the cycle waits for.</summary>
    public Func<bool> anyPopUpOpen = () => false;
    float _waitLong = 1.0f, _waitMid = 0.2f, _waitShort = 0.1f;
    /// <summary>
    /// The routine of the latest spin, kept so that RunSlots can stop it while it is still showing
    /// wins.
    /// </summary>
    Routine? _cycle;

    public event Action? SpinPressEvent, StartSpinEvent, EndSpinEvent, BeginWinCalcEvent, EndWinCalcEvent, StartFreeGamesEvent, EndFreeGamesEvent;

    readonly Random _random = new();

    protected override void Start()
    {
        (_waitLong, _waitMid, _waitShort) = (1.0f, 0.2f, 0.1f);
        // Has to come before the win controller is set up, which receives this expanded table and
        // not payTable.
        payTableFull = PayLine.CreateFullPaytable(payTable, slotGroupsBeh.Length, useWild, wild_id, allowsWild);
        if (winController is not null)
        {
            // The settings are copied once, here. Assigning a new value to one of these fields on
            // the slot after Start does not reach the win controller.
            winController.slot = this;
            winController.payTable = payTableFull;
            winController.scatterPayTable = scatterPayTable;
            winController.scatter_id = scatter_id;
            winController.useScatter = useScatter;
            winController.jp_symb_id = jp_symbol_id;
            winController.winLineFlashing = winLineFlashing;
            winController.jackPotCounts = new JackPotCounts(useMiniJacPot, miniJackPotCount, useMaxiJacPot, maxiJackPotCount, useMegaJacPot, megaJackPotCount);
        }
        rng = new RNG(slotGroupsBeh.Length);
        SetInputActivity(true);
        CurrentSlot = this;
    }

    internal void RaiseSpinPress() => SpinPressEvent?.Invoke();

    /// <summary>
    /// The lines controller has its own switch, so both are told; either may be missing.
    /// </summary>
    public void SetInputActivity(bool on)
    {
        controls?.SetControlActivity(on);
        linesController?.SetControlActivity(on);
    }

    /// <summary>
    /// Starts a spin, or does nothing while one is being played. It may be called while the last
    /// wins are still flashing, since slotsRunned is already false by then, so what is left of that
    /// display is cleared first.
    /// </summary>
    public void RunSlots()
    {
        if (slotsRunned) return;
        winController?.WinShowCancel();
        winController?.ResetLineWinning();
        controls?.JPWinCancel();
        lineWins.Clear();
        // The old cycle may still be waiting for its win display. Left alive, it could go on to
        // its end and start another spin on top of this one.
        if (_cycle is not null) StopRoutine(_cycle);
        _cycle = StartRoutine(SpinCycle());
    }

    /// <summary>
    /// Polls every 0.1 s until neither a scene pop-up nor the jackpot pop-up is open, and ends
    /// without waiting when none is. The cycle yields it wherever a pop-up may have to be closed
    /// first.
    /// </summary>
    IEnumerator WhilePopUps()
    {
        while (anyPopUpOpen() || (controls?.JackPotShown ?? false)) yield return Wait.Seconds(_waitShort);
    }

    /// <summary>
    /// Plays one whole spin. The order matters: counters are reset and a free spin is used up
    /// before the reels turn, wins are searched after the last reel stops, and input returns once
    /// the payout is done.
    /// </summary>
    IEnumerator SpinCycle()
    {
        StartSpinEvent?.Invoke();
        jackPotType = JackPotType.None;
        jackPotWinCoins = 0;
        slotsRunned = true;
        // Both conditions are needed: free spins that are left but not set to play stay untouched.
        // A free spin is taken off here, so later reads of FreeSpins give what remains after this
        // spin, and it does not count as an auto spin.
        isFreeSpin = controls is { FreeSpins: > 0 } && playFreeSpins;
        if (isFreeSpin) controls!.ApllyFreeSpin();
        else if (controls is { Auto: true }) controls.IncAutoSpinsCounter();
        spinCount++;
        Log.Info("Spins count from game start: " + spinCount);
        var player = SlotPlayer.Instance;
        // Clears the win of the previous spin, so that the jackpot and the line coins can be added
        // up from zero below.
        player?.SetWinCoinsCount(0);
        SetInputActivity(false);
        winController?.HideAllLines();
        SoundMaster.Instance?.StopAllClip();
        SoundMaster.Instance?.PlayClip(0, spinSound);

        var stops = rng?.randSymb ?? new int[slotGroupsBeh.Length];
        // Null unless a hold is active, and that null is what selects the normal stops further
        // down.
        var held = holdFeature is { IsActive: true } h ? h.holdReels : null;
        var running = 0;
        for (var i = 0; i < slotGroupsBeh.Length; i++)
        {
            var reel = slotGroupsBeh[i];
            // A held reel gets no routine and is not counted in running, so the wait below does
            // not depend on it.
            if (held is not null && i < held.Length && held[i]) continue;
            // While a hold is active, the reels that do turn are given their current order
            // position as the stop; otherwise the stop comes from the RNG.
            var stop = held is not null ? reel.CurrOrderPosition : i < stops.Length ? stops[i] : 0;
            // The randomize value is a percentage of the main time. With 5 s and 10 the spread is
            // 0.5, so the main turn lasts between 4.5 and 5.5 s, plus the reel's own extra time.
            var spread = mainRotateTime * Math.Clamp(mainRotateTimeRandomize / 100.0, 0, 1);
            var main = mainRotateTime + (_random.NextDouble() * 2 - 1) * spread + reel.addRotateTime;
            // Counted before the routine starts, so a reel that finishes at once cannot bring the
            // count below its true value. Every started reel must call its done action once, or
            // the wait below does not end.
            running++;
            StartRoutine(Delayed(reel, main, stop, () => running--));
        }
        while (running > 0) yield return Wait.Seconds(_waitMid);
        EndSpinEvent?.Invoke();
        BeginWinCalcEvent?.Invoke();

        // Fills the win results that everything below reads, so it cannot move behind the check
        // for a win.
        SearchWins();
        // Growth comes before the payout, so a jackpot hit on this spin is paid with this spin's
        // increase in it. Losing spins feed the jackpots too.
        controls?.IncreaseJackPots(jackPotIncType, jackPotIncValue);
        // Without a win controller jackPotType keeps the None set at the start of the cycle, so
        // such a machine pays lines but no jackpot.
        var any = winController is not null
            ? winController.HasAnyWinn(out _, out _, out jackPotType)
            : lineWins.Count > 0;
        var lineBet = controls?.LineBet ?? 1;
        if (!any)
        {
            lastWinCoins = 0;
            SoundMaster.Instance?.PlayClip(0, looseSound);
            player?.AddLevelProgress(loseSpinLevelProgress);
            // Free spins left over from before go on after a losing spin as well.
            playFreeSpins = (controls?.autoPlayFreeSpins ?? false) && (controls?.FreeSpins ?? 0) > 0;
            slotsRunned = false;
            SetInputActivity(true);
            SoundMaster.Instance?.PlayCurrentMusic();
        }
        else
        {
            winController?.WinEffectsShow(winLineFlashing == WinLineFlashing.All, winSymbolParticles);
            yield return WhilePopUps();
            if (jackPotType != JackPotType.None && controls is not null)
            {
                // The amount is read before ResetJackPot puts the counter back to its start value,
                // and the reset waits until the pop-up has been shown. A jackpot of 0 is neither
                // shown nor reset.
                jackPotWinCoins = controls.JackPotCount(jackPotType);
                if (jackPotWinCoins > 0)
                {
                    player?.AddWinCoins(jackPotWinCoins);
                    player?.AddCoins(jackPotWinCoins);
                    controls.JPWinShow(jackPotType, jackPotWinCoins);
                    yield return Wait.Seconds(controls.Auto || isFreeSpin ? 5f : 3f);
                    controls.JPWinCancel();
                    controls.ResetJackPot(jackPotType);
                }
            }
            var (coins, spins) = Totals(lineBet);
            lastWinCoins = coins;
            // Adds to the win counter, which may already hold the jackpot. A jackpot of 1000 and
            // line coins of 200 leave it at 1200.
            player?.AddWinCoins(coins);
            if (coins > 0) player?.AddCoins(coins);
            // Compares the line and scatter coins alone with the player's minimum; a jackpot does
            // not help to reach it. The message takes the place of the coin sound.
            if (coins > 0 && player is { useBigWinCongratulation: true } && coins >= player.minWin && bigWinMessage is not null)
            {
                if (bigWinText is not null) bigWinText.Text = coins.ToString(controls?.coinsFormat ?? "0,0", CultureInfo.InvariantCulture);
                bigWinMessage.SetActive(true);
                yield return Wait.Seconds(3f);
                bigWinMessage.SetActive(false);
            }
            else if (coins > 0) SoundMaster.Instance?.PlayClip(0, winCoinsSound);
            if (spins > 0)
            {
                SoundMaster.Instance?.PlayClip(coins > 0 ? 1.5f : 0f, winFreeSpinSound);
                // Read before the new spins are added, so spins won on top of a count above zero
                // do not announce a new start of the free games.
                var hadFree = controls?.FreeSpins ?? 0;
                controls?.AddFreeSpins(spins);
                if (hadFree == 0) StartFreeGamesEvent?.Invoke();
            }
            var wasFree = isFreeSpin;
            playFreeSpins = (controls?.autoPlayFreeSpins ?? false) && (controls?.FreeSpins ?? 0) > 0;
            // Raised when the free spin just played was the last and won no further ones. The
            // losing case is handled after the branches.
            if (wasFree && (controls?.FreeSpins ?? 0) == 0) EndFreeGamesEvent?.Invoke();
            winController?.StartLineEvents();
            EndWinCalcEvent?.Invoke();
            yield return WhilePopUps();
            player?.AddLevelProgress(winSpinLevelProgress);
            // The level progress just added can raise a level-up, whose handlers may open a
            // pop-up, so the wait is repeated.
            yield return WhilePopUps();
            // From here a new spin may be started by hand although the wins are still to be shown;
            // RunSlots then stops this routine. During automatic free spins the input stays off.
            slotsRunned = false;
            if (!playFreeSpins) SetInputActivity(true);
            SoundMaster.Instance?.PlayCurrentMusic();
            if (winController is not null)
            {
                // Holds back an automatic next spin until each win has had its first showing. The
                // wait also ends when the show is cancelled, through IsShowing.
                winController.WinSymbolShow(winLineFlashing, null, null, null, null);
                while (!winController.FirstPassDone && winController.IsShowing) yield return Wait.Seconds(_waitShort);
            }
        }
        // Limited to losing spins, because a winning one has already raised the event in its own
        // branch.
        if (!any && isFreeSpin && (controls?.FreeSpins ?? 0) == 0) EndFreeGamesEvent?.Invoke();
        yield return WhilePopUps();
        // The counter went up at the start of the spin, so with an auto spin count of 3 the mode
        // ends after the third counted spin. Free spins still left are played on regardless.
        if (controls is { Auto: true } && controls.AutoSpinsCounter >= controls.AutoSpinCount) controls.ResetAutoSpinsMode();
        if (controls is { Auto: true } || playFreeSpins)
        {
            yield return Wait.Seconds(_waitLong * 0.5f);
            // Cleared first, because RunSlots stops the routine held in _cycle, and that would be
            // the very one now running.
            _cycle = null;
            RunSlots();
        }
    }

    /// <summary>
    /// Waits for the reel's start delay and then hands the turn over to the reel, which calls done
    /// when it stops. This routine itself ends as soon as the turn has begun.
    /// </summary>
    IEnumerator Delayed(SlotGroupBehavior reel, double main, int stop, Action done)
    {
        // The percentage becomes a share r, and the delay falls between (1 - r) and (1 + r) times
        // the set one. A delay of 1 s with 20 gives 0.8 to 1.2 s.
        var r = Math.Clamp(reel.spinStartRandomize / 100f, 0f, 1f);
        var delay = reel.spinStartDelay * (1 - r + (float)_random.NextDouble() * 2 * r);
        if (delay > 0) yield return Wait.Seconds(delay);
        reel.NextRotateCylinderEase(inRotTime, inRotAngle, main, outRotTime, outRotAngle, stop, done);
    }

    /// <summary>Line and scatter coins and free spins, with the line bet where the slot asks for it.</summary>
    (int coins, int spins) Totals(int lineBet)
    {
        if (winController is null)
        {
            // Without a win controller the sums come from lineWins alone, so scatters bring
            // nothing here.
            var w = lineWins.Select(l => l.win).ToList();
            return (WinRules.GetWinCoins(w, null) * WinRules.GetPayMultiplier(w, null) * (useLineBetMultiplier ? lineBet : 1),
                WinRules.GetWinSpins(w, null) * WinRules.GetFreeSpinsMultiplier(w, null) * (useLineBetFreeSpinMultiplier ? lineBet : 1));
        }
        // Three factors: 50 coins with a pay multiplier of 2 and a line bet of 20 give 2000. Free
        // spins are worked out the same way under their own flag, so there too the line bet
        // multiplies the number won.
        var coins = winController.GetWinCoins() * winController.GetPayMultiplier() * (useLineBetMultiplier ? lineBet : 1);
        var spins = winController.GetWinSpins() * winController.GetFreeSpinsMultiplier() * (useLineBetFreeSpinMultiplier ? lineBet : 1);
        return (coins, spins);
    }

    /// <summary>What each reel shows, [row][reel] with row 0 on top.</summary>
    public int[][] Grid()
    {
        // The first reel sets the height for all, so no reel may show fewer symbols than it does.
        // With no reels the grid is empty.
        var rows = slotGroupsBeh.Length == 0 ? 0 : slotGroupsBeh[0].windowSize;
        var grid = new int[rows][];
        for (var r = 0; r < rows; r++) grid[r] = new int[slotGroupsBeh.Length];
        for (var g = 0; g < slotGroupsBeh.Length; g++)
        {
            var view = slotGroupsBeh[g].Visible();
            // Visible() counts from the bottom and the grid from the top, so the rows are flipped:
            // with three rows, view[0] lands in grid[2].
            for (var r = 0; r < rows; r++) grid[rows - 1 - r][g] = view[r];
        }
        return grid;
    }

    /// <summary>
    /// Leaves the winning lines in lineWins whichever way they were found: copied from the win
    /// controller, or read off the grid through the machine's own lines.
    /// </summary>
    void SearchWins()
    {
        lineWins.Clear();
        if (winController is not null)
        {
            winController.SearchWinSymbols();
            foreach (var l in winController.WinningLines) lineWins.Add((l.number, l.win!));
            return;
        }
        var grid = Grid();
        for (var l = 0; l < lines.Count; l++)
        {
            // A row below the window gives -1 in place of a symbol. Rows must not be negative, and
            // a line must not have more entries than there are reels.
            var seen = lines[l].Select((row, reel) => row < grid.Length ? grid[row][reel] : -1).ToArray();
            if (WinRules.FindWin(seen, payTableFull) is { } win) lineWins.Add((l + 1, win));
        }
    }
}

/// <summary>
/// The machine's counters and buttons: the line bet stepped by 5 within its range, the selected lines, auto spin,
/// free spins and the three jackpots, each raising its change event for the labels.
/// </summary>
public sealed class SlotControls : Component
{
    public SlotController? slot;
    public HoldFeature? holdFeature;
    public int defLineBet = 20;
    public int minLineBet = 5;
    public int maxLineBet = 100;
    public int lineBetStep = 5;
    public int defAutoSpins = 1;
    public int maxAutoSpins = int.MaxValue;
    public bool autoPlayFreeSpins = true;
    public int miniStart = 10, maxiStart = 20, megaStart = 1000;
    public string coinsFormat = "0,0";
    /// <summary>
    /// When off, the jackpots and the auto spin count start from their defaults and nothing is
    /// written to the preferences.
    /// </summary>
    public bool saveData;
    public Button? spinButton, autoSpinButton, lineBetPlusButton, lineBetMinusButton, linesPlusButton, linesMinusButton, maxBetButton;
    public readonly List<Button> otherButtons = new();
    /// <summary>The jackpot pop-up and its three win objects, by jackpot.</summary>
    public SceneObject? jackPotPopUp;
    public TextLabel? jackPotPopUpText;
    public readonly Dictionary<JackPotType, SceneObject> jackPotWinObjects = new();

    public int LineBet { get; private set; } = 20;
    public int SelectedLinesCount { get; private set; } = 1;
    public int LinesCount { get; private set; } = 1;
    public int FreeSpins { get; private set; }
    public bool Auto { get; private set; }
    public int AutoSpinsCounter { get; private set; }
    public int AutoSpinCount { get; private set; } = 1;
    public int MiniJackPot { get; private set; }
    public int MaxiJackPot { get; private set; }
    public int MegaJackPot { get; private set; }
    public bool JackPotShown => jackPotPopUp is { ActiveSelf: true };
    /// <summary>
    /// Worked out on each read, so a change of any factor needs its own ChangeTotalBetEvent. A line
    /// bet of 20 on 10 lines with a hold multiplier of 2 makes 400.
    /// </summary>
    public int TotalBet => LineBet * SelectedLinesCount * (holdFeature?.Multiplier ?? 1);

    public event Action<int>? ChangeLineBetEvent, ChangeTotalBetEvent, ChangeFreeSpinsEvent, ChangeAutoSpinsEvent, ChangeAutoSpinsCounterEvent;
    public event Action<int>? ChangeMiniJackPotEvent, ChangeMaxiJackPotEvent, ChangeMegaJackPotEvent;
    public event Action<int, bool>? ChangeSelectedLinesEvent;
    public event Action<bool>? ChangeAutoStateEvent;

    /// <summary>
    /// Ties the stored values to the scene: name "Slot" with build index 2 gives keys that begin
    /// with "Slot2". Renaming the scene or changing its build index makes it start from fresh
    /// values.
    /// </summary>
    string Prefix => (Object.Scene?.Name ?? "") + (Object.Scene?.BuildIndex ?? 0).ToString(CultureInfo.InvariantCulture);
    public string MiniKey => Prefix + "_wexa_slot_minijackpot";
    public string MaxiKey => Prefix + "_wexa_slot_maxijackpot";
    public string MegaKey => Prefix + "_wexa_slot_megajackpot";
    public string AutoSpinsKey => Prefix + "_wexa_slot_autospins";

    /// <summary>
    /// minLineBet must not exceed maxLineBet, or Math.Clamp throws.
    /// </summary>
    protected override void Awake() => LineBet = Math.Clamp(defLineBet, minLineBet, maxLineBet);

    protected override void Start()
    {
        MiniJackPot = Load(MiniKey, miniStart);
        MaxiJackPot = Load(MaxiKey, maxiStart);
        MegaJackPot = Load(MegaKey, megaStart);
        // The inner Max keeps the upper bound at 1 or more; a lower one would make Math.Clamp
        // throw.
        AutoSpinCount = Math.Clamp(saveData ? Load(AutoSpinsKey, defAutoSpins) : defAutoSpins, 1, Math.Max(1, maxAutoSpins));
        // The hold feature changes the total bet without touching the line bet or the lines, so
        // its event is passed on here.
        if (holdFeature is not null) holdFeature.ChangeBetMultiplierEvent += _ => ChangeTotalBetEvent?.Invoke(TotalBet);
        ChangeMiniJackPotEvent?.Invoke(MiniJackPot);
        ChangeMaxiJackPotEvent?.Invoke(MaxiJackPot);
        ChangeMegaJackPotEvent?.Invoke(MegaJackPot);
        ChangeAutoSpinsEvent?.Invoke(AutoSpinCount);
        ChangeTotalBetEvent?.Invoke(TotalBet);
    }

    int Load(string key, int start) => saveData && Preferences.HasKey(key) ? Preferences.GetInt(key, start) : start;

    void Store(string key, int value)
    {
        if (!saveData) return;
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    public void Spin_Click()
    {
        slot?.RaiseSpinPress();
        slot?.RunSlots();
    }

    /// <summary>
    /// Switches auto spin on, or off when it is on; switching off lets the current spin finish. If
    /// a spin is already running, RunSlots does nothing, and the cycle finds Auto set at its end
    /// and carries on from there.
    /// </summary>
    public void AutoSpin_Click()
    {
        if (Auto) { ResetAutoSpinsMode(); return; }
        AutoSpinsCounter = 0;
        ChangeAutoSpinsCounterEvent?.Invoke(0);
        // Set before RunSlots, because the cycle reads it to decide whether the spin counts as an
        // auto spin.
        Auto = true;
        slot?.RaiseSpinPress();
        slot?.RunSlots();
        ChangeAutoStateEvent?.Invoke(true);
    }

    public void ResetAutoSpinsMode()
    {
        Auto = false;
        ChangeAutoStateEvent?.Invoke(false);
    }

    public void IncAutoSpinsCounter()
    {
        AutoSpinsCounter++;
        ChangeAutoSpinsCounterEvent?.Invoke(AutoSpinsCounter);
    }

    /// <summary>Told by the lines controller how many lines there are.</summary>
    public void SetLinesCount(int count)
    {
        LinesCount = Math.Max(1, count);
        SelectedLinesCount = WinRules.ClampSelected(SelectedLinesCount, LinesCount);
    }

    public void SetSelectedLinesCount(int count, bool burn)
    {
        var v = WinRules.ClampSelected(count, LinesCount);
        // An unchanged count raises no events, so pressing plus at the upper limit stays silent.
        // The same pattern guards the other setters of this class.
        if (v == SelectedLinesCount) return;
        SelectedLinesCount = v;
        ChangeSelectedLinesEvent?.Invoke(v, burn);
        ChangeTotalBetEvent?.Invoke(TotalBet);
    }

    public void LinesPlus_Click() => SetSelectedLinesCount(SelectedLinesCount + 1, true);
    public void LinesMinus_Click() => SetSelectedLinesCount(SelectedLinesCount - 1, false);

    public void SetLineBet(int value)
    {
        var v = Math.Clamp(value, minLineBet, maxLineBet);
        if (v == LineBet) return;
        LineBet = v;
        ChangeLineBetEvent?.Invoke(v);
        ChangeTotalBetEvent?.Invoke(TotalBet);
    }

    public void LineBetPlus_Click() => SetLineBet(LineBet + lineBetStep);
    public void LineBetMinus_Click() => SetLineBet(LineBet - lineBetStep);

    public void MaxBet_Click()
    {
        // Each call raises the total bet event for itself, so listeners can hear an intermediate
        // total before the final one.
        SetSelectedLinesCount(LinesCount, true);
        SetLineBet(maxLineBet);
    }

    public void SetAutoSpinsCount(int count)
    {
        var v = Math.Clamp(count, 1, Math.Max(1, maxAutoSpins));
        if (v == AutoSpinCount) return;
        AutoSpinCount = v;
        Store(AutoSpinsKey, v);
        ChangeAutoSpinsEvent?.Invoke(v);
    }

    /// <summary>
    /// At int.MaxValue, which the default limit allows, adding 1 would wrap to a negative number
    /// and the clamp would turn it into 1.
    /// </summary>
    public void AutoSpinPlus_Click() => SetAutoSpinsCount(AutoSpinCount == int.MaxValue ? AutoSpinCount : AutoSpinCount + 1);
    public void AutoSpinMinus_Click() => SetAutoSpinsCount(AutoSpinCount - 1);

    /// <summary>
    /// The new value is in place and stored before the event, so a handler reads the current count.
    /// The count is taken as given, with no lower or upper limit.
    /// </summary>
    public void SetMiniJackPotCount(int count) { if (count == MiniJackPot) return; MiniJackPot = count; Store(MiniKey, count); ChangeMiniJackPotEvent?.Invoke(count); }
    public void SetMaxiJackPotCount(int count) { if (count == MaxiJackPot) return; MaxiJackPot = count; Store(MaxiKey, count); ChangeMaxiJackPotEvent?.Invoke(count); }
    public void SetMegaJackPotCount(int count) { if (count == MegaJackPot) return; MegaJackPot = count; Store(MegaKey, count); ChangeMegaJackPotEvent?.Invoke(count); }

    public void SetJackPotCount(JackPotType type, int count)
    {
        switch (type)
        {
            case JackPotType.Mini: SetMiniJackPotCount(count); break;
            case JackPotType.Maxi: SetMaxiJackPotCount(count); break;
            case JackPotType.Mega: SetMegaJackPotCount(count); break;
        }
    }

    public int JackPotCount(JackPotType type) => type switch
    {
        JackPotType.Mini => MiniJackPot, JackPotType.Maxi => MaxiJackPot, JackPotType.Mega => MegaJackPot, _ => 0,
    };

    /// <summary>
    /// For None the 0 goes nowhere, since SetJackPotCount has no case for it.
    /// </summary>
    public void ResetJackPot(JackPotType type) => SetJackPotCount(type, type switch
    {
        JackPotType.Mini => miniStart, JackPotType.Maxi => maxiStart, JackPotType.Mega => megaStart, _ => 0,
    });

    /// <summary>Each jackpot in use grows once per spin.</summary>
    public void IncreaseJackPots(JackPotIncType type, int incValue)
    {
        // Without a slot the jackpot counts as in use.
        if (slot?.useMiniJacPot ?? true) SetMiniJackPotCount(WinRules.IncreaseJackPot(MiniJackPot, miniStart, type, incValue));
        if (slot?.useMaxiJacPot ?? true) SetMaxiJackPotCount(WinRules.IncreaseJackPot(MaxiJackPot, maxiStart, type, incValue));
        if (slot?.useMegaJacPot ?? true) SetMegaJackPotCount(WinRules.IncreaseJackPot(MegaJackPot, megaStart, type, incValue));
    }

    public void JPWinShow(JackPotType type, int coins)
    {
        // Without a pop-up nothing is shown and JackPotShown stays false, yet the cycle still pays
        // the jackpot.
        if (jackPotPopUp is null) return;
        if (jackPotPopUpText is not null) jackPotPopUpText.Text = type.ToString().ToUpperInvariant() + " JACKPOT\n" + coins.ToString(coinsFormat, CultureInfo.InvariantCulture) + " " + GetMoneyName(coins);
        foreach (var (t, o) in jackPotWinObjects) o.SetActive(t == type);
        jackPotPopUp.SetActive(true);
        jackPotPopUp.GetComponentsInChildren<JackPotWin>(true).FirstOrDefault()?.Show(type, coins);
    }

    public void JPWinCancel()
    {
        // Also makes JackPotShown false, which is what the cycle's pop-up wait looks at.
        jackPotPopUp?.SetActive(false);
        foreach (var o in jackPotWinObjects.Values) o.SetActive(false);
    }

    public void AddFreeSpins(int count) => SetFreeSpinsCount(FreeSpins + count);

    public void SetFreeSpinsCount(int count)
    {
        // Never below zero, so taking a free spin from an empty count changes nothing and raises
        // no event.
        var v = Math.Max(0, count);
        if (v == FreeSpins) return;
        FreeSpins = v;
        ChangeFreeSpinsEvent?.Invoke(v);
    }

    public void ApllyFreeSpin() => SetFreeSpinsCount(FreeSpins - 1);

    /// <summary>Takes the total bet from the player's coins when there are enough.</summary>
    public bool ApplyBet()
    {
        var player = SlotPlayer.Instance;
        // A balance equal to the bet is enough. On false the coins are untouched.
        if (player is null || !player.HasMoneyForBet(TotalBet)) return false;
        player.AddCoins(-TotalBet);
        return true;
    }

    public static string GetMoneyName(int count) => count == 1 ? "coin" : "coins";

    public void SetControlActivity(bool on)
    {
        foreach (var b in new[] { spinButton, lineBetPlusButton, lineBetMinusButton, linesPlusButton, linesMinusButton, maxBetButton }.Concat(otherButtons))
            if (b is { IsDestroyed: false }) b.Interactable = on;
        // the auto button stays live while auto spin runs, so it can be switched off
        if (autoSpinButton is { IsDestroyed: false } a) a.Interactable = on || Auto;
    }

    public void SetInputActivity(bool on) => SetControlActivity(on);
}

/// <summary>
/// The player's kit coins and level: read from the stored wallet once, then the kit's own count. Only the kit's keys
/// are written, never the wallet, which is the server's.
/// </summary>
public partial class SlotPlayer
{
    public static SlotPlayer? Instance;
    static SlotPlayer() => Runtime.RegisterStaticReset(() => Instance = null);

    public const string CoinsKey = "wexa_slot_coins", LevelKey = "wexa_slot_level", LevelProgressKey = "wexa_slot_level_progress", FBCoinsKey = "wexa_slot_fbcoins";
    public bool saveData;
    public int defCoinsCount = 500;
    public int defFBCoinsCount = 100;
    public bool useLevelUpReward = true;
    public int levelUpReward = 3000;
    public bool useBigWinCongratulation = true;
    public int minWin = 5000;
    public int Coins { get; private set; }
    public int WinCoins { get; private set; }
    public int Level { get; private set; }
    public float LevelProgress { get; private set; }
    public event Action<int>? ChangeCoinsEvent, LoadCoinsEvent, ChangeWinCoinsEvent;
    public event Action<float>? ChangeLevelProgressEvent;
    /// <summary>The new level, the reward for the levels gained and whether the reward is in use.</summary>
    public event Action<int, int, bool>? ChangeLevelEvent;

    protected override void Awake()
    {
        Instance = this;
        // The wallet replaces the default of 500, so ResetPlayer goes back to the amount read
        // here. It must come before the next line, which uses it when no kit coins are stored.
        defCoinsCount = RoundCoins(Preferences.GetString("wallet", "0"));
        Coins = saveData ? RoundCoins(Preferences.GetString(CoinsKey, defCoinsCount.ToString(CultureInfo.InvariantCulture))) : defCoinsCount;
        Level = saveData ? Math.Max(0, Preferences.GetInt(LevelKey, 0)) : 0;
        // Written and parsed with the invariant culture, so a stored fraction reads the same under
        // every system language. Text that cannot be parsed counts as 0.
        LevelProgress = saveData && float.TryParse(Preferences.GetString(LevelProgressKey, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? Math.Max(0, p) : 0;
    }

    protected override void Start() => LoadCoinsEvent?.Invoke(Coins);

    protected override void OnDestroy()
    {
        // A player destroyed after another has taken its place must not clear the newer one.
        if (Instance == this) Instance = null;
    }

    public void SetCoinsCount(int count, bool raise = true)
    {
        // A debit larger than the balance ends at 0 and not at a negative amount.
        count = Math.Max(0, count);
        if (count == Coins) return;
        Coins = count;
        if (saveData)
        {
            Preferences.SetString(CoinsKey, count.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
        if (raise) ChangeCoinsEvent?.Invoke(count);
    }

    public void AddCoins(int n) => SetCoinsCount(Coins + n);
    /// <summary>
    /// Unlike the coins, this raises its event even when the value stays the same.
    /// </summary>
    public void SetWinCoinsCount(int n) { WinCoins = Math.Max(0, n); ChangeWinCoinsEvent?.Invoke(WinCoins); }
    public void AddWinCoins(int n) => SetWinCoinsCount(WinCoins + n);

    public void TakeWin()
    {
        AddCoins(WinCoins);
        SetWinCoinsCount(0);
    }

    public bool HasMoneyForBet(int totalBet) => Coins >= totalBet;

    /// <summary>Back to the starting coins (the lobby's player reset).</summary>
    public void ResetPlayer() => SetCoinsCount(defCoinsCount);

    public void AddLevelProgress(float add) => SetLevelProgress(LevelProgress + add);

    /// <summary>
    /// Takes the whole progress within the current level, not an increment; AddLevelProgress adds
    /// the old value first. AddProgress splits it into the level reached and the progress left
    /// over.
    /// </summary>
    public void SetLevelProgress(float value, bool raise = true)
    {
        var (level, progress) = AddProgress(Level, 0, Math.Max(0, value));
        // The level goes first, so handlers of ChangeLevelEvent still see the old LevelProgress.
        if (level != Level) SetLevel(level);
        if (Math.Abs(progress - LevelProgress) < 1e-6f) return;
        LevelProgress = progress;
        if (saveData)
        {
            Preferences.SetString(LevelProgressKey, progress.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
        if (raise) ChangeLevelProgressEvent?.Invoke(progress);
    }

    public void SetLevel(int level, bool raise = true)
    {
        level = Math.Max(0, level);
        if (level == Level) return;
        // Kept because several levels can be gained in one step and the reward is worked out from
        // both ends. The reward is only passed to the event; no coins are added here.
        var old = Level;
        Level = level;
        if (saveData)
        {
            Preferences.SetInt(LevelKey, level);
            Preferences.Save();
        }
        if (raise) ChangeLevelEvent?.Invoke(level, LevelUpRewardFor(old, level, levelUpReward), useLevelUpReward);
    }
}
