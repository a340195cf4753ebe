using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Rondel;

/// <summary>
/// One reel: 30 tiles on a circle seen edge-on, so a tile's height on screen is the sine of its angle. Turning the
/// cylinder down moves tiles from the top to the bottom; a tile that passes round the back takes the tape's next
/// symbol, arranged so that a stop at position p shows the tape from p, bottom row first.
/// </summary>
public partial class SlotGroupBehavior
{
    public List<int> symbOrder = new();
    public float addRotateTime;
    public float spinStartDelay;
    public float spinStartRandomize;
    public int spinSpeedMultiplier = 1;
    public bool randomStartPosition;
    public float tileSizeY = 120f;
    public float gapY = 8f;
    public int windowSize = 3;
    public int maxWindowSize = 5;
    public SceneObject? TilesGroup;
    public readonly List<SlotSymbol> slotSymbols = new();
    public int NextOrderPosition;
    public int CurrOrderPosition;
    public float anglePerTileDeg;
    public bool simulate;
    public int simPos;
    /// <summary>Tiles passed per second in the main rotation.</summary>
    public float tilesPerSecond = 14f;

    /// <summary>Shows a symbol on a tile: set by the scene, which owns the pictures.</summary>
    public Action<SlotSymbol, int>? paint;

    float _angle; // the cylinder's turn in degrees; negative turns move tiles down
    int _bottomTile; // the tile in the bottom row at rest
    readonly Dictionary<int, int> _final = new(); // tile -> its row at the stop
    Routine? _spin;

    public bool IsRotating { get; private set; }
    public double LastMainRotation { get; private set; }
    public int TilesCount => slotSymbols.Count;
    float Radius => TilesCount == 0 ? 0 : (tileSizeY + gapY) * TilesCount / (2 * MathF.PI);

    /// <summary>Lays the tiles out on the circle, the first on the bottom row, each next one a step higher, taking the tape from 0.</summary>
    public void CreateSlotCylinder(int tiles, Func<SceneObject, int, SlotSymbol> makeTile)
    {
        anglePerTileDeg = 360f / tiles;
        TilesGroup ??= new SceneObject("TilesGroup", Object);
        for (var i = 0; i < tiles; i++)
        {
            var tile = makeTile(TilesGroup, i);
            slotSymbols.Add(tile);
            SetIcon(tile, symbOrder.Count == 0 ? 0 : symbOrder[i % symbOrder.Count]);
        }
        _angle = 0;
        _bottomTile = 0;
        CurrOrderPosition = 0;
        Layout();
    }

    public void SetIcon(SlotSymbol tile, int id)
    {
        tile.IconID = id;
        paint?.Invoke(tile, id);
    }

    /// <summary>The tape entry after <paramref name="position"/>, wrapping.</summary>
    public int GetNextSymb(int position) => symbOrder.Count == 0 ? 0 : symbOrder[((position % symbOrder.Count) + symbOrder.Count) % symbOrder.Count];

    public void SetNextOrder(int position) => NextOrderPosition = symbOrder.Count == 0 ? 0 : ((position % symbOrder.Count) + symbOrder.Count) % symbOrder.Count;

    /// <summary>What the reel shows now, bottom row first.</summary>
    public int[] Visible()
    {
        var view = new int[windowSize];
        for (var r = 0; r < windowSize; r++) view[r] = slotSymbols.Count == 0 ? -1 : slotSymbols[(_bottomTile + r) % slotSymbols.Count].IconID;
        return view;
    }

    /// <summary>The tile shown on a row (0 = bottom) at rest.</summary>
    public SlotSymbol? TileAt(int row) => slotSymbols.Count == 0 ? null : slotSymbols[(_bottomTile + row) % slotSymbols.Count];

