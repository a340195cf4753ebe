using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;

namespace Vantora.Engine.Video;

/// <summary>
/// Plays a clip from an address into a texture whose pixels it replaces frame by frame. Frames are paced by the
/// runtime's scaled clock; decoding happens elsewhere. "Prepared", "end reached" and errors are raised on the main
/// thread, from the frame's queue or from the player's own update.
/// </summary>
public sealed class VideoPlayer : Component
{
    static bool _unavailableReported;

    static VideoPlayer() => Runtime.RegisterStaticReset(() =>
    {
        _unavailableReported = false;
        DefaultDecoder = FFmpegVideoDecoder.Shared;
    });

    /// <summary>The decoder of players that were given none: ffmpeg on PATH.</summary>
    public static IVideoDecoder DefaultDecoder { get; set; } = FFmpegVideoDecoder.Shared;

    string _url = "";
    IVideoDecoder? _decoder;
    IVideoClip? _clip;
    CancellationTokenSource? _opening;
    // Bumped by every stop, so that a clip opened for an earlier request is thrown away when it arrives.
    int _generation;
    bool _playWhenPrepared;
    bool _decoding;
    double _clock;
    long _shown;
    byte[]? _scaled;

    public IVideoDecoder Decoder
    {
        get => _decoder ?? DefaultDecoder;
        set => _decoder = value;
    }

