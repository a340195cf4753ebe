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
/// There is no retry and no time-out of its own, and a request runs to its end even when its screen has closed.
/// Started on the main thread, a request's continuation (and so the mapping and the caller's code) comes back to it.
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

    static async Task<T> Send<T>(string url, Func<HttpContent> body, string? customToken)
    {
        HttpResponseMessage? response = null;
        byte[] bytes;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = body() };
            request.Headers.TryAddWithoutValidation("Token", customToken ?? Configuration.TokenLoginHeader);
            response = await AppHttp.Client.SendAsync(request);
            // The content is buffered by now, so this completes at once, on the main thread.
            bytes = await response.Content.ReadAsByteArrayAsync();
        }
        catch (Exception ex)
        {
            response?.Dispose();
            Log.Debug("Request finished with error! Error: " + ex.Message);
            throw new RequestFailedException(url, null, "The request got no reply: " + ex.Message, ex);
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            if (status is (< 200 or > 299) and not 304)
            {
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Server sent an error: {0}-{1}", status, response.ReasonPhrase));
                Log.Debug("Server sent an error: " + LoggedBody(bytes));
                throw new RequestFailedException(url, status, $"The server answered {status} {response.ReasonPhrase}.");
            }
            try
            {
                return LenientJson.Deserialize<T>(bytes);
            }
            catch (JsonException ex)
            {
                Log.Debug($"The reply ({status}) is not a JSON object for {typeof(T).Name}: " + LoggedBody(bytes));
                throw new RequestFailedException(url, status, $"The reply is not a JSON object for {typeof(T).Name}.", ex);
            }
        }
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
