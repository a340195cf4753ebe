/*
 * Pins down the pure rules behind the portrait colour table, with no scene, socket or host
 * running. The theories feed text and numbers to the static functions of CpvRules and to
 * CommonUtil.FormatNumber, and compare the exact words, nulls and sprite numbers that come back.
 * The last test fixes the mode and bet key tables, whose event names, status fields and marker
 * numbers have to agree with the server's messages and the table's marker list.
 */
using Vantora.Betting.Colour;
using Vantora.Foundation;
using static Vantora.Betting.Colour.CpvRules;

namespace Vantora.Tests.Betting.Colour;

/// <summary>The portrait colour table's rules and tables.</summary>
public sealed class CpvRulesTests
{
    /// <summary>
    /// From 1000 up the amount is divided by 1000, so 2500 becomes 2.5k. 1000 keeps its decimal
    /// (1.0k) while 12000 loses it (12k). 99.50 keeps its last zero because text below the limit is
    /// handed back as it came, as is text that is no number.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("2500", "2.5k")]
    [InlineData("12000", "12k")]
    [InlineData("12500", "12.5k")]
    [InlineData("1000", "1.0k")]
    [InlineData("99.50", "99.50")]
    [InlineData("abc", "abc")]
    [InlineData("", "")]
    public void FormatNumber_shortens_thousands_and_leaves_other_text(string amount, string shown) =>
        Assert.Equal(shown, CommonUtil.FormatNumber(amount));

