using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;

namespace Vantora.Tests.Support;

/// <summary>Where the last frame's drawing of named objects landed on the screen, in pixels.</summary>
public static class DrawnBoxes
{
    /// <summary>The screen box of one command; the screens measured here draw nothing turned.</summary>
    public static RectF Of(in DrawCommand c)
    {
        Assert.True(MathF.Abs(c.Rotation) < 1e-4f, $"{c.ObjectName} is drawn turned");
        var a = c.Position + c.Offset * c.Scale;
        var b = c.Position + (c.Offset + c.Size) * c.Scale;
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Runs one frame keeping its commands and answers the box around everything the named object drew.</summary>
    public static RectF Drawn(this HeadlessHost host, string objectName, DrawKind? kind = null, bool step = false)
    {
        if (step)
        {
            host.Renderer.KeepCommands = true;
            host.Step();
        }
        var boxes = host.Renderer.LastFrame.Where(c => c.ObjectName == objectName && (kind is null || c.Kind == kind)).Select(c => Of(c)).ToList();
        Assert.True(boxes.Count > 0, $"nothing of {objectName} was drawn");
        var left = boxes.Min(b => b.X);
        var top = boxes.Min(b => b.Y);
        return new RectF(left, top, boxes.Max(b => b.Right) - left, boxes.Max(b => b.Bottom) - top);
    }

    /// <summary>The screen box of an interface rectangle, drawn or not.</summary>
    public static RectF RectOf(this HeadlessHost host, Vantora.Engine.SceneObject o)
    {
        var r = o.GetComponent<Vantora.Engine.UI.UIRect>()!.LocalRect;
        var a = host.Runtime.LocalToScreen(o, new Vector2(r.X, r.Y));
        var b = host.Runtime.LocalToScreen(o, new Vector2(r.Right, r.Bottom));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The screen box of what an object's renderer covers (a world or an interface object).</summary>
    public static RectF BoundsOf(this HeadlessHost host, Vantora.Engine.SceneObject o)
    {
        var r = o.GetComponent<Renderer>()!.LocalBounds;
        var a = host.Runtime.LocalToScreen(o, new Vector2(r.X, r.Y));
        var b = host.Runtime.LocalToScreen(o, new Vector2(r.Right, r.Bottom));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public static bool Overlaps(this RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/>, give or take half a pixel.</summary>
    public static bool Holds(this RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
