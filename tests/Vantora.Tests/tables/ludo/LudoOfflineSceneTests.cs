/*
 * Plays the offline ludo game through its real scene: Open sets the preferences and the random
 * source and loads the scene, StartPaid taps through the menu, and PlayToTheEnd taps dice and
 * tokens until there is a result. Time is the host's simulated time, advanced in fixed frames. The
 * game keeps two states that tests must move together, the rules in Gs.Game and the visible tokens
 * in Gs.tokens. Rules count by seat and tokens by board position, and in a two-seat game seat 1
 * sits at position 2.
 */
using System.Numerics;
using LudoClassicOffline;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Tables.Ludo.Offline;
using Vantora.Tests.Foundation;
using ZentiqSDK;

namespace Vantora.Tests.Tables.Ludo;

/// <summary>The local ludo game on a portrait window, played through taps on the dice and the tokens.</summary>
[Collection("Runtime")]
public sealed class LudoOfflineSceneTests : AppTestBase
{
    /// <summary>
    /// Looked up at each use, because the objects exist only once Open has loaded the scene.
    /// </summary>
    LudoNumberGsNewOffline Gs => LudoNumberGsNewOffline.Instance!;
    DashBoardManagerOffline Menu => DashBoardManagerOffline.instance!;
    /// <summary>An object by name, or by a path below the first object of the path's first name.</summary>
    SceneObject Obj(string path)
    {
        // Splits at the first slash only: "TwoPlayerPanel/Row_0/WinAmount" finds TwoPlayerPanel
        // anywhere, hidden or not, and then "Row_0/WinAmount" below it.
        var parts = path.Split('/', 2);
        var first = Host.Find(parts[0], includeInactive: true);
        return parts.Length == 1 ? first : first.Find(parts[1]) ?? throw new InvalidOperationException("no " + path);
    }

