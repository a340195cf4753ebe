using System.Numerics;
using Vantora.Engine.Input;

namespace Vantora.Engine.Drawing;

/// <summary>Draw order of one item: world before screen canvases, then layer, order, and tree order last.</summary>
internal readonly record struct SortKey(int Group, int Layer, int Primary, int Secondary, int Traversal) : IComparable<SortKey>
{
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

/// <summary>Walks the loaded scenes once per frame and turns active renderers into sorted draw commands.</summary>
internal sealed class FrameBuilder
{
    readonly Runtime _runtime;
    readonly List<(SortKey Key, Renderer Renderer, Matrix3x2 ToScreen)> _items = new();
    readonly List<DrawCommand> _commands = new();
    int _traversal;

    static readonly Matrix3x2 FlipY = new(1, 0, 0, -1, 0, 0);

    public FrameBuilder(Runtime runtime) => _runtime = runtime;

    public int LastCommandCount { get; private set; }

    public void Draw(IRenderer renderer)
    {
        var width = _runtime.ScreenWidth;
        var height = _runtime.ScreenHeight;
        var camera = Camera.Main;
        var world = new SpaceContext(Camera.View(camera, width, height), null);
        _items.Clear();
        _traversal = 0;
        foreach (var scene in _runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
                Walk(root, world, width, height);
        _items.Sort(static (a, b) => a.Key.CompareTo(b.Key));

        renderer.BeginFrame((int)width, (int)height, camera?.Background ?? Color.Hex("#10141C"));
        foreach (var (_, r, toScreen) in _items)
        {
            _commands.Clear();
            r.Emit(_commands, new Placement(FlipY * toScreen, null, r.Object.Name));
            foreach (var cmd in _commands) renderer.Draw(cmd);
        }
        renderer.EndFrame();
        LastCommandCount = _items.Count;
    }

    void Walk(SceneObject obj, SpaceContext space, float width, float height)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsActiveAndEnabled: true } canvas)
            {
                space = canvas.Mode == CanvasMode.Screen
                    ? new SpaceContext(canvas.View(width, height), canvas)
                    : new SpaceContext(space.View, canvas);
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { Enabled: true } r) continue;
            var m = obj.Transform.LocalToWorld;
            var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            _items.Add((KeyFor(r, space, _traversal++), r, local * space.View));
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], space, width, height);
    }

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

    /// <summary>The topmost enabled collider under a screen point, by draw order, with the local point it was hit at.</summary>
    public (Collider Collider, Vector2 Local, SpaceContext Space)? HitTest(Vector2 screen)
    {
        var width = _runtime.ScreenWidth;
        var height = _runtime.ScreenHeight;
        var world = new SpaceContext(Camera.View(Camera.Main, width, height), null);
        (Collider, Vector2, SpaceContext)? best = null;
        SortKey bestKey = default;
        var traversal = 0;
        foreach (var scene in _runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
                HitWalk(root, world, screen, width, height, ref traversal, ref best, ref bestKey);
        return best;
    }

    void HitWalk(SceneObject obj, SpaceContext space, Vector2 screen, float width, float height, ref int traversal,
        ref (Collider, Vector2, SpaceContext)? best, ref SortKey bestKey)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsActiveAndEnabled: true } canvas)
            {
                space = canvas.Mode == CanvasMode.Screen
                    ? new SpaceContext(canvas.View(width, height), canvas)
                    : new SpaceContext(space.View, canvas);
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Enabled: true } collider) continue;
            var m = obj.Transform.LocalToWorld;
            var toScreen = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * space.View;
            traversal++;
            if (!Matrix3x2.Invert(toScreen, out var inverse)) continue;
            var local = Vector2.Transform(screen, inverse);
            if (!collider.ContainsLocal(local)) continue;
            var key = KeyFor(obj.GetComponent<Renderer>(), space, traversal);
            if (best is null || key.CompareTo(bestKey) >= 0)
            {
                best = (collider, local, space);
                bestKey = key;
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) HitWalk(children[i], space, screen, width, height, ref traversal, ref best, ref bestKey);
    }

    /// <summary>Screen point of a local point of an object, in the space it is drawn in.</summary>
    public Vector2 LocalToScreen(SceneObject obj, Vector2 local)
    {
        var space = SpaceOf(obj);
        var m = obj.Transform.LocalToWorld;
        var toScreen = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * space.View;
        return Vector2.Transform(local, toScreen);
    }

    /// <summary>A screen point in the world (or canvas) space an object is drawn in.</summary>
    public Vector3 ScreenToSpace(SceneObject obj, Vector2 screen)
    {
        var space = SpaceOf(obj);
        Matrix3x2.Invert(space.View, out var inverse);
        return new Vector3(Vector2.Transform(screen, inverse), 0);
    }

    internal SpaceContext SpaceOf(SceneObject obj)
    {
        var width = _runtime.ScreenWidth;
        var height = _runtime.ScreenHeight;
        var chain = new List<SceneObject>();
        for (var o = obj; o is not null; o = o.Parent) chain.Add(o);
        var space = new SpaceContext(Camera.View(Camera.Main, width, height), null);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var canvas = chain[i].GetComponent<Canvas>();
            if (canvas is not { IsActiveAndEnabled: true }) continue;
            space = canvas.Mode == CanvasMode.Screen ? new SpaceContext(canvas.View(width, height), canvas) : new SpaceContext(space.View, canvas);
        }
        return space;
    }
}
