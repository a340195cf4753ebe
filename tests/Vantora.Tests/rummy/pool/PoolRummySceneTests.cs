/*
 * Loads the pool and points scenes by name and checks which components each one carries, so that a
 * table cannot pick up the other's classes. The constructor registers the scenes and swaps in a
 * fake socket before anything loads, so no server is needed. Each test then loads a scene, steps
 * once and inspects the objects it finds by name.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Tests.Rummy.Tables;

namespace Vantora.Tests.Rummy.PoolTable;

[Collection("Runtime")]
public sealed class PoolRummySceneTests : TableTestBase
{
    public PoolRummySceneTests()
    {
        VantoraApp.RegisterScenes(Host.Runtime);
        PoolRummyConnection.SocketFactory = (_, _) => new FakeTableSocket();
    }

    public override void Dispose()
    {
        // Puts a real socket back in the static factory, since tests that run later in the process
        // share it.
        PoolRummyConnection.SocketFactory = (host, ns) => new Vantora.Foundation.Net.Socket.TableSocket(host, ns);
        base.Dispose();
    }

    [Fact]
    public void The_pool_scene_is_the_points_contract_wired_to_the_pool_classes_only()
    {
        Host.LoadScene(PoolRummyScene.Name);
        Host.Step();
        var connectionObject = Host.Find("Manager").GetChild(0);
        var connection = connectionObject.GetComponent<PoolRummyConnection>()!;
        Assert.Null(connectionObject.GetComponent<CachetaConnection>());
        Assert.NotNull(connectionObject.GetComponent<GameSelection>());
        // The search includes inactive objects, so the hand is found whether or not the scene has
        // switched it on.
        var hand = Host.Find("GameManager", includeInactive: true).GetComponent<GameManager_Pool>()!;
        Assert.Null(hand.Object.GetComponent<GameManager>());
        // The link is checked from both ends: the hand must point at this very connection and the
        // connection at this very hand, not at a second instance.
        Assert.Same(connection, hand.cachetmanager);
        Assert.Same(hand, connection.GameMgr);
        var seats = Host.Find("Seats").GetComponent<RummySeats>()!;
        Assert.All(seats.profiles, s => Assert.NotNull(s.GetComponent<PoolRummyChaalSlider>()));
        Assert.All(seats.profiles, s => Assert.Null(s.GetComponent<PointRummyChaalSlider>()));
        Assert.NotNull(hand.textovercardcanvas!.GetComponent<PoolPositioner>());
        Assert.Null(hand.textovercardcanvas.GetComponent<PanelPositioner>());
        // No table id label; the waiting panel holds the count and a message line.
        Assert.Null(Host.TryFind("TableId"));
        Assert.Null(connection.tableIdText);
        var labels = connection.join2!.GetComponentsInChildren<TextLabel>(includeInactive: true);
        Assert.Contains(connection.join, labels);
        // Some label besides the count has to exist under the panel, and that one is the message
        // line.
        Assert.Contains(labels, l => l != connection.join);
    }

    [Fact]
    public void The_points_scene_keeps_its_own_classes()
    {
        // The mirror of the pool check: the points classes and the table id label, which the pool
        // scene must lack, have to be present here.
        Host.LoadScene(RummyTableScene.Name);
        Host.Step();
        Assert.NotNull(Host.Find("Manager").GetChild(0).GetComponent<CachetaConnection>());
        Assert.NotNull(Host.Find("GameManager", includeInactive: true).GetComponent<GameManager>());
        Assert.NotNull(Host.Find("TableId"));
    }
}
