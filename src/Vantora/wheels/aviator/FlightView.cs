using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Wheels.Aviator;

/// <summary>
/// The multiplier axis and the flight: it starts the controller's clock on a flight's first frame (once per
/// flight), plays the crash, and afterwards puts the scene back to waiting and counts the next round in.
/// </summary>
public sealed class YAxisMovement : Component
{
    public const float ResetWait = 2.3f;
    public const float CountStep = 0.99f;

    static YAxisMovement() => Runtime.RegisterStaticReset(() => blasted = false);

    /// <summary>A crash has been played; cleared at each flight start so that every flight's labels run.</summary>
    public static bool blasted;

    public SceneObject? obj;
    public int yaxis = -25;
    public float amount = 1.8f;
    public Image? planeimg, line, explodefollow, blast;
    public SceneObject? planeobj, lineobj, followobj, blastobj;
    public Sprite? planesprite, lineprite, followsprite, blastsprite;
    public Vector3 yaxispos, xaxispos, followobjpos, blastobjpos;
    public readonly List<SceneObject> yaxisobjs = new();
    public readonly List<SceneObject> xaxisobjs = new();
    public bool start_game;
    public int seconds;
    public AviatorManager? socket;
    public AviatorHistory? history;
    public XaxisMovement? xaxis;

    int _sceneY;
    float _sceneAmount;
    Routine? _labels;
    Routine? _reset;

    /// <summary>Reset routines run so far, for tests that count the waits.</summary>
    public int Resets { get; private set; }

    /// <summary>The scene's way back: as the controller leaves (socket closed, the home page), since no "Main" scene exists.</summary>
    public void backtomainmenu() => socket?.Disconnect();

    static StateAnimator? AnimatorOf(Component? c) => c?.GetComponent<StateAnimator>();

    protected override void Start()
    {
        yaxispos = Transform.LocalPosition;
        if (xaxis is not null) xaxispos = xaxis.Transform.LocalPosition;
        if (followobj is not null) followobjpos = followobj.Transform.LocalPosition;
        if (blastobj is not null) blastobjpos = blastobj.Transform.LocalPosition;
        _sceneY = yaxis;
        _sceneAmount = amount;
        xaxis?.RememberSceneValues();
        foreach (var c in new Component?[] { planeimg, line, blast, explodefollow })
            if (AnimatorOf(c) is { } a) a.Enabled = false;
    }

    protected override void Update()
    {
        if (socket is not { game_start: true } s || start_game) return;
        socket.waiting_text?.SetActive(false);
        AviatorPanel.Show(s.waiting_text_Text, false);
        AviatorPanel.Show(s.plane_wait, false);
        start_game = true;
        s.multiply_timer = 0;
        s.multiply_timer2 = 0;
        s.Calc();
        if (planeimg is not null)
        {
            planeimg.Enabled = true;
            Play(planeimg, "RocketFly", 1f);
        }
        if (line is not null) line.Enabled = true;
        Play(line, "lineanim", 1f);
        Play(explodefollow, "follow", 1f);
        if (AnimatorOf(blast) is { } b)
        {
            b.Enabled = false;
            b.Play("blastanim");
        }
        StartLabels();
    }

    static void Play(Component? c, string state, float speed)
    {
        if (AnimatorOf(c) is not { } a) return;
        a.Play(state);
        a.Enabled = true;
        a.Speed = speed;
    }

    /// <summary>Both label routines from the scene's first values, the last flight's stopped first.</summary>
    void StartLabels()
    {
        if (_labels is not null) StopRoutine(_labels);
        yaxis = _sceneY;
        amount = _sceneAmount;
        blasted = false;
        _labels = StartRoutine(spawnnewtext());
        xaxis?.StartLabels();
    }

    /// <summary>The crash: plane gone, line and trail held, the explosion where the trail ends, then the reset.</summary>
    public void burstanim()
    {
        blasted = true;
        if (planeimg is not null) planeimg.Enabled = false;
        if (AnimatorOf(planeimg) is { } plane) plane.Enabled = false;
        if (AnimatorOf(line) is { } l)
        {
            l.Enabled = false;
            l.Speed = 0;
        }
        if (line is not null) line.Enabled = true;
        if (AnimatorOf(explodefollow) is { } f)
        {
            f.Speed = 0;
            f.Enabled = false;
        }
        if (blastobj is not null && followobj is not null) blastobj.Transform.LocalPosition = followobj.Transform.LocalPosition;
        if (AnimatorOf(blast) is { } b) b.Enabled = true;
        if (_reset is not null) StopRoutine(_reset);
        _reset = StartRoutine(Reset(socket?.flight ?? 0));
    }

