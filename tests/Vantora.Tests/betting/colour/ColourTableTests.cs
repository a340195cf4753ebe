/*
 * Checks the colour rules by themselves and then the colour prediction scene with a socket the
 * test drives. The rule tests cover the colours of numbers and bet keys, the parsing of a drawn
 * number and the angle at which the wheel stops. The scene tests deliver seconds with Tick and
 * round states with Push, and follow the wheel, the highlights, the coins and the history through
 * the end of a round. The constructor loads the scene for the rule tests too, as it runs before
 * each test.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Colour;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.Colour;

/// <summary>The colour rules as tables, and the colour prediction scene on a headless host with a socket the test drives.</summary>
[Collection("Runtime")]
public sealed class ColourTableTests : AppTestBase
{
    /// <summary>
    /// Filled by the factory; its last entry is the socket the table is using.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();

    public ColourTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(ColourPredictionScene.Name, ColourPredictionScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // Set before the scene loads and replaced for each test, as the static would otherwise
        // keep filling the list of an earlier instance.
        TimedBettingTable<CPRoot>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(ColourPredictionScene.Name);
        Host.Step();
        // Needs the socket created during the load and the first step.
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    ColorPredicationManager Table => Host.Find("Manager").GetComponent<ColorPredicationManager>()!;

    /// <summary>
    /// Builds a status message; past results follow the winning number, newest first. Its
    /// time_remaining is fixed at 12, while the seconds a test expects on the clock come from Tick.
    /// </summary>
    static string Status(string id, string status, string winning = "", params string[] past) => new JsonObject
    {
        ["bot_user"] = new JsonArray(new JsonObject { ["name"] = "Bot", ["coin"] = "100" }),
        ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning, ["time_remaining"] = "12" }),
        ["last_winning"] = new JsonArray(past.Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
        ["code"] = 200,
    }.ToJsonString();

    void Tick(string seconds) => Socket.Deliver("color_prediction_timer", seconds);
    void Push(string json) => Socket.Deliver("color_prediction_status", json);

    /// <summary>
    /// 0 and 5 have two colours. Of returns both in order and OfKey the first one, so key "0" reads
    /// as red and key "5" as green.
    /// </summary>
    [Theory]
    [InlineData(0, "red violet")]
    [InlineData(1, "green")]
    [InlineData(4, "red")]
    [InlineData(5, "green violet")]
    [InlineData(9, "green")]
    public void A_numbers_colours(int n, string names)
    {
        var byName = new Dictionary<string, Vantora.Engine.Drawing.Color>
        {
            ["red"] = NumberColours.Red, ["green"] = NumberColours.Green, ["violet"] = NumberColours.Violet,
        };
        Assert.Equal(names.Split(' ').Select(x => byName[x]), NumberColours.Of(n));
        Assert.Equal(byName[names.Split(' ')[0]], NumberColours.OfKey(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Keys_name_their_colliders_and_read_their_colours()
    {
        // Keys 0 to 9 are the numbers and 10 to 12 the colours green, violet and red. A key
        // doubles as the collider index, so the list has to stay in this order without gaps.
        Assert.Equal(Enumerable.Range(0, 13), ColorPredicationManager.Areas.Select(a => int.Parse(a.Key, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(ColorPredicationManager.Areas, a => Assert.Equal(a.Key, a.ColliderIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(NumberColours.Green, NumberColours.OfKey("10"));
        Assert.Equal(NumberColours.Violet, NumberColours.OfKey("11"));
        Assert.Equal(NumberColours.Red, NumberColours.OfKey("12"));
        // The first key past the last colour has no colour, and the result is null rather than an
        // exception.
        Assert.Null(NumberColours.OfKey("13"));
        Assert.Equal(new Vantora.Engine.Drawing.Color(108 / 255f, 0, 1, 1), NumberColours.Violet);
    }

    /// <summary>
    /// Spaces around the digit are accepted. A value outside 0 to 9, a decimal form, an empty text
    /// and null all give null, which a caller can tell apart from a drawn 0.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData(" 0 ", 0)]
    [InlineData("10", null)]
    [InlineData("-1", null)]
    [InlineData("4.0", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_drawn_number_is_a_whole_number_from_0_to_9(string? text, int? number) => Assert.Equal(number, NumberColours.Number(text));

    [Fact]
    public void The_wheel_lands_each_number_under_the_pointer_after_two_turns_or_more()
    {
        // The starts cover rest, an odd angle, a negative one, one just short of a full turn and
        // one several turns on, each with all ten numbers.
        foreach (var from in new[] { 0f, 17f, -200f, 359.5f, 1234f })
            for (var n = 0; n < 10; n++)
            {
                var to = NumberWheel.LandingAngle(from, n);
                Assert.Equal(n, NumberWheel.NumberAt(to));
                // The wheel turns towards smaller angles, so from minus to is the distance: 720 to
                // 1080 degrees, or two to three turns.
                Assert.InRange(from - to, 720f, 1080f);
            }
    }

    [Fact]
    public void The_first_tick_unlocks_the_chips_and_shows_the_banner_and_a_tap_before_it_waits()
    {
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        // Before the first tick no chip is live, so the tap meets the empty chip first.
        Host.Click(Table.m_ColliderList[3].Object);
        Assert.Equal("Insufficient Balance", Toast.Current?.Message);
        Assert.All(Table.buttons, b => Assert.False(b.Interactable));
        // The chip buttons are still locked, so the chip is set directly. That gets the bet past
        // the chip check and on to the check for a started round.
        Table.betamount = "10";
        Table.placebet("11");
        Assert.Equal("Please wait for the round to start", Toast.Current?.Message);

        // This first tick starts the betting; the open status alone had not.
        Tick("20");
        Host.Step();
        Assert.Equal("PLACE BET", Table.stoptext!.Text);
        Assert.True(Table.showstop!.ActiveSelf);
        Assert.True(Table.buttons[0].Interactable);
        Assert.Equal("20", Table.timertext!.Text);
        Host.RunFor(2.1f);
        Assert.False(Table.showstop.ActiveSelf);
        // Asked for the seconds on the join and after the status.
        Assert.Equal(2, Socket.Emits.Count(e => e.Event == "color_prediction_timer"));
        // The status lists one bot, yet the table creates no bot objects from it.
        Assert.Empty(Table.m_Bots);
    }

    [Fact]
    public void A_repeated_closing_status_ends_the_round_once_the_wheel_rests_on_the_number_and_it_blinks()
    {
        Tick("5");
        Push(Status("7", "0"));
        Host.RunFor(0.2f);
        // Both closings arrive before the next step, which is the hardest case for ending the
        // round once.
        Push(Status("7", "1", "6", "6", "3"));
        Push(Status("7", "1", "6", "6", "3"));
        Host.Step();
        Assert.Equal(1, Table.RoundEnds);
        Assert.Equal("winning: 6 , Game Id: 7", Toast.Current?.Message);
        Assert.Equal("STOP BET", Table.stoptext!.Text);
        Assert.Equal("0", Table.timertext!.Text);
        // The turn takes about four seconds. Before the wheel resets, winning still holds the
        // number, so it can be compared with the one at the top.
        Host.RunFor(4.1f);
        Assert.Equal(6, Table.wheelanim!.winning);
        Assert.Equal(0f, Table.wheelanim.speed);
        Assert.Equal(6, Table.wheelanim.NumberAtTop);
        // The highlight follows the wheel's rest by a moment and lights one number alone.
        Host.RunFor(0.1f);
        Assert.True(Table.winHighlight[6]!.ActiveSelf);
        Assert.Equal(1, Table.winHighlight.Count(h => h!.ActiveSelf));
        // A third closing, now after the wheel has stopped, must not start another turn.
        Push(Status("7", "1", "6", "6", "3"));
        Host.RunFor(4.2f);
        Assert.Equal(1, Table.RoundEnds);
        // Idle again: -1 stands for no drawn number, and speed 1 is the wheel's normal pace.
        Assert.Equal(-1, Table.wheelanim.winning);
        Assert.Equal(1f, Table.wheelanim.speed);
        // The strip: cell i shows the number and its image.
        Assert.Equal(new[] { "6", "3" }, Table.lastwinning.Take(2).Select(l => l.Text));
        Assert.Same(Table.lastwinningimages[3], Table.lastwinningimagestoshow[1].GetComponent<Image>()!.Sprite);
        // Two past results fill two cells, and the rest of the strip is hidden.
        Assert.False(Table.lastwinningimagestoshow[2].ActiveSelf);
    }

    [Fact]
    public void A_winning_outside_0_to_9_turns_and_lights_nothing_but_the_coins_still_go()
    {
        Tick("5");
        Push(Status("8", "0"));
        Host.RunFor(0.2f);
        // A coin is placed by hand, so there is something to clear without a real bet.
        var coin = SceneObject.Instantiate(Table.coins[0], Table.m_ColliderList[2].Object);
        Table.m_DummyObjects.Add(coin);
        // 12 is a valid bet key but not a number on the wheel, so it must not be used as an index
        // there.
        Push(Status("8", "1", "12"));
        // 36 steps of 0.25 seconds cover nine seconds, longer than the 8.3 or so an ordinary round
        // end takes above. Looking at each step also catches a turn or a highlight that lasts
        // briefly.
        for (var i = 0; i < 36; i++)
        {
            Host.RunFor(0.25f);
            Assert.Equal(-1, Table.wheelanim!.winning);
            Assert.DoesNotContain(Table.winHighlight, h => h!.ActiveSelf);
        }
        Assert.True(coin.IsDestroyed);
        Assert.Empty(Table.m_DummyObjects);
    }

    [Fact]
    public void The_history_opens_only_after_a_round()
    {
        // The panel starts hidden, so the search has to include inactive objects.
        var panel = Host.Find("Canvas/HistoryPanel", includeInactive: true);
        Host.Click(Host.Find("Canvas/HistoryButton"));
        Assert.Equal("Please play atleast 1 round to view winning history", Toast.Current?.Message);
        Assert.False(panel.ActiveSelf);
        // The round is open and has no winner yet; the two past results in the status are what
        // allows the history to open.
        Push(Status("9", "0", "", "5", "0"));
        Host.Step();
        Host.Click(Host.Find("Canvas/HistoryButton"));
        Host.Step();
        Assert.True(panel.ActiveSelf);
        Assert.True(Table.show_history);
        Assert.Equal("5", Host.Find("Canvas/HistoryPanel/Panel/Grid/Cell0/Number").GetComponent<TextLabel>()!.Text);
        // Two results fill cells 0 and 1, so cell 2 stays hidden.
        Assert.False(Host.Find("Canvas/HistoryPanel/Panel/Grid/Cell2", includeInactive: true).ActiveSelf);
    }
}
