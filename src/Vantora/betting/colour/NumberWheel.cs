using Vantora.Engine;
using Vantora.Engine.Timing;

namespace Vantora.Betting.Colour;

/// <summary>
/// The number wheel and its two parameters: while "winning" is -1 it turns at its own pace times <see cref="speed"/>;
/// a number 0 to 9 turns it onto that number under the pointer within <see cref="LandSeconds"/>; speed 0 holds it.
/// Number i sits i tenths of a turn clockwise from the top of the wheel.
/// </summary>
public sealed class NumberWheel : Component
{
    public const float LandSeconds = 2f;
    const float IdleDegreesPerSecond = 40f;

    public float speed = 1f;
    /// <summary>The numbers' labels, kept upright as the wheel turns so that 6 and 9 never read alike.</summary>
    public List<Transform> Upright = new();
    public int winning { get; private set; } = -1;

    float _from, _to, _elapsed;

    /// <summary>Sets an int parameter; only "winning" exists, and a value outside -1 to 9 is taken as -1.</summary>
    public void SetInteger(string name, int value)
    {
        if (name != "winning") return;
        winning = value is >= 0 and <= 9 ? value : -1;
        if (winning < 0) return;
        _from = Transform.LocalEulerAngles.Z;
        _to = LandingAngle(_from, winning);
        _elapsed = 0;
    }

    /// <summary>The angle two or more turns clockwise from <paramref name="from"/> that puts <paramref name="number"/> at the top.</summary>
    public static float LandingAngle(float from, int number)
    {
        var t = from - 720f;
        return t - Mod(t - number * 36f, 360f);
    }

    /// <summary>The number under the pointer at this angle.</summary>
    public static int NumberAt(float angle) => (int)MathF.Round(Mod(angle, 360f) / 36f) % 10;

    public int NumberAtTop => NumberAt(Transform.LocalEulerAngles.Z);

    static float Mod(float a, float m) => (a % m + m) % m;

    protected override void Update()
    {
        Turn();
        var z = Transform.LocalEulerAngles.Z;
        foreach (var label in Upright) label.LocalEulerAngles = label.LocalEulerAngles with { Z = -z };
    }

    void Turn()
    {
        var e = Transform.LocalEulerAngles;
        if (winning < 0)
        {
            Transform.LocalEulerAngles = e with { Z = Mod(e.Z - IdleDegreesPerSecond * speed * Time.DeltaTime, 360f) };
            return;
        }
        if (speed <= 0 || _elapsed >= LandSeconds) return;
        _elapsed = MathF.Min(LandSeconds, _elapsed + Time.DeltaTime * speed);
        var k = _elapsed / LandSeconds;
        var eased = 1 - (1 - k) * (1 - k) * (1 - k);
        Transform.LocalEulerAngles = e with { Z = _from + (_to - _from) * eased };
    }
}
