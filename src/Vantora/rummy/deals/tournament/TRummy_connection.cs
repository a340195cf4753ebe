using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Engine.UI;
using Vantora.Foundation.Net.Socket;

namespace Vantora.Rummy;

/// <summary>
/// The tournament table's connection, on the first child of "Manager": the deals connection in a plainer form on
/// "/rummy_tournament" (no hand check, guards, retries, waiting panel, first-turn overlay or switches), with the
/// round-start countdown the server pushes, the deal and round line, the tournament id in start-game, and the way
/// back to the tournament list when the player's part in a round is over. It feeds the seats' <c>ChaalSlider</c>s
/// directly: every state sets each seat's <c>ischaal</c>.
/// </summary>
public sealed class TRummy_connection : RummyTableConnection<TRummy_connection>
{
    public const string GameCompleted = "Game Completed";
    public const float NextDealSeconds = 14;
    public const float ListAfterSeconds = 5;
    public const float MessageSeconds = 1.5f;
    public const string TournamentList = "Select_Tournament";

    /// <summary>The tournament of the latest state, sent with start-game.</summary>
    public string tournament_id = "";
    /// <summary>When the next round starts, from the state that ended the player's part.</summary>
    public TextLabel? roundtext;
    public bool startgamedatabool;
    public string sockettimertext = "";

    public List<SpriteRenderer> profileimage = new();
    public Sprite? maskimage;
    public SceneObject? showpointpanel, pointscontent, pointsRowTemplate;
    /// <summary>The result of each finished deal since the last clearing, the first at index 0.</summary>
    public List<RootObject2> dealResults = new();

    /// <summary>The controller's groups as last sent with a move, and how many were in use.</summary>
    public List<SceneObject> list1 = new(), list2 = new(), list3 = new(), list4 = new(), list5 = new(), list6 = new();
    public int groupcount;
    public string finalCardsList = HandText.NoHand;

    bool _leaving;

    public TRummy_connection() : base(RummyTableVariant.Tournament)
    {
        countdownTime = NextDealSeconds;
        StatusPoster = PostStatusUntimed;
    }

    /// <summary>The table's socket; every emit goes through it.</summary>
    public ITableSocket? customNamespace => Socket;

    public GameManager_Tournament? Controller => GameMgr as GameManager_Tournament;

    protected override IRummyHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager_Tournament>();

    // The seats poll their table; there is no turn event to raise or hear.
    protected override void RaiseTurnChange(string userId) { }
    protected override void ListenToTurnChange(Action<string> listener, bool add) { }

    protected override void Start() => MaskAvatars();

    void MaskAvatars()
    {
        if (maskimage is null) return;
        foreach (var image in profileimage) if (image is { IsDestroyed: false }) image.Sprite = maskimage;
    }

    protected override void BeforeGetTableReply() => MaskAvatars();

    protected override object GetTablePayload() => new TabbleData
    {
        user_id = Configuration.GetId(),
        token = Configuration.GetToken(),
        tournament_id = Configuration.GetTournament_ID(),
    };

