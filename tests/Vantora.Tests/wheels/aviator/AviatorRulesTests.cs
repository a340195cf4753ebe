/*
 * Pins down the pure calculations behind the game's panels, axes, countdown and multiplier, with
 * no scene or server involved. Most tests are tables of input and expected output for one
 * AviatorRules method, including null, unparsable and out-of-range input. The multiplier tests
 * drive a MultiplierClock from a hand-set time source, so frame timing is exact and repeatable.
 */
using Vantora.Wheels.Aviator;

namespace Vantora.Tests.Wheels.Aviator;

public sealed class AviatorRulesTests
{
    /// <summary>
    /// The step is 10 and is taken only if the result stays above zero: 110 gives 100, while 10
    /// would give 0 and so stays 10.
    /// </summary>
    [Theory]
    [InlineData(10, 10)] // the floor stays
    [InlineData(5, 5)] // a result of 0 or less changes nothing
    [InlineData(20, 10)]
    [InlineData(110, 100)]
    [InlineData(0, 0)]
    public void Minus_on_panel_one(int stake, int expected) => Assert.Equal(expected, AviatorRules.Minus(stake));

    /// <summary>
    /// Same rule with a step of 1000: 2500 gives 1500, but 1000 would reach 0 and 500 would go
    /// below it, so both stay.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(3000, 2000)]
    [InlineData(500, 500)]
    [InlineData(2500, 1500)]
    public void Minus_on_panel_two(int stake, int expected) => Assert.Equal(expected, AviatorRules.MinusSecond(stake));

    [Fact]
    public void Panel_two_steps_from_its_chip()
    {
        // Chip 1000, two plus, minus (which also becomes the step), plus.
        var stake = 1000; var step = 1000;
        stake = AviatorRules.Plus(stake, step);
        stake = AviatorRules.Plus(stake, step);
        Assert.Equal(3000, stake);
        stake = AviatorRules.MinusSecond(stake);
        // After a minus the new stake doubles as the step, so the next plus goes from 2000 to 4000
        // rather than to 3000.
        step = stake;
        Assert.Equal(2000, stake);
        Assert.Equal(4000, AviatorRules.Plus(stake, step));
        // The sum would overflow, so Plus stops at int.MaxValue instead of wrapping to a negative
        // stake.
        Assert.Equal(int.MaxValue, AviatorRules.Plus(int.MaxValue - 1, 1000));
    }

    /// <summary>
    /// The text between the first and second "?=" is taken and anything after is ignored. Null
    /// yields an empty string, so callers get something to display.
    /// </summary>
    [Theory]
    [InlineData("12?=2.35x", "2.35x")]
    [InlineData("12?=2.35x?=9", "2.35x")]
    [InlineData("2.35x", "2.35x")] // no separator: shown whole
    [InlineData("?=", "")]
    [InlineData(null, "")]
    public void Blast_text(string? text, string expected) => Assert.Equal(expected, AviatorRules.BlastText(text));

    /// <summary>
    /// Turns a count from 1 to the number of pictures into a zero-based index, so "10" gives 9. A
    /// whole number outside that range gives -1, while text that is not a whole number gives null;
    /// the two results must stay distinct.
    /// </summary>
    [Theory]
    [InlineData("10", 10, 9)]
    [InlineData("1", 10, 0)]
    [InlineData(" 3 ", 10, 2)]
    [InlineData("0", 10, -1)]
    [InlineData("11", 10, -1)]
    [InlineData("-2", 10, -1)]
    [InlineData("Waiting", 10, null)]
    [InlineData("2.5", 10, null)]
    [InlineData(null, 10, null)]
    public void Timer_picture(string? text, int pictures, int? expected) => Assert.Equal(expected, AviatorRules.TimerPicture(text, pictures));