    IEnumerator Reset(int crashedFlight)
    {
        Resets++;
        if (history is not null)
        {
            _ = history.GetBlastHistory();
            _ = history.GetGameHistory();
            _ = history.GetMyGameHistory();
        }
        yield return Wait.Seconds(ResetWait);
        var s = socket;
        if (s?.amount?.Object.Parent is { } parent && !s.game_start) parent.SetActive(false);
        s?.waiting_text?.SetActive(true);
        AviatorPanel.Show(s?.waiting_text_Text, false);
        AviatorPanel.Show(s?.plane_wait, true);
        foreach (var o in yaxisobjs) SceneObject.Destroy(o);
        foreach (var o in xaxisobjs) SceneObject.Destroy(o);
        yaxisobjs.Clear();
        xaxisobjs.Clear();
        Tweens.Kill(Transform);
        Transform.LocalPosition = yaxispos;
        if (xaxis is not null)
        {
            Tweens.Kill(xaxis.Transform);
            xaxis.Transform.LocalPosition = xaxispos;
        }
        if (followobj is not null) followobj.Transform.LocalPosition = followobjpos;
        if (blastobj is not null) blastobj.Transform.LocalPosition = blastobjpos;
        Restore(planeobj, planesprite);
        Restore(lineobj, lineprite);
        Restore(followobj, followsprite);
        Restore(blastobj, blastsprite);
        if (line is not null) line.Enabled = false;
        seconds = AviatorRules.ResetSeconds(s?.time);
        s?.ShowCountdownPicture(AviatorRules.ResetPicture(seconds, s.countdown_sprite.Count));
        // Only the flight that crashed ends here: a "Game" that came during the wait keeps its flight.
        if (s is not null && s.flight == crashedFlight) s.game_start = false;
        while (seconds > 0)
        {
            yield return Wait.Seconds(CountStep);
            seconds--;
        }
        start_game = false;
    }

    static void Restore(SceneObject? o, Sprite? sprite)
    {
        if (o?.GetComponent<Image>() is { } image && sprite is not null) image.Sprite = sprite;
    }

    /// <summary>A multiplier label at once and then every 2.5 s while no crash has been played.</summary>
    public IEnumerator spawnnewtext()
    {
        while (!blasted)
        {
            (yaxis, amount) = AviatorRules.NextY(yaxis, amount);
            if (obj is not null)
            {
                var label = SceneObject.Instantiate(obj, Object);
                label.SetActive(true);
                label.Transform.LocalPosition = new Vector3(-27, yaxis, 0);
                if (label.GetComponent<TextLabel>() is { } text) text.Text = AviatorRules.YLabel(amount);
                yaxisobjs.Add(label);
                Scroll(Transform, new Vector3(0, -75, 0), yaxis > VisibleHeight, 2.5f);
            }
            yield return Wait.Seconds(2.5f);
        }
    }

    /// <summary>Labels above this scroll the axis down, so the newest stays in view.</summary>
    public float VisibleHeight = 330f;

    internal static void Scroll(Transform axis, Vector3 by, bool due, float seconds)
    {
        if (!due) return;
        Tweens.LocalMove(axis, axis.LocalPosition + by, seconds);
    }
}

/// <summary>The time axis: a label every 2 s of a flight, kept in the multiplier axis's list.</summary>
public sealed class XaxisMovement : Component
{
    public SceneObject? obj;
    public int xaxis = 550;
    public int amount = 10;
    public YAxisMovement? yaxis;
    public float VisibleWidth = 1000f;

    int _sceneX, _sceneAmount;
    bool _remembered;
    Routine? _labels;

    internal void RememberSceneValues()
    {
        _sceneX = xaxis;
        _sceneAmount = amount;
        _remembered = true;
    }

    internal void StartLabels()
    {
        if (_labels is not null) StopRoutine(_labels);
        if (_remembered)
        {
            xaxis = _sceneX;
            amount = _sceneAmount;
        }
        _labels = StartRoutine(spawnnewtext());
    }

    public IEnumerator spawnnewtext()
    {
        while (!YAxisMovement.blasted)
        {
            yield return Wait.Seconds(2f);
            if (YAxisMovement.blasted) yield break;
            (xaxis, amount) = AviatorRules.NextX(xaxis, amount);
            if (obj is null) continue;
            var label = SceneObject.Instantiate(obj, Object);
            label.SetActive(true);
            label.Transform.LocalPosition = new Vector3(xaxis, -5, 0);
            if (label.GetComponent<TextLabel>() is { } text) text.Text = AviatorRules.XLabel(amount);
            yaxis?.xaxisobjs.Add(label);
            YAxisMovement.Scroll(Transform, new Vector3(-175, 0, 0), xaxis > VisibleWidth, 2f);
        }
    }
}

/// <summary>Shows a picture's name in the child label: the countdown's pictures are named after their number.</summary>
public sealed class SpriteCaption : Component
{
    public TextLabel? caption;

    protected override void LateUpdate()
    {
        if (caption is null) return;
        var text = GetComponent<Image>()?.Sprite?.Name ?? "";
        if (caption.Text != text) caption.Text = text;
    }
}
