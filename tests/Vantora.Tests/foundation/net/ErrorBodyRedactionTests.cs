/*
 * Checks the two steps that make an error body fit for the log: Redaction.Redact masks secret
 * values by the name of their key, and APIManager.LoggedBody limits the length. Both are called
 * directly on text or bytes, so no host or server is involved.
 */
using System.Text;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Net;

/// <summary>What an error body looks like once it is fit for the log.</summary>
public sealed class ErrorBodyRedactionTests
{
    /// <summary>
    /// Names, spacing and neighbouring values must survive unchanged. In JSON a number or null is
    /// replaced by the quoted "***" too, so the text stays valid JSON.
    /// </summary>
    [Theory]
    // Listed names, in JSON and in form text.
    [InlineData("""{"unique_token":"u-123456","id":"7"}""", """{"unique_token":"***","id":"7"}""")]
    [InlineData("""{"otp": 482913, "mobile": "98"}""", """{"otp": "***", "mobile": "98"}""")]
    [InlineData("user_id=7&old_password=a1&new_password=b2&otp=99", "user_id=7&old_password=***&new_password=***&otp=***")]
    // Secret-looking names nobody listed.
    [InlineData("""{"razor_secret_key":"rk_1","neokred_client_secret":"n2","payumoney_salt":"s3","upi_id":"x@y"}""", """{"razor_secret_key":"***","neokred_client_secret":"***","payumoney_salt":"***","upi_id":"x@y"}""")]
    [InlineData("""{"server_key":"AAAA:bb","paytm_mercent_key":null,"sw_password":"p","default_otp":"1234"}""", """{"server_key":"***","paytm_mercent_key":"***","sw_password":"***","default_otp":"***"}""")]
    [InlineData("fcm_token=abc&payumoney_key=k1&cashfree_client_id=cf7", "fcm_token=***&payumoney_key=***&cashfree_client_id=cf7")]
    // Multipart parts, with the name quoted or not.
    [InlineData("--b\r\nContent-Disposition: form-data; name=token\r\n\r\nsess-9f8e\r\n--b\r\nContent-Disposition: form-data; name=\"user_id\"\r\n\r\n42\r\n--b--",
        "--b\r\nContent-Disposition: form-data; name=token\r\n\r\n***\r\n--b\r\nContent-Disposition: form-data; name=\"user_id\"\r\n\r\n42\r\n--b--")]
    [InlineData("--b\r\nContent-Type: text/plain\r\nContent-Disposition: form-data; name=\"password\"\r\n\r\nhunter22\r\n--b--",
        "--b\r\nContent-Type: text/plain\r\nContent-Disposition: form-data; name=\"password\"\r\n\r\n***\r\n--b--")]
    // Names that only look close stay readable.
    [InlineData("""{"keyword":"rummy","monkey":"1","passbook_id":"7","token_count":"3"}""", """{"keyword":"rummy","monkey":"1","passbook_id":"7","token_count":"3"}""")]
    public void Secret_values_are_masked_by_their_key_name(string text, string expected) =>
        Assert.Equal(expected, Redaction.Redact(text));

    /// <summary>
    /// A body of exactly LoggedBodyLength is left whole; one more character brings the cut and its
    /// suffix.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(APIManager.LoggedBodyLength, false)]
    [InlineData(APIManager.LoggedBodyLength + 1, true)]
    [InlineData(200_000, true)]
    public void A_logged_body_is_at_most_a_few_hundred_characters(int length, bool cut)
    {
        var body = Encoding.UTF8.GetBytes(new string('a', length));

        var logged = APIManager.LoggedBody(body);

        // The suffix gives the size of the whole body in bytes, not the number of characters kept.
        Assert.Equal(cut, logged.EndsWith($"... ({length} bytes)", StringComparison.Ordinal));
        // Counting stops at the suffix's first dot, so this is the length of the part that was
        // kept.
        Assert.Equal(Math.Min(length, APIManager.LoggedBodyLength), logged.TakeWhile(c => c == 'a').Count());
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        // Each emoji takes two chars in a .NET string. The first one would straddle the limit,
        // with one half inside and one outside, so it has to be left out whole and the text ends
        // one short of the limit.
        var body = Encoding.UTF8.GetBytes(new string('a', APIManager.LoggedBodyLength - 1) + "😀😀");

        var logged = APIManager.LoggedBody(body);

        Assert.StartsWith(new string('a', APIManager.LoggedBodyLength - 1) + "...", logged);
    }
}
