/*
 * Drives the sign-in scene through its fields and buttons and then compares three records of what
 * happened: the active scene, the keys left in Preferences, and the requests the local server
 * received. A test first plants server faults, stored keys or clipboard text, because the scene
 * may act on them as soon as it opens. It then clicks and steps the runtime until a condition
 * holds or a time limit passes. Calls on the server are wrapped in Sync, while Preferences, the
 * controller and the scene are read directly between steps.
 */
using System.Text.Json.Nodes;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Platform.Auth;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Auth;

/// <summary>The four ways in, against the local server, from the start scene to the home page.</summary>
[Collection("Runtime")]
public sealed class SignInFlowTests : LoginRegisterTestBase
{
    /// <summary>Keys the start scene's services write for themselves, whoever signs in.</summary>
    static readonly string[] ServiceKeys = ["music", "sound"];

    /// <summary>
    /// The result is sorted, so expected arrays must be written in alphabetical order. A key that a
    /// scene service writes on its own has to be listed in ServiceKeys, or the exact comparisons
    /// below will count it as session data.
    /// </summary>
    static string[] SessionKeys() => Preferences.Store.Keys.Except(ServiceKeys).Order().ToArray();

    /// <summary>
    /// Both fields must be empty beforehand, because Fill types after the text already there: "X"
    /// on top of "FRIEND_7" gives "FRIEND_7X".
    /// </summary>
    void TypeLogin(string mobile, string password)
    {
        Fill("LoginMobile", mobile);
        Fill("LoginPassword", password);
    }

    /// <summary>The refresh goes on to the pictures and the banner row; it is let finish before the runtime is torn down.</summary>
    void SettleProfileRefresh() => Host.RunUntil(() => SpriteManager.Instance!.app_banner.Count == 3, 15f, "the banner row");

    [Fact]
    public void Login_stores_exactly_the_session_keys_refreshes_the_profile_and_opens_the_home_page()
    {
        OpenSignIn();
        TypeLogin(DemoAccount.Player.Mobile, Server.DemoPassword);
        Host.Click("LoginButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");

        // The whole set is compared, so saving one more field of the reply, such as the mobile
        // number, fails here just as a missing key does.
        Assert.Equal(new[] { "country_code", "id", "name", "profile_pic", "token", "wallet" }, SessionKeys());
        Assert.Equal(DemoAccount.Player.Id, Preferences.GetString("id"));
        Assert.Equal(DemoAccount.Player.Name, Preferences.GetString("name"));
        // The wallet is kept as text, so "125.5" would not pass.
        Assert.Equal("125.50", Preferences.GetString("wallet"));
        Assert.Equal("+91", Preferences.GetString("country_code"));
        var login = Sync(() => Server.LastRequest("/api/User/login"))!;
        // The order of the form fields counts too, as sequences are compared element by element.
        Assert.Equal(new[] { "mobile", "password", "country_code" }, login.Fields);
        // The profile refresh went out with the new session before the home page opened.
        var profile = Sync(() => Server.LastRequest("/api/User/profile"))!;
        Assert.Equal("match", profile.Session);
        // This comes after the home page has opened, so it covers what was logged during the login
        // as well as the start of the refresh. Neither the password nor the token just stored may
        // appear.
        Assert.DoesNotContain(LogLines, l => l.Contains(Server.DemoPassword) || l.Contains(Preferences.GetString("token")));
        SettleProfileRefresh();
    }

