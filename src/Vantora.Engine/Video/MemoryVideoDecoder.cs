using System.Collections.Concurrent;

namespace Vantora.Engine.Video;

/// <summary>
/// Clips made in memory and opened by the address they were added under: generated effects, and players in tests,
/// which need no ffmpeg. Without a frame maker, frame i is a solid picture whose red channel is i modulo 256.
/// </summary>
public sealed class MemoryVideoDecoder : IVideoDecoder
{
    readonly ConcurrentDictionary<string, ClipRecipe> _clips = new(StringComparer.Ordinal);

    public bool IsAvailable => true;
    public string UnavailableReason => "";

    /// <summary>Adds (or replaces) a clip; a size of 0 stands for a clip that reports no size, and has no frames.</summary>
    public void Add(string address, int width, int height, double frameRate, int frameCount, Func<int, byte[]>? makeFrame = null) =>
        _clips[address] = new ClipRecipe(width, height, frameRate, frameCount, makeFrame);

    public Task<IVideoClip> OpenAsync(string address, CancellationToken cancellation)
    {
        if (!_clips.TryGetValue(address, out var recipe))
            return Task.FromException<IVideoClip>(new FileNotFoundException($"No clip was added at '{address}'."));
        return Task.FromResult<IVideoClip>(new Clip(recipe));
    }

    public static byte[] SolidFrame(int width, int height, int index)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(index % 256);
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    sealed record ClipRecipe(int Width, int Height, double FrameRate, int FrameCount, Func<int, byte[]>? MakeFrame);

    sealed class Clip(ClipRecipe recipe) : IVideoClip
    {
        int _next = -1;

        public int Width => recipe.Width;
        public int Height => recipe.Height;
        public double FrameRate => recipe.FrameRate;

        public void Start() => _next = 0;

        public FrameRead TryTakeFrame(out VideoFrame? frame)
        {
            frame = null;
            if (_next < 0) return FrameRead.Pending;
            if (recipe.Width <= 0 || recipe.Height <= 0 || _next >= recipe.FrameCount) return FrameRead.Ended;
            var pixels = recipe.MakeFrame?.Invoke(_next) ?? SolidFrame(recipe.Width, recipe.Height, _next);
            frame = new VideoFrame(recipe.Width, recipe.Height, pixels);
            _next++;
            return FrameRead.Ready;
        }

        public void Dispose() => _next = -1;
    }
}
