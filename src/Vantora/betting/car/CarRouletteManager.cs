using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Betting.Car;

/// <summary>
/// The car roulette table: the shared timed round under the car's rules, eight makes round a race track. At the
/// close the lamps run three laps and on to the winning make while the car drives three loops and parks in front of
/// the winner; the winner blinks, the coins travel by the winner's car icon to its area and on to the seats, and the
/// balance comes from the result reply.
/// </summary>
public sealed class CarRouletteManager : TimedBettingTable<CRRootObject>
{
    public const int Makes = 8;
    public static readonly string[] MakeNames = ["VOLTA", "RAPIDO", "KESTREL", "MARAUDER", "SIERRA", "TEMPEST", "ORBIT", "NOMAD"];

    /// <summary>Make n bets with key "n" on collider entry n - 1.</summary>
    public static readonly IReadOnlyList<BetArea> Areas =
        Enumerable.Range(1, Makes).Select(n => new BetArea(n.ToString(CultureInfo.InvariantCulture), n - 1, MakeNames[n - 1], "Make" + n)).ToArray();

    public static readonly BetGuard Guard = new(new[]
    {
        new BetCheck(BetCheckKind.NoChip, "Insufficient balance"),
        new BetCheck(BetCheckKind.NotStarted, "Please wait for the round to start"),
        new BetCheck(BetCheckKind.RoundNotOpen, "Game is not active"),
    });

