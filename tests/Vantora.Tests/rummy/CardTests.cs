/*
 * Pins where a Card gets its name: from the scene object that carries it, read when the component
 * first becomes active, with the "(Clone)" mark cut off. After that the name is fixed, so the
 * object can be renamed to mark a joker without losing the card's code. The tests build cards
 * through Make, then rename, hide, copy or destroy the objects and compare the two names.
 */
using Vantora.Engine;
using Vantora.Rummy;
using Vantora.Rummy.Rules;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy;

[Collection("Runtime")]
public sealed class CardTests : AppTestBase
{
    static Card Make(string objectName) => new SceneObject(objectName).AddComponent<Card>();

    [Fact]
    public void Code_is_the_object_name_without_clone_marks_and_starts_unselected()
    {
        var card = Make("rp10(Clone)");
        Assert.Equal("rp10", card.name);
        Assert.False(card.cardup);
    }

    [Fact]
    public void A_card_renamed_joker_keeps_its_code_also_after_being_hidden_and_shown()
    {
        var card = Make("bl5");
        card.Object.Name = CardCode.JokerName;
        card.Object.SetActive(false);
        card.Object.SetActive(true);
        card.Enabled = false;
        card.Enabled = true;
        Host.Step();
        Assert.Equal("bl5", card.name);
    }

    [Fact]
    public void A_card_made_inactive_takes_its_code_when_first_shown()
    {
        var o = new SceneObject("rsq(Clone)");
        o.SetActive(false);
        var card = o.AddComponent<Card>();
        Assert.Equal("", card.name);
        o.SetActive(true);
        Assert.Equal("rsq", card.name);
    }

    [Fact]
    public void A_copy_takes_its_code_from_its_own_object()
    {
        var template = Make("rpk");
        // The template has already taken its code, so this rename reaches only the copy, which
        // must read its own object and not inherit "rpk".
        template.Object.Name = "bl5";
        var copy = SceneObject.Instantiate(template.Object).GetComponent<Card>()!;
        Assert.Equal("bl5", copy.name);
        Assert.Equal("rpk", template.name);
    }

    [Fact]
    public void The_checks_rename_card_objects_through_the_component_and_skip_destroyed_ones()
    {
        var hand = new List<Card> { Make("bl4"), Make("bl5"), Make("bl6"), Make("bl9") };
        SceneObject.Destroy(hand[3].Object);
        Host.Step();

        // Rank 5 is wild, so the check renames bl5's object to "joker", yet the card still fills
        // its own place in 4-5-6 and the run stays pure. The destroyed bl9 is removed from the
        // caller's list, which shrinks from four to three.
        var result = new MeldCheck(MeldVariant.Points) { WildRank = 5 }.IsSequence(hand);

        Assert.Equal("Pure Sequence(10)", result.Label);
        Assert.Equal(3, hand.Count);
        Assert.Equal("joker", hand[1].Object.Name);
        Assert.Equal("bl5", hand[1].name);
    }
}
