using System.Text.Json;
using SocketIOClient;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Threading;

namespace Vantora.Foundation.Net.Socket;

/// <summary>How a lost socket comes back: attempts, first delay and cap (milliseconds), and the random spread.</summary>
public sealed record ReconnectPolicy(int Attempts, double DelayMs, double DelayMaxMs, float Randomization)
{
    /// <summary>Without end, 1 s doubling up to 5 s, spread by half either way.</summary>
    public static ReconnectPolicy Default { get; } = new(int.MaxValue, 1000, 5000, 0.5f);

    /// <summary>The wait before attempt <paramref name="attempt"/> (1 for the first), before the random spread.</summary>
    public double DelayBefore(int attempt)
    {
        var delay = DelayMs * Math.Pow(2, Math.Clamp(attempt - 1, 0, 30));
        return Math.Min(delay, DelayMaxMs);
    }

    public double SpreadDelay(int attempt, Random random)
    {
        var delay = DelayBefore(attempt);
        var spread = delay * Randomization * (random.NextDouble() * 2 - 1);
        return Math.Min(Math.Max(0, delay + spread), DelayMaxMs);
    }
}

/// <summary>
/// <see cref="ITableSocket"/> over SocketIOClient. The library calls its handlers on pool threads: every event is put
/// on the runtime's main-thread queue, so the table sees them on the main thread in arrival order. The library retries
/// a dropped transport by itself but never a server-side disconnect; that one is retried here with the same back-off,
/// unless the socket was closed.
/// </summary>
public sealed class TableSocket : ITableSocket
{
    public const string ServerDisconnect = "io server disconnect";

    readonly SocketIOClient.SocketIO _client;
    readonly MainThreadQueue _queue;
    readonly ReconnectPolicy _policy;
    readonly string _namespace;
    readonly List<Action> _connected = new();
    readonly List<Action<string>> _disconnected = new();
    readonly List<Action<string>> _connectError = new();
    readonly CancellationTokenSource _closing = new();
    readonly Random _random = new();
    int _closed;
    int _ownAttempts;

    /// <param name="host">The socket host's root, for example "http://127.0.0.1:3000".</param>
    /// <param name="nameSpace">The namespace with its slash, "/rummy".</param>
    /// <param name="headers">Extra handshake headers.</param>
    public TableSocket(string host, string nameSpace, ReconnectPolicy? policy = null, IReadOnlyDictionary<string, string>? headers = null)
    {
        _queue = Runtime.Current.Queue;
        _policy = policy ?? ReconnectPolicy.Default;
        _namespace = nameSpace;
        var options = new SocketIOOptions
        {
            EIO = 4,
            Transport = SocketIOClient.Transport.TransportProtocol.WebSocket,
            Reconnection = true,
            ReconnectionAttempts = _policy.Attempts,
            ReconnectionDelay = _policy.DelayMs,
            ReconnectionDelayMax = (int)_policy.DelayMaxMs,
            RandomizationFactor = _policy.Randomization,
        };
        if (headers is not null) options.ExtraHeaders = headers.ToDictionary(kv => kv.Key, kv => kv.Value);
        _client = new SocketIOClient.SocketIO(host.TrimEnd('/') + nameSpace, options);
        _client.OnConnected += (_, _) => _queue.Enqueue(RaiseConnected);
        _client.OnDisconnected += (_, reason) => _queue.Enqueue(() => RaiseDisconnected(reason ?? ""));
        _client.OnError += (_, error) => _queue.Enqueue(() => RaiseConnectError(error ?? ""));
        _client.OnReconnectError += (_, error) => _queue.Enqueue(() => RaiseConnectError(error?.Message ?? ""));
    }

    public bool IsConnected => _client.Connected && !IsClosed;

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public void OnConnected(Action handler) => _connected.Add(handler);

    public void OnDisconnected(Action<string> handler) => _disconnected.Add(handler);

    public void OnConnectError(Action<string> handler) => _connectError.Add(handler);

    public void On(string eventName, Action<string?> handler)
    {
        _client.On(eventName, response =>
        {
            string? text;
            try
            {
                text = response.Count > 0 ? ArgumentText(response.GetValue(0)) : null;
            }
            catch (Exception ex)
            {
                Log.Error($"{_namespace}: the argument of \"{eventName}\" could not be read", ex);
                return;
            }
            _queue.Enqueue(() =>
            {
                if (IsClosed) return;
                handler(text);
            });
        });
    }

