using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>The results between two games: a row per player and the countdown to the next game.</summary>
public sealed class RummyResultsPanel : Component, IRummyResults
{
    public SceneObject? panel;
    public SceneObject? rowTemplate;
    public SceneObject? resultcontent;
    public TextLabel? countdown;
    public TextLabel? jokerText;
    readonly List<SceneObject> _rows = new();

    public void ShowResults(IReadOnlyList<ResultRow> rows, string jokername)
    {
        HideRows();
        if (panel is null || rowTemplate is null || resultcontent is null) return;
        panel.SetActive(true);
        if (jokerText is not null) jokerText.Text = string.IsNullOrEmpty(jokername) ? "" : "Joker: " + jokername.ToUpperInvariant();
        foreach (var row in rows)
        {
            var o = SceneObject.Instantiate(rowTemplate, resultcontent, worldPositionStays: false);
            o.SetActive(true);
            Set(o, "Name", row.Name);
            Set(o, "Result", row.Won ? "Winner" : row.Label);
            Set(o, "Score", row.Score);
            Set(o, "Win", row.Win);
            if (o.Find("Result")?.GetComponent<TextLabel>() is { } result) result.Color = row.Won ? Palette.Gold : Palette.TextMuted;
            _rows.Add(o);
        }
    }

    static void Set(SceneObject row, string child, string text)
    {
        if (row.Find(child)?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    void HideRows()
    {
        foreach (var row in _rows) SceneObject.Destroy(row);
        _rows.Clear();
    }

    public void HideResults()
    {
        HideRows();
        panel?.SetActive(false);
        SetCountdownText("");
    }

    public void SetCountdownText(string text)
    {
        if (countdown is not null) countdown.Text = text;
    }
}

/// <summary>The table's interface layer: header texts, the move buttons, the declare dialog and the results.</summary>
public static class TableControls
{
    public sealed record Built(
        SceneObject Canvas, Button Leave, TextLabel HeaderName, TextLabel HeaderWallet, TextLabel GameId, TextLabel TableId,
        TextLabel Connection, TextLabel Info, TextLabel Timer, TextLabel Join, SceneObject JoinPanel, TextLabel Warning,
        Button Sort, Button Group, Button Discard, Button Pack, Button DeclareBack, SceneObject DeclareDialog,
        Button Yes, Button No, SceneObject PureTick, SceneObject SequenceTick, SceneObject ScoreTick, RummyResultsPanel Results);

    public static Built Build()
    {
        var canvas = Ui.Canvas("TableCanvas", sortingOrder: 10);

        var leave = Ui.Button(canvas, "LeaveButton", "\u2190 Leave", new Vector2(200, 76), Palette.PanelEdge, Palette.Text);
        Ui.Rect(leave.Object).At(new Vector2(0, 1), new Vector2(200, 76), new Vector2(24, -20));
        var name = Label(canvas, "HeaderName", "", 30f, Palette.Text, new Vector2(0, 1), new Vector2(360, 44), new Vector2(250, -22), HorizontalAlignment.Left);
        var wallet = Label(canvas, "HeaderWallet", "", 28f, Palette.Gold, new Vector2(0, 1), new Vector2(360, 40), new Vector2(250, -62), HorizontalAlignment.Left);
        var gameId = Label(canvas, "GameId", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -20), HorizontalAlignment.Right);
        var tableId = Label(canvas, "TableId", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -56), HorizontalAlignment.Right);
        var connection = Label(canvas, "ConnectionText", "", 24f, Palette.ChipRed, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -92), HorizontalAlignment.Right);
        var info = Label(canvas, "InfoText", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -128), HorizontalAlignment.Right);
        var timer = Label(canvas, "SocketTimer", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -164), HorizontalAlignment.Right);

        var joinPanel = Ui.Panel(canvas, "JoinPanel", new Vector2(620, 120), Palette.Night.WithAlpha(0.85f), 28f);
        Ui.Rect(joinPanel).At(new Vector2(0.5f, 0.5f), new Vector2(620, 120), new Vector2(0, 120), new Vector2(0.5f));
        joinPanel.GetComponent<Image>()!.RaycastTarget = false;
        var join = Ui.Label(joinPanel, "JoinText", "", 34f, Palette.Text, boxSize: new Vector2(600, 110));
        Ui.Rect(join.Object).Stretch();
        joinPanel.SetActive(false);

        var warning = Label(canvas, "Warning", "", 30f, Palette.Gold, new Vector2(0.5f, 0f), new Vector2(1100, 50), new Vector2(0, 330), pivot: new Vector2(0.5f, 0));

        var bar = new SceneObject("MoveButtons", canvas);
        Ui.Rect(bar).At(new Vector2(1f, 0f), new Vector2(600, 80), new Vector2(-24, 24));
        var sort = BarButton(bar, "AutoSortButton", "SORT", 0, Palette.PanelEdge);
        var group = BarButton(bar, "GroupButton", "GROUP", 1, Palette.ChipBlue);
        var discard = BarButton(bar, "DiscardButton", "DISCARD", 2, Palette.ChipRed);
        group.Object.SetActive(false);
        discard.Object.SetActive(false);

        var pack = Ui.Button(canvas, "PackButton", "PACK", new Vector2(180, 76), Palette.ChipRed, Palette.Text);
        Ui.Rect(pack.Object).At(new Vector2(1f, 0f), new Vector2(180, 76), new Vector2(-24, 116));
        pack.Object.SetActive(false);
        var declareBack = Ui.Button(canvas, "DeclareBackButton", "DECLARE", new Vector2(220, 76), Palette.Gold, Palette.Night);
        Ui.Rect(declareBack.Object).At(new Vector2(1f, 0f), new Vector2(220, 76), new Vector2(-224, 116));
        declareBack.Object.SetActive(false);

        var pure = Tick(canvas, "PureSequenceTick", "\u2713 Pure sequence", 0);
        var sequence = Tick(canvas, "SequenceTick", "\u2713 Second sequence", 1);
        var score = Tick(canvas, "ScoreTick", "\u2713 Ready to declare", 2);

        var dialog = Ui.Panel(canvas, "DeclareDialog", new Vector2(720, 340), Palette.Panel, 30f);
        var message = Ui.Label(dialog, "Message", "Declare your hand and finish the game?", 36f, Palette.Text, boxSize: new Vector2(640, 120));
        Ui.Rect(message.Object).At(new Vector2(0.5f, 1f), new Vector2(640, 120), new Vector2(0, -40));
        var yes = Ui.Button(dialog, "YesButton", "YES", new Vector2(240, 84));
        Ui.Rect(yes.Object).At(new Vector2(0.5f, 0f), new Vector2(240, 84), new Vector2(-140, 50));
        var no = Ui.Button(dialog, "NoButton", "NO", new Vector2(240, 84), Palette.PanelEdge, Palette.Text);
        Ui.Rect(no.Object).At(new Vector2(0.5f, 0f), new Vector2(240, 84), new Vector2(140, 50));
        dialog.SetActive(false);

        var results = Results(canvas);
        return new Built(canvas, leave, name, wallet, gameId, tableId, connection, info, timer, join, joinPanel, warning,
            sort, group, discard, pack, declareBack, dialog, yes, no, pure, sequence, score, results);
    }

    static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        HorizontalAlignment alignment = HorizontalAlignment.Center, Vector2? pivot = null)
    {
        var label = Ui.Label(parent, name, text, size, color, alignment, box);
        Ui.Rect(label.Object).At(anchor, box, offset, pivot);
        return label;
    }

    static Button BarButton(SceneObject bar, string name, string text, int index, Color color)
    {
        var button = Ui.Button(bar, name, text, new Vector2(180, 76), color, Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(1f, 0.5f), new Vector2(180, 76), new Vector2(-index * 200, 0));
        return button;
    }

    static SceneObject Tick(SceneObject canvas, string name, string text, int index)
    {
        var tick = Ui.Panel(canvas, name, new Vector2(300, 48), Palette.ChipGreen.WithAlpha(0.85f), 24f);
        Ui.Rect(tick).At(new Vector2(0.5f, 1f), new Vector2(300, 48), new Vector2((index - 1) * 320, -24));
        tick.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Rect(Ui.Label(tick, "Text", text, 24f, Palette.Text, boxSize: new Vector2(300, 48)).Object).Stretch();
        tick.SetActive(false);
        return tick;
    }

    static RummyResultsPanel Results(SceneObject canvas)
    {
        var holder = new SceneObject("Results", canvas);
        Ui.Rect(holder).Stretch();
        // The results cover the table under a dimming layer, so nothing behind them reads as part of them.
        var dim = Ui.Overlay(holder, "ResultPanel", 0.6f);
        var panel = Ui.Panel(dim, "ResultCard", new Vector2(1300, 820), Palette.Panel, 32f);
        var title = Ui.Label(panel, "Title", "Results", 52f, Palette.Gold, boxSize: new Vector2(800, 80));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(800, 80), new Vector2(0, -30));
        var joker = Ui.Label(panel, "Joker", "", 28f, Palette.TextMuted, boxSize: new Vector2(600, 44));
        Ui.Rect(joker.Object).At(new Vector2(0.5f, 1f), new Vector2(600, 44), new Vector2(0, -110));
        var list = new SceneObject("resultcontent", panel);
        Ui.Rect(list).At(new Vector2(0.5f, 1f), new Vector2(1200, 520), new Vector2(0, -170));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.ControlChildWidth = column.ChildForceExpandWidth = true;
        var row = Ui.Panel(list, "ResultRow", new Vector2(1200, 80), Palette.PanelEdge, 18f);
        row.AddComponent<LayoutElement>().PreferredHeight = 80;
        Cell(row, "Name", 0, 420, HorizontalAlignment.Left, Palette.Text);
        Cell(row, "Result", 440, 260, HorizontalAlignment.Left, Palette.TextMuted);
        Cell(row, "Score", 720, 200, HorizontalAlignment.Right, Palette.Text);
        Cell(row, "Win", 940, 220, HorizontalAlignment.Right, Palette.Gold);
        row.SetActive(false);
        var countdown = Ui.Label(panel, "Countdown", "", 36f, Palette.Text, boxSize: new Vector2(900, 60));
        Ui.Rect(countdown.Object).At(new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 40));
        dim.SetActive(false);
        var results = holder.AddComponent<RummyResultsPanel>();
        results.panel = dim;
        results.rowTemplate = row;
        results.resultcontent = list;
        results.countdown = countdown;
        results.jokerText = joker;
        return results;
    }

    static void Cell(SceneObject row, string name, float x, float width, HorizontalAlignment alignment, Color color)
    {
        var label = Ui.Label(row, name, "", 32f, color, alignment, new Vector2(width, 70));
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(width, 70), new Vector2(24 + x, 0));
    }
}
