/*
 * Holds the slot's web addresses and the small scene components that show its state: pop-ups,
 * pulsing cells, winning lines, background fades and the suspense marker. SlotUiManager is the
 * entry point for pop-ups and panels; it forwards to a UiPopUpsBounce or starts a tween itself,
 * and skips references the scene left null. Motion runs through SimpleTween with the moved object
 * as owner, so showing, pulsing, fading and sliding can cancel what still runs on that object
 * before they start. SlotLineRenderer uses no tween and redraws at once when a point is set
 * through its methods.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Wheels.Slots;

/// <summary>The slot's addresses: admin host for the spin and payout, socket host for the kit slot's result.</summary>
public sealed class SlotConfig : Component
{
    /// <summary>
    /// Trimming the slash lets the base address be set with or without one at its end; the result
    /// has a single slash before "api" either way.
    /// </summary>
    public static string SlotPlacebet => Configuration.BaseUrl.TrimEnd('/') + "/api/user/slot_spin";
    public static string SlotPayout => Configuration.BaseUrl.TrimEnd('/') + "/api/user/slot_payout";
    public static string SlotGetResult => Configuration.BaseSocketUrl.TrimEnd('/') + "/api/slotgame/get_result";
}

/// <summary>An empty scene component the slot scenes carry; it has no data and no behaviour.</summary>
public sealed class SlotResponse : Component;

/// <summary>Plays the click of the slot's buttons when the scene gives it a source.</summary>
public sealed class SlotAudioManager : Component
{
    public Vantora.Engine.Audio.AudioSource? buttonClick;

    public void PlayButtonClickAudio()
    {
        // The scene's own source wins over the shared AudioManager; with neither present the click
        // is silent.
        if (buttonClick is not null) buttonClick.Play();
        else AudioManager._instance?.ButtonClick();
    }
}

/// <summary>One pop-up's show and optional hide: scale 0 to 1 in 0.25 s out-back, and back in-back after its kill delay.</summary>
public sealed class UiPopUpsBounce : Component
{
    public float Delay;
    public bool kill;
    public float KillDelay = 2f;
    /// <summary>The shared dimming panel behind every pop-up.</summary>
    public SceneObject? popUpPanel;

    /// <summary>
    /// Cancels the object's tweens first, so a pending opening or hiding does not run into the new
    /// one. With Delay 0, kill set and KillDelay 2, the pop-up is gone after 0.25 + 2 + 0.25 = 2.5
    /// s.
    /// </summary>
    public void ShowPopup()
    {
        SimpleTween.Cancel(Object, false);
        if (Delay > 0) SimpleTween.Value(Object, 0, 1, Delay).AddCompleteCallBack(Open);
        else Open();
    }

    void Open()
    {
        if (IsDestroyed) return;
        popUpPanel?.SetActive(true);
        Object.SetActive(true);
        // Starts from zero so the pop-up does not flash at its last scale before the first tween
        // update.
        Transform.LocalScale = Vector3.Zero;
        SimpleTween.Value(Object, 0, 1, 0.25f).SetEase(EaseAnim.EaseOutBack).SetOnUpdate(Scale).AddCompleteCallBack(() =>
        {
            if (kill) SimpleTween.Value(Object, 0, 1, KillDelay).AddCompleteCallBack(Close);
        });
    }

    public void Close()
    {
        if (IsDestroyed) return;
        // The object and the dimming panel go inactive only when the shrink has ended; doing it
        // earlier would cut the animation off.
        SimpleTween.Value(Object, 1, 0, 0.25f).SetEase(EaseAnim.EaseInBack).SetOnUpdate(Scale).AddCompleteCallBack(() =>
        {
            if (IsDestroyed) return;
            Object.SetActive(false);
            popUpPanel?.SetActive(false);
        });
    }

    void Scale(float v)
    {
        if (!IsDestroyed) Transform.LocalScale = new Vector3(v, v, 1);
    }
}

/// <summary>The pulse of a winning cell: to 1.2 and back in 0.5 s each way, until stopped.</summary>
public sealed class SymbolAnimation : Component
{
    public bool IsPulsing { get; private set; }

    public void startAnimation()
    {
        // Stopping first keeps a second start from running two pulse loops on the same cell.
        stopAnimation();
        IsPulsing = true;
        Grow();
    }

    void Grow()
    {
        if (!IsPulsing || IsDestroyed) return;
        // Each half passes control on when it completes: growing starts the shrink, the shrink
        // calls Grow again. One full pulse takes 1 s.
        SimpleTween.Value(Object, 1, 1.2f, 0.5f).SetEase(EaseAnim.EaseInOutSine).SetOnUpdate(Scale).AddCompleteCallBack(() =>
        {
            if (!IsPulsing) return;
            SimpleTween.Value(Object, 1.2f, 1, 0.5f).SetEase(EaseAnim.EaseInOutSine).SetOnUpdate(Scale).AddCompleteCallBack(Grow);
        });
    }

    public void stopAnimation()
    {
        // The flag drops before the cancel, so a completion callback that still runs finds it
        // false and does not continue the loop.
        IsPulsing = false;
        SimpleTween.Cancel(Object, false);
        if (!IsDestroyed) Transform.LocalScale = Vector3.One;
    }

    void Scale(float v)
    {
        if (!IsDestroyed) Transform.LocalScale = new Vector3(v, v, 1);
    }
}

/// <summary>A winning line drawn through one point per reel, one segment per pair of points.</summary>
public sealed class SlotLineRenderer : Component
{
    public Color startColor = Color.White, endColor = Color.White;
    public float width = 6f;
    public readonly List<Vector3> points = new();
    readonly List<ShapeRenderer> _segments = new();

    public int positionCount
    {
        get => points.Count;
        // New points copy the last one, so added segments have no length until SetPosition moves
        // them. The value must be 0 or more.
        set
        {
            while (points.Count < value) points.Add(points.Count > 0 ? points[^1] : Vector3.Zero);
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            Redraw();
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // An index outside the current count is ignored, so positionCount has to be set before the
        // points.
        if (index < 0 || index >= points.Count) return;
        points[index] = position;
        Redraw();
    }

    void Redraw()
    {
        for (var i = 0; i < points.Count - 1; i++)
        {
            // Segments are created on first need and kept for reuse. Width and colours are read
            // only here, so a change to them shows at the next redraw.
            if (i >= _segments.Count)
            {
                var o = new SceneObject("Segment" + i, Object);
                Ui.Rect(o).At(new Vector2(0.5f), Vector2.One);
                var shape = o.AddComponent<ShapeRenderer>();
                shape.Kind = ShapeKind.Line;
                _segments.Add(shape);
            }
            var segment = _segments[i];
            segment.Thickness = width;
            var t = points.Count > 1 ? i / (float)(points.Count - 1) : 0f;
            segment.Color = Color.Lerp(startColor, endColor, t);
            segment.Points = [new Vector2(points[i].X, points[i].Y), new Vector2(points[i + 1].X, points[i + 1].Y)];
            segment.Object.SetActive(true);
        }
        // Hides segments left over from a longer line: going from 5 points to 3 keeps segments 0
        // and 1 and hides 2 and 3. Max keeps the start at 0 when there are no points.
        for (var i = Math.Max(0, points.Count - 1); i < _segments.Count; i++) _segments[i].Object.SetActive(false);
    }
}

/// <summary>The slot's pop-ups, backgrounds, suspense marker and pay-table panel.</summary>
public sealed class SlotUiManager : Component
{
    public UiPopUpsBounce? winPopUp, lowBalancePopUp, freeSpinPopUp, freeSpinWinPopUp;
    public TextLabel? winPopUpAmount, freeSpinWinText;
    public Image? mainBackground;
    public Color defaultBackground, freeSpinBackground;
    public SceneObject? reelSpeedMarker;
    public List<float> reelPositionsX = new();
    public SceneObject? payoutPanel;

    public void ShowWinPopup() => winPopUp?.ShowPopup();

    public void ShowLowBalancePopUp() => lowBalancePopUp?.ShowPopup();

    public void showFreeSpinPopUp() => freeSpinPopUp?.ShowPopup();

    public void showFreeSpinWinPopUp() => freeSpinWinPopUp?.ShowPopup();

    public void setFreeSpinBg() => TweenBackground(freeSpinBackground);

    public void setDefautBg() => TweenBackground(defaultBackground);

    void TweenBackground(Color to)
    {
        if (mainBackground is not { } bg) return;
        // Fades from the colour on screen now, so a change in the middle of another fade does not
        // jump.
        var from = bg.Color;
        SimpleTween.Cancel(bg.Object, false);
        SimpleTween.Value(bg.Object, 0, 1, 0.25f).SetEase(EaseAnim.EaseOutQuad).SetOnUpdate(t =>
        {
            if (!bg.IsDestroyed) bg.Color = Color.Lerp(from, to, t);
        });
    }

    /// <summary>The suspense marker shows and slides along x to the reel in 0.5 s.</summary>
    public void SetReelSpeedPos(int reel)
    {
        // A reel without an entry in reelPositionsX is ignored, and the marker then keeps its
        // present state.
        if (reelSpeedMarker is not { } marker || reel < 0 || reel >= reelPositionsX.Count) return;
        marker.SetActive(true);
        var rect = Ui.Rect(marker);
        var from = rect.AnchoredPosition;
        var toX = reelPositionsX[reel];
        SimpleTween.Cancel(marker, false);
        SimpleTween.Value(marker, from.X, toX, 0.5f).SetOnUpdate(x =>
        {
            if (!marker.IsDestroyed) rect.AnchoredPosition = new Vector2(x, from.Y);
        });
    }

    public void HideReelSpeedMarker() => reelSpeedMarker?.SetActive(false);

    public void ShowPayoutPanel() => payoutPanel?.SetActive(true);

    public void ClosePayoutPanel() => payoutPanel?.SetActive(false);
}
