using BenchmarkDotNet.Attributes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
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

    RenderTargetFrames _frames = null!;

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
        _frames = new RenderTargetFrames(BenchScenes.Empty);
        build();
        // The first layout wraps and measures; what is measured here is every frame after it.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _frames.Dispose();

    void Frame() => _frames.Frame();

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
