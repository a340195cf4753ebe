using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Timing;
using Vantora.Foundation;

namespace Rondel;

/// <summary>
/// The scene navigator that every screen calls to change scene. Built-in scenes and the home page load at once or
/// behind the loading window; downloadable scenes always load behind it, with a progress bar paced by an estimate.
/// </summary>
public sealed class SceneLoader : Component
{
    public static SceneLoader? Instance;

    /// <summary>The loading window's template; without one, scene changes run without a window.</summary>
    public SceneObject? loadingWindow;
    public float loadProgress;
    public SceneLoadOperation? asyncDynamicLoad;
    public GuiController? mGUI;
    public PopUpsController? LoadGroup;
    public PSlider? simpleSlider;
    public bool loading;
    public SceneLoadOperation? asyncLoad;
    /// <summary>The no-internet panel, a child of the navigator.</summary>
    public SceneObject? InternetPenal;

    // One loading run's pacing.
    public float apprLoadTime = 0.25f;
    public float apprLoadTimeMin = 0.2f;
    public float apprLoadTimeMax = 5.0f;
    public float steps = 25f;
    public float iStep = 0.04f;
    public float loadTime;
    public float lastTime;

    /// <summary>Changes asked for while a run has not yet reached its new scene; each starts once the one before has.</summary>
    readonly Queue<Func<IEnumerator>> _waiting = new();
    bool _busy;

    /// <summary>Where downloadable addresses are resolved and their content fetched.</summary>
    public static IContentSystem Content { get; set; } = new BuiltInContent();

    static SceneLoader() => Runtime.RegisterStaticReset(() =>
    {
        Instance = null;
        Content = new BuiltInContent();
    });

