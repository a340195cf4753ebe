/*
 * Plays whole rounds of the car table against a local server that the tests steer by HTTP while
 * the client talks to it over its socket. A test opens the table from the lobby, opens a round
 * with chip 0 picked, forces the winner, then taps an area and waits on host time for what the
 * table shows. Server-side facts, such as timer requests and open sockets, are read back through
 * ServerTable. The order matters: the winner is forced while the round is open, and a refusal is
 * armed before the tap it answers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Car;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Tests.Support;

namespace Vantora.Tests.Betting;

/// <summary>The car table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class CarLiveTests : BettingLiveTestBase<CRRootObject, CarRouletteManager>
{
    const string Ns = "/car_roulette";

    public CarLiveTests() : base(Ns, 12000, 29) { }

    void OpenTable() => OpenTable("Tab 3", "car_roulette", CarRouletteScene.Name, "the car table");

    /// <summary>
    /// Adds to the base round opening a check of the usable chips and the pick of chip 0. Without a
    /// picked chip a tap on an area would place no bet.
    /// </summary>
    void OpenRound(int seconds = 5)
    {
        base.OpenRound(seconds);
        // Chips on at the first tick, as far as the wallet (125.50) covers them.
        Assert.Equal([true, true, true, false, false, false], Table.buttons.Select(b => b.Interactable));
        Host.Click(Table.btns[0]);
    }

    /// <summary>
    /// Fixes the winning make, so that lamp, waypoint and payout are known in advance. Call it
    /// before the betting time runs out.
    /// </summary>
    void Force(int winning) => Sync(() => Server.Betting("results", new JsonObject
    {
        ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["winning"] = winning }),
    }));

    /// <summary>
    /// The namespace starts with a slash, so it is escaped for the query. The reply is a list
    /// filtered to this namespace, of which the first entry is read.
    /// </summary>
    JsonElement ServerTable() => Sync(() => Server.Betting("table?namespace=" + Uri.EscapeDataString(Ns))).GetProperty("tables")[0];

    /// <summary>
    /// Arms a refusal of this user's bet. It is used up by one bet: the test below arms it anew for
    /// each tap, and the later bet is accepted without any reset.
    /// </summary>
    void Refuse(int code, string message) =>
        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["code"] = code, ["message"] = message }));

    [Fact]
    public void A_debited_bet_on_the_forced_make_runs_the_reveal_on_time_and_the_result_sets_the_wallet()
    {
        OpenTable();
        OpenRound();
        Force(3);
        Host.Click(Table.m_ColliderList[2].Object);
        // 125.50 less the stake of 10 gives 115.50.
        Host.RunUntil(() => Table.UserWalletText!.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("10", Table.playerTotals[2].Text);
        // The scale tells the player's own coin from the crowd's, which shrink from 25 to 23 and
        // so stay above 21.
        var coin = Assert.Single(Table.m_DummyObjects, c => c.Parent == Table.m_ColliderList[2].Object && c.Transform.LocalScale.X < 21);

        Host.RunUntil(() => Table.stopbetAni!.ActiveSelf, 30f, "the round's end");
        var closedAt = Host.Now;
        // Read at the round's end, so that the wait further down can see the count rise above it.
        var requests = ServerTable().GetProperty("timer_requests").GetInt32();
        Assert.StartsWith("winning: 3 , Game Id: ", ToastText);
        // Card "3": after a second, 26 steps of 0.05 s ending on lamp 2.
        Host.RunUntil(() => Table.LampRun.Count == 27, 5f, "the ring's stop");
        // One second plus 26 × 0.05 s makes 2.3 s, with some room for frame steps.
        Assert.InRange(Host.Now - closedAt, 2.2, 2.6);
        Assert.True(Table.Highlited[2].ActiveSelf);
        Host.RunUntil(() => Table.car!.IsParked, 8f, "the car parked");
        Assert.Equal(3, Table.car!.path!.CurrentWaypoint);
        Assert.Equal(3, Table.car.loopCount);
        // A coin already destroyed also ends the wait, because the move to the winner's car may
        // fall between two checks.
        Host.RunUntil(() => coin.Parent == Table.cariconsforcoins[2] || coin.IsDestroyed, 10f, "the coins at the winner's car");
        Assert.InRange(Host.Now - closedAt, 6.9, 7.3);
        Host.RunUntil(() => ToastText == "congratulation!! You Won 80", 10f, "the result");
        // Stake 10 at 8: the balance after the round comes with the result reply.
        Host.RunUntil(() => Preferences.GetString("wallet") == "195.50", 5f, "the wallet from the result");
        Assert.Equal("195.50", Table.UserWalletText!.Text);
        // The client asks for the next timer about 10.5 s after the close. The count is taken at
        // the server, so the request has really crossed the socket.
        Host.RunUntil(() => ServerTable().GetProperty("timer_requests").GetInt32() > requests, 10f, "the timer request at the server");
        Assert.InRange(Host.Now - closedAt, 10.4, 11.2);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void Refused_bets_leave_only_their_toast_a_103_with_a_win_reads_lost_and_leaving_closes_the_socket()
    {
        OpenTable();
        OpenRound(6);
        Force(5);
        foreach (var (code, message) in new[] { (402, "Insufficient wallet balance"), (406, "Betting is closed"), (500, "Server busy") })
        {
            Refuse(code, message);
            Host.Click(Table.m_ColliderList[4].Object);
            Host.RunUntil(() => ToastText == message, 10f, "the refusal " + code);
            // Two more frames give a late coin or debit the chance to appear before the checks
            // that there is none.
            Host.Steps(2);
            Assert.Empty(Table.m_DummyObjects.Where(c => c.Parent == Table.m_ColliderList[4].Object && c.Transform.LocalScale.X < 21));
            Assert.Equal("0", Table.playerTotals[4].Text);
            Assert.Equal("125.50", Preferences.GetString("wallet"));
            Assert.Equal("125.50", Table.UserWalletText!.Text);
        }
        // A win answered 103, its balance not an amount: lost, and the balance of the bet reply stays.
        Sync(() => Server.Betting("result_code", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["code"] = 103 }));
        // Only one reply is patched. "12x" cannot be read as an amount, so the wallet must keep
        // the 115.50 left by the accepted bet.
        Sync(() => Server.SetFault("/api/CarRoulette/get_result", FaultMode.Patch, count: 1,
            set: new Dictionary<string, JsonNode?> { ["wallet"] = "12x" }));
        Host.Click(Table.m_ColliderList[4].Object);
        Host.RunUntil(() => Table.playerTotals[4].Text == "10", 10f, "the accepted bet");
        Host.RunUntil(() => ToastText?.StartsWith("Better Luck Next Time", StringComparison.Ordinal) == true, 40f, "the result");
        Assert.Equal("Better Luck Next Time, You Lost 70", ToastText);
        // The reply does carry a win of 80, so the lost toast comes from the code 103 and not from
        // a missing win.
        Assert.Equal(80m, Table.carrouletteresultdata!.win_amount);
        Host.Steps(3);
        Assert.Equal("115.50", Preferences.GetString("wallet"));
        Assert.Equal("115.50", Table.UserWalletText!.Text);
        // Its coins still go to the player: the reply came before they left the area.
        Host.RunUntil(() => Table.userwincoins > 0, 5f, "coins to the player");

        // Exactly one socket before leaving gives the later count of 0 its meaning: the connection
        // was there and has gone.
        Assert.Equal(1, ServerTable().GetProperty("sockets").GetInt32());
        Host.Click(Host.Find("Canvas/Header/Back"));
        Host.RunUntil(() => Active == "HomePage", 15f, "the home page");
        Host.RunUntil(() => ServerTable().GetProperty("sockets").GetInt32() == 0, 10f, "the socket closed at the server");
    }
}
