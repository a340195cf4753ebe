namespace Vantora.Platform.Auth;

// Replies of the sign-in screen's requests. Field names are the wire's keys; the lenient reader fills what a reply
// carries and leaves the rest empty.

/// <summary>Reply of "/api/user/guest_register".</summary>
public class Guest
{
    public string? message;
    public string? user_id;
    public string? token;
    public int code;
}

/// <summary>Reply of "/api/User/register".</summary>
public class newSignUpOutputs
{
    public string? message;
    public string? user_id;
    public string? token;
    public int code;
}

/// <summary>Reply of "/api/User/forgot_password": otp_id is text holding a decimal number.</summary>
public class OTP
{
    public string? message;
    public string? otp_id;
    public int code;
}

/// <summary>Reply of "/api/User/send_otp".</summary>
public class OtpOutputs
{
    public string? message;
    public int otp_id;
    public int code;
}

/// <summary>Held by the OTP holder; no request fills it.</summary>
public class ForgotOutputs
{
    public string? message;
    public int code;
}
