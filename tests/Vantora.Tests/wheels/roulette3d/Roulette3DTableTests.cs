/*
 * Drives the table from both ends: server messages go in through a fake socket and player actions
 * through screen clicks, while assertions read the labels, chips, toasts and static flags. The
 * constructor sets configuration, preferences, scenes and the socket factory, then loads the table
 * and joins its socket, so a test starts on a connected table with no round delivered yet. Tests
 * then deliver a status message, often a timer tick too, and let frames run where an effect needs
 * them. Posts fail throughout, so bets go unconfirmed.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Platform.Lobby;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette3D;

namespace Vantora.Tests.Wheels.Roulette3D;

/// <summary>The 3D table's round on a headless host with a driven socket; taps go through the pointer and the ray cast.</summary>
[Collection("Runtime")]
public sealed class Roulette3DTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public Roulette3DTableTests()
    {
        // Nothing answers there: every post fails at once.
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(Roulette3DScene.Name, Roulette3DScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // Has to be in place before the scene loads, since the table gets its socket from here and
        // `Socket` throws on an empty list.
        RouletteSocket.SocketFactory = (_, ns) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(Roulette3DScene.Name);
        Host.Step();
        Socket.Join();
    }

    /// <summary>
    /// The newest socket and, below, the manager found afresh on each use: after a reload both
    /// belong to the new table.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1];
    RouletteManager Table => Host.Find("Manager").GetChild(0).GetComponent<RouletteManager>()!;

    /// <summary>
    /// Builds a status message: `winning` is the round's number as text and `past` fills the
    /// history in the order given. On the wire "-1" stands for 00, so a history starting with it
    /// must read "00" in the first label. In these tests status "0" opens betting, "1" starts the
    /// spin and "2" leaves taps refused.
    /// </summary>
    static string Status(string status, string winning = "", params string[] past) => new JsonObject
    {
        ["game_data"] = new JsonArray(new JsonObject { ["id"] = "500", ["status"] = status, ["winning"] = winning }),
        ["last_winning"] = new JsonArray(past.Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
        ["code"] = 200,
    }.ToJsonString();

    void TapArea(string name)
    {
        // The name becomes a pixel through the camera, so the click has to find the area again by
        // the ray cast.
        Host.Click(Table.table!.ScreenPointOf(name));
        Host.Step();
    }

    [Fact]
    public void The_first_tick_opens_the_round_and_the_guards_speak_in_order()
    {
        Assert.Equal("RouletteManager", Host.Find("Manager").GetChild(0).Name);
        Assert.NotNull(Host.Find("Manager").GetChild(0).GetComponent<GameSelection>());
        Socket.Deliver(RouletteSocket.StatusEvent, Status("0", "", "-1", "5", "0"));
        Socket.Deliver(RouletteSocket.TimerEvent, "20");
        Host.Step();
        Assert.Equal("PLACE BET", Table.stoptext!.Text);
        Assert.True(Table.Stop!.ActiveSelf);
        Assert.Equal("00", Table.lastwinningpredictiontext[0].Text);
        Assert.True(RouletteManager.canbet);

        Host.Click(Host.Find("100"));
        // 2950 already on red plus the chosen 100 makes 3050, above the limit of 3000. The wallet
        // of 125.50 would cover the chip, so the balance is not what stops it.
        Table.table!.Cloth.Area("red")!.total_bet = 2950m;
        TapArea("red");
        Assert.Equal("Bet more than 3000 cannot be placed on a single number", Toast.Current?.Message);
        Table.table.Cloth.Area("red")!.total_bet = 0m;

        Socket.Deliver(RouletteSocket.StatusEvent, Status("2"));
        TapArea("high17");
        Assert.Equal("Please Wait For Timer Start", Toast.Current?.Message);

        Socket.Deliver(RouletteSocket.StatusEvent, Status("0"));
        // A chip of 100 against a wallet of exactly 100.00: staking the whole balance is refused
        // too.
        Preferences.SetString("wallet", "100.00");
        TapArea("high17");
        Assert.Equal("Insufficient Balance", Toast.Current?.Message);
        Assert.Empty(Table.table.Cloth.Area("high17")!.stack!.chips);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 800)]
    public void The_table_fills_a_window_of_any_shape_between_header_and_chips_and_taps_still_find_their_areas(int width, int height)
    {
        // The size changes under a table that is already built, so frames must pass for the camera
        // to be framed anew before points are projected.
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Host.Steps(2);
        var camera = Table.table!.Camera;
        var points = TableFraming.TablePoints.Select(p => camera.WorldToScreen(p)).ToList();
        var (minX, maxX) = (points.Min(p => p.X), points.Max(p => p.X));
        var (minY, maxY) = (points.Min(p => p.Y), points.Max(p => p.Y));
        // Inside the window, clear of the header (about 100 px) and the chip row (about 100 px)...
        Assert.InRange(minX, 0f, width);
        Assert.InRange(maxX, 0f, width);
        Assert.InRange(minY, 100f, height - 100f);
        Assert.InRange(maxY, 100f, height - 100f);
        // ...and filling it across or down, whichever is tighter.
        Assert.True((maxX - minX) / width > 0.85f || (maxY - minY) / (height - 200f) > 0.8f, $"{maxX - minX} x {maxY - minY}");
        foreach (var name in new[] { "high17", "high00", "red", "2to1row3", "13and16" })
            Assert.Equal(name, Table.table.AreaAt(Table.table.ScreenPointOf(name))?.Object.Name);
    }

    [Fact]
    public void The_limit_plate_reads_in_colour_runs_and_the_switches_chip_glows_and_panels_act_through_their_controls()
    {
        var plate = Host.Find("LimitBetPlate").GetComponent<LimitBetPlate>()!;
        foreach (var (label, shown) in new[] { (plate.minT!, "Min 1.0"), (plate.maxT!, "Max 1000.0") })
        {
            Assert.True(label.RichText);
            Assert.Equal(shown, label.ShownText);
            // `Single` also demands that the text has one colour run: a second would throw here.
            Assert.Equal(new Engine.Drawing.Color(1f, 0f, 0f, 1f), Engine.Drawing.RichText.Parse(label.Text).Spans.Single().Color);
        }

        // Each switch stores its key as "on" or empty.
        foreach (var (name, key) in new[] { ("musicToggle", "music"), ("soundToggle", "sound") })
        {
            Preferences.SetString(key, "");
            var toggle = Host.Find(name).GetComponentInChildren<Toggle>()!;
            Host.Click(toggle.Object);
            Assert.Equal("on", Preferences.GetString(key));
            Host.Click(toggle.Object);
            Assert.Equal("", Preferences.GetString(key));
        }

        // The chosen chip glows; another chip moves the glow; the same chip again puts it out. With sound on, the
        // kit counts a chip sound for each change of chip.
        Preferences.SetString("sound", "on");
        Socket.Deliver(RouletteSocket.StatusEvent, Status("0"));
        Socket.Deliver(RouletteSocket.TimerEvent, "20");
        Host.Step();
        var played = RouletteAudioManager._Instance!.Played;
        played.Clear();
        string Glowing() => string.Join(",", Table.particleSystems.Where(g => g.ActiveSelf).Select(g => g.Name));
        foreach (var (chip, glowing) in new[] { ("10", "Glow 10"), ("50", "Glow 50"), ("50", "") })
        {
            Host.Click(Host.Find(chip));
            Assert.Equal(glowing, Glowing());
        }
        // Three clicks but two sounds: 10 and then 50 change the chip, while the second click on
        // 50 puts out the glow in silence. The stake stays at 50 although nothing glows.
        Assert.Equal(new[] { RouletteAudioManager.ChipSound, RouletteAudioManager.ChipSound }, played);
        Assert.Equal("50", Table.betamount);

        // A panel opens from nothing to its own scale, overshooting on the way, and closes back to hidden.
        var panel = new SceneObject("Panel", Host.Find("Canvas"));
        panel.Transform.LocalScale = new System.Numerics.Vector3(0.8f);
        var roul = SceneRoulette._Instance!;
        roul.buttonclick(panel);
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        // Keeps the highest scale seen. The wait ends once that peak has passed 0.8 and the scale
        // is back within 0.0001 of it, so opening without an overshoot runs into the two second
        // limit.
        var most = 0f;
        Host.RunUntil(() => { most = MathF.Max(most, panel.Transform.LocalScale.X); return Host.Now > 0 && MathF.Abs(panel.Transform.LocalScale.X - 0.8f) < 1e-4f && most > 0.8f; }, 2f, "the panel open");
        roul.buttoncancel(panel);
        Host.RunFor(0.7f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0.8f, panel.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_kept_object_outlives_the_table_and_the_room_manager_opens_a_scene_by_its_number()
    {
        var kept = new SceneObject("Kept");
        kept.AddComponent<DontDestructableObj>();
        Host.Step();
        RoomManager.ChangeScene(Host.Runtime.Scenes.BuildIndexOf("HomePage"));
        Host.RunUntil(() => Host.Runtime.Scenes.ActiveScene.Name == "HomePage", 5f, "the scene by number");
        Assert.False(kept.IsDestroyed);
        // The page opened here has an empty builder, so no new socket has taken the place of the
        // table's as the newest one.
        Assert.True(Socket.IsClosed);
        SceneObject.Destroy(kept);
    }

    [Fact]
    public void A_tap_taken_by_a_screen_control_or_under_the_settings_panel_places_nothing_on_the_cloth()
    {
        Socket.Deliver(RouletteSocket.StatusEvent, Status("0"));
        Socket.Deliver(RouletteSocket.TimerEvent, "20");
        Host.RunFor(2.5f);
        var at = Table.table!.ScreenPointOf("high17");
        var cover = new SceneObject("Cover", Host.Find("Canvas"));
        cover.AddComponent<UIRect>().At(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(4000, 4000));
        cover.AddComponent<Engine.UI.Image>().Color = new Engine.Drawing.Color(0f, 0f, 0f, 0.3f);
        // Has no rectangle or image to catch a click, so the table's own look at `settingPanel` is
        // what must refuse the tap.
        var settings = new SceneObject("Settings");
        // The last row is the control: the same point with both objects hidden must place a bet,
        // or the two refusals would prove nothing.
        foreach (var (what, coverOn, settingsOn, placed) in new[]
        {
            ("a screen control over the cloth", true, false, false),
            ("the settings panel shown", false, true, false),
            ("nothing in the way", false, false, true),
        })
        {
            cover.SetActive(coverOn);
            settings.SetActive(settingsOn);
            Table.settingPanel = settings;
            Host.Step();
            var before = Table.TotalBetAmount;
            Host.Click(at);
            // The round's total, not the chip: nothing answers here, so a placed chip may already be back off the
            // cloth by the next frame.
            Assert.True(placed == (Table.TotalBetAmount > before), what);
        }
    }

    [Fact]
    public void A_bet_the_server_never_answered_takes_its_chip_back()
    {
        Socket.Deliver(RouletteSocket.StatusEvent, Status("0"));
        Socket.Deliver(RouletteSocket.TimerEvent, "20");
        Host.Step();
        Host.Click(Host.Find("10"));
        TapArea("high17");
        var area = Table.table!.Cloth.Area("high17")!;
        // The post fails without a reply, so the table has to undo the bet by itself, in the chip
        // stack as well as in the area's count.
        Host.RunUntil(() => area.stack!.chips.Count == 0 && area.betnum == 0, 10f, "the chip taken back");
        Assert.Equal("Total: 0", Table.total_text!.Text);
        Assert.False(RouletteManager.destroychip);
    }

    [Fact]
    public void Leaving_mid_spin_and_coming_back_gives_a_table_whose_chips_work()
    {
        Socket.Deliver(RouletteSocket.StatusEvent, Status("0"));
        Socket.Deliver(RouletteSocket.TimerEvent, "20");
        Host.RunFor(0.5f);
        Socket.Deliver(RouletteSocket.StatusEvent, Status("1", "7"));
        Host.RunFor(2f);
        // Both flags are static, and the scene is left while they hold their mid-spin values.
        Assert.False(BetSpace.BetsEnabled);
        Assert.True(SceneRoulette.GameStarted);
        Table.CALL_Leave_table();
        Host.Step();
        Assert.True(Socket.IsClosed);
        Host.LoadScene(Roulette3DScene.Name);
        Host.Step();
        Socket.Join();
        // Loading a scene does not reset statics, so the table has to set both back on entry, or
        // it would open with betting still locked.
        Assert.True(BetSpace.BetsEnabled);
        Assert.False(SceneRoulette.GameStarted);
    }

    [Fact]
    public void A_forced_00_turns_the_camera_to_the_wheel_and_rests_the_ball_in_pocket_37_before_the_result_query()
    {
        Socket.Deliver(RouletteSocket.StatusEvent, Status("0"));
        Socket.Deliver(RouletteSocket.TimerEvent, "20");
        Host.RunFor(0.5f);
        Socket.Deliver(RouletteSocket.StatusEvent, Status("1", "-1"));
        Host.RunFor(1.5f);
        var camera = Table.table!.Camera.Transform;
        Assert.True(System.Numerics.Vector3.Distance(camera.Position, Table.table.CameraController.target!.Position) < 0.01f);
        var ball = Table.table.AmericanWheel.ball!;
        var settled = -1;
        // Subscribed 1.5 seconds into the spin, before the ball rests. The start value -1 is no
        // pocket, so a missing event cannot pass.
        ball.Settled += n => settled = n;
        // Brings the time since the spin message to 15.9 seconds, by which the ball must rest and
        // the result text be shown.
        Host.RunFor(14.4f);
        Assert.Equal(RouletteBets.DoubleZero, settled);
        Assert.Equal("00", Host.Find("resultText").GetComponent<Engine.Drawing.TextLabel>()!.Text);
    }
}
