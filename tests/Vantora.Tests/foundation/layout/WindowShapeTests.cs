/*
 * Loads whole scenes into windows of several shapes and checks, in window pixels, that the
 * important objects are not cut off. Landscape-only screens are drawn in a fitted frame inside the
 * window, while the lobby's frame is the window itself and its header pieces must also keep apart.
 * Each test sets the window size before loading, and ScreenBox and Inside supply the measuring for
 * both classes.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation.Net;

namespace Vantora.Tests.Foundation.Layout;

/// <summary>The app's landscape-only screens in windows of every shape: what the player needs stays inside the window.</summary>
[Collection("Runtime")]
public sealed class WindowShapeTests : AppTestBase
{
    public WindowShapeTests()
    {
        // Settings are put in place before any scene is registered or loaded.
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        VantoraApp.RegisterScenes(Host.Runtime);
    }

    /// <summary>
    /// Pairs each of four scenes with each of five window sizes, giving 20 cases.
    /// </summary>
    public static TheoryData<string, int, int> Shapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "LoginRegister", "PointTable", RummyTableScene.DemoName, RummyTableScene.ResultsDemoName })
            foreach (var (w, h) in new[] { (1280, 720), (720, 1280), (1024, 768), (1920, 1080), (2560, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>The objects of each screen that are cut off when the screen does not fit its window.</summary>
    IEnumerable<SceneObject> Essentials(string scene) => scene switch
    {
        "LoginRegister" => [Host.Find("Card"), Host.Find("Logo")],
        "PointTable" => [Host.Find("TitleBar"), Host.Find("PlayerChoice")],
        RummyTableScene.DemoName =>
            [Host.Find("FinishDesk"), Host.Find("Seats").GetComponent<RummySeats>()!.profiles[0], .. Host.Find("Hand").Children],
        _ => [Host.Find("ResultCard")],
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_landscape_screen_is_whole_in_a_window_of_any_shape(string scene, int width, int height)
    {
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Host.LoadScene(scene);
        Host.RunFor(1f);
        var window = new RectF(0, 0, width, height);
        var frame = Host.Runtime.Frame;
        // Checked in two steps: the frame lies in the window and each object lies in the frame, so
        // together the object lies in the window.
        Assert.True(Inside(frame, window), $"frame {frame} in {window}");
        foreach (var o in Essentials(scene))
        {
            var box = ScreenBox(o);
            Assert.True(Inside(box, frame), $"'{o.Name}' at {box} is cut by the frame {frame}");
        }
    }

    [Fact]
    public void The_lobby_arrangement_takes_the_whole_window_while_the_screens_after_it_are_fitted()
    {
        Host.Runtime.ScreenWidth = 720;
        Host.Runtime.ScreenHeight = 1280;
        Host.LoadScene("LayoutDemo");
        Host.Step();
        Assert.Equal(new RectF(0, 0, 720, 1280), Host.Runtime.Frame);
        // The window is unchanged, so the different frame comes from the scene alone. Fitting 1280
        // by 720 into a width of 720 scales by 0.5625, which gives a height of 405.
        Host.LoadScene(RummyTableScene.DemoName);
        Host.Step();
        Assert.Equal(RectF.Fit(1280, 720, 720, 1280), Host.Runtime.Frame);
    }

    /// <summary>
    /// Allows one pixel on each edge: a left edge at -0.5 passes against 0, and one at -2 fails.
    /// </summary>
    internal static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.Right <= outer.Right + 1 && inner.Bottom <= outer.Bottom + 1;

    RectF ScreenBox(SceneObject o) => ScreenBox(Host, o);

    /// <summary>The window pixels an object's rectangle or drawing covers.</summary>
    internal static RectF ScreenBox(Engine.Hosting.HeadlessHost host, SceneObject o)
    {
        // Prefers the object's rectangle, then its own drawing, then the first drawing found among
        // its children; an object with none of these makes the test throw.
        var local = o.GetComponent<UIRect>()?.LocalRect ?? o.GetComponent<Renderer>()?.LocalBounds
            ?? o.GetComponentInChildren<Renderer>()!.LocalBounds;
        Vector2[] corners =
        [
            new(local.X, local.Y), new(local.Right, local.Y), new(local.X, local.Bottom), new(local.Right, local.Bottom),
        ];
        // All four corners are converted before taking the extremes, because a rotated or flipped
        // object can have any of them outermost.
        var points = corners.Select(c => host.Runtime.LocalToScreen(o, c)).ToArray();
        var minX = points.Min(p => p.X);
        var minY = points.Min(p => p.Y);
        return new RectF(minX, minY, points.Max(p => p.X) - minX, points.Max(p => p.Y) - minY);
    }
}

/// <summary>The lobby keeps its own arrangement for each shape and covers the whole window.</summary>
[Collection("Runtime")]
public sealed class LobbyWindowShapeTests : Platform.Lobby.LobbyTestBase
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_lobby_spans_the_window_and_its_header_pieces_keep_apart(int width, int height)
    {
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        OpenLobbyAs("1001");
        Assert.Equal(new RectF(0, 0, width, height), Host.Runtime.Frame);
        string[] pieces = ["AvatarRing", "WalletPill", "WithdrawButton", "HistoryButton", "LogoutButton"];
        var boxes = pieces.Select(name => (name, Box: WindowShapeTests.ScreenBox(Host, Host.Find(name)))).ToList();
        foreach (var (name, box) in boxes)
            Assert.True(WindowShapeTests.Inside(box, Host.Runtime.Frame), $"'{name}' at {box} is cut");
        // Starting j after i compares each pair once: five pieces make ten pairs.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.True(boxes[i].Box.Intersect(boxes[j].Box) is { Width: <= 0 } or { Height: <= 0 },
                    $"'{boxes[i].name}' {boxes[i].Box} overlaps '{boxes[j].name}' {boxes[j].Box}");
    }
}
