using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// What the seat timer uses of a teen patti table's manager (the first child of "Manager (1)"): the turn's seconds,
/// the latest state's turn owner, the round flags, the list of players who have played and the own turn's controls.
/// The coin and chaal animations belong with the table; the seat only asks for them.
/// </summary>
public interface ITeenPattiSeatHost
{
    /// <summary>Seconds left of the running turn.</summary>
    float chaaltimer { get; }
    /// <summary>The <c>chaal</c> of the latest table state: the user id whose turn it is.</summary>
    string? LatestChaal { get; }
    bool GameStarted { get; }
    /// <summary>The first bet's coins are to be shown.</summary>
    bool FirstBetCoin { get; }
    List<string> IDtoplay { get; }
    /// <summary>Shows the own turn's controls.</summary>
    void canvasstart();
    void stopcanvas();
    /// <summary>Leaves the table after a turn ran out.</summary>
    void leave();

    void startcoinanim(ChaalSlider seat) { }
    void destroycoin(ChaalSlider seat) { }
    void Firstchaalanim(ChaalSlider seat) { }
    void startcoinpanel(ChaalSlider seat) { }
    void chaalanim(ChaalSlider seat) { }
    void chaalblindtextanim(ChaalSlider seat) { }
}

/// <summary>
/// Which connection and hand controller a rummy seat timer reads for each kind of rummy table, found by class on
/// "Manager"'s first child and on "GameManager", and which delayed discard it runs after a cancelled declare.
/// </summary>
public static class RummySeatModes
{
    public sealed record Mode(
        Func<SceneObject, IChaalClock?> Connection,
        Func<SceneObject, RummyHandController?> Hand,
        Func<ChaalSlider, IEnumerator> DelayedDiscard);

    static readonly Dictionary<string, Mode> Modes = new(StringComparer.Ordinal)
    {
        ["point"] = new(o => o.GetComponent<CachetaConnection>(), o => o.GetComponent<GameManager>(), s => s.isfinishcardPoint()),
        ["pool"] = new(o => o.GetComponent<PoolRummyConnection>(), o => o.GetComponent<GameManager_Pool>(), s => s.isfinishcardPool()),
        ["deal"] = new(o => o.GetComponent<DRummyConnection>(), o => o.GetComponent<GameManager_Deal>(), s => s.isfinishcardDeal()),
        ["tournament"] = new(o => o.GetComponent<TRummy_connection>(), o => o.GetComponent<GameManager_Tournament>(), s => s.isfinishcardPoint()),
    };

    /// <summary>The mode of a <c>game</c> text, or null for a kind this build does not have.</summary>
    public static Mode? For(string? game) => game is not null && Modes.TryGetValue(game, out var mode) ? mode : null;
}

