using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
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
    public static readonly int[] ChipValues = [1, 5, 10, 50, 100, 500];

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Canvas");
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
        rm.parentoftext.Transform.LocalPosition = new Vector3(0f, -60f, 0f);

        var sceneObject = new SceneObject("SceneRoulette");
        sceneObject.SetActive(false);
        var roul = sceneObject.AddComponent<SceneRoulette>();
        roul.pool = table.Pool;
        roul._AmeWheel = table.AmericanWheel;
        roul.camCtrl = table.CameraController;
        sceneObject.AddComponent<RouletteAudioManager>();
        rm.roul = roul;

        // Header.
        var back = Ui.Button(canvas, "Exit", "BACK", new Vector2(110, 46), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 1), new Vector2(110, 46), new Vector2(20, -16));
        back.OnClick.AddListener(rm.CALL_Leave_table);
        var header = Ui.Panel(canvas, "Userprofile", new Vector2(300, 80), Palette.Panel.WithAlpha(0.85f), 16);
        Ui.Rect(header).At(new Vector2(0, 1), new Vector2(300, 80), new Vector2(150, -16));
        rm.UserNameText = Text(header, "UserNameText", "", 20, Palette.Text, new Vector2(0, 16));
        rm.UserWalletText = Text(header, "UserWalletText", "", 24, Palette.Gold, new Vector2(0, -16));
        rm.total_text = Text(canvas, "total_text", "Total: 0", 26, Palette.Text, new Vector2(-470, -300));
        rm.winresulttext = Text(canvas, "winresulttext", "", 24, Palette.Gold, new Vector2(-470, -330));
        roul.textBet = Text(canvas, "textBet", "Bet: 0.00", 18, Palette.TextMuted, new Vector2(-470, 240));
        roul.textBalance = Text(canvas, "textBalance", "1000.00", 18, Palette.TextMuted, new Vector2(-470, 215));

        var timer = Ui.Panel(canvas, "Timer", new Vector2(110, 80), Palette.Panel.WithAlpha(0.85f), 16);
        Ui.Rect(timer).At(new Vector2(1, 1), new Vector2(110, 80), new Vector2(-20, -16));
        rm.timertext = Text(timer, "timertext", "", 40, Palette.Gold, Vector2.Zero);

        rm.Stop = Ui.Panel(canvas, "Stop", new Vector2(420, 90), Palette.Panel.WithAlpha(0.9f), 20);
        // A notice: taps go through it to the cloth.
        rm.Stop.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Rect(rm.Stop).At(new Vector2(0.5f), new Vector2(420, 90), new Vector2(0, 140));
        rm.stoptext = Text(rm.Stop, "stoptext", "", 46, Palette.Gold, Vector2.Zero);
        rm.Stop.SetActive(false);

        // History strip, most recent first from the right.
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Panel(canvas, "History " + i, new Vector2(44, 40), Color.Hex("#17181E"), 8);
            Ui.Rect(cell).At(new Vector2(1, 1), new Vector2(44, 40), new Vector2(-150 - i * 50, -36));
            rm.lastwinningpredictiontext.Add(Text(cell, "Value", "", 20, Palette.Text, Vector2.Zero));
        }

        // Result labels and the local history.
        var sequence = sceneObject.AddComponent<WinSequence>();
        sequence.RManager = rm;
        sequence.resultText = Text(canvas, "resultText", "", 44, Palette.Text, new Vector2(-540, 120));
        sequence.resultText2 = Text(canvas, "resultText2", "", 20, Palette.Text, new Vector2(-540, 80));
        var historyContent = new SceneObject("historyContent", canvas);
        historyContent.AddComponent<UIRect>();
        historyContent.AddComponent<VerticalLayoutGroup>();
        Ui.Rect(historyContent).At(new Vector2(0, 0.5f), new Vector2(40, 470), new Vector2(30, 20));
        sequence.historyContent = historyContent;
        sequence.historyEntry = parent =>
        {
            var entry = new SceneObject("Entry", parent);
            Ui.Rect(entry).At(new Vector2(0.5f), new Vector2(40, 28));
            var other = Text(entry, "Other", "", 18, Palette.Text, new Vector2(-8, 0));
            var red = Text(entry, "Red", "", 18, new Color(1f, 0f, 0f, 1f), new Vector2(8, 0));
            other.Object.SetActive(false);
            red.Object.SetActive(false);
            return entry;
        };
        var win = Ui.Panel(canvas, "winPanel", new Vector2(360, 90), Palette.Panel.WithAlpha(0.9f), 18);
        Ui.Rect(win).At(new Vector2(0.5f), new Vector2(360, 90), new Vector2(0, 40));
        sequence.winText = Text(win, "winText", "", 34, Palette.Gold, Vector2.Zero);
        win.SetActive(false);
        sequence.winPanel = win;
        table.Results.winSequience = sequence;
        rm.sequence = sequence;
        rm.resulttext = sequence.resultText;
        rm.resultText = sequence.resultText2;

        var popup = Ui.Panel(canvas, "WinPopup", new Vector2(420, 160), Palette.Panel, 24);
        Ui.Rect(popup).At(new Vector2(0.5f), new Vector2(420, 160), new Vector2(0, 40));
        rm.WinPopupText = Text(popup, "WinPopupText", "", 48, Palette.Gold, Vector2.Zero);
        popup.SetActive(false);
        rm.WinPopup = popup;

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
            Ui.Rect(b.Object).At(new Vector2(0.5f, 0), new Vector2(70, 70), new Vector2(-200 + i * 80, 24));
            var chip = kitChips[i];
            b.OnClick.AddListener(() =>
            {
                rm.buttonclick(v);
                chip.OnClick();
            });
            rm.coinbtns.Add(b);
            rm.btns.Add(chip);
        }
        var repeat = Ui.Button(canvas, "Repeat", "REPEAT", new Vector2(130, 54), Palette.PanelEdge, Palette.Text);
        Ui.Rect(repeat.Object).At(new Vector2(0.5f, 0), new Vector2(130, 54), new Vector2(330, 32));
        repeat.OnClick.AddListener(rm.Place_Previous_Bet);
        var cancel = Ui.Button(canvas, "Cancel", "CANCEL", new Vector2(130, 54), Palette.PanelEdge, Palette.Text);
        Ui.Rect(cancel.Object).At(new Vector2(0.5f, 0), new Vector2(130, 54), new Vector2(470, 32));
        cancel.OnClick.AddListener(rm.Cancel_Bet);

        KitButtons(canvas, roul);

        sceneObject.SetActive(true);
        holder.SetActive(true);
    }

    /// <summary>The kit's own roll, undo, clear and rebet: off while every bet on the cloth is the server's.</summary>
    static void KitButtons(SceneObject canvas, SceneRoulette roul)
    {
        Button Make(string name, string caption, int row, Action act)
        {
            var b = Ui.Button(canvas, name, caption, new Vector2(110, 44), Palette.PanelEdge, Palette.Text);
            Ui.Rect(b.Object).At(new Vector2(1, 0), new Vector2(110, 44), new Vector2(-20, 24 + row * 52));
            b.OnClick.AddListener(act);
            return b;
        }
        roul.rollButton = Make("rollButton", "ROLL", 3, roul.OnButtonRoll);
        roul.undoButton = Make("undoButton", "UNDO", 2, roul.OnButtonUndo);
        roul.clearButton = Make("clearButton", "CLEAR", 1, roul.OnButtonClear);
        roul.rebetButton = Make("rebetButton", "REBET", 0, roul.OnButtonRebet);
    }

    static Color ChipColour(int i) => i switch
    {
        0 => Color.Hex("#8A8A8A"), 1 => Palette.ChipRed, 2 => Palette.ChipBlue, 3 => Palette.ChipGreen, 4 => Color.Hex("#1E1E24"), _ => Color.Hex("#7B3FB0"),
    };

    static TextLabel Text(SceneObject parent, string name, string text, float size, Color colour, Vector2 at)
    {
        var label = Ui.Label(parent, name, text, size, colour, HorizontalAlignment.Center, new Vector2(260, size + 10));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(260, size + 10), at);
        label.RaycastTarget = false;
        return label;
    }
}
