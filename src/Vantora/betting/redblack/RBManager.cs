using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Betting.RedBlack;

/// <summary>
/// The red-black table: the shared timed round with red-black's areas, its reveal of two three-card hands, the
/// winning colour and pattern blinking, the result and its own settlement on the red or black area.
/// </summary>
public sealed class RBManager : TimedBettingTable<RBRootObject>
{
    /// <summary>
    /// The areas in collider order. Pure sequence comes before sequence here while their keys are the other way
    /// round ("6" before "5"), as the platform numbers them.
    /// </summary>
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("1", 0, "RED", "red"),
        new("2", 1, "BLACK", "black"),
        new("3", 2, "PAIR", "pair"),
        new("4", 3, "COLOUR", "color"),
        new("6", 4, "PURE SEQ", "pure_seq"),
        new("5", 5, "SEQUENCE", "seq"),
        new("7", 6, "SET", "set"),
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/red_black",
        RoundIdKey = "rbid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, RBConfig.RedAndBlackPutBet),
        Result = new BetEndpoint(BetHost.Admin, RBConfig.RedAndBlackResult),
        StripMarkers = new Dictionary<string, int> { ["1"] = 0, ["2"] = 1 },
    };

    public RBManager() : base(TableConfig)
    {
    }

    /// <summary>The last result reply.</summary>
    public RedAndBlackBetResult? rbresultdata;

    // Area operations bound to the scene's areas.
    public void ClickedRed() => TapArea(0);
    public void ClickedBlack() => TapArea(1);
    public void ClickedPair() => TapArea(2);
    public void Clickedcolor() => TapArea(3);
    public void ClickedPureSeq() => TapArea(4);
    public void ClickedSeq() => TapArea(5);
    public void ClickedSet() => TapArea(6);

    /// <summary>The area index a <c>winning</c> names ("1" red, "2" black); -1 for anything else.</summary>
    public static int ColourArea(string? winning) => winning switch { "1" => 0, "2" => 1, _ => -1 };

    /// <summary>The area index a <c>winning_rule</c> names; -1 for no pattern.</summary>
    public static int PatternArea(string? rule) => rule switch { "2" => 2, "3" => 3, "4" => 5, "5" => 4, "6" => 6, _ => -1 };

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        // R8: stop, then turn the cards up together.
        foreach (var b in buttons) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET");
        yield return Wait.Seconds(2f);
        Banner.Hide();
        for (var i = 0; i < cardsRotateList.Count; i++)
        {
            // A slot without a face (an unknown code, or fewer cards than slots) stays face down.
            if (i >= cards.Count || cards[i] is not { } face) continue;
            var slot = cardsRotateList[i];
            StartRoutine(CardUtil.AnimateFlipCard(slot, slot.Object.GetComponent<Image>(), face, 0.4f, -2f, 180f));
        }
        var lit = new List<SceneObject?>();
        var colour = ColourArea(snapshot.Winning);
        var pattern = PatternArea(snapshot.WinningRule);
        if (colour >= 0 && colour < highlights.Count) lit.Add(highlights[colour]);
        if (pattern >= 0 && pattern < highlights.Count) lit.Add(highlights[pattern]);
        var cleanUp = Invoke(ClearCoins, 8f);

        // R9: the winners blink, the wallet is asked for, the result follows with the last blink.
        yield return Wait.Seconds(2.5f);
        RefreshWallet();
        AudioManager._instance?.PlayHighlightWinSound();
        yield return Blink.Run(lit, 4, 0.5f, () =>
        {
            foreach (var slot in cardsRotateList)
                StartRoutine(CardUtil.AnimateFlipCard(slot, slot.Object.GetComponent<Image>(), back_card, 0.5f, 2f, 0f));
            _ = QueryResult(snapshot);
            foreach (var label in playerTotals) label.Text = "0";
            foreach (var label in m_colidertext) label.Text = "0";
        });
        yield return Wait.Seconds(2f);
        Array.Clear(totals);
        if (RBdata is not null) ShowStrip(RBdata);
        _ = cleanUp;
    }

    /// <summary>R10 and R11: the result as the server tells it, then the coins to the winners.</summary>
    async Task QueryResult(RoundSnapshot snapshot)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        RedAndBlackBetResult reply;
        try
        {
            reply = await Send<RedAndBlackBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        rbresultdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
        Settle(snapshot, won == true);
    }

    /// <summary>R11: only the colour decides where the coins gather; an area the table lacks settles nothing.</summary>
    void Settle(RoundSnapshot snapshot, bool won)
    {
        var area = ColourArea(snapshot.Winning);
        if (area < 0 || area >= m_ColliderList.Count || userprofile is null)
        {
            Log.Warning($"{Config.Result.Path}: no area to settle on");
            return;
        }
        CoinSweep.Run(m_DummyObjects, m_ColliderList[area], GameBetUtil.PlayerCoinPoint(userprofile), profiles, won);
    }
}
