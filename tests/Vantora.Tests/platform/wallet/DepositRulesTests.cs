/*
 * Pins the rules that turn deposit texts into badges, amounts, conversions, status words and
 * dates, mostly as tables of input and expected output. Those rules are static calls and need no
 * running app. The two classes in the Runtime collection do use the app's test base: one swaps the
 * system's link opener for a recorder to see which payment links get through, the other feeds the
 * crypto panel addresses of different length.
 */
using Vantora.Engine.Platform;
using Vantora.Foundation;
using Vantora.Platform.Payments;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.Wallet;

public sealed class DepositRulesTests
{
    /// <summary>
    /// The badge is (coin - price) / price in per cent: 1000 against 900 gives 100 / 900, written
    /// 11.11111%. Equal amounts give null, and so does a zero price.
    /// </summary>
    [Theory]
    [InlineData("1100", "1000", "10%")]
    [InlineData("1050", "1000", "5%")]
    [InlineData("1000", "900", "11.11111%")]
    [InlineData("900", "1000", "-10%")]
    [InlineData("550", "500", "10%")]
    [InlineData("100", "100", null)]
    // Nothing to divide by: no badge, rather than "∞%".
    [InlineData("100", "0", null)]
    [InlineData("0", "100", "-100%")]
    public void A_plan_badge_is_its_ratio_in_seven_digits_or_none(string coin, string price, string? badge) =>
        Assert.Equal(badge, DepositRules.Badge(coin, price, int.Parse(coin), int.Parse(price)));

    [Fact]
    public void The_ratio_stays_a_float_written_with_seven_digits() =>
        // The default text of the float would be "11.111112".
        Assert.Equal(11.111112f, DepositRules.CalculatePercentage(1000, 900));

    /// <summary>
    /// Principal is the price and the total is the coin amount. The bonus is their difference but
    /// stops at 0, so 900 for 1000 shows 0 and not -100.
    /// </summary>
    [Theory]
    [InlineData("1100", "1000", "1000", "100", "1100")]
    [InlineData("1000", "1000", "1000", "0", "1000")]
    [InlineData("900", "1000", "1000", "0", "900")]
    public void A_plan_summary_shows_the_price_the_bonus_and_the_credit(string coin, string price, string principal, string bonus, string total) =>
        Assert.Equal((principal, bonus, total), DepositRules.Summary(coin, price));

