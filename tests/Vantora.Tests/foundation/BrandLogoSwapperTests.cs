/*
 * Checks that BrandLogoSwapper replaces old logo pictures with the registered brand sprite, both
 * in the scene already loaded when Init runs and in scenes loaded afterwards. Each test registers
 * scenes that build pictures of chosen names and sizes, loads one, calls Init and looks at the
 * sprites and scales that result. The brand sprite comes through Resources, so it has to be
 * registered before Init for anything to be swapped.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation;

[Collection("Runtime")]
public sealed class BrandLogoSwapperTests : AppTestBase
{
    /// <summary>
    /// Makes a plain white sprite; only its name and pixel size matter, since those decide whether
    /// it is taken for an old logo.
    /// </summary>
    static Sprite Picture(string name, int w, int h) => new(new Texture(ImageData.Solid(w, h, Color.White)), name: name);

    readonly Sprite _brand = Picture("BrandLogo", 64, 64);

    /// <summary>
    /// The match is exact: one missing pixel of height, a capital letter or a trailing space is
    /// enough to leave the picture alone.
    /// </summary>
    [Theory]
    [InlineData("logo", 500, 500, true)]
    [InlineData("logo", 500, 499, false)]
    [InlineData("Logo", 500, 500, false)]
    [InlineData("logo ", 500, 500, false)]
    [InlineData("banner", 500, 500, false)]
    public void Only_a_sprite_named_logo_of_500_by_500_is_an_old_logo(string name, int w, int h, bool replaced)
    {
        Resources.Register("BrandLogo", () => _brand);
        Host.Runtime.Scenes.Register("Lobby", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.Panel(canvas, "Logo", new Vector2(100, 100), Color.White).GetComponent<Image>()!.Sprite = Picture(name, w, h);
        });
        Host.LoadScene("Lobby");
        // The scene is already loaded here, so Init itself has to go through the objects present
        // and not only wait for later loads.
        BrandLogoSwapper.Init();
        var image = Host.Find("Logo").GetComponent<Image>()!;
        Assert.Equal(replaced, image.Sprite == _brand);
        Assert.Equal(replaced, image.PreserveAspect);
        Assert.Equal(replaced, LogLines.Any(l => l.Contains("[BrandLogoSwapper] Lobby: replaced 1 logo(s)")));
    }

    /// <summary>
    /// The expected scale is the smaller parent scale divided by the scale on each axis. Under (2,
    /// 1) the logo gets (0.5, 1), so on screen 2 × 0.5 and 1 × 1 are equal; under (1, 3) it gets
    /// (1, 1/3). Even scaling needs no correction.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f, 1f)]
    [InlineData(1f, 3f, 1f, 1f / 3f)]
    [InlineData(2f, 2f, 1f, 1f)]
    [InlineData(0f, 4f, 1f, 1f)] // a level with a zero scale is left out
    public void Logo_under_unevenly_scaled_parents_is_squared_through_its_own_scale(float px, float py, float x, float y)
    {
        Resources.Register("BrandLogo", () => _brand);
        Host.Runtime.Scenes.Register("Lobby", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            var header = Ui.Panel(canvas, "Header", new Vector2(400, 100), Color.White);
            header.Transform.LocalScale = new Vector3(px, py, 1);
            var logo = Ui.Panel(header, "Logo", new Vector2(100, 100), Color.White);
            logo.GetComponent<Image>()!.Sprite = Picture("logo", 500, 500);
            var world = new SceneObject("Sign");
            // A sprite in the world gets the new picture too, but keeps its uneven scale: the
            // squaring applies to UI images only.
            world.Transform.LocalScale = new Vector3(2, 1, 1);
            world.AddComponent<SpriteRenderer>().Sprite = Picture("logo", 500, 500);
        });
        Host.LoadScene("Lobby");
        BrandLogoSwapper.Init();
        var scale = Host.Find("Logo").Transform.LocalScale;
        Assert.Equal(x, scale.X, 5);
        Assert.Equal(y, scale.Y, 5);
        var sign = Host.Find("Sign");
        Assert.Same(_brand, sign.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(new Vector3(2, 1, 1), sign.Transform.LocalScale);
    }

    [Fact]
    public void Later_scenes_are_swapped_as_they_load_and_a_missing_logo_changes_nothing()
    {
        Host.Runtime.Scenes.Register("A", _ => { });
        Host.Runtime.Scenes.Register("B", _ => new SceneObject("Sign").AddComponent<SpriteRenderer>().Sprite = Picture("logo", 500, 500));
        Host.LoadScene("A");
        // Nothing is registered as BrandLogo yet, so Init logs that and scene B, loaded next,
        // keeps its old picture.
        BrandLogoSwapper.Init();
        Assert.Contains(LogLines, l => l.Contains("[BrandLogoSwapper] Resources/BrandLogo not found"));
        Host.Runtime.Scenes.Load("B");
        Host.Step();
        Assert.Equal("logo", Host.Find("Sign").GetComponent<SpriteRenderer>()!.Sprite!.Name);

        Resources.Register("BrandLogo", () => _brand);
        BrandLogoSwapper.Init();
        // Going through A and back to B builds a new Sign after the second Init, so the swap seen
        // below is the one done on scene load.
        Host.Runtime.Scenes.Load("A");
        Host.Step();
        Host.Runtime.Scenes.Load("B");
        Host.Step();
        Assert.Same(_brand, Host.Find("Sign").GetComponent<SpriteRenderer>()!.Sprite);
    }
}
