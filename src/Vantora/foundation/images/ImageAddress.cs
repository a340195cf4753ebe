using System.Text;

namespace Vantora.Foundation;

/// <summary>Joins a server-supplied file name onto a picture folder address so that it stays one path segment.</summary>
public static class ImageAddress
{
    /// <summary>
    /// The folder address followed by the file name, or null when the name could reach anything but a file in that
    /// folder ("/", "\", ".", "..", "?", "#", or an address of its own), as written or once its "%XX" are decoded:
    /// address handling decodes "%2e%2e" to ".." and would climb out of the folder. Other characters a segment cannot
    /// hold are percent-encoded; a valid "%XX" already there is kept as it is. An empty name gives the bare folder
    /// address.
    /// </summary>
    public static string? Join(string folder, string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return folder;
        if (fileName.Contains('?') || fileName.Contains('#') || fileName.Contains("://") || fileName.StartsWith(':'))
            return null;
        if (!IsOneSegment(fileName) || !IsOneSegment(Uri.UnescapeDataString(fileName))) return null;
        return folder + EncodeSegment(fileName);
    }

    static bool IsOneSegment(string name) =>
        name != "." && !name.Contains("..") && !name.Contains('/') && !name.Contains('\\');

    static string EncodeSegment(string name)
    {
        var sb = new StringBuilder();
        var bytes = Encoding.UTF8.GetBytes(name);
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (b == '%' && i + 2 < bytes.Length && IsHex(bytes[i + 1]) && IsHex(bytes[i + 2]))
            {
                sb.Append((char)b).Append((char)bytes[i + 1]).Append((char)bytes[i + 2]);
                i += 2;
                continue;
            }
            if (IsSegmentChar(b)) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    // Unreserved characters and the sub-delimiters a path segment may carry as they are.
    static bool IsSegmentChar(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
        || "-._~!$&'()*+,;=:@".Contains((char)b);
}
