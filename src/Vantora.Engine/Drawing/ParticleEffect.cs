using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>
/// A highlight that pulses while it plays: a ring around its object that grows and fades, over and over. Stopped,
/// it draws nothing. The ring is a child object made on first play, so the effect can sit on an object that draws
/// something of its own (a chip).
/// </summary>
public sealed class ParticleEffect : Component
{
    SceneObject? _ring;
    ShapeRenderer? _shape;
    float _phase;

    public Color Color { get; set; } = Color.Hex("#FFD54A");
    /// <summary>The ring's diameter at the start of a pulse, in local units.</summary>
    public float Diameter { get; set; } = 100f;
    public float Thickness { get; set; } = 6f;
    /// <summary>How much wider than at its start the ring is at the end of a pulse (0.3: 30 %).</summary>
    public float Growth { get; set; } = 0.3f;
    public float PulseSeconds { get; set; } = 0.8f;
    public int SortingOrder { get; set; } = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>The ring drawn while playing; null before the first play.</summary>
    public ShapeRenderer? Ring => _shape;

    public void Play()
    {
        if (IsDestroyed || Object is null || Object.IsDestroyed) return;
        EnsureRing();
        IsPlaying = true;
        _phase = 0f;
        Apply();
    }

    public void Stop()
    {
        IsPlaying = false;
        if (_shape is { IsDestroyed: false }) _shape.Enabled = false;
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        var period = MathF.Max(PulseSeconds, 0.01f);
        _phase = (_phase + Time.DeltaTime / period) % 1f;
        Apply();
    }

    protected internal override void OnCloned(Component source)
    {
        // A copy plays only when told to, and its ring (copied with the object) follows it.
        if (_ring is not null) _shape = _ring.GetComponent<ShapeRenderer>();
        IsPlaying = false;
        if (_shape is not null) _shape.Enabled = false;
    }

    void EnsureRing()
    {
        if (_shape is { IsDestroyed: false }) return;
        _ring = new SceneObject("Highlight", Object);
        _shape = _ring.AddComponent<ShapeRenderer>();
        _shape.Kind = ShapeKind.Ring;
        _shape.Enabled = false;
    }

    void Apply()
    {
        if (_shape is null || _shape.IsDestroyed) return;
        var size = Diameter * (1f + Growth * _phase);
        _shape.Size = new Vector2(size, size);
        _shape.Thickness = Thickness;
        _shape.SortingOrder = SortingOrder;
        _shape.Color = Color.WithAlpha(Color.A * (1f - 0.7f * _phase));
        _shape.Enabled = true;
    }
}
