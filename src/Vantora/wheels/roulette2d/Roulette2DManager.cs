/*
 * Runs a roulette round from two socket events: the countdown opens and stops betting, and a
 * status of "1" starts the spin, the highlight, the result query and the clearing of the table.
 * Start opens the socket, and OnDisable, OnDestroy and ExitGame close it through Leave. A tap goes
 * through PlceBet to the PlaceBet routine, which draws a coin only after a reply with code 200.
 * The routines overlap in time and coordinate through the flags show, isZoom, isStopBet and
 * isWheelRolling. Each one that posts a request checks Alive after its wait, because the table may
 * have gone meanwhile.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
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

namespace Vantora.Wheels.Roulette2D;

/// <summary>
/// The flat roulette table: the server's countdown and round status on "/roulette", chips and taps on the board's
/// 50 areas posted by their index, the wheel's zoom, spin and ball, the history strip and the result. 00 is pocket
/// 37 wherever a number is an index; the house writes it "-1", which is read as 00 like "00" itself.
/// </summary>
public sealed class Roulette2DManager : Component
{
    /// <summary>
    /// RotateRoulette reaches the table through this to raise and lower isWheelRolling. It is set
    /// in Start, so it is null before then.
    /// </summary>
    public static Roulette2DManager? instance;

    static Roulette2DManager() => Runtime.RegisterStaticReset(() => instance = null);

    public string custom_namespace = RouletteSocket.Namespace;
    public readonly RouletteSocket Manager = new();
    /// <summary>
    /// The last status that carried a round, replaced as a whole. A routine that reads it after a
    /// wait therefore sees the newest status, not the one that started it.
    /// </summary>
    public RouletteRootObject? RouletteData;
    public bool history_shown;

    // ---- scene references -------------------------------------------------------------------------------------------

    public TextLabel? UserWalletText, timertext, total_text, winningText;
    public List<string> lastwinningprediction = new();
    public List<TextLabel> lastwinningpredictiontext = new();
    /// <summary>
    /// The index is the key that gets posted, so the order is part of the protocol and the count is
    /// the upper bound for a tapped key.
    /// </summary>
    public List<Transform> amount_button = new();
    /// <summary>The template every placed coin is copied from.</summary>
    public SceneObject? coin;
    public RotateRoulette? wheel;
    public List<SceneObject> win = new();
    public List<Button> coin_button = new();
    public StateAnimator? mainBoardAnim;
    public Image? timerImage;
    public List<SceneObject> allCoinRings = new();

    // ---- state ------------------------------------------------------------------------------------------------------

    public bool can_bet;
    public int bet_amount;
    public List<SceneObject> instantiated_coins = new();
    /// <summary>
    /// True from the first countdown event of a round until Restart lowers it, so that the chips
    /// are switched on once per round and not on each tick.
    /// </summary>
    public bool show;
    public SceneObject? selected_coin;
    public int coin_to_instantiate;
    public int total_Bet;
    /// <summary>
    /// isWheelRolling is written by RotateRoulette at the start of its zoom in and at the start of
    /// its zoom out; the other three are kept by the countdown and the betting here.
    /// </summary>
    public bool isTimerAnim, isZoom, isWheelRolling, isStopBet;
    public List<string> blackNumberList = new(), redNumberList = new(), greenNumberList = new();

    /// <summary>The round whose winner routine ran: the house repeats its closing status, the spin is played once.</summary>
    string? _shownRound;
    /// <summary>
    /// Nothing lowers this again: once Leave has run, this component drops the replies it was
    /// waiting for.
    /// </summary>
    bool _left;

    bool Alive => !IsDestroyed && !_left;

    public static readonly Color HistoryRed = new(1f, 0f, 0f);
    /// <summary>
    /// White, despite the name: the text colour of a black number in the history strip.
    /// </summary>
    public static readonly Color HistoryBlack = new(1f, 1f, 1f);
    public static readonly Color HistoryGreen = new(0f, 1f, 0f);

    // ---- scene start ------------------------------------------------------------------------------------------------

    protected override void Start()
    {
        // The first table to start keeps the slot; OnDestroy gives it up only if it is the holder.
        instance ??= this;
        // Must come before Manager.Open, because the first status colours the history from these
        // lists.
        FillNumberLists();
        // Sets a valid bet_amount from the start; with the scene's chips that is 10.
        if (coin_button.Count > 0) SelectCoin(coin_button[0].Object);
        SetChipsInteractable(false);
        if (UserWalletText is not null) UserWalletText.Text = CommonUtil.GetFormattedWallet(Configuration.GetWallet());
        Manager.Open(custom_namespace, Onroulette_TimerResponse, OnrouletteStatus_statusResponse, () => Alive);
        history_shown = false;
    }

    /// <summary>
    /// ShowHistoryPrediction only asks whether a list contains a text, so order does not matter but
    /// spelling does: "7" matches, "07" does not.
    /// </summary>
    void FillNumberLists()
    {
        redNumberList = ["1", "3", "5", "7", "9", "12", "14", "16", "18", "21", "19", "23", "25", "27", "30", "32", "34", "36"];
        blackNumberList = RouletteBets.Black.OrderBy(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();
        greenNumberList = ["0", "00"];
    }

    // A second visit must find its own controller, not the destroyed one of the first.
    protected override void OnDestroy()
    {
        Leave();
        if (instance == this) instance = null;
    }

    protected override void OnDisable() => Leave();

    /// <summary>
    /// Can run more than once for a single visit. The flag goes up before the socket closes, so a
    /// callback during the close already finds Alive false.
    /// </summary>
    void Leave()
    {
        _left = true;
        Manager.Close();
    }

    // ---- chips ------------------------------------------------------------------------------------------------------

    public void SelectCoin(SceneObject chip)
    {
        foreach (var ring in allCoinRings) ring.SetActive(false);
        // Relies on the ring being the chip's first child, which is how the scene builds it.
        if (chip.ChildCount > 0) chip.GetChild(0).SetActive(true);
        selected_coin = chip;
        // Gives -1 for a chip that is not in coin_button.
        coin_to_instantiate = coin_button.FindIndex(b => b.Object == chip);
        // NumberStyles.None takes digits only: the name "500" gives 500, while "+500" or "5 00" is
        // logged and bet_amount keeps its earlier value.
        if (int.TryParse(chip.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) bet_amount = value;
        else Log.Warning($"roulette: the chip \"{chip.Name}\" names no amount");
    }

    void SetChipsInteractable(bool on)
    {
        foreach (var button in coin_button) button.Interactable = on;
    }

    IEnumerator ChipsOn()
    {
        SetChipsInteractable(true);
        show = true;
        yield return new WaitForSeconds(2f);
    }

    // ---- countdown --------------------------------------------------------------------------------------------------

    public void Onroulette_TimerResponse(string? text)
    {
        if (!show) StartRoutine(ChipsOn());
        if (timertext is not null) timertext.Text = "0 : " + text;
        // Raised by any countdown event, even one whose text is then rejected; before the first
        // one PlaceBet ends at once.
        can_bet = true;
        if (!int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
        {
            Log.Warning($"{RouletteSocket.TimerEvent}: not a number of seconds");
            return;
        }
        // Traced down a countdown: 16 and above only keeps betting open; 15 to 11 also starts the
        // blinking marker; 10 stops the bets and zooms the board out while the marker blinks on; 9
        // and below, negatives included, ends the blink as well.
        if (s > 15)
        {
            isStopBet = false;
            return;
        }
        // From 9 on the marker stays hidden, so its blink is not started again there.
        if (!isTimerAnim && s > 9) StartRoutine(TimerImageAnim());
        if (s >= 11) isStopBet = false;
        else if (s == 10) ChangeAnimationAsNormale();
        else
        {
            isTimerAnim = false;
            if (timerImage is not null) timerImage.Object.SetActive(false);
            ChangeAnimationAsNormale();
        }
    }

    /// <summary>Stops the bets and zooms a zoomed board back out.</summary>
    public void ChangeAnimationAsNormale()
    {
        // Raised before the zoom test, so betting stops on an unzoomed board too.
        isStopBet = true;
        // The ticks from 10 down each come here; lowering isZoom lets only the first of them play
        // the animation.
        if (!isZoom) return;
        isZoom = false;
        if (mainBoardAnim is null) return;
        mainBoardAnim.Enabled = true;
        mainBoardAnim.Play(Roulette2DScene.BoardZoomOut);
        // One second is the length of the zoom-out tween; switching the animator off sooner would
        // fall within it.
        Invoke(DisableAnimator, 1f);
    }

    public void DisableAnimator()
    {
        if (mainBoardAnim is not null) mainBoardAnim.Enabled = false;
    }

    IEnumerator TimerImageAnim()
    {
        isTimerAnim = true;
        while (true)
        {
            timerImage?.Object.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            timerImage?.Object.SetActive(false);
            yield return new WaitForSeconds(0.5f);
            // The flag is read only here, after the marker has been hidden, so the routine ends
            // within a second of the flag falling and leaves the marker off.
            if (!isTimerAnim) yield break;
        }
    }

    // ---- status -----------------------------------------------------------------------------------------------------

    public void OnrouletteStatus_statusResponse(string? json)
    {
        if (!LenientJson.TryDeserialize<RouletteRootObject>(json, out var status) || status is null)
        {
            Log.Warning($"{RouletteSocket.StatusEvent}: not a status");
            return;
        }
        if (status.Round is not { } round)
        {
            Log.Warning($"{RouletteSocket.StatusEvent}: a status without its round");
            return;
        }
        // Reached only by a readable status with a round, so a bad message leaves the previous one
        // in force.
        RouletteData = status;
        // Only the first status fills the strip here. Later results wait for ShowWinner, which
        // keeps the winning number off the strip while the ball still runs.
        if (!history_shown)
        {
            ShowHistoryPrediction();
            history_shown = true;
        }
        if (round.status != "1") return;
        SetChipsInteractable(false);
        if (timertext is not null) timertext.Text = "0 : 0";
        // A missing id becomes "", which differs from the initial null, so even a round without an
        // id is played once.
        var id = round.id ?? "";
        if (id == _shownRound) return;
        _shownRound = id;
        StartRoutine(ShowWinner());
    }

    // ---- bets -------------------------------------------------------------------------------------------------------

    public void PlceBet(string key)
    {
        // A tap is dropped silently while bets are stopped or the wheel turns.
        if (isStopBet || isWheelRolling) return;
        // NumberStyles.None refuses a sign, so k cannot be negative. With 50 areas "49" passes,
        // while "50" and "-1" are logged and dropped.
        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k >= amount_button.Count)
        {
            Log.Warning($"roulette: \"{key}\" is no bet area");
            return;
        }
        // The first tap zooms the board in before the bet is accepted; it stays zoomed until the
        // countdown calls ChangeAnimationAsNormale.
        if (!isZoom)
        {
            isZoom = true;
            if (mainBoardAnim is not null)
            {
                mainBoardAnim.Enabled = true;
                mainBoardAnim.Play(Roulette2DScene.BoardZoomIn);
            }
        }
        StartRoutine(PlaceBet(k));
    }

    IEnumerator PlaceBet(int key)
    {
        if (!can_bet) yield break;
        if (RouletteData?.Round?.id is not { Length: > 0 } gameId)
        {
            Log.Warning("roulette: no round to bet on yet");
            yield break;
        }
        // The chip may change while the post is out: the coin and the total are of the amount posted.
        var amount = bet_amount;
        var chip = selected_coin;
        var form = RouletteRequests.Form(gameId);
        // The area's index, not its caption: 00 goes out as "37" and the first outside area as
        // "38".
        form["bet"] = key.ToString(CultureInfo.InvariantCulture);
        form["amount"] = amount.ToString(CultureInfo.InvariantCulture);
        var post = RouletteRequests.Post<RoulettePutBetResponse>(RouletteRequests.PlaceBet, form);
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        // Checking for success first turns a failed or cancelled post into null; reading Result on
        // one would throw inside the routine.
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        if (reply is null || reply.code != 200) yield break;
        // Added as long and capped, so 2147483600 + 100 gives 2147483647 instead of wrapping to a
        // negative total.
        total_Bet = (int)Math.Min((long)total_Bet + amount, int.MaxValue);
        if (total_text is not null) total_text.Text = total_Bet.ToString(CultureInfo.InvariantCulture);
        StoreWallet(reply.wallet, shortForm: false);
        PlaceCoin(key, amount, chip);
    }

    /// <summary>A coin half a chip's size, labelled with the amount, at the anchor of its area.</summary>
    internal void PlaceCoin(int key, int amount, SceneObject? chip)
    {
        if (coin is null || key >= amount_button.Count) return;
        var area = amount_button[key];
        var placed = SceneObject.Instantiate(coin, area.Object);
        placed.Name = "Coin";
        placed.SetActive(true);
        Destroy(placed.GetComponent<SpriteRenderer>());
        if (placed.ChildCount > 0 && placed.GetChild(0).GetComponentInChildren<TextLabel>() is { } label)
            label.Text = amount.ToString(CultureInfo.InvariantCulture);
        // Tints the coin like the chip's "Face" child; without one the coin keeps the template's
        // colour.
        if (chip?.Find("Face")?.GetComponent<Image>() is { } chipFace && placed.GetComponent<Image>() is { } face)
            face.Color = chipFace.Color;
        var rect = Ui.Rect(placed);
        rect.At(new Vector2(0.5f), new Vector2(100, 100));
        // 100 units at half scale make a coin 50 across, the height of a number's cell.
        placed.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        instantiated_coins.Add(placed);
    }

    /// <summary>A reply's wallet, when it reads as a number, stored with two decimals and shown.</summary>
    void StoreWallet(string? wallet, bool shortForm)
    {
        // A missing or unreadable wallet leaves both the stored and the shown value alone. Group
        // separators are accepted: "1,234.5" is stored as "1234.50".
        if (!decimal.TryParse(wallet, NumberStyles.Number, CultureInfo.InvariantCulture, out var value)) return;
        var stored = decimal.Round(value, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture);
        Preferences.SetString("wallet", stored);
        Preferences.Save();
        // Only the label is shortened; the stored value keeps its two decimals.
        if (UserWalletText is not null) UserWalletText.Text = shortForm ? CommonUtil.FormatNumber(stored) : stored;
    }

    // ---- the round over ---------------------------------------------------------------------------------------------

    IEnumerator ShowWinner()
    {
        yield return new WaitForSeconds(0.5f);
        // Enabling the component is what starts the spin, through its OnEnable; it disables itself
        // again when it zooms out.
        if (wheel is not null) wheel.Enabled = true;
        // Covers the whole run: 1 s zoom in, 5 s for the ball to turn and settle, 1 s rest and 1 s
        // zoom out make 8 s. ShowHistoryPrediction also places the ball, so it must not come while
        // the ball is moving.
        yield return new WaitForSeconds(9f);
        ShowHistoryPrediction();
        if (WinningPocket() is { } pocket && win.Find(w => w.Name == RouletteBets.NumberText(pocket)) is { } highlight)
            StartRoutine(Blink(highlight));
        // Runs beside the blink: the highlight flashes for 5 s, the result is asked for after 1.5
        // s and the coins go after 2.5 s.
        StartRoutine(Restart());
    }

    /// <summary>The pocket of the last status's winning number, or none (logged) when it is not a pocket.</summary>
    public int? WinningPocket()
    {
        var winning = RouletteData?.Round?.winning;
        var pocket = RouletteBets.PocketOf(winning);
        if (pocket is null) Log.Warning("roulette: the winning number is not a pocket");
        return pocket;
    }

    static IEnumerator Blink(SceneObject highlight)
    {
        for (var i = 0; i < 5; i++)
        {
            highlight.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            highlight.SetActive(false);
            yield return new WaitForSeconds(0.5f);
        }
    }

    IEnumerator Restart()
    {
        // Lets the next countdown event switch the chips on again.
        show = false;
        isZoom = false;
        yield return new WaitForSeconds(1.5f);
        StartRoutine(Result());
        yield return new WaitForSeconds(1f);
        // Does not wait for the result's reply; Result needs only the round's id, not the coins.
        ClearCoins();
    }

    void ClearCoins()
    {
        foreach (var c in instantiated_coins) SceneObject.Destroy(c);
        instantiated_coins.Clear();
        total_Bet = 0;
        if (total_text is not null) total_text.Text = "0";
    }

    // ---- result -----------------------------------------------------------------------------------------------------

    IEnumerator Result()
    {
        if (RouletteData?.Round?.id is not { Length: > 0 } gameId) yield break;
        var post = RouletteRequests.Post<RouletteBetResult>(RouletteRequests.GetResult, RouletteRequests.Form(gameId));
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        if (reply is null) yield break;
        switch (reply.code)
        {
            // Under 103 a zero or negative amount reads "0"; under 102 the amount is shown as it
            // comes.
            case 103:
                if (winningText is not null) winningText.Text = reply.win_amount > 0 ? Amount(reply.win_amount) : "0";
                break;
            case 102:
                // Amount divides by a one with many decimal places, which drops trailing zeros:
                // 12.50 reads "12.5".
                if (winningText is not null) winningText.Text = Amount(reply.win_amount);
                break;
            case 101:
                yield return null;
                break;
        }
        // Reached after any reply, whatever its code, but not after a failed request.
        Invoke(ResetWinningText, 3f);
    }

    /// <summary>An amount in its shortest invariant form: "370", "12.5".</summary>
    public static string Amount(decimal value) => (value / 1.000000000000000000000000000000000m).ToString(CultureInfo.InvariantCulture);

    public void ResetWinningText()
    {
        if (winningText is not null) winningText.Text = "0";
    }

    // ---- cancel -----------------------------------------------------------------------------------------------------

    public void Cancel_Bet()
    {
        // Cancelling needs a round with status "0" and a non-empty id; otherwise the tap does
        // nothing.
        if (RouletteData?.Round is not { status: "0", id: { Length: > 0 } gameId }) return;
        StartRoutine(Cancel(gameId));
    }

    IEnumerator Cancel(string gameId)
    {
        var post = RouletteRequests.Post<RoulettePutBetResponse>(RouletteRequests.CancelBet, RouletteRequests.Form(gameId));
        yield return new WaitUntil(() => post.IsCompleted);
        if (!Alive) yield break;
        var reply = post.IsCompletedSuccessfully ? post.Result : null;
        // A refused or failed cancel leaves the coins, the total and the wallet as they were.
        if (reply is null || reply.code != 200) yield break;
        StoreWallet(reply.wallet, shortForm: true);
        ClearCoins();
    }

    // ---- history ----------------------------------------------------------------------------------------------------

    public void ShowHistoryPrediction()
    {
        lastwinningprediction.Clear();
        foreach (var entry in RouletteData?.last_winning ?? [])
            lastwinningprediction.Add(entry?.winning ?? "");
        // Stops at the shorter list, so cells without a result keep what they showed.
        for (var i = 0; i < lastwinningpredictiontext.Count && i < lastwinningprediction.Count; i++)
        {
            var value = lastwinningprediction[i];
            // The house writes 00 as "-1"; players read it "00".
            var shown = RouletteBets.PocketOf(value) == RouletteBets.DoubleZero ? "00" : value;
            var cell = lastwinningpredictiontext[i];
            cell.Text = shown;
            if (blackNumberList.Contains(shown)) cell.Color = HistoryBlack;
            else if (redNumberList.Contains(shown)) cell.Color = HistoryRed;
            else if (greenNumberList.Contains(shown)) cell.Color = HistoryGreen;
        }
        // Rests the ball in the pocket of the first cell's number.
        if (lastwinningpredictiontext.Count > 0 && lastwinningprediction.Count > 0)
            wheel?.ball?.SetBallPosition(lastwinningpredictiontext[0].Text);
    }

    // ---- leave ------------------------------------------------------------------------------------------------------

    public void ExitGame()
    {
        // Comes before the scene change, so a reply that lands during loading is ignored.
        Leave();
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);
}

/// <summary>The colour tag of a bet area; no step of the table reads it.</summary>
public sealed class Color_Holder : Component
{
    /// <summary>
    /// Filled by the scene's Area from the cell's fill: "red", "black", or "" for the zeros and the
    /// other outside areas.
    /// </summary>
    public string color = "";
}
