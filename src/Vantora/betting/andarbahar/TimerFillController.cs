/*
 * Shows a countdown on a radial image and blinks it near the end. It keeps no clock of its own:
 * each SetTimer call sets the time, the fill and whether the Blink routine runs, and Blink reads
 * remainingTime to know when to stop.
 */
using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.AndarBahar;

/// <summary>The countdown ring: its radial fill shows the time left, and it blinks red in the last 5 seconds.</summary>
public sealed class TimerFillController : Component
{
    public const float BlinkFrom = 5f;

    public Image? timerImage;
    public float totalTime = 15f;
    public float remainingTime;
    Routine? _blink;
    Color _rest;

    public bool IsBlinking => _blink is { IsDone: false };

    public void SetTimer(float seconds)
    {
        if (!float.IsFinite(seconds)) return;
        // With a totalTime of 15, a call of 20 gives a full ring and 7.5 gives half.
        remainingTime = Math.Clamp(seconds, 0f, totalTime);
        if (timerImage is not null) timerImage.FillAmount = totalTime > 0 ? Math.Clamp(remainingTime / totalTime, 0f, 1f) : 0f;
        if (remainingTime <= BlinkFrom)
        {
            if (!IsBlinking) _blink = StartRoutine(Blink());
        }
        else if (IsBlinking)
        {
            // A stopped routine does not reach its last line, so the colour is put back here.
            StopRoutine(_blink);
            _blink = null;
            if (timerImage is not null) timerImage.Color = _rest;
        }
    }

    IEnumerator Blink()
    {
        if (timerImage is null) yield break;
        _rest = timerImage.Color;
        while (remainingTime > 0)
        {
            timerImage.Color = new Color(1, 0, 0, 1);
            yield return Wait.Seconds(0.5f);
            timerImage.Color = _rest;
            yield return Wait.Seconds(0.5f);
        }
        timerImage.Color = _rest;
    }
}
