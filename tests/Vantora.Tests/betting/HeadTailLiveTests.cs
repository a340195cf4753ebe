/*
 * Plays one whole round of the head and tail table in the order a player meets it: lobby tile,
 * open round, bet, toss, payout. The steps form one chain, since the coin and the wallet checked
 * near the end come from the bet placed earlier. Calls to the house go through Sync, while
 * RunUntil drives the host until a condition holds or its time limit runs out.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.HeadTail;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The head and tail table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class HeadTailLiveTests : BettingLiveTestBase<HTRootObject, HTManager>
{
    const string Ns = "/head_tail";

    public HeadTailLiveTests() : base(Ns, 9000) { }

    [Fact]
    public void A_round_from_the_tile_shows_the_statuses_totals_tosses_onto_the_servers_side_and_pays_the_win()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 4"));
        Host.RunFor(0.5f);
        Host.Click(Tile("head_tails"));
        Host.RunUntil(() => Active == HeadTailsScene.Name, 15f, "the head and tail table");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        Host.RunUntil(() => _sockets.Count == 1 && _sockets[0].IsConnected, 10f, "the socket");
        // At least 5 seconds must be left on the timer, so that the bind, the fixed result and the
        // bet still fall within this same open round.
        Host.RunUntil(() => Table.HTData is IBettingStatus s && s.RoundStatus == "0" && Table.Round.gamestart
            && int.TryParse(Table.timertext!.Text, out var left) && left >= 5, 40f, "an open round");
        Sync(() => Server.Betting("bind", new JsonObject { ["namespace"] = Ns, ["user"] = Me }));
        // The outcome is fixed to "1", tail, before the bet goes in; the toss side and the payout
        // checked below depend on it.
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["winning"] = "1" }),
        }));

        var area = Table.m_ColliderList[1].Object;
        var before = area.Children.ToList();
        Host.Click(area);
        // Single fails unless the tap itself adds exactly one child to the area, with no host step
        // in between.
        var coin = area.Children.Except(before).Single();
        Host.RunUntil(() => Table.UserWalletText!.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("115.50", Preferences.GetString("wallet"));
        // The player's total is the status's, not counted here.
        Host.RunUntil(() => Table.tailamount!.Text == "10", 10f, "the status's own total");
        Assert.Equal("0", Table.headamount!.Text);
        Assert.False(coin.IsDestroyed);

        Host.RunUntil(() => Table.anim!.Object.ActiveSelf, 30f, "the toss");
        Assert.False(Table.anim!.GetBool("Head"));
        Host.RunUntil(() => !Table.anim.Object.ActiveSelf && Table.dummycointail!.ActiveSelf, 5f, "the tail side up");
        Assert.False(Table.dummycoin!.ActiveSelf);
        Host.RunUntil(() => ToastText == "congratulation!! You Won 20", 10f, "the result");
        // 115.50 left after the bet plus the 20 won gives 135.50, both in the stored wallet and on
        // the label.
        Host.RunUntil(() => Preferences.GetString("wallet") == "135.50" && Table.UserWalletText!.Text == "135.50", 10f, "the credited wallet");
        Host.RunUntil(() => coin.IsDestroyed, 10f, "the sweep");
        Assert.Equal("0", Table.tailamount.Text);
        // The timer request on joining and once more after the settlement.
        Host.RunUntil(() => _sockets[0].Sent("head_tail_timer").Count >= 2, 5f, "the timer request after the settlement");
    }
}
