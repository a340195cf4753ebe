using System.Numerics;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Platform.History;
using Vantora.Tests.Platform.Lobby;

namespace Vantora.Tests.Platform.History;

/// <summary>The lobby's history panel against the local server's history store, over real HTTP.</summary>
[Collection("Runtime")]
public sealed class GameHistoryTests : LobbyTestBase
{
    const string Player = "1001";

    GameHistory Panel => Host.Runtime.Scenes.FindAll<GameHistory>(includeInactive: true).Single();

    static string Text(SceneObject o) => o.GetComponent<TextLabel>()!.Text;

    /// <summary>The cells of the rows on screen, labels 1 to 4 of each.</summary>
    List<string[]> Rows() => Panel.myhistoryobjects.Where(r => !r.IsDestroyed)
        .Select(r => Enumerable.Range(1, 4).Select(i => Text(r.GetChild(i))).ToArray()).ToList();

    int BuiltRowObjects => Panel.parent!.Children.Count(c => !c.IsDestroyed);

    SceneObject TabOf(string name) => Panel.m_allChild.Single(t => t.Name == name);

    /// <summary>Closes the welcome banner and whatever else opened by itself over the lobby (the daily bonus).</summary>
    void CloseOpened()
    {
        CloseWelcome();
        foreach (var open in Host.Find("Popups").Children.Where(c => c.ActiveSelf && c.Find("Close") is not null).ToList())
        {
            Host.Click(open.Find("Close")!);
            Host.RunFor(0.4f);
        }
    }

    /// <summary>Opens the lobby and the panel, which first shows the andar bahar history (three seeded rows).</summary>
    void OpenHistory(int andarBaharRows = 3)
    {
        OpenLobbyAs(Player);
        CloseOpened();
        Host.Click(Host.Find("HistoryButton"));
        Host.Steps(2);
        Host.RunUntil(() => Panel.GameTitle!.Text == "Andar Bahar" && Rows().Count == andarBaharRows, 10f, "the andar bahar rows");
        // Past the showing's scroll of the tab bar to its top.
        Host.RunFor(0.3f);
    }

    void Select(string tab)
    {
        var before = Panel.LatestRequest;
        // Through the tab bar as a player would: scroll the tab into view first.
        var bar = TabOf(tab).Parent!;
        Panel.m_Gameselection!.NormalizedPosition = new Vector2(0, 1f - (float)TabOf(tab).SiblingIndex / (bar.ChildCount - 1));
        Host.Steps(2);
        Host.Click(TabOf(tab));
        Assert.True(Panel.LatestRequest > before, "the tap on " + tab + " started a request");
    }

    void SelectAndAwait(string tab, Func<bool> done, string what)
    {
        Select(tab);
        Host.RunUntil(done, 10f, what);
        // Whatever else could still arrive has had its chance.
        Host.RunFor(0.3f);
    }

