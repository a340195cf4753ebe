using Vantora.Betting;

namespace Vantora.Tests.Betting;

/// <summary>
/// The round as a script of events under each table's rules, checked as the log of steps it asks of the table.
/// Script words: "connect", "tick N", "open ID", "closed ID" (status "2", no cards), "cards ID" (status "1" with
/// cards), "resume", "invoke" (the wait after a resume is over), "done" (the round-end routine finished).
/// </summary>
public class BettingRoundTests
{
    sealed class View(string id, string status, bool cards) : IBettingStatus
    {
        public string? RoundId => id;
        public string? RoundStatus => status;
        public string? Winning => "1";
        public string? WinningRule => "3";
        public IReadOnlyList<string> CardCodes => cards ? ["rpa", "rp2", "rp3", "blk", "blq", "blj"] : [];
        public IReadOnlyList<string> PastWinnings => [];
        public IReadOnlyList<BotSeat> Bots => [];
    }

    static readonly Dictionary<string, RoundRules> Rules = new()
    {
        ["red-black"] = RoundRules.RedBlack,
        ["seven-up-down"] = RoundRules.SevenUpDown,
        ["car"] = RoundRules.CarRoulette,
        ["jackpot"] = RoundRules.Jackpot,
    };

    /// <summary>Each event's steps joined by ", ", the events by " | ".</summary>
    static string Run(string rules, string script, string storedId = "")
    {
        var round = new BettingRound(Rules[rules], storedId);
        var log = new List<string>();
        foreach (var line in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            var steps = parts[0] switch
            {
                "connect" => round.Connected(),
                "tick" => round.Tick(parts[1]),
                "open" => round.Status(new View(parts[1], "0", false)),
                "closed" => round.Status(new View(parts[1], "2", false)),
                "cards" => round.Status(new View(parts[1], "1", true)),
                "resume" => round.Resumed(),
                "invoke" => round.InvokeDue(),
                "done" => round.RoundEndDone(),
                _ => throw new ArgumentException(line),
            };
            log.Add(string.Join(", ", steps));
        }
        return string.Join(" | ", log);
    }

    const string RepeatOpen = "connect; tick 9; open 5; tick 8; open 5";
    const string NewId = "connect; tick 9; open 5; closed 5; open 6";
    const string LabelTwoWithCards = "connect; tick 3; open 5; tick 2; cards 5; tick 1; cards 5; cards 5; done";
    const string ResumeBeforeEnd = "connect; tick 2; open 5; resume; tick 1; cards 5; open 6";
    const string MissedOne = "connect; tick 2; open 5; closed 5; cards 5; open 6";

