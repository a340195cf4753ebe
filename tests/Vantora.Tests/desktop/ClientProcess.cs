using System.Diagnostics;
using System.Text;
using Vantora.Tests.Support;

namespace Vantora.Tests.Desktop;

/// <summary>
/// The real executable as a separate process, with a preferences folder and a runtime folder of its own, so that no
/// run ever meets the preferences or the one-client channel of a client somebody else has open.
/// </summary>
public sealed class ClientProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new();
    readonly List<Action<string>> _listeners = new();

    public static string Dll { get; } = Path.Combine(RepoPaths.Root, "src", "Vantora.Desktop", "bin",
#if DEBUG
        "Debug",
#else
        "Release",
#endif
        "net10.0", "Vantora.Desktop.dll");

    /// <summary>Settings that reach the local server; for runs that never sign in, any loopback port does.</summary>
    public static Dictionary<string, string?> ServerSettings(LocalServer? server = null)
    {
        var key = server?.ApiKey ?? string.Concat(Enumerable.Repeat("fedcba9876543210", 8));
        return new()
        {
            ["VANTORA__BaseUrl"] = server?.AdminUrl ?? "http://127.0.0.1:9/",
            ["VANTORA__BaseSocketUrl"] = server?.SocketUrl ?? "http://127.0.0.1:9",
            ["VANTORA__Website"] = server?.WebUrl ?? "http://127.0.0.1:9/",
            ["VANTORA__TokenLoginHeader"] = key,
        };
    }

    public ClientProcess(string folder, IReadOnlyDictionary<string, string?> environment, params string[] args)
        : this("dotnet", [Dll, .. args], folder, environment) { }

    ClientProcess(string program, IEnumerable<string> args, string folder, IReadOnlyDictionary<string, string?> environment)
    {
        Assert.True(File.Exists(Dll), $"build the desktop client first: {Dll}");
        Folder = folder;
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["VANTORA__PreferencesFolder"] = Path.Combine(folder, "prefs");
        start.Environment["XDG_RUNTIME_DIR"] = PrivateFolder(Path.Combine(folder, "run"));
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Take(e.Data);
        _process.ErrorDataReceived += (_, e) => Take(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>A script of the repository (scripts/run-local), started from <paramref name="folder"/>.</summary>
    public static ClientProcess Script(string script, string folder, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        new("bash", [Path.Combine(RepoPaths.Root, script), .. args], folder, environment);

    public string Folder { get; }
    public string PreferencesFolder => Path.Combine(Folder, "prefs");
    public string RuntimeFolder => Path.Combine(Folder, "run");
    public int Id => _process.Id;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Called with every line from now on, on a reader thread.</summary>
    public void OnLine(Action<string> listener)
    {
        lock (_output) _listeners.Add(listener);
    }

    void Take(string? line)
    {
        if (line is null) return;
        Action<string>[] listeners;
        lock (_output)
        {
            _output.AppendLine(line);
            listeners = _listeners.ToArray();
        }
        foreach (var l in listeners) l(line);
    }

    /// <summary>The exit code, or a failure naming what it printed when it is still running after <paramref name="seconds"/>.</summary>
    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Stop();
            Assert.Fail($"the client was still running after {seconds} s:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public bool HasExited => _process.HasExited;

    public void Stop()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Runs the client to its end and returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(string folder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var client = new ClientProcess(folder, environment, args);
        var code = client.WaitForExit();
        return (code, client.Output);
    }

    /// <summary>The user's runtime folder is owner-only by definition; the channel's socket lives there.</summary>
    public static string PrivateFolder(string path)
    {
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    public static string NewFolder() => Directory.CreateTempSubdirectory("vantora-desktop-").FullName;

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }
}