    [Fact]
    public void The_first_showing_asks_twice_for_andar_bahar_keeps_one_set_of_rows_and_puts_the_clones_after_jhandi_munda()
    {
        OpenHistory();
        Host.RunFor(0.5f);
        Assert.Equal(2, Sync(() => Server.Hits("/api/User/wallet_history")));
        Assert.Equal(3, Rows().Count);
        Assert.Equal(3, BuiltRowObjects);
        Assert.Equal(["1", "10.00", "19.00 (1.00)", "20-Dec-26\n09:30 AM"], Rows()[0]);
        Assert.Equal("Bet", Panel.bettext!.Text);

        // The selected tab looks selected, every other one dimmed and smaller.
        foreach (var tab in Panel.m_allChild)
        {
            var selected = tab.Name == "andar_bahar";
            Assert.Equal(selected ? 1.05f : 0.9f, tab.Transform.LocalScale.X, 3);
            var face = tab.GetChild(0);
            var images = new[] { face.GetComponent<Image>()! }.Concat(face.Children.Select(c => c.GetComponent<Image>()!));
            Assert.All(images, i => Assert.Equal(selected ? 1f : 0.5f, i.Color.A, 3));
        }

        // The three clones follow jhandi munda in order, each an icon filling its face plus 5 % on every side.
        var bar = TabOf("jhandi_munda").Parent!;
        var at = TabOf("jhandi_munda").SiblingIndex;
        Assert.Equal(["three_dice", "triple_fun", "fun_target"], new[] { 1, 2, 3 }.Select(k => bar.GetChild(at + k).Name));
        Assert.Equal(24, Panel.m_allChild.Count);
        Assert.Equal(["three_dice", "triple_fun", "fun_target"], Panel.m_allChild.Skip(21).Select(t => t.Name));
        foreach (var name in new[] { "three_dice", "triple_fun", "fun_target" })
        {
            var face = TabOf(name).GetChild(0);
            var icon = Assert.Single(face.Children);
            Assert.Equal("icon", icon.Name);
            var image = icon.GetComponent<Image>()!;
            Assert.True(image.PreserveAspect);
            Assert.False(image.RaycastTarget);
            Assert.False(face.GetComponent<Image>()!.Enabled);
            Assert.Same(Vantora.Engine.Platform.Resources.Load<Sprite>("LobbyIcons/" + name), image.Sprite);
            var rect = icon.GetComponent<UIRect>()!;
            Assert.Equal((new Vector2(-0.05f), new Vector2(1.05f), Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));
            var size = face.GetComponent<UIRect>()!.Size;
            Assert.True(Vector2.Distance(size * 1.1f, rect.Size) < 0.01f, $"icon {rect.Size}, face {size}");
            // Only the panel's own binding: nothing of jhandi munda's tap came along.
            Assert.Equal(1, TabOf(name).GetComponent<Button>()!.OnClick.ListenerCount);
            Assert.DoesNotContain(name, Lobby.activegamenames);
        }
        // The lobby's history entries are the 21 tabs of the admin host, all listed as active.
        Assert.Equal(21, Lobby.allhistory.Count);
        Assert.All(Lobby.allhistory, t => Assert.True(t.ActiveSelf));
    }

    /// <summary>The tab table as the panel must follow it: kind on the server, title, header and the fields of the columns.</summary>
    public static readonly (string Tab, string Kind, string Title, string Header, string Column2, string Column3, string Note)[] Tabs =
    [
        ("andar_bahar", "andar_bahar", "Andar Bahar", "Bet", "amount", "user_amount", "comission_amount"),
        ("andar_bahar_plus", "andar_bahar_plus", "Andar Bahar Plus", "Bet", "amount", "user_amount", "comission_amount"),
        ("dragon_tiger", "dragon_tiger", "Dragon vs Tiger", "Bet", "amount", "user_amount", "comission_amount"),
        ("bacarate", "bacarate", "Baccarat", "Bet", "amount", "user_amount", "comission_amount"),
        ("red_vs_black", "red_vs_black", "Red & Black", "Bet", "amount", "user_amount", "comission_amount"),
        ("seven_up_down", "seven_up_down", "Seven Up Down", "Bet", "amount", "user_amount", "comission_amount"),
        ("head_tails", "head_tails", "Head & Tail", "Bet", "amount", "user_amount", "comission_amount"),
        ("jhandi_munda", "jhandi_munda", "Jhandi Munda", "Bet", "amount", "user_amount", "comission_amount"),
        ("three_dice", "three_dice", "3 Dice", "Bet", "amount", "user_amount", "comission_amount"),
        ("roulette", "roulette", "Roulette", "Bet", "amount", "user_amount", "comission_amount"),
        ("animal_roulette", "animal_roulette", "Zoo Roulette", "Bet", "amount", "user_amount", "comission_amount"),
        ("car_roulette", "car_roulette", "Car Roulette", "Bet", "amount", "user_amount", "comission_amount"),
        ("triple_fun", "triple_fun", "Triple Fun", "Bet", "amount", "user_amount", "comission_amount"),
        ("fun_target", "fun_target", "Fun Target", "Bet", "amount", "user_amount", "comission_amount"),
        ("color_prediction", "color_prediction", "Color Prediction", "Bet", "amount", "user_amount", "comission_amount"),
        ("color_prediction_vertical", "color_prediction", "Color Prediction Vertical", "Bet", "amount", "user_amount", "comission_amount"),
        ("Aviator", "Aviator", "Aviator", "Bet", "amount", "user_amount", "comission_amount"),
        ("slot", "slot", "Slot Games", "Bet", "amount", "user_amount", "win_amount"),
        ("teen_patti", "teen_patti", "Teen Patti", "Bet", "invest", "winning_amount", "admin_commission"),
        ("jackpot_teen_patti", "jackpot_teen_patti", "Jackpot Teen Patti", "Bet", "amount", "user_amount", "comission_amount"),
        ("poker", "poker", "Poker", "Bet", "amount", "user_amount", "comission_amount"),
        ("point_rummy", "point_rummy", "Point Rummy", "Game ID", "game_id", "user_amount", "comission_amount"),
        ("pool_rummy", "pool_rummy", "Pool Rummy", "Table ID", "game_id", "user_amount", "commission_amount"),
        ("deal_rummy", "deal_rummy", "Deal Rummy", "Table ID", "game_id", "user_amount", "commission_amount"),
    ];

