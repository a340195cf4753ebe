using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Vantora.Foundation;

/// <summary>A frame-time readout: a smoothed frame time and the frames a second it makes.</summary>
public sealed class FPSDisplay : Component
{
    public TextLabel? display;
    public float deltaTime;

    protected override void Start() => display ??= GetComponent<TextLabel>();

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void LateUpdate()
    {
        if (display is not null) display.Text = Format(deltaTime);
    }

    /// <summary>"{0:0.0} ms ({1:0.} fps)", the same on every machine; before the first frame time, "0.0 ms (0 fps)".</summary>
    public static string Format(float seconds)
    {
        if (!(seconds > 0f)) return "0.0 ms (0 fps)";
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000f, 1f / seconds);
    }
}
