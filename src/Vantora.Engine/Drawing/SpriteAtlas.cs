using System.Numerics;

namespace Vantora.Engine.Drawing;

/// <summary>A set of sprites looked up by name, usually regions of one packed sheet.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name = "", IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites is null) return;
        foreach (var sprite in sprites) Add(sprite);
    }

    public string Name { get; }
    public int SpriteCount => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>Adds a sprite under its name; a later sprite of the same name replaces the earlier one.</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite of that exact name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>
    /// Cuts a sheet of equal cells into sprites, left to right and top to bottom, one per name; cells past the last
    /// name are left out.
    /// </summary>
    public static SpriteAtlas FromGrid(Texture sheet, int cellWidth, int cellHeight, IReadOnlyList<string> names,
        string name = "", Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (cellWidth <= 0 || cellHeight <= 0) throw new ArgumentOutOfRangeException(nameof(cellWidth), "Cells need a positive size.");
        var columns = sheet.Width / cellWidth;
        var capacity = columns * (sheet.Height / cellHeight);
        if (names.Count > capacity)
            throw new ArgumentException($"{names.Count} names but the sheet holds {capacity} cells of {cellWidth}x{cellHeight}.", nameof(names));
        var atlas = new SpriteAtlas(name);
        for (var i = 0; i < names.Count; i++)
        {
            var region = new RectInt(i % columns * cellWidth, i / columns * cellHeight, cellWidth, cellHeight);
            atlas.Add(new Sprite(sheet, region, pivot, pixelsPerUnit, names[i]));
        }
        return atlas;
    }
}
