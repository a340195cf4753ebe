/*
 * Base for video tests: it owns a headless host, gathers warning lines from the log, and builds
 * players and blank textures for derived classes.
 */
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Video;

namespace Vantora.Engine.Tests.Video;

/// <summary>A headless runtime with one video player and the log lines it wrote.</summary>
public abstract class VideoTestScene : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly List<string> Warnings = new();

    protected VideoTestScene() =>
        Diagnostics.Log.AddListener((level, line) =>
        {
            if (level == Microsoft.Extensions.Logging.LogLevel.Warning) Warnings.Add(line);
        });

    /// <summary>
    /// Nothing plays until a test asks for it, because PlayOnAwake is turned off before the host's
    /// next step. Without a target, the player has no texture to write to.
    /// </summary>
    protected static VideoPlayer Player(IVideoDecoder decoder, string url, Texture? target = null, bool loop = false)
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Decoder = decoder;
        player.Url = url;
        player.IsLooping = loop;
        player.TargetTexture = target;
        return player;
    }

    /// <summary>
    /// Four zero bytes per pixel, so a 4 x 2 texture takes 32 bytes.
    /// </summary>
    protected static Texture Blank(int width, int height) => new(new ImageData(width, height, new byte[width * height * 4]));

    /// <summary>
    /// An override must call this one, or the host is left running.
    /// </summary>
    public virtual void Dispose() => Host.Dispose();
}
