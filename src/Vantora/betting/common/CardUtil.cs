using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Betting;

/// <summary>
/// Card flips and deals of the card tables, as routines the table runs. Cards are drawn without depth, so a turn
/// about y narrows a card to a line at 90 degrees and mirrors it past that; turns go through the angles given
/// rather than the shortest way round.
/// </summary>
public static class CardUtil
{
    /// <summary>
    /// Turns the card edge-on, shows the new face, turns it on to <paramref name="rotation"/> degrees, then sets its
    /// x scale (a negative scale un-mirrors a face shown after a turn to 180).
    /// </summary>
    public static IEnumerator AnimateFlipCard(Transform card, Renderer? spriteRenderer, Sprite? newSprite, float duration, float scale, float rotation)
    {
        var half = duration / 2f;
        PlayCardFlipSound();
        var first = Tweens.Rotate(card, new System.Numerics.Vector3(0, 90, 0), half).SetEase(Ease.Linear)
            .OnComplete(() => SetSprite(spriteRenderer, newSprite));
        yield return Wait.While(() => first.IsActive);
        var second = Tweens.Rotate(card, new System.Numerics.Vector3(0, rotation, 0), half).SetEase(Ease.Linear);
        yield return Wait.While(() => second.IsActive);
        card.LocalScale = card.LocalScale with { X = scale };
    }

    /// <summary>As <see cref="AnimateFlipCard"/>, ending at 180 degrees with the scale left alone.</summary>
    public static IEnumerator AnimateFlipBackCard(Transform card, Renderer? spriteRenderer, Sprite? newSprite, float duration)
    {
        var half = duration / 2f;
        PlayCardFlipSound();
        var first = Tweens.Rotate(card, new System.Numerics.Vector3(0, 90, 0), half).SetEase(Ease.Linear)
            .OnComplete(() => SetSprite(spriteRenderer, newSprite));
        yield return Wait.While(() => first.IsActive);
        var second = Tweens.Rotate(card, new System.Numerics.Vector3(0, 180, 0), half).SetEase(Ease.Linear);
        yield return Wait.While(() => second.IsActive);
    }

    /// <summary>Moves, turns and scales the card to the end transform's values together, and waits until it arrives.</summary>
    public static IEnumerator AnimateCard(Transform card, Transform endTransform, float duration)
    {
        var move = Play(card, endTransform, duration);
        yield return Wait.While(() => move.IsActive);
    }

    /// <summary>As <see cref="AnimateCard"/>; when the card arrives, <paramref name="starter"/> starts the next routine.</summary>
    public static IEnumerator AnimateFinalCard(Transform card, Transform endTransform, float duration, Component starter, IEnumerator? next)
    {
        var move = Play(card, endTransform, duration);
        move.OnComplete(() =>
        {
            if (next is not null && starter is { IsDestroyed: false }) starter.StartRoutine(next);
        });
        yield return Wait.While(() => move.IsActive);
    }

    /// <summary>Deals the cards from the start transform to their places one after another, 0.2 s each; the next routine starts when the last arrives.</summary>
    public static IEnumerator MoveAllCards(IList<Transform> cards, IList<Transform> endTransforms, Transform startTransform, Component starter, IEnumerator? next)
    {
        var count = Math.Min(cards.Count, endTransforms.Count);
        for (var i = 0; i < count; i++)
        {
            var card = cards[i];
            if (card.Object.IsDestroyed) continue;
            SetCardState(card, startTransform);
            card.Object.SetActive(true);
            PlayCardFlipSound();
            if (i == count - 1) yield return AnimateFinalCard(card, endTransforms[i], 0.2f, starter, next);
            else yield return AnimateCard(card, endTransforms[i], 0.2f);
        }
    }

    /// <summary>Puts the card where the reference is: world position and turn, and its local scale.</summary>
    public static void SetCardState(Transform card, Transform reference)
    {
        card.Position = reference.Position;
        card.LocalEulerAngles = TurnLike(card, reference);
        card.LocalScale = reference.LocalScale;
    }

    public static void PlayCardFlipSound() => AudioManager._instance?.PlayCardFlipSound();

    static Sequence Play(Transform card, Transform end, float duration)
    {
        var sequence = Tweens.Sequence();
        sequence.SetTarget(card);
        sequence.Append(Tweens.Move(card, end.Position, duration))
            .Join(Tweens.Rotate(card, TurnLike(card, end), duration))
            .Join(Tweens.Scale(card, end.LocalScale, duration));
        return sequence;
    }

    /// <summary>Local angles that give the card the reference's turn on screen (about z), keeping the reference's own x and y turns.</summary>
    static System.Numerics.Vector3 TurnLike(Transform card, Transform reference)
    {
        var parentTurn = card.Parent?.Rotation ?? 0f;
        var e = reference.LocalEulerAngles;
        return new System.Numerics.Vector3(e.X, e.Y, reference.Rotation - parentTurn);
    }

    static void SetSprite(Renderer? renderer, Sprite? sprite)
    {
        switch (renderer)
        {
            case SpriteRenderer s: s.Sprite = sprite; break;
            case Image i: i.Sprite = sprite; break;
        }
    }
}
