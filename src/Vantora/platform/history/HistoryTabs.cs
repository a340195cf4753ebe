using System.Collections;
using System.Reflection;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.History;

/// <summary>Which server a tab asks: the admin host takes a form, the socket host one JSON object.</summary>
public enum HistoryHost { Admin, Socket }

/// <summary>How a reply reaches the table (see <see cref="GameHistory"/>).</summary>
public enum HistoryHandling
{
    Standard,
    /// <summary>Roulette: the rows go as soon as the reply arrives, before its code is looked at.</summary>
    Roulette,
    /// <summary>Dragon tiger: an empty list shows the no-data panel; another code changes nothing.</summary>
    DragonTiger,
    /// <summary>The socket host's bet games: missing values read "0", failures are logged and show no data.</summary>
    Node,
}

/// <summary>
/// A reply record and the key of its list, read by name so that one request path serves every tab. The reading
/// itself is the REST service's: each record is mapped by its own field names.
/// </summary>
public sealed class HistoryRecord
{
    readonly Func<APIManager, string, Dictionary<string, string>, bool, Task<object>> _post;
    readonly FieldInfo _code;
    readonly FieldInfo[] _lists;

    public Type Type { get; }

    /// <summary>The list keys in the order they are tried (the socket host's "ThreeDicelog", else "GameLog").</summary>
    public IReadOnlyList<string> ListKeys { get; }

    HistoryRecord(Type type, Func<APIManager, string, Dictionary<string, string>, bool, Task<object>> post, string[] listKeys)
    {
        Type = type;
        _post = post;
        ListKeys = listKeys;
        _code = type.GetField("code") ?? throw new ArgumentException($"{type.Name} has no code");
        _lists = listKeys.Select(k => type.GetField(k) ?? throw new ArgumentException($"{type.Name} has no list {k}")).ToArray();
    }

    public static HistoryRecord Of<T>(params string[] listKeys) where T : class =>
        new(typeof(T), async (api, url, form, json) => json ? await api.PostRaw<T>(url, form) : await api.Post<T>(url, form), listKeys);

    public Task<object> Post(APIManager api, string url, Dictionary<string, string> form, bool json) => _post(api, url, form, json);

    public int CodeOf(object reply) => _code.GetValue(reply) is int code ? code : 0;

    /// <summary>The first list key that holds an array (even an empty one); null when none does.</summary>
    public IList? ListOf(object reply)
    {
        foreach (var list in _lists)
            if (list.GetValue(reply) is IList entries) return entries;
        return null;
    }
}

/// <summary>One tab: its key, what the panel shows for it, where it asks and which fields fill the columns.</summary>
/// <param name="Column2">The entry field of column 2.</param>
/// <param name="Column3">The entry field of column 3 before the parentheses.</param>
/// <param name="Column3Note">The entry field of column 3 inside the parentheses.</param>
/// <param name="Start">The tab's named request operation, started with the endpoint.</param>
public sealed record HistoryTab(
    string Name,
    string Title,
    string Header,
    HistoryHost Host,
    Func<string> Url,
    HistoryRecord Record,
    string Column2,
    string Column3,
    string Column3Note,
    HistoryHandling Handling,
    Func<GameHistory, string, Task> Start)
{
    /// <summary>The value of a text field of an entry by name; null when the entry lacks it.</summary>
    public static string? FieldOf(object entry, string name) =>
        entry.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(entry) as string;
}

/// <summary>The panel's tabs in the table's order; the socket-host ones are the clones the panel adds.</summary>
public static class HistoryTabs
{
    const string Bet = "Bet";

    static readonly HistoryRecord AB = HistoryRecord.Of<ABGameLogData>("GameLog");
    static readonly HistoryRecord Baccarat = HistoryRecord.Of<BaccaratGameLogResponse>("GameLog");
    static readonly HistoryRecord Color = HistoryRecord.Of<ColorPredictionGameLogResponse>("GameLog");
    static readonly HistoryRecord Pool = HistoryRecord.Of<PoolGameLogResponse>("GameLog");
    public static readonly HistoryRecord Node = HistoryRecord.Of<NodeBetLogResponse>("ThreeDicelog", "GameLog");

    static HistoryTab Bets(string name, string title, Func<string> url, HistoryRecord record, Func<GameHistory, string, Task> start,
        HistoryHandling handling = HistoryHandling.Standard, string note = "comission_amount") =>
        new(name, title, Bet, HistoryHost.Admin, url, record, "amount", "user_amount", note, handling, start);

    static HistoryTab Socket(string name, string title, Func<string> url) =>
        new(name, title, Bet, HistoryHost.Socket, url, Node, "amount", "user_amount", "comission_amount", HistoryHandling.Node,
            (h, u) => h.PostGetNodeBetLog(u, title));

