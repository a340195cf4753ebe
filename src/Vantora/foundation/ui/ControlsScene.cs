/*
 * Builds a fixed demonstration screen on one canvas, with every piece made by the `Ui` builders.
 * `Build` places the title and the two large panels itself, then passes the left panel to `Form`
 * and the scroll list to `Rows`, which fill them. The dimming layer and the pop-up come after both
 * panels, so they are later siblings on the canvas. No state is kept here: the settings hold
 * sample values, and the listeners added only close the pop-up or show a toast.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// A still screen of the interface kit: a button, a toggle, a slider, a text field with text in it, a scroll list,
/// a pop-up on its way in and a toast. Used to look at the kit (`--scene Controls --frames 5 --screenshot ...`).
/// </summary>
public static class ControlsScene
{
    public const string Name = "Controls";

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        var title = Ui.Label(canvas, "Title", "Settings", 64f, Palette.Text, boxSize: new Vector2(900, 90));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(900, 90), new Vector2(0, -40));

        // Anchors are fractions of the canvas and the pivot is the panel's centre. At the
        // 1920-unit reference width the form is centred at 0.28 * 1920 = 537.6 and ends near 918,
        // while the list, centred at 1420.8, starts near 1071, so the two stay apart.
        var form = Ui.Panel(canvas, "Form", new Vector2(760, 760), Palette.Panel, 28f);
        Ui.Rect(form).At(new Vector2(0.28f, 0.46f), new Vector2(760, 760), pivot: new Vector2(0.5f));
        Form(form);

        var list = Ui.ScrollList(canvas, "Tables", new Vector2(700, 760));
        Ui.Rect(list.Object).At(new Vector2(0.74f, 0.46f), new Vector2(700, 760), pivot: new Vector2(0.5f));
        Rows(list);

        // Stretched over the whole canvas, the dimming layer would darken the screen if left
        // active.
        Ui.Overlay(canvas).SetActive(false);
        var popup = Ui.Panel(canvas, "Popup", new Vector2(620, 360), Palette.PanelEdge, 28f);
        var message = Ui.Label(popup, "Message", "Leave the table?", 44f, Palette.Text, boxSize: new Vector2(560, 80));
        Ui.Rect(message.Object).At(new Vector2(0.5f, 0.7f), new Vector2(560, 80), pivot: new Vector2(0.5f));
        var yes = Ui.Button(popup, "Yes", "YES", new Vector2(220, 84));
        Ui.Rect(yes.Object).At(new Vector2(0.3f, 0.25f), new Vector2(220, 84), pivot: new Vector2(0.5f));
        var no = Ui.Button(popup, "No", "NO", new Vector2(220, 84), Palette.ChipRed, Palette.Text);
        Ui.Rect(no.Object).At(new Vector2(0.7f, 0.25f), new Vector2(220, 84), pivot: new Vector2(0.5f));
        no.OnClick.AddListener(() => PopUpUtil.ButtonCancel(popup));
        // Hidden once its children are in place, so that the call below starts from an inactive
        // pop-up.
        popup.SetActive(false);
        PopUpUtil.ButtonClick(popup);

        CommonUtil.ShowToast("Back To Online!");
    }

    static void Form(SceneObject form)
    {
        // The layout group stacks the children in the order they are added, so moving a call below
        // moves its control on the screen.
        var layout = form.AddComponent<VerticalLayoutGroup>();
        layout.Padding = Padding.All(48);
        layout.Spacing = 40;
        layout.ChildAlignment = TextAnchor.UpperCenter;

        Ui.Toggle(form, "Music", "Music", true);
        Ui.Toggle(form, "Sound", "Sound", false);
        var volume = Ui.Label(form, "Volume Label", "Volume", 34f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(520, 44));
        _ = volume;
        Ui.Slider(form, "Volume", 0.65f);
        var mobile = Ui.TextField(form, "Mobile", "Mobile number", new Vector2(520, 88), ContentType.IntegerNumber);
        mobile.SetTextWithoutNotify("9876543210");
        var password = Ui.TextField(form, "Password", "Password", new Vector2(520, 88), ContentType.Password);
        password.SetTextWithoutNotify("secret");
        var save = Ui.Button(form, "Save", "SAVE", new Vector2(520, 92));
        save.OnClick.AddListener(() => CommonUtil.ShowToast("Saved"));
    }

    static void Rows(ScrollView list)
    {
        string[] games = ["Points Rummy", "Pool Rummy", "Deals Rummy", "Teen Patti", "Roulette", "Aviator", "Andar Bahar", "Dragon Tiger", "7 Up Down"];
        string[] boots = ["0.50", "1.00", "2.50", "5.00", "10.00", "25.00", "50.00", "100.00", "250.00"];
        // The two arrays are read by the same index: a game added without a matching boot amount
        // throws here.
        for (var i = 0; i < games.Length; i++)
        {
            var row = Ui.Panel(list.Content!.Object, $"Row {i}", new Vector2(660, 104), i % 2 == 0 ? Palette.PanelEdge : Palette.Night, 16f);
            // The list's content takes its height from its rows' preferred heights. Nine rows of
            // 104 with eight gaps of 12 make 1032, more than the 736 left inside the viewport, so
            // the list has something to scroll.
            row.AddComponent<LayoutElement>().PreferredHeight = 104;
            var name = Ui.Label(row, "Game", games[i], 34f, Palette.Text, HorizontalAlignment.Left, new Vector2(380, 60));
            Ui.Rect(name.Object).At(new Vector2(0, 0.5f), new Vector2(380, 60), new Vector2(28, 0));
            var boot = Ui.Label(row, "Boot", "\u20B9 " + CommonUtil.GetFormattedWallet(boots[i]), 32f, Palette.Gold, HorizontalAlignment.Right, new Vector2(220, 60));
            Ui.Rect(boot.Object).At(new Vector2(1, 0.5f), new Vector2(220, 60), new Vector2(-28, 0));
            row.AddComponent<Button>();
        }
    }
}
