/*
 * Turns the loaded scenes into an ordered stream of draw commands and answers which object lies
 * under a screen point. Drawing runs layout, walks each active tree while passing canvas, clip and
 * alpha state downwards, sorts the renderers it gathered, then lets each emit its commands. 3D
 * layers are set aside during the walk and go between the world items and the screen canvases.
 * Picking repeats the walk with the same state and key rules, so what is hit agrees with what is
 * seen. The lists are shared fields refilled by each draw, so draws must not overlap or nest.
 */
using System.Numerics;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Engine.Drawing;

/// <summary>Draw order of one item: world before screen canvases, then layer, order, and tree order last.</summary>
internal readonly record struct SortKey(int Group, int Layer, int Primary, int Secondary, int Traversal) : IComparable<SortKey>
{
    /// <summary>
    /// Compares field by field, the first difference deciding. Traversal differs for every item of
    /// one walk, so no two keys tie and the unstable List.Sort still gives the same order each
    /// frame.
    /// </summary>
    public int CompareTo(SortKey o)
    {
        var c = Group.CompareTo(o.Group);
        if (c != 0) return c;
        if ((c = Layer.CompareTo(o.Layer)) != 0) return c;
        if ((c = Primary.CompareTo(o.Primary)) != 0) return c;
        if ((c = Secondary.CompareTo(o.Secondary)) != 0) return c;
        return Traversal.CompareTo(o.Traversal);
    }
}

/// <summary>The space an object is drawn and picked in: the world camera, or a canvas above it.</summary>
internal readonly record struct SpaceContext(Matrix3x2 View, Canvas? Canvas);

/// <summary>What the walk down the tree carries: the space, the clip of masks above, group alpha and pointer blocking.</summary>
internal readonly record struct WalkState(SpaceContext Space, RectF? Clip, float Alpha, bool BlocksPointer);

/// <summary>Walks the loaded scenes once per frame and turns active renderers into sorted draw commands.</summary>
internal sealed class FrameBuilder
{
    readonly Runtime _runtime;
    readonly List<(SortKey Key, Renderer Renderer, Matrix3x2 ToScreen, RectF? Clip, float Alpha)> _items = new();
    /// <summary>
    /// Scratch space for one renderer's commands, emptied before each Emit.
    /// </summary>
    readonly List<DrawCommand> _commands = new();
    // 3D layers found by the walk; drawn after the world and before the screen canvases.
    readonly List<Space.SpaceRoot> _spaces = new();
    /// <summary>
    /// Numbers renderers in tree order during a draw; picking keeps its own counter and leaves this
    /// one alone.
    /// </summary>
    int _traversal;

    /// <summary>
    /// Row vectors go through the left matrix first, so FlipY * toScreen takes a command's y-down
    /// local point to the object's y-up units before placing it.
    /// </summary>
    static readonly Matrix3x2 FlipY = new(1, 0, 0, -1, 0, 0);

    public FrameBuilder(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Counts the renderers gathered by the last draw: one that emits three commands adds one, and
    /// 3D layers add nothing.
    /// </summary>
    public int LastCommandCount { get; private set; }

    public void Draw(IRenderer renderer)
    {
        // Layout comes first because the walk below reads transforms and mask rectangles.
        UILayout.Run(_runtime);
        var width = _runtime.ScreenWidth;
        var height = _runtime.ScreenHeight;
        var camera = Camera.Main;
        _items.Clear();
        _spaces.Clear();
        _traversal = 0;
        var start = Start(camera);
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = _runtime.Scenes.Loaded(s).RootList;
            for (var i = 0; i < roots.Count; i++) Walk(roots[i], start, width, height);
        }
        _items.Sort(static (a, b) => a.Key.CompareTo(b.Key));

        renderer.BeginFrame((int)width, (int)height, camera?.Background ?? Color.Hex("#10141C"));
        // Starting as true when there are no layers skips both the search and the checks in the
        // loop.
        var spacesDrawn = _spaces.Count == 0;
        var firstOnScreen = spacesDrawn ? null : FirstOnScreen();
        foreach (var (_, r, toScreen, clip, alpha) in _items)
        {
            // Sorting has put the screen canvas items at the end, so reaching the first of them
            // means the whole world is drawn and the layers must go in now.
            if (!spacesDrawn && ReferenceEquals(r, firstOnScreen))
            {
                DrawSpaces(renderer);
                spacesDrawn = true;
            }
            _commands.Clear();
            r.Emit(_commands, new Placement(FlipY * toScreen, clip, r.Object.Name, alpha));
            foreach (var cmd in _commands) renderer.Draw(cmd);
        }
        // With no screen canvas item the loop never meets its trigger, so the layers go on top of
        // the world here.
        if (!spacesDrawn) DrawSpaces(renderer);
        renderer.EndFrame();
        LastCommandCount = _items.Count;
    }

