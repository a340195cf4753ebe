using System.Diagnostics;
using System.Globalization;

namespace Vantora.Tests.Desktop;

/// <summary>
/// A real X display without a screen (Xvfb), driven by xdotool and captured by imagemagick's import. Xvfb picks a
/// free display number itself (-displayfd), so runs side by side never share one.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public static readonly string[] Tools = ["Xvfb", "xdotool", "import"];

    /// <summary>Null when the tools are there; otherwise why the windowed tests cannot run here.</summary>
    public static string? Unavailable { get; } = FindMissing();

    static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux()) return "the windowed tests need Linux with Xvfb";
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var missing = Tools.Where(t => !path.Any(p => File.Exists(Path.Combine(p, t)))).ToList();
        return missing.Count == 0 ? null
            : $"skipped: {string.Join(", ", missing)} not installed (apt-get install xvfb xdotool imagemagick); the windowed road needs a virtual display";
    }

    readonly Process _server;

    public VirtualDisplay(int width = 1280, int height = 720)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, CultureInfo.InvariantCulture, out var number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }
        Name = ":" + number;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public void Click(int x, int y)
    {
        Tool("xdotool", "mousemove", $"{x}", $"{y}");
        Thread.Sleep(60);
        // Press and release as two steps: a click of no length can fall between two frames and never be seen.
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        Tool("xdotool", "mouseup", "1");
    }

    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        Tool("xdotool", "mousemove", $"{fromX}", $"{fromY}");
        Thread.Sleep(60);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        for (var i = 1; i <= steps; i++)
        {
            Tool("xdotool", "mousemove", $"{fromX + (toX - fromX) * i / steps}", $"{fromY + (toY - fromY) * i / steps}");
            Thread.Sleep(35);
        }
        Thread.Sleep(100);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>The whole screen as a PNG file.</summary>
    public void Capture(string file) => Tool("import", "-window", "root", file);

    void Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(15000)) process.Kill();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed: {error.Result}");
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

/// <summary>A fact that runs only where a virtual display can be started, and says so clearly where not.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = why;
    }
}
