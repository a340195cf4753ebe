using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Betting;

/// <summary>Lays out the history panel of the card tables as a grid of <see cref="MaxRecords"/> cells.</summary>
public static class HistoryGridUtil
{
    public const int MaxRecords = 100;

    /// <summary>
    /// Copies slot 0 until there are <see cref="MaxRecords"/> slots ("name (n)", n the slots before the copy) and
    /// places them row by row from the top left, the grid hanging <paramref name="topY"/> below the top of its
    /// panel. Slots are scene objects or components on them; copies are appended to the list.
    /// </summary>
    public static void EnsureGrid<T>(List<T> slots, int columns, float cell, float spacing, float topY) where T : class
    {
        if (slots.Count == 0 || ObjectOf(slots[0]) is not { } first || first.Parent is not { } parent) return;
        columns = Math.Max(1, columns);
        if (parent.GetComponent<HorizontalLayoutGroup>() is { } row) row.Enabled = false;
        if (parent.GetComponent<VerticalLayoutGroup>() is { } column) column.Enabled = false;
        while (slots.Count < MaxRecords)
        {
            var copy = SceneObject.Instantiate(first, parent);
            copy.Name = $"{first.Name} ({slots.Count})";
            var entry = typeof(T) == typeof(SceneObject) ? copy as T : copy.GetComponent<T>();
            if (entry is null) break;
            slots.Add(entry);
        }
        var step = cell + spacing;
        var rows = (int)Math.Ceiling(slots.Count / (double)columns);
        if (parent.GetComponent<UIRect>() is { } panel)
        {
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
            panel.Pivot = new Vector2(0.5f, 1f);
            panel.SizeDelta = new Vector2(columns * step - spacing, rows * step - spacing);
            panel.AnchoredPosition = new Vector2(0, -topY);
        }
        for (var i = 0; i < slots.Count; i++)
        {
            if (ObjectOf(slots[i]) is not { } slot || slot.GetComponent<UIRect>() is not { } rect) continue;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            slot.Transform.LocalScale = Vector3.One;
            rect.SizeDelta = new Vector2(cell, cell);
            rect.AnchoredPosition = new Vector2(i % columns * step, -(i / columns) * step);
        }
    }

    /// <summary>Hangs a child of the panel by its centre <paramref name="centreFromTop"/> below the panel's top, at a scale.</summary>
    public static void PlaceFromTop(SceneObject panel, string childName, float centreFromTop, float scale)
    {
        if (panel.Find(childName)?.GetComponent<UIRect>() is not { } rect) return;
        var x = rect.AnchoredPosition.X;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, -centreFromTop);
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public static void SetLabel(SceneObject panel, string path, string text)
    {
        if (panel.Find(path)?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    /// <summary>Shows the first <paramref name="count"/> slots and hides the rest.</summary>
    public static void ShowOnly<T>(IList<T> slots, int count) where T : class
    {
        for (var i = 0; i < slots.Count; i++) ObjectOf(slots[i])?.SetActive(i < count);
    }

    static SceneObject? ObjectOf(object? entry) => entry switch
    {
        SceneObject { IsDestroyed: false } o => o,
        Component { IsDestroyed: false } c => c.Object,
        _ => null,
    };
}
