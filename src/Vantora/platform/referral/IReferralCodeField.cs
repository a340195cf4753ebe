using Vantora.Engine.UI;

namespace Vantora.Platform.Referral;

/// <summary>
/// A screen with a sign-up referral field (the sign-in screen's controller). A code that arrives while the screen is
/// loaded is put straight into the field, so the player sees it without reopening the form.
/// </summary>
public interface IReferralCodeField
{
    /// <summary>The sign-up form's referral field, or null when the screen has none.</summary>
    TextField? ReferralCodeField { get; }
}
