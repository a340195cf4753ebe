using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The profile panel and the pop-ups it opens: the bank and crypto form, the KYC form and the avatar chooser. Each is
/// at most 1000 x 1000 units, so it shows whole in either orientation of the lobby. The forms' fields sit at the
/// depth their controller expects: a successful save closes the pop-up that many levels above the field.
/// </summary>
public static partial class HomePageScene
{
    const float FormWidth = 980f;
    const float FieldHeight = 76f;

    static void ProfilePanel(SceneObject popups, Profile profile)
    {
        var panel = PopUp(popups, profile, "Profile", "My Profile", new Vector2(FormWidth, 1000));
        profile.ProfilePopup = panel;
        // A picture picked but not saved goes back to the player's own as the panel closes.
        var close = panel.Find("Close")!.GetComponent<Button>()!;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(() =>
        {
            profile.ClickOnCloseProfileBtn();
            profile.PopUpPanelClose(panel);
        });

        var ring = Ui.Panel(panel, "PictureRing", new Vector2(160, 160), Palette.Gold, 80f);
        Place(ring, 50, 135, 160, 160);
        profile.profilesettingpic = RoundPicture(ring, "Picture", 146f).GetComponent<Image>()!;
        profile.profilename = Left(panel, "ProfileName", 240, 140, 42f, Palette.Text);
        Ui.Rect(profile.profilename.Object).SizeDelta = new Vector2(360, 63);
        profile.profileid = Left(panel, "ProfileId", 240, 205, 30f, Palette.TextMuted);
        Ui.Rect(profile.profileid.Object).SizeDelta = new Vector2(360, 45);
        profile.profilewallet = Left(panel, "ProfileWallet", 240, 250, 34f, Palette.Gold);
        Ui.Rect(profile.profilewallet.Object).SizeDelta = new Vector2(360, 51);

        // The new picture, before it is saved, with the two ways to choose one.
        var edit = Ui.Panel(panel, "EditView", new Vector2(340, 180), Palette.Night, 24f);
        Place(edit, 590, 125, 340, 180);
        var previewRing = Ui.Panel(edit, "PreviewRing", new Vector2(128, 128), Palette.PanelEdge, 64f);
        Ui.Rect(previewRing).At(new Vector2(0, 0.5f), new Vector2(128, 128), new Vector2(20, 0));
        profile.profilesettingpic2 = RoundPicture(previewRing, "EditPicture", 118f).GetComponent<Image>()!;
        profile.profilesettingpic2.Object.AddComponent<PictureTint>();
        var gallery = Ui.Button(edit, "Gallery", "Gallery", new Vector2(160, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(gallery.Object).At(new Vector2(1, 0.5f), new Vector2(160, 64), new Vector2(-20, 40));
        gallery.OnClick.AddListener(() => profile.OnUpdateProfileImageButtonClick("profile"));
        var avatar = Ui.Button(edit, "AvatarButton", "Avatar", new Vector2(160, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(avatar.Object).At(new Vector2(1, 0.5f), new Vector2(160, 64), new Vector2(-20, -40));
        avatar.OnClick.AddListener(profile.OnClickAvatar);

        profile.entername = FormRow(panel, "entername", "Name", 330, "Your name");
        profile.EmailAddressInputField = FormRow(panel, "EmailAddressInputField", "E-mail", 420, "you@example.com");
        profile.phonenumber = FormRow(panel, "phonenumber", "Mobile", 510, "");
        profile.phonenumber.Interactable = false;
        profile.phonenumber.TextComponent!.Color = Palette.TextMuted;
        var save = Ui.Button(panel, "Save", "SAVE", new Vector2(240, 72));
        Place(save.Object, 690, 600, 240, 72);
        save.OnClick.AddListener(profile.UpdateProfileDetails);

        Divider(panel, "PasswordLine", 695);
        var caption = Left(panel, "PasswordCaption", 50, 710, 30f, Palette.TextMuted);
        caption.Text = "Change password";
        profile.oldpassword = Ui.TextField(panel, "oldpassword", "Old password", new Vector2(330, FieldHeight), ContentType.Password);
        Place(profile.oldpassword.Object, 50, 760, 330, FieldHeight);
        profile.newpassword = Ui.TextField(panel, "newpassword", "New password", new Vector2(330, FieldHeight), ContentType.Password);
        Place(profile.newpassword.Object, 400, 760, 330, FieldHeight);
        var change = Ui.Button(panel, "Change", "CHANGE", new Vector2(180, FieldHeight), Palette.ChipBlue, Palette.Text);
        Place(change.Object, 750, 760, 180, FieldHeight);
        change.OnClick.AddListener(profile.OnUpdatePassword);

        Divider(panel, "PayoutLine", 860);
        var bankCrypto = BankCryptoPopup(popups, profile);
        var kyc = KycPopup(popups, profile);
        AvatarPopup(popups, profile);
        var payout = Ui.Button(panel, "BankCryptoButton", "Bank & Crypto", new Vector2(430, 84), Palette.ChipGreen, Palette.Text);
        Place(payout.Object, 50, 885, 430, 84);
        payout.OnClick.AddListener(() =>
        {
            profile.SwitchBankAndCrypto(0);
            profile.PopUpPanelOpen(bankCrypto);
        });
        var kycButton = Ui.Button(panel, "KycButton", "KYC", new Vector2(430, 84), Palette.ChipGreen, Palette.Text);
        Place(kycButton.Object, 500, 885, 430, 84);
        kycButton.OnClick.AddListener(() => profile.PopUpPanelOpen(kyc));
    }

    /// <summary>Bank form and crypto form under one pop-up, one shown at a time by its tab.</summary>
    static SceneObject BankCryptoPopup(SceneObject popups, Profile profile)
    {
        var popup = FormPopUp(popups, profile, "Bank & Crypto", "Payout Details");
        var bankTab = Tab(popup, "BankTab", "Bank", 50, out var bankMarker);
        var cryptoTab = Tab(popup, "CryptoTab", "Crypto", 500, out var cryptoMarker);
        profile.bank_selected = bankMarker;
        profile.crypto_selected = cryptoMarker;
        bankTab.OnClick.AddListener(() => profile.SwitchBankAndCrypto(0));
        cryptoTab.OnClick.AddListener(() => profile.SwitchBankAndCrypto(1));

        // pop-up > bank_panel > Fields > row > field: the pop-up is the fourth ancestor of the holder's name.
        var bank = FormArea(popup, "bank_panel", 225);
        profile.bank_panel = bank;
        var fields = new SceneObject("Fields", bank);
        Ui.Rect(fields).Stretch();
        profile.bank_name = FormRow(fields, "bank_name", "Bank name", 0, "Bank name", "BankNameRow");
        profile.account_number = FormRow(fields, "account_number", "Account no.", 90, "At least 9 digits", "AccountNumberRow");
        profile.account_holder_name = FormRow(fields, "account_holder_name", "Holder", 180, "Name on the account", "HolderRow");
        profile.IFSCCode = FormRow(fields, "IFSCCode", "IFSC", 270, "IFSC code", "IfscRow");
        var passbook = Upload(bank, "Passbook", "Tap to upload a photo of your passbook", 50, 370, 880, 250,
            () => profile.OnUpdatePassbookImageButtonClick("passbook"));
        profile.passbook_img = passbook.Picture;
        profile.passbook_logo_img = passbook.Placeholder;
        Submit(bank, "SubmitBank", 650, profile.OnUpdateBankDetails);

        // pop-up > crypto_panel > row > field: the pop-up is the third ancestor of the address.
        var crypto = FormArea(popup, "crypto_panel", 225);
        profile.crypto_panel = crypto;
        profile.crypto_address = FormRow(crypto, "crypto_address", "Address", 0, "Wallet address", "CryptoAddressRow");
        profile.crypto_wallet_type = FormRow(crypto, "crypto_wallet_type", "Wallet", 90, "For example USDT TRC20", "WalletTypeRow");
        var qr = Upload(crypto, "Qr", "Tap to upload your wallet's QR code", 290, 190, 400, 400,
            () => profile.OnUpdateCryptoImageButtonClick("qr"));
        profile.crypto_img = qr.Picture;
        profile.crypto_logo_img = qr.Placeholder;
        Submit(crypto, "SubmitCrypto", 650, profile.OnUpdateCryptoDetails);

        profile.SwitchBankAndCrypto(0);
        return popup;
    }

    static SceneObject KycPopup(SceneObject popups, Profile profile)
    {
        var popup = FormPopUp(popups, profile, "KYC", "KYC Details");
        // pop-up > KycForm > row > field: the pop-up is the third ancestor of the Aadhaar number.
        var form = FormArea(popup, "KycForm", 140);
        profile.aadhar_no = FormRow(form, "aadhar_no", "Aadhaar no.", 0, "12 digits", "AadharRow");
        profile.pan_no = FormRow(form, "pan_no", "PAN", 90, "For example ABCDE1234F", "PanRow");
        Caption(form, "AadharCaption", "Aadhaar card", 50, 200);
        Caption(form, "PanCaption", "PAN card", 500, 200);
        var aadhaar = Upload(form, "Aadhar", "Tap to upload\nyour Aadhaar card", 50, 250, 430, 400,
            () => profile.OnUpdateAadharImageButtonClick("adhar"));
        profile.aadhar_img = aadhaar.Picture;
        profile.aadhar_logo_img = aadhaar.Placeholder;
        var pan = Upload(form, "Pan", "Tap to upload\nyour PAN card", 500, 250, 430, 400,
            () => profile.OnUpdatePanImageButtonClick("pan"));
        profile.pan_img = pan.Picture;
        profile.pan_logo_img = pan.Placeholder;
        Submit(form, "SubmitKyc", 700, profile.OnUpdate_kyc);
        return popup;
    }

    static void AvatarPopup(SceneObject popups, Profile profile)
    {
        var popup = FormPopUp(popups, profile, "avatar_penal", "Choose an Avatar");
        profile.avatar_penal = popup;
        var box = new SceneObject("Avatars", popup);
        Place(box, 50, 150, 880, 550);
        box.AddComponent<RectMask>();
        var grid = new SceneObject("content", box);
        Ui.Rect(grid).Stretch();
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(190, 250);
        cells.CellSpacing = new Vector2(30, 30);
        cells.Constraint = GridConstraint.FixedColumnCount;
        cells.ConstraintCount = 4;
        cells.ChildAlignment = TextAnchor.UpperCenter;
        cells.Padding = Padding.All(10);
        profile.content = grid;

        // The entry: a button whose first child is the picture, kept outside the grid until copied into it.
        var template = new SceneObject("AvatarEntry", popup);
        Ui.Rect(template).At(new Vector2(0.5f), new Vector2(190, 250));
        var hit = template.AddComponent<Image>();
        hit.Color = Palette.Night;
        hit.CornerRadius = 24f;
        template.AddComponent<Button>();
        var ring = Ui.Panel(template, "Picture", new Vector2(170, 170), Palette.PanelEdge, 85f);
        Ui.Rect(ring).At(new Vector2(0.5f, 1f), new Vector2(170, 170), new Vector2(0, -10));
        var image = ring.GetComponent<Image>()!;
        image.ClipToCircle = true;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var caption = Ui.Label(template, "Caption", "", 28f, Palette.Text, boxSize: new Vector2(180, 50));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 0f), new Vector2(180, 50), new Vector2(0, 12));
        template.SetActive(false);
        profile.avatarTemplate = template;

        var hint = Ui.Label(popup, "Hint", "Tap an avatar, then confirm to make it your picture.", 30f, Palette.TextMuted, boxSize: new Vector2(880, 50));
        Place(hint.Object, 50, 670, 880, 50);
        // Above the toasts' place at the bottom of the screen, which a refusal fills for a few seconds.
        var confirm = Ui.Button(popup, "Confirm", "CONFIRM", new Vector2(300, 84));
        Place(confirm.Object, (FormWidth - 300) / 2f, 740, 300, 84);
        confirm.OnClick.AddListener(profile.confirm);
    }

    // --- pieces -------------------------------------------------------------------------------------

    /// <summary>A pop-up of the profile's own: closing it keeps the profile panel dimmed over the lobby.</summary>
    static SceneObject FormPopUp(SceneObject popups, Profile profile, string name, string title, float height = 1000)
    {
        var popup = PopUp(popups, profile, name, title, new Vector2(FormWidth, height));
        var close = popup.Find("Close")!.GetComponent<Button>()!;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(() => profile.CloseForm(popup));
        return popup;
    }

    /// <summary>The area under a pop-up's title (and tabs), from <paramref name="top"/> to the bottom.</summary>
    static SceneObject FormArea(SceneObject popup, string name, float top)
    {
        var area = new SceneObject(name, popup);
        Ui.Rect(area).Stretch(0, 0, 0, top);
        return area;
    }

    /// <summary>A caption and a field on one row; with a row name the field sits inside a row object of its own.</summary>
    static TextField FormRow(SceneObject parent, string name, string caption, float y, string placeholder, string? rowName = null)
    {
        var holder = parent;
        var x = 50f;
        if (rowName is not null)
        {
            holder = new SceneObject(rowName, parent);
            Place(holder, 50, y, 880, FieldHeight);
            x = 0;
            y = 0;
        }
        var label = Ui.Label(holder, name + "Caption", caption, 30f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(200, FieldHeight));
        Place(label.Object, x, y, 200, FieldHeight);
        var field = Ui.TextField(holder, name, placeholder, new Vector2(670, FieldHeight));
        Place(field.Object, x + 210, y, 670, FieldHeight);
        field.CharacterLimit = 120;
        return field;
    }

    static Button Tab(SceneObject popup, string name, string text, float x, out SceneObject marker)
    {
        var tab = Ui.Button(popup, name, text, new Vector2(430, 72), Palette.PanelEdge, Palette.Text);
        Place(tab.Object, x, 130, 430, 72);
        marker = Ui.Panel(tab.Object, name == "BankTab" ? "bank_selected" : "crypto_selected", new Vector2(0, 8), Palette.Gold, 4f);
        var rect = Ui.Rect(marker);
        rect.AnchorMin = new Vector2(0.1f, 0);
        rect.AnchorMax = new Vector2(0.9f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, 8);
        rect.AnchoredPosition = new Vector2(0, 6);
        marker.GetComponent<Image>()!.RaycastTarget = false;
        return tab;
    }

    readonly record struct UploadSlot(Image Picture, SceneObject Placeholder);

    /// <summary>
    /// A tap area for one document picture: its frame (the picture's parent) holds the picture, which shows the
    /// placeholder picture "upload-ss" until a real one comes, and the hint that a picture hides.
    /// </summary>
    static UploadSlot Upload(SceneObject parent, string name, string hint, float x, float y, float width, float height, Action onClick)
    {
        var button = Ui.Panel(parent, name + "Upload", new Vector2(width, height), Palette.PanelEdge, 20f);
        Place(button, x, y, width, height);
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        var frame = Ui.Panel(button, name + "Frame", new Vector2(width - 12, height - 12), Palette.Night, 16f);
        Ui.Rect(frame).Stretch(6, 6, 6, 6);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var picture = new SceneObject(name + "Picture", frame);
        Ui.Rect(picture).Stretch(10, 10, 10, 10);
        var image = picture.AddComponent<Image>();
        image.Sprite = UploadPlaceholder();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var placeholder = new SceneObject(name + "Placeholder", frame);
        Ui.Rect(placeholder).Stretch();
        var plus = Ui.Label(placeholder, "Plus", "+", 72f, Palette.Gold, boxSize: new Vector2(120, 100));
        Ui.Rect(plus.Object).At(new Vector2(0.5f), new Vector2(120, 100), new Vector2(0, 34));
        var text = Ui.Label(placeholder, "Hint", hint, 28f, Palette.TextMuted, boxSize: new Vector2(width - 60, 90));
        Ui.Rect(text.Object).At(new Vector2(0.5f), new Vector2(width - 60, 90), new Vector2(0, -50));
        return new UploadSlot(image, placeholder);
    }

    /// <summary>The empty picture of an upload slot: the frame's own colour, so only the hint shows.</summary>
    static Sprite UploadPlaceholder() =>
        new(new Texture(ImageData.Solid(4, 4, Palette.Night), Profile.PassbookPlaceholderName), name: Profile.PassbookPlaceholderName);

    static void Submit(SceneObject parent, string name, float y, Action onClick)
    {
        var button = Ui.Button(parent, name, "SUBMIT", new Vector2(320, 84));
        Place(button.Object, (FormWidth - 320) / 2f, y, 320, 84);
        button.OnClick.AddListener(onClick);
    }

    static void Caption(SceneObject parent, string name, string text, float x, float y)
    {
        var label = Ui.Label(parent, name, text, 30f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(430, 44));
        Place(label.Object, x, y, 430, 44);
    }

    static void Divider(SceneObject panel, string name, float y)
    {
        var line = Ui.Panel(panel, name, new Vector2(880, 2), Palette.PanelEdge, 0f);
        Place(line, 50, y, 880, 2);
        line.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>At x, y from the parent's upper left corner, by the element's own upper left corner.</summary>
    static void Place(SceneObject o, float x, float y, float width, float height) =>
        Ui.Rect(o).At(new Vector2(0, 1), new Vector2(width, height), new Vector2(x, -y));

    /// <summary>A picture slot drawn in the picture's own colours, or as a plain disc while it has none.</summary>
    sealed class PictureTint : Component
    {
        protected override void LateUpdate()
        {
            if (GetComponent<Image>() is not { } image) return;
            var wanted = image.Sprite is null ? Palette.PanelEdge : Color.White;
            if (image.Color != wanted) image.Color = wanted;
        }
    }
}
