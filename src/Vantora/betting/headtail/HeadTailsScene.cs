/*
 * Builds the table's object tree and wires it to the HTManager that runs the rounds. Build creates
 * the manager first, because the part methods below it draw on the canvas and store what they make
 * in that manager's fields and lists. HTManager.Areas supplies the captions, and taps go back to
 * ClickedHead and ClickedTail. List positions are the link between the two classes, so the order
 * in which strip sprites and areas are added has to match the manager's indexes. After building,
 * the manager switches the coin faces, toss and highlights on and off.
 */
using System.Numerics;
using Vantora.Betting.RedBlack;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.HeadTail;

/// <summary>
/// The head and tail table "HeadTails", drawn in code on the house tables' 1920 x 1080 canvas: the header and
/// strip, the coin (resting head or tail side, and the toss) beside the countdown, the two areas, seats and chips.
/// </summary>
public static class HeadTailsScene
{
    public const string Name = "HeadTails";

    /// <summary>
    /// Shared by the strip disc, the area's fill and the letter on the coin, so a change here
    /// recolours all three.
    /// </summary>
    static readonly Color HeadColour = Color.Hex("#9C6B12");
    static readonly Color TailColour = Color.Hex("#3D4B66");
    static readonly Color Silver = Color.Hex("#C9D1DE");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");
    /// <summary>
    /// Both resting faces and the toss use this centre, so swapping one for another does not make
    /// the coin jump.
    /// </summary>
    static readonly Vector2 CoinAt = new(0, 215);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var table = manager.AddComponent<HTManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<HeadTailConfig>();
        manager.AddComponent<HeadTailResponse>();

