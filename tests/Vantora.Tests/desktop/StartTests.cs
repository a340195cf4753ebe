/*
 * Starts the client as a child process through ClientProcess and judges it from outside, by exit
 * code, printed text and the pictures it leaves. Exit code 2 stands for a refused start, which
 * must also name its reason; 0 stands for a finished run or a hand-over. The theories feed in a
 * missing display, bad arguments and an already claimed channel. The facts then render scenes to
 * PNG files and decode them again, since an exit code alone would not prove that anything was
 * drawn.
 */
using System.Text.RegularExpressions;
using Vantora.Engine.Drawing;
using Vantora.Platform.Device;
using Vantora.Tests.Support;

namespace Vantora.Tests.Desktop;

/// <summary>How the real executable starts and refuses to start, each run with its own preferences and runtime folders.</summary>
public sealed class StartTests
{
    /// <summary>
    /// Pairs are applied after the server settings, so a pair with the same name replaces the
    /// server's value.
    /// </summary>
    static Dictionary<string, string?> Settings(params (string Name, string? Value)[] extra)
    {
        var environment = ClientProcess.ServerSettings();
        foreach (var (name, value) in extra) environment[name] = value;
        return environment;
    }

    public static TheoryData<string, string?> NoDisplays => new()
    {
        { "", null },
        // A display that is named but does not answer: SDL falls back to its invisible window all the same.
        { "DISPLAY", ":97531" },
        { "SDL_VIDEODRIVER", "offscreen" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_windowed_client_says_so_in_one_line_and_exits_2(string variable, string? value)
    {
        var folder = ClientProcess.NewFolder();
        // The empty name in the first row means no override, so that run gets the plain server
        // settings.
        var (code, output) = ClientProcess.Run(folder, variable.Length == 0 ? Settings() : Settings((variable, value)));
        Assert.True(code == 2, output);
        // Single fails on two matching lines as well as on none, which holds the message to one
        // line. TrimEnd below drops a carriage return left by the split.
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("no display: ", StringComparison.Ordinal));
        Assert.EndsWith("use --screenshot FILE to render offscreen", line.TrimEnd());
    }

    public static TheoryData<string, string[], int, string> HandOvers => new()
    {
        // The row that shows the running client is really met: a good start hands over to it and exits at once.
        { "same", [], 0, "" },
        { "same", ["--TokenLoginHeader="], 2, "Setting 'TokenLoginHeader' is missing" },
        { "same", ["--scene", "Nope"], 2, "There is no scene named 'Nope'" },
        { "same", ["--size", "5x5"], 2, "--size must look like 1280x720" },
        // Another preferences folder is another client: nothing is handed over, and this machine has no display.
        { "other", [], 2, "no display: " },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void Settings_are_checked_before_anything_is_handed_to_a_running_client_of_the_same_preferences(
        string preferences, string[] args, int expected, string message)
    {
        var folder = ClientProcess.NewFolder();
        var runtimeFolder = ClientProcess.PrivateFolder(Path.Combine(folder, "run"));
        // The names "run" and "prefs" must match the folders the child process uses under this
        // folder. Otherwise the "same" rows would claim a channel the child never looks at.
        var running = Path.Combine(folder, preferences == "same" ? "prefs" : "elsewhere");
        // The test process plays the running client itself, and holds the channel until the test
        // ends.
        using var client = LinkHandOver.Claim(null, LinkHandOver.SocketPathFor(running, runtimeFolder));
        Assert.True(client.IsListening);

        var (code, output) = ClientProcess.Run(folder, Settings(), args);
        Assert.True(code == expected, $"exit {code}: {output}");
        // The good start has no message to look for. Exit 0 without "no display" shows it left
        // through the hand-over before the display mattered.
        if (message.Length > 0) Assert.Contains(message, output);
        else Assert.DoesNotContain("no display", output);
    }

    [Fact]
    public void Every_registered_scene_opens_directly_with_the_services_of_the_start_scene_and_an_unknown_one_exits_2()
    {
        var folder = ClientProcess.NewFolder();
        var environment = ClientProcess.ServerSettings(LocalServer.Instance);
        var (code, output) = ClientProcess.Run(folder, environment, "--scene", "Nope", "--screenshot", "nope.png");
        Assert.True(code == 2, output);
        // The refusal doubles as the source of the scene list: "Known scenes: Demo, HomePage."
        // would give Demo and HomePage. A newly registered scene is thus tested without editing
        // this test.
        var listed = Regex.Match(output, @"There is no scene named 'Nope'\. Known scenes: (.+)\.\s*$", RegexOptions.Multiline);
        Assert.True(listed.Success, output);
        var scenes = listed.Groups[1].Value.Split(", ");
        Assert.Contains("HomePage", scenes);
        Assert.False(File.Exists(Path.Combine(folder, "nope.png")));

        // Failures are gathered from several threads and asserted once after the loop, so one
        // broken scene does not hide the others.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, scene =>
        {
            // A folder per scene keeps the parallel runs from overwriting, or passing on, each
            // other's shot.png.
            var own = ClientProcess.NewFolder();
            var file = Path.Combine(own, "shot.png");
            var (sceneCode, sceneOutput) = ClientProcess.Run(own, environment, "--scene", scene, "--frames", "30", "--screenshot", "shot.png", "--LogLevel=Debug");
            // The order matters: the file is read only once it is known to exist, so a missing
            // picture becomes a recorded failure and not an exception out of the loop.
            if (sceneCode != 0 || !File.Exists(file) || ImageData.TryDecode(File.ReadAllBytes(file)) is null)
                failures.Add($"{scene}: exit {sceneCode}, no picture\n{sceneOutput}");
            else if (sceneOutput.Contains("not awake", StringComparison.Ordinal))
                failures.Add($"{scene}: a service of the start scene was missing\n{sceneOutput}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }

    [Fact]
    public void The_readme_screenshot_command_writes_its_picture_in_the_folder_it_was_started_from()
    {
        var folder = ClientProcess.NewFolder();
        using var run = ClientProcess.Script("scripts/run-local", folder, Settings(), "--scene", "Demo", "--frames", "3", "--screenshot", "demo.png");
        var code = run.WaitForExit(240);
        Assert.True(code == 0, run.Output);
        var image = ImageData.TryDecode(File.ReadAllBytes(Path.Combine(folder, "demo.png")));
        // No --size is passed, so this also pins the default picture size.
        Assert.Equal((1280, 720), (image!.Width, image.Height));
    }
}
