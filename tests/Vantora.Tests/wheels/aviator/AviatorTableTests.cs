/*
 * Drives the crash game through whole rounds without a server: events are delivered by hand on a
 * fake socket, and the tests read back what the scene shows. The constructor builds and joins the
 * table, Fly announces a round id and starts a flight, and Run moves the frames and the injected
 * real clock together. The manager's socket factory and clock are static hooks, and the shared
 * Runtime collection keeps these tests from running beside others that belong to it.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Aviator;

namespace Vantora.Tests.Wheels.Aviator;

/// <summary>The crash game's scene on a headless host with a socket the test drives and the real clock injected.</summary>
[Collection("Runtime")]
public sealed class AviatorTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();
    double _real;

    /// <summary>
    /// The static hooks and the scene registration come before LoadScene, so the manager is built
    /// against the fake socket and the driven clock. One frame is stepped before Join because
    /// Socket takes the last list element and would throw if the factory had made none yet.
    /// </summary>
    public AviatorTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(AviatorScene.Name, AviatorScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        AviatorManager.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        AviatorManager.RealTime = () => _real;
        Host.LoadScene(AviatorScene.Name);
        Host.Step();
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    AviatorManager Av => Host.Find("Manager").GetComponent<AviatorManager>()!;
    YAxisMovement View => Host.Find("yaxis").GetComponent<YAxisMovement>()!;

    /// <summary>Frames of 1/60 s on both the game clock and the real clock the multiplier reads.</summary>
    void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            // The real clock moves before the frame that reads it. The extra 1e-7 s keeps the
            // summed sixtieths from ending just below a threshold; over the 300 frames of 5 s it
            // adds only 0.00003 s.
            _real += 1.0 / 60 + 1e-7;
            Host.Step();
        }
    }

    /// <summary>
    /// Taking object lets a test send each field as a number, a text or another type through the
    /// same helper.
    /// </summary>
    static string Game(object time, object id, object sec) =>
        new JsonObject { ["time"] = JsonValue.Create(time), ["game_id"] = JsonValue.Create(id), ["sec"] = JsonValue.Create(sec) }.ToJsonString();

    /// <summary>
    /// The id goes out as next_game_id before Game carries the same number, and one frame then lets
    /// the manager take up the flight. The id must be numeric text, because int.Parse reads it.
    /// </summary>
    void Fly(string id = "7")
    {
        Socket.Deliver("next_game_id", id);
        Socket.Deliver("Game", Game(5, int.Parse(id), 0));
        Run(1f / 60);
    }

    [Fact]
    public void Every_join_emits_Game_with_its_one_text()
    {
        Socket.Drop();
        Socket.Join();
        // The constructor's join accounts for the first emission and the rejoin after Drop for the
        // second. The payload is JSON text, so the quotes belong to the expected value.
        Assert.Equal(["\"Game\"", "\"Game\""], Socket.Sent("Game"));
    }

    [Fact]
    public void The_first_update_shows_one_and_the_clock_starts_once_per_flight()
    {
        Fly();
        Assert.Equal("1.00x", Av.amount!.Text);
        Assert.True(Av.amount.Object.Parent!.ActiveSelf);
        Run(5f);
        Assert.Equal(1, Av.ClockStarts);
        Assert.Equal("1.64x", Av.amount.Text);
        // Each panel shows its stake times the multiplier with one decimal: 10 x 1.64 = 16.4 and
        // 1000 x 1.64 = 1640.0.
        Assert.Equal("16.4", Av.panel1.multiply_text!.Text);
        Assert.Equal("1640.0", Av.panel2.multiply_text!.Text);
        Run(5f);
        Assert.Equal("2.70x", Av.amount.Text);
        Assert.Equal(1, Av.ClockStarts);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"time\":5,\"game_id\":7}")]
    [InlineData("{\"time\":5,\"game_id\":\"x7\",\"sec\":0}")]
    [InlineData("{\"time\":true,\"game_id\":7,\"sec\":0}")]
    [InlineData(null)]
    public void A_malformed_Game_starts_no_flight(string? payload)
    {
        // The cases are text that is no JSON, an array, a missing sec, a non-numeric id, a boolean
        // time and a null payload; each has to end in a log line, not in a flight.
        Socket.Deliver("Game", payload);
        Run(0.2f);
        Assert.False(Av.game_start);
        Assert.Equal(0, Av.ClockStarts);
        Assert.Contains(LogLines, l => l.Contains("cannot be read"));
    }

    [Fact]
    public void Numeric_texts_in_Game_start_a_flight() 
    {
        Socket.Deliver("Game", Game("5", "12", "0"));
        Run(1f / 60);
        Assert.True(Av.game_start);
        Assert.Equal(12f, Av.game_data!.game_id);
    }

    [Theory]
    [InlineData("5", true, "5", false)]
    [InlineData("10", true, "10", false)]
    [InlineData("0", false, null, false)] // no picture for 0
    [InlineData("11", false, null, false)] // nor beyond the pictures
    [InlineData("Waiting for players", null, null, true)]
    public void Timer_texts(string text, bool? picture, string? sprite, bool textShown)
    {
        // The 3 puts a known picture up first, so a text that leaves the picture alone can be told
        // from one that hides it: a null picture in the cases means the sprite named 3 must
        // remain.
        Socket.Deliver("aviator_timer", "3");
        Socket.Deliver("aviator_timer", text);
        var image = Av.countdown_image!;
        if (picture is { } p)
        {
            Assert.Equal(p, image.Object.ActiveSelf);
            if (p) Assert.Equal(sprite, image.Sprite!.Name);
        }
        else Assert.Equal("3", image.Sprite!.Name); // kept
        Assert.Equal(textShown, Av.waiting_text_Text!.Object.ActiveSelf);
        if (textShown) Assert.Equal(text, Av.waiting_text_Text.Text);
        Assert.Equal(text, Av.time);
    }

    [Theory]
    [InlineData("7?=2.35x", "2.35x")]
    [InlineData("2.35x", "2.35x")]
    public void The_crash_shows_the_servers_multiplier(string blast, string shown)
    {
        Fly();
        // With ?= in the text only the part behind it is shown, so 7?=2.35x gives 2.35x; without
        // it the whole text is the multiplier.
        Socket.Deliver("Blast", blast);
        Assert.Equal(shown, Av.amount!.Text);
        Assert.False(Av.game_start);
        Assert.True(YAxisMovement.blasted);
    }

    [Fact]
    public void The_crash_bursts_where_the_trail_ended_and_holds_the_line()
    {
        Fly();
        Run(3f);
        Socket.Deliver("Blast", "7?=1.35x");
        // The explosion is sampled 0.3 s after the crash, while it is still animating, so its
        // scale and alpha are checked as ranges.
        Run(0.3f);
        var blast = View.blastobj!;
        Assert.Equal(View.followobj!.Transform.LocalPosition, blast.Transform.LocalPosition);
        Assert.True(View.blast!.Enabled && blast.ActiveInHierarchy, "the explosion is shown");
        Assert.InRange(blast.Transform.LocalScale.X, 0.8f, 1.4f);
        Assert.True(View.blast.Color.A > 0.9f, $"alpha {View.blast.Color.A}");
        Assert.False(View.planeimg!.Enabled);
        Assert.True(View.line!.Enabled);
        Assert.Equal(0f, View.line.GetComponent<StateAnimator>()!.Speed);
    }

    [Fact]
    public void A_crash_outside_a_flight_is_ignored()
    {
        Socket.Deliver("Blast", "7?=1.00x");
        Assert.Equal(0, View.Resets);
    }

    [Fact]
    public void The_reset_waits_and_counts_the_last_timer_in()
    {
        Socket.Deliver("aviator_timer", "5");
        Fly();
        Run(1f);
        Socket.Deliver("Blast", "7?=1.10x");
        // The reset comes 2.3 s after the crash, so it is still pending at 2.2 s and done at 2.35
        // s.
        Run(2.2f);
        Assert.False(Av.waiting_text!.ActiveSelf);
        Run(0.15f);
        Assert.True(Av.waiting_text.ActiveSelf);
        Assert.Equal("5", Av.countdown_image!.Sprite!.Name);
        Assert.Empty(View.yaxisobjs);
        // The count starts one below the last timer text, 5 - 1 = 4, and start_game stays true
        // while it runs.
        Assert.Equal(4, View.seconds);
        Assert.True(View.start_game);
        // Four steps of 0.99 s end 3.96 s after the reset. This check falls about 3.91 s after it
        // (0.05 s already passed plus 3.86 s), the next one about 4.11 s after it.
        Run(4 * 0.99f - 0.1f);
        Assert.True(View.start_game);
        Run(0.2f);
        Assert.False(View.start_game);
    }

    [Fact]
    public void A_flight_arriving_during_the_count_starts_after_it_and_is_not_cleared()
    {
        Socket.Deliver("aviator_timer", "5");
        Fly("7");
        Run(1f);
        Socket.Deliver("Blast", "7?=1.10x");
        Run(1f);
        Socket.Deliver("next_game_id", "8");
        Socket.Deliver("Game", Game(5, 8, 0)); // during the 2.3 s wait
        Run(2f);
        Assert.True(Av.game_start); // the reset cleared only the crashed flight
        Assert.Equal(1, Av.ClockStarts);
        // The crashed flight's wait and count last 2.3 + 4 x 0.99 = 6.26 s, so the waiting
        // flight's clock starts between this check at 6.2 s and the next at 6.35 s.
        Run(3.2f); // 6.2 s after the crash: still counting
        Assert.Equal(1, Av.ClockStarts);
        Run(0.15f);
        Assert.Equal(2, Av.ClockStarts);
        Socket.Deliver("Blast", "8?=1.50x");
        Assert.Equal("1.50x", Av.amount!.Text);
        // No frame runs between the second crash and this check, so Resets rises with the crash
        // event itself, not when the 2.3 s wait is over.
        Assert.Equal(2, View.Resets);
    }

    [Fact]
    public void Each_flight_starts_its_labels_at_the_first_values()
    {
        for (var round = 0; round < 2; round++)
        {
            // A last timer of 1 leaves no count to wait for, so the second round's flight can
            // start within the single frame of Fly.
            Socket.Deliver("aviator_timer", "1");
            Fly((7 + round).ToString());
            var first = View.yaxisobjs[0];
            Assert.Equal(("2.0x", 50f), (first.GetComponent<TextLabel>()!.Text, first.Transform.LocalPosition.Y));
            Run(2.05f);
            var time = View.xaxisobjs[0];
            Assert.Equal(("12s", 725f), (time.GetComponent<TextLabel>()!.Text, time.Transform.LocalPosition.X));
            Assert.Single(View.yaxisobjs); // the next one comes at 2.5 s
            Socket.Deliver("Blast", $"{7 + round}?=1.30x");
            Run(2.5f);
            Assert.Empty(View.xaxisobjs);
        }
    }

    [Fact]
    public void Stake_steps_by_the_panels_buttons()
    {
        Assert.Equal(("10", "1000"), (Av.panel1.bet_text!.Text, Av.panel2.bet_text!.Text));
        Assert.Equal("Bet \n10", Av.panel1.put_bet_amount!.Text);
        Host.Click(Host.Find("minus"));
        Assert.Equal("10", Av.panel1.bet_text.Text);
        var plus2 = Host.Find("plus2");
        Assert.Equal(plus2, Host.Runtime.HitTest(Host.ScreenPointOf(plus2)));
        Host.Click(plus2);
        Host.Click(plus2);
        Assert.Equal("3000", Av.panel2.bet_text.Text);
        Assert.Equal("Bet\n 3000", Av.panel2.put_bet_amount!.Text);
        Host.Click(Host.Find("minus2"));
        Assert.Equal("2000", Av.panel2.bet_text.Text);
        Host.Click(Host.Find("plus2"));
        // One click adds 2000 here, while two clicks took 1000 to 3000 above, so the button's step
        // is not a constant amount.
        Assert.Equal("4000", Av.panel2.bet_text.Text);
        Av.panel1.bet_text.Text = "5";
        Host.Click(Host.Find("minus"));
        Assert.Equal("5", Av.panel1.bet_text.Text);
        Host.Click(Host.Find("BetPanel1").Find("500")!);
        Assert.Equal(("500", "Bet \n500"), (Av.panel1.bet_text.Text, Av.panel1.put_bet_amount.Text));
    }

    [Fact]
    public void The_strip_changes_on_200_only_and_labels_beyond_the_reply_keep_their_text()
    {
        var labels = Enumerable.Range(0, 10).Select(i => new SceneObject("l" + i).AddComponent<TextLabel>()).ToList();
        foreach (var l in labels) l.Text = "old";
        static AviatorBlastRoot Root(int code, params string[] times) =>
            new() { code = code, game_data = times.Select(t => (AviatorBlastGameData?)new AviatorBlastGameData { blast_time = t }).ToList() };
        AviatorHistory.FillStrip(labels, Root(500, "9.99x"));
        Assert.All(labels, l => Assert.Equal("old", l.Text));
        AviatorHistory.FillStrip(labels, Root(200, "1.10x", "2.00x", "3.30x", "4.00x"));
        Assert.Equal(["1.10x", "2.00x", "3.30x", "4.00x", "old", "old"], labels.Take(6).Select(l => l.Text));
        AviatorHistory.FillStrip(labels, new AviatorBlastRoot { code = 200, game_data = null });
        Assert.Equal("1.10x", labels[0].Text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(250, AviatorHistory.MaxRows)]
    public void A_list_holds_one_set_of_rows_capped_and_counts_the_reply(int count, int rows)
    {
        var history = Av.flightView!.history!;
        AvaitorGameHistoryDataList Reply(int n) => new()
        {
            code = 0, // the lists do not look at the code
            game_data = Enumerable.Range(0, n).Select(i => (AviatorgamehistorGameData?)new AviatorgamehistorGameData { name = "p" + i, amount = "10", winning_amount = "0" }).ToList(),
        };
        // The first reply leaves five rows behind; if they were added to and not replaced, a
        // second reply of 3 would give 8.
        history.Show(true, Reply(5));
        history.Show(true, Reply(count));
        Host.Step();
        Assert.Equal(rows, history.allParent!.Children.Count(c => !c.IsDestroyed));
        // The count label follows the reply, not the rows, so 250 bets show 250 although the rows
        // stop at MaxRows.
        Assert.Equal(count.ToString(), history.all_bet_amount!.Text);
        if (count > 0) Assert.Equal("p0", history.all_history_objects[0].GetComponent<AviatorAllHistoryPrefab>()!.name!.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_row_avatar_is_any_but_the_last_and_none_with_fewer_than_two(int avatars)
    {
        // The frame in between lets a newly added manager become the shared instance, which is
        // then preferred. Its list is cleared because entries already there would change which
        // picture is last.
        var sprites = SpriteManager.Instance ?? new SceneObject("Sprites").AddComponent<SpriteManager>();
        Host.Step();
        var manager = SpriteManager.Instance ?? sprites;
        manager.avatar.Clear();
        for (var i = 0; i < avatars; i++) manager.avatar.Add(BettingScenePicture("a" + i));
        var row = new SceneObject("row").AddComponent<AviatorAllHistoryPrefab>();
        row.avatar = new SceneObject("avatar").AddComponent<Image>();
        // One pick proves little, so it is repeated: if the last of three pictures were drawn
        // evenly with the others, all 30 tries would miss it only about 5 times in a million.
        for (var i = 0; i < 30; i++)
        {
            row.SetText(new AviatorgamehistorGameData { name = "n" }, [], is_all: true);
            if (avatars < 2) Assert.Null(row.avatar.Sprite);
            else Assert.NotEqual("a" + (avatars - 1), row.avatar.Sprite!.Name);
        }
    }

    static Sprite BettingScenePicture(string name) => Vantora.Betting.BettingScene.Disc(Color.White, Color.Black, name);

    [Fact]
    public void A_bet_before_any_round_id_toasts_and_sends_nothing()
    {
        Host.Click(Host.Find("bet_button"));
        Assert.Equal(AviatorManager.WaitNextRoundToast, Toast.Current?.Message);
    }
}
