using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Foundation;

namespace Vantora.Bench;

/// <summary>
/// A betting table with 200 coins in the air against the same table with none: each coin flies from a bot seat to
/// a random point of a bet area as the crowd's coins do (reparented, scaled, a move and a settling scale), and is
/// thrown again as soon as it lands, so the count in flight stays at 200.
/// </summary>
public static class CoinScenes
{
    public const string Flying = "CoinsFlying";
    public const string Still = "CoinsNone";
    public const int CoinCount = 200;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Still, _ => Table(0));
        runtime.Scenes.Register(Flying, _ => Table(CoinCount));
    }

    static void Table(int coins)
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var canvas = Ui.Canvas("Canvas");
        Ui.Panel(canvas, "Felt", new Vector2(1200, 640), Palette.Felt, 40f);
        var areas = new List<BoxCollider>();
        for (var i = 0; i < 3; i++)
        {
            var area = Ui.Panel(canvas, "Area" + i, new Vector2(320, 220), Palette.FeltLight, 16f);
            Ui.Rect(area).At(new Vector2(0.5f), new Vector2(320, 220), new Vector2(-360 + i * 360, 40));
            var box = area.AddComponent<BoxCollider>();
            box.Size = new Vector3(320, 220, 0);
            areas.Add(box);
            Ui.Label(area, "Total", "0", 28f, Palette.Text);
        }
        var seats = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var seat = Ui.Panel(canvas, "Bot" + i, new Vector2(90, 90), Palette.Panel, 45f);
            Ui.Rect(seat).At(new Vector2(0.5f), new Vector2(90, 90), new Vector2(-560 + (i % 2) * 1120, 200 - i / 2 * 200));
            new SceneObject("Picture", seat);
            new SceneObject("CoinPoint", seat);
            seats.Add(seat);
        }
        var template = new SceneObject("Coin100", canvas);
        var face = template.AddComponent<ShapeRenderer>();
        face.Kind = ShapeKind.Circle;
        face.Size = new Vector2(60, 60);
        face.Color = Palette.ChipRed;
        template.SetActive(false);
        var flight = canvas.AddComponent<CoinFlight>();
        flight.Launch(template, areas, seats, coins);
    }

    /// <summary>Keeps its coins flying: each one is thrown again from a seat when it has landed.</summary>
    sealed class CoinFlight : Component
    {
        readonly List<SceneObject> _coins = new();
        readonly Random _random = new(7);
        List<BoxCollider> _areas = new();
        List<SceneObject> _seats = new();

        public void Launch(SceneObject template, List<BoxCollider> areas, List<SceneObject> seats, int count)
        {
            _areas = areas;
            _seats = seats;
            var pool = ObjectPoolUtil.For(template);
            for (var i = 0; i < count; i++)
            {
                var coin = pool.GetObject();
                _coins.Add(coin);
                // Spread over a flight's length so that they do not all land in one frame.
                Throw(coin, i / (float)Math.Max(1, count));
            }
        }

        void Throw(SceneObject coin, float head = 0f)
        {
            var area = _areas[_random.Next(_areas.Count)];
            coin.SetParent(GameBetUtil.BotCoinPoint(_seats[_random.Next(_seats.Count)]), worldPositionStays: true);
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.SetParent(area.Object, worldPositionStays: true);
            coin.Transform.LocalScale = GameBetUtil.initialScale;
            var settle = GameBetUtil.targetScale;
            var move = Tweens.LocalMove(coin.Transform, GameBetUtil.GetRandomPositionInCollider(area), 0.8f);
            move.OnComplete(() => Tweens.Scale(coin.Transform, settle, 0.2f).OnComplete(() => Throw(coin)));
            if (head > 0f) move.SetDelay(head);
        }
    }
}

/// <summary>One engine frame (no drawing device) of a betting table with 200 coins flying against the same table with none.</summary>
[MemoryDiagnoser]
public class CoinFlightBenchmarks
{
    Runtime _runtime = null!;

    [GlobalSetup(Target = nameof(NoCoins))]
    public void SetupNone() => Setup(CoinScenes.Still);

    [GlobalSetup(Target = nameof(CoinsFlying))]
    public void SetupFlying() => Setup(CoinScenes.Flying);

    void Setup(string scene)
    {
        _runtime = Runtime.ResetAll();
        _runtime.BindToCurrentThread();
        _runtime.Renderer = new NullRenderer();
        CoinScenes.Register(_runtime);
        _runtime.Scenes.LoadNow(scene);
        // Into the steady state: every coin has been thrown at least once.
        for (var i = 0; i < 90; i++) _runtime.RunFrame(1.0 / 60.0);
    }

    [Benchmark(Baseline = true)]
    public void NoCoins() => _runtime.RunFrame(1.0 / 60.0);

    [Benchmark]
    public void CoinsFlying() => _runtime.RunFrame(1.0 / 60.0);
}

/// <summary>The same two tables drawn by the MonoGame renderer into a render target, waiting for the device each frame.</summary>
public class MonoGameCoinFlightBenchmarks
{
    RenderTargetFrames _frames = null!;

    [GlobalSetup(Target = nameof(NoCoins))]
    public void SetupNone() => Setup(CoinScenes.Still);

    [GlobalSetup(Target = nameof(CoinsFlying))]
    public void SetupFlying() => Setup(CoinScenes.Flying);

    void Setup(string scene)
    {
        _frames = new RenderTargetFrames(scene, CoinScenes.Register);
        for (var i = 0; i < 90; i++) _frames.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _frames.Dispose();

    [Benchmark(Baseline = true)]
    public void NoCoins() => _frames.Frame();

    [Benchmark]
    public void CoinsFlying() => _frames.Frame();
}
