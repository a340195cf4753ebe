/*
 * Checks two hooks that adjust scenes once they are built: one makes result strips start at the
 * right end of their row, the other puts a coin label under each bot seat's name. Both find their
 * targets through fields of the scene's controllers, so small controllers with those field names
 * stand in for the real tables. A hook runs either through Init, set before a scene loads, or
 * through a direct call to Apply on the active scene. Helpers build rows, cells and seats; results
 * are read from the layout groups, screen positions and log lines.
 */
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Support;

namespace Vantora.Tests.Betting;

[Collection("Runtime")]
public sealed class SceneHookTests : AppTestBase
{
    // Small controllers that keep their strips and seats under the agreed names, as the tables do.
    sealed class CardTable : Component
    {
        /// <summary>
        /// The hooks look for these field names, so renaming a field in these small controllers
        /// would leave its test with nothing to find.
        /// </summary>
        public List<SceneObject> lastwinningimagestoshow = new();
        public List<BotsUser> m_Bots = new();
    }

    sealed class DiceTable : Component
    {
#pragma warning disable CS0414, CS0649
        /// <summary>
        /// Private on purpose: the strip hook has to find a field that is not public as well.
        /// </summary>
        readonly List<Image> lastwinningdata = new();
#pragma warning restore CS0414, CS0649
        public List<Image> Cells => lastwinningdata;
    }

    sealed class ColourTable : Component
    {
        public List<Image> lastwinningimagestoshow = new();
        /// <summary>
        /// A strip's field name on a list of plain texts. It holds no scene objects, so it must not
        /// count as a strip.
        /// </summary>
        public List<string> lastwinningdata = ["1", "2", "3"];
    }

    sealed class RouletteTable : Component
    {
        public List<Image> lastwinningdata = new();
        public List<TextLabel> lastwinningpredictiontext = new();
    }

    sealed class Plain : Component
    {
        /// <summary>
        /// Holds proper cells under a name the hook does not know.
        /// </summary>
        public List<SceneObject> cells = new();
    }

