/*
 * Starts the built desktop client as a separate process and judges it by its exit code, its output
 * and the PNG it writes. RunClient prepares the environment, runs the client to its end and
 * returns the code with the combined output. The screenshot tests then decode the picture and
 * sample a few pixels, which shows whether the scene was drawn and where its frame landed.
 */
using System.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Tests.Desktop;
using Vantora.Tests.Support;

namespace Vantora.Tests;

/// <summary>Runs the real executable in screenshot mode: MonoGame offscreen, no display needed.</summary>
public sealed class ScreenshotTests
{
    /// <summary>
    /// Needs the client to be built beforehand and fails with a hint if it is not. Preferences go
    /// under workDir, so a run neither reads nor changes those of the user.
    /// </summary>
    internal static (int Code, string Output) RunClient(string workDir, params string[] args)
    {
        var dll = ClientProcess.Dll;
        Assert.True(File.Exists(dll), $"build the desktop client first: {dll}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The server settings go in first, so the values set below win if a name occurs twice.
        foreach (var (name, value) in ClientProcess.ServerSettings()) start.Environment[name] = value;
        start.Environment["VANTORA__PreferencesFolder"] = Path.Combine(workDir, "prefs");
        // OpenAL's null driver lets the client run without a sound device, and removing DISPLAY
        // proves that it needs no screen.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Both streams are read while the client runs. Waiting first could hang, because a full
        // pipe blocks the process that writes to it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Takes child processes down too, so a hung client leaves nothing behind.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the client did not exit");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Screenshot_mode_renders_the_scene_offscreen_to_a_png_of_the_asked_size(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("vantora-shot-").FullName;
        var file = Path.Combine(dir, "demo.png");
        var (code, output) = RunClient(dir, "--scene", "Demo", "--frames", "3", "--screenshot", file, "--size", $"{width}x{height}");
        Assert.True(code == 0, output);
        var image = ImageData.TryDecode(File.ReadAllBytes(file));
        Assert.NotNull(image);
        Assert.Equal((width, height), (image!.Width, image.Height));
        // The corner shows the camera's background; the middle shows the felt, so the frame was really drawn.
        Assert.Equal(Vantora.Foundation.Palette.Night.ToHex(), image.GetPixel(2, 2).ToHex());
        // Samples a twentieth of the height above the centre: y = 324 for a height of 720, and 576
        // for 1280.
        var middle = image.GetPixel(width / 2, height / 2 - height / 20);
        Assert.True(middle.G > middle.R && middle.G > middle.B, $"expected felt green in the middle, got {middle}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_screen_without_a_portrait_arrangement_is_fitted_whole_with_bars_in_the_background_colour(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("vantora-shot-").FullName;
        var file = Path.Combine(dir, "list.png");
        var (code, output) = RunClient(dir, "--scene", "PointTable", "--frames", "3", "--screenshot", file, "--size", $"{width}x{height}");
        Assert.True(code == 0, output);
        var image = ImageData.TryDecode(File.ReadAllBytes(file))!;
        var night = Vantora.Foundation.Palette.Night.ToHex();
        // The list's felt covers its whole design frame and nothing else, so its lower-left corner moves with the frame.
        var frame = RectF.Fit(1280, 720, width, height);
        // Just inside the frame's lower-left corner. In a 2560 x 1080 window the frame starts at x
        // = 320, so this reads (321, 1078), while the window's own corner at (1, 1078) lies in the
        // bar.
        var inFrame = image.GetPixel((int)frame.X + 1, (int)frame.Bottom - 2).ToHex();
        Assert.NotEqual(night, inFrame);
        var windowCorner = image.GetPixel(1, height - 2).ToHex();
        // Bars at the sides push X above 0, and bars above and below leave Bottom short of the
        // height. At 1280 x 720 there are none, so both samples must match.
        var barred = frame.X > 0 || frame.Bottom < height;
        Assert.Equal(barred ? night : inFrame, windowCorner);
    }

    [Fact]
    public void A_missing_setting_stops_the_start_with_one_message_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("vantora-shot-").FullName;
        // An empty value on the command line counts as missing, and the client must exit with code
        // 2 rather than start.
        var (code, output) = RunClient(dir, "--TokenLoginHeader=");
        Assert.Equal(2, code);
        Assert.Contains("Setting 'TokenLoginHeader' is missing", output);
    }
}
