/*
 * Stands in for the table connection's collaborators: its socket, seats, seat timers, hand
 * controller and first-turn draw. The fakes keep what they were told, and a test reads it back
 * after driving the table. FakeTableSocket also plays the server: a test calls Join, Deliver and
 * Drop to run the handlers the table registered. RecordingSocket differs in that it wraps another
 * socket and forwards the calls to it.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.PointsTable;

/// <summary>A socket that records what the table registers and sends, and delivers events through the main-thread queue.</summary>
public sealed class FakeTableSocket : ITableSocket
{
    /// <summary>
    /// One handler per event name: registering a name again replaces the earlier handler, while
    /// Registered keeps both entries.
    /// </summary>
    readonly Dictionary<string, Action<string?>> _handlers = new();
    readonly List<Action> _connected = new();
    readonly List<Action<string>> _disconnected = new();
    readonly List<Action<string>> _errors = new();

    public List<string> Registered { get; } = new();
    public List<(string Event, string Json)> Emits { get; } = new();
    public bool ConnectCalled { get; private set; }
    public int Closes { get; private set; }
    /// <summary>
    /// Set by Join and Drop, or by a test directly. Close leaves it as it is, so Emit has to check
    /// IsClosed as well.
    /// </summary>
    public bool IsConnected { get; set; }
    public bool IsClosed => Closes > 0;

    public void OnConnected(Action handler)
    {
        Registered.Add("connect");
        _connected.Add(handler);
    }

    public void OnDisconnected(Action<string> handler)
    {
        Registered.Add("disconnect");
        _disconnected.Add(handler);
    }

    public void OnConnectError(Action<string> handler)
    {
        Registered.Add("connect_error");
        _errors.Add(handler);
    }

    /// <summary>
    /// Registration has to come before Connect; a later one fails the test right here, at the call
    /// that broke the order.
    /// </summary>
    public void On(string eventName, Action<string?> handler)
    {
        Assert.False(ConnectCalled, $"\"{eventName}\" was registered after connecting");
        Registered.Add(eventName);
        _handlers[eventName] = handler;
    }

    public void Connect() => ConnectCalled = true;

    /// <summary>
    /// Stores the payload as JSON text at the time of the call, so later changes to the record
    /// don't show. A send while not joined, or after Close, is not recorded; failed gets an
    /// InvalidOperationException before the method returns. The task is complete either way.
    /// </summary>
    public Task Emit(string eventName, object record, Action<Exception>? failed = null)
    {
        if (!IsConnected || IsClosed)
        {
            failed?.Invoke(new InvalidOperationException("not connected"));
            return Task.CompletedTask;
        }
        Emits.Add((eventName, LenientJson.Serialize(record)));
        return Task.CompletedTask;
    }

    public void Close() => Closes++;

    /// <summary>
    /// Sets IsConnected before running the handlers in order of registration, so a handler that
    /// emits at once has its message recorded.
    /// </summary>
    public void Join()
    {
        IsConnected = true;
        foreach (var handler in _connected) handler();
    }

    /// <summary>
    /// Clears IsConnected first, so an emit from a disconnect handler takes the failed path. Closes
    /// doesn't go up: a drop is not a close.
    /// </summary>
    public void Drop(string reason = "transport close")
    {
        IsConnected = false;
        foreach (var handler in _disconnected) handler(reason);
    }

    /// <summary>
    /// Runs the handler before returning, and throws KeyNotFoundException for an event that was
    /// never registered.
    /// </summary>
    public void Deliver(string eventName, string? text) => _handlers[eventName](text);

    public List<string> Sent(string eventName) => Emits.Where(e => e.Event == eventName).Select(e => e.Json).ToList();
}

/// <summary>
/// Holds what the table writes to a seat's timer; nothing counts down here, so start stays as last
/// set.
/// </summary>
public sealed class RecordingTimer : ISeatTimer
{
    public string id { get; set; } = "";
    public bool isBot { get; set; }
    public bool start { get; set; }
    public bool Enabled { get; set; } = true;
}

/// <summary>Seats that place the rows in seat order with the own row first, and record the marks and flights.</summary>
public sealed class RecordingSeats : IRummySeats
{
    public RecordingSeats(int count) => Timers = Enumerable.Range(0, count).Select(_ => new RecordingTimer()).ToList();

    public IReadOnlyList<ISeatTimer> Timers { get; }
    public List<string> Calls { get; } = new();
    public Dictionary<int, bool> Waiting { get; } = new();
    public Dictionary<int, bool> Dropped { get; } = new();

    /// <summary>
    /// Sorts by seat number, then rotates the own row to the front: seats 1, 2, 3 with the own row
    /// at 2 come back as 2, 3, 1. A null seat number sorts as 0 and a non-numeric one throws. Null
    /// rows, or rows without the own user, give null.
    /// </summary>
    public IReadOnlyList<TableUser>? showTableUsers(IReadOnlyList<TableUser>? rows, int seats, string ownUserId)
    {
        Calls.Add("showTableUsers");
        var sorted = (rows ?? []).OrderBy(r => int.Parse(r.seat_position ?? "0")).ToList();
        var own = sorted.FindIndex(r => r.user_id == ownUserId);
        if (own < 0) return null;
        return sorted.Skip(own).Concat(sorted.Take(own)).ToList();
    }

    public void SetWaitingMark(int seat, bool shown) => Waiting[seat] = shown;
    public void SetDroppedMark(int seat, bool shown) => Dropped[seat] = shown;
    public void movecardafterchaal(int seat, string pileName, float seconds) => Calls.Add($"fly {seat} from {pileName} in {seconds}");
}

/// <summary>The hand controller's stand-in: its state as plain fields and every call the table makes, in order.</summary>
public sealed class RecordingHand : IRummyHand
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Six groups to match the six Statuses that CheckGroup indexes, so an index outside 0 to 5
    /// throws there.
    /// </summary>
    public List<List<string?>> Groups { get; } = new() { new(), new(), new(), new(), new(), new() };
    public List<GroupStatus> Statuses { get; } = Enumerable.Repeat(GroupStatus.Invalid, 6).ToList();

    public bool ischaal { get; set; }
    public bool isdeclared { get; set; }
    public bool discardcardFlag { get; set; }
    public bool dropcardresponse { get; set; }
    public string? discardedcard { get; set; }
    public string? wildcardname { get; set; }
    public bool ControllerActive { get; set; }
    public int HandCount { get; set; }
    public IReadOnlyList<IReadOnlyList<string?>> GroupCodes => Groups;
    public SceneObject? getcardfromserver { get; set; }
    public SceneObject? finishdeskcard { get; set; }
    public SceneObject? discardCard { get; set; }
    public Vector3 draggedCardOriginalPosition { get; set; }
    public List<SceneObject> deck { get; } = new();
    /// <summary>
    /// The interface asks for a read-only list, while tests fill the same list through the public
    /// property.
    /// </summary>
    IReadOnlyList<SceneObject> IRummyHand.deck => deck;

    public GroupStatus CheckGroup(int index)
    {
        Calls.Add($"CheckGroup {index}");
        return Statuses[index];
    }

    public void InatntiateSingleCard(string placeName) => Calls.Add("InatntiateSingleCard " + placeName);
    public void DiscardAfterONResponse(SceneObject? card, string areaName) => Calls.Add($"DiscardAfterONResponse {card?.Name} {areaName}");
    public void RestorePendingDiscard() => Calls.Add("RestorePendingDiscard");
    public void MoveCardBack(SceneObject? card, Vector3 target, float duration) => Calls.Add($"MoveCardBack {card?.Name} {target.X} {duration}");
    public void finishno() => Calls.Add("finishno");
    public void ReleaseHeldCard() => Calls.Add("ReleaseHeldCard");
    /// <summary>
    /// Empties all six groups, then puts the whole deal into the first, unsorted. Calls lists the
    /// names as received, while HandCount leaves out the empty ones: "RPA", "", "BL2" gives a count
    /// of 2.
    /// </summary>
    public void DealHand(IReadOnlyList<string> cardNames)
    {
        Calls.Add("DealHand " + string.Join(",", cardNames));
        foreach (var group in Groups) group.Clear();
        // As the real deal: a code it has no card for is left out.
        Groups[0].AddRange(cardNames.Where(c => !string.IsNullOrEmpty(c)));
        HandCount = Groups[0].Count;
    }
    public void MarkWildCard(SceneObject card) => Calls.Add("MarkWildCard");
    public bool handlewildcardforresult(string code) => false;
    public void ClearHand() => Calls.Add("ClearHand");
    public void ShowPackButton(bool shown) => Calls.Add("pack " + shown);
    public void ShowDeclareBackButton(bool shown) => Calls.Add("declareback " + shown);
    public void HideDeclareDialog() => Calls.Add("HideDeclareDialog");
    public void HideGroupAndDeclareButtons() => Calls.Add("HideGroupAndDeclareButtons");
    public void ShowToast(string message) => Calls.Add("toast " + message);
}

/// <summary>The real socket with a record of every emit's payload text, as the connection handed it over.</summary>
public sealed class RecordingSocket(ITableSocket inner) : ITableSocket
{
    public List<(string Event, string Json)> Emits { get; } = new();
    public int Closes { get; private set; }
    public ITableSocket Inner => inner;
    public bool IsConnected => inner.IsConnected;
    public bool IsClosed => inner.IsClosed;
    public void OnConnected(Action handler) => inner.OnConnected(handler);
    public void OnDisconnected(Action<string> handler) => inner.OnDisconnected(handler);
    public void OnConnectError(Action<string> handler) => inner.OnConnectError(handler);
    public void On(string eventName, Action<string?> handler) => inner.On(eventName, handler);
    public void Connect() => inner.Connect();

    /// <summary>
    /// Records before forwarding, so an emit the inner socket refuses is in the list too. The lock
    /// keeps an emit on another thread from changing the list while Sent reads it.
    /// </summary>
    public Task Emit(string eventName, object record, Action<Exception>? failed = null)
    {
        lock (Emits) Emits.Add((eventName, LenientJson.Serialize(record)));
        return inner.Emit(eventName, record, failed);
    }

    public void Close()
    {
        Closes++;
        inner.Close();
    }

    /// <summary>
    /// ToList copies inside the lock, so the caller's list doesn't change with later emits.
    /// </summary>
    public List<string> Sent(string eventName)
    {
        lock (Emits) return Emits.Where(e => e.Event == eventName).Select(e => e.Json).ToList();
    }
}

/// <summary>
/// Keeps only the JSON, null included, in the order of the calls.
/// </summary>
public sealed class RecordingFirstTurnDraw : IFirstTurnDraw
{
    public List<string?> Shown { get; } = new();
    public void Show(object host, string? json, string myUserId, IReadOnlyList<SceneObject>? deck) => Shown.Add(json);
}
