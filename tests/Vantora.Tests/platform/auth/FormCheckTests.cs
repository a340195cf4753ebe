using Vantora.Engine.Platform;
using Vantora.Foundation;
using Vantora.Platform.Auth;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Auth;

/// <summary>The sign-in screen's checks, through its fields and buttons; nothing that fails a check reaches the server.</summary>
[Collection("Runtime")]
public sealed class FormCheckTests : LoginRegisterTestBase
{
    const string Password = "secret-1";

    // mobile, password, country code, terms box on, expected toast ("server" when the form went out)
    [Theory]
    [InlineData("", Password, "+91", true, AuthChecks.NoMobile)]
    [InlineData("1234", Password, "+91", true, AuthChecks.BadMobile)]
    [InlineData("12345", "", "+91", true, AuthChecks.NoPassword)]
    [InlineData("12345", Password, "", true, AuthChecks.NoCountryCode)]
    [InlineData("12345", Password, "+91", false, AuthChecks.NoTerms)]
    [InlineData("", "", "", false, AuthChecks.NoMobile)]
    [InlineData("12345", Password, "+91", true, "server")]
    public void Login_reports_the_first_problem_and_a_mobile_of_5_passes(string mobile, string password, string code, bool terms, string expected)
    {
        OpenSignIn();
        if (mobile.Length > 0) Fill("LoginMobile", mobile);
        if (password.Length > 0) Fill("LoginPassword", password);
        Empty("LoginCountryCode");
        if (code.Length > 0) Fill("LoginCountryCode", code);
        if (!terms) Host.Click("logintoggle");

        var sent = expected == "server";
        ClickAndAwaitToast("LoginButton", sent ? "Invalid mobile number or password" : expected);
        Assert.Equal(sent ? 1 : 0, Sync(() => Server.Hits("/api/User/login")));
        Assert.DoesNotContain(LogLines, l => l.Contains(Password));
    }

    // name, mobile, password, country code, terms box on, expected toast
    [Theory]
    [InlineData("", "", Password, "+91", true, AuthChecks.NoName)]
    [InlineData("Asha", "", Password, "+91", true, AuthChecks.NoMobile)]
    [InlineData("Asha", "1234567", Password, "+91", true, AuthChecks.BadMobile)]
    [InlineData("Asha", "12345678", "", "+91", true, AuthChecks.NoPassword)]
    [InlineData("Asha", "12345678", Password, "", true, AuthChecks.NoCountryCode)]
    [InlineData("Asha", "12345678", Password, "+91", false, AuthChecks.NoTerms)]
    [InlineData("Asha", "12345678", Password, "+91", true, "Registered Successfully")]
    public void Sign_up_reports_the_first_problem_and_a_mobile_of_8_passes(string name, string mobile, string password, string code, bool terms, string expected)
    {
        OpenSignIn();
        Host.Click("ShowSignUp");
        if (name.Length > 0) Fill("SignUpName", name);
        if (mobile.Length > 0) Fill("SignUpMobile", mobile);
        if (password.Length > 0) Fill("SignUpPassword", password);
        Empty("SignUpCountryCode");
        if (code.Length > 0) Fill("SignUpCountryCode", code);
        if (!terms) Host.Click("registertoggle");

        ClickAndAwaitToast("SignUpButton", expected);
        Assert.Equal(expected == "Registered Successfully" ? 1 : 0, Sync(() => Server.Hits("/api/User/register")));
    }

    [Theory]
    [InlineData("1234567", AuthChecks.BadMobile, 0)]
    [InlineData("12345678", "Mobile number is not registered", 1)]
    public void A_reset_number_needs_8_characters(string mobile, string expected, int requests)
    {
        OpenSignIn();
        Host.Click("ForgotPassword");
        Fill("ForgotMobile", mobile);
        ClickAndAwaitToast("SendOtpButton", expected);
        Assert.Equal(requests, Sync(() => Server.Hits("/api/User/forgot_password")));
        Assert.False(Host.Find("otpLoader", includeInactive: true).ActiveSelf);
    }

    [Fact]
    public void An_unreachable_network_is_reported_before_any_form_check()
    {
        OpenSignIn();
        // The navigator's offline panel covers the screen once the loss is noticed, so the buttons' handlers are
        // called in the same frame the network goes.
        Net.IsReachable = false;
        Manager.OnClickLogIn();
        Assert.Equal(AuthChecks.NoInternet, ToastText);
        CommonUtil.ShowToast("");
        Manager.OnClickSignUp();
        Assert.Equal(AuthChecks.NoInternet, ToastText);
        Assert.Equal(0, Sync(() => Server.Hits("/api/User/login")) + Sync(() => Server.Hits("/api/User/register")));
    }

    [Fact]
    public void The_show_button_unmasks_both_password_fields_and_masks_them_again()
    {
        OpenSignIn();
        Fill("LoginPassword", "abc12");
        Assert.Equal("*****", Field("LoginPassword").TextComponent!.Text);
        Host.Click("ShowHide");
        Assert.Equal("abc12", Field("LoginPassword").TextComponent!.Text);
        Assert.Equal(Vantora.Engine.UI.ContentType.Standard, Field("SignUpPassword").ContentType);
        Host.Click("ShowHide");
        Assert.Equal("*****", Field("LoginPassword").TextComponent!.Text);
        Assert.Equal(Vantora.Engine.UI.ContentType.Password, Field("SignUpPassword").ContentType);
    }

    [Fact]
    public void Demo_buttons_say_so_and_links_open_only_our_hosts()
    {
        var opened = new List<string>();
        SystemBrowser.Opener = uri => { opened.Add(uri.AbsoluteUri); return true; };
        OpenSignIn();
        Host.Click("TermsLink");
        Host.Click("PrivacyLink");
        ClickAndAwaitToast("ContactLink", "Cannot open this link in Demo Version");
        var manager = Manager;
        manager.openwebview(Configuration.BaseUrl + "help");
        manager.openwebview("https://elsewhere.example/help");
        manager.openwebview("javascript:alert(1)");
        manager.CommingSoon();
        Assert.Equal("Comming Soon", ToastText);
        Assert.Equal(new[] { Configuration.BaseUrl + "terms-conditions", "http://127.0.0.1:9/privacy-policy.php", Configuration.BaseUrl + "help" }, opened);
    }

    [Theory]
    [InlineData("ADMIN/anything?x=1", true)]
    [InlineData("SOCKET/api/x", true)]
    [InlineData("http://127.0.0.1:9/privacy-policy.php", true)]
    [InlineData("https://127.0.0.1/terms", false)]
    [InlineData("http://evil.example/terms", false)]
    [InlineData("/terms-conditions", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Only_absolute_addresses_of_a_configured_scheme_and_host_are_ours(string address, bool ours)
    {
        address = address.Replace("ADMIN/", Server.AdminUrl).Replace("SOCKET/", Server.SocketUrl + "/");
        Assert.Equal(ours, AuthLinks.IsOurs(address));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("n/a", true)]
    [InlineData("3f2a6c1e-0d4b-4e8a-9c7f-1b2d3e4f5a6b", false)]
    public void A_device_without_an_identifier_gets_a_new_random_one_each_time(string id, bool random)
    {
        var a = Pellmark.AuthManager.UniqueToken(id);
        var b = Pellmark.AuthManager.UniqueToken(id);
        if (!random)
        {
            Assert.Equal(id, a);
            return;
        }
        Assert.NotEqual(a, b);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a);
    }
}
