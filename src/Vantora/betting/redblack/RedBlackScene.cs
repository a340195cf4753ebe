/*
 * Builds a betting table's scene entirely in code, with no saved layout. Build creates the camera,
 * the canvas and a manager object, then hands the canvas and the RBManager to one helper after
 * another. The helpers here and the shared ones in BettingScene create the visible objects, and
 * those here file references to them in the manager's lists. Those lists are the only link between
 * picture and game logic, so their order matters as much as the positions on screen. Taps go the
 * other way, from each area's button to a method of the manager.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.RedBlack;

/// <summary>
/// The red-black table "RedBlack", drawn in code on a 1920 x 1080 canvas: the header, the results strip, the two
/// hands of three cards with the countdown between them, seven bet areas, the chips, the bot seats on both sides,
/// the player's seat and the crowd figure.
/// </summary>
public static class RedBlackScene
{
    public const string Name = "RedBlack";

    /// <summary>
    /// SevenUpDownScene passes this same array to its own chip row, so a change here alters the
    /// chips of both tables.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    static readonly Color Red = Color.Hex("#B3202C");
    static readonly Color RedLight = Color.Hex("#D8414B");
    static readonly Color Black = Color.Hex("#20222B");
    static readonly Color AreaColour = Color.Hex("#124B32");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        // The manager has to exist before the helpers below run, because they write into its lists
        // and bind its click methods.
        var rb = manager.AddComponent<RBManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<RBConfig>();
        manager.AddComponent<RedAndBlackResponses>();

        BettingScene.Table(canvas);
        BettingScene.Header(canvas, rb, "RED vs BLACK");
        Strip(canvas, rb);
        Hands(canvas, rb);
        Areas(canvas, rb);
        BettingScene.Seats(canvas, rb);
        BettingScene.Chips(canvas, rb, ChipValues);
        BettingScene.Banner(canvas, rb);
    }

    static void Strip(SceneObject canvas, RBManager rb)
    {
        // The order is fixed: entry 0 is the red disc and entry 1 the black one.
        rb.lastwinningsprite.Add(BettingScene.Disc(RedLight, Color.White, "strip-red"));
        rb.lastwinningsprite.Add(BettingScene.Disc(Black, Color.White, "strip-black"));
        rb.lastwinningimagestoshow.AddRange(BettingScene.MarkerStrip(canvas));
    }

    /// <summary>
    /// Both hands sit at the same height, 330 to either side of the centre, which leaves the middle
    /// free for the clock. Red is built first, so its cards come before black's in cardsRotateList.
    /// </summary>
    static void Hands(SceneObject canvas, RBManager rb)
    {
        rb.back_card = CardArt.Back;
        Hand(canvas, "RedHand", "RED", Red, -330, rb);
        Hand(canvas, "BlackHand", "BLACK", Black, 330, rb);

        BettingScene.Clock(canvas, rb, new Vector2(0, 212));
    }

    static void Hand(SceneObject canvas, string name, string caption, Color colour, float x, RBManager rb)
    {
        foreach (var card in BettingScene.CardHand(canvas, name, caption, colour, new Vector2(x, 212), height: 230))
            rb.cardsRotateList.Add(card.Transform);
    }

    /// <summary>
    /// Each area's index picks its bet from RBManager.Areas and its slot in the manager's lists,
    /// while the position is given separately. The two can therefore differ.
    /// </summary>
    static void Areas(SceneObject canvas, RBManager rb)
    {
        // Red and black across the middle; the five patterns below, in collider order.
        Area(canvas, rb, 0, new Vector2(-300, -8), new Vector2(580, 190), Red, rb.ClickedRed, "x2");
        Area(canvas, rb, 1, new Vector2(300, -8), new Vector2(580, 190), Black, rb.ClickedBlack, "x2");
        // The order of this array is the order on screen, left to right, and the number in each
        // entry is the bet index. Area 5 is placed to the left of area 4, so keep each index
        // paired with its own click method when moving entries.
        var patterns = new (int Index, Action Tap)[]
        {
            (2, rb.ClickedPair), (3, rb.Clickedcolor), (5, rb.ClickedSeq), (4, rb.ClickedPureSeq), (6, rb.ClickedSet),
        };
        var order = 0;
        // Centres step by 234 from -468, giving -468, -234, 0, 234 and 468. With a width of 220
        // that leaves a gap of 14 between neighbours.
        foreach (var (index, tap) in patterns)
            Area(canvas, rb, index, new Vector2(-468 + order++ * 234, -208), new Vector2(220, 180), AreaColour, tap, null);
    }

    /// <summary>
    /// Builds one area and files its parts under the given index, which must exist in
    /// RBManager.Areas. A null pays leaves out the odds label, as the five patterns do.
    /// </summary>
    static void Area(SceneObject canvas, RBManager rb, int index, Vector2 at, Vector2 size, Color colour, Action tap, string? pays)
    {
        var bet = RBManager.Areas[index];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        // The fill is 4 smaller than the area on every side, so the panel behind shows as a
        // border. It takes no raycasts, which leaves taps to the area that holds the button.
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // The caption heads the area and the totals sit along its foot, so the coins land between them.
        var wide = size.X > 300;
        var box = BettingScene.LandingBox(area, size, captionBand: 56, totalsRow: 56);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        var label = Ui.Label(area, "Label", bet.Label, wide ? 44f : 28f, Color.White, boxSize: new Vector2(size.X - 20, 44));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 20, 44), new Vector2(0, -10));
        label.RaycastTarget = false;
        if (pays is not null)
        {
            var odds = Ui.Label(area, "Pays", pays, 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(120, 32));
            Ui.Rect(odds.Object).At(new Vector2(0, 1), new Vector2(120, 32), new Vector2(84, -24));
        }

        // A narrow area has no room beside its caption: its total joins the foot row, right of the player's own.
        var total = Ui.Label(area, "Total", "0", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(160, 32));
        // A wide area (580) has its total in the top right corner; a narrow one (220) has it at
        // the foot.
        Ui.Rect(total.Object).At(new Vector2(1, wide ? 1 : 0), new Vector2(160, 32), new Vector2(-94, wide ? -24 : 24));
        var own = Ui.Label(area, "Own", "0", 26f, Palette.Text, HorizontalAlignment.Left, new Vector2(160, 32));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(160, 32), new Vector2(110, 24));
        var youTag = Ui.Label(area, "You", "YOU", 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 24));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 24), new Vector2(44, 26));

        var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A55"), 22);
        Ui.Rect(glow).Stretch();
        // Highlights never take the taps meant for their areas.
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);

        // Areas are not built in index order, so the lists grow with empty slots up to the index.
        // Building area 5 after area 3 adds slots 4 and 5, and slot 4 stays null until area 4 is
        // built next. The count of m_ColliderList stands for all four lists, so they must start at
        // equal length and grow together.
        while (rb.m_ColliderList.Count <= index)
        {
            rb.m_ColliderList.Add(null!);
            rb.m_colidertext.Add(null!);
            rb.playerTotals.Add(null!);
            rb.highlights.Add(null);
        }
        rb.m_ColliderList[index] = box;
        rb.m_colidertext[index] = total;
        rb.playerTotals[index] = own;
        rb.highlights[index] = glow;
    }

}
