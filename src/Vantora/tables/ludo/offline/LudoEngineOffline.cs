/*
 * Runs a local game from seating to settled result, with LudoGame deciding the rules and the
 * components here driving turns, timers and views. Begin resets, seats the players and counts
 * down; each turn then goes UserTurnStart, RollFor, TakeDice, MoveToken, Captures and AfterMove,
 * which starts another turn, compares scores or shows the result. Event texts enter the same
 * handlers through ReciveData. Many steps are delayed or wait for an animation, so they test Live
 * or running again when they wake. Arrays of views are indexed by board position, while the rules
 * count seats; PositionOf translates.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tables.Ludo.Offline;

namespace LudoClassicOffline;

/// <summary>
/// Seating, dice values and the tie-breaker, and the dispatcher of the game's events by their "en". The local game
/// calls the handlers directly; the dispatcher is what an event text goes through.
/// </summary>
public sealed class SocketNumberEventReceiverOffline : Component
{
    /// <summary>The chance of the next games; tests set a seeded or scripted one.</summary>
    public static Func<ILudoRandom> RandomSource = () => new SystemLudoRandom();
    /// <summary>
    /// The default source is written here as well as in the initializer above, so a change to one
    /// needs the other. The reset keeps a scripted source from outliving the test that set it.
    /// </summary>
    static SocketNumberEventReceiverOffline() => Runtime.RegisterStaticReset(() => RandomSource = () => new SystemLudoRandom());

    public LudoNumberGsNewOffline? gs;
    public LudoNumbersAcknowledgementHandlerOffline? ack;
    public SceneObject? tieBreakerPanel;
    public TextLabel? tieBreakerBanner;
    public Image[] tieBreakerLines = [];
    public EmojiAnimateOffline? emoji;

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so event data held in
    /// fields would arrive empty without it.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The seats of a new game: the player at 0, the computer players after.</summary>
    public JoinTableResponseData Seat(int seats, string playerName, List<int>? moves)
    {
        // The user id is the seat number as text, so a three-digit culture or sign setting cannot
        // alter it. Computer seats are named "Com.1", "Com.2" and so on, the same form ScoreCheck
        // builds for the tie-breaker banner.
        var players = new List<PlayerInfoData>();
        for (var s = 0; s < seats; s++)
            players.Add(new PlayerInfoData
            {
                playerSeatIndex = s,
                userId = s.ToString(CultureInfo.InvariantCulture),
                username = s == 0 ? playerName : "Com." + s.ToString(CultureInfo.InvariantCulture),
                userProfile = s == 0 ? "" : LudoChips.ComputerAvatar,
            });
        return new JoinTableResponseData
        {
            playerInfo = players, thisPlayerSeatIndex = 0, turnTimer = 10, extraTimer = 0, playerMoves = moves,
            tableId = "local", maxPlayerCount = seats,
        };
    }

    /// <summary>One game event as JSON text; the "en" picks the handler, malformed data is logged and ignored.</summary>
    public void ReciveData(string? text)
    {
        string en;
        JsonNode? root;
        try
        {
            // Null text is parsed as an empty string, which throws JsonException; a root that is
            // an array, or an "en" that is no string, throws InvalidOperationException. Both end
            // in the log below instead of reaching a handler.
            root = JsonNode.Parse(text ?? "");
            en = root?["en"]?.GetValue<string>() ?? throw new JsonException("no event name");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("[Ludo] ERROR event: " + e.Message);
            return;
        }
        try
        {
            // The payload is the inner "data" object when there is one, otherwise the whole event,
            // so flat events can be read too. Cases that need the outer fields go back to root or
            // text.
            var data = root!["data"] is JsonObject inner ? inner.ToJsonString() : text!;
            switch (en)
            {
                case "USER_TURN_START": gs?.UserTurnStart(Read<UserTimeStartData>(data)); break;
                case "MOVE_TOKEN": gs?.MoveTokenEvent(Read<TokenMoveData>(data)); break;
                // The result is dropped: reading it only gets malformed data logged, and the
                // game's state stays as it was.
                case "USER_EXTRA_TIME_START": Read<ExtraTimeData>(data); break;
                case "TURN_MISSED": Read<TurnMissData>(data); break;
                case "SCORE_CHECK": gs?.ScoreCheck(); break;
                case "MAIN_GAME_TIMER_START": gs?.StartMainClock(Read<GameMainTimerData>(data).waitingTimer); break;
                case "GAME_TIMER_START": gs?.StoreStartTimer(Read<GameTimeStartData>(data)); break;
                // Falls back from one field name to the other, then to -1, which equals no seat's
                // turn and so rolls nothing.
                case "DICE_ANIMATION_STARTED": gs?.DiceAnimationStarted((int?)root["startTurnSeatIndex"] ?? (int?)root["seatIndex"] ?? -1); break;
                case "JOIN_TABLE": ack?.JoinTable(Read<JoinTableResponseData>(data)); break;
                case "CONNECTION_SUCCESS": gs?.ConnectionSuccess(); break;
                case "LEAVE_TABLE": gs?.PlayerLeft((int?)root["playerSeatIndex"] ?? -1); break;
                // Reads the whole event, not the inner "data" object the other cases prefer.
                case "BATTLE_FINISH": gs?.ShowResult(Read<BattleFinishData>(text!)); break;
                case "ALERT_POPUP":
                case "SHOW_POPUP":
                    var message = (string?)root["message"] ?? (string?)root["data"]?["message"] ?? "";
                    if (message.Length > 0) CommonUtil.ShowToast(message);
                    break;
                case "EMOJI":
                    emoji?.Show((int?)root["emoji"] ?? -1, (int?)root["seatIndex"] ?? -1, (string?)root["userId"] ?? "");
                    break;
                // Known events that need no action; listed so that they don't reach the
                // unknown-event warning.
                case "TIE_BREAKER":
                case "HEART_BEAT":
                case "HEART_BEAT_CLIENT":
                    break;
                default:
                    Log.Warning("[Ludo] unknown event " + en);
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            Log.Error("[Ludo] Exception in " + en + ": " + e.Message);
        }
    }

    /// <summary>
    /// The JSON text "null" deserializes to null without an error; turning that into a
    /// JsonException lets the handlers count on an object.
    /// </summary>
    static T Read<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("empty " + typeof(T).Name);

    /// <summary>
    /// The tie-breaker: each tied seat's furthest token drawn as a line on its home panel one after another, then
    /// the banner naming the seat that wins it.
    /// </summary>
    public void TieBreaker(LudoVerdict verdict, Func<int, string> nameOf, Func<int, int> positionOf, int home)
    {
        if (tieBreakerPanel is not null) LudoNumberUiManagerOffline.Open(tieBreakerPanel);
        // Lines and banner keep what an earlier tie-breaker drew, so they are cleared before the
        // routine fills them again.
        foreach (var line in tieBreakerLines) line.Object.SetActive(false);
        if (tieBreakerBanner is not null) tieBreakerBanner.Text = "";
        StartRoutine(DrawLines(verdict, nameOf, positionOf, home));
    }

    /// <summary>
    /// Draws one line at a time, so the banner appears about 1.2 seconds per drawn seat after the
    /// start: 2.4 for two, 4.8 for four. ScoreCheck's wait before settling must stay longer than
    /// that.
    /// </summary>
    System.Collections.IEnumerator DrawLines(LudoVerdict verdict, Func<int, string> nameOf, Func<int, int> positionOf, int home)
    {
        foreach (var seat in verdict.Tied)
        {
            var position = positionOf(seat);
            // A position without a line is skipped without spending its 1.2 seconds.
            if (position >= tieBreakerLines.Length) continue;
            var line = tieBreakerLines[position];
            line.Object.SetActive(true);
            line.FillAmount = 0;
            // The share of the path covered: box 28 with home at 56 gives 0.5. The cast avoids
            // integer division, and the clamp turns a negative start-area box into an empty line.
            var to = Math.Clamp(verdict.Furthest.GetValueOrDefault(seat) / (float)home, 0f, 1f);
            Vantora.Engine.Animation.Tweens.Float(() => line.FillAmount, v => line.FillAmount = v, to, 1f, line);
            yield return new Vantora.Engine.Timing.WaitForSeconds(1.2f);
        }
        // Only the text speaks of points; no score is changed here.
        if (tieBreakerBanner is not null)
            tieBreakerBanner.Text = verdict.Tie ? "IT'S A TIE" : nameOf(verdict.Winner) + " GETS +5 POINTS";
    }
}

/// <summary>Places the joined players on the board: names, panels, and the positions a two-seat game hides.</summary>
public sealed class LudoNumbersAcknowledgementHandlerOffline : Component
{
    public LudoNumberGsNewOffline? gs;
    /// <summary>
    /// These arrays are indexed by board position, not by seat; in a two-seat game seat 1 uses
    /// entry 2.
    /// </summary>
    public SceneObject[] playerPanels = new SceneObject[4];
    public TextLabel[] names = new TextLabel[4];
    public TextLabel[] scores = new TextLabel[4];
    /// <summary>Each board position's emoji anchor; the emoji finds them by the seat playing there.</summary>
    public SceneObject?[] emojiAnchors = new SceneObject?[4];
    public EmojiAnimateOffline? emoji;
    public JoinTableResponseData? joined;

    /// <summary>
    /// Walks the four board positions and finds the seat playing at each, then shows or hides that
    /// position's panel and tokens. Names come from the entry with the matching seat index, and a
    /// missing entry leaves the name blank.
    /// </summary>
    public void JoinTable(JoinTableResponseData data)
    {
        joined = data;
        // Any count other than 4 is laid out as a two-seat game.
        var seats = data.maxPlayerCount == 4 ? 4 : 2;
        // Anchors are keyed by seat, so one left from a four-seat game would still answer for seat
        // 2 or 3.
        emoji?.anchors.Clear();
        for (var position = 0; position < 4; position++)
        {
            // Two players sit at opposite corners: position 0 is seat 0, position 2 is seat 1, and
            // 1 and 3 give -1 and are hidden. The mapping has to agree with the game's PositionOf,
            // which places the tokens.
            var seat = seats == 4 ? position : position switch { 0 => 0, 2 => 1, _ => -1 };
            var shown = seat >= 0;
            if (shown && emoji is not null && emojiAnchors[position] is { } anchor) emoji.anchors[seat] = anchor;
            playerPanels[position]?.SetActive(shown);
            if (gs is not null)
                for (var t = 0; t < LudoGame.TokensPerSeat; t++)
                    gs.tokens[position, t]?.Object.SetActive(shown);
            if (!shown) continue;
            var player = data.playerInfo?.FirstOrDefault(p => p?.playerSeatIndex == seat);
            if (names[position] is { } label) label.Text = player?.username ?? "";
            if (scores[position] is { } score) score.Text = "0";
        }
    }
}

/// <summary>
/// The turn engine of the local game: turns with their ring and dice, the computer's delays, moves and their
/// hops, scores, extra turns and passing, the "DICE" clock, and the end with its result and chips.
/// </summary>
public sealed class LudoNumberGsNewOffline : Component
{
    public static LudoNumberGsNewOffline? Instance;
    static LudoNumberGsNewOffline() => Runtime.RegisterStaticReset(() => Instance = null);

    public SocketNumberEventReceiverOffline? receiver;
    public LudoNumbersAcknowledgementHandlerOffline? ack;
    public LudoNumberUiManagerOffline? ui;
    public DiceAnimationOffline? dice;
    public SoundManagerOffline? sound;
    public LudoNumberWinnerDataOffline? winnerData;
    public LudoBoxHolders? holders;
    /// <summary>
    /// First index the board position, second the token's number.
    /// </summary>
    public CoockieMovementOffline?[,] tokens = new CoockieMovementOffline?[4, 4];
    public UserTimerOffline?[] timers = new UserTimerOffline?[4];
    public TextLabel? gameTimerText;
    public SceneObject? gamePanel;
    /// <summary>Runs after a result was settled, so the menu can show the chips and statistics.</summary>
    public Action? resultSettled;

    /// <summary>
    /// Null before Begin and after ResetEngine, so handlers that an event can reach check it first.
    /// </summary>
    public LudoGame? Game;
    public LudoChips? chips;
    public bool passAndPlay;
    public bool running;
    /// <summary>
    /// What a person may do now: tap the dice or tap a marked token. Both are cleared as soon as
    /// the tap is accepted, so a second tap does nothing.
    /// </summary>
    public bool awaitingDice, awaitingToken;
    public int rolled;
    public int mainGameTimer;
    public string playerName = "";
    public BattleFinishData? result;
    public GameTimeStartData? startTimer;
    /// <summary>
    /// True during an extra turn in the number mode only. It is passed to the roll and keeps that
    /// turn from highlighting or using up a tile.
    /// </summary>
    bool _extraMove;
    /// <summary>
    /// Set once an ending has been claimed, possibly well before it is settled; result is set only
    /// at settlement.
    /// </summary>
    bool _resultRun;
    Vantora.Engine.Timing.TimerHandle? _clock;
    /// <summary>
    /// Separate from RandomSource, so the computer's thinking time takes no value from a seeded or
    /// scripted dice sequence.
    /// </summary>
    readonly Random _think = new();

    public const float TurnTime = 10f;
    public const int StartCountdown = 5;
    public const int DiceSeconds = 300;

    // The engine of the scene now open: a reopened menu scene replaces the one it closed.
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // When scenes overlap, the new engine may already have taken Instance; the old one must
        // not clear it.
        if (Instance == this) Instance = null;
    }

    bool IsPerson(int seat) => seat == 0 || passAndPlay;

    /// <summary>Turns go on only while the game runs and has not ended (a tie-breaker's wait included).</summary>
    bool Live => running && Game is { Over: false };

    public int PositionOf(int seat) => Game?.PositionOf(seat) ?? seat;

    /// <summary>Seats the players and starts the countdown to the first turn.</summary>
    public void Begin(string mode, int seats, int prize, bool passAndPlayGame, string name)
    {
        // Comes first because it cancels the last game's delayed calls and clears Game and
        // running, which are set just below.
        ResetEngine();
        passAndPlay = passAndPlayGame;
        playerName = name;
        Game = new LudoGame(mode, seats, prize, SocketNumberEventReceiverOffline.RandomSource(), holders?.Board);
        running = true;
        gamePanel?.SetActive(true);
        winnerData?.Object.SetActive(false);
        // Seat is called without a null check, so receiver must be set wherever ack is. The move
        // list is handed over in the number mode only.
        ack?.JoinTable(receiver!.Seat(seats, name, mode == LudoModes.Number ? Game.MoveList(0).ToList() : null));
        ConnectionSuccess();
        if (ui is not null)
        {
            ui.ShowStrip(mode == LudoModes.Number ? Game.MoveList(0) : Array.Empty<int>());
            ui.ShowMovesLeft(Game.MovesLeft - 1);
        }
        gameTimerText?.Object.SetActive(mode == LudoModes.Dice);
        if (gameTimerText is not null) gameTimerText.Text = LudoGame.Clock(DiceSeconds);
        dice?.SetTappable(false);
        CommonUtil.ShowToast("Waiting for the game to start");
        StoreStartTimer(new GameTimeStartData { waitingTimer = StartCountdown });
        // Without a UI there is nothing to count down, and the first turn starts at once.
        if (ui is not null) ui.StartCountdown(StartCountdown, CountdownEnded);
        else CountdownEnded();
    }

    public void StoreStartTimer(GameTimeStartData data) => startTimer = data;

    /// <summary>Every token on its first box, or in its start area in "CLASSIC".</summary>
    public void ConnectionSuccess()
    {
        // Gives each seated token its seat and moves it to the box the rules hold. Tokens at the
        // hidden positions of a two-seat game are not touched, which is why TokenTapped also
        // compares positions.
        if (Game is null) return;
        for (var seat = 0; seat < Game.Seats; seat++)
            for (var t = 0; t < LudoGame.TokensPerSeat; t++)
                if (tokens[PositionOf(seat), t] is { } token)
                {
                    token.seatIndex = seat;
                    token.Mark(false);
                    token.PlaceAt(Game.Box(seat, t));
                }
    }

    void CountdownEnded()
    {
        // The player may have left during the countdown.
        if (!running || Game is null) return;
        if (Game.Mode == LudoModes.Dice) Invoke(() => StartMainClock(DiceSeconds), 0.1f);
        StartTurn(0, false);
    }

    public void StartMainClock(int seconds)
    {
        // Cancels a clock already ticking; otherwise two would run and the time would fall twice
        // as fast.
        _clock?.Cancel();
        mainGameTimer = seconds;
        if (gameTimerText is not null) gameTimerText.Text = LudoGame.Clock(seconds);
        _clock = InvokeRepeating(ClockTick, 1f, 1f);
    }

    void ClockTick()
    {
        if (!running) { _clock?.Cancel(); return; }
        mainGameTimer = Math.Max(0, mainGameTimer - 1);
        if (gameTimerText is not null) gameTimerText.Text = LudoGame.Clock(mainGameTimer);
        if (mainGameTimer > 0) return;
        // Stopped before the comparison, because running stays true through a tie-breaker and the
        // clock would go on ticking.
        _clock?.Cancel();
        ScoreCheck();
    }

    /// <summary>
    /// Builds the same data a turn event carries and calls its handler directly, so local and
    /// received turns follow one path.
    /// </summary>
    void StartTurn(int seat, bool extra)
    {
        if (!Live) return;
        UserTurnStart(new UserTimeStartData
        {
            en = "USER_TURN_START", startTurnSeatIndex = seat, isExtraTurn = extra, movesLeft = Game.MovesLeft,
            userTurnCount = Game.Round,
        });
    }

    public void UserTurnStart(UserTimeStartData data)
    {
        if (!Live || Game is null) return;
        var seat = data.startTurnSeatIndex;
        // The seat may come from an event, so it is checked before it is used to index timers.
        if (seat < 0 || seat >= Game.Seats) { Log.Error("[Ludo] ERROR turn for seat " + seat); return; }
        Game.SetTurn(seat);
        _extraMove = data.isExtraTurn && Game.Mode == LudoModes.Number;
        foreach (var timer in timers) timer?.StopTimer();
        timers[PositionOf(seat)]?.StartTimer(TurnTime);
        sound?.Play(SoundManagerOffline.Turn);
        if (IsPerson(seat))
        {
            awaitingDice = true;
            dice?.SetTappable(true);
            if (seat == 0) sound?.Vibrate();
            return;
        }
        awaitingDice = false;
        dice?.SetTappable(false);
        // The upper bound is exclusive, so the computer waits 1 or 2 seconds. RollFor then checks
        // that it is still this seat's turn.
        Invoke(() => RollFor(seat), _think.Next(1, 3));
    }

    /// <summary>The dice's tap: only on a person's turn, once per roll.</summary>
    public void DiceTapped()
    {
        if (!Live || Game is null || !awaitingDice || dice is { rolling: true } || !IsPerson(Game.Turn)) return;
        RollFor(Game.Turn);
    }

    /// <summary>
    /// Goes through DiceTapped to keep its checks, so it cannot roll for a computer seat or roll
    /// twice.
    /// </summary>
    public void DiceAnimationStarted(int seat)
    {
        if (Game is not null && seat == Game.Turn) DiceTapped();
    }

    void RollFor(int seat)
    {
        if (!Live || Game is null || seat != Game.Turn) return;
        // Closed before the roll, so another tap during the dice animation is refused.
        awaitingDice = false;
        dice?.SetTappable(false);
        var value = Game.Roll(_extraMove);
        if (Game.Mode == LudoModes.Number && !_extraMove && ui is not null)
        {
            ui.Highlight(Game.Round);
            ui.ShowMovesLeft(Game.MovesLeft);
        }
        rolled = value;
        if (dice is not null) dice.Roll(value, v => TakeDice(seat, v));
        else TakeDice(seat, value);
    }

    /// <summary>
    /// Decides what a roll leads to: no movable token passes the turn or ends the game, a computer
    /// picks its token, and a person gets an automatic move or marked tokens to choose from.
    /// </summary>
    void TakeDice(int seat, int value)
    {
        if (!Live || Game is null) return;
        var movable = Game.Movable(seat, value);
        if (movable.Count == 0)
        {
            if (Game.Mode == LudoModes.Number && Game.MovesOver) { Invoke(ScoreCheck, 0.5f); return; }
            // The tile is spent even though nothing moved. It must come before PassTurn, which
            // changes the turn and extra-move state that UseNumberTile reads.
            UseNumberTile();
            PassTurn();
            return;
        }
        if (!IsPerson(seat))
        {
            var token = Game.ComputerToken(seat, value);
            Invoke(() => MoveToken(seat, token, value), Game.Mode == LudoModes.Number ? 1f : 0.3f);
            return;
        }
        var auto = Game.AutomaticToken(seat, value);
        if (auto >= 0)
        {
            MoveToken(seat, auto, value);
            return;
        }
        awaitingToken = true;
        foreach (var t in movable) tokens[PositionOf(seat), t]?.Mark(true);
    }

    /// <summary>A tap on a token: moves it when it is one of the marked tokens of the seat to play.</summary>
    public void TokenTapped(CoockieMovementOffline token)
    {
        if (!Live || Game is null || !awaitingToken || !IsPerson(Game.Turn)) return;
        // A hidden token can still carry a seat from an earlier game: one at position 1 marked as
        // seat 1 fails here, since seat 1 of a two-seat game plays at position 2.
        if (token.seatIndex != Game.Turn || PositionOf(token.seatIndex) != token.position) return;
        if (!Game.Movable(Game.Turn, rolled).Contains(token.staticIndex)) return;
        MoveToken(Game.Turn, token.staticIndex, rolled);
    }

    void ClearMarks()
    {
        awaitingToken = false;
        foreach (var t in tokens) t?.Mark(false);
    }

    public void MoveTokenEvent(TokenMoveData data)
    {
        if (Game is null) return;
        MoveToken(data.seatIndex, data.tokenMove, data.movementValue);
    }

    void MoveToken(int seat, int token, int value)
    {
        if (!Live || Game is null || token < 0) return;
        // Ends the choice before the hop starts, so tapping another token meanwhile is ignored.
        ClearMarks();
        timers[PositionOf(seat)]?.StopTimer();
        // The rules apply the whole move at once and the views catch up afterwards, so Game is
        // ahead of the screen until the hops end.
        var move = Game.Move(seat, token, value);
        UseNumberTile();
        var view = tokens[PositionOf(seat), token];
        if (view is null) { Captures(move); return; }
        view.isSafe = move.Safe;
        StartRoutine(view.Hop(move.To, () => Captures(move)));
    }

    /// <summary>
    /// The tile strip follows seat 0's moves, so other seats and extra turns leave it alone.
    /// </summary>
    void UseNumberTile()
    {
        if (Game is { Mode: LudoModes.Number } && !_extraMove && Game.Turn == 0) ui?.UseTile(Game.Round);
    }

    void Captures(LudoMove move)
    {
        ShowScores();
        // Counts the captured tokens still on their way back. With two captures it goes 2, 1, 0,
        // and only the last arrival schedules AfterMove, so the next turn starts once.
        var pending = move.Captures.Count;
        if (pending == 0) { Invoke(() => AfterMove(move), 0.5f); return; }
        foreach (var capture in move.Captures)
        {
            var view = tokens[PositionOf(capture.Seat), capture.Token];
            if (view is null) { if (--pending == 0) Invoke(() => AfterMove(move), 0.5f); continue; }
            StartRoutine(view.RunBack(capture.Box, Game!.Mode == LudoModes.Classic, () =>
            {
                if (--pending == 0) Invoke(() => AfterMove(move), 0.5f);
            }));
        }
        if (Game!.Mode == LudoModes.Number) ui?.ShowMovesLeft(Game.MovesLeft);
    }

    void ShowScores()
    {
        if (Game is null || ack is null) return;
        for (var s = 0; s < Game.Seats; s++)
            if (ack.scores[PositionOf(s)] is { } label) label.Text = Game.Score(s).ToString(CultureInfo.InvariantCulture);
    }

    void AfterMove(LudoMove move)
    {
        // What follows a move is decided once; a game the clock or the last move ended takes no more turns.
        if (!Live || Game is null) return;
        switch (Game.After(move))
        {
            case LudoNext.Won:
                ShowResult(Game.Result(move.Seat, false, playerName));
                break;
            case LudoNext.CompareScores:
                ScoreCheck();
                break;
            case LudoNext.SameSeat:
                // Puts back the tile of this round that UseNumberTile marked as used.
                if (Game.Mode == LudoModes.Number) ui?.RestoreTile(Game.Round);
                Invoke(() => StartTurn(move.Seat, true), 0.7f);
                break;
            default:
                PassTurn();
                break;
        }
    }

    void PassTurn()
    {
        if (!Live || Game is null) return;
        // Must precede Pass, which moves Game.Turn on to the next seat.
        timers[PositionOf(Game.Turn)]?.StopTimer();
        StartTurn(Game.Pass(), false);
    }

    /// <summary>Compares the scores: the top wins at once, a shared top goes to the tie-breaker first.</summary>
    public void ScoreCheck()
    {
        // The clock, the last move and an event can each ask for this; the first to get through
        // ends the game and later calls return.
        if (!running || Game is null || _resultRun) return;
        awaitingDice = awaitingToken = false;
        dice?.SetTappable(false);
        foreach (var timer in timers) timer?.StopTimer();
        var verdict = Game.CompareScores();
        if (!verdict.TieBreaker)
        {
            ShowResult(Game.Result(verdict.Winner, false, playerName));
            return;
        }
        // Claims the ending now, so no other result can come in during the wait. Settle is then
        // called directly, because ShowResult would return on this flag.
        _resultRun = true;
        receiver?.TieBreaker(verdict, s => s == 0 ? playerName : "Com." + s, PositionOf, Game.Board.Home);
        Invoke(() => Settle(Game.Result(verdict.Winner, verdict.Tie, playerName)), Game.Seats == 2 ? 10f : 25f);
    }

    /// <summary>The end of a game: once per game, the result board and the chips and statistics.</summary>
    public void ShowResult(BattleFinishData data)
    {
        if (_resultRun) return;
        _resultRun = true;
        Settle(data);
    }

    void Settle(BattleFinishData data)
    {
        // A second guard, so chips and statistics are booked once per game.
        if (result is not null) return;
        result = data;
        // Cleared here so that leaving from the result board doesn't add a loss.
        running = false;
        awaitingDice = awaitingToken = false;
        _clock?.Cancel();
        foreach (var timer in timers) timer?.StopTimer();
        dice?.SetTappable(false);
        receiver?.tieBreakerPanel?.SetActive(false);
        var own = data.payload?.players?.FirstOrDefault(p => p?.seatIndex == 0);
        chips?.Settle(own);
        // Only a loss plays the losing sound; a tie shares the winning one.
        sound?.Play(own?.winType == "loss" ? SoundManagerOffline.Lose : SoundManagerOffline.Win);
        winnerData?.Show(data, Game?.Seats ?? 2);
        // Runs after the chips are settled, so a listener reads the new totals.
        resultSettled?.Invoke();
    }

    public void PlayerLeft(int seat)
    {
        if (seat > 0) Log.Debug("[Ludo] seat " + seat + " left");
    }

    /// <summary>Leaving a running game counts as a loss; the engine is reset and the menu scene opens again.</summary>
    public void LeaveGame()
    {
        // Read before the reset clears it. It is still true during a tie-breaker's wait, so
        // leaving then counts as a loss.
        if (running) chips?.Left();
        ResetEngine();
        if (Rondel.SceneLoader.Instance is { } loader) loader.LoadDynamicScene("LudoOffline.scene", false);
        else Runtime.Current.Scenes.Load("LudoOffline");
    }

    public void ResetEngine()
    {
        running = false;
        _resultRun = false;
        awaitingDice = awaitingToken = false;
        result = null;
        _clock?.Cancel();
        // Drops pending turns, rolls and a waiting Settle; left alive, they would act on the next
        // game.
        CancelInvokes();
        StopAllRoutines();
        foreach (var timer in timers) timer?.StopTimer();
        Game = null;
    }
}
