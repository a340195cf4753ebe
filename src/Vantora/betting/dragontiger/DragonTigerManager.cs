using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Betting.DragonTiger;

/// <summary>
/// The dragon tiger table: the shared timed round with three areas, revealed on the first "1" of each round: the
/// two cards turn in place, the winner's badge shows and its line blinks, the result is asked URL-encoded with the
/// <c>Token</c> header and the coins are settled with the shared sweep.
/// </summary>
public sealed class DragonTigerManager : TimedBettingTable<DTSocketResponse>
{
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("0", 0, "DRAGON", "dragon"),
        new("1", 1, "TIGER", "tiger"),
        new("2", 2, "TIE", "tie"),
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/dragon_tiger",
        RoundIdKey = "dntid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, DragonTigerConfig.DragonTigerPutBet),
        Result = new BetEndpoint(BetHost.Admin, DragonTigerConfig.DragonTigerResult, BetEncoding.UrlEncodedWithToken),
        Rules = RoundRules.DragonTiger,
        Guard = BetGuard.CardTable,
        // Every 103 reads as lost, whatever its win amount.
        ResultRule = ResultRule.Lost103,
        StripMarkers = new Dictionary<string, int> { ["0"] = 0, ["1"] = 1, ["2"] = 2 },
        StripFromFirstStatusOnly = true,
    };

    /// <summary>The history panel: dragon, tiger, tie; the tiger's share is what the other two leave.</summary>
    public static readonly RatioPanelConfig PanelConfig = new()
    {
        Sides = new[] { new RatioSide("0", 0), new RatioSide("1", 1), new RatioSide("2", 2) },
        Shares = new ShareRule(RestSide: 1),
        Grid = new RatioGrid(25, 36, 4, 268),
        Placements = new[] { new RatioPlacement("Ratio", 180, 0.85f), new RatioPlacement("Tie Ratio", 180, 0.85f) },
        Labels = new[] { ("Ratio/Last 20 Rounds", "Last 100 Rounds") },
        Sliders = new[] { new[] { 0 }, new[] { 0, 2 } },
    };

    public DragonTigerManager() : base(TableConfig)
    {
    }

    // ---- scene references ------------------------------------------------------------------------------------------

    public SceneObject? Reconn_Canvas;
    public SceneObject? Dragoncard, TigerCard;
    public Sprite? backcard;
    public SceneObject? dragonwin, tigerwin, tieWin;
    public SceneObject? DraginHighlitLine, TigerHighlitLine, TieHighlitLine;
    public RatioPanel? historyprediction;

    // ---- state -----------------------------------------------------------------------------------------------------

    public DTSocketResponse? DragonTigerData => RBdata;
    public bool IsConnection;
    /// <summary>Card faces by lower-case code; only the deck's known codes are in it.</summary>
    public readonly Dictionary<string, Sprite> cardDictionary = new(StringComparer.Ordinal);
    public readonly List<Sprite?> finalCards = new();
    /// <summary>Set at the end of the reveal, cleared by the timer request.</summary>
    public bool GameEnded;
    public bool IsImWinOrNOt;
    public DragonVsTigerResult? result;

    // Area operations bound to the scene's areas.
    public void ClickedDragon() => TapArea(0);
    public void ClickedTiger() => TapArea(1);
    public void ClickedTie() => TapArea(2);

    protected override void RegisterMoreEvents(ITableSocket socket)
    {
        // No "leave-table" here; a join hides the overlay and learns the faces, a loss stops the effects.
        socket.OnConnected(() =>
        {
            if (Socket != socket || !Alive) return;
            Reconn_Canvas?.SetActive(false);
            IsConnection = true;
            if (cardDictionary.Count == 0)
                foreach (var code in Rummy.CardArt.DeckCodes) cardDictionary[code.ToLowerInvariant()] = CardFaces.Face(code);
        });
        socket.OnDisconnected(_ =>
        {
            IsConnection = false;
            AudioManager._instance?.StopEffect();
        });
    }

    protected override void ApplyStep(RoundStep step)
    {
        if (step.Kind == RoundStepKind.Emit) GameEnded = false;
        base.ApplyStep(step);
    }

    /// <summary>The round's first tick draws the strip before the chips go live.</summary>
    protected override void ChipsOn()
    {
        if (RBdata is not null) DrawStrip(RBdata);
        base.ChipsOn();
    }

    /// <summary>A status draws the strip only the first time after the scene opens; the ticks and reveals redraw it.</summary>
    void DrawStrip(DTSocketResponse status) => ShowStrip(status);

    /// <summary>The face of a code, from the known deck only; an unknown code is logged and gives none.</summary>
    Sprite? FaceOf(string? code)
    {
        var key = (code ?? "").Trim().ToLowerInvariant();
        if (cardDictionary.TryGetValue(key, out var face)) return face;
        if (CardFaces.IsKnown(key)) return cardDictionary[key] = CardFaces.Face(key);
        Log.Warning($"{Config.StatusEvent}: no face for a card code");
        return null;
    }

    /// <summary>The winning side's badge and line: "0" dragon, "1" tiger, anything else the tie.</summary>
    public (SceneObject? Badge, SceneObject? Line) WinnerOf(string? winning) => winning switch
    {
        "0" => (dragonwin, DraginHighlitLine),
        "1" => (tigerwin, TigerHighlitLine),
        _ => (tieWin, TieHighlitLine),
    };

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        if (snapshot.Status != "1") yield break;
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET");
        foreach (var b in buttons) b.Interactable = false;
        foreach (var p in particleSystems) p.Stop();
        yield return Wait.Seconds(2.1f);
        Banner.Hide();

        finalCards.Clear();
        foreach (var code in snapshot.Cards) finalCards.Add(FaceOf(code));
        Turn(Dragoncard, finalCards.ElementAtOrDefault(0), 180f, -1f);
        Turn(TigerCard, finalCards.ElementAtOrDefault(1), 180f, -1f);
        if (timertext is not null) timertext.Text = "0";
        yield return Wait.Seconds(1f);

        GameBetUtil.SetCrowdAnimation(onlineuser, false);
        switch (snapshot.Winning)
        {
            case "0": AudioManager._instance?.PlayDragonHightligtWin(); break;
            case "1": AudioManager._instance?.PlayTigerHighlightWin(); break;
            default: AudioManager._instance?.PlayHighlightWinSound(); break;
        }
        var (badge, line) = WinnerOf(snapshot.Winning);
        badge?.SetActive(true);
        StartRoutine(BlinkLine(line));
        yield return Wait.Seconds(2.5f);

        GameEnded = true;
        if (RBdata is not null) DrawStrip(RBdata);
        foreach (var b in new[] { dragonwin, tigerwin, tieWin }) b?.SetActive(false);
        var stakes = (Dragon: totals[0], Tiger: totals[1], Tie: totals[2]);
        _ = QueryResult(snapshot, stakes.Dragon + stakes.Tie, stakes.Tiger + stakes.Tie);
        foreach (var label in playerTotals) label.Text = "0";
        Turn(Dragoncard, backcard, 0f, 1f);
        Turn(TigerCard, backcard, 0f, 1f);
        yield return Wait.Seconds(1f);
        Array.Clear(totals);
    }

    /// <summary>A card turns about its upright axis; its face is the picture of its first child.</summary>
    void Turn(SceneObject? card, Sprite? face, float rotation, float scale)
    {
        if (card is not { IsDestroyed: false }) return;
        var picture = card.ChildCount > 0 ? card.GetChild(0).GetComponent<Image>() : card.GetComponent<Image>();
        // A card without a known face turns and keeps what it shows.
        StartRoutine(CardUtil.AnimateFlipCard(card.Transform, picture, face ?? picture?.Sprite, 0.8f, scale, rotation));
    }

    /// <summary>Six times hidden for 0.4 s and shown for 0.4 s.</summary>
    static IEnumerator BlinkLine(SceneObject? line)
    {
        if (line is null) yield break;
        for (var i = 0; i < 6; i++)
        {
            if (!line.IsDestroyed) line.SetActive(false);
            yield return Wait.Seconds(0.4f);
            if (!line.IsDestroyed) line.SetActive(true);
            yield return Wait.Seconds(0.4f);
        }
        if (!line.IsDestroyed) line.SetActive(false);
    }

    /// <summary>
    /// The result, then the sweep. A failed request settles as a loss, so the round's coins never stay into the
    /// next round and the wallet is still asked for.
    /// </summary>
    async Task QueryResult(RoundSnapshot snapshot, int dragonStake, int tigerStake)
    {
        IsImWinOrNOt = false;
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        DragonVsTigerResult? reply = null;
        try
        {
            reply = await Send<DragonVsTigerResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
        }
        if (!Alive) return;
        result = reply;
        if (reply is not null)
        {
            var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
            if (won == true)
            {
                AudioManager._instance?.PlayWinSound();
                IsImWinOrNOt = true;
            }
            else if (won == false) AudioManager._instance?.PlayLoseSound();
            if (toast is not null)
            {
                if (LoaderUtil.instance is { } loader) loader.ShowToast(toast);
                else CommonUtil.ShowToast(toast);
            }
            if (reply.code == 101)
            {
                Invoke(() => Settle(snapshot, dragonStake, tigerStake), 0f);
                return;
            }
        }
        Settle(snapshot, dragonStake, tigerStake);
    }

    /// <summary>The shared sweep from the timer label; the dragon and tiger stakes each carry the tie's.</summary>
    void Settle(RoundSnapshot snapshot, int dragonStake, int tigerStake)
    {
        if (!Alive || userprofile is null) return;
        // A winner the table has no area for: the coins go and the wallet is asked for, as after any sweep.
        if (timertext is null || Areas.All(a => a.Key != snapshot.Winning))
        {
            ClearCoins();
            RefreshWallet();
            return;
        }
        var before = m_DummyObjects.Count;
        GameBetUtil.MoveAllCoinsIntoTop(m_DummyObjects, timertext.Object.Transform, m_ColliderList, snapshot.Winning, dragonStake, tigerStake,
            userprofile, profiles, RefreshWallet, IsImWinOrNOt);
        // With no coin to sweep, or none the sweep can place, the wallet is asked for all the same.
        if (before == 0) RefreshWallet();
    }

    /// <summary><c>ShowHistoryPrediction</c>: the panel from the last status's past results.</summary>
    public void ShowHistoryPrediction()
    {
        if (historyprediction is null) return;
        historyprediction.Show(RBdata is IBettingStatus s ? s.PastWinnings : Array.Empty<string>());
    }
}
