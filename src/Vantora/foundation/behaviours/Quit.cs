using Vantora.Engine;
using Vantora.Engine.Input;

namespace Vantora.Foundation;

/// <summary>The back key (Escape here) shows and hides an object; <see cref="QuitGame"/> closes the app.</summary>
public sealed class Quit : Component
{
    public static string scapeInput = "escape";
    public SceneObject? toggledObj;

    /// <summary>Set by the desktop host: how the app closes its window.</summary>
    public static Action? QuitApplication { get; set; }

    static Quit() => Runtime.RegisterStaticReset(() => QuitApplication = null);

    protected override void Update()
    {
        if (toggledObj is null || !Runtime.Current.Keyboard.WasPressed(Key.Escape)) return;
        toggledObj.SetActive(!toggledObj.ActiveSelf);
    }

    public void QuitGame()
    {
        Runtime.Current.Quit();
        QuitApplication?.Invoke();
    }
}
