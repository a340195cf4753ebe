using System.Collections;
using System.Globalization;
using System.Numerics;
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

namespace Vantora.Betting.AndarBahar;

/// <summary>
/// The andar bahar plus table, on its own cycle: the countdown ring, the main card's roll once per round, the andar
/// and bahar cards, the five winning values and the deciding card's rank glowing, one result per round, and bets on
/// 24 outcomes posted URL-encoded with the <c>Token</c> header under the one reply rule of the betting tables.
/// </summary>
public sealed class AndarBaharPlusManager : Component
{
    public const string CustomNamespace = "/ander_bahar_plus";
    const string TimerEvent = "ander_bahar_plus_timer";
    const string StatusEvent = "ander_bahar_plus_status";
    public const string BetFailedText = "Bet not placed, please try again";

    static AndarBaharPlusManager() => Runtime.RegisterStaticReset(() => SocketFactory = DefaultSocket);

    /// <summary>Makes the socket; tests hand in a fake. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    /// <summary>Bet values of the names that are not whole numbers.</summary>
    static readonly Dictionary<string, int> Named = new(StringComparer.Ordinal)
    {
        ["Andar"] = 0, ["Bahar"] = 1, ["j"] = 11, ["q"] = 12, ["k"] = 13, ["a"] = 14,
        ["diamond_heart"] = 15, ["clubs_spades"] = 16, ["hearts"] = 17, ["spades"] = 18, ["diamond"] = 19, ["clubs"] = 20,
        ["ato6"] = 21, ["7ranks"] = 22, ["8tok"] = 23,
    };

    static readonly string[] ChipAmounts = ["10", "25", "50", "100", "500", "1000", "5000", "10000"];

    // ---- scene references ------------------------------------------------------------------------------------------

    public TimerFillController? timerFillController;
    public TextLabel? timer_text, UserWallet, UserWinAmount;
    public List<Image> history_images = new();
    public CardsAnimate? middle_card, andar_animate_card, bahar_animate_card;
    public SceneObject? modelAnimation;
    public List<Image> highlight_card = new();
    public List<SceneObject> m_AllHightlights = new();
    public List<Button> coin_btn = new();
    public List<SceneObject> m_buttonAnimator = new();
    public List<SceneObject> m_coins = new();
    public List<Button> m_BetButton = new();
    public Toggle? soundToggle, musicToggle;

    // ---- state -----------------------------------------------------------------------------------------------------

    public Root? abp;
    public List<string> last_history = new();
    public bool middle_card_animate;
    public bool StartGame;
    public string betamount = "10";
    public int buttonIndex;
    public Transform? m_SpawnInitialPosition;
    public string bet = "";
    public List<SceneObject> m_DummyObjects = new();
    public AndarBaharBetResult? result;
    /// <summary>The rounds whose result has been asked for: once each.</summary>
    readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    ITableSocket? _socket;
    bool _left;

    public ITableSocket? Socket => _socket;
    bool Alive => !IsDestroyed && !_left;

    // ---- pure rules --------------------------------------------------------------------------------------------

    /// <summary>The bet value of a button's name: a whole number as it is, the named outcomes by the table; else none.</summary>
    public static int? GetCardValue(string? name)
    {
        if (name is null) return null;
        if (Named.TryGetValue(name, out var named)) return named;
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Error("Invalid card value");
        return null;
    }

    /// <summary>The chip amount by index: 1 to 7 their amounts, anything else "10".</summary>
    public static string ChipAmount(int index) => index >= 1 && index < ChipAmounts.Length ? ChipAmounts[index] : "10";

    /// <summary>A card code's rank: its text from the third character on, lower case; null when it has none.</summary>
    public static string? RankOf(string? code)
    {
        var c = (code ?? "").Trim().ToLowerInvariant();
        return c.Length >= 3 ? c[2..] : null;
    }

    /// <summary>The face named by a code, among the known codes only.</summary>
    public static Sprite? GetCard(string? code)
    {
        if (CardFaces.IsKnown(code)) return CardFaces.Face(code);
        if (!string.IsNullOrWhiteSpace(code)) Log.Warning($"{StatusEvent}: no face for a card code");
        return null;
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _left = false;
        timerFillController?.SetTimer(15);
        OpenSocket();
        foreach (var button in m_BetButton)
        {
            var b = button;
            b.OnClick.AddListener(() => BetTap(b));
        }
        for (var i = 0; i < coin_btn.Count; i++)
        {
            var index = i;
            var b = coin_btn[i];
            b.OnClick.AddListener(() =>
            {
                ChipTap(b);
                ButtonSelect(index);
            });
        }
        ButtonSelect(0);
        if (UserWallet is not null) UserWallet.Text = CommonUtil.GetFormattedWallet(Configuration.GetWallet());
        // The switches mute: on when the sound is not on.
        musicToggle?.SetIsOnWithoutNotify(Configuration.GetMusic() != "on");
        soundToggle?.SetIsOnWithoutNotify(Configuration.GetSound() != "on");
        musicToggle?.OnValueChanged.AddListener(OnMusicMuted);
        soundToggle?.OnValueChanged.AddListener(changesound);
    }

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    void Close()
    {
        _left = true;
        var socket = _socket;
        _socket = null;
        if (socket is null) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{CustomNamespace}: closing the socket failed", ex); }
    }

