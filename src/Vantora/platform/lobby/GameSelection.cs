using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Foundation;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The scene-opening component of the lobby and of the game scenes: go home, open a built-in scene, open a
/// downloadable scene by its address, open the offline ludo and the practice table.
/// </summary>
public sealed class GameSelection : Component
{
    /// <summary>Goes home; the number is not used.</summary>
    public void loadscene(int scene) => Navigator()?.LoadDynamicScene("HomePage.scene", false);

    /// <summary>A built-in scene behind the loading window.</summary>
    public void loadscenebyname(string name) => Navigator()?.LoadScene(name);

    /// <summary>The home page at once, without the window; any other name through the downloadable scene loader.</summary>
    public void loaddynamicscenebyname(string name)
    {
        if (name.Contains("HomePage"))
        {
            Runtime.Current.Scenes.Load("HomePage");
            return;
        }
        Navigator()?.LoadDynamicScene(name, false);
    }

    /// <summary>The first opening of an app run goes through the ludo splash, later ones straight to its menu.</summary>
    public void OpenLudo()
    {
        if (ProfileManager.Instance is not { } holder)
        {
            Log.Warning("[Lobby] ProfileManager missing; ludo cannot open.");
            return;
        }
        if (holder.ludoloaded)
        {
            LoadBuiltIn("MenuScene");
            return;
        }
        CommonUtil.ShowToast("Loading...");
        holder.ludoloaded = true;
        LoadBuiltIn("LoginSplash");
    }

    public void PracticeRummy() => OpenPracticeTable();

    public void PracticePoker() => OpenPracticeTable();

    public void ShowComingSoon() => Rondel.SceneLoader.ShowComingSoon();

    static void OpenPracticeTable()
    {
        // The seats and boot value the points table reads when it opens.
        Preferences.SetString("Getpointplayer", "2");
        Preferences.SetString("Getpointboot", "00");
        Preferences.Save();
        Navigator()?.LoadDynamicScene("Rummy_13.scene", false);
    }

    static void LoadBuiltIn(string name)
    {
        if (!Runtime.Current.Scenes.Exists(name))
        {
            Rondel.SceneLoader.ShowComingSoon();
            return;
        }
        Runtime.Current.Scenes.LoadAsync(name);
    }

    static Rondel.SceneLoader? Navigator()
    {
        var navigator = Rondel.SceneLoader.Instance;
        if (navigator is null) Log.Error("[Lobby] SceneLoader missing; cannot open a scene.");
        return navigator;
    }
}

/// <summary>The lasting holder of what the lobby remembers for the whole app run.</summary>
public sealed class ProfileManager : Component
{
    public static ProfileManager? Instance;

    /// <summary>The offline ludo has been opened in this app run.</summary>
    public bool ludoloaded;

    static ProfileManager() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Persistent.Claim(ref Instance, this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
