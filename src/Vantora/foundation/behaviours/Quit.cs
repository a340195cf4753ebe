using Vantora.Engine;
using Vantora.Engine.Input;

namespace Vantora.Foundation;

/// <summary>The back key (Escape here) shows and hides an object; <see cref="QuitGame"/> closes the app.</summary>
public sealed class Quit : Component
{
    public static string scapeInput = "escape";
    public SceneObject? toggledObj;

    protected override void Update()
    {
        if (toggledObj is null || !Runtime.Current.Keyboard.WasPressed(Key.Escape)) return;
        toggledObj.SetActive(!toggledObj.ActiveSelf);
    }

    /// <summary>Closes the app; the host runs the quit steps (preferences flushed) as its window closes.</summary>
    public void QuitGame() => Runtime.Current.RequestQuit();
}