    /// <summary>A string argument's value; any other argument's JSON text (the library throws reading those as strings).</summary>
    public static string ArgumentText(JsonElement argument) =>
        argument.ValueKind == JsonValueKind.String ? argument.GetString() ?? "" : argument.GetRawText();

    public void Connect()
    {
        if (IsClosed) return;
        Observe(OffMainThread(_client.ConnectAsync), "connect");
    }

    public Task Emit(string eventName, object record, Action<Exception>? failed = null)
    {
        if (!IsConnected)
        {
            Fail(eventName, new InvalidOperationException("The socket is not connected."), failed);
            return Task.CompletedTask;
        }
        Task sending;
        try
        {
            var payload = Payload(record);
            sending = OffMainThread(() => _client.EmitAsync(eventName, payload));
        }
        catch (Exception ex)
        {
            Fail(eventName, ex, failed);
            return Task.CompletedTask;
        }
        return sending.ContinueWith(t =>
        {
            if (t.IsFaulted) _queue.Enqueue(() => Fail(eventName, t.Exception!.GetBaseException(), failed));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// The record as one JSON element: the records keep their data in public fields, which the library's own writer
    /// leaves out, so our writer makes the text and the library sends the element as it is.
    /// </summary>
    public static JsonElement Payload(object record)
    {
        using var document = JsonDocument.Parse(LenientJson.SerializeToUtf8Bytes(record));
        return document.RootElement.Clone();
    }

    void Fail(string eventName, Exception error, Action<Exception>? failed)
    {
        // The payload carries the session's token, so only the event and the kind of failure are logged.
        Log.Error($"{_namespace}: emit \"{eventName}\" failed ({error.GetType().Name})");
        if (failed is null) return;
        try { failed(error); }
        catch (Exception ex) { Log.Error($"{_namespace}: the failure handler of \"{eventName}\" failed", ex); }
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _closing.Cancel();
        // A second Dispose of the library's socket throws on a pool thread and can end the process: exactly once.
        Task.Run(async () =>
        {
            try { await _client.DisconnectAsync().ConfigureAwait(false); }
            catch (Exception ex) { Log.Warning($"{_namespace}: disconnecting failed ({ex.GetType().Name})"); }
            try { _client.Dispose(); }
            catch (Exception ex) { Log.Warning($"{_namespace}: closing the socket failed ({ex.GetType().Name})"); }
        });
    }

    void RaiseConnected()
    {
        if (IsClosed) return;
        _ownAttempts = 0;
        foreach (var handler in _connected.ToArray()) Guard("connect", handler);
    }

    void RaiseDisconnected(string reason)
    {
        if (IsClosed) return;
        foreach (var handler in _disconnected.ToArray()) Guard("disconnect", () => handler(reason));
        if (reason == ServerDisconnect) ReconnectLater();
    }

    void RaiseConnectError(string error)
    {
        if (IsClosed) return;
        foreach (var handler in _connectError.ToArray()) Guard("connect_error", () => handler(error));
    }

    void ReconnectLater()
    {
        if (IsClosed || _ownAttempts >= _policy.Attempts) return;
        _ownAttempts++;
        var wait = TimeSpan.FromMilliseconds(_policy.SpreadDelay(_ownAttempts, _random));
        var token = _closing.Token;
        Task.Run(async () =>
        {
            await Task.Delay(wait, token).ConfigureAwait(false);
            if (IsClosed) return;
            await _client.ConnectAsync().ConfigureAwait(false);
        }, token).ContinueWith(t =>
        {
            if (t.IsCanceled || IsClosed) return;
            if (t.IsFaulted)
                _queue.Enqueue(() =>
                {
                    RaiseConnectError(t.Exception!.GetBaseException().GetType().Name);
                    ReconnectLater();
                });
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts library work with no synchronisation context, so that its inner continuations run on pool threads and
    /// never wait for the next frame; the part that runs at once still runs here, in call order.
    /// </summary>
    static Task OffMainThread(Func<Task> start)
    {
        var saved = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { return start(); }
        finally { SynchronizationContext.SetSynchronizationContext(saved); }
    }

    void Observe(Task task, string what) =>
        task.ContinueWith(t => _queue.Enqueue(() => RaiseConnectError(t.Exception!.GetBaseException().GetType().Name)),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    void Guard(string what, Action handler)
    {
        try { handler(); }
        catch (Exception ex) { Log.Error($"{_namespace}: the {what} handler failed", ex); }
    }
}
