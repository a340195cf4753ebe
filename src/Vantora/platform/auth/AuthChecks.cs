/*
 * Turns typed form text into the toast a player sees, or null, by looking only at text lengths and
 * the terms flag. AuthManager calls a check before each matching request and stops at a non-null
 * result. The checks keep no state and read Length directly, so callers pass "" for a missing
 * field, as AuthManager.TextOf does.
 */
namespace Vantora.Platform.Auth;

/// <summary>
/// The form checks of the sign-in screen, in the order the player hears about them: the first problem found is the
/// only one reported, and null means the form may be sent.
/// </summary>
public static class AuthChecks
{
    /// <summary>
    /// Returned by no check here; AuthManager shows it itself when the network is unreachable,
    /// before it reads the form.
    /// </summary>
    public const string NoInternet = "Please Check Your Internet Connection";
    public const string NoMobile = "Please Enter Your Mobile Number";
    public const string BadMobile = "Please Enter Valid Mobile Number";
    public const string NoPassword = "Please Enter Your Password";
    public const string NoCountryCode = "Please Enter Country Code";
    public const string NoTerms = "Please agree with our terms & conditions to continue";
    public const string NoName = "Please Enter Your Name";
    public const string NoOtp = "Please Enter OTP";
    public const string NoNewPassword = "Enter New Passward";

    /// <summary>
    /// Lower than the sign-up minimum: a 6-character number passes Login but gets BadMobile from
    /// SignUp.
    /// </summary>
    public const int LoginMobileMin = 5;
    public const int SignUpMobileMin = 8;
    public const int ResetMobileMin = 8;
    /// <summary>A reset OTP must be longer than this.</summary>
    public const int ResetOtpLongerThan = 3;

    public static string? Login(string mobile, string password, string countryCode, bool termsAccepted)
    {
        // Must precede the length test, which an empty number would also fail, giving BadMobile
        // instead of NoMobile.
        if (mobile.Length == 0) return NoMobile;
        if (mobile.Length < LoginMobileMin) return BadMobile;
        if (password.Length == 0) return NoPassword;
        if (countryCode.Length == 0) return NoCountryCode;
        if (!termsAccepted) return NoTerms;
        return null;
    }

    public static string? SignUp(string name, string mobile, string password, string countryCode, bool termsAccepted)
    {
        if (name.Length == 0) return NoName;
        if (mobile.Length == 0) return NoMobile;
        if (mobile.Length < SignUpMobileMin) return BadMobile;
        if (password.Length == 0) return NoPassword;
        if (countryCode.Length == 0) return NoCountryCode;
        if (!termsAccepted) return NoTerms;
        return null;
    }

    /// <summary>
    /// An empty number also gets BadMobile, since there is no separate empty test.
    /// </summary>
    public static string? ResetNumber(string mobile) => mobile.Length < ResetMobileMin ? BadMobile : null;

    /// <summary>
    /// "123" gives NoOtp and "1234" passes; SignUpOtp accepts even one character.
    /// </summary>
    public static string? ResetOtp(string otp) => otp.Length > ResetOtpLongerThan ? null : NoOtp;

    public static string? SignUpOtp(string otp) => otp.Length == 0 ? NoOtp : null;

    public static string? NewPassword(string password) => password.Length == 0 ? NoNewPassword : null;
}
