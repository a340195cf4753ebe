/*
 * Runs the betting table around two server events. The timer event locks betting and submits the
 * bet list near the end of the countdown; the status event either opens a round for bets or starts
 * the wheel reveal, which ends in GetRoundResult and the reset for the next round. Taps reach the
 * bet lists through TapBox, and PutTrippleFunBets posts them one entry at a time. Money is kept
 * twice, as the shown localCoins and as the stored wallet preference, so a change to one usually
 * needs the same change to the other. Coroutines that wait for the network check Alive before
 * touching the scene again. TripleRequests turns the HTTP replies, failures included, into values
 * these routines can branch on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Records;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Triple;

/// <summary>
/// Triple fun and fun target: the server's rounds heard on the game's namespace (timer and status only), the bet
/// list and its submission (OK, the countdown's threshold, or a print), the wheels' reveal, the result and the
/// wallet. The two scenes differ by name only: "FunTarget" is always the first phase, submits at 10 s and shows its
/// logo frames; "TripleFun" builds a panna over cycles of three rounds.
/// </summary>
public sealed class TripleGameManager : Component
{
    public const string TripleFunScene = "TripleFun";
    public const string FunTargetScene = "FunTarget";
    /// <summary>
    /// The time between starting a wheel and showing its digit. A round with an unusable digit
    /// waits just as long before it asks for the result.
    /// </summary>
    public const float RevealSeconds = 4.8f;
    public const float ResultToastSeconds = 4f;

    public const int TrippleFunBetLockSeconds = TripleRules.TrippleFunBetLockSeconds;
    /// <summary>
    /// While this is false, TapBox turns away every box whose name has three or more characters.
    /// </summary>
    public const bool TrippleFunPannaBetsEnabled = false;
    public const bool UseNodeBetRoutes = true;

    /// <summary>
    /// The first component to wake takes this, and OnDestroy clears it only for its holder, so a
    /// second one going away does not remove the first.
    /// </summary>
    public static TripleGameManager? instance;

    static TripleGameManager() => Runtime.RegisterStaticReset(() =>
    {
        instance = null;
        // The factory goes back as well, so a socket handed in by one test does not reach the next
        // run.
        SocketFactory = DefaultSocket;
    });

    /// <summary>Makes the socket; tests hand in their own. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    // ---- state ------------------------------------------------------------------------------------------------------

    public bool isFunTarget;
    public string CustomNamespace = "/tripple_fun";
    public ITableSocket? Manager;
    public TrippleFunRoot? TrippleFunData;
    public int betValue;
    public decimal localCoins;
    public int totalBet;
    /// <summary>
    /// The bets not yet submitted. A successful submission or a cancel empties it, so its sum is
    /// what can still be given back.
    /// </summary>
    public readonly TripleBetList m_myBetData = new();
    /// <summary>
    /// A parallel list for the receipt. It fills together with m_myBetData but is emptied by
    /// printing too, when the bets themselves are still to be posted.
    /// </summary>
    public readonly TripleBetList m_MyPrintBetData = new();
    /// <summary>
    /// IsTrippleDigitBet is true while numbers of more than one digit may be bet. Onetime marks
    /// that the countdown reached its lock. BetOkClicked claims the submission so that it runs
    /// once, BetSuccess says at least one entry was placed, and ClickSpecificCancleBet turns the
    /// next tap into a removal.
    /// </summary>
    public bool IsTrippleDigitBet, Onetime, BetOkClicked, BetSuccess, ClickSpecificCancleBet;
    /// <summary>
    /// Grows through a cycle: 4 after the first wheel, 47 after the second, 472 after the third.
    /// The first reveal replaces it; the later ones append.
    /// </summary>
    public string randomWinNum = "";
    public readonly ChartZoomGate Gate = new();
    public bool historyShown;
    public Tween? tween;
    public int firstIndex;
    /// <summary>Round ids whose closing status started a reveal: a repeated one (resend, reconnect) starts none.</summary>
    readonly HashSet<int> _revealed = new();
    /// <summary>
    /// Set when the socket is closed on leaving, which can be before the component is destroyed;
    /// Alive covers both.
    /// </summary>
    bool _closed;

    // ---- scene references -------------------------------------------------------------------------------------------

    public TextLabel? Roundstext, TripleNnumber, WinnerText, timerText, scoreText, totalBetText;
    public NewWheelManager? wheelManager;
    public TextLabel? centerResultText;
    public List<TripleBoxController> allBetButtons = new(), SingleplaceBetBoxes = new(), threeplaceBetBoxes = new();
    public List<Button> coinButtons = new();
    public List<Color> BetColors = new();
    public Color selectedBetColour = Color.White;
    public List<TextLabel> LastTeenData = new();
    public List<TextLabel> hWinning = new();
    public SceneObject? highlitobject;
    public List<HistoryTrippleFun> m_History = new(), m_BigHistoryData = new();
    public ShapeRenderer? pinImage;
    public List<Color> pinSprites = new();
    public Toggle? musicToggle, soundToggle;
    public List<Transform> wheelAnimators = new();

    // ---- receipt ------------------------------------------------------------------------------------------------------

    public SceneObject? PrintTransfrom;
    public SceneObject? printRowTemplate;
    public SceneObject? printPreview;
    public readonly List<SceneObject> m_oldprintdata = new();

    /// <summary>
    /// Asked in the socket handlers and after each network wait, since a reply can arrive when the
    /// scene is already being left.
    /// </summary>
    bool Alive => !IsDestroyed && !_closed;

    static BetEndpoint PlaceBetEndpoint(bool funTarget) =>
        new(BetHost.Socket, funTarget ? "/api/funTarget/place_bet" : "/api/trippleFun/place_bet", BetEncoding.UrlEncodedWithToken);

    static BetEndpoint ResultEndpoint(bool funTarget) =>
        new(BetHost.Socket, funTarget ? "/api/funTarget/get_result" : "/api/trippleFun/get_result", BetEncoding.UrlEncodedWithToken);

    /// <summary>
    /// The socket is opened with the slash and the events are named without it: /fun_target listens
    /// for fun_target_timer and fun_target_status.
    /// </summary>
    string Ns => CustomNamespace.TrimStart('/');

    // ---- scene start --------------------------------------------------------------------------------------------------

    protected override void Awake() => instance ??= this;

    protected override void Start()
    {
        // Comes first because the namespace, the bet routes, the lock time and the phases all
        // depend on it.
        isFunTarget = Runtime.Current.Scenes.ActiveScene.Name == FunTargetScene;
        CustomNamespace = isFunTarget ? "/fun_target" : "/tripple_fun";
        if (musicToggle is not null)
        {
            // The saved value is shown without notifying and before the listener is added, so
            // opening the scene does not count as the player switching the sound.
            musicToggle.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
            musicToggle.OnValueChanged.AddListener(OnMusicToggleChanged);
        }
        if (soundToggle is not null)
        {
            soundToggle.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
            soundToggle.OnValueChanged.AddListener(OnSoundToggleChanged);
        }
        // The submission mark is read back from the preferences, so leaving and entering the scene
        // again does not lift it. GetResult clears it.
        BetOkClicked = Preferences.GetString("BetOkClicked") == "1";
        OpenSocket();
        if (BetColors.Count > 0) selectedBetColour = BetColors[0];
        historyShown = false;
        Gate.Close();
        if (coinButtons.Count > 0) ClickOnCoinBtn(0);
        localCoins = TripleRules.ReadWallet(Configuration.GetWallet());
        ShowCoins();
        StartRoutine(PinAnimation());
    }

    void OpenSocket()
    {
        var socket = SocketFactory(Configuration.BaseSocketUrl, CustomNamespace);
        Manager = socket;
        socket.OnConnected(() => Log.Debug($"{CustomNamespace}: connected"));
        // The socket comes back by itself; the server greets each connection with the status.
        socket.OnDisconnected(reason => Log.Debug($"{CustomNamespace}: disconnected ({reason})"));
        // Both handlers are registered before Connect, because the server's first status comes
        // with the connection and could otherwise go unheard.
        socket.On(Ns + "_timer", text => { if (Alive) TimerResponse(text); });
        socket.On(Ns + "_status", text => { if (Alive) StatusResponse(text); });
        socket.Connect();
    }

    /// <summary>Closes the socket once, whichever way the scene is left.</summary>
    public void CloseSocket()
    {
        // The mark is set before closing, so an event that arrives during the close is dropped.
        // Manager is emptied first too, which makes a second call, such as OnDestroy after the
        // exit button, return without closing twice. A failing close is logged and does not stop
        // the leave.
        _closed = true;
        var socket = Manager;
        Manager = null;
        if (socket is null) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{CustomNamespace}: closing the socket failed", ex); }
    }

    protected override void OnDestroy()
    {
        CloseSocket();
        if (instance == this) instance = null;
    }

    public void OnMusicToggleChanged(bool on)
    {
        AudioManager.SwitchMusic(on);
    }

    public void OnSoundToggleChanged(bool on)
    {
        AudioManager.SwitchSound(on);
    }

    /// <summary>
    /// Cycles the pin through its colours every 0.2 s; with three colours the order is 0, 1, 2, 0.
    /// An empty list or a missing pin is only skipped, so the loop picks them up if they are set
    /// later.
    /// </summary>
    IEnumerator PinAnimation()
    {
        var frame = 0;
        while (true)
        {
            if (pinImage is not null && pinSprites.Count > 0) pinImage.Color = pinSprites[frame % pinSprites.Count];
            frame++;
            yield return new WaitForSeconds(0.2f);
        }
    }

    void ShowCoins()
    {
        if (scoreText is not null) scoreText.Text = localCoins.ToString("0.00", CultureInfo.InvariantCulture);
    }

    void ShowTotal()
    {
        if (totalBetText is not null) totalBetText.Text = totalBet.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The engine's class is written with its full name because, inside this type, Toast alone
    /// means this method.
    /// </summary>
    static void Toast(string message, float seconds = CommonUtil.ToastSeconds) =>
        Vantora.Engine.UI.Toast.Show(message, seconds, Color.Black, ToastPosition.Bottom);

    static void SetBetOkPreference(bool on)
    {
        Preferences.SetString("BetOkClicked", on ? "1" : "0");
        Preferences.Save();
    }

    /// <summary>The stored wallet moved by <paramref name="change"/>, never below 0.</summary>
    public static void UpdateBalance(decimal change)
    {
        // Only the stored text changes here. Callers that also show the balance must move
        // localCoins and call ShowCoins themselves.
        Preferences.SetString("wallet", TripleRules.UpdateBalance(Preferences.GetString("wallet"), change));
        Preferences.Save();
    }

    // ---- keys -----------------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        var keyboard = Runtime.Current.Keyboard;
        // A frame in which the keypad's decimal key goes down ignores the digit keys altogether.
        if (keyboard.WasPressed(Key.KeypadDecimal)) return;
        // Counting through the keys relies on D0 to D9 being consecutive in the enum. A digit
        // without a box gives null and does nothing.
        for (var key = Key.D0; key <= Key.D9; key++)
        {
            if (!keyboard.WasPressed(key)) continue;
            if (TripleRules.BoxForKey(key, SingleplaceBetBoxes.Count) is { } index) SingleplaceBetBoxes[index].ClickOnBetBtn();
        }
    }

    // ---- countdown ------------------------------------------------------------------------------------------------------

    public void TimerResponse(string? text)
    {
        if (timerText is not null) timerText.Text = text ?? "";
        AudioManager._instance?.PlayRouletteClockSound();
        // A leading minus is allowed, so -1 is read as a time that has run out; 1.5 or an empty
        // text is logged and leaves the lock as it is.
        if (!int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Warning($"{Ns}_timer: not a number of seconds");
            return;
        }
        // The comparison is at or below the lock time, so a missed tick still locks at the next
        // one. Onetime keeps the following ticks from submitting again until GetResult clears it.
        if (seconds <= TripleRules.BetLockSeconds(isFunTarget) && !Onetime)
        {
            Onetime = true;
            ClickOnOkBet();
            // The pattern also matches when there is no tween, so the pulse starts once and a
            // running one is not doubled.
            if (timerText is not null && tween is not { IsActive: true })
                tween = Tweens.Scale(timerText.Transform, 1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        // Killing the pulse leaves the label at whatever size it had reached, so the scale is set
        // back to 1 by hand.
        if (seconds <= 0)
        {
            tween?.Kill();
            tween = null;
            if (timerText is not null) timerText.Transform.LocalScale = Vector3.One;
        }
    }

    // ---- status -----------------------------------------------------------------------------------------------------------

    public void StatusResponse(string? json)
    {
        // Emptied before parsing: after an unreadable status there is no round, and taps,
        // submission and result each stop on that in place of using the old one.
        TrippleFunData = null;
        if (!LenientJson.TryDeserialize<TrippleFunRoot>(json, out var status) || status is null)
        {
            Log.Warning($"{Ns}_status: not a status");
            return;
        }
        TrippleFunData = status;
        // Only the first readable status fills the history from here. Later ones leave it to the
        // blink routines, so the strip does not show a digit before its wheel has stopped.
        if (!historyShown)
        {
            historyShown = true;
            ShowHistoryPrediction();
        }
        if (status.Round is not { } round)
        {
            Log.Warning($"{Ns}_status: a status without its round");
            return;
        }
        // Phase 2 is the cycle's second round, phase 0 its third, and any other value its first.
        // Fun target takes the first-round path whatever the phase says.
        var phase = TripleRules.Phase(round.id, isFunTarget);
        // Status 0 opens the round for bets; any other text goes on to the reveal.
        if (round.status == "0")
        {
            if (!isFunTarget && phase == 2)
            {
                SetText(TripleNnumber, "Triple");
                SetText(Roundstext, "2");
                IsTrippleDigitBet = false;
            }
            else if (!isFunTarget && phase == 0)
            {
                SetText(Roundstext, "3");
                IsTrippleDigitBet = false;
            }
            else
            {
                // A new cycle begins: the centre result and the digit highlights of the last one
                // go away, and numbers of several digits may be bet again.
                wheelManager?.CenterResultObject?.SetActive(false);
                if (highlitobject is not null)
                    for (var i = 0; i < highlitobject.ChildCount; i++) highlitobject.GetChild(i).SetActive(false);
                SetText(Roundstext, "1");
                IsTrippleDigitBet = true;
            }
            return;
        }
        // Add returns false for an id already in the set, so a closing status sent twice neither
        // turns the wheel again nor asks for the result twice.
        if (!_revealed.Add(round.id))
        {
            Log.Debug($"{Ns}_status: round {round.id} is already revealed");
            return;
        }
        DisableAllActiveHighlights();
        // Has to come before Reveal, whose routines clear IsTrippleDigitBet, the flag
        // UpdateChartAnim passes to the gate.
        UpdateChartAnim(0);
        UpdateChartAnim(3);
        Reveal(phase, round.winning, status);
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// Sets the wheels of earlier rounds from the status and then starts this round's wheel. Taking
    /// the earlier digits from the server lets a player who joined in mid-cycle see the whole
    /// number.
    /// </summary>
    void Reveal(int phase, int digit, TrippleFunRoot status)
    {
        if (digit is < 0 or > 9)
        {
            Log.Warning($"{Ns}_status: the digit {digit} is not 0 to 9; the wheel stays");
            // The wheel cannot show such a digit, but the result is still fetched after the usual
            // time, because GetResult also lifts the betting locks for the next round.
            Invoke(GetRoundResult, RevealSeconds);
            return;
        }
        var text = digit.ToString(CultureInfo.InvariantCulture);
        switch (phase)
        {
            case 2:
                // Index 1 is the round before this one. If that digit is missing, randomWinNum
                // keeps what the earlier reveal left in it.
                if (EarlierDigit(status, 1) is { } first)
                {
                    randomWinNum = first.ToString(CultureInfo.InvariantCulture);
                    wheelManager?.DirectRotate(1, first, randomWinNum, hWinning, highlitobject);
                }
                if (hWinning.Count > 1) hWinning[1].Text = text;
                StartRoutine(RotateSecondWheels(digit));
                break;
            case 0:
                // In the third round index 2 is the first digit and index 1 the second. With 2, 7
                // and 4 in last_winning, one is 4 and two is 7, giving 47, to which the third
                // wheel adds its own digit. Both are needed; with one missing neither wheel is
                // set.
                if (EarlierDigit(status, 2) is { } one && EarlierDigit(status, 1) is { } two)
                {
                    randomWinNum = $"{one}{two}";
                    wheelManager?.DirectRotate(1, one, randomWinNum, hWinning, highlitobject);
                    wheelManager?.DirectRotate(2, two, randomWinNum, hWinning, highlitobject);
                }
                if (hWinning.Count > 2) hWinning[2].Text = text;
                StartRoutine(RotateThirdWheels(digit));
                break;
            default:
                if (hWinning.Count > 0) hWinning[0].Text = text;
                StartRoutine(RotateFirstWheels(digit));
                break;
        }
    }

    /// <summary>The digit of an earlier round of the cycle from <c>last_winning</c>, or none (logged).</summary>
    int? EarlierDigit(TrippleFunRoot status, int index)
    {
        // NumberStyles.None takes digits only, so a sign or a space fails, and 12 parses but falls
        // outside 0 to 9. A null entry in the list fails in the same way.
        if (index < status.last_winning.Count
            && int.TryParse(status.last_winning[index]?.winning, NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d is >= 0 and <= 9)
            return d;
        Log.Warning($"{Ns}_status: no earlier digit at last_winning[{index}]; the earlier wheels stay");
        return null;
    }

    // ---- reveal ----------------------------------------------------------------------------------------------------------

    public IEnumerator RotateFirstWheels(int Number)
    {
        // Betting on several digits ends as soon as the first wheel turns.
        IsTrippleDigitBet = false;
        yield return null;
        firstIndex = Number;
        wheelManager?.RotateWheel(1, Number);
        yield return new WaitForSeconds(RevealSeconds);
        ShowHighlight(0);
        var text = Number.ToString(CultureInfo.InvariantCulture);
        StartRoutine(BlinkWinningNumber(text));
        // Assigned, not appended: this digit starts the cycle's number, and whatever the last
        // cycle left is dropped.
        randomWinNum = text;
        StartRoutine(BlinkAllPossibleWinningNumber(randomWinNum));
        GetRoundResult();
    }

    /// <summary>
    /// Same course as the first wheel, except that the digit is added to randomWinNum: 4 followed
    /// by 7 lights the boxes that 47 can still lead to.
    /// </summary>
    public IEnumerator RotateSecondWheels(int Number)
    {
        IsTrippleDigitBet = false;
        yield return null;
        wheelManager?.RotateWheel(2, Number);
        yield return new WaitForSeconds(RevealSeconds);
        ShowHighlight(1);
        var text = Number.ToString(CultureInfo.InvariantCulture);
        StartRoutine(BlinkWinningNumber(text));
        randomWinNum += text;
        StartRoutine(BlinkAllPossibleWinningNumber(randomWinNum));
        GetRoundResult();
    }

    /// <summary>
    /// Completes the number, then orders its digits with OrderPanna, since the three-digit boxes
    /// are looked up by that ordered form. The ordered text is also what the labels show.
    /// </summary>
    public IEnumerator RotateThirdWheels(int Number)
    {
        IsTrippleDigitBet = false;
        wheelManager?.RotateWheel(3, Number);
        yield return new WaitForSeconds(RevealSeconds);
        ShowHighlight(2);
        var text = Number.ToString(CultureInfo.InvariantCulture);
        StartRoutine(BlinkWinningNumber(text));
        randomWinNum += text;
        GetRoundResult();
        StartRoutine(BlinkAllPossibleWinningNumber(randomWinNum));
        var panna = TripleRules.OrderPanna(randomWinNum);
        SetText(TripleNnumber, panna);
        SetText(centerResultText, panna);
        // Only a full three-digit number with a matching box that has a child is lit, and that
        // light stays on after the blinking. DisableAllActiveHighlights puts it out at the next
        // closing status.
        if (panna.Length == 3 && allBetButtons.FirstOrDefault(b => b.Name == panna) is { Object.ChildCount: > 0 } box)
        {
            AudioManager._instance?.PlayHighlightWinSound();
            StartRoutine(Blink([box.Object.GetChild(0)], endShown: true));
        }
    }

    void ShowHighlight(int i)
    {
        if (highlitobject is not null && i < highlitobject.ChildCount) highlitobject.GetChild(i).SetActive(true);
    }

    public IEnumerator BlinkWinningNumber(string num)
    {
        // Without a box of that name, or without its mark, the routine ends before the sound and
        // the history refresh. The mark is hidden again once the blinking is over.
        if (allBetButtons.FirstOrDefault(b => b.Name == num) is not { betObj: { } mark }) yield break;
        AudioManager._instance?.PlayHighlightWinSound();
        ShowHistoryPrediction();
        yield return Blink([mark], endShown: false);
    }

    public IEnumerator BlinkAllPossibleWinningNumber(string num)
    {
        // The candidates go into a set so that each box is checked with one lookup. A box without
        // children has nothing to light and is left out.
        var candidates = new HashSet<string>(GetAllPossibleWinningNumbers(num), StringComparer.Ordinal);
        var lights = allBetButtons.Where(b => candidates.Contains(b.Name) && b.Object.ChildCount > 0).Select(b => b.Object.GetChild(0)).ToList();
        ShowHistoryPrediction();
        yield return Blink(lights, endShown: true);
    }

    public List<string> GetAllPossibleWinningNumbers(string num) => TripleRules.GetAllPossibleWinningNumbers(num);

    /// <summary>
    /// Ten rounds of half a second on and half a second off, 10 s in all. The last line decides
    /// whether the lights stay on, whatever state the loop ended in.
    /// </summary>
    static IEnumerator Blink(List<SceneObject> lights, bool endShown)
    {
        for (var i = 0; i < 10; i++)
        {
            foreach (var l in lights) l.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            foreach (var l in lights) l.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
        foreach (var l in lights) l.SetActive(endShown);
    }

    public void DisableAllActiveHighlights()
    {
        // Only boxes with names longer than one character are put out; single digits use their own
        // mark, which BlinkWinningNumber hides itself.
        foreach (var box in allBetButtons)
            if (box.Name.Length > 1 && box.Object.ChildCount > 0) box.Object.GetChild(0).SetActive(false);
    }

    public void UpdateChartAnim(int chartIndex) => Gate.UpdateChartAnim(chartIndex, IsTrippleDigitBet);

    // ---- strip and history ---------------------------------------------------------------------------------------------

    public void ShowHistoryPrediction()
    {
        var last = TrippleFunData?.last_winning ?? [];
        // Stops at the shorter of the two lists, so labels without a result keep their old text.
        for (var i = 0; i < LastTeenData.Count && i < last.Count; i++) LastTeenData[i].Text = last[i]?.winning ?? "";
        ThreeHistorySet();
    }

    public void ThreeHistorySet()
    {
        // Without chart digits the chart keeps what it shows; nothing is cleared before both
        // checks have passed.
        if (TrippleFunData?.last_winning_order is not { } order)
        {
            Log.Warning("history: no chart digits in the status");
            return;
        }
        if (m_History.Count == 0 || m_History[0].tMP_Texts.Count == 0)
        {
            Log.Warning("history: the chart has no rows or cells");
            return;
        }
        var first = m_History[0].tMP_Texts;
        foreach (var cell in first) cell.Text = "";
        var lastBox = order.lastBox ?? [];
        // The last cell is left free for a value computed from the others, so a row of 7 cells
        // takes at most 6 digits.
        for (var j = 0; j < first.Count - 1 && j < lastBox.Count; j++) first[j].Text = Digit(lastBox[j]?.winning);
        // Computed from the cells' texts, so it must come after they are filled. The row was
        // cleared above, which keeps digits of an older status out of it.
        if (first.Count < 7) Log.Warning("history: the first row has fewer than 7 cells");
        else first[^1].Text = TripleRules.FirstRowLastCell(first.Select(c => (string?)c.Text).ToList());
        PopulateHistoryText();
    }

    static string Digit(int winning) => winning.ToString(CultureInfo.InvariantCulture);
    static string Digit(int? winning) => winning is { } w ? Digit(w) : "";

    public void PopulateHistoryText()
    {
        // Null entries are dropped before the digits are grouped, so a gap in the list moves the
        // later digits up.
        var digits = (TrippleFunData?.last_winning_order?.otherBox ?? []).Where(b => b is not null).Select(b => b.winning).ToList();
        var groups = SplitList(digits);
        for (var g = 0; g < groups.Count; g++)
        {
            // Row 0 already belongs to lastBox, so group 0 goes to row 1 of the small chart. The
            // big chart has no such row and takes group 0 in its row 0.
            if (g + 1 < m_History.Count)
            {
                var cells = m_History[g + 1].tMP_Texts;
                for (var j = 0; j < cells.Count - 1 && j < groups[g].Count; j++) cells[j].Text = Digit(groups[g][j]);
            }
            SetBigHistoryText(g, groups[g]);
        }
    }

    /// <summary>
    /// Fills one big row, keeping its last cell for the pair that is worked out from the row's
    /// texts. It therefore needs one cell more than the group has digits; with fewer, the surplus
    /// digits are left out and a warning is logged. Rows beyond the chart are ignored.
    /// </summary>
    public void SetBigHistoryText(int row, List<int> group)
    {
        if (row >= m_BigHistoryData.Count) return;
        var cells = m_BigHistoryData[row].tMP_Texts;
        if (cells.Count < group.Count + 1) Log.Warning($"history: big row {row} has too few cells");
        for (var j = 0; j < cells.Count - 1 && j < group.Count; j++) cells[j].Text = Digit(group[j]);
        if (cells.Count > 0) cells[^1].Text = TripleRules.PairMarkup(TripleRules.RowPair(cells.Select(c => (string?)c.Text).ToList()));
    }

    public List<List<int>> SplitList(List<int> digits) => TripleRules.SplitList(digits);

    public void ResetHistory()
    {
        foreach (var row in m_History)
            foreach (var cell in row.tMP_Texts) cell.Text = "";
    }

    public void ResetWheelPerentWheels()
    {
        foreach (var t in wheelAnimators) t.LocalEulerAngles = Vector3.Zero;
    }

    // ---- chips and boxes -----------------------------------------------------------------------------------------------

    public void ClickOnCoinBtn(int coin)
    {
        if (coin < 0 || coin >= coinButtons.Count) return;
        // All chips are reset first, so exactly the chosen one ends up enlarged and marked.
        foreach (var b in coinButtons)
        {
            b.Transform.LocalScale = Vector3.One;
            if (b.Object.ChildCount > 0) b.Object.GetChild(0).SetActive(false);
        }
        var chosen = coinButtons[coin];
        chosen.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        if (chosen.Object.ChildCount > 0) chosen.Object.GetChild(0).SetActive(true);
        // The chip's amount is its object's name: a chip named 50 bets 50. A name that is not a
        // plain number leaves betValue at the chip chosen before.
        if (int.TryParse(chosen.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) betValue = value;
        else Log.Warning($"triple: the chip \"{chosen.Name}\" names no amount");
        ClickSpecificCancleBet = false;
    }

    /// <summary>A tap on a box: the first failing check ends it.</summary>
    public void TapBox(TripleBoxController box)
    {
        if (Onetime)
        {
            Toast("You Can't Bet Time is Gone");
            return;
        }
        if (BetOkClicked)
        {
            Toast("Bet Already Ok");
            return;
        }
        if (box.Name.Length >= 3 && !TrippleFunPannaBetsEnabled)
        {
            Toast("Panna bets are not available right now");
            return;
        }
        // The first tap on a chart box opens its chart through the gate; a bet is taken only once
        // the gate allows it. Solo boxes skip this step.
        if (!box.isSoloBetBtn && !Gate.IsFirstTimezoomAvoidBet)
        {
            UpdateChartAnim(box.boxChartIndex);
            return;
        }
        if (localCoins <= betValue)
        {
            Toast("Insufficient Balance");
            return;
        }
        if (TrippleFunData?.Round is not { } round || round.status == "1")
        {
            if (TrippleFunData?.Round is null) Log.Debug("triple: no round to bet on yet");
            return;
        }
        // Remove mode lasts for one tap and is switched off even if the box had no bet.
        if (ClickSpecificCancleBet)
        {
            RemoveSpecificBet(box.Name);
            ClickSpecificCancleBet = false;
            return;
        }
        // SetBetDataTOTheList moves the lists, the total and the shown balance. The stored wallet
        // and the chip follow only when it accepted the bet, so a refused number costs nothing.
        if (!SetBetDataTOTheList(box.Name, round.id)) return;
        UpdateBalance(-betValue);
        box.ShowChip(betValue, IsTrippleDigitBet, selectedBetColour, isFunTarget);
    }

    /// <summary>Remove mode takes the number off the list; otherwise one chip goes on it.</summary>
    public void PlceBet(string bet)
    {
        if (ClickSpecificCancleBet) RemoveSpecificBet(bet);
        else if (TrippleFunData?.Round is { } round) SetBetDataTOTheList(bet, round.id);
    }

    public bool SetBetDataTOTheList(string bet, int gameId)
    {
        AudioManager._instance?.PlayFunChip();
        // Numbers of several digits are taken only in the cycle's first round, before any of their
        // digits is known.
        if (bet.Length > 1 && !IsTrippleDigitBet) return false;
        var id = gameId.ToString(CultureInfo.InvariantCulture);
        m_myBetData.Add(id, bet, betValue);
        m_MyPrintBetData.Add(id, bet, betValue);
        // Added as long and then capped, so a very large total stops at the highest int and does
        // not wrap to a negative one.
        totalBet = (int)Math.Min((long)totalBet + betValue, int.MaxValue);
        localCoins -= betValue;
        ShowTotal();
        ShowCoins();
        return true;
    }

    /// <summary>Takes a number off both lists and gives its amount back to the shown and the stored balance.</summary>
    public void RemoveSpecificBet(string bet)
    {
        m_MyPrintBetData.Remove(bet);
        // Null means the number was not on the bet list, so there is nothing to give back.
        if (m_myBetData.Remove(bet) is not { } amount) return;
        totalBet = Math.Max(0, totalBet - amount);
        localCoins += amount;
        UpdateBalance(amount);
        ShowTotal();
        ShowCoins();
        // The box is looked up when the delay is over, and a number without a box is passed over.
        Invoke(() => allBetButtons.FirstOrDefault(b => b.Name == bet)?.ResetBox(), 0.08f);
    }

    public void ClickOnCancelSpecificBtn() => ClickSpecificCancleBet = true;

    // ---- submission ------------------------------------------------------------------------------------------------------

    public void ClickOnOkBet()
    {
        // Shared by the OK button and the countdown; whichever comes first claims the submission
        // and the other returns here.
        if (BetOkClicked) return;
        BetOkClicked = true;
        SetBetOkPreference(true);
        ClickSpecificCancleBet = false;
        // With nothing to submit the claim is given back, in the field and in the preferences, so
        // the player can still bet and press OK.
        if (m_myBetData.Count == 0)
        {
            BetOkClicked = false;
            SetBetOkPreference(false);
            Toast("NO ANY BET PLACED!");
            return;
        }
        StartRoutine(PutBet());
    }

    public IEnumerator PutBet() => PutTrippleFunBets();

    /// <summary>
    /// Posts the bets one after another and settles the money at the end. Expects BetOkClicked to
    /// be claimed by the caller, and releases it when nothing could be placed.
    /// </summary>
    IEnumerator PutTrippleFunBets()
    {
        AudioManager._instance?.PlayFunChip();
        // The loop waits across many frames, so it walks a copy that changes to the live list
        // cannot disturb.
        var entries = m_myBetData.Copy();
        if (entries.Count == 0) yield break;
        if (TrippleFunData?.Round is not { } round || round.status == "1")
        {
            Toast("Please wait for the next round");
            BetOkClicked = false;
            SetBetOkPreference(false);
            yield break;
        }
        // Read once before the loop, so all entries go to the same round even if a new status
        // arrives between two posts.
        var gameId = round.id.ToString(CultureInfo.InvariantCulture);
        var endpoint = PlaceBetEndpoint(isFunTarget);
        var tally = new PlacingTally();
        foreach (var entry in entries)
        {
            // Once the tally has stopped, the remaining entries are only counted as not posted,
            // with no further request.
            if (tally.Stopped)
            {
                tally.CountUnposted(entry);
                continue;
            }
            if (!PlacingTally.Postable(entry))
            {
                Log.Debug($"triple: the entry \"{entry.BetNumber}\" of {entry.BetAmount} is not posted");
                continue;
            }
            var form = Form(gameId);
            form["bet"] = entry.BetNumber;
            form["amount"] = TripleRules.PositiveAmount(entry.BetAmount)!.Value.ToString(CultureInfo.InvariantCulture);
            var post = TripleRequests.Place(endpoint, form);
            // Each post is finished before the next one starts, which lets one reply stop the
            // entries after it.
            yield return new WaitUntil(() => post.IsCompleted);
            if (!Alive) yield break;
            // Result is read only from a task that succeeded; a faulted or cancelled one counts as
            // a failed bet and does not throw into the coroutine.
            tally.Record(entry, post.IsCompletedSuccessfully ? post.Result : PlaceReply.Failed("Bet not placed"));
        }
        // Nothing was placed: the bets stay on the list and the claim is released, so OK can be
        // pressed again or the bets cancelled for their money.
        if (tally.Placed == 0)
        {
            BetOkClicked = false;
            SetBetOkPreference(false);
        }
        else
        {
            BetSuccess = true;
            m_myBetData.Clear();
            m_MyPrintBetData.Clear();
            // The stakes were taken when the chips went down, so only the failed part goes back,
            // to both balances. With 50 and 20 placed and 30 failed, 30 returns and a total of 100
            // becomes 70.
            if (tally.FailedAmount > 0)
            {
                localCoins += tally.FailedAmount;
                ShowCoins();
                UpdateBalance(tally.FailedAmount);
                totalBet = Math.Max(0, totalBet - tally.FailedAmount);
                ShowTotal();
            }
        }
        Toast(tally.Toast);
    }

    /// <summary>
    /// A new dictionary for each call, so the bet and amount added for one post do not reach
    /// another.
    /// </summary>
    static Dictionary<string, string> Form(string gameId) => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
        ["game_id"] = gameId,
    };

    // ---- result -----------------------------------------------------------------------------------------------------------

    public void GetRoundResult() => StartRoutine(GetResult());

    IEnumerator GetResult()
    {
        // The locks are lifted before the request is made, so a failed reply cannot keep the next
        // round closed. BetSuccess must be off in any case, or the cancel at the end would refuse
        // to run.
        ClickSpecificCancleBet = false;
        IsTrippleDigitBet = false;
        BetSuccess = false;
        BetOkClicked = false;
        Gate.Close();
        Onetime = false;
        SetBetOkPreference(false);
        if (TrippleFunData?.Round is not { } round)
        {
            Log.Warning("triple: no round to ask the result of");
            yield break;
        }
        var post = TripleRequests.Post<RouletteBetResult>(ResultEndpoint(isFunTarget), Form(round.id.ToString(CultureInfo.InvariantCulture)));
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        // A failed post changes no money and leaves the list and the total as they are.
        if (reply is null) yield break;
        if (Roundstext?.Text == "3")
        {
            // The cycle's last round: the cancel below also clears the chart boxes.
            IsTrippleDigitBet = true;
            // The flag only has to last through ClickOnCancleBetBtn, which clears chart boxes
            // while it is set. It drops again after 0.1 s, so that it does not open betting on
            // several digits.
            Invoke(() => IsTrippleDigitBet = false, 0.1f);
        }
        switch (TripleResults.Branch(reply.code, reply.win_amount))
        {
            case TripleResultBranch.Won:
                totalBet = 0;
                ShowTotal();
                AudioManager._instance?.PlayWinSound();
                var win = TripleRules.Amount(reply.win_amount);
                Toast("Congratulations you Won!! " + win, ResultToastSeconds);
                SetText(WinnerText, win);
                // The win is added to the stored wallet at once; UpdateWallet then replaces it
                // with the server's figure, so the shown balance follows when that reply arrives.
                UpdateBalance(reply.win_amount);
                StartRoutine(UpdateWallet());
                ClickOnCancleBetBtn();
                break;
            case TripleResultBranch.Lost:
                totalBet = 0;
                AudioManager._instance?.PlayLoseSound();
                Toast("You Loss Better luck next time!! " + TripleRules.Amount(reply.diff_amount), ResultToastSeconds);
                ClickOnCancleBetBtn();
                break;
            case TripleResultBranch.Nothing:
                totalBet = 0;
                // One frame passes before the boxes are cleared, still within the 0.1 s in which
                // the chart boxes can be cleared too.
                yield return null;
                ClickOnCancleBetBtn();
                break;
            default:
                ClickOnCancleBetBtn();
                break;
        }
    }

    /// <summary>
    /// Cancels the bet list: what is still on it was never placed, so exactly that goes back, to the shown and the
    /// stored balance; placed money stays placed.
    /// </summary>
    public void ClickOnCancleBetBtn()
    {
        // After the countdown's lock, a claimed submission may be on its way to the server, and
        // giving the money back now could return a stake that is then placed.
        if (Onetime && BetOkClicked)
        {
            Toast("You Can't Cancle Bet");
            return;
        }
        if (BetSuccess)
        {
            Toast("Block Due to BetSuccess");
            return;
        }
        // The sum is read before the list is cleared below; read afterwards it would be 0 and the
        // stakes would be lost to the player.
        var unplaced = m_myBetData.Sum;
        localCoins += unplaced;
        if (unplaced > 0) UpdateBalance(unplaced);
        ShowCoins();
        AudioManager._instance?.PlayFunChip();
        m_myBetData.Clear();
        m_MyPrintBetData.Clear();
        totalBet = 0;
        ShowTotal();
        foreach (var box in allBetButtons)
        {
            if (!box.isSoloBetBtn)
            {
                // Chart bets run over the whole cycle, so their boxes are cleared only while this
                // flag is set: in the first round, or after the third one's result. Solo boxes are
                // cleared each time.
                if (IsTrippleDigitBet)
                {
                    box.betAmount = 0;
                    box.UpdateBoxProperties(false);
                }
            }
            else box.ClearSolo(hideParent: false);
        }
        Invoke(() => SetText(WinnerText, "0"), 5f);
    }

    /// <summary>
    /// Fetches the balances from the server and replaces the stored and the shown ones. On a failed
    /// request, an unreadable body or a code other than 200, the local figures stay.
    /// </summary>
    public IEnumerator UpdateWallet()
    {
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var request = FormPost.Send(Configuration.wallet, form);
        yield return new WaitUntil(() => request.IsCompleted);
        if (!Alive) yield break;
        var body = request.IsCompletedSuccessfully ? request.Result : null;
        if (!LenientJson.TryDeserialize<Wallet>(body, out var reply) || reply is null)
        {
            Log.Debug("triple: the wallet refresh failed");
            yield break;
        }
        if (reply.code != 200)
        {
            Log.Debug($"triple: the wallet refresh answered {reply.code}");
            yield break;
        }
        Preferences.SetString("wallet", reply.wallet ?? "");
        Preferences.SetString("winning", reply.winning_wallet ?? "");
        Preferences.SetString("bonus", reply.bonus_wallet ?? "");
        Preferences.Save();
        // Read back through the configuration and not taken from the reply, so the shown balance
        // is parsed in the same way as at scene start.
        localCoins = TripleRules.ReadWallet(Configuration.GetWallet());
        ShowCoins();
    }

    // ---- receipt ------------------------------------------------------------------------------------------------------------

    /// <summary>The preview: one row per print-list entry (game id, number, amount).</summary>
    public void ClickPrintButton()
    {
        // Rows of an earlier preview are destroyed first; opening it twice would otherwise list
        // every bet twice.
        ClearPreviewRows();
        printPreview?.SetActive(true);
        if (PrintTransfrom is null || printRowTemplate is null) return;
        foreach (var entry in m_MyPrintBetData.Entries)
        {
            var row = SceneObject.Instantiate(printRowTemplate, PrintTransfrom);
            row.Name = "Row";
            row.SetActive(true);
            var values = new[] { entry.GameID, entry.BetNumber, entry.BetAmount };
            // The template's first three children take the id, the number and the amount in that
            // order. Missing children, or ones without a label, are passed over.
            for (var i = 0; i < 3 && i < row.ChildCount; i++)
                if (row.GetChild(i).GetComponent<TextLabel>() is { } text) text.Text = values[i];
            m_oldprintdata.Add(row);
        }
    }

    void ClearPreviewRows()
    {
        foreach (var row in m_oldprintdata) SceneObject.Destroy(row);
        m_oldprintdata.Clear();
    }

    public void ClosePreview() => printPreview?.SetActive(false);

    /// <summary>Prints the print list and submits the bet list as OK does: once per round, nothing while it is out.</summary>
    public void OnPrintButton()
    {
        // The text is made before the print list and the total are cleared, since it is built from
        // both.
        var receipt = ReceiptFormatter.MakeReceipt(m_MyPrintBetData.Entries, totalBet.ToString(CultureInfo.InvariantCulture));
        PrintHTML_Android(receipt);
        ClearPreviewRows();
        m_MyPrintBetData.Clear();
        totalBet = 0;
        printPreview?.SetActive(false);
        // Clearing the print list leaves m_myBetData untouched, and that is the list submitted
        // here. With a submission already claimed or no bets waiting, the button only prints.
        if (BetOkClicked || m_myBetData.Count == 0) return;
        BetOkClicked = true;
        SetBetOkPreference(true);
        ClickSpecificCancleBet = false;
        StartRoutine(PutBet());
    }

    /// <summary>Hands the receipt to the system, which opens it for printing; a failure is only logged.</summary>
    public void PrintHTML_Android(string html)
    {
        // The exception is caught here so that a receipt that cannot be written or opened does not
        // keep OnPrintButton from submitting the bets.
        try
        {
            ReceiptPrinter.Print(html);
        }
        catch (Exception ex)
        {
            Log.Error("Print ERROR: " + ex.Message);
        }
    }

    // ---- leave ---------------------------------------------------------------------------------------------------------------

    public void ClickOnExitBtn()
    {
        // Closed before the next scene loads, so no event reaches a scene that is going away; the
        // later OnDestroy finds nothing left to close.
        CloseSocket();
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }
}

/// <summary>The digit game's posts on the socket host: URL-encoded forms with the <c>Token</c> header.</summary>
public static class TripleRequests
{
    /// <summary>One place_bet post; a failed post or an unreadable reply keeps the failure's text.</summary>
    public static async Task<PlaceReply> Place(BetEndpoint endpoint, Dictionary<string, string> form)
    {
        var address = endpoint.Address(Configuration.BaseUrl, Configuration.BaseSocketUrl);
        string body;
        // Everything that goes wrong in sending or reading becomes a failed reply, so the caller's
        // tally gets an answer for each entry and does not have to handle exceptions.
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(form) };
            // Added without validation, so a token whose form the header rules would reject does
            // not throw.
            request.Headers.TryAddWithoutValidation("Token", Configuration.TokenLoginHeader);
            using var response = await AppHttp.Client.SendAsync(request);
            // A status outside the 200 range ends here with its number in the text, and the body
            // is not read.
            if (!response.IsSuccessStatusCode) return PlaceReply.Failed($"The server answered {(int)response.StatusCode}");
            body = await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex)
        {
            Log.Debug($"triple: {endpoint.Path} failed: {ex.Message}");
            return PlaceReply.Failed("Could not reach the server");
        }
        if (!LenientJson.TryDeserialize<RoulettePutBetResponse>(body, out var reply) || reply is null)
        {
            Log.Warning($"triple: {endpoint.Path} answered something that is not its reply");
            return PlaceReply.Failed("The server's reply could not be read");
        }
        // A readable reply is passed on with its own code, which may still be a refusal; whether
        // the bet counts as placed is decided by the tally.
        return new PlaceReply(reply.code, reply.message);
    }

    /// <summary>The reply read as <typeparamref name="T"/>, or null when the post failed or the reply is not one.</summary>
    public static async Task<T?> Post<T>(BetEndpoint endpoint, Dictionary<string, string> form) where T : class, new()
    {
        var address = endpoint.Address(Configuration.BaseUrl, Configuration.BaseSocketUrl);
        var body = await FormPost.Send(address, form);
        // A null body means the request itself failed; a body that is not the expected reply is
        // logged separately below. The caller gets null for both.
        if (body is null)
        {
            Log.Warning($"triple: {endpoint.Path} failed");
            return null;
        }
        if (!LenientJson.TryDeserialize<T>(body, out var reply))
        {
            Log.Warning($"triple: {endpoint.Path} answered something that is not its reply");
            return null;
        }
        return reply;
    }
}
