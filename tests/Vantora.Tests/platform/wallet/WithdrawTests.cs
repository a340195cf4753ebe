/*
 * Drives the withdrawal screen, its log and the wallet statement the way a player would, by
 * finding scene objects, clicking and typing, then compares the labels shown with what the local
 * server recorded. Server-backed tests first shape the account through the control route, then
 * sign in with OpenLobbyAs, close the welcome pop-up and open the screen. Faults are set just
 * before the request they should hit. Since replies arrive while the host runs frames, a test
 * waits on a visible condition before it asserts. The last two tests need no server: one checks
 * the bracket formatting alone, the other feeds reply records straight to a manager built in its
 * own scene.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Notifications;
using Vantora.Platform.Payments;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Wallet;

/// <summary>The withdrawal screen, its log and the wallet statement, against the local server over real HTTP.</summary>
[Collection("Runtime")]
public sealed class WithdrawTests : LobbyTestBase
{
    static readonly HttpClient ControlClient = new();

    /// <summary>
    /// Looked up again at each use, so it needs a loaded scene that holds the withdrawal panel.
    /// </summary>
    WithdrawManager Manager => Panel(WithdrawScene.ScreenName).GetComponent<WithdrawManager>()!;
    static string Text(TextLabel? label) => label!.Text;

    /// <summary>
    /// Posts a JSON body to a control route with the server's key in the Token header. Success is
    /// judged by the code field inside the reply, and the raw reply becomes the failure message.
    /// The root element is cloned so that callers can keep reading it independently of its
    /// document.
    /// </summary>
    internal static async Task<JsonElement> Control(string route, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.AdminUrl + "__control/" + route)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
        using var response = await ControlClient.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        Assert.True(reply.GetProperty("code").GetInt32() == 200, reply.GetRawText());
        return reply;
    }

    /// <summary>Money moved through the server's ledger, as a game or a deposit would move it.</summary>
    internal static void Credit(string user, string balance, string amount, string source) =>
        Sync(() => Control("withdraw", new JsonObject
        {
            ["user"] = user,
            ["credit"] = new JsonObject { ["balance"] = balance, ["amount"] = amount, ["source"] = source, ["source_id"] = "t1" },
        }));

    int Hits(string path) => Sync(() => Server.Hits(path));

    void AwaitToast(string expected, float seconds = 10f) =>
        Host.RunUntil(() => ToastText == expected, seconds, $"the toast \"{expected}\" (now \"{ToastText}\")");

    /// <summary>
    /// Opens the screen from the lobby and returns once the options map holds the expected number
    /// of entries and the total has text, so both the list and the balances can be asserted. The
    /// map is keyed by id, so the count is of distinct ids, not of rows.
    /// </summary>
    void OpenWithdraw(int options = 3)
    {
        Host.Click(Host.Find("WithdrawButton"));
        Host.RunFor(0.4f);
        Host.RunUntil(() => Manager.instantiatedredeemLogs.Count == options && Text(Manager.total).Length > 0, 10f, "the withdrawal options");
        Host.Steps(2);
    }

    /// <summary>
    /// Reads the amounts in display order from the label on each option's first child. Destroyed
    /// rows are filtered out because they can still be listed among the children.
    /// </summary>
    List<string> OptionAmounts() =>
        Manager.redeemList!.Children.Where(c => !c.IsDestroyed).Select(c => Text(c.Children[0].GetComponent<TextLabel>())).ToList();

    /// <summary>
    /// User 1003 is the guest. The button has to lead to GuestPopup, and the panel is then
    /// activated directly, so the manager's own guard is tested apart from the button's.
    /// </summary>
    [Fact]
    public void A_guest_opening_the_withdrawal_screen_sends_no_request()
    {
        OpenLobbyAs("1003");
        CloseWelcome();
        Host.Click(Host.Find("WithdrawButton"));
        Host.RunFor(0.6f);
        Assert.True(Panel("GuestPopup").ActiveSelf);
        // Even shown by other means, the screen itself asks nothing for a guest.
        Panel(WithdrawScene.ScreenName).SetActive(true);
        // Gives a request sent on activation time to reach the server before the hits are counted
        // as zero.
        Host.RunFor(1f);
        Assert.Equal(0, Hits("/api/Redeem/list"));
        Assert.Equal(0, Hits("/api/Redeem/Withdraw"));
        Assert.Empty(Manager.instantiatedredeemLogs);
    }

    /// <summary>
    /// The account starts with 40.00 in winnings, so the credit of 500 makes 540.00, and taking the
    /// 100 option must leave 440.00. The delays set below make the order of reply, refresh and
    /// closing matter.
    /// </summary>
    [Fact]
    public void An_option_withdrawal_shows_the_refreshed_balances_and_its_log_row_and_a_double_tap_sends_one_request()
    {
        Credit("1001", "winning_wallet", "500", "point_rummy");
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenWithdraw();
        // Made in reply order, each on top: the last option of the reply is first.
        Assert.Equal(["1000", "500", "100"], OptionAmounts());
        // The total is the sum of the other three: 540.00 + 10.00 + 75.50 = 625.50.
        Assert.Equal(("625.50", "540.00", "10.00", "75.50"), (Text(Manager.total), Text(Manager.winning_wallet), Text(Manager.bonus), Text(Manager.unutilized_wallet)));
        Assert.True(Manager.withdrawSelect!.ActiveSelf);
        Assert.False(Manager.Withdrawlogs!.ActiveSelf);

        // Counted before the tap, since opening the screen has already fetched the wallet; only a
        // higher count proves a new refresh.
        var wallets = Hits("/api/User/wallet");
        // The list runs from the latest option to the first, so the last child is the 100 option,
        // whose id is 1 in the request checked below.
        var hundred = Manager.redeemList!.Children.Last();
        // The reply comes late, so the second tap lands while the first waits for it.
        Sync(() => Server.SetFault("/api/Redeem/Withdraw", FaultMode.Delay, count: 1, ms: 400));
        // A slow wallet refresh: balances read at a fixed delay would show the old amounts for good.
        Sync(() => Server.SetFault("/api/User/wallet", FaultMode.Delay, count: 1, ms: 600));
        Host.Click(hundred);
        Host.Click(hundred);
        // Has to be read before the host runs on, while the delayed reply is still outstanding.
        Assert.True(Manager.WithdrawPending);
        AwaitToast("Withdrawal request sent");
        // Waits for the label as well as the hit, because the request can be counted while its
        // reply is still held back for 600 ms.
        Host.RunUntil(() => Hits("/api/User/wallet") > wallets && Text(Manager.winning_wallet) == "440.00", 10f, "the balances after the refresh");
        Assert.Equal(1, Hits("/api/Redeem/Withdraw"));
        Assert.Equal("525.50", Text(Manager.total));
        Host.RunFor(0.5f);
        Assert.False(Panel(WithdrawScene.ScreenName).ActiveSelf);
        var sent = Sync(() => Server.LastRequest("/api/Redeem/Withdraw"))!;
        // Compares names and order, so the form must carry mobile even though its value is empty.
        Assert.Equal(["user_id", "token", "mobile", "redeem_id", "type"], sent.Fields);
        Assert.Equal(("1", "0", ""), (sent.Values["redeem_id"], sent.Values["type"], sent.Values["mobile"]));

        OpenWithdraw();
        Host.Click(Host.Find("WithdrawLogTab"));
        Host.RunUntil(() => Manager.instantiatedLogs.Count == 1, 10f, "the withdrawal log");
        Host.Steps(2);
        var row = Manager.logList!.Children.Single().GetComponent<WithdrawtransactionsUI>()!;
        Assert.Equal(("1", "100", "Pending"), (Text(row.sr_no), Text(row.coin), Text(row.status)));
        // The row carries the time of this run, so only the break between date and time is
        // checked, not the text itself.
        Assert.Contains("\n", Text(row.added_date));
        Assert.True(Manager.WithdrawlogSelect!.ActiveSelf);
        Assert.False(Manager.withdraw!.ActiveSelf);
    }

    /// <summary>
    /// Each row stops at a different check. With 500.00 in winnings, "abc" is no amount, "600" is
    /// too much, and "150" is affordable but sent by the crypto route without crypto details. The
    /// empty amount is refused on the client, so no request may exist for it.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "Please enter a valid amount")]
    [InlineData("600", 0, "Insufficient winning balance")]
    [InlineData("150", 1, "Please add your crypto details first")]
    [InlineData("", 0, "Please enter amount")]
    public void A_custom_withdrawal_goes_as_typed_and_the_server_s_refusal_is_shown(string amount, int route, string message)
    {
        // 460 on top of the starting 40.00 gives 500.00, which puts 600 above the balance and 150
        // below it.
        Credit("1001", "winning_wallet", "460", "point_rummy");
        // Blanks both crypto details before sign-in, so that the crypto row is refused for them
        // and not for its amount.
        Sync(() => Control("withdraw", new JsonObject { ["user"] = "1001", ["bank"] = new JsonObject { ["crypto_address"] = "", ["crypto_wallet_type"] = "" } }));
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenWithdraw();
        if (route == 1) Host.Click(Host.Find("CryptoButton"));
        Assert.Equal(route == 1 ? "1" : "0", Manager.setOption);
        Assert.Equal(route == 1, Manager.Crypto!.ActiveSelf);
        if (amount.Length > 0)
        {
            Host.Click(Manager.custominput!.Object);
            Host.Type(amount);
        }
        Host.Click(Host.Find("ConfirmCustom"));
        AwaitToast(message);
        var sent = Sync(() => Server.LastRequest("/api/Redeem/Withdraw_custom"));
        if (amount.Length == 0)
        {
            Assert.Null(sent);
            return;
        }
        // The typed text travels unchanged, even "abc", and the route number is sent as the type.
        Assert.Equal((amount, route.ToString()), (sent!.Values["amount"], sent.Values["type"]));
        // Refused: nothing was taken, and the screen closed as it does for any reply.
        Host.RunFor(0.5f);
        Assert.False(Panel(WithdrawScene.ScreenName).ActiveSelf);
        // An empty control body is posted only to read the state back; no log entry means that the
        // refused request recorded no withdrawal.
        Assert.Equal(0, Sync(() => Control("withdraw", new JsonObject())).GetProperty("logs").GetArrayLength());
    }

    /// <summary>
    /// Four credits and one withdrawal make five rows. From a starting total of 125.50 the balance
    /// runs 225.50, 275.50, 356.00, 356.00 and 256.00, and the statement lists these from the
    /// newest back. The credit of 0 is there to show that a movement without effect still gets a
    /// row, a plus sign and its own colour.
    /// </summary>
    [Fact]
    public void The_statement_shows_each_movement_newest_first_with_its_sign_colour_and_drops_its_rows_when_hidden()
    {
        Credit("1001", "unutilized_wallet", "100", "deposit");
        Credit("1001", "bonus_wallet", "50", "welcome_bonus");
        Credit("1001", "winning_wallet", "80.5", "point_rummy");
        Credit("1001", "winning_wallet", "0", "point_rummy");
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenWithdraw();
        // The 100 option is covered by winnings of 40.00 + 80.5 = 120.50.
        Host.Click(Manager.redeemList!.Children.Last());
        AwaitToast("Withdrawal request sent");

        Host.RunFor(0.5f);
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(0.4f);
        Host.Click(Host.Find("StatementButton"));
        var statement = Panel(WithdrawScene.StatementName).GetComponent<StatementManager>()!;
        Host.RunUntil(() => statement.statementobj.Count == 5, 10f, "the statement rows");
        Host.Steps(2);
        // Picks a label by column and by its place within the column. Column 3 holds two labels:
        // the balance at 0 and the bracketed amount at 1.
        string Cell(SceneObject row, int cell, int text = 0) => row.Children[cell].GetComponentsInChildren<TextLabel>()[text].Text;
        var rows = statement.statementobj;
        Assert.Equal(["1", "2", "3", "4", "5"], rows.Select(r => Cell(r, 0)));
        Assert.Equal(["Withdrawal", "Point Rummy", "Point Rummy", "Welcome Bonus", "Deposit"], rows.Select(r => Cell(r, 1)));
        Assert.Equal(["(-100)", "(+0)", "(+80.5)", "(+50)", "(+100)"], rows.Select(r => Cell(r, 3, 1)));
        Assert.Equal(["256.00", "356.00", "356.00", "275.50", "225.50"], rows.Select(r => Cell(r, 3, 0)));
        Assert.Equal([StatementManager.Below, StatementManager.Zero, StatementManager.Above, StatementManager.Above, StatementManager.Above],
            rows.Select(r => r.Children[3].GetComponentsInChildren<TextLabel>()[1].Color));
        Assert.All(rows, r => Assert.Contains("\n", Cell(r, 4)));

        // Copies the rows first, because hiding the statement empties the live list and their
        // destruction could no longer be checked through it.
        var shown = rows.ToList();
        // The close button is pressed once the pop-up has grown to its size.
        Host.RunFor(0.4f);
        Host.Click(Panel(WithdrawScene.StatementName).Find("Close")!);
        Host.RunFor(0.5f);
        Assert.Empty(statement.statementobj);
        Assert.All(shown, r => Assert.True(r.IsDestroyed));
    }

    /// <summary>
    /// One reply is valid but lacks its statement field, the other is not JSON at all. Neither
    /// produces a row to wait for, so the log line is the signal that the reply was handled. It is
    /// matched by its start, which leaves room for details after the prefix.
    /// </summary>
    [Theory]
    [InlineData(FaultMode.MissingFields, "Warning: No statements available.")]
    [InlineData(FaultMode.NotJson, "Error: Failed to fetch statements: ")]
    public void A_statement_that_is_empty_or_unreadable_shows_no_rows_and_logs_why(string fault, string line)
    {
        Sync(() => Server.SetFault("/api/User/getStatement", fault, fields: fault == FaultMode.MissingFields ? ["statement"] : null));
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(0.4f);
        Host.Click(Host.Find("StatementButton"));
        Host.RunUntil(() => LogLines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), 10f, "the statement's log line");
        Assert.Empty(Panel(WithdrawScene.StatementName).GetComponent<StatementManager>()!.statementobj);
    }

    /// <summary>
    /// Trailing zeros go, so "12.50" becomes (+12.5), and every form of zero, "-0" included,
    /// becomes (+0) in the zero colour. Text that is not a plain decimal, such as "abc" or "1e3",
    /// stays as it is without a sign, and null reads like an empty string.
    /// </summary>
    [Fact]
    public void The_bracket_amount_is_the_exact_decimal_under_the_sign_rule()
    {
        var cases = new (string? Amount, string Text, Color Color)[]
        {
            ("50", "(+50)", StatementManager.Above), ("-20.5", "(-20.5)", StatementManager.Below), ("0", "(+0)", StatementManager.Zero),
            ("0.00", "(+0)", StatementManager.Zero), ("-0", "(+0)", StatementManager.Zero), ("1234567.89", "(+1234567.89)", StatementManager.Above),
            ("12.50", "(+12.5)", StatementManager.Above), ("-0.01", "(-0.01)", StatementManager.Below), (" 7 ", "(+7)", StatementManager.Above),
            ("abc", "(abc)", StatementManager.Zero), ("1e3", "(1e3)", StatementManager.Zero), ("", "()", StatementManager.Zero), (null, "()", StatementManager.Zero),
        };
        foreach (var (amount, text, color) in cases)
            Assert.Equal((text, color), StatementManager.BracketAmount(amount));
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f), StatementManager.Zero);
    }

    /// <summary>The screen built alone, for the list rules that need no server.</summary>
    WithdrawManager BuiltAlone()
    {
        Host.Runtime.Scenes.Register("WithdrawAlone", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            WithdrawScene.Build((name, title, size) => Ui.Panel(canvas, name, size, Palette.Panel), null!);
        });
        Host.LoadScene("WithdrawAlone");
        Host.Steps(2);
        // Inactive objects are included so that the manager is found even while its panel is
        // hidden.
        return Host.Runtime.Scenes.FindAll<WithdrawManager>(includeInactive: true).Single();
    }

    /// <summary>
    /// Options are stacked newest on top while log rows keep reply order, so the same repeated id
    /// is checked under both orders. Rows outnumber map entries whenever an id repeats.
    /// </summary>
    [Fact]
    public void Both_lists_keep_their_orders_and_a_repeated_id_shows_both_rows_while_the_map_keeps_the_later()
    {
        var manager = BuiltAlone();
        // Four entries give three rows, since the null one is skipped, and two map keys. Id 2 must
        // lead to the 1000 row, which came later and therefore sits first.
        manager.ShowRedeem(new Redeem_Outputs
        {
            List = [new() { id = "1", amount = "100" }, new() { id = "2", amount = "500" }, new() { id = "2", amount = "1000" }, null!],
        });
        Host.Steps(2);
        Assert.Equal(["1000", "500", "100"], manager.redeemList!.Children.Select(c => c.Children[0].GetComponent<TextLabel>()!.Text));
        Assert.Equal(2, manager.instantiatedredeemLogs.Count);
        Assert.Same(manager.redeemList.Children[0], manager.instantiatedredeemLogs["2"]);

        manager.HandleLogs(new WithDrawalLogsOutputs
        {
            data =
            [
                new() { id = "7", coin = "100", status = "0", created_date = "2024-03-05 14:07:09" },
                new() { id = "7", coin = "250", status = "1", created_date = "5 March" },
                new() { id = "9", coin = "300", status = "2", created_date = null },
            ],
        });
        Host.Steps(2);
        var rows = manager.logList!.Children.Select(c => c.GetComponent<WithdrawtransactionsUI>()!).ToList();
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.sr_no!.Text));
        Assert.Equal(["100", "250", "300"], rows.Select(r => r.coin!.Text));
        Assert.Equal(["Pending", "Approve", "Reject"], rows.Select(r => r.status!.Text));
        // A date that parses is split into day and 12-hour time, one that does not is shown as
        // received, and null gives an empty label.
        Assert.Equal(["05-Mar-24\n02:07 PM", "5 March", ""], rows.Select(r => r.added_date!.Text));
        Assert.Equal(2, manager.instantiatedLogs.Count);
        Assert.Same(rows[1].Object, manager.instantiatedLogs["7"]);
        Assert.False(manager.no_data!.ActiveSelf);

        // Empty replies after filled ones must clear the old rows and bring up both no-data
        // notices.
        manager.ShowRedeem(new Redeem_Outputs { List = [] });
        manager.HandleLogs(new WithDrawalLogsOutputs());
        Host.Steps(2);
        Assert.True(manager.no_redeem_data!.ActiveSelf);
        Assert.True(manager.no_data.ActiveSelf);
        Assert.Empty(manager.logList.Children.Where(c => !c.IsDestroyed));
    }
}
