/*
 * Checks that secrets are masked in text and in what the log puts out. Masking works in two ways:
 * by the name of a field, tested directly on Redact, and by a value registered through AddSecret,
 * tested through log listeners and the console log. The registered secrets and the log set-up are
 * static, so Dispose clears them after each test.
 */
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class RedactionTests : IDisposable
{
    public void Dispose()
    {
        Redaction.ClearSecrets();
        Log.Reset();
    }

    /// <summary>
    /// The mask ends where the value ends, at a quote, an ampersand, a space or the end of the
    /// line, and the fields around it stay readable.
    /// </summary>
    [Theory]
    [InlineData("""RES_Value {"user_id":"12","token":"a1b2c3d4e5"}""", """RES_Value {"user_id":"12","token":"***"}""")]
    [InlineData("POST user_id=12&token=a1b2c3d4e5&mobile=98", "POST user_id=12&token=***&mobile=98")]
    [InlineData("Token: 0f0f0f0f0f0f", "Token: ***")]
    [InlineData("""{"password": "hunter22", "mobile": "9876"}""", """{"password": "***", "mobile": "9876"}""")]
    [InlineData("new_password=x1y2z3 done", "new_password=*** done")]
    [InlineData("user_id=12 wallet=10.00", "user_id=12 wallet=10.00")]
    public void Secret_fields_and_headers_are_masked(string line, string expected) =>
        Assert.Equal(expected, Redaction.Redact(line));

    [Fact]
    public void A_registered_secret_is_masked_anywhere_in_a_log_line_and_in_exception_text()
    {
        // No secret field name stands beside this key in the messages, so registering the value is
        // what gets it masked.
        var key = new string('a', 64) + new string('7', 64);
        Redaction.AddSecret(key);
        var lines = new List<string>();
        Log.AddListener((_, l) => lines.Add(l));
        Log.Info($"header was {key} for request");
        Log.Error("request failed", new InvalidOperationException($"bad key {key}"));
        Assert.All(lines, l => Assert.DoesNotContain(key, l));
        Assert.Contains("header was *** for request", lines[0]);
        Assert.Contains("bad key ***", lines[1]);
    }

    [Fact]
    public void The_console_log_writes_each_message_redacted_on_one_line_with_its_time_level_and_category()
    {
        var key = new string('b', 64) + new string('5', 64);
        Redaction.AddSecret(key);
        var before = Console.Out;
        var output = new StringWriter();
        // The writer is swapped before the factory is built, so it is in place even if the factory
        // picks up the console at creation.
        Console.SetOut(output);
        try
        {
            Log.Configure(Log.CreateConsoleFactory(Microsoft.Extensions.Logging.LogLevel.Information), Microsoft.Extensions.Logging.LogLevel.Information);
            Log.Debug("below the level");
            Log.Warning("slow reply");
            Log.Error($"request with {key} failed", new InvalidOperationException("line one\nline two"));
        }
        finally
        {
            // The console and the log are process-wide, so both are put back even when a call
            // above throws.
            Console.SetOut(before);
            Log.Configure(Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance, Microsoft.Extensions.Logging.LogLevel.Debug);
        }
        // Other tests may write to the console meanwhile: only this test's lines are looked at.
        var lines = output.ToString().Split(Environment.NewLine).Where(l => l.Contains("Vantora[0]")).ToList();
        // Two and not three, as the debug message is below the level. A line break left in the
        // exception text would cut that entry in two.
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d warn: Vantora\[0\] slow reply$", lines[0]);
        // There is no end anchor, so more exception text may follow the message.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d fail: Vantora\[0\] request with \*\*\* failed: System.InvalidOperationException: line one line two", lines[1]);
        Assert.DoesNotContain(key, output.ToString());
    }
}
