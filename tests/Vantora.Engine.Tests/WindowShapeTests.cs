using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests;

/// <summary>A scene designed at 1280 x 720 in windows of other shapes: drawn, clipped and picked in the fitted frame.</summary>
[Collection("Runtime")]
public sealed class WindowShapeTests : IDisposable
{
    HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEvent e) => Count++;
    }

    sealed class Follower : Component, IDragHandler
    {
        public void OnDrag(PointerEvent e) => Transform.Position = e.WorldPosition;
    }

    void Window(int width, int height)
    {
        _host.Dispose();
        _host = new HeadlessHost(width, height);
        _host.Renderer.KeepCommands = true;
    }

    /// <summary>A camera, a felt wider than the design's world, a card on it, and a canvas with a corner button.</summary>
    (Canvas Canvas, SceneObject Corner, SceneObject Card) Scene()
    {
        new SceneObject("Main Camera").AddComponent<Camera>().OrthographicSize = 5f;
        var felt = new SceneObject("Felt");
        felt.AddComponent<ShapeRenderer>().Size = new Vector2(40, 20);
        felt.AddComponent<BoxCollider>().Size = new Vector3(40, 20, 0);
        felt.AddComponent<Clicks>();
        var card = new SceneObject("Card");
        card.Transform.Position = new Vector3(3, 1, 0);
        card.AddComponent<ShapeRenderer>().SortingOrder = 1;
        card.AddComponent<BoxCollider>().Size = new Vector3(1, 1.4f, 0);
        card.AddComponent<Follower>();
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var corner = new SceneObject("Corner", root);
        corner.AddComponent<UIRect>().At(Vector2.One, new Vector2(100, 100));
        corner.AddComponent<Image>();
        corner.AddComponent<Clicks>();
        _host.Step();
        return (canvas, corner, card);
    }

    [Theory]
    // Window, then the frame the 16:9 design lands in.
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(720, 1280, 0, 437, 720, 405)]
    [InlineData(1024, 768, 0, 96, 1024, 576)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void A_scene_keeps_its_design_shape_fitted_whole_and_centred_and_the_pointer_follows_it(
        int width, int height, int x, int y, int w, int h)
    {
        Window(width, height);
        var (canvas, corner, card) = Scene();
        var frame = new RectF(x, y, w, h);
        Assert.Equal(frame, _host.Runtime.Frame);
        Assert.Equal(new Vector2(1280, 720), canvas.UnitSize);

        // The canvas's corner and the world's visible height land on the frame's edges.
        var rect = corner.GetComponent<UIRect>()!.LocalRect;
        AssertNear(new Vector2(x + w, y), _host.Runtime.LocalToScreen(corner, new Vector2(rect.Right, rect.Bottom)));
        var camera = Camera.Main!;
        AssertNear(new Vector2(x + w / 2f, y), camera.WorldToScreen(new Vector3(0, 5, 0)));
        AssertNear(new Vector2(x + w / 2f, y + h), camera.WorldToScreen(new Vector3(0, -5, 0)));

        // Every item is clipped to the frame when it is only part of the window.
        var whole = w == width && h == height;
        Assert.All(_host.Renderer.LastFrame, c => Assert.Equal(whole ? null : frame, c.Clip));

        _host.Click("Corner");
        Assert.Equal(1, corner.GetComponent<Clicks>()!.Count);
        if (!whole)
        {
            // Past the frame's edge there is nothing to press, though the felt reaches there.
            var bar = new Vector2(x > 0 ? x / 2f : width / 2f, y > 0 ? y / 2f : height / 2f);
            Assert.Null(_host.Runtime.HitTest(bar));
            _host.Click(bar);
            Assert.Equal(0, _host.Find("Felt").GetComponent<Clicks>()!.Count);
        }

        // A dragged card stays under the pointer.
        var to = camera.WorldToScreen(new Vector3(-2, -1, 0));
        _host.Drag("Card", to);
        AssertNear(new Vector2(-2, -1), new Vector2(card.Transform.Position.X, card.Transform.Position.Y), 0.01f);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void While_a_screen_that_spans_the_window_is_shown_nothing_is_fitted_or_clipped(int width, int height)
    {
        Window(width, height);
        var (canvas, corner, _) = Scene();
        var spanning = new SceneObject("Lobby").AddComponent<Canvas>();
        spanning.ReferenceWidth = 1920;
        spanning.ReferenceHeight = 1080;
        spanning.SpansWindow = true;
        _host.Step();
        Assert.Equal(new RectF(0, 0, width, height), _host.Runtime.Frame);
        var scale = spanning.ScaleFor(width, height);
        AssertNear(new Vector2(width / scale, height / scale), spanning.UnitSize);
        var rect = corner.GetComponent<UIRect>()!.LocalRect;
        AssertNear(new Vector2(width, 0), _host.Runtime.LocalToScreen(corner, new Vector2(rect.Right, rect.Bottom)));
        Assert.All(_host.Renderer.LastFrame, c => Assert.Null(c.Clip));

        // Gone again, the rest is fitted once more.
        spanning.Object.SetActive(false);
        _host.Step();
        Assert.NotEqual(new RectF(0, 0, width, height), _host.Runtime.Frame);
        Assert.Equal(new Vector2(1280, 720), canvas.UnitSize);
    }

    static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
