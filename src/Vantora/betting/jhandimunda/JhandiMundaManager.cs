using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Betting.JhandiMunda;

/// <summary>
/// The two dice tables on one controller: jhandi munda (six dice) and 3 dice, chosen by the scene's name. Both run
/// the shared timed round; the round ends with the dice rolled, landed on the symbols the server drew, those
/// symbols blinking, the result asked for and every coin gathered and paid out.
/// </summary>
public sealed class JhandiMundaManager : TimedBettingTable<JMRootObject>
{
    /// <summary>The scene that runs 3 dice; every other name (letter case included) runs jhandi munda.</summary>
    public const string ThreeDiceScene = "3Dice";

    /// <summary>The six symbols by key, in collider order.</summary>
    public static readonly IReadOnlyList<BetArea> Areas = new BetArea[]
    {
        new("1", 0, "HEART", "heart"),
        new("2", 1, "SPADE", "spade"),
        new("3", 2, "DIAMOND", "diamond"),
        new("4", 3, "CLUB", "club"),
        new("5", 4, "FACE", "face"),
        new("6", 5, "FLAG", "flag"),
    };

    static BettingTableConfig Mode(string nameSpace, string roundIdKey, BetEndpoint placeBet, BetEndpoint result) => new()
    {
        Namespace = nameSpace,
        RoundIdKey = roundIdKey,
        Areas = Areas,
        PlaceBet = placeBet,
        Result = result,
        Rules = RoundRules.JhandiMunda,
        // No test of a low wallet: the wallet must exceed the chip on every area.
        Guard = new BetGuard(new[]
        {
            new BetCheck(BetCheckKind.NoChip, "Insufficient balance"),
            new BetCheck(BetCheckKind.RoundNotOpen),
            new BetCheck(BetCheckKind.WalletNotAboveChip, "Insufficient Balance"),
        }),
        StripMarkers = Areas.Select((a, i) => (a.Key, i)).ToDictionary(p => p.Key, p => p.i),
        InitialScale = new Vector3(0.4f),
        TargetScale = new Vector3(0.3f),
    };

    public static readonly BettingTableConfig JhandiMundaTable = Mode("/jhandi_munda", "jmid",
        new BetEndpoint(BetHost.Admin, JhandiMundaConfig.JhundiMunda_Prediction_PutBet),
        new BetEndpoint(BetHost.Admin, JhandiMundaConfig.JhandimundaResult));

    public static readonly BettingTableConfig ThreeDiceTable = Mode("/three_dice", "three_dice_id",
        new BetEndpoint(BetHost.Socket, JhandiMundaConfig.ThreeDicePlaceBet, BetEncoding.Json),
        new BetEndpoint(BetHost.Socket, JhandiMundaConfig.ThreeDiceResult, BetEncoding.Json));

    /// <summary>The table a scene of this name runs.</summary>
    public static BettingTableConfig ConfigFor(string? sceneName) => sceneName == ThreeDiceScene ? ThreeDiceTable : JhandiMundaTable;

    public JhandiMundaManager() : base(JhandiMundaTable)
    {
    }

    // ---- scene references ------------------------------------------------------------------------------------------

    public List<DiceController> m_alldice = new();
    /// <summary>Each symbol's landing slots, first slot first.</summary>
    public List<SceneObject> heartcardslocation = new(), spadescardslocation = new(), diamondcardslocation = new(),
        clubscardslocation = new(), facecardslocation = new(), flagcardslocation = new();
    /// <summary>Where the coins gather before they are paid out.</summary>
    public SceneObject? model;
    /// <summary>The chips checked against the wallet after the set-up and each accepted bet.</summary>
    public List<Button> coinbtns = new();

    // ---- state -----------------------------------------------------------------------------------------------------

    public bool IsThreeDice;
    public JMRootObject? jm_data => RBdata;
    public JMBetResult? jm_resultdata;
    /// <summary>The round whose result is due.</summary>
    public string endedGameId = "";
    /// <summary>The drawn symbol keys of this round, in card order.</summary>
    public List<int> winners = new();

