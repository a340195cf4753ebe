/*
 * Plays video by running external programs and handing their raw pictures over through a queue.
 * OpenAsync reads size and rate with ffprobe and returns a clip; no decoding happens until Start,
 * which begins a pass on a background task. That pass reads ffmpeg's output frame by frame into a
 * bounded channel, and TryTakeFrame takes from it without blocking. Calling Start again cancels
 * the running pass and plays from the beginning. Frame buffers belong to the clip and are shared
 * by its successive passes.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using FFMpegCore;
using FFMpegCore.Pipes;
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Video;

/// <summary>
/// Decodes through the machine's ffmpeg and ffprobe: a probe for the size and rate, then one ffmpeg process per pass
/// of the clip writing raw RGBA frames into a pipe. Works only where both programs are found.
/// </summary>
public sealed class FFmpegVideoDecoder : IVideoDecoder
{
    readonly FFOptions _options;
    /// <summary>
    /// Names of the programs not found, joined by "and". The disk is searched on first use and the
    /// answer kept, so a program installed later goes unnoticed by this instance.
    /// </summary>
    readonly Lazy<string> _missing;

    /// <summary>The decoder that looks ffmpeg up on PATH.</summary>
    public static FFmpegVideoDecoder Shared { get; } = new();

    /// <param name="binaryFolder">Folder holding ffmpeg and ffprobe; null looks them up on PATH.</param>
    public FFmpegVideoDecoder(string? binaryFolder = null)
    {
        BinaryFolder = binaryFolder;
        _options = new FFOptions { BinaryFolder = binaryFolder ?? "" };
        _missing = new Lazy<string>(() => string.Join(" and ", new[] { "ffmpeg", "ffprobe" }.Where(p => FindProgram(p, binaryFolder) is null)));
    }

    public string? BinaryFolder { get; }

    public bool IsAvailable => _missing.Value.Length == 0;

    public string UnavailableReason => IsAvailable
        ? ""
        : $"Video is unavailable: {_missing.Value} not found {(BinaryFolder is null ? "on PATH" : "in " + BinaryFolder)}; gifts show nothing.";

    public async Task<IVideoClip> OpenAsync(string address, CancellationToken cancellation)
    {
        var input = VideoAddress.Parse(address);
        if (input.IsFile && !File.Exists(input.Path)) throw new FileNotFoundException($"No video file at '{input.Path}'.", input.Path);
        var analysis = input.IsFile
            ? await FFProbe.AnalyseAsync(input.Path, _options, null, cancellation).ConfigureAwait(false)
            : await FFProbe.AnalyseAsync(input.Web!, _options, null, cancellation).ConfigureAwait(false);
        // Sound-only input fails here, before a clip exists. A stream without a stated size still
        // opens, with 0 for the missing side, and its clip reports Ended at once.
        var video = analysis.PrimaryVideoStream ?? throw new InvalidDataException($"'{address}' holds no video stream.");
        var width = video.Width ?? 0;
        // 90, -90 and 270 all leave 90 here and swap the sides, so 1920x1080 becomes 1080x1920; 0
        // and 180 leave 0 and keep them.
        var height = video.Height ?? 0;
        // ffmpeg turns a clip filmed sideways upright, so its frames come with the sides swapped.
        if (Math.Abs(video.Rotation) % 180 == 90) (width, height) = (height, width);
        // Falls back from the average rate to the real rate, then to 30, so the rate passed to
        // ffmpeg is above zero.
        var rate = video.AverageFrameRate > 0 ? video.AverageFrameRate : video.RealFrameRate > 0 ? video.RealFrameRate : 30;
        return new FFmpegClip(input, width, height, rate, _options);
    }

    /// <summary>The program's path in the folder, or on PATH when no folder is given; null when it is not there.</summary>
    public static string? FindProgram(string name, string? folder = null)
    {
        var file = OperatingSystem.IsWindows() ? name + ".exe" : name;
        var folders = folder is not null
            ? [folder]
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in folders)
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    sealed class FFmpegClip(VideoAddress input, int width, int height, double rate, FFOptions options) : IVideoClip
    {
        // A few frames ahead absorb decoding hiccups; more would only hold memory (a portrait HD frame is 3.7 MB).
        const int FramesAhead = 3;

        readonly ConcurrentBag<byte[]> _spare = new();
        Pass? _pass;

        public int Width => width;
        public int Height => height;
        public double FrameRate => rate;
        VideoAddress Input => input;
        FFOptions Options => options;

        public void Start()
        {
            _pass?.Cancel();
            _pass = width > 0 && height > 0 ? new Pass(this) : null;
        }

        public FrameRead TryTakeFrame(out VideoFrame? frame)
        {
            frame = null;
            var pass = _pass;
            // With no pass, a clip that has a size is Pending, as before Start; one without a size
            // can never give a frame, so it is Ended.
            if (pass is null) return width > 0 && height > 0 ? FrameRead.Pending : FrameRead.Ended;
            if (pass.Frames.Reader.TryRead(out frame)) return FrameRead.Ready;
            // Completion is only reached once the writer has finished and the queue is empty, so
            // the last queued frames are still delivered before Ended.
            return pass.Frames.Reader.Completion.IsCompleted ? FrameRead.Ended : FrameRead.Pending;
        }

        public void Dispose()
        {
            _pass?.Cancel();
            _pass = null;
        }

        byte[] Rent(int length) => _spare.TryTake(out var buffer) && buffer.Length == length ? buffer : new byte[length];

        void Recycle(byte[] buffer)
        {
            // Keeps a buffer while at most 5 are spare (3 + 2) and leaves the rest to the garbage
            // collector.
            if (_spare.Count <= FramesAhead + 2) _spare.Add(buffer);
        }

        sealed class Pass
        {
            readonly FFmpegClip _clip;
            readonly CancellationTokenSource _cancel = new();

            public Pass(FFmpegClip clip)
            {
                _clip = clip;
                // SingleReader holds only while Start, TryTakeFrame and Dispose do not overlap,
                // since all three can read from this channel.
                Frames = Channel.CreateBounded<VideoFrame>(new BoundedChannelOptions(FramesAhead)
                {
                    SingleReader = true,
                    SingleWriter = true,
                    FullMode = BoundedChannelFullMode.Wait,
                });
                // Started last because RunAsync uses the fields set above. The task can be dropped
                // since RunAsync handles its own exceptions.
                _ = Task.Run(RunAsync);
            }

            public Channel<VideoFrame> Frames { get; }

            public void Cancel()
            {
                // Cancelling comes before the drain; otherwise each frame taken out would make
                // room for the writer to add another.
                _cancel.Cancel();
                while (Frames.Reader.TryRead(out var frame)) frame.Release();
            }

            async Task RunAsync()
            {
                try
                {
                    var arguments = _clip.Input.IsFile
                        ? FFMpegArguments.FromFileInput(_clip.Input.Path)
                        : FFMpegArguments.FromUrlInput(_clip.Input.Web!);
                    var size = string.Create(CultureInfo.InvariantCulture, $"{_clip.Width}x{_clip.Height}");
                    // Invariant culture keeps a decimal comma out of the argument: 23.976024
                    // becomes "23.976".
                    var fps = _clip.FrameRate.ToString("0.###", CultureInfo.InvariantCulture);
                    await arguments
                        .OutputToPipe(new StreamPipeSink(ReadFramesAsync), o => o
                            .ForceFormat("rawvideo")
                            // A fixed size and rate: every frame in the pipe is exactly one picture, one frame time apart.
                            .WithCustomArgument($"-pix_fmt rgba -s {size} -r {fps} -an -sn"))
                        .CancellableThrough(_cancel.Token, TimeSpan.Zero)
                        .ProcessAsynchronously(true, _clip.Options)
                        .ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }
                catch (Exception ex)
                {
                    // Stopping ffmpeg midway may surface as an ordinary error, so failures after a
                    // cancel are not logged.
                    if (!_cancel.IsCancellationRequested) Log.Warning($"Video decoding of '{_clip.Input.Path}' failed", ex);
                }
                finally
                {
                    // Runs on success, failure and cancel alike; without it the reader would see
                    // Pending forever.
                    Frames.Writer.TryComplete();
                }
            }

            async Task ReadFramesAsync(Stream stream, CancellationToken pipeCancellation)
            {
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(pipeCancellation, _cancel.Token);
                // Four bytes per RGBA pixel: 1080x1920 takes 8,294,400 bytes.
                var length = _clip.Width * _clip.Height * 4;
                while (true)
                {
                    var buffer = _clip.Rent(length);
                    var read = await stream.ReadAtLeastAsync(buffer.AsMemory(0, length), length, throwOnEndOfStream: false, linked.Token)
                        .ConfigureAwait(false);
                    // A short read means the stream ended; a partial picture is dropped and its
                    // buffer reused.
                    if (read < length)
                    {
                        _clip.Recycle(buffer);
                        return;
                    }
                    // Waits while three frames are queued, which holds back reading from ffmpeg
                    // until the player catches up.
                    await Frames.Writer.WriteAsync(new VideoFrame(_clip.Width, _clip.Height, buffer, _clip.Recycle), linked.Token)
                        .ConfigureAwait(false);
                }
            }
        }
    }
}
