using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Storage;
using Vantora.Records;

namespace Vantora.Foundation;

/// <summary>
/// The REST client of the admin and socket hosts: one POST per call with the API key in the <c>Token</c> header,
/// the JSON reply mapped onto a record by <see cref="LenientJson"/>. The reply's <c>code</c> is the caller's to
/// judge; a missing reply, a status outside 2xx and 304, or a body that is not a JSON object fails the task.
/// There is no retry and no time-out of its own (the shared client's ceiling ends a request that hears nothing), and
/// a request runs to its end even when its screen has closed. A reply over the shared cap fails unread. Started on the
/// main thread, a request's continuation (and so the caller's code) comes back to it; a large reply is mapped on a
/// pool thread first.
/// </summary>
public sealed class APIManager : Component
{
    /// <summary>How much of an error body reaches the log: enough to see what went wrong, not a whole reply.</summary>
    internal const int LoggedBodyLength = 300;

    public static APIManager? _instance;

    /// <summary>The one awake manager, or null before its object has woken.</summary>
    public static APIManager? Instance => _instance;

    static APIManager() => Runtime.RegisterStaticReset(() => _instance = null);

    protected override void Awake()
    {
        if (!Persistent.Claim(ref _instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Posts the form as multipart form data, one text part per entry in the map's insertion order.</summary>
    public Task<T> Post<T>(string url, Dictionary<string, string> formData) =>
        Send<T>(url, () => MultipartBody(formData), customToken: null);

    /// <summary>Posts the same fields as one JSON object of strings (the socket host's endpoints want JSON).</summary>
    public Task<T> PostRaw<T>(string url, Dictionary<string, string> formData) =>
        Send<T>(url, () => JsonBody(formData), customToken: null);

    /// <summary>As <see cref="Post{T}"/>, with the given value in the <c>Token</c> header instead of the API key.</summary>
    public Task<T> PostWithCustomToken<T>(string url, Dictionary<string, string> formData, string token) =>
        Send<T>(url, () => MultipartBody(formData), token);

    /// <summary>Refreshes the stored main balance; a reply code other than 200 changes nothing.</summary>
    public async Task GetWallet()
    {
        var form = new Dictionary<string, string>
        {
            ["id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
        };
        var reply = await Post<Wallet>(Configuration.UserUrl + "wallet", form);
        if (reply.code != 200) return;
        Preferences.SetString("wallet", reply.wallet);
        Preferences.Save();
    }

    /// <summary>Replies larger than this are mapped on a pool thread, so that reading them costs the frame loop nothing.</summary>
    internal const int MapOffFrameBytes = 256 * 1024;

    /// <summary>What came back: the status, its phrase and the whole body, or the body's length when it was too large.</summary>
    readonly record struct Exchange(int Status, string? Reason, byte[] Body, long Oversized);

    static async Task<T> Send<T>(string url, Func<HttpContent> body, string? customToken)
    {
        Exchange reply;
        try
        {
            // Sending and reading stay off the main thread; only the outcome comes back to it.
            reply = await Fetch(url, body, customToken).ConfigureAwait(true);
        }
        catch (Exception ex)
        {
            Log.Debug("Request finished with error! Error: " + ex.Message);
            throw new RequestFailedException(url, null, "The request got no reply: " + ex.Message, ex);
        }

        var status = reply.Status;
        if (reply.Oversized != 0)
        {
            var size = reply.Oversized > 0 ? $"{reply.Oversized} bytes" : "more";
            Log.Debug($"Server sent a reply ({status}) over {AppHttp.MaxJsonReplyBytes / 1048576} MiB ({size}); it was not read");
            throw new RequestFailedException(url, status, $"The reply is larger than {AppHttp.MaxJsonReplyBytes} bytes.");
        }
        var bytes = reply.Body;
        if (status is (< 200 or > 299) and not 304)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Server sent an error: {0}-{1}", status, reply.Reason));
            Log.Debug("Server sent an error: " + LoggedBody(bytes));
            throw new RequestFailedException(url, status, $"The server answered {status} {reply.Reason}.");
        }
        try
        {
            return bytes.Length > MapOffFrameBytes
                ? await Task.Run(() => LenientJson.Deserialize<T>(bytes)).ConfigureAwait(true)
                : LenientJson.Deserialize<T>(bytes);
        }
        catch (JsonException ex)
        {
            Log.Debug($"The reply ({status}) is not a JSON object for {typeof(T).Name}: " + LoggedBody(bytes));
            throw new RequestFailedException(url, status, $"The reply is not a JSON object for {typeof(T).Name}.", ex);
        }
    }

    static async Task<Exchange> Fetch(string url, Func<HttpContent> body, string? customToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = body() };
        request.Headers.TryAddWithoutValidation("Token", customToken ?? Configuration.TokenLoginHeader);
        using var response = await AppHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var cap = AppHttp.MaxJsonReplyBytes;
        if (response.Content.Headers.ContentLength is > AppHttp.MaxJsonReplyBytes and var declared)
            return new Exchange(status, response.ReasonPhrase, [], declared);
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            // A reply without a length is cut off at the cap, not read to its end.
            if (buffer.Length + read > cap) return new Exchange(status, response.ReasonPhrase, [], -1);
            buffer.Write(chunk, 0, read);
        }
        return new Exchange(status, response.ReasonPhrase, buffer.ToArray(), 0);
    }

    internal static HttpContent MultipartBody(Dictionary<string, string> formData)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (formData.Count == 0)
        {
            // The framework would write one empty part, which form parsers refuse; no parts is the close delimiter alone.
            var boundary = Guid.NewGuid().ToString("N");
            var empty = new ByteArrayContent(Encoding.ASCII.GetBytes($"--{boundary}--\r\n"));
            empty.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/form-data; boundary={boundary}");
            return empty;
        }
        var content = new MultipartFormDataContent();
        foreach (var (name, value) in formData) content.Add(new StringContent(value ?? ""), name);
        return content;
    }

    internal static ByteArrayContent JsonBody(Dictionary<string, string> formData)
    {
        ArgumentNullException.ThrowIfNull(formData);
        var content = new ByteArrayContent(LenientJson.ObjectOfStrings(formData));
        // Set by hand: a text content would append "; charset=utf-8", and the type is to be exactly this.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>An error body as the log may hold it: secrets masked first, then cut short.</summary>
    internal static string LoggedBody(byte[] bytes)
    {
        // Only the head is masked and kept; whatever a cut leaves half-masked lies far past what is kept.
        var whole = bytes.Length <= 16 * LoggedBodyLength;
        var text = Redaction.Redact(Encoding.UTF8.GetString(bytes, 0, whole ? bytes.Length : 16 * LoggedBodyLength));
        if (whole && text.Length <= LoggedBodyLength) return text;
        var cut = Math.Min(text.Length, LoggedBodyLength);
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + $"... ({bytes.Length} bytes)";
    }
}
