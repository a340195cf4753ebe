/*
 * Covers the declare: dropping the fourteenth card on the finish desk, answering the dialog, and
 * judging whether the other thirteen make a valid hand. Ready() deals and arranges the melds with
 * the finish card as the last group, and DropOnDesk() drags that card over. The tests then call
 * Finishyes, finishno, Finishwrongyes or DiscardAfterONResponse and read the manager's state, the
 * toast and the calls the connection logged. The tests at the end judge arranged hands without
 * using the desk.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

[Collection("Runtime")]
public sealed class DeclareTests : AppTestBase
{
    /// <summary>
    /// Thirteen cards in 3 + 3 + 3 + 4: three pure sequences and a set of kings at index 2. The
    /// wild card dealt with them is an ace, so none of these cards turns into a joker.
    /// </summary>
    static readonly string[][] Melds = [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "rs6", "rs7", "rs8"]];

    HandScene Ready(string finishCard, float secondsLeft = 20, string[][]? melds = null)
    {
        melds ??= Melds;
        var scene = new HandScene(Host);
        scene.Deal("bpa", [.. melds.SelectMany(g => g), finishCard]);
        scene.Manager.ischaal = true;
        scene.Arrange([.. melds, [finishCard]]);
        // Set last, after dealing and arranging, so that the drop starts with the given seconds
        // left.
        scene.Timer.timer = secondsLeft;
        return scene;
    }

    void DropOnDesk(HandScene scene, string code) => scene.DragCard(code, Host.ScreenPointOf("FinishDesk"));

    [Fact]
    public void A_valid_hand_dropped_on_the_desk_at_28_seconds_opens_the_dialog_with_the_card_waiting_there()
    {
        var scene = Ready("rpq", 28);
        var m = scene.Manager;
        DropOnDesk(scene, "rpq");
        Assert.True(scene.Dialog.ActiveSelf);
        var card = scene.CardOf("rpq");
        // While it waits on the desk the card belongs to no group but stays in spawnedCards. The
        // groups then hold just the thirteen cards that are judged.
        Assert.Same(card, m.finishdeskcard);
        Assert.Null(m.draggedcardlist(card));
        Assert.Contains(card, m.spawnedCards);
        Assert.Equal(13, m.numofmatchcards);
        Assert.True(m.isvaliddeclare());
        Assert.Equal("Pure Sequence", m.LabelOf(0));
        Assert.Equal("Set", m.LabelOf(2));
    }

    /// <summary>
    /// Both values lie just outside the window: 28 still opens the dialog in the test above, while
    /// 29 is too early and 1 too late.
    /// </summary>
    [Theory]
    [InlineData(29f)]
    [InlineData(1f)]
    public void Outside_the_declare_window_the_card_returns_to_the_hand(float secondsLeft)
    {
        var scene = Ready("rpq", secondsLeft);
        var m = scene.Manager;
        DropOnDesk(scene, "rpq");
        Host.RunFor(0.6f);
        Assert.False(scene.Dialog.ActiveSelf);
        Assert.Null(m.finishdeskcard);
        Assert.Equal(["rpq"], scene.Groups().Last(g => g.Count > 0));
        // Index 13 is the fourteenth slot, the end of the hand, where Ready() had put the card.
        Assert.Equal(m.cardPositions[13].Transform.Position, scene.CardOf("rpq").Transform.Position);
    }

    [Fact]
    public void An_invalid_hand_on_the_desk_shows_the_toast_and_comes_back()
    {
        // The queen takes the place of bpk, so the third group is two kings and a queen and no
        // longer a set. The missing king is the card that goes to the desk.
        string[][] melds = [["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "rpq"], ["rs5", "rs6", "rs7", "rs8"]];
        var scene = Ready("bpk", 20, melds);
        DropOnDesk(scene, "bpk");
        Assert.Equal(GameManager.InvalidDeclaration, Toast.Current?.Message);
        Assert.False(scene.Dialog.ActiveSelf);
        Assert.Null(scene.Manager.finishdeskcard);
        Assert.NotNull(scene.Manager.draggedcardlist(scene.CardOf("bpk")));
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.0f, false)]
    public void Yes_declares_only_with_more_than_a_second_left(float secondsLeft, bool sent)
    {
        var scene = Ready("rpq", 20);
        var m = scene.Manager;
        DropOnDesk(scene, "rpq");
        // Set beforehand so that a sent declare can be seen to clear it. With exactly 1.0 second
        // left nothing is sent, so the flag and the open dialog both stay.
        scene.Connection.IsDropeCardCalled = true;
        // Lowered only after the drop, which needs more time left than this to open the dialog.
        scene.Timer.timer = secondsLeft;
        m.Finishyes();
        Assert.Equal(sent, scene.Connection.Calls.Contains("drop-card RPQ"));
        Assert.Equal(sent, m.isdeclared);
        Assert.Equal(!sent, scene.Dialog.ActiveSelf);
        Assert.Equal(!sent, scene.Connection.IsDropeCardCalled);
    }

    [Fact]
    public void The_server_confirming_the_final_discard_sends_the_declare_with_the_card_left_on_the_desk()
    {
        var scene = Ready("rpq", 20);
        var m = scene.Manager;
        DropOnDesk(scene, "rpq");
        m.Finishyes();
        var card = m.finishdeskcard!;
        // Stands for the server's reply. With "FinishDesk" the card leaves spawnedCards but its
        // object lives on, whereas the same call with "Discard_Area" destroys it.
        m.DiscardAfterONResponse(card, "FinishDesk");
        Host.Step();
        Assert.Contains("declare", scene.Connection.Calls);
        Assert.False(card.IsDestroyed);
        Assert.Equal(13, m.spawnedCards.Count);
    }

    [Fact]
    public void A_printed_joker_on_the_desk_is_refused_and_rejoins_the_hand_as_no_does()
    {
        var scene = Ready("jkr2", 20);
        var m = scene.Manager;
        DropOnDesk(scene, "jkr2");
        // The other thirteen cards are valid, so the dialog opens; the joker is refused only when
        // yes is pressed.
        Assert.True(scene.Dialog.ActiveSelf);
        m.Finishyes();
        Assert.Equal(GameManager.JokerDeclare, Toast.Current?.Message);
        Assert.False(scene.Dialog.ActiveSelf);
        Assert.False(m.isdeclared);
        Host.RunFor(0.6f);
        var card = scene.CardOf("jkr2");
        Assert.Equal(["jkr2"], scene.Groups().Last(g => g.Count > 0));
        Assert.Equal(m.cardPositions[13].Transform.Position, card.Transform.Position);
        Assert.DoesNotContain(scene.Connection.Calls, c => c.StartsWith("drop-card"));
    }

    [Fact]
    public void No_takes_the_declare_back_into_the_last_group()
    {
        var scene = Ready("rpq", 20);
        DropOnDesk(scene, "rpq");
        scene.Manager.finishno();
        Assert.False(scene.Dialog.ActiveSelf);
        Assert.Equal(Vector3.Zero, scene.Manager.finishdeskcardogpos);
        // Index 4 is the fifth group, the one Ready() gave the finish card.
        Assert.Equal(["rpq"], scene.Groups()[4]);
    }

    [Fact]
    public void The_other_yes_sends_the_real_code_without_checks()
    {
        var scene = Ready("bpa", 0.5f);
        var m = scene.Manager;
        Assert.Equal("joker", scene.CardOf("bpa").Name);
        // Put on the desk by hand, because half a second is too late for a drop. The object is
        // named "joker", so the BPA that is sent cannot come from its name.
        m.finishdeskcard = scene.CardOf("bpa");
        m.Finishwrongyes();
        Assert.Contains("drop-card BPA", scene.Connection.Calls);
        Assert.True(m.isdeclared && m.wrongdecralre);
    }

    public static TheoryData<string[][], bool, string> SummaryCases => new()
    {
        // groups, valid declare, label of the last group
        { [["rp2", "rp3", "rp4"], ["rsk", "blk", "bpk"], ["bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7", "rs8"]], true, "Pure Sequence" },
        { [["rp2", "rp3", "rp4"], ["rsk", "blk", "bpk"], ["bl7", "bl8", "bl9"], ["rs5", "rs6", "rs7"], ["rs8"]], false, "Invalid (8)" },
        { [["rp2", "rp3", "rp4"], ["rsk", "blk", "bpk"], ["bl7", "bl8", "bl9", "rs8"], ["rs5", "rs6", "rs7"]], false, "Pure Sequence" },
    };

    [Theory]
    [MemberData(nameof(SummaryCases))]
    public void The_summary_labels_each_group_and_decides_the_declare(string[][] groups, bool valid, string lastLabel)
    {
        var scene = new HandScene(Host);
        scene.Deal("bpa", [.. groups.SelectMany(g => g)]);
        scene.Arrange(groups);
        var m = scene.Manager;
        Assert.Equal(valid, m.isvaliddeclare());
        Assert.Equal(lastLabel, m.LabelOf(groups.Length - 1));
        Assert.Equal(valid, m.scoretick!.ActiveSelf);
        // Each row has at least two pure sequences, so this tick is on even when the declare is
        // invalid. The plain sequence tick stays off, however many pure ones there are.
        Assert.True(m.puresequecetick!.ActiveSelf);
        Assert.False(m.sequencetick!.ActiveSelf);
    }

    [Fact]
    public void A_lone_king_reads_its_points_and_empty_groups_read_zero()
    {
        var scene = new HandScene(Host);
        scene.Deal("bpa", "rp2", "rp3", "rp4", "bpk");
        var m = scene.Manager;
        // A king counts 10 points. Only rp2 to rp4 match, so two groups hold cards and one of them
        // is a match.
        Assert.Equal("Invalid (10)", m.LabelOf(1));
        Assert.Equal("Invalid (0)", m.LabelOf(3));
        Assert.False(m.textcavas[3].ActiveSelf);
        Assert.Equal(2, m.numoflist);
        Assert.Equal(1, m.numofmatch);
    }
}
