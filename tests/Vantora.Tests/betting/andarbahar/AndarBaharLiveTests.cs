/*
 * Plays a round from the lobby tile to the return to the lobby. The test fixes the house's main
 * card and deal, queues one refusal, bets 10 on andar twice and then follows the cards, the two
 * result calls and the payout. The wallet ties the steps together: 125.50 after the refusal,
 * 115.50 after the bet and 134.50 after the win. Leaving at the end must also close the socket.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.AndarBahar;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.AndarBahar;

/// <summary>The andar bahar table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class AndarBaharLiveTests : BettingLiveTestBase<RootObject, AndarBaharManager>
{
    public AndarBaharLiveTests() : base("/ander_bahar", 6000, 51) { }

    [Fact]
    public void A_bl2_deal_from_the_tile_refuses_and_takes_bets_deals_the_houses_cards_pays_andar_and_leaves_by_the_table_call()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 2"));
        Host.RunFor(0.5f);
        Host.Click(Tile("andar_bahar"));
        Host.RunUntil(() => Active == AndarBaharScene.Name, 15f, "the andar bahar table");
        // A missing loader passes as well, because the pattern is false only while an instance
        // exists and is loading.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var back = Host.Find("Canvas/Header/Back");
        // Back is returned by the hit test only once nothing covers it, so later clicks reach the
        // table and not the loading window.
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 10f, "the loading window to close");

        // At least five seconds must be left, so that the scripting calls and both clicks fit in
        // before betting closes.
        Host.RunUntil(() => Table.RBdata is IBettingStatus s && s.RoundStatus == "0" && Table.Round.gamestart
            && int.TryParse(Table.timertext!.Text, out var left) && left >= 5, 40f, "an open round");
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = "/ander_bahar", ["now"] = true,
            ["results"] = new JsonArray(new JsonObject { ["main_card"] = "RP7", ["cards"] = new JsonArray("BL2", "RSK", "BP7") }),
        }));
        Host.RunUntil(() => Table.maincard!.Object.ActiveSelf && Table.maincard.Sprite == CardArt.Face("rp7"), 5f, "the main card");
        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = "/ander_bahar", ["user"] = Me, ["code"] = 500, ["message"] = "Try later" }));

        var andarArea = Table.m_ColliderList[0].Object;
        Host.Click(andarArea);
        Host.RunUntil(() => ToastText == "Try later", 10f, "any refusal shown");
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        Host.Click(andarArea);
        Host.RunUntil(() => Table.UserWalletText!.Text == "115.50", 10f, "the wallet after the bet on the socket host");
        Assert.Equal("10", Table.playerTotals[0].Text);

        Host.RunUntil(() => Table.dealt.Select(c => c.Name).SequenceEqual(["bl2", "rsk", "bp7"]), 30f, "the house's deal");
        Assert.Same(CardArt.Face("bl2"), Table.dealt[0].GetComponent<Image>()!.Sprite);
        // The third card, bp7, shares rank 7 with the main card and ends the deal, with andar as
        // the winning side.
        Host.RunUntil(() => Table.andar!.Color == new Color(0, 1, 0, 1), 10f, "andar blinking");
        // Andar 10 at 1.9.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 19", 15f, "the final result");
        Assert.True(Table.CoinMoveToUser, "the early result said won");
        Host.RunUntil(() => Table.m_DummyObjects.Count == 0 && Table.dealt.Count == 0, 10f, "the table cleared");
        // 115.50 + 19 = 134.50.
        Host.RunUntil(() => Preferences.GetString("wallet") == "134.50", 10f, "the credited wallet");
        // Two calls are expected: the early one that sets CoinMoveToUser and the final one that
        // brings the toast.
        Assert.Equal(2, Sync(() => Server.Hits("//api/AnderBahar/get_result", "admin")));

        Table.CALL_Leave_table();
        Host.RunUntil(() => Active == "HomePage", 10f, "the lobby");
        Assert.True(_sockets[^1].IsClosed);
    }
}
