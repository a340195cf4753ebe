using System.Net;
using Vantora.Engine;

namespace Vantora.Foundation;

/// <summary>
/// The app's one HTTP client: connections are pooled and reused by every request and download. Redirects and the
/// reply ceiling are <see cref="GuardedHttpHandler"/>'s; a reply read whole by the client itself stops at
/// <see cref="MaxJsonReplyBytes"/>.
/// </summary>
public static class AppHttp
{
    /// <summary>How long a request may hear nothing before it fails, where its caller sets no time-out of its own.</summary>
    public const int ReplyCeilingSeconds = 60;

    /// <summary>No reply of the servers' JSON comes near this; anything larger would only freeze the client.</summary>
    public const int MaxJsonReplyBytes = 16 * 1024 * 1024;

    /// <summary>The ceiling in force (tests shorten it).</summary>
    internal static TimeSpan ReplyCeiling { get; set; } = TimeSpan.FromSeconds(ReplyCeilingSeconds);

    static AppHttp() => Runtime.RegisterStaticReset(() => ReplyCeiling = TimeSpan.FromSeconds(ReplyCeilingSeconds));

    static readonly Lazy<HttpClient> Shared = new(() => new HttpClient(Guarded(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    }))
    {
        // The ceiling ends a request that hears nothing; one that is busy may take as long as it needs.
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxJsonReplyBytes,
    });

    public static HttpClient Client => Shared.Value;

    /// <summary>
    /// The guards every client of the app puts in front of its socket handler: the connect limit, redirects taken
    /// by <see cref="GuardedHttpHandler"/> only, and the reply ceiling.
    /// </summary>
    public static HttpMessageHandler Guarded(SocketsHttpHandler sockets) => Guarded(sockets, () => ReplyCeiling);

    public static HttpMessageHandler Guarded(SocketsHttpHandler sockets, Func<TimeSpan> ceiling)
    {
        sockets.AllowAutoRedirect = false;
        sockets.ConnectTimeout = TimeSpan.FromSeconds(30);
        return new GuardedHttpHandler(sockets, ceiling);
    }
}
