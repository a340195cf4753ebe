using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>
/// The daily reward: claimable when "dailyreward" has run out; each claim adds the day's coins and starts
/// "dailyreward" again (24 h) and "nextreward" (48 h): claiming before "nextreward" runs out moves to the next day's
/// reward, missing it starts again from the first day.
/// </summary>
public sealed class DailyRewardController : Component
{
    public const string DayKey = "wexa_dailyreward_day";
    public readonly GlobalTimer rewardTimer = new("dailyreward");
    public readonly GlobalTimer nextTimer = new("nextreward");
    public TimeSpan rewardPeriod = TimeSpan.FromHours(24), keepPeriod = TimeSpan.FromHours(48);
    public int[] rewards = { 100, 200, 300, 500, 750, 1000, 2000 };
    public event Action? ChangeEvent;

    public bool IsRewardAvailable => rewardTimer.IsTimePassed;
    /// <summary>The day whose reward the next claim gives, 0-based.</summary>
    public int RewardDay => !nextTimer.IsStarted || nextTimer.IsTimePassed ? 0 : Math.Clamp(Preferences.GetInt(DayKey, 0), 0, rewards.Length - 1);
    public int NextReward => rewards.Length == 0 ? 0 : rewards[RewardDay];

    protected override void Update()
    {
        rewardTimer.Tick();
        nextTimer.Tick();
    }

    public bool Claim()
    {
        if (!IsRewardAvailable || rewards.Length == 0) return false;
        var day = RewardDay;
        SlotPlayer.Instance?.AddCoins(rewards[day]);
        Preferences.SetInt(DayKey, (day + 1) % rewards.Length);
        rewardTimer.Start(rewardPeriod);
        nextTimer.Start(keepPeriod);
        ChangeEvent?.Invoke();
        return true;
    }
}

/// <summary>One day of the daily-reward window: its coins, lit when it is the day to claim.</summary>
public sealed class DailyRewardLine : Component
{
    public int day;
    public TextLabel? coinsText;
    public Image? plate;

    public void Show(int coins, bool current, bool claimable)
    {
        if (coinsText is not null) coinsText.Text = coins.ToString("0,0", CultureInfo.InvariantCulture);
        plate?.SetBaseColorSafe(current ? (claimable ? Palette.Gold : Palette.Gold.WithAlpha(0.45f)) : Palette.PanelEdge);
    }
}

/// <summary>The daily-reward window: the days, the claim button and the time until the next reward.</summary>
public sealed class DailyRewardGUIController : Component
{
    public DailyRewardController? controller;
    public readonly List<DailyRewardLine> lines = new();
    public Button? claimButton;
    public TextLabel? timerText;

    protected override void Start()
    {
        claimButton?.OnClick.AddListener(() => controller?.Claim());
        if (controller is not null) controller.ChangeEvent += Refresh;
        Refresh();
    }

    protected override void Update()
    {
        if (controller is null || timerText is null) return;
        timerText.Text = controller.IsRewardAvailable ? "Your reward is ready" : "Next reward in " + TimeSpanHolder.From(controller.rewardTimer.RestTime);
        if (claimButton is not null && claimButton.Interactable != controller.IsRewardAvailable) Refresh();
    }

    void Refresh()
    {
        if (controller is null || IsDestroyed) return;
        foreach (var l in lines) l.Show(controller.rewards[l.day], l.day == controller.RewardDay, controller.IsRewardAvailable);
        if (claimButton is not null) claimButton.Interactable = controller.IsRewardAvailable;
    }
}

/// <summary>
/// The daily spin: one turn of the fortune wheel when "dailySpinTimer" has run out; the wheel stops on a sector whose
/// coins are added, and the timer starts again.
/// </summary>
public sealed class DailySpinController : Component
{
    public readonly GlobalTimer timer = new("dailySpinTimer");
    public TimeSpan period = TimeSpan.FromHours(24);
    public int[] sectors = { 100, 250, 500, 1000, 150, 300, 750, 2000 };
    public SceneObject? wheel;
    public Button? spinButton;
    public TextLabel? infoText;
    public Func<int, int> pick = n => Random.Shared.Next(n);
    public bool Spinning { get; private set; }
    public int LastWin { get; private set; }

    public bool IsAvailable => timer.IsTimePassed && !Spinning;

    protected override void Start() => spinButton?.OnClick.AddListener(() => Spin());

    protected override void Update()
    {
        timer.Tick();
        if (spinButton is not null) spinButton.Interactable = IsAvailable;
        if (infoText is not null && !Spinning) infoText.Text = timer.IsTimePassed ? "Spin the wheel!" : "Next spin in " + TimeSpanHolder.From(timer.RestTime);
    }

