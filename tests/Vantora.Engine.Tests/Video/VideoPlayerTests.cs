/*
 * Drives a VideoPlayer through preparing, playing, looping, stopping and failing, using an
 * in-memory decoder in place of real video files. Each test creates a player through the base
 * scene, calls it, and then steps the host, because clips open and frames advance only as the
 * runtime steps. Results are read from the player's state, the pixels and version of its target
 * texture, and the warnings the base class collects.
 */
using Vantora.Engine.Drawing;
using Vantora.Engine.Video;

namespace Vantora.Engine.Tests.Video;

[Collection("Runtime")]
public sealed class VideoPlayerTests : VideoTestScene
{
    readonly MemoryVideoDecoder _clips = new();

    /// <summary>
    /// Ten frames at 10 a second make a clip of exactly one second, which the timings below rely
    /// on.
    /// </summary>
    public VideoPlayerTests() => _clips.Add("file:///gifts/ten.mp4", 4, 2, frameRate: 10, frameCount: 10);

    /// <summary>
    /// Reads the first byte of the first pixel; the tests count on it holding the number of the
    /// frame on show.
    /// </summary>
    static int FrameOnShow(Texture texture) => texture.Image.Pixels[0];

    [Fact]
    public void Prepared_arrives_on_a_later_frame_with_the_clips_size_and_playing_waits_for_it()
    {
        var player = Player(_clips, "file:///gifts/ten.mp4", Blank(4, 2));
        var prepared = new List<(int Width, int Height, int Thread)>();
        player.Prepared += p => prepared.Add((p.Width, p.Height, Environment.CurrentManagedThreadId));

        // Prepare must return before the event is raised, so a caller can still subscribe or
        // change its mind within the same frame.
        player.Prepare();
        Assert.Empty(prepared);
        Assert.True(player.IsPreparing);
        Host.Step();
        // The thread id is compared as well: the event has to be raised on the thread that steps
        // the host, not on a background one.
        Assert.Equal([(4, 2, Environment.CurrentManagedThreadId)], prepared);
        Assert.False(player.IsPlaying);
        // Preparing alone must not write to the target; its version rises to 1 only when the first
        // frame is shown.
        Assert.Equal(0, player.TargetTexture!.Version);

        player.Play();
        Host.Step();
        Assert.Equal(0, player.Frame);
        Assert.Equal(1, player.TargetTexture.Version);
    }