    /// <summary>
    /// The count is the parsed time less one, so "5" gives 4, and unparsable text gives -1. The
    /// picture index equals the count while it lies within the ten pictures; 11 falls outside and
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData("5", 4, 4)]
    [InlineData("1", 0, 0)]
    [InlineData("abc", -1, -1)]
    [InlineData(null, -1, -1)]
    [InlineData("12", 11, -1)] // beyond ten pictures: none
    public void Reset_count_and_picture(string? time, int seconds, int picture)
    {
        Assert.Equal(seconds, AviatorRules.ResetSeconds(time));
        Assert.Equal(picture, AviatorRules.ResetPicture(seconds, 10));
    }

    [Fact]
    public void First_axis_labels_from_the_defaults()
    {
        // Each Y step adds 75 to the position and 0.2 to the amount: -25 and 1.8 become 50 and
        // 2.0.
        var (y, amount) = AviatorRules.NextY(-25, 1.8f);
        Assert.Equal((50, "2.0x"), (y, AviatorRules.YLabel(amount)));
        (y, amount) = AviatorRules.NextY(y, amount);
        Assert.Equal((125, "2.2x"), (y, AviatorRules.YLabel(amount)));
        // Twenty more steps of 0.2 from 2.2 make 6.2; repeated float addition drifts, and the
        // label has to hide that.
        for (var i = 0; i < 20; i++) (y, amount) = AviatorRules.NextY(y, amount);
        Assert.Equal("6.2x", AviatorRules.YLabel(amount)); // no float noise after many steps
        Assert.Equal(("1.6x", "3.0x"), (AviatorRules.YLabel(1.8f - 0.2f), AviatorRules.YLabel(3f)));
        // An X step adds 175 to the position and 2 to the seconds.
        var (x, seconds) = AviatorRules.NextX(550, 10);
        Assert.Equal((725, "12s"), (x, AviatorRules.XLabel(seconds)));
    }

    /// <summary>
    /// An unreadable wallet counts as 0, so a stake of 10 shows "-10". The result may go negative,
    /// and the wallet's decimals are kept, as in 125.50 less 10.
    /// </summary>
    [Theory]
    [InlineData("125.50", 10, "115.50")]
    [InlineData("5", 10, "-5")]
    [InlineData("0.1", 0, "0.1")]
    [InlineData("junk", 10, "-10")]
    public void Coins_after_a_bet_are_exact(string wallet, int stake, string expected) =>
        Assert.Equal(expected, AviatorRules.CoinsAfterBet(wallet, stake));

    /// <summary>
    /// A missing second amount counts as 0 and surrounding quotes are dropped, but an unreadable
    /// first amount makes the whole result null. Expected values are strings because attributes
    /// cannot hold decimals.
    /// </summary>
    [Theory]
    [InlineData("0.1", "0.2", "0.3")]
    [InlineData("12.34", null, "12.34")]
    [InlineData("\"7.5\"", "0", "7.5")]
    [InlineData("x", "1", null)]
    public void Win_is_share_plus_commission(string? user, string? admin, string? expected) =>
        Assert.Equal(expected is null ? null : decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), AviatorRules.Win(user, admin));

    /// <summary>
    /// A class rather than a struct value, so the lambda given to MultiplierClock sees later
    /// changes to Now.
    /// </summary>
    sealed class Clock { public double Now; }

    [Fact]
    public void Multiplier_clock_shows_one_at_the_first_update_then_trails()
    {
        var c = new Clock();
        var clock = new MultiplierClock(() => c.Now);
        clock.Start();
        c.Now = 0.5 / 60;
        Assert.False(clock.Tick()); // before 1/60 s nothing moves
        // The extra 1e-9 puts the time clearly past the 1/60 s threshold despite floating-point
        // rounding.
        c.Now = 1.0 / 60 + 1e-9;
        Assert.True(clock.Tick());
        Assert.Equal("1.00x", AviatorRules.MultiplierText(clock.Display));
        Assert.False(clock.Tick()); // the same instant again: no second update
    }

    [Theory]
    [InlineData(5.0, 1.64)]
    [InlineData(10.0, 2.70)]
    public void Multiplier_clock_at_sixty_frames(double seconds, double expected)
    {
        var c = new Clock();
        var clock = new MultiplierClock(() => c.Now);
        clock.Start();
        // One update per frame: 5 s makes 300 ticks and 10 s makes 600.
        var frames = (int)Math.Round(seconds * 60);
        // Frames a hair longer than 1/60 s, so each one is due an update.
        for (var i = 1; i <= frames; i++)
        {
            c.Now = i * (1.0 / 60 + 1e-7);
            clock.Tick();
        }
        // The curve being followed is e^(0.1t). At 5 s it is about 1.649 while the display reads
        // 1.64; at 10 s, about 2.718 against 2.70.
        var target = Math.Exp(0.1 * c.Now);
        Assert.Equal(expected, clock.Display, 2);
        // It trails the target, by under one frame's growth times the smoothing's lag.
        Assert.InRange(target - clock.Display, 0.0, 0.02);
        // Display is Shown rounded to two decimals, with halves going to the even digit.
        Assert.Equal(Math.Round(clock.Shown * 100, MidpointRounding.ToEven) / 100, clock.Display);
    }

    /// <summary>
    /// One decimal is kept even for whole results, so 2.69 × 1000 reads "2690.0".
    /// </summary>
    [Theory]
    [InlineData(1.0, 10, "10.0")]
    [InlineData(1.23, 10, "12.3")]
    [InlineData(2.69, 1000, "2690.0")]
    public void Panel_values_read_one_decimal(double display, int stake, string expected) =>
        Assert.Equal(expected, AviatorRules.PanelValue(display * stake));
}
