/*
 * Checks the offline ludo rules and the chip accounts as plain objects, with no scene loaded.
 * ScriptedRandom takes the place of chance: a test queues the draws, LudoGame uses them in order,
 * and a value outside the requested range fails the test. Rule tests typically set up a position
 * with Place or SetScore, then call Move or a query and compare the result. Boxes are counted
 * along each seat's own path, so capture tests convert between paths through the board's start
 * boxes. LudoChipsTests runs LudoChips on a real preference store in a temporary folder.
 */
using Vantora.Engine.Storage;
using Vantora.Tables.Ludo.Offline;

namespace Vantora.Tests.Tables.Ludo;

/// <summary>Hands out the values it was given, each checked against the range asked for; then the range's lowest.</summary>
public sealed class ScriptedRandom : ILudoRandom
{
    readonly Queue<int> _values;
    /// <summary>
    /// Records the ranges requested, in order, so a test can tell a draw of 1 to 5 from one of 1 to
    /// 6 even when the value fits both.
    /// </summary>
    public readonly List<(int Min, int Max)> Asked = new();
    public ScriptedRandom(params int[] values) => _values = new Queue<int>(values);

    /// <summary>
    /// The upper bound is exclusive: for Range(1, 7) a scripted 6 passes and a 7 fails the
    /// assertion. With the queue empty the answer is min, so a game given no rolls still gets a
    /// legal, predictable draw.
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        Asked.Add((min, maxExclusive));
        if (_values.Count == 0) return min;
        var v = _values.Dequeue();
        Assert.InRange(v, min, maxExclusive - 1);
        return v;
    }
}

public class LudoRulesTests
{
    static LudoGame Game(string mode, int seats = 2, int prize = 20, params int[] rolls) =>
        new(mode, seats, prize, new ScriptedRandom(rolls));

    [Fact]
    public void Ten_rolls_without_a_six_force_the_eleventh()
    {
        // Exactly ten values, none of them a six. The eleventh roll finds the script empty, where
        // a draw from 1 to 6 would give 1, so the 6 can only come from the forcing rule. The
        // window then starts again with that 6 alone.
        var game = Game(LudoModes.Classic, 2, 20, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5);
        for (var i = 0; i < 10; i++) Assert.NotEqual(6, game.Roll());
        Assert.Equal(6, game.Roll());
        Assert.Equal([6], game.RollWindow);
    }

