/*
 * Checks the display check, the one-client channel, the repeated-frame filter and the sound files
 * directly in the test process. Each gets its surroundings from the test: a dictionary as
 * environment, a temporary folder for sockets, a counting renderer in place of a real one. The
 * frame tests depend on order, because the filter judges each frame against the one before it.
 */
using System.Numerics;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;
using Vantora.Foundation;
using Vantora.Platform.Device;

namespace Vantora.Tests.Desktop;

/// <summary>The parts of starting and pacing a window that need no window.</summary>
public sealed class WindowPartsTests
{
    /// <summary>
    /// The driver outweighs the display: "offscreen" refuses even with DISPLAY set, and "kmsdrm" is
    /// accepted with none. "Dummy" is capitalised to show that case does not matter.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool> Displays => new()
    {
        // name, DISPLAY, WAYLAND_DISPLAY, SDL_VIDEODRIVER, a window can be seen
        { "nothing set", null, null, null, false },
        { "blank DISPLAY", "  ", null, null, false },
        { "X11", ":0", null, null, true },
        { "Wayland", null, "wayland-0", null, true },
        { "offscreen driver over a display", ":0", null, "offscreen", false },
        { "dummy driver", null, null, "Dummy", false },
        { "a chosen real driver", null, null, "kmsdrm", true },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_window_is_refused_only_where_nobody_could_see_it(string name, string? x11, string? wayland, string? driver, bool visible)
    {
        // On these systems the rows pass without checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        // The lookup is passed in, so the real environment of the test process is neither read nor
        // changed.
        var reason = DisplayCheck.Missing(v => environment.GetValueOrDefault(v));
        // This reads as visible == (reason is null): a visible row needs no reason, a refused row
        // needs one.
        Assert.True(visible == reason is null, $"{name}: {reason}");
    }

    [Fact]
    public void The_one_client_channel_is_one_per_preferences_folder()
    {
        var root = Directory.CreateTempSubdirectory("vantora-channel-").FullName;
        var sockets = ClientProcess.PrivateFolder(Path.Combine(root, "run"));
        var a = Path.Combine(root, "a");
        var b = Path.Combine(root, "b");
        string For(string folder) => LinkHandOver.SocketPathFor(folder, sockets);

        // The same folder written another way meets the same channel; another folder never does.
        Assert.Equal(For(a), For(a + Path.DirectorySeparatorChar));
        // Neither folder is created here, so "b/../a" has to be resolved from the path text.
        Assert.Equal(For(a), For(Path.Combine(b, "..", "a")));
        Assert.NotEqual(For(a), For(b));
        // Systems cap the length of a socket path at roughly a hundred bytes, and a long temporary
        // root counts towards it.
        Assert.True(For(a).Length < 100, "a Unix socket path must stay short");

        // The first claim must still be held when the third is made on the same path; that is what
        // turns the third into a hand-over.
        using var first = LinkHandOver.Claim(null, For(a));
        using var beside = LinkHandOver.Claim(null, For(b));
        using var second = LinkHandOver.Claim(null, For(a));
        Assert.Equal((true, true, false), (first.IsListening, beside.IsListening, beside.HandedOver));
        Assert.True(second.HandedOver);
    }

    /// <summary>
    /// Counts the frames that get through the filter; the drawing itself is irrelevant here.
    /// </summary>
    sealed class CountingRenderer : IRenderer
    {
        public int Frames;
        public void BeginFrame(int width, int height, Color clear) => Frames++;
        public void Draw(in DrawCommand command) { }
        public void EndFrame() { }
    }

    /// <summary>
    /// Four bytes for each of 2 x 2 pixels make 16. The rows share this texture, but each builds
    /// its own filter, so pixels replaced in one row do not affect another.
    /// </summary>
    static readonly Texture Picture = new(new ImageData(2, 2, new byte[16]), "picture");

    static DrawCommand Base() => new()
    {
        Kind = DrawKind.Shape, Shape = ShapeKind.Polygon, Position = new Vector2(10, 20), Scale = Vector2.One, Size = new Vector2(5, 5),
        Color = Color.Hex("#336699"), Points = [new Vector2(0, 0), new Vector2(4, 0), new Vector2(0, 4)], Texture = Picture, Text = "12.50",
    };

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a colour", true },
        { "a position", true },
        { "a polygon corner moved in the same array", true },
        { "the same corners in a new array", false },
        { "the picture's pixels", true },
        { "a text", true },
        { "the window's size", true },
        { "the target was lost", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_again_only_when_something_in_it_changed(string change, bool drawn)
    {
        var inner = new CountingRenderer();
        var filter = new RepeatedFrameFilter(inner);
        var command = Base();
        // Reads the captured command at each call, so a change made between two calls shows up in
        // the next frame.
        void Frame(int width = 1280)
        {
            filter.BeginFrame(width, 720, Color.Hex("#000000"));
            filter.Draw(command);
            filter.EndFrame();
        }
        // The first frame has nothing to be compared with and must be drawn.
        Frame();
        Assert.Equal(1, inner.Frames);

        var width = 1280;
        switch (change)
        {
            case "a colour": command.Color = Color.Hex("#336698"); break;
            case "a position": command.Position += new Vector2(0.5f, 0); break;
            // The array stays the same object, so a filter that only kept a reference to it would
            // see no difference. The next case is the reverse: a new array with equal corners must
            // count as unchanged.
            case "a polygon corner moved in the same array": command.Points![1] = new Vector2(5, 0); break;
            case "the same corners in a new array": command.Points = command.Points!.ToArray(); break;
            // The new bytes equal the old ones, so the replacement itself has to count as a
            // change.
            case "the picture's pixels": Picture.ReplacePixels(new byte[16]); break;
            case "a text": command.Text = "125.50"; break;
            case "the window's size": width = 720; break;
            case "the target was lost": filter.Invalidate(); break;
        }
        Frame(width);
        // A changed frame gives (2, false), an unchanged one (1, true).
        Assert.Equal((drawn ? 2 : 1, !drawn), (inner.Frames, filter.LastFrameRepeated));
        // What was drawn is what the next frame is compared with.
        Frame(width);
        // The count must not rise again, so an invalidation too is used up by one drawn frame.
        Assert.Equal(drawn ? 2 : 1, inner.Frames);
    }

    [Fact]
    public void The_test_output_has_every_sound_clip_the_app_plays()
    {
        var folder = Path.Combine(AssetFolder.DefaultRoot, "Audio");
        // Collects the missing names first, so that a failure lists them together.
        var missing = SoundSynth.Names.Where(n => !File.Exists(Path.Combine(folder, n + ".wav"))).ToList();
        Assert.True(missing.Count == 0, $"missing in {folder}: {string.Join(", ", missing)}");
    }
}
