using Vantora.Engine.Storage;

namespace Vantora.Foundation;

/// <summary>
/// The session store: each getter reads one key of the preference store anew and returns "" when it is absent.
/// There are no setters; each owner writes its own keys and saves the store.
/// </summary>
public static partial class Configuration
{
    static string Read(string key) => Preferences.IsOpen ? Preferences.GetString(key) : "";

    public static string GetId() => Read("id");
    public static string GetToken() => Read("token");
    public static string GetName() => Read("name");
    public static string GetWallet() => Read("wallet");
    public static string GetSound() => Read("sound");
    public static string GetMusic() => Read("music");
}
