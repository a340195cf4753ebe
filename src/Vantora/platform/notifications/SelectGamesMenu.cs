using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Platform.Notifications;

/// <summary>The rail's tab highlight: of its images only the one named after the chosen tab shows.</summary>
public sealed class SelectGamesMenu : Component
{
    public List<Image> images = new();

    public void ClickAllButton(SceneObject panel)
    {
        foreach (var image in images) image.Object.SetActive(image.Object.Name == panel.Name);
    }
}
