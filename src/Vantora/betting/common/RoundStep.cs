using System.Globalization;

namespace Vantora.Betting;

public enum RoundStepKind
{
    /// <summary>Every chip usable, then checked by the wallet.</summary>
    ChipsOn,
    /// <summary>Every chip off.</summary>
    ChipsOff,
    /// <summary>The chips checked by the wallet again.</summary>
    ChipsCheck,
    /// <summary>The timer label shows <see cref="RoundStep.Text"/>.</summary>
    Timer,
    /// <summary>The banner shows <see cref="RoundStep.Text"/> after <see cref="RoundStep.Delay"/>, for <see cref="RoundStep.Seconds"/> (null: until hidden).</summary>
    Banner,
    BannerHide,
    /// <summary>The round's open phase begins: the place-bet sound and the bot seats shown.</summary>
    OpenPhase,
    /// <summary>The crowd starts throwing after <see cref="RoundStep.Delay"/>.</summary>
    CrowdStart,
    CrowdStop,
    /// <summary>The crowd figure stops moving.</summary>
    CrowdFigureOff,
    /// <summary>The totals: zeroed for a new round (<see cref="RoundStep.Flag"/>), shown again for the same one.</summary>
    TotalsReset,
    /// <summary>Every coin on the table removed.</summary>
    CoinsCleared,
    /// <summary>The round id stored under the table's key.</summary>
    StoreId,
    Toast,
    /// <summary>The round's card faces taken from the status.</summary>
    Cards,
    /// <summary>The round-end routine starts with <see cref="RoundStep.Snapshot"/>.</summary>
    RoundEnded,
    /// <summary>The timer request is sent.</summary>
    Emit,
    /// <summary>The wallet is asked for again.</summary>
    WalletRefresh,
    /// <summary>The socket is replaced by a new one.</summary>
    Reconnect,
    /// <summary>The round end is allowed again after <see cref="RoundStep.Delay"/> (the table calls back).</summary>
    InvokeWait,
}

/// <summary>One thing the table must do, as the round decided it.</summary>
public sealed record RoundStep(RoundStepKind Kind, string? Text = null, float Delay = 0, float? Seconds = null, bool Flag = false,
    RoundSnapshot? Snapshot = null)
{
    /// <summary>A short line for step logs: "banner PLACE BET +0 for 2", "totals new", "round end 12".</summary>
    public override string ToString() => Kind switch
    {
        RoundStepKind.ChipsOn => "chips on",
        RoundStepKind.ChipsOff => "chips off",
        RoundStepKind.ChipsCheck => "chips check",
        RoundStepKind.Timer => "timer " + Text,
        RoundStepKind.Banner => $"banner {Text} +{F(Delay)} for {(Seconds is { } s ? F(s) : "tick")}",
        RoundStepKind.BannerHide => "banner off",
        RoundStepKind.OpenPhase => "open",
        RoundStepKind.CrowdStart => $"crowd +{F(Delay)}",
        RoundStepKind.CrowdStop => "crowd stop",
        RoundStepKind.CrowdFigureOff => "figure off",
        RoundStepKind.TotalsReset => Flag ? "totals new" : "totals same",
        RoundStepKind.CoinsCleared => "coins cleared",
        RoundStepKind.StoreId => "store " + Text,
        RoundStepKind.Toast => "toast " + Text,
        RoundStepKind.Cards => "cards",
        RoundStepKind.RoundEnded => "round end " + Snapshot?.Id,
        RoundStepKind.Emit => "emit",
        RoundStepKind.WalletRefresh => "wallet",
        RoundStepKind.Reconnect => "reconnect",
        RoundStepKind.InvokeWait => $"invoke +{F(Delay)}",
        _ => Kind.ToString(),
    };

    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