        BettingScene.Table(canvas);
        BettingScene.Header(canvas, table, "HEAD & TAIL");
        Strip(canvas, table);
        Timer(canvas, table);
        Areas(canvas, table);
        Coin(canvas, table);
        BettingScene.Seats(canvas, table);
        // The chip values belong to the red and black table; changing them there changes this
        // table too.
        BettingScene.Chips(canvas, table, RedBlackScene.ChipValues);
        BettingScene.Banner(canvas, table);
    }

    static void Strip(SceneObject canvas, HTManager table)
    {
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(640, 64), Palette.Shadow, 32);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(640, 64), new Vector2(0, -150));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        // Head goes in before tail to agree with the config's StripMarkers, where "0" is 0 and "1"
        // is 1.
        table.lastwinningsprite.Add(BettingScene.Disc(Palette.Gold, HeadColour, "strip-head"));
        table.lastwinningsprite.Add(BettingScene.Disc(Silver, TailColour, "strip-tail"));
        var empty = BettingScene.Disc(Palette.PanelEdge, Palette.PanelEdge, "strip-empty");
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("Cell" + i, strip);
            // Ten cells 58 apart run from -261 to 261, centred on the strip; at 46 wide they leave
            // gaps of 12.
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(46, 46), new Vector2(-261 + i * 58, 0));
            var image = cell.AddComponent<Image>();
            image.Sprite = empty;
            image.RaycastTarget = false;
            table.lastwinningimagestoshow.Add(cell);
        }
    }

    static void Timer(SceneObject canvas, HTManager table)
    {
        // Level with the coin: 215 repeats the height in CoinAt, so move both together.
        BettingScene.Clock(canvas, table, new Vector2(-420, 215));
    }

    static void Areas(SceneObject canvas, HTManager table)
    {
        // Area appends to the manager's lists, so index 0 must be built before index 1; the tap
        // handlers use the same numbers.
        var (headGlow, headOwn) = Area(canvas, table, 0, new Vector2(-330, -60), HeadColour, table.ClickedHead);
        var (tailGlow, tailOwn) = Area(canvas, table, 1, new Vector2(330, -60), TailColour, table.ClickedTail);
        table.head = headGlow;
        table.tail = tailGlow;
        table.headamount = headOwn;
        table.tailamount = tailOwn;

        // An empty marker for the end-of-round coin move, which RoundEnd skips when this reference
        // is null.
        var gather = new SceneObject("m_coinMoveposition", canvas);
        Ui.Rect(gather).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 100));
        table.m_coinMoveposition = gather.Transform;
    }

    static (SceneObject Glow, TextLabel Own) Area(SceneObject canvas, HTManager table, int index, Vector2 at, Color colour, Action tap)
    {
        var bet = HTManager.Areas[index];
        var size = new Vector2(600, 250);
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        // Eight smaller than the area and inset by 4 on each side, which leaves the area's own
        // colour showing as a border.
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // Coins land below the captions, clear of the totals along the foot.
        var box = BettingScene.LandingBox(area, size, captionBand: 102, totalsRow: 62);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        var label = Ui.Label(area, "Label", bet.Label, 54f, Color.White, boxSize: new Vector2(size.X - 20, 60));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 20, 60), new Vector2(0, -12));
        label.RaycastTarget = false;
        var pays = Ui.Label(area, "Pays", "x2", 26f, Palette.TextMuted, boxSize: new Vector2(120, 32));
        // Offset 70 plus height 32 gives 102, the captionBand handed to LandingBox; change them
        // together.
        Ui.Rect(pays.Object).At(new Vector2(0.5f, 1f), new Vector2(120, 32), new Vector2(0, -70));
        pays.RaycastTarget = false;

        var total = Ui.Label(area, "Total", "0", 28f, Palette.Gold, HorizontalAlignment.Right, new Vector2(160, 34));
        // Offset 28 plus height 34 gives 62, the totalsRow handed to LandingBox. With the
        // captions' 102 that leaves 86 of the area's 250 for coins.
        Ui.Rect(total.Object).At(new Vector2(1, 0), new Vector2(160, 34), new Vector2(-100, 28));
        var own = Ui.Label(area, "Own", "0", 28f, Palette.Text, HorizontalAlignment.Left, new Vector2(160, 34));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(160, 34), new Vector2(116, 28));
        var youTag = Ui.Label(area, "You", "YOU", 20f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 26));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 26), new Vector2(50, 28));

        var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A55"), 22);
        Ui.Rect(glow).Stretch();
        glow.GetComponent<Image>()!.RaycastTarget = false;
        // Stays hidden until the toss has landed, when the manager blinks the winning side's glow.
        glow.SetActive(false);

        // These three lists run in parallel: one area's box, total and glow must share the same
        // position.
        table.m_ColliderList.Add(box);
        table.m_colidertext.Add(total);
        table.highlights.Add(glow);
        return (glow, own);
    }

    static void Coin(SceneObject canvas, HTManager table)
    {
        table.dummycoin = Face(canvas, "dummycoin", true, CoinAt);
        table.dummycointail = Face(canvas, "dummycointail", false, CoinAt);
        // The table opens with the head side resting; the manager hides both faces for each toss
        // and shows one afterwards.
        table.dummycointail.SetActive(false);

        var toss = new SceneObject("anim", canvas);
        Ui.Rect(toss).At(new Vector2(0.5f), new Vector2(170, 170), CoinAt);
        var headSide = Face(toss, "Head", true, Vector2.Zero);
        var tailSide = Face(toss, "Tail", false, Vector2.Zero);
        tailSide.SetActive(false);
        var animator = toss.AddComponent<StateAnimator>();
        // Half turns about the horizontal axis while the coin rises and falls; an even count lands on the side it
        // started from (head), an odd one on the tail.
        animator.States["toss"] = o =>
        {
            // The bool is read once, when the state starts, so SetBool("Head") has to come before
            // Play("toss"), as the manager's Toss does.
            var turns = animator.GetBool("Head") ? 12 : 13;
            // The height offset returns to practically zero at the last step, so a finished toss
            // ends where it began and repeated ones do not drift.
            var start = o.Transform.LocalPosition;
            var angle = 0f;
            // The tween's 3 seconds equal the wait in HTManager.Toss, which then hides this
            // object; a longer tween would vanish before landing.
            return Tweens.Float(() => angle, a =>
            {
                angle = a;
                var progress = a / (turns * MathF.PI);
                // The cosine squashes the coin as it turns; the 0.04 floor keeps a thin edge
                // visible at a quarter turn, where the height would be 0.
                o.Transform.LocalScale = new Vector3(1, MathF.Max(0.04f, MathF.Abs(MathF.Cos(a))), 1);
                // The arc follows the angle, not the clock: it peaks at 90 halfway through the
                // turns, which OutQuad reaches after about 0.9 of the 3 seconds.
                o.Transform.LocalPosition = start + new Vector3(0, MathF.Sin(progress * MathF.PI) * 90, 0);
                // Adding a quarter turn swaps the sides while the coin is edge-on. At the end, 12
                // half turns give floor(12.5) = 12, even, so head; 13 give floor(13.5) = 13, odd,
                // so tail.
                var showingHead = (int)MathF.Floor((a + MathF.PI / 2) / MathF.PI) % 2 == 0;
                headSide.SetActive(showingHead);
                tailSide.SetActive(!showingHead);
            }, turns * MathF.PI, 3f, o).SetEase(Ease.OutQuad);
        };
        toss.SetActive(false);
        table.anim = animator;
    }

    /// <summary>One side of the coin: gold with "H" for head, silver with "T" for tail.</summary>
    static SceneObject Face(SceneObject parent, string name, bool isHead, Vector2 at)
    {
        // The radius 85 is half of 170, which makes the panel round; the inner face does the same
        // with 70 and 140, leaving a rim 15 wide.
        var rim = Ui.Panel(parent, name, new Vector2(170, 170), isHead ? Palette.GoldDark : TailColour, 85);
        Ui.Rect(rim).At(new Vector2(0.5f), new Vector2(170, 170), at);
        rim.GetComponent<Image>()!.RaycastTarget = false;
        var face = Ui.Panel(rim, "Face", new Vector2(140, 140), isHead ? Palette.Gold : Silver, 70);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(140, 140));
        face.GetComponent<Image>()!.RaycastTarget = false;
        var letter = Ui.Label(face, "Letter", isHead ? "H" : "T", 84f, isHead ? HeadColour : TailColour, boxSize: new Vector2(130, 110));
        Ui.Rect(letter.Object).At(new Vector2(0.5f), new Vector2(130, 110));
        letter.RaycastTarget = false;
        // Face and letter are children of the rim, so switching the returned object hides or shows
        // the whole side.
        return rim;
    }
}
