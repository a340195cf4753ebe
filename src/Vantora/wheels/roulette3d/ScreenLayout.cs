using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// Places the table's screen controls for a wide or a tall window: each control has an anchor and offset for
/// either shape, applied when the canvas changes shape.
/// </summary>
public sealed class ScreenLayout : Component
{
    public readonly record struct Spot(Vector2 Anchor, Vector2 Offset);

    readonly List<(UIRect Rect, Vector2 Size, Spot Wide, Spot Tall)> _entries = new();
    bool? _tall;

    public bool IsTall => _tall == true;

    public void Add(SceneObject o, Vector2 size, Spot wide, Spot tall)
    {
        var rect = o.GetComponent<UIRect>() ?? o.AddComponent<UIRect>();
        _entries.Add((rect, size, wide, tall));
        var spot = _tall == true ? tall : wide;
        rect.At(spot.Anchor, size, spot.Offset);
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var size = GetComponent<Canvas>()?.UnitSize ?? new Vector2(1280f, 720f);
        var tall = size.X < size.Y;
        if (_tall == tall) return;
        _tall = tall;
        foreach (var (rect, s, wide, t) in _entries)
        {
            var spot = tall ? t : wide;
            rect.At(spot.Anchor, s, spot.Offset);
        }
    }
}
