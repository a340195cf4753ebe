namespace Vantora.Betting;

public enum BetCheckKind
{
    /// <summary>No usable chip ("0") or a wallet below 10.</summary>
    NoChipOrLowWallet,
    /// <summary>No usable chip ("0").</summary>
    NoChip,
    /// <summary>The round's first tick has not come.</summary>
    NotStarted,
    /// <summary>The round is not open.</summary>
    RoundNotOpen,
    /// <summary>On the named areas only: the wallet must be above the chip value.</summary>
    WalletNotAboveChip,
    /// <summary>The wallet must cover the chip value.</summary>
    WalletBelowChip,
}

/// <summary>One check of a bet tap; an empty <see cref="Text"/> stops the tap silently.</summary>
public sealed record BetCheck(BetCheckKind Kind, string Text = "", IReadOnlyList<string>? AreaKeys = null);

/// <summary>What a bet tap knows when it is checked.</summary>
public readonly record struct BetTap(string? BetAmount, string? Wallet, bool HasRound, bool RoundOpen, bool Started, string AreaKey);

/// <summary>The table's checks of a bet tap, in order: the first that fails decides.</summary>
public sealed record BetGuard(IReadOnlyList<BetCheck> Checks)
{
    public static BetGuard RedBlack { get; } = new(new[]
    {
        new BetCheck(BetCheckKind.NoChipOrLowWallet, "Insufficient Balance"),
        new BetCheck(BetCheckKind.RoundNotOpen),
        new BetCheck(BetCheckKind.WalletNotAboveChip, "Insufficient Balance", new[] { "4" }),
    });

    /// <summary>The card tables: no chip, a closed round, then a wallet below the chip, each in their words.</summary>
    public static BetGuard CardTable { get; } = new(new[]
    {
        new BetCheck(BetCheckKind.NoChip, "Insufficient balance"),
        new BetCheck(BetCheckKind.RoundNotOpen),
        new BetCheck(BetCheckKind.WalletBelowChip, "Insufficient Balance"),
    });

    /// <summary>Null when the bet may go; otherwise the toast to show (empty: nothing shown).</summary>
    public string? Refusal(BetTap tap)
    {
        // Before the first status, or with a stored wallet that is not a number, a tap does nothing.
        if (!tap.HasRound || !GameBetUtil.TryReadAmount(tap.Wallet, out var wallet)) return "";
        GameBetUtil.TryReadAmount(tap.BetAmount, out var chip);
        foreach (var check in Checks)
        {
            var fails = check.Kind switch
            {
                BetCheckKind.NoChipOrLowWallet => tap.BetAmount == "0" || wallet < 10m,
                BetCheckKind.NoChip => tap.BetAmount == "0",
                BetCheckKind.NotStarted => !tap.Started,
                BetCheckKind.RoundNotOpen => !tap.RoundOpen,
                BetCheckKind.WalletNotAboveChip => (check.AreaKeys is null || check.AreaKeys.Contains(tap.AreaKey)) && wallet <= chip,
                BetCheckKind.WalletBelowChip => (check.AreaKeys is null || check.AreaKeys.Contains(tap.AreaKey)) && wallet < chip,
                _ => false,
            };
            if (fails) return check.Text;
        }
        return null;
    }
}
