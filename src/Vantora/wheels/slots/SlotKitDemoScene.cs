/*
 * Builds a complete slot machine screen in code and registers it as a scene, with extra variants
 * that open posed for a screenshot. Build makes the camera and canvas, wires an inactive machine
 * object, lets one builder after another add its part of the screen, and then switches the machine
 * on. The builders share state through the slot and controls objects: the reels must exist before
 * the lines, the lines before their buttons, and the windows before the menu that opens them. At
 * run time the labels follow events of the controls, player and slot, while KitDemo rearranges the
 * reel tapes just before a spin.
 */
using System.Globalization;
using System.Numerics;
using Rondel;
using RondelFW;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Slots;

/// <summary>
/// "SlotKitDemo": the whole kit machine on kit coins, for tests and screenshots. Five reels of three rows and every
/// possible line (243), line bet, lines, max bet, hold, auto spin, jackpots, free spins and the pay table, with the
/// kit's periphery around it: sound, level, daily reward and spin, chest game, lamps, touch and the menu. The demo
/// shuffles the tapes of the reels that turn before each spin.
/// </summary>
public static class SlotKitDemoScene
{
    public const string Name = "SlotKitDemo";
    /// <summary>
    /// The layout's reference size. The canvas scales from it, and the header, bottom bar, window
    /// shades and the end point of the coin flight are worked out from the same two numbers, so
    /// changing it moves them together. Most other positions are plain numbers chosen for 1280 x
    /// 720 and have to be checked by hand.
    /// </summary>
    const float Width = 1280f, Height = 720f;
    /// <summary>
    /// A tile and the space to the next one make a step of 104. The reel columns, hold buttons,
    /// touch rows and line ray casters are spaced by that same step, so they stay in register when
    /// either value changes.
    /// </summary>
    const float Cell = 96f, Gap = 8f;
    /// <summary>
    /// The index is the symbol id used on the tapes and in the pay table: 0 to 3 are A to D.
    /// SymbolColours runs parallel to it, and Paint clamps to this array's length before it indexes
    /// both, so a new symbol needs an entry in each.
    /// </summary>
    public static readonly string[] Glyphs = { "A", "B", "C", "D", "W", "S" };
    /// <summary>
    /// These ids must match the places of W and S in Glyphs and SymbolColours, and the 4 and 5 in
    /// BaseTape. Build passes them to the slot as wild_id and scatter_id.
    /// </summary>
    public const int Wild = 4, Scatter = 5;
    /// <summary>
    /// One colour for each glyph, in the same order. A shorter array than Glyphs would make Paint
    /// and Icon index past its end.
    /// </summary>
    static readonly Color[] SymbolColours =
    {
        Color.Hex("#D9534F"), Color.Hex("#3E8ED0"), Color.Hex("#4CAF50"), Color.Hex("#9B59B6"), Color.Hex("#E0B040"), Color.Hex("#16A3A3"),
    };
    static readonly Color Ink = Color.Hex("#120D1E");

    public static void Register(Runtime runtime)
    {
        // The scene is built when the runtime loads it, not here. The block body drops the machine
        // object that Build returns; the pose scenes below use that return value to put a
        // KitDemoPose on the machine, beside the KitDemo it looks up. Their names join with a dot,
        // as in SlotKitDemo.Win, and each pose string must match a case in KitDemoPose.Update,
        // since an unknown one does nothing.
        runtime.Scenes.Register(Name, scene => { Build(scene); });
        // poses for screenshots: a window open, or a dealt win on show
        foreach (var pose in new[] { "PayTable", "Rewards", "LevelUp", "Win" })
            runtime.Scenes.Register(Name + "." + pose, scene => Build(scene).AddComponent<KitDemoPose>().pose = pose);
    }

    /// <summary>A, B, C and D pay runs of 3, 4 and 5 from the first reel; W stands in for them.</summary>
    public static List<PayLine> PayTable()
    {
        // Indexed by symbol id, then by run length minus 3: pays[1][2] is 20, the pay for five Bs.
        // Each later symbol pays less than the one before it for the same run.
        var pays = new[] { new[] { 5, 10, 25 }, new[] { 4, 8, 20 }, new[] { 3, 6, 15 }, new[] { 2, 5, 10 } };
        var rows = new List<PayLine>();
        // Makes 4 x 3 = 12 rows, with the longest run first within each symbol. Reels after the
        // run get -1, which Icon draws as a blank plate: symbol 0 with run 4 becomes 0, 0, 0, 0,
        // -1 and pays 10. Wild and scatter get no rows here; they are set up on the slot
        // separately.
        for (var s = 0; s < 4; s++)
            for (var run = 5; run >= 3; run--)
                rows.Add(new PayLine(Enumerable.Range(0, 5).Select(i => i < run ? s : -1).ToArray(), pays[s][run - 3]));
        return rows;
    }

    /// <summary>
    /// Pays by the number of scatters, with no entry below three. Build hands the list to the slot,
    /// and PayTableWindow writes one rules line for each entry, so a change here also reaches the
    /// text the player reads.
    /// </summary>
    public static List<ScatterPay> ScatterTable() => new()
    {
        new ScatterPay { scattersCount = 3, pay = 5, freeSpins = 3 },
        new ScatterPay { scattersCount = 4, pay = 20, freeSpins = 5 },
        new ScatterPay { scattersCount = 5, pay = 50, freeSpins = 10 },
    };

    /// <summary>Each reel's tape before shuffling: more of the low symbols, few wilds and scatters.</summary>
    public static List<int> BaseTape() => new() { 0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 3, 4, 5, 0, 1, 2, 3, 2, 3 };

    /// <summary>
    /// Creates the objects and returns the machine, which holds the player, slot, controls and demo
    /// components. The pose scenes rely on getting that object back. The scene argument is not used
    /// in the body; the objects are made without naming it.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Ink;
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = Width;
        canvas.ReferenceHeight = Height;
        canvas.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GuiController>();

        var machine = new SceneObject("Machine");
        // The machine stays off while its components are added and their fields set, and goes on
        // after the last builder. KitDemo.Start, for one, returns without subscribing when its
        // slot is null, so the references have to be in place before start-up code runs.
        machine.SetActive(false);
        new SceneObject("SoundMaster", machine).AddComponent<SoundMaster>();
        machine.AddComponent<StartMusic>();
        // The player has to sit on the same object as the slot and be added before BottomBar runs,
        // because BottomBar fetches it through the slot's object and subscribes to it without a
        // null check.
        var player = machine.AddComponent<SlotPlayer>();
        player.saveData = true;
        var slot = machine.AddComponent<SlotController>();
        var controls = machine.AddComponent<SlotControls>();
        var demo = machine.AddComponent<KitDemo>();
        machine.AddComponent<TouchManager>();
        controls.slot = slot;
        controls.saveData = true;
        controls.maxLineBet = 100;
        slot.controls = controls;
        slot.payTable = PayTable();
        slot.scatterPayTable = ScatterTable();
        slot.useWild = true;
        slot.wild_id = Wild;
        // Says which symbols the wild may replace: ids 0 to 3, so A to D. The wild itself (4) and
        // the scatter (5) fail the range test, as does the -1 that fills the end of a short pay
        // row.
        slot.allowsWild = id => id is >= 0 and <= 3;
        slot.useScatter = true;
        slot.scatter_id = Scatter;
        slot.useLineBetFreeSpinMultiplier = false;
        slot.spinSound = KitClips.Get("spin-sound-slot");
        slot.looseSound = KitClips.Get("lost");
        slot.winCoinsSound = KitClips.Get("win");
        slot.winFreeSpinSound = KitClips.Get("highlight-win");
        slot.mainRotateTime = 1.6f;
        demo.slot = slot;

        var background = Ui.Panel(canvasObject, "Background", new Vector2(Width, Height), Color.Hex("#1C1430"), 0);
        Ui.Rect(background).Stretch();
        background.GetComponent<Image>()!.RaycastTarget = false;
        background.AddComponent<UIGradient>();

