/*
 * Plays rounds of the digit tables through the client's own scenes against a local server, and
 * compares what the table shows and stores with what the server holds. Prepare slows the rounds
 * and fixes the digits, Open signs in and waits for an open round, Chips puts bets on the table,
 * and Quicken shortens the round so that closing and result come soon. That order matters: opening
 * a table takes time, and a short round could close before the bets are on. Switch and the Sync
 * calls steer or read the server, while Host.RunUntil runs the client's frames until a state is
 * reached.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Tests.Betting;
using Vantora.Wheels.Triple;

namespace Vantora.Tests.Wheels.Triple;

/// <summary>Triple fun and fun target against the local digit houses over real Socket.IO and HTTP, opened from their tiles.</summary>
[Collection("Runtime")]
public sealed class TripleLiveTests : BettingLiveTestBase
{
    const string TripleNs = "/tripple_fun", TargetNs = "/fun_target";
    readonly List<string> _receipts = new();

    /// <summary>
    /// The factory, folder and opener are static hooks, so they are set here, before a test opens a
    /// table. The opener keeps the receipt's text in _receipts in place of showing it.
    /// </summary>
    public TripleLiveTests()
    {
        TripleGameManager.SocketFactory = RecordedSocket;
        ReceiptPrinter.Folder = Path.Combine(PrefsFolder, "receipts");
        ReceiptPrinter.Opener = path =>
        {
            _receipts.Add(File.ReadAllText(path));
            return true;
        };
    }

    /// <summary>
    /// Looked up again on each read, so it works while a table scene is loaded and not after the
    /// way back to the lobby.
    /// </summary>
    TripleGameManager Table => Host.Find("Manager").GetComponent<TripleGameManager>()!;
    SceneObject Box(string name) => Table.allBetButtons.First(b => b.Name == name).Object;
    TrippleFunGameDatum? Round => Table.TrippleFunData?.Round;

    static JsonObject Ns(string ns, JsonObject body)
    {
        body["namespace"] = ns;
        return body;
    }

    static void Switch(string route, string ns, JsonObject body) => Sync(() => Server.Betting(route, Ns(ns, body)));

    static int ServerRoundId(string ns) =>
        int.Parse(Sync(() => Server.Betting("table?namespace=" + Uri.EscapeDataString(ns))).GetProperty("tables")[0].GetProperty("round").GetProperty("id").GetString()!,
            CultureInfo.InvariantCulture);

    /// <summary>
    /// Long rounds while the table opens, the open round moved on until it is the first of a cycle, and its digits
    /// fixed from there on.
    /// </summary>
    static void Prepare(string ns, int[] digits, bool cycleStart)
    {
        Switch("timing", ns, new JsonObject { ["set"] = new JsonObject { ["openSeconds"] = 90, ["tickMs"] = 400, ["pauseMs"] = 3500 } });
        // The loop runs at least once, so the round in play was opened with the new timing. With
        // cycleStart it goes on until the id leaves 1 when divided by 3: from 8 it passes 9 and
        // stops at 10.
        do
        {
            Switch("skip", ns, new JsonObject { ["to"] = "close" });
            Switch("skip", ns, new JsonObject { ["to"] = "open" });
        } while (cycleStart && ServerRoundId(ns) % 3 != 1);
        var results = new JsonArray(digits.Select(d => (JsonNode)new JsonObject { ["digit"] = d }).ToArray());
        // The digits go to the rounds in order, and "now" includes the open one: [3, 0, 7] gives 3
        // to this round, 0 to the next and 7 to the third.
        Switch("results", ns, new JsonObject { ["results"] = results, ["now"] = true });
    }

    /// <summary>From now on rounds of six seconds ticking every 150 ms, the open one included.</summary>
    static void Quicken(string ns, int openSeconds = 6) =>
        Switch("timing", ns, new JsonObject { ["set"] = new JsonObject { ["openSeconds"] = openSeconds, ["tickMs"] = 150 } });

    void Open(string tile, string scene)
    {
        Sync(() => Server.SetAccount(Me, new Dictionary<string, string>
        {
            ["unutilized_wallet"] = "10000.00", ["winning_wallet"] = "0.00", ["bonus_wallet"] = "0.00", ["wallet"] = "10000.00",
        }));
        OpenLobbyAs(Me);
        CloseWelcome();
        Host.Click(Host.Find("Tab 5"));
        Host.RunFor(0.5f);
        Host.Click(Tile(tile));
        Host.RunUntil(() => Active == scene, 15f, scene);
        // A missing loader counts as finished. The hit test that follows waits until nothing
        // covers Exit, since a click before that would land on the loading window.
        Host.RunUntil(() => Rondel.SceneLoader.Instance is not { loading: true }, 10f, "the loading run to end");
        var exit = Host.Find("Canvas/Exit");
        Host.RunUntil(() => Host.Runtime.HitTest(Host.ScreenPointOf(exit)) == exit, 10f, "the loading window to close");
        Host.RunUntil(() => Round is { status: "0" }, 20f, "the open round");
    }

    /// <summary>
    /// Each tap puts one chip on the box. The tests show coin 0 as 10, coin 1 as 20 and coin 2 as
    /// 50, so Chips(0, "3", 3) bets 30 on 3.
    /// </summary>
    void Chips(int chip, string box, int taps)
    {
        Host.Click(Table.coinButtons[chip].Object);
        for (var i = 0; i < taps; i++) Host.Click(Box(box));
    }

    void AwaitToast(string text, float seconds = 20f) =>
        Host.RunUntil(() => Toast.Current?.Message == text, seconds, $"the toast \"{text}\" (now \"{Toast.Current?.Message}\")");

    List<(string Bet, string Amount)> ServerBets(string ns)
    {
        var round = Sync(() => Server.Betting("table?namespace=" + Uri.EscapeDataString(ns))).GetProperty("tables")[0].GetProperty("round");
        // A player without bets has no entry in the round, which reads as an empty list.
        if (!round.GetProperty("bets").TryGetProperty(Me, out var mine)) return new();
        return mine.EnumerateArray().Select(b => (b.GetProperty("bet").GetString()!, b.GetProperty("amount").GetString()!)).ToList();
    }

    string ServerWallet => Sync(() => Server.WalletOf(Me))!;

    [Fact]
    public void A_cycle_of_three_rounds_turns_each_wheel_to_the_servers_digit_builds_the_panna_and_pays_as_the_server_says()
    {
        Prepare(TripleNs, [3, 0, 7], cycleStart: true);
        Open("triple_fun", TripleGameManager.TripleFunScene);
        Assert.Equal("1", Table.Roundstext!.Text);
        var first = Round!.id;
        // Three taps of 10 on 3: one entry of 30, one post of 30.
        Chips(0, "3", 3);
        // The tap itself takes the stake off the stored wallet, before the bet is posted: 10000 -
        // 30.
        Assert.Equal("9970.00", Preferences.GetString("wallet"));
        Switch("repeat_closing", TripleNs, new JsonObject { ["times"] = 3 });
        Quicken(TripleNs);
        Host.RunUntil(() => Table.Onetime, 30f, "the auto-submit at 3 s");
        Assert.Equal("3", Table.timerText!.Text);
        AwaitToast("Bet Placed");
        Assert.Equal(new[] { ("3", "30.00") }, ServerBets(TripleNs));
        var bet = Sync(() => Server.LastRequest("/api/trippleFun/place_bet", "socket"))!;
        Assert.Equal(new[] { "user_id", "token", "game_id", "bet", "amount" }, bet.Fields);
        Assert.Equal(("3", "30"), (bet.Values["bet"], bet.Values["amount"]));
        Assert.StartsWith("application/x-www-form-urlencoded", bet.ContentType);

        // The closing status comes three times: one reveal, one result.
        var spins = 0;
        var spinning = false;
        // Counts the changes from rest to spinning frame by frame, so that a repeated closing
        // status that spun the wheel again would make it 2.
        Host.RunUntil(() =>
        {
            var now = Table.wheelManager!.Spinning > 0;
            if (now && !spinning) spins++;
            spinning = now;
            return Toast.Current?.Message == "Congratulations you Won!! 270";
        }, 30f, "the first result");
        Host.RunUntil(() => Table.wheelManager!.Spinning == 0, 15f, "the wheel at rest");
        Assert.Equal(1, spins);
        Assert.Equal("3", TripleTableTests.DigitAtPointer(Table.wheelManager!.wheel1!));
        Assert.Equal("270", Table.WinnerText!.Text);
        // 9970 plus the 270 won, nine times the stake of 30, is 10240; the client has to arrive at
        // the same figure as the server.
        Host.RunUntil(() => Preferences.GetString("wallet") == ServerWallet && ServerWallet == "10240.00", 15f, "the wallet as the server says");
        Assert.Equal(1, Sync(() => Server.Hits("/api/trippleFun/get_result", "socket")));

        // A dropped transport: the socket comes back, is greeted with the status, and nothing is revealed again.
        Switch("socket", TripleNs, new JsonObject { ["mode"] = "transport" });
        Host.RunUntil(() => Round is { status: "0" } && Round.id == first + 1, 30f, "the second round");
        Assert.Equal(("2", "Triple"), (Table.Roundstext.Text, Table.TripleNnumber!.Text));
        Assert.Equal(1, Sync(() => Server.Hits("/api/trippleFun/get_result", "socket")));
        AwaitToast("NO ANY BET PLACED!");

        Host.RunUntil(() => Round is { status: "0" } && Round.id == first + 2, 40f, "the third round");
        Assert.Equal("0", TripleTableTests.DigitAtPointer(Table.wheelManager.wheel2!));
        Assert.Equal("3", Table.Roundstext.Text);
        // The draws 3, 0, 7 make 370: the panna puts 0 after the other digits, while the history
        // below keeps the order of the draws.
        Host.RunUntil(() => Table.TripleNnumber.Text == "370", 40f, "the panna");
        var panna = Box("370").GetChild(0);
        Host.RunUntil(() => panna.ActiveSelf, 5f, "the panna's box lit");
        Host.RunUntil(() => Table.wheelManager.Spinning == 0 && Table.wheelManager.CenterResultObject!.ActiveSelf, 15f, "the centre result");
        Assert.Equal("7", TripleTableTests.DigitAtPointer(Table.wheelManager.wheel3!));
        Assert.Equal(new[] { "3", "0", "7" }, Table.hWinning.Select(h => h.Text));

        var socket = _sockets[^1];
        Host.Click(Host.Find("Canvas/Exit"));
        Host.RunUntil(() => Active == "HomePage", 15f, "the lobby");
        Assert.Equal(1, socket.Closes);
        var token = Preferences.GetString("token");
        lock (LogLines) Assert.DoesNotContain(LogLines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_402_places_nothing_a_print_during_the_ok_loop_posts_once_a_limit_refusal_comes_back_and_an_unknown_result_code_returns_nothing_placed()
    {
        Prepare(TripleNs, [1], cycleStart: false);
        Open("triple_fun", TripleGameManager.TripleFunScene);
        var id = Round!.id.ToString(CultureInfo.InvariantCulture);
        // 4960 already on 7 this round, so 50 more is over the limit.
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Me, ["token"] = Preferences.GetString("token"), ["game_id"] = id, ["bet"] = "7", ["amount"] = "4960",
        };
        // This post goes round the table, so the client knows nothing of the 4960 and its wallet
        // drops by just 20 + 50.
        Assert.Contains("\"code\":200", Sync(() => Post(Server.SocketUrl + "/api/trippleFun/place_bet", form)));
        Chips(1, "3", 1);
        Chips(2, "7", 1);
        Assert.Equal("9930.00", Preferences.GetString("wallet"));

        Switch("refuse", TripleNs, new JsonObject { ["user"] = Me, ["code"] = 402, ["message"] = "Insufficient balance" });
        Host.Click(Host.Find("Canvas/OkButton"));
        AwaitToast("Insufficient balance");
        Assert.False(Table.BetOkClicked);
        // The refusal ends the loop at its first entry and leaves both on the list, so OK can be
        // pressed again. The count of 4 posts further down confirms that the second entry was not
        // sent on this first click.
        Assert.Equal(2, Table.m_myBetData.Count);

        // Holding the next two answers back for 700 ms keeps the OK loop busy while the preview
        // and print buttons are clicked.
        Sync(() => Server.SetFault("/api/trippleFun/place_bet", "delay", count: 2, ms: 700, host: "socket"));
        Switch("result_code", TripleNs, new JsonObject { ["user"] = Me, ["code"] = 500 });
        var printed = Table.m_MyPrintBetData.Copy();
        var before = DateTime.Now;
        Host.Click(Host.Find("Canvas/OkButton"));
        Host.Click(Host.Find("Canvas/PreviewButton"));
        Assert.Equal(new[] { "3", "7" }, Table.m_oldprintdata.Select(r => r.GetChild(1).GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text));
        Host.Click(Host.Find("Canvas/PrintPreview/Receipt/PrintButton"));
        var after = DateTime.Now;
        AwaitToast("1 bet(s) placed, 1 not placed: Limit reached");
        Assert.Equal(new[] { ("7", "4960.00"), ("3", "20.00") }, ServerBets(TripleNs));
        // The one before the table, the refused one, then each entry once: the print posted nothing.
        Assert.Equal(4, Sync(() => Server.Hits("/api/trippleFun/place_bet", "socket")));
        var receipt = Assert.Single(_receipts);
        // The receipt carries a time, which may tick over during the clicks, so either end of the
        // span is accepted. Its total of 70 still holds the 50 on 7 that the server refuses
        // afterwards.
        Assert.Contains(receipt, new[] { before, after }.Select(t => ReceiptFormatter.MakeReceipt(printed, "70", t)));
        // 50 comes back to both balances.
        Assert.Equal(("9980.00", "9980.00"), (Preferences.GetString("wallet"), Table.scoreText!.Text));

        Quicken(TripleNs);
        Host.RunUntil(() => Round is { status: "0" } && Round.id != int.Parse(id, CultureInfo.InvariantCulture), 40f, "the next round");
        Host.RunUntil(() => Table.wheelManager!.Spinning == 0 && Sync(() => Server.Hits("/api/trippleFun/get_result", "socket")) == 1, 10f, "the result");
        Host.RunFor(0.5f);
        // A code other than 101 to 103 gives nothing placed back.
        Assert.Equal(("9980.00", "9980.00"), (Preferences.GetString("wallet"), Table.scoreText.Text));
    }

    /// <summary>
    /// Returns the body whatever the HTTP status, so the caller has to look for the code inside the
    /// JSON.
    /// </summary>
    static async Task<string> Post(string url, Dictionary<string, string> form)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) };
        request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public void Fun_target_submits_at_10_s_spins_with_its_logo_and_gives_entries_never_placed_back_at_the_result()
    {
        Prepare(TargetNs, [6], cycleStart: false);
        Open("fun_target", TripleGameManager.FunTargetScene);
        Assert.True(Table.isFunTarget);
        Assert.Equal(("1", true), (Table.Roundstext!.Text, Table.IsTrippleDigitBet));
        // 20 on 6 and 10 on 2. The drawn digit is 6, so a payout would show at the end if the
        // refused bet counted as placed.
        Chips(0, "6", 2);
        Chips(0, "2", 1);
        Assert.Equal("9970.00", Preferences.GetString("wallet"));
        Switch("refuse", TargetNs, new JsonObject { ["user"] = Me, ["code"] = 402, ["message"] = "Insufficient balance" });
        // The submit comes at 10 s here, so the round must be longer than that; the default of 6 s
        // would start below it.
        Quicken(TargetNs, openSeconds: 14);
        Host.RunUntil(() => Table.Onetime, 40f, "the auto-submit");
        Assert.Equal("10", Table.timerText!.Text);
        AwaitToast("Insufficient balance");
        Assert.Empty(ServerBets(TargetNs));

        var logo = false;
        // The logo plays for part of the spin, so its flag is gathered over the frames, and the
        // centre result is required to stay hidden in each of them. The wait ends when the list is
        // empty, the wheel rests and the round is closed.
        Host.RunUntil(() =>
        {
            logo |= Table.wheelManager!.isPlaying;
            Assert.False(Table.wheelManager.CenterResultObject!.ActiveSelf);
            return Table.m_myBetData.Count == 0 && Table.wheelManager.Spinning == 0 && Round is { status: "1" };
        }, 40f, "the result");
        Assert.True(logo);
        Assert.Equal("6", TripleTableTests.DigitAtPointer(Table.wheelManager!.wheel1!));
        // Nothing was placed: the 30 on the list comes back to both balances.
        Assert.Equal(("10000.00", "10000.00"), (Preferences.GetString("wallet"), Table.scoreText!.Text));

        // Taken before leaving, while the table is still open; one close after Home means the
        // socket is neither left open nor closed twice.
        var socket = _sockets[^1];
        Host.Click(Host.Find("Canvas/Home"));
        Host.RunUntil(() => Active == "HomePage", 15f, "the lobby");
        Assert.Equal(1, socket.Closes);
    }
}
