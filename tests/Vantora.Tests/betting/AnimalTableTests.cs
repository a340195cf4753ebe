/*
 * Drives the animal table through scripted socket messages and reads the outcome from the scene's
 * objects, the toast and the log. The constructor stores a player and a wallet, puts a fake socket
 * behind the table's factory and loads the scene, so every test starts on a joined table. A round
 * is then played by delivering timer ticks and status messages in the order a test needs.
 * Preferences, the configuration and the socket factory are static, so they must be set before the
 * scene loads.
 */
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Animal;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The animal scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class AnimalTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public AnimalTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(AnimalRouletteScene.Name, AnimalRouletteScene.Build);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // The factory has to be in place before the scene loads: Socket takes the newest recorded
        // entry, and Join below would throw on an empty list.
        TimedBettingTable<ARRootObject>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(AnimalRouletteScene.Name);
        Host.Step();
        Socket.Join();
    }

    /// <summary>
    /// The newest socket, so after a resume the messages go to the replacement and not to the
    /// closed one.
    /// </summary>
    FakeTableSocket Socket => _sockets[^1];
    AnimalRoulletManager Table => Host.Find("Manager").GetComponent<AnimalRoulletManager>()!;

    /// <summary>
    /// Builds a status message. A null card gives an empty card list, while an empty string gives
    /// one card with an empty code, and these are two different cases for the table.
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

    void Tick(string seconds) => Socket.Deliver("animal_roulette_timer", seconds);
    void Push(string json) => Socket.Deliver("animal_roulette_status", json);

    /// <summary>
    /// The index of the lit cell counted from zero, or -1 while the ring is dark.
    /// </summary>
    int Lit() => Table.gameObjects.FindIndex(c => c.ActiveSelf);

    /// <summary>The lit cell each time it changes, from the close until the winner lights.</summary>
    List<int> LightPath(string card, string winning)
    {
        // A tick and an open status start the round first, so that the status "1" after them is
        // taken as its close.
        Tick("5");
        Push(Status("7", "0"));
        Push(Status("7", "1", card, winning));
        var path = new List<int>();
        var last = -1;
        // At 1/60 s a step, 1200 steps cap the wait at 20 seconds if no winner lights.
        for (var i = 0; i < 1200 && !Table.highlights.Skip(1).Any(h => h!.ActiveSelf); i++)
        {
            Host.RunFor(1f / 60);
            var now = Lit();
            // Only changes are noted. A dark step resets last to -1, so a cell that goes out and
            // lights again is noted twice.
            if (now != last && now >= 0) path.Add(now);
            last = now;
        }
        return path;
    }

    [Theory]
    // Two laps of 24, then the run-out: card "5" four cells, card "1" a third lap.
    [InlineData("5", 4)]
    [InlineData("1", 24)]
    [InlineData("24", 23)]
    public void The_light_runs_two_laps_then_its_run_out_onto_the_cards_cell(string card, int runOut)
    {
        var path = LightPath(card, "5");
        // Card "5" gives 52 steps ending on 51 % 24 = 3, then its own cell 4. Card "1" gives 72
        // steps ending on 23, then cell 0.
        var expected = Enumerable.Range(0, 48 + runOut).Select(i => i % 24).Append(int.Parse(card) - 1).ToList();
        // The last run-out step and the stop can light the same cell (a run-out of a whole lap ends where it began).
        if (expected[^1] == expected[^2]) expected.RemoveAt(expected.Count - 1);
        Assert.Equal(expected, path);
        // The winner is "5" for all three cards: the card decides where the light stops, the
        // winning field which highlight blinks.
        Assert.True(Table.highlights[5]!.ActiveSelf);
        Assert.Equal(1, Table.highlights.Count(h => h is { ActiveSelf: true }));
    }

    /// <summary>
    /// The cases are no card at all, an empty code, and the numbers just above and just below the
    /// ring's 1 to 24.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("25")]
    [InlineData("0")]
    public void A_close_without_a_valid_cell_skips_the_run_out_and_still_blinks_the_winner(string? card)
    {
        var path = LightPath(card!, "3");
        // An empty path means that no cell was lit at all, so the two laps are left out too.
        Assert.Empty(path);
        Assert.True(Table.highlights[3]!.ActiveSelf);
        Assert.Contains(LogLines, l => l.Contains("without a ring cell"));
    }

    [Fact]
    public void The_checks_of_a_tap_name_what_is_missing()
    {
        // Each tap meets a different check: first no chip has been chosen, then the round has
        // closed, and last the countdown runs again while the status is still "1".
        Push(Status("7", "0"));
        Table.ClickedTiger();
        Assert.Equal("Insufficient balance", Toast.Current?.Message);
        Tick("5");
        Table.buttonclick(10);
        Push(Status("7", "1", "5", "5"));
        Table.ClickedLion();
        Assert.Equal("Please wait for the round to start", Toast.Current?.Message);
        Tick("4");
        Table.buttonclick(10);
        Table.ClickedLion();
        Assert.Equal("Game is not active", Toast.Current?.Message);
        Assert.Empty(Table.m_DummyObjects);
    }

    [Fact]
    public void A_resume_closes_the_old_socket_before_it_opens_a_new_one()
    {
        Tick("5");
        Push(Status("7", "0"));
        Table.OnApplicationPause(false);
        Assert.Equal(2, _sockets.Count);
        Assert.Equal(1, _sockets[0].Closes);
        Assert.False(_sockets[1].IsClosed);
    }

    [Fact]
    public void The_table_keeps_the_coin_scales_it_uses()
    {
        // The scales are static and outlive a scene. Values of 25 and 23 are planted so that the
        // reload has to replace them with 0.4 and 0.3.
        GameBetUtil.SetCoinScales(new System.Numerics.Vector3(25), new System.Numerics.Vector3(23));
        Host.LoadScene(AnimalRouletteScene.Name);
        Host.Step();
        Assert.Equal(new System.Numerics.Vector3(0.4f), GameBetUtil.initialScale);
        Assert.Equal(new System.Numerics.Vector3(0.3f), GameBetUtil.targetScale);
    }
}
