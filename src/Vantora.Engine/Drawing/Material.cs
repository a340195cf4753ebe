namespace Vantora.Engine.Drawing;

/// <summary>
/// Named values a picture is drawn with. There are no shaders: the one effect drawn from a material is edge feathering,
/// where "_TopFeather" and "_BottomFeather" are the fractions of the picture's height (0..1) that fade out towards its top
/// and bottom edges.
/// </summary>
public sealed class Material
{
    public const string TopFeather = "_TopFeather";
    public const string BottomFeather = "_BottomFeather";

    /// <summary>Strips per feathered edge: enough that the steps of the ramp do not show, few enough to stay cheap.</summary>
    const int MaximumRampSteps = 16;

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "") => Name = name;

    public string Name { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The value, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Adds a picture's command, cut into horizontal strips whose alpha ramps down over the feathered edges.</summary>
    internal void AddFeathered(List<DrawCommand> output, in DrawCommand picture)
    {
        var top = Fraction(GetFloat(TopFeather));
        var bottom = Fraction(GetFloat(BottomFeather));
        var source = picture.Source;
        if (source.Width <= 0 || source.Height <= 0)
            source = picture.Texture is { } t ? new RectInt(0, 0, t.Width, t.Height) : source;
        var rows = source.Height;
        if ((top <= 0f && bottom <= 0f) || rows <= 0)
        {
            output.Add(picture);
            return;
        }

        var cuts = new SortedSet<int> { 0, rows };
        AddRampCuts(cuts, (int)MathF.Round(top * rows), fromTop: true, rows);
        AddRampCuts(cuts, (int)MathF.Round(bottom * rows), fromTop: false, rows);

        var previous = -1;
        foreach (var cut in cuts)
        {
            if (previous >= 0)
            {
                var middle = (previous + cut) / 2f / rows;
                var alpha = Ramp(middle, top, bottom);
                if (alpha > 0f)
                {
                    var strip = picture;
                    strip.Offset = picture.Offset with { Y = picture.Offset.Y + picture.Size.Y * previous / rows };
                    strip.Size = picture.Size with { Y = picture.Size.Y * (cut - previous) / rows };
                    strip.Source = source with { Y = source.Y + previous, Height = cut - previous };
                    strip.Color = picture.Color.WithAlpha(picture.Color.A * alpha);
                    output.Add(strip);
                }
            }
            previous = cut;
        }
    }

    static void AddRampCuts(SortedSet<int> cuts, int zoneRows, bool fromTop, int rows)
    {
        var steps = Math.Min(zoneRows, MaximumRampSteps);
        for (var i = 1; i <= steps; i++)
        {
            var at = (int)MathF.Round(zoneRows * i / (float)steps);
            cuts.Add(fromTop ? at : rows - at);
        }
    }

    /// <summary>Alpha at a height from 0 (top) to 1 (bottom): rising from 0 at each feathered edge to 1 past its zone.</summary>
    internal static float Ramp(float y, float top, float bottom)
    {
        var alpha = 1f;
        if (top > 0f) alpha = MathF.Min(alpha, y / top);
        if (bottom > 0f) alpha = MathF.Min(alpha, (1f - y) / bottom);
        return Math.Clamp(alpha, 0f, 1f);
    }

    static float Fraction(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
