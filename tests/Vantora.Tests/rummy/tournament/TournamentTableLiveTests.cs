/*
 * Plays a tournament from registration in the list to the table, and there either wins the final
 * or walks out before the round begins. SeatAtTable registers, pays the fee, sits down and returns
 * the wallet left over. DeclareOnOwnTurn then plays one deal to its declaration. NextHand sets the
 * cards of the coming deal, so it has to be called before each one: SeatAtTable does it for the
 * first and the test for the second.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;

namespace Vantora.Tests.Rummy.Tournament;

/// <summary>A tournament played from the list at the local server's table, over real Socket.IO and HTTP.</summary>
[Collection("Runtime")]
public sealed class TournamentTableLiveTests : LobbyTestBase
{
    // Four runs of one suit each: a declarable hand once any fourteenth card lies on the desk.
    static readonly string[] Hand = ["RP2", "RP3", "RP4", "RP5", "BL7", "BL8", "BL9", "RS5", "RS6", "RS7", "BP9", "BP10", "BPJ"];

    TournamnetHandler Handler => Host.Runtime.Scenes.FindAll<TournamnetHandler>(includeInactive: true).Single();

    TurnamentList Row(string name) =>
        Handler.m_LocalList.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<TurnamentList>()!).Single(r => r.m_name!.Text == name);

    /// <summary>
    /// Found again at each access, so it works only while the table scene is open; whatever is
    /// needed after leaving must be fetched beforehand.
    /// </summary>
    TRummy_connection Table => Host.Find("Manager").GetChild(0).GetComponent<TRummy_connection>()!;
    GameManager_Tournament Hand_ => Host.Find("GameManager", includeInactive: true).GetComponent<GameManager_Tournament>()!;

    // The newest tournaments come last: the player drags the list up to reach them.
    void ScrollDown()
    {
        var middle = Host.ScreenPointOf(Host.Find("Tournaments"));
        Host.Drag(middle + new System.Numerics.Vector2(0, 200), middle - new System.Numerics.Vector2(0, 300));
        Host.RunFor(1f);
    }

    /// <summary>
    /// Reads with the invariant culture, so the decimal point means the same on each machine. A
    /// missing wallet makes the test fail here.
    /// </summary>
    static decimal Money(string? text) => decimal.Parse(text!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Fixes the thirteen cards, the next drawn card and the joker for user 1001. DeclareOnOwnTurn
    /// looks for that drawn card by name, so the two must change together.
    /// </summary>
    void NextHand() => Sync(() => Server.Tournament("hand", new JsonObject
    {
        ["user"] = "1001", ["hand"] = new JsonArray(Hand.Select(c => (JsonNode?)c).ToArray()), ["draw"] = "RS9", ["joker"] = "BLA",
    }));

    /// <summary>Draws from the closed pile on the own turn, lays the drawn card on the desk and confirms the declare.</summary>
    void DeclareOnOwnTurn(int deal)
    {
        // The flags alone are not enough: the thirteen cards must also have been spawned, or the
        // later count of fourteen would not prove a draw.
        Host.RunUntil(() => Hand_.ischaal && Hand_.getcard && Hand_.spawnedCards.Count == 13 && Hand_.canplay, 60f, $"the own turn of deal {deal}");
        Host.Click("placeholderCard");
        Host.RunUntil(() => Hand_.spawnedCards.Count == 14, 10f, "the drawn card");
        // Gives the drawn card time to reach its place, because the drag starts from its screen
        // position.
        Host.RunFor(0.7f);
        // Card objects carry the code in lower case, so RS9 is found as rs9. The fixed hand has no
        // such card of its own, so there is only one match.
        var drawn = Hand_.spawnedCards.Single(c => c.Name == "rs9");
        Host.Drag(Host.ScreenPointOf(drawn), Host.ScreenPointOf("FinishDesk"));
        Host.RunUntil(() => Host.Find("YesButton") is { ActiveInHierarchy: true }, 5f, "the declare dialog");
        Host.Click("YesButton");
    }

    /// <summary>Registers from the list for a tournament starting soon, takes the seat and waits for the round's countdown at the table.</summary>
    decimal SeatAtTable(string name, int seconds, string fee)
    {
        OpenLobbyAs("1001");
        var started = Sync(() => Server.Tournament("start", new JsonObject
        {
            ["type"] = 9, ["seconds"] = seconds, ["name"] = name, ["fee"] = fee, ["prizes"] = new JsonArray("100.50"),
        }));
        Preferences.SetString("tournament_type_id", "9");
        Host.Runtime.Scenes.Load(SelectTournamentScene.Name);
        Host.Steps(3);
        Host.RunUntil(() => Handler.m_LocalList.Any(r => !r.IsDestroyed && r.GetComponent<TurnamentList>()!.m_name!.Text == name), 10f, "the new row");
        // Read before joining, so that the fee can be checked exactly once the button offers the
        // seat.
        var before = Money(Sync(() => Server.WalletOf("1001")));
        ScrollDown();
        Host.Click(Row(name).m_JoinButton!.Object);
        Host.RunUntil(() => Row(name).m_ButtonText!.Text == "Take Seat", 10f, "the seat");
        Assert.Equal(before - Money(fee), Money(Sync(() => Server.WalletOf("1001"))));
        // The hand is set before the seat is taken, so that it is in place when the countdown ends
        // and the cards are dealt.
        NextHand();
        ScrollDown();
        Host.Click(Row(name).m_JoinButton!.Object);
        Assert.Equal(started.GetProperty("id").GetInt32().ToString(CultureInfo.InvariantCulture), Preferences.GetString("m_id"));

        Host.RunUntil(() => Active == TournamentRummyScene.Name, 15f, "the tournament table");
        // The loading window holds over the table for a moment after it opens.
        Host.RunUntil(() => Host.TryFind("LoadingWindow") is null, 10f, "the loading window to close");
        Host.RunUntil(() => Table.join is { } j && j.Object.ActiveInHierarchy && j.Text.StartsWith("Round will start in ", StringComparison.Ordinal),
            15f, "the round's countdown");
        // Only seconds are accepted, so callers must pass a start less than a minute away; from 60
        // on, the text would have a minutes part.
        Assert.Matches(@"^Round will start in \d{1,2} sec$", Table.join!.Text);
        // The wallet after the fee, from which a caller can work out a prize.
        return before - Money(fee);
    }

    [Fact]
    public void A_seat_taken_from_the_list_plays_two_deals_and_the_won_final_pays_the_prize_then_returns_to_the_list()
    {
        // Two deals in a single round make the second deal the final. The clock and the timing are
        // set before SeatAtTable starts the tournament.
        Sync(() => Server.Tournament("clock", new JsonObject { ["deals"] = 2, ["rounds"] = 1 }));
        Sync(() => Server.Tournament("timing", new JsonObject { ["set"] = new JsonObject { ["robotMs"] = 300, ["declareMs"] = 300 } }));
        var paid = SeatAtTable("Final Now", 8, "5");

        DeclareOnOwnTurn(1);
        Host.RunUntil(() => Table.Done, 30f, "the first deal's results");
        Assert.Equal("Deal: 1/2  ,  Round: 1/1", Table.infoText!.Text);
        var rows = ((RummyResultsPanel)Table.Results!).Rows;
        Assert.Contains(rows, r => r.GetChild(RummyResultsPanel.ResultChild).GetComponent<TextLabel>()!.Text == "Winner");
        Assert.Contains(rows, r => r.GetChild(RummyResultsPanel.ResultChild).GetComponent<TextLabel>()!.Text == "Dropped");
        // After a deal that is not the last, the table stays open; only the final leads back to
        // the list.
        Assert.Equal(TournamentRummyScene.Name, Active);
        NextHand();

        DeclareOnOwnTurn(2);
        // The message and the banner are checked while the table is still open, before waiting for
        // the list scene to replace it.
        Host.RunUntil(() => ToastText == "You won the tournament", 30f, "the final's message");
        Assert.Equal(DRummyConnection.WonBanner, Host.Find("Countdown").GetComponent<TextLabel>()!.Text);
        Host.RunUntil(() => Active == SelectTournamentScene.Name, 15f, "the list after the final");
        // The fee of 5 is already off the paid amount, so the full first prize of 100.50 comes on
        // top.
        Assert.Equal(paid + 100.50m, Money(Sync(() => Server.WalletOf("1001"))));
    }

    [Fact]
    public void Leaving_on_a_plain_text_reply_goes_home_with_the_socket_closed()
    {
        SeatAtTable("Walk Out", 30, "0");
        // Makes the server answer leave-table with bare text where a readable reply is expected.
        // Leaving must still go through, with only a log line to tell of it.
        Sync(() => Server.Tournament("reply", new JsonObject { ["event"] = "leave-table", ["text"] = "ok" }));
        // Kept before the click, because Table can no longer be found once the lobby has replaced
        // the scene.
        var socket = Table.Socket!;
        Host.Click("LeaveButton");
        Host.RunUntil(() => Active == HomePageScene.Name, 15f, "the lobby");
        Assert.True(socket.IsClosed);
        Assert.Contains(LogLines, l => l.Contains("leave-table: the reply could not be read", StringComparison.Ordinal));
    }
}
