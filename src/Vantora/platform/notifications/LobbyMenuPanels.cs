/*
 * Assembles the lobby menu and its four panels as scene objects, then hands the parts that change
 * at run time to manager components. Build is the entry point: it makes the inbox, settings,
 * support and bonus panels first, because the menu's click handlers capture them. After that the
 * components do the work: they hold references to hidden row templates, labels and images set
 * here, while buttons call manager methods or simply show and hide objects. Positions are fixed
 * canvas units given as an anchor, a size and an offset, so neighbouring numbers depend on each
 * other. Siblings added later draw on top, which makes creation order matter as well.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Platform.Notifications;

/// <summary>
/// The lobby's "Menu" pop-up and the panels it opens: the inbox, the settings, support tickets and the welcome
/// bonus. Every panel fits 1000 x 1000 canvas units, so it shows whole in either orientation.
/// </summary>
public static class LobbyMenuPanels
{
    public const string MenuName = "Menu";
    public const string NotificationsName = "Notifications";
    public const string SettingsName = "Settings";
    public const string SupportName = "Support";
    /// <summary>
    /// Doubles as the panel's object name only; the title on screen is passed separately, so this
    /// panel is named "Daily Bonus" but headed "Welcome Bonus".
    /// </summary>
    public const string BonusName = "Daily Bonus";

    /// <summary>
    /// Shared by menu entries, inbox and ticket rows, the two settings buttons, the divider lines
    /// and the day boxes, so a change here recolours them together.
    /// </summary>
    static readonly Color RowColor = Palette.PanelEdge;

    /// <summary>Builds the panels under <paramref name="popups"/> and their components; returns the menu.</summary>
    public static SceneObject Build(SceneObject screen, SceneObject popups, SceneObject lobby, Profile profile,
        params (string Name, string Text, Color Accent, Action Open)[] more)
    {
        var notifications = NotificationsPanel(popups, profile);
        var settings = SettingsPanel(popups, profile);
        var support = SupportPanel(popups, profile);
        // Must run before MenuPanel: it adds the DailyRewards component to the lobby, and the next
        // line fetches that component to bind the "Daily Bonus" entry.
        BonusPanel(popups, profile, lobby);
        var menu = MenuPanel(popups, profile, notifications, settings, support, lobby.GetComponent<DailyRewards>()!, more);

        // Every button of the header, the rail and the menu clicks, once the settings panel has bound them.
        var manager = settings.GetComponent<SettingManager>()!;
        // Runs after MenuPanel so the menu's entries already exist. Inactive buttons are included
        // because a closed pop-up or hidden area would otherwise contribute none. A screen without
        // a header or rail is accepted and just adds no buttons.
        foreach (var area in new[] { screen.Find("Header"), screen.Find("Rail"), menu })
            if (area is not null) manager.AllHomeScreenButtons.AddRange(area.GetComponentsInChildren<Button>(includeInactive: true));

        // Without a header there is no ping label and no PingManager; the rest of the menu works
        // the same.
        if (screen.Find("Header") is { } header)
        {
            var ping = Ui.Label(header, "PingLabel", "", 24f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(200, 36));
            Ui.Rect(ping.Object).At(new Vector2(0, 0), new Vector2(200, 36), new Vector2(24, 24));
            ping.Object.AddComponent<PingManager>();
        }
        lobby.AddComponent<PanelOnStart>();
        return menu;
    }

    // --- menu ---------------------------------------------------------------------------------------

    static SceneObject MenuPanel(SceneObject popups, Profile profile, SceneObject notifications, SceneObject settings,
        SceneObject support, DailyRewards rewards, (string Name, string Text, Color Accent, Action Open)[] more)
    {
        // Entries share the height of four roomy ones, so the menu stays within the pop-ups' 1000 units.
        var count = 4 + more.Length;
        var spacing = count > 4 ? 14f : 22f;
        // Four entries get a budget of 4 * 104 + 3 * 22 + 260 = 742 units, and the gaps come off
        // before it is divided. Six entries: (742 - 5 * 14) / 6 = 112, capped to 104. Seven: (742
        // - 6 * 14) / 7 = 94. Once the cap no longer applies the list stays at 742 however many
        // entries there are.
        var height = MathF.Min(104f, (4 * 104f + 3 * 22f + 260f - (count - 1) * spacing) / count);
        var listHeight = count * height + (count - 1) * spacing;
        // The extra 180 is 140 above the list for the title and 40 below it. The tallest menu is
        // therefore 742 + 180 = 922 units, and the plain four-entry one is 482 + 180 = 662.
        var panel = HomePageScene.PopUp(popups, profile, MenuName, "Menu", new Vector2(700, listHeight + 180));
        var entries = new SceneObject("Entries", panel);
        Ui.Rect(entries).At(new Vector2(0.5f, 1f), new Vector2(560, listHeight), new Vector2(0, -140));
        var column = entries.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ControlChildWidth = column.ChildForceExpandWidth = true;
        // Adds one row to the column and captures the panel, height and spacing worked out above.
        // Rows stack in call order, so the four built-in entries come first and the caller's
        // extras follow.
        void Entry(string name, string text, Color accent, Action open)
        {
            var button = Ui.Button(entries, name, text, new Vector2(560, height), RowColor, Palette.Text);
            // The column controls the width only, so the row's height is given to the layout here
            // as well as in the button's own size.
            button.Object.AddComponent<LayoutElement>().PreferredHeight = height;
            var mark = Ui.Panel(button.Object, "Accent", new Vector2(14, 60), accent, 7f);
            Ui.Rect(mark).At(new Vector2(0, 0.5f), new Vector2(14, 60), new Vector2(28, 0));
            // The accent bar lies on top of the button; taking it out of hit testing leaves the
            // click to the button.
            mark.GetComponent<Image>()!.RaycastTarget = false;
            button.OnClick.AddListener(() =>
            {
                // The menu closes before the entry's action runs, so the action opens its panel
                // with the menu already dismissed.
                PopUpUtil.ButtonCancel(panel);
                open();
            });
        }
        Entry("NotificationsButton", "Notifications", Palette.Gold, () => profile.PopUpPanelOpen(notifications));
        Entry("SettingsButton", "Settings", Palette.ChipBlue, () => profile.PopUpPanelOpen(settings));
        Entry("SupportButton", "Support", Palette.ChipGreen, () => profile.PopUpPanelOpen(support));
        // Unlike the three entries above, this one opens nothing directly: DailyRewardButton first
        // asks the server, and the panel appears when the reply arrives. If the request fails, the
        // menu is closed and no panel follows.
        Entry("DailyRewardButton", "Daily Bonus", Palette.ChipRed, rewards.DailyRewardButton);
        foreach (var (name, text, accent, open) in more) Entry(name, text, accent, open);
        return panel;
    }

    // --- notifications --------------------------------------------------------------------------------

    static SceneObject NotificationsPanel(SceneObject popups, Profile profile)
    {
        // The list is 740 high and starts 36 above the bottom, so it ends at 776 and leaves 124 of
        // the 900 units for the title.
        var panel = HomePageScene.PopUp(popups, profile, NotificationsName, "Notifications", new Vector2(960, 900));
        var list = Ui.ScrollList(panel, "List", new Vector2(880, 740), 14f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(880, 740), new Vector2(0, 36));
        var content = list.Content!.Object;

        // A template for one message, kept inside the list it belongs to. Its texts are blank here
        // and it is switched off below, so no empty row shows.
        var row = Ui.Panel(content, "NotificationRow", new Vector2(856, 150), RowColor, 20f);
        row.AddComponent<LayoutElement>().PreferredHeight = 150;
        row.AddComponent<Button>();
        var icon = Ui.Panel(row, "Icon", new Vector2(72, 72), Palette.Gold, 36f);
        Ui.Rect(icon).At(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(24, 0));
        icon.GetComponent<Image>()!.RaycastTarget = false;
        // Same box and offset as the icon and added after it, so the number is drawn on the gold
        // disc.
        var number = Ui.Label(row, "Number", "", 32f, Palette.Night, boxSize: new Vector2(72, 72));
        Ui.Rect(number.Object).At(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(24, 0));
        // The columns are packed tightly: the text starts at 116 (24 + 72 for the icon, plus a gap
        // of 20) and ends at 656, while the date box starts at 856 - 24 - 170 = 662. Widening
        // either one makes them overlap.
        var message = Ui.Label(row, "Message", "", 30f, Palette.Text, HorizontalAlignment.Left, new Vector2(540, 130));
        Ui.Rect(message.Object).At(new Vector2(0, 0.5f), new Vector2(540, 130), new Vector2(116, 0));
        message.Wrap = true;
        message.MaxCharacters = 160;
        var date = Ui.Label(row, "Date", "", 26f, Palette.TextMuted, HorizontalAlignment.Right, new Vector2(170, 110));
        Ui.Rect(date.Object).At(new Vector2(1, 0.5f), new Vector2(170, 110), new Vector2(-24, 0));
        date.MaxCharacters = 40;
        row.SetActive(false);

        var empty = Ui.Label(panel, "NOdata", "No notifications yet", 36f, Palette.TextMuted, boxSize: new Vector2(700, 80));
        empty.Object.SetActive(false);

        var manager = panel.AddComponent<NotificationManager>();
        manager.rowTemplate = row;
        manager.parent = content;
        manager.NOdata = empty.Object;
        // Built last so that the viewer is drawn over the list and the "No notifications yet"
        // label when it is shown.
        manager.notificationbannerimg = PictureViewer(panel);
        return panel;
    }

    /// <summary>Covers the inbox with one message's picture; its frame's first child carries the picture.</summary>
    static SceneObject PictureViewer(SceneObject panel)
    {
        // Parts are stacked to avoid each other in the 900-unit inbox: the caption takes 50 to 200
        // from the bottom, the frame 240 to 780, and the close button 807 to 883.
        var viewer = new SceneObject("NotificationPicture", panel);
        Ui.Rect(viewer).Stretch();
        var shade = viewer.AddComponent<Image>();
        shade.Color = Palette.Night.WithAlpha(0.94f);
        shade.CornerRadius = 32f;
        var frame = Ui.Panel(viewer, "Frame", new Vector2(880, 540), Palette.Panel, 24f);
        Ui.Rect(frame).At(new Vector2(0.5f), new Vector2(880, 540), new Vector2(0, 60));
        // Keep this the frame's first child, since the picture is identified by that position.
        // PreserveAspect fits images of other proportions inside the box instead of stretching
        // them.
        var picture = Ui.Panel(frame, "Picture", new Vector2(840, 472), Palette.PanelEdge, 16f).GetComponent<Image>()!;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var caption = Ui.Label(viewer, "Caption", "", 32f, Palette.Text, boxSize: new Vector2(840, 150));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 0f), new Vector2(840, 150), new Vector2(0, 50));
        caption.Wrap = true;
        caption.MaxCharacters = 300;
        var close = Ui.Button(viewer, "ClosePicture", "\u2715", new Vector2(76, 76), Palette.ChipRed, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-20, -17));
        // Hides only the viewer, so the player returns to the inbox list beneath it.
        close.OnClick.AddListener(() => viewer.SetActive(false));
        viewer.SetActive(false);
        return viewer;
    }

    // --- settings -------------------------------------------------------------------------------------

    static SceneObject SettingsPanel(SceneObject popups, Profile profile)
    {
        var panel = HomePageScene.PopUp(popups, profile, SettingsName, "Settings", new Vector2(860, 620));
        var manager = panel.AddComponent<SettingManager>();
        manager.musicToggle = Switch(panel, "musicToggle", "Music", 170);
        manager.soundToggle = Switch(panel, "soundToggle", "Sound", 270);
        var privacy = Ui.Button(panel, "PrivacyButton", "Privacy Policy", new Vector2(340, 88), RowColor, Palette.Text);
        // The two buttons are centred 185 either side of the middle, 370 apart; at 340 wide that
        // leaves a gap of 30.
        Ui.Rect(privacy.Object).At(new Vector2(0.5f, 0f), new Vector2(340, 88), new Vector2(-185, 70));
        var terms = Ui.Button(panel, "TurmsConditionButton", "Terms & Conditions", new Vector2(340, 88), RowColor, Palette.Text);
        Ui.Rect(terms.Object).At(new Vector2(0.5f, 0f), new Vector2(340, 88), new Vector2(185, 70));
        // Relies on Ui.Button naming its label child "Text"; under another name the lookup gives
        // null and building the panel fails.
        foreach (var button in new[] { privacy, terms }) button.Object.Find("Text")!.AddComponent<BestFit>();
        manager.PrivacyButton = privacy;
        manager.TurmsConditionButton = terms;
        return panel;
    }

    /// <summary>
    /// Places a labelled toggle with its top edge y units below the panel's top, and a divider
    /// under it. For y = 170 the row spans 170 to 250 and the line sits at 258, leaving 12 units
    /// before the next switch at 270.
    /// </summary>
    static Toggle Switch(SceneObject panel, string name, string caption, float y)
    {
        var toggle = Ui.Toggle(panel, name, caption, true);
        // The toggle sits inside a row together with its caption, so the parent is what gets
        // positioned; moving the toggle alone would separate the two.
        var row = toggle.Object.Parent!;
        Ui.Rect(row).At(new Vector2(0.5f, 1f), new Vector2(680, 80), new Vector2(0, -y));
        var line = Ui.Panel(panel, name + "Line", new Vector2(680, 2), RowColor, 1f);
        Ui.Rect(line).At(new Vector2(0.5f, 1f), new Vector2(680, 2), new Vector2(0, -(y + 88)));
        return toggle;
    }

    // --- support --------------------------------------------------------------------------------------

    /// <summary>Left edge and width of the ticket row's five columns: number, description, status, category, date.</summary>
    static readonly (float X, float Width, string Caption)[] TicketColumns =
        [(20, 50, "#"), (80, 330, "Description"), (420, 140, "Status"), (570, 130, "Category"), (706, 150, "Date")];

    /// <summary>
    /// Headings and ticket rows both read TicketColumns, and both containers are 876 wide, which
    /// keeps captions above their cells. The last column ends at 706 + 150 = 856, matching the
    /// 20-unit margin on the left. Change the positions in the table, not in either loop.
    /// </summary>
    static SceneObject SupportPanel(SceneObject popups, Profile profile)
    {
        var panel = HomePageScene.PopUp(popups, profile, SupportName, "Support", new Vector2(980, 940));
        var heading = new SceneObject("Columns", panel);
        Ui.Rect(heading).At(new Vector2(0.5f, 1f), new Vector2(876, 50), new Vector2(0, -130));
        foreach (var (x, width, caption) in TicketColumns)
        {
            var label = Ui.Label(heading, caption + "Caption", caption, 26f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(width, 50));
            Ui.Rect(label.Object).At(new Vector2(0, 0.5f), new Vector2(width, 50), new Vector2(x, 0));
        }
        var list = Ui.ScrollList(panel, "Tickets", new Vector2(900, 590), 12f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(900, 590), new Vector2(0, 150));
        var content = list.Content!.Object;

        var row = Ui.Panel(content, "TicketRow", new Vector2(876, 110), RowColor, 18f);
        row.AddComponent<LayoutElement>().PreferredHeight = 110;
        // Parallel to TicketColumns by index: a sixth column needs a sixth colour, or the loop
        // below runs past the end of this array.
        var colors = new[] { Palette.Gold, Palette.Text, Palette.Gold, Palette.Text, Palette.TextMuted };
        for (var i = 0; i < TicketColumns.Length; i++)
        {
            var (x, width, caption) = TicketColumns[i];
            // Each cell is named after its caption, except "#", which becomes "Number". Renaming a
            // caption therefore also renames the cell object.
            var cell = Ui.Label(row, caption == "#" ? "Number" : caption, "", i == 4 ? 24f : 28f, colors[i], HorizontalAlignment.Left, new Vector2(width, 100));
            Ui.Rect(cell.Object).At(new Vector2(0, 0.5f), new Vector2(width, 100), new Vector2(x, 0));
            // Index 1 is the description, the one column that wraps and may hold 90 characters;
            // the others stay on one line with at most 40. The checks go by position, so
            // reordering the table means updating them.
            cell.Wrap = i == 1;
            cell.MaxCharacters = i == 1 ? 90 : 40;
        }
        row.SetActive(false);

        var empty = Ui.Label(panel, "NOdata", "No tickets yet", 36f, Palette.TextMuted, boxSize: new Vector2(700, 80));
        Ui.Rect(empty.Object).At(new Vector2(0.5f), new Vector2(700, 80), new Vector2(0, 20));
        empty.Object.SetActive(false);

        // Created before the button because the click handler binds to this instance.
        var manager = panel.AddComponent<TicketManager>();
        var open = Ui.Button(panel, "NewTicketButton", "NEW TICKET", new Vector2(360, 90));
        Ui.Rect(open.Object).At(new Vector2(0.5f, 0f), new Vector2(360, 90), new Vector2(0, 40));
        open.OnClick.AddListener(manager.OpenForm);
        manager.content = content;
        manager.rowTemplate = row;
        manager.NOdata = empty.Object;
        // Called last so that the form is drawn over the headings, the list and the button when it
        // opens.
        TicketForm(panel, manager);
        return panel;
    }

    /// <summary>The form of a new ticket, over the list: category, description, an optional screenshot, send.</summary>
    static void TicketForm(SceneObject support, TicketManager manager)
    {
        // The zero size is only a starting value; Stretch then makes the form cover the whole
        // support panel.
        var form = Ui.Panel(support, "generateTicketPanel", Vector2.Zero, Palette.Panel, 32f);
        Ui.Rect(form).Stretch();
        var band = Ui.Panel(form, "TitleBand", new Vector2(980, 110), Palette.PanelEdge, 32f);
        Ui.Rect(band).At(new Vector2(0.5f, 1f), new Vector2(980, 110));
        band.GetComponent<Image>()!.RaycastTarget = false;
        var title = Ui.Label(form, "Title", "New Ticket", 48f, Palette.Gold, boxSize: new Vector2(700, 80));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(700, 80), new Vector2(0, -15));
        var back = Ui.Button(form, "BackButton", "\u2715", new Vector2(76, 76), Palette.ChipRed, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-20, -17));
        // Only hides the form. Whatever was typed or chosen is not cleared by this handler.
        back.OnClick.AddListener(() => form.SetActive(false));

        Caption(form, "CategoryCaption", "Category", 140);
        var dropdown = Ui.Panel(form, "CategoryDropdown", new Vector2(420, 76), Palette.Night, 14f);
        Ui.Rect(dropdown).At(new Vector2(0, 1f), new Vector2(420, 76), new Vector2(60, -184));
        // Shows the first category until another is picked, so TicketText.Categories must hold at
        // least one entry. The stretch margins keep 76 units free on the right for the arrow,
        // which needs 60 plus its 12 inset.
        var chosen = Ui.Label(dropdown, "categoryLabel", TicketText.Categories[0].Name, 32f, Palette.Text, HorizontalAlignment.Left, new Vector2(320, 76));
        Ui.Rect(chosen.Object).Stretch(24, 0, 76, 0);
        var arrow = Ui.Label(dropdown, "Arrow", "\u25BE", 34f, Palette.Gold, boxSize: new Vector2(60, 76));
        Ui.Rect(arrow.Object).At(new Vector2(1, 0.5f), new Vector2(60, 76), new Vector2(-12, 0));
        Caption(form, "DescriptionCaption", "Description", 280);
        var description = Ui.TextField(form, "descriptionField", "Tell us what went wrong", new Vector2(860, 96));
        Ui.Rect(description.Object).At(new Vector2(0.5f, 1f), new Vector2(860, 96), new Vector2(0, -330));
        description.CharacterLimit = 500;

        Caption(form, "ScreenshotCaption", "Screenshot (optional)", 460);
        var pick = Ui.Panel(form, "ScreenshotButton", new Vector2(420, 236), Palette.Night, 20f);
        Ui.Rect(pick).At(new Vector2(0, 1f), new Vector2(420, 236), new Vector2(60, -510));
        pick.AddComponent<Button>().OnClick.AddListener(() => manager.OnUpdateTicketImageButtonClick("ticket"));
        // The button has two faces: this "+" prompt and the framed preview below, which starts
        // hidden.
        var placeholder = new SceneObject("ticketlogoImage", pick);
        Ui.Rect(placeholder).Stretch();
        var plus = Ui.Label(placeholder, "Plus", "+", 72f, Palette.Gold, boxSize: new Vector2(120, 100));
        Ui.Rect(plus.Object).At(new Vector2(0.5f), new Vector2(120, 100), new Vector2(0, 30));
        var hint = Ui.Label(placeholder, "Hint", "Add a screenshot", 28f, Palette.TextMuted, boxSize: new Vector2(380, 50));
        Ui.Rect(hint.Object).At(new Vector2(0.5f), new Vector2(380, 50), new Vector2(0, -50));
        var preview = new SceneObject("Preview", pick);
        Ui.Rect(preview).Stretch(10, 10, 10, 10);
        var frame = preview.AddComponent<Image>();
        frame.Color = Palette.PanelEdge;
        frame.CornerRadius = 14f;
        frame.RaycastTarget = false;
        var shot = new SceneObject("ticketImage", preview);
        Ui.Rect(shot).Stretch();
        var picture = shot.AddComponent<Image>();
        picture.PreserveAspect = true;
        // The frame and the picture both opt out of hit testing so they do not cover the
        // screenshot button; a click on the preview can pick another image.
        picture.RaycastTarget = false;
        preview.SetActive(false);

        var send = Ui.Button(form, "SendButton", "SEND", new Vector2(320, 96));
        Ui.Rect(send.Object).At(new Vector2(1f, 0f), new Vector2(320, 96), new Vector2(-60, 60));
        send.OnClick.AddListener(manager.GenerateTicket);

        // The category choices open over the form below the dropdown, drawn after everything else on it.
        var options = Ui.Panel(form, "CategoryOptions", new Vector2(420, 3 * 76 + 16), Palette.PanelEdge, 14f);
        // The dropdown spans 184 to 260 from the top, so the choices open 6 units under it.
        Ui.Rect(options).At(new Vector2(0, 1f), new Vector2(420, 3 * 76 + 16), new Vector2(60, -266));
        for (var i = 0; i < TicketText.Categories.Count; i++)
        {
            // Declared inside the loop so that each click handler keeps its own category.
            // Capturing i instead would give all handlers the one shared counter, which has passed
            // the last index by the time anyone clicks.
            var name = TicketText.Categories[i].Name;
            var option = Ui.Button(options, "Category" + name, name, new Vector2(404, 72), Palette.Night, Palette.Text);
            Ui.Rect(option.Object).At(new Vector2(0.5f, 1f), new Vector2(404, 72), new Vector2(0, -(8 + i * 76)));
            option.OnClick.AddListener(() =>
            {
                manager.ChooseCategory(name);
                options.SetActive(false);
            });
        }
        options.SetActive(false);
        // A second click on the dropdown closes the choices again without changing the category.
        dropdown.AddComponent<Button>().OnClick.AddListener(() => options.SetActive(!options.ActiveSelf));

        manager.generateTicketPanel = form;
        manager.descriptionField = description;
        manager.categoryLabel = chosen;
        // The manager receives the inner image, not the "Preview" frame around it. That frame was
        // switched off above, so the picture is visible only once its parent is active too.
        manager.ticketImage = picture;
        manager.ticketlogoImage = placeholder;
        form.SetActive(false);
    }

    /// <summary>
    /// Left-aligned caption whose top is y units below the form's top. It is 44 high, so the
    /// category caption at 140 ends exactly where the dropdown begins, at 184.
    /// </summary>
    static void Caption(SceneObject form, string name, string text, float y)
    {
        var label = Ui.Label(form, name, text, 28f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(600, 44));
        Ui.Rect(label.Object).At(new Vector2(0, 1f), new Vector2(600, 44), new Vector2(60, -y));
    }

    // --- welcome bonus --------------------------------------------------------------------------------

    const int BonusDays = 7;

    /// <summary>
    /// Puts DailyRewards on the lobby rather than on this panel: after a collect it looks for a
    /// Profile on its own object to refresh the wallet. It uses the panel and the rows only once a
    /// reply has arrived.
    /// </summary>
    static void BonusPanel(SceneObject popups, Profile profile, SceneObject lobby)
    {
        var panel = HomePageScene.PopUp(popups, profile, BonusName, "Welcome Bonus", new Vector2(980, 660));
        // The text spells out "seven days", so it has to be edited by hand if BonusDays changes.
        var note = Ui.Label(panel, "Note", "Collect your coins every day for seven days", 30f, Palette.TextMuted, boxSize: new Vector2(880, 50));
        Ui.Rect(note.Object).At(new Vector2(0.5f, 1f), new Vector2(880, 50), new Vector2(0, -135));
        const float Width = 118f, Gap = 14f;
        // Centres the row of days: 7 * 118 + 6 * 14 = 910, leaving (980 - 910) / 2 = 35 on each
        // side. Day i starts at 35 + i * 132, so the seventh runs from 827 to 945. The 980 repeats
        // the panel width above.
        var left = (980f - (BonusDays * Width + (BonusDays - 1) * Gap)) / 2f;
        var rewards = lobby.AddComponent<DailyRewards>();
        rewards.dailyrewardpanel = panel;
        for (var i = 0; i < BonusDays; i++)
        {
            var day = Ui.Panel(panel, "Day " + (i + 1), new Vector2(Width, 230), RowColor, 20f);
            Ui.Rect(day).At(new Vector2(0, 1f), new Vector2(Width, 230), new Vector2(left + i * (Width + Gap), -205));
            // Child 0 holds the collected mark, child 1 the coins.
            var holder = new SceneObject("MarkHolder", day);
            Ui.Rect(holder).Stretch();
            // Collected: the day turns green under its texts, with a tick in its corner clear of the coin.
            var mark = Ui.Panel(holder, "Collected", new Vector2(Width, 230), Palette.ChipGreen.WithAlpha(0.55f), 20f);
            Ui.Rect(mark).Stretch();
            var badge = Ui.Panel(mark, "Badge", new Vector2(40, 40), Palette.ChipGreen, 20f);
            Ui.Rect(badge).At(new Vector2(1f, 1f), new Vector2(40, 40), new Vector2(-8, -8));
            var tick = Ui.Label(badge, "Tick", "\u2713", 30f, Palette.Text, boxSize: new Vector2(40, 40));
            Ui.Rect(tick.Object).Stretch();
            // Starts off, and DailyRewards.Fill only switches marks on. With three days collected
            // it shows the marks at indexes 0 to 2 and leaves the rest as they are.
            mark.SetActive(false);
            // Must be the second child created on the day: Fill reads GetChild(1) and skips the
            // amount without an error if no TextLabel is there. Add new parts after this one.
            var coins = Ui.Label(day, "Coin", "", 34f, Palette.Gold, boxSize: new Vector2(Width - 12, 50));
            Ui.Rect(coins.Object).At(new Vector2(0.5f, 0f), new Vector2(Width - 12, 50), new Vector2(0, 60));
            coins.Object.AddComponent<BestFit>();
            var caption = Ui.Label(day, "DayLabel", "Day " + (i + 1), 26f, Palette.TextMuted, boxSize: new Vector2(Width, 40));
            Ui.Rect(caption.Object).At(new Vector2(0.5f, 0f), new Vector2(Width, 40), new Vector2(0, 18));
            var coin = Ui.Panel(day, "CoinIcon", new Vector2(64, 64), Palette.Gold, 32f);
            Ui.Rect(coin).At(new Vector2(0.5f, 1f), new Vector2(64, 64), new Vector2(0, -62));
            var symbol = Ui.Label(coin, "Symbol", "\u20B9", 38f, Palette.Night, boxSize: new Vector2(64, 64));
            Ui.Rect(symbol.Object).Stretch();
            // The list order is the day order: Fill writes entry i of the reply into row i, and
            // rows beyond the reply keep a blank amount.
            rewards.dailyrewardlist.Add(day);
        }
        var collect = Ui.Button(panel, "CollectButton", "COLLECT", new Vector2(340, 92));
        Ui.Rect(collect.Object).At(new Vector2(0.5f, 0f), new Vector2(340, 92), new Vector2(0, 50));
        // The button stays clickable while a request is running; Collect itself ignores further
        // clicks until that one ends. A successful collect also closes the panel.
        collect.OnClick.AddListener(rewards.Collect);
    }
}
