/*
 * Builds the whole slot screen in code and wires it to the logic components. Build creates the
 * camera, the canvas and an inactive manager object carrying SlotController, SlotControls,
 * SlotPlayer and SlotManager, then helper methods add the visible parts and store references to
 * them in those components. Order matters: Reels returns the window that PayLines and KitLines
 * draw on, and it fills the reel array that KitLines reads. The manager is activated last, when
 * everything it refers to exists. After that the only code here that still runs is callbacks, such
 * as Paint and the line bet listener, and PulseScale's update.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Slots;

/// <summary>
/// "TimedSlot": the server-timed slot on the kit's reels, drawn in code at 1280 x 720. Five reels of three rows,
/// nine lines named "1" to "9", the timer, wallet, win and bet labels, the bet button, the banner and pop-ups.
/// No lobby tile opens it; it opens with --scene and from tests.
/// </summary>
public static class TimedSlotScene
{
    public const string Name = "TimedSlot";
    const float Width = 1280f, Height = 720f;
    /// <summary>
    /// One cell plus one gap gives a step of 120, so the window is 5 * 120 - 8 = 592 wide and 3 *
    /// 120 - 8 = 352 high. Reels, PayLines and KitLines each work out this step and must agree, or
    /// lines miss the cells.
    /// </summary>
    const float Cell = 112f, Gap = 8f;
    static readonly Color Ink = Color.Hex("#14101F");
    /// <summary>
    /// Indexed by symbol id together with SymbolColours. Paint clamps against this array's length
    /// alone, so the two must stay equally long.
    /// </summary>
    static readonly string[] Glyphs = { "*", "A", "B", "C", "W" };
    static readonly Color[] SymbolColours = { Color.Hex("#3A3550"), Color.Hex("#D9534F"), Color.Hex("#3E8ED0"), Color.Hex("#4CAF50"), Color.Hex("#E0B040") };
    /// <summary>
    /// One colour per pay line. PayLines indexes this directly, so a line added to TimedSlotTable
    /// needs a colour here too; KitLines wraps round instead.
    /// </summary>
    static readonly Color[] LineColours =
    {
        Color.Hex("#FF5252"), Color.Hex("#FFB300"), Color.Hex("#7CFC00"), Color.Hex("#00E5FF"), Color.Hex("#E040FB"),
        Color.Hex("#FF6E40"), Color.Hex("#B2FF59"), Color.Hex("#40C4FF"), Color.Hex("#FFFF00"),
    };

    /// <summary>
    /// The lambda drops the manager that Build returns; callers that need it can call Build
    /// themselves.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => { Build(scene); });

    public static SceneObject Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Ink;
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = Width;
        canvas.ReferenceHeight = Height;
        canvas.MatchWidthOrHeight = 0.5f;

        var manager = new SceneObject("Manager");
        // Kept inactive while components are added and wired, so they do not start work with
        // references still null.
        manager.SetActive(false);
        var slot = manager.AddComponent<SlotController>();
        var controls = manager.AddComponent<SlotControls>();
        manager.AddComponent<SlotPlayer>();
        var logic = manager.AddComponent<SlotManager>();
        // The components refer to each other both ways: the controls know the slot, the slot knows
        // the controls, and the logic knows both.
        controls.slot = slot;
        slot.controls = controls;
        logic.slotController = slot;
        logic.slotControls = controls;
        slot.payTable = TimedSlotTable.Rows();
        slot.useWild = true;
        slot.wild_id = TimedSlotTable.Wild;
        // Lets ids 1 to 3 through, those painted "A", "B" and "C"; 0 ("*") and 4 ("W") are
        // refused.
        slot.allowsWild = id => id is >= 1 and <= 3;
        slot.lines = TimedSlotTable.Lines.ToList();

        var background = Ui.Panel(canvasObject, "Background", new Vector2(Width, Height), Color.Hex("#221A36"), 0);
        Ui.Rect(background).Stretch();
        background.GetComponent<Image>()!.RaycastTarget = false;

        Header(canvasObject, logic);
        // Must come before PayLines and KitLines: both hang their objects on the window's parent,
        // and KitLines also needs slot.slotGroupsBeh filled.
        var window = Reels(canvasObject, slot);
        PayLines(window, logic);
        KitLines(window, slot, controls);
        BetBar(canvasObject, logic, controls);
        Banner(canvasObject, logic);
        PopUps(canvasObject, logic);
        // Activation comes after the last helper, since each of them may still store a reference
        // in the components.
        manager.SetActive(true);
        return manager;
    }

    static void Header(SceneObject canvas, SlotManager logic)
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(Width, 70), Color.Black.WithAlpha(0.45f), 0);
        // The bar is anchored to the top edge by its centre, so the offset of -35, half its height
        // of 70, puts it flush with the screen's top.
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(Width, 70), new Vector2(0, -35), new Vector2(0.5f));
        var back = Ui.Button(bar, "BackButton", "BACK", new Vector2(120, 46), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 0.5f), new Vector2(120, 46), new Vector2(76, 0), new Vector2(0.5f));
        back.Object.AddComponent<BackButton>();
        var title = Ui.Label(bar, "Title", "TIMED SLOT", 32f, Palette.Gold, boxSize: new Vector2(400, 50));
        title.Bold = true;
        var timerCaption = Ui.Label(bar, "TimerCaption", "TIME", 14f, Palette.TextMuted, boxSize: new Vector2(100, 18));
        Ui.Rect(timerCaption.Object).At(new Vector2(0.5f), new Vector2(100, 18), new Vector2(-330, 20), new Vector2(0.5f));
        var timer = Ui.Label(bar, "timertext", "", 30f, Palette.Text, boxSize: new Vector2(100, 36));
        Ui.Rect(timer.Object).At(new Vector2(0.5f), new Vector2(100, 36), new Vector2(-330, -8), new Vector2(0.5f));
        timer.Bold = true;
        logic.timertext = timer;
        // Caption and amount have different widths but share a right edge: 130 - 100 and 140 - 110
        // both leave 30 to the bar's side. Changing one width means moving its offset too.
        var walletCaption = Ui.Label(bar, "WalletCaption", "WALLET", 14f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(200, 18));
        Ui.Rect(walletCaption.Object).At(new Vector2(1, 0.5f), new Vector2(200, 18), new Vector2(-130, 20), new Vector2(0.5f));
        var wallet = Ui.Label(bar, "UserWalletText", "0", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(220, 32));
        Ui.Rect(wallet.Object).At(new Vector2(1, 0.5f), new Vector2(220, 32), new Vector2(-140, -8), new Vector2(0.5f));
        logic.UserWalletText = wallet;
    }

    /// <summary>A switch with its caption, sized for the header.</summary>
    static Toggle SmallToggle(SceneObject bar, string name, string caption, float y)
    {
        var toggle = Ui.Toggle(bar, name, caption, true);
        // The toggle sits inside a parent that also holds the caption, so position and scale go on
        // the parent to move both together.
        var outer = toggle.Object.Transform.Parent!.Object;
        Ui.Rect(outer).At(new Vector2(1, 0.5f), new Vector2(190, 56), new Vector2(-330, y), new Vector2(0.5f));
        // Scaled to 0.75, the 56 high switch takes 42. BetBar places two of them at 26 and -26, 52
        // apart, so they stay clear of each other and inside the bar's 110.
        outer.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        // The caption is found by type, as Ui.Toggle returns just the toggle; with no label there,
        // the resizing is skipped.
        if (outer.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } label)
        {
            label.FontSize = 18f;
            Ui.Rect(label.Object).At(new Vector2(0, 0.5f), new Vector2(80, 56), new Vector2(40, 0), new Vector2(0.5f));
        }
        return toggle;
    }

    static SceneObject Reels(SceneObject canvas, SlotController slot)
    {
        var step = Cell + Gap;
        var size = new Vector2(5 * step - Gap, 3 * step - Gap);
        var frame = Ui.Panel(canvas, "ReelFrame", size + new Vector2(36, 36), Color.Hex("#8A6BD1"), 26);
        // The frame is 36 larger than the window in both directions, leaving a border of 18 on
        // each side. It sits 30 above the screen's centre to leave room for the bet bar.
        Ui.Rect(frame).At(new Vector2(0.5f), size + new Vector2(36, 36), new Vector2(0, 30), new Vector2(0.5f));
        frame.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Panel(frame, "ReelBack", size + new Vector2(16, 16), Ink, 18).GetComponent<Image>()!.RaycastTarget = false;
        var window = new SceneObject("ReelWindow", frame);
        Ui.Rect(window).At(new Vector2(0.5f), size, default, new Vector2(0.5f));
        // Clips the tiles to the three visible rows while the reels turn; without it the rest of
        // each tile column would show outside the frame.
        window.AddComponent<RectMask>();
        var reels = new List<SlotGroupBehavior>();
        for (var g = 0; g < 5; g++)
        {
            var reelObject = new SceneObject("Reel" + g, window);
            // Counts from the middle reel: g from 0 to 4 gives x of -240, -120, 0, 120 and 240.
            Ui.Rect(reelObject).At(new Vector2(0.5f), new Vector2(Cell, size.Y), new Vector2((g - 2) * step, 0), new Vector2(0.5f));
            var reel = reelObject.AddComponent<SlotGroupBehavior>();
            reel.tileSizeY = Cell;
            reel.gapY = Gap;
            // A tape with every symbol; the server's grid overwrites entries 0 to 2 before each stop.
            reel.symbOrder = Enumerable.Range(0, 12).Select(i => (i * (g + 2) + g) % 5).ToList();
            // The reel gets its look through this callback, so it deals in symbol ids and leaves
            // glyphs and colours to Paint.
            reel.paint = Paint;
            reel.TilesGroup = new SceneObject("TilesGroup", reelObject);
            Ui.Rect(reel.TilesGroup).Stretch();
            // Runs after the tile size, gap, tape, paint callback and TilesGroup are set, as the
            // cylinder is built from the reel's own settings. Tile is passed as the factory for
            // the single tiles.
            reel.CreateSlotCylinder(slot.slotTilesCount, Tile);
            reels.Add(reel);
        }
        slot.slotGroupsBeh = reels.ToArray();
        return window;
    }

    /// <summary>
    /// Makes a tile with the first colour and an empty glyph. Paint later finds the Image on the
    /// tile itself and the label among its children, so this layout and Paint have to change
    /// together.
    /// </summary>
    static SlotSymbol Tile(SceneObject parent, int index)
    {
        var o = Ui.Panel(parent, "Tile" + index, new Vector2(Cell, Cell), SymbolColours[0], 16);
        Ui.Rect(o).At(new Vector2(0.5f), new Vector2(Cell, Cell), default, new Vector2(0.5f));
        o.GetComponent<Image>()!.RaycastTarget = false;
        var glyph = Ui.Label(o, "Glyph", "", 56f, Color.White, boxSize: new Vector2(Cell, Cell));
        Ui.Rect(glyph.Object).Stretch();
        glyph.Bold = true;
        glyph.OutlineColor = Color.Black.WithAlpha(0.6f);
        glyph.OutlineWidth = 2f;
        var symbol = o.AddComponent<SlotSymbol>();
        symbol.iconRenderer = o.GetComponent<Image>();
        return symbol;
    }

    static void Paint(SlotSymbol tile, int id)
    {
        // Clamping keeps an unknown id from breaking the draw: 7 is shown as 4, "W", and -1 as 0,
        // "*".
        var i = Math.Clamp(id, 0, Glyphs.Length - 1);
        if (tile.Object.GetComponent<Image>() is { } image) image.Color = SymbolColours[i];
        if (tile.Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } label) label.Text = Glyphs[i];
    }

    static void PayLines(SceneObject window, SlotManager logic)
    {
        var step = Cell + Gap;
        // The lines hang on the frame and not on the window, so the window's mask does not clip
        // them. The window is centred in the frame, so the same coordinates fit both.
        var parent = new SceneObject("PayLines", window.Transform.Parent!.Object);
        Ui.Rect(parent).At(new Vector2(0.5f), Vector2.One, default, new Vector2(0.5f));
        for (var l = 0; l < TimedSlotTable.Lines.Length; l++)
        {
            // Named by number from "1", while the table and logic.Lines count from 0: line "1" is
            // entry 0. The invariant culture keeps the names the same on every machine.
            var line = new SceneObject((l + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            Ui.Rect(line).At(new Vector2(0.5f), Vector2.One, default, new Vector2(0.5f));
            var renderer = line.AddComponent<SlotLineRenderer>();
            renderer.width = 8f;
            renderer.startColor = renderer.endColor = LineColours[l];
            // Width and colours are set before this, and the count before the positions, because
            // SetPosition ignores an index beyond the count.
            renderer.positionCount = 5;
            // Rows count downwards but y grows upwards, so the row is taken from 1: row 0 gives
            // 120, row 1 gives 0 and row 2 gives -120.
            for (var g = 0; g < 5; g++) renderer.SetPosition(g, new Vector3((g - 2) * step, (1 - TimedSlotTable.Lines[l][g]) * step, 0));
            line.SetActive(false);
            logic.Lines.Add(line);
        }
    }

    /// <summary>
    /// The kit's own view of the nine lines: after the reels stop, each winning line flashes in turn with its pay,
    /// and the winning symbols pulse.
    /// </summary>
    static void KitLines(SceneObject window, SlotController slot, SlotControls controls)
    {
        var step = Cell + Gap;
        var frame = window.Transform.Parent!.Object;
        // Gives one caster per cell, addressed as casters[reel][row]. It takes the reels from the
        // slot, so Reels must have run.
        var casters = KitMachine.RayCasters(window, slot.slotGroupsBeh, step);
        var linesObject = new SceneObject("KitLines", frame);
        Ui.Rect(linesObject).At(new Vector2(0.5f), Vector2.One, default, new Vector2(0.5f));
        var lines = linesObject.AddComponent<LinesController>();
        lines.slot = slot;
        lines.controls = controls;
        lines.reelRayCasters = casters;
        lines.rendererTemplate = LineCreator.Kind.Gradient;
        // Line numbers start at 1, so 1 takes colour 0 and 9 takes colour 8; a number 10 would
        // wrap to colour 0.
        lines.lineColour = n => LineColours[(n - 1) % LineColours.Length];
        lines.winTextTemplate = line => KitMachine.WinText(line.Object);
        for (var l = 0; l < TimedSlotTable.Lines.Length; l++)
        {
            var o = new SceneObject("Line " + (l + 1), linesObject);
            Ui.Rect(o).At(new Vector2(0.5f), Vector2.One, default, new Vector2(0.5f));
            var line = o.AddComponent<LineBehavior>();
            line.number = l + 1;
            // The table holds one row per reel, in reel order. A 2 at position 3 therefore picks
            // casters[3][2], the bottom cell of the fourth reel.
            line.rayCasters = TimedSlotTable.Lines[l].Select((row, reel) => (RayCaster?)casters[reel][row]).ToArray();
        }
        var win = frame.AddComponent<WinController>();
        win.linesController = lines;
        win.winInfoText = Ui.Label(frame, "WinInfo", "", 22f, Palette.Gold, boxSize: new Vector2(600, 30));
        // Anchored to the frame's bottom edge by the text's own top, so it hangs 4 below the frame
        // and moves with it.
        Ui.Rect(win.winInfoText.Object).At(new Vector2(0.5f, 0f), new Vector2(600, 30), new Vector2(0, -4), new Vector2(0.5f, 1f));
        // The slot receives both controllers, and the win controller already holds the lines
        // controller, so all three work on the same set of lines.
        slot.winController = win;
        slot.linesController = lines;
        KitMachine.EffectTemplates(frame, slot);
    }

    static void BetBar(SceneObject canvas, SlotManager logic, SlotControls controls)
    {
        var bar = Ui.Panel(canvas, "BetBar", new Vector2(Width, 110), Color.Black.WithAlpha(0.5f), 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 0f), new Vector2(Width, 110), new Vector2(0, 55), new Vector2(0.5f));
        var minus = Ui.Button(bar, "LineBetMinus", "-", new Vector2(56, 56), Palette.PanelEdge, Palette.Text);
        Ui.Rect(minus.Object).At(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(70, 0), new Vector2(0.5f));
        var betCaption = Ui.Label(bar, "LineBetCaption", "LINE BET", 14f, Palette.TextMuted, boxSize: new Vector2(120, 18));
        Ui.Rect(betCaption.Object).At(new Vector2(0, 0.5f), new Vector2(120, 18), new Vector2(170, 24), new Vector2(0.5f));
        // Takes the starting bet straight from the controls, as the listener added below only
        // hears later changes.
        var lineBet = Ui.Label(bar, "LineBetText", controls.LineBet.ToString(System.Globalization.CultureInfo.InvariantCulture), 32f, Palette.Text, boxSize: new Vector2(120, 40));
        Ui.Rect(lineBet.Object).At(new Vector2(0, 0.5f), new Vector2(120, 40), new Vector2(170, -8), new Vector2(0.5f));
        lineBet.Bold = true;
        var plus = Ui.Button(bar, "LineBetPlus", "+", new Vector2(56, 56), Palette.PanelEdge, Palette.Text);
        Ui.Rect(plus.Object).At(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(270, 0), new Vector2(0.5f));
        minus.OnClick.AddListener(controls.LineBetMinus_Click);
        plus.OnClick.AddListener(controls.LineBetPlus_Click);
        // The controls keep the buttons as well as receiving their clicks, which lets them change
        // the buttons' state.
        controls.lineBetMinusButton = minus;
        controls.lineBetPlusButton = plus;
        controls.ChangeLineBetEvent += v => lineBet.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var betAmountCaption = Ui.Label(bar, "BetAmountCaption", "YOUR BET", 14f, Palette.TextMuted, boxSize: new Vector2(140, 18));
        Ui.Rect(betAmountCaption.Object).At(new Vector2(0, 0.5f), new Vector2(140, 18), new Vector2(400, 24), new Vector2(0.5f));
        var betAmount = Ui.Label(bar, "BetAmount", "", 28f, Palette.Text, boxSize: new Vector2(140, 36));
        Ui.Rect(betAmount.Object).At(new Vector2(0, 0.5f), new Vector2(140, 36), new Vector2(400, -8), new Vector2(0.5f));
        logic.BetAmount = betAmount;

        var attention = Ui.Panel(bar, "BetAnimator", new Vector2(244, 92), Palette.Gold.WithAlpha(0.35f), 30);
        // Shares its centre with the bet button and is 24 wider and 16 taller, so a rim of 12 at
        // the sides and 8 above and below stands out. Move both together.
        Ui.Rect(attention).At(new Vector2(0.5f), new Vector2(244, 92), new Vector2(120, 0), new Vector2(0.5f));
        attention.GetComponent<Image>()!.RaycastTarget = false;
        attention.AddComponent<PulseScale>();
        logic.BetAnimator = attention;
        var bet = Ui.Button(bar, "BetButton", "BET", new Vector2(220, 76), Palette.Gold, Palette.Night);
        Ui.Rect(bet.Object).At(new Vector2(0.5f), new Vector2(220, 76), new Vector2(120, 0), new Vector2(0.5f));
        // Starts locked. Nothing in this builder unlocks it; that is left to whoever holds
        // logic.BetButton.
        bet.Interactable = false;
        logic.BetButton = bet;

        var winCaption = Ui.Label(bar, "WinCaption", "WIN", 14f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(160, 18));
        Ui.Rect(winCaption.Object).At(new Vector2(1, 0.5f), new Vector2(160, 18), new Vector2(-110, 24), new Vector2(0.5f));
        var win = Ui.Label(bar, "WinWalletText", "0", 30f, Palette.Gold, HorizontalAlignment.Right, new Vector2(180, 36));
        Ui.Rect(win.Object).At(new Vector2(1, 0.5f), new Vector2(180, 36), new Vector2(-120, -8), new Vector2(0.5f));
        logic.WinWalletText = win;
        var winGlow = Ui.Panel(bar, "WinAnimation", new Vector2(200, 90), Palette.Gold.WithAlpha(0.25f), 24);
        Ui.Rect(winGlow).At(new Vector2(1, 0.5f), new Vector2(200, 90), new Vector2(-120, 0), new Vector2(0.5f));
        winGlow.GetComponent<Image>()!.RaycastTarget = false;
        // Hidden at the start; the logic gets the reference to switch it on. It is centred on the
        // win amount, at -120 from the right edge.
        winGlow.SetActive(false);
        logic.WinAnimation = winGlow;
        logic.soundToggle = SmallToggle(bar, "soundToggle", "SOUND", 26);
        logic.musicToggle = SmallToggle(bar, "musicToggle", "MUSIC", -26);

    }

    /// <summary>
    /// The start height comes from SlotManager.BannerTop, so the builder and the logic share one
    /// resting place for the banner. It starts inactive, with its text empty, and the logic
    /// receives both the panel and the label.
    /// </summary>
    static void Banner(SceneObject canvas, SlotManager logic)
    {
        var banner = Ui.Panel(canvas, "showstop", new Vector2(520, 110), Color.Hex("#C0392B"), 28);
        // the banner drops in from above the screen and leaves the same way
        Ui.Rect(banner).At(new Vector2(0.5f), new Vector2(520, 110), new Vector2(0, SlotManager.BannerTop), new Vector2(0.5f));
        var text = Ui.Label(banner, "stoptext", "", 48f, Color.White, boxSize: new Vector2(520, 100));
        text.Bold = true;
        banner.SetActive(false);
        logic.showstop = banner;
        logic.stoptext = text;
    }

    /// <summary>
    /// Both pop-ups sit at the reel frame's centre, 30 above the middle of the screen, and start
    /// hidden. The win amount is handed to the logic because it changes; the losing text is fixed,
    /// so only its panel is passed on.
    /// </summary>
    static void PopUps(SceneObject canvas, SlotManager logic)
    {
        var win = Ui.Panel(canvas, "WinPopup", new Vector2(460, 220), Color.Hex("#1E5631").WithAlpha(0.96f), 28);
        Ui.Rect(win).At(new Vector2(0.5f), new Vector2(460, 220), new Vector2(0, 30), new Vector2(0.5f));
        var winTitle = Ui.Label(win, "Title", "YOU WON", 36f, Palette.Gold, boxSize: new Vector2(440, 50));
        Ui.Rect(winTitle.Object).At(new Vector2(0.5f), new Vector2(440, 50), new Vector2(0, 50), new Vector2(0.5f));
        var amount = Ui.Label(win, "Amount", "", 52f, Color.White, boxSize: new Vector2(440, 70));
        Ui.Rect(amount.Object).At(new Vector2(0.5f), new Vector2(440, 70), new Vector2(0, -30), new Vector2(0.5f));
        amount.Bold = true;
        win.SetActive(false);
        logic.WinPopup = win;
        logic.winPopupText = amount;
        var lose = Ui.Panel(canvas, "LosePopup", new Vector2(460, 180), Color.Hex("#5A1E1E").WithAlpha(0.96f), 28);
        Ui.Rect(lose).At(new Vector2(0.5f), new Vector2(460, 180), new Vector2(0, 30), new Vector2(0.5f));
        Ui.Label(lose, "Title", "BETTER LUCK NEXT TIME", 30f, Color.White, boxSize: new Vector2(440, 60));
        lose.SetActive(false);
        logic.LosePopup = lose;
    }
}

/// <summary>A slow breathing scale, the bet button's call for attention.</summary>
public sealed class PulseScale : Component
{
    /// <summary>
    /// Seconds gathered from frame times while the component updates. It is not reset, so a pulse
    /// that was paused goes on from the same phase.
    /// </summary>
    float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // Swings between 0.96 and 1.04. The factor 5 is in radians per second, so one breath takes
        // 2π / 5, about 1.26 s, whatever the frame rate.
        var s = 1f + 0.04f * MathF.Sin(_t * 5f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
