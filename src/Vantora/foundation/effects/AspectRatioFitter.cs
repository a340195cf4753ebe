using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>
/// Keeps its rectangle at a width-to-height ratio: one side following the other, or as large as fits inside (or
/// covers) the parent, centred in it.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode aspectMode = AspectMode.FitInParent;
    public float aspectRatio = 1f;

    protected override void OnEnable() => Apply();

    // Before the frame's layout pass, so a new ratio or a resized parent shows in the same frame.
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null || aspectMode == AspectMode.None || !(aspectRatio > 0f) || !float.IsFinite(aspectRatio)) return;
        var size = rect.Size;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSize(new Vector2(size.X, size.X / aspectRatio));
                return;
            case AspectMode.HeightControlsWidth:
                rect.SetSize(new Vector2(size.Y * aspectRatio, size.Y));
                return;
        }
        var parent = ParentSize(rect);
        if (parent.X <= 0f || parent.Y <= 0f) return;
        var wider = parent.X / parent.Y > aspectRatio;
        // Fitting a wider parent is limited by its height; covering it, by its width.
        var byHeight = aspectMode == AspectMode.FitInParent ? wider : !wider;
        var fitted = byHeight ? new Vector2(parent.Y * aspectRatio, parent.Y) : new Vector2(parent.X, parent.X / aspectRatio);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = fitted;
        rect.AnchoredPosition = Vector2.Zero;
    }

    static Vector2 ParentSize(UIRect rect)
    {
        var parent = rect.Object.Parent;
        if (parent is null) return Vector2.Zero;
        return parent.GetComponent<UIRect>()?.Size ?? parent.GetComponent<Engine.Drawing.Canvas>()?.UnitSize ?? Vector2.Zero;
    }
}
