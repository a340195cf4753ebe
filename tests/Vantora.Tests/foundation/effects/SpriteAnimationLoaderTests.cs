/*
 * Checks that a loader collects numbered sprites from an atlas and plays them in a loop on its
 * image. Atlas generates frames under the names FrameName gives, Tile wires a loader and activates
 * it, and Shown steps the host and lists the pictures as they change. Missing names are warnings,
 * while a missing atlas or no match at all is an error that leaves the placeholder showing.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Effects;

[Collection("Runtime")]
public sealed class SpriteAnimationLoaderTests : AppTestBase
{
    /// <summary>
    /// Assigned to the loader's frameRate, which is therefore the seconds each frame stays, not
    /// frames per second.
    /// </summary>
    const float FrameSeconds = 0.25f;
    readonly Sprite _placeholder = new(Texture.White, name: "placeholder");

    /// <summary>An atlas of tiny generated frames named as the lobby tiles name theirs, leaving some indices out.</summary>
    static SpriteAtlas Atlas(string prefix, int first, int last, params int[] missing) =>
        new("tiles", Enumerable.Range(first, last - first + 1).Where(i => !missing.Contains(i))
            .Select(i => new Sprite(new Texture(ImageData.Solid(2, 2, new Color(i / 64f, 0, 0))), name: SpriteAnimationLoader.FrameName(prefix, i))));

    SpriteAnimationLoader Tile(SpriteAtlas? atlas, Action<SpriteAnimationLoader>? configure = null)
    {
        var tile = new SceneObject("Tile");
        // The loader looks up its sprites when it becomes active, so atlas, prefix and range have
        // to be set before that.
        tile.SetActive(false);
        tile.AddComponent<Image>().Sprite = _placeholder;
        var loader = tile.AddComponent<SpriteAnimationLoader>();
        loader.spriteAtlas = atlas;
        loader.frameRate = FrameSeconds;
        configure?.Invoke(loader);
        tile.SetActive(true);
        return loader;
    }

    /// <summary>Each picture the image takes, in order, while the time runs.</summary>
    List<string> Shown(Image image, float seconds)
    {
        var shown = new List<string>();
        var until = Host.Now + seconds;
        while (Host.Now < until)
        {
            Host.Step();
            var name = image.Sprite?.Name ?? "";
            // Repeats in a row are dropped, so a picture held over many steps counts once, while a
            // return to an earlier picture is listed again.
            if (shown.Count == 0 || shown[^1] != name) shown.Add(name);
        }
        return shown;
    }

    /// <summary>
    /// The extra 2 skips the colon and the space after the level.
    /// </summary>
    IEnumerable<string> Lines(string level) => LogLines.Where(l => l.StartsWith(level + ": ")).Select(l => l[(level.Length + 2)..]);

    /// <summary>
    /// Five digits is a minimum: 47 is padded to 00047, but 123456 keeps its six digits.
    /// </summary>
    [Theory]
    [InlineData("Korvane_", 0, "Korvane_00000")]
    [InlineData("Korvane_", 47, "Korvane_00047")]
    [InlineData("Tile", 1234, "Tile01234")]
    [InlineData("", 123456, "123456")]
    public void Frame_names_are_the_prefix_and_a_five_digit_index(string prefix, int index, string name) =>
        Assert.Equal(name, SpriteAnimationLoader.FrameName(prefix, index));

    /// <summary>
    /// The second row leaves out 10 and 11, so 48 − 2 = 46 frames play with no gap where they were.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 48)]
    [InlineData(new[] { 10, 11 }, 46)]
    public void The_default_range_looks_up_48_names_and_loops_over_the_frames_found(int[] missing, int frames)
    {
        var loader = Tile(Atlas("Korvane_", 0, 47, missing));
        var image = loader.GetComponent<Image>()!;
        // For 48 frames this is 0.25 × 48 + 0.1 = 12.1 s: one full round and a little of the next,
        // too short to reach its second frame.
        var shown = Shown(image, FrameSeconds * frames + 0.1f);

        var expected = Enumerable.Range(0, 48).Where(i => !missing.Contains(i)).Select(i => SpriteAnimationLoader.FrameName("Korvane_", i)).ToList();
        Assert.Equal(expected, loader.animationFrames.Select(s => s.Name));
        // Every frame once, in index order, then the first again.
        Assert.Equal(expected.Append(expected[0]), shown);
        Assert.Equal(missing.Select(i => $"Sprite 'Korvane_{i:D5}' not found in Sprite Atlas!"), Lines("Warning"));
        Assert.Empty(Lines("Error"));
    }

    [Fact]
    public void The_scene_chooses_the_prefix_and_range()
    {
        var loader = Tile(Atlas("Coin_", 5, 8), l =>
        {
            l.spritePrefix = "Coin_";
            l.startIndex = 5;
            // The end index is inclusive: the atlas stops at 8, so 9 is looked up and reported.
            l.endIndex = 9;
        });
        Host.Step();
        Assert.Equal(["Coin_00005", "Coin_00006", "Coin_00007", "Coin_00008"], loader.animationFrames.Select(s => s.Name));
        Assert.Equal(["Sprite 'Coin_00009' not found in Sprite Atlas!"], Lines("Warning"));
        Assert.Equal("Coin_00005", loader.spriteRenderer!.Sprite!.Name);
    }

    [Theory]
    [InlineData(false, "Sprite Atlas is not assigned!")]
    [InlineData(true, "No valid sprites found! Check naming in the Sprite Atlas.")]
    public void Without_an_atlas_or_any_match_the_image_is_left_alone(bool atlas, string error)
    {
        var loader = Tile(atlas ? Atlas("Other_", 0, 47) : null);
        // Four frame times, enough for an animation started by mistake to replace the placeholder.
        Host.RunFor(1f);
        Assert.Equal([error], Lines("Error"));
        Assert.Same(_placeholder, loader.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_animation_stops_with_its_object_and_goes_on_when_it_is_shown_again()
    {
        var loader = Tile(Atlas("Korvane_", 0, 47));
        var image = loader.GetComponent<Image>()!;
        // At 0.6 s the changes at 0.25 and 0.5 s have happened, so the third frame, index 2, is
        // showing.
        Host.RunFor(FrameSeconds * 2 + 0.1f);
        Assert.Equal("Korvane_00002", image.Sprite!.Name);

        loader.Object.SetActive(false);
        // Eight frame times pass while hidden, so an animation still running would have moved on.
        Host.RunFor(2f);
        Assert.Equal("Korvane_00002", image.Sprite!.Name);
        loader.Object.SetActive(true);
        // It resumes at the frame it stopped on instead of index 0, and 0.6 s again has room for
        // two changes.
        Assert.Equal(["Korvane_00002", "Korvane_00003", "Korvane_00004"], Shown(image, FrameSeconds * 2 + 0.1f));
    }
}
