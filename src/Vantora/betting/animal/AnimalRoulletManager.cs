using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Betting.Animal;

/// <summary>
/// The animal roulette table: the shared timed round under the animal's rules, eight animal areas (collider entries
/// 1 to 8), a ring of lit cells the light runs round at the close, the winner blinking while the coins gather at the
/// lit cell and go to the winners.
/// </summary>
public sealed class AnimalRoulletManager : TimedBettingTable<ARRootObject>
{
    public static readonly string[] AnimalNames = ["TIGER", "SNAKE", "SHARK", "WOLF", "CHEETAH", "BEAR", "WHALE", "LION"];

    /// <summary>Animal k bets with key "k" on collider entry k; entry 0 belongs to no bet.</summary>
    public static readonly IReadOnlyList<BetArea> Areas =
        AnimalNames.Select((name, i) => new BetArea((i + 1).ToString(CultureInfo.InvariantCulture), i + 1, name, name.ToLowerInvariant())).ToArray();

    public static readonly BetGuard Guard = new(new[]
    {
        new BetCheck(BetCheckKind.NoChip, "Insufficient balance"),
        new BetCheck(BetCheckKind.NotStarted, "Please wait for the round to start"),
        new BetCheck(BetCheckKind.RoundNotOpen, "Game is not active"),
    });

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/animal_roulette",
        RoundIdKey = "Animalrouletteid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, AnimalRoulletConfig.AnimalRoulletePutBet),
        Result = new BetEndpoint(BetHost.Admin, AnimalRoulletConfig.AnimalRouletteResult),
        Rules = RoundRules.AnimalRoulette,
        Guard = Guard,
        CoinThrow = CoinThrow.After200,
        ResultRule = ResultRule.Lost103,
        StripMarkers = Enumerable.Range(1, 8).ToDictionary(k => k.ToString(CultureInfo.InvariantCulture), k => k - 1),
        BetFailedText = "Bet not placed, please try again",
    };

    public AnimalRoulletManager() : base(TableConfig)
    {
    }

    // ---- scene ---------------------------------------------------------------------------------------------------

    /// <summary>The ring's lit cells, in ring order; their count is the ring length.</summary>
    public List<SceneObject> gameObjects = new();
    /// <summary>The strip's cells (served by the strip hook).</summary>
    public List<SceneObject> lastwinningdata = new();
    /// <summary>One picture per animal, in animal order.</summary>
    public List<Sprite> gameroulette_Listsprites = new();
    public SceneObject? m_UserCoinPos;
    public TextLabel? UserWinText;
    public SceneObject? Reconn_Canvas;

    // ---- state ---------------------------------------------------------------------------------------------------

    public int currentIndex;
    public string roundGameId = "", roundWinning = "";
    public string? roundCard;
    public string? resultString;
    /// <summary>1 when the last result was a win, 0 otherwise; cleared when a round closes.</summary>
    public int winning;
    public decimal winamount;
    public bool showrecord;
    public bool IsConnection;
    public AnimalRouletteBetResult? animalrouletteresultdata;
    /// <summary>Where the coins gathered in the last settlement.</summary>
    public Transform? LastGatherPoint { get; private set; }

    public ARRootObject? ARData => RBdata;

    public void ClickedTiger() => TapArea(0);
    public void ClickedSnake() => TapArea(1);
    public void ClickedShark() => TapArea(2);
    public void ClickedWolf() => TapArea(3);
    public void ClickedCheeta() => TapArea(4);
    public void ClickedBear() => TapArea(5);
    public void ClickedWhale() => TapArea(6);
    public void ClickedLion() => TapArea(7);

    public void OnButtonClickPartical(int index) => GameBetUtil.OnButtonClickParticle(index, particleSystems, ref currentParticle);

    /// <summary>Rebuilds the bot seats from <see cref="TimedBettingTable{TStatus}.profiles"/>.</summary>
    public void SetProfiles()
    {
        m_Bots.Clear();
        foreach (var seat in profiles)
        {
            SceneObject? Child(params int[] path)
            {
                var at = seat;
                foreach (var i in path)
                {
                    if (at is null || i >= at.Children.Count) return null;
                    at = at.Children[i];
                }
                return at;
            }
            m_Bots.Add(new BotsUser
            {
                UserCome = Child(0),
                NoUser = Child(2),
                BotName = Child(0, 0, 1)?.GetComponent<TextLabel>(),
                BotCoin = Child(0, 0, 0)?.GetComponent<TextLabel>(),
                ProfileImage = Child(0, 1, 0)?.GetComponent<Image>(),
            });
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Reconn_Canvas is not null) Reconn_Canvas.SetActive(false);
    }

    /// <summary>The strip is drawn once per round, from the first status after a settlement.</summary>
    protected override void ShowStrip(ARRootObject status)
    {
        if (showrecord || status.last_winning.Count == 0) return;
        showrecord = true;
        for (var i = 0; i < lastwinningdata.Count && i < status.last_winning.Count; i++)
        {
            if (!int.TryParse(status.last_winning[i]?.winning, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
                || w < 1 || w > gameroulette_Listsprites.Count) continue;
            if (lastwinningdata[i].GetComponent<Image>() is { } cell) cell.Sprite = gameroulette_Listsprites[w - 1];
        }
    }

    /// <summary>The player's coin starts at its own point on this table.</summary>
    protected override SceneObject? OwnCoinStart => m_UserCoinPos;

    void LightOnly(int cell)
    {
        for (var i = 0; i < gameObjects.Count; i++)
            if (!gameObjects[i].IsDestroyed) gameObjects[i].SetActive(i == cell);
        currentIndex = cell;
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        // A5.5: the round as it closed; last round's win never carries over.
        roundGameId = snapshot.Id;
        roundWinning = snapshot.Winning ?? "";
        roundCard = snapshot.Cards.Count > 0 ? snapshot.Cards[0] : null;
        winning = 0;
        winamount = 0;
        GameBetUtil.StopBet();
        foreach (var b in buttons) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET");
        yield return Wait.Seconds(2f);
        Banner.Hide();

        // A8: two fast laps, the slow run-out onto the card's cell, a pause on it.
        ShowTimer("0");
        yield return Wait.Seconds(1f);
        GameBetUtil.SetCrowdAnimation(onlineuser, false);
        var n = gameObjects.Count;
        var target = RingLight.CellOfCard(roundCard, n);
        if (target >= 0)
        {
            currentIndex = 0;
            for (var step = 0; step < 2 * n; step++)
            {
                LightOnly(currentIndex);
                AudioManager._instance?.PlayHighlightWinSound();
                yield return Wait.Seconds(0.08f);
                currentIndex = (currentIndex + 1) % n;
            }
            var s = RingLight.RunOut(target, currentIndex, n);
            for (var i = 0; i < s; i++)
            {
                LightOnly(currentIndex);
                AudioManager._instance?.PlayHighlightWinSound();
                yield return Wait.Seconds(RingLight.RunOutWait(i, s));
                currentIndex = (currentIndex + 1) % n;
            }
            LightOnly(target);
            yield return Wait.Seconds(0.6f);
        }
        else
        {
            Log.Warning($"{Config.StatusEvent}: a closed round without a ring cell to stop on");
        }

        // The winner blinks while the settlement runs.
        var w = int.TryParse(roundWinning, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : -1;
        var lit = new List<SceneObject?>();
        if (w >= 1 && w < highlights.Count) lit.Add(highlights[w]);
        AudioManager._instance?.PlayHighlightWinSound();
        StartRoutine(Blink.Run(lit, 4, 0.5f));
        yield return Settle(snapshot, target, w);
    }

    /// <summary>A11: the coins gather at the lit cell (or the winning area without one) once the result is in or 5 s have passed.</summary>
    IEnumerator Settle(RoundSnapshot snapshot, int cell, int area)
    {
        yield return Wait.Seconds(1.2f);
        Transform? gather = null;
        if (cell >= 0 && cell < gameObjects.Count) gather = gameObjects[cell].Transform;
        else if (area >= 1 && area < m_ColliderList.Count && m_ColliderList[area] is { } box) gather = box.Transform;
        // The query is sent half a second after it starts; the coins wait for it 5 s at most.
        var started = Time.TimeSinceStart;
        yield return Wait.Seconds(0.5f);
        var query = QueryResult(snapshot);
        yield return Wait.Until(() => query.IsCompleted || Time.TimeSinceStart - started >= 5f);
        AudioManager._instance?.PlayMultipleCoinDrop();
        LastGatherPoint = gather;
        if (gather is not null && userprofile is not null)
        {
            var won = (int)Math.Min(winamount, int.MaxValue);
            GameBetUtil.MoveAllCoinsIntoTop(m_DummyObjects, gather, m_ColliderList, roundWinning, won, won, userprofile, profiles, null, winning == 1);
        }
        foreach (var label in playerTotals) if (label is not null) label.Text = "0";
        foreach (var label in m_colidertext) if (label is not null) label.Text = "0";
        foreach (var c in gameObjects) if (!c.IsDestroyed) c.SetActive(false);
        yield return Wait.Seconds(2f);
        ClearCoins();
        RefreshWallet();
        showrecord = false;
    }

    /// <summary>A10: 102 is a win, 103 always a loss, anything else changes nothing.</summary>
    async Task QueryResult(RoundSnapshot snapshot)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        AnimalRouletteBetResult reply;
        try
        {
            reply = await Send<AnimalRouletteBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive || roundGameId != snapshot.Id) return;
        animalrouletteresultdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true)
        {
            winning = 1;
            winamount = reply.win_amount;
            if (UserWinText is not null) UserWinText.Text = Amount(reply.win_amount);
            AudioManager._instance?.PlayWinSound();
        }
        else if (won == false)
        {
            winning = 0;
            winamount = 0;
            if (UserWinText is not null) UserWinText.Text = "0";
            AudioManager._instance?.PlayLoseSound();
        }
        if (toast is not null) CommonUtil.ShowToast(toast);
    }
}
