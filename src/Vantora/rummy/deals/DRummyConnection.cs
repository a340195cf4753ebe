using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The deals table's connection, on the first child of the scene object "Manager": the shared connection on
/// "/rummy_deal" with the deals table's options, the waits before its first deal, and the series of deals: each
/// deal's results with the countdown to the next, the final banner, and the per-deal points table.
/// </summary>
public sealed class DRummyConnection : WaitingRummyConnection<DRummyConnection>
{
    /// <summary>Raised with the user id whose turn it is; the deals seat timers listen to this one only.</summary>
    public static event Action<string>? chaalTurnChangeDRummy;

    static DRummyConnection() => Runtime.RegisterStaticReset(() => chaalTurnChangeDRummy = null);

    public const string name_space = "/rummy_deal";
    public const float NextDealSeconds = 14;
    public const string WonBanner = "Congratulations!! You won!";
    public const string LostBanner = "Better Luck Next Time!! You Lost";
    public const string NoPointsToast = "Please play atleast one round to see the points";

    /// <summary>The avatar images of the seats, each reset to <see cref="maskimage"/> at start and at every get-table reply.</summary>
    public List<SpriteRenderer> profileimage = new();
    public Sprite? maskimage;

    /// <summary>The per-deal points table: the panel (its child 3 holds the two headers at children 1 and 2), its rows' parent and row template.</summary>
    public SceneObject? showpointpanel, pointscontent, pointsRowTemplate;

    /// <summary>The result state of the finished deal, the first kept since the last clearing at index 0.</summary>
    public List<RootObject2> dealResults = new();

    public DRummyConnection() : base(RummyTableVariant.Deals) => countdownTime = NextDealSeconds;

    protected override IRummyHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager_Deal>();

    protected override void RaiseTurnChange(string userId) => chaalTurnChangeDRummy?.Invoke(userId);

    protected override void ListenToTurnChange(Action<string> listener, bool add)
    {
        if (add) chaalTurnChangeDRummy += listener;
        else chaalTurnChangeDRummy -= listener;
    }

    protected override void Start() => MaskAvatars();

    void MaskAvatars()
    {
        if (maskimage is null) return;
        foreach (var image in profileimage) if (image is { IsDestroyed: false }) image.Sprite = maskimage;
    }

    protected override void BeforeGetTableReply() => MaskAvatars();

    protected override object GetTablePayload() => new TabbleData
    {
        Id = Configuration.Getdealid(),
        user_id = Configuration.GetId(),
        token = Configuration.GetToken(),
        no_of_players = Configuration.Getdealplayer(),
        boot_value = Configuration.Getdealboot(),
    };

    protected override object LeaveTablePayload() => new TabbleData { user_id = Configuration.GetId(), token = Configuration.GetToken() };

    protected override void OnDeclareResponse(string? text)
    {
        LogReply("declare", text);
        (GameMgr as RummyHandController)?.CheckAfterEveryMove();
    }

    /// <summary>A dropped socket stops the polls, retries and waits (their handles cleared, so they can run again); the countdown goes on.</summary>
    protected override void OnSocketDisconnected()
    {
        ShowDisconnected();
        StopRoutinesButCountdown();
        Waits.Halt();
    }

    protected override bool WaitPanelSettled => tableHasPlayed;

    protected override bool StopsTimersAtGameEnd => true;

    protected override bool EmptyHandWaits => true;

    protected override Vector3 PileCardScale => new(1, 1, 0);

    /// <summary>The status poll never opens the waiting panel; it closes it once a deal has two players.</summary>
    protected override void ApplyJoinPanel(CachetaGameData state)
    {
        if (state.game_users is { Count: >= 2 }) HideJoinPanel();
    }

    protected override void AfterClearRound()
    {
        dealResults.Clear();
        if (GameMgr is not RummyHandController hand) return;
        foreach (var label in hand.textcavas) SceneObject.Destroy(label);
        hand.textcavas.Clear();
    }

    // ---- the series ----------------------------------------------------------------------------------------------

    /// <summary>The end of a deal: the series goes on (countdown to the next deal) or is over (the banner).</summary>
    protected override void ShowResults(PointRummyGameData root, string text)
    {
        if (Seats is { } seats)
            for (var i = 0; i < seats.Timers.Count; i++)
            {
                seats.Timers[i].start = false;
                seats.Timers[i].StopDisplay();
                seats.SetWaitingMark(i, true);
                seats.SetDroppedMark(i, false);
            }
        dealResults.Add(LenientJson.TryDeserialize<RootObject2>(text, out var result) ? result : new RootObject2());
        gameDataListFinal.Add(root);
        gameData = LenientJson.TryDeserialize<RummyGameData>(text, out var view) ? view : new RummyGameData();
        var first = dealResults[0];
        var goesOn = SeriesGoesOn(first.table_winner_id);
        jokername = gameData.joker ?? "";
        if (goesOn)
        {
            countdownTime = NextDealSeconds;
            StartCountdown();
            GameMgr?.ShowDeclareBackButton(false);
            GameMgr?.HideDeclareDialog();
        }
        else
        {
            GameMgr?.ShowDeclareBackButton(false);
            join?.Object.SetActive(false);
        }
        var rows = ResultRows(first.game_users_cards, first.game_users, first.winner_user_id, gameData);
        resultShowing = true;
        var controller = GameMgr;
        Results?.SetLook(goesOn ? ResultsLook.SeriesGoesOn : ResultsLook.SeriesOver);
        Results?.ShowResults(rows, jokername, code => controller?.handlewildcardforresult(code) == true);
        if (!goesOn) Results?.SetCountdownText(Banner(first.table_winner_id, Configuration.GetId()));
        Done = true;
    }

    /// <summary>"0" (or nothing) keeps the series going; anything else names the table's winner.</summary>
    public static bool SeriesGoesOn(string? tableWinnerId) => (tableWinnerId ?? "0") == "0";

    public static string Banner(string? tableWinnerId, string ownUserId) =>
        tableWinnerId == ownUserId && ownUserId != "" ? WonBanner : LostBanner;

    // ---- the points table ------------------------------------------------------------------------------------------

    /// <summary>Opens the per-deal points of the latest state: one row per deal, the first two players' cells.</summary>
    public void showpoints()
    {
        var points = gameDataList.Count > 0 ? gameDataList[0].points : null;
        var table = DealPoints.Table(points);
        if (table is null)
        {
            GameMgr?.ShowToast(NoPointsToast);
            return;
        }
        PointsSheetView.Show(showpointpanel, pointscontent, pointsRowTemplate, table.FirstHeader, table.SecondHeader,
            table.Rows.Select(r => (r.Deal, r.First, r.Second)));
    }

    public void closeshowpoints() => PointsSheetView.Close(showpointpanel, pointscontent, pointsRowTemplate);
}
