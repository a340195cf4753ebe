using System.Net;
using Vantora.Engine;

namespace Vantora.Foundation;

/// <summary>How a package download ended: saved to its partial file, or failed with a reason for the status line.</summary>
/// <param name="FileProblem">The update folder could not be written, as opposed to the transfer failing.</param>
public readonly record struct DownloadOutcome(bool Succeeded, string Reason, bool FileProblem)
{
    public static readonly DownloadOutcome Saved = new(true, "", false);
    public static DownloadOutcome Failed(string reason) => new(false, reason, false);
    public static DownloadOutcome NotSaved(string reason) => new(false, reason, true);
}

/// <summary>
/// One package download, streamed to a partial file on pool threads while the main thread reads its counters.
/// A package may take minutes, so there is no overall time-out: it fails when no byte arrives for
/// <see cref="IdleTimeout"/>, when the server refuses, or when fewer bytes come than it announced. A failed or
/// cancelled download removes its partial file.
/// </summary>
public sealed class PackageDownload
{
    /// <summary>A package larger than this is not a package of ours; it would only fill the disk.</summary>
    public const long MaxBytes = 1L << 30;
    const int BufferSize = 64 * 1024;

    /// <summary>How long the transfer may go without a byte before it counts as failed (tests shorten it).</summary>
    internal static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    // Its own client: a long download is cut only by its own idle limit, never by the shared client's ceiling. It
    // takes redirects as every client does: as a bare GET it may go on to an https address elsewhere.
    static readonly Lazy<HttpClient> Client = new(() => new HttpClient(AppHttp.Guarded(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    }, () => Timeout.InfiniteTimeSpan))
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    static PackageDownload() => Runtime.RegisterStaticReset(() => IdleTimeout = TimeSpan.FromSeconds(30));

    readonly CancellationTokenSource _cancel = new();
    long _received;
    long _total;

    PackageDownload() { }

    /// <summary>Bytes written so far.</summary>
    public long Received => Interlocked.Read(ref _received);
    /// <summary>The announced Content-Length, or 0 when the server gave none.</summary>
    public long Total => Interlocked.Read(ref _total);
    public Task<DownloadOutcome> Completion { get; private set; } = null!;

    /// <summary>Starts fetching <paramref name="address"/> into <paramref name="partialPath"/>, which must not exist yet.</summary>
    public static PackageDownload Start(Uri address, string partialPath)
    {
        var download = new PackageDownload();
        var idle = IdleTimeout;
        download.Completion = Task.Run(() => download.Run(address, partialPath, idle));
        return download;
    }

    public void Cancel() => _cancel.Cancel();

    async Task<DownloadOutcome> Run(Uri address, string partialPath, TimeSpan idle)
    {
        using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        var outcome = await Transfer(address, partialPath, idle, watchdog).ConfigureAwait(false);
        if (!outcome.Succeeded) TryDelete(partialPath);
        return outcome;
    }

    async Task<DownloadOutcome> Transfer(Uri address, string partialPath, TimeSpan idle, CancellationTokenSource watchdog)
    {
        var cancel = watchdog.Token;
        try
        {
            watchdog.CancelAfter(idle);
            // A plain GET: the package is public and never gets the API key.
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var phrase = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                return DownloadOutcome.Failed($"HTTP {(int)response.StatusCode}{phrase}");
            }
            var total = response.Content.Headers.ContentLength ?? 0;
            if (total > MaxBytes) return DownloadOutcome.Failed($"the package is larger than {MaxBytes / 1048576} MB");
            Interlocked.Exchange(ref _total, Math.Max(0, total));

            FileStream output;
            try
            {
                // CreateNew: never follows or reuses a file that someone placed under this name.
                output = new FileStream(partialPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return DownloadOutcome.NotSaved(ex.Message);
            }
            await using (output)
            await using (var input = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
            {
                var buffer = new byte[BufferSize];
                while (true)
                {
                    watchdog.CancelAfter(idle);
                    int n;
                    try
                    {
                        n = await input.ReadAsync(buffer, cancel).ConfigureAwait(false);
                    }
                    catch (Exception ex) when (ex is IOException or HttpRequestException && !cancel.IsCancellationRequested && total > 0 && Received < total)
                    {
                        // The connection ended before the announced length: say what arrived, not the socket's words.
                        return Short(total);
                    }
                    if (n == 0) break;
                    if (Received + n > MaxBytes) return DownloadOutcome.Failed($"the package is larger than {MaxBytes / 1048576} MB");
                    try
                    {
                        await output.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        return DownloadOutcome.NotSaved(ex.Message);
                    }
                    Interlocked.Add(ref _received, n);
                }
            }
            return total > 0 && Received < total ? Short(total) : DownloadOutcome.Saved;
        }
        catch (Exception ex) when (ex is OperationCanceledException || (ex is HttpRequestException or IOException && cancel.IsCancellationRequested))
        {
            return DownloadOutcome.Failed(_cancel.IsCancellationRequested ? "cancelled" : $"no data for {idle.TotalSeconds:0} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return DownloadOutcome.Failed(string.IsNullOrEmpty(ex.Message) ? "Unknown error" : ex.Message);
        }
    }

    DownloadOutcome Short(long total) => DownloadOutcome.Failed($"received {Received} of {total} bytes");

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
