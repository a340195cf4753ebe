using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Space;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Wheels.Roulette;

namespace Vantora.Wheels.Roulette3D;

/// <summary>The table's own flags shared with its controller; the controller's part holds the rest.</summary>
public sealed partial class RouletteManager : Component
{
    static RouletteManager() => Runtime.RegisterStaticReset(() => { canbet = false; destroychip = false; });

    public static bool canbet;
    public static bool destroychip;

    /// <summary>Shown by the kit's win panel: the round's local win, set as the kit resolves it.</summary>
    public decimal amount;

    /// <summary>Blinks the area "high" + the number: shown half a second, hidden half a second, three times.</summary>
    public void winninghighlight(string number) => StartRoutine(Blink(number));

    IEnumerator Blink(string number)
    {
        yield return new WaitForSeconds(1f);
        var area = SceneObject.Find("high" + number);
        var renderer = area?.GetComponent<BetSpace>()?.mesh ?? area?.GetComponentInChildren<MeshRenderer>();
        if (renderer is null) yield break;
        for (var i = 0; i < 3; i++)
        {
            renderer.Enabled = true;
            yield return new WaitForSeconds(0.5f);
            renderer.Enabled = false;
            yield return new WaitForSeconds(0.5f);
        }
    }
}

/// <summary>
/// The kit's scene controller: the spin, the local bet and balance labels, and the roll, undo, clear and repeat
/// buttons. Every tap is posted at once, so no bet on the cloth is ever only local: undo, clear and the local
/// repeat have nothing to act on and stay off; the round's roll comes from the controller.
/// </summary>
public sealed class SceneRoulette : Component
{
    static SceneRoulette() => Runtime.RegisterStaticReset(() => { _Instance = null; GameStarted = false; BalanceManager.Balance = 1000m; });

    public static SceneRoulette? _Instance;
    public static bool GameStarted;
    public bool MenuOn;
    public int uiState;
    public float WaitTime;
    public BetPool? pool;
    public EuropeanWheel? _EuroWheel;
    public AmericanWheel? _AmeWheel;
    public TextLabel? textBalance, textBet, resultText;
    public Button? clearButton, undoButton, rebetButton, rollButton;
    public SceneObject? volumeSlider;
    public CameraController? camCtrl;

    /// <summary>Bets shown on the cloth that the server does not hold yet: none, each tap is posted at once.</summary>
    public static bool HasUnsentBets => false;

    /// <summary>A new visit starts clean, whatever a visit left mid-spin.</summary>
    public static void ResetShared()
    {
        BetSpace.BetsEnabled = true;
        GameStarted = false;
        ChipManager.IsBetSuccess = false;
        ChipManager.selected = null;
        ResultManager.totalBet = 0m;
        RouletteManager.canbet = false;
        RouletteManager.destroychip = false;
        BalanceManager.Balance = 1000m;
    }

    protected override void Awake()
    {
        _Instance = this;
        ResetShared();
    }

    protected override void Start()
    {
        BalanceManager.Balance = 1000m;
        RefreshButtons();
        UpdateLocalPlayerText();
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    Wheel? ActiveWheel => (Wheel?)_EuroWheel ?? _AmeWheel;

    public void OnButtonRoll()
    {
        if (rollButton is not null) rollButton.Interactable = false;
        camCtrl?.GoToTarget();
        rebetButton?.Object.SetActive(false);
        ChipManager.Instance?.EnableChips(false);
        RouletteAudioManager.Play(RouletteAudioManager.SpinStart);
        ActiveWheel?.Spin();
    }

    public void OnButtonClear()
    {
        if (!HasUnsentBets) return;
        pool?.Clear();
        if (rollButton is not null) rollButton.Interactable = false;
    }

    public void OnButtonUndo()
    {
        if (!HasUnsentBets) return;
        pool?.Undo();
        RefreshButtons();
    }

    public void OnButtonRebet()
    {
        rebetButton?.Object.SetActive(false);
    }

    /// <summary>After a local chip: the repeat hides; roll, undo and clear stay off over bets the server holds.</summary>
    internal void AfterLocalBet()
    {
        rebetButton?.Object.SetActive(false);
        RefreshButtons();
    }

    void RefreshButtons()
    {
        foreach (var b in new[] { rollButton, undoButton, clearButton })
            if (b is not null) b.Interactable = HasUnsentBets;
    }

    public void UpdateLocalPlayerText()
    {
        if (textBet is not null) textBet.Text = "Bet: " + ResultManager.totalBet.ToString("F2", CultureInfo.InvariantCulture);
        if (textBalance is not null) textBalance.Text = BalanceManager.Balance.ToString("F2", CultureInfo.InvariantCulture);
    }

    public void BlockBets()
    {
        MenuOn = true;
        BetSpace.BetsEnabled = false;
    }

    public void ReleaseBets()
    {
        MenuOn = false;
        BetSpace.BetsEnabled = !GameStarted;
    }

    /// <summary>Opens a panel: it grows from nothing to its own scale in 0.6 s, overshooting a little.</summary>
    public void buttonclick(SceneObject panel)
    {
        var scale = panel.Transform.LocalScale;
        Tweens.Kill(panel.Transform);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(true);
        Tweens.Scale(panel.Transform, scale, 0.6f).SetEase(Ease.OutBack);
    }

    /// <summary>Closes a panel: it shrinks away in 0.6 s, then hides and takes its scale back.</summary>
    public void buttoncancel(SceneObject panel) => StartRoutine(Cancel(panel));

    IEnumerator Cancel(SceneObject panel)
    {
        var scale = panel.Transform.LocalScale;
        Tweens.Kill(panel.Transform);
        Tweens.Scale(panel.Transform, Vector3.Zero, 0.6f).SetEase(Ease.InBack);
        yield return new WaitForSeconds(0.6f);
        if (panel.IsDestroyed) yield break;
        // The shrink may still have its last step to run: it ends here.
        Tweens.Kill(panel.Transform);
        panel.SetActive(false);
        panel.Transform.LocalScale = scale;
    }

    public void buttonclickedbg(SceneObject shown) => shown.SetActive(true);

    public void MessageQuitResult(int value)
    {
        if (value == 0) Runtime.Current.Quit();
    }
}

/// <summary>Moves the camera to the wheel and back, turning along the shortest way.</summary>
public sealed class CameraController : Component
{
    public Transform? target;
    public Vector3 originPosition;
    public Quaternion originRotation = Quaternion.Identity;
    public float animationTime = 1f;
    public Ease animationStyle = Ease.InOutSine;

