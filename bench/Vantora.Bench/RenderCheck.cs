/*
 * Builds a showcase scene in code and has the desktop host save a picture of it. The host calls
 * the setup callback, which registers the scene and loads it; loading runs the builder, which
 * makes the camera, then the flat world, the 3D layer and the canvas. Small helpers create the
 * objects and hand them back for extra settings. Many items are placed in pairs or over a guide,
 * so an error shows as a mismatch between neighbours; nothing is compared by the code itself.
 * Positions and sizes therefore depend on one another and should be changed together.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;
using Vantora.Engine.Space;

namespace Vantora.Bench;

/// <summary>
/// Renders one scene with every kind of drawing through the real desktop host in screenshot mode, for a person to
/// look at: shapes, a sprite and its flips, aligned, wrapped, outlined and rotated text, in the world and on a canvas,
/// and a 3D layer over the felt (a near ball over a far box, a chip, the roulette table's painted band and chip) with
/// a canvas label across it.
/// </summary>
public static class RenderCheck
{
    public static int Run(string path, int width, int height) => DesktopRunner.Run(new HostOptions
    {
        Width = width,
        Height = height,
        ScreenshotPath = path,
        ScreenshotFrames = 3,
        Setup = runtime =>
        {
            // The name has to be registered before LoadNow can find it, and both calls must use
            // the same one.
            runtime.Scenes.Register("Showcase", _ => Build());
            runtime.Scenes.LoadNow("Showcase");
        },
    });

    static void Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.Hex("#0E3B2E");
        World();
        Space();
        Screen();
    }

    /// <summary>No background: the felt shows round the meshes, which draw over the 2D world and under the canvas.</summary>
    static void Space()
    {
        var root = new SceneObject("Space");
        root.AddComponent<SpaceRoot>();
        // A narrow view, so that solids near the side of the picture are not stretched by the perspective.
        new SceneObject("Camera", root).AddComponent<PerspectiveCamera>().FieldOfView = 25f;
        var light = new SceneObject("Light", root);
        light.Transform.LocalEulerAngles = new Vector3(25f, 15f, 0f);
        light.AddComponent<DirectionalLight>();
        // The ball comes first in the tree, so only the depth test keeps the box behind it.
        Mesh(root, "Ball", new MeshBuilder().Sphere(0.38f, 28, 18).Build("ball"), new Vector3(2.61f, 0.19f, 10f), Vector3.Zero, Color.Hex("#2F6FD6"));
        // Twice as far away as the ball but almost on the same line of sight: 5.68 / 20 = 0.28
        // against 2.61 / 10 = 0.26. The two overlap in the picture, which the depth check needs;
        // move one and the other must follow.
        Mesh(root, "Box", new MeshBuilder().Box(new Vector3(1.23f, 1.23f, 0.4f)).Build("box"), new Vector3(5.68f, 0.62f, 20f), new Vector3(0, 25f, 0), Color.Hex("#D33A3A"));
        Mesh(root, "Chip", new MeshBuilder().Chip(0.5f, 0.1f, 36).Build("chip"), new Vector3(5.27f, -1.66f, 20f), new Vector3(-65f, 0, 0), Color.Hex("#F2B632"));
        Table(root);
    }

    /// <summary>
    /// The 3D roulette table's painted meshes, tilted towards the camera: the wheel's number band (00 at the top,
    /// 27 to its right, the digits upright towards the rim) and a 500 chip with its face.
    /// </summary>
    static void Table(SceneObject root)
    {
        // The same order gives the mesh its segment count and the texture its numbers, so the two
        // cannot drift apart.
        var order = Vantora.Wheels.Roulette.RouletteBets.PocketOrder.Select(n => (byte)n).ToArray();
        // A wider band than the wheel's, so its digits can be read at this size.
        const float outer = 0.3f, inner = 0.21f;
        var band = new SceneObject("Number Band", root);
        band.Transform.LocalPosition = new Vector3(-1.91f, -0.5f, 10f);
        band.Transform.LocalEulerAngles = new Vector3(-50f, 0f, 0f);
        band.Transform.LocalScale = new Vector3(1.8f);
        var r = band.AddComponent<MeshRenderer>();
        // The last argument is minus half a pocket's share of the circle: with 38 pockets a share
        // is 360 / 38 = 9.47 degrees and the offset is -4.74, so that a pocket's middle, not its
        // border, sits at the starting angle.
        r.Mesh = new MeshBuilder().Disc(outer, order.Length, inner, null, -180f / order.Length).Build("number band");
        r.Color = Color.White;
        // The texture is told the hole's share of the radius, 0.21 / 0.3 = 0.7, so that its
        // painted ring matches the mesh. The scale of 1.8 above is uniform and leaves this ratio
        // alone.
        r.Texture = Vantora.Wheels.Roulette3D.ClothArt.NumberBand(order, inner / outer);
        // The holder carries the place, tilt and scale, so the chip itself comes from the same
        // call the table uses.
        var holder = new SceneObject("Table Chip", root);
        holder.Transform.LocalPosition = new Vector3(-0.49f, -0.46f, 10f);
        holder.Transform.LocalEulerAngles = new Vector3(-70f, 0f, 0f);
        holder.Transform.LocalScale = new Vector3(6f);
        Vantora.Wheels.Roulette3D.ChipManager.InstantiateChip(5, holder);
    }

    /// <summary>
    /// Positions are local to the root, which is never moved, so they can be read as distances from
    /// the camera at its origin.
    /// </summary>
    static void Mesh(SceneObject root, string name, Mesh mesh, Vector3 at, Vector3 euler, Color color)
    {
        var o = new SceneObject(name, root);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
    }

    /// <summary>
    /// Sorting orders decide what covers what here: felt 0, most shapes 1, rims, guide and sprites
    /// 2, glass 3, label 5. The objects have no parent, so their local positions are world
    /// positions.
    /// </summary>
    static void World()
    {
        Shape("Felt", ShapeKind.RoundedRectangle, new Vector3(0, -0.5f, 0), new Vector2(15f, 7f), Color.Hex("#176B4D"), r => r.CornerRadius = 1.2f);
        Shape("Card", ShapeKind.RoundedRectangle, new Vector3(-5.5f, 0.5f, 0), new Vector2(1f, 1.4f), Color.Hex("#FAFAF5"), r => r.CornerRadius = 0.1f, order: 1);
        // Same size, colour and corner radius as the upright card, so the turn is the only
        // difference between the two.
        var tilted = Shape("Tilted Card", ShapeKind.RoundedRectangle, new Vector3(-4.2f, 0.5f, 0), new Vector2(1f, 1.4f), Color.Hex("#FAFAF5"), r => r.CornerRadius = 0.1f, order: 1);
        tilted.Transform.LocalEulerAngles = new Vector3(0, 0, -15f);
        Shape("Chip", ShapeKind.Circle, new Vector3(-2.5f, 0.5f, 0), new Vector2(1f, 1f), Color.Hex("#C0392B"), order: 1);
        // Shares the chip's centre and size, and the higher order puts it on top; a gap at the
        // edge would mean that circles and rings measure their size differently.
        Shape("Chip Rim", ShapeKind.Ring, new Vector3(-2.5f, 0.5f, 0), new Vector2(1f, 1f), Color.Hex("#F5F5F5"), r => r.Thickness = 0.12f, order: 2);
        Shape("Oval", ShapeKind.Ring, new Vector3(-1f, 0.5f, 0), new Vector2(1.4f, 0.8f), Color.Hex("#F1C40F"), r => r.Thickness = 0.06f, order: 1);
        // The star's outline is concave, so a fill that only copes with convex polygons would show
        // up here, while the three-point arrow would still look right.
        Shape("Star", ShapeKind.Polygon, new Vector3(0.6f, 0.5f, 0), Vector2.One, Color.Hex("#F39C12"), r => r.Points = Star(0.6f, 0.25f), order: 1);
        // The arrow points up and right in the world (y up): a flipped axis would show it pointing down.
        Shape("Arrow", ShapeKind.Polygon, new Vector3(2.1f, 0.3f, 0), Vector2.One, Color.Hex("#5DADE2"),
            r => r.Points = [new(0, 0), new(0.5f, 0.8f), new(0.7f, 0.1f)], order: 1);
        Shape("Line", ShapeKind.Line, new Vector3(3.2f, 0, 0), Vector2.One, Color.Hex("#ECF0F1"),
            r => { r.Points = [new(0, 0), new(1.2f, 1f)]; r.Thickness = 0.05f; }, order: 1);
        // A quarter of the thickness of the line above, about 0.012 against 0.05, to show how very
        // thin strokes survive.
        Shape("Hairline", ShapeKind.Line, new Vector3(3.2f, -0.3f, 0), Vector2.One, Color.Hex("#ECF0F1"),
            r => { r.Points = [new(0, 0), new(1.2f, 0.2f)]; r.Thickness = 0.012f; }, order: 1);
        // Spans x from -6.0 to -3.6 and y from -0.05 to 0.45, so it crosses both cards. At 45%
        // black they must show through it, which tests blending over shapes of a lower order.
        Shape("Glass", ShapeKind.Rectangle, new Vector3(-4.8f, 0.2f, 0), new Vector2(2.4f, 0.5f), new Color(0f, 0f, 0f, 0.45f), order: 3);

        // 64 pixels at 64 pixels per unit make the badge one world unit wide, so the 1.2 spacing
        // below leaves a gap of 0.2.
        var badge = Sprite.FromBytes(PngFile.Badge(), "badge", pixelsPerUnit: 64f)!;
        SpriteAt("Badge", new Vector3(-5f, -2.4f, 0), badge, false, false);
        SpriteAt("Badge FlipX", new Vector3(-3.8f, -2.4f, 0), badge, true, false);
        SpriteAt("Badge FlipY", new Vector3(-2.6f, -2.4f, 0), badge, false, true);
        var mirrored = SpriteAt("Badge Mirrored", new Vector3(-1.4f, -2.4f, 0), badge, false, false);
        // Mirrored through a negative scale instead of the flag; it should look the same as Badge
        // FlipY beside it.
        mirrored.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var faded = SpriteAt("Badge Faded", new Vector3(-0.2f, -2.4f, 0), badge, false, false);
        // The tint's alpha comes on top of the picture's own soft rim, so the whole badge should
        // pale while its edge still fades.
        faded.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, 0.4f);
        // Turned about a tilted axis the badge shears: a fixed ellipse whose picture turns inside it, drawn over
        // the untilted ring it should fill.
        Shape("Tilt Guide", ShapeKind.Ring, new Vector3(5.4f, 0.6f, 0), new Vector2(1.2f, 1.2f * MathF.Cos(61.33f * MathF.PI / 180f)),
            Color.Hex("#F1C40F"), r => r.Thickness = 0.03f, order: 2);
        var sheared = SpriteAt("Badge Sheared", new Vector3(5.4f, 0.6f, 0), badge, false, false);
        // The tilt about x squashes the height by cos 61.33° = 0.48, so 1.2 becomes 0.576, the
        // guide ring's height. The 30 degrees about z turn the picture within its own plane and
        // leave that ellipse as it is. Change the tilt or the scale and the guide must change too.
        sheared.Transform.LocalEulerAngles = new Vector3(-61.33f, 0f, 30f);
        sheared.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);

        var world = new SceneObject("World Label");
        world.Transform.LocalPosition = new Vector3(2.5f, -2.4f, 0);
        var label = world.AddComponent<TextLabel>();
        label.Text = "World text 0.4";
        // In world units, unlike the canvas labels, whose sizes run from 11 to 44 canvas units.
        label.FontSize = 0.4f;
        label.SortingOrder = 5;
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 0.03f;
    }

    static void Screen()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var panel = new SceneObject("Panel", canvasObject);
        panel.Transform.LocalPosition = new Vector3(0, 280f, 0);
        var panelShape = panel.AddComponent<ShapeRenderer>();
        panelShape.Kind = ShapeKind.RoundedRectangle;
        // Spans x from -450 to 450 and y from 220 to 340, which leaves room for the three boxes of
        // 260 by 90 centred at x -300, 0 and 300.
        panelShape.Size = new Vector2(900f, 120f);
        panelShape.CornerRadius = 24f;
        panelShape.Color = Color.Hex("#1B2631").WithAlpha(0.85f);

        Box(canvasObject, "Left Box", new Vector3(-300f, 280f, 0), HorizontalAlignment.Left, VerticalAlignment.Top, "Left top");
        Box(canvasObject, "Centre Box", new Vector3(0f, 280f, 0), HorizontalAlignment.Center, VerticalAlignment.Middle, "Centre middle");
        Box(canvasObject, "Right Box", new Vector3(300f, 280f, 0), HorizontalAlignment.Right, VerticalAlignment.Bottom, "Right bottom");

        var wrapped = Label("Wrapped", canvasObject, new Vector3(-430f, -260f, 0), "A wrapped label breaks between words to fit a box 320 units wide.", 20f);
        // Wrapping and left alignment work against this box. The frame below repeats its centre
        // and size, so text that runs past the box can be seen to do so.
        wrapped.Size = new Vector2(320f, 110f);
        wrapped.Wrap = true;
        wrapped.Alignment = HorizontalAlignment.Left;
        Frame(canvasObject, "Wrapped Frame", new Vector3(-430f, -260f, 0), new Vector2(320f, 110f));

        var outlined = Label("Outlined", canvasObject, new Vector3(20f, -240f, 0), "WINNER 1,250", 44f);
        outlined.Color = Color.Hex("#F7DC6F");
        outlined.OutlineColor = Color.Hex("#7B241C");
        outlined.OutlineWidth = 3f;

        var rotated = Label("Rotated", canvasObject, new Vector3(420f, -230f, 0), "Rotated 20°", 28f);
        // Label returns the text component, so the turn goes through its object.
        rotated.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 20f);

        var over = new SceneObject("Over 3D", canvasObject);
        over.Transform.LocalPosition = new Vector3(455f, 0f, 0);
        var overPanel = over.AddComponent<ShapeRenderer>();
        overPanel.Size = new Vector2(150f, 30f);
        overPanel.Color = Color.Hex("#1B2631").WithAlpha(0.85f);
        // A child of the panel's object at zero offset, so the text stays centred on the panel
        // wherever that is moved.
        Label("Over 3D Text", over, Vector3.Zero, "canvas over 3D", 18f);

        var small = Label("Small", canvasObject, new Vector3(420f, -300f, 0), "Small 11 px text: Ag 0123456789", 11f);
        small.Color = Color.Hex("#D5DBDB");
    }

    static void Box(SceneObject canvas, string name, Vector3 at, HorizontalAlignment h, VerticalAlignment v, string text)
    {
        // Frame and label share one centre and one size; the text's alignment is judged against
        // the frame's edges, so a change to one size needs the other.
        Frame(canvas, name + " Frame", at, new Vector2(260f, 90f));
        var label = Label(name, canvas, at, text, 24f);
        label.Size = new Vector2(260f, 90f);
        label.Alignment = h;
        label.VerticalAlignment = v;
    }

    static void Frame(SceneObject canvas, string name, Vector3 at, Vector2 size)
    {
        var frame = new SceneObject(name, canvas);
        frame.Transform.LocalPosition = at;
        var ring = frame.AddComponent<ShapeRenderer>();
        ring.Kind = ShapeKind.Rectangle;
        ring.Size = size;
        ring.Color = Color.Hex("#34495E");
    }

    /// <summary>
    /// The label gets no box size here, so callers that align or wrap text set Size themselves.
    /// Sorting order 1 is meant to keep text above the panels and frames, whatever order they are
    /// created in.
    /// </summary>
    static TextLabel Label(string name, SceneObject parent, Vector3 at, string text, float size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.SortingOrder = 1;
        return label;
    }

    static SceneObject Shape(string name, ShapeKind kind, Vector3 at, Vector2 size, Color color, Action<ShapeRenderer>? configure = null, int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<ShapeRenderer>();
        r.Kind = kind;
        r.Size = size;
        r.Color = color;
        r.SortingOrder = order;
        // Runs last, so the callback can set what only some kinds need, such as points, thickness
        // or corner radius, and can override the values above.
        configure?.Invoke(r);
        return o;
    }

    static SceneObject SpriteAt(string name, Vector3 at, Sprite sprite, bool flipX, bool flipY)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.SortingOrder = 2;
        return o;
    }

    static Vector2[] Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90 degrees and steps by 36, alternating tip and notch. With radii 0.6 and
            // 0.25 the first point is (0, 0.6), straight up, and the second, at 126 degrees, about
            // (-0.15, 0.20).
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return points;
    }
}