    public bool Spin()
    {
        if (!IsAvailable || sectors.Length == 0) return false;
        Spinning = true;
        var sector = Math.Clamp(pick(sectors.Length), 0, sectors.Length - 1);
        var step = 360f / sectors.Length;
        var end = 360f * 4 + sector * step;
        var o = wheel;
        SimpleTween.Value(Object, 0f, end, 3f).SetEase(EaseAnim.EaseOutCubic).SetOnUpdate(a =>
        {
            if (o is { IsDestroyed: false }) o.Transform.LocalEulerAngles = new Vector3(0, 0, a);
        }).AddCompleteCallBack(() =>
        {
            Spinning = false;
            LastWin = sectors[sector];
            SlotPlayer.Instance?.AddCoins(LastWin);
            timer.Start(period);
            if (infoText is not null) infoText.Text = "You won " + LastWin.ToString("0,0", CultureInfo.InvariantCulture) + " coins";
        });
        return true;
    }
}

/// <summary>A chest: opened once, it shows its coins and adds them to the player's.</summary>
public sealed class ChestBehavior : Component
{
    public int coins;
    public TextLabel? coinsText;
    public bool IsOpen { get; private set; }
    public event Action<ChestBehavior>? OpenEvent;

    /// <summary>Closes the chest again for a new game.</summary>
    public void ResetChest()
    {
        IsOpen = false;
        if (coinsText is not null) coinsText.Text = "?";
        GetComponent<Button>()?.SetBaseColor(Color.Hex("#8A5A2B"));
    }

    public void Open(bool give)
    {
        if (IsOpen) return;
        IsOpen = true;
        if (coinsText is not null) coinsText.Text = coins.ToString("0,0", CultureInfo.InvariantCulture);
        GetComponent<Button>()?.SetBaseColor(give ? Palette.Gold : Palette.PanelEdge);
        if (give) SlotPlayer.Instance?.AddCoins(coins);
        OpenEvent?.Invoke(this);
    }
}

/// <summary>The chest game: the player picks one chest, gets its coins, and the other chests show what they held.</summary>
public sealed class ChestMiniGamePU : Component
{
    public readonly List<ChestBehavior> chests = new();
    public int[] prizes = { 250, 500, 1000 };
    public TextLabel? resultText;
    public Func<int, int> pick = n => Random.Shared.Next(n);
    public bool Played { get; private set; }

    /// <summary>Deals the prizes to the chests anew and closes them.</summary>
    public void Deal()
    {
        Played = false;
        foreach (var c in chests) c.ResetChest();
        var pool = prizes.ToList();
        foreach (var c in chests)
        {
            var i = pool.Count == 0 ? 0 : Math.Clamp(pick(pool.Count), 0, pool.Count - 1);
            c.coins = pool.Count == 0 ? 0 : pool[i];
            if (pool.Count > 0) pool.RemoveAt(i);
        }
        if (resultText is not null) resultText.Text = "Pick a chest";
    }

    protected override void Start()
    {
        foreach (var c in chests)
        {
            var chest = c;
            c.GetComponent<Button>()?.OnClick.AddListener(() => Choose(chest));
        }
        Deal();
    }

    public void Choose(ChestBehavior chest)
    {
        if (Played) return;
        Played = true;
        chest.Open(true);
        foreach (var c in chests) if (c != chest) c.Open(false);
        if (resultText is not null) resultText.Text = "You found " + chest.coins.ToString("0,0", CultureInfo.InvariantCulture) + " coins!";
    }
}

/// <summary>The player's level and a bar of its progress, kept current by the level events.</summary>
public sealed class LevelGUIController : Component
{
    public TextLabel? levelText, progressText;
    public Image? progressFill;

    protected override void Start()
    {
        if (SlotPlayer.Instance is not { } p) return;
        p.ChangeLevelEvent += (_, _, _) => Refresh();
        p.ChangeLevelProgressEvent += _ => Refresh();
        Refresh();
    }

    void Refresh()
    {
        if (IsDestroyed || SlotPlayer.Instance is not { } p) return;
        if (levelText is not null) levelText.Text = "LEVEL " + p.Level.ToString(CultureInfo.InvariantCulture);
        if (progressText is not null) progressText.Text = p.LevelProgress.ToString("0.#", CultureInfo.InvariantCulture) + "%";
        if (progressFill is not null) progressFill.FillAmount = Math.Clamp(p.LevelProgress / 100f, 0f, 1f);
    }
}

/// <summary>The level-up pop-up: shows the new level and its reward; collecting adds the reward to the player's coins.</summary>
public sealed class LevelXP_PU : Component
{
    public SceneObject? window;
    public TextLabel? messageText;
    public Button? collectButton;
    public int PendingReward { get; private set; }

    protected override void Start()
    {
        if (SlotPlayer.Instance is { } p) p.ChangeLevelEvent += OnLevel;
        collectButton?.OnClick.AddListener(Collect);
    }

    void OnLevel(int level, int reward, bool useReward)
    {
        if (!useReward || reward <= 0 || window is null) return;
        PendingReward += reward;
        if (messageText is not null)
            messageText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}!\nReward {1} coins", level, PendingReward.ToString("0,0", CultureInfo.InvariantCulture));
        window.SetActive(true);
    }

    public void Collect()
    {
        if (PendingReward > 0) SlotPlayer.Instance?.AddCoins(PendingReward);
        PendingReward = 0;
        window?.SetActive(false);
    }
}