    [Fact]
    public void A_full_window_holding_a_six_is_emptied_and_the_roll_drawn_normally()
    {
        // The 6 and the nine rolls after the pass fill the window to ten, which shows that passing
        // doesn't clear it. Because it holds a six, the next roll isn't forced: it takes the
        // scripted 3, and the window restarts as [3].
        var random = new ScriptedRandom(6, 1, 2, 3, 4, 5, 1, 2, 3, 4, 3);
        var game = new LudoGame(LudoModes.Dice, 2, 20, random);
        game.Roll();
        game.Pass();
        for (var i = 0; i < 9; i++) game.Roll();
        Assert.Equal(10, game.RollWindow.Count);
        Assert.Equal(3, game.Roll());
        Assert.Equal([3], game.RollWindow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_six_the_seat_rolls_one_to_five_until_the_turn_passes(bool captureBetween)
    {
        // The 5 has to be drawn from (1, 6), that is 1 to 5, and the last 6 needs the full range
        // (1, 7) again; otherwise ScriptedRandom's own range check would fail as well.
        var random = new ScriptedRandom(6, 5, 6);
        var game = new LudoGame(LudoModes.Dice, 2, 20, random);
        Assert.Equal(6, game.Roll());
        if (captureBetween)
        {
            // A capture's extra turn keeps the count of sixes.
            game.Place(1, 0, (5 + 52 - game.Board.StartBoxes[2]) % 52);
            // Seat 1's token was put on the square that seat 0 reaches from box 0 with 5 steps.
            // Move is given the 5 directly, so the scripted 5 is still there for the next Roll.
            Assert.True(game.Move(0, 0, 5).Captured);
        }
        Assert.Equal(5, game.Roll());
        Assert.Equal((1, 6), random.Asked[^1]);
        // With two seats, two passes bring the turn back to the seat that rolled the six.
        game.Pass();
        game.Pass();
        Assert.Equal(6, game.Roll());
        Assert.Equal((1, 7), random.Asked[^1]);
    }

    /// <summary>
    /// Home is box 56 and needs an exact roll: from 52 a 4 arrives, while a 5 would make 57 and is
    /// refused. A token already on 56 can't move. In classic, -1 is the start area, which only a 6
    /// opens.
    /// </summary>
    public static TheoryData<string, int[], int, int[]> MovableCases => new()
    {
        // mode, boxes of seat 0's tokens, roll, tokens that can move
        { LudoModes.Dice, [0, 50, 52, 56], 4, [0, 1, 2] },
        { LudoModes.Dice, [0, 50, 52, 56], 5, [0, 1] },
        { LudoModes.Dice, [51, 53, 55, 56], 1, [0, 1, 2] },
        { LudoModes.Classic, [-1, -1, -1, -1], 5, [] },
        { LudoModes.Classic, [-1, -1, -1, -1], 6, [0, 1, 2, 3] },
        { LudoModes.Classic, [-1, 10, -1, 56], 3, [1] },
    };

    [Theory]
    [MemberData(nameof(MovableCases))]
    public void Movable_tokens_never_pass_home_and_leave_the_start_only_on_a_six(string mode, int[] boxes, int roll, int[] expected)
    {
        var game = Game(mode);
        for (var t = 0; t < 4; t++) game.Place(0, t, boxes[t]);
        Assert.Equal(expected, game.Movable(0, roll));
    }

    [Fact]
    public void A_classic_six_brings_a_token_out_to_box_0_and_scores_6()
    {
        var game = Game(LudoModes.Classic);
        Assert.Equal(0, game.ComputerToken(0, 6));
        var move = game.Move(0, 0, 6);
        Assert.Equal((-1, 0), (move.From, move.To));
        // The score grows by the roll of 6, although the box number only goes from -1 to 0.
        Assert.Equal(6, game.Score(0));
        Assert.Equal(LudoNext.SameSeat, game.After(move));
    }

    /// <summary>
    /// With [5, -1, -1, -1] a 3 leaves one choice, but a 6 could also bring out a waiting token, so
    /// nothing moves by itself. The last case gives -1 for another reason: 54 + 6 = 60 is past
    /// home, so no token can move at all.
    /// </summary>
    public static TheoryData<string, int[], int, int> AutomaticCases => new()
    {
        // mode, seat 0's boxes, roll, the token that moves by itself (-1: the person taps)
        { LudoModes.Classic, [5, -1, -1, -1], 3, 0 },
        { LudoModes.Classic, [5, -1, -1, -1], 6, -1 },
        { LudoModes.Classic, [5, 9, -1, -1], 3, -1 },
        { LudoModes.Dice, [5, 56, 56, 56], 6, 0 },
        { LudoModes.Dice, [54, 56, 56, 56], 6, -1 },
    };

    [Theory]
    [MemberData(nameof(AutomaticCases))]
    public void A_single_movable_token_on_the_board_moves_by_itself(string mode, int[] boxes, int roll, int token)
    {
        var game = Game(mode);
        for (var t = 0; t < 4; t++) game.Place(0, t, boxes[t]);
        Assert.Equal(token, game.AutomaticToken(0, roll));
    }

    [Fact]
    public void The_computer_brings_out_the_first_waiting_token_on_a_six_else_picks_at_random()
    {
        // The single scripted 1 is an index into the movable tokens. On the 6, token 1 is chosen
        // without a draw; on the 3, tokens 0 and 2 can move and index 1 picks token 2. Had the 6
        // used up the value, the later draw would have given index 0.
        var game = Game(LudoModes.Classic, 2, 20, 1);
        game.Place(1, 0, 4);
        game.Place(1, 2, 9);
        Assert.Equal(1, game.ComputerToken(1, 6));
        Assert.Equal(2, game.ComputerToken(1, 3));
        game.Place(1, 0, 56);
        game.Place(1, 2, 56);
        Assert.Equal(-1, game.ComputerToken(1, 3));
    }

    /// <summary>Box <paramref name="box"/> of seat 1's path (position 2) as a box of seat 0's path.</summary>
    static int OnSeat0Path(LudoGame game, int box) =>
        (game.Board.TrackIndex(2, box) - game.Board.StartBoxes[0] + game.Board.TrackLength) % game.Board.TrackLength;

    [Fact]
    public void A_capture_costs_the_owner_its_box_and_gives_the_mover_5()
    {
        var game = Game(LudoModes.Dice);
        game.Place(1, 0, 30);
        game.SetScore(1, 40);
        var landing = OnSeat0Path(game, 30);
        // Starts two boxes short, so the move of 2 ends on seat 1's token. The mover scores 2 for
        // the steps and 5 for the capture, and the owner drops from 40 to 10, losing the 30 boxes
        // its token had covered.
        game.Place(0, 0, landing - 2);
        var move = game.Move(0, 0, 2);
        Assert.Equal([new LudoCapture(1, 0, 30)], move.Captures);
        Assert.Equal((2 + 5, 40 - 30), (game.Score(0), game.Score(1)));
        // In dice mode a captured token goes back to box 0, not to -1 as in classic.
        Assert.Equal(0, game.Box(1, 0));
        Assert.Equal(LudoNext.SameSeat, game.After(move));
    }

    public static TheoryData<string, int, int> GuardedCases => new()
    {
        // what guards the box, the box on seat 0's path, the count of seat 1's tokens there
        { "star", 8, 1 },
        { "pair", 20, 2 },
    };

    [Theory]
    [MemberData(nameof(GuardedCases))]
    public void Nothing_is_captured_on_a_star_box_or_a_pair_of_one_colour(string guard, int box, int tokens)
    {
        var game = Game(LudoModes.Dice);
        Assert.Equal(guard == "star", game.Board.IsStar(0, box));
        // Turns the box on seat 0's path into seat 1's own box for the same square. Adding 52
        // before the remainder keeps the result from going negative.
        var theirs = (game.Board.TrackIndex(0, box) - game.Board.StartBoxes[2] + 52) % 52;
        for (var t = 0; t < tokens; t++) game.Place(1, t, theirs);
        game.Place(0, 0, box - 3);
        var move = game.Move(0, 0, 3);
        Assert.True(move.Safe);
        Assert.Empty(move.Captures);
        Assert.Equal(theirs, game.Box(1, 0));
    }

    [Fact]
    public void A_classic_capture_sends_the_token_back_to_its_start_area()
    {
        var game = Game(LudoModes.Classic);
        game.Place(1, 0, 3);
        game.Place(0, 0, OnSeat0Path(game, 3) - 1);
        game.Move(0, 0, 1);
        Assert.Equal(-1, game.Box(1, 0));
    }

    /// <summary>
    /// A 6 repeats the turn in dice and classic but passes in number. Two passes return to seat 0
    /// with two seats and reach seat 2 with four.
    /// </summary>
    public static TheoryData<string, int, int, LudoNext, int> NextCases => new()
    {
        // mode, seats, roll, what follows a plain move, the seat after passing twice
        { LudoModes.Dice, 2, 4, LudoNext.Pass, 0 },
        { LudoModes.Dice, 2, 6, LudoNext.SameSeat, 0 },
        { LudoModes.Classic, 4, 6, LudoNext.SameSeat, 2 },
        { LudoModes.Number, 4, 6, LudoNext.Pass, 2 },
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Sixes_give_another_roll_outside_number_and_passing_goes_round_the_seats(string mode, int seats, int roll, LudoNext next, int afterTwo)
    {
        var game = Game(mode, seats);
        game.Place(0, 0, 10);
        Assert.Equal(next, game.After(game.Move(0, 0, roll)));
        game.Pass();
        Assert.Equal(afterTwo, game.Pass());
        if (seats == 4) { game.Pass(); Assert.Equal(0, game.Pass()); }
    }

    [Fact]
    public void Reaching_home_gives_another_roll_and_the_last_token_home_wins()
    {
        var game = Game(LudoModes.Classic);
        for (var t = 0; t < 4; t++) game.Place(0, t, 56);
        // Tokens 2 and 3 are pulled back from home so that they arrive one after the other: 55 + 1
        // reaches 56 with a token still out, then 52 + 4 brings in the last and wins.
        game.Place(0, 3, 52);
        game.Place(0, 2, 55);
        Assert.Equal(LudoNext.SameSeat, game.After(game.Move(0, 2, 1)));
        Assert.Equal(LudoNext.Won, game.After(game.Move(0, 3, 4)));
        Assert.True(game.Over);
    }

    [Fact]
    public void Number_lists_share_24_values_and_end_after_23_rounds()
    {
        var game = new LudoGame(LudoModes.Number, 4, 40, new SystemLudoRandom(7));
        var own = game.MoveList(0).OrderBy(v => v).ToList();
        for (var s = 1; s < 4; s++) Assert.Equal(own, game.MoveList(s).OrderBy(v => v));
        Assert.Equal(24, own.Count);
        var rounds = 0;
        while (!game.MovesOver)
        {
            // Seat 0 opens each round, so before its roll Round is still one behind and the index
            // is Round + 1; the other seats use Round as it stands. Index 0 is therefore never
            // played, which is why 24 values last 23 rounds and the game ends on seat 3's turn.
            var k = game.Round + (game.Turn == 0 ? 1 : 0);
            Assert.Equal(game.MoveList(game.Turn)[k], game.Roll());
            Assert.Equal(24 - k, game.MovesLeft);
            if (game.Turn == 0) rounds++;
            if (!game.MovesOver) game.Pass();
        }
        Assert.Equal((23, 3), (rounds, game.Turn));
    }

    [Fact]
    public void A_number_extra_move_is_a_fresh_roll_and_keeps_the_round()
    {
        // The 24 twos and 23 zeros are used up before the extra move, which then draws the closing
        // 5. A change in how many draws the setup takes would shift the script and break this
        // test.
        var random = new ScriptedRandom(Enumerable.Repeat(2, 24).Concat(Enumerable.Repeat(0, 23)).Append(5).ToArray());
        var game = new LudoGame(LudoModes.Number, 2, 20, random);
        game.Roll();
        Assert.Equal(5, game.Roll(extraMove: true));
        Assert.Equal(1, game.Round);
    }

    /// <summary>
    /// Distance counts only between seats that share the top score. In the fifth case seats 1 and 2
    /// share 40 and seat 2 wins with box 30 over 20, while seat 3 on box 55 is ignored. In the
    /// last, seats 0 and 3 also share box 33, so it is a tie.
    /// </summary>
    public static TheoryData<int, int[], int[], int, bool> VerdictCases => new()
    {
        // seats, scores, furthest box per seat, winner, tie
        { 2, [40, 30], [10, 50], 0, false },
        { 2, [40, 40], [40, 40], -1, true },
        { 2, [40, 40], [41, 40], 0, false },
        { 2, [40, 40], [40, 41], 1, false },
        { 4, [10, 40, 40, 5], [50, 20, 30, 55], 2, false },
        { 4, [40, 40, 40, 40], [30, 30, 30, 30], -1, true },
        { 4, [40, 40, 12, 40], [33, 20, 50, 33], -1, true },
    };

    [Theory]
    [MemberData(nameof(VerdictCases))]
    public void Compared_scores_go_to_the_furthest_token_on_a_shared_top(int seats, int[] scores, int[] furthest, int winner, bool tie)
    {
        var game = Game(LudoModes.Number, seats, seats * 10);
        for (var s = 0; s < seats; s++)
        {
            game.SetScore(s, scores[s]);
            game.Place(s, 1, furthest[s]);
        }
        var verdict = game.CompareScores();
        Assert.Equal((winner, tie), (verdict.Winner, verdict.Tie));
    }

    /// <summary>
    /// A tie divides the prize in whole chips: 42 / 4 gives 10 each, and the remaining 2 go to
    /// nobody.
    /// </summary>
    public static TheoryData<int, int, int, bool, string[], int[]> ResultCases => new()
    {
        // seats, prize, winner, tie, win types, amounts
        { 2, 40, -1, true, ["tie", "tie"], [20, 20] },
        { 4, 42, -1, true, ["tie", "tie", "tie", "tie"], [10, 10, 10, 10] },
        { 4, 40, 2, false, ["loss", "loss", "win", "loss"], [0, 0, 40, 0] },
    };

    [Theory]
    [MemberData(nameof(ResultCases))]
    public void The_result_lists_every_seat_with_its_share(int seats, int prize, int winner, bool tie, string[] types, int[] amounts)
    {
        var game = Game(LudoModes.Dice, seats, prize);
        var rows = game.Result(winner, tie, "Asha").payload!.players!;
        Assert.Equal(types, rows.Select(r => r.winType));
        Assert.Equal(amounts, rows.Select(r => r.winAmount));
        Assert.Equal(["Asha", "Com.1"], rows.Take(2).Select(r => r.username));
        Assert.Equal([true, false], rows.Take(2).Select(r => r.isPlaying));
    }

    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(61, "01:01")]
    [InlineData(0, "00:00")]
    public void The_dice_clock_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, LudoGame.Clock(seconds));

    [Fact]
    public void The_core_plays_on_a_small_board_handed_in()
    {
        // Home follows from the board handed in, 13 here instead of 56, so 10 + 3 is an exact
        // arrival. Take(1) looks at the first movable token only, as the other three may be
        // movable too.
        var board = LudoBoard.Make(12, 2, 2);
        var game = new LudoGame(LudoModes.Dice, 2, 20, new ScriptedRandom(), board);
        Assert.Equal(13, board.Home);
        game.Place(0, 0, 10);
        Assert.Equal([0], game.Movable(0, 3).Take(1));
        Assert.True(game.Move(0, 0, 3).Home);
    }
}

public sealed class LudoChipsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets an empty folder and
    /// store.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("vantora-ludo-").FullName;
    readonly PreferenceStore _store;
    readonly LudoChips _chips;

