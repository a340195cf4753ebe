/*
 * Drives the tournament connection through its real scene, with a fake socket for messages and
 * hand-completed tasks for status replies. The constructor signs the player in, loads the scene,
 * joins the socket and delivers the table reply, so each test starts at a joined table. From there
 * State builds a reply and Status makes the connection ask for it and receive it. Tests then read
 * what was sent on the socket, what the seats, timers and panels show, and which scenes were asked
 * for.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Rummy.Tournament;

/// <summary>The tournament table scene against a fake socket and status replies handed in by the test.</summary>
[Collection("Runtime")]
public sealed class TRummyConnectionTests : AppTestBase
{
    const string Me = "1001", Robot = "900001";

    readonly FakeTableSocket _socket = new();
    /// <summary>
    /// Each status request adds one pending reply here and its address to _urls, in the order they
    /// were made.
    /// </summary>
    readonly List<TaskCompletionSource<string>> _requests = new();
    readonly List<string> _urls = new();
    readonly List<string> _loads = new();

    /// <summary>
    /// The order matters: settings, preferences and the socket factory must be in place before the
    /// scene loads. The status poster is set on the loaded connection, so it comes after the load
    /// but before the first frame.
    /// </summary>
    public TRummyConnectionTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:8", new string('a', 128)));
        Preferences.SetString("id", Me);
        Preferences.SetString("token", "tok");
        Preferences.SetString("m_id", "42");
        // Loading one of these two scenes only records its name, which lets a test see where the
        // player was sent.
        foreach (var name in new[] { "HomePage", TRummy_connection.TournamentList })
            Host.Runtime.Scenes.Register(name, _ => _loads.Add(name));
        Host.Runtime.Scenes.Register(TournamentRummyScene.Name, TournamentRummyScene.Build);
        var loader = new SceneObject("SceneLoader");
        loader.AddComponent<Rondel.SceneLoader>();
        SceneObject.KeepAcrossLoads(loader);
        TRummy_connection.SocketFactory = (_, _) => _socket;
        Host.LoadScene(TournamentRummyScene.Name);
        // The returned task stays open until Status completes it, so no reply arrives at a moment
        // the test did not choose.
        Table.StatusPoster = (url, _) =>
        {
            _urls.Add(url);
            var reply = new TaskCompletionSource<string>();
            _requests.Add(reply);
            return reply.Task;
        };
        Host.Step();
        _socket.Join();
        _socket.Deliver("get-table", $"{{\"message\":\"ok\",\"table_data\":[{{\"table_id\":\"T1\",\"user_id\":\"{Me}\"}}],\"code\":200}}");
    }

    /// <summary>
    /// The factory is static and would outlive this test, so it is set back to one that makes real
    /// table sockets.
    /// </summary>
    public override void Dispose()
    {
        TRummy_connection.SocketFactory = (host, ns) => new Vantora.Foundation.Net.Socket.TableSocket(host, ns);
        base.Dispose();
    }

    TRummy_connection Table => Host.Find("Manager").GetChild(0).GetComponent<TRummy_connection>()!;
    GameManager_Tournament Hand => Host.Find("GameManager", includeInactive: true).GetComponent<GameManager_Tournament>()!;
    /// <summary>
    /// Follows the order of the profiles, so index 0 is the timer of the first seat shown, not of
    /// seat position 1.
    /// </summary>
    List<ChaalSlider> Timers => Table.profiles.Select(p => p.GetComponent<ChaalSlider>()!).ToList();

    /// <summary>
    /// Builds a status reply with the robot at position 1 and the own player at position 2, so a
    /// test can tell whether the own seat was moved to the front. Point entry i carries i points
    /// and a total of 10 times i; entry 3 therefore has 3 and 30.
    /// </summary>
    static JsonObject State(int status, string chaal = "", string message = "Success", string winner = "0", int points = 0)
    {
        string[] seated = [Robot, Me];
        return new JsonObject
        {
            ["table_users"] = new JsonArray(seated.Select((p, i) => (JsonNode?)new JsonObject
            {
                ["user_id"] = p, ["seat_position"] = (i + 1).ToString(), ["name"] = "P" + p, ["wallet"] = "100", ["total_points"] = p == Me ? "24" : "3",
            }).ToArray()),
            ["table_detail"] = new JsonObject { ["id"] = 5, ["tournament_id"] = 42, ["round"] = 1, ["total_deal_round"] = 3, ["deal_round"] = 2 },
            ["active_game_id"] = "G7",
            ["game_status"] = status,
            ["game_users"] = new JsonArray(seated.Select(p => (JsonNode?)new JsonObject
            {
                ["user_id"] = p, ["packed"] = "0", ["name"] = "P" + p, ["score"] = "0", ["total"] = "0",
            }).ToArray()),
            ["chaal"] = chaal,
            ["drop_card"] = new JsonArray(),
            ["joker"] = "RS3",
            ["total_round"] = 4,
            ["message"] = message,
            ["next_round_start_time"] = "05:30 PM",
            ["table_winner_id"] = winner,
            ["game_users_cards"] = new JsonArray(seated.Select(p => (JsonNode?)new JsonObject
            {
                ["user"] = new JsonObject { ["user_id"] = p, ["cards"] = new JsonArray(new JsonObject { ["card_group"] = "5", ["cards"] = new JsonArray("RP5", "RP6", "RP7") }) },
            }).ToArray()),
            ["winner_user_id"] = Me,
            ["points"] = new JsonArray(Enumerable.Range(0, points).Select(i => (JsonNode?)new JsonObject
            {
                ["name"] = "P" + i, ["points"] = i.ToString(), ["total_points"] = (10 * i).ToString(),
            }).ToArray()),
            ["code"] = 200,
        };
    }

    /// <summary>
    /// The trigger makes the connection post a status request, and the newest one gets the text.
    /// Each call needs a new request, because completing the same task twice throws. Two frames
    /// then run so the reply is applied before the test looks.
    /// </summary>
    void Status(string text)
    {
        _socket.Deliver("trigger", "call_status");
        _requests[^1].SetResult(text);
        Host.Step();
        Host.Step();
    }

    [Fact]
    public void The_table_sends_the_tournament_and_polls_the_socket_host_and_each_state_sets_every_seats_turn()
    {
        Assert.Equal("/rummy_tournament", Table.custom_namespace);
        Assert.Contains("\"user_id\":\"1001\",\"token\":\"tok\",\"no_of_players\":null,\"tournament_id\":\"42\"", Assert.Single(_socket.Sent("get-table")));
        Status(State(1, chaal: Me).ToJsonString());
        // The address is built on the second configured host, the socket's, and not on the first.
        Assert.Equal("http://127.0.0.1:8/api/rummy-tournament/status", _urls[0]);
        // The deal pair is deal_round over total_deal_round, and the round pair is round over
        // total_round.
        Assert.Equal("Deal: 2/3  ,  Round: 1/4", Table.infoText!.Text);
        Assert.Equal("42", Table.tournament_id);
        // The own seat first, under "ProfilePic", with the running points behind each name.
        Assert.Equal([Me, Robot], Timers.Select(t => t.id));
        Assert.Same(Host.Find("ProfilePic").GetChild(0), Table.profiles[0]);
        Assert.Equal("P1001 (24)", Table.profiles[0].GetChild(0).GetChild(0).GetChild(1).GetComponent<TextLabel>()!.Text);
        // The flags follow the displayed order, so the own turn reads true, false although the
        // reply lists the robot first.
        Assert.Equal([true, false], Timers.Select(t => t.ischaal));
        Assert.True(Hand.ischaal && Hand.getcard);
        Assert.Single(_socket.Sent("my-card"));

        Status(State(1, chaal: Robot).ToJsonString());
        Assert.Equal([false, true], Timers.Select(t => t.ischaal));
        Assert.False(Hand.ischaal);

        Table.resettostart();
        Assert.Contains("\"tournament_id\":\"42\"", Assert.Single(_socket.Sent("start-game")));
    }

    /// <summary>
    /// Whole seconds are split by 60, so 125 gives 2 min 5 sec, and the minutes are dropped below
    /// 60. Zero and the fraction 1.5 leave the text hidden.
    /// </summary>
    [Theory]
    [InlineData("125", true, "Round will start in 2 min 5 sec")]
    [InlineData("59", true, "Round will start in 59 sec")]
    [InlineData("0", false, "")]
    [InlineData("1.5", false, "")]
    public void The_rounds_countdown(string pushed, bool shown, string text)
    {
        _socket.Deliver("tournament_start_time", pushed);
        Assert.Equal(shown, Table.join!.Object.ActiveInHierarchy);
        if (shown) Assert.Equal(text, Table.join.Text);
    }

    [Fact]
    public void A_403_leaves_at_once_without_a_toast_and_applies_nothing_more()
    {
        Status("{\"code\":403,\"message\":\"You are not seated at a tournament table\"}");
        Assert.Single(_socket.Sent("leave-table"));
        Assert.Null(Toast.Current);
        Status("{\"code\":403,\"message\":\"again\"}");
        // Even a good reply after the refusal must change nothing: still one leave message, and no
        // game data stored.
        Status(State(1, chaal: Me).ToJsonString());
        Assert.Single(_socket.Sent("leave-table"));
        Assert.Empty(Table.gameDataList);
        // Whatever the reply says, it goes home and closes the socket.
        _socket.Deliver("leave-table", "ok");
        Host.Steps(2);
        Assert.Equal(["HomePage"], _loads);
        Assert.True(_socket.IsClosed);
    }

    /// <summary>The end of a deal: the table counts down to the next deal, or shows the banner; a player whose part is over goes back to the list.</summary>
    [Theory]
    [InlineData(TRummy_connection.GameCompleted, "0", "New game starts in 13!", false)]
    [InlineData("You qualified for round 2", Me, DRummyConnection.WonBanner, true)]
    [InlineData("You are out of the tournament", Robot, DRummyConnection.LostBanner, true)]
    public void The_end_of_a_deal(string message, string tableWinner, string countdown, bool toList)
    {
        Status(State(1, chaal: Me).ToJsonString());
        // A table winner of "0" means the tournament part goes on and the countdown shows; a
        // player's id there brings up the banner instead. The deal's own winner is the signed-in
        // player in each row, so the result rows read the same even where the table is lost.
        Status(State(2, message: message, winner: tableWinner).ToJsonString());
        var results = (RummyResultsPanel)Table.Results!;
        Assert.Equal(["Dropped", "Winner"], results.Rows.Select(r => r.GetChild(RummyResultsPanel.ResultChild).GetComponent<TextLabel>()!.Text));
        var banner = tableWinner != "0";
        Assert.Equal((!banner, banner), (results.panel!.GetChild(7).ActiveSelf, results.panel.GetChild(8).ActiveSelf));
        Host.RunFor(1.05f);
        Assert.Equal(countdown, results.countdown!.Text);
        Assert.Equal(toList ? message : null, Toast.Current?.Message);
        Assert.Equal(toList ? "05:30 PM" : "", Table.roundtext!.Text);
        // By now 5.25 seconds have passed since the end of the deal, enough for the move to the
        // list where one is due. With a new deal coming, no scene may have been asked for.
        Host.RunFor(4.2f);
        Assert.Equal(toList ? [TRummy_connection.TournamentList] : [], _loads);
    }

    /// <summary>
    /// Two entries share a row: three entries make the rows 0 with 1 and 2 with a dash, and four
    /// end with entry 3, shown as total 30 and points 3. With no entries a toast appears instead of
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(3, 2, "-")]
    [InlineData(4, 2, "30 (3)")]
    public void The_points_sheet_pairs_entries_and_an_odd_last_one_has_a_dash(int entries, int rows, string lastSecond)
    {
        Status(State(1, points: entries).ToJsonString());
        Table.showpoints();
        // The template row sits among the content's children and is left out of the count.
        var shown = Table.pointscontent!.Children.Where(c => c.ActiveSelf && c != Table.pointsRowTemplate).ToList();
        Assert.Equal(rows, shown.Count);
        if (rows == 0) Assert.Equal(TournamentTableText.NoPointsToast, Toast.Current?.Message);
        else Assert.Equal(lastSecond, shown[^1].GetChild(2).GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Moves_go_out_unguarded_and_a_repeated_hand_replaces_the_last()
    {
        Table.API_CALL_get_card();
        Table.API_CALL_get_card();
        Table.API_CALL_drop_card("RP5");
        Table.API_CALL_drop_card("RP6");
        Assert.Equal((2, 2), (_socket.Sent("get-card").Count, _socket.Sent("drop-card").Count));
        // Range(2, 9) yields RP2 to RP10, nine cards, and the four BL cards bring the hand to 13.
        // Delivering it twice must leave 13 names, not 26.
        var hand = "{\"cards\":[" + string.Join(",", Enumerable.Range(2, 9).Select(n => $"{{\"card\":\"RP{n}\"}}")
            .Concat(["{\"card\":\"BLJ\"}", "{\"card\":\"BLQ\"}", "{\"card\":\"BLK\"}", "{\"card\":\"BLA\"}"])) + "],\"code\":200}";
        _socket.Deliver("my-card", hand);
        _socket.Deliver("my-card", hand);
        Assert.Equal(13, Table.cardNames.Count);
    }
}
