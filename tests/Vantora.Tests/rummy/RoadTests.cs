using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;

namespace Vantora.Tests.Rummy;

/// <summary>From the lobby to a dealt points table and back, against the local dealer on short clocks.</summary>
[Collection("Runtime")]
public sealed class RoadTests : LobbyTestBase
{
    public RoadTests() => Sync(() => Server.SetRummyTiming(waitMs: 1000, robotMs: 300));

    GameManager Hand => Host.Runtime.Scenes.FindAll<GameManager>(includeInactive: true).Single();

    int ServerHandSize() =>
        Sync(() => Server.RummyTable("1001"))?.GetProperty("game").GetProperty("players").EnumerateArray()
            .First(p => p.GetProperty("user_id").GetString() == "1001").GetProperty("hand").GetArrayLength() ?? -1;

    int Cards => Hand.spawnedCards.Count(c => !c.IsDestroyed);

    /// <summary>The player's own turn is on and its clock shows more than the two seconds a draw needs.</summary>
    bool MyTurnRunning() => Hand.ischaal && Hand.gamestart && Hand.chaalSliders.Any(t => t.id == "1001" && t.timer > 2);

    void OpenPracticeTable()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
        Host.Click(Tile("practice_rummy"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 15f, "the points table");
        Host.RunUntil(() => Cards == 13 && Hand.canplay, 30f, "a dealt hand");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }, 10f);
    }

    [Fact]
    public void A_turn_is_drawn_and_discarded_by_hand_and_a_timed_out_turn_is_discarded_in_step_with_the_server()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 6000, robotMs: 300));
        OpenPracticeTable();

        Host.RunUntil(MyTurnRunning, 30f, "the player's turn");
        Host.Click(Host.Find("placeholderCard"));
        Host.RunUntil(() => Cards == 14, 10f, "the drawn card");
        Assert.Equal(14, ServerHandSize());
        Host.RunFor(0.6f);
        var card = Hand.spawnedCards.First(c => !c.IsDestroyed && c != Hand.drawnard);
        Host.Drag(Host.ScreenPointOf(card), Host.ScreenPointOf(Host.Find("Discard_Area")));
        Host.RunUntil(() => Cards == 13 && ServerHandSize() == 13, 10f, "the discard, here and on the server");

        // The next turn: a draw and no discard; the time-out puts a card out on both sides.
        Host.RunUntil(() => !Hand.ischaal, 15f, "the other player's turn");
        Host.RunUntil(MyTurnRunning, 30f, "the player's next turn");
        Host.Click(Host.Find("placeholderCard"));
        Host.RunUntil(() => Cards == 14, 10f, "the second drawn card");
        Host.RunUntil(() => Cards == 13 && ServerHandSize() == 13, 15f, "the time-out's discard");
    }

    [Fact]
    public void The_practice_tile_seats_the_player_the_hand_is_dealt_and_leaving_lands_in_the_lobby()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
        Host.Click(Tile("practice_rummy"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 15f, "the points table");
        Host.RunUntil(() => Hand.spawnedCards.Count(c => !c.IsDestroyed) == 13 && Hand.canplay, 30f, "a dealt hand");
        Assert.Equal(13, Hand.GroupCodes.Sum(g => g.Count));
        Assert.All(Hand.GroupCodes.SelectMany(g => g), code => Assert.False(string.IsNullOrEmpty(code)));

        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }, 10f);
        Host.Click(Host.Find("LeaveButton"));
        Host.RunUntil(() => Active == HomePageScene.Name, 10f, "the lobby");
        Assert.Equal("1001", Configuration.GetId());
    }

    [Fact]
    public void A_pack_ends_the_game_with_the_results_the_countdown_and_the_next_deal()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 8000, robotMs: 300, nextGameMs: 4000));
        OpenPracticeTable();
        var firstGame = Sync(() => Server.RummyTable("1001"))!.Value.GetProperty("game").GetProperty("id").ToString();
        Host.RunUntil(() => Host.TryFind("PackButton") is { ActiveInHierarchy: true }, 30f, "the pack button");
        Host.Click(Host.Find("PackButton"));
        Host.RunUntil(() => Host.TryFind("ResultPanel") is { ActiveInHierarchy: true }, 20f, "the results");
        var rows = Host.Find("resultcontent").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        Assert.Equal(2, rows.Count);
        Host.RunUntil(() => Host.Find("Countdown").GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text.StartsWith("New game starts in"), 10f, "the countdown");
        Host.RunUntil(() => Sync(() => Server.RummyTable("1001"))?.GetProperty("game").GetProperty("id").ToString() is { } id && id != firstGame, 30f, "the next game");
        Host.RunUntil(() => Cards == 13 && Hand.canplay && Host.TryFind("ResultPanel") is not { ActiveInHierarchy: true }, 30f, "the next hand");
    }
}
