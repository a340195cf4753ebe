/*
 * Tests how the poker table reacts to socket replies and game statuses, with no server and on the
 * host's stepped time. The constructor stores the player and blind, installs a fake socket, loads
 * the scene and joins, so a test begins with the join request already sent. From there a test
 * delivers a reply on the socket or hands a PokerGameData to ApplyStatus, runs the clock with
 * Host.RunFor, and reads the scene's objects. The count of socket closes shows whether the table
 * has been left.
 */
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Tables.Poker;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Tables.Poker;

/// <summary>The poker table scene with a socket the test drives and statuses handed in as the request would.</summary>
[Collection("Runtime")]
public sealed class PokerTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public PokerTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        // These three values go into the join message, so they must be stored before the scene
        // loads and the socket joins.
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString(PokerData.PreferenceKey, "5");
        Host.Runtime.Scenes.Register(PokerGamePlayScene.Name, PokerGamePlayScene.Build);
        // An empty home scene, so that leaving the table has somewhere to go.
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        Vantora.Tables.Common.TableLink.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(PokerGamePlayScene.Name);
        Host.Step();
        // The scene must have made its socket by now, as Socket reads the last entry of the list.
        // This join sends "table-users".
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    PokerGameSocketManager Table => Host.Find("Manager").GetComponent<PokerGameSocketManager>()!;
    string Active => Host.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// A hand in progress with the player to act and free to check: the turn is 1001's, check is 1
    /// and both stakes are 20. With no arguments it stands before the flop. Each call builds new
    /// objects, so a test may change its copy freely.
    /// </summary>
    static PokerGameData Hand(params string[] board) => new()
    {
        table_users = [new() { user_id = "1001", name = "Asha" }, new() { user_id = "0" }, new() { user_id = "77", name = "Robot" }],
        game_status = 1,
        game_users = [new() { user_id = "77", total_amount = "20" }, new() { user_id = "1001", total_amount = "20" }],
        chaal = "1001",
        check = 1,
        middle_card = board.Select(c => (PokerMiddleCard?)new PokerMiddleCard { card = c }).ToList(),
        game_amount = "40",
        cards = [new PokerCard { card1 = "rpa", card2 = "bla" }],
        code = 200,
    };

    /// <summary>
    /// Marks the game as started before the status is applied, as the hand's statuses are meant for
    /// a table in play.
    /// </summary>
    void Running(PokerGameData status)
    {
        Table.gamestart = true;
        Table.ApplyStatus(status);
    }

    /// <summary>
    /// Lists the faces by place from left to right. A card scaled to zero is not on view and gives
    /// null, whatever sprite it holds.
    /// </summary>
    string?[] BoardFaces() =>
        new[] { Table.middlecard1, Table.middlecard2, Table.middlecard3, Table.middlecard4, Table.middlecard5 }
            .Select(c => c!.Transform.LocalScale.X > 0 ? c.Sprite?.Name : null).ToArray();

    [Fact]
    public void The_join_goes_out_with_the_stored_blind_and_its_reply_keeps_or_refuses_the_table()
    {
        // Single also proves that the setup sent one join and no more.
        Assert.Equal("{\"user_id\":\"1001\",\"token\":\"secret-session-token\",\"blind_1\":\"5\"}", Assert.Single(Socket.Sent("table-users")));
        Socket.Deliver("table-users", "{\"message\":\"Success\",\"table_data\":[{\"poker_table_id\":\"301\"}],\"code\":200}");
        Assert.Equal("301", Table.TableID);
        // A reply naming no table leaves the one known.
        Socket.Deliver("table-users", "{\"message\":\"Success\",\"table_data\":[],\"code\":200}");
        // A reply that is not JSON must be survived in the same way: the id stays 301.
        Socket.Deliver("table-users", "not json");
        Assert.Equal("301", Table.TableID);
        Assert.Contains(LogLines, l => l.Contains("the join reply names no table"));
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }

    [Theory]
    [InlineData("17", 17)]
    [InlineData("abc", 9)]
    [InlineData("", 9)]
    [InlineData("4.5", 9)]
    public void The_turn_seconds_take_only_whole_numbers(string text, int expected)
    {
        // A valid 9 goes first, so a refused text must leave that 9 in place; a fall back to some
        // default would show up.
        Socket.Deliver("poker_timer", "9");
        Socket.Deliver("poker_timer", text);
        Assert.Equal(expected, Table.chaaltimer);
    }

    /// <summary>
    /// A status puts later cards in front: river, turn, then the three of the flop. The table must
    /// show flop, turn, river, so rp9, rs2, bp7, rpk appears as rs2, bp7, rpk, rp9.
    /// </summary>
    [Theory]
    [InlineData(new[] { "rs2", "bp7", "rpk" }, new[] { "rs2", "bp7", "rpk", null, null })]
    [InlineData(new[] { "rp9", "rs2", "bp7", "rpk" }, new[] { "rs2", "bp7", "rpk", "rp9", null })]
    [InlineData(new[] { "rsq", "rp9", "rs2", "bp7", "rpk" }, new[] { "rs2", "bp7", "rpk", "rp9", "rsq" })]
    public void A_first_status_at_any_street_shows_every_known_board_card(string[] board, string?[] shown)
    {
        Running(Hand(board));
        // Leaves time for the deal to end, since cards still at scale zero would read as null.
        Host.RunFor(3f);
        Assert.Equal(shown, BoardFaces());
        Assert.True(Table.checkPanel!.ActiveSelf && !Table.mainPanel!.ActiveSelf);
        // A repeat of the same street deals nothing again.
        Running(Hand(board));
        Assert.Equal(shown, BoardFaces());
    }

    [Theory]
    // Seconds after the hand's first status, then how far each own card is on its way (-1 not yet out).
    [InlineData(0.25f, 0.25f, -1f)]
    [InlineData(0.75f, 0.75f, 0.25f)]
    [InlineData(1.25f, 1f, 0.75f)]
    [InlineData(1.75f, 1f, 1f)]
    public void The_own_cards_fly_as_backs_for_a_second_each_half_a_second_apart(float seconds, float first, float second)
    {
        Running(Hand());
        Host.RunFor(seconds);
        var from = Host.Find("DealFrom").GetComponent<Vantora.Engine.UI.UIRect>()!.AnchoredPosition;
        string[] places = ["MyCard1Place", "MyCard2Place"];
        var cards = new[] { Table.mycard1!, Table.mycard2! };
        // The first card starts at 0 s and the second at 0.5 s, each taking 1 s and then staying
        // put: at 1.25 s the first is at 1 and the second at 0.75.
        float[] progress = [first, second];
        for (var i = 0; i < 2; i++)
        {
            if (progress[i] < 0) continue;
            var to = Host.Find(places[i]).GetComponent<Vantora.Engine.UI.UIRect>()!.AnchoredPosition;
            var at = cards[i].Object.GetComponent<Vantora.Engine.UI.UIRect>()!.AnchoredPosition;
            var expected = System.Numerics.Vector2.Lerp(from, to, progress[i]);
            // The clock moves in frames, so the position may be off by a few units.
            Assert.True(System.Numerics.Vector2.Distance(expected, at) < 8f, $"card {i + 1} at {at}, expected near {expected}");
            // From the start place's 0.3 to exactly one.
            Assert.Equal(0.3f + 0.7f * progress[i], cards[i].Transform.LocalScale.X, 0.02f);
        }
    }

    [Fact]
    public void A_card_that_cannot_be_read_leaves_only_the_label_behind()
    {
        // A readable board goes first, so that there is a rank to keep when the next one fails.
        Running(Hand("rs2", "bp7", "rpk"));
        Assert.Equal("PAIR", Table.typetext!.Text);
        var broken = Hand("rs2", "bp7", "rpx");
        broken.game_amount = "90";
        Running(broken);
        // Rank 9, the pair, stays from the last readable status, while the rest of the broken
        // status is still applied, as the new total shows.
        Assert.Equal(9, Table.role);
        Assert.Contains(LogLines, l => l.Contains("Invalid card rank: x"));
        Assert.Equal("Total Bet: 90", Table.totalbet!.Find("Text")!.GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text);
        Assert.True(Table.checkPanel!.ActiveSelf);
    }

    [Fact]
    public void A_winner_who_sits_nowhere_gets_no_badge_and_the_table_still_resets()
    {
        Running(Hand("rs2", "bp7", "rpk"));
        var end = Hand("rs2", "bp7", "rpk");
        // Status 2 with a winner's id ends the hand; 999 matches none of the three seats.
        end.game_status = 2;
        end.winner_user_id = "999";
        Running(end);
        Assert.All(Table.profiles, s => Assert.False(s.winner!.ActiveSelf));
        // Just past the two seconds a result stays up before the table resets.
        Host.RunFor(2.1f);
        Assert.False(Table.totalbet!.ActiveSelf);
        Assert.False(Table.gamestart);
    }

    [Fact]
    public void A_status_that_no_longer_seats_the_player_goes_home()
    {
        var gone = Hand();
        // Only 77 is seated, so the player's own id is missing from the status.
        gone.table_users = [new() { user_id = "77" }];
        Table.ApplyStatus(gone);
        Assert.Equal(1, Socket.Closes);
    }

    /// <summary>
    /// The code alone does not decide: 409 with "Active Game" keeps the start, and 409 with an
    /// empty message clears it.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"Active Game\",\"code\":409}", true)]
    [InlineData("{\"message\":\"Minimum 2 players required to start the game\",\"code\":406}", false)]
    [InlineData("{\"message\":\"\",\"code\":409}", false)]
    [InlineData("{\"message\":\"Success\",\"code\":200}", true)]
    public void A_start_refusal_clears_the_start_unless_a_game_is_running(string reply, bool stillStarted)
    {
        Table.gamestart = true;
        Socket.Deliver("start-game", reply);
        Assert.Equal(stillStarted, Table.gamestart);
    }

    /// <summary>
    /// With no reply the table is left after about 3 s, and after a success in well under half a
    /// second. The -1 marks a refusal, which must keep the player at the table.
    /// </summary>
    [Theory]
    [InlineData(null, 3.1f)]
    [InlineData("{\"message\":\"Success\",\"table_data\":[],\"code\":200}", 0.4f)]
    [InlineData("{\"message\":\"No\",\"table_data\":[],\"code\":500}", -1f)]
    public void Leaving_goes_home_on_its_reply_or_without_one(string? reply, float homeAfter)
    {
        Table.CALL_Leave_table();
        Assert.Equal("{\"user_id\":\"1001\",\"token\":\"secret-session-token\",\"blind_1\":null}", Assert.Single(Socket.Sent("leave-table")));
        if (reply is not null) Socket.Deliver("leave-table", reply);
        if (homeAfter < 0)
        {
            // Longer than the 3 s fallback, which proves that the refusal stops that as well.
            Host.RunFor(4f);
            Assert.Equal((PokerGamePlayScene.Name, 0), (Active, Socket.Closes));
            return;
        }
        // Checks both sides of the moment: still open 0.2 s before the given time, closed 0.1 s
        // after it.
        Host.RunFor(homeAfter - 0.2f);
        Assert.Equal(0, Socket.Closes);
        Host.RunFor(0.3f);
        Assert.Equal(1, Socket.Closes);
    }
}