    /// <summary>
    /// Wind-back, main rotation, settle; the main part lasts <paramref name="mainTime"/> (already randomised) and
    /// turns at least one whole turn, so every tile of the stop passes round the back and takes its symbol.
    /// </summary>
    public void NextRotateCylinderEase(float inTime, float inAngle, double mainTime, float outTime, float outAngle, int nextPosition, Action? done)
    {
        CancelRotation();
        SetNextOrder(nextPosition);
        LastMainRotation = mainTime;
        var steps = Math.Max(TilesCount * Math.Max(1, spinSpeedMultiplier) + windowSize, (int)Math.Round(mainTime * tilesPerSecond));
        var endBottom = (_bottomTile + steps) % TilesCount;
        _final.Clear();
        for (var r = 0; r < windowSize; r++) _final[(endBottom + r) % TilesCount] = r;
        IsRotating = true;
        _spin = StartRoutine(Rotate(inTime, inAngle, mainTime, outTime, outAngle, steps, endBottom, done));
    }

    System.Collections.IEnumerator Rotate(float inTime, float inAngle, double mainTime, float outTime, float outAngle, int steps, int endBottom, Action? done)
    {
        var start = _angle;
        yield return Phase(inTime, t => _angle = start + inAngle * MathF.Sin(t * MathF.PI / 2));
        var from = _angle;
        var target = start - steps * anglePerTileDeg;
        var feed = CurrOrderPosition + windowSize; // tiles that are not part of the stop take the tape beyond it
        var passed = 0;
        yield return Phase((float)mainTime, t =>
        {
            _angle = from + (target - outAngle - from) * EaseInOut(t);
            // a tile crosses the back each time the turn passes another step
            var crossed = (int)MathF.Floor((start - _angle) / anglePerTileDeg);
            while (passed < crossed && passed < steps)
            {
                passed++;
                var tile = (_bottomTile + passed + windowSize / 2 + TilesCount / 2) % TilesCount;
                SetIcon(slotSymbols[tile], _final.TryGetValue(tile, out var row) ? GetNextSymb(NextOrderPosition + row) : GetNextSymb(feed++));
            }
        });
        var overshoot = _angle;
        yield return Phase(outTime, t => _angle = overshoot + (target - overshoot) * MathF.Sin(t * MathF.PI / 2));
        _angle = target % 360f;
        if (_angle > 0) _angle -= 360f;
        _bottomTile = endBottom;
        CurrOrderPosition = NextOrderPosition;
        // the stop shows the tape from its position, whatever the tape held when the spin began
        for (var r = 0; r < windowSize; r++) SetIcon(slotSymbols[(endBottom + r) % TilesCount], GetNextSymb(CurrOrderPosition + r));
        Layout();
        IsRotating = false;
        _spin = null;
        done?.Invoke();
    }

    System.Collections.IEnumerator Phase(float seconds, Action<float> step)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            step(MathF.Min(1f, elapsed / seconds));
            Layout();
            yield return null;
            elapsed += Time.DeltaTime;
        }
        step(1f);
        Layout();
    }

    static float EaseInOut(float t) => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;

    public void CancelRotation()
    {
        if (_spin is not null) StopRoutine(_spin);
        _spin = null;
        IsRotating = false;
    }

    /// <summary>Places each tile by its angle: the middle row at 0, above it positive; the back half is hidden.</summary>
    void Layout()
    {
        if (TilesCount == 0) return;
        var mid = windowSize / 2;
        for (var i = 0; i < TilesCount; i++)
        {
            // tile i sits (i - mid) steps above the middle row, moved by the turn; at rest the turn is -bottom steps
            var deg = (i - mid) * anglePerTileDeg + _angle;
            var rad = deg * MathF.PI / 180f;
            var tile = slotSymbols[i].Object;
            var depth = MathF.Cos(rad);
            tile.SetActive(depth > 0.2f);
            var y = Radius * MathF.Sin(rad);
            // a laid-out tile is moved through its rect, so that everything drawn under it follows
            if (tile.GetComponent<UIRect>() is { } rect) rect.At(new Vector2(0.5f), new Vector2(tileSizeY, tileSizeY), new Vector2(0, y), new Vector2(0.5f));
            else tile.Transform.LocalPosition = new Vector3(0, y, 0);
            tile.Transform.LocalScale = new Vector3(1, MathF.Max(0.05f, depth), 1);
        }
    }

    protected override void OnDisable() => CancelRotation();
}
