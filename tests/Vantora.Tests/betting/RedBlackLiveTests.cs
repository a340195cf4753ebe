/*
 * Plays the red-black table through whole rounds against a running local house and checks both
 * sides: what the table shows and stores, and what the house recorded. A test opens the table from
 * the lobby, waits for an open round, sets a switch on the house where it needs a special case,
 * then bets and waits for the outcome. The waits run the host until a condition holds or a time
 * limit passes, because replies arrive over real connections. Sockets are recorded in the order
 * the table opened them, so counts and closes can be checked.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.RedBlack;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>
/// The red-black table against the local house over real Socket.IO and HTTP: opened from its lobby tile, with
/// short rounds, the table's sockets recorded and the house's switches.
/// </summary>
[Collection("Runtime")]
public sealed class RedBlackLiveTests : BettingLiveTestBase<RBRootObject, RBManager>
{
    public RedBlackLiveTests() : base("/red_black", 4000, 25) { }

    /// <summary>
    /// Reads the round as the house holds it, from the first table listed for the namespace, so a
    /// bet can be checked apart from what the client shows.
    /// </summary>
    static JsonElement HouseRound() => Sync(() => Server.Betting("table?namespace=/red_black")).GetProperty("tables")[0].GetProperty("round");

    void OpenTable() => OpenTable("Tab 4", "red_vs_black", RedBlackScene.Name, "the red-black table");

    SceneObject Area(int index) => Table.m_ColliderList[index].Object;

    /// <summary>Taps an area and answers the coin its tap threw.</summary>
    SceneObject Bet(int area)
    {
        // The thrown coin is found by comparing the list before and after the tap. Single throws
        // unless exactly one new coin lies under this area with a scale above 0.35, so smaller
        // coins landing there do not confuse the answer.
        var before = Table.m_DummyObjects.ToList();
        Host.Click(Area(area));
        return Table.m_DummyObjects.Except(before).Single(c => c.Parent == Area(area) && c.Transform.LocalScale.X > 0.35f);
    }

    [Fact]
    public void A_round_from_the_tile_takes_a_refused_and_an_accepted_bet_reveals_the_houses_cards_pays_the_win_and_opens_the_next()
    {
        OpenTable();
        Assert.Equal("Asha Verma", Table.UserNameText!.Text);
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        var round = OpenRound();
        // The red hand is a pure sequence: red wins, the colour area loses.
        string[] cards = ["RPA", "RPK", "RPQ", "BL2", "BP7", "RS9"];
        // The cards are fixed before any bet is made, so the outcome of this round is known in
        // advance.
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = "/red_black", ["now"] = true,
            ["results"] = new JsonArray(new JsonObject { ["cards"] = new JsonArray(cards.Select(c => (JsonNode)c!).ToArray()) }),
        }));
        // The refusal is spent on one bet of this player: the first tap below is turned down, and
        // the second goes through without the switch being touched again.
        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = "/red_black", ["user"] = Me, ["message"] = "Bet refused" }));

        var refused = Bet(0);
        Host.RunUntil(() => ToastText == "Bet refused", 10f, "the refusal");
        Host.Steps(2);
        Assert.True(refused.IsDestroyed, "the refused bet's coin is taken back");
        // A refused bet must leave no trace: neither in the area's total nor in the stored wallet.
        Assert.Equal("0", Table.playerTotals[0].Text);
        Assert.Equal("125.50", Preferences.GetString("wallet"));

        var accepted = Bet(0);
        // 125.50 less the stake of 10 is 115.50, on the label and in the stored value alike.
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("115.50", Preferences.GetString("wallet"));
        Assert.Equal("10", Table.playerTotals[0].Text);
        // Area index 0 reaches the house as bet "1", and the stake of 10 as the text "10.00".
        var bets = HouseRound().GetProperty("bets").GetProperty(Me);
        Assert.Equal("1", bets[0].GetProperty("bet").GetString());
        Assert.Equal("10.00", bets[0].GetProperty("amount").GetString());
        Assert.False(accepted.IsDestroyed);

        Host.RunUntil(() => Table.stoptext!.Text == "STOP BET" && Table.showstop!.ActiveSelf, 30f, "the round's end");
        var faces = cards.Select(c => CardArt.Face(c)).ToArray();
        // SequenceEqual holds only when the slots match the six faces in number and order, so the
        // wait ends once the whole hand is shown.
        Host.RunUntil(() => Table.cardsRotateList.Select(t => t.Object.GetComponent<Image>()!.Sprite).SequenceEqual(faces), 10f, "the house's faces");
        Host.RunUntil(() => Table.highlights[0]!.ActiveSelf && Table.highlights[4]!.ActiveSelf, 10f, "red and pure sequence lit");
        // Index 3 is the colour area. It lost, so it must stay dark while 0 and 4 are lit.
        Assert.False(Table.highlights[3]!.ActiveSelf);
        Host.RunUntil(() => ToastText == "congratulation!! You Won 20", 15f, "the result");
        Host.RunUntil(() => Table.m_DummyObjects.Count == 0, 10f, "the sweep");
        Assert.True(accepted.IsDestroyed);
        // Stake 10 on red at 2: the house credited 20, and the refresh shows it.
        Host.RunUntil(() => Preferences.GetString("wallet") == "135.50" && Table.UserWalletText.Text == "135.50", 10f, "the credited wallet");
        // Settling clears the player's total, and the winner, "1" for red, stands at the front of
        // the history.
        Assert.Equal("0", Table.playerTotals[0].Text);
        Assert.Equal("1", Table.lastwinning[0]);

        // Passing the old id makes the wait skip the round just played, which could otherwise
        // satisfy it.
        var next = OpenRound(after: round);
        Assert.NotEqual(round, next);
        Host.RunUntil(() => Table.stoptext!.Text == "PLACE BET", 5f, "the next round's banner");
        // Other stakes may already lie on the new round, so the labels are held to being whole
        // numbers of at least 0 and not to exact values.
        Assert.All(Table.m_colidertext.Concat(Table.playerTotals), l => Assert.True(int.Parse(l.Text, CultureInfo.InvariantCulture) >= 0));
        Assert.Equal(next, Preferences.GetString("rbid"));
    }

    [Fact]
    public void A_resume_replaces_the_socket_keeps_the_rounds_totals_and_clears_its_coins()
    {
        OpenTable();
        OpenRound(6);
        var coin = Bet(0);
        Host.RunUntil(() => Table.playerTotals[0].Text == "10", 10f, "the accepted bet");
        // Losing and regaining focus stands for leaving the app and coming back; the table answers
        // by closing its first socket and opening a second.
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Host.RunUntil(() => _sockets.Count == 2 && _sockets[1].IsConnected, 10f, "the new socket");
        Assert.Equal(1, _sockets[0].Closes);
        Host.RunUntil(() => coin.IsDestroyed, 5f, "the next open status clearing the coins");
        // The round is still the same one, so the accepted stake must survive although its coin is
        // gone.
        Assert.Equal("10", Table.playerTotals[0].Text);
        // The area's overall total holds the player's 10 and perhaps stakes of others, hence at
        // least 10.
        Assert.True(int.Parse(Table.m_colidertext[0].Text, CultureInfo.InvariantCulture) >= 10);
        // One at once (it fails while the new socket is still joining) and one when it joined.
        Assert.Equal(2, _sockets[1].Sent("red_black_timer").Count);
    }

    [Fact]
    public void A_round_whose_last_second_never_came_is_cleared_when_the_next_opens()
    {
        OpenTable();
        var round = OpenRound(5);
        // With tick "1" held back, the reveal that belongs to the last second does not start, and
        // clearing up falls to the next round's opening.
        Sync(() => Server.Betting("drop_tick", new JsonObject { ["namespace"] = "/red_black", ["tick"] = "1" }));
        var coin = Bet(0);
        Host.RunUntil(() => Table.playerTotals[0].Text == "10", 10f, "the accepted bet");
        // The count is taken before the next round opens, since earlier wallet requests would
        // otherwise pass for the one awaited below.
        var refreshes = Sync(() => Server.Hits("/api/User/wallet", "admin"));
        OpenRound(after: round);
        // No late reveal: the coins and totals go and the wallet is asked for.
        Host.RunUntil(() => coin.IsDestroyed && Table.playerTotals[0].Text == "0", 5f, "the table cleared");
        Host.RunUntil(() => Sync(() => Server.Hits("/api/User/wallet", "admin")) > refreshes, 10f, "the wallet request");
        Assert.NotEqual("STOP BET", Table.stoptext!.Text);
        // Backs are compared by reference: a slot still face down holds the very same shared
        // sprite.
        Assert.All(Table.cardsRotateList, t => Assert.Same(CardArt.Back, t.Object.GetComponent<Image>()!.Sprite));
    }

    [Theory]
    [InlineData("push", "number")]
    [InlineData("push", "object")]
    [InlineData("malformed", "mistyped")]
    [InlineData("malformed", "not-json")]
    [InlineData("malformed", "empty-game-data")]
    public void Pushes_in_other_shapes_and_broken_statuses_leave_a_table_that_plays_the_next_round(string route, string kind)
    {
        OpenTable();
        var round = OpenRound(3);
        // The two routes take different bodies: a push names the shape to send as, while a
        // malformed status names its kind, when it applies and how many to send.
        var body = route == "push"
            ? new JsonObject { ["namespace"] = "/red_black", ["as"] = kind }
            : new JsonObject { ["namespace"] = "/red_black", ["kind"] = kind, ["when"] = "any", ["count"] = 3 };
        Sync(() => Server.Betting(route, body));
        // Two seconds of play let the odd messages arrive and be handled before the table is
        // judged.
        Host.RunFor(2f);
        if (kind == "object")
        {
            // Ticks as records are no ticks: the label never shows one, the statuses still come.
            Host.RunUntil(() => Table.RBdata is IBettingStatus s && s.RoundId != round && s.RoundStatus == "0", 40f, "the next round's status");
            Assert.True(int.TryParse(Table.timertext!.Text, out _), Table.timertext.Text);
            return;
        }
        // Reaching another open round shows that the table still handles ticks and statuses after
        // the bad ones.
        var next = OpenRound(3, after: round);
        Assert.NotEqual(round, next);
        Assert.True(int.TryParse(Table.timertext!.Text, out _), Table.timertext.Text);
        Assert.Equal("PLACE BET", Table.stoptext!.Text);
    }

    [Fact]
    public void A_result_with_no_bet_shows_no_toast_and_sends_every_coin_to_the_bots()
    {
        OpenTable();
        OpenRound(4);
        // The house will answer this player's result request with code 101, although a bet was
        // accepted; the table has to go by the code.
        Sync(() => Server.Betting("result_code", new JsonObject { ["namespace"] = "/red_black", ["user"] = Me, ["code"] = 101 }));
        var coin = Bet(1);
        Host.RunUntil(() => Table.playerTotals[1].Text == "10", 10f, "the accepted bet");
        // The reply comes after the round has ended, so this wait has to span the remaining
        // betting time as well.
        Host.RunUntil(() => Table.rbresultdata is not null, 40f, "the result reply");
        Assert.Equal(101, Table.rbresultdata!.code);
        Host.RunUntil(() => coin.IsDestroyed, 10f, "the sweep");
        // With no toast on screen the text counts as empty, which passes both checks.
        Assert.DoesNotContain("congratulation", ToastText ?? "");
        Assert.DoesNotContain("Better Luck", ToastText ?? "");
    }

    [Theory]
    [InlineData("transport")]
    [InlineData("disconnect")]
    public void A_dropped_socket_comes_back_and_the_round_goes_on(string mode)
    {
        OpenTable();
        OpenRound(3);
        Sync(() => Server.Betting("socket", new JsonObject { ["namespace"] = "/red_black", ["mode"] = mode }));
        Host.RunUntil(() => !_sockets[0].IsConnected, 10f, "the drop");
        // The status object at the time of the drop is kept; a different one later proves that a
        // new status came in over the restored connection, beyond the socket merely reporting that
        // it is connected.
        var seen = Table.RBdata;
        Host.RunUntil(() => _sockets[0].IsConnected && Table.RBdata != seen, 20f, "statuses again");
        // Each join asks for the seconds again.
        Assert.True(_sockets[0].Sent("red_black_timer").Count >= 2);
        // The same socket reconnects by itself. A second entry would mean the table had opened
        // another beside it.
        Assert.Single(_sockets);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("Disconnect")]
    [InlineData("disconn")]
    [InlineData("scene change")]
    public void Every_way_out_closes_the_socket_once(string way)
    {
        OpenTable();
        Host.RunUntil(() => _sockets.Count == 1 && _sockets[0].IsConnected, 10f, "the socket");
        // The first three leave through the table's own exits. The last loads the lobby directly,
        // so the closing has to come from the scene being torn down.
        switch (way)
        {
            case "back": Host.Click(Host.Find("Canvas/Header/Back")); break;
            case "Disconnect": Table.Disconnect(); break;
            case "disconn": Table.disconn(); break;
            default: Host.Runtime.Scenes.Load("HomePage"); break;
        }
        Host.RunUntil(() => Active == "HomePage", 10f, "the lobby");
        // A few more steps give a late second close the chance to show up in the count.
        Host.Steps(3);
        Assert.Equal(1, _sockets[0].Closes);
        Assert.True(_sockets[0].IsClosed);
        Assert.Single(_sockets);
    }
}
