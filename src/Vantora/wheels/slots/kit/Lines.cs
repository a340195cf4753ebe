using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>One window cell of a reel: returns the tile shown there and where its centre is, in the lines' space.</summary>
public sealed class RayCaster : Component
{
    public SlotGroupBehavior? reel;
    /// <summary>The window row, 0 on top.</summary>
    public int row;
    public Vector2 point;

    public SlotSymbol? GetSymbol() => reel is null ? null : reel.TileAt(reel.windowSize - 1 - row);

    public int GetSymbolId() => GetSymbol()?.IconID ?? -1;
}

/// <summary>
/// Draws a pay line through its cells. Each renderer takes the next sorting offset of its own family so that lines
/// drawn later lie on top; a flash blinks the line until it is stopped.
/// </summary>
public abstract class SlotLineRenderer : Component
{
    static int _nextSortingOffset;
    static SlotLineRenderer() => Runtime.RegisterStaticReset(() => _nextSortingOffset = 0);

    public Color color = Color.White, endColor = Color.White;
    public float width = 8f;
    public readonly List<Vector2> points = new();
    public int sortingOffset;
    protected readonly List<ShapeRenderer> parts = new();
    public bool IsFlashing { get; private set; }
    float _flashTime;

    public static int NextSortingOffset() => _nextSortingOffset = _nextSortingOffset >= 100 ? 0 : _nextSortingOffset + 1;

    protected override void Awake() => sortingOffset = NextSortingOffset();

    public void SetPoints(IEnumerable<Vector2> through)
    {
        points.Clear();
        points.AddRange(through);
        Redraw();
    }

    public void Flash(bool on)
    {
        IsFlashing = on;
        _flashTime = 0;
        SetAlpha(1f);
    }

    protected override void Update()
    {
        if (!IsFlashing) return;
        _flashTime += Time.DeltaTime;
        // on for 0.3 s, off for 0.2 s
        SetAlpha(_flashTime % 0.5f < 0.3f ? 1f : 0.15f);
    }

    void SetAlpha(float a)
    {
        foreach (var p in parts) if (!p.IsDestroyed) p.Color = p.Color.WithAlpha(a);
    }

    protected ShapeRenderer Part(int i, ShapeKind kind)
    {
        while (parts.Count <= i)
        {
            var o = new SceneObject("Part" + parts.Count, Object);
            Ui.Rect(o).At(new Vector2(0.5f), Vector2.One);
            var shape = o.AddComponent<ShapeRenderer>();
            shape.SortingOrder = 20 + sortingOffset;
            parts.Add(shape);
        }
        parts[i].Kind = kind;
        parts[i].Object.SetActive(true);
        return parts[i];
    }

    protected void HideFrom(int i)
    {
        for (var k = i; k < parts.Count; k++) parts[k].Object.SetActive(false);
    }

    public abstract void Redraw();
}

/// <summary>A line of one colour, a segment between each pair of cells.</summary>
public sealed class SolidLineRenderer : SlotLineRenderer
{
    public override void Redraw()
    {
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var s = Part(i, ShapeKind.Line);
            s.Thickness = width;
            s.Color = color;
            s.Points = [points[i], points[i + 1]];
        }
        HideFrom(Math.Max(0, points.Count - 1));
    }
}

/// <summary>A dotted line: round dots every <see cref="spacing"/> units along the path.</summary>
public sealed class DotLineRenderer : SlotLineRenderer
{
    public float spacing = 22f;

    public override void Redraw()
    {
        var n = 0;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / spacing));
            for (var k = 0; k < steps; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)steps);
                var dot = Part(n++, ShapeKind.Circle);
                dot.Color = color;
                Ui.Rect(dot.Object).At(new Vector2(0.5f), new Vector2(width * 1.4f), p, new Vector2(0.5f));
            }
        }
        if (points.Count > 0)
        {
            var last = Part(n++, ShapeKind.Circle);
            last.Color = color;
            Ui.Rect(last.Object).At(new Vector2(0.5f), new Vector2(width * 1.4f), points[^1], new Vector2(0.5f));
        }
        HideFrom(n);
    }
}

