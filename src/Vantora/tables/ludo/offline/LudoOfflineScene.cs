/*
 * Builds the ludo scenes as trees of UI objects and wires them to the controllers that run them.
 * The splash scene loads the menu scene, whose builder creates the controllers first, links them
 * to each other, then passes them to the panel builders. Those draw the screens and store labels,
 * images and buttons in controller fields. Menu, game and result board share one canvas and are
 * shown or hidden in place. Board positions 0 to 3 (green, blue, yellow, red) index colours,
 * tokens, timers and player panels alike. Several parts are found again by object name, so names
 * matter.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using LudoClassicOffline;
using ZentiqSDK;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.Ludo.Offline;

/// <summary>
/// The ludo screens, drawn in code on a portrait 1080 x 1920 canvas matched on height: the menu and its panels,
/// the online lobby panel, the game screen with its board, and the result board. Registered as "MenuScene" and
/// "LudoOffline"; "LoginSplash" shows the title for a moment first.
/// </summary>
public static class LudoOfflineScene
{
    public const string MenuName = "MenuScene", GameName = "LudoOffline", SplashName = "LoginSplash";
    public const float SplashSeconds = 1.5f;
    /// <summary>
    /// Side of one board square in canvas units. Fifteen squares take 15 * 66 = 990, and with the
    /// 16 unit edge the board is 1006 wide, inside the 1080 page. Token sizes are fixed numbers in
    /// Token and do not follow this value.
    /// </summary>
    public const float Cell = 66f;
    static readonly Color Page = Color.Hex("#151B2E");
    static readonly Color Card = Color.Hex("#20294A");
    static readonly Color BoardEdge = Color.Hex("#0B0F1C");
    static readonly Color Track = Color.Hex("#F5F6FA");

    /// <summary>
    /// The menu and game names share one builder, so loading either gives the same tree, opened on
    /// the menu with the game panel hidden.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SplashName, BuildSplash);
        runtime.Scenes.Register(MenuName, Build);
        runtime.Scenes.Register(GameName, Build);
    }

    /// <summary>
    /// Each scene gets its own camera and canvas here. The page is a backdrop of the design size;
    /// the returned object is the canvas itself, so callers add their panels beside the page, not
    /// inside it.
    /// </summary>
    static SceneObject PortraitCanvas(string name, int order = 0)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.Hex("#070A12");
        var o = Ui.Canvas(name, order, portrait: true);
        var canvas = o.GetComponent<Canvas>()!;
        // Matched on height: a tall window shows the whole width; a wide one shows the portrait page between bars.
        canvas.SpansWindow = true;
        canvas.MatchWidthOrHeight = 1f;
        var page = Ui.Panel(o, "Page", new Vector2(1080, 1920), Page, 0);
        // The backdrop covers the full page, so it is kept out of tap handling.
        page.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    public static void BuildSplash(Scene scene)
    {
        var canvas = PortraitCanvas("Canvas");
        var title = Label(canvas, "Title", "LUDO", 160, Palette.Gold, new Vector2(900, 220), new Vector2(0, 120));
        title.Bold = true;
        Label(canvas, "Subtitle", "Classic  \u2022  Number  \u2022  Dice", 46, Palette.TextMuted, new Vector2(900, 80), new Vector2(0, -40));
        // The canvas carries the component that moves on to the menu; without it the splash would
        // stay up.
        canvas.AddComponent<LudoSplash>();
    }

    /// <summary>
    /// Controllers come first because the panel builders write into their fields. The panels then
    /// follow in drawing order: game, menu with its pop-ups, and the result board last, so that it
    /// lies over the others.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = PortraitCanvas("Canvas");
        var managerObject = new SceneObject("Manager");
        managerObject.AddComponent<GameSelection>();
        var launcherObject = new SceneObject("ZentiqGameManager");
        var launcher = launcherObject.AddComponent<ZentiqGameManager>();
        var dashboard = managerObject.AddComponent<DashBoardManagerOffline>();
        var gs = managerObject.AddComponent<LudoNumberGsNewOffline>();
        var receiver = managerObject.AddComponent<SocketNumberEventReceiverOffline>();
        var ack = managerObject.AddComponent<LudoNumbersAcknowledgementHandlerOffline>();
        var sound = managerObject.AddComponent<SoundManagerOffline>();
        // The controllers reach each other through public fields, so each link has to be set by
        // hand; a forgotten one stays null until something uses it.
        dashboard.gs = gs;
        // The launcher kept from an earlier opening is the one the menu talks to.
        dashboard.launcher = ZentiqGameManager.Instance ?? launcher;
        gs.receiver = receiver;
        gs.ack = ack;
        gs.sound = sound;
        receiver.gs = gs;
        receiver.ack = ack;
        ack.gs = gs;

        var game = GamePanel(canvas, gs, dashboard, receiver, ack, sound);
        gs.gamePanel = game;
        dashboard.board = game.GetComponent<BoardManagerOffline>();
        // The path relies on PlayerPanels naming the seat of position 0 with the name "green"; if
        // either changes, Find gives null and the build throws. This glyph goes in first, and Menu
        // adds the profile one after it.
        dashboard.avatarGlyphs.Add(game.Find("PlayerPanel_green/Avatar/Glyph")!.GetComponent<TextLabel>()!);
        Menu(canvas, dashboard);
        ResultBoard(canvas, gs, dashboard);
        // Without an open preference store there is no chips object to give, and gs.chips keeps
        // whatever it already had.
        if (Preferences() is { } chips) gs.chips = chips;
        // Menu labels do not follow the stored values by themselves, so both are redrawn once a
        // result is settled.
        gs.resultSettled = () =>
        {
            dashboard.ShowChips();
            dashboard.ShowStatistics();
        };
        // Hidden last, after the lookups above and the links are done, which leaves the menu as
        // the first thing seen.
        game.SetActive(false);
    }

    /// <summary>
    /// Returns null while the store is closed, so the caller has to test the result. The longer
    /// Engine.Storage path is needed because the plain name Preferences means this method inside
    /// the class.
    /// </summary>
    static LudoChips? Preferences() => Engine.Storage.Preferences.IsOpen ? new LudoChips(Engine.Storage.Preferences.Store) : null;

    // ---- shape helpers ---------------------------------------------------------------------------------------------

    static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 at, Color colour, float radius = 24)
    {
        // A radius of half the side turns a square into a disc: the 170 wide profile avatar passes
        // 85.
        var o = Ui.Panel(parent, name, size, colour, radius);
        // Places the box by its offset from the parent's centre, with y growing upwards, so a
        // title near the top has a positive y. The other shape helpers use the same rule.
        Ui.Rect(o).At(new Vector2(0.5f), size, at);
        return o;
    }

    /// <summary>
    /// A Box that takes no taps, for decoration lying on or inside something that can be tapped. To
    /// make one tappable, turn RaycastTarget back on, as InfoPanels does for the avatars.
    /// </summary>
    static SceneObject Flat(SceneObject parent, string name, Vector2 size, Vector2 at, Color colour, float radius = 0)
    {
        var o = Box(parent, name, size, at, colour, radius);
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Captions take no taps, so a label lying over a button or a dice does not swallow the tap
    /// meant for it.
    /// </summary>
    static TextLabel Label(SceneObject parent, string name, string text, float size, Color colour, Vector2 box, Vector2 at,
        HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var label = Ui.Label(parent, name, text, size, colour, align, box);
        Ui.Rect(label.Object).At(new Vector2(0.5f), box, at);
        label.RaycastTarget = false;
        // Boxes taller than a line hold paragraphs.
        label.Wrap = box.Y > size * 2.2f;
        return label;
    }

    /// <summary>
    /// Makes a button placed like a Box. Its caption is a child named "Text", which callers look up
    /// to change the font size. Leaving out textColour gives white.
    /// </summary>
    static Button Action(SceneObject parent, string name, string text, Vector2 size, Vector2 at, Color colour, System.Action tap, Color? textColour = null)
    {
        var b = Ui.Button(parent, name, text, size, colour, textColour ?? Color.White);
        Ui.Rect(b.Object).At(new Vector2(0.5f), size, at);
        b.OnClick.AddListener(tap);
        return b;
    }

    /// <summary>A centred pop-up over a dimmed page, hidden until opened.</summary>
    static SceneObject PopUp(SceneObject canvas, string name, Vector2 size, string title)
    {
        // The root spans the page and holds the dim sheet and the card. The names "Card", "Title"
        // and "Close" are relied on: callers fetch "Card" to add their content, and two pop-ups
        // hide "Close". Opening and closing act on the root, so sheet and card go together.
        var root = new SceneObject(name, canvas);
        Ui.Rect(root).At(new Vector2(0.5f), new Vector2(1080, 1920));
        var dim = Ui.Panel(root, "Blackin", new Vector2(1080, 1920), Color.Black.WithAlpha(0.7f), 0);
        Ui.Rect(dim).At(new Vector2(0.5f), new Vector2(1080, 1920));
        var card = Box(root, "Card", size, Vector2.Zero, Card, 32);
        // The card takes taps itself, so a tap on a bare part of it is not passed to what lies
        // beneath.
        card.GetComponent<Image>()!.RaycastTarget = true;
        // Title and close button are placed from the card's size. A 940 by 900 card puts the title
        // at y = 450 - 70 = 380 and the cross at (410, 390), so they stay at the top whatever size
        // is asked for.
        Label(card, "Title", title, 58, Palette.Gold, new Vector2(size.X - 60, 80), new Vector2(0, size.Y / 2 - 70)).Bold = true;
        Action(card, "Close", "\u2715", new Vector2(80, 80), new Vector2(size.X / 2 - 60, size.Y / 2 - 60), Palette.PanelEdge, () => LudoNumberUiManagerOffline.Close(root));
        root.SetActive(false);
        return root;
    }

    // ---- the menu --------------------------------------------------------------------------------------------------

    static void Menu(SceneObject canvas, DashBoardManagerOffline d)
    {
        // Fills the dashboard's fields while drawing. The pop-ups are children of the canvas, not
        // of this panel, so they are separate from it and are drawn over it.
        var menu = new SceneObject("MenuPanel", canvas);
        Ui.Rect(menu).At(new Vector2(0.5f), new Vector2(1080, 1920));
        d.menuPanel = menu;
        var title = Label(menu, "Title", "LUDO", 140, Palette.Gold, new Vector2(900, 180), new Vector2(0, 790));
        title.Bold = true;

        var profile = Box(menu, "Profile", new Vector2(980, 260), new Vector2(0, 560), Card);
        profile.GetComponent<Image>()!.RaycastTarget = false;
        var avatar = Flat(profile, "Avatar", new Vector2(170, 170), new Vector2(-370, 0), BoardManagerOffline.Colours[0], 85);
        // Second entry in avatarGlyphs, after the in-game glyph added by Build, so the profile
        // picture and the one at the table can be changed together.
        d.avatarGlyphs.Add(Label(avatar, "Initial", "\u263A", 100, Color.White, new Vector2(170, 170), Vector2.Zero));
        d.nameText = Label(profile, "UserName", "", 52, Palette.Text, new Vector2(600, 70), new Vector2(110, 70), HorizontalAlignment.Left);
        var field = Ui.TextField(profile, "NameField", "Your name", new Vector2(560, 76));
        Ui.Rect(field.Object).At(new Vector2(0.5f), new Vector2(560, 76), new Vector2(90, -10));
        // Uses the limit declared by LudoChips, so the field and that class agree on the longest
        // name.
        field.CharacterLimit = LudoChips.NameLimit;
        field.OnEndEdit.AddListener(d.NameEdited);
        d.nameField = field;
        d.chipsText = Label(profile, "ChipsText", "0 Chips", 46, Palette.Gold, new Vector2(600, 60), new Vector2(110, -90), HorizontalAlignment.Left);

        var stats = Box(menu, "Statistics", new Vector2(980, 170), new Vector2(0, 330), Card);
        stats.GetComponent<Image>()!.RaycastTarget = false;
        (string Caption, string Name)[] cells = [("Played", "PlayedText"), ("Won", "WonText"), ("Lost", "LostText")];
        // The cells stand at x = -320, 0 and 320. The "0" is just the starting text; the value
        // labels are kept on the dashboard to be updated.
        for (var i = 0; i < cells.Length; i++)
        {
            var x = -320 + i * 320;
            Label(stats, cells[i].Caption, cells[i].Caption, 38, Palette.TextMuted, new Vector2(300, 50), new Vector2(x, 40));
            var value = Label(stats, cells[i].Name, "0", 64, Palette.Text, new Vector2(300, 80), new Vector2(x, -30));
            value.Bold = true;
            // Chooses the field by position, so reordering the cells array without changing this
            // line would put the wins under another caption.
            if (i == 0) d.playedText = value; else if (i == 1) d.wonText = value; else d.lostText = value;
        }

        (string Mode, string Caption, Color Colour)[] modes =
        [
            (LudoModes.Classic, "CLASSIC", BoardManagerOffline.Colours[0]), (LudoModes.Number, "NUMBER", BoardManagerOffline.Colours[1]),
            (LudoModes.Dice, "DICE", BoardManagerOffline.Colours[3]), (LudoModes.Online, "ONLINE", Color.Hex("#8A4FD8")),
        ];
        for (var i = 0; i < modes.Length; i++)
        {
            // Copied for the tap handler. A for loop has one shared i, which is 4 once the loop
            // ends, so a handler reading modes[i] would run past the end of the array.
            var mode = modes[i].Mode;
            // The mode string is also the button's object name. The four buttons go down from y =
            // 130 in steps of 160, ending at -350, which leaves room for pass and play at -530.
            Action(menu, mode, modes[i].Caption, new Vector2(760, 130), new Vector2(0, 130 - i * 160), modes[i].Colour, () => d.ClickMode(mode)).Object
                .Find("Text")!.GetComponent<TextLabel>()!.FontSize = 54;
        }
        Action(menu, "PassAndPlay", "PASS AND PLAY", new Vector2(760, 120), new Vector2(0, -530), Palette.Gold, d.PassAndPlay, Palette.Night);

        // Settings and avatars are made before the bottom row because its handlers capture these
        // variables.
        var settings = SettingsPanel(canvas);
        var avatars = AvatarPanel(canvas, d);
        var info = PopUp(canvas, "InfoPanel", new Vector2(940, 900), "HOW TO PLAY");
        Label(info.Find("Card")!, "Rules", DashBoardManagerOffline.RulesOf(LudoModes.Classic) + "\n\n" + DashBoardManagerOffline.RulesOf(LudoModes.Number)
            + "\n\n" + DashBoardManagerOffline.RulesOf(LudoModes.Dice), 36, Palette.Text, new Vector2(840, 700), new Vector2(0, -60), HorizontalAlignment.Left);
        d.settingsPanel = settings;
        d.profilePanel = avatars;
        d.infoPanel = info;
        (string Name, string Text, System.Action Tap)[] bottom =
        [
            ("SettingsButton", "Settings", () => d.OpenPanel(settings)), ("AvatarsButton", "Avatars", () => d.OpenPanel(avatars)),
            ("InfoButton", "Info", () => d.OpenPanel(info)), ("RateUs", "Rate us", d.RateUs),
            ("ExitButton", "Exit", () => d.OpenPanel(canvas.Find("ExitConfirm"))),
        ];
        // Five buttons at x = -400 to 400 in steps of 200; each is 190 wide, which leaves gaps of
        // 10. A sixth would be centred at 600, beyond the page's half width of 540.
        for (var i = 0; i < bottom.Length; i++)
            Action(menu, bottom[i].Name, bottom[i].Text, new Vector2(190, 100), new Vector2(-400 + i * 200, -760), Palette.PanelEdge, bottom[i].Tap)
                .Object.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 34;

        LobbyPanel(canvas, d);
        // Created after the Exit button that opens it. That works because the button's handler
        // looks for "ExitConfirm" on the canvas when tapped, not when built, so the name has to
        // stay the same in both places.
        var exit = PopUp(canvas, "ExitConfirm", new Vector2(860, 440), "BACK TO THE LOBBY?");
        Action(exit.Find("Card")!, "ExitYes", "YES", new Vector2(260, 100), new Vector2(-160, -110), Palette.ChipRed, d.Exit);
        Action(exit.Find("Card")!, "ExitNo", "NO", new Vector2(260, 100), new Vector2(160, -110), Palette.ChipGreen, () => LudoNumberUiManagerOffline.Close(exit));
        var chips = PopUp(canvas, "ChipsPanel", new Vector2(860, 520), "NO CHIPS");
        Label(chips.Find("Card")!, "Message", "Your chips come from your wallet. Add cash in the lobby to play for a prize, or try pass and play.",
            38, Palette.Text, new Vector2(760, 260), new Vector2(0, -40));
        d.chipsPanel = chips;
        var alert = PopUp(canvas, "InsufficientAlert", new Vector2(860, 460), "NOT ENOUGH CHIPS");
        Label(alert.Find("Card")!, "Message", "You do not have enough chips for this.", 40, Palette.Text, new Vector2(760, 160), new Vector2(0, -10));
        Action(alert.Find("Card")!, "OK", "OK", new Vector2(260, 100), new Vector2(0, -150), Palette.Gold, () => LudoNumberUiManagerOffline.Close(alert), Palette.Night);
        d.insufficientAlert = alert;
        var online = PopUp(canvas, "OnlineLobbyPanel", new Vector2(980, 1500), "ONLINE TABLES");
        d.onlineLobbyPanel = online;
        // The online panel draws its own content into the card; it also gets the pop-up's root,
        // which is the object that is opened and closed.
        LudoOnlinePanel.Build(online.Find("Card")!, online);

        var tutorial = PopUp(canvas, "TutorialPanel", new Vector2(900, 700), "HOW TO PLAY");
        // The cross would close the pop-up directly, past the dashboard. With it hidden, "GOT IT"
        // is the button left, and it goes through CloseTutorial.
        tutorial.Find("Card/Close")!.SetActive(false);
        // Left empty here and kept on the dashboard, since the rules to show depend on the mode,
        // unlike the fixed text of the info pop-up.
        d.tutorialText = Label(tutorial.Find("Card")!, "Rules", "", 40, Palette.Text, new Vector2(800, 380), new Vector2(0, 20));
        Action(tutorial.Find("Card")!, "CloseTutorial", "GOT IT", new Vector2(320, 110), new Vector2(0, -250), Palette.Gold, d.CloseTutorial, Palette.Night);
        d.tutorialPanel = tutorial;
    }

    static void LobbyPanel(SceneObject canvas, DashBoardManagerOffline d)
    {
        // Picks player count, colour and entry fee for a table. The chosen mode is not passed in
        // here; the dashboard keeps it and gets the ModeText label to show it.
        var lobby = PopUp(canvas, "LobbyPanel", new Vector2(980, 1360), "CHOOSE A TABLE");
        var card = lobby.Find("Card")!;
        d.modeText = Label(card, "ModeText", "CLASSIC", 44, Palette.TextMuted, new Vector2(600, 60), new Vector2(0, 520));
        // Drawn as selected while the four-player button is drawn unselected, so the panel opens
        // showing two players. The images are kept so that the dashboard can recolour them.
        d.twoPlayersButton = Action(card, "TwoPlayers", "2 PLAYERS", new Vector2(400, 110), new Vector2(-220, 390), DashBoardManagerOffline.Selected, () => d.SelectPlayers(2), Palette.Night)
            .GetComponent<Image>();
        d.fourPlayersButton = Action(card, "FourPlayers", "4 PLAYERS", new Vector2(400, 110), new Vector2(220, 390), DashBoardManagerOffline.Unselected, () => d.SelectPlayers(4), Palette.Night)
            .GetComponent<Image>();
        // The player's colour, in the order of the toggles; each maps to its board index (green 0, blue 1, yellow 2, red 3).
        (string Name, int Index)[] colours = [("green", 0), ("red", 3), ("blue", 1), ("yellow", 2)];
        Label(card, "ColourCaption", "Your colour", 34, Palette.TextMuted, new Vector2(260, 50), new Vector2(-330, 285), HorizontalAlignment.Left);
        // The buttons stand in the order green, red, blue, yellow but are stored by board index.
        // Blue is third on screen, at x = -90 + 2 * 110 = 130, yet lands in byIndex[1]. Adding
        // them in screen order would tie the marks to the wrong colours.
        var byIndex = new Image[4];
        for (var i = 0; i < colours.Length; i++)
        {
            // Declared inside the loop, so each handler keeps its own index.
            var (name, index) = colours[i];
            var b = Action(card, "Colour_" + name, "", new Vector2(80, 80), new Vector2(-90 + i * 110, 285), BoardManagerOffline.Colours[index], () => d.ChooseColour(index));
            b.Object.GetComponent<Image>()!.CornerRadius = 40;
            var mark = Flat(b.Object, "Mark", new Vector2(34, 34), Vector2.Zero, Color.White, 17);
            // Green, index 0, starts out marked as the chosen colour.
            mark.SetActive(index == 0);
            byIndex[index] = b.Object.GetComponent<Image>()!;
        }
        d.colourButtons.AddRange(byIndex);
        for (var i = 0; i < DashBoardManagerOffline.EntryFees.Length; i++)
        {
            // A copy for each row, so its PLAY button passes its own fee and not a shared loop
            // value.
            var fee = DashBoardManagerOffline.EntryFees[i];
            // This text becomes part of the object names, "Row_" and "Play_", as well as the
            // caption. The invariant culture keeps those names the same whatever the device's
            // language.
            var feeText = fee.ToString(CultureInfo.InvariantCulture);
            var row = Box(card, "Row_" + feeText, new Vector2(900, 150), new Vector2(0, 160 - i * 165), Palette.Panel, 24);
            row.GetComponent<Image>()!.RaycastTarget = false;
            Label(row, "Fee", "Entry " + feeText, 46, Palette.Text, new Vector2(320, 70), new Vector2(-250, 0), HorizontalAlignment.Left);
            // Added in the order of EntryFees, so prizeTexts[i] belongs to EntryFees[i].
            d.prizeTexts.Add(Label(row, "Prize", "Prize", 46, Palette.Gold, new Vector2(300, 70), new Vector2(60, 0), HorizontalAlignment.Left));
            Action(row, "Play_" + feeText, "PLAY", new Vector2(200, 100), new Vector2(320, 0), BoardManagerOffline.Colours[0], () => d.Play(fee));
        }
        d.lobbyPanel = lobby;
    }

    static SceneObject SettingsPanel(SceneObject canvas)
    {
        // Hangs on the canvas, outside both menu and game, so that either can open the same panel.
        // The three switch components sit on the card itself.
        var panel = PopUp(canvas, "SettingsPanel", new Vector2(900, 760), "SETTINGS");
        var card = panel.Find("Card")!;
        (string Caption, OfflineSwitch Switch)[] rows =
        [
            ("Music", card.AddComponent<MusicOnAndOffOffline>()), ("Sound", card.AddComponent<SoundOnAndOffOffline>()),
            ("Vibrate", card.AddComponent<VibrateOnAndOffOffLine>()),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var (caption, sw) = rows[i];
            var y = 150 - i * 170;
            Label(card, caption + "Caption", caption, 48, Palette.Text, new Vector2(360, 70), new Vector2(-200, y), HorizontalAlignment.Left);
            // ON and OFF lie on the same spot and call the same Press. The switch gets both
            // objects so that it can show the one matching its state.
            sw.onButton = Action(card, caption + "On", "ON", new Vector2(200, 96), new Vector2(250, y), Palette.ChipGreen, sw.Press).Object;
            sw.offButton = Action(card, caption + "Off", "OFF", new Vector2(200, 96), new Vector2(250, y), Palette.ChipRed, sw.Press).Object;
        }
        return panel;
    }

    static SceneObject AvatarPanel(SceneObject canvas, DashBoardManagerOffline d)
    {
        var panel = PopUp(canvas, "ProfilePanel", new Vector2(900, 900), "AVATARS");
        var card = panel.Find("Card")!;
        // The index i picks the colour, the glyph and the row alike, so Colours and Glyphs need at
        // least Count entries. The rows go down from y = 230 in steps of 170.
        for (var i = 0; i < SetAvtarAndPriceOffline.Count; i++)
        {
            var row = Box(card, "AvatarRow_" + i, new Vector2(800, 150), new Vector2(0, 230 - i * 170), Palette.Panel, 24);
            row.GetComponent<Image>()!.RaycastTarget = false;
            var face = Flat(row, "Face", new Vector2(110, 110), new Vector2(-300, 0), BoardManagerOffline.Colours[i], 55);
            Label(face, "Glyph", SetAvtarAndPriceOffline.Glyphs[i], 64, Color.White, new Vector2(110, 110), Vector2.Zero);
            var avatar = row.AddComponent<SetAvtarAndPriceOffline>();
            // The row component learns which avatar it stands for and whom to tell; its Pressed
            // method is then the button's handler, so no captured index is needed.
            avatar.index = i;
            avatar.dashboard = d;
            avatar.priceText = Label(row, "Price", "FREE", 44, Palette.Gold, new Vector2(240, 70), new Vector2(0, 0));
            Action(row, "Avatar_" + i, "CHOOSE", new Vector2(220, 96), new Vector2(260, 0), Palette.PanelEdge, avatar.Pressed);
            d.avatarRows.Add(avatar);
        }
        return panel;
    }

    // ---- the game screen -------------------------------------------------------------------------------------------

    static SceneObject GamePanel(SceneObject canvas, LudoNumberGsNewOffline gs, DashBoardManagerOffline d,
        SocketNumberEventReceiverOffline receiver, LudoNumbersAcknowledgementHandlerOffline ack, SoundManagerOffline sound)
    {
        // The order matters. Board fills gs.tokens, which the rotation list is made from, and
        // PlayerPanels makes the seats that InfoPanels later finds by name. The remaining overlays
        // come after the board and so are drawn above it.
        var game = new SceneObject("GamePanel", canvas);
        Ui.Rect(game).At(new Vector2(0.5f), new Vector2(1080, 1920));
        var skin = game.AddComponent<BoardManagerOffline>();
        var rotate = game.AddComponent<BoardRotateManagerOffline>();
        var ui = game.AddComponent<LudoNumberUiManagerOffline>();
        gs.ui = ui;

        var board = Board(game, gs, skin, sound);
        rotate.board = board;
        // Flattens the two-dimensional token array, position by position: token 2 of position 1
        // becomes entry 1 * 4 + 2 = 6. Empty slots are dropped. This has to run after Board, or
        // the list would be empty.
        rotate.tokens = gs.tokens.Cast<CoockieMovementOffline?>().Where(t => t is not null).Select(t => t!).ToList();
        var emoji = PlayerPanels(game, gs, ack, rotate, skin, sound);
        // Receiver and acknowledgement handler share one emoji object, so both drive the same
        // anchors and template.
        receiver.emoji = emoji;
        ack.emoji = emoji;

        var diceObject = Box(game, "Dice", new Vector2(85, 85), new Vector2(-50, -600), Color.White, 16);
        var dice = diceObject.AddComponent<DiceAnimationOffline>();
        dice.face = diceObject.GetComponent<Image>();
        dice.sound = sound;
        dice.button = diceObject.AddComponent<Button>();
        dice.button.OnClick.AddListener(gs.DiceTapped);
        var pips = new List<SceneObject>();
        // Nine pips in a 3 by 3 grid, row by row from the top left. Pip 5 has 5 % 3 = 2 and 5 / 3
        // = 1, so it stands at (0.75, 0.5), the middle of the right side. The whole-number
        // division is what gives the row.
        for (var i = 0; i < 9; i++)
        {
            var pip = new SceneObject("Pip" + i, diceObject);
            Ui.Rect(pip).At(new Vector2(0.25f + i % 3 * 0.25f, 0.75f - i / 3 * 0.25f), new Vector2(16, 16), Vector2.Zero, new Vector2(0.5f));
            var image = pip.AddComponent<Image>();
            image.Color = Palette.Night;
            image.CornerRadius = 8;
            // The pips lie over the dice button, so they must let taps through to it.
            image.RaycastTarget = false;
            pips.Add(pip);
        }
        dice.pips = pips.ToArray();
        // Called after face and pips are set, so the dice has a face to show before the first
        // roll.
        dice.Show(6);
        gs.dice = dice;
        Label(game, "DiceHint", "Tap the dice", 30, Palette.TextMuted, new Vector2(260, 40), new Vector2(-50, -680));

        // The handler finds "LeaveConfirm" when tapped; the pop-up itself is made further down.
        // The emoji and help buttons rely on the same delay.
        Action(game, "Leave", "\u2190 LEAVE", new Vector2(220, 80), new Vector2(-410, 912), Palette.PanelEdge, () => LudoNumberUiManagerOffline.Open(game.Find("LeaveConfirm")));
        Action(game, "Rotate", "\u21BB", new Vector2(80, 80), new Vector2(480, 912), Palette.PanelEdge, rotate.Rotate);
        Action(game, "EmojiButton", "\u263A", new Vector2(80, 80), new Vector2(385, 912), Palette.PanelEdge, () => LudoNumberUiManagerOffline.Open(game.Find("EmojiPanel")));
        var clock = Label(game, "GameTimer", "05:00", 52, Palette.Gold, new Vector2(240, 70), new Vector2(-40, 912));
        clock.Bold = true;
        // "05:00" is just the text at the start; gs gets the label to write the running time.
        gs.gameTimerText = clock;

        NumberStrip(game, ui);
        InfoPanels(game, ack);
        Action(game, "HelpButton", "?", new Vector2(80, 80), new Vector2(290, 912), Palette.PanelEdge, () => LudoNumberUiManagerOffline.Open(game.Find("HelpPanel")));
        // The settings pop-up lies outside the game panel and is inactive while closed, so it is
        // searched for across the scene with inactive objects included. A plain game.Find would
        // not reach it.
        Action(game, "GameSettingsButton", "\u2699", new Vector2(80, 80), new Vector2(195, 912), Palette.PanelEdge,
            () => LudoNumberUiManagerOffline.Open(SceneObject.Find("SettingsPanel", includeInactive: true)));
        var help = PopUp(game, "HelpPanel", new Vector2(900, 800), "HOW TO PLAY");
        Label(help.Find("Card")!, "Rules", DashBoardManagerOffline.RulesOf(LudoModes.Classic) + "\n\nA token on a star box, or two of one colour on a box, cannot be captured. A capture scores 5; the captured token's owner loses its boxes.",
            38, Palette.Text, new Vector2(800, 560), new Vector2(0, -40), HorizontalAlignment.Left);
        EmojiPanel(game, emoji);
        LeaveConfirm(game, gs);
        TieBreakerPanel(game, receiver);
        Countdown(game, ui);
        return game;
    }

    /// <summary>
    /// Turns a grid cell into an offset from the board's centre. Cell (7, 7) gives (0, 0), and (0,
    /// 0) gives (-462, -462), the centre of the bottom left square. Fractional cells work too.
    /// </summary>
    static Vector3 GridPoint(Vector2 cell) => new((cell.X - 7) * Cell, (cell.Y - 7) * Cell, 0);

    static SceneObject Board(SceneObject game, LudoNumberGsNewOffline gs, BoardManagerOffline skin, SoundManagerOffline sound)
    {
        // The extra 16 leaves a dark edge of 8 on each side of the grid. The board sits 100 above
        // the page's centre, and the start banner in Countdown uses the same offset.
        var board = Box(game, "Board", new Vector2(Cell * 15 + 16, Cell * 15 + 16), new Vector2(0, 100), BoardEdge, 20);
        board.GetComponent<Image>()!.RaycastTarget = false;
        // The holders object is the map from game places to screen objects: yard, track, home
        // column and home are filled in below, by the same indexes the layout uses. Tokens are
        // given it to find where to stand.
        var holders = board.AddComponent<LudoBoxHolders>();
        var layout = LudoBoard.Standard;
        holders.Board = layout;
        gs.holders = holders;

        // Start areas: a coloured square with a light inner square and four spots.
        for (var p = 0; p < 4; p++)
        {
            var centre = GridPoint(LudoBoardLayout.YardCentre(p));
            var yardBox = Flat(board, "Yard_" + p, new Vector2(Cell * 6 - 4, Cell * 6 - 4), new Vector2(centre.X, centre.Y), BoardManagerOffline.Colours[p], 16);
            // Listed under its board position so that the skin can handle the images of one
            // position as a group.
            skin.skinned[p].Add(yardBox.GetComponent<Image>()!);
            Flat(yardBox, "Inner", new Vector2(Cell * 4.2f, Cell * 4.2f), Vector2.Zero, Track, 20);
            holders.yard[p] = new SceneObject[4];
            for (var t = 0; t < 4; t++)
            {
                var spot = GridPoint(LudoBoardLayout.YardSpot(p, t));
                // A spot is 1.2 cells wide with a radius of 0.6 cells, which makes it a disc,
                // larger than the 52 wide token standing on it.
                var well = Flat(board, $"YardSpot_{p}_{t}", new Vector2(Cell * 1.2f, Cell * 1.2f), new Vector2(spot.X, spot.Y), BoardManagerOffline.Colours[p].WithAlpha(0.35f), Cell * 0.6f);
                skin.skinned[p].Add(well.GetComponent<Image>()!);
                holders.yard[p][t] = well;
            }
        }

        holders.track = new SceneObject[layout.TrackLength];
        for (var i = 0; i < layout.TrackLength; i++)
        {
            var (col, row) = LudoBoardLayout.Track[i];
            var at = GridPoint(new Vector2(col, row));
            // Gives the position whose start box this is, or -1 for an ordinary box. The result
            // also picks the colour, the skin list and whether the star is white.
            var start = Array.IndexOf(layout.StartBoxes.ToArray(), i);
            var colour = start >= 0 ? BoardManagerOffline.Colours[start] : Track;
            // Boxes are 4 smaller than a cell, so the dark board shows between them as grid lines.
            var box = Flat(board, "Track_" + i, new Vector2(Cell - 4, Cell - 4), new Vector2(at.X, at.Y), colour, 6);
            if (start >= 0) skin.skinned[start].Add(box.GetComponent<Image>()!);
            Trail(box);
            if (layout.StarBoxes.Contains(i))
                Label(box, "Star", "\u2605", 40, start >= 0 ? Color.White : Color.Hex("#9AA3B8"), new Vector2(Cell, Cell), Vector2.Zero);
            // Stored under the track index, so box i of the layout and track[i] are the same
            // square.
            holders.track[i] = box;
        }
        for (var p = 0; p < 4; p++)
        {
            holders.homeColumn[p] = new SceneObject[layout.HomeColumnLength];
            for (var s = 0; s < layout.HomeColumnLength; s++)
            {
                var (col, row) = LudoBoardLayout.HomeColumn(p, s);
                var at = GridPoint(new Vector2(col, row));
                var box = Flat(board, $"HomeColumn_{p}_{s}", new Vector2(Cell - 4, Cell - 4), new Vector2(at.X, at.Y), BoardManagerOffline.Colours[p], 6);
                skin.skinned[p].Add(box.GetComponent<Image>()!);
                Trail(box);
                holders.homeColumn[p][s] = box;
            }
        }
        // Home: four triangles meeting in the centre, one per position.
        var centreBox = new SceneObject("Centre", board);
        Ui.Rect(centreBox).At(new Vector2(0.5f), new Vector2(Cell * 3, Cell * 3));
        var h = Cell * 1.5f;
        // With h = 99, each triangle has two corners of the centre square and its middle point. In
        // order of position they are the bottom, left, top and right ones, so the order must match
        // the sides the home columns come from.
        Vector2[][] triangles =
        [
            [new(-h, -h), new(h, -h), Vector2.Zero], [new(-h, h), new(-h, -h), Vector2.Zero],
            [new(h, h), new(-h, h), Vector2.Zero], [new(h, -h), new(h, h), Vector2.Zero],
        ];
        for (var p = 0; p < 4; p++)
        {
            var tri = new SceneObject("HomeTriangle_" + p, centreBox);
            Ui.Rect(tri).At(new Vector2(0.5f), new Vector2(Cell * 3, Cell * 3));
            var shape = tri.AddComponent<ShapeRenderer>();
            shape.Kind = ShapeKind.Polygon;
            shape.Points = triangles[p];
            shape.Color = BoardManagerOffline.Colours[p];
            var spot = GridPoint(LudoBoardLayout.HomeSpot(p));
            // An empty object with nothing to draw, marking where finished tokens go. It is a
            // child of the board, as GridPoint counts from the board's centre.
            var home = new SceneObject("Home_" + p, board);
            Ui.Rect(home).At(new Vector2(0.5f), new Vector2(Cell, Cell), new Vector2(spot.X, spot.Y));
            holders.home[p] = home;
        }

        // Tokens are made after the squares and so are drawn above them. The same loop enters them
        // in gs, by position and index, and in the skin's lists.
        for (var p = 0; p < 4; p++)
            for (var t = 0; t < 4; t++)
            {
                var token = Token(board, p, t, holders, gs, sound);
                gs.tokens[p, t] = token;
                skin.tokens[p].Add(token);
                skin.skinned[p].Add(token.Object.Find("Face")!.GetComponent<Image>()!);
                // Needs the holders filled and the token's fields set, which is why it comes at
                // the end of the build.
                token.PlaceAt(-1);
            }
        return board;
    }

    /// <summary>
    /// Adds a fully transparent sheet of the same size as the box, ready to be coloured. It is
    /// moved to first place among the children so that it stays under the star.
    /// </summary>
    static void Trail(SceneObject box)
    {
        var trail = Flat(box, "Trail", new Vector2(Cell - 4, Cell - 4), Vector2.Zero, Color.White.WithAlpha(0f), 6);
        trail.SetAsFirstSibling();
    }

    /// <summary>
    /// A white disc 52 wide with a coloured face of 38 on it leaves a white rim of 7. The disc
    /// itself takes the tap, while face and shine let it through.
    /// </summary>
    static CoockieMovementOffline Token(SceneObject board, int position, int index, LudoBoxHolders holders, LudoNumberGsNewOffline gs, SoundManagerOffline sound)
    {
        var o = new SceneObject($"Token_{position}_{index}", board);
        Ui.Rect(o).At(new Vector2(0.5f), new Vector2(52, 52));
        var edge = o.AddComponent<Image>();
        edge.Color = Color.White;
        edge.CornerRadius = 26;
        var ring = new SceneObject("Ring", o);
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(70, 70));
        var ringShape = ring.AddComponent<ShapeRenderer>();
        ringShape.Kind = ShapeKind.Ring;
        ringShape.Size = new Vector2(70, 70);
        ringShape.Thickness = 7f;
        ringShape.Color = Palette.Gold;
        // Hidden from the start; the token holds the ring and can show it when needed.
        ring.SetActive(false);
        var face = Flat(o, "Face", new Vector2(38, 38), Vector2.Zero, BoardManagerOffline.Colours[position], 19);
        Flat(face, "Shine", new Vector2(14, 14), new Vector2(-6, 6), Color.White.WithAlpha(0.45f), 7);
        var token = o.AddComponent<CoockieMovementOffline>();
        token.position = position;
        // Seat and position start out equal but are separate fields, so code must not swap one for
        // the other.
        token.seatIndex = position;
        token.staticIndex = index;
        token.holders = holders;
        token.sound = sound;
        token.ring = ring;
        token.colour = BoardManagerOffline.Colours[position];
        // The handler captures this token, so gs receives the token that was tapped and needs no
        // lookup.
        o.AddComponent<Button>().OnClick.AddListener(() => gs.TokenTapped(token));
        return token;
    }

    static EmojiAnimateOffline PlayerPanels(SceneObject game, LudoNumberGsNewOffline gs, LudoNumbersAcknowledgementHandlerOffline ack,
        BoardRotateManagerOffline rotate, BoardManagerOffline skin, SoundManagerOffline sound)
    {
        // Builds the four seats and the emoji object that serves them, and returns the latter for
        // the receiver and the acknowledgement handler. Panels, timers, names, scores and anchors
        // are stored under the same p.
        var emojiObject = new SceneObject("Emoji", game);
        Ui.Rect(emojiObject).At(new Vector2(0.5f), new Vector2(10, 10));
        var emoji = emojiObject.AddComponent<EmojiAnimateOffline>();
        emoji.sound = sound;
        var template = Flat(emojiObject, "EmojiTemplate", new Vector2(120, 120), Vector2.Zero, Color.Hex("#FFFFFF22"), 60);
        Label(template, "Glyph", "\u263A", 90, Palette.Gold, new Vector2(120, 120), Vector2.Zero);
        // The template stays hidden; it is the pattern for the emojis that are shown.
        template.SetActive(false);
        emoji.emojiTemplate = template;
        var panels = new UIRect[4];
        for (var p = 0; p < 4; p++)
        {
            var at = BoardRotateManagerOffline.DefaultPositions[p];
            // The panel is the seat's avatar; its name and score sit beside it, towards the middle of the screen.
            var panel = Box(game, "PlayerPanel_" + BoardManagerOffline.Names[p], new Vector2(150, 150), at, Card, 75);
            panel.GetComponent<Image>()!.RaycastTarget = false;
            var ringObject = Flat(panel, "TimerRing", new Vector2(150, 150), Vector2.Zero, UserTimerOffline.Normal, 75);
            var ring = ringObject.GetComponent<Image>()!;
            // The ring is a full disc of 150 under an avatar of 126, so just a rim of 12 is seen.
            // The radial fill lets that rim run down like a clock.
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ringObject.SetActive(false);
            var avatar = Flat(panel, "Avatar", new Vector2(126, 126), Vector2.Zero, BoardManagerOffline.Colours[p], 63);
            skin.skinned[p].Add(avatar.GetComponent<Image>()!);
            // Position 0 gets a face and the other three a gear.
            Label(avatar, "Glyph", p == 0 ? "\u263A" : "\u2699", 70, Color.White, new Vector2(126, 126), Vector2.Zero);
            var left = p is 0 or 1;
            var side = left ? 1 : -1;
            var align = left ? HorizontalAlignment.Left : HorizontalAlignment.Right;
            // Half the panel (75), a gap of 15 and half the 240 wide text box (120) make 210, so
            // the text begins 90 from the centre. Positions 0 and 1 have it on the right, 2 and 3
            // on the left, mirrored by side.
            var textX = side * (75 + 15 + 120);
            ack.names[p] = Label(panel, "Name", "", 36, Palette.Text, new Vector2(240, 50), new Vector2(textX, 38), align);
            Label(panel, "ScoreCaption", "Score", 26, Palette.TextMuted, new Vector2(240, 36), new Vector2(textX, -4), align);
            ack.scores[p] = Label(panel, "Score", "0", 46, Palette.Gold, new Vector2(240, 56), new Vector2(textX, -46), align);
            var anchor = new SceneObject("EmojiAnchor", panel);
            // Emojis appear 150 above the seat for positions 0 and 3, and 150 below it for 1 and
            // 2.
            Ui.Rect(anchor).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, p is 0 or 3 ? 150 : -150));
            emoji.anchors[p] = anchor;
            ack.emojiAnchors[p] = anchor;
            // Seat 0 is the starting parent for emojis.
            if (p == 0) emoji.emojiParent = anchor;
            var timer = panel.AddComponent<UserTimerOffline>();
            timer.ring = ring;
            timer.sound = sound;
            gs.timers[p] = timer;
            ack.playerPanels[p] = panel;
            panels[p] = Ui.Rect(panel);
        }
        // Set after the loop, when the array has its four entries, in the order of
        // DefaultPositions.
        rotate.panels = panels;
        return emoji;
    }

    static void NumberStrip(SceneObject game, LudoNumberUiManagerOffline ui)
    {
        var strip = Box(game, "NumberStrip", new Vector2(1000, 150), new Vector2(0, -830), Card, 24);
        strip.GetComponent<Image>()!.RaycastTarget = false;
        Label(strip, "MovesCaption", "Moves left", 26, Palette.TextMuted, new Vector2(180, 36), new Vector2(-400, 25));
        ui.movesLeftText = Label(strip, "MovesLeft", "23", 52, Palette.Gold, new Vector2(180, 60), new Vector2(-400, -20));
        var view = new SceneObject("Viewport", strip);
        Ui.Rect(view).At(new Vector2(0.5f), new Vector2(760, 130), new Vector2(90, 0));
        // Clips the tiles to the viewport. The tiles hang on the content object, so moving
        // stripContent slides the whole row beneath this window.
        view.AddComponent<RectMask>();
        var content = new SceneObject("Content", view);
        var rect = Ui.Rect(content);
        rect.At(new Vector2(0.5f), new Vector2(10, 10));
        ui.stripContent = rect;
        for (var i = 0; i < LudoGame.NumberMoves; i++)
        {
            // Tile 1 is centred at -330, and with its half width of 50 its left edge meets the
            // viewport's edge at -380. Tile 0 stands one step further left. Changing the
            // viewport's width means changing this start value too.
            var tile = Flat(content, "Tile_" + i, new Vector2(100, 100), new Vector2(-330 + (i - 1) * LudoNumberUiManagerOffline.TileStep, 0), LudoNumberUiManagerOffline.TileNormal, 18);
            Label(tile, "Value", "", 54, Color.White, new Vector2(100, 100), Vector2.Zero).Bold = true;
            // Added in order of the moves, so the list index is the move's number counted from 0.
            ui.numberTiles.Add(tile.GetComponent<Image>()!);
        }
        ui.numberStrip = strip;
        // Starts hidden; the strip is handed to ui, which can show it when a game calls for it.
        strip.SetActive(false);
    }

    /// <summary>A panel per colour, opened by a tap on its seat, with the seat's name and score.</summary>
    static void InfoPanels(SceneObject game, LudoNumbersAcknowledgementHandlerOffline ack)
    {
        for (var p = 0; p < 4; p++)
        {
            var name = BoardManagerOffline.Names[p];
            var panel = PopUp(game, "InfoPanel_" + name, new Vector2(760, 420), name.ToUpperInvariant());
            var card = panel.Find("Card")!;
            // Replaces the usual card colour with the seat's own.
            card.GetComponent<Image>()!.Color = BoardManagerOffline.Colours[p].WithAlpha(0.95f);
            var who = Label(card, "Who", "", 48, Color.White, new Vector2(680, 70), new Vector2(0, 20));
            var score = Label(card, "Points", "", 40, Color.White, new Vector2(680, 60), new Vector2(0, -70));
            var seatPanel = game.Find("PlayerPanel_" + name)!;
            // A copy for the handler: p itself is 4 by the time someone taps, which is past the
            // end of the label arrays.
            var position = p;
            var tap = seatPanel.Find("Avatar")!;
            // Flat made the avatar ignore taps, so without this line the button added next would
            // not be reached.
            tap.GetComponent<Image>()!.RaycastTarget = true;
            // Name and score are read from the seat's labels at each tap, so the pop-up shows what
            // the table shows at that moment. A missing label gives an empty name or a score of 0.
            tap.AddComponent<Button>().OnClick.AddListener(() =>
            {
                who.Text = ack.names[position]?.Text ?? "";
                score.Text = "Score " + (ack.scores[position]?.Text ?? "0");
                LudoNumberUiManagerOffline.Open(panel);
            });
        }
    }

    static void EmojiPanel(SceneObject game, EmojiAnimateOffline emoji)
    {
        // A plain box and not a pop-up: it has no dim sheet, title or cross, and closes when an
        // emoji is picked.
        var panel = Box(game, "EmojiPanel", new Vector2(760, 150), new Vector2(0, -420 + 0), Card, 28);
        for (var i = 0; i < emoji.emojiAnimations.Length; i++)
        {
            // Kept per button, as the shared i would equal the array's length when tapped.
            var n = i;
            // Buttons start at x = -300 in steps of 120. Six of them end at 300 + 50 = 350, inside
            // the box's half width of 380; a seventh would stick out.
            var b = Action(panel, "Emoji_" + i, emoji.emojiAnimations[i], new Vector2(100, 100), new Vector2(-300 + i * 120, 0), Palette.PanelEdge, () =>
            {
                emoji.Show(n, 0, emoji.userId);
                LudoNumberUiManagerOffline.Close(panel);
            }, Palette.Gold);
            b.Object.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 60;
        }
        panel.SetActive(false);
    }

    static void LeaveConfirm(SceneObject game, LudoNumberGsNewOffline gs)
    {
        var panel = PopUp(game, "LeaveConfirm", new Vector2(860, 480), "LEAVE THE GAME?");
        var card = panel.Find("Card")!;
        Label(card, "Message", "Leaving counts as a lost game.", 40, Palette.Text, new Vector2(760, 100), new Vector2(0, 10));
        // LEAVE hands over to the game controller, while STAY merely closes the pop-up and changes
        // nothing in the game.
        Action(card, "LeaveYes", "LEAVE", new Vector2(280, 100), new Vector2(-170, -150), Palette.ChipRed, gs.LeaveGame);
        Action(card, "LeaveNo", "STAY", new Vector2(280, 100), new Vector2(170, -150), Palette.ChipGreen, () => LudoNumberUiManagerOffline.Close(panel));
    }

    static void TieBreakerPanel(SceneObject game, SocketNumberEventReceiverOffline receiver)
    {
        var panel = PopUp(game, "TieBreakerPanel", new Vector2(900, 760), "TIE BREAKER");
        var card = panel.Find("Card")!;
        // The cross is removed, so the player has no button here; the receiver gets the panel and
        // its parts and runs it.
        card.Find("Close")!.SetActive(false);
        Label(card, "Explain", "The furthest token decides", 36, Palette.TextMuted, new Vector2(800, 50), new Vector2(0, 230));
        var lines = new Image[4];
        for (var p = 0; p < 4; p++)
        {
            var y = 130 - p * 95;
            Label(card, "Colour_" + p, BoardManagerOffline.Names[p].ToUpperInvariant(), 34, Palette.Text, new Vector2(200, 50), new Vector2(-310, y), HorizontalAlignment.Left);
            Flat(card, "Track_" + p, new Vector2(560, 30), new Vector2(90, y), Palette.PanelEdge, 15);
            // Lies exactly over its grey track. The horizontal fill starts at 0, so just the track
            // is seen until the receiver raises the amount. Rows follow the board positions, from
            // y = 130 down in steps of 95.
            var line = Flat(card, "Line_" + p, new Vector2(560, 30), new Vector2(90, y), BoardManagerOffline.Colours[p], 15).GetComponent<Image>()!;
            line.Type = ImageType.Filled;
            line.FillMethod = FillMethod.Horizontal;
            line.FillAmount = 0;
            lines[p] = line;
        }
        receiver.tieBreakerLines = lines;
        var banner = Label(card, "Banner", "", 48, Palette.Gold, new Vector2(820, 80), new Vector2(0, -280));
        banner.Bold = true;
        receiver.tieBreakerBanner = banner;
        receiver.tieBreakerPanel = panel;
    }

    static void Countdown(SceneObject game, LudoNumberUiManagerOffline ui)
    {
        var screen = new SceneObject("CountdownScreen", game);
        Ui.Rect(screen).At(new Vector2(0.5f), new Vector2(1080, 1920));
        // Darkens the page without taking taps itself.
        Flat(screen, "Dim", new Vector2(1080, 1920), Vector2.Zero, Color.Black.WithAlpha(0.55f));
        Label(screen, "Caption", "Game starts in", 54, Palette.Text, new Vector2(800, 80), new Vector2(0, 160));
        ui.countdownText = Label(screen, "CountdownText", "5", 220, Palette.Gold, new Vector2(400, 260), new Vector2(0, 0));
        ui.countdownText.Bold = true;
        screen.SetActive(false);
        ui.countdownScreen = screen;
        // Made after the countdown screen, so it is drawn over it. It is a separate child of the
        // game panel and can be shown while the countdown is hidden.
        var start = Box(game, "StartPanel", new Vector2(600, 150), new Vector2(0, 100), Palette.Gold, 40);
        start.GetComponent<Image>()!.RaycastTarget = false;
        Label(start, "Text", "LET'S PLAY!", 70, Palette.Night, new Vector2(600, 150), Vector2.Zero).Bold = true;
        start.SetActive(false);
        ui.startPanel = start;
    }

    static void ResultBoard(SceneObject canvas, LudoNumberGsNewOffline gs, DashBoardManagerOffline d)
    {
        // Hangs on the canvas and not on the game panel, so hiding the game does not hide the
        // result.
        var root = new SceneObject("ResultBoard", canvas);
        Ui.Rect(root).At(new Vector2(0.5f), new Vector2(1080, 1920));
        Ui.Panel(root, "Blackin", new Vector2(1080, 1920), Color.Black.WithAlpha(0.75f), 0);
        var winner = root.AddComponent<LudoNumberWinnerDataOffline>();
        var title = Label(root, "Title", "RESULT", 90, Palette.Gold, new Vector2(800, 120), new Vector2(0, 640));
        title.Bold = true;
        // Each call fills the list passed to it with its rows. Both layouts are built at once and
        // left hidden, so the winner data can show the one that fits the number of players.
        winner.twoPlayerPanel = ResultPanel(root, "TwoPlayerPanel", 2, winner.twoRows, winner);
        winner.fourPlayerPanel = ResultPanel(root, "FourPlayerPanel", 4, winner.fourRows, winner);
        Action(root, "MenuButton", "MENU", new Vector2(360, 120), new Vector2(0, -600), Palette.Gold, d.BackToMenu, Palette.Night);
        root.SetActive(false);
        gs.winnerData = winner;
    }

    static SceneObject ResultPanel(SceneObject root, string name, int seats, List<LudoNumberResultPlayerDataOffline> rows, LudoNumberWinnerDataOffline winner)
    {
        var panel = new SceneObject(name, root);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(960, 1000));
        for (var i = 0; i < seats; i++)
        {
            // Two rows stand at y = 200 and -60; four stand at 360, 140, -80 and -300, where rows
            // of 200 leave gaps of 20. A seat count other than 2 takes the four-row spacing.
            var y = seats == 2 ? 200 - i * 260 : 360 - i * 220;
            // Green is the starting colour; data.box keeps the image so that it can be changed for
            // each result.
            var row = Box(panel, "Row_" + i, new Vector2(920, 200), new Vector2(0, y), winner.greenBox, 28);
            row.GetComponent<Image>()!.RaycastTarget = false;
            var data = row.AddComponent<LudoNumberResultPlayerDataOffline>();
            data.box = row.GetComponent<Image>();
            data.userName = Label(row, "UserName", "", 48, Color.White, new Vector2(400, 70), new Vector2(-130, 35), HorizontalAlignment.Left);
            Label(row, "ScoreCaption", "Score", 30, Color.White.WithAlpha(0.7f), new Vector2(200, 40), new Vector2(-230, -40), HorizontalAlignment.Left);
            data.score = Label(row, "Score", "0", 44, Color.White, new Vector2(160, 60), new Vector2(-60, -40), HorizontalAlignment.Left);
            data.winAmount = Label(row, "WinAmount", "\u20B90", 56, Palette.Gold, new Vector2(260, 80), new Vector2(300, 0), HorizontalAlignment.Right);
            var crown = Flat(row, "Crown", new Vector2(90, 90), new Vector2(-395, 0), Palette.Gold, 45);
            Label(crown, "Glyph", "\u265B", 64, Palette.Night, new Vector2(90, 90), Vector2.Zero);
            // Hidden on each row at first, so no row looks like the winner before results are
            // filled in.
            crown.SetActive(false);
            data.crown = crown;
            // Rows are added from top to bottom, so the list index is the place on the screen.
            rows.Add(data);
        }
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>The title for a moment, then the menu.</summary>
public sealed class LudoSplash : Component
{
    /// <summary>
    /// Start schedules the load and returns at once; the menu is loaded by name after
    /// SplashSeconds, so Register must have run with that name before.
    /// </summary>
    protected override void Start() => Invoke(() => Runtime.Current.Scenes.Load(LudoOfflineScene.MenuName), LudoOfflineScene.SplashSeconds);
}