        // The order of these calls matters. Reels fills slot.slotGroupsBeh, which Lines reads;
        // LineButtons and Menu need what Lines and Windows return; PayTableWindow reads the pay
        // tables already set on the slot. Objects made later are also later children of the
        // canvas, so the windows come after the reels and bars they cover.
        var header = Header(canvasObject, controls);
        Jackpots(canvasObject, controls);
        var window = Reels(canvasObject, slot, demo);
        var lines = Lines(window, slot, controls);
        LineButtons(canvasObject, lines);
        Holds(canvasObject, slot, controls);
        BottomBar(canvasObject, slot, controls);
        var windows = Windows(canvasObject, slot, controls);
        Menu(header, windows);
        machine.SetActive(true);
        return machine;
    }

    // --- header, jackpots ------------------------------------------------------------------------------

    static SceneObject Header(SceneObject canvas, SlotControls controls)
    {
        // Holds, from left to right, the back button, level display, curved title and coin
        // balance. It returns the bar because Menu, which runs last, puts the window buttons on
        // its right-hand end.
        var bar = Ui.Panel(canvas, "Header", new Vector2(Width, 64), Color.Black.WithAlpha(0.5f), 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(Width, 64), new Vector2(0, -32), new Vector2(0.5f));
        var back = Ui.Button(bar, "BackButton", "BACK", new Vector2(110, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 0.5f), new Vector2(110, 44), new Vector2(66, 0), new Vector2(0.5f));
        back.Object.AddComponent<BackButton>();
        back.Object.AddComponent<ButtonClickSound>();

        var level = Ui.Label(bar, "LevelText", "LEVEL 0", 20f, Palette.Text, HorizontalAlignment.Left, new Vector2(140, 24));
        Ui.Rect(level.Object).At(new Vector2(0, 0.5f), new Vector2(140, 24), new Vector2(210, 10), new Vector2(0.5f));
        level.Bold = true;
        var barBack = Ui.Panel(bar, "LevelBar", new Vector2(140, 12), Palette.PanelEdge, 6);
        Ui.Rect(barBack).At(new Vector2(0, 0.5f), new Vector2(140, 12), new Vector2(210, -14), new Vector2(0.5f));
        var fill = Ui.Panel(barBack, "Fill", new Vector2(140, 12), Color.Hex("#7CFC00"), 6).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        var progress = Ui.Label(bar, "LevelProgress", "0%", 14f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 18));
        Ui.Rect(progress.Object).At(new Vector2(0, 0.5f), new Vector2(60, 18), new Vector2(312, -14), new Vector2(0.5f));
        // The controller gets three views of the same level: the caption, the percentage text and
        // the bar. The bar's image was switched to Filled above so that its fill amount can show
        // progress without resizing the panel.
        var levelGui = bar.AddComponent<LevelGUIController>();
        levelGui.levelText = level;
        levelGui.progressText = progress;
        levelGui.progressFill = fill;

        var title = new SceneObject("Title", bar);
        Ui.Rect(title).At(new Vector2(0.5f), new Vector2(320, 60), new Vector2(-170, -4), new Vector2(0.5f));
        var deformer = title.AddComponent<EasyTextDeformer>();
        deformer.text = "SLOT KIT";
        deformer.fontSize = 30f;
        deformer.color = Palette.Gold;
        deformer.curve = ProcCurve.Arc(new Vector2(-120, -6), new Vector2(120, -6), 18);
        deformer.Build();

        var coinIcon = Ui.Panel(bar, "CoinsHolder", new Vector2(30, 30), Palette.Gold, 15);
        Ui.Rect(coinIcon).At(new Vector2(0.5f), new Vector2(30, 30), new Vector2(20, 0), new Vector2(0.5f));
        coinIcon.AddComponent<CoinsHolder>();
        var balance = Ui.Label(bar, "BalanceText", "0", 26f, Palette.Gold, HorizontalAlignment.Left, new Vector2(130, 34));
        Ui.Rect(balance.Object).At(new Vector2(0.5f), new Vector2(130, 34), new Vector2(110, 0), new Vector2(0.5f));
        balance.Bold = true;
        // The format is handed over once, while building. The total bet and win readouts instead
        // read controls.coinsFormat at each event, so a format changed later would reach those two
        // and not this label through this line.
        balance.Object.AddComponent<BalanceGUIController>().coinsFormat = controls.coinsFormat;
        return bar;
    }

    static void Jackpots(SceneObject canvas, SlotControls controls)
    {
        var strip = new SceneObject("Jackpots", canvas);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(720, 44), new Vector2(0, -92), new Vector2(0.5f));
        var jp = strip.AddComponent<JackPotController>();
        jp.controls = controls;
        // Builds one coloured plate with a fixed caption and hands back just its value label,
        // which the jackpot controller then keeps. The calls below use x = -240, 0 and 240 with
        // plates 220 wide, so the gaps are 20 and the row is 700 wide, inside the strip's 720.
        TextLabel Plate(string name, string caption, float x, Color colour)
        {
            var plate = Ui.Panel(strip, name, new Vector2(220, 40), colour.WithAlpha(0.85f), 20);
            Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(220, 40), new Vector2(x, 0), new Vector2(0.5f));
            var c = Ui.Label(plate, "Caption", caption, 15f, Color.White, HorizontalAlignment.Left, new Vector2(70, 20));
            Ui.Rect(c.Object).At(new Vector2(0, 0.5f), new Vector2(70, 20), new Vector2(50, 0), new Vector2(0.5f));
            var v = Ui.Label(plate, "Value", "0", 22f, Color.White, HorizontalAlignment.Right, new Vector2(130, 28));
            Ui.Rect(v.Object).At(new Vector2(1, 0.5f), new Vector2(130, 28), new Vector2(-78, 0), new Vector2(0.5f));
            v.Bold = true;
            return v;
        }
        jp.miniText = Plate("MiniJackPot", "MINI", -240, Color.Hex("#2E7D32"));
        jp.maxiText = Plate("MaxiJackPot", "MAXI", 0, Color.Hex("#1565C0"));
        jp.megaText = Plate("MegaJackPot", "MEGA", 240, Color.Hex("#B71C1C"));
    }

    // --- reels and lines -------------------------------------------------------------------------------

    static SceneObject Reels(SceneObject canvas, SlotController slot, KitDemo demo)
    {
        // Five steps less the last gap give 5 x 104 - 8 = 512 wide, and three rows give 3 x 104 -
        // 8 = 304 high. The frame adds 40 to each, a border of 20 on every side, and the dark back
        // adds 16.
        var step = Cell + Gap;
        var size = new Vector2(5 * step - Gap, 3 * step - Gap);
        var frame = Ui.Panel(canvas, "ReelFrame", size + new Vector2(40, 40), Color.Hex("#8A6BD1"), 26);
        Ui.Rect(frame).At(new Vector2(0.5f), size + new Vector2(40, 40), new Vector2(0, 28), new Vector2(0.5f));
        frame.GetComponent<Image>()!.RaycastTarget = false;
        Lamps(frame, size + new Vector2(40, 40));
        Ui.Panel(frame, "ReelBack", size + new Vector2(16, 16), Ink, 18).GetComponent<Image>()!.RaycastTarget = false;
        var window = new SceneObject("ReelWindow", frame);
        Ui.Rect(window).At(new Vector2(0.5f), size, default, new Vector2(0.5f));
        // Limits drawing to the 512 x 304 window, so tiles a reel carries above or below its three
        // rows stay out of sight. Anything that must show beyond the window, such as the lines,
        // has to hang on the frame and not on this object.
        window.AddComponent<RectMask>();
        var reels = new List<SlotGroupBehavior>();
        for (var g = 0; g < 5; g++)
        {
            var reelObject = new SceneObject("Reel" + g, window);
            // The middle reel (g = 2) is at x 0 and the others at -208, -104, 104 and 208. Holds
            // uses the same formula, which keeps each hold button under its reel.
            Ui.Rect(reelObject).At(new Vector2(0.5f), new Vector2(Cell, size.Y), new Vector2((g - 2) * step, 0), new Vector2(0.5f));
            var reel = reelObject.AddComponent<SlotGroupBehavior>();
            reel.tileSizeY = Cell;
            reel.gapY = Gap;
            // Each reel gets 0.25 more than its left neighbour, from 0 on the first to 1.0 on the
            // fifth, on top of the slot's common mainRotateTime of 1.6.
            reel.addRotateTime = g * 0.25f;
            // BaseTape returns a new list on each call, and each reel needs its own: KitDemo
            // shuffles symbOrder in place, so a shared list would give the five reels one order.
            // The tape has 20 entries: three A, four B, five C, six D, one wild and one scatter.
            reel.symbOrder = BaseTape();
            reel.paint = Paint;
            reel.TilesGroup = new SceneObject("TilesGroup", reelObject);
            Ui.Rect(reel.TilesGroup).Stretch();
            // The call receives just a tile count and the Tile factory, so the sizes, tape, paint
            // method and TilesGroup are put on the reel first, where it can find them.
            reel.CreateSlotCylinder(slot.slotTilesCount, Tile);
            reels.Add(reel);
        }
        // The array index is the reel number from the left. The ray casters, the hold flags and
        // KitDemo's shuffle rely on that order.
        slot.slotGroupsBeh = reels.ToArray();
        KitMachine.EffectTemplates(frame, slot);

        // touching a row of the window selects the lines up to the straight line of that row
        var pad = new SceneObject("TouchPad", frame);
        Ui.Rect(pad).At(new Vector2(0.5f), size, default, new Vector2(0.5f));
        // A fully transparent image: it shows nothing, but gives the pad a surface that can take
        // touches. The frame, reel back and tile images have their raycasts turned off, so they do
        // not compete with it.
        pad.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        var touch = pad.AddComponent<TouchPadS>();
        for (var r = 0; r < 3; r++)
        {
            var strip = new SceneObject("TouchRow" + r, pad);
            // Row 0 is the top one: (1 - r) * 104 gives 104, 0 and -104 for rows 0, 1 and 2.
            Ui.Rect(strip).At(new Vector2(0.5f), new Vector2(size.X, Cell), new Vector2(0, (1 - r) * step), new Vector2(0.5f));
            var target = strip.AddComponent<TouchPadMessageTarget>();
            // Each handler needs its own copy. A for loop has a single r that the lambdas would
            // share, and after the loop it is 3, so without the copy a touch on any row would call
            // TouchRow(3) and pick the last line.
            var row = r;
            target.onTouch = _ => demo.TouchRow(row);
            touch.targets.Add(target);
        }
        return window;
    }

    /// <summary>A ring of lamps round the reel frame.</summary>
    static void Lamps(SceneObject frame, Vector2 size)
    {
        // Walks the border once from the top left corner: 12 points along the top, 4 down the
        // right, 12 back along the bottom and 4 up the left, 32 in all. Each side includes its
        // first corner and leaves out its last, which the next side starts with, so no corner gets
        // two lamps.
        var ring = new SceneObject("Lamps", frame);
        Ui.Rect(ring).At(new Vector2(0.5f), size, default, new Vector2(0.5f));
        var lamps = ring.AddComponent<LampsControllerGUI>();
        // Pulled in by 10 so that the lamps lie on the frame's border. For the 552 x 344 frame
        // this gives 266 x 162, hence a spacing of about 44 along the top and bottom and 81 on the
        // sides.
        var half = size / 2 - new Vector2(10, 10);
        var points = new List<Vector2>();
        for (var i = 0; i < 12; i++) points.Add(new Vector2(-half.X + i * (2 * half.X / 12), half.Y));
        for (var i = 0; i < 4; i++) points.Add(new Vector2(half.X, half.Y - i * (2 * half.Y / 4)));
        for (var i = 0; i < 12; i++) points.Add(new Vector2(half.X - i * (2 * half.X / 12), -half.Y));
        for (var i = 0; i < 4; i++) points.Add(new Vector2(-half.X, -half.Y + i * (2 * half.Y / 4)));
        lamps.lamps.AddRange(Creator.CreateSprites(ring, points, new Vector2(10), Palette.Gold, 5));
    }

    static SlotSymbol Tile(SceneObject parent, int index)
    {
        // The factory CreateSlotCylinder uses for the tiles. The colour and the empty glyph are
        // placeholders: Paint, stored on the reel, sets both from a symbol id. The index goes into
        // the object's name and has no part in which symbol is shown.
        var o = Ui.Panel(parent, "Tile" + index, new Vector2(Cell, Cell), SymbolColours[0], 16);
        Ui.Rect(o).At(new Vector2(0.5f), new Vector2(Cell, Cell), default, new Vector2(0.5f));
        o.GetComponent<Image>()!.RaycastTarget = false;
        var glyph = Ui.Label(o, "Glyph", "", 50f, Color.White, boxSize: new Vector2(Cell, Cell));
        Ui.Rect(glyph.Object).Stretch();
        glyph.Bold = true;
        glyph.OutlineColor = Color.Black.WithAlpha(0.6f);
        glyph.OutlineWidth = 2f;
        var symbol = o.AddComponent<SlotSymbol>();
        symbol.iconRenderer = o.GetComponent<Image>();
        return symbol;
    }

    public static void Paint(SlotSymbol tile, int id)
    {
        // Ids outside the table are pulled to its ends, so -1 paints as A and 9 as S instead of
        // failing. A tile without an image or a label just skips that half. The label search
        // includes inactive children.
        var i = Math.Clamp(id, 0, Glyphs.Length - 1);
        if (tile.Object.GetComponent<Image>() is { } image) image.Color = SymbolColours[i];
        if (tile.Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } label) label.Text = Glyphs[i];
    }

    static SceneObject Icon(SceneObject parent, int id)
    {
        // Draws a pay table cell. Unlike Paint, it gives a negative id a meaning of its own: the
        // -1 in a pay row becomes a faint plate with no letter, showing that any symbol may stand
        // there. Ids past the end take the last symbol.
        var o = Ui.Panel(parent, "Icon", new Vector2(50, 50), id < 0 ? Color.White.WithAlpha(0.08f) : SymbolColours[Math.Min(id, Glyphs.Length - 1)], 10);
        o.GetComponent<Image>()!.RaycastTarget = false;
        var l = Ui.Label(o, "Glyph", id < 0 ? "" : Glyphs[Math.Min(id, Glyphs.Length - 1)], 26f, Color.White, boxSize: new Vector2(50, 50));
        l.Bold = true;
        return o;
    }

    static LinesController Lines(SceneObject window, SlotController slot, SlotControls controls)
    {
        // The lines and the win text go on the frame, the window's parent, because the window's
        // mask would cut off whatever reaches past the reels.
        var frame = window.Transform.Parent!.Object;
        var casters = KitMachine.RayCasters(window, slot.slotGroupsBeh, Cell + Gap);
        var linesObject = new SceneObject("Lines", frame);
        Ui.Rect(linesObject).At(new Vector2(0.5f), Vector2.One, default, new Vector2(0.5f));
        var lines = linesObject.AddComponent<LinesController>();
        lines.slot = slot;
        lines.controls = controls;
        lines.reelRayCasters = casters;
        // With three rows on five reels, one line for each possible path makes 3 x 3 x 3 x 3 x 3 =
        // 243. TouchRow takes its line numbers from the resulting count.
        lines.createAllPossibleLines = true;
        lines.rendererTemplate = LineCreator.Kind.Dot;
        lines.lineWidth = 7f;
        // The colour runs from yellow to pink and starts again after nine lines: n = 9 gives 0 /
        // 8, pure yellow, n = 13 gives 4 / 8, halfway, and n = 17 gives 8 / 8, pure pink.
        lines.lineColour = n => Color.Lerp(Color.Hex("#FFEB3B"), Color.Hex("#FF4081"), (n % 9) / 8f);
        lines.winTextTemplate = line => KitMachine.WinText(line.Object);
        var win = frame.AddComponent<WinController>();
        win.linesController = lines;
        win.lineWinShowTime = 3f;
        win.winInfoText = Ui.Label(frame, "WinInfo", "", 22f, Palette.Gold, boxSize: new Vector2(600, 28));
        win.winInfoText.Object.AddComponent<OutText>();
        // above the frame, between it and the jackpots
        Ui.Rect(win.winInfoText.Object).At(new Vector2(0.5f, 1f), new Vector2(600, 28), new Vector2(0, 4), new Vector2(0.5f, 0f));
        // The slot needs both controllers: the one that shows wins and the one that owns the
        // lines. The win controller also holds the lines controller, so the three refer to the
        // same set of lines.
        slot.winController = win;
        slot.linesController = lines;
        return lines;
    }

    /// <summary>Buttons of the first ten lines, five each side of the reels.</summary>
    static void LineButtons(SceneObject canvas, LinesController lines)
    {
        var buttons = new Dictionary<int, Button>();
        for (var n = 1; n <= 10; n++)
        {
            var left = n <= 5;
            var b = Ui.Button(canvas, "LineButton" + n, n.ToString(CultureInfo.InvariantCulture), new Vector2(48, 48), Palette.PanelEdge, Color.White);
            var row = (n - 1) % 5;
            Ui.Rect(b.Object).At(new Vector2(0.5f), new Vector2(48, 48), new Vector2(left ? -330 : 330, 28 + (2 - row) * 62), new Vector2(0.5f));
            buttons[n] = b;
        }
        // Called with a line to find its button. Lines above ten have none and get null, so the
        // caller must accept that. For the others it does more than look up: it sets the line's
        // info colours and adds a behaviour that ties the button to the line.
        lines.findLineButton = l =>
        {
            if (!buttons.TryGetValue(l.number, out var b)) return null;
            l.lineInfoColor = Palette.Gold;
            l.lineInfoBGColor = Palette.PanelEdge;
            b.Object.AddComponent<LineButtonBehavior>().line = l;
            return b;
        };
    }

    static void Holds(SceneObject canvas, SlotController slot, SlotControls controls)
    {
        var row = new SceneObject("HoldFeature", canvas);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(560, 40), new Vector2(0, -170), new Vector2(0.5f));
        var hold = row.AddComponent<HoldFeature>();
        // The array index is the reel number, the same index KitDemo uses for holdReels when it
        // decides which tapes to leave alone. The elements are cast to a nullable button because
        // the field's type allows empty places, which the filter further down takes out.
        hold.holdButtons = Enumerable.Range(0, 5).Select(g =>
        {
            var b = Ui.Button(row, "Hold" + g, "HOLD", new Vector2(92, 32), Palette.PanelEdge, Palette.Text);
            Ui.Rect(b.Object).At(new Vector2(0.5f), new Vector2(92, 32), new Vector2((g - 2) * (Cell + Gap), 0), new Vector2(0.5f));
            return (Button?)b;
        }).ToArray();
        var mult = Ui.Label(row, "HoldMultiplier", "x1", 20f, Palette.Gold, boxSize: new Vector2(60, 30));
        Ui.Rect(mult.Object).At(new Vector2(0.5f), new Vector2(60, 30), new Vector2(3 * (Cell + Gap), 0), new Vector2(0.5f));
        hold.multiplierLabels.Add(mult);
        // Slot and controls must be given the same hold feature. The buttons also join the
        // controls' otherButtons list, where the auto spin steppers are put as well, so the
        // controls can treat them as a group.
        slot.holdFeature = hold;
        controls.holdFeature = hold;
        controls.otherButtons.AddRange(hold.holdButtons.Where(b => b is not null)!);
    }

    // --- controls --------------------------------------------------------------------------------------

    static TextLabel Stepper(SceneObject bar, string name, string caption, float x, out Button minus, out Button plus)
    {
        // Lays out a caption above a minus button, a value and a plus button, with the buttons 56
        // to either side of x. It attaches no behaviour: the caller gets the buttons through the
        // out parameters, adds the click handlers and fills the value, which starts empty.
        var cap = Ui.Label(bar, name + "Caption", caption, 14f, Palette.TextMuted, boxSize: new Vector2(150, 18));
        Ui.Rect(cap.Object).At(new Vector2(0, 0.5f), new Vector2(150, 18), new Vector2(x, 30), new Vector2(0.5f));
        minus = Ui.Button(bar, name + "Minus", "-", new Vector2(42, 42), Palette.PanelEdge, Palette.Text);
        Ui.Rect(minus.Object).At(new Vector2(0, 0.5f), new Vector2(42, 42), new Vector2(x - 56, -8), new Vector2(0.5f));
        plus = Ui.Button(bar, name + "Plus", "+", new Vector2(42, 42), Palette.PanelEdge, Palette.Text);
        Ui.Rect(plus.Object).At(new Vector2(0, 0.5f), new Vector2(42, 42), new Vector2(x + 56, -8), new Vector2(0.5f));
        var value = Ui.Label(bar, name + "Text", "", 26f, Palette.Text, boxSize: new Vector2(70, 32));
        Ui.Rect(value.Object).At(new Vector2(0, 0.5f), new Vector2(70, 32), new Vector2(x, -8), new Vector2(0.5f));
        value.Bold = true;
        return value;
    }

    static TextLabel Readout(SceneObject bar, string name, string caption, float x, Color colour)
    {
        // The display counterpart of Stepper, with no buttons. The value label carries the bare
        // name, without the Text suffix that Stepper adds, and starts at 0, which is what shows
        // until the caller's event first fires.
        var cap = Ui.Label(bar, name + "Caption", caption, 14f, Palette.TextMuted, boxSize: new Vector2(110, 18));
        Ui.Rect(cap.Object).At(new Vector2(0, 0.5f), new Vector2(110, 18), new Vector2(x, 30), new Vector2(0.5f));
        var value = Ui.Label(bar, name, "0", 24f, colour, boxSize: new Vector2(110, 32));
        Ui.Rect(value.Object).At(new Vector2(0, 0.5f), new Vector2(110, 32), new Vector2(x, -8), new Vector2(0.5f));
        value.Bold = true;
        return value;
    }

    static void BottomBar(SceneObject canvas, SlotController slot, SlotControls controls)
    {
        var bar = Ui.Panel(canvas, "BottomBar", new Vector2(Width, 104), Color.Black.WithAlpha(0.55f), 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 0f), new Vector2(Width, 104), new Vector2(0, 52), new Vector2(0.5f));

        var linesText = Stepper(bar, "Lines", "LINES", 100, out var linesMinus, out var linesPlus);
        linesMinus.OnClick.AddListener(controls.LinesMinus_Click);
        linesPlus.OnClick.AddListener(controls.LinesPlus_Click);
        controls.linesMinusButton = linesMinus;
        controls.linesPlusButton = linesPlus;
        // The event reports changes, so the starting value has to be written once by hand on the
        // next line. The line bet stepper does the same.
        controls.ChangeSelectedLinesEvent += (v, _) => linesText.Text = v.ToString(CultureInfo.InvariantCulture);
        linesText.Text = controls.SelectedLinesCount.ToString(CultureInfo.InvariantCulture);

        var betText = Stepper(bar, "LineBet", "LINE BET", 270, out var betMinus, out var betPlus);
        betMinus.OnClick.AddListener(controls.LineBetMinus_Click);
        betPlus.OnClick.AddListener(controls.LineBetPlus_Click);
        controls.lineBetMinusButton = betMinus;
        controls.lineBetPlusButton = betPlus;
        controls.ChangeLineBetEvent += v => betText.Text = v.ToString(CultureInfo.InvariantCulture);
        betText.Text = controls.LineBet.ToString(CultureInfo.InvariantCulture);

        var total = Readout(bar, "TotalBet", "TOTAL BET", 420, Palette.Text);
        // Just the change event fills this label, so it shows Readout's 0 until the controls first
        // report a total bet.
        controls.ChangeTotalBetEvent += v => total.Text = v.ToString(controls.coinsFormat, CultureInfo.InvariantCulture);

        var max = Ui.Button(bar, "MaxBet", "MAX BET", new Vector2(120, 56), Palette.ChipRed, Color.White);
        Ui.Rect(max.Object).At(new Vector2(0.5f), new Vector2(120, 56), new Vector2(-110, 0), new Vector2(0.5f));
        max.OnClick.AddListener(controls.MaxBet_Click);
        max.Object.AddComponent<MenuButtonTransition>();
        controls.maxBetButton = max;

        var spin = Ui.Button(bar, "SpinButton", "SPIN", new Vector2(210, 80), Palette.Gold, Palette.Night);
        Ui.Rect(spin.Object).At(new Vector2(0.5f), new Vector2(210, 80), new Vector2(80, 0), new Vector2(0.5f));
        // Taken before the second label is added below, while index 0 is sure to be the button's
        // own text. That text is then moved up by 10 to leave room for the caption under it.
        var spinText = spin.Object.GetComponentsInChildren<TextLabel>(true)[0];
        Ui.Rect(spinText.Object).At(new Vector2(0.5f), new Vector2(210, 40), new Vector2(0, 10), new Vector2(0.5f));
        spinText.FontSize = 32f;
        spinText.Bold = true;
        var caption = Ui.Label(spin.Object, "Caption", "", 14f, Palette.Night, boxSize: new Vector2(200, 20));
        Ui.Rect(caption.Object).At(new Vector2(0.5f), new Vector2(200, 20), new Vector2(0, -22), new Vector2(0.5f));
        spin.Object.AddComponent<SourceButtonImages>();
        var spinBehaviour = spin.Object.AddComponent<SpinButtonBehavior>();
        spinBehaviour.controls = controls;
        spinBehaviour.caption = caption;
        controls.spinButton = spin;
        // This bar has no separate auto spin button. The spin button carries a SpinButtonBehavior
        // with the controls and a caption of its own, and the auto spin count is set with the
        // stepper to its right.
        controls.autoSpinButton = null;

        var autoText = Stepper(bar, "AutoSpins", "AUTO SPINS", 930, out var autoMinus, out var autoPlus);
        autoMinus.OnClick.AddListener(controls.AutoSpinMinus_Click);
        autoPlus.OnClick.AddListener(controls.AutoSpinPlus_Click);
        controls.otherButtons.Add(autoMinus);
        controls.otherButtons.Add(autoPlus);
        controls.ChangeAutoSpinsEvent += v => autoText.Text = v.ToString(CultureInfo.InvariantCulture);
        var autoCount = Ui.Label(bar, "AutoSpinsCounter", "", 13f, Palette.TextMuted, boxSize: new Vector2(150, 16));
        Ui.Rect(autoCount.Object).At(new Vector2(0, 0.5f), new Vector2(150, 16), new Vector2(930, -40), new Vector2(0.5f));
        // Shows progress such as 3 of 10, but just while auto spin is running; a count that
        // arrives at another time clears the text. The next handler clears it as well when auto
        // spin is switched off, since the last count would otherwise stay on screen.
        controls.ChangeAutoSpinsCounterEvent += v => autoCount.Text = controls.Auto ? string.Format(CultureInfo.InvariantCulture, "{0} of {1}", v, controls.AutoSpinCount) : "";
        controls.ChangeAutoStateEvent += on => { if (!on) autoCount.Text = ""; };

        var free = Readout(bar, "FreeSpins", "FREE SPINS", 1085, Palette.Text);
        // A count of 3 reads 3 Free; zero or less goes back to the plain 0 the label started with.
        controls.ChangeFreeSpinsEvent += v => free.Text = v > 0 ? v.ToString(CultureInfo.InvariantCulture) + " Free" : "0";

        var win = Readout(bar, "WinCoins", "WIN", 1205, Palette.Gold);
        var flasher = win.Object.AddComponent<ColorFlasher>();
        flasher.flashColor = Color.White;
        // Reads the slot's last win when the calculation ends, so a losing spin leaves the label
        // still. The text itself comes from the player's win coins event, subscribed on the next
        // line.
        slot.EndWinCalcEvent += () => { if (slot.lastWinCoins > 0) flasher.Flash(4); };
        slot.Object.GetComponent<SlotPlayer>()!.ChangeWinCoinsEvent += v => win.Text = v.ToString(controls.coinsFormat, CultureInfo.InvariantCulture);
        var coinsFly = new SceneObject("CoinsFly", canvas);
        Ui.Rect(coinsFly).Stretch();
        var fly = coinsFly.AddComponent<CoinProcAnim>();
        slot.EndWinCalcEvent += () =>
        {
            if (slot.lastWinCoins <= 0) return;
            // Flies from the middle of the reel frame (0, 28) to the coin icon in the header: x 20
            // is the icon's offset, and 720 / 2 - 32 = 328 is the height of the header's centre
            // line. Moving either of them means changing these numbers too.
            fly.Fly(new Vector2(0, 28), new Vector2(20, Height / 2 - 32));
        };
    }

    // --- windows ---------------------------------------------------------------------------------------

    sealed record KitWindows(SceneObject PayTable, SceneObject Daily, SceneObject Chest, SceneObject Wheel, SceneObject Sound, SceneObject MenuTemplate, WarningMessController Warning);

    static SceneObject Window(SceneObject canvas, string name, string title, Vector2 size)
    {
        // The common shell for the pop-up windows: a dark sheet over the whole canvas with a
        // titled panel and a close button on it. It returns the sheet, not the panel, already
        // hidden. Closing hides it again without destroying it, so SetActive(true) can show it any
        // number of times. The name matters, because some windows are later found by it.
        var shade = Ui.Panel(canvas, name, new Vector2(Width, Height), Color.Black.WithAlpha(0.6f), 0);
        Ui.Rect(shade).Stretch();
        var panel = Ui.Panel(shade, "Panel", size, Color.Hex("#241A3E"), 24);
        panel.AddComponent<Outline>();
        var t = Ui.Label(panel, "Title", title, 30f, Palette.Gold, boxSize: new Vector2(size.X - 120, 40));
        Ui.Rect(t.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 120, 40), new Vector2(0, -30), new Vector2(0.5f));
        t.Bold = true;
        var close = Ui.Button(panel, "Close", "X", new Vector2(44, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1, 1), new Vector2(44, 44), new Vector2(-34, -34), new Vector2(0.5f));
        close.OnClick.AddListener(() => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Works on what Window returns, whose panel is always named Panel. Content belongs on that
    /// panel and not on the sheet. For an object without such a child the result is null despite
    /// the return type.
    /// </summary>
    static SceneObject PanelOf(SceneObject window) => window.Find("Panel")!;

    static KitWindows Windows(SceneObject canvas, SlotController slot, SlotControls controls)
    {
        var pay = PayTableWindow(canvas, slot);
        var daily = DailyWindow(canvas);
        var chest = ChestWindow(canvas);
        var wheel = WheelWindow(canvas);
        var sound = SoundWindow(canvas);
        LevelUpWindow(canvas);
        JackpotWindow(canvas, controls);
        BigWin(canvas, slot);
        var warning = WarningWindow(canvas);
        var menu = MenuTemplate(canvas, chest, wheel, warning);
        // Evaluated afresh each time the slot asks. Two windows count as open, the level-up window
        // and the warning, because those can appear on their own during play. The pay table,
        // daily, chest, wheel and sound windows do not count. The first is found by name, so
        // renaming it in LevelUpWindow would silently drop it from the test.
        slot.anyPopUpOpen = () => canvas.Find("LevelUpWindow") is { ActiveSelf: true } || warning.IsOpen;
        return new KitWindows(pay, daily, chest, wheel, sound, menu, warning);
    }

    static SceneObject PayTableWindow(SceneObject canvas, SlotController slot)
    {
        var window = Window(canvas, "PayTableWindow", "PAY TABLE", new Vector2(620, 560));
        var panel = PanelOf(window);
        var pagesObject = new SceneObject("Pages", panel);
        Ui.Rect(pagesObject).At(new Vector2(0.5f), new Vector2(560, 420), new Vector2(0, -10), new Vector2(0.5f));
        var controller = window.AddComponent<PayTableController>();
        // Copies the rows as they are while the window is being built, which is why Build sets the
        // pay table first. Rows changed on the slot afterwards do not reach these pages.
        var rows = slot.payTable.ToList();
        controller.pages.AddRange(CreatePaytableSymbs.Create(pagesObject, rows, 6, Icon, 540));
        // the last page explains the wild and the scatter
        var extra = new SceneObject("PageRules", pagesObject);
        Ui.Rect(extra).Stretch();
        var rules = extra.AddComponent<PayTable>();
        // Counts the lines on this page so that each lands 44 below the last. The three scatter
        // lines take -50, -94 and -138, the wild rule -182 and the jackpot rule -226. A fourth
        // scatter entry would push the two rules down by itself.
        var i = 0;
        foreach (var s in slot.scatterPayTable)
        {
            var line = Ui.Label(extra, "Scatter" + s.scattersCount, string.Format(CultureInfo.InvariantCulture, "{0} x S anywhere: {1} + {2} free spins", s.scattersCount, s.pay, s.freeSpins), 22f, Palette.Text, boxSize: new Vector2(540, 30));
            Ui.Rect(line.Object).At(new Vector2(0.5f, 1f), new Vector2(540, 30), new Vector2(0, -50 - i++ * 44), new Vector2(0.5f));
        }
        var wild = Ui.Label(extra, "WildRule", "W stands in for A, B, C and D (not on the first reel)", 20f, Palette.TextMuted, boxSize: new Vector2(540, 30));
        Ui.Rect(wild.Object).At(new Vector2(0.5f, 1f), new Vector2(540, 30), new Vector2(0, -50 - i++ * 44), new Vector2(0.5f));
        var jackpot = Ui.Label(extra, "JackpotRule", "7, 9 or 10 of one symbol: MINI, MAXI or MEGA jackpot", 20f, Palette.TextMuted, boxSize: new Vector2(540, 30));
        Ui.Rect(jackpot.Object).At(new Vector2(0.5f, 1f), new Vector2(540, 30), new Vector2(0, -50 - i * 44), new Vector2(0.5f));
        // Added after the symbol pages, so that the rules come last when paging with the buttons
        // below.
        controller.pages.Add(rules);
        controller.prevButton = Ui.Button(panel, "Previous", "<", new Vector2(60, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(controller.prevButton.Object).At(new Vector2(0.5f, 0f), new Vector2(60, 44), new Vector2(-120, 36), new Vector2(0.5f));
        controller.nextButton = Ui.Button(panel, "Next", ">", new Vector2(60, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(controller.nextButton.Object).At(new Vector2(0.5f, 0f), new Vector2(60, 44), new Vector2(120, 36), new Vector2(0.5f));
        controller.pageText = Ui.Label(panel, "PageText", "", 20f, Palette.TextMuted, boxSize: new Vector2(120, 30));
        Ui.Rect(controller.pageText.Object).At(new Vector2(0.5f, 0f), new Vector2(120, 30), new Vector2(0, 36), new Vector2(0.5f));
        return window;
    }

    static SceneObject DailyWindow(SceneObject canvas)
    {
        var window = Window(canvas, "DailyRewardWindow", "DAILY REWARD", new Vector2(760, 380));
        var panel = PanelOf(window);
        var controller = window.AddComponent<DailyRewardController>();
        var gui = window.AddComponent<DailyRewardGUIController>();
        gui.controller = controller;
        // One plate for each reward the controller holds. The caption counts from 1 while line.day
        // counts from 0, like the index into the rewards. The offset (d - 3) * 100 puts the fourth
        // plate in the middle, so the row is balanced for seven rewards, from -300 to 300, and
        // would lean to one side with another number.
        for (var d = 0; d < controller.rewards.Length; d++)
        {
            var plate = Ui.Panel(panel, "Day" + (d + 1), new Vector2(92, 120), Palette.PanelEdge, 14);
            Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(92, 120), new Vector2((d - 3) * 100, 20), new Vector2(0.5f));
            var cap = Ui.Label(plate, "Caption", "DAY " + (d + 1), 16f, Palette.Text, boxSize: new Vector2(90, 24));
            Ui.Rect(cap.Object).At(new Vector2(0.5f), new Vector2(90, 24), new Vector2(0, 36), new Vector2(0.5f));
            var coins = Ui.Label(plate, "Coins", "", 22f, Color.White, boxSize: new Vector2(90, 30));
            Ui.Rect(coins.Object).At(new Vector2(0.5f), new Vector2(90, 30), new Vector2(0, -14), new Vector2(0.5f));
            coins.Bold = true;
            var line = plate.AddComponent<DailyRewardLine>();
            line.day = d;
            line.coinsText = coins;
            line.plate = plate.GetComponent<Image>();
            gui.lines.Add(line);
        }
        gui.claimButton = Ui.Button(panel, "Claim", "CLAIM", new Vector2(200, 56));
        Ui.Rect(gui.claimButton.Object).At(new Vector2(0.5f, 0f), new Vector2(200, 56), new Vector2(0, 50), new Vector2(0.5f));
        gui.timerText = Ui.Label(panel, "DailyTimer", "", 18f, Palette.TextMuted, boxSize: new Vector2(400, 24));
        Ui.Rect(gui.timerText.Object).At(new Vector2(0.5f, 0f), new Vector2(400, 24), new Vector2(0, 100), new Vector2(0.5f));
        return window;
    }

    static SceneObject ChestWindow(SceneObject canvas)
    {
        var window = Window(canvas, "ChestWindow", "CHEST GAME", new Vector2(640, 360));
        var panel = PanelOf(window);
        var game = window.AddComponent<ChestMiniGamePU>();
        for (var c = 0; c < 3; c++)
        {
            var b = Ui.Button(panel, "Chest" + c, "", new Vector2(150, 130), Color.Hex("#8A5A2B"), Color.White);
            Ui.Rect(b.Object).At(new Vector2(0.5f), new Vector2(150, 130), new Vector2((c - 1) * 180, 10), new Vector2(0.5f));
            // The button is made with an empty text, and its own label is then reused to show the
            // chest's coins. The chest gets it as coinsText.
            var label = b.Object.GetComponentsInChildren<TextLabel>(true)[0];
            label.FontSize = 30f;
            label.Bold = true;
            var chest = b.Object.AddComponent<ChestBehavior>();
            var sound = b.Object.AddComponent<PlaySound>();
            sound.clipName = "coin-drop-sound";
            // This listener just plays the sound. Opening the chest is left to ChestBehavior and
            // the game component that collects the three chests.
            b.OnClick.AddListener(sound.Play);
            chest.coinsText = label;
            game.chests.Add(chest);
        }
        game.resultText = Ui.Label(panel, "ChestResult", "", 22f, Palette.Text, boxSize: new Vector2(500, 30));
        Ui.Rect(game.resultText.Object).At(new Vector2(0.5f, 0f), new Vector2(500, 30), new Vector2(0, 44), new Vector2(0.5f));
        return window;
    }

    static SceneObject WheelWindow(SceneObject canvas)
    {
        var window = Window(canvas, "FortuneWheelWindow", "DAILY SPIN", new Vector2(520, 520));
        var panel = PanelOf(window);
        var spin = window.AddComponent<DailySpinController>();
        var wheel = Ui.Panel(panel, "Wheel", new Vector2(300, 300), Color.Hex("#3A2A66"), 150);
        Ui.Rect(wheel).At(new Vector2(0.5f), new Vector2(300, 300), new Vector2(0, 20), new Vector2(0.5f));
        // The labels share the circle evenly, whatever number of sectors the controller defines.
        var step = 360f / spin.sectors.Length;
        for (var i = 0; i < spin.sectors.Length; i++)
        {
            // Sector 0 sits at the top, under the pointer, and the rest follow clockwise because
            // the angle shrinks. With eight sectors the step is 45, so sector 2 is at 0 degrees,
            // which is the point (110, 0) on the right. The labels are children of the wheel and
            // turn with it.
            var a = (90 - i * step) * MathF.PI / 180f;
            // Gold and white alternate by the sector's index. With an odd number of sectors the
            // first and last, which are neighbours, would both be gold.
            var label = Ui.Label(wheel, "Sector" + i, spin.sectors[i].ToString(CultureInfo.InvariantCulture), 20f, i % 2 == 0 ? Palette.Gold : Color.White, boxSize: new Vector2(70, 26));
            Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(70, 26), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 110, new Vector2(0.5f));
            label.Bold = true;
        }
        var pointer = Ui.Panel(panel, "Pointer", new Vector2(20, 34), Palette.ChipRed, 6);
        Ui.Rect(pointer).At(new Vector2(0.5f), new Vector2(20, 34), new Vector2(0, 180), new Vector2(0.5f));
        spin.wheel = wheel;
        spin.spinButton = Ui.Button(panel, "SpinWheel", "SPIN", new Vector2(160, 52));
        Ui.Rect(spin.spinButton.Object).At(new Vector2(0.5f, 0f), new Vector2(160, 52), new Vector2(0, 46), new Vector2(0.5f));
        spin.infoText = Ui.Label(panel, "WheelInfo", "", 18f, Palette.TextMuted, boxSize: new Vector2(420, 24));
        Ui.Rect(spin.infoText.Object).At(new Vector2(0.5f, 0f), new Vector2(420, 24), new Vector2(0, 94), new Vector2(0.5f));
        return window;
    }

    static SceneObject SoundWindow(SceneObject canvas)
    {
        var window = Window(canvas, "SoundWindow", "SOUND", new Vector2(600, 380));
        var panel = PanelOf(window);
        var gui = window.AddComponent<SoundGUIController>();
        var sound = Ui.Button(panel, "SoundButton", "SOUND ON", new Vector2(220, 52), Palette.PanelEdge, Palette.Text);
        Ui.Rect(sound.Object).At(new Vector2(0.5f), new Vector2(220, 52), new Vector2(-120, 80), new Vector2(0.5f));
        gui.soundButton = sound.Object.AddComponent<GUIMusicSoundButtonBehavior>();
        var music = Ui.Button(panel, "MusicButton", "MUSIC ON", new Vector2(220, 52), Palette.PanelEdge, Palette.Text);
        Ui.Rect(music.Object).At(new Vector2(0.5f), new Vector2(220, 52), new Vector2(120, 80), new Vector2(0.5f));
        gui.musicButton = music.Object.AddComponent<GUIMusicSoundButtonBehavior>();
        // Both buttons carry the same behaviour, and this flag alone makes one of them act on the
        // music. The sound button keeps the flag's initial value.
        gui.musicButton.music = true;
        // Makes one captioned slider and returns its controller. The isMusic flag chooses which of
        // the two volumes it controls, just as the music flag does for the buttons above.
        VolumeController Volume(string name, string caption, float y, bool isMusic)
        {
            var cap = Ui.Label(panel, name + "Caption", caption, 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(160, 24));
            Ui.Rect(cap.Object).At(new Vector2(0.5f), new Vector2(160, 24), new Vector2(-200, y), new Vector2(0.5f));
            var s = Ui.Slider(panel, name, 1f, 300);
            Ui.Rect(s.Object).At(new Vector2(0.5f), new Vector2(300, 20), new Vector2(60, y), new Vector2(0.5f));
            var v = s.Object.AddComponent<VolumeController>();
            v.music = isMusic;
            v.slider = s;
            return v;
        }
        gui.volume = Volume("EffectsVolume", "EFFECTS", 10, false);
        gui.musicVolume = Volume("MusicVolume", "MUSIC", -50, true);
        gui.summary = Ui.Label(panel, "SoundSummary", "", 16f, Palette.TextMuted, boxSize: new Vector2(400, 24));
        Ui.Rect(gui.summary.Object).At(new Vector2(0.5f, 0f), new Vector2(400, 24), new Vector2(0, 40), new Vector2(0.5f));
        return window;
    }

    static void LevelUpWindow(SceneObject canvas)
    {
        var window = Window(canvas, "LevelUpWindow", "LEVEL UP", new Vector2(480, 320));
        var panel = PanelOf(window);
        // Placed on the canvas and not on the window, because the window starts inactive and a
        // component on it would not be running when it is time to open it. It reaches the window
        // through a field.
        var pu = canvas.AddComponent<LevelXP_PU>();
        pu.window = window;
        pu.messageText = Ui.Label(panel, "LevelUpText", "", 28f, Color.White, boxSize: new Vector2(420, 90));
        Ui.Rect(pu.messageText.Object).At(new Vector2(0.5f), new Vector2(420, 90), new Vector2(0, 20), new Vector2(0.5f));
        pu.messageText.Wrap = true;
        pu.collectButton = Ui.Button(panel, "Collect", "COLLECT", new Vector2(200, 56));
        Ui.Rect(pu.collectButton.Object).At(new Vector2(0.5f, 0f), new Vector2(200, 56), new Vector2(0, 50), new Vector2(0.5f));
    }

    static void JackpotWindow(SceneObject canvas, SlotControls controls)
    {
        // Made without Window, so it has neither the dark sheet nor a close button. The controls
        // get the panel and its text and are left to show and hide it.
        var popup = Ui.Panel(canvas, "JackPotPopUp", new Vector2(520, 240), Color.Hex("#4A148C").WithAlpha(0.96f), 28);
        Ui.Rect(popup).At(new Vector2(0.5f), new Vector2(520, 240), new Vector2(0, 28), new Vector2(0.5f));
        var text = Ui.Label(popup, "JackPotText", "", 34f, Palette.Gold, boxSize: new Vector2(480, 160));
        text.Bold = true;
        text.Object.AddComponent<FlashColorComponent>();
        text.Wrap = true;
        controls.jackPotPopUp = popup;
        controls.jackPotPopUpText = text;
        var show = new SceneObject("JackPotWin", popup);
        Ui.Rect(show).At(new Vector2(0.5f), new Vector2(480, 40), new Vector2(0, -90), new Vector2(0.5f));
        var win = show.AddComponent<JackPotWin>();
        win.coinsText = Ui.Label(show, "Count", "", 22f, Color.White, boxSize: new Vector2(480, 30));
        // An empty object for each jackpot type, stored under that type, so the controls can look
        // up the one that belongs to a win. A new jackpot type would need an entry here.
        foreach (var t in new[] { JackPotType.Mini, JackPotType.Maxi, JackPotType.Mega })
        {
            var o = new SceneObject(t + "Win", popup);
            Ui.Rect(o).At(new Vector2(0.5f), new Vector2(10, 10));
            controls.jackPotWinObjects[t] = o;
        }
        // Hidden after its children and components are in place. The controls keep a reference, so
        // it need not be found by name.
        popup.SetActive(false);
    }

    static void BigWin(SceneObject canvas, SlotController slot)
    {
        var o = Ui.Panel(canvas, "BigWinMessage", new Vector2(560, 200), Color.Hex("#B71C1C").WithAlpha(0.95f), 30);
        Ui.Rect(o).At(new Vector2(0.5f), new Vector2(560, 200), new Vector2(0, 28), new Vector2(0.5f));
        var cap = Ui.Label(o, "Caption", "BIG WIN!", 44f, Palette.Gold, boxSize: new Vector2(520, 60));
        Ui.Rect(cap.Object).At(new Vector2(0.5f), new Vector2(520, 60), new Vector2(0, 40), new Vector2(0.5f));
        cap.Bold = true;
        cap.Object.AddComponent<OutTextMesh>();
        cap.Object.AddComponent<LerpScale>();
        var coins = new SceneObject("BigWinCoins", o);
        Ui.Rect(coins).At(new Vector2(0.5f), new Vector2(400, 50), new Vector2(0, -30), new Vector2(0.5f));
        // A label nobody sees, fully transparent and one unit high. The slot writes the big win
        // into it as bigWinText, and BigWinSprites copies the text to the SpriteText that shows
        // it. Both must stay: without the label the slot would have nowhere to write.
        var text = Ui.Label(o, "BigWinText", "", 1f, Color.White.WithAlpha(0), boxSize: new Vector2(10, 10));
        var sprite = coins.AddComponent<SpriteText>();
        o.AddComponent<BigWinSprites>().Bind(text, sprite);
        slot.bigWinMessage = o;
        slot.bigWinText = text;
        o.SetActive(false);
    }

    static WarningMessController WarningWindow(SceneObject canvas)
    {
        var window = Window(canvas, "MessageWindow", "", new Vector2(520, 300));
        var panel = PanelOf(window);
        // On the canvas for the same reason as the level-up component: the window it opens is
        // inactive until a message is shown.
        var w = canvas.AddComponent<WarningMessController>();
        w.window = window;
        // The window is created with an empty title, and that label is taken over here as the
        // caption, so each message can bring its own heading. It depends on Window naming the
        // label Title.
        w.captionText = panel.Find("Title")!.GetComponent<TextLabel>();
        w.messageText = Ui.Label(panel, "Message", "", 22f, Color.White, boxSize: new Vector2(460, 80));
        Ui.Rect(w.messageText.Object).At(new Vector2(0.5f), new Vector2(460, 80), new Vector2(0, 20), new Vector2(0.5f));
        w.messageText.Wrap = true;
        w.yesButton = Ui.Button(panel, "Yes", "YES", new Vector2(130, 50));
        Ui.Rect(w.yesButton.Object).At(new Vector2(0.5f, 0f), new Vector2(130, 50), new Vector2(-150, 46), new Vector2(0.5f));
        w.noButton = Ui.Button(panel, "No", "NO", new Vector2(130, 50), Palette.PanelEdge, Palette.Text);
        Ui.Rect(w.noButton.Object).At(new Vector2(0.5f, 0f), new Vector2(130, 50), new Vector2(0, 46), new Vector2(0.5f));
        w.cancelButton = Ui.Button(panel, "Cancel", "CANCEL", new Vector2(130, 50), Palette.PanelEdge, Palette.Text);
        Ui.Rect(w.cancelButton.Object).At(new Vector2(0.5f, 0f), new Vector2(130, 50), new Vector2(150, 46), new Vector2(0.5f));
        return w;
    }

    /// <summary>The menu window, a template the pop-up framework copies each time it opens.</summary>
    static SceneObject MenuTemplate(SceneObject canvas, SceneObject chest, SceneObject wheel, WarningMessController warning)
    {
        var template = Ui.Panel(canvas, "MenuTemplate", new Vector2(640, 520), Color.Hex("#241A3E"), 24);
        Ui.Rect(template).At(new Vector2(0.5f), new Vector2(640, 520), new Vector2(0, 10), new Vector2(0.5f));
        template.AddComponent<Outline>();
        var title = Ui.Label(template, "Title", "MENU", 30f, Palette.Gold, boxSize: new Vector2(400, 40));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(400, 40), new Vector2(0, -30), new Vector2(0.5f));
        var screen = template.AddComponent<ScreenPU>();
        screen.closeButton = Ui.Button(template, "Close", "X", new Vector2(44, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(screen.closeButton.Object).At(new Vector2(1, 1), new Vector2(44, 44), new Vector2(-34, -34), new Vector2(0.5f));

        // The menu items open the chest and wheel windows through this component, so those windows
        // have to be built before the template is.
        var events = template.AddComponent<SlotEvents>();
        events.chestGame = chest;
        events.fortuneWheel = wheel;
        Button Item(string name, string text, int index, Action press)
        {
            var b = Ui.Button(template, name, text, new Vector2(270, 50), Palette.PanelEdge, Palette.Text);
            // Fills two columns row by row: even indexes go left, odd ones right, and index / 2 is
            // a whole-number division that gives the row. Index 5 is in the right column, row 2,
            // at y -100 - 124 = -224. Two items must not share an index, or they would lie on top
            // of each other.
            Ui.Rect(b.Object).At(new Vector2(0.5f, 1f), new Vector2(270, 50), new Vector2(index % 2 == 0 ? -145 : 145, -100 - index / 2 * 62), new Vector2(0.5f));
            // The item's own action is added first and the closing of the pop-ups second. The
            // closing loop walks a copy of the list, so a window that leaves the list while it
            // closes does not disturb the loop, and it does nothing when there is no
            // GuiController.
            b.OnClick.AddListener(press);
            // the window it opens lies under the menu: the menu goes first
            b.OnClick.AddListener(() => { foreach (var p in GuiController.Instance?.PopupsList.ToList() ?? new()) p.CloseWindow(); });
            b.Object.AddComponent<MenuButtonTransition>();
            return b;
        }
        Item("AddHalfLevel", "+50% LEVEL", 0, events.AddHalfLevelProgress);
        Item("AddFullLevel", "+100% LEVEL", 1, events.AddFullLevelProgress);
        Item("OpenChest", "CHEST GAME", 2, events.OpenChestGame);
        Item("OpenWheel", "FORTUNE WHEEL", 3, events.OpenFortuneWheel);
        var lobbyMenu = template.AddComponent<LobbyMenuController>();
        // The reset itself is passed as a callback, so a press on the item just asks the question.
        // The coin count is read at the moment of the press, and shows as zero when no player
        // exists.
        Item("ResetPlayer", "RESET COINS", 4, () => warning.ShowMessage("RESET", "Start again with " + (SlotPlayer.Instance?.defCoinsCount ?? 0).ToString("0,0", CultureInfo.InvariantCulture) + " coins?", lobbyMenu.ResetPlayer, () => { }, null));
        var lobby = template.AddComponent<LobbyController>();
        var timed = Item("OpenTimedSlot", "TIMED SLOT", 5, () => { });
        lobby.sceneButtons.Add(timed);
        // Parallel to sceneButtons: the entry at the same place is the scene that button loads.
        // The -1 means not known yet, and MenuLobbyIndex replaces it later. A scene button needs
        // its index added in the same order.
        lobby.buildIndexes.Add(-1);
        // The press is empty because the component added on the next line does the work. Support
        // and Home below are made in the same way.
        var rate = Item("RateUs", "RATE US", 6, () => { });
        rate.Object.AddComponent<RateUsButton>();
        var support = Item("Support", "SUPPORT", 7, () => { });
        support.Object.AddComponent<SupportButton>();
        template.AddComponent<MenuLobbyIndex>().lobby = lobby;
        var home = Item("Home", "HOME", 8, () => { });
        home.Object.AddComponent<SceneButton>();
        // the high-roller wheel opens from level 3
        var locked = Item("HighRoller", "HIGH ROLLER WHEEL", 9, events.OpenFortuneWheel);
        var lockText = Ui.Label(locked.Object, "LockText", "", 12f, Palette.Gold, boxSize: new Vector2(120, 16));
        Ui.Rect(lockText.Object).At(new Vector2(1, 0.5f), new Vector2(120, 16), new Vector2(-50, -16), new Vector2(0.5f));
        var lockButton = locked.Object.AddComponent<LockButton>();
        // The item opens the same wheel window as the fortune wheel item; what sets it apart is
        // the lock, which is given the level and a label to write on.
        lockButton.unlockLevel = 3;
        lockButton.lockText = lockText;
        // The template itself stays hidden, since what the player sees are copies of it.
        template.SetActive(false);
        return template;
    }

    static void Menu(SceneObject header, KitWindows windows)
    {
        var items = new (string name, string text, Action press)[]
        {
            ("PayTableButton", "PAY TABLE", () => windows.PayTable.SetActive(true)),
            ("DailyButton", "DAILY", () => windows.Daily.SetActive(true)),
            ("SoundMenuButton", "SOUND", () => windows.Sound.SetActive(true)),
        };
        var menu = header.AddComponent<SlotMenuController>();
        // Menu runs while the machine is still switched off, so the current slot may not be set
        // yet. In that case the scene's root objects are searched for a slot controller; that
        // finds it because Build makes the machine without a parent.
        menu.slot = SlotController.CurrentSlot ?? header.Scene?.RootObjects.Select(o => o.GetComponent<SlotController>()).FirstOrDefault(s => s is not null);
        for (var i = 0; i < items.Length; i++)
        {
            var (name, text, press) = items[i];
            var b = Ui.Button(header, name, text, new Vector2(110, 40), Palette.PanelEdge, Palette.Text);
            // The three buttons stand at -408, -292 and -176 from the right edge, 116 apart and
            // 110 wide. The last one ends at -121 and the menu button starts at -112, so a fourth
            // would run into it.
            Ui.Rect(b.Object).At(new Vector2(1, 0.5f), new Vector2(110, 40), new Vector2(-408 + i * 116, 0), new Vector2(0.5f));
            b.Object.GetComponentsInChildren<TextLabel>(true)[0].FontSize = 16f;
            b.OnClick.AddListener(press);
            b.Object.AddComponent<ButtonClickSound>();
            menu.buttons.Add(b);
        }
        var open = Ui.Button(header, "MenuButton", "MENU", new Vector2(100, 40), Palette.Gold, Palette.Night);
        Ui.Rect(open.Object).At(new Vector2(1, 0.5f), new Vector2(100, 40), new Vector2(-62, 0), new Vector2(0.5f));
        open.Object.AddComponent<GameMenuButtonBeh>().windowTemplate = windows.MenuTemplate;
        open.Object.AddComponent<ChangeTextColor>().pressedColor = Color.White;
    }
}

/// <summary>The demo's own wiring: tapes shuffled before each spin of the reels that turn, and the window rows as line touches.</summary>
public sealed class KitDemo : Component
{
    /// <summary>
    /// Set by Build before the machine is switched on. Without it, Start subscribes to nothing and
    /// TouchRow has no effect.
    /// </summary>
    public SlotController? slot;
    /// <summary>Shuffles a reel's tape before a spin; tests put their own arrangement here.</summary>
    public Action<int, List<int>> shuffle = (_, tape) => tape.Shuffle(Random.Shared.Next);

    protected override void Start()
    {
        if (slot is null) return;
        // Handles spins the player starts by hand. The tapes are shuffled in place, and a held
        // reel is left out because it does not turn and must go on showing the symbols it has.
        // When the hold feature is off the list of flags is empty, and a reel beyond its end
        // counts as not held, so the whole set is shuffled.
        slot.SpinPressEvent += () =>
        {
            var held = slot.holdFeature is { IsActive: true } h ? h.holdReels : Array.Empty<bool>();
            for (var g = 0; g < slot.slotGroupsBeh.Length; g++)
                if (g >= held.Length || !held[g]) shuffle(g, slot.slotGroupsBeh[g].symbOrder);
        };
        // free spins and auto spins start their spins without a press: they shuffle too
        slot.StartSpinEvent += () =>
        {
            // Lets through just the spins that start without a press. A spin by hand was already
            // shuffled by the handler above and would otherwise be shuffled a second time here.
            // The test for held reels is the same one, turned round.
            if (slot.controls is { Auto: true } || slot.isFreeSpin || slot.playFreeSpins)
                for (var g = 0; g < slot.slotGroupsBeh.Length; g++)
                    if (slot.holdFeature is not { IsActive: true } h || g >= h.holdReels.Length || !h.holdReels[g]) shuffle(g, slot.slotGroupsBeh[g].symbOrder);
        };
    }

    /// <summary>A touch on a row selects the lines up to the straight line along it (1, 122 or 243).</summary>
    public void TouchRow(int row)
    {
        if (slot?.linesController is not { } lines || lines.LinesCount == 0) return;
        // The straight lines are the first, the middle and the last: with 243 lines, (243 + 1) / 2
        // = 122. This fits a numbering that reads the rows as digits in base 3, where 1,1,1,1,1 is
        // 121 counted from 0. A row other than 0 or 1 takes the last line, and a number that no
        // line has is ignored.
        var number = row switch { 0 => 1, 1 => (lines.LinesCount + 1) / 2, _ => lines.LinesCount };
        var line = lines.Lines.FirstOrDefault(l => l.number == number);
        if (line is not null) lines.LineButton_Click(line);
    }
}

/// <summary>Arranges the demo for a screenshot once it has started.</summary>
public sealed class KitDemoPose : Component
{
    public string pose = "";
    /// <summary>
    /// Makes the pose a one-time act. It is set before the work starts, so a failure part of the
    /// way through is not repeated on each frame.
    /// </summary>
    bool _done;

    protected override void Update()
    {
        // The work waits for the first Update so that the Start methods have run. The Win pose
        // depends on that: KitDemo subscribes to the spin press in its Start, and a spin begun
        // earlier would miss the arranged tapes.
        if (_done) return;
        _done = true;
        var canvas = SceneObject.Find("Canvas");
        switch (pose)
        {
            case "PayTable": canvas?.FindDeep("PayTableWindow")?.SetActive(true); break;
            case "Rewards": canvas?.FindDeep("DailyRewardWindow")?.SetActive(true); break;
            case "LevelUp": SlotPlayer.Instance?.AddLevelProgress(100); break;
            case "Win":
                if (GetComponent<KitDemo>() is { } demo)
                {
                    // Writes the first three tape entries of reel g; the rest stay as they were.
                    // Subtracting 'A' turns the letters A to D into ids 0 to 3 and would not work
                    // for W or S. Entry 2 is 0 on each reel, which makes a row of five As, while
                    // CCDCD and BBCDB break off after two alike.
                    demo.shuffle = (g, tape) => { tape[0] = "CCDCD"[g] - 'A'; tape[1] = "BBCDB"[g] - 'A'; tape[2] = 0; };
                    // Comes after the shuffle has been replaced, because the click raises the spin
                    // press event that calls it.
                    if (demo.slot?.controls is { } c) { c.SetSelectedLinesCount(9, false); c.Spin_Click(); }
                }
                break;
        }
    }
}

/// <summary>Puts the lobby's timed-slot button on that scene's build index once the scenes are known.</summary>
public sealed class MenuLobbyIndex : Component
{
    /// <summary>
    /// Assigned after the component is added. If Awake runs while it is still empty, nothing
    /// happens and the -1 entries stay as they are.
    /// </summary>
    public LobbyController? lobby;

    protected override void Awake()
    {
        if (lobby is null) return;
        // Looked up here and not while the menu is being built, because the timed slot's scene may
        // be registered later. Just negative entries are replaced; an index that is already set is
        // kept.
        var index = Runtime.Current.Scenes.BuildIndexOf(TimedSlotScene.Name);
        for (var i = 0; i < lobby.buildIndexes.Count; i++)
            if (lobby.buildIndexes[i] < 0) lobby.buildIndexes[i] = index;
    }
}

/// <summary>The big-win coins as sprite text, following the slot's big-win label.</summary>
public sealed class BigWinSprites : Component
{
    /// <summary>
    /// Both references are empty until Bind is called, and LateUpdate does nothing until then.
    /// </summary>
    TextLabel? _source;
    SpriteText? _sprites;

    public void Bind(TextLabel source, SpriteText sprites) => (_source, _sprites) = (source, sprites);

    protected override void LateUpdate()
    {
        // Compares first, so the sprites are given a new text just when the label has changed and
        // not on each frame. Running in LateUpdate lets it pick up a value written during the same
        // frame's Update.
        if (_source is null || _sprites is null || _sprites.Text == _source.Text) return;
        _sprites.Text = _source.Text;
    }
}
