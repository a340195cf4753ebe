/*
 * Plays clips through AudioSource components on a headless host and checks them against the
 * RecordingAudioBackend that takes the place of real output. xUnit builds a new instance of the
 * class per test, so each test has its own host and warning list, and Dispose ends the host.
 * Sources are made on scene objects, clips are encoded in memory, and time moves on when the host
 * is stepped. The "Runtime" collection keeps these tests from running in parallel with others that
 * share the global runtime.
 */
using Microsoft.Extensions.Logging;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s let the tests count a clip's length in steps: 0.5 s is five frames.
    /// </summary>
    readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    readonly List<string> _warnings = new();

    public AudioSourceTests() =>
        Log.AddListener((level, line) => { if (level == LogLevel.Warning) _warnings.Add(line); });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read through the host at each use, so it follows whatever runtime the host holds; the cast
    /// throws if the audio is not a recorder.
    /// </summary>
    RecordingAudioBackend Backend => (RecordingAudioBackend)_host.Runtime.Audio;

    /// <summary>
    /// Builds a silent mono WAV in memory, with seconds * 22050 samples: 0.5 s gives 11025. The
    /// path supplies the name and no file is read.
    /// </summary>
    AudioClip Clip(string path, float seconds) =>
        AudioClip.FromWav(path, WavFile.Encode(new PcmSound(new short[(int)(seconds * 22050)], 22050, 1)), Backend);

    static AudioSource Source(string name = "Player") => new SceneObject(name).AddComponent<AudioSource>();

    [Fact]
    public void A_clip_is_named_by_its_base_name_and_plays_for_its_length_unless_it_loops()
    {
        var once = Source();
        once.Clip = Clip("/assets/Audio/win.mp3", 0.5f);
        var looped = Source();
        looped.Clip = Clip("/assets/Audio/background.wav", 0.5f);
        looped.Loop = true;
        looped.Volume = 0.4f;

        once.Play();
        looped.Play();
        // Four frames make 0.4 s, short of the 0.5 s clip; the fifth reaches its end.
        _host.Steps(4);
        Assert.True(once.IsPlaying);
        _host.Step();
        Assert.False(once.IsPlaying);
        _host.Steps(20);
        Assert.True(looped.IsPlaying);

        looped.Stop();
        Assert.False(looped.IsPlaying);
        Assert.Equal(new[] { ("win", false, 1f), ("background", true, 0.4f) },
            Backend.Plays.Select(p => (p.ClipName, p.Loop, p.Volume)));
    }

    [Fact]
    public void Starts_past_the_voice_limit_are_dropped_with_one_warning_and_play_again_once_a_voice_is_free()
    {
        // Has to be set before the players start, since it decides which of the four get a voice.
        Backend.MaxVoices = 2;
        var clip = Clip("a/chip.wav", 0.3f);
        var players = Enumerable.Range(0, 4).Select(i => Source($"P{i}")).ToList();
        foreach (var p in players)
        {
            p.Clip = clip;
            p.Play();
        }

        Assert.Equal(new[] { true, true, false, false }, players.Select(p => p.IsPlaying));
        Assert.Single(_warnings, w => w.Contains("Too many sounds"));

        // 0.4 s outlasts the 0.3 s clip, so both voices are free again.
        _host.Steps(4);
        players[2].Play();
        Assert.True(players[2].IsPlaying);
    }

    [Fact]
    public void Disabling_stops_the_sound_changing_the_clip_stops_it_and_destroying_gives_the_voice_back()
    {
        var source = Source();
        source.Clip = Clip("a/one.wav", 5f);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        source.Clip = Clip("a/two.wav", 5f);
        Assert.False(source.IsPlaying);

        // Stopping twice and swapping the clip still leaves the source holding one voice;
        // destroying it gives that up at the next step.
        Assert.Equal(1, Backend.VoiceCount);
        SceneObject.Destroy(source.Object);
        _host.Step();
        Assert.Equal(0, Backend.VoiceCount);
    }

    [Fact]
    public void A_runtime_starts_with_a_recorder_and_its_reset_silences_what_played()
    {
        var source = Source();
        source.Clip = Clip("a/music.wav", 5f);
        source.Loop = true;
        source.Play();
        var before = Backend;

        var fresh = Runtime.ResetAll();

        Assert.Empty(before.PlayingClipNames);
        Assert.IsType<RecordingAudioBackend>(fresh.Audio);
        Assert.NotSame(before, fresh.Audio);
    }

    [Fact]
    public void Asset_paths_are_relative_to_the_asset_folder_and_a_missing_file_faults_its_read()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantora-assets-" + Guid.NewGuid().ToString("N"));
        AssetFolder.Root = root;
        Assert.Equal(Path.Combine(root, "Audio", "win.mp3"), AssetFolder.PathOf("Audio/win.mp3"));
        var read = AssetFolder.ReadAsync(AssetFolder.PathOf("Audio/win.wav"));
        // The GUID folder was never created, so the read fails with a subclass of IOException,
        // which ThrowsAny accepts. GetResult rethrows it without an AggregateException around it.
        Assert.ThrowsAny<IOException>(() => read.GetAwaiter().GetResult());

        Runtime.ResetAll();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Assets"), AssetFolder.Root);
    }
}
