/*
 * Walks the app from screen to screen and prints a table of what a frame costs on each. Run owns
 * the device, target, fonts and renderer and calls its local Screen once per stop: Take does the
 * timing, CompareCut checks the picture, and DumpCommands and Profile run only when asked for by
 * argument. Take lends the renderer to the app's runtime and gives the old one back, while the
 * replaying helpers use CaptureCommands to get one frame's commands and draw them directly. The
 * helpers step the live app, so its animations and timers move on while it is measured.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.MonoGame;

namespace Vantora.Bench;

/// <summary>
/// Every screen's drawn frame against the empty frame, in one run: the app is walked through sign-in, the lobby, a
/// practice table mid-game, its results and the points list against the local server, and at each screen frames are
/// drawn by the MonoGame renderer into a render target, waiting for the device each time, in blocks that alternate
/// with empty frames (a clear and nothing else) so that a change of the machine's load touches both alike.
/// </summary>
public static class SceneFrames
{
    const int Width = 1280;
    const int Height = 720;
    /// <summary>
    /// Each screen gives 10 x 20 = 200 timed scene frames and as many empty ones. With the 60
    /// warm-up frames the app advances 260 / 60, about 4.3 seconds, during the timing.
    /// </summary>
    const int WarmupFrames = 60;
    const int Blocks = 10;
    const int BlockFrames = 20;

    /// <summary>
    /// The figures of one screen. The timing lists hold milliseconds, one entry per measured frame,
    /// and are reduced to medians only when the table is printed.
    /// </summary>
    sealed class Measure
    {
        public readonly List<double> Scene = new();
        public readonly List<double> Empty = new();
        public readonly List<double> Update = new();
        public readonly List<double> Submit = new();
        public readonly List<double> Wait = new();
        public int Commands;
        public int Batches;
        /// <summary>
        /// A sum over the 200 measured frames, whereas the other renderer counts describe only the
        /// last frame drawn.
        /// </summary>
        public int Uploads;
        public int TextureChanges;
        public int Hidden;
        public int Cut;
        /// <summary>Pixels that differ between the frame drawn with covered parts left out and drawn whole.</summary>
        public int Differing;
        public readonly List<double> Allocated = new();
    }

    public static int Run(string[] args)
    {
        using var device = new OffscreenDevice(Width, Height);
        using var target = device.CreateTarget(Width, Height);
        using var fonts = new FontStashSharp.FontSystem();
        fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        using var renderer = new MonoGameRenderer(device.GraphicsDevice, fonts);
        using var app = new AppDriver(Width, Height);
        var runtime = app.Host.Runtime;
        runtime.TextMeasurer = new MonoGameTextMeasurer(fonts);
        var results = new List<(string Name, Measure Measure)>();

        var dump = args.Contains("--commands");
        var profile = args.Contains("--profile");
        var shotsAt = Array.IndexOf(args, "--shots");
        // Stays null, and no pictures are written, when --shots is absent or is the last argument
        // with no folder after it.
        var shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        // CompareCut must come before the picture is saved: its last drawing, with covered parts
        // left out, is what the target then holds.
        Measure Screen(string name)
        {
            if (dump) DumpCommands(app, name);
            if (profile) Profile(app, name, device, target, renderer);
            var m = Take(app, device, target, renderer);
            m.Differing = CompareCut(app, device, target, renderer);
            results.Add((name, m));
            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
                using var file = File.Create(Path.Combine(shots, name.Replace(' ', '-') + ".png"));
                device.SavePng(target, file);
            }
            Console.WriteLine($"measured {name}");
            return m;
        }

        app.OpenSignIn();
        Screen("sign-in");
        app.OpenLobby();
        Screen("lobby");
        app.OpenPointsList();
        Screen("points list");
        // The list comes before the table: a player still seated there would be sent back to the seat by the list.
        // A fresh start routes the stored session to the lobby.
        app.OpenLobby();
        app.OpenPracticeTable();
        Screen("table mid-game");
        app.PackToResults();
        Screen("results");

        Console.WriteLine();
        Console.WriteLine($"Drawn frame per screen, {Width} x {Height} render target, device waited for every frame ({Blocks} x {BlockFrames} frames each, medians)");
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        Console.WriteLine();
        Console.WriteLine("| Screen | Empty frame | Drawn frame | Ratio | Update | Submit | Device wait | Commands | Hidden | Cut | Batches | Texture changes | Uploads | Allocated | Pixels changed by cutting |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        var worst = 0.0;
        foreach (var (name, m) in results)
        {
            var empty = Median(m.Empty);
            var scene = Median(m.Scene);
            // The ratio sets median against median, so single slow frames barely move it: 6 ms
            // over 4 ms gives 1.50x.
            worst = Math.Max(worst, scene / empty);
            Console.WriteLine($"| {name} | {empty:F2} ms | {scene:F2} ms | {scene / empty:F2}x | {Median(m.Update):F2} ms | {Median(m.Submit):F2} ms | {Median(m.Wait):F2} ms | {m.Commands} | {m.Hidden} | {m.Cut} | {m.Batches} | {m.TextureChanges} | {m.Uploads} | {Median(m.Allocated):N0} B | {m.Differing} |");
        }
        Console.WriteLine();
        Console.WriteLine($"worst ratio {worst:F2}x (goal: at most 2x)");
        return 0;
    }

    static Measure Take(AppDriver app, OffscreenDevice device, RenderTarget2D target, MonoGameRenderer renderer)
    {
        var runtime = app.Host.Runtime;
        var graphics = device.GraphicsDevice;
        var previous = runtime.Renderer;
        runtime.Renderer = renderer;
        app.Host.Step();
        var m = new Measure();
        var clock = new Stopwatch();
        try
        {
            // Passing null draws and waits as usual but records nothing, so first-use costs such
            // as JIT compilation stay out of the lists.
            for (var i = 0; i < WarmupFrames; i++) SceneFrame(null);
            for (var block = 0; block < Blocks; block++)
            {
                for (var i = 0; i < BlockFrames; i++) EmptyFrame();
                for (var i = 0; i < BlockFrames; i++) SceneFrame(m);
            }
            // Read straight after a block's scene frames. Were the empty block second, these
            // counters would be read after an empty frame.
            m.Commands = renderer.FrameCommandCount;
            m.Batches = renderer.FrameBatchCount;
            m.TextureChanges = renderer.FrameTextureChangeCount;
            m.Hidden = renderer.FrameHiddenCount;
            m.Cut = renderer.FrameCutCount;
        }
        finally
        {
            // Restored even when a frame throws, because the renderer belongs to Run and is only
            // lent to the runtime.
            runtime.Renderer = previous;
        }
        return m;

        void SceneFrame(Measure? into)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            graphics.SetRenderTarget(target);
            runtime.BeginFrame(1.0 / 60.0);
            runtime.Update();
            var updated = clock.Elapsed.TotalMilliseconds;
            runtime.Draw();
            runtime.EndFrame();
            graphics.SetRenderTarget(null);
            var submitted = clock.Elapsed.TotalMilliseconds;
            // Taken before Flush, so allocations of the pixel read-back are left out. Only the
            // current thread's allocations are counted.
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            device.Flush(target);
            var done = clock.Elapsed.TotalMilliseconds;
            if (into is null) return;
            into.Scene.Add(done);
            into.Allocated.Add(allocated);
            into.Update.Add(updated);
            // The three parts add up to the Scene time. With updated at 2, submitted at 5 and done
            // at 12 ms, Update is 2, Submit 3 and Wait 7.
            into.Submit.Add(submitted - updated);
            into.Wait.Add(done - submitted);
            into.Uploads += renderer.FrameUploadCount;
        }

        void EmptyFrame()
        {
            clock.Restart();
            graphics.SetRenderTarget(target);
            renderer.BeginFrame(Width, Height, Color.Hex("#10141C"));
            renderer.EndFrame();
            graphics.SetRenderTarget(null);
            device.Flush(target);
            m.Empty.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>One frame's commands with the screen area each covers: where the device's time goes.</summary>
    static void DumpCommands(AppDriver app, string name)
    {
        var commands = CaptureCommands(app);
        var total = 0.0;
        Console.WriteLine($"--- {name}: {commands.Length} commands");
        foreach (var c in commands)
        {
            // The absolute value keeps a negative scale from giving a negative area. A 640 x 360
            // command at scale 2 covers 921,600 pixels, printed as 1.000 screens. Clipping is not
            // subtracted, and overlaps count each time, so the total can pass 1.
            var area = Math.Abs(c.Size.X * c.Scale.X * c.Size.Y * c.Scale.Y);
            total += area;
            var what = c.Kind switch
            {
                DrawKind.Shape => $"{c.Shape} r{c.CornerRadius:F1} t{c.Thickness:F2}",
                DrawKind.Text => $"text {c.FontSize:F0} outline {c.OutlineWidth:F1} \"{c.Text}\"",
                _ => $"sprite {c.Texture?.Image.Width}x{c.Texture?.Image.Height}",
            };
            Console.WriteLine($"{area / (Width * Height),6:F3} screens  a{c.Color.A:F2} {c.ObjectName}: {what}{(c.Clip is null ? "" : " clipped")}");
        }
        Console.WriteLine($"--- {name}: {total / (Width * Height):F2} screens of pixels");
    }

    /// <summary>The draw commands of the screen's next frame, which is stepped without drawing.</summary>
    static DrawCommand[] CaptureCommands(AppDriver app)
    {
        var runtime = app.Host.Runtime;
        // The app still advances by one frame here; only the drawing is replaced by recording.
        var previous = runtime.Renderer;
        var keeper = new NullRenderer { KeepCommands = true };
        runtime.Renderer = keeper;
        app.Host.Step();
        runtime.Renderer = previous;
        return keeper.LastFrame.ToArray();
    }

    /// <summary>
    /// Draws one frame of the screen twice, with the parts under opaque panels left out and whole, and counts the
    /// pixels that differ: leaving them out must not change what is seen.
    /// </summary>
    static int CompareCut(AppDriver app, OffscreenDevice device, RenderTarget2D target, MonoGameRenderer renderer)
    {
        // Both drawings use this one captured array, so the app's movement between frames cannot
        // show up as a difference.
        var commands = CaptureCommands(app);
        var graphics = device.GraphicsDevice;
        Microsoft.Xna.Framework.Color[] Draw(bool cut)
        {
            renderer.ClipUnderCovers = cut;
            graphics.SetRenderTarget(target);
            renderer.BeginFrame(Width, Height, Color.Hex("#10141C"));
            foreach (var c in commands) renderer.Draw(c);
            renderer.EndFrame();
            graphics.SetRenderTarget(null);
            return device.ReadPixels(target);
        }
        var whole = Draw(false);
        // Drawn second on purpose for what follows: it leaves ClipUnderCovers on for later frames.
        var cut = Draw(true);
        var differing = 0;
        for (var i = 0; i < whole.Length; i++)
            if (whole[i] != cut[i]) differing++;
        return differing;
    }

    /// <summary>
    /// Replays one frame's commands through the renderer with one kind of drawing left out at a time, to show what
    /// the device spends its time on.
    /// </summary>
    static void Profile(AppDriver app, string name, OffscreenDevice device, RenderTarget2D target, MonoGameRenderer renderer)
    {
        var commands = CaptureCommands(app);
        var graphics = device.GraphicsDevice;
        var clock = new Stopwatch();
        // Picks the six commands with the largest scaled area and makes a variant for each that
        // skips just that index. The gap between such a row and "all" estimates what the command
        // costs.
        var largest = commands.Select((c, i) => (c, i)).OrderByDescending(x => MathF.Abs(x.c.Size.X * x.c.Scale.X * x.c.Size.Y * x.c.Scale.Y))
            .Take(6).Select(x => ($"no {x.i}:{x.c.ObjectName}", (Func<DrawCommand, int, bool>)((_, j) => j != x.i)));
        (string, Func<DrawCommand, int, bool>)[] variants =
        [
            ("all", (_, _) => true),
            ("no text", (c, _) => c.Kind != DrawKind.Text),
            ("no sprites", (c, _) => c.Kind != DrawKind.Sprite),
            ("no shapes", (c, _) => c.Kind != DrawKind.Shape),
            ("nothing", (_, _) => false),
            .. largest,
        ];
        var times = variants.Select(_ => new List<double>()).ToArray();
        // Every variant runs once per round instead of 40 times in a row, so a change of machine
        // load falls on all of them.
        for (var round = 0; round < 40; round++)
            for (var v = 0; v < variants.Length; v++)
            {
                clock.Restart();
                graphics.SetRenderTarget(target);
                renderer.BeginFrame(Width, Height, Color.Hex("#10141C"));
                for (var i = 0; i < commands.Length; i++)
                    if (variants[v].Item2(commands[i], i)) renderer.Draw(commands[i]);
                renderer.EndFrame();
                graphics.SetRenderTarget(null);
                device.Flush(target);
                // The first five rounds are warm-up, which leaves 35 times per variant.
                if (round >= 5) times[v].Add(clock.Elapsed.TotalMilliseconds);
            }
        Console.WriteLine($"{name}: " + string.Join("\n  ", variants.Select((v, i) => $"{v.Item1} {Median(times[i]):F2} ms")));
    }

    internal static double Median(List<double> values)
    {
        // Sorts a copy, leaving the list in measured order. An even count takes the upper middle
        // value: 1, 2, 3, 4 gives index 2, so 3. An empty list gives 0.
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    internal static string LoadAverage()
    {
        // Keeps the first three fields, the averages over 1, 5 and 15 minutes. Where /proc does
        // not exist, the missing-file or missing-directory error is an IOException, so the result
        // is "unknown".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
