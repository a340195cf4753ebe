/*
 * Checks the 3D layer in two ways. One test runs the real client on a check scene, has it save a
 * screenshot and samples single pixels to see what lies in front. The other needs no graphics
 * device: it sends hand-built frames through RepeatedFrameFilter to a renderer that only counts,
 * to see which frames are passed on.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;
using Vantora.Engine.Space;
using Vantora.Foundation;

namespace Vantora.Tests.Desktop;

/// <summary>The 3D layer as the desktop draws it: through MonoGame with a depth buffer, under the screen canvases.</summary>
public sealed class SpaceDrawingTests
{
    [Fact]
    public void The_check_scene_shows_the_near_mesh_over_the_far_one_and_the_canvas_label_over_both()
    {
        var dir = Directory.CreateTempSubdirectory("vantora-space-").FullName;
        var file = Path.Combine(dir, "space.png");
        // The image size is fixed because the points sampled below are pixel positions in it.
        var (code, output) = ScreenshotTests.RunClient(dir, "--scene", SpaceCheckScene.Name, "--frames", "3", "--screenshot", file, "--size", "1280x720");
        Assert.True(code == 0, output);
        var image = ImageData.TryDecode(File.ReadAllBytes(file))!;
        Color At(Vector2 p) => image.GetPixel((int)p.X, (int)p.Y);

        // A pixel near the corner, away from the meshes and the label, must keep the plain
        // background colour.
        Assert.Equal(Palette.Night.ToHex(), image.GetPixel(4, 4).ToHex());
        // The ball is made first: only the depth test keeps the box behind it.
        var near = At(SpaceCheckScene.NearOverFar);
        // Colours are compared by margins between channels, not by exact values, so shading may
        // vary without failing the test.
        Assert.True(near.B > near.R + 0.2f && near.B > near.G, $"expected the blue ball in front, got {near}");
        var far = At(SpaceCheckScene.FarOnly);
        Assert.True(far.R > far.B + 0.2f && far.R > far.G + 0.2f, $"expected the red box beside the ball, got {far}");
        foreach (var point in new[] { SpaceCheckScene.LabelOverNear, SpaceCheckScene.LabelOverFar })
        {
            var label = At(point);
            Assert.True(Close(label, SpaceCheckScene.PanelColor), $"expected the label's panel at {point}, got {label}");
        }
    }

    /// <summary>
    /// Channels run from 0 to 1, so 0.02 allows a difference of about 5 steps in 255.
    /// </summary>
    static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>
    /// Stands behind the filter, so Frames rises only for a frame the filter lets through.
    /// </summary>
    sealed class CountingRenderer : IRenderer
    {
        public int Frames;
        public void BeginFrame(int width, int height, Color clear) => Frames++;
        public void Draw(in DrawCommand command) { }
        public void EndFrame() { }
    }

    static readonly Mesh Ball = new MeshBuilder().Sphere(1f).Build("ball");

    /// <summary>
    /// Each call builds a new command, frame and item list, so two equal layers share only the mesh
    /// and must be recognised by their content. A mesh version can be passed in, which imitates a
    /// changed mesh without altering the shared ball.
    /// </summary>
    static DrawCommand Layer(Matrix4x4 ballWorld, int? meshVersion = null) => new()
    {
        Kind = DrawKind.Space, Size = new Vector2(1280, 720), Scale = Vector2.One,
        Space = new SpaceFrame
        {
            Viewport = new RectF(0, 0, 1280, 720),
            View = Matrix4x4.Identity,
            Items = [new SpaceItem(Ball, meshVersion ?? Ball.Version, ballWorld, Color.White, null, 0, true, "Ball")],
        },
    };

    [Theory]
    [InlineData("the same layer taken again", false)]
    [InlineData("the ball turned", true)]
    [InlineData("the ball's mesh changed", true)]
    public void A_window_draws_a_3d_layer_again_only_when_it_changed(string change, bool drawn)
    {
        var inner = new CountingRenderer();
        var filter = new RepeatedFrameFilter(inner);
        void Frame(DrawCommand command)
        {
            filter.BeginFrame(1280, 720, Color.Black);
            filter.Draw(command);
            filter.EndFrame();
        }
        Frame(Layer(Matrix4x4.Identity));
        // The texts must match the test data exactly, as any other text falls to the last arm and
        // repeats the same layer.
        Frame(change switch
        {
            "the ball turned" => Layer(Matrix4x4.CreateRotationY(0.2f)),
            "the ball's mesh changed" => Layer(Matrix4x4.Identity, Ball.Version + 1),
            _ => Layer(Matrix4x4.Identity),
        });
        // The first frame is drawn in each case, so 2 means that the second was drawn as well and
        // 1 that it was held back.
        Assert.Equal(drawn ? 2 : 1, inner.Frames);
    }
}