    /// <summary>
    /// Builds a row of 50 by 50 cells named after the row and their index. With wrapped set, each
    /// cell sits in a holder of its own, so the row's direct children are the holders and the hook
    /// has to climb from the cell to them.
    /// </summary>
    static SceneObject Row(SceneObject parent, string name, int count, bool grid = false, bool wrapped = false)
    {
        var row = new SceneObject(name, parent);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(count * 50, 50));
        if (grid) row.AddComponent<GridLayoutGroup>().CellSize = new Vector2(50, 50);
        else row.AddComponent<HorizontalLayoutGroup>().ControlChildWidth = false;
        for (var i = 0; i < count; i++)
        {
            var holder = row;
            if (wrapped)
            {
                holder = new SceneObject("Wrap" + i, row);
                Ui.Rect(holder).At(new Vector2(0.5f), new Vector2(50, 50));
            }
            Ui.Panel(holder, $"{name}Cell{i}", new Vector2(50, 50), Palette.ChipRed, 0f);
        }
        return row;
    }

    /// <summary>
    /// Cells are looked up by name at any depth, so wrapped ones are found too. Descending turns
    /// round the list alone; the cells keep their places in the row.
    /// </summary>
    static List<SceneObject> CellsOf(SceneObject row, string name, int count, bool descending = false)
    {
        var cells = Enumerable.Range(0, count).Select(i => row.FindDeep($"{name}Cell{i}")!).ToList();
        if (descending) cells.Reverse();
        return cells;
    }

    float X(SceneObject o) => Host.ScreenPointOf(o).X;

    /// <summary>
    /// A list in row order has entry 0 at the left, so the row is reversed. A descending list
    /// already has it at the right and the row stays as it is. Wrapping the cells makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void Entry_0_of_a_strip_stands_at_the_right_end_of_its_row(bool descending, bool wrapped, bool reversed)
    {
        Host.Runtime.Scenes.Register("RedBlack", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            var row = Row(canvas, "Strip", 5, wrapped: wrapped);
            canvas.AddComponent<CardTable>().lastwinningimagestoshow.AddRange(CellsOf(row, "Strip", 5, descending));
        });
        // Init must come before the load, as the hook does its work when a scene is loaded.
        ResultStripRightToLeft.Init();
        Host.LoadScene("RedBlack");
        Host.Step();
        var table = Host.Find("Canvas").GetComponent<CardTable>()!;
        Assert.Equal(reversed, Host.Find("Strip").GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        var xs = table.lastwinningimagestoshow.Select(X).ToList();
        // The positions equal their own descending order, so entry 0 stands furthest right and the
        // later entries follow to the left.
        Assert.Equal(xs.OrderByDescending(x => x), xs);
        Assert.Contains(LogLines, l => l.Contains($"[ResultStrip] RedBlack/CardTable: row reversed={reversed}"));
    }

    [Fact]
    public void A_grid_strip_starts_at_the_upper_right_and_a_private_field_counts()
    {
        var canvas = Ui.Canvas("Canvas");
        var row = Row(canvas, "Grid", 6, grid: true);
        var table = canvas.AddComponent<DiceTable>();
        table.Cells.AddRange(CellsOf(row, "Grid", 6).Select(c => c.GetComponent<Image>()!));
        ResultStripRightToLeft.Apply(Host.Runtime.Scenes.ActiveScene);
        // A grid fills several lines, so its starting corner is moved and not its order reversed.
        Assert.Equal(GridCorner.UpperRight, row.GetComponent<GridLayoutGroup>()!.StartCorner);
        Assert.Contains(LogLines, l => l.Contains("grid starts UpperRight"));
    }

    [Fact]
    public void Each_strip_field_of_a_controller_is_its_own_strip_and_texts_give_no_cells()
    {
        var canvas = Ui.Canvas("Canvas");
        var images = Row(canvas, "Images", 4);
        var numbers = Row(canvas, "Numbers", 4);
        var colours = Row(canvas, "Colours", 3);
        var roulette = canvas.AddComponent<RouletteTable>();
        roulette.lastwinningdata.AddRange(CellsOf(images, "Images", 4).Select(c => c.GetComponent<Image>()!));
        // The labels are listed from the last cell to the first, so entry 0 is already at the
        // right and this row must stay unreversed.
        var labels = CellsOf(numbers, "Numbers", 4, descending: true).Select(c => Ui.Label(c, "N", "7", 20f, Palette.Text)).ToList();
        roulette.lastwinningpredictiontext.AddRange(labels);
        var colour = colours.AddComponent<ColourTable>();
        colour.lastwinningimagestoshow.AddRange(CellsOf(colours, "Colours", 3).Select(c => c.GetComponent<Image>()!));
        ResultStripRightToLeft.Apply(Host.Runtime.Scenes.ActiveScene);
        Assert.True(images.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        // The labels sit inside the cells: the cells are the row's children that hold them, in descending order.
        Assert.False(numbers.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        Assert.True(colours.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        // Three strips were handled, one line for each. The list of texts in ColourTable would
        // have made a fourth.
        Assert.Equal(3, LogLines.Count(l => l.Contains("[ResultStrip]")));
    }

    [Fact]
    public void Strips_without_a_common_row_too_few_cells_or_unknown_fields_are_left_alone_quietly()
    {
        var canvas = Ui.Canvas("Canvas");
        var row = Row(canvas, "Strip", 3);
        var other = Row(canvas, "Other", 1);
        // Both cells sit inside this one child of the row, so within the row they have no order
        // that could be turned.
        var shared = new SceneObject("Shared", row);
        Ui.Rect(shared);
        var a = new SceneObject("A", shared);
        var b = new SceneObject("B", shared);
        canvas.AddComponent<CardTable>().lastwinningimagestoshow.AddRange([a, b]);
        var one = canvas.Find("Strip")!.AddComponent<CardTable>();
        // A single cell has no direction, so one entry is too few to make a strip.
        one.lastwinningimagestoshow.Add(CellsOf(row, "Strip", 1)[0]);
        var plain = other.AddComponent<Plain>();
        plain.cells.AddRange(CellsOf(row, "Strip", 3));
        var destroyed = canvas.AddComponent<CardTable>();
        var gone = new SceneObject("Gone", row);
        // Two entries, but the first is destroyed before the hook runs. One live cell is left,
        // again too few.
        destroyed.lastwinningimagestoshow.AddRange([gone, CellsOf(row, "Strip", 1)[0]]);
        SceneObject.DestroyImmediate(gone);
        ResultStripRightToLeft.Apply(Host.Runtime.Scenes.ActiveScene);
        Assert.False(row.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        Assert.DoesNotContain(LogLines, l => l.Contains("[ResultStrip]"));
    }

    /// <summary>
    /// Builds a seat panel with a name label. With withCoin set, the seat also has a coin label,
    /// but a hidden one under another parent, so the hook has to move it and switch it on.
    /// </summary>
    static BotsUser Seat(SceneObject parent, string name, float width, bool withCoin = false)
    {
        var seat = Ui.Panel(parent, name, new Vector2(width, 100), Palette.Panel);
        var label = Ui.Label(seat, "Name", name, 20f, Palette.Text, boxSize: new Vector2(width, 30));
        var bot = new BotsUser { BotName = label };
        if (withCoin)
        {
            var elsewhere = new SceneObject("Elsewhere", parent);
            Ui.Rect(elsewhere);
            bot.BotCoin = Ui.Label(elsewhere, "Coin", "", 14f, Palette.Text);
            bot.BotCoin.Object.SetActive(false);
        }
        return bot;
    }

    [Fact]
    public void Every_bot_seat_gets_a_gold_coin_label_centred_under_its_name()
    {
        Host.Runtime.Scenes.Register("Table", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            var table = canvas.AddComponent<CardTable>();
            table.m_Bots.Add(Seat(canvas, "Bot1", 80));
            table.m_Bots.Add(Seat(canvas, "Bot2", 200, withCoin: true));
            // A missing seat and a seat without a name label must be passed over without stopping
            // the rest; the log below counts 2 seats of 4.
            table.m_Bots.Add(null!);
            table.m_Bots.Add(new BotsUser());
        });
        SeatCoinDisplay.Init();
        Host.LoadScene("Table");
        var bots = Host.Find("Canvas").GetComponent<CardTable>()!.m_Bots;
        var coin = bots[0].BotCoin!;
        Assert.Equal("Amount", coin.Object.Name);
        Assert.Equal("", coin.Text);
        Assert.Same(Host.Find("Bot1"), coin.Object.Parent);
        // The existing label was moved under the second seat.
        Assert.Same(Host.Find("Bot2"), bots[1].BotCoin!.Object.Parent);
        Assert.True(bots[1].BotCoin!.Object.ActiveSelf);
        Assert.Contains(LogLines, l => l.Contains("[SeatCoinDisplay] Table: coin shown under 2 seat name(s)"));

        coin.Text = "1,00,000.00";
        bots[1].BotCoin!.Text = "80.00";
        // The texts were changed after loading, so the host steps before rectangles and font sizes
        // are read.
        Host.Step();
        Host.Step();
        var name = Host.RectOf(Host.Find("Bot1"));
        var box = Host.RectOf(coin.Object);
        var unit = name.Width / 80f; // screen pixels per canvas unit
        // The label keeps its own size of 120 by 26, wider than the seat of 80, and is centred on
        // it.
        Assert.Equal(new Vector2(120, 26), coin.GetComponent<UIRect>()!.Size);
        Assert.Equal(120f * unit, box.Width, 2);
        Assert.Equal(name.X + name.Width / 2, box.X + box.Width / 2, 2);
        // Y grows downwards on the screen, so the label starts 2 canvas units below the name's
        // lower edge.
        Assert.Equal(name.Bottom + 2 * unit, box.Y, 2);
        Assert.Equal(SeatCoinDisplay.CoinColor, coin.Color);
        Assert.False(coin.RaycastTarget);
        // The font is fitted to the text between 10 and 24, so the long amount comes out smaller
        // than "80.00" on the other seat.
        Assert.InRange(coin.FontSize, 10f, 24f);
        Assert.True(bots[1].BotCoin!.FontSize > coin.FontSize, "a short amount is drawn larger");
        Assert.Equal(new Vector2(1.5f, -1.5f), coin.GetComponent<Outline>()!.EffectDistance);
        Assert.Equal(1.5f, coin.OutlineWidth);
        Assert.Equal(0.85f, coin.OutlineColor.A, 3);
    }

    [Fact]
    public void A_coin_label_never_shrinks_below_10()
    {
        var canvas = Ui.Canvas("Canvas");
        var bot = Seat(canvas, "Bot", 80);
        Assert.True(SeatCoinDisplay.ShowCoinBelowName(bot));
        // Sixty digits do not fit the label even at the smallest size, so the font stops at the
        // lower limit.
        bot.BotCoin!.Text = new string('9', 60);
        Host.Step();
        Assert.Equal(10f, bot.BotCoin.FontSize);
    }

    [Fact]
    public void A_name_outside_a_rectangle_or_no_name_gets_no_coin_and_a_scene_without_fields_logs_nothing()
    {
        var world = new SceneObject("Seat");
        var label = new SceneObject("Name", world).AddComponent<TextLabel>();
        // This name label's parent has no UI rectangle to place a coin in, so the call answers
        // false and leaves the seat alone.
        Assert.False(SeatCoinDisplay.ShowCoinBelowName(new BotsUser { BotName = label }));
        Assert.False(SeatCoinDisplay.ShowCoinBelowName(new BotsUser()));
        Ui.Canvas("Canvas").AddComponent<Plain>();
        SeatCoinDisplay.Apply(Host.Runtime.Scenes.ActiveScene);
        ResultStripRightToLeft.Apply(Host.Runtime.Scenes.ActiveScene);
        // When nothing was changed, neither hook writes a line.
        Assert.DoesNotContain(LogLines, l => l.Contains("[SeatCoinDisplay]") || l.Contains("[ResultStrip]"));
    }
}
