using System.ComponentModel;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantora.Tests.Support;

/// <summary>
/// The local server (server/index.js) shared by every test of this process. It is
/// started once, on first use, with a fresh API key, and stopped when the test
/// process exits. Use <see cref="Instance"/>, or take a <see cref="LocalServer"/>
/// in the constructor of a class in the "LocalServer" collection. Its test control
/// (faults, counters, sign-ins, reset) acts on state every test shares: tests that
/// use it belong to that collection.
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

    /// <summary>The password of the demo accounts, new for every test run.</summary>
    public string DemoPassword => Shared.Value.DemoPassword;

    /// <summary>The one-time password every OTP request of this run is "sent" with (six digits, new for every test run).</summary>
    public string Otp => Shared.Value.Otp;

    /// <summary>
    /// A content-catalogue address of the caller's own (the ContentCatalogUrl setting): every space serves the same
    /// content, but its paths, and the faults set on them, belong to the test that picked the name.
    /// </summary>
    public string ContentUrl(string space) => AdminUrl + space + "/";

    /// <summary>The path of a content route in a space, as faults and counters name it: "files/" + digest, "catalog.json".</summary>
    public static string ContentPath(string space, string route) => "/" + space + "/content/" + route;

    // ---- test control (the server's /__control routes, open with the API key) ----

    private static readonly HttpClient ControlClient = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Clears faults, counters and recorded requests, and puts the demo accounts back as seeded, nobody signed in.</summary>
    public Task Reset() => Control(HttpMethod.Post, "reset", new JsonObject());

    /// <summary>
    /// Signs a demo account in by mobile number or user id, as another device would: any
    /// earlier pair of that account stops working. Returns the new pair.
    /// </summary>
    public async Task<(string Id, string Token)> SignIn(string mobileOrId)
    {
        var reply = await Control(HttpMethod.Post, "signin", new JsonObject { ["user"] = mobileOrId });
        return (reply.GetProperty("id").GetString()!, reply.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Makes the server answer requests for <paramref name="path"/> (exact, case-sensitive, no
    /// query) with a fault; <see cref="FaultMode"/> lists the modes. <paramref name="count"/> 0
    /// keeps it until <see cref="ClearFault"/> or <see cref="Reset"/>; otherwise it applies to that
    /// many requests. <paramref name="ms"/> delays the answer first. <paramref name="host"/>
    /// ("admin", "socket", "web") limits it to one host; null means any.
    /// </summary>
    public Task SetFault(
        string path,
        string mode,
        int count = 0,
        int ms = 0,
        int? status = null,
        IEnumerable<string>? fields = null,
        IReadOnlyDictionary<string, JsonNode?>? set = null,
        int? size = null,
        bool chunked = false,
        int? width = null,
        int? height = null,
        string? host = null)
    {
        var body = new JsonObject { ["path"] = path, ["mode"] = mode, ["count"] = count, ["ms"] = ms, ["chunked"] = chunked };
        if (status is not null) body["status"] = status;
        if (fields is not null) body["fields"] = new JsonArray(fields.Select(f => (JsonNode?)f).ToArray());
        if (set is not null) body["set"] = new JsonObject(set.Select(kv => KeyValuePair.Create(kv.Key, kv.Value?.DeepClone())));
        if (size is not null) body["size"] = size;
        if (width is not null) body["width"] = width;
        if (height is not null) body["height"] = height;
        if (host is not null) body["host"] = host;
        return Control(HttpMethod.Post, "fault", body);
    }

    public Task ClearFault(string path, string? host = null)
    {
        var body = new JsonObject { ["path"] = path, ["mode"] = "none" };
        if (host is not null) body["host"] = host;
        return Control(HttpMethod.Post, "fault", body);
    }

    /// <summary>How many requests for <paramref name="path"/> arrived since the last reset, on one host or all.</summary>
    public async Task<int> Hits(string path, string? host = null)
    {
        var reply = await Control(HttpMethod.Get, "hits?" + Query(path, host), null);
        return reply.GetProperty("hits").GetInt32();
    }

    /// <summary>The last request for <paramref name="path"/> since the last reset, or null when none came.</summary>
    public async Task<RecordedRequest?> LastRequest(string path, string? host = null)
    {
        var reply = await Control(HttpMethod.Get, "last?" + Query(path, host), null);
        var request = reply.GetProperty("request");
        return request.ValueKind == JsonValueKind.Null ? null : RecordedRequest.From(request);
    }

    /// <summary>Changes stored fields of a demo account (for example "wallet") until the next reset.</summary>
    public Task SetAccount(string id, IReadOnlyDictionary<string, string> values) =>
        Control(HttpMethod.Post, "account", new JsonObject { ["id"] = id, ["set"] = Strings(values) });

    /// <summary>Changes server settings (for example "app_version") until the next reset.</summary>
    public Task SetSetting(IReadOnlyDictionary<string, string> values) =>
        Control(HttpMethod.Post, "setting", new JsonObject { ["set"] = Strings(values) });

    /// <summary>
    /// Changes game switches until the next reset: a value is sent as given ("1", "0", ""), null drops the field;
    /// <paramref name="withoutRecord"/> answers 200 without the switch record at all.
    /// </summary>
    public Task SetGameSwitches(IReadOnlyDictionary<string, string?> values, bool withoutRecord = false)
    {
        var set = new JsonObject();
        foreach (var (name, value) in values) set[name] = value is null ? null : JsonValue.Create(value);
        return Control(HttpMethod.Post, "game_switches", new JsonObject { ["set"] = set, ["missing"] = withoutRecord });
    }

    /// <summary>The size of the update package the web host serves (deterministic bytes).</summary>
    public const int PackageSize = 300 * 1024;

    /// <summary>
    /// Makes the web host offer an update in the version file's <paramref name="platform"/> entry until the next
    /// reset: <paramref name="version"/>, <paramref name="force"/> (null leaves the key out), the package link
    /// (root-relative links are made absolute; default "/Vantora-" + the version + ".apk"), its "sha256" member
    /// (<see cref="UpdateDigest"/>) and how the package downloads (<see cref="UpdateDownload"/>; <paramref name="chunked"/>
    /// leaves out Content-Length, <paramref name="ms"/> paces the slow mode, <paramref name="stallAt"/> is where a
    /// stalled one stops, a quarter of the package by default).
    /// </summary>
    public Task SetUpdate(
        string version = "2.0",
        bool? force = true,
        string? url = null,
        string sha256 = UpdateDigest.Right,
        string download = UpdateDownload.Normal,
        bool chunked = false,
        int? ms = null,
        int? stallAt = null,
        string platform = "android")
    {
        var body = new JsonObject
        {
            ["version"] = version,
            ["force"] = force,
            ["sha256"] = sha256,
            ["download"] = download,
            ["chunked"] = chunked,
            ["platform"] = platform,
        };
        if (url is not null) body["url"] = url;
        if (ms is not null) body["ms"] = ms;
        if (stallAt is not null) body["stallAt"] = stallAt;
        return Control(HttpMethod.Post, "update", body);
    }

    /// <summary>
    /// Sets the answer of the install-referral lookup (/api/User/referral_resolve) until the next reset:
    /// <paramref name="referralCode"/> as sent (not normalised), <paramref name="code"/>, and
    /// <paramref name="message"/> (null: "Success" for 200, else "No referral found").
    /// </summary>
    public Task SetReferralResolve(string referralCode, int code = 200, string? message = null)
    {
        var body = new JsonObject { ["referral_code"] = referralCode, ["code"] = code };
        if (message is not null) body["message"] = message;
        return Control(HttpMethod.Post, "referral_resolve", body);
    }

    /// <summary>Puts the install-referral lookup back to its default: code 200 with an empty referral_code.</summary>
    public Task ResetReferralResolve() => Control(HttpMethod.Post, "referral_resolve", new JsonObject());

    /// <summary>The stored account with this mobile number, with what its sign-up sent, or null when none is registered.</summary>
    public async Task<StoredUser?> FindUser(string mobile)
    {
        var reply = await Control(HttpMethod.Get, "user?mobile=" + Uri.EscapeDataString(mobile), null);
        var user = reply.GetProperty("user");
        return user.ValueKind == JsonValueKind.Null ? null : StoredUser.From(user);
    }

    /// <summary>The stored account with this user id, or null.</summary>
    public async Task<StoredUser?> FindUserById(string id)
    {
        var reply = await Control(HttpMethod.Get, "user?id=" + Uri.EscapeDataString(id), null);
        var user = reply.GetProperty("user");
        return user.ValueKind == JsonValueKind.Null ? null : StoredUser.From(user);
    }

    /// <summary>Whether an account with this mobile number exists (registered since the last reset, or a demo account).</summary>
    public async Task<bool> IsRegistered(string mobile) => await FindUser(mobile) is not null;

    // ---- the points-rummy table ("/rummy") ----

    /// <summary>
    /// Shortens the table's clocks until the next reset, in milliseconds; null leaves one as it is. Defaults: wait
    /// 10000 before a game, turn 30000, declare 3000 (finish card to "declare"), declare-back 15000, next game 10000,
    /// robot think time 1500.
    /// </summary>
    public Task SetRummyTiming(
        int? waitMs = null, int? turnMs = null, int? declareMs = null, int? declareBackMs = null, int? nextGameMs = null, int? robotMs = null)
    {
        var set = new JsonObject();
        void Put(string name, int? value)
        {
            if (value is not null) set[name] = value;
        }
        Put("waitMs", waitMs);
        Put("turnMs", turnMs);
        Put("declareMs", declareMs);
        Put("declareBackMs", declareBackMs);
        Put("nextGameMs", nextGameMs);
        Put("robotMs", robotMs);
        return Control(HttpMethod.Post, "rummy/timing", new JsonObject { ["set"] = set });
    }

    /// <summary>Closes the transport of the user's newest "/rummy" socket, as a network drop would; the client reconnects by itself.</summary>
    public Task DropRummyTransport(string userId) =>
        Control(HttpMethod.Post, "rummy/socket", new JsonObject { ["user"] = userId, ["mode"] = "transport" });

    /// <summary>Disconnects the user's newest "/rummy" socket from the server side, which the client library never retries.</summary>
    public Task DisconnectRummySocket(string userId) =>
        Control(HttpMethod.Post, "rummy/socket", new JsonObject { ["user"] = userId, ["mode"] = "disconnect" });

    /// <summary>Holds back the table's reply to <paramref name="eventName"/> by <paramref name="ms"/>; <paramref name="count"/> 0 for every reply, 0 ms to stop.</summary>
    public Task DelayRummyReply(string eventName, int ms, int count = 0) =>
        Control(HttpMethod.Post, "rummy/delay", new JsonObject { ["event"] = eventName, ["ms"] = ms, ["count"] = count });

    /// <summary>
    /// Sends the pushed values ("trigger", "wait_timer", "rummy_timer", or the events named) as "text" (the normal
    /// way), "number" (numeric text as a JSON number) or "object" ({"value": text}), until the next reset.
    /// </summary>
    public Task SetRummyPushes(string sendAs, IEnumerable<string>? events = null)
    {
        var body = new JsonObject { ["as"] = sendAs };
        if (events is not null) body["events"] = new JsonArray(events.Select(e => (JsonNode?)e).ToArray());
        return Control(HttpMethod.Post, "rummy/push", body);
    }

    /// <summary>Makes the next <paramref name="count"/> status requests (0: all, until cleared) answer HTTP <paramref name="status"/>.</summary>
    public Task FailRummyStatus(int count = 0, int status = 500) =>
        SetFault("/api/rummy/status", FaultMode.Status, count: count, status: status, host: "admin");

    /// <summary>The next <paramref name="count"/> answers to a rummy move are refusals (code 406); of one user's sockets when given.</summary>
    public Task RefuseRummy(string move, int count = 1, string? user = null) =>
        Control(HttpMethod.Post, "rummy/refuse", new JsonObject { ["event"] = move, ["count"] = count, ["user"] = user });

    /// <summary>The user's next deal is exactly these 13 cards.</summary>
    public Task SetRummyHand(string userId, params string[] cards) => SetRummyDeal(userId, cards);

    /// <summary>The user's next hand, and when given the first card off the closed pile and the game's wild card.</summary>
    public Task SetRummyDeal(string userId, string[] hand, string? draw = null, string? joker = null)
    {
        var body = new JsonObject { ["user"] = userId, ["hand"] = new JsonArray(hand.Select(c => (JsonNode?)c).ToArray()) };
        if (draw is not null) body["draw"] = draw;
        if (joker is not null) body["joker"] = joker;
        return Control(HttpMethod.Post, "rummy/hand", body);
    }

    /// <summary>
    /// The table the user sits at, or null: table_id, phase, seats, and the game with its id, status, turn, joker,
    /// open pile (top first), closed pile size, winner and every player's hand.
    /// </summary>
    public async Task<JsonElement?> RummyTable(string userId)
    {
        var reply = await Control(HttpMethod.Get, "rummy/table?user=" + Uri.EscapeDataString(userId), null);
        var table = reply.GetProperty("table");
        return table.ValueKind == JsonValueKind.Null ? null : table;
    }

    /// <summary>One of the aviator house's switches ("/__control/aviator/ROUTE"): a GET without a body, else a POST.</summary>
    public Task<JsonElement> Aviator(string route, JsonObject? body = null) =>
        Control(body is null ? HttpMethod.Get : HttpMethod.Post, "aviator/" + route, body);

    /// <summary>A poker switch ("/__control/poker/ROUTE"): "timing", "robots", "cards", ...; a GET without a body.</summary>
    public Task<JsonElement> Poker(string route, JsonObject? body = null) =>
        Control(body is null ? HttpMethod.Get : HttpMethod.Post, "poker/" + route, body);

    /// <summary>A tournament switch ("/__control/rummy/ROUTE" with the variant "tournament"): "start", "clock", "timing", ...</summary>
    public Task<JsonElement> Tournament(string route, JsonObject body)
    {
        body["variant"] = "tournament";
        return Control(HttpMethod.Post, "rummy/" + route, body);
    }

    /// <summary>The account's wallet as the server holds it (two-decimal text), null for an unknown id.</summary>
    public async Task<string?> WalletOf(string id)
    {
        var reply = await Control(HttpMethod.Get, "accounts", null);
        foreach (var a in reply.GetProperty("accounts").EnumerateArray())
            if (a.GetProperty("id").GetString() == id) return a.GetProperty("wallet").GetString();
        return null;
    }

    /// <summary>One of the house tables' switches ("/__control/betting/ROUTE"): a GET without a body, else a POST.</summary>
    public Task<JsonElement> Betting(string route, JsonObject? body = null) =>
        Control(body is null ? HttpMethod.Get : HttpMethod.Post, "betting/" + route, body);

    /// <summary>One of the teen patti dealer's switches ("/__control/teenpatti/ROUTE"): a GET without a body, else a POST.</summary>
    public Task<JsonElement> TeenPatti(string route, JsonObject? body = null) =>
        Control(body is null ? HttpMethod.Get : HttpMethod.Post, "teenpatti/" + route, body);
    /// <summary>One of the online ludo table's switches ("/__control/ludo/ROUTE"): a GET without a body, else a POST.</summary>
    public Task<JsonElement> Ludo(string route, JsonObject? body = null) =>
        Control(body is null ? HttpMethod.Get : HttpMethod.Post, "ludo/" + route, body);

    /// <summary>One of the server-paid slot's switches ("/__control/slot/ROUTE": wins, refuse, delay, seed; state with a GET).</summary>
    public Task<JsonElement> Slot(string route, JsonObject? body = null) =>
        Control(body is null ? HttpMethod.Get : HttpMethod.Post, "slot/" + route, body);

    /// <summary>
    /// The user's game history of one kind until the next reset: <paramref name="rows"/> replaces the list as given
    /// (null entries, numbers and odd dates included), <paramref name="code"/> answers with that code,
    /// <paramref name="omitList"/> leaves the list key out, <paramref name="asGameLog"/> (socket-host kinds) sends an
    /// empty "ThreeDicelog" beside the rows as "GameLog".
    /// </summary>
    public Task SetHistory(string userId, string kind, JsonArray? rows = null, int? code = null, bool? omitList = null, bool? asGameLog = null)
    {
        var body = new JsonObject { ["user"] = userId, ["kind"] = kind };
        if (rows is not null) body["rows"] = rows;
        if (code is not null) body["code"] = code;
        if (omitList is not null) body["omitList"] = omitList;
        if (asGameLog is not null) body["asGameLog"] = asGameLog;
        return Control(HttpMethod.Post, "history", body);
    }

    private static JsonObject Strings(IReadOnlyDictionary<string, string> values) =>
        new(values.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value)));

    private static string Query(string path, string? host) =>
        "path=" + Uri.EscapeDataString(path) + (host is null ? "" : "&host=" + Uri.EscapeDataString(host));

    private async Task<JsonElement> Control(HttpMethod method, string route, JsonObject? body)
    {
        using var request = new HttpRequestMessage(method, AdminUrl + "__control/" + route);
        request.Headers.TryAddWithoutValidation("Token", ApiKey);
        if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await ControlClient.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonElement reply;
        try
        {
            reply = JsonDocument.Parse(text).RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new InvalidOperationException($"Control route {route} answered {(int)response.StatusCode} with: {text}");
        }
        if (!response.IsSuccessStatusCode || !reply.TryGetProperty("code", out var code) || code.GetInt32() != 200)
            throw new InvalidOperationException($"Control route {route} refused: {text}");
        return reply;
    }

    private sealed class Running
    {
        private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
        private const int StderrKeep = 16 * 1024;

        private readonly Process process;
        private readonly StringBuilder stderr = new();

        public string ApiKey { get; }
        public string DemoPassword { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
        public string Otp { get; } = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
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
            info.Environment["VANTORA_CONTROL"] = "1";
            // Always free ports, whatever a developer's shell has set.
            // In memory only: tests must not read or write a developer's account file.
            foreach (var name in new[] { "VANTORA_ADMIN_PORT", "VANTORA_SOCKET_PORT", "VANTORA_WEB_PORT", "VANTORA_WATCH_STDIN", "VANTORA_USERS_FILE" })
                info.Environment.Remove(name);

            var process = new Process { StartInfo = info };
            var server = new Running(process, apiKey);
            info.Environment["VANTORA_DEMO_PASSWORD"] = server.DemoPassword;
            info.Environment["VANTORA_TEST_OTP"] = server.Otp;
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
                // Beside the app logs of the tests, when those are kept, to read a failure from both sides.
                if (Environment.GetEnvironmentVariable("VANTORA_TEST_LOGS") is { Length: > 0 } dir)
                {
                    Directory.CreateDirectory(dir);
                    File.AppendAllText(Path.Combine(dir, "server.log"), $"{DateTime.UtcNow:HH:mm:ss.fff} {line}\n");
                }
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

/// <summary>Fault modes of <see cref="LocalServer.SetFault"/>.</summary>
public static class FaultMode
{
    /// <summary>Answers normally after <c>ms</c> (default 1000).</summary>
    public const string Delay = "delay";
    /// <summary>HTTP <c>status</c> (default 500) with a JSON body {code, message}.</summary>
    public const string Status = "status";
    /// <summary>HTTP 200 with an HTML page.</summary>
    public const string NotJson = "not-json";
    /// <summary>The normal JSON reply without the members named in <c>fields</c> (dotted, "user_data.0.wallet"); default: all but <c>code</c>.</summary>
    public const string MissingFields = "missing-fields";
    /// <summary>The normal JSON reply with numbers as text and numeric text as numbers ("code":"200", "wallet":125.5), everywhere or in <c>fields</c>.</summary>
    public const string Mistyped = "mistyped";
    /// <summary>The normal JSON reply with the members of <c>set</c> (dotted paths) replaced.</summary>
    public const string Patch = "patch";
    /// <summary>HTTP 304 with an empty body.</summary>
    public const string NotModified = "not-modified";
    /// <summary>The connection is closed without an answer.</summary>
    public const string HangUp = "hang-up";
    /// <summary>HTTP 200, Content-Type image/png, a body of text.</summary>
    public const string NotImage = "not-image";
    /// <summary>HTTP 200 with a valid PNG of <c>size</c> bytes (default 10 MiB + 1); <c>chunked</c> leaves out Content-Length.</summary>
    public const string Oversized = "oversized";
    /// <summary>HTTP 200 with a valid PNG header declaring <c>width</c> x <c>height</c> (default 30000 x 30000) and a few bytes of pixels.</summary>
    public const string HugeDimensions = "huge-dimensions";
    /// <summary>The normal answer's first <c>size</c> bytes, then a pause of <c>ms</c>, then the rest.</summary>
    public const string Stall = "stall";
    /// <summary>The normal answer's first <c>size</c> bytes (with the full Content-Length), then the connection is closed.</summary>
    public const string Truncate = "truncate";
}

/// <summary>How the update package downloads (<see cref="LocalServer.SetUpdate"/>).</summary>
public static class UpdateDownload
{
    /// <summary>All of it at once, with Content-Length.</summary>
    public const string Normal = "normal";
    /// <summary>16 KiB every <c>ms</c> (default 40).</summary>
    public const string Slow = "slow";
    /// <summary>The first <c>stallAt</c> bytes, then nothing while the connection stays open.</summary>
    public const string Stall = "stall";
    /// <summary>Content-Length of the whole package, half of it, then the connection ends.</summary>
    public const string Truncate = "truncate";
    /// <summary>HTTP 500 with a JSON body.</summary>
    public const string Fail = "fail";
}

/// <summary>The "sha256" member of the offered version entry (<see cref="LocalServer.SetUpdate"/>).</summary>
public static class UpdateDigest
{
    public const string Right = "right";
    /// <summary>The digest of other bytes.</summary>
    public const string Wrong = "wrong";
    /// <summary>No "sha256" member.</summary>
    public const string None = "none";
}

/// <summary>One seeded account of the local server (server/README.md). All of them sign in with <see cref="LocalServer.DemoPassword"/>.</summary>
public sealed record DemoAccount(string Id, string Mobile, string Name)
{
    /// <summary>Balances 125.50 / winning 40.00 / unutilized 75.50 / bonus 10.00, with KYC and bank details.</summary>
    public static DemoAccount Player { get; } = new("1001", "9876543210", "Asha Verma");

    /// <summary>All balances 0.00, no KYC or bank details.</summary>
    public static DemoAccount NoMoney { get; } = new("1002", "9123456780", "Ravi Kumar");

    /// <summary>A guest: no mobile number, so only <see cref="LocalServer.SignIn"/> signs it in.</summary>
    public static DemoAccount Guest { get; } = new("1003", "", "Guest_1003");
}

/// <summary>
/// A request as the local server received it. Secrets are never echoed: <c>Values</c> shows
/// token and password fields as "***", <c>Headers["token"]</c> and <c>ApiKey</c> say whether
/// the API key was right ("match", "mismatch"; <c>ApiKey</c> also "absent"), and
/// <c>Session</c> whether the user id and token pair was a signed-in one ("match",
/// "mismatch", "none" when the request carried no pair). <c>Query</c> is the query as sent, with its "?".
/// </summary>
public sealed record RecordedRequest(
    string Host,
    string Method,
    string Path,
    string ContentType,
    IReadOnlyList<string> Fields,
    IReadOnlyDictionary<string, string> Values,
    IReadOnlyList<RecordedItem> Items,
    IReadOnlyDictionary<string, string> Headers,
    string ApiKey,
    string Session,
    int? Status,
    string Query = "")
{
    internal static RecordedRequest From(JsonElement e)
    {
        static Dictionary<string, string> Map(JsonElement o) =>
            o.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
        return new RecordedRequest(
            e.GetProperty("host").GetString()!,
            e.GetProperty("method").GetString()!,
            e.GetProperty("path").GetString()!,
            e.GetProperty("contentType").GetString()!,
            e.GetProperty("fields").EnumerateArray().Select(f => f.GetString()!).ToList(),
            Map(e.GetProperty("values")),
            e.GetProperty("items").EnumerateArray().Select(p => new RecordedItem(
                p.GetProperty("kind").GetString()!,
                p.GetProperty("name").GetString()!,
                p.TryGetProperty("filename", out var f) ? f.GetString() : null,
                p.TryGetProperty("size", out var n) ? n.GetInt32() : null)).ToList(),
            Map(e.GetProperty("headers")),
            e.GetProperty("apiKey").GetString()!,
            e.GetProperty("session").GetString()!,
            e.GetProperty("status").ValueKind == JsonValueKind.Number ? e.GetProperty("status").GetInt32() : null,
            e.TryGetProperty("query", out var query) ? query.GetString() ?? "" : "");
    }
}

/// <summary>
/// An account as the local server stores it. <c>UserType</c> "1" is a guest. <c>ReferredBy</c> is the id of the
/// account whose referral code the sign-up sent ("" when none matched); <c>SignupReferralCode</c> and
/// <c>SignupReferralSource</c> are the referral_code and referral_source fields exactly as the sign-up sent them.
/// </summary>
public sealed record StoredUser(
    string Id,
    string Mobile,
    string Name,
    string UserType,
    string CountryCode,
    string ReferralCode,
    string ReferredBy,
    string UniqueToken,
    bool SignedIn,
    string SignupReferralCode,
    string SignupReferralSource,
    string SignupType,
    string SignupApp)
{
    internal static StoredUser From(JsonElement e)
    {
        string S(string name) => e.GetProperty(name).GetString()!;
        return new StoredUser(
            S("id"), S("mobile"), S("name"), S("user_type"), S("country_code"), S("referral_code"), S("referred_by"),
            S("unique_token"), e.GetProperty("signed_in").GetBoolean(), S("signup_referral_code"),
            S("signup_referral_source"), S("signup_type"), S("signup_app"));
    }
}

/// <summary>One multipart field or file in wire order: <c>Kind</c> "field" or "file".</summary>
public sealed record RecordedItem(string Kind, string Name, string? FileName, int? Size);
