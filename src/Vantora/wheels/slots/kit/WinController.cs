/*
 * Finds a stopped machine's wins and runs their display in two phases that share the stored
 * results. SearchWinSymbols records the line and scatter wins, and GetJackPotWin, also reached
 * through HasAnyWinn, records the jackpot tiles; the totals and the display only read these
 * records. So both searches must come before WinSymbolShow, which starts the Show routine.
 * WinShowCancel finds the tiles to clean through the same lists, so it belongs before
 * ResetLineWinning, which empties them.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Engine.Drawing;

namespace Rondel;

/// <summary>
/// Finds the wins of a stopped machine (every line's best row, scatters, jackpots) and shows them: each winning line
/// in turn with its pay, then the scatter and jackpot tiles, pass after pass until the next spin.
/// </summary>
public sealed partial class WinController : Component
{
    public SlotController? slot;
    public LinesController? linesController;
    public string winTag = "spritescale";
    /// <summary>
    /// Seconds for each step of the display; Show raises anything below 3 to 3.
    /// </summary>
    public float lineWinShowTime = 5f;
    public List<PayLine> payTable = new();
    public List<ScatterPay> scatterPayTable = new();
    /// <summary>
    /// At -1 no scatters are searched, even with useScatter on.
    /// </summary>
    public int scatter_id = -1;
    public bool useScatter;
    public WinData? scatterWin;
    public readonly List<SlotSymbol> scatterWinSymbols = new();
    public readonly List<SlotSymbol> jackPotWinSymbols = new();
    public JackPotCounts jackPotCounts = new();
    /// <summary>
    /// At -1 the jackpot counts the most frequent symbol in view instead of a fixed one.
    /// </summary>
    public int jp_symb_id = -1;
    public WinLineFlashing winLineFlashing = WinLineFlashing.Sequenced;
    public bool showWinText = true;
    /// <summary>Shows the pass's current win: the line and its pay, or empty between passes.</summary>
    public TextLabel? winInfoText;
    public readonly TweenSeq contTS = new(), onceTS = new();
    Routine? _show;
    /// <summary>
    /// Number of the current display. Every start and cancel raises it, so a Show routine holding
    /// an older number knows it must stop.
    /// </summary>
    int _showRun;

    /// <summary>Raised once when the first pass of a display has finished.</summary>
    public bool FirstPassDone { get; private set; }
    /// <summary>
    /// Passes finished since the last WinSymbolShow, which sets it back to 0.
    /// </summary>
    public int Passes { get; private set; }

    /// <summary>
    /// Without a lines controller this is empty, so the searches and totals work on no lines
    /// instead of failing.
    /// </summary>
    IEnumerable<LineBehavior> AllLines => linesController?.Lines ?? Enumerable.Empty<LineBehavior>();
    public IEnumerable<LineBehavior> WinningLines => AllLines.Where(l => l.IsWinningLine);

    /// <summary>The tiles in view, reel by reel and bottom row first.</summary>
    List<SlotSymbol> VisibleTiles()
    {
        // Empty cells are skipped, so an index in this list is not a fixed grid position; it only
        // has meaning against the same list.
        var tiles = new List<SlotSymbol>();
        if (slot is null) return tiles;
        foreach (var reel in slot.slotGroupsBeh)
            for (var r = 0; r < reel.windowSize; r++)
                if (reel.TileAt(r) is { } t) tiles.Add(t);
        return tiles;
    }

    /// <summary>
    /// Replaces the line and scatter results of the last search; the jackpot tiles are left to
    /// GetJackPotWin.
    /// </summary>
    public void SearchWinSymbols()
    {
        foreach (var line in AllLines) line.FindWin(payTable);
        scatterWinSymbols.Clear();
        scatterWin = null;
        if (useScatter && scatter_id >= 0)
        {
            scatterWinSymbols.AddRange(VisibleTiles().Where(t => t.IconID == scatter_id));
            // The count must match a row exactly: with rows for 3 and 4 scatters, 5 in view pay
            // nothing. The tiles stay listed even then, so scatterWin, not the list, tells whether
            // there is a win.
            if (WinRules.FindScatterWin(scatterWinSymbols.Count, scatterPayTable) is { } s)
                scatterWin = new WinData { pay = s.pay, freeSpins = s.freeSpins, payMult = s.payMult, freeSpinsMult = s.freeSpinsMult, winEvent = s.WinEvent, symbols = scatterWinSymbols.Cast<SlotSymbol?>().ToList() };
        }
    }

    /// <summary>
    /// Puts the stored win into the type WinRules takes; only the four values its totals read are
    /// copied.
    /// </summary>
    ScatterPay? ScatterAsPay => scatterWin is null ? null : new ScatterPay { pay = scatterWin.pay, freeSpins = scatterWin.freeSpins, payMult = scatterWin.payMult, freeSpinsMult = scatterWin.freeSpinsMult };
    IEnumerable<WinData> LineWins => WinningLines.Select(l => l.win!);

    public int GetWinCoins() => WinRules.GetWinCoins(LineWins, ScatterAsPay);
    /// <summary>
    /// Multiplies the factors of all wins, counting those below 2 as 1: 2, 3 and 0 give 6, and no
    /// wins give 1. GetWinCoins does not include it.
    /// </summary>
    public int GetPayMultiplier() => WinRules.GetPayMultiplier(LineWins, ScatterAsPay);
    public int GetWinSpins() => WinRules.GetWinSpins(LineWins, ScatterAsPay);
    public int GetFreeSpinsMultiplier() => WinRules.GetFreeSpinsMultiplier(LineWins, ScatterAsPay);
    public int GetWinLinesCount() => WinningLines.Count();

    /// <summary>
    /// Not a plain query: each call refills jackPotWinSymbols from the tiles now in view. With
    /// counts of 7, 9 and 10 all switched on, 8 equal symbols give Mini.
    /// </summary>
    public JackPotType GetJackPotWin()
    {
        var tiles = VisibleTiles();
        var cells = new List<int>();
        var type = WinRules.GetJackPotWin(tiles.Select(t => t.IconID).ToList(), jp_symb_id, jackPotCounts, cells);
        jackPotWinSymbols.Clear();
        // The cells index the tiles list made above, so both must come from one VisibleTiles call.
        // Without a jackpot they are empty.
        jackPotWinSymbols.AddRange(cells.Select(i => tiles[i]));
        return type;
    }

    public bool HasAnyWinn(out bool hasLineWin, out bool hasScatterWin, out JackPotType jackPot)
    {
        hasLineWin = WinningLines.Any();
        hasScatterWin = useScatter && scatterWin is not null;
        jackPot = GetJackPotWin();
        return hasLineWin || hasScatterWin || jackPot != JackPotType.None;
    }

    public void StartLineEvents()
    {
        foreach (var l in WinningLines) l.win!.winEvent?.Invoke();
        scatterWin?.winEvent?.Invoke();
    }

    public void WinEffectsShow(bool flashLines, bool particles)
    {
        foreach (var l in WinningLines)
        {
            if (flashLines) l.LineFlashing(true, showWinText);
            if (particles) l.ShowWinSymbolsParticles(true);
        }
    }

    /// <summary>Starts the passes of the display; the completions run in each pass.</summary>
    public void WinSymbolShow(WinLineFlashing mode, Action<WinData>? lineWin, Action? scatter, Action? jackPot, Action? allDone)
    {
        WinShowCancel();
        HideAllLines();
        FirstPassDone = false;
        Passes = 0;
        // Taken after the cancel, so this run's number differs from that of every earlier display.
        var run = ++_showRun;
        _show = StartRoutine(Show(run, mode, lineWin, scatter, jackPot, allDone));
    }

    IEnumerator Show(int run, WinLineFlashing mode, Action<WinData>? lineWin, Action? scatter, Action? jackPot, Action? allDone)
    {
        var time = Math.Max(3f, lineWinShowTime);
        while (run == _showRun)
        {
            // Each pass starts by removing what the pass before left on the tiles.
            foreach (var l in AllLines) l.LineWinCancel();
            foreach (var t in scatterWinSymbols.Concat(jackPotWinSymbols)) if (!t.IsDestroyed) t.DestroyWinObject();
            // A fixed copy, so callbacks that change which lines win cannot disturb the loops of
            // this pass.
            var lines = WinningLines.ToList();
            if (mode == WinLineFlashing.Sequenced)
            {
                foreach (var l in lines)
                {
                    HideAllLines();
                    l.LineFlashing(true, showWinText);
                    SetInfo(string.Format(CultureInfo.InvariantCulture, "LINE {0}  WIN {1}", l.number, l.WonCoins));
                    // Set by the line's completion callback; the wait also ends when a cancel
                    // changes the run number, and then lineWin is not called.
                    var done = false;
                    l.LineWinPlay(winTag, time, () => done = true);
                    while (!done && run == _showRun) yield return null;
                    if (run != _showRun) yield break;
                    l.LineFlashing(false, false);
                    lineWin?.Invoke(l.win!);
                }
            }
            else if (lines.Count > 0)
            {
                // All lines play at once and each completion takes one off, so the wait lasts as
                // long as the slowest line.
                var left = lines.Count;
                foreach (var l in lines)
                {
                    if (mode == WinLineFlashing.All) l.LineFlashing(true, showWinText);
                    l.LineWinPlay(winTag, time, () => left--);
                }
                SetInfo(string.Format(CultureInfo.InvariantCulture, "{0} WINNING LINES", lines.Count));
                while (left > 0 && run == _showRun) yield return null;
                if (run != _showRun) yield break;
                foreach (var l in lines) lineWin?.Invoke(l.win!);
            }
            if (scatterWin is not null)
            {
                foreach (var t in scatterWinSymbols) t.ShowWinPrefab(winTag);
                SetInfo(string.Format(CultureInfo.InvariantCulture, "SCATTER WIN {0}", scatterWin.pay));
                yield return Wait.Seconds(time);
                if (run != _showRun) yield break;
                // Tiles may have been destroyed during the wait, hence the check on each.
                foreach (var t in scatterWinSymbols) if (!t.IsDestroyed) t.DestroyWinObject();
                scatter?.Invoke();
            }
            if (jackPotWinSymbols.Count > 0)
            {
                foreach (var t in jackPotWinSymbols) t.ShowWinPrefab(winTag);
                SetInfo("JACKPOT");
                yield return Wait.Seconds(time);
                if (run != _showRun) yield break;
                foreach (var t in jackPotWinSymbols) if (!t.IsDestroyed) t.DestroyWinObject();
                jackPot?.Invoke();
            }
            SetInfo("");
            Passes++;
            // The flag is set before the call, so allDone already sees it true. Unlike the other
            // callbacks, it runs in the first pass only.
            if (!FirstPassDone) { FirstPassDone = true; allDone?.Invoke(); }
            // With nothing to show, a pass never yields; without this exit the loop would spin
            // inside one frame.
            if (lines.Count == 0 && scatterWin is null && jackPotWinSymbols.Count == 0) yield break;
        }
    }

    void SetInfo(string text)
    {
        if (winInfoText is { IsDestroyed: false } t) t.Text = text;
    }

    /// <summary>Stops the display: effects removed, symbols shown, lines hidden.</summary>
    public void WinShowCancel()
    {
        // Raised first, so a cancel made from one of Show's own callbacks also ends its loop at
        // the next check.
        _showRun++;
        if (_show is not null) StopRoutine(_show);
        _show = null;
        contTS.Break();
        onceTS.Break();
        foreach (var l in AllLines) { l.LineWinCancel(); l.ShowWinSymbolsParticles(false); l.LineFlashing(false, false); }
        foreach (var t in scatterWinSymbols.Concat(jackPotWinSymbols)) if (!t.IsDestroyed) t.DestroyWinObject();
        SetInfo("");
    }

    public void HideAllLines()
    {
        foreach (var l in AllLines) l.LineFlashing(false, false);
    }

    /// <summary>
    /// Clears the records only; effects already on the tiles are removed by WinShowCancel.
    /// </summary>
    public void ResetLineWinning()
    {
        foreach (var l in AllLines) l.ResetLineWinning();
        scatterWin = null;
        scatterWinSymbols.Clear();
        jackPotWinSymbols.Clear();
    }

    public bool IsShowing => _show is not null && !_show.IsDone;
}
