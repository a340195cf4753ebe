using Microsoft.Xna.Framework.Input;
using Vantora.Engine.Input;

namespace Vantora.Engine.MonoGame;

/// <summary>MonoGame key codes to the engine's keys: by name where they agree, by hand where they do not.</summary>
public static class KeyMap
{
    static readonly Dictionary<Keys, Key> Map = Build();

    public static Key ToEngine(Keys key) => Map.GetValueOrDefault(key, Key.None);

    /// <summary>Keys a held press repeats, as text fields expect for deleting and moving the caret.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Up or Key.Down;

    static Dictionary<Keys, Key> Build()
    {
        var map = new Dictionary<Keys, Key>();
        foreach (var key in Enum.GetValues<Keys>())
            if (Enum.TryParse<Key>(key.ToString(), out var engine) && engine != Key.None) map[key] = engine;
        map[Keys.Back] = Key.Backspace;
        for (var i = 0; i <= 9; i++) map[Keys.NumPad0 + i] = Key.D0 + i;
        map[Keys.Decimal] = Key.KeypadDecimal;
        return map;
    }
}
