/*
 * Drives rounds of a timed slot game from two socket events, one carrying the countdown text and
 * one the round status. Status 0 opens betting and any other status closes it; the `online` flag
 * lets each phase run once even when a status is resent. PutBet and PlaceBet post a bet during the
 * open phase, and an accepted bet starts the reels there and then. The close writes the server's
 * symbols into the reels, spins them for show if no bet was tried, and hands over to AfterClose,
 * which lights the winning lines and asks for the result through GetResult. Coroutines outlive the
 * call that started them, so they check `_left` and the run number in `_highlightRun` after
 * waiting.
 */
using System.Collections;
using System.Globalization;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Betting;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Wheels.Slots;

/// <summary>
/// The server-timed slot on the kit's reels: "/slot_game" opens a betting phase, one bet of the kit's line bet may
/// be placed, the close brings 15 letters that are written into the reels' tapes before they spin, then the server's
/// lines light up and the result shows. The wallet is only ever what the server sent.
/// </summary>
public sealed class SlotManager : Component
{
    public const string CustomNamespace = "/slot_game";
    public const string PlaceBetText = "Place BET";
    public const string StopBetText = "STOP BET";
    public const string LostText = "Better Luck Next Time, You Lost ";
    public const float ShowSpinSeconds = 5f;
    /// <summary>
    /// Equal to ShowSpinSeconds, so the wait before lines light spans the rotate time given to a
    /// show spin. Change the two together.
    /// </summary>
    public const float HighlightDelay = 5f;
    public const float HighlightSeconds = 5f;

    public SlotControls? slotControls;
    public SlotController? slotController;
    public Slot_RootObject? slotData;
    /// <summary>
    /// Symbols of the latest close as numbers. The close goes on only with 15 of them, and
    /// PopulatePaylines cuts rows from this list.
    /// </summary>
    public List<int> IntReelGrid = new();
    public List<List<int>> paylines = new();
    public List<SceneObject> Lines = new();
    public TextLabel? timertext, UserWalletText, WinWalletText, BetAmount, stoptext;
    public Button? BetButton;
    public SceneObject? BetAnimator, WinAnimation, WinPopup, LosePopup, showstop;
    public TextLabel? winPopupText;
    public Toggle? soundToggle, musicToggle;
    public System.Numerics.Vector3 targetScale = new(1.2f, 1.2f, 1.2f);
    public float duration = 0.5f;
    /// <summary>
    /// Tested against zero only: any other value, such as -1, makes the pulse cycle.
    /// </summary>
    public int loops = -1;
    /// <summary>
    /// With 1 the second half of a pulse cycle shrinks the label again; with any other value the
    /// label stays at full size for that half.
    /// </summary>
    public int loopType = 1;
    public SimpleTweenObject? TimerTween;
    /// <summary>
    /// True from an opening status until the next closing one. An opening is ignored while it is
    /// true and a closing while it is false.
    /// </summary>
    public bool online;
    /// <summary>
    /// Reads the other way round from its name: true means no bet has been tried this round.
    /// PlaceBet clears it once the balance check passes, and GetResult sets it again.
    /// </summary>
    public bool IsBetPlaced;
    public int timecount;
    ITableSocket? Manager;
    /// <summary>
    /// Set by Leave and cleared by OnEnable. Socket handlers and resumed coroutines test it so that
    /// a late event or reply does not touch a screen that was left.
    /// </summary>
    bool _left;
    int _highlightRun; // a new close replaces the lines still lit from the last one
    bool _betAccepted; // this round's bet was taken, so its reels turn and its lines may light

    public ITableSocket? Socket => Manager;

