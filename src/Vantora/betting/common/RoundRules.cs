namespace Vantora.Betting;

/// <summary>When a table asks the server for the seconds left.</summary>
public enum TimerEmit
{
    /// <summary>On every join and on resume.</summary>
    ConnectAndResume,
    /// <summary>On every join, on resume and once each round end has finished.</summary>
    ConnectResumeAndRoundEnd,
    /// <summary>On every join and after every status (the server answers nothing while a round is closed).</summary>
    EveryStatus,
    Never,
}

/// <summary>What makes the chips live.</summary>
public enum ChipUnlock
{
    /// <summary>The round's first timer tick.</summary>
    FirstTick,
    /// <summary>The round's first open status.</summary>
    FirstOpenStatus,
    /// <summary>Every tick checks the chips again by the wallet.</summary>
    EveryTick,
}

public enum BannerTrigger { None, FirstOpenStatus, FirstTick }

/// <summary>The "PLACE BET" banner: what shows it, after how long, and for how long (null: until the next tick).</summary>
public sealed record PlaceBanner(BannerTrigger Trigger, float Delay, float? Seconds)
{
    public static PlaceBanner None { get; } = new(BannerTrigger.None, 0, 0);
}

/// <summary>The crowd's coin throwing: none, or from the first open status after a delay.</summary>
public sealed record Crowd(bool Throws, float Delay)
{
    public static Crowd None { get; } = new(false, 0);
    public static Crowd After(float seconds) => new(true, seconds);
}

/// <summary>What ends a round on the client.</summary>
public enum RoundEndTrigger
{
    /// <summary>A status with cards while the timer label reads "1" and the round end is allowed; the reveal only with status "1".</summary>
    LabelOneWithCards,
    /// <summary>The first closed status after an open one.</summary>
    FirstClosedAfterOpen,
    /// <summary>A status "1" while the round has started and the round end is allowed.</summary>
    StatusOneWhileStarted,
    /// <summary>Any closed status, once per round id.</summary>
    ClosedOncePerRound,
    /// <summary>A status "1", once per round id; another closed status (a pause) only stops the crowd.</summary>
    StatusOneOncePerRound,
}

public enum WinningToast { RoundEnd, EveryClosedStatus, None }

/// <summary>Coming back from the background.</summary>
public enum ResumeRule
{
    /// <summary>New socket, timer request, the round end held for 2 s; the next open status clears the coins.</summary>
    Standard,
    /// <summary>As <see cref="Standard"/>, but the coins stay on the table.</summary>
    StandardKeepingCoins,
    /// <summary>New socket, no timer request and no wait.</summary>
    NoEmitNoWait,
    /// <summary>New socket (the old one closed), its join asking for the timer; the next open status clears the coins.</summary>
    NewSocket,
    None,
}

/// <summary>
/// How one table's timed round differs from the others. The round itself (<see cref="BettingRound"/>) is written
/// once; a table is these values plus its presentation.
/// </summary>
public sealed record RoundRules
{
    public TimerEmit TimerEmit { get; init; } = TimerEmit.ConnectAndResume;
    public ChipUnlock ChipUnlock { get; init; } = ChipUnlock.FirstTick;
    public PlaceBanner PlaceBanner { get; init; } = new(BannerTrigger.FirstOpenStatus, 0, 2f);
    public Crowd Crowd { get; init; } = Crowd.After(0);
    /// <summary>A status before the round's first tick is only stored.</summary>
    public bool StatusGate { get; init; }
    public RoundEndTrigger RoundEndTrigger { get; init; } = RoundEndTrigger.LabelOneWithCards;
    public WinningToast WinningToast { get; init; } = WinningToast.RoundEnd;
    public ResumeRule ResumeRule { get; init; } = ResumeRule.Standard;
    /// <summary>Without it the round end is always allowed (a table with no such flag).</summary>
    public bool UsesInvoke { get; init; } = true;

    /// <summary>The round as the red-black table runs it; the other tables change a few of these.</summary>
    public static RoundRules RedBlack { get; } = new();

