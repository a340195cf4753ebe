namespace Vantora.Platform.Notifications;

/// <summary>What the welcome bonus panel does with a bonus-state reply.</summary>
public enum BonusOpening
{
    /// <summary>Stays shut.</summary>
    None,
    /// <summary>Opens without its rows filled (more days collected than the reply lists).</summary>
    Unfilled,
    /// <summary>Fills its rows, then opens.</summary>
    Filled,
}

public static class BonusRule
{
    /// <summary>
    /// <paramref name="days"/> entries, <paramref name="collected"/> of them collected; <paramref name="clicked"/> when
    /// the player asked. By itself the panel opens only while today's bonus waits and days remain.
    /// </summary>
    public static BonusOpening Decide(int days, int collected, string? todayCollected, bool clicked)
    {
        if (collected > days) return BonusOpening.Unfilled;
        if (clicked) return BonusOpening.Filled;
        return todayCollected != "0" || days == collected ? BonusOpening.None : BonusOpening.Filled;
    }
}
