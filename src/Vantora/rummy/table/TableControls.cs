/*
 * Builds the screen-space controls of a rummy table on one canvas and hands them back in a single
 * record, attaching no click handlers itself. The scene builder calls it once the piles and seats
 * exist, then passes the record to the hand controller's setup and to the connection's, which add
 * the listeners and keep the labels and objects they update. Small helpers create and place the
 * repeated kinds of control. Whatever depends on the state of play starts hidden here, so other
 * code has to switch it on.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>The table's interface layer: header texts, the move buttons, the declare dialog and the results.</summary>
public static class TableControls
{
    /// <summary>
    /// Some controls are carried as SceneObject rather than as a component because their users
    /// switch the whole object on and off. Join and JoinPanel are separate for that reason: the
    /// label takes the text, while hiding the panel hides the pill and its text together.
    /// </summary>
    public sealed record Built(
        SceneObject Canvas, Button Leave, TextLabel HeaderName, TextLabel HeaderWallet, TextLabel GameId, TextLabel TableId,
        TextLabel Connection, TextLabel Info, TextLabel Timer, TextLabel Join, SceneObject JoinPanel, TextLabel Warning,
        Button Sort, Button Group, Button Discard, Button Pack, Button DeclareBack, SceneObject DeclareDialog,
        Button Yes, Button No, SceneObject PureTick, SceneObject SequenceTick, SceneObject ScoreTick, RummyResultsPanel Results);

    /// <summary>
    /// The countdown pill before a game, in the band between the top seats and the piles, so that the closed pile,
    /// the open pile and the finish slot stay in view and free to tap.
    /// </summary>
    static readonly Vector2 CountdownSize = new(520, 96);
    /// <summary>
    /// Measured from the canvas centre to the pill's centre: at a height of 96 the pill covers 207
    /// to 303 above the middle.
    /// </summary>
    static readonly Vector2 CountdownOffset = new(0, 255);

    public static Built Build()
    {
        var canvas = Ui.Canvas("TableCanvas", sortingOrder: 10);

        var leave = Ui.Button(canvas, "LeaveButton", "\u2190 Leave", new Vector2(200, 76), Palette.PanelEdge, Palette.Text);
        Ui.Rect(leave.Object).At(new Vector2(0, 1), new Vector2(200, 76), new Vector2(24, -20));
        var name = Label(canvas, "HeaderName", "", 30f, Palette.Text, new Vector2(0, 1), new Vector2(360, 44), new Vector2(250, -22), HorizontalAlignment.Left);
        var wallet = Label(canvas, "HeaderWallet", "", 28f, Palette.Gold, new Vector2(0, 1), new Vector2(360, 40), new Vector2(250, -62), HorizontalAlignment.Left);
        // The five labels at the top right form a column: each offset is 36 lower than the last,
        // which is the box height, so a new line continues at -200.
        var gameId = Label(canvas, "GameId", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -20), HorizontalAlignment.Right);
        var tableId = Label(canvas, "TableId", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -56), HorizontalAlignment.Right);
        var connection = Label(canvas, "ConnectionText", "", 24f, Palette.ChipRed, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -92), HorizontalAlignment.Right);
        var info = Label(canvas, "InfoText", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -128), HorizontalAlignment.Right);
        var timer = Label(canvas, "SocketTimer", "", 24f, Palette.TextMuted, new Vector2(1, 1), new Vector2(420, 36), new Vector2(-24, -164), HorizontalAlignment.Right);

        // A corner radius of half the height, 48, gives the panel its fully round ends.
        var joinPanel = Ui.Panel(canvas, "JoinPanel", CountdownSize, Palette.Night.WithAlpha(0.85f), CountdownSize.Y / 2f);
        Ui.Rect(joinPanel).At(new Vector2(0.5f, 0.5f), CountdownSize, CountdownOffset, new Vector2(0.5f));
        // The pill is only for reading, so it must not catch taps meant for what lies behind it.
        joinPanel.GetComponent<Image>()!.RaycastTarget = false;
        var join = Ui.Label(joinPanel, "JoinText", "", 34f, Palette.Text, boxSize: CountdownSize);
        Ui.Rect(join.Object).Stretch(0, 4, 0, 4);
        // The count is set large (150) by the table's connection; it is drawn as large as the pill allows.
        join.Object.AddComponent<BestFit>();
        joinPanel.SetActive(false);

        var warning = Label(canvas, "Warning", "", 30f, Palette.Gold, new Vector2(0.5f, 0f), new Vector2(1100, 50), new Vector2(0, 330), pivot: new Vector2(0.5f, 0));

        var bar = new SceneObject("MoveButtons", canvas);
        Ui.Rect(bar).At(new Vector2(1f, 0f), new Vector2(600, 80), new Vector2(-24, 24));
        var sort = BarButton(bar, "AutoSortButton", "SORT", 0, Palette.PanelEdge);
        var group = BarButton(bar, "GroupButton", "GROUP", 1, Palette.ChipBlue);
        var discard = BarButton(bar, "DiscardButton", "DISCARD", 2, Palette.ChipRed);
        // Group and Discard start hidden while Sort stays visible. Slots are fixed, so a hidden
        // button leaves its gap and the others don't move.
        group.Object.SetActive(false);
        discard.Object.SetActive(false);

        var pack = Ui.Button(canvas, "PackButton", "PACK", new Vector2(180, 76), Palette.ChipRed, Palette.Text);
        // The height of 116 clears the button bar below, which starts at 24 and is 80 high, by 12.
        Ui.Rect(pack.Object).At(new Vector2(1f, 0f), new Vector2(180, 76), new Vector2(-24, 116));
        pack.Object.SetActive(false);
        var declareBack = Ui.Button(canvas, "DeclareBackButton", "DECLARE", new Vector2(220, 76), Palette.Gold, Palette.Night);
        // The offset of -224 is Pack's margin of 24, its width of 180 and a gap of 20; change them
        // together.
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
        // Yes and No are children of the dialog, so this one switch hides them too.
        dialog.SetActive(false);

        var results = RummyResultsPanel.Build(canvas);
        // The arguments go by position and many share a type, so two swapped labels or buttons
        // would still compile and end up wired to the wrong job. Keep this order in step with the
        // record.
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

    /// <summary>
    /// Slots count leftwards from the bar's right end in steps of 200, a width of 180 plus a gap of
    /// 20. Index 2 sits at -400, and three slots fill the bar's width of 600; a fourth needs a
    /// wider bar.
    /// </summary>
    static Button BarButton(SceneObject bar, string name, string text, int index, Color color)
    {
        var button = Ui.Button(bar, name, text, new Vector2(180, 76), color, Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(1f, 0.5f), new Vector2(180, 76), new Vector2(-index * 200, 0));
        return button;
    }

    /// <summary>
    /// Index 1 is centred at the top and its neighbours stand 320 to either side, which leaves 20
    /// between marks 300 wide. Each starts hidden and ignores taps.
    /// </summary>
    static SceneObject Tick(SceneObject canvas, string name, string text, int index)
    {
        var tick = Ui.Panel(canvas, name, new Vector2(300, 48), Palette.ChipGreen.WithAlpha(0.85f), 24f);
        Ui.Rect(tick).At(new Vector2(0.5f, 1f), new Vector2(300, 48), new Vector2((index - 1) * 320, -24));
        tick.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Rect(Ui.Label(tick, "Text", text, 24f, Palette.Text, boxSize: new Vector2(300, 48)).Object).Stretch();
        tick.SetActive(false);
        return tick;
    }
}
