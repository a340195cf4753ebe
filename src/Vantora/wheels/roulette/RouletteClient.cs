using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;
using Vantora.Foundation.Net;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Wheels.Roulette;

/// <summary>
/// The "/roulette" namespace as both roulette tables hear it: the countdown and the round status, pushed by the
/// server (the tables emit nothing), each delivered on the main thread while the table is alive.
/// </summary>
public sealed class RouletteSocket
{
    public const string Namespace = "/roulette";
    public const string TimerEvent = "roulette_timer";
    public const string StatusEvent = "roulette_status";

    static RouletteSocket() => Runtime.RegisterStaticReset(() => SocketFactory = DefaultSocket);

    /// <summary>Makes the socket; tests hand in their own. Arguments: the socket host and the namespace.</summary>
    public static Func<string, string, ITableSocket> SocketFactory { get; set; } = DefaultSocket;

    static ITableSocket DefaultSocket(string host, string nameSpace) => new TableSocket(host, nameSpace, ReconnectPolicy.Default);

    ITableSocket? _socket;

    public ITableSocket? Socket => _socket;
    public bool IsOpen => _socket is not null;

    /// <summary>
    /// Opens the namespace. <paramref name="alive"/> is asked before each event is handed on, so nothing reaches a
    /// table that has gone. The server's own disconnect closes the socket, as the tables expect.
    /// </summary>
    public void Open(string nameSpace, Action<string?> onTimer, Action<string?> onStatus, Func<bool> alive)
    {
        Close();
        var socket = SocketFactory(Configuration.BaseSocketUrl, nameSpace);
        _socket = socket;
        socket.OnConnected(() => Log.Debug($"{nameSpace}: connected"));
        socket.OnDisconnected(reason =>
        {
            Log.Debug($"{nameSpace}: disconnected ({reason})");
            if (_socket == socket) Close();
        });
        socket.On(TimerEvent, text => { if (_socket == socket && alive()) onTimer(text); });
        socket.On(StatusEvent, text => { if (_socket == socket && alive()) onStatus(text); });
        socket.Connect();
    }

    /// <summary>Closes the socket once; later calls do nothing.</summary>
    public void Close()
    {
        var socket = _socket;
        _socket = null;
        if (socket is null) return;
        try { socket.Close(); }
        catch (Exception ex) { Log.Error($"{Namespace}: closing the socket failed", ex); }
    }
}

/// <summary>
/// The roulette's three posts on the admin host, URL-encoded with the <c>Token</c> header, and their reading. The
/// forms carry the player's token, so only the path and the outcome are ever logged.
/// </summary>
public static class RouletteRequests
{
    public static readonly BetEndpoint PlaceBet = new(BetHost.Admin, "//api/Roulette/place_bet", BetEncoding.UrlEncodedWithToken);
    public static readonly BetEndpoint CancelBet = new(BetHost.Admin, "//api/Roulette/cancel_bet", BetEncoding.UrlEncodedWithToken);
    public static readonly BetEndpoint GetResult = new(BetHost.Admin, "//api/roulette/get_result", BetEncoding.UrlEncodedWithToken);

    /// <summary>The reply read as <typeparamref name="T"/>, or null when the post failed or the reply is not one.</summary>
    public static async Task<T?> Post<T>(BetEndpoint endpoint, Dictionary<string, string> form) where T : class, new()
    {
        var address = endpoint.Address(Configuration.BaseUrl, Configuration.BaseSocketUrl);
        var body = await FormPost.Send(address, form);
        if (body is null)
        {
            Log.Warning($"roulette: {endpoint.Path} failed");
            return null;
        }
        if (!LenientJson.TryDeserialize<T>(body, out var reply))
        {
            Log.Warning($"roulette: {endpoint.Path} answered something that is not its reply");
            return null;
        }
        return reply;
    }

    /// <summary>The fields every roulette post starts with, in their order.</summary>
    public static Dictionary<string, string> Form(string gameId) => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
        ["game_id"] = gameId,
    };
}
