using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Rummy.Tables;

/// <summary>The real table scene on a headless host, signed in as <see cref="OwnId"/>.</summary>
public abstract class TableTestBase : AppTestBase
{
    protected const string OwnId = "7";
    protected const string AdminUrl = "https://admin.test/";

    protected TableTestBase()
    {
        Configuration.Use(NetTestSettings.For(AdminUrl, "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", OwnId);
        Host.Runtime.Scenes.Register(RummyTableScene.Name, RummyTableScene.Build);
        // The table's parts are under test here, not its link to a server.
        CachetaConnection.SocketFactory = (_, _) => new FakeTableSocket();
    }

    /// <summary>Loads the table; <paramref name="beforeStart"/> runs before its objects' first frame.</summary>
    protected RummySeats LoadTable(Action? beforeStart = null)
    {
        Host.LoadScene(RummyTableScene.Name);
        beforeStart?.Invoke();
        Host.Step();
        return Host.Find("Seats").GetComponent<RummySeats>()!;
    }

    protected static TableUser Row(string id, int seat, string name = "", string wallet = "0", string pic = "", bool robot = false) => new()
    {
        user_id = id, seat_position = seat.ToString(System.Globalization.CultureInfo.InvariantCulture), name = name,
        wallet = wallet, profile_pic = pic, user_type = robot ? "1" : "0",
    };

    protected static string NameOn(SceneObject seat) =>
        seat.GetChild(0).GetChild(0).GetChild(1).GetComponent<Engine.Drawing.TextLabel>()!.Text;

    protected static string WalletOn(SceneObject seat) =>
        seat.GetChild(0).GetChild(0).GetChild(0).GetComponent<Engine.Drawing.TextLabel>()!.Text;
}
