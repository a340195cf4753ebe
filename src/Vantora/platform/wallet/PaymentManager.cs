/*
 * Takes a deposit from the choice of method to the request that pays for it, and lists earlier
 * purchases. Enabling the manager loads the methods; choosing a plan or typing an amount only
 * binds the PAY button and records the amount, and a request goes out when PAY or SUBMIT is
 * tapped. The chosen method's index and the plan id travel through Preferences, where the manual
 * panel and the manual proof pick them up, so ShowChips must have run before either. The manager
 * starts its requests through Quietly without waiting, and each one checks after its await that
 * the screen still exists.
 */
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.Payments;

/// <summary>
/// The deposit screen: the methods the server offers, the plan tiles of the chosen one, the summary, the UPI order,
/// the manual proof and the purchase history. Each showing reloads the methods.
/// </summary>
public sealed class PaymentManager : Component
{
    /// <summary>
    /// Preferences key of the chosen method's index. ShowChips writes it; SubmitManualPayment and
    /// SetmanualData read it and test it against the current list, since a stored index can outlive
    /// the list it was made for.
    /// </summary>
    public const string ShowChipsKey = "ShowChips";
    public const string PlanIdKey = "Plan_ID";
    public const string NoScreenshot = "Please upload the Screen Shot of your payment";

    public Root_Payment? details;
    /// <summary>The method buttons in reply order; each one's first child is its marker, its second its caption.</summary>
    public readonly List<Button> SideSelectedButton = new();
    /// <summary>The plan tiles of the method shown, one per plan in coin order.</summary>
    public readonly List<Button> buttonsobjs = new();
    /// <summary>
    /// The same tiles as buttonsobjs, kept as objects so that they can be destroyed. The two lists
    /// are filled and cleared together.
    /// </summary>
    public readonly List<SceneObject> spawned_objects = new();
    /// <summary>
    /// Set together wherever this class sets them. The manual proof sends manual_amount, while PAY
    /// sends the amount text captured in its binding, so changing a field here does not alter a
    /// bound order.
    /// </summary>
    public int automatic_amount, manual_amount;

    public SceneObject? methodList, methodTemplate, chipGrid, chipTemplate, summary, manualPanel, paymentChoice;
    public TextLabel? principalText, bonusText, newAmountText;
    public Button? automatic_button;
    public TextField? customAmount;
    public TextField? utr_inputfield;
    /// <summary>
    /// Each of these must hold text before a proof is sent; the text posted is that of
    /// utr_inputfield.
    /// </summary>
    public readonly List<TextField> utr_inputfields = new();
    public Image? screenshotImage;
    public SceneObject? screenshotHint;
    public USDTManual? uSDTManual;

    public SceneObject? historyList, historyTemplate, historyEmpty;
    public readonly List<SceneObject> instantiatedHistory = new();
    public readonly List<SceneObject> addCashGroup = new(), historyGroup = new();

    /// <summary>A money request awaiting its reply: its button sends nothing more until it comes.</summary>
    bool _orderPending, _manualPending;

    /// <summary>
    /// Asked after an await, because the screen can be destroyed while a request is under way and
    /// its labels and lists must not be touched then.
    /// </summary>
    bool Gone => IsDestroyed || Object.IsDestroyed;

    protected override void OnEnable() => _ = Quietly(GetPaymentData(), "payment methods");

    /// <summary>
    /// Awaits work that nobody else waits for, so an exception ends as a log line instead of being
    /// lost with the task.
    /// </summary>
    static async Task Quietly(Task work, string what)
    {
        try { await work; }
        catch (Exception ex) { Log.Debug($"RES_Check deposit {what} ended: " + ex.Message); }
    }

    /// <summary>
    /// Throws where the service is missing. The callers are async methods, so the exception lands
    /// in their task, and Quietly logs it.
    /// </summary>
    static APIManager Api() => APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");

