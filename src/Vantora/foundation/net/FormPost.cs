using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>
/// The requests that go around the REST service: a URL-encoded form with the API key in the <c>Token</c> header.
/// Failures are silent to the player and only logged.
/// </summary>
public static class FormPost
{
    /// <summary>Posts the form; the task gives the reply body, or null on a transport failure or a status outside 2xx.</summary>
    public static async Task<string?> Send(string url, Dictionary<string, string> form, bool multipart = false)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = multipart ? APIManager.MultipartBody(form) : new FormUrlEncodedContent(form),
            };
            request.Headers.TryAddWithoutValidation("Token", Configuration.TokenLoginHeader);
            using var response = await AppHttp.Client.SendAsync(request);
            if (!response.IsSuccessStatusCode)
            {
                Log.Debug($"RES_Check request answered {(int)response.StatusCode}");
                return null;
            }
            return await response.Content.ReadAsStringAsync();
        }
        catch (Exception ex)
        {
            Log.Debug("RES_Check request failed: " + ex.Message);
            return null;
        }
    }
}
