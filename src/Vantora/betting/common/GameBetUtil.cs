using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Betting;

/// <summary>
/// What every timed betting table shares: which chips the wallet allows and which one is selected, the crowd of
/// other players throwing coins while a round is open, landing points on the bet areas, and the settlement that
/// gathers the coins on the winning area and hands them to the player and the bots.
/// </summary>
/// <remarks>
/// Scene conventions: a chip control is a button named after its value ("10", "50" ...), in ascending order; chip
/// templates follow the same order and carry the value in their names; a bet area is a rectangle with a box
/// collider whose coins become its children; the player's coin point is the seat's child (0, 0, 2), a bot's its
/// child 1.
/// </remarks>
public static class GameBetUtil
{
    public static readonly Vector3 DefaultInitialScale = new(0.4f, 0.4f, 0.4f);
    public static readonly Vector3 DefaultTargetScale = new(0.3f, 0.3f, 0.3f);

    static Vector3 _initialScale = DefaultInitialScale;
    static Vector3 _targetScale = DefaultTargetScale;
    static Scene? _initialScene;
    static Scene? _targetScene;
    static int _betRun;

    static GameBetUtil() => Runtime.RegisterStaticReset(() =>
    {
        _initialScale = DefaultInitialScale;
        _targetScale = DefaultTargetScale;
        _initialScene = _targetScene = null;
        isBetting = false;
        currentValue = 0;
        _betRun = 0;
    });

    /// <summary>
    /// The scale a thrown coin flies at. A table sets it at its start; the value belongs to the scene it was set
    /// in, so one table's scales (the car table's are 25) never reach the next, which reads the default.
    /// </summary>
    public static Vector3 initialScale
    {
        get => SetHere(_initialScene) ? _initialScale : DefaultInitialScale;
        set
        {
            _initialScale = value;
            _initialScene = Runtime.Current.Scenes.ActiveScene;
        }
    }

    /// <summary>The scale a thrown coin settles to on its area; scoped to its scene as <see cref="initialScale"/>.</summary>
    public static Vector3 targetScale
    {
        get => SetHere(_targetScene) ? _targetScale : DefaultTargetScale;
        set
        {
            _targetScale = value;
            _targetScene = Runtime.Current.Scenes.ActiveScene;
        }
    }

    /// <summary>True while crowd loops run; <see cref="StopBet"/> clears it.</summary>
    public static bool isBetting;

    /// <summary>Scratch: an area's total as the crowd loop last read it.</summary>
    public static int currentValue;

    /// <summary>Where the crowd picks chips, areas and seats; tests seed it.</summary>
    public static Random Random { get; set; } = Random.Shared;

    static bool SetHere(Scene? scene) => scene is not null && scene == Runtime.Current.Scenes.ActiveScene;

    /// <summary>Sets both coin scales for the table that is starting.</summary>
    public static void SetCoinScales(Vector3 initial, Vector3 target)
    {
        initialScale = initial;
        targetScale = target;
    }

    // --- chips ---------------------------------------------------------------------------------------

