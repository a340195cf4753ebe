using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Rondel;

/// <summary>The kit's clips, made once from the app's sound recipes.</summary>
public static class KitClips
{
    static readonly Dictionary<string, AudioClip> Made = new();
    static KitClips() => Runtime.RegisterStaticReset(Made.Clear);

    public static AudioClip? Get(string name)
    {
        if (Made.TryGetValue(name, out var clip)) return clip;
        if (!SoundSynth.Has(name)) return null;
        clip = AudioClip.FromWav(name, WavFile.Encode(SoundSynth.Render(name)), Runtime.Current.Audio);
        Made[name] = clip;
        return clip;
    }
}

/// <summary>A button that switches the kit's sound or music and says which state it is in.</summary>
public sealed class GUIMusicSoundButtonBehavior : Component
{
    public bool music;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(Press);
        if (SoundMaster.Instance is { } s) s.ChangeSettingsEvent += Refresh;
        Refresh();
    }

    public void Press()
    {
        if (SoundMaster.Instance is not { } s) return;
        if (music) s.SetMusicOn(!s.MusicOn); else s.SetSoundOn(!s.SoundOn);
    }

    void Refresh()
    {
        if (IsDestroyed || SoundMaster.Instance is not { } s) return;
        var on = music ? s.MusicOn : s.SoundOn;
        if (Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } l) l.Text = (music ? "MUSIC " : "SOUND ") + (on ? "ON" : "OFF");
    }
}

/// <summary>A slider bound to the kit's effect volume or music volume.</summary>
public sealed class VolumeController : Component
{
    public bool music;
    public Slider? slider;

    protected override void Start()
    {
        slider ??= GetComponent<Slider>();
        if (slider is null || SoundMaster.Instance is not { } s) return;
        slider.Value = music ? s.MusicVolume : s.Volume;
        slider.OnValueChanged.AddListener(v => { if (music) s.SetMusicVolume(v); else s.SetVolume(v); });
    }
}

/// <summary>The sound window: its two switches and two volume sliders, each bound to the sound master.</summary>
public sealed class SoundGUIController : Component
{
    public GUIMusicSoundButtonBehavior? soundButton, musicButton;
    public VolumeController? volume, musicVolume;
    public TextLabel? summary;

    protected override void Start()
    {
        if (SoundMaster.Instance is { } s) s.ChangeSettingsEvent += Refresh;
        Refresh();
    }

    void Refresh()
    {
        if (IsDestroyed || summary is null || SoundMaster.Instance is not { } s) return;
        summary.Text = string.Format(CultureInfo.InvariantCulture, "Effects {0:0}%  Music {1:0}%", s.Volume * 100, s.MusicVolume * 100);
    }
}

/// <summary>Every press of the button plays the app's click.</summary>
public sealed class ButtonClickSound : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() => SoundMaster.Instance?.PlayClip(0, null));
}

/// <summary>Makes a clip the current music and starts it when the scene starts.</summary>
public sealed class StartMusic : Component
{
    public string clipName = "background";

    protected override void Start()
    {
        if (SoundMaster.Instance is not { } s) return;
        s.currentMusic = KitClips.Get(clipName);
        s.PlayCurrentMusic();
    }
}

/// <summary>Plays a clip once when the scene starts.</summary>
public sealed class StartSound : Component
{
    public string clipName = "coin-distribute";
    public float delay;

    protected override void Start()
    {
        if (KitClips.Get(clipName) is { } c) SoundMaster.Instance?.PlayClip(delay, c);
    }
}

/// <summary>Plays its clip when asked.</summary>
public sealed class PlaySound : Component
{
    public string clipName = "chip";

    public void Play()
    {
        if (KitClips.Get(clipName) is { } c) SoundMaster.Instance?.PlayClip(0, c);
    }
}