    public LudoChipsTests()
    {
        _store = new PreferenceStore(_folder);
        _chips = new LudoChips(_store);
    }

    public void Dispose()
    {
        // The store is closed before its folder is deleted. A folder that can't be removed is left
        // behind without failing the test.
        _store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("125.75", 125)]
    [InlineData("oops", 77)]
    [InlineData("", 77)]
    public void The_menu_takes_the_whole_part_of_the_wallet_and_keeps_chips_for_a_bad_one(string wallet, int chips)
    {
        // The earlier 77 shows which path was taken: "125.75" replaces it with 125, while text
        // that isn't a number leaves it alone.
        _store.SetInt(LudoChips.TotalChips, 77);
        _chips.MenuStart("Asha", wallet);
        Assert.Equal(chips, _chips.Chips);
        Assert.Equal("false", _store.GetString("numberFTUE"));
    }

    /// <summary>
    /// A fee equal to the balance is paid and leaves 0. A fee one chip higher is refused, with the
    /// chips and the games played unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 11, false, 10)]
    public void Chips_equal_to_the_fee_allow_the_game(int chips, int fee, bool allowed, int left)
    {
        _store.SetInt(LudoChips.TotalChips, chips);
        Assert.Equal(allowed, _chips.StartPaid(fee));
        Assert.Equal((left, allowed ? 1 : 0), (_chips.Chips, _chips.Played));
    }

