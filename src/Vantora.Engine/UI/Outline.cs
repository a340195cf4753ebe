using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.UI;

/// <summary>
/// Draws a label's text with a dark edge so that it reads on any background. The distance is how far the edge
/// reaches (its larger side is used all round).
/// </summary>
public sealed class Outline : Component
{
    Color _color = new(0, 0, 0, 0.5f);
    Vector2 _distance = new(1, -1);

    public Color EffectColor
    {
        get => _color;
        set { _color = value; Apply(); }
    }

    public Vector2 EffectDistance
    {
        get => _distance;
        set { _distance = value; Apply(); }
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        if (GetComponent<TextLabel>() is { } label) label.OutlineWidth = 0f;
    }

    void Apply()
    {
        if (Object is null || !IsActiveAndEnabled || GetComponent<TextLabel>() is not { } label) return;
        label.OutlineColor = _color;
        label.OutlineWidth = MathF.Max(MathF.Abs(_distance.X), MathF.Abs(_distance.Y));
    }
}
