/*
 * Runs the meld rules against cases kept in a JSON file, one test row per case and variant. Cases
 * is loaded once; Rows turns it into pairs of names, and each test looks its case up again by
 * name, picks the expectation for its variant and builds a fresh MeldCheck. Group cases exercise
 * the single sequence and set tests, while hand cases exercise the full summary. A last test makes
 * sure that no pair was left out for want of an expectation.
 */
using System.Text.Json;
using Vantora.Rummy.Rules;

namespace Vantora.Tests.Rummy.Rules;

/// <summary>The shared table of meld cases, run for every variant that names an expectation.</summary>
public sealed class MeldCaseTests
{
    static readonly JsonElement Cases = Load();

    static JsonElement Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "meld-cases.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The document is disposed on return, and its elements would throw after that; the clone
        // owns its data and can stay in the static field.
        return doc.RootElement.Clone();
    }

    public static TheoryData<string, string> GroupCases() => Rows("groups");
    public static TheoryData<string, string> HandCases() => Rows("hands");

    /// <summary>
    /// Rows hold only the case name and the variant name. A pair without an expectation is skipped
    /// silently here, and the completeness test at the end is what reports it.
    /// </summary>
    static TheoryData<string, string> Rows(string section)
    {
        var rows = new TheoryData<string, string>();
        foreach (var c in Cases.GetProperty(section).EnumerateArray())
            foreach (var variant in MeldVariant.All)
                if (Expectation(c, variant) is not null) rows.Add(c.GetProperty("name").GetString()!, variant.Name);
        return rows;
    }

    /// <summary>
    /// Single throws on a missing name and also on a repeated one, so names must be unique within a
    /// section.
    /// </summary>
    static JsonElement Case(string section, string name) =>
        Cases.GetProperty(section).EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);

    /// <summary>
    /// An entry under the variant's own name wins over "all" and replaces it whole; the two are not
    /// merged. A case with "all" and an entry for one variant therefore uses that entry for that
    /// variant and "all" for the rest. Null means that neither exists.
    /// </summary>
    static JsonElement? Expectation(JsonElement c, MeldVariant variant)
    {
        var expect = c.GetProperty("expect");
        if (expect.TryGetProperty(variant.Name, out var e)) return e;
        return expect.TryGetProperty("all", out var all) ? all : null;
    }

    /// <summary>
    /// A plain string gives only the code. An object gives the code and a separate object name,
    /// which lets a case begin with a card already renamed, for instance to a joker.
    /// </summary>
    static List<MeldCard> ReadCards(JsonElement cards) => cards.EnumerateArray()
        .Select(c => c.ValueKind == JsonValueKind.String
            ? new MeldCard(c.GetString()!)
            : new MeldCard(c.GetProperty("code").GetString()!, c.GetProperty("name").GetString()))
        .ToList();

    /// <summary>
    /// The wild rank is required in each case and throws when absent; the indicator card is
    /// optional and becomes null.
    /// </summary>
    static MeldCheck CheckFor(JsonElement c, MeldVariant variant) => new(variant)
    {
        WildRank = c.GetProperty("wildRank").GetInt32(),
        WildIndicator = c.TryGetProperty("indicator", out var i) ? i.GetString() : null,
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Group_gets_its_kind_label_and_points(string name, string variantName)
    {
        var c = Case("groups", name);
        var variant = MeldVariant.FromName(variantName)!;
        var expect = Expectation(c, variant)!.Value;
        var check = CheckFor(c, variant);
        var cards = ReadCards(c.GetProperty("cards"));

        var test = c.GetProperty("test").GetString();
        string kind;
        MeldResult result;
        switch (test)
        {
            case "sequence":
                result = check.IsSequence(cards);
                kind = result.IsMeld ? "sequence" : "none";
                break;
            case "set":
                result = check.AreAllCardsSameRank(cards);
                kind = result.IsMeld ? "set" : "none";
                break;
            // Cases that name no particular test try the sequence first and the set only if that
            // fails, so the label of a group that is neither comes from the set test.
            default:
                result = check.IsSequence(cards);
                kind = "sequence";
                if (!result.IsMeld)
                {
                    result = check.AreAllCardsSameRank(cards);
                    kind = result.IsMeld ? "set" : "none";
                }
                break;
        }

        Assert.Equal(expect.GetProperty("label").GetString(), result.Label);
        Assert.Equal(expect.GetProperty("valid").GetBoolean(), result.IsMeld);
        if (expect.TryGetProperty("kind", out var k)) Assert.Equal(k.GetString(), kind);
        // Points are taken after the check has run, because the check may rename cards or remove
        // them from this same list.
        Assert.Equal(expect.GetProperty("points").GetInt32(), MeldCheck.GroupPoints(cards));
        // Only cases that care about renaming list the names expected afterwards; their order
        // counts too.
        if (c.TryGetProperty("namesAfter", out var names))
            Assert.Equal(names.EnumerateArray().Select(n => n.GetString()), cards.Select(x => x.ObjectName));
    }

    [Theory]
    [MemberData(nameof(HandCases))]
    public void Hand_summary_gives_labels_counts_ticks_and_the_declare_rule(string name, string variantName)
    {
        var c = Case("hands", name);
        var variant = MeldVariant.FromName(variantName)!;
        var expect = Expectation(c, variant)!.Value;
        var check = CheckFor(c, variant);
        // Cases may list only the groups that hold cards. Empty ones fill the hand up to six, so a
        // case with two groups gains four.
        var groups = c.GetProperty("groups").EnumerateArray().Select(ReadCards).ToList();
        while (groups.Count < 6) groups.Add([]);
        var autoDiscarding = c.TryGetProperty("autoDiscarding", out var a) && a.GetBoolean();

        var summary = check.CheckAfterEveryMove(groups);

        Assert.Equal(expect.GetProperty("labels").EnumerateArray().Select(l => l.GetString()), summary.Labels);
        Assert.Equal(expect.GetProperty("checks").EnumerateArray().Select(l => l.GetBoolean()), summary.Checks);
        Assert.Equal(expect.GetProperty("numoflist").GetInt32(), summary.numoflist);
        Assert.Equal(expect.GetProperty("numofmatch").GetInt32(), summary.numofmatch);
        Assert.Equal(expect.GetProperty("numofmatchcards").GetInt32(), summary.numofmatchcards);
        Assert.Equal(expect.GetProperty("pure").GetInt32(), summary.numberofpuresequence);
        Assert.Equal(expect.GetProperty("impure").GetInt32(), summary.numberofimpuresequence);
        var ticks = expect.GetProperty("ticks");
        Assert.Equal(ticks.GetProperty("sequence").GetBoolean(), summary.sequence);
        Assert.Equal(ticks.GetProperty("pureSequence").GetBoolean(), summary.puresequence);
        Assert.Equal(ticks.GetProperty("score").GetBoolean(), summary.ShowScoreTick);
        // The declare rule is asked with the case's auto-discard flag, which counts as false when
        // the case leaves it out.
        Assert.Equal(expect.GetProperty("declare").GetBoolean(), summary.isvaliddeclare(autoDiscarding));
        // The summary can change the checker's own wild rank, so some cases also state the rank it
        // should hold afterwards.
        if (expect.TryGetProperty("wildRankAfter", out var w)) Assert.Equal(w.GetInt32(), check.WildRank);
    }

    [Fact]
    public void Every_case_names_an_expectation_for_every_variant()
    {
        // Covers every case with every variant, so adding a variant or a case without its
        // expectation fails here instead of quietly running fewer rows.
        foreach (var section in new[] { "groups", "hands" })
            foreach (var c in Cases.GetProperty(section).EnumerateArray())
                foreach (var variant in MeldVariant.All)
                    Assert.True(Expectation(c, variant) is not null, $"{c.GetProperty("name")} has nothing for {variant.Name}");
    }
}
