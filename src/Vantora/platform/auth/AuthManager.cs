using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Auth;
using Vantora.Platform.Device;
using Vantora.Platform.Referral;
using Vantora.Records;

namespace Pellmark;

/// <summary>
/// The sign-in screen's controller: login, guest login, sign-up and the password reset by OTP. Every way in ends by
/// writing the session keys and opening the home page. Passwords and OTPs go into request forms only: nothing here
/// writes them to the log.
/// </summary>
public sealed class AuthManager : Component, IReferralCodeField
{
    public const string DemoLinkText = "Cannot open this link in Demo Version";
    public const string ComingSoonText = "Comming Soon";
    public const string GuestFailedText = "Guest login failed, please try again";
    public const string RegisteredText = "Registered Successfully";
    /// <summary>A reset-OTP reply without a readable otp_id cannot be confirmed later, so the player is told at once.</summary>
    public const string OtpUnreadableText = "Could not send the OTP, please try again";
    const string OtpSentPrefix = "Otp has been sent";

    /// <summary>A login request is in flight; only login refuses a second attempt.</summary>
    public bool isprossesing;

    // The values of the last login or sign-up attempt; the OTP confirmation sends them again.
    public string Mobile = "", Password = "", country_code = "", Referral = "";
    /// <summary>The name typed at the last sign-up attempt (the object's own name stays on <see cref="Component.Object"/>).</summary>
    public new string Name = "";
    /// <summary>otp_id of the last sign-up OTP reply, as decimal text.</summary>
    public string Otp_id = "";
    /// <summary>otp_id of the last reset-OTP reply.</summary>
    public int otp_id;

    public newLogInDetails LogInDetail = new();
    public newSignUpDetails SignUpDetail = new();
    public Toggle? logintoggle, registertoggle;
    public SceneObject? otpLoader, loginpanel, signuppenal, otp_panel, password_panel;
    public TextLabel? number_otp, otp_details;
    public TextField? otp_text, password_text, OtpTMPInput_Text;
    public List<TextLabel> TMPInput_Text = new(), TMPPlaceholder_Text = new();
    public List<Image> ShowHideimages = new();
    /// <summary>The captions of the show/hide buttons, which say what a tap will do.</summary>
    public List<TextLabel> ShowHideTexts = new();
    public GameBackendData data = new();

    public bool PasswordsShown { get; private set; }

    /// <summary>Where a referral code that arrives while the screen is open is shown.</summary>
    public TextField? ReferralCodeField => SignUpDetail.ReferralCodeInputfield;

    static APIManager Api => APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");

    // --- screen start ------------------------------------------------------------------------------

    protected override void Awake()
    {
        // Binding the volume keys to the music stream is an Android activity setting; a desktop has nothing to bind.
        if (Configuration.GetName().Contains("Guest"))
        {
            // A guest has come to register: the sign-up form, and nothing of the guest session left behind.
            loginpanel?.SetActive(false);
            signuppenal?.SetActive(true);
            Preferences.DeleteAll();
            Preferences.Save();
            return;
        }
        // A copied invite becomes the pending code when none is pending; the read runs off the frame loop and the
        // referral service fills the sign-up field when it lands.
        _ = Guard(ReferralManager.ReadClipboardCodeAsync());
    }

    protected override void OnEnable()
    {
        foreach (var text in TMPInput_Text) text.Color = data.inputcolor;
        foreach (var image in ShowHideimages) image.Color = data.inputcolor;
        foreach (var text in TMPPlaceholder_Text) text.Color = data.placeholdercolor;
    }

    protected override void Start()
    {
        Runtime.Current.KeepScreenAwake = true;
        SignUpDetail.ReferralCodeInputfield?.SetTextWithoutNotify(Preferences.GetString("Reffral-ID"));
    }

    // --- login -------------------------------------------------------------------------------------

    public void OnClickLogIn()
    {
        if (!InternetMonitor.Reachability.IsReachable)
        {
            CommonUtil.ShowToast(AuthChecks.NoInternet);
            return;
        }
        Mobile = TextOf(LogInDetail.MobileInputfield);
        Password = TextOf(LogInDetail.PasswordInputfield);
        country_code = TextOf(LogInDetail.CountryCode);
        var problem = AuthChecks.Login(Mobile, Password, country_code, logintoggle?.IsOn ?? false);
        if (problem is not null)
        {
            CommonUtil.ShowToast(problem);
            return;
        }
        LogInId(Password, Mobile, country_code);
    }