    [Theory]
    [InlineData("100", 100)]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", null)]
    [InlineData("12.5", null)]
    [InlineData("-5", null)]
    [InlineData(" 5", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("\u0665", null)]
    public void A_plan_amount_is_plain_digits_that_fit_32_bits(string? text, int? value) =>
        Assert.Equal(value, DepositRules.WholeNumber(text));

    /// <summary>
    /// "000" parses and is then refused as zero, while eleven nines don't fit and count as invalid.
    /// On success the refusal is null; on refusal the amount is.
    /// </summary>
    [Theory]
    [InlineData("250", null, "250")]
    [InlineData("007", null, "7")]
    [InlineData("2147483647", null, "2147483647")]
    [InlineData("", DepositRules.InvalidAmount, null)]
    [InlineData("abc", DepositRules.InvalidAmount, null)]
    [InlineData("12.5", DepositRules.InvalidAmount, null)]
    [InlineData("-5", DepositRules.InvalidAmount, null)]
    [InlineData("99999999999", DepositRules.InvalidAmount, null)]
    [InlineData("0", DepositRules.ZeroAmount, null)]
    [InlineData("000", DepositRules.ZeroAmount, null)]
    public void A_custom_amount_is_a_whole_number_from_one_sent_without_leading_zeros(string text, string? refusal, string? sent)
    {
        var amount = DepositRules.CustomAmount(text, out var refused);
        Assert.Equal(refusal, refused);
        Assert.Equal(sent, amount?.Text);
    }

    /// <summary>
    /// 500 / 84.50 is 5.917, rounded to 5.92 and padded to 05.92. The padding sets a minimum, so
    /// 1204.82 keeps its four digits. A rate that is empty, not a number, zero or negative gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData(1000, "83", "12.05")]
    [InlineData(100, "83", "01.20")]
    [InlineData(0, "83", "00.00")]
    [InlineData(500, "84.50", "05.92")]
    [InlineData(100000, "83", "1204.82")]
    [InlineData(1000, "", null)]
    [InlineData(1000, "abc", null)]
    [InlineData(1000, "0", null)]
    [InlineData(1000, "-83", null)]
    public void The_usdt_amount_is_divided_in_decimal_and_written_00_00(int amount, string rate, string? text) =>
        Assert.Equal(text, DepositRules.UsdtAmount(amount, rate));

    /// <summary>
    /// Leading zeros don't count as significant digits, so 1 / 300000 is written 0.000003333333.
    /// 1000000000 / 83 is 12048192.77, rounded to a whole number of eight digits.
    /// </summary>
    [Theory]
    [InlineData("1000", "83", "12.04819")]
    [InlineData("100", "84.50", "1.183432")]
    [InlineData("1", "3", "0.3333333")]
    [InlineData("1", "300000", "0.000003333333")]
    [InlineData("83", "83", "1")]
    [InlineData("0", "83", "0")]
    // A whole part longer than seven digits stays whole, never "1.204819E+07".
    [InlineData("1000000000", "83", "12048193")]
    [InlineData("abc", "83", null)]
    [InlineData("", "83", null)]
    [InlineData("1000", "", null)]
    [InlineData("1000", "0", null)]
    public void The_crypto_dollar_value_has_seven_significant_digits_and_no_exponent(string typed, string rate, string? text) =>
        Assert.Equal(text, DepositRules.CryptoDollars(typed, rate));

    /// <summary>
    /// An unknown or missing status reads as Rejected in one history but as empty text in the USDT
    /// one, so the two mappings can't be merged.
    /// </summary>
    [Theory]
    [InlineData("0", "Pending", "Pending")]
    [InlineData("1", "Success", "Successfull")]
    [InlineData("2", "Rejected", "Rejected")]
    [InlineData("3", "Rejected", "")]
    [InlineData(null, "Rejected", "")]
    public void Statuses_read_as_each_history_names_them(string? status, string screen, string usdt) =>
        Assert.Equal((screen, usdt), (DepositRules.PurchaseStatus(status), DepositRules.UsdtStatus(status)));

    /// <summary>
    /// Text is reformatted when it has a date, a space and a time; the T form and free text come
    /// back unchanged. Half past midnight must read 12:30 AM.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 14:07:00", "05-Mar-24\n02:07 PM")]
    [InlineData("2024-03-05 00:30:00", "05-Mar-24\n12:30 AM")]
    [InlineData("2024-12-31 12:00:00", "31-Dec-24\n12:00 PM")]
    [InlineData("2024-03-05T14:07:00", "2024-03-05T14:07:00")]
    [InlineData("yesterday", "yesterday")]
    [InlineData("", "")]
    public void A_history_date_shows_on_two_lines_or_as_received(string text, string shown) =>
        Assert.Equal(shown, TransactionUI.FormatDateTime(text));

    [Theory]
    [InlineData("https://cdn.example.com/qr.png", true)]
    [InlineData("http://127.0.0.1:5000/uploads/images/usdt_qr.png", true)]
    [InlineData("http://localhost/qr.png", true)]
    [InlineData("http://example.com/qr.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/uploads/images/qr.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_whole_picture_address_is_fetched_only_over_https_or_from_this_machine(string? address, bool fetched) =>
        Assert.Equal(fetched, DepositRules.IsFetchablePicture(address));
}

[Collection("Runtime")]
public sealed class PaymentLinkTests : AppTestBase
{
    readonly List<string> _launched = new();

    /// <summary>
    /// Replaces the system's opener with one that records the link and reports success, so no real
    /// application is started. OriginalString keeps the link as it was passed, where Uri.ToString
    /// could unescape parts of it.
    /// </summary>
    public PaymentLinkTests() => SystemBrowser.Opener = uri =>
    {
        _launched.Add(uri.OriginalString);
        return true;
    };

    [Theory]
    [InlineData("https://pay.example.com/order/7?amount=100", true)]
    [InlineData("http://127.0.0.1:4000/pay/7001", true)]
    [InlineData("http://localhost:4000/pay/7001", true)]
    [InlineData("http://[::1]:4000/pay/7001", true)]
    [InlineData("upi://pay?pa=shop@upi&am=100", true)]
    [InlineData("http://example.com/pay/7001", false)]
    [InlineData("http://127.0.0.1.example.com/pay", false)]
    [InlineData("http://localhost@example.com/pay", false)]
    [InlineData("intent://pay#Intent;scheme=upi;end", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/pay/7001", false)]
    [InlineData("pay/7001", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_payment_link_reaches_the_system_only_when_it_is_https_this_machines_http_or_upi(string? link, bool opened)
    {
        Assert.Equal(opened, SystemBrowser.OpenPaymentLink(link));
        Assert.Equal(opened ? [link!] : Array.Empty<string>(), _launched);
        if (!opened) Assert.Contains(LogLines, l => l.Contains("Failed to launch intent: "));
    }

    [Fact]
    public void A_launch_that_fails_logs_the_link_without_its_query()
    {
        // An opener that answers false stands for a system without a matching application. The log
        // must drop the query, which holds payee, amount and note.
        SystemBrowser.Opener = _ => false;
        Assert.False(SystemBrowser.OpenPaymentLink("upi://pay?pa=shop@upi&am=100&tn=secret"));
        var line = Assert.Single(LogLines, l => l.Contains("No application can handle this intent. URL: "));
        Assert.EndsWith("URL: upi://pay", line);
    }
}

[Collection("Runtime")]
public sealed class CryptoCodeTests : AppTestBase
{
    [Fact]
    public void An_address_too_long_for_a_code_shows_without_one_and_leaves_a_log_line()
    {
        var panel = new Engine.SceneObject("Crypto");
        var crypto = panel.AddComponent<Crypto>();
        crypto.GenerateAndDisplayQRCode(new string('T', 4000));
        // Null could also mean that nothing was tried, so the log line is checked too. The short
        // address afterwards shows that the same component still draws a code.
        Assert.Null(crypto.qrMatrix);
        Assert.Contains(LogLines, l => l.Contains("No QR code for an address of 4000 characters"));

        crypto.GenerateAndDisplayQRCode("TVantoraUsdtTrc20Demo7Q1x9F3kLm2Pq8");
        Assert.Equal(QRCodeHelper.Encode("TVantoraUsdtTrc20Demo7Q1x9F3kLm2Pq8"), crypto.qrMatrix);
    }
}