    /// <summary>
    /// Makes a new dictionary at each call, because callers add their own fields to it before
    /// posting.
    /// </summary>
    static Dictionary<string, string> Session() => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
    };

    // --- methods and plans --------------------------------------------------------------------------

    public async Task GetPaymentData()
    {
        var reply = await Api().Post<Root_Payment>(Configuration.GetPaymentData, Session());
        if (Gone) return;
        details = reply;
        if (reply.code == 200)
        {
            foreach (var button in SideSelectedButton) SceneObject.Destroy(button.Object);
            SideSelectedButton.Clear();
            var methods = reply.data ?? [];
            if (methods.Count == 0)
            {
                CommonUtil.ShowToast("No Plans Available");
                // Tiles and a pay binding of the earlier list would pay for plans the server no longer offers.
                ClearPlans();
            }
            else
            {
                foreach (var method in methods)
                {
                    // A null method gets a button too. The buttons thus keep the positions of the
                    // reply's list, which OnButtonClicked needs to use a button's place as an
                    // index into details.data.
                    var made = SceneObject.Instantiate(methodTemplate!, methodList!);
                    made.Name = "Method " + SideSelectedButton.Count;
                    made.SetActive(true);
                    if (made.Children.Count > 1 && made.Children[1].GetComponent<TextLabel>() is { } caption)
                        caption.Text = DisplayText.Name(method?.name ?? "");
                    SideSelectedButton.Add(made.GetComponent<Button>()!);
                }
                foreach (var button in SideSelectedButton)
                {
                    var tapped = button;
                    button.OnClick.AddListener(() => OnButtonClicked(tapped));
                }
                foreach (var button in SideSelectedButton) Marker(button)?.SetActive(false);
                // The first method counts as chosen without a tap. ShowChips(0) also stores its
                // index, so a manual proof has a method from the start.
                Marker(SideSelectedButton[0])?.SetActive(true);
                ShowChips(0);
            }
        }
        else CommonUtil.ShowToast(reply.message ?? "");
        // Reached for an accepted and a refused reply alike, but not when the post threw or the
        // screen is gone.
        DefaultSet();
    }

    /// <summary>
    /// Gives null for a button without children, hence the ?. at the callers. Child 0 is the marker
    /// because the template is built in that order.
    /// </summary>
    static SceneObject? Marker(Button button) => button.Object.Children.Count > 0 ? button.Object.Children[0] : null;

    /// <summary>The screenshot, the UTR and the custom amount start empty each time the screen opens.</summary>
    public void DefaultSet()
    {
        if (screenshotImage is not null) screenshotImage.Sprite = null;
        screenshotHint?.SetActive(true);
        if (utr_inputfield is not null) utr_inputfield.Text = "";
        if (customAmount is not null) customAmount.Text = "";
        // A screenshot picked for an earlier deposit must not prove this one.
        if (SpriteManager.Instance is { } sprites) sprites.base64forimgmanualss = "";
    }

    /// <summary>
    /// Puts out all the markers before lighting the tapped one, so the former choice need not be
    /// remembered.
    /// </summary>
    public void OnButtonClicked(Button button)
    {
        foreach (var b in SideSelectedButton) Marker(b)?.SetActive(false);
        ShowChips(button.Object.SiblingIndex);
        Marker(button)?.SetActive(true);
    }

    /// <summary>
    /// Goes further than the clearing in ShowChips: it also hides the summary, unbinds PAY and
    /// zeroes the amounts. The method index stays in Preferences, but MethodAt finds nothing there
    /// while the list is empty.
    /// </summary>
    void ClearPlans()
    {
        foreach (var tile in spawned_objects) SceneObject.Destroy(tile);
        spawned_objects.Clear();
        buttonsobjs.Clear();
        summary?.SetActive(false);
        automatic_button?.OnClick.RemoveAllListeners();
        automatic_amount = manual_amount = 0;
    }

    /// <summary>The tiles of method <paramref name="index"/>: one per plan, ordered by coin, equal coins in reply order.</summary>
    public void ShowChips(int index)
    {
        // Stored before the tiles are built, so that the manual panel and the proof refer to the
        // method being shown. The old tiles go before the lookup, so an index without a method
        // leaves an empty grid.
        Preferences.SetInt(ShowChipsKey, index);
        Preferences.Save();
        foreach (var tile in spawned_objects) SceneObject.Destroy(tile);
        spawned_objects.Clear();
        buttonsobjs.Clear();
        if (MethodAt(index) is not { } method) return;

        var plans = new List<(Chip_Payment Plan, int Coin, int Price)>();
        foreach (var chip in method.chips ?? [])
        {
            if (chip is null) continue;
            // Sorting and the badge need both values as ints. A plan that fails is left out alone,
            // with a warning, and the others still show.
            if (DepositRules.WholeNumber(chip.coin) is not { } coin || DepositRules.WholeNumber(chip.price) is not { } price)
            {
                Log.Warning($"Plan {chip.id} is left out: its coin or price is not a whole number");
                continue;
            }
            plans.Add((chip, coin, price));
        }
        // OrderBy is stable, which is what keeps equal coins in reply order: coins 500, 100, 500
        // come out as 100, the first 500, the second 500.
        foreach (var (plan, coin, price) in plans.OrderBy(p => p.Coin))
        {
            var tile = SceneObject.Instantiate(chipTemplate!, chipGrid!);
            tile.Name = "Plan " + plan.id;
            tile.SetActive(true);
            spawned_objects.Add(tile);
            var ui = tile.GetComponent<ChipUI>()!;
            buttonsobjs.Add(ui.chipButton!);
            ui.coinText!.Text = plan.price!;
            // A null badge hides the whole badge object, not just its text, so no empty pill stays
            // on the tile.
            var badge = DepositRules.Badge(plan.coin!, plan.price!, coin, price);
            ui.percentageobj?.SetActive(badge is not null);
            if (badge is not null) ui.percentage!.Text = badge;
            var button = ui.chipButton!;
            button.OnClick.RemoveAllListeners();
            var (id, priceText, coinText) = (plan.id ?? "", plan.price!, plan.coin!);
            button.OnClick.AddListener(() =>
            {
                PlaceOrder(id, priceText, coinText);
                changebuttonui(button);
            });
        }
    }

    /// <summary>The method at an index of the last list, or null (with a log line) when there is none there.</summary>
    Datum_Payment? MethodAt(int index)
    {
        var methods = details?.data;
        if (methods is null || index < 0 || index >= methods.Count || methods[index] is null)
        {
            Log.Warning($"No payment method at {index}");
            return null;
        }
        return methods[index];
    }

    /// <summary>
    /// Repaints all the tiles at each tap, so the one chosen before turns white again.
    /// TileTextContrast reads this colour to pick that of the price.
    /// </summary>
    public void changebuttonui(Button button)
    {
        foreach (var tile in buttonsobjs)
        {
            if (tile.GetComponent<Image>() is not { } image) continue;
            image.Color = Color.TryParseHex(tile == button ? "#5A5A5AFF" : "#FFFFFFFF", out var c) ? c : Color.White;
        }
    }

    /// <summary>
    /// Sends nothing, despite its name: it binds PAY to the plan, records the amount for the manual
    /// and USDT roads and shows the summary. The request leaves from PlaceOrderAPI when PAY is
    /// tapped.
    /// </summary>
    public void PlaceOrder(string id, string price, string coin)
    {
        BindPay(id, price);
        var amount = DepositRules.WholeNumber(price) ?? 0;
        automatic_amount = manual_amount = amount;
        if (uSDTManual is not null) uSDTManual.amount = amount;
        ShowNewUI(id, price, coin);
    }

    /// <summary>
    /// Removes the earlier listener first, since listeners add up: choosing a plan of 100 and then
    /// one of 500 would otherwise make a single tap try both orders.
    /// </summary>
    void BindPay(string planId, string amount)
    {
        if (automatic_button is null) return;
        automatic_button.OnClick.RemoveAllListeners();
        automatic_button.OnClick.AddListener(() => PlaceOrderAPI(planId, amount));
    }

    /// <summary>
    /// Does more than display: it also stores the plan id that SubmitManualPayment later posts as
    /// plan_id, so choosing a plan cannot do without this call.
    /// </summary>
    public void ShowNewUI(string id, string price, string coin)
    {
        summary?.SetActive(true);
        var (principal, bonus, total) = DepositRules.Summary(coin, price);
        if (principalText is not null) principalText.Text = principal;
        if (bonusText is not null) bonusText.Text = bonus;
        if (newAmountText is not null) newAmountText.Text = total;
        Preferences.SetString(PlanIdKey, id);
        Preferences.Save();
    }

    /// <summary>
    /// A typed amount: whole rupees only. It is no plan, so "Plan_ID" is emptied and a manual proof of it names none.
    /// </summary>
    public void CustomPayment()
    {
        if (DepositRules.CustomAmount(customAmount?.Text, out var refusal) is not { } custom)
        {
            CommonUtil.ShowToast(refusal!);
            return;
        }
        // The binding and the amounts are in place before the choice panel opens, because its PAY
        // button runs that binding straight away.
        BindPay("", custom.Text);
        manual_amount = automatic_amount = custom.Amount;
        Preferences.SetString(PlanIdKey, "");
        Preferences.Save();
        if (paymentChoice is not null) PopUpUtil.ButtonClick(paymentChoice);
    }

    // --- UPI gateway ------------------------------------------------------------------------------------

    public void PlaceOrderAPI(string plan_id, string amount)
    {
        if (amount == "0")
        {
            CommonUtil.ShowToast("Please Enter Amount Greater than 0");
            return;
        }
        // The flag goes up before the task starts, so a second tap during a request is dropped.
        // SendOrder lowers it in a finally, which also covers an exception and a destroyed screen,
        // so a failed order does not block the next.
        if (_orderPending) return;
        _orderPending = true;
        _ = Quietly(SendOrder(plan_id, amount), "UPI order");
    }

    async Task SendOrder(string planId, string amount)
    {
        try
        {
            var form = Session();
            form["plan_id"] = planId;
            form["amount"] = amount;
            var reply = await Api().Post<OrderDetails>(Configuration.UpiGateway, form);
            if (Gone) return;
            if (reply.code == 200) OpenURLInBrowser(reply.intentData);
            else CommonUtil.ShowToast(reply.message ?? "");
        }
        finally
        {
            _orderPending = false;
        }
    }

    /// <summary>The payment link goes to the system only when it is one (see <see cref="SystemBrowser.OpenPaymentLink"/>).</summary>
    public static void OpenURLInBrowser(string? url) => SystemBrowser.OpenPaymentLink(url);

    // --- manual proof -------------------------------------------------------------------------------------

    public void OpenPopUP()
    {
        if (manualPanel is not null) PopUpUtil.ButtonClick(manualPanel);
    }

    /// <summary>
    /// Shows the panel directly and not through PopUpUtil.ButtonClick, so it sets the scale to one
    /// itself; a panel left at another scale would otherwise appear at that size. Activating it
    /// makes SetmanualData fill it in.
    /// </summary>
    public void OpenManual()
    {
        if (manualPanel is null) return;
        if (paymentChoice is { ActiveSelf: true }) PopUpUtil.ButtonCancel(paymentChoice);
        manualPanel.Transform.LocalScale = System.Numerics.Vector3.One;
        manualPanel.SetActive(true);
    }

    /// <summary>
    /// Passes on the image and the hint of the slot. The proof is later read from SpriteManager's
    /// base64 text and not from this image.
    /// </summary>
    public void OnUpdateScreenShotButtonClick(string target) =>
        ImageUtil.Instance?.OpenGallery(target, screenshotImage, screenshotHint);

    /// <summary>
    /// Runs its checks before it raises the pending flag, so a refused try does not block the next
    /// one. The form is put together from the stored method index, manual_amount and the stored
    /// plan id, which is empty for a custom amount.
    /// </summary>
    public void SubmitManualPayment()
    {
        foreach (var field in utr_inputfields)
        {
            if (field.Text.Length == 0)
            {
                CommonUtil.ShowToast("Please enter TrnxID");
                return;
            }
        }
        var index = Preferences.GetInt(ShowChipsKey);
        if (MethodAt(index) is not { } method) return;
        var screenshot = SpriteManager.Instance?.base64forimgmanualss ?? "";
        if (screenshot.Length == 0)
        {
            CommonUtil.ShowToast(NoScreenshot);
            return;
        }
        if (_manualPending) return;
        _manualPending = true;
        var form = Session();
        form["utr"] = utr_inputfield?.Text ?? "";
        form["price"] = manual_amount.ToString(CultureInfo.InvariantCulture);
        form["ss_image"] = screenshot;
        form["type"] = "0";
        form["plan_id"] = Preferences.GetString(PlanIdKey);
        form["payment_method_id"] = method.id ?? "";
        _ = Quietly(Manual_Payment_API(form), "manual proof");
    }

    async Task Manual_Payment_API(Dictionary<string, string> form)
    {
        try
        {
            var reply = await Api().Post<UPISuccessResponse>(Configuration.addcash, form);
            if (Gone) return;
            CommonUtil.ShowToast(reply.message ?? "");
            // The panel closes whatever the code, but the entries are emptied only on 200, so
            // after a refusal it can be opened again with UTR and screenshot still there. On
            // success the stored screenshot goes too, or it could be sent with the next deposit.
            if (manualPanel is not null) PopUpUtil.ButtonCancel(manualPanel);
            if (reply.code != 200) return;
            if (utr_inputfield is not null) utr_inputfield.Text = "";
            screenshotHint?.SetActive(true);
            if (screenshotImage is not null) screenshotImage.Sprite = null;
            if (SpriteManager.Instance is { } sprites) sprites.base64forimgmanualss = "";
        }
        finally
        {
            _manualPending = false;
        }
    }

    // --- history ------------------------------------------------------------------------------------------

    public void ClickAddCashButton()
    {
        foreach (var o in historyGroup) o.SetActive(false);
        foreach (var o in addCashGroup) o.SetActive(true);
    }

    /// <summary>
    /// Shows the group at once, with the earlier rows or the empty note, and asks the server again
    /// at each call; the reply fills in the rows later.
    /// </summary>
    public void ClickPurchaseTransactionsButton()
    {
        foreach (var o in historyGroup) o.SetActive(true);
        foreach (var o in addCashGroup) o.SetActive(false);
        _ = Quietly(PurchaseHistoryAPI(), "purchase history");
    }

    public async Task PurchaseHistoryAPI()
    {
        var reply = await Api().Post<PurchaseHistoryData>(Configuration.PurchaseHistory, Session());
        if (Gone || reply.code != 200) return;
        ShowTransactions(reply);
    }

    public void ShowTransactions(PurchaseHistoryData reply)
    {
        var entries = reply.purchase_history ?? [];
        // An empty reply leaves the view alone: the note on a first visit, the former rows after
        // that. Rows are destroyed only once there are entries to replace them.
        if (entries.Count == 0) return;
        historyEmpty?.SetActive(false);
        foreach (var row in instantiatedHistory) SceneObject.Destroy(row);
        instantiatedHistory.Clear();
        foreach (var entry in entries)
        {
            // Skipped entries are not counted, as the name uses the number of rows made: A, null,
            // B give "Purchase 0" and "Purchase 1".
            if (entry is null) continue;
            var row = SceneObject.Instantiate(historyTemplate!, historyList!);
            row.Name = "Purchase " + instantiatedHistory.Count;
            row.SetActive(true);
            var ui = row.GetComponent<TransactionUI>()!;
            ui.id!.Text = entry.id ?? "";
            ui.pricce!.Text = entry.price ?? "";
            ui.date!.Text = TransactionUI.FormatDateTime(entry.added_date ?? "");
            ui.status!.Text = DepositRules.PurchaseStatus(entry.status);
            instantiatedHistory.Add(row);
        }
    }
}

