/*
 * Runs roulette rounds from two socket events: the first OnTimer tick opens betting, and a status
 * of "1" closes it, rolls the wheel and starts Restart, which fetches the result and rearms the
 * flags for the next tick. In between, Update turns a press into an area and Tap draws the chip at
 * once, while PlaceBet posts it and takes it back if refused. The server requests share one
 * pattern: post, wait for the task, stop if the table was left, then act on the reply. BetSpace
 * reads the static canbet, and ChipStack reads ChipManager.IsBetSuccess, so both must be set
 * before a chip is applied.
 */
using System.Collections;
using System.Globalization;
using Vantora.Betting;
using Vantora.Betting.Colour;
using Vantora.Engine.Animation;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net;
using Vantora.Platform.Lobby;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// The 3D table's controller: the server's rounds on "/roulette", every tap on the cloth posted at once, the
/// repeat and cancel of bets, the result and the wallet. The kit shows chips and spins; money is the server's.
/// </summary>
public sealed partial class RouletteManager : IRouletteStatus
{
    public static readonly BetEndpoint RepeatBet = new(BetHost.Admin, "//api/Roulette/repeat_bet", BetEncoding.UrlEncodedWithToken);
    /// <summary>
    /// The most one area may hold, the tapped chip included: 2950 plus 50 passes, 3000 plus 1 is
    /// refused.
    /// </summary>
    public const decimal AreaLimit = 3000m;

    public string custom_namespace = RouletteSocket.Namespace;
    public readonly RouletteSocket Manager = new();
    public RouletteRootObject? RouletteData { get; set; }
    public SceneObject? settingPanel, putbetanim, Reconn_Canvas, splitsbet, exitPanel, Stop, WinPopup;
    /// <summary>
    /// timeshow is true from a round's first tick until Restart ends and keeps later ticks from
    /// reopening bets. gamestart is true from that tick until the status "1" that spins, so a
    /// repeated "1" does not spin twice.
    /// </summary>
    public bool placed_previous_bet, putbetbool, click, gamestart, GameEnded, timeshow, show_history;
    public TextLabel? timertext, UserWalletText, UserNameText, total_text, winresulttext, stoptext, WinPopupText, resulttext, resultText;
    public List<string> lastwinningprediction = new();
    public List<TextLabel> lastwinningpredictiontext = new();
    public List<Button> coinbtns = new();
    public List<Chip> btns = new();
    public SceneRoulette? roul;
    public WinSequence? sequence;
    public Cloth? cloth;
    public Roulette3DTable? table;
    /// <summary>
    /// The amount posted with the next tap, as text; empty means none is chosen. It is separate
    /// from ChipManager.selected, which decides the chip drawn on the cloth, so a chip button has
    /// to set both.
    /// </summary>
    public string betamount = "";
    public int bet;
    /// <summary>
    /// Stakes the server has accepted, in whole units. It grows only after a reply of code 200 and
    /// returns to 0 with a result or a cancel; BetSpace.total_bet is the separate figure of one
    /// area.
    /// </summary>
    public int total_bet;
    public decimal TotalBetAmount;
    /// <summary>Parent of the floating minus-amount labels.</summary>
    public SceneObject? parentoftext;
    public Toggle? soundToggle, musicToggle;
    public StateAnimator? WinAnimator;
    /// <summary>The chips' highlight effects, one per chip; the one playing is shown.</summary>
    public List<SceneObject> particleSystems = new();
    public int currentParticle = -1;
    /// <summary>The chip index last chosen while bets were on.</summary>
    public int coinIndex;
    /// <summary>The past rounds' panel opened by <see cref="showhistory"/>.</summary>
    public SceneObject? historyPanel;
    public const string RefreshWallet = "Refreshwallet";

    /// <summary>
    /// Set once on leaving and not cleared, so replies and socket events that arrive afterwards are
    /// dropped through Alive.
    /// </summary>
    bool _left;
    bool Alive => !IsDestroyed && !_left;

