/*
 * Plays the client side of a crash-betting round: socket events drive the phases, and HTTP
 * requests place, cancel and cash out bets. `next_game_id` names the round, `aviator_timer` counts
 * down, `Game` starts a flight and `Blast` ends it. The view starts `Calc` for a flight, and its
 * routine keeps both panels' values current until the blast stops it. Each `AviatorPanel` holds
 * its own stake and bet id, and both go through the same request methods. Requests run while
 * socket events keep arriving, so methods copy what they need before awaiting and check `Alive`
 * and the flight number before they touch the panel again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net;
using Vantora.Foundation.Net.Socket;
using Vantora.Records;

namespace Vantora.Wheels.Aviator;

/// <summary>
/// One bet panel's scene pieces and state. The controller's members of the same names (<c>bet</c> / <c>bet2</c>,
/// <c>bet_id</c> / <c>bet_id2</c> ...) read and write these.
/// </summary>
public sealed class AviatorPanel
{
    /// <summary>
    /// The stake sent with the next bet, and also the factor of the live cash-out value. Typed text
    /// replaces it only when the bet button is pressed.
    /// </summary>
    public int bet;
    /// <summary>
    /// The base amount that `AviatorRules.Plus` gets along with the current stake. `Chip` sets it,
    /// while `Step` leaves it alone.
    /// </summary>
    public int Initial_Amt;
    /// <summary>
    /// The server's id of the placed bet, where 0 means none. Cancel and cash-out set it to 0
    /// before their request goes out, and `GiveBack` may restore it.
    /// </summary>
    public int bet_id;
    public bool is_bet;
    /// <summary>
    /// The multiplier times the stake, refreshed by the clock routine. `RedeemBet` sends this
    /// number as the cash-out amount.
    /// </summary>
    public float multiply_timer;
    public Toggle? toggle;
    public TextLabel? bet_text, put_bet_amount, multiply_text, bet_placed_text, coins_text;
    public Button? bet_button, cancel, redeem;
    public SceneObject? floatTemplate, floatParent;
    /// <summary>Counts the status line's showings, so an older 2 s hide does not hide a newer text.</summary>
    public int statusShown;

    /// <summary>A placed bet of a flight or of the waiting round: the cash-out's buttons, else the cancel's.</summary>
    public void ShowPhase(bool flying)
    {
        Show(multiply_text, flying);
        Show(redeem, flying);
        Show(cancel, !flying);
        Show(bet_button, false);
    }

    /// <summary>No bet: only the bet button.</summary>
    public void ShowIdle()
    {
        Show(multiply_text, false);
        Show(redeem, false);
        Show(cancel, false);
        Show(bet_button, true);
    }

    /// <summary>
    /// Does nothing for a null component, so callers need not check whether the scene supplied a
    /// label or button.
    /// </summary>
    public static void Show(Component? c, bool on) => c?.Object.SetActive(on);

    public static bool Shown(Component? c) => c is { Object.ActiveSelf: true };
}

/// <summary>
/// The crash game's controller: the "/aviator" socket, the countdown, the flight's multiplier on the client's own
/// clock (display only: the house pays), two bet panels with cancel, cash-out and auto-bet, and the wallet as the
/// server states it.
/// </summary>
public sealed class AviatorManager : Component
{
    public const string CustomNamespace = "/aviator";
    public const string WaitNextRoundToast = "Please wait for next round";
    public const string WaitNextRoundStatus = "Please wait for the next round";
    public const string BetPlacedStatus = "Bet Placed, Please Wait For The Round to Start!";
    public const string BlastLostToast = "You Lost!!! Better luck next time...";
    public const string NextGameLostToast = "You Lost!!! Better Luck next time...";
    public const string RedeemFailed = "Redeem failed";

    /// <summary>
    /// Registers a callback that puts both replaceable hooks back to their defaults, so a fake
    /// socket or clock handed in by a test does not survive a static reset.
    /// </summary>
    static AviatorManager() => Runtime.RegisterStaticReset(() =>
    {
        SocketFactory = DefaultSocket;
        RealTime = DefaultRealTime;
    });

    /// <summary>Makes the socket; tests hand in a fake. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    /// <summary>Seconds since the app started on the real clock, for the multiplier; tests hand in their own.</summary>
    public static Func<double> RealTime { get; set; } = DefaultRealTime;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    static double DefaultRealTime() => Time.RealtimeSinceStartup;

    // ---- state -------------------------------------------------------------------------------------------------

    public string game_id = "";
    public string time = "";
    /// <summary>
    /// True from an accepted `Game` event until its `Blast`. The countdown, the blast handler and
    /// the bet requests use it to tell flying from waiting.
    /// </summary>
    public bool game_start;
    /// <summary>
    /// Ends the multiplier loop: `OnBlast` sets it, the loop reads it at the start of each pass,
    /// and `OnGame` clears it for the next flight.
    /// </summary>
    public bool stopXMultiplayer;
    public float multiplayerFloat;
    public bool isFlyStart;
    public AviatorGameData? game_data;
    /// <summary>Counts flights; the reset after a crash clears <see cref="game_start"/> only for the flight it follows.</summary>
    public int flight;

    public readonly AviatorPanel panel1 = new() { bet = 10, Initial_Amt = 10 };
    public readonly AviatorPanel panel2 = new() { bet = 1000, Initial_Amt = 1000 };

    /// <summary>
    /// These properties store nothing themselves. They forward to the two panels, so a write
    /// through either name is seen through the other.
    /// </summary>
    public int bet { get => panel1.bet; set => panel1.bet = value; }
    public int bet2 { get => panel2.bet; set => panel2.bet = value; }
    public int Initial_Amt1 { get => panel1.Initial_Amt; set => panel1.Initial_Amt = value; }
    public int Initial_Amt2 { get => panel2.Initial_Amt; set => panel2.Initial_Amt = value; }
    public int bet_id { get => panel1.bet_id; set => panel1.bet_id = value; }
    public int bet_id2 { get => panel2.bet_id; set => panel2.bet_id = value; }
    public bool is_bet { get => panel1.is_bet; set => panel1.is_bet = value; }
    public bool is_bet2 { get => panel2.is_bet; set => panel2.is_bet = value; }
    public float multiply_timer { get => panel1.multiply_timer; set => panel1.multiply_timer = value; }
    public float multiply_timer2 { get => panel2.multiply_timer; set => panel2.multiply_timer = value; }
    public Toggle? BetToggle { get => panel1.toggle; set => panel1.toggle = value; }
    public Toggle? BetOneToggle { get => panel2.toggle; set => panel2.toggle = value; }

    // ---- scene references --------------------------------------------------------------------------------------

    public TextLabel? amount, into_value, waiting_text_Text;
    public SceneObject? waiting_text;
    public Image? plane_wait, countdown_image;
    public List<Sprite> countdown_sprite = new();
    public SceneObject? m_BgScroll;
    public TextLabel? UserNameText, UserWalletText;
    public Image? UserProfilePic;
    public Toggle? musicToggle, soundToggle;
    public AudioListenerStub? audioListenerAviator;
    /// <summary>The controller's own crash strip, filled by <see cref="GetHistoryDetails"/>.</summary>
    public List<TextLabel> last_blasts = new();

    /// <summary>
    /// The current connection. Event handlers compare it with the socket they were registered on,
    /// so events from a replaced or closed one are dropped.
    /// </summary>
    ITableSocket? _socket;
    /// <summary>
    /// Set by `Close` and cleared by `OnEnable`. It makes late replies and events stop at the
    /// `Alive` check even while the component still exists.
    /// </summary>
    bool _left;
    Routine? _calc;
    readonly MultiplierClock _clock;

    /// <summary>
    /// The lambda reads `RealTime` on each call instead of capturing its present value, so a time
    /// source assigned after construction still takes effect.
    /// </summary>
    public AviatorManager() => _clock = new MultiplierClock(() => RealTime());

    public ITableSocket? Socket => _socket;

    /// <summary>How often the multiplier clock has started, for tests that check it starts once per flight.</summary>
    public int ClockStarts { get; private set; }
    public MultiplierClock Clock => _clock;
    /// <summary>
    /// Checked after awaited replies and before socket events are handled, because the player may
    /// have left while a request was under way.
    /// </summary>
    bool Alive => !IsDestroyed && !_left;

    // ---- scene start -------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        // `Close` sets this on disable, so without the reset a component enabled again would
        // ignore its events and replies.
        _left = false;
        GameBetUtil.initialScale = new Vector3(0.4f);
        GameBetUtil.targetScale = new Vector3(0.3f);
        if (UserNameText is not null) UserNameText.Text = Configuration.GetName();
        if (UserWalletText is not null) UserWalletText.Text = CommonUtil.GetFormattedWallet(Configuration.GetWallet());
        if (UserProfilePic is not null && SpriteManager.Instance?.profile_image is { } pic) UserProfilePic.Sprite = pic;
        OpenSocket();
        // Saved settings go into the toggles silently and before the listeners are added, so
        // showing them neither switches the music nor writes preferences.
        musicToggle?.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
        soundToggle?.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
        musicToggle?.OnValueChanged.AddListener(OnMusic);
        soundToggle?.OnValueChanged.AddListener(OnSound);
        // Chips rather than plain assignments, because `Chip` brings the stake, the text, the
        // caption and the step base to the same value: 1000 for the second panel, 10 for the
        // first.
        fixedamountsecond(1000);
        fixedamount(10);
        WireButtons();
        AddClickSounds();
    }

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    void WireButtons()
    {
        panel1.bet_button?.OnClick.AddListener(putbetbutton);
        panel2.bet_button?.OnClick.AddListener(putbetbutton2);
        panel1.cancel?.OnClick.AddListener(cancelbetbutton);
        panel2.cancel?.OnClick.AddListener(cancelbetbutton2);
        panel1.redeem?.OnClick.AddListener(reddembutton);
        panel2.redeem?.OnClick.AddListener(reddembutton2);
    }

    /// <summary>
    /// Walks the scene's roots and includes inactive buttons, so cancel and cash-out buttons that
    /// are hidden at this moment get the click sound too. Buttons created later are not covered.
    /// </summary>
    void AddClickSounds()
    {
        if (Object.Scene is not { } scene) return;
        foreach (var root in scene.RootObjects)
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
                button.OnClick.AddListener(() => AudioManager._instance?.ButtonClick());
    }

    /// <summary>
    /// Reached from disable, destroy and `Disconnect`. The first call takes the socket out of the
    /// field, so a later one finds null and returns.
    /// </summary>
    void Close()
    {
        // Both fields change before the socket closes, so a callback raised during closing already
        // fails its checks. An exception from closing is logged and does not interrupt the
        // teardown.
        _left = true;
        var socket = _socket;
        _socket = null;
        if (socket is null) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{CustomNamespace}: closing the socket failed", ex); }
    }

    void OpenSocket()
    {
        // The field is assigned and the handlers are registered before `Connect`, so an early
        // event finds its handler and passes the identity check.
        var socket = SocketFactory(Configuration.BaseSocketUrl, CustomNamespace);
        _socket = socket;
        socket.OnConnected(() =>
        {
            if (_socket != socket) return;
            // Sent from the connected callback, not once at startup, so the request goes out
            // whenever the socket reports a connection. A failure logs only the exception's type.
            _ = socket.Emit("Game", "Game", ex => Log.Error($"{CustomNamespace}: the Game request failed ({ex.GetType().Name})"));
        });
        socket.On("next_game_id", text => { if (_socket == socket && Alive) OnNextGameId(text); });
        socket.On("aviator_timer", text => { if (_socket == socket && Alive) OnTimer(text); });
        socket.On("Game", text => { if (_socket == socket && Alive) OnGame(text); });
        socket.On("Blast", text => { if (_socket == socket && Alive) OnBlast(text); });
        socket.Connect();
    }

    void OnMusic(bool on)
    {
        AudioManager.SwitchMusic(on);
    }

    /// <summary>
    /// Turning sound off stops the current effect. Turning it on during a flight starts the
    /// take-off sound again, since that is otherwise started only by `OnGame`.
    /// </summary>
    void OnSound(bool on)
    {
        Preferences.SetString("sound", on ? "on" : "");
        Preferences.Save();
        if (!on) AudioManager._instance?.StopEffect();
        else if (isFlyStart) AudioManager._instance?.PlaneTakeOff();
    }

    // ---- socket events -----------------------------------------------------------------------------------------

    internal void OnNextGameId(string? text)
    {
        if (m_BgScroll is { } bg)
        {
            // The old move has to end first, or it would keep writing the position that is reset
            // here. The background then travels from x = 1145 to x = -5200, a distance of 6345,
            // keeping its y and z.
            Tweens.Kill(bg.Transform);
            var p = bg.Transform.LocalPosition;
            bg.Transform.LocalPosition = new Vector3(1145, p.Y, p.Z);
            Tweens.LocalMove(bg.Transform, new Vector3(-5200, p.Y, p.Z), 120f);
        }
        // Null and pure whitespace both become an empty id, which `PutBetPress` treats as no round
        // to bet on.
        game_id = (text ?? "").Trim();
    }

    internal void OnTimer(string? text)
    {
        time = text ?? "";
        // The rule returns a picture index or nothing. With an index, the countdown shows a sprite
        // and hides the text; without one, the server's text is shown as it came.
        var picture = AviatorRules.TimerPicture(text, countdown_sprite.Count);
        if (picture is { } index)
        {
            AviatorPanel.Show(waiting_text_Text, false);
            // A timer event that arrives during a flight must not lay the waiting screen over it,
            // so the picture and waiting plane appear only between flights.
            if (!game_start)
            {
                ShowCountdownPicture(index);
                AviatorPanel.Show(plane_wait, true);
                waiting_text?.SetActive(true);
            }
            return;
        }
        if (waiting_text_Text is not null)
        {
            waiting_text_Text.Text = text ?? "";
            waiting_text_Text.Object.SetActive(true);
        }
        AviatorPanel.Show(plane_wait, true);
    }

    /// <summary>The countdown's picture, or none for an index without one.</summary>
    public void ShowCountdownPicture(int index)
    {
        if (countdown_image is null) return;
        // An index outside the sprite list hides the image, so the previous number does not stay
        // on screen.
        if (index < 0 || index >= countdown_sprite.Count)
        {
            countdown_image.Object.SetActive(false);
            return;
        }
        countdown_image.Sprite = countdown_sprite[index];
        countdown_image.Object.SetActive(true);
    }

    internal void OnGame(string? text)
    {
        // The record is checked before any state changes, so an unreadable one leaves the current
        // phase and flight number as they were.
        if (!AviatorRules.TryReadGame(text, out var game))
        {
            Log.Warning("Game: a flight record that cannot be read was ignored");
            return;
        }
        game_data = game;
        // Pending cancels and cash-outs compare this number with the one they saw at the press to
        // learn whether their flight is still the current one.
        flight++;
        isFlyStart = true;
        waiting_text?.SetActive(false);
        AviatorPanel.Show(waiting_text_Text, false);
        AviatorPanel.Show(plane_wait, false);
        game_start = true;
        stopXMultiplayer = false;
        AudioManager._instance?.PlaneTakeOff();
        foreach (var p in new[] { panel1, panel2 })
        {
            AviatorPanel.Show(p.bet_placed_text, false);
            // Both conditions are needed for a live bet. A panel whose cancel is still waiting has
            // already dropped both and shows the bet button; `GiveBack` can bring the cash-out up
            // later.
            if (p.is_bet && p.bet_id != 0) p.ShowPhase(flying: true);
            else p.ShowIdle();
        }
    }

    /// <summary>The view calls this on the flight's first frame.</summary>
    public YAxisMovement? flightView;

    internal void OnBlast(string? text)
    {
        // Only a running flight can crash. A repeated blast, or one that arrives before any `Game`
        // event, would otherwise take bets placed for the next round.
        if (!game_start) return;
        if (amount?.Object.Parent is { } parent) parent.SetActive(false);
        game_start = false;
        if (amount is not null) amount.Text = AviatorRules.BlastText(text);
        stopXMultiplayer = true;
        AviatorPanel.Show(into_value, false);
        flightView?.burstanim();
        isFlyStart = false;
        AudioManager._instance?.StopEffect();
        if (audioListenerAviator is not null) audioListenerAviator.Enabled = true;
        if (panel1.multiply_text is not null) panel1.multiply_text.Text = "";
        if (panel2.multiply_text is not null) panel2.multiply_text.Text = "";
        // Losses are settled before the auto-bets below. In the other order, `Lose` could wipe the
        // id of a bet that was just placed.
        if (panel1.is_bet)
        {
            Lose(panel1);
            CommonUtil.ShowToast(BlastLostToast);
        }
        if (panel2.is_bet) Lose(panel2);
        // Auto-bet takes the same path as a press, so it reads the typed stake and uses the latest
        // `game_id`. With no id it only shows the waiting toast.
        if (panel1.toggle is { IsOn: true }) putbetbutton();
        if (panel2.toggle is { IsOn: true }) putbetbutton2();
        AudioManager._instance?.PlaneCrash();
    }

    /// <summary>
    /// Drops the bet and returns the panel to its bet button. Clearing the id also lets `GiveBack`
    /// see the panel as free.
    /// </summary>
    static void Lose(AviatorPanel p)
    {
        p.is_bet = false;
        p.bet_id = 0;
        AviatorPanel.Show(p.redeem, false);
        AviatorPanel.Show(p.cancel, false);
        AviatorPanel.Show(p.multiply_text, false);
        AviatorPanel.Show(p.bet_button, true);
    }

    // ---- the multiplier clock ----------------------------------------------------------------------------------

    /// <summary>Starts the flight's multiplier clock (once per flight: the view's first frame calls it).</summary>
    public void Calc()
    {
        ClockStarts++;
        // A routine left from an earlier flight is stopped first, so two loops never write the
        // same labels.
        if (_calc is not null) StopRoutine(_calc);
        _calc = StartRoutine(CalcRoutine());
    }

    IEnumerator CalcRoutine()
    {
        // Shows the multiplier's container again, which `OnBlast` hid at the end of the previous
        // flight.
        if (amount?.Object.Parent is { } parent) parent.SetActive(true);
        _clock.Start();
        while (true)
        {
            // Checked before the tick, so once a blast has written its text no later pass replaces
            // it with a multiplier.
            if (stopXMultiplayer) yield break;
            // Labels and values change only on frames where the clock reports a tick. At a display
            // of 1.5, a stake of 10 gives 15 and a stake of 1000 gives 1500.
            if (_clock.Tick())
            {
                var display = _clock.Display;
                multiplayerFloat = (float)display;
                if (amount is not null) amount.Text = AviatorRules.MultiplierText(display);
                if (panel1.multiply_text is not null) panel1.multiply_text.Text = AviatorRules.PanelValue(display * panel1.bet);
                if (panel2.multiply_text is not null) panel2.multiply_text.Text = AviatorRules.PanelValue(display * panel2.bet);
                panel1.multiply_timer = (float)(display * panel1.bet);
                panel2.multiply_timer = (float)(display * panel2.bet);
            }
            yield return Wait.NextFrame;
        }
    }

    // ---- the panels' controls ----------------------------------------------------------------------------------

    public void putbetbutton() => PutBetPress(panel1);

    public void putbetbutton2() => PutBetPress(panel2);

    void PutBetPress(AviatorPanel p)
    {
        // Text that is not a whole number leaves the previous stake in place: "250" sets 250,
        // while "abc" or an empty field changes nothing.
        if (p.bet_text is not null && int.TryParse(p.bet_text.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stake)) p.bet = stake;
        if (string.IsNullOrEmpty(game_id))
        {
            showtoastmessage(WaitNextRoundToast);
            return;
        }
        _ = PutBet(p);
    }

    public void cancelbetbutton() => CancelPress(panel1);

    public void cancelbetbutton2() => CancelPress(panel2);

    void CancelPress(AviatorPanel p)
    {
        // `CancelBet` runs up to its first real wait before control returns here, so the id is
        // already captured and cleared when the buttons swap. The swap does not wait for the
        // server.
        _ = CancelBet(p);
        AviatorPanel.Show(p.cancel, false);
        AviatorPanel.Show(p.bet_button, true);
    }

    public void reddembutton() => _ = RedeemBet(panel1);

    public void reddembutton2() => _ = RedeemBet(panel2);

    public void fixedamount(int value) => Chip(panel1, value);

    public void fixedamountsecond(int value) => Chip(panel2, value);

    /// <summary>
    /// Selecting a chip also makes its value the new step base, unlike `Step`, which changes only
    /// the stake and its labels.
    /// </summary>
    static void Chip(AviatorPanel p, int value)
    {
        p.bet = value;
        if (p.bet_text is not null) p.bet_text.Text = value.ToString(CultureInfo.InvariantCulture);
        if (p.put_bet_amount is not null) p.put_bet_amount.Text = AviatorRules.ChipCaption(value);
        p.Initial_Amt = value;
    }

    public void plus() => Step(panel1, AviatorRules.Plus(StakeOf(panel1), panel1.Initial_Amt));

    public void plusSecond() => Step(panel2, AviatorRules.Plus(StakeOf(panel2), panel2.Initial_Amt));

    public void minus(int _ = 0) => Step(panel1, AviatorRules.Minus(StakeOf(panel1)));

    /// <summary>
    /// Unlike `minus`, this also stores the lowered stake as the step base, so the next
    /// `plusSecond` passes that amount to the rule.
    /// </summary>
    public void minusSecond(int _ = 0)
    {
        var next = AviatorRules.MinusSecond(StakeOf(panel2));
        Step(panel2, next);
        panel2.Initial_Amt = next;
    }

    /// <summary>
    /// The text field wins over the stored stake, so plus and minus start from what the player
    /// typed. Missing or unreadable text falls back to `bet`.
    /// </summary>
    static int StakeOf(AviatorPanel p) =>
        p.bet_text is not null && int.TryParse(p.bet_text.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : p.bet;

    static void Step(AviatorPanel p, int stake)
    {
        p.bet = stake;
        if (p.bet_text is not null) p.bet_text.Text = stake.ToString(CultureInfo.InvariantCulture);
        if (p.put_bet_amount is not null) p.put_bet_amount.Text = AviatorRules.StepCaption(stake);
    }

    public void showtoastmessage(string message) => CommonUtil.ShowToast(message);

    /// <summary>
    /// Applies a given multiplier to both panels with the clock routine's formula: 2 with a stake
    /// of 10 gives 20. It leaves the main multiplier label alone.
    /// </summary>
    public void NewMulti(float valueX)
    {
        foreach (var p in new[] { panel1, panel2 })
        {
            p.multiply_timer = valueX * p.bet;
            if (p.multiply_text is not null) p.multiply_text.Text = AviatorRules.PanelValue((double)valueX * p.bet);
        }
    }

    /// <summary>Leaves as every game does: the socket closed, the effects stopped, the home page through the loading run.</summary>
    public void Disconnect()
    {
        // Closed before the scene change starts, so no further round event acts on this controller
        // while the next page loads.
        Close();
        AudioManager._instance?.StopEffect();
        if (Rondel.SceneLoader.Instance is { } loader) loader.LoadDynamicScene("HomePage.scene", false);
        else Runtime.Current.Scenes.Load("HomePage");
    }

    /// <summary>
    /// Stops the routines only, the multiplier loop among them. The socket stays open, which is
    /// `Close`'s job.
    /// </summary>
    public void CALL_Leave_table() => StopAllRoutines();

    public void nextGame()
    {
        foreach (var p in new[] { panel1, panel2 })
        {
            // A cash-out button still showing marks a bet that was not redeemed. This loop reads
            // that visibility, so it has to finish before the next one hides the buttons.
            if (!AviatorPanel.Shown(p.redeem)) continue;
            showtoastmessage(NextGameLostToast);
            AviatorPanel.Show(panel1.multiply_text, false);
            AviatorPanel.Show(panel2.multiply_text, false);
            AviatorPanel.Show(into_value, false);
            panel1.is_bet = false;
            panel2.is_bet = false;
        }
        foreach (var p in new[] { panel1, panel2 })
        {
            AviatorPanel.Show(p.redeem, false);
            // A visible cancel button means a bet is waiting for the next flight, so the bet
            // button stays hidden for that panel.
            if (AviatorPanel.Shown(p.cancel)) AviatorPanel.Show(p.bet_button, false);
            else
            {
                AviatorPanel.Show(p.cancel, false);
                AviatorPanel.Show(p.bet_button, true);
            }
        }
    }

    // ---- requests ----------------------------------------------------------------------------------------------

    Dictionary<string, string> Session() => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
    };

    /// <summary>
    /// Trimming the host's trailing slash keeps the join to a single slash, as the paths begin with
    /// one.
    /// </summary>
    static string OnSocketHost(string path) => Configuration.BaseSocketUrl.TrimEnd('/') + path;

    static string OnAdminHost(string path) => Configuration.BaseUrl.TrimEnd('/') + path;

    /// <summary>
    /// Returns null when there is no API manager or the request fails, so callers treat null as no
    /// usable reply. Exceptions of other types pass through to the returned task.
    /// </summary>
    async Task<T?> Post<T>(string url, Dictionary<string, string> body, bool json) where T : class
    {
        if (APIManager.Instance is not { } api) return null;
        // The await has to sit inside the `try`; returning the task directly would let its failure
        // get past this catch.
        try { return json ? await api.PostRaw<T>(url, body) : await api.Post<T>(url, body); }
        catch (RequestFailedException ex)
        {
            // The bodies carry the session's token and the replies the account row: only the path is logged.
            Log.Warning($"{new Uri(url).AbsolutePath}: failed ({ex.StatusCode?.ToString(CultureInfo.InvariantCulture) ?? "no reply"})");
            return null;
        }
    }

    /// <summary>Places the panel's bet on the open round.</summary>
    public async Task PutBet(AviatorPanel p)
    {
        var body = Session();
        body["game_id"] = game_id;
        body["amount"] = p.bet.ToString(CultureInfo.InvariantCulture);
        // Copied because the player can change the stake while the request runs. The coins text
        // must be reduced by the amount that was sent.
        var stake = p.bet;
        var reply = await Post<BetResponse>(OnSocketHost(AviatorConfig.AviatorAddBet), body, json: true);
        if (!Alive || reply is null) return;
        if (reply.code != 200)
        {
            showtoastmessage(reply.message ?? "");
            return;
        }
        // Not awaited: the header refreshes when the wallet reply arrives, and the panel is
        // updated without waiting for it.
        _ = updatedata();
        var id = reply.result?.id ?? 0;
        // A reply with code 200 but no result, or with id 0, counts as no bet. The panel shows the
        // waiting status for two seconds and keeps its bet state.
        if (id == 0)
        {
            ShowStatus(p, WaitNextRoundStatus, 2f);
            return;
        }
        p.bet_id = id;
        if (p.coins_text is not null) p.coins_text.Text = AviatorRules.CoinsAfterBet(Configuration.GetWallet(), stake);
        // If a flight is running when the reply arrives, the panel moves to the waiting layout,
        // with cancel in place of cash-out.
        if (game_start) p.ShowPhase(flying: false);
        AviatorPanel.Show(p.cancel, true);
        AviatorPanel.Show(p.bet_button, false);
        ShowStatus(p, BetPlacedStatus, null);
        p.is_bet = true;
    }

    void ShowStatus(AviatorPanel p, string text, float? seconds)
    {
        if (p.bet_placed_text is not { } label) return;
        label.Text = text;
        label.Object.SetActive(true);
        // Each showing takes a new number. If text 1 is replaced by text 2 within its two seconds,
        // the timer of text 1 finds 2 instead of 1 and leaves the label visible. A null duration
        // sets no timer.
        var shown = ++p.statusShown;
        if (seconds is { } s) Invoke(() => { if (p.statusShown == shown && !label.IsDestroyed) label.Object.SetActive(false); }, s);
    }

    /// <summary>
    /// Cancels the panel's bet. The panel forgets the bet before the reply; a refused or failed cancel gives it back
    /// (the flight may have started, when only a cash-out can still save it).
    /// </summary>
    public async Task CancelBet(AviatorPanel p)
    {
        var body = Session();
        var id = p.bet_id;
        // The flight number and phase are recorded before the wait, since `GiveBack` needs the
        // situation at the press, not the one at the reply.
        var flightAtPress = flight;
        var flyingAtPress = game_start;
        body["bet_id"] = id.ToString(CultureInfo.InvariantCulture);
        p.bet_id = 0;
        p.is_bet = false;
        var reply = await Post<AviatorCancelBet>(OnSocketHost(AviatorConfig.AviatorCancelBet), body, json: true);
        if (!Alive) return;
        _ = updatedata();
        // Success needs both code 200 and account data. The new balance is stored before the coins
        // text is read back from the configuration.
        if (reply is { code: 200, data: { } data })
        {
            Preferences.SetString("wallet", data.wallet.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
            if (p.coins_text is not null) p.coins_text.Text = CommonUtil.GetFormattedWallet(Configuration.GetWallet());
            AviatorPanel.Show(p.bet_placed_text, false);
            return;
        }
        if (reply?.message is { Length: > 0 } message) showtoastmessage(message);
        GiveBack(p, id, flightAtPress, flyingAtPress);
    }

    /// <summary>
    /// A bet the server kept: back on its panel with the buttons of the phase. Not when the panel has a new bet, nor
    /// when the flight it was in (or the one it waited for) has crashed since: then it is lost.
    /// </summary>
    void GiveBack(AviatorPanel p, int id, int flightAtPress, bool flyingAtPress)
    {
        if (id == 0 || p.bet_id != 0) return;
        // Suppose cancel was pressed while waiting after flight 4. Still waiting at 4 restores the
        // bet, and so does flight 5 in the air, now with a cash-out. If flight 5 has already
        // crashed, neither test holds and the bet stays dropped.
        var sameWait = flight == flightAtPress && game_start == flyingAtPress;
        var tookOff = !flyingAtPress && flight == flightAtPress + 1 && game_start;
        if (!sameWait && !tookOff) return;
        p.bet_id = id;
        p.is_bet = true;
        p.ShowPhase(flying: game_start);
    }

    /// <summary>Cashes the panel's bet out. The house pays its own multiplier; the sent amount is the panel's value.</summary>
    public async Task RedeemBet(AviatorPanel p)
    {
        // With no live bet there is nothing to send, so the press only puts the bet button back. A
        // second press during a pending cash-out also ends here.
        if (!p.is_bet || p.bet_id == 0)
        {
            AviatorPanel.Show(p.redeem, false);
            AviatorPanel.Show(p.bet_button, true);
            return;
        }
        var body = Session();
        var id = p.bet_id;
        var flightAtPress = flight;
        // The "R" format writes the float so that it parses back to the same value, and the
        // invariant culture keeps the decimal point a dot.
        body["amount"] = p.multiply_timer.ToString("R", CultureInfo.InvariantCulture);
        body["game_id"] = game_id;
        body["bet_id"] = id.ToString(CultureInfo.InvariantCulture);
        AviatorPanel.Show(p.multiply_text, false);
        AviatorPanel.Show(into_value, false);
        // Cleared before the request, so a second press cannot send the same bet again and a blast
        // during the wait does not report it as lost.
        p.is_bet = false;
        p.bet_id = 0;
        var reply = await Post<AviatorRedeemUserData>(OnSocketHost(AviatorConfig.AviatorRedeem), body, json: true);
        if (!Alive) return;
        if (p.coins_text is not null) p.coins_text.Text = Configuration.GetWallet();
        AviatorPanel.Show(p.redeem, false);
        AviatorPanel.Show(p.bet_button, true);
        _ = updatedata();
        // The win is the sum of two decimal parts, so 12.5 and 0.5 give 13.0. A missing reply
        // counts as 0.
        var win = reply is null ? 0m : reply.user_winning_amt + reply.admin_winning_amt;
        // Code 200 alone is not enough: a total of zero goes on to the failure message below and
        // may restore the bet.
        if (reply is { code: 200 } && win > 0)
        {
            var text = win.ToString(CultureInfo.InvariantCulture);
            showtoastmessage("Congratulation you win " + text);
            if (p.floatTemplate is { } template && p.floatParent is { } parent)
                FloatingLabel.Spawn(template, parent, "+", text, Color.Green);
            return;
        }
        showtoastmessage(string.IsNullOrEmpty(reply?.message) ? RedeemFailed : reply!.message!);
        // Refused or lost while the same flight runs: the bet is still live, so its cash-out comes back.
        if (game_start && flight == flightAtPress) GiveBack(p, id, flightAtPress, flyingAtPress: true);
    }

    /// <summary>Refreshes the stored wallet and the header from the admin host.</summary>
    public async Task updatedata()
    {
        var reply = await Post<Wallet>(OnAdminHost("/api/User/wallet"), Session(), json: false);
        if (!Alive || reply is null) return;
        if (reply.code != 200)
        {
            Log.Info($"wallet: code {reply.code}");
            return;
        }
        // A balance that does not parse as an amount is dropped, so the stored wallet and the
        // header keep their last usable value.
        if (!AviatorRules.TryAmount(reply.wallet, out _)) return;
        Preferences.SetString("wallet", reply.wallet ?? "");
        Preferences.Save();
        if (UserWalletText is not null) UserWalletText.Text = CommonUtil.GetFormattedWallet(Configuration.GetWallet());
    }

    /// <summary>The controller's own crash strip with the last ten rounds; nothing in the scene starts it.</summary>
    public async Task GetHistoryDetails()
    {
        var form = Session();
        form["limit"] = "10";
        // Sent as a form and read as raw text, because the lenient parser below does the decoding.
        // Null means the request failed.
        var text = await FormPost.Send(OnAdminHost(AviatorConfig.AviatorHistory), form);
        if (!Alive) return;
        if (text is null)
        {
            Log.Warning($"{AviatorConfig.AviatorHistory}: failed");
            return;
        }
        // The strip is filled only when the text parses; otherwise its labels keep what they
        // showed.
        if (LenientJson.TryDeserialize<AviatorBlastRoot>(text, out var root)) AviatorHistory.FillStrip(last_blasts, root);
    }
}

/// <summary>The scene's audio listener: a switch the crash turns back on.</summary>
public sealed class AudioListenerStub : Component { }
