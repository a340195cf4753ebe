/*
 * Rolls a column of card images upwards as one tween sequence and ends with main_card in the
 * middle. StartSlotAnimation builds the sequence, whose completion calls
 * ResetCardsToFinalPositions and through it SetMiddleSprite, so main_card may still change while
 * the roll runs.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Betting.AndarBahar;

/// <summary>A three-card slot roll: the views run up and wrap round, then rest with the chosen card in the middle.</summary>
public sealed class CardsAnimate : Component
{
    /// <summary>Top, middle, bottom.</summary>
    public List<Image> cards = new();
    public float animationDuration = 2.0f;
    public int loopCount = 10;
    public Sprite? main_card;
    public float[] targetPositions = [160f, 0f, -160f];
    Sequence? _roll;

    public bool IsRolling => _roll is { IsActive: true };

    public void StartSlotAnimation()
    {
        _roll?.Kill();
        // The moves run one after another, so the total time is split by their number: 2 / (10 *
        // 3) = 0.067 s each with three cards. Max avoids dividing by zero when the list is empty.
        var step = animationDuration / (loopCount * Math.Max(1, cards.Count));
        var roll = Tweens.Sequence();
        for (var pass = 0; pass < loopCount; pass++)
            foreach (var view in cards)
            {
                var t = view.Object.Transform;
                roll.Append(Tweens.LocalMove(t, t.LocalPosition with { Y = 170f }, step)
                    .OnComplete(() => { if (!t.Object.IsDestroyed) t.LocalPosition = t.LocalPosition with { Y = -170f }; }));
            }
        roll.OnComplete(ResetCardsToFinalPositions);
        _roll = roll;
    }

    public void SetMiddleSprite()
    {
        if (cards.Count > 1) cards[1].Sprite = main_card;
    }

    public void ResetCardsToFinalPositions()
    {
        // Stops at the shorter of the two lists.
        for (var i = 0; i < cards.Count && i < targetPositions.Length; i++)
        {
            var t = cards[i].Object.Transform;
            t.LocalPosition = t.LocalPosition with { Y = targetPositions[i] };
        }
        SetMiddleSprite();
    }

    protected override void OnDestroy() => _roll?.Kill();
}