    static readonly Color HistoryGreen = Color.Hex("#157F32");

    /// <summary>
    /// Chooses the opening amount and chip, opens the socket, then wires the toggles. Without the
    /// OnClick on the first chip, ChipManager.selected could be null, and a tap would then apply 0
    /// and draw nothing.
    /// </summary>
    protected override void Start()
    {
        SceneRoulette.ResetShared();
        buttonclick(1);
        if (btns.Count > 0) btns[0].OnClick();
        if (UserNameText is not null) UserNameText.Text = Configuration.GetName();
        if (UserWalletText is not null) UserWalletText.Text = Configuration.GetWallet();
        Manager.Open(custom_namespace, OnTimer, OnStatus, () => Alive);
        if (Manager.Socket is { } socket)
        {
            // Socket events can come after the table is gone, so each handler asks Alive before it
            // touches a scene object.
            socket.OnConnected(() => { if (Alive) Connected(); });
            socket.OnDisconnected(_ => { if (Alive) Reconn_Canvas?.SetActive(true); });
        }
        // Every button of the table clicks as the app's buttons do.
        foreach (var b in Runtime.Current.Scenes.FindAll<Button>(includeInactive: true))
            b.OnClick.AddListener(() => AudioManager._instance?.ButtonClick());
        if (musicToggle is not null)
        {
            // The stored state is set silently and before the listener is added, so showing it
            // neither rewrites the preference nor starts or stops the music.
            musicToggle.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
            musicToggle.OnValueChanged.AddListener(OnMusicToggleChanged);
        }
        if (soundToggle is not null)
        {
            soundToggle.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
            soundToggle.OnValueChanged.AddListener(OnSoundToggleChanged);
        }
        ChipsByWallet();
    }

    protected override void OnDestroy() => Leave();

    /// <summary>
    /// Reached from both CALL_Leave_table and OnDestroy, so it can run twice. _left is set before
    /// the socket closes so that anything raised while closing already finds Alive false.
    /// </summary>
    void Leave()
    {
        _left = true;
        Manager.Close();
    }

    void Connected()
    {
        splitsbet?.SetActive(true);
        // Our socket reconnects by itself: the notice goes once it is back.
        Reconn_Canvas?.SetActive(false);
        GameEnded = false;
    }

