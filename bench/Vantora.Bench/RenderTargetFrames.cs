using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine;
using Vantora.Engine.MonoGame;

namespace Vantora.Bench;

/// <summary>
/// A fresh runtime drawing through the MonoGame renderer into a 1280 x 720 render target, waiting for the device after
/// every frame (one pixel read back) so a measured frame includes the GPU's work, here Mesa's software rasteriser.
/// </summary>
sealed class RenderTargetFrames : IDisposable
{
    readonly OffscreenDevice _device;
    readonly RenderTarget2D _target;
    readonly FontStashSharp.FontSystem _fonts;
    readonly MonoGameRenderer _renderer;
    readonly Runtime _runtime;

    public RenderTargetFrames(string scene, Action<Runtime>? register = null)
    {
        _device = new OffscreenDevice();
        _target = _device.CreateTarget(1280, 720);
        _fonts = new FontStashSharp.FontSystem();
        _fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        _renderer = new MonoGameRenderer(_device.GraphicsDevice, _fonts);
        _runtime = Runtime.ResetAll();
        _runtime.BindToCurrentThread();
        _runtime.Renderer = _renderer;
        _runtime.TextMeasurer = new MonoGameTextMeasurer(_fonts);
        (register ?? BenchScenes.Register)(_runtime);
        _runtime.Scenes.LoadNow(scene);
    }

    public void Frame()
    {
        _device.GraphicsDevice.SetRenderTarget(_target);
        _runtime.RunFrame(1.0 / 60.0);
        _device.GraphicsDevice.SetRenderTarget(null);
        _device.Flush(_target);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _target.Dispose();
        _fonts.Dispose();
        _device.Dispose();
    }
}
