namespace Vantora.Engine.Audio;

/// <summary>
/// The app's read-only asset folder ("Assets" beside the executable). Files are read off the main thread, so a
/// routine can wait for them across frames.
/// </summary>
public static class AssetFolder
{
    static string? _root;

    static AssetFolder() => Runtime.RegisterStaticReset(() => _root = null);

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Tests point it at a folder of their own; a reset brings back the default.</summary>
    public static string Root
    {
        get => _root ?? DefaultRoot;
        set => _root = value;
    }

    /// <summary>Full path of a file given relative to the folder, with '/' as the separator.</summary>
    public static string PathOf(string relativePath) =>
        Path.GetFullPath(Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar)));

    /// <summary>The file's bytes; a missing or unreadable file faults the task with the reason.</summary>
    public static Task<byte[]> ReadAsync(string fullPath) => Task.Run(() => File.ReadAllBytes(fullPath));
}
