using System.Numerics;

namespace Vantora.Tables.Ludo.Offline;

/// <summary>
/// Where the standard board's boxes lie on its 15 x 15 grid (column, row from the bottom left): the shared track
/// clockwise from the green start box, each position's home column and home, and the four spots of each start
/// area. Positions: 0 green bottom left, 1 blue top left, 2 yellow top right, 3 red bottom right.
/// </summary>
public static class LudoBoardLayout
{
    public const int Cells = 15;

    /// <summary>The 52 track boxes in order; index 0 is green's start box.</summary>
    public static readonly IReadOnlyList<(int Col, int Row)> Track = BuildTrack();

    static List<(int, int)> BuildTrack()
    {
        var t = new List<(int, int)>();
        for (var r = 1; r <= 5; r++) t.Add((6, r));
        for (var c = 5; c >= 0; c--) t.Add((c, 6));
        t.Add((0, 7));
        t.Add((0, 8));
        for (var c = 1; c <= 5; c++) t.Add((c, 8));
        for (var r = 9; r <= 14; r++) t.Add((6, r));
        t.Add((7, 14));
        t.Add((8, 14));
        for (var r = 13; r >= 9; r--) t.Add((8, r));
        for (var c = 9; c <= 14; c++) t.Add((c, 8));
        t.Add((14, 7));
        t.Add((14, 6));
        for (var c = 13; c >= 9; c--) t.Add((c, 6));
        for (var r = 5; r >= 0; r--) t.Add((8, r));
        t.Add((7, 0));
        t.Add((6, 0));
        return t;
    }

    /// <summary>The five home-column boxes of a position, from the track inwards.</summary>
    public static (int Col, int Row) HomeColumn(int position, int step) => position switch
    {
        0 => (7, 1 + step),
        1 => (1 + step, 7),
        2 => (7, 13 - step),
        _ => (13 - step, 7),
    };

    /// <summary>Home: the centre, pulled a little towards the position's side.</summary>
    public static Vector2 HomeSpot(int position) => position switch
    {
        0 => new Vector2(7f, 6.35f),
        1 => new Vector2(6.35f, 7f),
        2 => new Vector2(7f, 7.65f),
        _ => new Vector2(7.65f, 7f),
    };

    /// <summary>The centre of the position's start area.</summary>
    public static Vector2 YardCentre(int position) => position switch
    {
        0 => new Vector2(2.5f, 2.5f),
        1 => new Vector2(2.5f, 11.5f),
        2 => new Vector2(11.5f, 11.5f),
        _ => new Vector2(11.5f, 2.5f),
    };

    /// <summary>The spot of a token in its start area.</summary>
    public static Vector2 YardSpot(int position, int token) =>
        YardCentre(position) + new Vector2(token % 2 == 0 ? -1f : 1f, token < 2 ? 1f : -1f);

    /// <summary>The grid centre of a box of a position's path (0 to 56).</summary>
    public static Vector2 BoxSpot(LudoBoard board, int position, int box)
    {
        if (box < 0) return YardCentre(position);
        if (box >= board.Home) return HomeSpot(position);
        var track = board.TrackIndex(position, box);
        if (track >= 0) return Cell(Track[track % Track.Count]);
        return Cell(HomeColumn(position, box - board.LastTrackBox - 1));
    }

    static Vector2 Cell((int Col, int Row) c) => new(c.Col, c.Row);
}
