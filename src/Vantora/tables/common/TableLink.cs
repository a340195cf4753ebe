using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;
using Vantora.Foundation.Net;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Tables.Common;

/// <summary>
/// What every card table of this family shares with the server: the namespace's socket (handlers registered before
/// connecting), the "trigger" push that asks for the table state, the numbered status request whose older replies
/// never land over newer ones, and a leave that goes home exactly once. The table controller owns one and keeps its
/// own members; the link knows nothing of any table's records.
/// </summary>
public sealed class TableLink
{
    static TableLink() => Runtime.RegisterStaticReset(() =>
    {
        SocketFactory = DefaultSocket;
        FormPoster = PostForm;
        UrlEncodedPoster = PostUrlEncoded;
    });

    /// <summary>Without a "leave-table" answer the player goes home this long (real time) after the emit.</summary>
    public const float LeaveGraceSeconds = 3f;

    /// <summary>Makes the socket; tests hand in a fake. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    /// <summary>
    /// Posts a multipart form with the <c>Token</c> header and gives back the body; throws on a transport failure or an
    /// error status. Tests hand in their own.
    /// </summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<string>> FormPoster { get; set; } = PostForm;

    /// <summary>The same post as <see cref="FormPoster"/>, the fields URL-encoded. Tests hand in their own.</summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<string>> UrlEncodedPoster { get; set; } = PostUrlEncoded;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    readonly Component _owner;
    readonly List<(string Event, Action<string?> Handler)> _handlers = new();
    readonly List<Action> _connected = new();
    readonly List<Action<string>> _disconnected = new();
    ITableSocket? _socket;
    /// <summary>The socket of a closed scene whose leave is still unanswered.</summary>
    ITableSocket? _leaving;
    int _requested;
    int _applied;
    bool _leaveSent;
    bool _wentHome;
    /// <summary>Counts leaves, so that the grace time of one the server refused does nothing.</summary>
    int _leaveNumber;

    public TableLink(Component owner, string nameSpace)
    {
        _owner = owner;
        Namespace = nameSpace;
    }

    public string Namespace { get; }

    /// <summary>The current game id: replaced by a "trigger" that is not "call_status", and by the table itself.</summary>
    public string GameId { get; set; } = "";

    /// <summary>Full address of the status request.</summary>
    public string StatusUrl { get; set; } = "";

    /// <summary>The status form, built at each request (the table's own fields, in order).</summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>>? StatusForm { get; set; }

    /// <summary>Whether the status form goes URL-encoded (<see cref="UrlEncodedPoster"/>) rather than multipart.</summary>
    public bool StatusUrlEncoded { get; set; }

    /// <summary>
    /// Applies a status reply's text; returns whether it was a state the table took. A reply it refuses does not
    /// count as applied, so an older good reply may still land after it.
    /// </summary>
    public Func<string, bool>? StatusArrived { get; set; }

    /// <summary>The "leave-table" record.</summary>
    public Func<object>? LeavePayload { get; set; }

    /// <summary>Runs just before and just after the "leave-table" emit (the hand-over keys are cleared there).</summary>
    public Action? BeforeLeave { get; set; }
    public Action? AfterLeave { get; set; }

    /// <summary>
    /// What a "leave-table" answer does: the real-time seconds until home (0, the default, at once), or null when the
    /// answer changes nothing (the player stays and may leave again; the grace time no longer applies).
    /// </summary>
    public Func<string?, float?> LeaveAnswered { get; set; } = _ => 0f;

    /// <summary>Opens the home page; by default through the owner's scene selection, else the scene loader.</summary>
    public Action GoHome { get; set; } = OpenHomePage;

    public ITableSocket? Socket => _socket;
    public bool IsConnected => _socket is { IsConnected: true };
    public bool LeaveSent => _leaveSent;
    public bool WentHome => _wentHome;

    /// <summary>Number of the newest status request, and of the newest one whose reply was applied.</summary>
    public int RequestedStatus => _requested;
    public int AppliedStatus => _applied;

    public void On(string eventName, Action<string?> handler)
    {
        if (_socket is not null) throw new InvalidOperationException("Handlers are registered before the socket opens.");
        _handlers.Add((eventName, handler));
    }

    public void OnConnected(Action handler) => _connected.Add(handler);
    public void OnDisconnected(Action<string> handler) => _disconnected.Add(handler);

    /// <summary>Makes the socket, registers every handler, then connects.</summary>
    public void Open()
    {
        if (_socket is not null) return;
        var socket = SocketFactory(Configuration.BaseSocketUrl, Namespace);
        _socket = socket;
        foreach (var handler in _connected) socket.OnConnected(handler);
        foreach (var handler in _disconnected) socket.OnDisconnected(handler);
        socket.On("trigger", OnTrigger);
        socket.On("leave-table", OnLeaveTable);
        foreach (var (eventName, handler) in _handlers) socket.On(eventName, handler);
        socket.Connect();
    }

