/*
 * Drives the deposit panels for USDT, the crypto gateway and payment through an agent: each posts
 * a form with the player's id and token and writes the server's reply into its labels and
 * pictures. Handlers start these posts without awaiting them, so the code after an await asks
 * Road.Gone before it touches the scene. Dollar values come from DepositRules, and the proof
 * screenshots are read as base64 text from the shared SpriteManager. ViaAgent lists the agents and
 * hands the chosen one to ShowQRForAgent, which needs that agent's id before it can send a proof.
 * Submissions are guarded by a pending flag per panel, released in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Device;
using Vantora.Records;

namespace Vantora.Platform.Payments;

/// <summary>What the USDT, crypto and agent panels share: the session form, their own posts and toasts.</summary>
static class Road
{
    /// <summary>
    /// Builds a new dictionary on each call, with the id and token as they are at that moment, so a
    /// caller may add its own fields to it, as OnSubmitData does.
    /// </summary>
    public static Dictionary<string, string> Session() => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
    };

    /// <summary>Posts the form around the REST service; null when the request failed or the reply is not the record.</summary>
    public static async Task<T?> Post<T>(string url, Dictionary<string, string> form) where T : class
    {
        var body = await FormPost.Send(url, form);
        // The record's own code is not looked at here: a refusal that reads as the record comes
        // back as an ordinary reply, and a caller that needs 200 must test for it.
        return LenientJson.TryDeserialize<T>(body, out var reply) ? reply : null;
    }

    /// <summary>
    /// The full type name is needed because, inside this class, the plain name means this method.
    /// </summary>
    public static void Toast(string text, float seconds) => Vantora.Engine.UI.Toast.Show(text, seconds, Color.Black, ToastPosition.Bottom);

    public static void Placeholder(Image? image, SceneObject? hint)
    {
        if (image is not null) image.Sprite = null;
        hint?.SetActive(true);
    }

    /// <summary>
    /// Either the component or its scene object can be destroyed while a request is under way, so
    /// both are asked.
    /// </summary>
    public static bool Gone(Component c) => c.IsDestroyed || c.Object.IsDestroyed;
}

/// <summary>
/// USDT by hand: the server's receiving address and QR picture, the chosen plan's amount in dollars, the proof and
/// the player's purchase history.
/// </summary>
public sealed class USDTManual : Component
{
    public const float ToastSeconds = 4f;

    /// <summary>The chosen plan's price; 0 before any plan.</summary>
    public int amount;
    public TextField? utr;
    public Image? screenshot, qr;
    public SceneObject? screenshotHint, historyPanel, historyList, historyTemplate;
    public TextLabel? addressText, amountText;
    /// <summary>
    /// True from an accepted press until its post ends; a second press in between does nothing.
    /// </summary>
    bool _pending;

    /// <summary>
    /// The amount must be set before the panel is enabled, since the dollar text is worked out only
    /// here. With an amount of 500 and a rate of 90, 5.555... is shown as "Please Pay 05.56".
    /// </summary>
    protected override void OnEnable()
    {
        Road.Placeholder(screenshot, screenshotHint);
        // Not awaited, so the amount text below does not wait for the server's address and
        // picture.
        _ = API_GETQR();
        // Without a rate the amount cannot be had in dollars: the text stays as it was.
        if (DepositRules.UsdtAmount(amount, Configuration.getdollar()) is { } dollars && amountText is not null)
            amountText.Text = "Please Pay " + dollars;
    }

    public async Task API_GETQR()
    {
        var reply = await Road.Post<GetQRApiResponse_USDT>(Configuration.USDT_Get_QR, Road.Session());
        if (reply is null || Road.Gone(this)) return;
        // Written before the picture is checked or fetched, so the player still has an address to
        // copy when the QR picture is refused or fails to load.
        if (addressText is not null) addressText.Text = reply.usdt_address ?? "";
        if (!DepositRules.IsFetchablePicture(reply.qr_image))
        {
            Log.Error("Error downloading image: the address is not https or this machine's");
            return;
        }
        var sprite = ImageUtil.Instance is { } images ? await images.GetSpriteFromURLAsync(reply.qr_image) : null;
        if (Road.Gone(this)) return;
        if (sprite is null)
        {
            Log.Error("Error downloading image: the picture could not be had");
            return;
        }
        if (qr is not null)
        {
            qr.Sprite = sprite;
            qr.Color = Color.White;
        }
    }

    public void CopyToClipboard()
    {
        _ = DeviceClipboard.WriteTextAsync(addressText?.Text ?? "");
        showtoastmessage("Address Copied");
    }

    public void UploadScreenShort() => ImageUtil.Instance?.OpenGallery("usdt_screenshort", screenshot, screenshotHint);

    public void addcashbutton()
    {
        // The picture is read once here and passed on, so the post sends what was checked even if
        // the shared value changes later.
        var picture = SpriteManager.Instance?.base64forimgeforusdt ?? "";
        if (picture.Length == 0)
        {
            showtoastmessage(PaymentManager.NoScreenshot);
            return;
        }
        if (_pending) return;
        // Set before the call, because the task runs on this thread up to its first unfinished
        // await. The screenshot check comes earlier, so a refusal there never holds the flag.
        _pending = true;
        _ = API_AddCash(picture);
    }

    /// <summary>The fields go as typed: the server judges the UTR and the amount.</summary>
    async Task API_AddCash(string picture)
    {
        try
        {
            // The price sent is the plan's own amount, not the dollar figure shown in the panel.
            var form = new Dictionary<string, string>
            {
                ["utr"] = utr?.Text ?? "",
                ["user_id"] = Configuration.GetId(),
                ["price"] = amount.ToString(CultureInfo.InvariantCulture),
                ["ss_image"] = picture,
                ["token"] = Configuration.GetToken(),
                ["type"] = "USDT",
            };
            var reply = await Road.Post<UPISuccessResponse_USDT>(Configuration.addcash, form);
            if (reply is null || Road.Gone(this)) return;
            // Only a code of 200 drops the stored screenshot; after a refusal it stays and can be
            // sent again. The UTR field is emptied and the panel closed in both cases. Without a
            // readable reply the method has already returned, leaving the form as it was.
            if (reply.code == 200)
            {
                showtoastmessage(reply.message + ", Thank you for the purchase, our team will shortly add your amount into your wallet.");
                if (SpriteManager.Instance is { } sprites) sprites.base64forimgeforusdt = "";
            }
            else showtoastmessage(reply.message ?? "");
            if (utr is not null) utr.Text = "";
            PopUpUtil.ButtonCancel(Object);
        }
        finally
        {
            _pending = false;
        }
    }

    public void purchaehistorybutton() => _ = API_PurchaseHistory();

    public async Task API_PurchaseHistory()
    {
        var reply = await Road.Post<PurchaseHistoryResponse_USDT>(Configuration.purchasehistory, Road.Session());
        if (reply is null || Road.Gone(this) || historyList is null || historyTemplate is null) return;
        // The panel opens only once a reply is in hand, so a failed request leaves the screen
        // unchanged.
        if (historyPanel is not null) PopUpUtil.ButtonClick(historyPanel);
        // Iterates over a copy, since destroying a row may change the list being walked. Every
        // child of the list goes, so the template must be kept outside it.
        foreach (var row in historyList.Children.ToArray()) SceneObject.Destroy(row);
        var serial = 0;
        foreach (var item in reply.purchase_history ?? [])
        {
            if (item is null) continue;
            // Counted after the null check, so entries of a, null, b are numbered 1 and 2 without
            // a gap.
            serial++;
            var row = SceneObject.Instantiate(historyTemplate, historyList);
            row.Name = "Row " + serial;
            row.SetActive(true);
            string[] cells = [serial.ToString(CultureInfo.InvariantCulture), item.utr ?? "", item.price ?? "", item.added_date ?? "", DepositRules.UsdtStatus(item.status)];
            // Cells are matched to the row's children by position, and the text goes to the label
            // on each column's first child. The shorter side sets the limit: a template with four
            // columns shows no status.
            for (var i = 0; i < cells.Length && i < row.Children.Count; i++)
                if (row.Children[i].Children.FirstOrDefault()?.GetComponent<TextLabel>() is { } cell) cell.Text = cells[i];
        }
    }

    public void showtoastmessage(string text) => Road.Toast(text, ToastSeconds);
}

/// <summary>
/// The crypto gateway: the typed rupees' dollar value as they are typed, then an order whose address and exact
/// amount the server gives, with its QR code drawn here.
/// </summary>
public sealed class Crypto : Component
{
    public const float ToastSeconds = 3f;
    public const int PixelsPerModule = 20;

    public TextField? amounttext;
    public TextLabel? paynowtext, addresstext;
    public Image? qr;
    /// <summary>
    /// Shown in place of a QR code: on reset and when the address cannot be encoded.
    /// </summary>
    public Sprite? defaultss;
    public SceneObject? loading, copyButton;
    /// <summary>The modules of the code shown, for whoever checks what was drawn.</summary>
    public bool[,]? qrMatrix;
    /// <summary>
    /// _bound keeps the input listener to one registration, as OnEnable can run many times and each
    /// extra listener would repeat the work per keystroke. _pending allows one order at a time.
    /// </summary>
    bool _bound, _pending;

    protected override void OnEnable()
    {
        if (!_bound && amounttext is not null)
        {
            amounttext.OnValueChanged.AddListener(HandleInputValueChanged);
            _bound = true;
        }
        reset();
    }

    public void reset()
    {
        if (qr is not null) qr.Sprite = defaultss;
        qrMatrix = null;
        paynowtext?.Object.SetActive(true);
        loading?.SetActive(false);
        copyButton?.SetActive(false);
        addresstext?.Object.SetActive(false);
        // Run last, so a number still in the field from an earlier visit gets its dollar value at
        // today's rate without the player typing again.
        HandleInputValueChanged(amounttext?.Text ?? "");
    }

    /// <summary>
    /// Shows the dollar value at the stored rate: 100 typed at a rate of 83 gives 1.204819, seven
    /// significant digits. When the text is not a number or the rate is missing, the label keeps
    /// its last value.
    /// </summary>
    public void HandleInputValueChanged(string text)
    {
        if (DepositRules.CryptoDollars(text, Configuration.getdollar()) is not { } dollars)
        {
            Log.Warning("Invalid input, please enter a valid number.");
            return;
        }
        if (paynowtext is null) return;
        paynowtext.Text = dollars;
        paynowtext.Object.SetActive(true);
    }

    public void OnRedeem()
    {
        var typed = amounttext?.Text ?? "";
        // The dollar value is worked out afresh: a value shown for an earlier amount or rate must not be sent.
        var dollars = decimal.TryParse(typed, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rupees) && rupees > 0
            ? DepositRules.CryptoDollars(typed, Configuration.getdollar())
            : null;
        if (dollars is null)
        {
            showtoastmessage(DepositRules.InvalidAmount);
            return;
        }
        if (_pending) return;
        _pending = true;
        loading?.SetActive(true);
        _ = PostRedeem(Configuration.GetId(), Configuration.GetToken(), dollars, typed);
    }

    /// <summary>
    /// The dollars argument goes out as "amount", and coin is the rupee text exactly as typed.
    /// </summary>
    async Task PostRedeem(string userId, string token, string dollars, string coin)
    {
        try
        {
            var form = new Dictionary<string, string> { ["user_id"] = userId, ["token"] = token, ["amount"] = dollars, ["coin"] = coin };
            // Sent directly and not through Road.Post, so the log below can tell a failed request
            // from an unreadable reply.
            var body = await FormPost.Send(Configuration.CryptoPayment, form);
            if (Road.Gone(this)) return;
            if (!LenientJson.TryDeserialize<PaymentData>(body, out var reply))
            {
                Log.Error("Error: " + (body is null ? "the request failed" : "the reply is not an order"));
                loading?.SetActive(false);
                return;
            }
            if (reply.code != 200)
            {
                showtoastmessage(reply.message ?? "");
                loading?.SetActive(false);
                return;
            }
            if (addresstext is not null)
            {
                addresstext.Text = reply.pay_address ?? "";
                addresstext.Object.SetActive(true);
            }
            copyButton?.SetActive(true);
            if (paynowtext is not null)
                paynowtext.Text = "Pay now " + reply.pay_amount.ToString(CultureInfo.InvariantCulture) + " " + reply.coin_type;
            // The success path relies on this call to hide the loading sign; the failure paths
            // above hide it themselves.
            GenerateAndDisplayQRCode(reply.pay_address ?? "");
        }
        finally
        {
            _pending = false;
        }
    }

    public void GenerateAndDisplayQRCode(string text)
    {
        loading?.SetActive(false);
        paynowtext?.Object.SetActive(true);
        bool[,] matrix;
        try
        {
            matrix = QRCodeHelper.Encode(text);
        }
        catch (Exception ex)
        {
            // Too long for a code at this level: the address is shown to copy, and no code.
            Log.Warning($"No QR code for an address of {text.Length} characters: {ex.GetType().Name}");
            if (qr is not null) qr.Sprite = defaultss;
            return;
        }
        // Kept before the image check, so the modules can be read even when the panel has no image
        // to draw on.
        qrMatrix = matrix;
        var texture = QRCodeHelper.GetQRCodeAsTexture2D(matrix, PixelsPerModule);
        if (qr is null) return;
        qr.Sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0.5f), name: "crypto qr");
        qr.Color = Color.White;
        qr.Object.SetActive(true);
    }

    public void copytext()
    {
        _ = DeviceClipboard.WriteTextAsync(addresstext?.Text ?? "");
        showtoastmessage("Address Copied");
    }

    public void showtoastmessage(string text) => Road.Toast(text, ToastSeconds);
}

/// <summary>The agents the server assigns to this player; a row opens the agent's QR panel.</summary>
public sealed class ViaAgent : Component
{
    public SceneObject? NoAgentFound, agnetlist, rowTemplate;
    public RootViaAgent? agentinfo;
    public ShowQRForAgent? showQRForAgent;
    /// <summary>
    /// Only rows created here are tracked and destroyed, so other children of the list, such as a
    /// template kept there, survive a refresh.
    /// </summary>
    readonly List<SceneObject> _rows = new();

    protected override void OnEnable() => _ = PaymentByAgent();

    public async Task PaymentByAgent()
    {
        foreach (var row in _rows) SceneObject.Destroy(row);
        _rows.Clear();
        var reply = await Road.Post<RootViaAgent>(Configuration.paymentviaagnet, Road.Session());
        if (reply is null || Road.Gone(this) || agnetlist is null || rowTemplate is null) return;
        agentinfo = reply;
        // Null entries are dropped before counting, so a list holding nothing else still shows the
        // "no agent" notice.
        var agents = (reply.data ?? []).Where(a => a is not null).ToList();
        NoAgentFound?.SetActive(agents.Count == 0);
        foreach (var agent in agents)
        {
            var row = SceneObject.Instantiate(rowTemplate, agnetlist);
            row.Name = "Agent " + agent!.id;
            row.SetActive(true);
            if (row.Children.FirstOrDefault()?.GetComponent<TextLabel>() is { } caption) caption.Text = DisplayText.Name(agent.name ?? "");
            // Taken out as plain values for the click handler. A missing image stays null and is
            // turned away later by GetImageByName.
            var (image, id) = (agent.image, agent.id ?? "");
            row.GetComponent<Button>()?.OnClick.AddListener(() => ShowQRImage(image, id));
            _rows.Add(row);
        }
    }

    public void ShowQRImage(string? image, string id)
    {
        if (showQRForAgent is null) return;
        PopUpUtil.ButtonClick(showQRForAgent.Object);
        // Must be set for the agent being opened, as OnSubmitData sends it with the proof.
        showQRForAgent.AgentId = id;
        _ = showQRForAgent.GetImageByName(image);
    }
}

/// <summary>The chosen agent's QR picture and the proof sent to the agent: transaction id and screenshot.</summary>
public sealed class ShowQRForAgent : Component
{
    public const float CloseAfterSeconds = 2f;

    public Image? QRimage, screenshot;
    public SceneObject? screenshotHint;
    public TextField? UTRtMP_InputField;
    public string AgentId = "";
    bool _pending;

    protected override void OnEnable() => Road.Placeholder(screenshot, screenshotHint);

    public Task ShowQR(string? image) => GetImageByName(image);

    public async Task GetImageByName(string? image)
    {
        // Cleared first, so the previous agent's code is not left on show while the new one loads
        // or if it fails.
        if (QRimage is not null) QRimage.Sprite = null;
        var url = ImageAddress.Join(Configuration.BannerImage, image);
        if (url is null || string.IsNullOrEmpty(image))
        {
            Log.Error("Error downloading image: the agent's picture has no file name");
            return;
        }
        var sprite = ImageUtil.Instance is { } images ? await images.GetSpriteFromURLAsync(url) : null;
        if (Road.Gone(this)) return;
        // Stored even when null, so a failed download does not leave an earlier agent's picture in
        // the shared slot.
        if (SpriteManager.Instance is { } sprites) sprites.AgentQR_image = sprite;
        if (QRimage is not null && sprite is not null)
        {
            QRimage.Sprite = sprite;
            QRimage.Color = Color.White;
        }
    }

    public void OnUpdateScreenShotButtonClick(string target) => ImageUtil.Instance?.OpenGallery(target, screenshot, screenshotHint);

    /// <summary>
    /// Checks the transaction id, then the screenshot, and only then takes the pending flag, so
    /// either refusal leaves the button usable.
    /// </summary>
    public void OnSubmitData()
    {
        var txn = UTRtMP_InputField?.Text ?? "";
        if (txn.Length == 0)
        {
            CommonUtil.ShowToast("Please enter UTR Address");
            return;
        }
        var picture = SpriteManager.Instance?.base64forAgentSS ?? "";
        if (picture.Length == 0)
        {
            CommonUtil.ShowToast(PaymentManager.NoScreenshot);
            return;
        }
        if (_pending) return;
        _pending = true;
        var form = Road.Session();
        form["txn_id"] = txn;
        form["agent_id"] = AgentId;
        form["image"] = picture;
        _ = Payment_API(form);
    }

    async Task Payment_API(Dictionary<string, string> form)
    {
        try
        {
            // A missing service is raised as an exception so that it ends in the catch below,
            // which logs it, and the pending flag is still released.
            var api = APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");
            var reply = await api.Post<UPISuccessResponse>(Configuration.AgentAddPaymentProof, form);
            if (Road.Gone(this)) return;
            CommonUtil.ShowToast(reply.message ?? "");
            // A refusal keeps the transaction id, the screenshot and the open panel, so the player
            // can correct the proof and send it again.
            if (reply.code != 200) return;
            if (UTRtMP_InputField is not null) UTRtMP_InputField.Text = "";
            if (SpriteManager.Instance is { } sprites) sprites.base64forAgentSS = "";
            var panel = Object;
            // Leaves the toast two seconds on screen before closing, counted in unscaled time. The
            // panel may be destroyed in that time, so it is checked again when the delay ends.
            Tweens.DelayedCall(CloseAfterSeconds, () =>
            {
                if (!panel.IsDestroyed) PopUpUtil.ButtonCancel(panel);
            }, unscaled: true);
        }
        catch (Exception ex)
        {
            Log.Debug("RES_Check agent proof ended: " + ex.Message);
        }
        finally
        {
            _pending = false;
        }
    }
}