    void OpenSocket()
    {
        var socket = SocketFactory(Configuration.BaseSocketUrl, CustomNamespace);
        _socket = socket;
        socket.OnConnected(() =>
        {
            if (_socket != socket) return;
            _ = socket.Emit(TimerEvent, TimerEvent, ex => Log.Error($"{CustomNamespace}: the timer request failed ({ex.GetType().Name})"));
        });
        socket.On(TimerEvent, text => { if (_socket == socket && Alive) OnTimer(text); });
        socket.On(StatusEvent, text => { if (_socket == socket && Alive) OnStatus(text); });
        socket.Connect();
    }

    void OnMusicMuted(bool muted)
    {
        Preferences.SetString("music", muted ? "" : "on");
        Preferences.Save();
        if (muted) AudioManager._instance?.StopBackgroundAudio();
        else AudioManager._instance?.PlayBackgroundAudio();
    }

    public void changesound(bool muted)
    {
        Preferences.SetString("sound", muted ? "" : "on");
        Preferences.Save();
        if (muted) AudioManager._instance?.StopEffect();
    }

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    public void Disconnect()
    {
        Close();
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }

    // ---- socket events -------------------------------------------------------------------------------------------

    void OnTimer(string? text)
    {
        // A text that is not a number leaves the ring as it is.
        if (float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)) timerFillController?.SetTimer(seconds);
        else Log.Warning($"{TimerEvent}: a tick that is not a number of seconds");
        if (timer_text is not null) timer_text.Text = text ?? "";
        if (UserWinAmount is not null) UserWinAmount.Text = "0.00";
    }

    void OnStatus(string? text)
    {
        if (!LenientJson.TryDeserialize<Root>(text, out var status) || status.game_data.Count == 0 || status.game_data[0] is not { } round)
        {
            Log.Error($"{StatusEvent}: the status could not be read");
            return;
        }
        abp = status;
        if (!middle_card_animate && !string.IsNullOrWhiteSpace(round.main_card))
        {
            StartGame = true;
            if (middle_card is not null) middle_card.main_card = GetCard(round.main_card);
            middle_card_animate = true;
            middle_card?.StartSlotAnimation();
            var cards = status.game_cards.Where(c => c is not null).Select(c => c.card ?? "").ToArray();
            Invoke(() => AnimateCards(cards), 2f);
        }
        if (round.status == "1")
        {
            StartGame = false;
            timerFillController?.SetTimer(0);
            if (UserWinAmount is not null) UserWinAmount.Text = "0.00";
            if (timer_text is not null) timer_text.Text = "0";
            // The glows and the result read this round's status, not a later one.
            var closing = status;
            Invoke(() => StartRoutine(ShowCardWinner(closing)), 4f);
        }
        else if (round.status == "0") StartGame = true;
        ShowLast10Win();
    }

    /// <summary>The andar card lands, and 2 s later the bahar card, with the dealer shown between.</summary>
    void AnimateCards(string[] cards)
    {
        if (!Alive) return;
        modelAnimation?.SetActive(true);
        if (andar_animate_card is not null && cards.Length >= 2)
        {
            andar_animate_card.main_card = GetCard(cards[^2]);
            andar_animate_card.SetMiddleSprite();
        }
        Invoke(() =>
        {
            if (bahar_animate_card is not null && cards.Length >= 1)
            {
                bahar_animate_card.main_card = GetCard(cards[^1]);
                bahar_animate_card.SetMiddleSprite();
            }
            modelAnimation?.SetActive(false);
        }, 2f);
    }

    /// <summary>The winners and the deciding card's rank glow six times; then the round's one result, and the coins go.</summary>
    public IEnumerator ShowCardWinner(Root status)
    {
        middle_card_animate = false;
        var round = status.game_data[0];
        var deciding = status.game_cards.LastOrDefault(c => c is not null)?.card;
        // No cards, or a code with no rank: no rank glow, the result is still asked.
        var rank = RankOf(deciding);
        var lit = new List<SceneObject>();
        if (rank is not null && highlight_card.FirstOrDefault(h => h.Object.Name == rank) is { Object.ChildCount: > 0 } marker)
            lit.Add(marker.Object.GetChild(0));
        var winners = new[] { round.winning, round.winning_red_black, round.winning_shape, round.winning_ak, round.winning_up_down };
        lit.AddRange(m_AllHightlights.Where(h => winners.Contains(h.Name)));
        for (var i = 0; i < 6; i++)
        {
            foreach (var o in lit) if (!o.IsDestroyed) o.SetActive(true);
            yield return Wait.Seconds(0.4f);
            foreach (var o in lit) if (!o.IsDestroyed) o.SetActive(false);
            yield return Wait.Seconds(0.4f);
        }
        if (round.id is { } id && _asked.Add(id)) _ = GetResult(id);
        foreach (var coin in m_DummyObjects) SceneObject.Destroy(coin);
        m_DummyObjects.Clear();
    }

    async Task GetResult(string gameId)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = gameId,
        };
        var body = await FormPost.Send(Configuration.BaseUrl.TrimEnd('/') + AndarBaharConfig.andarbaharPlusResult, form);
        if (!Alive || body is null || !LenientJson.TryDeserialize<AndarBaharBetResult>(body, out var reply)) return;
        result = reply;
        var (won, toast) = TimedBettingTable<RootObject>.ReadResult(ResultRule.Shared, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true && UserWinAmount is not null) UserWinAmount.Text = TimedBettingTable<RootObject>.Amount(reply.win_amount);
        if (won == false && UserWinAmount is not null) UserWinAmount.Text = "";
        if (toast is not null) CommonUtil.ShowToast(toast);
    }

    /// <summary>The history row: each past round's main card, lower-cased; images past the list keep what they show.</summary>
    public void ShowLast10Win()
    {
        if (abp is null) return;
        last_history = abp.last_winning.Select(w => (w?.main_card ?? "").ToLowerInvariant()).ToList();
        for (var i = 0; i < history_images.Count && i < last_history.Count; i++)
            if (GetCard(last_history[i]) is { } face) history_images[i].Sprite = face;
    }

    // ---- chips and bets ----------------------------------------------------------------------------------------

    public void ButtonSelect(int index)
    {
        for (var i = 0; i < m_buttonAnimator.Count; i++) m_buttonAnimator[i].SetActive(i == index);
        buttonIndex = index;
        betamount = ChipAmount(index);
    }

    public void HandleButtonClick(Button tapped)
    {
        foreach (var b in coin_btn) b.Transform.LocalScale = b == tapped ? new Vector3(1.1f, 1.1f, 1) : Vector3.One;
    }

    void ChipTap(Button chip)
    {
        if (!StartGame) return;
        HandleButtonClick(chip);
        betamount = chip.Object.Name;
        m_SpawnInitialPosition = chip.Transform;
    }

    void BetTap(Button button)
    {
        if (!StartGame || !Alive) return;
        if (GetCardValue(button.Object.Name) is not { } key) return;
        bet = key.ToString(CultureInfo.InvariantCulture);
        _ = PlaceBet(bet, betamount, buttonIndex, m_SpawnInitialPosition, button, abp?.game_data.FirstOrDefault()?.id ?? "");
    }

    /// <summary>
    /// The one reply rule: 200 stores the wallet and places the coin; any other code toasts the server's message and
    /// a failed post says the bet was not placed, with no coin and no wallet written.
    /// </summary>
    async Task PlaceBet(string key, string amount, int chip, Transform? spawn, Button button, string gameId)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = gameId,
            ["bet"] = key,
            ["amount"] = amount,
        };
        var body = await FormPost.Send(Configuration.BaseUrl.TrimEnd('/') + AndarBaharConfig.AndarBaharPlusPutBet, form);
        if (!Alive) return;
        if (body is null || !LenientJson.TryDeserialize<JsonResponse>(body, out var reply))
        {
            // The form carries the session's token: nothing of it is logged.
            Log.Warning($"{AndarBaharConfig.AndarBaharPlusPutBet}: failed");
            CommonUtil.ShowToast(BetFailedText);
            return;
        }
        if (reply.code != 200 || !GameBetUtil.TryReadAmount(reply.wallet, out var wallet))
        {
            Log.Info($"{AndarBaharConfig.AndarBaharPlusPutBet}: code {reply.code}");
            CommonUtil.ShowToast(string.IsNullOrWhiteSpace(reply.message) ? BetFailedText : reply.message);
            return;
        }
        var text = wallet.ToString("0.00", CultureInfo.InvariantCulture);
        Preferences.SetString("wallet", text);
        Preferences.Save();
        if (UserWallet is not null) UserWallet.Text = text;
        PlaceCoin(chip, spawn, button);
    }

    void PlaceCoin(int chip, Transform? spawn, Button button)
    {
        if (chip < 0 || chip >= m_coins.Count || button.IsDestroyed) return;
        var box = button.Object.GetComponentsInChildren<BoxCollider>(includeInactive: true).FirstOrDefault();
        if (box is null) return;
        var coin = SceneObject.Instantiate(m_coins[chip], (spawn ?? button.Transform).Object);
        coin.SetActive(true);
        coin.Transform.LocalPosition = Vector3.Zero;
        coin.Transform.LocalScale = Vector3.One;
        m_DummyObjects.Add(coin);
        coin.SetParent(box.Object, worldPositionStays: true);
        coin.Transform.LocalEulerAngles = Vector3.Zero;
        coin.Transform.LocalScale = new Vector3(24, 24, 1);
        Tweens.LocalMove(coin.Transform, GameBetUtil.GetRandomPositionInCollider(box), 0.8f)
            .OnComplete(() => { if (!coin.IsDestroyed) Tweens.Scale(coin.Transform, new Vector3(23, 23, 1), 0.2f); });
    }
}
