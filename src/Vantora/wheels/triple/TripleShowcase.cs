/*
 * Registers demo scenes under names built from the real scene names plus a suffix. Opening one
 * runs Build, which sets up the normal scene and adds an Arranger that holds a callback. On its
 * second Update the Arranger closes the socket, sets mode and balance, and runs the callback on
 * the current TripleGameManager. The callbacks pass Status text through the manager's own response
 * handler and mostly drive its buttons and wheels, so changes there show up here too.
 */
using System.Globalization;
using Vantora.Engine;

namespace Vantora.Wheels.Triple;

/// <summary>
/// The digit game's scenes arranged on sample values for screenshots, without the server: triple fun mid-round with
/// bets, triple fun after a cycle's reveal, fun target mid-round, the receipt preview and the big history chart.
/// </summary>
public static class TripleShowcase
{
    public const string RoundDemo = TripleGameManager.TripleFunScene + "RoundDemo";
    public const string RevealDemo = TripleGameManager.TripleFunScene + "RevealDemo";
    public const string PreviewDemo = TripleGameManager.TripleFunScene + "PreviewDemo";
    public const string FunTargetDemo = TripleGameManager.FunTargetScene + "RoundDemo";
    public const string ChartDemo = TripleGameManager.TripleFunScene + "ChartDemo";

    /// <summary>
    /// Newest first, the order Status expects; the chart rows take only a leading part of it, 18 or
    /// 12 of the 20.
    /// </summary>
    static readonly int[] Digits = [2, 0, 5, 7, 1, 3, 9, 4, 4, 8, 6, 1, 0, 2, 7, 5, 3, 3, 9, 1];

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(RoundDemo, s => Build(s, false, m => Round(m, 8)));
        runtime.Scenes.Register(FunTargetDemo, s => Build(s, true, m => Round(m, 41)));
        runtime.Scenes.Register(PreviewDemo, s => Build(s, false, m =>
        {
            // The bets must be down before the print click, so that the preview has something to
            // list.
            Round(m, 7);
            m.ClickPrintButton();
        }));
        runtime.Scenes.Register(RevealDemo, s => Build(s, false, Reveal));
        runtime.Scenes.Register(ChartDemo, s => Build(s, false, m =>
        {
            Round(m, 7);
            // If the canvas or the chart is not found, the null checks skip this and the scene
            // stays a plain round.
            m.Object.Scene?.RootObjects.FirstOrDefault(o => o.Name == "Canvas")?.Find("BigHistory")?.SetActive(true);
        }));
    }

    static void Build(Scene scene, bool funTarget, Action<TripleGameManager> arrange)
    {
        TripleScene.Build(scene, funTarget);
        var arranger = new SceneObject("Showcase").AddComponent<Arranger>();
        arranger.Arrange = arrange;
        arranger.FunTarget = funTarget;
    }

    /// <summary>A status in the server's form: the round, the last digits newest first and the chart's rows.</summary>
    public static string Status(int id, string status, int winning, IReadOnlyList<int> newestFirst, IReadOnlyList<int> lastBox, IReadOnlyList<int> otherBox)
    {
        // Winnings are bare numbers here but quoted strings in last_winning: 4 becomes
        // {"winning":4} in a box and {"winning":"4"} in the list below.
        static string Boxes(IEnumerable<int> d) => string.Join(",", d.Select(w => "{\"winning\":" + w.ToString(CultureInfo.InvariantCulture) + "}"));
        var last = string.Join(",", newestFirst.Select(w => "{\"winning\":\"" + w.ToString(CultureInfo.InvariantCulture) + "\"}"));
        return "{\"game_data\":[{\"id\":" + id.ToString(CultureInfo.InvariantCulture) + ",\"winning\":" + winning.ToString(CultureInfo.InvariantCulture)
            + ",\"status\":\"" + status + "\"}],\"last_winning\":[" + last + "],\"last_winning_order\":{\"lastBox\":[" + Boxes(lastBox)
            + "],\"otherBox\":[" + Boxes(otherBox) + "]}}";
    }

    static void Round(TripleGameManager m, int id)
    {
        m.StatusResponse(Status(id, "0", 0, Digits, [4, 9, 1, 6], Digits.Take(18).ToList()));
        m.TimerResponse("17");
        // Each pair picks a chip, then clicks a digit's button, so digit 3 is bet twice with chip
        // 1. First throws if no button has that name.
        foreach (var (digit, chip) in new[] { ("3", 1), ("3", 1), ("7", 2), ("0", 0) })
        {
            m.ClickOnCoinBtn(chip);
            m.allBetButtons.First(b => b.Name == digit).ClickOnBetBtn();
        }
        m.ClickOnCoinBtn(1);
    }

    static void Reveal(TripleGameManager m)
    {
        // Read newest first, the list starts 0, 5, 2, so the last three draws in playing order
        // were 2, 5, 0: the 250 shown below.
        m.StatusResponse(Status(9, "0", 0, [0, 5, .. Digits], [5, 0], Digits.Take(12).ToList()));
        var w = m.wheelManager!;
        w.DirectRotate(1, 5, "50", m.hWinning, m.highlitobject);
        w.DirectRotate(2, 0, "50", m.hWinning, m.highlitobject);
        w.DirectRotate(3, 2, "50", m.hWinning, m.highlitobject);
        m.hWinning[2].Text = "2";
        m.highlitobject!.GetChild(2).SetActive(true);
        m.TripleNnumber!.Text = "250";
        m.centerResultText!.Text = "250";
        w.CenterResultObject!.SetActive(true);
        m.Roundstext!.Text = "3";
        m.allBetButtons.First(b => b.Name == "250").Object.GetChild(0).SetActive(true);
        m.allBetButtons.First(b => b.Name == "2").betObj!.SetActive(true);
        m.timerText!.Text = "0";
    }

    sealed class Arranger : Component
    {
        public Action<TripleGameManager>? Arrange;
        public bool FunTarget;
        int _frames;

        // After the controller's start: the sample replaces what the server would send.
        protected override void Update()
        {
            // Runs on the second update only; if no manager exists by then, the count moves past 2
            // and the sample is never applied.
            if (++_frames != 2 || TripleGameManager.instance is not { } m) return;
            m.CloseSocket();
            m.isFunTarget = FunTarget;
            m.localCoins = 1250.50m;
            Arrange?.Invoke(m);
        }
    }
}
