using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.UI;

namespace Vantora.Betting;

/// <summary>
/// Lays out every table's last-results strip so that entry 0 of the controller's list stands at the right end of
/// its row and later entries follow to the left, whatever order the cells have in the scene. Runs for each scene
/// as it loads; a controller takes part by keeping its cells in one of <see cref="StripFields"/>.
/// </summary>
public static class ResultStripRightToLeft
{
    public static readonly IReadOnlyList<string> StripFields = ["lastwinningimagestoshow", "lastwinningdata", "lastwinningpredictiontext"];

    static bool _hooked;

    static ResultStripRightToLeft() => Runtime.RegisterStaticReset(() => _hooked = false);

    public static void Init()
    {
        if (!_hooked)
        {
            Runtime.Current.Scenes.SceneLoaded += Apply;
            _hooked = true;
        }
        Apply(Runtime.Current.Scenes.ActiveScene);
    }

    public static void Apply(Scene scene)
    {
        foreach (var component in TableFields.Of(scene))
            foreach (var name in StripFields)
                if (TableFields.Read(component, name) is IList list)
                    MakeRightToLeft(list, scene.Name, component.GetType().Name);
    }

    public static void MakeRightToLeft(IList list, string sceneName, string owner)
    {
        var slots = new List<SceneObject>();
        foreach (var entry in list)
        {
            switch (entry)
            {
                case SceneObject { IsDestroyed: false } o: slots.Add(o); break;
                case Component { IsDestroyed: false } c: slots.Add(c.Object); break;
            }
        }
        if (slots.Count < 2) return;
        SceneObject? container = null;
        List<SceneObject>? holders = null;
        for (var c = slots[0].Parent; c is not null; c = c.Parent)
        {
            holders = DirectChildren(slots, c);
            if (holders is null) continue;
            container = c;
            break;
        }
        if (container is null || holders is null) return;
        var ascending = holders[0].SiblingIndex < holders[^1].SiblingIndex;
        if (container.GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            row.ReverseArrangement = ascending;
            Log.Info($"[ResultStrip] {sceneName}/{owner}: row reversed={ascending}");
        }
        else if (container.GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.StartCorner = ascending ? GridCorner.UpperRight : GridCorner.UpperLeft;
            Log.Info($"[ResultStrip] {sceneName}/{owner}: grid starts {grid.StartCorner}");
        }
    }

    /// <summary>
    /// The children of <paramref name="container"/> that hold each slot, in slot order; null when a slot is not
    /// below it or two slots share one child.
    /// </summary>
    public static List<SceneObject>? DirectChildren(IList<SceneObject> slots, SceneObject container)
    {
        var result = new List<SceneObject>(slots.Count);
        var seen = new HashSet<SceneObject>();
        foreach (var slot in slots)
        {
            var o = slot;
            while (o is not null && o.Parent != container) o = o.Parent;
            if (o is null || !seen.Add(o)) return null;
            result.Add(o);
        }
        return result;
    }
}
