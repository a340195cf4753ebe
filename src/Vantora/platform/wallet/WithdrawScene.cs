/*
 * Lays out two wallet screens in code and wires them to the components that fill them at run time.
 * Build and BuildStatement get a pop-up from the caller's factory, place labels, lists and buttons
 * in it, and store the parts that change later in the fields of WithdrawManager or
 * StatementManager. No data is loaded here: the managers fetch it and copy the inactive row
 * templates into the lists. Child order inside the templates matters, because the managers find
 * some labels by index.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Platform.Payments;

/// <summary>
/// Builds the withdrawal screen ("Withdrawal Logs": withdraw and log tabs) and the statement ("Statement"). Both fit
/// 1000 x 1000 canvas units, so they show whole in either orientation of the lobby.
/// </summary>
public static class WithdrawScene
{
    public const string ScreenName = "Withdrawal Logs";
    public const string StatementName = "Statement";

    /// <summary>
    /// Shared by rows, list headers, balance boxes and the unselected tab and route buttons, so a
    /// change here recolours both screens.
    /// </summary>
    static readonly Color RowColor = Palette.PanelEdge;

    /// <summary>
    /// Tabs must run before the two AddRange calls, which read the markers it stores in the
    /// manager; in the other order the lists would hold null and switching tabs would throw. The
    /// profile is what the manager uses to refresh the wallet after an accepted withdrawal; without
    /// it that refresh is skipped.
    /// </summary>
    public static SceneObject Build(DepositScene.PopUpFactory popUp, Profile profile)
    {
        var screen = popUp(ScreenName, "Withdraw", new Vector2(1000, 940));
        var manager = screen.AddComponent<WithdrawManager>();
        manager.Profile = profile;

        var withdraw = Group(screen, "withdraw");
        var logs = Group(screen, "Withdrawlogs");
        manager.withdraw = withdraw;
        manager.Withdrawlogs = logs;
        Tabs(screen, manager);
        // Pairs a tab's content with its gold marker, so ShowWithdraw and ShowTransactions switch
        // both by turning one list on and the other off.
        manager.withdrawobjs.AddRange([withdraw, manager.withdrawSelect!]);
        manager.transactionsobj.AddRange([logs, manager.WithdrawlogSelect!]);

        Balances(withdraw, manager);
        Route(withdraw, manager);
        Options(withdraw, manager);
        Custom(withdraw, manager);
        Log(logs, manager);
        // The screen starts on the withdraw tab, the same state SetDefault sets. Both groups cover
        // the same area, so leaving the two active would draw the log over the options.
        logs.SetActive(false);
        manager.WithdrawlogSelect!.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The group stretches over the whole screen, so positions given inside it are the same as
    /// positions on the screen itself.
    /// </summary>
    static SceneObject Group(SceneObject screen, string name)
    {
        var group = new SceneObject(name, screen);
        Ui.Rect(group).Stretch();
        return group;
    }

    /// <summary>
    /// Places an object by its distance from the parent's top left corner, with y counted
    /// downwards; the sign is flipped because the engine's y grows upwards. For example x 270, y
    /// 215 becomes the offset (270, -215) from anchor (0, 1). T must be a SceneObject or a
    /// Component: anything else compiles but throws on the null cast.
    /// </summary>
    static T TopLeft<T>(T o, float x, float y, float width, float height) where T : class
    {
        var obj = o as SceneObject ?? (o as Component)!.Object;
        Ui.Rect(obj).At(new Vector2(0, 1), new Vector2(width, height), new Vector2(x, -y));
        return o;
    }

    static void Tabs(SceneObject screen, WithdrawManager manager)
    {
        // Makes one tab button and hands back its marker. The marker is a child of the button, so
        // it moves with it, and it repeats the caption because its face hides the button's own
        // text.
        SceneObject Tab(string name, string text, float x, Action onClick, out SceneObject marker)
        {
            var button = Ui.Button(screen, name, text, new Vector2(260, 70), RowColor, Palette.Text);
            TopLeft(button.Object, x, 125, 260, 70);
            // The chosen tab: a gold face over the plain one, shown while its tab is.
            marker = Ui.Panel(button.Object, name + "Select", Vector2.Zero, Palette.Gold, 32f);
            Ui.Rect(marker).Stretch();
            // The marker covers the whole button, so it is taken out of hit testing to leave taps
            // to the button underneath.
            marker.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Rect(Ui.Label(marker, "Text", text, 29f, Palette.Night).Object).Stretch();
            button.OnClick.AddListener(onClick);
            return button.Object;
        }
        Tab("WithdrawTab", "WITHDRAW", 30, manager.ShowWithdraw, out var withdrawSelect);
        Tab("WithdrawLogTab", "WITHDRAWALS", 306, manager.ShowTransactions, out var logSelect);
        manager.withdrawSelect = withdrawSelect;
        manager.WithdrawlogSelect = logSelect;
    }

    static void Balances(SceneObject group, WithdrawManager manager)
    {
        (string Caption, Color Color)[] boxes = [("Total", Palette.Gold), ("Winning", Palette.ChipGreen), ("Bonus", Palette.ChipBlue), ("Deposit", Palette.TextMuted)];
        var labels = new TextLabel[boxes.Length];
        // Boxes are 220 wide in steps of 240, giving left edges 30, 270, 510 and 750; the last
        // ends at 970, which leaves the same margin of 30 on a screen 1000 wide. A fifth box would
        // not fit.
        for (var i = 0; i < boxes.Length; i++)
        {
            var box = Ui.Panel(group, boxes[i].Caption + "Balance", new Vector2(220, 110), RowColor, 18f);
            TopLeft(box, 30 + i * 240, 215, 220, 110);
            var caption = Ui.Label(box, "Caption", boxes[i].Caption, 26f, Palette.TextMuted, boxSize: new Vector2(200, 40));
            Ui.Rect(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(200, 40), new Vector2(0, -8));
            var amount = Ui.Label(box, "Amount", "", 36f, boxes[i].Color, boxSize: new Vector2(200, 54));
            Ui.Rect(amount.Object).At(new Vector2(0.5f, 0f), new Vector2(200, 54), new Vector2(0, 10));
            amount.Object.AddComponent<BestFit>();
            labels[i] = amount;
        }
        // These indexes follow the order of the boxes array, where Winning comes before Bonus.
        // Reordering the array without changing them would show a balance under the wrong caption.
        // The box captioned Deposit shows the unutilized balance.
        manager.total = labels[0];
        manager.winning_wallet = labels[1];
        manager.bonus = labels[2];
        manager.unutilized_wallet = labels[3];
    }

    static void Route(SceneObject group, WithdrawManager manager)
    {
        var caption = Ui.Label(group, "RouteCaption", "Pay out to", 30f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(200, 64));
        TopLeft(caption.Object, 30, 345, 200, 64);
        var bank = Ui.Button(group, "BankButton", "BANK", new Vector2(200, 64), RowColor, Palette.Text);
        TopLeft(bank.Object, 230, 345, 200, 64);
        var crypto = Ui.Button(group, "CryptoButton", "CRYPTO", new Vector2(200, 64), RowColor, Palette.Text);
        TopLeft(crypto.Object, 450, 345, 200, 64);
        SceneObject Chosen(Button button, string name, string text)
        {
            var face = Ui.Panel(button.Object, name, Vector2.Zero, Palette.ChipGreen, 32f);
            Ui.Rect(face).Stretch();
            face.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Rect(Ui.Label(face, "Text", text, 27f, Palette.Text).Object).Stretch();
            return face;
        }
        var bankFace = Chosen(bank, "Bank", "BANK \u2713");
        var cryptoFace = Chosen(crypto, "Crypto", "CRYPTO \u2713");
        // Bank is the marked route at first, matching the manager's initial setOption. Reopening
        // the screen does not reset the route, so a later choice stays in force and stays marked.
        cryptoFace.SetActive(false);
        bank.OnClick.AddListener(() => manager.SetWithdrawlOption(0));
        crypto.OnClick.AddListener(() => manager.SetWithdrawlOption(1));
        manager.Bank = bankFace;
        manager.Crypto = cryptoFace;
        var hint = Ui.Label(group, "RouteHint", "Payout details are in your profile", 24f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(300, 64));
        TopLeft(hint.Object, 670, 345, 300, 64);
        hint.Wrap = true;
    }

    static void Options(SceneObject group, WithdrawManager manager)
    {
        var list = Ui.ScrollList(group, "RedeemList", new Vector2(940, 330), 12f);
        TopLeft(list.Object, 30, 430, 940, 330);
        // Rows go into the scroll list's content object, not the list itself; ShowRedeem destroys
        // all children of that object before it adds new ones.
        manager.redeemList = list.Content!.Object;

        // Outside the list, so the list's children are its rows only.
        var row = Ui.Panel(group, "RedeemOption", new Vector2(916, 96), RowColor, 18f);
        row.AddComponent<LayoutElement>().PreferredHeight = 96;
        // Must stay the row's first child: ShowRedeem writes the amount to the label on
        // Children[0]. With another object in front, the amounts would stay blank without an
        // error.
        var amount = Ui.Label(row, "Amount", "", 40f, Palette.Gold, HorizontalAlignment.Left, new Vector2(400, 80));
        Ui.Rect(amount.Object).At(new Vector2(0, 0.5f), new Vector2(400, 80), new Vector2(36, 0));
        var face = Ui.Panel(row, "ActionFace", new Vector2(240, 64), Palette.Gold, 32f);
        Ui.Rect(face).At(new Vector2(1, 0.5f), new Vector2(240, 64), new Vector2(-20, 0));
        face.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Rect(Ui.Label(face, "Action", "WITHDRAW \u203A", 30f, Palette.Night, boxSize: new Vector2(240, 64)).Object).Stretch();
        // The button sits on the row itself, where ShowRedeem looks for it, so the whole row takes
        // the tap and the gold face is only drawn. The listener with the option's id is added to
        // each copy, not to this template.
        row.AddComponent<Button>();
        row.SetActive(false);
        manager.redeemTemplate = row;

        var empty = Ui.Label(group, "no_redeem_data", "No withdrawal options right now", 32f, Palette.TextMuted, boxSize: new Vector2(700, 60));
        TopLeft(empty.Object, 150, 565, 700, 60);
        empty.Object.SetActive(false);
        manager.no_redeem_data = empty.Object;
    }

    static void Custom(SceneObject group, WithdrawManager manager)
    {
        var field = Ui.TextField(group, "custominput", "Other amount", new Vector2(560, 90));
        TopLeft(field.Object, 30, 800, 560, 90);
        // Limits the length only. The manager refuses just an empty field, so letters or signs
        // typed here are sent as they are.
        field.CharacterLimit = 12;
        manager.custominput = field;
        var confirm = Ui.Button(group, "ConfirmCustom", "WITHDRAW", new Vector2(360, 90));
        TopLeft(confirm.Object, 610, 800, 360, 90);
        confirm.OnClick.AddListener(manager.ApplyCustomWithdraw);
    }

    /// <summary>Left edge and width of the log row's four columns: number, amount, status, date.</summary>
    static readonly (float X, float Width, string Caption)[] LogColumns =
        [(24, 100, "#"), (150, 260, "Amount"), (430, 220, "Status"), (680, 240, "Date")];

    static void Log(SceneObject group, WithdrawManager manager)
    {
        var header = Ui.Panel(group, "LogHeader", new Vector2(940, 56), RowColor, 14f);
        TopLeft(header, 30, 215, 940, 56);
        // Captions take x and width from the same table as the row cells, so a column is moved or
        // resized in LogColumns alone.
        foreach (var (x, width, caption) in LogColumns)
            TopLeft(Ui.Label(header, caption + "Caption", caption, 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(width, 56)).Object, x, 0, width, 56);
        var list = Ui.ScrollList(group, "LogList", new Vector2(940, 660), 10f);
        // The height is cut to 640 so that the list ends at 285 + 640 = 925, inside the 940 of the
        // pop-up; the full 660 would reach 945.
        TopLeft(list.Object, 30, 285, 940, 660 - 20);
        manager.logList = list.Content!.Object;
        // The template hangs under the group because HandleLogs destroys every child of the list's
        // content, which would take the template with it.
        manager.logTemplate = TransactionRow(group, "LogRow");
        var empty = Ui.Label(group, "no_data", "You have no withdrawals yet.", 32f, Palette.TextMuted, boxSize: new Vector2(700, 60));
        TopLeft(empty.Object, 150, 560, 700, 60);
        empty.Object.SetActive(false);
        manager.no_data = empty.Object;
    }

    /// <summary>A row of four texts (<see cref="WithdrawtransactionsUI"/>), inactive, for a list to copy.</summary>
    public static SceneObject TransactionRow(SceneObject parent, string name)
    {
        var row = Ui.Panel(parent, name, new Vector2(916, 100), RowColor, 16f);
        row.AddComponent<LayoutElement>().PreferredHeight = 100;
        // HandleLogs finds this component on the copied row and writes through Fill, which skips a
        // label left null; a cell not assigned below would just stay empty.
        var ui = row.AddComponent<WithdrawtransactionsUI>();
        TextLabel Cell(int i, string cellName, float size, Color color)
        {
            var (x, width, _) = LogColumns[i];
            var label = Ui.Label(row, cellName, "", size, color, HorizontalAlignment.Left, new Vector2(width, 92));
            // Cells start 6 left of the table's x. The last one ends at 680 - 6 + 240 = 914, just
            // inside the row's 916, so there is no room to widen it.
            TopLeft(label.Object, x - 6, 4, width, 92);
            return label;
        }
        ui.sr_no = Cell(0, "sr_no", 30f, Palette.TextMuted);
        ui.coin = Cell(1, "coin", 34f, Palette.Gold);
        ui.status = Cell(2, "status", 30f, Palette.Text);
        ui.added_date = Cell(3, "added_date", 26f, Palette.Text);
        ui.coin.Object.AddComponent<BestFit>();
        // A date that does not parse is shown as received, on one line: it is drawn smaller rather than cut.
        ui.added_date.Object.AddComponent<BestFit>().MinSize = 14f;
        row.SetActive(false);
        return row;
    }

    // --- statement ------------------------------------------------------------------------------------

    /// <summary>Left edge and width of the statement's five cells: number, source, reference, balance with amount, date.</summary>
    static readonly (float X, float Width, string Caption)[] StatementColumns =
        [(20, 70, "#"), (100, 230, "Source"), (340, 150, "Ref."), (500, 230, "Balance"), (740, 180, "Date")];

    public static SceneObject BuildStatement(DepositScene.PopUpFactory popUp)
    {
        var screen = popUp(StatementName, "Statement", new Vector2(1000, 940));
        var header = Ui.Panel(screen, "StatementHeader", new Vector2(940, 56), RowColor, 14f);
        TopLeft(header, 30, 130, 940, 56);
        foreach (var (x, width, caption) in StatementColumns)
            TopLeft(Ui.Label(header, caption + "Caption", caption, 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(width, 56)).Object, x, 0, width, 56);
        var list = Ui.ScrollList(screen, "StatementList", new Vector2(940, 720), 10f);
        TopLeft(list.Object, 30, 200, 940, 710);

        var row = Ui.Panel(screen, "StatementRow", new Vector2(916, 104), RowColor, 16f);
        row.AddComponent<LayoutElement>().PreferredHeight = 104;
        // AddRow addresses the cells by child index and leaves the row blank if there are fewer
        // than five. The cells must therefore be the row's first children, in table order.
        for (var i = 0; i < StatementColumns.Length; i++)
        {
            var (x, width, _) = StatementColumns[i];
            var cell = new SceneObject("Cell " + i, row);
            TopLeft(cell, x - 6, 4, width, 96);
            if (i == 3)
            {
                // Balance has to be created before Amount: AddRow writes the wallet to label 0 of
                // this cell and the bracketed amount to label 1. The two are 46 high, anchored to
                // the top and bottom of a cell 96 high, which leaves 4 between them.
                var balance = Ui.Label(cell, "Balance", "", 30f, Palette.Text, HorizontalAlignment.Left, new Vector2(width, 46));
                Ui.Rect(balance.Object).At(new Vector2(0, 1), new Vector2(width, 46), new Vector2(0, 0));
                // The colour holds only until AddRow sets the one BracketAmount picks by sign.
                var amount = Ui.Label(cell, "Amount", "", 28f, StatementManager.Zero, HorizontalAlignment.Left, new Vector2(width, 46));
                Ui.Rect(amount.Object).At(new Vector2(0, 0), new Vector2(width, 46), new Vector2(0, 0));
                balance.Object.AddComponent<BestFit>();
                amount.Object.AddComponent<BestFit>();
                continue;
            }
            var text = Ui.Label(cell, "Text", "", i == 4 ? 24f : 28f, i == 0 ? Palette.TextMuted : Palette.Text, HorizontalAlignment.Left, new Vector2(width, 96));
            Ui.Rect(text.Object).Stretch();
            // Source and reference are server text of no fixed length, so they may shrink to fit
            // their columns.
            if (i is 1 or 2) text.Object.AddComponent<BestFit>();
        }
        row.SetActive(false);
        var manager = screen.AddComponent<StatementManager>();
        // AddRow adds nothing while either of these two fields is null, so both are needed for any
        // statement to show.
        manager.list = list.Content!.Object;
        manager.rowTemplate = row;
        return screen;
    }
}
