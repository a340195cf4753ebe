/*
 * Renders the clips of SoundSynth and checks length, loudness, repeatability, the loop point of
 * the music and the written files. The clip names come from SoundSynth itself, so a new clip is
 * tested without a change here.
 */
using Vantora.Engine.Audio;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Names => new(SoundSynth.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_a_short_audible_unclipped_mono_wav_made_the_same_every_time(string name)
    {
        var sound = WavFile.Decode(WavFile.Encode(SoundSynth.Render(name)));

        Assert.Equal((22050, 1), (sound.SampleRate, sound.Channels));
        if (name == "background") Assert.InRange(sound.Duration, 8f, 16f);
        else Assert.InRange(sound.Duration, 0.03f, 4f);
        // Widened to int first, because Math.Abs overflows on a 16-bit -32768.
        var peak = sound.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 10_000, 27_000);
        // Compares decoded samples with a second render, so it fails on a lossy WAV round trip as
        // well as on random synthesis.
        Assert.Equal(sound.Samples, SoundSynth.Render(name).Samples);
    }

    [Fact]
    public void The_music_loop_has_no_seam_where_it_turns_round()
    {
        var s = SoundSynth.Render("background").Samples;
        var largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        // Looping jumps from the last sample to the first; that jump may be no larger than the
        // largest step inside the clip.
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam {Math.Abs(s[0] - s[^1])}, largest step {largestStep}");
    }

    [Fact]
    public void Writing_the_asset_folder_gives_one_readable_wav_per_clip()
    {
        var folder = Directory.CreateTempSubdirectory("vantora-sounds-").FullName;
        try
        {
            var written = SoundSynth.WriteAll(folder);
            Assert.Equal(SoundSynth.Names.Order().Select(n => n + ".wav"), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            Assert.All(written, f => WavFile.Decode(File.ReadAllBytes(f)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