    /// <summary>
    /// The frame is the elapsed time times the rate, rounded down: 0.25 s x 10 = 2.5 shows frame 2.
    /// </summary>
    [Theory]
    // Seconds after the first frame -> frame on show, at 10 frames a second.
    [InlineData(0.0f, 0)]
    [InlineData(0.05f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.95f, 9)]
    public void Frames_follow_the_runtime_clock(float seconds, int frame)
    {
        var texture = Blank(4, 2);
        var player = Player(_clips, "file:///gifts/ten.mp4", texture);
        player.Play();
        // This step opens the clip and shows frame 0, so the seconds that follow are counted from
        // there.
        Host.Step();
        Assert.Equal(0, FrameOnShow(texture));

        Host.RunFor(seconds);
        Assert.Equal(frame, player.Frame);
        Assert.Equal(frame, FrameOnShow(texture));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Half_time_scale_plays_at_half_speed()
    {
        var texture = Blank(4, 2);
        var player = Player(_clips, "file:///gifts/ten.mp4", texture);
        player.Play();
        Host.Step();
        // Set after the first frame, so only the run is slowed: 0.5 s at half speed is 0.25 s of
        // clip, which shows frame 2.
        Time.TimeScale = 0.5f;
        Host.RunFor(0.5f);
        Assert.Equal(2, FrameOnShow(texture));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void The_end_is_reported_once_per_pass_and_only_a_looping_clip_goes_on(bool loop, int ends)
    {
        var texture = Blank(4, 2);
        var player = Player(_clips, "file:///gifts/ten.mp4", texture, loop);
        var reached = 0;
        player.EndReached += _ => reached++;
        player.Play();
        Host.Step();
        // Long enough for three full passes of the one-second clip and a little of a fourth, hence
        // three ends when looping and one when not.
        Host.RunFor(3.2f);

        Assert.Equal(ends, reached);
        Assert.Equal(loop, player.IsPlaying);
        // A clip that stopped keeps its last frame; a looping one is early in its fourth pass.
        Assert.Equal(loop ? 1 : 9, FrameOnShow(texture));
    }

    [Fact]
    public void A_target_of_another_size_gets_the_frame_scaled_to_it()
    {
        // Four pixels of four bytes each, told apart by their first byte: 10 and 20 on the top
        // row, 30 and 40 below.
        _clips.Add("quads", 2, 2, 10, 1, _ => [10, 0, 0, 255, 20, 0, 0, 255, 30, 0, 0, 255, 40, 0, 0, 255]);
        var texture = Blank(4, 4);
        Player(_clips, "quads", texture).Play();
        Host.Steps(2);
        int Red(int x, int y) => texture.Image.Pixels[(y * 4 + x) * 4];
        // Doubling the size makes each source pixel a 2 x 2 block without blending, so (0, 0) and
        // (1, 1) both read 10.
        Assert.Equal([10, 10, 20, 20, 30, 30, 40, 40], new[] { Red(0, 0), Red(1, 1), Red(2, 0), Red(3, 1), Red(0, 2), Red(1, 3), Red(2, 2), Red(3, 3) });
    }

    [Fact]
    public void Stopping_before_the_clip_opened_drops_its_prepared_notice()
    {
        var player = Player(_clips, "file:///gifts/ten.mp4", Blank(4, 2));
        var prepared = 0;
        player.Prepared += _ => prepared++;
        player.Play();
        // Stop comes before any step, while the clip is still waiting to open. The three steps
        // after it give a late notice the chance to show up.
        player.Stop();
        Host.Steps(3);
        Assert.Equal(0, prepared);
        Assert.False(player.IsPrepared);
        Assert.Equal(0, player.TargetTexture!.Version);
    }

    [Fact]
    public void Deactivating_the_player_stops_it()
    {
        var player = Player(_clips, "file:///gifts/ten.mp4", Blank(4, 2));
        player.Play();
        Host.Steps(2);
        // The state is checked without another step, so deactivation has to stop the player at
        // once.
        player.Object.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public void An_address_the_decoder_cannot_open_is_reported_and_never_prepared()
    {
        var player = Player(_clips, "https://cdn.example/missing.mp4");
        var errors = new List<string>();
        var prepared = 0;
        player.ErrorReceived += (_, message) => errors.Add(message);
        player.Prepared += _ => prepared++;
        player.Prepare();
        Host.Steps(2);
        Assert.Equal(0, prepared);
        Assert.Single(errors);
        // The single warning must name the address, so the log tells which clip failed.
        Assert.Contains("https://cdn.example/missing.mp4", Assert.Single(Warnings));
    }

    [Fact]
    public void Without_ffmpeg_video_is_unavailable_with_one_warning_for_the_whole_run()
    {
        var empty = Directory.CreateTempSubdirectory("vantora-no-ffmpeg-").FullName;
        try
        {
            // An empty folder to search makes the decoder unavailable even on a machine that has
            // ffmpeg installed.
            var decoder = new FFmpegVideoDecoder(empty);
            Assert.False(decoder.IsAvailable);
            var errors = 0;
            var first = Player(decoder, "file:///gifts/a.mp4");
            var second = Player(decoder, "file:///gifts/b.mp4");
            first.ErrorReceived += (_, _) => errors++;
            second.ErrorReceived += (_, _) => errors++;
            first.Play();
            second.Play();
            first.Prepare();
            Host.Steps(3);

            // Each of the three calls, two Play and one Prepare, reports its own error, while the
            // log gets a single warning for them all.
            Assert.Equal(3, errors);
            Assert.False(first.IsPrepared || second.IsPrepared || first.IsPreparing);
            Assert.Equal("Video is unavailable: ffmpeg and ffprobe not found in " + empty + "; gifts show nothing.", Assert.Single(Warnings));
        }
        finally
        {
            // Deletes without recursion, which succeeds only while the folder is still empty.
            Directory.Delete(empty);
        }
    }
}