    public int heart_amount_int => Own(0);
    public int spade_Amount_int => Own(1);
    public int diamond_amount_int => Own(2);
    public int club_amount_int => Own(3);
    public int face_amount_int => Own(4);
    public int flag_amount_int => Own(5);
    int Own(int i) => i < totals.Length ? totals[i] : 0;

    public IReadOnlyList<IReadOnlyList<SceneObject>> SlotLists =>
        new[] { heartcardslocation, spadescardslocation, diamondcardslocation, clubscardslocation, facecardslocation, flagcardslocation };

    public void ClickedHeart() => TapArea(0);
    public void ClickedSpade() => TapArea(1);
    public void ClickedDiamond() => TapArea(2);
    public void ClickedClub() => TapArea(3);
    public void ClickedFace() => TapArea(4);
    public void ClickedFlag() => TapArea(5);

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    public void ClearObjectList(List<SceneObject> objects)
    {
        foreach (var o in objects) SceneObject.Destroy(o);
        objects.Clear();
    }

    public IEnumerator changetext()
    {
        ShowTimer("0");
        yield return null;
    }

    // ---- rules -----------------------------------------------------------------------------------------------------

    /// <summary>The drawn symbols as keys 1 to 6, in order; anything else is skipped.</summary>
    public static List<int> Winners(IEnumerable<string?> cards) =>
        cards.Select(SymbolOf).Where(k => k > 0).ToList();

    /// <summary>A symbol key "1" to "6" as its number, or 0.</summary>
    public static int SymbolOf(string? card) =>
        int.TryParse(card?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k is >= 1 and <= 6 ? k : 0;

    /// <summary>
    /// Where each die lands: die b shows symbol <c>winners[b]</c> in the next free slot of that symbol (-1 when its
    /// slots are used up: the die keeps its parent); symbols beyond the dice land no die.
    /// </summary>
    public static List<(int Die, int Symbol, int Slot)> Landing(IReadOnlyList<int> winners, int dice, IReadOnlyList<int> slotCounts)
    {
        var used = new int[7];
        var landing = new List<(int, int, int)>();
        for (var b = 0; b < winners.Count && b < dice; b++)
        {
            var symbol = winners[b];
            var free = symbol - 1 < slotCounts.Count ? slotCounts[symbol - 1] : 0;
            var slot = used[symbol] < free ? used[symbol]++ : -1;
            landing.Add((b, symbol, slot));
        }
        return landing;
    }

    /// <summary>The highlight indices that blink: one per drawn symbol, twice for a symbol two dice show.</summary>
    public static List<int> BlinkList(IEnumerable<string?> cards) => Winners(cards).Select(k => k - 1).ToList();

    /// <summary>From the last chip to the first, each is usable exactly when its value is not above the wallet.</summary>
    public static void FindLastInteractableButton(decimal wallet, IReadOnlyList<Button> chips)
    {
        for (var i = chips.Count - 1; i >= 0; i--)
            chips[i].Interactable = GameBetUtil.TryReadAmount(chips[i].Object.Name, out var value) && value <= wallet;
    }

    void CheckChipsByWallet()
    {
        if (GameBetUtil.TryReadAmount(Configuration.GetWallet(), out var wallet)) FindLastInteractableButton(wallet, coinbtns);
    }

    // ---- the table's differences -----------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        IsThreeDice = Object.Scene?.Name == ThreeDiceScene;
        Config = IsThreeDice ? ThreeDiceTable : JhandiMundaTable;
        betamount = "10";
        base.OnEnable();
    }

    protected override void SetUpChips()
    {
        base.SetUpChips();
        coininstantate(0);
        CheckChipsByWallet();
    }

    /// <summary>The dice take the place of cards: the symbols are read at the round end from its snapshot.</summary>
    protected override void TakeCards()
    {
    }

    protected override void BetAccepted(BetArea area, string amount, JsonResponse reply)
    {
        base.BetAccepted(area, amount, reply);
        CheckChipsByWallet();
    }

    // ---- the reveal --------------------------------------------------------------------------------------------------

