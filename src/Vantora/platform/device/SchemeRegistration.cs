using System.Diagnostics;
using System.Reflection;
using System.Text;
using Vantora.Engine.Diagnostics;

namespace Vantora.Platform.Device;

/// <summary>
/// Registers this client with the desktop as the handler of "vantora:" links (a desktop entry with
/// x-scheme-handler/vantora). Only done when asked on the command line; the client never does it by itself.
/// </summary>
public static class SchemeRegistration
{
    public const string CommandLineSwitch = "--register-scheme";
    public const string DesktopFileName = "vantora-url-handler.desktop";
    public const string MimeType = "x-scheme-handler/" + DeepLinks.Scheme;

    /// <summary>For the executable: registers, prints what was done, and gives the process exit code.</summary>
    public static int RunCommand(TextWriter? output = null)
    {
        output ??= Console.Out;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            output.WriteLine("Registering the vantora: scheme is only done for Linux desktops.");
            return 1;
        }
        try
        {
            var path = Register();
            output.WriteLine($"Registered {MimeType} with {path}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            output.WriteLine("The vantora: scheme could not be registered: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Writes the desktop entry into the applications folder of XDG_DATA_HOME (~/.local/share by default) and, unless
    /// told not to, makes it the default handler through xdg-mime. Returns the entry's path.
    /// </summary>
    public static string Register(IReadOnlyList<string>? command = null, string? dataHome = null, bool makeDefault = true)
    {
        var folder = Path.Combine(dataHome ?? DataHome(), "applications");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DesktopFileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, DesktopEntry(command ?? LaunchCommand()), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
        if (makeDefault) MakeDefault(folder);
        return path;
    }

    /// <summary>The entry's text; the desktop replaces %u with the link it opens.</summary>
    public static string DesktopEntry(IReadOnlyList<string> command)
    {
        if (command.Count == 0) throw new InvalidOperationException("There is no command to launch the client with.");
        var exec = string.Join(" ", command.Select(QuoteExecArgument)) + " %u";
        return "[Desktop Entry]\n"
            + "Type=Application\n"
            + "Name=Vantora\n"
            + "Exec=" + exec + "\n"
            + "Terminal=false\n"
            + "NoDisplay=true\n"
            + "MimeType=" + MimeType + ";\n";
    }

    /// <summary>
    /// Quoted as the desktop entry rules ask: inside double quotes, '"', '`', '$' and '\' take a backslash, '%' is
    /// doubled; then every backslash is doubled once more because the value itself is an escaped string.
    /// </summary>
    public static string QuoteExecArgument(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            if (c == '%') quoted.Append('%');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\");
    }

    /// <summary>The running executable; a client started through "dotnet app.dll" is launched the same way.</summary>
    public static IReadOnlyList<string> LaunchCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The client's executable path is unknown.");
        var name = Path.GetFileNameWithoutExtension(process);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll)
            return [process, dll];
        return [process];
    }

    static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    static void MakeDefault(string folder)
    {
        Run("xdg-mime", "default", DesktopFileName, MimeType);
        Run("update-desktop-database", folder);
    }

    static void Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null) return;
            if (!process.WaitForExit(10_000)) process.Kill();
            else if (process.ExitCode != 0) Log.Warning($"{program} ended with {process.ExitCode}: {process.StandardError.ReadToEnd().Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed: the entry is written, and desktops that scan the folder still find it.
            Log.Warning($"{program} is not available; the entry was written but not made the default");
        }
    }
}
