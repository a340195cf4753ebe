/*
 * Builds the lobby's whole object tree in code: camera, canvas, the screen with its header, tabs,
 * banners and games, and a separate layer of pop-ups. Build runs the section builders in a fixed
 * order, and they share the Profile component, whose fields and lists they fill with the widgets
 * and tiles they make. Pop-ups are registered by name in LobbyPanels, so buttons made earlier can
 * find them when pressed. Positions that depend on orientation are not set by the builders: each
 * such element is marked with an id, and Layout holds a landscape and a portrait entry under the
 * same id, which UILayoutManager is given at the end.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.History;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The lobby "HomePage". Landscape: the player header across the top, the tabs down the left, the banner column
/// and then the game strip, which scrolls sideways in two rows. Portrait: a taller header, the banners under it,
/// the games in a list of two columns that scrolls down, and the tabs along the bottom.
/// </summary>
public static partial class HomePageScene
{
    public const string Name = "HomePage";

    /// <summary>
    /// The bands from here to Margin are more than sizes of single elements: Layout adds them up to
    /// find where the rail, banners and games begin, so changing one moves its neighbours too.
    /// </summary>
    const float HeaderLandscape = 150f;
    const float HeaderPortrait = 260f;
    const float FooterPortrait = 150f;
    const float RailWidth = 230f;
    const float BannerColumn = 430f;
    const float BannerRowPortrait = 360f;
    const float Margin = 24f;
    const float WalletPillWidth = 500f;
    /// <summary>Narrower in portrait, where it shares the header's second row with the four action buttons.</summary>
    const float WalletPillWidthPortrait = 460f;
    /// <summary>
    /// Three buttons of this width, one of WithdrawButtonWidth and three gaps of 8 make 3 * 128 +
    /// 152 + 24 = 560, exactly the width of the "Actions" entry in Layout. Widen one and the row no
    /// longer fits.
    /// </summary>
    const float HeaderButtonWidth = 128f;
    /// <summary>The longest caption of the row needs a wider button to stay near the others' size.</summary>
    const float WithdrawButtonWidth = 152f;
    const float HeaderCaptionInset = 12f;

    /// <summary>
    /// Two rows need 2 * 316 + 22 spacing + 40 padding = 694 units, which fits the 858 that the
    /// games viewport has at a height of 1080.
    /// </summary>
    static readonly Vector2 LandscapeCell = new(250, 316);
    /// <summary>
    /// Two columns need 2 * 440 + 28 spacing + 48 padding = 956 units, which fits the 1008 that the
    /// games viewport has at a width of 1080.
    /// </summary>
    static readonly Vector2 PortraitCell = new(440, 556);

    /// <summary>
    /// The order matters. The components on "Lobby" come first because the builders fetch them from
    /// there, the sections come next, and the layout manager is added only once the marked elements
    /// exist.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        new SceneObject("ProfileManager").AddComponent<ProfileManager>();
        var canvas = Ui.Canvas("Canvas");
        var layout = Layout();

        // Screen and Popups are siblings under the canvas, so the pop-ups can be drawn over the
        // entire lobby and dim it as one layer.
        var screen = new SceneObject("Screen", canvas);
        Ui.Rect(screen).Stretch();

        var lobby = new SceneObject("Lobby", screen);
        Ui.Rect(lobby).Stretch();
        // Must sit on the same object as Profile and be there before the first PopUp call, since
        // PopUp and Panel reach it through profile.GetComponent and do not check for null.
        lobby.AddComponent<LobbyPanels>();
        var selection = lobby.AddComponent<GameSelection>();
        var profile = lobby.AddComponent<Profile>();
        // Games fetches this component through Profile to bind the tiles that need a download, so
        // it has to be added before Games runs.
        lobby.AddComponent<AddressableDownload>();

        var popups = new SceneObject("Popups", canvas);
        Ui.Rect(popups).Stretch();
        Ui.Overlay(popups).SetActive(false);

        Header(screen, layout, profile);
        Tabs(screen, layout, profile);
        Banners(screen, layout, profile, popups);
        Games(screen, layout, profile, selection, popups);
        UpdatePopup(popups, profile);
        ProfilePanel(popups, profile);
        GuestPanel(popups, profile);
        // Binds the pop-up layer and the profile into PopUp, so the payment and referral builders
        // need only a name, title and size, and their panels still land in LobbyPanels for lookup
        // by name.
        Vantora.Platform.Payments.DepositScene.PopUpFactory popUp = (name, title, size) => PopUp(popups, profile, name, title, size);
        Vantora.Platform.Payments.DepositScene.Build(popups, popUp);
        Vantora.Platform.Payments.WithdrawScene.Build(popUp, profile);
        // This panel and the next two are kept as objects, so the menu entries below capture them
        // directly and need no lookup by name.
        var statement = Vantora.Platform.Payments.WithdrawScene.BuildStatement(popUp);
        var refer = Referral.ReferralScene.BuildShare(popUp);
        var earnings = Referral.ReferralScene.BuildEarnings(popUp);
        HistoryPanel(popups, profile);
        Notifications.LobbyMenuPanels.Build(screen, popups, lobby, profile,
            ("StatementButton", "Statement", Palette.TextMuted, () => profile.PopUpPanelOpen(statement)),
            ("ReferButton", "Refer & Earn", Palette.Gold, () => profile.PopUpPanelOpen(refer)),
            ("ReferralEarningsButton", "Referral Earnings", Palette.ChipGreen, () => profile.PopUpPanelOpen(earnings)));
        // The welcome banner is the first thing a player sees, over any other pop-up.
        popups.Find("Banner")!.SetAsLastSibling();

        // Arranged for the window's shape as it wakes, after everything it places exists.
        screen.AddComponent<UILayoutManager>().profile = layout;
        // Puts the pop-up layer after every other child of the canvas, so that it is drawn on top
        // of the screen.
        popups.SetAsLastSibling();
        popups.AddComponent<Rondel.GuiController>();
    }

    // --- header -------------------------------------------------------------------------------------

    static void Header(SceneObject screen, UILayoutProfile layout, Profile profile)
    {
        // Created with no size or position, because both come from the "Header" entry in Layout.
        // The other marked panels with a zero size work the same way.
        var header = Ui.Panel(screen, "Header", Vector2.Zero, Palette.Panel, 0f);
        Mark(header, "Header", layout);
        var accent = Ui.Panel(header, "Accent", Vector2.Zero, Palette.Gold, 0f);
        // Anchored to both ends of the header's bottom edge, so the line follows the header's
        // width in either orientation. It is 4 units high and raised by half of that.
        Ui.Rect(accent).AnchorMin = Vector2.Zero;
        Ui.Rect(accent).AnchorMax = new Vector2(1, 0);
        Ui.Rect(accent).SizeDelta = new Vector2(0, 4);
        Ui.Rect(accent).AnchoredPosition = new Vector2(0, 2);

        var player = new SceneObject("Player", header);
        Ui.Rect(player);
        Mark(player, "Player", layout);
        // A corner radius of half the side turns the square into a disc. The 96 unit avatar on the
        // 108 unit ring leaves a gold rim of 6 units.
        var ring = Ui.Panel(player, "AvatarRing", new Vector2(108, 108), Palette.Gold, 54f);
        Ui.Rect(ring).At(new Vector2(0, 0.5f), new Vector2(108, 108));
        var avatar = RoundPicture(ring, "Avatar", 96f);
        profile.profilepic = avatar.GetComponent<Image>();
        // A fully transparent button with no caption lies over the picture and takes the tap, so
        // the picture itself needs no button behaviour.
        Ui.Button(avatar, "ProfileButton", "", new Vector2(96, 96), Color.White.WithAlpha(0f))
            .OnClick.AddListener(() => profile.PopUpPanelOpen(Panel(profile, "Profile")));
        profile.name = Ui.Label(player, "PlayerName", "", 36f, Palette.Text, HorizontalAlignment.Left, new Vector2(360, 50));
        // The text starts at 132, which is the 108 unit ring plus a gap of 24. The name sits above
        // the centre line and the id below it.
        Ui.Rect(profile.name.Object).At(new Vector2(0, 0.5f), new Vector2(360, 50), new Vector2(132, 20));
        profile.id = Ui.Label(player, "PlayerId", "", 28f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(360, 40));
        Ui.Rect(profile.id.Object).At(new Vector2(0, 0.5f), new Vector2(360, 40), new Vector2(132, -24));

        WalletPill(header, layout, profile);

        var actions = new SceneObject("Actions", header);
        Ui.Rect(actions);
        Mark(actions, "Actions", layout);
        var row = actions.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleRight;
        // The lambda calls Panel on each press and not now: the menu panel is built later in
        // Build, and a lookup at this point would throw.
        HeaderButton(actions, "MenuButton", "Menu", () => profile.PopUpPanelOpen(Panel(profile, Notifications.LobbyMenuPanels.MenuName)));
        HeaderButton(actions, "WithdrawButton", "Withdraw", () => profile.PopUpPanelOpen(Panel(profile, "Withdrawal Logs")), WithdrawButtonWidth);
        // The history panel dims the lobby itself and is shown by activating it, not as a pop-up.
        HeaderButton(actions, "HistoryButton", "History", () => Panel(profile, GameHistoryScene.Name).SetActive(true));
        HeaderButton(actions, "LogoutButton", "Logout", profile.logout);
    }

    /// <summary>
    /// The balance between the coin and the two buttons: the amount has its own box, clear of both, and is drawn
    /// smaller rather than cut when it is too long for it.
    /// </summary>
    static void WalletPill(SceneObject header, UILayoutProfile layout, Profile profile)
    {
        // Edge is (92 - 64) / 2 = 14, so a button keeps the same distance from the pill's end as
        // from its top and bottom. The coin gets Edge + 2 = 16 for the same reason, being 60 units
        // high.
        const float Height = 92f, Button = 64f, Edge = 14f, Gap = 10f;
        var pill = Ui.Panel(header, "WalletPill", new Vector2(WalletPillWidth, Height), Palette.Night, Height / 2f);
        Mark(pill, "WalletPill", layout);
        var coin = Ui.Panel(pill, "Coin", new Vector2(60, 60), Palette.Gold, 30f);
        Ui.Rect(coin).At(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(Edge + 2, 0));
        Ui.Rect(Ui.Label(coin, "Symbol", "\u20B9", 36f, Palette.Night, boxSize: new Vector2(60, 60)).Object).Stretch();
        var add = Ui.Button(pill, "AddCash", "+", new Vector2(Button, Button), Palette.ChipGreen, Palette.Text);
        Ui.Rect(add.Object).At(new Vector2(1, 0.5f), new Vector2(Button, Button), new Vector2(-Edge, 0));
        add.OnClick.AddListener(() => profile.PopUpPanelOpen(Panel(profile, "ADD Chip")));
        var refresh = Ui.Button(pill, "RefreshWallet", "\u21BB", new Vector2(Button, Button), Palette.PanelEdge, Palette.Text);
        // Offset by 14 + 64 + 10 = 88 from the right end, which leaves a gap of 10 units beside
        // the add button.
        Ui.Rect(refresh.Object).At(new Vector2(1, 0.5f), new Vector2(Button, Button), new Vector2(-(Edge + Button + Gap), 0));
        refresh.OnClick.AddListener(profile.UpdateWalletButton);
        // The animator goes on the caption and not on the button, so only the arrow symbol turns
        // while the button's background stays still.
        var spin = refresh.Object.Find("Text")!.AddComponent<StateAnimator>();
        spin.States[Profile.RefreshWalletState] = o =>
        {
            // Each run starts from the upright angle, even if an earlier turn was interrupted part
            // of the way round.
            o.Transform.LocalEulerAngles = Vector3.Zero;
            return Tweens.Rotate(o.Transform, new Vector3(0, 0, -360), 0.6f).SetEase(Ease.OutQuad);
        };
        // Profile gets the animator itself; the animation is played by asking it for the state
        // registered under RefreshWalletState.
        profile.RefreshWallet = spin;

        // The amount takes what the pill leaves between the coin and the buttons, in either orientation's width.
        var left = Edge + 2 + 60 + Gap + 2;
        // left comes to 14 + 2 + 60 + 10 + 2 = 88 and right to 14 + 128 + 20 = 162, so the amount
        // has 250 units in the 500 wide pill and 210 in the 460 wide portrait one.
        var right = Edge + 2 * Button + 2 * Gap;
        var inset = (Height - 60f) / 2f;
        profile.wallet = Ui.Label(pill, "Wallet", "", 38f, Palette.Gold, HorizontalAlignment.Left, new Vector2(WalletPillWidth - left - right, 60));
        // Stretching by insets replaces the fixed box given above, so the label follows the pill
        // when the layout changes its width. BestFit then shrinks long amounts to that box.
        Ui.Rect(profile.wallet.Object).Stretch(left, inset, right, inset);
        profile.wallet.Object.AddComponent<BestFit>();
    }

    /// <summary>Four of these fit the header's action row in either orientation; a longer word is drawn smaller.</summary>
    static void HeaderButton(SceneObject parent, string name, string text, Action onClick, float width = HeaderButtonWidth)
    {
        var button = Ui.Button(parent, name, text, new Vector2(width, 76), Palette.PanelEdge, Palette.Text);
        // The row's layout group arranges its children, so the wanted width is also stated as a
        // preferred width and not only as the button's own size.
        button.Object.AddComponent<LayoutElement>().PreferredWidth = width;
        // The caption keeps clear of the rounded ends; a longer word is drawn smaller rather than touching them.
        var caption = button.Object.Find("Text")!;
        Ui.Rect(caption).Stretch(HeaderCaptionInset, 0, HeaderCaptionInset, 0);
        caption.AddComponent<BestFit>();
        button.OnClick.AddListener(onClick);
    }

    /// <summary>The panels are made after the header; a button looks its panel up by name when pressed.</summary>
    static SceneObject Panel(Profile profile, string name) =>
        profile.GetComponent<LobbyPanels>()!.Of(name);

    // --- tabs ---------------------------------------------------------------------------------------

    static void Tabs(SceneObject screen, UILayoutProfile layout, Profile profile)
    {
        var rail = Ui.Panel(screen, "Rail", Vector2.Zero, Palette.Panel, 24f);
        Mark(rail, "Rail", layout);
        // Keeps one highlight image per tab, added in tab order by the loop below.
        var highlight = rail.AddComponent<Notifications.SelectGamesMenu>();
        for (var i = 0; i < LobbyTiles.Tabs.Length; i++)
        {
            // A for loop has a single variable shared by all its passes. Without this copy every
            // tab's handler would read i after the loop and pass Tabs.Length to ShowGames.
            var tab = i;
            var button = Ui.Button(rail, "Tab " + i, LobbyTiles.Tabs[i].Title, new Vector2(190, 96), Palette.PanelEdge, Palette.Text);
            Mark(button.Object, "Tab " + i, layout);
            // The chosen tab's look, named after its tab: gold with a dark caption, over the plain one.
            var chosen = Ui.Panel(button.Object, button.Object.Name, Vector2.Zero, Palette.Gold, button.GetComponent<Image>()!.CornerRadius);
            Ui.Rect(chosen).Stretch();
            // The highlight covers the whole button; if it took taps itself, the button beneath
            // could miss them.
            chosen.GetComponent<Image>()!.RaycastTarget = false;
            // The font size is read from the button's own caption, so the dark text lies exactly
            // where the plain one was and the tab does not seem to jump when chosen.
            Ui.Rect(Ui.Label(chosen, "Text", LobbyTiles.Tabs[i].Title, button.Object.Find("Text")!.GetComponent<TextLabel>()!.FontSize, Palette.Night).Object).Stretch();
            // The first tab starts highlighted; the others stay plain until they are pressed.
            chosen.SetActive(i == 0);
            highlight.images.Add(chosen.GetComponent<Image>()!);
            // A press does two separate things: it switches the games shown and moves the
            // highlight. Leaving either out would let the marked tab and the visible tiles
            // disagree.
            button.OnClick.AddListener(() =>
            {
                profile.ShowGames(tab);
                highlight.ClickAllButton(button.Object);
            });
        }
    }

    // --- banners ------------------------------------------------------------------------------------

    static void Banners(SceneObject screen, UILayoutProfile layout, Profile profile, SceneObject popups)
    {
        var strip = Ui.ScrollList(screen, "Banners", Vector2.Zero, spacing: 18f);
        Mark(strip.Object, "Banners", layout);
        // Banners scroll only up and down, in both orientations, even though the strip is a tall
        // column in landscape and a wide row in portrait.
        strip.Horizontal = false;
        var content = strip.Content!.Object;
        // Each banner is as tall as its shape asks, so the strip scrolls over what it shows.
        content.GetComponent<VerticalLayoutGroup>()!.ControlChildHeight = true;
        // A pattern tile for the banner manager, kept inactive so that it is never seen as an
        // empty banner. Whatever a banner tile needs must be added here before it is handed over.
        var template = new SceneObject("BannerTile", content);
        Ui.Rect(template);
        var picture = template.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.CornerRadius = 16f;
        picture.Color = Color.White;
        // Only a starting height; BannerShape replaces it as soon as an active tile has a width.
        template.AddComponent<LayoutElement>().PreferredHeight = 130;
        template.AddComponent<BannerShape>();
        template.SetActive(false);

        // The welcome banner: a picture in a frame. The referral invite copies it, so its parts keep these names.
        var welcome = Ui.Panel(popups, "Banner", new Vector2(900, 700), Palette.Panel, 32f);
        var frame = Ui.Panel(welcome, "FrameOverlay", new Vector2(796, 486), Palette.Gold, 26f);
        Ui.Rect(frame).At(new Vector2(0.5f, 0.5f), new Vector2(796, 486), new Vector2(0, 50));
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var image = Ui.Panel(frame, "BannerIMG", new Vector2(780, 470), Color.White, 20f).GetComponent<Image>()!;
        // Insets of 8 inside the 796 x 486 frame give the picture its 780 x 470 and leave the
        // frame visible as an even gold border.
        Ui.Rect(image.Object).Stretch(8, 8, 8, 8);
        image.PreserveAspect = true;
        CloseButton(welcome, profile, "Cancel");
        var play = Ui.Button(welcome, "PlayNow", "PLAY NOW", new Vector2(320, 84));
        Ui.Rect(play.Object).At(new Vector2(0.5f, 0f), new Vector2(320, 84), new Vector2(0, 70));
        play.OnClick.AddListener(() => PopUpUtil.ButtonCancel(welcome));
        welcome.SetActive(false);

        var manager = strip.Object.AddComponent<BannerManager>();
        manager.bannerTemplate = template;
        manager.bannerparent = content;
        manager.banner_obj = welcome;
        manager.banner_img = image;
        // Enabled by the settings chain once the welcome banner has arrived.
        manager.Enabled = false;
        profile.banner = manager;
    }

    /// <summary>Keeps a banner as tall as its width allows at the banners' 3 : 1 shape, in either orientation.</summary>
    sealed class BannerShape : Component
    {
        /// <summary>
        /// Checked every frame, so a change of orientation or window size is picked up without any
        /// event.
        /// </summary>
        protected override void LateUpdate()
        {
            // A tile lacking either component is left as it is.
            if (GetComponent<UIRect>() is not { } rect || GetComponent<LayoutElement>() is not { } element) return;
            // A width of 430 gives 143 and one of 1032 gives 344. If the viewport were only 300
            // high, the second would be cut to 300.
            var height = MathF.Round(rect.Size.X / 3f);
            // A banner taller than the strip's window would never be seen whole.
            if (GetComponentInParent<ScrollView>()?.Viewport is { } viewport && viewport.Size.Y > 0)
                height = MathF.Min(height, MathF.Floor(viewport.Size.Y));
            // A zero height means the tile has not been laid out yet and is ignored. The half unit
            // tolerance avoids setting the same height again, and with it needless layout work, on
            // each frame.
            if (height > 0 && MathF.Abs(element.PreferredHeight - height) > 0.5f) element.PreferredHeight = height;
        }
    }

    // --- games --------------------------------------------------------------------------------------

    static void Games(SceneObject screen, UILayoutProfile layout, Profile profile, GameSelection selection, SceneObject popups)
    {
        // Fills the game area in three steps: the tiles of LobbyTiles.Games go into the grid, the
        // slot tiles wait in an inactive holder, and the scroll view and orientation switcher are
        // wired up last, when the number of tiles is known.
        var games = Ui.Panel(screen, "Games", Vector2.Zero, Palette.Panel.WithAlpha(0.6f), 24f);
        Mark(games, "Games", layout);
        var viewport = new SceneObject("Viewport", games);
        Ui.Rect(viewport).Stretch(12, 12, 12, 12);
        // Clips the tiles to the viewport, so those scrolled out do not cover the rest of the
        // lobby.
        viewport.AddComponent<RectMask>();

        // Both roots exist at all times and share one grid. It starts under the horizontal root,
        // and the switcher is given both roots and the grid so it can serve either orientation.
        var vertical = Root(viewport, "VerticalContent", portrait: true);
        var horizontal = Root(viewport, "HorizontalContent", portrait: false);
        var grid = new SceneObject("Grid", horizontal);
        Ui.Rect(grid);
        var cells = grid.AddComponent<GridLayoutGroup>();
        grid.AddComponent<AutoLayoutRebuilder>();
        profile.gridlayoutgroup = cells;
        profile.gamecontent = grid;

        var download = profile.GetComponent<AddressableDownload>()!;
        // Built before the loop because the tournament tiles capture this panel in their handlers.
        var tournaments = TournamentPanel(popups, profile);
        foreach (var game in LobbyTiles.Games)
        {
            var tile = LobbyTiles.Tile(grid, game.Key, download: game.Action == TileAction.Download);
            var button = tile.GetComponent<Button>()!;
            // Decides what a tap does. Download tiles hand their button to the download component,
            // while the others get a listener; an action without a case here leaves the tile with
            // no handler, so a new TileAction needs its own branch.
            switch (game.Action)
            {
                case TileAction.Download: download.Bind(button, game.Target); break;
                case TileAction.Open: button.OnClick.AddListener(() => selection.loaddynamicscenebyname(game.Target)); break;
                case TileAction.Tournaments:
                    button.OnClick.AddListener(() =>
                    {
                        // The panel is opened before its content is requested from Profile.
                        profile.PopUpPanelOpen(tournaments);
                        profile.ShowTournamentType();
                    });
                    break;
                case TileAction.Practice: button.OnClick.AddListener(selection.PracticeRummy); break;
                case TileAction.Ludo: button.OnClick.AddListener(selection.OpenLudo); break;
            }
            // Each tile is recorded twice, in the list of all games and in the list of its tab.
            // Both hold the same object, not a copy.
            profile.allgames.Add(tile);
            ListOf(profile, game.Tab).Add(tile);
        }

        // The slot tiles wait outside the grid until the lobby moves them in.
        var holder = new SceneObject("ContentVerti", viewport);
        Ui.Rect(holder);
        var slots = new SceneObject("Content (1)", holder);
        Ui.Rect(slots);
        // Deactivating the holder hides every slot tile at once, while each tile keeps its own
        // active state for when it is moved out.
        holder.SetActive(false);
        foreach (var slot in Profile.SlotTiles)
        {
            var tile = LobbyTiles.Tile(slots, slot.TileName);
            // The scene's own tap; the lobby replaces it when it moves the tile.
            tile.GetComponent<Button>()!.OnClick.AddListener(selection.ShowComingSoon);
            profile.allgames.Add(tile);
            profile.Slotgames.Add(tile);
        }
        // Relies on a slot tile with exactly this object name; if it is renamed or dropped from
        // Profile.SlotTiles, the lookup returns null and building fails at the next line.
        var korv = slots.Find("korv")!;
        var frames = korv.AddComponent<SpriteAnimationLoader>();
        frames.spriteAtlas = GameArt.SlotFrames("Korvane_", 24);
        frames.spritePrefix = "Korvane_";
        frames.startIndex = 0;
        // Both ends are inclusive: frames 0 to 23 are the 24 loaded above. Change the two numbers
        // together.
        frames.endIndex = 23;
        frames.frameRate = 0.08f;

        var scroll = games.AddComponent<ScrollView>();
        scroll.Viewport = Ui.Rect(viewport);
        // Starts with the horizontal root as content, the one that holds the grid at this point.
        scroll.Content = Ui.Rect(horizontal);

        var switcher = games.AddComponent<UIScrollOrientationManager>();
        switcher.scrollRect = scroll;
        switcher.referenceRT = Ui.Rect(screen);
        switcher.horizontalRoot = Ui.Rect(horizontal);
        switcher.verticalRoot = Ui.Rect(vertical);
        switcher.gridRoot = Ui.Rect(grid);
        switcher.viewport = Ui.Rect(viewport);
        switcher.grid = cells;
        switcher.portraitViewportOffsets = new ViewportOffsets(12, 12, 12, 12);
        switcher.landscapeViewportOffsets = new ViewportOffsets(12, 12, 12, 12);
        // Taken after both loops, so it covers slot tiles as well as games. The same number serves
        // as rows in portrait and columns in landscape: a count of 10 would lay 20 tiles out as
        // two columns of 10 or two rows of 10.
        var count = Profile.GetNumber(profile.allgames.Count);
        switcher.portraitGrid = new GridLayoutSettings
        {
            // Rows are the constraint in portrait, so the list keeps two columns and grows downwards.
            cellSize = PortraitCell, spacing = new Vector2(28, 28), padding = Padding.All(24),
            constraint = GridConstraint.FixedRowCount, constraintCount = count, childAlignment = TextAnchor.UpperCenter,
            startAxis = GridAxis.Horizontal,
        };
        switcher.landscapeGrid = new GridLayoutSettings
        {
            // Columns are the constraint in landscape, so the strip keeps two rows and grows sideways.
            cellSize = LandscapeCell, spacing = new Vector2(22, 22), padding = Padding.All(20),
            constraint = GridConstraint.FixedColumnCount, constraintCount = count, childAlignment = TextAnchor.MiddleLeft,
        };
    }

    /// <summary>
    /// Returns Profile's own list, so adding to the result changes the lobby's tabs directly. A tab
    /// not named here falls through to the slot games.
    /// </summary>
    static List<SceneObject> ListOf(Profile profile, GameTab tab) => tab switch
    {
        GameTab.Rummy => profile.rummygames,
        GameTab.Casino => profile.smallgames,
        GameTab.Wheels => profile.roulettegames,
        GameTab.Arcade => profile.coingames,
        _ => profile.Slotgames,
    };

    /// <summary>
    /// Makes a scroll content that fills the viewport across the scroll direction and grows along
    /// it. In portrait it hangs from the top edge and extends downwards; in landscape it is held by
    /// the left edge and extends to the right.
    /// </summary>
    static SceneObject Root(SceneObject viewport, string name, bool portrait)
    {
        var root = new SceneObject(name, viewport);
        var rect = Ui.Rect(root);
        rect.AnchorMin = portrait ? new Vector2(0, 1) : Vector2.Zero;
        rect.AnchorMax = portrait ? Vector2.One : new Vector2(0, 1);
        rect.Pivot = portrait ? new Vector2(0.5f, 1) : new Vector2(0, 1);
        // On the stretched axis a zero delta means exactly as large as the viewport. On the other
        // axis the anchors coincide, so the size starts at zero.
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        if (portrait)
        {
            var column = root.AddComponent<VerticalLayoutGroup>();
            column.ControlChildWidth = column.ChildForceExpandWidth = column.ControlChildHeight = true;
        }
        else
        {
            var row = root.AddComponent<HorizontalLayoutGroup>();
            row.ControlChildWidth = row.ControlChildHeight = true;
            row.ChildAlignment = TextAnchor.MiddleLeft;
        }
        return root;
    }

    // --- panels -------------------------------------------------------------------------------------

    /// <summary>The lobby's pop-up panels by name, for the buttons made before them.</summary>
    sealed class LobbyPanels : Component
    {
        readonly Dictionary<string, SceneObject> _panels = new();

        /// <summary>
        /// Keyed by the object's name; a second panel with the same name silently takes the place
        /// of the first.
        /// </summary>
        public void Add(SceneObject panel) => _panels[panel.Name] = panel;

        /// <summary>
        /// Throws and names the missing panel, so a mistyped name is reported clearly at the press
        /// that used it and not later as a null reference.
        /// </summary>
        public SceneObject Of(string name) =>
            _panels.TryGetValue(name, out var panel) ? panel : throw new InvalidOperationException($"The lobby has no panel '{name}'.");
    }

    /// <summary>
    /// Makes the common shell of a pop-up, registers it under its object name and returns it
    /// closed. Callers add their own content below the title band, which takes the top 110 units.
    /// </summary>
    internal static SceneObject PopUp(SceneObject popups, Profile profile, string name, string title, Vector2 size)
    {
        var panel = Ui.Panel(popups, name, size, Palette.Panel, 32f);
        profile.GetComponent<LobbyPanels>()!.Add(panel);
        var band = Ui.Panel(panel, "TitleBand", new Vector2(size.X, 110), Palette.PanelEdge, 32f);
        Ui.Rect(band).At(new Vector2(0.5f, 1f), new Vector2(size.X, 110));
        band.GetComponent<Image>()!.RaycastTarget = false;
        // Leaving out 200 units of width keeps 100 free on each side, enough for the close button,
        // which reaches 20 + 76 = 96 in from the right. The 80 high box with 15 above it is
        // centred in the 110 high band.
        var heading = Ui.Label(panel, "Title", title, 48f, Palette.Gold, boxSize: new Vector2(size.X - 200, 80));
        Ui.Rect(heading.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 200, 80), new Vector2(0, -15));
        // Added after the band and the title, so it is drawn over them.
        CloseButton(panel, profile);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Centres the cross in a 110 unit title band, with 17 + 76 + 17. The name can be changed
    /// because the welcome banner's button is called "Cancel".
    /// </summary>
    static void CloseButton(SceneObject panel, Profile profile, string name = "Close")
    {
        var close = Ui.Button(panel, name, "\u2715", new Vector2(76, 76), Palette.ChipRed, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-20, -17));
        close.OnClick.AddListener(() => profile.PopUpPanelClose(panel));
    }

    /// <summary>
    /// Places a centred line of text. y counts downwards from the panel's top edge, hence the minus
    /// sign below, and the box is 1.6 times the font size high: 57.6 for the default 36.
    /// </summary>
    static TextLabel Line(SceneObject panel, string name, string text, float y, float size = 36f, Color? color = null, float width = 760f)
    {
        var label = Ui.Label(panel, name, text, size, color ?? Palette.Text, boxSize: new Vector2(width, size * 1.6f));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(width, size * 1.6f), new Vector2(0, -y));
        return label;
    }

    static void UpdatePopup(SceneObject popups, Profile profile)
    {
        var panel = PopUp(popups, profile, "UpdateAppPopup", "Update available", new Vector2(860, 520));
        Line(panel, "Message", "A new version of Vantora is ready.\nUpdate now to keep playing with the latest tables.", 220, 34f, Palette.TextMuted);
        var update = Ui.Button(panel, "UPDATE NOW", "UPDATE NOW", new Vector2(360, 92));
        Ui.Rect(update.Object).At(new Vector2(0.5f, 0f), new Vector2(360, 92), new Vector2(0, 90));
        // The button and its panel are handed to Profile, which is the one to decide when the
        // pop-up is shown; here the button gets no listener.
        profile.UpdateApp = update;
        profile.UpdateAppPopup = panel;
    }

    /// <summary>A player's picture in a round ring: a disc until a picture comes, then the picture's round middle.</summary>
    static SceneObject RoundPicture(SceneObject ring, string name, float diameter)
    {
        var picture = Ui.Panel(ring, name, new Vector2(diameter, diameter), Palette.PanelEdge, diameter / 2f);
        var image = picture.GetComponent<Image>()!;
        image.PreserveAspect = true;
        // Clips the picture to a circle, since a loaded photo is usually rectangular and would
        // otherwise show its corners over the ring.
        image.ClipToCircle = true;
        return picture;
    }

    /// <summary>
    /// The left-aligned counterpart of Line: x and y count from the panel's top left corner, with y
    /// growing downwards. The text starts empty and is set later through the returned label.
    /// </summary>
    static TextLabel Left(SceneObject panel, string name, float x, float y, float size, Color color)
    {
        var label = Ui.Label(panel, name, "", size, color, HorizontalAlignment.Left, new Vector2(600, size * 1.5f));
        Ui.Rect(label.Object).At(new Vector2(0f, 1f), new Vector2(600, size * 1.5f), new Vector2(x, -y));
        return label;
    }

    static void GuestPanel(SceneObject popups, Profile profile)
    {
        var panel = PopUp(popups, profile, "GuestPopup", "Create your account", new Vector2(860, 560));
        Line(panel, "Message", "Guests can play, but deposits, withdrawals\nand a profile need a registered account.", 220, 34f, Palette.TextMuted);
        var register = Ui.Button(panel, "RegisterButton", "REGISTER NOW", new Vector2(380, 92));
        Ui.Rect(register.Object).At(new Vector2(0.5f, 0f), new Vector2(380, 92), new Vector2(0, 90));
        register.OnClick.AddListener(profile.GuestRegister);
        // Kept on Profile so the lobby can show it when a guest tries something that needs an
        // account.
        profile.GuestPopup = panel;
    }

    /// <summary>The game history; its tabs of the admin host's games are the lobby's history entries.</summary>
    static void HistoryPanel(SceneObject popups, Profile profile)
    {
        var history = GameHistoryScene.Build(popups);
        // GameHistoryScene builds its own panel without PopUp, so it is registered by hand. Its
        // object name must equal GameHistoryScene.Name, the key the header's History button looks
        // up.
        profile.GetComponent<LobbyPanels>()!.Add(history.Object);
        foreach (var tab in history.m_allChild)
        {
            // The two lists are filled in step, so the same index gives a tab and its name. Add to
            // both or to neither.
            profile.allhistory.Add(tab);
            profile.activegamenames.Add(tab.Name);
        }
    }

    static SceneObject TournamentPanel(SceneObject popups, Profile profile)
    {
        var panel = PopUp(popups, profile, "Tournaments", "Tournaments", new Vector2(900, 860));
        var list = Ui.ScrollList(panel, "Types", new Vector2(800, 660), 16f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0f), new Vector2(800, 660), new Vector2(0, 40));
        // The pattern row for one tournament type. Its icon and label are stored in
        // Tournamenttypedata, so a copy can be filled in without searching its children, and it
        // stays inactive because it is not itself an entry.
        var template = Ui.Panel(list.Content!.Object, "TournamentType", new Vector2(760, 120), Palette.PanelEdge, 20f);
        template.AddComponent<LayoutElement>().PreferredHeight = 120;
        template.AddComponent<Button>();
        var data = template.AddComponent<Tournamenttypedata>();
        var icon = Ui.Panel(template, "Icon", new Vector2(96, 96), Palette.Night, 16f).GetComponent<Image>()!;
        Ui.Rect(icon.Object).At(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(70, 0));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = Ui.Label(template, "Name", "", 38f, Palette.Text, HorizontalAlignment.Left, new Vector2(560, 60));
        Ui.Rect(text.Object).At(new Vector2(0f, 0.5f), new Vector2(560, 60), new Vector2(190, 0));
        data.img = icon;
        data.txt = text;
        template.SetActive(false);
        profile.tournamentTemplate = template;
        profile.tournamentcontent = list.Content!.Object;
        return panel;
    }

    // --- arrangement per orientation -----------------------------------------------------------------

    static void Mark(SceneObject o, string id, UILayoutProfile layout) => UILayoutElement.Mark(o, id, layout);

    /// <summary>Where every marked element goes in landscape (1920 x 1080 units) and in portrait (1080 x 1920).</summary>
    static UILayoutProfile Layout()
    {
        var top = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        var layout = new UILayoutProfile();
        void Add(string id, LayoutData landscape, LayoutData portrait) =>
            layout.entries.Add(new UILayoutEntry { elementID = id, landscape = landscape, portrait = portrait });

        Add("Header",
            Data(top, topRight, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderLandscape)),
            Data(top, topRight, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderPortrait)));
        // In portrait the player takes the header's first row, from 14 to 134 units down. The
        // wallet pill and the buttons share the second row, starting at 150 and 156, inside the
        // header's 260.
        Add("Player",
            Data(left, left, left, new Vector2(Margin, 0), new Vector2(560, 120)),
            Data(top, top, top, new Vector2(Margin, -14), new Vector2(560, 120)));
        // The landscape offset clears the buttons: they end 24 + 560 = 584 units from the right
        // edge, so 620 leaves a gap of 36.
        Add("WalletPill",
            Data(right, right, right, new Vector2(-620, 0), new Vector2(WalletPillWidth, 92)),
            Data(top, top, top, new Vector2(Margin, -150), new Vector2(WalletPillWidthPortrait, 92)));
        // In portrait the scale shrinks the row to 560 * 0.92 = 515 units, so it begins at about
        // 541 while the pill ends at 24 + 460 = 484.
        Add("Actions",
            Data(right, right, right, new Vector2(-Margin, 0), new Vector2(560, 80)),
            // Slightly smaller in portrait, so the four buttons keep clear of the wallet pill on the same row.
            Data(topRight, topRight, topRight, new Vector2(-Margin, -156), new Vector2(560, 80)) with { scale = new Vector3(0.92f, 0.92f, 1f) });

        // Tabs down the rail in landscape, along the bottom in portrait.
        var railTop = HeaderLandscape + Margin;
        // The anchors span the full height, so the size is added to that span and a negative one
        // shortens it. railTop is 174, and 1080 - (174 + 24) leaves a rail 882 units high.
        Add("Rail",
            Data(Vector2.Zero, top, top, new Vector2(Margin, -railTop), new Vector2(RailWidth, -(railTop + Margin))),
            Data(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, FooterPortrait)));
        for (var i = 0; i < LobbyTiles.Tabs.Length; i++)
        {
            // The middle of the tab's equal share of the footer; with four tabs the first would be
            // at 0.125 and the second at 0.375. Landscape instead stacks them 116 apart, the 96
            // unit height plus a gap of 20.
            var slot = new Vector2((i + 0.5f) / LobbyTiles.Tabs.Length, 0.5f);
            Add("Tab " + i,
                Data(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20 - i * 116), new Vector2(190, 96)),
                Data(slot, slot, new Vector2(0.5f), Vector2.Zero, new Vector2(170, 96)));
        }

        // Comes to 24 + 230 + 24 = 278, and gamesLeft below to 278 + 430 + 24 = 732, so in
        // landscape the games get the remaining 1164 of 1920 units.
        var bannerLeft = Margin + RailWidth + Margin;
        Add("Banners",
            Data(Vector2.Zero, top, top, new Vector2(bannerLeft, -railTop), new Vector2(BannerColumn, -(railTop + Margin))),
            Data(top, topRight, new Vector2(0.5f, 1), new Vector2(0, -(HeaderPortrait + Margin)), new Vector2(-2 * Margin, BannerRowPortrait)));
        var gamesLeft = bannerLeft + BannerColumn + Margin;
        // The four values are insets from the screen's edges. In portrait the top inset is 260 +
        // 24 + 360 + 24 = 668 and the bottom one 174, leaving 1078 units between the banners and
        // the tabs.
        Add("Games",
            Stretched(gamesLeft, Margin, Margin, railTop),
            Stretched(Margin, FooterPortrait + Margin, Margin, HeaderPortrait + Margin + BannerRowPortrait + Margin));
        return layout;
    }

    static LayoutData Data(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize = 0f, int siblingIndex = -1) => LayoutData.At(anchorMin, anchorMax, pivot, position, size, fontSize, siblingIndex);

    static LayoutData Stretched(float left, float bottom, float right, float top) => LayoutData.Stretched(left, bottom, right, top);
}
