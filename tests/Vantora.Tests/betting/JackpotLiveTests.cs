/*
 * Runs the jackpot table from its lobby tile against the local house, once through a full round
 * and once through leaving the table. The first test fixes the cards, lets the house refuse three
 * bets, then has one accepted and follows it to the credited wallet. The second shows that a tap
 * without a usable chip never reaches the house, and that going back closes the one socket. Both
 * check the table's labels against what the house or the stored preferences hold.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Jackpot;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The jackpot table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class JackpotLiveTests : BettingLiveTestBase<jktRoot, JPTSocketManager>
{
    const string Ns = "/jackpot";

    public JackpotLiveTests() : base(Ns, 10000, 29) { }

    /// <summary>
    /// Reads the house's own record of the round, so a bet can be checked where it was received and
    /// not only on the screen.
    /// </summary>
    static JsonElement HouseRound() => Sync(() => Server.Betting("table?namespace=/jackpot")).GetProperty("tables")[0].GetProperty("round");

    void OpenTable() => OpenTable("Tab 2", "jackpot_teen_patti", JackpotTeenPattiScene.Name, "the jackpot table");

    [Fact]
    public void A_round_from_the_tile_refuses_a_bet_takes_one_reveals_a_pair_and_pays_it()
    {
        OpenTable();
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        OpenRound();
        Assert.Contains(Table.buttons, b => b.Interactable);
        // Two sevens and a two make a pair, which is the area at index 1 that the bets below are
        // placed on.
        string[] cards = ["RP7", "BL7", "RS2"];
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = Ns, ["now"] = true,
            ["results"] = new JsonArray(new JsonObject { ["cards"] = new JsonArray(cards.Select(c => (JsonNode)c!).ToArray()) }),
        }));

        // Each pass makes the house refuse the next bet with its own message, so the toast shows
        // which refusal was met. Neither the area total nor the wallet may move, which also leaves
        // 125.50 intact for the accepted bet.
        foreach (var code in new[] { 402, 406, 500 })
        {
            Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = Ns, ["user"] = Me, ["code"] = code, ["message"] = $"Refused {code}" }));
            Host.Click(Table.m_ColliderList[1].Object);
            Host.RunUntil(() => ToastText == $"Refused {code}", 10f, "the refusal");
            Host.Steps(2);
            Assert.Equal("0", Table.playerTotals[1].Text);
            Assert.Equal("125.50", Preferences.GetString("wallet"));
            Assert.Equal("125.50", Table.UserWalletText.Text);
        }

        Host.Click(Table.m_ColliderList[1].Object);
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("10", Table.playerTotals[1].Text);
        Assert.Equal("button", Table.areaAnimators[1]!.State);
        var bets = HouseRound().GetProperty("bets").GetProperty(Me);
        // The house numbers the bets from 1, so the area at index 1 arrives as "2".
        Assert.Equal("2", bets[0].GetProperty("bet").GetString());
        Assert.Equal("10.00", bets[0].GetProperty("amount").GetString());

        Host.RunUntil(() => Table.stoptext!.Text == "STOP BET" && Table.showstop!.ActiveSelf, 30f, "the round's end");
        var faces = cards.Select(c => CardArt.Face(c)).ToArray();
        // The sprites are compared in sequence, so the right faces in the wrong order would not
        // pass.
        Host.RunUntil(() => Table.cardsRotateList.Select(t => t.Object.GetComponent<Image>()!.Sprite).SequenceEqual(faces), 10f, "the house's faces");
        Host.RunUntil(() => Table.highlights[1]!.ActiveSelf, 10f, "pair lit");
        Assert.Equal(1, Table.highlights.Count(h => h!.ActiveSelf));
        // Stake 10 on a pair at 5.5: the refresh before the blink already shows the credit.
        Host.RunUntil(() => Preferences.GetString("wallet") == "170.50" && Table.UserWalletText.Text == "170.50", 10f, "the credited wallet");
        // The toast names the whole payout, 10 x 5.5 = 55, which on top of 115.50 makes the 170.50
        // seen above.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 55", 15f, "the result");
        Assert.Equal("PAIR", Table.lastwinningimagestoshow[0].GetComponentInChildren<TextLabel>()!.Text);
        // The player's own stake label is back to zero once the round has been settled.
        Assert.Equal("0", Table.playerTotals[1].Text);
    }

    [Fact]
    public void Leaving_closes_the_socket_once_and_a_tap_without_a_chip_posts_nothing()
    {
        // Below every chip: the chip value stays "0".
        Sync(() => Server.SetAccount(Me, new Dictionary<string, string> { ["wallet"] = "5" }));
        OpenTable();
        Assert.Equal("5.00", Table.UserWalletText!.Text);
        OpenRound(3);
        // The hit count is taken before the tap and compared after a full second, so a late post
        // would still be noticed.
        var posts = Sync(() => Server.Hits("//api/jackpot/place_bet", "admin"));
        Host.Click(Table.m_ColliderList[0].Object);
        Host.RunUntil(() => ToastText == "Insuffiecient Balance", 5f, "the refusal");
        Host.RunFor(1f);
        Assert.Equal(posts, Sync(() => Server.Hits("//api/jackpot/place_bet", "admin")));
        Assert.Null(Table.areaAnimators[0]!.State);

        Host.Click(Host.Find("Canvas/Header/Back"));
        Host.RunUntil(() => Active == "HomePage", 10f, "the lobby");
        Host.Steps(3);
        // Exactly one close is expected: none would leave the connection open behind the lobby,
        // and two would mean that two paths both closed it.
        Assert.Equal(1, _sockets[0].Closes);
        // A second entry would mean that the table had connected again while it was being left.
        Assert.Single(_sockets);
    }
}
