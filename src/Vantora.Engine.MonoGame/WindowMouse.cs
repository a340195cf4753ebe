using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// The mouse as the window's own events place it. On X11, MonoGame reads the pointer from SDL's global state, which
/// stands still while a button is held (a drag shows only its press and its release, so it is taken for a tap);
/// SDL's window state follows every motion event. Elsewhere, and where SDL cannot be asked, MonoGame's state is used.
/// </summary>
static class WindowMouse
{
    static bool _unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    public static MouseState Read()
    {
        var mouse = Mouse.GetState();
        if (_unavailable) return mouse;
        uint buttons;
        int x, y;
        try
        {
            buttons = SDL_GetMouseState(out x, out y);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _unavailable = true;
            return mouse;
        }
        const uint left = 1u << 0, middle = 1u << 1, right = 1u << 2;
        static ButtonState Of(uint buttons, uint mask) => (buttons & mask) != 0 ? ButtonState.Pressed : ButtonState.Released;
        return new MouseState(x, y, mouse.ScrollWheelValue, Of(buttons, left), Of(buttons, middle), Of(buttons, right),
            mouse.XButton1, mouse.XButton2, mouse.HorizontalScrollWheelValue);
    }

    // The same library MonoGame has already loaded; asking it by its soname finds the loaded copy.
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetMouseState")]
    static extern uint SDL_GetMouseState(out int x, out int y);
}
