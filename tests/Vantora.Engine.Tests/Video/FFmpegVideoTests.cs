/*
 * Plays short generated clips through the shared decoder, from a file and over local HTTP. Each
 * test makes its clip with the ffmpeg program in a private temporary folder, hands the address and
 * a texture to a player, and runs the host until the player reports progress. The limits given to
 * RunUntil bound the waiting, because decoding happens in another process at its own pace.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vantora.Engine.Video;

namespace Vantora.Engine.Tests.Video;

/// <summary>The real decoder on clips made by ffmpeg itself; skipped where ffmpeg is not installed.</summary>
[Collection("Runtime")]
public sealed class FFmpegVideoTests : VideoTestScene
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantora-video-").FullName;

    public override void Dispose()
    {
        // The base class tears down first, and the folder goes afterwards. A file still in use
        // raises an IOException, which is swallowed so that clean-up cannot fail a test.
        base.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A test pattern clip: 720 x 1280 portrait at 10 frames a second.</summary>
    string MakeClip(string name, double seconds = 1)
    {
        var path = Path.Combine(_folder, name);
        var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg",
            ["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=720x1280:rate=10", "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "-pix_fmt", "yuv420p", "-movflags", "+faststart", path])
        {
            RedirectStandardError = true,
        })!;
        // Reading to the end comes before waiting: if the error pipe filled up with nobody reading
        // it, ffmpeg would block and WaitForExit would not return.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, errors);
        return path;
    }

    [FFmpegFact]
    public void A_file_clip_plays_into_the_texture_and_reaches_its_end()
    {
        var texture = Blank(720, 1280);
        var player = Player(FFmpegVideoDecoder.Shared, "file://" + MakeClip("portrait.mp4"), texture);
        var ended = 0;
        player.EndReached += _ => ended++;
        player.Prepare();
        Host.RunUntil(() => player.IsPrepared, 20f, "the probe");
        Assert.Equal((720, 1280, 10.0), (player.Width, player.Height, player.FrameRate));

        player.Play();
        Host.RunUntil(() => ended == 1, 20f, "the end of the clip");
        // One second at ten frames a second gives ten frames, and the texture changes at most once
        // for each; slow decoding may skip some.
        Assert.InRange(texture.Version, 1, 10);
        Assert.False(player.IsPlaying);
        // The test pattern is colourful and opaque everywhere.
        Assert.Contains(texture.Image.Pixels.Where((_, i) => i % 4 == 0), red => red > 100);
        // Pixels are four bytes each, with red at offset 0 and alpha at offset 3.
        Assert.All(texture.Image.Pixels.Where((_, i) => i % 4 == 3), alpha => Assert.Equal(255, alpha));
        Assert.Empty(Warnings);
    }

    [FFmpegFact]
    public void A_looping_clip_starts_over_and_stopping_ends_the_decoder()
    {
        var player = Player(FFmpegVideoDecoder.Shared, MakeClip("looping.mp4", seconds: 2), Blank(720, 1280), loop: true);
        var ended = 0;
        player.EndReached += _ => ended++;
        player.Play();
        // Well into the second pass, whose decoder is then running and waiting for the player to take frames.
        Host.RunUntil(() => ended == 1 && player.Frame >= 2, 30f, "the second pass");
        Assert.True(player.IsPlaying);

        // Counts every ffmpeg process on the machine, so the check below looks for a drop and not
        // for zero.
        var before = ProcessCount("ffmpeg");
        player.Stop();
        Host.RunUntil(() => ProcessCount("ffmpeg") < before, 10f, "the decoder to exit");
    }

    [FFmpegFact]
    public void A_web_address_is_probed_and_decoded_over_http()
    {
        var bytes = File.ReadAllBytes(MakeClip("web.mp4"));
        var port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers requests one after another with the whole clip, whatever the path, since probing
        // and decoding may each connect. Disposing the listener at the end of the test makes
        // GetContextAsync throw, which ends the loop.
        _ = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext context;
                try { context = await server.GetContextAsync(); }
                catch (Exception) { return; }
                context.Response.ContentType = "video/mp4";
                context.Response.ContentLength64 = bytes.Length;
                // A client may hang up before it has read everything; the server then goes on to
                // the next request.
                try { await context.Response.OutputStream.WriteAsync(bytes); }
                catch (Exception) { }
                context.Response.Close();
            }
        });

        var texture = Blank(720, 1280);
        var player = Player(FFmpegVideoDecoder.Shared, $"http://127.0.0.1:{port}/gifts/web.mp4", texture);
        player.Play();
        Host.RunUntil(() => texture.Version > 0, 20f, "a frame from the web");
        Assert.Equal((720, 1280), (player.Width, player.Height));
    }

    static int ProcessCount(string name) => Process.GetProcessesByName(name).Length;

    static int FreePort()
    {
        // Port 0 asks the system for a free port. The socket closes on return, so the HTTP
        // listener can take that number.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
