using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tables.TeenPatti;

/// <summary>What a seat's turn indicator reads of, and asks of, the teen patti table it sits at.</summary>
public interface ITeenPattiTurnHost
{
    /// <summary>Seconds left of the current turn, as the server's "timer" said.</summary>
    int chaaltimer { get; }
    /// <summary>The user id whose turn the last status named.</summary>
    string? LastChaal { get; }
    List<string> IDtoplay { get; }
    bool isgamestarted { get; }
    bool firstbetcoin { get; }
    /// <summary>Opens the player's turn panel (only when it is closed: this runs every frame of the turn).</summary>
    void canvasstart();
    void stopcanvas();
    void leave();
}

/// <summary>
/// The seat's turn countdown in the teen patti table's way: the slider moves towards the part of the 30 s turn gone,
/// green from 16 s left, amber from 6 s, red below; hidden at 0. On the player's own seat the turn's first tick plays
/// the turn sound and opens the turn panel, and the turn's end closes it. The table never sets the seat's elapsed
/// time, so nothing here leaves the table by itself.
/// </summary>
public sealed class SeatTurnIndicator : Component
{
    public const float TotalTime = 30f;
    public const float LerpSpeed = 3f;

    public Slider? slider;
    public Image? sliderimage;
    public TextLabel? timertext;
    public string id = "";
    public bool ischaal;
    public bool ownSeat;
    public ITeenPattiTurnHost? host;
    public AudioSource? chaalaudio;

    bool _begin;
    bool _startchaalaudio;
    float _shown;

    /// <summary>The colour the fill shows now, for the table's look and its tests.</summary>
    public Color FillColour { get; private set; } = TeenPattiRules.Green;

    protected override void Update()
    {
        if (host is null) return;
        if (!ischaal)
        {
            if (_begin && ownSeat) host.stopcanvas();
            if (_begin) Reset();
            return;
        }
        var left = host.chaaltimer;
        if (left <= 0)
        {
            Show(false);
        }
        else
        {
            Show(true);
            if (timertext is not null) timertext.Text = left.ToString(CultureInfo.InvariantCulture);
            var target = Math.Clamp((TotalTime - left) / TotalTime, 0f, 1f);
            _shown += (target - _shown) * Math.Min(1f, LerpSpeed * Time.DeltaTime);
            if (slider is not null) slider.SetValueWithoutNotify(_shown);
            FillColour = TeenPattiRules.TimerColour(left);
            if (sliderimage is not null) sliderimage.Color = FillColour;
        }
        if (ownSeat)
        {
            host.canvasstart();
            if (!_startchaalaudio && left > 0)
            {
                _startchaalaudio = true;
                if (Configuration.GetSound() == "on") chaalaudio?.Play();
            }
        }
        if (!_begin)
        {
            _begin = true;
            if (host.LastChaal is { } chaal) host.IDtoplay.Add(chaal);
        }
    }

    void Show(bool shown)
    {
        slider?.Object.SetActive(shown);
        timertext?.Object.SetActive(shown);
    }

    /// <summary>Back to an idle seat: no slider, no counter.</summary>
    public void Reset()
    {
        _begin = false;
        _startchaalaudio = false;
        _shown = 0;
        slider?.SetValueWithoutNotify(0);
        Show(false);
    }
}
