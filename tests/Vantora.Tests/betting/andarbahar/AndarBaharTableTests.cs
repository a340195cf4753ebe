/*
 * Plays rounds of the andar bahar table by handing it socket messages, then checks the cards,
 * highlights, history panel, toasts and stored wallet it shows. The constructor puts settings,
 * preferences, scenes and the socket factory in place before it loads the scene, since the table
 * takes its socket from that factory while starting. A test then delivers seconds with Tick and
 * round states with Push, and runs the host forward so that the table can react. Preferences and
 * the factory are shared beyond one test instance, so the class sits in the "Runtime" collection,
 * whose tests do not run in parallel.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.AndarBahar;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.AndarBahar;

/// <summary>The andar bahar scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class AndarBaharTableTests : AppTestBase
{
    /// <summary>
    /// Sockets in the order the table asked for them; the last one is the connection in use.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();

    public AndarBaharTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(AndarBaharScene.Name, AndarBaharScene.Build);
        // An empty scene is enough here: leaving the table needs a HomePage to load, and the leave
        // test reads its name.
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory is a static of the closed generic type, so each test instance replaces it
        // with one that fills its own list.
        TimedBettingTable<RootObject>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        // The order matters: the load and the first step make the table ask for its socket, and
        // Join needs that socket in the list, or the index from the end throws.
        Host.LoadScene(AndarBaharScene.Name);
        Host.Step();
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    AndarBaharManager Table => Host.Find("Manager").GetComponent<AndarBaharManager>()!;

    /// <summary>
    /// Builds the status message as the house would send it. Status "0" is an open round and "1" a
    /// closed one; winning stays empty until there is a result, and null cards or past results
    /// become empty arrays.
    /// </summary>
    static string Status(string id, string status, string main, string[]? cards = null, string winning = "", string[]? past = null) => new JsonObject
    {
        ["bot_user"] = new JsonArray(),
        ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning, ["main_card"] = main }),
        ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
        ["last_winning"] = new JsonArray((past ?? []).Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
        ["code"] = 200,
    }.ToJsonString();

    void Tick(string seconds) => Socket.Deliver("ander_bahar_timer", seconds);
    void Push(string json) => Socket.Deliver("ander_bahar_status", json);

    [Fact]
    public void The_main_card_turns_once_and_the_deal_lands_on_its_places_with_bl2_its_own_card_in_dealing_order()
    {
        Tick("5");
        Push(Status("1", "0", "RP7"));
        Host.RunFor(0.1f);
        Assert.True(Table.maincard2!.Object.ActiveSelf, "the back first");
        Host.RunFor(0.4f);
        Assert.True(Table.maincard!.Object.ActiveSelf);
        Assert.Same(CardArt.Face("rp7"), Table.maincard.Sprite);

        Tick("1");
        // Four codes give three cards: "zz5" matches no card object, so it is logged and skipped,
        // while upper-case codes still find their lower-case objects.
        string[] dealt = ["BL2", "zz5", "RSK", "BP7"];
        Push(Status("1", "1", "RP7", dealt, winning: "1"));
        Host.RunFor(0.1f);
        Assert.Equal(["bl2", "rsk", "bp7"], Table.dealt.Select(c => c.Name));
        Assert.Contains(LogLines, l => l.Contains("no card object for a card code"));
        Assert.Equal(Table.endPositions[0].Object, Table.dealt[0].Parent);
        // The card bp7 is the fourth code but the third card, and it lies on place 2, so a skipped
        // code uses up no place.
        Assert.Equal(Table.endPositions[2].Object, Table.dealt[2].Parent);
        Assert.Equal([0, 1, 2], Table.dealt.Select(c => c.GetComponent<Image>()!.SortingOrder));
        Assert.Same(CardArt.Face("bl2"), Table.dealt[0].GetComponent<Image>()!.Sprite);
        Assert.False(Table.start, "the next round turns its main card again");
        // A card counts as dealt once it is visible and within one unit of the place it is
        // parented to.
        Host.RunUntil(() => Table.dealt.All(c => c.ActiveSelf && Vector3.Distance(c.Transform.Position, c.Parent!.Transform.Position) < 1f), 5f, "the cards dealt");
        // Bahar won: its edge blinks green.
        Host.RunUntil(() => Table.bahar!.Color == new Color(0, 1, 0, 1), 3f, "bahar green");
        Assert.Equal(Color.White, Table.andar!.Color);
        // No further message is pushed, so the table has to clear itself after the win.
        Host.RunUntil(() => Table.dealt.Count == 0, 8f, "the table cleared");
    }

    [Fact]
    public void The_panel_shows_as_many_cells_as_entries_and_rounds_halves_to_even()
    {
        // 12 of 30 entries are "0" and 18 are "1", which gives 40% and 60%.
        string[] past = [.. Enumerable.Repeat("0", 12), .. Enumerable.Repeat("1", 18)];
        Tick("9");
        Push(Status("1", "0", "RP7", past: past));
        Host.RunFor(0.1f);
        Table.ShowHistoryPrediction();
        var panel = Table.historyprediction!;
        Assert.Equal(new Vector2(1152, 282), panel.cells[0].Parent!.GetComponent<UIRect>()!.SizeDelta);
        Assert.Equal(30, panel.cells.Count(c => c.ActiveSelf));
        Assert.Equal(["40%", "60%"], panel.percentages.Select(l => l.Text));
        Assert.Equal(40f, panel.sliders[0].Value);

        // One of eight is 12.5% and seven of eight 87.5%; rounding halves to even gives 12 and 88,
        // where rounding halves up would give 13 and 88.
        Push(Status("1", "0", "RP7", past: ["0", "1", "1", "1", "1", "1", "1", "1"]));
        Host.RunFor(0.1f);
        Table.ShowHistoryPrediction();
        Assert.Equal(["12%", "88%"], panel.percentages.Select(l => l.Text));
        Assert.Equal(8, panel.cells.Count(c => c.ActiveSelf));
    }

    /// <summary>
    /// The empty chip "0" is caught first, then a chip above the wallet (10 against 5), whose toast
    /// differs in its capital B. A chip equal to the wallet passes both checks, and the bet then
    /// fails because no REST service answers.
    /// </summary>
    [Theory]
    [InlineData("125.50", "0", "9", "1", "Insufficient balance")]
    // "Insufficient balance" comes before the round's check: it shows with betting closed too.
    [InlineData("125.50", "0", "1", "1", "Insufficient balance")]
    [InlineData("5", "10", "9", "0", "Insufficient Balance")]
    [InlineData("10", "10", "9", "0", "Bet not placed, please try again")]
    public void The_tap_checks_in_their_order(string wallet, string chip, string tick, string status, string toast)
    {
        Tick(tick);
        Push(Status("1", status, "RP7"));
        Host.RunFor(0.1f);
        // Wallet and chip are set after the status has been handled, so the tap is judged on the
        // values of the row.
        Preferences.SetString("wallet", wallet);
        Table.betamount = chip;
        Table.ClickedAndar();
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        // The stake must not leave the stored wallet unless the bet is accepted, and none of these
        // rows gets that far.
        Assert.Equal(wallet, Preferences.GetString("wallet"));
    }

    [Fact]
    public void Leaving_by_the_table_call_closes_the_socket_and_goes_home()
    {
        Tick("9");
        Push(Status("1", "0", "RP7"));
        Host.RunFor(0.1f);
        Table.CALL_Leave_table();
        Host.RunFor(0.5f);
        Assert.True(Socket.IsClosed);
        Assert.Equal("HomePage", Host.Runtime.Scenes.ActiveScene.Name);
    }
}