    [Fact]
    public void A_failed_profile_refresh_still_opens_the_home_page()
    {
        // The fault is set before the scene opens so that the first refresh already meets it.
        Sync(() => Server.SetFault("/api/User/profile", FaultMode.Status));
        OpenSignIn();
        TypeLogin(DemoAccount.Player.Mobile, Server.DemoPassword);
        Host.Click("LoginButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        // Without this count the test would also pass if no refresh were tried. A lower bound is
        // enough, since the number of tries is not the point here.
        Assert.True(Sync(() => Server.Hits("/api/User/profile")) >= 1);
    }

    [Fact]
    public void A_second_tap_on_login_while_the_first_is_pending_sends_nothing()
    {
        // The reply is held back for 1.5 seconds, which leaves the first attempt pending while the
        // next two clicks arrive.
        Sync(() => Server.SetFault("/api/User/login", FaultMode.Delay, ms: 1500));
        OpenSignIn();
        TypeLogin(DemoAccount.Player.Mobile, Server.DemoPassword);
        Host.Click("LoginButton");
        // The flag has to be up by the time Click returns. Were it raised later, the next click
        // could start a second login.
        Assert.True(Manager.isprossesing);
        Host.Click("LoginButton");
        Host.Click("LoginButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        // Three clicks must add up to one hit. Counting only after the home page has opened means
        // that a late duplicate sent before then is caught as well.
        Assert.Equal(1, Sync(() => Server.Hits("/api/User/login")));
        SettleProfileRefresh();
    }

    /// <summary>
    /// The three kinds fail at different depths: the server refuses the password, the server
    /// accepts but returns no user, or the connection ends without an answer. The outcome must be
    /// the same for each.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("empty-user-data")]
    [InlineData("no-reply")]
    public void A_login_that_cannot_sign_in_writes_nothing_stays_and_frees_the_button(string kind)
    {
        var password = Server.DemoPassword;
        if (kind == "refused") password = "wrong-password";
        if (kind == "empty-user-data")
            Sync(() => Server.SetFault("/api/User/login", FaultMode.Patch, set: new Dictionary<string, JsonNode?> { ["user_data"] = new JsonArray() }));
        // The fault is on the server side, so the client does send its request and has to cope
        // with the connection closing.
        if (kind == "no-reply") Sync(() => Server.SetFault("/api/User/login", FaultMode.HangUp));
        OpenSignIn();
        TypeLogin(DemoAccount.Player.Mobile, password);

        // No toast is awaited for a dropped connection, so the end of the attempt is read from the
        // flag. With an empty user list the toast still says "Login successfully", because only
        // user_data was patched. That text therefore proves nothing about being signed in, and the
        // checks below decide.
        if (kind == "no-reply")
        {
            Host.Click("LoginButton");
            Host.RunUntil(() => !Manager.isprossesing, 15f, "the attempt to end");
        }
        else ClickAndAwaitToast("LoginButton", kind == "refused" ? "Invalid mobile number or password" : "Login successfully");

        // One more second gives a late scene change or a late write to the store time to show up.
        Host.RunFor(1f);
        Assert.Equal("LoginRegister", Active);
        Assert.False(Manager.isprossesing);
        Assert.Empty(SessionKeys());
        Assert.True(Host.Find("LogInPnl").ActiveSelf);
    }

    [Fact]
    public void Sign_up_saves_the_session_before_the_home_page_and_carries_the_pending_referral_with_its_source()
    {
        // Both keys must be stored before the scene opens, because the sign-up form takes its
        // referral code from them.
        Preferences.SetString("Reffral-ID", "FRIEND_7");
        Preferences.SetString("referral_source", "link");
        OpenSignIn();
        Host.Click("ShowSignUp");
        Assert.Equal("FRIEND_7", Field("ReferralCode").Text);
        Fill("SignUpName", "Mira Shah");
        Fill("SignUpMobile", "9000012345");
        Fill("SignUpPassword", "new-secret-9");
        Host.Click("SignUpButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");

        var user = Sync(() => Server.FindUser("9000012345"))!;
        // IdSeenByHome holds the id as the home page found it. The stored id checked next would
        // also be right if it had been written after the scene change, so only this line proves
        // the order.
        Assert.Equal(user.Id, IdSeenByHome);
        Assert.Equal(user.Id, Preferences.GetString("id"));
        Assert.Equal("+91", Preferences.GetString("country_code"));
        Assert.Equal(("FRIEND_7", "link", "register", "Vantora"), (user.SignupReferralCode, user.SignupReferralSource, user.SignupType, user.SignupApp));
        Assert.Equal("Mira Shah", user.Name);
        var request = Sync(() => Server.LastRequest("/api/User/register"))!;
        // The list and its order are fixed, so a field with nothing to send still goes out, as
        // otp_id does.
        Assert.Equal(new[] { "name", "country_code", "mobile", "password", "type", "otp_id", "otp", "gender", "app", "referral_code", "device_id", "referral_source" }, request.Fields);
        // No OTP step took place, so otp_id is empty. The form was given no gender, and "m" is
        // sent.
        Assert.Equal(("", "m"), (request.Values["otp_id"], request.Values["gender"]));
        Assert.Equal(Vantora.Platform.Device.DeviceId.Get(), request.Values["device_id"]);
        Assert.Equal("Registered Successfully", ToastText);
    }

    [Fact]
    public void An_edited_referral_code_is_sent_as_typed()
    {
        Preferences.SetString("Reffral-ID", "FRIEND_7");
        Preferences.SetString("referral_source", "install");
        OpenSignIn();
        Host.Click("ShowSignUp");
        // The code is already filled in, so this keystroke lengthens it to "FRIEND_7X" and does
        // not replace it.
        Fill("ReferralCode", "X");
        Fill("SignUpName", "Mira Shah");
        Fill("SignUpMobile", "9000054321");
        Fill("SignUpPassword", "new-secret-9");
        Host.Click("SignUpButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        var user = Sync(() => Server.FindUser("9000054321"))!;
        // Once the text differs from the pending code, the stored source "install" no longer
        // applies and the server is told "code".
        Assert.Equal(("FRIEND_7X", "code"), (user.SignupReferralCode, user.SignupReferralSource));
    }

    [Fact]
    public void Guest_login_stores_three_keys_and_opens_the_home_page_without_a_profile_refresh()
    {
        OpenSignIn();
        Host.Click("GuestButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        // A guest gets no name, picture or wallet key, so code that reads those must cope with
        // their absence.
        Assert.Equal(new[] { "country_code", "id", "token" }, SessionKeys());
        Assert.True(ImageUtil.Instance!.isGuest);
        Assert.Equal(0, Sync(() => Server.Hits("/api/User/profile")));
        var guest = Sync(() => Server.LastRequest("/api/user/guest_register"))!;
        Assert.Equal(new[] { "unique_token", "country_code" }, guest.Fields);
        // Finding the user by the stored id ties the two sides together: the account the client
        // remembers is the one registered under this device's id.
        var stored = Sync(() => Server.FindUserById(Preferences.GetString("id")))!;
        Assert.Equal(Vantora.Platform.Device.DeviceId.Get(), stored.UniqueToken);
        Assert.Equal(Vantora.Platform.Device.DeviceRegion.CountryCode(), Preferences.GetString("country_code"));
    }

    [Fact]
    public void A_refused_guest_login_shows_the_fixed_text()
    {
        // Only the code in the reply is changed to 406. The toast must be the client's own
        // wording, whatever message the reply carries.
        Sync(() => Server.SetFault("/api/user/guest_register", FaultMode.Patch, set: new Dictionary<string, JsonNode?> { ["code"] = 406 }));
        OpenSignIn();
        ClickAndAwaitToast("GuestButton", "Guest login failed, please try again");
        Assert.Equal("LoginRegister", Active);
    }

    [Fact]
    public void A_guest_arriving_finds_the_sign_up_form_and_an_empty_store()
    {
        // These keys stand for a guest session left in the store, with a pending referral beside
        // it.
        Preferences.SetString("id", "1003");
        Preferences.SetString("name", "Guest_1003");
        Preferences.SetString("Reffral-ID", "FRIEND_7");
        Host.LoadScene(LoginRegisterScene.Name);
        Host.Steps(2);
        Assert.True(Host.Find("SignUpPnl").ActiveSelf);
        Assert.False(Host.Find("LogInPnl", includeInactive: true).ActiveSelf);
        // The raw keys are checked here and not SessionKeys, so the referral code, "music" and
        // "sound" must be gone too.
        Assert.Empty(Preferences.Store.Keys);
    }

    [Fact]
    public void A_copied_invite_becomes_the_pending_code_and_fills_the_sign_up_field()
    {
        // The code is the part after the dash, so "777-AB12" yields "AB12". The text is placed
        // before the scene opens, as the clipboard is read without any click.
        Clip.Text = "Join me on Vantora: 777-AB12";
        OpenSignIn();
        Host.RunUntil(() => Preferences.GetString("Reffral-ID") == "AB12", 5f, "the clipboard code");
        Assert.Equal("AB12", Field("ReferralCode").Text);
    }

    [Fact]
    public void A_reset_goes_through_the_otp_and_the_new_password_and_the_new_password_signs_in()
    {
        OpenSignIn();
        // Something else in the login form: the notice must name the number being reset.
        Fill("LoginMobile", "55555");
        Host.Click("ForgotPassword");
        Fill("ForgotMobile", DemoAccount.Player.Mobile);
        ClickAndAwaitToast("SendOtpButton", "OTP has been sent to your mobile number");
        Assert.True(Host.Find("otp_panel").ActiveSelf);
        Assert.False(Host.Find("password_panel", includeInactive: true).ActiveSelf);
        Assert.Equal("An OTP has been sent to " + DemoAccount.Player.Mobile, Manager.otp_details!.Text);
        Assert.Equal(DemoAccount.Player.Mobile, Manager.number_otp!.Text);

        // Three characters are too few for the client's check, so the OTP complaint comes up. The
        // fourth, typed below, satisfies it and the complaint moves on to the missing password.
        Fill("otp_text", Server.Otp[..3]);
        ClickAndAwaitToast("ResetButton", AuthChecks.NoOtp);
        Host.Click("otp_text");
        Host.Type(Server.Otp[3..4]);
        ClickAndAwaitToast("ResetButton", AuthChecks.NoNewPassword);
        // The rest of the OTP is added now, since passing the client's length check is not enough
        // for the server to accept the code.
        Host.Click("otp_text");
        Host.Type(Server.Otp[4..]);
        Fill("password_text", "brand-new-7");
        ClickAndAwaitToast("ResetButton", "Password updated successfully");

        Assert.True(Host.Find("LogInPnl").ActiveSelf);
        Assert.False(Host.Find("otp_panel", includeInactive: true).ActiveSelf);
        // Both secrets must be cleared from the form once the reset succeeds.
        Assert.Equal(("", ""), (Field("otp_text").Text, Field("password_text").Text));
        var reset = Sync(() => Server.LastRequest("/api/User/update_password"))!;
        Assert.Equal(new[] { "otp", "otp_id", "mobile", "new_password" }, reset.Fields);
        Assert.DoesNotContain(LogLines, l => l.Contains(Server.Otp) || l.Contains("brand-new-7"));

        // The field still holds "55555" from the start of the test, and typing would put the
        // number after it.
        Empty("LoginMobile");
        TypeLogin(DemoAccount.Player.Mobile, "brand-new-7");
        Host.Click("LoginButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        SettleProfileRefresh();
    }

    [Fact]
    public void A_reset_otp_reply_without_a_readable_id_says_so_and_leaves_the_panels()
    {
        // An id of "abc" is not a number, so the reply counts as unreadable although the request
        // itself succeeded.
        Sync(() => Server.SetFault("/api/User/forgot_password", FaultMode.Patch, set: new Dictionary<string, JsonNode?> { ["otp_id"] = "abc" }));
        OpenSignIn();
        Host.Click("ForgotPassword");
        Fill("ForgotMobile", DemoAccount.Player.Mobile);
        ClickAndAwaitToast("SendOtpButton", Pellmark.AuthManager.OtpUnreadableText);
        Assert.True(Host.Find("password_panel").ActiveSelf);
        Assert.False(Host.Find("otp_panel", includeInactive: true).ActiveSelf);
        // The loader must be hidden on this failing path too, or the panel would go on looking
        // busy.
        Assert.False(Host.Find("otpLoader", includeInactive: true).ActiveSelf);
    }

    [Fact]
    public void The_sign_up_otp_step_shows_its_notice_and_registers_with_the_typed_otp()
    {
        OpenSignIn();
        Host.Click("ShowSignUp");
        Fill("SignUpName", "Dev Rao");
        Fill("SignUpMobile", "9000077777");
        Fill("SignUpPassword", "otp-secret-3");
        // No control asks for a sign-up OTP; the step is reached through the controller.
        var manager = Manager;
        (manager.Name, manager.Mobile, manager.Password, manager.country_code) = ("Dev Rao", "9000077777", "otp-secret-3", "+91");
        // Name, mobile, password and country code were set on the controller just above, because
        // no press of the sign-up button comes before this call.
        manager.PostUserSendOtp("9000077777", "register");
        Host.RunUntil(() => Host.TryFind("OtpPanel") is not null, 15f, "the OTP panel");
        Assert.Equal("Otp has been sent on number 9000077777", Host.Find("OtpNotice").GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text);
        Assert.Matches("^[0-9]+$", manager.Otp_id);

        // An empty OTP is turned down first, and the panel must remain usable for the real one.
        ClickAndAwaitToast("VerifyOtpButton", AuthChecks.NoOtp);
        Fill("OTPCode", Server.Otp);
        Host.Click("VerifyOtpButton");
        Host.RunUntil(() => Active == "HomePage", 20f, "the home page");
        var request = Sync(() => Server.LastRequest("/api/User/register"))!;
        // The controller was kept in a local, so its id can still be compared after the scene has
        // changed.
        Assert.Equal(manager.Otp_id, request.Values["otp_id"]);
    }
}
