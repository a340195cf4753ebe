/*
 * Drives the head and tail scene by hand: Tick and Push deliver timer and status events into a
 * fake socket, and the tests read the scene objects that result. The constructor prepares
 * settings, preferences, scenes and the socket factory, then loads the scene and joins, so each
 * test starts at a joined table with no tick and no status yet. A round is played by pushing an
 * open status and then a closed one with the same id. Bets that pass the local checks still fail,
 * because nothing answers the post.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.HeadTail;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The head and tail scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class HeadTailTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public HeadTailTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(HeadTailsScene.Name, HeadTailsScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory is static and has to be in place before the scene loads, or the table would
        // not get a fake socket. Each socket made is kept so the tests can deliver events and
        // count what was sent.
        TimedBettingTable<HTRootObject>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(HeadTailsScene.Name);
        Host.Step();
        // Join needs a socket to exist already, since indexing the last entry of an empty list
        // throws; the load and the step before it give the table time to create one.
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    HTManager Table => Host.Find("Manager").GetComponent<HTManager>()!;

    /// <summary>
    /// Builds a status as the server would send it. The online user carries a wallet and a picture
    /// only so that a test can prove they are dropped, and the two past results are "1" and then
    /// "0", the order the strip test relies on.
    /// </summary>
    static string Status(string id, string status, string winning = "", string head = "0", string tail = "0") => new JsonObject
    {
        ["bot_user"] = new JsonArray(),
        ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
        ["online_users"] = new JsonArray(new JsonObject { ["id"] = "7", ["wallet"] = "98765.00", ["profile_pic"] = "them.png" }),
        ["my_head_bet"] = head,
        ["my_tail_bet"] = tail,
        ["last_winning"] = new JsonArray(new JsonObject { ["winning"] = "1" }, new JsonObject { ["winning"] = "0" }),
        ["code"] = 200,
    }.ToJsonString();

    void Tick(string seconds) => Socket.Deliver("head_tail_timer", seconds);
    void Push(string json) => Socket.Deliver("head_tail_status", json);

    /// <summary>
    /// The rows follow the order of the checks. Chip "0" is refused even with money in the wallet,
    /// and its toast differs from the one for a wallet of 5 under a chip of 10 only in the capital
    /// B. In the last row a wallet of 10 equals the chip, which is enough to get past the balance
    /// check.
    /// </summary>
    [Theory]
    // chip, wallet, started (a tick came), round status, toast; the last sends the bet, which fails (no REST service)
    [InlineData("0", "125.50", true, "0", "Insufficient balance")]
    [InlineData("10", "125.50", false, "0", null)]
    [InlineData("10", "125.50", true, "1", "status")]
    [InlineData("10", "5", true, "0", "Insufficient Balance")]
    [InlineData("10", "10", true, "0", "Bet not placed, please try again")]
    public void The_guard_of_a_tap_in_order(string chip, string wallet, bool started, string status, string? toast)
    {
        if (started) Tick("9");
        // Joined while the round is closed: no open phase was seen, so no round end.
        Push(Status("1", status));
        Host.RunFor(0.1f);
        Preferences.SetString("wallet", wallet);
        Table.betamount = chip;
        var area = Table.m_ColliderList[0].Object;
        var before = area.Children.ToList();
        Table.ClickedHead();
        // This may be empty when the tap was refused before a coin was thrown; Assert.All then
        // passes, so both outcomes are covered.
        var thrown = area.Children.Except(before).ToList();
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        // A refused or failed bet leaves no coin on the table.
        Assert.All(thrown, c => Assert.True(c.IsDestroyed));
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }

    [Fact]
    public void The_totals_are_the_statuses_and_the_others_wallets_are_never_kept()
    {
        Tick("9");
        Push(Status("1", "0", head: "40", tail: "12.5"));
        Assert.Equal("40", Table.headamount!.Text);
        Assert.Equal("12.5", Table.tailamount!.Text);
        // An empty string and a JSON null are both possible totals; the empty one must read as "0"
        // instead of leaving the earlier 40 on the label.
        Push(Status("1", "0", head: "", tail: null!));
        Assert.Equal("0", Table.headamount.Text);
        Assert.Empty(Table.HTData!.online_users);
        Assert.DoesNotContain(LogLines, l => l.Contains("98765") || l.Contains("them.png"));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    public void The_toss_lands_on_the_servers_side_the_winner_blinks_and_the_round_ends_once(string winning, int side)
    {
        // The tick and the open status come first because a round end only follows an open phase
        // that the table has seen.
        Tick("5");
        Push(Status("1", "0"));
        // Counted before the closed statuses, as the table may already have asked for the timer on
        // joining; only the increase matters.
        var emitsBefore = Socket.Sent("head_tail_timer").Count;
        Push(Status("1", "1", winning));
        // The same closed status is repeated on purpose: a second settlement would send a second
        // timer request and break the count below.
        Push(Status("1", "1", winning));
        Host.RunFor(0.5f);
        Assert.True(Table.anim!.Object.ActiveSelf);
        Assert.Equal(side == 0, Table.anim.GetBool("Head"));
        Assert.Equal("STOP BET", Table.stoptext!.Text);
        Host.RunUntil(() => Toast.Current?.Message == "winning: " + winning + " , Game Id: 1", 3f, "the winning toast");
        Host.RunUntil(() => !Table.anim.Object.ActiveSelf, 2f, "the toss's end");
        Assert.Equal(side == 0, Table.dummycoin!.ActiveSelf);
        Assert.Equal(side == 1, Table.dummycointail!.ActiveSelf);
        var winner = side == 0 ? Table.head! : Table.tail!;
        var loser = side == 0 ? Table.tail! : Table.head!;
        Host.RunUntil(() => winner.ActiveSelf, 1f, "the winner's blink");
        // By now the winner is lit, so a loser that blinked along with it would be caught here.
        Assert.False(loser.ActiveSelf);
        Host.RunFor(6f);
        // One timer request after the settlement, for the two closed statuses.
        Assert.Equal(emitsBefore + 1, Socket.Sent("head_tail_timer").Count);
        Assert.False(Table.GameEnded);
    }

    /// <summary>
    /// Code 102 reports the win of 20, while 103 reports the difference, so win 20 with diff 5
    /// reads as a loss of 5. Code 101 gives neither a verdict nor a toast.
    /// </summary>
    [Theory]
    [InlineData(102, 20, 0, true, "congratulation!! You Won 20")]
    [InlineData(103, 20, 5, false, "Better Luck Next Time, You Lost 5")]
    [InlineData(101, 0, 0, null, null)]
    public void A_result_reads_by_the_tables_rule(int code, int win, int diff, bool? won, string? toast) =>
        Assert.Equal((won, toast), TimedBettingTable<HTRootObject>.ReadResult(HTManager.TableConfig.ResultRule, code, win, diff));

    /// <summary>
    /// The past results "1" and "0" must give sprite 1 in the first cell and sprite 0 in the
    /// second. The third cell has no result behind it, so it may carry neither sprite.
    /// </summary>
    [Fact]
    public void The_strip_marks_head_and_tail()
    {
        Tick("9");
        Push(Status("1", "0"));
        var cells = Table.lastwinningimagestoshow.Take(3).Select(c => c.GetComponent<Image>()!.Sprite).ToArray();
        Assert.Same(Table.lastwinningsprite[1], cells[0]);
        Assert.Same(Table.lastwinningsprite[0], cells[1]);
        Assert.NotSame(Table.lastwinningsprite[0], cells[2]);
        Assert.NotSame(Table.lastwinningsprite[1], cells[2]);
    }
}
