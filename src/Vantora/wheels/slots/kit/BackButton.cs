using Vantora.Engine;
using Vantora.Engine.UI;

namespace Rondel;

/// <summary>The kit's way back: opens the home page; the scene's controller closes its socket as it goes.</summary>
public sealed class BackButton : Component
{
    public string sceneName = "HomePage.scene";

    protected override void Start()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(() => SceneLoader.Instance?.LoadDynamicScene(sceneName, false));
    }
}

