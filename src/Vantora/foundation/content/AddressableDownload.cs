using Rondel;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// The lobby's download buttons and its direct game loads. A download button hands its key to the
/// <see cref="LoaderScript"/> of the control that was pressed; the kit has no selection of its own, so buttons are
/// wired through <see cref="Bind"/>, which records the pressed control for the length of its click.
/// </summary>
public sealed class AddressableDownload : Component
{
    /// <summary>The control whose click is being handled, set only while a button wired by <see cref="Bind"/> runs it.</summary>
    public static SceneObject? PressedControl { get; private set; }

    static AddressableDownload() => Runtime.RegisterStaticReset(() => PressedControl = null);

    /// <summary>Makes the button a download button for the key: its press checks and downloads over its own tile.</summary>
    public void Bind(Button button, string scenename) => button.OnClick.AddListener(() =>
    {
        var before = PressedControl;
        PressedControl = button.Object;
        try { CheckAndDownload(scenename); }
        finally { PressedControl = before; }
    });

    /// <summary>The download button: the pressed control's tile checks the key's content.</summary>
    public void CheckAndDownload(string scenename)
    {
        if (LoadsLocally(scenename)) return;
        var tile = PressedControl?.GetComponent<LoaderScript>();
        if (tile is null)
        {
            // Only a tile with an overlay can show a download.
            Log.Error($"CheckAndDownload {scenename}: the pressed control has no LoaderScript.");
            return;
        }
        tile.CheckAndDownload(scenename);
    }

    /// <summary>The same for a tile named by the caller, for screens that wire their buttons themselves.</summary>
    public void CheckAndDownload(LoaderScript tile, string scenename)
    {
        if (LoadsLocally(scenename)) return;
        tile.CheckAndDownload(scenename);
    }

    /// <summary>A build that loads its scenes locally skips the overlay and opens the key as it is.</summary>
    static bool LoadsLocally(string scenename)
    {
        if (LoaderUtil.instance is not { IsDestroyed: false, LoadUsingLocal: true }) return false;
        Log.Error("LoadUsingLocal");
        if (SceneLoader.Instance is { } navigator) navigator.LoadDynamicScene(scenename, false);
        else Log.Error("No scene navigator to open " + scenename);
        return true;
    }

    public void LoadLuckyFruit() => Runtime.Current.Scenes.Load("LuckyFruit");

    public void LoadGreedy() => Runtime.Current.Scenes.Load("GreedyBaby");

    public void LoadPoker() => Runtime.Current.Scenes.Load("pokertable");

    public void LoadRummyTournamentList() => Runtime.Current.Scenes.Load("Select_Tournament");
}