    protected override object LeaveTablePayload() => new TabbleData { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    protected override object StartGamePayload() => new tournamnentStartGame
    {
        user_id = Configuration.GetId(),
        token = Configuration.GetToken(),
        tournament_id = tournament_id,
    };

    protected override void ListenToTableEvents(ITableSocket socket) =>
        socket.On("tournament_start_time", OnTournamentStartTime);

    protected override void OnWaitTimerResponse(string? text) => LogReply("wait_timer", text);

    /// <summary>A dropped socket stops the polls in flight and the pending calls; the next-deal countdown goes on.</summary>
    protected override void OnSocketDisconnected()
    {
        ShowDisconnected();
        StopRoutinesButCountdown();
    }

    protected override void OnStartGameResponse(string? text) => LogReply("start-game", text);

    /// <summary>The seconds until the round starts: "Round will start in ..."; below 1 s the text goes.</summary>
    void OnTournamentStartTime(string? text)
    {
        if (TournamentTableText.PushedSeconds(text) is not { } seconds)
        {
            Log.Warning("tournament_start_time: the seconds are no whole number; ignored");
            return;
        }
        if (join is null) return;
        // The text stands on its pill (join2): the two show and hide together.
        var shown = TournamentTableText.RoundStartsIn(seconds);
        if (shown is not null) join.Text = shown;
        join.Object.SetActive(shown is not null);
        join2?.SetActive(shown is not null);
    }

    protected override bool MarksPileWildCard => false;

    protected override Vector3 PileCardScale => new(1.5f, 1.2f, 0);

    /// <summary>The hand text, keeping a copy of the groups it was made from.</summary>
    public override string cardswithme()
    {
        if (Controller is { } hand)
        {
            (list1, list2, list3, list4, list5, list6) = (hand.list1, hand.list2, hand.list3, hand.list4, hand.list5, hand.list6);
            groupcount = hand.lists.Count(g => g.Count > 0);
        }
        finalCardsList = base.cardswithme();
        return finalCardsList;
    }

    // ---- leaving -----------------------------------------------------------------------------------------------

    /// <summary>Leaves the table once: leave-table, then home at the reply, or after the grace time without one.</summary>
    public void disconn()
    {
        if (_leaving) return;
        _leaving = true;
        CALL_Leave_table();
    }

    /// <summary>A 403 poll: the player is no longer seated; leave at once, and apply nothing more.</summary>
    protected override void OnStatusForbidden(MyJSONObject head) => disconn();

    public void redirecttotournamentpage()
    {
        CloseSocket();
        Runtime.Current.Scenes.Load(TournamentList);
    }

    // ---- the status poll ---------------------------------------------------------------------------------------

    protected override void ApplyState(CachetaGameData state, PointRummyGameData root, string text)
    {
        if (_leaving) return;
        var own = LenientJson.TryDeserialize<TournamentGameData>(text, out var t) ? t : new TournamentGameData();
        gameDataList.Clear();
        gameDataList.Add(state);
        var active = state.active_game_id ?? "";
        if (gameIdText is not null) gameIdText.Text = "Game_ID: " + active;
        var detail = own.table_detail ?? new Table_Detail();
        tournament_id = detail.tournament_id.ToString(CultureInfo.InvariantCulture);
        if (active != "") gameID = active;
        if (infoText is not null) infoText.Text = TournamentTableText.Info(detail.deal_round, detail.total_deal_round, detail.round, own.total_round);

        var myId = Configuration.GetId();
        FlyOpponentsDraw(state.last_card, myId);

        // A state without the own row changes the seats not at all; the player stays.
        if (Seats?.showTableUsers(state.table_users, profiles.Count, myId) is { } placed) placementdata = placed.ToList();

        var users = (state.game_users ?? new List<GameUser>()).Where(u => u is not null).ToList();
        startgamedatabool = users.Count > 1;
        if (!startgamedatabool) return;
        HideJoinPanel();

        var timers = SeatTimers();
        if (Seats is { } seats)
            for (var i = 0; i < timers.Count; i++)
            {
                var id = timers[i].id;
                if (id.Length == 0) continue;
                if (users.Any(u => u.user_id == id && u.packed == "1")) seats.SetDroppedMark(i, true);
                if (users.Any(u => u.user_id == id)) seats.SetWaitingMark(i, false);
            }
        iamagameuser = users.Any(u => u.user_id == myId);

        if (state.declare && !declared && state.declare_user_id != myId && GameMgr is { } offered)
        {
            offered.ShowDeclareBackButton(true);
            offered.ShowPackButton(true);
        }

        if (state.game_status == 2 && !Done)
        {
            ShowResults(root, text);
            Done = true;
        }

        var chaal = state.chaal ?? "";
        foreach (var timer in timers) timer.ischaal = timer.id.Length > 0 && timer.id == chaal;
        if (Controller is { } hand)
        {
            hand.ischaal = chaal == myId && chaal.Length > 0;
            if (hand.ischaal) hand.getcard = true;
        }

        if (!gamestarted && state.game_status == 1)
        {
            API_CALL_getCardList();
            gamestarted = true;
        }

        if (Controller is { placeholderclicked: true }) return;

        var pile = state.drop_card;
        if (pile is { Count: > 0 } && pile[0]?.card is { } top && (cardsdropped.Count == 0 || cardsdropped[^1] != top))
        {
            cardsdropped.Add(top);
            if (!drawcards && iamagameuser)
            {
                drawcards = true;
                if (GameMgr is { } shown) shown.ControllerActive = true;
            }
        }
        if (cardsdropped.Count > 0 && cardsdropped[^1] != Idropped && GameMgr is { } h)
            h.discardedcard = cardsdropped[^1].ToLowerInvariant();
        currentJoker = state.joker ?? "";
        if (GameMgr is { } g) g.wildcardname = currentJoker.ToLowerInvariant();
        if (pile is { Count: > 0 }) ShowOpenPile(pile[0]?.card);
    }

    /// <summary>The open pile's top card, drawn without switching the controller on.</summary>
    void ShowOpenPile(string? top)
    {
        var shown = GameMgr?.ControllerActive ?? false;
        displaylatestdropcardtrigger(top);
        if (!shown && GameMgr is { } hand) hand.ControllerActive = false;
    }

    List<ChaalSlider> SeatTimers() =>
        profiles.Where(p => p is { IsDestroyed: false }).Select(p => p.GetComponent<ChaalSlider>()).Where(t => t is not null).Select(t => t!).ToList();

    // ---- the end of a deal ---------------------------------------------------------------------------------------

    protected override void ShowResults(PointRummyGameData root, string text)
    {
        var own = LenientJson.TryDeserialize<TournamentGameData>(text, out var t) ? t : new TournamentGameData();
        if (own.message is { } message && message != GameCompleted)
        {
            if (roundtext is not null) roundtext.Text = own.next_round_start_time ?? "";
            Toast.Show(message, MessageSeconds, Color.Black, ToastPosition.Bottom);
            Invoke(redirecttotournamentpage, ListAfterSeconds);
        }
        dealResults.Add(LenientJson.TryDeserialize<RootObject2>(text, out var result) ? result : new RootObject2());
        gameDataListFinal.Add(root);
        gameData = LenientJson.TryDeserialize<RummyGameData>(text, out var view) ? view : new RummyGameData();
        var first = dealResults[0];
        var goesOn = DRummyConnection.SeriesGoesOn(first.table_winner_id);
        jokername = gameData.joker ?? "";
        GameMgr?.ShowDeclareBackButton(false);
        var rows = ResultRows(first.game_users_cards, first.game_users, first.winner_user_id, gameData)
            .Select(r => r with { Label = r.Won ? "Winner" : "Dropped", AvatarUrl = "" }).ToList();
        resultShowing = true;
        var controller = GameMgr;
        Results?.SetLook(TournamentLook);
        Results?.ShowResults(rows, jokername, code => controller?.handlewildcardforresult(code) == true);
        var panel = (Results as RummyResultsPanel)?.panel;
        if (goesOn)
        {
            countdownTime = NextDealSeconds;
            StartCountdown();
            PanelChild(panel, 7)?.SetActive(true);
            PanelChild(panel, 8)?.SetActive(false);
        }
        else
        {
            PanelChild(panel, 7)?.SetActive(false);
            PanelChild(panel, 8)?.SetActive(true);
            Results?.SetCountdownText(DRummyConnection.Banner(first.table_winner_id, Configuration.GetId()));
        }
    }

    /// <summary>Tournament rows: no result colour, unknown faces hidden, the wide group gap of a series.</summary>
    public static readonly ResultsLook TournamentLook = new(ResultStrip.WideGroupGap, false, true);

    static SceneObject? PanelChild(SceneObject? panel, int index) => panel is { IsDestroyed: false } && index < panel.ChildCount ? panel.GetChild(index) : null;

    /// <summary>The clearing between deals: the seats marked out of the deal, the waiting text back, the group copies gone.</summary>
    protected override void AfterClearRound()
    {
        join?.Object.SetActive(true);
        join2?.SetActive(true);
        dealResults.Clear();
        foreach (var list in new[] { list1, list2, list3, list4, list5, list6 }) list.Clear();
        groupcount = 0;
        if (GameMgr is not RummyHandController hand) return;
        foreach (var label in hand.textcavas) SceneObject.Destroy(label);
        hand.textcavas.Clear();
    }

    // ---- the points sheet ----------------------------------------------------------------------------------------

    public void showpoints()
    {
        var sheet = TournamentTableText.Points(gameDataList.Count > 0 ? gameDataList[0].points : null);
        if (sheet is null)
        {
            GameMgr?.ShowToast(TournamentTableText.NoPointsToast);
            return;
        }
        PointsSheetView.Show(showpointpanel, pointscontent, pointsRowTemplate, sheet.FirstHeader, sheet.SecondHeader,
            sheet.Rows.Select(r => (r.Number, r.First, r.Second)));
    }

    public void closeshowpoints() => PointsSheetView.Close(showpointpanel, pointscontent, pointsRowTemplate);
}
