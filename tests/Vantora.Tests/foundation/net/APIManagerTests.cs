/*
 * Sends real HTTP requests through APIManager and checks the mapped reply, the failure, the debug
 * log and what went over the wire. Ordinary exchanges go to the shared LocalServer; replies it
 * can't give come from a RawHttpServer that a test scripts with Raw. A test starts a request,
 * passes the task to Finish, which runs frames until it completes, and then reads it with Value or
 * Failure. Address and key come from the static Configuration, so UseKey must run before the
 * request it is meant for. The last tests cover the reply size cap, wallet refreshes and the rule
 * of a single manager.
 */
using System.Text;
using System.Text.RegularExpressions;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Records;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Net;

[Collection("Runtime")]
public sealed class APIManagerTests : AppTestBase
{
    /// <summary>
    /// The local server's ping answer; fields lists the names of the form fields it received, in
    /// order of arrival, which lets a test see ordering from the outside.
    /// </summary>
    public sealed class PingReply
    {
        public int code;
        public string? message;
        public List<string>? fields;
    }

    readonly APIManager _api;
    /// <summary>
    /// Servers to close after the test; one created without Raw has to be added by hand.
    /// </summary>
    readonly List<RawHttpServer> _servers = new();

    public APIManagerTests()
    {
        _api = new SceneObject("APIManager").AddComponent<APIManager>();
        UseKey(LocalServer.Instance.ApiKey);
    }

