/*
 * Builds the object tree of the history panel and wires it into a GameHistory component, which
 * later fills and switches the parts through its fields. Build creates the root and the component
 * first, then passes the component to the tab bar and table helpers, which store lists, labels and
 * containers in it. No mutable state is kept here, so each call gives a separate panel.
 * GameHistory finds tab faces and row cells by child position and tabs by object name, so creation
 * order and tab keys must stay in step with it.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Platform.History;

/// <summary>
/// The history panel's layout: a dimming backdrop of its own, then a square window (it fits the lobby in either
/// orientation) with the tab bar down its left side and the table beside it.
/// </summary>
public static class GameHistoryScene
{
    public const string Name = "History";
    /// <summary>
    /// The bar and the table take what this size leaves, while Columns holds fixed widths. At 1000
    /// the table is 1000 - 250 - 20 = 730 wide and the last column ends at 540 + 170 = 710, so a
    /// window only slightly smaller would push the dates out.
    /// </summary>
    public const float WindowSize = 1000f;

    const float Band = 100f;
    const float Edge = 20f;
    const float BarWidth = 210f;
    const float FooterHeight = 60f;
    const float HeaderHeight = 56f;
    const float RowHeight = 92f;
    /// <summary>
    /// Four tabs with 14 between them take 4 * 190 + 3 * 14 = 802 of the bar's 860; further ones
    /// are reached by scrolling.
    /// </summary>
    const float TabHeight = 190f;

    /// <summary>Where the four labels of a row and of the header sit: left edge and width in table units.</summary>
    static readonly (float X, float Width)[] Columns = [(10, 70), (90, 170), (270, 260), (540, 170)];

    /// <summary>Builds the panel, inactive, under the lobby's pop-ups; the tabs are the layout's, without the clones.</summary>
    public static GameHistory Build(SceneObject popups)
    {
        var root = new SceneObject(Name, popups);
        Ui.Rect(root).Stretch();
        var history = root.AddComponent<GameHistory>();

        // Its own dimming, so the lobby's shared overlay is never left on behind it; it also takes stray taps.
        var backdrop = new SceneObject("Backdrop", root);
        Ui.Rect(backdrop).Stretch();
        backdrop.AddComponent<Image>().Color = Color.Black.WithAlpha(0.7f);

        var window = Ui.Panel(root, "Window", new Vector2(WindowSize, WindowSize), Palette.Panel, 32f);
        var band = Ui.Panel(window, "TitleBand", new Vector2(WindowSize, Band), Palette.PanelEdge, 32f);
        Ui.Rect(band).At(new Vector2(0.5f, 1f), new Vector2(WindowSize, Band));
        band.GetComponent<Image>()!.RaycastTarget = false;
        // Empty until a request writes its tab's title. Centred at 760 wide, it leaves 120 on
        // either side, which keeps it clear of the close button.
        history.GameTitle = Ui.Label(window, "GameTitle", "", 44f, Palette.Gold, boxSize: new Vector2(WindowSize - 240, 70));
        Ui.Rect(history.GameTitle.Object).At(new Vector2(0.5f, 1f), new Vector2(WindowSize - 240, 70), new Vector2(0, -15));

        history.m_Gameselection = TabBar(window, history);
        var table = Table(window, history);
        history.historyPrefab = RowTemplate(window, table);
        history.ColorPreTime = ColorPreTime(window);

        // A direct child of the panel, at the window's corner.
        var close = Ui.Button(root, "Close", "\u2715", new Vector2(76, 76), Palette.ChipRed, Palette.Text);
        // Measured from the panel's centre, not the window's corner: the centre lies at (442,
        // 450), so the button ends 20 short of the window's right side and 12 below its top. The
        // numbers hold only while the window is centred in the panel.
        Ui.Rect(close.Object).At(new Vector2(0.5f), new Vector2(76, 76), new Vector2(WindowSize / 2 - 58, WindowSize / 2 - 50));
        close.OnClick.AddListener(history.ClickOnCloseButton);

        // Closing also just deactivates this object, so the tabs and rows outlive a close and the
        // same panel can be shown again.
        root.SetActive(false);
        return history;
    }

    // --- tab bar -----------------------------------------------------------------------------------------

    static ScrollView TabBar(SceneObject window, GameHistory history)
    {
        var bar = Ui.ScrollList(window, "m_Gameselection", Vector2.Zero, spacing: 14f);
        var rect = Ui.Rect(bar.Object);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(BarWidth, -(Band + Edge + Edge));
        // The height is 1000 - 140 = 860. Moving the centre down by 50 makes the bar run from 20
        // to 880 above the window's bottom, which leaves one Edge below it and one under the title
        // band.
        rect.AnchoredPosition = new Vector2(Edge, -(Band + Edge - Edge) / 2f);
        bar.Object.GetComponent<Image>()!.Color = Palette.Night;
        var content = bar.Content!.Object;
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(8, 8, 10, 10);
        // GameHistory walks this list to attach the taps, dim the unselected tabs and find the tab
        // it clones; a tab missing from it would not respond.
        foreach (var tab in HistoryTabs.LayoutTabs) history.m_allChild.Add(Tab(content, tab.Name, tab.Title));
        return bar;
    }

    /// <summary>A tab: a button named by its key; its face holds the game's picture and a captioned label band.</summary>
    static SceneObject Tab(SceneObject content, string key, string title)
    {
        // ClickButton looks the game up by this object name, so the key must match one known to
        // HistoryTabs; the title is only the caption.
        var tab = new SceneObject(key, content);
        Ui.Rect(tab).At(new Vector2(0.5f), new Vector2(BarWidth - 24, TabHeight));
        tab.AddComponent<LayoutElement>().PreferredHeight = TabHeight;
        // Invisible, but it gives the button a full-size graphic to be tapped. It sits on the tab
        // itself, outside what Look recolours, so its alpha stays 0 when tabs are selected.
        var hit = tab.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        tab.AddComponent<Button>().TargetGraphic = hit;

        // Must stay the tab's first child: Look and AddNodeGameTabs both take child 0 as the face.
        // The icon and label band are dimmed because they are direct children of it.
        var face = Ui.Panel(tab, "Face", Vector2.Zero, Palette.PanelEdge, 18f);
        Ui.Rect(face).Stretch(4, 4, 4, 4);
        face.GetComponent<Image>()!.RaycastTarget = false;
        var icon = new SceneObject("Icon", face);
        var iconRect = Ui.Rect(icon);
        iconRect.AnchorMin = new Vector2(0.06f, 0.24f);
        iconRect.AnchorMax = new Vector2(0.94f, 0.97f);
        // With no size of its own the icon fills exactly its anchors, 24% to 97% of the face's
        // height; the label band ends at 23%, so the two do not overlap.
        iconRect.SizeDelta = Vector2.Zero;
        var picture = icon.AddComponent<Image>();
        picture.Sprite = GameArt.Face(IconOf(key));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var labelBand = Ui.Panel(face, "LabelBg", Vector2.Zero, Palette.Night, 14f);
        var bandRect = Ui.Rect(labelBand);
        bandRect.AnchorMin = new Vector2(0.04f, 0.03f);
        bandRect.AnchorMax = new Vector2(0.96f, 0.23f);
        bandRect.SizeDelta = Vector2.Zero;
        labelBand.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Label(labelBand, "Caption", title, 21f, Palette.Text, boxSize: new Vector2(BarWidth - 40, 36));
        Ui.Rect(caption.Object).Stretch(4, 0, 4, 0);
        caption.RaycastTarget = false;
        caption.Object.AddComponent<BestFit>();
        return tab;
    }

    /// <summary>The lobby picture of a tab's game; the tabs that share a game share its picture.</summary>
    static string IconOf(string key) => key switch
    {
        GameHistory.ColorPredictionVertical => "color_prediction",
        "slot" => "Slot",
        _ => key,
    };

    // --- table ----------------------------------------------------------------------------------------------

    static SceneObject Table(SceneObject window, GameHistory history)
    {
        var left = Edge + BarWidth + Edge;
        var table = new SceneObject("Table", window);
        // The bottom inset of 80 keeps the footer strip free on every tab, although the strip is
        // shown on only one.
        Ui.Rect(table).Stretch(left, Edge + FooterHeight, Edge, Band + Edge);

        var header = Ui.Panel(table, "Header", Vector2.Zero, Palette.PanelEdge, 14f);
        var headerRect = Ui.Rect(header);
        headerRect.AnchorMin = new Vector2(0, 1);
        headerRect.AnchorMax = Vector2.One;
        headerRect.Pivot = new Vector2(0.5f, 1);
        headerRect.SizeDelta = new Vector2(0, HeaderHeight);
        headerRect.AnchoredPosition = Vector2.Zero;
        HeaderCell(header, "Serial", "#", 0);
        // Kept because ClickButton replaces this text with the selected tab's own header; the
        // other three stay fixed.
        history.bettext = HeaderCell(header, "bettext", "Bet", 1);
        HeaderCell(header, "Amount", "Win (Commission)", 2);
        HeaderCell(header, "Date", "Date", 3);

        var rows = Ui.ScrollList(table, "scrollRect", Vector2.Zero, spacing: 8f);
        Ui.Rect(rows.Object).Stretch(0, 0, 0, HeaderHeight + 10);
        rows.Object.GetComponent<Image>()!.Color = Palette.Night.WithAlpha(0.6f);
        var content = rows.Content!.Object;
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, 0, 4, 4);
        history.scrollRect = rows;
        history.parent = content;

        // Starts active, so the message shows until a reply with entries hides it. It covers the
        // rows' area only, leaving the header visible.
        history.NodataPenal = NoData(table);
        return table;
    }

    static TextLabel HeaderCell(SceneObject header, string name, string text, int column)
    {
        var (x, width) = Columns[column];
        var label = Ui.Label(header, name, text, 26f, Palette.TextMuted, column == 0 ? HorizontalAlignment.Center : HorizontalAlignment.Left,
            new Vector2(width, HeaderHeight));
        // The left-middle pivot makes x the label's left edge. With a centred pivot, column 1 at x
        // 90 and 170 wide would begin at 5.
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(width, HeaderHeight), new Vector2(x, 0), new Vector2(0f, 0.5f));
        label.Object.AddComponent<BestFit>();
        return label;
    }

    /// <summary>One row: its background at position 0, then serial, column 2, column 3 and the date.</summary>
    static SceneObject RowTemplate(SceneObject window, SceneObject table)
    {
        var row = new SceneObject("HistoryRow", window);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(700, RowHeight));
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        // Has to be created before the cells: BuildRows writes to children 1 to 4 and colours
        // losses on child 3, so anything inserted ahead of them shifts every value.
        var background = Ui.Panel(row, "Background", Vector2.Zero, Palette.Panel, 14f);
        Ui.Rect(background).Stretch(4, 0, 4, 0);
        background.GetComponent<Image>()!.RaycastTarget = false;
        Cell(row, "Serial", 0, 28f, Palette.TextMuted);
        Cell(row, "Column2", 1, 28f, Palette.Text);
        Cell(row, "Column3", 2, 28f, Palette.Gold);
        Cell(row, "Date", 3, 23f, Palette.TextMuted);
        // The template itself stays hidden; BuildRows activates each copy it makes.
        row.SetActive(false);
        return row;
    }

    static void Cell(SceneObject row, string name, int column, float size, Color color)
    {
        // Sharing Columns with the header keeps both aligned when a width changes. Column 1 starts
        // at 90 in the header and at 86 inside its row.
        var (x, width) = Columns[column];
        var label = Ui.Label(row, name, "", size, color, column == 0 ? HorizontalAlignment.Center : HorizontalAlignment.Left,
            new Vector2(width, RowHeight - 8));
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(width, RowHeight - 8), new Vector2(x - 4, 0), new Vector2(0f, 0.5f));
        label.RaycastTarget = false;
        label.Object.AddComponent<BestFit>();
    }

    static SceneObject NoData(SceneObject table)
    {
        var panel = new SceneObject("NodataPenal", table);
        Ui.Rect(panel).Stretch(0, 0, 0, HeaderHeight + 10);
        var ring = Ui.Panel(panel, "Ring", new Vector2(120, 120), Palette.PanelEdge, 60f);
        // Offsets from the centre stack the three parts without overlap: ring 20 to 140, message
        // -60 to 0, hint -150 to -60.
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(120, 120), new Vector2(0, 80));
        ring.GetComponent<Image>()!.RaycastTarget = false;
        var mark = Ui.Label(ring, "Mark", "!", 72f, Palette.Gold, boxSize: new Vector2(120, 120));
        Ui.Rect(mark.Object).Stretch();
        var title = Ui.Label(panel, "Message", "No history yet", 38f, Palette.Text, boxSize: new Vector2(600, 60));
        Ui.Rect(title.Object).At(new Vector2(0.5f), new Vector2(600, 60), new Vector2(0, -30));
        var hint = Ui.Label(panel, "Hint", "Games you play here will be listed with\ntheir stakes, results and times.", 26f, Palette.TextMuted,
            boxSize: new Vector2(640, 90));
        Ui.Rect(hint.Object).At(new Vector2(0.5f), new Vector2(640, 90), new Vector2(0, -105));
        return panel;
    }

    static SceneObject ColorPreTime(SceneObject window)
    {
        var left = Edge + BarWidth + Edge;
        var band = Ui.Panel(window, "ColorPreTime", Vector2.Zero, Palette.PanelEdge, 14f);
        var rect = Ui.Rect(band);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-(left + Edge), FooterHeight - 14);
        // The strip is 1000 - 270 = 730 wide; shifting its centre right by 115 makes it span 250
        // to 980, exactly under the table. It reaches from 16 to 62 above the window's bottom,
        // below the table's 80.
        rect.AnchoredPosition = new Vector2((left - Edge) / 2f, Edge - 4);
        band.GetComponent<Image>()!.RaycastTarget = false;
        var text = Ui.Label(band, "Rounds", "Rounds of 30 sec, 1 min and 3 min, newest first", 24f, Palette.Text,
            boxSize: new Vector2(700, FooterHeight - 14));
        Ui.Rect(text.Object).Stretch(12, 0, 12, 0);
        // ClickButton shows it only for the tab named by ColorPredictionVertical.
        band.SetActive(false);
        return band;
    }
}
