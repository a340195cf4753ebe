/*
 * Plays a player's deposits from the lobby's "+" to the wallet balance and checks both ends: what
 * the screen shows and which requests reached the local server. A test arranges plans or faults on
 * the server first, opens the screen, chooses a plan or types an amount, and then takes one of the
 * roads: UPI link, manual proof, USDT, agent or crypto. Approvals go through the server's control
 * route, after which the wallet is refreshed and compared. Since replies come over HTTP, steps
 * wait for a visible result or a request count before they go on.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Payments;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Wallet;

/// <summary>The deposit screen and its roads, against the local server over real HTTP.</summary>
[Collection("Runtime")]
public sealed class DepositTests : LobbyTestBase
{
    static readonly HttpClient ControlClient = new();

    PaymentManager Manager => Panel(DepositScene.ScreenName).GetComponent<PaymentManager>()!;
    static string Text(SceneObject o) => o.GetComponent<TextLabel>()!.Text;
    static string Text(TextLabel? label) => label!.Text;

    /// <summary>Opens the lobby as the demo player and the deposit screen through the header's "+".</summary>
    void OpenDeposit(int tiles = 5)
    {
        // The tiles come with a server reply, so the last wait is for their number and not for a
        // time; the default of five fits the server's own plans for the first method.
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("AddCash"));
        Host.RunFor(0.4f);
        Host.RunUntil(() => Manager.buttonsobjs.Count == tiles, 10f, "the plan tiles");
    }

    /// <summary>
    /// Single makes a missing plan, or two tiles with one id, fail here instead of clicking the
    /// wrong one.
    /// </summary>
    SceneObject Tile(string planId) => Manager.spawned_objects.Single(t => t.Name == "Plan " + planId);

    void Open(SceneObject button, SceneObject panel)
    {
        // The pause lets the panel finish opening before it is used. The check names the panel
        // that stayed shut, where a later click would fail with less of a clue.
        Host.Click(button);
        Host.RunFor(0.4f);
        Assert.True(panel.ActiveInHierarchy, panel.Name + " is open");
    }

    void TypeInto(SceneObject field, string text)
    {
        // The click gives the field the focus that typing goes to. Text already in it stays, so a
        // test that retypes has to empty the field first.
        Host.Click(field);
        Host.Type(text);
    }

    /// <summary>A picture the player "picks" from the gallery, and the pick itself.</summary>
    void Pick(SceneObject slot, Func<string> filled)
    {
        // Writes a real 6 by 4 PNG and makes the picker return it. The encoded screenshot may
        // appear some frames after the click, so filled is polled, and two more steps let the
        // panel catch up.
        var path = Path.Combine(PrefsFolder, "proof.png");
        File.WriteAllBytes(path, PngWriter.Encode(ImageData.Solid(6, 4, Color.Blue)));
        ImageUtil.Picker = new FixedPicker(path);
        Host.Click(slot);
        Host.RunUntil(() => filled().Length > 0, 10f, "the picked screenshot");
        Host.Steps(2);
    }

    sealed class FixedPicker(string path) : IGalleryPicker
    {
        public Task<GalleryResult> PickImageAsync(string title, string type) => Task.FromResult(new GalleryResult(true, path));
    }

    static async Task<JsonElement> DepositControl(string route, JsonObject body)
    {
        // Changes or reads the server's deposit state without going through the app; an empty JSON
        // object serves as a read. Clone detaches the element from its JsonDocument, and a reply
        // whose code isn't 200 fails at once with its full text.
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.AdminUrl + "__control/deposit" + route)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
        using var response = await ControlClient.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        Assert.True(reply.GetProperty("code").GetInt32() == 200, reply.GetRawText());
        return reply;
    }

    string WalletAfterRefresh()
    {
        // The count is taken before the refresh, so an earlier wallet request can't satisfy the
        // wait. A hit marks the request's arrival and not the reply, hence the half second before
        // the stored value is read.
        var before = Hits("/api/User/wallet");
        Lobby.UpdateWalletButton();
        Host.RunUntil(() => Hits("/api/User/wallet") > before, 10f, "the wallet refresh");
        Host.RunFor(0.5f);
        return Preferences.GetString("wallet");
    }

    /// <summary>
    /// Counts what reached the server, so 0 shows that the app held the request back.
    /// </summary>
    int Hits(string path) => Sync(() => Server.Hits(path));

    /// <summary>
    /// The comparison is exact, and a toast already showing the same text ends the wait at once.
    /// </summary>
    void AwaitToast(string expected, float seconds = 10f) =>
        Host.RunUntil(() => ToastText == expected, seconds, $"the toast \"{expected}\" (now \"{ToastText}\")");

    // --- methods and plans ------------------------------------------------------------------------------

    [Fact]
    public void Methods_and_tiles_appear_in_coin_order_with_their_badges_and_a_plan_shows_its_summary()
    {
        OpenDeposit();
        // Child 1 of a method button is its name and child 0 the mark of the selected one; after
        // loading, the first method is selected.
        Assert.Equal(["UPI", "Bank Transfer"], Manager.SideSelectedButton.Select(b => Text(b.Object.Children[1])));
        Assert.True(Manager.SideSelectedButton[0].Object.Children[0].ActiveSelf);

        var tiles = Manager.spawned_objects.Select(t => t.GetComponent<ChipUI>()!).ToList();
        // The tiles show prices but stand in the order of coins: 100, 550, 900, 1000 and 1100
        // coins cost 100, 500, 1000, 900 and 1000. That is why a 1000 comes before the 900.
        Assert.Equal(["100", "500", "1000", "900", "1000"], tiles.Select(t => Text(t.coinText)));
        // An inactive badge counts as none, whatever text its label still holds.
        Assert.Equal([null, "10%", "-10%", "11.11111%", "10%"],
            tiles.Select(t => t.percentageobj!.ActiveSelf ? Text(t.percentage) : null));

        // Plan 15 gives 1100 coins for 1000: principal 1000, bonus 100, new amount 1100. Choosing
        // it darkens its tile, while that of plan 11 stays white.
        Host.Click(Tile("15"));
        Assert.True(Manager.summary!.ActiveSelf);
        Assert.Equal(("1000", "100", "1100"), (Text(Manager.principalText), Text(Manager.bonusText), Text(Manager.newAmountText)));
        Assert.Equal("15", Preferences.GetString(PaymentManager.PlanIdKey));
        Assert.Equal(Color.Hex("#5A5A5AFF"), Tile("15").GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, Tile("11").GetComponent<Image>()!.Color);

        // The second method shows its own plans; the pay button stays bound to the plan chosen.
        Host.Click(Manager.SideSelectedButton[1].Object);
        Host.Steps(2);
        Assert.Equal(1, Preferences.GetInt(PaymentManager.ShowChipsKey));
        Assert.Equal(["500", "2000"], Manager.spawned_objects.Select(t => Text(t.GetComponent<ChipUI>()!.coinText)));
        Assert.False(Manager.SideSelectedButton[0].Object.Children[0].ActiveSelf);
    }

    [Fact]
    public void Two_plans_with_one_coin_get_a_tile_each_and_a_plan_that_is_no_whole_number_is_left_out()
    {
        // a and b share 500 coins, so tiles have to be told apart by id; here the two keep the
        // server's order. d sorts first with 100, and c drops out because 12.5 isn't a whole
        // number, which leaves three tiles.
        var plans = new JsonArray(
            new JsonObject { ["id"] = "a", ["coin"] = "500", ["price"] = "500" },
            new JsonObject { ["id"] = "b", ["coin"] = "500", ["price"] = "450" },
            new JsonObject { ["id"] = "c", ["coin"] = "12.5", ["price"] = "10" },
            new JsonObject { ["id"] = "d", ["coin"] = "100", ["price"] = "0" });
        Sync(() => DepositControl("", new JsonObject { ["methods"] = new JsonArray(new JsonObject { ["id"] = "1", ["name"] = "UPI", ["chips"] = plans }) }));
        OpenDeposit(tiles: 3);
        Assert.Equal(["Plan d", "Plan a", "Plan b"], Manager.spawned_objects.Select(t => t.Name));
        // Price 0: no ratio to show.
        Assert.False(Tile("d").GetComponent<ChipUI>()!.percentageobj!.ActiveSelf);
        Host.Click(Tile("b"));
        Assert.Equal("b", Preferences.GetString(PaymentManager.PlanIdKey));
        Host.Click(Tile("a"));
        Assert.Equal("a", Preferences.GetString(PaymentManager.PlanIdKey));
        Assert.Contains(LogLines, l => l.Contains("Plan c is left out"));
    }

    [Fact]
    public void An_empty_list_after_a_load_clears_the_tiles_the_summary_and_the_pay_binding()
    {
        OpenDeposit();
        // A chosen plan gives the later checks something to clear. Closing and reopening the
        // screen is what loads the list again, now empty.
        Host.Click(Tile("15"));
        Sync(() => DepositControl("", new JsonObject { ["methods"] = new JsonArray() }));
        Host.Click(Panel(DepositScene.ScreenName).Find("Close")!);
        Host.RunFor(0.4f);
        Host.Click(Host.Find("AddCash"));
        AwaitToast("No Plans Available");
        Assert.Empty(Manager.spawned_objects);
        Assert.Empty(Manager.SideSelectedButton);
        Assert.False(Manager.summary!.ActiveSelf);
        Host.RunFor(0.4f);
        // Plan 15 was bound to this button earlier; after the empty load the click must not order
        // it.
        Host.Click(Manager.automatic_button!.Object);
        Host.RunFor(0.5f);
        Assert.Equal(0, Hits("/api/Plan/Place_Order_Upi_Gateway"));
        // No method to prove a payment for: the manual submit does nothing.
        Manager.SubmitManualPayment();
        Assert.Equal(0, Hits("/api/Plan/addcash"));
    }

    // --- UPI -----------------------------------------------------------------------------------------------

    [Fact]
    public void A_UPI_order_hands_the_local_page_to_the_opener_and_completing_it_credits_the_wallet_and_the_history()
    {
        OpenDeposit();
        Host.Click(Tile("15"));
        Host.Click(Manager.automatic_button!.Object);
        Host.RunUntil(() => Opened.Count == 1, 10f, "the payment link");
        Assert.Equal(Server.AdminUrl + "pay/7001", Opened[0]);
        var order = Sync(() => Server.LastRequest("/api/Plan/Place_Order_Upi_Gateway"))!;
        Assert.Equal(["user_id", "token", "plan_id", "amount"], order.Fields);
        // The order carries the price, 1000, while the wallet is later credited with the plan's
        // 1100 coins: 125.50 + 1100 = 1225.50.
        Assert.Equal(("15", "1000"), (order.Values["plan_id"], order.Values["amount"]));

        // The local page's Pay button completes the order.
        using (var pay = new HttpClient()) Assert.True(Sync(() => pay.PostAsync(Opened[0], null)).IsSuccessStatusCode);
        Assert.Equal("1225.50", WalletAfterRefresh());

        Host.Click(Host.Find("HistoryTab"));
        Host.RunUntil(() => Manager.instantiatedHistory.Count == 1, 10f, "the history");
        var row = Manager.instantiatedHistory[0].GetComponent<TransactionUI>()!;
        Assert.Equal(("1000", "Success"), (Text(row.pricce), Text(row.status)));
        Assert.False(Panel(DepositScene.ScreenName).Find("AddCash")!.ActiveSelf);
    }

    [Fact]
    public void A_link_that_is_no_payment_link_is_refused_and_a_second_tap_while_an_order_is_pending_sends_nothing()
    {
        // Link and fault are arranged before the screen opens. The 1.5 s delay keeps the first
        // order pending while the second click arrives. The refusal is logged after the reply, so
        // the hit count is read when the order is over.
        Sync(() => DepositControl("", new JsonObject { ["intentData"] = "intent://pay#Intent;scheme=upi;end" }));
        Sync(() => Server.SetFault("/api/Plan/Place_Order_Upi_Gateway", FaultMode.Delay, ms: 1500));
        OpenDeposit();
        Host.Click(Tile("12"));
        Host.Click(Manager.automatic_button!.Object);
        Host.Click(Manager.automatic_button.Object);
        Host.RunUntil(() => LogLines.Any(l => l.Contains("Failed to launch intent: ")), 10f, "the refusal");
        Assert.Empty(Opened);
        Assert.Equal(1, Hits("/api/Plan/Place_Order_Upi_Gateway"));
    }

    // --- manual proof --------------------------------------------------------------------------------------

    [Fact]
    public void A_manual_proof_is_checked_goes_pending_is_approved_and_the_wallet_follows()
    {
        OpenDeposit();
        Host.Click(Tile("12"));
        var manual = Panel("ManualPayment");
        Open(Manager.automatic_button!.Object.Parent!.Find("MANUAL")!, manual);
        Assert.Equal(("vantora.deposits@upi", "UPI"), (Text(manual.Find("Address")!), Text(manual.Find("Title")!)));
        Host.RunUntil(() => manual.Find("QRImage")!.GetComponent<Image>()!.Sprite is not null, 10f, "the method's QR picture");

        // The UTR is checked before the screenshot, and both checks run in the app: the hit count
        // is still 0 after the two refusals.
        ClickAndAwaitToast(manual.Find("SubmitManual")!, "Please enter TrnxID");
        TypeInto(manual.Find("UTR")!, "UTR-5501");
        ClickAndAwaitToast(manual.Find("SubmitManual")!, PaymentManager.NoScreenshot);
        Assert.Equal(0, Hits("/api/Plan/addcash"));

        Pick(manual.Find("ScreenShot")!, () => SpriteManager.Instance!.base64forimgmanualss);
        Assert.False(manual.Find("ScreenShot/UploadHint")!.ActiveSelf);
        ClickAndAwaitToast(manual.Find("SubmitManual")!, "Payment proof received");
        var sent = Sync(() => Server.LastRequest("/api/Plan/addcash"))!;
        Assert.Equal(["user_id", "token", "utr", "price", "ss_image", "type", "plan_id", "payment_method_id"], sent.Fields);
        // Plan 12 costs 500 and gives 550 coins. The proof names the price, and the approval below
        // credits the coins: 125.50 + 550 = 675.50.
        Assert.Equal(("UTR-5501", "500", "0", "12", "1"),
            (sent.Values["utr"], sent.Values["price"], sent.Values["type"], sent.Values["plan_id"], sent.Values["payment_method_id"]));
        // A later submit cannot send this screenshot again.
        Assert.Equal("", SpriteManager.Instance!.base64forimgmanualss);
        Assert.Equal("", manual.Find("UTR")!.GetComponent<TextField>()!.Text);
        Host.RunFor(0.4f);
        Assert.False(manual.ActiveSelf);
        Assert.NotNull(LogLines);
        // The payment reference the player typed must not show up in the log.
        Assert.DoesNotContain(LogLines, l => l.Contains("UTR-5501"));

        Host.Click(Host.Find("HistoryTab"));
        Host.RunUntil(() => Manager.instantiatedHistory.Count == 1, 10f, "the history");
        var row = Manager.instantiatedHistory[0].GetComponent<TransactionUI>()!;
        Assert.Equal(("500", "Pending"), (Text(row.pricce), Text(row.status)));
        // The id comes from the history row, so the decision lands on the very proof just sent.
        Sync(() => DepositControl("/decide", new JsonObject { ["id"] = Text(row.id), ["status"] = "1" }));
        Assert.Equal("675.50", WalletAfterRefresh());
    }

    [Fact]
    public void A_custom_amount_is_checked_and_a_manual_submit_of_it_sends_no_plan_id()
    {
        OpenDeposit();
        // A plan chosen first must not be named by the custom amount's proof.
        Host.Click(Tile("15"));
        var screen = Panel(DepositScene.ScreenName);
        ClickAndAwaitToast(screen.FindDeep("CustomConfirm")!, DepositRules.InvalidAmount);
        TypeInto(screen.FindDeep("CustomAmount")!, "0");
        ClickAndAwaitToast(screen.FindDeep("CustomConfirm")!, DepositRules.ZeroAmount);
        // Typing adds to the text, so the "0" has to go or the field would read "00250".
        screen.FindDeep("CustomAmount")!.GetComponent<TextField>()!.Text = "";
        TypeInto(screen.FindDeep("CustomAmount")!, "0250");
        var choice = Panel("PaymentChoice");
        Open(screen.FindDeep("CustomConfirm")!, choice);
        // Confirming a custom amount empties the stored plan id, which held 15 until then;
        // otherwise the proof would name a plan that doesn't match its 250.
        Assert.Equal("", Preferences.GetString(PaymentManager.PlanIdKey));

        Host.Click(choice.Find("MANUAL")!);
        Host.RunFor(0.4f);
        var manual = Panel("ManualPayment");
        Assert.True(manual.ActiveSelf);
        TypeInto(manual.Find("UTR")!, "UTR-250");
        Pick(manual.Find("ScreenShot")!, () => SpriteManager.Instance!.base64forimgmanualss);
        ClickAndAwaitToast(manual.Find("SubmitManual")!, "Payment proof received");
        var sent = Sync(() => Server.LastRequest("/api/Plan/addcash"))!;
        Assert.Equal(("250", ""), (sent.Values["price"], sent.Values["plan_id"]));

        // The dialogue's PAY orders the custom amount, with its digits normalised.
        Host.RunFor(0.4f);
        // The field still holds 0250, so confirming again leads to the same dialogue without
        // typing.
        Open(screen.FindDeep("CustomConfirm")!, choice);
        Host.Click(choice.Find("PAY")!);
        Host.RunUntil(() => Opened.Count == 1, 10f, "the payment link");
        var order = Sync(() => Server.LastRequest("/api/Plan/Place_Order_Upi_Gateway"))!;
        Assert.Equal(("", "250"), (order.Values["plan_id"], order.Values["amount"]));

        // A date in another form shows as it came, and the list goes on.
        Sync(() => Server.SetFault("/api/User/purchase_history", FaultMode.Patch, set: new Dictionary<string, JsonNode?> { ["purchase_history.0.added_date"] = "soon" }));
        // Two rows are expected: the manual proof and the UPI order. The patch touches the first,
        // so the second proves that one odd date doesn't spoil the rest.
        Host.Click(Host.Find("HistoryTab"));
        Host.RunUntil(() => Manager.instantiatedHistory.Count == 2, 10f, "the history");
        var dates = Manager.instantiatedHistory.Select(r => Text(r.GetComponent<TransactionUI>()!.date)).ToList();
        Assert.Equal("soon", dates[0]);
        Assert.Matches(@"^\d\d-[A-Z][a-z]{2}-\d\d\n\d\d:\d\d [AP]M$", dates[1]);
    }

    [Fact]
    public void A_second_tap_while_a_proof_is_pending_sends_nothing()
    {
        // The three clicks below fall within this 1.5 s delay. The toast shows that a proof was
        // accepted, and the count then proves that the other clicks sent nothing.
        Sync(() => Server.SetFault("/api/Plan/addcash", FaultMode.Delay, ms: 1500));
        OpenDeposit();
        Host.Click(Tile("12"));
        var manual = Panel("ManualPayment");
        Open(Manager.automatic_button!.Object.Parent!.Find("MANUAL")!, manual);
        TypeInto(manual.Find("UTR")!, "UTR-TWICE");
        Pick(manual.Find("ScreenShot")!, () => SpriteManager.Instance!.base64forimgmanualss);
        Host.Click(manual.Find("SubmitManual")!);
        Host.Click(manual.Find("SubmitManual")!);
        Host.Click(manual.Find("SubmitManual")!);
        AwaitToast("Payment proof received");
        Assert.Equal(1, Hits("/api/Plan/addcash"));
    }

    // --- USDT, agent and crypto --------------------------------------------------------------------------

    [Fact]
    public void Usdt_and_agent_proofs_arrive_with_their_fields_in_order_and_an_empty_usdt_utr_is_sent_refused_toasted_and_closed()
    {
        OpenDeposit();
        Host.Click(Tile("15"));
        var usdt = Panel("USDT");
        var roads = Manager.automatic_button!.Object.Parent!;
        Open(roads.Find("USDT")!, usdt);
        // 1000 rupees at the server's 84.50.
        Assert.Equal("Please Pay 11.83", Text(usdt.Find("Amount")!));
        Host.RunUntil(() => usdt.Find("QRImage")!.GetComponent<Image>()!.Sprite is not null, 10f, "the USDT QR picture");
        Assert.StartsWith("TVantora", Text(usdt.Find("Address")!));

        // Unlike the manual road, this one insists on just the screenshot in the app; an empty UTR
        // goes out and the server refuses it.
        ClickAndAwaitToast(usdt.Find("SubmitUSDT")!, PaymentManager.NoScreenshot);
        Assert.Equal(0, Hits("/api/Plan/addcash"));
        Pick(usdt.Find("ScreenShot")!, () => SpriteManager.Instance!.base64forimgeforusdt);
        ClickAndAwaitToast(usdt.Find("SubmitUSDT")!, "Please enter the UTR of your payment");
        Assert.Equal(USDTManual.ToastSeconds, Toast.Current!.Seconds);
        var refused = Sync(() => Server.LastRequest("/api/Plan/addcash"))!;
        // The fields are compared in the order sent, which differs from the manual proof, and no
        // plan id is among them.
        Assert.Equal(["utr", "user_id", "price", "ss_image", "token", "type"], refused.Fields);
        Assert.Equal(("", "1000", "USDT"), (refused.Values["utr"], refused.Values["price"], refused.Values["type"]));
        Host.RunFor(0.4f);
        Assert.False(usdt.ActiveSelf);

        Open(roads.Find("USDT")!, usdt);
        // No second pick is needed: the refusal kept the screenshot, and it is cleared once the
        // server accepts the proof.
        TypeInto(usdt.Find("UTR")!, "0xUSDT-77");
        ClickAndAwaitToast(usdt.Find("SubmitUSDT")!,
            "Payment proof received, Thank you for the purchase, our team will shortly add your amount into your wallet.");
        Assert.Equal("", SpriteManager.Instance!.base64forimgeforusdt);
        Host.RunFor(0.4f);
        Assert.False(usdt.ActiveSelf);
        Open(roads.Find("USDT")!, usdt);
        Host.Click(usdt.Find("USDTHistory")!);
        var history = Panel("USDTPurchases");
        Host.RunUntil(() => history.ActiveSelf && history.FindDeep("Row 1") is not null, 10f, "the USDT history");
        Host.RunFor(0.4f);
        // A cell's text sits in its first child. The columns checked are the row number, the UTR
        // and the amount, and at index 4 the status.
        var cells = history.FindDeep("Row 1")!.Children.Select(c => Text(c.Children[0])).ToList();
        Assert.Equal(["1", "0xUSDT-77", "1000"], cells.Take(3));
        Assert.Equal("Pending", cells[4]);
        var historyRequest = Sync(() => Server.LastRequest("/api/User/purchase_history"))!;
        Assert.Equal(["user_id", "token"], historyRequest.Fields);
        Host.Click(history.Find("Close")!);
        Host.RunFor(0.4f);
        Host.Click(usdt.Find("Close")!);
        Host.RunFor(0.4f);
        Assert.False(history.ActiveSelf, "the history is closed");
        Assert.False(usdt.ActiveSelf, "the USDT panel is closed");
        // The screen stays dimmed behind while it is open.
        Assert.True(Host.Find("Popups").Find("Blackin")!.ActiveSelf);

        // The agent road: the QR panel closes 2 s after the proof is taken.
        var agents = Panel("Agents");
        Open(roads.Find("AGENT")!, agents);
        Host.RunUntil(() => agents.FindDeep("Agent 31") is { ActiveSelf: true }, 10f, "the agents");
        var qr = Panel("AgentQR");
        Open(agents.FindDeep("Agent 31")!, qr);
        Host.RunUntil(() => SpriteManager.Instance!.AgentQR_image is not null, 10f, "the agent's QR picture");
        // Same compares references: the panel must show the very sprite that SpriteManager holds,
        // not a second copy.
        Assert.Same(SpriteManager.Instance!.AgentQR_image, qr.Find("QRImage")!.GetComponent<Image>()!.Sprite);
        ClickAndAwaitToast(qr.Find("SubmitAgent")!, "Please enter UTR Address");
        TypeInto(qr.Find("UTR")!, "AG-901");
        ClickAndAwaitToast(qr.Find("SubmitAgent")!, PaymentManager.NoScreenshot);
        Pick(qr.Find("ScreenShot")!, () => SpriteManager.Instance!.base64forAgentSS);
        ClickAndAwaitToast(qr.Find("SubmitAgent")!, "Payment proof sent to the agent");
        var proof = Sync(() => Server.LastRequest("/api/User/addPaymentProof"))!;
        Assert.Equal(["user_id", "token", "txn_id", "agent_id", "image"], proof.Fields);
        Assert.Equal(("AG-901", "31"), (proof.Values["txn_id"], proof.Values["agent_id"]));
        // A multipart content type carries its boundary after a semicolon, so just the part before
        // it is compared.
        Assert.Equal("multipart/form-data", proof.ContentType.Split(';')[0]);
        // Checked on both sides of the two seconds: still open after 1.5 s, closed after 2.5 s.
        Host.RunFor(1.5f);
        Assert.True(qr.ActiveSelf);
        Host.RunFor(1.0f);
        Assert.False(qr.ActiveSelf);

        // The agent names no amount: the decision gives it.
        var rows = Sync(() => DepositControl("", new JsonObject())).GetProperty("purchases");
        var agentRow = rows.EnumerateArray().Single(r => r.GetProperty("transaction_type").GetString() == "AGENT");
        Sync(() => DepositControl("/decide", new JsonObject { ["id"] = agentRow.GetProperty("id").GetString(), ["status"] = "1", ["amount"] = "300" }));
        // 125.50 plus the decided 300; the USDT proof is still pending and adds nothing.
        Assert.Equal("425.50", WalletAfterRefresh());
    }

    [Fact]
    public void A_crypto_order_draws_the_pay_address_as_a_code_and_shows_the_servers_exact_amount()
    {
        OpenDeposit();
        var crypto = Panel("Crypto");
        Open(Manager.automatic_button!.Object.Parent!.Find("CRYPTO")!, crypto);
        TypeInto(crypto.Find("Amount")!, "1000");
        // 1000 / 84.50 is 11.83431952, shown here with seven significant digits. Once the order is
        // placed, the server's own amount takes its place in the same label.
        Assert.Equal("11.83432", Text(crypto.Find("PayNow")!));
        // The order takes a second: a tap meanwhile must not place another.
        Sync(() => Server.SetFault("/api/Plan/Place_Order_NowPayment", FaultMode.Delay, count: 1, ms: 1000));
        Host.Click(crypto.Find("GetAddress")!);
        Host.Click(crypto.Find("GetAddress")!);
        var panel = crypto.GetComponent<Crypto>()!;
        // The matrix is drawn from the address in the reply, so its presence shows that the order
        // has come back.
        Host.RunUntil(() => panel.qrMatrix is not null, 10f, "the crypto order");
        Assert.Equal(1, Hits("/api/Plan/Place_Order_NowPayment"));
        var address = Text(crypto.Find("PayAddress")!);
        Assert.Equal(QRCodeHelper.Encode(address), panel.qrMatrix);
        Assert.Equal("Pay now 11.83431952 usdttrc20", Text(crypto.Find("PayNow")!));
        var sent = Sync(() => Server.LastRequest("/api/Plan/Place_Order_NowPayment"))!;
        Assert.Equal(["user_id", "token", "amount", "coin"], sent.Fields);
        // amount is the dollar value and coin the rupees typed, so the two must not be swapped.
        Assert.Equal(("11.83432", "1000"), (sent.Values["amount"], sent.Values["coin"]));
        // The picture has PixelsPerModule pixels for each module of the code, so a wrong scale or
        // an added border would show in its width.
        var side = QRCodeHelper.Encode(address).GetLength(0) * Crypto.PixelsPerModule;
        Assert.Equal(side, crypto.Find("QRImage")!.GetComponent<Image>()!.Sprite!.Texture.Width);

        // Without a rate there is no dollar value to send.
        Preferences.SetString("getdollar", "");
        // The failed conversion has to stop the order in the app: the count stays at the 1 from
        // before.
        Host.Click(crypto.Find("GetAddress")!);
        AwaitToast(DepositRules.InvalidAmount);
        Assert.Equal(1, Hits("/api/Plan/Place_Order_NowPayment"));
    }
}
