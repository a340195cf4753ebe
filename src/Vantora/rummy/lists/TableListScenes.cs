/*
 * Builds the screens shown before a rummy table in code and wires them to their managers. Register
 * ties each scene name to a builder; a builder calls Frame for camera, canvas, title bar and
 * GameSelection, adds its manager and widgets, hands the references over and ends with Finish for
 * the popup layer. List screens make one inactive template row that the manager clones for its
 * tables. Row's child order and the column offsets it shares with Heads are relied on elsewhere,
 * so they must change together.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The screens before a rummy table: the points table list, the pool table list and the private table screen. They
/// share one look: a title bar with the way back, a player-count choice, column heads and a scrolling list of rows.
/// </summary>
public static class TableListScenes
{
    public const string PointList = "PointTable";
    public const string PoolList = "Join_Table(Pool)";
    public const string DealList = "Join_Table(Deal)";
    public const string PrivateTables = "Private_Rummy";

    /// <summary>
    /// Heads and List derive their widths from X and Row its preferred height from Y, so a change
    /// here carries through all three.
    /// </summary>
    static readonly Vector2 RowSize = new(1500, 120);

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(PointList, _ => BuildPointList());
        runtime.Scenes.Register(PoolList, _ => BuildPoolList());
        runtime.Scenes.Register(DealList, _ => BuildDealList());
        runtime.Scenes.Register(PrivateTables, _ => BuildPrivateTables());
    }

    // --- points ---------------------------------------------------------------------------------------

    static void BuildPointList()
    {
        var (canvas, screen, selection) = Frame("Points Rummy", "Pick a table: the point value sets what each point is worth.");
        var manager = screen.AddComponent<PointRummyTableManager>();
        // The manager gets the gold marks, not the buttons: Choose switches one on and the other
        // off.
        var (two, six) = PlayerChoice(screen, manager.ChooseTwoPlayers, manager.ChooseSixPlayers);
        manager.two_player_obj = two;
        manager.six_player_obj = six;
        Heads(screen, "Point Value", "Entry", "Players", "Online");
        var list = List(screen);
        var template = Row(list, out var labels, out var play);
        // The points rows carry named references, so their manager does not look cells up by
        // position; the labels must still match the order of the heads above.
        var ui = template.AddComponent<RoomPrefabUI>();
        (ui.point_value, ui.min_entry, ui.max_players, ui.total_players) = (labels[0], labels[1], labels[2], labels[3]);
        ui.play_button = play;
        // The template stays inactive so it is not seen as a row; the manager activates each
        // clone.
        template.SetActive(false);
        manager.table_prefab = template;
        manager.table_parent = list;
        Finish(canvas);
    }

    // --- pool -----------------------------------------------------------------------------------------

    static void BuildPoolList()
    {
        var (canvas, screen, selection) = Frame("Pool Rummy", "Play until the pool's point limit: the last player standing wins.");
        var manager = screen.AddComponent<RummyAPIManager>();
        manager.lobbyname = "Pool";
        manager.gameSelection = selection;
        // playerselectbutton sets Playernumber and asks for the list again; it does not touch the
        // marks itself.
        var (two, six) = PlayerChoice(screen, () => manager.playerselectbutton("2"), () => manager.playerselectbutton("6"));
        // two is the mark; its parent is the button and the next parent is the PlayerChoice
        // object, so showing or hiding TOPPlayerSelection affects both options.
        manager.TOPPlayerSelection = two.Parent!.Parent;
        // The marks follow the count the panel asks for.
        two.Parent!.Parent!.AddComponent<PlayerMarks>().Bind(manager, two, six);
        Heads(screen, "No.", "Pool", "Entry", "Online");
        var list = List(screen);
        // The labels are not kept, since RummyAPIManager finds them as children 0 to 3 and the
        // button as child 4.
        var template = Row(list, out _, out _);
        template.SetActive(false);
        manager.tableprefab = template;
        manager.tableparent = list;
        Finish(canvas);
    }

    // --- deals ------------------------------------------------------------------------------------------

    static void BuildDealList()
    {
        var (canvas, screen, selection) = Frame("Deals Rummy", "A series of deals for two: the lowest total after the last deal takes the pot.");
        var manager = screen.AddComponent<DealRoundManager>();
        manager.gameSelection = selection;
        Heads(screen, "No.", "Entry", "Players");
        var list = List(screen);
        // Three cells make the button child 3 here instead of child 4.
        var template = Row(list, out _, out _, cells: 3);
        template.SetActive(false);
        manager.tableprefab = template;
        manager.tableparent = list;
        Finish(canvas);
    }

    /// <summary>Shows the mark of the player count the pool panel asks for.</summary>
    sealed class PlayerMarks : Component
    {
        RummyAPIManager? _manager;
        SceneObject? _two, _six;

        public void Bind(RummyAPIManager manager, SceneObject two, SceneObject six) => (_manager, _two, _six) = (manager, two, six);

        /// <summary>
        /// Polls on each update, since Playernumber is a plain field that announces no change.
        /// </summary>
        protected override void Update()
        {
            if (_manager is null) return;
            // Anything but "6", including an empty count, shows the two-player mark.
            _two?.SetActive(_manager.Playernumber != "6");
            _six?.SetActive(_manager.Playernumber == "6");
        }
    }

    // --- private tables ---------------------------------------------------------------------------------

    static void BuildPrivateTables()
    {
        var (canvas, screen, selection) = Frame("Private Table", "Create a table with your own boot value, or join a friend's with its code.");
        var handler = screen.AddComponent<PrivateTableHandler>();
        handler.gameSelection = selection;
        // Sits beside the handler; the two share the table code through RummyScriptable.Shared,
        // not a direct reference.
        var invite = screen.AddComponent<InviteWithCode>();

        var create = Ui.Panel(screen, "CreatePanel", new Vector2(820, 640), Palette.Panel, 28f);
        Ui.Rect(create).At(new Vector2(0.3f, 0.42f), new Vector2(820, 640), pivot: new Vector2(0.5f));
        Heading(create, "Create a table");
        handler.chipstext1 = Text(create, "Chips", "", 32f, Palette.Gold, 150);
        handler.valueText = Text(create, "BootValue", "", 44f, Palette.Text, 200);
        var slider = Ui.Slider(create, "BootSlider", 1f, 640f);
        Ui.Rect(slider.Object).At(new Vector2(0.5f, 1f), new Vector2(640, 20), new Vector2(0, -290));
        slider.WholeNumbers = true;
        // PrivateTableHandler.Start logs an error and sets no range if this is missing.
        handler.slider = slider;
        // At x -220 and 220 with a width of 200, the two labels span -320 to -120 and 120 to 320,
        // so their outer edges line up with the 640-wide slider.
        handler.minvalue = Text(create, "Min", "", 28f, Palette.TextMuted, 318, -220, 200, HorizontalAlignment.Left);
        handler.maxvalue = Text(create, "Max", "", 28f, Palette.TextMuted, 318, 220, 200, HorizontalAlignment.Right);
        var typed = Ui.TextField(create, "bootinputfield", "Or type a boot value", new Vector2(640, 88));
        Ui.Rect(typed.Object).At(new Vector2(0.5f, 1f), new Vector2(640, 88), new Vector2(0, -370));
        handler.bootinputfield = typed;
        var createButton = Ui.Button(create, "CreateButton", "CREATE TABLE", new Vector2(360, 92));
        Ui.Rect(createButton.Object).At(new Vector2(0.5f, 0f), new Vector2(360, 92), new Vector2(-190, 50));
        createButton.OnClick.AddListener(handler.createtable);
        var inviteButton = Ui.Button(create, "InviteButton", "INVITE", new Vector2(300, 92), Palette.PanelEdge, Palette.Text);
        Ui.Rect(inviteButton.Object).At(new Vector2(0.5f, 0f), new Vector2(300, 92), new Vector2(210, 50));
        inviteButton.OnClick.AddListener(invite.OnInviteButtonClick);

        var join = Ui.Panel(screen, "JoinPanel", new Vector2(720, 640), Palette.Panel, 28f);
        Ui.Rect(join).At(new Vector2(0.76f, 0.42f), new Vector2(720, 640), pivot: new Vector2(0.5f));
        Heading(join, "Join with a code");
        handler.chipstext2 = Text(join, "Chips", "", 32f, Palette.Gold, 150);
        var code = Ui.TextField(join, "joincode", "Table code", new Vector2(560, 96));
        Ui.Rect(code.Object).At(new Vector2(0.5f, 1f), new Vector2(560, 96), new Vector2(0, -260));
        // Left unset, the field would read as an empty code and joining would end in the BadCode
        // toast.
        handler.joincode = code;
        var joinButton = Ui.Button(join, "JoinButton", "JOIN TABLE", new Vector2(360, 92));
        Ui.Rect(joinButton.Object).At(new Vector2(0.5f, 0f), new Vector2(360, 92), new Vector2(0, 50));
        joinButton.OnClick.AddListener(handler.JoinRummyPrivate);
        Finish(canvas);
    }

    // --- the shared frame ---------------------------------------------------------------------------------

    internal static (SceneObject Canvas, SceneObject Screen, GameSelection Selection) Frame(string title, string subtitle)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        var felt = Ui.Panel(canvas, "Felt", Vector2.Zero, Palette.Felt.WithAlpha(0.25f), 0f);
        Ui.Rect(felt).Stretch();
        // The felt covers the whole canvas, so it must not take pointer input.
        felt.GetComponent<Image>()!.RaycastTarget = false;
        var screen = new SceneObject("Screen", canvas);
        Ui.Rect(screen).Stretch();
        // The back button and the managers given this component open scenes through it.
        var selection = screen.AddComponent<GameSelection>();

        var bar = Ui.Panel(screen, "TitleBar", new Vector2(0, 150), Palette.Panel, 0f);
        var rect = Ui.Rect(bar);
        // Anchors (0,1) and (1,1) stretch the bar along the top edge, so a SizeDelta X of 0 means
        // the full parent width while Y is the fixed height of 150.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 150);
        rect.AnchoredPosition = Vector2.Zero;
        var back = Ui.Button(bar, "BackButton", "\u2190  Lobby", new Vector2(240, 84), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 0.5f), new Vector2(240, 84), new Vector2(32, 0));
        back.OnClick.AddListener(() => selection.loaddynamicscenebyname("HomePage.scene"));
        var heading = Ui.Label(bar, "Title", title, 60f, Palette.Gold, HorizontalAlignment.Left, new Vector2(900, 80));
        Ui.Rect(heading.Object).At(new Vector2(0, 0.5f), new Vector2(900, 80), new Vector2(320, 18));
        var line = Ui.Label(bar, "Subtitle", subtitle, 30f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(1300, 44));
        Ui.Rect(line.Object).At(new Vector2(0, 0.5f), new Vector2(1300, 44), new Vector2(320, -40));
        return (canvas, screen, selection);
    }

    internal static void Finish(SceneObject canvas)
    {
        // Created last, Popups follows Screen among the canvas's children, so builders call Finish
        // after the rest of the screen is in place.
        var popups = new SceneObject("Popups", canvas);
        Ui.Rect(popups).Stretch();
        popups.AddComponent<Rondel.GuiController>();
    }

    static (SceneObject Two, SceneObject Six) PlayerChoice(SceneObject screen, Action two, Action six)
    {
        var choice = new SceneObject("PlayerChoice", screen);
        Ui.Rect(choice).At(new Vector2(1f, 1f), new Vector2(520, 96), new Vector2(-40, -177));
        // Returns the mark rather than the button, because the mark is what shows the selection.
        SceneObject Option(string name, string text, float x, Action pick)
        {
            var button = Ui.Button(choice, name, text, new Vector2(250, 88), Palette.PanelEdge, Palette.Text);
            // At -130 and 130 with a width of 250, the options cover -255 to -5 and 5 to 255,
            // inside the 520-wide box.
            Ui.Rect(button.Object).At(new Vector2(0.5f, 0.5f), new Vector2(250, 88), new Vector2(x, 0));
            button.OnClick.AddListener(pick);
            var mark = Ui.Panel(button.Object, "Selected", new Vector2(250, 88), Palette.Gold, 32f);
            Ui.Rect(mark).Stretch();
            // The mark lies over the button, so it lets presses through to it.
            mark.GetComponent<Image>()!.RaycastTarget = false;
            // The mark covers the button's own text, so it repeats that text in a dark colour.
            var label = Ui.Label(mark, "Text", text, 36f, Palette.Night, boxSize: new Vector2(250, 88));
            Ui.Rect(label.Object).Stretch();
            mark.SetActive(false);
            return mark;
        }
        return (Option("TwoPlayers", "2 Players", -130, two), Option("SixPlayers", "6 Players", 130, six));
    }

    static void Heads(SceneObject screen, params string[] heads)
    {
        var row = new SceneObject("Heads", screen);
        Ui.Rect(row).At(new Vector2(0.5f, 1f), new Vector2(RowSize.X, 60), new Vector2(0, -300));
        for (var i = 0; i < heads.Length; i++)
        {
            var label = Ui.Label(row, "Head " + i, heads[i], 30f, Palette.TextMuted, boxSize: new Vector2(300, 60));
            // Offsets are 40, 340, 640 and 940 for four heads, the same as Row's cells; change
            // both or the heads leave their columns.
            Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(300, 60), new Vector2(40 + i * 300, 0));
        }
    }

    static SceneObject List(SceneObject screen)
    {
        var list = Ui.ScrollList(screen, "Tables", new Vector2(RowSize.X + 40, 660), spacing: 16f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(RowSize.X + 40, 660), new Vector2(0, 40));
        // Rows belong under the scrolled content, not the scroll list itself; the points manager
        // also moves this object to return to the start.
        return list.Content!.Object;
    }

    /// <summary>A row: the labels (four unless told), then the button, in that order, as the lists read them.</summary>
    static SceneObject Row(SceneObject list, out TextLabel[] labels, out Button play, int cells = 4)
    {
        var row = Ui.Panel(list, "TableRow", RowSize, Palette.Panel, 22f);
        row.AddComponent<LayoutElement>().PreferredHeight = RowSize.Y;
        row.GetComponent<Image>()!.RaycastTarget = false;
        labels = new TextLabel[cells];
        for (var i = 0; i < cells; i++)
        {
            // Labels are added before the button, so with four cells they are children 0 to 3 and
            // the button is 4; another child added earlier would shift every lookup by position.
            labels[i] = Ui.Label(row, "Cell " + i, "", i == 0 ? 44f : 38f, i == 0 ? Palette.Gold : Palette.Text, boxSize: new Vector2(300, 90));
            Ui.Rect(labels[i].Object).At(new Vector2(0f, 0.5f), new Vector2(300, 90), new Vector2(40 + i * 300, 0));
        }
        play = Ui.Button(row, "PlayButton", "PLAY", new Vector2(240, 84), Palette.ChipGreen, Palette.Text);
        Ui.Rect(play.Object).At(new Vector2(1f, 0.5f), new Vector2(240, 84), new Vector2(-40, 0));
        return row;
    }

    static void Heading(SceneObject panel, string text)
    {
        var label = Ui.Label(panel, "Heading", text, 46f, Palette.Gold, boxSize: new Vector2(700, 70));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(700, 70), new Vector2(0, -40));
    }

    static TextLabel Text(SceneObject panel, string name, string text, float size, Color color, float top, float x = 0, float width = 700,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        // The box height follows the font size: size 32 gives 48.
        var label = Ui.Label(panel, name, text, size, color, alignment, new Vector2(width, size * 1.5f));
        // top is a distance down from the panel's upper edge: 150 becomes y -150, with x measured
        // from the centre.
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(width, size * 1.5f), new Vector2(x, -top));
        return label;
    }
}
