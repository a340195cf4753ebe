/*
 * Drives the red-black table with hand-made ticks and statuses and checks bets, the reveal, bot
 * seats and bad input without a server. The constructor registers the scenes, installs a factory
 * that records fake sockets, loads the table and joins its socket, so a test starts on a connected
 * table. Tests then deliver messages through Tick and Push, let host time run and read the
 * manager's state, the stored preferences, the toast and the log. Since no REST service answers, a
 * bet that gets as far as being sent fails, and some tests rely on that.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.RedBlack;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The red-black scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class RedBlackTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public RedBlackTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(RedBlackScene.Name, RedBlackScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory has to be in place before the scene loads, because the table asks it for a
        // socket when it starts; the Join at the end needs that socket to be in the list.
        TimedBettingTable<RBRootObject>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(RedBlackScene.Name);
        Host.Step();
        Socket.Join();
    }

    /// <summary>
    /// The newest socket the table asked for. Indexing from the end throws on an empty list, so the
    /// table must have started first.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1];
    RBManager Table => Host.Find("Manager").GetComponent<RBManager>()!;

    /// <summary>
    /// Builds a status message as JSON text. Cards become records with one "card" field, and
    /// missing cards or bots become empty arrays. The optional online user carries bank details, so
    /// a test can check that they are neither kept nor logged.
    /// </summary>
    static string Status(string id, string status, string[]? cards = null, string winning = "", string rule = "", JsonArray? bots = null,
        bool onlineUsers = false)
    {
        var root = new JsonObject
        {
            ["bot_user"] = bots ?? new JsonArray(),
            ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning, ["winning_rule"] = rule }),
            ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
            ["last_winning"] = new JsonArray(),
            ["code"] = 200,
        };
        if (onlineUsers)
            root["online_users"] = new JsonArray(new JsonObject { ["id"] = "7", ["name"] = "Other", ["bank_detail"] = "ACC-123456", ["upi"] = "other@upi" });
        return root.ToJsonString();
    }

    void Tick(string seconds) => Socket.Deliver("red_black_timer", seconds);
    void Push(string json) => Socket.Deliver("red_black_status", json);

    [Fact]
    public void A_stop_and_a_new_round_within_a_crowd_wait_leave_two_crowd_loops_not_four()
    {
        Tick("5");
        Push(Status("1", "0"));
        Host.RunFor(1f);
        // Status "2" stops the first round's crowd loops while they sleep, and the new round comes
        // 0.1 s later, before they wake. If a loop checked nothing but a flag on waking, it would
        // find the flag set again and run on beside the two new ones, making four.
        Push(Status("1", "2"));
        Host.RunFor(0.1f);
        Push(Status("2", "0"));
        // Every loop started before the stop has woken from its wait by now and looked at the flag.
        Host.RunFor(1f);
        // The count covers the whole runtime, so 2 also means that no other routine is left over.
        Assert.Equal(2, Host.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_bet_that_cannot_be_sent_takes_its_coin_back_says_so_and_writes_nothing()
    {
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        var area = Table.m_ColliderList[0].Object;
        // The children present beforehand are set aside, so the coin thrown by the tap can be told
        // from the rest.
        var before = area.Children.ToList();
        Table.ClickedRed();
        // The coin flew to the area and is no longer one of the table's coins.
        var coin = area.Children.Except(before).Except(Table.m_DummyObjects).Single();
        // One step is enough for the failed send to be reported and undone.
        Host.Step();
        Assert.True(coin.IsDestroyed);
        Assert.Equal("Bet not placed, please try again", Toast.Current?.Message);
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        Assert.Equal(0, Table.totals[0]);
        // A failed request may be logged, but the session token must not appear in the log.
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }

    [Theory]
    // Wallet equal to the chip: the colour area refuses, red sends the bet (which fails here: no REST service).
    [InlineData("10", 3, "Insufficient Balance")]
    [InlineData("10", 0, "Bet not placed, please try again")]
    [InlineData("9.99", 0, "Insufficient Balance")]
    [InlineData("not a number", 0, null)]
    public void The_balance_checks_of_a_tap(string wallet, int area, string? toast)
    {
        // The scene was loaded with 125.50, so the check has to use the value stored now. A wallet
        // of 9.99 is below the chip of 10 and is refused; text that is no number ends the tap
        // without a toast.
        Preferences.SetString("wallet", wallet);
        Tick("9");
        Push(Status("1", "0"));
        Host.RunFor(0.1f);
        Table.TapArea(area);
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
    }

    [Fact]
    public void Unknown_card_codes_give_no_face_and_their_slots_stay_face_down()
    {
        Tick("1");
        Push(Status("1", "1", ["RPA", "XX9", "RPQ"], winning: "1", rule: "9"));
        Host.RunFor(3f);
        var faces = Table.cardsRotateList.Select(t => t.Object.GetComponent<Image>()!.Sprite).ToArray();
        Assert.Equal(CardArt.Face("rpa"), faces[0]);
        // The unknown code is dropped and the cards after it move up: RPQ, third in the message,
        // lands in slot 1. Codes are matched regardless of case.
        Assert.Equal(CardArt.Face("rpq"), faces[1]);
        Assert.All(faces[2..], f => Assert.Same(CardArt.Back, f));
        Assert.Contains(LogLines, l => l.Contains("no face for a card code"));
        // A pattern the table lacks lights nothing; the colour still does.
        Host.RunUntil(() => Table.highlights[0]!.ActiveSelf, 5f, "red lit");
        Assert.Equal(1, Table.highlights.Count(h => h!.ActiveSelf));
    }

    [Fact]
    public void A_winning_outside_the_areas_lights_and_settles_nothing()
    {
        Tick("1");
        Push(Status("1", "1", ["RPA", "RP2", "RP3", "BLK", "BLQ", "BLJ"], winning: "7", rule: "12"));
        // 40 steps of 0.25 s cover 10 s of play. Looking after each step catches a light that
        // comes on and goes out again, which one check at the end would miss.
        for (var i = 0; i < 40; i++)
        {
            Host.RunFor(0.25f);
            Assert.DoesNotContain(Table.highlights, h => h!.ActiveSelf);
        }
    }

    [Fact]
    public void Bot_seats_show_names_and_coins_and_take_avatars_only_as_one_file_name()
    {
        var bots = new JsonArray(
            new JsonObject { ["name"] = "Rohit", ["coin"] = "3640", ["avatar"] = "../../secret.png" },
            new JsonObject { ["name"] = "Priya", ["coin"] = "12.5", ["avatar"] = "" });
        Tick("9");
        Push(Status("1", "0", bots: bots, onlineUsers: true));
        Host.RunFor(0.2f);
        Assert.Equal("Rohit", Table.m_Bots[0].BotName!.Text);
        // Coins are shown with two decimals whatever the message holds: "3640" becomes 3640.00 and
        // "12.5" becomes 12.50.
        Assert.Equal("3640.00", Table.m_Bots[0].BotCoin!.Text);
        Assert.Equal("12.50", Table.m_Bots[1].BotCoin!.Text);
        // An avatar with path parts is not taken as a file name, so the seat has no picture but is
        // still shown.
        Assert.Null(Table.m_Bots[0].ProfileImage!.Sprite);
        Assert.True(Table.m_Bots[0].UserCome!.ActiveSelf);
        // The message did carry an online user; the parsed status must hold none.
        Assert.Empty(Table.RBdata!.online_users);
        Assert.DoesNotContain(LogLines, l => l.Contains("ACC-123456") || l.Contains("other@upi"));
    }

    [Fact]
    public void A_status_that_is_not_json_or_has_no_round_changes_nothing_and_the_table_goes_on()
    {
        Tick("9");
        Push("{not json");
        // The replacement empties game_data and moves its record under "x". The text stays valid
        // JSON, so this tests a status without a round and not a second parse failure.
        Push(Status("1", "0").Replace("\"game_data\":[{", "\"game_data\":[],\"x\":[{"));
        Assert.False(Table.Round.online);
        // A proper status afterwards opens the round, which shows that the two bad ones did not
        // break the handler.
        Push(Status("1", "0"));
        Assert.True(Table.Round.online);
        Assert.Equal("1", Preferences.GetString("rbid"));
    }
}
