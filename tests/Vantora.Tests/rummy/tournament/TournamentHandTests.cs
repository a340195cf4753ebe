/*
 * Plays the tournament hand controller on a small table scene by tapping, dragging and clicking,
 * and checks grouping, declaring, drawing and discarding. Ready must come first in each test: it
 * builds the scene, deals the cards and arranges them into the given groups. Tests then act
 * through the pointer or call the controller directly, and let time run where a card has to move.
 * Results are read from the group lists, the card transforms, the warning and toast texts, and the
 * calls recorded by the fake connection.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Rummy.Hand;

namespace Vantora.Tests.Rummy.Tournament;

/// <summary>The tournament hand controller on the small hand table, played through the pointer.</summary>
[Collection("Runtime")]
public sealed class TournamentHandTests : AppTestBase
{
    /// <summary>
    /// Four sequences of 3, 3, 4 and 3 cards, a full hand of 13 that can be declared.
    /// </summary>
    static readonly string[][] Runs = [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7", "rs8"], ["bp9", "bp10", "bpj"]];

    HandScene _scene = null!;
    SceneObject _drop = null!;
    GameManager_Tournament M => (GameManager_Tournament)_scene.Controller;

    /// <summary>
    /// Deals the flattened groups and then arranges them; a fourteenth card goes into a group of
    /// its own at the end. The drop button starts hidden, so a test can tell that dealing shows it.
    /// The turn is switched on here, and a test that needs it off must change it afterwards.
    /// </summary>
    void Ready(string[][] groups, string? fourteenth = null)
    {
        _scene = new HandScene(Host, o => o.AddComponent<GameManager_Tournament>());
        _drop = new SceneObject("drop");
        _drop.SetActive(false);
        M.drop = _drop;
        var codes = groups.SelectMany(g => g).ToList();
        if (fourteenth is not null) codes.Add(fourteenth);
        _scene.Deal("bpa", [.. codes]);
        M.ischaal = true;
        _scene.Arrange(fourteenth is null ? groups : [.. groups, [fourteenth]]);
    }

    /// <summary>
    /// The distance a slot has moved right from its starting place, which equals its group's index
    /// when each group adds one unit.
    /// </summary>
    float Shift(int slot) => M.cardPositions[slot].Transform.Position.X - M.initializedcardPositions[slot].X;

    string Warning => _scene.Warning.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Each_group_stands_a_whole_unit_further_right_and_a_new_group_of_raised_cards_one_more()
    {
        Ready([["rp2", "rp3", "rp4", "rp5"], ["bl7", "bl8", "bl9", "bl10", "blj"], ["rs5", "rs6", "rs7", "rs8"]]);
        // Groups of 4, 5 and 4 cards give shifts of 0, 1 and 2. Slots 11 and 12 hold the two
        // raised cards, which move on to 3 once they form a fourth group.
        Assert.Equal([0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f, 1f, 2f, 2f, 2f, 2f], Enumerable.Range(0, 13).Select(Shift));
        _scene.Tap("rs7");
        _scene.Tap("rs8");
        Host.RunFor(0.1f);
        M.clickedgroupbutton();
        Assert.Equal(["rs7", "rs8"], _scene.Groups()[3]);
        Assert.Equal([3f, 3f], new[] { 11, 12 }.Select(Shift));
    }

    /// <summary>
    /// The first two rows have two plain runs and two sets, with the four-card group in a different
    /// place. In the third, bla stands between bl7 and bl9 and the declare still passes. The last
    /// has only one run, rp2 to rp4, and fails.
    /// </summary>
    public static TheoryData<string[][], bool> Declares => new()
    {
        { [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "bp5", "bl5", "rp5"]], true },
        { [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9", "bl10"], ["rsk", "blk", "bpk"], ["rs5", "bp5", "bl5"]], true },
        { [["rp2", "rp3", "rp4"], ["bl7", "bla", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "bp5", "bl5", "rp5"]], true },
        { [["rp2", "rp3", "rp4"], ["bl7", "blk", "bpk"], ["rsk", "rpk", "bpq"], ["rs5", "bp5", "bl5", "rp5"]], false },
    };

    [Theory]
    [MemberData(nameof(Declares))]
    public void The_declare_test_counts_sequences_by_their_exact_labels(string[][] groups, bool valid)
    {
        Ready(groups);
        Assert.Equal(valid, M.isvaliddeclare());
        // A valid group must carry one of four exact labels ending in (0); an invalid one is
        // checked only by how its label begins.
        foreach (var (label, i) in Enumerable.Range(0, groups.Length).Select(i => (M.LabelOf(i), i)))
            Assert.True(label is "Pure Sequence (0)" or "Impure Sequence (0)" or "Pure Set (0)" or "Impure Set (0)" || label.StartsWith("Invalid (", StringComparison.Ordinal),
                $"group {i}: {label}");
    }

    [Fact]
    public void The_desk_card_stays_in_its_group_and_a_confirmed_declare_sends_it()
    {
        Ready(Runs, "bpq");
        var card = _scene.CardOf("bpq");
        _scene.DragCard("bpq", Host.ScreenPointOf("FinishDesk"));
        Assert.True(_scene.Dialog.ActiveSelf);
        Assert.Same(card, M.finishdeskcard);
        Assert.Equal(["bpq"], _scene.Groups()[4]);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), card.Transform.LocalScale);
        M.Finishyes();
        // The connection is sent the card code in upper case, while the scene's objects carry it
        // in lower case.
        Assert.Contains("drop-card BPQ", _scene.Connection.Calls);
        Assert.True(M.isdeclared);
        Assert.DoesNotContain(card, M.spawnedCards);
        Assert.False(_scene.Dialog.ActiveSelf);
    }

    /// <summary>Declares that cannot go: the card goes back at 1.5 in 0.5 s and the groups stay as they were.</summary>
    [Theory]
    [InlineData("bpq", false, GameManager_Tournament.WrongDeclare, "")]
    [InlineData("jkr1", true, "", GameManager_Tournament.JokerOnDesk)]
    public void A_declare_that_cannot_go_sends_nothing_and_the_card_flies_back(string desk, bool allValid, string warning, string toast)
    {
        // The first row breaks the second group with rs9, so the hand itself is refused. In the
        // second row the hand is valid and the joker on the desk is the reason.
        string[][] groups = allValid ? Runs : [["rp2", "rp3", "rp4"], ["bl7", "bl8", "rs9"], ["rs5", "rs6", "rs7", "rs8"], ["bp9", "bp10", "bpj"]];
        Ready(groups, desk);
        var before = _scene.Groups();
        var home = _scene.CardOf(desk).Transform.Position;
        _scene.DragCard(desk, Host.ScreenPointOf("FinishDesk"));
        M.Finishyes();
        // An empty expected text compares the empty string with itself, so each row checks only
        // the message it names.
        Assert.Equal(warning, warning.Length > 0 ? Warning : "");
        Assert.Equal(toast, toast.Length > 0 ? Toast.Current?.Message : "");
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), _scene.CardOf(desk).Transform.LocalScale);
        // The flight takes 0.5 seconds, so 0.6 is enough for the card to be back at the position
        // noted before the drag.
        Host.RunFor(0.6f);
        Assert.Equal(home, _scene.CardOf(desk).Transform.Position);
        Assert.Equal(before, _scene.Groups());
        Assert.Null(M.finishdeskcard);
        Assert.DoesNotContain(_scene.Connection.Calls, c => c.StartsWith("drop-card", StringComparison.Ordinal));
    }

    [Fact]
    public void Taking_the_declare_back_regroups_nothing()
    {
        Ready(Runs, "bpq");
        var before = _scene.Groups();
        _scene.DragCard("bpq", Host.ScreenPointOf("FinishDesk"));
        M.finishno();
        Host.RunFor(0.6f);
        Assert.Equal(before, _scene.Groups());
        Assert.False(M.finished);
        Assert.False(_scene.Dialog.ActiveSelf);
    }

    /// <summary>A pile press counts once per turn signal; a refused one says why.</summary>
    [Theory]
    [InlineData(false, true, 13, "", 0)]
    [InlineData(true, false, 13, RummyHandController.WaitForChaal, 0)]
    [InlineData(true, true, 14, RummyHandController.HaveFourteen, 0)]
    [InlineData(true, true, 13, "", 1)]
    public void A_pile_press_is_taken_only_with_the_turn_signal(bool getcard, bool turn, int cards, string warning, int draws)
    {
        // The first three runs hold 10 cards, and the longer last group of four brings the hand to
        // 14.
        string[][] groups = cards == 13 ? Runs : [.. Runs.Take(3), ["bp9", "bp10", "bpj", "bpq"]];
        Ready(groups);
        M.getcard = getcard;
        M.ischaal = turn;
        Host.Click("placeholderCard");
        // The second click must not draw again, because the first has used up the signal, even
        // when it was refused.
        Host.Click("placeholderCard");
        Assert.Equal(draws, _scene.Connection.Count("get-card"));
        if (warning.Length > 0) Assert.Equal(warning, Warning);
        Assert.False(M.getcard);
    }

    [Fact]
    public void Lowering_one_of_two_raised_cards_leaves_the_group_button_shown()
    {
        Ready(Runs);
        _scene.Tap("rp2");
        _scene.Tap("rp3");
        Host.RunFor(0.1f);
        Assert.True(_scene.GroupButton.ActiveSelf);
        _scene.Tap("rp3");
        Host.RunFor(0.1f);
        Assert.Equal(["rp2"], M.uplist.Select(c => c.Name));
        Assert.True(_scene.GroupButton.ActiveSelf);
    }

    [Fact]
    public void The_drop_button_shows_once_the_hand_is_dealt()
    {
        Ready(Runs);
        Assert.True(_drop.ActiveSelf);
    }

    [Fact]
    public void Open_cards_from_the_table_state_lie_on_the_pile_at_one_point_two()
    {
        // The first-time call replaces what lies on the pile and the other call adds on top; Glow
        // stays as the first child through both. Codes are accepted in either case, and one with
        // no card to show, zz9, returns null.
        Ready(Runs);
        var first = M.firsttimediscardcardfromserver("RS9")!;
        var next = M.adddiscardedcardsfromserver("bl2")!;
        Assert.All(new[] { first, next }, c => Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), c.Transform.LocalScale));
        Assert.Equal(["Glow", "rs9", "bl2"], _scene.Discard.Children.Select(c => c.Name));
        M.firsttimediscardcardfromserver("bpk");
        Host.Step();
        Assert.Equal(["Glow", "bpk"], _scene.Discard.Children.Select(c => c.Name));
        Assert.Null(M.adddiscardedcardsfromserver("zz9"));
    }

    [Fact]
    public void The_frame_pass_leaves_destroyed_cards_in_their_groups_and_an_idle_new_group_target()
    {
        Ready(Runs);
        SceneObject.Destroy(_scene.CardOf("rp2"));
        // The destroyed card is still counted, so list1 keeps three entries, and New_Group remains
        // although no card is raised.
        M.InstantiateGroupCard();
        Host.RunFor(0.1f);
        Assert.Equal(3, M.list1.Count);
        Assert.NotNull(SceneObject.Find("New_Group"));
    }

    [Fact]
    public void A_drawn_card_keeps_its_deck_scale_and_flies_to_the_last_slot_under_no_raised_order()
    {
        Ready(Runs);
        // An unusual scale on the deck card shows that the drawn one keeps it instead of getting a
        // fixed size.
        M.FindInDeck("bpq")!.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        _scene.Connection.askedCard = "bpq";
        M.StartRoutine(M.InatntiateSingleCard("placeholderCard"));
        // At 0.2 seconds the card is still on its way, which is when a raised sorting order of 100
        // would show. After 0.7 it rests on slot 13, the fourteenth place.
        Host.RunFor(0.2f);
        var card = _scene.CardOf("bpq");
        Assert.NotEqual(100, card.GetComponent<Renderer>()!.SortingOrder);
        Host.RunFor(0.5f);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1), card.Transform.LocalScale);
        Assert.Equal(M.cardPositions[13].Transform.Position, card.Transform.Position);
        Assert.Equal(0f, M.newCardMovingUntil);
    }

    /// <summary>A refused discard comes back shown while it is in the hand; a card taken out meanwhile stays hidden.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_discard_is_shown_again_only_from_the_hand(bool inHand)
    {
        Ready(Runs, "bpq");
        var card = _scene.CardOf("bpq");
        var home = card.Transform.Position;
        _scene.DragCard("bpq", Host.ScreenPointOf("Discard_Area"));
        Assert.Contains("drop-card BPQ", _scene.Connection.Calls);
        Assert.False(card.ActiveSelf);
        // The card was dealt as the fourteenth, so it sits in the fifth group's list and must
        // leave both that and spawnedCards. It still flies home, but stays hidden.
        if (!inHand)
        {
            M.spawnedCards.Remove(card);
            M.list5.Remove(card);
        }
        ((IRummyHand)M).MoveCardBack(card, home, 0.5f);
        Host.RunFor(0.6f);
        Assert.Equal(home, card.Transform.Position);
        Assert.Equal(inHand, card.ActiveSelf);
    }
}
