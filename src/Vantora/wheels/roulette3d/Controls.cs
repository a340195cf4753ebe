using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;
using Vantora.Engine.UI;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette3D;

/// <summary>
/// A screen label that follows a point of the 3D layer: each frame it moves to where the camera shows its anchor,
/// and hides while the anchor is behind the camera.
/// </summary>
public sealed class PinnedLabel : Component
{
    public Transform? Anchor { get; set; }
    public Vector3 Offset { get; set; }
    public PerspectiveCamera? Camera { get; set; }
    public TextLabel? Label { get; set; }

    public string Text
    {
        get => Label?.Text ?? "";
        set { if (Label is not null) Label.Text = value; }
    }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (Anchor is null || Camera is null || Label is null) return;
        var screen = Camera.WorldToScreen(Anchor.Position + Offset);
        Label.Enabled = screen.Z > 0f;
        // Through the parent's own space, so the canvas's scale for any window shape is the one drawn.
        var local = Object.Parent is { } parent ? Runtime.Current.ScreenToLocal(parent, new Vector2(screen.X, screen.Y)) : new Vector2(screen.X, screen.Y);
        Transform.LocalPosition = new Vector3(local, 0f);
    }
}

/// <summary>A selectable chip of the kit: a ring shows the selected one.</summary>
public sealed class Chip : Component
{
    public decimal value;
    public SceneObject? ring;

    public void OnClick()
    {
        if (!BetSpace.BetsEnabled) return;
        Tweens.Kill(Transform, complete: true);
        if (ChipManager.selected is { } previous && previous != this)
        {
            RouletteAudioManager.Play(RouletteAudioManager.ChipSound);
            if (!previous.IsDestroyed)
            {
                Tweens.Scale(previous.Transform, Vector3.One, 0.2f);
                previous.ring?.SetActive(false);
            }
        }
        SpaceTweens.ShakeScale(Transform, 0.3f, 0.2f, 10);
        ChipManager.selected = this;
        ring?.SetActive(true);
    }

    public void OnPointEnter()
    {
        if (BetSpace.BetsEnabled) Tweens.Scale(Transform, new Vector3(1.2f), 0.3f);
    }

    public void OnPointExit()
    {
        if (BetSpace.BetsEnabled) Tweens.Scale(Transform, Vector3.One, 0.2f);
    }
}

/// <summary>The selected chip and the chip meshes stacked on the cloth.</summary>
public sealed class ChipManager : Component
{
    static ChipManager() => Runtime.RegisterStaticReset(() => { Instance = null; selected = null; IsBetSuccess = false; });

    public static Chip? selected;
    public static ChipManager? Instance;
    public static bool IsBetSuccess;
    public CanvasGroup? cg;

    const float Radius = 0.032f, Thickness = 0.009f;
    static readonly Mesh ChipMesh = new MeshBuilder().Chip(Radius, Thickness, 28).Build("chip");
    static readonly Dictionary<int, Texture> Faces = new();

    protected override void Awake()
    {
        Instance = this;
        cg ??= Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void EnableChips(bool on)
    {
        if (cg is null) return;
        cg.Interactable = on;
        cg.BlocksRaycasts = on;
    }

    /// <summary>A chip of denomination index i lying on the cloth, its face painted with its value.</summary>
    public static SceneObject InstantiateChip(int index, SceneObject parent)
    {
        var value = ChipStack.CHIP_VALUES[Math.Clamp(index, 0, ChipStack.CHIP_VALUES.Length - 1)];
        var chip = new SceneObject("Chip " + value.ToString(CultureInfo.InvariantCulture), parent);
        var r = chip.AddComponent<MeshRenderer>();
        r.Mesh = ChipMesh;
        r.Color = Color.White;
        if (!Faces.TryGetValue(index, out var face)) Faces[index] = face = ClothArt.ChipFace(index);
        r.Texture = face;
        return chip;
    }
}
