/*
 * Checks the betting cloth of the 3D roulette without a server: a table is built by hand on a
 * headless host, and bets, undo, clear and payouts run against the local balance. The constructor
 * connects the chip pool and the wheel to the scene's controller and switches betting on. Tests
 * pick a chip, tap an area through its screen point and the camera's ray, then read the stack on
 * the area and the static balance and total. One test builds its own history list and needs no
 * taps.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Storage;
using Vantora.Wheels.Roulette;
using Vantora.Wheels.Roulette3D;

namespace Vantora.Tests.Wheels.Roulette3D;

/// <summary>The 3D cloth: its areas and their numbers, taps found by the camera's ray, chips, undo, clear and local pays.</summary>
[Collection("Runtime")]
public sealed class Roulette3DClothTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so it exists before the constructor body makes its first
    /// scene object.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Roulette3DTable _table;

    /// <summary>
    /// The pool and the wheel must be assigned before the first step, so that the controller's
    /// first frame finds them. The two betting flags are static and could carry a value from an
    /// earlier test, hence they are set here.
    /// </summary>
    public Roulette3DClothTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scene = new SceneObject("Scene");
        var roulette = scene.AddComponent<SceneRoulette>();
        _table = Roulette3DTable.Build(null, canvas);
        roulette.pool = _table.Pool;
        roulette._AmeWheel = _table.AmericanWheel;
        _host.Step();
        RouletteManager.canbet = true;
        ChipManager.IsBetSuccess = true;
    }

    public void Dispose() => _host.Dispose();

    void Select(decimal value) => _table.KitChips.Single(c => c.value == value).OnClick();

    /// <summary>
    /// Projects the area's name to a screen point and picks it back by ray, so a wrong collider
    /// shows up as a missing or different area. It returns the area even when no chip was accepted,
    /// which the tests for refused bets rely on.
    /// </summary>
    BetSpace Tap(string area)
    {
        var hit = _table.AreaAt(_table.ScreenPointOf(area));
        Assert.NotNull(hit);
        hit!.ApplyBetFromManager();
        _host.Step();
        return hit;
    }

    /// <summary>
    /// Expected names are 38 straights, "high0" to "high36" and "high00", plus the shared mapping's
    /// keys. The key "00" is left out there because "high00" already stands for it.
    /// </summary>
    [Fact]
    public void The_cloth_has_every_named_area_and_each_covers_what_the_shared_table_says()
    {
        var expected = Enumerable.Range(0, 37).Select(n => "high" + n).Append("high00")
            .Concat(RouletteBets.BetMappings.Select(m => m.Key).Where(k => k != "00")).Order().ToArray();
        Assert.Equal(expected, _table.Cloth.Areas.Select(a => a.Object.Name).Order());
        Assert.Equal(134, _table.Results.betSpaces.Count);
        // Both number lists are sorted before comparison, so an area may list its numbers in any
        // order here.
        foreach (var area in _table.Cloth.Areas)
            Assert.True(RouletteBets.Covered(RouletteBets.TapValue(area.Object.Name)!.Value)!.Order().SequenceEqual(area.winningNumbers.Order()),
                $"{area.Object.Name} covers {string.Join(",", area.winningNumbers)}");
        Assert.All(_table.Cloth.Areas, a => Assert.NotNull(a.Object.GetComponent<Engine.Space.BoxCollider3D>()));
        Assert.Equal(37, BetSpace.numLenght);
    }

    [Theory]
    [InlineData(1, new[] { "3and6", "2and5", "1and4", "5and6", "4and5", "568n9", "457n8" })]
    [InlineData(10, new[] { "12and15", "11and14", "10and13", "14and15", "13and14", "14to18", "13to17" })]
    [InlineData(28, new[] { "30and33", "29and32", "28and31", "32and33", "31and32", "32to36", "31to35" })]
    public void Split_groups_hold_their_seven_areas_in_order(int number, string[] names)
    {
        var group = _table.Cloth.Groups.Single(g => g.number == number);
        Assert.Equal(names, group.spaces.Select(s => s!.Object.Name));
        // Joins the numbers into text without sorting, so within a split group the order of the
        // numbers has to match as well as that of the areas.
        Assert.Equal(SplitBetGroup.Covers(number).Select(c => string.Join(",", c)), group.spaces.Select(s => string.Join(",", s!.winningNumbers)));
    }

    [Fact]
    public void A_tap_over_each_area_finds_that_area_the_small_ones_before_the_numbers_under_them_and_off_the_cloth_nothing()
    {
        foreach (var area in _table.Cloth.Areas)
            Assert.Equal(area.Object.Name, _table.AreaAt(_table.ScreenPointOf(area.Object.Name))?.Object.Name);
        // Two points near opposite corners of the screen lie outside the cloth and must give null,
        // not the nearest area.
        Assert.Null(_table.AreaAt(new Vector2(1270f, 10f)));
        Assert.Null(_table.AreaAt(new Vector2(5f, 710f)));
    }

    [Fact]
    public void Chips_stack_once_per_area_a_second_tap_adds_to_its_label_and_undo_and_clear_give_stakes_back()
    {
        Select(10m);
        var seventeen = Tap("high17");
        Assert.Single(seventeen.stack!.chips);
        Assert.Equal(10m, seventeen.stack.value);
        Assert.Equal(990m, BalanceManager.Balance);
        Assert.Equal(10m, ResultManager.totalBet);
        Assert.Equal("10", seventeen.text_for_bet!.Text);
        // The second tap raises the label to 20 but adds no chip and takes nothing from the local
        // balance. That is why 940 is expected further down: 1000 less 10 on 17 and 50 on red.
        Tap("high17");
        Assert.Single(seventeen.stack.chips);
        Assert.Equal("20", seventeen.text_for_bet.Text);
        Select(50m);
        var red = Tap("red");
        Assert.Equal(50m, red.stack!.value);
        Assert.Equal(940m, BalanceManager.Balance);

        // Undo removes the latest bet, red, and returns its 50, so the balance goes from 940 to
        // 990 and 17 is the one left in the list.
        Assert.True(_table.Pool.Undo());
        _host.Step();
        Assert.Empty(red.stack.chips);
        Assert.Equal(990m, BalanceManager.Balance);
        Assert.Equal(10m, ResultManager.totalBet);
        Assert.Equal(new[] { seventeen }, _table.Pool._BetsList);

        _table.Pool.Clear();
        _host.Step();
        Assert.Empty(seventeen.stack.chips);
        Assert.Equal(0, seventeen.betnum);
        Assert.Equal(1000m, BalanceManager.Balance);
        Assert.Equal(0m, ResultManager.totalBet);
        // With the list empty, undo reports false and does not throw.
        Assert.False(_table.Pool.Undo());
    }

    [Fact]
    public void No_chip_goes_down_while_bets_are_off_or_the_table_may_not_bet()
    {
        Select(10m);
        RouletteManager.canbet = false;
        Assert.Empty(Tap("high5").stack!.chips);
        // Restored before the other switch goes off, so that each switch is shown to block a chip
        // by itself.
        RouletteManager.canbet = true;
        BetSpace.BetsEnabled = false;
        Assert.Empty(Tap("high5").stack!.chips);
        Assert.Equal(1000m, BalanceManager.Balance);
    }

    /// <summary>
    /// The factor is 37 divided by the count of numbers covered, rounded down. Red covers 18, so 37
    /// / 18 gives 2 and a stake of 10 returns 20; the corner 457n8 covers 4, so the factor is 9 and
    /// the return 90. A result outside the area pays 0.
    /// </summary>
    [Theory]
    [InlineData("high17", 10, 17, 370)]
    [InlineData("high00", 10, 37, 370)]
    [InlineData("red", 10, 1, 20)]
    [InlineData("red", 10, 37, 0)]
    [InlineData("black", 100, 2, 200)]
    [InlineData("457n8", 10, 5, 90)]
    [InlineData("4and5", 10, 4, 180)]
    [InlineData("01and2", 10, 0, 120)]
    [InlineData("1st 12", 10, 12, 30)]
    [InlineData("2to1row3", 5, 36, 15)]
    [InlineData("19to36", 1, 18, 0)]
    public void The_local_resolution_pays_the_stake_times_37_over_the_numbers_covered(string area, int chip, int result, int win)
    {
        Select(chip);
        var space = Tap(area);
        _table.Results.SetResult(result);
        Assert.Equal((decimal)win, _table.Results.Last!.Value.Win);
        // The stake left the balance at the tap, so the win is added on top of what remained: 1000
        // - 10 + 370 = 1360 for a hit on 17.
        Assert.Equal(1000m - chip + win, BalanceManager.Balance);
        // The area's mesh lights for a winning straight bet alone; a winning red or dozen leaves
        // it off.
        Assert.Equal(space.betType == BetType.Straight && win > 0, space.mesh!.Enabled);
        _host.RunFor(3f);
        Assert.Empty(space.stack!.chips);
        Assert.Equal(space.stack.initialPosition, space.stack.Transform.LocalPosition);
    }

    [Fact]
    public void The_history_keeps_the_fifteen_latest_newest_first_with_00_green_and_reds_on_their_own_label()
    {
        var content = new SceneObject("History");
        var labels = new SceneObject("Labels");
        var result = labels.AddComponent<TextLabel>();
        var sequence = new SceneObject("Win").AddComponent<WinSequence>();
        sequence.historyContent = content;
        sequence.resultText = result;
        // Child order is part of the contract: reds are written to child 1, and blacks and 00 to
        // child 0.
        sequence.historyEntry = parent =>
        {
            var entry = new SceneObject("Entry", parent);
            new SceneObject("Other", entry).AddComponent<TextLabel>();
            new SceneObject("Red", entry).AddComponent<TextLabel>();
            return entry;
        };
        // Sixteen results go into a list capped at fifteen, so the 1 drops out. The newest, 37, is
        // at index 0 as "00", and from there index k holds 16 - k: index 13 is the red 3 and index
        // 14 the black 2.
        var results = Enumerable.Range(1, 15).Append(37).ToArray();
        foreach (var n in results) sequence.ShowResult(n, 0m);
        Assert.Equal(15, content.ChildCount);
        Assert.Equal("00", content.GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), result.Color);
        Assert.Equal("15", content.GetChild(1).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.Equal("3", content.GetChild(13).GetChild(1).GetComponent<TextLabel>()!.Text);
        Assert.Equal("2", content.GetChild(14).GetChild(0).GetComponent<TextLabel>()!.Text);
        sequence.ShowResult(9, 0m);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), result.Color);
        Assert.Equal("9", result.Text);
    }
}
