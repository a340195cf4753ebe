/*
 * Lays out the roulette table's bet areas and builds the objects and the painted picture for them.
 * Layout is the one source of positions: Build turns each spot into a collider, a hidden highlight
 * and a chip stack, while Paint draws the larger spots into the texture, so picture and tap areas
 * stay aligned. RouletteBets supplies the numbers each area covers. Build fills Areas before it
 * makes the split groups, because the groups look their areas up by name. Instance holds the cloth
 * that woke last, until it is destroyed or the runtime resets its statics.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette2D;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// The green cloth and its bet areas. Numbers run in three rows (1, 4, 7 … nearest the player) and twelve columns
/// along +X, 0 and 00 at the head, the outside areas in front and the columns' 2-to-1 areas at the foot. Each area
/// is a box collider a tap's ray finds; the small split and corner areas stand a little higher, so the ray meets
/// them before the numbers under them.
/// </summary>
public sealed class Cloth : Component
{
    static Cloth() => Runtime.RegisterStaticReset(() => { Instance = null; });

    /// <summary>
    /// The distance between the centres of neighbouring numbers. Spots, extents and the picture
    /// scale with it, but the heights and the rail's margins are fixed numbers and do not.
    /// </summary>
    public const float Cell = 0.1f;
    /// <summary>
    /// The printed cells reach from -1.5 to 12.5 cells in X and from -2.4 to 2.5 in Z, so these
    /// extents leave a margin of 0.1 cell, or 0.2 on the player's side.
    /// </summary>
    public const float MinX = -1.6f * Cell, MaxX = 12.6f * Cell, MinZ = -2.6f * Cell, MaxZ = 2.6f * Cell;

    public static Cloth? Instance;
    public readonly List<BetSpace> Areas = new();
    public readonly List<SplitBetGroup> Groups = new();
    /// <summary>Where chip labels go, and the camera they follow.</summary>
    public SceneObject? LabelParent { get; set; }
    public PerspectiveCamera? Camera { get; set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps a newer cloth in place when an older one is destroyed after it woke.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Scans the list for an exact, case-sensitive name and gives null when there is none.
    /// </summary>
    public BetSpace? Area(string name) => Areas.FirstOrDefault(a => a.Object.Name == name);

    /// <summary>A label pinned over an area's stack, made when its first chip lands.</summary>
    public PinnedLabel? MakeLabel(BetSpace area)
    {
        // No parent means no label, so callers must accept null.
        if (LabelParent is null) return null;
        var o = new SceneObject("Bet " + area.Object.Name, LabelParent);
        var pin = o.AddComponent<PinnedLabel>();
        var text = o.AddComponent<TextLabel>();
        text.FontSize = 18f;
        text.Bold = true;
        text.Size = new Vector2(80f, 24f);
        text.Color = Palette.CardFace;
        text.OutlineColor = Palette.CardBlack;
        text.OutlineWidth = 2f;
        pin.Label = text;
        // Anchors to the chip stack, or to the area itself when it has no stack.
        pin.Anchor = area.stack?.Transform ?? area.Transform;
        pin.Offset = new Vector3(0f, 0.05f, 0f);
        pin.Camera = Camera;
        // Called last, once the anchor, offset and camera it may need are set.
        pin.Follow();
        return pin;
    }

    /// <summary>
    /// X and Z are the area's centre, W its full width along X and D its full depth along Z. Small
    /// marks the split and corner areas, which get a taller collider and are not painted.
    /// </summary>
    record struct Spot(string Name, float X, float Z, float W, float D, BetType Type, bool Small);

    static IEnumerable<Spot> Layout()
    {
        // The integer division comes before the scaling: 17 gives 16 / 3 = 5, so x is 5 cells, and
        // 16 % 3 = 1 puts it in the middle row. Neither formula suits 0, which has its own branch
        // below.
        static float Col(int n) => (n - 1) / 3 * Cell;
        static float Row(int n) => (n - 1) % 3 * Cell;
        // 0 and 00 share the depth of three rows, 1.5 cells each, and meet at z = 1 cell.
        yield return new Spot("high0", -Cell, 0.25f * Cell, 0.96f * Cell, 1.46f * Cell, BetType.Straight, false);
        yield return new Spot("high00", -Cell, 1.75f * Cell, 0.96f * Cell, 1.46f * Cell, BetType.Straight, false);
        for (var n = 1; n <= 36; n++) yield return new Spot("high" + n, Col(n), Row(n), 0.96f * Cell, 0.96f * Cell, BetType.Straight, false);
        string[] outside = ["1to18", "even", "red", "black", "odd", "19to36"];
        BetType[] outsideTypes = [BetType.Low, BetType.Even, BetType.Red, BetType.Black, BetType.Odd, BetType.High];
        // Relies on the first three entries of OutsideAreas being the dozens in order. Each spans
        // four columns, centred at 1.5, 5.5 and 9.5 cells.
        for (var k = 0; k < 3; k++) yield return new Spot(RouletteBets.OutsideAreas[k], (4 * k + 1.5f) * Cell, -1.1f * Cell, 3.92f * Cell, 0.76f * Cell, BetType.Dozen, false);
        // The names and types are parallel arrays, so their order must change together. Each area
        // spans two columns.
        for (var i = 0; i < 6; i++) yield return new Spot(outside[i], (2 * i + 0.5f) * Cell, -2f * Cell, 1.92f * Cell, 0.76f * Cell, outsideTypes[i], false);
        for (var k = 1; k <= 3; k++) yield return new Spot("2to1row" + k, 12f * Cell, (k - 1) * Cell, 0.96f * Cell, 0.96f * Cell, BetType.Row, false);
        foreach (var (name, _) in RouletteBets.BetMappings)
        {
            // These already have their full-size areas above. Any other mapped name becomes a
            // small area, so a new kind of bet in the mapping needs a case here.
            if (name == "00" || RouletteBets.OutsideAreas.Contains(name)) continue;
            var covered = RouletteBets.Covered(RouletteBets.TapValue(name)!.Value)!;
            float x, z;
            BetType type;
            if (covered.Contains(0))
            {
                // Halfway between the zeros' column at -1 and the first number column at 0.
                x = -0.5f * Cell;
                // For a pair, the second covered number sets the row, so 0 must be listed first.
                // For a set of 0, 1 and 2 the highest is 2, which gives 0.5 cells, the border
                // between the rows of 1 and 2.
                z = covered.Count == 2 ? Row(covered[1]) : (covered.Max() - 1.5f) * Cell;
                type = covered.Count == 2 ? BetType.Split : BetType.Street;
            }
            else
            {
                // The mean of the centres falls on the shared edge or corner: 17 and 20 give 5.5
                // cells in the middle row, while 1, 2, 4 and 5 give 0.5 cells both ways.
                x = covered.Average(n => Col(n));
                z = covered.Average(n => Row(n));
                type = covered.Count == 2 ? BetType.Split : BetType.Corner;
            }
            yield return new Spot(name, x, z, 0.34f * Cell, 0.34f * Cell, type, true);
        }
    }

    /// <summary>Builds the cloth under the parent: the painted top, every area, and the split groups.</summary>
    public static Cloth Build(SceneObject parent)
    {
        var o = new SceneObject("Cloth", parent);
        var cloth = o.AddComponent<Cloth>();
        var top = new SceneObject("Cloth Top", o);
        // The box is 0.004 thick and centred at -0.002, so its upper face lies at y = 0, where the
        // areas' colliders begin.
        top.Transform.LocalPosition = new Vector3((MinX + MaxX) / 2f, -0.002f, (MinZ + MaxZ) / 2f);
        var r = top.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Box(new Vector3(MaxX - MinX, 0.004f, MaxZ - MinZ)).Build("cloth");
        r.Color = Color.White;
        r.Texture = Paint();
        Table(o);

        var areas = new SceneObject("Areas", o);
        // One unit box serves all highlights, each scaled to its own area.
        var highlight = new MeshBuilder().Box(Vector3.One).Build("highlight");
        foreach (var s in Layout())
        {
            var a = new SceneObject(s.Name, areas);
            a.Transform.LocalPosition = new Vector3(s.X, 0f, s.Z);
            var height = s.Small ? 0.012f : 0.004f;
            var box = a.AddComponent<BoxCollider3D>();
            box.Center = new Vector3(0f, height / 2f, 0f);
            box.Size = new Vector3(s.W, height, s.D);
            var space = a.AddComponent<BetSpace>();
            space.betType = s.Type;
            // The name must be one TapValue and Covered know, as a null from either throws here.
            space.winningNumbers = RouletteBets.Covered(RouletteBets.TapValue(s.Name)!.Value)!.ToArray();
            var h = new SceneObject("Highlight", a);
            h.Transform.LocalPosition = new Vector3(0f, 0.0015f, 0f);
            h.Transform.LocalScale = new Vector3(s.W, 0.001f, s.D);
            var hr = h.AddComponent<MeshRenderer>();
            hr.Mesh = highlight;
            hr.Color = new Color(1f, 0.92f, 0.45f, 0.55f);
            hr.Lit = false;
            hr.Enabled = false;
            space.mesh = hr;
            space.betSpaceRender.Add(hr);
            // The stack stands on top of the collider, so these two heights must match the ones
            // chosen above.
            space.EnsureStack().Transform.LocalPosition = new Vector3(0f, s.Small ? 0.012f : 0.004f, 0f);
            cloth.Areas.Add(space);
        }
        // The split groups set the numbers of the seven areas round each block's lowest number.
        for (var n = 1; n <= 28; n += 3)
        {
            var g = new SceneObject("Split Group " + n, areas).AddComponent<SplitBetGroup>();
            g.number = n;
            var covers = SplitBetGroup.Covers(n);
            // Covers gives sets of numbers, which NameOf turns into area names. A name without an
            // area leaves a null slot, and Apply runs only after all slots are filled.
            for (var i = 0; i < covers.Length; i++) g.spaces[i] = cloth.Area(NameOf(covers[i]));
            g.Apply();
            cloth.Groups.Add(g);
        }
        return cloth;
    }

    /// <summary>The playing field's padded rail round cloth and wheel.</summary>
    public const float RailMinX = -1.08f, RailMaxX = MaxX + 0.1f, RailMinZ = MinZ - 0.16f, RailMaxZ = MaxZ + 0.26f;

    /// <summary>
    /// The table under cloth and wheel: a wooden top wide enough to fill any view of the cloth, the playing field on
    /// it framed by a padded rail, with a darker inlay between rail and cloth.
    /// </summary>
    static void Table(SceneObject parent)
    {
        var table = new SceneObject("Table", parent);
        // Its upper face lies at -0.04 + 0.025 = -0.015, the level on which the inlay and the
        // rails stand.
        Block(table, "Top", new Vector3(0.2f, -0.04f, 0.4f), new Vector3(7f, 0.05f, 5f), Palette.Wood);
        var inlayColour = Color.Hex("#0E4F29");
        // Round the cloth only: the wheel's bowl sits in the bare wood.
        const float inlayMinX = MinX - 0.08f;
        Block(table, "Inlay", new Vector3((inlayMinX + RailMaxX) / 2f, -0.014f, (RailMinZ + RailMaxZ) / 2f),
            new Vector3(RailMaxX - inlayMinX, 0.002f, RailMaxZ - RailMinZ), inlayColour);
        const float rail = 0.07f, height = 0.035f;
        var leather = Color.Hex("#3A2312");
        var midX = (RailMinX + RailMaxX) / 2f;
        var midZ = (RailMinZ + RailMaxZ) / 2f;
        // The near and far rails take in both corners, while the head and foot rails fit between
        // them, so the blocks meet without overlapping.
        var lengthX = RailMaxX - RailMinX + 2f * rail;
        var lengthZ = RailMaxZ - RailMinZ;
        Block(table, "Rail Near", new Vector3(midX, height / 2f - 0.015f, RailMinZ - rail / 2f), new Vector3(lengthX, height, rail), leather);
        Block(table, "Rail Far", new Vector3(midX, height / 2f - 0.015f, RailMaxZ + rail / 2f), new Vector3(lengthX, height, rail), leather);
        Block(table, "Rail Head", new Vector3(RailMinX - rail / 2f, height / 2f - 0.015f, midZ), new Vector3(rail, height, lengthZ), leather);
        Block(table, "Rail Foot", new Vector3(RailMaxX + rail / 2f, height / 2f - 0.015f, midZ), new Vector3(rail, height, lengthZ), leather);
    }

    static void Block(SceneObject parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Box(size).Build(name.ToLowerInvariant());
        r.Color = colour;
    }

    /// <summary>The mapped name of the split or corner that covers these numbers.</summary>
    static string NameOf(int[] numbers)
    {
        // Both sides are sorted, so the order in which the numbers are listed does not matter. The
        // first match in the mapping wins, and a set without a match gives an empty name.
        var set = numbers.Order().ToArray();
        foreach (var (name, value) in RouletteBets.BetMappings)
            if (RouletteBets.Covered(value) is { } c && c.Order().SequenceEqual(set)) return name;
        return "";
    }

    // --- the cloth's picture ---------------------------------------------------------------------

    const int Px = 100;

    /// <summary>
    /// Z is flipped because the picture's rows run downwards. The centre of 17, at x 0.5 and z 0.1,
    /// lands on pixel (660, 160).
    /// </summary>
    static Vector2 ToPixel(float x, float z) => new((x - MinX) / Cell * Px, (MaxZ - z) / Cell * Px);

    static Texture Paint()
    {
        // Gives 1420 by 520 pixels. Rounding before the cast keeps a float just under a whole
        // number from losing a pixel.
        var width = (int)MathF.Round((MaxX - MinX) / Cell * Px);
        var height = (int)MathF.Round((MaxZ - MinZ) / Cell * Px);
        var p = new PixelPainter(width, height);
        p.Fill(Color.Hex("#136B37"));
        var line = Palette.CardFace;
        void Cellbox(float x, float z, float w, float d, Paint fill)
        {
            var c = ToPixel(x, z);
            // The second rectangle is 6 pixels smaller each way, which leaves a 3-pixel border of
            // the line colour.
            p.RoundedRect(c, new Vector2(w / Cell * Px, d / Cell * Px), 3f, line);
            p.RoundedRect(c, new Vector2(w / Cell * Px - 6f, d / Cell * Px - 6f), 2f, fill);
        }
        foreach (var s in Layout().Where(s => !s.Small))
        {
            // "high17" gives "17" and "high00" gives "00". The other areas give null and take the
            // cloth's own green.
            var number = s.Name.StartsWith("high", StringComparison.Ordinal) ? s.Name[4..] : null;
            var fill = number is null ? (Paint)Color.Hex("#136B37") : WheelArt.ColourOf(RouletteBets.PocketOf(number) ?? 0);
            // The added 0.04 cell closes the gap left between the colliders, so neighbouring
            // borders touch and read as one line.
            Cellbox(s.X, s.Z, s.W + 0.04f * Cell, s.D + 0.04f * Cell, fill);
            var centre = ToPixel(s.X, s.Z);
            var text = number ?? s.Name switch
            {
                "1st 12" => "1-12", "2nd 12" => "13-24", "3rd 12" => "25-36",
                "1to18" => "1-18", "19to36" => "19-36", "even" => "EVEN", "odd" => "ODD",
                _ when s.Name.StartsWith("2to1", StringComparison.Ordinal) => "2:1",
                _ => "",
            };
            // Red and black carry a diamond instead of text, in the wheel's colours for pockets 1
            // and 2.
            if (s.Name is "red" or "black")
                p.Polygon([centre + new Vector2(0, -30), centre + new Vector2(55, 0), centre + new Vector2(0, 30), centre + new Vector2(-55, 0)],
                    s.Name == "red" ? WheelArt.ColourOf(1) : WheelArt.ColourOf(2));
            else if (text.Length > 0)
                ClothArt.Digits(p, text, centre, 44f, 6f, line);
        }
        return new Texture(p.ToImage(), "roulette cloth");
    }
}
