namespace Vantora.Betting;

/// <summary>
/// The timed betting round every server-timed table runs, with no scene: it keeps the round's flags and ids, takes
/// what the socket and the table's routines report, and answers what the table must do now as a list of
/// <see cref="RoundStep"/>s. A table's differences are its <see cref="RoundRules"/>; what a step looks like on the
/// screen is the table's own.
/// </summary>
public sealed class BettingRound
{
    public BettingRound(RoundRules rules, string? storedId = null)
    {
        Rules = rules;
        StoredId = storedId ?? "";
        invoke = !rules.UsesInvoke;
    }

    public RoundRules Rules { get; }

    /// <summary>The round's first tick has come: chips are live.</summary>
    public bool gamestart;
    /// <summary>The open phase of the current round has been set up.</summary>
    public bool online;
    /// <summary>The round end may be processed.</summary>
    public bool invoke;
    /// <summary>A resume happened; the next open status clears what it must.</summary>
    public bool reconnected;
    /// <summary>The header has been refreshed since the last round end.</summary>
    public bool check;
    /// <summary>A round end is running.</summary>
    public bool GameEnded;

    /// <summary>The id of the last round seen open, as the table stores it.</summary>
    public string StoredId { get; private set; }

    /// <summary>The timer label as the round last set it (the server's text, or "0" once the round end took it).</summary>
    public string TimerLabel { get; private set; } = "";

    string? _openId;
    bool _openEnded = true;
    string? _endedId;
    bool _tickBanner;

    /// <summary>The namespace was joined (the first time or again).</summary>
    public List<RoundStep> Connected()
    {
        var steps = new List<RoundStep>();
        if (Rules.UsesInvoke) invoke = true;
        if (Rules.TimerEmit == TimerEmit.Never) GameEnded = false;
        else steps.Add(new RoundStep(RoundStepKind.Emit));
        return steps;
    }

    /// <summary>A timer tick: the seconds left, as the server wrote them.</summary>
    public List<RoundStep> Tick(string? text)
    {
        var steps = new List<RoundStep>();
        // Where the open status unlocks the chips, a tick only shows the seconds.
        var byTick = Rules.ChipUnlock is ChipUnlock.FirstTick or ChipUnlock.EveryTick;
        if (byTick && !gamestart)
        {
            gamestart = true;
            steps.Add(new RoundStep(RoundStepKind.ChipsOn));
            if (Rules.PlaceBanner.Trigger == BannerTrigger.FirstTick)
            {
                steps.Add(PlaceBannerStep());
                _tickBanner = Rules.PlaceBanner.Seconds is null;
            }
        }
        else if (byTick)
        {
            if (Rules.ChipUnlock == ChipUnlock.EveryTick) steps.Add(new RoundStep(RoundStepKind.ChipsCheck));
            if (_tickBanner)
            {
                _tickBanner = false;
                steps.Add(new RoundStep(RoundStepKind.BannerHide));
            }
        }
        TimerLabel = text ?? "";
        steps.Add(new RoundStep(RoundStepKind.Timer, TimerLabel));
        return steps;
    }

    /// <summary>A status that was read; one without a round asks nothing of the table.</summary>
    public List<RoundStep> Status(IBettingStatus view)
    {
        var steps = new List<RoundStep>();
        if (view.RoundId is not { } id) return steps;
        if (Rules.StatusGate && !gamestart) return steps;
        var open = view.RoundStatus == "0";
        var wasOnline = online;
        if (open) OpenStatus(view, id, steps);
        else if (online)
        {
            online = false;
            if (Rules.Crowd.Throws) steps.Add(new RoundStep(RoundStepKind.CrowdStop));
        }
        if (view.CardCodes.Count > 0) steps.Add(new RoundStep(RoundStepKind.Cards));
        switch (Rules.RoundEndTrigger)
        {
            case RoundEndTrigger.LabelOneWithCards:
                if (view.CardCodes.Count > 0 && TimerLabel == "1" && invoke)
                {
                    AddWinningToast(view, steps);
                    // So that a second status in the same second finds "0" and does nothing.
                    TimerLabel = "0";
                    steps.Add(new RoundStep(RoundStepKind.Timer, "0"));
                    steps.Add(new RoundStep(RoundStepKind.CrowdFigureOff));
                    if (view.RoundStatus == "1") EndRound(view, steps);
                }
                break;
            case RoundEndTrigger.FirstClosedAfterOpen:
                if (!open && wasOnline)
                {
                    AddWinningToast(view, steps);
                    EndRound(view, steps);
                }
                break;
            case RoundEndTrigger.StatusOneWhileStarted:
                if (view.RoundStatus == "1" && invoke && gamestart)
                {
                    AddWinningToast(view, steps);
                    EndRound(view, steps);
                }
                break;
            case RoundEndTrigger.ClosedOncePerRound:
                if (!open && _endedId != id)
                {
                    AddWinningToast(view, steps);
                    EndRound(view, steps);
                }
                break;
        }
        if (Rules.WinningToast == WinningToast.EveryClosedStatus && !open) steps.Add(WinningToastStep(view));
        if (Rules.TimerEmit == TimerEmit.EveryStatus) steps.Add(new RoundStep(RoundStepKind.Emit));
        return steps;
    }

