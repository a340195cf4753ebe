using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Tables.Poker;

/// <summary>A seat's turn timer: while the seat is to act it shows the seconds left and how much of the 30 s has gone.</summary>
public sealed class PokerChaalSlider : Component
{
    public Slider? slider;
    public float totalTime = 30f;
    public float timer;
    public bool ischaal;
    public PokerGameSocketManager? obj;
    public string id = "";
    public TextLabel? timertext;
    /// <summary>The disc behind the seconds, shown with them.</summary>
    public SceneObject? timerBack;
    public Image? card1, card2;

    protected override void Update()
    {
        slider?.Object.SetActive(ischaal);
        timertext?.Object.SetActive(ischaal);
        timerBack?.SetActive(ischaal);
        if (!ischaal || obj is null) return;
        var left = obj.chaaltimer;
        // Text only changes when the second does, so a steady turn writes nothing new each frame.
        if (timertext is not null) timertext.Text = SecondsText(left);
        slider?.SetValueWithoutNotify(Math.Clamp((totalTime - left) / totalTime, 0f, 1f));
    }

    static readonly string[] Seconds = Enumerable.Range(0, 61).Select(n => n.ToString()).ToArray();

    static string SecondsText(int n) => n >= 0 && n < Seconds.Length ? Seconds[n] : n.ToString();
}