    public void LogInId(string password, string mobile, string countryCode)
    {
        if (isprossesing) return;
        isprossesing = true;
        _ = Guard(Login(password, mobile, countryCode));
    }

    async Task Login(string password, string mobile, string countryCode)
    {
        try
        {
            var form = new Dictionary<string, string>
            {
                ["mobile"] = mobile,
                ["password"] = password,
                ["country_code"] = countryCode,
            };
            var reply = await Api.Post<newLogInOutputs>(Configuration.LogIn, form);
            if (reply.code != 200)
            {
                CommonUtil.ShowToast(reply.message ?? "");
                return;
            }
            // A 200 without a player cannot be signed in; the server's text says why and the form stays.
            if (reply.user_data is not { Count: > 0 } || reply.user_data[0] is not { } user)
            {
                CommonUtil.ShowToast(reply.message ?? "");
                return;
            }
            Redaction.AddSecret(user.token);
            Preferences.SetString("id", user.id ?? "");
            Preferences.SetString("token", user.token ?? "");
            Preferences.SetString("wallet", user.wallet ?? "");
            Preferences.SetString("profile_pic", user.profile_pic ?? "");
            Preferences.SetString("name", user.name ?? "");
            Preferences.SetString("country_code", countryCode);
            Preferences.Save();
            LogInDetail.LogInPnl?.SetActive(false);
            LogInDetail.Clear();
            await OpenHomeAfterProfile();
        }
        finally
        {
            isprossesing = false;
        }
    }

    /// <summary>Refreshes the profile, then opens the home page (the argument is not used).</summary>
    public void GetProfileImage(string profile_pic) => _ = Guard(OpenHomeAfterProfile());

    async Task OpenHomeAfterProfile()
    {
        try
        {
            if (SpriteManager.Instance is { } sprites)
                await sprites.UpdateData(Configuration.GetId(), Configuration.GetToken());
        }
        catch (Exception ex)
        {
            // The home page refreshes the profile itself, so a failed refresh does not keep the player out.
            Log.Debug("RES_Check profile refresh after sign-in ended: " + ex.Message);
        }
        OpenHome();
    }

    static void OpenHome()
    {
        if (Rondel.SceneLoader.Instance is { } loader) loader.LoadDynamicScene("HomePage", true);
        else Runtime.Current.Scenes.Load("HomePage");
    }

    public void OnClickClearDatainLogin() => LogInDetail.Clear();

