/*
 * Runs a Node script as a child process and gives tests its address. The constructor blocks until
 * the script prints its port, so Url is ready once the object exists. The script's standard input
 * stays open for as long as the server is wanted, and Dispose closes it.
 */
using System.Diagnostics;
using System.Text.Json;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Net.Socket;

/// <summary>The small Socket.IO server of kick-server.js, started for one test class and stopped with it.</summary>
public sealed class KickServer : IDisposable
{
    readonly Process _process;

    public KickServer()
    {
        var root = RepoPaths.Root;
        var info = new ProcessStartInfo("node")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(root, "tests", "Vantora.Tests", "foundation", "net", "socket", "kick-server.js"));
        // Lets the script find packages installed under server, as it lives in another folder.
        info.Environment["NODE_PATH"] = Path.Combine(root, "server", "node_modules");
        _process = Process.Start(info)!;
        // Error output is read and dropped, because a full pipe would block the script.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var line = _process.StandardOutput.ReadLineAsync();
        // The first line must be JSON with a port number; null means that the script's output
        // ended without one.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is null)
            throw new InvalidOperationException("kick-server.js did not report its port (run `npm ci` in server/).");
        Url = "http://127.0.0.1:" + JsonDocument.Parse(line.Result).RootElement.GetProperty("port").GetInt32();
    }

    public string Url { get; }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            // The script gets two seconds to leave by itself before it is killed.
            if (!_process.WaitForExit(2000)) _process.Kill();
        }
        catch (InvalidOperationException) { }
    }
}
