/*
 * Checks the panel that lists the players' results after a rummy game, one row each with texts,
 * avatar and hand. Panel loads the table and returns the scene's panel; ShowResults then builds
 * the rows and HideResults removes them. The helpers reach into a row by child position, so the
 * tests depend on the order of children in the row layout. Avatar downloads are replaced by tasks
 * that a test completes itself, which lets it decide whether a picture arrives while its row is
 * still there.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Tables;

[Collection("Runtime")]
public sealed class RummyResultsPanelTests : TableTestBase
{
    /// <summary>
    /// The sprite is only compared by reference, so its content does not matter; 16 bytes are four
    /// for each of the 2 x 2 pixels.
    /// </summary>
    static readonly Sprite Picture = new(new Texture(new ImageData(2, 2, new byte[16]), "avatar"));
    readonly Dictionary<string, TaskCompletionSource<Sprite?>> _avatars = new();

    public RummyResultsPanelTests()
    {
        // The loader is static, while xUnit creates a new instance of the class for each test, so
        // setting it here ties it to that test's own dictionary.
        RummySeats.AvatarLoader = url =>
        {
            var pending = new TaskCompletionSource<Sprite?>();
            _avatars[url] = pending;
            return pending.Task;
        };
    }

    RummyResultsPanel Panel()
    {
        LoadTable();
        return Host.Find("Results").GetComponent<RummyResultsPanel>()!;
    }

    // Groups of 3, 4 and 6 cards; the threes act as jokers.
    static readonly string[] WinnerHand =
        ["rp5", "rp6", "rp7", "Empty", "bl3", "bl4", "bl5", "bl6", "Empty", "rs3", "bp3", "rp3", "bpk", "blk", "rsk"];

    /// <summary>
    /// Score and amount follow from won, but the label is passed separately, so "Dropped" and
    /// "Lost" can share the losing colour and still read differently.
    /// </summary>
    static ResultRow Row(string id, string name, string label, bool won, IReadOnlyList<string> cards, string pic = "") =>
        new(id, name, label, won, won ? "0" : "24", won ? "+ 48.00" : "- 24.00", "500.00", pic, cards);

    static SceneObject Strip(SceneObject row) => row.GetChild(RummyResultsPanel.StripChild)!;
    static TextLabel Text(SceneObject row, int child) => row.GetChild(child)!.GetComponent<TextLabel>()!;
    /// <summary>
    /// Unused card slots stay in the strip as inactive children, so only the active ones count as
    /// shown.
    /// </summary>
    static IEnumerable<SceneObject> Shown(SceneObject strip) =>
        Enumerable.Range(0, strip.ChildCount).Select(i => strip.GetChild(i)!).Where(c => c.ActiveSelf);

    [Fact]
    public void A_row_shows_its_texts_in_the_result_colour_and_lays_the_grouped_hand_on_its_strip()
    {
        var panel = Panel();
        // The wild card is given in capitals although the hand uses small letters, and the joker
        // rule accepts any code that ends in 3.
        panel.ShowResults([
            Row("7", "Asha", "Won", true, WinnerHand),
            Row("8", "Ravi", "Dropped", false, []),
            Row("9", "Meena", "Lost", false, ["bl9"]),
        ], "RS3", code => code.EndsWith('3'));

        Assert.Equal(3, panel.Rows.Count);
        Assert.All(panel.Rows, r => Assert.Same(panel.resultcontent, r.Parent));
        var (won, dropped, lost) = (panel.Rows[0], panel.Rows[1], panel.Rows[2]);
        // The first five children hold name, result, points, amount and wallet, in that order.
        Assert.Equal(["Asha", "Won", "0", "+ 48.00", "500.00"], Enumerable.Range(0, 5).Select(i => Text(won, i).Text));
        Assert.Equal((RummyResultsPanel.WonColour, RummyResultsPanel.WonColour), (Text(won, 1).Color, Text(won, 2).Color));
        Assert.Equal(("Dropped", RummyResultsPanel.LostColour), (Text(dropped, 1).Text, Text(dropped, 2).Color));
        Assert.Equal(RummyResultsPanel.LostColour, Text(lost, 1).Color);

        var cards = Shown(Strip(won)).ToList();
        // Cards of a group are 30 units apart and a new group starts 85 after the last card, as
        // from 60 to 145. The two "Empty" entries only make these gaps, so 15 entries give 13
        // cards.
        Assert.Equal([0f, 30f, 60f, 145f, 175f, 205f, 235f, 320f, 350f, 380f, 410f, 440f, 470f],
            cards.Select(c => c.GetComponent<UIRect>()!.AnchoredPosition.X));
        var codes = WinnerHand.Where(c => c != "Empty").ToList();
        Assert.Equal(codes.Select(CardArt.Face), cards.Select(c => c.GetComponent<Image>()!.Sprite));
        // The first child of a card is its joker mark, lit here for bl3, rs3, bp3 and rp3.
        Assert.Equal(codes.Select(c => c.EndsWith('3')), cards.Select(c => c.GetChild(0)!.ActiveSelf));

        // A hand the server sent without cards shows ten backs; a short one uses only its slots.
        var backs = Shown(Strip(dropped)).ToList();
        Assert.Equal(RummyResultsPanel.FaceDownSlots, backs.Count);
        Assert.All(backs, b => Assert.Same(CardArt.Back, b.GetComponent<Image>()!.Sprite));
        Assert.Single(Shown(Strip(lost)));

        // "RS3" has to find the same face as "rs3".
        Assert.Same(CardArt.Face("rs3"), panel.wildCard!.Sprite);
        Assert.True(panel.wildCard.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Later_results_replace_the_rows_and_a_game_without_a_known_wild_card_hides_it()
    {
        var panel = Panel();
        panel.ShowResults([Row("7", "Asha", "Won", true, WinnerHand), Row("8", "Ravi", "Lost", false, WinnerHand)], "rs3", _ => false);
        var first = panel.Rows.ToList();
        // The panel is not hidden in between, so ShowResults itself must clear the two earlier
        // rows; otherwise three would remain.
        panel.ShowResults([Row("9", "Meena", "Won", true, ["zz9", "Empty", "rp2"])], "not a card", _ => false);
        Host.Step();

        Assert.All(first, r => Assert.True(r.IsDestroyed));
        Assert.Single(panel.Rows);
        // The code names no card, so the picture is hidden instead of keeping the wild card of the
        // game before.
        Assert.False(panel.wildCard!.Object.ActiveInHierarchy);
        // An unknown code gets the blank face, not a picture of its own.
        Assert.Same(CardArt.Face(""), Shown(Strip(panel.Rows[0])).First().GetComponent<Image>()!.Sprite);

        // Hiding both switches the panel off and drops its rows, so the next results start from an
        // empty list.
        panel.HideResults();
        Host.Step();
        Assert.False(panel.panel!.ActiveSelf);
        Assert.Empty(panel.Rows);
    }

    [Fact]
    public void The_avatar_shows_when_it_arrives_and_a_picture_for_rows_already_gone_is_dropped()
    {
        var panel = Panel();
        panel.ShowResults([Row("7", "asha", "Won", true, WinnerHand, "https://admin.test/data/post/a.png")], "rs3", _ => false);
        var slot = panel.Rows[0].GetChild(RummyResultsPanel.AvatarChild)!;
        // Until the picture arrives the slot shows the first letter of the name, in capitals even
        // for "asha".
        Assert.Equal("A", slot.GetChild(0)!.GetChild(0)!.GetComponent<TextLabel>()!.Text);
        Assert.False(slot.GetChild(1)!.ActiveSelf);

        _avatars["https://admin.test/data/post/a.png"].SetResult(Picture);
        // The download's continuation needs frames to run in after the task completes, so the
        // picture is checked only after two steps.
        Host.Steps(2);
        Assert.True(slot.GetChild(1)!.ActiveSelf);
        Assert.Same(Picture, slot.GetChild(1)!.GetComponent<Image>()!.Sprite);

        panel.ShowResults([Row("8", "Ravi", "Won", true, [], "https://admin.test/data/post/b.png")], "rs3", _ => false);
        // The order matters: the row is gone before its picture arrives, and the late result must
        // neither fail on it nor bring a row back.
        panel.HideResults();
        Host.Step();
        _avatars["https://admin.test/data/post/b.png"].SetResult(Picture);
        Host.Steps(2);
        Assert.Empty(panel.Rows);
    }
}
