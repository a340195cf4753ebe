/*
 * Builds the dice table's scene in code, for six dice or three. The private Build creates the
 * camera, canvas and manager object, then passes one JhandiMundaManager through the layout
 * helpers, which create objects and add them to that table's lists. Those lists are the shared
 * state: entry i of the faces, colliders, totals and highlights belongs to the symbol with key i +
 * 1, so the areas must be built in key order. The face sprites are painted first because the
 * table, the area icons and the dice all reuse them.
 */
using System.Numerics;
using Vantora.Betting.RedBlack;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.JhandiMunda;

/// <summary>
/// The dice tables "JhandiMunda" (six dice) and "3Dice" (three), one layout drawn in code on the house tables'
/// 1920 x 1080 canvas: the header and strip, the countdown beside the dice bowl, six symbol areas with their landing
/// slots, highlight and totals, the gathering point, the seats and chips.
/// </summary>
public static class JhandiMundaScene
{
    public const string Name = "JhandiMunda";
    public const string ThreeDiceName = JhandiMundaManager.ThreeDiceScene;

    /// <summary>
    /// Edge length of a die in canvas units. The landing slots are sized from it (76 + 8 = 84), but
    /// their spacing of 95 in Area is a fixed number and would have to grow with a larger die.
    /// </summary>
    public const float DieSize = 76f;
    /// <summary>Landing slots per symbol.</summary>
    public const int SlotsPerSymbol = 3;

    static readonly Color AreaEdge = Color.Hex("#2F8F62");
    static readonly Color AreaColour = Color.Hex("#124B32");
    static readonly Color BowlColour = Color.Hex("#0B2E20");
    /// <summary>
    /// The grid steps in Areas, 490 across and 225 down, leave gaps of 30 and 15 between areas of
    /// this size; enlarging it needs wider steps.
    /// </summary>
    static readonly Vector2 AreaSize = new(460, 210);
    /// <summary>
    /// Indexed by key - 1, and must keep the order of the cases in FaceSprite. Its length also
    /// decides how many faces Build paints.
    /// </summary>
    static readonly string[] SymbolNames = ["heart", "spade", "diamond", "club", "face", "flag"];

    public static void Build(Scene scene) => Build(scene, 6, "JHANDI MUNDA");

    public static void BuildThreeDice(Scene scene) => Build(scene, 3, "3 DICE");

    /// <summary>
    /// The dice count goes only to Bowl, which creates that many dice; the rest of the layout is
    /// common to both tables.
    /// </summary>
    static void Build(Scene scene, int dice, string caption)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var table = manager.AddComponent<JhandiMundaManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<JhandiMundaConfig>();

