/*
 * Plays whole dragon tiger rounds against a local house server, from the lobby tile to the
 * credited wallet. Each test opens the table, waits for a round, prepares the house (a fixed
 * result, a refusal or a failing request) and then places a bet by clicking. From there it runs
 * frames until the screen, the stored wallet or the server's hit counter reaches the expected
 * state. The order matters: the house has to be prepared before the bet or closing it is meant to
 * affect.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.DragonTiger;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Tests.Support;

namespace Vantora.Tests.Betting.DragonTiger;

/// <summary>The dragon tiger table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class DragonTigerLiveTests : BettingLiveTestBase<DTSocketResponse, DragonTigerManager>
{
    const string ResultPath = "/api/DragonTiger/get_result";

    public DragonTigerLiveTests() : base("/dragon_tiger", 5000, 31) { }

    /// <summary>
    /// The house's own view of the round, used to check what it recorded and not just what the
    /// screen shows.
    /// </summary>
    static JsonElement HouseRound() => Sync(() => Server.Betting("table?namespace=/dragon_tiger")).GetProperty("tables")[0].GetProperty("round");

    void OpenTable() => OpenTable("Tab 2", "dragon_tiger", DragonTigerScene.Name, "the dragon tiger table");

    /// <summary>
    /// Sets the cards of the house's result, the dragon's first and the tiger's second.
    /// </summary>
    void FixNext(string dragon, string tiger) => Sync(() => Server.Betting("results", new JsonObject
    {
        ["namespace"] = "/dragon_tiger", ["now"] = true,
        ["results"] = new JsonArray(new JsonObject { ["cards"] = new JsonArray(dragon, tiger) }),
    }));

    /// <summary>
    /// Clicks a betting area and returns the coin the player put there. The crowd's coins share the
    /// same list, so the list is copied first and the new coin is picked by its parent and by a
    /// scale above 0.35. Single throws if no coin matches or if two do.
    /// </summary>
    SceneObject Bet(int area)
    {
        var target = Table.m_ColliderList[area].Object;
        var before = Table.m_DummyObjects.ToList();
        Host.Click(target);
        return Table.m_DummyObjects.Except(before).Single(c => c.Parent == target && c.Transform.LocalScale.X > 0.35f);
    }

    Sprite? FaceOf(SceneObject? card) => card!.GetChild(0).GetComponent<Image>()!.Sprite;

    [Fact]
    public void A_round_from_the_tile_refuses_and_takes_bets_reveals_once_for_a_paused_and_two_closing_statuses_and_pays_the_win()
    {
        OpenTable();
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        var round = OpenRound();
        FixNext("RPK", "BL3");
        // Two closing statuses for one round, to show further down that the reveal and its result
        // request are not repeated.
        Sync(() => Server.Betting("repeat_closing", new JsonObject { ["namespace"] = "/dragon_tiger", ["times"] = 2 }));
        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = "/dragon_tiger", ["user"] = Me, ["message"] = "Bet refused" }));

        var refused = Bet(0);
        Host.RunUntil(() => ToastText == "Bet refused", 10f, "the refusal");
        // The coin's removal is checked two frames after the toast, which gives the refusal time
        // to finish.
        Host.Steps(2);
        Assert.True(refused.IsDestroyed);
        Assert.Equal("125.50", Preferences.GetString("wallet"));

        var accepted = Bet(0);
        // The chip is 10, so 125.50 becomes 115.50. The refused bet before it took nothing.
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("10", Table.playerTotals[0].Text);
        // The house stores the area as text; "0" is the dragon, the same index that was passed to
        // Bet.
        Assert.Equal("0", HouseRound().GetProperty("bets").GetProperty(Me)[0].GetProperty("bet").GetString());

        Host.RunUntil(() => Table.stoptext!.Text == "STOP BET" && Table.showstop!.ActiveSelf, 30f, "the round's end");
        // The house was given RPK and BL3, while the faces are looked up in lower case.
        Host.RunUntil(() => FaceOf(Table.Dragoncard) == CardArt.Face("rpk") && FaceOf(Table.TigerCard) == CardArt.Face("bl3"), 10f, "the house's faces");
        Host.RunUntil(() => Table.dragonwin!.ActiveSelf, 5f, "the dragon's badge");
        Host.RunUntil(() => ToastText == "congratulation!! You Won 20", 15f, "the result");
        Host.RunUntil(() => Table.m_DummyObjects.Count == 0, 10f, "the sweep");
        Assert.True(accepted.IsDestroyed);
        // 115.50 plus the 20 won. The stored wallet and the label are awaited together, since both
        // have to end at the same sum.
        Host.RunUntil(() => Preferences.GetString("wallet") == "135.50" && Table.UserWalletText.Text == "135.50", 10f, "the credited wallet");
        Assert.Equal("0", Table.lastwinning[0]);

        // Waiting for the next round puts the whole closing in the past, so the hit count below
        // can no longer grow on account of this round.
        var next = OpenRound(after: round);
        Assert.NotEqual(round, next);
        // One reveal for the paused status and the two closing ones: one result request.
        Assert.Equal(1, Sync(() => Server.Hits(ResultPath, "admin")));
        // The stored id has to follow the new round.
        Assert.Equal(next, Preferences.GetString("dntid"));
    }

    [Fact]
    public void A_failed_result_sends_the_rounds_coins_to_the_bots_and_still_asks_for_the_wallet()
    {
        OpenTable();
        OpenRound();
        // Only one result request fails, and it must be armed before the round closes.
        Sync(() => Server.SetFault(ResultPath, FaultMode.Status, count: 1, host: "admin"));
        var coin = Bet(1);
        Host.RunUntil(() => Table.UserWalletText!.Text == "115.50", 10f, "the wallet after the bet");
        // The count is taken after the bet has settled, so a later rise comes from the round's end
        // and not from the bet.
        var walletHits = Sync(() => Server.Hits("/api/User/wallet", "admin"));
        Host.RunUntil(() => Table.stoptext!.Text == "STOP BET" && Table.showstop!.ActiveSelf, 30f, "the round's end");
        Host.RunUntil(() => Sync(() => Server.Hits(ResultPath, "admin")) == 1, 15f, "the result request");
        // The player's coin and the crowd's must all go, even though no result arrived.
        Host.RunUntil(() => coin.IsDestroyed && Table.m_DummyObjects.Count == 0, 10f, "the coins gone");
        Host.RunUntil(() => Sync(() => Server.Hits("/api/User/wallet", "admin")) > walletHits, 10f, "the wallet asked for");
        // A failed request leaves no result behind and counts as not won.
        Assert.Null(Table.result);
        Assert.False(Table.IsImWinOrNOt);
    }
}
