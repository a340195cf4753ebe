/*
 * Checks the dragon tiger table frame by frame, with timer ticks and status messages delivered by
 * hand through a fake socket. The constructor stores the player, registers the scenes, sets the
 * static socket factory, loads the table and joins; after that Tick and Push play the server and
 * Table shows the result. With no REST service, bets and result requests fail, and several tests
 * rely on that to reach the failure paths. The history panel's share rule is also tested by
 * itself, with the figures of three games.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.DragonTiger;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.DragonTiger;

/// <summary>The dragon tiger scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class DragonTigerTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public DragonTigerTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(DragonTigerScene.Name, DragonTigerScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // Must be set before LoadScene, as the table takes its socket from this factory. It is
        // static, and the shared xUnit collection keeps other classes of that collection from
        // running meanwhile.
        TimedBettingTable<DTSocketResponse>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(DragonTigerScene.Name);
        Host.Step();
        // Joining comes after the first frame, once the table has asked the factory for a socket;
        // before that the list would be empty and Socket would throw.
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    DragonTigerManager Table => Host.Find("Manager").GetComponent<DragonTigerManager>()!;

    /// <summary>
    /// Builds a status reply for one round. Cards and past winners left out become empty arrays,
    /// not missing fields.
    /// </summary>
    static string Status(string id, string status, string[]? cards = null, string winning = "", string[]? past = null)
    {
        var root = new JsonObject
        {
            ["bot_user"] = new JsonArray(),
            ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
            ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
            ["last_winning"] = new JsonArray((past ?? []).Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
            ["code"] = 200,
        };
        return root.ToJsonString();
    }

    void Tick(string seconds) => Socket.Deliver("dragon_tiger_timer", seconds);
    void Push(string json) => Socket.Deliver("dragon_tiger_status", json);
    /// <summary>
    /// The picture sits on the card's first child, not on the card itself.
    /// </summary>
    Sprite? FaceOf(SceneObject? card) => card!.GetChild(0).GetComponent<Image>()!.Sprite;
    /// <summary>
    /// The same banner object also shows PLACE BET, so being active is not enough and the text has
    /// to be checked too.
    /// </summary>
    bool StopShown => Table.showstop!.ActiveSelf && Table.stoptext!.Text == "STOP BET";

    [Theory]
    // Andar bahar: the first side rounded halves to even, the second what is left.
    [InlineData(new[] { 12, 18 }, 1, 0, true, new[] { "40", "60" })]
    [InlineData(new[] { 1, 7 }, 1, 0, true, new[] { "12", "88" })]
    // Baccarat: the player over 20, not rounded, whatever the count.
    [InlineData(new[] { 9, 8 }, 1, 20, false, new[] { "45", "55" })]
    [InlineData(new[] { 1, 0 }, 1, 20, false, new[] { "5", "95" })]
    // Dragon tiger: dragon and tie rounded, the tiger what is left.
    [InlineData(new[] { 8, 9, 3 }, 1, 0, true, new[] { "40", "45", "15" })]
    [InlineData(new[] { 0, 0, 0 }, 1, 0, true, new[] { "0", "100", "0" })]
    public void Shares_of_the_history_panels(int[] counts, int rest, int divisor, bool rounded, string[] expected)
    {
        // A divisor of 0 in the data stands for none, in which case the sum of the counts is used:
        // 12 of 30 gives 40. The side at index rest is not worked out from its own count but gets
        // what is missing to 100. That is why 1 of 8, or 12.5, rounds to the even 12 and leaves
        // 88, and why three zeros still give the rest side 100.
        var shares = RatioPanel.Shares(counts, new ShareRule(rest, divisor == 0 ? null : divisor, rounded));
        Assert.Equal(expected, shares.Select(s => RatioPanel.PercentText(s).TrimEnd('%')).ToArray());
    }

    [Fact]
    public void The_panel_lays_its_grid_out_once_counts_the_entries_and_sets_both_sliders()
    {
        // 8 dragons, 9 tigers, 3 ties and one unknown entry, 21 in all.
        string[] past = [.. Enumerable.Repeat("0", 8), .. Enumerable.Repeat("1", 9), .. Enumerable.Repeat("2", 3), "x"];
        Tick("9");
        Push(Status("1", "0", past: past));
        Host.RunFor(0.1f);
        Table.ShowHistoryPrediction();
        var panel = Table.historyprediction!;
        Assert.True(panel.Object.ActiveSelf);
        var grid = panel.cells[0].Parent!.GetComponent<UIRect>()!;
        // The grid has its size as soon as the panel is shown, with no frame run in between.
        Assert.Equal(new Vector2(996, 156), grid.SizeDelta);
        Assert.Equal(100, panel.cells.Count);
        // The unknown entry still takes a cell, so 21 are lit, but it is in none of the counts
        // below.
        Assert.Equal(21, panel.cells.Count(c => c.ActiveSelf));
        Assert.Equal(["8", "9", "3"], panel.counts.Select(l => l.Text));
        // The divisor is the 20 known entries: 8 of 20 is 40%. With the unknown one included it
        // would be 8 of 21, or 38%.
        Assert.Equal(["40%", "45%", "15%"], panel.percentages.Select(l => l.Text));
        // The second slider is at 55, the dragon's 40 plus the tie's 15, and not at the tiger's
        // own 45.
        Assert.Equal([40f, 55f], panel.sliders.Select(s => s.Value));
        Assert.Equal("Last 100 Rounds", panel.layoutRoot!.Find("Ratio/Last 20 Rounds")!.GetComponent<TextLabel>()!.Text);
        // Entries keep their order: ties start at index 8 + 9 = 17, so cell 19 holds the last one.
        Assert.Same(panel.markers[2], panel.cells[19].GetComponent<Image>()!.Sprite);

        // A second showing keeps the grid it made.
        panel.Hide();
        Table.ShowHistoryPrediction();
        Assert.Equal(100, panel.cells.Count);
    }

    [Fact]
    public void Two_closing_statuses_reveal_once_and_a_pause_before_the_close_only_stops_the_crowd()
    {
        // Plays one round through status 0 (open), 2 (paused) and 1 (closing), then sends the
        // closing again. The reveal has to hang on the closing alone and run once per round id.
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        Assert.True(GameBetUtil.isBetting);
        Push(Status("1", "2"));
        Host.RunFor(0.5f);
        Assert.False(GameBetUtil.isBetting, "a pause stops the crowd");
        Assert.False(StopShown, "a pause reveals nothing");

        // The codes arrive in upper case and still match the lower-case faces.
        Push(Status("1", "1", ["RPK", "BL3"], winning: "0"));
        Host.RunFor(0.1f);
        Assert.True(StopShown);
        Host.RunUntil(() => FaceOf(Table.Dragoncard) == CardArt.Face("rpk") && FaceOf(Table.TigerCard) == CardArt.Face("bl3"), 5f, "the faces");
        Host.RunUntil(() => Table.dragonwin!.ActiveSelf, 3f, "the dragon's badge");
        Assert.False(Table.tigerwin!.ActiveSelf);
        Host.RunUntil(() => FaceOf(Table.Dragoncard) == CardArt.Back, 6f, "the cards turned back");
        // The reveal's end asks for the timer again (the join asked first).
        Host.RunUntil(() => Socket.Emits.Count(e => e.Event == "dragon_tiger_timer") == 2, 3f, "the timer asked for again");
        Assert.False(Table.GameEnded, "the timer request clears the end of the game");

        // The same round's "1" again: nothing more.
        Push(Status("1", "1", ["RPK", "BL3"], winning: "0"));
        // Looks twelve times over 3 seconds, so a second reveal that starts late is caught as well
        // as one that starts at once.
        for (var i = 0; i < 12; i++)
        {
            Host.RunFor(0.25f);
            Assert.False(StopShown);
            Assert.Same(CardArt.Back, FaceOf(Table.Dragoncard));
        }
    }

    [Fact]
    public void Unknown_codes_turn_without_a_face_and_a_failed_result_sends_the_coins_to_the_bots()
    {
        Tick("9");
        Push(Status("1", "0"));
        // Waits for coins on the table first; otherwise the check for an empty list further down
        // would pass without a sweep.
        Host.RunUntil(() => Table.m_DummyObjects.Count >= 2, 20f, "the crowd's coins");
        // One unknown code and one known: the tiger must still get its face when the dragon's
        // cannot be found, so the bad code may not stop the reveal.
        Push(Status("1", "1", ["ZZ9", "bp5"], winning: "1"));
        Host.RunUntil(() => FaceOf(Table.TigerCard) == CardArt.Face("bp5"), 5f, "the tiger's face");
        Assert.Same(CardArt.Back, FaceOf(Table.Dragoncard));
        Assert.Contains(LogLines, l => l.Contains("no face for a card code"));
        // No REST service: the result fails and settles as lost, so no coin stays for the next round.
        Host.RunUntil(() => Table.m_DummyObjects.Count == 0, 15f, "the coins gone");
        // The failed request must leave no result and no win behind, or the next round could
        // settle on them.
        Assert.Null(Table.result);
        Assert.False(Table.IsImWinOrNOt);
        // The session token stored by the constructor must not reach the log, even when a request
        // fails.
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }

    /// <summary>
    /// The first two toasts differ only in the case of one letter, and this tells the checks apart:
    /// a chip of 0 gives "balance", while a wallet of 5 against a chip of 10 gives "Balance".
    /// </summary>
    [Theory]
    [InlineData("125.50", "0", "Insufficient balance")]
    [InlineData("5", "10", "Insufficient Balance")]
    // Wallet equal to the chip: the bet goes (and fails here: no REST service).
    [InlineData("10", "10", "Bet not placed, please try again")]
    public void The_balance_checks_of_a_tap(string wallet, string chip, string toast)
    {
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        // Written after the table has loaded, so the tap has to read the stored wallet and not the
        // 125.50 from the start.
        Preferences.SetString("wallet", wallet);
        Table.betamount = chip;
        Table.ClickedTie();
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        // Index 2 is the tie. In all three cases, the failed request included, neither the total
        // nor the wallet may move.
        Assert.Equal(0, Table.totals[2]);
        Assert.Equal(wallet, Preferences.GetString("wallet"));
    }

    [Fact]
    public void The_strip_is_drawn_from_the_first_status_only_and_again_at_the_first_tick()
    {
        Push(Status("1", "0", past: ["0"]));
        Host.RunFor(0.1f);
        var cell = Table.lastwinningimagestoshow[0].GetComponent<Image>()!;
        Assert.Same(Table.lastwinningsprite[0], cell.Sprite);
        // The second status brings a different winner, but the strip keeps the first one's sprite.
        Push(Status("1", "0", past: ["1"]));
        Host.RunFor(0.1f);
        Assert.Same(Table.lastwinningsprite[0], cell.Sprite);
        // The first tick redraws the strip from the latest status, so the winner held back above
        // now appears.
        Tick("9");
        Host.RunFor(0.1f);
        Assert.Same(Table.lastwinningsprite[1], cell.Sprite);
        Assert.True(Table.showstop!.ActiveSelf && Table.stoptext!.Text == "PLACE BET", "the banner at the first tick");
    }
}
