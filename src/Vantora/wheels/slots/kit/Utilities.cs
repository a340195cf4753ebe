/*
 * Gives the rest of the kit small stateless helpers for UI objects, lists, numbers, preferences
 * and label text, plus a guarded store for text files. The UI helpers that test IsDestroyed skip
 * null and destroyed objects, so callers can pass references that may have gone. Numbers are
 * written and parsed with the invariant culture, so stored values and labels do not change with
 * the device's language. The file methods share one replaceable folder function, check the name
 * before touching the disk, and report refused names and I/O failures through their return value.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;

namespace Rondel;

public static class ButtonExtensions
{
    public static void SetCaption(this Button button, string text)
    {
        // Only the first label found is changed; a button without one is left as it is.
        if (button.Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } l) l.Text = text;
    }

    public static void SetInteractable(this IEnumerable<Button?> buttons, bool on)
    {
        foreach (var b in buttons) if (b is { IsDestroyed: false }) b.Interactable = on;
    }
}

public static class ClassExt
{
    /// <summary>Runs the action when the value is there (and not a destroyed component).</summary>
    public static void IfAlive<T>(this T? value, Action<T> action) where T : class
    {
        // Values that are not components get only the null test.
        if (value is null || value is Component { IsDestroyed: true }) return;
        action(value);
    }
}

public static class CollectionExtension
{
    /// <summary>Shuffles in place (Fisher-Yates) with the given generator.</summary>
    public static void Shuffle<T>(this IList<T> list, Func<int, int> next)
    {
        // Walks down from the end, so four items ask for next(4), next(3) and next(2); the order
        // is even only if next(n) is uniform over 0 to n - 1.
        for (var i = list.Count - 1; i > 0; i--)
        {
            // The clamp keeps a generator that returns n or a negative number from indexing
            // outside the part still to be shuffled.
            var j = Math.Clamp(next(i + 1), 0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// An empty list gives default without calling the generator; for value types that can look
    /// like a real element, such as 0.
    /// </summary>
    public static T? GetRandom<T>(this IReadOnlyList<T> list, Func<int, int> next) => list.Count == 0 ? default : list[Math.Clamp(next(list.Count), 0, list.Count - 1)];
}

public static class SceneObjectExtensions
{
    public static void SetActiveSafe(this SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false }) o.SetActive(on);
    }

    public static SceneObject FindOrCreate(this SceneObject parent, string name) => parent.Find(name) ?? new SceneObject(name, parent);
}

public static class ImageExtension
{
    public static void SetAlpha(this Image image, float alpha) => ImageHelper.SetAlpha(image, alpha);
}

public static class MathWexa
{
    /// <summary>The remainder that is never negative.</summary>
    public static int Mod(int a, int m) => m == 0 ? 0 : ((a % m) + m) % m;

    /// <summary>
    /// Linear and not clamped: Map(15, 0, 10, 0, 100) is 150. An empty source range gives b0
    /// instead of dividing by zero.
    /// </summary>
    public static float Map(float v, float a0, float a1, float b0, float b1) => a1 == a0 ? b0 : b0 + (v - a0) * (b1 - b0) / (a1 - a0);
}

/// <summary>Floats and switches in the preference store, written as invariant text.</summary>
public static class PreferenceExtension
{
    /// <summary>
    /// Missing or unparsable text, and a stored NaN or infinity, all give the fallback.
    /// </summary>
    public static float GetFloat(string key, float fallback) =>
        float.TryParse(Preferences.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// "R" writes text that parses back to the same float. Preferences.Save is not called here.
    /// </summary>
    public static void SetFloat(string key, float value) => Preferences.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static bool GetBool(string key, bool fallback) => Preferences.HasKey(key) ? Preferences.GetInt(key, fallback ? 1 : 0) != 0 : fallback;

    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}

public static class StringExtension
{
    /// <summary>Coins in the kit's grouped format ("0,0").</summary>
    public static string ToCoins(this int coins) => coins.ToString("0,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The ellipsis counts towards max: "abcdef" cut to 4 becomes "abc…".
    /// </summary>
    public static string Truncate(this string s, int max) => s.Length <= max ? s : s[..Math.Max(0, max - 1)] + "…";
}

public static class TextExtension
{
    public static void SetTextSafe(this TextLabel? label, string text)
    {
        if (label is { IsDestroyed: false }) label.Text = text;
    }
}

/// <summary>
/// Text files of the kit, kept under the app's own folder ("kit" beside the preferences). A name must be one path
/// segment; writes go to a temporary file that then replaces the old one.
/// </summary>
public static class FileWorker
{
    /// <summary>
    /// Evaluated on every file call, so a replaced function or a changed store path takes effect at
    /// once.
    /// </summary>
    public static Func<string> Folder = () => Path.Combine(Path.GetDirectoryName(Preferences.Store.Path)!, "kit");
    /// <summary>
    /// The reset repeats the default above; change both together.
    /// </summary>
    static FileWorker() => Runtime.RegisterStaticReset(() => Folder = () => Path.Combine(Path.GetDirectoryName(Preferences.Store.Path)!, "kit"));

    /// <summary>
    /// The invalid characters differ by platform, and a backslash is allowed on some, so both
    /// separators are tested explicitly.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('/') && !name.Contains('\\');

    public static bool WriteText(string name, string text)
    {
        if (!IsSafeName(name)) { Log.Warning("FileWorker: refused the name " + name); return false; }
        try
        {
            var folder = Folder();
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name);
            // The temporary file sits in the same folder, so the move is a rename within one
            // volume, and a failed write leaves the old file whole.
            var temp = path + ".tmp";
            // Written without a byte order mark, so Checksum covers just the text's UTF-8 bytes.
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileWorker: could not write " + name, ex);
            return false;
        }
    }

    /// <summary>
    /// Null covers a refused name, a missing file and a failed read alike, with nothing logged; an
    /// empty file gives an empty string.
    /// </summary>
    public static string? ReadText(string name)
    {
        if (!IsSafeName(name)) return null;
        var path = Path.Combine(Folder(), name);
        try { return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The SHA-256 of a file's bytes as hex, or null when it cannot be read.</summary>
    public static string? Checksum(string name)
    {
        if (!IsSafeName(name)) return null;
        var path = Path.Combine(Folder(), name);
        try { return File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))).ToLowerInvariant() : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}

/// <summary>Debug printing of number buffers.</summary>
public static class PrintData
{
    public static string Format<T>(IEnumerable<T> data, int perLine = 10) where T : IFormattable
    {
        var sb = new StringBuilder();
        var i = 0;
        foreach (var v in data)
        {
            // The separator goes before each item except the first, so none trails: 1 to 4 with
            // perLine 3 gives "1 2 3", then "4" on a new line.
            if (i > 0) sb.Append(i % perLine == 0 ? '\n' : ' ');
            sb.Append(v.ToString(null, CultureInfo.InvariantCulture));
            i++;
        }
        return sb.ToString();
    }

    public static void Print<T>(string caption, IEnumerable<T> data) where T : IFormattable => Log.Debug(caption + "\n" + Format(data));
}

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyObj : Component
{
    protected override void Awake() => SceneObject.KeepAcrossLoads(Object);
}

/// <summary>The number format the kit's labels use: invariant, grouped by commas.</summary>
public sealed class CustomProvider : IFormatProvider, ICustomFormatter
{
    /// <summary>
    /// string.Format asks for ICustomFormatter and then sends each argument through Format; other
    /// requests get null.
    /// </summary>
    public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

    /// <summary>
    /// A placeholder's own format wins over the grouped default, so "{0}" with 1234567 gives
    /// "1,234,567"; null becomes an empty string.
    /// </summary>
    public string Format(string? format, object? arg, IFormatProvider? formatProvider) =>
        arg is IFormattable f ? f.ToString(string.IsNullOrEmpty(format) ? "0,0" : format, CultureInfo.InvariantCulture) : arg?.ToString() ?? "";
}
