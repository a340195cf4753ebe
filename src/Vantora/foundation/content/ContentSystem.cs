using System.Security.Cryptography;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>
/// Downloadable content from the catalogue at the content-catalogue setting, kept in a per-user cache folder.
/// Files are verified against their SHA-256 before they are kept and are stored under their digest, so nothing a
/// server sends ever becomes a path. A download keeps all of its files or none.
/// </summary>
/// <remarks>
/// Transfers, hashing and file work run on pool threads; the main thread only starts operations and reads their
/// outcome. The catalogue in use is an immutable object swapped whole, so no lock is needed.
/// </remarks>
public sealed class ContentSystem : IContentSystem
{
    /// <summary>The catalogue's place below the content-catalogue address.</summary>
    public const string CatalogPath = "content/catalog.json";
    /// <summary>The setting (appsettings.json, VANTORA__ContentCacheFolder, --ContentCacheFolder=) that moves the cache.</summary>
    public const string CacheFolderSetting = "ContentCacheFolder";

    const int BufferSize = 64 * 1024;

    sealed record Fetched(ContentCatalog Catalog, byte[] Bytes);

    readonly HttpClient _http;
    readonly string _storedCatalog;
    ContentCatalog? _catalog;
    Fetched? _newer;

    public ContentSystem(string catalogBaseUrl, string cacheFolder, HttpClient? http = null)
    {
        var baseUri = new Uri(catalogBaseUrl.EndsWith('/') ? catalogBaseUrl : catalogBaseUrl + "/", UriKind.Absolute);
        CatalogUrl = new Uri(baseUri, CatalogPath);
        CacheFolder = Path.GetFullPath(cacheFolder);
        _http = http ?? AppHttp.Client;
        // Kept per catalogue address, so a build pointed at another server never reads this one's listing.
        var tag = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(CatalogUrl.ToString())))[..16];
        _storedCatalog = Path.Combine(CacheFolder, $"catalog-{tag}.json");
        RemoveStalePieces();
    }

    /// <summary>Pieces that an earlier run left are never finished; recent ones may belong to another running copy.</summary>
    void RemoveStalePieces()
    {
        try
        {
            if (!Directory.Exists(PartialFolder)) return;
            foreach (var piece in Directory.EnumerateFiles(PartialFolder, "*.part"))
                if (File.GetLastWriteTimeUtc(piece) < DateTime.UtcNow.AddHours(-1)) TryDelete(piece);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The content system of these settings: their catalogue address and the cache folder setting or the default.</summary>
    public static ContentSystem FromSettings(AppSettings settings)
    {
        var folder = settings.Raw[CacheFolderSetting]?.Trim();
        return new ContentSystem(settings.ContentCatalogUrl, string.IsNullOrEmpty(folder) ? DefaultCacheFolder() : folder);
    }

    /// <summary>Makes the navigator and the download tiles use the content of these settings.</summary>
    public static ContentSystem Install(AppSettings settings)
    {
        var system = FromSettings(settings);
        SceneLoader.Content = system;
        return system;
    }

    /// <summary>XDG_CACHE_HOME/vantora/content or ~/.cache/vantora/content on Linux; the local application-data folder elsewhere.</summary>
    public static string DefaultCacheFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_CACHE_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(baseDir, "vantora", "content");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vantora", "content");
    }

    public Uri CatalogUrl { get; }
    public string CacheFolder { get; }
    /// <summary>The verified files, each named by its SHA-256 in lowercase hexadecimal.</summary>
    public string FilesFolder => Path.Combine(CacheFolder, "files");
    /// <summary>Files while they are being fetched; nothing here is ever used as content.</summary>
    public string PartialFolder => Path.Combine(CacheFolder, "partial");

    /// <summary>The catalogue in use, or null before the first one was read.</summary>
    public ContentCatalog? Catalog => Volatile.Read(ref _catalog);

    // --- scenes ------------------------------------------------------------------------------------

    public string SceneOf(string address) => BuiltInContent.SceneNameOf(address);

    /// <summary>
    /// Scenes are code, so an address always loads. Its content is data the scene reads through <see cref="FileOf"/>;
    /// when some is missing the scene opens without it, which the log notes.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string address)
    {
        if (Catalog is { } catalog && Missing(catalog, address).Count > 0)
        {
            // The missing content comes first; the load's progress is the download's, and a failed download fails it.
            Log.Debug($"The content of '{address}' is missing; downloading it before the scene opens.");
            var download = DownloadDependenciesAsync(address);
            return Runtime.Current.Scenes.LoadAsyncAfter(SceneOf(address), () => download.PercentComplete,
                () => download.IsDone ? download.Succeeded : null, allowActivation: false);
        }
        return Runtime.Current.Scenes.LoadAsync(SceneOf(address), allowActivation: false);
    }

    public string? FileOf(string key, string name)
    {
        var file = Catalog?.GroupsOf(key).SelectMany(g => g.Files).FirstOrDefault(f => f.Name == name);
        return file is not null && IsPresent(file) ? PathOf(file.Sha256) : null;
    }

    // --- size and download ------------------------------------------------------------------------

    public Task<long> GetDownloadSizeAsync(string key, CancellationToken cancel = default) =>
        Task.Run(async () => Missing(await EnsureCatalog(cancel).ConfigureAwait(false), key).Sum(f => f.Size), cancel);

    public ContentDownload DownloadDependenciesAsync(string key)
    {
        var download = new ContentDownload();
        _ = Task.Run(() => Download(download, key));
        return download;
    }

    async Task Download(ContentDownload download, string key)
    {
        var staged = new List<string>();
        var kept = new List<string>();
        try
        {
            var cancel = download.CancellationToken;
            var files = Missing(await EnsureCatalog(cancel).ConfigureAwait(false), key);
            download.SetTotal(files.Sum(f => f.Size));
            if (files.Count > 0)
            {
                Directory.CreateDirectory(PartialFolder);
                Directory.CreateDirectory(FilesFolder);
                var verified = new List<(string Temp, string Digest)>();
                foreach (var file in files) verified.Add((await Fetch(file, download, staged, cancel).ConfigureAwait(false), file.Sha256));
                // Only now that every file is verified does any of them become content.
                foreach (var (temp, digest) in verified)
                {
                    var final = PathOf(digest);
                    File.Move(temp, final, overwrite: true);
                    kept.Add(final);
                }
            }
            download.Succeed();
        }
        catch (Exception ex)
        {
            foreach (var path in staged.Concat(kept)) TryDelete(path);
            download.Fail(ex is OperationCanceledException ? "the download was cancelled" : ex.Message);
        }
    }

    /// <summary>Fetches one file into the partial folder and checks its length and digest; answers the piece's path.</summary>
    async Task<string> Fetch(ContentFile file, ContentDownload download, List<string> staged, CancellationToken cancel)
    {
        var temp = Path.Combine(PartialFolder, file.Sha256 + "." + Guid.NewGuid().ToString("N") + ".part");
        staged.Add(temp);
        using var request = new HttpRequestMessage(HttpMethod.Get, file.Url);
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new IOException($"{file.Name}: the server answered {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength is { } length && length != file.Size)
            throw new IOException($"{file.Name}: the server sends {length} bytes, the catalogue lists {file.Size}");

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        await using (var input = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
        await using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
        {
            var buffer = new byte[BufferSize];
            long received = 0;
            int n;
            while ((n = await input.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                received += n;
                if (received > file.Size) throw new IOException($"{file.Name}: longer than the catalogue lists");
                hash.AppendData(buffer, 0, n);
                await output.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                download.Report(n);
            }
            if (received != file.Size) throw new IOException($"{file.Name}: {received} of {file.Size} bytes arrived");
        }
        if (Convert.ToHexStringLower(hash.GetHashAndReset()) != file.Sha256)
            throw new IOException($"{file.Name}: the content does not match the catalogue's digest");
        return temp;
    }

    IReadOnlyList<ContentFile> Missing(ContentCatalog catalog, string key) => catalog.FilesOf(key).Where(f => !IsPresent(f)).ToList();

    bool IsPresent(ContentFile file)
    {
        var info = new FileInfo(PathOf(file.Sha256));
        return info.Exists && info.Length == file.Size;
    }

    /// <summary>The cache path of a digest that was checked to be 64 hexadecimal digits.</summary>
    string PathOf(string sha256) => Path.Combine(FilesFolder, sha256);

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // --- catalogues --------------------------------------------------------------------------------

    public Task<IReadOnlyList<string>> CheckForCatalogUpdates(CancellationToken cancel = default) =>
        Task.Run<IReadOnlyList<string>>(async () =>
        {
            var fetched = await FetchCatalog(cancel).ConfigureAwait(false);
            var current = Catalog ?? ReadStored();
            if (current is not null && current.Identity == fetched.Catalog.Identity) return Array.Empty<string>();
            Volatile.Write(ref _newer, fetched);
            return new[] { CatalogUrl.ToString() };
        }, cancel);

    public Task<IReadOnlyList<string>> UpdateCatalogs(IReadOnlyList<string> catalogs, CancellationToken cancel = default) =>
        Task.Run<IReadOnlyList<string>>(async () =>
        {
            if (!catalogs.Contains(CatalogUrl.ToString())) return Array.Empty<string>();
            var newer = Interlocked.Exchange(ref _newer, null) ?? await FetchCatalog(cancel).ConfigureAwait(false);
            Volatile.Write(ref _catalog, newer.Catalog);
            Store(newer.Bytes);
            return new[] { CatalogUrl.ToString() };
        }, cancel);

    /// <summary>The catalogue in use; before the first one, the one kept from an earlier run, else a fresh fetch.</summary>
    async Task<ContentCatalog> EnsureCatalog(CancellationToken cancel)
    {
        if (Catalog is { } current) return current;
        if (ReadStored() is { } stored) return Interlocked.CompareExchange(ref _catalog, stored, null) ?? stored;
        var fetched = await FetchCatalog(cancel).ConfigureAwait(false);
        var used = Interlocked.CompareExchange(ref _catalog, fetched.Catalog, null);
        if (used is not null) return used;
        Store(fetched.Bytes);
        return fetched.Catalog;
    }

    async Task<Fetched> FetchCatalog(CancellationToken cancel)
    {
        // Public content, like the pictures: fetched without the API key.
        using var request = new HttpRequestMessage(HttpMethod.Get, CatalogUrl);
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new IOException($"the content catalogue answered {(int)response.StatusCode}");
        await using var input = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var bytes = new MemoryStream();
        var buffer = new byte[BufferSize];
        int n;
        while ((n = await input.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (bytes.Length + n > ContentCatalog.MaxBytes) throw new IOException("the content catalogue is too large");
            bytes.Write(buffer, 0, n);
        }
        var data = bytes.ToArray();
        return new Fetched(ContentCatalog.Parse(data, CatalogUrl), data);
    }

    ContentCatalog? ReadStored()
    {
        try
        {
            return File.Exists(_storedCatalog) ? ContentCatalog.Parse(File.ReadAllBytes(_storedCatalog), CatalogUrl) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            // A damaged copy is only a missed shortcut: the catalogue is fetched again.
            return null;
        }
    }

    void Store(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(CacheFolder);
            var temp = _storedCatalog + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, _storedCatalog, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a kept copy the next run fetches the catalogue again.
        }
    }
}
