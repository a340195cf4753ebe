using System.Runtime.InteropServices;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Waits for the GL device to finish every command sent so far. Reading a render target back does not wait on its
/// own with Mesa's threaded software rasteriser: under load some 64 x 64 tiles come back half drawn.
/// </summary>
static class DeviceSync
{
    static bool _unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinishLinux();

    [DllImport("opengl32.dll", EntryPoint = "glFinish")]
    static extern void GlFinishWindows();

    public static void Finish()
    {
        if (_unavailable) return;
        try
        {
            if (OperatingSystem.IsLinux()) GlFinishLinux();
            else if (OperatingSystem.IsWindows()) GlFinishWindows();
            else _unavailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }
}
