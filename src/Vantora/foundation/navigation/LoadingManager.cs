using System.Collections;
using Vantora.Engine;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>The start scene's controller: after the start-up wait it opens the lobby or the sign-in scene.</summary>
public sealed class LoadingManager : Component
{
    /// <summary>The start screen's bar; it stays at 0.</summary>
    public Slider? slider;
    public float duration = 2.0f;

    protected override void Start() => StartRoutine(Route());

    IEnumerator Route()
    {
        while (Time.TimeSinceStart < duration)
        {
            slider?.SetValueWithoutNotify(0f);
            yield return null;
        }
        var navigator = Rondel.SceneLoader.Instance;
        if (navigator is null) yield break;
        navigator.LoadScene(string.IsNullOrEmpty(Configuration.GetId()) ? "LoginRegister" : "HomePage");
    }
}

/// <summary>A marker kept for the app's lifetime.</summary>
public sealed class LoadingInstance : Component
{
    public static LoadingInstance? instance;
    public bool load = true;

    static LoadingInstance() => Runtime.RegisterStaticReset(() => instance = null);

    protected override void Awake()
    {
        if (!Persistent.Claim(ref instance, this)) return;
    }
}