    [Theory]
    [InlineData(2, 20)]
    [InlineData(4, 40)]
    public void The_prize_is_the_fee_times_the_seats(int seats, int prize) => Assert.Equal(prize, LudoChips.PrizeFor(10, seats));

    /// <summary>
    /// From 100 chips, a tie adds its 20 but counts as neither won nor lost. The last check makes
    /// sure that settling writes no "wallet" key.
    /// </summary>
    [Theory]
    [InlineData("win", 40, 140, 1, 0)]
    [InlineData("loss", 0, 100, 0, 1)]
    [InlineData("tie", 20, 120, 0, 0)]
    public void Settling_seat_0_pays_and_counts(string type, int amount, int chips, int won, int lost)
    {
        _store.SetInt(LudoChips.TotalChips, 100);
        _chips.Settle(new AvtarData { winType = type, winAmount = amount });
        Assert.Equal((chips, won, lost), (_chips.Chips, _chips.Won, _chips.Lost));
        Assert.False(_store.HasKey("wallet"));
    }

    [Fact]
    public void Avatars_unreadable_count_as_absent_and_a_new_one_costs_500()
    {
        _store.SetString(LudoChips.AvatarDetails, "{not json");
        Assert.Null(_chips.Avatars());
        _store.SetInt(LudoChips.TotalChips, 499);
        Assert.False(_chips.ChooseAvatar(2, 4));
        _store.SetInt(LudoChips.TotalChips, 600);
        Assert.True(_chips.ChooseAvatar(2, 4));
        Assert.Equal((100, 2), (_chips.Chips, _store.GetInt(LudoChips.AvatarNo)));
        // Choosing the same avatar again is free: with 100 chips left, a second charge of 500
        // would have been refused.
        Assert.True(_chips.ChooseAvatar(2, 4));
        Assert.Equal(100, _chips.Chips);
    }

    [Fact]
    public void The_name_is_capped()
    {
        _chips.SetName(new string('x', 40));
        Assert.Equal(LudoChips.NameLimit, _chips.Name.Length);
    }
}
