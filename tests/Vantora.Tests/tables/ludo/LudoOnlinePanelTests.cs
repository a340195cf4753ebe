/*
 * Tests the online ludo panel on fakes: Open replaces the HTTP post with a canned reply and the
 * socket factory with one that records each fake socket, then loads the menu scene and clicks
 * through to the online lobby. A test sets _list or passes arguments to Open first, then clicks
 * and checks the rows, sockets, log or toast. The replaced hooks are static and so shared by the
 * whole process; xUnit doesn't run tests of one collection in parallel with each other.
 */
using Microsoft.Extensions.Configuration;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Tables.Common;
using Vantora.Tables.Ludo;
using Vantora.Tables.Ludo.Offline;
using Vantora.Tests.Foundation;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Tables.Ludo;

/// <summary>The online panel on fakes: rows from odd lists, one socket at a time, and the socket closed on the way out.</summary>
[Collection("Runtime")]
public sealed class LudoOnlinePanelTests : AppTestBase
{
    /// <summary>
    /// In order of creation, so index 0 is the socket of the first Play click and index 1 that of
    /// the second.
    /// </summary>
    readonly List<FakeTableSocket> _sockets = new();
    string _list = """{"code":200,"table_data":[{"boot_value":"10"}]}""";

    void Open(string? code = "246", string? storePage = null)
    {
        Configuration.Use(AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = "http://127.0.0.1:9/", ["BaseSocketUrl"] = "http://127.0.0.1:9", ["Website"] = "http://127.0.0.1:9/",
            ["TokenLoginHeader"] = TestSettings.Key, [LudoManager.CodeSetting] = code,
            [LudoClassicOffline.DashBoardManagerOffline.StorePageSetting] = storePage,
        }).Build()));
        // The lambda reads the field when a request is made, so _list has to hold the test's reply
        // before the list is asked for.
        ApiManager.FormPost = (_, _) => Task.FromResult(_list);
        TableLink.SocketFactory = (_, _) =>
        {
            var socket = new FakeTableSocket();
            _sockets.Add(socket);
            return socket;
        };
        Preferences.SetString("wallet", "100");
        VantoraApp.RegisterScenes(Host.Runtime);
        Host.LoadScene(LudoOfflineScene.MenuName);
        Host.Step();
        Host.Find("ChipsPanel", true).SetActive(false);
        Host.Click("ONLINE");
        Host.RunFor(0.3f);
    }

    string Row(int i, string child) => Host.Find("Room_" + i).Find(child)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// A fee of 12.5 gives 12.5 × 2 = 25.00 despite the reply's code of 406; "ten" is shown but
    /// gets no prize; a null entry takes no row, so the fee of 5 lands in Room_0.
    /// </summary>
    public static TheoryData<string, string, string> ListCases => new()
    {
        // list reply, first row's fee, its prize for 2 players
        { """{"code":406,"table_data":[{"boot_value":"12.5"}]}""", "12.5", "25.00" },
        { """{"table_data":[{"boot_value":"ten"}]}""", "ten", "" },
        { """{"table_data":[null,{"boot_value":"5"}]}""", "5", "10.00" },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void Rows_show_the_fee_as_sent_and_a_prize_only_for_a_number(string reply, string fee, string prize)
    {
        _list = reply;
        Open();
        Host.Click("Online2");
        Host.RunUntil(() => Host.TryFind("Room_0") is not null, 5f, "a row");
        Assert.Equal((fee, prize), (Row(0, "EntryFee"), Row(0, "WinningAmount")));
    }

    [Fact]
    public void A_broken_list_leaves_no_rows_and_is_logged()
    {
        _list = "<html>";
        Open();
        Host.Click("Online2");
        // There is no row to wait for, so a fixed time is run instead.
        Host.RunFor(0.5f);
        Assert.Null(Host.TryFind("Room_0"));
        Assert.Contains(LogLines, l => l.Contains("RES_Value + Error: "));
    }

    [Fact]
    public void Each_play_closes_the_previous_socket_and_closing_the_panel_closes_the_last()
    {
        Open();
        Host.Click("Online2");
        Host.RunUntil(() => Host.TryFind("Room_0") is not null, 5f, "a row");
        Host.Click(Host.Find("Room_0").Find("Play")!);
        Host.Click(Host.Find("Room_0").Find("Play")!);
        // The second click has closed the first socket once and left its own open.
        Assert.Equal([1, 0], _sockets.Select(s => s.Closes));
        _sockets[1].Join();
        Host.Step();
        Assert.Single(_sockets[1].Sent("get-table"));
        Host.Click(Host.Find("OnlineLobbyPanel").Find("Card/Close")!);
        Assert.Equal(1, _sockets[1].Closes);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("market://details?id=app", 0)]
    [InlineData("https://store.example/ludo", 1)]
    public void Rate_us_opens_only_a_configured_https_page(string? page, int opened)
    {
        // The replaced opener only records the address and returns true, so no browser starts. A
        // missing page and a market: address both leave the count at 0.
        var asked = new List<string>();
        Vantora.Engine.Platform.SystemBrowser.Opener = uri => { asked.Add(uri.AbsoluteUri); return true; };
        Open(storePage: page);
        Host.Click(Host.Find("OnlineLobbyPanel").Find("Card/Close")!);
        Host.RunFor(0.3f);
        Host.Click("RateUs");
        Assert.Equal(opened, asked.Count);
    }

    [Fact]
    public void Without_a_three_digit_code_nothing_connects()
    {
        // Two digits instead of three. The rows still load, so the refusal comes at Play, before
        // the socket factory is called.
        Open(code: "12");
        Host.Click("Online2");
        Host.RunUntil(() => Host.TryFind("Room_0") is not null, 5f, "a row");
        Host.Click(Host.Find("Room_0").Find("Play")!);
        Assert.Empty(_sockets);
        Assert.Equal("Online ludo is not set up on this device", Vantora.Engine.UI.Toast.Current?.Message);
    }
}
