/*
 * Plays one round of the plus table from its lobby tile with a main card and two dealt cards fixed
 * in the house. A first bet on spades meets a scripted refusal and a second is taken; then the
 * deciding card, the glowing areas and the payout are checked. The base class here is not generic,
 * so the constructor sets the round timing and the recorded socket factory itself, before the
 * table is opened.
 */
using System.Text.Json.Nodes;
using Vantora.Betting.AndarBahar;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.AndarBahar;

/// <summary>The andar bahar plus table against the local house over real Socket.IO and HTTP, opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class AndarBaharPlusLiveTests : BettingLiveTestBase
{
    public AndarBaharPlusLiveTests()
    {
        ShortRounds("/ander_bahar_plus", 10000, 61);
        AndarBaharPlusManager.SocketFactory = RecordedSocket;
    }

    AndarBaharPlusManager Table => Host.Find("Manager").GetComponent<AndarBaharPlusManager>()!;

    [Fact]
    public void A_fixed_deciding_card_from_the_tile_lights_its_winners_pays_the_bets_and_asks_the_result_once()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 2"));
        Host.RunFor(0.5f);
        Host.Click(Tile("andar_bahar_plus"));
        Host.RunUntil(() => Active == AndarBaharPlusScene.Name, 15f, "the andar bahar plus table");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        // The null-tolerant reads matter because abp or its game data may still be absent before
        // the first status; five seconds must remain for the calls and clicks below.
        Host.RunUntil(() => Table.abp?.game_data.FirstOrDefault()?.status == "0" && Table.StartGame
            && int.TryParse(Table.timer_text!.Text, out var left) && left >= 5, 40f, "an open round");
        Sync(() => Server.Betting("results", new JsonObject
        {
            ["namespace"] = "/ander_bahar_plus", ["now"] = true,
            ["results"] = new JsonArray(new JsonObject { ["main_card"] = "RP5", ["cards"] = new JsonArray("RPK", "BL3") }),
        }));
        // The refusal has code 200, so the code alone would pass it as a success.
        Sync(() => Server.Betting("refuse", new JsonObject { ["namespace"] = "/ander_bahar_plus", ["user"] = Me, ["code"] = 200, ["message"] = "Odd" }));

        var spades = Table.m_BetButton.Single(b => b.Object.Name == "spades");
        Host.Click(spades.Object);
        // A reply without a wallet is no acceptance: its message, no coin.
        Host.RunUntil(() => ToastText == "Odd", 10f, "the refusal");
        Assert.Empty(Table.m_DummyObjects);
        Host.Click(spades.Object);
        Host.RunUntil(() => Table.UserWallet!.Text == "115.50" && Table.m_DummyObjects.Count == 1, 10f, "the bet placed");
        Assert.Equal("115.50", Preferences.GetString("wallet"));

        // Index 1 is the middle slot of the roll, and bl3, the second dealt card, lands on the
        // bahar side.
        Host.RunUntil(() => Table.bahar_animate_card!.cards[1].Sprite == CardArt.Face("bl3"), 30f, "the deciding card");
        Host.RunUntil(() => Table.m_AllHightlights.Any(h => h.ActiveSelf), 3f, "the glows");
        var lit = Table.m_AllHightlights.Where(h => h.ActiveSelf).Select(h => h.Name).OrderBy(n => n).ToArray();
        // bl3 decides these glows: rank 3, spades, the clubs and spades pair, and the range up to
        // 6, beside the winning side Andar. Both lists are sorted, so their order does not count.
        Assert.Equal(new[] { "3", "Andar", "ato6", "clubs_spades", "spades" }.OrderBy(n => n), lit);
        // Spades 10 at 4.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 40", 15f, "the result");
        Assert.Equal("40", Table.UserWinAmount!.Text);
        Assert.Empty(Table.m_DummyObjects);
        // Two more seconds give a repeated result call the chance to show up in the count.
        Host.RunFor(2f);
        Assert.Equal(1, Sync(() => Server.Hits("//api/AnderBaharPlus/get_result", "admin")));
    }
}
