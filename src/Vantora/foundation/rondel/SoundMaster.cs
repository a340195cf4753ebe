using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Foundation;

namespace Rondel;

/// <summary>
/// The slot kit's sound service. Clips play from a pool of at most <see cref="audioSourcesMaxCount"/> players, effects
/// only while the app's "sound" is "on" and music only while "music" is "on", each also behind the kit's own switch
/// and volume ("wexa_*" keys). Window sounds and a clip-less <see cref="PlayClip(float, AudioClip?)"/> are the app's
/// button click, played at once through the audio service.
/// </summary>
public sealed class SoundMaster : Component
{
    public static SoundMaster? Instance;
    static SoundMaster() => Runtime.RegisterStaticReset(() => Instance = null);

    public const string SoundOnKey = "wexa_soundon", MusicOnKey = "wexa_musicon", VolumeKey = "wexa_volume", MusicVolumeKey = "wexa_volume_music";
    public int audioSourcesMaxCount = 8;
    public float musicFadeTime = 0.5f;
    public AudioClip? currentMusic;
    public readonly List<AudioSource> pool = new();
    AudioSource? _music;
    SceneObject? _fader;

    public bool SoundOn { get; private set; } = true;
    public bool MusicOn { get; private set; } = true;
    public float Volume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 1f;
    public event Action? ChangeSettingsEvent;

    /// <summary>Effects pass both the app's switch and the kit's own.</summary>
    public bool EffectsAllowed => Configuration.GetSound() == "on" && SoundOn;
    public bool MusicAllowed => Configuration.GetMusic() == "on" && MusicOn;
    public AudioSource? MusicSource => _music;

    protected override void Awake()
    {
        Instance = this;
        if (!Preferences.IsOpen) return;
        SoundOn = Preferences.GetInt(SoundOnKey, 1) != 0;
        MusicOn = Preferences.GetInt(MusicOnKey, 1) != 0;
        Volume = ReadFloat(VolumeKey);
        MusicVolume = ReadFloat(MusicVolumeKey);
    }

    static float ReadFloat(string key) =>
        float.TryParse(Preferences.GetString(key, "1"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays a clip after a delay from the pool; without a clip, the app's button click at once.</summary>
    public void PlayClip(float delay, AudioClip? clip)
    {
        if (clip is null) { Click(); return; }
        PlayClip(delay, clip, null);
    }

    /// <summary>Plays a clip after a delay; the completion runs when it has been started (or refused).</summary>
    public AudioSource? PlayClip(float delay, AudioClip clip, Action? completion)
    {
        if (!EffectsAllowed) { completion?.Invoke(); return null; }
        var source = FreeSource();
        if (source is null) { completion?.Invoke(); return null; }
        if (delay <= 0) Start(source, clip, completion);
        else StartRoutine(Delayed(source, clip, delay, completion));
        return source;
    }

    IEnumerator Delayed(AudioSource source, AudioClip clip, float delay, Action? completion)
    {
        yield return Wait.Seconds(delay);
        if (EffectsAllowed) Start(source, clip, null);
        completion?.Invoke();
    }

    void Start(AudioSource source, AudioClip clip, Action? completion)
    {
        source.Clip = clip;
        source.Volume = Volume;
        source.Play();
        completion?.Invoke();
    }

    /// <summary>An idle player of the pool, a new one while the pool is below its size, else none.</summary>
    AudioSource? FreeSource()
    {
        var idle = pool.FirstOrDefault(s => !s.IsPlaying);
        if (idle is not null) return idle;
        if (pool.Count >= Math.Max(1, audioSourcesMaxCount)) return null;
        var s = new SceneObject("Sound" + pool.Count, Object).AddComponent<AudioSource>();
        pool.Add(s);
        return s;
    }

    public void StopAllClip()
    {
        foreach (var s in pool) if (!s.IsDestroyed) s.Stop();
    }

    /// <summary>Starts (or keeps) the current music, fading in to the music volume.</summary>
    public void PlayCurrentMusic()
    {
        if (currentMusic is null || !MusicAllowed) return;
        _music ??= new SceneObject("Music", Object).AddComponent<AudioSource>();
        if (_music.IsPlaying && _music.Clip == currentMusic) return;
        _music.Clip = currentMusic;
        _music.Loop = true;
        _music.Volume = 0;
        _music.Play();
        FadeMusicTo(MusicVolume);
    }

    public void StopMusic() => _music?.Stop();

    void FadeMusicTo(float target)
    {
        if (_music is null) return;
        _fader ??= new SceneObject("MusicFade", Object);
        var music = _music;
        SimpleTween.Cancel(_fader, false);
        SimpleTween.Value(_fader, music.Volume, target, musicFadeTime).SetOnUpdate(v => { if (!music.IsDestroyed) music.Volume = v; });
    }

    public void SetSoundOn(bool on)
    {
        SoundOn = on;
        Store(SoundOnKey, on ? 1 : 0);
        if (!on) StopAllClip();
        ChangeSettingsEvent?.Invoke();
    }

    public void SetMusicOn(bool on)
    {
        MusicOn = on;
        Store(MusicOnKey, on ? 1 : 0);
        if (on) PlayCurrentMusic(); else StopMusic();
        ChangeSettingsEvent?.Invoke();
    }

    public void SetVolume(float volume)
    {
        Volume = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);
        StoreText(VolumeKey, Volume);
        foreach (var s in pool) if (!s.IsDestroyed) s.Volume = Volume;
        ChangeSettingsEvent?.Invoke();
    }

    /// <summary>The new music volume is reached by a short tween, not a jump.</summary>
    public void SetMusicVolume(float volume)
    {
        MusicVolume = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);
        StoreText(MusicVolumeKey, MusicVolume);
        FadeMusicTo(MusicVolume);
        ChangeSettingsEvent?.Invoke();
    }

    static void Store(string key, int value)
    {
        if (!Preferences.IsOpen) return;
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    static void StoreText(string key, float value)
    {
        if (!Preferences.IsOpen) return;
        Preferences.SetString(key, value.ToString("0.###", CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    public void SoundPlayOpenWindow(float playDelay, Action? callBack) => Click();

    public void SoundPlayCloseWindow(float playDelay, Action? callBack) => Click();

    static void Click() => AudioManager._instance?.ButtonClick();
}
