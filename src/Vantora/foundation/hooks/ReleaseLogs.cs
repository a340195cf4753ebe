using Microsoft.Extensions.Logging;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>The start-up hook that keeps release builds to warnings and errors.</summary>
public static class ReleaseLogs
{
    /// <summary>Release builds started without a log-level setting keep warnings and errors only.</summary>
    public static void Quiet()
    {
#if DEBUG
        const bool release = false;
#else
        const bool release = true;
#endif
        var given = Configuration.HasSettings && Configuration.Settings.LogLevelGiven;
        if (release && !given) Apply();
    }

    /// <summary>Sets the filter: debug and information lines are dropped; warnings, errors and exceptions pass.</summary>
    public static void Apply() => Log.MinimumLevel = LogLevel.Warning;
}
