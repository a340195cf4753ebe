using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Vantora.Tables.Poker;

/// <summary>
/// The deal: each card shows its back, flies from the start place to its end place over 1 s (position and rotation
/// blended, scale grown to one), the next leaving 0.5 s later. Silent, and nothing follows the last card.
/// </summary>
public sealed class PattiAnim : Component
{
    public Transform? startPosition;
    public List<Image> cards = new();
    public List<Transform> endPositions = new();
    public List<Image> middlecards = new();
    public List<Transform> middlecardsendPositions = new();
    public List<Image> fourthcard = new();
    public List<Transform> fourthcardendPositions = new();
    public List<Image> fifthcard = new();
    public List<Transform> fifthendPositions = new();
    public Vantora.Engine.Drawing.Sprite? backcard;
    public float moveDuration = 1.0f;
    public float delayBetweenCards = 0.5f;

    protected override void OnEnable() => MoveAllCards(cards, endPositions);

    public void MoveAllCards(List<Image> flying, List<Transform> ends)
    {
        foreach (var card in flying) card.Sprite = backcard;
        StartRoutine(Deal(flying, ends));
    }

    // Cards and places are interface rectangles under one parent with the same anchors, so a place is its
    // anchored position; the layout pass would undo a plain world move.
    static Vector2 PlaceOf(Transform t) => t.Object.GetComponent<UIRect>() is { } r ? r.AnchoredPosition : new Vector2(t.LocalPosition.X, t.LocalPosition.Y);

    static void Put(Transform t, Vector2 place)
    {
        if (t.Object.GetComponent<UIRect>() is { } r) r.AnchoredPosition = place;
        else t.LocalPosition = new Vector3(place, t.LocalPosition.Z);
    }

    IEnumerator Deal(List<Image> flying, List<Transform> ends)
    {
        for (var i = 0; i < flying.Count && i < ends.Count; i++)
        {
            var card = flying[i].Transform;
            if (startPosition is not null)
            {
                Put(card, PlaceOf(startPosition));
                card.Rotation = startPosition.Rotation;
                card.LocalScale = startPosition.LocalScale;
            }
            flying[i].Object.SetActive(true);
            StartRoutine(Fly(card, ends[i]));
            yield return Wait.Seconds(delayBetweenCards);
        }
    }

    IEnumerator Fly(Transform card, Transform end)
    {
        var from = PlaceOf(card);
        var fromTurn = card.Rotation;
        var fromScale = card.LocalScale;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            var p = Math.Clamp(elapsed / moveDuration, 0f, 1f);
            Put(card, Vector2.Lerp(from, PlaceOf(end), p));
            // A turn about one axis: the spherical blend is the straight blend of the angle.
            card.Rotation = fromTurn + (end.Rotation - fromTurn) * p;
            card.LocalScale = Vector3.Lerp(fromScale, Vector3.One, p);
            if (p >= 1f) yield break;
            yield return Wait.NextFrame;
        }
    }
}
