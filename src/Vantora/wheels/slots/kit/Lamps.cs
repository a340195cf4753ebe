using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace RondelFW;

/// <summary>A ring of lamps lit in a running pattern: every step the pattern moves one lamp on.</summary>
public sealed class LampsControllerGUI : Component
{
    public readonly List<Image> lamps = new();
    /// <summary>The pattern, repeated round the ring: true = lit.</summary>
    public bool[] pattern = { true, false, false };
    public float stepTime = 0.15f;
    public Color onColor = Palette.Gold, offColor = Color.Hex("#5A4A20");
    public int Offset { get; private set; }
    float _t;

    protected override void Start() => Apply();

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_t < stepTime) return;
        _t -= stepTime;
        Offset = (Offset + 1) % Math.Max(1, lamps.Count);
        Apply();
    }

    public bool IsLit(int lamp) => pattern.Length > 0 && pattern[((lamp - Offset) % pattern.Length + pattern.Length) % pattern.Length];

    void Apply()
    {
        for (var i = 0; i < lamps.Count; i++) if (!lamps[i].IsDestroyed) lamps[i].Color = IsLit(i) ? onColor : offColor;
    }
}
