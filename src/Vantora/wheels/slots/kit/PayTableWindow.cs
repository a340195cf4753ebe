/*
 * Turns pay-table rows into pages of scene objects and lets the player step through them.
 * CreatePaytableSymbs.Create cuts the list into pages, draws each row's symbols through a callback
 * and takes the pay text from PayLineHelper. PayTableController works on its own list of pages,
 * which must be filled before Start runs, because Start shows the first page. After that the tabs
 * go through Show, which alone sets the current page.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Rondel;

/// <summary>Row texts for the pay-table window.</summary>
public static class PayLineHelper
{
    /// <summary>"A A A - -" style: each reel's symbol name, "-" for any.</summary>
    public static string Describe(PayLine row, IReadOnlyList<string> names) =>
        string.Join(" ", row.line.Select(id => id >= 0 && id < names.Count ? names[id] : "-"));

    /// <summary>
    /// Zero free spins and a multiplier of 1 or less are left out: pay 1500 with 10 free spins and
    /// multiplier 2 gives "1,500 +10 FREE x2", while pay 50 alone gives "50".
    /// </summary>
    public static string PayText(PayLine row)
    {
        var text = row.pay.ToString("#,0", CultureInfo.InvariantCulture);
        if (row.freeSpins > 0) text += " +" + row.freeSpins.ToString(CultureInfo.InvariantCulture) + " FREE";
        if (row.payMult > 1) text += " x" + row.payMult.ToString(CultureInfo.InvariantCulture);
        return text;
    }
}

/// <summary>A small symbol picture in the pay table: the symbol's colour and glyph.</summary>
public sealed class PayTableIcon : Component
{
    /// <summary>
    /// Stays -1 until Create copies in the id from the row's line, which may itself be negative for
    /// "any".
    /// </summary>
    public int iconId = -1;
}

/// <summary>One row of the pay table: a picture per reel (blank for any) and the pay.</summary>
public sealed class PaytableSymb : Component
{
    public PayLine? row;
    public TextLabel? payText;
}

/// <summary>One page of the window.</summary>
public sealed class PayTable : Component
{
    public readonly List<PaytableSymb> rows = new();
}

/// <summary>Builds the rows of the window from a pay table, so many to a page.</summary>
public static class CreatePaytableSymbs
{
    /// <summary>
    /// Needs rowsPerPage of at least 1, since the outer loop advances by it. An empty row list
    /// gives an empty page list.
    /// </summary>
    public static List<PayTable> Create(SceneObject pagesParent, IReadOnlyList<PayLine> rows, int rowsPerPage, Func<SceneObject, int, SceneObject> icon, float width)
    {
        var pages = new List<PayTable>();
        for (var start = 0; start < rows.Count; start += rowsPerPage)
        {
            var pageObject = new SceneObject("Page" + pages.Count, pagesParent);
            Ui.Rect(pageObject).Stretch();
            var page = pageObject.AddComponent<PayTable>();
            // The last page takes what is left: 7 rows at 3 to a page make pages of 3, 3 and 1.
            var count = Math.Min(rowsPerPage, rows.Count - start);
            for (var i = 0; i < count; i++)
            {
                var row = rows[start + i];
                var rowObject = Ui.Panel(pageObject, "Row" + (start + i + 1), new Vector2(width, 60), Color.White.WithAlpha(i % 2 == 0 ? 0.06f : 0.02f), 12);
                // Offsets run -40, -106, -172: a step of 66 for rows 60 high leaves a gap of 6.
                Ui.Rect(rowObject).At(new Vector2(0.5f, 1f), new Vector2(width, 60), new Vector2(0, -40 - i * 66), new Vector2(0.5f));
                var symb = rowObject.AddComponent<PaytableSymb>();
                symb.row = row;
                for (var r = 0; r < row.line.Length; r++)
                {
                    // The callback gets the raw id, negative ones included, and must return an
                    // object even then, because it is placed and given a component next.
                    var cell = icon(rowObject, row.line[r]);
                    Ui.Rect(cell).At(new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(40 + r * 58, 0), new Vector2(0.5f));
                    cell.AddComponent<PayTableIcon>().iconId = row.line[r];
                }
                var pay = Ui.Label(rowObject, "Pay", PayLineHelper.PayText(row), 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(220, 40));
                Ui.Rect(pay.Object).At(new Vector2(1f, 0.5f), new Vector2(220, 40), new Vector2(-124, 0), new Vector2(0.5f));
                pay.Bold = true;
                symb.payText = pay;
                page.rows.Add(symb);
            }
            pages.Add(page);
        }
        return pages;
    }
}

/// <summary>The pay-table window: one page at a time, with next and previous tabs and a page counter.</summary>
public sealed class PayTableController : Component
{
    public readonly List<PayTable> pages = new();
    public Button? nextButton, prevButton, closeButton;
    public TextLabel? pageText;
    public int Page { get; private set; }

    protected override void Start()
    {
        nextButton?.OnClick.AddListener(Next);
        prevButton?.OnClick.AddListener(Previous);
        closeButton?.OnClick.AddListener(() => Object.SetActive(false));
        Show(0);
    }

    public void Next() => Show(pages.Count == 0 ? 0 : (Page + 1) % pages.Count);
    /// <summary>
    /// Adding the count first keeps the remainder from going negative: from page 0 of 3, (0 - 1 +
    /// 3) % 3 gives 2.
    /// </summary>
    public void Previous() => Show(pages.Count == 0 ? 0 : (Page - 1 + pages.Count) % pages.Count);

    public void Show(int page)
    {
        // The inner Max keeps the upper bound at 0 when there are no pages; Math.Clamp throws if
        // its maximum is below its minimum.
        Page = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        for (var i = 0; i < pages.Count; i++) pages[i].Object.SetActive(i == Page);
        if (pageText is not null) pageText.Text = pages.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Page + 1, pages.Count);
    }
}
