using System.IO.Pipes;
using System.Net.Sockets;
using System.Text;
using Vantora.Engine.Diagnostics;

namespace Vantora.Platform.Device;

/// <summary>
/// One client per preferences folder, so one per user and profile. The first launch listens on a Unix domain socket
/// in the user's runtime folder (a named pipe for the current user only on Windows), named after its preferences
/// folder; a later launch with the same folder connects, hands over its link as one line and exits instead of
/// opening a second window. A test run or a second profile with a folder of its own never meets another's client.
/// Links received go to <see cref="DeepLinks.Post"/>, and so to the main thread.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    public const string SocketName = "vantora-links.sock";
    public const string PipeName = "vantora-links";

    /// <summary>How long one sender may take to deliver its line; a silent peer must not hold the listener.</summary>
    static readonly TimeSpan ReceiveTimeout = TimeSpan.FromSeconds(2);
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromMilliseconds(500);

    readonly string _endpoint;
    readonly Socket? _socket;
    readonly CancellationTokenSource _stop = new();
    readonly Task? _loop;

    LinkHandOver(string endpoint, bool handedOver, Socket? socket, bool pipe)
    {
        _endpoint = endpoint;
        HandedOver = handedOver;
        _socket = socket;
        if (socket is not null) _loop = Task.Run(() => AcceptSocketLoop(socket));
        else if (pipe) _loop = Task.Run(AcceptPipeLoop);
        IsListening = _loop is not null;
    }

    /// <summary>Another client is running and has the link: this process should exit without a window.</summary>
    public bool HandedOver { get; }

    /// <summary>This process is the one client and receives links from later launches.</summary>
    public bool IsListening { get; }

    public string Endpoint => _endpoint;

    /// <summary>The channel of the clients that keep their preferences in <paramref name="preferencesFolder"/>.</summary>
    public static LinkHandOver ClaimFor(string preferencesFolder, string? link)
    {
        var key = FolderKey(preferencesFolder);
        if (OperatingSystem.IsWindows())
            return ClaimPipe(DeepLinks.IsAcceptable(link) ? link! : "", $"{PipeName}-{Environment.UserName}-{key}");
        return Claim(link, SocketPathFor(preferencesFolder));
    }

    /// <summary>The socket of a preferences folder: the same folder written another way (relative, a trailing slash) meets the same one.</summary>
    public static string SocketPathFor(string preferencesFolder, string? socketFolder = null) =>
        Path.Combine(socketFolder ?? Path.GetDirectoryName(DefaultSocketPath())!, $"vantora-links-{FolderKey(preferencesFolder)}.sock");

    /// <summary>A short digest of the folder's full path; a socket path must stay under about a hundred bytes.</summary>
    static string FolderKey(string preferencesFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(preferencesFolder));
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) full = full.ToLowerInvariant();
        var digest = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(full));
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
    }

    /// <summary>
    /// Hands the link to a running client, or becomes the one that listens. Call before the window is made. A socket
    /// file that nobody answers on (left by a crash) is removed and bound again. When neither works the client just
    /// runs alone.
    /// </summary>
    public static LinkHandOver Claim(string? link, string? endpoint = null)
    {
        var line = DeepLinks.IsAcceptable(link) ? link! : "";
        if (OperatingSystem.IsWindows() && endpoint is null) return ClaimPipe(line, PipeName + "-" + Environment.UserName);
        var path = endpoint ?? DefaultSocketPath();
        try
        {
            for (var attempt = 0; attempt < 2; attempt++)
            {
                if (TrySend(path, line)) return new LinkHandOver(path, handedOver: true, socket: null, pipe: false);
                if (File.Exists(path)) File.Delete(path);
                try
                {
                    return new LinkHandOver(path, handedOver: false, Bind(path), pipe: false);
                }
                catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
                {
                    // Another launch bound it between our two steps: it is the running client now.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SocketException)
        {
            Log.Warning("Links from later launches will not reach this client: " + ex.Message);
        }
        return new LinkHandOver(path, handedOver: false, socket: null, pipe: false);
    }

    /// <summary>
    /// XDG_RUNTIME_DIR (the user's own, by definition owner-only); without it, an owner-only folder of ours under the
    /// user's cache folder.
    /// </summary>
    public static string DefaultSocketPath()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrWhiteSpace(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime))
            return Path.Combine(runtime, SocketName);
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(cache) && Path.IsPathRooted(cache)
            ? cache
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        var folder = Path.Combine(baseDir, "vantora", "run");
        OwnerOnlyFolder(folder);
        return Path.Combine(folder, SocketName);
    }

    /// <summary>Makes the folder if needed and keeps it readable by its owner only, whatever it was before.</summary>
    public static void OwnerOnlyFolder(string folder)
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, ownerOnly);
        File.SetUnixFileMode(folder, ownerOnly);
    }

    // --- Unix domain socket -------------------------------------------------------------------------

    static bool TrySend(string path, string line)
    {
        if (!File.Exists(path)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            // Nobody answers: the file is what a crashed client left.
            return false;
        }
        socket.SendTimeout = (int)ReceiveTimeout.TotalMilliseconds;
        socket.Send(Encoding.UTF8.GetBytes(line + "\n"));
        socket.Shutdown(SocketShutdown.Send);
        return true;
    }

    static Socket Bind(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(8);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    async Task AcceptSocketLoop(Socket listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket peer;
            try { peer = await listener.AcceptAsync(_stop.Token); }
            catch (Exception) { return; }
            using (peer)
            using (var stream = new NetworkStream(peer, ownsSocket: false))
                await Receive(stream);
        }
    }

    // --- Windows named pipe -----------------------------------------------------------------------

    static LinkHandOver ClaimPipe(string line, string name)
    {
        try
        {
            using var client = new NamedPipeClientStream(".", name, PipeDirection.Out, PipeOptions.CurrentUserOnly);
            client.Connect((int)ConnectTimeout.TotalMilliseconds);
            client.Write(Encoding.UTF8.GetBytes(line + "\n"));
            client.Flush();
            return new LinkHandOver(name, handedOver: true, socket: null, pipe: false);
        }
        catch (Exception ex) when (ex is TimeoutException or IOException)
        {
            return new LinkHandOver(name, handedOver: false, socket: null, pipe: true);
        }
    }

    async Task AcceptPipeLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var server = new NamedPipeServerStream(_endpoint, PipeDirection.In, 1, PipeTransmissionMode.Byte,
                    PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
                await server.WaitForConnectionAsync(_stop.Token);
                await Receive(server);
            }
            catch (OperationCanceledException) { return; }
            catch (IOException ex)
            {
                Log.Warning("The link pipe stopped: " + ex.Message);
                return;
            }
        }
    }

    // --- receiving --------------------------------------------------------------------------------

    /// <summary>One line of at most <see cref="DeepLinks.MaxLength"/> bytes; a longer or unfinished one is dropped whole.</summary>
    async Task Receive(Stream stream)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(ReceiveTimeout);
        var buffer = new byte[DeepLinks.MaxLength + 2];
        var length = 0;
        try
        {
            while (length < buffer.Length)
            {
                var read = await stream.ReadAsync(buffer.AsMemory(length), timeout.Token);
                if (read == 0) break;
                var end = Array.IndexOf(buffer, (byte)'\n', length, read);
                length += read;
                if (end >= 0)
                {
                    length = end;
                    Deliver(buffer, length);
                    return;
                }
            }
            // No end of line within the cap (or the sender stopped short): nothing half-read is trusted.
            if (length > 0) Log.Warning("A handed-over link was too long or unfinished and was dropped");
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException)
        {
            if (!_stop.IsCancellationRequested) Log.Warning("A handed-over link was not received in time");
        }
    }

    static void Deliver(byte[] buffer, int length)
    {
        if (length > 0 && buffer[length - 1] == '\r') length--;
        if (length > DeepLinks.MaxLength) return;
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { return; }
        if (text.Length == 0) Log.Info("Another launch was handed to the running client");
        else DeepLinks.Post(text);
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        if (_socket is not null)
        {
            _socket.Dispose();
            try { File.Delete(_endpoint); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
