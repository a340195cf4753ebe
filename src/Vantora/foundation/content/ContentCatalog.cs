using System.Security.Cryptography;
using System.Text.Json;

namespace Vantora.Foundation;

/// <summary>One file of a content group: the name scenes look it up by, its size and SHA-256, and where to fetch it.</summary>
public sealed record ContentFile(string Name, long Size, string Sha256, Uri Url);

/// <summary>A game's content group: its key, the scene addresses that need it, and its files.</summary>
public sealed record ContentGroup(string Key, IReadOnlyList<string> Addresses, IReadOnlyList<ContentFile> Files);

/// <summary>A read content catalogue. It never changes once read; a newer catalogue replaces it whole.</summary>
public sealed class ContentCatalog
{
    /// <summary>Larger answers are refused: a catalogue lists files, it does not carry them.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>No single file of a group may claim more than this.</summary>
    public const long MaxFileBytes = 1L << 31;

    ContentCatalog(IReadOnlyList<ContentGroup> groups, string identity)
    {
        Groups = groups;
        Identity = identity;
    }

    public IReadOnlyList<ContentGroup> Groups { get; }
    /// <summary>SHA-256 of the catalogue's bytes: two catalogues are the same version when these match.</summary>
    public string Identity { get; }

    /// <summary>The groups a key stands for: the group of that key and every group that lists it as an address.</summary>
    public IReadOnlyList<ContentGroup> GroupsOf(string key) =>
        Groups.Where(g => g.Key == key || g.Addresses.Contains(key)).ToList();

    /// <summary>The distinct files (by digest) of the key's groups, in catalogue order.</summary>
    public IReadOnlyList<ContentFile> FilesOf(string key)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return GroupsOf(key).SelectMany(g => g.Files).Where(f => seen.Add(f.Sha256)).ToList();
    }

    /// <summary>
    /// Reads a catalogue fetched from <paramref name="source"/>. Every entry is checked: a catalogue with one bad
    /// entry is refused whole, since a group that cannot be verified cannot be downloaded either.
    /// </summary>
    public static ContentCatalog Parse(ReadOnlySpan<byte> json, Uri source)
    {
        var identity = Convert.ToHexStringLower(SHA256.HashData(json));
        using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("groups", out var groupsNode) || groupsNode.ValueKind != JsonValueKind.Array)
            throw new FormatException("the catalogue has no list of groups");

        var groups = new List<ContentGroup>();
        foreach (var g in groupsNode.EnumerateArray())
        {
            var key = Text(g, "key");
            if (key.Length == 0) throw new FormatException("a group has an empty key");
            if (groups.Exists(x => x.Key == key)) throw new FormatException($"the group '{key}' is listed twice");
            var addresses = g.TryGetProperty("addresses", out var a) && a.ValueKind == JsonValueKind.Array
                ? a.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : throw new FormatException($"group '{key}': an address is not text")).ToList()
                : throw new FormatException($"group '{key}' has no list of addresses");
            if (!g.TryGetProperty("files", out var filesNode) || filesNode.ValueKind != JsonValueKind.Array)
                throw new FormatException($"group '{key}' has no list of files");
            var files = new List<ContentFile>();
            foreach (var f in filesNode.EnumerateArray())
            {
                var name = Text(f, "name");
                if (!f.TryGetProperty("size", out var sizeNode) || !sizeNode.TryGetInt64(out var size) || size < 0 || size > MaxFileBytes)
                    throw new FormatException($"group '{key}', file '{name}': the size is not a whole number of bytes");
                var digest = Text(f, "sha256").ToLowerInvariant();
                if (digest.Length != 64 || !digest.All(Uri.IsHexDigit))
                    throw new FormatException($"group '{key}', file '{name}': the digest is not 64 hexadecimal digits");
                files.Add(new ContentFile(name, size, digest, Address(source, Text(f, "url"), key, name)));
            }
            groups.Add(new ContentGroup(key, addresses, files));
        }
        return new ContentCatalog(groups, identity);
    }

    static string Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"an entry has no text '{name}'");

    /// <summary>
    /// A file's address, relative to the catalogue's. Only https, or plain http when the catalogue itself came over
    /// http (the settings allow that for this machine only), so a catalogue cannot point the client elsewhere.
    /// </summary>
    static Uri Address(Uri source, string text, string key, string name)
    {
        if (!Uri.TryCreate(source, text, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && source.Scheme == Uri.UriSchemeHttp)))
            throw new FormatException($"group '{key}', file '{name}': the address is not usable");
        return uri;
    }
}
