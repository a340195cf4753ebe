/*
 * Registers demo scenes that build a normal slot scene and then pose it without a server. Register
 * adds one scene per slot config plus the wheel and pay table demos, and Build attaches this
 * component and sets its flags. Start then runs Arrange, which waits a frame and takes one of
 * three paths: pay table, wheel or winning board.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;

namespace Vantora.Wheels.Slots;

/// <summary>
/// Arranges a slot scene for screenshots: a seeded winning board with its lines drawn and the win shown
/// ("Slots3X5Demo" and the like), or the award wheel standing at the stop for five spins ("SlotWheelDemo", "SlotPayTableDemo").
/// </summary>
public sealed class SlotShowcase : Component
{
    public const string WheelDemo = "SlotWheelDemo";
    public const string PayTableDemo = "SlotPayTableDemo";
    public bool wheel, payTable;

    public static void Register(Runtime runtime)
    {
        foreach (var config in SlotSceneConfig.All)
        {
            var c = config;
            runtime.Scenes.Register(c.Name + "Demo", scene => Build(scene, c, wheel: false));
        }
        runtime.Scenes.Register(WheelDemo, scene => Build(scene, SlotSceneConfig.Slots3X5, wheel: true));
        runtime.Scenes.Register(PayTableDemo, scene => Build(scene, SlotSceneConfig.ChineseSlot5x5, wheel: false, payTable: true));
    }

    static void Build(Scene scene, SlotSceneConfig config, bool wheel, bool payTable = false)
    {
        var manager = SlotScene.Build(scene, config);
        var showcase = manager.AddComponent<SlotShowcase>();
        showcase.wheel = wheel;
        showcase.payTable = payTable;
    }

    protected override void Start() => StartRoutine(Arrange());

    IEnumerator Arrange()
    {
        // The flags are read only after this yield, so the values Build sets once the component is
        // attached are in place.
        yield return null;
        var logic = GetComponent<mainLogic>()!;
        var free = GetComponent<FreeSpinManager>()!;
        if (logic.MainBalance == 0) logic.MainBalance = 125.50m;
        logic.SetBalanceText();
        if (payTable)
        {
            logic.uiManager!.ShowPayoutPanel();
            yield break;
        }
        if (wheel)
        {
            free.FreeSpinCount = 5;
            free.freeSpinObj!.SetActive(true);
            free.freeSpinWheelGroup!.Alpha = 1;
            free.mainWheelObj!.Transform.LocalScale = Vector3.One;
            // Stops are stored at entry n - 1, so five spins reads entry 4.
            free.wheelTransform!.Transform.LocalEulerAngles = new Vector3(0, 0, free.RotateStops[4]);
            yield break;
        }
        // The fixed seed also drives the builder below, so each load plans from the same sequence
        // of draws.
        logic.random = new Random(7);
        logic.animateLine = false;
        logic.uiManager!.winPopUp = null;
        // The target win is three times the stake, matching the 3.0 passed to Build: a bet of 10
        // aims for 30.
        var amount = logic.currentBet * 3m;
        var builder = new SlotBoardBuilder(logic.random, logic.row, logic.coloumn, logic.ImageRef.Count, logic.Lines, logic.PayTable, logic.currentBetPerLine);
        builder.Plan(logic.slotCombination.CombinationSymbols((double)amount));
        // A negative result means no board, so the scene stays as built.
        if (builder.Build(3.0, amount, isFreeSpin: false) < 0) yield break;
        logic.board = builder.board;
        logic.applyBoardToUI(builder.board);
        logic.FinalPayout = logic.CheckWinningLines(builder.board);
        if (logic.resultSummaryText is not null) logic.resultSummaryText.Text = logic.summaryDetails;
        logic.fillLines();
    }
}
