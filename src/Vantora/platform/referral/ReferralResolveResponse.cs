namespace Vantora.Platform.Referral;

/// <summary>Reply of <c>/api/User/referral_resolve</c>: the code the platform tied to this install, if any.</summary>
public sealed class ReferralResolveResponse
{
    public string? message;
    public int code;
    public string? referral_code;
}
