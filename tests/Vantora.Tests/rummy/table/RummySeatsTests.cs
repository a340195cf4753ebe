/*
 * Checks how the players of a rummy table are placed on its seats and what each seat shows.
 * PlaceRows sorts and turns the rows so that the player comes first; showTableUsers uses that
 * layout to fill in names, wallets, avatars and turn timers. Avatar requests go to a fake loader
 * that notes each address and leaves its task open, so a test can finish downloads late, out of
 * order or with null. The last test covers the card that flies from a pile to a seat.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Rummy;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.Tables;

[Collection("Runtime")]
public sealed class RummySeatsTests : TableTestBase
{
    /// <summary>
    /// Two separate sprites, so that a reference check can tell which of two downloads ended up on
    /// a seat.
    /// </summary>
    static readonly Sprite PictureA = new(new Texture(new ImageData(2, 2, new byte[16]), "a"));
    static readonly Sprite PictureB = new(new Texture(new ImageData(2, 2, new byte[16]), "b"));

    /// <summary>
    /// Keeps repeated requests in order, while _pending holds just the latest task for an address.
    /// Reading an address from _pending that was never asked for throws, which fails the test.
    /// </summary>
    readonly List<string> _asked = new();
    readonly Dictionary<string, TaskCompletionSource<Sprite?>> _pending = new();

    public RummySeatsTests()
    {
        RummySeats.AvatarLoader = url =>
        {
            _asked.Add(url);
            var tcs = new TaskCompletionSource<Sprite?>();
            _pending[url] = tcs;
            return tcs.Task;
        };
    }

    /// <summary>
    /// The avatar's renderer sits inside the ring, which is the second child of the seat's occupied
    /// part.
    /// </summary>
    static Sprite? AvatarOf(SceneObject seat) => seat.GetChild(0).GetChild(1).GetChild(0).GetComponent<SpriteRenderer>()!.Sprite;

    public static TheoryData<int[], int, int[]> Orders => new()
    {
        // seat positions as sent, the own seat, seat positions in screen order
        { [3, 1, 2], 2, [2, 3, 1] },
        { [1, 2, 3, 4, 5, 6], 1, [1, 2, 3, 4, 5, 6] },
        { [6, 5, 4, 3, 2, 1], 5, [5, 6, 1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Rows_are_sorted_by_seat_and_turned_so_that_the_player_comes_first(int[] sent, int own, int[] shown)
    {
        // The own seat number gets the player's id and the others get made-up ids, so each row can
        // be traced by its seat.
        var rows = sent.Select(s => Row(s == own ? OwnId : "u" + s, s)).ToList();
        var placed = RummySeats.PlaceRows(rows, 6, OwnId, out var malformed)!;
        Assert.False(malformed);
        // For 3, 1, 2 with own seat 2, sorting gives 1, 2, 3, and turning the list to start at 2
        // gives 2, 3, 1.
        Assert.Equal(shown, placed.Select(r => int.Parse(r.seat_position!)));
    }

    [Fact]
    public void A_two_seat_table_lays_out_two_seats_but_keeps_a_real_player_beyond_them()
    {
        // User id "0" stands for an empty seat; those beyond the table's two seats are dropped.
        var rows = new[] { Row(OwnId, 1), Row("8", 2), Row("0", 3), Row("0", 4), Row("0", 5), Row("0", 6) };
        Assert.Equal([OwnId, "8"], RummySeats.PlaceRows(rows, 2, OwnId, out _)!.Select(r => r.user_id));

        // Seat 3 is empty and beyond the two seats, so it goes, but seat 4 holds a real player and
        // stays. Seats 1, 2 and 4 turned to start at the player's seat 2 give the player, "9" and
        // "0".
        var stray = new[] { Row("0", 1), Row(OwnId, 2), Row("9", 4), Row("0", 3) };
        Assert.Equal([OwnId, "9", "0"], RummySeats.PlaceRows(stray, 2, OwnId, out _)!.Select(r => r.user_id));
    }

    [Fact]
    public void Without_an_own_row_nothing_is_placed_and_an_unreadable_seat_number_keeps_the_last_layout()
    {
        var seats = LoadTable();
        // Without the player's own row there is no seat to start from, so the result is null.
        Assert.Null(seats.showTableUsers([Row("8", 1), Row("9", 2)], 6, OwnId));

        var first = seats.showTableUsers([Row(OwnId, 1, "Me"), Row("8", 2, "Asha")], 6, OwnId);
        // One bad seat number rejects the whole update: the same layout object comes back and the
        // new name on seat 2 is not taken over.
        var kept = seats.showTableUsers([Row(OwnId, 1, "Me"), Row("8", 2, "Changed"), new TableUser { user_id = "9", seat_position = "two" }], 6, OwnId);
        Assert.Same(first, kept);
        Assert.Equal("Asha", NameOn(seats.profiles[1]));
    }

    [Fact]
    public void Occupied_seats_show_name_and_wallet_and_time_their_turns_empty_seats_do_not()
    {
        var seats = LoadTable();
        seats.showTableUsers([Row("8", 1, "Robo", "12340", robot: true), Row(OwnId, 2, "Me", "2500"), Row("0", 3)], 6, OwnId);
        Host.Step();

        Assert.Equal(("Me", "2.5k"), (NameOn(seats.profiles[0]), WalletOn(seats.profiles[0])));
        // Seat 3 follows the player's seat 2; seat 1 comes round last.
        Assert.Equal(("Robo", "12.3k"), (NameOn(seats.profiles[2]), WalletOn(seats.profiles[2])));
        // The timer gets its user id and robot flag from the row, and needs the flag to count down
        // without the server.
        var robot = seats.profiles[2].GetComponent<PointRummyChaalSlider>()!;
        Assert.True(robot.isBot && robot.Enabled);
        Assert.Equal("8", robot.id);

        // An empty seat shows its second child in place of the first, and its timer is off so that
        // it takes no turns.
        var empty = seats.profiles[1];
        Assert.False(empty.GetChild(0).ActiveSelf);
        Assert.True(empty.GetChild(1).ActiveSelf);
        Assert.False(empty.GetComponent<PointRummyChaalSlider>()!.Enabled);
    }

    /// <summary>
    /// Amounts below a thousand and texts that are no number stay as they are. Above that one
    /// decimal is kept and a zero decimal is left out: 12345 is 12.345 thousand and shows as 12.3k,
    /// while 12000 shows as 12k.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1500", "1.5k")]
    [InlineData("2500", "2.5k")]
    [InlineData("12000", "12k")]
    [InlineData("12340", "12.3k")]
    [InlineData("12345", "12.3k")]
    [InlineData("20000", "20k")]
    [InlineData("n/a", "n/a")]
    public void Wallets_are_shortened_in_thousands(string wallet, string shown) =>
        Assert.Equal(shown, RummySeats.FormatNumber(wallet));

    [Fact]
    public void An_unchanged_avatar_is_downloaded_once_and_a_failed_one_is_asked_again()
    {
        var seats = LoadTable();
        var rows = new[] { Row(OwnId, 1, pic: "me.png"), Row("8", 2, pic: "asha.png") };
        seats.showTableUsers(rows, 6, OwnId);
        _pending[AdminUrl + "data/post/me.png"].SetResult(PictureA);
        Host.Step();
        // A null sprite stands for a failed download.
        _pending[AdminUrl + "data/post/asha.png"].SetResult(null);
        Host.Step();
        Assert.Same(PictureA, AvatarOf(seats.profiles[0]));
        // The ring keeps its own picture; the avatar is a separate sprite inside it.
        Assert.Same(CardArt.AvatarFrame, seats.profiles[0].GetChild(0).GetChild(1).GetComponent<SpriteRenderer>()!.Sprite);

        seats.showTableUsers(rows, 6, OwnId);
        Host.Step();
        // The second call with the same rows asks only for the failed picture, because the one
        // that arrived is still valid for its seat.
        Assert.Equal([AdminUrl + "data/post/me.png", AdminUrl + "data/post/asha.png", AdminUrl + "data/post/asha.png"], _asked);
    }

    [Fact]
    public void A_square_avatar_is_drawn_as_its_round_middle_inside_the_ring()
    {
        var seats = LoadTable();
        // 32 pixels at 32 per unit make it one unit wide, and the width also singles out its draw
        // command below.
        var square = new Sprite(new Texture(ImageData.Solid(32, 32, Color.White), "square"), pixelsPerUnit: 32f);
        seats.showTableUsers([Row(OwnId, 1, pic: "me.png")], 6, OwnId);
        _pending[AdminUrl + "data/post/me.png"].SetResult(square);
        // Has to be on before the frames run, because the drawn commands are read from the last
        // frame afterwards.
        Host.Renderer.KeepCommands = true;
        Host.Steps(2);

        var frame = seats.profiles[0].GetChild(0).GetChild(1);
        Assert.Same(square, AvatarOf(seats.profiles[0]));
        var drawn = Assert.Single(Host.Renderer.LastFrame, c => c.Kind == DrawKind.Sprite && c.ObjectName == "Avatar" && c.Texture?.Width == 32);
        var image = drawn.Texture!.Image;
        // The seat still holds the square sprite, so the rounding shows only in the texture that
        // is drawn: clear in the corner, solid in the middle.
        Assert.Equal((0f, 1f), (image.GetPixel(0, 0).A, image.GetPixel(16, 16).A));
        Assert.True(Host.BoundsOf(frame).Holds(DrawnBoxes.Of(drawn)));
    }

    [Fact]
    public void A_slow_download_overtaken_by_a_newer_avatar_is_dropped()
    {
        var seats = LoadTable();
        seats.showTableUsers([Row(OwnId, 1, pic: "me.png"), Row("8", 2, pic: "old.png")], 6, OwnId);
        _pending[AdminUrl + "data/post/me.png"].SetResult(PictureA);
        Host.Step();
        // The second update replaces old.png while its download is still open, so two requests for
        // the same seat are under way.
        seats.showTableUsers([Row(OwnId, 1, pic: "me.png"), Row("8", 2, pic: "new.png")], 6, OwnId);
        _pending[AdminUrl + "data/post/new.png"].SetResult(PictureB);
        Host.Step();
        // The older picture arrives last. If the seat took whatever came in, it would end up with
        // the outdated PictureA.
        _pending[AdminUrl + "data/post/old.png"].SetResult(PictureA);
        Host.Step();
        Assert.Same(PictureB, AvatarOf(seats.profiles[1]));
    }

    [Fact]
    public void An_avatar_name_that_leaves_the_picture_folder_is_never_asked_for()
    {
        var seats = LoadTable();
        // One name climbs out of the folder and the other is a full address; neither may reach the
        // loader, even with a frame for a delayed request to appear.
        seats.showTableUsers([Row(OwnId, 1, pic: "../../etc/x.png"), Row("8", 2, pic: "http://evil.test/a.png")], 6, OwnId);
        Host.Step();
        Assert.Empty(_asked);
    }

    [Fact]
    public void A_card_flies_from_the_pile_to_the_seat_in_half_a_second_and_leaves_nothing_behind()
    {
        var seats = LoadTable();
        var pile = Host.Find("placeholderCard");
        var before = pile.ChildCount;
        seats.movecardafterchaal(3, "placeholderCard", 0.5f);
        Host.Step();
        // The flying card is added as the last child of the pile, although it moves towards the
        // seat.
        var flying = pile.Children.Last();
        Assert.Equal(before + 1, pile.ChildCount);
        Host.RunFor(0.25f);
        // Half way through the flight the card must be clearly short of the seat but already
        // within four units of it.
        Assert.InRange(Vector3.Distance(flying.Transform.Position, seats.profiles[3].Transform.Position), 0.5f, 4f);
        // Together with the first wait this makes 0.6 seconds, just beyond the half second of
        // flight, so the card must have removed itself.
        Host.RunFor(0.35f);
        Assert.Equal(before, pile.Children.Count(c => !c.IsDestroyed));
    }
}
