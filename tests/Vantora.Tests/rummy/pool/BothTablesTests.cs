/*
 * Puts both rummy connections, and both hand controllers, on shared scene objects and checks that
 * lookups and events don't cross from one table to the other. The constructor swaps each
 * connection's static SocketFactory for a fake before adding the components, and Dispose puts the
 * real ones back. The tests then join, deliver replies or set turn and drag state, and step the
 * host so that components can react before the asserts. Home page loads are counted through the
 * registered scene.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Rummy.PoolTable;

/// <summary>
/// The points and the pool table's classes side by side in one scene: what the two share behaves the same on both,
/// and each table's timers, panels and moves reach only its own classes.
/// </summary>
[Collection("Runtime")]
public sealed class BothTablesTests : AppTestBase
{
    readonly FakeTableSocket _pointsSocket = new();
    readonly FakeTableSocket _poolSocket = new();
    readonly CachetaConnection _points;
    readonly PoolRummyConnection _pool;
    readonly SceneObject _hands;
    readonly GameManager _pointsHand;
    readonly GameManager_Pool _poolHand;
    int _homeLoads;

    public BothTablesTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "tok-1001");
        Host.Runtime.Scenes.Register("HomePage", _ => _homeLoads++);
        new SceneObject("SceneLoader").AddComponent<Rondel.SceneLoader>();
        // Set before the components are added, so a connection gets its fake whenever it asks for
        // a socket.
        CachetaConnection.SocketFactory = (_, _) => _pointsSocket;
        PoolRummyConnection.SocketFactory = (_, _) => _poolSocket;
        // Both connections on the first child of "Manager", both controllers on "GameManager" (switched off, as a
        // table holds it before a game).
        var connections = new SceneObject("Connections", new SceneObject("Manager"));
        connections.AddComponent<GameSelection>();
        _points = connections.AddComponent<CachetaConnection>();
        _pool = connections.AddComponent<PoolRummyConnection>();
        _hands = new SceneObject("GameManager");
        _hands.SetActive(false);
        _pointsHand = _hands.AddComponent<GameManager>();
        _poolHand = _hands.AddComponent<GameManager_Pool>();
        Host.Runtime.BindToCurrentThread();
    }

    /// <summary>
    /// The factories are static, so a fake left in place would reach the connections of later
    /// tests.
    /// </summary>
    public override void Dispose()
    {
        CachetaConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        PoolRummyConnection.SocketFactory = (host, ns) => new TableSocket(host, ns);
        base.Dispose();
    }

    FakeTableSocket SocketOf(string table) => table == "points" ? _pointsSocket : _poolSocket;

    /// <summary>
    /// A reply of "ok" isn't JSON, yet it has to end the stay just as the readable one does.
    /// </summary>
    [Theory]
    [InlineData("points", "{\"message\":\"Success\",\"table_data\":[],\"code\":200}")]
    [InlineData("pool", "{\"message\":\"Success\",\"table_data\":[],\"code\":200}")]
    [InlineData("points", "ok")]
    [InlineData("pool", "ok")]
    public void A_leave_table_reply_readable_or_not_closes_the_socket_and_goes_home_once(string table, string reply)
    {
        var socket = SocketOf(table);
        socket.Join();
        if (table == "points") _points.leave();
        else _pool.leave();
        socket.Deliver("leave-table", reply);
        Host.Step();
        Host.Step();
        Assert.True(socket.IsClosed);
        Assert.Equal(1, _homeLoads);
        // PoolRummyConnectionTests has a leave without a reply go home within 3.1 s; four seconds
        // run past that, so a second load would be counted.
        Host.RunFor(4f);
        Assert.Equal(1, _homeLoads);
    }

    [Fact]
    public void Each_connection_finds_only_its_own_tables_controller_on_GameManager()
    {
        // Both controllers sit on one inactive object, so its name alone can't tell them apart;
        // the component type has to decide.
        Assert.Same(_pointsHand, _points.GameMgr);
        Assert.Same(_poolHand, _pool.GameMgr);
    }

    [Fact]
    public void Each_tables_timers_hear_only_their_own_connections_turn_event()
    {
        var seats = new SceneObject("Seats");
        var pointsTimer = new SceneObject("PointsSeat", seats).AddComponent<PointRummyChaalSlider>();
        var poolTimer = new SceneObject("PoolSeat", seats).AddComponent<PoolRummyChaalSlider>();
        // Both timers carry the same user id, so only the connection they listen to can keep one
        // still while the other starts.
        pointsTimer.id = "2002";
        poolTimer.id = "2002";
        Host.Step();
        Assert.Same(_points, pointsTimer.cachetaConnection);
        Assert.Same(_pool, poolTimer.cachetaConnection);
        Assert.Same(_pointsHand, pointsTimer.gameManager);
        Assert.Same(_poolHand, poolTimer.gameManager);

        _points.currentchaal = "2002";
        _points.triggerTimer();
        Assert.True(pointsTimer.start);
        Assert.False(poolTimer.start);

        _pool.currentchaal = "2002";
        _pool.triggerTimer();
        Assert.True(poolTimer.start);
        Assert.Equal("2002", pointsTimer.lastChaal);
        // The ids have to differ now: with 2002 on both tables, lastChaal would look the same even
        // if the pool event reached the points timer.
        _pool.currentchaal = "3003";
        _pool.triggerTimer();
        Assert.Equal("2002", pointsTimer.lastChaal);
        Assert.Equal("3003", poolTimer.lastChaal);
    }

    [Fact]
    public void During_a_drag_the_pool_panel_keeps_its_colour_and_the_points_panel_changes()
    {
        var pointsPanel = Panel<PanelPositioner>("PointsPanel");
        var poolPanel = Panel<PoolPositioner>("PoolPanel");
        Host.Step();
        Assert.Same(_pointsHand, pointsPanel.obj);
        Assert.Same(_poolHand, poolPanel.obj);
        var red = pointsPanel.red;
        var green = pointsPanel.green;
        Assert.Equal(red, Colour(pointsPanel));
        Assert.Equal(red, Colour(poolPanel));

        // Both panels get the same input, drag on and active set, so the differing colours come
        // from the panel classes.
        _pointsHand.isDragging = true;
        _poolHand.isDragging = true;
        pointsPanel.active = true;
        poolPanel.active = true;
        Host.Step();
        Assert.Equal(green, Colour(pointsPanel));
        Assert.Equal(red, Colour(poolPanel));

        // Each panel reads its own controller only: the points drag ending leaves the pool panel held.
        _pointsHand.isDragging = false;
        Host.Step();
        Assert.Equal(red, Colour(poolPanel));
        // active is still set, so the end of the pool's own drag lets the held change through and
        // red turns green.
        _poolHand.isDragging = false;
        Host.Step();
        Assert.Equal(green, Colour(poolPanel));
    }

    /// <summary>
    /// Starts the shape black, so a red or green read later was painted by the panel.
    /// </summary>
    static T Panel<T>(string name) where T : GroupStatusPanel, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<ShapeRenderer>().Color = Color.Hex("#000000");
        return o.AddComponent<T>();
    }

    static Color Colour(GroupStatusPanel panel) => panel.Object.GetComponent<ShapeRenderer>()!.Color;
}
