/*
 * Drives a slot round as a chain of coroutines whose result comes from outside. startSpin clears
 * recievedResponse and runs startSpining, which turns the reels, waits for that flag, splits the
 * win into a base part and a free-spin part, has a board built for it, and then stops the reels
 * and draws the lines. A round then ends in RoundIdle, which unlocks the controls or asks the
 * socket manager for the next bet, or it hands over to the FreeSpinManager, whose spins run
 * through startFreeSpining. Both kinds of spin share BeginSpin, StartReels, StopAllReels and the
 * boardFound flag. The bet methods keep currentBet, currentBetPerLine and moneyToGiveCombination
 * in step, and the round reads all three or values derived from them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Wheels.Slots;

/// <summary>The cell pictures of one board row, left to right, with their pulses.</summary>
public sealed class ImageGroup
{
    public readonly List<Image> images = new();
    public readonly List<SymbolAnimation> symbolAnim = new();
}

/// <summary>
/// The server-paid slot's controller: bets and lines, the spin sequence around the server's spin reply, the board
/// that shows the server's win (built by <see cref="SlotBoardBuilder"/> over frames), the reel stops, the lines drawn,
/// auto spin and the free-spin series through <see cref="FreeSpinManager"/>.
/// </summary>
public sealed partial class mainLogic : Component
{
    public const string NoBoardText = "No Combination found in 3000 tries (Combination may not be possible)";
    public const string GeneratingText = "Generating Board Combinations";
    public const string NoWinText = "No win this time. Try again!";

    // ---- scene values -----------------------------------------------------------------------------------------
    public BoardLayout MyBoardLayout = BoardLayout.Layout3x5;
    public int row = 3, coloumn = 5;
    public List<Sprite> ImageRef = new();
    public List<Sprite> ImageRefAll = new();
    public Sprite? wildIm, scatterIm;
    /// <summary>The glyph painted over each picture (the pictures are tiles; the glyph names the symbol).</summary>
    public readonly Dictionary<Sprite, string> Glyphs = new();
    public int highestPayout = 5;
    public int[] betsData = [10, 20, 50, 100];
    public int freeSpinChanceTrigger = 1, reelSpeedTrigger = 2;
    public float BoardgenerationFrequency = SlotBoardBuilder.BoardgenerationFrequency;
    public float lastImageWeight = 0.1f;
    public bool animateLine = true;
    public float lineXStartPosition, lineYStartPosition, lineXPointsDistance, lineYPointsDistance;
    public SlotLineRenderer? linerenderer;
    public SceneObject? reelParent;

    // ---- board state -------------------------------------------------------------------------------------------
    public List<int[]> Lines = new();
    public int LinesCount;
    /// <summary>
    /// Holds the pay table behind PayTable and gets its reference back to this component in Start.
    /// </summary>
    public readonly SlotCombinationCalculation slotCombination = new();
    public List<ImageGroup> tempImages = new();
    public List<Image> allReelelements = new();
    public List<Image> allReelImages = new();
    public List<int> fillLinesIndex = new(), lineSize = new();
    public List<lineData> currentLines = new();
    public decimal FinalPayout;
    public string summaryDetails = "";
    /// <summary>
    /// Both spin routines keep the reels turning until this is true, so a board search that has not
    /// finished holds up the stop and not the picture.
    /// </summary>
    public bool boardFound;
    public List<int> winningImages = new(), losingImages = new();
    public readonly Dictionary<decimal, List<int[,]>> rtpBoardCache = new();
    public int[,]? board;
    public readonly List<SceneObject> instantiaedLines = new();
    /// <summary>The slot's own random draws; tests seed it.</summary>
    public Random random = new();

    // ---- bets --------------------------------------------------------------------------------------------------
    public int betCounter;
    /// <summary>
    /// Follows betsData[betCounter] except after setMaxBet, which picks the last step and leaves
    /// the counter alone.
    /// </summary>
    public int currentBet;
    public decimal currentBetPerLine;
    public List<decimal> moneyToGiveCombination = new();

    // ---- round -------------------------------------------------------------------------------------------------
    public decimal moneyToGive, basePayout, correctFreeSPinpayout;
    public decimal MainBalance;
    public string currentSlotId = "";
    /// <summary>
    /// reelsHasStopped starts as true because no reel moves before the first spin; BeginSpin clears
    /// it and StopAllReels sets it again. recievedResponse is what startSpining waits on after the
    /// reels have started.
    /// </summary>
    public bool isFreeSpin, isAutoSpinStarted, reelsHasStopped = true, recievedResponse;
    /// <summary>A layout without lines cannot run a round: its bet per line would divide by zero.</summary>
    public bool RoundsDisabled { get; private set; }

    public List<SceneObject> reels = new();
    public List<Tween> reelTweens = new();
    public float reelMoveDistance = 500, spinSpeed = 2, stopFallDuration = 0.5f;
    public float reelStartGap = 0.1f, reelStopGap = 0.15f, initialYPos;

    public Button? spinButton, startAutoSpinButton, stopAutoSpinButton, plusBet, minuBet, maxBet, exitButton;
    public SceneObject? disableTouch;
    public TextLabel? betText, betPerLineText, walletText, resultSummaryText, freeSpinCountText, mainWinText;
    public TextField? moneyReturnField;

    public SlotSocketIOManager? socketManager;
    public FreeSpinManager? freeSpinManager;
    public SlotUiManager? uiManager;
    public SlotAudioManager? audioManager;
    /// <summary>
    /// Reads and writes go straight to the calculation's list, so the combinations and the bet
    /// amounts work from one table. After replacing it, call SetMoneyToGiveCombinationList, since
    /// nothing here recomputes the amounts.
    /// </summary>
    public List<Symbol> PayTable
    {
        get => slotCombination.symbols;
        set => slotCombination.symbols = value;
    }


    // ---- lifecycle ---------------------------------------------------------------------------------------------

    protected override void Start()
    {
        Runtime.Current.TargetFrameRate = 60;
        // The link back is set before initializeLinesContent, so the calculation can reach this
        // component by the time lines and bets are prepared.
        slotCombination.slotLogic = this;
        exitButton?.OnClick.AddListener(quitApplication);
        plusBet?.OnClick.AddListener(() => { Click(); setBetsData(true); });
        minuBet?.OnClick.AddListener(() => { Click(); setBetsData(false); });
        maxBet?.OnClick.AddListener(() => { Click(); setMaxBet(); });
        startAutoSpinButton?.OnClick.AddListener(() => { Click(); startAutoSpin(); });
        stopAutoSpinButton?.OnClick.AddListener(() => { Click(); stopAutoSpin(); });
        moneyReturnField?.OnEndEdit.AddListener(moneyRangeAdjust);
        initializeLinesContent();
    }

    void Click() => audioManager?.PlayButtonClickAudio();

    // ---- lines and bets ----------------------------------------------------------------------------------------

    public void initializeLinesContent()
    {
        Lines = SlotBoard.Lines(MyBoardLayout);
        LinesCount = Lines.Count;
        // The clamp keeps a counter set in the scene inside the list: a counter of 7 with the four
        // default bets gives index 3, a bet of 100. An empty bet list gives 0.
        currentBet = betsData.Length > 0 ? betsData[Math.Clamp(betCounter, 0, betsData.Length - 1)] : 0;
        // Without lines the spin and auto-spin buttons are switched off and RoundsDisabled stays
        // set, so that SetIdle cannot switch the spin button on again and startAutoSpin returns at
        // once. The bet is still shown, with 0 per line.
        if (LinesCount == 0)
        {
            RoundsDisabled = true;
            Log.Warning($"{Object.Scene?.Name}: layout {MyBoardLayout} has no pay lines, so no round can start");
            if (spinButton is not null) spinButton.Interactable = false;
            if (startAutoSpinButton is not null) startAutoSpinButton.Interactable = false;
            ShowBet();
            return;
        }
        ShowBet();
        SetMoneyToGiveCombinationList();
    }

    public void setBetsData(bool betOperator)
    {
        if (betsData.Length == 0) return;
        // NextBetCounter gets the list's length and the direction, and its result is used as an
        // index right away, so it has to stay between 0 and the length less one.
        betCounter = SlotRules.NextBetCounter(betCounter, betsData.Length, betOperator);
        currentBet = betsData[betCounter];
        ShowBet();
        SetMoneyToGiveCombinationList();
    }

    /// <summary>The last step, without moving the counter: the next plus goes on from where the counter was.</summary>
    public void setMaxBet()
    {
        if (betsData.Length == 0) return;
        currentBet = betsData[^1];
        ShowBet();
        SetMoneyToGiveCombinationList();
    }

    /// <summary>
    /// Besides the labels this sets currentBetPerLine, from which SetMoneyToGiveCombinationList
    /// works, so callers run it first. A missing per-line value counts as 0.
    /// </summary>
    void ShowBet()
    {
        if (betText is not null) betText.Text = currentBet.ToString(CultureInfo.InvariantCulture);
        currentBetPerLine = SlotRules.PerLine(currentBet, LinesCount) ?? 0m;
        if (betPerLineText is not null) betPerLineText.Text = currentBetPerLine.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rebuilds the win amounts that can be paid at the present bet per line. startSpining picks
    /// the base payout of a free-spin round from this list, so a stale list would offer amounts of
    /// another bet.
    /// </summary>
    public void SetMoneyToGiveCombinationList() =>
        moneyToGiveCombination = SlotRules.MoneyToGiveCombination(currentBetPerLine, PayTable);

    // ---- accessors ---------------------------------------------------------------------------------------------

    public string GetSlotID() => currentSlotId;
    public void SetSlotID(string id) => currentSlotId = id;
    public void SetMainBalance(decimal balance) => MainBalance = balance;
    public decimal GetMainBalance() => MainBalance;
    public void SetMoneyToGive(decimal amount) => moneyToGive = amount;

    public void SetBalanceText()
    {
        if (walletText is not null) walletText.Text = SlotRules.F2(MainBalance);
    }

    // ---- spin --------------------------------------------------------------------------------------------------

    public void startSpin()
    {
        // Cleared before the routine starts; a flag left over from the last round would let the
        // new spin go on with the old win.
        recievedResponse = false;
        if (mainWinText is not null) mainWinText.Text = "";
        stopAllAnimation();
        StartRoutine(startSpining());
    }

    /// <summary>
    /// The paid spin from first movement to last. The win in moneyToGive is read only after the
    /// reply flag is up, and each later step depends on the one before: payout split, board, reel
    /// stop, lines.
    /// </summary>
    public IEnumerator startSpining()
    {
        BeginSpin(resetFreeSpin: true);
        yield return StartReels();
        yield return Wait.Until(() => recievedResponse);
        yield return Wait.Seconds(0.5f);
        // The cap comes before the split, so the base payout and the free-spin remainder are both
        // parts of the capped amount.
        moneyToGive = SlotRules.Cap(moneyToGive, currentBet, highestPayout, LinesCount);
        // Next(0, 30) draws 0 to 29. With the default trigger of 1, the draws 2 to 29 make a plain
        // spin and 0 or 1 a free-spin round, which is 2 in 30.
        if (random.Next(0, 30) > freeSpinChanceTrigger) basePayout = moneyToGive;
        else
        {
            isFreeSpin = true;
            // Only amounts the win can cover may become the base payout. With a win of 50 and
            // amounts 10, 40 and 80, the choice is between 10 and 40; if 40 is drawn, the other 10
            // goes to freeSpinTriggerCheck. When nothing fits, the base is 0 and the whole win
            // goes there.
            var fits = moneyToGiveCombination.Where(c => c <= moneyToGive).ToList();
            basePayout = fits.Count > 0 ? fits[random.Next(fits.Count)] : 0m;
            correctFreeSPinpayout = freeSpinManager?.freeSpinTriggerCheck(moneyToGive - basePayout) ?? 0m;
        }
        // The ratio is taken from the whole win, while the board amount is the base payout only.
        // The last argument is 0 for a paid spin and 1 for a free one.
        yield return fillReelsResultImages(Ratio(moneyToGive), basePayout, 0);
        yield return Wait.Until(() => boardFound);
        yield return StopAllReels();
        fillLines();
        yield return Wait.Seconds(0.6f);
        // A free-spin round ends here without RoundIdle, so the spin button stays locked and the
        // touch cover stays up until the last free spin in startFreeSpining releases them.
        if (isFreeSpin)
        {
            yield return Wait.Seconds(1f);
            if (freeSpinManager is not null) freeSpinManager.StartFreeSpin();
            yield break;
        }
        yield return RoundIdle();
    }

    /// <summary>The end of a round: idle without auto spin, else the next spin after 2 s.</summary>
    IEnumerator RoundIdle()
    {
        if (!isAutoSpinStarted)
        {
            SetIdle();
            yield break;
        }
        // Auto spin can be stopped during these two seconds, so the flag is read again before
        // another bet is put.
        yield return Wait.Seconds(2f);
        if (isAutoSpinStarted) socketManager?.PutBet();
        else SetIdle();
    }

    public void SetIdle()
    {
        // A layout without lines keeps its spin button off even when the round is over.
        if (spinButton is not null) spinButton.Interactable = !RoundsDisabled;
        disableTouch?.SetActive(false);
    }

    /// <summary>
    /// The win as a multiple of the bet: 150 on a bet of 50 gives 3. A bet of 0 gives 0 and avoids
    /// the division.
    /// </summary>
    decimal Ratio(decimal amount) => currentBet > 0 ? amount / currentBet : 0m;

    /// <summary>
    /// Common start of paid and free spins: locks the controls and removes the lines of the last
    /// board. A free spin passes false so that isFreeSpin survives through the series.
    /// </summary>
    void BeginSpin(bool resetFreeSpin)
    {
        reelsHasStopped = false;
        if (spinButton is not null) spinButton.Interactable = false;
        disableTouch?.SetActive(true);
        FinalPayout = 0;
        if (resetFreeSpin) isFreeSpin = false;
        foreach (var line in instantiaedLines) SceneObject.Destroy(line);
        instantiaedLines.Clear();
        if (resultSummaryText is not null) resultSummaryText.Text = GeneratingText;
    }

    IEnumerator StartReels()
    {
        AudioManager._instance?.PlaySlotReelSpin();
        // Endless loops from a spin that was not stopped would go on moving the same reels against
        // the new tweens, so they are killed first.
        foreach (var tween in reelTweens) tween.Kill();
        reelTweens.Clear();
        foreach (var reel in reels)
        {
            // Each reel starts from initialYPos, because an earlier spin can have left it anywhere
            // along its path. Loops of -1 run until StopAllReels kills them.
            var rest = reel.Transform.LocalPosition with { Y = initialYPos };
            reel.Transform.LocalPosition = rest;
            reelTweens.Add(Tweens.LocalMove(reel.Transform, rest with { Y = reelMoveDistance }, spinSpeed)
                .SetEase(Ease.Linear).SetLoops(-1));
            // The gap is waited after each reel, the last included: five reels at the default 0.1
            // s take 0.5 s before the pictures are shuffled.
            if (reelStartGap > 0) yield return Wait.Seconds(reelStartGap);
        }
        RandomizeAllImages();
    }

    public IEnumerator StopAllReels()
    {
        for (var i = 0; i < reels.Count; i++)
        {
            // The suspense runs before the kill, so the reel is still turning while its marker
            // shows.
            yield return reelStopIllusion(i);
            if (i < reelTweens.Count) reelTweens[i].Kill();
            var reel = reels[i];
            // The routine spans several waits, and a reel can be destroyed during one of them. The
            // drop itself is not awaited: the next reel's turn begins while this one still
            // bounces.
            if (!reel.IsDestroyed)
                Tweens.LocalMove(reel.Transform, reel.Transform.LocalPosition with { Y = initialYPos }, stopFallDuration).SetEase(Ease.OutBounce);
            if (reelStopGap > 0) yield return Wait.Seconds(reelStopGap);
        }
        // SetMainBalance only stores the number; the wallet label follows here, so a new balance
        // does not give the result away while reels turn.
        SetBalanceText();
        reelsHasStopped = true;
        reelTweens.Clear();
    }

    /// <summary>A suspense stop shows its marker for 2 s first; then the reel stops with the same bounce as the others.</summary>
    public IEnumerator reelStopIllusion(int reel)
    {
        // Next(1, 20) draws 1 to 19, so the default trigger of 2 gives a suspense stop for 2 draws
        // in 19, decided for each reel separately.
        if (random.Next(1, 20) <= reelSpeedTrigger)
        {
            uiManager?.SetReelSpeedPos(reel);
            yield return Wait.Seconds(2f);
            uiManager?.HideReelSpeedMarker();
        }
        else yield return null;
    }

    // ---- free spins --------------------------------------------------------------------------------------------

    public void FreeSpin(decimal amount)
    {
        if (mainWinText is not null) mainWinText.Text = "";
        stopAllAnimation();
        StartRoutine(startFreeSpining(amount));
    }

    /// <summary>
    /// One free spin. Its amount is handed in, so there is no wait for a server reply and no cap or
    /// split; the board is built for exactly that amount.
    /// </summary>
    public IEnumerator startFreeSpining(decimal amount)
    {
        BeginSpin(resetFreeSpin: false);
        yield return StartReels();
        yield return Wait.Seconds(0.5f);
        yield return fillReelsResultImages(Ratio(amount), amount, 1);
        yield return Wait.Until(() => boardFound);
        yield return StopAllReels();
        fillLines();
        yield return Wait.Seconds(0.6f);
        if (freeSpinManager is null) yield break;
        // The running flag drops before the count does. While spins remain the routine just ends
        // with the controls still locked; the last one ends like RoundIdle.
        freeSpinManager.FreeSpinRunning = false;
        freeSpinManager.FreeSpinCount--;
        if (freeSpinManager.FreeSpinCount > 0) yield break;
        if (!isAutoSpinStarted)
        {
            SetIdle();
            yield break;
        }
        yield return Wait.Seconds(2f);
        if (isAutoSpinStarted) socketManager?.PutBet();
        else SetIdle();
    }

    // ---- auto spin ---------------------------------------------------------------------------------------------

    public void startAutoSpin()
    {
        if (RoundsDisabled) return;
        socketManager?.PutBet();
        stopAutoSpinButton?.Object.SetActive(true);
        if (stopAutoSpinButton is not null) stopAutoSpinButton.Interactable = true;
        if (spinButton is not null) spinButton.Interactable = false;
        isAutoSpinStarted = true;
    }

    /// <summary>
    /// A round under way is not interrupted: clearing the flag makes its ending choose idle in
    /// place of a new bet.
    /// </summary>
    public void stopAutoSpin()
    {
        isAutoSpinStarted = false;
        stopAutoSpinButton?.Object.SetActive(false);
        // Between two free spins the reels stand and the trigger is over: the spin button comes back at once.
        if (reelsHasStopped && !isFreeSpin) SetIdle();
    }

    // ---- the amount field and leaving --------------------------------------------------------------------------

    public void moneyRangeAdjust(string text)
    {
        // MoneyRange gives the value and, when the text has to change, the text to show. That is
        // written without notifying, so the correction does not come back as another edit.
        var (value, shown) = SlotRules.MoneyRange(text);
        moneyToGive = value;
        if (shown is not null) moneyReturnField?.SetTextWithoutNotify(shown);
    }

    /// <summary>Every game leaves for the lobby: the exit does what the leave button does.</summary>
    public void quitApplication() => socketManager?.Disconnect();

    // ---- pulses ------------------------------------------------------------------------------------------------

    public void stopAllAnimation()
    {
        // Called before a new spin touches the board; pulses already destroyed with their picture
        // are passed over.
        foreach (var group in tempImages)
            foreach (var pulse in group.symbolAnim)
                if (!pulse.IsDestroyed) pulse.stopAnimation();
    }
}
