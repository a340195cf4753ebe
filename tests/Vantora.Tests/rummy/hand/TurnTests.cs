/*
 * Plays two complete turns, one ending in a discard and one in a declare, to check that drawing,
 * dragging and the reply handling fit together. Presses only record a call, so each test plays the
 * server's part itself: Draw brings the asked card and DiscardAfterONResponse completes the drop.
 */
using Vantora.Engine;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

/// <summary>Whole turns through the pointer path, with the stand-in answering as the server would.</summary>
[Collection("Runtime")]
public sealed class TurnTests : AppTestBase
{
    [Fact]
    public void Draw_from_the_closed_pile_then_discard_the_drawn_card_onto_the_open_pile()
    {
        var scene = new HandScene(Host);
        scene.Deal("bpa", "rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rsk", "blk", "bpk", "rs5", "rs6", "rs7", "bp3");
        var m = scene.Manager;
        m.ischaal = true;
        var before = scene.Codes(m.spawnedCards);

        Host.Click("placeholderCard");
        Assert.Equal(1, scene.Connection.Count("get-card"));
        scene.Draw("rs8");
        Assert.Equal(14, m.spawnedCards.Count);
        Host.RunFor(0.5f);

        scene.DragCard("rs8", Host.ScreenPointOf("Discard_Area"));
        Assert.Contains("drop-card RS8", scene.Connection.Calls);
        // Read before the reply is played, which needs this very card.
        var card = m.discardCard!;
        // Clears the flag the sent discard raised before the drop is completed.
        m.discardcardFlag = false;
        m.DiscardAfterONResponse(card, "Discard_Area");
        Host.Step();
        // Discarding the drawn card must leave the hand as it was, in order and with each card
        // back in its slot.
        Assert.Equal(before, scene.Codes(m.spawnedCards));
        for (var i = 0; i < m.spawnedCards.Count; i++)
            Assert.Equal(m.cardPositions[i].Transform.Position, m.spawnedCards[i].Transform.Position);
    }

    [Fact]
    public void Draw_then_declare_by_laying_a_card_on_the_finish_desk_and_confirming()
    {
        var scene = new HandScene(Host);
        scene.Deal("bpa", "rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rsk", "blk", "bpk", "rs5", "rs6", "rs7", "bp3");
        var m = scene.Manager;
        m.ischaal = true;
        // Grouped by hand so that the rs run has a group of its own for the drawn rs8 to join.
        scene.Arrange(["rp2", "rp3", "rp4"], ["bl7", "bl8", "bl9"], ["rsk", "blk", "bpk"], ["rs5", "rs6", "rs7"], ["bp3"]);
        Host.Click("Discard_Area");
        Assert.Equal(1, scene.Connection.Count("get-drop-card"));
        scene.Draw("rs8", "Discard_Area");
        Host.RunFor(0.5f);
        // The drawn card joins its run, then the odd card goes to the desk.
        scene.DragCard("rs8", scene.ScreenOfCard("rs7"));
        scene.DragCard("bp3", Host.ScreenPointOf("FinishDesk"));
        Assert.True(scene.Dialog.ActiveSelf);
        m.Finishyes();
        Assert.Contains("drop-card BP3", scene.Connection.Calls);
        // Yes only sends the drop; the declare follows once the reply for the desk card is
        // handled, hence the check on the last call.
        m.DiscardAfterONResponse(m.finishdeskcard, "FinishDesk");
        Assert.Equal("declare", scene.Connection.Calls[^1]);
    }
}