    /// <summary>Every field a history entry of any kind may carry, each a decoy unless the tab's columns read it.</summary>
    static readonly string[] AllFields =
        ["amount", "invest", "game_id", "user_amount", "winning_amount", "comission_amount", "commission_amount", "admin_commission", "win_amount"];

    [Fact]
    public void Each_of_the_24_tabs_fills_its_title_header_and_columns_from_its_own_record()
    {
        foreach (var (tab, kind, _, _, column2, column3, note) in Tabs)
        {
            if (tab == "color_prediction_vertical") continue;
            var row = new JsonObject();
            foreach (var field in AllFields) row[field] = "x-" + field;
            row[column2] = kind + ":2";
            row[column3] = kind + ":3";
            row[note] = kind + ":n";
            row["added_date"] = kind is "three_dice" or "triple_fun" or "fun_target" ? "2024-03-05T09:37:09Z" : "2024-03-05 15:07:09";
            Sync(() => Server.SetHistory(Player, kind, new JsonArray(row)));
        }
        OpenHistory(andarBaharRows: 1);

        foreach (var (tab, kind, title, header, _, _, _) in Tabs)
        {
            SelectAndAwait(tab, () => Panel.GameTitle!.Text == title && Rows().Count == 1, title + " rows");
            Assert.Equal(header, Panel.bettext!.Text);
            Assert.Equal(["1", kind + ":2", kind + ":3 (" + kind + ":n)", "05-Mar-24\n03:07 PM"], Rows().Single());
            Assert.Equal(tab == "color_prediction_vertical", Panel.ColorPreTime!.ActiveSelf);
            Assert.False(Panel.NodataPenal!.ActiveSelf, tab);
        }
    }

