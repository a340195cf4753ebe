using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Rummy;

/// <summary>
/// A rummy table's link to the server, shared by the tables: the socket namespace with its pushes and replies, the
/// table state pulled by the status request, the player's moves, the header and the seat layout. Each table is a
/// subclass with its own <see cref="RummyTableVariant"/>. Each table class declares its own static turn-change event
/// (under the name its table uses), so a timer of one table never hears another's; the base raises it through
/// <see cref="RaiseTurnChange"/>.
/// </summary>
public abstract partial class RummyTableConnection<TSelf> : Component where TSelf : RummyTableConnection<TSelf>
{
    static RummyTableConnection() => Runtime.RegisterStaticReset(() => SocketFactory = DefaultSocket);

    /// <summary>Raises the table's own static turn-change event with the user id whose turn it is.</summary>
    protected abstract void RaiseTurnChange(string userId);

    /// <summary>Adds or removes a listener of the table's own static turn-change event.</summary>
    protected abstract void ListenToTurnChange(Action<string> listener, bool add);

    protected RummyTableConnection(RummyTableVariant variant) => Variant = variant;

    public RummyTableVariant Variant { get; }

    public string custom_namespace => Variant.Namespace;

    /// <summary>Makes the socket; tests hand in a fake. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    static ITableSocket DefaultSocket(string host, string nameSpace) =>
        new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    // ---- partners on the screen, handed in by the scene builder ---------------------------------------------------

    IRummyHand? _hand;

    /// <summary>The hand controller: handed in by the scene builder, else the own table's one on the scene object "GameManager"; null while the table has none.</summary>
    public IRummyHand? GameMgr
    {
        get => _hand ??= SceneObject.Find("GameManager", includeInactive: true) is { } o ? HandOn(o) : null;
        set => _hand = value;
    }

    /// <summary>The own table's hand controller on the given object, or null.</summary>
    protected abstract IRummyHand? HandOn(SceneObject handObject);
    public IRummySeats? Seats { get; set; }
    public IFirstTurnDraw? FirstTurnDraw { get; set; }
    public IRummyResults? Results { get; set; }
    /// <summary>The seat objects, the own seat first once placed.</summary>
    public List<SceneObject> profiles = new();

    /// <summary>The connection state text ("Disconnected" while the socket is down).</summary>
    public TextLabel? connectionText;
    /// <summary>The join panel's count text and the waiting panel around it.</summary>
    public TextLabel? join;
    public SceneObject? join2;
    public TextLabel? headerName;
    public TextLabel? headerWallet;
    public TextLabel? gameIdText;
    public TextLabel? infoText;
    public TextLabel? socketTimerText;
    public SceneObject? LandscapeIntructions;

    // ---- connection state ---------------------------------------------------------------------------------------

    public bool in_game = true;
    public bool connectedBefore;
    public bool rejoining;
    public bool wasPaused;
    public SocketResponse? socketResponse;
    public string gameID = "";
    public int chaaltimer = 7;
    public int timerTicks;
    public string currentchaal = "";
    public bool isgamestarted;
    public bool twoSeatLayout;
    public bool seatHomeSaved;
    public System.Numerics.Vector3 opponentSeatHome;
    public int topSeat = 1;

    ITableSocket? _socket;
    protected string? _waitMessageFirstText;
    protected TextLabel? _waitMessage;
    string? _textBeforeDisconnect;
    bool _wentHome;
    bool _leaveSent;
    /// <summary>The socket of a closed scene, waiting for its leave to be answered.</summary>
    ITableSocket? _leavingSocket;

    /// <summary>The table's socket, while the screen is open.</summary>
    public ITableSocket? Socket => _socket;

    protected override void OnEnable()
    {
        in_game = true;
        _wentHome = false;
        _leaveSent = false;
        if (Variant.UsesTwoSeatLayout) ApplySeatLayout(TableSeats());
        ShowHeader();
        Runtime.Current.FocusChanged += OnFocusChanged;
        OpenSocket();
    }

    protected override void OnDisable()
    {
        Runtime.Current.FocusChanged -= OnFocusChanged;
        LeaveOnClose();
    }

    void OnFocusChanged(bool focused) => OnApplicationPause(!focused);

    protected override void OnDestroy() => LeaveOnClose();

    void ShowHeader()
    {
        if (headerName is not null) headerName.Text = DisplayText.Name(Configuration.GetName());
        var wallet = Configuration.GetWallet();
        if (headerWallet is null || !double.TryParse(wallet, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)) return;
        headerWallet.Text = amount > 10000 ? FormatNumber(wallet) : wallet;
    }

