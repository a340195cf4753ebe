using System.Globalization;

namespace Vantora.Tables.Ludo.Offline;

/// <summary>The game's source of chance; tests hand in a scripted one.</summary>
public interface ILudoRandom
{
    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    int Range(int min, int maxExclusive);
}

public sealed class SystemLudoRandom : ILudoRandom
{
    readonly Random _random;
    public SystemLudoRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();
    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);
}

public static class LudoModes
{
    public const string Classic = "CLASSIC", Number = "NUMBER", Dice = "DICE", Online = "ONLINE";
    public static bool IsLocal(string? mode) => mode is Classic or Number or Dice;
}

/// <summary>What one move did.</summary>
public sealed record LudoMove(int Seat, int Token, int Roll, int From, int To, bool Safe, bool Home,
    IReadOnlyList<LudoCapture> Captures)
{
    public bool Captured => Captures.Count > 0;
}

/// <summary>A token sent back by a capture, with the box it was taken on.</summary>
public sealed record LudoCapture(int Seat, int Token, int Box);

/// <summary>What follows a move.</summary>
public enum LudoNext { SameSeat, Pass, Won, CompareScores }

/// <summary>How compared scores end the game.</summary>
public sealed record LudoVerdict(int Winner, bool Tie, bool TieBreaker, IReadOnlyList<int> Tied, IReadOnlyDictionary<int, int> Furthest);

/// <summary>
/// The rules and turn state of one local game: dice, move lists, which tokens may move, the automatic and computer
/// choices, moves with safety, captures and scores, extra turns and passing, the ends of the three modes and the
/// tie-breaker. It knows no scene; the turn engine drives it and the board view draws what it reports.
/// </summary>
public sealed class LudoGame
{
    public const int Window = 10;
    public const int NumberMoves = 24;
    public const int TokensPerSeat = 4;

    readonly ILudoRandom _random;
    readonly List<int> _window = new();
    readonly int[] _sixes = new int[4];
    readonly int[][] _tokens;
    readonly int[] _scores;
    readonly int[][] _moveLists;

    public LudoBoard Board { get; }
    public string Mode { get; }
    public int Seats { get; }
    public int Prize { get; }
    public int Turn { get; private set; }
    /// <summary>"NUMBER" rounds played, counted by seat 0's rolls.</summary>
    public int Round { get; private set; }
    public bool MovesOver { get; private set; }
    public bool Over { get; private set; }
    public IReadOnlyList<int> RollWindow => _window;

    public LudoGame(string mode, int seats, int prize, ILudoRandom random, LudoBoard? board = null)
    {
        if (!LudoModes.IsLocal(mode)) throw new ArgumentException($"not a local mode: {mode}", nameof(mode));
        if (seats is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(seats));
        Mode = mode;
        Seats = seats;
        Prize = prize;
        _random = random;
        Board = board ?? LudoBoard.Standard;
        var first = mode == LudoModes.Classic ? -1 : 0;
        _tokens = Enumerable.Range(0, seats).Select(_ => Enumerable.Repeat(first, TokensPerSeat).ToArray()).ToArray();
        _scores = new int[seats];
        _moveLists = new int[seats][];
        if (mode == LudoModes.Number) DrawMoveLists();
    }

    /// <summary>With two seats seat 1 plays the corner opposite seat 0.</summary>
    public int PositionOf(int seat) => Seats == 2 && seat == 1 ? 2 : seat;

    public int SeatAt(int position) => Seats == 2 ? position switch { 0 => 0, 2 => 1, _ => -1 } : position;

    public int Box(int seat, int token) => _tokens[seat][token];
    public IReadOnlyList<int> Tokens(int seat) => _tokens[seat];
    public int Score(int seat) => _scores[seat];
    public IReadOnlyList<int> MoveList(int seat) => _moveLists[seat] ?? Array.Empty<int>();
    public int SixesThisTurn(int seat) => _sixes[seat];
    public int MovesLeft => NumberMoves - Round;

