/*
 * Covers how a hand comes onto the table: waiting for the card codes, dealing and grouping them,
 * marking jokers, placing the cards and fitting the panels under the groups. Most tests build a
 * HandScene, then either call Deal or fill the connection's cardNames and activate the manager.
 * They let frames or seconds pass on the Host and read the manager's lists and the cards'
 * transforms. Expected places are HandScene.SlotX plus half a unit for each group that comes
 * before. CardWait and Glow are tested on their own, without a HandScene.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Rummy.Hand;

[Collection("Runtime")]
public sealed class DealAndLayoutTests : AppTestBase
{
    /// <summary>
    /// The rows sit on both sides of each limit. Waited() returns true on waits 51 and 101, so 149
    /// and 150 both count two asks and differ only in CanWait, which is false after the 150th.
    /// </summary>
    [Theory]
    [InlineData(50, false, 0)]
    [InlineData(51, true, 1)]
    [InlineData(100, false, 1)]
    [InlineData(101, true, 2)]
    [InlineData(149, false, 2)]
    [InlineData(150, false, 2)]
    public void The_card_wait_asks_again_on_the_51st_and_101st_wait_and_gives_up_after_the_150th(int waits, bool asksOnLast, int asks)
    {
        var wait = new CardWait();
        var asked = 0;
        var last = false;
        for (var i = 1; i <= waits; i++)
        {
            // Asked before the wait is counted, so the 150th wait itself must still be allowed.
            Assert.True(wait.CanWait, $"wait {i} should still be allowed");
            last = wait.Waited();
            if (last) asked++;
        }
        Assert.Equal(asksOnLast, last);
        Assert.Equal(asks, asked);
        Assert.Equal(waits < 150, wait.CanWait);
    }

    [Fact]
    public void No_codes_in_time_shows_the_failure_toast_after_two_repeated_requests()
    {
        var scene = new HandScene(Host);
        scene.Manager.Object.SetActive(true);
        // No codes are ever supplied, and 17 seconds outlast the whole wait. The two "my-card"
        // calls are the two repeats that CardWait asks for.
        Host.RunFor(17f);
        Assert.Equal(2, scene.Connection.Count("my-card"));
        Assert.Equal(GameManager.CardsFailedToast, Toast.Current?.Message);
        Assert.Empty(scene.Manager.spawnedCards);
    }

    [Fact]
    public void The_example_deal_groups_by_suit_and_marks_jokers_in_the_first_frame_of_play()
    {
        var scene = new HandScene(Host);
        // The first code is the wild card and the rest are the hand. Its rank 5 makes rp5 and bl5
        // jokers, next to the printed joker jkr1.
        scene.Deal("bl5", "rp5", "bl5", "rpk", "jkr1", "rpa");
        var m = scene.Manager;
        // Groups follow the suits, and the ace sorts below the 5. Printed jokers get a group of
        // their own after the suits.
        Assert.Equal([["rpa", "rp5", "rpk"], ["bl5"], ["jkr1"], [], [], []], scene.Groups());
        Assert.Equal(["rpa", "rp5", "rpk", "bl5", "jkr1"], scene.Codes(m.spawnedCards));
        // Slot 4 lies in the third group, so two group gaps of 0.5 push it 1.0 to the right.
        Assert.Equal(HandScene.SlotX(4) + 1.0f, m.cardPositions[4].Transform.Position.X, 4);
        Assert.Equal(HandScene.SlotX(4) + 1.0f, scene.CardOf("jkr1").Transform.Position.X, 4);
        Assert.Equal(5, m.wildcardrank);
        // Marking a joker replaces the object's name and adds one child, so the name no longer
        // tells the card's code. The plain rpk keeps its code as its name.
        Assert.All(new[] { "rp5", "bl5", "jkr1" }, c => Assert.Equal("joker", scene.CardOf(c).Name));
        Assert.All(new[] { "rp5", "bl5", "jkr1" }, c => Assert.Equal(1, scene.CardOf(c).ChildCount));
        Assert.Equal("rpk", scene.CardOf("rpk").Name);
        Assert.Equal(1, m.wildcard!.ChildCount);
        Assert.Equal(m.wildcardlocation!.Transform.Position, m.wildcard.Transform.Position);
        Assert.False(m.wildcard.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, scene.Connection.Count("trigger"));
    }

    [Fact]
    public void A_printed_joker_as_wild_card_marks_no_plain_card_and_an_unknown_code_is_left_out()
    {
        var scene = new HandScene(Host);
        // A printed joker has no rank to share, so the wild rank stays 0 and rp5 and bl5 remain
        // plain. Of the four hand codes zz9 yields no card, which leaves three.
        scene.Deal("jkr2", "rp5", "bl5", "zz9", "jkr1");
        Assert.Equal(0, scene.Manager.wildcardrank);
        Assert.Equal(3, scene.Manager.spawnedCards.Count);
        Assert.Equal("rp5", scene.CardOf("rp5").Name);
        Assert.Equal("joker", scene.CardOf("jkr1").Name);
    }

    [Fact]
    public void Six_groups_of_3_3_3_2_1_1_shift_their_slots_half_a_unit_per_group()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", "rp2", "rp3", "rp4", "bl2", "bl3", "bl4", "rs2", "rs3", "rs4", "bp2", "bp3", "rp7", "bl7");
        scene.Arrange(["rp2", "rp3", "rp4"], ["bl2", "bl3", "bl4"], ["rs2", "rs3", "rs4"], ["bp2", "bp3"], ["rp7"], ["bl7"]);
        // One entry per card: the group's index times 0.5. The thirteenth card is alone in the
        // sixth group, so it moves 5 * 0.5 = 2.5.
        float[] offsets = [0, 0, 0, 0.5f, 0.5f, 0.5f, 1.0f, 1.0f, 1.0f, 1.5f, 1.5f, 2.0f, 2.5f];
        for (var i = 0; i < offsets.Length; i++)
            Assert.Equal(HandScene.SlotX(i) + offsets[i], scene.Manager.spawnedCards[i].Transform.Position.X, 4);
    }

    [Fact]
    public void Only_the_uncovered_left_halves_and_the_last_card_of_a_group_can_be_picked()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", "rp2", "rp3", "rp4", "bl7");
        var first = scene.CardOf("rp2").GetComponent<BoxCollider>()!;
        var last = scene.CardOf("rp4").GetComponent<BoxCollider>()!;
        var lone = scene.CardOf("bl7").GetComponent<BoxCollider>()!;
        // A box 0.5 wide centred on -0.25 reaches from -0.5 to 0, the left half of the card. The
        // right half lies under the next card, so a press there must go to that one.
        Assert.Equal((new Vector3(0.5f, 1.41f, 0.2f), new Vector3(-0.25f, 0, 0)), (first.Size, first.Center));
        Assert.Equal((new Vector3(1f, 1.41f, 0.2f), Vector3.Zero), (last.Size, last.Center));
        Assert.Equal(new Vector3(1f, 1.41f, 0.2f), lone.Size);
    }

    [Fact]
    public void Panels_stay_hidden_for_the_first_seconds_then_span_their_groups_under_the_hand()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", "rp2", "rp3", "rp4", "bl7");
        var m = scene.Manager;
        // There is one panel for each of the six groups, but only the two groups that hold cards
        // have theirs switched on.
        Assert.Equal(6, m.textcavas.Count);
        Assert.True(m.textcavas[0].ActiveSelf);
        Assert.True(m.textcavas[1].ActiveSelf);
        Assert.False(m.textcavas[2].ActiveSelf);
        Host.RunFor(0.1f);
        var panel = m.textcavas[0];
        var shape = panel.GetComponent<Engine.Drawing.ShapeRenderer>()!;
        // Hand cards are drawn 1.08 units wide.
        var left = scene.CardOf("rp2").Transform.Position.X - 0.54f;
        var right = scene.CardOf("rp4").Transform.Position.X + 0.54f;
        // The panel runs from the left edge of the first card to the right edge of the last, 0.54
        // being half a card's width. A lone card therefore gets a panel exactly 1.08 wide.
        Assert.Equal(right - left, shape.Size.X, 3);
        Assert.Equal((left + right) / 2, panel.Transform.Position.X, 3);
        Assert.Equal(PanelPositioner.PanelY, panel.Transform.Position.Y, 3);
        Assert.True(panel.GetComponent<PanelPositioner>()!.active);
        Assert.False(m.textcavas[1].GetComponent<PanelPositioner>()!.active);
        Assert.Equal(1.08f, m.textcavas[1].GetComponent<Engine.Drawing.ShapeRenderer>()!.Size.X, 3);
        Assert.Equal(scene.CardOf("bl7").Transform.Position.X, m.textcavas[1].Transform.Position.X, 3);
    }

    [Fact]
    public void Glow_pulses_while_enabled_and_stops_when_disabled()
    {
        var o = new SceneObject("Glow");
        var glow = o.AddComponent<Glow>();
        // Half a second takes the scale to 0.75 and the next half second takes it back to 0.6.
        Host.RunFor(0.5f);
        Assert.Equal(0.75f, o.Transform.LocalScale.X, 2);
        Host.RunFor(0.5f);
        Assert.Equal(0.6f, o.Transform.LocalScale.X, 2);
        // Switching on again starts the pulse anew, so the zero count shows that neither spell
        // left a tween running. The scale then stays where it was when the object was switched
        // off.
        o.SetActive(false);
        o.SetActive(true);
        o.SetActive(false);
        Assert.Equal(0, Host.Runtime.RunningTweenCount);
        var scale = o.Transform.LocalScale;
        Host.RunFor(0.6f);
        Assert.Equal(scale, o.Transform.LocalScale);
        Assert.NotNull(glow);
    }

    [Fact]
    public void Codes_arriving_eight_seconds_after_activation_follow_one_repeated_request_and_are_dealt()
    {
        var scene = new HandScene(Host);
        scene.Connection.JokerCode = "bp9";
        scene.Manager.Object.SetActive(true);
        // Eight seconds fall after the first repeated request and before the second, so the wait
        // is still open when the codes are added below.
        Host.RunFor(8f);
        Assert.Equal(1, scene.Connection.Count("my-card"));
        scene.Connection.cardNames.AddRange(["rp2", "bl3"]);
        Host.RunUntil(() => scene.Manager.canplay, 5, "the deal");
        Assert.Equal(2, scene.Manager.spawnedCards.Count);
    }

    [Fact]
    public void A_panel_keeps_its_place_while_a_card_is_held_and_shows_at_once_when_the_game_has_started()
    {
        var scene = new HandScene(Host);
        scene.Deal("bp9", "rp2", "rp3", "rp4", "bl7");
        var m = scene.Manager;
        Host.RunFor(2.6f);
        var panel = m.textcavas[0];
        var before = panel.Transform.Position;
        // The panel follows its group's cards, so moving rp2 two units left would shift it. The
        // flag holds it still, and the first step after clearing the flag moves it.
        m.isDragging = true;
        scene.CardOf("rp2").Transform.Position += new Vector3(-2, 0, 0);
        Host.Step();
        Assert.Equal(before, panel.Transform.Position);
        m.isDragging = false;
        Host.Step();
        Assert.NotEqual(before, panel.Transform.Position);

        var late = SceneObject.Instantiate(m.textovercardcanvas!);
        // This panel was not made by the deal, so it has to be given its group before the step
        // that shows it.
        late.GetComponent<PanelPositioner>()!.cards = m.list2;
        Host.Step();
        Assert.True(late.GetComponent<Engine.Drawing.ShapeRenderer>()!.Enabled);
        Assert.True(late.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Thirteen_cards_are_dealt_face_down_one_by_one_and_the_hand_opens_a_second_after_the_regrouping()
    {
        var scene = new HandScene(Host);
        // A sprite made just for this test, so that Assert.Same can recognise the card back by
        // reference.
        var back = new Engine.Drawing.Sprite(new Engine.Drawing.Texture(Engine.Drawing.ImageData.Solid(4, 4, Engine.Drawing.Color.Blue)));
        scene.Manager.backcard = back;
        scene.Connection.JokerCode = "bp9";
        scene.Connection.cardNames.AddRange(["rp2", "rp3", "rp4", "bl7", "bl8", "bl9", "rs5", "rs6", "rs7", "bpk", "bpq", "rpk", "bl2"]);
        var started = Host.Now;
        scene.Manager.Object.SetActive(true);
        // By now all thirteen cards exist and still show their backs.
        Host.RunFor(1.3f);
        var sprites = scene.Manager.spawnedCards.Select(c => c.GetComponent<Engine.Drawing.SpriteRenderer>()!.Sprite).ToList();
        Assert.Equal(13, sprites.Count);
        Assert.All(sprites, s => Assert.Same(back, s));
        Host.RunUntil(() => scene.Manager.canplay, 10, "the deal");
        // The stages add up to 3.5 seconds, and the hand may not be playable sooner. Once it is,
        // each card shows its own ogsprite in place of the back.
        Assert.True(Host.Now - started >= 1 + 0.2 + 1.3 + 1, $"playable after {Host.Now - started} s");
        Assert.All(scene.Manager.spawnedCards, c =>
            Assert.Same(c.GetComponent<ActiveCard>()!.ogsprite, c.GetComponent<Engine.Drawing.SpriteRenderer>()!.Sprite));
        Assert.True(scene.Manager.gamestart);
    }
}
