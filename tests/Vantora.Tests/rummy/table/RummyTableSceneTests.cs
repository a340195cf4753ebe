using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Tables;

[Collection("Runtime")]
public sealed class RummyTableSceneTests : TableTestBase
{
    [Fact]
    public void The_scene_holds_the_objects_the_table_parts_look_up_at_one_camera_scale()
    {
        var seats = LoadTable();
        Assert.Equal(RummyTableScene.PixelsPerUnit, Host.Find("Main Camera").GetComponent<Camera>()!.ViewMatrix(1280, 720).M11);
        Assert.True(Host.Find("Manager").ChildCount > 0);
        Assert.Equal(6, seats.profiles.Count);
        Assert.All(seats.profiles, s => Assert.NotNull(s.GetComponent<PointRummyChaalSlider>()));

        var deck = RummyTableScene.Deck(Host.Find("GameManager", includeInactive: true));
        Assert.Equal(54, deck.Count);
        Assert.Equal(deck.Count, deck.Select(d => d.Name).Distinct().Count());
        var collider = deck[0].GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector2(1f, 1.41f), new Vector2(collider.Size.X, collider.Size.Y));
        Assert.Equal(new Vector2(1f, 1.41f), deck[0].GetComponent<SpriteRenderer>()!.DrawnSize);

        foreach (var name in new[] { "placeholderCard", "Discard_Area", "FinishDesk" })
            Assert.NotNull(Host.Find(name).GetComponent<BoxCollider>());
        Assert.Equal("Glow", Host.Find("Discard_Area").GetChild(0).Name);
    }

    [Fact]
    public void The_demo_arrangement_seats_everyone_and_offers_a_card_as_the_open_pile_second_child()
    {
        Host.Runtime.Scenes.Register(RummyTableScene.DemoName, RummyTableSceneDemo.Build);
        Host.LoadScene(RummyTableScene.DemoName);
        Host.Step();
        Assert.Equal("bp8", Host.Find("Discard_Area").GetChild(1).Name);
        Assert.Equal(13, Host.Find("Hand").ChildCount);
        Assert.Equal("You", NameOn(Host.Find("Seats").GetComponent<RummySeats>()!.profiles[0]));
    }
}
