using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// An amount that floats up and fades out over a second, then goes: an image whose first child is a text. The text
/// becomes the prefix and the amount in the given colour; the image's local y runs from -90 to 250 (x and z kept) and
/// its colour to the same colour with alpha 0, on the frame clock; at the end the object is destroyed.
/// </summary>
public sealed class FloatingLabel : Component
{
    public const float StartY = -90f;
    public const float EndY = 250f;
    public const float Seconds = 1f;

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/>, shows it and starts it.</summary>
    public static FloatingLabel Spawn(SceneObject template, SceneObject parent, string prefix, string amount, Color colour)
    {
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        var label = copy.GetComponent<FloatingLabel>() ?? copy.AddComponent<FloatingLabel>();
        label.Run(prefix, amount, colour);
        return label;
    }

    /// <summary>Sets the text and starts the float.</summary>
    public void Run(string prefix, string amount, Color colour)
    {
        if (Object.ChildCount > 0 && Object.GetChild(0).GetComponent<TextLabel>() is { } text)
        {
            text.Text = prefix + amount;
            text.Color = colour;
        }
        StartRoutine(Float());
    }

    System.Collections.IEnumerator Float()
    {
        var image = GetComponent<Image>();
        var shown = image?.Color ?? Color.White;
        var to = shown with { A = 0f };
        var start = Transform.LocalPosition;
        var elapsed = 0f;
        while (elapsed < Seconds)
        {
            var p = Math.Clamp(elapsed / Seconds, 0f, 1f);
            Place(start, StartY + (EndY - StartY) * p);
            if (image is not null) image.Color = Lerp(shown, to, p);
            yield return Wait.NextFrame;
            elapsed += Time.DeltaTime;
        }
        Place(start, EndY);
        if (image is not null) image.Color = to;
        SceneObject.Destroy(Object);
    }

    void Place(Vector3 start, float y) => Transform.LocalPosition = new Vector3(start.X, y, start.Z);

    static Color Lerp(Color a, Color b, float p) =>
        new(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p);
}
