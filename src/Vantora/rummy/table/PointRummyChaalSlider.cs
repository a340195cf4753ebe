using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>A seat's turn bar: a fill that grows from the left as the turn runs out.</summary>
public sealed class TurnBar : Component
{
    float _value;
    public ShapeRenderer? fill;
    /// <summary>Full width of the fill at value 1, in local units.</summary>
    public float width = 1f;

    public float value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (fill is null) return;
            fill.Size = new Vector2(MathF.Max(0.0001f, width * _value), fill.Size.Y);
        }
    }
}

/// <summary>When a seat timer takes a repeated turn owner for no change.</summary>
public enum SeatRepeatGuard
{
    /// <summary>Any repeat of the last owner is ignored, running or not.</summary>
    AnyRepeat,
    /// <summary>A repeat is ignored only while the turn display runs; after it stopped, the owner counts again.</summary>
    WhileRunning,
}

/// <summary>The values in which one table's seat timer differs from another's; the points values by default.</summary>
public sealed record SeatTimerVariant
{
    /// <summary>A robot's seat counts its 30 s down locally instead of following the server's seconds.</summary>
    public bool RobotCountdown { get; init; } = true;
    public SeatRepeatGuard RepeatGuard { get; init; } = SeatRepeatGuard.AnyRepeat;
    /// <summary>Each second checks an opponent's turn against the held fourteenth card before the own time-out.</summary>
    public bool DiscardCheckFirst { get; init; }
    /// <summary>The running display marks the hand controller's <c>timerStarted</c> rather than the connection's.</summary>
    public bool TimerStartedOnHand { get; init; }
    /// <summary>
    /// Stopping is split: a disabled seat, or a new turn, ends the display without the reset; the reset flies a card
    /// without needing the controller, and always leaves the bar at a fresh 30 s.
    /// </summary>
    public bool SplitStop { get; init; }

    public static SeatTimerVariant Points { get; } = new();
    /// <summary>The pool table times its seats as the points table does.</summary>
    public static SeatTimerVariant Pool { get; } = Points with { };
    /// <summary>
    /// The deals table: no robot countdown, a repeat ignored only while running, the opponent's fourteenth-card check
    /// first, the controller's <c>timerStarted</c>, and the split stop.
    /// </summary>
    public static SeatTimerVariant Deals { get; } = Points with
    {
        RobotCountdown = false,
        RepeatGuard = SeatRepeatGuard.WhileRunning,
        DiscardCheckFirst = true,
        TimerStartedOnHand = true,
        SplitStop = true,
    };
}

/// <summary>
/// One seat's turn timer: a bar that fills over the 30 s of a turn with a seconds counter,
/// fed by the seconds the server pushes, or counted down locally on a robot's seat. At a change of turn it discards
/// the player's drawn card when 14 are still held, and flies a card from an opponent's seat to the open pile.
/// Each table has its own timer class that finds only its own table's connection and controller by type, and so
/// hears only its own connection's turn-change event.
/// </summary>
public abstract class SeatTurnTimer : Component, ISeatTimer, ISeatTurnTimer
{
    public const float TurnSeconds = 30f;
    /// <summary>Longest wait for the first seconds push of a turn before the display starts anyway.</summary>
    public const float StartWaitSeconds = 5f;

    public static readonly Color Green = new(0f, 1f, 0f, 0.6f);
    public static readonly Color Red = new(1f, 0f, 0f, 0.6f);

    protected SeatTurnTimer(SeatTimerVariant variant) => TimerVariant = variant;

    /// <summary>The values in which this table's timer differs; set before the seat's first turn to try others.</summary>
    public SeatTimerVariant TimerVariant { get; set; }

    public TurnBar? slider;
    public float totalTime = TurnSeconds;
    public float timer;
    float ISeatTurnTimer.timer => timer;
    public bool ischaal;
    /// <summary>User id of the player on this seat, written by the seat layout.</summary>
    public string id { get; set; } = "";
    /// <summary>Set from the first started turn until the connection clears it at the end of a game.</summary>
    public bool start { get; set; }
    public bool animatedchaalovercard;
    public SceneObject? backcard;
    public TextLabel? timertext;
    public ShapeRenderer? sliderimage;
    /// <summary>The seat is played by the server's robot; its turn is timed here.</summary>
    public bool isBot { get; set; }
    public string lastChaal = "";
    /// <summary>From the start of a turn until its display stops.</summary>
    public bool isTimerRunning;
    public IChaalClock? cachetaConnection;
    public IChaalHand? gameManager;
    public SceneObject? discardArea;
    public int botTimer = (int)TurnSeconds;

    Routine? _startRoutine;
    Routine? _botRoutine;
    TimerHandle? _updateTimer;
    IChaalClock? _subscribed;

    /// <summary>The fill colour for a progress: green up to 19/30 of the turn, red after it (10 s left and less).</summary>
    public static Color ColourFor(float progress) => progress <= 19f / 30f ? Green : Red;

    /// <summary>The own table's connection on the given object, or null.</summary>
    protected abstract IChaalClock? ConnectionOn(SceneObject connectionObject);

