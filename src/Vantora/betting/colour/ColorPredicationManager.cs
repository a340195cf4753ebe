using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Betting.Colour;

/// <summary>
/// The colour prediction table: the shared timed round on a number wheel. The bets go to the socket host as JSON and
/// the coin flies only once the house took the bet; the round end turns the wheel onto the drawn number, lights it,
/// refreshes the wallet, asks for the result and clears the coins. No bots, crowd or area totals, no settlement.
/// </summary>
public sealed class ColorPredicationManager : TimedBettingTable<CPRoot>
{
    public const string PlaceBetPath = "/api/ColorPrediction/place_bet";
    public const string ResultPath = "/api/ColorPrediction/get_result";

    /// <summary>Thirteen areas whose keys name their collider: the numbers, then green, violet and red.</summary>
    public static readonly IReadOnlyList<BetArea> Areas = Enumerable.Range(0, 13)
        .Select(i => new BetArea(i.ToString(System.Globalization.CultureInfo.InvariantCulture), i, i switch
        {
            10 => "GREEN",
            11 => "VIOLET",
            12 => "RED",
            _ => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }))
        .ToArray();

    public static readonly RoundRules Rules = new()
    {
        TimerEmit = TimerEmit.EveryStatus,
        ChipUnlock = ChipUnlock.FirstTick,
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstTick, 0, 2f),
        Crowd = Crowd.None,
        // A closing status the house repeats would show the round end again: each round ends once.
        RoundEndTrigger = RoundEndTrigger.ClosedOncePerRound,
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/color_prediction",
        RoundIdKey = "cpid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Socket, PlaceBetPath, BetEncoding.Json),
        Result = new BetEndpoint(BetHost.Socket, ResultPath, BetEncoding.UrlEncodedWithToken),
        Rules = Rules,
        Guard = new BetGuard(new[]
        {
            new BetCheck(BetCheckKind.NoChip, "Insufficient Balance"),
            new BetCheck(BetCheckKind.NotStarted, "Please wait for the round to start"),
        }),
        CoinThrow = CoinThrow.After200,
        ResultRule = ResultRule.Lost103,
        RefusalTexts = new Dictionary<int, string> { [226] = "Already added bet on the same number." },
    };

    public ColorPredicationManager() : base(TableConfig)
    {
    }

    // ---- scene references ------------------------------------------------------------------------------------------

    public NumberWheel? wheelanim;
    /// <summary>The highlight of each number, 0 to 9.</summary>
    public List<SceneObject?> winHighlight = new();
    /// <summary>The strip cells' number texts.</summary>
    public new List<TextLabel> lastwinning = new();
    /// <summary>One image per number.</summary>
    public List<Sprite> lastwinningimages = new();

    // ---- state -----------------------------------------------------------------------------------------------------

    public CPRoot? game_data => RBdata;
    public bool IsConnection => Socket is { IsConnected: true };
    public bool GameEnded => Round.GameEnded;
    public List<string> lastwinningdata = new();
    public ColorPredictionBetResult? cpresultdata;
    public bool show_history;

    /// <summary>Every round end this table has shown, by round id (a test reads how often the wheel turned).</summary>
    public int RoundEnds { get; private set; }

    /// <summary>A bet area's control: the key as text, naming its collider.</summary>
    public void placebet(string key)
    {
        var index = -1;
        for (var i = 0; i < Config.Areas.Count; i++)
            if (Config.Areas[i].Key == key) index = i;
        if (index < 0)
        {
            Log.Warning($"{CustomNamespace}: no area for a bet key");
            return;
        }
        TapArea(index);
    }

    /// <summary>The history panel opens only once a round has been seen.</summary>
    public void showhistory(SceneObject panel)
    {
        if (lastwinningdata.Count == 0)
        {
            CommonUtil.ShowToast("Please play atleast 1 round to view winning history");
            return;
        }
        show_history = true;
        panel.SetActive(true);
    }

    public void hidehistory(SceneObject panel)
    {
        show_history = false;
        panel.SetActive(false);
    }

    // No "leave-table" here.
    protected override void RegisterMoreEvents(Foundation.Net.Socket.ITableSocket socket) =>
        socket.OnDisconnected(_ => AudioManager._instance?.StopEffect());

    protected override void OpenPhase()
    {
    }

    /// <summary>The strip: each cell shows its number as text and as the number's image.</summary>
    protected override void ShowStrip(CPRoot status)
    {
        lastwinningdata.Clear();
        lastwinningdata.AddRange(((IBettingStatus)status).PastWinnings);
        for (var i = 0; i < lastwinningimagestoshow.Count; i++)
        {
            var text = i < lastwinningdata.Count ? lastwinningdata[i] : "";
            if (i < lastwinning.Count) lastwinning[i].Text = NumberColours.Number(text) is { } shown ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            if (lastwinningimagestoshow[i].GetComponent<Image>() is not { } cell) continue;
            cell.Sprite = NumberColours.Number(text) is { } n && n < lastwinningimages.Count ? lastwinningimages[n] : null;
            lastwinningimagestoshow[i].SetActive(cell.Sprite is not null);
        }
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        RoundEnds++;
        ShowTimer("0");
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET", 0, 2f);
        // A number outside 0 to 9 turns no wheel and lights nothing; the wallet, result and coins still follow.
        var number = NumberColours.Number(snapshot.Winning);
        yield return Wait.Seconds(2f);
        if (number is { } spun)
        {
            AudioManager._instance?.PlayWheelSound();
            wheelanim?.SetInteger("winning", spun);
        }
        yield return Wait.Seconds(2f);
        if (number is not null && wheelanim is not null) wheelanim.speed = 0;

        if (number is { } lit && lit < winHighlight.Count)
        {
            AudioManager._instance?.PlayHighlightWinSound();
            StartRoutine(Blink.Run(new[] { winHighlight[lit] }, 4, 0.5f));
        }
        StartRoutine(SettleRoutine(snapshot));
        if (RBdata is not null) ShowStrip(RBdata);
        yield return Wait.Seconds(4f);
        if (wheelanim is not null)
        {
            wheelanim.SetInteger("winning", -1);
            wheelanim.speed = 1;
        }
    }

    /// <summary>3 s on, the wallet and then the result; a second later the coins go.</summary>
    IEnumerator SettleRoutine(RoundSnapshot snapshot)
    {
        yield return Wait.Seconds(3f);
        _ = WalletThenResult(snapshot);
        yield return Wait.Seconds(1f);
        ClearCoins();
    }

    async Task WalletThenResult(RoundSnapshot snapshot)
    {
        await WalletRefresh.Run(() => Alive, ShowWallet);
        if (!Alive) return;
        await QueryResult(snapshot);
    }

    async Task QueryResult(RoundSnapshot snapshot)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        ColorPredictionBetResult reply;
        try
        {
            reply = await Send<ColorPredictionBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            // The form carries the session's token: only the path and the kind of failure are logged.
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        cpresultdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
    }
}
