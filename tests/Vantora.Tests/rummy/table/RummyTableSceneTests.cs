/*
 * Loads the rummy table and its demo arrangement on a headless host and checks object names, child
 * order, sizes and screen positions, then compares the card faces pixel by pixel. The first test
 * goes through LoadTable, which returns the seats after one frame; the two demo tests register and
 * load the demo scene themselves and step before they look anything up. The face test needs no
 * scene and reads the images straight from CardArt. Objects are found by name and child index, so
 * renaming or reordering them in a scene builder breaks these tests.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Rummy;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.Tables;

[Collection("Runtime")]
public sealed class RummyTableSceneTests : TableTestBase
{
    [Fact]
    public void The_scene_holds_the_objects_the_table_parts_look_up_at_one_camera_scale()
    {
        var seats = LoadTable();
        // M11 is the horizontal scale of the view matrix, so at 1280 by 720 one world unit must
        // span exactly PixelsPerUnit pixels.
        Assert.Equal(RummyTableScene.PixelsPerUnit, Host.Find("Main Camera").GetComponent<Camera>()!.ViewMatrix(1280, 720).M11);
        Assert.True(Host.Find("Manager").ChildCount > 0);
        Assert.Equal(6, seats.profiles.Count);
        Assert.All(seats.profiles, s => Assert.NotNull(s.GetComponent<PointRummyChaalSlider>()));

        var deck = RummyTableScene.Deck(Host.Find("GameManager", includeInactive: true));
        Assert.Equal(54, deck.Count);
        // Cards are looked up by name, so a duplicate among the 54 would make one of them
        // unreachable.
        Assert.Equal(deck.Count, deck.Select(d => d.Name).Distinct().Count());
        var collider = deck[0].GetComponent<BoxCollider>()!;
        // The collider and the drawn sprite must both be 1 by 1.41, so that the area that can be
        // hit matches the picture.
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
        // Index 1 is the open card because the pile's Glow child takes index 0.
        Assert.Equal("bp8", Host.Find("Discard_Area").GetChild(1).Name);
        Assert.Equal(13, Host.Find("Hand").ChildCount);
        Assert.Equal("You", NameOn(Host.Find("Seats").GetComponent<RummySeats>()!.profiles[0]));
    }

    [Fact]
    public void The_countdown_seats_piles_and_hand_each_have_their_own_place_on_the_screen()
    {
        Host.Runtime.Scenes.Register(RummyTableScene.DemoName, RummyTableSceneDemo.Build);
        Host.LoadScene(RummyTableScene.DemoName);
        Host.Step();
        // As the connection shows the count before a game.
        var pill = Host.Find("JoinPanel", includeInactive: true);
        pill.SetActive(true);
        var count = pill.Find("JoinText")!.GetComponent<TextLabel>()!;
        count.Text = "5";
        count.FontSize = 150;
        Host.Steps(2);

        var screen = new RectF(0, 0, 1280, 720);
        var pillBox = Host.BoundsOf(pill);
        var piles = new Dictionary<string, RectF>
        {
            ["closed pile"] = Host.BoundsOf(Host.Find("placeholderCard").Find("Top")!),
            ["open pile"] = Host.BoundsOf(Host.Find("Discard_Area").Find("Glow")!),
            ["finish slot"] = Host.BoundsOf(Host.Find("FinishDesk")),
            ["wild card"] = Host.BoundsOf(Host.Find("WildCard").GetChild(0)),
        };
        foreach (var (name, box) in piles) Assert.False(pillBox.Overlaps(box), $"the countdown covers the {name}");
        Assert.True(pillBox.Holds(Host.Drawn("JoinText", DrawKind.Text, step: true)), "the count runs out of its pill");

        // A seat is measured by its first child when that is active and by its second otherwise,
        // so the box covers what is shown.
        var seats = Host.Find("Seats").GetComponent<RummySeats>()!.profiles
            .Select(s => s.GetChild(0).ActiveSelf ? s.GetChild(0) : s.GetChild(1)).Select(Host.BoundsOf).ToList();
        var hand = Host.Find("Hand").Children.Select(Host.BoundsOf).ToList();
        var buttons = new[] { "AutoSortButton", "LeaveButton" }.Select(n => Host.RectOf(Host.Find(n))).ToList();
        for (var i = 0; i < seats.Count; i++)
        {
            Assert.True(screen.Holds(seats[i]), $"seat {i} is cut by the screen's edge: {seats[i]}");
            // The seat under test is left out by index, not by box, so two seats with identical
            // boxes would still be caught as overlapping.
            var others = seats.Where((_, j) => j != i).Concat(hand).Concat(buttons).Concat(piles.Values).Append(pillBox);
            Assert.DoesNotContain(others, o => o.Overlaps(seats[i]));
        }
    }

    [Fact]
    public void Every_card_of_the_deck_has_a_face_of_its_own_and_court_cards_differ_from_the_plain_pip()
    {
        // Hashing turns each pixel array into a short string, so faces with the same pixels give
        // the same value and lower the distinct count.
        var faces = CardArt.DeckCodes.ToDictionary(c => c, c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(CardArt.Face(c).Texture.Image.Pixels)));
        Assert.Equal(faces.Count, faces.Values.Distinct().Count());
        // A court face paints its figure over much of the card; a plain pip leaves most of it blank.
        foreach (var suit in new[] { "rp", "bl", "rs", "bp" })
        {
            var pip = Painted(suit + "10");
            // The margin is relative to the ten of the same suit: if that paints 10,000 pixels,
            // each court card must paint more than 15,000.
            foreach (var rank in new[] { "j", "q", "k" })
                Assert.True(Painted(suit + rank) > pip * 1.5f, $"{suit + rank} looks like a plain card");
        }
    }

    /// <summary>How many pixels of a face differ from the card's blank face.</summary>
    static int Painted(string code)
    {
        var blank = CardArt.Face("").Texture.Image.Pixels;
        var face = CardArt.Face(code).Texture.Image.Pixels;
        var n = 0;
        // Pixels take four bytes and only the first three are compared. Differences of 10, 10 and
        // 4 add up to 24 and do not count, while 10, 10 and 5 do. Both images must have the same
        // size, since one index reads both arrays.
        for (var i = 0; i < face.Length; i += 4)
            if (Math.Abs(face[i] - blank[i]) + Math.Abs(face[i + 1] - blank[i + 1]) + Math.Abs(face[i + 2] - blank[i + 2]) > 24) n++;
        return n;
    }
}
