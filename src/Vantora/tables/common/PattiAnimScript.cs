using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Vantora.Tables.Common;

/// <summary>
/// A start or an end placement of one animated card or coin: world position, the card's own Euler angles under its
/// parent, and its own scale.
/// </summary>
public readonly record struct CardPose(Vector3 Position, Vector3 Euler, Vector3 Scale);

/// <summary>
/// The deal every card table shares: each card of the list in turn is put at its start pose, shown, and moved to its
/// end pose over the move time (position and scale linearly, the turn the short way); the next follows after the
/// delay. Each table sets its own timings, whether the cards show their backs first, whether they all end at scale 1
/// (always in "AndarBahar"), the flip sound (none without a source) and what follows the last card. It starts by
/// itself unless its scene is "AndarBahar".
/// </summary>
/// <remarks>
/// The moves go through the world position, which an interface rectangle takes over as its anchored position, so
/// the layout pass keeps a card where the flight put it.
/// </remarks>
public sealed class PattiAnimScript : Component
{
    public float moveTime = 1f;
    public float delayBetweenCards = 1f;
    public string scenename = "";
    public AudioSource? flipAudio;
    /// <summary>When set, every card of a deal shows this picture before the first one leaves.</summary>
    public Sprite? backcard;
    public bool endAtUnitScale;
    public readonly List<(SceneObject Card, CardPose Start, CardPose End)> cards = new();
    public bool autoStart = true;
    /// <summary>Runs after the last card of every deal has left.</summary>
    public Action? afterLastCard;
    public Action? dealt;

    int _running;

    public bool Dealing => _running > 0;

    bool UnitScale => endAtUnitScale || scenename == "AndarBahar";

    protected override void Start()
    {
        if (autoStart && scenename != "AndarBahar" && cards.Count > 0) StartRoutine(Walk(cards.ToArray(), () => dealt?.Invoke()));
    }

    /// <summary>Deals the given cards; <paramref name="done"/> runs when the last has left. Earlier deals carry on.</summary>
    public void Deal(IReadOnlyList<(SceneObject Card, CardPose Start, CardPose End)> list, Action? done = null) =>
        StartRoutine(Walk(list.ToArray(), done));

    /// <summary>Deals <see cref="cards"/> afresh (a deal still running stops there), then runs <see cref="dealt"/>.</summary>
    public void Restart()
    {
        StopAllRoutines();
        _running = 0;
        StartRoutine(Walk(cards.ToArray(), () => dealt?.Invoke()));
    }

    IEnumerator Walk((SceneObject Card, CardPose Start, CardPose End)[] list, Action? done)
    {
        _running++;
        if (backcard is not null)
            foreach (var (card, _, _) in list)
                if (!card.IsDestroyed && card.GetComponent<Image>() is { } image) image.Sprite = backcard;
        foreach (var (card, start, end) in list)
        {
            if (card.IsDestroyed) continue;
            card.Transform.Position = start.Position;
            card.Transform.LocalRotation = Transform.RotationOf(start.Euler);
            card.Transform.LocalScale = start.Scale;
            card.SetActive(true);
            flipAudio?.Play();
            Tweens.Move(card.Transform, end.Position, moveTime).SetEase(Ease.Linear);
            Tweens.RotateShortest(card.Transform, end.Euler, moveTime);
            Tweens.Scale(card.Transform, UnitScale ? Vector3.One : end.Scale, moveTime).SetEase(Ease.Linear);
            yield return new WaitForSeconds(delayBetweenCards);
        }
        _running--;
        afterLastCard?.Invoke();
        done?.Invoke();
    }
}
