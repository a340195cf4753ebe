/*
 * Runs the card flip and the deal as routines on a headless host and samples them at chosen times.
 * The flip is judged by the width the renderer really drew, because turn and scale together decide
 * what is seen, and the deal by positions, activity and the moment its follow-up routine starts.
 * Both need a component in the scene to carry the routine, which the empty Runner provides.
 */
using System.Collections;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Betting;

[Collection("Runtime")]
public sealed class CardUtilTests : AppTestBase
{
    /// <summary>
    /// Both faces are the same plain image, so the name is what tells back from front.
    /// </summary>
    static Sprite Face(string name) => new(new Texture(ImageData.Solid(20, 30, Color.White)), name: name);

    [Fact]
    public void A_flip_narrows_the_card_to_an_edge_shows_the_face_and_turns_on_without_wrapping()
    {
        var card = new SceneObject("Card");
        card.Transform.LocalScale = new Vector3(2, 2, 1);
        var renderer = card.AddComponent<SpriteRenderer>();
        renderer.Sprite = Face("back");
        var runner = card.AddComponent<Runner>();
        var face = Face("AH");
        // Has to be on before the frame is drawn, since DrawnWidth reads the draw commands of the
        // last frame.
        Host.Renderer.KeepCommands = true;
        Host.Step();
        var width = DrawnWidth();

        // Lasts 1 s and ends at 180 degrees with X scale -2. The half turn mirrors the card and
        // the negative scale mirrors it back, so the drawn scale ends positive.
        runner.StartRoutine(CardUtil.AnimateFlipCard(card.Transform, renderer, face, 1f, -2f, 180f));
        Host.RunFor(0.25f);
        Assert.InRange(DrawnWidth() / width, 0.65f, 0.77f); // about cos 45
        Assert.Equal("back", renderer.Sprite!.Name);
        // Past the half second the turn is beyond 90 degrees; the sprite is swapped while the card
        // is seen edge-on.
        Host.RunFor(0.3f);
        Assert.Equal("AH", renderer.Sprite!.Name);
        Host.RunFor(0.2f);
        // Through 90 to 180, not back the short way.
        Assert.InRange(card.Transform.LocalEulerAngles.Y, 120f, 170f);
        Host.RunFor(0.4f);
        Assert.Equal(180f, card.Transform.LocalEulerAngles.Y);
        Assert.Equal(-2f, card.Transform.LocalScale.X);
        Assert.InRange(DrawnWidth() / width, 0.99f, 1.01f);
        Assert.True(Host.Renderer.LastFrame.Single(c => c.ObjectName == "Card").Scale.X > 0, "the face is not mirrored");
    }

    [Fact]
    public void A_deal_brings_the_cards_one_after_another_and_starts_the_next_routine_on_the_last()
    {
        var start = new SceneObject("Deck");
        start.Transform.LocalPosition = new Vector3(0, 300, 0);
        var cards = new List<Transform>();
        var ends = new List<Transform>();
        for (var i = 0; i < 3; i++)
        {
            var card = new SceneObject("Card" + i);
            card.SetActive(false);
            cards.Add(card.Transform);
            var end = new SceneObject("Place" + i);
            end.Transform.LocalPosition = new Vector3(-100 + i * 100, 0, 0);
            // The tilt of 10 degrees shows that a card takes the rotation of its place as well as
            // the position.
            end.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
            ends.Add(end.Transform);
        }
        var runner = start.AddComponent<Runner>();
        // A negative time means the next routine has not run; host time cannot be mistaken for it.
        var nextAt = -1.0;
        IEnumerator Next()
        {
            nextAt = Host.Now;
            yield break;
        }
        var begun = Host.Now;
        // Next() only creates the iterator here. Its body, which notes the time, runs when the
        // deal starts it.
        runner.StartRoutine(CardUtil.MoveAllCards(cards, ends, start.Transform, runner, Next()));
        // Checked without a step: the first card is shown as soon as the routine starts, while the
        // second waits its turn.
        Assert.True(cards[0].Object.ActiveSelf);
        Assert.False(cards[1].Object.ActiveSelf);
        Host.RunFor(0.25f);
        Assert.Equal(ends[0].Position, cards[0].Position);
        Assert.True(cards[1].Object.ActiveSelf);
        Host.RunUntil(() => nextAt >= 0, 2f, "the next routine");
        // Three cards of about 0.2 s, one after another, make about 0.6 s. Moved together they
        // would finish in a third of that.
        Assert.InRange(nextAt - begun, 0.58, 0.7);
        Assert.All(cards.Zip(ends), p =>
        {
            Assert.Equal(p.Second.Position, p.First.Position);
            Assert.Equal(10f, p.First.LocalEulerAngles.Z, 3);
        });
    }

    /// <summary>
    /// Draws one more frame, so a call also moves the clock on a little. Single fails if the card
    /// is missing from the frame or drawn twice.
    /// </summary>
    float DrawnWidth()
    {
        Host.Step();
        return MathF.Abs(Host.Renderer.LastFrame.Single(c => c.ObjectName == "Card").Scale.X);
    }

    sealed class Runner : Component;
}
