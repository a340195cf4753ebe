using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;

namespace Vantora.Rummy;

/// <summary>
/// The status panel under one group of the hand: green for a valid meld, red otherwise, hidden for the first 2.5 s
/// of a game that has not started, and stretched to span its group's cards except while a card is held. Each table
/// has its own panel class that reads only its own controller on "GameManager".
/// </summary>
public abstract class GroupStatusPanel : Component
{
    /// <summary>When a panel shows after it starts.</summary>
    public enum Visibility
    {
        /// <summary>At once when there is no controller or its game has started, else after the first seconds.</summary>
        GameStartOrDelay,
        /// <summary>Only after the first seconds, whether or not the game has started.</summary>
        DelayOnly,
    }

    /// <summary>
    /// How one table's panel differs: colouring before the drag check or only in frames without a drag, its height
    /// in the world, and when it first shows.
    /// </summary>
    public sealed record Options(bool ColourBeforeDragCheck, float WorldY = PanelY, Visibility ShowRule = Visibility.GameStartOrDelay);

    /// <summary>Seconds a panel stays hidden after it starts, unless its rule lets a started game show it sooner.</summary>
    public const float HiddenSeconds = 2.5f;

    protected GroupStatusPanel(Options options) => PanelOptions = options;

    /// <summary>The table's panel options; set before the panel starts to try others.</summary>
    public Options PanelOptions { get; set; }

    /// <summary>The rectangle that is sized and moved (this object when unset).</summary>
    public SceneObject? panel;

    /// <summary>The group's cards: the controller hands over its own group list.</summary>
    public List<SceneObject> cards = new();

    public float panelWidth;
    public Vector3 panelPosition;

    /// <summary>The group is a valid meld.</summary>
    public bool active;

    public Color red = Color.Hex("#C0392B");
    public Color green = Color.Hex("#1E9E5A");

    public float startedAt;
    public bool visible = true;

    /// <summary>The panels sit just under the hand, whatever their template says.</summary>
    public const float PanelY = -2.78f;

    public const int CanvasOrder = 350;

    /// <summary>The own table's controller, or null when the scene has none.</summary>
    protected abstract RummyHandController? Controller { get; }

    /// <summary>The background that is coloured, shown and hidden.</summary>
    protected abstract ShapeRenderer? Background { get; }

    /// <summary>Looks up the own table's controller on the scene object "GameManager".</summary>
    protected abstract void FindController();

    protected override void Start()
    {
        FindController();
        startedAt = Time.TimeSinceStart;
        UpdateVisibility();
    }

    protected override void Update()
    {
        if (PanelOptions.ColourBeforeDragCheck) Colour();
        UpdateVisibility();
        SetPanelPosition();
    }

    void Colour()
    {
        if (Background is { } image) image.Color = active ? green : red;
    }

    void UpdateVisibility()
    {
        var obj = Controller;
        var early = Time.TimeSinceStart - startedAt < HiddenSeconds;
        var show = PanelOptions.ShowRule == Visibility.DelayOnly ? !early : !(obj is not null && !obj.gamestart && early);
        if (show == visible) return;
        visible = show;
        if (Background is { } image) image.Enabled = show;
        if (Object.ChildCount > 0) Object.GetChild(0).SetActive(show);
    }

    void SetPanelPosition()
    {
        if (Controller is { isDragging: true }) return;
        if (!PanelOptions.ColourBeforeDragCheck) Colour();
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
        target.Transform.Position = new Vector3((left + right) / 2f, PanelOptions.WorldY, p.Z);
        if (shape is not null) shape.SortingOrder = CanvasOrder;
        foreach (var label in target.GetComponentsInChildren<TextLabel>(includeInactive: true)) label.SortingOrder = CanvasOrder + 1;
    }
}

/// <summary>The points table's group status panel: recoloured every frame, also during a drag.</summary>
public sealed class PanelPositioner : GroupStatusPanel
{
    public PanelPositioner() : base(new Options(ColourBeforeDragCheck: true)) { }

    public GameManager? obj;

    /// <summary>The panel's background.</summary>
    public ShapeRenderer? image;

    protected override RummyHandController? Controller => obj;
    protected override ShapeRenderer? Background => image;

    protected override void FindController()
    {
        obj = SceneObject.Find("GameManager", includeInactive: true)?.GetComponent<GameManager>();
        image ??= GetComponent<ShapeRenderer>();
    }
}

/// <summary>
/// The pool table's group status panel: it colours its own object's image, and only in frames without a drag, so a
/// held card keeps the colour the group had when the drag began.
/// </summary>
public sealed class PoolPositioner : GroupStatusPanel
{
    public PoolPositioner() : base(new Options(ColourBeforeDragCheck: false)) { }

    public GameManager_Pool? obj;

    protected override RummyHandController? Controller => obj;
    protected override ShapeRenderer? Background => GetComponent<ShapeRenderer>();

    protected override void FindController() =>
        obj = SceneObject.Find("GameManager", includeInactive: true)?.GetComponent<GameManager_Pool>();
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

/// <summary>The deals table's group status panel: its own image, coloured only in frames without a drag, lower under the hand.</summary>
public sealed class Deal_positioner : GroupStatusPanel
{
    public Deal_positioner() : base(new Options(ColourBeforeDragCheck: false, WorldY: -2.39f)) { }

    public GameManager_Deal? obj;

    protected override RummyHandController? Controller => obj;
    protected override ShapeRenderer? Background => GetComponent<ShapeRenderer>();

    protected override void FindController() =>
        obj = SceneObject.Find("GameManager", includeInactive: true)?.GetComponent<GameManager_Deal>();
}
