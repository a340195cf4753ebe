using Vantora.Engine.Drawing;

namespace Vantora.Wheels.Slots;

/// <summary>
/// One server-paid slot scene's values: layout, symbols, pay table, bets, chances, reel timings, wheel stops,
/// colours and the look of its symbols. The five lobby slots are five of these.
/// </summary>
public sealed class SlotSceneConfig
{
    public required string Name;
    public required string Title;
    public required BoardLayout MyBoardLayout;
    /// <summary>Number of regular symbols (N); the symbol pictures are drawn from <see cref="SymbolGlyphs"/>.</summary>
    public required int Regular;
    public required List<Symbol> PayTable;
    public int[] betsData = [10, 20, 50, 100, 200, 500];
    public int highestPayout = 5;
    /// <summary>A spin triggers free spins when a draw 0 to 29 is at most this (-1: never, 29: always).</summary>
    public int freeSpinChanceTrigger = 1;
    /// <summary>A reel makes a suspense stop when a draw 1 to 19 is at most this (0: never).</summary>
    public int reelSpeedTrigger = 2;
    public float reelStartGap = 0.12f, reelStopGap = 0.15f;
    /// <summary>Where the award wheel stops for an award of n spins: entry n - 1 (entry 0 is never used).</summary>
    public float[] RotateStops = WheelStops();
    public required Color Background, FreeSpinBackground, Frame, Accent;
    /// <summary>One short glyph per regular symbol, painted on its tile.</summary>
    public required string[] SymbolGlyphs;
    public required Color[] SymbolColours;

    public (int Rows, int Reels) Size => SlotBoard.Size(MyBoardLayout);

    /// <summary>Where the award wheel's sector for n spins sits, in degrees counter-clockwise from the top: seven sectors, 2 to 8.</summary>
    public static float SectorAngle(int n) => (n - 2) * 360f / 7f;

    /// <summary>The wheel angle that brings sector n to the pointer, at entry n - 1; entry 0 (one spin) is never drawn.</summary>
    public static float[] WheelStops() =>
        Enumerable.Range(1, 8).Select(n => n < 2 ? 0f : (360f - SectorAngle(n)) % 360f).ToArray();

    /// <summary>A pay table from each symbol's multipliers for runs 3, 4, 5 ..., ordered by multiplier, largest first, so the greedy pass takes big pays first.</summary>
    public static List<Symbol> Table(params (int Symbol, int[] Pays)[] rows) =>
        rows.SelectMany(r => r.Pays.Select((m, i) => new Symbol(r.Symbol, m, i + 3)))
            .OrderByDescending(s => s.Multiplier).ThenByDescending(s => s.ImageIndex).ToList();

    public static readonly SlotSceneConfig Slots3X5 = new()
    {
        Name = "Slots3X5", Title = "LUCKY SEVENS", MyBoardLayout = BoardLayout.Layout3x5, Regular = 8,
        PayTable = Table((7, [10, 25, 50]), (6, [8, 20, 40]), (5, [5, 12, 25]), (4, [4, 10, 20]), (3, [3, 6, 15]),
            (2, [2, 5, 10]), (1, [1, 4, 8]), (0, [1, 3, 6])),
        Background = Color.Hex("#2A0F45"), FreeSpinBackground = Color.Hex("#0F3B4A"),
        Frame = Color.Hex("#F2B632"), Accent = Color.Hex("#C8202F"),
        SymbolGlyphs = ["A", "K", "Q", "J", "10", "BAR", "$", "7"],
        SymbolColours = [Color.Hex("#2F6FD6"), Color.Hex("#2E9E5B"), Color.Hex("#8E44C9"), Color.Hex("#E08A1E"),
            Color.Hex("#3BB3A0"), Color.Hex("#5B3A8E"), Color.Hex("#B8860B"), Color.Hex("#C8202F")],
    };

