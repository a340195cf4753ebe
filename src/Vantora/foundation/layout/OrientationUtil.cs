using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>Sets how the screen may turn when its object wakes: freely on screens that have a portrait layout, else landscape.</summary>
public sealed class OrientationUtil : Component
{
    public bool isDynamicOrientation;
    public Button? GameButton;

    protected override void Awake()
    {
        GameButton = GetComponent<Button>();
        SetOrientation();
    }

    public void SetOrientation() =>
        Runtime.Current.Orientation = isDynamicOrientation ? ScreenOrientation.AutoRotation : ScreenOrientation.LandscapeLeft;
}
