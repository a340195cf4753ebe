/*
 * Checks that the draw commands put a box's corners where the scene tree puts them. Draw builds a
 * canvas, a turned disc and a box on it, steps one frame and returns the box's command with the
 * corners worked out from the transforms. Corners then takes the command's own rectangle through a
 * map: the full affine one, or ByRotation for the plain form. One theory covers placements that
 * shear and need the affine map, the other those that do without it.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests;

/// <summary>A placement that shears hands the renderer its whole map, so the box's corners land where the tree puts them.</summary>
[Collection("Runtime")]
public sealed class ShearedDrawingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A 100 x 80 box under a canvas (1280 x 720 units on a 1280 x 720 screen), placed by the given values.</summary>
    (DrawCommand Command, Vector2[] Expected) Draw(Vector3 euler, Vector3 scale, bool sprite)
    {
        _host.Renderer.KeepCommands = true;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var disc = new SceneObject("Disc", canvas);
        disc.Transform.LocalPosition = new Vector3(120, -40, 0);
        disc.Transform.LocalEulerAngles = euler;
        disc.Transform.LocalScale = scale;
        var item = new SceneObject("Item", disc);
        if (sprite)
        {
            // 4 x 4 pixels of 4 bytes make the 64 bytes, all at 255 for opaque white.
            var white = new Texture(new ImageData(4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), "white");
            var r = item.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(white, pixelsPerUnit: 1f);
            r.Size = new Vector2(100, 80);
        }
        else item.AddComponent<ShapeRenderer>().Size = new Vector2(100, 80);
        // Commands are made while a frame runs, so the disc and the box must be fully set up
        // before this step.
        _host.Step();
        var command = _host.Renderer.LastFrame.Single(c => c.ObjectName == "Item");
        // Where the tree puts the corners (y up, origin at the screen's middle), as screen pixels (y down).
        var expected = new[] { new Vector3(-50, 40, 0), new Vector3(50, 40, 0), new Vector3(50, -40, 0), new Vector3(-50, -40, 0) }
            .Select(p => item.Transform.TransformPoint(p))
            .Select(p => new Vector2(640 + p.X, 360 - p.Y))
            .ToArray();
        return (command, expected);
    }

    static Vector2[] Corners(in DrawCommand c, Func<Vector2, Vector2> map) =>
    [
        map(c.Offset), map(c.Offset + new Vector2(c.Size.X, 0)), map(c.Offset + c.Size), map(c.Offset + new Vector2(0, c.Size.Y)),
    ];

    /// <summary>
    /// Places a point by scale, then rotation, then position. The order matters: with unequal
    /// scales, turning first would stretch along the screen's axes and not the box's own.
    /// </summary>
    static Vector2 ByRotation(in DrawCommand c, Vector2 local)
    {
        var q = local * c.Scale;
        var (sin, cos) = MathF.SinCos(c.Rotation);
        return c.Position + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
    }

    public static TheoryData<string, bool> Tilted => new()
    {
        { "a disc turned 30 degrees about its tilted axis, as a picture", true },
        { "the same disc, as a shape", false },
    };

    [Theory]
    [MemberData(nameof(Tilted))]
    public void A_box_turned_about_a_tilted_axis_lands_on_its_projected_corners(string _, bool sprite)
    {
        // The box is turned 30 degrees in its plane and then tilted, which squashes it on screen
        // to about cos 61.33 = 0.48 along an axis that is not its own. Its right angles are lost,
        // and no rotation with two scales can show that.
        var (command, expected) = Draw(new Vector3(-61.33f, 0, 30f), Vector3.One * 1.5f, sprite);
        Assert.NotNull(command.Affine);
        var affine = command.Affine!.Value;
        var drawn = Corners(command, p => Vector2.Transform(p, affine));
        for (var i = 0; i < 4; i++) Assert.True(Vector2.Distance(expected[i], drawn[i]) < 0.01f, $"corner {i}: {drawn[i]} for {expected[i]}");
        // Rotation and axis lengths alone put the corners tens of pixels off.
        var byRotation = Corners(command, p => ByRotation(command, p));
        // Shows that the case really needs the affine map; with a placement that hardly shears,
        // the checks above would prove little.
        Assert.True(Enumerable.Range(0, 4).Max(i => Vector2.Distance(expected[i], byRotation[i])) > 10f);
    }

    /// <summary>
    /// These keep the corners square. A half turn about Y or a negative scale mirrors the box, and
    /// a tilt with no turn in the plane squashes it along its own height, so rotation and signed
    /// scales are enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 35f, 2f, 1f)]
    [InlineData(0f, 0f, 90f, 1f, -1f)]
    [InlineData(0f, 180f, 12f, 1f, 1f)]
    [InlineData(-61.33f, 0f, 0f, 1f, 1f)]
    public void A_placement_that_only_turns_scales_or_mirrors_keeps_the_plain_form(float x, float y, float z, float sx, float sy)
    {
        var (command, expected) = Draw(new Vector3(x, y, z), new Vector3(sx, sy, 1f), sprite: true);
        Assert.Null(command.Affine);
        var drawn = Corners(command, p => ByRotation(command, p));
        // A hundredth of a pixel leaves room for float rounding and nothing more.
        for (var i = 0; i < 4; i++) Assert.True(Vector2.Distance(expected[i], drawn[i]) < 0.01f, $"corner {i}: {drawn[i]} for {expected[i]}");
    }
}
