/*
 * Checks the JSON text that a hand of card groups is written as, and that the reply types can read
 * it back. HandText.Write turns each group into a code for its status and a list of upper-case
 * cards, leaving out groups without cards. The cases compare the text character for character, so
 * key order and spacing are part of what is fixed here.
 */
using Vantora.Foundation;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Wire;

public sealed class HandTextTests
{
    /// <summary>
    /// Nulls and empty strings can be passed as single cards. A group whose card list itself is
    /// null has to be built with the HandGroup constructor.
    /// </summary>
    static HandGroup Group(GroupStatus status, params string?[] cards) => new(cards, status);

    static readonly HandGroup NoCards = Group(GroupStatus.Invalid);

    /// <summary>
    /// Each entry is a description, the groups and the exact text. A group whose cards are all null
    /// or empty vanishes like an empty one, the remaining groups keep their order, and null instead
    /// of groups gives an empty array.
    /// </summary>
    public static TheoryData<string, HandGroup[]?, string> Hands => new()
    {
        {
            "a run, an empty group, a set and a single card",
            [
                Group(GroupStatus.Sequence, "rpa", "rp2", "rp3"),
                NoCards,
                Group(GroupStatus.Set, "bl7", "rs7", "bp7"),
                Group(GroupStatus.Invalid, "rsk"),
            ],
            """[{"card_group":"5","cards":["RPA","RP2","RP3"]},{"card_group":"6","cards":["BL7","RS7","BP7"]},{"card_group":"0","cards":["RSK"]}]"""
        },
        {
            "groups one, three and five of six",
            [
                Group(GroupStatus.Sequence, "bp10", "bpj", "bpq", "bpk"),
                NoCards,
                Group(GroupStatus.Sequence, "rs4", "jkr1", "rs6"),
                NoCards,
                Group(GroupStatus.Invalid, "bl2", "rp9"),
                NoCards,
            ],
            """[{"card_group":"5","cards":["BP10","BPJ","BPQ","BPK"]},{"card_group":"5","cards":["RS4","JKR1","RS6"]},{"card_group":"0","cards":["BL2","RP9"]}]"""
        },
        {
            "a group holding a wild card keeps its code, already upper case or not",
            [Group(GroupStatus.Set, "RP5", "bl5", "jkr2")],
            """[{"card_group":"6","cards":["RP5","BL5","JKR2"]}]"""
        },
        {
            "cards without a code, and a group without a card list",
            [new HandGroup(null, GroupStatus.Sequence), Group(GroupStatus.Invalid, null, "", "bl3"), Group(GroupStatus.Set, null, "")],
            """[{"card_group":"0","cards":["BL3"]}]"""
        },
        { "six empty groups", [NoCards, NoCards, NoCards, NoCards, NoCards, NoCards], "[]" },
        { "no groups", [], "[]" },
        { "no controller", null, "[]" },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_hand_text_lists_the_groups_with_cards_in_order(string what, HandGroup[]? groups, string expected)
    {
        // The description only labels the case in the test results; the discard marks it as
        // deliberately unused.
        _ = what;
        Assert.Equal(expected, HandText.Write(groups));
    }

    /// <summary>
    /// 9 is cast from outside the named statuses; it must come out as 0, the same as Invalid, and
    /// not throw.
    /// </summary>
    [Fact]
    public void An_unknown_status_goes_as_neither()
    {
        Assert.Equal(["5", "6", "0", "0"],
            new[] { GroupStatus.Sequence, GroupStatus.Set, GroupStatus.Invalid, (GroupStatus)9 }.Select(HandText.GroupCode));
    }

    [Fact]
    public void A_hand_text_reads_back_as_the_groups_it_was_made_of()
    {
        HandGroup[] hand =
        [
            Group(GroupStatus.Sequence, "rpa", "rp2", "rp3"),
            Group(GroupStatus.Set, "bl7", "rs7", "bp7", "jkr1"),
            NoCards,
            Group(GroupStatus.Invalid, "rsk", "bl2", "bp4"),
            Group(GroupStatus.Sequence, "bl8", "bl9", "bl10"),
        ];

        var text = HandText.Write(hand);
        // The server hands the groups back in the same shape, as a player's final hand.
        var read = LenientJson.Deserialize<GameUser>($$"""{"cards":{{text}}}""").cards!;
        // Here the text travels as a string inside another JSON object, so its quotes must survive
        // being escaped and read back.
        var payload = LenientJson.Deserialize<GamePackData>(LenientJson.Serialize(new GamePackData { json = text }));

        // Write drops the group without cards, so four of the five groups are expected back.
        var kept = hand.Where(g => g.Cards!.Count > 0).ToList();
        Assert.Equal(kept.Select(g => HandText.GroupCode(g.Status)), read.Select(g => g.card_group));
        Assert.Equal(kept.Select(g => g.Cards!.Select(c => c!.ToUpperInvariant())), read.Select(g => g.cards!));
        Assert.Equal(text, payload.json);
        Assert.DoesNotContain(" ", text);
    }
}
