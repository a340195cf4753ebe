using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;

namespace Vantora.Rummy;

/// <summary>
/// The points sheet the deals and tournament tables open over the table: two player headers (the panel's fourth
/// child) and one row per entry, each made from the row template.
/// </summary>
public static class PointsSheetView
{
    public static void Show(SceneObject? panel, SceneObject? content, SceneObject? template, string firstHeader,
        string secondHeader, IEnumerable<(string Number, string First, string Second)> rows)
    {
        if (panel is null || content is null || template is null) return;
        // Opening it again lists the rows once, not twice.
        Clear(content, template);
        panel.SetActive(true);
        var heads = panel.ChildCount > 3 ? panel.GetChild(3) : null;
        SetText(heads, 1, firstHeader);
        SetText(heads, 2, secondHeader);
        foreach (var (number, first, second) in rows)
        {
            var o = SceneObject.Instantiate(template, content, worldPositionStays: false);
            o.Transform.LocalScale = Vector3.One;
            o.SetActive(true);
            SetText(o, 0, number);
            SetText(o, 1, first);
            SetText(o, 2, second);
        }
    }

    public static void Close(SceneObject? panel, SceneObject? content, SceneObject? template)
    {
        if (content is not null) Clear(content, template);
        panel?.SetActive(false);
    }

    static void Clear(SceneObject content, SceneObject? template)
    {
        foreach (var row in content.Children.ToArray())
            if (row != template) SceneObject.Destroy(row);
    }

    static void SetText(SceneObject? parent, int child, string text)
    {
        if (parent is null || child >= parent.ChildCount) return;
        if (parent.GetChild(child).GetComponent<TextLabel>() is { } label) label.Text = text;
        else Log.Warning($"points table: no text at child {child}");
    }
}
