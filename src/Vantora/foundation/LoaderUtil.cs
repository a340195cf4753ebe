using Vantora.Engine;

namespace Vantora.Foundation;

/// <summary>
/// The persistent helper of the start scene: keeps the app running while unfocused, offers a plain scene load and
/// the toast.
/// </summary>
public sealed class LoaderUtil : Component
{
    public static LoaderUtil? instance;
    /// <summary>Read by the lobby's download buttons: open scenes without checking content.</summary>
    public bool LoadUsingLocal;

    static LoaderUtil() => Runtime.RegisterStaticReset(() => instance = null);

    protected override void Awake()
    {
        // Whether or not this copy stays, the app keeps its frame rate in the background and the screen awake.
        Runtime.Current.RunInBackground = true;
        Runtime.Current.KeepScreenAwake = true;
        if (!Persistent.Claim(ref instance, this)) return;
        Runtime.Current.Quitting += () => Runtime.Current.KeepScreenAwake = false;
    }

    public void ShowToast(string message) => CommonUtil.ShowToast(message);

    /// <summary>A built-in scene at once, or a downloadable one (its address is the name + ".scene") with no window.</summary>
    public void LoadScene(string scene_name, bool directLoad)
    {
        if (directLoad) Runtime.Current.Scenes.Load(scene_name);
        else Rondel.SceneLoader.Content.LoadSceneAsync(scene_name + ".scene").AllowSceneActivation = true;
    }
}
