using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Betting.SevenUpDown;

/// <summary>
/// The 7 up-down table: the shared timed round with no timer request, the coin thrown once the server took the
/// bet, the two dice shaken in a jar and shown by their total, the winning zone's figure and the coins gathered
/// and paid out.
/// </summary>
// The platform names this controller in lower case.
#pragma warning disable CS8981
public sealed class sevenupdownmanager : TimedBettingTable<sevenupdownRootObject>
{
    /// <summary>The areas in collider order, which is the bet key's: the player's coin lands on collider "key".</summary>
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("0", 0, "7 DOWN", "sevendown"),
        new("1", 1, "7 UP", "sevenup"),
        new("2", 2, "7", "seven"),
    };

    public static readonly BettingTableConfig TableConfig = new()
    {
        Namespace = "/seven_up_down",
        RoundIdKey = "sevenupdownid",
        Areas = Areas,
        PlaceBet = new BetEndpoint(BetHost.Admin, SevenupdownConfig.SevenupDownPlacebet),
        Result = new BetEndpoint(BetHost.Admin, SevenupdownConfig.SevenupDownResult),
        Rules = RoundRules.SevenUpDown,
        // No wallet test: the server says whether the wallet holds the bet.
        Guard = new BetGuard(new[] { new BetCheck(BetCheckKind.NoChip, "Insufficient balance"), new BetCheck(BetCheckKind.RoundNotOpen) }),
        CoinThrow = CoinThrow.After200,
        ResultRule = ResultRule.Lost103,
    };

    public sevenupdownmanager() : base(TableConfig)
    {
    }

    // ---- scene references ------------------------------------------------------------------------------------------

    /// <summary>Strip cells; each cell's first child is its text label.</summary>
    public List<SceneObject> lastwinningdata = new();
    /// <summary>Faces for the totals 2 to 12, in order.</summary>
    public List<Sprite> lastwindiceimage = new();
    public SceneObject? jar;
    /// <summary>The jar's dice image.</summary>
    public Image? jarDice;
    public Transform? targetPoint, targetPoint2;
    public StateAnimator? m_JarAnimatoin;
    public StateAnimator? seven, sevenup, sevendown;
    public TextLabel? sevenupamount, sevendownamount, sevenamount;
    public Transform? m_UserCoinPos;
    public Transform? m_ModelForAnimation;

    // ---- state -----------------------------------------------------------------------------------------------------

    public sevenupdownRootObject? SevenUDData => RBdata;
    public int winner;
    public int sevenupint, sevendownint, sevenint;
    public SevenUPPutBetResponse? betresp;
    public bool putbetbool;
    public SevenUpDownBetResult? sevenupanddownresult;
    public bool CoinMoveToUser;
    public bool GameEnded;
    Vector3 _jarRest;
    bool _jarRestKnown;

    public void ClickedSeveDown() => HandleBetClick("0");
    public void ClickedSevenUp() => HandleBetClick("1");
    public void ClickedTie() => HandleBetClick("2");

    public void HandleBetClick(string key)
    {
        var index = Areas.ToList().FindIndex(a => a.Key == key);
        if (index >= 0) TapArea(index);
    }

    // ---- rules -----------------------------------------------------------------------------------------------------

    /// <summary>The area label an accepted bet grows: labels run up, down, seven while the keys run down, up, seven.</summary>
    public static int AreaLabelOf(string? key) => key switch { "0" => 1, "1" => 0, "2" => 2, _ => -1 };

    /// <summary>The dice total a card carries, or 0 when it is no total from 2 to 12.</summary>
    public static int TotalOf(string? card) =>
        int.TryParse(card?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var total) && total is >= 2 and <= 12 ? total : 0;

    /// <summary>The jar's face for a total: entry total - 2, or -1 for no total.</summary>
    public static int FaceIndexOf(int total) => total is >= 2 and <= 12 ? total - 2 : -1;

    /// <summary>The zone figure a total lights: "sevenup" for 8 or more, "seven" for 7, else "sevendown".</summary>
    public static string ZoneOf(int total) => total >= 8 ? "sevenup" : total == 7 ? "seven" : "sevendown";

    /// <summary>The strip text of a past <c>winning</c>; null leaves the cell as it is.</summary>
    public static string? StripTextOf(string? winning) => winning switch { "0" => "2-6", "1" => "8-12", "2" => "7", _ => null };

    // ---- the table's differences -----------------------------------------------------------------------------------

    /// <summary>No coin pools here: the scene starts with every chip off and chip 0's effect playing.</summary>
    protected override void SetUpChips()
    {
        foreach (var p in particleSystems) p.Stop();
        if (btns.Count > 0) clickedbutton(btns[0]);
        foreach (var b in buttons) b.Interactable = false;
        if (particleSystems.Count > 0) GameBetUtil.OnButtonClickParticle(0, particleSystems, ref currentParticle);
    }

    protected override void RegisterMoreEvents(Foundation.Net.Socket.ITableSocket socket)
    {
    }

    protected override void ShowStrip(sevenupdownRootObject status)
    {
        lastwinning.Clear();
        lastwinning.AddRange(((IBettingStatus)status).PastWinnings);
        for (var i = 0; i < lastwinning.Count && i < lastwinningdata.Count; i++)
        {
            if (StripTextOf(lastwinning[i]) is not { } text || lastwinningdata[i].ChildCount == 0) continue;
            if (lastwinningdata[i].GetChild(0).GetComponent<TextLabel>() is { } label) label.Text = text;
            lastwinningdata[i].SetActive(true);
        }
    }

    /// <summary>The crowd's coins add to the label of the area they land on, so it is handed the labels by collider.</summary>
    protected override void StartCrowd(float delay)
    {
        var byCollider = Areas.Select(a => AreaLabelOf(a.Key)).Select(i => i >= 0 && i < m_colidertext.Count ? m_colidertext[i] : null)
            .OfType<TextLabel>().ToList();
        if (byCollider.Count != Areas.Count)
        {
            base.StartCrowd(delay);
            return;
        }
        var kept = m_colidertext;
        m_colidertext = byCollider;
        try { base.StartCrowd(delay); }
        finally { m_colidertext = kept; }
    }

    protected override void ResetTotals(bool newRound)
    {
        if (!newRound) return;
        ZeroTotals();
    }

    void ZeroTotals()
    {
        sevenupint = sevendownint = sevenint = 0;
        foreach (var label in new[] { sevenupamount, sevendownamount, sevenamount }) if (label is not null) label.Text = "0";
        foreach (var label in m_colidertext) label.Text = "0";
    }

    protected override SceneObject? ThrowCoin(BetArea area)
    {
        var coin = base.ThrowCoin(area);
        if (coin is not null && m_UserCoinPos is not null) coin.Transform.Position = m_UserCoinPos.Position;
        return coin;
    }

    /// <summary>Accepted: the coin flies now, the amount joins its total and label, the wallet is the server's.</summary>
    protected override void BetAccepted(BetArea area, string amount, JsonResponse reply)
    {
        putbetbool = true;
        betresp = new SevenUPPutBetResponse { message = reply.message, wallet = reply.wallet, code = reply.code };
        ThrowCoin(area);
        var value = GameBetUtil.GetIntegerFromString(amount);
        static int Add(int total, int value) => (int)Math.Min((long)total + value, int.MaxValue);
        switch (area.Key)
        {
            case "0": sevendownint = Add(sevendownint, value); break;
            case "1": sevenupint = Add(sevenupint, value); break;
            case "2": sevenint = Add(sevenint, value); break;
        }
        var label = AreaLabelOf(area.Key);
        if (label >= 0 && label < m_colidertext.Count)
        {
            var current = int.TryParse(m_colidertext[label].Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            m_colidertext[label].Text = Add(current, value).ToString(CultureInfo.InvariantCulture);
        }
        if (sevendownamount is not null) sevendownamount.Text = sevendownint.ToString(CultureInfo.InvariantCulture);
        if (sevenupamount is not null) sevenupamount.Text = sevenupint.ToString(CultureInfo.InvariantCulture);
        if (sevenamount is not null) sevenamount.Text = sevenint.ToString(CultureInfo.InvariantCulture);
        Preferences.SetString("wallet", reply.wallet);
        Preferences.Save();
        ShowWallet(reply.wallet);
        UpdateChips(Round.gamestart);
    }

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        foreach (var b in buttons) b.Interactable = false;
        ShowTimer("0");
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET", 0, 1.5f);
        yield return Wait.Seconds(1f);

        Round.gamestart = false;
        GameEnded = true;
        // The round's own total, not a later status's; anything but 2 to 12 shows no face.
        winner = snapshot.Cards.Count > 0 ? TotalOf(snapshot.Cards[0]) : 0;
        AudioManager._instance?.PlayDiceSound();
        if (jar is not null && !_jarRestKnown)
        {
            _jarRest = jar.Transform.Position;
            _jarRestKnown = true;
        }
        if (jarDice is not null) jarDice.Object.SetActive(false);
        if (jar is not null && targetPoint is not null) Tweens.Move(jar.Transform, targetPoint.Position, 0.5f);
        m_JarAnimatoin?.SetBool("start", true);
        yield return Wait.Seconds(0.5f + 1.8f);
        m_JarAnimatoin?.SetBool("start", false);
        var face = FaceIndexOf(winner);
        if (jarDice is not null && face >= 0 && face < lastwindiceimage.Count)
        {
            jarDice.Sprite = lastwindiceimage[face];
            jarDice.Object.SetActive(true);
        }
        else Log.Warning($"{Config.StatusEvent}: no dice face for the round's total");
        yield return Wait.Seconds(1f);
        if (jar is not null && targetPoint2 is not null) Tweens.Move(jar.Transform, targetPoint2.Position, 0.5f);
        yield return Wait.Seconds(0.5f);
        if (m_JarAnimatoin is not null) m_JarAnimatoin.Enabled = true;

        // The early answer decides where the coins go; a slow one is not waited for past a few seconds.
        var early = EarlyResult(snapshot);
        var waited = 0f;
        while (!early.IsCompleted && waited < 3f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        GameBetUtil.SetCrowdAnimation(onlineuser, false);
        _ = FinalResult(snapshot);
        var zone = ZoneOf(winner);
        if (winner > 0) (zone switch { "sevenup" => sevenup, "seven" => seven, _ => sevendown })?.Play("win");
        if (userprofile is not null && m_ModelForAnimation is not null)
            GameBetUtil.MoveAllCoinsIntoTop(m_DummyObjects, m_ModelForAnimation, m_ColliderList, snapshot.Winning, sevendownint + sevenint,
                sevenupint, userprofile, profiles, null, CoinMoveToUser);

        yield return Wait.Seconds(2f);
        RefreshWallet();
        ZeroTotals();
        GameEnded = false;
        // An early answer that came late or never must not send the next round's coins to the player.
        CoinMoveToUser = false;
        if (jar is not null && _jarRestKnown) Tweens.Move(jar.Transform, _jarRest, 0.5f);
    }

    Dictionary<string, string> ResultForm(RoundSnapshot snapshot) => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
        ["game_id"] = snapshot.Id,
    };

    async Task EarlyResult(RoundSnapshot snapshot)
    {
        SevenUpDownBetResult reply;
        try
        {
            reply = await Send<SevenUpDownBetResult>(Config.Result, ResultForm(snapshot));
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        if (reply.code == 102) CoinMoveToUser = true;
        else if (reply.code == 103) CoinMoveToUser = false;
        if (RBdata is not null) ShowStrip(RBdata);
    }

    async Task FinalResult(RoundSnapshot snapshot)
    {
        SevenUpDownBetResult reply;
        try
        {
            reply = await Send<SevenUpDownBetResult>(Config.Result, ResultForm(snapshot));
        }
        catch (Exception ex)
        {
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (!Alive) return;
        sevenupanddownresult = reply;
        if (FinalToast(reply.code, reply.win_amount, reply.diff_amount) is { } toast)
        {
            if (reply.code == 102) AudioManager._instance?.PlayHighlightWinSound();
            else AudioManager._instance?.PlayLoseSound();
            CommonUtil.ShowToast(toast);
        }
        if (RBdata is not null) ShowStrip(RBdata);
    }

    /// <summary>This table's result toast: its own capital C, and every 103 lost whatever it won.</summary>
    public static string? FinalToast(int code, decimal winAmount, decimal diffAmount) => code switch
    {
        102 => "Congratulation!! You Won " + Amount(winAmount),
        103 => "Better Luck Next Time, You Lost " + Amount(diffAmount),
        _ => null,
    };
}
