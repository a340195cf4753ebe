namespace Vantora.Foundation.Net.Socket;

/// <summary>
/// One Socket.IO namespace of a table, as the table's connection sees it: handlers registered before
/// <see cref="Connect"/>, each event delivered on the main thread in arrival order with its argument as text, and
/// emits of one record each. Connections take this interface so that their tests can drive a fake.
/// </summary>
public interface ITableSocket
{
    /// <summary>Whether the namespace is joined now.</summary>
    bool IsConnected { get; }

    /// <summary>Whether <see cref="Close"/> has run; nothing reconnects after it.</summary>
    bool IsClosed { get; }

    /// <summary>Every join of the namespace, the first one and each one after a reconnect.</summary>
    void OnConnected(Action handler);

    /// <summary>Every loss of the namespace, with the library's reason ("transport close", "io server disconnect").</summary>
    void OnDisconnected(Action<string> handler);

    /// <summary>A failed attempt to connect or reconnect.</summary>
    void OnConnectError(Action<string> handler);

    /// <summary>
    /// A named event; the handler gets its first argument as text (a JSON string's value, otherwise the argument's
    /// JSON text; null when the event has none).
    /// </summary>
    void On(string eventName, Action<string?> handler);

    /// <summary>Starts connecting; the join is reported through <see cref="OnConnected"/>.</summary>
    void Connect();

    /// <summary>
    /// Sends one record as one JSON object, its fields in declaration order. When the socket is down, or sending
    /// fails, <paramref name="failed"/> runs on the main thread (it is never thrown at the caller). The task ends
    /// when the record has been handed to the transport or has failed; it never faults.
    /// </summary>
    Task Emit(string eventName, object record, Action<Exception>? failed = null);

    /// <summary>Disconnects and releases the socket; later calls do nothing.</summary>
    void Close();
}
