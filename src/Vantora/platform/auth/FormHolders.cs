using Vantora.Engine.Drawing;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Platform.Auth;

namespace Pellmark;

/// <summary>The login form's widgets, handed over by the scene builder.</summary>
public class newLogInDetails
{
    public TextField? PasswordInputfield;
    public TextField? MobileInputfield;
    public TextField? CountryCode;
    public SceneObject? LogInPnl;

    public void Clear()
    {
        PasswordInputfield?.SetTextWithoutNotify("");
        MobileInputfield?.SetTextWithoutNotify("");
    }
}

/// <summary>The sign-up form's widgets.</summary>
public class newSignUpDetails
{
    public TextField? PasswordInputfield;
    public TextField? MobileInputfield;
    public TextField? NameInputfield;
    public TextField? CountryCode;
    public TextField? ReferralCodeInputfield;
    public Toggle? _Toggle;
    public SceneObject? OtpPanel;
    public SceneObject? SignUpPnl;

    public void Clear()
    {
        PasswordInputfield?.SetTextWithoutNotify("");
        MobileInputfield?.SetTextWithoutNotify("");
        NameInputfield?.SetTextWithoutNotify("");
    }
}

/// <summary>The sign-up OTP step's fields.</summary>
public class OtpDetails
{
    public TextField? MobileInputfield;
    public TextField? OTPCodeInputfield;

    public void Clear()
    {
        MobileInputfield?.SetTextWithoutNotify("");
        OTPCodeInputfield?.SetTextWithoutNotify("");
    }
}

/// <summary>The forgotten-password form's number field.</summary>
public class ForgotDetails
{
    public TextField? MobileInputfield;

    public void Clear() => MobileInputfield?.SetTextWithoutNotify("");
}

/// <summary>The screen's two style colours: typed text and icons, and placeholders.</summary>
public class GameBackendData
{
    public Color inputcolor;
    public Color placeholdercolor;
}

/// <summary>Holds the sign-up OTP reply and the OTP forms; reached through <see cref="Instance"/> once it wakes.</summary>
public sealed class OtpManager : Component
{
    public static OtpManager? Instance;

    public OtpOutputs OtpOutput = new();
    public OtpDetails OtpDetail = new();
    public ForgotOutputs ForgotOutput = new();
    public ForgotDetails ForgotDetial = new();

    static OtpManager() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ClearOTPDetails()
    {
        ForgotDetial.Clear();
        OtpDetail.Clear();
    }
}
