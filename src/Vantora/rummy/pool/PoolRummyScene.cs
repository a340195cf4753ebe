using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The pool table "Pool_Rummy": the points table's scene built from the pool classes, without the table id label,
/// with a message line in the waiting panel and the scene selection on the connection's object, which takes the
/// table home.
/// </summary>
public static class PoolRummyScene
{
    public const string Name = "Pool_Rummy";
    /// <summary>The table waiting for players, mid-game and at its results, for looking at without a server.</summary>
    public const string WaitingDemoName = "Pool_Rummy_Waiting_Demo";
    public const string DemoName = "Pool_Rummy_Demo";
    public const string ResultsDemoName = "Pool_Rummy_Results_Demo";

    public static void Build(Scene scene)
    {
        var connection = RummyTableScene.Build<PoolRummyConnection, GameManager_Pool, PoolRummyChaalSlider, PoolPositioner>(
            scene, "PoolRummyConnection");
        connection.Object.AddComponent<GameSelection>();
        if (connection.tableIdText is { } tableId)
        {
            connection.tableIdText = null;
            SceneObject.Destroy(tableId.Object);
        }
        if (connection.join2 is { } panel) WaitMessage(panel);
    }

    /// <summary>The waiting panel's message line, above its count.</summary>
    static void WaitMessage(SceneObject panel)
    {
        var line = Ui.Label(panel, "WaitMessage", "Get ready, the game is about to begin", 26f, Palette.Gold,
            boxSize: new Vector2(640, 40));
        Ui.Rect(line.Object).At(new Vector2(0.5f, 1f), new Vector2(640, 40), new Vector2(0, 8), new Vector2(0.5f, 0f));
        line.Object.AddComponent<Outline>();
    }

    public static void BuildWaiting(Scene scene)
    {
        Build(scene);
        var connection = Connection(scene);
        connection.Enabled = false;
        connection.ShowWaitPanel("Waiting for other players", 54);
    }

    public static void BuildDemo(Scene scene)
    {
        Build(scene);
        Connection(scene).Object.SetActive(false);
        RummyTableSceneDemo.Arrange(scene);
    }

    public static void BuildResults(Scene scene)
    {
        BuildDemo(scene);
        RummyTableSceneDemo.ShowFinishedGame(scene, pool: true);
    }

    static PoolRummyConnection Connection(Scene scene) =>
        scene.RootObjects.First(o => o.Name == "Manager").GetChild(0).GetComponent<PoolRummyConnection>()!;
}
