/*
 * Drives a gift video layer through playing, fading, finishing, stopping and destruction, using
 * clips held in memory instead of real files. Layer builds the scene and wires the controller,
 * then a test calls PlayGift and steps the host, since preparing the clip and fading take frames.
 * Textures get an Upload as their native handle, which shows when they are released. The decoder,
 * the finish counter and the log lines are what the tests share with the helpers.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Engine.Video;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Effects;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because
/// DefaultDecoder and AssetFolder are static.
/// </summary>
[Collection("Runtime")]
public sealed class GiftVideoControllerTests : AppTestBase
{
    const string Car = "file:///gifts/car.mp4";
    readonly MemoryVideoDecoder _clips = new();
    /// <summary>
    /// Raised by the OnGiftFinished handler that Layer adds, so it sums over the layers a test
    /// builds.
    /// </summary>
    int _finished;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with this decoder, even after a
    /// test that put another in its place. Ten frames at 10 a second make the clip last one second,
    /// which the finish and loop tests rely on.
    /// </summary>
    public GiftVideoControllerTests()
    {
        _clips.Add(Car, 720, 1280, frameRate: 10, frameCount: 10);
        VideoPlayer.DefaultDecoder = _clips;
    }

    /// <summary>
    /// Put into a texture's NativeHandle, it records whether the texture's owner disposed it.
    /// </summary>
    sealed class Upload : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>The hidden gift layer as a scene would hold it: glow and video images with fitters, the player, a fading group.</summary>
    GiftVideoController Layer(Texture? start = null, bool loop = true, bool glowMaterial = true, bool active = false,
        Action<GiftVideoController>? configure = null)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var layer = new SceneObject("GiftLayer", canvas);
        // The layer stays inactive until it is fully wired, so the controller does not wake with
        // empty fields. PlayGift must also work from this state, as it is what shows the layer.
        layer.SetActive(false);
        layer.AddComponent<UIRect>().Stretch();
        var group = layer.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        (Image Image, AspectRatioFitter Fitter) Picture(string name, bool material)
        {
            var o = new SceneObject(name, layer);
            o.AddComponent<UIRect>().Stretch();
            var image = o.AddComponent<Image>();
            // Without a material the glow takes the path where feathering has nothing to write to.
            image.Material = material ? new Material(name) : null;
            return (image, o.AddComponent<AspectRatioFitter>());
        }
        var glow = Picture("GiftGlow", glowMaterial);
        var video = Picture("GiftVideo", true);
        // The player is not assigned to the controller below, yet tests read gift.videoPlayer, so
        // the controller has to find it in the layer itself.
        new SceneObject("Player", layer).AddComponent<VideoPlayer>();

        var gift = layer.AddComponent<GiftVideoController>();
        gift.renderTexture = start;
        gift.loopGift = loop;
        gift.giftVideoImage = video.Image;
        gift.giftGlowImage = glow.Image;
        gift.giftVideoAspectFitter = video.Fitter;
        gift.giftGlowAspectFitter = glow.Fitter;
        gift.canvasGroup = group;
        gift.OnGiftFinished += () => _finished++;
        // Runs after the default wiring and before activation, so a test can change fields that
        // are read when the layer starts.
        configure?.Invoke(gift);
        if (active) layer.SetActive(true);
        return gift;
    }

    /// <summary>
    /// Four bytes for each pixel, so 512 by 512 needs 1,048,576 bytes.
    /// </summary>
    static Texture Blank(int width, int height, string name) => new(new ImageData(width, height, new byte[width * height * 4]), name);

    /// <summary>
    /// Evaluated afresh at each use, so it includes lines logged since the last look.
    /// </summary>
    IEnumerable<string> Warnings => LogLines.Where(l => l.StartsWith("Warning: ")).Select(l => l["Warning: ".Length..]);

    [Fact]
    public void A_portrait_clip_replaces_a_square_texture_with_one_named_by_its_size()
    {
        var square = Blank(512, 512, "GiftSquare");
        var upload = new Upload();
        // Marks the scene's texture so that a wrong release would show in upload.Disposed.
        square.NativeHandle = upload;
        var gift = Layer(square);
        gift.PlayGift(Car);
        Host.Step();

        var texture = gift.renderTexture!;
        Assert.NotSame(square, texture);
        Assert.Equal(("GiftVideoRT_720x1280", 720, 1280), (texture.Name, texture.Width, texture.Height));
        Assert.Same(texture, gift.RuntimeTexture);
        Assert.Same(texture, gift.videoPlayer!.TargetTexture);
        Assert.Same(texture, gift.giftVideoImage!.Sprite!.Texture);
        Assert.Same(texture, gift.giftGlowImage!.Sprite!.Texture);
        // 720 / 1280 = 0.5625, width over height.
        Assert.Equal(0.5625f, gift.giftVideoAspectFitter!.aspectRatio);
        Assert.Equal(0.5625f, gift.giftGlowAspectFitter!.aspectRatio);
        // The scene's own texture is not this layer's to release.
        Assert.False(upload.Disposed);
        Assert.True(gift.videoPlayer.IsPlaying);
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void A_new_size_releases_the_texture_made_for_the_last_one_and_the_same_size_keeps_it()
    {
        // Two addresses with one size, so the last step changes the clip but not the size.
        _clips.Add("file:///gifts/small.mp4", 360, 640, 10, 10);
        _clips.Add("file:///gifts/small2.mp4", 360, 640, 10, 10);
        var gift = Layer();
        gift.PlayGift(Car);
        Host.Step();
        var first = gift.renderTexture!;
        var upload = new Upload();
        // Attached after the texture was made by the controller, so disposal can only come from
        // the switch to the next size.
        first.NativeHandle = upload;

        gift.PlayGift("file:///gifts/small.mp4");
        Host.Step();
        var second = gift.renderTexture!;
        Assert.Equal("GiftVideoRT_360x640", second.Name);
        // The replaced texture has its handle both disposed and cleared, so nothing can dispose it
        // twice through the texture.
        Assert.True(upload.Disposed);
        Assert.Null(first.NativeHandle);

        gift.PlayGift("file:///gifts/small2.mp4");
        Host.Step();
        Assert.Same(second, gift.renderTexture);
    }

    [Fact]
    public void The_layer_fades_in_by_frame_time_and_the_images_draw_the_video()
    {
        var gift = Layer();
        gift.PlayGift(Car);
        Assert.True(gift.Object.ActiveSelf);
        var group = gift.canvasGroup!;
        // The first entry is taken before any step, so seen[n] is the alpha after n frames.
        var seen = new List<float> { group.Alpha };
        // Twenty steps run five past the 15 that the fade needs, to show that alpha does not fall
        // back afterwards.
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            seen.Add(group.Alpha);
        }
        // Equal to its own sorted copy means that alpha did not drop between any two frames.
        Assert.Equal(seen.OrderBy(a => a), seen);
        // 0.25 s at 60 frames a second: there after 15 frame times, not before.
        Assert.Equal(0f, seen[0]);
        Assert.True(seen[14] < 1f);
        Assert.Equal(1f, seen[15]);

        // Must be set before the step whose draw commands are read from LastFrame.
        Host.Renderer.KeepCommands = true;
        Host.Step();
        var drawn = Host.Renderer.LastFrame.Where(c => c.ObjectName is "GiftVideo" or "GiftGlow").ToList();
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, c => Assert.Same(gift.renderTexture, c.Texture));
    }

    [Fact]
    public void A_gift_that_does_not_loop_finishes_once_then_fades_out_and_hides()
    {
        var gift = Layer(loop: false);
        gift.PlayGift(Car);
        // The clip lasts one second, so the limit of 3 s only bounds a gift that fails to end.
        Host.RunUntil(() => _finished == 1, 3f, "the end of the gift");
        Assert.True(gift.Object.ActiveSelf);
        // The fade-out took its first frame time at once.
        Assert.InRange(gift.canvasGroup!.Alpha, 0.9f, 0.99f);

        // With an even fade of 0.25 s, alpha starts near 1 − 1/15 ≈ 0.93, and another 0.125 s
        // takes off 0.5, leaving about 0.43.
        Host.RunFor(0.125f);
        Assert.InRange(gift.canvasGroup.Alpha, 0.3f, 0.7f);
        Assert.True(gift.Object.ActiveSelf);
        Host.RunFor(0.15f);
        Assert.False(gift.Object.ActiveSelf);
        Assert.Equal(0f, gift.canvasGroup.Alpha);
        // Waits longer than the clip lasts, so a second finish event would have time to arrive.
        Host.RunFor(2f);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void A_looping_gift_never_finishes_and_stops_only_when_asked()
    {
        var gift = Layer();
        gift.PlayGift(Car);
        // Long enough for three full plays of the one-second clip, so the end has been passed
        // several times.
        Host.RunFor(3.5f);
        Assert.Equal(0, _finished);
        Assert.True(gift.Object.ActiveSelf);
        Assert.True(gift.videoPlayer!.IsPlaying);

        gift.StopGift();
        // The player stops at once, while the layer stays until its fade-out is over.
        Assert.False(gift.videoPlayer.IsPlaying);
        Host.RunFor(0.3f);
        Assert.False(gift.Object.ActiveSelf);
    }

    [Fact]
    public void Feathering_goes_to_the_video_material_and_half_as_much_again_to_the_glow()
    {
        var gift = Layer(active: true);
        gift.SetFeatherParams(0.2f, 0.1f);
        var video = gift.giftVideoImage!.Material!;
        var glow = gift.giftGlowImage!.Material!;
        Assert.Equal((0.2f, 0.1f), (video.GetFloat("_TopFeather"), video.GetFloat("_BottomFeather")));
        // The glow gets 1.5 times the video's values: 0.2 becomes 0.3 and 0.1 becomes 0.15,
        // compared with a tolerance because of float rounding.
        Assert.Equal(0.3f, glow.GetFloat("_TopFeather"), 1e-6f);
        Assert.Equal(0.15f, glow.GetFloat("_BottomFeather"), 1e-6f);

        // A glow image without a material is skipped: the call does not throw, creates no
        // material, and the video is still feathered.
        var plain = Layer(glowMaterial: false, active: true);
        plain.SetFeatherParams(0.2f, 0.1f);
        Assert.Equal(0.2f, plain.giftVideoImage!.Material!.GetFloat("_TopFeather"));
        Assert.Null(plain.giftGlowImage!.Material);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_address_is_a_warning_and_the_layer_stays_hidden(string? url)
    {
        var gift = Layer();
        gift.PlayGift(url!);
        // Gives a wrongly started fade or activation some frames in which to show.
        Host.Steps(3);
        Assert.Equal(["[GiftVideoController] PlayGift called with an empty URL."], Warnings);
        Assert.False(gift.Object.ActiveSelf);
        Assert.Equal(0f, gift.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_clip_without_a_size_keeps_the_texture_and_the_fitters()
    {
        // A width of zero would give a ratio of 0 / 1280 = 0 and a texture with no pixels.
        _clips.Add("file:///gifts/broken.mp4", 0, 1280, 10, 10);
        var square = Blank(512, 512, "GiftSquare");
        var gift = Layer(square);
        gift.PlayGift("file:///gifts/broken.mp4");
        Host.Steps(2);
        Assert.Same(square, gift.renderTexture);
        // RuntimeTexture refers only to a texture the controller made, so it stays null while
        // renderTexture holds the scene's square one.
        Assert.Null(gift.RuntimeTexture);
        Assert.Equal(1f, gift.giftVideoAspectFitter!.aspectRatio);
        Assert.Contains("[GiftVideoController] The clip reports a size of 0x1280; keeping the current texture.", Warnings);
    }

    [Fact]
    public void Without_ffmpeg_the_gift_shows_nothing_and_says_so_once()
    {
        var empty = Directory.CreateTempSubdirectory("vantora-no-ffmpeg-").FullName;
        try
        {
            // An empty folder holds neither ffmpeg nor ffprobe, so the result does not depend on
            // what the machine has installed.
            VideoPlayer.DefaultDecoder = new FFmpegVideoDecoder(empty);
            var gift = Layer();
            gift.PlayGift(Car);
            Host.RunFor(0.5f);
            // The second play checks that the warning is not repeated for each gift.
            gift.PlayGift(Car);
            Host.Renderer.KeepCommands = true;
            Host.RunFor(0.5f);

            Assert.Single(Warnings, w => w.StartsWith("Video is unavailable: ffmpeg and ffprobe not found"));
            Assert.DoesNotContain(Host.Renderer.LastFrame, c => c.ObjectName is "GiftVideo" or "GiftGlow");
            Assert.Null(gift.renderTexture);
        }
        finally
        {
            // This overload refuses a folder that is not empty, so the clean-up also relies on
            // nothing having been written there.
            Directory.Delete(empty);
        }
    }

    [Theory]
    [InlineData("/opt/vantora/StreamingAssets", "GiftEffects/CarGiftDemo.mp4", "file:///opt/vantora/StreamingAssets/GiftEffects/CarGiftDemo.mp4")]
    [InlineData("jar:file:///data/app/base.apk!/assets", "GiftEffects/CarGiftDemo.mp4", "jar:file:///data/app/base.apk!/assets/GiftEffects/CarGiftDemo.mp4")]
    public void The_demo_address_is_a_file_address_unless_the_folder_already_is_an_address(string folder, string path, string address) =>
        Assert.Equal(address, GiftVideoController.DemoAddress(folder, path));

    [Fact]
    public void The_scene_can_ask_for_the_demo_clip_when_it_starts()
    {
        // Set before the layer becomes active, because the demo address is built from it at start.
        GiftVideoController.AssetFolder = "/opt/vantora/StreamingAssets";
        _clips.Add("file:///opt/vantora/StreamingAssets/GiftEffects/CarGiftDemo.mp4", 720, 1280, 10, 10);
        var gift = Layer(active: true, configure: g => g.autoPlayDemoOnStart = true);
        Host.Steps(2);
        Assert.Equal("file:///opt/vantora/StreamingAssets/GiftEffects/CarGiftDemo.mp4", gift.videoPlayer!.Url);
        Assert.True(gift.videoPlayer.IsPlaying);

        // Without the flag the player must not even begin preparing a clip.
        var idle = Layer(active: true);
        Host.Steps(2);
        Assert.False(idle.videoPlayer!.IsPreparing || idle.videoPlayer.IsPrepared);
    }

    [Fact]
    public void A_destroyed_layer_releases_the_texture_it_made_and_stops_listening()
    {
        var gift = Layer();
        gift.PlayGift(Car);
        Host.Step();
        var upload = new Upload();
        gift.RuntimeTexture!.NativeHandle = upload;
        // Fetched before the destruction so that the player can still be examined afterwards.
        var player = gift.videoPlayer!;
        // Destroys the canvas, so the layer goes as a child and not by a direct call.
        SceneObject.Destroy(gift.Object.Parent);
        Host.Step();
        Assert.True(upload.Disposed);
        Assert.Null(gift.RuntimeTexture);
        Assert.False(player.IsPlaying);
    }
}
