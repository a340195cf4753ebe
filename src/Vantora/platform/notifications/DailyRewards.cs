using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Records;

namespace Vantora.Platform.Notifications;

/// <summary>
/// The welcome bonus: a row of daily coins with the collected days marked. It looks itself up once per app run when
/// the lobby wakes, opening only while today's coins wait; the menu's button opens it at any time.
/// </summary>
public sealed class DailyRewards : Component
{
    public SceneObject? dailyrewardpanel;
    /// <summary>One row per day: child 0 holds the collected mark as its first child, child 1 the coins.</summary>
    public List<SceneObject> dailyrewardlist = new();
    public WelcomBonusRoot? bonus;
    public static bool rewardsShown;

    /// <summary>The collect is a money request: one at a time.</summary>
    bool _collecting;

    static DailyRewards() => Runtime.RegisterStaticReset(() => rewardsShown = false);

    bool Gone => IsDestroyed || Object.IsDestroyed;

    protected override void Awake()
    {
        if (rewardsShown) return;
        rewardsShown = true;
        _ = PanelRequests.Quietly(ShowRewards(false), "welcome bonus check");
    }

    /// <summary>The menu's "Daily Bonus".</summary>
    public void DailyRewardButton() => _ = PanelRequests.Quietly(ShowRewards(true), "welcome bonus");

    public async Task ShowRewards(bool click)
    {
        var reply = await PanelRequests.Api.Post<WelcomBonusRoot>(Configuration.Welcomebonus, PanelRequests.Session());
        if (Gone) return;
        bonus = reply;
        var days = reply.welcome_bonus?.Count ?? 0;
        switch (BonusRule.Decide(days, reply.collected_days, reply.today_collected, click))
        {
            case BonusOpening.Unfilled:
                if (dailyrewardpanel is not null) PopUpUtil.ButtonClick(dailyrewardpanel);
                break;
            case BonusOpening.Filled:
                Fill(reply);
                break;
        }
    }

    void Fill(WelcomBonusRoot reply)
    {
        var entries = reply.welcome_bonus ?? [];
        // A reply with more days than the panel has rows fills the rows there are.
        for (var i = 0; i < entries.Count && i < dailyrewardlist.Count; i++)
        {
            var row = dailyrewardlist[i];
            if (row.ChildCount > 1 && row.GetChild(1).GetComponent<TextLabel>() is { } coin) coin.Text = entries[i]?.coin ?? "";
            if (i < reply.collected_days && row.ChildCount > 0 && row.GetChild(0) is { ChildCount: > 0 } holder) holder.GetChild(0).SetActive(true);
        }
        if (dailyrewardpanel is null) return;
        dailyrewardpanel.SetActive(false);
        PopUpUtil.ButtonClick(dailyrewardpanel);
    }

    /// <summary>The collect button.</summary>
    public void Collect()
    {
        if (_collecting) return;
        _collecting = true;
        StartRoutine(collectRewards());
    }

    IEnumerator collectRewards()
    {
        var request = PanelRequests.Api.Post<messageprint>(Configuration.Collect_welcome_bonus, PanelRequests.Session());
        yield return new WaitUntil(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully)
        {
            // No reply: nothing changes and nothing shows.
            _collecting = false;
            yield break;
        }
        PanelRequests.Toast(request.Result.message);
        if (GetComponent<Profile>() is { } lobby) yield return lobby.UpdateWallet();
        if (dailyrewardpanel is not null) PopUpUtil.ButtonCancel(dailyrewardpanel);
        _collecting = false;
    }
}
