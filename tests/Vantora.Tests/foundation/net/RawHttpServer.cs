/*
 * Lets a test play the HTTP server byte by byte. The constructors end in the one that takes a
 * stream handler, which starts the listener and the accept loop, so Url works as soon as the
 * object exists. Each connection carries one exchange: Serve reads the request, adds it to
 * Received, runs the handler and closes. Connections are served side by side, which is why
 * Received is a concurrent queue. ReadRequest takes bodies sent with a length or in chunks.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantora.Tests.Foundation.Net;

/// <summary>One request as it came over the wire.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>The header's value exactly as sent, or null.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A loopback HTTP/1.1 server on a free port that answers with whatever raw bytes the test wants (statuses, broken
/// bodies, a dropped connection) and keeps every request it got. It stands in for replies the local server can't give.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system choose, so the real port is known only after Start; Url reads it
    /// back from the listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<ReceivedRequest, Stream, Task> _serve;

    /// <param name="answer">The reply's bytes, or null to close the connection without a reply.</param>
    public RawHttpServer(Func<ReceivedRequest, Task<byte[]?>> answer) : this(async (request, stream) =>
    {
        // With null nothing is written, and the client sees the connection close with no status
        // line.
        if (await answer(request) is { } reply) await stream.WriteAsync(reply);
    })
    {
    }

    /// <param name="serve">Writes the reply itself, at whatever pace the test wants; the connection closes after it.</param>
    public RawHttpServer(Func<ReceivedRequest, Stream, Task> serve)
    {
        _serve = serve;
        // Must come before AcceptLoop: accepting on a listener that has not started throws, and
        // the loop would take that as its signal to end.
        _listener.Start();
        _ = AcceptLoop();
    }

    public RawHttpServer(Func<ReceivedRequest, byte[]?> answer) : this(r => Task.FromResult(answer(r))) { }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>A whole reply: status line, content headers and body, then the connection closes.</summary>
    public static byte[] Reply(int status, string reason, string body, string contentType = "application/json")
    {
        // Content-Length counts bytes, not characters: ₹ is one character but three bytes, so the
        // body is encoded before it is measured.
        var content = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. content];
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, and
            // that is how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that is slow or stalls on purpose does not hold up the
            // next connection.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Queued before the handler runs, so a client that has its reply can rely on the
                // request being in Received.
                Received.Enqueue(request);
                await _serve(request, stream);
                client.Client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
            catch (SocketException) { }
        }
    }

    static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd;
        // The head may arrive in several reads, so the search runs again after each one until the
        // blank line is found.
        while ((headEnd = IndexOf(buffer, "\r\n\r\n"u8)) < 0)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0) throw new IOException("The client closed before its request was complete.");
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .Select(p => KeyValuePair.Create(p[0], p[1].TrimStart()))
            .ToList();
        // A read can run past the head, so what follows the four bytes of the blank line is
        // already the start of the body.
        var rest = buffer.Skip(headEnd + 4).ToList();
        var request = new ReceivedRequest(start[0], start[1], headers, []);

        if (request.Header("Transfer-Encoding")?.Contains("chunked", StringComparison.OrdinalIgnoreCase) == true)
            return request with { Body = await ReadChunked(stream, rest) };
        // A request without a length, such as a plain GET, has an empty body.
        var length = int.Parse(request.Header("Content-Length") ?? "0");
        while (rest.Count < length)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0) throw new IOException("The client closed inside its body.");
            rest.AddRange(chunk.AsSpan(0, read));
        }
        return request with { Body = rest.Take(length).ToArray() };
    }

    static async Task<byte[]> ReadChunked(NetworkStream stream, List<byte> data)
    {
        var chunk = new byte[8192];
        // Returns once data holds at least count bytes, and throws if the client closes first.
        async Task Need(int count)
        {
            while (data.Count < count)
            {
                var read = await stream.ReadAsync(chunk);
                if (read == 0) throw new IOException("The client closed inside a chunk.");
                data.AddRange(chunk.AsSpan(0, read));
            }
        }
        var body = new List<byte>();
        while (true)
        {
            int lineEnd;
            while ((lineEnd = IndexOf(data, "\r\n"u8)) < 0) await Need(data.Count + 1);
            // The size is hexadecimal and may be followed by an extension after a semicolon:
            // "1a;x" means 26 bytes.
            var size = Convert.ToInt32(Encoding.ASCII.GetString(data.GetRange(0, lineEnd).ToArray()).Split(';')[0], 16);
            // Waits for the size line, its line break, the data and the break after it. For
            // "5\r\nhello\r\n" that is 1 + 2 + 5 + 2 = 10 bytes; the closing "0\r\n\r\n" needs 5.
            await Need(lineEnd + 2 + size + 2);
            body.AddRange(data.GetRange(lineEnd + 2, size));
            data.RemoveRange(0, lineEnd + 2 + size + 2);
            if (size == 0) return body.ToArray();
        }
    }

    /// <summary>
    /// Gives the first position where the pattern starts, or -1, also when data is shorter than the
    /// pattern.
    /// </summary>
    static int IndexOf(List<byte> data, ReadOnlySpan<byte> pattern)
    {
        for (var i = 0; i + pattern.Length <= data.Count; i++)
        {
            var match = true;
            for (var j = 0; j < pattern.Length && match; j++) match = data[i + j] == pattern[j];
            if (match) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that errors in connections still being served
        // find the flag set and are ignored.
        _stop.Cancel();
        _listener.Stop();
    }
}
