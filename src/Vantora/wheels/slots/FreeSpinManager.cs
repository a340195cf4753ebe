using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Timing;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Wheels.Slots;

/// <summary>
/// The free-spin award and series: the wins split from the spin's amount, the award wheel stopping at the entry of
/// the count won, then one free spin per win with the counter going down, on the free-spin background.
/// </summary>
public sealed class FreeSpinManager : Component
{
    public static string AwardText(int count) => "CONGRATULATIONS!!!\nYOU WIN " + count.ToString(CultureInfo.InvariantCulture) + " FREE SPINS ";

    public mainLogic? slotLogic;
    public SlotUiManager? uiManager;
    /// <summary>Entry n - 1 is where the wheel stops for an award of n spins.</summary>
    public List<float> RotateStops = new();
    public int FreeSpinCount;
    public List<decimal> freeSpinMoneyToGiveList = new();
    public bool FreeSpinRunning;
    public bool isFreeSpinWheelRotating;
    public SceneObject? wheelTransform, mainWheelObj, freeSpinObj, freeSpinTxtObj;
    public CanvasGroup? freeSpinWheelGroup;
    public TextLabel? freeSpinText, freeSpinWintext;

    /// <summary>Splits the amount into 2 to 8 free-spin wins and returns their sum.</summary>
    public decimal freeSpinTriggerCheck(decimal amount)
    {
        var random = slotLogic?.random ?? Random.Shared;
        var combinations = slotLogic?.moneyToGiveCombination ?? new List<decimal>();
        freeSpinMoneyToGiveList = SlotRules.FreeSpinWins(random, amount, combinations, out FreeSpinCount);
        return freeSpinMoneyToGiveList.Sum();
    }

    public void StartFreeSpin() => StartRoutine(StartFreeSpinRoutine());

    public IEnumerator StartFreeSpinRoutine()
    {
        yield return Wait.Seconds(1f);
        uiManager?.showFreeSpinPopUp();
        yield return Wait.Seconds(1f);
        freeSpinMainEnable();
        if (slotLogic is not null) slotLogic.isFreeSpin = false;
        yield return Wait.Until(() => !isFreeSpinWheelRotating);
        freeSpinTxtObj?.SetActive(true);
        ShowCount(FreeSpinCount);
        freeSpinObj?.SetActive(false);
        yield return Wait.Seconds(2f);
        uiManager?.setFreeSpinBg();
        if (freeSpinMoneyToGiveList.Count == 0)
        {
            freeSpinTxtObj?.SetActive(false);
            uiManager?.setDefautBg();
            slotLogic?.SetIdle();
            yield break;
        }
        FreeSpinCount = freeSpinMoneyToGiveList.Count;
        var random = slotLogic?.random ?? Random.Shared;
        SlotBoard.Shuffle(random, freeSpinMoneyToGiveList);
        foreach (var win in freeSpinMoneyToGiveList.ToList())
        {
            FreeSpinRunning = true;
            slotLogic?.FreeSpin(win);
            ShowCount(FreeSpinCount - 1);
            yield return Wait.Until(() => !FreeSpinRunning);
            yield return Wait.Seconds(1f);
        }
        freeSpinTxtObj?.SetActive(false);
        uiManager?.setDefautBg();
    }

    void ShowCount(int count)
    {
        if (freeSpinText is not null) freeSpinText.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The wheel screen fades in, the wheel grows, then turns.</summary>
    public void freeSpinMainEnable()
    {
        isFreeSpinWheelRotating = true;
        freeSpinObj?.SetActive(true);
        if (wheelTransform is not null) wheelTransform.Transform.LocalEulerAngles = Vector3.Zero;
        if (mainWheelObj is not null) mainWheelObj.Transform.LocalScale = Vector3.Zero;
        var owner = freeSpinObj ?? Object;
        Fade(owner, 0, 1, () =>
            SimpleTween.Value(owner, 0, 1, 0.5f).SetEase(EaseAnim.EaseOutBack).SetOnUpdate(v =>
            {
                if (mainWheelObj is { IsDestroyed: false } wheel) wheel.Transform.LocalScale = new Vector3(v, v, 1);
            }).AddCompleteCallBack(RotateFreeSpinWheel));
    }

    /// <summary>Two turns in 2 s, then on to the award's stop in 2 s; then the award pop-up and the wheel screen fades.</summary>
    public void RotateFreeSpinWheel()
    {
        var owner = freeSpinObj ?? Object;
        var index = Math.Clamp(FreeSpinCount - 1, 0, Math.Max(0, RotateStops.Count - 1));
        var stop = RotateStops.Count > 0 ? RotateStops[index] : 0f;
        // The wheel goes on turning the same way: the stop angle plus whole turns beyond the two.
        var final = stop + 1080f;
        SimpleTween.Value(owner, 0, 720, 2f).SetOnUpdate(Turn).AddCompleteCallBack(() =>
            SimpleTween.Value(owner, 720, final, 2f).SetEase(EaseAnim.EaseOutQuart).SetOnUpdate(Turn).AddCompleteCallBack(() =>
            {
                isFreeSpinWheelRotating = false;
                if (freeSpinWintext is not null) freeSpinWintext.Text = AwardText(FreeSpinCount);
                uiManager?.showFreeSpinWinPopUp();
                Fade(owner, 1, 0, null);
            }));
    }

    void Turn(float angle)
    {
        if (wheelTransform is { IsDestroyed: false } wheel) wheel.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    void Fade(SceneObject owner, float from, float to, Action? done)
    {
        var tween = SimpleTween.Value(owner, from, to, 0.5f).SetEase(EaseAnim.EaseOutQuad).SetOnUpdate(a =>
        {
            if (freeSpinWheelGroup is { IsDestroyed: false } group) group.Alpha = a;
        });
        if (done is not null) tween.AddCompleteCallBack(done);
    }
}
