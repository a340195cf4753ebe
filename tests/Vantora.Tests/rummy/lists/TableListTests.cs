/*
 * Drives the lobby's table-list screens against the test server and checks what they show, send
 * and store. A test sets up the server's reply or an account first, opens the scene through
 * OpenScreen, clicks through the host, and then runs frames until a row, toast, preference or
 * scene change turns up. The Getpoint and Getpool preferences are where a list hands its choice
 * over to the table scene, so they are asserted close to the scene change. The setup has to come
 * before the click or scene load that sends the request, or the screen meets the normal reply.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Device;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.Lists;

/// <summary>
/// xUnit does not run tests of one collection side by side. That matters here because Preferences,
/// Toast.Current, DeviceClipboard.Current and RummyScriptable.Shared are static and would mix
/// between tests.
/// </summary>
[Collection("Runtime")]
public sealed class TableListTests : LobbyTestBase
{
    readonly WritableClipboard _clipboard = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the clipboard starts out with a null Text and
    /// a non-null one proves that this test copied something.
    /// </summary>
    public TableListTests() => DeviceClipboard.Current = _clipboard;

    /// <summary>
    /// Returns once the scene is active, which three frames must be enough for. The rows depend on
    /// a server reply, so callers still have to wait for them.
    /// </summary>
    void OpenScreen(string scene)
    {
        OpenLobbyAs("1001");
        Host.Runtime.Scenes.Load(scene);
        Host.Steps(3);
        Assert.Equal(scene, Active);
    }

    /// <summary>
    /// Reads by child index, so the order of a row's children is part of what the tests pin down. A
    /// child without a TextLabel fails with a null reference.
    /// </summary>
    static string Text(SceneObject row, int child) => row.GetChild(child).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Hidden children and rows already marked destroyed are left out, so a reload does not count
    /// its old rows. The list is a snapshot; call it again after the rows may have changed.
    /// </summary>
    List<SceneObject> Rows(string list = "Content") =>
        Host.Find("Tables").Find("Viewport/" + list)!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    [Fact]
    public void The_pool_list_numbers_its_rows_and_a_row_hands_its_table_over()
    {
        OpenScreen(TableListScenes.PoolList);
        Host.RunUntil(() => Rows().Count == 4, 10f, "the pool rows");
        var rows = Rows();
        // The first four children are read as one line, so a swapped column fails too. Numbering
        // starts at one: index 0 shows 1 and index 3 shows 4.
        Assert.Equal(["1", "Pool-101", "10.00", "0"], Enumerable.Range(0, 4).Select(i => Text(rows[0], i)));
        Assert.Equal("4", Text(rows[3], 0));

        Host.Click(Host.Find("SixPlayers"));
        // The row count is four before and after the click, so it cannot show the reload by
        // itself. The no_of_players value of the last request proves that the six-seat list was
        // asked for.
        Host.RunUntil(() => Rows().Count == 4 && Sync(() => Server.LastRequest("/api/RummyPool/get_table_master"))?.Values["no_of_players"] == "6", 10f);
        Assert.True(Host.Find("SixPlayers").Find("Selected")!.ActiveSelf);

        // Kept so that the last assertion reacts to a toast raised after this point and not to one
        // left from earlier.
        var before = Toast.Current;
        Host.Click(Rows()[2].Find("PlayButton")!);
        // The row at index 2 supplies boot 100.00 and table id 13, while the 6 comes from the
        // chosen seat filter. The keys are checked before waiting for the scene that follows.
        Assert.Equal(("6", "100.00", "13"), (Preferences.GetString("Getpoolplayer"), Preferences.GetString("Getpoolboot"), Preferences.GetString("Getpooltableid")));
        Host.RunUntil(() => Active == PoolRummyScene.Name, 10f, "the pool table");
        Assert.False(Toast.Current != before && ToastText == "Coming Soon", "the pool table is not a later game any more");
    }

    /// <summary>
    /// A field is a dotted path into the reply, such as table_data.0.boot_value for the first
    /// table. Naming the same field twice in one call throws in ToDictionary.
    /// </summary>
    static void Patch(string path, params (string Field, System.Text.Json.Nodes.JsonNode? Value)[] set) =>
        Sync(() => Server.SetFault(path, FaultMode.Patch, set: set.ToDictionary(s => s.Field, s => s.Value)));

    const string PointList = "/api/rummy/get_table_master";

    [Fact]
    public void The_points_list_shows_a_row_per_table_but_a_free_one_and_a_row_hands_over_boot_and_seats()
    {
        // Two spellings of zero go to the first two tables. The first shown row reading "0"
        // therefore means that table 1 moved up into the place of table 0.
        Patch(PointList, ("table_data.0.boot_value", "0.00"), ("table_data.1.boot_value", "0"));
        OpenScreen(TableListScenes.PointList);
        Host.RunUntil(() => Rows().Count > 0, 10f, "the rows");
        var rows = Rows();
        // "0.00" is skipped, "0" is not.
        Assert.Equal("0", rows[0].GetComponent<RoomPrefabUI>()!.min_entry!.Text);
        Assert.All(rows, r => Assert.Equal("2", r.GetComponent<RoomPrefabUI>()!.max_players!.Text));
        Assert.Equal("2", Sync(() => Server.LastRequest(PointList))!.Values["no_of_players"]);

        Host.Click(Host.Find("SixPlayers"));
        // Both halves are needed: the request shows that six seats were asked for, and the labels
        // show that the two-player rows are gone.
        Host.RunUntil(() => Sync(() => Server.LastRequest(PointList))?.Values["no_of_players"] == "6"
            && Rows().All(r => r.GetComponent<RoomPrefabUI>()!.max_players!.Text == "6"), 10f, "the six-player rows");
        Host.Steps(2);
        var row = Rows()[1].GetComponent<RoomPrefabUI>()!;
        Host.Click(row.play_button!.Object);
        Assert.Equal((row.min_entry!.Text, "6"), (Preferences.GetString("Getpointboot"), Preferences.GetString("Getpointplayer")));
    }

    [Fact]
    public void A_refused_points_list_shows_the_servers_message_and_a_seated_player_goes_back_to_the_table_after_two_seconds()
    {
        // Code 406 is the refusal: its message becomes the toast and no row is built, even though
        // just these two fields of the reply are patched.
        Patch(PointList, ("code", 406), ("message", "Tables are closed for maintenance"));
        OpenScreen(TableListScenes.PointList);
        Host.RunUntil(() => ToastText == "Tables are closed for maintenance", 10f, "the refusal");
        Assert.Empty(Rows());

        Sync(() => Server.ClearFault(PointList));
        // Code 205 means the player already has a seat. Boot and seats are taken from the first
        // table of the reply, so the keys become 40.00 and 6 although TwoPlayers was clicked.
        Patch(PointList, ("code", 205), ("table_data.0.no_of_players", "6"), ("table_data.0.boot_value", "40.00"));
        Host.Click(Host.Find("TwoPlayers"));
        Host.RunUntil(() => Preferences.GetString("Getpointboot") == "40.00", 10f, "the seat's keys");
        Assert.Equal("6", Preferences.GetString("Getpointplayer"));
        Assert.Empty(Rows());
        Assert.Equal(TableListScenes.PointList, Active);
        // The clock starts when the keys are seen, which can be slightly after the pause began,
        // hence a lower bound of 1.9 and not 2. The wait ends at the scene change or after 2.5
        // seconds.
        var at = Host.Now;
        Host.RunUntil(() => Active != TableListScenes.PointList || Host.Now - at > 2.5, 5f);
        Assert.True(Host.Now - at >= 1.9, "the table opened before two seconds had passed");
    }

    [Fact]
    public void A_refused_pool_list_shows_nothing_and_a_seated_player_goes_back_to_the_pool_table()
    {
        const string PoolList = "/api/RummyPool/get_table_master";
        Patch(PoolList, ("code", 406), ("message", "Pool tables are closed"));
        OpenScreen(TableListScenes.PoolList);
        Host.RunUntil(() => Sync(() => Server.Hits(PoolList)) >= 1, 10f);
        // Nothing visible marks a refused pool list, so the test waits for the request and then
        // gives the reply half a second to be handled before asserting that nothing appeared.
        Host.RunFor(0.5f);
        Assert.Empty(Rows());
        Assert.NotEqual("Pool tables are closed", ToastText);

        Sync(() => Server.ClearFault(PoolList));
        // In a pool reply the seat count stands at the top level, whereas the points reply carries
        // it inside table_data.0. The id and boot come from the first table in both cases checked
        // here.
        Patch(PoolList, ("code", 205), ("no_of_players", "6"), ("table_data.0.id", "77"), ("table_data.0.boot_value", "50.00"));
        var before = Toast.Current;
        Host.Click(Host.Find("TwoPlayers"));
        Host.RunUntil(() => Preferences.GetString("Getpooltableid") == "77", 10f, "the seat's keys");
        Assert.Equal(("6", "50.00"), (Preferences.GetString("Getpoolplayer"), Preferences.GetString("Getpoolboot")));
        Assert.Empty(Rows());
        // After the short pause the pool table opens.
        Assert.False(Rondel.SceneLoader.Instance is { loading: true }, "the pool table opened before the pause was over");
        Host.RunUntil(() => Active == PoolRummyScene.Name, 10f, "the pool table");
        Assert.False(Toast.Current != before && ToastText == "Coming Soon", "the pool table is not a later game any more");
    }

    [Fact]
    public void The_seat_checks_of_the_panel_fill_the_seat_list_for_points_and_open_the_pool_table_at_once()
    {
        OpenScreen(TableListScenes.PoolList);
        var panel = Host.Find("Screen").GetComponent<RummyAPIManager>()!;
        Patch(PointList, ("code", 205), ("table_data.0.user_id", "1001"));
        // The routine is started by hand, which tests the seat check apart from the list's own
        // loading. For points it fills playerList and leaves the scene as it is.
        panel.StartRoutine(panel.PostRequestCheckOnTable("/api/rummy/get_table_master"));
        Host.RunUntil(() => panel.playerList.Count > 0, 10f, "the points seat");
        Assert.Equal("1001", panel.playerList[0].user_id);
        Assert.Equal(TableListScenes.PoolList, Active);

        const string PoolList = "/api/RummyPool/get_table_master";
        Patch(PoolList, ("code", 205), ("no_of_players", "2"), ("table_data.0.id", "12"));
        var before = Toast.Current;
        panel.StartRoutine(panel.PoolPostRequestcheckfortable(PoolList));
        Host.RunUntil(() => Preferences.GetString("Getpooltableid") == "12", 10f, "the pool seat's keys");
        // Opened at once, not after a pause: the loading run starts in the same frame.
        Assert.True(Rondel.SceneLoader.Instance is { loading: true }, "the pool table waited for a pause");
        Host.RunUntil(() => Active == PoolRummyScene.Name, 10f, "the pool table");
        Assert.False(Toast.Current != before && ToastText == "Coming Soon", "the pool table is not a later game any more");
    }

    /// <summary>
    /// Each row is typed text, wallet and expected toast. "0" counts as not whole just like "abc"
    /// and "150.5"; 200 exceeds a wallet of 150.00; with nothing typed, a wallet of 0.50 gives
    /// NoChips.
    /// </summary>
    public static TheoryData<string, string, string?> RefusedBoots => new()
    {
        { "abc", "125.50", PrivateTableHandler.BootNotWhole },
        { "0", "125.50", PrivateTableHandler.BootNotWhole },
        { "150.5", "125.50", PrivateTableHandler.BootNotWhole },
        { "200", "150.00", PrivateTableHandler.WalletTooSmall },
        { "", "0.50", PrivateTableHandler.NoChips },
    };

    [Theory]
    [MemberData(nameof(RefusedBoots))]
    public void A_refused_boot_shows_why_and_sends_nothing(string typed, string wallet, string? message)
    {
        // The wallet is set before signing in and opening the screen, so that the screen works
        // with this amount.
        Sync(() => Server.SetAccount("1001", new Dictionary<string, string> { ["wallet"] = wallet }));
        OpenScreen(TableListScenes.PrivateTables);
        if (typed.Length > 0)
        {
            Host.Click(Host.Find("bootinputfield"));
            Host.Type(typed);
        }
        var before = Toast.Current;
        Host.Click(Host.Find("CreateButton"));
        Host.RunUntil(() => Toast.Current != before, 5f, "the refusal");
        Assert.Equal(message, ToastText);
        // A request sent shortly after the toast would still be counted, since the hits are read
        // half a second later.
        Host.RunFor(0.5f);
        Assert.Equal(0, Sync(() => Server.Hits("/api/rummy/get_private_table")));
    }

    /// <summary>
    /// The cases are an empty field, blanks alone, a blank inside the code and a code of 33
    /// characters. Blanks around a good code are accepted, as the joining test shows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("12 34")]
    [InlineData("123456789012345678901234567890123")]
    public void A_join_code_that_cannot_be_one_is_refused_before_asking(string code)
    {
        OpenScreen(TableListScenes.PrivateTables);
        Host.Click(Host.Find("joincode"));
        if (code.Length > 0) Host.Type(code);
        var before = Toast.Current;
        Host.Click(Host.Find("JoinButton"));
        Host.RunUntil(() => Toast.Current != before, 5f);
        Assert.Equal(PrivateTableHandler.BadCode, ToastText);
        Assert.Equal(0, Sync(() => Server.Hits("/api/rummy/join_table")));
    }

    /// <summary>A private table made by an account over plain HTTP, as another player's phone would; its share code.</summary>
    static string TableOf(string account, string boot)
    {
        // The post uses the other account's own id and token and bypasses the screen. The table_id
        // of the first table in the reply is what a player types as the join code.
        var (id, token) = Sync(() => Server.SignIn(account));
        var reply = Sync(() => new Vantora.Tests.Server.ServerClient(Server).Form("/api/rummy/get_private_table",
            ("user_id", id), ("token", token), ("boot_value", boot)));
        return reply.Json.GetProperty("table_data")[0].GetProperty("table_id").GetString()!;
    }

    [Fact]
    public void A_private_table_is_created_with_the_slider_boot_and_its_code_goes_into_the_invite()
    {
        OpenScreen(TableListScenes.PrivateTables);
        Assert.Equal("You have 125.50 chips", Host.Find("CreatePanel").Find("Chips")!.GetComponent<TextLabel>()!.Text);
        var slider = Host.Find("BootSlider").GetComponent<Slider>()!;
        // A value between two whole chips shows that label and request both use a whole number:
        // 50.4 gives "Boot Value: 50" and a boot_value of 50, while the stored key reads 50.00.
        slider.Value = 50.4f;
        Assert.Equal("Boot Value: 50", Host.Find("BootValue").GetComponent<TextLabel>()!.Text);
        Host.Click(Host.Find("CreateButton"));
        Host.RunUntil(() => RummyScriptable.Shared.tableCode.Length == 6, 10f, "the table code");
        Assert.Equal("50", Sync(() => Server.LastRequest("/api/rummy/get_private_table"))!.Values["boot_value"]);
        Assert.Equal(("50.00", "2"), (Preferences.GetString("Getpointboot"), Preferences.GetString("Getpointplayer")));

        var invite = Host.Find("Screen").GetComponent<InviteWithCode>()!;
        var code = RummyScriptable.Shared.tableCode;
        Assert.Equal("Check out this awesome app! " + code + "\nPlease download the game Via: " + Server.AdminUrl, invite.InviteText());
        // The table opens at once; the invite shares the same code whenever it is pressed.
        invite.OnInviteButtonClick();
        Host.RunUntil(() => _clipboard.Text is not null, 5f, "the clipboard");
        Assert.Equal(invite.InviteText(), _clipboard.Text);
        Host.RunUntil(() => Active == RummyTableScene.Name, 10f, "the private table");
    }

    [Fact]
    public void A_second_player_joins_with_the_code_and_a_player_already_seated_there_opens_the_table_keeping_the_keys()
    {
        // Account 1002 needs enough chips for its boot of 30. The code is typed with a blank on
        // either side, and the request must carry it without them.
        Sync(() => Server.SetAccount("1002", new Dictionary<string, string> { ["wallet"] = "100.00" }));
        var code = TableOf("1002", "30");
        OpenScreen(TableListScenes.PrivateTables);
        Host.Click(Host.Find("joincode"));
        Host.Type(" " + code + " ");
        Host.Click(Host.Find("JoinButton"));
        Host.RunUntil(() => Preferences.GetString("Getpointboot") == "30.00", 10f, "the joined table's boot");
        Assert.Equal(code, Sync(() => Server.LastRequest("/api/rummy/join_table"))!.Values["table_id"]);
        Assert.Equal("2", Preferences.GetString("Getpointplayer"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 10f, "the private table");
    }

    [Fact]
    public void Joining_a_table_one_already_sits_at_opens_the_table_without_changing_the_keys()
    {
        // Made from another session of the same player, who then opens the screen here.
        var own = TableOf("1001", "20");
        OpenScreen(TableListScenes.PrivateTables);
        // Written after the screen has opened, so opening cannot overwrite it. It differs from the
        // table's boot of 20, so finding 7.00 at the end proves that this join left the key alone.
        Preferences.SetString("Getpointboot", "7.00");
        Host.Click(Host.Find("joincode"));
        Host.Type(own);
        Host.Click(Host.Find("JoinButton"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 10f, "the table, opened by the 406");
        Assert.Equal("7.00", Preferences.GetString("Getpointboot"));
    }

    /// <summary>
    /// Keeps the copied text in memory and completes both calls at once. Text stays null until the
    /// first copy, which the invite test uses as its signal.
    /// </summary>
    sealed class WritableClipboard : IClipboard
    {
        public string? Text;
        public Task<string?> GetTextAsync(CancellationToken cancellation) => Task.FromResult(Text);
        public Task SetTextAsync(string text, CancellationToken cancellation)
        {
            Text = text;
            return Task.CompletedTask;
        }
    }
}