/// <summary>A line whose colour runs from <see cref="SlotLineRenderer.color"/> at its first cell to its end colour.</summary>
public sealed class GradientLineRenderer : SlotLineRenderer
{
    public override void Redraw()
    {
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var s = Part(i, ShapeKind.Line);
            s.Thickness = width;
            s.Color = Color.Lerp(color, endColor, points.Count > 1 ? (i + 0.5f) / (points.Count - 1) : 0);
            s.Points = [points[i], points[i + 1]];
        }
        HideFrom(Math.Max(0, points.Count - 1));
    }
}

/// <summary>Makes the line renderer a line asks for, by kind.</summary>
public static class LineCreator
{
    public enum Kind { Solid, Dot, Gradient }

    public static SlotLineRenderer Create(SceneObject line, Kind kind, Color color, Color endColor, float width)
    {
        var o = new SceneObject("LineRenderer", line);
        Ui.Rect(o).At(new Vector2(0.5f), Vector2.One);
        SlotLineRenderer r = kind switch
        {
            Kind.Dot => o.AddComponent<DotLineRenderer>(),
            Kind.Gradient => o.AddComponent<GradientLineRenderer>(),
            _ => o.AddComponent<SolidLineRenderer>(),
        };
        r.color = color;
        r.endColor = endColor;
        r.width = width;
        return r;
    }
}

/// <summary>
/// One pay line of the machine: reads one cell per reel through its ray casters, finds its best row, shows itself
/// when selected or winning, and plays the win effect on its winning tiles.
/// </summary>
public sealed class LineBehavior : Component
{
    public int number = 1;
    public RayCaster?[] rayCasters = Array.Empty<RayCaster?>();
    public WinData? win;
    public Color lineInfoColor = Color.White, lineInfoBGColor = Color.Black;
    public SlotLineRenderer? lineRenderer;
    public LineCreator.Kind rendererKind = LineCreator.Kind.Solid;
    public TextLabel? winText;
    /// <summary>What is moved and shown with the win text: its badge when it has one, else the label itself.</summary>
    public SceneObject? WinTextObject => winText is null ? null : winText.Object.Parent is { } p && p.Name.EndsWith("Badge", StringComparison.Ordinal) ? p : winText.Object;
    public Button? lineButton;
    public bool IsSelected { get; private set; }
    public bool IsWinningLine => win is not null;
    public int WonCoins => win?.pay ?? 0;
    public int WonSpins => win?.freeSpins ?? 0;
    public event Action<bool>? ChangeSelectionEvent;
    bool _visible;
    Routine? _burn;
    int _playing;

    public bool IsVisible => _visible;

    /// <summary>What the line sees on each reel; -1 where it passes no cell.</summary>
    public int[] Seen() => rayCasters.Select(r => r?.GetSymbolId() ?? -1).ToArray();

    public SlotSymbol?[] Tiles() => rayCasters.Select(r => r?.GetSymbol()).ToArray();

    public WinData? GetPayLineWin(PayLine row) => WinRules.GetPayLineWin(Seen(), row, Tiles());

    public WinData? FindWin(IEnumerable<PayLine> payTable)
    {
        win = WinRules.FindWin(Seen(), payTable, Tiles());
        return win;
    }

    public void ResetLineWinning()
    {
        LineWinCancel();
        win = null;
    }

    /// <summary>Builds the renderer through the line's cells.</summary>
    public void InitRenderer(Color color, Color endColor, float width)
    {
        lineRenderer ??= LineCreator.Create(Object, rendererKind, color, endColor, width);
        lineRenderer.SetPoints(rayCasters.Where(r => r is not null).Select(r => r!.point));
        SetLineVisible(false);
    }

    public void SetLineVisible(bool visible)
    {
        _visible = visible;
        lineRenderer?.Object.SetActive(visible);
        if (!visible) lineRenderer?.Flash(false);
    }

    public void Select(bool burn, float burnDelay = 0f)
    {
        if (IsSelected) return;
        IsSelected = true;
        ChangeSelectionEvent?.Invoke(true);
        if (burn) LineBurn(burnDelay);
    }

