/*
 * Tests the Teen Patti entry screen's private, list and custom panels up to the moment a table
 * opens. Form posts are caught by a replaced poster that records each request and hands back an
 * unfinished task; Answer completes the newest one and lets the screen react. The table and home
 * scenes are stubs that only note they were opened. What the screen hands over to the table is
 * read from the preferences, and refusals from the current toast.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tables.Common;
using Vantora.Tables.TeenPatti;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;

namespace Vantora.Tests.Tables.TeenPatti;

/// <summary>The entry screen's three panels with a form service the test answers.</summary>
[Collection("Runtime")]
public sealed class TeenPattiEntryTests : AppTestBase
{
    /// <summary>
    /// Requests in the order sent, each with the source of its reply. The screen goes on waiting
    /// until a test completes it.
    /// </summary>
    readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Form, TaskCompletionSource<string> Reply)> _posts = new();
    readonly List<string> _opened = new();

    public TeenPattiEntryTests()
    {
        Configuration.Use(NetTestSettings.For("https://admin.test/", "https://socket.test", string.Concat(Enumerable.Repeat("ab", 64))));
        Preferences.SetString("id", "1001");
        Preferences.SetString("token", "secret-session-token");
        Preferences.SetString("wallet", "1250.50");
        // Must be replaced before the scene loads, so that no request gets past the recorder.
        TableLink.FormPoster = (url, form) =>
        {
            var reply = new TaskCompletionSource<string>();
            _posts.Add((url, form, reply));
            return reply.Task;
        };
        Host.Runtime.Scenes.Register(TeenPattiPrivateScene.Name, TeenPattiPrivateScene.Build);
        Host.Runtime.Scenes.Register("TeenPatti_GamePlay", _ => _opened.Add("table"));
        Host.Runtime.Scenes.Register("HomePage", _ => _opened.Add("home"));
        Host.LoadScene(TeenPattiPrivateScene.Name);
        Host.Step();
    }

    /// <summary>
    /// Finds inactive objects too, since a label may sit on a panel that is not open.
    /// </summary>
    string Text(string name) => Host.Find(name, includeInactive: true).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Completes the latest request, then runs the clock so the code waiting on it can go on. A
    /// request can be answered once only; a second SetResult would throw.
    /// </summary>
    void Answer(string json)
    {
        _posts[^1].Reply.SetResult(json);
        Host.RunFor(0.1f);
    }

    void TypeInto(string field, string text)
    {
        // The click gives the field the focus, without which the typed text would not reach it.
        Host.Click(field);
        Host.Type(text);
    }

    /// <summary>
    /// Turns the form into pairs that compare by value, so the order of the fields is checked along
    /// with their content.
    /// </summary>
    static (string, string)[] Fields(IReadOnlyList<KeyValuePair<string, string>> form) => form.Select(f => (f.Key, f.Value)).ToArray();

    [Fact]
    public void The_private_panel_shows_the_wallet_and_a_boot_of_fifty_gives_its_limits()
    {
        Assert.Equal("You have 1250.50 chips", Host.Find("CreatePanel").Find("Chips")!.GetComponent<TextLabel>()!.Text);
        // The upper limit is the whole part of the wallet: 1250.50 gives 1250.
        Assert.Equal(("1", "1250"), (Text("Min"), Text("Max")));
        Host.Find("BootSlider").GetComponent<Slider>()!.Value = 50;
        // The limits follow from the boot: 32 times for the blind, 50 x 32 = 1600, and 256 times
        // for the pot, 50 x 256 = 12800.
        Assert.Equal(["Boot Amount: 50", "Max Blind: 1600", "Pot Limit: 12800"], new[] { Text("BootAmount"), Text("MaxBlind"), Text("PotLimit") });
        TypeInto("BootInput", "75");
        // The typed 75 takes over from the slider's 50: 75 x 32 = 2400.
        Assert.Equal("Max Blind: 2400", Text("MaxBlind"));
    }

    [Theory]
    // Typed boot, what is sent (null: nothing), the toast.
    [InlineData("", "1", null)]
    [InlineData("0040", "40", null)]
    [InlineData("abc", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("0", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("12.5", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("1e5", null, PrivateTableHandler.BootNotWhole)]
    [InlineData("1300", null, PrivateTableHandler.WalletTooSmall)]
    public void A_private_create_sends_only_a_whole_boot_within_the_wallet(string typed, string? sent, string? toast)
    {
        // With nothing typed the slider's starting value, 1, is what goes out.
        if (typed.Length > 0) TypeInto("BootInput", typed);
        Host.Click("Create");
        Assert.Equal(toast, Toast.Current?.Message);
        if (sent is null)
        {
            // A refused boot must be stopped on the screen, before any request is made.
            Assert.Empty(_posts);
            return;
        }
        var post = Assert.Single(_posts);
        Assert.Equal("https://admin.test/api/game/get_private_table", post.Url);
        Assert.Equal([("user_id", "1001"), ("token", "secret-session-token"), ("boot_value", sent)], Fields(post.Form));
    }

    [Theory]
    // The create's code, and whether the table opens with the hand-over keys.
    [InlineData(200, true)]
    [InlineData(406, true)]
    [InlineData(402, false)]
    public void A_created_table_or_one_already_held_opens_with_its_id(int code, bool opens)
    {
        Host.Click("Create");
        Answer($"{{\"message\":\"Wallet too low\",\"table_id\":123456,\"table_data\":[],\"code\":{code}}}");
        Host.Step();
        Assert.Equal(opens ? ["table"] : [], _opened);
        // The keys are written only when the table opens, so a refusal must leave them empty.
        Assert.Equal(opens ? "123456" : "", Preferences.GetString("table_id"));
        Assert.Equal(opens ? "create" : "", Preferences.GetString("create"));
        Assert.Equal(opens ? null : "Wallet too low", Toast.Current?.Message);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(406, true)]
    [InlineData(404, false)]
    public void A_join_opens_the_table_with_the_typed_code_and_a_refusal_toasts(int code, bool opens)
    {
        // The spaces around the code must be gone both in the request and in the stored table id.
        TypeInto("JoinCode", " 654321 ");
        Host.Click("Join");
        Assert.Equal([("user_id", "1001"), ("token", "secret-session-token"), ("table_id", "654321")], Fields(_posts[0].Form));
        Answer($"{{\"message\":\"No table with that code\",\"code\":{code}}}");
        Host.Step();
        Assert.Equal(opens ? ["table"] : [], _opened);
        Assert.Equal(opens ? "654321" : "", Preferences.GetString("table_id"));
        Assert.Equal(opens ? "join" : "", Preferences.GetString("join"));
    }

    [Fact]
    public void An_empty_join_code_sends_nothing()
    {
        Host.Click("Join");
        Assert.Empty(_posts);
        Assert.Equal(PrivateTableHandler.BadCode, Toast.Current?.Message);
    }

    [Fact]
    public void The_list_builds_a_row_per_boot_and_its_play_button_stores_the_boot()
    {
        Host.Click("TablesTab");
        Host.Step();
        Assert.Equal("https://admin.test/api/game/get_table_master", _posts[0].Url);
        Assert.Equal([("user_id", "1001"), ("no_of_players", "5"), ("token", "secret-session-token")], Fields(_posts[0].Form));
        Answer("{\"message\":\"ok\",\"table_data\":[{\"boot_value\":\"10\",\"min_amount\":\"10\",\"pot_limit\":\"2560\",\"online_members\":\"3\"},{\"boot_value\":\"50\",\"min_amount\":\"50\",\"pot_limit\":\"12800\",\"online_members\":\"0\"}],\"code\":200}");
        Host.Step();
        var row = Host.Find("Row:50");
        // Columns read boot, minimum, pot limit and players online. The second row is used, so a
        // screen that always took the first would fail.
        Assert.Equal(["50", "50", "12800", "0"], row.GetComponentsInChildren<TextLabel>().Where(l => l.Object.Name.StartsWith("Column")).Select(l => l.Text));
        Host.Click(row.Find("Play")!);
        Host.Step();
        Assert.Equal("50", Preferences.GetString("Gettpboot"));
        Assert.Equal(["table"], _opened);
    }

    [Fact]
    public void A_seated_player_is_taken_to_the_table_two_seconds_after_a_205_list_without_rows()
    {
        Host.Click("TablesTab");
        Host.Step();
        Answer("{\"message\":\"You are seated\",\"table_data\":[],\"code\":205}");
        // Answer has already run 0.1 s, so this checks at 1.9 s and the next one at 2.2 s, either
        // side of the two seconds.
        Host.RunFor(1.8f);
        Assert.Empty(_opened);
        Host.RunFor(0.3f);
        Assert.Equal(["table"], _opened);
        // The reply has no rows to take a boot from, yet the table still needs one stored; it is
        // 10 here.
        Assert.Equal("10", Preferences.GetString("Gettpboot"));
    }

    [Theory]
    [InlineData("", "1", null)]
    [InlineData("30", "30", null)]
    [InlineData("2000", null, PrivateTableHandler.WalletTooSmall)]
    [InlineData("1e5", null, PrivateTableHandler.BootNotWhole)]
    public void A_custom_table_sends_the_slider_or_a_whole_typed_boot_within_the_wallet(string typed, string? sent, string? toast)
    {
        Host.Click("CustomTab");
        Host.Step();
        // The slider stands at 1, which is the value sent when nothing is typed.
        Assert.Equal("Boot Value: 1", Text("BootValue"));
        if (typed.Length > 0) TypeInto("CustomBootInput", typed);
        Host.Click("CustomCreate");
        Assert.Equal(toast, Toast.Current?.Message);
        if (sent is null)
        {
            Assert.Empty(_posts);
            return;
        }
        Assert.Equal("https://admin.test/api/game/get_customise_table", _posts[0].Url);
        Assert.Equal([("user_id", "1001"), ("token", "secret-session-token"), ("boot_value", sent)], Fields(_posts[0].Form));
        Answer("{\"message\":\"ok\",\"table_id\":222222,\"table_data\":[],\"table_code\":\"222222\",\"code\":200}");
        Host.Step();
        Assert.Equal(["table"], _opened);
        // Unlike a private table, a custom one opens without the "create" key.
        Assert.Equal("", Preferences.GetString("create"));
    }
}
