using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;

namespace Vantora.Bench;

/// <summary>One engine frame with no drawing device: the cost of scene walk, sorting and command building.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    Runtime _runtime = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Setup(BenchScenes.Empty);

    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetupBusy() => Setup(BenchScenes.Busy);

    void Setup(string scene)
    {
        _runtime = Runtime.ResetAll();
        _runtime.BindToCurrentThread();
        _runtime.Renderer = new NullRenderer();
        BenchScenes.Register(_runtime);
        _runtime.Scenes.LoadNow(scene);
        _runtime.RunFrame(1.0 / 60.0);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _runtime.RunFrame(1.0 / 60.0);

    [Benchmark]
    public void BusyFrame() => _runtime.RunFrame(1.0 / 60.0);
}

/// <summary>
/// The same frames drawn by the MonoGame renderer into a render target, waiting for the device each time
/// (one pixel read back) so the measured time includes the GPU work, here Mesa's software rasteriser.
/// </summary>
public class MonoGameFrameBenchmarks
{
    Runtime _runtime = null!;
    OffscreenDevice _device = null!;
    RenderTarget2D _target = null!;
    MonoGameRenderer _renderer = null!;
    FontStashSharp.FontSystem _fonts = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Setup(BenchScenes.Empty);

    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetupBusy() => Setup(BenchScenes.Busy);

    void Setup(string scene)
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
        BenchScenes.Register(_runtime);
        _runtime.Scenes.LoadNow(scene);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _target.Dispose();
        _fonts.Dispose();
        _device.Dispose();
    }

    void Frame()
    {
        _device.GraphicsDevice.SetRenderTarget(_target);
        _runtime.RunFrame(1.0 / 60.0);
        _device.GraphicsDevice.SetRenderTarget(null);
        _device.Flush(_target);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Frame();

    [Benchmark]
    public void BusyFrame() => Frame();
}
