/*
 * Checks on eight timed betting tables that a coin, wherever it settles, lies whole inside its
 * area and covers no text there. The constructor stores settings and a signed-in player. The
 * theory picks a scene's builder and a reader for its manager, loads the scene, then works in
 * screen pixels: the collider box, widened by the settled coin's radius, is compared with the
 * area's rectangle and its labels. The reader comes from Table, which also installs the fake
 * socket, so it has to run before the scene loads.
 */
using System.Numerics;
using Vantora.Betting;
using Vantora.Betting.AndarBahar;
using Vantora.Betting.Animal;
using Vantora.Betting.Car;
using Vantora.Betting.DragonTiger;
using Vantora.Betting.HeadTail;
using Vantora.Betting.JhandiMunda;
using Vantora.Betting.RedBlack;
using Vantora.Betting.SevenUpDown;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Tests.Support;

namespace Vantora.Tests.Betting;

/// <summary>Where the thrown coins settle on each timed table: whole inside their area, covering none of its texts.</summary>
[Collection("Runtime")]
public sealed class LandingBoxTests : AppTestBase
{
    public LandingBoxTests()
    {
        // The last argument is "ab" repeated 64 times, 128 characters in all.
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register("HomePage", _ => { });
    }

    /// <summary>The table's areas, its coin template and the scale a coin settles at, once its manager has started.</summary>
    static (List<BoxCollider> Areas, SceneObject Coin, float Scale) Parts<T>(TimedBettingTable<T> table) where T : class, IBettingStatus =>
        (table.m_ColliderList, table.coins[0], table.Config.TargetScale.X);

    /// <summary>
    /// Picking a reader has a side effect: the socket factory is static per status type T, so it is
    /// set here for the table about to load. The returned function runs later, once the manager
    /// exists in the scene.
    /// </summary>
    static Func<SceneObject, (List<BoxCollider>, SceneObject, float)> Table<TManager, T>()
        where TManager : TimedBettingTable<T> where T : class, IBettingStatus
    {
        TimedBettingTable<T>.SocketFactory = (_, _) => new FakeTableSocket();
        return manager => Parts(manager.GetComponent<TManager>()!);
    }

    /// <summary>
    /// A scene added here needs its own arm in the switch below, because the last arm takes any
    /// name the others do not match.
    /// </summary>
    public static TheoryData<string> Tables => new()
    {
        RedBlackScene.Name, DragonTigerScene.Name, SevenUpDownScene.Name, HeadTailsScene.Name, AndarBaharScene.Name,
        AnimalRouletteScene.Name, CarRouletteScene.Name, JhandiMundaScene.Name,
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_settled_coin_stays_inside_its_area_and_clear_of_the_area_texts(string scene)
    {
        (Action<Scene> Build, Func<SceneObject, (List<BoxCollider>, SceneObject, float)> Parts) table = scene switch
        {
            RedBlackScene.Name => (RedBlackScene.Build, Table<RBManager, RBRootObject>()),
            DragonTigerScene.Name => (DragonTigerScene.Build, Table<DragonTigerManager, DTSocketResponse>()),
            SevenUpDownScene.Name => (SevenUpDownScene.Build, Table<sevenupdownmanager, sevenupdownRootObject>()),
            HeadTailsScene.Name => (HeadTailsScene.Build, Table<HTManager, HTRootObject>()),
            AndarBaharScene.Name => (AndarBaharScene.Build, Table<AndarBaharManager, RootObject>()),
            AnimalRouletteScene.Name => (AnimalRouletteScene.Build, Table<AnimalRoulletManager, ARRootObject>()),
            CarRouletteScene.Name => (CarRouletteScene.Build, Table<CarRouletteManager, CRRootObject>()),
            _ => (JhandiMundaScene.Build, Table<JhandiMundaManager, JMRootObject>()),
        };
        Host.Runtime.Scenes.Register(scene, table.Build);
        Host.LoadScene(scene);
        Host.Step();
        var (areas, coin, scale) = table.Parts(Host.Find("Manager"));

        var faults = new List<string>();
        // Null, inactive and rectangle-less areas have no place on the screen to measure, so they
        // are passed over.
        foreach (var box in areas.Where(a => a is not null && a.Object.ActiveInHierarchy && a.Object.GetComponent<UIRect>() is not null))
        {
            var area = box.Object;
            var areaRect = Host.RectOf(area);
            // Screen pixels per local unit. An area 200 units wide and drawn 100 pixels wide gives
            // 0.5; a coin 100 units wide at scale 0.35 then has a radius of 100 * 0.35 / 2 * 0.5 =
            // 8.75 pixels.
            var pixels = areaRect.Width / area.GetComponent<UIRect>()!.LocalRect.Width;
            var radius = coin.GetComponent<UIRect>()!.LocalRect.Width * scale / 2f * pixels;
            var half = new Vector2(box.Size.X, box.Size.Y) / 2f;
            var centre = new Vector2(box.Center.X, box.Center.Y);
            var a = Host.Runtime.LocalToScreen(area, centre - half);
            var b = Host.Runtime.LocalToScreen(area, centre + half);
            // Every point a coin may settle on, grown by the coin itself (less a rounding's worth: touching is fine).
            var reach = radius - 0.5f;
            // Min and Abs make the result independent of which corner comes out higher on the
            // screen. Corners (100, 300) and (200, 250) with a reach of 8 give a rectangle at (92,
            // 242), 116 wide and 66 high.
            var covered = new RectF(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Y, b.Y) - reach,
                MathF.Abs(b.X - a.X) + 2 * reach, MathF.Abs(b.Y - a.Y) + 2 * reach);
            if (!areaRect.Holds(covered)) faults.Add($"{area.Name}: coins reach past the area ({covered} in {areaRect})");
            foreach (var label in area.GetComponentsInChildren<TextLabel>())
            {
                // A label without text shows nothing a coin could hide.
                if (string.IsNullOrEmpty(label.Text) || label.GetComponent<UIRect>() is null) continue;
                var text = Host.RectOf(label.Object);
                if (text.Overlaps(covered)) faults.Add($"{area.Name}: coins cover \"{label.Text}\" ({label.Object.Name})");
            }
        }
        // Faults are gathered first, so one failing run names each area and label at odds.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
