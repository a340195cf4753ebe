/*
 * Runs the slot's server traffic: a socket for status events and two form posts, one to place a
 * bet and one to report a payout. OnEnable opens the socket, wires the buttons and loads the
 * wallet into the game logic. A click goes through PutBet to PlaceBet, which checks the stored
 * wallet, posts the stake and either starts the spin or hands control back through Refused. Later,
 * sendPayout posts the win and stores the wallet the server answers with. Both coroutines check
 * _left after waiting, because Disconnect may have happened meanwhile.
 */
using System.Collections;
using System.Globalization;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Wheels.Slots;

/// <summary>
/// The slot's connection: "/slot_game" (its status is read and kept, nothing more), the spin request that starts a
/// round and the payout request for the board shown, and the way out to the lobby.
/// </summary>
public sealed class SlotSocketIOManager : Component
{
    public const string CustomNamespace = "/slot_game";
    public const string StatusEvent = "slot_game_status";
    public const string TimerEvent = "slot_game_timer";
    public const string NoSlotId = "1008";
    public const string InvalidBalanceText = "Invalid balance value";
    public const string MinimumBalanceText = "Minimum balance required is {0}";
    public const string NetworkErrorText = "Network error, please try again";
    public const string SpinFailedText = "Spin failed, please try again";
    /// <summary>The scene whose wallet label a payout refreshes at once (none of this app's slots).</summary>
    public const string ImmediateWalletScene = "SlotMainScene4x4";

    /// <summary>
    /// The reset callback puts both replaceable delegates back to their defaults, so a substitute
    /// does not outlive the reset.
    /// </summary>
    static SlotSocketIOManager() => Runtime.RegisterStaticReset(() =>
    {
        SocketFactory = DefaultSocket;
        Post = DefaultPost;
    });

    /// <summary>Makes the socket; tests hand in their own. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    /// <summary>Posts a multipart form with the API key; the reply body, or null when the post failed.</summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<string?>> Post { get; set; } = DefaultPost;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    public mainLogic? slotLogic;
    public Button? spinButton;
    public Button? DisconnectQuit;
    public Slot_RootObject? slotData;
    /// <summary>
    /// False from just before the bet is posted until a reply with code 200 has been applied; a
    /// refused bet leaves it false.
    /// </summary>
    public bool recievedResponse;
    /// <summary>
    /// The current socket, or null once closed. Handlers compare it with the socket they were
    /// created for, so late events from an older one are ignored.
    /// </summary>
    ITableSocket? Manager;
    /// <summary>
    /// Set by Disconnect and cleared by OnEnable; while set, bets, payouts and status events are
    /// dropped.
    /// </summary>
    bool _left;

    public ITableSocket? Socket => Manager;

    protected override void OnEnable()
    {
        _left = false;
        OpenSocket();
        spinButton?.OnClick.AddListener(PutBet);
        DisconnectQuit?.OnClick.AddListener(Disconnect);
        if (slotLogic is { } logic)
        {
            // Parsed with the invariant culture, so "1,250.50" gives 1250.50 on any device; text
            // that does not parse shows as 0.
            logic.MainBalance = decimal.TryParse(Configuration.GetWallet(), NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet) ? wallet : 0m;
            logic.SetBalanceText();
        }
    }

    protected override void OnDisable() => CloseSocket();

    protected override void OnDestroy() => CloseSocket();

    void OpenSocket()
    {
        var socket = SocketFactory(Configuration.BaseSocketUrl, CustomNamespace);
        Manager = socket;
        socket.OnConnected(() => { if (Manager == socket) Log.Info($"{CustomNamespace}: connected"); });
        // This slot uses nothing of the socket: a disconnect closes it for good.
        socket.OnDisconnected(reason =>
        {
            if (Manager != socket) return;
            Log.Info($"{CustomNamespace}: disconnected ({reason})");
            CloseSocket();
        });
        socket.On(TimerEvent, OnSlot_TimerResponse);
        socket.On(StatusEvent, text => { if (Manager == socket && !_left) OnSlot_StatusResponse(text); });
        // Connecting comes after the handlers are attached, so an early event finds them in place.
        socket.Connect();
    }