    protected override void Start()
    {
        originPosition = Transform.Position;
        originRotation = Transform.WorldRotation;
    }

    /// <summary>Whether the camera is at the wheel or on its way there.</summary>
    public bool AtTarget { get; private set; }

    public void GoToTarget(bool instant = false)
    {
        if (target is null) return;
        AtTarget = true;
        Tweens.Kill(Transform);
        if (instant) Snap(target.Position, target.WorldRotation);
        else SpaceTweens.Pose(Transform, target.Position, target.WorldRotation, animationTime).SetEase(animationStyle);
    }

    public void GoToOrigin(bool instant = false)
    {
        AtTarget = false;
        Tweens.Kill(Transform);
        if (instant) Snap(originPosition, originRotation);
        else SpaceTweens.Pose(Transform, originPosition, originRotation, animationTime).SetEase(animationStyle).SetDelay(0.45f);
    }

    void Snap(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.WorldRotation = rotation;
    }
}

/// <summary>The local result: labels, the win panel and the 15 latest numbers, newest first.</summary>
public sealed class WinSequence : Component
{
    public const int HistoryLength = 15;
    public const string WinLine = "<color=#yellow>WIN</color> {0}";
    public static readonly byte[] redNumbers = RouletteBets.Red.Select(byte.Parse).Order().ToArray();
    public SceneObject? winPanel;
    public TextLabel? winText, resultText, resultText2;
    /// <summary>Makes one history entry: an object whose first child label shows other numbers, the second red ones.</summary>
    public Func<SceneObject, SceneObject>? historyEntry;
    public SceneObject? historyContent;
    public RouletteManager? RManager;

    static readonly Color Red = new(1f, 0f, 0f, 1f), Green = new(0f, 1f, 0f, 1f), White = new(1f, 1f, 1f, 1f);

    public void ShowResult(int n, decimal totalWin)
    {
        BetPool.Instance?.ResetStatus();
        SceneRoulette._Instance?.camCtrl?.GoToOrigin();
        // The win line's amount is the round's local win: nothing else would ever set it.
        if (RManager is not null) RManager.amount = totalWin;
        if (totalWin > 0m && ResultManager.totalBet > 0m)
        {
            winPanel?.SetActive(true);
            if (winText is not null)
            {
                // Our own constant markup, so the colour runs are on for this label only.
                winText.RichText = true;
                winText.Text = string.Format(CultureInfo.InvariantCulture, WinLine, (RManager?.amount ?? 0m).ToString("F2", CultureInfo.InvariantCulture));
            }
            RouletteAudioManager.Play(RouletteAudioManager.Win);
        }
        var t = n is -1 or RouletteBets.DoubleZero ? "00" : n.ToString(CultureInfo.InvariantCulture);
        if (resultText is not null) resultText.Text = t;
        if (resultText2 is not null) resultText2.Text = t;

        SceneObject? entry = null;
        if (historyContent is not null && historyEntry is not null)
        {
            entry = historyEntry(historyContent);
            entry.SetAsFirstSibling();
            while (historyContent.ChildCount > HistoryLength) SceneObject.DestroyImmediate(historyContent.Children[HistoryLength]);
        }
        var red = n is >= 0 and <= 36 && redNumbers.Contains((byte)n);
        if (red)
        {
            SetLabel(entry, 1, t, null);
            Colour(Red);
        }
        else
        {
            var c = t is "0" or "00" ? Green : White;
            SetLabel(entry, 0, t, c);
            Colour(c);
        }
        RManager?.winninghighlight(resultText?.Text ?? t);
    }

    void Colour(Color c)
    {
        if (resultText is not null) resultText.Color = c;
        if (resultText2 is not null) resultText2.Color = c;
    }

    static void SetLabel(SceneObject? entry, int child, string text, Color? colour)
    {
        if (entry is null || entry.ChildCount <= child) return;
        var label = entry.Children[child].GetComponent<TextLabel>();
        if (label is null) return;
        label.Text = text;
        if (colour is { } c) label.Color = c;
        entry.Children[child].SetActive(true);
    }

    /// <summary>At each opening: the win panel hides and, a moment later, bets are on again.</summary>
    public IEnumerator EnableBets()
    {
        winPanel?.SetActive(false);
        yield return new WaitForSecondsRealtime(0.1f);
        BetSpace.BetsEnabled = true;
        SceneRoulette.GameStarted = false;
        SceneRoulette._Instance?.rebetButton?.Object.SetActive(true);
    }
}