    protected override void OnEnable()
    {
        _left = false;
        var socket = SlotSocketIOManager.SocketFactory(Configuration.BaseSocketUrl, CustomNamespace);
        // Stored before the handlers are attached, because each one compares its own captured
        // socket with Manager. After a disable and enable, events from the earlier socket no
        // longer match and are dropped.
        Manager = socket;
        socket.OnConnected(() => { if (Manager == socket) Log.Info($"{CustomNamespace}: connected"); });
        // The socket's own reconnection stays on: the server pushes the current status to each new connection, and
        // the `online` flag keeps a resent status from running twice.
        socket.OnDisconnected(reason => { if (Manager == socket) Log.Info($"{CustomNamespace}: disconnected ({reason})"); });
        socket.On("slot_game_timer", t => { if (Manager == socket && !_left) OnSlot_TimerResponse(t); });
        socket.On("slot_game_status", t => { if (Manager == socket && !_left) OnSlot_StatusResponse(t); });
        socket.Connect();
        BetButton?.OnClick.AddListener(PutBet);
        updatedata();
        // The toggle gets its stored state before the listener is added, so restoring it does not
        // run the handler and save the preference again.
        if (musicToggle is not null) { musicToggle.IsOn = Configuration.GetMusic() == "on"; musicToggle.OnValueChanged.AddListener(OnMusicToggleChanged); }
        if (soundToggle is not null) { soundToggle.IsOn = Configuration.GetSound() == "on"; soundToggle.OnValueChanged.AddListener(OnSoundToggleChanged); }
        PlayTimerPulse();
        BetAnimator?.SetActive(false);
        if (BetAmount is not null) BetAmount.Text = "";
        IsBetPlaced = true;
    }

    /// <summary>The timer label scales to <see cref="targetScale"/> and back, in-out-quad, endlessly.</summary>
    public void PlayTimerPulse()
    {
        // A pulse still in progress is kept, since a second tween on the same label would compete
        // with it for the scale.
        if (timertext is not { IsDestroyed: false } label || TimerTween is { IsFree: false }) return;
        var o = label.Object;
        var to = targetScale;
        // The value runs from 0 to 2 over twice `duration`, so growing and shrinking take
        // `duration` each: 0.5 s up and 0.5 s down with the defaults.
        TimerTween = SimpleTween.Value(o, 0f, 2f, duration * 2).SetCycled(loops != 0).SetOnUpdate(t =>
        {
            if (o.IsDestroyed) return;
            // there and back: the second half of each cycle runs the ease in reverse
            var p = loopType == 1 && t > 1f ? 2f - t : Math.Min(t, 1f);
            // Quadratic ease in and out. For p = 0.25 it gives 0.125, for p = 0.75 it gives 0.875;
            // with a target of 1.2 those are scales of 1.025 and 1.175.
            var e = p < 0.5f ? 2 * p * p : 1 - MathF.Pow(-2 * p + 2, 2) / 2;
            o.Transform.LocalScale = System.Numerics.Vector3.Lerp(System.Numerics.Vector3.One, to, e);
        });
    }

