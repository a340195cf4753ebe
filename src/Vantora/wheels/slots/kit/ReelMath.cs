using Vantora.Engine;

namespace Rondel;

/// <summary>What a reel's tape decides, apart from drawing: the view at a stop and the hit chances.</summary>
public partial class SlotGroupBehavior : Component
{
    /// <summary>The symbols a reel stopped at <paramref name="position"/> shows, bottom row first, wrapping the tape.</summary>
    public static int[] ViewAt(IReadOnlyList<int> tape, int position, int rows)
    {
        var view = new int[rows];
        if (tape.Count == 0) { Array.Fill(view, -1); return view; }
        for (var r = 0; r < rows; r++) view[r] = tape[(((position + r) % tape.Count) + tape.Count) % tape.Count];
        return view;
    }

    /// <summary>A symbol's count on the tape divided by the tape length.</summary>
    public static double GetReelSymbHitPropability(IReadOnlyList<int> tape, int symbol) =>
        tape.Count == 0 ? 0 : (double)tape.Count(s => s == symbol) / tape.Count;
}

public partial class SlotController
{
    /// <summary>The shortest and longest main rotation a reel may get: the time +/- its randomize percent, plus the reel's own extra.</summary>
    public static (double min, double max) MainRotationBounds(double mainRotateTime, double randomizePercent, double addRotateTime) =>
        (mainRotateTime * (1 - randomizePercent / 100) + addRotateTime, mainRotateTime * (1 + randomizePercent / 100) + addRotateTime);
}

/// <summary>Reel holding: the bet multiplier by the number of held reels.</summary>
public partial class HoldFeature : Component
{
    public static int BetMultiplier(int held, int m1, int m2, int m3, int m4) =>
        Math.Max(1, held switch { <= 0 => 1, 1 => m1, 2 => m2, 3 => m3, _ => m4 });
}

/// <summary>The player's kit coins and level: rounding from the stored wallet and the level arithmetic.</summary>
public partial class SlotPlayer : Component
{
    /// <summary>A stored amount read as whole kit coins, halves to even; anything unreadable is 0.</summary>
    public static int RoundCoins(string? stored)
    {
        if (string.IsNullOrWhiteSpace(stored)) return 0;
        if (!decimal.TryParse(stored.Trim(), System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var d)) return 0;
        var r = Math.Round(d, MidpointRounding.ToEven);
        return r > int.MaxValue ? int.MaxValue : r < int.MinValue ? int.MinValue : (int)r;
    }

    /// <summary>Progress after adding: never below 0; at 100 or more the level grows by the whole hundreds and progress restarts at 0.</summary>
    public static (int level, float progress) AddProgress(int level, float progress, float add)
    {
        var value = Math.Max(0, progress + add);
        if (value < 100) return (level, value);
        return (level + (int)(value / 100), 0);
    }

    /// <summary>The reward for going from one level to another; never below 0.</summary>
    public static int LevelUpRewardFor(int oldLevel, int newLevel, int levelUpReward) => Math.Max(0, levelUpReward * (newLevel - oldLevel));
}
