/*
 * Drives the portrait colour table through real rounds: betting in the pop-up, winning and losing,
 * both histories, a resume after lost focus, the ways out to the lobby and a change of round
 * length. Each test opens the table from its lobby tile and steers the house with Server.Betting,
 * fixing the drawn number once a round is open. Bets go through the same buttons a player uses,
 * and the test waits for the marker that shows a bet was accepted. The constructor replaces the
 * table's socket factory before any table opens, so that the tests can look at each connection in
 * _sockets.
 */
using System.Text.Json.Nodes;
using Vantora.Betting.Colour;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.Colour;

/// <summary>The portrait colour table against the local houses over real Socket.IO and HTTP, opened from its tile.</summary>
[Collection("Runtime")]
public sealed class ColourVerticalLiveTests : BettingLiveTestBase
{
    const string Ns = "/color_prediction";

    public ColourVerticalLiveTests()
    {
        ShortRounds(Ns, 5000, null, 66, 250);
        // Must be set before the scene opens. The resume test counts the recorded sockets and
        // their closes to show that the old connection was given up.
        CPV_Socket_Manager.SocketFactory = RecordedSocket;
    }

    CPV_Socket_Manager Table => Host.Find("Manager").GetComponent<CPV_Socket_Manager>()!;
    /// <summary>
    /// Hidden objects are included, because the pop-ups and markers are switched off between uses
    /// and a plain search would miss them.
    /// </summary>
    string Text(string path) => Host.Find(path, includeInactive: true).GetComponent<TextLabel>()!.Text;

    void OpenTable() => OpenTable("Tab 4", "color_prediction_vertical", CPV_Socket_Manager.SceneName, "the portrait table");

