/*
 * Runs the dice table's rules on simulated time, with the test playing the server's side of the
 * socket. The constructor stores a signed-in player, registers the scenes and replaces the static
 * socket factory, which has to happen before a scene loads. A test then opens a scene, sends a
 * timer tick and a status, and steps the host to see the effect. Requests over HTTP fail here, and
 * several tests rely on that to reach the paths for a failed bet or result. The pure rules for
 * landing, blinking and results are called directly, without a scene.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.JhandiMunda;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The dice tables on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class JhandiMundaTableTests : AppTestBase
{
    /// <summary>
    /// Every socket the tables have asked for, the newest last. Returning to the app makes a second
    /// one, so the list also shows how often a table connected.
    /// </summary>
    readonly List<(string Namespace, FakeTableSocket Socket)> _sockets = new();

    public JhandiMundaTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        // The token is a recognisable text, because a later test searches the log lines for it.
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(JhandiMundaScene.Name, JhandiMundaScene.Build);
        Host.Runtime.Scenes.Register(JhandiMundaScene.ThreeDiceName, JhandiMundaScene.BuildThreeDice);
        // A scene whose name differs from "3Dice" only in letter case.
        Host.Runtime.Scenes.Register("3dice", JhandiMundaScene.BuildThreeDice);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        TimedBettingTable<JMRootObject>.SocketFactory = (_, ns) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add((ns, socket));
            return socket;
        };
    }

    /// <summary>
    /// Looked up anew at each use, so after a reconnect it means the new socket. It throws while no
    /// table has asked for one.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1].Socket;
    JhandiMundaManager Table => Host.Find("Manager").GetComponent<JhandiMundaManager>()!;
    /// <summary>
    /// Taken from the table's own configuration, so Tick and Push send the right event names in
    /// either game, such as "three_dice_timer".
    /// </summary>
    string Stem => Table.Config.EventStem;

    /// <summary>
    /// The scene has to be loaded and stepped before the join, because Socket needs an entry in the
    /// list.
    /// </summary>
    void Open(string scene = JhandiMundaScene.ThreeDiceName)
    {
        Host.LoadScene(scene);
        Host.Step();
        Socket.Join();
    }

    /// <summary>
    /// Builds the status message for a round. Status "0" is an open round, while "1" and "2" are
    /// used for closed ones. Without cards the array is sent empty, not left out. The message names
    /// one online user each time, which the resume test relies on.
    /// </summary>
    static string Status(string id, string status, string[]? cards = null, string winning = "", params string[] past)
    {
        var root = new JsonObject
        {
            ["bot_user"] = new JsonArray(),
            ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
            ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
            ["online_users"] = new JsonArray(new JsonObject { ["wallet"] = "999.00", ["profile_pic"] = "x.png" }),
            ["last_winning"] = new JsonArray(past.Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
            ["code"] = 200,
        };
        return root.ToJsonString();
    }

    /// <summary>
    /// The seconds travel as text, and the table's label takes its value from them.
    /// </summary>
    void Tick(string seconds) => Socket.Deliver(Stem + "_timer", seconds);
    void Push(string json) => Socket.Deliver(Stem + "_status", json);

    /// <summary>A round opened by its first tick and status, then ended by a status with symbols at label "1".</summary>
    void EndRound(string id, params string[] cards)
    {
        Tick("5");
        Push(Status(id, "0"));
        Host.RunFor(0.1f);
        Tick("1");
        Push(Status(id, "1", cards, "2"));
    }

    /// <summary>
    /// The name is compared with regard to case: "3dice" builds the three-dice scene, yet plays as
    /// Jhandi Munda. The number of dice comes from the scene that was built, which is why that row
    /// expects the Jhandi Munda events with 3 dice.
    /// </summary>
    [Theory]
    [InlineData("3Dice", true, "/three_dice", "three_dice_timer", "three_dice_id", 3)]
    [InlineData("3dice", false, "/jhandi_munda", "jhandi_munda_timer", "jmid", 3)]
    [InlineData("JhandiMunda", false, "/jhandi_munda", "jhandi_munda_timer", "jmid", 6)]
    public void The_scenes_name_alone_chooses_the_game(string scene, bool threeDice, string ns, string timer, string idKey, int dice)
    {
        Open(scene);
        Assert.Equal(threeDice, Table.IsThreeDice);
        Assert.Equal(ns, _sockets.Single().Namespace);
        // Single also proves that joining sends one event and no more.
        Assert.Equal(timer, Socket.Emits.Single().Event);
        Assert.Equal(dice, Table.m_alldice.Count);
        Tick("9");
        Push(Status("77", "0"));
        // The round's id is stored under a key of its own for each game, so that one game does not
        // overwrite the other's.
        Assert.Equal("77", Preferences.GetString(idKey));
        Assert.Equal(threeDice ? BetHost.Socket : BetHost.Admin, Table.Config.PlaceBet.Host);
        Assert.Equal(threeDice ? BetEncoding.Json : BetEncoding.Multipart, Table.Config.Result.Encoding);
    }

    /// <summary>
    /// With "4,4,4,4" the first three dice fill slots 0 to 2 and the fourth gets -1. With "1,2,3,4"
    /// and three dice the fourth symbol finds no die. In "0,7,x,3, 3" the numbers outside 1 to 6
    /// and the letter are dropped, and the space before the last 3 does no harm.
    /// </summary>
    [Theory]
    // drawn symbols, dice, slots per symbol: each die's (symbol, slot); -1 keeps the die where it is
    [InlineData("2,2,5", 3, 3, "2:0 2:1 5:0")]
    [InlineData("1,2,3,4", 3, 3, "1:0 2:0 3:0")]
    [InlineData("6,6", 3, 3, "6:0 6:1")]
    [InlineData("4,4,4,4", 6, 3, "4:0 4:1 4:2 4:-1")]
    [InlineData("0,7,x,3, 3", 3, 3, "3:0 3:1")]
    [InlineData("", 6, 3, "")]
    public void Dice_take_the_next_free_slot_of_their_symbol(string drawn, int dice, int slots, string expected)
    {
        var winners = JhandiMundaManager.Winners(drawn.Split(','));
        // The slot list has one entry for each of the six symbols.
        var landing = JhandiMundaManager.Landing(winners, dice, Enumerable.Repeat(slots, 6).ToList());
        Assert.Equal(expected, string.Join(" ", landing.Select(l => $"{l.Symbol}:{l.Slot}")));
        // The dice are numbered 0, 1, 2 and so on without a gap, even when drawn values were
        // dropped before them.
        Assert.Equal(landing.Select((_, i) => i), landing.Select(l => l.Die));
    }

    /// <summary>
    /// The result holds list indexes, each one less than its symbol: "2,2,5" gives 1, 1, 4. The
    /// list is not cut to the number of dice, so four symbols give four entries, but 9 and the
    /// blank entry are left out.
    /// </summary>
    [Theory]
    [InlineData("2,2,5", "1 1 4")]
    [InlineData("1,2,3,4", "0 1 2 3")]
    [InlineData("6,9,,6", "5 5")]
    public void Every_drawn_symbol_blinks_once_per_die_even_beyond_the_dice(string drawn, string expected) =>
        Assert.Equal(expected, string.Join(" ", JhandiMundaManager.BlinkList(drawn.Split(','))));

    /// <summary>
    /// Code 103 alone does not settle the outcome: with a win of 5 it reads as won, with a win of 0
    /// as a loss of the difference. Codes 101 and 0 give neither an outcome nor a toast. The
    /// amounts arrive as double because an attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData(102, 5, 0, true, "congratulation!! You Won 5")]
    [InlineData(103, 5, 0, true, "congratulation!! You Won 5")]
    [InlineData(103, 0, 12.5, false, "Better Luck Next Time, You Lost 12.5")]
    [InlineData(101, 0, 0, null, null)]
    [InlineData(0, 0, 0, null, null)]
    public void A_result_reads_by_the_shared_codes(int code, double win, double diff, bool? won, string? toast) =>
        Assert.Equal((won, toast), JhandiMundaManager.ReadResult(JhandiMundaManager.ThreeDiceTable.ResultRule, code, (decimal)win, (decimal)diff));

    /// <summary>
    /// The wallet must be greater than the chip, not equal to it: 10 against a chip of 10 is
    /// refused, 10.01 is let through. The two refusals differ in the case of "balance", which tells
    /// an unset chip from a wallet that is too small.
    /// </summary>
    [Theory]
    // chip, round status, wallet, toast: a closed round shows only its own winning toast; a bet that is let through
    // fails here (no REST service) and takes its coin back
    [InlineData("0", "0", "125.50", "Insufficient balance", "3Dice")]
    [InlineData("10", "2", "125.50", "winning: 2 , Game Id: 1", "3Dice")]
    [InlineData("10", "0", "10", "Insufficient Balance", "3Dice")]
    [InlineData("10", "0", "10.01", "Bet not placed, please try again", "3Dice")]
    [InlineData("10", "0", "10", "Insufficient Balance", "JhandiMunda")]
    [InlineData("10", "0", "10.01", "Bet not placed, please try again", "JhandiMunda")]
    public void The_guard_of_a_tap_in_order(string chip, string status, string wallet, string toast, string scene)
    {
        Open(scene);
        // Changed after the table opened with 125.50, so a guard that used the opening amount
        // would wrongly let the chip of 10 through.
        Preferences.SetString("wallet", wallet);
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        // The round is opened first and then closed under the same id, as a table in play would
        // see it.
        if (status != "0") Push(Status("1", status, winning: "2"));
        Table.betamount = chip;
        var before = Table.m_DummyObjects.ToList();
        Table.ClickedSpade();
        // No coin stays: none was thrown, or the failed bet took it back.
        Assert.Empty(Table.m_DummyObjects.Except(before));
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        Assert.Equal("0", Table.playerTotals[1].Text);
    }

    [Fact]
    public void The_banner_follows_the_first_tick_and_the_winning_toast_every_closed_status()
    {
        // A status before any tick must not raise the banner. After the tick it is still hidden at
        // 0.4 s, shown at 0.6 s and gone 2 s later.
        Open();
        Push(Status("1", "0"));
        Host.RunFor(0.2f);
        Assert.False(Table.showstop!.ActiveSelf);
        Tick("9");
        Host.RunFor(0.4f);
        Assert.False(Table.showstop.ActiveSelf);
        Host.RunFor(0.2f);
        Assert.Equal("PLACE BET", Table.stoptext!.Text);
        Assert.True(Table.showstop.ActiveSelf);
        Host.RunFor(2f);
        Assert.False(Table.showstop.ActiveSelf);
        foreach (var id in new[] { "1", "1" })
        {
            // The old toast is hidden first, so the message found must come from this push. The id
            // is the same both times, which shows that the toast is not limited to one per round.
            Toast.Current?.Object.SetActive(false);
            Push(Status(id, "2", winning: "4"));
            Assert.Equal("winning: 4 , Game Id: 1", Toast.Current?.Message);
        }
    }

    [Fact]
    public void No_reveal_until_the_label_reads_one_and_then_the_dice_land_on_the_rounds_own_symbols()
    {
        Open();
        Tick("5");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        // The round is already closed and its cards are known, but at label 2 the dice must stay
        // hidden, even after 3 s.
        Tick("2");
        Push(Status("1", "1", ["2", "2", "5"], "2"));
        Host.RunFor(3f);
        Assert.All(Table.m_alldice, d => Assert.False(d.Object.ActiveSelf));
        // The same status is sent again, now with the label at 1, and this time it starts the
        // reveal.
        Tick("1");
        Push(Status("1", "1", ["2", "2", "5"], "2"));
        Host.RunFor(1.5f);
        Assert.Equal("STOP BET", Table.stoptext!.Text);
        // A status of the next round while the dice roll: they still land on this round's symbols.
        Host.RunFor(1f);
        // Arrives 2.5 s into the reveal with no cards. The landing is checked at 3.7 s and the
        // faces at 4.2 s, so dice that read the newest status would miss their symbols.
        Push(Status("2", "0"));
        Host.RunFor(1.2f);
        Assert.Same(Table.spadescardslocation[0], Table.m_alldice[0].Object.Parent);
        Assert.Same(Table.spadescardslocation[1], Table.m_alldice[1].Object.Parent);
        Assert.Same(Table.facecardslocation[0], Table.m_alldice[2].Object.Parent);
        Host.RunFor(0.5f);
        Assert.Equal(new[] { 2, 2, 5 }, Table.m_alldice.Take(3).Select(d => d.FacingSide()));
        Assert.Equal(new[] { 2, 2, 5 }, Table.winners);
        // The symbols blink: spade and face on, the others off.
        Assert.Equal(new[] { false, true, false, false, true, false }, Table.highlights.Select(h => h!.ActiveSelf));
    }

    [Theory]
    [InlineData("3Dice")]
    [InlineData("JhandiMunda")]
    public void Two_symbols_leave_the_third_die_at_rest_and_a_failed_result_puts_the_dice_away_and_pays_the_bots(string scene)
    {
        Open(scene);
        Tick("5");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        // No bet can succeed without a server, so the coin is laid by hand and entered in the list
        // from which the table sweeps its coins.
        var coin = SceneObject.Instantiate(Table.coins[0], Table.m_ColliderList[3].Object);
        coin.SetActive(true);
        Table.m_DummyObjects.Add(coin);
        Tick("1");
        Push(Status("1", "1", ["6", "6"], "6"));
        Host.RunFor(4.5f);
        var third = Table.m_alldice[2];
        Assert.True(third.Object.ActiveSelf);
        // With two symbols drawn the third die is shown but is given no slot, so it must keep its
        // own parent and starting position.
        Assert.Same(third.myparent, third.Object.Parent);
        Assert.Equal(third.startpos, third.Transform.LocalPosition);
        Assert.Same(Table.flagcardslocation[1], Table.m_alldice[1].Object.Parent);
        // The result request fails (no REST service): no result, no toast, every coin to a bot seat.
        Host.RunFor(3.5f);
        Assert.All(Table.m_alldice, d => Assert.False(d.Object.ActiveSelf));
        // Code 0 is one that the result rule reads as neither won nor lost, so no toast follows.
        Assert.Equal(0, Table.jm_resultdata!.code);
        Assert.Equal("No result", Table.jm_resultdata.message);
        Assert.Equal("0", Table.playerTotals[5].Text);
        Host.RunUntil(() => coin.IsDestroyed && Table.m_DummyObjects.Count == 0, 4f, "the coins swept to the bots");
        // Checked last, after the failed request has had its chance to write to the log.
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }

    [Fact]
    public void The_chips_are_checked_by_the_wallet_from_the_last_and_a_resume_clears_the_coins_at_the_next_open()
    {
        // Set before opening, because the chips are enabled by the wallet found then.
        Preferences.SetString("wallet", "100");
        Open();
        Assert.Equal("10", Table.betamount);
        Assert.Equal(new[] { true, true, true, false, false, false }, Table.buttons.Select(b => b.Interactable));
        Tick("9");
        Push(Status("1", "0"));
        var coin = SceneObject.Instantiate(Table.coins[0], Table.m_ColliderList[0].Object);
        Table.m_DummyObjects.Add(coin);
        // Losing and regaining the focus closes the first socket once and opens a second, which
        // has to be joined again before it can deliver anything to the test's table.
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Assert.Equal(2, _sockets.Count);
        Assert.Equal(1, _sockets[0].Socket.Closes);
        Socket.Join();
        Assert.Single(Socket.Sent("three_dice_timer"));
        // The id is the same as before the pause, so it is the resume and not a new round that
        // clears the coin.
        Push(Status("1", "0"));
        Host.Step();
        Assert.True(coin.IsDestroyed);
        Assert.Empty(Table.m_DummyObjects);
        // Empty although the status just delivered names one online user.
        Assert.Empty(Table.RBdata!.online_users);
    }
}
