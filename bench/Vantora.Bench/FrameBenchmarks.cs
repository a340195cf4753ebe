using BenchmarkDotNet.Attributes;
using Vantora.Engine;
using Vantora.Engine.Drawing;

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

/// <summary>The same frames drawn by the MonoGame renderer into a render target, waiting for the device each time.</summary>
public class MonoGameFrameBenchmarks
{
    RenderTargetFrames _frames = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Setup(BenchScenes.Empty);

    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetupBusy() => Setup(BenchScenes.Busy);

    void Setup(string scene)
    {
        _frames = new RenderTargetFrames(scene);
        _frames.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _frames.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _frames.Frame();

    [Benchmark]
    public void BusyFrame() => _frames.Frame();
}
