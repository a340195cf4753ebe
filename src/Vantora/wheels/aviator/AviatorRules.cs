using System.Globalization;
using System.Text.Json;

namespace Vantora.Wheels.Aviator;

/// <summary>
/// The crash game's arithmetic and texts, apart from the scene: the shown multiplier's clock, the stake steps, the
/// crash text, the countdown picture and the axis labels. The multiplier here is display only: the house pays.
/// </summary>
public static class AviatorRules
{
    /// <summary>The stake the panel 1 minus gives: 10 less, a stake of exactly 10 stays 10, nothing at 0 or less.</summary>
    public static int Minus(int stake) => MinusBy(stake, 10);

    /// <summary>The panel 2 minus: the same with step and floor 1000.</summary>
    public static int MinusSecond(int stake) => MinusBy(stake, 1000);

    static int MinusBy(int stake, int step)
    {
        if (stake == step) return stake;
        var next = stake - step;
        return next <= 0 ? stake : next;
    }

    /// <summary>The plus: the stake grows by the panel's step, held below overflow.</summary>
    public static int Plus(int stake, int step) => (int)Math.Clamp((long)stake + step, int.MinValue, int.MaxValue);

    /// <summary>The caption a chip writes ("Bet \n" + amount); the plus and minus write <see cref="StepCaption"/>.</summary>
    public static string ChipCaption(int amount) => "Bet \n" + amount.ToString(CultureInfo.InvariantCulture);

    public static string StepCaption(int stake) => "Bet\n " + stake.ToString(CultureInfo.InvariantCulture);

    /// <summary>The final multiplier of a "Blast": the piece after the first "?="; a text without one shows whole.</summary>
    public static string BlastText(string? text)
    {
        var t = text ?? "";
        var pieces = t.Split("?=");
        return pieces.Length >= 2 ? pieces[1] : t;
    }

    /// <summary>
    /// The countdown picture for a timer text: the whole number n shows picture n - 1; null for a text that is not
    /// a whole number; -1 (no picture) for 0, below, or beyond the pictures there are.
    /// </summary>
    public static int? TimerPicture(string? text, int pictures)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return null;
        return n >= 1 && n <= pictures ? n - 1 : -1;
    }

    /// <summary>The reset's count: the last timer text as a whole number less one; a text that is no whole number counts 0.</summary>
    public static int ResetSeconds(string? time) =>
        (int.TryParse(time?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0) - 1;

    /// <summary>The picture the reset shows for its count, -1 when there is none.</summary>
    public static int ResetPicture(int seconds, int pictures) => seconds >= 0 && seconds < pictures ? seconds : -1;

    /// <summary>The big label's text: two decimals and "x".</summary>
    public static string MultiplierText(double display) => display.ToString("0.00", CultureInfo.InvariantCulture) + "x";

    /// <summary>A panel's cash-out value as it shows: one decimal.</summary>
    public static string PanelValue(double value) => value.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>A multiplier-axis label: "0.0" for a whole value, else the shortest form, then "x".</summary>
    public static string YLabel(float amount)
    {
        var whole = MathF.Abs(amount - MathF.Round(amount)) < 1e-4f;
        // The steps of 0.2 gather float noise (2.2000003): the label shows the value to hundredths, shortest.
        return (whole ? MathF.Round(amount).ToString("0.0", CultureInfo.InvariantCulture)
            : Math.Round((decimal)amount, 2).ToString("0.##", CultureInfo.InvariantCulture)) + "x";
    }

    public static string XLabel(int amount) => amount.ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>The next multiplier label from the last one: 75 higher, 0.2 more.</summary>
    public static (int Position, float Amount) NextY(int position, float amount) => (position + 75, amount + 0.2f);

    /// <summary>The next time label: 175 further, 2 s more.</summary>
    public static (int Position, int Amount) NextX(int position, int amount) => (position + 175, amount + 2);

    /// <summary>The coin label after a bet: the stored wallet less the stake, as decimal text; "0.00" for an unreadable wallet.</summary>
    public static string CoinsAfterBet(string? wallet, int stake) =>
        decimal.TryParse(wallet, NumberStyles.Number, CultureInfo.InvariantCulture, out var w)
            ? (w - stake).ToString(CultureInfo.InvariantCulture)
            : (0m - stake).ToString(CultureInfo.InvariantCulture);

    /// <summary>A win of a cash-out reply: the share and the commission added as exact decimals; null when either is unreadable.</summary>
    public static decimal? Win(string? user, string? admin)
    {
        if (!TryAmount(user, out var u) || !TryAmount(admin, out var a)) return null;
        return u + a;
    }

    /// <summary>
    /// The "Game" record: an object with <c>time</c>, <c>game_id</c> and <c>sec</c>, each a number or a numeric text;
    /// anything else is no flight.
    /// </summary>
    public static bool TryReadGame(string? text, out AviatorGameData game)
    {
        game = new AviatorGameData();
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!Number(root, "time", out var time) || !Number(root, "game_id", out var id) || !Number(root, "sec", out var sec)) return false;
            game = new AviatorGameData { time = time, game_id = id, sec = sec };
            return true;
        }
        catch (JsonException) { return false; }
    }

    static bool Number(JsonElement root, string key, out float value)
    {
        value = 0;
        if (!root.TryGetProperty(key, out var e)) return false;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value) && float.IsFinite(value);
        return e.ValueKind == JsonValueKind.String
            && float.TryParse(e.GetString()?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>An amount as the wire writes it (number or numeric text); an absent one reads 0.</summary>
    public static bool TryAmount(string? text, out decimal value)
    {
        value = 0m;
        if (string.IsNullOrWhiteSpace(text) || text == "null") return true;
        return decimal.TryParse(text.Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>
/// The shown multiplier during a flight: the target e^(0.1 t) on the real clock, the shown value moved a quarter of
/// the way towards it at most once per 1/60 s, rounded to hundredths (halves to even) for display.
/// </summary>
public sealed class MultiplierClock
{
    public const double RefreshInterval = 1.0 / 60.0;
    readonly Func<double> _now;
    double _start;
    double _lastUpdate;

    public MultiplierClock(Func<double> realTime) => _now = realTime;

    /// <summary>The smoothed value, unrounded.</summary>
    public double Shown { get; private set; } = 1.0;

    /// <summary>The value last shown, rounded to hundredths.</summary>
    public double Display { get; private set; } = 1.0;

    public bool Started { get; private set; }

    public void Start()
    {
        _start = _now();
        _lastUpdate = 0;
        Shown = 1.0;
        Display = 1.0;
        Started = true;
    }

    /// <summary>One frame: true when the display moved on (an update was due).</summary>
    public bool Tick()
    {
        if (!Started) return false;
        var t = _now() - _start;
        var target = Math.Exp(0.1 * t);
        if (t - _lastUpdate < RefreshInterval) return false;
        _lastUpdate = t;
        Shown += (target - Shown) * 0.25;
        Display = Math.Round(Shown * 100, MidpointRounding.ToEven) / 100;
        return true;
    }
}
