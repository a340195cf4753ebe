using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.AndarBahar;

/// <summary>
/// The andar bahar table: the shared timed round with two areas, the main card shown as the round opens, the dealt
/// cards moved onto their places after the close, an early result that decides where the coins fly, the final one
/// for the toast, and the ratio panel of the last 100 rounds.
/// </summary>
public sealed class AndarBaharManager : TimedBettingTable<RootObject>
{
    public const int poolSize = 50;

    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("0", 0, "ANDAR", "andar"),
        new("1", 1, "BAHAR", "bahar"),
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/ander_bahar",
        RoundIdKey = "abid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Socket, AndarBaharConfig.AndarBaharPutBet, BetEncoding.Json),
        Result = new BetEndpoint(BetHost.Admin, AndarBaharConfig.andarbaharResult),
        Rules = RoundRules.AndarBahar,
        Guard = BetGuard.CardTable,
        StripMarkers = new Dictionary<string, int> { ["0"] = 0, ["1"] = 1 },
        StripFromFirstStatusOnly = true,
    };

    /// <summary>Andar against bahar over the last 100 rounds, the andar share rounded halves to even.</summary>
    public static readonly RatioPanelConfig PanelConfig = new()
    {
        Sides = new[] { new RatioSide("0", 0), new RatioSide("1", 1) },
        Shares = new ShareRule(RestSide: 1),
        Grid = new RatioGrid(20, 50, 8, 312),
        Placements = new[] { new RatioPlacement("Ratio", 218, 1f) },
        Labels = new[] { ("Ratio/Last 20 Rounds", "Last 100 Rounds") },
        Sliders = new[] { new[] { 0 } },
    };

    public AndarBaharManager() : base(TableConfig)
    {
    }

    // ---- scene references ------------------------------------------------------------------------------------------

    public Image? maincard, maincard2;
    /// <summary>The card used for the code "bl2", whatever else the deck holds.</summary>
    public SceneObject? bl2;
    /// <summary>The card every other code is copied from, with its face set.</summary>
    public SceneObject? cardTemplate;
    public Image? andar, bahar;
    public Transform? startPosition;
    public List<Transform> endPositions = new();
    public Transform? m_FirstMovePosition;
    public RatioPanel? historyprediction;

    // ---- state -----------------------------------------------------------------------------------------------------

    public RootObject? ABdata => RBdata;
    public AndarBaharBetResult? abresultdata;
    public bool start;
    public bool CoinMoveToUser;
    /// <summary>The copies of the round's dealt cards on the table.</summary>
    public readonly List<SceneObject> dealt = new();

    public void ClickedAndar() => TapArea(0);
    public void ClickedBahar() => TapArea(1);

    /// <summary>The main card: its face on every status; the first status of a round with one turns it over.</summary>
    protected override void StatusArrived(RootObject status)
    {
        var code = status.MainCard;
        if (string.IsNullOrWhiteSpace(code)) return;
        if (!CardFaces.IsKnown(code))
        {
            Log.Warning($"{Config.StatusEvent}: no face for the main card");
            return;
        }
        var face = CardFaces.Face(code);
        if (!start)
        {
            start = true;
            StartRoutine(TurnMainCard(face));
        }
        else if (maincard is not null && maincard.Object.ActiveSelf) maincard.Sprite = face;
    }

    IEnumerator TurnMainCard(Sprite face)
    {
        Invoke(() => AudioManager._instance?.PlayCardFlipSound(), 0.2f);
        maincard2?.Object.SetActive(true);
        maincard?.Object.SetActive(false);
        if (maincard is not null) maincard.Sprite = face;
        yield return Wait.Seconds(0.3f);
        maincard2?.Object.SetActive(false);
        maincard?.Object.SetActive(true);
    }

    /// <summary>An open status first takes last round's cards off the table.</summary>
    protected override void ResetTotals(bool newRound)
    {
        ClearDealt();
        base.ResetTotals(newRound);
    }

    void ClearDealt()
    {
        foreach (var card in dealt) SceneObject.Destroy(card);
        dealt.Clear();
        cardsRotateList.Clear();
    }

    /// <summary>The card object of a code: "bl2" its own object, any other known code a copy with its face; unknown none.</summary>
    SceneObject? CardFor(string code, Transform place, int order)
    {
        var key = code.Trim().ToLowerInvariant();
        SceneObject? source = key == "bl2" ? bl2 : CardFaces.IsKnown(key) ? cardTemplate : null;
        if (source is null)
        {
            Log.Warning($"{Config.StatusEvent}: no card object for a card code");
            return null;
        }
        var copy = SceneObject.Instantiate(source, place.Object);
        copy.Name = key;
        if (key != "bl2" && copy.GetComponent<Image>() is { } image) image.Sprite = CardFaces.Face(key);
        if (copy.GetComponent<Image>() is { } renderer) renderer.SortingOrder = order;
        copy.SetActive(false);
        return copy;
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        // Each round decides its own coins: a late or missing early reply never carries a win into the next.
        CoinMoveToUser = false;
        start = false;
        ClearDealt();
        var places = 0;
        foreach (var code in snapshot.Cards)
        {
            if (places >= endPositions.Count || places >= poolSize) break;
            var card = CardFor(code, endPositions[places], places);
            if (card is null) continue;
            dealt.Add(card);
            cardsRotateList.Add(card.Transform);
            places++;
        }

        foreach (var b in buttons) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET", 0, 2f);
        yield return Wait.Seconds(2f);

        var done = false;
        IEnumerator Landed()
        {
            done = true;
            yield break;
        }
        if (cardsRotateList.Count > 0 && startPosition is not null)
            StartRoutine(CardUtil.MoveAllCards(cardsRotateList, endPositions, startPosition, this, Landed()));
        else done = true;
        yield return Wait.Until(() => done);

        // The highlight: the early result decides where the coins fly; the wallet is asked for.
        var early = QueryResult(snapshot, final: false);
        RefreshWallet();
        AudioManager._instance?.PlayHighlightWinSound();
        var side = snapshot.Winning == "0" ? andar : bahar;
        for (var i = 0; i < 3; i++)
        {
            if (side is not null) side.Color = Color.White;
            yield return Wait.Seconds(0.5f);
            if (side is not null) side.Color = new Color(0, 1, 0, 1);
            yield return Wait.Seconds(0.5f);
        }
        if (side is not null) side.Color = Color.White;
        yield return Wait.Until(() => early.IsCompleted);

        Settle(snapshot);
        _ = QueryResult(snapshot, final: true);
        foreach (var label in playerTotals) label.Text = "0";
        foreach (var label in m_colidertext) label.Text = "0";
        Round.check = false;
        yield return Wait.Seconds(2f);
        Array.Clear(totals);
        if (RBdata is not null) ShowStrip(RBdata);
    }

    void Settle(RoundSnapshot snapshot)
    {
        if (userprofile is null || m_FirstMovePosition is null || m_DummyObjects.Count == 0 || Areas.All(a => a.Key != snapshot.Winning))
        {
            ClearTable();
            return;
        }
        GameBetUtil.MoveAllCoinsIntoTop(m_DummyObjects, m_FirstMovePosition, m_ColliderList, snapshot.Winning, totals[0], totals[1],
            userprofile, profiles, () => { if (m_DummyObjects.Count == 0) ClearTable(); }, CoinMoveToUser);
        if (m_DummyObjects.Count == 0) ClearTable();
    }

    /// <summary>After the coins: the dealt cards and every coin leave the table.</summary>
    void ClearTable()
    {
        ClearDealt();
        ClearCoins();
    }

    protected override void OnDestroy()
    {
        ClearTable();
        base.OnDestroy();
    }

    /// <summary>The early query sets where the coins fly; the final one shows the result.</summary>
    async Task QueryResult(RoundSnapshot snapshot, bool final)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        AndarBaharBetResult reply;
        try
        {
            reply = await Send<AndarBaharBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        abresultdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (!final)
        {
            if (won is { } w) CoinMoveToUser = w;
            return;
        }
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
    }

    /// <summary><c>ShowHistoryPrediction</c>: the panel from the last status's past results.</summary>
    public void ShowHistoryPrediction() =>
        historyprediction?.Show(RBdata is IBettingStatus s ? s.PastWinnings : Array.Empty<string>());
}
