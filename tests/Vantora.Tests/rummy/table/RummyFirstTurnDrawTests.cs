/*
 * Checks the overlay that tells the players who starts a rummy game, built from a JSON message by
 * RummyFirstTurnDraw.Show. A message with drawn cards gives a row of card slots, while a rotation
 * or a known last winner gives a short notice. Show keeps the current overlay in the static
 * showing, which the tests read back through Overlay after each call. A FirstTurnDrawFader on the
 * overlay then fades it in and out and removes it, so the time-based tests only have to run the
 * host. Table must come first, because it loads the scene and fetches the deck that is handed to
 * Show.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Tables;

[Collection("Runtime")]
public sealed class RummyFirstTurnDrawTests : TableTestBase
{
    /// <summary>
    /// Any object will do as the host here; passing null instead makes Show leave the current
    /// overlay alone.
    /// </summary>
    readonly object _host = new();
    IReadOnlyList<SceneObject> _deck = null!;

    void Table()
    {
        LoadTable();
        _deck = RummyTableScene.Deck(Host.Find("GameManager", includeInactive: true));
    }

    /// <summary>
    /// Each row covers a case: the player's own card in capitals, a player without a name, the
    /// winner in third place, and a card code that names no card.
    /// </summary>
    const string FourCards = """
        {"game_id":"5","winner":"9","reason":"draw","cards":[
          {"user_id":"7","name":"Me","card":"RPK"},{"user_id":"8","name":"","card":"bl2"},
          {"user_id":"9","name":"Asha","card":"RSA"},{"user_id":"10","name":"Ravi","card":"zz9"}]}
        """;

    static SceneObject Overlay => RummyFirstTurnDraw.showing!;
    static string TextOf(SceneObject o, string child) => o.Find(child)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// A slot lies at (i - (count - 1) / 2) * 206, so the first of four is at -1.5 * 206 = -309 and
    /// a single slot is at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -103f, 103f })]
    [InlineData(4, new[] { -309f, -103f, 103f, 309f })]
    public void Slots_are_centred_in_a_row_206_units_apart(int count, float[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, count).Select(i => RummyFirstTurnDraw.SlotX(i, count)));

    /// <summary>
    /// A time before the start gives 0, 0.15 seconds is half way up and 3.65 seconds half way down,
    /// with full strength between.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(3.65f, 0.5f)]
    public void The_card_row_fades_in_holds_and_fades_out(float t, float alpha) =>
        Assert.Equal(alpha, RummyFirstTurnDraw_Alpha(t)!.Value, 3);

    /// <summary>
    /// AlphaAt may return null, and the caller's Value would then throw, so the four times above
    /// must all yield a number.
    /// </summary>
    static float? RummyFirstTurnDraw_Alpha(float t) => FirstTurnDrawFader.AlphaAt(t, RummyFirstTurnDraw.ShowSeconds);

    [Fact]
    public void The_card_row_marks_the_winner_and_names_the_player_you()
    {
        Table();
        RummyFirstTurnDraw.Show(_host, FourCards, OwnId, _deck);
        var root = Overlay;
        Assert.Equal(RummyFirstTurnDraw.OverlaySortingOrder, root.GetComponent<Canvas>()!.SortingOrder);
        // Slots are found by user id and checked from left to right, so the row keeps the order of
        // the message and the winner is not moved.
        var slots = new[] { "Player 7", "Player 8", "Player 9", "Player 10" }.Select(n => root.Find(n)!).ToArray();
        Assert.Equal([-309f, -103f, 103f, 309f], slots.Select(s => s.GetComponent<UIRect>()!.AnchoredPosition.X));
        // The own row was sent as "Me" but reads "You", and the row without a name falls back to
        // "Player".
        Assert.Equal(("You", "Player", "Asha"), (TextOf(slots[0], "Name"), TextOf(slots[1], "Name"), TextOf(slots[2], "Name")));

        Assert.Equal(RummyFirstTurnDraw.WinnerScale, slots[2].Transform.LocalScale.X);
        Assert.Equal(RummyFirstTurnDraw.Gold, slots[2].Find("Name")!.GetComponent<TextLabel>()!.Color);
        Assert.Equal("Plays first", TextOf(slots[2], "PlaysFirst"));
        // A losing slot has no such label at all, rather than a hidden one, and keeps its normal
        // size.
        Assert.Null(slots[0].Find("PlaysFirst"));
        Assert.Equal(1f, slots[0].Transform.LocalScale.X);

        // The message says "RPK" and the face is looked up as "rpk", so the case of a card code
        // must not matter.
        Assert.Same(CardArt.Face("rpk"), slots[0].Find("Card")!.GetComponent<Image>()!.Sprite);
        // A code without a picture is written out as text, so the slot still tells what was sent.
        Assert.Equal("zz9", TextOf(slots[3], "Card"));
    }

    /// <summary>
    /// The player and another user each appear with both reasons. Only last_winner adds a second
    /// line, and its wording changes with who won.
    /// </summary>
    public static TheoryData<string, string, string?> Notices => new()
    {
        { """{"winner":"7","reason":"rotation","name":"Me"}""", "You play first", null },
        { """{"winner":"9","reason":"rotation","name":""}""", "Player plays first", null },
        { """{"winner":"7","reason":"last_winner"}""", "You play first", "You won the last game" },
        { """{"winner":"9","reason":"last_winner","name":"Asha"}""", "Asha plays first", "Won the last game" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Without_a_draw_a_notice_names_who_plays_first(string json, string title, string? reason)
    {
        Table();
        RummyFirstTurnDraw.Show(_host, json, OwnId, _deck);
        Assert.Equal(title, TextOf(Overlay, "Title"));
        // A missing Reason object yields null here, which is what the rotation cases expect.
        Assert.Equal(reason, Overlay.Find("Reason")?.GetComponent<TextLabel>()!.Text);
        // The title sits in the middle when alone and moves up 40 units to make room for the
        // reason.
        Assert.Equal(reason is null ? 0f : 40f, Overlay.Find("Title")!.GetComponent<UIRect>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_last_winner_without_a_winner_is_a_card_row_and_without_cards_nothing()
    {
        Table();
        // With no winner to name, the reason is ignored and the cards decide, even when there is
        // just one.
        RummyFirstTurnDraw.Show(_host, """{"reason":"last_winner","winner":"","cards":[{"user_id":"7","card":"rp2"}]}""", OwnId, _deck);
        Assert.Equal("Highest card plays first", TextOf(Overlay, "Title"));
        var first = Overlay;
        RummyFirstTurnDraw.Show(_host, """{"reason":"last_winner","winner":""}""", OwnId, _deck);
        // With neither winner nor cards there is nothing to show, so the overlay already up must
        // survive the call.
        Assert.Same(first, RummyFirstTurnDraw.showing);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_new_message_replaces_the_overlay_at_once_and_an_unreadable_one_leaves_it()
    {
        Table();
        RummyFirstTurnDraw.Show(_host, FourCards, OwnId, _deck);
        var first = Overlay;
        Host.RunFor(0.2f);
        RummyFirstTurnDraw.Show(_host, "not json", OwnId, _deck);
        RummyFirstTurnDraw.Show(null, FourCards, OwnId, _deck);
        Assert.Same(first, RummyFirstTurnDraw.showing);
        RummyFirstTurnDraw.Show(_host, """{"winner":"7","reason":"rotation"}""", OwnId, _deck);
        // No frame runs between the call and this check, so the old overlay has to be destroyed
        // inside Show; otherwise two would be on screen together.
        Assert.True(first.IsDestroyed);
        Assert.Single(Host.Runtime.Scenes.FindAll<FirstTurnDrawFader>(), f => !f.Object.IsDestroyed);
    }

    [Fact]
    public void The_overlay_fades_on_real_time_never_takes_a_touch_and_removes_itself()
    {
        Table();
        // Stops scaled time, so the fade can only advance if it follows real time.
        Host.Runtime.Clock.TimeScale = 0f;
        RummyFirstTurnDraw.Show(_host, """{"winner":"7","reason":"rotation"}""", OwnId, _deck);
        var root = Overlay;
        var group = root.GetComponent<CanvasGroup>()!;
        // Touches must reach the table below, so the group and each renderer under it, inactive
        // ones included, have to let them through.
        Assert.False(group.BlocksRaycasts || group.Interactable);
        Assert.All(root.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.RaycastTarget));

        // The notice waits before it fades in: still invisible after 1.1 seconds, full at 1.7, and
        // gone by 4.7.
        Host.RunFor(1.1f);
        Assert.Equal(0f, group.Alpha);
        Host.RunFor(0.6f);
        Assert.Equal(1f, group.Alpha);
        Host.RunFor(3f);
        Assert.True(root.IsDestroyed);
    }
}