    /// <summary>
    /// 65 splits into 1 x 60 + 5. A negative count is held at 00:00 and gets no minus sign.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(300, "05:00")]
    [InlineData(-3, "00:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, Clock(seconds));

    /// <summary>
    /// Null means the product does not fit an int: 1000 x 3,000,000 is 3,000,000,000, above
    /// 2,147,483,647. A multiplier of 0 is valid and gives 0, so callers must tell 0 from null.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(100, 3, 300)]
    [InlineData(int.MaxValue, 2, null)]
    [InlineData(1000, 3_000_000, null)]
    public void Contract_money_is_checked(int unit, int multiplier, int? money) => Assert.Equal(money, ContractMoney(unit, multiplier));

    /// <summary>
    /// Null covers signs, decimals, letters and values too large for an int alike; 0 is accepted.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("-3", null)]
    [InlineData("2.5", null)]
    [InlineData("x", null)]
    [InlineData("99999999999", null)]
    public void The_multiplier_input_is_a_whole_number_of_0_or_more(string text, int? value) => Assert.Equal(value, Multiplier(text));

    /// <summary>
    /// The flags say which sizes already hold a bet. Key 16 is Small and 15 is Big, so only the
    /// opposite size is refused; adding to the same size passes, and a colour key such as 10 passes
    /// even with both held. The pop-up and the confirm step word the refusal differently.
    /// </summary>
    [Theory]
    [InlineData(true, false, "16", "You cannot place the bet on Small", "You cannot place the bet as you have already place the bet on Big")]
    [InlineData(false, true, "15", "You cannot place the bet on Big", "You cannot place the bet as you have already place the bet on Small")]
    [InlineData(true, false, "15", null, null)]
    [InlineData(true, true, "10", null, null)]
    public void Big_and_small_refuse_each_other(bool big, bool small, string key, string? popUp, string? confirm)
    {
        Assert.Equal(popUp, PopUpRefusal(big, small, key));
        Assert.Equal(confirm, ConfirmRefusal(big, small, key));
    }

    /// <summary>
    /// Keys 0 to 4 are small and 5 to 9 big. Keys 10 to 12 also read BIG, and only 16 gives the
    /// mixed-case Small. Keys from 10 up share strip sprite 3 with key 0.
    /// </summary>
    [Theory]
    [InlineData("0", Mark.RedViolet, "SMALL", 3)]
    [InlineData("1", Mark.Green, "SMALL", 0)]
    [InlineData("5", Mark.GreenViolet, "BIG", 2)]
    [InlineData("8", Mark.Red, "BIG", 1)]
    [InlineData("10", Mark.Green, "BIG", 3)]
    [InlineData("11", Mark.Blue, "BIG", 3)]
    [InlineData("12", Mark.Unchanged, "BIG", 3)]
    [InlineData("15", Mark.Unchanged, "BIG", 3)]
    [InlineData("16", Mark.Unchanged, "Small", 3)]
    public void Marks_size_words_and_strip_sprites_of_keys(string key, Mark mark, string size, int sprite)
    {
        Assert.Equal(mark, KeyMark(key));
        Assert.Equal(size, BetSize(key));
        Assert.Equal(sprite, StripSprite(key));
    }

    [Fact]
    public void Drawn_numbers_marks_sizes_win_words_and_sprites()
    {
        var sprites = Enumerable.Range(0, 10).Select(n => StripSprite(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // 0 and 5 have sprites of their own (3 and 2); the other odd numbers use 0 and the other
        // even ones 1.
        Assert.Equal(new[] { 3, 0, 1, 0, 1, 2, 1, 0, 1, 0 }, sprites);
        Assert.Equal(new[] { "SMALL", "SMALL", "SMALL", "SMALL", "SMALL", "BIG", "BIG", "BIG", "BIG", "BIG" }, Enumerable.Range(0, 10).Select(DrawSize));
        // The words name one colour even where the mark has two: 5 is marked GreenViolet but reads
        // Green, and 0 is RedViolet but reads Red.
        Assert.Equal(("Green", "Big"), WinWords(5));
        Assert.Equal(("Red", "Small"), WinWords(0));
        Assert.Equal(Mark.RedViolet, NumberMark(0));
    }

    /// <summary>
    /// A win of 0.00 shows the stake as lost. A win shows the whole sum paid, so 19.60 on a stake
    /// of 10.00 reads +19.60 and not the net 9.60.
    /// </summary>
    [Theory]
    [InlineData("0.00", "10.00", "FAILED", "-10.00", false)]
    [InlineData("19.60", "10.00", "SUCCESS", "+19.60", true)]
    public void Row_outcomes(string won, string amount, string word, string shown, bool success) =>
        Assert.Equal((word, shown, success), Outcome(won, amount));

    [Fact]
    public void The_pop_ups_count_down_to_closing()
    {
        // The first value of a pair is the time, the second the count. A win starts at 1 and steps
        // by 3; a loss starts at once and steps by 1.
        Assert.Equal(new[] { (1f, 2), (4f, 1), (7f, 0) }, AutoClose(win: true));
        Assert.Equal(new[] { (0f, 2), (1f, 1), (2f, 0) }, AutoClose(win: false));
        Assert.Equal("AutoClose in 2 Seconds", AutoCloseText(2));
    }

    [Fact]
    public void The_mode_and_key_tables()
    {
        Assert.Equal(new[] { 0, 1, 3, 5 }, CpvMode.All.Select(m => m.Number));
        // The numbers have gaps, and Of answers null in them instead of picking a neighbour.
        Assert.Null(CpvMode.Of(2));
        Assert.Null(CpvMode.Of(4));
        var five = CpvMode.Of(5)!;
        Assert.Equal(("color_prediction_5min_timer", "color_prediction_5min_status", "5_Min", "5 Min", "ColorPrediction5Min", "min5"),
            (five.TimerEvent, five.StatusEvent, five.ConnectLabel, five.PeriodLabel, five.Segment, five.Button));
        Assert.Equal("color_prediction_timer", CpvMode.Of(0)!.TimerEvent);
        Assert.Equal(15, CpvBetKey.All.Count);
        // Markers run from 0 to 14 in the order of All, so a key's place in the list is also its
        // marker index.
        Assert.Equal(Enumerable.Range(0, 15), CpvBetKey.All.Select(k => k.Marker));
        Assert.Equal(("Join Big", "my_bet_big", "Big", "big"), (CpvBetKey.Of("15")!.Title, CpvBetKey.Of("15")!.StatusField, CpvBetKey.Of("15")!.MyHistoryWord, CpvBetKey.Of("15")!.DetailWord));
        Assert.Equal(("Join 7", "my_bet_7", "7"), (CpvBetKey.Of("7")!.Title, CpvBetKey.Of("7")!.StatusField, CpvBetKey.Of("7")!.MyHistoryWord));
        Assert.Equal("Join Violet", CpvBetKey.Of("11")!.Title);
        // The keys have a gap before 15 although the markers have none, so a marker index cannot
        // be used as a key.
        Assert.Null(CpvBetKey.Of("13"));
    }
}
