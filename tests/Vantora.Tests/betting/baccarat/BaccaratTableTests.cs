/*
 * Checks the baccarat table without a network: which area a bet key belongs to, what blinks after
 * a result, how the history panel counts, what a tap refuses and when the banner shows. The
 * constructor prepares preferences, scenes and the static socket factory, then loads the scene and
 * joins the socket the table asked for. From there Tick and Push play the house, and the host is
 * run forward by set times or until a condition holds. The clock belongs to the host, so the time
 * windows in the tests are measured in host seconds.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Baccarat;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.Baccarat;

/// <summary>The baccarat scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class BaccaratTableTests : AppTestBase
{
    /// <summary>
    /// The factory adds each socket the table asks for, and the Socket property reads the last one.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();

    public BaccaratTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(BaccaratScene.Name, BaccaratScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // Has to be set before the scene loads, because the table fetches its socket through this
        // static while starting.
        TimedBettingTable<BacRoot>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(BaccaratScene.Name);
        Host.Step();
        // Joining comes after the step; before it the list may still be empty and Socket would
        // throw.
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    BaccaratManager Table => Host.Find("Manager").GetComponent<BaccaratManager>()!;

    /// <summary>
    /// Builds a status message with one round in it. The pair flags are "0" or "1" as text and
    /// independent of winning, so a tie can carry a player pair as well.
    /// </summary>
    static string Status(string id, string status, string[]? cards = null, string winning = "", string playerPair = "0",
        string bankerPair = "0", string[]? past = null) => new JsonObject
    {
        ["bot_user"] = new JsonArray(),
        ["game_data"] = new JsonArray(new JsonObject
        {
            ["id"] = id, ["status"] = status, ["winning"] = winning, ["player_pair"] = playerPair, ["banker_pair"] = bankerPair,
        }),
        ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
        ["last_winning"] = new JsonArray((past ?? []).Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
        ["code"] = 200,
    }.ToJsonString();

    void Tick(string seconds) => Socket.Deliver("baccarat_timer", seconds);
    void Push(string json) => Socket.Deliver("baccarat_status", json);

    /// <summary>
    /// Bet key and collider index are different numberings: the tie has key "2" but collider 3.
    /// Using a key directly as an index would put the bet on the wrong area.
    /// </summary>
    [Theory]
    [InlineData("0", 2, "Area_player")]
    [InlineData("1", 4, "Area_banker")]
    [InlineData("2", 3, "Area_tie")]
    [InlineData("3", 0, "Area_p_pair")]
    [InlineData("4", 1, "Area_b_pair")]
    public void Each_bet_key_lands_on_its_collider(string key, int collider, string name)
    {
        // Single also fails when a key is missing or listed twice.
        var area = BaccaratManager.Areas.Single(a => a.Key == key);
        Assert.Equal(collider, area.ColliderIndex);
        Assert.Equal(name, Table.m_ColliderList[collider].Object.Name);
    }

    [Fact]
    public void A_tie_with_a_player_pair_blinks_the_tie_and_the_player_pair_only()
    {
        Tick("3");
        Push(Status("1", "0"));
        // The coins have to be out before the round closes, so the result meets a table with bets
        // on it.
        Host.RunUntil(() => Table.m_DummyObjects.Count >= 1, 20f, "the crowd's coins");
        Tick("1");
        string[] cards = ["RP7", "BL7", "RSK", "BP4", "RSQ", "BL10"];
        // Winning "2" is the tie, and it agrees with the cards: 7 and 7 count 4, king and 4 count
        // 4, queen and ten count 0.
        Push(Status("1", "1", cards, winning: "2", playerPair: "1"));
        Host.RunUntil(() => Table.main_cards.Select(c => c.Sprite).SequenceEqual(cards.Select(c => CardArt.Face(c))), 5f, "the faces");
        Host.RunUntil(() => Table.winHighlights[2]!.ActiveSelf && Table.highlights2[0]!.ActiveSelf, 5f, "tie and player pair lit");
        Assert.False(Table.highlights2[1]!.ActiveSelf, "no banker pair");
        // Indices 0 and 1 are the player and the banker, which must stay dark when the round is a
        // tie.
        Assert.False(Table.winHighlights[0]!.ActiveSelf || Table.winHighlights[1]!.ActiveSelf);
        // The cards turn back as the blinking starts.
        Host.RunUntil(() => Table.main_cards.All(c => c.Sprite == CardArt.Back), 2f, "the cards turned back");
    }

    [Fact]
    public void The_panel_counts_only_the_latest_20_entries_out_of_20()
    {
        // 30 entries, 25 of them the player's: only the latest 20 count (15 player, 5 banker).
        string[] past = [.. Enumerable.Repeat("0", 15), .. Enumerable.Repeat("1", 5), .. Enumerable.Repeat("0", 10)];
        Tick("9");
        Push(Status("1", "0", past: past));
        Host.RunFor(0.1f);
        Table.ShowHistoryPrediction();
        var panel = Table.historyprediction!;
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(20, panel.cells.Count);
        Assert.Equal(["15", "5"], panel.counts.Select(l => l.Text));
        Assert.Equal(["75%", "25%"], panel.percentages.Select(l => l.Text));
        Assert.Equal(75f, panel.sliders[0].Value);

        // The panel is closed first, so the next call opens it again with the new results.
        panel.Hide();
        // Nine of 20 are the player's, which is 45%. The eight banker wins and the three ties
        // together make 11 of 20, so the second share reads 55%.
        Push(Status("1", "0", past: [.. Enumerable.Repeat("0", 9), .. Enumerable.Repeat("1", 8), "2", "2", "2"]));
        Host.RunFor(0.1f);
        Table.ShowHistoryPrediction();
        Assert.Equal(["45%", "55%"], panel.percentages.Select(l => l.Text));
    }

    /// <summary>
    /// The empty chip is refused first, then a chip above the wallet. With 10 against 10 the
    /// balance suffices, and the bet fails later for want of a REST service.
    /// </summary>
    [Theory]
    [InlineData("125.50", "0", "Insufficient balance")]
    [InlineData("5", "10", "Insufficient Balance")]
    [InlineData("10", "10", "Bet not placed, please try again")]
    public void The_balance_checks_of_a_tap(string wallet, string chip, string toast)
    {
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        Preferences.SetString("wallet", wallet);
        Table.betamount = chip;
        Table.ClickedBanker();
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        // Refused and failed bets must leave no stake on the table either.
        Assert.Equal(0, Table.totals.Sum());
        Assert.Equal(wallet, Preferences.GetString("wallet"));
    }

    [Fact]
    public void The_banner_follows_the_first_tick_by_half_a_second()
    {
        Push(Status("1", "0"));
        Host.RunFor(0.2f);
        Assert.False(Table.showstop!.ActiveSelf, "no banner from the open status");
        Tick("9");
        // After 0.3 seconds the banner is still hidden, after 0.7 it is up, and after 2.7 it is
        // gone. That brackets the half second of delay without depending on an exact frame.
        Host.RunFor(0.3f);
        Assert.False(Table.showstop.ActiveSelf);
        Host.RunFor(0.4f);
        Assert.True(Table.showstop.ActiveSelf && Table.stoptext!.Text == "PLACE BET");
        Host.RunFor(2f);
        Assert.False(Table.showstop.ActiveSelf);
    }
}
