/*
 * Plays the poker client from the lobby to a finished hand, with the server's robots and cards
 * scripted through its control calls. The tests go through OpenList and OpenTable, then wait with
 * RunUntil for a visible state before they click, since replies arrive in real time. The socket
 * factory set in the constructor wraps every connection in a recorder, so that sent messages can
 * be compared as text. Robots and cards have to be scripted before the table is opened, or the
 * first hand would not be dealt from them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Platform.Lobby;
using Vantora.Foundation.Net.Socket;
using Vantora.Tables.Poker;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Tables.Poker;

/// <summary>The poker list and table against the local dealer over real HTTP and Socket.IO, from the lobby tile.</summary>
[Collection("Runtime")]
public sealed class PokerLiveTests : LobbyTestBase
{
    const string Me = "1001";
    /// <summary>
    /// Newest connection last. Socket reads the last one, so after a second table is opened the
    /// checks count only what that table sent.
    /// </summary>
    readonly List<RecordingSocket> _sockets = new();

    public PokerLiveTests()
    {
        // The factory is static and has to be in place before a table scene opens its link.
        Vantora.Tables.Common.TableLink.SocketFactory = (host, ns) =>
        {
            var socket = new RecordingSocket(new TableSocket(host, ns, new ReconnectPolicy(20, 300, 1000, 0.5f)));
            lock (_sockets) _sockets.Add(socket);
            return socket;
        };
        Sync(() => Server.Poker("timing", new JsonObject { ["set"] = new JsonObject { ["robotMs"] = 150 } }));
    }

    public override void Dispose()
    {
        // Closes only what a test left open, and does so before the base class is disposed.
        lock (_sockets)
            foreach (var socket in _sockets.Where(s => !s.IsClosed)) socket.Close();
        base.Dispose();
    }

    /// <summary>
    /// Looked up again on each use, so it follows a scene change. The list scene has a "Manager"
    /// too, with a PokerTableListing on it, so this works only while the table scene is the active
    /// one.
    /// </summary>
    PokerGameSocketManager Table => Host.Find("Manager").GetComponent<PokerGameSocketManager>()!;
    RecordingSocket Socket => _sockets[^1];
    /// <summary>
    /// A null object counts as hidden, which lets the waiting conditions run before the scene has
    /// its objects.
    /// </summary>
    static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// Signs in, goes from the lobby tile to the list and returns it once all four rows are there.
    /// OpenTable indexes those rows, so a shorter wait could pick a row that does not exist yet.
    /// </summary>
    PokerTableListing OpenList()
    {
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 2"));
        Host.RunFor(0.5f);
        Host.Click(Tile("poker"));
        Host.RunUntil(() => Active == PokerTableListScene.Name, 15f, "the poker list");
        // A missing loader counts as finished; only one that is still loading holds the test back.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var listing = Host.Find("Manager").GetComponent<PokerTableListing>()!;
        Host.RunUntil(() => listing.rows.Count == 4, 10f, "the four blind levels");
        Host.Steps(2);
        return listing;
    }

    void OpenTable(PokerTableListing listing, int row)
    {
        var play = listing.rows[row].FindDeep("Play")!;
        // A click goes to whatever lies on top at that point, so the test waits until the hit test
        // returns the button itself.
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(play)) == play, 10f, "the play button to take the pointer (" + Host.Runtime.HitTest(Host.ScreenPointOf(play))?.Name + ")");
        Host.Click(play);
        Host.RunUntil(() => Active == PokerGamePlayScene.Name, 15f, "the poker table");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        Host.Steps(2);
    }

    /// <summary>
    /// Expected text of a "chaal" message, with its keys in the order they are sent. Type "1" is a
    /// check, "2" a call and "3" a raise; rule is the hand's rank and value the sum of the cards.
    /// The game id is read from the table at the time of the call, so build the text while the same
    /// hand is still running.
    /// </summary>
    string Chaal(string type, string amount, string rule, string value) =>
        $"{{\"user_id\":\"{Me}\",\"plus\":\"0\",\"token\":\"{Preferences.GetString("token")}\",\"rule\":\"{rule}\",\"value\":\"{value}\"," +
        $"\"game_id\":\"{Table.gameID}\",\"chaal_type\":\"{type}\",\"amount\":\"{amount}\",\"raise\":null}}";

    /// <summary>
    /// The board count tells a new turn from the old one. Just after a click chaalID may still name
    /// the player and the panel may still be up, so without the count the wait could end on the
    /// street already played. A second turn on the same street needs an extra wait before this one.
    /// </summary>
    void AwaitMyTurn(int board, string what) =>
        Host.RunUntil(() => Table.chaalID == Me && Table.gamedata?.middle_card?.Count == board
            && (Shown(Table.mainPanel) || Shown(Table.checkPanel)), 15f, what);

    [Fact]
    public void A_hand_from_the_list_with_every_action_byte_exact_to_the_showdown_and_the_next_countdown()
    {
        Sync(() => Server.Poker("robots", new JsonObject { ["count"] = 1 }));
        // The first pair of holes goes to the player, the second to the robot. The fourth board
        // card, rp9, gives the robot three nines, which beat the player's aces, so the winner's
        // badge must appear at the robot's seat.
        Sync(() => Server.Poker("cards", new JsonObject
        {
            ["holes"] = new JsonArray(new JsonArray("rpa", "bla"), new JsonArray("rs9", "bp9")),
            ["board"] = new JsonArray("rs2", "bp7", "rpk", "rp9", "rsq"),
        }));
        var listing = OpenList();
        string[] prices = ["Bet starts from 100", "Bet starts from 500", "Bet starts from 2.5k", "Bet starts from 10k"];
        Assert.Equal(prices, listing.rows.Select(r => r.FindDeep("Price")!.GetComponent<TextLabel>()!.Text));
        // The price shown is 100 times the blind: 25 gives 2500, which reads 2.5k.
        Assert.Equal(["1", "5", "25", "100"], listing.blinds);
        OpenTable(listing, 0);
        // The chosen row's blind is handed to the table scene through this preference.
        Assert.Equal("1", Preferences.GetString(PokerData.PreferenceKey));

        // Two seated: 2 s of nothing, then 5 to 1 a second apart, then one "start-game".
        Host.RunUntil(() => Table.TableID != "" && Table.playersactiveontable.Count == 2, 15f, "the join and the first status");
        Host.RunUntil(() => Shown(Table.countdownText?.Object), 5f, "the countdown");
        var counted = new List<string>();
        // The condition runs many times a second, so a number is added only when it differs from
        // the last one. The list then holds each count once, in the order shown.
        Host.RunUntil(() =>
        {
            if (Shown(Table.countdownText?.Object) && (counted.Count == 0 || counted[^1] != Table.countdownText!.Text)) counted.Add(Table.countdownText!.Text);
            return Socket.Sent("start-game").Count > 0;
        }, 10f, "start-game");
        Assert.Equal(["5", "4", "3", "2", "1"], counted);

        // Heads up the player has the button: small blind, first to act, two own cards.
        AwaitMyTurn(0, "the first turn");
        Assert.Single(Socket.Sent("start-game"));
        Assert.Equal(("rpa", "bla"), (Table.mycard1!.Sprite!.Name, Table.mycard2!.Sprite!.Name));
        Assert.True(Shown(Table.mainPanel) && !Shown(Table.checkPanel));
        // The small blind of 1 is already in, so 1 more matches the big blind of 2.
        Assert.Equal(("CALL 1", "RAISE 6"), (Table.calltext!.Text, Table.raisetext!.Text));
        Assert.Equal("PAIR", Table.typetext!.Text);
        Host.Click(Table.mainPanel!.FindDeep("Raise")!);
        // Rank 9 is a pair. The value is 0 because no board card is out yet.
        Assert.Equal(Chaal("3", "6", "9", "0"), Socket.Sent("chaal")[^1]);

        // The robot calls and checks the flop: only the check panel.
        AwaitMyTurn(3, "the flop");
        Assert.True(Shown(Table.checkPanel) && !Shown(Table.mainPanel));
        Host.Click(Table.checkPanel!.FindDeep("Check")!);
        // From here the value is the card sum: 14 + 14 + 2 + 7 + 13 = 50.
        Assert.Equal(Chaal("1", "0", "9", "50"), Socket.Sent("chaal")[^1]);

        // Trips on the turn: the robot bets, the player calls.
        AwaitMyTurn(4, "the turn");
        Assert.Equal("CALL 2", Table.calltext.Text);
        Host.Click(Table.mainPanel.FindDeep("Call")!);
        // The nine on the board brings 50 to 59; the player's rank stays a pair.
        Assert.Equal(Chaal("2", "0", "9", "59"), Socket.Sent("chaal")[^1]);

        // The river: the slider's raise from the first player's stake, both labels alike.
        AwaitMyTurn(5, "the river");
        // At 50 the slider adds half of the stake, so a label of 18.00 means a stake of 12.
        Table.raiseSlider!.Value = 50;
        Assert.Equal(("18.00", "18.00"), (Table.slidertext!.Text, Table.slidettext2!.Text));
        Host.Click(Table.mainPanel.FindDeep("SliderRaise")!);
        // The label's 18.00 goes out as "18", and the queen takes the sum from 59 to 71.
        Assert.Equal(Chaal("3", "18", "9", "71"), Socket.Sent("chaal")[^1]);
        // Sending puts the slider back to zero, so the next turn does not begin with the old
        // raise.
        Assert.Equal(0, Table.raiseSlider.Value);
        // The board stays at five cards, so AwaitMyTurn(5) could pass at once on the turn just
        // played. Waiting for the turn to leave the player first rules that out.
        Host.RunUntil(() => Table.chaalID != Me, 10f, "the robot's turn");
        AwaitMyTurn(5, "the robot's raise back");
        Host.Click(Table.mainPanel.FindDeep("Call")!);

        // Showdown: the robot's cards open, its badge shows for 2 s, then the table resets and counts again.
        var robotSeat = Table.profiles[1];
        Host.RunUntil(() => Shown(robotSeat.winner), 15f, "the winner's badge");
        Assert.Equal(["rs2", "bp7", "rpk", "rp9", "rsq"], new[] { Table.middlecard1, Table.middlecard2, Table.middlecard3, Table.middlecard4, Table.middlecard5 }.Select(c => c!.Sprite!.Name));
        Assert.Equal("rs9", robotSeat.chaalSlider!.card1!.Sprite!.Name);
        Host.RunUntil(() => !Shown(robotSeat.winner), 3f, "the badge to go");
        Assert.False(Shown(Table.totalbet));
        Host.RunUntil(() => Shown(Table.countdownText?.Object) && Table.countdownText!.Text == "5", 5f, "the next countdown");
        // Reads the hand back from the server, so the total is checked against the server's own
        // record and not the client's labels.
        var player = Sync(() => Server.Poker("table?user=" + Me)).GetProperty("table").GetProperty("game").GetProperty("players");
        Assert.Equal("48.00", player.EnumerateArray().Single(p => p.GetProperty("user_id").GetString() == Me).GetProperty("put").GetString());
    }

    [Fact]
    public void A_short_all_in_robot_takes_the_main_pot_and_the_side_pot_goes_to_the_better_of_the_rest()
    {
        // The first robot holds only 5, less than the raise to come, so it can match that raise
        // only in part and goes all in.
        Sync(() => Server.Poker("robots", new JsonObject { ["count"] = 2, ["wallets"] = new JsonArray(5, 500) }));
        // Holes in order: kings for the player, aces for the short robot, threes for the other.
        // The best hand thus belongs to the seat that can win only the main pot.
        Sync(() => Server.Poker("cards", new JsonObject
        {
            ["holes"] = new JsonArray(new JsonArray("rpk", "blk"), new JsonArray("rpa", "bla"), new JsonArray("rp3", "bl3")),
            ["board"] = new JsonArray("rs2", "bp7", "rp9", "blj", "rsq"),
        }));
        OpenTable(OpenList(), 0);
        // The player has the button: the short robot posts the small blind, the other the big one.
        AwaitMyTurn(0, "the first turn");
        Host.Click(Table.mainPanel!.FindDeep("Raise")!);
        // The raise before the flop is the only one, so the player meets the check panel on all
        // three streets.
        foreach (var board in new[] { 3, 4, 5 })
        {
            AwaitMyTurn(board, "the board of " + board);
            Host.Click(Table.checkPanel!.FindDeep("Check")!);
        }
        var shortRobot = Table.profiles[1];
        Host.RunUntil(() => shortRobot.winner!.ActiveSelf, 15f, "the short robot's badge");
        Assert.Equal("1", Table.gamedata!.game_users!.Single(u => u!.user_id == shortRobot.chaalSlider!.id)!.all_in);
        // Rows come in the server's order, which differs from the holes above: short robot, other
        // robot, then the player. The amounts put in, 5 + 8 + 8, equal the amounts won, 15 + 6.
        var players = Sync(() => Server.Poker("table?user=" + Me)).GetProperty("table").GetProperty("game").GetProperty("players")
            .EnumerateArray().Select(p => (p.GetProperty("put").GetString(), p.GetProperty("won").GetString())).ToList();
        // Main pot 3 x 5 to the aces; the side pot 2 x 3 to the kings over the threes.
        Assert.Equal([("5.00", "15.00"), ("8.00", "0.00"), ("8.00", "6.00")], players);
        // The player put in 8 and won back 6, so the wallet ends 2 lower than it began.
        Assert.Equal("123.50", Sync(() => Server.WalletOf(Me)));
    }

    [Fact]
    public void Without_robots_the_wait_counts_60_s_then_toasts_leaves_and_goes_home()
    {
        Sync(() => Server.Poker("robots", new JsonObject { ["count"] = 0 }));
        OpenTable(OpenList(), 0);
        Host.RunUntil(() => Shown(Table.waitingPanel), 15f, "the waiting panel");
        var label = Table.waitingPanel!.GetComponentInChildren<TextLabel>()!;
        Host.RunUntil(() => label.Text == PokerGamePlayScene.WaitingText + " (60)", 3f, "the count's first second");
        // The label changes once a second and reaches 1 after 59 s. The extra half second lands in
        // the middle of that last second, clear of either change.
        Host.RunFor(59.5f);
        Assert.Equal(PokerGamePlayScene.WaitingText + " (1)", label.Text);
        Host.RunUntil(() => ToastText == PokerGameSocketManager.NoPlayersToast, 3f, "the toast");
        Assert.Single(Socket.Sent("leave-table"));
        // The leave message carries blind_1 as null, where the join carries the stored blind.
        Assert.Equal($"{{\"user_id\":\"{Me}\",\"token\":\"{Preferences.GetString("token")}\",\"blind_1\":null}}", Socket.Sent("leave-table")[0]);
        Host.RunUntil(() => Active == HomePageScene.Name, 10f, "home");
    }

    [Fact]
    public void A_blind_above_the_wallet_is_refused_at_the_join_and_Back_leaves_a_seat()
    {
        var listing = OpenList();
        // Row 1 has the blind 5 and asks for 500, which this player's wallet does not cover.
        OpenTable(listing, 1);
        Host.RunUntil(() => ToastText?.StartsWith("You need at least 500") == true, 15f, "the refusal toast");
        Host.RunUntil(() => Active == HomePageScene.Name, 10f, "home after the refusal");
        AwaitLobby();

        // A seat at the first level; Back leaves it and the leave reply takes the player home.
        Host.Click(Host.Find("Tab 2"));
        Host.RunFor(0.5f);
        Host.Click(Tile("poker"));
        Host.RunUntil(() => Active == PokerTableListScene.Name, 15f, "the poker list again");
        listing = Host.Find("Manager").GetComponent<PokerTableListing>()!;
        Host.RunUntil(() => listing.rows.Count == 4, 10f, "the list");
        Host.Steps(2);
        OpenTable(listing, 0);
        // A table id is set only by an accepted join, so from here the player holds a seat.
        Host.RunUntil(() => Table.TableID != "", 15f, "the join");
        // Seated: the list now answers 205.
        var list = Sync(() => Vantora.Foundation.FormPost.Send(Vantora.Foundation.Configuration.poker_get_table_master,
            new Dictionary<string, string> { ["user_id"] = Me, ["token"] = Preferences.GetString("token") }));
        Assert.Contains("\"code\":205", list);
        var back = Host.Find("Canvas/Back");
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(back)) == back, 5f, "Back to take the pointer (" + Host.Runtime.HitTest(Host.ScreenPointOf(back))?.Name + ")");
        Host.Click(back);
        Host.RunUntil(() => Active == HomePageScene.Name, 10f, "home after Back");
        // Socket is now the second table's connection, so this counts the leave sent by Back
        // alone.
        Assert.Single(Socket.Sent("leave-table"));
    }
}
