using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Betting;

/// <summary>One side of a history panel: the past <c>winning</c> value it counts and the marker its cells show.</summary>
public sealed record RatioSide(string Winning, int Marker);

/// <summary>
/// How the shares are worked out: every side but <see cref="RestSide"/> is its count over the total (or over
/// <see cref="FixedDivisor"/>) times 100, rounded halves to even or not rounded; the rest side is 100 minus them.
/// </summary>
public sealed record ShareRule(int RestSide, int? FixedDivisor = null, bool Rounded = true);

/// <summary>The panel's grid: copies of cell 0 in rows of <see cref="Columns"/>, hung <see cref="Top"/> below the panel's top.</summary>
public sealed record RatioGrid(int Columns, float Cell, float Spacing, float Top);

/// <summary>A child of the panel hung from its top at a scale.</summary>
public sealed record RatioPlacement(string Child, float FromTop, float Scale);

/// <summary>
/// A history panel as one table configures it: the sides it counts, the rule of its shares, its grid (none when the
/// scene holds the cells), the children it places and labels it sets the first time, how many of the latest entries
/// it reads at most, and which shares each slider adds up.
/// </summary>
public sealed record RatioPanelConfig
{
    public required IReadOnlyList<RatioSide> Sides { get; init; }
    public required ShareRule Shares { get; init; }
    public RatioGrid? Grid { get; init; }
    public IReadOnlyList<RatioPlacement> Placements { get; init; } = Array.Empty<RatioPlacement>();
    public IReadOnlyList<(string Path, string Text)> Labels { get; init; } = Array.Empty<(string, string)>();
    /// <summary>The latest entries read at most (besides the cell count); null: every entry.</summary>
    public int? MaxEntries { get; init; }
    /// <summary>For each slider, the sides whose shares it shows added up.</summary>
    public IReadOnlyList<int[]> Sliders { get; init; } = Array.Empty<int[]>();
    /// <summary>Whether cells past the entries are hidden.</summary>
    public bool HideEmptyCells { get; init; } = true;
}

/// <summary>
/// The history panel behind <c>ShowHistoryPrediction</c>: a grid of past results with one marker per side, each
/// side's count and share, and sliders that show the shares. The arithmetic is <see cref="Shares"/>.
/// </summary>
public sealed class RatioPanel : Component
{
    public RatioPanelConfig? Config;
    /// <summary>The cells, in result order; cell 0 is the template of the grid.</summary>
    public List<SceneObject> cells = new();
    public List<Sprite> markers = new();
    /// <summary>Each side's count, in side order.</summary>
    public List<TextLabel> counts = new();
    /// <summary>Each side's share, in side order.</summary>
    public List<TextLabel> percentages = new();
    public List<Slider> sliders = new();
    /// <summary>The object the placements and labels are found under.</summary>
    public SceneObject? layoutRoot;

    public bool historyGridReady;

    /// <summary>The counts of the last showing, in side order.</summary>
    public int[] Counts { get; private set; } = Array.Empty<int>();
    public decimal[] Percent { get; private set; } = Array.Empty<decimal>();

    /// <summary>
    /// The shares of <paramref name="counts"/> by <paramref name="rule"/>: with no total (and no fixed divisor) every
    /// share but the rest side's is 0.
    /// </summary>
    public static decimal[] Shares(IReadOnlyList<int> counts, ShareRule rule)
    {
        var result = new decimal[counts.Count];
        if (counts.Count == 0) return result;
        var divisor = rule.FixedDivisor ?? counts.Sum();
        decimal others = 0;
        for (var i = 0; i < counts.Count; i++)
        {
            if (i == rule.RestSide) continue;
            var share = divisor == 0 ? 0m : counts[i] * 100m / divisor;
            if (rule.Rounded) share = Math.Round(share, 0, MidpointRounding.ToEven);
            result[i] = share;
            others += share;
        }
        if (rule.RestSide >= 0 && rule.RestSide < counts.Count) result[rule.RestSide] = 100m - others;
        return result;
    }

    /// <summary>A share as the panel writes it: "45%", "12.5%".</summary>
    // Dividing by 1.000… drops trailing zeros, so 45.0 reads "45".
    public static string PercentText(decimal share) =>
        (share / 1.000000000000000000000000000000000m).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Fills the panel from the past results (newest first) and shows it.</summary>
    public void Show(IReadOnlyList<string> pastWinnings)
    {
        if (Config is not { } config) return;
        if (!historyGridReady)
        {
            historyGridReady = true;
            var root = layoutRoot ?? Object;
            foreach (var place in config.Placements) HistoryGridUtil.PlaceFromTop(root, place.Child, place.FromTop, place.Scale);
            foreach (var (path, text) in config.Labels) HistoryGridUtil.SetLabel(root, path, text);
            if (config.Grid is { } grid) HistoryGridUtil.EnsureGrid(cells, grid.Columns, grid.Cell, grid.Spacing, grid.Top);
        }
        var n = Math.Min(cells.Count, pastWinnings.Count);
        if (config.MaxEntries is { } most) n = Math.Min(n, most);
        if (config.HideEmptyCells) HistoryGridUtil.ShowOnly(cells, n);
        var tally = new int[config.Sides.Count];
        for (var i = 0; i < n; i++)
        {
            var side = -1;
            for (var s = 0; s < config.Sides.Count; s++)
                if (config.Sides[s].Winning == pastWinnings[i]) side = s;
            if (side < 0) continue;
            tally[side]++;
            var marker = config.Sides[side].Marker;
            if (marker >= 0 && marker < markers.Count && cells[i].GetComponent<Image>() is { } image) image.Sprite = markers[marker];
        }
        Counts = tally;
        Percent = Shares(tally, config.Shares);
        for (var s = 0; s < tally.Length; s++)
        {
            if (s < counts.Count) counts[s].Text = tally[s].ToString(CultureInfo.InvariantCulture);
            if (s < percentages.Count) percentages[s].Text = PercentText(Percent[s]);
        }
        for (var k = 0; k < sliders.Count && k < config.Sliders.Count; k++)
            sliders[k].SetValueWithoutNotify((float)config.Sliders[k].Where(s => s >= 0 && s < Percent.Length).Sum(s => Percent[s]));
        Object.SetActive(true);
    }

    public void Hide() => Object.SetActive(false);
}