/// <summary>One plan tile: the price, and the badge of what the plan adds or takes.</summary>
public sealed class ChipUI : Component
{
    public TextLabel? coinText, percentage;
    public Button? chipButton;
    public SceneObject? percentageobj;
}

/// <summary>One row of the purchase history.</summary>
public sealed class TransactionUI : Component
{
    public TextLabel? id, pricce, date, status;

    /// <summary>A server date as two lines (day, month and year; the time with AM or PM); one that does not parse as received.</summary>
    public static string FormatDateTime(string text)
    {
        // A date in another form is shown as it came, and the rows after it still show.
        ListDate.TryFormat(text, out var shown);
        return shown;
    }
}

/// <summary>The manual panel: the chosen method's address, name and QR picture, and the copy button.</summary>
public sealed class SetmanualData : Component
{
    public TextLabel? address, title;
    public Image? qr;

    /// <summary>
    /// Reads the choice afresh at each showing, so the panel follows a change of method. Without a
    /// method at the stored index it logs and leaves the labels as they were. The texts do not wait
    /// for the picture, which loads on its own.
    /// </summary>
    protected override void OnEnable()
    {
        var methods = Manager?.details?.data;
        var index = Preferences.GetInt(PaymentManager.ShowChipsKey);
        if (methods is null || index < 0 || index >= methods.Count || methods[index] is not { } method)
        {
            Log.Warning($"No payment method at {index} for the manual panel");
            return;
        }
        if (address is not null) address.Text = method.address ?? "";
        if (title is not null) title.Text = DisplayText.Name(method.name ?? "");
        _ = ShowQR(method.image);
    }

