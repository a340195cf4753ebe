using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Vantora.Foundation;

/// <summary>
/// Stand-ins for screens not built yet (the lobby): the start-up routes to them by name, so they must exist.
/// </summary>
public static class PendingScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register("HomePage", _ => Build("Lobby", "The lobby opens here."));
    }

    static void Build(string title, string line)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        new SceneObject("Popups", canvas).AddComponent<Rondel.GuiController>();
        var heading = Ui.Label(canvas, "Title", title, 84f, Palette.Text, boxSize: new Vector2(900, 120));
        Ui.Rect(heading.Object).At(new Vector2(0.5f, 0.55f), new Vector2(900, 120), pivot: new Vector2(0.5f));
        var text = Ui.Label(canvas, "Text", line, 40f, Palette.TextMuted, boxSize: new Vector2(1200, 70));
        Ui.Rect(text.Object).At(new Vector2(0.5f, 0.43f), new Vector2(1200, 70), pivot: new Vector2(0.5f));
    }
}