    /// <summary>The own table's hand controller on the given object, or null.</summary>
    protected abstract IChaalHand? HandOn(SceneObject handObject);

    bool IsOwnSeat => id.Length > 0 && id == Configuration.GetId();

    bool CountsLocally => isBot && TimerVariant.RobotCountdown;

    // The scene's objects are found once it has loaded; a seat switched off before then links when it is switched on.
    protected override void Start() => Link();

    /// <summary>Finds the connection, the hand controller and the open pile by their scene names, and listens for turn changes.</summary>
    public void Link()
    {
        var manager = SceneObject.Find("Manager", includeInactive: true);
        if (manager is { ChildCount: > 0 }) cachetaConnection ??= ConnectionOn(manager.GetChild(0));
        if (SceneObject.Find("GameManager", includeInactive: true) is { } hand) gameManager ??= HandOn(hand);
        discardArea ??= SceneObject.Find("Discard_Area", includeInactive: true);
        if (cachetaConnection is null || _subscribed == cachetaConnection) return;
        if (_subscribed is not null) _subscribed.chaalTurnChange -= ValidateTurn;
        cachetaConnection.chaalTurnChange += ValidateTurn;
        _subscribed = cachetaConnection;
    }

    protected override void OnEnable()
    {
        if (Object.Scene is { IsLoaded: true }) Link();
        timer = 0f;
        isTimerRunning = false;
        ShowDisplay(false);
    }

    protected override void OnDisable()
    {
        if (TimerVariant.SplitStop) StopChaalInternal();
        else StopChaal();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.chaalTurnChange -= ValidateTurn;
        _subscribed = null;
        CancelInvokes();
    }

    /// <summary>The turn-change handler: the same owner is reported by every state, so only a change counts.</summary>
    public void ValidateTurn(string currentChaal)
    {
        if (!IsActiveAndEnabled)
        {
            lastChaal = "";
            return;
        }
        currentChaal ??= "";
        var repeat = currentChaal == lastChaal;
        if (repeat && (TimerVariant.RepeatGuard == SeatRepeatGuard.AnyRepeat || isTimerRunning)) return;
        lastChaal = currentChaal;
        if (currentChaal == id) StartChaal();
        else StopChaal();
    }

    public void StartChaal()
    {
        if (!IsActiveAndEnabled) return;
        // The split timer looks for a missing connection again at every turn.
        if (cachetaConnection is null && TimerVariant.SplitStop) Link();
        if (cachetaConnection is null)
        {
            if (TimerVariant.SplitStop) Log.Error("RES_Check a seat timer has no connection");
            return;
        }
        start = true;
        if (TimerVariant.SplitStop) StopChaalInternal();
        StopRoutine(_startRoutine);
        _startRoutine = StartRoutine(BeginTurn());
    }

    IEnumerator BeginTurn()
    {
        ischaal = true;
        isTimerRunning = true;
        var clock = cachetaConnection!;
        clock.waitforchaal = false;
        var ticks = clock.timerTicks;
        var waited = 0f;
        while (clock.timerTicks == ticks && waited < StartWaitSeconds)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        _startRoutine = null;
        animatedchaalovercard = true;
        ShowDisplay(true);
        timer = TurnSeconds;
        if (CountsLocally) StartCountdownBot();
        else
        {
            _updateTimer?.Cancel();
            UpdateTimer();
            if (ischaal) _updateTimer = InvokeRepeating(UpdateTimer, 1f, 1f);
        }
    }

    /// <summary>One step of the server-fed display.</summary>
    public void UpdateTimer()
    {
        if (CountsLocally) return;
        if (cachetaConnection is null)
        {
            _updateTimer?.Cancel();
            _updateTimer = null;
            isTimerRunning = false;
            return;
        }
        var t = cachetaConnection.chaaltimer;
        timer = t;
        var checkFirst = TimerVariant.DiscardCheckFirst;
        if (checkFirst) DiscardLostTurn();
        if (t <= 0 && IsOwnSeat)
        {
            StopChaal();
            return;
        }
        var progress = Math.Clamp((totalTime - t) / totalTime, 0f, 1f);
        if (slider is not null) slider.value = progress;
        if (t != 30 && timertext is not null) timertext.Text = t.ToString(CultureInfo.InvariantCulture);
        if (TimerVariant.TimerStartedOnHand) { if (gameManager is not null) gameManager.timerStarted = true; }
        else cachetaConnection.timerStarted = true;
        if (!checkFirst) DiscardLostTurn();
        if (sliderimage is not null) sliderimage.Color = ColourFor(progress);
    }

    /// <summary>Another player's turn is running while the player still holds the drawn card: the turn was lost.</summary>
    void DiscardLostTurn()
    {
        if (!IsOwnSeat && gameManager is { } hand && hand.spawnedCards.Count == 14)
        {
            hand.ResetAllCardSelections();
            hand.AutoDiscardCard(hand.drawnard);
        }
    }

    void ISeatTimer.StopDisplay() => StopChaal();

    public void StopChaal()
    {
        StopChaalInternal();
        ResetChaal();
    }

