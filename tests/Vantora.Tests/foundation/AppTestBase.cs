using Vantora.Engine.Hosting;
using Vantora.Engine.Storage;

namespace Vantora.Tests.Foundation;

/// <summary>A fresh runtime on the manual clock with an empty preference store in a folder of its own.</summary>
public abstract class AppTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly string PrefsFolder = Directory.CreateTempSubdirectory("vantora-app-").FullName;
    protected readonly List<string> LogLines = new();

    protected AppTestBase()
    {
        Preferences.Open(PrefsFolder);
        Engine.Diagnostics.Log.AddListener((level, line) =>
        {
            lock (LogLines) LogLines.Add($"{level}: {line}");
            if (KeptLogs is not null) lock (_timedLines) _timedLines.Add($"{DateTime.UtcNow:HH:mm:ss.fff} game {Host.Now,8:F2} {level}: {line}");
        });
    }

    /// <summary>Where each test's app log is written when VANTORA_TEST_LOGS names a folder, to study a failure.</summary>
    static readonly string? KeptLogs = Environment.GetEnvironmentVariable("VANTORA_TEST_LOGS") is { Length: > 0 } d ? d : null;
    readonly List<string> _timedLines = new();

    /// <summary>The result of an app task that has already completed (the host ran until it did).</summary>
    protected static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    public virtual void Dispose()
    {
        if (KeptLogs is not null)
            lock (_timedLines)
            {
                Directory.CreateDirectory(KeptLogs);
                File.WriteAllLines(Path.Combine(KeptLogs, $"{DateTime.UtcNow:HHmmss.fff}-{GetType().Name}.log"), _timedLines);
            }
        Host.Dispose();
        try { Directory.Delete(PrefsFolder, recursive: true); } catch (IOException) { }
    }
}