    /// <summary>
    /// Ignored while BetsEnabled is false, which keeps the amount chosen before. The text is
    /// culture invariant because Tap parses it and PlaceBet posts it in that form.
    /// </summary>
    public void buttonclick(int n)
    {
        if (!BetSpace.BetsEnabled) return;
        click = true;
        betamount = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A chip button's object name is its value: "50" is usable from a wallet of 50 upward. An
    /// unreadable wallet counts as 0, and a button whose name is not a number is disabled.
    /// </summary>
    void ChipsByWallet()
    {
        decimal.TryParse(Configuration.GetWallet(), NumberStyles.Number, CultureInfo.InvariantCulture, out var w);
        foreach (var b in coinbtns)
            b.Interactable = decimal.TryParse(b.Object.Name, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) && v <= w;
    }

    // ---- rounds -----------------------------------------------------------------------------------------------

    public void OnTimer(string? seconds)
    {
        if (!timeshow)
        {
            resulttext?.SetText("");
            resultText?.SetText("");
            if (sequence is not null) StartRoutine(sequence.EnableBets());
            gamestart = true;
            canbet = true;
            AudioManager._instance?.PlayPlaceBetSound();
            StartRoutine(Banner("PLACE BET"));
            timeshow = true;
        }
        timertext?.SetText(seconds ?? "");
    }

    /// <summary>
    /// Shows the text for two seconds without holding up its caller, which starts it as a routine
    /// of its own.
    /// </summary>
    IEnumerator Banner(string text)
    {
        Stop?.SetActive(true);
        stoptext?.SetText(text);
        yield return new WaitForSeconds(2f);
        Stop?.SetActive(false);
    }

    public void OnStatus(string? json)
    {
        // An unreadable message or one without a round is dropped here, so RouletteData keeps the
        // last good status.
        if (!LenientJson.TryDeserialize<RouletteRootObject>(json, out var status) || status?.Round is null)
        {
            Log.Warning($"{RouletteSocket.StatusEvent}: not a status");
            return;
        }
        RouletteData = status;
        // The first status fills the history for a player who has just arrived; after that Restart
        // refreshes it once per round, when the wheel has finished.
        if (!show_history)
        {
            ShowHistoryPrediction();
            show_history = true;
        }
        // Needs a tick seen earlier at this table: a player who joins while the status is already
        // "1" sees no spin and waits for the next round.
        if (gamestart && status.Round.status == "1")
        {
            timertext?.SetText("0");
            putbetanim?.SetActive(false);
            GameEnded = true;
            gamestart = false;
            // Closed before the roll starts, so a tap or a PlaceBet routine beginning from now on
            // is turned away.
            canbet = false;
            roul?.OnButtonRoll();
            StartRoutine(Restart());
        }
    }

    /// <summary>
    /// Closes the round on a fixed clock: the result is asked for 16 s after the stop, and one
    /// second later the table is made ready. Result runs on its own, so a slow reply does not delay
    /// the reset.
    /// </summary>
    IEnumerator Restart()
    {
        AudioManager._instance?.PlayStopBetSound();
        StartRoutine(Banner("STOP BET"));
        yield return new WaitForSeconds(16f);
        StartRoutine(Result());
        yield return new WaitForSeconds(1f);
        canbet = false;
        // At betnum 1 a tap only adds to the area's label; back at 0, the next tap puts down a
        // chip and takes its stake again.
        foreach (var a in cloth?.Areas ?? []) a.betnum = 0;
        // From here the next tick counts as the first of a new round and opens betting.
        timeshow = false;
        GameEnded = false;
        StartRoutine(UpdateData());
        ShowHistoryPrediction();
        placed_previous_bet = false;
        // ResolveBet lights the winning straight area, and this puts that highlight out before the
        // next round.
        foreach (var a in cloth?.Areas ?? [])
            if (a.mesh is not null) a.mesh.Enabled = false;
    }

    // ---- taps -------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        var pointer = Runtime.Current.Pointer;
        if (!pointer.WentDownThisFrame || settingPanel?.ActiveInHierarchy == true || table is null) return;
        // A press taken by a screen control is not also a bet.
        if (pointer.Hovered is not null) return;
        if (table.AreaAt(pointer.Position) is not { } area) return;
        Tap(area);
    }

    /// <summary>
    /// Checks amount, area limit, area name, round status, canbet and wallet, in that order, and
    /// the first failure ends the tap. A bet that passes is shown on the cloth before the server
    /// answers; PlaceBet undoes it if the answer is no.
    /// </summary>
    public void Tap(BetSpace area)
    {
        if (betamount.Length == 0)
        {
            showtoastmessage("Please select your amount");
            return;
        }
        if (!decimal.TryParse(betamount, NumberStyles.Number, CultureInfo.InvariantCulture, out var chip)) return;
        if (chip + area.total_bet > AreaLimit)
        {
            showtoastmessage("Bet more than 3000 cannot be placed on a single number");
            return;
        }
        // An area whose name has no bet value is ignored without a message.
        if (RouletteBets.TapValue(area.Object.Name) is not { } value) return;
        bet = value;
        // With no status received yet the comparison is also unequal to "0", so the player is told
        // to wait.
        if (RouletteData?.Round?.status != "0")
        {
            showtoastmessage("Please Wait For Timer Start");
            return;
        }
        if (!canbet) return;
        decimal.TryParse(Configuration.GetWallet(), NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet);
        // The wallet must be larger than the chip: 51 covers a chip of 50, while 50 does not.
        if (wallet > chip)
        {
            // Has to come before ApplyBetFromManager, because ChipStack creates the chip mesh only
            // while this is true.
            ChipManager.IsBetSuccess = true;
            // Read before the bet is applied, since applying sets betnum to 1. TakeBack needs to
            // know whether this tap laid the area's chip or only raised its total.
            var hadChip = area.betnum == 1;
            area.ApplyBetFromManager();
            var label = FloatingLabel();
            // The amount is handed over as it is now, so choosing another chip while the request
            // runs does not change what is posted.
            StartRoutine(PlaceBet(area, value, betamount, chip, hadChip, label));
            TotalBetAmount += chip;
        }
        else
        {
            showtoastmessage("Insufficient Balance");
            ChipManager.IsBetSuccess = false;
        }
    }

