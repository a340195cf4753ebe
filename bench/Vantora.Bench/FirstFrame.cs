/*
 * Measures how long two programs take from process start to their first drawn frame, and prints a
 * table and their ratio. FirstFrame.Run starts the client and this same assembly in bare-window
 * mode by turns, through Time, which launches a process and polls for its picture file. BareWindow
 * is the other end of that contract: it draws one frame, creates the file and exits. The two sides
 * share nothing but the command line and that file, so the moment the file appears is the
 * measurement.
 */
using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantora.Engine.MonoGame;

namespace Vantora.Bench;

/// <summary>
/// Start to first frame, the client against a bare MonoGame window with FontStashSharp, in one run. Each is a fresh
/// process that draws one frame offscreen at the same size, saves it and exits; the runs alternate so that a change
/// of the machine's load touches both alike, and the medians are compared.
/// </summary>
public static class FirstFrame
{
    const int Runs = 7;
    const string PublishedFolder = ".artifacts/first-frame";

    /// <summary>
    /// Returns 2 when the client's dll is missing and 0 once the table is printed, whatever the
    /// ratio.
    /// </summary>
    public static int Run(string[] args)
    {
        var width = 1280;
        var height = 720;
        var root = RepoRoot();
        // The published client by default (compiled ahead of time, as it ships); any other build's dll may be named.
        var client = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(root, PublishedFolder, "Vantora.Desktop.dll");
        if (!File.Exists(client))
        {
            Console.Error.WriteLine($"publish the client first: dotnet publish src/Vantora.Desktop -c Release -o {PublishedFolder} ({client} is missing)");
            return 2;
        }
        Console.WriteLine($"client: {Path.GetRelativePath(root, client)}");
        // The bench starts its own dll again; the first argument, bare-window, selects the bare
        // program.
        var bench = typeof(FirstFrame).Assembly.Location;
        var work = Directory.CreateTempSubdirectory("vantora-first-frame-").FullName;
        var bare = new List<double>();
        var app = new List<double>();
        var bareExit = new List<double>();
        var appExit = new List<double>();
        try
        {
            // One of each first, unmeasured: the disk cache then holds both.
            Time(work, bench, ["bare-window", Path.Combine(work, "bare.png"), $"{width}", $"{height}"]);
            Time(work, client, ["--frames", "1", "--screenshot", Path.Combine(work, "client.png"), "--size", $"{width}x{height}"]);
            for (var i = 0; i < Runs; i++)
            {
                var (b1, b2) = Time(work, bench, ["bare-window", Path.Combine(work, "bare.png"), $"{width}", $"{height}"]);
                var (c1, c2) = Time(work, client, ["--frames", "1", "--screenshot", Path.Combine(work, "client.png"), "--size", $"{width}x{height}"]);
                bare.Add(b1);
                bareExit.Add(b2);
                app.Add(c1);
                appExit.Add(c2);
            }
        }
        finally
        {
            // Removes the pictures and the preference folders of the runs; a file still held open
            // must not hide the result or an earlier exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        var b = SceneFrames.Median(bare);
        var c = SceneFrames.Median(app);
        Console.WriteLine($"Start to first frame, {width} x {height} offscreen: from the process start until its first frame is drawn and being saved, median of {Runs} (load average: {SceneFrames.LoadAverage()})");
        Console.WriteLine();
        Console.WriteLine("| Process | First frame | Fastest | Slowest | Until exit |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: |");
        Console.WriteLine($"| bare MonoGame window with FontStashSharp | {b:F0} ms | {bare.Min():F0} ms | {bare.Max():F0} ms | {SceneFrames.Median(bareExit):F0} ms |");
        Console.WriteLine($"| the client (start scene) | {c:F0} ms | {app.Min():F0} ms | {app.Max():F0} ms | {SceneFrames.Median(appExit):F0} ms |");
        Console.WriteLine();
        // Above 1 the client is slower: 600 ms against 400 ms prints 1.50x, just within the goal.
        Console.WriteLine($"client / bare: {c / b:F2}x (goal: at most 1.5x)");
        return 0;
    }

    /// <summary>
    /// Climbs from the folder of the running program until one holds the solution file, so the
    /// result does not depend on the current directory. Past the drive's root Parent is null and
    /// the search fails with an exception.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantora.sln"))) return dir.FullName;
        throw new InvalidOperationException("Vantora.sln was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Milliseconds from the process start until its frame file appears (the frame is drawn and saving begins), and
    /// until it exits.
    /// </summary>
    static (double FirstFrame, double Exit) Time(string work, string dll, string[] args)
    {
        // The first argument ending in .png is taken as the picture's path, which suits both
        // command lines; with none, First throws.
        var frameFile = args[Array.IndexOf(args, args.First(a => a.EndsWith(".png", StringComparison.Ordinal)))];
        // Runs reuse the same path, and a picture left from the run before would be taken for this
        // one's first frame. Deleting a file that is not there does nothing.
        File.Delete(frameFile);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Hosts no one answers on: the first frame must not wait for the network.
        start.Environment["VANTORA__BaseUrl"] = "http://127.0.0.1:9/";
        start.Environment["VANTORA__BaseSocketUrl"] = "http://127.0.0.1:9";
        start.Environment["VANTORA__Website"] = "http://127.0.0.1:9/";
        start.Environment["VANTORA__TokenLoginHeader"] = new string('a', 128);
        // A new folder for every start, so no run finds preferences saved by another; it lies in
        // the work folder and is deleted with it.
        start.Environment["VANTORA__PreferencesFolder"] = Directory.CreateDirectory(Path.Combine(work, "prefs-" + Guid.NewGuid().ToString("N"))).FullName;
        // Selects OpenAL Soft's null output, so no sound device is opened.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // Without this variable the child finds no X display to open a window on.
        start.Environment.Remove("DISPLAY");
        // Started before the process, so the cost of creating it and loading the runtime is
        // counted.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; if one filled up, the child would block on
        // writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var firstFrame = double.NaN;
        while (!process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // NaN means not seen yet, so the first sighting is kept. Polling about every
            // millisecond sets the precision.
            if (double.IsNaN(firstFrame) && File.Exists(frameFile)) firstFrame = clock.Elapsed.TotalMilliseconds;
            Thread.Sleep(1);
        }
        // Returns at once if the loop ended because the process exited. After the 60 second limit
        // it allows 5 more, then the whole process tree is killed.
        if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not exit");
        }
        var elapsed = clock.Elapsed.TotalMilliseconds;
        // A run counts when it exited with 0 and its picture was seen; otherwise the child's own
        // output goes into the message. The process has ended here, so the reads can complete.
        if (process.ExitCode != 0 || double.IsNaN(firstFrame))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} exited {process.ExitCode} without a frame: {output.Result}{errors.Result}");
        return (firstFrame, elapsed);
    }
}