    /// <summary>
    /// Makes every chip the wallet covers usable and the others not, moves the selection down when the selected
    /// chip became too dear, then selects the selected chip again through the table's callbacks. Before the round's
    /// first tick (<paramref name="started"/> false) every chip is off.
    /// </summary>
    /// <param name="selectedChip">The table's field holding the selected chip; read again after each callback.</param>
    public static void UpdateButtonInteractability(string? walletAmountStr, IList<Button> buttons, IList<ParticleEffect>? particleSystems,
        ref SceneObject? selectedChip, ref ParticleEffect? currentParticle, bool started, Action<int> buttonClick,
        Action<SceneObject> clickedButton, Action<int>? coinInstantiate, ref string betAmount)
    {
        if (!TryReadAmount(walletAmountStr, out var wallet))
        {
            Log.Warning("Invalid wallet amount.");
            return;
        }
        if (!started)
        {
            DisableAllButtons(buttons, particleSystems);
            return;
        }
        // The whole row is visited even after the selection moves, so no dearer chip further on stays usable.
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (button is null || button.IsDestroyed || !TryChipValue(button.Object.Name, out var value)) continue;
            var affordable = value <= wallet;
            button.Interactable = affordable;
            if (!affordable && selectedChip is { } selected && selected.Name == button.Object.Name)
                HandleButtonInteractivity(buttons, particleSystems, ref selectedChip, ref currentParticle, wallet, buttonClick, clickedButton, coinInstantiate, ref betAmount);
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (button is null || button.IsDestroyed || selectedChip is null || button.Object != selectedChip) continue;
            buttonClick(ChipInteger(button.Object.Name));
            clickedButton(button.Object);
            coinInstantiate?.Invoke(i);
            OnButtonClickParticle(i, particleSystems, ref currentParticle);
            // No chip is affordable: every bet tap then meets the table's balance guard.
            if (i == 0 && wallet < 10m) betAmount = "0";
        }
    }

    /// <summary>Moves the selection to the dearest chip the wallet covers, or to chip 0 with a bet of "0" when there is none.</summary>
    public static void HandleButtonInteractivity(IList<Button> buttons, IList<ParticleEffect>? particleSystems, ref SceneObject? selectedChip,
        ref ParticleEffect? currentParticle, decimal walletAmount, Action<int> buttonClick, Action<SceneObject> clickedButton,
        Action<int>? coinInstantiate, ref string betAmount)
    {
        StopAllParticles(particleSystems, ref currentParticle);
        var i = FindLastInteractableButton(walletAmount, buttons);
        if (i >= 0)
        {
            buttonClick(ChipInteger(buttons[i].Object.Name));
            clickedButton(buttons[i].Object);
            OnButtonClickParticle(i, particleSystems, ref currentParticle);
            return;
        }
        ResetToFirstButton(buttons, particleSystems, buttonClick, clickedButton, coinInstantiate, ref betAmount);
    }

    /// <summary>The last chip whose value the wallet covers, or -1.</summary>
    public static int FindLastInteractableButton(decimal walletAmount, IList<Button> buttons)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i] is { IsDestroyed: false } b && TryChipValue(b.Object.Name, out var value) && value <= walletAmount) return i;
        return -1;
    }

    /// <summary>Selects chip 0 with a bet amount of "0", and keeps chip 0 usable whatever its value.</summary>
    public static void ResetToFirstButton(IList<Button> buttons, IList<ParticleEffect>? particleSystems, Action<int> buttonClick,
        Action<SceneObject> clickedButton, Action<int>? coinInstantiate, ref string betAmount)
    {
        buttonClick(0);
        betAmount = "0";
        if (buttons.Count == 0 || buttons[0] is not { IsDestroyed: false } first) return;
        clickedButton(first.Object);
        first.Interactable = true;
    }

    public static void DisableAllButtons(IList<Button> buttons, IList<ParticleEffect>? particleSystems)
    {
        foreach (var b in buttons)
            if (b is { IsDestroyed: false }) b.Interactable = false;
        if (particleSystems is null) return;
        foreach (var p in particleSystems)
            if (p is { IsDestroyed: false }) p.Stop();
    }

    public static void StopAllParticles(IList<ParticleEffect>? particleSystems, ref ParticleEffect? currentParticle)
    {
        currentParticle?.Stop();
        currentParticle = null;
        if (particleSystems is null) return;
        foreach (var p in particleSystems)
            if (p is { IsDestroyed: false }) p.Stop();
    }

    /// <summary>Lights a chip's highlight; the same chip's highlight while it plays goes off instead.</summary>
    public static void OnButtonClickParticle(int buttonIndex, IList<ParticleEffect>? particleSystems, ref ParticleEffect? currentParticle)
    {
        if (particleSystems is null || buttonIndex < 0 || buttonIndex >= particleSystems.Count) return;
        var effect = particleSystems[buttonIndex];
        if (effect is null || effect.IsDestroyed) return;
        if (effect == currentParticle && effect.IsPlaying)
        {
            effect.Stop();
            currentParticle = null;
            return;
        }
        currentParticle?.Stop();
        effect.Play();
        currentParticle = effect;
    }

    /// <summary>The decimal digits of a text read as a number: 0 without digits, 2147483647 past the largest int.</summary>
    public static int GetIntegerFromString(string? input)
    {
        if (string.IsNullOrEmpty(input)) return 0;
        long value = 0;
        var any = false;
        foreach (var c in input)
        {
            if (!char.IsAsciiDigit(c)) continue;
            any = true;
            value = value * 10 + (c - '0');
            if (value > int.MaxValue) return int.MaxValue;
        }
        return any ? (int)value : 0;
    }

    /// <summary>
    /// An amount as the app stores it: a point before the decimals and no grouping, whatever the machine's
    /// language, so "60.50" is never read as 6050.
    /// </summary>
    public static bool TryReadAmount(string? text, out decimal amount) =>
        decimal.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
            | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount);

    static bool TryChipValue(string name, out decimal value) => TryReadAmount(name, out value);

    static int ChipInteger(string name) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : TryReadAmount(name, out var d) ? (int)decimal.Truncate(Math.Clamp(d, int.MinValue, int.MaxValue)) : GetIntegerFromString(name);

    // --- the crowd -----------------------------------------------------------------------------------

    /// <summary>
    /// A routine that throws coins onto the bet areas until <see cref="StopBet"/>: from a random bot seat
    /// (<paramref name="isAI"/>) or from the crowd figure, every 0.2 to 0.6 s, adding each coin to its area's total.
    /// </summary>
    public static IEnumerator StartBet(IList<SceneObject> coins, IList<BoxCollider> colliderList, IList<SceneObject> profiles,
        SceneObject? onlineUser, List<SceneObject> dummyObjects, IList<TextLabel> colliderTexts, bool isAI)
    {
        isBetting = true;
        // A stop ends the loops started before it, even when a restart sets the flag again before they look.
        var run = _betRun;
        while (isBetting && run == _betRun)
        {
            ThrowOne(coins, colliderList, profiles, onlineUser, dummyObjects, colliderTexts, isAI);
            yield return Wait.Seconds(0.2f + (float)Random.NextDouble() * 0.4f);
        }
    }

    /// <summary>Ends every crowd loop at its next step; coins already thrown stay.</summary>
    public static void StopBet()
    {
        isBetting = false;
        _betRun++;
    }

    static void ThrowOne(IList<SceneObject> coins, IList<BoxCollider> colliderList, IList<SceneObject> profiles,
        SceneObject? onlineUser, List<SceneObject> dummyObjects, IList<TextLabel> colliderTexts, bool isAI)
    {
        if (coins.Count == 0 || colliderList.Count == 0) return;
        SceneObject from;
        int chip, area;
        if (isAI)
        {
            if (profiles.Count == 0) return;
            chip = Random.Next(coins.Count);
            area = Random.Next(colliderList.Count);
            var seat = profiles[Random.Next(profiles.Count)];
            if (seat is null || seat.IsDestroyed) return;
            from = seat.ChildCount > 1 ? seat.GetChild(1) : seat;
        }
        else
        {
            if (onlineUser is null || onlineUser.IsDestroyed) return;
            SetCrowdAnimation(onlineUser, true);
            area = Random.Next(colliderList.Count);
            chip = Random.Next(coins.Count);
            from = onlineUser;
        }
        var template = coins[chip];
        var collider = colliderList[area];
        if (template is null || template.IsDestroyed || collider is null || collider.IsDestroyed) return;
        AddToTotal(colliderTexts, area, GetIntegerFromString(template.Name));
        var coin = ObjectPoolUtil.For(template).GetObject();
        coin.SetParent(from, worldPositionStays: true);
        coin.Transform.LocalPosition = Vector3.Zero;
        dummyObjects.Add(coin);
        coin.SetParent(collider.Object, worldPositionStays: true);
        coin.Transform.LocalScale = initialScale;
        var settle = targetScale;
        Tweens.LocalMove(coin.Transform, GetRandomPositionInCollider(collider), 0.8f)
            .OnComplete(() => Tweens.Scale(coin.Transform, settle, 0.2f));
        AudioManager._instance?.PlayCoinDrop();
    }

    static void AddToTotal(IList<TextLabel> colliderTexts, int area, int value)
    {
        if (area >= colliderTexts.Count || colliderTexts[area] is not { IsDestroyed: false } label) return;
        // A total that is not a whole number counts as nothing and is overwritten.
        currentValue = int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        label.Text = Math.Min((long)currentValue + value, int.MaxValue).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Switches the crowd figure's animation on or off (its frame player or its animator).</summary>
    public static void SetCrowdAnimation(SceneObject? onlineUser, bool on)
    {
        if (onlineUser is null || onlineUser.IsDestroyed) return;
        foreach (var c in onlineUser.Components)
            if (c is SpriteAnimationLoader or StateAnimator) c.Enabled = on;
    }

    /// <summary>A random point of an area, in the local space of the area's rectangle, for a coin already its child.</summary>
    public static Vector3 GetRandomPositionInCollider(BoxCollider collider2D)
    {
        var (centre, extents) = WorldBounds(collider2D);
        var x = centre.X - extents.X + (float)Random.NextDouble() * 2f * extents.X;
        var y = centre.Y - extents.Y + (float)Random.NextDouble() * 2f * extents.Y;
        // A screen point with no camera is a point in the canvas's own space: undo the area's world placement.
        var local = collider2D.Transform.InverseTransformPoint(new Vector3(x, y, 0));
        return new Vector3(local.X, local.Y, 0);
    }

    /// <summary>Centre and half-extents of the axis-aligned box around a collider in world space.</summary>
    public static (Vector2 Centre, Vector2 Extents) WorldBounds(BoxCollider collider)
    {
        var t = collider.Transform;
        var half = new Vector2(collider.Size.X / 2f, collider.Size.Y / 2f);
        var c = new Vector2(collider.Center.X, collider.Center.Y);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { c - half, c + half, new Vector2(c.X - half.X, c.Y + half.Y), new Vector2(c.X + half.X, c.Y - half.Y) })
        {
            var w = t.TransformPoint(new Vector3(corner, 0));
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        return ((min + max) / 2f, (max - min) / 2f);
    }

    // --- settlement ----------------------------------------------------------------------------------

    /// <summary>
    /// Thins the coins out by half (integer), gathers the rest at one point, lands them on the winning area and
    /// hands them out: to a winning player with a stake at most 10, the others to bots.
    /// </summary>
    public static void MoveAllCoinsIntoTop(List<SceneObject> dummyObjects, Transform firstMovePosition, IList<BoxCollider> colliderList,
        string? winning, int andarAmountInt, int baharAmountInt, SceneObject userProfile, IList<SceneObject> profiles, Action? updateData,
        bool IsImWinOrNOt)
    {
        // An area the server names that the table does not have settles nothing; the table clears the coins.
        if (!int.TryParse(winning?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            || index < 0 || index >= colliderList.Count || colliderList[index] is not { IsDestroyed: false } area)
        {
            Log.Warning($"Coins not settled: no bet area {winning}");
            return;
        }
        for (var i = 0; i < dummyObjects.Count / 2; i++)
        {
            SceneObject.Destroy(dummyObjects[i]);
            dummyObjects.RemoveAt(i);
        }
        var gathered = dummyObjects.Where(c => c is { IsDestroyed: false }).ToList();
        var firstArrival = true;
        var firstLanding = true;
        var toPlayer = 0;
        var playerStaked = baharAmountInt > 0 || andarAmountInt > 0;
        foreach (var coin in gathered)
        {
            coin.SetParent(firstMovePosition.Object, worldPositionStays: true);
            Tweens.LocalMove(coin.Transform, Vector3.Zero, 0.6f).OnComplete(() =>
            {
                if (firstArrival)
                {
                    firstArrival = false;
                    AudioManager._instance?.PlayMultipleCoinDrop();
                }
                if (area.IsDestroyed) return;
                coin.SetParent(area.Object, worldPositionStays: true);
                Tweens.LocalMove(coin.Transform, GetRandomPositionInCollider(area), 0.6f).OnComplete(() =>
                {
                    if (firstLanding)
                    {
                        firstLanding = false;
                        AudioManager._instance?.PlayMultipleCoinDrop();
                    }
                    if (playerStaked && IsImWinOrNOt && toPlayer < 10)
                    {
                        toPlayer++;
                        MoveCoinToUserProfile(coin, userProfile, dummyObjects, updateData);
                    }
                    else MoveCoinToRandomProfile(coin, profiles, dummyObjects, updateData);
                });
            });
        }
    }

    public static void MoveCoinToUserProfile(SceneObject coin, SceneObject userProfile, List<SceneObject> dummyObjects, Action? updateData)
    {
        AudioManager._instance?.PlayMultipleCoinDrop();
        MoveCoinTo(coin, PlayerCoinPoint(userProfile), dummyObjects, updateData);
    }

    public static void MoveCoinToRandomProfile(SceneObject coin, IList<SceneObject> profiles, List<SceneObject> dummyObjects, Action? updateData)
    {
        var seat = profiles.Count == 0 ? null : profiles[Random.Next(profiles.Count)];
        MoveCoinTo(coin, seat is null ? null : BotCoinPoint(seat), dummyObjects, updateData);
    }

    /// <summary>The player's coin point: the seat's child (0, 0, 2), or the seat itself when the scene lacks it.</summary>
    public static SceneObject PlayerCoinPoint(SceneObject userProfile)
    {
        var a = userProfile.ChildCount > 0 ? userProfile.GetChild(0) : null;
        var b = a is { ChildCount: > 0 } ? a.GetChild(0) : null;
        return b is { ChildCount: > 2 } ? b.GetChild(2) : userProfile;
    }

    public static SceneObject BotCoinPoint(SceneObject seat) => seat.ChildCount > 1 ? seat.GetChild(1) : seat;

    static void MoveCoinTo(SceneObject coin, SceneObject? point, List<SceneObject> dummyObjects, Action? updateData)
    {
        void Gone()
        {
            SceneObject.Destroy(coin);
            dummyObjects.Remove(coin);
            dummyObjects.RemoveAll(o => o is null || o.IsDestroyed);
            updateData?.Invoke();
        }
        if (point is null || point.IsDestroyed || coin.IsDestroyed)
        {
            Gone();
            return;
        }
        coin.SetParent(point, worldPositionStays: true);
        Tweens.LocalMove(coin.Transform, Vector3.Zero, 0.7f).OnComplete(Gone);
    }
}
