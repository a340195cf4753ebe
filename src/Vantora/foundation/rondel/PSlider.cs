namespace Rondel;

/// <summary>A progress bar of the slot kit: a fill between 0 and 1 that reports changes.</summary>
public sealed class PSlider : Vantora.Engine.Component
{
    public float fillAmount;
    public event Action<float>? OnValueChanged;

    /// <summary>The image that shows the fill, when the bar has one.</summary>
    public Vantora.Engine.UI.Image? fillImage;

    public void SetFillAmount(float amount)
    {
        amount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (fillImage is not null) fillImage.FillAmount = amount;
        if (amount == fillAmount) return;
        fillAmount = amount;
        OnValueChanged?.Invoke(amount);
    }
}
