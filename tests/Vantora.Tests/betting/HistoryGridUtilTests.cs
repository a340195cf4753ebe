/*
 * Checks the helpers that turn a short row of history slots into a grid of 100 and rearrange the
 * panel around it. The constructor builds a small panel with a labelled piece and a single
 * template cell, and each test hands that cell to EnsureGrid or moves the named pieces. EnsureGrid
 * fills the caller's list in place, so the tests read the same list afterwards. Positions are
 * compared only after a host step.
 */
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Betting;

[Collection("Runtime")]
public sealed class HistoryGridUtilTests : AppTestBase
{
    readonly SceneObject _panel;
    readonly SceneObject _cells;

    public HistoryGridUtilTests()
    {
        var canvas = Ui.Canvas("Canvas");
        _panel = Ui.Panel(canvas, "History", new Vector2(1200, 700), Palette.Panel);
        var ratio = Ui.Panel(_panel, "Ratio", new Vector2(400, 60), Palette.PanelEdge);
        Ui.Label(ratio, "Last 20 Rounds", "Last 20 Rounds", 20f, Palette.Text);
        _cells = new SceneObject("Cells", _panel);
        // The row starts centred at 600 by 60, so the size and the top pivot asserted later can
        // only come from EnsureGrid.
        Ui.Rect(_cells).At(new Vector2(0.5f), new Vector2(600, 60));
        _cells.AddComponent<HorizontalLayoutGroup>();
        Ui.Panel(_cells, "Cell", new Vector2(30, 30), Palette.ChipRed);
    }

    [Fact]
    public void One_slot_grows_to_a_grid_of_100_numbered_cells_row_by_row_from_the_top_left()
    {
        var slots = new List<SceneObject> { _cells.Find("Cell")! };
        HistoryGridUtil.EnsureGrid(slots, 10, 50, 8, 312);
        Assert.Equal(HistoryGridUtil.MaxRecords, slots.Count);
        Assert.Equal(Enumerable.Range(1, 99).Select(n => $"Cell ({n})"), slots.Skip(1).Select(s => s.Name));
        Assert.Equal(100, _cells.ChildCount);
        // An enabled layout group would line the cells up in one row again and undo the grid
        // positions.
        Assert.False(_cells.GetComponent<HorizontalLayoutGroup>()!.Enabled);

        var grid = _cells.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(572, 572), grid.Size); // 10 x 10 cells of 50 with 8 between
        Assert.Equal(new Vector2(0, -312), grid.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 1f), grid.Pivot);
        Host.Step();
        // Slot 57 lies in row 5, column 7 of a grid ten wide. One pitch is 50 + 8 = 58, so it sits
        // 406 to the right and 290 down.
        var cell = slots[57].GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(50, 50), cell.Size);
        Assert.Equal(new Vector2(7 * 58, -5 * 58), cell.AnchoredPosition);
        // Slot 0's top-left corner is the grid's.
        Assert.Equal(Host.Runtime.LocalToScreen(_cells, new Vector2(grid.LocalRect.X, grid.LocalRect.Bottom)),
            Host.Runtime.LocalToScreen(slots[0], new Vector2(0, 0)));
    }

    [Fact]
    public void A_list_of_images_gets_the_copies_images()
    {
        var slots = new List<Image> { _cells.Find("Cell")!.GetComponent<Image>()! };
        HistoryGridUtil.EnsureGrid(slots, 20, 36, 4, 268);
        Assert.Equal(100, slots.Count);
        Assert.Equal(100, slots.Distinct().Count());
        // With 20 columns, 100 cells need 5 rows. The pitch is 36 + 4 = 40 and the last gap is
        // left off, giving 796 by 196.
        Assert.Equal(new Vector2(20 * 40 - 4, 5 * 40 - 4), _cells.GetComponent<UIRect>()!.Size);
        // An empty list has no cell to copy from; the call must simply return without throwing.
        HistoryGridUtil.EnsureGrid(new List<Image>(), 20, 36, 4, 268);
    }

    /// <summary>
    /// A count of 500 exceeds the grid, so all 100 cells show and nothing is read past the end; 0
    /// hides them all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(100)]
    [InlineData(500)]
    public void ShowOnly_shows_the_first_cells(int count)
    {
        var slots = new List<SceneObject> { _cells.Find("Cell")! };
        HistoryGridUtil.EnsureGrid(slots, 10, 50, 8, 0);
        HistoryGridUtil.ShowOnly(slots, count);
        Assert.Equal(Math.Min(count, 100), slots.Count(s => s.ActiveSelf));
        Assert.All(slots.Take(count), s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void Panel_pieces_are_hung_from_the_top_and_relabelled_and_missing_ones_are_left()
    {
        var ratio = _panel.Find("Ratio")!.GetComponent<UIRect>()!;
        ratio.AnchoredPosition = new Vector2(40, 0);
        HistoryGridUtil.PlaceFromTop(_panel, "Ratio", 218, 0.85f);
        HistoryGridUtil.SetLabel(_panel, "Ratio/Last 20 Rounds", "Last 100 Rounds");
        // Neither this path nor "Ratio/Nothing" exists in the panel, so both calls must pass
        // without an exception.
        HistoryGridUtil.PlaceFromTop(_panel, "Tie Ratio", 180, 0.85f);
        HistoryGridUtil.SetLabel(_panel, "Ratio/Nothing", "x");
        // Only the vertical position changes: the x of 40 set above survives, and 218 becomes -218
        // because y points up from the top anchor.
        Assert.Equal(new Vector2(40, -218), ratio.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 1f), ratio.AnchorMin);
        Assert.Equal(new Vector3(0.85f, 0.85f, 1f), ratio.Transform.LocalScale);
        Assert.Equal("Last 100 Rounds", _panel.Find("Ratio/Last 20 Rounds")!.GetComponent<TextLabel>()!.Text);
        Host.Step();
        // Its centre lies 218 below the panel's top edge.
        var top = Host.Runtime.LocalToScreen(_panel, new Vector2(0, 350)).Y;
        // Measures how far one panel unit reaches on the screen, so that the check holds at
        // whatever scale the canvas is drawn.
        var unit = Host.Runtime.LocalToScreen(_panel, new Vector2(0, 349)).Y - top;
        Assert.Equal(top + 218 * unit, Host.ScreenPointOf(ratio.Object).Y, 2);
    }
}