    public static TheoryData<string, string, string> Scripts => new()
    {
        // Red-black: the first open status shows the banner and starts the crowd once; the round id keeps totals.
        { "red-black", RepeatOpen,
            "emit | chips on, timer 9 | open, banner PLACE BET +0 for 2, crowd +0, totals new, store 5 | timer 8 | totals same, store 5" },
        { "red-black", NewId,
            "emit | chips on, timer 9 | open, banner PLACE BET +0 for 2, crowd +0, totals new, store 5 | crowd stop"
            + " | open, banner PLACE BET +0 for 2, crowd +0, totals new, coins cleared, wallet, store 6" },
        // Cards while the label reads "2" only refresh the faces; at "1" the round ends once, the repeat finds "0".
        { "red-black", LabelTwoWithCards,
            "emit | chips on, timer 3 | open, banner PLACE BET +0 for 2, crowd +0, totals new, store 5 | timer 2 | crowd stop, cards"
            + " | timer 1 | cards, toast winning: 1 , Game Id: 5, timer 0, figure off, round end 5, chips off | cards | " },
        // A resume holds the round end: its "1" passes unseen and the next open status clears the table.
        { "red-black", ResumeBeforeEnd,
            "emit | chips on, timer 2 | open, banner PLACE BET +0 for 2, crowd +0, totals new, store 5 | reconnect, emit, invoke +2"
            + " | timer 1 | crowd stop, cards | open, banner PLACE BET +0 for 2, crowd +0, totals new, coins cleared, wallet, store 6" },
        { "red-black", MissedOne,
            "emit | chips on, timer 2 | open, banner PLACE BET +0 for 2, crowd +0, totals new, store 5 | crowd stop | cards"
            + " | open, banner PLACE BET +0 for 2, crowd +0, totals new, coins cleared, wallet, store 6" },

        // Seven up-down: no timer request; chips and banner at the first open status; the first closed one ends the round.
        { "seven-up-down", RepeatOpen,
            " | timer 9 | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 5 | timer 8 | totals same, store 5" },
        { "seven-up-down", NewId,
            " | timer 9 | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 5"
            + " | crowd stop, toast winning: 1 , Game Id: 5, round end 5, chips off"
            + " | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 6" },
        { "seven-up-down", LabelTwoWithCards,
            " | timer 3 | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 5 | timer 2"
            + " | crowd stop, cards, toast winning: 1 , Game Id: 5, round end 5, chips off | timer 1 | cards | cards | " },
        // Its resume sends nothing and waits for nothing; the next open status starts from zero.
        { "seven-up-down", ResumeBeforeEnd,
            " | timer 2 | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 5 | reconnect | timer 1"
            + " | crowd stop, cards, toast winning: 1 , Game Id: 5, round end 5, chips off"
            + " | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, coins cleared, store 6" },
        { "seven-up-down", MissedOne,
            " | timer 2 | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 5"
            + " | crowd stop, toast winning: 1 , Game Id: 5, round end 5, chips off | cards"
            + " | open, banner PLACE BET +0 for 1.5, chips on, crowd +2, totals new, store 6" },

        // Car: the banner from the first tick to the second; no toast; the timer asked for after each round end.
        { "car", RepeatOpen,
            "emit | chips on, banner PLACE BET +0 for tick, timer 9 | open, crowd +0, totals new, store 5 | banner off, timer 8 | totals same, store 5" },
        { "car", NewId,
            "emit | chips on, banner PLACE BET +0 for tick, timer 9 | open, crowd +0, totals new, store 5 | crowd stop, round end 5, chips off"
            + " | open, crowd +0, totals new, store 6" },
        { "car", LabelTwoWithCards,
            "emit | chips on, banner PLACE BET +0 for tick, timer 3 | open, crowd +0, totals new, store 5 | banner off, timer 2"
            + " | crowd stop, cards, round end 5, chips off | chips on, banner PLACE BET +0 for tick, timer 1 | cards | cards | emit" },
        { "car", ResumeBeforeEnd,
            "emit | chips on, banner PLACE BET +0 for tick, timer 2 | open, crowd +0, totals new, store 5 |  | banner off, timer 1"
            + " | crowd stop, cards, round end 5, chips off | open, crowd +0, totals new, store 6" },
        { "car", MissedOne,
            "emit | chips on, banner PLACE BET +0 for tick, timer 2 | open, crowd +0, totals new, store 5 | crowd stop, round end 5, chips off"
            + " | cards | open, crowd +0, totals new, store 6" },

        // Jackpot: a status before the first tick is only stored; status "1" ends the round while it has started.
        { "jackpot", "connect; open 5; tick 9; open 5; cards 5; cards 5",
            "emit |  | chips on, banner PLACE BET +0.5 for 2, timer 9 | open, totals new, store 5"
            + " | cards, toast winning: 1 , Game Id: 5, round end 5, chips off | " },
        { "jackpot", NewId,
            "emit | chips on, banner PLACE BET +0.5 for 2, timer 9 | open, totals new, store 5 |  | open, totals new, coins cleared, wallet, store 6" },
        { "jackpot", LabelTwoWithCards,
            "emit | chips on, banner PLACE BET +0.5 for 2, timer 3 | open, totals new, store 5 | timer 2"
            + " | cards, toast winning: 1 , Game Id: 5, round end 5, chips off | chips on, banner PLACE BET +0.5 for 2, timer 1 | cards, toast winning: 1 , Game Id: 5, round end 5, chips off |  | " },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_asks_the_table_for_its_rules_steps(string rules, string script, string expected) =>
        Assert.Equal(expected, Run(rules, script));

    [Fact]
    public void A_stored_id_from_an_earlier_visit_keeps_the_totals_of_the_same_round() =>
        Assert.Equal("emit | chips on, timer 9 | open, banner PLACE BET +0 for 2, crowd +0, totals same, store 5",
            Run("red-black", "connect; tick 9; open 5", storedId: "5"));

    [Fact]
    public void A_status_without_a_round_asks_nothing()
    {
        var round = new BettingRound(RoundRules.RedBlack);
        round.Tick("5");
        Assert.Empty(round.Status(new View(null!, "0", true)));
    }
}
