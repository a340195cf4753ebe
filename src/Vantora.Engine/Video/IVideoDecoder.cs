namespace Vantora.Engine.Video;

/// <summary>Opens video addresses into clips that decode frames in the background.</summary>
public interface IVideoDecoder
{
    /// <summary>Whether this decoder can work on this machine at all.</summary>
    bool IsAvailable { get; }

    /// <summary>Why it cannot, in a line fit for the log; empty when it can.</summary>
    string UnavailableReason { get; }

    /// <summary>Opens a clip and learns its size and rate; slow (a probe, a download), so it never blocks the caller.</summary>
    Task<IVideoClip> OpenAsync(string address, CancellationToken cancellation);
}

/// <summary>An opened clip. Frames come as fast as they are decoded; the player paces them.</summary>
public interface IVideoClip : IDisposable
{
    int Width { get; }
    int Height { get; }
    double FrameRate { get; }

    /// <summary>Starts decoding from the first frame; called again, starts over.</summary>
    void Start();

    /// <summary>The next frame in order when one is decoded; never waits. After the last frame it reads <see cref="FrameRead.Ended"/>.</summary>
    FrameRead TryTakeFrame(out VideoFrame? frame);
}

public enum FrameRead { Ready, Pending, Ended }

/// <summary>One decoded picture: straight-alpha RGBA, top row first, in a buffer that may be longer than the picture.</summary>
public sealed class VideoFrame
{
    readonly Action<byte[]>? _recycle;

    public VideoFrame(int width, int height, byte[] pixels, Action<byte[]>? recycle = null)
    {
        if (pixels.Length < width * height * 4) throw new ArgumentException("The buffer is smaller than the picture.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        _recycle = recycle;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public ReadOnlySpan<byte> Picture => Pixels.AsSpan(0, Width * Height * 4);

    /// <summary>Hands the buffer back to the decoder for a later frame; the frame must not be read afterwards.</summary>
    public void Release() => _recycle?.Invoke(Pixels);
}