    protected override IEnumerator RoundEnd(RoundSnapshot snapshot)
    {
        endedGameId = snapshot.Id;
        foreach (var b in buttons) b.Interactable = false;
        AudioManager._instance?.PlayStopBetSound();
        Banner.Show("STOP BET", 0, 2f);
        yield return Wait.Seconds(2f);

        winners.Clear();
        var rolls = Roll();
        yield return Wait.Seconds(1f);
        foreach (var roll in rolls) roll.Kill();

        // The round's own symbols: a status of the next round may already have come.
        winners.AddRange(Winners(snapshot.Cards));
        Land();
        yield return Wait.Seconds(1f);

        var images = BlinkList(snapshot.Cards).Where(i => i < highlights.Count).Select(i => highlights[i]).ToList();
        RefreshWallet();
        AudioManager._instance?.PlayHighlightWinSound();
        yield return Blink.Run(images, 4, 0.5f, () =>
        {
            _ = GetResult();
            foreach (var label in playerTotals) label.Text = "0";
            foreach (var label in m_colidertext) label.Text = "0";
            Round.check = false;
        });
        yield return Wait.Seconds(2f);
        Array.Clear(totals);
        if (RBdata is not null) ShowStrip(RBdata);
    }

    /// <summary>Every die out at its rest pose, turning twice towards a random orientation.</summary>
    List<Tween> Roll()
    {
        AudioManager._instance?.PlayDiceSound();
        var rolls = new List<Tween>();
        foreach (var die in m_alldice.Where(d => d is { IsDestroyed: false }))
        {
            die.Object.SetActive(true);
            die.SetOriginalPosition();
            var to = new Vector3(Degrees(), Degrees(), Degrees());
            rolls.Add(Tweens.RotateShortest(die.Transform, to, 0.5f).SetLoops(2));
        }
        return rolls;
    }

    static float Degrees() => (float)GameBetUtil.Random.NextDouble() * 360f;

    void Land()
    {
        var slots = SlotLists;
        foreach (var (b, symbol, slot) in Landing(winners, m_alldice.Count, slots.Select(s => s.Count).ToList()))
        {
            var die = m_alldice[b];
            if (die is not { IsDestroyed: false }) continue;
            die.Object.SetActive(true);
            if (slot >= 0 && slots[symbol - 1][slot] is { IsDestroyed: false } place) die.Object.SetParent(place, worldPositionStays: true);
            Tweens.LocalMove(die.Transform, Vector3.Zero, 1f);
            die.SetDiceSide(symbol);
        }
    }

    void PutDiceAway()
    {
        foreach (var die in m_alldice.Where(d => d is { IsDestroyed: false }))
        {
            Tweens.Kill(die.Transform);
            die.SetOriginalPosition();
            die.Object.SetActive(false);
        }
    }

    /// <summary>
    /// The result of the round that ended (or of the current one): a failed request or no reply is no result, the
    /// dice go away, then the toast and the sweep.
    /// </summary>
    async Task GetResult()
    {
        var id = string.IsNullOrEmpty(endedGameId) ? ((IBettingStatus?)RBdata)?.RoundId ?? "" : endedGameId;
        endedGameId = "";
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["game_id"] = id,
        };
        JMBetResult? reply = null;
        try
        {
            reply = await Send<JMBetResult>(Config.Result, form);
        }
        catch (Exception ex)
        {
            // The form carries the session's token: the path and the kind of failure only.
            Log.Warning($"{Config.Result.Path}: failed ({ex.GetType().Name})");
        }
        if (!Alive) return;
        reply ??= new JMBetResult { message = "No result", code = 0 };
        jm_resultdata = reply;
        PutDiceAway();
        var (won, toast) = ReadResult(Config.ResultRule, reply.code, reply.win_amount, reply.diff_amount);
        if (won == true) AudioManager._instance?.PlayWinSound();
        else if (won == false) AudioManager._instance?.PlayLoseSound();
        if (toast is not null) CommonUtil.ShowToast(toast);
        CoinAnim(won == true);
    }

    /// <summary>Every coin on the table gathers at <see cref="model"/>, then up to ten go to a winning player, the rest to bots.</summary>
    public void CoinAnim(bool won)
    {
        if (model is null || userprofile is null)
        {
            ClearCoins();
            return;
        }
        var gather = model;
        CoinSweep.Run(m_DummyObjects, gather, () => gather.Transform.LocalPosition, GameBetUtil.PlayerCoinPoint(userprofile), profiles, won);
    }
}
