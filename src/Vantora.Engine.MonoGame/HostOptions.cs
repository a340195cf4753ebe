namespace Vantora.Engine.MonoGame;

/// <summary>How the desktop window starts.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Vantora";
    /// <summary>A TrueType file to draw text with; null finds a system font.</summary>
    public string? FontPath { get; init; }
    /// <summary>When set, the host runs <see cref="ScreenshotFrames"/> frames on a fixed 1/60 s clock, saves the last as PNG here and exits.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 1;
    /// <summary>A screenshot run draws offscreen and needs no display.</summary>
    public bool Offscreen => !string.IsNullOrWhiteSpace(ScreenshotPath);
    /// <summary>Called once the graphics device and font are ready: registers the scenes and loads the first.</summary>
    public Action<Runtime>? Setup { get; init; }
    public bool Resizable { get; init; } = true;
}
