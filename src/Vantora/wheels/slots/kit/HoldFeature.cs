using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Rondel;

/// <summary>
/// Reel holding: a held reel is left out of the next spin. At most <see cref="maxHold"/> reels are held, the earliest
/// held one giving way; the bet multiplier follows the number held.
/// </summary>
public partial class HoldFeature
{
    public Button?[] holdButtons = Array.Empty<Button?>();
    public int maxHold = 2;
    public int betMultiplier_1 = 2, betMultiplier_2 = 4, betMultiplier_3 = 8, betMultiplier_4 = 16;
    public int multiplier = 1;
    public bool[] holdReels = Array.Empty<bool>();
    public readonly List<TextLabel> multiplierLabels = new();
    public event Action<int>? ChangeBetMultiplierEvent;
    readonly List<int> _order = new();

    /// <summary>The feature counts only while its object is enabled and active.</summary>
    public bool IsActive => Enabled && Object.ActiveInHierarchy;
    public int Multiplier => IsActive ? multiplier : 1;

    protected override void Start()
    {
        holdReels = new bool[holdButtons.Length];
        for (var i = 0; i < holdButtons.Length; i++)
        {
            var reel = i;
            holdButtons[i]?.OnClick.AddListener(() => HoldButton_Click(reel));
        }
        Refresh();
    }

    public void HoldButton_Click(int reel)
    {
        if (!IsActive || reel < 0 || reel >= holdReels.Length) return;
        if (holdReels[reel]) { holdReels[reel] = false; _order.Remove(reel); }
        else
        {
            if (_order.Count >= Math.Max(1, maxHold)) { holdReels[_order[0]] = false; _order.RemoveAt(0); }
            holdReels[reel] = true;
            _order.Add(reel);
        }
        Refresh();
    }

    public void ReleaseAll()
    {
        Array.Fill(holdReels, false);
        _order.Clear();
        Refresh();
    }

    void Refresh()
    {
        multiplier = BetMultiplier(_order.Count, betMultiplier_1, betMultiplier_2, betMultiplier_3, betMultiplier_4);
        foreach (var l in multiplierLabels) if (!l.IsDestroyed) l.Text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < holdButtons.Length; i++)
            if (holdButtons[i] is { IsDestroyed: false } b && b.Object.GetComponentsInChildren<TextLabel>(true).FirstOrDefault() is { } t)
                t.Text = holdReels[i] ? "HELD" : "HOLD";
        ChangeBetMultiplierEvent?.Invoke(multiplier);
    }
}
