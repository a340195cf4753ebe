using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Wheels.Roulette3D;

/// <summary>One sound of the table: its file in the app's sound folder and how it plays.</summary>
public sealed class AudioEvent
{
    public string clip = "";
    /// <summary>The output group's name; the app mixes every effect alike, so it is only carried.</summary>
    public string mixerGroup = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
}

/// <summary>
/// The table's own sound player: a pool of 15 sources taken round robin, the table's four events and its music.
/// Effects sound only while "sound" is "on", the music only while "music" is "on". Every event asked to play is
/// counted in <see cref="Played"/>, so a table without a sound device can be checked.
/// </summary>
public sealed class RouletteAudioManager : Component
{
    static RouletteAudioManager() => Runtime.RegisterStaticReset(() => { _Instance = null; });

    public const int Win = 0, BallBounce = 1, SpinStart = 2, ChipSound = 3;
    const string Folder = "Audio/";

    public static RouletteAudioManager? _Instance;
    public float MusicVolume = 1f, SoundVolume = 1f;
    public int maxAudioSourcePool = 15;
    public AudioEvent[] audioEvent =
    [
        new() { clip = "win.mp3" },
        new() { clip = "chip.wav", volume = 0.6f },
        new() { clip = "wheel_sound.wav" },
        new() { clip = "coin-drop-sound.mp3" },
    ];
    public readonly List<AudioSource> AudioSourcePool = new();
    public AudioSource? AudioSourceBGM, auxiliarAS;
    public SceneRoulette? scene;
    public bool rolingSound;

    /// <summary>Events played while sound was on, newest last (kept short).</summary>
    public readonly List<int> Played = new();

    protected override void Awake() => _Instance = this;

    protected override void Start()
    {
        for (var i = 0; i < maxAudioSourcePool; i++) AudioSourcePool.Add(Object.AddComponent<AudioSource>());
        AudioSourceBGM = Object.AddComponent<AudioSource>();
        if (Configuration.GetMusic() == "on")
            StartRoutine(AudioUtil.LoadAndPlayAudio(Folder + AudioManager.BackgroundFile, AudioSourceBGM, true, true));
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    public static void Play(int index) => _Instance?.SoundPlay(index);

    public void SoundPlay(int index)
    {
        if (Configuration.GetSound() != "on" || index < 0 || index >= audioEvent.Length) return;
        Played.Add(index);
        if (Played.Count > 64) Played.RemoveAt(0);
        if (AudioSourcePool.Count == 0) return;
        var source = AudioSourcePool[0];
        AudioSourcePool.RemoveAt(0);
        AudioSourcePool.Add(source);
        if (index == SpinStart) auxiliarAS = source;
        var e = audioEvent[index];
        // The app's players have no pitch: every event plays at its own speed.
        source.Volume = e.volume * SoundVolume;
        StartRoutine(AudioUtil.LoadAndPlayAudio(Folder + e.clip, source, e.loop, true));
    }

    public static void MusicStop() => _Instance?.AudioSourceBGM?.Stop();

    public void ToggleVolumeSlider(bool show) => scene?.volumeSlider?.SetActive(show);

    public void ChangeVolume()
    {
        if (scene?.volumeSlider?.GetComponent<Slider>() is not { } slider) return;
        MusicVolume = slider.Value;
        if (AudioSourceBGM is not null) AudioSourceBGM.Volume = MusicVolume;
    }

    public void ToggleSound(bool mute)
    {
        SoundVolume = mute ? 0f : 1f;
        if (auxiliarAS is not null) auxiliarAS.Volume = SoundVolume;
    }
}
