/*
 * Builds valid AppSettings from memory, without files or environment, so that a test can aim the
 * app at an address of its choice.
 */
using Microsoft.Extensions.Configuration;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation;

public static class TestSettings
{
    /// <summary>
    /// 16 × 8 = 128 hexadecimal digits, as the login header's validation requires.
    /// </summary>
    public static readonly string Key = string.Concat(Enumerable.Repeat("0123456789abcdef", 8));

    public static AppSettings Local(string baseUrl, string socketUrl = "http://127.0.0.1:9", string website = "http://127.0.0.1:9/") =>
        AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = baseUrl,
            ["BaseSocketUrl"] = socketUrl,
            ["Website"] = website,
            ["TokenLoginHeader"] = Key,
        }).Build());
}
