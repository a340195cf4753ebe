using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Notifications;

/// <summary>
/// With the setting "OpenPanel" (for screenshots), opens one of the menu's panels once the lobby has settled, the
/// way a player would reach it: "Menu", "Notifications", "NotificationPicture", "Settings", "Support", "NewTicket",
/// "Daily Bonus", "Withdraw", "WithdrawLogs", "Statement", "Refer", "ReferralEarnings", "ReferralPopup", "History" or
/// "History:" + a tab's name. Without the setting it does nothing.
/// </summary>
public sealed class PanelOnStart : Component
{
    public const string SettingName = "OpenPanel";
    const float SettleSeconds = 2.5f;

    protected override void Start()
    {
        if (!Configuration.HasSettings || Configuration.Settings.Raw[SettingName] is not { Length: > 0 } panel) return;
        Invoke(() => Open(panel), SettleSeconds);
    }

    void Open(string panel)
    {
        var scene = Runtime.Current.Scenes;
        // Whatever opened by itself (the welcome banner, the bonus) would cover the panel asked for.
        if (SceneObject.Find("Popups") is { } popups)
            foreach (var open in popups.Children.Where(c => c.ActiveSelf)) open.SetActive(false);
        void Press(string name) => SceneObject.Find(name, includeInactive: true)?.GetComponent<Button>()?.OnClick.Invoke();
        switch (panel)
        {
            case "Menu": Press("MenuButton"); break;
            case "Notifications": Press("NotificationsButton"); break;
            case "Settings": Press("SettingsButton"); break;
            case "Support": Press("SupportButton"); break;
            case "Daily Bonus" or "DailyBonus": Press("DailyRewardButton"); break;
            case "NewTicket":
                Press("SupportButton");
                Invoke(() => Press("NewTicketButton"), 1f);
                break;
            case "History":
                Press("HistoryButton");
                break;
            case var history when history.StartsWith("History:", StringComparison.Ordinal):
                // "History:point_rummy": the history panel on that tab, chosen as a tap on it would.
                Press("HistoryButton");
                Invoke(() =>
                {
                    var panel = scene.FindAll<History.GameHistory>(includeInactive: true).FirstOrDefault();
                    if (panel?.m_allChild.FirstOrDefault(t => t.Name == history["History:".Length..]) is not { } tab) return;
                    panel.ClickButton(tab);
                    // The chosen tab in view, as a player's scroll to it would leave the bar.
                    if (panel.m_Gameselection is { } bar && tab.Parent is { ChildCount: > 1 } tabs)
                        bar.NormalizedPosition = bar.NormalizedPosition with { Y = 1f - (float)tab.SiblingIndex / (tabs.ChildCount - 1) };
                }, 1f);
                break;
            case "Withdraw": Press("WithdrawButton"); break;
            case "WithdrawLogs":
                Press("WithdrawButton");
                Invoke(() => Press("WithdrawLogTab"), 1f);
                break;
            case "Statement": Press("StatementButton"); break;
            case "Refer": Press("ReferButton"); break;
            case "ReferralEarnings": Press("ReferralEarningsButton"); break;
            case "ReferralPopup": Referral.ReferralManager.Instance?.ShowPopup(); break;
            case "NotificationPicture":
                Press("NotificationsButton");
                Invoke(() => scene.FindAll<NotificationManager>(includeInactive: true).FirstOrDefault()?.rows.FirstOrDefault()
                    ?.GetComponent<Button>()?.OnClick.Invoke(), 1f);
                break;
        }
    }
}
