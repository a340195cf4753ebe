/*
 * Checks when an AutoLayoutRebuilder rebuilds its panel and how often. The constructor builds a
 * panel under a canvas that is switched off, a test adds its rows, and Settle switches the canvas
 * on and clears the count. The test then makes one kind of change and steps frames: a request sets
 * rebuildQueued at once, and the rebuild itself runs in the next frame and raises Rebuilt.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Layout;

[Collection("Runtime")]
public sealed class AutoLayoutRebuilderTests : AppTestBase
{
    readonly SceneObject _canvas;
    readonly SceneObject _panel;
    readonly AutoLayoutRebuilder _rebuilder;
    /// <summary>
    /// Counts the Rebuilt events of _panel's rebuilder. Settle sets it back to 0, so a test sees
    /// only what its own change caused.
    /// </summary>
    int _rebuilds;

    public AutoLayoutRebuilderTests()
    {
        _canvas = new SceneObject("Canvas");
        // Off while the objects are put together, so the components wake in Settle, when all rows
        // are there.
        _canvas.SetActive(false);
        _canvas.AddComponent<Canvas>();
        _panel = new SceneObject("Panel", _canvas);
        _panel.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(300, 600));
        _panel.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        _rebuilder = _panel.AddComponent<AutoLayoutRebuilder>();
        _rebuilder.Rebuilt += () => _rebuilds++;
    }

    SceneObject Row(string name, bool notifier = true, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? _panel);
        o.AddComponent<UIRect>().At(new Vector2(0.5f), new Vector2(300, 100));
        // Without a notifier, a change to the row can be noticed only by the layout pass of the
        // panel.
        if (notifier) o.AddComponent<ChildLayoutNotifier>();
        return o;
    }

    /// <summary>Wakes the panel and lets the rebuild it asks for as it is switched on run.</summary>
    void Settle()
    {
        _canvas.SetActive(true);
        Host.Steps(3);
        // Cleared after the frames, because switching the canvas on causes a rebuild of its own.
        _rebuilds = 0;
    }

    /// <summary>The next frame up to its late update: routines have run, the frame's own layout pass has not.</summary>
    void NextFrameWithoutLayoutPass()
    {
        // Leaves the frame open, so FinishFrame has to follow before any other step.
        Host.Runtime.BeginFrame(1f / 60f);
        Host.Runtime.Update();
    }

    void FinishFrame()
    {
        Host.Runtime.Draw();
        Host.Runtime.EndFrame();
    }

    /// <summary>
    /// Y grows upwards and the position is the centre of a row 100 high, so a centre at -160 means
    /// a top edge 110 below the panel's top.
    /// </summary>
    static float Top(SceneObject row) => -row.GetComponent<UIRect>()!.AnchoredPosition.Y - 50;

    [Theory]
    [InlineData(true, false, 110f)]
    [InlineData(false, true, 220f)]
    public void Switching_a_child_on_or_off_rebuilds_the_panel_one_frame_later(bool before, bool after, float lastRowTop)
    {
        // With rows of 100 and a spacing of 10, the tops are at 0, 110 and 220. Without the middle
        // row the last one moves up to 110.
        Row("Row0");
        var middle = Row("Row1");
        var last = Row("Row2");
        Settle();
        // To test switching on, the row must first be off, and the rebuild which that causes is
        // run and taken out of the count.
        if (!before)
        {
            middle.SetActive(false);
            Host.Steps(2);
            _rebuilds = 0;
        }

        middle.SetActive(after);
        Assert.True(_rebuilder.rebuildQueued);
        Assert.Equal(0, _rebuilds);
        NextFrameWithoutLayoutPass();
        // The rows are in place before the frame's own layout pass has run.
        Assert.Equal(1, _rebuilds);
        Assert.False(_rebuilder.rebuildQueued);
        Assert.Equal(lastRowTop, Top(last));
        FinishFrame();
        // Two more frames show that a rebuild does not ask for another one.
        Host.Steps(2);
        Assert.Equal(1, _rebuilds);
    }

    [Theory]
    [InlineData("added", 1)]
    [InlineData("removed", 1)]
    [InlineData("reordered", 1)]
    [InlineData("switched off", 0)]
    [InlineData("renamed", 0)]
    public void A_change_of_children_seen_by_the_layout_pass_rebuilds_the_frame_after(string change, int rebuilds)
    {
        var first = Row("Row0", notifier: false);
        Row("Row1", notifier: false);
        Settle();
        switch (change)
        {
            case "added": Row("Row2", notifier: false); break;
            // Destroyed at once, so the child is gone before the frame's layout pass looks.
            case "removed": SceneObject.DestroyImmediate(first); break;
            case "reordered": first.SetAsLastSibling(); break;
            case "switched off": first.SetActive(false); break;
            case "renamed": first.Name = "Renamed"; break;
        }
        Assert.False(_rebuilder.rebuildQueued);
        Host.Step();
        // The first frame only notices the change and queues the rebuild, and the second runs it.
        // Switching off or renaming leaves the list of children as it was, so without a notifier
        // nothing is queued.
        Assert.Equal(rebuilds == 1, _rebuilder.rebuildQueued);
        Assert.Equal(0, _rebuilds);
        Host.Step();
        Assert.Equal(rebuilds, _rebuilds);
        Assert.False(_rebuilder.rebuildQueued);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_call_gets_its_own_rebuild_in_the_next_frame(int calls)
    {
        Row("Row0");
        Settle();
        for (var i = 0; i < calls; i++) _rebuilder.ForceRebuild();
        Assert.Equal(0, _rebuilds);
        Host.Step();
        // Calls are not merged: three calls give three rebuilds, all in the same frame, and none
        // are left for later frames.
        Assert.Equal(calls, _rebuilds);
        Host.Steps(2);
        Assert.Equal(calls, _rebuilds);
    }

    [Fact]
    public void Switching_the_panel_on_rebuilds_it_and_a_switched_off_panel_ignores_requests()
    {
        Row("Row0", notifier: false);
        Settle();
        Assert.Same(_panel.GetComponent<UIRect>(), _rebuilder.rectTransform);
        _rebuilder.ForceRebuild();
        _panel.SetActive(false);
        // The waiting rebuild stopped with its object.
        Assert.False(_rebuilder.rebuildQueued);
        // A request made while the panel is off is dropped, not kept. That is why switching on
        // gives one rebuild below and not two.
        _rebuilder.ForceRebuild();
        Assert.False(_rebuilder.rebuildQueued);
        Host.Steps(2);
        Assert.Equal(0, _rebuilds);

        _panel.SetActive(true);
        Assert.True(_rebuilder.rebuildQueued);
        Host.Step();
        Assert.Equal(1, _rebuilds);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Warning"));
    }

    [Theory]
    // Where the notifier sits, the rebuilder set in the scene, the rebuilder it tells, and that one's rebuilds
    // after the notifier's object is switched off and on again.
    [InlineData("Child", null, "Inner", 2)]
    [InlineData("Child", "Outer", "Outer", 2)]
    // On the rebuilder's own object: switched off, the panel ignores it; switched on, the panel rebuilds for
    // itself and once more for the notifier.
    [InlineData("Inner", null, "Inner", 2)]
    [InlineData("Loose", null, null, 0)]
    public void A_notifier_without_a_rebuilder_takes_the_nearest_one_on_its_object_or_above(string on, string? set, string? tells, int rebuilds)
    {
        // Child lies in Inner and Inner in Outer, each of the last two with a rebuilder. Loose
        // sits directly under the canvas, with no rebuilder above it.
        var outer = Row("Outer", notifier: false, parent: _canvas);
        var inner = Row("Inner", notifier: false, parent: outer);
        var objects = new Dictionary<string, SceneObject>
        {
            ["Outer"] = outer, ["Inner"] = inner,
            ["Child"] = Row("Child", notifier: false, parent: inner),
            ["Loose"] = Row("Loose", notifier: false, parent: _canvas),
        };
        var rebuilders = new Dictionary<string, AutoLayoutRebuilder>
        {
            ["Outer"] = outer.AddComponent<AutoLayoutRebuilder>(),
            ["Inner"] = inner.AddComponent<AutoLayoutRebuilder>(),
        };
        var counts = rebuilders.ToDictionary(p => p.Key, _ => 0);
        foreach (var (name, r) in rebuilders) r.Rebuilt += () => counts[name]++;
        var notifier = objects[on].AddComponent<ChildLayoutNotifier>();
        // Set before Settle wakes the notifier, so a rebuilder chosen in the scene must win over
        // the nearer Inner.
        if (set is not null) notifier.parent = rebuilders[set];
        Settle();
        foreach (var name in rebuilders.Keys) counts[name] = 0;

        Assert.Same(tells is null ? null : rebuilders[tells], notifier.parent);
        objects[on].SetActive(false);
        // Each switch gets its own frame. For Child that makes one rebuild for off and one for on,
        // 2 in all.
        Host.Step();
        objects[on].SetActive(true);
        Host.Step();
        // The rebuilder that was not told must stay at 0, so a notifier never reaches past its own
        // one.
        foreach (var name in rebuilders.Keys) Assert.Equal(name == tells ? rebuilds : 0, counts[name]);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error") || l.StartsWith("Warning"));
    }
}
