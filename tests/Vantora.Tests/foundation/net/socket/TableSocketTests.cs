/*
 * Drives a TableSocket against the local test server's echo namespace and checks what reaches its
 * handlers. Echo builds a socket and records it for Dispose, and Join connects it and pumps the
 * host until the connected callback has run. Handlers run while the host is being pumped, so a
 * test that expects a reply has to keep running it after Emit. Two theories need no connection:
 * one covers how an argument becomes text, the other the reconnect delays.
 */
using System.Text.Json;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Net.Socket;

[Collection("Runtime")]
public sealed class TableSocketTests : AppTestBase
{
    public sealed class Probe
    {
        public string? user_id;
        public string? token;
        public string? json;
        /// <summary>
        /// Stays null in the tests, so the expected text shows that a null field is written as
        /// "unset":null and not left out.
        /// </summary>
        public string? unset;
    }

    readonly List<TableSocket> _sockets = new();

    TableSocket Echo()
    {
        var socket = new TableSocket(LocalServer.Instance.SocketUrl, "/echo", new ReconnectPolicy(5, 200, 1000, 0.5f));
        _sockets.Add(socket);
        return socket;
    }

    void Join(TableSocket socket)
    {
        var joined = false;
        socket.OnConnected(() => joined = true);
        socket.Connect();
        Host.RunUntil(() => joined, 10f, "the namespace join");
    }

    /// <summary>
    /// Sockets are closed before the base class tears down. A test may have closed its own socket
    /// already, so this relies on Close accepting a repeated call.
    /// </summary>
    public override void Dispose()
    {
        foreach (var socket in _sockets) socket.Close();
        base.Dispose();
    }

    [Fact]
    public void An_emitted_record_comes_back_as_its_exact_json_text_on_the_main_thread()
    {
        var socket = Echo();
        var replies = new List<(string? Text, int Thread)>();
        socket.On("echo", text => replies.Add((text, Environment.CurrentManagedThreadId)));
        Join(socket);
        var probe = new Probe { user_id = "1001", token = "t0k3n", json = "[{\"card_group\":\"5\",\"cards\":[\"RPA\"]}] ₹" };

        socket.Emit("echo", probe);
        Host.RunUntil(() => replies.Count == 1, 10f, "the echo");

        Assert.Equal(LenientJson.Serialize(probe), replies[0].Text);
        // The literal pins what the serializer comparison above cannot: fields in declaration
        // order, inner quotes escaped with a backslash, and the rupee sign left as a plain
        // character.
        Assert.Equal("{\"user_id\":\"1001\",\"token\":\"t0k3n\",\"json\":\"[{\\\"card_group\\\":\\\"5\\\",\\\"cards\\\":[\\\"RPA\\\"]}] ₹\",\"unset\":null}", replies[0].Text);
        Assert.Equal(Environment.CurrentManagedThreadId, replies[0].Thread);
    }

    [Fact]
    public void Events_reach_their_handler_in_the_order_they_were_sent()
    {
        var socket = Echo();
        var seen = new List<string>();
        socket.On("echo", text => seen.Add(JsonDocument.Parse(text!).RootElement.GetProperty("user_id").GetString()!));
        Join(socket);

        // All 300 records are sent without waiting for a reply, so many can be under way at once
        // and a reordering would show in the list.
        for (var i = 0; i < 300; i++) socket.Emit("echo", new Probe { user_id = i.ToString() });
        Host.RunUntil(() => seen.Count == 300, 15f, "all echoes");

        Assert.Equal(Enumerable.Range(0, 300).Select(i => i.ToString()), seen);
    }

    [Theory]
    [InlineData("\"call_status\"", "call_status")]
    [InlineData("\"{\\\"code\\\":200}\"", "{\"code\":200}")]
    [InlineData("15", "15")]
    [InlineData("{\"code\":200,\"message\":\"ok\"}", "{\"code\":200,\"message\":\"ok\"}")]
    [InlineData("[1,2]", "[1,2]")]
    [InlineData("null", "null")]
    public void An_argument_is_read_as_a_strings_value_or_else_its_json_text(string argument, string expected)
    {
        // A JSON string gives its decoded value, so "\"call_status\"" loses its quotes. Other
        // kinds give their raw text, and a JSON null becomes the four letters null.
        using var document = JsonDocument.Parse(argument);
        Assert.Equal(expected, TableSocket.ArgumentText(document.RootElement));
    }

    [Fact]
    public void An_emit_while_not_connected_fails_on_the_main_thread_and_logs_no_payload()
    {
        var socket = Echo();
        Exception? failure = null;

        // The socket was never joined, and no host step follows, so the failure callback has to
        // run before Emit returns.
        socket.Emit("echo", new Probe { user_id = "1001", token = "secret-token-value" }, ex => failure = ex);

        Assert.NotNull(failure);
        Assert.Contains(LogLines, line => line.Contains("\"echo\""));
        Assert.DoesNotContain(LogLines, line => line.Contains("secret-token-value"));
    }

    [Fact]
    public void Closing_twice_is_safe_and_nothing_is_delivered_after_the_first_close()
    {
        var socket = Echo();
        var replies = 0;
        socket.On("echo", _ => replies++);
        Join(socket);
        socket.Emit("echo", new Probe());
        socket.Close();
        socket.Close();
        // The sleep gives a late echo real time to arrive, and the last run would deliver anything
        // queued meanwhile.
        Host.RunFor(0.5f);
        Thread.Sleep(300);
        Host.RunFor(0.2f);

        Assert.True(socket.IsClosed);
        Assert.False(socket.IsConnected);
        Assert.Equal(0, replies);
        Exception? failure = null;
        socket.Emit("echo", new Probe(), ex => failure = ex);
        Assert.NotNull(failure);
    }

    /// <summary>
    /// Attempt 3 waits 200 * 2 * 2 = 800; attempt 4 would wait 1600 and is held at 1000. Attempt 40
    /// checks that doubling far past the cap still gives the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 400)]
    [InlineData(3, 800)]
    [InlineData(4, 1000)]
    [InlineData(40, 1000)]
    public void The_reconnect_delay_doubles_up_to_its_cap(int attempt, double expected) =>
        Assert.Equal(expected, new ReconnectPolicy(5, 200, 1000, 0.5f).DelayBefore(attempt));
}
