/*
 * Checks the plus table in two ways: its static rules with plain inputs, and its scene with
 * messages delivered through a fake socket. The constructor stores the user and the socket factory
 * before loading the scene, then joins the socket the table has made. Status builds the JSON that
 * opens or closes a round, and the tests run the host for set times to look at fixed points of the
 * rolls, the deal and the glows. Since no REST service answers, a bet can only fail, which is used
 * to show that it leaves no trace.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.AndarBahar;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.AndarBahar;

/// <summary>The andar bahar plus table's rules and its scene on a headless host with a driven socket; no REST service.</summary>
[Collection("Runtime")]
public sealed class AndarBaharPlusTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public AndarBaharPlusTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(AndarBaharPlusScene.Name, AndarBaharPlusScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory is static, so it has to be replaced before the scene loads; the list keeps
        // the sockets in order and Socket returns the newest.
        AndarBaharPlusManager.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(AndarBaharPlusScene.Name);
        Host.Step();
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    AndarBaharPlusManager Table => Host.Find("Manager").GetComponent<AndarBaharPlusManager>()!;

    /// <summary>
    /// Leaving out cards gives an empty game_cards array. The last five arguments are the side,
    /// colour pair, suit, rank and range winners, in that order, and as they are all strings a
    /// swapped pair would still compile.
    /// </summary>
    static string Status(string id, string status, string main = "", string[]? cards = null, string winning = "", string rb = "",
        string shape = "", string ak = "", string range = "") => new JsonObject
    {
        ["bot_user"] = new JsonArray(),
        ["game_data"] = new JsonArray(new JsonObject
        {
            ["id"] = id, ["status"] = status, ["main_card"] = main, ["winning"] = winning, ["winning_red_black"] = rb,
            ["winning_shape"] = shape, ["winning_ak"] = ak, ["winning_up_down"] = range,
        }),
        ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
        ["last_winning"] = new JsonArray(),
        ["code"] = 200,
    }.ToJsonString();

    /// <summary>
    /// The number is not always the one in the name: 7 gives 7, but 8tok gives 23 and a gives 14,
    /// after k at 13. Unknown names give null, and so does -1 although it is a number.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("8tok", 23)]
    [InlineData("Andar", 0)]
    [InlineData("Bahar", 1)]
    [InlineData("a", 14)]
    [InlineData("k", 13)]
    [InlineData("diamond_heart", 15)]
    [InlineData("clubs", 20)]
    [InlineData("x", null)]
    [InlineData("-1", null)]
    public void GetCardValue_maps_a_buttons_name_to_its_bet(string name, int? bet) => Assert.Equal(bet, AndarBaharPlusManager.GetCardValue(name));

    /// <summary>
    /// Indexes 0 to 7 each pick a chip and light one animator. Outside that range the amount falls
    /// back to 10 and no animator is lit, while buttonIndex still keeps the index as given.
    /// </summary>
    [Theory]
    [InlineData(0, "10")]
    [InlineData(1, "25")]
    [InlineData(4, "500")]
    [InlineData(7, "10000")]
    [InlineData(8, "10")]
    [InlineData(-1, "10")]
    public void ButtonSelect_takes_the_chip_by_index(int index, string amount)
    {
        Table.ButtonSelect(index);
        Assert.Equal(amount, Table.betamount);
        Assert.Equal(index, Table.buttonIndex);
        Assert.Equal(index >= 0 && index < 8 ? 1 : 0, Table.m_buttonAnimator.Count(a => a.ActiveSelf));
    }

    /// <summary>
    /// The first two characters are skipped and the rest is lowered, so BLK gives k and rp10 keeps
    /// both digits. A code with nothing after them gives null.
    /// </summary>
    [Theory]
    [InlineData("rp10", "10")]
    [InlineData("BLK", "k")]
    [InlineData("rs", null)]
    [InlineData("", null)]
    public void The_rank_of_a_code_is_its_text_from_the_third_character(string code, string? rank) =>
        Assert.Equal(rank, AndarBaharPlusManager.RankOf(code));

    [Fact]
    public void The_countdown_fills_by_the_time_left_and_blinks_red_in_the_last_five_seconds()
    {
        var timer = Table.timerFillController!;
        var ring = timer.timerImage!;
        // The colour is saved before the first call, so the test can tell that blinking restores
        // it and does not merely stop.
        var rest = ring.Color;
        // The ring is full at 15 seconds and capped there, so 20 gives 1, while 5 gives a third.
        timer.SetTimer(20);
        Assert.Equal(1f, ring.FillAmount);
        Assert.False(timer.IsBlinking);
        timer.SetTimer(5);
        Assert.True(timer.IsBlinking);
        Assert.Equal(new Color(1, 0, 0, 1), ring.Color);
        Assert.Equal(5f / 15f, ring.FillAmount, 3);
        // Going back above five seconds must end the blinking at once, as happens when a new
        // countdown starts.
        timer.SetTimer(6);
        Assert.False(timer.IsBlinking);
        Assert.Equal(rest, ring.Color);
        // A tick that is not a number is ignored, so the ring stays at 6 / 15 = 0.4.
        Socket.Deliver("ander_bahar_plus_timer", "not a number");
        Host.Step();
        Assert.Equal(6f / 15f, ring.FillAmount, 3);
    }

    [Fact]
    public void The_roll_rests_with_the_main_card_in_the_middle()
    {
        var roll = Table.middle_card!;
        // The face is set before the roll starts because the roll comes to rest on it.
        roll.main_card = CardArt.Face("rpq");
        roll.StartSlotAnimation();
        Host.RunFor(1f);
        Assert.True(roll.IsRolling);
        // In total 2.2 seconds have passed, enough for the roll to end; the slots then sit 160
        // apart, with index 1 at height 0 in the middle.
        Host.RunFor(1.2f);
        Assert.False(roll.IsRolling);
        Assert.Equal([160f, 0f, -160f], roll.cards.Select(c => c.Object.Transform.LocalPosition.Y));
        Assert.Same(CardArt.Face("rpq"), roll.cards[1].Sprite);
    }

    [Fact]
    public void A_closing_status_rolls_the_main_card_deals_both_cards_and_lights_the_five_winners_and_the_rank()
    {
        Socket.Deliver("ander_bahar_plus_timer", "9");
        Socket.Deliver("ander_bahar_plus_status", Status("5", "0"));
        Host.Step();
        Assert.True(Table.StartGame);
        // Same id with status 1, so this closes the round just opened and starts the deal.
        Socket.Deliver("ander_bahar_plus_status", Status("5", "1", "RP5", ["RPK", "BL3"], "Andar", "clubs_spades", "spades", "3", "ato6"));
        Host.Step();
        Assert.False(Table.StartGame);
        Assert.Equal("0", Table.timer_text!.Text);
        // The checks follow the deal's timing: by 2.1 seconds the first card is on andar and the
        // dealer is active; by 4.2 the second is on bahar, the dealer is off and the glows are on.
        Host.RunFor(2.1f);
        Assert.Same(CardArt.Face("rpk"), Table.andar_animate_card!.cards[1].Sprite);
        Assert.True(Table.modelAnimation!.ActiveSelf, "the dealer deals");
        Host.RunFor(2.1f);
        Assert.Same(CardArt.Face("bl3"), Table.bahar_animate_card!.cards[1].Sprite);
        Assert.False(Table.modelAnimation.ActiveSelf);
        var lit = Table.m_AllHightlights.Where(h => h.ActiveSelf).Select(h => h.Name).OrderBy(n => n).ToArray();
        // Rank 3 is named by the status and is also the rank of bl3, yet it appears once, so five
        // names are expected.
        Assert.Equal(new[] { "3", "Andar", "ato6", "clubs_spades", "spades" }.OrderBy(n => n), lit);
        // Long enough for the glows to go out and for middle_card_animate to be reset, without
        // which the next round would not roll.
        Host.RunFor(5f);
        Assert.DoesNotContain(Table.m_AllHightlights, h => h.ActiveSelf);
        Assert.False(Table.middle_card_animate, "the next round rolls again");
    }

    [Fact]
    public void Without_cards_no_rank_glows_and_a_bet_that_cannot_be_sent_places_no_coin()
    {
        // No tick is sent here; the open status alone is enough for the click to get as far as
        // sending the bet.
        Socket.Deliver("ander_bahar_plus_status", Status("6", "0"));
        Host.Step();
        Host.Click(Table.m_BetButton.Single(b => b.Object.Name == "Bahar").Object);
        Host.RunUntil(() => Toast.Current?.Message == AndarBaharPlusManager.BetFailedText, 5f, "the failed bet");
        Assert.Empty(Table.m_DummyObjects);
        // The wallet changes only with an accepted bet, so a failed one leaves the stored value at
        // 125.50.
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));

        Socket.Deliver("ander_bahar_plus_status", Status("6", "1", "RP5", [], "Bahar", "", "", "", ""));
        // With no cards there is no rank to light and the other winners are blank, so Bahar must
        // glow alone.
        Host.RunFor(4.1f);
        Assert.Equal(new[] { "Bahar" }, Table.m_AllHightlights.Where(h => h.ActiveSelf).Select(h => h.Name));
    }
}
