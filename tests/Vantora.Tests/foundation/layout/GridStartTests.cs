/*
 * Lays out five tiles in a grid of three columns and two rows and checks which cell each tile
 * lands in for several mixes of constraint, start corner and start axis. Each case builds its own
 * canvas, steps one frame so that the layout runs, and turns the tile positions back into cell
 * numbers, compared as one string.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Tests.Foundation.Layout;

/// <summary>The grid settings the scroll view switches include where the grid starts and which way it fills.</summary>
[Collection("Runtime")]
public sealed class GridStartTests : AppTestBase
{
    /// <summary>
    /// Columns count from the left and rows from the top whatever the start corner, so a grid
    /// starting at the lower right has its first tile at 2,1.
    /// </summary>
    [Theory]
    // Constraint, start corner, start axis, then (column,row) of cells 0 to 4.
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.UpperRight, GridAxis.Horizontal, "2,0 1,0 0,0 2,1 1,1")]
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.LowerLeft, GridAxis.Horizontal, "0,1 1,1 2,1 0,0 1,0")]
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.LowerRight, GridAxis.Horizontal, "2,1 1,1 0,1 2,0 1,0")]
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridConstraint.FixedRowCount, GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridConstraint.FixedRowCount, GridCorner.LowerRight, GridAxis.Vertical, "2,1 2,0 1,1 1,0 0,1")]
    [InlineData(GridConstraint.FixedRowCount, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 2,0 0,1 1,1")]
    public void Cells_fill_from_the_start_corner_along_the_start_axis(GridConstraint constraint, GridCorner corner, GridAxis axis, string cells)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Grid", canvas);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(300, 200));
        var grid = o.AddComponent<GridLayoutGroup>();
        grid.Constraint = constraint;
        // Five tiles in 3 columns need 2 rows, and in 2 rows need 3 columns, so both constraints
        // give the same 300 by 200 grid.
        grid.ConstraintCount = constraint == GridConstraint.FixedColumnCount ? 3 : 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var tiles = Enumerable.Range(0, 5).Select(i => new SceneObject("Tile" + i, o).AddComponent<UIRect>()).ToList();
        Host.Step();
        // Cells of 100 with no spacing: a cell's centre is 50 in from its top left corner.
        var found = string.Join(" ", tiles.Select(t => $"{(t.AnchoredPosition.X - 50) / 100},{(-t.AnchoredPosition.Y - 50) / 100}"));
        // A tile centred at 250,-150 reads as 2,1.
        Assert.Equal(cells, found);
        // The empty sixth cell counts too: the size covers whole rows and columns.
        Assert.Equal(new Vector2(300, 200), grid.PreferredSize);
    }
}
