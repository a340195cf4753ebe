using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Rummy;

namespace Vantora.Bench;

/// <summary>
/// What one move of the hand costs the points table: the re-layout of a 14-card hand in six groups, the group
/// labels and the meld checks, the three steps that end every change of the hand.
/// </summary>
[MemoryDiagnoser]
public class HandBenchmarks
{
    HeadlessHost _host = null!;
    GameManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _manager = HandTable.Build(["rpa", "rp2", "rp3"], ["bl6", "bl7", "bl8", "bl9"], ["rs5", "bp5", "bl5"], ["rpk", "blk", "bpk"], ["jkr1"]);
        Move();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool Move()
    {
        _manager.Relayout();
        _manager.canvastext();
        _manager.CheckAfterEveryMove();
        return _manager.isvaliddeclare();
    }
}

/// <summary>A hand laid out on a bare table, without the deal, for the benchmark and the hand's render check.</summary>
public static class HandTable
{
    public static GameManager Build(params string[][] groups)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.5f;
        camera.Background = Color.Hex("#0E3B2E");

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var panel = new SceneObject("GroupPanel", templates);
        panel.AddComponent<ShapeRenderer>().Size = new Vector2(1, 0.35f);
        panel.AddComponent<PanelPositioner>();
        var text = new SceneObject("Text", panel);
        text.Transform.LocalScale = new Vector3(1 / 80f, 1 / 80f, 1);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 16;
        label.Color = Color.White;

        var managerObject = new SceneObject("GameManager");
        managerObject.SetActive(false);
        var m = managerObject.AddComponent<GameManager>();
        m.textovercardcanvas = panel;
        m.gamestart = true;
        for (var i = 0; i < 14; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.Position = new Vector3(-6f + 0.5f * i, -1.6f, 0);
            m.cardPositions.Add(slot);
            m.initializedcardPositions.Add(slot.Transform.Position);
        }
        var lists = new List<List<SceneObject>>();
        foreach (var g in groups)
        {
            var list = new List<SceneObject>();
            foreach (var code in g)
            {
                var template = CardVisuals.MakeTemplate(code, templates);
                var card = SceneObject.Instantiate(template, Vector3.Zero);
                card.Name = code;
                // Cards made while the scene is being built take their codes only when it is enabled.
                card.GetComponent<Card>()!.name = code;
                card.Transform.LocalScale = new Vector3(1.08f, 1, 1);
                list.Add(card);
            }
            lists.Add(list);
        }
        while (lists.Count < 6) lists.Add(new List<SceneObject>());
        (m.list1, m.list2, m.list3, m.list4, m.list5, m.list6) = (lists[0], lists[1], lists[2], lists[3], lists[4], lists[5]);
        m.spawnedCards = lists.SelectMany(l => l).ToList();
        m.Relayout();
        m.canvastext();
        m.CheckAfterEveryMove();
        return m;
    }
}

/// <summary>Draws an arranged hand with its group panels through the desktop host's screenshot mode.</summary>
public static class HandCheck
{
    public static int Run(string path) => Vantora.Engine.MonoGame.DesktopRunner.Run(new Vantora.Engine.MonoGame.HostOptions
    {
        Width = 1280,
        Height = 720,
        ScreenshotPath = path,
        ScreenshotFrames = 3,
        Setup = runtime =>
        {
            runtime.Scenes.Register("Hand", _ => HandTable.Build(
                ["rpa", "rp2", "rp3"], ["bl6", "bl7", "bl8"], ["rs5", "bp5", "bl5"], ["rpk", "blk", "bpk"], ["jkr1"], ["rs10"]));
            runtime.Scenes.LoadNow("Hand");
        },
    });
}