/// <summary>Test hooks of the kit: level progress by half and whole levels, the chest game and the fortune wheel.</summary>
public sealed class SlotEvents : Component
{
    public SceneObject? chestGame, fortuneWheel;

    public void AddHalfLevelProgress() => SlotPlayer.Instance?.AddLevelProgress(50);
    public void AddFullLevelProgress() => SlotPlayer.Instance?.AddLevelProgress(100);

    public void OpenChestGame()
    {
        if (chestGame is null) return;
        chestGame.SetActive(true);
        chestGame.GetComponent<ChestMiniGamePU>()?.Deal();
    }

    public void OpenFortuneWheel() => fortuneWheel?.SetActive(true);
}

public static class ImageColourExtensions
{
    public static void SetBaseColorSafe(this Image image, Color color)
    {
        if (!image.IsDestroyed) image.Color = color;
    }
}

/// <summary>Where flying coins go: the balance's place on screen.</summary>
public sealed class CoinsHolder : Component
{
    public static CoinsHolder? Instance;
    static CoinsHolder() => Runtime.RegisterStaticReset(() => Instance = null);
    protected override void Awake() => Instance = this;
}

/// <summary>Coins that jump up from a point and fly along arcs to a target, each run as its own small object.</summary>
public sealed class CoinProcAnim : Component
{
    public int count = 8;
    public float flyTime = 0.8f, spread = 0.08f;
    public int Landed { get; private set; }
    public int InFlight { get; private set; }

    /// <summary>Coins from <paramref name="from"/> to <paramref name="to"/>, both in this object's space.</summary>
    public void Fly(Vector2 from, Vector2 to, Action? allLanded = null)
    {
        for (var i = 0; i < count; i++)
        {
            var coin = Ui.Panel(Object, "Coin", new Vector2(28), Palette.Gold, 14);
            coin.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Rect(coin).AnchoredPosition = from;
            var side = (i - (count - 1) / 2f) * 24f;
            var path = new CRCurve(new[] { from, from + new Vector2(side, 120 + (i % 3) * 30), to });
            var mover = coin.AddComponent<CMPos>();
            InFlight++;
            var c = coin;
            var delay = i * spread;
            SimpleTween.Value(coin, 0, 1, Math.Max(0.001f, delay)).AddCompleteCallBack(() =>
                mover.Run(path, flyTime, () =>
                {
                    InFlight--;
                    Landed++;
                    if (!c.IsDestroyed) SceneObject.Destroy(c);
                    if (InFlight == 0) allLanded?.Invoke();
                }));
        }
    }
}

/// <summary>The jackpot show: the won jackpot's name and its coins counting up.</summary>
public sealed class JackPotWin : Component
{
    public TextLabel? titleText, coinsText;

    public void Show(JackPotType type, int coins)
    {
        if (titleText is not null) titleText.Text = type.ToString().ToUpperInvariant() + " JACKPOT";
        if (coinsText is not null) TweenIntValue.Run(coinsText, 0, coins, 1.2f, "0,0");
        Object.SetActive(true);
    }
}

/// <summary>The three jackpot counters on their labels, with the controls' coin format.</summary>
public sealed class JackPotController : Component
{
    public SlotControls? controls;
    public TextLabel? miniText, maxiText, megaText;

    protected override void Awake()
    {
        if (controls is null) return;
        controls.ChangeMiniJackPotEvent += v => Show(miniText, v);
        controls.ChangeMaxiJackPotEvent += v => Show(maxiText, v);
        controls.ChangeMegaJackPotEvent += v => Show(megaText, v);
    }

    void Show(TextLabel? label, int v)
    {
        if (label is { IsDestroyed: false }) label.Text = v.ToString(controls?.coinsFormat ?? "0,0", CultureInfo.InvariantCulture);
    }
}

/// <summary>Yes, no and cancel message windows.</summary>
public sealed class WarningMessController : Component
{
    public SceneObject? window;
    public TextLabel? captionText, messageText;
    public Button? yesButton, noButton, cancelButton;
    Action? _yes, _no, _cancel;

    protected override void Start()
    {
        yesButton?.OnClick.AddListener(() => Close(_yes));
        noButton?.OnClick.AddListener(() => Close(_no));
        cancelButton?.OnClick.AddListener(() => Close(_cancel));
    }

    public void ShowMessage(string caption, string message, Action? yes, Action? no, Action? cancel)
    {
        (_yes, _no, _cancel) = (yes, no, cancel);
        if (captionText is not null) captionText.Text = caption;
        if (messageText is not null) messageText.Text = message;
        noButton?.Object.SetActive(no is not null);
        cancelButton?.Object.SetActive(cancel is not null);
        window?.SetActive(true);
    }

    public bool IsOpen => window is { ActiveSelf: true };

    void Close(Action? then)
    {
        window?.SetActive(false);
        then?.Invoke();
    }
}
