/*
 * Runs one player's side of the poker table: it turns socket events and statuses into what the
 * scene shows, and button presses into messages. Start fills the player's own seat, registers the
 * handlers and opens the link; a status body goes through StatusArrived to ApplyStatus, which
 * redraws the table. Between hands WaitOrCount runs one of two countdowns; in a hand the same
 * status path deals, evaluates and shows panels, until game_status 2 leads through showwinner to
 * the reset. The flags gamestart, isstarted, gameended and the middle ones keep repeated statuses
 * from repeating one-time steps.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Tables.Common;

namespace Vantora.Tables.Poker;

/// <summary>
/// The poker table: joins a seat on "/poker", redraws the whole table from the status request after every
/// "trigger", starts the hand when two or more sit, sends the player's check, call, raise and pack with the hand
/// this client sees, and goes home on leaving or when nobody comes.
/// </summary>
public sealed class PokerGameSocketManager : Component
{
    public const string CustomNamespace = "/poker";
    public const string NoPlayersToast = "No players available right now. Please try again later.";
    public const string HomeScene = "HomePage.scene";
    public const int Seats = 6;

    // ---- controller state --------------------------------------------------------------------------------------

    public string TableID = "";
    /// <summary>The game id from "trigger", kept by the link.</summary>
    public string gameID { get => _link.GameId; set => _link.GameId = value; }
    /// <summary>
    /// True from the end of the start countdown until the reset, or until the server refuses the
    /// start. While false, ApplyStatus goes to the waiting logic and draws no cards.
    /// </summary>
    public bool gamestart;
    public PokerGameData? gamedata;
    /// <summary>
    /// Rebuilt from each status without vacant places, then ordered by showTableUsers so that the
    /// index matches the seat in profiles. The count decides between the two countdowns.
    /// </summary>
    public readonly List<PokerGameDataTableUser> playersactiveontable = new();
    /// <summary>
    /// Seconds left in the turn, from "poker_timer"; the timer of the seat to act reads it each
    /// frame.
    /// </summary>
    public int chaaltimer;
    public string chaalID = "";
    /// <summary>
    /// Set at the first status drawn in a hand, so later ones do not deal the player's two cards
    /// again.
    /// </summary>
    public bool isstarted;
    /// <summary>
    /// Set at the first status with game_status 2, so a repeat does not start a second showwinner.
    /// </summary>
    public bool gameended;
    public bool middle3anim, middle4anim, middle5anim;
    public int role;
    public decimal slideramount;
    public string waitingMessage = "";
    /// <summary>
    /// This handle and the next are null when their countdown is not running; with ??= that keeps
    /// repeated statuses from starting a second one.
    /// </summary>
    Routine? _startCountdown;
    Routine? _noPlayersCountdown;

    // ---- hand evaluation state ---------------------------------------------------------------------------------

    public readonly List<string> evaluatecards = new();
    public readonly PokerHandEvaluator evaluator = new();

    // ---- scene elements ----------------------------------------------------------------------------------------

    public readonly List<PokerSeat> profiles = new();
    public Image? mycard1, mycard2;
    public Image? middlecard1, middlecard2, middlecard3, middlecard4, middlecard5;
    public readonly List<Sprite> deck = new();
    public SceneObject? totalbet;
    public TextLabel? calltext, raisetext, raisetext2;
    public Slider? raiseSlider, raiseSlider2;
    public TextLabel? slidertext, slidettext2;
    public SceneObject? mainPanel, checkPanel, waitingPanel;
    public TextLabel? countdownText;
    public TextLabel? typetext;
    public TextLabel? walletText;
    public Toggle? musicToggle, soundToggle;
    public PattiAnim? pattiAnim;

    readonly TableLink _link;
    bool _home;

    /// <summary>
    /// The status form and the leave payload are functions, so they read the table id, game id and
    /// token when a request is made; at construction the ids are not yet known.
    /// </summary>
    public PokerGameSocketManager()
    {
        _link = new TableLink(this, CustomNamespace)
        {
            StatusUrl = "",
            // The poker routes take URL-encoded forms, like the table list.
            StatusUrlEncoded = true,
            StatusForm = () =>
            [
                new("user_id", Me), new("poker_table_id", TableID), new("game_id", gameID), new("token", Configuration.GetToken()),
            ],
            StatusArrived = StatusArrived,
            LeavePayload = () => new PokerTableData { user_id = Me, token = Configuration.GetToken() },
            // 200 goes home shortly after; any other answer changes nothing.
            LeaveAnswered = text => LenientJson.TryDeserialize<PokerLeaveTableResponse>(text, out var reply) && reply.code == 200 ? 0.3f : null,
        };
    }

    /// <summary>The socket, trigger, status and leave shared with the other card tables.</summary>
    public TableLink Link => _link;

    Image?[] Board => [middlecard1, middlecard2, middlecard3, middlecard4, middlecard5];

    /// <summary>
    /// Guards handlers against answers that arrive after the table has gone or the player is on the
    /// way home.
    /// </summary>
    bool Alive => !IsDestroyed && !Object.IsDestroyed && !_home && !_link.WentHome;

    static string Me => Configuration.GetId();

    protected override void Start()
    {
        if (profiles.Count > 0 && profiles[0] is { } mine)
        {
            mine.ShowOccupied(true);
            if (mine.name is not null) mine.name.Text = DisplayText.Name(Configuration.GetName());
            if (mine.wallet is not null) mine.wallet.Text = Configuration.GetWallet();
            if (mine.avatar is not null && SpriteManager.Instance?.profile_image is { } pic)
            {
                mine.avatar.Sprite = pic;
                mine.avatar.Color = Color.White;
            }
        }
        if (walletText is not null) walletText.Text = Configuration.GetWallet();
        // Set without notifying, and before the listeners are added, so loading the saved choice
        // neither saves it again nor starts music.
        musicToggle?.SetIsOnWithoutNotify(Configuration.GetMusic() == "on");
        soundToggle?.SetIsOnWithoutNotify(Configuration.GetSound() == "on");
        musicToggle?.OnValueChanged.AddListener(OnMusic);
        soundToggle?.OnValueChanged.AddListener(OnSound);
        raiseSlider?.OnValueChanged.AddListener(SliderRaise);
        raiseSlider2?.OnValueChanged.AddListener(SliderRaise);
        _link.StatusUrl = Configuration.Poker_Status;
        _link.OnConnected(() => { if (Alive) OnConnect(); });
        _link.OnDisconnected(reason => Log.Info($"{CustomNamespace}: disconnected ({reason})"));
        _link.On("table-users", text => { if (Alive) OnJoin(text); });
        _link.On("start-game", text => { if (Alive) OnStartReply(text); });
        _link.On("poker_timer", text => { if (Alive) OnTimer(text); });
        _link.On("chaal", _ => Log.Debug($"{CustomNamespace}: chaal answered"));
        _link.On("pack-game", _ => Log.Debug($"{CustomNamespace}: pack answered"));
        // Opened last, so the handlers are in place before an event can come.
        _link.Open();
    }

    protected override void OnDestroy() => _link.CloseWithScene();

    // Payloads hold the session token: the log names only the event.
    void Send(string eventName, object record) => _ = _link.Emit(eventName, record);

    // ---- socket events -----------------------------------------------------------------------------------------

    internal void OnConnect()
    {
        PokerData.Instance.Blind1_Value = Preferences.GetString(PokerData.PreferenceKey);
        Send("table-users", new PokerTableData { user_id = Me, token = Configuration.GetToken(), blind_1 = PokerData.Instance.Blind1_Value });
    }

    internal void OnJoin(string? text)
    {
        // Unreadable text leaves TableID as it was, code 406 shows the message and goes home after
        // 3 s, and otherwise the first table that is not null must carry an id.
        if (!LenientJson.TryDeserialize<PokerJoinTableResponse>(text, out var reply))
        {
            Log.Info("Error: the join reply is not a record");
            return;
        }
        if (reply.code == 406)
        {
            showtoastmessage(reply.message ?? "");
            StartRoutine(After(3f, home, realTime: false));
            return;
        }
        var first = reply.table_data?.FirstOrDefault(t => t is not null);
        if (first is null || string.IsNullOrEmpty(first.poker_table_id))
        {
            Log.Info("Error: the join reply names no table");
            return;
        }
        TableID = first.poker_table_id;
    }

    internal void OnTimer(string? text)
    {
        if (int.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) chaaltimer = seconds;
    }

    internal void OnStartReply(string? text)
    {
        if (!LenientJson.TryDeserialize<PokerStartGameReply>(text, out var reply)) return;
        // Code 200, or a message containing "Active Game", leaves gamestart set. Any other
        // readable reply takes it back, and the status asked for next then starts the waiting
        // logic again.
        if (reply.code != 200 && (string.IsNullOrEmpty(reply.message) || !reply.message.Contains("Active Game")))
        {
            gamestart = false;
            API_CALL_status();
        }
    }

    // ---- operations bound to the scene -------------------------------------------------------------------------

    public void Check() => Chaal("1", "0");

    public void Call() => Chaal("2", "0");

    /// <summary>Twice the pot, as the caption shows it.</summary>
    public void Raise() => Chaal("3", PokerAmounts.Shortest(2 * Pot()));

    public void SliderRaiseButton()
    {
        Chaal("3", PokerAmounts.Shortest(slideramount));
        raiseSlider?.SetValueWithoutNotify(0);
        raiseSlider2?.SetValueWithoutNotify(0);
    }

    /// <summary>
    /// Sends one action with the rank and value of the last evaluation, so they are as fresh as the
    /// last status. Raise with a pot of "110" gives chaal_type "3" and amount "220". The player's
    /// own timer stops at once; the panels stay until the next status.
    /// </summary>
    void Chaal(string type, string amount)
    {
        Send("chaal", new PokerUserChaalData
        {
            user_id = Me, plus = "0", token = Configuration.GetToken(), rule = role.ToString(CultureInfo.InvariantCulture),
            value = evaluator.Value.ToString(CultureInfo.InvariantCulture), game_id = gameID, chaal_type = type, amount = amount,
        });
        StopOwnTimer();
    }

    public void Emit_Pack()
    {
        Send("pack-game", new PokerPackData { user_id = Me, token = Configuration.GetToken(), timeout = "0" });
        StopOwnTimer();
    }

    void StopOwnTimer()
    {
        if (profiles.Count > 0 && profiles[0].chaalSlider is { } own) own.ischaal = false;
    }

    /// <summary>Emits "leave-table"; its 200 answer, or none within 3 s, takes the player home.</summary>
    public void CALL_Leave_table() => _link.Leave();

    public void home()
    {
        // Several paths can end here, such as the 406 reply, a status without the player and the
        // no-players countdown; the flag lets the first one through.
        if (_home) return;
        _home = true;
        _link.CloseAndGoHome();
    }

    public void showtoastmessage(string message) => Toast.Show(message, CommonUtil.ToastSeconds, Color.Hex("#1E8E3E"), ToastPosition.Bottom);

    public void evaluatemycards()
    {
        // Reads gamedata, not a parameter, so ApplyStatus has to store the new status before
        // calling this.
        if (gamedata is null) return;
        getmyallcards(gamedata);
        role = Evaluatecard(evaluatecards);
    }

    // ---- the status --------------------------------------------------------------------------------------------

    public void API_CALL_status() => _link.RequestStatus();

    bool StatusArrived(string body)
    {
        if (!Alive) return false;
        PokerGameData status;
        try
        {
            status = LenientJson.Deserialize<PokerGameData>(body);
        }
        catch (JsonException ex)
        {
            Log.Info("Error: " + ex.Message);
            return false;
        }
        ApplyStatus(status);
        return true;
    }

    internal void ApplyStatus(PokerGameData status)
    {
        gamedata = status;
        // Comes before the drawing because the rest finds seats by the ids it hands out, and
        // because it goes home when the player is not listed.
        addactivetableusers(status);
        if (_home) return;
        if (!gamestart)
        {
            WaitOrCount();
            return;
        }
        if (!isstarted)
        {
            countdownText?.Object.SetActive(false);
            if (pattiAnim is not null)
            {
                // Switching off first makes sure the enable is a change, since PattiAnim deals in
                // OnEnable.
                pattiAnim.Enabled = false;
                pattiAnim.Enabled = true;
            }
            isstarted = true;
        }
        totalbet?.SetActive(true);
        showmiddlecards(status);
        try
        {
            evaluatemycards();
        }
        catch (FormatException ex)
        {
            // A card this client cannot read leaves only the label and the reported rank behind.
            Log.Error(ex.Message);
        }
        if (totalbet is not null && FirstLabel(totalbet) is { } pot) pot.Text = "Total Bet: " + (status.game_amount ?? "");
        showmycards(status);

        chaalID = status.chaal ?? "";
        foreach (var seat in profiles)
        {
            if (seat.chaalSlider is not { } timer) continue;
            // The empty test matters: with no one to act chaal is "", and so is the id of a vacant
            // seat.
            timer.ischaal = timer.id != "" && timer.id == chaalID;
            if (timer.ischaal)
            {
                showamountovercall(status);
                showamountoverraise(status);
            }
        }
        var mine = chaalID != "" && chaalID == Me;
        mainPanel?.SetActive(mine && status.check == 0);
        checkPanel?.SetActive(mine && status.check == 1);

        if (status.game_status == 2 && !gameended)
        {
            gameended = true;
            foreach (var user in status.game_users ?? []) if (user is not null) ShowCards(user);
            StartRoutine(showwinner(status));
        }
    }

    /// <summary>Two or more seated: the start countdown; fewer: the waiting panel and the no-players countdown.</summary>
    void WaitOrCount()
    {
        // Runs on each status between hands and after a reset. A second player ends the wait for
        // others; dropping below two cancels the start, so a countdown does not outlive a leaver
        // at a two-handed table.
        if (playersactiveontable.Count >= 2)
        {
            StopRoutine(_noPlayersCountdown);
            _noPlayersCountdown = null;
            _startCountdown ??= StartRoutine(StartCountdown());
            return;
        }
        StopRoutine(_startCountdown);
        _startCountdown = null;
        countdownText?.Object.SetActive(false);
        waitingPanel?.SetActive(true);
        _noPlayersCountdown ??= StartRoutine(NoPlayersCountdown());
    }

    IEnumerator StartCountdown()
    {
        // 2 s with the waiting panel as it was, then 5 to 1 at 1 s each: the hand starts after 7
        // s.
        yield return Wait.Seconds(2f);
        waitingPanel?.SetActive(false);
        countdownText?.Object.SetActive(true);
        for (var n = 5; n >= 1; n--)
        {
            if (countdownText is not null) countdownText.Text = n.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1f);
        }
        _startCountdown = null;
        // Raised before the send, so a refusal in OnStartReply has the last word.
        gamestart = true;
        Send("start-game", new PokerStartGame { user_id = Me, token = Configuration.GetToken(), blind_1 = PokerData.Instance.Blind1_Value, table_id = TableID });
        foreach (var seat in profiles) seat.bet?.Object.SetActive(true);
    }

    IEnumerator NoPlayersCountdown()
    {
        var label = waitingPanel is null ? null : FirstLabel(waitingPanel);
        // The plain text is kept once, since the label later carries the seconds; otherwise a
        // second wait could read "Waiting for players (1) (60)".
        if (label is not null && waitingMessage == "") waitingMessage = label.Text;
        for (var n = 60; n >= 1; n--)
        {
            if (label is not null) label.Text = waitingMessage + " (" + n.ToString(CultureInfo.InvariantCulture) + ")";
            yield return Wait.Seconds(1f);
        }
        _noPlayersCountdown = null;
        // A game or a second player calls off the exit. Otherwise the 3 s below give the leave
        // message time for an answer before home closes the link.
        if (gamestart || playersactiveontable.Count >= 2) yield break;
        showtoastmessage(NoPlayersToast);
        CALL_Leave_table();
        yield return Wait.Seconds(3f);
        home();
    }

    /// <summary>
    /// Searches inactive children too, since the panel asked about may still be switched off.
    /// </summary>
    static TextLabel? FirstLabel(SceneObject panel) => panel.GetComponentsInChildren<TextLabel>(includeInactive: true).FirstOrDefault();

    IEnumerator After(float seconds, Action then, bool realTime)
    {
        yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        then();
    }

    // ---- seats -------------------------------------------------------------------------------------------------

    public void addactivetableusers(PokerGameData status)
    {
        var users = (status.table_users ?? []).Where(u => u is not null).Select(u => u!).ToList();
        // Missing from the list means the player has no seat here. The method still finishes;
        // ApplyStatus then stops at its _home test.
        if (!users.Any(u => u.user_id == Me)) home();
        playersactiveontable.Clear();
        playersactiveontable.AddRange(users.Where(u => u.user_id != "0" && !string.IsNullOrEmpty(u.user_id)));
        // Seats are cleared before they are filled, so a user who left keeps no id that SeatOf
        // could still match.
        foreach (var seat in profiles)
        {
            seat.ShowOccupied(false);
            if (seat.chaalSlider is { } timer) timer.id = "";
        }
        showTableUsers(status);
    }

    public void showTableUsers(PokerGameData status)
    {
        var mine = playersactiveontable.FindIndex(u => u.user_id == Me);
        // Moves the player to the front and keeps the others in order: A, B, me, C becomes me, A,
        // B, C. With -1 or 0 there is nothing to move.
        if (mine > 0)
        {
            var me = playersactiveontable[mine];
            playersactiveontable.RemoveAt(mine);
            playersactiveontable.Insert(0, me);
        }
        for (var i = 0; i < playersactiveontable.Count && i < profiles.Count; i++)
        {
            var user = playersactiveontable[i];
            var seat = profiles[i];
            seat.ShowOccupied(true);
            if (seat.chaalSlider is { } timer) timer.id = user.user_id ?? "";
            if (seat.name is not null) seat.name.Text = DisplayText.Name(user.name ?? "");
            if (seat.wallet is not null) seat.wallet.Text = user.wallet ?? "";
            LoadAvatar(seat, user.profile_pic);
        }
        // Must follow the seating above, as SeatOf looks the user up by the ids just set.
        foreach (var user in status.game_users ?? [])
        {
            if (user is null) continue;
            var seat = SeatOf(user.user_id);
            if (seat?.bet is not null) seat.bet.Text = user.total_amount ?? "";
        }
    }

    PokerSeat? SeatOf(string? userId) =>
        string.IsNullOrEmpty(userId) ? null : profiles.FirstOrDefault(s => s.chaalSlider is { } t && t.id == userId);

    void LoadAvatar(PokerSeat seat, string? picture)
    {
        // One path segment only: a name that could leave the picture folder is no picture at all.
        var url = ImageAddress.Join(Configuration.ProfileImage, picture);
        if (url is null || url == seat.pictureUrl || seat.avatar is null || ImageUtil.Instance is not { } images) return;
        // Remembered before the load starts, so the next status with the same picture starts no
        // second one.
        seat.pictureUrl = url;
        var target = seat.avatar;
        _ = Load();

        async Task Load()
        {
            var sprite = await images.GetSpriteFromURLAsync(url);
            // The seat may have passed to someone else during the load; then pictureUrl differs
            // and the late picture is dropped.
            if (sprite is null || target.IsDestroyed || seat.pictureUrl != url) return;
            target.Sprite = sprite;
            target.Color = Color.White;
        }
    }

    // ---- cards -------------------------------------------------------------------------------------------------

    public void getmyallcards(PokerGameData status)
    {
        // The list becomes the player's two cards followed by the board in the server's order;
        // with no own record it holds the board alone.
        evaluatecards.Clear();
        var own = status.cards?.FirstOrDefault();
        if (own is not null)
        {
            evaluatecards.Add(Clean(own.card1));
            evaluatecards.Add(Clean(own.card2));
        }
        foreach (var card in status.middle_card ?? []) if (card is not null) evaluatecards.Add(Clean(card.card));
    }

    /// <summary>
    /// "RP_9" becomes "rp9"; null becomes "", which still adds an entry to the list.
    /// </summary>
    static string Clean(string? code) => (code ?? "").Replace("_", "").ToLowerInvariant();

    public int Evaluatecard(List<string> cards)
    {
        var rank = evaluator.Evaluatecard(cards);
        if (typetext is not null) typetext.Text = evaluator.Label;
        return rank;
    }

    /// <summary>
    /// The board as the list gives it, newest first: three entries are the flop in order; with four the flop is
    /// entries 1 to 3 and the turn entry 0; with five the flop is 2 to 4, the turn 1 and the river 0. Each part is
    /// dealt once a hand, and a client that joins late gets every card it missed.
    /// </summary>
    public void showmiddlecards(PokerGameData status)
    {
        // A null entry keeps its place, so the positions counted from the front stay right.
        var codes = (status.middle_card ?? []).Select(m => m?.card).ToList();
        var n = codes.Count;
        if (n < 3 || n > 5) return;
        var flopStart = n - 3;
        if (!middle3anim)
        {
            middle3anim = true;
            // The faces go on first, which also sets the scale to one, so the board shows even
            // with no deal animation; Reveal puts them on again after the flight.
            for (var i = 0; i < 3; i++) SetFace(Board[i], codes[flopStart + i]);
            if (pattiAnim is not null) pattiAnim.MoveAllCards(pattiAnim.middlecards, pattiAnim.middlecardsendPositions);
            Reveal(pattiAnim?.middlecards, codes.Skip(flopStart).Take(3).ToList());
        }
        if (n >= 4 && !middle4anim)
        {
            middle4anim = true;
            var turn = codes[n - 4];
            SetFace(middlecard4, turn);
            if (pattiAnim is not null) pattiAnim.MoveAllCards(pattiAnim.fourthcard, pattiAnim.fourthcardendPositions);
            Reveal(pattiAnim?.fourthcard, [turn]);
        }
        if (n == 5 && !middle5anim)
        {
            middle5anim = true;
            SetFace(middlecard5, codes[0]);
            if (pattiAnim is not null) pattiAnim.MoveAllCards(pattiAnim.fifthcard, pattiAnim.fifthendPositions);
            Reveal(pattiAnim?.fifthcard, [codes[0]]);
        }
    }

    // The flying cards show their backs while they travel and their faces once they land.
    void Reveal(List<Image>? flying, List<string?> codes)
    {
        if (flying is null || flying.Count == 0 || pattiAnim is null) return;
        // The last card leaves the delay times (count - 1) after the first and then flies for
        // moveDuration: 1 + 0.5 * 2 = 2 s for the flop, 1 s for a single card.
        var wait = pattiAnim.moveDuration + pattiAnim.delayBetweenCards * (flying.Count - 1);
        StartRoutine(After(wait, () =>
        {
            // The face only: a reset meanwhile has hidden the card, and stays.
            for (var i = 0; i < flying.Count && i < codes.Count; i++) flying[i].Sprite = FindSpriteByName(codes[i]);
        }, realTime: false));
    }

    void SetFace(Image? target, string? code)
    {
        if (target is null) return;
        target.Sprite = FindSpriteByName(code);
        target.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Changes the picture only; the scale of these two cards comes from the deal that ApplyStatus
    /// started.
    /// </summary>
    public void showmycards(PokerGameData status)
    {
        var own = status.cards?.FirstOrDefault();
        if (own is null) return;
        if (mycard1 is not null) mycard1.Sprite = FindSpriteByName(own.card1);
        if (mycard2 is not null) mycard2.Sprite = FindSpriteByName(own.card2);
    }

    public void ShowCards(PokerGameDataGameUser user)
    {
        var seat = SeatOf(user.user_id);
        if (seat?.chaalSlider is not { } timer) return;
        // A hand sent without card codes, such as a packed one in the demo, stays hidden.
        if (!string.IsNullOrEmpty(user.card1)) SetFace(timer.card1, user.card1);
        if (!string.IsNullOrEmpty(user.card2)) SetFace(timer.card2, user.card2);
    }

    public Sprite? FindSpriteByName(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var sprite in deck) if (string.Equals(sprite.Name, code, StringComparison.OrdinalIgnoreCase)) return sprite;
        return null;
    }

    // ---- captions and the raise --------------------------------------------------------------------------------

    decimal Pot() =>
        decimal.TryParse(gamedata?.game_amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var pot) ? pot : 0m;

    public void showamountovercall(PokerGameData status)
    {
        if (calltext is not null) calltext.Text = "CALL " + status.table_amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The caption reads what the button sends: twice the pot.</summary>
    public void showamountoverraise(PokerGameData status)
    {
        // The same sum as Raise makes from Pot; change both together so that the caption and the
        // amount sent agree. "110" reads "RAISE 220".
        var pot = decimal.TryParse(status.game_amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var p) ? p : 0m;
        if (raisetext is not null) raisetext.Text = "RAISE " + PokerAmounts.Shortest(2 * pot);
        if (raisetext2 is not null) raisetext2.Text = "RAISE";
    }

    /// <summary>
    /// The stake is that of the first user in the list, whoever it is. With "48" and the slider at
    /// 25 the amount is 60: the labels show "60.00" and the button sends "60". Before the first
    /// status the stake counts as 0.
    /// </summary>
    public void SliderRaise(float value)
    {
        var first = gamedata?.game_users?.FirstOrDefault(u => u is not null);
        var stake = decimal.TryParse(first?.total_amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var s) ? s : 0m;
        slideramount = PokerAmounts.SliderRaise(value, stake);
        var text = PokerAmounts.Fixed2(slideramount);
        if (slidertext is not null) slidertext.Text = text;
        if (slidettext2 is not null) slidettext2.Text = text;
    }

    public void sliderminamount(float value) => SliderRaise(value);

    // ---- showdown and reset ------------------------------------------------------------------------------------

    IEnumerator showwinner(PokerGameData status)
    {
        // Looked up once, before the wait, so the badge goes off on the seat it went on, even if a
        // status reseats people meanwhile. An unknown winner skips the badge but not the reset.
        var seat = SeatOf(status.winner_user_id);
        seat?.winner?.SetActive(true);
        yield return Wait.Seconds(2f);
        seat?.winner?.SetActive(false);
        ResetEverythingAndStart();
    }

    public void ResetEverythingAndStart()
    {
        if (typetext is not null) typetext.Text = "";
        // With these and the next flags down, the next hand can deal the cards, the board parts
        // and the showdown again.
        gamestart = gameended = isstarted = false;
        middle3anim = middle4anim = middle5anim = false;
        totalbet?.SetActive(false);
        if (pattiAnim is not null) pattiAnim.Enabled = false;
        foreach (var seat in profiles)
        {
            if (seat.chaalSlider is { } timer)
            {
                if (timer.card1 is not null) timer.card1.Transform.LocalScale = Vector3.Zero;
                if (timer.card2 is not null) timer.card2.Transform.LocalScale = Vector3.Zero;
                timer.ischaal = false;
            }
            seat.bet?.Object.SetActive(false);
        }
        // Hidden by scale, the reverse of SetFace; the objects stay active for the next deal.
        foreach (var card in Board) if (card is not null) card.Transform.LocalScale = Vector3.Zero;
        mainPanel?.SetActive(false);
        checkPanel?.SetActive(false);
        // Uses the players of the last status, so with two still seated the next countdown begins
        // without waiting for a new one.
        WaitOrCount();
    }

    // ---- switches ----------------------------------------------------------------------------------------------

    void OnMusic(bool on)
    {
        // Stored as "on" or empty; Start tests for "on".
        Preferences.SetString("music", on ? "on" : "");
        Preferences.Save();
        if (on) AudioManager._instance?.PlayBackgroundAudio();
        else AudioManager._instance?.StopBackgroundAudio();
    }

    void OnSound(bool on)
    {
        Preferences.SetString("sound", on ? "on" : "");
        Preferences.Save();
        // Switching off cuts the effect now playing; switching on just saves the choice.
        if (!on) AudioManager._instance?.StopEffect();
    }
}
