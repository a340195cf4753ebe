/*
 * Builds the animal roulette table as scene objects and fills the manager's fields and lists with
 * the parts it drives: ring lights, bet areas, seats, past results and banners. Build makes the
 * manager before the helpers run, then adds layers from the felt up to the reconnect cover, since
 * later objects lie over earlier ones. Animals are numbered 1 to 8 on the ring, while the arrays
 * of colours, names and taps count from 0. The manager's bet lists hold a placeholder at 0, so an
 * animal's number is its index there.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.Animal;

/// <summary>
/// The animal roulette table "AnimalRoulette", drawn in code on a 1920 x 1080 canvas: the header, the strip of past
/// animals, a ring of 24 cells round eight animal areas, bot seats on both sides, the player's seat and the chips.
/// </summary>
public static class AnimalRouletteScene
{
    public const string Name = "AnimalRoulette";
    /// <summary>
    /// Ring reads one entry of RingPositions per cell, so this must match the number of points made
    /// there: 8 + 4 + 8 + 4 = 24.
    /// </summary>
    public const int Cells = 24;

    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// Entry n - 1 is the colour of animal n, shared by the results strip, the ring cells and the
    /// area badges. Names and taps follow the same order, so they have to be reordered together.
    /// </summary>
    public static readonly Color[] AnimalColours =
    [
        Color.Hex("#E07B1F"), Color.Hex("#4E9A3A"), Color.Hex("#2F6FB5"), Color.Hex("#7A7F8C"),
        Color.Hex("#D9B43A"), Color.Hex("#7A4B2A"), Color.Hex("#3AA6B5"), Color.Hex("#B5353A"),
    ];

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var ar = manager.AddComponent<AnimalRoulletManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<AnimalRoulletConfig>();
        manager.AddComponent<AnimalRoulleteResponse>();

        var felt = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Color.Hex("#0F2A1E"), 0);
        Ui.Rect(felt).Stretch();
        felt.GetComponent<Image>()!.RaycastTarget = false;
        Header(canvas, ar);
        Strip(canvas, ar);
        Ring(canvas, ar);
        Areas(canvas, ar);
        Seats(canvas, ar);
        // A lower tray than the other tables': the wheel's ring comes close to the bottom edge.
        BettingScene.Chips(canvas, ar, ChipValues, new BettingScene.ChipTrayLook(Height: 140, Y: 80, ChipSize: 104));
        Banner(canvas, ar);
        // Added last so that it covers the whole table when shown. Unlike the felt, its raycast
        // target is not switched off here, so the cover can hold back taps on the table beneath
        // while it is up.
        var reconnect = Ui.Panel(canvas, "Reconn_Canvas", new Vector2(1920, 1080), Color.Hex("#000000AA"), 0);
        Ui.Rect(reconnect).Stretch();
        var text = Ui.Label(reconnect, "Text", "Reconnecting...", 48f, Color.White, boxSize: new Vector2(800, 80));
        Ui.Rect(text.Object).At(new Vector2(0.5f), new Vector2(800, 80));
        reconnect.SetActive(false);
        ar.Reconn_Canvas = reconnect;
    }

    static void Header(SceneObject canvas, AnimalRoulletManager ar)
    {
        var bar = BettingScene.Header(canvas, ar, "ANIMAL ROULETTE", 40f, 640f, -40f);
        ar.timertext = Ui.Label(bar, "timertext", "", 44f, Palette.Text, boxSize: new Vector2(110, 70));
        Ui.Rect(ar.timertext.Object).At(new Vector2(1, 0.5f), new Vector2(110, 70), new Vector2(-700, 0));
    }

    static void Strip(SceneObject canvas, AnimalRoulletManager ar)
    {
        foreach (var (colour, i) in AnimalColours.Select((c, i) => (c, i))) ar.gameroulette_Listsprites.Add(Disc(colour, Color.White, "animal-" + (i + 1)));
        var empty = Disc(Palette.PanelEdge, Palette.PanelEdge, "strip-empty");
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(700, 60), Palette.Shadow, 30);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, -150));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var row = new SceneObject("Cells", strip);
        Ui.Rect(row).Stretch(16, 6, 16, 6);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Ten cells of 46 with nine gaps of 14 take 586 units, which fits the 668 left of the 700
        // wide strip after insets of 16. The layout group places them, so each cell only needs its
        // size.
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("Cell" + i, row);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(46, 46));
            var image = cell.AddComponent<Image>();
            image.Sprite = empty;
            image.RaycastTarget = false;
            ar.lastwinningdata.Add(cell);
        }
    }

    /// <summary>The 24 cells clockwise from the top left: eight along the top, four down the right, eight back along the bottom, four up the left.</summary>
    public static Vector2[] RingPositions()
    {
        var at = new List<Vector2>();
        // Eight columns have seven gaps, so a step of 1320 / 7 (about 188.6) carries x from -660
        // to 660.
        const float left = -660, step = 1320f / 7, top = 250, bottom = -270;
        for (var i = 0; i < 8; i++) at.Add(new Vector2(left + i * step, top));
        // The side cells use steps 1 to 4 of 5, because steps 0 and 5 are the corners that already
        // belong to the top and bottom rows. Each step is 520 / 5 = 104, so cells 9 to 12 stand at
        // y = 146, 42, -62 and -166.
        for (var i = 1; i <= 4; i++) at.Add(new Vector2(-left, top - i * (top - bottom) / 5));
        for (var i = 7; i >= 0; i--) at.Add(new Vector2(left + i * step, bottom));
        // Counting down keeps the walk clockwise: cell 21 is at y = -166 and cell 24 at 146, just
        // below cell 1.
        for (var i = 4; i >= 1; i--) at.Add(new Vector2(left, top - i * (top - bottom) / 5));
        return at.ToArray();
    }

    static void Ring(SceneObject canvas, AnimalRoulletManager ar)
    {
        var positions = RingPositions();
        // Cells count from 1, like the number painted on them, so positions are read at c - 1.
        // AnimalOfCell has to give 1 to 8, or the colour and name lookups go out of range.
        for (var c = 1; c <= Cells; c++)
        {
            var animal = RingLight.AnimalOfCell(c);
            var cell = Ui.Panel(canvas, "RingCell" + c, new Vector2(170, 92), AnimalColours[animal - 1], 16);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(170, 92), positions[c - 1]);
            cell.GetComponent<Image>()!.RaycastTarget = false;
            var name = Ui.Label(cell, "Name", AnimalRoulletManager.AnimalNames[animal - 1], 26f, Color.White, boxSize: new Vector2(160, 40));
            Ui.Rect(name.Object).At(new Vector2(0.5f), new Vector2(160, 40), new Vector2(0, 8));
            var number = Ui.Label(cell, "Number", c.ToString(CultureInfo.InvariantCulture), 18f, Color.Hex("#FFFFFFB0"), boxSize: new Vector2(60, 24));
            Ui.Rect(number.Object).At(new Vector2(0.5f), new Vector2(60, 24), new Vector2(0, -26));
            // The light is a larger cover lying over the cell: negative insets of 8 make it 186 x
            // 108 on a 170 x 92 cell, and the core set 8 in leaves a white rim. Neighbouring cells
            // are at least 12 apart, so the rim does not reach them.
            var light = Ui.Panel(cell, "Light", new Vector2(186, 108), Color.Hex("#FFFFFF"), 20);
            Ui.Rect(light).Stretch(-8, -8, -8, -8);
            var core = Ui.Panel(light, "Core", new Vector2(170, 92), Color.Hex("#FFF3B0"), 16);
            Ui.Rect(core).Stretch(8, 8, 8, 8);
            core.GetComponent<Image>()!.RaycastTarget = false;
            // The core hides the cell's own caption, so the name is written again on top.
            var lit = Ui.Label(core, "Name", AnimalRoulletManager.AnimalNames[animal - 1], 28f, Color.Hex("#3A2A00"), boxSize: new Vector2(160, 40));
            Ui.Rect(lit.Object).At(new Vector2(0.5f), new Vector2(160, 40), new Vector2(0, 0));
            light.GetComponent<Image>()!.RaycastTarget = false;
            light.SetActive(false);
            ar.gameObjects.Add(light);
        }
    }

    static void Areas(SceneObject canvas, AnimalRoulletManager ar)
    {
        // Entry 0 of the lists belongs to no bet: a hidden placeholder.
        var placeholder = new SceneObject("NoArea", canvas);
        Ui.Rect(placeholder).At(new Vector2(0.5f), new Vector2(10, 10));
        var none = placeholder.AddComponent<BoxCollider>();
        ar.m_ColliderList.Add(none);
        ar.m_colidertext.Add(Ui.Label(placeholder, "Total", "0", 10f, Palette.Text));
        ar.playerTotals.Add(Ui.Label(placeholder, "Own", "0", 10f, Palette.Text));
        ar.highlights.Add(null);
        placeholder.SetActive(false);
        // In the same order as Areas, AnimalNames and AnimalColours, because the loop below reads
        // them with one index.
        Action[] taps = [ar.ClickedTiger, ar.ClickedSnake, ar.ClickedShark, ar.ClickedWolf, ar.ClickedCheeta, ar.ClickedBear, ar.ClickedWhale, ar.ClickedLion];
        var size = new Vector2(270, 170);
        for (var i = 0; i < 8; i++)
        {
            // Two rows of four: steps of 290 and 190 leave gaps of 20 between areas of 270 x 170.
            // For i = 5 the column is 1 in the second row, at (-435 + 290, -105) = (-145, -105).
            var at = new Vector2(-435 + (i % 4) * 290, i < 4 ? 85 : -105);
            var area = Ui.Panel(canvas, "Area_" + AnimalRoulletManager.Areas[i].Highlight, size, Color.Hex("#E9D8A6"), 20);
            Ui.Rect(area).At(new Vector2(0.5f), size, at);
            var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), Color.Hex("#173D2C"), 16);
            Ui.Rect(fill).Stretch(4, 4, 4, 4);
            fill.GetComponent<Image>()!.RaycastTarget = false;
            var badge = Ui.Panel(area, "Badge", new Vector2(size.X - 24, 44), AnimalColours[i], 14);
            Ui.Rect(badge).At(new Vector2(0.5f, 1f), new Vector2(size.X - 24, 44), new Vector2(0, -12));
            badge.GetComponent<Image>()!.RaycastTarget = false;
            // The coins land in the middle band, between the name and the totals.
            var box = BettingScene.LandingBox(area, size, captionBand: 56, totalsRow: 44, side: 24);
            // taps[i] is read now, not when the button is pressed, so the loop variable is not
            // captured.
            area.AddComponent<Button>().OnClick.AddListener(taps[i]);
            var label = Ui.Label(badge, "Label", AnimalRoulletManager.AnimalNames[i], 30f, Color.White, boxSize: new Vector2(size.X - 90, 44));
            Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size.X - 90, 44), new Vector2(-16, 0));
            label.RaycastTarget = false;
            var pays = Ui.Label(badge, "Pays", "x8", 22f, Color.Hex("#FFFFFFD0"), HorizontalAlignment.Right, new Vector2(60, 30));
            Ui.Rect(pays.Object).At(new Vector2(1, 0.5f), new Vector2(60, 30), new Vector2(-40, 0));
            var total = Ui.Label(area, "Total", "0", 24f, Palette.Gold, HorizontalAlignment.Right, new Vector2(150, 30));
            Ui.Rect(total.Object).At(new Vector2(1, 0), new Vector2(150, 30), new Vector2(-90, 14));
            var own = Ui.Label(area, "Own", "0", 24f, Palette.Text, HorizontalAlignment.Left, new Vector2(150, 30));
            Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(150, 30), new Vector2(110, 14));
            var you = Ui.Label(area, "You", "YOU", 16f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(50, 22));
            Ui.Rect(you.Object).At(new Vector2(0, 0), new Vector2(50, 22), new Vector2(36, 15));
            // Drawn last, the translucent glow tints the whole area; it ignores raycasts so that
            // the button beneath still gets the tap.
            var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A66"), 20);
            Ui.Rect(glow).Stretch();
            glow.GetComponent<Image>()!.RaycastTarget = false;
            glow.SetActive(false);
            // Each pass adds one entry to the four lists, so area i ends up at index i + 1, behind
            // the placeholder: the tiger's bet, i = 0, is entry 1.
            ar.m_ColliderList.Add(box);
            ar.m_colidertext.Add(total);
            ar.playerTotals.Add(own);
            ar.highlights.Add(glow);
        }
    }

    static void Seats(SceneObject canvas, AnimalRoulletManager ar)
    {
        for (var i = 0; i < 6; i++)
        {
            // Seats 0 to 2 go down the left side and 3 to 5 down the right, at y = 230, 0 and
            // -230.
            var at = new Vector2(i < 3 ? -860 : 860, 230 - (i % 3) * 230);
            ar.profiles.Add(BotSeat(canvas, "Bot" + i, at));
        }
        // Called after the loop, once the six seats are in profiles, and before the player's own
        // seat exists.
        ar.SetProfiles();

        var player = new SceneObject("userprofile", canvas);
        Ui.Rect(player).At(new Vector2(0.5f), new Vector2(240, 140), new Vector2(-760, -440));
        var frame = Ui.Panel(player, "Frame", new Vector2(240, 140), Palette.Panel, 24);
        Ui.Rect(frame).Stretch();
        var inner = new SceneObject("Inner", frame);
        Ui.Rect(inner).Stretch();
        var avatar = Ui.Panel(inner, "Avatar", new Vector2(70, 70), Palette.PanelEdge, 35);
        Ui.Rect(avatar).At(new Vector2(0.5f), new Vector2(70, 70), new Vector2(-60, 10));
        var name = Ui.Label(inner, "Name", "YOU", 24f, Palette.Text, boxSize: new Vector2(120, 30));
        Ui.Rect(name.Object).At(new Vector2(0.5f), new Vector2(120, 30), new Vector2(50, 24));
        var point = new SceneObject("CoinPoint", inner);
        Ui.Rect(point).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(-60, 10));
        ar.UserWinText = Ui.Label(inner, "UserWinText", "0", 24f, Palette.Gold, boxSize: new Vector2(120, 30));
        Ui.Rect(ar.UserWinText.Object).At(new Vector2(0.5f), new Vector2(120, 30), new Vector2(50, -16));
        ar.userprofile = player;
        ar.m_UserCoinPos = point;
    }

    /// <summary>A seat: child 0 taken (its plate: coin, name; its picture frame: picture), child 1 its coin point, child 2 empty.</summary>
    static SceneObject BotSeat(SceneObject canvas, string name, Vector2 at)
    {
        var seat = new SceneObject(name, canvas);
        Ui.Rect(seat).At(new Vector2(0.5f), new Vector2(160, 190), at);
        // The order of creation fixes the child indexes: UserCome, CoinPoint, NoUser. Inside
        // UserCome the plate comes before the picture frame, and on the plate the coin comes
        // before the name. A new object has to go after these, or code that finds parts by index
        // gets the wrong one.
        var come = Ui.Panel(seat, "UserCome", new Vector2(160, 190), Palette.Panel, 20);
        Ui.Rect(come).Stretch();
        var plate = new SceneObject("Plate", come);
        Ui.Rect(plate).Stretch();
        var coin = Ui.Label(plate, "BotCoin", "", 22f, Palette.Gold, boxSize: new Vector2(150, 28));
        Ui.Rect(coin.Object).At(new Vector2(0.5f, 0), new Vector2(150, 28), new Vector2(0, 24));
        coin.Object.AddComponent<BestFit>();
        var botName = Ui.Label(plate, "BotName", "", 22f, Palette.Text, boxSize: new Vector2(150, 28));
        Ui.Rect(botName.Object).At(new Vector2(0.5f, 0), new Vector2(150, 28), new Vector2(0, 54));
        var pictureFrame = new SceneObject("PictureFrame", come);
        Ui.Rect(pictureFrame).At(new Vector2(0.5f, 1f), new Vector2(90, 90), new Vector2(0, -14));
        var picture = Ui.Panel(pictureFrame, "ProfileImage", new Vector2(90, 90), Palette.PanelEdge, 45);
        Ui.Rect(picture).Stretch();
        // Clipping the image itself means that a square picture set on it later still shows as a
        // circle.
        picture.GetComponent<Image>()!.ClipToCircle = true;
        // The taken plate is off and NoUser stays on, so a seat starts out empty.
        come.SetActive(false);
        var point = new SceneObject("CoinPoint", seat);
        Ui.Rect(point).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 30));
        var none = Ui.Panel(seat, "NoUser", new Vector2(160, 190), Palette.Shadow, 20);
        Ui.Rect(none).Stretch();
        var empty = Ui.Label(none, "Empty", "EMPTY", 22f, Palette.TextMuted, boxSize: new Vector2(150, 30));
        Ui.Rect(empty.Object).At(new Vector2(0.5f), new Vector2(150, 30));
        return seat;
    }

    static void Banner(SceneObject canvas, AnimalRoulletManager ar)
    {
        var banner = Ui.Panel(canvas, "showstop", new Vector2(700, 120), Color.Hex("#0E1320E6"), 30);
        Ui.Rect(banner).At(new Vector2(0.5f), new Vector2(700, 120), new Vector2(0, -10));
        banner.GetComponent<Image>()!.RaycastTarget = false;
        ar.stoptext = Ui.Label(banner, "stoptext", "", 64f, Palette.Gold, boxSize: new Vector2(680, 100));
        Ui.Rect(ar.stoptext.Object).At(new Vector2(0.5f), new Vector2(680, 100));
        banner.SetActive(false);
        ar.showstop = banner;
    }

    static Sprite Disc(Color fill, Color edge, string name)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Fades the rim over one pixel: at d = 31 alpha is 1, at 31.5 it is 0.5 and from
                // 32 on it is 0. The edge colour takes over beyond d = 26.5, which makes a ring
                // about 5 pixels wide.
                var alpha = Math.Clamp(c - d + 0.5f, 0, 1);
                var colour = d > c - 5 ? edge : fill;
                // Four bytes per pixel, red, green, blue, alpha, row by row: pixel (2, 1) starts
                // at (64 + 2) * 4 = 264.
                var i = (y * size + x) * 4;
                px[i] = (byte)(colour.R * 255);
                px[i + 1] = (byte)(colour.G * 255);
                px[i + 2] = (byte)(colour.B * 255);
                px[i + 3] = (byte)(colour.A * alpha * 255);
            }
        return new Sprite(new Texture(new ImageData(size, size, px), name), name: name);
    }
}
