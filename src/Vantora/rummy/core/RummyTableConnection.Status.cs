using System.Globalization;
using System.Net;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Timing;
using Vantora.Foundation;

namespace Vantora.Rummy;

public abstract partial class RummyTableConnection<TSelf>
{
    /// <summary>The status request's own time-out; the shared HTTP client has none.</summary>
    public static readonly TimeSpan StatusTimeout = TimeSpan.FromSeconds(6);
    public const int MaxStatusRetries = 3;
    public const float StatusRetrySeconds = 0.5f;
    /// <summary>A hand check without a reply stops blocking the resync and the turn-start check after this long.</summary>
    public const float HandCheckSeconds = 10f;
    /// <summary>The least game time between two resyncs.</summary>
    public const float ResyncSeconds = 3f;

    /// <summary>
    /// Posts one status form and gives back the reply's text. It throws on a transport failure, a time-out or an
    /// error status. Tests hand in their own.
    /// </summary>
    public Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<string>> StatusPoster { get; set; } = PostStatus;

    public List<CachetaGameData> gameDataList = new();
    public List<PointRummyGameData> gameDataListFinal = new();
    public RummyGameData? gameData;
    public int statusRetries;
    public string handGameId = "";
    public bool checkingHand;
    public double handResyncAt = -10;
    public bool gamestarted;
    public bool Done;
    public string lastTurnChaal = "";
    public string? currentchaalid;
    public bool iamagameuser;
    public List<string> cardsdropped = new();
    public bool drawcards;
    public List<string> cardNames = new();
    public List<JsonCardData> mycarddata = new();
    public List<TableUser> placementdata = new();
    public float countdownTime = 6;
    public string jokername = "";
    public string? lastShownTableId;
    /// <summary>The table id label ("Table ID:").</summary>
    public Engine.Drawing.TextLabel? tableIdText;

    int _requestNumber;
    int _appliedNumber;
    double _checkingHandSince;
    TimerHandle? _turnRemainder;
    TimerHandle? _countdown;
    TimerHandle? _declareBackOffer;
    TimerHandle? _missingSeatHome;
    bool _declareBackPending;

    /// <summary>Number of the newest status request; replies of older ones are not applied over a newer state.</summary>
    public int StatusRequestNumber => _requestNumber;
    public int AppliedStatusNumber => _appliedNumber;

    double RealNow => Runtime.Current.Clock.RealtimeSinceStartup;

    static Task<string> PostStatus(string url, IReadOnlyList<KeyValuePair<string, string>> form) => PostStatus(url, form, StatusTimeout);

