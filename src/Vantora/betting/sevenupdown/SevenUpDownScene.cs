/*
 * Builds the dice table's scene in code and wires it to its sevenupdownmanager. Build creates the
 * manager first, then runs helpers that draw the strip, clock, zones and jar and store their
 * labels, sprites, animators and target points in the manager's fields. During a round the manager
 * works only through those references: it plays the "start" and "win" states defined here, swaps
 * the dice sprite and moves the jar between points. Several lists are read by position, so their
 * fill order is a contract with the manager's index methods. The dice pictures are painted once,
 * while the scene is built.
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

namespace Vantora.Betting.SevenUpDown;

/// <summary>
/// The 7 up-down table "SevenUpDown", drawn in code on the house tables' 1920 x 1080 canvas: the header and strip,
/// the dice jar beside the countdown, the three zones (down, seven, up) with their figures, the seats and chips.
/// </summary>
public static class SevenUpDownScene
{
    public const string Name = "SevenUpDown";

    static readonly Color DownColour = Color.Hex("#1D4E89");
    static readonly Color UpColour = Color.Hex("#8E2A2A");
    static readonly Color SevenColour = Color.Hex("#6B3FA0");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");
    /// <summary>
    /// The jar and both of its target points are placed from this one value, so changing it moves
    /// them together.
    /// </summary>
    static readonly Vector2 JarRest = new(0, 215);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var table = manager.AddComponent<sevenupdownmanager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<SevenupdownConfig>();
        manager.AddComponent<SevenupdownResponse>();

        BettingScene.Table(canvas);
        BettingScene.Header(canvas, table, "7 UP DOWN");
        Strip(canvas, table);
        Timer(canvas, table);
        Areas(canvas, table);
        Jar(canvas, table);
        BettingScene.Seats(canvas, table);
        BettingScene.Chips(canvas, table, RedBlackScene.ChipValues);
        BettingScene.Banner(canvas, table);
        // Looked up after the helpers have run, since it depends on userprofile being set. If the
        // profile or the path is missing the field stays null, and ThrowCoin then leaves a coin
        // where the base class put it.
        table.m_UserCoinPos = table.userprofile?.Find("Frame/Inner/CoinPoint")?.Transform;
    }

    /// <summary>
    /// Makes ten cells, which caps the history shown: ShowStrip stops at the shorter of the results
    /// and the cells.
    /// </summary>
    static void Strip(SceneObject canvas, sevenupdownmanager table)
    {
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(900, 64), Palette.Shadow, 32);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(900, 64), new Vector2(0, -150));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Panel(strip, "Cell" + i, new Vector2(76, 46), Palette.PanelEdge, 14);
            // Centres run from -387 to -387 + 9 * 86 = 387, so the row is centred and the 76 wide
            // cells stand 10 apart.
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(76, 46), new Vector2(-387 + i * 86, 0));
            cell.GetComponent<Image>()!.RaycastTarget = false;
            // The label must stay the cell's first child, because ShowStrip finds it with
            // GetChild(0).
            var text = Ui.Label(cell, "Text", "", 24f, Palette.Text, boxSize: new Vector2(72, 40));
            Ui.Rect(text.Object).Stretch();
            text.RaycastTarget = false;
            table.lastwinningdata.Add(cell);
        }
    }

    static void Timer(SceneObject canvas, sevenupdownmanager table)
    {
        // Level with the jar, and far enough left to clear it: the jar is 300 wide around x = 0.
        BettingScene.Clock(canvas, table, new Vector2(-420, 215));
    }

    /// <summary>
    /// Builds the zones by bet key and then hands their parts to the manager. On screen they run
    /// down, seven, up, with gaps of 20 between them.
    /// </summary>
    static void Areas(SceneObject canvas, sevenupdownmanager table)
    {
        // Colliders by bet key (down, up, seven); the labels run up, down, seven.
        var down = Area(canvas, table, 0, "2 - 6", new Vector2(-470, -60), new Vector2(560, 250), DownColour, table.ClickedSeveDown, "x2");
        var up = Area(canvas, table, 1, "8 - 12", new Vector2(470, -60), new Vector2(560, 250), UpColour, table.ClickedSevenUp, "x2");
        var seven = Area(canvas, table, 2, "exactly 7", new Vector2(0, -60), new Vector2(340, 250), SevenColour, table.ClickedTie, "x5");
        // This order must match AreaLabelOf, which maps key "0" to 1, "1" to 0 and "2" to 2. A bet
        // on down, for example, has its collider in slot 0 but adds its amount to label 1, which
        // is down.Total. Sorting this list by key would credit down bets to the up label.
        table.m_colidertext.AddRange(new[] { up.Total, down.Total, seven.Total });
        table.sevendownamount = down.Own;
        table.sevenupamount = up.Own;
        table.sevenamount = seven.Own;
        // RoundEnd plays one of these three, chosen by ZoneOf from the dice total.
        table.sevendown = down.Figure;
        table.sevenup = up.Figure;
        table.seven = seven.Figure;

        // An object with no picture that only marks a position for the coin gathering at the end
        // of a round. RoundEnd skips that gathering when the reference is null.
        var model = new SceneObject("model", canvas);
        Ui.Rect(model).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 100));
        table.m_ModelForAnimation = model.Transform;
    }

    /// <summary>
    /// Builds one zone. The collider box and the highlight are filed here under the index, while
    /// the labels and the figure are returned, because the caller stores them in an order or in
    /// fields of their own.
    /// </summary>
    static (TextLabel Total, TextLabel Own, StateAnimator Figure) Area(SceneObject canvas, sevenupdownmanager table, int index, string range,
        Vector2 at, Vector2 size, Color colour, Action tap, string pays)
    {
        var bet = sevenupdownmanager.Areas[index];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // Coins land below the captions, clear of the totals along the foot.
        var box = BettingScene.LandingBox(area, size, captionBand: 98, totalsRow: 62);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        var label = Ui.Label(area, "Label", bet.Label, 50f, Color.White, boxSize: new Vector2(size.X - 20, 56));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 20, 56), new Vector2(0, -14));
        label.RaycastTarget = false;
        var span = Ui.Label(area, "Range", range + "   " + pays, 26f, Palette.TextMuted, boxSize: new Vector2(size.X - 20, 32));
        Ui.Rect(span.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 20, 32), new Vector2(0, -66));
        span.RaycastTarget = false;

        var total = Ui.Label(area, "Total", "0", 28f, Palette.Gold, HorizontalAlignment.Right, new Vector2(160, 34));
        Ui.Rect(total.Object).At(new Vector2(1, 0), new Vector2(160, 34), new Vector2(-100, 28));
        var own = Ui.Label(area, "Own", "0", 28f, Palette.Text, HorizontalAlignment.Left, new Vector2(160, 34));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(160, 34), new Vector2(116, 28));
        var youTag = Ui.Label(area, "You", "YOU", 20f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 26));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 26), new Vector2(50, 28));

        // The zone's figure: a glow over the area that pulses while its state plays.
        var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A55"), 22);
        Ui.Rect(glow).Stretch();
        glow.GetComponent<Image>()!.RaycastTarget = false;
        // Hidden until the "win" state switches it on.
        glow.SetActive(false);
        var figure = glow.AddComponent<StateAnimator>();
        // Each play starts from normal scale, in case an earlier pulse was cut short. Six passes
        // of 0.35 seconds take about 2.1 seconds, and an even number of yoyo passes ends back at
        // normal size before the glow is hidden. The object may be destroyed while the tween runs,
        // hence the test before it is touched.
        figure.States["win"] = o =>
        {
            o.SetActive(true);
            o.Transform.LocalScale = Vector3.One;
            return Tweens.Scale(o.Transform, 1.04f, 0.35f).SetLoops(6, LoopType.Yoyo)
                .OnComplete(() => { if (!o.IsDestroyed) o.SetActive(false); });
        };

        // Grows both lists until the index exists, so a slot can be assigned whatever the build
        // order. Only m_ColliderList is counted, so highlights must have the same length.
        while (table.m_ColliderList.Count <= index)
        {
            table.m_ColliderList.Add(null!);
            table.highlights.Add(null);
        }
        table.m_ColliderList[index] = box;
        table.highlights[index] = glow;
        return (total, own, figure);
    }

    /// <summary>
    /// Paints the dice faces, builds the jar around the dice image and sets up the shake and the
    /// points the jar travels between.
    /// </summary>
    static void Jar(SceneObject canvas, sevenupdownmanager table)
    {
        // Adds eleven faces, with total t at entry t - 2, as FaceIndexOf expects. Total 2 is entry
        // 0 and total 12 is entry 10.
        for (var total = 2; total <= 12; total++) table.lastwindiceimage.Add(DiceFace(total));

        var jar = new SceneObject("jar", canvas);
        Ui.Rect(jar).At(new Vector2(0.5f), new Vector2(300, 200), JarRest);
        var dome = Ui.Panel(jar, "Dome", new Vector2(300, 200), Color.Hex("#9FD3F066"), 90);
        Ui.Rect(dome).Stretch();
        dome.GetComponent<Image>()!.RaycastTarget = false;
        var rim = Ui.Panel(jar, "Rim", new Vector2(320, 30), Palette.GoldDark, 14);
        Ui.Rect(rim).At(new Vector2(0.5f, 0), new Vector2(320, 30), new Vector2(0, 0));
        rim.GetComponent<Image>()!.RaycastTarget = false;
        var dice = new SceneObject("Dice", jar);
        Ui.Rect(dice).At(new Vector2(0.5f), new Vector2(220, 110), new Vector2(0, 14));
        var image = dice.AddComponent<Image>();
        image.RaycastTarget = false;
        // Entry 5 is the face for total 7, so the loop above must have run first. It is only a
        // starting picture: RoundEnd sets the real face before showing the dice.
        image.Sprite = table.lastwindiceimage[5];
        // The dice show once a round has been thrown.
        dice.SetActive(false);
        table.jarDice = image;
        table.jar = jar;

        var shake = jar.AddComponent<StateAnimator>();
        // Swings without end, 0.08 seconds a pass, until it is stopped; RoundEnd lets it run for
        // 2.3 seconds. A stop can come in mid-swing, so the kill handler sets the jar upright
        // again, unless it has been destroyed.
        shake.States["start"] = o => Tweens.Rotate(o.Transform, new Vector3(0, 0, 10), 0.08f).SetLoops(-1, LoopType.Yoyo)
            .OnKill(() => { if (!o.IsDestroyed) o.Transform.LocalEulerAngles = Vector3.Zero; });
        table.m_JarAnimatoin = shake;

        // The jar shakes 30 above its rest and then comes down to targetPoint2. Both points are
        // children of the canvas, not of the jar, so they stay put while the jar moves towards
        // them.
        var shakeAt = new SceneObject("targetPoint", canvas);
        Ui.Rect(shakeAt).At(new Vector2(0.5f), new Vector2(10, 10), JarRest + new Vector2(0, 30));
        var showAt = new SceneObject("targetPoint2", canvas);
        Ui.Rect(showAt).At(new Vector2(0.5f), new Vector2(10, 10), JarRest);
        table.targetPoint = shakeAt.Transform;
        table.targetPoint2 = showAt.Transform;
    }

    /// <summary>Two dice making the total: the first as low as it can be, the second the rest.</summary>
    public static (int First, int Second) DiceOf(int total)
    {
        // The second die can show at most 6, so the first must cover whatever exceeds that, and
        // never less than 1. Total 5 gives 1 and 4, 7 gives 1 and 6, 8 gives 2 and 6, and 12 gives
        // 6 and 6. Totals from 2 to 12 keep both dice between 1 and 6; others do not.
        var first = Math.Max(1, total - 6);
        return (first, total - first);
    }

    /// <summary>
    /// Paints both dice into one 220 x 110 picture, the size of the jar's dice object. Each die is
    /// centred in its own 110 wide half, and being 96 wide it keeps a margin of 7.
    /// </summary>
    static Sprite DiceFace(int total)
    {
        var p = new PixelPainter(220, 110);
        var (a, b) = DiceOf(total);
        Die(p, new Vector2(55, 55), a);
        Die(p, new Vector2(165, 55), b);
        var name = "dice-" + total;
        return new Sprite(new Texture(p.ToImage(), name), name: name);
    }

    /// <summary>
    /// Pip positions for the values 1 to 6, with value v at entry v - 1. Offsets are in steps from
    /// the die's centre, which Die multiplies by 26.
    /// </summary>
    static readonly Vector2[][] Pips =
    [
        [new(0, 0)],
        [new(-1, -1), new(1, 1)],
        [new(-1, -1), new(0, 0), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(0, 0), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(1, 1)],
    ];

    static void Die(PixelPainter p, Vector2 centre, int value)
    {
        p.RoundedRect(centre, new Vector2(96, 96), 16, Palette.CardFace);
        p.RoundedRectStroke(centre, new Vector2(96, 96), 16, 3, Color.Hex("#C9CCD6"));
        var pip = value == 1 ? Palette.CardRed : Palette.CardBlack;
        // The clamp keeps the lookup inside the table, so a value above 6 would draw six pips
        // instead of throwing. The outermost pips reach 26 + 10 = 36 from the centre, inside the
        // die's half width of 48.
        foreach (var at in Pips[Math.Clamp(value, 1, 6) - 1]) p.Circle(centre + at * 26, 10, pip);
    }
}