    protected override void Awake()
    {
        InternetMonitor.OnInternetLost += HandleInternetLost;
        InternetMonitor.OnInternetRestored += HandleInternetRestored;
        if (!Persistent.Claim(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        InternetMonitor.OnInternetLost -= HandleInternetLost;
        InternetMonitor.OnInternetRestored -= HandleInternetRestored;
        // A held-back load is let through so that it completes.
        if (asyncLoad is { IsDone: false } held) held.AllowSceneActivation = true;
        if (Instance == this) Instance = null;
    }

    // --- the calls of the app ----------------------------------------------------------------------

    /// <summary>Opens a scene: the home page at once, a built-in scene at once when asked, anything else behind the window.</summary>
    public void LoadDynamicScene(string sceneName, bool directLoad)
    {
        if (sceneName.Contains("HomePage"))
        {
            LoadNow("HomePage");
            return;
        }
        if (!Opens(sceneName))
        {
            ShowComingSoon();
            return;
        }
        if (directLoad)
        {
            LoadNow(sceneName);
            return;
        }
        Log.Debug("Scene name " + sceneName + " index " + Runtime.Current.Scenes.BuildIndexOf(Content.SceneOf(sceneName)));
        // Persistent interface animations (toasts, the update overlay) are spared.
        Tweens.KillAllExceptPersistent();
        Run(() => LoadingRun(sceneName, downloadable: true, null, null));
    }

    public void LoadScene(string sceneName)
    {
        if (!Opens(sceneName))
        {
            ShowComingSoon();
            return;
        }
        Run(() => LoadingRun(sceneName, downloadable: false, null, null));
    }

    /// <summary>Whether a name or address names a scene this build has; games of later releases do not yet.</summary>
    public static bool Opens(string sceneName) => Runtime.Current.Scenes.Exists(Content.SceneOf(sceneName));

    /// <summary>What the player sees when a game or screen is not in this build.</summary>
    public static void ShowComingSoon() => CommonUtil.ShowToast("Coming Soon");

    public void LoadScene(int scene) => LoadScene(scene, null, null);

    public void LoadScene(int scene, Action? completeCallBack) => LoadScene(scene, null, completeCallBack);

    public void LoadScene(int scene, Action<float>? progresUpdate, Action? completeCallBack)
    {
        var name = Runtime.Current.Scenes.NameOf(scene) ?? $"#{scene}";
        Run(() => LoadingRun(name, downloadable: false, progresUpdate, completeCallBack));
    }

    public void ReLoadCurrentScene() => LoadScene(GetCurrentSceneBuildIndex());

    public string GetCurrentSceneName() => Runtime.Current.Scenes.ActiveScene.Name;

    public int GetCurrentSceneBuildIndex() => Runtime.Current.Scenes.ActiveScene.BuildIndex;

    static void LoadNow(string name) => Runtime.Current.Scenes.Load(name);

    void Run(Func<IEnumerator> run)
    {
        if (_busy)
        {
            _waiting.Enqueue(run);
            return;
        }
        _busy = true;
        StartRoutine(run());
    }

    /// <summary>The run has reached its new scene (or failed): the next change asked for may start.</summary>
    void ReleaseBusy()
    {
        _busy = false;
        if (_waiting.Count > 0)
        {
            _busy = true;
            StartRoutine(_waiting.Dequeue()());
        }
    }

    // --- the loading run ---------------------------------------------------------------------------

    IEnumerator LoadingRun(string sceneName, bool downloadable, Action<float>? progresUpdate, Action? completeCallBack)
    {
        var marker = new SceneObject("LoadController");
        loading = true;
        apprLoadTime = 0.25f;
        apprLoadTimeMin = 0.2f;
        apprLoadTimeMax = 5.0f;
        steps = 25f;
        iStep = 0.04f;
        loadTime = 0f;
        loadProgress = 0f;
        var windowOpened = false;

        LoadGroup = null;
        simpleSlider = null;
        if (loadingWindow is not null)
        {
            if (mGUI is null || mGUI.IsDestroyed) mGUI = Runtime.Current.Scenes.FindFirst<GuiController>();
            LoadGroup = mGUI?.ShowPopUp(loadingWindow, _ => windowOpened = true, null);
        }
        if (LoadGroup is null) windowOpened = true;
        else
        {
            simpleSlider = LoadGroup.GetComponentInChildren<PSlider>(includeInactive: true);
            simpleSlider?.SetFillAmount(loadProgress);
        }
        while (!windowOpened) yield return null;

        SceneLoadOperation op;
        if (downloadable)
        {
            // The scene waits behind the window until the bar has run its course, so the window is seen to close.
            op = Content.LoadSceneAsync(sceneName);
            asyncDynamicLoad = op;
        }
        else
        {
            op = Runtime.Current.Scenes.LoadAsync(sceneName, allowActivation: false);
            asyncLoad = op;
        }
        lastTime = Clock;

        while (!ShouldLeave(loadProgress, op.Progress))
        {
            loadTime += Clock - lastTime;
            lastTime = Clock;
            (loadProgress, apprLoadTime) = Tick(loadProgress, apprLoadTime, loadTime, op.Progress, iStep, apprLoadTimeMin, apprLoadTimeMax);
            simpleSlider?.SetFillAmount(loadProgress);
            progresUpdate?.Invoke(loadProgress);
            var until = Clock + apprLoadTime / steps;
            do yield return null; while (Clock < until);
        }

        yield return Wait.RealSeconds(1f);
        Log.Debug("------------->SceneActivation -  Load time: " + loadTime);
        if (downloadable) LoadGroup?.CloseWindow();
        op.AllowSceneActivation = true;

        while (!op.IsDone) yield return null;
        ReleaseBusy();
        if (op.Failed)
        {
            // The player stays where they were; the run still ends, so the next change is not stuck behind it.
            Log.Warning($"Scene '{sceneName}' could not be loaded; staying in '{GetCurrentSceneName()}'.");
            SceneObject.Destroy(marker);
        }
        while (!marker.IsDestroyed) yield return null;

        if (LoadGroup is { IsDestroyed: false }) LoadGroup.CloseWindow();
        completeCallBack?.Invoke();
        loading = false;
    }

    static float Clock => (float)Runtime.Current.Clock.UnscaledTime;

    /// <summary>The run leaves its tick loop once the shown bar is full and the real load has reached 0.9.</summary>
    public static bool ShouldLeave(float shown, float real) => shown >= 0.99f && real >= 0.9f;

    /// <summary>
    /// One tick of the shown progress: it grows by a fixed step; from half the pacing interval on, the interval
    /// grows by a tenth while the real load is below half (up to 5 s) and shrinks by a tenth past half (down to 0.2 s).
    /// </summary>
    public static (float Shown, float Interval) Tick(float shown, float interval, float elapsed, float real,
        float step = 0.04f, float min = 0.2f, float max = 5.0f)
    {
        shown = Math.Clamp(shown + step, 0f, 1f);
        if (elapsed >= interval * 0.5f)
        {
            if (real < 0.5f) interval = MathF.Min(interval * 1.1f, max);
            else if (real > 0.5f) interval = MathF.Max(interval / 1.1f, min);
        }
        return (shown, interval);
    }

    // --- connectivity ------------------------------------------------------------------------------

    public void HandleInternetLost()
    {
        CommonUtil.ShowToast("No Internet Connection!");
        InternetPenal?.SetActive(true);
    }

    public void HandleInternetRestored()
    {
        InternetPenal?.SetActive(false);
        CommonUtil.ShowToast("Back To Online!");
    }
}