    /// <summary>Set by the scene builder: the panel is a pop-up beside the screen, not inside it.</summary>
    public PaymentManager? Manager;

    async Task ShowQR(string? image)
    {
        var url = ImageAddress.Join(Configuration.NotificationBannerImage, image);
        if (url is null)
        {
            Log.Error("Error downloading QR image: the picture's name is not a file name");
            return;
        }
        var sprite = ImageUtil.Instance is { } images ? await images.GetSpriteFromURLAsync(url) : null;
        // The panel can be destroyed during the download, so this comes before anything on it is
        // touched.
        if (IsDestroyed || Object.IsDestroyed) return;
        if (sprite is null)
        {
            Log.Error("Error downloading QR image: the picture could not be had");
            return;
        }
        if (qr is not null)
        {
            // Wraps the same texture in a sprite of the panel's own with its pivot at zero,
            // leaving the one from ImageUtil unchanged. White keeps the picture untinted.
            qr.Sprite = new Sprite(sprite.Texture, pivot: System.Numerics.Vector2.Zero, name: sprite.Name);
            qr.Color = Color.White;
        }
    }

    /// <summary>
    /// Starts the clipboard write without waiting for it, so the toast appears at once.
    /// </summary>
    public void copytext()
    {
        _ = Vantora.Platform.Device.DeviceClipboard.WriteTextAsync(address?.Text ?? "");
        CommonUtil.ShowToast("Address Copied");
    }
}