    [Fact]
    public void A_round_in_portrait_the_pop_up_a_refused_size_the_win_pop_up_for_5_both_histories_the_detail_and_add_cash()
    {
        OpenTable();
        Assert.Equal(ScreenOrientation.Portrait, Host.Runtime.Orientation);
        Host.RunUntil(() => Table.gametimetext!.Text == "30_Sec", 10f, "the mode's label");
        // A clock starting with 01:0 leaves enough of the round for all the betting steps below.
        Host.RunUntil(() => Table.gamestart && Table.timertext!.Text.StartsWith("01:0", StringComparison.Ordinal), 40f, "an open round");
        // Kept for the period line of the win pop-up, which has to name the round that was bet on.
        var round = Table.game_data.Round!.id!;
        Assert.Equal(round, Table.GameID!.Text);
        Sync(() => Server.Betting("results", new JsonObject { ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["winning"] = 5 }) }));

        // The pop-up: unit 10, times 2, down to 0 refused, back to 1 sent.
        Host.Click(Host.Find("Canvas/BetBoard/Ball_5"));
        Assert.True(Table.betpanel!.ActiveSelf);
        Assert.Equal("Join 5", Table.betpaneltitle!.Text);
        Host.Click(Host.Find("Canvas/betpanel/Panel/Unit10"));
        Host.Click(Host.Find("Canvas/betpanel/Panel/plus"));
        // The total is unit times count: 10 times 2 is 20. Two clicks on minus bring the count to
        // 0, which the pop-up shows but does not let through at Confirm.
        Assert.Equal("Total contract money is: 20", Table.amounttext!.Text);
        Host.Click(Host.Find("Canvas/betpanel/Panel/minus"));
        Host.Click(Host.Find("Canvas/betpanel/Panel/minus"));
        Assert.Equal("Total contract money is: 0", Table.amounttext.Text);
        Host.Click(Host.Find("Canvas/betpanel/Panel/Confirm"));
        Assert.Equal("Please Select Amount", ToastText);
        Host.Click(Host.Find("Canvas/betpanel/Panel/plus"));
        Host.Click(Host.Find("Canvas/betpanel/Panel/Confirm"));
        // The marker appears after the house has accepted the bet, so the wallet can be read
        // straight after it: 125.50 less 10.
        Host.RunUntil(() => Table.coins[5].ActiveSelf, 10f, "the marker on 5");
        Assert.Equal("10", Text("Canvas/BetBoard/Ball_5/Marker/Amount"));
        Assert.Equal("115.50", Preferences.GetString("wallet"));

        // Big is taken; small is refused at the pop-up and at confirm.
        Host.Click(Host.Find("Canvas/BetBoard/Big"));
        Host.Click(Host.Find("Canvas/betpanel/Panel/Confirm"));
        // Index 13 is the marker of Big; bigbutton remembers that Big is taken and blocks Small
        // for the rest of the round.
        Host.RunUntil(() => Table.bigbutton && Table.coins[13].ActiveSelf, 10f, "the big marker");
        Host.Click(Host.Find("Canvas/BetBoard/Small"));
        Assert.Equal("You cannot place the bet on Small", ToastText);
        Assert.False(Table.betpanel.ActiveSelf);
        // The board no longer opens the pop-up for Small, so its type "16" is set by hand to reach
        // the second check, inside placebet.
        Table.bettype = "16";
        Table.placebet();
        Assert.True(Table.toastimage!.ActiveSelf);
        Assert.Equal("You cannot place the bet as you have already place the bet on Big", Text("Canvas/toastimage/Message"));

        Host.RunUntil(() => Table.stoptext!.Text == "STOP BET" && Table.countdownpanel!.ActiveSelf, 30f, "the last five seconds");
        // 10 on 5 at 9 and 10 on big at 2.
        Host.RunUntil(() => Table.winpanel!.ActiveSelf, 30f, "the win pop-up");
        // 10 at 9 gives 90 and 10 at 2 gives 20, together 110. The pop-up names one colour for 5,
        // green, although the number also counts as violet.
        Assert.Equal(("5", "Green", "Big", "110", "Period: 30 Sec " + round),
            (Text("Canvas/winpanel/Panel/Result"), Text("Canvas/winpanel/Panel/Colour"), Text("Canvas/winpanel/Panel/Size"),
                Text("Canvas/winpanel/Panel/Amount"), Text("Canvas/winpanel/Panel/Period")));
        Assert.Equal("congratulation!! You Won 110", ToastText);
        // The win pop-up counts slowly: it shows 2 after 1.1 seconds and still 1 after 4.1. The
        // loss pop-up in the resume test is gone after about two.
        Host.RunFor(1.1f);
        Assert.Equal("AutoClose in 2 Seconds", Text("Canvas/winpanel/Panel/AutoClose"));
        Host.RunFor(3f);
        Assert.Equal("AutoClose in 1 Seconds", Text("Canvas/winpanel/Panel/AutoClose"));
        Host.RunUntil(() => !Table.winpanel.ActiveSelf, 5f, "the pop-up closing itself");
        Assert.All(Table.coins, c => Assert.False(c.ActiveSelf));
        // Cleared with the markers, or Small would stay blocked in the next round.
        Assert.False(Table.bigbutton);

        // Both histories, the detail and the strip.
        Host.RunUntil(() => Table.Gamehistorylist.Count >= 1 && Table.m_fiveGameDataList.Count >= 1, 10f, "the game history");
        Assert.InRange(Table.Gamehistorylist.Count, 1, 11);
        // Row 0 is the newest round; child 1 holds the number, child 2 the size and child 3 the
        // colour marks.
        Assert.Equal("5", Table.Gamehistorylist[0].GetChild(1).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.Equal("BIG", Table.Gamehistorylist[0].GetChild(2).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.True(Table.Gamehistorylist[0].GetChild(3).GetChild(1).ActiveSelf, "5 has the double mark");
        Assert.Same(Table.m_gameHistorySpritesList[2], Table.m_fiveGameDataList[0].GetComponent<Image>()!.Sprite);
        Host.Click(Host.Find("Canvas/Histories/MyHistoryTab"));
        // Two bets were accepted, and the later one, Big, comes first. Its win is 10 at 2, shown
        // as +20.00.
        Host.RunUntil(() => Table.historylist.Count == 2, 10f, "my history");
        var first = Table.historylist[0];
        Assert.Equal(("Big", "BIG", "SUCCESS", "+20.00"),
            (first.GetChild(1).GetChild(0).GetComponent<TextLabel>()!.Text, first.GetChild(3).GetChild(0).GetComponent<TextLabel>()!.Text,
                first.GetChild(4).GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text, first.GetChild(4).GetChild(1).GetChild(0).GetComponent<TextLabel>()!.Text));
        // Row 1 is the earlier bet, the one on the number 5.
        Host.Click(Table.historylist[1]);
        Host.RunUntil(() => Table.detailpanel!.ActiveSelf, 10f, "the detail");
        var lines = Table.detaillines.Select(l => l.GetChild(1).GetComponent<TextLabel>()!.Text).ToArray();
        Assert.Equal(10, lines.Length);
        // The detail repeats that bet: 10.00 staked on 5, 5 drawn, 90.00 won.
        Assert.Equal(("10.00", "5", "Passed", "90.00", "5"), (lines[2], lines[5], lines[6], lines[7], lines[9]));

        Host.Click(Host.Find("Canvas/detailpanel/Panel/Close"));
        Assert.False(Table.detailpanel.ActiveSelf);

        // Add cash leaves for the lobby in landscape with the flag stored.
        Host.Click(Host.Find("Canvas/Header/AddCash"));
        Host.RunUntil(() => Active == "HomePage", 15f, "the lobby");
        Assert.Equal("true", Preferences.GetString("addcash"));
        Assert.NotEqual(ScreenOrientation.Portrait, Host.Runtime.Orientation);
    }

    /// <summary>Waits for a round open long enough to bet in, and makes 2 its number.</summary>
    string OpenRoundDrawingTwo()
    {
        // Skipping to the opening saves the wait for a running round to end; the number is fixed
        // after that, so it applies to the round whose id is returned.
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "open" }));
        Host.RunUntil(() => Table.gamestart && Table.game_data.Round is { status: "0", time_remaining: >= 30 }, 40f, "an open round");
        Sync(() => Server.Betting("results", new JsonObject { ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["winning"] = 2 }) }));
        return Table.game_data.Round!.id!;
    }

    /// <summary>
    /// The count in the pop-up starts at 1, so the stake is 10 times (1 + plusClicks): 0 clicks
    /// stake 10 and 1 click stakes 20.
    /// </summary>
    void Bet(string area, int plusClicks)
    {
        Host.Click(Host.Find("Canvas/BetBoard/" + area));
        Host.Click(Host.Find("Canvas/betpanel/Panel/Unit10"));
        for (var i = 0; i < plusClicks; i++) Host.Click(Host.Find("Canvas/betpanel/Panel/plus"));
        Host.Click(Host.Find("Canvas/betpanel/Panel/Confirm"));
    }

    [Fact]
    public void A_resume_mid_round_shows_the_bets_the_house_holds_for_the_player_and_the_lost_round_its_pop_up()
    {
        OpenTable();
        var round = OpenRoundDrawingTwo();
        Bet("Ball_7", 0);
        // Each bet is awaited before the next, so the second pop-up does not overlap a request
        // still under way.
        Host.RunUntil(() => Table.coins[7].ActiveSelf, 10f, "the marker on 7");
        Bet("Big", 1);
        Host.RunUntil(() => Table.coins[13].ActiveSelf, 10f, "the big marker");

        // Losing and regaining the focus makes the table close its socket and open a second one.
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Host.RunUntil(() => _sockets.Count == 2 && _sockets[1].IsConnected, 10f, "the new socket");
        Assert.Equal(1, _sockets[0].Closes);
        // The new connection has to be tied to the player at the house, whose sums the next status
        // is expected to bring.
        Sync(() => Server.Betting("bind", new JsonObject { ["namespace"] = Ns, ["user"] = Me }));
        // The first status of the same round on the new socket redraws the markers from the house's sums.
        Host.RunUntil(() => !Table.reconnected, 10f, "a status after the resume");
        // Markers 7 and 13 are lit and no other of the first 15, so nothing is lost or doubled by
        // the resume.
        Assert.Equal(new[] { 7, 13 }, Enumerable.Range(0, 15).Where(i => Table.coins[i].ActiveSelf));
        Assert.Equal(("10", "20"), (Text("Canvas/BetBoard/Ball_7/Marker/Amount"), Text("Canvas/BetBoard/Big/Marker/Amount")));

        // 2 is drawn: both bets lose.
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "close" }));
        Host.RunUntil(() => Table.loosepanel!.ActiveSelf, 20f, "the loss pop-up");
        Assert.Equal(("2", "Red", "Small", "Period: 30 Sec " + round, "AutoClose in 2 Seconds"),
            (Text("Canvas/loosepanel/Panel/Result"), Text("Canvas/loosepanel/Panel/Colour"), Text("Canvas/loosepanel/Panel/Size"),
                Text("Canvas/loosepanel/Panel/Period"), Text("Canvas/loosepanel/Panel/AutoClose")));
        Assert.False(Table.winpanel!.ActiveSelf);
        // Both stakes are lost, 10 and 20, which makes 30 and leaves 95.50 of 125.50.
        Assert.Equal("Better Luck Next Time, You Lost 30", ToastText);
        Assert.Equal(Color.Hex("#C62828"), Toast.Current!.Object.GetComponent<Image>()!.Color);
        // The loss pop-up opens at 2, shows 1 after a second and closes after the next.
        Host.RunFor(1.05f);
        Assert.Equal("AutoClose in 1 Seconds", Text("Canvas/loosepanel/Panel/AutoClose"));
        Host.RunFor(1f);
        Assert.False(Table.loosepanel.ActiveSelf);
        Assert.All(Table.coins, c => Assert.False(c.ActiveSelf));
        Assert.Equal("95.50", Preferences.GetString("wallet"));
    }

    [Fact]
    public void Withdraw_stores_its_flag_and_leaves_through_the_other_home_page_for_the_lobby_in_landscape()
    {
        OpenTable();
        var seen = new List<string>();
        // Subscribed after the table is open, so the list holds just the scenes loaded on the way
        // out.
        Host.Runtime.Scenes.SceneLoaded += scene => seen.Add(scene.Name);
        Host.Click(Host.Find("Canvas/Header/Withdraw"));
        Host.RunUntil(() => Active == "HomePage", 15f, "the lobby");
        Assert.Equal(["OPTHomePage", "HomePage"], seen);
        Assert.Equal("true", Preferences.GetString("withdraw"));
        // The two flags are separate: leaving by Withdraw must not set the one for adding cash.
        Assert.Equal("", Preferences.GetString("addcash"));
        Assert.True(_sockets[^1].IsClosed);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Host.Runtime.Orientation);
    }

    [Fact]
    public void A_switch_to_five_minutes_drops_the_late_reply_of_thirty_seconds()
    {
        OpenTable();
        Host.RunUntil(() => Table.gametimetext!.Text == "30_Sec", 10f, "the mode's label");
        // Two history replies are held back by 1.5 seconds, so the one asked for below is still on
        // its way when the mode changes.
        Sync(() => Server.SetFault("/api/ColorPrediction/GameHistory", "delay", count: 2, ms: 1500, host: "admin"));
        // Asked for in the thirty-second mode, right before the switch.
        Table.clickedgamehistory();
        Host.Click(Host.Find("Canvas/Modes/min5"));
        Assert.Equal(5, Table.gamemode);
        Host.RunUntil(() => Table.gametimetext!.Text == "5_Min", 10f, "the five-minute namespace");
        // 2.5 seconds outlast the delay of 1.5, so the late reply has come in and must have been
        // dropped.
        Host.RunFor(2.5f);
        // No history at all counts the same as an empty one.
        Assert.Equal(0, Table.Gamehistory?.last_winning.Count ?? 0);
        // The active mode again, and 2 and 4, change nothing.
        var socket = Table.Manager;
        Table.changetime(5);
        Table.changetime(2);
        Table.changetime(4);
        // The same socket object shows that none of the three calls reconnected.
        Assert.Same(socket, Table.Manager);
        // Child 1 is the look of a mode that is not selected: it is on for ten minutes and off for
        // five, the active mode.
        Assert.True(Host.Find("Canvas/Modes/min10").GetChild(1).ActiveSelf, "ten minutes is never selected");
        Assert.False(Host.Find("Canvas/Modes/min5").GetChild(1).ActiveSelf);
    }
}
