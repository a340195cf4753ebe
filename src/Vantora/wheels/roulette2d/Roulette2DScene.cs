/*
 * Builds the table's object tree and hands the manager its references while the controller is
 * inactive, then activates it so that Start finds them all. Each section makes one part of the
 * screen and wires its buttons to the manager's methods. The manager later finds things by index,
 * name and child order, so these are contracts: an area's place in amount_button is its key, a
 * highlight is named by its number, and a chip is named by its amount with its ring as first
 * child. The wheel, ball, board animator and glint start disabled and are enabled by the round's
 * own steps.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Wheels.Roulette;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Roulette2D;

/// <summary>
/// The flat roulette table "Roulette2D", drawn in code on a 1280 x 720 canvas: the wallet, total and win on the
/// left, the tilted wheel at the top, the countdown and the last results on the right, the board with 0, 00, the
/// 3 x 12 numbers and the twelve outside areas, and the chips with the cancel button below it.
/// </summary>
public static class Roulette2DScene
{
    public const string Name = "Roulette2D";
    public const string BoardZoomIn = "mainPlayingBoard";
    /// <summary>
    /// Only a key into the animator's States, so its spelling is free as long as registering and
    /// playing both use this constant.
    /// </summary>
    public const string BoardZoomOut = "mainPlayingBoardReverce";
    public const string DiamondGlint = "Glint";
    /// <summary>
    /// Enlarges the 892 unit wide board to about 981, which still fits the 1280 canvas.
    /// </summary>
    public const float BoardZoom = 1.1f;
    /// <summary>The disc's diameter in canvas units before the wheel's scale.</summary>
    public const float DiscUnits = 40f;

    /// <summary>
    /// Each value becomes a chip's object name, from which SelectCoin reads the amount to bet.
    /// BettingScene.ChipColours is indexed alongside, so it needs at least as many entries.
    /// </summary>
    public static readonly int[] ChipValues = [10, 20, 50, 100, 500, 1000];

    const float CellWidth = 62f, CellHeight = 50f, OutsideHeight = 44f;
    /// <summary>
    /// Fourteen columns: one for the zeros, twelve for the numbers and one for the 2:1 cells, 62 x
    /// 14 = 868. BaseY is the centre of the lowest number row, measured from the board's centre.
    /// </summary>
    const float BoardWidth = CellWidth * 14f, BoardY = -100f, BaseY = -6f;
    /// <summary>
    /// Area also compares a cell's fill with the red and black here to set its colour tag, so a red
    /// or black cell must use exactly these values.
    /// </summary>
    static readonly Color RedCell = Color.Hex("#B3202C"), BlackCell = Color.Hex("#1C1C24"), GreenCell = Color.Hex("#138A43");
    static readonly Color Line = Color.Hex("#E8E2C8");

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var c = canvas.GetComponent<Canvas>()!;
        c.ReferenceWidth = 1280;
        c.ReferenceHeight = 720;

        var controller = new SceneObject("Manager");
        // The references are handed in before the controller wakes, so the table starts with its scene.
        controller.SetActive(false);
        var manager = controller.AddComponent<Roulette2DManager>();
        controller.AddComponent<GameSelection>();
        controller.AddComponent<RouletteResponse>();

        Felt(canvas);
        Header(canvas, manager);
        Board(canvas, manager);
        Wheel(canvas, manager);
        Countdown(canvas, manager);
        History(canvas, manager);
        Chips(canvas, manager);
        controller.SetActive(true);
    }

    static void Felt(SceneObject canvas)
    {
        var felt = Ui.Panel(canvas, "Background", new Vector2(1280, 720), Palette.Felt, 0);
        Ui.Rect(felt).Stretch();
        // The backdrop covers the canvas, so it must not catch taps meant for the buttons.
        felt.GetComponent<Image>()!.RaycastTarget = false;
        var top = Ui.Panel(canvas, "TopBand", new Vector2(1280, 318), Color.Hex("#0F4A31"), 0);
        Ui.Rect(top).At(new Vector2(0.5f, 1f), new Vector2(1280, 318));
        top.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>The way out and the player's money: wallet, this round's total and the last win.</summary>
    static void Header(SceneObject canvas, Roulette2DManager manager)
    {
        var back = Ui.Button(canvas, "Exit", "BACK", new Vector2(120, 50), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 1), new Vector2(120, 50), new Vector2(24, -20));
        back.OnClick.AddListener(manager.ExitGame);

        var panel = Ui.Panel(canvas, "MoneyPanel", new Vector2(300, 200), Palette.Panel.WithAlpha(0.85f), 18);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(300, 200), new Vector2(-470, 170));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        // Three rows 62 apart. With the offsets in Figure they reach from 89 to -89, inside the
        // panel's 100 either way.
        manager.UserWalletText = Figure(panel, "Wallet", "WALLET", 62, Palette.Gold);
        manager.total_text = Figure(panel, "TotalBet", "TOTAL BET", 0, Palette.Text);
        manager.winningText = Figure(panel, "Win", "WIN", -62, Palette.Text);
        // Total and win begin at zero here; the wallet stays blank until the manager's Start reads
        // the stored one.
        manager.total_text.Text = "0";
        manager.winningText.Text = "0";
        // Figure named each value after its first word; only the value is renamed, so the captions
        // stay "WalletCaption" and the like.
        manager.UserWalletText.Object.Name = "UserWalletText";
        manager.total_text.Object.Name = "total_text";
        manager.winningText.Object.Name = "winningText";
    }

    /// <summary>
    /// Makes a muted caption with the value below it, both centred around y, and returns only the
    /// value, since the caption never changes.
    /// </summary>
    static TextLabel Figure(SceneObject panel, string name, string caption, float y, Color colour)
    {
        var label = Ui.Label(panel, name + "Caption", caption, 17f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(260, 22));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(260, 22), new Vector2(0, y + 16));
        var value = Ui.Label(panel, name, "", 28f, colour, HorizontalAlignment.Left, new Vector2(260, 34));
        Ui.Rect(value.Object).At(new Vector2(0.5f), new Vector2(260, 34), new Vector2(0, y - 10));
        value.Bold = true;
        value.RaycastTarget = false;
        label.RaycastTarget = false;
        return value;
    }

    // ---- board -----------------------------------------------------------------------------------------------------

    /// <summary>The board: 50 areas in key order in <c>amount_button</c>, the numbers' highlights in <c>win</c>.</summary>
    static void Board(SceneObject canvas, Roulette2DManager manager)
    {
        // The height of 252 holds the cells with 7 units to spare at each end: the number rows
        // reach up to 119 and the even-money row down to -119.
        var board = Ui.Panel(canvas, "Board", new Vector2(BoardWidth + 24, 252), Palette.Wood, 20);
        Ui.Rect(board).At(new Vector2(0.5f), new Vector2(BoardWidth + 24, 252), new Vector2(0, BoardY));
        board.GetComponent<Image>()!.RaycastTarget = false;
        var anim = board.AddComponent<StateAnimator>();
        // One second long; the manager's DisableAnimator call after a zoom out is timed to match.
        anim.States[BoardZoomIn] = o => Tweens.Scale(o.Transform, BoardZoom, 1f).SetEase(Ease.OutSine);
        anim.States[BoardZoomOut] = o => Tweens.Scale(o.Transform, 1f, 1f).SetEase(Ease.OutSine);
        // Off until PlceBet enables it for the first zoom.
        anim.Enabled = false;
        manager.mainBoardAnim = anim;

        // Filled by key and not in order, so each slot must be covered: 0 to 37 by the numbers and
        // zeros, 38 to 49 by three dozens, six even-money areas and three 2:1 cells.
        var areas = new Transform[RouletteBets.Areas2D.Count];
        var left = -BoardWidth / 2f;
        // Numbers: column (n - 1) / 3, row (n - 1) mod 3 from the bottom; 0 and 00 share the left column.
        for (var n = 1; n <= 36; n++)
        {
            // For 17 the column is 5 and the row 1, which puts its centre at x = -434 + 93 + 310 =
            // -31 and y = -6 + 50 = 44. The 1.5 widths skip the zeros' column and reach the middle
            // of the first number column.
            var column = (n - 1) / 3;
            var row = (n - 1) % 3;
            var at = new Vector2(left + CellWidth * 1.5f + column * CellWidth, BaseY + row * CellHeight);
            areas[n] = Area(board, manager, n, n.ToString(CultureInfo.InvariantCulture), at, new Vector2(CellWidth, CellHeight),
                RouletteBets.Red.Contains(n.ToString(CultureInfo.InvariantCulture)) ? RedCell : BlackCell, 24f);
        }
        // The two zeros are one and a half cells tall and meet at y = 44: 0 covers 44 to 119 and
        // 00 covers -31 to 44, together the height of the three number rows.
        areas[0] = Area(board, manager, 0, "0", new Vector2(left + CellWidth / 2f, BaseY + CellHeight * 1.75f), new Vector2(CellWidth, CellHeight * 1.5f), GreenCell, 26f);
        areas[RouletteBets.DoubleZero] = Area(board, manager, RouletteBets.DoubleZero, "00",
            new Vector2(left + CellWidth / 2f, BaseY + CellHeight * 0.25f), new Vector2(CellWidth, CellHeight * 1.5f), GreenCell, 26f);
        // The first key after 00, which is 37; an outside area's key is 38 plus its place in
        // OutsideAreas.
        var outsideKey = 38;
        // Takes the first three outside names as they stand. Each cell is four columns wide, the
        // first spanning widths 1 to 5, so the three sit exactly under the twelve number columns.
        for (var d = 0; d < 3; d++)
            areas[outsideKey + d] = Area(board, manager, outsideKey + d, RouletteBets.OutsideAreas[d].ToUpperInvariant(),
                new Vector2(left + CellWidth * (3f + 4f * d), BaseY - CellHeight / 2f - OutsideHeight / 2f), new Vector2(CellWidth * 4f, OutsideHeight), Palette.Felt, 19f);
        // The even-money areas in the board's usual order, each under its key.
        (string Area, string Caption, Color Fill)[] evenMoney =
            [("1to18", "1-18", Palette.Felt), ("even", "EVEN", Palette.Felt), ("red", "RED", RedCell), ("black", "BLACK", BlackCell), ("odd", "ODD", Palette.Felt), ("19to36", "19-36", Palette.Felt)];
        // The order on screen differs from the key order, so the key is looked up by name; taking
        // 38 + j instead would post the wrong bet. Six cells of two columns fill the same twelve
        // columns.
        for (var j = 0; j < evenMoney.Length; j++)
        {
            var key = 38 + IndexOfOutside(evenMoney[j].Area);
            areas[key] = Area(board, manager, key, evenMoney[j].Caption,
                new Vector2(left + CellWidth * (2f + 2f * j), BaseY - CellHeight / 2f - OutsideHeight * 1.5f), new Vector2(CellWidth * 2f, OutsideHeight), evenMoney[j].Fill, 19f);
        }
        // Counts from the bottom like the numbers: "2to1row1" stands at the end of the row 1, 4, 7
        // to 34.
        for (var r = 0; r < 3; r++)
        {
            var key = 38 + IndexOfOutside($"2to1row{r + 1}");
            areas[key] = Area(board, manager, key, "2:1", new Vector2(left + CellWidth * 13.5f, BaseY + r * CellHeight), new Vector2(CellWidth, CellHeight), Palette.Felt, 19f);
        }
        // Array order becomes list order, so an area's index stays its key.
        manager.amount_button = areas.ToList();
        // The highlights in number order, 00 last.
        manager.win = manager.win.OrderBy(w => RouletteBets.PocketOf(w.Name)).ToList();
    }

    /// <summary>
    /// Exact, case-sensitive match. An unknown name throws and stops the build, so a misspelt area
    /// cannot end up under another area's key.
    /// </summary>
    static int IndexOfOutside(string name)
    {
        for (var i = 0; i < RouletteBets.OutsideAreas.Count; i++)
            if (RouletteBets.OutsideAreas[i] == name) return i;
        throw new ArgumentException(name);
    }

    /// <summary>One bet area: a tappable cell that posts its key, its caption, and for a number its highlight.</summary>
    static Transform Area(SceneObject board, Roulette2DManager manager, int key, string caption, Vector2 at, Vector2 size, Color fill, float textSize)
    {
        // The full-size panel shows as a 2 unit border around the face laid over it. It is also
        // the part that takes the tap, which is why the face, caption and highlight have
        // RaycastTarget off.
        var edge = Ui.Panel(board, RouletteBets.Areas2D[key], size, Line, 4);
        Ui.Rect(edge).At(new Vector2(0.5f), size, at);
        var face = Ui.Panel(edge, "Face", size - new Vector2(4, 4), fill, 3);
        Ui.Rect(face).Stretch(2, 2, 2, 2);
        face.GetComponent<Image>()!.RaycastTarget = false;
        var label = Ui.Label(edge, "Caption", caption, textSize, Palette.Text, boxSize: size);
        Ui.Rect(label.Object).Stretch();
        label.Bold = true;
        label.RaycastTarget = false;
        var holder = edge.AddComponent<Color_Holder>();
        // Decided by the fill colour: the green zeros and the felt-coloured areas get an empty
        // tag.
        holder.color = fill == RedCell ? "red" : fill == BlackCell ? "black" : "";
        // Plain digits, the only form PlceBet accepts.
        var text = key.ToString(CultureInfo.InvariantCulture);
        edge.AddComponent<Button>().OnClick.AddListener(() => manager.PlceBet(text));
        // Only keys 0 to 37 are numbers that can win; the outside areas get no highlight.
        if (key <= RouletteBets.DoubleZero)
        {
            // ShowWinner finds the highlight by this name, so both sides must go through
            // NumberText.
            var highlight = Ui.Panel(edge, RouletteBets.NumberText(key), size, Palette.Gold.WithAlpha(0.6f), 4);
            Ui.Rect(highlight).Stretch();
            highlight.GetComponent<Image>()!.RaycastTarget = false;
            highlight.SetActive(false);
            // Added in build order, 1 to 36, then 0, then 00; Board sorts the list once all areas
            // exist.
            manager.win.Add(highlight);
        }
        return edge.Transform;
    }

    // ---- wheel -----------------------------------------------------------------------------------------------------

    /// <summary>The tilted wheel above the board: its disc, the ball on its carrier and the deflectors.</summary>
    static void Wheel(SceneObject canvas, Roulette2DManager manager)
    {
        var wheelObject = new SceneObject("Wheel", canvas);
        wheelObject.Transform.LocalPosition = new Vector3(0, RotateRoulette.RestY, 0);
        // At rest the 40 unit disc is 320 canvas units wide; the zoom to scale 15 makes it 600.
        wheelObject.Transform.LocalScale = new Vector3(RotateRoulette.RestScale, RotateRoulette.RestScale, RotateRoulette.RestScale);
        var wheel = wheelObject.AddComponent<RotateRoulette>();
        // ShowWinner starts the spin by enabling this, so it has to be off beforehand.
        wheel.Enabled = false;
        // Indexed by pocket with 00 at 37; PositionOf logs a pocket beyond the end and gives no
        // angle.
        wheel.positions = WheelArt.Positions();

        // The shadow lies flat on the canvas, so the tilt's foreshortening is applied by hand: cos
        // 61.33° is about 0.48, which makes a circle 41.6 wide about 20 high.
        var squash = MathF.Cos(-RotateRoulette.Tilt * MathF.PI / 180f);
        var shadow = new SceneObject("Shadow", wheelObject);
        // In the wheel's own units: at the rest scale of 8 the shadow sits 12.8 canvas units
        // lower, and it grows with the zoom.
        shadow.Transform.LocalPosition = new Vector3(0, -1.6f, 0);
        var shadowShape = shadow.AddComponent<ShapeRenderer>();
        shadowShape.Kind = ShapeKind.Circle;
        shadowShape.Size = new Vector2(DiscUnits * 1.04f, DiscUnits * 1.04f * squash);
        shadowShape.Color = Color.Black.WithAlpha(0.45f);

        var disc = new SceneObject("Disc", wheelObject);
        // The same tilt SetDisc applies on each frame, so the disc does not jump when the spin
        // begins.
        disc.Transform.LocalEulerAngles = RotateRoulette.Turned(0);
        var picture = disc.AddComponent<SpriteRenderer>();
        picture.Sprite = WheelArt.Disc;
        picture.Size = new Vector2(DiscUnits, DiscUnits);
        wheel.targetObject = disc;

        var carrier = new SceneObject("BallCarrier", wheelObject);
        carrier.Transform.LocalEulerAngles = RotateRoulette.Turned(0);
        var ballObject = new SceneObject("Ball", carrier);
        // The ball sits away from the carrier's centre, at BallRadius times the disc's radius of
        // 20. Turning the carrier therefore carries it round in a circle, and its own position
        // never has to change.
        ballObject.Transform.LocalPosition = new Vector3(0, WheelArt.BallRadius * DiscUnits / 2f, 0);
        var ballShape = ballObject.AddComponent<ShapeRenderer>();
        ballShape.Kind = ShapeKind.Circle;
        ballShape.Size = new Vector2(1.7f, 1.7f);
        ballShape.Color = Color.Hex("#F7F7F2");
        var ball = carrier.AddComponent<RotateBall>();
        // Spin enables it after the zoom in; enabling also restarts its clock, so it must not be
        // on earlier.
        ball.Enabled = false;
        // The component turns the object it sits on, which takes the ball along.
        ball.targetObject = carrier;
        ball.manager = manager;
        // The two need each other: the ball asks the wheel for a number's angle and tells it to
        // zoom out, and the wheel switches the ball on and off.
        ball.wheel = wheel;
        wheel.ball = ball;

        var diamonds = new SceneObject("diamondAnim", wheelObject);
        // Tilted like the disc but a separate child of the wheel, so the deflectors stand still
        // while the disc turns.
        diamonds.Transform.LocalEulerAngles = new Vector3(RotateRoulette.Tilt, 0, 0);
        var shapes = new List<ShapeRenderer>();
        for (var i = 0; i < 8; i++)
        {
            // Eight deflectors 45° apart, the first at 22.5°, so none lies on an axis. Their
            // radius is 0.93 x 20 = 18.6, just inside the disc's rim.
            var angle = i * MathF.PI / 4f + MathF.PI / 8f;
            var radius = DiscUnits / 2f * 0.93f;
            var diamond = new SceneObject("Diamond" + i, diamonds);
            diamond.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
            // Upright in the tilted plane: turned ones would shear, and each sheared item costs a draw of its own.
            var shape = diamond.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Polygon;
            shape.Points = [new(0, 0.9f), new(0.45f, 0), new(0, -0.9f), new(-0.45f, 0)];
            shape.Color = Palette.Gold;
            shapes.Add(shape);
        }
        var glint = diamonds.AddComponent<StateAnimator>();
        // Runs on each Play and makes a new tween with its own t, so the glint starts again from
        // gold. It goes back and forth in quarter seconds between (0.95, 0.71, 0.2) at 0 and white
        // at 1.
        glint.States[DiamondGlint] = _ =>
        {
            var t = 0f;
            return Tweens.Float(() => t, v =>
            {
                t = v;
                foreach (var s in shapes) s.Color = new Color(0.95f + 0.05f * v, 0.71f + 0.29f * v, 0.2f + 0.8f * v, 1f);
            }, 1f, 0.25f, shapes).SetLoops(-1, LoopType.Yoyo);
        };
        // Off until Spin enables and plays it; ScaleAndMoveBack switches it off again.
        glint.Enabled = false;
        wheel.diamondAnim = glint;
        manager.wheel = wheel;
    }

    // ---- countdown and history -------------------------------------------------------------------------------------

    static void Countdown(SceneObject canvas, Roulette2DManager manager)
    {
        var panel = Ui.Panel(canvas, "TimerPanel", new Vector2(300, 76), Palette.Panel.WithAlpha(0.85f), 38);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(300, 76), new Vector2(470, 270));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var marker = new SceneObject("timerImage", panel);
        Ui.Rect(marker).At(new Vector2(0.5f), new Vector2(46, 46), new Vector2(-100, 0));
        var image = marker.AddComponent<Image>();
        // Decided for each pixel: gold where d exceeds c - 7, which makes the rim, and on two
        // strokes from (c, c), one towards smaller y as far as 0.35c and one towards larger x as
        // far as 1.5c. The rest is dark.
        image.Sprite = BettingScene.Shape("roulette-timer", 64, (x, y, c, d) =>
            d > c - 7 ? Palette.Gold : MathF.Abs(x - c) < 3 && y < c && y > c * 0.35f || MathF.Abs(y - c) < 3 && x > c && x < c * 1.5f ? Palette.Gold : Palette.Night);
        image.RaycastTarget = false;
        // Hidden until the countdown reaches 15, when TimerImageAnim begins to blink it.
        marker.SetActive(false);
        manager.timerImage = image;
        // The dashes stand until the first countdown event writes its own text after "0 : ".
        manager.timertext = Ui.Label(panel, "timertext", "0 : --", 34f, Palette.Text, boxSize: new Vector2(180, 50));
        Ui.Rect(manager.timertext.Object).At(new Vector2(0.5f), new Vector2(180, 50), new Vector2(30, 0));
        manager.timertext.Bold = true;
    }

    /// <summary>The last results, newest first in the list; the scene hook lays the row out right to left.</summary>
    static void History(SceneObject canvas, Roulette2DManager manager)
    {
        var panel = Ui.Panel(canvas, "HistoryPanel", new Vector2(400, 96), Palette.Panel.WithAlpha(0.85f), 18);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(400, 96), new Vector2(430, 160));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Label(panel, "Caption", "LAST RESULTS", 16f, Palette.TextMuted, boxSize: new Vector2(360, 22));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(360, 22), new Vector2(0, -18));
        var row = new SceneObject("Row", panel);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(372, 40), new Vector2(0, -12));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Made once and shared by the ten cells.
        var backing = BettingScene.Disc(Palette.Night, Palette.PanelEdge, "roulette-history");
        // The number of cells limits the results shown; ShowHistoryPrediction ignores entries
        // beyond it.
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("Cell" + i, row);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(34, 34));
            var disc = cell.AddComponent<Image>();
            disc.Sprite = backing;
            disc.RaycastTarget = false;
            var text = new SceneObject("lastwinningpredictiontext" + i, cell);
            Ui.Rect(text).Stretch();
            var label = text.AddComponent<TextLabel>();
            label.FontSize = 17f;
            label.Bold = true;
            // Stays in force for a text that is in none of the three number lists.
            label.Color = Palette.TextMuted;
            // The order matters: index 0 takes the first entry of the status's list, and its text
            // also places the ball.
            manager.lastwinningpredictiontext.Add(label);
        }
    }

    // ---- chips -----------------------------------------------------------------------------------------------------

    /// <summary>The chips, named by their value with their selection ring first, the coin template and cancel.</summary>
    static void Chips(SceneObject canvas, Roulette2DManager manager)
    {
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(700, 112), Palette.Panel.WithAlpha(0.9f), 56);
        Ui.Rect(tray).At(new Vector2(0.5f, 0f), new Vector2(700, 112), new Vector2(-60, 10));
        tray.GetComponent<Image>()!.RaycastTarget = false;
        // Clear inside its gold rim, so the chip shows through when the ring is on.
        var ringSprite = BettingScene.Shape("roulette-chip-ring", 96, (x, y, c, d) => d > c - 7 ? Palette.Gold : Color.Clear);
        // White, so that an image colour tints it; the coin template uses the same sprite.
        var faceSprite = BettingScene.Disc(Color.White, Color.Hex("#DADADA"), "roulette-coin");
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            // The name is data: SelectCoin parses it as the amount, so it must stay plain digits.
            var chip = new SceneObject(value, tray);
            // Six chips 110 apart run from -275 to 275, centred on the tray; the outermost edges
            // reach 325 of its 350.
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(100, 100), new Vector2(-275 + i * 110, 0));
            var edge = chip.AddComponent<Image>();
            edge.Sprite = faceSprite;
            // Must be added before the face and the label, because SelectCoin lights the chip's
            // first child.
            var ring = new SceneObject("Ring", chip);
            Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(108, 108));
            var ringImage = ring.AddComponent<Image>();
            ringImage.Sprite = ringSprite;
            ringImage.RaycastTarget = false;
            ring.SetActive(false);
            manager.allCoinRings.Add(ring);
            // PlaceCoin looks this child up by the name "Face" to copy its colour to the coin.
            var face = Ui.Panel(chip, "Face", new Vector2(76, 76), BettingScene.ChipColours[i], 38);
            face.GetComponent<Image>()!.RaycastTarget = false;
            var label = Ui.Label(chip, "Value", ChipLabel(ChipValues[i]), 30f, Color.White, boxSize: new Vector2(80, 44));
            label.Bold = true;
            label.RaycastTarget = false;
            var button = chip.AddComponent<Button>();
            button.TargetGraphic = edge;
            // chip is declared inside the loop, so each button selects its own chip and not the
            // last one.
            button.OnClick.AddListener(() => manager.SelectCoin(chip));
            // The first one added is the chip that Start selects.
            manager.coin_button.Add(button);
        }

        // The coin: a disc tinted by the chip it came from, its first child the label of its amount.
        var coin = new SceneObject("CoinTemplate", canvas);
        Ui.Rect(coin).At(new Vector2(0.5f), new Vector2(100, 100));
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = faceSprite;
        // Only a fallback: PlaceCoin replaces it with the colour of the chip that was bet.
        coinImage.Color = BettingScene.ChipColours[0];
        coinImage.RaycastTarget = false;
        var coinLabel = Ui.Label(coin, "Value", "", 44f, Color.White, boxSize: new Vector2(100, 60));
        coinLabel.Bold = true;
        coinLabel.OutlineColor = Color.Black.WithAlpha(0.8f);
        coinLabel.OutlineWidth = 2f;
        coinLabel.RaycastTarget = false;
        // The template itself stays hidden; PlaceCoin activates each copy.
        coin.SetActive(false);
        manager.coin = coin;

        var cancel = Ui.Button(canvas, "Cancel", "CANCEL", new Vector2(150, 56), Palette.CardRed, Palette.Text);
        Ui.Rect(cancel.Object).At(new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(440, 38));
        // The button is never disabled; Cancel_Bet itself decides whether the round can still be
        // cancelled.
        cancel.OnClick.AddListener(manager.Cancel_Bet);
    }

    /// <summary>
    /// Integer division: 1000 reads "1K", but 1500 would read "1K" too, so chips from 1000 up need
    /// whole thousands.
    /// </summary>
    static string ChipLabel(int value) => value >= 1000 ? (value / 1000).ToString(CultureInfo.InvariantCulture) + "K" : value.ToString(CultureInfo.InvariantCulture);
}
