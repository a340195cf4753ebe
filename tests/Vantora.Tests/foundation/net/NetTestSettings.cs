using Microsoft.Extensions.Configuration;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Net;

/// <summary>Settings pointing at test hosts with a chosen API key.</summary>
public static class NetTestSettings
{
    public static AppSettings For(string adminUrl, string socketUrl, string key) =>
        AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = adminUrl,
            ["BaseSocketUrl"] = socketUrl,
            ["Website"] = "http://127.0.0.1:9/",
            ["TokenLoginHeader"] = key,
        }).Build());

    /// <summary>A well-formed key that no server expects.</summary>
    public static readonly string WrongKey = new('e', 128);
}