    public void DeSelect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        if (_burn is not null) StopRoutine(_burn);
        _burn = null;
        SetLineVisible(false);
        ChangeSelectionEvent?.Invoke(false);
    }

    /// <summary>After the delay the line shows while it stays selected, for at most 15 steps of 0.07 s, then hides.</summary>
    public void LineBurn(float delay)
    {
        if (_burn is not null) StopRoutine(_burn);
        _burn = StartRoutine(Burn(delay));
    }

    System.Collections.IEnumerator Burn(float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        SetLineVisible(true);
        for (var i = 0; i < 15 && IsSelected; i++) yield return Wait.Seconds(0.07f);
        SetLineVisible(false);
        _burn = null;
    }

    /// <summary>Flashes the line; a win of at least one coin shows its pay at the line's middle cell.</summary>
    public void LineFlashing(bool on, bool showWinText)
    {
        SetLineVisible(on);
        lineRenderer?.Flash(on);
        if (winText is null) return;
        var shown = WinTextObject!;
        if (on && showWinText && WonCoins >= 1)
        {
            winText.Text = WonCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Ui.Rect(shown).AnchoredPosition = MiddlePoint();
            shown.SetActive(true);
        }
        else shown.SetActive(false);
    }

    /// <summary>The middle ray caster for an odd count, halfway between the two middle ones for an even count.</summary>
    public Vector2 MiddlePoint()
    {
        var cells = rayCasters.Where(r => r is not null).Select(r => r!.point).ToList();
        if (cells.Count == 0) return Vector2.Zero;
        return cells.Count % 2 == 1 ? cells[cells.Count / 2] : (cells[cells.Count / 2 - 1] + cells[cells.Count / 2]) / 2;
    }

    /// <summary>All tiles of the win play the tag's effect for the play time, then lose it and the completion runs.</summary>
    public void LineWinPlay(string tag, float playTime, Action? completion)
    {
        if (win is null) { completion?.Invoke(); return; }
        var tiles = win.symbols.Where(s => s is { IsDestroyed: false }).Cast<SlotSymbol>().ToList();
        foreach (var t in tiles) t.ShowWinPrefab(tag);
        var run = ++_playing;
        StartRoutine(AfterPlay(run, playTime, completion));
    }

    System.Collections.IEnumerator AfterPlay(int run, float playTime, Action? completion)
    {
        yield return Wait.Seconds(playTime);
        if (run != _playing) yield break;
        LineWinCancel();
        completion?.Invoke();
    }

    public void LineWinCancel()
    {
        _playing++;
        if (win is null) return;
        foreach (var t in win.symbols) if (t is { IsDestroyed: false }) t.DestroyWinObject();
    }

    /// <summary>A particle burst on each winning tile.</summary>
    public void ShowWinSymbolsParticles(bool on)
    {
        if (win is null) return;
        foreach (var t in win.symbols)
        {
            if (t is not { IsDestroyed: false }) continue;
            var existing = t.Object.Find("WinParticles");
            if (!on) { if (existing is not null) SceneObject.Destroy(existing); continue; }
            if (existing is not null) continue;
            var o = new SceneObject("WinParticles", t.Object);
            Ui.Rect(o).At(new Vector2(0.5f), new Vector2(20));
            var p = o.AddComponent<ParticleEffect>();
            p.Color = Palette.Gold;
            p.Diameter = 90f;
            p.Play();
        }
    }
}

/// <summary>
/// The machine's pay lines: made from the scene or as every row combination, kept in line number order, selected by
/// count from the controls and by their own buttons.
/// </summary>
public sealed class LinesController : Component
{
    public SlotController? slot;
    public SlotControls? controls;
    public readonly List<LineBehavior> Lines = new();
    public bool createAllPossibleLines;
    public float burnDelay = 0.1f;
    public bool showWinText = true;
    public bool selectAllLines = true, burnLinesAtStart = true;
    public LineCreator.Kind rendererTemplate = LineCreator.Kind.Solid;
    public Func<LineBehavior, TextLabel>? winTextTemplate;
    /// <summary>Finds a line's button when the scene has one for it (lines made in code have none of their own).</summary>
    public Func<LineBehavior, Button?>? findLineButton;
    public Func<int, Color>? lineColour;
    public float lineWidth = 6f;
    /// <summary>The ray casters of each reel, top row first.</summary>
    public List<RayCaster[]> reelRayCasters = new();
    bool _controlsActive = true;

