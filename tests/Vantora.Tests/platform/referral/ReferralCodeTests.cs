/*
 * Checks how a referral code is drawn from a link, from typed text or from the clipboard, and how
 * the sign-up source is decided. All three ways drop a leading 777- and refuse a code with
 * characters outside letters, digits, hyphen and underscore; a refused link or text gives an empty
 * string. The pending code and its source lie in Preferences under two keys, which SourceFor
 * compares with what the player entered. FakeClipboard stands in for the system's clipboard and
 * counts how often it is read.
 */
using Vantora.Engine.Storage;
using Vantora.Platform.Device;
using Vantora.Platform.Referral;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.Referral;

// Each test runs a frame before it calls the app, so the app's continuations come back through the frame pump
// rather than the test runner's own context.
[Collection("Runtime")]
public sealed class ReferralCodeTests : AppTestBase
{
    /// <summary>
    /// The longest code that is accepted; one more letter makes the shortest that is too long.
    /// </summary>
    static readonly string Code64 = new('a', 64);

    /// <summary>
    /// The parameter name ignores case and must match whole, so "reference" does not count, and the
    /// first match wins over a later one. Escapes are decoded before the prefix is dropped:
    /// %37%37%37-Esc_1 becomes 777-Esc_1 and then Esc_1. Text after # is not searched.
    /// </summary>
    [Theory]
    [InlineData("vantora://invite?ref=777-AbC_9", "AbC_9")]
    [InlineData("https://example.test/join?REF=AbC_9", "AbC_9")]
    [InlineData("https://example.test/join?x=1&Ref=AbC_9&ref=Other", "AbC_9")]
    [InlineData("https://example.test/join?ref=AbC_9#frag", "AbC_9")]
    [InlineData("https://example.test/join?ref=%37%37%37-Esc_1", "Esc_1")]
    [InlineData("https://example.test/join?x=1#ref=AbC", "")]
    [InlineData("https://example.test/join?ref=ab%20cd", "")]
    [InlineData("https://example.test/join?ref=%20", "")]
    [InlineData("https://example.test/join?ref=", "")]
    [InlineData("https://example.test/join?reference=AbC", "")]
    [InlineData("https://example.test/join/ref=AbC", "")]
    [InlineData("https://example.test/join?ref=a.b", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_link_yields_the_code_of_its_ref_part(string? url, string expected) =>
        Assert.Equal(expected, ReferralManager.CodeFromUrl(url));

    /// <summary>
    /// The prefix does not count towards the limit: 777- and 64 letters are 68 characters and still
    /// pass.
    /// </summary>
    [Fact]
    public void A_linked_code_may_be_64_characters_but_not_65() =>
        Assert.Equal((Code64, ""), (ReferralManager.CodeFromUrl("vantora://i?ref=777-" + Code64),
            ReferralManager.CodeFromUrl("vantora://i?ref=" + Code64 + "a")));

    /// <summary>
    /// Only one prefix is dropped, so 777-777-X leaves 777-X. Space is trimmed at the ends only;
    /// inside the code it refuses the whole, as does a letter beyond ASCII.
    /// </summary>
    [Theory]
    [InlineData("AbC_9", "AbC_9")]
    [InlineData("  777-AbC_9 \t", "AbC_9")]
    [InlineData("777-777-X", "777-X")]
    [InlineData("a-b_C-9", "a-b_C-9")]
    [InlineData("777-", "")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    [InlineData("ab cd", "")]
    [InlineData("ab+cd", "")]
    [InlineData("kód", "")]
    [InlineData("ab\ncd", "")]
    public void A_code_is_trimmed_unprefixed_and_checked(string? code, string expected) =>
        Assert.Equal(expected, ReferralManager.NormalizeCode(code));

    [Fact]
    public void The_length_limit_is_64_after_the_prefix_is_dropped()
    {
        Host.Step();
        Assert.Equal(Code64, ReferralManager.NormalizeCode(Code64));
        Assert.Equal(Code64, ReferralManager.NormalizeCode("777-" + Code64));
        // A code that is too long is refused, not cut to length.
        Assert.Equal("", ReferralManager.NormalizeCode(Code64 + "a"));
    }

    /// <summary>
    /// The entered text is normalized before the comparison, which then minds the case: AbC_9 and
    /// abc_9 differ. A pending code that is itself invalid never counts as unchanged, even when the
    /// same text is entered.
    /// </summary>
    [Theory]
    // pending code, its source (null: unset), entered code, expected source
    [InlineData("AbC_9", "link", "AbC_9", "link")]
    [InlineData("AbC_9", "link", "  777-AbC_9 ", "link")]
    [InlineData("AbC_9", "install", "AbC_9", "install")]
    [InlineData("AbC_9", "link", "AbC_8", "code")]
    [InlineData("AbC_9", "link", "abc_9", "code")]
    [InlineData("AbC_9", "link", "", "code")]
    [InlineData("AbC_9", null, "AbC_9", "code")]
    [InlineData("AbC_9", "elsewhere", "AbC_9", "code")]
    [InlineData(null, null, "AbC_9", "code")]
    [InlineData("bad code", "link", "bad code", "code")]
    public void The_sign_up_source_keeps_link_or_install_only_for_an_unchanged_code(string? pending, string? source, string entered, string expected)
    {
        Host.Step();
        // Null leaves the key unset, which is a different case from storing an empty string.
        if (pending is not null) Preferences.SetString(ReferralManager.PendingCodeKey, pending);
        if (source is not null) Preferences.SetString(ReferralManager.PendingSourceKey, source);
        Assert.Equal(expected, ReferralManager.SourceFor(entered));
    }

    /// <summary>
    /// The delegate runs at each read, so a test can make it throw. It then throws before any task
    /// is returned, with the read already counted.
    /// </summary>
    sealed class FakeClipboard(Func<string?> read) : IClipboard
    {
        public int Reads;

        public Task<string?> GetTextAsync(CancellationToken cancellation)
        {
            Reads++;
            return Task.FromResult(read());
        }
    }

    /// <summary>
    /// The code is everything from the first 777- to the end of the text, trimmed. Words before the
    /// prefix do no harm, but words after it leave spaces in the code and refuse it. Without a
    /// prefix nothing is taken, even if the text would be a valid code.
    /// </summary>
    [Theory]
    [InlineData("x-y 777-AB12", "AB12")]
    [InlineData("777-AB12", "AB12")]
    [InlineData("  777-  AB12  ", "AB12")]
    [InlineData("Join me: vantora://invite?ref=777-AbC_9", "AbC_9")]
    [InlineData("777-AB12 is my code", null)]
    [InlineData("777-", null)]
    [InlineData("AB12", null)]
    [InlineData("", null)]
    public void A_clipboard_code_is_the_checked_text_after_the_first_prefix(string clipboard, string? stored)
    {
        Host.Step();
        var fake = new FakeClipboard(() => clipboard);
        var read = ReferralManager.ReadClipboardCodeAsync(fake);
        // Steps the host instead of blocking on the task, whose continuation needs the frames to
        // run.
        Host.RunUntil(() => read.IsCompleted, 5f, "the clipboard read");

        Assert.Equal(stored is not null, Done(read));
        Assert.Equal(stored is not null, Preferences.HasKey(ReferralManager.PendingCodeKey));
        if (stored is not null) Assert.Equal(stored, Preferences.GetString(ReferralManager.PendingCodeKey));
        // A clipboard code is stored without a source, which is why SourceFor answers "code" for
        // it even when it is unchanged.
        Assert.False(Preferences.HasKey(ReferralManager.PendingSourceKey));
        Assert.Equal("code", ReferralManager.SourceFor(stored ?? ""));
        // The length test is needed because every string contains the empty one, so the empty case
        // would fail on any log line.
        Assert.DoesNotContain(LogLines, line => clipboard.Length > 0 && line.Contains(clipboard));
    }

    [Fact]
    public void A_pending_code_is_never_replaced_from_the_clipboard_and_the_clipboard_is_not_read()
    {
        Host.Step();
        Preferences.SetString(ReferralManager.PendingCodeKey, "FromLink");
        Preferences.SetString(ReferralManager.PendingSourceKey, "link");
        var fake = new FakeClipboard(() => "777-Other");
        var read = ReferralManager.ReadClipboardCodeAsync(fake);
        Host.RunUntil(() => read.IsCompleted, 5f, "the clipboard read");

        Assert.False(Done(read));
        // The pending code is looked at first, so the clipboard is not touched at all.
        Assert.Equal(0, fake.Reads);
        Assert.Equal("FromLink", Preferences.GetString(ReferralManager.PendingCodeKey));
        // Storing refuses on its own too, not only the read that leads to it.
        Assert.False(ReferralManager.StoreClipboardCode("777-Other"));
        Assert.Equal("link", ReferralManager.SourceFor("FromLink"));
    }

    [Fact]
    public void A_clipboard_that_fails_reads_as_empty_and_stores_nothing()
    {
        Host.Step();
        // The message carries a code on purpose, so that the log check at the end would notice if
        // it were written out.
        var fake = new FakeClipboard(() => throw new InvalidOperationException("no xsel 777-Secret"));
        var text = DeviceClipboard.ReadTextAsync(fake);
        var stored = ReferralManager.ReadClipboardCodeAsync(fake);
        Host.RunUntil(() => text.IsCompleted && stored.IsCompleted, 5f, "the clipboard reads");

        // The failure becomes an empty text, which holds no prefix, so the second read reports
        // false without throwing.
        Assert.Equal("", Done(text));
        Assert.False(Done(stored));
        Assert.False(Preferences.HasKey(ReferralManager.PendingCodeKey));
        Assert.DoesNotContain(LogLines, line => line.Contains("777-Secret"));
    }
}