    public void logout()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        loginpanel?.SetActive(true);
    }

    // --- guest login -------------------------------------------------------------------------------

    public void OnClickGuest() => GuestLogin();

    public void GuestLogin() => _ = Guard(Guest());

    async Task Guest()
    {
        var region = DeviceRegion.CountryCode();
        var form = new Dictionary<string, string>
        {
            ["unique_token"] = UniqueToken(DeviceId.Get()),
            ["country_code"] = region,
        };
        var reply = await Api.Post<Guest>(Configuration.guest_register, form);
        if (reply.code != 200 || string.IsNullOrEmpty(reply.user_id))
        {
            CommonUtil.ShowToast(GuestFailedText);
            return;
        }
        if (ImageUtil.Instance is { } images) images.isGuest = true;
        Redaction.AddSecret(reply.token);
        Preferences.SetString("id", reply.user_id);
        Preferences.SetString("token", reply.token ?? "");
        Preferences.SetString("country_code", region);
        Preferences.Save();
        // The home page refreshes a guest's profile itself; nothing is awaited here.
        Runtime.Current.Scenes.Load("HomePage");
    }

    // --- sign-up -----------------------------------------------------------------------------------

    public void OnClickSignUp()
    {
        if (!InternetMonitor.Reachability.IsReachable)
        {
            CommonUtil.ShowToast(AuthChecks.NoInternet);
            return;
        }
        Mobile = TextOf(SignUpDetail.MobileInputfield);
        Password = TextOf(SignUpDetail.PasswordInputfield);
        country_code = TextOf(SignUpDetail.CountryCode);
        Name = TextOf(SignUpDetail.NameInputfield);
        Referral = TextOf(SignUpDetail.ReferralCodeInputfield);
        var problem = AuthChecks.SignUp(Name, Mobile, Password, country_code, registertoggle?.IsOn ?? false);
        if (problem is not null)
        {
            CommonUtil.ShowToast(problem);
            return;
        }
        otpLoader?.SetActive(true);
        _ = Guard(PostSignup("", ""));
    }

    /// <summary>Sends the registration again with the typed OTP and the values of the last sign-up attempt.</summary>
    public void OnClickOtp()
    {
        var typed = TextOf(OtpManager.Instance?.OtpDetail.OTPCodeInputfield);
        if (AuthChecks.SignUpOtp(typed) is { } problem)
        {
            CommonUtil.ShowToast(problem);
            return;
        }
        otpLoader?.SetActive(true);
        _ = Guard(PostSignup(typed, Otp_id));
    }

    /// <summary>The registration request, shared by the sign-up button and the OTP step.</summary>
    public async Task PostSignup(string otp, string otpId)
    {
        newSignUpOutputs reply;
        try
        {
            var form = new Dictionary<string, string>
            {
                ["name"] = Name,
                ["country_code"] = country_code,
                ["mobile"] = Mobile,
                ["password"] = Password,
                ["type"] = "register",
                ["otp_id"] = otpId,
                ["otp"] = otp,
                ["gender"] = "m",
                ["app"] = ProductName(),
                ["referral_code"] = Referral,
                ["device_id"] = DeviceId.Get(),
                ["referral_source"] = ReferralManager.SourceFor(Referral),
            };
            reply = await Api.Post<newSignUpOutputs>(Configuration.Signup, form);
        }
        finally
        {
            otpLoader?.SetActive(false);
        }
        if (reply.code != 200)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        // The keys are saved before the home page is asked for, so it starts with the new session in place.
        Redaction.AddSecret(reply.token);
        Preferences.SetString("id", reply.user_id ?? "");
        Preferences.SetString("token", reply.token ?? "");
        Preferences.SetString("country_code", country_code);
        Preferences.Save();
        OpenHome();
        SignUpDetail.Clear();
        LogInDetail.LogInPnl?.SetActive(false);
        SignUpDetail.SignUpPnl?.SetActive(false);
        SignUpDetail.OtpPanel?.SetActive(false);
        CommonUtil.ShowToast(RegisteredText);
    }

    /// <summary>Asks for a sign-up OTP for the kept referral and country code; no control of the screen starts it.</summary>
    public void PostUserSendOtp(string mobile, string type) => _ = Guard(SendOtp(mobile, type));

    async Task SendOtp(string mobile, string type)
    {
        var form = new Dictionary<string, string>
        {
            ["mobile"] = mobile,
            ["type"] = type,
            ["referral_code"] = Referral,
            ["country_code"] = country_code,
        };
        OtpOutputs reply;
        try
        {
            reply = await Api.Post<OtpOutputs>(Configuration.Usersendotp, form);
        }
        catch
        {
            otpLoader?.SetActive(false);
            throw;
        }
        if (OtpManager.Instance is { } otps) otps.OtpOutput = reply;
        Otp_id = reply.otp_id.ToString(CultureInfo.InvariantCulture);
        otpLoader?.SetActive(false);
        if (reply.code != 200)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        OtpManager.Instance?.OtpDetail.OTPCodeInputfield?.SetTextWithoutNotify("");
        if (SignUpDetail.OtpPanel is not { } panel) return;
        panel.SetActive(true);
        var notice = panel.GetComponentsInChildren<TextLabel>(includeInactive: true)
            .FirstOrDefault(l => l.Text.StartsWith(OtpSentPrefix, StringComparison.Ordinal));
        if (notice is not null) notice.Text = "Otp has been sent on number " + mobile;
    }

    public void OnClearSignUpDetails() => SignUpDetail.Clear();

    /// <summary>The device's identifier, or a fresh random one when the device has none to give ("" or "n/a").</summary>
    public static string UniqueToken(string? deviceId) =>
        string.IsNullOrEmpty(deviceId) || deviceId == "n/a" ? Guid.NewGuid().ToString("D") : deviceId;

    static string ProductName()
    {
        var configured = Configuration.HasSettings ? Configuration.Settings.Raw["ProductName"] : null;
        return string.IsNullOrWhiteSpace(configured) ? "Vantora" : configured;
    }

    // --- password reset ----------------------------------------------------------------------------

    public void forgotpassword(TextField field)
    {
        var number = TextOf(field);
        if (AuthChecks.ResetNumber(number) is { } problem)
        {
            CommonUtil.ShowToast(problem);
            return;
        }
        otpLoader?.SetActive(true);
        UpdatePassword(number);
    }

    public void UpdatePassword(string number) => _ = Guard(RequestResetOtp(number));

    async Task RequestResetOtp(string number)
    {
        if (number_otp is not null) number_otp.Text = "";
        password_text?.SetTextWithoutNotify("");
        OTP reply;
        try
        {
            reply = await Api.Post<OTP>(Configuration.Forgot, new Dictionary<string, string> { ["mobile"] = number });
        }
        finally
        {
            otpLoader?.SetActive(false);
        }
        if (reply.code != 200)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        if (!int.TryParse(reply.otp_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            CommonUtil.ShowToast(OtpUnreadableText);
            return;
        }
        otp_id = id;
        if (number_otp is not null) number_otp.Text = number;
        CommonUtil.ShowToast(reply.message ?? "");
        otp_panel?.SetActive(true);
        password_panel?.SetActive(false);
        // The number the OTP went to is the one being reset, whatever the login form holds.
        if (otp_details is not null) otp_details.Text = "An OTP has been sent to " + number;
    }

    public void clickreset()
    {
        if (AuthChecks.ResetOtp(TextOf(otp_text)) is { } problem)
        {
            CommonUtil.ShowToast(problem);
            return;
        }
        ResetPassword();
    }

    public void ResetPassword()
    {
        if (AuthChecks.NewPassword(TextOf(password_text)) is { } problem)
        {
            CommonUtil.ShowToast(problem);
            return;
        }
        _ = Guard(SendNewPassword());
    }

    async Task SendNewPassword()
    {
        var form = new Dictionary<string, string>
        {
            ["otp"] = TextOf(otp_text),
            ["otp_id"] = otp_id.ToString(CultureInfo.InvariantCulture),
            ["mobile"] = number_otp?.Text ?? "",
            ["new_password"] = TextOf(password_text),
        };
        var reply = await Api.Post<messageprint>(Configuration.UpdatePassword, form);
        if (reply.code == 200)
        {
            otp_panel?.SetActive(false);
            loginpanel?.SetActive(true);
            if (number_otp is not null) number_otp.Text = "";
            password_text?.SetTextWithoutNotify("");
            otp_text?.SetTextWithoutNotify("");
            OtpTMPInput_Text?.SetTextWithoutNotify("");
        }
        CommonUtil.ShowToast(reply.message ?? "");
    }

    // --- password visibility -----------------------------------------------------------------------

    public void ShowPassward(bool on)
    {
        PasswordsShown = on;
        foreach (var field in new[] { LogInDetail.PasswordInputfield, SignUpDetail.PasswordInputfield, password_text })
        {
            if (field is null) continue;
            field.ContentType = on ? ContentType.Standard : ContentType.Password;
            // Setting the same text again redraws the label in the new mode.
            field.SetTextWithoutNotify(field.Text);
        }
        foreach (var caption in ShowHideTexts) caption.Text = on ? "HIDE" : "SHOW";
    }

    // --- pages and small buttons -------------------------------------------------------------------

    public void ShowHomePage()
    {
        if (Runtime.Current.Scenes.Exists("OPTHomePage")) Runtime.Current.Scenes.LoadAsync("OPTHomePage");
        else Log.Warning("There is no scene named 'OPTHomePage'.");
    }

    public void OpenTermsAndCondition() => AuthLinks.Open(Configuration.TermsAndCondititon);

    public void OpenPrivacyAndPolicy() => AuthLinks.Open(Configuration.PrivacyAndpolicy);

    public void OpenTurmCondition() => AuthLinks.Open(Configuration.BaseUrl.TrimEnd('/') + "/terms-conditions");

    public void OnClickPrivacyAndPolicy() => AuthLinks.Open(Configuration.Website.TrimEnd('/') + "/privacy-policy.php");

    public void openwebview(string url) => AuthLinks.Open(url);

    public void OnClickTandC() => CommonUtil.ShowToast(DemoLinkText);

    public void OnClickContactUs() => CommonUtil.ShowToast(DemoLinkText);

    public void OnClickDeleteAcc() => CommonUtil.ShowToast(DemoLinkText);

    public void CommingSoon() => CommonUtil.ShowToast(ComingSoonText);

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    // --- helpers -----------------------------------------------------------------------------------

    static string TextOf(TextField? field) => field?.Text ?? "";

    /// <summary>A request that got no reply shows nothing; the screen stays as it was.</summary>
    static async Task Guard(Task work)
    {
        try { await work; }
        catch (RequestFailedException ex) { Log.Debug("RES_Check sign-in request got no reply: " + ex.Message); }
        catch (Exception ex) { Log.Error("RES_Error sign-in step failed: " + ex.Message); }
    }
}
