using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// A graphics device with no frame loop, for benchmarks and image checks: a bare game is started for one frame
/// to create the device, then the caller renders into its own targets.
/// </summary>
public sealed class OffscreenDevice : IDisposable
{
    readonly DeviceOnly _game;
    RenderTarget2D? _probe;
    SpriteBatch? _probeBatch;
    readonly Microsoft.Xna.Framework.Color[] _probePixel = new Microsoft.Xna.Framework.Color[1];

    public OffscreenDevice(int width = 1280, int height = 720)
    {
        _game = new DeviceOnly(width, height);
        try
        {
            _game.RunOneFrame();
        }
        catch (NoSuitableGraphicsDeviceException ex)
        {
            _game.Dispose();
            throw new HostStartException(GameHost.NoGraphicsMessage, ex);
        }
    }

    public GraphicsDevice GraphicsDevice => _game.GraphicsDevice;

    /// <summary>A target with a depth buffer, so 3D layers drawn into it hide what lies behind.</summary>
    public RenderTarget2D CreateTarget(int width, int height) =>
        new(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24);

    /// <summary>The target's pixels once everything drawn into it is finished.</summary>
    public Microsoft.Xna.Framework.Color[] ReadPixels(RenderTarget2D target)
    {
        var pixels = new Microsoft.Xna.Framework.Color[target.Width * target.Height];
        DeviceSync.Finish();
        target.GetData(pixels);
        return pixels;
    }

    /// <summary>The target as a PNG, once everything drawn into it is finished.</summary>
    public void SavePng(RenderTarget2D target, Stream file)
    {
        DeviceSync.Finish();
        target.SaveAsPng(file, target.Width, target.Height);
    }

    /// <summary>
    /// Waits until the device has finished drawing into a target. Reading a large target back copies all of it, so
    /// the target is first sampled into a one-pixel target, which depends on the whole frame, and that pixel is read.
    /// </summary>
    public void Flush(RenderTarget2D target)
    {
        var device = GraphicsDevice;
        _probe ??= new RenderTarget2D(device, 1, 1, false, SurfaceFormat.Color, DepthFormat.None);
        _probeBatch ??= new SpriteBatch(device);
        device.SetRenderTarget(_probe);
        _probeBatch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        _probeBatch.Draw(target, new Rectangle(0, 0, 1, 1), Microsoft.Xna.Framework.Color.White);
        _probeBatch.End();
        device.SetRenderTarget(null);
        DeviceSync.Finish();
        _probe.GetData(_probePixel);
    }

    /// <summary>
    /// Frees device resources disposed since the last call: the device deletes them only when a frame is presented,
    /// which a window's loop does every frame and nothing here does otherwise.
    /// </summary>
    public void ReleaseDisposed()
    {
        // Deletions wait one presented frame before they are carried out.
        GraphicsDevice.Present();
        GraphicsDevice.Present();
    }

    public void Dispose()
    {
        _probeBatch?.Dispose();
        _probe?.Dispose();
        _game.Dispose();
    }

    sealed class DeviceOnly : Game
    {
        public DeviceOnly(int width, int height)
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = width,
                PreferredBackBufferHeight = height,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            IsFixedTimeStep = false;
        }
    }
}
