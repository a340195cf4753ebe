/*
 * Builds the sign-in screen in one pass of code and hands its live widgets to two components on
 * one object, AuthManager and OtpManager. Build makes the canvas and those components, then runs
 * one builder per area; each builder creates its widgets, connects the buttons and stores the
 * references the handlers work from. Most handlers are connected without arguments, so a widget
 * has to be stored in the manager to be reachable from them. Show moves between the card's forms
 * by object name. Builder order matters: OtpPanel writes into the details holder that SignUpPnl
 * creates, and later siblings draw over earlier ones.
 */
using System.Numerics;
using Pellmark;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Auth;

/// <summary>
/// The sign-in scene "LoginRegister": the brand on the left, one card on the right that shows the login form, the
/// sign-up form or a step of the password reset, and the busy overlay over all of it.
/// </summary>
public static class LoginRegisterScene
{
    public const string Name = "LoginRegister";

    /// <summary>
    /// Has to stay a compile-time constant, because Field uses it as a default parameter value.
    /// With a card 780 wide, a centred form of 640 leaves (780 - 640) / 2 = 70 units on each side.
    /// </summary>
    const float FormWidth = 640f;
    const float FieldHeight = 96f;
    static readonly Vector2 CardSize = new(780, 980);

    /// <summary>
    /// Keep SignUpPnl ahead of OtpPanel: the latter reads the mobile field from the holder the
    /// former assigns, and a holder assigned afterwards would drop the stored OTP panel. The card
    /// precedes the loader so that the loader covers it.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        // Created early but moved to the end of the canvas's children once the screen is built;
        // the stretch makes it fill the canvas.
        var popups = new SceneObject("Popups", canvas);
        Ui.Rect(popups).Stretch();

        var managerObject = new SceneObject("AuthManager", canvas);
        var otps = managerObject.AddComponent<OtpManager>();
        var manager = managerObject.AddComponent<AuthManager>();
        // Carries the two style colours for the text, hint and pill lists that the builders below
        // fill, so a widget has to be added to its list to be restyled with the rest.
        manager.data = new GameBackendData { inputcolor = Palette.Text, placeholdercolor = Palette.TextMuted };

        Backdrop(canvas);
        Brand(canvas, manager);
        var card = Card(canvas);
        LogInPnl(card, manager);
        SignUpPnl(card, manager);
        password_panel(card, manager, otps);
        otp_panel(card, manager);
        OtpPanel(card, manager, otps);
        otpLoader(canvas, manager);

