using System.Numerics;

namespace Vantora.Foundation;

/// <summary>The portrait and landscape arrangement of one screen: one entry per arranged element, filled by its scene builder.</summary>
public sealed class UILayoutProfile
{
    public List<UILayoutEntry> entries = new();

    /// <summary>The first entry for the id, or null.</summary>
    public UILayoutEntry? GetEntry(string elementID)
    {
        foreach (var entry in entries)
            if (entry is not null && entry.elementID == elementID) return entry;
        return null;
    }
}

/// <summary>Where one element goes in each orientation; an empty parent id keeps the parent it has.</summary>
public sealed class UILayoutEntry
{
    public string elementID = "";
    public string portraitParentID = "";
    public string landscapeParentID = "";
    public LayoutData portrait = new();
    public LayoutData landscape = new();
}

/// <summary>
/// An element's placement in one orientation. A font size of 0 or less leaves the text's size alone, a negative
/// sibling index leaves its order alone.
/// </summary>
public readonly record struct LayoutData(
    Vector2 anchorMin,
    Vector2 anchorMax,
    Vector2 pivot,
    Vector2 anchoredPosition,
    Vector2 sizeDelta,
    Vector3 rotation,
    Vector3 scale,
    float fontSize,
    int siblingIndex)
{
    /// <summary>A rectangle's own defaults: centred, 100 by 100, unturned, at full scale, text and order left alone.</summary>
    public LayoutData() : this(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100), Vector3.Zero, Vector3.One, 0f, -1) { }

    /// <summary>A placement by anchors, pivot, position and size, unturned and at full scale.</summary>
    public static LayoutData At(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize = 0f, int siblingIndex = -1) =>
        new()
        {
            anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = position, sizeDelta = size,
            fontSize = fontSize, siblingIndex = siblingIndex,
        };

    /// <summary>Over the whole parent with margins, left and bottom from the lower left, right and top from the upper right.</summary>
    public static LayoutData Stretched(float left, float bottom, float right, float top) =>
        At(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2f, (bottom - top) / 2f),
            new Vector2(-(left + right), -(bottom + top)));
}
