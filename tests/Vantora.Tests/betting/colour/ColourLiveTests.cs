/*
 * Plays one round of colour prediction against the local house, with a bet on a number, a bet on a
 * colour and a refused repeat. The house is told to draw 3 and to send its closing status three
 * times, and the test proves that the table still ends the round once. It follows the wallet on
 * screen and in the preferences, and compares the accepted bets with the record the house keeps.
 * The house commands come before the bets, and the skip to the close comes after them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Colour;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.Colour;

/// <summary>The colour prediction table against the local house over real Socket.IO and HTTP, opened from its tile.</summary>
[Collection("Runtime")]
public sealed class ColourLiveTests : BettingLiveTestBase<CPRoot, ColorPredicationManager>
{
    /// <summary>
    /// One name for the base class and the house commands, so that they address the same table.
    /// </summary>
    const string Ns = "/color_prediction";

    public ColourLiveTests() : base(Ns, 6000, null, 9) { }

    /// <summary>
    /// Reads the round as the house sees it, from the first table it lists for the namespace.
    /// </summary>
    static JsonElement HouseRound() => Sync(() => Server.Betting("table?namespace=" + Ns)).GetProperty("tables")[0].GetProperty("round");

    [Fact]
    public void Bets_on_a_number_and_a_colour_a_refused_repeat_and_one_wheel_turn_for_a_repeated_close_then_the_houses_wallet()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 4"));
        Host.RunFor(0.5f);
        Host.Click(Tile("color_prediction"));
        Host.RunUntil(() => Active == ColourPredictionScene.Name, 15f, "the colour table");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var back = Host.Find("Canvas/Header/Back");
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 10f, "the loading window to close");
        Assert.Equal("125.50", Table.UserWalletText!.Text);

        // Six seconds or more must be left, since three clicks and their replies have to fit in
        // before the close.
        Host.RunUntil(() => Table.RBdata is { } s && ((IBettingStatus)s).RoundStatus == "0" && Table.Round.gamestart
            && int.TryParse(Table.timertext!.Text, out var left) && left >= 6, 40f, "an open round");
        var round = ((IBettingStatus)Table.RBdata!).RoundId!;
        Sync(() => Server.Betting("results", new JsonObject { ["namespace"] = Ns, ["now"] = true, ["results"] = new JsonArray(new JsonObject { ["winning"] = 3 }) }));
        // Three equal closing statuses will arrive; RoundEnds is checked twice below to show that
        // they count as one.
        Sync(() => Server.Betting("repeat_closing", new JsonObject { ["namespace"] = Ns, ["times"] = 3 }));

        // The collider index equals the bet key here: 3 is the number three and 10 is green.
        Host.Click(Table.m_ColliderList[3].Object);
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the number bet");
        Assert.Single(Table.m_DummyObjects, c => c.Parent == Table.m_ColliderList[3].Object);
        Host.Click(Table.m_ColliderList[3].Object);
        Host.RunUntil(() => ToastText == "Already added bet on the same number.", 10f, "the repeat refused");
        // One coin in all, so the refused repeat has added none.
        Assert.Single(Table.m_DummyObjects);
        Host.Click(Table.m_ColliderList[10].Object);
        Host.RunUntil(() => Table.UserWalletText.Text == "105.50", 10f, "the wallet after the colour bet");
        // The house holds two bets in the order they were placed, so the repeat did not reach its
        // books.
        var bets = HouseRound().GetProperty("bets").GetProperty(Me);
        Assert.Equal(new[] { "3", "10" }, bets.EnumerateArray().Select(b => b.GetProperty("bet").GetString()));

        Sync(() => Server.Betting("skip", new JsonObject { ["namespace"] = Ns, ["to"] = "close" }));
        Host.RunUntil(() => Table.RoundEnds == 1 && Table.stoptext!.Text == "STOP BET", 10f, "the round's end");
        Assert.Equal("winning: 3 , Game Id: " + round, ToastText);
        // NumberAtTop is read after the speed is 0, because a turning wheel passes other numbers.
        Host.RunUntil(() => Table.wheelanim!.speed == 0, 6f, "the wheel at rest");
        Assert.Equal(3, Table.wheelanim!.NumberAtTop);
        // Stake 10 on 3 at 9 and 10 on green at 2: 110 back, on 105.50.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 110", 15f, "the result");
        // 125.50 less two stakes of 10 is 105.50, and 110 on top gives 215.50.
        Assert.Equal("215.50", Preferences.GetString("wallet"));
        Assert.Equal("215.50", Table.UserWalletText.Text);
        Host.RunUntil(() => Table.m_DummyObjects.Count == 0, 5f, "the coins removed");
        // Checked again after the payout, when late repeats have had time to arrive.
        Assert.Equal(1, Table.RoundEnds);
        Assert.Equal("3", Table.lastwinningdata[0]);
        Assert.True(Sync(() => Server.Hits("/api/ColorPrediction/get_result", "socket")) >= 1);
        // The session token must not turn up in any log line, even after real requests have been
        // made with it.
        Assert.DoesNotContain(LogLines, l => l.Contains(Preferences.GetString("token")));
    }
}