    string Text(string path) => Obj(path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// A given random source wins over the seed. Random source and preferences are set before the
    /// scene loads, so the scene starts with them. The fixed frame length and seed make a run
    /// repeatable.
    /// </summary>
    void Open(string wallet = "500", int? seed = 5, ILudoRandom? random = null, float frame = 0.05f)
    {
        Host.FrameSeconds = frame;
        Host.Runtime.ScreenWidth = 720;
        Host.Runtime.ScreenHeight = 1280;
        Preferences.SetString("wallet", wallet);
        Preferences.SetString("name", "Asha");
        if (random is not null) SocketNumberEventReceiverOffline.RandomSource = () => random;
        else if (seed is { } s) SocketNumberEventReceiverOffline.RandomSource = () => new SystemLudoRandom(s);
        VantoraApp.RegisterScenes(Host.Runtime);
        Host.LoadScene(LudoOfflineScene.MenuName);
        Host.Step();
        Host.Find("ChipsPanel", true).SetActive(false);
    }

    /// <summary>
    /// The mode constants are also the names of the menu buttons, and the fee picks the row, as in
    /// "Play_25". The short runs give the panels time to open before the next tap.
    /// </summary>
    void StartPaid(string mode, int seats, int fee = 10)
    {
        Host.Click(mode);
        Host.RunFor(0.3f);
        Host.Click(seats == 4 ? "FourPlayers" : "TwoPlayers");
        Host.Click("Play_" + fee);
        Host.RunFor(0.1f);
    }

    /// <summary>Plays every person's turn by tapping the dice and then a marked token, until the result board shows.</summary>
    void PlayToTheEnd(float seconds, Action? eachFrame = null)
    {
        // The limit is in simulated seconds, so a slow machine does not cause a failure.
        var limit = Host.Now + seconds;
        while (Gs.result is null)
        {
            Assert.True(Host.Now < limit, "the game did not end");
            // Does one thing per pass: taps the dice if it can be pressed, else taps the first
            // token whose ring is lit, else lets a frame go by. The cast to a nullable type is
            // needed because positions without a player hold null.
            if (Gs.awaitingDice && Host.TryFind("Dice") is { } dice && dice.GetComponent<Button>()!.Interactable) Host.Click(dice);
            else if (Gs.awaitingToken && Gs.tokens.Cast<CoockieMovementOffline?>().FirstOrDefault(t => t is { ring.ActiveSelf: true }) is { } token)
                Host.Click(token.Object);
            else Host.Step();
            // Runs after every tap or frame, so a test can adjust the game between moves.
            eachFrame?.Invoke();
        }
        Host.RunFor(0.5f);
    }

    /// <summary>Brings a seat's tokens close to home so a game ends within a few turns.</summary>
    void NearlyHome(int seat, int box)
    {
        // Token 0 goes to the given box and the other three straight home, which leaves one token
        // to bring in. Place changes the rules and PlaceAt the drawn token; with only one of them
        // the board and the game would disagree.
        for (var t = 0; t < 4; t++)
        {
            Gs.Game!.Place(seat, t, t == 0 ? box : Gs.Game.Board.Home);
            Gs.tokens[Gs.PositionOf(seat), t]!.PlaceAt(Gs.Game.Box(seat, t));
        }
    }

    /// <summary>
    /// The wallet is cut to whole chips: 125.75 gives 125, less 10 is 115. Exactly 10 still covers
    /// a fee of 10, but 9.99 becomes 9 and is refused without a charge.
    /// </summary>
    [Theory]
    [InlineData("125.75", 2, 10, "115 Chips", true)]
    [InlineData("10", 4, 10, "0 Chips", true)]
    [InlineData("9.99", 2, 10, "9 Chips", false)]
    public void Play_takes_the_fee_when_the_chips_cover_it(string wallet, int seats, int fee, string chips, bool started)
    {
        Open(wallet);
        StartPaid(LudoModes.Classic, seats, fee);
        Assert.Equal(chips, Text("ChipsText"));
        Assert.Equal(started, Host.Find("GamePanel", true).ActiveSelf);
        Assert.Equal(!started, Host.Find("InsufficientAlert", true).ActiveSelf);
        Assert.Equal(started ? "1" : "0", Text("PlayedText"));
        if (started) Assert.Equal(LudoChips.PrizeFor(fee, seats), Gs.Game!.Prize);
        // The fee comes out of the chips; the stored wallet text is left alone.
        Assert.Equal(wallet, Preferences.GetString("wallet"));
    }

    [Fact]
    public void The_player_count_buttons_show_the_prizes_of_each_row()
    {
        Open();
        Host.Click(LudoModes.Number);
        Host.RunFor(0.3f);
        Assert.Equal("Prize 20", Text("Row_10/Prize"));
        Host.Click("FourPlayers");
        // The prizes follow the number of players: 10 * 4 = 40 and 250 * 4 = 1000, where two
        // players gave 20 for the same fee of 10.
        Assert.Equal(("Prize 40", "Prize 1000"), (Text("Row_10/Prize"), Text("Row_250/Prize")));
        Assert.Equal(LudoModes.Number, ZentiqGameManager.Instance!.GameMode);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_classic_game_is_won_by_the_first_seat_with_every_token_home(int seats)
    {
        Open(seed: seats);
        StartPaid(LudoModes.Classic, seats);
        Host.RunUntil(() => Gs.awaitingDice, 10f, "the first turn");
        // All seats get the same short way home, so any of them may win and the checks below have
        // to allow for both outcomes.
        for (var s = 0; s < seats; s++) NearlyHome(s, 50);
        PlayToTheEnd(600f);
        var rows = Gs.result!.payload!.players!;
        Assert.Equal(seats, rows.Count);
        var winner = rows.Single(r => r.winType == "win");
        Assert.True(Gs.Game!.AllHome(winner.seatIndex));
        Assert.Equal(LudoChips.PrizeFor(10, seats), winner.winAmount);
        var ownWin = winner.seatIndex == 0;
        // 500 chips less the fee of 10 leave 490. The prize is added only if seat 0, the player's
        // own, wins; with two seats that makes 510.
        Assert.Equal((ownWin ? 490 + LudoChips.PrizeFor(10, seats) : 490, ownWin ? 1 : 0, ownWin ? 0 : 1),
            (Preferences.GetInt("Totalchips"), Preferences.GetInt("gameWon"), Preferences.GetInt("gameLoss")));
        Assert.True(Host.Find(seats == 4 ? "FourPlayerPanel" : "TwoPlayerPanel").ActiveSelf);
        Host.Click("MenuButton");
        Assert.Equal(Preferences.GetInt("Totalchips") + " Chips", Text("ChipsText"));
        Assert.Equal("1", Text("PlayedText"));
    }

    [Fact]
    public void A_whole_pass_and_play_game_moves_every_seat_by_touch_and_changes_no_chips()
    {
        Open(seed: 3);
        Host.Click("PassAndPlay");
        Host.RunUntil(() => Gs.awaitingDice, 10f, "the first turn");
        var seatsTapped = new HashSet<int>();
        // Notes whose turn it is whenever the dice is awaited, to show that both seats were asked
        // to play.
        PlayToTheEnd(3000f, () => { if (Gs.awaitingDice) seatsTapped.Add(Gs.Game!.Turn); });
        Assert.Equal([0, 1], seatsTapped.Order());
        Assert.Equal(0, Gs.result!.payload!.players!.Sum(r => r.winAmount));
        // No fee, no prize and no played game are booked, yet the result still counts as one win
        // or one loss.
        Assert.Equal((500, 0), (Preferences.GetInt("Totalchips"), Preferences.GetInt("gamePlayed")));
        Assert.Equal(1, Preferences.GetInt("gameWon") + Preferences.GetInt("gameLoss"));
    }

    [Fact]
    public void A_number_game_with_equal_scores_goes_to_the_tie_breaker_and_pays_half_each()
    {
        Open(seed: 9);
        StartPaid(LudoModes.Number, 2, 25);
        Host.RunUntil(() => Gs.awaitingDice, 10f, "the first turn");
        Assert.Equal("23", Text("MovesLeft"));
        Assert.True(Host.Find("NumberStrip").ActiveSelf);
        // Just before the last move of round 23: both seats level, furthest tokens level.
        PlayToTheEnd(900f, () =>
        {
            // && binds tighter than ||: this returns while moves are left, and again once the
            // scores are equal and seat 0's furthest token is at 40. The levelling is therefore
            // not repeated while it holds.
            if (Gs.Game is not { MovesOver: true } game || game.Score(0) == game.Score(1) && game.Furthest(0) == 40) return;
            for (var s = 0; s < 2; s++)
            {
                game.SetScore(s, 100);
                for (var t = 0; t < 4; t++) game.Place(s, t, t == 0 ? 40 : 0);
            }
        });
        Assert.True(Host.Now > 10f);
        Assert.Equal(["tie", "tie"], Gs.result!.payload!.players!.Select(r => r.winType));
        // Two fees of 25 make 50, and each side gets half. The player has paid 25 and gets 25
        // back, so the chips return to 500.
        Assert.Equal([25, 25], Gs.result.payload.players!.Select(r => r.winAmount));
        Assert.Equal(500 - 25 + 25, Preferences.GetInt("Totalchips"));
        Assert.Equal("\u20B925", Text("TwoPlayerPanel/Row_0/WinAmount"));
    }

    [Fact]
    public void A_dice_game_ends_on_the_clock_after_300_seconds()
    {
        Open(seed: 4);
        StartPaid(LudoModes.Dice, 4);
        Host.RunUntil(() => Gs.awaitingDice, 10f, "the first turn");
        var started = Host.Now;
        Assert.Equal("05:00", Text("GameTimer"));
        PlayToTheEnd(400f, () =>
        {
            // Nobody gets home in this game: the clock decides.
            for (var s = 0; s < 4; s++)
                for (var t = 0; t < 4; t++)
                    if (Gs.Game!.Box(s, t) > 40 && !Gs.tokens[s, t]!.moving) { Gs.Game.Place(s, t, 1); Gs.tokens[s, t]!.PlaceAt(1); }
        });
        Assert.Equal("00:00", Text("GameTimer"));
        // The window starts a second early and leaves about half a minute after the clock for the
        // game to finish and show its result.
        Assert.InRange(Host.Now - started, 299.0, 330.0);
        var top = Gs.result!.payload!.players!.Max(r => r.score);
        // The "or" belongs to the pattern, so the row must have the top score and be either a win
        // or a tie.
        Assert.Contains(Gs.result.payload.players!, r => r.score == top && r.winType is "win" or "tie");
    }

    [Fact]
    public void A_capture_at_box_20_runs_back_in_20_hops_of_0_009_seconds()
    {
        // Seat 0 rolls a 4 onto seat 1's token at its box 20.
        Open(random: new ScriptedRandom(4), frame: CoockieMovementOffline.RunBackPerBox);
        StartPaid(LudoModes.Dice, 2);
        Host.RunUntil(() => Gs.awaitingDice, 10f, "the first turn");
        var game = Gs.Game!;
        const int theirs = 20;
        // Turns seat 1's box 20 into the box where seat 0 meets the same square. Adding 52 before
        // the remainder keeps it in range on the 52-square ring: a difference of -6 becomes 46.
        var ours = (game.Board.TrackIndex(2, theirs) - game.Board.StartBoxes[0] + 52) % 52;
        game.Place(1, 0, theirs);
        game.SetScore(1, 50);
        Gs.tokens[2, 0]!.PlaceAt(theirs);
        game.Place(0, 0, ours - 4);
        Gs.tokens[0, 0]!.PlaceAt(ours - 4);
        // The other three tokens are parked at box 56. No token is tapped after the dice, so the
        // test relies on token 0 making the move without a choice.
        for (var t = 1; t < 4; t++) { game.Place(0, t, 56); Gs.tokens[0, t]!.PlaceAt(56); }
        Host.Click("Dice");
        var captured = Gs.tokens[2, 0]!;
        Host.RunUntil(() => captured.moving, 5f, "the run back");
        var from = Host.Now;
        Host.RunUntil(() => !captured.moving, 5f, "box 0");
        Assert.Equal(theirs, captured.runBackHops);
        // One frame lasts as long as one hop, so 20 hops take about 0.18 s. The range allows one
        // frame less and two more: 0.171 to 0.198 s.
        Assert.InRange(Host.Now - from, (theirs - 1) * 0.009, (theirs + 2) * 0.009);
        // The captor has 4 for the boxes moved and 5 for the capture, 9 in all. The captured side
        // loses the 20 boxes its token had covered: 50 - 20 = 30.
        Assert.Equal((0, 4 + 5, 50 - theirs), (captured.myLastBoxIndex, game.Score(0), game.Score(1)));
        Assert.Equal("9", Text("PlayerPanel_green/Score"));
    }

    [Fact]
    public void Rotating_twice_restores_every_panel()
    {
        Open();
        StartPaid(LudoModes.Classic, 4);
        // The panels are taken in the order of Names, which has to match the order of the two
        // position arrays compared below.
        var panels = BoardManagerOffline.Names.Select(n => Ui(Host.Find("PlayerPanel_" + n))).ToArray();
        Host.Click("Rotate");
        Host.RunFor(0.3f);
        Assert.Equal(BoardRotateManagerOffline.RotatedPositions, panels.Select(p => Round(p.AnchoredPosition)));
        Host.Click("Rotate");
        Host.RunFor(0.3f);
        Assert.Equal(BoardRotateManagerOffline.DefaultPositions, panels.Select(p => Round(p.AnchoredPosition)));
        Assert.Equal(0f, Host.Find("Board").Transform.LocalEulerAngles.Z, 2);
    }

    static UIRect Ui(SceneObject o) => o.GetComponent<UIRect>()!;
    /// <summary>
    /// Rounds to whole units, so that small remainders of the rotation do not break the exact
    /// comparison.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    [Fact]
    public void An_emoji_shows_under_its_seat_for_2_2_seconds_and_an_unknown_seat_keeps_the_anchor()
    {
        Open();
        StartPaid(LudoModes.Classic, 2);
        var receiver = Host.Find("Manager").GetComponent<SocketNumberEventReceiverOffline>()!;
        // In a two-seat game seat 1 has the yellow panel, so the emoji must appear there.
        receiver.ReciveData("""{"en":"EMOJI","emoji":2,"seatIndex":1,"userId":"1"}""");
        var yellow = Obj("PlayerPanel_yellow/EmojiAnchor");
        Assert.Single(yellow.Children, c => c.Name == "Emoji");
        // Seat 3 does not play in a two-seat game: the anchor stays; with the emoji sound off it shows silently.
        var sound = Host.Find("Manager").GetComponent<SoundManagerOffline>()!;
        sound.emojiSound = 0;
        var heard = sound.played.Count;
        receiver.ReciveData("""{"en":"EMOJI","emoji":3,"seatIndex":3,"userId":"3"}""");
        // Both emojis now hang under yellow, because the second message could not move the anchor.
        Assert.Equal(2, yellow.Children.Count(c => c.Name == "Emoji"));
        Assert.Equal(heard, sound.played.Count);
        // Runs just past the lifetime, by when both must have removed themselves.
        Host.RunFor(EmojiAnimateOffline.Lifetime + 0.1f);
        Assert.DoesNotContain(yellow.Children, c => c.Name == "Emoji");
    }

    public static TheoryData<string, bool, bool> RowCases => new()
    {
        // win type, green box, crown
        { "win", true, true },
        { "loss", false, false },
        { "tie", true, false },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Result_rows_take_their_box_and_crown_from_the_win_type(string type, bool green, bool crown)
    {
        Open();
        StartPaid(LudoModes.Classic, 2);
        var receiver = Host.Find("Manager").GetComponent<SocketNumberEventReceiverOffline>()!;
        // Only the first row's type varies. The second player comes without score and winAmount,
        // so the event has to be accepted with those missing.
        receiver.ReciveData("{\"en\":\"BATTLE_FINISH\",\"payload\":{\"players\":[{\"userId\":\"0\",\"username\":\"Asha\",\"seatIndex\":0,\"score\":31,"
            + "\"winAmount\":7,\"winType\":\"" + type + "\"},{\"userId\":\"1\",\"username\":\"Com.1\",\"seatIndex\":1,\"winType\":\"loss\"}]}}");
        var row = Obj("TwoPlayerPanel/Row_0");
        var winner = Host.Find("ResultBoard").GetComponent<LudoNumberWinnerDataOffline>()!;
        Assert.Equal(green ? winner.greenBox : winner.blueBox, row.GetComponent<Image>()!.Color);
        Assert.Equal(crown, row.Find("Crown")!.ActiveSelf);
        Assert.Equal(("Asha", "31", "\u20B97"), (Text("TwoPlayerPanel/Row_0/UserName"), Text("TwoPlayerPanel/Row_0/Score"), Text("TwoPlayerPanel/Row_0/WinAmount")));
    }

    /// <summary>
    /// The first text is not JSON at all and logs ERROR. The other two parse but hold the wrong
    /// type, text for a seat number and a number for an object, and log an exception.
    /// </summary>
    [Theory]
    [InlineData("not json", "ERROR")]
    [InlineData("""{"en":"USER_TURN_START","startTurnSeatIndex":"x"}""", "Exception")]
    [InlineData("""{"en":"JOIN_TABLE","playerInfo":7}""", "Exception")]
    public void Malformed_events_are_logged_and_ignored(string text, string logged)
    {
        Open();
        StartPaid(LudoModes.Classic, 2);
        Host.Find("Manager").GetComponent<SocketNumberEventReceiverOffline>()!.ReciveData(text);
        Assert.Contains(LogLines, l => l.Contains("[Ludo] " + logged));
        Assert.True(Gs.running);
    }

    [Fact]
    public void Leaving_a_running_game_counts_a_loss_and_opens_the_menu_scene_again()
    {
        Open();
        StartPaid(LudoModes.Classic, 2);
        Host.Click("Leave");
        Host.RunFor(0.3f);
        Host.Click("LeaveYes");
        Host.RunUntil(() => Host.Runtime.Scenes.ActiveScene.Name == LudoOfflineScene.GameName, 10f, "the menu scene");
        // One more frame lets the newly active scene start before its menu is checked.
        Host.Step();
        Assert.Equal(1, Preferences.GetInt("gameLoss"));
        Assert.True(Host.Find("MenuPanel").ActiveSelf);
    }

    [Fact]
    public void Switches_store_their_other_value_and_the_name_is_capped()
    {
        Open();
        Host.Click("SettingsButton");
        Host.RunFor(0.3f);
        // Tapping the switch that shows the present state stores the opposite one and brings up
        // the other switch.
        Host.Click("SoundOn");
        Assert.Equal("Off", Preferences.GetString("isSound"));
        Assert.True(Host.Find("SoundOff").ActiveSelf);
        Host.Click("SoundOff");
        Assert.Equal("On", Preferences.GetString("isSound"));
        Host.Click(Obj("SettingsPanel/Card/Close"));
        Host.RunFor(0.3f);
        Host.Click("NameField");
        Host.Type(new string('z', 30));
        // The tap elsewhere ends the editing. The 30 letters are added after "Asha", and the 34
        // characters are cut to NameLimit.
        Host.Click("Title");
        Assert.Equal(("Asha" + new string('z', 30))[..LudoChips.NameLimit], Preferences.GetString("userName"));
    }

    [Fact]
    public void A_new_avatar_costs_500_chips_and_shows_on_the_menu_and_the_seat()
    {
        Open("600");
        Host.Click("AvatarsButton");
        Host.RunFor(0.3f);
        Assert.Equal(("FREE", "500"), (Text("AvatarRow_0/Price"), Text("AvatarRow_2/Price")));
        Host.Click("Avatar_2");
        // 600 - 500 leaves 100 chips, and the row shows "PUR" in place of its price. That is too
        // little for the next avatar, so the second try only raises the alert.
        Assert.Equal(("100 Chips", "PUR"), (Text("ChipsText"), Text("AvatarRow_2/Price")));
        Assert.Equal(SetAvtarAndPriceOffline.Glyphs[2], Text("Profile/Avatar/Initial"));
        Assert.Equal(SetAvtarAndPriceOffline.Glyphs[2], Text("PlayerPanel_green/Avatar/Glyph"));
        Host.Click("Avatar_3");
        Assert.True(Host.Find("InsufficientAlert").ActiveSelf);
        Assert.Equal(100, Preferences.GetInt("Totalchips"));
    }

    [Fact]
    public void The_colour_choice_reskins_the_players_corner_and_the_launcher_holds_its_fixed_values()
    {
        Open();
        Host.Click(LudoModes.Classic);
        Host.RunFor(0.3f);
        Host.Click("Colour_red");
        // The choice of red gives corner 0 colour 3 and corner 1 colour 0, so the other corners
        // are recoloured along with the player's own.
        Assert.Equal(BoardManagerOffline.Colours[3], Obj("Token_0_0/Face").GetComponent<Image>()!.Color);
        Assert.Equal(BoardManagerOffline.Colours[0], Obj("Token_1_0/Face").GetComponent<Image>()!.Color);
        var lobby = ZentiqGameManager.Instance!.SDKConfiguration!.data!.lobbyData!;
        Assert.Equal((2, 18, "texas"), (lobby.minPlayer, lobby.winningAmount, lobby.moneyMode));
        Assert.Equal("", ZentiqGameManager.Instance.SDKConfiguration.data.accessToken);
    }

    [Fact]
    public void The_tutorial_shows_the_rules_and_its_close_lets_the_game_begin()
    {
        Open();
        // Set after Open, which creates the manager, and before the start, which reads the flag.
        ZentiqGameManager.Instance!.IsFTUE = true;
        StartPaid(LudoModes.Dice, 2);
        Assert.True(Host.Find("TutorialPanel").ActiveSelf);
        // The game is not created while the rules are on show; closing them stores the flag for
        // the dice mode as text and lets the start go on.
        Assert.Null(Gs.Game);
        Host.Click("CloseTutorial");
        Assert.Equal("false", Preferences.GetString("diceFTUE"));
        Host.RunUntil(() => Gs.awaitingDice, 10f, "the first turn");
    }
}
