using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Records;

namespace Vantora.Betting;

/// <summary>
/// The controller every server-timed betting table shares: the socket of its namespace, the header and switches,
/// the chips, the bet taps and their replies, the open phase, the resume and the leaving. When the round opens,
/// ends or resets is decided by <see cref="BettingRound"/> under the table's <see cref="RoundRules"/>; how each step
/// looks is a virtual method here whose default is the red-black table's; the reveal is each table's own
/// <see cref="RoundEnd"/>.
/// </summary>
public abstract class TimedBettingTable<TStatus> : Component where TStatus : class, IBettingStatus
{
    static TimedBettingTable() => Runtime.RegisterStaticReset(() => SocketFactory = DefaultSocket);

    /// <summary>Makes the socket; tests hand in a fake. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    protected TimedBettingTable(BettingTableConfig config)
    {
        Config = config;
        Round = new BettingRound(config.Rules);
    }

    /// <summary>The table's configuration; a table that serves several games may choose it before it is enabled.</summary>
    public BettingTableConfig Config { get; protected set; }
    public BettingRound Round { get; private set; }

    /// <summary>The namespace, "/red_black".</summary>
    public string CustomNamespace => Config.Namespace;

    // ---- scene references, handed in by the scene builder ------------------------------------------------------

    public TextLabel? timertext;
    public List<Button> buttons = new();
    public List<SceneObject> btns = new();
    public List<SceneObject> coins = new();
    public List<ParticleEffect> particleSystems = new();
    public List<BoxCollider> m_ColliderList = new();
    /// <summary>Each area's total of all bets, in collider order.</summary>
    public List<TextLabel> m_colidertext = new();
    /// <summary>The player's own total per area, in collider order.</summary>
    public List<TextLabel> playerTotals = new();
    /// <summary>Each area's highlight, in collider order.</summary>
    public List<SceneObject?> highlights = new();
    public SceneObject? userprofile;
    public List<SceneObject> profiles = new();
    public List<BotsUser> m_Bots = new();
    public SceneObject? onlineuser;
    public List<Transform> cardsRotateList = new();
    public Sprite? back_card;
    public List<Sprite> lastwinningsprite = new();
    public List<SceneObject> lastwinningimagestoshow = new();
    public SceneObject? showstop;
    public TextLabel? stoptext;
    public TextLabel? UserNameText;
    public TextLabel? UserWalletText;
    public Image? UserProfilePic;
    public Toggle? musicToggle;
    public Toggle? soundToggle;

    // ---- state ---------------------------------------------------------------------------------------------------

    public TStatus? RBdata;
    public string betamount = "0";
    public string bet = "";
    public int num;
    public SceneObject? buttonclicked;
    public ParticleEffect? currentParticle;
    /// <summary>The player's own totals, in collider order.</summary>
    public int[] totals = Array.Empty<int>();
    public List<SceneObject> m_DummyObjects = new();
    /// <summary>The faces of the current round, in card order; a slot without one stays face down.</summary>
    public List<Sprite?> cards = new();
    public List<string> lastwinning = new();

    ITableSocket? _socket;
    RoundBanner? _banner;
    bool _left;
    bool _stripDrawn;
    int _crowdRuns;

    public ITableSocket? Socket => _socket;
    protected RoundBanner Banner => _banner ??= new RoundBanner(this, showstop, stoptext);
    /// <summary>Whether the scene is still showing this table (replies after leaving change nothing).</summary>
    protected bool Alive => !IsDestroyed && !_left;

