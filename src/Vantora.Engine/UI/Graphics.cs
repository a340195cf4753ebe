using System.Numerics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise; drawn for panels without a sprite (a countdown ring).</summary>
    Radial360,
}

/// <summary>Where a filled image starts: left or bottom (the default), or right or top.</summary>
public enum FillOrigin { Start, End }

/// <summary>
/// An interface picture filling its rectangle: a sprite, or without one a flat (optionally rounded) panel.
/// It takes the pointer by default, so a button's background is what a click lands on.
/// </summary>
public sealed class Image : Renderer
{
    float _fillAmount = 1f;

    public Image() => RaycastTarget = true;

    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;
    /// <summary>Corner radius of a panel drawn without a sprite, in canvas units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>
    /// Width of the border a panel drawn without a sprite keeps, in canvas units: above zero only the border is
    /// drawn, along the inside of its rectangle; zero fills the panel.
    /// </summary>
    public float OutlineThickness { get; set; }
    /// <summary>Draws only the sprite's round middle (<see cref="CircleMask"/>), as an avatar in a ring.</summary>
    public bool ClipToCircle { get; set; }
    /// <summary>Optional values the sprite is drawn with (edge feathering).</summary>
    public Material? Material { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public override RectF LocalBounds => Object.GetComponent<UIRect>()?.LocalRect ?? new RectF(-50, -50, 100, 100);

    internal override void Emit(List<DrawCommand> output, in Placement place)
    {
        if (Color.A <= 0f) return;
        var rect = LocalBounds;
        // Local y-down: the top edge of the rectangle is at -(y + height).
        var offset = new Vector2(rect.X, -(rect.Y + rect.Height));
        var size = new Vector2(rect.Width, rect.Height);
        var picture = Sprite is not null && ClipToCircle ? CircleMask.Of(Sprite) : Sprite;
        var source = picture?.Region ?? default;

        if (picture is not null && PreserveAspect && source.Width > 0 && source.Height > 0)
        {
            var aspect = source.Width / (float)source.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            offset += (size - fitted) / 2f;
            size = fitted;
        }

        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            if (_fillAmount <= 0f) return;
            if (_fillAmount < 1f || picture is not null)
            {
                output.Add(RadialWedge(place, offset, size));
                return;
            }
        }
        else if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                var w = size.X * _fillAmount;
                var sw = (int)MathF.Round(source.Width * _fillAmount);
                if (FillOrigin == FillOrigin.End)
                {
                    offset.X += size.X - w;
                    source = source with { X = source.X + source.Width - sw, Width = sw };
                }
                else source = source with { Width = sw };
                size.X = w;
            }
            else
            {
                var h = size.Y * _fillAmount;
                var sh = (int)MathF.Round(source.Height * _fillAmount);
                // Filling from the bottom keeps the bottom rows of the picture.
                if (FillOrigin == FillOrigin.Start)
                {
                    offset.Y += size.Y - h;
                    source = source with { Y = source.Y + source.Height - sh, Height = sh };
                }
                else source = source with { Height = sh };
                size.Y = h;
            }
        }

        if (picture is null)
        {
            var cmd = place.Command(DrawKind.Shape, offset, size, Color);
            var shortSide = MathF.Min(size.X, size.Y);
            cmd.Shape = OutlineThickness > 0f && OutlineThickness < shortSide / 2f ? ShapeKind.RoundedOutline
                : CornerRadius > 0f ? ShapeKind.RoundedRectangle : ShapeKind.Rectangle;
            cmd.CornerRadius = MathF.Min(MathF.Max(CornerRadius, 0f), shortSide / 2f);
            if (cmd.Shape == ShapeKind.RoundedOutline) cmd.Thickness = OutlineThickness;
            output.Add(cmd);
            return;
        }
        if (source.Width <= 0 || source.Height <= 0) return;
        var sprite = place.Command(DrawKind.Sprite, offset, size, Color);
        sprite.Texture = picture.Texture;
        sprite.Source = source;
        if (Material is null) output.Add(sprite);
        else Material.AddFeathered(output, sprite);
    }

    /// <summary>
    /// The filled part of a radial fill as one polygon in the rectangle's ellipse: the centre, then the arc from
    /// twelve o'clock clockwise. The amount is stepped to 1/120 so that a running countdown reuses its shapes.
    /// </summary>
    DrawCommand RadialWedge(in Placement place, Vector2 offset, Vector2 size)
    {
        const int Steps = 120;
        var filled = Math.Max(1, (int)MathF.Round(_fillAmount * Steps));
        var centre = offset + size / 2f;
        var points = new Vector2[filled + 2];
        points[0] = centre;
        for (var i = 0; i <= filled; i++)
        {
            var angle = MathF.Tau * i / Steps;
            // Local y-down: twelve o'clock is up, so y decreases.
            points[i + 1] = centre + new Vector2(MathF.Sin(angle) * size.X / 2f, -MathF.Cos(angle) * size.Y / 2f);
        }
        var cmd = place.Command(DrawKind.Shape, offset, size, Color);
        cmd.Shape = ShapeKind.Polygon;
        cmd.Points = points;
        return cmd;
    }
}

/// <summary>Fades, disables or lets clicks through everything below it.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component;

public static class Interaction
{
    /// <summary>Whether a control may react: active, enabled, and under no group that switched interaction off.</summary>
    public static bool IsInteractable(Component control)
    {
        if (!control.IsActiveAndEnabled) return false;
        for (var o = control.Object; o is not null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                if (!group.Interactable) return false;
                if (group.IgnoreParentGroups) break;
            }
        }
        return true;
    }
}
