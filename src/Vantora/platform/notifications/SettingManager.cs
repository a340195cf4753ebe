using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Notifications;

/// <summary>
/// The settings panel: the music and sound switches (stored as "on" or empty), the policy pages, and the click
/// sound of the home screen's buttons.
/// </summary>
public sealed class SettingManager : Component
{
    public Toggle? soundToggle, musicToggle;
    public Button? PrivacyButton, TurmsConditionButton;
    public List<Button?> AllHomeScreenButtons = new();

    /// <summary>The panel opens many times; its controls are bound the first time only, so one tap is one effect.</summary>
    bool _bound;

    protected override void OnEnable()
    {
        AudioManager.StoreUnchosenSwitchesOn();
        musicToggle?.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
        soundToggle?.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
        OnMusicToggleChanged(musicToggle?.IsOn ?? Configuration.GetMusic() == "on");
        if (_bound) return;
        _bound = true;
        musicToggle?.OnValueChanged.AddListener(OnMusicToggleChanged);
        soundToggle?.OnValueChanged.AddListener(OnSoundToggleChanged);
        AssignALLButtons();
        foreach (var button in AllHomeScreenButtons) button!.OnClick.AddListener(PlayButtonSound);
        PrivacyButton?.OnClick.AddListener(OnClickPrivacyAndPolicy);
        TurmsConditionButton?.OnClick.AddListener(OpenTermsCondition);
    }

    public void OnMusicToggleChanged(bool on)
    {
        Preferences.SetString("music", on ? "on" : "");
        Preferences.Save();
        var audio = AudioManager._instance;
        if (on)
        {
            // Starting again over music that already plays would restart it from the beginning.
            if (audio is { bgAudioSource.IsPlaying: false }) audio.PlayBackgroundAudio();
        }
        else audio?.StopBackgroundAudio();
    }

    public void OnSoundToggleChanged(bool on)
    {
        AudioManager.SwitchSound(on);
    }

    public void OnClickPrivacyAndPolicy() => CommonUtil.OpenPrivacyPolicy();

    public void OpenTermsCondition() => CommonUtil.OpenTandC();

    public void PlayButtonSound() => AudioManager._instance?.ButtonClick();

    /// <summary>Drops the entries whose buttons are gone.</summary>
    public void AssignALLButtons() => AllHomeScreenButtons.RemoveAll(b => b is null || b.IsDestroyed || b.Object.IsDestroyed);

    /// <summary>Nothing to reset: the switches read the store each time the panel opens.</summary>
    public void ResetSettingButtons() { }
}
