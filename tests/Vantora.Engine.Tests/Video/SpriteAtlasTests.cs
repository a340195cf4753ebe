/*
 * Checks that a SpriteAtlas looks sprites up by exact, case-sensitive name and that FromGrid
 * assigns names to cells row by row.
 */
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Tests.Video;

public sealed class SpriteAtlasTests
{
    [Fact]
    public void Sprites_are_found_by_exact_name_only()
    {
        var atlas = new SpriteAtlas("tiles", [new Sprite(Texture.White, name: "Korvane_00000"), new Sprite(Texture.White, name: "Korvane_00001")]);
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal("Korvane_00001", atlas.GetSprite("Korvane_00001")!.Name);
        Assert.Null(atlas.GetSprite("korvane_00001"));
        Assert.Null(atlas.GetSprite("Korvane_1"));
    }

    [Fact]
    public void A_grid_sheet_is_cut_left_to_right_then_top_to_bottom()
    {
        // A 30 x 20 sheet holds three columns and two rows of 10 x 10 cells. "b" is the second
        // cell of the top row and "d" wraps to the start of the next. Four names for six cells are
        // accepted; seven are not.
        var sheet = new Texture(ImageData.Solid(30, 20, Color.White), "sheet");
        var atlas = SpriteAtlas.FromGrid(sheet, 10, 10, ["a", "b", "c", "d"]);
        Assert.Equal(new RectInt(10, 0, 10, 10), atlas.GetSprite("b")!.Region);
        Assert.Equal(new RectInt(0, 10, 10, 10), atlas.GetSprite("d")!.Region);
        Assert.Same(sheet, atlas.GetSprite("d")!.Texture);
        Assert.Throws<ArgumentException>(() => SpriteAtlas.FromGrid(sheet, 10, 10, ["1", "2", "3", "4", "5", "6", "7"]));
    }
}
