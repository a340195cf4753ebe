namespace Vantora.Tables.Ludo.Offline;

/// <summary>
/// The board as data: a shared track of boxes, each position's start box on it, and the Star boxes. A position's
/// path runs from its start box (box 0) along the track to the box before its start, then up its own home column
/// to home. The rules read only this table, so tests can hand in a small board.
/// </summary>
public sealed class LudoBoard
{
    /// <summary>Boxes of the shared track.</summary>
    public int TrackLength { get; }
    /// <summary>Track index of each position's box 0.</summary>
    public IReadOnlyList<int> StartBoxes { get; }
    /// <summary>Boxes of the private home column, home itself not counted.</summary>
    public int HomeColumnLength { get; }
    /// <summary>Track indices of the safe boxes.</summary>
    public IReadOnlySet<int> StarBoxes { get; }

    public LudoBoard(int trackLength, IReadOnlyList<int> startBoxes, int homeColumnLength, IEnumerable<int> starBoxes)
    {
        if (trackLength < 4) throw new ArgumentOutOfRangeException(nameof(trackLength));
        if (startBoxes.Count != 4) throw new ArgumentException("four positions", nameof(startBoxes));
        TrackLength = trackLength;
        StartBoxes = startBoxes;
        HomeColumnLength = homeColumnLength;
        StarBoxes = new HashSet<int>(starBoxes);
    }

    /// <summary>The last track box of a path is the one before its own start box.</summary>
    public int LastTrackBox => TrackLength - 2;
    /// <summary>The box index of home on every path.</summary>
    public int Home => LastTrackBox + HomeColumnLength + 1;

    /// <summary>The shared track index of a path box, or -1 off the track (start area, home column, home).</summary>
    public int TrackIndex(int position, int box) =>
        box < 0 || box > LastTrackBox ? -1 : (StartBoxes[position] + box) % TrackLength;

    public bool IsStar(int position, int box) => TrackIndex(position, box) is var t and >= 0 && StarBoxes.Contains(t);

    /// <summary>
    /// The board the game is played on: 52 shared boxes, 57 per path (0 to 50 on the track, 51 to 55 the home
    /// column, 56 home); each start box and the box 8 ahead of it are Star boxes.
    /// </summary>
    public static readonly LudoBoard Standard = Make(52, 5, 8);

    /// <summary>A board with starts a quarter of the track apart and a Star box on each start and <paramref name="starAhead"/> past it.</summary>
    public static LudoBoard Make(int trackLength, int homeColumnLength, int starAhead)
    {
        var quarter = trackLength / 4;
        var starts = new[] { 0, quarter, 2 * quarter, 3 * quarter };
        var stars = starts.SelectMany(s => new[] { s, (s + starAhead) % trackLength });
        return new LudoBoard(trackLength, starts, homeColumnLength, stars);
    }
}