    /// <summary>The first item of the screen canvases, which draw over the 3D layers; null when there is none.</summary>
    Renderer? FirstOnScreen()
    {
        // Relies on the items being sorted already; before that, the first match could be any
        // canvas item.
        foreach (var item in _items)
            if (item.Key.Group > 0) return item.Renderer;
        return null;
    }

    void DrawSpaces(IRenderer renderer)
    {
        var frame = _runtime.Frame;
        // Layers keep the order in which the walk found them, later ones on top, and a root with
        // no snapshot for this frame is passed over.
        foreach (var root in _spaces)
        {
            if (root.Snapshot(frame) is not { } space) continue;
            renderer.Draw(new DrawCommand
            {
                Kind = DrawKind.Space,
                Position = new Vector2(frame.X, frame.Y),
                Scale = Vector2.One,
                Size = new Vector2(frame.Width, frame.Height),
                Color = Color.White,
                Space = space,
                ObjectName = root.Object.Name,
            });
        }
    }

    /// <summary>The enabled 3D layer root on an object, whose subtree the 2D walks leave alone.</summary>
    static Space.SpaceRoot? SpaceRootOf(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Space.SpaceRoot { Enabled: true, IsDestroyed: false } root) return root;
        return null;
    }

    /// <summary>The world's space, clipped to the frame when the frame is only part of the window.</summary>
    WalkState Start(Camera? camera)
    {
        var frame = _runtime.Frame;
        // A frame covering the window needs no clip. In a 1920 by 1080 window, a frame 1440 wide
        // starting at x 240 does, or world items would spill into the side bars.
        var whole = frame.X <= 0 && frame.Y <= 0 && frame.Width >= _runtime.ScreenWidth && frame.Height >= _runtime.ScreenHeight;
        return new(new SpaceContext(Camera.View(camera, frame), null), whole ? null : frame, 1f, true);
    }

    /// <summary>The state below an object: a canvas switches space, a group fades or blocks, a mask clips its children.</summary>
    WalkState Enter(SceneObject obj, WalkState state, float width, float height, out RectF? ownClip)
    {
        ownClip = state.Clip;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A screen canvas replaces the view, while any other mode keeps the inherited view
                // and only changes how items sort. The innermost enabled canvas wins.
                case Canvas { IsActiveAndEnabled: true } canvas:
                    var space = canvas.Mode == CanvasMode.Screen
                        ? new SpaceContext(canvas.View(width, height), canvas)
                        : state.Space with { Canvas = canvas };
                    state = state with { Space = space };
                    break;
                // Nested groups multiply, so 0.5 inside 0.5 draws at 0.25, and one group that lets
                // the pointer through does so for those below. Ignoring parents restarts both
                // values from this group.
                case CanvasGroup { Enabled: true } group:
                    state = group.IgnoreParentGroups
                        ? state with { Alpha = group.Alpha, BlocksPointer = group.BlocksRaycasts }
                        : state with { Alpha = state.Alpha * group.Alpha, BlocksPointer = state.BlocksPointer && group.BlocksRaycasts };
                    break;
            }
        }
        // Taken before the object's own mask is applied, so a mask clips its children but not the
        // renderers beside it on the same object.
        ownClip = state.Clip;
        if (obj.GetComponent<RectMask>() is { Enabled: true } && obj.GetComponent<UIRect>() is { } rect)
        {
            // Uses the space found by the loop above, so a mask on a canvas object is measured in
            // that canvas's view. Nested masks narrow to their overlap, which may be empty.
            var box = ScreenBox(obj, rect.LocalRect, state.Space);
            state = state with { Clip = state.Clip is { } outer ? outer.Intersect(box) : box };
        }
        return state;
    }

    /// <summary>
    /// Visits a parent before its children, so with equal orders children draw over their parent
    /// and later siblings over earlier ones.
    /// </summary>
    void Walk(SceneObject obj, WalkState state, float width, float height)
    {
        if (!obj.ActiveInHierarchy) return;
        if (SpaceRootOf(obj) is { } space)
        {
            // The subtree is not entered, so renderers below a 3D root never become 2D items.
            _spaces.Add(space);
            return;
        }
        state = Enter(obj, state, width, height, out var ownClip);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { Enabled: true } r) continue;
            _items.Add((KeyFor(r, state.Space, _traversal++), r, ToScreen(obj, state.Space), ownClip, state.Alpha));
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], state, width, height);
    }

    static Matrix3x2 ToScreen(SceneObject obj, SpaceContext space)
    {
        // Keeps the x and y parts of the 4x4 transform and drops depth, then applies the view.
        var m = obj.Transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * space.View;
    }

    static RectF ScreenBox(SceneObject obj, RectF local, SpaceContext space)
    {
        // All four corners are needed because a turned rectangle's extremes may lie at any of
        // them. The result is the upright box around it: a 100 by 100 square at 45 degrees clips
        // to about 141 by 141.
        var toScreen = ToScreen(obj, space);
        var a = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        var b = Vector2.Transform(new Vector2(local.Right, local.Bottom), toScreen);
        var c = Vector2.Transform(new Vector2(local.X, local.Bottom), toScreen);
        var d = Vector2.Transform(new Vector2(local.Right, local.Y), toScreen);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// On a canvas, the canvas's order outranks the renderer's own: order 5 on a screen canvas of
    /// order 2 gives (1, 0, 2, 5, n), above anything on a canvas of order 1. The renderer may be
    /// null for a collider without one, which then counts as order 0.
    /// </summary>
    internal SortKey KeyFor(Renderer? r, SpaceContext space, int traversal)
    {
        var layers = _runtime.SortingLayers;
        var order = r?.SortingOrder ?? 0;
        if (space.Canvas is { Mode: CanvasMode.Screen } screen)
            return new SortKey(1, 0, screen.SortingOrder, order, traversal);
        if (space.Canvas is { } worldCanvas)
            return new SortKey(0, layers.IndexOf(worldCanvas.SortingLayer), worldCanvas.SortingOrder, order, traversal);
        return new SortKey(0, layers.IndexOf(r?.SortingLayer), order, 0, traversal);
    }

    /// <summary>
    /// The topmost pickable thing under a screen point, by draw order: an enabled collider, or on a canvas an
    /// interface rectangle whose drawing takes the pointer. Masks and groups that let the pointer through count.
    /// </summary>
    public (SceneObject Object, Collider? Collider, Vector2 Local)? HitTest(Vector2 screen)
    {
        var width = _runtime.ScreenWidth;
        var height = _runtime.ScreenHeight;
        (SceneObject, Collider?, Vector2)? best = null;
        SortKey bestKey = default;
        // Counts pickable components rather than renderers, so these keys compare only with others
        // from the same test.
        var traversal = 0;
        var start = Start(Camera.Main);
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = _runtime.Scenes.Loaded(s).RootList;
            for (var i = 0; i < roots.Count; i++) HitWalk(roots[i], start, screen, width, height, ref traversal, ref best, ref bestKey);
        }
        return best;
    }

    void HitWalk(SceneObject obj, WalkState state, Vector2 screen, float width, float height, ref int traversal,
        ref (SceneObject, Collider?, Vector2)? best, ref SortKey bestKey)
    {
        if (!obj.ActiveInHierarchy || SpaceRootOf(obj) is not null) return;
        state = Enter(obj, state, width, height, out var ownClip);
        // Failing this skips only the object's own components. Children are still visited, since a
        // group below that ignores its parents can take the pointer again.
        if (state.BlocksPointer && (ownClip is null || ownClip.Value.Contains(screen)))
        {
            var components = obj.Components;
            Matrix3x2? inverse = null;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Colliders are pickable anywhere, but a renderer needs a UIRect, whose rectangle
                // serves as its hit area.
                var pickable = c switch
                {
                    Collider { Enabled: true } => true,
                    Renderer { Enabled: true, RaycastTarget: true } when obj.GetComponent<UIRect>() is not null => true,
                    _ => false,
                };
                if (!pickable) continue;
                traversal++;
                if (inverse is null)
                {
                    // The inverse is computed at the first pickable component and reused for the
                    // rest. A transform flattened by zero scale has none, so the object cannot be
                    // hit, though its children are still tried.
                    if (!Matrix3x2.Invert(ToScreen(obj, state.Space), out var inv)) break;
                    inverse = inv;
                }
                var local = Vector2.Transform(screen, inverse.Value);
                var inside = c is Collider collider ? collider.ContainsLocal(local) : obj.GetComponent<UIRect>()!.LocalRect.Contains(local);
                if (!inside) continue;
                // A collider borrows the sorting of a renderer on its object, so it is picked at
                // the depth where that picture is drawn.
                var key = KeyFor(c as Renderer ?? obj.GetComponent<Renderer>(), state.Space, traversal);
                // The higher key is drawn later and so lies on top; with equal orders, the later
                // one in the tree wins.
                if (best is null || key.CompareTo(bestKey) >= 0)
                {
                    best = (obj, c as Collider, local);
                    bestKey = key;
                }
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) HitWalk(children[i], state, screen, width, height, ref traversal, ref best, ref bestKey);
    }

    /// <summary>Screen point of a local point of an object, in the space it is drawn in.</summary>
    public Vector2 LocalToScreen(SceneObject obj, Vector2 local) => Vector2.Transform(local, ToScreen(obj, SpaceOf(obj)));

    /// <summary>A screen point in the world (or canvas) space an object is drawn in.</summary>
    public Vector3 ScreenToSpace(SceneObject obj, Vector2 screen)
    {
        var space = SpaceOf(obj);
        // Undoes only the view, leaving the point in LocalToWorld's coordinates at depth 0,
        // whereas ScreenToLocal undoes the object's transform too.
        Matrix3x2.Invert(space.View, out var inverse);
        return new Vector3(Vector2.Transform(screen, inverse), 0);
    }

    /// <summary>A screen point in an object's own local space.</summary>
    public Vector2 ScreenToLocal(SceneObject obj, Vector2 screen)
    {
        Matrix3x2.Invert(ToScreen(obj, SpaceOf(obj)), out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    /// <summary>
    /// Finds one object's space without a full walk, by the canvas rules of Enter; the two must
    /// stay in step, or converted points would miss where the object is drawn.
    /// </summary>
    internal SpaceContext SpaceOf(SceneObject obj)
    {
        var width = _runtime.ScreenWidth;
        var height = _runtime.ScreenHeight;
        var chain = new List<SceneObject>();
        for (var o = obj; o is not null; o = o.Parent) chain.Add(o);
        var space = new SpaceContext(Camera.View(Camera.Main, _runtime.Frame), null);
        // The chain was gathered from the object upwards, so it is read backwards to let inner
        // canvases override outer ones.
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var canvas = chain[i].GetComponent<Canvas>();
            if (canvas is not { IsActiveAndEnabled: true }) continue;
            space = canvas.Mode == CanvasMode.Screen ? new SpaceContext(canvas.View(width, height), canvas) : space with { Canvas = canvas };
        }
        return space;
    }
}
