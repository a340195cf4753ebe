/*
 * Drives the jackpot scene through a fake socket and watches its labels, cards, chips and
 * highlights while host time advances. Tick and Push stand for the server's timer and status
 * events; the table ignores statuses until a first tick has come, so nearly all tests begin with
 * one. A round is opened by a status "0" and ended by a status "1" with the same id, after which
 * the reveal, the blinking and the clearing play out over several seconds. Tests therefore
 * alternate between pushing events and running the host.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vantora.Betting;
using Vantora.Betting.Jackpot;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Betting;

/// <summary>The jackpot scene on a headless host with a socket the test drives; no REST service is running.</summary>
[Collection("Runtime")]
public sealed class JackpotTableTests : AppTestBase
{
    readonly List<FakeTableSocket> _sockets = new();

    public JackpotTableTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "125.50");
        Host.Runtime.Scenes.Register(JackpotTeenPattiScene.Name, JackpotTeenPattiScene.Build);
        // An empty scene is enough here: the back button needs somewhere to go, and only the
        // active scene's name is checked.
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        // Set before the scene loads, because the table takes its socket from this static factory.
        // The list keeps each one, and Socket refers to the newest.
        TimedBettingTable<jktRoot>.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(JackpotTeenPattiScene.Name);
        Host.Step();
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    JPTSocketManager Table => Host.Find("Manager").GetComponent<JPTSocketManager>()!;

    /// <summary>
    /// Builds one status message. Cards and past results left out become empty arrays, not missing
    /// fields, so a test names only what it is about.
    /// </summary>
    static string Status(string id, string status, string[]? cards = null, string winning = "", string[]? past = null) =>
        new JsonObject
        {
            ["bot_user"] = new JsonArray(),
            ["game_data"] = new JsonArray(new JsonObject { ["id"] = id, ["status"] = status, ["winning"] = winning }),
            ["game_cards"] = new JsonArray((cards ?? []).Select(c => (JsonNode)new JsonObject { ["card"] = c }).ToArray()),
            ["high_card_amount"] = "900",
            ["last_winning"] = new JsonArray((past ?? []).Select(w => (JsonNode)new JsonObject { ["winning"] = w }).ToArray()),
            ["code"] = 200,
        }.ToJsonString();

    void Tick(string seconds) => Socket.Deliver("jackpot_timer", seconds);
    void Push(string json) => Socket.Deliver("jackpot_status", json);
    int[] AreaTotals() => Table.m_colidertext.Select(l => int.Parse(l.Text, CultureInfo.InvariantCulture)).ToArray();
    string[] Strip() => Table.lastwinningimagestoshow.Select(c => c.GetComponentInChildren<TextLabel>()!.Text).ToArray();

    [Fact]
    public void A_status_before_the_first_tick_changes_nothing_and_the_tick_opens_the_chips_and_the_banner_half_a_second_later()
    {
        Assert.Contains(Socket.Emits, e => e.Event == "jackpot_timer");
        // An open and then a closed status arrive with no tick before them. After three seconds
        // there must be no stored round id, no banner, no turned card and no strip entry.
        Push(Status("7", "0", past: ["2"]));
        Push(Status("7", "1", ["RPA", "RPK", "RPQ"], "5"));
        Host.RunFor(3f);
        Assert.All(AreaTotals(), t => Assert.Equal(0, t));
        Assert.Equal("", Preferences.GetString("jptid"));
        Assert.False(Table.showstop!.ActiveSelf);
        Assert.All(Table.cardsRotateList, t => Assert.Same(CardArt.Back, t.Object.GetComponent<Image>()!.Sprite));
        Assert.All(Table.buttons, b => Assert.False(b.Interactable));
        Assert.All(Strip(), c => Assert.Equal("-", c));

        Tick("12");
        Assert.Equal("12", Table.timertext!.Text);
        Assert.Contains(Table.buttons, b => b.Interactable);
        // Checked at 0.4 and 0.6 seconds after the tick, which brackets the half second delay; two
        // seconds later the banner has gone again.
        Host.RunFor(0.4f);
        Assert.False(Table.showstop.ActiveSelf);
        Host.RunFor(0.2f);
        Assert.Equal("PLACE BET", Table.stoptext!.Text);
        Assert.True(Table.showstop.ActiveSelf);
        Host.RunFor(2f);
        Assert.False(Table.showstop.ActiveSelf);
    }

    [Fact]
    public void Each_later_status_of_a_round_raises_every_area_total_by_its_own_multiple_of_ten_and_a_new_round_clears_them()
    {
        Tick("12");
        Push(Status("7", "0"));
        // The first status of a round only stores its id and leaves the totals at zero; raises
        // begin with the second.
        Assert.All(AreaTotals(), t => Assert.Equal(0, t));
        Assert.Equal("7", Preferences.GetString("jptid"));
        var seen = new HashSet<int>();
        var last = AreaTotals();
        for (var i = 0; i < 12; i++)
        {
            Push(Status("7", "0"));
            var now = AreaTotals();
            for (var a = 0; a < now.Length; a++)
            {
                var step = now[a] - last[a];
                // Each area moves by its own amount, from 10 up to 140, so the total is compared
                // with its previous value and not with a fixed number.
                Assert.InRange(step, 10, 140);
                Assert.Equal(0, step % 10);
                seen.Add(step);
            }
            last = now;
        }
        // Twelve pushes give twelve draws per area out of 14 possible steps, so three or fewer
        // different values would point to fixed steps.
        Assert.True(seen.Count > 3, "the steps are drawn, not fixed");
        // The changed id is what marks a new round; the status is "0" as before.
        Push(Status("8", "0"));
        Assert.All(AreaTotals(), t => Assert.Equal(0, t));
    }

    [Theory]
    // Wallet 5: no chip is affordable, the chip stays "0", and the tap neither animates nor posts.
    [InlineData("5", "0", "Insuffiecient Balance", false)]
    [InlineData("125.50", "1", "Please wait for the round to start", false)]
    // Open round: the area presses, and the post fails here (no REST service) with nothing written.
    [InlineData("125.50", "0", "Bet not placed, please try again", true)]
    public void The_checks_of_a_tap(string wallet, string roundStatus, string toast, bool presses)
    {
        Preferences.SetString("wallet", wallet);
        Tick("12");
        Push(Status("7", "0"));
        // The round is opened first and then closed under the same id, so the refusal comes from
        // the closed status and not from a missing round.
        if (roundStatus != "0") Push(Status("7", roundStatus));
        Host.RunFor(0.1f);
        Host.Click(Table.m_ColliderList[1].Object);
        Host.RunFor(0.5f);
        Assert.Equal(toast, Toast.Current?.Message);
        // The press animation tells a bet that was sent from one refused locally: it plays in the
        // last row even though the post then fails.
        Assert.Equal(presses ? "button" : null, Table.areaAnimators[1]!.State);
        Assert.Equal(0, Table.totals[1]);
        // The stake must not be taken from the stored wallet in any row, including the one where
        // the post was tried and failed.
        Assert.Equal(wallet, Preferences.GetString("wallet"));
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
    }

    [Fact]
    public void The_round_end_turns_the_known_cards_up_blinks_the_winning_class_clears_the_labels_and_turns_the_cards_back()
    {
        Tick("12");
        Push(Status("7", "0"));
        // The second open status raises the area totals above zero; without it the later checks
        // that they stay and then clear would prove nothing.
        Push(Status("7", "0"));
        Tick("1");
        // The codes cover three cases: lower case "rp7" must still find its face, "XX9" has none,
        // and "BL7" is ordinary. The past results include "9", which matches no class.
        Push(Status("7", "1", ["rp7", "XX9", "BL7"], "2", past: ["2", "9", "5"]));
        Assert.Equal("winning: 2 , Game Id: 7", Toast.Current?.Message);
        Assert.Equal("STOP BET", Table.stoptext!.Text);
        // The last tick said 1, so the "0" shown here comes from the closed status itself.
        Assert.Equal("0", Table.timertext!.Text);
        Assert.All(Table.buttons, b => Assert.False(b.Interactable));
        Host.RunFor(2.5f);
        var faces = Table.cardsRotateList.Select(t => t.Object.GetComponent<Image>()!.Sprite).ToArray();
        Assert.Same(CardArt.Face("RP7"), faces[0]);
        // An unknown code leaves its card face down and is logged, while the cards on either side
        // of it still turn.
        Assert.Same(CardArt.Back, faces[1]);
        Assert.Same(CardArt.Face("BL7"), faces[2]);
        Assert.Contains(LogLines, l => l.Contains("no face for a card code"));

        // Winning "2" counts from 1, so it lights the highlight at index 1 and no other.
        Host.RunUntil(() => Table.highlights[1]!.ActiveSelf, 3f, "pair lit");
        Assert.Equal(1, Table.highlights.Count(h => h!.ActiveSelf));
        // The totals are still standing while the winner blinks; they clear only by the time the
        // strip is updated.
        Assert.NotEqual(0, AreaTotals()[0]);
        var blinks = 0;
        // Starts as true because the highlight is already lit at this point. Only a change from
        // dark to lit counts, so the 3 below are the times it lights again after the first.
        var was = true;
        Host.RunUntil(() =>
        {
            var on = Table.highlights[1]!.ActiveSelf;
            if (on && !was) blinks++;
            was = on;
            return Strip()[0] == "PAIR";
        }, 5f, "the strip after the last blink");
        Assert.Equal(3, blinks);
        // "2" reads as PAIR and "5" as PURE SEQ, while the unknown "9" falls back to the dash of
        // an empty cell.
        Assert.Equal(["PAIR", "-", "PURE SEQ"], Strip()[..3]);
        Assert.All(AreaTotals(), t => Assert.Equal(0, t));
        Host.RunFor(2.5f);
        Assert.All(Table.cardsRotateList, t => Assert.Same(CardArt.Back, t.Object.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void A_winning_outside_the_classes_lights_nothing()
    {
        Tick("12");
        Push(Status("7", "0"));
        Push(Status("7", "1", ["RP2", "BL5", "RS9"], "7"));
        // Looks every quarter second for ten seconds instead of once at the end, so a highlight
        // lit for a while during the reveal would be seen.
        for (var i = 0; i < 40; i++)
        {
            Host.RunFor(0.25f);
            Assert.DoesNotContain(Table.highlights, h => h!.ActiveSelf);
        }
    }

    [Fact]
    public void The_back_button_closes_the_socket_and_goes_home()
    {
        Host.Click(Host.Find("Canvas/Header/Back"));
        Host.RunFor(0.5f);
        Assert.True(Socket.IsClosed);
        Assert.Equal("HomePage", Host.Runtime.Scenes.ActiveScene?.Name);
    }
}