    /// <summary>A status post bounded only by the shared REST ceiling.</summary>
    protected static Task<string> PostStatusUntimed(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        PostStatus(url, form, Timeout.InfiniteTimeSpan);

    static async Task<string> PostStatus(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) };
        request.Headers.TryAddWithoutValidation("Token", Configuration.TokenLoginHeader);
        using var response = await AppHttp.Client.SendAsync(request, timeout.Token);
        var text = await response.Content.ReadAsStringAsync(timeout.Token);
        // A 403 carries the reply that says the player left the table; other error statuses are failures.
        if (!response.IsSuccessStatusCode && response.StatusCode != HttpStatusCode.Forbidden)
            throw new HttpRequestException($"The status request answered {(int)response.StatusCode}.");
        return text;
    }

    public void API_CALL_status(string gameId) => _ = Request(gameId);

    /// <summary>One status request for the game id; it never throws.</summary>
    public async Task Request(string gamedataid)
    {
        var tableId = socketResponse?.table_data is { Length: > 0 } rows ? rows[0]?.table_id ?? "" : null;
        if (tableId is null)
        {
            Log.Debug("status: no table yet, nothing sent");
            return;
        }
        var number = ++_requestNumber;
        var form = new List<KeyValuePair<string, string>>
        {
            new("user_id", Configuration.GetId()),
            new("table_id", tableId),
            new("game_id", string.IsNullOrEmpty(gameID) ? "" : gamedataid ?? ""),
            new("token", Configuration.GetToken()),
        };
        // A reply that comes back after this table's runtime was replaced (a test torn down, the app restarted)
        // must not act: it would run off the main thread and schedule its leave in the next table's runtime.
        var runtime = Runtime.Current;
        string text;
        try
        {
            text = await StatusPoster(Variant.StatusUrl?.Invoke() ?? Configuration.BaseUrl + Variant.StatusPath, form);
        }
        catch (Exception ex)
        {
            // The form holds the token: the log names the failure, never the request.
            Log.Error($"status: the request failed ({ex.GetType().Name})");
            if (!IsDestroyed && ReferenceEquals(runtime, Runtime.Current)) StatusFailed(gamedataid);
            return;
        }
        if (IsDestroyed || !ReferenceEquals(runtime, Runtime.Current))
        {
            Log.Debug("status: a reply for a table that is gone; dropped");
            return;
        }
        // A reply that is not a table is a failed request: applied, its empty seat list would send the player home
        // and leave the table, which the server counts as a pack.
        if (!ApplyReply(text, number)) StatusFailed(gamedataid);
    }

    void StatusFailed(string? gamedataid)
    {
        if (!Variant.RetriesStatus || statusRetries > MaxStatusRetries - 1) return;
        statusRetries++;
        RetryStatus(gamedataid ?? "");
    }

    public void RetryStatus(string gamedataid) => _retry = Invoke(() =>
    {
        _retry = null;
        API_CALL_status(gamedataid);
    }, StatusRetrySeconds);

    TimerHandle? _retry;

    /// <summary>
    /// Stops what the connection has running but the next-game countdown: the polls in flight are not applied, the
    /// retry, the turn's remainder, the declare-back offer, the way home and the hand's re-ask are cancelled and
    /// their handles cleared, so each can start again later.
    /// </summary>
    protected void StopRoutinesButCountdown()
    {
        _appliedNumber = _requestNumber;
        foreach (var handle in new[] { _retry, _turnRemainder, _declareBackOffer, _missingSeatHome, _askAgain }) handle?.Cancel();
        _retry = _turnRemainder = _declareBackOffer = _missingSeatHome = _askAgain = null;
        _declareBackPending = false;
    }

    /// <summary>Applies one status reply; false when it was no table, which counts as a failed request.</summary>
    bool ApplyReply(string text, int number)
    {
        if (!LenientJson.TryDeserialize<MyJSONObject>(text, out var head))
        {
            Log.Error("status: the reply is not JSON");
            return false;
        }
        if (head.code == 403)
        {
            Log.Warning("status: 403, the player is no longer at the table; leaving");
            statusRetries = 0;
            OnStatusForbidden(head);
            return true;
        }
        if (head.code != 200)
        {
            Log.Error($"status: the reply's code is {head.code}, not a table");
            return false;
        }
        if (!LenientJson.TryDeserialize<CachetaGameData>(text, out var state) ||
            !LenientJson.TryDeserialize<PointRummyGameData>(text, out var root))
        {
            Log.Error("status: the reply could not be read");
            return false;
        }
        if (state.table_users is not { Count: > 0 } seats || seats.All(u => u is null))
        {
            Log.Error("status: the reply has no seats, not a table");
            return false;
        }
        statusRetries = 0;
        // Replies can overtake each other: an older one must not undo a newer state.
        if (number <= _appliedNumber)
        {
            Log.Debug($"status: reply {number} came after {_appliedNumber} was applied; dropped");
            return true;
        }
        _appliedNumber = number;
        ApplyState(state, root, text);
        return true;
    }

    /// <summary>Whether a hand check is out; one without a reply for too long no longer counts.</summary>
    bool HandCheckOut()
    {
        if (checkingHand && RealNow - _checkingHandSince > HandCheckSeconds)
        {
            Log.Warning("my-card: no reply to the hand check; checks are allowed again");
            checkingHand = false;
        }
        return checkingHand;
    }

    void StartHandCheck()
    {
        checkingHand = true;
        _checkingHandSince = RealNow;
        SendMyCard();
    }

    /// <summary>A 403 status reply: the player is no longer at the table.</summary>
    protected virtual void OnStatusForbidden(MyJSONObject head)
    {
        GameMgr?.ShowToast(Variant.TimedOutText ?? head.message ?? "");
        Invoke(CALL_Leave_table, 2f, unscaled: true);
    }

    /// <summary>Applies one table state that passed the reply's checks, newest first.</summary>
    protected virtual void ApplyState(CachetaGameData state, PointRummyGameData root, string text)
    {
        _turnRemainder?.Cancel();
        _turnRemainder = null;
        var active = state.active_game_id ?? "";
        var live = active == "0" ? "" : active;

        if (handGameId != "" && live != "" && handGameId != live)
        {
            rejoining = false;
            DealAgain(live);
            return;
        }
        if (rejoining)
        {
            rejoining = false;
            if (live != "" && live == handGameId) StartHandCheck();
        }

        gameDataList.Clear();
        gameDataList.Add(state);

        OnStateStored(state);
        var tableId = state.table_detail?.id;
        if (Variant.ShowsTableId && tableIdText is not null && !string.IsNullOrEmpty(tableId) && tableId != lastShownTableId)
        {
            lastShownTableId = tableId;
            tableIdText.Text = "Table_ID: " + tableId;
        }

        ApplyJoinPanel(state);

        if (active != "") gameID = active;
        if (gameIdText is not null) gameIdText.Text = "Game_ID: " + active;
        if (infoText is not null) infoText.Text = "#" + active + Variant.InfoGap + Variant.InfoTitle + "    " + state.table_detail?.boot_value;

        var myId = Configuration.GetId();
        FlyOpponentsDraw(state.last_card, myId);

        var placed = Seats?.showTableUsers(state.table_users, TableSeats(), myId);
        if (Seats is not null && placed is null)
        {
            if (Variant.MissingSeatHomeSeconds is not { } wait)
            {
                if (!_wentHome)
                {
                    _wentHome = true;
                    GoHome();
                }
                return;
            }
            // The results of a finished table may still be read: home only if they are not on show by then.
            _missingSeatHome ??= Invoke(() =>
            {
                _missingSeatHome = null;
                if (resultShowing || _wentHome) return;
                _wentHome = true;
                GoHome();
            }, wait);
        }
        if (Variant.UsesTwoSeatLayout) ApplySeatLayout(TableSeats());
        placementdata = placed?.ToList() ?? new List<TableUser>();

        var users = state.game_users ?? new List<GameUser>();
        if (users.Count <= 1) return;
        if (users.Any(u => u?.user_id == myId)) iamagameuser = true;

        currentchaal = state.chaal ?? "";
        // Whatever the count: a hand left empty or short by a bad reply is exactly the one that needs the check. Only
        // a deal handed over whose cards are not on the table yet is left alone, or the check would deal it again.
        if (currentchaal == myId && currentchaal != lastTurnChaal && !HandCheckOut() && handGameId != "" &&
            handGameId == active && GameMgr is { } checkedHand && !(cardNames.Count > 0 && checkedHand.HandCount == 0))
            StartHandCheck();
        lastTurnChaal = currentchaal;

        if (currentchaal == myId && Variant.OwnTurnDelaySeconds <= 0)
        {
            if (GameMgr is { } hand)
            {
                hand.ischaal = true;
                if (!state.declare) hand.ShowPackButton(true);
                hand.ReleaseHeldCard();
            }
            AfterTurn(state, root, text, myId);
        }
        else if (currentchaal == myId)
        {
            // The turn's remainder waits for the turn mark to settle; a newer state cancels it (see the top).
            _turnRemainder = Invoke(() =>
            {
                _turnRemainder = null;
                if (GameMgr is { } hand)
                {
                    hand.ischaal = true;
                    if (!state.declare) hand.ShowPackButton(true);
                    hand.ReleaseHeldCard();
                }
                AfterTurn(state, root, text, myId);
            }, Variant.OwnTurnDelaySeconds);
        }
        else
        {
            if (GameMgr is { } hand)
            {
                hand.ShowPackButton(false);
                hand.ischaal = false;
            }
            AfterTurn(state, root, text, myId);
        }
    }

    protected void FlyOpponentsDraw(LastCard? last, string myId)
    {
        var own = Seats?.Timers.Count > 0 ? Seats.Timers[0] : null;
        if (own is null || !own.start || last is null || last.isDeleted != "0" || last.user_id == currentchaalid) return;
        currentchaalid = last.user_id;
        if (last.user_id == myId) return;
        var pile = last.is_drop_card == "0" ? "placeholderCard" : "Discard_Area";
        for (var i = 0; i < Seats!.Timers.Count; i++)
            if (Seats.Timers[i].id == last.user_id) Seats.movecardafterchaal(i, pile, 0.5f);
    }

    void AfterTurn(CachetaGameData state, PointRummyGameData root, string text, string myId)
    {
        var users = state.game_users ?? new List<GameUser>();
        if (state.declare && !declared)
        {
            var declarer = users.FirstOrDefault(u => u?.user_id == state.declare_user_id);
            if (declarer is { packed: "0" } && declarer.user_id != myId && StillPlaying() && GameMgr is { } hand)
            {
                hand.ShowDeclareBackButton(true);
                hand.ShowPackButton(false);
                if (!_declareBackPending)
                {
                    _declareBackPending = true;
                    _declareBackOffer = Invoke(() =>
                    {
                        _declareBackPending = false;
                        API_CALL_declareBack();
                    }, 5f);
                }
            }
        }

        if (state.game_status == 2 && !Done) ShowResults(root, text);

        if (!gamestarted && state.game_status == 1)
        {
            API_CALL_getCardList();
            gamestarted = true;
        }

        var pile = state.drop_card;
        if (pile is { Count: > 0 } && pile[0]?.card is { } top && (cardsdropped.Count == 0 || cardsdropped[^1] != top))
        {
            cardsdropped.Add(top);
            if (!drawcards && iamagameuser)
            {
                drawcards = true;
                if (GameMgr is { } hand) hand.ControllerActive = true;
            }
        }
        if (cardsdropped.Count > 0 && cardsdropped[^1] != Idropped && GameMgr is { } h)
            h.discardedcard = cardsdropped[^1].ToLowerInvariant();
        currentJoker = state.joker ?? "";
        if (GameMgr is { } g)
        {
            g.wildcardname = (state.joker ?? "").ToLowerInvariant();
            g.ControllerActive = true;
        }
        displaylatestdropcardtrigger(pile is { Count: > 0 } ? pile[0]?.card : null);

        if (Seats is { } seats)
        {
            for (var i = 0; i < placementdata.Count && i < seats.Timers.Count; i++) seats.Timers[i].id = placementdata[i].user_id ?? "";
            var playing = users.Select(u => (u?.user_id ?? "").Trim()).ToHashSet();
            for (var i = 0; i < seats.Timers.Count; i++)
            {
                var id = (seats.Timers[i].id ?? "").Trim();
                if (id != "") seats.SetWaitingMark(i, !playing.Contains(id));
            }
            foreach (var user in users)
            {
                if (user?.packed != "1") continue;
                for (var i = 0; i < seats.Timers.Count; i++)
                    if (seats.Timers[i].id == user.user_id)
                    {
                        seats.SetDroppedMark(i, true);
                        seats.SetWaitingMark(i, false);
                    }
            }
        }
        triggerTimer();
    }

    /// <summary>The scale of the open pile's card copy.</summary>
    protected virtual System.Numerics.Vector3 PileCardScale => System.Numerics.Vector3.One;

    /// <summary>The open pile ("Discard_Area"); when not handed in it is looked up by name.</summary>
    public SceneObject? discardArea;

    /// <summary>
    /// Shows the open pile's top card: a copy of its template in the discard area, the area's "Glow" kept; an empty
    /// pile, or a code without a template, leaves the area empty.
    /// </summary>
    public void displaylatestdropcardtrigger(string? top)
    {
        if (GameMgr is { } hand) hand.ControllerActive = true;
        var area = discardArea ??= SceneObject.Find("Discard_Area", includeInactive: true);
        if (area is null)
        {
            Log.Error("Discard_Area not found in the scene!");
            return;
        }
        foreach (var child in area.Children.ToArray())
            if (child.Name != "Glow") SceneObject.Destroy(child);
        if (string.IsNullOrEmpty(top) || GameMgr is not { } controller) return;
        var code = top.ToLowerInvariant();
        var template = controller.deck.FirstOrDefault(t => t is not null && t.Name.ToLowerInvariant() == code);
        if (template is null) return;
        var card = SceneObject.Instantiate(template, area);
        card.Name = code;
        card.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        card.Transform.LocalScale = PileCardScale;
        foreach (var collider in card.GetComponents<Engine.Input.Collider>()) collider.Enabled = false;
        foreach (var renderer in card.GetComponentsInChildren<Engine.Drawing.Renderer>(includeInactive: true)) renderer.SortingOrder = 19;
        if (MarksPileWildCard) controller.MarkWildCard(card);
    }

    /// <summary>The open pile's card copy gets the joker mark when its rank is wild.</summary>
    protected virtual bool MarksPileWildCard => true;

    /// <summary>An empty "my-card" reply to a player of the game still switches the hand on, to wait for the cards.</summary>
    protected virtual bool EmptyHandWaits => false;

    /// <summary>A table state has just been stored as the latest; the waits of a table that has them follow it.</summary>
    protected virtual void OnStateStored(CachetaGameData state) { }

    /// <summary>Whether the waiting panel shows the last pushed seconds when a state opens it.</summary>
    protected virtual bool WaitPanelShowsTurnSeconds => true;

    /// <summary>The waiting panel after a state: closed while a game runs, open otherwise.</summary>
    protected virtual void ApplyJoinPanel(CachetaGameData state)
    {
        if (!gamestarted && state.game_status == 1)
        {
            isgamestarted = true;
            HideJoinPanel();
        }
        else
        {
            if (state.game_status == 0) isgamestarted = false;
            if (isgamestarted) HideJoinPanel();
            else ShowJoinPanel();
        }
    }

    protected void HideJoinPanel()
    {
        if (join is not null)
        {
            join.Object.SetActive(false);
            join.FontSize = 40;
        }
        SetJoinAnimation(false);
        join2?.SetActive(false);
    }

    void ShowJoinPanel()
    {
        if (join is not null)
        {
            join.Object.SetActive(true);
            join.FontSize = 150;
            if (WaitPanelShowsTurnSeconds) join.Text = chaaltimer.ToString(CultureInfo.InvariantCulture);
        }
        join2?.SetActive(true);
        SetJoinAnimation(true);
    }

    /// <summary>The own user takes part in the game and has not packed.</summary>
    public bool StillPlaying()
    {
        var myId = Configuration.GetId();
        var users = gameDataList.Count > 0 ? gameDataList[0].game_users : null;
        return users?.Any(u => u?.user_id == myId && u.packed != "1") == true;
    }

    // ---- results and the next game -----------------------------------------------------------------------------

    /// <summary>The result step: the rows of the finished game and the countdown to the next.</summary>
    protected virtual void ShowResults(PointRummyGameData root, string text)
    {
        if (Seats is { } seats)
            for (var i = 0; i < seats.Timers.Count; i++)
            {
                seats.Timers[i].start = false;
                if (StopsTimersAtGameEnd) seats.Timers[i].StopDisplay();
                StopDealsTimerOn(i);
                seats.SetWaitingMark(i, true);
                seats.SetDroppedMark(i, false);
            }
        StartCountdown();
        gameDataListFinal.Add(root);
        gameData = LenientJson.TryDeserialize<RummyGameData>(text, out var view) ? view : new RummyGameData();
        GameMgr?.HideDeclareDialog();
        GameMgr?.ShowDeclareBackButton(false);
        join?.Object.SetActive(false);
        jokername = gameData.joker ?? "";

        var first = gameDataListFinal[0];
        var rows = ResultRows(first.game_users_cards, first.game_users, first.winner_user_id, gameData);
        resultShowing = true;
        var controller = GameMgr;
        Results?.ShowResults(rows, jokername, code => controller?.handlewildcardforresult(code) == true);
        Done = true;
    }

    /// <summary>
    /// One row per hand of the finished game, in the hands' order, for the hands whose player is a game user (the
    /// first entry of a repeated id counts); the flattened hands go into <paramref name="view"/>.
    /// </summary>
    protected static List<ResultRow> ResultRows(List<GameUserCards>? handsOfUsers, List<GameUser>? gameUsers, string? winner, RummyGameData view)
    {
        var hands = new List<FlattenedUserCards>();
        foreach (var entry in handsOfUsers ?? new List<GameUserCards>())
        {
            var user = entry?.user;
            var cards = new List<string>();
            foreach (var group in user?.cards ?? new List<CardGroup>())
            {
                if (cards.Count > 0) cards.Add("Empty");
                foreach (var code in group?.cards ?? new List<string>()) if (code is not null) cards.Add(code);
            }
            hands.Add(new FlattenedUserCards { user_id = user?.user_id, all_cards = cards });
        }
        view.flattened_user_cards = hands;

        var byId = new Dictionary<string, GameUser>();
        foreach (var user in gameUsers ?? new List<GameUser>())
            if (!string.IsNullOrEmpty(user?.user_id)) byId.TryAdd(user.user_id, user);
        var rows = new List<ResultRow>();
        foreach (var hand in hands)
        {
            if (hand.user_id is null || !byId.TryGetValue(hand.user_id, out var user))
            {
                Log.Warning($"results: no game user for the hand of {hand.user_id}");
                continue;
            }
            var won = user.user_id == winner;
            var label = won ? "Won" : user.packed == "1" ? "Dropped" : "Lost";
            rows.Add(new ResultRow(user.user_id ?? "", user.name ?? "", label, won, user.score ?? "", user.win ?? "",
                user.total ?? "", ImageAddress.Join(Configuration.ProfileImage, user.profile_pic) ?? "", hand.all_cards ?? new List<string>()));
        }
        return rows;
    }

    public void StartCountdown()
    {
        GameMgr?.HideGroupAndDeclareButtons();
        _countdown?.Cancel();
        _countdown = InvokeRepeating(UpdateCountdown, 1f, 1f);
    }

    public void UpdateCountdown()
    {
        countdownTime -= 1;
        Results?.SetCountdownText(string.Format(CultureInfo.InvariantCulture, Variant.CountdownFormat, countdownTime));
        if (countdownTime > 0) return;
        _countdown?.Cancel();
        _countdown = null;
        resettostart();
    }

    public void resettostart()
    {
        if (GameMgr is null) return;
        ClearRound();
        StartGame();
    }

    public void StartGame()
    {
        Emit("start-game", StartGamePayload());
        join2?.SetActive(false);
    }

    /// <summary>
    /// A game's end and the clearing between games also stop the running timer displays (after <c>start</c> is
    /// cleared, so the stop neither flies a card nor discards).
    /// </summary>
    protected virtual bool StopsTimersAtGameEnd => false;

    /// <summary>The "start-game" record: the session alone.</summary>
    protected virtual object StartGamePayload() => new basicID { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    public void ClearRound()
    {
        if (GameMgr is not { } hand) return;
        if (Seats is { } seats)
            for (var i = 0; i < seats.Timers.Count; i++)
            {
                seats.Timers[i].start = false;
                if (StopsTimersAtGameEnd) seats.Timers[i].StopDisplay();
                StopDealsTimerOn(i);
                seats.SetWaitingMark(i, true);
                seats.SetDroppedMark(i, false);
            }
        hand.ClearHand();
        if (!Variant.UsesTwoSeatLayout) hand.ShowPackButton(false);
        _declareBackOffer?.Cancel();
        _declareBackPending = false;
        resultShowing = false;
        Results?.HideResults();
        gamestarted = false;
        cardsdropped.Clear();
        mycarddata.Clear();
        cardNames.Clear();
        placementdata = new List<TableUser>();
        askedCard = "";
        jokername = "";
        Idropped = null;
        Done = false;
        declared = false;
        drawcards = false;
        countdownTime = Variant.ClearedCountdown;
        gameDataListFinal.Clear();
        gameDataList.Clear();
        if (!Variant.ClearingKeepsGameId) gameID = "";
        handGameId = "";
        AfterClearRound();
    }

    /// <summary>A seat object that also carries a deals seat timer has that timer stopped at a game's end too.</summary>
    void StopDealsTimerOn(int seat)
    {
        if (seat < profiles.Count && profiles[seat] is { IsDestroyed: false } o && o.GetComponent<DealRummyChaalSlider>() is { } deals)
            deals.StopChaal();
    }

    /// <summary>The table's own part of the clearing, after the shared one.</summary>
    protected virtual void AfterClearRound() { }

    public void DealAgain(string gameId)
    {
        _countdown?.Cancel();
        _countdown = null;
        ClearRound();
        gameID = gameId;
        API_CALL_status(gameId);
    }

    // ---- the own hand ------------------------------------------------------------------------------------------

    public void API_CALL_getCardList()
    {
        handGameId = gameDataList.Count > 0 ? gameDataList[0].active_game_id ?? "" : "";
        SendMyCard();
    }

    void SendMyCard()
    {
        var gameid = gameDataList.Count > 0 ? gameDataList[0].active_game_id : null;
        Emit("my-card", new GameCardData { user_id = Configuration.GetId(), token = Configuration.GetToken(), gameid = gameid });
    }

    public void ResyncHand()
    {
        if (HandCheckOut()) return;
        var now = Runtime.Current.Clock.Time;
        if (handResyncAt > -10 && now - handResyncAt < ResyncSeconds) return;
        handResyncAt = now;
        StartHandCheck();
    }

    public void CheckHand() => StartHandCheck();

    TimerHandle? _askAgain;

    /// <summary>
    /// The hand on the table cannot be trusted: a resync once the resync's wait is over, so the hand is back in step
    /// within the turn without asking more often than a player's taps may.
    /// </summary>
    public void AskHandAgain()
    {
        if (_askAgain is not null) return;
        var now = Runtime.Current.Clock.Time;
        var wait = handResyncAt > -10 ? Math.Max(0, ResyncSeconds - (now - handResyncAt)) : 0;
        _askAgain = Invoke(() =>
        {
            _askAgain = null;
            checkingHand = false;
            ResyncHand();
        }, (float)wait + 0.05f);
    }

    void OnMyCardResponse(string? text)
    {
        IsDropeCardCalled = false;
        if (!LenientJson.TryDeserialize<JsonCardData>(text, out var reply))
        {
            Log.Error("my-card: the reply could not be read");
            return;
        }
        // A check left without its reply for too long no longer takes the next deal's cards for itself.
        if (HandCheckOut())
        {
            checkingHand = false;
            CompareHand(reply);
            return;
        }
        if (reply.cards is not { Count: > 0 })
        {
            Log.Error("Received empty or invalid card data!");
            // A player of the deal gets a hand to wait on: the controller asks again and gives up as its deal does.
            if (!EmptyHandWaits || !iamagameuser || GameMgr is not { } waiting) return;
            cardNames.Clear();
            waiting.ControllerActive = true;
            waiting.DealHand(cardNames);
            return;
        }
        if (!PlaceableHand.Fits(reply.cards, out var why))
        {
            Log.Error($"my-card: the hand is not shown ({why}); asking again");
            AskHandAgain();
            return;
        }
        mycarddata.Add(reply);
        // Refilled in place: the controller deals from this same list.
        cardNames.Clear();
        cardNames.AddRange(reply.cards.Select(c => (c?.card ?? "").ToLowerInvariant()));
        if (GameMgr is { } hand)
        {
            hand.ControllerActive = true;
            hand.DealHand(cardNames);
        }
    }

    public void CompareHand(JsonCardData reply)
    {
        if (GameMgr is not { } hand || reply.cards is not { Count: > 0 }) return;
        // Dealing a hand that cannot be placed would only replace one wrong hand with another.
        if (!PlaceableHand.Fits(reply.cards, out var why))
        {
            Log.Error($"my-card: the hand to check against is not usable ({why}); asking again");
            AskHandAgain();
            return;
        }
        var mine = hand.GroupCodes.SelectMany(g => g).Where(c => c is not null).Select(c => c!.ToUpperInvariant()).ToList();
        var theirs = reply.cards.Select(c => (c?.card ?? "").ToUpperInvariant()).ToList();
        mine.Sort(StringComparer.Ordinal);
        theirs.Sort(StringComparer.Ordinal);
        if (!mine.SequenceEqual(theirs, StringComparer.Ordinal)) DealAgain(handGameId);
    }
}
