using Vantora.Engine;
using Vantora.Engine.Threading;

namespace Vantora.Platform.Device;

/// <summary>
/// Deep links coming into the client: the address it was launched with, and links handed over later by a second
/// launch. <see cref="Post"/> may be called from any thread; <see cref="Received"/> is always raised on the main thread.
/// </summary>
public static class DeepLinks
{
    /// <summary>The longest link taken in; a real invite link is far shorter.</summary>
    public const int MaxLength = 2048;

    public const string Scheme = "vantora";

    static readonly object Gate = new();
    static readonly List<string> Early = new();
    static MainThreadQueue? _queue;

    static DeepLinks() => Runtime.RegisterStaticReset(() =>
    {
        lock (Gate)
        {
            Early.Clear();
            _queue = null;
        }
        Received = null;
        LaunchUrl = "";
    });

    /// <summary>The link the client was launched with, or "" (set by the executable before the first scene).</summary>
    public static string LaunchUrl { get; set; } = "";

    /// <summary>A link arrived while the client runs. Main thread only.</summary>
    public static event Action<string>? Received;

    /// <summary>Where links go from now on; those posted before are delivered there in order.</summary>
    public static void Attach(MainThreadQueue queue)
    {
        string[] held;
        lock (Gate)
        {
            _queue = queue;
            held = Early.ToArray();
            Early.Clear();
        }
        foreach (var url in held) queue.Enqueue(() => Received?.Invoke(url));
    }

    /// <summary>Hands a link to the main thread; before anything is attached it is held (only the last few).</summary>
    public static void Post(string url)
    {
        if (!IsAcceptable(url)) return;
        MainThreadQueue? queue;
        lock (Gate)
        {
            queue = _queue;
            if (queue is null)
            {
                if (Early.Count >= 8) Early.RemoveAt(0);
                Early.Add(url);
                return;
            }
        }
        queue.Enqueue(() => Received?.Invoke(url));
    }

    /// <summary>One line, not empty, at most <see cref="MaxLength"/> characters.</summary>
    public static bool IsAcceptable(string? url) =>
        !string.IsNullOrEmpty(url) && url.Length <= MaxLength && url.IndexOfAny(['\r', '\n', '\0']) < 0;

    /// <summary>
    /// The deep link among launch arguments: a "vantora:" address, or any absolute address whose query has "?ref=".
    /// Options ("--scene" and the like) and over-long or multi-line arguments are never taken for a link.
    /// </summary>
    public static string FromArgs(IEnumerable<string>? args)
    {
        if (args is null) return "";
        foreach (var arg in args)
        {
            if (!IsAcceptable(arg) || arg.StartsWith('-')) continue;
            if (arg.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase)) return arg;
            if (arg.Contains("?ref=", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(arg, UriKind.Absolute, out var uri)
                && uri.Scheme is "http" or "https")
                return arg;
        }
        return "";
    }
}
