using Vantora.Engine;

namespace Vantora.Foundation;

/// <summary>The persistent helper of the start scene; here, the toast reached through its instance.</summary>
public sealed class LoaderUtil : Component
{
    public static LoaderUtil? instance;

    static LoaderUtil() => Runtime.RegisterStaticReset(() => instance = null);

    public void ShowToast(string message) => CommonUtil.ShowToast(message);
}
