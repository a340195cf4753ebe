using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Wheels.Triple;

/// <summary>One history row: its text cells, the last one the pair.</summary>
public sealed class HistoryTrippleFun : Component
{
    public List<TextLabel> tMP_Texts = new();
}

/// <summary>Lays the child labels of a wheel round its centre, label i at 360 / n × i degrees.</summary>
public sealed class WheelTextRotator : Component
{
    public float radius = 250f;
    public Vector2 center = Vector2.Zero;
    public bool faceCenter = true;

    protected override void Start() => Lay();

    public void Lay()
    {
        var n = Object.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var a = 360f / n * i;
            var rad = a * MathF.PI / 180f;
            var child = Object.GetChild(i).Transform;
            child.LocalPosition = new Vector3(center.X + radius * MathF.Cos(rad), center.Y + radius * MathF.Sin(rad), 0);
            child.LocalEulerAngles = new Vector3(0, 0, faceCenter ? a + 90f : a - 90f);
        }
    }
}

/// <summary>The three digit wheels: the spin to a digit, the direct set, the centre result and fun target's logo frames.</summary>
public sealed class NewWheelManager : Component
{
    public const float TurnSeconds = 2.5f;
    public const float ScaleSeconds = 0.8f;
    public const float RestScale = 0.5f, SpinScale = 0.6f;

    public List<int> FirstWheelAngles = new();
    public Transform? wheel1, wheel2, wheel3;
    public Transform? MainWheel;
    public SceneObject? BlackImage;
    public SceneObject? CenterResultObject;
    /// <summary>The logo's frames are colours of its shape; <see cref="defaultSprite"/> is the colour at rest.</summary>
    public ShapeRenderer? targetImage;
    public List<Color> sprites = new();
    public float frameRate = 0.1f;
    public Color? defaultSprite;
    public bool isPlaying;
    /// <summary>How many spins are turning now; tests wait for it to reach 0.</summary>
    public int Spinning { get; private set; }

    TimerHandle? _logo;
    int _frame;

    bool IsFunTarget => TripleGameManager.instance?.isFunTarget ?? false;

    public List<int> StandardWheelAngles() => TripleRules.StandardWheelAngles();

    public Transform? WheelOf(int wheelstopIndex) => wheelstopIndex switch { 1 => wheel1, 2 => wheel2, 3 => wheel3, _ => null };

    public int AngleOf(int digit) => TripleRules.AngleOf(FirstWheelAngles, digit);

    /// <summary>The animated spin of one wheel to a digit.</summary>
    public void RotateWheel(int wheelstopIndex, int digit)
    {
        if (WheelOf(wheelstopIndex) is not { } wheel) return;
        Spinning++;
        if (IsFunTarget)
        {
            AudioManager._instance?.PlayWheelRotate();
            PlayCeneterLogo();
            Turn(wheel, digit).OnComplete(() =>
            {
                AudioManager._instance?.StopEffect();
                StopCenterLogo();
                Spinning--;
            });
            return;
        }
        CenterResultObject?.SetActive(false);
        BlackImage?.SetActive(true);
        var spin = Tweens.Sequence();
        if (MainWheel is not null) spin.Append(Tweens.Scale(MainWheel, SpinScale, ScaleSeconds));
        spin.AppendCallback(() =>
        {
            AudioManager._instance?.PlayWheelRotate();
            Turn(wheel, digit).OnComplete(() =>
            {
                AudioManager._instance?.StopEffect();
                var back = MainWheel is null ? null : Tweens.Scale(MainWheel, RestScale, ScaleSeconds);
                void Done()
                {
                    BlackImage?.SetActive(false);
                    if (wheelstopIndex == 3) CenterResultObject?.SetActive(true);
                    Spinning--;
                }
                if (back is null) Done();
                else back.OnComplete(Done);
            });
        });
    }

    // Four turns and then the digit's angle, always turning the same way: the wheel first goes back to the same
    // place within one turn, so a rotation left from the last spin cannot send it backwards.
    Tween Turn(Transform wheel, int digit)
    {
        var e = wheel.LocalEulerAngles;
        var z = e.Z % 360f;
        if (z > 0) z -= 360f;
        wheel.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        var angle = AngleOf(digit);
        var end = -1440f + angle - (angle > 0 ? 360f : 0f);
        var turn = Tweens.Sequence();
        turn.Append(Tweens.Rotate(wheel, new Vector3(e.X, e.Y, -1440f), TurnSeconds).SetEase(Ease.Linear));
        turn.Append(Tweens.Rotate(wheel, new Vector3(e.X, e.Y, end), TurnSeconds).SetEase(Ease.OutQuart));
        return turn;
    }

    /// <summary>Sets a wheel to a digit at once and shows the digits already revealed.</summary>
    public void DirectRotate(int wheelstopIndex, int digit, string revealed, IReadOnlyList<TextLabel> hWinning, SceneObject? highlights)
    {
        if (wheelstopIndex == 1)
        {
            if (hWinning.Count > 0) hWinning[0].Text = revealed;
            ShowHighlight(highlights, 0);
        }
        else
        {
            for (var i = 0; i < revealed.Length && i < hWinning.Count; i++) hWinning[i].Text = revealed[i].ToString();
            ShowHighlight(highlights, 0);
            ShowHighlight(highlights, 1);
        }
        if (WheelOf(wheelstopIndex) is { } wheel)
        {
            var e = wheel.LocalEulerAngles;
            wheel.LocalEulerAngles = new Vector3(e.X, e.Y, AngleOf(digit));
        }
    }

