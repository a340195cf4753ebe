using System.Text;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;

namespace Vantora.Platform.Device;

/// <summary>
/// This installation's one device id: a random UUID, 36 lower-case characters with hyphens. It lives in a file of its
/// own beside the preference store, so wiping the store (sign-out, signed in elsewhere) keeps the same device.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device_id";

    static readonly object Gate = new();
    static string? _cached;

    static DeviceId() => Runtime.RegisterStaticReset(() =>
    {
        lock (Gate) _cached = null;
    });

    /// <summary>The id kept beside the open preference store, read or made once per run.</summary>
    public static string Get()
    {
        lock (Gate)
        {
            if (_cached is not null) return _cached;
            var folder = Preferences.IsOpen
                ? Path.GetDirectoryName(Preferences.Store.Path)!
                : PreferenceStore.DefaultFolder();
            return _cached = LoadOrCreate(folder);
        }
    }

    /// <summary>The id in the folder's file; a missing or corrupt file is replaced by a new id.</summary>
    public static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path) && IsValid(File.ReadAllText(path, Encoding.ASCII).Trim(), out var kept)) return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The device id could not be read; making a new one (" + ex.Message + ")");
        }
        var id = Guid.NewGuid().ToString("D");
        try
        {
            Directory.CreateDirectory(folder);
            WriteAtomically(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The run still has an id; the next run makes another, which is no worse than a wiped file.
            Log.Warning("The device id could not be saved (" + ex.Message + ")");
        }
        return id;
    }

    /// <summary>Exactly the 36-character lower-case hyphenated form.</summary>
    public static bool IsValid(string text, out string id)
    {
        id = text;
        return text.Length == 36 && Guid.TryParseExact(text, "D", out var guid) && guid.ToString("D") == text;
    }

    /// <summary>Owner-only temporary file, flushed, then renamed over the old one, as the preference store does.</summary>
    static void WriteAtomically(string path, string content)
    {
        var temp = path + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.ASCII.GetBytes(content));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
