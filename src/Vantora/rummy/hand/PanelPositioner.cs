using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;

namespace Vantora.Rummy;

/// <summary>
/// The status panel under one group of the hand: green for a valid meld, red otherwise, hidden for the first 2.5 s
/// of a game that has not started, and stretched to span its group's cards except while a card is held.
/// </summary>
public sealed class PanelPositioner : Component
{
    /// <summary>The rectangle that is sized and moved (this object when unset).</summary>
    public SceneObject? panel;

    /// <summary>The group's cards: the controller hands over its own group list.</summary>
    public List<SceneObject> cards = new();

    public float panelWidth;
    public Vector3 panelPosition;
    public GameManager? obj;

    /// <summary>The group is a valid meld.</summary>
    public bool active;

    public Color red = Color.Hex("#C0392B");
    public Color green = Color.Hex("#1E9E5A");

    /// <summary>The panel's background.</summary>
    public ShapeRenderer? image;

    public float startedAt;
    public bool visible = true;

    /// <summary>The panels sit just under the hand, whatever their template says.</summary>
    public const float PanelY = -2.78f;

    public const int CanvasOrder = 350;

    protected override void Start()
    {
        obj = SceneObject.Find("GameManager", includeInactive: true)?.GetComponent<GameManager>();
        startedAt = Time.TimeSinceStart;
        image ??= GetComponent<ShapeRenderer>();
        UpdateVisibility();
    }

    protected override void Update()
    {
        if (image is not null) image.Color = active ? green : red;
        UpdateVisibility();
        SetPanelPosition();
    }

    void UpdateVisibility()
    {
        var show = !(obj is not null && !obj.gamestart && Time.TimeSinceStart - startedAt < 2.5f);
        if (show == visible) return;
        visible = show;
        if (image is not null) image.Enabled = show;
        if (Object.ChildCount > 0) Object.GetChild(0).SetActive(show);
    }

    void SetPanelPosition()
    {
        if (obj is { isDragging: true }) return;
        float left = float.MaxValue, right = float.MinValue;
        var any = false;
        foreach (var card in cards)
        {
            if (card is null || card.IsDestroyed) continue;
            var r = card.GetComponent<Renderer>();
            if (r is null) continue;
            var b = r.LocalBounds;
            var scale = card.Transform.LossyScale;
            var centre = card.Transform.Position.X + (b.X + b.Width / 2f) * scale.X;
            var half = b.Width * MathF.Abs(scale.X) / 2f;
            left = MathF.Min(left, centre - half);
            right = MathF.Max(right, centre + half);
            any = true;
        }
        if (!any) return;
        var target = panel ?? Object;
        var shape = target.GetComponent<ShapeRenderer>();
        if (shape is not null) shape.Size = new Vector2(right - left, shape.Size.Y);
        var p = target.Transform.Position;
        target.Transform.Position = new Vector3((left + right) / 2f, PanelY, p.Z);
        if (shape is not null) shape.SortingOrder = CanvasOrder;
        foreach (var label in target.GetComponentsInChildren<TextLabel>(includeInactive: true)) label.SortingOrder = CanvasOrder + 1;
    }
}

/// <summary>A pulsing scale between two sizes, half a pulse each way, for as long as the object is enabled.</summary>
public sealed class Glow : Component
{
    public Vector2 scaleMin = new(0.6f, 0.6f);
    public Vector2 scaleMax = new(0.75f, 0.75f);
    public float duration = 0.5f;

    Tween? _pulse;

    protected override void OnEnable() => StartGlow();

    // Each enabling starts a new chain; the old one must not keep pulsing beside it.
    protected override void OnDisable()
    {
        _pulse?.Kill();
        _pulse = null;
    }

    public void StartGlow()
    {
        _pulse?.Kill();
        Grow();
    }

    void Grow()
    {
        var z = Transform.LocalScale.Z;
        _pulse = Tweens.Scale(Transform, new Vector3(scaleMax.X, scaleMax.Y, z), duration).SetEase(Ease.InOutSine).OnComplete(Shrink);
    }

    void Shrink()
    {
        var z = Transform.LocalScale.Z;
        _pulse = Tweens.Scale(Transform, new Vector3(scaleMin.X, scaleMin.Y, z), duration).SetEase(Ease.InOutSine).OnComplete(Grow);
    }
}
