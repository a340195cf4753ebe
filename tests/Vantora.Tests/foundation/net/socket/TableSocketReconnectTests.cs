/*
 * Checks that a TableSocket joins again by itself after the server cuts it off, and stays down
 * after its own Close. xUnit builds one KickServerFixture for the class, so the tests share a
 * server process, but each opens its own socket through Joined. That method returns the socket
 * with a list of its events in order, which the tests compare.
 */
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Foundation.Net.Socket;

[Collection("Runtime")]
public sealed class TableSocketReconnectTests : AppTestBase, IClassFixture<KickServerFixture>
{
    readonly KickServer _server;
    readonly List<TableSocket> _sockets = new();

    public TableSocketReconnectTests(KickServerFixture fixture) => _server = fixture.Server;

    public override void Dispose()
    {
        foreach (var socket in _sockets) socket.Close();
        base.Dispose();
    }

    (TableSocket Socket, List<string> Events) Joined()
    {
        var socket = new TableSocket(_server.Url, "/kick", new ReconnectPolicy(10, 100, 400, 0.5f));
        _sockets.Add(socket);
        var events = new List<string>();
        // Handlers are registered once, before Connect, so the first join cannot be missed and a
        // later echo proves that they outlived the reconnect.
        socket.OnConnected(() => events.Add("connect"));
        socket.OnDisconnected(reason => events.Add("disconnect " + reason));
        socket.On("echo", text => events.Add("echo " + text));
        socket.Connect();
        Host.RunUntil(() => events.Contains("connect"), 10f, "the first join");
        return (socket, events);
    }

    [Theory]
    [InlineData("kick", "disconnect io server disconnect")]
    [InlineData("drop", "disconnect transport close")]
    public void A_lost_socket_comes_back_and_its_handlers_keep_working(string how, string disconnect)
    {
        var (socket, events) = Joined();

        socket.Emit(how, new { });
        Host.RunUntil(() => events.Count(e => e == "connect") == 2, 15f, "the reconnect");
        socket.Emit("echo", new TableSocketTests.Probe { user_id = "back" });
        Host.RunUntil(() => events.Any(e => e.StartsWith("echo")), 10f, "the echo after the reconnect");

        // Only the first three are compared, since the echo comes after them.
        Assert.Equal(new[] { "connect", disconnect, "connect" }, events.Take(3));
        Assert.True(socket.IsConnected);
    }

    [Fact]
    public void A_closed_socket_is_not_reconnected()
    {
        var (socket, events) = Joined();
        socket.Close();
        Host.RunFor(1.5f);
        // Real time passes here while the host stands still; the short run afterwards lets it
        // handle anything that came in meanwhile.
        Thread.Sleep(800);
        Host.RunFor(0.2f);

        // A single "connect" also shows that closing on purpose does not report a disconnect.
        Assert.Equal(new[] { "connect" }, events);
        Assert.False(socket.IsConnected);
    }
}

public sealed class KickServerFixture : IDisposable
{
    public KickServer Server { get; } = new();
    public void Dispose() => Server.Dispose();
}
