/*
 * Drives the whole triple fun table on a headless host, from socket messages and input through to
 * labels, balances, logs and receipts. The constructor seeds the settings and the stored player,
 * swaps in a fake socket, loads the scene and joins, so each test starts from a connected table
 * with a wallet of 100.50. Tests then deliver a status, step the host so that the table takes it
 * in, click or press keys, and read the manager's fields. Preferences, the socket factory and the
 * receipt hooks are static, so these tests share them with whatever else runs in the process.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;
using Vantora.Wheels.Triple;

namespace Vantora.Tests.Wheels.Triple;

/// <summary>Triple fun on a headless host with a driven socket: taps, keys, the gate, give-backs and the reveal's guards.</summary>
[Collection("Runtime")]
public sealed class TripleTableTests : AppTestBase
{
    /// <summary>
    /// Sockets in the order the factory made them; the Socket property takes the newest.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this setup runs before each one. The
    /// preferences and the factory must be in place before the scene loads, because the table takes
    /// its socket from the factory as it starts.
    /// </summary>
    public TripleTableTests()
    {
        // Nothing answers there: posts fail fast.
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        // The balances expected below are worked out from this amount.
        Preferences.SetString("wallet", "100.50");
        TripleScene.Register(Host.Runtime);
        Host.Runtime.Scenes.Register("HomePage", _ => { });
        TripleGameManager.SocketFactory = (_, ns) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Host.LoadScene(TripleGameManager.TripleFunScene);
        // The socket has to exist before Join, as the Socket property indexes from the end of the
        // list and throws when it is empty.
        Host.Steps(2);
        Socket.Join();
    }

    FakeTableSocket Socket => _sockets[^1];
    /// <summary>
    /// Looked up on each use, so it follows the scene that is loaded now.
    /// </summary>
    TripleGameManager Table => Host.Find("Manager").GetComponent<TripleGameManager>()!;
    SceneObject Box(string name) => Table.allBetButtons.First(b => b.Name == name).Object;
    static string? ToastText => Toast.Current?.Message;

    /// <summary>
    /// Status "0" opens a round for bets and "1" closes it with a winning digit. The trailing
    /// digits are the earlier winners, newest first; leaving them out sends an empty history, which
    /// one test below relies on.
    /// </summary>
    void Status(int id, string status, int winning = 0, params int[] newestFirst) =>
        Socket.Deliver("tripple_fun_status", TripleShowcase.Status(id, status, winning, newestFirst, [1, 2], [1, 2, 3, 4, 5, 6]));

    [Fact]
    public void The_socket_listens_on_its_namespace_with_four_handlers_before_connecting()
    {
        // Comparing sequences pins the order of registration as well as the names, so an extra or
        // missing handler fails too.
        Assert.Equal(new[] { "connect", "disconnect", "tripple_fun_timer", "tripple_fun_status" }, Socket.Registered);
        Assert.True(Socket.ConnectCalled);
        Assert.False(Table.isFunTarget);
        Assert.Equal("/tripple_fun", Table.CustomNamespace);
    }

    /// <summary>
    /// The ids fall in phases 1, 2 and 0, shown as rounds 1, 2 and 3. Bets of several digits are
    /// open in the first round alone.
    /// </summary>
    [Theory]
    [InlineData(7, "1", "", true)]
    [InlineData(8, "2", "Triple", false)]
    [InlineData(9, "3", "", false)]
    public void Open_statuses_set_the_phase_label(int id, string round, string triple, bool multiDigit)
    {
        Status(id, "0");
        Host.Step();
        Assert.Equal((round, triple, multiDigit), (Table.Roundstext!.Text, Table.TripleNnumber!.Text, Table.IsTrippleDigitBet));
    }

    [Fact]
    public void Chips_lower_the_stored_wallet_and_a_removal_and_a_cancel_give_back_to_both_balances()
    {
        Status(7, "0");
        Host.Step();
        Host.Click(Table.coinButtons[1].Object); // 20
        Host.Click(Box("5"));
        Host.Click(Box("5"));
        Host.Click(Box("8"));
        // Three chips of 20 bring 100.50 down to 40.50. The label and the stored wallet are both
        // checked, since a tap must change the two together.
        Assert.Equal(("60", "40.50", "40.50"), (Table.totalBetText!.Text, Table.scoreText!.Text, Preferences.GetString("wallet")));
        Assert.Equal("40", Table.allBetButtons.First(b => b.Name == "5").soloBetText!.Text);

        // The button arms removal for the next tapped box, which loses its whole 40 and not one
        // chip: 40.50 + 40 = 80.50.
        Host.Click(Host.Find("Canvas/RemoveButton"));
        Host.Click(Box("5"));
        Host.RunFor(0.2f);
        Assert.Equal(("20", "80.50", "80.50"), (Table.totalBetText.Text, Table.scoreText.Text, Preferences.GetString("wallet")));
        Assert.Equal("0", Table.allBetButtons.First(b => b.Name == "5").soloBetText!.Text);
        // The flag must be down again after one removal, or the next tap would take away a bet
        // instead of placing one.
        Assert.False(Table.ClickSpecificCancleBet);

        // Cancel returns the 20 still on box 8, which restores the opening 100.50 and empties the
        // list.
        Host.Click(Host.Find("Canvas/CancelButton"));
        Assert.Equal(("0", "100.50", "100.50"), (Table.totalBetText.Text, Table.scoreText.Text, Preferences.GetString("wallet")));
        Assert.Equal(0, Table.m_myBetData.Count);
    }

    [Fact]
    public void Taps_are_refused_in_order_with_their_messages()
    {
        Status(7, "0");
        Host.Step();
        Host.Click(Box("123"));
        Assert.Equal("Panna bets are not available right now", ToastText);
        Table.ClickOnCoinBtn(5); // 1000, above the balance
        Host.Click(Box("4"));
        Assert.Equal("Insufficient Balance", ToastText);
        // The stored wallet and the table's own copy are lowered together so that they agree. A
        // chip of 10 against a balance of 10 is still refused: the balance has to exceed the chip.
        Preferences.SetString("wallet", "10.00");
        Table.localCoins = 10m;
        Table.ClickOnCoinBtn(0); // exactly the balance
        Host.Click(Box("4"));
        Assert.Equal("Insufficient Balance", ToastText);
        // The balance is still too low here, so getting the time message shows that this check
        // comes before the balance check. The same holds for the "Bet Already Ok" case below.
        Table.Onetime = true;
        Host.Click(Box("4"));
        Assert.Equal("You Can't Bet Time is Gone", ToastText);
        Table.Onetime = false;
        Table.BetOkClicked = true;
        Host.Click(Box("4"));
        Assert.Equal("Bet Already Ok", ToastText);
        // A refused tap must leave no entry behind.
        Assert.Equal(0, Table.m_myBetData.Count);
    }

    [Fact]
    public void Digit_keys_tap_the_boxes_by_place_and_the_keypad_point_makes_the_frame_ignore_them()
    {
        Status(7, "0");
        Host.Step();
        // Eight boxes: key 1 taps the first, key 0 the eighth.
        Table.SingleplaceBetBoxes = Table.SingleplaceBetBoxes.Take(8).ToList();
        Host.PressKey(Key.D1);
        Host.PressKey(Key.D0);
        Assert.Equal(new[] { "1", "8" }, Table.m_myBetData.Entries.Select(e => e.BetNumber));
        // The keypad's point pressed in the same frame: that frame's digit is not taken.
        Host.Runtime.Keyboard.QueueKey(Key.KeypadDecimal, true);
        // Both keys are queued before a single step so that they land in the same frame. Had the 2
        // been taken, it would have added a third number to the list.
        Host.Runtime.Keyboard.QueueKey(Key.D2, true);
        Host.Step();
        // Releasing both keys keeps them from being held into later frames.
        Host.Runtime.Keyboard.QueueKey(Key.KeypadDecimal, false);
        Host.Runtime.Keyboard.QueueKey(Key.D2, false);
        Host.Step();
        Assert.Equal(2, Table.m_myBetData.Count);
    }

    [Fact]
    public void A_chart_tap_first_opens_the_gate_and_a_closing_status_closes_it_and_hides_the_highlights()
    {
        Status(7, "0");
        Host.Step();
        var chart = Table.threeplaceBetBoxes.First(b => b.boxChartIndex == 1);
        // The highlight is switched on by hand so that the closing status has something to hide.
        chart.Object.GetChild(0).SetActive(true);
        Assert.False(Table.Gate.IsFirstTimezoomAvoidBet);
        Table.TapBox(chart);
        Assert.Equal("Panna bets are not available right now", ToastText);
        // Call 1 with several digits allowed selects the single zoom, which gives the closing
        // status a zoom to reset along with the gate.
        Table.Gate.UpdateChartAnim(1, true);
        Assert.True(Table.Gate.isSingleZoom);
        Status(7, "1", 4);
        Host.Step();
        Assert.False(chart.Object.GetChild(0).ActiveSelf);
        Assert.False(Table.Gate.IsFirstTimezoomAvoidBet);
        Assert.False(Table.Gate.isSingleZoom);
    }

    [Fact]
    public void Bad_statuses_and_digits_are_logged_and_leave_the_wheels()
    {
        // The four deliveries fail at different depths: text that is not JSON, JSON without a
        // round, a digit out of range, and a third-round result whose earlier digits are missing.
        // Each must end in its own log line and not in an exception.
        Socket.Deliver("tripple_fun_status", "{not json");
        Assert.Null(Table.TrippleFunData);
        Socket.Deliver("tripple_fun_status", "{\"game_data\":[]}");
        Status(7, "1", 12);
        // Phase 0 without the cycle's earlier digits.
        Status(9, "1", 3);
        Host.RunFor(0.5f);
        // The lock keeps the list from changing while the assertions walk through it.
        lock (LogLines)
        {
            Assert.Contains(LogLines, l => l.Contains("tripple_fun_status: not a status"));
            Assert.Contains(LogLines, l => l.Contains("a status without its round"));
            Assert.Contains(LogLines, l => l.Contains("the digit 12 is not 0 to 9"));
            Assert.Contains(LogLines, l => l.Contains("no earlier digit at last_winning[2]"));
            // The token stored by the constructor must not reach the log, even when messages are
            // reported as bad.
            Assert.DoesNotContain(LogLines, l => l.Contains("secret-session-token"));
        }
    }

    /// <summary>
    /// The digit is read from where the labels end up, not from the angle, so the angle table and
    /// the label layout must agree. The rows cover each wheel and both ends of the digit range.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    [InlineData(3, 9)]
    public void A_set_wheel_shows_its_digit_under_the_pointer(int wheel, int digit)
    {
        var wheels = Table.wheelManager!;
        wheels.DirectRotate(wheel, digit, "", Table.hWinning, Table.highlitobject);
        Host.Step();
        Assert.Equal(digit.ToString(), DigitAtPointer(wheels.WheelOf(wheel)!));
    }

    /// <summary>The label of a wheel nearest the pointer, which sits straight above the wheels' centre.</summary>
    public static string DigitAtPointer(Transform wheel) =>
        wheel.Object.Find("Labels")!.Children.OrderByDescending(l => l.Transform.Position.Y).First().GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Receipts_go_to_an_owner_only_folder_under_random_names_and_old_ones_are_dropped()
    {
        var folder = Path.Combine(PrefsFolder, "receipts");
        // The folder and the opener are replaced so that the files stay in the test's own folder
        // and no viewer starts. The opener records each path it is given.
        ReceiptPrinter.Folder = folder;
        var opened = new List<string>();
        ReceiptPrinter.Opener = p => { opened.Add(p); return true; };
        var first = ReceiptPrinter.Print("<html>1</html>");
        // Dating the first receipt two days back makes it old enough for the second Print to
        // delete; the second file must survive that same sweep.
        File.SetLastWriteTimeUtc(first, DateTime.UtcNow.AddDays(-2));
        var second = ReceiptPrinter.Print("<html>2</html>");
        Assert.Equal(new[] { first, second }, opened);
        Assert.NotEqual(Path.GetFileName(first), Path.GetFileName(second));
        Assert.EndsWith(".html", second);
        Assert.False(File.Exists(first));
        Assert.Equal("<html>2</html>", File.ReadAllText(second));
        // Unix file modes do not exist on Windows, where reading them throws. Elsewhere the folder
        // must be 700 and the file 600, so other accounts cannot read a player's bets.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(second));
        }
        // Nothing opens it: the log says so and the submission still runs.
        ReceiptPrinter.Opener = _ => false;
        // An opener that returns false must lead to a log line and a normal return, as an
        // exception here would fail the test.
        Table.PrintHTML_Android("<html>3</html>");
        lock (LogLines) Assert.Contains(LogLines, l => l.Contains("Print ERROR: nothing opened the receipt"));
    }
}
