using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Storage;

/// <summary>
/// Key-value preferences with string and integer values, kept in a JSON file. The in-memory map is authoritative;
/// <see cref="Save"/> hands a snapshot to a background writer that coalesces saves and replaces the file atomically
/// (owner-only temporary file, flushed to disk, renamed over the old one). The folder is owner-only; a corrupt file
/// is made owner-only, set aside, and the store starts empty.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    readonly object _gate = new();
    readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    readonly string _path;
    readonly Thread _writer;
    readonly AutoResetEvent _wake = new(false);
    long _requested;
    long _written;
    string? _snapshot;
    bool _disposed;

    /// <summary>Test hook: runs after the temporary file is on disk and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace;

    const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public PreferenceStore(string folder)
    {
        CreateOwnerOnly(folder);
        _path = System.IO.Path.Combine(folder, FileName);
        Load();
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "preferences writer" };
        _writer.Start();
    }

    public string Path => _path;

    /// <summary>XDG_CONFIG_HOME/vantora or ~/.config/vantora on Linux; the application-data folder elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return System.IO.Path.Combine(baseDir, "vantora");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vantora");
    }

    // --- reads and writes ------------------------------------------------------------------------

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public void SetString(string key, string? value)
    {
        lock (_gate) _values[key] = JsonValue.Create(value ?? "");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) _values[key] = JsonValue.Create(value);
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate) _values.Clear();
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToList(); }
    }

    /// <summary>Queues the current contents for writing; returns at once.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _snapshot = Serialize();
            _requested++;
        }
        _wake.Set();
    }

    /// <summary>Waits until every save asked for so far is on disk (used at exit).</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        long target;
        lock (_gate) target = _requested;
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        while (Interlocked.Read(ref _written) < target && DateTime.UtcNow < deadline)
        {
            _wake.Set();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Flush();
        lock (_gate) _disposed = true;
        _wake.Set();
        _writer.Join(TimeSpan.FromSeconds(2));
        _wake.Dispose();
    }

    // --- file --------------------------------------------------------------------------------------

    string Serialize()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v.DeepClone();
        return obj.ToJsonString();
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("The top level is not an object.");
            foreach (var (k, v) in obj)
            {
                // Only strings and integers are ours; anything else is left out rather than trusted.
                if (v is JsonValue jv && (jv.TryGetValue<string>(out _) || jv.TryGetValue<int>(out _)))
                    _values[k] = jv.DeepClone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try
            {
                // A file the store did not write keeps its own mode when renamed, and it may hold the session token.
                Restrict(_path, OwnerOnlyFile);
                File.Move(_path, aside, overwrite: true);
            }
            catch (Exception moveError) { Log.Warning("Could not set the unreadable preferences aside", moveError); }
            _values.Clear();
            Log.Warning($"Preferences were unreadable and were set aside as {System.IO.Path.GetFileName(aside)}; starting empty. ({ex.Message})");
        }
    }

    /// <summary>The folder, made if missing, readable by its owner only: it holds the session token.</summary>
    static void CreateOwnerOnly(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, OwnerOnlyFolder);
        Restrict(folder, OwnerOnlyFolder);
    }

    static void Restrict(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~mode) != 0) File.SetUnixFileMode(path, File.GetUnixFileMode(path) & mode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not make {System.IO.Path.GetFileName(path)} private to its owner ({ex.Message})");
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            _wake.WaitOne(TimeSpan.FromMilliseconds(500));
            string? snapshot;
            long version;
            bool disposed;
            lock (_gate)
            {
                snapshot = _snapshot;
                version = _requested;
                disposed = _disposed;
                _snapshot = null;
            }
            if (snapshot is not null)
            {
                try
                {
                    WriteAtomically(snapshot);
                }
                catch (Exception ex)
                {
                    // The map still holds the data; the next save tries again.
                    Log.Error("Saving preferences failed", ex);
                }
                Interlocked.Exchange(ref _written, version);
            }
            if (disposed) return;
        }
    }

    void WriteAtomically(string content)
    {
        var temp = _path + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(content);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        File.Move(temp, _path, overwrite: true);
    }
}

/// <summary>The app-wide preference store, opened once at start-up.</summary>
public static class Preferences
{
    static PreferenceStore? _store;

    public static PreferenceStore Store =>
        _store ?? throw new InvalidOperationException("Preferences are not open; call Preferences.Open at start-up.");

    public static bool IsOpen => _store is not null;

    public static PreferenceStore Open(string folder)
    {
        _store?.Dispose();
        _store = new PreferenceStore(folder);
        return _store;
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>Raised after every wipe of the whole store, for state that must go with the stored session.</summary>
    public static event Action? AllDeleted;

    public static void DeleteAll()
    {
        Store.DeleteAll();
        AllDeleted?.Invoke();
    }

    public static void Save() => Store.Save();

    public static void Close()
    {
        _store?.Dispose();
        _store = null;
    }
}
