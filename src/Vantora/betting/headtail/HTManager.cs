using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Records;

namespace Vantora.Betting.HeadTail;

/// <summary>
/// The head and tail table: the shared timed round ending at the first closed status, a coin toss landing on the
/// server's side, the player's totals as the status sends them, and an early result deciding where the coins go.
/// </summary>
public sealed class HTManager : TimedBettingTable<HTRootObject>
{
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("0", 0, "HEAD", "head"),
        new("1", 1, "TAIL", "tail"),
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/head_tail",
        RoundIdKey = "htid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, HeadTailConfig.HeadTailPutBet),
        Result = new BetEndpoint(BetHost.Admin, HeadTailConfig.HeadTailResult),
        Rules = RoundRules.HeadTail,
        Guard = new BetGuard(new[]
        {
            new BetCheck(BetCheckKind.NoChip, "Insufficient balance"),
            new BetCheck(BetCheckKind.NotStarted),
            new BetCheck(BetCheckKind.RoundNotOpen, "status"),
            new BetCheck(BetCheckKind.WalletBelowChip, "Insufficient Balance"),
        }),
        TotalsSource = TotalsSource.Status,
        ResultRule = ResultRule.Lost103,
        StripMarkers = new Dictionary<string, int> { ["0"] = 0, ["1"] = 1 },
    };

    public HTManager() : base(TableConfig)
    {
    }

    // ---- scene references ------------------------------------------------------------------------------------------

    public SceneObject? head, tail;
    /// <summary>The toss; its bool "Head" says which side it lands on.</summary>
    public StateAnimator? anim;
    public SceneObject? dummycoin, dummycointail;
    public TextLabel? headamount, tailamount;
    public Transform? m_coinMoveposition;

    // ---- state -----------------------------------------------------------------------------------------------------

    public HTRootObject? HTData => RBdata;
    public RBPutBetResponse? betresp;
    public bool putbetbool;
    public HeadAndtailBetResult? HeadTailsdata;
    public bool IsImWinOrNOt;
    public bool GameEnded;

    public void ClickedHead() => Tap(0);
    public void ClickedTail() => Tap(1);

    void Tap(int area)
    {
        TapArea(area);
        // Every tap past the first two checks looks at the chips again, whatever it decided.
        if (betamount != "0" && Round.gamestart) UpdateChips(Round.gamestart);
    }

    /// <summary>The area a <c>winning</c> names: "0" head, "1" tail; -1 for anything else.</summary>
    public static int SideOf(string? winning) => winning switch { "0" => 0, "1" => 1, _ => -1 };

    protected override void RegisterMoreEvents(ITableSocket socket)
    {
    }

    /// <summary>No coin pools here; chip 0's highlight is lit and the chips are checked.</summary>
    protected override void SetUpChips()
    {
        if (btns.Count > 0) clickedbutton(btns[0]);
        if (particleSystems.Count > 0) GameBetUtil.OnButtonClickParticle(0, particleSystems, ref currentParticle);
        UpdateChips(Round.gamestart);
    }

    protected override void ShowStatusTotals(HTRootObject status)
    {
        if (((IBettingStatus)status).RoundStatus != "0") return;
        ShowOwnTotals(status);
        UpdateChips(Round.gamestart);
    }

    void ShowOwnTotals(HTRootObject? status)
    {
        if (headamount is not null) headamount.Text = Own(status?.my_head_bet);
        if (tailamount is not null) tailamount.Text = Own(status?.my_tail_bet);
    }

    /// <summary>A total as sent, or "0" for a missing or blank one.</summary>
    static string Own(string? sent) => string.IsNullOrWhiteSpace(sent) ? "0" : sent.Trim();

    /// <summary>The player's totals are the status's, never counted here.</summary>
    protected override void ResetTotals(bool newRound)
    {
        if (newRound) foreach (var label in m_colidertext) label.Text = "0";
    }

    protected override void BetAccepted(BetArea area, string amount, JsonResponse reply)
    {
        betresp = new RBPutBetResponse { message = reply.message, wallet = reply.wallet, code = reply.code };
        putbetbool = true;
        Preferences.SetString("wallet", reply.wallet);
        Preferences.Save();
        ShowWallet(reply.wallet);
        UpdateChips(Round.gamestart);
    }

    protected override void BetRefused(int code)
    {
        putbetbool = false;
        if (code == 406) ShowOwnTotals(RBdata);
        UpdateChips(Round.gamestart);
    }

    static int Whole(string? text) => GameBetUtil.GetIntegerFromString(text);

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        GameEnded = true;
        // The totals the coins are settled by: the last ones the status sent for this round.
        var headTotal = Whole(RBdata?.my_head_bet);
        var tailTotal = Whole(RBdata?.my_tail_bet);
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET", 0, 2.1f);
        StartRoutine(Toss(snapshot));
        StartRoutine(WinningToast(snapshot));

        ShowTimer("0");
        yield return Wait.Seconds(1f);
        GameBetUtil.SetCrowdAnimation(onlineuser, false);
        yield return Wait.Seconds(4f);
        _ = FinalResult(snapshot);
        if (userprofile is not null && m_coinMoveposition is not null)
            GameBetUtil.MoveAllCoinsIntoTop(m_DummyObjects, m_coinMoveposition, m_ColliderList, snapshot.Winning, headTotal, tailTotal,
                userprofile, profiles, null, IsImWinOrNOt);
        if (headamount is not null) headamount.Text = "0";
        if (tailamount is not null) tailamount.Text = "0";
        foreach (var label in m_colidertext) label.Text = "0";
        yield return Wait.Seconds(2f);
        if (RBdata is not null) ShowStrip(RBdata);
        IsImWinOrNOt = false;
        GameEnded = false;
    }

    IEnumerator WinningToast(RoundSnapshot snapshot)
    {
        yield return Wait.Seconds(2.1f);
        CommonUtil.ShowToast("winning: " + snapshot.Winning + " , Game Id: " + snapshot.Id);
    }

    /// <summary>The toss lands on the round's side; the winner blinks while the early result is asked for.</summary>
    IEnumerator Toss(RoundSnapshot snapshot)
    {
        AudioManager._instance?.PlayCoinFlipSound();
        dummycoin?.SetActive(false);
        dummycointail?.SetActive(false);
        var side = SideOf(snapshot.Winning);
        if (anim is not null)
        {
            anim.Object.SetActive(true);
            anim.SetBool("Head", side == 0);
            anim.Play("toss");
        }
        yield return Wait.Seconds(3f);
        anim?.Object.SetActive(false);
        // A side the table lacks shows the resting head and lights nothing.
        (side == 1 ? dummycointail : dummycoin)?.SetActive(true);
        if (side < 0)
        {
            Log.Warning($"{Config.StatusEvent}: a toss on no side");
            yield break;
        }
        AudioManager._instance?.PlayHighlightWinSound();
        _ = EarlyResult(snapshot);
        yield return Blink.Run(new[] { side == 0 ? head : tail }, 4, 0.5f);
    }

    Dictionary<string, string> ResultForm(RoundSnapshot snapshot) => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
        ["game_id"] = snapshot.Id,
    };

    async Task EarlyResult(RoundSnapshot snapshot)
    {
        IsImWinOrNOt = false;
        try
        {
            var reply = await Send<HeadAndtailBetResult>(Config.Result, ResultForm(snapshot));
            if (Alive && reply.code == 102) IsImWinOrNOt = true;
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
        }
    }

    async Task FinalResult(RoundSnapshot snapshot)
    {
        HeadAndtailBetResult reply;
        try
        {
            reply = await Send<HeadAndtailBetResult>(Config.Result, ResultForm(snapshot));
        }
        catch (Exception ex)
        {
            // No toast; the coins are settled all the same.
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        HeadTailsdata = reply;
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
        RefreshWallet();
    }
}
