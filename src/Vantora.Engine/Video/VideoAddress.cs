namespace Vantora.Engine.Video;

/// <summary>Where a clip is: a local file (from a "file://" address or a plain path) or a web address.</summary>
public readonly record struct VideoAddress(string Path, Uri? Web)
{
    const string FileScheme = "file://";

    public bool IsFile => Web is null;

    public static VideoAddress Parse(string address)
    {
        if (address.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var file) && file.IsFile && string.IsNullOrEmpty(file.Host))
                return new VideoAddress(file.LocalPath, null);
            // A joined relative path ("file://" + "Assets/clip.mp4") would read as a host name, so it stays a path.
            return new VideoAddress(Uri.UnescapeDataString(address[FileScheme.Length..]), null);
        }
        if (address.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(address, UriKind.Absolute, out var web))
            return new VideoAddress(address, web);
        return new VideoAddress(address, null);
    }
}