    void OpenStatus(IBettingStatus view, string id, List<RoundStep> steps)
    {
        if (!online)
        {
            online = true;
            steps.Add(new RoundStep(RoundStepKind.OpenPhase));
            if (Rules.PlaceBanner.Trigger == BannerTrigger.FirstOpenStatus) steps.Add(PlaceBannerStep());
            if (Rules.ChipUnlock == ChipUnlock.FirstOpenStatus && !gamestart)
            {
                gamestart = true;
                steps.Add(new RoundStep(RoundStepKind.ChipsOn));
            }
            if (Rules.Crowd.Throws) steps.Add(new RoundStep(RoundStepKind.CrowdStart, Delay: Rules.Crowd.Delay));
        }
        var same = StoredId == id;
        var clear = false;
        if (reconnected)
        {
            reconnected = false;
            GameEnded = false;
            if (Rules.ResumeRule == ResumeRule.NoEmitNoWait) same = false;
            clear = Rules.ResumeRule != ResumeRule.StandardKeepingCoins;
        }
        // The last round that opened never reached its end (its "1" tick was missed): its coins and totals go and
        // the wallet is asked for again, with no late reveal.
        var missed = _openId is not null && _openId != id && !_openEnded;
        steps.Add(new RoundStep(RoundStepKind.TotalsReset, Flag: !same));
        if (clear || missed) steps.Add(new RoundStep(RoundStepKind.CoinsCleared));
        if (missed) steps.Add(new RoundStep(RoundStepKind.WalletRefresh));
        StoredId = id;
        steps.Add(new RoundStep(RoundStepKind.StoreId, id));
        if (_openId != id)
        {
            _openId = id;
            _openEnded = false;
        }
    }

    void EndRound(IBettingStatus view, List<RoundStep> steps)
    {
        var snapshot = RoundSnapshot.Of(view);
        steps.Add(new RoundStep(RoundStepKind.RoundEnded, Snapshot: snapshot));
        gamestart = false;
        GameEnded = true;
        _tickBanner = false;
        _endedId = snapshot.Id;
        if (snapshot.Id == _openId) _openEnded = true;
        steps.Add(new RoundStep(RoundStepKind.ChipsOff));
    }

    void AddWinningToast(IBettingStatus view, List<RoundStep> steps)
    {
        if (Rules.WinningToast == WinningToast.RoundEnd) steps.Add(WinningToastStep(view));
    }

    static RoundStep WinningToastStep(IBettingStatus view) =>
        new(RoundStepKind.Toast, "winning: " + view.Winning + " , Game Id: " + view.RoundId);

    RoundStep PlaceBannerStep() =>
        new(RoundStepKind.Banner, "PLACE BET", Rules.PlaceBanner.Delay, Rules.PlaceBanner.Seconds);

    /// <summary>The app came back from the background.</summary>
    public List<RoundStep> Resumed()
    {
        var steps = new List<RoundStep>();
        if (Rules.ResumeRule == ResumeRule.None) return steps;
        if (Rules.ResumeRule is ResumeRule.NoEmitNoWait or ResumeRule.NewSocket)
        {
            steps.Add(new RoundStep(RoundStepKind.Reconnect));
            reconnected = true;
            return steps;
        }
        if (Rules.UsesInvoke) invoke = false;
        steps.Add(new RoundStep(RoundStepKind.Reconnect));
        if (Rules.TimerEmit != TimerEmit.Never) steps.Add(new RoundStep(RoundStepKind.Emit));
        reconnected = true;
        if (Rules.UsesInvoke) steps.Add(new RoundStep(RoundStepKind.InvokeWait, Delay: 2f));
        return steps;
    }

    /// <summary>The wait after a resume is over.</summary>
    public List<RoundStep> InvokeDue()
    {
        if (Rules.UsesInvoke) invoke = true;
        return new List<RoundStep>();
    }

    /// <summary>The table's round-end routine has finished.</summary>
    public List<RoundStep> RoundEndDone()
    {
        var steps = new List<RoundStep>();
        GameEnded = false;
        check = false;
        if (Rules.TimerEmit == TimerEmit.ConnectResumeAndRoundEnd) steps.Add(new RoundStep(RoundStepKind.Emit));
        return steps;
    }
}