    void OpenSocket()
    {
        if (_socket is not null && !_socket.IsClosed) return;
        var socket = SocketFactory(Configuration.BaseSocketUrl, custom_namespace);
        _socket = socket;
        // Every handler before connecting: the first events may follow the join at once.
        socket.OnConnected(OnConnected);
        socket.OnDisconnected(_ => OnSocketDisconnected());
        if (Variant.ListensToConnectErrorAndWrongDeclare) socket.OnConnectError(_ => ShowDisconnected());
        socket.On("get-table", OnGetTableResponse);
        socket.On("my-card", OnMyCardResponse);
        socket.On("get-card", OnGetCardResponse);
        socket.On("drop-card", OnDropCardResponse);
        socket.On("get-drop-card", OnGetDropCardResponse);
        socket.On("pack-game", text => LogReply("pack-game", text));
        socket.On("declare-back", text => LogReply("declare-back", text));
        socket.On("declare", OnDeclareResponse);
        if (Variant.ListensToConnectErrorAndWrongDeclare) socket.On("wrong-delclare", text => LogReply("wrong-delclare", text));
        socket.On("leave-table", OnLeaveTableResponse);
        socket.On("trigger", OnTriggerResponse);
        socket.On("start-game", OnStartGameResponse);
        socket.On("rummy_timer", OnRummyTimerResponse);
        socket.On("wait_timer", OnWaitTimerResponse);
        socket.On("start_draw", OnStartDrawResponse);
        ListenToTableEvents(socket);
        socket.Connect();
    }

    /// <summary>A table's own pushes, registered with the shared ones before the socket connects.</summary>
    protected virtual void ListenToTableEvents(ITableSocket socket) { }

    protected static void LogReply(string eventName, string? text) => Log.Debug($"RES_Check {eventName}: {text}");

    /// <summary>The "declare" reply: only logged here.</summary>
    protected virtual void OnDeclareResponse(string? text) => LogReply("declare", text);

    /// <summary>The socket went down: the header says so; a table that stops its routines then does so too.</summary>
    protected virtual void OnSocketDisconnected() => ShowDisconnected();

    // ---- socket events -------------------------------------------------------------------------------------------

    void OnConnected()
    {
        if (connectedBefore) rejoining = true;
        connectedBefore = true;
        if (connectionText is not null && _textBeforeDisconnect is not null)
        {
            connectionText.Text = _textBeforeDisconnect;
            _textBeforeDisconnect = null;
        }
        API_CALL_get_table();
    }

    protected void ShowDisconnected()
    {
        if (connectionText is null) return;
        _textBeforeDisconnect ??= connectionText.Text;
        connectionText.Text = "Disconnected";
    }

    /// <summary>A get-table reply has come, before it is read.</summary>
    protected virtual void BeforeGetTableReply() { }

    void OnGetTableResponse(string? text)
    {
        BeforeGetTableReply();
        if (!LenientJson.TryDeserialize<SocketResponse>(text, out var reply))
        {
            Log.Error("get-table: the reply could not be read");
            return;
        }
        if (reply.code == 200 && reply.table_data is not { Length: > 0 } || reply.code == 200 && reply.table_data![0] is null)
        {
            // Every status request takes its table id from the rows: a seated reply without them keeps the last good
            // one, and without any the join is asked for again.
            Log.Error("get-table: a seated reply without table rows; not applied");
            if (socketResponse?.table_data is not { Length: > 0 }) Invoke(API_CALL_get_table, 2f);
            return;
        }
        socketResponse = reply;
        if (Variant.RefusedOnlyBy406)
        {
            if (reply.code != 406) return;
            Log.Warning("get-table: refused with code 406; leaving");
            CommonUtil.ShowToast(reply.message ?? "");
            Invoke(leave, 1.5f);
            return;
        }
        if (reply.code == 200) return;
        Log.Warning($"get-table: refused with code {reply.code}; leaving");
        GameMgr?.ShowToast(reply.message ?? "");
        Invoke(leave, 1.5f);
    }

    void OnTriggerResponse(string? text)
    {
        if (!in_game) return;
        if (text != "call_status") gameID = text ?? "";
        API_CALL_status(gameID);
    }

