/*
 * Puts canned hands on the teen patti table so that it can be pictured without a server. Each
 * registered scene swaps in a socket that does nothing, builds the ordinary table and adds a
 * driver to the object of the table's manager. The driver puts the earlier socket factory back in
 * Start, then feeds the manager made-up status replies as JSON text, spaced by waits, so the
 * ordinary status handling draws seats, coins and cards. Two flags choose where the run ends: at
 * the player's turn, with the clock stopped, or with the hand over.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Foundation.Net.Socket;
using Vantora.Tables.Common;

namespace Vantora.Tables.TeenPatti;

/// <summary>
/// The table without a server, for screenshots: "TeenPattiDemo.Hand" (the player's turn mid-hand with the own cards
/// seen), "TeenPattiDemo.Chaal" (the player's chaal coin caught halfway to the pot) and "TeenPattiDemo.Show" (a show
/// won by the player).
/// </summary>
public static class TeenPattiSceneDemo
{
    public const string Hand = "TeenPattiDemo.Hand";
    public const string Show = "TeenPattiDemo.Show";
    public const string Chaal = "TeenPattiDemo.Chaal";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Hand, scene => Build(scene, show: false));
        runtime.Scenes.Register(Show, scene => Build(scene, show: true));
        runtime.Scenes.Register(Chaal, scene => Build(scene, show: false, chaal: true));
    }

    static void Build(Scene scene, bool show, bool chaal = false)
    {
        var previous = TableLink.SocketFactory;
        // Swapped before the table is built, so a request for a socket between here and the
        // driver's Start gets the quiet one.
        TableLink.SocketFactory = (_, _) => new QuietSocket();
        TeenPattiScene.Build(scene);
        // The driver must land on the object that holds TeenPattiSocketManager, since Play looks
        // it up on its own object; a changed scene tree breaks the demo here.
        var manager = SceneObject.Find("Manager (1)", includeInactive: true)!.Children[0];
        var driver = manager.AddComponent<TeenPattiDemoDriver>();
        driver.show = show;
        driver.chaal = chaal;
        driver.restore = previous;
    }

    internal static JsonObject Seat(string id, string name, string wallet, string type = "0") => new()
    {
        ["id"] = "s" + id, ["table_id"] = "412890", ["user_id"] = id, ["seat_position"] = "1", ["user_type"] = type, ["name"] = name,
        ["mobile"] = "", ["profile_pic"] = "", ["wallet"] = wallet,
    };

    /// <summary>
    /// A packed of "1" darkens the seat, and a seen other than "0" counts as seen. Cards left out
    /// become empty strings.
    /// </summary>
    internal static JsonObject Player(string id, string name, string packed, string seen, params string[] cards) => new()
    {
        ["id"] = "g" + id, ["game_id"] = "5521", ["user_id"] = id, ["card1"] = cards.ElementAtOrDefault(0) ?? "",
        ["card2"] = cards.ElementAtOrDefault(1) ?? "", ["card3"] = cards.ElementAtOrDefault(2) ?? "", ["packed"] = packed, ["seen"] = seen,
        ["name"] = name, ["mobile"] = "", ["profile_pic"] = "", ["wallet"] = "0",
    };

    /// <summary>
    /// Status 1 is a running hand, 2 its end; chaal is the id of the player to move, actor the one
    /// who moved last. With ownCards the manager turns up the player's cards.
    /// </summary>
    internal static string State(int status, string chaal, JsonObject[] players, string actor, string plus, string seen, string pot,
        string winner = "", bool ownCards = false)
    {
        // User id "0" leaves a seat empty. One id must be the manager's own player, or it goes
        // home instead of drawing. The players are cloned because a JSON node can have only one
        // parent and Play passes the same array to several states.
        var state = new JsonObject
        {
            ["table_users"] = new JsonArray(Seat("1001", "Asha", "1190.50"), Seat("7001", "Kiran", "842.00", "1"), Seat("7002", "Meera", "1510.00", "1"),
                Seat("0", "", ""), Seat("7003", "Dev", "655.00", "1")),
            ["table_detail"] = new JsonObject { ["id"] = "412890", ["boot_value"] = "10", ["maximum_blind"] = "320", ["pot_limit"] = "2560" },
            ["active_game_id"] = "5521",
            ["game_status"] = status,
            ["table_amount"] = "20",
            ["game_log"] = new JsonArray(new JsonObject { ["id"] = "9", ["user_id"] = actor, ["action"] = "chaal", ["plus"] = plus, ["seen"] = seen, ["amount"] = "20" }),
            ["all_users"] = new JsonArray(),
            ["game_users"] = new JsonArray(players.Select(p => p.DeepClone()).ToArray()),
            ["chaal"] = chaal,
            ["game_amount"] = pot,
            ["cards"] = ownCards ? new JsonArray(new JsonObject { ["card1"] = "RPA", ["card2"] = "RPK", ["card3"] = "RPQ" }) : new JsonArray(),
            ["slide_show"] = new JsonArray(),
            ["message"] = "ok",
            ["winner_user_id"] = winner,
            ["code"] = 200,
        };
        return state.ToJsonString();
    }
}

sealed class TeenPattiDemoDriver : Component
{
    internal bool show, chaal;
    internal Func<string, string, ITableSocket>? restore;

    bool _stopped;

    protected override void OnDestroy()
    {
        // The time scale outlives the scene: left at 0 it would hold up the next one.
        if (_stopped) Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        if (restore is not null) TableLink.SocketFactory = restore;
        StartRoutine(Play());
    }

    IEnumerator Play()
    {
        var tp = GetComponent<TeenPattiSocketManager>()!;
        tp.tableId = "412890";
        if (tp.tableIdText is not null) tp.tableIdText.Text = "Table ID: 412890";
        tp.waitingText?.Object.SetActive(false);
        JsonObject[] players =
        [
            TeenPattiSceneDemo.Player("1001", "Asha", "0", "1"), TeenPattiSceneDemo.Player("7001", "Kiran", "0", "0"),
            TeenPattiSceneDemo.Player("7002", "Meera", "1", "1"), TeenPattiSceneDemo.Player("7003", "Dev", "0", "1"),
        ];
        // This state starts the deal but flies no coin, because actions are animated only once the
        // hand's start was seen.
        tp.Apply(TeenPattiSceneDemo.State(1, "7001", players, "7001", "0", "0", "40"));
        yield return new WaitForSeconds(1.2f);
        // 7001 was already the last mover in the first state, so its coin flies without a label;
        // 7003 is a new mover and gets both.
        foreach (var (actor, plus, seen) in new[] { ("7001", "1", "0"), ("7003", "0", "1") })
        {
            tp.Apply(TeenPattiSceneDemo.State(1, "1001", players, actor, plus, seen, "100", ownCards: true));
            yield return new WaitForSeconds(0.3f);
        }
        tp.chaaltimer = 18;
        if (chaal)
        {
            // A turn starts one second after its state, if it has not moved on by then; 0.3 + 0.8
            // = 1.1 seconds lets the player's turn begin before the chaal ends it.
            yield return new WaitForSeconds(0.8f);
            tp.Apply(TeenPattiSceneDemo.State(1, "7003", players, "1001", "1", "1", "140", ownCards: true));
            // The picture wants the coin halfway: the clock stops there until the scene goes.
            yield return new WaitForSeconds(0.25f);
            // A coin flies for 0.5 seconds at even speed, so 0.25 is half the way.
            Time.TimeScale = 0f;
            _stopped = true;
        }
        if (!show) yield break;
        yield return new WaitForSeconds(0.5f);
        JsonObject[] over =
        [
            TeenPattiSceneDemo.Player("1001", "Asha", "0", "1", "RPA", "RPK", "RPQ"), TeenPattiSceneDemo.Player("7001", "Kiran", "1", "0", "BL2", "RS7", "BP9"),
            TeenPattiSceneDemo.Player("7002", "Meera", "1", "1", "RS4", "RS5", "BLJ"), TeenPattiSceneDemo.Player("7003", "Dev", "0", "1", "BPK", "BLK", "RS3"),
        ];
        // The show panel needs a winner and at least two unpacked players: here 1001 and 7003, as
        // 7001 is now packed.
        tp.Apply(TeenPattiSceneDemo.State(2, "", over, "1001", "0", "1", "140", winner: "1001"));
    }
}

/// <summary>A socket that never connects: the still pictures need none.</summary>
sealed class QuietSocket : ITableSocket
{
    public bool IsConnected => false;
    public bool IsClosed { get; private set; }
    public void OnConnected(Action handler) { }
    public void OnDisconnected(Action<string> handler) { }
    public void OnConnectError(Action<string> handler) { }
    public void On(string eventName, Action<string?> handler) { }
    public void Connect() { }
    /// <summary>
    /// Completes at once and never calls failed, so a sender sees success though nothing is sent.
    /// </summary>
    public Task Emit(string eventName, object record, Action<Exception>? failed = null) => Task.CompletedTask;
    public void Close() => IsClosed = true;
}
