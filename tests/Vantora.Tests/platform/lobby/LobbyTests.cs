/*
 * Runs the lobby scene against a server whose accounts, settings and switches each test sets, then
 * checks scene objects, stored preferences, toasts and log lines. Server state is normally set
 * before the lobby opens, because the lobby fills itself from the server's reply; tests that
 * change it later reload the scene, fetch again or press a button to bring the change in. Server
 * access goes through Sync, and time moves on only as the host is stepped, so results that arrive
 * later are awaited with Host.RunUntil. The grid-count and masking theories call static Profile
 * helpers and open no scene.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Auth;
using Vantora.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Lobby;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These need that, because they share static
/// state such as Preferences, SpriteManager.Instance, Toast.Current and LobbyTiles.Games.
/// </summary>
[Collection("Runtime")]
public sealed class LobbyTests : LobbyTestBase
{
    /// <summary>
    /// An object without a TextLabel makes this throw, so looking at the wrong object fails the
    /// test instead of comparing null.
    /// </summary>
    static string Text(SceneObject o) => o.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Follows one full opening from server reply to finished tiles, then loads the same scene
    /// again to tell what is done per opening from what is done once per run.
    /// </summary>
    [Fact]
    public void The_lobby_fills_the_header_stores_the_reply_and_builds_grid_banners_and_the_welcome_banner_once()
    {
        // The single decimal in "1250.5" matters: a header that formatted the balance would show
        // something else, such as "1250.50".
        Sync(() => Server.SetAccount("1001", new Dictionary<string, string> { ["wallet"] = "1250.5", ["winning_wallet"] = "300", ["bonus_wallet"] = "25" }));
        OpenLobbyAs("1001");

        Assert.Equal("Asha Verma", Text(Host.Find("PlayerName")));
        Assert.Equal("ID :1001", Text(Host.Find("PlayerId")));
        // As stored: the header does not format the balance.
        Assert.Equal("1250.5", Text(Host.Find("Wallet")));
        // The reply's winning_wallet and bonus_wallet are kept under the shorter keys "winning"
        // and "bonus".
        Assert.Equal(("300", "25"), (Preferences.GetString("winning"), Preferences.GetString("bonus")));
        // This test sets no version, so "16" is what the server offers by default; the popup
        // theory below shows that it does not count as an update.
        Assert.Equal("16", Preferences.GetString("App_Version"));
        Assert.StartsWith("http://127.0.0.1:", Preferences.GetString("referral_link"));
        // The avatars come in after the lobby has opened, so their number is awaited rather than
        // asserted at once.
        Host.RunUntil(() => SpriteManager.Instance!.avatar.Count == 4, 10f, "the avatars");
        Assert.NotNull(SpriteManager.Instance!.profile_image);
        // The count has to be checked as well, since Assert.All passes on an empty list.
        Assert.Equal(3, Lobby.banner!.app_banner.Count);
        Assert.All(Lobby.banner.app_banner, b => Assert.NotNull(b.GetComponent<Image>()!.Sprite));

        // The slot tiles now sit in the grid, shrunk a little, and open their own games.
        var grid = Lobby.allgames[0].Parent!;
        // Compares references, so a tile left under another parent fails even if that parent looks
        // the same.
        Assert.All(Profile.SlotTiles, row => Assert.Same(grid, Lobby.slotTileObjects[row.SwitchKey].Parent));
        Assert.Equal(0.95f, Lobby.slotTileObjects["slot"].Transform.LocalScale.X, 3);
        // The extra tiles were made from a slot tile, without its frame animation, captioned for their own game.
        var dice = Lobby.extraTileObjects["three_dice"];
        // A destroyed component can still be listed, so only loaders that are still alive count
        // against the tile.
        Assert.Empty(dice.GetComponents<SpriteAnimationLoader>().Where(c => !c.IsDestroyed));
        Assert.Equal(0.85f, dice.Transform.LocalScale.X, 3);
        Assert.Equal(GameArt.Title("three_dice"), Text(dice.Find(LobbyTiles.CaptionName)!));
        Assert.True(dice.ActiveSelf);

        Assert.True(Host.Find("Banner").ActiveSelf);
        Assert.NotNull(Host.Find("Banner").Find("FrameOverlay")!.Find("BannerIMG")!.GetComponent<Image>()!.Sprite);
        CloseWelcome();

        // A second opening in the same run builds anew, but the welcome banner stays closed.
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        // The new scene's lobby has to be ready before it is inspected; otherwise the checks could
        // meet a half-built grid.
        AwaitLobby();
        // The banner is expected to be switched off, so the search has to include inactive
        // objects.
        Assert.False(Host.Find("Banner", includeInactive: true).ActiveSelf);
        // Fails on none as well as on two, so it shows that the extra tiles were made again and
        // not doubled.
        Assert.Single(Lobby.allgames[0].Parent!.Children, c => c.Name == "three_dice");
    }

    /// <summary>
    /// The app's own version lies between the rows: "16" is not above it and "17" is. "abc" cannot
    /// be compared as a number, so it raises no popup, yet it is stored like the others.
    /// </summary>
    [Theory]
    [InlineData("16", false)]
    [InlineData("17", true)]
    [InlineData("abc", false)]
    public void The_update_popup_shows_only_for_a_whole_number_above_the_apps_version(string offered, bool shown)
    {
        Sync(() => Server.SetSetting(new Dictionary<string, string> { ["app_version"] = offered, ["app_url"] = "https://downloads.example.com/Vantora-17.apk" }));
        OpenLobbyAs("1001");
        Assert.Equal(shown, Host.Find("UpdateAppPopup", includeInactive: true).ActiveSelf);
        // A version that is not a number still lets the rest of the refresh through.
        Assert.Equal(offered, Preferences.GetString("App_Version"));
        Assert.True(Lobby.extraTilesCreated);
        // Only the "17" row has a popup with a button to press.
        if (!shown) return;
        CloseWelcome();
        Host.Click(Host.Find("UPDATE NOW"));
        Assert.Equal(["https://downloads.example.com/Vantora-17.apk"], Opened);
    }

    /// <summary>
    /// Version "17" is needed to bring up the popup with its button; the address is then judged
    /// when the button is pressed, and a file: address is logged and not opened.
    /// </summary>
    [Fact]
    public void The_update_button_opens_only_web_addresses()
    {
        Sync(() => Server.SetSetting(new Dictionary<string, string> { ["app_version"] = "17", ["app_url"] = "file:///etc/passwd" }));
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("UPDATE NOW"));
        Assert.Empty(Opened);
        Assert.Contains(LogLines, l => l.Contains("Refused to open 'file:///etc/passwd'"));
    }

    /// <summary>
    /// Another sign-in on the account makes the server refuse the lobby's next refresh. The message
    /// comes first and the store is wiped only after a delay, so the player has time to read it.
    /// </summary>
    [Fact]
    public void A_sign_in_elsewhere_shows_the_message_and_wipes_the_store_after_a_second_and_a_half()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        // The lobby that is already open does not notice this; the refusal comes with the reload
        // on the next line.
        Sync(() => Server.SignIn("1001"));
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        Host.RunUntil(() => ToastText == "Your account is signed in on another device", 10f, "the server's message");
        // The delay is measured from the moment the message is seen, not from the reload, whose
        // reply takes time of its own.
        var shownAt = Host.Now;
        // At 1.3 the delay of 1.5 has not run out, so the lobby and the stored id must still be
        // there. The wait for the wipe then allows 2 more, which accepts it up to about 3.3 after
        // the message.
        Host.RunUntil(() => Host.Now - shownAt >= 1.3, 5f);
        Assert.Equal(HomePageScene.Name, Active);
        Assert.Equal("1001", Configuration.GetId());
        Host.RunUntil(() => Preferences.Store.Keys.Count == 0, 2f, "the wipe");
        Host.RunUntil(() => Active == LoginRegisterScene.Name, 15f, "the start scene routing to sign-in");
    }

    /// <summary>
    /// Leaving the lobby within the delay must cancel the pending wipe; otherwise it would empty
    /// the store under whichever scene is open by then.
    /// </summary>
    [Fact]
    public void A_scheduled_sign_out_does_not_fire_once_the_lobby_has_closed()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Sync(() => Server.SignIn("1001"));
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        Host.RunUntil(() => ToastText == "Your account is signed in on another device", 10f);
        Host.Runtime.Scenes.Load(LoginRegisterScene.Name);
        // Two seconds is longer than the second and a half, so a sign-out that was still pending
        // would have fired by now.
        Host.RunFor(2f);
        Assert.Equal("1001", Configuration.GetId());
        Assert.Equal(LoginRegisterScene.Name, Active);
    }

    /// <summary>
    /// Each row holds the switches to set, the tiles that must show and the tiles that must be
    /// hidden. "0", an empty value and null all hide a tile. The ludo rows show that one tile
    /// answers to several switches: with ludo_computer at "1" ludo_online shows although its own
    /// switch is "0", and with all three at "0" it is hidden. Tile names can differ from switch
    /// keys, as "korv" does from "korvane_slot".
    /// </summary>
    public static TheoryData<(string, string?)[], string[], string[]> SwitchCases => new()
    {
        { [("point_rummy", "1"), ("poker", "0"), ("teen_patti", ""), ("roulette", null)], ["point_rummy", "pool_rummy"], ["poker", "teen_patti", "roulette"] },
        { [("ludo_local", "0"), ("ludo_online", "0"), ("ludo_computer", "1")], ["ludo_online"], [] },
        { [("ludo_local", "0"), ("ludo_online", "0"), ("ludo_computer", "0")], [], ["ludo_online"] },
        { [("three_dice", "0"), ("slot", "0"), ("korvane_slot", "1")], ["triple_fun", "korv"], ["three_dice", "Slot"] },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Tiles_show_only_when_their_switch_is_exactly_one((string, string?)[] switches, string[] shown, string[] hidden)
    {
        // Has to come before the lobby opens, because the first fetch decides which tiles show.
        Switches(switches);
        OpenLobbyAs("1001");
        // The tile's name goes into the message because one row can check several tiles.
        Assert.All(shown, name => Assert.True(Tile(name).ActiveSelf, name + " should show"));
        Assert.All(hidden, name => Assert.False(Tile(name).ActiveSelf, name + " should be hidden"));
    }

    /// <summary>
    /// Fetches twice more in an open lobby: once with a normal reply, which may only toggle tiles,
    /// and once with a reply lacking the record, which must change nothing.
    /// </summary>
    [Fact]
    public void A_reply_without_switches_leaves_the_tiles_and_a_second_fetch_only_shows_and_hides()
    {
        OpenLobbyAs("1001");
        // Hidden tiles remain children of the grid, so this count stays the same when a fetch only
        // toggles them and grows if it builds tiles again.
        var before = Lobby.allgames[0].Parent!.ChildCount;
        Switches(("poker", "0"));
        var fetch = Lobby.FetchGameSettingsAsync();
        Host.RunUntil(() => fetch.IsCompleted, 10f);
        Assert.False(Tile("poker").ActiveSelf);
        Assert.Equal(before, Lobby.allgames[0].Parent!.ChildCount);

        // Poker is passed as "1" while the record is left out. The tile staying hidden below
        // therefore shows that the incomplete reply was ignored, not that it happened to agree.
        Sync(() => Server.SetGameSwitches(new Dictionary<string, string?> { ["poker"] = "1" }, withoutRecord: true));
        fetch = Lobby.FetchGameSettingsAsync();
        Host.RunUntil(() => fetch.IsCompleted, 10f);
        Assert.Contains("Error: GameSetting is null.", LogLines);
        Assert.False(Tile("poker").ActiveSelf);
    }

    /// <summary>
    /// The rows fit half the number of tiles, rounded up, and never less than 4: 9 tiles give 4.5
    /// and so 5, 11 give 6, and both 0 and 8 give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(8, 4)]
    [InlineData(9, 5)]
    [InlineData(10, 5)]
    [InlineData(11, 6)]
    [InlineData(20, 10)]
    public void The_grid_constraint_follows_the_tiles_on_show(int tiles, int count) => Assert.Equal(count, Profile.GetNumber(tiles));

    /// <summary>
    /// Tabs choose by category and override the switches: pool_rummy is switched off, yet both its
    /// own tab and the tab with everything show it.
    /// </summary>
    [Fact]
    public void Tabs_show_their_category_whatever_the_switches_and_an_unknown_tab_changes_nothing()
    {
        Switches(("pool_rummy", "0"));
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        // Compares in order, so the visible tiles must be exactly the rummy list, with no others
        // among them.
        Assert.Equal(Lobby.rummygames, Lobby.allgames.Where(t => t.ActiveSelf));
        Assert.True(Tile("pool_rummy").ActiveSelf);
        Assert.Equal(Profile.GetNumber(Lobby.rummygames.Count), Lobby.gridlayoutgroup!.ConstraintCount);

        // ToList takes a snapshot. The bare query would run only at the comparison, after
        // ShowGames, and would then match itself whatever the call had done.
        var shown = Lobby.allgames.Where(t => t.ActiveSelf).ToList();
        Lobby.ShowGames(6);
        Assert.Equal(shown, Lobby.allgames.Where(t => t.ActiveSelf));

        Host.Click(Host.Find("Tab 0"));
        Assert.All(Lobby.allgames, t => Assert.True(t.ActiveSelf));
        Assert.Equal(Profile.GetNumber(Lobby.allgames.Count), Lobby.gridlayoutgroup.ConstraintCount);
    }

    /// <summary>
    /// The splash belongs to the first visit of a run; the second half goes back to the lobby and
    /// expects the tile to lead straight to the menu.
    /// </summary>
    [Fact]
    public void The_ludo_tile_opens_the_splash_first_and_the_menu_straight_after()
    {
        Switches(("ludo_online", "1"));
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 4"));
        Host.Click(Tile("ludo_online"));
        Host.RunUntil(() => Active == Vantora.Tables.Ludo.Offline.LudoOfflineScene.SplashName, 10f, "the ludo splash");
        Host.RunUntil(() => Active == Vantora.Tables.Ludo.Offline.LudoOfflineScene.MenuName, 10f, "the ludo menu");
        Host.Step();
        Host.Click("ExitButton");
        Host.RunFor(0.3f);
        Host.Click("ExitYes");
        AwaitLobby();
        Host.RunFor(2f);
        Host.Click(Host.Find("Tab 4"));
        Host.Click(Tile("ludo_online"));
        // Stops at the first scene that is not the lobby, so a splash shown again would be caught
        // by the next line instead of being waited out.
        Host.RunUntil(() => Active != HomePageScene.Name, 10f, "the ludo menu again");
        Assert.Equal(Vantora.Tables.Ludo.Offline.LudoOfflineScene.MenuName, Active);
    }

    /// <summary>
    /// The socket factory is replaced before the tile is pressed, so that the table gets the fake
    /// socket when it opens.
    /// </summary>
    [Fact]
    public void The_roulette_tile_opens_the_3d_table()
    {
        Vantora.Wheels.Roulette.RouletteSocket.SocketFactory = (_, _) => new Vantora.Tests.Rummy.PointsTable.FakeTableSocket();
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 3"));
        Host.Click(Tile("roulette"));
        Host.RunUntil(() => Active == Vantora.Wheels.Roulette3D.Roulette3DScene.Name, 10f, "the 3D table");
        Host.Step();
        Assert.NotNull(Host.Find("Manager").GetChild(0).GetComponent<Vantora.Wheels.Roulette3D.RouletteManager>());
    }

    [Fact]
    public void Tiles_of_games_not_in_this_build_say_coming_soon_and_the_practice_tile_hands_over_its_keys()
    {
        // Every tile's game is in this build now, so one tile is pointed at a scene that is not.
        var index = Array.FindIndex(LobbyTiles.Games, g => g.Key == "teen_patti_private");
        // The array is static and shared with other tests. The "with" expression below makes a
        // changed copy, so this entry stays intact and can be put back.
        var kept = LobbyTiles.Games[index];
        LobbyTiles.Games[index] = kept with { Target = "Lottery.scene" };
        // The finally block restores the entry even when an assertion fails; otherwise later tests
        // would meet a tile with no scene behind it.
        try
        {
            OpenLobbyAs("1001");
            CloseWelcome();
            Host.Click(Host.Find("Tab 2"));
            ClickAndAwaitToast(Tile("teen_patti_private"), "Coming Soon");
            Assert.Equal(HomePageScene.Name, Active);
        }
        finally
        {
            LobbyTiles.Games[index] = kept;
        }

        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(3.1f);
        // The points table is in this build: the practice tile hands over its keys and opens it.
        Host.Click(Tile("practice_rummy"));
        // Read straight after the click, because the keys must be stored before the table that
        // uses them opens.
        Assert.Equal(("2", "00"), (Preferences.GetString("Getpointplayer"), Preferences.GetString("Getpointboot")));
        Host.RunUntil(() => Active == Vantora.Rummy.RummyTableScene.Name, 10f, "the points table");
    }

    /// <summary>
    /// Covers the path from tile to type list to tournament list; the chosen id travels to the next
    /// scene through the preferences.
    /// </summary>
    [Fact]
    public void The_tournament_tile_lists_the_types_from_the_socket_host_and_a_type_stores_its_id()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        Host.Click(Tile("tournament_rummy"));
        Host.RunUntil(() => Lobby.lastTurnamentData.Count == 3, 10f, "the tournament types");
        // The entries appear first and their pictures follow, so the pictures get a wait of their
        // own.
        Host.RunUntil(() => Lobby.lastTurnamentData.All(t => t.GetComponent<Tournamenttypedata>()!.img!.Sprite is not null), 10f, "the pictures");
        Assert.Equal(["Daily Freeroll", "Weekend Mega", "Night Sprint"], Lobby.lastTurnamentData.Select(t => t.GetComponent<Tournamenttypedata>()!.txt!.Text));
        Host.RunFor(0.5f);

        // Pressed again, the list is built anew rather than added to.
        Lobby.ShowTournamentType();
        // Both counts are needed: the list alone could be right while old entries still sat in the
        // content. Adding to the list would give 6, not 3.
        Host.RunUntil(() => Lobby.lastTurnamentData.Count == 3 && Lobby.tournamentcontent!.Children.Count(c => c.ActiveSelf && !c.IsDestroyed) == 3, 10f);

        // Index 1 is "Weekend Mega", whose id is "7"; an entry that stored its position would give
        // another value.
        Host.Click(Lobby.lastTurnamentData[1]);
        Assert.Equal("7", Preferences.GetString("tournament_type_id"));
        Host.RunUntil(() => Active == Vantora.Rummy.SelectTournamentScene.Name, 10f, "the tournament list");
    }

    /// <summary>
    /// The account is changed behind the open lobby, so the header keeps the old balance until the
    /// button asks for a new one.
    /// </summary>
    [Fact]
    public void The_wallet_button_refreshes_the_balances_and_a_failed_refresh_changes_nothing()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Sync(() => Server.SetAccount("1001", new Dictionary<string, string> { ["wallet"] = "777.00", ["winning_wallet"] = "70", ["bonus_wallet"] = "7" }));
        Host.Click(Host.Find("RefreshWallet"));
        Assert.Equal(Profile.RefreshWalletState, Lobby.RefreshWallet!.CurrentState);
        Host.RunUntil(() => Text(Host.Find("Wallet")) == "777.00", 10f, "the new balance");
        Assert.Equal(("70", "7"), (Preferences.GetString("winning"), Preferences.GetString("bonus")));

        // The balance is changed to "1.00" along with the failure, so the header staying at
        // "777.00" shows that the failed refresh was not applied.
        Sync(() => Server.SetFault("/api/User/wallet", FaultMode.Status, status: 500));
        Sync(() => Server.SetAccount("1001", new Dictionary<string, string> { ["wallet"] = "1.00" }));
        // Kept so that the last line can show, by reference, that the failure raised no new toast.
        var toast = Toast.Current;
        Host.Click(Host.Find("RefreshWallet"));
        // The first press made one request. Waiting for the second, and then half a second more,
        // gives the failed reply time to have an effect before the checks.
        Host.RunUntil(() => Sync(() => Server.Hits("/api/User/wallet")) >= 2, 10f);
        Host.RunFor(0.5f);
        Assert.Equal("777.00", Text(Host.Find("Wallet")));
        Assert.Same(toast, Toast.Current);
    }

    /// <summary>
    /// Logout has two places to clear: the preferences, and the picture slots in SpriteManager,
    /// which would otherwise carry over to the next player.
    /// </summary>
    [Fact]
    public void Logout_wipes_the_store_and_the_players_pictures_and_opens_sign_in()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        var sprites = SpriteManager.Instance!;
        // The PAN slots are filled by hand, so that the test does not depend on when the pre-fill
        // ends.
        sprites.base64forimgpan = "aGVsbG8=";
        sprites.pan_image = sprites.profile_image;
        // Makes the later null check mean something: the picture was there before logout.
        Assert.NotNull(sprites.profile_image);
        Host.Click(Host.Find("LogoutButton"));
        Assert.Empty(Preferences.Store.Keys);
        Assert.Null(sprites.profile_image);
        Assert.Null(sprites.pan_image);
        Assert.Equal("", sprites.base64forimgpan);
        Host.RunUntil(() => Active == LoginRegisterScene.Name, 15f, "the sign-in screen");
    }

    /// <summary>
    /// A guest is stopped at the cash, withdrawal and profile panels but may open the history.
    /// Registering wipes the guest's store and goes to sign-up instead of plain sign-in.
    /// </summary>
    [Fact]
    public void A_guest_gets_the_guest_panel_for_restricted_panels_and_registers_through_sign_up()
    {
        OpenLobbyAs(DemoAccount.Guest.Id);
        Assert.Contains("Guest", Configuration.GetName());
        CloseWelcome();

        foreach (var button in new[] { "AddCash", "WithdrawButton", "ProfileButton" })
        {
            Host.Click(Host.Find(button));
            Host.RunFor(0.4f);
            Assert.True(Panel("GuestPopup").ActiveSelf, button);
            // The guest popup has to replace the requested panel, not lie on top of it.
            Assert.False(Panel("ADD Chip").ActiveSelf || Panel("Withdrawal Logs").ActiveSelf || Panel("Profile").ActiveSelf);
            // Closed on each round, so that the next button is tested from a lobby with no popup
            // open.
            Host.Click(Panel("GuestPopup").Find("Close")!);
            Host.RunFor(0.4f);
        }
        Host.Click(Host.Find("HistoryButton"));
        Host.RunFor(0.4f);
        Assert.True(Panel("History").ActiveSelf);
        Host.Click(Panel("History").Find("Close")!);
        Host.RunFor(0.4f);
        Assert.False(Panel("History").ActiveSelf);

        // The guest popup was closed in the loop, so it is opened once more to reach its register
        // button.
        Host.Click(Host.Find("AddCash"));
        Host.RunFor(0.4f);
        Host.Click(Host.Find("RegisterButton"));
        Host.RunUntil(() => Active == LoginRegisterScene.Name, 15f, "the sign-in screen");
        // The panel may not exist yet while the scene is being built; TryFind with the pattern
        // treats that as "not yet".
        Host.RunUntil(() => Host.TryFind("SignUpPnl") is { ActiveInHierarchy: true }, 10f, "the sign-up panel");
        Assert.Empty(Preferences.Store.Keys);
    }

    /// <summary>
    /// The first four and last two digits stay and the rest become stars: 8 digits leave 2 stars,
    /// 10 leave 4. Seven digits, an empty text and null give the error text.
    /// </summary>
    [Theory]
    [InlineData(null, "Invalid Mobile Number")]
    [InlineData("", "Invalid Mobile Number")]
    [InlineData("1234567", "Invalid Mobile Number")]
    [InlineData("12345678", "1234**78")]
    [InlineData("9876543210", "9876****10")]
    public void Mobile_numbers_are_masked(string? mobile, string shown) => Assert.Equal(shown, Profile.MaskMobile(mobile));

    /// <summary>
    /// Half of the local part, rounded down, stays readable: 5 characters keep 2, 2 keep 1 and 1
    /// keeps none. The number of stars matches the hidden characters. Without an @ the result is
    /// empty, and whatever follows a second @ is dropped.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("no-at-sign", "")]
    [InlineData("a@example.com", "*@example.com")]
    [InlineData("asha5@example.com", "as***@example.com")]
    [InlineData("ab@x@y", "a*@x")]
    public void E_mail_addresses_are_masked(string? email, string shown) => Assert.Equal(shown, Profile.MaskEmail(email));
}
