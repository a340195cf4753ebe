/*
 * Checks the pure rules behind the teen patti table, with no scene, socket or server. Hand labels
 * are read from a shared JSON data file, while the other rules get their cases inline, mostly at
 * the values where the answer changes. Three small helpers turn JSON entries and strings of packed
 * flags into the arguments the rules take. No state is shared between the tests.
 */
using System.Text.Json;
using Vantora.Rummy;
using Vantora.Tables.TeenPatti;
using Vantora.Tests.Support;

namespace Vantora.Tests.Tables.TeenPatti;

public sealed class TeenPattiRulesTests
{
    /// <summary>
    /// The clone is what lets the element be returned: the document is disposed on leaving the
    /// method, and its own root element could not be read after that.
    /// </summary>
    static JsonElement Hands()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "tests", "data", "teenpatti-hands.json")));
        return document.RootElement.Clone();
    }

    static string?[] Cards(JsonElement entry) => entry.GetProperty("cards").EnumerateArray().Select(c => c.GetString()).ToArray();

    [Fact]
    public void Every_shared_hand_gets_its_class()
    {
        // The note of the entry is the failure message, so a failing case in the file can be found
        // without counting.
        foreach (var hand in Hands().GetProperty("hands").EnumerateArray())
            Assert.True(hand.GetProperty("class").GetString() == TeenPattiRules.HandLabel(Cards(hand)), hand.GetProperty("note").GetString());
    }

    [Fact]
    public void Status_codes_lose_their_underscores_and_an_unknown_rank_stops_the_label()
    {
        foreach (var entry in Hands().GetProperty("codes").EnumerateArray())
        {
            var note = entry.GetProperty("note").GetString();
            // An entry with an error property must throw with exactly that message; the others
            // must give their class. One loop therefore covers both kinds of code.
            if (entry.TryGetProperty("error", out var error))
                Assert.True(error.GetString() == Assert.Throws<ArgumentException>(() => TeenPattiRules.HandLabel(Cards(entry))).Message, note);
            else Assert.True(entry.GetProperty("class").GetString() == TeenPattiRules.HandLabel(Cards(entry)), note);
        }
    }

    /// <summary>
    /// The label index works out as plus + 2 × seen: a doubled stake by a seen player is 1 + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData("0", "0", 0)]
    [InlineData("1", "0", 1)]
    [InlineData("0", "1", 2)]
    [InlineData("1", "1", 3)]
    public void The_action_label_follows_plus_and_seen(string plus, string seen, int label) =>
        Assert.Equal(label, TeenPattiRules.ActionLabel(plus, seen));

    /// <summary>
    /// Each character is one player's packed flag and its position gives the id, starting at 1. So
    /// "0100" is four players of whom player 2 has packed.
    /// </summary>
    static List<TPGameUser?> Users(string packed) =>
        packed.Select((p, i) => (TPGameUser?)new TPGameUser { user_id = (i + 1).ToString(), packed = p.ToString() }).ToList();

    /// <summary>
    /// In "0011" two of four are unpacked, so a show is offered; in "0001" three are still in, so
    /// it is not. A lone player also gets the offer.
    /// </summary>
    [Theory]
    [InlineData("00", true)]
    [InlineData("000", false)]
    [InlineData("0011", true)]
    [InlineData("0001", false)]
    [InlineData("0", true)]
    public void Show_is_offered_with_two_players_or_fewer_than_three_unpacked(string packed, bool show) =>
        Assert.Equal(show, TeenPattiRules.OffersShow(Users(packed)));

    /// <summary>
    /// Player 1 wraps round to the last, player 4. In "0100" player 3 gets player 2 although that
    /// one has packed, and an id not in the hand gives empty text.
    /// </summary>
    [Theory]
    [InlineData("0000", "1", "4")]
    [InlineData("0000", "3", "2")]
    [InlineData("0100", "3", "2")]
    [InlineData("0000", "9", "")]
    public void A_side_show_asks_the_one_before_the_head_asking_the_last(string packed, string me, string asked) =>
        Assert.Equal(asked, TeenPattiRules.PrevUserId(Users(packed), me));

    [Fact]
    public void A_boot_of_fifty_gives_its_blind_and_pot_lines()
    {
        // The blind limit is 32 boots and the pot limit 256: 50 × 32 = 1600 and 50 × 256 = 12800.
        Assert.Equal(("Boot Amount: 50", "Max Blind: 1600", "Pot Limit: 12800"), TeenPattiRules.BootLines(50));
        // No overflow for a boot as large as any wallet can be.
        Assert.Equal("Pot Limit: " + (long.MaxValue / 256 * 256m).ToString(System.Globalization.CultureInfo.InvariantCulture),
            TeenPattiRules.BootLines(long.MaxValue / 256).PotLimit);
    }

    /// <summary>
    /// 16 and 6 are the lowest seconds of green and amber, so each is paired with the second just
    /// below it.
    /// </summary>
    [Theory]
    [InlineData(30, "green")]
    [InlineData(16, "green")]
    [InlineData(15, "amber")]
    [InlineData(6, "amber")]
    [InlineData(5, "red")]
    [InlineData(1, "red")]
    public void Timer_colours_change_at_sixteen_and_six_seconds(int left, string colour) =>
        Assert.Equal(colour switch { "green" => TeenPattiRules.Green, "amber" => TeenPattiRules.Amber, _ => TeenPattiRules.Red },
            TeenPattiRules.TimerColour(left));

    /// <summary>
    /// Exactly one of the two results is set. With a wallet of 1250.50, 1250 passes and 1251 does
    /// not. Twenty digits are still a whole number, so the refusal is about the wallet, while
    /// signs, decimals, exponents, zero and empty text count as not whole.
    /// </summary>
    [Theory]
    [InlineData("25", "1250.50", "25", null)]
    [InlineData(" 0025 ", "1250.50", "25", null)]
    [InlineData("1250", "1250.50", "1250", null)]
    [InlineData("1251", "1250.50", null, PrivateTableHandler.WalletTooSmall)]
    [InlineData("99999999999999999999", "1250.50", null, PrivateTableHandler.WalletTooSmall)]
    [InlineData("abc", "1250.50", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("0", "1250.50", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("12.5", "1250.50", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("1e5", "1250.50", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("-5", "1250.50", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("", "1250.50", null, PrivateTableHandler.BootNotWhole)]
    public void Only_a_whole_boot_from_one_to_the_wallet_is_sent(string typed, string wallet, string? sent, string? refusal) =>
        Assert.Equal((sent, refusal), TeenPattiRules.TypedBoot(typed, TeenPattiRules.Wallet(wallet)));

    /// <summary>
    /// For a JSON object the code decides, as number or as string, and a 406 in the message or
    /// amount is ignored. A bare 406 is treated as plain text, where the digits themselves mean a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":406}", true)]
    [InlineData("{\"code\":\"406\",\"message\":\"low\"}", true)]
    [InlineData("{\"code\":200,\"message\":\"bet 406 taken\",\"amount\":\"406\"}", false)]
    [InlineData("{\"message\":\"406\"}", false)]
    [InlineData("406", true)]
    [InlineData("Refused 406", true)]
    [InlineData("ok", false)]
    [InlineData("", false)]
    public void A_chaal_answer_is_judged_by_its_code_and_only_plain_text_by_its_words(string text, bool refused) =>
        Assert.Equal(refused, TeenPattiRules.ChaalRefused(text));

    [Fact]
    public void The_table_line_has_five_spaces_then_four() =>
        Assert.Equal("#81     Teen Patti    50", TeenPattiRules.TableLine("81", "50"));
}
