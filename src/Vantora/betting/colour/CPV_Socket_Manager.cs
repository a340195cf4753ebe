/*
 * Runs a live betting table from server events. OnEnable opens a socket for the current mode;
 * Status stores the latest round in game_data, Tick reads that round to open betting and count
 * down, and a status of "1" starts RoundEnd, which lights the drawn number, then asks for the
 * result, wallet and history. A bet goes from bet to placebet to PostBet, and _amounts changes
 * only after the server accepts it. Callbacks outlive mode changes and leaving, so socket events
 * are checked against Manager, and replies against Alive and, for histories, the mode and a
 * request number. Set gamemode before calling Connect or requesting history, as both read Mode.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.Colour;

/// <summary>
/// The portrait colour table: four round lengths on four namespaces, bets through a pop-up of unit amount times
/// multiplier, markers of the player's amounts, a win or loss pop-up that closes itself, and three history views
/// fed by the admin host. It runs its own cycle, not the shared round.
/// </summary>
public sealed class CPV_Socket_Manager : Component
{
    /// <summary>
    /// TurnPortrait compares this with the active scene's name, so the window turns only when the
    /// component runs in this scene.
    /// </summary>
    public const string SceneName = "ColorVerticle";

    /// <summary>
    /// A replaced factory would otherwise outlive a static reset and serve the next run.
    /// </summary>
    static CPV_Socket_Manager() => Runtime.RegisterStaticReset(() => SocketFactory = DefaultSocket);

    /// <summary>
    /// Connect calls this with the base socket address and the mode's namespace, so replacing it
    /// changes the transport without touching the table.
    /// </summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;
    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    /// <summary>
    /// Static, so the note is logged once however many times the table is opened.
    /// </summary>
    static bool _orientationLogged;

    // ---- scene references ------------------------------------------------------------------------------------------

    public TextLabel? GameID, timertext, gametimetext, betpaneltimer, countdowntext, UserWalletText, stoptext;
    public SceneObject? countdownpanel, showwaitanim, Stop, putbetanim, betpanel, toastimage, winpanel, loosepanel;
    public TextLabel? betpaneltitle, amounttext;
    public TextField? multiplierinput;
    /// <summary>The fifteen amount markers in bet key order; each marker's first child holds its label.</summary>
    public List<SceneObject> coins = new();
    /// <summary>
    /// Indexed by drawn number, not by marker. A null entry or a short list means that nothing
    /// lights for that number.
    /// </summary>
    public List<SceneObject?> winninghighlight = new();
    public List<Image> contractbuttons = new();
    /// <summary>The mode buttons by name ("sec15", "min1", "min3", "min5", "min10").</summary>
    public Dictionary<string, SceneObject> modebuttons = new();
    public PopUpLabels win = new(), loose = new();
    public SceneObject? gamehistorypanel, myhistorypanel, detailpanel;
    public Image? gamehistorytab, myhistorytab;
    public Sprite? tabSelected, tabNormal;
    /// <summary>
    /// Rows clones a template into its content object for each entry. If either of the pair is
    /// null, that view stays empty.
    /// </summary>
    public SceneObject? Gamehistorycontent, Gamehistorytemplate, historycontent, historytemplate, fivecontent, fivetemplate;
    /// <summary>The detail panel's ten lines; each line's child 1 is its value label.</summary>
    public List<SceneObject> detaillines = new();
    /// <summary>
    /// CpvRules.StripSprite supplies the index; one past the end leaves the cell's sprite as the
    /// template has it.
    /// </summary>
    public List<Sprite> m_gameHistorySpritesList = new();
    public Sprite? greenimage, redimage;
    public Toggle? musicToggle, soundToggle;

    // ---- state -----------------------------------------------------------------------------------------------------

    public ITableSocket? Manager;
    /// <summary>
    /// Read through Mode, which falls back to the first mode when the number is unknown.
    /// </summary>
    public int gamemode;
    /// <summary>
    /// Replaced whole by each readable status. Tick takes the round from here, since a tick carries
    /// nothing but seconds.
    /// </summary>
    public CPVJSONResponse game_data = new();
    /// <summary>
    /// gamestart is true from the first valid tick until a status of "1" or a mode change, and bets
    /// need it. GameEnded marks a round whose end is being played out. reconnected is set on resume
    /// and used up by the next status that arrives in a started round with round data.
    /// </summary>
    public bool gamestart, GameEnded, reconnected;
    /// <summary>
    /// The key chosen in bet; placebet reads it when the player confirms.
    /// </summary>
    public string bettype = "";
    /// <summary>
    /// Unit, multiplier and their product. ShowAmount recomputes betamount, and 0 there means there
    /// is no amount to bet.
    /// </summary>
    public int InitialAmt = 1, MultiPlayerAmout = 1, betamount = 1;
    /// <summary>
    /// Each is set when a bet on its size is accepted, and RoundEnd clears both. The refusal rules
    /// for the pop-up and for confirming read them.
    /// </summary>
    public bool bigbutton, smallbutton;
    /// <summary>
    /// Named copies of _amounts, written by SyncAmountFields. Changing one here does not change the
    /// bet or its marker.
    /// </summary>
    public int zerobet, onebet, twobet, threebet, fourbet, fivebet, sixbet, sevenbet, eightbet, ninebet, greenbet, violetbet, redbet, upbet, downbet;
    public bool gamehistorybool = true;
    public int sec;
    public VCPBetResult? VCPresultdata;
    public historyGameDataList? historygamedata;
    public CPGameHistoryWinningData? Gamehistory;
    public List<SceneObject> historylist = new(), Gamehistorylist = new(), m_fiveGameDataList = new();

    /// <summary>The player's amounts this round, by marker index.</summary>
    readonly int[] _amounts = new int[15];
    // Each history request carries a number; a reply older than the last one applied, or of another mode, is dropped.
    int _historyAsked, _historyShown, _fiveAsked, _fiveShown;
    /// <summary>
    /// Kept so that a new pop-up can stop the countdown of the one before.
    /// </summary>
    Routine? _autoClose;
    /// <summary>
    /// Pending hides, cancelled before a new message is shown so that an older timer cannot cut it
    /// short.
    /// </summary>
    TimerHandle? _stopHide, _toastHide;
    /// <summary>
    /// Set by Leave and cleared by OnEnable, so a reply that lands in between finds Alive false and
    /// is dropped.
    /// </summary>
    bool _left;

    CpvMode Mode => CpvMode.Of(gamemode) ?? CpvMode.All[0];
    bool Alive => !IsDestroyed && !_left;

    /// <summary>
    /// Gives 0 for an unknown key as well as for a key without a bet.
    /// </summary>
    public int AmountOf(string key) => CpvBetKey.Of(key) is { } k ? _amounts[k.Marker] : 0;

    // ---- V1, V2, V3: start and connection -------------------------------------------------------------------------

    protected override void OnEnable()
    {
        // Cleared before connecting, because tick and status handlers do nothing while Alive is
        // false.
        _left = false;
        TurnPortrait();
        // A stored wallet that does not read as an amount leaves the label as it is.
        if (GameBetUtil.TryReadAmount(Configuration.GetWallet(), out _) && UserWalletText is not null) UserWalletText.Text = Configuration.GetWallet();
        Connect();
        RequestFrontHistory();
        RequestFive();
        // The loop variable is new on each pass, so each listener selects its own button.
        foreach (var button in contractbuttons)
            if (button.Object.GetComponent<Button>() is { } b) b.OnClick.AddListener(() => SelectButton(button));
        ShowModeButtons();
        ShowAmount();
        // Leave removes this handler; the event belongs to the runtime and would otherwise keep
        // calling a table that has been left.
        Runtime.Current.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable() => Leave();
    protected override void OnDestroy() => Leave();

    /// <summary>
    /// Can run twice, for disable and then destroy. The second run changes nothing: removing an
    /// absent handler has no effect, CloseManager returns on null, and the window is no longer
    /// portrait.
    /// </summary>
    void Leave()
    {
        Runtime.Current.FocusChanged -= OnFocusChanged;
        _left = true;
        CloseManager();
        // However the scene is left, the next one is landscape.
        if (Runtime.Current.Orientation == ScreenOrientation.Portrait) TurnLandscape();
    }

    /// <summary>The hosting page's portrait call has nothing to call on the desktop; the window itself turns.</summary>
    void TurnPortrait()
    {
        if (!_orientationLogged)
        {
            _orientationLogged = true;
            Log.Info("setDesiredOrientation: no hosting page here; nothing to call");
        }
        var rt = Runtime.Current;
        if (rt.Scenes.ActiveScene?.Name != SceneName) return;
        rt.Orientation = ScreenOrientation.Portrait;
        rt.RequestedWindowSize = (720, 1280);
    }

    /// <summary>
    /// Swaps the portrait size of 720 by 1280 back to 1280 by 720. Leave calls it only while the
    /// window is portrait, the exit methods without that check.
    /// </summary>
    static void TurnLandscape()
    {
        var rt = Runtime.Current;
        rt.Orientation = ScreenOrientation.LandscapeLeft;
        rt.RequestedWindowSize = (1280, 720);
    }

    void Connect()
    {
        // The namespace comes from Mode at this moment, so a mode change must set gamemode first.
        var socket = SocketFactory(Configuration.BaseSocketUrl, Mode.Namespace);
        Manager = socket;
        // The handlers hold their own socket and compare it with Manager. After a reconnect or
        // mode change the old socket fails that test, and its late events cannot drive the new
        // round.
        socket.OnConnected(() => { if (Manager == socket) Connected(); });
        socket.OnDisconnected(_ => AudioManager._instance?.StopEffect());
        // Every mode's events, whichever namespace is open.
        foreach (var mode in CpvMode.All)
        {
            socket.On(mode.TimerEvent, text => { if (Manager == socket && Alive) Tick(text); });
            socket.On(mode.StatusEvent, text => { if (Manager == socket && Alive) Status(text); });
        }
        // Opened last, so that the handlers are in place before the first event can arrive.
        socket.Connect();
    }

    void CloseManager()
    {
        // Manager is emptied before Close, so events raised while closing already fail the
        // handlers' test. A failing Close is logged and swallowed, which lets the mode change or
        // exit that called this go on.
        var socket = Manager;
        Manager = null;
        if (socket is null) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{Mode.Namespace}: closing the socket failed", ex); }
    }

    void Connected()
    {
        if (gametimetext is not null) gametimetext.Text = Mode.ConnectLabel;
        EmitTimer();
    }

    /// <summary>
    /// Sends the mode's timer event with its own name as the payload, to ask for the timer.
    /// GameEnded is cleared even when no socket is open.
    /// </summary>
    void EmitTimer()
    {
        GameEnded = false;
        if (Manager is not { } socket) return;
        _ = socket.Emit(Mode.TimerEvent, Mode.TimerEvent, ex => Log.Error($"{Mode.Namespace}: the timer request failed ({ex.GetType().Name})"));
    }

    // ---- V4: tick ---------------------------------------------------------------------------------------------------

    void Tick(string? text)
    {
        // The round comes from the last status, so a tick that arrives before the first status is
        // dropped with a warning and does not open betting.
        var round = game_data.Round;
        var seconds = text?.Trim() ?? "";
        if (round is null || !int.TryParse(seconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left))
        {
            Log.Warning($"{Mode.TimerEvent}: a tick with no round or no seconds");
            return;
        }
        if (GameID is not null) GameID.Text = round.id ?? "";
        // The first tick after a round end or mode change opens betting. Flipping gamestart here
        // keeps the sound and banner to one showing per round.
        if (!gamestart)
        {
            AudioManager._instance?.PlayPlaceBetSound();
            gamestart = true;
            showwaitanim?.SetActive(false);
            ShowBanner("PLACE BET");
        }
        if (betpaneltimer is not null) betpaneltimer.Text = seconds;
        if (countdowntext is not null) countdowntext.Text = seconds;
        if (timertext is not null) timertext.Text = CpvRules.Clock(left);
        // Compared as trimmed text, so the panel and sound start on the tick that reads exactly 5
        // and are not repeated at 4, 3 or 2.
        if (seconds == "5")
        {
            countdownpanel?.SetActive(true);
            AudioManager._instance?.PlayStopBetSound();
            ShowBanner("STOP BET");
        }
        // Overwrites the clock text set a few lines above, so the last second shows 00:00.
        if (seconds == "1")
        {
            if (timertext is not null) timertext.Text = "00:00";
            countdownpanel?.SetActive(false);
        }
    }

    void ShowBanner(string text)
    {
        // Without the cancel, an earlier banner's timer would hide this one. With banners at 0 s
        // and 1 s, the hide due at 2.1 s is dropped and the second stays until 3.1 s.
        _stopHide?.Cancel();
        if (stoptext is not null) stoptext.Text = text;
        Stop?.SetActive(true);
        _stopHide = Invoke(() => Stop?.SetActive(false), 2.1f);
    }

    // ---- V5: status ------------------------------------------------------------------------------------------------

    void Status(string? text)
    {
        // Unreadable text leaves game_data as it was, so ticks go on with the last good round.
        if (!LenientJson.TryDeserialize<CPVJSONResponse>(text, out var status))
        {
            Log.Error($"{Mode.StatusEvent}: the status could not be read");
            return;
        }
        // Stored before the checks below, because the first tick needs this round while gamestart
        // is still false.
        game_data = status;
        // Until a tick has opened the round, a status is only stored. This also stops repeated "1"
        // statuses from starting the round end again.
        if (!gamestart || status.Round is not { } round) return;
        if (reconnected)
        {
            reconnected = false;
            GameEnded = false;
            // Compared before "cpid" is overwritten below. The same id means the player returned
            // to the same round, so the server's amounts are drawn; another id means the old
            // markers are stale and are cleared.
            if (Preferences.GetString("cpid") == round.id) DrawMarkersFrom(status);
            else ClearMarkers();
        }
        Preferences.SetString("cpid", round.id ?? "");
        // Both flags change before the routine starts, so a second "1" finds the round already
        // closed.
        if (round.status == "1" && !GameEnded)
        {
            putbetanim?.SetActive(false);
            betpanel?.SetActive(false);
            GameEnded = true;
            gamestart = false;
            // The number and id are handed over now, because a later status replaces game_data
            // while the routine waits.
            StartRoutine(RoundEnd(round.winning, round.id ?? ""));
        }
    }

    void DrawMarkersFrom(CPVJSONResponse status)
    {
        // The status replaces the local amounts key by key, and a key at 0 has its marker hidden.
        foreach (var key in CpvBetKey.All)
        {
            _amounts[key.Marker] = status.AmountOf(key);
            if (_amounts[key.Marker] != 0) ShowMarker(key.Marker);
            else HideMarker(key.Marker);
        }
        SyncAmountFields();
    }

    void ShowMarker(int marker)
    {
        // The scene may hold fewer markers than there are keys; the amount is still kept in
        // _amounts.
        if (marker >= coins.Count) return;
        coins[marker].SetActive(true);
        if (coins[marker].ChildCount > 0 && coins[marker].GetChild(0).GetComponent<TextLabel>() is { } label)
            label.Text = _amounts[marker].ToString(CultureInfo.InvariantCulture);
    }

    void HideMarker(int marker)
    {
        if (marker < coins.Count) coins[marker].SetActive(false);
    }

    void ClearMarkers()
    {
        // Amounts, their named copies and the visible markers are cleared together, so that none
        // of them shows a past round.
        Array.Clear(_amounts);
        SyncAmountFields();
        for (var i = 0; i < coins.Count; i++) HideMarker(i);
    }

    /// <summary>
    /// Call after each change to _amounts. Markers 0 to 9 are the digits, 10 to 12 green, violet
    /// and red, 13 up and 14 down.
    /// </summary>
    void SyncAmountFields()
    {
        (zerobet, onebet, twobet, threebet, fourbet) = (_amounts[0], _amounts[1], _amounts[2], _amounts[3], _amounts[4]);
        (fivebet, sixbet, sevenbet, eightbet, ninebet) = (_amounts[5], _amounts[6], _amounts[7], _amounts[8], _amounts[9]);
        (greenbet, violetbet, redbet, upbet, downbet) = (_amounts[10], _amounts[11], _amounts[12], _amounts[13], _amounts[14]);
    }

    // ---- V6, V7, V8: contract and bets -----------------------------------------------------------------------------

    public void SelectButton(Image chosen)
    {
        // The whole set goes white first, so the chosen button is left as the single green one.
        foreach (var b in contractbuttons) b.Color = Color.White;
        chosen.Color = Color.Hex("#3DDC84");
    }

    public void selectamount(int unit)
    {
        // A negative unit becomes 0, which makes the amount 0, and placebet refuses that.
        InitialAmt = Math.Max(0, unit);
        ShowAmount();
    }

    public void plus()
    {
        // Stops at the largest int; one more step would wrap to a negative multiplier.
        if (MultiPlayerAmout < int.MaxValue) MultiPlayerAmout++;
        ShowAmount();
    }

    public void minus()
    {
        // Goes from 1 down to 0 and stays there. At 0 the amount is 0 and cannot be confirmed.
        if (MultiPlayerAmout >= 1) MultiPlayerAmout--;
        ShowAmount();
    }

    /// <summary>The edited multiplier: a whole number of 0 or more; any other text leaves the amounts.</summary>
    public void OnChangeText(string text)
    {
        if (CpvRules.Multiplier(text) is not { } m) return;
        MultiPlayerAmout = m;
        // The input is left alone here, so the text is not rewritten while the player edits it.
        ShowAmount(updateInput: false);
    }

    void ShowAmount(bool updateInput = true)
    {
        // A product past the whole numbers is no amount: confirm refuses it like 0.
        betamount = CpvRules.ContractMoney(InitialAmt, MultiPlayerAmout) ?? 0;
        // Written without notifying, or the field would call OnChangeText in answer to its own
        // update.
        if (updateInput) multiplierinput?.SetTextWithoutNotify(MultiPlayerAmout.ToString(CultureInfo.InvariantCulture));
        if (amounttext is not null) amounttext.Text = "Total contract money is: " + betamount.ToString(CultureInfo.InvariantCulture);
    }

    public void bet(string key)
    {
        // Checked before anything is stored, so a press between rounds leaves the earlier choice
        // as it was.
        if (!gamestart)
        {
            CommonUtil.ShowToast("Please wait for the round to start");
            return;
        }
        // An unknown key is ignored without a message, and bettype keeps its value.
        if (CpvBetKey.Of(key) is not { } k) return;
        if (betpaneltitle is not null) betpaneltitle.Text = k.Title;
        bettype = key;
        // The flags hold sizes already accepted this round. A refusal closes the pop-up, which may
        // still be open from an earlier choice.
        if (CpvRules.PopUpRefusal(bigbutton, smallbutton, key) is { } refusal)
        {
            betpanel?.SetActive(false);
            CommonUtil.ShowToast(refusal);
            return;
        }
        betpanel?.SetActive(true);
    }

    public void placebet()
    {
        // The round and size checks run again at confirmation, because the round can end or
        // another bet be accepted while the pop-up is open.
        if (!gamestart)
        {
            CommonUtil.ShowToast("Please wait for the round to start");
            return;
        }
        if (CpvRules.ConfirmRefusal(bigbutton, smallbutton, bettype) is { } refusal)
        {
            betpanel?.SetActive(false);
            ImageToast(refusal);
            return;
        }
        if (betamount <= 0)
        {
            CommonUtil.ShowToast("Please Select Amount");
            return;
        }
        // Key, amount and round id are read at the press, so later edits or a new round do not
        // alter the request. The task is not awaited; PostBet handles a failed request itself.
        _ = PostBet(bettype, betamount, game_data.Round?.id ?? "");
    }

    void ImageToast(string message)
    {
        // Without the toast object the refusal is not shown, but placebet has already closed the
        // pop-up.
        if (toastimage is null) return;
        if (toastimage.ChildCount > 0 && toastimage.GetChild(0).GetComponent<TextLabel>() is { } label) label.Text = message;
        toastimage.SetActive(true);
        _toastHide?.Cancel();
        _toastHide = Invoke(() => toastimage.SetActive(false), 2f);
    }

    /// <summary>
    /// Posts the bet and touches the table only after the reply: size flag, marker amount, stored
    /// wallet and label, in that order.
    /// </summary>
    async Task PostBet(string key, int amount, string gameId)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = gameId,
            ["bet"] = key,
            ["amount"] = amount.ToString(CultureInfo.InvariantCulture),
        };
        var mode = Mode;
        var path = "/api/" + mode.Segment + "/place_bet";
        CPTPutBetResponse reply;
        try
        {
            // Thrown inside the try, so having no REST service is logged and ends like a failed
            // request.
            var api = APIManager.Instance ?? throw new InvalidOperationException("No REST service.");
            reply = await api.PostRaw<CPTPutBetResponse>(Configuration.BaseSocketUrl.TrimEnd('/') + path, form);
        }
        catch (Exception ex)
        {
            // The body carries the session's token: only the path and the kind of failure are logged.
            Log.Warning($"{path}: failed ({ex.GetType().Name})");
            // Returns before any state is touched: the pop-up stays open, and the amounts, size
            // flags and wallet keep their values.
            return;
        }
        // The player may have left during the await, and the scene objects must not be used then.
        if (!Alive) return;
        betpanel?.SetActive(false);
        if (reply.code != 200 || !decimal.TryParse(reply.wallet, NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet))
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        // The sizes are marked sent only once the house took the bet, so a refused big bet never blocks small.
        if (key == CpvRules.SmallKey) smallbutton = true;
        if (key == CpvRules.BigKey) bigbutton = true;
        AudioManager._instance?.PlayCoinDrop();
        if (CpvBetKey.Of(key) is { } k)
        {
            // Added as long and capped, so repeated bets on one key stop at the largest int and do
            // not wrap to a negative amount.
            _amounts[k.Marker] = (int)Math.Min((long)_amounts[k.Marker] + amount, int.MaxValue);
            SyncAmountFields();
            ShowMarker(k.Marker);
        }
        // Parsed and written in the invariant culture, so "1,250.5" is stored as "1250.50"
        // whatever the machine's locale. FormatNumber shapes the label's text alone.
        var text = wallet.ToString("0.00", CultureInfo.InvariantCulture);
        Preferences.SetString("wallet", text);
        Preferences.Save();
        if (UserWalletText is not null) UserWalletText.Text = CommonUtil.FormatNumber(text);
    }

    // ---- V9, V10, V11: round end, result, profile ------------------------------------------------------------------

    IEnumerator RoundEnd(string? winning, string roundId)
    {
        // Runs in two steps: the drawn number stays lit for three seconds, then the result, wallet
        // and history are requested and the table is reset for the next round.
        AudioManager._instance?.PlayHighlightWinSound();
        // A number outside 0 to 9 lights nothing; the round end goes on.
        var n = NumberColours.Number(winning);
        // An unreadable number or one past the list gives null, and the calls below then do
        // nothing.
        var lit = n is { } i && i < winninghighlight.Count ? winninghighlight[i] : null;
        lit?.SetActive(true);
        yield return Wait.Seconds(3f);
        lit?.SetActive(false);
        showwaitanim?.SetActive(true);
        GameEnded = false;
        _ = QueryResult(roundId, Mode);
        _ = RefreshProfile();
        // Amounts and size flags belong to one round; clearing them lets big and small be bet
        // again.
        ClearMarkers();
        bigbutton = smallbutton = false;
        RequestFrontHistory();
    }

    /// <summary>
    /// Reads code 102 as a win and 103 as a loss; another code shows no pop-up. A readable reply of
    /// whatever code ends by refreshing the strip of five draws.
    /// </summary>
    async Task QueryResult(string roundId, CpvMode mode)
    {
        var path = "/api/" + mode.Segment + "/get_result";
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken(), ["game_id"] = roundId };
        var body = await FormPost.Send(Configuration.BaseSocketUrl.TrimEnd('/') + path, form);
        if (!Alive) return;
        if (body is null || !LenientJson.TryDeserialize<VCPBetResult>(body, out var reply))
        {
            Log.Warning($"{path}: failed");
            return;
        }
        // The result is the player's money: shown whatever mode is in front now.
        VCPresultdata = reply;
        // The mode is the one passed in, so the label names the table that was asked even if the
        // player has switched since.
        var period = "Period: " + mode.PeriodLabel + " " + roundId;
        if (reply.code == 102)
        {
            AudioManager._instance?.PlayWinSound();
            ShowPopUp(win, winpanel, NumberColours.Number(game_data.Round?.winning), period, reply.win_amount, true);
            Toast.Show("congratulation!! You Won " + TimedBettingTable<CPRoot>.Amount(reply.win_amount), CommonUtil.ToastSeconds, Color.Hex("#1E8E3E"));
        }
        else if (reply.code == 103)
        {
            AudioManager._instance?.PlayLoseSound();
            // A null amount leaves the pop-up's amount label alone; the lost amount appears in the
            // toast.
            ShowPopUp(loose, loosepanel, NumberColours.Number(game_data.Round?.winning), period, null, false);
            Toast.Show("Better Luck Next Time, You Lost " + TimedBettingTable<CPRoot>.Amount(reply.diff_amount), CommonUtil.ToastSeconds, Color.Hex("#C62828"));
        }
        RequestFive();
    }

    /// <summary>The win pop-up for a drawn number, as a result reply shows it.</summary>
    public void ShowWinPopUp(int n, string period, decimal amount) => ShowPopUp(win, winpanel, n, period, amount, true);

    void ShowPopUp(PopUpLabels labels, SceneObject? panel, int? n, string period, decimal? amount, bool isWin)
    {
        // Without a drawn number the result, colour and size labels keep their text, while the
        // period and panel are still shown.
        if (n is { } drawn)
        {
            var (colour, size) = CpvRules.WinWords(drawn);
            Set(labels.result, drawn.ToString(CultureInfo.InvariantCulture));
            Set(labels.colour, colour);
            if (labels.colourimage is not null) labels.colourimage.Sprite = colour == "Green" ? greenimage : redimage;
            Set(labels.size, size);
        }
        if (amount is { } a) Set(labels.amount, TimedBettingTable<CPRoot>.Amount(a));
        Set(labels.period, period);
        sec = 3;
        panel?.SetActive(true);
        // Two countdowns would both write sec, and the older one would close the new pop-up early.
        if (_autoClose is not null) StopRoutine(_autoClose);
        _autoClose = StartRoutine(AutoClose(isWin));
    }

    IEnumerator AutoClose(bool isWin)
    {
        var last = 0f;
        // The times count from the pop-up's opening, so each step waits for the difference: steps
        // at 1 s and 3 s wait 1 s, then 2 s. A step at 0 is applied at once.
        foreach (var (at, count) in CpvRules.AutoClose(isWin))
        {
            if (at > last) yield return Wait.Seconds(at - last);
            last = at;
            sec = count;
            if (sec <= 0)
            {
                // Both panels share one countdown and close together, whichever was opened.
                winpanel?.SetActive(false);
                loosepanel?.SetActive(false);
                yield break;
            }
            Set(win.autoclose, CpvRules.AutoCloseText(sec));
            Set(loose.autoclose, CpvRules.AutoCloseText(sec));
        }
    }

    async Task RefreshProfile()
    {
        // Without a REST service the wallet label keeps what it shows.
        if (APIManager.Instance is not { } api) return;
        var form = new Dictionary<string, string>
        {
            ["fcm"] = "", ["app_version"] = "1", ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken(),
        };
        CpvProfileReply reply;
        try
        {
            reply = await api.Post<CpvProfileReply>(Configuration.BaseUrl.TrimEnd('/') + "/api/User/profile", form);
        }
        catch (Exception ex)
        {
            Log.Warning($"/api/User/profile: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive || reply.code != 200) return;
        foreach (var user in reply.user_data)
        {
            // Entries without a readable wallet are skipped. If several are readable, the last one
            // is what stays stored.
            if (user?.wallet is not { } wallet || !GameBetUtil.TryReadAmount(wallet, out _)) continue;
            Preferences.SetString("wallet", wallet);
            Preferences.Save();
        }
        if (UserWalletText is not null) UserWalletText.Text = Configuration.GetWallet();
    }

    // ---- V12: histories --------------------------------------------------------------------------------------------

    public void clickedgamehistory()
    {
        // Set before the request at the end, because RequestFrontHistory picks the view by this
        // flag.
        gamehistorybool = true;
        gamehistorypanel?.SetActive(true);
        myhistorypanel?.SetActive(false);
        if (gamehistorytab is not null) gamehistorytab.Sprite = tabSelected;
        if (myhistorytab is not null) myhistorytab.Sprite = tabNormal;
        TabText(gamehistorytab, true);
        TabText(myhistorytab, false);
        RequestFrontHistory();
    }

    public void clickedmyhistory()
    {
        gamehistorybool = false;
        gamehistorypanel?.SetActive(false);
        myhistorypanel?.SetActive(true);
        if (gamehistorytab is not null) gamehistorytab.Sprite = tabNormal;
        if (myhistorytab is not null) myhistorytab.Sprite = tabSelected;
        TabText(gamehistorytab, false);
        TabText(myhistorytab, true);
        RequestFrontHistory();
    }

    static void TabText(Image? tab, bool selected)
    {
        // Selected text is dark and the rest white. A tab without a child named "Text" is left
        // alone.
        if (tab?.Object.Find("Text")?.GetComponent<TextLabel>() is { } label) label.Color = selected ? Color.Hex("#0E1320") : Color.White;
    }

    void RequestFrontHistory()
    {
        // Both front views draw from one counter, so switching tabs counts as a newer request and
        // a late reply for the other tab cannot replace it.
        var number = ++_historyAsked;
        if (gamehistorybool) _ = GameHistory(Mode, number);
        else _ = MyHistory(Mode, number);
    }

    /// <summary>
    /// The strip has its own counter; sharing the front history's would let either reply cause the
    /// other to be dropped.
    /// </summary>
    void RequestFive() => _ = FiveDraws(Mode, ++_fiveAsked);

    async Task<string?> AdminPost(string path, Dictionary<string, string> form)
    {
        // Goes to BaseUrl, while bets and results go to BaseSocketUrl. Null means failure, already
        // logged here, so callers just return.
        var body = await FormPost.Send(Configuration.BaseUrl.TrimEnd('/') + path, form);
        if (body is null) Log.Warning($"{path}: failed");
        return body;
    }

    Dictionary<string, string> Session() => new() { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };

    /// <summary>Whether a history reply still belongs in front: the mode it asked for, and no newer one applied.</summary>
    bool Current(CpvMode asked, int number, ref int shown)
    {
        // With requests 4 and 5 out, a first reply to 5 sets shown to 5 and 4 is then dropped; if
        // 4 comes first, both are applied in turn. A request that fails never raises shown, so an
        // older reply can still be used.
        if (!Alive || asked != Mode || number < shown) return false;
        shown = number;
        return true;
    }

    async Task GameHistory(CpvMode mode, int number)
    {
        var body = await AdminPost("/api/" + mode.Segment + "/GameHistory", Session());
        // Current comes last because it records the number: an unreadable reply must not count as
        // applied.
        if (body is null || !LenientJson.TryDeserialize<CPGameHistoryWinningData>(body, out var reply) || !Current(mode, number, ref _historyShown)) return;
        Gamehistory = reply;
        // Take comes before the null filter, so empty entries use up places: two nulls among the
        // first eleven give nine rows.
        Rows(Gamehistorylist, Gamehistorycontent, Gamehistorytemplate, reply.last_winning.Take(11).Where(e => e is not null), (row, e) =>
        {
            ChildText(row, 0, e.id ?? "");
            ChildText(row, 1, e.winning ?? "");
            var n = NumberColours.Number(e.winning);
            ChildText(row, 2, n is { } v ? CpvRules.DrawSize(v) : "SMALL");
            // An unreadable number leaves the mark as the template has it.
            if (n is { } m) Mark(Child(row, 3), CpvRules.NumberMark(m));
        });
    }

    async Task MyHistory(CpvMode mode, int number)
    {
        var body = await AdminPost("/api/" + mode.Segment + "/myHistory", Session());
        // Uses the same counter as GameHistory, since one front view is loaded at a time.
        if (body is null || !LenientJson.TryDeserialize<historyGameDataList>(body, out var reply) || !Current(mode, number, ref _historyShown)) return;
        ShowMyHistory(reply);
    }

    /// <summary>My history's rows from a reply (at most 11).</summary>
    public void ShowMyHistory(historyGameDataList reply)
    {
        historygamedata = reply;
        Rows(historylist, historycontent, historytemplate, reply.game_data.Take(11).Where(e => e is not null), (row, e) =>
        {
            ChildText(row, 0, e.color_prediction_id ?? "");
            // An unknown key is shown as the server sent it, and a null one as empty text.
            ChildText(row, 1, CpvBetKey.Of(e.bet)?.MyHistoryWord ?? e.bet ?? "");
            Mark(Child(row, 2), CpvRules.KeyMark(e.bet));
            ChildText(row, 3, CpvRules.BetSize(e.bet));
            var (word, amount, won) = CpvRules.Outcome(e.winning_amount, e.amount);
            var outcome = Child(row, 4);
            var tint = won ? NumberColours.Green : NumberColours.Red;
            ChildText(outcome, 0, word, tint);
            ChildText(outcome, 1, amount, tint);
            // The listener keeps this row's own id, so a click opens the details of this bet.
            var id = e.id ?? "";
            if (row.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => ShowDetails(id));
        });
    }

    async Task FiveDraws(CpvMode mode, int number)
    {
        // Asks the same address as GameHistory but keeps five entries and checks its own counter.
        var body = await AdminPost("/api/" + mode.Segment + "/GameHistory", Session());
        if (body is null || !LenientJson.TryDeserialize<CPGameHistoryWinningData>(body, out var reply) || !Current(mode, number, ref _fiveShown)) return;
        Rows(m_fiveGameDataList, fivecontent, fivetemplate, reply.last_winning.Take(5).Where(e => e is not null), (cell, e) =>
        {
            var sprite = CpvRules.StripSprite(e.winning);
            if (cell.GetComponent<Image>() is { } image && sprite < m_gameHistorySpritesList.Count) image.Sprite = m_gameHistorySpritesList[sprite];
            ChildText(cell, 0, e.winning ?? "");
        });
    }

    public void ShowDetails(string betId) => _ = Details(betId, Mode);

    /// <summary>
    /// The mode is the one at the click; if the player switches before the reply, the panel stays
    /// closed.
    /// </summary>
    async Task Details(string betId, CpvMode mode)
    {
        // The bet's id alone would read anyone's bet: the session goes with it.
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["bet_id"] = betId, ["token"] = Configuration.GetToken() };
        var body = await AdminPost("/api/" + mode.Segment + "/get_bet_details", form);
        if (body is null || !LenientJson.TryDeserialize<BetRootObject>(body, out var reply) || !Alive || mode != Mode) return;
        if (reply.code != 200 || reply.bet_id_details is not { } d)
        {
            Log.Info($"/api/{mode.Segment}/get_bet_details: code {reply.code}");
            return;
        }
        // A loss is the exact text "0.00". It shows "Failed" and "-0.0"; other values show
        // "Passed" and the amount as received.
        var lost = d.winning_amount == "0.00";
        // The order must match detaillines, because the two are paired by index below.
        string[] lines =
        [
            d.id ?? "", game_data.Round?.id ?? "", d.amount ?? "", d.user_amount ?? "", d.comission_amount ?? "", d.winning ?? "",
            lost ? "Failed" : "Passed", lost ? "-0.0" : d.winning_amount ?? "", d.added_date ?? "", CpvBetKey.Of(d.bet)?.DetailWord ?? d.bet ?? "",
        ];
        for (var i = 0; i < lines.Length && i < detaillines.Count; i++)
            if (detaillines[i].ChildCount > 1 && detaillines[i].GetChild(1).GetComponent<TextLabel>() is { } label) label.Text = lines[i];
        detailpanel?.SetActive(true);
    }

    void Rows<T>(List<SceneObject> list, SceneObject? content, SceneObject? template, IEnumerable<T> entries, Action<SceneObject, T> fill)
    {
        // Old rows go first, even when there is nothing to build new ones from, so that the list
        // never holds destroyed objects.
        foreach (var row in list) SceneObject.Destroy(row);
        list.Clear();
        if (content is null || template is null) return;
        foreach (var entry in entries)
        {
            var row = SceneObject.Instantiate(template, content);
            // The copy is switched on because the template may be inactive in the scene.
            row.SetActive(true);
            fill(row, entry);
            list.Add(row);
        }
    }

    /// <summary>
    /// Accepts a null parent and gives null past the last child, so lookups can be nested without
    /// checks between them.
    /// </summary>
    static SceneObject? Child(SceneObject? o, int i) => o is not null && i < o.ChildCount ? o.GetChild(i) : null;

    /// <summary>A row child that shows a text shows it on its own first child's label.</summary>
    static void ChildText(SceneObject? row, int index, string text, Color? tint = null)
    {
        // The path is the row, its child at the index, that child's first child, then the label.
        // If a step is absent, nothing is written.
        if (Child(Child(row, index), 0)?.GetComponent<TextLabel>() is not { } label) return;
        label.Text = text;
        if (tint is { } c) label.Color = c;
    }

    /// <summary>Child 0 a single mark; child 1 a double mark of two halves.</summary>
    static void Mark(SceneObject? mark, CpvRules.Mark kind)
    {
        if (mark is null || kind == CpvRules.Mark.Unchanged) return;
        var single = Child(mark, 0);
        var pair = Child(mark, 1);
        // Decides which child is on: a two-colour kind shows the pair and hides the single, the
        // others do the reverse. RedViolet tints the halves red and violet.
        var twoColours = kind is CpvRules.Mark.RedViolet or CpvRules.Mark.GreenViolet;
        single?.SetActive(!twoColours);
        pair?.SetActive(twoColours);
        if (twoColours)
        {
            Tint(Child(pair, 0), kind == CpvRules.Mark.RedViolet ? NumberColours.Red : NumberColours.Green);
            Tint(Child(pair, 1), NumberColours.Violet);
        }
        else Tint(single, kind switch { CpvRules.Mark.Green => NumberColours.Green, CpvRules.Mark.Blue => new Color(0, 0, 1, 1), _ => NumberColours.Red });
    }

    static void Tint(SceneObject? o, Color c)
    {
        if (o?.GetComponent<Image>() is { } image) image.Color = c;
    }

    static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    // ---- V13: modes ------------------------------------------------------------------------------------------------

    public void changetime(int number)
    {
        // Choosing the mode already in front, or an unknown one, does nothing, so the running
        // round is not interrupted.
        if (number == gamemode || CpvMode.Of(number) is not { } next) return;
        // Bets are refused from here until the first valid tick that follows the switch.
        gamestart = false;
        if (timertext is not null) timertext.Text = "00:00";
        putbetanim?.SetActive(false);
        showwaitanim?.SetActive(true);
        // Closed while gamemode still names the old mode, so a failure is logged under the right
        // namespace.
        CloseManager();
        GameEnded = false;
        ClearMarkers();
        RequestFrontHistory();
        // Set before the calls below, which take the buttons, namespace and history paths from
        // Mode.
        gamemode = next.Number;
        ShowModeButtons();
        Connect();
        RequestFrontHistory();
        RequestFive();
    }

    void ShowModeButtons()
    {
        foreach (var (name, button) in modebuttons)
        {
            // The active button has its image on and child 1 off; the others are the reverse.
            // UnusedButton never shows as active.
            var active = name == Mode.Button && name != CpvMode.UnusedButton;
            if (button.GetComponent<Image>() is { } image) image.Enabled = active;
            if (button.ChildCount > 1) button.GetChild(1).SetActive(!active);
        }
    }

    // ---- V14: resume -----------------------------------------------------------------------------------------------

    void OnFocusChanged(bool focused)
    {
        // Gaining focus counts as a resume; losing it does nothing.
        if (focused) OnApplicationPause(false);
    }

    public void OnApplicationPause(bool paused)
    {
        // Acts on resume alone, and not once the table has been left.
        if (paused || !Alive) return;
        // The connection may have gone stale while away, so it is replaced by a new one and the
        // histories are requested again.
        CloseManager();
        Connect();
        RequestFrontHistory();
        RequestFive();
        EmitTimer();
        // Makes the next status in a started round redraw the markers from the server or clear
        // them, because the round may have changed while the player was away.
        reconnected = true;
        if (musicToggle is not null)
        {
            // Set without notifying, so showing the stored setting does not switch the music.
            // Removing the listener before adding it keeps a single one after repeated resumes.
            musicToggle.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
            musicToggle.OnValueChanged.RemoveListener(OnMusicToggleChanged);
            musicToggle.OnValueChanged.AddListener(OnMusicToggleChanged);
        }
        if (soundToggle is not null)
        {
            // Treated like the music toggle: shown quietly, with one listener however many resumes
            // there are.
            soundToggle.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
            soundToggle.OnValueChanged.RemoveListener(OnSoundToggleChanged);
            soundToggle.OnValueChanged.AddListener(OnSoundToggleChanged);
        }
    }

    public void OnMusicToggleChanged(bool on)
    {
        AudioManager.SwitchMusic(on);
    }

    public void OnSoundToggleChanged(bool on)
    {
        AudioManager.SwitchSound(on);
    }

    // ---- V15: leaving and links ------------------------------------------------------------------------------------

    public void Disconnect()
    {
        // Closed first, so no tick can start a sound after StopEffect.
        CloseManager();
        AudioManager._instance?.StopEffect();
        TurnLandscape();
        GoHome();
    }

    public void LeaveGame()
    {
        GoHome();
        CloseManager();
        // Ends a round end or pop-up countdown still in progress, so neither goes on after
        // leaving.
        StopAllRoutines();
        TurnLandscape();
    }

    public void setwithdraw() => Link("withdraw");
    public void setaddcash() => Link("addcash");

    void Link(string key)
    {
        // The choice travels as a stored flag, "true" under the given key, and is saved before the
        // scene that holds this component is replaced.
        Preferences.SetString(key, "true");
        Preferences.Save();
        CloseManager();
        TurnLandscape();
        Runtime.Current.Scenes.Load(OptHomePage.Name);
    }

    void GoHome()
    {
        // Uses the GameSelection on the same object when there is one, and otherwise loads the
        // scene directly by name.
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }
}

/// <summary>The labels of a win or loss pop-up.</summary>
public sealed class PopUpLabels
{
    /// <summary>
    /// Labels may be left null; Set skips those, so a pop-up can leave out a line.
    /// </summary>
    public TextLabel? result, colour, size, amount, period, autoclose;
    public Image? colourimage;
}
