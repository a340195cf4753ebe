/*
 * Tests the betting helpers shared by the tables: which chips a wallet affords, reading amounts,
 * the crowd's coin throws and the settlement of coins. Most tests build a small BetTable, call one
 * helper and read the result from its chips, totals and coin list. The helper class keeps static
 * state (random source, coin scales and the betting flag), so the fixture seeds the random source
 * and puts it back, and some tests check that this state does not leak from one table or loop to
 * the next.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Betting;

[Collection("Runtime")]
public sealed class GameBetUtilTests : AppTestBase
{
    /// <summary>
    /// The fixed seed makes landing points and throws repeat from run to run.
    /// </summary>
    public GameBetUtilTests() => GameBetUtil.Random = new Random(7);

    /// <summary>
    /// The random source is static and outlives the test, so the shared one is put back before the
    /// host is torn down.
    /// </summary>
    public override void Dispose()
    {
        GameBetUtil.Random = Random.Shared;
        base.Dispose();
    }

    [Fact]
    public void A_dearer_selected_chip_moves_the_selection_to_the_dearest_affordable_one()
    {
        var table = new BetTable(10, 50, 100, 500);
        table.Select(500);
        // 60 covers 10 and 50 but not 100, so the selection drops from 500 to 50, which is index
        // 1. The selected chip is the one enlarged to 1.2.
        table.UpdateChips("60");
        Assert.Equal(["10", "50"], table.Usable());
        Assert.Equal("50", table.Selected!.Name);
        Assert.Equal("50", table.BetAmount);
        Assert.Equal(1, table.Num);
        Assert.Equal(1.2f, table.Chip(50).Transform.LocalScale.X);
    }

    [Fact]
    public void The_pass_goes_on_past_the_selected_chip_so_no_dearer_chip_stays_usable()
    {
        var table = new BetTable(10, 50, 100, 500, 1000);
        table.Select(100);
        // Makes all five chips usable first; otherwise 500 and 1000 might be off just because they
        // were never turned on. With 60, a pass that stopped at the selected 100 would leave them
        // on.
        table.UpdateChips("5000");
        Assert.Equal(5, table.Usable().Length);
        table.UpdateChips("60");
        Assert.Equal(["10", "50"], table.Usable());
        Assert.Equal("50", table.BetAmount);
    }

    [Fact]
    public void With_no_affordable_chip_chip_0_stays_usable_and_selected_with_a_bet_of_0()
    {
        var table = new BetTable(10, 50, 100, 500);
        table.Select(10);
        // 5 does not cover even the 10. Chip 0 stays selected, but the bet becomes "0" so that no
        // stake the wallet lacks is placed.
        table.UpdateChips("5");
        Assert.Equal(["10"], table.Usable());
        Assert.Equal("10", table.Selected!.Name);
        Assert.Equal("0", table.BetAmount);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1,000")]
    public void A_wallet_that_is_not_an_amount_changes_nothing_and_is_logged(string? wallet)
    {
        var table = new BetTable(10, 50, 100);
        table.Select(50);
        table.UpdateChips("1000");
        // Switched off by hand although 1000 covers it. A pass that ran in spite of the bad wallet
        // would switch it on again.
        table.Buttons[2].Interactable = false;
        table.UpdateChips(wallet);
        Assert.Equal(["10", "50"], table.Usable());
        Assert.Equal("50", table.Selected!.Name);
        Assert.Equal("50", table.BetAmount);
        Assert.Contains(LogLines, l => l.EndsWith("Invalid wallet amount."));
    }

    [Fact]
    public void Before_the_first_tick_every_chip_is_off_and_no_highlight_plays()
    {
        var table = new BetTable(10, 50, 100);
        table.Select(10);
        // This pass turns on chips and highlight, so the next one, before the first tick, has
        // something to switch off.
        table.UpdateChips("100000", started: true);
        table.UpdateChips("100000", started: false);
        Assert.Empty(table.Usable());
        Assert.DoesNotContain(table.Effects, e => e.IsPlaying);
    }

    [Fact]
    public void Amounts_read_the_same_under_a_comma_decimal_language()
    {
        // The culture belongs to the thread and would reach later tests, so it is restored in the
        // finally block.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var table = new BetTable(10, 50, 100, 500);
            table.Select(10);
            // In German the dot groups digits: read that way, "60.50" would be 6050 and would make
            // all four chips usable. "60,50" is refused for the same reason, as amounts use the
            // invariant form.
            table.UpdateChips("60.50");
            Assert.Equal(["10", "50"], table.Usable());
            Assert.True(GameBetUtil.TryReadAmount("1234.5", out var amount));
            Assert.Equal(1234.5m, amount);
            Assert.False(GameBetUtil.TryReadAmount("60,50", out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Each_pass_toggles_the_selected_chips_highlight_and_a_second_tap_turns_it_off()
    {
        var table = new BetTable(10, 50, 100);
        table.Select(50);
        table.UpdateChips("1000");
        Assert.True(table.Effects[1].IsPlaying);
        table.UpdateChips("1000");
        Assert.False(table.Effects[1].IsPlaying);
        table.UpdateChips("1000");
        Assert.True(table.Effects[1].IsPlaying);
        // CurrentParticle is passed by reference, so this call knows that highlight 1 is playing,
        // stops it and records highlight 2 in its place.
        GameBetUtil.OnButtonClickParticle(2, table.Effects, ref table.CurrentParticle);
        Assert.False(table.Effects[1].IsPlaying);
        Assert.True(table.Effects[2].IsPlaying);
        // Without highlights the selection still works.
        table.UpdateChips("1000", effects: false);
        Assert.Equal("50", table.BetAmount);
    }

    [Fact]
    public void A_playing_highlight_pulses_as_a_ring_around_its_chip()
    {
        var table = new BetTable(10, 50);
        table.Effects[0].Play();
        Host.Step();
        var ring = table.Effects[0].Ring!;
        var first = ring.Size.X;
        // The ring grows with time, so a later size above the first shows that it is moving and
        // not merely visible.
        Host.RunFor(0.3f);
        Assert.True(ring.Enabled);
        Assert.True(ring.Size.X > first);
        table.Effects[0].Stop();
        Assert.False(ring.Enabled);
    }

    /// <summary>
    /// Digits are joined and everything else is dropped, so "1.5" gives 15 and "-5" gives 5. A
    /// number too large for an int is held at int.MaxValue, no digits give 0, and digits of other
    /// scripts do not count.
    /// </summary>
    [Theory]
    [InlineData("100", 100)]
    [InlineData("Coin_100(Clone)", 100)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("0042", 42)]
    [InlineData("-5", 5)]
    [InlineData("1.5", 15)]
    [InlineData("٣", 0)]
    public void GetIntegerFromString_reads_only_the_decimal_digits(string? input, int expected) =>
        Assert.Equal(expected, GameBetUtil.GetIntegerFromString(input));

    [Fact]
    public void A_landing_point_lies_inside_the_area_in_its_own_space()
    {
        var table = new BetTable(10);
        var area = table.Areas[1];
        // The uneven scale tells local from world space. In world units Y would reach 200 and
        // break the limit of 100.
        area.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        for (var i = 0; i < 200; i++)
        {
            var p = GameBetUtil.GetRandomPositionInCollider(area);
            Assert.InRange(p.X, -150f, 150f);
            Assert.InRange(p.Y, -100f, 100f);
            Assert.Equal(0f, p.Z);
        }
    }

    /// <summary>
    /// Thinning removes about a third: 3 of 10, 10 of 30 and none of 1. Of the 20 left from 30, the
    /// player gets the limit of 10 and the bots the other 10; with 10 coins the 7 left all go to
    /// the player.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7, 0)]
    [InlineData(30, 10, 10, 10)]
    [InlineData(1, 0, 1, 0)]
    public void Settlement_thins_the_coins_out_and_gives_a_winning_player_at_most_10(int coins, int destroyed, int toPlayer, int toBots)
    {
        var table = new BetTable(10);
        Host.Step();
        // Keeps hold of the thrown coins, because settlement removes coins from DummyObjects and
        // the destroyed ones could not be counted there.
        var thrown = ThrowCoins(table, coins);
        var updates = 0;
        // Stakes of 0 and 50 are passed: an amount in the second place alone is enough for the
        // player to receive coins.
        GameBetUtil.MoveAllCoinsIntoTop(table.DummyObjects, table.Gather.Transform, table.Areas, "2", 0, 50, table.UserProfile,
            table.Profiles, () => updates++, IsImWinOrNOt: true);
        // Thinned coins leave the list at once, but their destruction shows only after the next
        // step.
        Assert.Equal(coins - destroyed, table.DummyObjects.Count);
        Host.Step();
        Assert.Equal(destroyed, thrown.Count(c => c.IsDestroyed));
        // Three stages follow: by 0.65 s the coins lie on the winning area, by 1.35 s at the
        // profiles, and by 2.35 s they are gone. The callback has then run once for each coin that
        // survived the thinning.
        Host.RunFor(0.65f);
        Assert.All(table.DummyObjects, c => Assert.Equal("Area2", c.Parent!.Name));
        Host.RunFor(0.7f);
        Assert.Equal(toPlayer, table.PlayerCoinPoint.ChildCount);
        Assert.Equal(toBots, table.Profiles.Sum(p => p.GetChild(1).ChildCount));
        Host.RunFor(1f);
        Assert.Empty(table.DummyObjects);
        Assert.Equal(coins - destroyed, updates);
        Assert.All(thrown, c => Assert.True(c.IsDestroyed));
    }

    /// <summary>
    /// The player needs both a win and a stake. The first case has a stake of 50 without a win, the
    /// second a win with nothing staked.
    /// </summary>
    [Theory]
    [InlineData("2", false, 50)]
    [InlineData("2", true, 0)]
    public void Coins_go_to_bots_unless_the_player_won_with_a_stake(string winning, bool won, int stake)
    {
        var table = new BetTable(10);
        ThrowCoins(table, 6);
        GameBetUtil.MoveAllCoinsIntoTop(table.DummyObjects, table.Gather.Transform, table.Areas, winning, stake, 0, table.UserProfile,
            table.Profiles, null, won);
        Host.RunFor(1.4f);
        Assert.Equal(0, table.PlayerCoinPoint.ChildCount);
        // Six coins thin out to four (two rounds of the halving loop).
        Assert.Equal(4, table.Profiles.Sum(p => p.GetChild(1).ChildCount));
    }

    /// <summary>
    /// The areas are numbered 0 to 2, so "3" is the first one missing. Even the thinning is
    /// skipped: all four coins stay on area 0.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("x")]
    [InlineData(null)]
    public void An_area_the_table_lacks_settles_nothing(string? winning)
    {
        var table = new BetTable(10);
        ThrowCoins(table, 4);
        GameBetUtil.MoveAllCoinsIntoTop(table.DummyObjects, table.Gather.Transform, table.Areas, winning, 10, 10, table.UserProfile,
            table.Profiles, null, true);
        Host.RunFor(2f);
        Assert.Equal(4, table.DummyObjects.Count);
        Assert.All(table.DummyObjects, c => Assert.Equal("Area0", c.Parent!.Name));
    }

    [Fact]
    public void The_crowd_throws_coins_from_the_bots_and_the_figure_and_adds_them_to_the_totals()
    {
        var table = new BetTable(10, 50);
        var runner = table.Canvas.AddComponent<Runner>();
        // Text that is no number has to count as 0, so that the sum of the totals still equals the
        // value of the coins.
        table.Totals[0].Text = "not a number";
        // The last argument picks the thrower: true runs the bots' loop and false the figure's.
        // Both add to the same coin list and totals.
        runner.StartRoutine(GameBetUtil.StartBet(table.Coins, table.Areas, table.Profiles, table.Crowd, table.DummyObjects, table.Totals, true));
        runner.StartRoutine(GameBetUtil.StartBet(table.Coins, table.Areas, table.Profiles, table.Crowd, table.DummyObjects, table.Totals, false));
        Host.RunFor(5f);
        Assert.True(GameBetUtil.isBetting);
        Assert.InRange(table.DummyObjects.Count, 16, 52);
        var total = table.Totals.Sum(t => int.Parse(t.Text, CultureInfo.InvariantCulture));
        // A coin's value is read from its name, so thrown value and displayed totals can be
        // compared without knowing which chips were drawn.
        Assert.Equal(table.DummyObjects.Sum(c => GameBetUtil.GetIntegerFromString(c.Name)), total);
        Assert.All(table.DummyObjects, c => Assert.StartsWith("Area", c.Parent!.Name));
        // Templates the table gave no pool get one on first use.
        Assert.All(table.Coins, c => Assert.Equal(ObjectPoolUtil.DefaultPoolSize, c.GetComponent<ObjectPoolUtil>()!.initialPoolSize));

        GameBetUtil.StopBet();
        var thrown = table.DummyObjects.Count;
        Host.RunFor(2f);
        Assert.Equal(thrown, table.DummyObjects.Count);
        Assert.False(GameBetUtil.isBetting);
    }

    /// <summary>
    /// The loops rest between throws. The restart after 0.1 s comes while the old ones still wait,
    /// and they would find betting on again when they wake. They must notice that a newer start has
    /// replaced them, or the crowd would throw twice as often.
    /// </summary>
    [Fact]
    public void A_stop_and_restart_within_a_wait_leaves_only_the_new_loops()
    {
        var table = new BetTable(10);
        var runner = table.Canvas.AddComponent<Runner>();
        Routine Start(bool ai) => runner.StartRoutine(GameBetUtil.StartBet(table.Coins, table.Areas, table.Profiles, table.Crowd, table.DummyObjects, table.Totals, ai));
        var first = new[] { Start(true), Start(false) };
        Host.RunFor(1f);
        GameBetUtil.StopBet();
        Host.RunFor(0.1f);
        var second = new[] { Start(true), Start(false) };
        Host.RunFor(1f);
        Assert.All(first, r => Assert.True(r.IsDone));
        Assert.All(second, r => Assert.False(r.IsDone));
    }

    [Fact]
    public void A_tables_coin_scales_do_not_reach_the_next_table()
    {
        Host.Runtime.Scenes.Register("CarRoulette", _ => new BetTable(10));
        Host.Runtime.Scenes.Register("RedBlack", _ => new BetTable(10));
        Host.LoadScene("CarRoulette");
        // Set after the scene is loaded, because loading a scene returns the scales to their
        // defaults.
        GameBetUtil.SetCoinScales(new Vector3(25), new Vector3(23));
        Assert.Equal(new Vector3(25), FirstCrowdCoinScale());
        // A thrown coin goes from the initial to the target scale in flight, and 1.2 s is enough
        // for it to arrive.
        Host.RunFor(1.2f);
        Assert.Equal(new Vector3(23), FirstCrowdCoinScale());

        // Ends the first table's loop before its scene goes, so the coin measured next comes from
        // the new table.
        GameBetUtil.StopBet();
        Host.LoadScene("RedBlack");
        Assert.Equal(GameBetUtil.DefaultInitialScale, GameBetUtil.initialScale);
        Assert.Equal(new Vector3(0.4f), FirstCrowdCoinScale());
        Host.RunFor(1.2f);
        Assert.Equal(new Vector3(0.3f), FirstCrowdCoinScale());
    }

    /// <summary>
    /// Returns the scale of the coin already lying on Area0, or starts a throw if there is none.
    /// The first call after loading therefore sees the start scale, and the second finds the same
    /// coin at its target scale.
    /// </summary>
    Vector3 FirstCrowdCoinScale()
    {
        var area = Host.Find("Area0", includeInactive: true);
        var coin = area.Children.FirstOrDefault(c => c.Name.StartsWith("Coin"));
        if (coin is null)
        {
            var canvas = Host.Find("Canvas");
            var areas = Enumerable.Range(0, 3).Select(i => canvas.Find("Area" + i)!.GetComponent<Engine.Input.BoxCollider>()!).ToList();
            var runner = canvas.AddComponent<Runner>();
            // One coin, one area and one bot leave the random choice no option, so the coin must
            // land on Area0. The first throw happens as the routine starts, which is why the coin
            // is found without a step.
            runner.StartRoutine(GameBetUtil.StartBet([canvas.Find("Coin10")!], [areas[0]], [canvas.Find("Bot0")!], null, new List<SceneObject>(),
                [areas[0].Object.Find("Total")!.GetComponent<Engine.Drawing.TextLabel>()!], true));
            coin = area.Children.First(c => c.Name.StartsWith("Coin"));
        }
        return coin.Transform.LocalScale;
    }

    /// <summary>Coins already on area 0, as crowd coins would lie there.</summary>
    static List<SceneObject> ThrowCoins(BetTable table, int count)
    {
        // Separate from the table's own list, so callers still have the coins after settlement has
        // removed them there.
        var list = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var coin = SceneObject.Instantiate(table.Coins[0], table.Areas[0].Object);
            coin.SetActive(true);
            coin.Transform.LocalPosition = new Vector3(i * 5, 0, 0);
            table.DummyObjects.Add(coin);
            list.Add(coin);
        }
        return list;
    }

    /// <summary>
    /// Gives the crowd's routines a component to run on.
    /// </summary>
    sealed class Runner : Component;
}
