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
/// <para>
/// A watchdog covers what the library does not notice: one malformed frame stops its reading for good, without an
/// error or a disconnect, and the server's heartbeat goes unanswered. A connected socket that hears nothing (no event,
/// no ping) for longer than <see cref="SilenceLimit"/> is reported lost and replaced by a fresh library socket with the
/// same handlers, which connects with the same back-off.
/// </para>
/// </summary>
public sealed class TableSocket : ITableSocket
{
    public const string ServerDisconnect = "io server disconnect";
    /// <summary>The reason reported when the watchdog gives a silent socket up.</summary>
    public const string SilentReason = "no heartbeat";

    /// <summary>The server's heartbeat (25 s between pings, 20 s to answer) and a margin for a slow frame.</summary>
    public static readonly TimeSpan DefaultSilenceLimit = TimeSpan.FromSeconds(25 + 20 + 5);

    readonly string _address;
    readonly Func<SocketIOOptions> _options;
    readonly MainThreadQueue _queue;
    readonly ReconnectPolicy _policy;
    readonly string _namespace;
    readonly List<Action> _connected = new();
    readonly List<Action<string>> _disconnected = new();
    readonly List<Action<string>> _connectError = new();
    readonly List<(string Event, Action<string?> Handler)> _events = new();
    readonly CancellationTokenSource _closing = new();
    readonly Random _random = new();
    readonly Timer _watchdog;
    readonly object _swap = new();
    volatile SocketIOClient.SocketIO _client;
    int _generation;
    long _heardAt;
    int _closed;
    int _ownAttempts;

    /// <param name="host">The socket host's root, for example "http://127.0.0.1:3000".</param>
    /// <param name="nameSpace">The namespace with its slash, "/rummy".</param>
    /// <param name="headers">Extra handshake headers.</param>
    /// <param name="silenceLimit">How long a connected socket may hear nothing; <see cref="DefaultSilenceLimit"/> when not given.</param>
    public TableSocket(string host, string nameSpace, ReconnectPolicy? policy = null, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? silenceLimit = null)
    {
        _queue = Runtime.Current.Queue;
        _policy = policy ?? ReconnectPolicy.Default;
        _namespace = nameSpace;
        SilenceLimit = silenceLimit ?? DefaultSilenceLimit;
        _address = host.TrimEnd('/') + nameSpace;
        _options = () =>
        {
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
            return options;
        };
        _client = CreateClient(0);
        Heard();
        var tick = TimeSpan.FromMilliseconds(Math.Clamp(SilenceLimit.TotalMilliseconds / 5, 100, 2000));
        _watchdog = new Timer(_ => Watch(), null, tick, tick);
    }

    /// <summary>The longest a connected socket may hear nothing before it is given up and replaced.</summary>
    public TimeSpan SilenceLimit { get; }

    /// <summary>How many times the watchdog replaced a silent socket.</summary>
    public int Replacements => Volatile.Read(ref _generation);

    public bool IsConnected => _client.Connected && !IsClosed;

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public void OnConnected(Action handler) => _connected.Add(handler);

    public void OnDisconnected(Action<string> handler) => _disconnected.Add(handler);

    public void OnConnectError(Action<string> handler) => _connectError.Add(handler);

    public void On(string eventName, Action<string?> handler)
    {
        _events.Add((eventName, handler));
        Attach(_client, Volatile.Read(ref _generation), eventName, handler);
    }

    /// <summary>A library socket with every handler so far; what an older one still reports is ignored.</summary>
    SocketIOClient.SocketIO CreateClient(int generation)
    {
        var client = new SocketIOClient.SocketIO(_address, _options());
        bool Current() => Volatile.Read(ref _generation) == generation;
        client.OnConnected += (_, _) =>
        {
            Heard();
            if (Current()) _queue.Enqueue(RaiseConnected);
        };
        client.OnDisconnected += (_, reason) =>
        {
            if (Current()) _queue.Enqueue(() => RaiseDisconnected(reason ?? ""));
        };
        client.OnError += (_, error) =>
        {
            if (Current()) _queue.Enqueue(() => RaiseConnectError(error ?? ""));
        };
        client.OnReconnectError += (_, error) =>
        {
            if (Current()) _queue.Enqueue(() => RaiseConnectError(error?.Message ?? ""));
        };
        client.OnPing += (_, _) => Heard();
        client.OnPong += (_, _) => Heard();
        client.OnAny((_, _) => Heard());
        foreach (var (eventName, handler) in _events) Attach(client, generation, eventName, handler);
        return client;
    }

    void Attach(SocketIOClient.SocketIO client, int generation, string eventName, Action<string?> handler)
    {
        client.On(eventName, response =>
        {
            Heard();
            if (Volatile.Read(ref _generation) != generation) return;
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
                if (IsClosed || Volatile.Read(ref _generation) != generation) return;
                handler(text);
            });
        });
    }

    void Heard() => Interlocked.Exchange(ref _heardAt, Environment.TickCount64);

    void Watch()
    {
        if (IsClosed) return;
        // While the library is still connecting or reconnecting, silence is expected: the clock starts at the join.
        if (!_client.Connected)
        {
            Heard();
            return;
        }
        if (Environment.TickCount64 - Interlocked.Read(ref _heardAt) <= SilenceLimit.TotalMilliseconds) return;
        ReplaceSilentClient();
    }

    void ReplaceSilentClient()
    {
        lock (_swap)
        {
            if (IsClosed || Environment.TickCount64 - Interlocked.Read(ref _heardAt) <= SilenceLimit.TotalMilliseconds) return;
            ReplaceClient();
        }
    }

    void ReplaceClient()
    {
        var old = _client;
        var generation = Interlocked.Increment(ref _generation);
        Log.Warning($"{_namespace}: nothing heard for {SilenceLimit.TotalSeconds:0.#} s; connecting again");
        Heard();
        _client = CreateClient(generation);
        _queue.Enqueue(() => RaiseDisconnected(SilentReason));
        Release(old);
        if (!IsClosed) Observe(OffMainThread(_client.ConnectAsync), "connect");
    }

    /// <summary>Disconnects and disposes one library socket, exactly once, off the caller's thread.</summary>
    void Release(SocketIOClient.SocketIO client) =>
        Task.Run(async () =>
        {
            // A socket whose reading stopped may never finish disconnecting: it is disposed after a short wait.
            try { await Task.WhenAny(client.DisconnectAsync(), Task.Delay(2000)).ConfigureAwait(false); }
            catch (Exception ex) { Log.Warning($"{_namespace}: disconnecting failed ({ex.GetType().Name})"); }
            try { client.Dispose(); }
            catch (Exception ex) { Log.Warning($"{_namespace}: closing the socket failed ({ex.GetType().Name})"); }
        });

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
        lock (_swap)
        {
            if (Interlocked.Exchange(ref _closed, 1) != 0) return;
            _closing.Cancel();
            _watchdog.Dispose();
            // A second Dispose of the library's socket throws on a pool thread and can end the process: exactly once.
            Release(_client);
        }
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