    [Fact]
    public void Point_rummy_shows_the_game_just_finished_on_the_points_table_under_game_id()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 20000, robotMs: 300, declareBackMs: 2000, nextGameMs: 3000));
        // Four pure sequences and a drawn card that may go on the finish slot: the player declares and wins.
        Sync(() => Server.SetRummyDeal(Player,
            ["RPA", "RP2", "RP3", "BL4", "BL5", "BL6", "RS7", "RS8", "RS9", "BP10", "BPJ", "BPQ", "BPK"], draw: "RS10", joker: "BP5"));
        OpenLobbyAs(Player);
        CloseOpened();
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
        Host.Click(Tile("practice_rummy"));
        Host.RunUntil(() => Active == Vantora.Rummy.RummyTableScene.Name, 15f, "the points table");
        var hand = Host.Runtime.Scenes.FindAll<Vantora.Rummy.GameManager>(includeInactive: true).Single();
        Host.RunUntil(() => hand.spawnedCards.Count(c => !c.IsDestroyed) == 13 && hand.canplay, 30f, "a dealt hand");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }, 10f);
        Host.RunUntil(() => hand.ischaal && hand.gamestart && hand.chaalSliders.Any(t => t.id == Player && t.timer > 2), 30f, "the player's turn");
        Host.Click(Host.Find("placeholderCard"));
        Host.RunUntil(() => hand.spawnedCards.Count(c => !c.IsDestroyed) == 14, 10f, "the drawn card");
        Host.RunFor(1.5f);
        var drawn = hand.drawnard ?? hand.getcardfromserver;
        Host.Drag(Host.ScreenPointOf(drawn!), Host.ScreenPointOf(Host.Find("FinishDesk")));
        Host.RunUntil(() => Host.TryFind("DeclareDialog") is { ActiveInHierarchy: true }, 5f, "the declare dialog");
        Host.Click(Host.Find("YesButton"));
        Host.RunUntil(() => Host.TryFind("ResultPanel") is { ActiveInHierarchy: true }, 20f, "the results");
        var game = Sync(() => Server.RummyTable(Player))!.Value.GetProperty("game");
        Assert.Equal(Player, game.GetProperty("winner").GetString());
        var gameId = game.GetProperty("id").ToString();

        // The results hold the table until the next game; leaving it then packs that game.
        Host.RunUntil(() => Sync(() => Server.RummyTable(Player))?.GetProperty("game").GetProperty("id").ToString() is { } id && id != gameId, 30f, "the next game");
        var nextId = Sync(() => Server.RummyTable(Player))!.Value.GetProperty("game").GetProperty("id").ToString();
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false } && Host.TryFind("ResultPanel") is not { ActiveInHierarchy: true }, 20f);
        Host.Click(Host.Find("LeaveButton"));
        AwaitLobby();
        Host.Click(Host.Find("HistoryButton"));
        Host.RunUntil(() => Rows().Count == 3, 10f, "the andar bahar rows");
        SelectAndAwait("point_rummy", () => Panel.GameTitle!.Text == "Point Rummy" && Rows().Count == 5, "the points rows");
        Assert.Equal("Game ID", Panel.bettext!.Text);
        // Newest first: the game packed on leaving, the game won (no money on the practice table, no commission),
        // then the seeded games.
        Assert.Equal([nextId, gameId, "7100", "7101", "7102"], Rows().Select(r => r[1]));
        Assert.Equal(["2", gameId, "0.00 (0.00)"], Rows()[1][..3]);
    }

    static JsonObject Entry(string amount, string? date) => new() { ["amount"] = amount, ["user_amount"] = "1.00", ["comission_amount"] = "0.10", ["added_date"] = date };

    [Fact]
    public void No_data_follows_each_handling_and_odd_entries_keep_the_rows_going()
    {
        // Admin host: a missing and a malformed date are shown as received, amounts sent as numbers keep their digits,
        // a null entry has no row and keeps its number.
        var odd = new JsonArray(
            Entry("5.00", "2024-03-05 00:00:00"),
            new JsonObject { ["amount"] = JsonValue.Create(12.75m), ["user_amount"] = JsonValue.Create(-3), ["comission_amount"] = "0.00" },
            null,
            Entry("7.00", "05/03/2024 12:00"),
            Entry("8.00", "2024-03-05 12:00:00"));
        Sync(() => Server.SetHistory(Player, "bacarate", odd));
        Sync(() => Server.SetHistory(Player, "andar_bahar_plus", new JsonArray()));
        Sync(() => Server.SetHistory(Player, "seven_up_down", code: 406));
        Sync(() => Server.SetHistory(Player, "roulette", omitList: true));
        Sync(() => Server.SetHistory(Player, "dragon_tiger", new JsonArray()));
        Sync(() => Server.SetHistory(Player, "three_dice", asGameLog: true));
        var socketRows = new JsonArray(new JsonObject { ["added_date"] = "not a date" }, null, Entry("2.50", "2024-03-05T10:07:09+02:00"));
        Sync(() => Server.SetHistory(Player, "triple_fun", socketRows));
        OpenHistory();
        Assert.False(Panel.NodataPenal!.ActiveSelf);

        SelectAndAwait("bacarate", () => Rows().Count == 4, "the odd rows");
        Assert.Equal(
            [
                ["1", "5.00", "1.00 (0.10)", "05-Mar-24\n12:00 AM"],
                ["2", "12.75", "-3 (0.00)", ""],
                ["4", "7.00", "1.00 (0.10)", "05/03/2024 12:00"],
                ["5", "8.00", "1.00 (0.10)", "05-Mar-24\n12:00 PM"],
            ],
            Rows());

        // Standard: an empty list leaves the no-data panel as the last tab left it; another code shows it.
        SelectAndAwait("andar_bahar_plus", () => Panel.GameTitle!.Text == "Andar Bahar Plus", "andar bahar plus");
        Assert.Empty(Rows());
        Assert.False(Panel.NodataPenal.ActiveSelf);
        SelectAndAwait("seven_up_down", () => Panel.NodataPenal.ActiveSelf, "seven up down's no-data");
        Assert.Empty(Rows());

        // Roulette: a reply without its list builds nothing and leaves the panel as it was.
        SelectAndAwait("andar_bahar", () => Rows().Count == 3, "andar bahar");
        Assert.False(Panel.NodataPenal.ActiveSelf);
        SelectAndAwait("roulette", () => Panel.GameTitle!.Text == "Roulette", "roulette");
        Assert.Empty(Rows());
        Assert.False(Panel.NodataPenal.ActiveSelf);

        // Dragon tiger: an empty list shows the panel; another code leaves it as it was.
        SelectAndAwait("dragon_tiger", () => Panel.NodataPenal.ActiveSelf, "dragon tiger's no-data");
        Sync(() => Server.SetHistory(Player, "dragon_tiger", code: 406));
        SelectAndAwait("andar_bahar", () => Rows().Count == 3, "andar bahar");
        SelectAndAwait("dragon_tiger", () => Panel.GameTitle!.Text == "Dragon vs Tiger", "dragon tiger");
        Assert.False(Panel.NodataPenal.ActiveSelf);
        Assert.Empty(Rows());

        // Socket host: an empty ThreeDicelog beside a full GameLog is no data.
        SelectAndAwait("three_dice", () => Panel.NodataPenal.ActiveSelf, "3 dice's no-data");
        Assert.Empty(Rows());
        // Missing values read 0, a null entry keeps its number, an unparsable date is shown as received.
        SelectAndAwait("triple_fun", () => Rows().Count == 2, "triple fun's rows");
        Assert.Equal([["1", "0", "0 (0)", "not a date"], ["3", "2.50", "1.00 (0.10)", "05-Mar-24\n01:37 PM"]], Rows());
        Assert.False(Panel.NodataPenal.ActiveSelf);

        // A failed socket-host request is logged under the tab's title and shows no data; the session pair it sent
        // is nowhere in the log.
        Sync(() => Server.SetFault("/api/funTarget/wallet_history", "status", status: 500, host: "socket"));
        SelectAndAwait("fun_target", () => Panel.NodataPenal.ActiveSelf, "fun target's no-data");
        lock (LogLines)
        {
            Assert.Contains(LogLines, l => l.Contains("[History] Fun Target: ", StringComparison.Ordinal));
            Assert.DoesNotContain(LogLines, l => l.Contains(Vantora.Foundation.Configuration.GetToken(), StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_late_reply_for_a_tab_left_behind_leaves_the_rows_of_the_tab_now_shown()
    {
        Sync(() => Server.SetHistory(Player, "roulette", new JsonArray(Entry("111.00", "2024-03-05 10:00:00"), Entry("112.00", "2024-03-05 10:00:00"))));
        Sync(() => Server.SetHistory(Player, "poker", new JsonArray(Entry("222.00", "2024-03-05 10:00:00"))));
        OpenHistory();
        Sync(() => Server.SetFault("/api/User/wallet_history_roulette", "delay", count: 1, ms: 1500, host: "admin"));
        Select("roulette");
        SelectAndAwait("poker", () => Rows().Count == 1, "the poker row");
        // The roulette reply arrives after the poker one (the server holds it 1.5 s of real time) and is dropped whole.
        Thread.Sleep(2500);
        Host.RunFor(0.5f);
        Assert.Equal(1, Sync(() => Server.Hits("/api/User/wallet_history_roulette")));
        Assert.Equal("Poker", Panel.GameTitle!.Text);
        Assert.Equal([["1", "222.00", "1.00 (0.10)", "05-Mar-24\n10:00 AM"]], Rows());
        Assert.Equal(1, BuiltRowObjects);
    }

    [Fact]
    public void Hiding_and_showing_again_sends_nothing_keeps_the_rows_and_scrolls_the_tab_bar_to_the_top_after_a_fifth_of_a_second()
    {
        OpenHistory();
        Host.RunFor(0.5f);
        var bar = Panel.m_Gameselection!;
        Host.Click(Host.Find("History").Find("Close")!);
        Assert.False(Panel.Object.ActiveSelf);
        var hits = Sync(() => Server.Hits("/api/User/wallet_history"));
        var requests = Panel.LatestRequest;

        Host.Click(Host.Find("HistoryButton"));
        bar.NormalizedPosition = new Vector2(0, 0);
        Host.RunFor(0.1f);
        Assert.Equal(0f, bar.NormalizedPosition.Y, 3);
        Host.RunFor(0.15f);
        Assert.Equal(1f, bar.NormalizedPosition.Y, 3);
        Host.RunFor(0.5f);
        Assert.Equal(hits, Sync(() => Server.Hits("/api/User/wallet_history")));
        Assert.Equal(requests, Panel.LatestRequest);
        Assert.Equal(3, Rows().Count);
        Assert.Equal("Andar Bahar", Panel.GameTitle!.Text);
        // The panel dims the lobby itself: the lobby's shared overlay stays off.
        Assert.False(Host.Find("Popups").Find("Blackin")!.ActiveSelf);
    }
}