/// <summary>The bare window the client's start is compared with: a MonoGame game, a font, one line of text, one frame.</summary>
public sealed class BareWindow : Game
{
    readonly string _path;
    readonly int _width;
    readonly int _height;
    SpriteBatch? _batch;
    FontSystem? _fonts;
    RenderTarget2D? _target;

    BareWindow(string path, int width, int height)
    {
        _path = path;
        _width = width;
        _height = height;
        // The manager registers itself with the game when constructed, so the result can be
        // discarded; without it there would be no graphics device. Vertical sync is off, as is the
        // fixed time step below, so that neither adds waiting to the time.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    public static int Run(string[] args)
    {
        // Arguments are path, width and height, each with a default; a size that is not a number
        // throws, and the process then fails.
        using var game = new BareWindow(args.Length > 0 ? args[0] : "bare.png", args.Length > 1 ? int.Parse(args[1]) : 1280, args.Length > 2 ? int.Parse(args[2]) : 720);
        game.Run();
        return 0;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        _target = new RenderTarget2D(GraphicsDevice, _width, _height, false, SurfaceFormat.Color, DepthFormat.None);
    }

    protected override void Draw(GameTime gameTime)
    {
        // Draws into a target of the requested size, so the picture does not depend on the
        // window's back buffer.
        GraphicsDevice.SetRenderTarget(_target);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.DarkSlateGray);
        _batch!.Begin();
        _fonts!.GetFont(32).DrawText(_batch, "First frame", new Vector2(40, 40), Microsoft.Xna.Framework.Color.White);
        _batch.End();
        GraphicsDevice.SetRenderTarget(null);
        // Creating the file is the signal Time polls for, and it comes before the PNG is encoded.
        // Encoding therefore counts towards the exit time and not the first frame.
        using (var file = File.Create(_path)) _target!.SaveAsPng(file, _width, _height);
        base.Draw(gameTime);
        // Asks the game loop to stop, so the process ends after this frame.
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        // The fields are still null if loading never ran. They are released before the base class,
        // which disposes the graphics device they belong to.
        if (disposing)
        {
            _target?.Dispose();
            _fonts?.Dispose();
            _batch?.Dispose();
        }
        base.Dispose(disposing);
    }
}