    /// <summary>
    /// Closes the test's own servers before the base class tears down the host.
    /// </summary>
    public override void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
        base.Dispose();
    }

    static LocalServer Server => LocalServer.Instance;

    /// <summary>
    /// Replaces the settings as a whole. Without an adminUrl the local server is used; the wallet
    /// test passes a raw server's address to catch requests whose address the app builds itself.
    /// </summary>
    void UseKey(string key, string? adminUrl = null) =>
        Configuration.Use(NetTestSettings.For(adminUrl ?? Server.AdminUrl, Server.SocketUrl, key));

    /// <summary>
    /// The function gets the parsed request and returns the complete response bytes, or null to
    /// drop the connection without a reply.
    /// </summary>
    RawHttpServer Raw(Func<ReceivedRequest, byte[]?> answer)
    {
        var server = new RawHttpServer(answer);
        _servers.Add(server);
        return server;
    }

    RawHttpServer Raw(int status, string reason, string body, string contentType = "application/json") =>
        Raw(_ => RawHttpServer.Reply(status, reason, body, contentType));

    /// <summary>Runs frames until the request is over; the task is then complete, so reading it does not block.</summary>
    Task<T> Finish<T>(Task<T> task)
    {
        // Code after an awaited request resumes on the main thread, so waiting has to keep running
        // frames instead of blocking.
        Host.RunUntil(() => task.IsCompleted, 15f, "the reply");
        return task;
    }

    /// <summary>
    /// Needs a completed task, or the assertion fails. Checking first puts the inner exception into
    /// the test's message.
    /// </summary>
    static T Value<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"the request failed: {task.Exception?.InnerException}");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A faulted task wraps its error in an AggregateException, hence InnerException. IsType
    /// demands exactly RequestFailedException, not a subclass.
    /// </summary>
    static RequestFailedException Failure<T>(Task<T> task)
    {
        Assert.True(task.IsFaulted, "the request did not fail");
        return Assert.IsType<RequestFailedException>(task.Exception!.InnerException);
    }

    /// <summary>
    /// Takes names and values in turn: Form("a", "1", "b", "2") gives a=1 and b=2. An odd count
    /// throws on the missing value, and a repeated name keeps the last one.
    /// </summary>
    static Dictionary<string, string> Form(params string[] pairs)
    {
        var form = new Dictionary<string, string>();
        for (var i = 0; i < pairs.Length; i += 2) form[pairs[i]] = pairs[i + 1];
        return form;
    }

    /// <summary>
    /// Lets one theory run the same check over both body formats; an unknown name throws, so a
    /// mistyped case can't pass unnoticed.
    /// </summary>
    Task<T> Send<T>(string how, string url, Dictionary<string, string> form) => how switch
    {
        "Post" => _api.Post<T>(url, form),
        "PostRaw" => _api.PostRaw<T>(url, form),
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    /// <summary>
    /// AdminUrl is expected to end in a slash, while SocketUrl gets one added here.
    /// </summary>
    string Ping(string host) => (host == "admin" ? Server.AdminUrl : Server.SocketUrl + "/") + "api/ping";

    // --- against the local server ----------------------------------------------------------------

    [Theory]
    [InlineData("admin", "Post")]
    [InlineData("admin", "PostRaw")]
    [InlineData("socket", "Post")]
    [InlineData("socket", "PostRaw")]
    public void Fields_arrive_in_insertion_order_with_the_key_accepted(string host, string how)
    {
        // Integer-like names first and out of order: a server or client that sorts them would show it.
        var form = Form("2", "b", "1", "a", "user_id", "42", "token", "sess-1", "name", "नमस्ते ₹");

        var reply = Value(Finish(Send<PingReply>(how, Ping(host), form)));

        Assert.Equal((200, "pong"), (reply.code, reply.message));
        // "2" stays ahead of "1", so neither side sorted the names or moved the integer-like ones.
        Assert.Equal(["2", "1", "user_id", "token", "name"], reply.fields);
    }

    [Theory]
    [InlineData("Post")]
    [InlineData("PostRaw")]
    public void An_empty_form_sends_no_fields(string how)
    {
        var reply = Value(Finish(Send<PingReply>(how, Ping("admin"), new Dictionary<string, string>())));

        Assert.Equal(200, reply.code);
        // The list must be present and empty; a missing list would fail here too.
        Assert.Empty(reply.fields!);
    }

    /// <summary>
    /// The third row shows that a custom token replaces a wrong settings key, the fourth that a
    /// wrong custom token does not fall back to the right one. A refusal comes as code 401 inside a
    /// mapped reply, so the task still succeeds.
    /// </summary>
    [Theory]
    [InlineData(true, null, 200)]
    [InlineData(false, null, 401)]
    [InlineData(false, "server", 200)]
    [InlineData(true, "wrong", 401)]
    public void The_token_header_carries_the_settings_key_unless_a_custom_token_is_given(bool rightKeyInSettings, string? custom, int code)
    {
        UseKey(rightKeyInSettings ? Server.ApiKey : NetTestSettings.WrongKey);
        var form = Form("user_id", "42");
        var task = custom is null
            ? _api.Post<PingReply>(Ping("admin"), form)
            : _api.PostWithCustomToken<PingReply>(Ping("admin"), form, custom == "server" ? Server.ApiKey : NetTestSettings.WrongKey);

        Assert.Equal(code, Value(Finish(task)).code);
    }

    [Fact]
    public void An_unknown_path_fails_with_the_status_and_body_in_the_debug_log()
    {
        // The path differs from the real one in case alone, which is enough to make it unknown.
        var failure = Failure(Finish(_api.Post<PingReply>(Server.AdminUrl + "api/Ping", Form("user_id", "42"))));

        Assert.Equal(404, failure.StatusCode);
        Assert.Contains("Debug: Server sent an error: 404-Not Found", LogLines);
        Assert.Contains("""Debug: Server sent an error: {"code":404,"message":"Not Found"}""", LogLines);
    }

    [Fact]
    public void The_reply_and_the_callers_code_after_it_run_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        int? mappedOn = null;
        async Task<PingReply> Caller()
        {
            var reply = await _api.Post<PingReply>(Ping("admin"), Form("user_id", "42"));
            // Recorded after the await, so it shows the thread on which the caller's code resumes.
            mappedOn = Environment.CurrentManagedThreadId;
            return reply;
        }

        // Started inside the running app, as the app's own code always is.
        Host.Step();
        Value(Finish(Caller()));

        Assert.Equal(main, mappedOn);
    }

    // --- replies the local server can't give ----------------------------------------------------------

    public static TheoryData<int, string, string, bool> Statuses => new()
    {
        { 200, "OK", """{"code":200,"message":"ok"}""", true },
        { 201, "Created", """{"code":200,"message":"ok"}""", true },
        { 299, "Whatever", """{"code":200,"message":"ok"}""", true },
        { 304, "Not Modified", "", false },
        { 204, "No Content", "", false },
        { 400, "Bad Request", """{"code":400,"message":"bad"}""", false },
        { 404, "Not Found", "<html>missing</html>", false },
        { 500, "Internal Server Error", """{"code":200,"message":"ok"}""", false },
        { 503, "Service Unavailable", "", false },
    };

    /// <summary>
    /// The status decides before the body does: a 500 fails even though its body would map to code
    /// 200. The statuses 204 and 304 fail for lack of a body to read, but as they are not server
    /// errors they write no error lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Statuses))]
    public void Success_statuses_map_and_the_others_fail_without_handing_over_the_body(int status, string reason, string body, bool maps)
    {
        var server = Raw(status, reason, body);

        var task = Finish(_api.Post<messageprint>(server.Url + "api/x", Form("user_id", "42")));

        var errorLines = LogLines.Where(l => l.StartsWith("Debug: Server sent an error: ")).ToList();
        if (maps)
        {
            Assert.Equal((200, "ok"), (Value(task).code, Value(task).message));
            Assert.Empty(errorLines);
        }
        else if (status is >= 200 and <= 299 or 304)
        {
            // A success status with nothing to read fails like any body that is not JSON.
            Assert.Equal(status, Failure(task).StatusCode);
            Assert.Empty(errorLines);
        }
        else
        {
            Assert.Equal(status, Failure(task).StatusCode);
            // Two lines in fixed order: status with reason, then the body, which is empty for 503.
            Assert.Equal([$"Debug: Server sent an error: {status}-{reason}", "Debug: Server sent an error: " + body], errorLines);
            // Every string contains the empty string, so the check makes sense only for a body
            // with text.
            if (body.Length > 0) Assert.DoesNotContain(body, task.Exception!.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A number read into a text field keeps its spelling, so 125.50 does not become 125.5. The
    /// text "200" fits an int, 406.5 does not and leaves 0, and the unknown "extra" is ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"message":"Success","wallet":"125.50"}""", "Success", "125.50", 0)]
    [InlineData("""{"message":"Success","wallet":125.50,"code":200}""", "Success", "125.50", 200)]
    [InlineData("""{"message":"Success","wallet":"7","code":"200"}""", "Success", "7", 200)]
    [InlineData("""{"message":406,"wallet":null,"code":406.5,"extra":[1]}""", "406", null, 0)]
    public void A_two_hundred_reply_maps_leniently(string body, string message, string? wallet, int code)
    {
        var server = Raw(200, "OK", body);

        var reply = Value(Finish(_api.Post<Wallet>(server.Url + "api/User/wallet", Form())));

        Assert.Equal((message, wallet, code), (reply.message, reply.wallet, reply.code));
    }

    /// <summary>
    /// Columns are a label for the failure message, the body, and whether it should map. Broken
    /// JSON or a root that is not an object fails, while an object with wrongly typed fields still
    /// maps.
    /// </summary>
    public static TheoryData<string, string, bool> MalformedReplies => new()
    {
        { "truncated", """{"code":200,"message":"Succ""", false },
        { "not an object", """[{"code":200}]""", false },
        { "a bare string", "\"Success\"", false },
        { "null", "null", false },
        { "html error page", "<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>", false },
        { "php warning before the object", "<br />\n<b>Warning</b>: Undefined array key\n{\"code\":200}", false },
        { "two objects", """{"code":200}{"code":200}""", false },
        { "deeply nested", "{\"a\":" + new string('[', 5000) + new string(']', 5000) + "}", false },
        { "huge and cut off", "{\"message\":\"" + new string('x', 3_000_000), false },
        { "mistyped everywhere", """{"code":{"n":200},"message":["x"],"wallet":true,"bet_id":"1.5"}""", true },
        { "huge but whole", "{\"message\":\"" + new string('x', 3_000_000) + "\",\"code\":200}", true },
    };

    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public void A_malformed_reply_fails_the_task_or_maps_what_fits_and_nothing_escapes(string what, string body, bool maps)
    {
        var server = Raw(200, "OK", body);

        var task = Finish(_api.Post<JsonResponse>(server.Url + "api/bet", Form("user_id", "42")));

        if (maps)
        {
            var reply = Value(task);
            // Code is 200 for the huge whole reply and 0 for the mistyped one, whose nested object
            // does not fit an int.
            Assert.True(reply.code is 0 or 200, what);
        }
        else
        {
            var failure = Failure(task);
            // The status stays 200 because the exchange itself worked; the inner exception tells
            // that the body was at fault.
            Assert.Equal(200, failure.StatusCode);
            // Allows subclasses, since System.Text.Json throws a type derived from JsonException
            // for malformed text.
            Assert.IsAssignableFrom<System.Text.Json.JsonException>(failure.InnerException);
        }
    }

    [Fact]
    public void Headers_and_bodies_go_out_as_the_servers_expect()
    {
        var server = Raw(200, "OK", """{"code":200}""");
        var form = Form("user_id", "42", "name", "नमस्ते");

        Value(Finish(_api.PostRaw<messageprint>(server.Url + "api/raw", form)));
        Value(Finish(_api.Post<messageprint>(server.Url + "api/form", form)));

        var requests = server.Received.ToList();
        Assert.All(requests, r => Assert.Equal(("POST", Server.ApiKey), (r.Method, r.Header("Token"))));
        var raw = requests.Single(r => r.Path == "/api/raw");
        Assert.Equal("application/json", raw.Header("Content-Type"));
        Assert.Equal(Encoding.UTF8.GetBytes("""{"user_id":"42","name":"नमस्ते"}"""), raw.Body);
        var multipart = requests.Single(r => r.Path == "/api/form");
        Assert.StartsWith("multipart/form-data; boundary=", multipart.Header("Content-Type"));
        // The quotes are optional in the pattern because a part's name may be written with or
        // without them.
        Assert.Equal(["user_id", "name"], Regex.Matches(multipart.BodyText, "name=\"?([A-Za-z_]+)\"?").Select(m => m.Groups[1].Value));
        // In multipart a blank line separates a part's headers from its value, so this finds the
        // unescaped value itself.
        Assert.Contains("\r\n\r\nनमस्ते\r\n", multipart.BodyText);
    }

    [Fact]
    public void A_logged_error_body_is_cut_short_and_its_secrets_masked()
    {
        var secrets = new[] { "sess-4f3e2d1c", "rk_live_9a8b7c", "hunter22pass", "x-salt-value", "cf_sec_1234" };
        // One secret sits as a form-style pair inside a JSON string, so masking has to work there
        // as well. The 5000-character trace at the end makes the body long enough to be cut.
        var body = $$"""{"code":500,"token":"{{secrets[0]}}","razor_secret_key":"{{secrets[1]}}","note":"password={{secrets[2]}}&otp=1234","payumoney_salt":"{{secrets[3]}}","key":"{{Server.ApiKey}}","cashfree_client_secret":"{{secrets[4]}}","trace":"{{new string('t', 5000)}}"}""";
        var server = Raw(500, "Internal Server Error", body);

        Failure(Finish(_api.Post<messageprint>(server.Url + "api/x", Form())));

        // The brace picks the line with the body and leaves out the one with the status.
        var line = Assert.Single(LogLines, l => l.StartsWith("Debug: Server sent an error: {"));
        // The lower bound shows that a useful part of the body is still logged, the upper one that
        // the trace was cut.
        Assert.InRange(line.Length, 200, 400);
        Assert.Contains("\"token\":\"***\"", line);
        Assert.All(secrets.Append(Server.ApiKey).Append("otp=1234"), s => Assert.DoesNotContain(s, line));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("dropped")]
    public void A_request_without_a_reply_fails_with_the_client_error_in_the_debug_log(string how)
    {
        string url;
        if (how == "dropped")
        {
            url = Raw(_ => null).Url + "api/x";
        }
        else
        {
            // Disposed at the end of this block, before the request is sent, so nothing listens at
            // the address any more.
            using var closed = new RawHttpServer(_ => (byte[]?)null);
            url = closed.Url + "api/x";
        }

        var failure = Failure(Finish(_api.Post<messageprint>(url, Form("user_id", "42"))));

        // No status means that no reply arrived, which sets this failure apart from a server
        // error.
        Assert.Null(failure.StatusCode);
        // The length check requires some error text after the fixed prefix.
        Assert.Contains(LogLines, l => l.StartsWith("Debug: Request finished with error! Error: ") && l.Length > "Debug: Request finished with error! Error: ".Length);
    }

    [Fact]
    public void Requests_started_together_complete_in_the_order_their_replies_arrive()
    {
        // Built directly because its answer is asynchronous, which Raw does not accept.
        var server = new RawHttpServer(async r =>
        {
            if (r.Path == "/api/slow") await Task.Delay(600);
            return RawHttpServer.Reply(200, "OK", $$"""{"message":"{{r.Path}}","code":200}""");
        });
        _servers.Add(server);
        var order = new List<string>();
        async Task<messageprint> Track(string path)
        {
            var reply = await _api.Post<messageprint>(server.Url + path, Form());
            order.Add(reply.message!);
            return reply;
        }

        // The slow request starts first, so completion in starting order would reverse the
        // expected list.
        var slow = Track("api/slow");
        var fast = Track("api/fast");
        Finish(slow);
        Finish(fast);

        Assert.Equal(["/api/fast", "/api/slow"], order);
    }

    // --- the reply cap -------------------------------------------------------------------------------

    /// <summary>A JSON reply of exactly <paramref name="size"/> bytes, with or without a Content-Length.</summary>
    static byte[] JsonReply(int size, bool chunked)
    {
        var head = "{\"code\":200,\"message\":\"big\",\"pad\":\"";
        // The filler makes up the difference to size: the head takes 35 bytes and the ending 2, so
        // a size of 40 gets three x's. A size below 37 would make the count negative and throw.
        var body = Encoding.ASCII.GetBytes(head + new string('x', size - head.Length - 2) + "\"}");
        if (!chunked) return RawHttpServer.Reply(200, "OK", Encoding.ASCII.GetString(body));
        using var reply = new MemoryStream();
        reply.Write("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8);
        foreach (var chunk in body.Chunk(1 << 20))
        {
            // A chunk starts with its length in hex, so a full one of 1048576 bytes is announced
            // as 100000.
            reply.Write(Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n"));
            reply.Write(chunk);
            reply.Write("\r\n"u8);
        }
        // A chunk of length zero ends the body.
        reply.Write("0\r\n\r\n"u8);
        return reply.ToArray();
    }

    /// <summary>
    /// A reply of exactly the cap still maps, and one byte more fails. The chunked rows matter
    /// because no length is announced there, so the excess shows only while reading.
    /// </summary>
    [Theory]
    [InlineData("Post", AppHttp.MaxJsonReplyBytes, false, true)]
    [InlineData("Post", AppHttp.MaxJsonReplyBytes, true, true)]
    [InlineData("Post", AppHttp.MaxJsonReplyBytes + 1, false, false)]
    [InlineData("Post", AppHttp.MaxJsonReplyBytes + 1, true, false)]
    [InlineData("FormPost", AppHttp.MaxJsonReplyBytes + 1, false, false)]
    [InlineData("FormPost", AppHttp.MaxJsonReplyBytes + 1, true, false)]
    public void A_reply_over_the_cap_fails_cleanly_with_one_log_line(string how, int size, bool chunked, bool maps)
    {
        var reply = JsonReply(size, chunked);
        var server = Raw(_ => reply);
        // Lines logged earlier are skipped below, so the single line belongs to this request.
        var before = LogLines.Count;

        if (how == "FormPost")
        {
            var task = FormPost.Send(server.Url + "api/big", Form("user_id", "42"));
            Host.RunUntil(() => task.IsCompleted, 30f, "the reply");
            // FormPost reports a failure as a null result, where APIManager faults the task.
            Assert.Null(Done(task));
        }
        else
        {
            var task = Finish(_api.Post<messageprint>(server.Url + "api/big", Form("user_id", "42")));
            if (maps)
            {
                Assert.Equal("big", Value(task).message);
                return;
            }
            Assert.Equal(200, Failure(task).StatusCode);
        }
        var line = Assert.Single(LogLines.Skip(before));
        Assert.True(line.Length < 300, line);
        // The two senders word the same limit differently: 16 MiB is 16777216 bytes.
        Assert.Contains(how == "FormPost" ? "16777216" : "over 16 MiB", line);
    }

    // --- wallet refreshes ---------------------------------------------------------------------------

    [Theory]
    [InlineData("manager", 200, "310.25")]
    [InlineData("manager", 406, "10.00")]
    [InlineData("session store", 200, "310.25")]
    [InlineData("session store", 406, "10.00")]
    public void A_wallet_refresh_stores_the_balance_only_on_code_200(string who, int code, string stored)
    {
        // The HTTP status is 200 in each case; only the code inside the body says whether the
        // balance may be stored.
        var server = Raw(200, "OK", $$"""{"message":"m{{code}}","wallet":"310.25","code":{{code}}}""");
        // The refresh builds its address from the settings, so the admin address has to point at
        // this server.
        UseKey(Server.ApiKey, server.Url);
        Preferences.SetString("id", "1043");
        Preferences.SetString("token", "sess-abc");
        Preferences.SetString("wallet", "10.00");

        var task = who == "manager" ? _api.GetWallet() : Configuration.GetProfileWallet();
        Host.RunUntil(() => task.IsCompleted, 15f, "the wallet refresh");

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(stored, Configuration.GetWallet());
        var request = Assert.Single(server.Received);
        Assert.Equal("/api/User/wallet", request.Path);
        var names = Regex.Matches(request.BodyText, "name=\"?([A-Za-z_]+)\"?").Select(m => m.Groups[1].Value);
        // The two callers name the player's id differently, "id" and "user_id", and the test holds
        // both to their own form.
        Assert.Equal(who == "manager" ? ["id", "token"] : ["user_id", "token"], names);
        // Compares two truths: the line must appear when the session store is refused, and must be
        // absent in the other three cases.
        Assert.Equal(who == "session store" && code != 200, LogLines.Contains("Debug: Error_new:m" + code));
    }

    // --- the one instance ---------------------------------------------------------------------------

    [Fact]
    public void The_first_manager_is_kept_across_scenes_and_a_later_copy_destroys_its_own_object()
    {
        Host.Runtime.Scenes.Register("Next", _ => new SceneObject("Marker"));
        var second = new SceneObject("APIManager copy");
        second.AddComponent<APIManager>();
        // The copy's object is checked after a frame, which gives its removal time to take effect.
        Host.Step();

        Assert.Same(_api, APIManager.Instance);
        Assert.Same(_api, APIManager._instance);
        Assert.True(second.IsDestroyed);

        Host.LoadScene("Next");
        Host.Step();
        // The manager was created outside the new scene, so surviving the load shows that it is
        // kept across scenes.
        Assert.False(_api.IsDestroyed);
        Assert.Same(_api, APIManager.Instance);

        // A reset must also clear the static instance, or the next test would find this manager.
        Runtime.ResetAll();
        Assert.Null(APIManager.Instance);
    }
}