    // ---- lifecycle -----------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _left = false;
        Round = new BettingRound(Config.Rules, Preferences.IsOpen ? Preferences.GetString(Config.RoundIdKey) : "");
        // Indexed by collider, which need not start at 0 (a table may keep entry 0 for no bet).
        totals = new int[Config.Areas.Count == 0 ? 0 : Config.Areas.Max(a => a.ColliderIndex) + 1];
        // Each table sets its own coin scales, so another table's never reach this one.
        GameBetUtil.SetCoinScales(Config.InitialScale, Config.TargetScale);
        ShowHeader();
        OpenSocket();
        SetUpSwitches();
        AddClickSounds();
        Runtime.Current.FocusChanged += OnFocusChanged;
    }

    protected override void Start() => SetUpChips();

    protected override void OnDisable() => CloseOnLeave();

    protected override void OnDestroy() => CloseOnLeave();

    /// <summary>Any way out of the scene closes the socket, once.</summary>
    void CloseOnLeave()
    {
        Runtime.Current.FocusChanged -= OnFocusChanged;
        _left = true;
        if (GameBetUtil.isBetting) GameBetUtil.StopBet();
        CloseSocket();
    }

    void CloseSocket()
    {
        var socket = _socket;
        _socket = null;
        if (socket is null) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{CustomNamespace}: closing the socket failed", ex); }
    }

    /// <summary>R1.1: name, wallet with two decimals, picture.</summary>
    protected virtual void ShowHeader()
    {
        if (UserNameText is not null) UserNameText.Text = DisplayText.Name(Configuration.GetName());
        ShowWallet(Configuration.GetWallet());
        if (UserProfilePic is not null && SpriteManager.Instance?.profile_image is { } picture) UserProfilePic.Sprite = picture;
    }

    protected void ShowWallet(string? wallet)
    {
        if (UserWalletText is not null) UserWalletText.Text = CommonUtil.GetFormattedWallet(wallet ?? "");
    }

    void OpenSocket()
    {
        if (_socket is not null && !_socket.IsClosed) return;
        var socket = SocketFactory(Configuration.BaseSocketUrl, CustomNamespace);
        _socket = socket;
        socket.OnConnected(() => { if (_socket == socket) Apply(Round.Connected()); });
        socket.OnDisconnected(reason => Log.Info($"{CustomNamespace}: disconnected ({reason})"));
        socket.On(Config.TimerEvent, text => { if (_socket == socket) OnTimer(text); });
        socket.On(Config.StatusEvent, text => { if (_socket == socket) OnStatus(text); });
        RegisterMoreEvents(socket);
        socket.Connect();
    }

    /// <summary>Events a table hears besides the timer and the status; red-black logs "leave-table".</summary>
    protected virtual void RegisterMoreEvents(ITableSocket socket) =>
        socket.On("leave-table", _ => Log.Info($"{CustomNamespace}: leave-table"));

    void SetUpSwitches()
    {
        if (musicToggle is not null)
        {
            musicToggle.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
            musicToggle.OnValueChanged.AddListener(OnMusicToggleChanged);
        }
        if (soundToggle is not null)
        {
            soundToggle.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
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

    void AddClickSounds()
    {
        var scene = Object.Scene;
        if (scene is null) return;
        foreach (var root in scene.RootObjects)
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
                button.OnClick.AddListener(() => AudioManager._instance?.ButtonClick());
    }

    // ---- chips (R2) ------------------------------------------------------------------------------------------------

    /// <summary>R2: coin pools, chip 0 selected, every chip off until the first tick, chip 0's highlight on.</summary>
    protected virtual void SetUpChips()
    {
        foreach (var template in coins) ObjectPoolUtil.For(template);
        if (btns.Count > 0) clickedbutton(btns[0]);
        UpdateChips(Round.gamestart);
        if (particleSystems.Count > 0) GameBetUtil.OnButtonClickParticle(0, particleSystems, ref currentParticle);
    }

    public void buttonclick(int value) => betamount = value.ToString(CultureInfo.InvariantCulture);

    public void clickedbutton(SceneObject chip)
    {
        foreach (var b in btns) b.Transform.LocalScale = Vector3.One;
        chip.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        buttonclicked = chip;
    }

    public void coininstantate(int index)
    {
        num = index;
        foreach (var p in particleSystems) p.Stop();
        if (index >= 0 && index < particleSystems.Count)
        {
            particleSystems[index].Play();
            currentParticle = particleSystems[index];
        }
    }

    /// <summary>A chip tapped by the player.</summary>
    public void SelectChip(int index)
    {
        if (index < 0 || index >= buttons.Count || !GameBetUtil.TryReadAmount(buttons[index].Object.Name, out var value)) return;
        buttonclick((int)value);
        clickedbutton(btns[index]);
        coininstantate(index);
    }

    protected void UpdateChips(bool started) =>
        GameBetUtil.UpdateButtonInteractability(Configuration.GetWallet(), buttons, null, ref buttonclicked, ref currentParticle, started,
            buttonclick, clickedbutton, coininstantate, ref betamount);

    // ---- socket events ---------------------------------------------------------------------------------------------

    void OnTimer(string? text)
    {
        // The seconds are shown as sent, but only when they are a whole number: anything else (a record, a word)
        // is no tick, and the round's last-second rule never sees it.
        var seconds = text?.Trim();
        if (!int.TryParse(seconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            Log.Warning($"{Config.TimerEvent}: a tick that is not a number of seconds");
            return;
        }
        Apply(Round.Tick(seconds));
    }

    void OnStatus(string? text)
    {
        if (!LenientJson.TryDeserialize<TStatus>(text, out var status))
        {
            Log.Error($"{Config.StatusEvent}: the status could not be read");
            return;
        }
        RBdata = status;
        StatusArrived(status);
        if (Config.TotalsSource == TotalsSource.Status) ShowStatusTotals(status);
        if (!Config.StripFromFirstStatusOnly || !_stripDrawn) ShowStrip(status);
        _stripDrawn = true;
        _ = RefreshSeats(status);
        cards.Clear();
        if (status.RoundId is null)
        {
            Log.Error($"{Config.StatusEvent}: a status without a round");
            return;
        }
        Apply(Round.Status(status));
    }

    /// <summary>Every status that was read, before the round looks at it: a table's own fields (a main card).</summary>
    protected virtual void StatusArrived(TStatus status)
    {
    }

    /// <summary>Where the status carries every area's total, the table writes them here; red-black keeps its own.</summary>
    protected virtual void ShowStatusTotals(TStatus status)
    {
    }

    /// <summary>R5.2: the strip's cells from the past results, by the table's markers.</summary>
    protected virtual void ShowStrip(TStatus status)
    {
        lastwinning.Clear();
        lastwinning.AddRange(status.PastWinnings);
        for (var i = 0; i < lastwinning.Count && i < lastwinningimagestoshow.Count; i++)
        {
            if (!Config.StripMarkers.TryGetValue(lastwinning[i], out var marker) || marker < 0 || marker >= lastwinningsprite.Count) continue;
            if (lastwinningimagestoshow[i].GetComponent<Image>() is { } cell) cell.Sprite = lastwinningsprite[marker];
        }
    }

    /// <summary>R5.3: the header once per round, then each bot seat in order, its avatar awaited before the next.</summary>
    protected virtual async Task RefreshSeats(TStatus status)
    {
        if (!Round.check)
        {
            ShowHeader();
            Round.check = true;
        }
        var bots = status.Bots;
        for (var i = 0; i < m_Bots.Count; i++)
        {
            if (i >= bots.Count || !Alive) return;
            var seat = m_Bots[i];
            if (seat.BotName is not null) seat.BotName.Text = DisplayText.Name(bots[i].Name ?? "");
            if (seat.BotCoin is not null) seat.BotCoin.Text = CommonUtil.GetFormattedWallet(bots[i].Coin ?? "0");
            if (seat.ProfileImage is null) continue;
            // One path segment under the avatar folder: a name that could reach elsewhere gives no picture.
            var address = string.IsNullOrEmpty(bots[i].Avatar) ? null : ImageAddress.Join(Configuration.ProfileImage, bots[i].Avatar);
            Sprite? picture = null;
            if (address is not null && ImageUtil.Instance is { } images) picture = await images.GetSpriteFromURLAsync(address);
            if (!Alive || seat.ProfileImage.IsDestroyed) return;
            seat.ProfileImage.Sprite = picture;
        }
    }

    // ---- the round's steps -----------------------------------------------------------------------------------------

    protected void Apply(List<RoundStep> steps)
    {
        if (!Alive) return;
        foreach (var step in steps) ApplyStep(step);
    }

    protected virtual void ApplyStep(RoundStep step)
    {
        switch (step.Kind)
        {
            case RoundStepKind.ChipsOn: ChipsOn(); break;
            case RoundStepKind.ChipsOff: ChipsOff(); break;
            case RoundStepKind.ChipsCheck: UpdateChips(Round.gamestart); break;
            case RoundStepKind.Timer: ShowTimer(step.Text ?? ""); break;
            case RoundStepKind.Banner: ShowPlaceBanner(step.Text ?? "", step.Delay, step.Seconds); break;
            case RoundStepKind.BannerHide: Banner.Hide(); break;
            case RoundStepKind.OpenPhase: OpenPhase(); break;
            case RoundStepKind.CrowdStart: StartCrowd(step.Delay); break;
            case RoundStepKind.CrowdStop: StopCrowd(); break;
            case RoundStepKind.CrowdFigureOff: GameBetUtil.SetCrowdAnimation(onlineuser, false); break;
            case RoundStepKind.TotalsReset: ResetTotals(step.Flag); break;
            case RoundStepKind.CoinsCleared: ClearCoins(); break;
            case RoundStepKind.StoreId: StoreRoundId(step.Text ?? ""); break;
            case RoundStepKind.Toast: CommonUtil.ShowToast(step.Text ?? ""); break;
            case RoundStepKind.Cards: TakeCards(); break;
            case RoundStepKind.RoundEnded: StartRoutine(RunRoundEnd(step.Snapshot!)); break;
            case RoundStepKind.Emit: EmitTimer(); break;
            case RoundStepKind.WalletRefresh: RefreshWallet(); break;
            case RoundStepKind.Reconnect: Reconnect(); break;
            case RoundStepKind.InvokeWait: Invoke(() => Apply(Round.InvokeDue()), step.Delay); break;
        }
    }

    IEnumerator RunRoundEnd(RoundSnapshot snapshot)
    {
        yield return RoundEnd(snapshot);
        Apply(Round.RoundEndDone());
    }

    /// <summary>The table's reveal, result and settlement; the snapshot is the round as it ended.</summary>
    protected abstract IEnumerator RoundEnd(RoundSnapshot snapshot);

    /// <summary>R4.1: every chip usable, then checked by the wallet.</summary>
    protected virtual void ChipsOn()
    {
        foreach (var b in buttons) b.Interactable = true;
        UpdateChips(true);
    }

    protected virtual void ChipsOff()
    {
        UpdateChips(false);
        foreach (var b in buttons) b.Interactable = false;
    }

    protected virtual void ShowTimer(string text)
    {
        if (timertext is not null) timertext.Text = text;
    }

    protected virtual void ShowPlaceBanner(string text, float delay, float? seconds)
    {
        if (delay > 0) Invoke(() => AudioManager._instance?.PlayPlaceBetSound(), delay);
        Banner.Show(text, delay, seconds);
    }

    /// <summary>R5.5.1: the place-bet sound and every bot seat shown as taken.</summary>
    protected virtual void OpenPhase()
    {
        AudioManager._instance?.PlayPlaceBetSound();
        foreach (var seat in m_Bots)
        {
            seat.NoUser?.SetActive(false);
            seat.UserCome?.SetActive(true);
        }
    }

    /// <summary>The two crowd routines, bots first; a stop before the delay is over cancels them.</summary>
    protected virtual void StartCrowd(float delay)
    {
        var run = ++_crowdRuns;
        void Go()
        {
            if (run != _crowdRuns || !Alive) return;
            StartRoutine(GameBetUtil.StartBet(coins, m_ColliderList, profiles, onlineuser, m_DummyObjects, m_colidertext, true));
            StartRoutine(GameBetUtil.StartBet(coins, m_ColliderList, profiles, onlineuser, m_DummyObjects, m_colidertext, false));
        }
        if (delay > 0) Invoke(Go, delay);
        else Go();
    }

    protected virtual void StopCrowd()
    {
        _crowdRuns++;
        GameBetUtil.StopBet();
    }

    /// <summary>Same round: the player's labels show their totals again. New round: every total and label reads "0".</summary>
    protected virtual void ResetTotals(bool newRound)
    {
        if (newRound)
        {
            Array.Clear(totals);
            foreach (var label in m_colidertext) label.Text = "0";
        }
        ShowPlayerTotals();
    }

    protected void ShowPlayerTotals()
    {
        for (var i = 0; i < playerTotals.Count && i < totals.Length; i++)
            playerTotals[i].Text = totals[i].ToString(CultureInfo.InvariantCulture);
    }

    protected void ClearCoins()
    {
        foreach (var coin in m_DummyObjects) SceneObject.Destroy(coin);
        m_DummyObjects.Clear();
    }

    protected virtual void StoreRoundId(string id) => Preferences.SetString(Config.RoundIdKey, id);

    /// <summary>R5.6: a face for each known card code, in order; an unknown code is logged and gives none.</summary>
    protected virtual void TakeCards()
    {
        cards.Clear();
        if (RBdata is null) return;
        foreach (var code in RBdata.CardCodes)
        {
            if (CardFaces.IsKnown(code)) cards.Add(CardFaces.Face(code));
            else Log.Warning($"{Config.StatusEvent}: no face for a card code");
        }
    }

    void EmitTimer()
    {
        if (_socket is not { } socket) return;
        _ = socket.Emit(Config.TimerEvent, Config.TimerEvent, ex => Log.Error($"{CustomNamespace}: the timer request failed ({ex.GetType().Name})"));
    }

    protected void RefreshWallet() => _ = WalletRefresh.Run(() => Alive, ShowWallet);

    // ---- resume (R12) ---------------------------------------------------------------------------------------------

    void OnFocusChanged(bool focused)
    {
        if (focused) OnApplicationPause(false);
    }

    /// <summary>Coming back from the background replaces the socket as the round's rule says; going there does nothing.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused || !Alive) return;
        Apply(Round.Resumed());
    }

    void Reconnect()
    {
        CloseSocket();
        OpenSocket();
    }

    // ---- bets (R6, R7) ---------------------------------------------------------------------------------------------

    /// <summary>A tap on the area at <paramref name="areaIndex"/> of <see cref="BettingTableConfig.Areas"/>.</summary>
    public void TapArea(int areaIndex)
    {
        if (areaIndex < 0 || areaIndex >= Config.Areas.Count || !Alive) return;
        var area = Config.Areas[areaIndex];
        var refusal = Config.Guard.Refusal(new BetTap(betamount, Configuration.GetWallet(), RBdata?.RoundId is not null,
            RBdata?.RoundStatus == "0", Round.gamestart, area.Key));
        if (refusal is not null)
        {
            if (refusal.Length > 0) CommonUtil.ShowToast(refusal);
            return;
        }
        bet = area.Key;
        TapAccepted(area);
        var coin = Config.CoinThrow == CoinThrow.AtTap ? ThrowCoin(area) : null;
        _ = PlaceBet(area, betamount, RBdata?.RoundId ?? "", coin);
    }

    /// <summary>A tap the guard let through, before its bet is sent: where a table animates the area, it does so here.</summary>
    protected virtual void TapAccepted(BetArea area)
    {
    }

    /// <summary>Where the player's coin starts: the seat's coin point here; a table may keep its own.</summary>
    protected virtual SceneObject? OwnCoinStart => userprofile is null ? null : GameBetUtil.PlayerCoinPoint(userprofile);

    /// <summary>The player's coin's scale in flight and once it settles: the table's coin scales here.</summary>
    protected virtual (Vector3 Flying, Vector3 Settled) OwnCoinScales => (GameBetUtil.initialScale, GameBetUtil.targetScale);

    /// <summary>R6.6: a copy of the selected chip's coin flies from the player's seat onto the area.</summary>
    protected virtual SceneObject? ThrowCoin(BetArea area)
    {
        if (num < 0 || num >= coins.Count || OwnCoinStart is not { } start || area.ColliderIndex >= m_ColliderList.Count) return null;
        var collider = m_ColliderList[area.ColliderIndex];
        var coin = SceneObject.Instantiate(coins[num], start);
        coin.SetActive(true);
        coin.Transform.LocalPosition = Vector3.Zero;
        AudioManager._instance?.PlayCoinDrop();
        m_DummyObjects.Add(coin);
        coin.SetParent(collider.Object, worldPositionStays: true);
        var (flying, settle) = OwnCoinScales;
        coin.Transform.LocalScale = flying;
        Tweens.LocalMove(coin.Transform, GameBetUtil.GetRandomPositionInCollider(collider), 0.8f)
            .OnComplete(() => { if (!coin.IsDestroyed) Tweens.Scale(coin.Transform, settle, 0.2f); });
        return coin;
    }

    /// <summary>
    /// R7, one rule for every table: 200 accepts (wallet stored and shown, totals grown, chips checked again); any
    /// other code or a failed request takes the tap's coin back and says so, writing no wallet and no total.
    /// </summary>
    async Task PlaceBet(BetArea area, string amount, string gameId, SceneObject? coin)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = gameId,
            ["bet"] = area.Key,
            ["amount"] = amount,
        };
        JsonResponse reply;
        try
        {
            reply = await Send<JsonResponse>(Config.PlaceBet, form);
        }
        catch (Exception ex)
        {
            // The form carries the session's token: the log holds the path and the kind of failure only.
            Log.Warning($"{Config.PlaceBet.Path}: failed ({ex.GetType().Name})");
            if (!Alive) return;
            RemoveCoin(coin);
            CommonUtil.ShowToast(Config.BetFailedText);
            return;
        }
        if (!Alive) return;
        if (reply.code != 200 || reply.wallet is null || !GameBetUtil.TryReadAmount(reply.wallet, out _))
        {
            Log.Info($"{Config.PlaceBet.Path}: code {reply.code}");
            RemoveCoin(coin);
            CommonUtil.ShowToast(Config.RefusalTexts.TryGetValue(reply.code, out var text) ? text
                : string.IsNullOrWhiteSpace(reply.message) ? Config.BetFailedText : reply.message);
            BetRefused(reply.code);
            return;
        }
        BetAccepted(area, amount, reply);
    }

    /// <summary>After a refusal was said; a table whose totals come from the status shows them again here.</summary>
    protected virtual void BetRefused(int code)
    {
    }

    protected virtual void BetAccepted(BetArea area, string amount, JsonResponse reply)
    {
        Preferences.SetString("wallet", reply.wallet);
        ShowWallet(reply.wallet);
        var value = GameBetUtil.GetIntegerFromString(amount);
        var i = area.ColliderIndex;
        if (i < totals.Length) totals[i] = (int)Math.Min((long)totals[i] + value, int.MaxValue);
        if (Config.TotalsSource == TotalsSource.Client && i < m_colidertext.Count)
        {
            var current = int.TryParse(m_colidertext[i].Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            m_colidertext[i].Text = Math.Min((long)current + value, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        }
        ShowPlayerTotals();
        if (Config.CoinThrow == CoinThrow.After200) ThrowCoin(area);
        UpdateChips(Round.gamestart);
    }

    void RemoveCoin(SceneObject? coin)
    {
        if (coin is null) return;
        m_DummyObjects.Remove(coin);
        SceneObject.Destroy(coin);
    }

    /// <summary>One request to a table endpoint, by its encoding.</summary>
    protected async Task<T> Send<T>(BetEndpoint endpoint, Dictionary<string, string> form) where T : class, new()
    {
        var address = endpoint.Address(Configuration.BaseUrl, Configuration.BaseSocketUrl);
        switch (endpoint.Encoding)
        {
            case BetEncoding.Json:
                return await (APIManager.Instance ?? throw new InvalidOperationException("No REST service.")).PostRaw<T>(address, form);
            case BetEncoding.UrlEncodedWithToken:
                var body = await FormPost.Send(address, form) ?? throw new InvalidOperationException("No reply.");
                return LenientJson.TryDeserialize<T>(body, out var record) ? record : throw new InvalidOperationException("The reply is not JSON.");
            default:
                return await (APIManager.Instance ?? throw new InvalidOperationException("No REST service.")).Post<T>(address, form);
        }
    }

    // ---- result (R10) ---------------------------------------------------------------------------------------------

    /// <summary>What a result reply means on this table: won, lost or nothing, and the toast.</summary>
    public static (bool? Won, string? Toast) ReadResult(ResultRule rule, int code, decimal winAmount, decimal diffAmount)
    {
        var won = code == 102 || code == 103 && rule == ResultRule.Shared && winAmount > 0;
        if (won) return (true, "congratulation!! You Won " + Amount(winAmount));
        if (code == 103) return (false, "Better Luck Next Time, You Lost " + Amount(diffAmount));
        return (null, null);
    }

    /// <summary>An amount in its shortest invariant form: "20", "12.5".</summary>
    public static string Amount(decimal value) => (value / 1.000000000000000000000000000000000m).ToString(CultureInfo.InvariantCulture);

    // ---- leaving (R13) --------------------------------------------------------------------------------------------

    public void Disconnect()
    {
        CloseSocket();
        AudioManager._instance?.StopEffect();
        GoHome();
    }

    public void CALL_Leave_table()
    {
        CloseSocket();
        StopAllRoutines();
        GoHome();
    }

    /// <summary>The home page; the socket closes with the scene, like every other way out.</summary>
    public void disconn()
    {
        CloseSocket();
        GoHome();
    }

    void GoHome()
    {
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }
}

/// <summary>Card faces by code, from the app's own card art.</summary>
public static class CardFaces
{
    public static bool IsKnown(string? code) => Rummy.CardArt.IsKnown(code);
    public static Sprite Face(string? code) => Rummy.CardArt.Face(code);
}
