/*
 * Loads the demo layout scene in a landscape and a portrait window and checks that nothing
 * overlaps, that texts fit and that turning the screen rearranges everything. Load sets the screen
 * size, loads the scene and runs two frames, and Box then measures objects in screen pixels. The
 * turning test compares two results of Arrangement, one from a scene built at the final shape and
 * one from a scene resized to it.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Layout;

[Collection("Runtime")]
public sealed class LayoutDemoSceneTests : AppTestBase
{
    static readonly string[] Menu = ["Menu Lobby", "Menu Wallet", "Menu History", "Menu Refer"];

    public LayoutDemoSceneTests() => Host.Runtime.Scenes.Register(LayoutDemoScene.Name, LayoutDemoScene.Build);

    /// <summary>
    /// Only sets the numbers. Frames have to run before the scene takes up the new shape.
    /// </summary>
    void Resize(int width, int height)
    {
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
    }

    void Load(int width, int height)
    {
        // The size comes before the scene, so the scene is built for this shape and does not have
        // to turn into it.
        Resize(width, height);
        Host.LoadScene(LayoutDemoScene.Name);
        Host.Steps(2);
    }

    /// <summary>The rectangle of an object on the screen in pixels, its scale included.</summary>
    RectF Box(SceneObject o)
    {
        var r = o.GetComponent<UIRect>()!.LocalRect;
        var a = Host.Runtime.LocalToScreen(o, new Vector2(r.X, r.Y));
        var b = Host.Runtime.LocalToScreen(o, new Vector2(r.X + r.Width, r.Y + r.Height));
        // Sorting the corners keeps width and height positive whichever way the screen's axes run.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    RectF Box(string name) => Box(Host.Find(name));

    /// <summary>
    /// Boxes that share an edge, or overlap by up to half a pixel through rounding, still count as
    /// apart.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    static void Apart(IReadOnlyList<(string Name, RectF Box)> items)
    {
        // The inner loop starts after i, so each pair is compared once and no box with itself.
        for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
                Assert.False(Overlap(items[i].Box, items[j].Box), $"{items[i].Name} {items[i].Box} overlaps {items[j].Name} {items[j].Box}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Nothing_overlaps_and_every_text_fits_its_box(int width, int height)
    {
        Load(width, height);
        var portrait = height >= width;
        var screen = new RectF(0, 0, width, height);
        // The menu buttons sit in the footer in portrait and in the side rail in landscape.
        var menuHolder = portrait ? "Footer" : "Rail";
        Apart([("Header", Box("Header")), (menuHolder, Box(menuHolder)), ("Games", Box("Games"))]);
        foreach (var name in new[] { "Header", menuHolder, "Games" }) Assert.True(Inside(Box(name), screen), name);
        Apart([("Title", Box("Title")), ("Rotate", Box("Rotate")), ("Wallet", Box("Wallet"))]);
        foreach (var name in new[] { "Title", "Rotate", "Wallet" }) Assert.True(Inside(Box(name), Box("Header")), name);
        Apart(Menu.Select(m => (m, Box(m))).ToList());
        foreach (var m in Menu)
        {
            Assert.Equal(menuHolder, Host.Find(m).Parent!.Name);
            Assert.True(Inside(Box(m), Box(menuHolder)), m);
        }

        var viewport = Box("Viewport");
        // Tiles scrolled out of the viewport are left out, as their boxes may lie under other
        // parts of the screen.
        var shown = Host.Find("GameGrid").Children.Select(t => (t.Name, Box: Box(t))).Where(t => Overlap(t.Box, viewport)).ToList();
        Assert.True(shown.Count >= 6, $"only {shown.Count} tiles in view");
        Apart(shown);
        // The banner shows in landscape only, so the search must include inactive objects to find
        // it in portrait.
        Assert.Equal(!portrait, Host.Find("Banner", includeInactive: true).ActiveInHierarchy);
        if (!portrait)
        {
            var banner = Box("Banner");
            Assert.True(banner.Y >= viewport.Y && banner.Bottom <= viewport.Bottom, "the enlarged banner fits the strip's height");
            Assert.All(shown, t => Assert.False(Overlap(banner, t.Box), $"the banner covers {t.Name}"));
        }

        // Turns canvas units into screen pixels: a font size of 32 at scale 0.5 comes to 16
        // pixels, which just passes.
        var scale = Host.Find("Canvas").GetComponent<Canvas>()!.ScaleFor(width, height);
        foreach (var label in Host.Find("Canvas").GetComponentsInChildren<TextLabel>())
        {
            var size = label.Object.GetComponent<UIRect>()!.Size;
            // The height may go over by 5 percent, the width not at all.
            Assert.True(label.PreferredSize.X <= size.X && label.PreferredSize.Y <= size.Y * 1.05f,
                $"'{label.Text}' ({label.PreferredSize}) does not fit {label.Object.Path} ({size})");
            Assert.True(label.FontSize * scale >= 16f, $"'{label.Text}' is too small to read");
        }
    }

    /// <summary>Where the arranged and switched objects are, and whether they show.</summary>
    List<string> Arrangement() =>
        Host.Find("Canvas").SelfAndDescendants()
            .Where(o => o.GetComponent<UIRect>() is not null && o.Name is not "Canvas")
            .Select(o => $"{o.Path} {o.ActiveInHierarchy} {(o.ActiveInHierarchy ? Rounded(Box(o)) : "")}")
            .Order()
            .ToList();

    /// <summary>
    /// Whole pixels keep tiny float differences from making two equal arrangements look different.
    /// </summary>
    static string Rounded(RectF r) => $"{MathF.Round(r.X)},{MathF.Round(r.Y)} {MathF.Round(r.Width)}x{MathF.Round(r.Height)}";

    [Theory]
    [InlineData(1280, 720, 720, 1280)]
    [InlineData(720, 1280, 1280, 720)]
    public void Turning_the_screen_gives_the_arrangement_the_screen_is_built_with_at_that_shape(int fromW, int fromH, int toW, int toH)
    {
        // The arrangement built at the target shape is recorded first, as the standard for the
        // turned one.
        Load(toW, toH);
        var built = Arrangement();
        var title = Host.Find("Title").GetComponent<TextLabel>()!.FontSize;

        Load(fromW, fromH);
        // The two shapes must differ at the start, or the comparison after turning would prove
        // nothing.
        Assert.NotEqual(built, Arrangement());
        // The scene is not loaded again, so it has to rearrange itself within the next frames.
        Resize(toW, toH);
        Host.Steps(3);
        Assert.Equal(built, Arrangement());
        // Font sizes are not part of the arrangement text, so the title's is compared separately.
        Assert.Equal(title, Host.Find("Title").GetComponent<TextLabel>()!.FontSize);
    }

    [Fact]
    public void The_rotate_button_asks_for_the_window_turned_and_the_screen_lets_it_turn()
    {
        // Starts from a fixed orientation, so the automatic one seen after loading must come from
        // the scene.
        Host.Runtime.Orientation = ScreenOrientation.LandscapeLeft;
        Load(1280, 720);
        Assert.Equal(ScreenOrientation.AutoRotation, Host.Runtime.Orientation);
        Host.Click("Rotate");
        // The click asks for width and height swapped, 1280 by 720 becoming 720 by 1280.
        Assert.Equal((720, 1280), Host.Runtime.RequestedWindowSize);
    }
}