    /// <summary>A "file://" address, a plain path or a web address. Changing it stops the player.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            Stop();
            _url = value;
        }
    }

    public bool IsLooping { get; set; }
    /// <summary>Whether enabling the player plays its address at once.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Where frames go; a texture of another size than the clip's gets them scaled.</summary>
    public Texture? TargetTexture { get; set; }

    public bool IsPreparing => _opening is not null;
    public bool IsPrepared => _clip is not null;
    public bool IsPlaying { get; private set; }
    public int Width => _clip?.Width ?? 0;
    public int Height => _clip?.Height ?? 0;
    public double FrameRate => _clip?.FrameRate ?? 0;
    /// <summary>Index of the frame on show in this pass of the clip; -1 before the first.</summary>
    public long Frame => _shown - 1;
    /// <summary>Seconds into this pass of the clip.</summary>
    public double Time => _clock;

    public event Action<VideoPlayer>? Prepared;
    /// <summary>Raised each time the clip reaches its end, looping or not.</summary>
    public event Action<VideoPlayer>? EndReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _url.Length > 0) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Opens the clip without playing it; <see cref="Prepared"/> follows on a later frame.</summary>
    public void Prepare()
    {
        if (IsDestroyed || IsPreparing) return;
        var queue = Runtime.Current.Queue;
        if (_clip is not null)
        {
            var generation = _generation;
            queue.Enqueue(() =>
            {
                if (generation == _generation) Raise(Prepared);
            });
            return;
        }
        if (_url.Length == 0)
        {
            Fail("No video address is set.");
            return;
        }
        var decoder = Decoder;
        if (!decoder.IsAvailable)
        {
            // Once per run: a machine without a decoder would otherwise repeat it for every gift.
            if (!_unavailableReported) Log.Warning(decoder.UnavailableReason);
            _unavailableReported = true;
            Raise(ErrorReceived, decoder.UnavailableReason);
            return;
        }
        _opening = new CancellationTokenSource();
        _ = OpenAsync(decoder, _url, ++_generation, _opening.Token, queue);
    }

    /// <summary>Plays from where it is, preparing first when needed; after the end of a clip it starts over.</summary>
    public void Play()
    {
        if (IsDestroyed || IsPlaying) return;
        if (_clip is null)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        if (!_decoding)
        {
            _clip.Start();
            _decoding = true;
            _clock = 0;
            _shown = 0;
        }
        IsPlaying = true;
    }

    public void Pause()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
    }

    /// <summary>Stops playing and lets go of the clip; the texture keeps its last frame.</summary>
    public void Stop()
    {
        _generation++;
        _opening?.Cancel();
        _opening = null;
        _playWhenPrepared = false;
        IsPlaying = false;
        _decoding = false;
        _clip?.Dispose();
        _clip = null;
        _clock = 0;
        _shown = 0;
    }

    async Task OpenAsync(IVideoDecoder decoder, string url, int generation, CancellationToken cancellation,
        Threading.MainThreadQueue queue)
    {
        IVideoClip? clip = null;
        Exception? error = null;
        try
        {
            clip = await decoder.OpenAsync(url, cancellation).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            error = ex;
        }
        queue.Enqueue(() => Opened(generation, url, clip, error));
    }

    void Opened(int generation, string url, IVideoClip? clip, Exception? error)
    {
        if (generation != _generation || IsDestroyed)
        {
            clip?.Dispose();
            return;
        }
        _opening = null;
        if (clip is null)
        {
            if (error is not OperationCanceledException) Fail($"Video '{url}' could not be opened: {error?.Message}");
            return;
        }
        _clip = clip;
        _clock = 0;
        _shown = 0;
        var play = _playWhenPrepared;
        _playWhenPrepared = false;
        Raise(Prepared);
        if (play && _clip == clip) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _clip is null) return;
        // The clock waits for the first frame, so a slow start does not skip the opening of the clip.
        if (_shown > 0) _clock += Engine.Time.DeltaTime;
        var rate = _clip.FrameRate > 0 ? _clip.FrameRate : 30;
        var due = (long)Math.Floor(_clock * rate + 1e-6) + 1;
        VideoFrame? latest = null;
        while (_shown < due)
        {
            var read = _clip.TryTakeFrame(out var frame);
            if (read == FrameRead.Pending) break;
            if (read == FrameRead.Ended)
            {
                Show(latest);
                ReachEnd();
                return;
            }
            latest?.Release();
            latest = frame;
            _shown++;
        }
        Show(latest);
    }

    void ReachEnd()
    {
        if (IsLooping)
        {
            _clip!.Start();
            _clock = 0;
            _shown = 0;
        }
        else
        {
            IsPlaying = false;
            _decoding = false;
        }
        Raise(EndReached);
    }

    void Show(VideoFrame? frame)
    {
        if (frame is null) return;
        var target = TargetTexture;
        if (target is not null)
        {
            if (target.Width == frame.Width && target.Height == frame.Height) target.ReplacePixels(frame.Picture);
            else target.ReplacePixels(Scale(frame, target.Width, target.Height));
        }
        frame.Release();
    }

    /// <summary>Nearest-pixel scaling into a buffer of the target's size.</summary>
    byte[] Scale(VideoFrame frame, int width, int height)
    {
        var length = width * height * 4;
        if (_scaled is null || _scaled.Length != length) _scaled = new byte[length];
        var source = frame.Pixels;
        for (var y = 0; y < height; y++)
        {
            var from = (int)((long)y * frame.Height / height) * frame.Width;
            var to = y * width;
            for (var x = 0; x < width; x++)
            {
                var s = (from + (int)((long)x * frame.Width / width)) * 4;
                var d = (to + x) * 4;
                _scaled[d] = source[s];
                _scaled[d + 1] = source[s + 1];
                _scaled[d + 2] = source[s + 2];
                _scaled[d + 3] = source[s + 3];
            }
        }
        return _scaled;
    }

    void Fail(string message)
    {
        Log.Warning("[VideoPlayer] " + message);
        Raise(ErrorReceived, message);
    }

    void Raise(Action<VideoPlayer>? handler)
    {
        try { handler?.Invoke(this); }
        catch (Exception ex) { Log.Error($"A video listener on '{Object?.Name}' failed", ex); }
    }

    void Raise(Action<VideoPlayer, string>? handler, string message)
    {
        try { handler?.Invoke(this, message); }
        catch (Exception ex) { Log.Error($"A video listener on '{Object?.Name}' failed", ex); }
    }
}
