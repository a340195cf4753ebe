/*
 * Lays out referral panels in code and leaves their behaviour to components. Each builder takes a
 * panel from the caller's factory, puts labels and buttons on it, adds a manager component, hands
 * that component the objects it works with and binds its methods to the clicks. No request is sent
 * while building, so the code and link labels start empty. The button picture takes a separate
 * path: it is registered under a key that ReferralManager.AddButton loads, so registration has to
 * come before the invite pop-up is built.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Platform.Payments;

namespace Vantora.Platform.Referral;

/// <summary>Builds the lobby's "Refer &amp; Earn" and "Referral Earnings" pop-ups and paints the invite's button.</summary>
public static class ReferralScene
{
    public const string ShareName = "Refer & Earn";
    public const string EarningsName = "Referral Earnings";

    /// <summary>
    /// Registers a factory rather than a finished sprite. If the key yields no sprite,
    /// ReferralManager.AddButton falls back to a flat ButtonColor.
    /// </summary>
    public static void RegisterResources() =>
        Resources.Register(ReferralManager.ButtonSprite, () => ButtonSprite());

    /// <summary>A gold pill with a light top edge, stretched over the invite's buttons.</summary>
    static Sprite ButtonSprite()
    {
        const int width = 440, height = 120;
        var p = new PixelPainter(width, height);
        var middle = new Vector2(width / 2f, height / 2f);
        // The fill is 436 x 116, leaving a 2 pixel margin; radius 56 against a half height of 58
        // makes the ends almost semicircular.
        p.RoundedRect(middle, new Vector2(width - 4, height - 4), 56f,
            Paint.Vertical(0, height, Color.FromBytes(255, 222, 120), Color.FromBytes(232, 168, 40)));
        // Each stroke's radius shrinks by its inset from the fill, which keeps the corners
        // concentric: 1 pixel in gives 55, and 8 pixels in gives 48 for the next one. Change sizes
        // and radii together.
        p.RoundedRectStroke(middle, new Vector2(width - 6, height - 6), 55f, 3f, Color.FromBytes(140, 84, 10).WithAlpha(0.8f));
        p.RoundedRectStroke(middle, new Vector2(width - 20, height - 20), 48f, 2f, new Color(1, 1, 1, 0.35f));
        var image = p.ToImage();
        return new Sprite(new Texture(image, ReferralManager.ButtonSprite), name: ReferralManager.ButtonSprite);
    }

    public static SceneObject BuildShare(DepositScene.PopUpFactory popUp)
    {
        var panel = popUp(ShareName, "Refer & Earn", new Vector2(900, 800));
        // Added before the buttons because their listeners are methods of this instance.
        var manager = panel.AddComponent<ShareManager>();
        var line = Ui.Label(panel, "Invite", "Invite friends: they play, you earn.", 32f, Palette.TextMuted, boxSize: new Vector2(800, 50));
        Ui.Rect(line.Object).At(new Vector2(0.5f, 1f), new Vector2(800, 50), new Vector2(0, -140));
        var codeBox = Ui.Panel(panel, "CodeBox", new Vector2(800, 200), Palette.PanelEdge, 24f);
        Ui.Rect(codeBox).At(new Vector2(0.5f, 1f), new Vector2(800, 200), new Vector2(0, -210));
        var caption = Ui.Label(codeBox, "CodeCaption", "Your code", 28f, Palette.TextMuted, boxSize: new Vector2(700, 40));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 1f), new Vector2(700, 40), new Vector2(0, -14));
        var code = Ui.Label(codeBox, "Code", "", 60f, Palette.Gold, boxSize: new Vector2(740, 76));
        Ui.Rect(code.Object).At(new Vector2(0.5f, 1f), new Vector2(740, 76), new Vector2(0, -56));
        code.Bold = true;
        // Lets a long code shrink from 60 down to 20 to fit its 740 wide box.
        code.Object.AddComponent<BestFit>().MinSize = 20f;
        var link = Ui.Label(codeBox, "Link", "", 24f, Palette.Text, boxSize: new Vector2(740, 50));
        Ui.Rect(link.Object).At(new Vector2(0.5f, 0f), new Vector2(740, 50), new Vector2(0, 14));
        link.Object.AddComponent<BestFit>().MinSize = 14f;
        manager.codeText = code;
        manager.linkText = link;

        // Offsets run from the panel's bottom centre. Three 250 wide buttons at -270, 0 and 270
        // leave gaps of 20 and span 790, about the width of the code box.
        void Action(string name, string text, Color color, float x, float y, float width, Action onClick)
        {
            var button = Ui.Button(panel, name, text, new Vector2(width, 96), color, Palette.Text);
            Ui.Rect(button.Object).At(new Vector2(0.5f, 0f), new Vector2(width, 96), new Vector2(x, y));
            // Relies on Ui.Button naming its label object "Text"; under another name the lookup
            // would give null and fail here.
            button.Object.Find("Text")!.AddComponent<BestFit>();
            button.OnClick.AddListener(onClick);
        }
        Action("WhatsAppButton", "WhatsApp", Palette.ChipGreen, -270, 200, 250, manager.ShareLinkViaWhatsApp);
        Action("TelegramButton", "Telegram", Palette.ChipBlue, 0, 200, 250, manager.ShareLinkViaTelegram);
        Action("EmailButton", "E-mail", Palette.ChipRed, 270, 200, 250, manager.ShareLinkViaEmail);
        var share = Ui.Button(panel, "ShareButton", "SHARE", new Vector2(385, 96));
        Ui.Rect(share.Object).At(new Vector2(0.5f, 0f), new Vector2(385, 96), new Vector2(-202, 70));
        share.OnClick.AddListener(manager.ShareLinkNative);
        var copy = Ui.Button(panel, "CopyLinkButton", "COPY LINK", new Vector2(385, 96));
        Ui.Rect(copy.Object).At(new Vector2(0.5f, 0f), new Vector2(385, 96), new Vector2(202, 70));
        copy.OnClick.AddListener(manager.CopyReferralLink);
        return panel;
    }

    /// <summary>Left edge and width of the earnings row's four texts: player id, name, coins, date.</summary>
    static readonly (float X, float Width, string Caption)[] Columns =
        [(24, 100, "ID"), (150, 260, "Player"), (430, 220, "Coins"), (680, 240, "Date")];

    public static SceneObject BuildEarnings(DepositScene.PopUpFactory popUp)
    {
        var panel = popUp(EarningsName, "Referral Earnings", new Vector2(1000, 940));
        var header = Ui.Panel(panel, "EarningsHeader", new Vector2(940, 56), Palette.PanelEdge, 14f);
        Ui.Rect(header).At(new Vector2(0, 1), new Vector2(940, 56), new Vector2(30, -130));
        // Columns places only these captions. The rows come from WithdrawScene.TransactionRow,
        // which is not given these numbers, so a change here does not move the row texts.
        foreach (var (x, width, caption) in Columns)
        {
            var label = Ui.Label(header, caption + "Caption", caption, 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(width, 56));
            Ui.Rect(label.Object).At(new Vector2(0, 1), new Vector2(width, 56), new Vector2(x, 0));
        }
        var list = Ui.ScrollList(panel, "EarningsList", new Vector2(940, 600), 10f);
        // Shares the header's left offset and width, so captions and rows use the same horizontal
        // range. The header ends at 130 + 56 = 186, which leaves 14 above the list.
        Ui.Rect(list.Object).At(new Vector2(0, 1), new Vector2(940, 600), new Vector2(30, -200));
        // Parented to the panel, not to the list's content, so the template is not itself an entry
        // of the list.
        var row = WithdrawScene.TransactionRow(panel, "EarningRow");
        var busy = Ui.Label(panel, "loadinganim", "Loading\u2026", 30f, Palette.TextMuted, boxSize: new Vector2(400, 50));
        Ui.Rect(busy.Object).At(new Vector2(0.5f, 0.5f), new Vector2(400, 50));
        busy.Object.SetActive(false);
        var refresh = Ui.Button(panel, "LevelWiseRefer", "REFRESH", new Vector2(300, 84), Palette.PanelEdge, Palette.Text);
        Ui.Rect(refresh.Object).At(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 40));
        var manager = panel.AddComponent<LevelWiseReferHistory>();
        manager.content = list.Content!.Object;
        manager.rowTemplate = row;
        manager.loadinganim = busy.Object;
        refresh.OnClick.AddListener(manager.LevelWiseRefer);
        return panel;
    }
}
