using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;

namespace Vantora.Foundation;

/// <summary>
/// The persistent audio service: looping background music and named sound effects, each obeying its switch in the
/// preference store ("music", "sound"; only "on" enables). Effect players are made on demand and reused once idle.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? _instance;

    /// <summary>The screens' music switch: stored as "on" or "", and the background music follows it.</summary>
    public static void SwitchMusic(bool on)
    {
        Preferences.SetString("music", on ? "on" : "");
        Preferences.Save();
        if (on) _instance?.PlayBackgroundAudio();
        else _instance?.StopBackgroundAudio();
    }

    /// <summary>The screens' sound switch: stored as "on" or ""; switched off, a playing effect stops.</summary>
    public static void SwitchSound(bool on)
    {
        Preferences.SetString("sound", on ? "on" : "");
        Preferences.Save();
        if (!on) _instance?.StopEffect();
    }

    static AudioManager() => Runtime.RegisterStaticReset(() => _instance = null);

    /// <summary>The music player; made on the service's object when the scene sets none.</summary>
    public AudioSource? bgAudioSource;
    public List<AudioSource> effectAudioSources = new();

    public string button_click_source = "button-click.wav";
    public string plane_take_off_source = "plane-takeoff.wav";
    public string plane_crash_source = "plane-crash.wav";
    public string inputfield_click_source = "input-click.mp3";
    public string win_source = "win.mp3";
    public string lose_source = "lost.mp3";
    public string place_bet_source = "place-bet.mp3";
    public string stop_bet_source = "stop-bet.mp3";
    public string highlight_win_source = "highlight-win.wav";
    public string ticking_source = "ticking.wav";
    public string card_flip_source = "card-flip.mp3";
    public string coin_drop_source = "coin-drop-sound.mp3";
    public string coin_multiple_source = "coin-distribute.mp3";
    public string Dragon_Highlight_sourc = "dragon-shout.mp3";
    public string Tiger_Highlight_source = "tiger-attack.mp3";
    public string Coin_Flip_source = "coin-flip.mp3";
    public string Wheel_Round_source = "spin-wheel.mp3";
    public string Dice_Roll = "diceplay.mp3";
    public string Reel_Spin_slot = "spin-sound-slot.wav";
    public string Car_Racing_source = "racing-car-sound-effect.mp3";
    public string Coin_chip = "chip.wav";
    public string Wheel_rotate = "wheel_sound.wav";
    public string clockSoundRoulette = "ClockRoulette.wav";
    /// <summary>The folder of the sound files inside the app's asset folder.</summary>
    public string audioFolderPath = "Audio";

    /// <summary>Every effect player started since the last stop, in start order, once per effect it played.</summary>
    public List<AudioSource> m_allSoundPlayAudioSource = new();
    /// <summary>The player of the latest take-off effect.</summary>
    public AudioSource? planetakeof;

    /// <summary>The music's file; its name is fixed, unlike the effects'.</summary>
    public const string BackgroundFile = "background.mp3";
    const float DefaultMusicVolume = 0.5f;

    // A player picked for an effect whose file is still loading is taken until that load ends, so that a second
    // effect in the same frame gets a player of its own instead of replacing the first.
    readonly Dictionary<AudioSource, Routine> _loading = new();

    protected override void Awake()
    {
        if (!Persistent.Claim(ref _instance, this)) return;
        if (bgAudioSource is null)
        {
            bgAudioSource = Object.AddComponent<AudioSource>();
            bgAudioSource.Volume = DefaultMusicVolume;
        }
    }

    protected override void OnEnable()
    {
        if (_instance != this || !Preferences.IsOpen) return;
        StoreUnchosenSwitchesOn();
    }

    /// <summary>
    /// Stores "on" for the music and sound switches the player never chose. Only a missing key means "never
    /// chosen"; an empty value is a switch turned off and stays off.
    /// </summary>
    public static void StoreUnchosenSwitchesOn()
    {
        var changed = false;
        foreach (var key in new[] { "music", "sound" })
        {
            if (Preferences.HasKey(key)) continue;
            Preferences.SetString(key, "on");
            changed = true;
        }
        if (changed) Preferences.Save();
    }

    protected override void Start()
    {
        if (_instance == this) PlayBackgroundAudio();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // --- music ---------------------------------------------------------------------------------------

    public void PlayBackgroundAudio()
    {
        if (Configuration.GetMusic() != "on") return;
        StartRoutine(AudioUtil.LoadAndPlayAudio(audioFolderPath + "/" + BackgroundFile, bgAudioSource, true, true));
    }

    public void StopBackgroundAudio() => AudioUtil.StopAudio(bgAudioSource);

    public void SetBackgroundVolume(float volume) => AudioUtil.SetVolume(bgAudioSource, volume);

    // --- effects -------------------------------------------------------------------------------------

    /// <summary>Plays a file of the sound folder once on an idle effect player, while "sound" is on.</summary>
    public void PlayEffect(string effectName)
    {
        if (Configuration.GetSound() != "on") return;
        var player = effectAudioSources.Find(IsIdle);
        if (player is null)
        {
            player = Object.AddComponent<AudioSource>();
            effectAudioSources.Add(player);
        }
        var load = StartRoutine(AudioUtil.LoadAndPlayAudio(audioFolderPath + "/" + effectName, player, false, true));
        if (!load.IsDone) _loading[player] = load;
        m_allSoundPlayAudioSource.Add(player);
    }

    bool IsIdle(AudioSource player)
    {
        if (player.IsPlaying) return false;
        if (!_loading.TryGetValue(player, out var load)) return true;
        // Done covers a clip that started, a file that failed and a load that was stopped.
        if (!load.IsDone) return false;
        _loading.Remove(player);
        return true;
    }

    public void StopEffect()
    {
        foreach (var player in m_allSoundPlayAudioSource)
        {
            // An effect still loading would otherwise start after it was stopped.
            if (_loading.Remove(player, out var load)) load.Stop();
            AudioUtil.StopAudio(player);
        }
        m_allSoundPlayAudioSource.Clear();
    }

    public void StopAudio() => _instance?.StopEffect();

    /// <summary>Stops the first effect started since the last stop whose clip has this name (the file's base name).</summary>
    public void StopSoundByClipName(string clipName)
    {
        foreach (var player in m_allSoundPlayAudioSource)
        {
            if (player.Clip?.Name != clipName) continue;
            player.Stop();
            Log.Debug($"Stopped the sound '{clipName}'");
            break;
        }
    }

    public void SetEffectVolume(float volume)
    {
        foreach (var player in effectAudioSources) AudioUtil.SetVolume(player, volume);
    }

    public void ButtonClick() => PlayEffect(button_click_source);
    public void PlaneTakeOff() => PlayEffect(plane_take_off_source);
    public void PlaneCrash() => PlayEffect(plane_crash_source);
    public void ClickInputField() => PlayEffect(inputfield_click_source);
    public void PlayWinSound() => PlayEffect(win_source);
    public void PlayLoseSound() => PlayEffect(lose_source);
    public void PlayPlaceBetSound() => PlayEffect(place_bet_source);
    public void PlayStopBetSound() => PlayEffect(stop_bet_source);
    public void PlayHighlightWinSound() => PlayEffect(highlight_win_source);
    public void PlayTickingSound() => PlayEffect(ticking_source);
    public void PlayCardFlipSound() => PlayEffect(card_flip_source);
    public void PlayCoinDrop() => PlayEffect(coin_drop_source);
    public void PlayMultipleCoinDrop() => PlayEffect(coin_multiple_source);
    public void PlayDragonHightligtWin() => PlayEffect(Dragon_Highlight_sourc);
    public void PlayTigerHighlightWin() => PlayEffect(Tiger_Highlight_source);
    public void PlayCoinFlipSound() => PlayEffect(Coin_Flip_source);
    public void PlayWheelSound() => PlayEffect(Wheel_Round_source);
    public void PlayDiceSound() => PlayEffect(Dice_Roll);
    public void PlayCarRacingSound() => PlayEffect(Car_Racing_source);
    public void PlayFunChip() => PlayEffect(Coin_chip);
    public void PlayWheelRotate() => PlayEffect(Wheel_rotate);
    public void PlayRouletteClockSound() => PlayEffect(clockSoundRoulette);

    /// <summary>The slot reels also need the music switch on, besides the sound switch.</summary>
    public void PlaySlotReelSpin()
    {
        if (Configuration.GetMusic() == "on") PlayEffect(Reel_Spin_slot);
    }
}
