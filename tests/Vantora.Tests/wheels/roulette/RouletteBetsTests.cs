/*
 * Checks the roulette's static bet rules without a scene: area names to bet values and back,
 * colours, wheel order, covered numbers, payouts and the wallet's short text. The larger tables
 * are compared with a JSON file read once into a static field; the other rules are spelled out as
 * inline cases. Two numberings run through the checks: 00 is -1 as a bet value but 37 as a pocket.
 */
using System.Text.Json;
using Vantora.Foundation;
using Vantora.Wheels.Roulette;

namespace Vantora.Tests.Wheels.Roulette;

/// <summary>The roulette's bet table, tap and reverse rules, colours, pockets and covered numbers.</summary>
public sealed class RouletteBetsTests
{
    static readonly JsonElement Cases = Load();

    static JsonElement Load()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "roulette-bets.json")));
        // The document is disposed on return and its elements become unusable with it; Clone gives
        // a root that outlives it.
        return doc.RootElement.Clone();
    }

    static int[] Ints(JsonElement list) => list.EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [Fact]
    public void The_mapping_holds_the_97_areas_of_the_shared_table_in_their_order()
    {
        var expected = Cases.GetProperty("mapping").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("value").GetInt32())).ToArray();
        Assert.Equal(97, expected.Length);
        // The pairs are compared as sequences, so an entry moved to another place fails just as a
        // changed value does.
        Assert.Equal(expected, RouletteBets.BetMappings.Select(e => (e.Key, e.Value)).ToArray());
    }

    [Theory]
    [InlineData("13and16", 88)]
    [InlineData("0and2", 74)]
    [InlineData("29to33", 130)]
    [InlineData("2to1row3", 48)]
    [InlineData("00", -1)]
    [InlineData("high00", -1)]
    [InlineData("high7", 7)]
    [InlineData("high0", 0)]
    [InlineData("high36", 36)]
    [InlineData("red", 44)]
    [InlineData("8911n12", 116)]
    [InlineData("32to36", 132)]
    public void A_tapped_area_bets_its_value(string name, int value) => Assert.Equal(value, RouletteBets.TapValue(name));

    /// <summary>
    /// Null, not -1, has to mean no bet, since -1 is the value of 00 and would place one. The cases
    /// include numbers above 36, one too large for an int, and a trailing letter.
    /// </summary>
    [Theory]
    [InlineData("high40")]
    [InlineData("high37")]
    [InlineData("high")]
    [InlineData("zero")]
    [InlineData("")]
    [InlineData("high7x")]
    [InlineData("high99999999999")]
    [InlineData(null)]
    public void A_name_that_yields_no_number_is_no_bet_rather_than_a_bet_on_00(string? name) => Assert.Null(RouletteBets.TapValue(name));

    /// <summary>
    /// The reverse is not a mirror of the tap rule: 00 and high00 both tap as -1, but -1 comes back
    /// as 00. A name such as red is no bet text and yields null.
    /// </summary>
    [Theory]
    [InlineData("44", "red")]
    [InlineData("17", "high17")]
    [InlineData("-1", "00")]
    [InlineData("0", "high0")]
    [InlineData("74", "0and2")]
    [InlineData("132", "32to36")]
    [InlineData("red", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_repeated_bet_is_replayed_on_its_area(string? bet, string? area) => Assert.Equal(area, RouletteBets.AreaOfBet(bet));

    [Fact]
    public void Every_mapped_area_replays_on_itself()
    {
        // Holds only while the mapped values are distinct; two areas sharing a value could not
        // both come back under their own names.
        foreach (var (name, value) in RouletteBets.BetMappings)
            Assert.Equal(name, RouletteBets.AreaOfBet(value.ToString()));
    }

    [Fact]
    public void The_colours_split_the_36_numbers_in_two_and_leave_0_and_00_green()
    {
        Assert.Equal(18, RouletteBets.Red.Count);
        Assert.Equal(18, RouletteBets.Black.Count);
        var all = RouletteBets.Red.Concat(RouletteBets.Black).Concat(RouletteBets.Green).ToHashSet();
        Assert.Equal(38, all.Count);
        Assert.Equal(Enumerable.Range(0, 37).Select(n => n.ToString()).Append("00").ToHashSet(), all);
        Assert.Equal(RouletteBets.NumberColour.Red, RouletteBets.ColourOf("19"));
        Assert.Equal(RouletteBets.NumberColour.Black, RouletteBets.ColourOf("10"));
        Assert.Equal(RouletteBets.NumberColour.Green, RouletteBets.ColourOf("00"));
        // ColourOf takes the printed number, so -1, the bet value of 00, has no colour.
        Assert.Equal(RouletteBets.NumberColour.None, RouletteBets.ColourOf("-1"));
    }

    [Fact]
    public void The_pocket_order_places_38_distinct_pockets_with_00_first_and_0_opposite()
    {
        var order = RouletteBets.PocketOrder;
        Assert.Equal(38, order.Count);
        Assert.Equal(Enumerable.Range(0, 38).ToHashSet(), order.ToHashSet());
        Assert.Equal(RouletteBets.DoubleZero, order[0]);
        Assert.Equal(0, order[19]);
        // Neighbouring pockets alternate in colour, the green ones apart.
        for (var i = 0; i < order.Count; i++)
        {
            var a = RouletteBets.ColourOf(RouletteBets.NumberText(order[i]));
            // The modulo joins the last pocket, index 37, to the first and so closes the circle.
            var b = RouletteBets.ColourOf(RouletteBets.NumberText(order[(i + 1) % order.Count]));
            if (a != RouletteBets.NumberColour.Green && b != RouletteBets.NumberColour.Green) Assert.NotEqual(a, b);
        }
    }

    [Fact]
    public void Every_3D_value_covers_its_numbers_and_pays_37_divided_by_their_count()
    {
        var rows = Cases.GetProperty("mapping").EnumerateArray().Concat(Cases.GetProperty("straights").EnumerateArray());
        var seen = 0;
        foreach (var row in rows)
        {
            var value = row.GetProperty("value").GetInt32();
            var covered = RouletteBets.Covered(value);
            Assert.NotNull(covered);
            Assert.Equal(Ints(row.GetProperty("covers")), covered!.ToArray());
            Assert.Equal(row.GetProperty("pays").GetInt32(), RouletteBets.Multiplier(covered.Count));
            seen++;
        }
        // Guards against a short or empty data file, with which the loop would pass having checked
        // little. The 134 rows match the 134 integers from -1 to 132, and -2 and 133 lie just
        // outside.
        Assert.Equal(97 + 37, seen);
        foreach (var bad in new[] { -2, 133, int.MaxValue, int.MinValue }) Assert.Null(RouletteBets.Covered(bad));
    }

    [Fact]
    public void Every_2D_key_covers_its_area_and_keys_outside_0_to_49_cover_nothing()
    {
        var rows = Cases.GetProperty("keys2d").EnumerateArray().ToArray();
        Assert.Equal(50, rows.Length);
        foreach (var row in rows)
        {
            var key = row.GetProperty("key").GetInt32();
            Assert.Equal(row.GetProperty("area").GetString(), RouletteBets.Areas2D[key]);
            var covered = RouletteBets.Covered2D(key)!;
            Assert.Equal(Ints(row.GetProperty("covers")), covered.ToArray());
            Assert.Equal(row.GetProperty("pays").GetInt32(), RouletteBets.Multiplier(covered.Count));
        }
        // -1 and 132 are bet values of the 3D table but no keys here, where the range is 0 to 49.
        foreach (var bad in new[] { -1, 50, 132 }) Assert.Null(RouletteBets.Covered2D(bad));
    }

    /// <summary>
    /// Surrounding spaces are tolerated, but the number must be written as on the wheel: 37 is the
    /// index of 00 and not a printed number, and 01 is refused for its leading zero.
    /// </summary>
    [Theory]
    [InlineData("17", 17)]
    [InlineData("0", 0)]
    [InlineData("36", 36)]
    [InlineData("00", 37)]
    [InlineData("-1", 37)]
    [InlineData(" 5 ", 5)]
    [InlineData("37", null)]
    [InlineData("01", null)]
    [InlineData("-2", null)]
    [InlineData("", null)]
    [InlineData("red", null)]
    [InlineData(null, null)]
    public void A_winning_text_names_a_pocket_or_none(string? winning, int? pocket) => Assert.Equal(pocket, RouletteBets.PocketOf(winning));

    /// <summary>
    /// 10000 and 25000 drop the decimal while 2000 keeps it as 2.0k; 12345 / 1000 = 12.345 is shown
    /// as 12.3k, and 999.50 and abc pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("2500", "2.5k")]
    [InlineData("2000", "2.0k")]
    [InlineData("10000", "10k")]
    [InlineData("25000", "25k")]
    [InlineData("12345", "12.3k")]
    [InlineData("999.50", "999.50")]
    [InlineData("abc", "abc")]
    public void The_wallet_short_form(string text, string shown) => Assert.Equal(shown, CommonUtil.FormatNumber(text));
}
