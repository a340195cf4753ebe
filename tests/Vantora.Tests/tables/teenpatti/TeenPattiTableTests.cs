/*
 * Tests the teen patti table one message at a time, with a fake socket and status posts that stay
 * unanswered until a test completes them. The constructor stores the player's preferences,
 * replaces both network hooks, opens the scene and joins, so each test begins with get-table
 * already sent. Seated then brings the table to its first status request, Answer completes the
 * newest request, and Trigger makes the server call for another. State and its helpers build the
 * status JSON, with arguments for the parts a test varies. Time moves only by stepping the host,
 * so delays are checked by running to just before and just after the moment.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tables.Common;
using Vantora.Tables.TeenPatti;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Tables.TeenPatti;

/// <summary>The teen patti table on a headless host, with a socket and a status service the test drives.</summary>
[Collection("Runtime")]
public sealed class TeenPattiTableTests : AppTestBase
{
    const string Me = "1001";
    const string Token = "secret-session-token";

    /// <summary>
    /// Filled by the socket factory; the newest entry is the table under test.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();
    /// <summary>
    /// Each status request with its form and the source of its reply. Holding the reply back lets a
    /// test choose when an answer arrives, and in which order.
    /// </summary>
    readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Form, TaskCompletionSource<string> Reply)> _posts = new();
    /// <summary>
    /// Number of times the HomePage scene was built, which tells one trip home from a second one
    /// that should not happen.
    /// </summary>
    int _homes;

    /// <summary>
    /// The order matters: preferences and network hooks come before the scene, because the table
    /// reads the first and opens its socket through the second as it starts.
    /// </summary>
    public TeenPattiTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", Me);
        Preferences.SetString("token", Token);
        Preferences.SetString("name", "Asha");
        Preferences.SetString("wallet", "1250.50");
        Preferences.SetString("Gettpboot", "50");
        TableLink.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        // Returns a task that is still pending, so the table sits waiting for its status until the
        // test sets the result.
        TableLink.FormPoster = (url, form) =>
        {
            var reply = new TaskCompletionSource<string>();
            _posts.Add((url, form, reply));
            return reply.Task;
        };
        Host.Runtime.Scenes.Register(TeenPattiScene.Name, TeenPattiScene.Build);
        // The lobby is replaced by a counter; nothing of it needs to be laid out here.
        Host.Runtime.Scenes.Register("HomePage", _ => _homes++);
        Host.LoadScene(TeenPattiScene.Name);
        Host.Step();
        Host.Runtime.BindToCurrentThread();
        // Reports the connection as joined, which makes the table send get-table. The tests
        // therefore find that message already recorded.
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    TeenPattiSocketManager Table => Host.Find("Manager (1)/Manager").GetComponent<TeenPattiSocketManager>()!;
    /// <summary>
    /// Panels and labels that are hidden still have to be inspected, so inactive objects are
    /// included in the lookup.
    /// </summary>
    SceneObject Object(string path) => Host.Find(path, includeInactive: true);
    /// <summary>The pot's coins of the players' actions, beside the boots that open the hand.</summary>
    List<SceneObject> ActionCoins() => Table.coins.Where(c => c.Name.StartsWith("Coin:")).ToList();
    /// <summary>
    /// Looks at the whole chain of parents: a button that is itself active but sits in a closed
    /// panel counts as not shown.
    /// </summary>
    bool Shown(string path) => Object(path).ActiveInHierarchy;
    string Text(string path) => Object(path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// A row of table_users or all_users. Type "1" marks a robot, which the table later reports in
    /// its stake messages.
    /// </summary>
    static JsonObject Seat(string id, string name, string wallet = "500", string type = "0") => new()
    {
        ["id"] = "s" + id, ["table_id"] = "77", ["user_id"] = id, ["seat_position"] = "1", ["added_date"] = "", ["updated_date"] = "",
        ["isDeleted"] = "0", ["user_type"] = type, ["name"] = name, ["mobile"] = "", ["profile_pic"] = "", ["wallet"] = wallet,
    };

    /// <summary>
    /// A row of the hand's players. Cards that are not given become empty text, as for a player
    /// whose hand is not revealed. The name is "P" plus the id, so it can be told apart from the
    /// name in the seat rows.
    /// </summary>
    static JsonObject Player(string id, string packed = "0", string seen = "0", params string[] cards) => new()
    {
        ["id"] = "g" + id, ["game_id"] = "81", ["user_id"] = id, ["card1"] = cards.ElementAtOrDefault(0) ?? "",
        ["card2"] = cards.ElementAtOrDefault(1) ?? "", ["card3"] = cards.ElementAtOrDefault(2) ?? "", ["packed"] = packed, ["seen"] = seen,
        ["name"] = "P" + id, ["mobile"] = "", ["profile_pic"] = "", ["wallet"] = "500",
    };

    /// <summary>A running hand of the player and two others (2002, a robot 3003), the player to act unless told.</summary>
    static JsonObject State(int status = 1, string chaal = Me, JsonObject[]? players = null, string lastActor = "2002",
        string amount = "10", string pot = "30", string winner = "", string plus = "0", string seen = "0")
    {
        // The default players are built anew on each call, because a JsonNode can have only one
        // parent and adding it to a second array would throw.
        players ??= [Player(Me), Player("2002"), Player("3003")];
        return new JsonObject
        {
            ["table_users"] = new JsonArray(Seat("2002", "Ravi"), Seat(Me, "Asha", "1250.50"), Seat("3003", "Robo", "800", "1")),
            ["table_detail"] = new JsonObject { ["id"] = "77", ["boot_value"] = "10", ["maximum_blind"] = "320", ["pot_limit"] = "2560" },
            ["active_game_id"] = "81",
            ["game_status"] = status,
            ["table_amount"] = amount,
            ["game_log"] = new JsonArray(new JsonObject { ["id"] = "1", ["user_id"] = lastActor, ["action"] = "0", ["plus"] = plus, ["seen"] = seen, ["amount"] = amount }),
            ["all_users"] = new JsonArray(Seat(Me, "Asha", "1240.50"), Seat("2002", "Ravi", "490")),
            ["game_users"] = new JsonArray(players.Select(p => (JsonNode)p).ToArray()),
            ["chaal"] = chaal,
            ["game_amount"] = pot,
            ["cards"] = new JsonArray(),
            ["slide_show"] = new JsonArray(),
            ["slide_show_from_cards"] = new JsonArray(),
            ["slide_show_to_cards"] = new JsonArray(),
            ["game_gifts"] = new JsonArray(),
            ["message"] = "ok",
            ["winner_user_id"] = winner,
            ["code"] = 200,
        };
    }

    /// <summary>
    /// Takes the table from joined to waiting for its first status. It leaves one unanswered post
    /// behind, so an Answer is expected next.
    /// </summary>
    void Seated()
    {
        Socket.Deliver("get-table", "{\"message\":\"ok\",\"table_data\":[{\"table_id\":\"77\",\"user_id\":\"1001\"}],\"code\":200}");
        // The start goes out about half a second after the join's answer, so the clock has to pass
        // that point before the start is answered.
        Host.RunFor(0.6f);
        // Code 409 is the one that leads to a status request, which is why it is used here and not
        // 200.
        Socket.Deliver("start-game", "{\"message\":\"started\",\"game_id\":81,\"table_amount\":\"10\",\"code\":409}");
    }

    void Answer(JsonObject state)
    {
        // Catches a test that answers when the table has asked for nothing; without it the failure
        // would be a less clear error from completing the same reply twice.
        Assert.False(_posts[^1].Reply.Task.IsCompleted, "no status request is waiting");
        _posts[^1].Reply.SetResult(state.ToJsonString());
        // One step lets the table pick up the completed reply and apply it before the test goes on
        // to its asserts.
        Host.Step();
    }

    /// <summary>
    /// The trigger must come first, since it creates the post that Answer then completes.
    /// </summary>
    void Trigger(JsonObject state)
    {
        Socket.Deliver("trigger", "call_status");
        Answer(state);
    }

    /// <summary>
    /// Writes the JSON by hand with fields in the given order and no spaces, so the comparison
    /// covers field order as well as content.
    /// </summary>
    static string Exactly(params (string Key, string Value)[] fields) =>
        "{" + string.Join(",", fields.Select(f => $"\"{f.Key}\":\"{f.Value}\"")) + "}";

    [Fact]
    public void Joining_sends_the_stored_boot_then_the_start_and_a_409_asks_for_the_status()
    {
        Assert.Equal([Exactly(("user_id", Me), ("token", Token), ("boot_value", "50"))], Socket.Sent("get-table"));
        // Before the first status nobody is seated, so the third child of each seat must be
        // hidden.
        Assert.All(Table.seats, s => Assert.False(s.Object.Children[2].ActiveSelf));
        Socket.Deliver("get-table", "{\"message\":\"ok\",\"table_data\":[{\"table_id\":\"77\"}],\"code\":200}");
        Assert.Equal("Table ID: 77", Text("TableId"));
        // 0.4 and then 0.2 seconds put the checks on both sides of the half-second pause before
        // start-game.
        Host.RunFor(0.4f);
        Assert.Empty(Socket.Sent("start-game"));
        Host.RunFor(0.2f);
        Assert.Equal([Exactly(("user_id", Me), ("token", Token))], Socket.Sent("start-game"));
        Socket.Deliver("start-game", "{\"game_id\":81,\"table_amount\":\"10\",\"code\":409}");
        var post = Assert.Single(_posts);
        Assert.Equal("https://admin.test/api/game/status", post.Url);
        Assert.Equal([("user_id", Me), ("table_id", "77"), ("game_id", "81"), ("token", Token)], post.Form.Select(f => (f.Key, f.Value)));
        Answer(State());
        Assert.Equal("#81     Teen Patti    10", Text("TableLine"));
        Assert.Equal(["1. Boot Value - 10", "2. Pot Value - 2560", "3. Max Blind - 320"], new[] { Text("BootLine"), Text("PotLine"), Text("MaxBlindLine") });
        // The server lists Ravi first, yet the player takes seat 0; the others follow in the order
        // of the list.
        Assert.Equal(["Asha", "Ravi", "Robo"], Table.seats.Take(3).Select(s => s.nameText!.Text));
        Assert.False(Table.seats[3].Occupied);
        // 1240.50 comes from all_users. The stored preference and the table_users row both say
        // 1250.50, so this shows which source wins.
        Assert.Equal("1240.50", Table.ownWallet!.Text);
        Assert.Equal("30", Text("PotAmount"));
    }

    [Theory]
    // The start's code, whether a status is asked for, the toast, and whether the visit ends at once.
    [InlineData(200, false, null, false)]
    [InlineData(409, true, null, false)]
    [InlineData(406, false, TeenPattiSocketManager.InsufficientCoins, true)]
    [InlineData(500, false, null, false)]
    public void Only_a_409_start_asks_for_the_status_and_a_406_leaves_at_once(int code, bool status, string? toast, bool leaves)
    {
        // The keys are set as if the player came from a private table, so that the leaving case
        // can show them being removed.
        Preferences.SetString("create", "create");
        Preferences.SetString("table_id", "123456");
        Socket.Deliver("get-table", "{\"table_data\":[{\"table_id\":\"77\"}],\"code\":200}");
        Host.RunFor(0.6f);
        Socket.Deliver("start-game", $"{{\"message\":\"m\",\"game_id\":81,\"table_amount\":\"10\",\"code\":{code}}}");
        Assert.Equal(status, _posts.Count == 1);
        Assert.Equal(toast, Toast.Current?.Message);
        // No time passes between the start's answer and this check, so a 406 here leaves without
        // the delay other refusals have.
        Assert.Equal(leaves ? 1 : 0, Socket.Sent("leave-table").Count);
        if (!leaves) return;
        // The fields the table has no value for are still sent, as empty text.
        Assert.Equal(Exactly(("Id", ""), ("user_id", Me), ("token", Token), ("no_of_players", ""), ("tournament_id", ""), ("boot_value", "")),
            Socket.Sent("leave-table")[0]);
        Assert.False(Preferences.HasKey("create"));
        Assert.False(Preferences.HasKey("table_id"));
    }

    [Fact]
    public void A_refused_join_toasts_the_message_and_leaves_after_the_ordinary_second()
    {
        Socket.Deliver("get-table", "{\"message\":\"Your wallet is below the boot\",\"table_data\":[],\"code\":406}");
        Assert.Equal("Your wallet is below the boot", Toast.Current?.Message);
        // Checks at 2.4 and 2.6 seconds enclose the moment of leaving, and the pause gives the
        // toast time to be read.
        Host.RunFor(2.4f);
        Assert.Empty(Socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        Assert.Single(Socket.Sent("leave-table"));
        Assert.Empty(Socket.Sent("start-game"));
    }

    /// <summary>
    /// The second case is the telling one: the message contains 406 but the code is 200, so the
    /// player must stay.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":406,\"message\":\"low\"}", true)]
    [InlineData("{\"code\":200,\"message\":\"Chaal 406 done\"}", false)]
    [InlineData("Insufficient 406", true)]
    [InlineData("done", false)]
    public void A_refused_chaal_toasts_and_leaves_and_an_accepted_one_holding_406_does_not(string reply, bool refused)
    {
        Seated();
        Answer(State());
        Socket.Deliver("chaal", reply);
        Assert.Equal(refused ? TeenPattiSocketManager.InsufficientCoins : null, Toast.Current?.Message);
        // A refused stake leaves between 2.9 and 3.1 seconds after its answer. The accepted
        // replies run through the same time to show that no leave follows.
        Host.RunFor(2.9f);
        Assert.Empty(Socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        Assert.Equal(refused ? 1 : 0, Socket.Sent("leave-table").Count);
    }

    [Fact]
    public void The_players_turn_opens_the_panel_and_the_blind_buttons_send_the_doubling_flag()
    {
        Seated();
        Answer(State());
        Assert.False(Shown("TurnPanel"));
        Socket.Deliver("timer", "25");
        // The panel does not open together with the status; it was still hidden above, and about a
        // second has to pass first.
        Host.RunFor(1.1f);
        Assert.True(Shown("TurnPanel"));
        Assert.True(Shown("Blind") && Shown("Blind2x") && Shown("See"));
        Assert.False(Shown("Chaal"));
        // Both amounts come from the status: table_amount is 10, and the doubled button shows 2 ×
        // 10 = 20.
        Assert.Equal(("10", "20"), (Table.blindAmount!.Text, Table.blind2xAmount!.Text));
        Host.Click("Blind2x");
        Host.Click("Blind");
        // A robot is seated, so the chaal reports it.
        Assert.Equal([Exactly(("user_id", Me), ("plus", "1"), ("bot", "1"), ("token", Token)), Exactly(("user_id", Me), ("plus", "0"), ("bot", "1"), ("token", Token))],
            Socket.Sent("chaal"));
        // A status naming another player as the one to act takes the turn away, and the panel
        // closes after a short delay.
        Trigger(State(chaal: "2002"));
        Host.RunFor(1.6f);
        Assert.False(Shown("TurnPanel"));
    }

    [Fact]
    public void Seeing_shows_the_own_cards_one_by_one_then_the_label_and_the_chaal_buttons()
    {
        Seated();
        Answer(State());
        Host.RunFor(1.1f);
        Host.Click("See");
        Assert.Equal([Exactly(("user_id", Me), ("token", Token))], Socket.Sent("see-card"));
        Socket.Deliver("see-card", "ok");
        // The client does not turn its cards on the see-card answer alone. It asks for a status,
        // and the cards come from there.
        var seen = State(players: [Player(Me, seen: "1"), Player("2002"), Player("3003")]);
        // The codes vary in case and one has an underscore. RP_A must come out as rpa, so the
        // names checked below prove that the spellings are evened out.
        seen["cards"] = new JsonArray(new JsonObject { ["card1"] = "RP_A", ["card2"] = "RP2", ["card3"] = "rp3" });
        Answer(seen);
        Assert.True(Shown("Chaal") && Shown("Chaal2x"));
        Assert.False(Shown("Blind") || Shown("See"));
        // At 0.3 seconds just the first two cards are compared, because the cards turn one after
        // another.
        Host.RunFor(0.3f);
        Assert.Equal(["rpa", "rp2"], Table.seats[0].cards.Take(2).Select(c => c.Object.Name.Split(':')[1]));
        Host.RunFor(1.9f);
        Assert.True(Shown("HandLabelPanel"));
        Assert.Equal("PURE SEQUENCE", Text("HandLabel"));
        Host.Click("Chaal2x");
        Assert.Equal(Exactly(("user_id", Me), ("plus", "1"), ("bot", "1"), ("token", Token)), Socket.Sent("chaal")[0]);
    }

    /// <summary>
    /// Rank 1 is not valid, so making the label throws. The error must end up in the log while the
    /// rest of the same status, here the pot of 45, is still applied.
    /// </summary>
    [Fact]
    public void An_unknown_rank_leaves_the_label_as_it_was_and_the_status_still_applies()
    {
        Seated();
        var seen = State(players: [Player(Me, seen: "1"), Player("2002"), Player("3003")], pot: "45");
        seen["cards"] = new JsonArray(new JsonObject { ["card1"] = "RP1", ["card2"] = "RP2", ["card3"] = "RP3" });
        Answer(seen);
        Host.RunFor(2.5f);
        Assert.Equal("", Text("HandLabel"));
        Assert.Equal("45", Text("PotAmount"));
        Assert.Contains(LogLines, l => l.Contains("Invalid card rank: 1"));
    }

    /// <summary>
    /// In "0011" four players are listed but two have packed, so the choice follows the unpacked
    /// players and not the length of the list.
    /// </summary>
    [Theory]
    // Packed flags of the hand's players in turn order, and which button the player is offered.
    [InlineData("00", "Show")]
    [InlineData("000", "SideShow")]
    [InlineData("0011", "Show")]
    public void Show_or_side_show_is_offered_by_the_players_left(string packed, string offered)
    {
        Seated();
        string[] ids = [Me, "2002", "3003", "4004"];
        Answer(State(players: packed.Select((p, i) => Player(ids[i], p.ToString())).ToArray()));
        Host.RunFor(1.1f);
        Assert.True(Shown(offered));
        // The two buttons exclude each other, so the one not offered is checked as well.
        Assert.False(Shown(offered == "Show" ? "SideShow" : "Show"));
    }

    /// <summary>
    /// The player is first in the list and has nobody before them, so the request wraps round to
    /// the last, 3003.
    /// </summary>
    [Fact]
    public void A_side_show_asks_the_player_before_and_the_head_asks_the_last()
    {
        Seated();
        Answer(State(players: [Player(Me, seen: "1"), Player("2002", seen: "1"), Player("3003", seen: "1")]));
        Host.RunFor(1.1f);
        Host.Click("SideShow");
        Assert.Equal(Exactly(("user_id", Me), ("prev_user_id", "3003"), ("token", Token)), Socket.Sent("slide-show")[0]);
    }

    [Theory]
    [InlineData("Accept", "1")]
    [InlineData("Refuse", "0")]
    public void A_side_show_asked_of_the_player_is_prompted_once_until_the_server_rearms_it(string button, string type)
    {
        Seated();
        var asked = State(chaal: "2002");
        // The row asks this player because prev_id is theirs and the status is "0", meaning still
        // open.
        asked["slide_show"] = new JsonArray(new JsonObject { ["id"] = "55", ["user_id"] = "2002", ["prev_id"] = Me, ["status"] = "0" });
        Answer(asked);
        Assert.True(Shown("SideShowPrompt"));
        Host.Click(button);
        Assert.Equal(Exactly(("user_id", Me), ("token", Token), ("slide_id", "55"), ("type", type)), Socket.Sent("do-slide-show")[0]);
        Assert.False(Shown("SideShowPrompt"));
        // The same request comes back in a later status, as it does until the server closes it.
        // Having been answered, it must not open the prompt again.
        Trigger((JsonObject)asked.DeepClone());
        Assert.False(Shown("SideShowPrompt"));
        // A slide-show message rearms the prompt, so the next status with an open request shows it
        // once more, even with the same id.
        Socket.Deliver("slide-show", "asked");
        Trigger((JsonObject)asked.DeepClone());
        Assert.True(Shown("SideShowPrompt"));
    }

    [Fact]
    public void An_accepted_side_show_turns_the_other_players_cards_for_the_two_of_them()
    {
        Seated();
        var result = State(chaal: "2002", players: [Player(Me, seen: "1"), Player("2002", seen: "1"), Player("3003", "1", "1")]);
        // Status "1" marks the side show as accepted. The player is the one who asked, so the
        // cards to reveal are those of 3003 in the second list.
        result["slide_show"] = new JsonArray(new JsonObject { ["id"] = "56", ["user_id"] = Me, ["prev_id"] = "3003", ["status"] = "1" });
        result["slide_show_from_cards"] = new JsonArray(new JsonObject { ["user_id"] = Me, ["card1"] = "BL2", ["card2"] = "BL3", ["card3"] = "BL4" });
        result["slide_show_to_cards"] = new JsonArray(new JsonObject { ["user_id"] = "3003", ["card1"] = "RSK", ["card2"] = "RSQ", ["card3"] = "RP9" });
        Answer(result);
        // Seat 2 is 3003. The part of a card's name after the colon is its code in lower case,
        // which tells which face is showing.
        Assert.Equal(["rsk", "rsq", "rp9"], Table.seats[2].cards.Select(c => c.Object.Name.Split(':')[1]));
        Assert.True(Table.hasSeen);
    }

    /// <summary>
    /// Walks along the timeline after a hand that ended in a show. The delays add up from the final
    /// status, so changing one run moves every check after it.
    /// </summary>
    [Fact]
    public void A_show_opens_the_panel_greys_the_loser_moves_the_pot_and_deals_again_after_the_count()
    {
        Seated();
        Answer(State());
        Trigger(State(lastActor: Me));
        Assert.Single(ActionCoins());
        // Two players are unpacked at the end, which is what makes this a show; 3003 packed
        // earlier and does not appear in the panel.
        var over = State(status: 2, chaal: "", players: [Player(Me, "0", "1", "RPA", "RPK", "RPQ"), Player("2002", "0", "1", "BL2", "BL5", "BL9"), Player("3003", "1", "0", "RS2", "RS3", "BP7")],
            winner: Me, lastActor: "2002");
        Trigger(over);
        Host.RunFor(0.6f);
        Assert.True(Shown("ShowPanel"));
        // The panel takes its names from the hand's players, so it shows P1001 and not the seat
        // name Asha.
        Assert.Equal(("P1001", "P2002"), (Table.show!.myName!.Text, Table.show.otherName!.Text));
        Host.RunFor(3f);
        Assert.Equal(["bl2", "bl5", "bl9"], Table.seats[1].cards.Select(c => c.Object.Name.Split(':')[1]));
        // The losing side's object is renamed when it is greyed, which lets the test see the loser
        // without comparing colours.
        Assert.Equal("Other:lost", Table.show.otherSide!.Name);
        Host.RunFor(2.5f);
        Assert.Empty(Table.coins);
        // About 10 seconds after the final status the panel has closed, but the count to the next
        // hand is still running.
        Host.RunFor(4f);
        Assert.False(Shown("ShowPanel"));
        Assert.Empty(Socket.Sent("start-game").Skip(1));
        // By roughly 15.6 seconds the second start-game has gone out, and the robot flag is back
        // at "0" until a new status sets it.
        Host.RunFor(5.5f);
        Assert.Equal(2, Socket.Sent("start-game").Count);
        Assert.Equal("0", Table.bot);
    }

    /// <summary>
    /// With a single unpacked player there is nothing to compare, so no panel opens. The cards are
    /// revealed and the pot is paid all the same.
    /// </summary>
    [Fact]
    public void A_hand_won_by_packing_skips_the_show_panel_but_still_reveals_and_pays_the_winner()
    {
        Seated();
        Answer(State());
        Trigger(State(lastActor: "3003"));
        // The coin is kept in a variable because the table's list is emptied at the payout, and
        // the test still has to see this one destroyed.
        var coin = Assert.Single(ActionCoins());
        var over = State(status: 2, chaal: "", players: [Player(Me, "1", "0", "RP2", "BL7", "RS9"), Player("2002", "0", "0", "BPK", "BPQ", "BL3"), Player("3003", "1", "0", "RS2", "RS3", "BP7")],
            winner: "2002");
        Trigger(over);
        Host.RunFor(2.5f);
        Assert.False(Shown("ShowPanel"));
        Assert.Equal(["bpk", "bpq", "bl3"], Table.seats[1].cards.Select(c => c.Object.Name.Split(':')[1]));
        Host.RunFor(2f);
        Assert.True(coin.IsDestroyed);
        Assert.True(Table.seats[1].content!.Find("Win")!.ActiveSelf);
    }

    /// <summary>
    /// The opening status adds no action coin. Of the four triggers, the repeated 3003 is taken as
    /// the same action seen again, and 9999 has no seat for a coin to start from, so two coins
    /// remain.
    /// </summary>
    [Fact]
    public void Two_actions_of_the_same_player_draw_one_coin_and_an_unseated_actor_none()
    {
        Seated();
        Answer(State());
        Trigger(State(lastActor: "2002"));
        Trigger(State(lastActor: "3003"));
        Trigger(State(lastActor: "3003"));
        Trigger(State(lastActor: "9999"));
        Assert.Equal(["Coin:2002", "Coin:3003"], ActionCoins().Select(c => c.Name));
    }

    /// <summary>
    /// Finds a seat by the user id held in its turn timer, and throws when that user is not seated.
    /// </summary>
    TeenPattiSeat SeatOf(string id) => Table.seats.First(s => s.turn!.id == id);

    /// <summary>How far along the straight line from one point to another the point lies, 0 at the start and 1 at the end.</summary>
    static float Along(System.Numerics.Vector3 from, System.Numerics.Vector3 to, System.Numerics.Vector3 at) =>
        System.Numerics.Vector3.Dot(at - from, to - from) / (to - from).LengthSquared();

    /// <summary>
    /// The third case is the player's own seat, whose coin ends at three quarters of the size; the
    /// other seats' coins end at full size. The labels cover the four pairs of plus and seen.
    /// </summary>
    [Theory]
    [InlineData("2002", "0", "0", "15", 1f, "BLIND")]
    [InlineData("3003", "1", "0", "20", 1f, "BLIND 2X")]
    [InlineData(Me, "0", "1", "30", 0.75f, "CHAAL")]
    [InlineData("2002", "1", "1", "60", 1f, "CHAAL 2X")]
    public void An_action_flies_a_growing_coin_with_its_amount_to_the_pot_and_labels_the_seat_for_two_seconds(
        string actor, string plus, string seen, string amount, float endScale, string label)
    {
        Seated();
        // The hand's first state names nobody seated, so every actor below is a new mover.
        Answer(State(lastActor: "9999"));
        var seat = SeatOf(actor);
        var from = seat.Object.Transform.Position;
        var to = Table.potCoins!.Transform.Position;
        // The label's place is noted before the action, as it moves to the seat's slot and has to
        // come back afterwards.
        var labelHome = seat.actionLabel!.Object.Transform.LocalPosition;
        Trigger(State(lastActor: actor, plus: plus, seen: seen, amount: amount));
        var coin = Assert.Single(ActionCoins());
        Assert.Equal("Coin:" + actor, coin.Name);
        Assert.Equal(amount, coin.GetComponent<CoinAmount>()!.amount!.Text);
        // Checked with no time run after the status, so the coin must still be close to zero in
        // size.
        Assert.InRange(coin.Transform.LocalScale.X, 0f, 0.1f * endScale);
        Assert.True(seat.actionLabel.Object.ActiveSelf);
        Assert.Equal(label, seat.actionText!.Text);
        Assert.Equal(seat.labelSlot!.Transform.Position, seat.actionLabel.Object.Transform.Position);

        // A flight takes about half a second: at 0.25 seconds the coin is near the middle in both
        // place and size, and at 0.55 it lies on the pot. The wide ranges leave room for the
        // length of a step.
        Host.RunFor(0.25f);
        Assert.InRange(Along(from, to, coin.Transform.Position), 0.35f, 0.7f);
        Assert.InRange(coin.Transform.LocalScale.X, 0.35f * endScale, 0.7f * endScale);
        Host.RunFor(0.3f);
        Assert.Equal(to, coin.Transform.Position);
        Assert.Equal(endScale, coin.Transform.LocalScale.X, 3);

        // Adds up to 1.95 seconds, then 2.05, on either side of the label's two seconds.
        Host.RunFor(1.4f);
        Assert.True(seat.actionLabel.Object.ActiveSelf);
        Host.RunFor(0.1f);
        Assert.False(seat.actionLabel.Object.ActiveSelf);
        // After its time the label is back under its usual name and position, ready for the next
        // action on that seat.
        Assert.Equal(("ActionLabel", labelHome), (seat.actionLabel.Object.Name, seat.actionLabel.Object.Transform.LocalPosition));
    }

    [Fact]
    public void An_action_mid_flight_keeps_its_coin_under_the_next_and_a_seat_labelled_again_keeps_the_new_label_two_seconds()
    {
        Seated();
        Answer(State(lastActor: "9999"));
        var to = Table.potCoins!.Transform.Position;
        Trigger(State(lastActor: "2002"));
        var label = SeatOf("2002").actionLabel!.Object;
        Assert.True(label.ActiveSelf);
        // Stops at 0.2 seconds, while the first coin is still in the air, so the second action
        // arrives in the middle of a flight.
        Host.RunFor(0.2f);
        Trigger(State(lastActor: "3003", seen: "1"));
        Host.RunFor(0.6f);
        Assert.Equal(["Coin:2002", "Coin:3003"], ActionCoins().Select(c => c.Name));
        Assert.All(ActionCoins(), c => Assert.Equal(to, c.Transform.Position));
        // Later siblings are drawn over earlier ones, so the older coin must have the lower index.
        Assert.True(ActionCoins()[0].SiblingIndex < ActionCoins()[1].SiblingIndex);

        // Now 1.5 seconds after 2002's first label. The new one restarts the time, so it is still
        // up at 2.5 and gone at 3.6, 2.1 seconds after it was set.
        Host.RunFor(0.7f);
        Trigger(State(lastActor: "2002", plus: "1", seen: "1"));
        Assert.Equal("CHAAL 2X", SeatOf("2002").actionText!.Text);
        // The first label's two seconds are over here; the second's are not.
        Host.RunFor(1f);
        Assert.True(label.ActiveSelf);
        Host.RunFor(1.1f);
        Assert.False(label.ActiveSelf);
        Assert.False(SeatOf("3003").actionLabel!.Object.ActiveSelf);
        // 2002 counts twice because 3003 acted in between, which makes the third status a new
        // action.
        Assert.Equal(3, ActionCoins().Count);
    }

    [Fact]
    public void The_pot_flies_to_the_winner_shrinking_and_each_coin_is_gone_when_it_lands()
    {
        Seated();
        Answer(State());
        Trigger(State(lastActor: "3003"));
        Host.RunFor(0.6f);
        // A copy is taken because the table clears its own list when the payout starts, while the
        // coins still have to be followed to the winner.
        var pot = Table.coins.ToList();
        var from = Table.potCoins!.Transform.Position;
        var winner = SeatOf("2002").Object.Transform.Position;
        Trigger(State(status: 2, chaal: "", winner: "2002",
            players: [Player(Me, "1", "0", "RP2", "BL7", "RS9"), Player("2002", "0", "0", "BPK", "BPQ", "BL3"), Player("3003", "1", "0", "RS2", "RS3", "BP7")]));
        // Steps until the list empties, which marks the start of the flight. The limit of 600
        // steps ends the loop if that does not happen, and the assert below then fails.
        for (var i = 0; i < 600 && Table.coins.Count > 0; i++) Host.Step();
        Assert.Empty(Table.coins);
        // Half a second in, the coins are about midway and already smaller; by 1.1 seconds they
        // have landed and been destroyed. This flight takes about twice as long as a coin's way
        // into the pot.
        Host.RunFor(0.5f);
        Assert.All(pot, c =>
        {
            Assert.False(c.IsDestroyed);
            Assert.InRange(Along(from, winner, c.Transform.Position), 0.35f, 0.65f);
            Assert.InRange(c.Transform.LocalScale.X, 0.3f, 0.95f);
        });
        Host.RunFor(0.6f);
        Assert.All(pot, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_status_without_the_player_goes_home_and_closes_the_socket()
    {
        Seated();
        var gone = State();
        // An empty list of users means the player no longer has a seat, which is what sends the
        // table home without a leave-table.
        gone["table_users"] = new JsonArray();
        Answer(gone);
        Host.Step();
        Assert.Equal(1, _homes);
        Assert.Equal(1, Socket.Closes);
    }

    [Fact]
    public void An_older_status_that_comes_back_late_is_not_applied()
    {
        Seated();
        // Seated left the first request open, and this trigger adds a second. Answering the second
        // first makes the older reply arrive late, so the pot must stay at 90.
        Socket.Deliver("trigger", "call_status");
        _posts[1].Reply.SetResult(State(pot: "90").ToJsonString());
        Host.Step();
        _posts[0].Reply.SetResult(State(pot: "30").ToJsonString());
        Host.Step();
        Assert.Equal("90", Text("PotAmount"));
    }

    [Fact]
    public void Back_leaves_a_second_later_clears_the_hand_over_keys_and_goes_home_without_an_answer_after_three_seconds()
    {
        Preferences.SetString("join", "join");
        Preferences.SetString("table_id", "654321");
        Seated();
        Host.Click("Back");
        // The second click falls within the second before the leave and must not cause another
        // message.
        Host.Click("Back");
        Host.RunFor(0.9f);
        Assert.Empty(Socket.Sent("leave-table"));
        Host.RunFor(0.2f);
        Assert.Single(Socket.Sent("leave-table"));
        Assert.False(Preferences.HasKey("join") || Preferences.HasKey("table_id"));
        // The leave went out about one second after the click, so this run ends shortly before its
        // three seconds are up, and the next 0.4 go past them.
        Host.RunFor(2.8f);
        Assert.Equal(0, _homes);
        Host.RunFor(0.4f);
        Assert.Equal(1, _homes);
        Assert.Equal(1, Socket.Closes);
        // An answer that comes after the trip home must not start a second one, so the counter
        // stays at 1.
        Socket.Deliver("leave-table", "{}");
        Host.Step();
        Assert.Equal(1, _homes);
    }

    [Fact]
    public void A_dropped_socket_shows_the_overlay_and_the_rejoin_asks_for_the_table_again()
    {
        Seated();
        Socket.Drop();
        Assert.True(Shown("Reconnect"));
        Socket.Join();
        Assert.False(Shown("Reconnect"));
        // The first get-table came from the constructor's join and the second from the rejoin on
        // the same socket.
        Assert.Equal(2, Socket.Sent("get-table").Count);
    }

    [Theory]
    [InlineData("16", "green")]
    [InlineData("15", "amber")]
    [InlineData("6", "amber")]
    [InlineData("5", "red")]
    [InlineData("0", "hidden")]
    public void The_seat_timer_colours_the_turn_by_the_seconds_left(string seconds, string look)
    {
        Seated();
        // The turn belongs to 2002 in seat 1, so the timer under test is another player's and not
        // the player's own.
        Answer(State(chaal: "2002"));
        Host.RunFor(1.1f);
        Socket.Deliver("timer", seconds);
        Host.Step();
        var turn = Table.seats[1].turn!;
        // At zero the slider is hidden and has no colour or text to compare, so that case ends
        // after this check.
        Assert.Equal(look != "hidden", turn.slider!.Object.ActiveSelf);
        if (look == "hidden") return;
        Assert.Equal(seconds, turn.timertext!.Text);
        Assert.Equal(look switch { "green" => TeenPattiRules.Green, "amber" => TeenPattiRules.Amber, _ => TeenPattiRules.Red }, turn.sliderimage!.Color);
    }
}