    static void ShowHighlight(SceneObject? highlights, int i)
    {
        if (highlights is not null && i < highlights.ChildCount) highlights.GetChild(i).SetActive(true);
    }

    public void PlayCeneterLogo()
    {
        if (isPlaying || targetImage is null || sprites.Count == 0) return;
        isPlaying = true;
        _frame = 0;
        targetImage.Color = sprites[0];
        _logo = InvokeRepeating(() =>
        {
            if (targetImage is null || sprites.Count == 0) return;
            _frame = (_frame + 1) % sprites.Count;
            targetImage.Color = sprites[_frame];
        }, frameRate, frameRate);
    }

    public void StopCenterLogo()
    {
        isPlaying = false;
        _logo?.Cancel();
        _logo = null;
        if (targetImage is not null && defaultSprite is { } rest) targetImage.Color = rest;
    }

    /// <summary>The angle (degrees, 0 to 360) of a wheel's rotation.</summary>
    public static float Normalised(float z) => ((z % 360f) + 360f) % 360f;
}

/// <summary>One bet box: a single digit, or a panna on one of the two charts.</summary>
public sealed class TripleBoxController : Component
{
    public bool isSoloBetBtn;
    public TextLabel? thisNumberText;
    public TextLabel? soloBetText, soloNumberText;
    public SceneObject? betObj;
    public UIRect? rectTransform;
    public int betAmount;
    public int boxValue;
    public int boxChartIndex;
    bool _raised;

    TripleGameManager? Manager => TripleGameManager.instance;

    protected override void Awake()
    {
        if (isSoloBetBtn)
        {
            betObj = Object.ChildCount > 2 ? Object.GetChild(2) : null;
            int.TryParse(soloNumberText?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out boxValue);
            return;
        }
        if (Object.ChildCount > 2)
        {
            thisNumberText = Object.GetChild(1).GetComponent<TextLabel>();
            betObj = Object.GetChild(2);
        }
        rectTransform = thisNumberText?.Object.GetComponent<UIRect>();
        GetComponent<Button>()?.OnClick.AddListener(ClickOnBetBtn);
        int.TryParse(thisNumberText?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out boxValue);
    }

    public void ClickOnBetBtn() => Manager?.TapBox(this);

    /// <summary>Shows a chip the controller accepted on this box.</summary>
    public void ShowChip(int chip, bool multiDigitBets, Color betColour, bool funTarget)
    {
        if (!isSoloBetBtn && multiDigitBets)
        {
            if (betAmount == 0) UpdateBoxProperties(true);
            betAmount += chip;
            if (betObj is { ChildCount: > 0 } badge && badge.GetChild(0).GetComponentInChildren<TextLabel>() is { } text)
                text.Text = betAmount.ToString(CultureInfo.InvariantCulture);
            return;
        }
        betAmount += chip;
        if (soloBetText is null) return;
        soloBetText.Text = betAmount.ToString(CultureInfo.InvariantCulture);
        if (soloBetText.Object.Parent is { } parent)
        {
            if (parent.GetComponent<Image>() is { } image) image.Color = betColour;
            if (!funTarget) parent.SetActive(true);
        }
        betObj?.SetActive(true);
    }

    public void UpdateBoxProperties(bool isUp)
    {
        if (isSoloBetBtn || (Manager?.isFunTarget ?? false)) return;
        _raised = isUp;
        if (rectTransform is not null)
        {
            // Both offsets (0, 9) when raised: the label moves up over the badge.
            var lift = isUp ? 9f : 0f;
            rectTransform.Stretch(0, lift, 0, -lift);
        }
        if (thisNumberText is not null) thisNumberText.FontSize = isUp ? 18f : 20f;
        betObj?.SetActive(isUp);
    }

    public bool IsRaised => _raised;

    public void ResetBox()
    {
        betAmount = 0;
        if (!isSoloBetBtn)
        {
            UpdateBoxProperties(false);
            return;
        }
        ClearSolo(hideParent: !(Manager?.isFunTarget ?? false));
    }

    /// <summary>The single-digit box back to no chips; the label's panel stays where the scene wants it.</summary>
    public void ClearSolo(bool hideParent)
    {
        betAmount = 0;
        if (soloBetText is not null)
        {
            soloBetText.Text = "0";
            if (soloBetText.Object.Parent is { } parent)
            {
                if (parent.GetComponent<Image>() is { } image) image.Color = Color.White;
                if (hideParent) parent.SetActive(false);
            }
        }
        betObj?.SetActive(false);
    }
}

/// <summary>A chart line's button: taps every box of its line while the zoom gate is open.</summary>
public sealed class TripleLineBetController : Component
{
    public List<TripleBoxController> thisLineBoxControllers = new();

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(ClickOnLineBetBtn);

    public void ClickOnLineBetBtn()
    {
        if (TripleGameManager.instance is not { } manager || !manager.Gate.IsFirstTimezoomAvoidBet) return;
        foreach (var box in thisLineBoxControllers.ToList()) box.ClickOnBetBtn();
    }
}

/// <summary>The second way out: home without closing the socket, which the scene's end closes.</summary>
public sealed class TripleFunExit : Component
{
    public void ClickOnExitBtn() => Runtime.Current.Scenes.Load("HomePage");
}
