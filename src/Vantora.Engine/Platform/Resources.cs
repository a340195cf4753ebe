using System.Collections.Concurrent;

namespace Vantora.Engine.Platform;

/// <summary>Built-in resources by name (pictures shipped in the app), loaded on first request.</summary>
public static class Resources
{
    static readonly ConcurrentDictionary<string, Func<object?>> Loaders = new();
    static readonly ConcurrentDictionary<string, object?> Loaded = new();

    static Resources() => Runtime.RegisterStaticReset(Clear);

    public static void Register(string name, Func<object?> loader)
    {
        Loaders[name] = loader;
        Loaded.TryRemove(name, out _);
    }

    /// <summary>The resource of that name as the asked type, or null when there is none.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!Loaders.TryGetValue(name, out var loader)) return null;
        return Loaded.GetOrAdd(name, _ => loader()) as T;
    }

    public static void Clear()
    {
        Loaders.Clear();
        Loaded.Clear();
    }
}
