/*
 * Plays the animal table end to end: each test enters from the lobby, waits for an open round,
 * steers the house through its control calls and then watches the table until the round settles.
 * The house decides draws, refusals and delays, so a test sends those orders before the tap or the
 * close they should affect. Most checks poll with a time limit, because the socket, HTTP and the
 * animations progress while the host runs. The wallet is read both from the stored preference and
 * from its label.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Animal;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The animal table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class AnimalLiveTests : BettingLiveTestBase<ARRootObject, AnimalRoulletManager>
{
    const string Ns = "/animal_roulette";

    /// <summary>
    /// Sets a pause of 16000 ms between rounds and seeds the draw with 29. The open time stays at
    /// the base's default of 8 with a tick each 500 ms.
    /// </summary>
    public AnimalLiveTests() : base(Ns, 16000, 29) { }

    void OpenTable() => OpenTable("Tab 3", "animal_roulette", AnimalRouletteScene.Name, "the animal table");

    /// <summary>
    /// Fixes the draw for this namespace. It has to reach the house before the round closes, so the
    /// tests call it right after OpenRound.
    /// </summary>
    void Force(int card) => Sync(() => Server.Betting("results", new JsonObject
    {
        ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["card"] = card }),
    }));

    [Fact]
    public void A_bet_on_the_drawn_animal_is_debited_the_light_stops_on_its_cell_and_the_coins_gather_there_for_the_win()
    {
        OpenTable();
        OpenRound();
        Force(5);
        // Only 200 places a bet: any other code leaves nothing behind but its toast.
        foreach (var (code, message, toast) in new[]
        {
            (402, "Insufficient wallet balance", "Insufficient wallet balance"),
            (406, "", "Bet not placed, please try again"),
            (500, "Server busy", "Server busy"),
        })
        {
            // The refusal is ordered anew before each tap. After the loop a tap is accepted with
            // no order to lift it, so one order covers one bet.
            Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["code"] = code, ["message"] = message }));
            Host.Click(Table.m_ColliderList[5].Object);
            Host.RunUntil(() => ToastText == toast, 10f, $"the refusal {code}");
            // Two more steps give a wrongly placed coin or total the chance to appear before its
            // absence is checked.
            Host.Steps(2);
            Assert.Empty(Table.m_DummyObjects);
            Assert.Equal(("0", "0"), (Table.playerTotals[5].Text, Table.m_colidertext[5].Text));
            Assert.Equal(("125.50", "125.50"), (Preferences.GetString("wallet"), Table.UserWalletText!.Text));
        }

        Host.Click(Table.m_ColliderList[5].Object);
        // The changed wallet is the sign that the bet was accepted: 125.50 less the chip of 10 is
        // 115.50. The total and the coin are checked only after it.
        Host.RunUntil(() => Table.UserWalletText!.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("10", Table.playerTotals[5].Text);
        var coin = Assert.Single(Table.m_DummyObjects);

        Host.RunUntil(() => Table.stoptext!.Text == "STOP BET" && Table.showstop!.ActiveSelf, 30f, "the round's end");
        Host.RunUntil(() => Table.highlights[5]!.ActiveSelf, 15f, "cheetah lit");
        // Highlights and colliders are indexed by the animal's number, the ring's cells from zero,
        // so card 5 is gameObjects[4].
        Assert.True(Table.gameObjects[4].ActiveSelf, "the light stands on cell 5");
        Host.RunUntil(() => ToastText == "congratulation!! You Won 80", 10f, "the result");
        Host.RunUntil(() => Table.LastGatherPoint is not null, 10f, "the gathering");
        Assert.Same(Table.gameObjects[4].Transform, Table.LastGatherPoint);
        Host.RunUntil(() => coin.IsDestroyed && Table.m_DummyObjects.Count == 0, 10f, "the table cleared");
        // Stake 10 at 8: the house credited 80.
        Host.RunUntil(() => Preferences.GetString("wallet") == "195.50", 10f, "the credited wallet");
    }

    [Fact]
    public void A_resume_leaves_one_socket_on_the_house_and_keeps_the_rounds_totals_without_its_coins()
    {
        OpenTable();
        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "open" }));
        OpenRound();
        Host.Click(Table.m_ColliderList[2].Object);
        Host.RunUntil(() => Table.playerTotals[2].Text == "10", 10f, "the accepted bet");
        var coin = Assert.Single(Table.m_DummyObjects);
        // The id is kept to show later that the coins went within the same round, not through the
        // clearing at a new one.
        var round = Table.RBdata!.game_data[0].id;

        // Losing and regaining focus is what makes the table resume and open its second socket.
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Host.RunUntil(() => _sockets.Count == 2 && _sockets[1].IsConnected, 10f, "the new socket");
        Assert.Equal(1, _sockets[0].Closes);
        // The house notices the closed connection in its own time, so its count is awaited, not
        // asserted at once.
        Host.RunUntil(() => HouseSockets() == 1, 10f, "one socket on the house");
        // The next open status of the same round drops the coins and keeps the player's totals.
        Host.RunUntil(() => coin.IsDestroyed, 10f, "the coins of before the resume gone");
        Assert.Equal(round, Table.RBdata!.game_data[0].id);
        Assert.Equal("10", Table.playerTotals[2].Text);
        Assert.False(Table.Round.reconnected);
        Assert.NotEmpty(_sockets[1].Sent("animal_roulette_timer"));
    }

    static int HouseSockets() => Sync(() => Server.Betting("table?namespace=" + Ns)).GetProperty("tables")[0].GetProperty("sockets").GetInt32();

    [Fact]
    public void A_result_held_back_six_seconds_settles_as_not_won_after_five()
    {
        OpenTable();
        OpenRound();
        Force(3);
        // The bet is on the forced animal and would win. Only the result held for 6000 ms, past
        // the five seconds the table waits, turns it into no win.
        Sync(() => Server.Betting("hold_result", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["ms"] = 6000 }));
        Host.Click(Table.m_ColliderList[3].Object);
        Host.RunUntil(() => Table.playerTotals[3].Text == "10", 10f, "the accepted bet");
        Host.RunUntil(() => Table.highlights[3]!.ActiveSelf, 40f, "shark lit");
        Host.RunUntil(() => Table.LastGatherPoint is not null, 10f, "the gathering");
        Assert.Equal(0, Table.winning);
        Assert.Null(Table.animalrouletteresultdata);
        Assert.DoesNotContain("congratulation", ToastText ?? "");
    }
}