/// <summary>
/// A seat timer for several kinds of table, set up by two texts: the kind (<c>scenename</c>) and, for rummy, the
/// table (<c>game</c>). It listens to no event: each frame it shows what the table says, while the table's
/// <c>ischaal</c> says it is this seat's turn, and cleans up when that turn is over.
/// </summary>
public sealed class ChaalSlider : Component, ISeatTimer, ISeatTurnTimer
{
    public const float TurnSeconds = 30f;
    public const string Rummy = "rummy", TeenPatti = "teenpatti", Ludo = "Ludo";

    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f);
    public static readonly Color Red = new(1f, 0f, 0f);

    public TurnBar? slider;
    public float totalTime = TurnSeconds;
    public float timer;
    public bool ischaal;
    public ShapeRenderer? sliderimage;
    public string id { get; set; } = "";
    public string scenename = "";
    public string game = "";
    public bool start { get; set; }
    public bool animatedchaalovercard;
    public SceneObject? backcard;
    public bool showhelp;
    public SceneObject? placeholderglow, discardglow;
    public SceneObject? finishdeskglow;
    public TextLabel? timertext;
    public AudioSource? coinaudio, timeraudio, chaalaudio;
    public bool starttimeraudio, startchaalaudio;
    public float lerpSpeed = 3f;
    public float targetValue;
    public float duration = 1f;
    public bool check, begin, anim, callaudio;

    /// <summary>The rummy table's parts, found on first use; a test or builder may hand them in.</summary>
    public IChaalClock? connection;
    public RummyHandController? hand;
    /// <summary>The teen patti table's manager, found on first use.</summary>
    public ITeenPattiSeatHost? teenPatti;
    public SceneObject? discardArea;

    bool _isBot;
    bool ISeatTimer.isBot { get => _isBot; set => _isBot = value; }
    bool _discardPending;
    bool _unknownLogged;

    /// <summary>Seconds left as the hand controller reads them: the shown counter while the turn runs.</summary>
    float ISeatTurnTimer.timer => scenename == Rummy && ischaal && connection is not null ? connection.chaaltimer : 0f;

    bool IsOwnSeat => id.Length > 0 && id == Configuration.GetId();

    static bool SoundOn => Configuration.GetSound() == "on";

    protected override void OnEnable()
    {
        Runtime.Current.Orientation = ScreenOrientation.LandscapeLeft;
        timer = 0f;
        check = true;
    }

    void ISeatTimer.StopDisplay() => ischaal = false;

    protected override void Update()
    {
        switch (scenename)
        {
            case Rummy:
                if (ischaal) RummyTurn();
                else RummyTurnOver();
                break;
            case TeenPatti:
                TeenPattiFrame();
                break;
            case Ludo:
                if (!ischaal) ShowDisplay(false);
                break;
        }
    }

    // --- rummy ----------------------------------------------------------------------------------------

    /// <summary>Finds the mode's connection and controller; a table that is not there yet is looked for again next frame.</summary>
    void LinkRummy()
    {
        if (connection is Component { IsDestroyed: true }) connection = null;
        if (hand is { IsDestroyed: true }) hand = null;
        discardArea ??= SceneObject.Find("Discard_Area", includeInactive: true);
        if (connection is not null && hand is not null) return;
        var mode = RummySeatModes.For(game);
        if (mode is null)
        {
            if (!_unknownLogged) Log.Error("RES_Check a seat timer has an unknown table kind: " + game);
            _unknownLogged = true;
            return;
        }
        if (connection is null && SceneObject.Find("Manager", includeInactive: true) is { ChildCount: > 0 } manager)
            connection = mode.Connection(manager.GetChild(0));
        if (hand is null && SceneObject.Find("GameManager", includeInactive: true) is { } handObject)
            hand = mode.Hand(handObject);
    }

    void RummyTurn()
    {
        LinkRummy();
        var t = connection?.chaaltimer ?? 0;
        if (t != 0)
        {
            ShowDisplay(true);
            animatedchaalovercard = true;
            start = true;
            if (slider is not null) slider.value = Math.Clamp((totalTime - t) / totalTime, 0f, 1f);
            if (timertext is not null) timertext.Text = t.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            ShowDisplay(false);
            ShowPileGlows(false);
        }
        if (IsOwnSeat && showhelp)
        {
            ShowPileGlows(true);
            showhelp = false;
        }
    }

    void RummyTurnOver()
    {
        if (timertext is not null) timertext.Object.SetActive(false);
        if (IsOwnSeat) ShowPileGlows(false);
        showhelp = true;
        if (start)
        {
            LinkRummy();
            if (animatedchaalovercard && !IsOwnSeat)
            {
                animatedchaalovercard = false;
                StartRoutine(movecardafterchaal(backcard, 0.5f));
            }
            // While a cancelled declare's discard waits, the card back in the hand is not the turn's to discard again.
            if (IsOwnSeat && !_discardPending && hand is { spawnedCards.Count: 14 } h)
            {
                if (h.finishdeskcard is { IsDestroyed: false } desk)
                {
                    if (desk == h.drawnard) SceneObject.Destroy(desk);
                    h.finishno();
                    if (RummySeatModes.For(game) is { } mode)
                    {
                        _discardPending = true;
                        StartRoutine(mode.DelayedDiscard(this));
                    }
                }
                else h.AutoDiscardCard(h.drawnard);
            }
        }
        totalTime = TurnSeconds;
        timer = 0f;
        if (slider is not null) slider.Object.SetActive(false);
        begin = false;
    }

    /// <summary>The points and tournament tables' discard after a declare cancelled by the turn's end.</summary>
    public IEnumerator isfinishcardPoint() => DelayedDiscard();

    public IEnumerator isfinishcardPool() => DelayedDiscard();

    public IEnumerator isfinishcardDeal() => DelayedDiscard();

    IEnumerator DelayedDiscard()
    {
        yield return Wait.Seconds(0.5f);
        _discardPending = false;
        if (hand is not { IsDestroyed: false } h) yield break;
        h.AutoDiscardCard(h.drawnard);
        h.declaredialogue?.SetActive(false);
    }

    /// <summary>Flies a copy of the card from this seat to the open pile in <paramref name="duration"/> seconds.</summary>
    public IEnumerator movecardafterchaal(SceneObject? card, float duration)
    {
        discardArea ??= SceneObject.Find("Discard_Area", includeInactive: true);
        SeatCardFlight.Launch(Object, card, discardArea, duration);
        yield break;
    }

    void ShowPileGlows(bool shown)
    {
        placeholderglow?.SetActive(shown);
        discardglow?.SetActive(shown);
    }

    // --- teen patti -------------------------------------------------------------------------------------

    void LinkTeenPatti()
    {
        if (teenPatti is Component { IsDestroyed: true }) teenPatti = null;
        if (teenPatti is not null) return;
        if (SceneObject.Find("Manager (1)", includeInactive: true) is { ChildCount: > 0 } manager)
            teenPatti = manager.GetChild(0).GetComponent<ITeenPattiSeatHost>();
    }

    void TeenPattiFrame()
    {
        LinkTeenPatti();
        if (teenPatti is not { } host) return;
        if (check && host.GameStarted && host.FirstBetCoin)
        {
            check = false;
            startcoinanim();
        }
        if (ischaal) TeenPattiTurn(host);
        else TeenPattiTurnOver(host);
    }

    void TeenPattiTurn(ITeenPattiSeatHost host)
    {
        coinaudio?.Object.SetActive(false);
        var left = host.chaaltimer;
        if (left != 0 && float.IsFinite(left))
        {
            if (slider is not null) slider.Object.SetActive(true);
            if (timertext is not null)
            {
                timertext.Object.SetActive(true);
                timertext.Text = ((int)left).ToString(CultureInfo.InvariantCulture);
            }
            targetValue = Math.Clamp((totalTime - left) / totalTime, 0f, 1f);
            if (slider is not null)
                slider.value += (targetValue - slider.value) * Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f);
            if (sliderimage is not null) sliderimage.Color = ColourForSeconds(left).WithAlpha(0.5f);
        }
        else ShowDisplay(false);

        if (IsOwnSeat)
        {
            host.canvasstart();
            if (!startchaalaudio) startchaalaudio = TryPlay(chaalaudio);
        }
        if (!begin)
        {
            begin = true;
            if (!string.IsNullOrEmpty(host.LatestChaal)) host.IDtoplay.Add(host.LatestChaal);
        }
        if (timer >= 15f && !starttimeraudio) starttimeraudio = TryPlay(timeraudio);
        if (timer >= 29f)
        {
            if (IsOwnSeat) host.leave();
            timer = 0f;
        }
    }

    void TeenPattiTurnOver(ITeenPattiSeatHost host)
    {
        timeraudio?.Stop();
        if (IsOwnSeat) host.stopcanvas();
        totalTime = TurnSeconds;
        timer = 0f;
        if (slider is not null) slider.value = 0f;
        ShowDisplay(false);
        begin = false;
        starttimeraudio = false;
        startchaalaudio = false;
    }

    /// <summary>Plays the sound when sound is on; with it off the source is muted and the caller tries again next frame.</summary>
    static bool TryPlay(AudioSource? source)
    {
        if (source is null) return true;
        if (!SoundOn)
        {
            source.Volume = 0f;
            return false;
        }
        source.Volume = 1f;
        source.Play();
        return true;
    }

    /// <summary>The teen patti fill for the seconds left: green from 16 s, yellow from 6 s, red below.</summary>
    public static Color ColourForSeconds(float secondsLeft) =>
        secondsLeft >= 16f ? Green : secondsLeft >= 6f ? Yellow : Red;

    public void startcoinanim() => teenPatti?.startcoinanim(this);
    public void destroycoin() => teenPatti?.destroycoin(this);
    public void Firstchaalanim() => teenPatti?.Firstchaalanim(this);
    public void startcoinpanel() => teenPatti?.startcoinpanel(this);
    public void chaalanim() => teenPatti?.chaalanim(this);
    public void chaalblindtextanim() => teenPatti?.chaalblindtextanim(this);

    /// <summary>Tints the slider's fill with a hex colour; a text that is no colour leaves it as it was.</summary>
    public void ChangeColor(string? hex)
    {
        if (sliderimage is not null && HexToColor(hex) is { } colour) sliderimage.Color = colour;
    }

    /// <summary>A colour from "#RGB", "#RRGGBB" or "#RRGGBBAA"; null when the text is none of them.</summary>
    public static Color? HexToColor(string? hex) => Color.TryParseHex(hex, out var colour) ? colour : null;

    void ShowDisplay(bool shown)
    {
        if (slider is not null) slider.Object.SetActive(shown);
        if (timertext is not null) timertext.Object.SetActive(shown);
    }
}
