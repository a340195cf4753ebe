/*
 * Tests the AudioManager service and the AudioUtil loader against a recording backend, so that
 * plays, voices, volumes and uploads can be read back as data. The constructor fills a temporary
 * asset folder with one short clip per synthesised sound name; Start then sets the switches and
 * loads a scene holding the service. Clips load over several frames on first use and come from a
 * cache afterwards. Tests therefore either wait with RunUntilPlayed or call Preload first.
 */
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Storage;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Audio;

[Collection("Runtime")]
public sealed class AudioManagerTests : AppTestBase
{
    /// <summary>
    /// Tests that need idle players wait slightly longer than this, so lengthening the clips
    /// lengthens those waits too.
    /// </summary>
    const float ClipSeconds = 1f;
    readonly string _assets = Directory.CreateTempSubdirectory("vantora-assets-").FullName;

    public AudioManagerTests()
    {
        // The root is redirected before any service starts, so every load reads the clips written
        // here.
        AssetFolder.Root = _assets;
        foreach (var name in SoundSynth.Names) WriteClip(name);
    }

    public override void Dispose()
    {
        // The host is shut down first and only then is the folder removed; an IOException, as from
        // a file still in use, does not fail the test.
        base.Dispose();
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }

    RecordingAudioBackend Backend => (RecordingAudioBackend)Host.Runtime.Audio;

