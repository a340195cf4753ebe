/*
 * Drives the portrait colour table through fake sockets and checks what the player would see:
 * clock, banners, round end, bet markers and contract money. The constructor stores a player and
 * wallet, registers the scenes, swaps in a socket factory, loads the table and joins, so a test
 * starts out connected. Server messages are then delivered by hand through Socket, and the outcome
 * is read from Table. A reconnect adds another fake to the list, which is how a resume is told
 * from the first connection.
 */
using System.Text.Json.Nodes;
using Vantora.Betting.Colour;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting.Colour;

/// <summary>The portrait colour scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class ColourVerticalTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public ColourVerticalTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(ColourVerticalScene.Name, ColourVerticalScene.Build);
        // An empty builder is enough here: a scene of that name can be loaded without bringing in
        // a real home page.
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory is static and has to be set before the scene loads, because the table takes
        // its socket from it. Classes in one xUnit collection run one after another, so two of
        // them do not swap it at the same time.
        CPV_Socket_Manager.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(ColourVerticalScene.Name);
        Host.Step();
        Socket.Join();
    }

    /// <summary>
    /// The newest connection. After a resume the older fake stays at index 0, where its closes can
    /// still be counted.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1];
    CPV_Socket_Manager Table => Host.Find("Manager").GetComponent<CPV_Socket_Manager>()!;

    /// <summary>
    /// Builds a status reply for one round. Stakes default to 0, so a call that leaves them out
    /// reports no money on Big and 7.
    /// </summary>
    static string Status(string id, string status, string winning = "", int big = 0, int seven = 0) => new JsonObject
    {
        ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning, ["time_remaining"] = 20 }),
        ["my_bet_big"] = big,
        ["my_bet_7"] = seven,
        ["code"] = 200,
    }.ToJsonString();

    [Fact]
    public void Ticks_read_as_minutes_and_the_last_five_stop_bets()
    {
        Assert.Equal(ScreenOrientation.Portrait, Host.Runtime.Orientation);
        Assert.Equal((720, 1280), Host.Runtime.RequestedWindowSize);
        Socket.Deliver("color_prediction_timer", "65");
        Assert.False(Table.gamestart, "a tick before any status changes nothing");
        Socket.Deliver("color_prediction_status", Status("41", "0"));
        Socket.Deliver("color_prediction_timer", "65");
        // 65 seconds is one minute and five, hence 01:05.
        Assert.Equal("01:05", Table.timertext!.Text);
        Assert.Equal("PLACE BET", Table.stoptext!.Text);
        Assert.Equal("41", Table.GameID!.Text);
        Socket.Deliver("color_prediction_status", Status("41", "0"));
        // Tick 5 falls in the closing seconds: the banner flips, and the countdown panel shows the
        // bare number instead of the minutes form.
        Socket.Deliver("color_prediction_timer", "5");
        Assert.Equal("STOP BET", Table.stoptext.Text);
        Assert.True(Table.countdownpanel!.ActiveSelf);
        Assert.Equal("5", Table.betpaneltimer!.Text);

    }

    [Fact]
    public void A_drawn_number_outside_0_to_9_lights_nothing_and_the_round_end_goes_on()
    {
        Socket.Deliver("color_prediction_status", Status("41", "0"));
        Socket.Deliver("color_prediction_timer", "9");
        // 12 matches no highlight, yet the status still has to end the round.
        Socket.Deliver("color_prediction_status", Status("41", "1", winning: "12"));
        Assert.True(Table.GameEnded);
        Assert.All(Table.winninghighlight, h => Assert.False(h!.ActiveSelf));
        // Long enough for the round end to finish: by 3.2 seconds GameEnded has dropped and the
        // waiting animation is up.
        Host.RunFor(3.2f);
        Assert.False(Table.GameEnded);
        Assert.True(Table.showwaitanim!.ActiveSelf);
    }

    /// <summary>
    /// Back from the background, from inside a frame: the resume's requests then come back through the frame pump.
    /// Called straight from the test method they would be posted to the test runner's context, which waits for them
    /// after the test, and with no frame left to pump them the run never ends.
    /// </summary>
    void Resume()
    {
        Host.Step();
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Host.Step();
        // Socket now means the fake made by the resume, so the join goes to the new connection and
        // not to the closed one.
        Socket.Join();
    }

    string MarkerText(int marker) => Table.coins[marker].GetChild(0).GetComponent<TextLabel>()!.Text;
    /// <summary>
    /// Indexes of the active markers in ascending order, whatever order they were switched on in.
    /// </summary>
    int[] Shown => Enumerable.Range(0, Table.coins.Count).Where(i => Table.coins[i].ActiveSelf).ToArray();

    [Fact]
    public void After_a_resume_the_markers_come_from_the_first_status_of_the_same_round_and_go_in_another()
    {
        Socket.Deliver("color_prediction_status", Status("41", "0"));
        Socket.Deliver("color_prediction_timer", "20");
        Socket.Deliver("color_prediction_status", Status("41", "0"));
        Resume();
        Assert.Equal(2, _sockets.Count);
        Assert.Equal(1, _sockets[0].Closes);
        // Fails on no request as well as on two, so the resume has to ask for the timer exactly
        // once.
        Assert.Single(Socket.Sent("color_prediction_timer"));

        // Marker numbers are not key numbers: key 7 sits at marker 7, but key 15 (Big) at marker
        // 13.
        Socket.Deliver("color_prediction_status", Status("41", "0", big: 30, seven: 20));
        Assert.Equal(new[] { 7, 13 }, Shown);
        Assert.Equal(("20", "30"), (MarkerText(7), MarkerText(13)));
        Assert.Equal((20, 30), (Table.AmountOf("7"), Table.AmountOf("15")));
        // Without a resume a status leaves the markers as they are.
        Socket.Deliver("color_prediction_status", Status("41", "0"));
        Assert.Equal(new[] { 7, 13 }, Shown);

        Resume();
        // Round 42 is not the round of the resume's stakes, so the 30 and 20 in the reply are
        // ignored and the amounts return to 0.
        Socket.Deliver("color_prediction_status", Status("42", "0", big: 30, seven: 20));
        Assert.Empty(Shown);
        Assert.Equal((0, 0), (Table.AmountOf("7"), Table.AmountOf("15")));
    }

    [Fact]
    public void The_multiplier_input_takes_whole_numbers_only_and_leaving_turns_back_to_landscape()
    {
        Table.selectamount(10);
        // -3 is refused and the multiplier stays at 1, so 10 x 1 is still shown; the 4 below then
        // gives 40.
        Table.OnChangeText("-3");
        Assert.Equal("Total contract money is: 10", Table.amounttext!.Text);
        Table.OnChangeText("4");
        Assert.Equal(40, Table.betamount);
        // The multiplier 4 is kept, and int.MaxValue x 4 does not fit an int. The amount falls to
        // 0 instead of wrapping round to -4.
        Table.selectamount(int.MaxValue);
        Assert.Equal(0, Table.betamount);
        // Round and key are set by hand so that placebet gets as far as the amount check, where
        // the 0 left above is refused.
        Table.gamestart = true;
        Table.bettype = "3";
        Table.placebet();
        Assert.Equal("Please Select Amount", Toast.Current?.Message);
        Table.Disconnect();
        Host.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Host.Runtime.Orientation);
    }
}
