using Vantora.Engine;

namespace Vantora.Platform.Notifications;

/// <summary>The header's ping label: it hides itself as it is enabled and measures nothing.</summary>
public sealed class PingManager : Component
{
    protected override void OnEnable() => Object.SetActive(false);
}
