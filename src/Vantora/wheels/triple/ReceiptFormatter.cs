/*
 * Builds the receipt as a single string by appending to one StringBuilder, with the bets split
 * between two side-by-side tables. The public overload without a time stamps it with the local
 * clock; the other takes the time, so its output depends only on its arguments.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Vantora.Wheels.Triple;

/// <summary>The bet receipt as one HTML text, two columns of numbers and amounts.</summary>
public static class ReceiptFormatter
{
    /// <summary>
    /// A 12-hour clock with its marker: 14:05 prints as 02:05 PM.
    /// </summary>
    public const string DateFormat = "dd-MM-yyyy  hh:mm tt";

    public static string MakeReceipt(List<TripleBetData> list, string mTotal) => MakeReceipt(list, mTotal, DateTime.Now);

    /// <summary>Every inserted value is encoded: a bet number or id from anywhere must not become markup.</summary>
    public static string MakeReceipt(List<TripleBetData> list, string mTotal, DateTime now)
    {
        static string E(string? s) => WebUtility.HtmlEncode(s ?? "");
        var html = new StringBuilder();
        html.Append("<html><body style='font-family: monospace; margin:6px; font-size:11px;'>");
        html.Append("<h3 style='margin:2px 0;'>Bet Receipt</h3>");
        html.Append("<div>Date: ").Append(E(now.ToString(DateFormat, CultureInfo.InvariantCulture))).Append("</div><hr style='margin:4px 0;'>");
        // The game id comes from the first entry alone; an empty list prints an empty id.
        html.Append("<div><b>Game ID:</b> ").Append(E(list.Count > 0 ? list[0].GameID : "")).Append("</div><br>");
        html.Append("<table width='100%' style='border-collapse:collapse;'>").Append("<tr>").Append("<td width='50%' valign='top'>");
        Column(html, list, 0);
        html.Append("<td width='50%' valign='top'>");
        Column(html, list, 1);
        html.Append("</tr></table>").Append("<hr style='margin:4px 0;'>");
        html.Append("<div><b>Total Bet Amount:</b> ").Append(E(mTotal)).Append("</div>").Append("</body></html>");
        return html.ToString();

        // Closes the td that the caller opened, so every call needs an opening td just before it.
        static void Column(StringBuilder html, List<TripleBetData> list, int first)
        {
            html.Append("<table width='100%' style='border-collapse:collapse;'>");
            html.Append("<tr><th align='left'>Number</th><th align='left'>BetAmt</th></tr>");
            // Steps by two from first: with five bets, column 0 gets entries 0, 2 and 4 and column
            // 1 gets 1 and 3.
            for (var i = first; i < list.Count; i += 2)
                html.Append("<tr>").Append("<td>").Append(E(list[i].BetNumber)).Append("</td>")
                    .Append("<td>").Append(E(list[i].BetAmount)).Append("</td>").Append("</tr>");
            html.Append("</table></td>");
        }
    }
}
