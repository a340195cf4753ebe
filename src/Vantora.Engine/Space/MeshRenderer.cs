using Vantora.Engine.Drawing;

namespace Vantora.Engine.Space;

/// <summary>
/// Draws a mesh in the 3D layer its object belongs to (below a <see cref="SpaceRoot"/>), tinted by
/// <see cref="Renderer.Color"/> and, when set, covered by a picture. Switching it off hides it (highlights).
/// Outside a 3D layer it draws nothing.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>Shaded by the layer's light; an unlit mesh shows its colours as they are (painted labels, glows).</summary>
    public bool Lit { get; set; } = true;

    public override RectF LocalBounds => default;

    internal override void Emit(List<DrawCommand> output, in Placement place) { }
}

/// <summary>The one light of a 3D layer: it shines along its object's +Z, over a flat ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.38f);
}
