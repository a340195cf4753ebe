using Vantora.Engine.Video;

namespace Vantora.Engine.Tests;

/// <summary>A fact that needs the machine's ffmpeg and ffprobe; reported as skipped, with the reason, where they are missing.</summary>
public sealed class FFmpegFactAttribute : FactAttribute
{
    public FFmpegFactAttribute()
    {
        if (!FFmpegVideoDecoder.Shared.IsAvailable)
            Skip = "ffmpeg and ffprobe are not on PATH (apt-get install ffmpeg runs this test).";
    }
}
