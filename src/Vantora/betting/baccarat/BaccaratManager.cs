using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Betting.Baccarat;

/// <summary>
/// The baccarat table: the shared timed round with five areas, the banner half a second after the first tick, the
/// cards turned over their fixed places, the winner and each pair blinking on their own, and the coins gathered on
/// the area that holds the winner's highlight.
/// </summary>
public sealed class BaccaratManager : TimedBettingTable<BacRoot>
{
    /// <summary>The areas by bet key; the colliders are in the scene's order: pairs, player, tie, banker.</summary>
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("0", 2, "PLAYER", "player"),
        new("1", 4, "BANKER", "banker"),
        new("2", 3, "TIE", "tie"),
        new("3", 0, "P PAIR", "p_pair"),
        new("4", 1, "B PAIR", "b_pair"),
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/baccarat",
        RoundIdKey = "bacid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, BacarratConfig.BaccaratPutBet),
        Result = new BetEndpoint(BetHost.Admin, BacarratConfig.BaccaratResult),
        Rules = RoundRules.Baccarat,
        Guard = BetGuard.CardTable,
        StripMarkers = new Dictionary<string, int> { ["0"] = 0, ["1"] = 1, ["2"] = 2 },
        StripFromFirstStatusOnly = true,
    };

    /// <summary>
    /// Player against banker over the latest 20 rounds: the scene holds the 20 cells, the player's share is out of
    /// 20 and not rounded, the banker's what is left.
    /// </summary>
    public static readonly RatioPanelConfig PanelConfig = new()
    {
        Sides = new[] { new RatioSide("0", 0), new RatioSide("1", 1) },
        Shares = new ShareRule(RestSide: 1, FixedDivisor: 20, Rounded: false),
        MaxEntries = 20,
        Sliders = new[] { new[] { 0 } },
        HideEmptyCells = false,
    };

    public BaccaratManager() : base(TableConfig)
    {
    }

    /// <summary>The fixed card places, in card order.</summary>
    public List<Image> main_cards = new();
    /// <summary>Player, banker, tie highlights, by <c>winning</c>; each is a child of its area.</summary>
    public List<SceneObject?> winHighlights = new();
    /// <summary>Player pair (0) and banker pair (1) highlights.</summary>
    public List<SceneObject?> highlights2 = new();
    public RatioPanel? historyprediction;
    public BaccaretBetResult? result;

    public BacRoot? baccarat_data => RBdata;

    public void ClickedPlayer() => TapArea(0);
    public void ClickedBanker() => TapArea(1);
    public void ClickedTie() => TapArea(2);
    public void ClickedPPair() => TapArea(3);
    public void ClickedBPair() => TapArea(4);

    /// <summary>The highlights that blink for a round: the winner's, then each pair the round holds.</summary>
    public List<SceneObject?> LitFor(RoundSnapshot snapshot)
    {
        var lit = new List<SceneObject?>();
        if (int.TryParse(snapshot.Winning, out var w) && w >= 0 && w < winHighlights.Count) lit.Add(winHighlights[w]);
        var pairs = snapshot.WinningRule ?? "";
        if (pairs.Length > 0 && pairs[0] == '1' && highlights2.Count > 0) lit.Add(highlights2[0]);
        if (pairs.Length > 1 && pairs[1] == '1' && highlights2.Count > 1) lit.Add(highlights2[1]);
        return lit;
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        foreach (var b in buttons) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET");
        yield return Wait.Seconds(2f);
        Banner.Hide();
        var faces = snapshot.Cards.Select(code => CardFaces.IsKnown(code) ? CardFaces.Face(code) : null).ToList();
        if (faces.Contains(null)) Log.Warning($"{Config.StatusEvent}: no face for a card code");
        for (var i = 0; i < main_cards.Count && i < faces.Count; i++)
        {
            // A place without a known face stays face down.
            if (faces[i] is not { } face) continue;
            StartRoutine(CardUtil.AnimateFlipCard(main_cards[i].Object.Transform, main_cards[i], face, 0.5f, -2f, 180f));
        }

        yield return Wait.Seconds(2.5f);
        RefreshWallet();
        AudioManager._instance?.PlayHighlightWinSound();
        // The cards turn back as the blinking starts; the result and its settlement follow at once.
        foreach (var place in main_cards)
            StartRoutine(CardUtil.AnimateFlipCard(place.Object.Transform, place, back_card, 0.5f, 2f, 0f));
        _ = QueryResult(snapshot);
        foreach (var label in playerTotals) label.Text = "0";
        foreach (var label in m_colidertext) label.Text = "0";
        Round.check = false;
        yield return Blink.Run(LitFor(snapshot), 4, 0.5f);
        yield return Wait.Seconds(2f);
        Array.Clear(totals);
        if (RBdata is not null) ShowStrip(RBdata);
    }

    async Task QueryResult(RoundSnapshot snapshot)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        BaccaretBetResult reply;
        try
        {
            reply = await Send<BaccaretBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        result = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
        Settle(snapshot, won == true);
    }

    /// <summary>The coins gather on the collider named like the parent of the winner's highlight.</summary>
    void Settle(RoundSnapshot snapshot, bool won)
    {
        var highlight = int.TryParse(snapshot.Winning, out var w) && w >= 0 && w < winHighlights.Count ? winHighlights[w] : null;
        var area = highlight?.Parent is { } parent ? m_ColliderList.FirstOrDefault(c => c.Object.Name == parent.Name) : null;
        if (area is null || userprofile is null)
        {
            Log.Warning($"{Config.Result.Path}: no area to settle on");
            ClearCoins();
            return;
        }
        CoinSweep.Run(m_DummyObjects, area, GameBetUtil.PlayerCoinPoint(userprofile), profiles, won);
    }

    /// <summary><c>ShowHistoryPrediction</c>: the panel from the last status's past results.</summary>
    public void ShowHistoryPrediction() =>
        historyprediction?.Show(RBdata is IBettingStatus s ? s.PastWinnings : Array.Empty<string>());
}
