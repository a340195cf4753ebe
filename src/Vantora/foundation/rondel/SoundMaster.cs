using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Foundation;

namespace Rondel;

/// <summary>
/// The slot kit's sound service, one per scene. Every window and click sound it is asked for is the app's button
/// click, played through the audio service so that it obeys the "sound" switch; delays, clips and callbacks are
/// not used.
/// </summary>
public sealed class SoundMaster : Component
{
    public static SoundMaster? Instance;

    static SoundMaster() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PlayClip(float delay, AudioClip? clip) => Click();

    public void SoundPlayOpenWindow(float playDelay, Action? callBack) => Click();

    public void SoundPlayCloseWindow(float playDelay, Action? callBack) => Click();

    static void Click() => AudioManager._instance?.ButtonClick();
}
