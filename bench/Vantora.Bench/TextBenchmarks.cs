using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;
using Vantora.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Vantora.Bench;

/// <summary>
/// Frames with one huge text from a server, after its first layout, against an empty frame: a 1 MB name in a
/// header-sized label (shown cut, as the app does, and whole, to show the drawing alone stays small) and a
/// 100 KB toast of one word. Drawn by the MonoGame renderer into a render target, waiting for the device.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    const int LabelLength = 1 << 20;
    const int ToastLength = 100 * 1024;
    static readonly string Megabyte = string.Concat(Enumerable.Repeat("Asha Verma ", LabelLength / 11 + 1))[..LabelLength];
    static readonly string ToastWord = new('x', ToastLength);

    Runtime _runtime = null!;
    OffscreenDevice _device = null!;
    RenderTarget2D _target = null!;
    MonoGameRenderer _renderer = null!;
    FontStashSharp.FontSystem _fonts = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Setup(() => { });

    [GlobalSetup(Target = nameof(MegabyteNameFrame))]
    public void SetupName() => Setup(() => _ = Label(DisplayText.NameLimit));

    [GlobalSetup(Target = nameof(MegabyteLabelUncutFrame))]
    public void SetupUncut() => Setup(() => _ = Label(0));

    [GlobalSetup(Target = nameof(HundredKilobyteToastFrame))]
    public void SetupToast() => Setup(() => Toast.Show(ToastWord, 1e9f, Color.Black));

    [GlobalSetup(Targets = [nameof(FirstLayoutOfMegabyteLabelUncut), nameof(FirstLayoutOfToast)])]
    public void SetupFirstLayouts() => Setup(() => { });

    static SceneObject Label(int maxCharacters)
    {
        var canvas = SceneObject.Find("Canvas") ?? new SceneObject("Canvas");
        if (canvas.GetComponent<Canvas>() is null) canvas.AddComponent<Canvas>();
        var o = new SceneObject("PlayerName", canvas);
        o.AddComponent<UIRect>().At(new Vector2(0f, 0.5f), new Vector2(360, 50), new Vector2(316, 20));
        var label = o.AddComponent<TextLabel>();
        label.FontSize = 36f;
        label.Alignment = HorizontalAlignment.Left;
        label.MaxCharacters = maxCharacters;
        label.Text = Megabyte;
        return o;
    }

    void Setup(Action build)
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
        _runtime.Scenes.LoadNow(BenchScenes.Empty);
        build();
        // The first layout wraps and measures; what is measured here is every frame after it.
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
    public void MegabyteNameFrame() => Frame();

    [Benchmark]
    public void MegabyteLabelUncutFrame() => Frame();

    [Benchmark]
    public void HundredKilobyteToastFrame() => Frame();

    /// <summary>The one-off cost the frames above leave out: a new label wraps, measures and finds its visible run.</summary>
    [Benchmark]
    public void FirstLayoutOfMegabyteLabelUncut()
    {
        var label = Label(0);
        Frame();
        SceneObject.DestroyImmediate(label);
    }

    [Benchmark]
    public void FirstLayoutOfToast()
    {
        Toast.Show(ToastWord, 1e9f, Color.Black);
        Frame();
    }
}
