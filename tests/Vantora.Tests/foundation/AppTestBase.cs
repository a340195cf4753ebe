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
        Engine.Diagnostics.Log.AddListener((level, line) => LogLines.Add($"{level}: {line}"));
    }

    /// <summary>The result of an app task that has already completed (the host ran until it did).</summary>
    protected static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(PrefsFolder, recursive: true); } catch (IOException) { }
    }
}
