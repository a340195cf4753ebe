using System.ComponentModel;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vantora.Tests.Support;

/// <summary>
/// The local server (server/index.js) shared by every test of this process. It is
/// started once, on first use, with a fresh API key, and stopped when the test
/// process exits. Use <see cref="Instance"/>, or take a <see cref="LocalServer"/>
/// in the constructor of a class in the "LocalServer" collection.
/// </summary>
public sealed class LocalServer
{
    private static readonly Lazy<Running> Shared = new(Running.Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static LocalServer Instance { get; } = new();

    /// <summary>The key the server expects in the <c>Token</c> header (128 lowercase hex digits).</summary>
    public string ApiKey => Shared.Value.ApiKey;

    /// <summary>Admin REST host, for example "http://127.0.0.1:40123/".</summary>
    public string AdminUrl => $"http://127.0.0.1:{Shared.Value.AdminPort}/";

    /// <summary>Socket host, without a trailing slash, as Socket.IO clients take it.</summary>
    public string SocketUrl => $"http://127.0.0.1:{Shared.Value.SocketPort}";

    /// <summary>Public web site, for example "http://127.0.0.1:40125/".</summary>
    public string WebUrl => $"http://127.0.0.1:{Shared.Value.WebPort}/";

    private sealed class Running
    {
        private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
        private const int StderrKeep = 16 * 1024;

        private readonly Process process;
        private readonly StringBuilder stderr = new();

        public string ApiKey { get; }
        public int AdminPort { get; private set; }
        public int SocketPort { get; private set; }
        public int WebPort { get; private set; }

        private Running(Process process, string apiKey)
        {
            this.process = process;
            ApiKey = apiKey;
        }

        public static Running Start()
        {
            var root = FindRepoRoot();
            if (!Directory.Exists(Path.Combine(root, "server", "node_modules")))
                throw new InvalidOperationException(
                    $"server/node_modules is missing: run `npm ci` in {Path.Combine(root, "server")} first.");

            var apiKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(64));
            var info = new ProcessStartInfo("node")
            {
                WorkingDirectory = root,
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add(Path.Combine("server", "index.js"));
            info.Environment["VANTORA_TOKEN"] = apiKey;
            // Always free ports, whatever a developer's shell has set.
            foreach (var name in new[] { "VANTORA_ADMIN_PORT", "VANTORA_SOCKET_PORT", "VANTORA_WEB_PORT", "VANTORA_WATCH_STDIN" })
                info.Environment.Remove(name);

            var process = new Process { StartInfo = info };
            var server = new Running(process, apiKey);
            // Drained all the time: a full pipe would block the server.
            process.ErrorDataReceived += (_, e) => server.KeepStderr(e.Data);
            try
            {
                process.Start();
            }
            catch (Win32Exception e)
            {
                throw new InvalidOperationException("Could not start `node` (is Node.js on PATH?): " + e.Message, e);
            }
            process.BeginErrorReadLine();
            // The server stops when its stdin closes, so it cannot outlive us even
            // if this handler never runs.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();

            try
            {
                server.ReadPorts();
            }
            catch
            {
                server.Stop();
                throw;
            }
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return server;
        }

        private void ReadPorts()
        {
            var read = process.StandardOutput.ReadLineAsync();
            if (!read.Wait(StartTimeout))
                throw Failure($"The local server did not report its ports within {StartTimeout.TotalSeconds:0} s.");
            var line = read.Result;
            if (line is null)
            {
                process.WaitForExit(2000);
                throw Failure($"The local server exited before reporting its ports (exit code {ExitCode()}).");
            }
            try
            {
                using var doc = JsonDocument.Parse(line);
                AdminPort = doc.RootElement.GetProperty("admin").GetInt32();
                SocketPort = doc.RootElement.GetProperty("socket").GetInt32();
                WebPort = doc.RootElement.GetProperty("web").GetInt32();
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                throw Failure($"The local server's first stdout line is not its ports: {line}");
            }
        }

        private void KeepStderr(string? line)
        {
            if (line is null) return;
            lock (stderr)
            {
                stderr.AppendLine(line);
                if (stderr.Length > StderrKeep) stderr.Remove(0, stderr.Length - StderrKeep);
            }
        }

        private InvalidOperationException Failure(string message)
        {
            // Give a crashing server a moment to finish writing why.
            process.WaitForExit(500);
            string log;
            lock (stderr) log = stderr.ToString();
            return new InvalidOperationException($"{message}\nServer stderr:\n{log}");
        }

        private string ExitCode() => process.HasExited ? process.ExitCode.ToString() : "none";

        private void Stop()
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(1000)) process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or Win32Exception)
            {
                // Already gone.
            }
        }

        private static string FindRepoRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "server", "index.js")))
                    return dir.FullName;
            }
            throw new InvalidOperationException(
                $"No directory above {AppContext.BaseDirectory} contains server/index.js.");
        }
    }
}

/// <summary>
/// Test classes that talk to <see cref="LocalServer"/> join this collection; they
/// get the shared server in their constructor and do not run in parallel with
/// each other, as they share its in-memory state.
/// </summary>
[CollectionDefinition("LocalServer")]
public sealed class LocalServerCollection : ICollectionFixture<LocalServer>;