    /// <summary>Puts a token on a box, for resuming a game and for tests.</summary>
    public void Place(int seat, int token, int box) => _tokens[seat][token] = box;
    public void SetScore(int seat, int score) => _scores[seat] = score;
    public void SetTurn(int seat) => Turn = seat;

    void DrawMoveLists()
    {
        var list = new int[NumberMoves];
        for (var i = 0; i < NumberMoves; i++) list[i] = _random.Range(1, 7);
        _moveLists[0] = list;
        for (var s = 1; s < Seats; s++)
        {
            var copy = (int[])list.Clone();
            for (var i = copy.Length - 1; i > 0; i--)
            {
                var j = _random.Range(0, i + 1);
                (copy[i], copy[j]) = (copy[j], copy[i]);
            }
            _moveLists[s] = copy;
        }
    }

    /// <summary>
    /// The roll of the seat whose turn it is. A window of ten rolls without a six forces one; a seat that rolled a six
    /// since the turn came to it rolls 1 to 5. In "NUMBER" the seat plays its list, an extra move rolls fresh.
    /// </summary>
    public int Roll(bool extraMove = false)
    {
        var seat = Turn;
        if (Mode == LudoModes.Number)
        {
            if (extraMove) return _random.Range(1, 7);
            if (seat == 0) Round++;
            var k = Math.Clamp(Round, 1, NumberMoves - 1);
            if (seat == Seats - 1 && NumberMoves - k <= 1) MovesOver = true;
            return _moveLists[seat][k];
        }
        int roll;
        if (_window.Count >= Window && !_window.Contains(6))
        {
            _window.Clear();
            roll = 6;
        }
        else
        {
            if (_window.Count >= Window) _window.Clear();
            roll = _random.Range(1, _sixes[seat] > 0 ? 6 : 7);
        }
        _window.Add(roll);
        if (roll == 6) _sixes[seat]++;
        return roll;
    }

    /// <summary>Tokens of the seat that a roll can move, in token order.</summary>
    public List<int> Movable(int seat, int roll)
    {
        var list = new List<int>();
        for (var t = 0; t < TokensPerSeat; t++)
        {
            var box = _tokens[seat][t];
            if (box < 0) { if (roll == 6 && Mode == LudoModes.Classic) list.Add(t); }
            else if (Board.Home - box >= roll) list.Add(t);
        }
        return list;
    }

    bool HasStartToken(int seat) => _tokens[seat].Any(b => b < 0);

    /// <summary>
    /// A person's token that moves by itself: the one movable token on the board, unless a six could bring a token
    /// out; otherwise the person picks (-1).
    /// </summary>
    public int AutomaticToken(int seat, int roll)
    {
        var onBoard = Movable(seat, roll).Where(t => _tokens[seat][t] >= 0).ToList();
        if (onBoard.Count != 1) return -1;
        if (roll == 6 && Mode == LudoModes.Classic && HasStartToken(seat)) return -1;
        return onBoard[0];
    }

    /// <summary>The computer's token: a six brings out the first waiting token, else any movable one at random; -1 for none.</summary>
    public int ComputerToken(int seat, int roll)
    {
        var movable = Movable(seat, roll);
        if (roll == 6)
            foreach (var t in movable)
                if (_tokens[seat][t] < 0) return t;
        var onBoard = movable.Where(t => _tokens[seat][t] >= 0).ToList();
        return onBoard.Count == 0 ? -1 : onBoard[_random.Range(0, onBoard.Count)];
    }

    /// <summary>Moves a token by the roll, capturing unguarded tokens of other seats on its last box.</summary>
    public LudoMove Move(int seat, int token, int roll)
    {
        if (!Movable(seat, roll).Contains(token)) throw new InvalidOperationException($"token {token} of seat {seat} cannot move {roll}");
        var from = _tokens[seat][token];
        var to = from < 0 ? 0 : from + roll;
        _tokens[seat][token] = to;
        _scores[seat] += from < 0 ? 6 : roll;
        var home = to == Board.Home;
        var position = PositionOf(seat);
        var track = Board.TrackIndex(position, to);
        var safe = Board.IsStar(position, to) || (track >= 0 && AnyPairAt(track));
        var captures = new List<LudoCapture>();
        if (!safe && track >= 0)
        {
            for (var other = 0; other < Seats; other++)
            {
                if (other == seat) continue;
                for (var t = 0; t < TokensPerSeat; t++)
                {
                    var box = _tokens[other][t];
                    if (Board.TrackIndex(PositionOf(other), box) != track) continue;
                    captures.Add(new LudoCapture(other, t, box));
                    _scores[seat] += 5;
                    _scores[other] -= box;
                    _tokens[other][t] = Mode == LudoModes.Classic ? -1 : 0;
                }
            }
        }
        return new LudoMove(seat, token, roll, from, to, safe, home, captures);
    }