    public static readonly HistoryTab[] All =
    [
        Bets("andar_bahar", "Andar Bahar", () => Configuration.AndarBaharHistory, AB, (h, u) => h.PostGetAB(u)),
        Bets("andar_bahar_plus", "Andar Bahar Plus", () => Configuration.AndarBaharPlusHistory, AB, (h, u) => h.PostGetABPlus(u)),
        Bets("dragon_tiger", "Dragon vs Tiger", () => Configuration.DragonTigerHistory, HistoryRecord.Of<DNTRootObject>("GameLog"),
            (h, u) => h.PostGetDNT(u), HistoryHandling.DragonTiger),
        Bets("bacarate", "Baccarat", () => Configuration.BaccaratGameHistory, Baccarat, (h, u) => h.PostGetBacarate(u)),
        Bets("red_vs_black", "Red & Black", () => Configuration.RedAndBlackGameHistory, Baccarat, (h, u) => h.PostGetRB(u)),
        Bets("seven_up_down", "Seven Up Down", () => Configuration.sevenupdownHistory, HistoryRecord.Of<sevenRootObject>("GameLog"),
            (h, u) => h.PostGetSUP(u)),
        Bets("head_tails", "Head & Tail", () => Configuration.HeadAndTileGameHistory, HistoryRecord.Of<HTGameDataHistory>("GameLog"),
            (h, u) => h.PostGetHNT(u)),
        Bets("jhandi_munda", "Jhandi Munda", () => Configuration.JhandiMundaGameHistory, HistoryRecord.Of<JhandiMundaLogResponse>("JhandiMundalog"),
            (h, u) => h.PostGetJhandiMunda(u)),
        Socket("three_dice", "3 Dice", () => Configuration.ThreeDiceHistory),
        Bets("roulette", "Roulette", () => Configuration.RouletteGameHistory, HistoryRecord.Of<RouletteGameHis>("GameLog"),
            (h, u) => h.PostGetRoulette(u), HistoryHandling.Roulette),
        Bets("animal_roulette", "Zoo Roulette", () => Configuration.AnimalRoulletGameHistory,
            HistoryRecord.Of<AnimalRouletteGameLogResponse>("GameLog"), (h, u) => h.PostGetAnimalRoulette(u)),
        Bets("car_roulette", "Car Roulette", () => Configuration.CarRoulletGameHistory, AB, (h, u) => h.PostGetCarRoulette(u)),
        Socket("triple_fun", "Triple Fun", () => Configuration.TrippleFunHistory),
        Socket("fun_target", "Fun Target", () => Configuration.FunTargetHistory),
        Bets("color_prediction", "Color Prediction", () => Configuration.Color_PredicationGameHistory, Color, (h, u) => h.PostGetCP(u)),
        Bets("color_prediction_vertical", "Color Prediction Vertical", () => Configuration.Color_PredicationGameHistory, Color,
            (h, u) => h.PostGetCPV(u)),
        Bets("Aviator", "Aviator", () => Configuration.AviatorMyHistory, HistoryRecord.Of<AvaitorGameHistoryDataList>("game_data"),
            (h, u) => h.PostGetAviator(u)),
        Bets("slot", "Slot Games", () => Configuration.SlotGameHistory, Color, (h, u) => h.PostGetSlot(u), note: "win_amount"),
        new("teen_patti", "Teen Patti", Bet, HistoryHost.Admin, () => Configuration.TeenPattiHistory,
            HistoryRecord.Of<TPRootObject>("TeenPattiGameLog"), "invest", "winning_amount", "admin_commission", HistoryHandling.Standard,
            (h, u) => h.PostGetTP(u)),
        Bets("jackpot_teen_patti", "Jackpot Teen Patti", () => Configuration.JackPotGameHistory, Baccarat, (h, u) => h.PostGetJackPotTP(u)),
        Bets("poker", "Poker", () => Configuration.PockerGameHistory, HistoryRecord.Of<PokerLogResponse>("Pokerlog"), (h, u) => h.PostGetPoker(u)),
        new("point_rummy", "Point Rummy", "Game ID", HistoryHost.Admin, () => Configuration.Rummy_PointGameHistory,
            HistoryRecord.Of<PointRummyGameLogResponse>("RummyGameLog"), "game_id", "user_amount", "comission_amount", HistoryHandling.Standard,
            (h, u) => h.PostGetPointRummy(u)),
        new("pool_rummy", "Pool Rummy", "Table ID", HistoryHost.Admin, () => Configuration.Rummy_poolGameHistory, Pool, "game_id",
            "user_amount", "commission_amount", HistoryHandling.Standard, (h, u) => h.PostGetPoolRummy(u)),
        new("deal_rummy", "Deal Rummy", "Table ID", HistoryHost.Admin, () => Configuration.Rummy_dealGameHistory, Pool, "game_id",
            "user_amount", "commission_amount", HistoryHandling.Standard, (h, u) => h.PostGetDealRummy(u)),
    ];

    static readonly Dictionary<string, HistoryTab> ByName = All.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The tab of that exact name (case counts: "Aviator"), or null.</summary>
    public static HistoryTab? Find(string? name) => name is not null && ByName.TryGetValue(name, out var tab) ? tab : null;

    /// <summary>The tabs the layout holds: all but the socket-host ones, which the panel clones.</summary>
    public static IEnumerable<HistoryTab> LayoutTabs => All.Where(t => t.Host == HistoryHost.Admin);
}
