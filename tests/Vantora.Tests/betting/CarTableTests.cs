/*
 * Drives the car scene through a fake socket, so ticks and statuses arrive exactly when a test
 * delivers them and host time alone moves the animations. The constructor stores settings and a
 * session, registers the scenes, installs the socket factories and then loads the table and joins
 * its socket. Tests open a round with status "0", close it with status "1" and advance the clock
 * to just before and just after a step of the round's end. Timer requests are counted on the fake
 * socket, and Table and Socket are looked up anew at each use.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Animal;
using Vantora.Betting.Car;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The car scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class CarTableTests : AppTestBase
{
    /// <summary>
    /// Sockets in the order the factories made them; the last one belongs to the scene opened last.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();

    /// <summary>
    /// Session values, scenes and factories have to be in place before LoadScene, since the table
    /// takes its socket from the factory while it starts. Join comes after the first step, when
    /// that socket exists.
    /// </summary>
    public CarTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(CarRouletteScene.Name, CarRouletteScene.Build);
        Host.Runtime.Scenes.Register(AnimalRouletteScene.Name, AnimalRouletteScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        TimedBettingTable<CRRootObject>.SocketFactory = (_, _) => Track(new FakeTableSocket());
        TimedBettingTable<ARRootObject>.SocketFactory = (_, _) => Track(new FakeTableSocket());
        Host.LoadScene(CarRouletteScene.Name);
        Host.Step();
        Socket.Join();
    }

    FakeTableSocket Track(FakeTableSocket socket)
    {
        _sockets.Add(socket);
        return socket;
    }

    /// <summary>
    /// Fails with an index error if no scene has asked for a socket yet.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1];
    CarRouletteManager Table => Host.Find("Manager").GetComponent<CarRouletteManager>()!;

    /// <summary>
    /// Builds a status with one game. A null card gives an empty card list, while an empty string
    /// gives a list holding a blank card, so both ways of naming no lamp can be tested.
    /// </summary>
    static string Status(string id, string status, string? card = null, string winning = "") =>
        new JsonObject
        {
            ["bot_user"] = new JsonArray(),
            ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
            ["game_cards"] = card is null ? new JsonArray() : new JsonArray(new JsonObject { ["card"] = card }),
            ["last_winning"] = new JsonArray(),
            ["code"] = 200,
        }.ToJsonString();

    void Tick(string seconds) => Socket.Deliver("car_roulette_timer", seconds);
    void Push(string json) => Socket.Deliver("car_roulette_status", json);
    /// <summary>
    /// Requests go out under the same event name on which the ticks come in; this counts only what
    /// the client sent.
    /// </summary>
    int TimerRequests => Socket.Sent("car_roulette_timer").Count;

    /// <summary>
    /// A closing status counts only for a round that is open, so the tick and status "0" for game 7
    /// come first.
    /// </summary>
    void Close(string? card, string winning)
    {
        Tick("5");
        Push(Status("7", "0"));
        Push(Status("7", "1", card, winning));
    }

    [Theory]
    // Three laps of 8, then on to the card's lamp (make k has lamp k - 1).
    [InlineData("3", 2)]
    [InlineData("1", 0)]
    [InlineData("8", 7)]
    // A card naming no lamp: three laps and then no lamp lit.
    [InlineData("0", -1)]
    [InlineData("9", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void The_lamps_run_three_laps_after_a_second_and_stop_on_the_cards_lamp(string? card, int stop)
    {
        // The winner stays "3" in all cases, so a lamp that followed the winner instead of the
        // card would fail.
        Close(card, "3");
        // 0.95 s and then 1.05 s bracket the one-second pause before the first lamp.
        Host.RunFor(0.95f);
        Assert.Empty(Table.LampRun);
        Host.RunFor(0.1f);
        Assert.Equal(0, Table.LampRun[0]);
        Host.RunFor(3f);
        // Card "3" gives 24 entries of 0 to 7 and then 0, 1, 2, so 27 in all. Card "9" gives the
        // 24 and a final -1.
        var expected = Enumerable.Range(0, 24).Select(i => i % 8).ToList();
        if (stop >= 0) expected.AddRange(Enumerable.Range(0, stop + 1));
        else expected.Add(-1);
        Assert.Equal(expected, Table.LampRun);
        // FindIndex returns -1 when nothing is lit, which is the expected stop for a card without
        // a lamp.
        Assert.Equal(stop, Table.Highlited.FindIndex(l => l.ActiveSelf));
        Assert.Equal(stop < 0 ? 0 : 1, Table.Highlited.Count(l => l.ActiveSelf));
    }

    [Fact]
    public void Card_three_takes_26_steps_of_a_twentieth_ending_on_lamp_two_at_2_3_seconds()
    {
        Close("3", "3");
        // The clock starts right after the close: 1 s of pause and 26 steps of 0.05 s make 2.3 s.
        // The first of the 27 lamps lights at the end of the pause and takes no step.
        var start = Host.Now;
        Host.RunUntil(() => Table.LampRun.Count == 27, 5f, "the ring's stop");
        Assert.InRange(Host.Now - start, 2.28, 2.36);
        Assert.True(Table.Highlited[2].ActiveSelf);
    }

    [Fact]
    public void The_round_end_runs_its_timeline_and_asks_for_the_timer_at_ten_and_a_half_seconds()
    {
        // Taken before the round closes, so a request sent too early would show in the checks
        // below.
        var before = TimerRequests;
        Close("3", "3");
        Assert.Equal("winning: 3 , Game Id: 7", Toast.Current?.Message);
        Assert.True(Table.stopbetAni!.ActiveSelf);
        // A repeated closing status changes nothing.
        Push(Status("7", "1", "3", "3"));
        // At 2.05 s the closing banner is gone while the ring is still running, with one lamp lit
        // at a time.
        Host.RunFor(2.05f);
        Assert.False(Table.stopbetAni.ActiveSelf);
        Assert.Single(Table.Highlited, l => l.ActiveSelf);
        // Now 4.95 s, and after the next 0.1 s it is 5.05 s: the two checks enclose the start of
        // the blink.
        Host.RunFor(2.9f);
        Assert.False(Table.highlights[2]!.ActiveSelf);
        Host.RunFor(0.1f);
        Assert.True(Table.highlights[2]!.ActiveSelf, "the winner blinks from 5 s");
        // Now 8.05 s. Winner 3 stands at waypoint 3, so the waypoint index equals the make's
        // number, unlike the lamps and highlights, which count from 0.
        Host.RunFor(3f);
        Assert.True(Table.car!.IsParked, "the car stands at its make by 8 s");
        Assert.Equal(3, Table.car.path!.CurrentWaypoint);
        Assert.Equal(ManageCar.LoopsBeforeStop, Table.car.loopCount);
        Assert.Equal(CarRouletteScene.Waypoints[3], Table.car.Transform.LocalPosition);
        // Now 9.15 s, when the car is already hidden but the timer has not been asked for.
        Host.RunFor(1.1f);
        Assert.False(Table.car.Object.ActiveSelf, "the car leaves with the last blink");
        Assert.Equal(before, TimerRequests);
        // Now 10.35 s, and 10.55 s after the next run, so the single request falls around 10.5 s.
        Host.RunFor(1.2f);
        Assert.Equal(before, TimerRequests);
        Host.RunFor(0.2f);
        Assert.Equal(before + 1, TimerRequests);
        Assert.DoesNotContain(Table.Highlited, l => l.ActiveSelf);
    }

    [Theory]
    [InlineData("9")]
    [InlineData("")]
    [InlineData("x")]
    public void A_winner_outside_the_makes_skips_blink_and_settlement_but_still_cleans_up_and_asks_for_the_timer(string winning)
    {
        Tick("5");
        Push(Status("7", "0"));
        Tick("4");
        Table.SelectChip(0);
        // Laid on the area by hand instead of through a bet. Adding it to m_DummyObjects hands it
        // to the table, which destroys the coins of that list at the end of the round.
        var coin = SceneObject.Instantiate(Table.coins[0], Table.m_ColliderList[0].Object);
        coin.SetActive(true);
        Table.m_DummyObjects.Add(coin);
        var before = TimerRequests;
        Push(Status("7", "1", "3", winning));
        // 8 s is past both the blink at 5 s and the settlement at about 7 s. The coin still lying
        // on its area shows that neither took place.
        Host.RunFor(8f);
        Assert.DoesNotContain(Table.highlights, h => h!.ActiveSelf);
        Assert.Same(Table.m_ColliderList[0].Object, coin.Parent);
        // Now 10.6 s, just after clean-up and the timer request, which must not depend on a valid
        // winner.
        Host.RunFor(2.6f);
        Assert.True(coin.IsDestroyed);
        Assert.Empty(Table.m_DummyObjects);
        Assert.False(Table.car!.Object.ActiveSelf);
        Assert.Equal(before + 1, TimerRequests);
    }

    [Fact]
    public void A_win_kept_from_an_earlier_round_never_sends_this_rounds_coins_to_the_player()
    {
        Tick("5");
        Push(Status("7", "0"));
        var coin = SceneObject.Instantiate(Table.coins[0], Table.m_ColliderList[2].Object);
        coin.SetActive(true);
        Table.m_DummyObjects.Add(coin);
        // A winning result planted before the close and never followed by a new reply, since no
        // REST service runs. If the table kept it, the settlement would send the coin to the
        // player.
        Table.carrouletteresultdata = new CarRouletteBetResult { code = 102, win_amount = 80 };
        Push(Status("7", "1", "3", "3"));
        // By 7.1 s the old result has been dropped, in time for the coins' move.
        Host.RunFor(7.1f);
        Assert.Null(Table.carrouletteresultdata);
        Host.RunUntil(() => coin.IsDestroyed, 5f, "the coin settled");
        Assert.Equal(0, Table.userwincoins);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    [InlineData("""{"game_data": []}""")]
    [InlineData("""{"game_data": null, "game_cards": "x", "bot_user": [null, 5], "last_winning": [{"winning": 99}, null, {"winning": "abc"}]}""")]
    public void A_hostile_status_ends_no_round_and_leaves_the_strip_as_it_was(string json)
    {
        // The sprites are copied into a list, because the cells themselves would change along with
        // the strip.
        var cells = Table.lastwinningdata.Select(c => c.GetComponent<Image>()!.Sprite).ToList();
        Tick("5");
        // Delivered once before a round is open and once, below, while one is running, as the
        // table handles the two states differently.
        Push(json);
        Host.RunFor(0.5f);
        Assert.Equal(cells, Table.lastwinningdata.Select(c => c.GetComponent<Image>()!.Sprite));
        Push(Status("7", "0"));
        Push(json);
        Host.RunFor(0.5f);
        Assert.True(Table.Round.online);
        Assert.False(Table.stopbetAni!.ActiveSelf);
        // A proper close must still work afterwards, which shows that the bad status has not
        // broken the handler or the round's state.
        Push(Status("7", "1", "2", "2"));
        Assert.True(Table.stopbetAni.ActiveSelf, "the table still runs its round");
    }

    [Fact]
    public void The_strip_shows_each_past_make_once_per_round_and_leaves_a_cell_for_anything_else()
    {
        // Takes a normal open status and replaces only its list of past winners, so nothing else
        // differs between the pushes.
        string WithPast(params string[] past)
        {
            var status = JsonNode.Parse(Status("7", "0"))!;
            status["last_winning"] = new JsonArray(past.Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray());
            return status.ToJsonString();
        }
        var empty = Table.lastwinningdata[1].GetComponent<Image>()!.Sprite;
        Push(WithPast("3", "9", "1"));
        Sprite? Cell(int i) => Table.lastwinningdata[i].GetComponent<Image>()!.Sprite;
        // Make k uses sprite k - 1: "3" gives index 2 and "1" gives index 0. The unknown "9" keeps
        // its place in the row with the sprite it had, so later makes do not move up.
        Assert.Equal([Table.carroulette_Listsprites[2], empty, Table.carroulette_Listsprites[0]], [Cell(0), Cell(1), Cell(2)]);
        // Drawn once until the round's first tick, which draws it again.
        Push(WithPast("5"));
        Assert.Same(Table.carroulette_Listsprites[2], Cell(0));
        // The strip takes "5" from the status received before the tick, hence sprite 4, without a
        // further push.
        Tick("9");
        Assert.Same(Table.carroulette_Listsprites[4], Cell(0));
    }

    [Fact]
    public void The_place_bet_banner_shows_from_the_first_tick_to_the_second()
    {
        // The status opens the round but shows no banner; that waits for the first tick.
        Push(Status("7", "0"));
        Assert.False(Table.PlacebetAni!.ActiveSelf);
        Tick("9");
        Assert.True(Table.PlacebetAni.ActiveSelf);
        Assert.True(Table.FirstTime_Ani);
        Assert.True(Table.timertext!.Object.Parent!.ActiveSelf);
        Tick("8");
        Assert.False(Table.PlacebetAni.ActiveSelf);
    }

    [Fact]
    public void The_checks_of_a_tap_name_what_is_missing()
    {
        Push(Status("7", "0"));
        Tick("5");
        // No chip is picked until the player picks one.
        Table.ClickedCar("1");
        Assert.Equal("Insufficient balance", Toast.Current?.Message);
        Table.SelectChip(0);
        // With a chip picked, the tap passes the chip check and is stopped by the closed round.
        Push(Status("7", "1", "5", "5"));
        Table.ClickedCar("8");
        Assert.Equal("Please wait for the round to start", Toast.Current?.Message);
        // 11 s lets the round's end run out at 10.5 s. The tick then arrives without a status "0",
        // so time is running but no game is open.
        Host.RunFor(11f);
        Tick("4");
        Table.SelectChip(0);
        Table.ClickedCar("8");
        Assert.Equal("Game is not active", Toast.Current?.Message);
        Assert.Empty(Table.m_DummyObjects);
    }

    [Fact]
    public void The_car_tables_coin_scales_stay_with_it()
    {
        Assert.Equal(new Vector3(25), GameBetUtil.initialScale);
        Assert.Equal(new Vector3(23), GameBetUtil.targetScale);
        // Pooled coins rest at 22, a third value beside the start scale 25 and the target scale 23
        // of a throw.
        Assert.All(Table.coins, c => Assert.Equal(new Vector3(22), ObjectPoolUtil.For(c).pool.Peek().Transform.LocalScale));
        // The scales are static and shared by the tables, so loading another scene must bring its
        // own values and leave none of the car table's.
        Host.LoadScene(AnimalRouletteScene.Name);
        Host.Step();
        Assert.Equal(new Vector3(0.4f), GameBetUtil.initialScale);
        Assert.Equal(new Vector3(0.3f), GameBetUtil.targetScale);
    }

    [Fact]
    public void Leaving_closes_the_socket_and_opens_the_home_page()
    {
        Host.Click(Host.Find("Canvas/Header/Back"));
        Host.Steps(3);
        Assert.Equal(1, Socket.Closes);
        Assert.Equal("HomePage", Host.Runtime.Scenes.ActiveScene?.Name);
    }
}
