/*
 * Lays out the deposit screen and its pop-ups once, and wires them to PaymentManager and the
 * component of each payment road through plain fields and button listeners. Build calls the
 * helpers in an order that matters: a pop-up exists before the code that links it or captures it.
 * Tiles, rows and method buttons are built as inactive templates and handed over as such.
 * Positions count from the top left, and the static _inset shifts the direct content of a road
 * panel, so it must be right before that content is placed. Small nested components recolour
 * labels and boxes from their current text or picture.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Payments;

/// <summary>
/// Builds the deposit screen ("ADD Chip") and the pop-ups that hang off it: the payment choice, the manual proof,
/// USDT with its history, crypto, the agent list and the agent's QR. Every panel fits 1000 x 1000 units, so it
/// shows whole in either orientation of the lobby.
/// </summary>
public static class DepositScene
{
    public const string ScreenName = "ADD Chip";

    /// <summary>Makes a lobby pop-up (title band, close button, registered with the lobby) of a name, title and size.</summary>
    public delegate SceneObject PopUpFactory(string name, string title, Vector2 size);

    /// <summary>
    /// Price colour of a tile that is not chosen. Plans builds the label with it and
    /// TileTextContrast writes it back when the tile turns white again, so both read this one
    /// value.
    /// </summary>
    static readonly Color TileText = Palette.CardBlack;

    /// <summary>
    /// Works in one pass and returns the deposit screen alone; the pop-ups are reached through
    /// component fields or through the listeners that captured them. A new road has to be created
    /// before ChoicePanel and PayRow, which take finished panels, and added to the OverScreen loop
    /// at the end, or nothing brings the dimming back after it closes.
    /// </summary>
    public static SceneObject Build(SceneObject popups, PopUpFactory popUp)
    {
        var screen = popUp(ScreenName, "Add Cash", new Vector2(1000, 940));
        // The screen lays out its full 1000 units, and the tabs are its direct children, so
        // TopLeft would shift them by whatever inset was still set.
        _inset = 0;
        // The manager sits on the screen itself, so its OnEnable, which reloads the methods,
        // follows the showing of the screen. Switching between the two groups below does not
        // disable it.
        var manager = screen.AddComponent<PaymentManager>();

        // The two views are sibling groups over the same area. History starts hidden, and the
        // manager swaps them later through its two lists, so an object added to one of those lists
        // is switched along with the group.
        var addCash = Group(screen, "AddCash");
        var history = Group(screen, "PurchaseHistory");
        history.SetActive(false);
        manager.addCashGroup.Add(addCash);
        manager.historyGroup.Add(history);
        TabsRow(screen, manager);

        Methods(addCash, manager);
        Plans(addCash, manager);
        CustomAmount(addCash, manager);
        Summary(addCash, manager);

        var manual = ManualPanel(popUp, manager);
        var usdt = UsdtPanel(popUp);
        // PlaceOrder writes the chosen plan's amount into this component, so the USDT panel learns
        // the amount without knowing the manager.
        manager.uSDTManual = usdt;
        var crypto = CryptoPanel(popUp);
        // The agent's QR opens from the list, so it is made after it and lies over it.
        var agents = AgentsPanel(popUp);
        var agentQr = AgentQrPanel(popUp);
        agents.GetComponent<ViaAgent>()!.showQRForAgent = agentQr.GetComponent<ShowQRForAgent>();
        // Comes after crypto and agents because its buttons capture both. It can come before
        // PayRow, which creates the PAY button, because its own PAY choice reads automatic_button
        // from the manager at the tap and not now.
        manager.paymentChoice = ChoicePanel(popUp, manager, crypto, agents);
        PayRow(addCash, manager, usdt.Object, crypto, agents);
        History(history, manager);

        // Each road's pop-up lies over the screen: closing one keeps the screen dimmed behind.
        foreach (var panel in new[] { manual, usdt.Object, usdt.historyPanel!, crypto, agents, agentQr, manager.paymentChoice })
            panel.AddComponent<OverScreen>().screen = screen;
        return screen;
    }

    /// <summary>While the deposit screen stays open, the dimming behind it stays too when a pop-up over it closes.</summary>
    sealed class OverScreen : Component
    {
        public SceneObject? screen;

        /// <summary>
        /// Reacts to the pop-up being disabled, so the code that closes it needs no knowledge of
        /// the screen. The ActiveInHierarchy test keeps the overlay off when the deposit screen is
        /// itself closed. The overlay is looked up by name under the screen's parent, and nothing
        /// happens if there is none.
        /// </summary>
        protected override void OnDisable()
        {
            if (screen is { ActiveInHierarchy: true } && screen.Parent?.Find(PopUpUtil.OverlayName) is { } overlay) overlay.SetActive(true);
        }
    }

    // --- the screen ----------------------------------------------------------------------------------

    static SceneObject Group(SceneObject screen, string name)
    {
        // A bare container stretched over the screen, so offsets inside a group equal offsets on
        // the screen.
        var group = new SceneObject(name, screen);
        Ui.Rect(group).Stretch();
        return group;
    }

    /// <summary>
    /// Puts the tabs on the screen and not in a group, so they stay visible whichever group is
    /// shown. The first ends at 30 + 230 = 260 and the second starts at 276, which leaves a gap of
    /// 16.
    /// </summary>
    static void TabsRow(SceneObject screen, PaymentManager manager)
    {
        var add = TopLeft(Ui.Button(screen, "AddCashTab", "ADD CASH", new Vector2(230, 70)).Object, 30, 125, 230, 70);
        var history = TopLeft(Ui.Button(screen, "HistoryTab", "HISTORY", new Vector2(230, 70), Palette.PanelEdge, Palette.Text).Object, 276, 125, 230, 70);
        // Expects each tab to carry an Image and a child named "Text" with a TextLabel. The
        // lookups are not guarded, so a tab built in another shape would throw at the first tap.
        void Select(SceneObject on, SceneObject off)
        {
            on.GetComponent<Image>()!.Color = Palette.Gold;
            on.Find("Text")!.GetComponent<TextLabel>()!.Color = Palette.Night;
            off.GetComponent<Image>()!.Color = Palette.PanelEdge;
            off.Find("Text")!.GetComponent<TextLabel>()!.Color = Palette.Text;
        }
        // The colours of the tabs change here and the groups change in the manager. Calling the
        // manager's click methods from elsewhere would switch the content but leave the tabs as
        // they were.
        add.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            Select(add, history);
            manager.ClickAddCashButton();
        });
        history.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            Select(history, add);
            manager.ClickPurchaseTransactionsButton();
        });
    }

    /// <summary>
    /// Builds the scrolling column and the button template that GetPaymentData clones into it. The
    /// manager finds the parts of a clone by position, child 0 as the marker and child 1 as the
    /// caption, so a further child has to be added after these two.
    /// </summary>
    static void Methods(SceneObject group, PaymentManager manager)
    {
        var list = Ui.ScrollList(group, "MethodList", new Vector2(250, 550), 12f);
        TopLeft(list.Object, 30, 215, 250, 550);
        manager.methodList = list.Content!.Object;

        // The template stays outside the list, so a button's place among the list's children is its method's index.
        var template = Ui.Panel(group, "MethodButton", new Vector2(226, 96), Palette.PanelEdge, 18f);
        template.AddComponent<LayoutElement>().PreferredHeight = 96;
        // The marker is a gold plate with a face in the button's own colour, inset by 4 on each
        // side, so an active marker reads as a gold frame 4 units wide. Plate and face ignore
        // raycasts so that they do not take the tap meant for the button.
        var marker = Ui.Panel(template, "Selected", new Vector2(226, 96), Palette.Gold, 18f);
        Ui.Rect(marker).Stretch();
        marker.GetComponent<Image>()!.RaycastTarget = false;
        var face = Ui.Panel(marker, "Face", new Vector2(226, 96), Palette.PanelEdge, 15f);
        Ui.Rect(face).Stretch(4, 4, 4, 4);
        face.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Label(template, "Caption", "", 32f, Palette.Text, boxSize: new Vector2(206, 90));
        Ui.Rect(caption.Object).Stretch(10, 0, 10, 0);
        caption.Object.AddComponent<BestFit>();
        template.AddComponent<Button>();
        template.SetActive(false);
        manager.methodTemplate = template;
    }

    /// <summary>
    /// Builds the grid as a frame, a clipping viewport and a growing content, then the tile
    /// template. A row takes 3 x 200 + 2 x 15 + 2 x 2 = 634 of the viewport's 650 units, so tiles
    /// wider by more than 5 would be cut by the RectMask.
    /// </summary>
    static void Plans(SceneObject group, PaymentManager manager)
    {
        var frame = Ui.Panel(group, "PlanGrid", new Vector2(670, 330), Palette.Night, 18f);
        TopLeft(frame, 300, 215, 670, 330);
        var viewport = new SceneObject("Viewport", frame);
        Ui.Rect(viewport).Stretch(10, 10, 10, 10);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        var rect = Ui.Rect(content);
        // Anchors and pivot on the viewport's top edge give the content the viewport's width and
        // make it grow downwards as the size fitter adapts its height to the rows. A centred pivot
        // would push the first row up out of view.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 145);
        grid.CellSpacing = new Vector2(15, 15);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = Padding.All(2);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = frame.AddComponent<ScrollView>();
        scroll.Viewport = Ui.Rect(viewport);
        scroll.Content = rect;
        scroll.Horizontal = false;
        manager.chipGrid = content;

        // ShowChips clones this tile and fills the clone through ChipUI, so a part that differs
        // from plan to plan needs a field there. The currency sign is the same on each tile and
        // has none.
        var tile = Ui.Panel(group, "PlanTile", new Vector2(200, 145), Color.White, 20f);
        var ui = tile.AddComponent<ChipUI>();
        var rupee = Ui.Label(tile, "Currency", "\u20B9", 30f, Palette.GoldDark, boxSize: new Vector2(180, 40));
        Ui.Rect(rupee.Object).At(new Vector2(0.5f, 0f), new Vector2(180, 40), new Vector2(0, 92));
        ui.coinText = Ui.Label(tile, "Price", "", 48f, TileText, boxSize: new Vector2(180, 64));
        Ui.Rect(ui.coinText.Object).At(new Vector2(0.5f, 0f), new Vector2(180, 64), new Vector2(0, 28));
        ui.coinText.Object.AddComponent<BestFit>();
        var badge = Ui.Panel(tile, "Badge", new Vector2(130, 40), Palette.ChipGreen, 20f);
        Ui.Rect(badge).At(new Vector2(1f, 1f), new Vector2(130, 40), new Vector2(-6, -6));
        badge.GetComponent<Image>()!.RaycastTarget = false;
        ui.percentage = Ui.Label(badge, "Percentage", "", 24f, Palette.Text, boxSize: new Vector2(124, 40));
        // Clear of the pill's round ends: a long share ("11.11111%") is drawn smaller instead of running over them.
        Ui.Rect(ui.percentage.Object).Stretch(14, 0, 14, 0);
        ui.percentage.Object.AddComponent<BestFit>();
        // Sits on the badge because it recolours the Image of its own object; the text it judges
        // by belongs to a child and is passed in.
        badge.AddComponent<BadgeTint>().label = ui.percentage;
        ui.percentageobj = badge;
        ui.chipButton = tile.AddComponent<Button>();
        tile.AddComponent<TileTextContrast>().label = ui.coinText;
        tile.SetActive(false);
        manager.chipTemplate = tile;
    }

    /// <summary>A badge that takes away is red, one that adds is green.</summary>
    sealed class BadgeTint : Component
    {
        public TextLabel? label;

        /// <summary>
        /// Takes the sign from the label on each LateUpdate, so ShowChips only has to set the text:
        /// "-5%" turns the badge red, "10%" leaves it green. An empty text counts as green.
        /// </summary>
        protected override void LateUpdate()
        {
            if (label is null || GetComponent<Image>() is not { } image) return;
            image.Color = label.Text.StartsWith('-') ? Palette.ChipRed : Palette.ChipGreen;
        }
    }

    /// <summary>The chosen tile turns grey; its price turns light so it stays legible.</summary>
    sealed class TileTextContrast : Component
    {
        public TextLabel? label;

        /// <summary>
        /// Judges the tile's brightness by its red channel. The chosen tile is #5A5A5A, so red is
        /// 90 / 255 = 0.35, below 0.5, and the price turns light; a white tile has 1 and gets
        /// TileText back. A new selection colour in changebuttonui must fall on the intended side
        /// of 0.5.
        /// </summary>
        protected override void LateUpdate()
        {
            if (label is null || GetComponent<Image>() is not { } image) return;
            label.Color = image.Color.R < 0.5f ? Palette.Text : TileText;
        }
    }

    /// <summary>
    /// Field and button end on the plan grid's right edge: 300 + 440 + 16 = 756, and 756 + 214 =
    /// 970. The content type and the limit only narrow what can be typed; CustomPayment still
    /// checks the text when ADD is tapped.
    /// </summary>
    static void CustomAmount(SceneObject group, PaymentManager manager)
    {
        var field = Ui.TextField(group, "CustomAmount", "Or enter an amount", new Vector2(440, 80), ContentType.IntegerNumber);
        TopLeft(field.Object, 300, 565, 440, 80);
        field.CharacterLimit = 12;
        manager.customAmount = field;
        var confirm = Ui.Button(group, "CustomConfirm", "ADD", new Vector2(214, 80));
        TopLeft(confirm.Object, 756, 565, 214, 80);
        confirm.OnClick.AddListener(manager.CustomPayment);
    }

    /// <summary>
    /// Hint and summary share one rectangle. The summary is made second and so covers the hint once
    /// ShowNewUI switches it on; the hint has no switch of its own and comes back into view when
    /// ClearPlans hides the summary.
    /// </summary>
    static void Summary(SceneObject group, PaymentManager manager)
    {
        var hint = Ui.Label(group, "SummaryHint", "Choose a plan or enter an amount", 30f, Palette.TextMuted, boxSize: new Vector2(670, 110));
        TopLeft(hint.Object, 300, 665, 670, 110);
        var summary = Ui.Panel(group, "Summary", new Vector2(670, 110), Palette.PanelEdge, 18f);
        TopLeft(summary, 300, 665, 670, 110);
        // Makes a caption with its value below and returns the value's label. Columns start every
        // 215 units, at 20, 235 and 450, so the last one ends at 650 of the panel's 670.
        TextLabel Column(int i, string caption, Color color)
        {
            var x = 20 + i * 215;
            var title = Ui.Label(summary, caption + "Caption", caption, 24f, Palette.TextMuted, boxSize: new Vector2(200, 36));
            TopLeft(title.Object, x, 12, 200, 36);
            var value = Ui.Label(summary, caption, "", 40f, color, boxSize: new Vector2(200, 56));
            TopLeft(value.Object, x, 46, 200, 56);
            value.Object.AddComponent<BestFit>();
            return value;
        }
        manager.principalText = Column(0, "Amount", Palette.Text);
        manager.bonusText = Column(1, "Bonus", Palette.ChipGreen);
        manager.newAmountText = Column(2, "You Get", Palette.Gold);
        summary.SetActive(false);
        manager.summary = summary;
    }

    /// <summary>
    /// Five buttons of 180 and four gaps of 12 make 948, exactly the row's width, so a sixth road
    /// needs narrower buttons. USDT, CRYPTO and AGENT open the panels passed in, while MANUAL goes
    /// through the manager, which holds its panel.
    /// </summary>
    static void PayRow(SceneObject group, PaymentManager manager, SceneObject usdt, SceneObject crypto, SceneObject agents)
    {
        var row = new SceneObject("PayRoads", group);
        TopLeft(row, 26, 800, 948, 96);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        Button Road(string name, Color color, Color text)
        {
            var b = Ui.Button(row, name, name, new Vector2(180, 96), color, text);
            b.Object.AddComponent<LayoutElement>().PreferredWidth = 180;
            return b;
        }
        // PAY gets no listener here. BindPay gives it one when a plan or a custom amount is
        // chosen, so until then a tap does nothing. A listener added here would be lost, since
        // BindPay and ClearPlans remove them all.
        manager.automatic_button = Road("PAY", Palette.Gold, Palette.Night);
        Road("MANUAL", Palette.PanelEdge, Palette.Text).OnClick.AddListener(manager.OpenPopUP);
        Road("USDT", Palette.PanelEdge, Palette.Text).OnClick.AddListener(() => PopUpUtil.ButtonClick(usdt));
        Road("CRYPTO", Palette.PanelEdge, Palette.Text).OnClick.AddListener(() => PopUpUtil.ButtonClick(crypto));
        Road("AGENT", Palette.PanelEdge, Palette.Text).OnClick.AddListener(() => PopUpUtil.ButtonClick(agents));
    }

    /// <summary>
    /// The header and the row template read the same offset and width tables, so a change moves
    /// both. Each column must end before the next begins: Amount runs from 200 to 400 and Date
    /// starts at 420.
    /// </summary>
    static void History(SceneObject group, PaymentManager manager)
    {
        string[] columns = ["ID", "Amount", "Date", "Status"];
        float[] xs = [20, 200, 420, 700];
        float[] widths = [160, 200, 260, 220];
        var header = Ui.Panel(group, "HistoryHeader", new Vector2(940, 56), Palette.PanelEdge, 14f);
        TopLeft(header, 30, 215, 940, 56);
        for (var i = 0; i < columns.Length; i++)
        {
            var label = Ui.Label(header, columns[i], columns[i], 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(widths[i], 56));
            TopLeft(label.Object, xs[i], 0, widths[i], 56);
        }
        var list = Ui.ScrollList(group, "HistoryList", new Vector2(940, 690), 10f);
        TopLeft(list.Object, 30, 285, 940, 690);
        manager.historyList = list.Content!.Object;
        // Visible from the start, over the still empty list. ShowTransactions hides it with the
        // first reply that holds entries.
        var empty = Ui.Label(group, "NoPurchases", "No purchases yet", 32f, Palette.TextMuted, boxSize: new Vector2(600, 60));
        TopLeft(empty.Object, 200, 560, 600, 60);
        manager.historyEmpty = empty.Object;

        var row = Ui.Panel(group, "PurchaseRow", new Vector2(916, 104), Palette.PanelEdge, 16f);
        row.AddComponent<LayoutElement>().PreferredHeight = 104;
        var ui = row.AddComponent<TransactionUI>();
        // Cells start 8 units left of the header's offsets because the row is narrower than the
        // header. Status, the last, then runs from 692 to 912 and stays within the row's 916.
        TextLabel Cell(int i, string name, float size, Color color)
        {
            var label = Ui.Label(row, name, "", size, color, HorizontalAlignment.Left, new Vector2(widths[i], 96));
            TopLeft(label.Object, xs[i] - 8, 4, widths[i], 96);
            return label;
        }
        ui.id = Cell(0, "Id", 30f, Palette.TextMuted);
        ui.pricce = Cell(1, "Price", 34f, Palette.Gold);
        ui.date = Cell(2, "Date", 26f, Palette.Text);
        ui.status = Cell(3, "Status", 30f, Palette.Text);
        row.AddComponent<StatusTint>().label = ui.status;
        row.SetActive(false);
        manager.historyTemplate = row;
    }

    /// <summary>A status reads at a glance: success green, pending gold, anything else red.</summary>
    sealed class StatusTint : Component
    {
        public TextLabel? label;

        protected override void LateUpdate()
        {
            if (label is null) return;
            // Compares the whole text, case included, so "success" would come out red. The empty
            // text has its own case, which keeps a row without a status muted instead of red.
            label.Color = label.Text switch
            {
                "Success" or "Successfull" => Palette.ChipGreen,
                "Pending" => Palette.Gold,
                "" => Palette.TextMuted,
                _ => Palette.ChipRed,
            };
        }
    }

    // --- the pop-ups -----------------------------------------------------------------------------------

    static SceneObject ChoicePanel(PopUpFactory popUp, PaymentManager manager, SceneObject crypto, SceneObject agents)
    {
        // This pop-up is 800 wide and has no 900-unit column, so the inset left by the road panels
        // made before it has to go. Its buttons then run from 60 to 380 and from 420 to 740, with
        // 60 free on either side.
        _inset = 0;
        var panel = popUp("PaymentChoice", "Choose how to pay", new Vector2(800, 560));
        void Choice(string name, float x, float y, Action onClick, bool main = false)
        {
            var b = Ui.Button(panel, name, name, new Vector2(320, 110), main ? Palette.Gold : Palette.PanelEdge, main ? Palette.Night : Palette.Text);
            TopLeft(b.Object, x, y, 320, 110);
            b.OnClick.AddListener(onClick);
        }
        // Closes the choice, then runs the listeners of the screen's own PAY button, so both
        // buttons send the same order. CustomPayment binds that order before it opens this panel.
        Choice("PAY", 60, 170, () =>
        {
            PopUpUtil.ButtonCancel(panel);
            manager.automatic_button?.OnClick.Invoke();
        }, main: true);
        // Needs no ButtonCancel here, unlike its neighbours, because OpenManual closes the choice
        // itself.
        Choice("MANUAL", 420, 170, manager.OpenManual);
        Choice("CRYPTO", 60, 330, () =>
        {
            PopUpUtil.ButtonCancel(panel);
            PopUpUtil.ButtonClick(crypto);
        });
        Choice("AGENT", 420, 330, () =>
        {
            PopUpUtil.ButtonCancel(panel);
            PopUpUtil.ButtonClick(agents);
        });
        return panel;
    }

    /// <summary>
    /// Two components share the work of this panel. SetmanualData, placed on it, fills in address,
    /// title and QR at each showing; the manager, on the screen, holds the UTR field and the
    /// screenshot and sends the proof.
    /// </summary>
    static SceneObject ManualPanel(PopUpFactory popUp, PaymentManager manager)
    {
        var panel = RoadPanel(popUp, "ManualPayment", "Manual Payment", 1000);
        var data = panel.AddComponent<SetmanualData>();
        data.Manager = manager;
        // Relies on the factory giving the pop-up a child named "Title" with a label. The title
        // passed above is only the first text, as SetmanualData replaces it with the chosen
        // method's name.
        data.title = panel.Find("Title")!.GetComponent<TextLabel>();
        data.address = Text(panel, "Address", "", 30f, Palette.Text, 40, 130, 620, 90);
        var copy = Ui.Button(panel, "CopyAddress", "COPY", new Vector2(180, 76), Palette.PanelEdge, Palette.Text);
        TopLeft(copy.Object, 680, 137, 180, 76);
        copy.OnClick.AddListener(data.copytext);
        data.qr = Picture(panel, "QRImage", 300, 240, 300, 300);
        manager.utr_inputfield = Field(panel, "UTR", "Enter the UTR / transaction id", 100, 570, 700);
        // SubmitManualPayment demands text in each field of this list but sends the text of
        // utr_inputfield, so a field added here is required without being posted.
        manager.utr_inputfields.Add(manager.utr_inputfield);
        (manager.screenshotImage, manager.screenshotHint) = ScreenshotSlot(panel, 690, () => manager.OnUpdateScreenShotButtonClick("manual_ss"));
        var submit = Ui.Button(panel, "SubmitManual", "SUBMIT", new Vector2(320, 90));
        TopLeft(submit.Object, 290, 880, 320, 90);
        submit.OnClick.AddListener(manager.SubmitManualPayment);
        manager.manualPanel = panel;
        return panel;
    }

    /// <summary>
    /// Builds two pop-ups, the payment panel and its history, and returns the component that ties
    /// them; Build reaches them through its Object and historyPanel. The payment panel's content
    /// must all be placed before _inset goes back to 0 for the full-width history.
    /// </summary>
    static USDTManual UsdtPanel(PopUpFactory popUp)
    {
        var panel = RoadPanel(popUp, "USDT", "Pay with USDT", 1000);
        var usdt = panel.AddComponent<USDTManual>();
        usdt.addressText = Text(panel, "Address", "", 28f, Palette.Text, 40, 130, 620, 80);
        var copy = Ui.Button(panel, "CopyAddress", "COPY", new Vector2(180, 76), Palette.PanelEdge, Palette.Text);
        TopLeft(copy.Object, 680, 132, 180, 76);
        copy.OnClick.AddListener(usdt.CopyToClipboard);
        usdt.qr = Picture(panel, "QRImage", 310, 225, 280, 280);
        usdt.amountText = Text(panel, "Amount", "Choose a plan first", 40f, Palette.Gold, 100, 515, 700, 60);
        usdt.utr = Field(panel, "UTR", "Enter the UTR / transaction hash", 100, 590, 700);
        (usdt.screenshot, usdt.screenshotHint) = ScreenshotSlot(panel, 690, usdt.UploadScreenShort, height: 150);
        var submit = Ui.Button(panel, "SubmitUSDT", "SUBMIT", new Vector2(320, 90));
        TopLeft(submit.Object, 110, 880, 320, 90);
        submit.OnClick.AddListener(usdt.addcashbutton);
        var history = Ui.Button(panel, "USDTHistory", "HISTORY", new Vector2(320, 90), Palette.PanelEdge, Palette.Text);
        TopLeft(history.Object, 470, 880, 320, 90);
        history.OnClick.AddListener(usdt.purchaehistorybutton);

        _inset = 0;
        var list = popUp("USDTPurchases", "USDT History", new Vector2(1000, 900));
        string[] columns = ["#", "UTR", "Amount", "Date", "Status"];
        float[] xs = [20, 90, 370, 530, 790];
        float[] widths = [60, 270, 150, 250, 170];
        for (var i = 0; i < columns.Length; i++)
        {
            var label = Ui.Label(list, "Column" + i, columns[i], 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(widths[i], 50));
            // The captions lie on the pop-up while the list begins at x = 30, hence the 30 added:
            // UTR starts at 90 + 30 = 120.
            TopLeft(label.Object, xs[i] + 30, 125, widths[i], 50);
        }
        var rows = Ui.ScrollList(list, "Rows", new Vector2(940, 690), 10f);
        TopLeft(rows.Object, 30, 180, 940, 690);
        var row = Ui.Panel(list, "Row", new Vector2(916, 90), Palette.PanelEdge, 14f);
        row.AddComponent<LayoutElement>().PreferredHeight = 90;
        // Styles hang on the column's index: 1 is the UTR, with smaller text that may shrink to
        // fit, 2 the gold amount and 4 the status with its tint. Reordering the columns means
        // changing these numbers too.
        for (var i = 0; i < columns.Length; i++)
        {
            // Each cell is a box whose first child is its text.
            var cell = new SceneObject("Cell" + i, row);
            TopLeft(cell, xs[i] - 8, 0, widths[i], 90);
            var text = Ui.Label(cell, "Text", "", i == 1 ? 24f : 28f, i == 2 ? Palette.Gold : Palette.Text, HorizontalAlignment.Left, new Vector2(widths[i], 90));
            Ui.Rect(text.Object).Stretch();
            if (i == 4) cell.AddComponent<StatusTint>().label = text;
            if (i == 1) text.Object.AddComponent<BestFit>();
        }
        row.SetActive(false);
        usdt.historyPanel = list;
        usdt.historyList = rows.Content!.Object;
        usdt.historyTemplate = row;
        return usdt;
    }

    static SceneObject CryptoPanel(PopUpFactory popUp)
    {
        var panel = RoadPanel(popUp, "Crypto", "Pay with Crypto", 1000);
        var crypto = panel.AddComponent<Crypto>();
        Text(panel, "AmountCaption", "Amount in \u20B9", 28f, Palette.TextMuted, 100, 125, 700, 44);
        // Accepts decimals, whereas the custom amount on the deposit screen is limited to whole
        // numbers.
        crypto.amounttext = Field(panel, "Amount", "Enter an amount", 100, 170, 460, ContentType.DecimalNumber);
        var redeem = Ui.Button(panel, "GetAddress", "PAY NOW", new Vector2(220, 84));
        TopLeft(redeem.Object, 580, 170, 220, 84);
        redeem.OnClick.AddListener(crypto.OnRedeem);
        crypto.paynowtext = Text(panel, "PayNow", "", 36f, Palette.Gold, 60, 270, 780, 60);
        crypto.qr = Picture(panel, "QRImage", 270, 345, 360, 360);
        // Centred on the QR box: the box runs from 345 to 705 and the label from 495 to 555, both
        // around 525. It is made after the picture so that it lies over it.
        var loading = Ui.Label(panel, "Loading", "Creating your order\u2026", 30f, Palette.Text, boxSize: new Vector2(360, 60));
        TopLeft(loading.Object, 270, 495, 360, 60);
        crypto.loading = loading.Object;
        crypto.addresstext = Text(panel, "PayAddress", "", 26f, Palette.Text, 60, 725, 780, 90);
        var copy = Ui.Button(panel, "CopyAddress", "COPY ADDRESS", new Vector2(340, 84), Palette.PanelEdge, Palette.Text);
        TopLeft(copy.Object, 280, 840, 340, 84);
        copy.OnClick.AddListener(crypto.copytext);
        crypto.copyButton = copy.Object;
        return panel;
    }

    /// <summary>
    /// The notice shares the list's area and starts hidden, so an empty list says nothing until
    /// ViaAgent's NoAgentFound is switched on.
    /// </summary>
    static SceneObject AgentsPanel(PopUpFactory popUp)
    {
        var panel = RoadPanel(popUp, "Agents", "Deposit through an Agent", 900);
        var via = panel.AddComponent<ViaAgent>();
        var list = Ui.ScrollList(panel, "AgentList", new Vector2(800, 700), 14f);
        TopLeft(list.Object, 50, 150, 800, 700);
        via.agnetlist = list.Content!.Object;
        var notice = Ui.Label(panel, "NoAgentFound", "No agent is available for you right now.", 32f, Palette.TextMuted, boxSize: new Vector2(760, 80));
        TopLeft(notice.Object, 70, 420, 760, 80);
        notice.Object.SetActive(false);
        via.NoAgentFound = notice.Object;
        var row = Ui.Panel(panel, "AgentRow", new Vector2(776, 110), Palette.PanelEdge, 18f);
        row.AddComponent<LayoutElement>().PreferredHeight = 110;
        var name = Ui.Label(row, "Name", "", 36f, Palette.Text, HorizontalAlignment.Left, new Vector2(600, 110));
        TopLeft(name.Object, 30, 0, 600, 110);
        var open = Ui.Label(row, "Open", "SHOW QR \u203A", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(200, 110));
        TopLeft(open.Object, 556, 0, 200, 110);
        // The whole row is the button, and "SHOW QR" is just a label inside it. No listener is
        // added to the template here.
        row.AddComponent<Button>();
        row.SetActive(false);
        via.rowTemplate = row;
        return panel;
    }

    /// <summary>
    /// Shaped like the manual panel but independent of the manager: ShowQRForAgent holds this
    /// panel's UTR, screenshot and submission. The taller slot runs from 655 to 845 and so still
    /// ends above the button at 880.
    /// </summary>
    static SceneObject AgentQrPanel(PopUpFactory popUp)
    {
        var panel = RoadPanel(popUp, "AgentQR", "Pay the Agent", 1000);
        var show = panel.AddComponent<ShowQRForAgent>();
        show.QRimage = Picture(panel, "QRImage", 280, 130, 340, 340);
        Text(panel, "Steps", "Pay with the code, then send the proof", 28f, Palette.TextMuted, 100, 480, 700, 50);
        show.UTRtMP_InputField = Field(panel, "UTR", "Enter the transaction id", 100, 545, 700);
        (show.screenshot, show.screenshotHint) = ScreenshotSlot(panel, 655, () => show.OnUpdateScreenShotButtonClick("Agent_ss"), height: 190);
        var submit = Ui.Button(panel, "SubmitAgent", "SUBMIT", new Vector2(320, 90));
        TopLeft(submit.Object, 290, 880, 320, 90);
        submit.OnClick.AddListener(show.OnSubmitData);
        return panel;
    }

    // --- small builders ----------------------------------------------------------------------------------

    /// <summary>Where a road panel's 900-unit column starts in its 1000-unit panel; 0 while the full width is laid out.</summary>
    static float _inset;

    /// <summary>
    /// A road's pop-up, as wide as the screen under it so that none of the screen shows beside it; its content is a
    /// centred column of 900 units.
    /// </summary>
    static SceneObject RoadPanel(PopUpFactory popUp, string name, string title, float height)
    {
        // Half of what a 900-unit column leaves free in 1000. The value holds for whatever is
        // placed until it is next changed, so finish one panel's content before making the next
        // pop-up.
        _inset = 50;
        return popUp(name, title, new Vector2(1000, height));
    }

    /// <summary>Places an object by its top-left corner, in units from the parent's top-left corner (of its column).</summary>
    static SceneObject TopLeft(SceneObject o, float x, float y, float width, float height)
    {
        // Only a direct child of a pop-up is shifted, recognised by a grandparent named "Popups";
        // deeper objects already move with their parent and would be shifted twice. In a road
        // panel a field at x = 100 lands at 150, while a label at x = 30 inside a row stays at 30.
        // The object needs its parent before this call, and renaming that root would switch the
        // inset off.
        var inset = o.Parent?.Parent?.Name == "Popups" ? _inset : 0f;
        // Callers count y downwards from the top, while the anchored position grows upwards, hence
        // the minus sign.
        Ui.Rect(o).At(new Vector2(0, 1), new Vector2(width, height), new Vector2(x + inset, -y));
        return o;
    }

    static TextLabel Text(SceneObject panel, string name, string text, float size, Color color, float x, float y, float width, float height)
    {
        var label = Ui.Label(panel, name, text, size, color, boxSize: new Vector2(width, height));
        TopLeft(label.Object, x, y, width, height);
        return label;
    }

    /// <summary>
    /// Fields made here are 84 high and stop at 64 characters; a caller that needs another limit
    /// sets CharacterLimit on the returned field.
    /// </summary>
    static TextField Field(SceneObject panel, string name, string hint, float x, float y, float width, ContentType type = ContentType.Standard)
    {
        var field = Ui.TextField(panel, name, hint, new Vector2(width, 84), type);
        TopLeft(field.Object, x, y, width, 84);
        field.CharacterLimit = 64;
        return field;
    }

    /// <summary>A picture box: the panel's edge colour until a picture comes, then the picture in its own colours.</summary>
    static Image Picture(SceneObject panel, string name, float x, float y, float width, float height)
    {
        // The frame is a separate panel, 8 units larger on each side and made first so that it
        // lies behind: a 300-unit picture at x = 300 gets a 316-unit frame at 292.
        var frame = Ui.Panel(panel, name + "Frame", new Vector2(width + 16, height + 16), Palette.CardFace, 14f);
        TopLeft(frame, x - 8, y - 8, width + 16, height + 16);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var o = Ui.Panel(panel, name, new Vector2(width, height), Palette.PanelEdge, 0f);
        TopLeft(o, x, y, width, height);
        var image = o.GetComponent<Image>()!;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        o.AddComponent<PictureSlot>();
        return image;
    }

    /// <summary>
    /// One object serves as box, picture and button, so its Image keeps taking raycasts, unlike the
    /// one in Picture. The hint is returned with the image because callers switch the two together.
    /// Height and y must leave room for the button below: 690 + 160 = 850 on the manual panel, with
    /// SUBMIT at 880.
    /// </summary>
    static (Image Image, SceneObject Hint) ScreenshotSlot(SceneObject panel, float y, Action onClick, float height = 160)
    {
        var slot = Ui.Panel(panel, "ScreenShot", new Vector2(700, height), Palette.PanelEdge, 16f);
        TopLeft(slot, 100, y, 700, height);
        var image = slot.GetComponent<Image>()!;
        image.PreserveAspect = true;
        slot.AddComponent<PictureSlot>();
        slot.AddComponent<Button>().OnClick.AddListener(onClick);
        var hint = Ui.Label(slot, "UploadHint", "\u21E7  Tap to upload the payment screenshot", 30f, Palette.TextMuted, boxSize: new Vector2(680, height));
        Ui.Rect(hint.Object).Stretch();
        return (image, hint.Object);
    }

    /// <summary>Keeps a picture box in the panel's edge colour while it has no picture, and untinted once it has one.</summary>
    sealed class PictureSlot : Component
    {
        /// <summary>
        /// Code that sets or clears the Sprite need not care for the tint, as it is corrected here.
        /// The colour is written only when it differs, so an unchanged box is left alone.
        /// </summary>
        protected override void LateUpdate()
        {
            if (GetComponent<Image>() is not { } image) return;
            var want = image.Sprite is null ? Palette.PanelEdge : Color.White;
            if (image.Color != want) image.Color = want;
        }
    }
}