    public void PauseTimerPulse()
    {
        if (timertext is not { IsDestroyed: false } label) return;
        SimpleTween.Cancel(label.Object, false);
        // Clearing the handle lets PlayTimerPulse start afresh, and the scale is reset because the
        // cancelled tween may have stopped halfway.
        TimerTween = null;
        label.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    /// <summary>Closes the socket, once.</summary>
    public void Leave()
    {
        _left = true;
        var socket = Manager;
        // Manager is cleared before Close, so a disconnect event raised by the closing finds no
        // match and is not logged. It also makes a second call, from OnDestroy after OnDisable,
        // return early.
        Manager = null;
        if (socket is null || socket.IsClosed) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{CustomNamespace}: closing the socket failed", ex); }
    }

    public void updatedata()
    {
        // The stored wallet shows at once; the refresh runs unawaited and may replace it later,
        // provided the component still exists and has not been left.
        if (UserWalletText is not null) UserWalletText.Text = Configuration.GetWallet();
        _ = WalletRefresh.Run(() => !IsDestroyed && !_left, text => { if (UserWalletText is { IsDestroyed: false } l) l.Text = text; });
    }

    public void OnMusicToggleChanged(bool on)
    {
        Preferences.SetString("music", on ? "on" : "");
        Preferences.Save();
        if (on) AudioManager._instance?.PlayBackgroundAudio(); else AudioManager._instance?.StopBackgroundAudio();
    }

    public void OnSoundToggleChanged(bool on)
    {
        AudioManager.SwitchSound(on);
    }

    public void OnSlot_TimerResponse(string? text)
    {
        // The label doubles as the store of the remaining time: PutBet parses the seconds back out
        // of this text.
        if (timertext is not null) timertext.Text = text ?? "";
    }

    public void OnSlot_StatusResponse(string? text)
    {
        // An unreadable status, or one without games, leaves the phase and the last good slotData
        // as they were.
        if (!LenientJson.TryDeserialize<Slot_RootObject>(text, out var status) || status.game_data.Count == 0)
        {
            Log.Warning("slot_game_status: the status could not be read");
            return;
        }
        // Kept before the phase checks, so even a resent status updates the game id that PlaceBet
        // and GetResult send.
        slotData = status;
        var game = status.game_data[0];
        if (game.status == 0)
        {
            if (online) return;
            WinPopup?.SetActive(false);
            LosePopup?.SetActive(false);
            PlayTimerPulse();
            online = true;
            if (BetButton is not null) { BetButton.Interactable = true; SetCaption(BetButton, "BET"); }
            if (BetAmount is not null) BetAmount.Text = "";
            BetAnimator?.SetActive(true);
            WinAnimation?.SetActive(false);
            StartRoutine(PlaceBetPopup());
            return;
        }
        // A close counts only after an opening seen here. Joining between rounds, or getting the
        // same close twice, therefore starts no spin and no result request.
        if (!online) return;
        if (timertext is not null) timertext.Text = "0";
        PauseTimerPulse();
        AudioManager._instance?.PlaySlotReelSpin();
        online = false;
        IntReelGrid = ConvertToIntegerList(game.reel_grid);
        // Five reels of three visible symbols need 15 entries. Any other count stops here, before
        // tapes, lines or the result request are touched.
        if (IntReelGrid.Count != 15)
        {
            Log.Error("ReelGrid must have exactly 15 elements.");
            return;
        }
        var reels = slotController?.slotGroupsBeh ?? Array.Empty<SlotGroupBehavior>();
        // All reels are checked before any is written, so a short tape cannot leave some reels
        // with new symbols and others with old ones.
        for (var g = 0; g < reels.Length; g++)
        {
            if (reels[g].symbOrder.Count < 3)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "SlotGroup {0} does not have enough space in SymbOrder.", g));
                return;
            }
        }
        // After an accepted bet the reels were already started by PlaceBet, so the symbols reach
        // the tapes during that spin. Without a bet they are written first and the show spin below
        // follows.
        if (reels.Length == 5) SlotGrid.WriteTapes(IntReelGrid, reels.Select(r => r.symbOrder).ToList());
        if (IsBetPlaced)
        {
            // No bet this round: the reels turn for show.
            if (WinWalletText is not null) WinWalletText.Text = "0";
            // Replaces the rotate time that PutBet may have left from an earlier round.
            if (slotController is not null) slotController.mainRotateTime = ShowSpinSeconds;
            BetAnimator?.SetActive(false);
            slotControls?.Spin_Click();
        }
        foreach (var line in Lines) line.SetActive(false);
        // Taking a new number makes an AfterClose or HighlightWinner still waiting from the
        // previous close stop when it wakes.
        var run = ++_highlightRun;
        // Lines light over the reels that turned: for show without a bet, or after an accepted bet; a refused or
        // failed bet leaves the old symbols, which the server's lines do not describe.
        var turned = IsBetPlaced || _betAccepted;
        _betAccepted = false;
        StartRoutine(AfterClose(run, turned, game));
    }

    IEnumerator AfterClose(int run, bool turned, Slot_GameData game)
    {
        yield return Wait.Seconds(HighlightDelay);
        if (run != _highlightRun || _left) yield break;
        // A refused or failed bet leaves nothing to show: its lines would light over the old symbols.
        if (turned) StartRoutine(HighlightWinner(run, game));
        // Requested whether or not lines were lit: the reply also brings the wallet, and reading
        // it resets IsBetPlaced for the next round.
        StartRoutine(GetResult());
    }

    IEnumerator HighlightWinner(int run, Slot_GameData game)
    {
        if (game.winnings.Count == 0) yield break;
        AudioManager._instance?.PlayHighlightWinSound();
        var lit = new List<SceneObject>();
        foreach (var w in game.winnings)
        {
            var name = w.payline.ToString(CultureInfo.InvariantCulture);
            // Lines are matched by object name, not by list position: payline 7 lights the object
            // named "7". A number without a matching object is skipped.
            var line = Lines.FirstOrDefault(l => l is { IsDestroyed: false } && l.Name == name);
            if (line is null) continue;
            line.SetActive(true);
            lit.Add(line);
        }
        yield return Wait.Seconds(HighlightSeconds);
        // When a newer close has taken over, it has already switched all lines off and may have
        // lit some of these again, so they are left to it.
        if (run != _highlightRun) yield break;
        foreach (var line in lit) if (!line.IsDestroyed) line.SetActive(false);
    }

    public static List<int> ConvertToIntegerList(IEnumerable<string?> grid) =>
        SlotGrid.ConvertToIntegerList(grid, letter => Log.Error("Unmapped value: " + letter));

    public void PutBet()
    {
        if (_left) return;
        // Text that is not a whole number counts as 0 seconds left.
        timecount = int.TryParse(timertext?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left) ? left : 0;
        // The spin has to outlast the betting phase. Pressed with 12 seconds left, the reels get
        // 17, which leaves about five after the close for the server's symbols to arrive.
        if (slotController is not null) slotController.mainRotateTime = timecount + 5;
        StartRoutine(PlaceBet());
    }

    public IEnumerator PlaceBet()
    {
        var lineBet = slotControls?.LineBet ?? 0;
        // The balance is read from the label in invariant format, thousands separators allowed, so
        // "1,250.50" is 1250.50. Both early exits come before any state changes, so the round
        // still counts as having no bet.
        if (!decimal.TryParse(UserWalletText?.Text, NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet))
        {
            CommonUtil.ShowToast("Invalid balance value");
            yield break;
        }
        if (wallet < lineBet)
        {
            CommonUtil.ShowToast(string.Format(CultureInfo.InvariantCulture, "Minimum balance required is {0}", lineBet));
            yield break;
        }
        // Cleared before the request is sent, so a close that arrives while the reply is pending
        // does not start a show spin for a round with a bet under way.
        IsBetPlaced = false;
        var gameId = slotData?.game_data.Count > 0 ? slotData.game_data[0].id : 0;
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Configuration.GetId()),
            new("token", Configuration.GetToken()),
            new("game_id", gameId.ToString(CultureInfo.InvariantCulture)),
            new("amount", lineBet.ToString(CultureInfo.InvariantCulture)),
        };
        if (BetAmount is not null) BetAmount.Text = lineBet.ToString(CultureInfo.InvariantCulture);
        var request = SlotSocketIOManager.Post(SlotConfig.SlotPlacebet, form);
        yield return Wait.Until(() => request.IsCompleted);
        if (_left || IsDestroyed) yield break;
        // Result is read only after success, since reading it from a failed or cancelled task
        // would throw. Failure becomes null and shares the path of an unreadable reply.
        var body = request.IsCompletedSuccessfully ? request.Result : null;
        if (body is null || !LenientJson.TryDeserialize<SlotPlaceBetResponse>(body, out var reply))
        {
            Log.Warning($"{SlotConfig.SlotPlacebet}: no readable reply");
            yield break;
        }
        switch (reply.code)
        {
            // A refusal shows the server's message and leaves the button enabled, `_betAccepted`
            // unset and the wallet unchanged.
            case 402 or 406:
                CommonUtil.ShowToast(reply.message);
                break;
            case 200:
                if (BetButton is not null) { BetButton.Interactable = false; SetCaption(BetButton, "BET PLACED"); }
                BetAnimator?.SetActive(false);
                // Tells the coming close that reels turned for this bet, so its lines may light.
                // The spin uses the rotate time PutBet set before the request.
                _betAccepted = true;
                slotControls?.Spin_Click();
                // The received amount is stored as it came: decimal text, never re-rounded.
                var text = WalletText(body) ?? reply.wallet.ToString(CultureInfo.InvariantCulture);
                Preferences.SetString("wallet", text);
                Preferences.Save();
                if (UserWalletText is not null) UserWalletText.Text = text;
                break;
            default:
                Log.Info($"{SlotConfig.SlotPlacebet}: code {reply.code}");
                break;
        }
    }

    public IEnumerator GetResult()
    {
        var gameId = slotData?.game_data.Count > 0 ? slotData.game_data[0].id : 0;
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Configuration.GetId()),
            new("token", Configuration.GetToken()),
            new("game_id", gameId.ToString(CultureInfo.InvariantCulture)),
        };
        var request = SlotSocketIOManager.Post(SlotConfig.SlotGetResult, form);
        yield return Wait.Until(() => request.IsCompleted);
        if (_left || IsDestroyed) yield break;
        var body = request.IsCompletedSuccessfully ? request.Result : null;
        if (body is null || !LenientJson.TryDeserialize<SlotGameResult>(body, out var reply))
        {
            Log.Warning($"{SlotConfig.SlotGetResult}: no readable reply");
            yield break;
        }
        // Code 102, or 103 with a positive win, is shown as a win; 103 without one is a loss and
        // shows diff_amount. Other codes bring no pop-up, but the wallet update below still runs.
        if (reply.code == 102 || (reply.code == 103 && reply.win_amount > 0))
        {
            if (WinWalletText is not null) WinWalletText.Text = Amount(reply.win_amount);
            AudioManager._instance?.PlayWinSound();
            WinAnimation?.SetActive(true);
            showWinPopup(Amount(reply.win_amount));
        }
        else if (reply.code == 103)
        {
            AudioManager._instance?.PlayLoseSound();
            WinAnimation?.SetActive(false);
            CommonUtil.ShowToast(LostText + Amount(reply.diff_amount));
            ShowLostPopup();
        }
        // The stored wallet is replaced only by a readable amount; otherwise the label below shows
        // the value already stored.
        if (GameBetUtil.TryReadAmount(reply.wallet, out _))
        {
            Preferences.SetString("wallet", reply.wallet.Trim());
            Preferences.Save();
        }
        // Makes the next close spin for show unless PlaceBet clears the flag first.
        IsBetPlaced = true;
        if (UserWalletText is not null) UserWalletText.Text = Configuration.GetWallet();
    }

    /// <summary>
    /// At most two decimals, without trailing zeros: 12.50 gives "12.5", 3 gives "3" and 2.346
    /// gives "2.35".
    /// </summary>
    static string Amount(decimal d) => d.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The reply's "wallet" exactly as sent, when it is a readable amount.</summary>
    static string? WalletText(string body)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            if (!doc.RootElement.TryGetProperty("wallet", out var w)) return null;
            // The server may send the wallet as a JSON string or as a number. A string loses its
            // quotes, while a number keeps its raw text, so 12.50 does not become 12.5.
            var raw = w.ValueKind == System.Text.Json.JsonValueKind.String ? w.GetString() : w.GetRawText();
            return raw is not null && GameBetUtil.TryReadAmount(raw, out _) ? raw.Trim() : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    IEnumerator PlaceBetPopup()
    {
        AudioManager._instance?.PlayPlaceBetSound();
        if (stoptext is not null) stoptext.Text = PlaceBetText;
        if (showstop is not { IsDestroyed: false } banner) yield break;
        banner.SetActive(true);
        var rect = Vantora.Foundation.Ui.Rect(banner);
        // The drop starts from wherever the banner stands; after an earlier round that is
        // BannerTop, where the exit tween left it.
        var from = rect.AnchoredPosition;
        SimpleTween.Cancel(banner, false);
        SimpleTween.Value(banner, 0f, 1f, 0.8f).SetEase(EaseAnim.EaseOutBounce).SetOnUpdate(t =>
        {
            if (!banner.IsDestroyed) rect.AnchoredPosition = System.Numerics.Vector2.Lerp(from, System.Numerics.Vector2.Zero, t);
        });
        // 0.8 s for the drop plus 1.3 s at rest, before the banner leaves. It may be destroyed in
        // that time, hence the check that follows.
        yield return Wait.Seconds(0.8f + 1.3f);
        if (banner.IsDestroyed) yield break;
        var up = new System.Numerics.Vector2(0, BannerTop);
        SimpleTween.Value(banner, 0f, 1f, 0.8f).SetEase(EaseAnim.EaseInBack).SetOnUpdate(t =>
        {
            if (!banner.IsDestroyed) rect.AnchoredPosition = System.Numerics.Vector2.Lerp(System.Numerics.Vector2.Zero, up, t);
        }).AddCompleteCallBack(() => { if (!banner.IsDestroyed) banner.SetActive(false); });
    }

    /// <summary>Where the banner leaves to, above the screen.</summary>
    public const float BannerTop = 1380f;

    public IEnumerator StopBetPopup()
    {
        AudioManager._instance?.PlayStopBetSound();
        if (stoptext is not null) stoptext.Text = StopBetText;
        // Placed at the centre directly, since the exit of the opening banner leaves it at
        // BannerTop, where it would be out of sight.
        if (showstop is { IsDestroyed: false } banner) Vantora.Foundation.Ui.Rect(banner).AnchoredPosition = System.Numerics.Vector2.Zero;
        showstop?.SetActive(true);
        yield return Wait.Seconds(2f);
        showstop?.SetActive(false);
    }

    public void showWinPopup(string amount)
    {
        if (winPopupText is not null) winPopupText.Text = amount;
        GrowIn(WinPopup, 0.6f, EaseAnim.EaseOutBack);
    }

    public void ShowLostPopup() => GrowIn(LosePopup, 0.8f, EaseAnim.EaseLinear);

    /// <summary>A pop-up shows from scale 0 and grows to its size.</summary>
    static void GrowIn(SceneObject? popUp, float seconds, EaseAnim ease)
    {
        if (popUp is not { IsDestroyed: false } o) return;
        // Scaled to zero before it is activated, so the pop-up does not flash at its old size. Any
        // growth still running is cancelled, or two tweens would set the scale in turn.
        o.Transform.LocalScale = System.Numerics.Vector3.Zero;
        o.SetActive(true);
        SimpleTween.Cancel(o, false);
        SimpleTween.Value(o, 0f, 1f, seconds).SetEase(ease).SetOnUpdate(v =>
        {
            if (!o.IsDestroyed) o.Transform.LocalScale = new System.Numerics.Vector3(v, v, 1);
        });
    }

    public void PopulatePaylines(int length)
    {
        if (length <= 0)
        {
            Log.Error("Payline length must be greater than 0.");
            return;
        }
        // Cuts the grid into up to three rows. With 15 symbols and length 5 the rows are entries
        // 0-4, 5-9 and 10-14; with 8 symbols they hold five and three, and the empty third row is
        // dropped.
        paylines = Enumerable.Range(0, 3).Select(i => IntReelGrid.Skip(i * length).Take(length).ToList()).Where(l => l.Count > 0).ToList();
    }

    public void AddPaylinesToSlotController(List<List<int>> lines)
    {
        if (slotController is null)
        {
            Log.Error("SlotController reference is not assigned.");
            return;
        }
        // The pay table is replaced, not extended. A row must have one entry per reel, and a row
        // of another length is skipped while the rest are still added.
        slotController.payTable.Clear();
        foreach (var line in lines)
        {
            if (line.Count != slotController.slotGroupsBeh.Length)
            {
                Log.Warning("Invalid payline format or length. Skipping.");
                continue;
            }
            slotController.payTable.Add(new PayLine(line.ToArray(), 0));
        }
    }

    static void SetCaption(Button button, string text)
    {
        // Writes to the first label found under the button; a button without one is left as it is.
        if (button.Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } label) label.Text = text;
    }
}