    /// <summary>Two or more tokens of one colour on a track box guard it, the mover counted.</summary>
    bool AnyPairAt(int track)
    {
        for (var s = 0; s < Seats; s++)
        {
            var count = 0;
            for (var t = 0; t < TokensPerSeat; t++)
                if (Board.TrackIndex(PositionOf(s), _tokens[s][t]) == track) count++;
            if (count >= 2) return true;
        }
        return false;
    }

    public bool AllHome(int seat) => _tokens[seat].All(b => b == Board.Home);

    /// <summary>What follows a move: the end of the game, another roll for the mover, or the next seat.</summary>
    public LudoNext After(LudoMove move)
    {
        if (Mode != LudoModes.Number && AllHome(move.Seat)) { Over = true; return LudoNext.Won; }
        if (Mode == LudoModes.Number && MovesOver) { Over = true; return LudoNext.CompareScores; }
        var extra = move.Captured || move.Home || (Mode != LudoModes.Number && move.Roll == 6);
        return extra ? LudoNext.SameSeat : LudoNext.Pass;
    }

    /// <summary>The turn goes to the next seat; its count of sixes starts again.</summary>
    public int Pass()
    {
        _sixes[Turn] = 0;
        Turn = (Turn + 1) % Seats;
        _sixes[Turn] = 0;
        return Turn;
    }

    /// <summary>The highest box a seat's tokens have reached.</summary>
    public int Furthest(int seat) => _tokens[seat].Max();

    /// <summary>
    /// The highest score wins; a shared top score goes to the tie-breaker: the furthest token decides, and equal
    /// furthest tokens among the tied seats make the game a tie.
    /// </summary>
    public LudoVerdict CompareScores()
    {
        Over = true;
        var top = _scores.Max();
        var tied = Enumerable.Range(0, Seats).Where(s => _scores[s] == top).ToList();
        var furthest = new Dictionary<int, int>();
        if (tied.Count == 1) return new LudoVerdict(tied[0], false, false, tied, furthest);
        foreach (var s in tied) furthest[s] = Furthest(s);
        var best = furthest.Values.Max();
        var leaders = tied.Where(s => furthest[s] == best).ToList();
        if (leaders.Count > 1) return new LudoVerdict(-1, true, true, tied, furthest);
        return new LudoVerdict(leaders[0], false, true, tied, furthest);
    }

    /// <summary>A tie pays each seat an equal whole share of the prize.</summary>
    public int TieShare => Prize / Seats;

    /// <summary>The result record, every seat in seat order.</summary>
    public BattleFinishData Result(int winner, bool tie, string playerName)
    {
        var players = new List<AvtarData>();
        for (var s = 0; s < Seats; s++)
        {
            var type = tie ? "tie" : s == winner ? "win" : "loss";
            players.Add(new AvtarData
            {
                userId = s.ToString(CultureInfo.InvariantCulture),
                username = s == 0 ? playerName : "Com." + s.ToString(CultureInfo.InvariantCulture),
                seatIndex = s,
                isPlaying = s == 0,
                avatar = LudoChips.ComputerAvatar,
                score = _scores[s],
                winAmount = tie ? TieShare : s == winner ? Prize : 0,
                winType = type,
            });
        }
        return new BattleFinishData { en = "BATTLE_FINISH", payload = new BattleFinishPayload { players = players } };
    }

    /// <summary>The main game clock as minutes and seconds.</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60:00}:{seconds % 60:00}";
    }
}
