/*
 * Builds the end-of-game results card in code and fills it from result data. Build makes the
 * objects once, with one inactive row as a template, and hands them to the component, which sits
 * on the holder outside the panel it shows and hides. ShowResults clones that template per player
 * and writes into the clones by child position, so the order in which RowTemplate creates children
 * and the child constants must agree. Avatars arrive later through the loader shared with
 * RummySeats, and may find their row already destroyed. HideResults removes the clones and leaves
 * the template for the next game.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// The results between two games: a row per player with the hand as it was grouped, the game's wild card and the
/// countdown to the next game. A row's children, in order: name, result label, score, win, total, the strip of card
/// slots and the avatar slot (its second child the picture).
/// </summary>
public sealed class RummyResultsPanel : Component, IRummyResults
{
    /// <summary>
    /// These are positions, not names: they hold only while RowTemplate creates the children in
    /// this same order. Without a win column, WinChild is where the total sits.
    /// </summary>
    public const int NameChild = 0, ResultChild = 1, ScoreChild = 2, WinChild = 3, TotalChild = 4, StripChild = 5, AvatarChild = 6;

    /// <summary>Slots on a row's strip: enough for 14 cards.</summary>
    public const int StripSlots = 14;

    /// <summary>A hand without cards shows this many backs.</summary>
    public const int FaceDownSlots = 10;

    public static readonly Color WonColour = new(0f, 1f, 0f, 1f);
    public static readonly Color LostColour = new(1f, 0f, 0f, 1f);

    public SceneObject? panel;
    public SceneObject? rowTemplate;
    public SceneObject? resultcontent;
    public TextLabel? countdown;
    /// <summary>The game's wild card on the panel (<c>jokertoshow</c>).</summary>
    public Image? wildCard;
    /// <summary>
    /// Only the clones made by ShowResults are kept here. The template is also a child of
    /// resultcontent, so clearing goes through this list and not through the container's children.
    /// </summary>
    readonly List<SceneObject> _rows = new();

    /// <summary>
    /// This is the live list, not a copy: the next ShowResults or HideResults empties it under a
    /// caller that kept it.
    /// </summary>
    public IReadOnlyList<SceneObject> Rows => _rows;

    /// <summary>
    /// Read while rows are being filled, so a new look shows from the next ShowResults on; rows
    /// already on screen stay as they are.
    /// </summary>
    public ResultsLook Look { get; set; } = ResultsLook.Standard;

    /// <summary>The rows have a win column (child 3, the total at 4); without it the total is child 3.</summary>
    public bool ShowsWin { get; set; } = true;

    public void SetLook(ResultsLook look) => Look = look;

    /// <summary>
    /// Replaces whatever rows were shown, so repeated calls do not pile rows up. The old rows go
    /// even when a missing panel, template or container then ends the call early. The countdown is
    /// left to SetCountdownText.
    /// </summary>
    public void ShowResults(IReadOnlyList<ResultRow> rows, string jokername, Func<string, bool> isWild)
    {
        HideRows();
        if (panel is null || rowTemplate is null || resultcontent is null) return;
        panel.SetActive(true);
        if (wildCard is not null)
        {
            // An unknown wild card hides the image's parent, which also holds the "Wild card"
            // label, so no caption is left beside an empty picture.
            var known = CardArt.IsKnown(jokername);
            wildCard.Sprite = known ? CardArt.Face(jokername) : null;
            wildCard.Object.Parent?.SetActive(known);
        }
        foreach (var row in rows)
        {
            var o = SceneObject.Instantiate(rowTemplate, resultcontent, worldPositionStays: false);
            o.Transform.LocalScale = Vector3.One;
            o.SetActive(true);
            var colour = row.Won ? WonColour : LostColour;
            SetText(o, NameChild, DisplayText.Name(row.Name));
            SetText(o, ResultChild, row.Label, colour);
            // A null colour leaves the label as the template made it, and the template's score is
            // in LostColour, so under such a look a winner's score has that colour too.
            SetText(o, ScoreChild, row.Score, Look.ScoreInResultColour ? colour : null);
            if (ShowsWin) SetText(o, WinChild, row.Win);
            // With a win column the total goes to child 4; without one it goes to child 3, and the
            // spare object at child 4 gets no text.
            SetText(o, ShowsWin ? TotalChild : WinChild, row.Total);
            FillStrip(o.GetChild(StripChild), row.Cards, isWild, Look);
            // This has to come before LoadAvatar: it hides the picture, and a loader that answers
            // at once would otherwise have its picture switched off again.
            ShowInitial(o, row.Name);
            _rows.Add(o);
            // The task is not awaited, so the rows appear at once and each picture follows on its
            // own. A row without an address keeps its initial.
            if (row.AvatarUrl.Length > 0) _ = LoadAvatar(o, row.AvatarUrl);
        }
    }

    /// <summary>
    /// Does nothing when the child is missing or has no label, so a row with fewer children still
    /// fills the rest. Without a colour the label keeps the one it has.
    /// </summary>
    static void SetText(SceneObject row, int child, string text, Color? colour = null)
    {
        if (row.GetChild(child)?.GetComponent<TextLabel>() is not { } label) return;
        label.Text = text;
        if (colour is { } c) label.Color = c;
    }

    /// <summary>Lays a hand on the strip: cards 30 apart, a group gap 55 wide; a hand without cards shows backs.</summary>
    static void FillStrip(SceneObject? strip, IReadOnlyList<string> hand, Func<string, bool> isWild, ResultsLook look)
    {
        if (strip is null) return;
        // Every slot is switched off first, so only the slots placed below are visible and a short
        // hand leaves no extra cards.
        for (var i = 0; i < strip.ChildCount; i++) strip.GetChild(i)!.SetActive(false);
        if (hand.Count == 0)
        {
            // Stops at whichever is smaller, the slot count or FaceDownSlots: a strip of 14 shows
            // 10 backs, a strip of 8 would show 8.
            for (var i = 0; i < strip.ChildCount && i < FaceDownSlots; i++)
            {
                var slot = strip.GetChild(i)!;
                PlaceSlot(slot, i * ResultStrip.CardStep, CardArt.Back, wild: false);
            }
            return;
        }
        // Layout chooses the slot, card and x for each entry. It is given the slot count, and the
        // lookup below relies on its indices staying under that count.
        foreach (var (index, code, x) in ResultStrip.Layout(hand, strip.ChildCount, look.GroupGap))
        {
            var slot = strip.GetChild(index)!;
            PlaceSlot(slot, x, CardArt.Face(code), isWild(code));
            // A code without a face would show as a back, which reads as a hidden card.
            if (look.HidesUnknownCards && !CardArt.IsKnown(code)) slot.SetActive(false);
        }
    }

    /// <summary>
    /// Only x is changed; the slot keeps the height it was built with. The slot's first child is
    /// its wild mark, switched both ways so that an earlier state does not linger.
    /// </summary>
    static void PlaceSlot(SceneObject slot, float x, Sprite sprite, bool wild)
    {
        slot.SetActive(true);
        if (slot.GetComponent<Image>() is { } image) image.Sprite = sprite;
        if (slot.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        slot.GetChild(0)?.SetActive(wild);
    }

    /// <summary>Until a picture arrives the avatar slot shows the player's initial.</summary>
    static void ShowInitial(SceneObject row, string name)
    {
        var slot = row.GetChild(AvatarChild);
        // The label is the first child of the slot's first child. A name such as "  guest 7" is
        // trimmed to "guest 7" and gives "G"; a blank name gives empty text.
        if (slot?.GetChild(0)?.GetChild(0)?.GetComponent<TextLabel>() is { } initial)
            initial.Text = name.Trim() is { Length: > 0 } n ? char.ToUpperInvariant(n[0]).ToString() : "";
        if (slot?.GetChild(1) is { } picture) picture.SetActive(false);
    }

    /// <summary>
    /// Nobody awaits this task, so a loader's exception is caught and logged here. It leaves the
    /// picture null, which takes the same exit as a loader that found nothing, and the initial
    /// stays visible.
    /// </summary>
    async Task LoadAvatar(SceneObject row, string url)
    {
        var slot = row.GetChild(AvatarChild);
        if (slot is null || slot.ChildCount < 2)
        {
            Log.Warning("results: a row without an avatar slot");
            return;
        }
        Sprite? picture = null;
        try { picture = await RummySeats.AvatarLoader(url); }
        catch (Exception e) { Log.Warning($"results: avatar failed: {e.GetType().Name}"); }
        if (picture is null)
        {
            Log.Error($"results: no picture came from {url}");
            return;
        }
        // The results may have closed, or the next game's rows replaced these, while the picture was on its way.
        if (row.IsDestroyed || IsDestroyed) return;
        var image = slot.GetChild(1)!;
        if (image.GetComponent<Image>() is { } target) target.Sprite = picture;
        image.SetActive(true);
    }

    void HideRows()
    {
        foreach (var row in _rows) SceneObject.Destroy(row);
        _rows.Clear();
    }

    /// <summary>
    /// Clearing the countdown keeps the last game's text from showing when the panel next opens,
    /// since ShowResults does not set it.
    /// </summary>
    public void HideResults()
    {
        HideRows();
        panel?.SetActive(false);
        SetCountdownText("");
    }

    public void SetCountdownText(string text)
    {
        if (countdown is not null) countdown.Text = text;
    }

    // ---- the panel's objects ------------------------------------------------------------------------------------

    const float RowWidth = 1680, RowHeight = 100;
    /// <summary>
    /// The width follows from the height: 78 / 1.41 is about 55.3.
    /// </summary>
    const float CardHeight = 78, CardWidth = CardHeight / 1.41f;
    const float StripX = 520;

    /// <summary>The dimmed results card over the table, hidden until a game ends.</summary>
    public static RummyResultsPanel Build(SceneObject canvas, bool showsWin = true)
    {
        var holder = new SceneObject("Results", canvas);
        Ui.Rect(holder).Stretch();
        // The results cover the table under a dimming layer, so nothing behind them reads as part of them.
        var dim = Ui.Overlay(holder, "ResultPanel", 0.6f);
        var card = Ui.Panel(dim, "ResultCard", new Vector2(1780, 980), Palette.Panel, 32f);
        var title = Ui.Label(card, "Title", "Results", 52f, Palette.Gold, boxSize: new Vector2(800, 80));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(800, 80), new Vector2(0, -26));

        var wild = new SceneObject("WildCard", card);
        Ui.Rect(wild).At(new Vector2(1f, 1f), new Vector2(300, 110), new Vector2(-40, -20));
        var wildLabel = Ui.Label(wild, "Label", "Wild card", 28f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(200, 44));
        Ui.Rect(wildLabel.Object).At(new Vector2(0f, 0.5f), new Vector2(200, 44), new Vector2(0, 0));
        var wildFace = new SceneObject("Face", wild);
        Ui.Rect(wildFace).At(new Vector2(1f, 0.5f), new Vector2(76, 107));
        var wildImage = wildFace.AddComponent<Image>();
        wildImage.RaycastTarget = false;
        wild.SetActive(false);

        var header = new SceneObject("Header", card);
        Ui.Rect(header).At(new Vector2(0.5f, 1f), new Vector2(RowWidth, 40), new Vector2(0, -130));
        HeaderCell(header, "Player", 110, 260, HorizontalAlignment.Left);
        HeaderCell(header, "Result", 380, 130, HorizontalAlignment.Left);
        HeaderCell(header, "Cards", StripX, 300, HorizontalAlignment.Left);
        HeaderCell(header, "Score", 1250, 120, HorizontalAlignment.Right);
        if (showsWin) HeaderCell(header, "Won", 1380, 140, HorizontalAlignment.Right);
        HeaderCell(header, "Total", 1530, 130, HorizontalAlignment.Right);

        var list = new SceneObject("resultcontent", card);
        // The height fits six rows of 100 with five gaps of 10 between them, 650 in all; the gap
        // is the column's Spacing.
        Ui.Rect(list).At(new Vector2(0.5f, 1f), new Vector2(RowWidth, 6 * RowHeight + 50), new Vector2(0, -176));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ControlChildWidth = column.ChildForceExpandWidth = true;
        var row = RowTemplate(list, showsWin);

        var countdown = Ui.Label(card, "Countdown", "", 36f, Palette.Text, boxSize: new Vector2(900, 60));
        Ui.Rect(countdown.Object).At(new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 30));
        // Only the dimming layer is switched off. The holder with the component stays active, and
        // ShowResults switches this same object on.
        dim.SetActive(false);

        var results = holder.AddComponent<RummyResultsPanel>();
        results.panel = dim;
        results.rowTemplate = row;
        results.resultcontent = list;
        results.countdown = countdown;
        results.wildCard = wildImage;
        // Must match the value given to RowTemplate. With true here on a row built without a win
        // column, the win would land in the total's label and the total on the spare object, which
        // has no label.
        results.ShowsWin = showsWin;
        return results;
    }

    /// <summary>
    /// Columns are measured from the row's left edge and leave 10 between them: the name runs from
    /// 110 to 370 and the result starts at 380. Without a win column the total keeps its place at
    /// 1530, so the space from 1380 stays empty.
    /// </summary>
    static SceneObject RowTemplate(SceneObject list, bool showsWin)
    {
        var row = Ui.Panel(list, "ResultRow", new Vector2(RowWidth, RowHeight), Palette.PanelEdge, 18f);
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        Cell(row, "Name", 110, 260, 30f, HorizontalAlignment.Left, Palette.Text);
        Cell(row, "Result", 380, 130, 30f, HorizontalAlignment.Left, LostColour);
        Cell(row, "Score", 1250, 120, 32f, HorizontalAlignment.Right, LostColour);
        if (showsWin)
        {
            Cell(row, "Win", 1380, 140, 32f, HorizontalAlignment.Right, Palette.Gold);
            Cell(row, "Total", 1530, 130, 32f, HorizontalAlignment.Right, Palette.Text);
        }
        else
        {
            // Name, status, score, total; child 4 is kept so that the strip and the avatar stay at 5 and 6.
            Cell(row, "Total", 1530, 130, 32f, HorizontalAlignment.Right, Palette.Text);
            new SceneObject("Spare", row);
        }

        var strip = new SceneObject("Cards", row);
        Ui.Rect(strip).At(new Vector2(0f, 0.5f), new Vector2(720, CardHeight), new Vector2(StripX, 0), new Vector2(0f, 0.5f));
        for (var i = 0; i < StripSlots; i++)
        {
            var slot = new SceneObject("Card " + (i + 1), strip);
            Ui.Rect(slot).At(new Vector2(0f, 0.5f), new Vector2(CardWidth, CardHeight), new Vector2(i * ResultStrip.CardStep, 0), new Vector2(0f, 0.5f));
            slot.AddComponent<Image>().RaycastTarget = false;
            // The mark must be the slot's first child, because PlaceSlot switches it by that
            // position.
            var mark = new SceneObject("WildMark", slot);
            Ui.Rect(mark).At(new Vector2(1f, 0f), new Vector2(24, 24), new Vector2(-3, 3), new Vector2(1f, 0f));
            var badge = mark.AddComponent<Image>();
            badge.Sprite = CardArt.JokerBadge;
            badge.RaycastTarget = false;
            mark.SetActive(false);
            slot.SetActive(false);
        }

        var avatar = new SceneObject("Avatar", row);
        Ui.Rect(avatar).At(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(18, 0), new Vector2(0f, 0.5f));
        // The disc has to be created before the picture: ShowInitial looks for the initial under
        // child 0, and LoadAvatar puts the picture on child 1. A radius of 38 is half the side of
        // 76, which makes it round.
        var disc = Ui.Panel(avatar, "Disc", new Vector2(76, 76), Palette.ChipBlue, 38f);
        Ui.Rect(disc).Stretch();
        disc.GetComponent<Image>()!.RaycastTarget = false;
        var initial = Ui.Label(disc, "Initial", "", 36f, Palette.Text, boxSize: new Vector2(76, 76));
        Ui.Rect(initial.Object).Stretch();
        var picture = new SceneObject("Picture", avatar);
        Ui.Rect(picture).Stretch();
        var image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        image.CornerRadius = 38f;
        image.ClipToCircle = true;
        picture.SetActive(false);

        // The template stays inactive in the list so that it never appears as an empty row;
        // ShowResults activates each clone itself.
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// The colour given here lasts for the name, win and total, which ShowResults fills without
    /// passing one.
    /// </summary>
    static void Cell(SceneObject row, string name, float x, float width, float size, HorizontalAlignment alignment, Color color)
    {
        var label = Ui.Label(row, name, "", size, color, alignment, new Vector2(width, 70));
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(width, 70), new Vector2(x, 0), new Vector2(0f, 0.5f));
    }

    /// <summary>
    /// The x and width repeat those of the matching Cell, and the header is as wide as a row, so a
    /// moved column must be changed in both places.
    /// </summary>
    static void HeaderCell(SceneObject header, string text, float x, float width, HorizontalAlignment alignment)
    {
        var label = Ui.Label(header, text + "Header", text.ToUpperInvariant(), 22f, Palette.TextMuted, alignment, new Vector2(width, 40));
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(width, 40), new Vector2(x, 0), new Vector2(0f, 0.5f));
    }
}
