/*
 * Checks that the window-sound calls of SoundMaster come out as one button click, and as silence
 * when no audio service exists. Both theories take their calls from WindowSounds and run each
 * delegate on a fresh SoundMaster. The first test must prepare things in order: point the asset
 * root at a temporary folder, write and load the click, then create the AudioManager and the
 * SoundMaster.
 */
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Storage;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Audio;

[Collection("Runtime")]
public sealed class SoundMasterTests : AppTestBase
{
    /// <summary>
    /// The callbacks throw, so a call that ran one at once would fail the test by itself.
    /// </summary>
    public static TheoryData<string, Action<SoundMaster>> WindowSounds => new()
    {
        { "PlayClip", s => s.PlayClip(0.2f, null) },
        { "SoundPlayOpenWindow", s => s.SoundPlayOpenWindow(0.2f, () => throw new InvalidOperationException("not called")) },
        { "SoundPlayCloseWindow", s => s.SoundPlayCloseWindow(0.2f, () => throw new InvalidOperationException("not called")) },
    };

    [Theory]
    [MemberData(nameof(WindowSounds))]
    public void Every_window_sound_is_the_button_click_at_once_through_the_audio_service(string _, Action<SoundMaster> play)
    {
        var assets = Directory.CreateTempSubdirectory("vantora-assets-").FullName;
        try
        {
            AssetFolder.Root = assets;
            Directory.CreateDirectory(Path.Combine(assets, "Audio"));
            File.WriteAllBytes(Path.Combine(assets, "Audio", "button-click.wav"), WavFile.Encode(SoundSynth.Render("button-click")));
            // The load routine advances only with frames, so it is finished here; the play call
            // below can then be judged without running another.
            var load = Host.Runtime.StartRoutine(AudioUtil.LoadAndPlayAudio("Audio/button-click.wav", null, false, false));
            Host.RunUntil(() => load.IsDone, 5f, "the click to load");
            Preferences.SetString("music", "");
            new SceneObject("AudioManager").AddComponent<AudioManager>();
            var master = new SceneObject("SoundMaster").AddComponent<SoundMaster>();
            Assert.Same(master, SoundMaster.Instance);

            play(master);

            // No frame has run: the delay is not waited for, and the callback is never called.
            var backend = (RecordingAudioBackend)Host.Runtime.Audio;
            Assert.Equal(new[] { "button-click" }, backend.PlayingClipNames);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(WindowSounds))]
    public void Without_the_audio_service_a_window_sound_is_nothing(string _, Action<SoundMaster> play)
    {
        var master = new SceneObject("SoundMaster").AddComponent<SoundMaster>();
        play(master);
        // One frame is run so that a sound put off to the next frame would be recorded too.
        Host.Step();
        Assert.Empty(((RecordingAudioBackend)Host.Runtime.Audio).Plays);
    }
}
