namespace Vantora.Foundation;

/// <summary>
/// A request to a server ended without a record: no reply came, the status was not a success, or the body was not
/// a JSON object for the record. It never carries the reply's body, which can hold another player's data.
/// </summary>
public sealed class RequestFailedException(string url, int? statusCode, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public string Url { get; } = url;

    /// <summary>The HTTP status of the reply, or null when none came.</summary>
    public int? StatusCode { get; } = statusCode;
}
