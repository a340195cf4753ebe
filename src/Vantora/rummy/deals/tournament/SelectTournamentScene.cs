/*
 * Builds the tournament list screen in code and registers it under a base name plus two variants
 * that open a panel by themselves. Each registration runs Build, which lays out the frame, the
 * scrolling list, one hidden tournament row and two hidden popups, and stores the references in a
 * TournamnetHandler. That handler sits on an inactive object until everything is wired, so its
 * Awake finds its fields filled. The order inside Build matters: the winners panel attaches its
 * own row template to the tournament row, so that row must exist first.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// The tournament list screen: a scrolling list of tournament rows, the information panel (round and prize tabs)
/// and the winners panel, on the shared list frame.
/// </summary>
public static class SelectTournamentScene
{
    /// <summary>
    /// TRummy_connection loads the same string, through its TournamentList constant, when it sends
    /// the player back here; the two must stay equal. The variant scenes append ".Info" and
    /// ".Winners" to it.
    /// </summary>
    public const string Name = "Select_Tournament";

    /// <summary>
    /// The width also sets the list's width, which is 40 more (1740), and the height is repeated as
    /// the row's preferred height in the layout.
    /// </summary>
    static readonly Vector2 RowSize = new(1700, 130);

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build());
        // For screenshots: the list with the last finished tournament's info or winners open.
        runtime.Scenes.Register(Name + ".Info", _ => Build().Object.AddComponent<OpenOnLoad>().Winners = false);
        runtime.Scenes.Register(Name + ".Winners", _ => Build().Object.AddComponent<OpenOnLoad>().Winners = true);
    }

    /// <summary>
    /// Opens one panel without a click. It retries on each Update because the handler instance and
    /// the rows may not be there yet, and goes idle after the first success.
    /// </summary>
    sealed class OpenOnLoad : Component
    {
        /// <summary>
        /// Assigned only after AddComponent has returned, so it is read in Update and not in an
        /// earlier callback such as Awake.
        /// </summary>
        public bool Winners;
        bool _done;

        protected override void Update()
        {
            if (_done || TournamnetHandler.instance is not { } handler) return;
            // Takes the last completed row in list order. Destroyed rows are skipped before their
            // component is fetched, and a row without a TurnamentList fails the null-safe test;
            // with no match the search runs again next frame.
            var row = handler.m_LocalList.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<TurnamentList>()).LastOrDefault(r => r?.iscompleted == true);
            if (row is null) return;
            // Set before the panel is opened, so an exception there is not repeated on every
            // frame.
            _done = true;
            if (Winners) row.prize();
            else row.OpenInfoButton();
        }
    }

    /// <summary>
    /// Returns the handler so that Register can add OpenOnLoad to the handler's own object.
    /// </summary>
    static TournamnetHandler Build()
    {
        var (canvas, screen, selection) = TableListScenes.Frame("Tournaments", "Register, take your seat when your round is near, and play for the prizes.");
        // Awake binds the tabs: the handler's object wakes once everything below is in place.
        var holder = new SceneObject("Handler", screen);
        holder.SetActive(false);
        var handler = holder.AddComponent<TournamnetHandler>();
        handler.gameSelection = selection;

        var list = Ui.ScrollList(screen, "Tournaments", new Vector2(RowSize.X + 40, 860), spacing: 12f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(RowSize.X + 40, 860), new Vector2(0, 30));
        handler.ContectTurnament = list.Content!.Object;
        // Must come before BuildWinnersPanel, which reads the TurnamentList component from this
        // row.
        handler.TurnamentPopup = RowTemplate(handler.ContectTurnament);

        BuildInfoPanel(canvas, handler);
        BuildWinnersPanel(canvas, handler);
        holder.SetActive(true);
        TableListScenes.Finish(canvas);
        return handler;
    }

    /// <summary>
    /// Makes an empty label to be filled later. The same box gives both the label's size and its
    /// placed rectangle, and markup stays off unless rich is passed.
    /// </summary>
    static TextLabel Label(SceneObject parent, string name, float size, Color color, Vector2 box, Vector2 anchor, Vector2 offset,
        HorizontalAlignment alignment = HorizontalAlignment.Left, bool rich = false)
    {
        var label = Ui.Label(parent, name, "", size, color, alignment, box);
        Ui.Rect(label.Object).At(anchor, box, offset);
        label.RichText = rich;
        return label;
    }

    /// <summary>
    /// Builds the row whose TurnamentList holds direct references to its labels and buttons. It
    /// stays inactive, so the template itself does not show as a tournament.
    /// </summary>
    static SceneObject RowTemplate(SceneObject list)
    {
        var row = Ui.Panel(list, "TournamentRow", RowSize, Palette.Panel, 22f);
        row.AddComponent<LayoutElement>().PreferredHeight = RowSize.Y;
        row.GetComponent<Image>()!.RaycastTarget = false;
        var ui = row.AddComponent<TurnamentList>();
        var left = new Vector2(0f, 0.5f);
        ui.m_name = Label(row, "Name", 40f, Palette.Gold, new Vector2(560, 50), left, new Vector2(36, 36));
        ui.m_RegistrationDetail = Label(row, "RegistrationDetail", 28f, Palette.TextMuted, new Vector2(640, 36), left, new Vector2(36, -6), rich: true);
        ui.m_start_time = Label(row, "StartTime", 26f, Palette.Text, new Vector2(560, 36), left, new Vector2(36, -40));
        // Placed 2000 left of the row's left edge, beyond a row only 1700 wide: the field has a
        // label to write to, but the date is not seen in the row.
        ui.m_start_date = Label(row, "StartDate", 28f, Palette.Text, new Vector2(10, 10), left, new Vector2(-2000, 0));
        Caption(row, "Entry", new Vector2(700, 30));
        ui.m_registration_fee = Label(row, "Fee", 40f, Palette.Text, new Vector2(220, 56), left, new Vector2(700, -16));
        Caption(row, "Prize", new Vector2(920, 30));
        ui.m_winning_amount = Label(row, "Prize", 40f, Palette.Gold, new Vector2(240, 56), left, new Vector2(920, -16));
        Caption(row, "Players", new Vector2(1160, 30));
        ui.m_MaxPlayer = Label(row, "Players", 40f, Palette.Text, new Vector2(170, 56), left, new Vector2(1160, -16));
        // Shares the Join button's width of 250 and its -36 offset from the right edge, so the
        // text sits centred in a column above the button.
        ui.m_TimeText = Label(row, "TimeText", 26f, Palette.Gold, new Vector2(250, 34), new Vector2(1f, 0.5f), new Vector2(-36, 40), HorizontalAlignment.Center);

        var info = Ui.Button(row, "InfoButton", "i", new Vector2(64, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(info.Object).At(new Vector2(1f, 0.5f), new Vector2(64, 64), new Vector2(-330, -18));
        ui.m_InfoButton = info;
        var join = Ui.Button(row, "JoinButton", "Join", new Vector2(250, 72), Palette.Gold, Palette.Night);
        Ui.Rect(join.Object).At(new Vector2(1f, 0.5f), new Vector2(250, 72), new Vector2(-36, -18));
        ui.m_JoinButton = join;
        // Fetches the caption label that Ui.Button made inside the button; passing true includes
        // inactive children in the search.
        ui.m_ButtonText = join.Object.GetComponentInChildren<TextLabel>(true);
        ui.m_ButtonText!.RichText = true;
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// The "Caption " prefix keeps the heading's object name apart from the value label below it,
    /// as both would otherwise be called "Prize" or "Players".
    /// </summary>
    static void Caption(SceneObject row, string text, Vector2 at)
    {
        var label = Ui.Label(row, "Caption " + text, text, 24f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(200, 34));
        Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(200, 34), new Vector2(at.X, at.Y));
    }

    /// <summary>
    /// Returns the inner panel for adding content, while the object to show or hide is its parent,
    /// the overlay. Callers therefore hand panel.Parent to the handler. Closing only deactivates
    /// the overlay, so its content survives for the next opening.
    /// </summary>
    static SceneObject Popup(SceneObject canvas, string name, string title, Vector2 size)
    {
        var overlay = Ui.Overlay(canvas, name);
        var panel = Ui.Panel(overlay, "Panel", size, Palette.Night, 28f);
        var heading = Ui.Label(panel, "Title", title, 48f, Palette.Gold, boxSize: new Vector2(size.X - 200, 70));
        Ui.Rect(heading.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 200, 70), new Vector2(0, -30));
        var close = Ui.Button(panel, "CloseButton", "Close", new Vector2(200, 72), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1f, 1f), new Vector2(200, 72), new Vector2(-30, -30));
        close.OnClick.AddListener(() => overlay.SetActive(false));
        overlay.SetActive(false);
        return panel;
    }

    static void BuildInfoPanel(SceneObject canvas, TournamnetHandler handler)
    {
        var panel = Popup(canvas, "InfoPenal", "Tournament Info", new Vector2(1300, 900));
        handler.InfoPenal = panel.Parent;
        var summary = panel.AddComponent<TurnamateInfoReference>();
        handler.turnamateInfoReference = summary;
        var top = new Vector2(0.5f, 1f);
        // Adds a fixed caption with an empty value label under it and returns the value. Callers
        // space the columns 300 apart, which leaves 20 between boxes 280 wide.
        TextLabel Summary(string caption, float x)
        {
            var head = Ui.Label(panel, "Caption " + caption, caption, 26f, Palette.TextMuted, boxSize: new Vector2(280, 36));
            Ui.Rect(head.Object).At(top, new Vector2(280, 36), new Vector2(x, -120));
            var value = Ui.Label(panel, caption, "", 38f, Palette.Text, boxSize: new Vector2(280, 56));
            Ui.Rect(value.Object).At(top, new Vector2(280, 56), new Vector2(x, -162));
            return value;
        }
        summary.StartDate = Summary("Start Date", -450);
        summary.RegistrationFee = Summary("Entry Fee", -150);
        summary.WinAmout = Summary("Prize Pool", 150);
        summary.MaximumPlayer = Summary("Players", 450);

        var round = Ui.Button(panel, "Round_Button", "Rounds", new Vector2(300, 76), Palette.PanelEdge, Palette.Text);
        Ui.Rect(round.Object).At(top, new Vector2(300, 76), new Vector2(-160, -250));
        var prize = Ui.Button(panel, "Prize_Button", "Prizes", new Vector2(300, 76), Palette.PanelEdge, Palette.Text);
        Ui.Rect(prize.Object).At(top, new Vector2(300, 76), new Vector2(160, -250));
        (handler.Round_Button, handler.Prize_Button) = (round, prize);

        // Both pages fill the same rectangle of the panel, so they are meant to be seen one at a
        // time. Headings step by 390 (x = 40, 430, 820), the same step as the cells in InfoRow;
        // change both together.
        SceneObject Page(string name, string[] heads, out SceneObject content)
        {
            var page = new SceneObject(name, panel);
            Ui.Rect(page).At(new Vector2(0.5f, 0f), new Vector2(1180, 560), new Vector2(0, 30));
            for (var i = 0; i < heads.Length; i++)
            {
                var head = Ui.Label(page, "Head " + i, heads[i], 28f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(360, 40));
                Ui.Rect(head.Object).At(new Vector2(0f, 1f), new Vector2(360, 40), new Vector2(40 + i * 390, -10));
            }
            var list = Ui.ScrollList(page, "List", new Vector2(1180, 490), spacing: 10f);
            Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(1180, 490), Vector2.Zero);
            content = list.Content!.Object;
            return page;
        }
        handler.Round_Penal = Page("Round_Penal", ["Round", "Starts"], out var rounds);
        handler.Prize_Penal = Page("Prize_Penal", ["Position", "Prize", "Players"], out var prizes);
        (handler.GameRoundContent, handler.PrizeContent) = (rounds, prizes);
        handler.m_GameRoundPrefab = InfoRow(rounds, "RoundRow", 2, rich: -1);
        handler.m_PrizePrefab = InfoRow(prizes, "PrizeRow", 3, rich: 1);
        // Called once the buttons, pages and row templates are assigned; the handler's object is
        // still inactive here, so this runs ahead of its Awake.
        handler.SetButtonState(true);
    }

    /// <summary>
    /// The rich argument is the index of the cell that accepts markup, and -1 matches none. Gold
    /// needs both index 1 and rich equal to 1, so in the prize row the middle cell is gold with
    /// markup, while the round row has neither.
    /// </summary>
    static SceneObject InfoRow(SceneObject content, string name, int cells, int rich)
    {
        var row = Ui.Panel(content, name, new Vector2(1150, 76), Palette.Panel, 14f);
        row.AddComponent<LayoutElement>().PreferredHeight = 76;
        for (var i = 0; i < cells; i++)
        {
            var label = Ui.Label(row, "Cell " + i, "", 34f, i == 1 && rich == 1 ? Palette.Gold : Palette.Text, HorizontalAlignment.Left, new Vector2(360, 60));
            Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(360, 60), new Vector2(30 + i * 390, 0));
            label.RichText = i == rich;
        }
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// Needs handler.TurnamentPopup to be set already, because the finished winner row is stored on
    /// that row's component.
    /// </summary>
    static void BuildWinnersPanel(SceneObject canvas, TournamnetHandler handler)
    {
        var panel = Popup(canvas, "WinnersPanel", "Winners", new Vector2(1100, 860));
        handler.prize = panel.Parent;
        // The empty first entry stands for the picture column, which has no heading. The loop
        // starts at 1, so "Head 1" to "Head 3" pair with "Cell 1" to "Cell 3", both stepping by
        // 340.
        var heads = new[] { "", "Player", "Position", "Amount" };
        for (var i = 1; i < heads.Length; i++)
        {
            var head = Ui.Label(panel, "Head " + i, heads[i], 28f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(300, 40));
            Ui.Rect(head.Object).At(new Vector2(0f, 1f), new Vector2(300, 40), new Vector2(60 + (i - 1) * 340, -130));
        }
        var list = Ui.ScrollList(panel, "Winners", new Vector2(1000, 620), spacing: 10f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(1000, 620), new Vector2(0, 40));
        handler.wincontent = list.Content!.Object;
        var row = Ui.Panel(handler.wincontent, "WinnerRow", new Vector2(980, 76), Palette.Panel, 14f);
        row.AddComponent<LayoutElement>().PreferredHeight = 76;
        // Added before the cells, so it precedes them in child order.
        new SceneObject("Picture", row);
        for (var i = 1; i <= 3; i++)
        {
            var label = Ui.Label(row, "Cell " + i, "", 34f, i == 3 ? Palette.Gold : Palette.Text, HorizontalAlignment.Left, new Vector2(300, 60));
            Ui.Rect(label.Object).At(new Vector2(0f, 0.5f), new Vector2(300, 60), new Vector2(30 + (i - 1) * 340, 0));
        }
        row.SetActive(false);
        // The row template stays outside the list it fills, so clearing the list keeps it.
        row.SetParent(panel, false);
        // The winner template belongs to the tournament row, not to the handler. A missing row or
        // component would throw here, since the null checks are only suppressed.
        handler.TurnamentPopup!.GetComponent<TurnamentList>()!.winprefab = row;
    }
}
