/*
 * Keeps one device, renderer and AppDriver for the whole run, so whatever a switch leaves behind
 * adds up in the same process. DrawOnce lends the renderer to the runtime for a single step after
 * each change of screen. Reading.Take snapshots the process through /proc, which ties the run to
 * Linux, and adds the garbage collector's figures and the runtime's own counters. Run compares the
 * first snapshot with the last and only prints the result: the exit code is 0 whatever the ratio.
 */
using System.Diagnostics;
using Vantora.Engine.MonoGame;

namespace Vantora.Bench;

/// <summary>
/// Lobby to table to lobby, again and again, headless against the local server, with one frame of each screen drawn
/// by the MonoGame renderer offscreen (so pictures are uploaded as on the desktop). Memory is read after 10 switches
/// and after the last: a leak of textures, sockets, routines or handlers shows as growth between the two.
/// </summary>
public static class SwitchMemory
{
    public static int Run(string[] args)
    {
        // The count must be the first argument and at least 10, otherwise 100 is used: "5" gives
        // 100, and so does "--no-draw" in first place. The floor guarantees the reading at switch
        // 10, the base of the final comparison.
        var switches = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 10 ? n : 100;
        // Without drawing, growth that remains is not the device's.
        var draw = !args.Contains("--no-draw");
        using var device = new OffscreenDevice(1280, 720);
        using var target = device.CreateTarget(1280, 720);
        using var fonts = new FontStashSharp.FontSystem();
        fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        using var renderer = new MonoGameRenderer(device.GraphicsDevice, fonts);
        using var app = new AppDriver();
        var runtime = app.Host.Runtime;
        runtime.TextMeasurer = new MonoGameTextMeasurer(fonts);

        void DrawOnce()
        {
            if (!draw) return;
            var previous = runtime.Renderer;
            runtime.Renderer = renderer;
            device.GraphicsDevice.SetRenderTarget(target);
            app.Host.Step();
            device.GraphicsDevice.SetRenderTarget(null);
            device.Flush(target);
            runtime.Renderer = previous;
            // The client draws hundreds of frames on a screen and frees unused device textures every two seconds
            // of them; this draws two, so it runs that sweep itself.
            renderer.ReleaseUnusedTextures();
            device.ReleaseDisposed();
        }

        // The first lobby is opened and drawn before the clock starts, so its loading counts
        // neither as time nor as a switch.
        app.OpenLobby();
        DrawOnce();
        var readings = new List<(int Switches, Reading Reading)>();
        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= switches; i++)
        {
            app.OpenPracticeTable();
            DrawOnce();
            app.LeaveTable();
            DrawOnce();
            // With exactly 10 switches both tests hold on the same pass, so a single reading
            // serves as first and last and the ratio is 1.000x.
            if (i == 10 || i == switches)
            {
                readings.Add((i, Reading.Take(app)));
                Console.WriteLine($"{i} switches after {clock.Elapsed.TotalSeconds:F0} s: {readings[^1].Reading}");
            }
            else if (i % 10 == 0) Console.WriteLine($"{i} switches after {clock.Elapsed.TotalSeconds:F0} s");
        }

        var first = readings[0].Reading;
        var last = readings[^1].Reading;
        Console.WriteLine();
        Console.WriteLine($"Lobby -> table -> lobby, headless against the local server (load average at the end: {SceneFrames.LoadAverage()})");
        Console.WriteLine();
        Console.WriteLine("| After | Peak resident | Resident | Managed heap | Heap committed | Open files | Sockets | Threads | Routines | Delayed calls | Tweens | Objects |");
        Console.WriteLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var (count, r) in readings) Console.WriteLine($"| {count} switches | {r.Row} |");
        Console.WriteLine();
        // Uses bytes, not the table's rounded MB: 200 MB growing to 230 MB prints 1.150x.
        Console.WriteLine($"peak after {switches} / after 10: {(double)last.PeakResident / first.PeakResident:F3}x (goal: at most 1.1x)");
        return 0;
    }

    sealed record Reading(long PeakResident, long Resident, long Managed, long Committed, int OpenFiles, int Sockets, int Threads, int Routines, int Timers, int Tweens, int Objects)
    {
        public static Reading Take(AppDriver app)
        {
            // An object with a finalizer outlives the collection that finds it dead and is
            // reclaimed by a later one, so a single pass would count garbage as growth.
            for (var i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            var runtime = app.Host.Runtime;
            var objects = 0;
            foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.PersistentScene })
                foreach (var root in scene.RootObjects) objects += root.SelfAndDescendants().Count();
            using var self = Process.GetCurrentProcess();
            return new Reading(Status("VmHWM"), Status("VmRSS"), GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes, Directory.GetFiles("/proc/self/fd").Length, CountSockets(),
                self.Threads.Count, runtime.RunningRoutineCount, runtime.PendingTimerCount, runtime.RunningTweenCount, objects);
        }

        static int CountSockets()
        {
            var count = 0;
            foreach (var fd in Directory.GetFiles("/proc/self/fd"))
            {
                // A descriptor may close between the listing and this look at it; a failed read
                // skips that entry and the count goes on.
                try
                {
                    if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:", StringComparison.Ordinal)) count++;
                }
                catch (IOException) { }
            }
            return count;
        }

        /// <summary>A size from /proc/self/status, in bytes.</summary>
        static long Status(string field)
        {
            // The colon makes the name match whole. A line such as "VmRSS:   2048 kB" is cut after
            // the colon, trimmed and split at the space, giving 2048 * 1024 = 2097152 bytes.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0]) * 1024;
            return 0;
        }

        static string Mb(long bytes) => $"{bytes / 1048576.0:F0} MB";

        /// <summary>
        /// Has no outer bars: the table adds them, and ToString turns the inner ones into commas.
        /// The order must match the table's header.
        /// </summary>
        public string Row => $"{Mb(PeakResident)} | {Mb(Resident)} | {Mb(Managed)} | {Mb(Committed)} | {OpenFiles} | {Sockets} | {Threads} | {Routines} | {Timers} | {Tweens} | {Objects}";

        public override string ToString() => Row.Replace(" | ", ", ");
    }
}
