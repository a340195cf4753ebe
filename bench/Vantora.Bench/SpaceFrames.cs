using System.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.MonoGame;
using Vantora.Foundation;

namespace Vantora.Bench;

/// <summary>
/// The 3D check scene's frame (with <c>--table</c>: the 3D roulette table with chips on its cloth, its socket
/// silent) drawn offscreen by the MonoGame renderer against the empty frame (a clear), in alternating blocks,
/// waiting for the device each time; prints both medians, their ratio and the mesh uploads of the measured frames
/// (none once the meshes are on the device).
/// </summary>
public static class SpaceFrames
{
    const int Width = 1280, Height = 720, Warmup = 60, Blocks = 10, BlockFrames = 20;

    /// <summary>A socket that never connects, so the table's frames are measured without a server.</summary>
    sealed class SilentSocket : Vantora.Foundation.Net.Socket.ITableSocket
    {
        public bool IsConnected => false;
        public bool IsClosed { get; private set; }
        public void OnConnected(Action handler) { }
        public void OnDisconnected(Action<string> handler) { }
        public void OnConnectError(Action<string> handler) { }
        public void On(string eventName, Action<string?> handler) { }
        public void Connect() { }
        public Task Emit(string eventName, object record, Action<Exception>? failed = null) => Task.CompletedTask;
        public void Close() => IsClosed = true;
    }

    public static int Run(string[] args)
    {
        var table = args.Contains("--table");
        using var device = new OffscreenDevice(Width, Height);
        using var target = device.CreateTarget(Width, Height);
        using var fonts = new FontStashSharp.FontSystem();
        fonts.AddFont(File.ReadAllBytes(FontLocator.Locate().Regular));
        using var renderer = new MonoGameRenderer(device.GraphicsDevice, fonts);
        using var host = new HeadlessHost(Width, Height);
        host.Runtime.TextMeasurer = new MonoGameTextMeasurer(fonts);
        host.Runtime.Renderer = renderer;
        if (table)
        {
            Vantora.Wheels.Roulette.RouletteSocket.SocketFactory = (_, _) => new SilentSocket();
            Vantora.Wheels.Roulette3D.Roulette3DShowcase.Register(host.Runtime);
            host.Runtime.Scenes.LoadNow(Vantora.Wheels.Roulette3D.Roulette3DShowcase.Chips);
        }
        else
        {
            host.Runtime.Scenes.Register(SpaceCheckScene.Name, SpaceCheckScene.Build);
            host.Runtime.Scenes.LoadNow(SpaceCheckScene.Name);
        }
        var graphics = device.GraphicsDevice;
        var clock = new Stopwatch();
        var scene = new List<double>();
        var empty = new List<double>();

        double Frame(bool drawScene)
        {
            clock.Restart();
            graphics.SetRenderTarget(target);
            if (drawScene) host.Step();
            else
            {
                renderer.BeginFrame(Width, Height, Color.Hex("#10141C"));
                renderer.EndFrame();
            }
            graphics.SetRenderTarget(null);
            device.Flush(target);
            return clock.Elapsed.TotalMilliseconds;
        }

        for (var i = 0; i < Warmup; i++) Frame(true);
        var uploadsBefore = renderer.MeshUploadCount;
        for (var block = 0; block < Blocks; block++)
        {
            for (var i = 0; i < BlockFrames; i++) empty.Add(Frame(false));
            for (var i = 0; i < BlockFrames; i++) scene.Add(Frame(true));
        }
        double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
        var (s, e) = (Median(scene), Median(empty));
        Console.WriteLine($"{(table ? "3D roulette table" : "3D check")} frame {s:F2} ms, empty frame {e:F2} ms, ratio {s / e:F1}; {renderer.FrameMeshCount} meshes, " +
            $"{renderer.MeshUploadCount - uploadsBefore} mesh uploads while measured");
        return 0;
    }
}
