/*
 * Plays one full round of each dice game against a running house, from the lobby tile to the
 * credited wallet. Each run shortens the rounds, opens the table, waits for an open round and
 * fixes the draw before any coin is tapped, so the win is known in advance. After that it waits on
 * what the table shows, with a time limit for each step, and compares it with what the server
 * received. Symbols count from 1 in draws and bets, while the table's lists count from 0.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.JhandiMunda;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation.Net.Socket;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The dice tables against the local house over real Socket.IO and HTTP, each opened from its lobby tile.</summary>
[Collection("Runtime")]
public sealed class JhandiMundaLiveTests : BettingLiveTestBase<JMRootObject, JhandiMundaManager>
{
    static void ShortRounds(string ns) => ShortRounds(ns, 5000);

    /// <summary>
    /// Reads the round as the house holds it, so a bet can be checked where it was stored and not
    /// only on the client. It takes the first table of the namespace and throws when there is none.
    /// </summary>
    static JsonElement HouseRound(string ns) => Sync(() => Server.Betting("table?namespace=" + ns)).GetProperty("tables")[0].GetProperty("round");

    void OpenTable(string tile, string scene, string? tab) => OpenTable(tab, tile, scene, "the table " + scene);

    /// <summary>
    /// Sets the symbols of one round. Each string is cast to JsonNode because the array constructor
    /// takes nodes, and an array of strings does not convert as a whole.
    /// </summary>
    void Draw(string ns, params string[] cards) => Sync(() => Server.Betting("results", new JsonObject
    {
        ["namespace"] = ns, ["now"] = true,
        ["results"] = new JsonArray(new JsonObject { ["cards"] = new JsonArray(cards.Select(c => (JsonNode)c).ToArray()) }),
    }));

    [Fact]
    public void Three_dice_bets_as_json_on_the_socket_host_lands_the_dice_on_the_servers_symbols_and_pays_the_win()
    {
        const string ns = "/three_dice";
        ShortRounds(ns);
        OpenTable("three_dice", JhandiMundaScene.ThreeDiceName, "Tab 5");
        Assert.True(Table.IsThreeDice);
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        OpenRound();
        Draw(ns, "2", "2", "5");

        // Index 4 is symbol 5, the face.
        var face = Table.m_ColliderList[4].Object;
        // The children are noted before the tap, so that the one extra child afterwards must be
        // the thrown coin.
        var before = face.Children.ToList();
        Host.Click(face);
        // The coin flies at the tap and stays once the bet is taken.
        var coin = face.Children.Except(before).Single();
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the bet");
        Assert.Equal("10", Table.playerTotals[4].Text);
        Assert.False(coin.IsDestroyed);
        var bet = Sync(() => Server.LastRequest("/api/threeDice/place_bet", "socket"))!;
        Assert.StartsWith("application/json", bet.ContentType);
        Assert.Equal("5", bet.Values["bet"]);
        Assert.Equal("5", HouseRound(ns).GetProperty("bets").GetProperty(Me)[0].GetProperty("bet").GetString());

        // Waits for the third die too, because a filled winners list alone does not show that the
        // dice have reached their slots.
        Host.RunUntil(() => Table.winners.Count == 3 && Table.m_alldice[2].Object.Parent == Table.facecardslocation[0], 30f, "the dice landing");
        Assert.Same(Table.spadescardslocation[0], Table.m_alldice[0].Object.Parent);
        Assert.Same(Table.spadescardslocation[1], Table.m_alldice[1].Object.Parent);
        Host.RunUntil(() => Table.highlights[1]!.ActiveSelf && Table.highlights[4]!.ActiveSelf, 5f, "spade and face blinking");
        Assert.Equal(new[] { 2, 2, 5 }, Table.m_alldice.Select(d => d.FacingSide()));
        // Stake 10 on face, shown by one die: 20 back.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 20", 15f, "the result");
        Assert.All(Table.m_alldice, d => Assert.False(d.Object.ActiveSelf));
        Assert.StartsWith("application/json", Sync(() => Server.LastRequest("/api/threeDice/get_result", "socket"))!.ContentType);
        Host.RunUntil(() => coin.IsDestroyed, 10f, "the sweep");
        // 125.50 less the stake of 10 is 115.50, and the 20 paid back makes 135.50.
        Host.RunUntil(() => Preferences.GetString("wallet") == "135.50", 10f, "the credited wallet");
        Assert.Equal("135.50", Table.UserWalletText.Text);
    }

    [Fact]
    public void Jhandi_munda_shows_a_refusals_message_takes_its_coin_back_and_pays_a_bet_by_the_dice_showing_it()
    {
        const string ns = "/jhandi_munda";
        ShortRounds(ns);
        OpenTable("jhandi_munda", JhandiMundaScene.Name, "Tab 4");
        Assert.False(Table.IsThreeDice);
        OpenRound();
        Draw(ns, "2", "6", "2", "1", "2", "4");
        // The house refuses this user's bet once: the first tap meets the refusal, and the second,
        // on the same symbol, goes through.
        Sync(() => Server.Betting("refuse", new JsonObject
        {
            ["namespace"] = ns, ["user"] = Me, ["code"] = 402, ["message"] = "Insufficient wallet balance",
        }));

        var spade = Table.m_ColliderList[1].Object;
        var refusedBefore = spade.Children.ToList();
        Host.Click(spade);
        var refused = spade.Children.Except(refusedBefore).Single();
        Host.RunUntil(() => ToastText == "Insufficient wallet balance", 10f, "the refusal");
        // The coin must leave both the scene and the table's own list, as the later sweep works on
        // that list.
        Host.RunUntil(() => refused.IsDestroyed && !Table.m_DummyObjects.Contains(refused), 2f, "the refused coin taken back");
        Assert.Equal("125.50", Table.UserWalletText!.Text);
        Assert.Equal("0", Table.playerTotals[1].Text);

        var before = spade.Children.ToList();
        Host.Click(spade);
        var coin = spade.Children.Except(before).Single();
        Host.RunUntil(() => Table.UserWalletText.Text == "115.50", 10f, "the wallet after the bet");
        // This game posts a multipart form to the admin host, where three dice posts JSON to the
        // socket host.
        Assert.StartsWith("multipart/form-data", Sync(() => Server.LastRequest("//api/JhandiMunda/place_bet", "admin"))!.ContentType);

        // Symbol 2 falls on dice 0, 2 and 4, which take spade slots 0, 1 and 2, so the fifth die
        // in slot 2 completes the spades.
        Host.RunUntil(() => Table.winners.Count == 6 && Table.m_alldice[4].Object.Parent == Table.spadescardslocation[2], 30f, "the dice landing");
        Assert.Equal(new[] { 2, 6, 2, 1, 2, 4 }, Table.m_alldice.Select(d => d.FacingSide()));
        // Stake 10 on spade, shown by three dice: 40 back.
        Host.RunUntil(() => ToastText == "congratulation!! You Won 40", 15f, "the result");
        Host.RunUntil(() => coin.IsDestroyed, 10f, "the sweep");
        // 125.50 - 10 + 40 = 155.50, awaited in the stored preference and in the label, since both
        // must follow the credit.
        Host.RunUntil(() => Preferences.GetString("wallet") == "155.50" && Table.UserWalletText.Text == "155.50", 10f, "the credited wallet");
        Assert.Equal(Table.lastwinningsprite[1], Table.lastwinningimagestoshow[0].GetComponent<Vantora.Engine.UI.Image>()!.Sprite);
    }
}
