/*
 * Builds a dice table through JhandiMundaScene and then fills it with fixed figures, so that a
 * round can be shown with no server. Arrange switches the manager off and writes straight into the
 * table's lists, which are filled only once the build step has run. The same drawn keys light the
 * highlights at once and reach the dice later, through LandedDice in its Start.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Betting.JhandiMunda;

/// <summary>The dice tables mid-reveal without a server, for screenshots: bets on the areas, the dice landed, the drawn symbols lit.</summary>
public static class JhandiMundaSceneDemo
{
    public const string Name = "JhandiMundaDemo";
    public const string ThreeDiceName = "3DiceDemo";

    /// <summary>
    /// One key per die; the three 2s are as many as a symbol has slots.
    /// </summary>
    public static void Build(Scene scene) => Arrange(scene, JhandiMundaScene.Build, ["2", "5", "2", "1", "6", "2"]);

    public static void BuildThreeDice(Scene scene) => Arrange(scene, JhandiMundaScene.BuildThreeDice, ["2", "2", "5"]);

    static void Arrange(Scene scene, Action<Scene> build, string[] drawn)
    {
        build(scene);
        var manager = scene.RootObjects.First(o => o.Name == "Manager");
        var jm = manager.GetComponent<JhandiMundaManager>()!;
        // A still picture of a round: no server behind it.
        manager.SetActive(false);
        int[] totals = [340, 1120, 90, 560, 810, 230];
        // The fixed seed repeats the same choice of coins; their positions are picked without this
        // generator.
        var rng = new Random(7);
        for (var i = 0; i < 6; i++)
        {
            jm.m_colidertext[i].Text = totals[i].ToString(CultureInfo.InvariantCulture);
            var box = jm.m_ColliderList[i];
            // Integer division gives larger totals more coins: 90 gets 2, 340 gets 3 and 1120 gets
            // 5.
            for (var n = 0; n < 2 + totals[i] / 300; n++)
            {
                var coin = SceneObject.Instantiate(jm.coins[rng.Next(jm.coins.Count)], box.Object);
                coin.SetActive(true);
                coin.Transform.LocalPosition = GameBetUtil.GetRandomPositionInCollider(box);
                coin.Transform.LocalScale = new Vector3(0.3f);
            }
        }
        jm.playerTotals[1].Text = "50";
        jm.playerTotals[4].Text = "10";
        // The dice go back to rest as they wake, so they are placed once the scene has started.
        new SceneObject("DemoDice").AddComponent<LandedDice>().Set(jm, drawn);
        foreach (var i in JhandiMundaManager.BlinkList(drawn)) jm.highlights[i]!.SetActive(true);
        // Past results as keys, one marker each, so the strip must have at least ten. SymbolOf
        // counts from 1, hence the - 1 when indexing the sprites.
        string[] past = ["2", "5", "1", "6", "3", "2", "4", "4", "1", "5"];
        for (var i = 0; i < past.Length; i++)
            jm.lastwinningimagestoshow[i].GetComponent<Image>()!.Sprite = jm.lastwinningsprite[JhandiMundaManager.SymbolOf(past[i]) - 1];
        jm.timertext!.Text = "0";
        jm.UserNameText!.Text = "Asha Verma";
        jm.UserWalletText!.Text = "1065.50";
        string[] names = ["Rohit", "Priya", "Kiran", "Meera", "Arjun", "Dev"];
        // names has six entries, so this loop allows at most six seats.
        for (var i = 0; i < jm.m_Bots.Count; i++)
        {
            jm.m_Bots[i].UserCome?.SetActive(true);
            jm.m_Bots[i].NoUser?.SetActive(false);
            jm.m_Bots[i].BotName!.Text = names[i];
            jm.m_Bots[i].BotCoin!.Text = (1200 + i * 735).ToString("0.00", CultureInfo.InvariantCulture);
        }
        jm.btns[0].Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
    }
}

/// <summary>Lands the demo's dice on their symbols at the scene's first frame.</summary>
sealed class LandedDice : Component
{
    JhandiMundaManager? _table;
    string[] _drawn = [];

    public void Set(JhandiMundaManager table, string[] drawn)
    {
        _table = table;
        _drawn = drawn;
    }

    protected override void Start()
    {
        // Without a call to Set there is no table, and the dice are left as they are.
        if (_table is null) return;
        var slots = _table.SlotLists;
        var winners = JhandiMundaManager.Winners(_drawn);
        foreach (var (b, symbol, slot) in JhandiMundaManager.Landing(winners, _table.m_alldice.Count, slots.Select(s => s.Count).ToList()))
        {
            var die = _table.m_alldice[b];
            die.Object.SetActive(true);
            // A negative slot means no landing place, and the die keeps its parent. symbol is a
            // key counted from 1, so symbol 2 uses slot list 1.
            if (slot >= 0) die.Object.SetParent(slots[symbol - 1][slot], worldPositionStays: false);
            die.Transform.LocalPosition = Vector3.Zero;
            die.SetDiceSide(symbol);
        }
    }
}