    /// <summary>The "wait_timer" push: seconds until the game starts.</summary>
    protected virtual void OnWaitTimerResponse(string? text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) || isgamestarted) return;
        chaaltimer = seconds;
        FindWaitMessage();
        join?.Object.SetActive(true);
        join2?.SetActive(true);
        SetJoinAnimation(true);
        if (seconds > 0)
        {
            if (_waitMessage is not null) _waitMessage.Text = "Waiting for players";
            if (join is not null)
            {
                join.Text = seconds.ToString(CultureInfo.InvariantCulture);
                join.FontSize = 150;
            }
        }
        else
        {
            if (_waitMessage is not null && _waitMessageFirstText is not null) _waitMessage.Text = _waitMessageFirstText;
            if (join is not null)
            {
                join.Text = "Lets Start!!!";
                join.FontSize = 40;
            }
        }
    }

    protected void FindWaitMessage()
    {
        if (_waitMessage is not null || join2 is null) return;
        foreach (var label in join2.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (ReferenceEquals(label, join)) continue;
            _waitMessage = label;
            _waitMessageFirstText = label.Text;
            return;
        }
    }

    /// <summary>The count text's pulse; the scene's animation component, when it has one, follows this flag.</summary>
    public bool joinAnimationOn { get; private set; }

    protected void SetJoinAnimation(bool on) => joinAnimationOn = on;

    void OnRummyTimerResponse(string? text)
    {
        if (socketTimerText is not null) socketTimerText.Text = "socket timer: " + text;
        timerTicks++;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Error("rummy_timer: the seconds are no integer");
            return;
        }
        chaaltimer = seconds;
        if (Variant.TimerPushWritesJoin && join is not null) join.Text = seconds == 1 || seconds >= 11 ? "Lets Start!!!" : seconds.ToString(CultureInfo.InvariantCulture);
    }

    void OnStartDrawResponse(string? text)
    {
        if (GameMgr is null) return;
        FirstTurnDraw?.Show(this, text, Configuration.GetId(), GameMgr.deck);
    }

    protected virtual void OnStartGameResponse(string? text)
    {
        if (!LenientJson.TryDeserialize<GameResponse>(text, out var reply))
        {
            Log.Error("start-game: the reply could not be read");
            return;
        }
        gameID = reply.game_id.ToString(CultureInfo.InvariantCulture);
        if (reply.code == 406) CommonUtil.ShowToast(reply.message ?? "");
    }

    // ---- resume ----------------------------------------------------------------------------------------------------

    /// <summary>The app went to the background (false) or came back (true).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            wasPaused = true;
            return;
        }
        if (!wasPaused || !Variant.ResumesAfterPause) return;
        wasPaused = false;
        rejoining = true;
        if (in_game && socketResponse?.table_data is { Length: > 0 }) API_CALL_status(gameID);
    }

    // ---- leaving ---------------------------------------------------------------------------------------------------

    /// <summary>Seconds after "leave-table" after which the table closes and goes home whatever the server said.</summary>
    public const float LeaveGraceSeconds = 3f;

    /// <summary>The leave button.</summary>
    public void leave() => CALL_Leave_table();

    public void CALL_Leave_table()
    {
        in_game = true;
        Emit("leave-table", LeaveTablePayload());
        _leaveSent = true;
        // Without a reply the socket would stay open and the player stuck at the table.
        Invoke(() => CloseAndGoHome(), LeaveGraceSeconds, unscaled: true);
    }

    void OnLeaveTableResponse(string? text)
    {
        // The scene closed after asking to leave: the server has taken the leave, so the socket can go now.
        if (Interlocked.Exchange(ref _leavingSocket, null) is { } leaving)
        {
            leaving.Close();
            return;
        }
        in_game = false;
        if (LenientJson.TryDeserialize<SocketResponse>(text, out var reply)) socketResponse = reply;
        else Log.Error("leave-table: the reply could not be read");
        CloseAndGoHome();
    }

    protected void CloseAndGoHome()
    {
        CloseSocket();
        if (_wentHome) return;
        _wentHome = true;
        GoHome();
    }

    /// <summary>Opens the home page the table's way.</summary>
    protected void GoHome()
    {
        if (!Variant.GoesHomeThroughGameSelection)
        {
            GoToHomePage();
            return;
        }
        if (GetComponent<Platform.Lobby.GameSelection>() is { } selection) selection.loadscene(2);
        else Log.Error("No scene selection on the table's connection object; staying");
    }

    protected void CloseSocket()
    {
        if (_socket is null || _socket.IsClosed) return;
        try { _socket.Close(); }
        catch (Exception ex) { Log.Error("Closing the table socket failed", ex); }
    }

    void LeaveOnClose()
    {
        // The scene is going away: tell the server, then close, without opening the home page again.
        _wentHome = true;
        CancelInvokes();
        var socket = _socket;
        _socket = null;
        if (socket is null || socket.IsClosed) return;
        if (!_leaveSent && socket.IsConnected && Variant.LeavesOnSceneClose)
        {
            _leaveSent = true;
            // Closing as soon as the emit is handed over can overtake it on the wire and leave the seat taken:
            // close at the server's reply, or after the grace time without one.
            _leavingSocket = socket;
            socket.Emit("leave-table", LeaveTablePayload());
            Runtime.Current.DelayAcrossScenes(() =>
            {
                if (Interlocked.Exchange(ref _leavingSocket, null) is { } unanswered) unanswered.Close();
            }, LeaveGraceSeconds, unscaled: true);
            return;
        }
        socket.Close();
    }

    public void GoToHomePage()
    {
        var loader = Rondel.SceneLoader.Instance;
        if (loader is not null)
        {
            try
            {
                loader.LoadDynamicScene("HomePage.scene", false);
                return;
            }
            catch (Exception ex)
            {
                Log.Error("Opening the home page failed", ex);
            }
        }
        Runtime.Current.Scenes.Load("HomePage");
    }

    // ---- emits -----------------------------------------------------------------------------------------------------

    /// <summary>Sends one record; a failure is logged by event name only (the payload carries the token).</summary>
    protected Task Emit(string eventName, object record, Action<Exception>? failed = null)
    {
        if (_socket is null)
        {
            Log.Error($"{custom_namespace}: emit \"{eventName}\" without a socket");
            failed?.Invoke(new InvalidOperationException("No socket."));
            return Task.CompletedTask;
        }
        return _socket.Emit(eventName, record, failed);
    }

    public void API_CALL_get_table() => Emit("get-table", GetTablePayload());

    /// <summary>The "leave-table" record: the session alone.</summary>
    protected virtual object LeaveTablePayload() =>
        new PointRummyTableData { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    /// <summary>The "get-table" record: the stored table choice.</summary>
    protected virtual object GetTablePayload() => new PointRummyTableData
    {
        user_id = Configuration.GetId(),
        token = Configuration.GetToken(),
        no_of_players = Variant.StoredPlayers(),
        boot_value = Variant.StoredBoot(),
        id = Variant.StoredTableId?.Invoke(),
    };

    // ---- turn event, seats, amounts --------------------------------------------------------------------------------

    public void triggerTimer() => RaiseTurnChange(currentchaal);

    /// <summary>Seats of this table: 2 for a two-player table, otherwise every seat object.</summary>
    public int TableSeats()
    {
        var players = gameDataList.Count > 0 && !string.IsNullOrEmpty(gameDataList[0].table_detail?.no_of_players)
            ? gameDataList[0].table_detail!.no_of_players!
            : Variant.StoredPlayers();
        return players.Trim() == "2" ? 2 : profiles.Count;
    }

    public void ApplySeatLayout(int seats)
    {
        if (profiles.Count < 3 || profiles[1] is null) return;
        var two = seats == 2;
        if (seatHomeSaved && two == twoSeatLayout) return;
        if (!seatHomeSaved)
        {
            if (!two) return;
            seatHomeSaved = true;
            opponentSeatHome = profiles[1].Transform.LocalPosition;
            topSeat = TopSeatIndex();
        }
        for (var i = 2; i < profiles.Count; i++) profiles[i]?.SetActive(!two);
        var seat1 = profiles[1];
        if (two && topSeat != 1 && profiles[topSeat] is { } top)
        {
            if (top.Parent == seat1.Parent) seat1.Transform.LocalPosition = top.Transform.LocalPosition;
            else seat1.Transform.Position = top.Transform.Position;
        }
        else seat1.Transform.LocalPosition = opponentSeatHome;
        twoSeatLayout = two;
    }

    int TopSeatIndex()
    {
        var best = 1;
        for (var i = 1; i < profiles.Count; i++)
        {
            if (profiles[i] is null) continue;
            if (Math.Abs(profiles[i].Transform.LocalPosition.X) < Math.Abs(profiles[best].Transform.LocalPosition.X)) best = i;
        }
        return best;
    }

    /// <summary>An amount for a seat or the header: "12.3k" from 10000 up, "1.5k" from 1000, otherwise as it came.</summary>
    public static string FormatNumber(string amount) => CommonUtil.FormatNumber(amount);

    // ---- screen controls -----------------------------------------------------------------------------------------

    /// <summary>The music switch: stored as "on" or the empty text, and the background music follows it.</summary>
    public void OnMusicToggleChanged(bool on)
    {
        AudioManager.SwitchMusic(on);
    }

    /// <summary>The sound switch: stored as "on" or the empty text; off stops the effects that play.</summary>
    public void OnSoundToggleChanged(bool on)
    {
        Engine.Storage.Preferences.SetString("sound", on ? "on" : "");
        Engine.Storage.Preferences.Save();
        if (!on && Variant.SoundOffStopsEffects) AudioManager._instance?.StopEffect();
    }

    public void openclosepanel(SceneObject? panel) => panel?.SetActive(!panel.ActiveSelf);

    public void OnPortrait() => LandscapeIntructions?.SetActive(true);

    public void OnLandscape() => LandscapeIntructions?.SetActive(false);

    public void ClickOrientationok() => LandscapeIntructions?.SetActive(false);
}
