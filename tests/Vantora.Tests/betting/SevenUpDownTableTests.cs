/*
 * Drives the table through a fake socket, so the test decides when a countdown tick or a status
 * arrives. The constructor stores the user and the socket factory, loads the scene and joins the
 * socket; after that, Tick and Push feed messages in and the host is run forward to let the
 * animations play. The table's static maps are checked directly, without messages. With no REST
 * service a bet that is really sent must fail, and its toast tells it apart from a tap stopped
 * earlier.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.SevenUpDown;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The 7 up-down scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class SevenUpDownTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public SevenUpDownTableTests()
    {
        // Settings, stored user, scenes and socket factory all come before LoadScene, so that the
        // table finds them when it starts.
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(SevenUpDownScene.Name, SevenUpDownScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory is static on the closed generic type, so it outlives this instance. Sockets
        // are kept in the order they are made, which lets a test count reconnects.
        TimedBettingTable<sevenupdownRootObject>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(SevenUpDownScene.Name);
        Host.Step();
        // Joining comes after the step because Socket reads the last list entry and would throw if
        // the table had not yet made one.
        Socket.Join();
    }

    /// <summary>
    /// The newest socket, so after a reconnect the same property names the new connection and the
    /// old one is reached by index.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1];
    sevenupdownmanager Table => Host.Find("Manager").GetComponent<sevenupdownmanager>()!;

    /// <summary>
    /// A null total gives an empty game_cards array rather than a card without a value. The
    /// trailing arguments become last_winning in the order given, and one online user is included
    /// so that a test can show the table drops it.
    /// </summary>
    static string Status(string id, string status, string? total = null, string winning = "", params string[] past)
    {
        var root = new JsonObject
        {
            ["bot_user"] = new JsonArray(),
            ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
            ["game_cards"] = total is null ? new JsonArray() : new JsonArray(new JsonObject { ["card"] = total }),
            ["online_users"] = new JsonArray(new JsonObject { ["wallet"] = "999.00", ["profile_pic"] = "x.png" }),
            ["last_winning"] = new JsonArray(past.Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
            ["code"] = 200,
        };
        return root.ToJsonString();
    }

    void Tick(string seconds) => Socket.Deliver("seven_up_down_timer", seconds);
    void Push(string json) => Socket.Deliver("seven_up_down_status", json);

    /// <summary>
    /// The key feeds the label and strip maps, and the card text feeds the total, face and zone.
    /// Totals 2 to 12 give face total - 2, so 12 gives 10. Text outside that range or not a number
    /// gives total 0 and face -1, yet the zone still reads sevendown, so the zone alone does not
    /// prove a valid total.
    /// </summary>
    [Theory]
    // key, area label, total text, its total, face index, zone, strip text
    [InlineData("0", 1, "2", 2, 0, "sevendown", "2-6")]
    [InlineData("1", 0, "12", 12, 10, "sevenup", "8-12")]
    [InlineData("2", 2, "7", 7, 5, "seven", "7")]
    [InlineData("3", -1, "8", 8, 6, "sevenup", null)]
    [InlineData("", -1, "1", 0, -1, "sevendown", null)]
    [InlineData(null, -1, "13", 0, -1, "sevendown", null)]
    [InlineData("x", -1, "seven", 0, -1, "sevendown", null)]
    public void The_tables_maps(string? key, int label, string card, int total, int face, string zone, string? strip)
    {
        Assert.Equal(label, sevenupdownmanager.AreaLabelOf(key));
        Assert.Equal(total, sevenupdownmanager.TotalOf(card));
        Assert.Equal(face, sevenupdownmanager.FaceIndexOf(total));
        Assert.Equal(zone, sevenupdownmanager.ZoneOf(total));
        Assert.Equal(strip, sevenupdownmanager.StripTextOf(key));
    }

    /// <summary>
    /// Both amounts are passed in every row, so only the code can pick the text: 102 reports the 20
    /// won, 103 the 7.5 lost, and the other two give null.
    /// </summary>
    [Theory]
    [InlineData(102, "Congratulation!! You Won 20")]
    [InlineData(103, "Better Luck Next Time, You Lost 7.5")]
    [InlineData(101, null)]
    [InlineData(406, null)]
    public void A_result_reads_by_its_code_alone(int code, string? toast) =>
        Assert.Equal(toast, sevenupdownmanager.FinalToast(code, 20m, 7.5m));

    [Fact]
    public void Nothing_is_emitted_and_the_chips_wait_for_the_first_open_status_not_the_tick()
    {
        Tick("9");
        Assert.DoesNotContain(Table.buttons, b => b.Interactable);
        Push(Status("1", "0"));
        Assert.Contains(Table.buttons, b => b.Interactable);
        Assert.Empty(Socket.Emits);
        // Losing and regaining focus closes the first socket and opens a second, which needs its
        // own Join before the table can be judged silent on it.
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Socket.Join();
        Assert.Empty(Socket.Emits);
        Assert.Equal(2, _sockets.Count);
        Assert.Equal(1, _sockets[0].Closes);
    }

    [Theory]
    // chip, round status, toast; an open round sends the bet (which fails here: no REST service); a closed one
    // leaves only the round's own winning toast
    [InlineData("0", "0", "Insufficient balance")]
    [InlineData("10", "1", "winning:  , Game Id: 1")]
    [InlineData("10", "0", "Bet not placed, please try again")]
    public void The_guard_of_a_tap_in_order_and_no_coin_at_the_tap(string chip, string status, string? toast)
    {
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        // The round is opened first and closed by a second status with the same id, so the table
        // sees the change from open to closed.
        if (status != "0") Push(Status("1", status));
        Table.betamount = chip;
        // Child counts of all areas are compared straight after the tap, with no host step
        // between, so a coin placed before any answer would show as a higher count.
        var before = Table.m_ColliderList.Select(c => c.Object.ChildCount).ToArray();
        Table.ClickedTie();
        Assert.Equal(before, Table.m_ColliderList.Select(c => c.Object.ChildCount).ToArray());
        // Gives a sent bet time to fail and raise its toast; the player's total must still be 0
        // afterwards.
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        Assert.Equal("0", Table.sevenamount!.Text);
    }

    [Theory]
    [InlineData("7", 5, "seven")]
    [InlineData("12", 10, "sevenup")]
    [InlineData("3", 1, "sevendown")]
    public void The_jar_shows_the_rounds_face_and_its_zone_figure_plays(string total, int face, string zone)
    {
        // The table has to see round 1 open before it closes, since a player who joins a closed
        // round gets no round end.
        Tick("5");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        Tick("1");
        Push(Status("1", "1", total, "2"));
        // A status of the next round while the jar shakes: the round's own total is shown.
        Host.RunFor(1.5f);
        // Total 4 would be face 2. The jar must still show round 1's face, so the table has to
        // hold the total of the round it is ending.
        Push(Status("2", "1", "4", "0"));
        Host.RunUntil(() => Table.jarDice!.Object.ActiveSelf, 5f, "the jar's dice");
        Assert.Same(Table.lastwindiceimage[face], Table.jarDice!.Sprite);
        var figure = zone switch { "seven" => Table.seven, "sevenup" => Table.sevenup, _ => Table.sevendown };
        Host.RunUntil(() => figure!.Object.ActiveSelf, 8f, "the zone figure");
        // Exactly one figure may be active, which also catches a wrong zone playing beside the
        // right one.
        Assert.Equal(1, new[] { Table.seven, Table.sevenup, Table.sevendown }.Count(f => f!.Object.ActiveSelf));
    }

    /// <summary>
    /// The null row sends no card at all, while 13 and 1 are numbers without a face; the three must
    /// end alike, with a log line and no dice or figure.
    /// </summary>
    [Theory]
    [InlineData("13")]
    [InlineData("1")]
    [InlineData(null)]
    public void A_total_outside_two_to_twelve_shows_no_face_and_the_round_ends(string? total)
    {
        Tick("5");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        Push(Status("1", "1", total, "1"));
        // Ten seconds let the whole round end run, so GameEnded being false means the table is
        // free for the next round.
        Host.RunFor(10f);
        Assert.False(Table.jarDice!.Object.ActiveSelf);
        Assert.Contains(LogLines, l => l.Contains("no dice face"));
        Assert.False(Table.GameEnded);
        Assert.All(new[] { Table.seven, Table.sevenup, Table.sevendown }, f => Assert.False(f!.Object.ActiveSelf));
    }

    [Fact]
    public void A_player_joining_a_closed_round_sees_no_round_end_and_the_strip_reads_the_zones()
    {
        Tick("3");
        // The fourth argument is this round's winning key and the rest are past ones. Keys 0, 1
        // and 2 read as zones, while 9 has no strip text and leaves its cell empty.
        Push(Status("1", "1", "7", "2", "0", "1", "2", "9"));
        Host.RunFor(3f);
        Assert.NotEqual("STOP BET", Table.stoptext!.Text);
        Assert.False(Table.GameEnded);
        var texts = Table.lastwinningdata.Take(4).Select(c => c.GetChild(0).GetComponent<TextLabel>()!.Text).ToArray();
        Assert.Equal(new[] { "2-6", "8-12", "7", "" }, texts);
        // The status carried one online user, yet the table's copy holds none.
        Assert.Empty(Table.RBdata!.online_users);
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }
}
