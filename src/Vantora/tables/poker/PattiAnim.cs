using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Tables.Common;

namespace Vantora.Tables.Poker;

/// <summary>
/// The poker deal: the tables' shared deal walk with this table's settings. Every card of a deal shows its back,
/// each flies from the start place to its end place over 1 s ending at scale one, the next leaving 0.5 s later.
/// Silent, and nothing follows the last card.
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

    PattiAnimScript? _walk;

    /// <summary>The shared walk on this object, set to this table's timings and look at every deal.</summary>
    public PattiAnimScript Walk
    {
        get
        {
            _walk ??= GetComponent<PattiAnimScript>() ?? Object.AddComponent<PattiAnimScript>();
            _walk.autoStart = false;
            _walk.scenename = "PokerGamePlay";
            _walk.moveTime = moveDuration;
            _walk.delayBetweenCards = delayBetweenCards;
            _walk.backcard = backcard;
            _walk.endAtUnitScale = true;
            _walk.flipAudio = null;
            _walk.afterLastCard = null;
            return _walk;
        }
    }

    protected override void OnEnable() => MoveAllCards(cards, endPositions);

    public void MoveAllCards(List<Image> flying, List<Transform> ends)
    {
        var walk = Walk;
        var list = new List<(SceneObject, CardPose, CardPose)>();
        for (var i = 0; i < flying.Count && i < ends.Count; i++)
        {
            var card = flying[i].Object;
            var start = startPosition is null
                ? new CardPose(card.Transform.Position, card.Transform.LocalEulerAngles, card.Transform.LocalScale)
                : new CardPose(startPosition.Position, Turn(card, startPosition), startPosition.LocalScale);
            list.Add((card, start, new CardPose(ends[i].Position, Turn(card, ends[i]), Vector3.One)));
        }
        walk.Deal(list);
    }

    // A place's turn seen from the card's parent, so the card ends turned as the place is.
    static Vector3 Turn(SceneObject card, Transform place) =>
        new(0, 0, place.Rotation - (card.Transform.Parent?.Rotation ?? 0f));
}
