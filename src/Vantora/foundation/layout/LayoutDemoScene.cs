/*
 * Builds a demo screen as one object tree, together with the profile that says where its marked
 * elements go in landscape and in portrait. Build lets each helper create its panels and mark them
 * with an id and the shared profile, then adds the UILayoutManager last. The manager matches those
 * ids to the entries from Profile and moves and sizes the elements, so the ids used in the helpers
 * and in Profile must agree. The contents of the game list are not marked; a
 * UIScrollOrientationManager rearranges them when the manager announces a size change.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// A lobby-like screen that rearranges itself when the window turns: in landscape a header, a menu rail on the left
/// and a strip of games that scrolls sideways behind an enlarged banner; in portrait a taller header, the menu along
/// the bottom and a three-column grid that scrolls down. Used to look at both (`--scene LayoutDemo --size 720x1280`).
/// </summary>
public static class LayoutDemoScene
{
    public const string Name = "LayoutDemo";

    /// <summary>
    /// The header and footer heights size their own panels and also set the margins of the rail and
    /// the game list in Profile, so changing one here moves its neighbours too.
    /// </summary>
    const float HeaderLandscape = 130f;
    const float HeaderPortrait = 170f;
    const float FooterPortrait = 190f;
    /// <summary>
    /// Leaves a Margin on both sides of a 212 wide menu button: 24 + 212 + 24 = 260.
    /// </summary>
    const float RailWidth = 260f;
    const float Margin = 24f;

    /// <summary>
    /// Each text is also part of an element id ("Menu Lobby"), so it must be unique; the number of
    /// texts sets the width of the portrait slots.
    /// </summary>
    static readonly string[] Menu = ["Lobby", "Wallet", "History", "Refer"];

    static readonly (string Name, string Mark, string Players)[] Games =
    [
        ("Points Rummy", "\u2660", "2,418"), ("Pool Rummy", "\u2665", "1,907"), ("Deals Rummy", "\u2666", "1,152"),
        ("Teen Patti", "\u2663", "3,260"), ("Andar Bahar", "A", "846"), ("Dragon Tiger", "D", "1,033"),
        ("Roulette", "0", "512"), ("Aviator", "x2", "4,120"), ("7 Up Down", "7", "688"),
        ("Ludo", "\u25CF", "2,071"), ("Fun Target", "\u25CE", "379"), ("Triple Fun", "3", "455"),
    ];

    /// <summary>
    /// Reused in turn when there are more games than colours: with six colours, the game at index 6
    /// gets colour 0 again.
    /// </summary>
    static readonly Color[] ArtColours = [Palette.Felt, Palette.ChipRed, Palette.ChipBlue, Palette.GoldDark, Palette.ChipGreen, Palette.Wood];

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        // One instance serves the whole screen: the manager takes in an element only if it refers
        // to this very object, so a second Profile() with equal entries would match nothing.
        var profile = Profile();

        // Fills the canvas, so its size is the shape that both the layout manager and the game
        // list's switcher judge the orientation by.
        var screen = new SceneObject("Screen", canvas);
        Ui.Rect(screen).Stretch();
        Header(screen, profile);
        // The rail and the footer exist in both orientations, because the menu buttons need a
        // parent to move to; their sizes of zero here are replaced by the profile's.
        var rail = Ui.Panel(screen, "Rail", Vector2.Zero, Palette.Panel, 24f);
        Mark(rail, "Rail", profile);
        var footer = Ui.Panel(screen, "Footer", Vector2.Zero, Palette.Panel, 0f);
        Mark(footer, "Footer", profile);
        // Built under the rail whatever the window's shape; in portrait the manager moves the
        // buttons to the footer by the parent ids in their entries.
        MenuButtons(rail, profile);
        GameList(screen, profile);

        // Woken after everything it arranges exists; it places the elements for the window's shape as it wakes.
        var manager = screen.AddComponent<UILayoutManager>();
        manager.profile = profile;
    }

    // --- panels ----------------------------------------------------------------------------------

    static void Header(SceneObject screen, UILayoutProfile profile)
    {
        var header = Ui.Panel(screen, "Header", Vector2.Zero, Palette.Panel, 0f);
        Mark(header, "Header", profile);

        var title = Ui.Label(header, "Title", "Vantora", 60f, Palette.Gold, HorizontalAlignment.Left);
        Mark(title.Object, "Title", profile);

        var rotate = Ui.Button(header, "Rotate", "ROTATE", new Vector2(220, 84), Palette.PanelEdge, Palette.Text);
        Mark(rotate.Object, "Rotate", profile);
        // This screen has a portrait layout, so the window may turn; the button turns it on the desktop.
        rotate.Object.AddComponent<OrientationUtil>().isDynamicOrientation = true;
        rotate.OnClick.AddListener(() =>
        {
            var rt = Runtime.Current;
            // Asks for the current size with its sides swapped, so 1280 x 720 becomes 720 x 1280;
            // the resulting size change is what makes the manager rearrange the screen.
            rt.RequestedWindowSize = ((int)rt.ScreenHeight, (int)rt.ScreenWidth);
        });

        var wallet = Ui.Panel(header, "Wallet", new Vector2(360, 88), Palette.Night, 44f);
        Mark(wallet, "Wallet", profile);
        var amount = Ui.Label(wallet, "Amount", "\u20B9 1,250.00", 40f, Palette.Gold);
        Ui.Rect(amount.Object).Stretch(16, 0, 16, 0);
    }

    static void MenuButtons(SceneObject rail, UILayoutProfile profile)
    {
        for (var i = 0; i < Menu.Length; i++)
        {
            var selected = i == 0;
            var button = Ui.Button(rail, "Menu " + Menu[i], Menu[i], new Vector2(212, 110),
                selected ? Palette.Gold : Palette.PanelEdge, selected ? Palette.Night : Palette.Text);
            Mark(button.Object, "Menu " + Menu[i], profile);
        }
    }

    /// <summary>The scroll view of games: a banner and a grid that move between a vertical and a horizontal root.</summary>
    static void GameList(SceneObject screen, UILayoutProfile profile)
    {
        var games = Ui.Panel(screen, "Games", Vector2.Zero, Palette.Panel, 24f);
        Mark(games, "Games", profile);
        var viewport = new SceneObject("Viewport", games);
        Ui.Rect(viewport).Stretch(16, 16, 16, 16);
        viewport.AddComponent<RectMask>();

        // Hangs from the top edge at the viewport's full width. With the pivot at the top, the
        // height that the switcher's size fitter gives it grows downwards.
        var vertical = new SceneObject("VerticalContent", viewport);
        var verticalRect = Ui.Rect(vertical);
        verticalRect.AnchorMin = new Vector2(0, 1);
        verticalRect.AnchorMax = new Vector2(1, 1);
        verticalRect.Pivot = new Vector2(0.5f, 1);
        verticalRect.SizeDelta = Vector2.Zero;
        verticalRect.AnchoredPosition = Vector2.Zero;
        var column = vertical.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = column.ChildForceExpandWidth = column.ControlChildHeight = true;
        column.Spacing = Margin;

        // The sideways counterpart: full viewport height, held at the left edge, so that its
        // fitted width grows to the right.
        var horizontal = new SceneObject("HorizontalContent", viewport);
        var horizontalRect = Ui.Rect(horizontal);
        horizontalRect.AnchorMin = Vector2.Zero;
        horizontalRect.AnchorMax = new Vector2(0, 1);
        horizontalRect.Pivot = new Vector2(0, 1);
        horizontalRect.SizeDelta = Vector2.Zero;
        horizontalRect.AnchoredPosition = Vector2.Zero;
        var row = horizontal.AddComponent<HorizontalLayoutGroup>();
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.Padding = new Padding(Margin, Margin, 0, 0);
        // The banner is drawn 1.2 times its slot, growing from its left edge; the gap keeps it off the first tiles.
        row.Spacing = 144f;

        // The banner and the grid start under the horizontal root only because they need some
        // parent; the switcher moves both to the root in use.
        var banner = Banner(horizontal);
        var grid = new SceneObject("GameGrid", horizontal);
        Ui.Rect(grid);
        var cells = grid.AddComponent<GridLayoutGroup>();
        // Lays the grid out again a frame after its tiles change; the notifier on each tile finds
        // this component through its parents.
        grid.AddComponent<AutoLayoutRebuilder>();
        for (var i = 0; i < Games.Length; i++) Tile(grid, i);

        var scroll = games.AddComponent<ScrollView>();
        scroll.Viewport = Ui.Rect(viewport);
        scroll.Content = horizontalRect;

        var switcher = games.AddComponent<UIScrollOrientationManager>();
        switcher.scrollRect = scroll;
        // The screen and not the Games panel, which is built with no size: 0 by 0 would count as
        // portrait in any window.
        switcher.referenceRT = Ui.Rect(screen);
        switcher.horizontalRoot = horizontalRect;
        switcher.verticalRoot = verticalRect;
        switcher.banner = Ui.Rect(banner);
        switcher.gridRoot = Ui.Rect(grid);
        switcher.viewport = Ui.Rect(viewport);
        switcher.grid = cells;
        // In a 1080 wide window the Games panel is 1032 wide and these margins leave 1000, just
        // what three columns take: 3 x 300 + 2 x 30 + 2 x 20.
        switcher.portraitViewportOffsets = new ViewportOffsets(16, 16, 16, 16);
        switcher.landscapeViewportOffsets = new ViewportOffsets(8, 8, 16, 16);
        switcher.portraitGrid = new GridLayoutSettings
        {
            cellSize = new Vector2(300, 360), spacing = new Vector2(30, 30), padding = Padding.All(20),
            constraint = GridConstraint.FixedColumnCount, constraintCount = 3, childAlignment = TextAnchor.UpperCenter,
        };
        // Two rows take 2 x 380 + 28 + 2 x 24 = 836 of the 870 units of viewport height at 1920 x
        // 1080. Twelve games make six columns, 1988 wide, hence the sideways scrolling.
        switcher.landscapeGrid = new GridLayoutSettings
        {
            cellSize = new Vector2(300, 380), spacing = new Vector2(28, 28), padding = Padding.All(24),
            constraint = GridConstraint.FixedRowCount, constraintCount = 2, childAlignment = TextAnchor.MiddleLeft,
            // Down each column first, so the strip reads left to right as it scrolls.
            startAxis = GridAxis.Vertical,
        };
    }

    static SceneObject Banner(SceneObject parent)
    {
        var banner = Ui.Panel(parent, "Banner", new Vector2(520, 640), Palette.GoldDark, 28f);
        // Scaling works from the pivot, so at 1.2 the banner reaches 104 further right and 64
        // further up and down, and its left edge stays put.
        Ui.Rect(banner).Pivot = new Vector2(0, 0.5f);
        // The row controls its children's sizes, so the banner states the size it wants here as
        // well as in the panel.
        var element = banner.AddComponent<LayoutElement>();
        element.PreferredWidth = 520;
        element.PreferredHeight = 640;
        var face = Ui.Panel(banner, "Face", Vector2.Zero, Palette.Gold, 24f);
        Ui.Rect(face).Stretch(8, 8, 8, 8);
        face.GetComponent<Image>()!.RaycastTarget = false;
        // The texts are stacked by their distance from the top: 70 to 126, 128 to 318 and 330 to
        // 440. The button below takes 492 to 580 of the 640.
        Place(Ui.Label(banner, "Kicker", "WELCOME BONUS", 34f, Palette.Night), new Vector2(0.5f, 1), new Vector2(460, 56), -70);
        Place(Ui.Label(banner, "Headline", "100%", 150f, Palette.Night), new Vector2(0.5f, 1), new Vector2(460, 190), -128);
        var line = Ui.Label(banner, "Line", "on your first deposit,\nup to \u20B9 10,000", 34f, Palette.Night);
        Place(line, new Vector2(0.5f, 1), new Vector2(460, 110), -330);
        var deposit = Ui.Button(banner, "Deposit", "DEPOSIT NOW", new Vector2(340, 88), Palette.Night, Palette.Gold);
        Ui.Rect(deposit.Object).At(new Vector2(0.5f, 0), new Vector2(340, 88), new Vector2(0, 60), new Vector2(0.5f, 0));
        return banner;
    }

    static void Tile(SceneObject grid, int index)
    {
        var (name, mark, players) = Games[index];
        var tile = Ui.Panel(grid, "Tile " + name, new Vector2(300, 360), Palette.PanelEdge, 22f);
        tile.AddComponent<Button>();
        // Once started, asks the grid's rebuilder for a new layout when this tile is switched on
        // or off.
        tile.AddComponent<ChildLayoutNotifier>();
        var art = Ui.Panel(tile, "Art", Vector2.Zero, ArtColours[index % ArtColours.Length], 16f);
        // Ends 118 above the tile's bottom, clear of the name (58 to 106) and the player count (18
        // to 54). Being stretched, it takes up the 20 extra units of the taller landscape cell.
        Ui.Rect(art).Stretch(12, 118, 12, 12);
        // The picture covers most of the tile, so it lets presses through to the tile's own
        // button.
        art.GetComponent<Image>()!.RaycastTarget = false;
        var disc = Ui.Panel(art, "Disc", new Vector2(150, 150), Palette.Text.WithAlpha(0.18f), 75f);
        disc.GetComponent<Image>()!.RaycastTarget = false;
        var glyph = Ui.Label(disc, "Mark", mark, 80f, Palette.Text, boxSize: new Vector2(150, 150));
        Ui.Rect(glyph.Object).Stretch();
        var title = Ui.Label(tile, "Name", name, 34f, Palette.Text, boxSize: new Vector2(276, 48));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 0), new Vector2(276, 48), new Vector2(0, 58), new Vector2(0.5f, 0));
        var count = Ui.Label(tile, "Players", players + " playing", 26f, Palette.TextMuted, boxSize: new Vector2(276, 36));
        Ui.Rect(count.Object).At(new Vector2(0.5f, 0), new Vector2(276, 36), new Vector2(0, 18), new Vector2(0.5f, 0));
    }

    /// <summary>
    /// Hangs a label from the anchor by its top centre, so y is the negative distance of its top
    /// edge.
    /// </summary>
    static void Place(TextLabel label, Vector2 anchor, Vector2 size, float y) =>
        Ui.Rect(label.Object).At(anchor, size, new Vector2(0, y), new Vector2(0.5f, 1));

    /// <summary>
    /// The id must be that of an entry in Profile; an element without an entry stays as built.
    /// </summary>
    static void Mark(SceneObject o, string id, UILayoutProfile profile) => UILayoutElement.Mark(o, id, profile);

    // --- the arrangement per orientation ----------------------------------------------------------

    /// <summary>Where every marked element goes in landscape (1920 x 1080 units) and in portrait (1080 x 1920).</summary>
    static UILayoutProfile Profile()
    {
        // Used as anchor and pivot alike, such a point makes the position the offset of that edge
        // or corner from the parent's.
        var top = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        var profile = new UILayoutProfile();
        // Entries are looked up by id, so their order is free, but of two with the same id the
        // first counts. An empty parent id leaves the element where it was built.
        void Add(string id, LayoutData landscape, LayoutData portrait, string landscapeParent = "", string portraitParent = "") =>
            profile.entries.Add(new UILayoutEntry
            {
                elementID = id, landscape = landscape, portrait = portrait,
                landscapeParentID = landscapeParent, portraitParentID = portraitParent,
            });

        Add("Header",
            Data(top, topRight, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderLandscape)),
            Data(top, topRight, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderPortrait)));
        Add("Title",
            Data(left, left, left, new Vector2(40, 0), new Vector2(520, 100), fontSize: 60),
            Data(left, left, left, new Vector2(40, 0), new Vector2(420, 120), fontSize: 72));
        // Placed to the left of the wallet: in landscape the wallet begins 400 from the right edge
        // and this ends at 430, in portrait 372 and 400.
        Add("Rotate",
            Data(right, right, right, new Vector2(-430, 0), new Vector2(220, 84)),
            Data(right, right, right, new Vector2(-400, 0), new Vector2(200, 96)));
        Add("Wallet",
            Data(right, right, right, new Vector2(-40, 0), new Vector2(360, 88)),
            Data(right, right, right, new Vector2(-32, 0), new Vector2(340, 96)));

        // The rail holds the menu in landscape and the footer in portrait; the one not in use folds to nothing.
        var railTop = HeaderLandscape + Margin;
        // Anchored along the whole left edge, so the negative height is what is taken off the
        // parent's: 1080 - 178 = 902 in landscape, from 154 below the top to 24 above the bottom.
        Add("Rail",
            Data(Vector2.Zero, top, top, new Vector2(Margin, -railTop), new Vector2(RailWidth, -(railTop + Margin))),
            Data(Vector2.Zero, top, top, new Vector2(0, -HeaderPortrait), new Vector2(0, -(HeaderPortrait + FooterPortrait))));
        Add("Footer",
            Data(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero),
            Data(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, FooterPortrait)));
        for (var i = 0; i < Menu.Length; i++)
        {
            // The centre of the button's equal share of the footer: with four buttons 0.125,
            // 0.375, 0.625 and 0.875, or 270 units apart at 1080 wide, which leaves 40 between
            // buttons 230 wide.
            var slot = new Vector2((i + 0.5f) / Menu.Length, 0.5f);
            // The step of 134 in the rail is a button's 110 plus a Margin. The sibling index keeps
            // the menu's order under either parent.
            Add("Menu " + Menu[i],
                Data(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Margin - i * 134), new Vector2(212, 110), siblingIndex: i),
                Data(slot, slot, new Vector2(0.5f), Vector2.Zero, new Vector2(230, 130), siblingIndex: i),
                landscapeParent: "Rail", portraitParent: "Footer");
        }

        // Takes what the other panels leave: in landscape it starts at 24 + 260 + 24 = 308, right
        // of the rail, and in portrait it ends 214 above the bottom, over the footer.
        Add("Games",
            Stretched(Margin + RailWidth + Margin, Margin, Margin, HeaderLandscape + Margin),
            Stretched(Margin, FooterPortrait + Margin, Margin, HeaderPortrait + Margin));
        return profile;
    }

    static LayoutData Data(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize = 0f, int siblingIndex = -1) => LayoutData.At(anchorMin, anchorMax, pivot, position, size, fontSize, siblingIndex);

    static LayoutData Stretched(float left, float bottom, float right, float top) => LayoutData.Stretched(left, bottom, right, top);
}
