/*
 * Builds the colour prediction table's object tree and wires it to its manager. Build makes the
 * manager first, then runs one method per part of the table; these draw their objects, hand
 * references to the manager's fields and lists, and point taps at its methods. The manager later
 * finds things by place in those lists, so the order in which numbers, cells and chips are added
 * is part of the contract. HistoryFill sits on the history panel and copies the manager's past
 * numbers into the grid when the panel is enabled.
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

namespace Vantora.Betting.Colour;

/// <summary>
/// The colour prediction table "ColorPrediction", drawn in code on a 1920 x 1080 canvas: the header, the results
/// strip with its history button, the number wheel with the countdown in its hub, the ten number areas and the
/// green, violet and red areas, the chips, the player's seat, the banner and the history panel.
/// </summary>
public static class ColourPredictionScene
{
    public const string Name = "ColorPrediction";

    /// <summary>
    /// SelectChip receives the position in this array, not the value, and ChipColours is read at
    /// the same position. A new value needs a colour beside it, or Chips runs past the end of the
    /// colours.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    static readonly Color[] ChipColours =
        [Color.Hex("#5B8DEF"), Color.Hex("#2E9E5B"), Color.Hex("#D33A3A"), Color.Hex("#8E44C9"), Color.Hex("#E08A1E"), Color.Hex("#1C1C24")];
    static readonly Color Board = Color.Hex("#141B2D");
    static readonly Color Glow = Color.Hex("#FFD54A");

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        // The manager has to exist before the parts are drawn, since they write their references
        // straight into it.
        var cp = manager.AddComponent<ColorPredicationManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<ColorPredicationResponse>();

        var felt = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Board, 0);
        Ui.Rect(felt).Stretch();
        // The background covers the whole canvas, so it is kept out of hit testing and leaves taps
        // to the controls.
        felt.GetComponent<Image>()!.RaycastTarget = false;

        Header(canvas, cp);
        // Made before the strip because the strip's button captures this panel. That leaves it
        // beneath the parts drawn later, which is why it is moved to the last place at the end of
        // Build.
        var history = HistoryPanel(canvas, cp);
        Strip(canvas, cp, history);
        Wheel(canvas, cp);
        Areas(canvas, cp);
        Seat(canvas, cp);
        Chips(canvas, cp);
        Banner(canvas, cp);
        history.SetAsLastSibling();
    }

    // Back leaves through the table's own disconnect, which goes home through GameSelection.
    static void Header(SceneObject canvas, ColorPredicationManager cp) =>
        BettingScene.Header(canvas, cp, "COLOUR PREDICTION", 44f, 600f, back: cp.Disconnect);

    /// <summary>
    /// Draws ten empty cells and the history button. The cells stay hidden until the manager's
    /// ShowStrip finds a number for them; with fewer than ten past numbers the rest stay off.
    /// </summary>
    static void Strip(SceneObject canvas, ColorPredicationManager cp, SceneObject history)
    {
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(720, 72), Palette.Shadow, 36);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(720, 72), new Vector2(250, -160));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var row = new SceneObject("Cells", strip);
        Ui.Rect(row).Stretch(16, 8, 16, 8);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Added in number order, so that lastwinningimages[7] is the disc of number 7. ShowStrip
        // and HistoryFill index the list with the drawn number itself.
        for (var n = 0; n < 10; n++) cp.lastwinningimages.Add(NumberDisc(n, 96));
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("Cell" + i, row);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(54, 54));
            var image = cell.AddComponent<Image>();
            image.RaycastTarget = false;
            var number = Ui.Label(cell, "Number", "", 28f, Color.White, boxSize: new Vector2(54, 54));
            Ui.Rect(number.Object).Stretch();
            number.RaycastTarget = false;
            cell.SetActive(false);
            // The cell and its label go in during the same pass, because ShowStrip walks both
            // lists with one index.
            cp.lastwinningimagestoshow.Add(cell);
            cp.lastwinning.Add(number);
        }
        var button = Ui.Button(canvas, "HistoryButton", "HISTORY", new Vector2(190, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(0.5f, 1f), new Vector2(190, 64), new Vector2(740, -160));
        // The manager decides whether the panel opens: with no past numbers, showhistory shows a
        // toast and leaves it off.
        button.OnClick.AddListener(() => cp.showhistory(history));
    }

    static SceneObject HistoryPanel(SceneObject canvas, ColorPredicationManager cp)
    {
        var shade = Ui.Panel(canvas, "HistoryPanel", new Vector2(1920, 1080), Color.Hex("#000000B0"), 0);
        Ui.Rect(shade).Stretch();
        var panel = Ui.Panel(shade, "Panel", new Vector2(900, 560), Palette.Panel, 28);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(900, 560));
        var title = Ui.Label(panel, "Title", "WINNING HISTORY", 40f, Palette.Gold, boxSize: new Vector2(700, 60));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, -50));
        var grid = new SceneObject("Grid", panel);
        Ui.Rect(grid).At(new Vector2(0.5f), new Vector2(800, 300), new Vector2(0, -10));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(64, 64);
        layout.Spacing = 14;
        var cells = new List<(Image Image, TextLabel Text)>();
        // Forty cells are the limit of the history: HistoryFill walks the cells, so a forty-first
        // past number is not shown.
        for (var i = 0; i < 40; i++)
        {
            var cell = new SceneObject("Cell" + i, grid);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(64, 64));
            var image = cell.AddComponent<Image>();
            // The label is a child of the cell that carries the image, so switching that one
            // object off hides the number too.
            var text = Ui.Label(cell, "Number", "", 30f, Color.White, boxSize: new Vector2(64, 64));
            Ui.Rect(text.Object).Stretch();
            cells.Add((image, text));
        }
        var close = Ui.Button(panel, "Close", "CLOSE", new Vector2(220, 70));
        Ui.Rect(close.Object).At(new Vector2(0.5f, 0), new Vector2(220, 70), new Vector2(0, 60));
        close.OnClick.AddListener(() => cp.hidehistory(shade));
        // The table and cells are handed over before the panel is switched off, so the first
        // opening through showhistory already finds them.
        shade.AddComponent<HistoryFill>().Set(cp, cells);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Draws the wheel in two layers. The face and the number labels belong to the wheel object and
    /// turn with it; the hub with the countdown and the pointer belong to the plate and stay still.
    /// </summary>
    static void Wheel(SceneObject canvas, ColorPredicationManager cp)
    {
        const float size = 540;
        var at = new Vector2(-520, -10);
        // A corner radius of half the side makes a circle: 580 wide with radius 290, which leaves
        // a gold rim of 20 around the 540 wheel.
        var plate = Ui.Panel(canvas, "WheelPlate", new Vector2(size + 40, size + 40), Palette.GoldDark, (size + 40) / 2);
        Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(size + 40, size + 40), at);
        plate.GetComponent<Image>()!.RaycastTarget = false;

        var wheel = new SceneObject("wheelanim", plate);
        Ui.Rect(wheel).At(new Vector2(0.5f), new Vector2(size, size));
        var face = wheel.AddComponent<Image>();
        face.Sprite = WheelFace(512);
        face.RaycastTarget = false;
        var labels = new List<Transform>();
        for (var n = 0; n < 10; n++)
        {
            // Minus 36 degrees a number runs clockwise from the top, as the wedges of WheelFace
            // do. Number 1 gives -36 degrees, so x is 0.588 x 194.4 = 114 to the right and y is
            // 0.809 x 194.4 = 157 up. Changing the direction here alone would put labels on the
            // wrong wedges.
            var angle = -n * 36f * MathF.PI / 180f;
            var r = size * 0.36f;
            var label = Ui.Label(wheel, "Number" + n, n.ToString(CultureInfo.InvariantCulture), 56f, Color.White, boxSize: new Vector2(80, 70));
            Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(80, 70), new Vector2(-MathF.Sin(angle) * r, MathF.Cos(angle) * r));
            label.RaycastTarget = false;
            labels.Add(label.Object.Transform);
        }
        // The component goes on the object that holds both face and labels. RoundEnd drives it
        // through "winning": the drawn number turns it, and -1 with speed 1 ends the round's show.
        cp.wheelanim = wheel.AddComponent<NumberWheel>();
        cp.wheelanim.Upright = labels;

        var hub = Ui.Panel(plate, "Hub", new Vector2(170, 170), Palette.Gold, 85);
        Ui.Rect(hub).At(new Vector2(0.5f), new Vector2(170, 170));
        var hubFace = Ui.Panel(hub, "Face", new Vector2(148, 148), Palette.Night, 74);
        Ui.Rect(hubFace).At(new Vector2(0.5f), new Vector2(148, 148));
        cp.timertext = Ui.Label(hubFace, "timertext", "", 64f, Palette.Text, boxSize: new Vector2(130, 90));
        Ui.Rect(cp.timertext.Object).At(new Vector2(0.5f), new Vector2(130, 90));
        cp.timertext.Object.AddComponent<BestFit>();

        // The pointer over the top of the wheel.
        var pointer = Ui.Panel(plate, "Pointer", new Vector2(30, 52), Palette.Night, 15);
        // Fixed at the top centre of the plate, where number 0 stands while the wheel is unturned.
        Ui.Rect(pointer).At(new Vector2(0.5f, 1f), new Vector2(30, 52), new Vector2(0, -6));
        pointer.GetComponent<Image>()!.RaycastTarget = false;
        var tip = Ui.Panel(pointer, "Tip", new Vector2(18, 40), Palette.Gold, 9);
        Ui.Rect(tip).At(new Vector2(0.5f), new Vector2(18, 40));
        tip.GetComponent<Image>()!.RaycastTarget = false;
    }

    static void Areas(SceneObject canvas, ColorPredicationManager cp)
    {
        var board = Ui.Panel(canvas, "BetBoard", new Vector2(900, 600), Palette.Felt, 36);
        Ui.Rect(board).At(new Vector2(0.5f), new Vector2(900, 600), new Vector2(400, -20));
        board.GetComponent<Image>()!.RaycastTarget = false;
        for (var n = 0; n < 10; n++)
        {
            // Two rows of five: the remainder picks the column, and numbers below 5 take the upper
            // row. Number 7 lands at x = -340 + 2 x 170 = 0, y = 10.
            var at = new Vector2(-340 + n % 5 * 170, n < 5 ? 170 : 10);
            NumberArea(board, cp, n, at);
        }
        // The keys are also positions in ColorPredicationManager.Areas, where 10, 11 and 12 carry
        // the labels GREEN, VIOLET and RED. ColourArea reads its label from there, so the two must
        // stay in step.
        var colours = new (int Key, Color Colour)[] { (10, NumberColours.Green), (11, NumberColours.Violet), (12, NumberColours.Red) };
        for (var i = 0; i < colours.Length; i++)
            ColourArea(board, cp, colours[i].Key, colours[i].Colour, new Vector2(-280 + i * 280, -190));
    }

    /// <summary>
    /// Must be called for 0 to 9 in order: the highlight is appended, not placed by number, and
    /// RoundEnd lights winHighlight at the drawn number.
    /// </summary>
    static void NumberArea(SceneObject board, ColorPredicationManager cp, int n, Vector2 at)
    {
        var area = new SceneObject("Area_" + n, board);
        Ui.Rect(area).At(new Vector2(0.5f), new Vector2(140, 140), at);
        var image = area.AddComponent<Image>();
        image.Sprite = NumberDisc(n, 160);
        var label = Ui.Label(area, "Label", n.ToString(CultureInfo.InvariantCulture), 60f, Color.White, boxSize: new Vector2(140, 90));
        Ui.Rect(label.Object).Stretch();
        label.RaycastTarget = false;
        // At 156 against the area's 140 the glow shows 8 units beyond the edge on every side. It
        // starts off and RoundEnd blinks it.
        var glow = Ui.Panel(area, "winHighlight", new Vector2(156, 156), Glow with { A = 0.45f }, 78);
        Ui.Rect(glow).At(new Vector2(0.5f), new Vector2(156, 156));
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);
        cp.winHighlight.Add(glow);
        Collider(cp, area, n, new Vector2(80, 80));
    }

    static void ColourArea(SceneObject board, ColorPredicationManager cp, int key, Color colour, Vector2 at)
    {
        var size = new Vector2(250, 150);
        var bet = ColorPredicationManager.Areas[key];
        var area = Ui.Panel(board, "Area_" + bet.Label.ToLowerInvariant(), size, Color.White, 24);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        // The fill is inset by 4 on each side, so the white panel beneath it shows as a border.
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 20);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var label = Ui.Label(area, "Label", bet.Label, 44f, Color.White, boxSize: new Vector2(240, 60));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(240, 60), new Vector2(0, 16));
        label.RaycastTarget = false;
        // A caption and nothing more: no payout is worked out from it. The win amount comes with
        // the house's reply in QueryResult.
        var pays = Ui.Label(area, "Pays", key == 11 ? "x4.5" : "x2", 26f, Color.White with { A = 0.8f }, boxSize: new Vector2(120, 34));
        Ui.Rect(pays.Object).At(new Vector2(0.5f), new Vector2(120, 34), new Vector2(0, -36));
        pays.RaycastTarget = false;
        Collider(cp, area, key, new Vector2(190, 70));
    }

    /// <summary>The area's collider at its key's index, and the tap that bets on the key.</summary>
    static void Collider(ColorPredicationManager cp, SceneObject area, int key, Vector2 size)
    {
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 0);
        // Written in the invariant culture like the keys in Areas, because placebet compares the
        // two as strings and drops a key it can't find.
        var text = key.ToString(CultureInfo.InvariantCulture);
        area.AddComponent<Button>().OnClick.AddListener(() => cp.placebet(text));
        while (cp.m_ColliderList.Count <= key) cp.m_ColliderList.Add(null!);
        // The list has been padded up to this key, so the assignment can't run out of range.
        // Called in key order, as Areas does, the padding adds one empty slot and this line fills
        // it at once.
        cp.m_ColliderList[key] = box;
    }

    /// <summary>
    /// The manager is given only the outermost object, so anything it needs inside has to be
    /// reached through these children. CoinPoint shares the avatar's offset of (0, 18) and so marks
    /// its centre.
    /// </summary>
    static void Seat(SceneObject canvas, ColorPredicationManager cp)
    {
        var player = new SceneObject("userprofile", canvas);
        Ui.Rect(player).At(new Vector2(0.5f), new Vector2(240, 150), new Vector2(-820, -430));
        var frame = Ui.Panel(player, "Frame", new Vector2(240, 150), Palette.Panel, 24);
        Ui.Rect(frame).Stretch();
        var inner = new SceneObject("Inner", frame);
        Ui.Rect(inner).Stretch();
        var avatar = Ui.Panel(inner, "Avatar", new Vector2(84, 84), Palette.PanelEdge, 42);
        Ui.Rect(avatar).At(new Vector2(0.5f), new Vector2(84, 84), new Vector2(0, 18));
        var name = Ui.Label(inner, "Name", "YOU", 24f, Palette.Text, boxSize: new Vector2(220, 32));
        Ui.Rect(name.Object).At(new Vector2(0.5f, 0), new Vector2(220, 32), new Vector2(0, 22));
        var point = new SceneObject("CoinPoint", inner);
        Ui.Rect(point).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 18));
        cp.userprofile = player;
    }

    /// <summary>
    /// Makes two things for each value: the chip to tap in the tray, and a larger hidden coin as a
    /// template. The manager's buttons, btns, particleSystems and coins all grow by one in each
    /// pass, so one index means the same value in all four.
    /// </summary>
    static void Chips(SceneObject canvas, ColorPredicationManager cp)
    {
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(900, 140), Palette.Panel, 70);
        Ui.Rect(tray).At(new Vector2(0.5f, 0), new Vector2(900, 140), new Vector2(400, 80));
        var templates = new SceneObject("CoinTemplates", canvas);
        Ui.Rect(templates).At(new Vector2(0.5f), new Vector2(10, 10));
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var chip = BettingScene.Chip(tray, value, ChipColours[i], 104);
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(104, 104), new Vector2(-375 + i * 150, 0));
            // A for loop has one variable shared by its lambdas. Without this copy each chip would
            // call SelectChip with 6, the value i has after the loop.
            var index = i;
            var button = chip.AddComponent<Button>();
            button.OnClick.AddListener(() => cp.SelectChip(index));
            var effect = chip.AddComponent<ParticleEffect>();
            effect.Diameter = 118;
            effect.Thickness = 8;
            cp.buttons.Add(button);
            cp.btns.Add(chip);
            cp.particleSystems.Add(effect);

            var coin = BettingScene.Chip(templates, "Coin" + value, ChipColours[i], 140);
            Ui.Rect(coin).At(new Vector2(0.5f), new Vector2(140, 140));
            // A coin lying on a bet area must not catch the tap meant for the area below it.
            foreach (var image in coin.GetComponentsInChildren<Image>(includeInactive: true)) image.RaycastTarget = false;
            coin.SetActive(false);
            cp.coins.Add(coin);
        }
    }

    static void Banner(SceneObject canvas, ColorPredicationManager cp)
    {
        var banner = Ui.Panel(canvas, "showstop", new Vector2(760, 130), Color.Hex("#0E1320E6"), 30);
        Ui.Rect(banner).At(new Vector2(0.5f), new Vector2(760, 130), new Vector2(0, 20));
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var edge = Ui.Panel(banner, "Edge", new Vector2(760, 6), Palette.Gold, 3);
        Ui.Rect(edge).At(new Vector2(0.5f, 0), new Vector2(700, 6), new Vector2(0, 14));
        cp.stoptext = Ui.Label(banner, "stoptext", "", 68f, Palette.Gold, boxSize: new Vector2(740, 100));
        Ui.Rect(cp.stoptext.Object).At(new Vector2(0.5f), new Vector2(740, 100), new Vector2(0, 6));
        banner.SetActive(false);
        cp.showstop = banner;
    }

    /// <summary>A number's ball: its colour, split with violet for 0 and 5, in a white rim.</summary>
    public static Sprite NumberDisc(int n, int size)
    {
        // One or two colours come back. With two, the second paints the right half; with one, the
        // whole disc takes the first. The white rim is a twentieth of the size: 4.8 at 96, 8 at
        // 160.
        var colours = NumberColours.Of(n);
        return BettingScene.Shape("number-" + n + "-" + size, size, (x, _, c, d) =>
            d > c - size / 20f ? Color.White : colours.Length > 1 && x > c ? colours[1] : colours[0]);
    }

    /// <summary>The wheel: ten wedges in the numbers' colours (number i at i tenths of a turn clockwise from the top).</summary>
    static Sprite WheelFace(int size)
    {
        return BettingScene.Shape("colour-wheel", size, (x, y, c, d) =>
        {
            // Rim and hub are settled before any angle is taken, so the wedge rules below apply to
            // the ring between them. On the 540 wheel the dark centre has a radius of about 89,
            // just more than the hub's 85.
            if (d > c - 6) return Color.White;
            if (d < c * 0.33f) return Palette.Night;
            // Clockwise from the top, with rows running down the image.
            var angle = MathF.Atan2(x - c, c - y) * 180f / MathF.PI;
            // Atan2 answers from -180 to 180, so the left half of the wheel comes out negative and
            // is turned into 180 to 360.
            if (angle < 0) angle += 360f;
            // Half a wedge is added so that number 0 is centred on the top instead of starting
            // there. At 350 degrees, 368 / 36 gives 10, which wraps to 0; at 40 degrees, 58 / 36
            // gives 1.
            var wedge = (int)((angle + 18f) / 36f) % 10;
            // How far into its wedge the point lies, from 0 to 36. The first and last 0.8 degrees
            // are white, so neighbours are parted by a line of 1.6 degrees, and past 18 the second
            // colour takes over.
            var within = (angle + 18f) % 36f;
            if (within < 0.8f || within > 35.2f) return Color.White;
            var colours = NumberColours.Of(wedge);
            return colours.Length > 1 && within > 18f ? colours[1] : colours[0];
        });
    }
}

/// <summary>Fills the history panel's grid from the table's past numbers each time it opens.</summary>
public sealed class HistoryFill : Component
{
    /// <summary>
    /// Null until Set has run; OnEnable then does nothing, which covers an enable that comes before
    /// the wiring.
    /// </summary>
    ColorPredicationManager? _table;
    List<(Image Image, TextLabel Text)> _cells = new();

    public void Set(ColorPredicationManager table, List<(Image Image, TextLabel Text)> cells)
    {
        _table = table;
        _cells = cells;
    }

    /// <summary>
    /// Past numbers are read at this moment only, so a round that ends while the panel is open
    /// appears at the next opening.
    /// </summary>
    protected override void OnEnable()
    {
        if (_table is null) return;
        for (var i = 0; i < _cells.Count; i++)
        {
            // Null has two causes here, a cell past the end of the data and a text that is no
            // number, and both hide the cell.
            var n = i < _table.lastwinningdata.Count ? NumberColours.Number(_table.lastwinningdata[i]) : null;
            var (image, text) = _cells[i];
            image.Object.SetActive(n is not null);
            // A hidden cell keeps its old sprite and text. That does no harm, as both are written
            // again whenever the cell is shown.
            if (n is not { } shown) continue;
            image.Sprite = shown < _table.lastwinningimages.Count ? _table.lastwinningimages[shown] : null;
            text.Text = shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
