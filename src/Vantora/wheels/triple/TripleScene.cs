/*
 * Builds the widgets of both wheel games in code and wires them to one TripleGameManager, with no
 * play logic of its own. Register ties two scene names to Build, and the funTarget flag picks the
 * variant. Build creates the manager on an inactive object, runs the panel helpers, which store
 * labels, boxes, buttons and wheels in the manager's fields and lists, and activates it last.
 * Other classes find many of these objects by list index, child position or name, so the order of
 * creation is part of the contract. Only constants are static, so the builds share no changing
 * state.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Triple;

/// <summary>
/// "TripleFun" and "FunTarget", drawn in code on a 1280 x 720 canvas: the header with the money, phase, panna and
/// countdown; the three concentric digit wheels under one pointer on the left, with the small history chart below;
/// the last-digits strip, the digit boxes and (triple fun) the two panna charts on the right; chips and buttons at
/// the foot; the receipt preview and the big history chart as pop-ups.
/// </summary>
public static class TripleScene
{
    /// <summary>
    /// The index is the chip's identity: Foot passes it to ClickOnCoinBtn and uses it to pick a
    /// face colour. Foot has six colours, so a seventh value here needs a seventh colour there or
    /// the build fails on the array index.
    /// </summary>
    public static readonly int[] ChipValues = [10, 20, 50, 100, 500, 1000];
    /// <summary>
    /// The 0 comes last because TripleRules.BoxForKey maps keys 1 to 9 to places 0 to 8 and key 0
    /// to the final place. Another order would make the keyboard tap the wrong boxes.
    /// </summary>
    public static readonly string[] SingleOrder = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"];
    /// <summary>
    /// Seven cells are six digits and the pair. TripleRules.RowPair adds cells 0 to 2 and 3 to 5
    /// and leaves out the last one, so the count must stay in step with it.
    /// </summary>
    public const int HistoryRows = 4, BigHistoryRows = 8, HistoryCells = 7;

    /// <summary>The design radii of the wheels' rings, outer to inner; the group is drawn at half size.</summary>
    public static readonly float[] RingOuter = [420f, 315f, 210f];
    /// <summary>
    /// Equals the step between neighbouring radii, so the rings meet without a gap: 420 - 105 =
    /// 315, 315 - 105 = 210. The innermost ring ends at 105, which is the radius of the centre
    /// disc.
    /// </summary>
    public const float RingWidth = 105f;
    static readonly Vector2 WheelCentre = new(-405, -12);

    static readonly Color Cream = Color.Hex("#FFF6DD");
    static readonly Color Ink = Color.Hex("#1C1C24");
    /// <summary>
    /// One pair per ring, outer to inner. Sectors alternate by i % 2, and since ten is even the
    /// last sector also differs from the first one it touches.
    /// </summary>
    static readonly Color[][] SectorColours =
    [
        [Color.Hex("#B3202C"), Color.Hex("#1C1C24")],
        [Color.Hex("#1F5FB8"), Color.Hex("#F2B632")],
        [Color.Hex("#138A43"), Color.Hex("#6B2FA3")],
    ];

    public static void Register(Runtime runtime)
    {
        // The names come from the manager's constants. Both scenes share one builder and differ by
        // the flag alone.
        runtime.Scenes.Register(TripleGameManager.TripleFunScene, s => Build(s, funTarget: false));
        runtime.Scenes.Register(TripleGameManager.FunTargetScene, s => Build(s, funTarget: true));
    }

    public static void Build(Scene scene, bool funTarget)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        var c = canvas.GetComponent<Canvas>()!;
        // Sizes and offsets below are in these units. Offsets from the middle therefore run from
        // -640 to 640 across and from -360 to 360 up.
        c.ReferenceWidth = 1280;
        c.ReferenceHeight = 720;

        var controller = new SceneObject("Manager");
        // Kept inactive while the helpers fill its fields and lists, and switched on as the last
        // step of Build, so the manager does not start work with half of its references missing.
        controller.SetActive(false);
        var manager = controller.AddComponent<TripleGameManager>();
        controller.AddComponent<GameSelection>();
        manager.BetColors = [Palette.ChipGreen, Palette.ChipBlue, Palette.ChipRed];
        manager.pinSprites = [Palette.Gold, Color.Hex("#FFE9A8")];

        Background(canvas);
        Header(canvas, manager);
        Strip(canvas, manager);
        // The ten boxes are returned instead of being stored at once, because Build needs them
        // twice: as the single-digit list and as the head of the list of bet boxes.
        var singles = SingleBoxes(canvas, manager, funTarget);
        if (!funTarget)
        {
            // The numbers 1 and 2 are the chart indexes that ChartZoomGate tells apart. Each chart
            // is 385 wide, so the first ends at -160 + 385 = 225, 20 short of the second, which
            // ends at 630, inside the canvas edge at 640.
            Chart(canvas, manager, 1, SinglePannas(), new Vector2(-160, 150), "SINGLE PANNA");
            Chart(canvas, manager, 2, DoublePannas(), new Vector2(245, 150), "DOUBLE PANNA");
        }
        History(canvas, manager);
        Foot(canvas, manager);
        var wheels = Wheels(canvas, manager, funTarget);
        Preview(canvas, manager);
        BigHistory(canvas, manager);
        manager.SingleplaceBetBoxes = singles;
        // Must follow the Chart calls, since they fill threeplaceBetBoxes and ToList takes a
        // snapshot. Fun target builds no charts, so there the list holds the ten digit boxes.
        manager.allBetButtons = singles.Concat(manager.threeplaceBetBoxes).ToList();
        manager.wheelManager = wheels;
        controller.SetActive(true);
    }

    // ---- panels ------------------------------------------------------------------------------------------------------

    static void Background(SceneObject canvas)
    {
        var felt = Ui.Panel(canvas, "Background", new Vector2(1280, 720), Palette.Felt, 0);
        Ui.Rect(felt).Stretch();
        // Pure decoration is taken out of pointer hits so it cannot catch a tap meant for a
        // control. The same setting recurs below on labels and backs that lie on top of buttons.
        felt.GetComponent<Image>()!.RaycastTarget = false;
        var band = Ui.Panel(canvas, "HeaderBand", new Vector2(1280, 70), Palette.Panel, 0);
        Ui.Rect(band).At(new Vector2(0.5f, 1f), new Vector2(1280, 70));
        band.GetComponent<Image>()!.RaycastTarget = false;
    }

    static void Header(SceneObject canvas, TripleGameManager manager)
    {
        var back = Ui.Button(canvas, "Exit", "BACK", new Vector2(100, 44), Palette.PanelEdge, Palette.Text);
        // A 44 high button placed 13 below the top edge sits in the middle of the 70 high band: 13
        // + 44 + 13.
        Ui.Rect(back.Object).At(new Vector2(0, 1), new Vector2(100, 44), new Vector2(16, -13));
        back.OnClick.AddListener(manager.ClickOnExitBtn);
        var home = Ui.Button(canvas, "Home", "HOME", new Vector2(100, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(home.Object).At(new Vector2(0, 1), new Vector2(100, 44), new Vector2(126, -13));
        // HOME has its own component, which loads the home scene directly, while BACK goes through
        // the manager's exit method.
        var exit = home.Object.AddComponent<TripleFunExit>();
        home.OnClick.AddListener(exit.ClickOnExitBtn);

        manager.scoreText = Figure(canvas, "scoreText", "BALANCE", -300, Palette.Gold);
        manager.totalBetText = Figure(canvas, "totalBetText", "TOTAL BET", -140, Palette.Text);
        manager.WinnerText = Figure(canvas, "WinnerText", "WIN", 10, Palette.Text);
        manager.Roundstext = Figure(canvas, "Roundstext", "ROUND", 140, Palette.Text);
        manager.TripleNnumber = Figure(canvas, "TripleNnumber", "PANNA", 260, Palette.Gold);
        manager.totalBetText.Text = "0";
        manager.WinnerText.Text = "0";
        // Starting text until the manager writes another. Fun target's phase is always 1, so it is
        // already right there.
        manager.Roundstext.Text = "1";
        manager.TripleNnumber.Text = "";

        // A corner radius of 30 on a 60 by 60 panel makes it a full circle.
        var clock = Ui.Panel(canvas, "TimerBack", new Vector2(60, 60), Palette.Night, 30f);
        Ui.Rect(clock).At(new Vector2(0.5f), new Vector2(60, 60), new Vector2(385, 325));
        clock.GetComponent<Image>()!.RaycastTarget = false;
        var timer = Ui.Label(clock, "Timer", "", 28f, Palette.Gold, boxSize: new Vector2(60, 60));
        timer.Bold = true;
        timer.RaycastTarget = false;
        manager.timerText = timer;

        // The starting state comes from the stored setting, where exactly "on" means on and any
        // other text means off. The handlers are not attached here; the manager receives the
        // toggles.
        manager.musicToggle = SmallToggle(canvas, "MusicToggle", "MUSIC", new Vector2(540, 338), Configuration.GetMusic() == "on");
        manager.soundToggle = SmallToggle(canvas, "SoundToggle", "SOUND", new Vector2(540, 310), Configuration.GetSound() == "on");
    }

    /// <summary>
    /// Ui.Toggle returns the toggle component, whose object sits inside a row, so the row is
    /// reached through Parent and placed and shrunk as a whole. At scale 0.36 the 520 by 72 row
    /// takes about 187 by 26, which fits the 28 between the two toggles.
    /// </summary>
    static Toggle SmallToggle(SceneObject canvas, string name, string caption, Vector2 at, bool on)
    {
        var toggle = Ui.Toggle(canvas, name, caption, on);
        var o = toggle.Object.Parent!;
        Ui.Rect(o).At(new Vector2(0.5f), new Vector2(520, 72), at);
        o.Transform.LocalScale = new Vector3(0.36f, 0.36f, 1f);
        return toggle;
    }

    /// <summary>
    /// Makes a fixed caption with its value 25 below it and returns only the value label, the one
    /// that changes later. The value takes the plain name and the caption gets the suffix, so the
    /// two can be told apart by name.
    /// </summary>
    static TextLabel Figure(SceneObject canvas, string name, string caption, float x, Color colour)
    {
        var label = Ui.Label(canvas, name + "Caption", caption, 14f, Palette.TextMuted, boxSize: new Vector2(140, 18));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(140, 18), new Vector2(x, 343));
        label.RaycastTarget = false;
        var value = Ui.Label(canvas, name, "", 24f, colour, boxSize: new Vector2(150, 30));
        Ui.Rect(value.Object).At(new Vector2(0.5f), new Vector2(150, 30), new Vector2(x, 318));
        value.Bold = true;
        value.Object.AddComponent<BestFit>();
        value.RaycastTarget = false;
        return value;
    }

    static void Strip(SceneObject canvas, TripleGameManager manager)
    {
        var strip = Ui.Panel(canvas, "LastTeenData", new Vector2(520, 40), Palette.Panel.WithAlpha(0.85f), 12f);
        Ui.Rect(strip).At(new Vector2(0.5f), new Vector2(520, 40), new Vector2(235, 255));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Label(strip, "Caption", "LAST", 14f, Palette.TextMuted, boxSize: new Vector2(60, 30));
        Ui.Rect(caption.Object).At(new Vector2(0, 0.5f), new Vector2(60, 30), new Vector2(6, 0));
        // Cells join LastTeenData from left to right, so list index 0 is the gold, bold one. The
        // last cell ends at 70 + 9 × 44 + 40 = 506, inside the 520 wide strip.
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Label(strip, "Cell" + i, "", 22f, i == 0 ? Palette.Gold : Palette.Text, boxSize: new Vector2(40, 32));
            Ui.Rect(cell.Object).At(new Vector2(0, 0.5f), new Vector2(40, 32), new Vector2(70 + i * 44, 0));
            cell.Bold = i == 0;
            cell.RaycastTarget = false;
            manager.LastTeenData.Add(cell);
        }
    }

    // ---- boxes -------------------------------------------------------------------------------------------------------

    /// <summary>The digit boxes, ordered 1 to 9 then 0: a row on triple fun, two large rows on fun target.</summary>
    static List<TripleBoxController> SingleBoxes(SceneObject canvas, TripleGameManager manager, bool funTarget)
    {
        var panel = new SceneObject("SingleBoxes", canvas);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(790, funTarget ? 260 : 76), new Vector2(235, funTarget ? 40 : 192));
        var boxes = new List<TripleBoxController>();
        for (var i = 0; i < SingleOrder.Length; i++)
        {
            var size = funTarget ? new Vector2(140, 116) : new Vector2(70, 70);
            // Fun target fills two rows of five: i = 7, the digit 8, gives column 2 and row 1, so
            // x = -312 + 2 × 156 = 0 and y = 64 - 130 = -66. Triple fun uses one row from -342 to
            // 342, with 6 between the boxes of 70.
            var at = funTarget
                ? new Vector2(-312 + (i % 5) * 156, 64 - (i / 5) * 130)
                : new Vector2(-342 + i * 76, 0);
            boxes.Add(SingleBox(panel, manager, SingleOrder[i], size, at, funTarget));
        }
        return boxes;
    }

    /// <summary>
    /// TripleBoxController.Awake takes child 2 of a single-digit box as its chip marker, so Number,
    /// BetPanel and Chip must be created in this order. A new child belongs after them.
    /// </summary>
    static TripleBoxController SingleBox(SceneObject parent, TripleGameManager manager, string digit, Vector2 size, Vector2 at, bool funTarget)
    {
        var o = Ui.Panel(parent, digit, size, Cream, 12f);
        Ui.Rect(o).At(new Vector2(0.5f), size, at);
        var number = Ui.Label(o, "Number", digit, size.Y * 0.5f, Ink, boxSize: new Vector2(size.X, size.Y * 0.62f));
        Ui.Rect(number.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X, size.Y * 0.62f));
        number.Bold = true;
        number.RaycastTarget = false;
        // ShowChip and ClearSolo reach this panel as the parent of the amount label, to colour it
        // with the bet colour and back to white. The label must therefore stay its direct child.
        var betPanel = Ui.Panel(o, "BetPanel", new Vector2(size.X - 10, size.Y * 0.3f), Color.White, 8f);
        Ui.Rect(betPanel).At(new Vector2(0.5f, 0f), new Vector2(size.X - 10, size.Y * 0.3f), new Vector2(0, 5));
        betPanel.GetComponent<Image>()!.RaycastTarget = false;
        var amount = Ui.Label(betPanel, "Amount", "0", size.Y * 0.2f, Ink, boxSize: new Vector2(size.X - 10, size.Y * 0.3f));
        Ui.Rect(amount.Object).Stretch();
        amount.RaycastTarget = false;
        // Fun target shows the amount panel from the start. Triple fun hides it until ShowChip
        // switches it on, and ResetBox hides it again.
        betPanel.SetActive(funTarget);
        var chip = new SceneObject("Chip", o);
        // Negative insets push the marker 4 beyond the box on each side, so it shows as a rim
        // around it.
        Ui.Rect(chip).Stretch(-4, -4, -4, -4);
        var ring = chip.AddComponent<Image>();
        ring.Color = Palette.Gold.WithAlpha(0.4f);
        ring.CornerRadius = 14f;
        ring.RaycastTarget = false;
        chip.SetActive(false);
        var box = o.AddComponent<TripleBoxController>();
        box.isSoloBetBtn = true;
        // Awake reads the box's digit value from this label's text, so the label must hold a bare
        // digit.
        box.soloNumberText = number;
        box.soloBetText = amount;
        var button = o.AddComponent<Button>();
        // The tap is wired here because Awake returns early for single-digit boxes, before the
        // place where it wires the chart boxes.
        button.OnClick.AddListener(box.ClickOnBetBtn);
        return box;
    }

    /// <summary>Three different digits, ordered as pannas are (zeros last), by the last digit of their sum.</summary>
    public static List<string> SinglePannas() => Pannas(d => d.Distinct().Count() == 3);

    /// <summary>One digit twice and another once.</summary>
    public static List<string> DoublePannas() => Pannas(d => d.Distinct().Count() == 2);

    /// <summary>
    /// Goes through 000 to 999, keeps the numbers whose digits pass the test and turns each into
    /// its panna form. Orderings of the same digits fall together in the set: 012, 201 and 210
    /// become "120". This leaves 120 pannas with three different digits and 90 with a pair; triples
    /// such as 777 pass neither test.
    /// </summary>
    static List<string> Pannas(Func<string, bool> keep)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        for (var n = 0; n < 1000; n++)
        {
            var digits = n.ToString("000", CultureInfo.InvariantCulture);
            if (keep(digits)) found.Add(TripleRules.OrderPanna(digits));
        }
        // Sorting by sum digit first puts the chart's columns in order 0 to 9. The ordinal order
        // within a sum then becomes the order of rows, because GroupBy keeps the order it meets.
        return found.OrderBy(p => SumDigit(p)).ThenBy(p => p, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Works on the characters' distance from '0', so the text must be digits only. "370" gives 3 +
    /// 7 + 0 = 10, hence column 0.
    /// </summary>
    public static int SumDigit(string panna) => panna.Sum(ch => ch - '0') % 10;

    /// <summary>A panna chart: one column per sum digit, a line button on top of each.</summary>
    static void Chart(SceneObject canvas, TripleGameManager manager, int chartIndex, List<string> pannas, Vector2 topLeft, string title)
    {
        const float column = 38.5f, row = 21f;
        // The tallest column sets the panel's height: 12 rows give 12 × 21 + 50 = 302, and the
        // double chart's 9 rows give 239. Max throws on an empty list, so a chart needs at least
        // one panna.
        var rows = pannas.GroupBy(SumDigit).Max(g => g.Count());
        var size = new Vector2(column * 10, row * rows + 50);
        var panel = Ui.Panel(canvas, chartIndex == 1 ? "SingleChart" : "DoubleChart", size, Palette.Panel.WithAlpha(0.9f), 10f);
        // The caller gives the top left corner but the panel is placed by its centre, so half the
        // size is added across and taken off downwards. For the first chart the centre is (-160 +
        // 192.5, 150 - 151) = (32.5, -1).
        Ui.Rect(panel).At(new Vector2(0.5f), size, topLeft + new Vector2(size.X / 2f, -size.Y / 2f));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Label(panel, "Title", title, 12f, Palette.TextMuted, boxSize: new Vector2(size.X, 14));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X, 14), new Vector2(0, -2));
        caption.RaycastTarget = false;
        foreach (var group in pannas.GroupBy(SumDigit))
        {
            // The column comes from the sum digit itself, not from a counter, so a digit without
            // pannas would leave its column empty instead of shifting the others.
            var x = 2 + group.Key * column;
            var line = Ui.Button(panel, "Line" + group.Key, group.Key.ToString(CultureInfo.InvariantCulture), new Vector2(column - 4, 18),
                Palette.GoldDark, Palette.Night);
            Ui.Rect(line.Object).At(new Vector2(0, 1), new Vector2(column - 4, 18), new Vector2(x, -17));
            // This component hooks itself to the line button in its Awake, so no listener is added
            // here.
            var lineBet = line.Object.AddComponent<TripleLineBetController>();
            var r = 0;
            foreach (var panna in group)
            {
                var box = ChartBox(panel, panna, chartIndex, new Vector2(column - 4, row - 2), new Vector2(x, -38 - r * row));
                // The same box object goes into the line's list and the manager's, so a line tap
                // and a direct tap add to one shared amount.
                lineBet.thisLineBoxControllers.Add(box);
                manager.threeplaceBetBoxes.Add(box);
                r++;
            }
        }
    }

    /// <summary>
    /// Awake of a chart box reads child 1 as the number label and child 2 as the badge, so
    /// Highlight, Label and Badge must keep this order. The box's value is parsed from the label,
    /// which must hold only the panna.
    /// </summary>
    static TripleBoxController ChartBox(SceneObject parent, string panna, int chartIndex, Vector2 size, Vector2 offset)
    {
        var o = Ui.Panel(parent, panna, size, Cream, 4f);
        Ui.Rect(o).At(new Vector2(0, 1), size, offset);
        var glow = Ui.Panel(o, "Highlight", size, Palette.Gold, 4f);
        Ui.Rect(glow).Stretch(-2, -2, -2, -2);
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);
        var label = Ui.Label(o, "Label", panna, 13f, Ink, boxSize: size);
        Ui.Rect(label.Object).Stretch();
        label.RaycastTarget = false;
        var badge = Ui.Panel(o, "Badge", new Vector2(size.X, 8), Palette.ChipRed, 3f);
        Ui.Rect(badge).At(new Vector2(0.5f, 0f), new Vector2(size.X, 8));
        badge.GetComponent<Image>()!.RaycastTarget = false;
        // ShowChip looks for the amount text under the badge's first child, so nothing may be
        // created in the badge before this label.
        var badgeText = Ui.Label(badge, "Amount", "0", 7f, Palette.Text, boxSize: new Vector2(size.X, 8));
        Ui.Rect(badgeText.Object).Stretch();
        badgeText.RaycastTarget = false;
        badge.SetActive(false);
        var box = o.AddComponent<TripleBoxController>();
        box.isSoloBetBtn = false;
        box.boxChartIndex = chartIndex;
        // No listener is added because Awake wires the button of a chart box itself. A second one
        // here would place two bets for one tap.
        o.AddComponent<Button>();
        return box;
    }

    // ---- history -----------------------------------------------------------------------------------------------------

    static void History(SceneObject canvas, TripleGameManager manager)
    {
        var size = new Vector2(300, 20 + HistoryRows * 22);
        var panel = Ui.Panel(canvas, "m_History", size, Palette.Panel.WithAlpha(0.9f), 10f);
        Ui.Rect(panel).At(new Vector2(0.5f), size, new Vector2(-470, -300));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Label(panel, "Title", "HISTORY  (OPEN | CLOSE | PAIR)", 11f, Palette.TextMuted, boxSize: new Vector2(size.X, 14));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X, 14), new Vector2(0, -2));
        caption.RaycastTarget = false;
        for (var r = 0; r < HistoryRows; r++)
            manager.m_History.Add(HistoryRow(panel, "Row" + r, new Vector2(6, -18 - r * 22), 40f, 20f));
        var chart = Ui.Button(canvas, "ChartButton", "CHART", new Vector2(84, 36), Palette.PanelEdge, Palette.Text);
        Ui.Rect(chart.Object).At(new Vector2(0.5f), new Vector2(84, 36), new Vector2(-265, -300));
        // The pop-up is looked up by name at the moment of the tap because BigHistory is built
        // after this panel. If that object were renamed, the button would silently do nothing.
        chart.OnClick.AddListener(() => canvas.Find("BigHistory")?.SetActive(true));
    }

    /// <summary>
    /// Serves both the small and the big chart, which differ in cell size alone. The order of
    /// tMP_Texts is what the pair rules count on: 0 to 2 open, 3 to 5 close, 6 the pair.
    /// </summary>
    static HistoryTrippleFun HistoryRow(SceneObject parent, string name, Vector2 offset, float cellWidth, float height)
    {
        var row = new SceneObject(name, parent);
        Ui.Rect(row).At(new Vector2(0, 1), new Vector2(cellWidth * HistoryCells, height), offset);
        var history = row.AddComponent<HistoryTrippleFun>();
        for (var j = 0; j < HistoryCells; j++)
        {
            var pair = j == HistoryCells - 1;
            var back = Ui.Panel(row, "Back" + j, new Vector2(cellWidth - 2, height - 2), pair ? Color.White : Cream, 3f);
            Ui.Rect(back).At(new Vector2(0, 0.5f), new Vector2(cellWidth - 2, height - 2), new Vector2(j * cellWidth, 0));
            back.GetComponent<Image>()!.RaycastTarget = false;
            var cell = Ui.Label(back, "Cell" + j, "", height * 0.7f, Ink, boxSize: new Vector2(cellWidth - 2, height - 2));
            Ui.Rect(cell.Object).Stretch();
            cell.RaycastTarget = false;
            cell.Bold = pair;
            // Only the pair cells read colour markup; the digits are shown as they come.
            cell.RichText = pair;
            history.tMP_Texts.Add(cell);
        }
        return history;
    }

    static void BigHistory(SceneObject canvas, TripleGameManager manager)
    {
        var popup = Ui.Overlay(canvas, "BigHistory", 0.6f);
        // Eight rows of 30 and 80 for the rest give 320. The rows end 280 below the top, which
        // leaves 40 for the close button. Seven cells of 56 make 392, so the row has 14 free on
        // both sides.
        var size = new Vector2(420, 80 + BigHistoryRows * 30);
        var panel = Ui.Panel(popup, "m_BigHistoryData", size, Palette.Panel, 16f);
        var caption = Ui.Label(panel, "Title", "CHART", 20f, Palette.Gold, boxSize: new Vector2(size.X, 26));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X, 26), new Vector2(0, -8));
        for (var r = 0; r < BigHistoryRows; r++)
            manager.m_BigHistoryData.Add(HistoryRow(panel, "Row" + r, new Vector2(14, -42 - r * 30), 56f, 28f));
        var close = Ui.Button(panel, "Close", "CLOSE", new Vector2(120, 30), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(0.5f, 0f), new Vector2(120, 30), new Vector2(0, 6));
        close.OnClick.AddListener(() => popup.SetActive(false));
        popup.SetActive(false);
    }

    // ---- chips and buttons -------------------------------------------------------------------------------------------

    static void Foot(SceneObject canvas, TripleGameManager manager)
    {
        var chips = new SceneObject("Chips", canvas);
        Ui.Rect(chips).At(new Vector2(0.5f), new Vector2(420, 80), new Vector2(20, -300));
        // Matched to ChipValues by index, so both arrays must keep the same length and order.
        Color[] faces = [Palette.ChipBlue, Palette.ChipGreen, Palette.ChipRed, Color.Hex("#8E44AD"), Palette.GoldDark, Ink];
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var chip = Ui.Panel(chips, value, new Vector2(54, 54), faces[i], 27f);
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(54, 54), new Vector2(-165 + i * 66, 0));
            // The selection mark starts hidden, so no chip looks chosen when the scene opens.
            var ring = Ui.Panel(chip, "Selected", new Vector2(62, 62), Palette.Gold.WithAlpha(0f), 31f);
            Ui.Rect(ring).Stretch(-4, -4, -4, -4);
            var outline = ring.AddComponent<Outline>();
            ring.GetComponent<Image>()!.RaycastTarget = false;
            ring.GetComponent<Image>()!.Color = Palette.Gold.WithAlpha(0.45f);
            ring.SetActive(false);
            _ = outline;
            var text = Ui.Label(chip, "Value", value, value.Length > 3 ? 14f : 18f, Palette.Text, boxSize: new Vector2(54, 54));
            Ui.Rect(text.Object).Stretch();
            text.Bold = true;
            text.RaycastTarget = false;
            var button = chip.AddComponent<Button>();
            // A copy made in each pass. The handler would otherwise capture the loop variable
            // itself, which stands at 6 once the loop has ended, and each chip would report that
            // index.
            var index = i;
            button.OnClick.AddListener(() => manager.ClickOnCoinBtn(index));
            // Added in the order of ChipValues, so a button's place in this list is the index its
            // handler sends.
            manager.coinButtons.Add(button);
        }

        (string Name, string Text, Action Act, Color Colour)[] buttons =
        [
            ("RemoveButton", "REMOVE", manager.ClickOnCancelSpecificBtn, Palette.PanelEdge),
            ("CancelButton", "CANCEL", manager.ClickOnCancleBetBtn, Palette.ChipRed),
            ("PreviewButton", "PREVIEW", manager.ClickPrintButton, Palette.PanelEdge),
            ("OkButton", "OK", manager.ClickOnOkBet, Palette.ChipGreen),
        ];
        // The centres run from 285 to 585 in steps of 100. With buttons 90 wide the last one ends
        // at 630, just inside the canvas.
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, text, act, colour) = buttons[i];
            var b = Ui.Button(canvas, name, text, new Vector2(90, 46), colour, Palette.Text);
            Ui.Rect(b.Object).At(new Vector2(0.5f), new Vector2(90, 46), new Vector2(285 + i * 100, -300));
            b.OnClick.AddListener(act);
        }
    }

    static void Preview(SceneObject canvas, TripleGameManager manager)
    {
        var popup = Ui.Overlay(canvas, "PrintPreview", 0.6f);
        var panel = Ui.Panel(popup, "Receipt", new Vector2(460, 470), Cream, 16f);
        var title = Ui.Label(panel, "Title", "BET RECEIPT", 24f, Ink, boxSize: new Vector2(460, 32));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(460, 32), new Vector2(0, -12));
        title.Bold = true;
        // The headings use the same row builder as the entries, so the columns line up. Their
        // order follows the fields of TripleBetData: game id, number, amount.
        var header = PreviewRow(panel, "Header");
        Ui.Rect(header).At(new Vector2(0.5f, 1f), new Vector2(420, 28), new Vector2(0, -50));
        string[] heads = ["GAME ID", "NUMBER", "AMOUNT"];
        for (var i = 0; i < 3; i++)
        {
            var label = header.GetChild(i).GetComponent<TextLabel>()!;
            label.Text = heads[i];
            label.Bold = true;
        }
        var list = Ui.ScrollList(panel, "List", new Vector2(420, 300), 4f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 1f), new Vector2(420, 300), new Vector2(0, -82));
        list.Object.GetComponent<Image>()!.Color = Color.White;
        // The manager gets the list's content object, the part that scrolls, and not the list's
        // frame.
        manager.PrintTransfrom = list.Content!.Object;
        var template = PreviewRow(panel, "RowTemplate");
        // The template stays inactive and outside the list, so it does not show as an empty entry.
        template.SetActive(false);
        manager.printRowTemplate = template;

        var print = Ui.Button(panel, "PrintButton", "PRINT", new Vector2(150, 46), Palette.ChipGreen, Palette.Text);
        Ui.Rect(print.Object).At(new Vector2(0.5f, 0f), new Vector2(150, 46), new Vector2(-85, 18));
        print.OnClick.AddListener(manager.OnPrintButton);
        var close = Ui.Button(panel, "Close", "CLOSE", new Vector2(150, 46), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(0.5f, 0f), new Vector2(150, 46), new Vector2(85, 18));
        close.OnClick.AddListener(manager.ClosePreview);
        manager.printPreview = popup;
        popup.SetActive(false);
    }

    /// <summary>
    /// Three cells of 132 fill the 396 wide row exactly. The cells must be its first children,
    /// since the header texts are set through GetChild(0) to GetChild(2).
    /// </summary>
    static SceneObject PreviewRow(SceneObject parent, string name)
    {
        var row = new SceneObject(name, parent);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(396, 28));
        for (var i = 0; i < 3; i++)
        {
            var cell = Ui.Label(row, "Text" + i, "", 18f, Ink, boxSize: new Vector2(132, 28));
            Ui.Rect(cell.Object).At(new Vector2(0, 0.5f), new Vector2(132, 28), new Vector2(i * 132, 0));
            cell.RaycastTarget = false;
        }
        return row;
    }

    // ---- wheels ------------------------------------------------------------------------------------------------------

    static NewWheelManager Wheels(SceneObject canvas, TripleGameManager manager, bool funTarget)
    {
        var black = Ui.Panel(canvas, "BlackImage", new Vector2(1280, 720), Color.Black.WithAlpha(0.6f), 0);
        Ui.Rect(black).Stretch();
        black.SetActive(false);

        // Two levels on purpose: the group holds the position and MainWheel inside it takes the
        // scale, which a spin moves from 0.5 to 0.6 and back. The pointer and the revealed digits
        // hang on the group, so they keep their size and place meanwhile.
        var group = new SceneObject("WheelGroup", canvas);
        group.Transform.LocalPosition = new Vector3(WheelCentre, 0);
        var main = new SceneObject("MainWheel", group);
        main.Transform.LocalScale = new Vector3(NewWheelManager.RestScale, NewWheelManager.RestScale, 1f);
        var wheels = main.AddComponent<NewWheelManager>();
        wheels.MainWheel = main.Transform;
        // The whole wheel goes in first and the three rings follow from outer to inner, so ring w
        // is at index w + 1.
        manager.wheelAnimators.Add(main.Transform);
        wheels.BlackImage = black;

        var rim = new SceneObject("Rim", main);
        var rimShape = rim.AddComponent<ShapeRenderer>();
        rimShape.Kind = ShapeKind.Circle;
        // The size is a diameter: 2 × 420 + 28 = 868, so the rim shows 14 beyond the outer ring
        // all round.
        rimShape.Size = new Vector2(RingOuter[0] * 2 + 28, RingOuter[0] * 2 + 28);
        rimShape.Color = Palette.GoldDark;

        var rings = new Transform[3];
        // The outermost ring becomes wheel1, the wheel for stop 1, and the innermost wheel3, after
        // whose spin the centre result appears.
        for (var w = 0; w < 3; w++)
        {
            rings[w] = Ring(main, "wheel" + (w + 1), RingOuter[w], SectorColours[w], w);
            manager.wheelAnimators.Add(rings[w]);
        }
        (wheels.wheel1, wheels.wheel2, wheels.wheel3) = (rings[0], rings[1], rings[2]);
        // One list serves all three wheels, which works because Ring places the labels at the same
        // angles on each.
        wheels.FirstWheelAngles = TripleRules.StandardWheelAngles();
        // At rest each wheel shows 0 under the pointer, not a line between two digits.
        foreach (var ring in rings) ring.LocalEulerAngles = new Vector3(0, 0, wheels.AngleOf(0));

        // The highlights of the digits under the pointer, one per ring, over the turning wheels.
        var highlights = new SceneObject("highlitobject", main);
        for (var w = 0; w < 3; w++)
        {
            var mark = new SceneObject("Highlight" + w, highlights);
            var shape = mark.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Polygon;
            // The pointer is at 90 degrees, so 72 to 108 covers exactly the one 36 degree sector
            // below it. Being children of MainWheel and not of a ring, the marks scale with the
            // wheel but do not turn. DirectRotate switches them on by child index.
            shape.Points = SectorQuad(RingOuter[w], RingOuter[w] - RingWidth, 72f, 108f);
            shape.Color = Color.White.WithAlpha(0.35f);
            mark.SetActive(false);
        }
        manager.highlitobject = highlights;

        var centre = new SceneObject("Centre", main);
        var centreShape = centre.AddComponent<ShapeRenderer>();
        centreShape.Kind = ShapeKind.Circle;
        // The diameter of 2 × (210 - 105) = 210 fills the hole inside the innermost ring.
        centreShape.Size = new Vector2((RingOuter[2] - RingWidth) * 2, (RingOuter[2] - RingWidth) * 2);
        centreShape.Color = Palette.Night;

        var result = new SceneObject("CenterResultObject", main);
        var resultShape = result.AddComponent<ShapeRenderer>();
        resultShape.Kind = ShapeKind.Circle;
        resultShape.Size = new Vector2(190, 190);
        resultShape.Color = Palette.Gold;
        var resultText = new SceneObject("CenterResult", result).AddComponent<TextLabel>();
        resultText.Text = "";
        resultText.FontSize = 64f;
        resultText.Color = Palette.Night;
        resultText.Bold = true;
        resultText.Alignment = HorizontalAlignment.Center;
        resultText.Size = new Vector2(190, 90);
        manager.centerResultText = resultText;
        // Hidden at first. On triple fun RotateWheel also hides it when a spin starts and shows it
        // once the third wheel has stopped and the group has shrunk back.
        result.SetActive(false);
        wheels.CenterResultObject = result;

        // Without this block targetImage stays null, and PlayCeneterLogo then returns at once. The
        // first frame and the resting colour are both gold, so the animation starts without a
        // jump. At 0.1 seconds a frame the five colours take half a second.
        if (funTarget)
        {
            var logo = new SceneObject("Logo", main);
            var star = logo.AddComponent<ShapeRenderer>();
            star.Kind = ShapeKind.Polygon;
            star.Points = Star(80f, 34f);
            star.Color = Palette.Gold;
            wheels.targetImage = star;
            wheels.sprites = [Palette.Gold, Palette.ChipRed, Palette.ChipBlue, Palette.ChipGreen, Color.White];
            wheels.defaultSprite = Palette.Gold;
            wheels.frameRate = 0.1f;
        }

        // The pointer over the top of the rings, its two frames alternating.
        var pin = new SceneObject("pinImage", group);
        // The group is not scaled, so the ring's radius is halved by hand: 420 × 0.5 + 8 = 218.
        // The triangle's tip lies 18 lower, at 200, which is 10 inside the ring's edge at 210.
        pin.Transform.LocalPosition = new Vector3(0, RingOuter[0] * NewWheelManager.RestScale + 8, 0);
        var pinShape = pin.AddComponent<ShapeRenderer>();
        pinShape.Kind = ShapeKind.Polygon;
        pinShape.Points = [new(-16, 26), new(16, 26), new(0, -18)];
        pinShape.Color = Palette.Gold;
        manager.pinImage = pinShape;

        var revealed = new SceneObject("hWinning", group);
        revealed.Transform.LocalPosition = new Vector3(0, RingOuter[0] * NewWheelManager.RestScale + 58, 0);
        for (var i = 0; i < 3; i++)
        {
            var back = new SceneObject("Digit" + i, revealed);
            // Gives x = -84, 0 and 84. The list order is the order of the digits: for stop 1
            // DirectRotate writes the whole revealed text into the first label, and for later
            // stops one character into each.
            back.Transform.LocalPosition = new Vector3((i - 1) * 44 + (i == 0 ? -40 : i == 2 ? 40 : 0), 0, 0);
            var shape = back.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.RoundedRectangle;
            shape.CornerRadius = 6f;
            shape.Size = new Vector2(38, 34);
            shape.Color = Cream;
            var label = new SceneObject("Text", back).AddComponent<TextLabel>();
            label.Text = "";
            label.FontSize = 24f;
            label.Color = Ink;
            label.Bold = true;
            label.Alignment = HorizontalAlignment.Center;
            label.Size = new Vector2(38, 34);
            manager.hWinning.Add(label);
        }
        return wheels;
    }

    /// <summary>One ring of ten sectors; label child i shows the digit that standard angles bring to the pointer.</summary>
    static Transform Ring(SceneObject main, string name, float outer, Color[] colours, int index)
    {
        var ring = new SceneObject(name, main);
        var sectors = new SceneObject("Sectors", ring);
        for (var i = 0; i < 10; i++)
        {
            var a = 36f * i;
            var sector = new SceneObject("Sector" + i, sectors);
            var shape = sector.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Polygon;
            // Each sector reaches 18 degrees to both sides of 36 × i, which puts label i in the
            // middle of sector i.
            shape.Points = SectorQuad(outer, outer - RingWidth, a - 18f, a + 18f);
            shape.Color = colours[i % 2];
        }
        // The labels need a parent of their own because WheelTextRotator moves every child of its
        // object. Under the ring itself it would move the Sectors object too.
        var labels = new SceneObject("Labels", ring);
        var rotator = labels.AddComponent<WheelTextRotator>();
        // Half the band's width inside the outer edge, so the digits sit in the middle of the
        // ring: 420 - 52.5 = 367.5 on the outer one.
        rotator.radius = outer - RingWidth / 2f;
        // With false a label is turned by its angle minus 90, so it stands upright when the ring
        // brings it to the top. Label 1 is at 36 degrees and turned by -54; digit 0's wheel angle
        // of 54 cancels that.
        rotator.faceCenter = false;
        for (var i = 0; i < 10; i++)
        {
            var label = new SceneObject("Label" + i, labels).AddComponent<TextLabel>();
            // A check with label 8: it carries digit 7 and sits at 288 degrees. The angle for 7 is
            // 54 - 252 = -198, and 288 - 198 = 90, the pointer.
            label.Text = DigitOfLabel(i).ToString(CultureInfo.InvariantCulture);
            label.FontSize = 68f - index * 8f;
            label.Color = Color.White;
            label.Bold = true;
            label.Alignment = HorizontalAlignment.Center;
            label.Size = new Vector2(90, 80);
        }
        // Has to come after the loop, since Lay spaces the labels by the number of children
        // present. The rotator's Start lays them again with the same result.
        rotator.Lay();
        return ring.Transform;
    }

    /// <summary>
    /// Label i sits at 36 i degrees; the pointer is at 90 degrees and digit k's standard angle is 54 - 36 k, so the
    /// label that reaches the pointer for digit k is label k + 1.
    /// </summary>
    public static int DigitOfLabel(int i) => (i + 9) % 10;

    /// <summary>A band between two radii from one angle to another, as a polygon (many short edges).</summary>
    static Vector2[] SectorQuad(float outer, float inner, float fromDegrees, float toDegrees)
    {
        // Eight steps give nine points on each arc, 18 in all. For a 36 degree sector an edge
        // spans 4.5 degrees, short enough to look round.
        const int steps = 8;
        var points = new List<Vector2>();
        for (var s = 0; s <= steps; s++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * s / steps) * MathF.PI / 180f;
            points.Add(new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a)));
        }
        // The inner arc runs backwards so that the outline is one closed loop. In the forward
        // direction the joining edges would cross and twist the shape.
        for (var s = steps; s >= 0; s--)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * s / steps) * MathF.PI / 180f;
            points.Add(new Vector2(inner * MathF.Cos(a), inner * MathF.Sin(a)));
        }
        return points.ToArray();
    }

    /// <summary>
    /// Ten corners 36 degrees apart alternate between the two radii, which makes five points.
    /// Starting at 90 degrees puts the first, outer corner straight up.
    /// </summary>
    static Vector2[] Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (90f + 36f * i) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return points;
    }
}