    /// <summary>Coin scales of this table: pools 22, the crowd's flight 25 settling at 23, the player's 20 then 19, the settlement 21.</summary>
    public const float PoolScale = 22f, OwnCoinScale = 20f, OwnCoinSettled = 19f, SettleScale = 21f;

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/car_roulette",
        RoundIdKey = "CarRouletteid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, CarRoulleteConfig.PlaceBet),
        Result = new BetEndpoint(BetHost.Admin, CarRoulleteConfig.CarRouletteResult),
        Rules = RoundRules.CarRoulette,
        Guard = Guard,
        CoinThrow = CoinThrow.After200,
        ResultRule = ResultRule.Lost103,
        StripMarkers = Enumerable.Range(1, Makes).ToDictionary(k => k.ToString(CultureInfo.InvariantCulture), k => k - 1),
        InitialScale = new Vector3(25f),
        TargetScale = new Vector3(23f),
        TotalsSource = TotalsSource.Crowd,
        BetFailedText = "Bet not placed, please try again",
    };

    public CarRouletteManager() : base(TableConfig)
    {
    }

    // ---- scene ---------------------------------------------------------------------------------------------------

    /// <summary>The lamp ring: lamp k belongs to make k + 1.</summary>
    public List<SceneObject> Highlited = new();
    /// <summary>The car icon of each make, the first stop of the settling coins.</summary>
    public List<SceneObject> cariconsforcoins = new();
    public ManageCar? car;
    /// <summary>One strip picture per make.</summary>
    public List<Sprite> carroulette_Listsprites = new();
    /// <summary>The strip's cells (served by the strip hook).</summary>
    public List<SceneObject> lastwinningdata = new();
    public SceneObject? PlacebetAni;
    public SceneObject? stopbetAni;
    public SceneObject? Reconn_Canvas;

    public List<TextLabel> m_coliderText => m_colidertext;
    public SceneObject? Userprofile => userprofile;

    // ---- state ---------------------------------------------------------------------------------------------------

    public CRRootObject? CRData => RBdata;
    /// <summary>This round's result reply; cleared when a round closes, so a late or stale one never pays.</summary>
    public CarRouletteBetResult? carrouletteresultdata;
    public int currentIndex;
    public bool stopAtResult;
    public string? resultString;
    public int userwincoins;
    public bool FirstTime_Ani;
    public bool showrecord;
    /// <summary>The header was refreshed by a status, or a chip was picked.</summary>
    public bool click;
    /// <summary>The lamp each step of the last run lit (-1: none), for logs and checks.</summary>
    public List<int> LampRun { get; } = new();

    RoundBanner? _stopBanner;
    string _roundId = "";

    RoundBanner StopBanner => _stopBanner ??= new RoundBanner(this, stopbetAni, stopbetAni?.GetComponentInChildren<TextLabel>());

    /// <summary>Make <paramref name="key"/> ("1" to "8") tapped.</summary>
    public void ClickedCar(string key)
    {
        for (var i = 0; i < Areas.Count; i++)
            if (Areas[i].Key == key)
            {
                TapArea(i);
                return;
            }
        Log.Warning("Invalid bet type");
    }

    public void StartAni() => Banner.Show("PLACE BET");
    public void StopAni() => Banner.Hide();

    public void StopBet_AniStart()
    {
        AudioManager._instance?.PlayStopBetSound();
        StopBanner.Show("STOP BET", 0, 2f);
    }

    public void StopBet_AniStop() => StopBanner.Hide();

    /// <summary>The make a status names, 1 to 8, or -1.</summary>
    public static int MakeOf(string? value) =>
        int.TryParse(value?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= Makes ? n : -1;

    /// <summary>Rebuilds the bot seats from the seat objects: each one's face holds its taken and empty panels.</summary>
    public void SetProfiles()
    {
        m_Bots.Clear();
        foreach (var seat in profiles)
        {
            var come = seat.Find("Seat/UserCome");
            m_Bots.Add(new BotsUser
            {
                UserCome = come,
                NoUser = seat.Find("Seat/NoUser"),
                BotName = come?.Find("BotName")?.GetComponent<TextLabel>(),
                BotCoin = come?.Find("BotCoin")?.GetComponent<TextLabel>(),
                ProfileImage = come?.Find("ProfileImage")?.GetComponent<Image>(),
            });
        }
    }

    public void displayprofiles()
    {
        foreach (var seat in m_Bots)
        {
            seat.UserCome?.SetActive(true);
            seat.NoUser?.SetActive(false);
        }
    }

    public void updatedata() => RefreshWallet();

    // ---- the round's steps, the car's way ------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        Reconn_Canvas?.SetActive(false);
    }

    /// <summary>No "leave-table" handler here; a join hides the reconnect overlay.</summary>
    protected override void RegisterMoreEvents(ITableSocket socket) =>
        socket.OnConnected(() => { if (Reconn_Canvas is { IsDestroyed: false }) Reconn_Canvas.SetActive(false); });

    /// <summary>Pools at their scale, the wallet asked for, every chip off and none selected until the player picks one.</summary>
    protected override void SetUpChips()
    {
        foreach (var template in coins) ObjectPoolUtil.For(template).SetLocalScale(PoolScale);
        updatedata();
        UpdateChips(false);
    }

    /// <summary>The round's first tick: the place-bet sound and the strip drawn again before the chips go live.</summary>
    protected override void ChipsOn()
    {
        AudioManager._instance?.PlayPlaceBetSound();
        if (RBdata is { } status) displaylastwin(status, force: true);
        base.ChipsOn();
    }

    protected override void ShowTimer(string text)
    {
        timertext?.Object.Parent?.SetActive(true);
        base.ShowTimer(text);
    }

    protected override void ShowPlaceBanner(string text, float delay, float? seconds)
    {
        FirstTime_Ani = true;
        Banner.Show(text, delay, seconds);
    }

    /// <summary>The crowd starts with the round; no banner or sound here.</summary>
    protected override void OpenPhase() => displayprofiles();

    /// <summary>Every status shows the seats taken; the header is refreshed until a status or a chip pick has done so.</summary>
    protected override Task RefreshSeats(CRRootObject status)
    {
        displayprofiles();
        if (!click)
        {
            ShowHeader();
            click = true;
        }
        Round.check = true;
        return base.RefreshSeats(status);
    }

    protected override void ShowStrip(CRRootObject status) => displaylastwin(status, force: false);

    /// <summary>The strip, once per round: cell i shows the picture of past make i; anything else leaves the cell.</summary>
    public void displaylastwin(CRRootObject status, bool force)
    {
        if (showrecord && !force) return;
        showrecord = true;
        for (var i = 0; i < lastwinningdata.Count && i < status.last_winning.Count; i++)
        {
            var make = MakeOf(status.last_winning[i]?.winning);
            if (make < 0 || make > carroulette_Listsprites.Count) continue;
            if (lastwinningdata[i].GetComponent<Image>() is { } cell) cell.Sprite = carroulette_Listsprites[make - 1];
        }
    }

    /// <summary>The player's coin flies at 20 and settles at 19.</summary>
    protected override (Vector3 Flying, Vector3 Settled) OwnCoinScales => (new Vector3(OwnCoinScale), new Vector3(OwnCoinSettled));

    void LightOnly(int lamp)
    {
        for (var i = 0; i < Highlited.Count; i++)
            if (!Highlited[i].IsDestroyed) Highlited[i].SetActive(i == lamp);
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        // Last round's reply never settles this one.
        _roundId = snapshot.Id;
        carrouletteresultdata = null;
        userwincoins = 0;
        FirstTime_Ani = false;
        timertext?.Object.Parent?.SetActive(false);
        StopBet_AniStart();
        LightOnly(-1);
        StartRoutine(HighlightSequence(snapshot));
        yield return win(snapshot);
    }

    /// <summary>Step L: after a second the lamps run three laps and on to the card's lamp; the car sets off with them.</summary>
    public IEnumerator HighlightSequence(RoundSnapshot snapshot)
    {
        if (timertext is not null) timertext.Text = "0";
        AudioManager._instance?.PlayCarRacingSound();
        yield return Wait.Seconds(1f);
        GameBetUtil.SetCrowdAnimation(onlineuser, false);
        var lamps = Highlited.Count;
        var stop = RingLight.StopLamp(snapshot.Cards.Count > 0 ? snapshot.Cards[0] : null, lamps);
        currentIndex = 0;
        var laps = 0;
        stopAtResult = false;
        LampRun.Clear();
        if (car is not null)
        {
            car.Object.SetActive(true);
            car.stopCar = int.TryParse(snapshot.Winning?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : -1;
            car.RestartPath();
        }
        if (stop < 0) Log.Warning($"{Config.StatusEvent}: a closed round without a lamp to stop on");
        while (lamps > 0)
        {
            // A card that names no lamp: three laps, then nothing lit.
            if (stopAtResult && stop < 0)
            {
                LightOnly(-1);
                LampRun.Add(-1);
                yield break;
            }
            LightOnly(currentIndex);
            LampRun.Add(currentIndex);
            if (stopAtResult && currentIndex == stop)
            {
                stopAtResult = false;
                yield break;
            }
            yield return Wait.Seconds(0.05f);
            if (++currentIndex >= lamps)
            {
                currentIndex = 0;
                laps++;
            }
            if (laps == 3) stopAtResult = true;
        }
    }

    /// <summary>Step W: the winning toast, the blink at 5 s, the result and settlement at 7 s, the clean-up at 10.5 s.</summary>
    public IEnumerator win(RoundSnapshot snapshot)
    {
        CommonUtil.ShowToast("winning: " + snapshot.Winning + " , Game Id: " + snapshot.Id);
        yield return Wait.Seconds(5f);
        var make = MakeOf(snapshot.Winning);
        var highlight = make > 0 && make - 1 < highlights.Count ? highlights[make - 1] : null;
        if (highlight is not null) StartRoutine(HighlightWinner(highlight));
        yield return Wait.Seconds(2f);

        // The wallet comes from the result reply, so it is asked for whatever the winner.
        _ = GetResult(snapshot);
        var area = WinningArea(highlight);
        var icon = make > 0 && make - 1 < cariconsforcoins.Count ? cariconsforcoins[make - 1] : null;
        if (area is not null && icon is not null && userprofile is not null)
        {
            AudioManager._instance?.PlayMultipleCoinDrop();
            CoinSweep.Run(m_DummyObjects, area, GameBetUtil.PlayerCoinPoint(userprofile), profiles, () =>
            {
                if (carrouletteresultdata is not { win_amount: > 0 }) return false;
                userwincoins++;
                return true;
            }, new SweepPath(new Vector3(SettleScale), icon));
        }
        else if (make < 0) Log.Warning($"{Config.StatusEvent}: a closed round without a winning make");
        Array.Clear(totals);
        foreach (var label in playerTotals) label.Text = "0";
        foreach (var label in m_colidertext) label.Text = "0";
        yield return Wait.Seconds(3.5f);

        ClearCoins();
        showrecord = false;
        LightOnly(-1);
        car?.Object.SetActive(false);
    }

    /// <summary>The winner's highlight shown and hidden four times; the car leaves the track with the last.</summary>
    public IEnumerator HighlightWinner(SceneObject highlight)
    {
        AudioManager._instance?.PlayHighlightWinSound();
        yield return Blink.Run(new[] { highlight }, 4, 0.5f, () => car?.Object.SetActive(false));
    }

    /// <summary>The area whose parent is the highlight's parent: each make keeps both under one object.</summary>
    BoxCollider? WinningArea(SceneObject? highlight)
    {
        var parent = highlight?.Parent;
        if (parent is null) return null;
        return m_ColliderList.FirstOrDefault(c => c is { IsDestroyed: false } && c.Object.Parent?.Name == parent.Name);
    }

    /// <summary>The result query: 102 won, 103 lost whatever it won; the balance it carries is stored when it reads as an amount.</summary>
    public async Task GetResult(RoundSnapshot snapshot)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        CarRouletteBetResult reply;
        try
        {
            reply = await Send<CarRouletteBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive || _roundId != snapshot.Id) return;
        carrouletteresultdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayStopBetSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
        if (reply.wallet is { } wallet && GameBetUtil.TryReadAmount(wallet, out _))
        {
            Preferences.SetString("wallet", wallet);
            Preferences.Save();
            ShowWallet(wallet);
        }
        else Log.Warning($"{Config.Result.Path}: code {reply.code} without a readable wallet");
    }
}
