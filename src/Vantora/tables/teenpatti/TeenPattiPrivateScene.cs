/*
 * Builds the screen where a player picks, creates or joins a teen patti table. Build makes the
 * camera, the canvas and three cards of one size, then hands the cards to Header, whose tab
 * buttons show one and hide the other two. Each panel method adds the component that does the
 * work, draws its labels, fields and buttons, and stores the ones it needs in that component's
 * public fields, so the class itself keeps no state once the scene is built. Cards and tab
 * captions are matched by index, so both must stay in the order tables, private, custom.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.TeenPatti;

/// <summary>
/// "TeenPatti_Private": the three ways to a teen patti table on one screen, the private panel first; tabs switch to
/// the public table list and the custom-boot panel.
/// </summary>
public static class TeenPattiPrivateScene
{
    public const string Name = "TeenPatti_Private";

    /// <summary>The screen opened on another tab, for screenshots: "TeenPattiDemo.List", "TeenPattiDemo.Custom".</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, Build);
        // Both demo names reuse Build and differ only in the tab that is pressed afterwards.
        foreach (var (demo, tab) in new[] { ("TeenPattiDemo.List", "TablesTab"), ("TeenPattiDemo.Custom", "CustomTab") })
            runtime.Scenes.Register(demo, scene =>
            {
                Build(scene);
                // The tab is found by the object name Header gives it, the caption plus "Tab", and
                // its own click handler is run, so the demo shows what a press would show.
                // Renaming a caption makes Find return null and breaks the demo scene, while the
                // main scene still opens.
                SceneObject.Find(tab, includeInactive: true)!.GetComponent<Button>()!.OnClick.Invoke();
            });
    }

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        var back = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Palette.Night, 0);
        Ui.Rect(back).Stretch();
        // The background spans the whole canvas and is scenery only, so it is kept out of pointer
        // hits.
        back.GetComponent<Image>()!.RaycastTarget = false;
        var manager = new SceneObject("Manager");
        manager.AddComponent<GameSelection>();

        var list = ListPanel(canvas, manager);
        var privatePanel = PrivatePanel(canvas, manager);
        var custom = CustomPanel(canvas, manager);
        // Header comes after the panels because it needs the finished cards for its tabs and the
        // list's component for its Back button.
        Header(canvas, list.GetComponent<TeenPattiGetTable>()!, [list, privatePanel, custom]);
        // Only the private panel stays active. Header paints tab 1 gold at build to match, so a
        // different opening panel means changing both places.
        list.SetActive(false);
        custom.SetActive(false);
    }

    /// <summary>
    /// Places a label by its centre, measured from the parent's centre, with the same box for
    /// layout and for placing. Labels are taken out of pointer hits so that they cannot catch a
    /// press meant for what lies beneath.
    /// </summary>
    static TextLabel Text(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 at, Color? colour = null)
    {
        var label = Ui.Label(parent, name, text, size, colour ?? Palette.Text, boxSize: box);
        Ui.Rect(label.Object).At(new Vector2(0.5f), box, at);
        label.RaycastTarget = false;
        return label;
    }

    static Button Button(SceneObject parent, string name, string caption, Vector2 size, Vector2 at, Color? colour = null)
    {
        // PanelEdge is the one fill that gets the light caption colour. Any other colour, and no
        // colour at all, passes null and leaves the caption colour to Ui.Button.
        var light = colour is { } c && c == Palette.PanelEdge;
        var button = Ui.Button(parent, name, caption, size, colour, light ? Palette.Text : null);
        Ui.Rect(button.Object).At(new Vector2(0.5f), size, at);
        return button;
    }

    static void Header(SceneObject canvas, TeenPattiGetTable list, SceneObject[] panels)
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(1920, 110), Palette.Panel, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1920, 110), new Vector2(0, -55));
        // Bound straight to the list component's method, so it is the same handler whichever panel
        // is showing.
        Button(bar, "Back", "Back", new Vector2(170, 70), new Vector2(-840, 0), Palette.PanelEdge).OnClick.AddListener(list.Back);
        string[] tabs = ["Tables", "Private", "Custom"];
        for (var i = 0; i < tabs.Length; i++)
        {
            // A for loop has one shared variable, so each handler needs its own copy. Capturing i
            // itself would give every tab the final value 3: no panel would match and all three
            // would be hidden.
            var index = i;
            // Centres fall at -290, 0 and 290; with a width of 260 that leaves 30 between
            // neighbouring tabs.
            var tab = Button(bar, tabs[i] + "Tab", tabs[i], new Vector2(260, 70), new Vector2(-290 + i * 290, 0), i == 1 ? Palette.Gold : Palette.PanelEdge);
            tab.OnClick.AddListener(() =>
            {
                // Every panel and every tab is set on each press, not just the old and new one, so
                // the result does not depend on what was open before. Pressing Custom (index 2)
                // hides panels 0 and 1 and shows panel 2.
                for (var p = 0; p < panels.Length; p++) panels[p].SetActive(p == index);
                for (var t = 0; t < tabs.Length; t++)
                {
                    var other = bar.Find(tabs[t] + "Tab")!;
                    other.GetComponent<Image>()!.Color = t == index ? Palette.Gold : Palette.PanelEdge;
                    // The caption changes along with the fill: dark on gold, light on PanelEdge.
                    other.Find("Text")!.GetComponent<TextLabel>()!.Color = t == index ? Palette.Night : Palette.Text;
                }
            });
        }
        Text(bar, "Title", "TEEN PATTI", 40f, new Vector2(360, 60), new Vector2(700, 0), Palette.Gold).Bold = true;
    }

    /// <summary>
    /// The shared frame of the three panels: same size and place, so switching tabs swaps the
    /// content without a jump. Moved down by 60, it reaches from 350 to -470 around the canvas
    /// centre, leaving the top of the screen to the header.
    /// </summary>
    static SceneObject Card(SceneObject canvas, string name)
    {
        var panel = Ui.Panel(canvas, name, new Vector2(1500, 820), Palette.Panel, 30);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(1500, 820), new Vector2(0, -60));
        return panel;
    }

    static SceneObject ListPanel(SceneObject canvas, SceneObject manager)
    {
        var panel = Card(canvas, "TableList");
        // On the list's own panel: its request runs when the list is shown, not under the private panel.
        var list = panel.AddComponent<TeenPattiGetTable>();
        panel.AddComponent<GameSelection>();
        string[] heads = ["Boot", "Min. Amount", "Pot Limit", "Online"];
        // Headings and row columns use the same formula, -540 + i * 300, giving -540, -240, 60 and
        // 360. Change one and the other must follow, or the headings no longer stand over their
        // values.
        for (var i = 0; i < heads.Length; i++)
            Text(panel, "Head" + i, heads[i], 30f, new Vector2(280, 50), new Vector2(-540 + i * 300, 360), Palette.TextMuted);
        var scroll = Ui.ScrollList(panel, "Rows", new Vector2(1420, 660), 14f);
        Ui.Rect(scroll.Object).At(new Vector2(0.5f), new Vector2(1420, 660), new Vector2(0, -30));
        list.listParent = scroll.Content!.Object;

        // The template hangs on the card, not in the scroll content, and stays hidden, so it never
        // counts as a row of the list itself.
        var row = Ui.Panel(panel, "RowTemplate", new Vector2(1400, 96), Palette.PanelEdge, 18);
        for (var i = 0; i < 4; i++)
            Text(row, "Column" + i, "", 34f, new Vector2(280, 60), new Vector2(-540 + i * 300, 0), i == 0 ? Palette.Gold : Palette.Text);
        // The last column ends at 500 (360 plus half of 280) and this button starts at 515, so the
        // two do not touch.
        Button(row, "Play", "PLAY", new Vector2(170, 70), new Vector2(600, 0), Palette.ChipGreen);
        row.SetActive(false);
        list.rowTemplate = row;
        Button(panel, "Refresh", "Refresh", new Vector2(200, 60), new Vector2(620, 360), Palette.PanelEdge).OnClick.AddListener(list.Refresh);
        return panel;
    }

    static SceneObject PrivatePanel(SceneObject canvas, SceneObject manager)
    {
        var panel = Card(canvas, "PrivatePanel");
        var handler = panel.AddComponent<TeenPattiPrivateHandler>();
        panel.AddComponent<GameSelection>();

        // The two halves are 700 wide and centred at -370 and 370, which leaves a gap of 40
        // between them inside the 1500 card.
        var create = Ui.Panel(panel, "CreatePanel", new Vector2(700, 760), Palette.Night, 24);
        Ui.Rect(create).At(new Vector2(0.5f), new Vector2(700, 760), new Vector2(-370, 0));
        Text(create, "Title", "Create a table", 40f, new Vector2(640, 60), new Vector2(0, 320), Palette.Gold).Bold = true;
        handler.chipstext1 = Text(create, "Chips", "", 30f, new Vector2(640, 50), new Vector2(0, 250));
        handler.slider = Ui.Slider(create, "BootSlider", 0, 520);
        Ui.Rect(handler.slider.Object).At(new Vector2(0.5f), new Vector2(520, 20), new Vector2(0, 170));
        handler.minvalue = Text(create, "Min", "1", 26f, new Vector2(120, 40), new Vector2(-300, 130), Palette.TextMuted);
        handler.maxvalue = Text(create, "Max", "", 26f, new Vector2(200, 40), new Vector2(280, 130), Palette.TextMuted);
        handler.bootText = Text(create, "BootAmount", "", 32f, new Vector2(640, 50), new Vector2(0, 70));
        handler.maxBlindText = Text(create, "MaxBlind", "", 30f, new Vector2(640, 50), new Vector2(0, 20), Palette.TextMuted);
        handler.potLimitText = Text(create, "PotLimit", "", 30f, new Vector2(640, 50), new Vector2(0, -30), Palette.TextMuted);
        // The field takes standard text, so the layout does not keep a typed boot to digits; that
        // rule is in TeenPattiRules.TypedBoot.
        handler.bootinputfield = Ui.TextField(create, "BootInput", "Or type a boot", new Vector2(520, 80), ContentType.Standard);
        Ui.Rect(handler.bootinputfield.Object).At(new Vector2(0.5f), new Vector2(520, 80), new Vector2(0, -130));
        Button(create, "Create", "CREATE", new Vector2(300, 86), new Vector2(0, -260), Palette.ChipGreen).OnClick.AddListener(handler.Create);

        var join = Ui.Panel(panel, "JoinPanel", new Vector2(700, 760), Palette.Night, 24);
        Ui.Rect(join).At(new Vector2(0.5f), new Vector2(700, 760), new Vector2(370, 0));
        Text(join, "Title", "Join a table", 40f, new Vector2(640, 60), new Vector2(0, 320), Palette.Gold).Bold = true;
        // The chips line appears in both halves, each with its own field on the handler, so a
        // change of the balance has to be written to both.
        handler.chipstext2 = Text(join, "Chips", "", 30f, new Vector2(640, 50), new Vector2(0, 250));
        Text(join, "Hint", "Enter the table code you were given", 28f, new Vector2(640, 50), new Vector2(0, 120), Palette.TextMuted);
        handler.joincode = Ui.TextField(join, "JoinCode", "Table code", new Vector2(520, 80));
        Ui.Rect(handler.joincode.Object).At(new Vector2(0.5f), new Vector2(520, 80), new Vector2(0, 20));
        Button(join, "Join", "JOIN", new Vector2(300, 86), new Vector2(0, -260), Palette.Gold).OnClick.AddListener(handler.Join);
        return panel;
    }

    /// <summary>
    /// Same way of working as the create half of the private panel, but with a component of its
    /// own, so the slider and the typed boot here are separate from the private ones.
    /// </summary>
    static SceneObject CustomPanel(SceneObject canvas, SceneObject manager)
    {
        var panel = Card(canvas, "CustomPanel");
        var custom = panel.AddComponent<CustomTableTP>();
        panel.AddComponent<GameSelection>();
        Text(panel, "Title", "A table of your own boot", 44f, new Vector2(900, 60), new Vector2(0, 320), Palette.Gold).Bold = true;
        custom.chipstext = Text(panel, "Chips", "", 32f, new Vector2(800, 50), new Vector2(0, 240));
        custom.slider = Ui.Slider(panel, "CustomSlider", 0, 800);
        Ui.Rect(custom.slider.Object).At(new Vector2(0.5f), new Vector2(800, 20), new Vector2(0, 140));
        custom.valueText = Text(panel, "BootValue", "", 36f, new Vector2(800, 56), new Vector2(0, 60));
        custom.bootinputfield = Ui.TextField(panel, "CustomBootInput", "Or type a boot", new Vector2(520, 80), ContentType.Standard);
        Ui.Rect(custom.bootinputfield.Object).At(new Vector2(0.5f), new Vector2(520, 80), new Vector2(0, -80));
        Button(panel, "CustomCreate", "CREATE", new Vector2(300, 86), new Vector2(0, -240), Palette.ChipGreen).OnClick.AddListener(custom.Create);
        return panel;
    }
}
