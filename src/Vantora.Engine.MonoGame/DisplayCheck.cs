using System.Runtime.InteropServices;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Whether a window can be seen. Without a display SDL falls back to an invisible offscreen window that runs for
/// ever; the windowed client refuses that itself and points to the screenshot mode, which needs no display.
/// </summary>
public static class DisplayCheck
{
    static readonly string[] InvisibleDrivers = ["offscreen", "dummy"];

    public static string Message(string reason) => $"no display: {reason}; use --screenshot FILE to render offscreen";

    /// <summary>Why no window could be seen, read from the environment before SDL starts; null when one can.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable);

    public static string? Missing(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var driver = environment("SDL_VIDEODRIVER");
        if (!string.IsNullOrWhiteSpace(driver))
            return IsInvisible(driver) ? $"SDL_VIDEODRIVER is '{driver.Trim()}', which shows no window" : null;
        if (string.IsNullOrWhiteSpace(environment("DISPLAY")) && string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return null;
    }

    public static bool IsInvisible(string driver) =>
        InvisibleDrivers.Contains(driver.Trim(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The video driver SDL picked once the window exists (a display that was named but did not answer falls back too); null when unknown.</summary>
    internal static string? CurrentDriver()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var name = SDL_GetCurrentVideoDriver();
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // The same library MonoGame has already loaded; asking it by its soname finds the loaded copy.
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetCurrentVideoDriver")]
    static extern IntPtr SDL_GetCurrentVideoDriver();
}
