using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Betting.Jackpot;

/// <summary>
/// The jackpot teen patti table: the shared timed round under the jackpot's rules, six class areas whose totals of
/// all bets the table only pretends to know, the house's three cards turned up, the winning class blinking, then
/// the result and the strip of past classes. No coins fly and none are settled.
/// </summary>
public sealed class JPTSocketManager : TimedBettingTable<jktRoot>
{
    /// <summary>The areas, indexed by bet key - 1; the labels are the strip's.</summary>
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("1", 0, "HIGH", "high"),
        new("2", 1, "PAIR", "pair"),
        new("3", 2, "COLOR", "color"),
        new("4", 3, "SEQ", "seq"),
        new("5", 4, "PURE SEQ", "pure_seq"),
        new("6", 5, "SET", "set"),
    };

    /// <summary>A tap needs a chip, then an open round; the spelling of the first toast is the platform's.</summary>
    public static readonly BetGuard Guard = new(new[]
    {
        new BetCheck(BetCheckKind.NoChip, "Insuffiecient Balance"),
        new BetCheck(BetCheckKind.NotStarted, "Please wait for the round to start"),
        new BetCheck(BetCheckKind.RoundNotOpen, "Please wait for the round to start"),
    });

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = JackpotTeenPattiConfig.CustomNamespace,
        RoundIdKey = "jptid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, JackpotTeenPattiConfig.JackpotTeenPattiPutBet),
        Result = new BetEndpoint(BetHost.Admin, JackpotTeenPattiConfig.JackpotTeenPattiResult),
        Rules = RoundRules.Jackpot,
        Guard = Guard,
        CoinThrow = CoinThrow.None,
        // The area totals are the table's own show of a crowd; a bet writes only the player's total.
        TotalsSource = TotalsSource.Status,
        ResultRule = ResultRule.Shared,
    };

    public JPTSocketManager() : base(TableConfig)
    {
    }

    /// <summary>The player's total per area (the base keeps them in <c>totals</c>).</summary>
    public int[] amount => totals;
    /// <summary>The player's total label per area.</summary>
    public List<TextLabel> textamount => playerTotals;
    /// <summary>The area total label per area.</summary>
    public List<TextLabel> previoustextamount => m_colidertext;
    /// <summary>The three card slots' faces of the round.</summary>
    public List<Sprite?> cardsSpriteList => cards;
    public Sprite? back_Card { get => back_card; set => back_card = value; }
    /// <summary>Each area's tap animation, by area index.</summary>
    public List<TapAnimator?> areaAnimators = new();
    public SceneObject? putbetanim;
    public bool gamestart => Round.gamestart;
    public bool GameEnded => Round.GameEnded;
    public bool reconnected => Round.reconnected;
    public bool invoke => Round.invoke;

    /// <summary>The last result reply.</summary>
    public JTPBetResult? resultdata;

    /// <summary>Makes the crowd's growth of the area totals repeatable in tests.</summary>
    public Random Crowd = new();

    /// <summary>The strip label of a class key; null outside "1" to "6".</summary>
    public static string? ClassLabel(string? key) =>
        key is { Length: 1 } && key[0] is >= '1' and <= '6' ? Areas[key[0] - '1'].Label : null;

    /// <summary>The area index of a <c>winning</c>; -1 for anything else.</summary>
    public static int WinningArea(string? winning) => ClassLabel(winning) is null ? -1 : winning![0] - '1';

    public void PlaceBet(string key)
    {
        var index = WinningArea(key);
        if (index >= 0) TapArea(index);
    }

    public void placebetanim(int index) => PlaceBet(Areas[Math.Clamp(index, 0, Areas.Count - 1)].Key);

    /// <summary>R6: the area's press plays only for a tap that goes.</summary>
    protected override void TapAccepted(BetArea area)
    {
        if (area.ColliderIndex < areaAnimators.Count && areaAnimators[area.ColliderIndex] is { IsDestroyed: false } animator) animator.Play("button");
    }

    public void OnButtonClickPartical(int index) => coininstantate(index);

    /// <summary>R5.2: a new round clears every total; another status of the same round raises each area's by 10 to 140.</summary>
    protected override void ResetTotals(bool newRound)
    {
        if (newRound)
        {
            base.ResetTotals(true);
            return;
        }
        foreach (var label in m_colidertext)
        {
            var current = int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            label.Text = Math.Min((long)current + 10 * Crowd.Next(1, 15), int.MaxValue).ToString(CultureInfo.InvariantCulture);
        }
        ShowPlayerTotals();
    }

    /// <summary>The strip waits for the result query; a status alone never redraws it.</summary>
    protected override void ShowStrip(jktRoot status)
    {
    }

    /// <summary>Each cell below both counts shows its past class; a value outside "1" to "6" leaves the cell as it is.</summary>
    public void DrawStrip()
    {
        var past = RBdata?.last_winning ?? new List<jktLastWinning>();
        lastwinning.Clear();
        lastwinning.AddRange(past.Select(w => w?.winning ?? ""));
        for (var i = 0; i < lastwinningimagestoshow.Count && i < past.Count; i++)
        {
            if (ClassLabel(past[i]?.winning) is not { } label) continue;
            if (lastwinningimagestoshow[i].GetComponentInChildren<TextLabel>() is { } text) text.Text = label;
        }
    }

    protected override void BetAccepted(BetArea area, string amount, JsonResponse reply)
    {
        base.BetAccepted(area, amount, reply);
        AudioManager._instance?.PlayCoinDrop();
        if (putbetanim is { IsDestroyed: false }) putbetanim.SetActive(true);
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        // R8: stop, then the house's three cards turn up.
        if (putbetanim is { IsDestroyed: false }) putbetanim.SetActive(false);
        foreach (var b in buttons) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        ShowTimer("0");
        Banner.Show("STOP BET");
        yield return Wait.Seconds(2f);
        Banner.Hide();
        cards.Clear();
        for (var i = 0; i < cardsRotateList.Count; i++)
        {
            // A slot without a known face stays down; the others keep their own place.
            var code = i < snapshot.Cards.Count ? snapshot.Cards[i] : null;
            var face = CardFaces.IsKnown(code) ? CardFaces.Face(code) : null;
            cards.Add(face);
            if (face is null)
            {
                if (code is not null) Log.Warning($"{Config.StatusEvent}: no face for a card code");
                continue;
            }
            var slot = cardsRotateList[i];
            StartRoutine(CardUtil.AnimateFlipCard(slot, slot.Object.GetComponent<Image>(), face, 0.3f, -2f, 180f));
        }

        // R9: the winning class blinks; the result and the cleared labels come with its last hide.
        var area = WinningArea(snapshot.Winning);
        var lit = new List<SceneObject?>();
        if (area >= 0 && area < highlights.Count) lit.Add(highlights[area]);
        else Log.Warning($"{Config.StatusEvent}: a winning class the table lacks");
        yield return Wait.Seconds(2.5f);
        RefreshWallet();
        AudioManager._instance?.PlayHighlightWinSound();
        yield return Blink.Run(lit, 4, 0.5f, () =>
        {
            _ = QueryResult(snapshot);
            foreach (var label in playerTotals) label.Text = "0";
            foreach (var label in m_colidertext) label.Text = "0";
            DrawStrip();
        });
        yield return Wait.Seconds(2f);
        foreach (var slot in cardsRotateList)
            StartRoutine(CardUtil.AnimateFlipCard(slot, slot.Object.GetComponent<Image>(), back_card, 0.3f, 2f, 0f));
    }

    /// <summary>R10: the result as the server tells it; the strip is drawn again after any reply.</summary>
    async Task QueryResult(RoundSnapshot snapshot)
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = snapshot.Id,
        };
        JTPBetResult reply;
        try
        {
            reply = await Send<JTPBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        resultdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
        DrawStrip();
    }
}
