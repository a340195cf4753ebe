namespace Vantora.Tests.Support;

public static class RepoPaths
{
    /// <summary>The repository root: the first folder above the test binaries that holds Vantora.sln.</summary>
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantora.sln"))) return dir.FullName;
        throw new InvalidOperationException("Vantora.sln was not found above " + AppContext.BaseDirectory);
    }
}