    public int LinesCount => Lines.Count;

    protected override void Start()
    {
        if (controls is not null) controls.ChangeSelectedLinesEvent += (count, burn) => ChangeSelectedLinesHandler(count, burn);
        if (createAllPossibleLines) CreateAllLines();
        Lines.Clear();
        Lines.AddRange(Object.GetComponentsInChildren<LineBehavior>(true).OrderBy(l => l.number));
        foreach (var line in Lines)
        {
            var c = lineColour?.Invoke(line.number) ?? Palette.Gold;
            line.rendererKind = rendererTemplate;
            line.InitRenderer(c, c.WithAlpha(0.6f), lineWidth);
            line.win = null;
            if (showWinText && line.winText is null && winTextTemplate is not null) { line.winText = winTextTemplate(line); line.WinTextObject!.SetActive(false); }
            line.lineButton ??= findLineButton?.Invoke(line);
            if (line.lineButton is { } b)
            {
                var l = line;
                b.OnClick.AddListener(() => LineButton_Click(l));
                l.ChangeSelectionEvent += _ => RefreshButton(l);
                RefreshButton(l);
            }
        }
        controls?.SetLinesCount(Lines.Count);
        // the lines the controls start with take part from the first spin, shown only when they change
        if (controls is not null) ChangeSelectedLinesHandler(controls.SelectedLinesCount, false);
    }

    static void RefreshButton(LineBehavior l)
    {
        if (l.lineButton is { IsDestroyed: false } b) b.SetBaseColor(l.IsSelected ? l.lineInfoColor : l.lineInfoBGColor);
    }

    /// <summary>Removes the lines placed in the scene and makes one for every combination of one row per reel.</summary>
    public void CreateAllLines()
    {
        foreach (var l in Object.GetComponentsInChildren<LineBehavior>(true).ToList()) SceneObject.Destroy(l.Object);
        var combos = WinRules.AllPossibleLines(reelRayCasters.Select(r => r.Length).ToList());
        for (var k = 0; k < combos.Count; k++)
        {
            var o = new SceneObject("Line " + (k + 1), Object);
            Ui.Rect(o).At(new Vector2(0.5f), Vector2.One);
            var line = o.AddComponent<LineBehavior>();
            line.number = k + 1;
            line.rayCasters = combos[k].Select((row, reel) => (RayCaster?)reelRayCasters[reel][row - 1]).ToArray();
        }
    }

    public void ChangeSelectedLinesHandler(int count, bool burn)
    {
        var n = Math.Min(count, Lines.Count);
        for (var i = 0; i < Lines.Count; i++)
        {
            if (i < n) { if (!Lines[i].IsSelected) Lines[i].Select(burn, burnDelay); }
            else if (Lines[i].IsSelected) Lines[i].DeSelect();
        }
    }

    public void SelectAllLines(bool burn)
    {
        if (createAllPossibleLines && Lines.Any(l => l.IsSelected)) return;
        controls?.SetSelectedLinesCount(Lines.Count, burn);
    }

    public void SelectFirstLine(bool burn) => controls?.SetSelectedLinesCount(1, burn);

    public void LineButton_Click(LineBehavior line)
    {
        if (!_controlsActive || line.lineButton is { } b && !b.Interactable) return;
        controls?.SetSelectedLinesCount(WinRules.LineButtonCount(line.number, line.IsSelected, Lines.Count), false);
    }

    public void SetControlActivity(bool on)
    {
        _controlsActive = on;
        foreach (var l in Lines) if (l.lineButton is { IsDestroyed: false } b) b.Interactable = on;
    }

    public IEnumerable<LineBehavior> SelectedLines => Lines.Where(l => l.IsSelected);
}
