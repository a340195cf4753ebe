using System.Net;

namespace Vantora.Foundation;

/// <summary>The app's one HTTP client: connections are pooled and reused by every request and download.</summary>
public static class AppHttp
{
    static readonly Lazy<HttpClient> Shared = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Callers that need a time-out set their own; a request otherwise runs to its end.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    public static HttpClient Client => Shared.Value;
}
