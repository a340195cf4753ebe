using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Notifications;

/// <summary>
/// With the setting "OpenPanel" (for screenshots), opens one of the menu's panels once the lobby has settled, the
/// way a player would reach it: "Menu", "Notifications", "NotificationPicture", "Settings", "Support", "NewTicket" or
/// "Daily Bonus". Without the setting it does nothing.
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
            case "NotificationPicture":
                Press("NotificationsButton");
                Invoke(() => scene.FindAll<NotificationManager>(includeInactive: true).FirstOrDefault()?.rows.FirstOrDefault()
                    ?.GetComponent<Button>()?.OnClick.Invoke(), 1f);
                break;
        }
    }
}