        var faces = SymbolNames.Select((_, i) => FaceSprite(i + 1)).ToArray();
        BettingScene.Table(canvas);
        BettingScene.Header(canvas, table, caption);
        table.lastwinningsprite.AddRange(faces);
        table.lastwinningimagestoshow.AddRange(BettingScene.MarkerStrip(canvas));
        Timer(canvas, table);
        Areas(canvas, table, faces);
        Bowl(canvas, table, dice, faces);
        BettingScene.Seats(canvas, table);
        BettingScene.Chips(canvas, table, RedBlackScene.ChipValues);
        table.coinbtns.AddRange(table.buttons);
        BettingScene.Banner(canvas, table);
    }

    static void Timer(SceneObject canvas, JhandiMundaManager table)
    {
        BettingScene.Clock(canvas, table, new Vector2(-560, 262), 130, 118, 102, new Vector2(96, 76), 52f);
    }

    /// <summary>Three areas a row, two rows, in key order: heart, spade, diamond above; club, face, flag below.</summary>
    static void Areas(SceneObject canvas, JhandiMundaManager table, Sprite[] faces)
    {
        // taps, slots and faces run parallel to JhandiMundaManager.Areas: index 1 must mean spade
        // in each, or a tap would bet on one symbol while its dice land on another. The slot lists
        // are the table's own, so Area fills them in place.
        Action[] taps = [table.ClickedHeart, table.ClickedSpade, table.ClickedDiamond, table.ClickedClub, table.ClickedFace, table.ClickedFlag];
        var slots = new[]
        {
            table.heartcardslocation, table.spadescardslocation, table.diamondcardslocation,
            table.clubscardslocation, table.facecardslocation, table.flagcardslocation,
        };
        for (var i = 0; i < 6; i++)
        {
            // i % 3 picks the column and i / 3 the row by integer division: for i = 4 that is
            // column 1, row 1, so x = -490 + 490 = 0 and y = 40 - 225 = -185.
            var at = new Vector2(-490 + i % 3 * 490, 40 - i / 3 * 225);
            Area(canvas, table, i, at, faces[i], taps[i], slots[i]);
        }
        var model = new SceneObject("model", canvas);
        Ui.Rect(model).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, -90));
        table.model = model;
    }

    /// <summary>
    /// Builds one symbol's area and registers it with the table. Every image and label inside it
    /// turns RaycastTarget off, so a tap lands on the outer panel, which carries the button.
    /// </summary>
    static void Area(SceneObject canvas, JhandiMundaManager table, int index, Vector2 at, Sprite face, Action tap, List<SceneObject> slots)
    {
        var bet = JhandiMundaManager.Areas[index];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, AreaSize, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), AreaSize, at);
        var fill = Ui.Panel(area, "Fill", AreaSize - new Vector2(8, 8), AreaColour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        area.AddComponent<Button>().OnClick.AddListener(tap);
        // Under the dice and coins, so they stay clear while it blinks.
        var glow = Ui.Panel(area, bet.Highlight!, AreaSize, Color.Hex("#FFD54A55"), 22);
        Ui.Rect(glow).Stretch();
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);

        // Coins land in the band under the slots, clear of the dice and the captions: this is where a settled coin's
        // centre may fall, a coin's radius in from all of them.
        var box = area.AddComponent<BoxCollider>();
        // With the centre set below, this spans x -47 to 81 and y -37 to -25. The slots end at y =
        // -2 and the total's box starts at y = -60, so a coin's centre stays 23 away from both.
        box.Size = new Vector3(128, 12, 0);
        box.Center = new Vector3(17, -31, 0);

        var symbol = new SceneObject("Symbol", area);
        Ui.Rect(symbol).At(new Vector2(0.5f), new Vector2(96, 96), new Vector2(-160, 38));
        var icon = symbol.AddComponent<Image>();
        icon.Sprite = face;
        icon.RaycastTarget = false;
        var label = Ui.Label(area, "Label", bet.Label, 26f, Color.White, boxSize: new Vector2(150, 34));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(150, 34), new Vector2(-160, -34));
        label.RaycastTarget = false;
        var youTag = Ui.Label(area, "You", "YOU", 20f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(56, 28));
        Ui.Rect(youTag.Object).At(new Vector2(0.5f), new Vector2(56, 28), new Vector2(-196, -74));
        youTag.RaycastTarget = false;
        var own = Ui.Label(area, bet.Highlight + "_amount", "0", 24f, Palette.Text, HorizontalAlignment.Left, new Vector2(90, 30));
        Ui.Rect(own.Object).At(new Vector2(0.5f), new Vector2(90, 30), new Vector2(-116, -74));
        own.RaycastTarget = false;

        for (var s = 0; s < SlotsPerSymbol; s++)
        {
            var slot = Ui.Panel(area, "Slot" + s, new Vector2(DieSize + 8, DieSize + 8), Palette.Shadow, 14);
            // Slot centres fall at x = -25, 70 and 165. At 84 wide they stand 11 apart, and the
            // last ends at 207, inside the area's half width of 230.
            Ui.Rect(slot).At(new Vector2(0.5f), new Vector2(DieSize + 8, DieSize + 8), new Vector2(-25 + s * 95, 40));
            slot.GetComponent<Image>()!.RaycastTarget = false;
            slots.Add(slot);
        }

        var total = Ui.Label(area, "Total", "0", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(110, 32));
        Ui.Rect(total.Object).At(new Vector2(0.5f), new Vector2(110, 32), new Vector2(160, -76));
        total.RaycastTarget = false;

        // One entry goes to each list per call, which keeps the four aligned by area index;
        // skipping one for some area would shift the later ones.
        table.m_ColliderList.Add(box);
        table.m_colidertext.Add(total);
        table.playerTotals.Add(own);
        table.highlights.Add(glow);
    }

    /// <summary>The bowl the dice rest in between rounds, hidden until a round is rolled.</summary>
    static void Bowl(SceneObject canvas, JhandiMundaManager table, int dice, Sprite[] faces)
    {
        var bowl = Ui.Panel(canvas, "DiceBowl", new Vector2(640, 124), BowlColour, 62);
        Ui.Rect(bowl).At(new Vector2(0.5f), new Vector2(640, 124), new Vector2(40, 262));
        bowl.GetComponent<Image>()!.RaycastTarget = false;
        var rest = new SceneObject("Dice", bowl);
        Ui.Rect(rest).At(new Vector2(0.5f), new Vector2(600, 100));
        for (var d = 0; d < dice; d++)
        {
            var die = Die(rest, "Dice" + d, faces);
            // Centres the row on its parent: six dice sit at x = -250 to 250, three at -100, 0 and
            // 100. Dividing by 2f matters, since for six dice 5 / 2 in integers would push the row
            // half a step off centre.
            die.startpos = new Vector3((d - (dice - 1) / 2f) * 100f, 0, 0);
            // Only the die is switched off here; the bowl panel stays active.
            die.Object.SetActive(false);
            table.m_alldice.Add(die);
        }
    }

    /// <summary>A die: six painted faces on a cube, placed so that each side's rotation turns its symbol to the camera.</summary>
    public static DiceController Die(SceneObject parent, string name, IReadOnlyList<Sprite> faces)
    {
        // faces must hold at least six sprites in key order, since side n takes faces[n - 1].
        var o = new SceneObject(name, parent);
        var die = o.AddComponent<DiceController>();
        die.myparent = parent;
        die.half = DieSize / 2f;
        var body = new SceneObject("Body", o).AddComponent<SpriteRenderer>();
        body.Sprite = BodySprite();
        body.Size = new Vector2(DieSize, DieSize);
        die.body = body;
        for (var side = 1; side <= 6; side++)
        {
            var face = new SceneObject("Face" + side, o);
            // Position and angles are local to the die, so turning the die carries its six faces
            // along. The half edge passed here is the same 38 as die.half.
            var (position, euler) = DiceController.FacePlacement(side, DieSize / 2f);
            face.Transform.LocalPosition = position;
            face.Transform.LocalEulerAngles = euler;
            var renderer = face.AddComponent<SpriteRenderer>();
            renderer.Sprite = faces[side - 1];
            renderer.Size = new Vector2(DieSize, DieSize);
            die.faces.Add(face);
        }
        return die;
    }

    /// <summary>The die's backing, the faces' ivory a shade darker.</summary>
    static Sprite BodySprite()
    {
        const int size = 64;
        var p = new PixelPainter(size, size);
        p.RoundedRect(new Vector2(size / 2f), new Vector2(size - 2, size - 2), 16, Color.Hex("#E6E3DA"));
        return new Sprite(new Texture(p.ToImage(), "die-body"), name: "die-body");
    }

    /// <summary>A die face: the symbol of key 1 to 6 on an ivory rounded square.</summary>
    public static Sprite FaceSprite(int key)
    {
        const int size = 96;
        var p = new PixelPainter(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        p.RoundedRect(c, new Vector2(size - 2, size - 2), 18, Palette.CardFace);
        p.RoundedRectStroke(c, new Vector2(size - 4, size - 4), 18, 3, Color.Hex("#C9CCD6"));
        switch (key)
        {
            case 1: TileMotifs.SuitMark(p, Suit.Heart, c, 56, 0, Palette.CardRed); break;
            case 2: TileMotifs.SuitMark(p, Suit.Spade, c, 56, 0, Palette.CardBlack); break;
            case 3: TileMotifs.SuitMark(p, Suit.Diamond, c, 60, 0, Palette.CardRed); break;
            case 4: TileMotifs.SuitMark(p, Suit.Club, c, 56, 0, Palette.CardBlack); break;
            case 5: TileMotifs.Crown(p, c + new Vector2(0, 4), 58); break;
            default: TileMotifs.Flag(p, c + new Vector2(-14, 28), 60, Palette.CardRed); break;
        }
        var name = "symbol-" + SymbolNames[Math.Clamp(key, 1, 6) - 1];
        return new Sprite(new Texture(p.ToImage(), name), name: name);
    }
}