    /// <summary>The two-dice table: no timer request, chips and banner at the first open status, the crowd 2 s later, the round ending at the first closed status.</summary>
    public static RoundRules SevenUpDown { get; } = new()
    {
        TimerEmit = TimerEmit.Never,
        ChipUnlock = ChipUnlock.FirstOpenStatus,
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstOpenStatus, 0, 1.5f),
        Crowd = Crowd.After(2f),
        RoundEndTrigger = RoundEndTrigger.FirstClosedAfterOpen,
        ResumeRule = ResumeRule.NoEmitNoWait,
    };

    /// <summary>
    /// The dice tables: the banner half a second after the first tick, the winning toast on every closed status,
    /// the round ending on a status with symbols while the label reads "1".
    /// </summary>
    public static RoundRules JhandiMunda { get; } = new()
    {
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstTick, 0.5f, 2f),
        WinningToast = WinningToast.EveryClosedStatus,
    };

    /// <summary>The coin-toss table: the round ending at the first closed status, its toast shown by the table after the stop banner, the timer asked for again after each settlement.</summary>
    public static RoundRules HeadTail { get; } = new()
    {
        TimerEmit = TimerEmit.ConnectResumeAndRoundEnd,
        RoundEndTrigger = RoundEndTrigger.FirstClosedAfterOpen,
        WinningToast = WinningToast.None,
    };

    /// <summary>The car table: the banner from the first tick to the next, no winning toast, no resume, the timer asked for again after each round end.</summary>
    public static RoundRules CarRoulette { get; } = new()
    {
        TimerEmit = TimerEmit.ConnectResumeAndRoundEnd,
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstTick, 0, null),
        RoundEndTrigger = RoundEndTrigger.FirstClosedAfterOpen,
        WinningToast = WinningToast.None,
        ResumeRule = ResumeRule.None,
        UsesInvoke = false,
    };

    /// <summary>The animal table: chips checked on every tick, no banner and no crowd, the round ending at the first closed status, the timer asked for again after the settlement.</summary>
    public static RoundRules AnimalRoulette { get; } = new()
    {
        TimerEmit = TimerEmit.ConnectResumeAndRoundEnd,
        ChipUnlock = ChipUnlock.EveryTick,
        PlaceBanner = PlaceBanner.None,
        Crowd = Crowd.None,
        RoundEndTrigger = RoundEndTrigger.FirstClosedAfterOpen,
        ResumeRule = ResumeRule.NewSocket,
        UsesInvoke = false,
    };

    /// <summary>
    /// The dragon tiger table: the banner at the first tick, no winning toast, the reveal at the first "1" of each
    /// round (a pause before it does not use it up), the timer asked for again after each reveal.
    /// </summary>
    public static RoundRules DragonTiger { get; } = new()
    {
        TimerEmit = TimerEmit.ConnectResumeAndRoundEnd,
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstTick, 0, 2f),
        RoundEndTrigger = RoundEndTrigger.StatusOneOncePerRound,
        WinningToast = WinningToast.None,
        UsesInvoke = false,
    };

    /// <summary>The andar bahar table: the crowd 0.2 s after the round opens; otherwise the red-black round.</summary>
    public static RoundRules AndarBahar { get; } = new()
    {
        Crowd = Crowd.After(0.2f),
    };

    /// <summary>The baccarat table: the banner half a second after the first tick, no winning toast, a resume that keeps the coins.</summary>
    public static RoundRules Baccarat { get; } = new()
    {
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstTick, 0.5f, 2f),
        WinningToast = WinningToast.None,
        ResumeRule = ResumeRule.StandardKeepingCoins,
    };

    /// <summary>The jackpot table: statuses before the first tick only stored, no crowd, the round ending at status "1".</summary>
    public static RoundRules Jackpot { get; } = new()
    {
        PlaceBanner = new PlaceBanner(BannerTrigger.FirstTick, 0.5f, 2f),
        Crowd = Crowd.None,
        StatusGate = true,
        RoundEndTrigger = RoundEndTrigger.StatusOneWhileStarted,
        ResumeRule = ResumeRule.None,
    };
}