    void CloseSocket()
    {
        var socket = Manager;
        // Cleared before Close, so a disconnect event raised by closing fails the handler's
        // identity check and does not come back in here. It also makes repeated calls from
        // disable, destroy and leaving harmless.
        Manager = null;
        if (socket is null || socket.IsClosed) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{CustomNamespace}: closing the socket failed", ex); }
    }

    public void OnSlot_TimerResponse(string? text) { }

    public void OnSlot_StatusResponse(string? text)
    {
        // Unreadable text keeps the previous slotData.
        if (LenientJson.TryDeserialize<Slot_RootObject>(text, out var status)) slotData = status;
        else Log.Warning($"{StatusEvent}: the status could not be read");
    }

    // ---- spin --------------------------------------------------------------------------------------------------

    public void PutBet()
    {
        if (slotLogic is not { } logic || _left) return;
        if (logic.RoundsDisabled)
        {
            Log.Warning($"{Object.Scene?.Name}: no pay lines, no spin");
            return;
        }
        // Disabled before the request starts, so a second click cannot place a second bet while
        // the first is pending. Refused enables it again; the success path here does not.
        if (spinButton is not null) spinButton.Interactable = false;
        StartRoutine(PlaceBet());
    }

    public IEnumerator PlaceBet()
    {
        var logic = slotLogic!;
        if (!decimal.TryParse(Configuration.GetWallet(), NumberStyles.Number, CultureInfo.InvariantCulture, out var stored))
        {
            Refused(InvalidBalanceText);
            yield break;
        }
        // The stake is checked against the stored wallet, not the displayed MainBalance: a stored
        // 50 with a bet of 100 is refused before anything is posted.
        if (stored < logic.currentBet)
        {
            Refused(string.Format(CultureInfo.InvariantCulture, MinimumBalanceText, logic.currentBet));
            yield break;
        }
        if (logic.MainBalance < 0)
        {
            Refused(null);
            logic.uiManager?.ShowLowBalancePopUp();
            yield break;
        }
        // The bet is widened to long before it is multiplied by the line count, so max_amount is
        // computed in 64 bits; a bet of 100 on 20 lines sends 2000.
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Configuration.GetId()),
            new("token", Configuration.GetToken()),
            new("amount", logic.currentBet.ToString(CultureInfo.InvariantCulture)),
            new("max_amount", ((long)logic.currentBet * logic.LinesCount).ToString(CultureInfo.InvariantCulture)),
        };
        recievedResponse = false;
        var request = Post(SlotConfig.SlotPlacebet, form);
        // Polling the task lets frames continue during the request. Completed also covers failed
        // and cancelled, which is why Result is read below only after success; reading it on a
        // failed task would throw.
        yield return Wait.Until(() => request.IsCompleted);
        if (_left || IsDestroyed) yield break;
        var body = request.IsCompletedSuccessfully ? request.Result : null;
        if (body is null)
        {
            Refused(NetworkErrorText);
            yield break;
        }
        if (!LenientJson.TryDeserialize<SlotPlaceBetResponse>(body, out var reply))
        {
            Refused(SpinFailedText);
            yield break;
        }
        switch (reply.code)
        {
            // These codes come from the reply body, not the HTTP status, since DefaultPost turns
            // an unsuccessful status into null. A blank server message falls back to
            // SpinFailedText.
            case 402 or 404 or 406:
                Refused(string.IsNullOrWhiteSpace(reply.message) ? SpinFailedText : reply.message);
                yield break;
            case 200:
                // The spin starts first and the reply's values are written after it. Both
                // recievedResponse flags go up last, once the win amount, slot id and balance are
                // set, so whoever sees a flag finds the round's data complete.
                logic.startSpin();
                logic.moneyToGive = reply.win_amount;
                logic.SetSlotID(reply.slot_id ?? "");
                Preferences.SetString("wallet", SlotRules.F2(reply.wallet));
                Preferences.Save();
                logic.MainBalance = reply.wallet;
                logic.SetBalanceText();
                recievedResponse = true;
                logic.recievedResponse = true;
                yield break;
            default:
                Log.Info($"{SlotConfig.SlotPlacebet}: code {reply.code}");
                Refused(string.IsNullOrWhiteSpace(reply.message) ? SpinFailedText : reply.message);
                yield break;
        }
    }

    /// <summary>A spin that does not start: the button comes back (auto spin ends too), with the reason when there is one.</summary>
    void Refused(string? toast)
    {
        if (slotLogic is { } logic && logic.isAutoSpinStarted) logic.stopAutoSpin();
        if (spinButton is not null) spinButton.Interactable = true;
        slotLogic?.disableTouch?.SetActive(false);
        // Null means the caller explains the refusal itself, as the negative balance check does
        // with its pop-up.
        if (toast is not null) CommonUtil.ShowToast(toast);
    }

    // ---- payout ------------------------------------------------------------------------------------------------

    public void sendPayout(decimal amount)
    {
        if (_left) return;
        StartRoutine(SendResultWithAmount(amount));
    }

    public IEnumerator SendResultWithAmount(decimal amount)
    {
        var logic = slotLogic!;
        // PlaceBet stores an empty id when the reply carries none; the payout then goes out under
        // NoSlotId.
        var id = string.IsNullOrEmpty(logic.currentSlotId) ? NoSlotId : logic.currentSlotId;
        // Midpoints round away from zero, so 12.345 is sent as 12.35, where the default rounding
        // would give 12.34.
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Configuration.GetId()),
            new("token", Configuration.GetToken()),
            new("payout", SlotRules.F2(Math.Round(amount, 2, MidpointRounding.AwayFromZero))),
            new("slot_id", id),
        };
        var request = Post(SlotConfig.SlotPayout, form);
        yield return Wait.Until(() => request.IsCompleted);
        if (_left || IsDestroyed) yield break;
        var body = request.IsCompletedSuccessfully ? request.Result : null;
        // A failed post or unreadable reply is only logged: the payout is not retried here and the
        // stored wallet keeps its value.
        if (body is null || !LenientJson.TryDeserialize<SlotPlaceBetResponse>(body, out var reply))
        {
            Log.Warning($"{SlotConfig.SlotPayout}: failed");
            yield break;
        }
        switch (reply.code)
        {
            case 402 or 406:
                if (!string.IsNullOrWhiteSpace(reply.message)) CommonUtil.ShowToast(reply.message);
                break;
            case 200:
                // The stored wallet follows the credited payout, or a player whose stake emptied it could not spin
                // again; during a free-spin award the label keeps counting the free spins' wins itself.
                Preferences.SetString("wallet", SlotRules.F2(reply.wallet));
                Preferences.Save();
                if (logic.isFreeSpin) break;
                logic.MainBalance = reply.wallet;
                // In other scenes the new balance is held in MainBalance and shows at the next
                // SetBalanceText call.
                if (Object.Scene?.Name == ImmediateWalletScene) logic.SetBalanceText();
                break;
        }
    }

    // ---- leaving -----------------------------------------------------------------------------------------------

    public void Disconnect()
    {
        if (_left) return;
        // Set before the teardown, so a coroutine still waiting on a post stops when it resumes
        // and a second call returns at once. Tweens are stopped before the scene changes, so they
        // do not go on driving objects of the scene being left.
        _left = true;
        CloseSocket();
        Tweens.KillAllExceptPersistent();
        SimpleTween.ForceCancelAll();
        if (Rondel.SceneLoader.Instance is { } loader) loader.LoadDynamicScene("HomePage.scene", false);
        else Runtime.Current.Scenes.Load("HomePage");
    }

    // ---- the form post -----------------------------------------------------------------------------------------

    static async Task<string?> DefaultPost(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        try
        {
            using var content = new MultipartFormDataContent();
            foreach (var (name, value) in fields) content.Add(new StringContent(value), name);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            // Added without validation, so a token that does not fit the header format rules is
            // not rejected with an exception.
            request.Headers.TryAddWithoutValidation("Token", Configuration.TokenLoginHeader);
            using var response = await AppHttp.Client.SendAsync(request);
            if (!response.IsSuccessStatusCode)
            {
                // Logs the path alone, which leaves out host and query. The null sent back makes
                // PlaceBet show the network error text.
                Log.Debug($"{new Uri(url).AbsolutePath} answered {(int)response.StatusCode}");
                return null;
            }
            return await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex)
        {
            // The form carries the session's token: only the kind of failure is logged.
            Log.Debug($"{new Uri(url).AbsolutePath} failed: {ex.GetType().Name}");
            return null;
        }
    }
}
