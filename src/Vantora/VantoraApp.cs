using Vantora.Engine;
using Vantora.Foundation;

namespace Vantora;

/// <summary>The app's composition root: which scenes exist and which one opens first.</summary>
public static class VantoraApp
{
    /// <summary>The scene the client opens when no other is asked for.</summary>
    public const string FirstScene = DemoScene.Name;

    public static void RegisterScenes(Runtime runtime)
    {
        runtime.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }

    /// <summary>Registers the scenes and opens the first one (or the one asked for).</summary>
    public static void Start(Runtime runtime, AppSettings settings, string? scene = null)
    {
        RegisterScenes(runtime);
        var first = string.IsNullOrWhiteSpace(scene) ? FirstScene : scene;
        if (!runtime.Scenes.Exists(first))
            throw new SettingsException($"There is no scene named '{first}'. Known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames)}.");
        runtime.Scenes.LoadNow(first);
    }
}