    SceneObject? FloatingLabel()
    {
        if (parentoftext is null) return null;
        var o = new SceneObject("Bet Float", parentoftext);
        var t = o.AddComponent<TextLabel>();
        t.FontSize = 30f;
        t.Bold = true;
        t.Size = new Vector2Like(160f, 40f).V;
        t.Color = new Color(1f, 0f, 0f, 1f);
        // Stays hidden until the routine that owns it switches it on; Float or TakeBack destroys
        // it.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Posts one tapped bet and settles its local picture. A failed post and a code other than 200
    /// both end in TakeBack; only code 200 changes the stored wallet and the total.
    /// </summary>
    IEnumerator PlaceBet(BetSpace area, int value, string posted, decimal amount, bool hadChip, SceneObject? label)
    {
        label?.SetActive(true);
        // Without an open round there is no game id to post under, so the chip already drawn is
        // taken back at once.
        if (!canbet || RouletteData?.Round?.id is not { Length: > 0 } gameId)
        {
            TakeBack(area, amount, hadChip, label);
            yield break;
        }
        var form = RouletteRequests.Form(gameId);
        form["bet"] = value.ToString(CultureInfo.InvariantCulture);
        form["amount"] = posted;
        var post = RouletteRequests.Post<RoulettePutBetResponse>(RouletteRequests.PlaceBet, form);
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        // Reading Result of a failed task would throw, so a failure becomes null and takes the
        // same way out as an empty reply.
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        betresp = reply;
        if (reply is null)
        {
            TakeBack(area, amount, hadChip, label);
        }
        else if (reply.code != 200)
        {
            putbetbool = false;
            showtoastmessage(reply.message ?? "");
            TakeBack(area, amount, hadChip, label);
        }
        else
        {
            if (label is not null) StartRoutine(Float(label, posted));
            AudioManager._instance?.PlayCoinDrop();
            StoreWallet(reply.wallet);
            // buttonclick sets whole amounts, so the cast to int loses nothing for them.
            total_bet += (int)amount;
            total_text?.SetText("Total: " + total_bet.ToString(CultureInfo.InvariantCulture));
            putbetbool = true;
        }
        ChipsByWallet();
    }

    public RoulettePutBetResponse? betresp;

    /// <summary>A refused or failed bet leaves nothing on the cloth: its chip goes, its stake comes back.</summary>
    void TakeBack(BetSpace area, decimal amount, bool hadChip, SceneObject? label)
    {
        if (label is not null) SceneObject.Destroy(label);
        // The delayed call made by BetSpace.Apply removes the top chip after a second if this is
        // true; false stops it from acting on a stack handled here.
        destroychip = false;
        // If the area already had its chip, only this tap's amount leaves the label: 150 with a
        // refused 50 goes back to 100. Otherwise the whole area is undone, unless applying never
        // set betnum, in which case there is nothing to remove.
        if (hadChip)
        {
            area.total_bet -= amount;
            area.ShowTotal();
        }
        else if (area.betnum == 1)
        {
            BetPool.Instance?.Undo(area);
        }
    }

    IEnumerator Float(SceneObject label, string amount)
    {
        var text = label.GetComponent<TextLabel>()!;
        text.Text = "-" + amount;
        var start = text.Color;
        // Lasts one second, with t as both time and progress: the label climbs from -90 to 250
        // while it fades. At t = 0.5 it is at 80 with half its starting alpha.
        for (var t = 0f; t < 1f; t += Time.DeltaTime)
        {
            label.Transform.LocalPosition = new System.Numerics.Vector3(0f, -90f + 340f * t, 0f);
            text.Color = start.WithAlpha(start.A * (1f - t));
            yield return null;
        }
        SceneObject.Destroy(label);
    }

    void StoreWallet(string? wallet)
    {
        // Text that is not a number leaves the stored wallet alone. A readable one is saved with
        // two decimals, so "1,250.5" becomes "1250.50" on every system culture.
        if (!decimal.TryParse(wallet, NumberStyles.Number, CultureInfo.InvariantCulture, out var value)) return;
        Preferences.SetString("wallet", value.ToString("0.00", CultureInfo.InvariantCulture));
        Preferences.Save();
        UserWalletText?.SetText(Configuration.GetWallet());
    }

    // ---- result, repeat, cancel, profile -----------------------------------------------------------------------

    IEnumerator Result()
    {
        if (RouletteData?.Round?.id is not { Length: > 0 } gameId) yield break;
        var post = RouletteRequests.Post<RouletteBetResult>(RouletteRequests.GetResult, RouletteRequests.Form(gameId));
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        if (reply is null) yield break;
        var amountText = reply.win_amount.ToString(CultureInfo.InvariantCulture);
        // && binds before ||: code 102 is a win whatever the amount, while 103 is a win only above
        // zero and otherwise falls to the loss branch below.
        if (reply.code == 102 || reply.code == 103 && reply.win_amount > 0)
        {
            AudioManager._instance?.PlayWinSound();
            if (WinPopup is { } popup)
            {
                // A scale tween still running from an earlier win would compete with this one for
                // the popup's size.
                Tweens.Kill(popup.Transform);
                Tweens.Scale(popup.Transform, System.Numerics.Vector3.One, 0.5f);
                popup.SetActive(true);
            }
            WinPopupText?.SetText(amountText);
            winresulttext?.SetText(amountText);
            WinAnimator?.Play(RefreshWallet);
            showtoastmessage("congratulation!! You Won " + amountText);
            Tweens.DelayedCall(4f, () =>
            {
                // The pattern fails for a missing popup as well as a destroyed one, as four
                // seconds are enough for either. The scale goes to zero so that the next win grows
                // from nothing again.
                if (WinPopup is not { IsDestroyed: false } popup) return;
                popup.SetActive(false);
                popup.Transform.LocalScale = System.Numerics.Vector3.Zero;
            }).SetTarget(this);
        }
        else if (reply.code == 103)
        {
            AudioManager._instance?.PlayWinSound();
            winresulttext?.SetText("-" + total_bet.ToString(CultureInfo.InvariantCulture));
            showtoastmessage("Better Luck Next Time, You Lost " + reply.diff_amount.ToString(CultureInfo.InvariantCulture));
        }
        // Cleared only after the loss text above has read it.
        total_bet = 0;
        total_text?.SetText("Total: 0");
    }

    /// <summary>
    /// Allowed once per round: the flag is tested first, and Restart clears it. The round must be
    /// at status "0" with an id.
    /// </summary>
    public void Place_Previous_Bet()
    {
        if (placed_previous_bet) showtoastmessage("Previous bets already placed");
        else if (RouletteData?.Round is not { status: "0", id: { Length: > 0 } gameId }) showtoastmessage("Game not started");
        else StartRoutine(Repeat(gameId));
    }

    IEnumerator Repeat(string gameId)
    {
        // Set before the post, so a second press while the request is under way cannot send the
        // repeat twice.
        placed_previous_bet = true;
        var post = RouletteRequests.Post<RouletteBetResponse>(RepeatBet, RouletteRequests.Form(gameId));
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        if (reply is null || reply.code != 200)
        {
            // A failed repeat placed nothing: the player may try again.
            placed_previous_bet = false;
            showtoastmessage("No bets to be placed");
            yield break;
        }
        if (FloatingLabel() is { } label)
        {
            label.SetActive(true);
            StartRoutine(Float(label, reply.amount.ToString(CultureInfo.InvariantCulture)));
        }
        AudioManager._instance?.PlayCoinDrop();
        StoreWallet(reply.wallet);
        total_bet += reply.amount;
        total_text?.SetText("Total: " + total_bet.ToString(CultureInfo.InvariantCulture));
        // Must be true before the loop, or the replayed stakes would be counted with no chip drawn
        // for them.
        ChipManager.IsBetSuccess = true;
        // Only draws what the server has already accepted. An entry without a matching area or
        // with an unreadable amount is skipped, while the wallet and total above still include it.
        foreach (var b in reply.bet)
        {
            var name = RouletteBets.AreaOfBet(b?.bet);
            // The cloth knows the double zero area as "high00".
            if (name == "00") name = "high00";
            if (name is null || cloth?.Area(name) is not { } area) continue;
            if (!decimal.TryParse(b!.amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var v)) continue;
            area.ApplyPreviousBet(v);
        }
        putbetbool = true;
        ChipsByWallet();
    }

    public void Cancel_Bet()
    {
        if (RouletteData?.Round is not { status: "0", id: { Length: > 0 } gameId })
        {
            showtoastmessage("Game not started");
            return;
        }
        StartRoutine(Cancel(gameId));
    }

    /// <summary>
    /// The cloth and total are cleared only on code 200; after any other outcome the bets stay as
    /// shown. BetPool.Clear also returns the stakes to the local balance and sets each area's
    /// betnum to 0.
    /// </summary>
    IEnumerator Cancel(string gameId)
    {
        var post = RouletteRequests.Post<RoulettePutBetResponse>(RouletteRequests.CancelBet, RouletteRequests.Form(gameId));
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        if (reply is null) yield break;
        if (reply.code != 200)
        {
            showtoastmessage("No bet to cancel");
            yield break;
        }
        showtoastmessage(reply.message ?? "");
        StoreWallet(reply.wallet);
        total_bet = 0;
        total_text?.SetText("Total: 0");
        BetPool.Instance?.Clear();
    }

    IEnumerator UpdateData()
    {
        var form = new Dictionary<string, string>
        {
            ["fcm"] = "", ["app_version"] = "1", ["id"] = Configuration.GetId(), ["token"] = Configuration.GetToken(),
        };
        // The slash at the end of the base address is trimmed because the path brings its own.
        var post = FormPost.Send(Configuration.BaseUrl.TrimEnd('/') + "/api/User/profile", form);
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var body = post.IsCompletedSuccessfully ? post.Result : null;
        if (body is null || !LenientJson.TryDeserialize<CpvProfileReply>(body, out var reply) || reply is null || reply.code != 200)
        {
            Log.Warning("/api/User/profile: no wallet");
            yield break;
        }
        // With several entries, the last one holding a readable wallet is the one that stays
        // stored.
        foreach (var user in reply.user_data) StoreWallet(user?.wallet);
    }

    public void ShowHistoryPrediction()
    {
        lastwinningprediction.Clear();
        foreach (var entry in RouletteData?.last_winning ?? []) lastwinningprediction.Add(entry?.winning ?? "");
        // Stops at the shorter of the two lists, so cells beyond the received rounds keep their
        // text and colour.
        for (var i = 0; i < lastwinningpredictiontext.Count && i < lastwinningprediction.Count; i++)
        {
            var value = lastwinningprediction[i];
            var cell = lastwinningpredictiontext[i];
            var background = cell.Object.Parent?.GetComponent<Image>();
            // The server writes double zero as "-1"; it is shown as "00" and coloured here,
            // without asking ColourOf.
            if (value == "-1")
            {
                cell.Text = "00";
                if (background is not null) background.Color = HistoryGreen;
                continue;
            }
            cell.Text = value;
            if (background is null) continue;
            background.Color = RouletteBets.ColourOf(value) switch
            {
                RouletteBets.NumberColour.Red => Color.Hex("#C0262D"),
                RouletteBets.NumberColour.Black => Color.Hex("#17181E"),
                _ when value == "0" => HistoryGreen,
                _ => background.Color,
            };
        }
    }

    // ---- leaving -----------------------------------------------------------------------------------------------

    public void exit()
    {
        canbet = false;
        exitPanel?.SetActive(true);
    }

    /// <summary>
    /// Opens canbet whatever the round is doing; Tap still refuses unless the status is "0".
    /// </summary>
    public void backtogame()
    {
        canbet = true;
        exitPanel?.SetActive(false);
    }

    /// <summary>
    /// Closes the socket first, then stops the routines, so nothing waiting for a reply resumes
    /// while the next scene loads.
    /// </summary>
    public void CALL_Leave_table()
    {
        Leave();
        StopAllRoutines();
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }

    /// <summary>There is no "Main" scene: leaving closes the socket and goes home.</summary>
    public void Disconnect() => CALL_Leave_table();

    public void OpenSetting() => canbet = false;
    public void cannotbet() => canbet = false;
    public void Canbet() => canbet = true;

    /// <summary>
    /// Takes effect only between a round's first tick and its stop, so it cannot open betting
    /// outside that time.
    /// </summary>
    public void CanBetRoulette(bool b)
    {
        if (gamestart) canbet = b;
    }

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    public void showhistory()
    {
        if (lastwinningprediction.Count == 0) showtoastmessage("Please play atleast 1 round to view winning history");
        else historyPanel?.SetActive(true);
    }

    public void coininstantate(int n)
    {
        if (BetSpace.BetsEnabled) coinIndex = n;
    }

    /// <summary>A second call on the playing effect stops it; another index stops it and plays the new one.</summary>
    public void OnButtonClickPartical(int i)
    {
        if (i < 0 || i >= particleSystems.Count) return;
        // currentParticle is -1 when nothing plays. With effect 2 playing, a call with 2 stops it
        // and returns to -1, while a call with 4 hides 2 and shows 4.
        if (currentParticle == i)
        {
            particleSystems[i].SetActive(false);
            currentParticle = -1;
            return;
        }
        if (currentParticle >= 0 && currentParticle < particleSystems.Count) particleSystems[currentParticle].SetActive(false);
        particleSystems[i].SetActive(true);
        currentParticle = i;
    }

    public void OnMusicToggleChanged(bool on)
    {
        // Off is stored as empty text, since Start treats only "on" as on.
        Preferences.SetString("music", on ? "on" : "");
        Preferences.Save();
        if (on)
        {
            AudioManager._instance?.PlayBackgroundAudio();
            return;
        }
        // The table's own music and the app's background audio are separate players, so both are
        // stopped.
        RouletteAudioManager.MusicStop();
        AudioManager._instance?.StopBackgroundAudio();
    }

    public void OnSoundToggleChanged(bool on)
    {
        AudioManager.SwitchSound(on);
    }
}

file readonly record struct Vector2Like(float X, float Y)
{
    public System.Numerics.Vector2 V => new(X, Y);
}

/// <summary>
/// As a method call it can follow ?., which lets callers set the text of a label that may be absent
/// in one expression.
/// </summary>
file static class LabelText
{
    public static void SetText(this TextLabel label, string text) => label.Text = text;
}