        // Rondel's window controller last, so pop-ups draw over the screen.
        popups.SetAsLastSibling();
        popups.AddComponent<Rondel.GuiController>();
    }

    // --- panels --------------------------------------------------------------------------------------

    static void Backdrop(SceneObject canvas)
    {
        // One soft disc behind the brand gives the dark screen some depth without any picture files; a second, wider
        // one around it doubled the pixels of the whole screen for a faint ring.
        var felt = Ui.Panel(canvas, "Felt", new Vector2(800, 800), Color.Lerp(Palette.Panel, Palette.Felt, 0.35f), 400f);
        // The horizontal anchor 0.26 is the one Brand uses, which keeps the disc centred behind
        // the logo and titles. Change both together.
        Ui.Rect(felt).At(new Vector2(0.26f, 0.5f), new Vector2(800, 800), pivot: new Vector2(0.5f));
        // Without this the 800 unit disc could take pointer hits although it is pure decoration.
        felt.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>
    /// Fills the left side from top to bottom with fixed offsets: logo, title at 410, tagline at
    /// 570, game chips at 660 and links at 900. Moving one item does not push the others down, so a
    /// taller item needs the later offsets raised by hand.
    /// </summary>
    static void Brand(SceneObject canvas, AuthManager manager)
    {
        var brand = new SceneObject("Brand", canvas);
        Ui.Rect(brand).At(new Vector2(0.26f, 0.5f), new Vector2(860, 1000), pivot: new Vector2(0.5f));

        var logo = new SceneObject("Logo", brand);
        Ui.Rect(logo).At(new Vector2(0.5f, 1f), new Vector2(240, 240), new Vector2(0, -150), new Vector2(0.5f, 1f));
        var image = logo.AddComponent<Image>();
        // The resource named BrandLogo wins; the bundled emblem.png is used when that load gives
        // null. PreserveAspect then keeps a picture of any shape undistorted within the 240 by 240
        // box.
        image.Sprite = Resources.Load<Sprite>("BrandLogo") ?? AppAssets.Sprite("emblem.png");
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        Top(Ui.Label(brand, "Title", "Vantora", 120f, Palette.Gold, boxSize: new Vector2(860, 150)).Object, 410, new Vector2(860, 150));
        Top(Ui.Label(brand, "Tagline", "Rummy, Teen Patti and live tables in one place", 38f, Palette.Text,
            boxSize: new Vector2(860, 60)).Object, 570, new Vector2(860, 60));

        var games = new SceneObject("Games", brand);
        Top(games, 660, new Vector2(760, 64));
        var row = games.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var (name, color) in new[] { ("Rummy", Palette.ChipGreen), ("Teen Patti", Palette.ChipRed), ("Roulette", Palette.ChipBlue), ("Aviator", Palette.GoldDark) })
        {
            var chip = Ui.Panel(games, name, new Vector2(176, 60), color, 30f);
            chip.GetComponent<Image>()!.RaycastTarget = false;
            // The row's layout group works from preferred widths, so the chip's 176 is repeated
            // here as well as in its panel size. Keep the two figures equal.
            chip.AddComponent<LayoutElement>().PreferredWidth = 176;
            Ui.Rect(Ui.Label(chip, "Text", name, 28f, Palette.Text, boxSize: new Vector2(176, 60)).Object).Stretch();
        }

        var links = new SceneObject("Links", brand);
        Top(links, 900, new Vector2(760, 60));
        var linkRow = links.AddComponent<HorizontalLayoutGroup>();
        linkRow.Spacing = 24;
        linkRow.ChildAlignment = TextAnchor.MiddleCenter;
        // The three links need 250 + 200 + 170 plus two gaps of 24, which is 668 units and fits
        // the 760 wide row. A longer caption needs its width raised and this sum checked again.
        LinkButton(links, "TermsLink", "Terms & Conditions", 250f, HorizontalAlignment.Center).OnClick.AddListener(manager.OpenTermsAndCondition);
        LinkButton(links, "PrivacyLink", "Privacy Policy", 200f, HorizontalAlignment.Center).OnClick.AddListener(manager.OnClickPrivacyAndPolicy);
        LinkButton(links, "ContactLink", "Contact Us", 170f, HorizontalAlignment.Center).OnClick.AddListener(manager.OnClickContactUs);
    }

    static SceneObject Card(SceneObject canvas)
    {
        var shadow = Ui.Panel(canvas, "CardShadow", CardSize, Palette.Shadow, 36f);
        // Made before the card, so it lies beneath it; the offset of 10 right and 14 down leaves a
        // strip showing along two edges.
        Ui.Rect(shadow).At(new Vector2(0.73f, 0.5f), CardSize, new Vector2(10, -14), new Vector2(0.5f));
        shadow.GetComponent<Image>()!.RaycastTarget = false;
        var card = Ui.Panel(canvas, "Card", CardSize, Palette.Panel, 36f);
        Ui.Rect(card).At(new Vector2(0.73f, 0.5f), CardSize, pivot: new Vector2(0.5f));
        // The bar is 780 - 72 = 708 wide and centred, so it stops 36 units from each side, the
        // same figure as the card's corner argument, and stays clear of the rounded corners.
        var edge = Ui.Panel(card, "Accent", new Vector2(CardSize.X - 72, 8), Palette.Gold, 4f);
        Top(edge, 0, new Vector2(CardSize.X - 72, 8));
        return card;
    }

    /// <summary>
    /// This is the form the user meets first: it is the one form builder that does not end by
    /// deactivating its panel.
    /// </summary>
    static void LogInPnl(SceneObject card, AuthManager manager)
    {
        var panel = FormPanel(card, "LogInPnl");
        Heading(panel, "Sign in", "Welcome back. Sign in with your mobile number.");

        // Rows are placed by hand from the card's top. This one covers 220 to 220 + 96 = 316, so
        // the password at 340 follows after a gap of 24; a change to FieldHeight means working
        // these offsets out again.
        var (code, mobile) = MobileRow(panel, "Login", 220, manager);
        var password = PasswordField(panel, "LoginPassword", 340, manager);

        var forgot = LinkButton(panel, "ForgotPassword", "Forgot password?", 260f, HorizontalAlignment.Right);
        // The x offset is 320 - 130 = 190. A link 260 wide centred there spans 60 to 320, so its
        // right edge lines up with the form's.
        Top(forgot.Object, 452, new Vector2(260, 50), FormWidth / 2 - 130);

        var terms = TermsRow(panel, "logintoggle", 520, manager);
        var login = Ui.Button(panel, "LoginButton", "LOGIN", new Vector2(FormWidth, 100));
        Top(login.Object, 610, new Vector2(FormWidth, 100));
        login.OnClick.AddListener(manager.OnClickLogIn);

        Divider(panel, 742);
        var guest = Ui.Button(panel, "GuestButton", "PLAY AS GUEST", new Vector2(FormWidth, 92), Palette.PanelEdge, Palette.Text);
        Top(guest.Object, 790, new Vector2(FormWidth, 92));
        guest.OnClick.AddListener(manager.OnClickGuest);

        var toSignUp = SwitchLine(panel, "New here?", "ShowSignUp", "Create an account", 900);

        manager.loginpanel = panel;
        manager.logintoggle = terms;
        manager.LogInDetail = new newLogInDetails { CountryCode = code, MobileInputfield = mobile, PasswordInputfield = password, LogInPnl = panel };
        // The text has to match both the name given to the panel's object and an entry in Show's
        // list; a misspelt name would hide the forms and show none.
        forgot.OnClick.AddListener(() => Show(card, "password_panel"));
        toSignUp.OnClick.AddListener(() => Show(card, "SignUpPnl"));
    }

    static void SignUpPnl(SceneObject card, AuthManager manager)
    {
        var panel = FormPanel(card, "SignUpPnl");
        Heading(panel, "Create account", "It takes less than a minute.");

        var name = Field(panel, "SignUpName", "Full name", 210, ContentType.Name, manager);
        var (code, mobile) = MobileRow(panel, "SignUp", 322, manager);
        var password = PasswordField(panel, "SignUpPassword", 434, manager);
        // The referral code is handed over like the other fields, but the holder's Clear leaves it
        // untouched, so a typed code outlives a clear of the form.
        var referral = Field(panel, "ReferralCode", "Referral code (optional)", 546, ContentType.Standard, manager);

        var terms = TermsRow(panel, "registertoggle", 664, manager);
        var signUp = Ui.Button(panel, "SignUpButton", "SIGN UP", new Vector2(FormWidth, 100));
        Top(signUp.Object, 750, new Vector2(FormWidth, 100));
        signUp.OnClick.AddListener(manager.OnClickSignUp);

        var toLogin = SwitchLine(panel, "Already have an account?", "ShowLogin", "Sign in", 890);
        toLogin.OnClick.AddListener(() => Show(card, "LogInPnl"));

        manager.signuppenal = panel;
        manager.registertoggle = terms;
        // OtpPanel stays null in this holder until the later builder of that name fills it in. The
        // terms toggle is reachable both here and as registertoggle, and both refer to the same
        // object.
        manager.SignUpDetail = new newSignUpDetails
        {
            NameInputfield = name, CountryCode = code, MobileInputfield = mobile, PasswordInputfield = password,
            ReferralCodeInputfield = referral, _Toggle = terms, SignUpPnl = panel,
        };
        // Deactivated after all the wiring, so the references above stay valid while the form is
        // hidden; Show activates it on request.
        panel.SetActive(false);
    }

    /// <summary>The first step of the reset: the number the OTP goes to.</summary>
    static void password_panel(SceneObject card, AuthManager manager, OtpManager otps)
    {
        var panel = FormPanel(card, "password_panel");
        Heading(panel, "Forgot password", "Enter your registered mobile number and we will send you an OTP.");
        var mobile = Field(panel, "ForgotMobile", "Mobile number", 250, ContentType.IntegerNumber, manager);
        var send = Ui.Button(panel, "SendOtpButton", "SEND OTP", new Vector2(FormWidth, 100));
        Top(send.Object, 380, new Vector2(FormWidth, 100));
        // Passes the field itself rather than its text, since the text at this point is whatever
        // the form starts with and not what the user will type.
        send.OnClick.AddListener(() => manager.forgotpassword(mobile));
        BackLine(card, panel, "ForgotBack", 520);

        manager.password_panel = panel;
        otps.ForgotDetial = new ForgotDetails { MobileInputfield = mobile };
        panel.SetActive(false);
    }

    /// <summary>The second step of the reset: the OTP that came and the new password.</summary>
    static void otp_panel(SceneObject card, AuthManager manager)
    {
        // No button in this class opens this step; it is reached through the panel reference
        // stored in the manager below.
        var panel = FormPanel(card, "otp_panel");
        Heading(panel, "Reset password", "");
        var details = Ui.Label(panel, "otp_details", "An OTP has been sent to your number", 30f, Palette.TextMuted,
            HorizontalAlignment.Left, new Vector2(FormWidth, 48));
        Top(details.Object, 140, new Vector2(FormWidth, 48));
        // Starts empty and is handed over as number_otp, so the text can be set later without
        // rebuilding the panel.
        var number = Ui.Label(panel, "number_otp", "", 34f, Palette.Gold, HorizontalAlignment.Left, new Vector2(FormWidth, 50));
        Top(number.Object, 190, new Vector2(FormWidth, 50));

        var otp = Field(panel, "otp_text", "OTP", 260, ContentType.IntegerNumber, manager);
        // Built with Field and not PasswordField, so it stays masked: it has no SHOW button and is
        // not in the manager's show/hide lists.
        var password = Field(panel, "password_text", "New password", 372, ContentType.Password, manager);
        var reset = Ui.Button(panel, "ResetButton", "RESET PASSWORD", new Vector2(FormWidth, 100));
        Top(reset.Object, 500, new Vector2(FormWidth, 100));
        reset.OnClick.AddListener(manager.clickreset);
        BackLine(card, panel, "ResetBack", 640);

        manager.otp_panel = panel;
        manager.otp_details = details;
        manager.number_otp = number;
        manager.otp_text = otp;
        // The same field under a second name, so text read or changed through either reference is
        // the same text.
        manager.OtpTMPInput_Text = otp;
        manager.password_text = password;
        panel.SetActive(false);
    }

    /// <summary>The sign-up OTP step, over the sign-up form; it opens when a sign-up OTP has been sent.</summary>
    static void OtpPanel(SceneObject card, AuthManager manager, OtpManager otps)
    {
        // Unlike the other forms this one has a background of its own, because it covers the
        // sign-up form instead of replacing it. It is added to the card after the other forms and
        // therefore draws above them.
        var panel = Ui.Panel(card, "OtpPanel", CardSize, Palette.Panel, 36f);
        Ui.Rect(panel).Stretch();
        var content = FormPanel(panel, "OtpContent");
        Heading(content, "Verify your number", "");
        var notice = Ui.Label(content, "OtpNotice", "Otp has been sent on number", 30f, Palette.TextMuted,
            HorizontalAlignment.Left, new Vector2(FormWidth, 48));
        Top(notice.Object, 140, new Vector2(FormWidth, 48));
        var code = Field(content, "OTPCode", "Enter OTP", 230, ContentType.IntegerNumber, manager);
        var verify = Ui.Button(content, "VerifyOtpButton", "VERIFY", new Vector2(FormWidth, 100));
        Top(verify.Object, 360, new Vector2(FormWidth, 100));
        verify.OnClick.AddListener(manager.OnClickOtp);
        var back = LinkButton(content, "OtpBack", "Back", 200f, HorizontalAlignment.Center);
        Top(back.Object, 500, new Vector2(200, 50));
        // Hides just this layer and does not go through Show, so the sign-up form beneath comes
        // back with what the user typed.
        back.OnClick.AddListener(() => panel.SetActive(false));

        manager.SignUpDetail.OtpPanel = panel;
        // The mobile field is shared with the sign-up form, not a second one. OtpDetail.Clear
        // therefore empties the number on that form too.
        otps.OtpDetail = new OtpDetails { MobileInputfield = manager.SignUpDetail.MobileInputfield, OTPCodeInputfield = code };
        panel.SetActive(false);
    }

    static void otpLoader(SceneObject canvas, AuthManager manager)
    {
        // Parented to the canvas rather than the card, so while active it lies over the brand side
        // as well. It starts inactive and is switched through the reference in the manager.
        var overlay = Ui.Overlay(canvas, "otpLoader", 0.6f);
        var box = Ui.Panel(overlay, "Box", new Vector2(420, 200), Palette.Panel, 28f);
        var bar = Ui.Panel(box, "Bar", new Vector2(300, 10), Palette.PanelEdge, 5f);
        Ui.Rect(bar).At(new Vector2(0.5f, 0.32f), new Vector2(300, 10), pivot: new Vector2(0.5f));
        var fill = Ui.Panel(bar, "Fill", new Vector2(120, 10), Palette.Gold, 5f);
        Ui.Rect(fill).At(new Vector2(0, 0.5f), new Vector2(120, 10));
        Ui.Rect(Ui.Label(box, "Text", "Please wait...", 38f, Palette.Text, boxSize: new Vector2(380, 60)).Object)
            .At(new Vector2(0.5f, 0.64f), new Vector2(380, 60), pivot: new Vector2(0.5f));
        manager.otpLoader = overlay;
        overlay.SetActive(false);
    }

    // --- building blocks---------------------------------------------------------------------------------

    /// <summary>Places an object by its top edge, <paramref name="y"/> units below the top of its parent.</summary>
    static void Top(SceneObject o, float y, Vector2 size, float x = 0) =>
        Ui.Rect(o).At(new Vector2(0.5f, 1f), size, new Vector2(x, -y), new Vector2(0.5f, 1f));

    /// <summary>One of the card's forms: the card's area, drawing nothing itself.</summary>
    static SceneObject FormPanel(SceneObject card, string name)
    {
        // Has no image, so the card's own colour shows through. Being stretched over the card, its
        // top is the card's top, which is what the y offsets passed to Top count from.
        var panel = new SceneObject(name, card);
        Ui.Rect(panel).Stretch();
        return panel;
    }

    static void Heading(SceneObject panel, string title, string subtitle)
    {
        Top(Ui.Label(panel, "Heading", title, 60f, Palette.Text, HorizontalAlignment.Left, new Vector2(FormWidth, 84)).Object, 50, new Vector2(FormWidth, 84));
        // An empty subtitle creates no label at all. Both OTP steps rely on this and put their own
        // notice at 140, where the subtitle would otherwise sit at 138.
        if (subtitle.Length == 0) return;
        var line = Ui.Label(panel, "Subtitle", subtitle, 30f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(FormWidth, 80));
        // The box is 80 high for text of size 30, which leaves room for a second line when a
        // longer subtitle, such as the forgotten-password one, does not fit in 640.
        line.Wrap = true;
        Top(line.Object, 138, new Vector2(FormWidth, 80));
    }

    static TextField Field(SceneObject panel, string name, string placeholder, float y, ContentType type, AuthManager manager, float width = FormWidth, float x = 0)
    {
        var field = Ui.TextField(panel, name, placeholder, new Vector2(width, FieldHeight), type);
        Top(field.Object, y, new Vector2(width, FieldHeight), x);
        // Registers the typed text and the hint with the manager, which is how a field gets into
        // its styling lists. Build new inputs through this method, or add their labels to both
        // lists. A field lacking either label is simply left out of that list.
        if (field.TextComponent is { } text) manager.TMPInput_Text.Add(text);
        if (field.Placeholder?.GetComponent<TextLabel>() is { } hint) manager.TMPPlaceholder_Text.Add(hint);
        return field;
    }

    static (TextField Code, TextField Mobile) MobileRow(SceneObject panel, string prefix, float y, AuthManager manager)
    {
        const float codeWidth = 150f, gap = 16f;
        // Offsets are centres measured from the form's middle. The code box sits at -320 + 75 =
        // -245 and spans -320 to -170; the mobile box is 640 - 150 - 16 = 474 wide, sits at 320 -
        // 237 = 83 and spans -154 to 320, which leaves the gap of 16.
        var code = Field(panel, prefix + "CountryCode", "+91", y, ContentType.Standard, manager, codeWidth, -FormWidth / 2 + codeWidth / 2);
        // Real text, not just the hint, so the code is present when the user skips this box. The
        // form holders' Clear methods do not touch it, and the prefix survives a clear.
        code.SetTextWithoutNotify("+91");
        var mobileWidth = FormWidth - codeWidth - gap;
        var mobile = Field(panel, prefix + "Mobile", "Mobile number", y, ContentType.IntegerNumber, manager, mobileWidth, FormWidth / 2 - mobileWidth / 2);
        return (code, mobile);
    }

    /// <summary>A masked password field with a SHOW/HIDE button inside its right end.</summary>
    static TextField PasswordField(SceneObject panel, string name, float y, AuthManager manager)
    {
        var field = Field(panel, name, "Password", y, ContentType.Password, manager);
        var eye = Ui.Panel(field.Object, "ShowHide", new Vector2(120, 60), Palette.PanelEdge, 14f);
        Ui.Rect(eye).At(new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(-18, 0));
        // The pill takes the input colour as the screen wakes, so its caption is dark.
        var caption = Ui.Label(eye, "Text", "SHOW", 26f, Palette.Night, boxSize: new Vector2(120, 60));
        Ui.Rect(caption.Object).Stretch();
        // The state is read at the moment of the click, and one flag in the manager serves the
        // login and sign-up fields alike, so a press on either button reverses the shared setting.
        eye.AddComponent<Button>().OnClick.AddListener(() => manager.ShowPassward(!manager.PasswordsShown));
        // Typed text stops short of the button.
        if (field.TextComponent is { } text) Ui.Rect(text.Object).Stretch(24, 0, 160, 0);
        // The pill image and its caption are added as a pair, so equal positions in the two lists
        // belong to the same field. Add or remove them together.
        manager.ShowHideimages.Add(eye.GetComponent<Image>()!);
        manager.ShowHideTexts.Add(caption);
        return field;
    }

    /// <summary>The terms check box with its caption; the words "Terms & Conditions" open the page.</summary>
    static Toggle TermsRow(SceneObject panel, string name, float y, AuthManager manager)
    {
        var row = new SceneObject(name + "Row", panel);
        Top(row, y, new Vector2(FormWidth, 56));
        var box = Ui.Panel(row, name, new Vector2(48, 48), Palette.PanelEdge, 10f);
        Ui.Rect(box).At(new Vector2(0, 0.5f), new Vector2(48, 48));
        var inner = Ui.Panel(box, "Inner", new Vector2(40, 40), Palette.Night, 8f);
        inner.GetComponent<Image>()!.RaycastTarget = false;
        var check = Ui.Panel(box, "Checkmark", new Vector2(28, 28), Palette.Gold, 6f);
        check.GetComponent<Image>()!.RaycastTarget = false;
        var toggle = box.AddComponent<Toggle>();
        toggle.Graphic = check;
        // The box starts ticked, and setting it this way does not raise the toggle's change event
        // while the screen is still being built.
        toggle.SetIsOnWithoutNotify(true);

        var caption = Ui.Label(row, "Caption", "I am 18+ and agree to the", 28f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(340, 56));
        Ui.Rect(caption.Object).At(new Vector2(0, 0.5f), new Vector2(340, 56), new Vector2(66, 0));
        var link = LinkButton(row, "TermsButton", "Terms & Conditions", 250f, HorizontalAlignment.Left);
        // The caption starts at 66 and is 340 wide, so it ends near 406 and the link at 404 reads
        // on as the same sentence. Rewording the caption means moving the link.
        Ui.Rect(link.Object).At(new Vector2(0, 0.5f), new Vector2(250, 56), new Vector2(404, 0));
        link.OnClick.AddListener(manager.OpenTermsAndCondition);
        return toggle;
    }

    static Button LinkButton(SceneObject parent, string name, string text, float width, HorizontalAlignment alignment)
    {
        var o = new SceneObject(name, parent);
        // A provisional place in the parent's centre. Callers outside a layout row position the
        // link again with Top or At, while inside a row the preferred width below is what the
        // layout group uses.
        Ui.Rect(o).At(new Vector2(0.5f), new Vector2(width, 50));
        // Clear, but still the thing the pointer hits.
        o.AddComponent<Image>().Color = Palette.Panel.WithAlpha(0f);
        o.AddComponent<LayoutElement>().PreferredWidth = width;
        var label = Ui.Label(o, "Text", text, 28f, Palette.Gold, alignment, new Vector2(width, 50));
        Ui.Rect(label.Object).Stretch();
        return o.AddComponent<Button>();
    }

    static void Divider(SceneObject panel, float y)
    {
        var row = new SceneObject("Divider", panel);
        Top(row, y, new Vector2(FormWidth, 30));
        // Each value serves as the anchor, 0 for the left edge and 1 for the right, and also picks
        // the line's name. Two lines of 270 leave 640 - 540 = 100 units in the middle for the 80
        // wide label.
        foreach (var side in new[] { 0f, 1f })
        {
            var line = Ui.Panel(row, side == 0 ? "Left" : "Right", new Vector2(270, 2), Palette.PanelEdge, 1f);
            Ui.Rect(line).At(new Vector2(side, 0.5f), new Vector2(270, 2));
        }
        Ui.Label(row, "Text", "OR", 26f, Palette.TextMuted, boxSize: new Vector2(80, 30));
    }

    /// <summary>"Question  Link" centred on one line; returns the link.</summary>
    static Button SwitchLine(SceneObject panel, string question, string linkName, string linkText, float y)
    {
        var row = new SceneObject(linkName + "Row", panel);
        Top(row, y, new Vector2(FormWidth, 50));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var measurer = Runtime.Current.TextMeasurer;
        // Measured at size 28 because the label below and LinkButton both draw at 28; a different
        // font size has to change in all of them. The few extra units keep the text from filling
        // its box exactly.
        var questionWidth = measurer.Measure(question, 28f).X + 4;
        var label = Ui.Label(row, "Question", question, 28f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(questionWidth, 50));
        label.Object.AddComponent<LayoutElement>().PreferredWidth = questionWidth;
        return LinkButton(row, linkName, linkText, measurer.Measure(linkText, 28f).X + 8, HorizontalAlignment.Left);
    }

    static void BackLine(SceneObject card, SceneObject panel, string name, float y)
    {
        var back = LinkButton(panel, name, "Back to sign in", 260f, HorizontalAlignment.Center);
        Top(back.Object, y, new Vector2(260, 50));
        // Returning only switches forms; it clears no field, so a number or OTP typed earlier is
        // still there when the step is opened again.
        back.OnClick.AddListener(() => Show(card, "LogInPnl"));
    }

    /// <summary>Shows one of the card's forms and hides the others.</summary>
    static void Show(SceneObject card, string panelName)
    {
        // Only the names listed are switched, which leaves the card's gold accent bar alone.
        // OtpPanel is listed so that a change of form also closes that layer. A new form has to be
        // added to this list, or it would stay visible over the others.
        foreach (var child in card.Children)
            if (child.Name is "LogInPnl" or "SignUpPnl" or "password_panel" or "otp_panel" or "OtpPanel")
                child.SetActive(child.Name == panelName);
    }
}
