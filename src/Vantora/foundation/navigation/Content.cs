using Vantora.Engine;

namespace Rondel;

/// <summary>
/// Resolves downloadable scene addresses and fetches the content they need. Scenes themselves are code; what a
/// game downloads is its content group (pictures, sounds, layout data). A key is a group's key or a scene address;
/// a key that names no group needs no content.
/// </summary>
public interface IContentSystem
{
    /// <summary>The scene an address opens ("Rummy_13.scene" opens "Rummy_13").</summary>
    string SceneOf(string address);

    /// <summary>Loads the scene at an address, its activation held back until allowed.</summary>
    SceneLoadOperation LoadSceneAsync(string address);

    /// <summary>Bytes of the key's content not yet in the cache; 0 when nothing is missing or the key needs none.</summary>
    Task<long> GetDownloadSizeAsync(string key, CancellationToken cancel = default);

    /// <summary>Starts fetching the key's missing content; the handle reports its completion share.</summary>
    ContentDownload DownloadDependenciesAsync(string key);

    /// <summary>The catalogues that have a newer version than the one in use (none when all are current).</summary>
    Task<IReadOnlyList<string>> CheckForCatalogUpdates(CancellationToken cancel = default);

    /// <summary>Takes the newer versions of these catalogues into use; answers the ones that were updated.</summary>
    Task<IReadOnlyList<string>> UpdateCatalogs(IReadOnlyList<string> catalogs, CancellationToken cancel = default);

    /// <summary>Where the named file of a key's content lies in the cache, or null while it is not downloaded.</summary>
    string? FileOf(string key, string name);
}

/// <summary>
/// One running download of a content group. Transfers run off the main thread; the main thread reads the share and
/// the outcome each frame, so every member may be read from any thread.
/// </summary>
public sealed class ContentDownload
{
    readonly CancellationTokenSource _cancel = new();
    long _received;
    long _total;
    volatile int _state; // 0 running, 1 succeeded, 2 failed
    volatile string? _error;
    volatile bool _released;

    public ContentDownload(long totalBytes = 0) => _total = Math.Max(0, totalBytes);

    /// <summary>A download with nothing to fetch: already done and succeeded.</summary>
    public static ContentDownload Nothing()
    {
        var d = new ContentDownload();
        d.Succeed();
        return d;
    }

    public long TotalBytes => Interlocked.Read(ref _total);
    public long ReceivedBytes => Interlocked.Read(ref _received);
    public bool IsDone => _state != 0;
    public bool Succeeded => _state == 1;
    /// <summary>Why the download failed, for the log; null while running or after success.</summary>
    public string? Error => _error;
    public bool IsReleased => _released;
    public CancellationToken CancellationToken => _cancel.Token;

    /// <summary>The completion share, 0 to 1: bytes received of the bytes that were missing.</summary>
    public float PercentComplete
    {
        get
        {
            if (_state == 1) return 1f;
            var total = TotalBytes;
            return total <= 0 ? 0f : Math.Clamp((float)((double)ReceivedBytes / total), 0f, 1f);
        }
    }

    /// <summary>Gives up: the transfer stops, the download fails and keeps nothing.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>The caller is finished with the handle.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        if (IsDone) _cancel.Dispose();
    }

    public void Report(long bytes) => Interlocked.Add(ref _received, bytes);

    public void SetTotal(long bytes) => Interlocked.Exchange(ref _total, Math.Max(0, bytes));

    public void Succeed() => Finish(1, null);

    public void Fail(string reason) => Finish(2, reason);

    void Finish(int state, string? error)
    {
        if (_state != 0) return;
        _error = error;
        _state = state;
        if (_released) _cancel.Dispose();
    }
}

/// <summary>Scenes are code in this app: an address names a registered scene, and nothing needs fetching.</summary>
public sealed class BuiltInContent : IContentSystem
{
    static readonly IReadOnlyList<string> NoCatalogs = Array.Empty<string>();

    public string SceneOf(string address) => SceneNameOf(address);

    /// <summary>"Rummy_13.scene" names the scene "Rummy_13"; a bare name names itself.</summary>
    public static string SceneNameOf(string address) =>
        address.EndsWith(".scene", StringComparison.Ordinal) ? address[..^".scene".Length] : address;

    public SceneLoadOperation LoadSceneAsync(string address) =>
        Runtime.Current.Scenes.LoadAsync(SceneOf(address), allowActivation: false);

    public Task<long> GetDownloadSizeAsync(string key, CancellationToken cancel = default) => Task.FromResult(0L);

    public ContentDownload DownloadDependenciesAsync(string key) => ContentDownload.Nothing();

    public Task<IReadOnlyList<string>> CheckForCatalogUpdates(CancellationToken cancel = default) => Task.FromResult(NoCatalogs);

    public Task<IReadOnlyList<string>> UpdateCatalogs(IReadOnlyList<string> catalogs, CancellationToken cancel = default) =>
        Task.FromResult(NoCatalogs);

    public string? FileOf(string key, string name) => null;
}
