/*
 * Builds the whole roulette scene in one pass: the 3D table, a screen canvas over it, and the
 * controllers that drive both. Build makes the table first, then fills in RouletteManager,
 * SceneRoulette and WinSequence with references to the widgets as it creates them. The objects
 * holding those controllers stay inactive during the wiring and are switched on at the end, so
 * they wake with their references set. LimitPlate, Switches and KitButtons each build one group of
 * widgets, and Text makes the labels for them all. Pieces that move between wide and tall windows
 * are registered with the shared ScreenLayout; the rest get one fixed place.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Animation;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Wheels.Roulette;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// The 3D roulette table "Roulette", 1280 x 720: the cloth and the American wheel on the 3D layer, and over them a
/// screen canvas with the header, countdown, banner, chips, repeat and cancel, the history strip and the win pop-up.
/// </summary>
public static class Roulette3DScene
{
    public const string Name = "Roulette";
    /// <summary>
    /// Index i ties together this array, ChipStack.CHIP_VALUES, the table's KitChips, ChipColour
    /// and the controller's button lists, so a change of order or length here has to be made in all
    /// of them. For example, 50 is index 3 everywhere.
    /// </summary>
    public static readonly int[] ChipValues = [1, 5, 10, 50, 100, 500];

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Canvas");
        // The table arranges itself for wide and tall windows: the world and the canvas cover the whole window.
        canvas.GetComponent<Canvas>()!.SpansWindow = true;
        // Each Add takes a size and two placements, first for a wide window and then for a tall
        // one. A placement is an anchor, as a share of the canvas from bottom left, and an offset
        // with y upward.
        var layout = canvas.AddComponent<ScreenLayout>();
        var labels = new SceneObject("Chip Labels", canvas);
        var table = Roulette3DTable.Build(null, labels);

        var manager = new SceneObject("Manager");
        var holder = new SceneObject("RouletteManager", manager);
        // The references are handed in before the controller wakes.
        holder.SetActive(false);
        var rm = holder.AddComponent<RouletteManager>();
        holder.AddComponent<GameSelection>();
        rm.table = table;
        rm.cloth = table.Cloth;
        rm.parentoftext = new SceneObject("Floats", canvas);
        // Both placements are the same, so the floats stay 60 below the centre whatever the window
        // shape.
        layout.Add(rm.parentoftext, new Vector2(10, 10), new(new Vector2(0.5f), new Vector2(0, -60)), new(new Vector2(0.5f), new Vector2(0, -60)));

        var sceneObject = new SceneObject("SceneRoulette");
        // Inactive for the same reason as the holder above: SceneRoulette, and the WinSequence
        // added to this object further down, must have their references before they wake.
        sceneObject.SetActive(false);
        var roul = sceneObject.AddComponent<SceneRoulette>();
        roul.pool = table.Pool;
        roul._AmeWheel = table.AmericanWheel;
        roul.camCtrl = table.CameraController;
        sceneObject.AddComponent<RouletteAudioManager>();
        rm.roul = roul;

        // Header.
        var back = Ui.Button(canvas, "Exit", "BACK", new Vector2(110, 46), Palette.PanelEdge, Palette.Text);
        // The anchored corner of the widget itself sits at the offset: anchor (0, 1) with (20,
        // -16) puts the button's top left corner 20 in and 16 down.
        Ui.Rect(back.Object).At(new Vector2(0, 1), new Vector2(110, 46), new Vector2(20, -16));
        back.OnClick.AddListener(rm.CALL_Leave_table);
        var header = Ui.Panel(canvas, "Userprofile", new Vector2(300, 80), Palette.Panel.WithAlpha(0.85f), 16);
        // The button ends at 20 + 110 = 130, so a start at 150 leaves a gap of 20.
        Ui.Rect(header).At(new Vector2(0, 1), new Vector2(300, 80), new Vector2(150, -16));
        rm.UserNameText = Text(header, "UserNameText", "", 20, Palette.Text, new Vector2(0, 16));
        rm.UserWalletText = Text(header, "UserWalletText", "", 24, Palette.Gold, new Vector2(0, -16));

        var timer = Ui.Panel(canvas, "Timer", new Vector2(110, 80), Palette.Panel.WithAlpha(0.85f), 16);
        Ui.Rect(timer).At(new Vector2(1, 1), new Vector2(110, 80), new Vector2(-20, -16));
        rm.timertext = Text(timer, "timertext", "", 40, Palette.Gold, Vector2.Zero);

        // Totals of the round, bottom left: the server's total and win, the kit's local bet and balance.
        var totals = Ui.Panel(canvas, "Totals", new Vector2(250, 76), Palette.Panel.WithAlpha(0.85f), 14);
        // The tall placement lifts the panel to 104 because the chip row then lies below it: the
        // chips reach 22 + 70 = 92 and their glows 15 + 84 = 99.
        layout.Add(totals, new Vector2(250, 76), new(Vector2.Zero, new Vector2(20, 18)), new(Vector2.Zero, new Vector2(20, 104)));
        rm.total_text = Text(totals, "total_text", "Total: 0", 24, Palette.Text, new Vector2(-40, 16), 160);
        rm.winresulttext = Text(totals, "winresulttext", "", 22, Palette.Gold, new Vector2(-40, -18), 160);
        roul.textBet = Text(totals, "textBet", "Bet: 0.00", 15, Palette.TextMuted, new Vector2(72, 16), 110);
        // The starting text matches BalanceManager.Balance, which begins at 1000; this is the
        // local display figure, not the wallet shown in the header.
        roul.textBalance = Text(totals, "textBalance", "1000.00", 15, Palette.TextMuted, new Vector2(72, -18), 110);

        rm.Stop = Ui.Panel(canvas, "Stop", new Vector2(420, 90), Palette.Panel.WithAlpha(0.9f), 20);
        // A notice: taps go through it to the cloth.
        rm.Stop.GetComponent<Image>()!.RaycastTarget = false;
        // Over the wood beyond the cloth when wide; mid-screen when tall.
        layout.Add(rm.Stop, new Vector2(420, 90), new(new Vector2(0.5f, 1), new Vector2(0, -62)), new(new Vector2(0.5f), Vector2.Zero));
        rm.stoptext = Text(rm.Stop, "stoptext", "", 46, Palette.Gold, Vector2.Zero);
        rm.Stop.SetActive(false);

        // History strip, most recent first from the right: in the header when wide, under it when tall.
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Panel(canvas, "History " + i, new Vector2(44, 40), Color.Hex("#17181E"), 8);
            // Cells are 44 wide on a step of 50, leaving gaps of 6. When tall, the strip starts at
            // 112 down, below the timer, whose lower edge is at 16 + 80 = 96.
            layout.Add(cell, new Vector2(44, 40), new(new Vector2(1, 1), new Vector2(-150 - i * 50, -36)), new(new Vector2(1, 1), new Vector2(-20 - i * 50, -112)));
            // The list is filled from right to left, so index 0 is the rightmost cell and must
            // receive the latest number.
            rm.lastwinningpredictiontext.Add(Text(cell, "Value", "", 20, Palette.Text, Vector2.Zero, 44));
        }

        // Result labels and the local history.
        var sequence = sceneObject.AddComponent<WinSequence>();
        sequence.RManager = rm;
        // The local result and its 15 latest numbers, down the left edge.
        var local = Ui.Panel(canvas, "Local Results", new Vector2(64, 470), Palette.Panel.WithAlpha(0.7f), 14);
        layout.Add(local, new Vector2(64, 470), new(new Vector2(0, 0.5f), new Vector2(16, 14)), new(new Vector2(0, 0.5f), new Vector2(12, 40)));
        sequence.resultText = Text(local, "resultText", "", 30, Palette.Text, new Vector2(0, 206), 60);
        sequence.resultText2 = Text(local, "resultText2", "", 14, Palette.TextMuted, new Vector2(0, 178), 60);
        var historyContent = new SceneObject("historyContent", local);
        historyContent.AddComponent<UIRect>();
        historyContent.AddComponent<VerticalLayoutGroup>();
        // The height holds 15 entries of 27 each: 15 x 27 = 405. Change it together with the entry
        // size below.
        Ui.Rect(historyContent).At(new Vector2(0.5f, 0), new Vector2(40, 405), new Vector2(0, 8));
        sequence.historyContent = historyContent;
        // A factory the sequence calls with the parent for each new row. Both labels of a row
        // start hidden, so it shows nothing until one of them is switched on.
        sequence.historyEntry = parent =>
        {
            var entry = new SceneObject("Entry", parent);
            Ui.Rect(entry).At(new Vector2(0.5f), new Vector2(40, 27));
            var other = Text(entry, "Other", "", 18, Palette.Text, new Vector2(-8, 0), 40);
            var red = Text(entry, "Red", "", 18, new Color(1f, 0f, 0f, 1f), new Vector2(8, 0), 40);
            other.Object.SetActive(false);
            red.Object.SetActive(false);
            return entry;
        };
        var win = Ui.Panel(canvas, "winPanel", new Vector2(360, 90), Palette.Panel.WithAlpha(0.9f), 18);
        Ui.Rect(win).At(new Vector2(0.5f), new Vector2(360, 90), new Vector2(0, 40));
        sequence.winText = Text(win, "winText", "", 34, Palette.Gold, Vector2.Zero);
        win.SetActive(false);
        sequence.winPanel = win;
        // ResultManager.SetResult passes the number and the win through this reference; it skips a
        // null one silently, so without this line the local result would never be shown.
        table.Results.winSequience = sequence;
        rm.sequence = sequence;
        // These two controller fields differ only in the case of one letter. They share the
        // sequence's labels, so text written through either side replaces the other's.
        rm.resulttext = sequence.resultText;
        rm.resultText = sequence.resultText2;

        var popup = Ui.Panel(canvas, "WinPopup", new Vector2(420, 160), Palette.Panel, 24);
        Ui.Rect(popup).At(new Vector2(0.5f), new Vector2(420, 160), new Vector2(0, 40));
        Text(popup, "Caption", "YOU WON", 24, Palette.Text, new Vector2(0, 44));
        rm.WinPopupText = Text(popup, "WinPopupText", "", 48, Palette.Gold, new Vector2(0, -14));
        // Zero scale as well as inactive: showing the pop-up takes both activating it and scaling
        // it up.
        popup.Transform.LocalScale = Vector3.Zero;
        popup.SetActive(false);
        rm.WinPopup = popup;
        // The wallet line pulses as the win is counted in.
        var animator = popup.AddComponent<StateAnimator>();
        // The shake acts on the amount inside the pop-up. The label is read from the controller
        // each time the state plays, not once here.
        animator.States[RouletteManager.RefreshWallet] = _ =>
            SpaceTweens.ShakeScale(rm.WinPopupText.Object.Transform, 0.8f, 0.25f, 6);
        rm.WinAnimator = animator;

        LimitPlate(canvas, layout);
        Switches(canvas, rm, layout);

        rm.Reconn_Canvas = Ui.Panel(canvas, "Reconn_Canvas", new Vector2(460, 70), Palette.Panel, 16);
        Ui.Rect(rm.Reconn_Canvas).At(new Vector2(0.5f), new Vector2(460, 70), new Vector2(0, 260));
        Text(rm.Reconn_Canvas, "Text", "Reconnecting…", 26, Palette.Text, Vector2.Zero);
        rm.Reconn_Canvas.SetActive(false);

        // Chips: each button selects the controller's amount and the kit's chip.
        var kitChips = table.KitChips;
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var v = ChipValues[i];
            var b = Ui.Button(canvas, v.ToString(CultureInfo.InvariantCulture), v.ToString(CultureInfo.InvariantCulture), new Vector2(70, 70), ChipColour(i), Palette.CardFace);
            // The row is centred when tall, from -200 to 200; when wide it is shifted 30 to the
            // right, from -170 to 230.
            layout.Add(b.Object, new Vector2(70, 70), new(new Vector2(0.5f, 0), new Vector2(-170 + i * 80, 22)), new(new Vector2(0.5f, 0), new Vector2(-200 + i * 80, 22)));
            var chip = kitChips[i];
            // The handler needs its own copy: a for loop has one i shared by all closures, so
            // every button would otherwise pass 6, its value after the loop.
            var index = i;
            // The chosen chip's glow, under its face.
            var glow = Ui.Panel(canvas, "Glow " + v.ToString(CultureInfo.InvariantCulture), new Vector2(84, 84), Palette.Gold.WithAlpha(0.8f), 42);
            glow.GetComponent<Image>()!.RaycastTarget = false;
            // The glow shares the button's centre, 15 + 42 = 22 + 35 = 57, which leaves a rim of 7
            // all round.
            layout.Add(glow, new Vector2(84, 84), new(new Vector2(0.5f, 0), new Vector2(-170 + i * 80, 15)), new(new Vector2(0.5f, 0), new Vector2(-200 + i * 80, 15)));
            glow.SetAsFirstSibling();
            glow.SetActive(false);
            rm.particleSystems.Add(glow);
            // A tap on 50 sends the amount 50, selects kitChips[3] and passes index 3 twice.
            // Chip.OnClick returns early while BetSpace.BetsEnabled is false; the controller's
            // three calls are made regardless.
            b.OnClick.AddListener(() =>
            {
                rm.buttonclick(v);
                chip.OnClick();
                rm.coininstantate(index);
                rm.OnButtonClickPartical(index);
            });
            rm.coinbtns.Add(b);
            rm.btns.Add(chip);
        }
        var repeat = Ui.Button(canvas, "Repeat", "REPEAT", new Vector2(130, 54), Palette.PanelEdge, Palette.Text);
        layout.Add(repeat.Object, new Vector2(130, 54), new(new Vector2(1, 0), new Vector2(-160, 30)), new(new Vector2(1, 0), new Vector2(-160, 114)));
        repeat.OnClick.AddListener(rm.Place_Previous_Bet);
        var cancel = Ui.Button(canvas, "Cancel", "CANCEL", new Vector2(130, 54), Palette.PanelEdge, Palette.Text);
        layout.Add(cancel.Object, new Vector2(130, 54), new(new Vector2(1, 0), new Vector2(-20, 30)), new(new Vector2(1, 0), new Vector2(-20, 114)));
        cancel.OnClick.AddListener(rm.Cancel_Bet);

        KitButtons(canvas, roul, layout);

        // SceneRoulette's object wakes before the controller's. Everything above must be assigned
        // by now, so new wiring belongs before these two lines.
        sceneObject.SetActive(true);
        holder.SetActive(true);
    }

    /// <summary>The table's limits, top left beside the player's seat when wide, under it when tall.</summary>
    static void LimitPlate(SceneObject canvas, ScreenLayout layout)
    {
        var size = new Vector2(120, 76);
        var plate = Ui.Panel(canvas, "LimitBetPlate", size, Palette.Panel.WithAlpha(0.85f), 14);
        // When wide, the plate starts 10 past the header's right edge, 150 + 300 = 450. When tall,
        // it starts 8 below the header's lower edge at 96.
        layout.Add(plate, size, new(new Vector2(0, 1), new Vector2(460, -16)), new(new Vector2(0, 1), new Vector2(20, -104)));
        var limits = plate.AddComponent<LimitBetPlate>();
        limits.plate = plate;
        // Both labels stay empty until LimitBetPlate.Start writes them, for instance "Min 1.0"; a
        // label still null at that point is skipped.
        limits.minT = Text(plate, "minT", "", 20, Palette.Text, new Vector2(0, 17), 116);
        limits.maxT = Text(plate, "maxT", "", 20, Palette.Text, new Vector2(0, -17), 116);
    }

    /// <summary>Music and sound switches.</summary>
    static void Switches(SceneObject canvas, RouletteManager rm, ScreenLayout layout)
    {
        var size = new Vector2(230, 76);
        var box = Ui.Panel(canvas, "Switches", size, Palette.Panel.WithAlpha(0.85f), 14);
        layout.Add(box, size, new(new Vector2(0, 1), new Vector2(590, -16)), new(new Vector2(0, 1), new Vector2(20, -190)));
        Toggle Make(string name, string caption, float y)
        {
            var toggle = Ui.Toggle(box, name, caption, false);
            var o = toggle.Object.Parent!;
            // The toggle's parent is the row that gets sized and scaled. At 0.42 a row of 520 x 72
            // comes to about 218 x 30, so two rows 34 apart fit the box of 230 x 76.
            Ui.Rect(o).At(new Vector2(0.5f), new Vector2(520, 72), new Vector2(0, y));
            o.Transform.LocalScale = new Vector3(0.42f);
            return toggle;
        }
        rm.musicToggle = Make("musicToggle", "MUSIC", 17);
        rm.soundToggle = Make("soundToggle", "SOUND", -17);
    }

    /// <summary>The kit's own roll, undo, clear and rebet: off while every bet on the cloth is the server's.</summary>
    static void KitButtons(SceneObject canvas, SceneRoulette roul, ScreenLayout layout)
    {
        var size = new Vector2(62, 30);
        Button Make(string name, string caption, int place, Action act)
        {
            var b = Ui.Button(canvas, name, caption, size, Palette.PanelEdge, Palette.Text);
            // Place counts from the right edge in steps of 68, the width of 62 plus a gap of 6, so
            // place 3 is at -224. The heights clear REPEAT and CANCEL, which end at 30 + 54 = 84
            // when wide and 114 + 54 = 168 when tall.
            layout.Add(b.Object, size, new(new Vector2(1, 0), new Vector2(-20 - place * 68, 92)), new(new Vector2(1, 0), new Vector2(-20 - place * 68, 178)));
            b.OnClick.AddListener(act);
            return b;
        }
        roul.rollButton = Make("rollButton", "ROLL", 3, roul.OnButtonRoll);
        roul.undoButton = Make("undoButton", "UNDO", 2, roul.OnButtonUndo);
        roul.clearButton = Make("clearButton", "CLEAR", 1, roul.OnButtonClear);
        roul.rebetButton = Make("rebetButton", "REBET", 0, roul.OnButtonRebet);
    }

    /// <summary>
    /// Index 0 is a darker grey than on the cloth's chip: captions here are CardFace on every
    /// button, while ClothArt.ChipFace changes to dark ink for that index. Index 5 falls to the
    /// default case.
    /// </summary>
    static Color ChipColour(int i) => i switch
    {
        0 => Color.Hex("#8A8A8A"), 1 => Palette.ChipRed, 2 => Palette.ChipBlue, 3 => Palette.ChipGreen, 4 => Color.Hex("#1E1E24"), _ => Color.Hex("#7B3FB0"),
    };

    /// <summary>
    /// Places a centred label by its offset from the parent's middle, with a box 10 taller than the
    /// font size. It takes no raycasts, so a tap on the words reaches the button or cloth beneath.
    /// </summary>
    static TextLabel Text(SceneObject parent, string name, string text, float size, Color colour, Vector2 at, float width = 260)
    {
        var label = Ui.Label(parent, name, text, size, colour, HorizontalAlignment.Center, new Vector2(width, size + 10));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(width, size + 10), at);
        label.RaycastTarget = false;
        return label;
    }
}
