/*
 * Plays one whole baccarat round against the local house: from the lobby tile through a refused
 * and an accepted bet to the payout and the next round. The test scripts the house with
 * Server.Betting commands, acts through clicks, and waits with RunUntil because replies arrive
 * over a real connection. The house commands must be sent while the round is open and before the
 * clicks they affect. The wallet is followed throughout, from 125.50 to 115.50 after the bet and
 * 205.50 after the win.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Baccarat;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.Baccarat;

/// <summary>The baccarat table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class BaccaratLiveTests : BettingLiveTestBase<BacRoot, BaccaratManager>
{
    public BaccaratLiveTests() : base("/baccarat", 5000, 41) { }

    [Fact]
    public void A_tie_with_a_player_pair_from_the_tile_refuses_and_takes_bets_blinks_both_and_pays_the_tie()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 2"));
        Host.RunFor(0.5f);
        Host.Click(Tile("bacarate"));
        Host.RunUntil(() => Active == BaccaratScene.Name, 15f, "the baccarat table");
        // A missing loader counts as finished. The hit test further down then proves that nothing
        // covers the Back button any more, as a click made earlier could land on the loading
        // window.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var back = Host.Find("Canvas/Header/Back");
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 10f, "the loading window to close");

        // At least five seconds must be left, so that both the refused and the accepted bet fit in
        // before the round closes.
        Host.RunUntil(() => Table.RBdata is IBettingStatus s && s.RoundStatus == "0" && Table.Round.gamestart
            && int.TryParse(Table.timertext!.Text, out var left) && left >= 5, 40f, "an open round");
        // Kept to tell the next round from this one at the end.
        var round = ((IBettingStatus)Table.RBdata!).RoundId!;
        // The first two cards are the player's and the next two the banker's: 7 and 7 make 14,
        // which counts 4, and king and 4 also count 4. The queen and the ten add nothing, so it is
        // a tie with a player pair.
        string[] cards = ["RP7", "BL7", "RSK", "BP4", "RSQ", "BL10"];
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = "/baccarat", ["now"] = true,
            ["results"] = new JsonArray(new JsonObject { ["cards"] = new JsonArray(cards.Select(c => (JsonNode)c!).ToArray()) }),
        }));
        // The refusal has to be set before the click. It hits the first bet, and the second click
        // on the same area goes through.
        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = "/baccarat", ["user"] = Me, ["code"] = 406, ["message"] = "Bet refused" }));

        // Index 3 is the tie, both among the colliders and in playerTotals.
        var tie = Table.m_ColliderList[3].Object;
        Host.Click(tie);
        Host.RunUntil(() => ToastText == "Bet refused", 10f, "the refusal shown, 406 too");
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        Host.Click(tie);
        Host.RunUntil(() => Table.UserWalletText!.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("10", Table.playerTotals[3].Text);

        Host.RunUntil(() => Table.main_cards.Select(c => c.Sprite).SequenceEqual(cards.Select(c => CardArt.Face(c))), 30f, "the house's faces");
        // Index 2 of winHighlights is the tie; in highlights2, 0 is the player pair and 1 the
        // banker pair.
        Host.RunUntil(() => Table.winHighlights[2]!.ActiveSelf && Table.highlights2[0]!.ActiveSelf, 5f, "tie and player pair blinking");
        Assert.False(Table.highlights2[1]!.ActiveSelf);
        Host.RunUntil(() => Table.m_DummyObjects.Any(c => c.Parent == tie), 5f, "the coins gathering on the tie");
        // Tie 10 at 9.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 90", 10f, "the result");
        Host.RunUntil(() => Table.m_DummyObjects.Count == 0, 10f, "the sweep");
        // 115.50 plus 90 is 205.50, and both the stored wallet and the label must reach it.
        Host.RunUntil(() => Preferences.GetString("wallet") == "205.50" && Table.UserWalletText!.Text == "205.50", 10f, "the credited wallet");
        Host.RunUntil(() => Table.lastwinning.FirstOrDefault() == "2", 10f, "the strip redrawn");

        Host.RunUntil(() => Table.RBdata is IBettingStatus s && s.RoundStatus == "0" && s.RoundId != round, 20f, "the next round");
        // The table stores the id of the current round under "bacid", so the value has to move on
        // with the new round.
        Assert.Equal(((IBettingStatus)Table.RBdata!).RoundId, Preferences.GetString("bacid"));
    }
}
