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
}