    /// <summary>Sends one record; a failure is logged by event name only (payloads carry the token).</summary>
    public Task Emit(string eventName, object record)
    {
        if (_socket is null || _socket.IsClosed)
        {
            Log.Error($"{Namespace}: emit \"{eventName}\" without an open socket");
            return Task.CompletedTask;
        }
        return _socket.Emit(eventName, record);
    }

    void OnTrigger(string? text)
    {
        if (_wentHome) return;
        if (text != "call_status") GameId = text ?? "";
        RequestStatus();
    }

    /// <summary>Sends one numbered status request; a reply is applied only when it is newer than the last applied one.</summary>
    public void RequestStatus() => _ = Status();

    public async Task Status()
    {
        if (StatusForm is null || StatusArrived is null || _wentHome) return;
        var number = ++_requested;
        var form = StatusForm();
        var runtime = Runtime.Current;
        string text;
        try
        {
            text = await (StatusUrlEncoded ? UrlEncodedPoster : FormPoster)(StatusUrl, form);
        }
        catch (Exception ex)
        {
            // The form holds the token: only the kind of failure is logged. The next trigger asks again.
            Log.Error($"{Namespace}: the status request failed ({ex.GetType().Name})");
            return;
        }
        if (_owner.IsDestroyed || _wentHome || !ReferenceEquals(runtime, Runtime.Current)) return;
        if (number <= _applied)
        {
            Log.Debug($"{Namespace}: status reply {number} is older than the applied {_applied}; dropped");
            return;
        }
        bool taken;
        try { taken = StatusArrived(text); }
        catch (Exception ex)
        {
            Log.Error($"{Namespace}: applying the status failed", ex);
            taken = true;
        }
        if (taken) _applied = number;
    }

    /// <summary>Emits "leave-table" now; home follows its answer, or the grace time without one.</summary>
    public void Leave()
    {
        if (_leaveSent || _wentHome) return;
        _leaveSent = true;
        BeforeLeave?.Invoke();
        if (LeavePayload is not null && _socket is { IsConnected: true }) _socket.Emit("leave-table", LeavePayload());
        AfterLeave?.Invoke();
        var runtime = Runtime.Current;
        var leave = ++_leaveNumber;
        runtime.DelayAcrossScenes(() =>
        {
            if (ReferenceEquals(runtime, Runtime.Current) && leave == _leaveNumber && _leaveSent) CloseAndGoHome();
        }, LeaveGraceSeconds, unscaled: true);
    }

    void OnLeaveTable(string? text)
    {
        if (Interlocked.Exchange(ref _leaving, null) is { } leaving)
        {
            leaving.Close();
            return;
        }
        if (_wentHome)
        {
            CloseAndGoHome();
            return;
        }
        var delay = LeaveAnswered(text);
        if (delay is null)
        {
            _leaveSent = false;
            _leaveNumber++;
            return;
        }
        if (delay <= 0)
        {
            CloseAndGoHome();
            return;
        }
        var runtime = Runtime.Current;
        runtime.DelayAcrossScenes(() =>
        {
            if (ReferenceEquals(runtime, Runtime.Current)) CloseAndGoHome();
        }, delay.Value, unscaled: true);
    }

    /// <summary>Closes the socket and opens the home page, the first time only.</summary>
    public void CloseAndGoHome()
    {
        if (_wentHome)
        {
            CloseSocket();
            return;
        }
        _wentHome = true;
        CloseSocket();
        try { GoHome(); }
        catch (Exception ex) { Log.Error($"{Namespace}: opening the home page failed", ex); }
    }

    /// <summary>The scene is closing: the socket goes (after an unanswered leave, at its answer or the grace time); no home page.</summary>
    public void CloseWithScene()
    {
        _wentHome = true;
        var socket = _socket;
        if (socket is null || socket.IsClosed) return;
        if (_leaveSent && socket.IsConnected)
        {
            // Closing at once could overtake the leave on the wire and keep the seat taken.
            _leaving = socket;
            Runtime.Current.DelayAcrossScenes(() =>
            {
                if (Interlocked.Exchange(ref _leaving, null) is { } unanswered) unanswered.Close();
            }, LeaveGraceSeconds, unscaled: true);
            return;
        }
        socket.Close();
    }

    void CloseSocket()
    {
        if (_socket is null || _socket.IsClosed) return;
        if (ReferenceEquals(_leaving, _socket)) return;
        try { _socket.Close(); }
        catch (Exception ex) { Log.Error($"{Namespace}: closing the socket failed", ex); }
    }

    static void OpenHomePage()
    {
        if (Rondel.SceneLoader.Instance is { } loader)
        {
            loader.LoadDynamicScene("HomePage.scene", false);
            return;
        }
        Runtime.Current.Scenes.Load("HomePage");
    }

    static Task<string> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Post(url, APIManager.MultipartBody(fields.ToDictionary(f => f.Key, f => f.Value ?? "")));

    static Task<string> PostUrlEncoded(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Post(url, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value ?? ""))));

    static async Task<string> Post(string url, HttpContent body)
    {
        using var content = body;
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        request.Headers.TryAddWithoutValidation("Token", Configuration.TokenLoginHeader);
        using var response = await AppHttp.Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"The request answered {(int)response.StatusCode}.");
        return text;
    }
}
