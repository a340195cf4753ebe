/*
 * Drives PlayerWaits with a hand-moved clock and records what its three events show. Each road is
 * a string of steps fed in through StateStored, ServerWaitTimer and Advance, and ends in a check
 * of the current wait and the last line shown.
 */
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.PoolTable;

/// <summary>The waits before a table's first game, on a clock the test moves.</summary>
public sealed class PlayerWaitsTests
{
    double _now;
    readonly PlayerWaits _waits;
    readonly List<string> _shown = new();

    public PlayerWaitsTests()
    {
        _waits = new PlayerWaits(() => _now);
        // A null message is written as "own", so "own 8" means eight seconds with no message
        // given.
        _waits.Show += (message, seconds) => _shown.Add($"{message ?? "own"} {seconds}");
        _waits.LetsStart += () => _shown.Add("Lets Start!!!");
        _waits.GiveUp += () => _shown.Add("give up");
    }

    /// <summary>
    /// Quarter seconds add up exactly in binary, so t20 is 80 calls of Advance that end on 20
    /// without drift.
    /// </summary>
    void RunFor(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.25)
        {
            _now += 0.25;
            _waits.Advance();
        }
    }

    // Each step: a status reply (seated players, game status, game id), a server push, or time passing; then the
    // state the waits are in and the last thing they showed.
    public static TheoryData<string, string, string> Roads => new()
    {
        { "one seated", "s1", "NoPlayers|Waiting for other players 60" },
        { "one seated, 1 s later", "s1 t1", "NoPlayers|Waiting for other players 59" },
        { "a second at 20 s", "s1 t20 s2", "GetReady|own 8" },
        { "and gone again", "s1 t20 s2 t3 s1", "NoPlayers|Waiting for other players 60" },
        { "two, 8 s later", "s2 t8", "Ready|Lets Start!!!" },
        { "two still, no restart", "s2 t8 s2 t3", "Ready|Lets Start!!!" },
        { "ready, then one", "s2 t8 s1", "NoPlayers|Waiting for other players 60" },
        { "lone for 60 s", "s1 t60", "Leaving|give up" },
        { "server push stops them for good", "s1 t5 w s1 s2 t60", "Idle|Waiting for other players 55" },
        { "a played game stops them for good", "s1 g1234 s1 t60", "Idle|Waiting for other players 60" },
        { "game status 1 counts as played", "s2 p s1 t60", "Idle|own 8" },
        { "game id 0 is not played", "s1 g0 t1", "NoPlayers|Waiting for other players 59" },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_waits_follow_the_seats_until_a_flag_ends_them(string road, string steps, string expected)
    {
        // The first character picks the call and the rest is its argument: "s1 t20 s2" seats one
        // player, lets 20 s pass and seats two, which shows "own 8".
        foreach (var step in steps.Split(' '))
        {
            var arg = step[1..];
            switch (step[0])
            {
                case 's': _waits.StateStored(0, "0", int.Parse(arg)); break;
                case 'g': _waits.StateStored(0, arg, 1); break;
                // Keeps the game id at 0, so the status alone has to end the waits.
                case 'p': _waits.StateStored(1, "0", 2); break;
                case 'w': _waits.ServerWaitTimer(); break;
                case 't': RunFor(double.Parse(arg)); break;
            }
        }
        Assert.True(expected == $"{_waits.Current}|{_shown.LastOrDefault()}", $"{road}: {_waits.Current}|{_shown.LastOrDefault()}");
    }

    [Fact]
    public void Every_second_of_a_count_is_shown_once_in_order()
    {
        // StateStored shows 8 at once, the count reaches 1 at seven seconds and the start line
        // comes at eight; the ninth second must add nothing.
        _waits.StateStored(0, "", 2);
        RunFor(9);
        Assert.Equal(new[] { "own 8", "own 7", "own 6", "own 5", "own 4", "own 3", "own 2", "own 1", "Lets Start!!!" }, _shown);
    }
}
