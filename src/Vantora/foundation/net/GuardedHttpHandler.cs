using System.Net;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>
/// What every request of the app's HTTP clients goes through on its way out:
/// <list type="bullet">
/// <item>Redirects are followed here, never by the socket handler. A request that carries a credential (the
/// <c>Token</c> header, a cookie or an authorisation header, or a body: forms carry the session token and the
/// password) follows one only to the same scheme, host and port. A bare GET (pictures, packages) may also go on to
/// an https address elsewhere, without any such header. Any other redirect is handed back as the reply.</item>
/// <item>A request that hears nothing for <see cref="AppHttp.ReplyCeiling"/> fails: no whole head of the reply
/// once the request is out (each byte of its own body counts as progress on the way), then no byte of the reply's
/// body. The caller's own time-outs, when shorter, end it first.</item>
/// </list>
/// </summary>
public sealed class GuardedHttpHandler(HttpMessageHandler inner, Func<TimeSpan> ceiling) : DelegatingHandler(inner)
{
    /// <summary>More hops than this is a loop or a trap.</summary>
    public const int MaxRedirects = 5;

    static readonly string[] CredentialHeaders = ["Token", "Authorization", "Cookie", "Proxy-Authorization"];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var current = request;
        try
        {
            for (var hop = 0; ; hop++)
            {
                var response = await SendOnce(current, cancel).ConfigureAwait(false);
                if (hop >= MaxRedirects || RedirectTarget(current, response) is not { } target) return response;
                if (!MayFollow(current, target))
                {
                    Log.Debug($"A redirect from {Origin(current.RequestUri!)} to {Origin(target)} was not followed");
                    return response;
                }
                var next = NextRequest(current, target, response.StatusCode);
                response.Dispose();
                if (!ReferenceEquals(current, request))
                {
                    current.Content = null;
                    current.Dispose();
                }
                current = next;
            }
        }
        finally
        {
            // The hops' copies borrow the caller's body; it stays the caller's to dispose.
            if (!ReferenceEquals(current, request)) current.Content = null;
        }
    }

    async Task<HttpResponseMessage> SendOnce(HttpRequestMessage request, CancellationToken cancel)
    {
        var limit = ceiling();
        var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        idle.CancelAfter(limit);
        var body = request.Content;
        if (body is not null) request.Content = new WatchedContent(body, idle, limit);
        HttpResponseMessage response;
        try
        {
            response = await base.SendAsync(request, idle.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpRequestException or IOException
            && !cancel.IsCancellationRequested && idle.IsCancellationRequested)
        {
            idle.Dispose();
            throw new HttpRequestException(Silence(limit), new TimeoutException(Silence(limit), ex));
        }
        catch
        {
            idle.Dispose();
            throw;
        }
        finally
        {
            if (body is not null) request.Content = body;
        }
        // The body is read later, by whoever holds the reply: the watch goes with it.
        response.Content = new WatchedReply(response.Content, idle, limit, cancel);
        return response;
    }

    internal static string Silence(TimeSpan limit) => $"No reply for {limit.TotalSeconds:0.###} s.";

    static Uri? RedirectTarget(HttpRequestMessage request, HttpResponseMessage response)
    {
        if (response.StatusCode is not (HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect))
            return null;
        if (response.Headers.Location is not { } location || request.RequestUri is not { } from) return null;
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        return target.Scheme is "http" or "https" ? target : null;
    }

    static bool MayFollow(HttpRequestMessage request, Uri target)
    {
        var from = request.RequestUri!;
        if (SameOrigin(from, target)) return true;
        return target.Scheme == Uri.UriSchemeHttps && !CarriesCredentials(request);
    }

    internal static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    static bool CarriesCredentials(HttpRequestMessage request) =>
        request.Content is not null
        || (request.Method != HttpMethod.Get && request.Method != HttpMethod.Head)
        || CredentialHeaders.Any(request.Headers.Contains);

    static HttpRequestMessage NextRequest(HttpRequestMessage current, Uri target, HttpStatusCode status)
    {
        // As browsers do: 303, and 301/302 after a POST, go on as a GET without the body; 307 and 308 repeat it.
        var asGet = status == HttpStatusCode.SeeOther && current.Method != HttpMethod.Head
            || status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found && current.Method == HttpMethod.Post;
        var next = new HttpRequestMessage(asGet ? HttpMethod.Get : current.Method, target)
        {
            Version = current.Version,
            VersionPolicy = current.VersionPolicy,
            Content = asGet ? null : current.Content,
        };
        var sameOrigin = SameOrigin(current.RequestUri!, target);
        foreach (var header in current.Headers)
        {
            if (header.Key.Equals("Host", StringComparison.OrdinalIgnoreCase)) continue;
            if (!sameOrigin && CredentialHeaders.Contains(header.Key, StringComparer.OrdinalIgnoreCase)) continue;
            next.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        return next;
    }

    static string Origin(Uri uri) => uri.GetLeftPart(UriPartial.Authority);

    static void CopyHeaders(HttpContent from, HttpContent to)
    {
        foreach (var header in from.Headers) to.Headers.TryAddWithoutValidation(header.Key, header.Value);
    }

    /// <summary>The request's body, unchanged, with every write counted as progress.</summary>
    sealed class WatchedContent : HttpContent
    {
        readonly HttpContent _inner;
        readonly CancellationTokenSource _idle;
        readonly TimeSpan _limit;

        public WatchedContent(HttpContent inner, CancellationTokenSource idle, TimeSpan limit)
        {
            _inner = inner;
            _idle = idle;
            _limit = limit;
            CopyHeaders(inner, this);
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancel)
        {
            await using var watched = new WatchedStream(stream, _idle, _limit, cancel);
            await _inner.CopyToAsync(watched, context, cancel).ConfigureAwait(false);
            Restart(_idle, _limit);
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override bool TryComputeLength(out long length)
        {
            length = _inner.Headers.ContentLength ?? -1;
            return length >= 0;
        }

        // The inner body is the caller's.
        protected override void Dispose(bool disposing) { }
    }

    /// <summary>The reply's body, failing when no byte of it comes for the ceiling.</summary>
    sealed class WatchedReply : HttpContent
    {
        readonly HttpContent _inner;
        readonly CancellationTokenSource _idle;
        readonly TimeSpan _limit;
        readonly CancellationToken _caller;

        public WatchedReply(HttpContent inner, CancellationTokenSource idle, TimeSpan limit, CancellationToken caller)
        {
            _inner = inner;
            _idle = idle;
            _limit = limit;
            _caller = caller;
            CopyHeaders(inner, this);
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancel)
        {
            await using var input = await CreateContentReadStreamAsync(cancel).ConfigureAwait(false);
            await input.CopyToAsync(stream, cancel).ConfigureAwait(false);
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override Task<Stream> CreateContentReadStreamAsync() => CreateContentReadStreamAsync(CancellationToken.None);

        protected override async Task<Stream> CreateContentReadStreamAsync(CancellationToken cancel)
        {
            Restart(_idle, _limit);
            var stream = await _inner.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            return new WatchedStream(stream, _idle, _limit, _caller, owns: true);
        }

        protected override bool TryComputeLength(out long length)
        {
            length = _inner.Headers.ContentLength ?? -1;
            return length >= 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _inner.Dispose();
                _idle.Dispose();
            }
            base.Dispose(disposing);
        }
    }

    static void Restart(CancellationTokenSource idle, TimeSpan limit)
    {
        try { idle.CancelAfter(limit); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Passes reads and writes through, restarting the ceiling's clock at each and failing when it runs out.</summary>
    sealed class WatchedStream(Stream inner, CancellationTokenSource idle, TimeSpan limit, CancellationToken caller, bool owns = false)
        : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanWrite => inner.CanWrite;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            Restart(idle, limit);
            // The watch is linked to the caller's wait already.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(cancel, Token());
            try
            {
                var read = await inner.ReadAsync(buffer, both.Token).ConfigureAwait(false);
                Restart(idle, limit);
                return read;
            }
            catch (Exception ex) when (Silent(ex, cancel))
            {
                throw new IOException(Silence(limit), new TimeoutException(Silence(limit), ex));
            }
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel = default)
        {
            Restart(idle, limit);
            try
            {
                await inner.WriteAsync(buffer, cancel).ConfigureAwait(false);
                Restart(idle, limit);
            }
            catch (Exception ex) when (Silent(ex, cancel))
            {
                throw new IOException(Silence(limit), new TimeoutException(Silence(limit), ex));
            }
        }

        CancellationToken Token()
        {
            try { return idle.Token; }
            catch (ObjectDisposedException) { return CancellationToken.None; }
        }

        // The ceiling ran out, not the caller's own wait: an aborted read shows as cancelled or as a broken stream.
        bool Silent(Exception ex, CancellationToken cancel) =>
            ex is OperationCanceledException or IOException or HttpRequestException
            && !cancel.IsCancellationRequested && !caller.IsCancellationRequested && IdleExpired();

        bool IdleExpired()
        {
            try { return idle.IsCancellationRequested; }
            catch (ObjectDisposedException) { return false; }
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
            ReadAsync(buffer.AsMemory(offset, count), cancel).AsTask();

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
            WriteAsync(buffer.AsMemory(offset, count), cancel).AsTask();

        public override int Read(byte[] buffer, int offset, int count) =>
            ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override void Write(byte[] buffer, int offset, int count) =>
            WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override Task FlushAsync(CancellationToken cancel) => inner.FlushAsync(cancel);
        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing && owns) inner.Dispose();
            base.Dispose(disposing);
        }

        public override async ValueTask DisposeAsync()
        {
            if (owns) await inner.DisposeAsync().ConfigureAwait(false);
            await base.DisposeAsync().ConfigureAwait(false);
        }
    }
}