    /// <summary>Ends the running display: no reset, no flight, no discard.</summary>
    public void StopChaalInternal()
    {
        ischaal = false;
        isTimerRunning = false;
        StopRoutine(_startRoutine);
        _startRoutine = null;
        _updateTimer?.Cancel();
        _updateTimer = null;
        if (TimerVariant.RobotCountdown) StopCountdownBot();
        ShowDisplay(false);
    }

    public void ResetChaal()
    {
        if (timertext is not null) timertext.Object.SetActive(false);
        var split = TimerVariant.SplitStop;
        if (start && (split || gameManager is not null))
        {
            if (animatedchaalovercard && !IsOwnSeat)
            {
                animatedchaalovercard = false;
                if (backcard is not null) StartRoutine(MoveCardAfterChaal(backcard, 0.5f));
            }
            if (IsOwnSeat && gameManager is not null && gameManager.spawnedCards.Count == 14)
            {
                gameManager.ResetAllCardSelections();
                // The split stop discards only a card it knows was drawn.
                if (!split || gameManager.drawnard is not null) gameManager.AutoDiscardCard(gameManager.drawnard);
            }
        }
        else if (!split) return;
        totalTime = TurnSeconds;
        timer = 0f;
        if (slider is not null) slider.Object.SetActive(false);
    }

    public void StartCountdownBot()
    {
        StopRoutine(_botRoutine);
        _botRoutine = StartRoutine(CountDownBot());
    }

    public void StopCountdownBot()
    {
        StopRoutine(_botRoutine);
        _botRoutine = null;
        botTimer = (int)TurnSeconds;
        UpdateUIBot();
    }

    IEnumerator CountDownBot()
    {
        botTimer = (int)TurnSeconds;
        UpdateUIBot();
        while (botTimer > 0)
        {
            yield return Wait.Seconds(1f);
            botTimer--;
            UpdateUIBot();
        }
        _botRoutine = null;
        StopChaal();
    }

    public void UpdateUIBot()
    {
        if (timertext is not null) timertext.Text = botTimer.ToString(CultureInfo.InvariantCulture);
        var progress = Math.Clamp((TurnSeconds - botTimer) / TurnSeconds, 0f, 1f);
        if (slider is not null) slider.value = progress;
        if (sliderimage is not null) sliderimage.Color = ColourFor(progress);
    }

    /// <summary>Flies a copy of the card from this seat to the open pile and removes it on arrival.</summary>
    public IEnumerator MoveCardAfterChaal(SceneObject? card, float duration)
    {
        SeatCardFlight.Launch(Object, card, discardArea, duration);
        yield break;
    }

    void ShowDisplay(bool shown)
    {
        if (slider is not null) slider.Object.SetActive(shown);
        if (timertext is not null) timertext.Object.SetActive(shown);
    }
}

/// <summary>The card back that flies from an opponent's seat to the open pile when that seat's turn ends.</summary>
public static class SeatCardFlight
{
    /// <summary>Clones the card on the seat, small, and moves it in a straight line to the area, removing it on arrival.</summary>
    public static void Launch(SceneObject seat, SceneObject? card, SceneObject? area, float duration)
    {
        if (card is null || card.IsDestroyed || area is null || area.IsDestroyed) return;
        var clone = SceneObject.Instantiate(card, seat);
        clone.SetActive(true);
        clone.Transform.LocalScale = new Vector3(0.15f, 0.13f, 0f);
        clone.Transform.LocalPosition = Vector3.Zero;
        if (clone.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = 20;
        var tween = Tweens.Move(clone.Transform, area.Transform.Position, duration);
        tween.OnComplete(() => SceneObject.Destroy(clone));
    }
}

/// <summary>The points table's seat timer.</summary>
public sealed class PointRummyChaalSlider : SeatTurnTimer
{
    public PointRummyChaalSlider() : base(SeatTimerVariant.Points) { }

    protected override IChaalClock? ConnectionOn(SceneObject connectionObject) => connectionObject.GetComponent<CachetaConnection>();
    protected override IChaalHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager>();
}

/// <summary>The pool table's seat timer: the points timer linked to the pool table's classes.</summary>
public sealed class PoolRummyChaalSlider : SeatTurnTimer
{
    public PoolRummyChaalSlider() : base(SeatTimerVariant.Pool) { }

    protected override IChaalClock? ConnectionOn(SceneObject connectionObject) => connectionObject.GetComponent<PoolRummyConnection>();
    protected override IChaalHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager_Pool>();
}

/// <summary>The deals table's seat timer, linked to the deals table's classes and listening to <c>DRummyConnection.chaalTurnChangeDRummy</c>.</summary>
public sealed class DealRummyChaalSlider : SeatTurnTimer
{
    public DealRummyChaalSlider() : base(SeatTimerVariant.Deals) { }

    protected override IChaalClock? ConnectionOn(SceneObject connectionObject) => connectionObject.GetComponent<DRummyConnection>();
    protected override IChaalHand? HandOn(SceneObject handObject) => handObject.GetComponent<GameManager_Deal>();
}
