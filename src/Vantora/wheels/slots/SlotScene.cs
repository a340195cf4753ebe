/*
 * Builds the slot scenes in code: Register ties each configuration's name to Build, which makes
 * the camera, the canvas and a "Manager" object with the controllers, then runs one method per
 * panel. The methods share a Parts object and hand each widget they make to the controller fields
 * that use it. Their order matters. Values comes first because later panels read its sprites and
 * settings, and a sibling made later draws over the earlier ones, which puts the touch blocker
 * over the bet bar and the pop-ups over the blocker.
 */
using System.Globalization;
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Slots;

/// <summary>
/// The server-paid slot scenes, one builder for the five configurations, drawn in code at 1280 x 720: the header,
/// the masked reel window with one strip per reel, the lines under "reelParent", the side panels, the bet bar, the
/// pop-ups and the free-spin wheel.
/// </summary>
public static class SlotScene
{
    const float Width = 1280f, Height = 720f;
    /// <summary>
    /// Taken off each cell's share of the window and added back in the step between cells: a
    /// 132-unit share becomes a 126-unit picture with 6 units free before the next one.
    /// </summary>
    const float Gap = 6f;
    static readonly Color Ink = Color.Hex("#14101F");

    /// <summary>
    /// Build is handed over as a callback under the configuration's name, so that name is what
    /// other code must use to open the scene, and two configurations must not share one.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        foreach (var config in SlotSceneConfig.All)
        {
            var c = config;
            runtime.Scenes.Register(c.Name, scene => Build(scene, c));
        }
        SlotShowcase.Register(runtime);
    }

    /// <summary>Everything the builder wires, for the panels built one after another.</summary>
    sealed class Parts
    {
        /// <summary>
        /// The required members are set when Build creates the object. The ones below them start
        /// empty and are filled on the way: Cell and WindowSize by ReelWindow, PopUpPanel by
        /// PopUps.
        /// </summary>
        public required SlotSceneConfig Config;
        public required SceneObject Canvas;
        public required mainLogic Logic;
        public required SlotSocketIOManager Socket;
        public required FreeSpinManager FreeSpins;
        public required SlotUiManager Ui;
        public float Cell;
        public Vector2 WindowSize;
        public SceneObject? PopUpPanel;
    }

    /// <summary>Builds the scene and returns its controller object, "Manager".</summary>
    public static SceneObject Build(Scene scene, SlotSceneConfig config)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Ink;
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = Width;
        canvas.ReferenceHeight = Height;
        canvas.MatchWidthOrHeight = 0.5f;

        var manager = new SceneObject("Manager");
        // The references are handed in before the controllers wake, so the scene starts whole.
        manager.SetActive(false);
        // All controllers sit on the same object, so one can reach another with GetComponent;
        // Values does this for the audio manager.
        var parts = new Parts
        {
            Config = config,
            Canvas = canvasObject,
            Logic = manager.AddComponent<mainLogic>(),
            Socket = manager.AddComponent<SlotSocketIOManager>(),
            FreeSpins = manager.AddComponent<FreeSpinManager>(),
            Ui = manager.AddComponent<SlotUiManager>(),
        };
        // Has to be added before Values runs, because Values looks this component up on the
        // manager; called earlier, the lookup would find nothing to hand to the logic.
        manager.AddComponent<SlotAudioManager>();
        manager.AddComponent<SlotConfig>();
        manager.AddComponent<SlotResponse>();
        manager.AddComponent<GameSelection>();
        Values(parts);
        Background(parts);
        Header(parts);
        ReelWindow(parts);
        InfoPanel(parts);
        WinPanel(parts);
        BetBar(parts);
        TouchBlocker(parts);
        AutoStop(parts);
        PopUps(parts);
        FreeSpinWheel(parts);
        // Must stay the last step: activating the object wakes the controllers, and by now each
        // panel method has filled in its references. A panel built after this line would be
        // missing when they wake.
        manager.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Copies the configuration into the controllers, links them to each other and makes the symbol
    /// sprites. ReelWindow, WinPanel and PayTablePanel depend on the result, so it runs before any
    /// panel is built.
    /// </summary>
    static void Values(Parts p)
    {
        var (c, logic) = (p.Config, p.Logic);
        var (rows, reels) = c.Size;
        logic.MyBoardLayout = c.MyBoardLayout;
        logic.row = rows;
        logic.coloumn = reels;
        logic.PayTable = c.PayTable;
        logic.betsData = c.betsData;
        logic.highestPayout = c.highestPayout;
        logic.freeSpinChanceTrigger = c.freeSpinChanceTrigger;
        logic.reelSpeedTrigger = c.reelSpeedTrigger;
        logic.reelStartGap = c.reelStartGap;
        logic.reelStopGap = c.reelStopGap;
        logic.socketManager = p.Socket;
        logic.freeSpinManager = p.FreeSpins;
        logic.uiManager = p.Ui;
        logic.audioManager = p.Logic.GetComponent<SlotAudioManager>();
        p.Socket.slotLogic = logic;
        p.FreeSpins.slotLogic = logic;
        p.FreeSpins.uiManager = p.Ui;
        // ToList gives the free-spin manager a list of its own, so changing it there leaves the
        // configuration, which outlives a single scene, as it was.
        p.FreeSpins.RotateStops = c.RotateStops.ToList();
        p.Ui.defaultBackground = c.Background;
        p.Ui.freeSpinBackground = c.FreeSpinBackground;

        // A symbol's number is its position in ImageRef, and PayTablePanel matches it to
        // ImageIndex in the pay table, so sprites must be added in this order. Colours and glyphs
        // repeat when there are fewer of them than symbols: with 6 colours, symbol 6 takes colour
        // 0 again. Neither array may be empty, or the remainder divides by zero.
        for (var i = 0; i < c.Regular; i++)
        {
            var sprite = SlotArt.Tile(c.Name + " " + i, c.SymbolColours[i % c.SymbolColours.Length], c.Frame);
            logic.ImageRef.Add(sprite);
            logic.Glyphs[sprite] = c.SymbolGlyphs[i % c.SymbolGlyphs.Length];
        }
        // The wild and the scatter have their own fields and stay out of ImageRef, which keeps the
        // symbol numbers there free of them. The wild is not added to ImageRefAll either; only the
        // scatter is, below.
        logic.wildIm = SlotArt.Tile(c.Name + " wild", Palette.Gold, Color.White);
        logic.Glyphs[logic.wildIm] = "WILD";
        logic.scatterIm = SlotArt.Tile(c.Name + " scatter", c.Accent, Palette.Gold);
        logic.Glyphs[logic.scatterIm] = "FREE";
        // The strips show every regular symbol, and now and then the scatter (the rare last picture).
        logic.ImageRefAll.AddRange(logic.ImageRef);
        logic.ImageRefAll.Add(logic.scatterIm);
    }

    static void Background(Parts p)
    {
        var bg = new SceneObject("Background", p.Canvas);
        Place(bg).Stretch();
        var image = bg.AddComponent<Image>();
        image.Color = p.Config.Background;
        image.RaycastTarget = false;
        // The UI manager now holds this image as well as the normal and the free-spin colour set
        // in Values, so the background can be recoloured without searching the scene.
        p.Ui.mainBackground = image;
        // A soft light behind the reels.
        var glow = Foundation.Ui.Panel(bg, "Glow", new Vector2(900, 560), Color.White.WithAlpha(0.05f), 280);
        Place(glow).At(new Vector2(0.5f), new Vector2(900, 560), new Vector2(0, -10));
        glow.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>
    /// Builds the top bar and hands the exit button and the wallet label to the logic; no click
    /// listener is added here.
    /// </summary>
    static void Header(Parts p)
    {
        var bar = Foundation.Ui.Panel(p.Canvas, "Header", new Vector2(Width, 64), Color.Black.WithAlpha(0.45f), 0);
        Place(bar).At(new Vector2(0.5f, 1f), new Vector2(Width, 64), new Vector2(0, -32));
        var exit = Foundation.Ui.Button(bar, "exitButton", "EXIT", new Vector2(120, 44), Palette.PanelEdge, Palette.Text);
        Place(exit.Object).At(new Vector2(0, 0.5f), new Vector2(120, 44), new Vector2(76, 0));
        p.Logic.exitButton = exit;
        var title = Foundation.Ui.Label(bar, "Title", p.Config.Title, 34f, p.Config.Frame, boxSize: new Vector2(520, 56));
        title.Bold = true;
        title.OutlineColor = Color.Black.WithAlpha(0.6f);
        title.OutlineWidth = 2f;
        var caption = Foundation.Ui.Label(bar, "WalletCaption", "WALLET", 15f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(200, 20));
        Place(caption.Object).At(new Vector2(1, 0.5f), new Vector2(200, 20), new Vector2(-124, 14));
        // Wider than its caption and so centred further left: -134 + 110 and -124 + 100 both put
        // the right edge at -24, which lines up the two right-aligned texts.
        var wallet = Foundation.Ui.Label(bar, "walletText", "0.00", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(220, 32));
        Place(wallet.Object).At(new Vector2(1, 0.5f), new Vector2(220, 32), new Vector2(-134, -10));
        p.Logic.walletText = wallet;
    }

    /// <summary>
    /// Sizes the cells, builds one strip of pictures per reel behind a mask, and gives the logic
    /// the lists and coordinates it needs to move the strips and draw the lines. The reading and
    /// rewriting of reelMoveDistance below depends on the order of the steps.
    /// </summary>
    static void ReelWindow(Parts p)
    {
        var (rows, reels) = p.Config.Size;
        // The largest whole cell that fits 440 units of height and 700 of width, never above 132
        // before the gap comes off. For 3 rows and 5 reels, 440 / 3 is 146.7 and 700 / 5 is 140,
        // so 132 wins and the cell is 126.
        var cell = MathF.Floor(MathF.Min(MathF.Min(440f / rows, 700f / reels), 132f)) - Gap;
        p.Cell = cell;
        var step = cell + Gap;
        // There is one gap fewer than there are cells, hence the subtraction: 5 reels and 3 rows
        // at a step of 132 give 654 x 390.
        var size = new Vector2(reels * step - Gap, rows * step - Gap);
        p.WindowSize = size;

        var frame = Foundation.Ui.Panel(p.Canvas, "ReelFrame", size + new Vector2(36, 36), p.Config.Frame, 26);
        // The height of 20 is the middle of the free band: measured from the canvas centre, the
        // header ends at 296 and the bet bar at -256, and half their sum is 20.
        Place(frame).At(new Vector2(0.5f), size + new Vector2(36, 36), new Vector2(0, WindowCentreY(size)));
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var inner = Foundation.Ui.Panel(frame, "ReelBack", size + new Vector2(16, 16), Ink, 18);
        inner.GetComponent<Image>()!.RaycastTarget = false;

        var window = new SceneObject("ReelWindow", frame);
        Place(window).At(new Vector2(0.5f), size);
        // Clips the strips to the window; without it the cells below the visible rows would show
        // over the rest of the scene.
        window.AddComponent<RectMask>();
        var logic = p.Logic;
        // One group per row must exist before the reel loop, which indexes tempImages by row.
        for (var r = 0; r < rows; r++) logic.tempImages.Add(new ImageGroup());
        // Spare cells that keep the window filled over the whole travel. With a window of 390, a
        // step of 132 and a travel of, say, 1000, 1390 / 132 is 10.5, rounded up to 11, plus one
        // more makes 12. It must be worked out here, while reelMoveDistance is still a distance;
        // further down it becomes a position.
        var extra = (int)MathF.Ceiling((logic.reelMoveDistance + size.Y) / step) + 1;
        for (var reel = 0; reel < reels; reel++)
        {
            var column = Foundation.Ui.Panel(window, "ReelColumn" + reel, new Vector2(cell, size.Y), Color.White.WithAlpha(0.04f), 12);
            Place(column).At(new Vector2(0, 0.5f), new Vector2(cell, size.Y), new Vector2(reel * step + cell / 2, 0));
            column.GetComponent<Image>()!.RaycastTarget = false;
            var strip = new SceneObject("Reel" + reel, window);
            // At rest the strip's box covers the window exactly, and its cells hang down from its
            // top edge, so the first rows are the visible ones and the spares lie below.
            Place(strip).At(new Vector2(0, 1), new Vector2(cell, size.Y), new Vector2(reel * step + cell / 2, -size.Y / 2));
            logic.reels.Add(strip);
            for (var r = 0; r < rows + extra; r++)
            {
                var picture = Cell(strip, r < rows ? $"Cell {r}-{reel}" : "Strip" + r, cell, new Vector2(0, -cell / 2 - r * step));
                // The first cells of each strip form the visible board. As reels are built from
                // left to right, the picture at row r and reel k is tempImages[r].images[k], and
                // symbolAnim uses the same index. The other cells go to allReelelements instead.
                if (r < rows)
                {
                    logic.tempImages[r].images.Add(picture);
                    logic.tempImages[r].symbolAnim.Add(picture.Object.AddComponent<SymbolAnimation>());
                }
                else logic.allReelelements.Add(picture);
                // Takes both kinds of cell, reel after reel: with 3 rows and 12 spares, the
                // pictures of reel 1 start at index 15.
                logic.allReelImages.Add(picture);
            }
            // The reel's centre measured from the middle of the window, not from its left edge.
            // For 5 reels with cells of 126 this gives -264, -132, 0, 132 and 264.
            p.Ui.reelPositionsX.Add(reel * step + cell / 2 - size.X / 2);
        }
        // All strips are placed at the same height, so the first one speaks for them; a layout
        // without reels would fail on this index.
        logic.initialYPos = logic.reels[0].Transform.LocalPosition.Y;
        // Turns the travel into the Y position where it ends, so from here on the field is a
        // coordinate. Running this twice would add the start position twice.
        logic.reelMoveDistance = logic.initialYPos + logic.reelMoveDistance;
        // Both calls wait until the cells are in their lists and Values has filled the sprite
        // lists; made earlier, they would have no pictures to fill.
        logic.randomFillReelsImages();
        logic.RandomizeAllImages();

        // The lines draw over the cells, in the window's own units: reel 0's centre, the top row's centre.
        var lines = new SceneObject("reelParent", frame);
        Place(lines).At(new Vector2(0.5f), size);
        logic.reelParent = lines;
        // With a 654 x 390 window and cells of 126, the lines start at -264, 132, the centre of
        // the top left cell. Going one reel right adds 132, and going one row down subtracts it.
        logic.lineXStartPosition = -size.X / 2 + cell / 2;
        logic.lineYStartPosition = size.Y / 2 - cell / 2;
        logic.lineXPointsDistance = step;
        logic.lineYPointsDistance = step;
        var template = new SceneObject("linerenderer", lines);
        Place(template).At(new Vector2(0.5f), Vector2.One);
        // One inactive line object serves as the pattern handed to the logic. Its width is 7% of a
        // cell, 8.82 for a cell of 126, and the minimum of 5 takes over for cells below about 71.
        var line = template.AddComponent<SlotLineRenderer>();
        line.width = MathF.Max(5f, cell * 0.07f);
        template.SetActive(false);
        logic.linerenderer = line;

        var marker = Foundation.Ui.Panel(frame, "ReelSpeedMarker", new Vector2(cell + 14, size.Y + 14), p.Config.Accent.WithAlpha(0.35f), 14);
        // The frame and the window share a centre, so the values in reelPositionsX can be used
        // directly as offsets here. The marker starts hidden over reel 0.
        Place(marker).At(new Vector2(0.5f), new Vector2(cell + 14, size.Y + 14), new Vector2(p.Ui.reelPositionsX[0], 0));
        marker.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Foundation.Ui.Label(marker, "Text", "BIG WIN?", 16f, Palette.Text, boxSize: new Vector2(cell + 14, 24));
        Place(caption.Object).At(new Vector2(0.5f, 0f), new Vector2(cell + 14, 24), new Vector2(0, -16));
        marker.SetActive(false);
        p.Ui.reelSpeedMarker = marker;
    }

    /// <summary>The reels sit midway between the header and the bet bar.</summary>
    static float WindowCentreY(Vector2 size) => 20f;

    /// <summary>A placement whose offset is where the centre goes, from the anchor point.</summary>
    static Placement Place(SceneObject o) => new(Foundation.Ui.Rect(o));

    /// <summary>
    /// Passes a pivot of 0.5 with each placement, so a box that should touch an edge needs half its
    /// own size as offset: the header, 64 high and anchored at the top, sits at -32.
    /// </summary>
    readonly struct Placement(UIRect rect)
    {
        public UIRect Rect => rect;
        public UIRect At(Vector2 anchor, Vector2 size, Vector2 offset = default) => rect.At(anchor, size, offset, new Vector2(0.5f));
        public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) => rect.Stretch(left, bottom, right, top);
    }

    /// <summary>
    /// Makes a blank square whose centre is given from the parent's top centre. It has no sprite
    /// and an empty glyph; the caller, or the logic later, supplies the picture. It ignores the
    /// pointer, so it does not take taps meant for what lies behind it.
    /// </summary>
    static Image Cell(SceneObject parent, string name, float size, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        Place(o).At(new Vector2(0.5f, 1f), new Vector2(size, size), at);
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        var glyph = Foundation.Ui.Label(o, "Glyph", "", size * 0.42f, Color.White, boxSize: new Vector2(size, size));
        Place(glyph.Object).Stretch();
        glyph.Bold = true;
        glyph.OutlineColor = Color.Black.WithAlpha(0.55f);
        glyph.OutlineWidth = 2f;
        return image;
    }

    static void InfoPanel(Parts p)
    {
        var panel = Foundation.Ui.Panel(p.Canvas, "InfoPanel", new Vector2(200, 420), Color.Black.WithAlpha(0.35f), 18);
        Place(panel).At(new Vector2(0, 0.5f), new Vector2(200, 420), new Vector2(116, 36));
        var lines = Foundation.Ui.Label(panel, "LinesText", SlotBoard.Lines(p.Config.MyBoardLayout).Count + " LINES", 22f, p.Config.Frame, boxSize: new Vector2(180, 30));
        Place(lines.Object).At(new Vector2(0.5f, 1f), new Vector2(180, 30), new Vector2(0, -26));
        var payTable = Foundation.Ui.Button(panel, "PayTableButton", "PAYTABLE", new Vector2(170, 40), p.Config.Accent, Palette.Text);
        Place(payTable.Object).At(new Vector2(0.5f, 1f), new Vector2(170, 40), new Vector2(0, -72));
        // The pay-table panel does not exist yet at this point; that does no harm because the
        // handler runs only on a click, after PopUps has handed the panel to the UI manager.
        payTable.OnClick.AddListener(p.Ui.ShowPayoutPanel);
        // The box runs from 101 to 311 units below the panel's top and the free-spin counter
        // starts at 331, so a taller box would run into the counter.
        var summary = Foundation.Ui.Label(panel, "resultSummaryText", "", 13f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(176, 210));
        Place(summary.Object).At(new Vector2(0.5f, 1f), new Vector2(176, 210), new Vector2(0, -206));
        summary.Wrap = true;
        summary.VerticalAlignment = VerticalAlignment.Top;
        p.Logic.resultSummaryText = summary;

        var counter = Foundation.Ui.Panel(panel, "freeSpinTxtObj", new Vector2(180, 78), p.Config.FreeSpinBackground, 14);
        Place(counter).At(new Vector2(0.5f, 0f), new Vector2(180, 78), new Vector2(0, 50));
        var caption = Foundation.Ui.Label(counter, "Caption", "FREE SPINS LEFT", 15f, Palette.TextMuted, boxSize: new Vector2(180, 20));
        Place(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(180, 20), new Vector2(0, -14));
        var count = Foundation.Ui.Label(counter, "freeSpinText", "0", 32f, Palette.Gold, boxSize: new Vector2(180, 40));
        Place(count.Object).At(new Vector2(0.5f, 0f), new Vector2(180, 40), new Vector2(0, 22));
        counter.SetActive(false);
        p.FreeSpins.freeSpinTxtObj = counter;
        // The free-spin manager and the logic hold the same label under two field names, so
        // whatever one writes replaces the other's text.
        p.FreeSpins.freeSpinText = count;
        p.Logic.freeSpinCountText = count;
    }

    /// <summary>
    /// Builds the right-hand panel with the win label, the keys for the two special symbols and the
    /// amount field. It needs the wild and scatter sprites from Values.
    /// </summary>
    static void WinPanel(Parts p)
    {
        var panel = Foundation.Ui.Panel(p.Canvas, "WinPanel", new Vector2(200, 420), Color.Black.WithAlpha(0.35f), 18);
        Place(panel).At(new Vector2(1, 0.5f), new Vector2(200, 420), new Vector2(-116, 36));
        var caption = Foundation.Ui.Label(panel, "WinCaption", "WIN", 18f, Palette.TextMuted, boxSize: new Vector2(180, 24));
        Place(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(180, 24), new Vector2(0, -26));
        var win = Foundation.Ui.Label(panel, "mainWinText", "", 34f, Palette.Gold, boxSize: new Vector2(180, 44));
        Place(win.Object).At(new Vector2(0.5f, 1f), new Vector2(180, 44), new Vector2(0, -62));
        win.Bold = true;
        p.Logic.mainWinText = win;

        var wild = SymbolKey(panel, "WildKey", p.Logic.wildIm!, p.Logic, "continues any run", -150);
        var scatter = SymbolKey(panel, "ScatterKey", p.Logic.scatterIm!, p.Logic, "free-spin bonus", -240);
        _ = (wild, scatter);

        var fieldCaption = Foundation.Ui.Label(panel, "TestWinCaption", "TEST WIN (3 - 45)", 13f, Palette.TextMuted, boxSize: new Vector2(180, 18));
        Place(fieldCaption.Object).At(new Vector2(0.5f, 0f), new Vector2(180, 18), new Vector2(0, 92));
        // The field starts at 0, and the limits in its caption repeat those of
        // SlotRules.MoneyRange, so the two must be changed together. Nothing here enforces them:
        // the builder only hands the field to the logic.
        var field = Foundation.Ui.TextField(panel, "moneyReturnField", "0", new Vector2(170, 44), ContentType.DecimalNumber);
        Place(field.Object).At(new Vector2(0.5f, 0f), new Vector2(170, 44), new Vector2(0, 50));
        p.Logic.moneyReturnField = field;
    }

    /// <summary>
    /// Makes one row of the legend, a tile with a text beside it. The row is 70 high and a cell is
    /// placed from its parent's top, so -35 centres the tile vertically; y is the row's own centre
    /// below the panel's top.
    /// </summary>
    static SceneObject SymbolKey(SceneObject panel, string name, Sprite sprite, mainLogic logic, string text, float y)
    {
        var row = new SceneObject(name, panel);
        Place(row).At(new Vector2(0.5f, 1f), new Vector2(180, 70), new Vector2(0, y));
        var tile = Cell(row, "Tile", 64, new Vector2(-50, -35));
        logic.SetPicture(tile, sprite);
        var label = Foundation.Ui.Label(row, "Text", text, 14f, Palette.Text, HorizontalAlignment.Left, new Vector2(100, 60));
        Place(label.Object).At(new Vector2(0.5f), new Vector2(100, 60), new Vector2(40, 0));
        label.Wrap = true;
        return row;
    }

    /// <summary>
    /// Builds the bottom bar and passes its buttons and labels to the controllers without adding
    /// listeners. The bet labels show placeholders until a controller writes to them.
    /// </summary>
    static void BetBar(Parts p)
    {
        var bar = Foundation.Ui.Panel(p.Canvas, "BetBar", new Vector2(Width, 104), Color.Black.WithAlpha(0.5f), 0);
        Place(bar).At(new Vector2(0.5f, 0f), new Vector2(Width, 104), new Vector2(0, 52));
        var logic = p.Logic;
        var minus = Foundation.Ui.Button(bar, "minuBet", "-", new Vector2(56, 56), Palette.PanelEdge, Palette.Text);
        Place(minus.Object).At(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(70, 0));
        logic.minuBet = minus;
        var betCaption = Foundation.Ui.Label(bar, "BetCaption", "BET", 15f, Palette.TextMuted, boxSize: new Vector2(120, 20));
        Place(betCaption.Object).At(new Vector2(0, 0.5f), new Vector2(120, 20), new Vector2(170, 24));
        var bet = Foundation.Ui.Label(bar, "betText", "0", 32f, Palette.Text, boxSize: new Vector2(120, 40));
        Place(bet.Object).At(new Vector2(0, 0.5f), new Vector2(120, 40), new Vector2(170, -8));
        bet.Bold = true;
        logic.betText = bet;
        var plus = Foundation.Ui.Button(bar, "plusBet", "+", new Vector2(56, 56), Palette.PanelEdge, Palette.Text);
        Place(plus.Object).At(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(270, 0));
        logic.plusBet = plus;
        var max = Foundation.Ui.Button(bar, "maxBet", "MAX BET", new Vector2(130, 52), p.Config.Accent, Palette.Text);
        Place(max.Object).At(new Vector2(0, 0.5f), new Vector2(130, 52), new Vector2(385, 0));
        logic.maxBet = max;
        var perCaption = Foundation.Ui.Label(bar, "PerLineCaption", "BET PER LINE", 15f, Palette.TextMuted, boxSize: new Vector2(150, 20));
        Place(perCaption.Object).At(new Vector2(0, 0.5f), new Vector2(150, 20), new Vector2(540, 24));
        var perLine = Foundation.Ui.Label(bar, "betPerLineText", "0.00", 28f, Palette.Text, boxSize: new Vector2(150, 36));
        Place(perLine.Object).At(new Vector2(0, 0.5f), new Vector2(150, 36), new Vector2(540, -8));
        logic.betPerLineText = perLine;

        var spin = Foundation.Ui.Button(bar, "spinButton", "SPIN", new Vector2(220, 76), Palette.Gold, Palette.Night);
        Place(spin.Object).At(new Vector2(0.5f), new Vector2(220, 76), new Vector2(150, 0));
        logic.spinButton = spin;
        // The socket manager gets the same button as the logic, so both can change its state and
        // neither can assume it is the only one doing so.
        p.Socket.spinButton = spin;
        var auto = Foundation.Ui.Button(bar, "startAutoSpinButton", "AUTO", new Vector2(130, 56), Palette.ChipGreen, Palette.Text);
        Place(auto.Object).At(new Vector2(1, 0.5f), new Vector2(130, 56), new Vector2(-290, 0));
        logic.startAutoSpinButton = auto;
    }

    static void TouchBlocker(Parts p)
    {
        var blocker = new SceneObject("disableTouch", p.Canvas);
        Place(blocker).Stretch();
        // Invisible, yet it still catches taps, because RaycastTarget is not turned off here as it
        // is on the decorative images. It covers what was built before it, the exit button
        // included, and must therefore be made after the bet bar.
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);
        p.Logic.disableTouch = blocker;
    }

    /// <summary>The stop of auto spin sits above the touch blocker: it is the one control a running round keeps.</summary>
    static void AutoStop(Parts p)
    {
        var stop = Foundation.Ui.Button(p.Canvas, "stopAutoSpinButton", "STOP AUTO", new Vector2(150, 56), Palette.ChipRed, Palette.Text);
        // Anchored to the canvas but placed over the auto button: the bar is 104 high, so its
        // middle is 52 above the bottom edge, and both buttons are centred 290 from the right.
        Place(stop.Object).At(new Vector2(1, 0f), new Vector2(150, 56), new Vector2(-290, 52));
        stop.Object.SetActive(false);
        p.Logic.stopAutoSpinButton = stop;
    }

    /// <summary>
    /// Makes the shared shell of a pop-up and leaves it hidden. The caller adds its content to body
    /// afterwards, which draws over the face because it comes later. PopUps must have set
    /// PopUpPanel first, or the pop-up is left without its backdrop.
    /// </summary>
    static UiPopUpsBounce PopUp(Parts p, string name, string title, Vector2 size, bool kill, float killDelay, out SceneObject body)
    {
        var o = Foundation.Ui.Panel(p.Canvas, name, size, Palette.Panel, 26);
        body = o;
        var edge = Foundation.Ui.Panel(o, "Edge", size, p.Config.Frame, 26);
        Place(edge).Stretch();
        edge.GetComponent<Image>()!.RaycastTarget = false;
        var face = Foundation.Ui.Panel(o, "Face", size, Palette.Panel, 22);
        // The inset of 5 on each side lets the edge panel behind show through as a border.
        Place(face).Stretch(5, 5, 5, 5);
        face.GetComponent<Image>()!.RaycastTarget = false;
        var heading = Foundation.Ui.Label(o, "Title", title, 30f, p.Config.Frame, boxSize: new Vector2(size.X - 40, 44));
        Place(heading.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 40, 44), new Vector2(0, -40));
        heading.Bold = true;
        var bounce = o.AddComponent<UiPopUpsBounce>();
        bounce.kill = kill;
        bounce.KillDelay = killDelay;
        bounce.popUpPanel = p.PopUpPanel;
        o.SetActive(false);
        return bounce;
    }

    static void PopUps(Parts p)
    {
        // Created before the pop-ups so that it lies under them and dims only what is behind.
        var panel = Foundation.Ui.Overlay(p.Canvas, "popUpPanel", 0.55f);
        panel.SetActive(false);
        p.PopUpPanel = panel;
        var ui = p.Ui;

        ui.winPopUp = PopUp(p, "WinPopUp", "YOU WIN", new Vector2(420, 220), kill: true, 1.6f, out var win);
        ui.winPopUpAmount = Foundation.Ui.Label(win, "Amount", "0.00", 56f, Palette.Gold, boxSize: new Vector2(380, 70));
        Place(ui.winPopUpAmount.Object).At(new Vector2(0.5f), new Vector2(380, 70), new Vector2(0, -20));
        ui.winPopUpAmount.Bold = true;

        ui.lowBalancePopUp = PopUp(p, "LowBalancePopUp", "LOW BALANCE", new Vector2(460, 220), kill: true, 2f, out var low);
        var lowText = Foundation.Ui.Label(low, "Text", "Add cash to keep spinning.", 22f, Palette.Text, boxSize: new Vector2(400, 60));
        Place(lowText.Object).At(new Vector2(0.5f), new Vector2(400, 60), new Vector2(0, -20));

        ui.freeSpinPopUp = PopUp(p, "FreeSpinPopUp", "FREE SPINS!", new Vector2(460, 220), kill: true, 1f, out var free);
        var freeText = Foundation.Ui.Label(free, "Text", "The scatters open the bonus wheel", 20f, Palette.Text, boxSize: new Vector2(420, 60));
        Place(freeText.Object).At(new Vector2(0.5f), new Vector2(420, 60), new Vector2(0, -20));

        ui.freeSpinWinPopUp = PopUp(p, "FreeSpinWinPopUp", "BONUS", new Vector2(520, 260), kill: true, 2f, out var award);
        var awardText = Foundation.Ui.Label(award, "freeSpinWintext", "", 28f, Palette.Gold, boxSize: new Vector2(480, 120));
        Place(awardText.Object).At(new Vector2(0.5f), new Vector2(480, 120), new Vector2(0, -24));
        awardText.Wrap = true;
        // The free-spin manager and the UI manager share this label too, so the award text can be
        // set from either side and the last write stays.
        p.FreeSpins.freeSpinWintext = awardText;
        ui.freeSpinWinText = awardText;

        PayTablePanel(p);
    }

    /// <summary>
    /// Lists the pay of each regular symbol in two columns, on an overlay that opens and closes
    /// through the UI manager. It reads ImageRef, so Values must have run.
    /// </summary>
    static void PayTablePanel(Parts p)
    {
        var size = new Vector2(760, 520);
        // The panel sits on its own dimmed backdrop, which also keeps taps off the table behind it.
        var back = Foundation.Ui.Overlay(p.Canvas, "PayTablePanel", 0.6f);
        var o = Foundation.Ui.Panel(back, "Panel", size, Palette.Panel, 26);
        Place(o).At(new Vector2(0.5f), size, new Vector2(0, 10));
        var heading = Foundation.Ui.Label(o, "Title", "PAY TABLE", 30f, p.Config.Frame, boxSize: new Vector2(600, 44));
        Place(heading.Object).At(new Vector2(0.5f, 1f), new Vector2(600, 44), new Vector2(0, -34));
        var note = Foundation.Ui.Label(o, "Note", "Pays x bet per line for a run from the left reel; WILD stands in for any symbol.",
            15f, Palette.TextMuted, boxSize: new Vector2(700, 22));
        Place(note.Object).At(new Vector2(0.5f, 1f), new Vector2(700, 22), new Vector2(0, -66));
        var logic = p.Logic;
        // The run lengths found anywhere in the pay table, each once and in rising order, so all
        // rows show the same entries in the same places.
        var runs = p.Config.PayTable.Select(s => s.Combination).Distinct().Order().ToList();
        // Counts down, so the symbol with the highest number comes first, at the top of the left
        // column.
        var symbols = Enumerable.Range(0, p.Config.Regular).Reverse().ToList();
        var columns = 2;
        // Rounds up so that an odd symbol goes to the left column: 7 symbols give 4 on the left
        // and 3 on the right. Up to five rows fit, as the fifth ends 440 below the panel's top and
        // the close button starts at 456; more than ten symbols would need a new layout.
        var perColumn = (symbols.Count + columns - 1) / columns;
        for (var i = 0; i < symbols.Count; i++)
        {
            var s = symbols[i];
            var x = (i / perColumn) * 360f - 180f;
            var y = -100f - (i % perColumn) * 76f;
            var row = new SceneObject("Row" + s, o);
            Place(row).At(new Vector2(0.5f, 1f), new Vector2(340, 72), new Vector2(x, y));
            var tile = Cell(row, "Tile", 62, new Vector2(-130, -36));
            logic.SetPicture(tile, logic.ImageRef[s]);
            var pays = string.Join("   ", runs.Select(run =>
            {
                // If the table holds the same symbol and run twice, the later row is shown; a pair
                // that is missing from the table shows 0.
                var m = p.Config.PayTable.LastOrDefault(t => t.ImageIndex == s && t.Combination == run)?.Multiplier ?? 0;
                return $"x{run}: {m.ToString(CultureInfo.InvariantCulture)}";
            }));
            var label = Foundation.Ui.Label(row, "Pays", pays, 18f, Palette.Text, HorizontalAlignment.Left, new Vector2(250, 40));
            Place(label.Object).At(new Vector2(0.5f), new Vector2(250, 40), new Vector2(40, 0));
        }
        var close = Foundation.Ui.Button(o, "ClosePayTable", "CLOSE", new Vector2(160, 48), p.Config.Accent, Palette.Text);
        Place(close.Object).At(new Vector2(0.5f, 0f), new Vector2(160, 48), new Vector2(0, 40));
        close.OnClick.AddListener(p.Ui.ClosePayoutPanel);
        back.SetActive(false);
        p.Ui.payoutPanel = back;
    }

    /// <summary>The award wheel: seven sectors for 2 to 8 spins; sector n is at the top when the wheel stands at RotateStops[n - 1].</summary>
    static void FreeSpinWheel(Parts p)
    {
        var screen = new SceneObject("freeSpinObj", p.Canvas);
        Place(screen).Stretch();
        var dim = screen.AddComponent<Image>();
        dim.Color = Color.Black.WithAlpha(0.7f);
        var group = screen.AddComponent<CanvasGroup>();
        // The screen's group, root and wheel parts go to the free-spin manager, which has to show
        // the screen, as it is left inactive at the end.
        p.FreeSpins.freeSpinWheelGroup = group;
        p.FreeSpins.freeSpinObj = screen;

        var main = new SceneObject("mainWheelObj", screen);
        Place(main).At(new Vector2(0.5f), new Vector2(460, 460), new Vector2(0, -10));
        p.FreeSpins.mainWheelObj = main;
        var rim = Foundation.Ui.Panel(main, "Rim", new Vector2(460, 460), p.Config.Frame, 230);
        rim.GetComponent<Image>()!.RaycastTarget = false;
        // Only the sectors and their labels are children of this object, so turning it leaves the
        // rim, hub and pointer, which belong to main, standing still.
        var wheel = new SceneObject("wheelTransform", main);
        Place(wheel).At(new Vector2(0.5f), new Vector2(420, 420));
        p.FreeSpins.wheelTransform = wheel;
        const int sectors = 7;
        const float radius = 210f;
        for (var k = 0; k < sectors; k++)
        {
            var n = k + 2;
            // In degrees, counted anticlockwise from the top, as the sine and cosine below show: 0
            // points up and 90 points left.
            var centre = SlotSceneConfig.SectorAngle(n);
            var sector = new SceneObject("Sector" + n, wheel);
            Place(sector).At(new Vector2(0.5f), new Vector2(2 * radius, 2 * radius));
            var shape = sector.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Polygon;
            var points = new List<Vector2> { Vector2.Zero };
            // Nine points along the arc plus the centre approximate the slice. It spans 360 / 7,
            // about 51.4 degrees, in eight steps of 6.4, starting half a slice before the centre
            // line, so neighbouring slices meet without a gap.
            for (var s = 0; s <= 8; s++)
            {
                var a = (centre - 180f / sectors + s * (360f / sectors) / 8f) * MathF.PI / 180f;
                points.Add(new Vector2(-MathF.Sin(a), MathF.Cos(a)) * radius);
            }
            shape.Points = points.ToArray();
            // Seven sectors round a circle: two colours alternate and the last takes a third, so no neighbours match.
            shape.Color = k == sectors - 1 ? TileMotifs.Darken(p.Config.Frame, 0.35f) : k % 2 == 0 ? p.Config.Accent : p.Config.FreeSpinBackground;
            var rad = centre * MathF.PI / 180f;
            var label = Foundation.Ui.Label(sector, "Label" + n, n.ToString(CultureInfo.InvariantCulture), 44f, Palette.Gold, boxSize: new Vector2(80, 56));
            Place(label.Object).At(new Vector2(0.5f), new Vector2(80, 56), new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * radius * 0.68f);
            // Turned by the same angle as its sector, so the number stands upright when that
            // sector reaches the top.
            label.Object.Transform.LocalEulerAngles = new Vector3(0, 0, centre);
            label.Bold = true;
            label.OutlineColor = Color.Black.WithAlpha(0.6f);
            label.OutlineWidth = 2f;
        }
        var hub = Foundation.Ui.Panel(main, "Hub", new Vector2(110, 110), Palette.Gold, 55);
        hub.GetComponent<Image>()!.RaycastTarget = false;
        var hubText = Foundation.Ui.Label(hub, "Text", "FREE\nSPINS", 18f, Palette.Night, boxSize: new Vector2(110, 110));
        hubText.Bold = true;
        var pointer = new SceneObject("Pointer", main);
        // The tip lies 22 below the pointer's centre, at 214, just outside the wheel's radius of
        // 210 and still over the rim, which reaches 230.
        Place(pointer).At(new Vector2(0.5f), new Vector2(40, 40), new Vector2(0, 236));
        var arrow = pointer.AddComponent<ShapeRenderer>();
        arrow.Kind = ShapeKind.Polygon;
        arrow.Points = [new Vector2(-20, 20), new Vector2(20, 20), new Vector2(0, -22)];
        arrow.Color = Color.White;
        screen.SetActive(false);
    }
}