    void WriteClip(string name, float seconds = ClipSeconds)
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Audio"));
        // Writes silence: one second at 22050 samples per second is 22050 zero samples on one
        // channel. The extension is .wav even for effects requested as .mp3, so those depend on
        // the loader finding the .wav of the same name.
        File.WriteAllBytes(Path.Combine(_assets, "Audio", name + ".wav"),
            WavFile.Encode(new PcmSound(new short[(int)(seconds * 22050)], 22050, 1)));
    }

    /// <summary>The start scene with the service on it, woken and started.</summary>
    AudioManager Start(string? music = null, string? sound = null)
    {
        // Null leaves the preference unset, as on a first start, while an empty string is stored
        // and means off. The values must be in place before the scene loads because the service
        // reads them as it starts.
        if (music is not null) Preferences.SetString("music", music);
        if (sound is not null) Preferences.SetString("sound", sound);
        Host.Runtime.Scenes.Register("Loading", _ => new SceneObject("AudioManager").AddComponent<AudioManager>());
        Host.LoadScene("Loading");
        Host.Step();
        return AudioManager._instance!;
    }

    /// <summary>Loads every file the service names into the cache first, so that what a test then plays starts at once.</summary>
    void Preload()
    {
        // This instance belongs to no scene object; it serves only to read the file names its
        // fields are initialised with.
        var defaults = new AudioManager();
        // Every public string field except the folder path is taken for a clip file, so a new
        // public string field with another purpose would be loaded as a clip and break the count
        // below.
        var files = typeof(AudioManager).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Where(f => f.FieldType == typeof(string) && f.Name != nameof(AudioManager.audioFolderPath))
            .Select(f => (string)f.GetValue(defaults)!)
            .Append(AudioManager.BackgroundFile);
        // Without a player and with both flags off the routine only fills the cache, so the list
        // of plays stays empty.
        var routines = files.Select(f => Host.Runtime.StartRoutine(AudioUtil.LoadAndPlayAudio("Audio/" + f, null, false, false))).ToList();
        Host.RunUntil(() => routines.All(r => r.IsDone), 5f, "the clips to load");
        // The cache must hold exactly one clip per synthesised name, which catches a field that
        // names a sound the generator lacks, or a sound no field uses.
        Assert.Equal(SoundSynth.Names.Count, AudioUtil.audioClipCache.Count);
    }

    List<string> Played() => Backend.Plays.Select(p => p.ClipName).ToList();

    /// <summary>
    /// A first play starts some frames after the call, once its file has loaded, so tests wait for
    /// the count instead of checking at once.
    /// </summary>
    void RunUntilPlayed(int count) => Host.RunUntil(() => Backend.Plays.Count >= count, 5f, $"{count} sounds to start");

    [Fact]
    public void First_start_with_an_empty_store_switches_music_and_sound_on_saves_them_and_starts_the_looping_music()
    {
        var manager = Start();
        Host.RunUntil(() => manager.bgAudioSource!.IsPlaying, 5f, "the music");

        Assert.Equal(("on", "on"), (Configuration.GetMusic(), Configuration.GetSound()));
        Preferences.Store.Flush();
        // A second store opened on the same folder reads what was flushed to disk, which proves
        // that the defaults were saved and not just held in memory.
        using var saved = new PreferenceStore(PrefsFolder);
        Assert.Equal(("on", "on"), (saved.GetString("music"), saved.GetString("sound")));
        Assert.Equal(new[] { ("background", true) }, Backend.Plays.Select(p => (p.ClipName, p.Loop)));

        // Three clip lengths pass; a clip that did not loop would have ended after the first.
        Host.RunFor(3 * ClipSeconds);
        Assert.True(manager.bgAudioSource!.IsPlaying);
    }

    /// <summary>
    /// Only the exact word "on" enables a channel: "yes" counts as off, and a stored empty string
    /// stays empty instead of being turned on as in a first start.
    /// </summary>
    [Theory]
    [InlineData("", "", false, false, false)]
    [InlineData("on", "", true, false, false)]
    [InlineData("", "on", false, true, false)]
    [InlineData("on", "on", true, true, true)]
    [InlineData("off", "yes", false, false, false)]
    public void Each_switch_governs_its_own_channel_and_the_reels_need_both(string music, string sound,
        bool musicPlays, bool effectsPlay, bool reelsPlay)
    {
        // No frames run between the calls and the checks, so an effect that is allowed to play
        // must start immediately from the cache.
        Preload();
        var manager = Start(music, sound);
        manager.PlaySlotReelSpin();
        manager.ButtonClick();

        Assert.Equal((music, sound), (Configuration.GetMusic(), Configuration.GetSound()));
        Assert.Equal(musicPlays, manager.bgAudioSource!.IsPlaying);
        Assert.Equal(effectsPlay, Played().Contains("button-click"));
        Assert.Equal(reelsPlay, Played().Contains("spin-sound-slot"));
    }

    [Theory]
    [InlineData("ButtonClick", "button-click")]
    [InlineData("PlaneTakeOff", "plane-takeoff")]
    [InlineData("PlaneCrash", "plane-crash")]
    [InlineData("ClickInputField", "input-click")]
    [InlineData("PlayWinSound", "win")]
    [InlineData("PlayLoseSound", "lost")]
    [InlineData("PlayPlaceBetSound", "place-bet")]
    [InlineData("PlayStopBetSound", "stop-bet")]
    [InlineData("PlayHighlightWinSound", "highlight-win")]
    [InlineData("PlayTickingSound", "ticking")]
    [InlineData("PlayCardFlipSound", "card-flip")]
    [InlineData("PlayCoinDrop", "coin-drop-sound")]
    [InlineData("PlayMultipleCoinDrop", "coin-distribute")]
    [InlineData("PlayDragonHightligtWin", "dragon-shout")]
    [InlineData("PlayTigerHighlightWin", "tiger-attack")]
    [InlineData("PlayCoinFlipSound", "coin-flip")]
    [InlineData("PlayWheelSound", "spin-wheel")]
    [InlineData("PlayDiceSound", "diceplay")]
    [InlineData("PlaySlotReelSpin", "spin-sound-slot")]
    [InlineData("PlayCarRacingSound", "racing-car-sound-effect")]
    [InlineData("PlayFunChip", "chip")]
    [InlineData("PlayWheelRotate", "wheel_sound")]
    [InlineData("PlayRouletteClockSound", "ClockRoulette")]
    public void Each_named_effect_plays_its_own_synthesised_clip_once(string operation, string clip)
    {
        var manager = Start("", "on");
        // The reels need both switches. Music is turned on only after the service has started, so
        // the background track does not begin and the effect remains the single recorded play.
        if (operation == "PlaySlotReelSpin") Preferences.SetString("music", "on");

        // Type.EmptyTypes picks the overload without parameters, so each row's name has to match a
        // public method that can be called without arguments.
        typeof(AudioManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(manager, null);
        RunUntilPlayed(1);

        Assert.Equal(new[] { (clip, false) }, Backend.Plays.Select(p => (p.ClipName, p.Loop)));
        Assert.True(SoundSynth.Has(clip), $"the generator makes '{clip}'");
    }

    [Fact]
    public void Ten_effects_at_once_get_ten_players_and_the_next_effect_reuses_the_first_idle_one()
    {
        var manager = Start("", "on");
        string[] effects = ["button-click.wav", "win.mp3", "lost.mp3", "chip.wav", "card-flip.mp3", "ticking.wav",
            "diceplay.mp3", "coin-flip.mp3", "place-bet.mp3", "stop-bet.mp3"];
        foreach (var e in effects) manager.PlayEffect(e);
        RunUntilPlayed(10);

        Assert.Equal(10, manager.effectAudioSources.Count);
        // Ten different voices show that no effect cut off another by taking over its player.
        Assert.Equal(10, Backend.Plays.Select(p => p.Voice).Distinct().Count());
        Assert.Equal(manager.effectAudioSources, manager.m_allSoundPlayAudioSource);

        // 1.1 s is past the end of every one-second clip, so all ten players are idle when the
        // next effect asks for one.
        Host.RunFor(ClipSeconds + 0.1f);
        manager.SetEffectVolume(0.25f);
        manager.PlayWinSound();

        Assert.Equal(10, manager.effectAudioSources.Count);
        // The first player is taken again and the second stays idle, so the search runs from the
        // start of the list and no eleventh player is made.
        Assert.Equal(new[] { true, false }, new[] { manager.effectAudioSources[0].IsPlaying, manager.effectAudioSources[1].IsPlaying });
        Assert.Equal(("win", 0.25f), (Backend.Plays[^1].ClipName, Backend.Plays[^1].Volume));
        // This list gains an entry for each play and not for each player: ten plays plus one on a
        // reused player make eleven.
        Assert.Equal(11, manager.m_allSoundPlayAudioSource.Count);
    }

    [Fact]
    public void Two_effects_in_the_same_frame_before_their_file_arrives_both_play_and_the_file_is_read_once()
    {
        var manager = Start("", "on");
        // Neither call finds the clip in the cache. Each must hold a player of its own while
        // waiting, or the second would take the first one's and a sound would be lost.
        manager.ButtonClick();
        manager.ButtonClick();
        RunUntilPlayed(2);
        Host.RunFor(ClipSeconds + 0.1f);
        // The clip is cached by now, so this play is recorded without running another frame, on
        // one of the two existing players.
        manager.ButtonClick();

        Assert.Equal(2, manager.effectAudioSources.Count);
        Assert.Equal(new[] { "button-click", "button-click", "button-click" }, Played());
        Assert.Equal(2, Backend.Plays.Take(2).Select(p => p.Voice).Distinct().Count());
        Assert.Single(Backend.Uploads, p => p.EndsWith("button-click.wav"));
    }

    [Fact]
    public void Stopping_by_clip_name_stops_only_the_first_match_and_stopping_effects_spares_the_music()
    {
        var manager = Start("on", "on");
        manager.PlayCoinDrop();
        manager.PlayWinSound();
        manager.PlayCoinDrop();
        // Four plays are the background music and the three effects.
        RunUntilPlayed(4);

        manager.StopSoundByClipName("coin-drop-sound");
        manager.StopSoundByClipName("no-such-sound");
        // The music is not in this list. Of the two coin drops only the earlier stops, it keeps
        // its place in the list, and the unknown name changes nothing.
        Assert.Equal(new[] { false, true, true }, manager.m_allSoundPlayAudioSource.Select(p => p.IsPlaying));

        manager.StopAudio();
        Assert.Empty(manager.m_allSoundPlayAudioSource);
        Assert.DoesNotContain(manager.effectAudioSources, p => p.IsPlaying);
        Assert.True(manager.bgAudioSource!.IsPlaying);
    }

    [Fact]
    public void An_effect_stopped_while_its_file_is_loading_never_starts()
    {
        var manager = Start("", "on");
        manager.PlayDiceSound();
        // The stop comes before the first play has a clip. That play must be dropped for good, and
        // its player must be free again for the second request.
        manager.StopEffect();
        manager.PlayDiceSound();
        RunUntilPlayed(1);
        // Three more frames give a cancelled load the chance to start late, which would show up as
        // a second play.
        Host.Steps(3);

        Assert.Single(Backend.Plays);
        Assert.Single(manager.effectAudioSources);
    }

    [Fact]
    public void A_missing_file_logs_the_error_line_each_time_and_plays_once_it_is_there()
    {
        var manager = Start("", "on");
        File.Delete(Path.Combine(_assets, "Audio", "win.wav"));
        var path = AssetFolder.PathOf("Audio/win.mp3");
        // The line starts with the log level added by the base class's listener, and names the
        // requested .mp3 path although the deleted file is the .wav.
        int Errors() => LogLines.Count(l => l.StartsWith("Error: Error loading audio file:" + path + " ERROR : "));

        manager.PlayWinSound();
        Host.RunUntil(() => Errors() == 1, 5f, "the error line");
        manager.PlayWinSound();
        Host.RunUntil(() => Errors() == 2, 5f, "the second error line");
        // A failed load must leave nothing in the cache, or the later attempt would not read the
        // restored file.
        Assert.False(AudioUtil.audioClipCache.ContainsKey(path));

        WriteClip("win");
        manager.PlayWinSound();
        RunUntilPlayed(1);
        Assert.Equal(new[] { "win" }, Played());
        // One player after three attempts shows that a failed load gives its player back.
        Assert.Single(manager.effectAudioSources);
    }

    [Fact]
    public void The_service_survives_scene_changes_and_a_later_copy_destroys_its_own_object()
    {
        var manager = Start();
        Host.Runtime.Scenes.Register("Next", _ => new SceneObject("Copy").AddComponent<AudioManager>());
        // The next scene brings its own AudioManager. That copy has to notice the existing
        // instance and remove its whole object, while the first survives the change of scene.
        Host.Runtime.Scenes.Load("Next");
        Host.Steps(2);

        Assert.Same(manager, AudioManager._instance);
        Assert.False(manager.IsDestroyed);
        Assert.Null(Host.TryFind("Copy"));
        Assert.Single(Host.Runtime.Scenes.FindAll<AudioManager>());
    }

    [Fact]
    public void Stopping_all_audio_silences_every_player_in_the_loaded_scenes_then_the_music_goes_on()
    {
        var manager = Start("on", "on");
        // This player belongs to the scene and not to the service, so it shows that the stop
        // reaches beyond the service's own lists.
        var tableSound = new SceneObject("TableSound").AddComponent<AudioSource>();
        Host.Step();
        manager.PlayCarRacingSound();
        RunUntilPlayed(2);
        Host.Runtime.StartRoutine(AudioUtil.LoadAndPlayAudio("Audio/ticking.wav", tableSound, true, true));
        RunUntilPlayed(3);

        AudioUtil.StopAllAudio();

        Assert.False(tableSound.IsPlaying);
        Assert.False(manager.effectAudioSources[0].IsPlaying);
        // Checked with no frame in between, so the music is already playing again when
        // StopAllAudio returns.
        Assert.True(manager.bgAudioSource!.IsPlaying);
    }
}
