using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;

namespace Vantora.Tests.Rummy;

/// <summary>From the lobby to a dealt points table and back, against the local dealer on short clocks.</summary>
[Collection("Runtime")]
public sealed class RoadTests : LobbyTestBase
{
    public RoadTests() => Sync(() => Server.SetRummyTiming(waitMs: 1000, robotMs: 300));

    GameManager Hand => Host.Runtime.Scenes.FindAll<GameManager>(includeInactive: true).Single();

    int ServerHandSize() =>
        Sync(() => Server.RummyTable("1001"))?.GetProperty("game").GetProperty("players").EnumerateArray()
            .First(p => p.GetProperty("user_id").GetString() == "1001").GetProperty("hand").GetArrayLength() ?? -1;

    int Cards => Hand.spawnedCards.Count(c => !c.IsDestroyed);

    /// <summary>The loading window has faded out and no longer takes the taps.</summary>
    void AwaitLoadingWindowGone() =>
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false } && Host.TryFind("LoadingWindow") is not { ActiveInHierarchy: true }, 10f, "the loading window to go");

    /// <summary>The player's own turn is on and its clock shows more than the two seconds a draw needs.</summary>
    bool MyTurnRunning() => Hand.ischaal && Hand.gamestart && Hand.chaalSliders.Any(t => t.id == "1001" && t.timer > 2);

    void OpenPracticeTable()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
        Host.Click(Tile("practice_rummy"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 15f, "the points table");
        Host.RunUntil(() => Cards == 13 && Hand.canplay, 30f, "a dealt hand");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }, 10f);
    }

    [Fact]
    public void A_turn_is_drawn_and_discarded_by_hand_and_a_timed_out_turn_is_discarded_in_step_with_the_server()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 6000, robotMs: 300));
        OpenPracticeTable();

        Host.RunUntil(MyTurnRunning, 30f, "the player's turn");
        Host.Click(Host.Find("placeholderCard"));
        Host.RunUntil(() => Cards == 14, 10f, "the drawn card");
        Assert.Equal(14, ServerHandSize());
        // The drawn card slides into the hand first: dropped earlier, the card lands on it instead of the pile, and
        // only the turn's time-out brought the hands back to 13.
        Host.RunFor(1.5f);
        var card = Hand.spawnedCards.First(c => !c.IsDestroyed && c != Hand.drawnard);
        DragCard(card, "Discard_Area");
        Host.RunUntil(() => Cards == 13 && ServerHandSize() == 13, 10f, "the discard, here and on the server");

        // The next turn: a draw and no discard; the time-out puts a card out on both sides.
        Host.RunUntil(() => !Hand.ischaal, 15f, "the other player's turn");
        Host.RunUntil(MyTurnRunning, 30f, "the player's next turn");
        Host.Click(Host.Find("placeholderCard"));
        Host.RunUntil(() => Cards == 14, 10f, "the second drawn card");
        Host.RunUntil(() => Cards == 13 && ServerHandSize() == 13, 15f, "the time-out's discard");
    }

    [Fact]
    public void The_practice_tile_seats_the_player_the_hand_is_dealt_and_leaving_lands_in_the_lobby()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
        Host.Click(Tile("practice_rummy"));
        Host.RunUntil(() => Active == RummyTableScene.Name, 15f, "the points table");
        Host.RunUntil(() => Hand.spawnedCards.Count(c => !c.IsDestroyed) == 13 && Hand.canplay, 30f, "a dealt hand");
        Assert.Equal(13, Hand.GroupCodes.Sum(g => g.Count));
        Assert.All(Hand.GroupCodes.SelectMany(g => g), code => Assert.False(string.IsNullOrEmpty(code)));

        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }, 10f);
        Host.Click(Host.Find("LeaveButton"));
        Host.RunUntil(() => Active == HomePageScene.Name, 10f, "the lobby");
        Assert.Equal("1001", Configuration.GetId());
    }

    [Fact]
    public void A_pack_ends_the_game_with_the_results_the_countdown_and_the_next_deal()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 8000, robotMs: 300, nextGameMs: 4000));
        OpenPracticeTable();
        var firstGame = Sync(() => Server.RummyTable("1001"))!.Value.GetProperty("game").GetProperty("id").ToString();
        Host.RunUntil(() => Host.TryFind("PackButton") is { ActiveInHierarchy: true }, 30f, "the pack button");
        Host.Click(Host.Find("PackButton"));
        Host.RunUntil(() => Host.TryFind("ResultPanel") is { ActiveInHierarchy: true }, 20f, "the results");
        var rows = Host.Find("resultcontent").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        Assert.Equal(2, rows.Count);
        Host.RunUntil(() => Host.Find("Countdown").GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text.StartsWith("New game starts in"), 10f, "the countdown");
        Host.RunUntil(() => Sync(() => Server.RummyTable("1001"))?.GetProperty("game").GetProperty("id").ToString() is { } id && id != firstGame, 30f, "the next game");
        Host.RunUntil(() => Cards == 13 && Hand.canplay && Host.TryFind("ResultPanel") is not { ActiveInHierarchy: true }, 30f, "the next hand");
    }

    /// <summary>
    /// Four sequences, and a first draw that may go on the finish slot: a printed joker may not, so the draw is
    /// fixed rather than left to the shuffle.
    /// </summary>
    void SetWinningDeal() => Sync(() => Server.SetRummyDeal("1001",
        ["RPA", "RP2", "RP3", "BL4", "BL5", "BL6", "RS7", "RS8", "RS9", "BP10", "BPJ", "BPQ", "BPK"], draw: "RS10", joker: "BP5"));

    /// <summary>Drags a card of the hand onto a table area, noting in the log what the press found there.</summary>
    void DragCard(SceneObject card, string area)
    {
        var at = Host.ScreenPointOf(card);
        string Timers() => string.Join(",", Hand.chaalSliders.Select(t => $"{t.id}:{t.timer}"));
        Vantora.Engine.Diagnostics.Log.Debug($"test: drag {card.Name} to {area}: under the pointer {Host.Runtime.HitTest(at)?.Name}, " +
            $"{Cards} cards, timers {Timers()}, ischaal {Hand.ischaal}, canplay {Hand.canplay}");
        Host.Drag(at, Host.ScreenPointOf(Host.Find(area)));
        Vantora.Engine.Diagnostics.Log.Debug($"test: dropped: {Cards} cards, discarding {Hand.discardcardFlag}, timers {Timers()}");
    }

    void DrawWhenMyTurn()
    {
        Host.RunUntil(MyTurnRunning, 30f, "the player's turn");
        Host.Click(Host.Find("placeholderCard"));
        Host.RunUntil(() => Cards == 14, 10f, "the drawn card");
        // The drawn card slides into the hand before it can be held.
        Host.RunFor(1.5f);
    }

    [Fact]
    public void A_refused_discard_comes_back_to_its_place_and_the_next_one_goes_through()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 20000, robotMs: 300));
        OpenPracticeTable();
        DrawWhenMyTurn();
        Sync(() => Server.RefuseRummy("drop-card", user: "1001"));
        var card = Hand.spawnedCards.First(c => !c.IsDestroyed && c != Hand.drawnard);
        var home = card.Transform.Position;
        DragCard(card, "Discard_Area");
        Host.RunUntil(() => !Hand.discardcardFlag && Cards == 14 && !card.IsDestroyed && Vector3.Distance(card.Transform.Position, home) < 0.05f,
            10f, "the refused card back in its place");
        Assert.Equal(14, ServerHandSize());

        Host.RunFor(1.5f);
        DragCard(card, "Discard_Area");
        Host.RunUntil(() => Cards == 13 && ServerHandSize() == 13, 10f, "the second discard");
    }

    [Fact]
    public void A_valid_hand_is_declared_with_its_final_card_and_wins_the_game()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 20000, robotMs: 300, declareBackMs: 2000));
        // Four pure sequences: any fourteenth card can go to the finish slot.
        SetWinningDeal();
        OpenPracticeTable();
        DrawWhenMyTurn();
        var drawn = Hand.drawnard ?? Hand.getcardfromserver;
        Assert.NotNull(drawn);
        DragCard(drawn!, "FinishDesk");
        Host.RunUntil(() => Host.TryFind("DeclareDialog") is { ActiveInHierarchy: true }, 5f, "the declare dialog");
        Host.Click(Host.Find("YesButton"));
        Host.RunUntil(() => Host.TryFind("ResultPanel") is { ActiveInHierarchy: true }, 20f, "the results");
        var table = Sync(() => Server.RummyTable("1001"))!.Value.GetProperty("game");
        Assert.Equal("1001", table.GetProperty("winner").GetString());
    }

    string ServerWallet()
    {
        var reply = Sync(() => new Vantora.Tests.Server.ServerClient(Server).Form("/api/User/wallet",
            ("user_id", Configuration.GetId()), ("token", Configuration.GetToken())));
        return reply.Json.GetProperty("wallet").GetString()!;
    }

    [Fact]
    public void From_an_empty_store_a_player_signs_in_picks_a_table_wins_a_game_and_is_back_in_the_lobby_with_the_new_wallet()
    {
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 20000, robotMs: 300, declareBackMs: 2000, nextGameMs: 3000));
        SetWinningDeal();

        Host.LoadScene(StartScene.Name);
        Host.RunUntil(() => Active == "LoginRegister", 15f, "the sign-in screen");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false } && Host.Runtime.Scenes.FindAll<Rondel.PSlider>().Count == 0, 10f);
        Host.Steps(3);
        Host.Click("LoginMobile");
        Host.Type(Support.DemoAccount.Player.Mobile);
        Host.Click("LoginPassword");
        Host.Type(Server.DemoPassword);
        Host.Click("LoginButton");
        AwaitLobby();
        CloseWelcome();
        Assert.Equal("125.50", Preferences.GetString("wallet"));

        // The points tile fetches whatever content its game lacks, then opens the table list.
        Host.Click(Host.Find("Tab 1"));
        Host.RunFor(0.5f);
        Host.Click(Tile("point_rummy"));
        Host.RunUntil(() => Active == "PointTable" || ToastText == "Download Successfully...", 20f, "the list or its content");
        if (Active != "PointTable") Host.Click(Tile("point_rummy"));
        Host.RunUntil(() => Active == "PointTable", 15f, "the table list");
        AwaitLoadingWindowGone();
        Host.RunUntil(() => Host.Find("Tables").Find("Viewport/Content")!.Children.Any(r => r.ActiveSelf && r.GetComponent<RoomPrefabUI>() is { min_entry.Text: "4.00" }), 10f, "the rows");
        Host.Steps(2);
        var row = Host.Find("Tables").Find("Viewport/Content")!.Children.First(r => r.ActiveSelf && r.GetComponent<RoomPrefabUI>() is { min_entry.Text: "4.00" });
        Host.Click(row.GetComponent<RoomPrefabUI>()!.play_button!.Object);
        Assert.Equal(("4.00", "2"), (Preferences.GetString("Getpointboot"), Preferences.GetString("Getpointplayer")));
        Host.RunUntil(() => Active == RummyTableScene.Name, 15f, "the points table");
        Host.RunUntil(() => Cards == 13 && Hand.canplay, 30f, "a dealt hand");
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false }, 10f);

        DrawWhenMyTurn();
        var drawn = Hand.drawnard ?? Hand.getcardfromserver;
        DragCard(drawn!, "FinishDesk");
        Host.RunUntil(() => Host.TryFind("DeclareDialog") is { ActiveInHierarchy: true }, 5f, "the declare dialog");
        Host.Click(Host.Find("YesButton"));
        Host.RunUntil(() => Host.TryFind("ResultPanel") is { ActiveInHierarchy: true }, 20f, "the results");
        var game = Sync(() => Server.RummyTable("1001"))!.Value.GetProperty("game");
        Assert.Equal("1001", game.GetProperty("winner").GetString());
        var won = game.GetProperty("id").ToString();
        Host.RunUntil(() => Sync(() => Server.RummyTable("1001"))?.GetProperty("game").GetProperty("id").ToString() is { } id && id != won, 30f, "the next game");

        var afterWin = ServerWallet();
        Assert.True(decimal.Parse(afterWin, System.Globalization.CultureInfo.InvariantCulture) > 125.50m, "the winner's wallet grew: " + afterWin);
        Host.RunUntil(() => Rondel.SceneLoader.Instance is { loading: false } && Host.TryFind("ResultPanel") is not { ActiveInHierarchy: true }, 20f);
        // Leaving while the next game runs counts as a pack there: the lobby shows the wallet the server holds then.
        Host.Click(Host.Find("LeaveButton"));
        AwaitLobby();
        // The lobby's profile refresh brings the wallet; it may still be on its way when the lobby opens.
        var held = ServerWallet();
        Host.RunUntil(() => Host.Find("Wallet").GetComponent<Vantora.Engine.Drawing.TextLabel>()!.Text == held, 10f, "the lobby's wallet");
        // The pack in the next game can cost more than a low-scoring robot paid for the win, so the stored wallet is
        // the server's, not necessarily above the start.
        Assert.Equal(held, Preferences.GetString("wallet"));
    }
}