    public static readonly SlotSceneConfig KorvSlot4x5 = new()
    {
        Name = "KorvSlot4x5", Title = "KORVANE GOLD", MyBoardLayout = BoardLayout.Layout4x5, Regular = 8,
        PayTable = Table((7, [12, 30, 60]), (6, [8, 20, 45]), (5, [6, 15, 30]), (4, [4, 10, 20]), (3, [3, 8, 15]),
            (2, [2, 5, 10]), (1, [1, 4, 8]), (0, [1, 2, 5])),
        Background = Color.Hex("#3A1E0A"), FreeSpinBackground = Color.Hex("#123A24"),
        Frame = Color.Hex("#E0B050"), Accent = Color.Hex("#2E9E5B"),
        SymbolGlyphs = ["♣", "♦", "♥", "♠", "Ω", "◆", "★", "♛"],
        SymbolColours = [Color.Hex("#3E7D4F"), Color.Hex("#C2412D"), Color.Hex("#D33A6A"), Color.Hex("#2C3A5C"),
            Color.Hex("#8E6A2E"), Color.Hex("#2F6FD6"), Color.Hex("#B8860B"), Color.Hex("#8E44C9")],
    };

    public static readonly SlotSceneConfig ChineseSlot5x5 = new()
    {
        Name = "ChineseSlot5x5", Title = "JADE DRAGON", MyBoardLayout = BoardLayout.Layout5x5, Regular = 9,
        PayTable = Table((8, [15, 40, 100]), (7, [10, 30, 75]), (6, [8, 20, 50]), (5, [6, 15, 35]), (4, [5, 12, 25]),
            (3, [4, 10, 20]), (2, [3, 6, 12]), (1, [2, 4, 8]), (0, [1, 3, 6])),
        Background = Color.Hex("#4A0C0C"), FreeSpinBackground = Color.Hex("#0C3A3A"),
        Frame = Color.Hex("#F2C94C"), Accent = Color.Hex("#1F7A50"),
        SymbolGlyphs = ["❀", "✿", "☸", "♨", "✥", "❂", "☯", "✺", "❈"],
        SymbolColours = [Color.Hex("#7A4A2A"), Color.Hex("#2E7D6B"), Color.Hex("#3B5BA5"), Color.Hex("#B3202C"),
            Color.Hex("#1F7A50"), Color.Hex("#8E44C9"), Color.Hex("#C2412D"), Color.Hex("#D0782A"), Color.Hex("#B8860B")],
    };

    public static readonly SlotSceneConfig JungleSlot3X4 = new()
    {
        Name = "JungleSlot3X4", Title = "JUNGLE RUN", MyBoardLayout = BoardLayout.Layout3x4, Regular = 7,
        PayTable = Table((6, [15, 40]), (5, [10, 25]), (4, [6, 15]), (3, [4, 10]), (2, [3, 8]), (1, [2, 5]), (0, [1, 3])),
        Background = Color.Hex("#0F3A1C"), FreeSpinBackground = Color.Hex("#3A2A0F"),
        Frame = Color.Hex("#C9E265"), Accent = Color.Hex("#E08A1E"),
        SymbolGlyphs = ["☘", "❦", "✾", "⚘", "✤", "♞", "✹"],
        SymbolColours = [Color.Hex("#C9A227"), Color.Hex("#7A5230"), Color.Hex("#D0A030"), Color.Hex("#3E7D4F"),
            Color.Hex("#C2412D"), Color.Hex("#8E6A2E"), Color.Hex("#E08A1E")],
    };

    public static readonly SlotSceneConfig MagicSlot4x4 = new()
    {
        Name = "MagicSlot4x4", Title = "MAGIC MIRROR", MyBoardLayout = BoardLayout.Layout4x4, Regular = 8,
        PayTable = Table((7, [15, 40]), (6, [10, 30]), (5, [8, 20]), (4, [5, 15]), (3, [4, 10]), (2, [3, 6]), (1, [2, 5]), (0, [1, 3])),
        Background = Color.Hex("#1A1446"), FreeSpinBackground = Color.Hex("#46143A"),
        Frame = Color.Hex("#B8A4F2"), Accent = Color.Hex("#3BB3A0"),
        SymbolGlyphs = ["☾", "☀", "✦", "❂", "♜", "⚗", "✪", "❖"],
        SymbolColours = [Color.Hex("#3B5BA5"), Color.Hex("#D0A030"), Color.Hex("#3BB3A0"), Color.Hex("#8E44C9"),
            Color.Hex("#5B3A8E"), Color.Hex("#2E9E5B"), Color.Hex("#C2412D"), Color.Hex("#B8860B")],
    };

    public static readonly SlotSceneConfig[] All = [Slots3X5, KorvSlot4x5, ChineseSlot5x5, JungleSlot3X4, MagicSlot4x4];

    public static SlotSceneConfig? Named(string name) => All.FirstOrDefault(c => c.Name == name);
}
