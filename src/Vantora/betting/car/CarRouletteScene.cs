/*
 * Builds the whole table as a tree of scene objects and hands the manager references to the parts
 * it drives. Build creates the manager first, because the drawing helpers append their lamps,
 * tiles, labels, chips and coins to its lists. Those lists are matched by position only: entry
 * make - 1 belongs to a make, entry i to chip i, so the loops must keep their order. Parts created
 * later are drawn over earlier ones, which fixes the order of the helpers too. Panels that appear
 * only at certain moments, such as the timer, the lamps and the banners, are built here and left
 * inactive.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.Car;

/// <summary>
/// The car roulette table "CarRoulette", drawn in code on a 1920 x 1080 canvas: the header, the strip of past
/// makes, a race track with the eight makes round it (three along the top, one at each end, three along the
/// bottom, clockwise from the top left), a lamp before each make, the car on the track, bot seats and the chips.
/// </summary>
public static class CarRouletteScene
{
    public const string Name = "CarRoulette";

    /// <summary>
    /// Index i ties a value to its chip button, its coin template and entry i of
    /// BettingScene.ChipColours, so a new value needs a colour there as well.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// Indexed by make - 1. The same colour marks a make's tile band, badge number, car icon and
    /// disc in the strip of past results, so the table and its history match.
    /// </summary>
    public static readonly Color[] MakeColours =
    [
        Color.Hex("#D33A3A"), Color.Hex("#2F6FD6"), Color.Hex("#E0A21E"), Color.Hex("#2E9E5B"),
        Color.Hex("#8E44C9"), Color.Hex("#E0662A"), Color.Hex("#1FA3B0"), Color.Hex("#7A7F8C"),
    ];

    /// <summary>Where the track's middle stands on the canvas.</summary>
    public static readonly Vector2 TrackCentre = new(0, -20);

    /// <summary>The car's waypoints in the track's space: 0 the start line, k in front of make k.</summary>
    public static readonly Vector3[] Waypoints =
    [
        new(-400, 80, 0),
        new(-300, 118, 0), new(0, 118, 0), new(300, 118, 0),
        new(440, 0, 0),
        new(300, -118, 0), new(0, -118, 0), new(-300, -118, 0),
        new(-440, 0, 0),
    ];

    /// <summary>Each make's tile on the canvas, make 1 first.</summary>
    public static readonly Vector2[] TilePositions =
    [
        new(-300, 252), new(0, 252), new(300, 252),
        new(642, -20),
        new(300, -292), new(0, -292), new(-300, -292),
        new(-642, -20),
    ];

    /// <summary>
    /// Makes 4 and 8 stand at the ends of the track, where the room is tall and narrow; the other
    /// six lie along its long sides. Makes and Lamps both measure from this, so a lamp follows its
    /// tile when a size changes.
    /// </summary>
    static Vector2 TileSize(int make) => make is 4 or 8 ? new Vector2(220, 200) : new Vector2(280, 138);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        // The demo scene finds this object by the name "Manager", so renaming it breaks that
        // lookup.
        var manager = new SceneObject("Manager");
        var cr = manager.AddComponent<CarRouletteManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<CarRoulleteConfig>();

        Ground(canvas);
        // The track's object is kept because the car and the buggy are parented to it and move in
        // its local space.
        var track = Track(canvas);
        Header(canvas, cr);
        Strip(canvas, cr);
        Makes(canvas, cr);
        Lamps(canvas, cr);
        RacingCar(track, cr);
        Decor(track);
        BettingScene.Seats(canvas, cr);
        cr.SetProfiles();
        Chips(canvas, cr);
        Banners(canvas, cr);
        // Built last so that it covers the whole table. Unlike the decorative panels, its image is
        // not taken out of raycasts.
        var reconnect = Ui.Panel(canvas, "Reconn_Canvas", new Vector2(1920, 1080), Color.Hex("#000000AA"), 0);
        Ui.Rect(reconnect).Stretch();
        var text = Ui.Label(reconnect, "Text", "Reconnecting...", 48f, Color.White, boxSize: new Vector2(800, 80));
        Ui.Rect(text.Object).At(new Vector2(0.5f), new Vector2(800, 80));
        reconnect.SetActive(false);
        cr.Reconn_Canvas = reconnect;
    }

    /// <summary>
    /// Places a decorative panel with its centre at an offset from the parent's centre. Its image
    /// ignores raycasts, so a tap on it can reach the button underneath. Some callers anchor the
    /// result again afterwards, which replaces the centred placement made here.
    /// </summary>
    static SceneObject Flat(SceneObject parent, string name, Vector2 size, Color colour, float radius, Vector2 at)
    {
        var o = Ui.Panel(parent, name, size, colour, radius);
        Ui.Rect(o).At(new Vector2(0.5f), size, at);
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Has to run before the other helpers, since it paints the backdrop they are drawn on.
    /// </summary>
    static void Ground(SceneObject canvas)
    {
        var ground = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Color.Hex("#10241A"), 0);
        Ui.Rect(ground).Stretch();
        ground.GetComponent<Image>()!.RaycastTarget = false;
        Flat(canvas, "Paddock", new Vector2(1480, 820), Color.Hex("#163324"), 60, new Vector2(0, -20));
    }

    /// <summary>The circuit: a kerb, the asphalt, the infield with its trophy, the start line.</summary>
    static SceneObject Track(SceneObject canvas)
    {
        var track = new SceneObject("Track", canvas);
        // Children are placed from the track's centre, not the canvas's: waypoint 2 at (0, 118)
        // stands at (0, 98) on the canvas, as TrackCentre is (0, -20).
        Ui.Rect(track).At(new Vector2(0.5f), new Vector2(1000, 360), TrackCentre);
        // The circuit is a stack of ever smaller rounded panels, and a band is what the next panel
        // leaves uncovered. The kerb shows (1012 - 1000) / 2 = 6 units and the red edge (1000 -
        // 984) / 2 = 8. In these thin bands the corner radius shrinks by the same amount (156,
        // 150, 142), which keeps the band equally wide round the bends.
        Flat(track, "Kerb", new Vector2(1012, 372), Color.Hex("#E9E4D8"), 156, Vector2.Zero);
        Flat(track, "KerbRed", new Vector2(1000, 360), Color.Hex("#B5353A"), 150, Vector2.Zero);
        Flat(track, "Asphalt", new Vector2(984, 344), Color.Hex("#3A3F47"), 142, Vector2.Zero);
        Flat(track, "LaneLine", new Vector2(884, 244), Color.Hex("#ECECEC80"), 100, Vector2.Zero);
        Flat(track, "Lane", new Vector2(876, 236), Color.Hex("#3A3F47"), 96, Vector2.Zero);
        Flat(track, "InfieldEdge", new Vector2(672, 112), Color.Hex("#E9E4D8"), 56, Vector2.Zero);
        var infield = Flat(track, "Infield", new Vector2(660, 100), Color.Hex("#2E7D4A"), 50, Vector2.Zero);
        var title = Ui.Label(infield, "Title", "GRAND PRIX", 34f, Color.Hex("#FFFFFFD8"), boxSize: new Vector2(400, 50));
        Ui.Rect(title.Object).At(new Vector2(0.5f), new Vector2(400, 50), new Vector2(0, 12));
        var pays = Ui.Label(infield, "Pays", "EVERY MAKE PAYS x8", 20f, Palette.Gold, boxSize: new Vector2(400, 30));
        Ui.Rect(pays.Object).At(new Vector2(0.5f), new Vector2(400, 30), new Vector2(0, -24));
        // The start line across the asphalt at waypoint 0, in black and white squares.
        var start = new SceneObject("StartLine", track);
        Ui.Rect(start).At(new Vector2(0.5f), new Vector2(24, 96), new Vector2(-400, 120));
        // Eight squares of 12 fill the line's height of 96: their centres run from -42 to 42, so
        // their edges reach -48 and 48. Even squares are white and sit left of the middle, odd
        // ones are dark and sit right.
        for (var i = 0; i < 8; i++)
            Flat(start, "Square" + i, new Vector2(12, 12), (i % 2 == 0) ? Color.White : Color.Hex("#111111"), 0,
                new Vector2(i % 2 == 0 ? -6 : 6, -42 + i * 12));
        return track;
    }

    static void Header(SceneObject canvas, CarRouletteManager cr)
    {
        var bar = BettingScene.Header(canvas, cr, "CAR ROULETTE", 40f, 520f, -20f, cr.Disconnect);
        var timer = Ui.Panel(bar, "TimerPanel", new Vector2(120, 76), Palette.PanelEdge, 38);
        Ui.Rect(timer).At(new Vector2(1, 0.5f), new Vector2(120, 76), new Vector2(-700, 0));
        // The manager gets only the label, while the visible box is the label's parent. Showing
        // the timer therefore means activating that parent, which starts inactive.
        cr.timertext = Ui.Label(timer, "timertext", "", 44f, Palette.Gold, boxSize: new Vector2(110, 70));
        Ui.Rect(cr.timertext.Object).At(new Vector2(0.5f), new Vector2(110, 70));
        timer.SetActive(false);
    }

    static void Strip(SceneObject canvas, CarRouletteManager cr)
    {
        // Sprites are added in make order, so the disc for a past result w is entry w - 1.
        foreach (var (colour, i) in MakeColours.Select((c, i) => (c, i))) cr.carroulette_Listsprites.Add(BettingScene.Disc(colour, Color.White, "make-" + (i + 1)));
        cr.lastwinningdata.AddRange(BettingScene.MarkerStrip(canvas));
    }

    /// <summary>Each make: one parent named after it holding its area (the tile, tappable) and its winner highlight.</summary>
    static void Makes(SceneObject canvas, CarRouletteManager cr)
    {
        for (var make = 1; make <= CarRouletteManager.Makes; make++)
        {
            var size = TileSize(make);
            var side = make is 4 or 8;
            // The parent takes its name from the area's Highlight text, so an entry in Areas
            // without one breaks the null-forgiving read here.
            var parent = new SceneObject(CarRouletteManager.Areas[make - 1].Highlight!, canvas);
            Ui.Rect(parent).At(new Vector2(0.5f), size, TilePositions[make - 1]);

            // The glow sits under the tile, a bright frame round it, so that the tile's totals stay readable.
            var glow = Ui.Panel(parent, "Highlight", size + new Vector2(28, 28), Color.Hex("#FFD54A"), 30);
            // Negative margins push the glow 14 units past the tile on each side, matching the 28
            // added to its size: a 280 x 138 tile gets a 308 x 166 glow.
            Ui.Rect(glow).Stretch(-14, -14, -14, -14);
            glow.GetComponent<Image>()!.RaycastTarget = false;
            glow.SetActive(false);

            var area = Ui.Panel(parent, "Area", size, Color.Hex("#E9D8A6"), 20);
            Ui.Rect(area).Stretch();
            // The inset of 4 leaves the area's own pale colour visible as a thin border.
            var fill = Flat(area, "Fill", size - new Vector2(8, 8), Color.Hex("#1A2236"), 16, Vector2.Zero);
            Ui.Rect(fill).Stretch(4, 4, 4, 4);
            // Flat centres the band first, then the next line anchors it to the tile's top edge, 8
            // units down. The gap of 8 and the height of 44 make up the captionBand of 52 passed
            // to LandingBox below; change them together.
            var band = Flat(area, "Band", new Vector2(size.X - 16, 44), MakeColours[make - 1], 14, Vector2.Zero);
            Ui.Rect(band).At(new Vector2(0.5f, 1f), new Vector2(size.X - 16, 44), new Vector2(0, -8));
            var badge = Flat(band, "Badge", new Vector2(36, 36), Color.White, 18, Vector2.Zero);
            Ui.Rect(badge).At(new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(26, 0));
            var number = Ui.Label(badge, "Number", make.ToString(CultureInfo.InvariantCulture), 24f, MakeColours[make - 1], boxSize: new Vector2(36, 36));
            Ui.Rect(number.Object).At(new Vector2(0.5f), new Vector2(36, 36));
            number.Bold = true;
            var name = Ui.Label(band, "Label", CarRouletteManager.MakeNames[make - 1], 24f, Color.White, HorizontalAlignment.Left, new Vector2(size.X - 90, 40));
            Ui.Rect(name.Object).At(new Vector2(0, 0.5f), new Vector2(size.X - 90, 40), new Vector2(72, 0));
            name.Bold = true;
            name.RaycastTarget = false;

            // The make's car icon: where its coins stop first when it wins.
            var icon = CarShape(area, "CarIcon", MakeColours[make - 1], 0.55f);
            // The icon is anchored to the tile's bottom left corner. End tiles are narrower but
            // taller, so there it sits further left and higher, leaving width for the coins.
            Ui.Rect(icon).At(new Vector2(0, 0), new Vector2(56, 28), new Vector2(side ? 16 : 40, side ? 100 : 50));
            cr.cariconsforcoins.Add(icon);

            // The coins land right of the car icon, between the name band and the totals; this table's coins settle a
            // little larger than the others'.
            var box = BettingScene.LandingBox(area, size, captionBand: 52, totalsRow: 38, coinRadius: CoinSize * CarRouletteManager.TableConfig.TargetScale.X / 2f,
                centreX: side ? 30 : 42);
            // The key is read into a local of this pass because the click handler runs long after
            // the loop. A lambda using make itself would see the loop's final value, which is past
            // the last area.
            var key = CarRouletteManager.Areas[make - 1].Key;
            area.AddComponent<Button>().OnClick.AddListener(() => cr.ClickedCar(key));

            // The player's own total on the left, every bet on the make on the right.
            var you = Ui.Label(area, "You", "YOU", 15f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(40, 22));
            Ui.Rect(you.Object).At(new Vector2(0, 0), new Vector2(40, 22), new Vector2(16, 13));
            // Own and Total sit 10 units above the tile's bottom edge and are 28 high, which gives
            // the totalsRow of 38 kept free of coins above. End tiles use narrower boxes so that
            // both still fit in 220.
            var own = Ui.Label(area, "Own", "0", 22f, Palette.Text, HorizontalAlignment.Left, new Vector2(side ? 70 : 96, 28));
            Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(side ? 70 : 96, 28), new Vector2(58, 10));
            var total = Ui.Label(area, "Total", "0", 22f, Palette.Gold, HorizontalAlignment.Right, new Vector2(side ? 80 : 110, 28));
            Ui.Rect(total.Object).At(new Vector2(1, 0), new Vector2(side ? 80 : 110, 28), new Vector2(-16, 10));

            // The four lists grow together, once per make, so one index finds a make's landing
            // box, totals and glow. m_colidertext takes the total of all bets, not the player's
            // own.
            cr.m_ColliderList.Add(box);
            cr.m_colidertext.Add(total);
            cr.playerTotals.Add(own);
            cr.highlights.Add(glow);
        }
    }

    /// <summary>A lamp on the kerb before each make: a dim bulb always, the lamp itself lit in turn.</summary>
    static void Lamps(SceneObject canvas, CarRouletteManager cr)
    {
        var ring = new SceneObject("Lamps", canvas);
        // The holder is centred on the canvas, so tile positions can be used unchanged as offsets
        // within it.
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(10, 10));
        for (var make = 1; make <= CarRouletteManager.Makes; make++)
        {
            // The lamp's centre lies 4 units outside the tile edge that faces the track. Make 1:
            // 252 - (138 / 2 + 4) = 179, so (-300, 179). Make 4: 642 - (220 / 2 + 4) = 528, so
            // (528, -20).
            var tile = TilePositions[make - 1];
            var size = TileSize(make);
            // Between the tile and the track, on the tile's side that faces the track.
            var at = make switch
            {
                <= 3 => tile - new Vector2(0, size.Y / 2 + 4),
                4 => tile - new Vector2(size.X / 2 + 4, 0),
                <= 7 => tile + new Vector2(0, size.Y / 2 + 4),
                _ => tile + new Vector2(size.X / 2 + 4, 0),
            };
            var bulb = Flat(ring, "Bulb" + (make - 1), new Vector2(30, 30), Color.Hex("#5A4A1E"), 15, at);
            Flat(bulb, "Rim", new Vector2(30, 30), Color.Hex("#2A2A2A"), 15, Vector2.Zero);
            Flat(bulb, "Glass", new Vector2(22, 22), Color.Hex("#6B5A24"), 11, Vector2.Zero);
            // The lamp shares the bulb's centre and is created after it, so switching the lamp on
            // covers the dim bulb and switching it off reveals it again.
            var lamp = Flat(ring, "Lamp" + (make - 1), new Vector2(52, 52), Color.Hex("#FFE07A66"), 26, at);
            Flat(lamp, "Core", new Vector2(30, 30), Color.Hex("#FFF6C2"), 15, Vector2.Zero);
            lamp.SetActive(false);
            // Highlited holds these lamps; the similarly named highlights holds the glows under
            // the tiles.
            cr.Highlited.Add(lamp);
        }
    }

    /// <summary>A car seen from above, nose along +x: body, cabin, four wheels.</summary>
    static SceneObject CarShape(SceneObject parent, string name, Color colour, float k)
    {
        // Sizes and offsets are multiplied by k, so one drawing serves the small tile icons (0.55)
        // and the racing car (0.9).
        var car = new SceneObject(name, parent);
        Ui.Rect(car).At(new Vector2(0.5f), new Vector2(100 * k, 50 * k));
        // Wheels come first so that the body covers their inner part. A wheel reaches 22 + 5 = 27
        // from the middle and the body 22, so 5 units times k stay visible.
        foreach (var (x, y) in new[] { (-28f, 22f), (28f, 22f), (-28f, -22f), (28f, -22f) })
            Flat(car, "Wheel", new Vector2(22 * k, 10 * k), Color.Hex("#111111"), 3 * k, new Vector2(x * k, y * k));
        Flat(car, "Body", new Vector2(100 * k, 44 * k), colour, 16 * k, Vector2.Zero);
        Flat(car, "Cabin", new Vector2(40 * k, 32 * k), Color.Hex("#1A2236"), 10 * k, new Vector2(-6 * k, 0));
        Flat(car, "Stripe", new Vector2(86 * k, 6 * k), Color.Hex("#FFFFFFC0"), 3 * k, new Vector2(0, 0));
        Flat(car, "Nose", new Vector2(8 * k, 30 * k), Color.Hex("#FFF3B0"), 3 * k, new Vector2(46 * k, 0));
        return car;
    }

    static void RacingCar(SceneObject track, CarRouletteManager cr)
    {
        var car = CarShape(track, "car", Color.Hex("#F2B632"), 0.9f);
        Ui.Rect(car).At(new Vector2(0.5f), new Vector2(90, 45), new Vector2(Waypoints[0].X, Waypoints[0].Y));
        // PathTween must be on the object before ManageCar: ManageCar's Awake looks for it there
        // and subscribes to its loop and waypoint events, and without a path it returns without
        // subscribing.
        var path = car.AddComponent<PathTween>();
        path.Waypoints = Waypoints;
        path.LoopSeconds = 1.5f;
        // The car waits for ManageCar.RestartPath, which also resets the loop count. At 1.5
        // seconds a loop, the three loops take 4.5 seconds, and the car parks during the fourth.
        path.PlayOnStart = false;
        cr.car = car.AddComponent<ManageCar>();
        cr.car.path = path;
        car.SetActive(false);
    }

    /// <summary>The marshal's buggy: round the infield on its own path, parked by the start line after its run.</summary>
    static void Decor(SceneObject track)
    {
        var buggy = new SceneObject("Marshal", track);
        Ui.Rect(buggy).At(new Vector2(0.5f), new Vector2(28, 28), new Vector2(-380, -70));
        Flat(buggy, "Body", new Vector2(28, 28), Color.Hex("#F2B632"), 14, Vector2.Zero);
        Flat(buggy, "Light", new Vector2(10, 10), Color.Hex("#FF6A3A"), 5, Vector2.Zero);
        var mover = buggy.AddComponent<ManualCircularPathMovement>();
        // The rectangle measures 2 x (740 + 136) = 1752 units, so at speed 160 a lap takes about
        // 11 seconds and the stop at 8 seconds comes first.
        mover.pathPoints = [new(-370, -68, 0), new(370, -68, 0), new(370, 68, 0), new(-370, 68, 0)];
        mover.speed = 160f;
        mover.stopTime = 8f;
        // The resting point is the one before this index, so 1 means pathPoints[0], (-370, -68).
        // With 0 no point would match and the buggy would stay where it was when time ran out.
        mover.stopAtIndex = 1;
    }

    static void Chips(SceneObject canvas, CarRouletteManager cr)
    {
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(900, 150), Palette.Panel, 75);
        Ui.Rect(tray).At(new Vector2(0.5f, 0), new Vector2(900, 150), new Vector2(0, 12));
        var templates = new SceneObject("CoinTemplates", canvas);
        Ui.Rect(templates).At(new Vector2(0.5f), new Vector2(10, 10));
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var chip = BettingScene.Chip(tray, value, BettingScene.ChipColours[i], 112);
            // Six chips at a pitch of 150 are centred on the tray: the first is at -375, the last
            // at -375 + 5 x 150 = 375.
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(112, 112), new Vector2(-375 + i * 150, 0));
            // Copied for the click handler, since i is one variable shared by all passes and ends
            // at ChipValues.Length, which is no valid chip.
            var index = i;
            var button = chip.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                // The flag is set first, so it is already true while SelectChip runs.
                cr.click = true;
                cr.SelectChip(index);
            });
            var effect = chip.AddComponent<ParticleEffect>();
            // The ring is 14 wider than the chip's 112, so it shows 7 units beyond the rim on each
            // side.
            effect.Diameter = 126;
            effect.Thickness = 8;
            cr.buttons.Add(button);
            cr.btns.Add(chip);
            cr.particleSystems.Add(effect);
            cr.coins.Add(Coin(templates, "Coin" + value, BettingScene.ChipColours[i]));
        }
    }

    /// <summary>
    /// A coin template small enough for this table's coin scales (about 23): some 28 px across at 1280 x 720. It has
    /// no text, which would not draw well at that scale.
    /// </summary>
    const float CoinSize = 1.85f;

    static SceneObject Coin(SceneObject parent, string name, Color colour)
    {
        // Makes uses the same constant for the landing box's coin radius, so that box follows a
        // change of size. At a scale of 23 a coin is 1.85 x 23, about 42.6 units across, with a
        // radius of about 21.3.
        const float size = CoinSize;
        var coin = Ui.Panel(parent, name, new Vector2(size, size), Color.White, size / 2);
        Ui.Rect(coin).At(new Vector2(0.5f), new Vector2(size, size));
        coin.GetComponent<Image>()!.RaycastTarget = false;
        Flat(coin, "Face", new Vector2(size * 0.78f, size * 0.78f), colour, size * 0.39f, Vector2.Zero);
        Flat(coin, "Spot", new Vector2(size * 0.3f, size * 0.3f), Color.Hex("#FFFFFFB0"), size * 0.15f, Vector2.Zero);
        // The template itself stays hidden; the demo, for example, activates each copy after
        // instantiating it.
        coin.SetActive(false);
        return coin;
    }

    static void Banners(SceneObject canvas, CarRouletteManager cr)
    {
        BettingScene.Banner(canvas, cr);
        // Both fields now refer to one object, so the new name, and any later showing or hiding,
        // applies to both.
        cr.PlacebetAni = cr.showstop;
        cr.PlacebetAni!.Name = "PlacebetAni";
        var stop = Ui.Panel(canvas, "stopbetAni", new Vector2(760, 130), Color.Hex("#3A0E12E6"), 30);
        // The banner covers x -380 to 380 and y -45 to 85, inside the ring of tiles, so the makes
        // and their totals stay visible.
        Ui.Rect(stop).At(new Vector2(0.5f), new Vector2(760, 130), new Vector2(0, 20));
        stop.GetComponent<Image>()!.RaycastTarget = false;
        var text = Ui.Label(stop, "stoptext", "STOP BET", 68f, Color.Hex("#FF8A80"), boxSize: new Vector2(740, 100));
        Ui.Rect(text.Object).At(new Vector2(0.5f), new Vector2(740, 100), new Vector2(0, 6));
        stop.SetActive(false);
        cr.stopbetAni = stop;
    }
}
