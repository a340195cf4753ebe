using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Betting;

/// <summary>The table's banner ("PLACE BET", "STOP BET"): a later show or hide cancels an earlier pending hide.</summary>
public sealed class RoundBanner(Component owner, SceneObject? banner, TextLabel? text)
{
    TimerHandle? _pending;

    public bool IsShown => banner is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Shows <paramref name="message"/> after <paramref name="delay"/> seconds, for <paramref name="seconds"/> (null: until hidden).</summary>
    public void Show(string message, float delay = 0, float? seconds = null)
    {
        _pending?.Cancel();
        _pending = null;
        if (delay > 0)
        {
            _pending = owner.Invoke(() => Show(message, 0, seconds), delay);
            return;
        }
        if (text is { IsDestroyed: false }) text.Text = message;
        banner?.SetActive(true);
        if (seconds is { } s) _pending = owner.Invoke(Hide, s);
    }

    public void Hide()
    {
        _pending?.Cancel();
        _pending = null;
        if (banner is { IsDestroyed: false }) banner.SetActive(false);
    }
}

/// <summary>The winning areas' highlights blinking.</summary>
public static class Blink
{
    /// <summary>
    /// Shows the images, then every <paramref name="interval"/> hides and shows them again, <paramref name="times"/>
    /// shows in all, ending hidden; <paramref name="lastHide"/> runs with the last hide.
    /// </summary>
    public static IEnumerator Run(IReadOnlyList<SceneObject?> images, int times = 4, float interval = 0.5f, Action? lastHide = null)
    {
        for (var i = 0; i < times; i++)
        {
            Set(images, true);
            yield return Wait.Seconds(interval);
            Set(images, false);
            if (i == times - 1) lastHide?.Invoke();
            else yield return Wait.Seconds(interval);
        }
    }

    static void Set(IReadOnlyList<SceneObject?> images, bool shown)
    {
        foreach (var image in images)
            if (image is { IsDestroyed: false }) image.SetActive(shown);
    }
}

/// <summary>The wallet asked for again after a round: stored, saved and shown on a 200 reply, logged otherwise.</summary>
public static class WalletRefresh
{
    public const string Path = "/api/User/wallet";

    /// <param name="show">Shows the new wallet text (formatted by the caller); not called when the table is gone.</param>
    /// <param name="alive">Whether the table still exists when the reply comes.</param>
    public static async Task Run(Func<bool> alive, Action<string> show)
    {
        if (APIManager.Instance is not { } api) return;
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        Wallet reply;
        try
        {
            reply = await api.Post<Wallet>(Configuration.BaseUrl.TrimEnd('/') + Path, form);
        }
        catch (Exception ex)
        {
            // The form carries the session's token: only the path and the kind of failure are logged.
            Log.Warning($"{Path}: failed ({ex.GetType().Name})");
            return;
        }
        if (reply.code != 200 || reply.wallet is null || !GameBetUtil.TryReadAmount(reply.wallet, out _))
        {
            Log.Warning($"{Path}: code {reply.code}");
            return;
        }
        Preferences.SetString("wallet", reply.wallet);
        Preferences.Save();
        if (alive()) show(reply.wallet);
    }
}

/// <summary>
/// Where the settling coins go before they reach the winning area: the scale they take and the object they gather
/// on first (the winning area itself when none).
/// </summary>
public sealed record SweepPath(Vector3? Scale = null, SceneObject? FirstStop = null);

/// <summary>
/// The settlement: every coin on the table gathers at one place and spreads there, the first
/// <paramref name="maxToPlayer"/> go to a winning player's seat and the rest to bot seats. Red-black gathers on the
/// winning area; the dice tables at their gathering point; car roulette passes its car icon first.
/// </summary>
public static class CoinSweep
{
    public const int MaxToPlayer = 10;

    public static void Run(List<SceneObject> coins, BoxCollider winningArea, SceneObject playerPoint, IList<SceneObject> profiles, bool won,
        int maxToPlayer = MaxToPlayer, Action? landed = null) =>
        Run(coins, winningArea, playerPoint, profiles, () => won, new SweepPath(), maxToPlayer, landed);

    /// <param name="won">Asked as each coin leaves the area: whether it may go to the player.</param>
    public static void Run(List<SceneObject> coins, BoxCollider winningArea, SceneObject playerPoint, IList<SceneObject> profiles, Func<bool> won,
        SweepPath path, int maxToPlayer = MaxToPlayer, Action? landed = null) =>
        Run(coins, winningArea.Object, () => GameBetUtil.GetRandomPositionInCollider(winningArea), playerPoint, profiles, won, path,
            maxToPlayer, landed);

    /// <param name="spread">Where a gathered coin moves next, in the local space of <paramref name="gatherAt"/>.</param>
    public static void Run(List<SceneObject> coins, SceneObject gatherAt, Func<Vector3> spread, SceneObject playerPoint, IList<SceneObject> profiles,
        bool won, int maxToPlayer = MaxToPlayer, Action? landed = null) =>
        Run(coins, gatherAt, spread, playerPoint, profiles, () => won, new SweepPath(), maxToPlayer, landed);

    static void Run(List<SceneObject> coins, SceneObject gatherAt, Func<Vector3> spread, SceneObject playerPoint, IList<SceneObject> profiles,
        Func<bool> won, SweepPath path, int maxToPlayer, Action? landed)
    {
        var toPlayer = 0;
        var scale = path.Scale ?? GameBetUtil.targetScale;
        var first = path.FirstStop is { IsDestroyed: false } stop ? stop : gatherAt;
        foreach (var coin in coins.Where(c => c is { IsDestroyed: false }).ToList())
        {
            coin.Transform.LocalScale = scale;
            coin.SetParent(first, worldPositionStays: true);
            var gather = 0.5f + (float)GameBetUtil.Random.NextDouble() * 0.4f;
            Tweens.LocalMove(coin.Transform, Vector3.Zero, gather).OnComplete(() =>
            {
                if (coin.IsDestroyed || gatherAt.IsDestroyed) return;
                if (coin.Parent != gatherAt) coin.SetParent(gatherAt, worldPositionStays: true);
                Tweens.LocalMove(coin.Transform, spread(), 0.7f).OnComplete(() =>
                {
                    if (coin.IsDestroyed) return;
                    SceneObject? point;
                    if (toPlayer < maxToPlayer && won())
                    {
                        toPlayer++;
                        point = playerPoint;
                    }
                    else point = profiles.Count == 0 ? null : GameBetUtil.BotCoinPoint(profiles[GameBetUtil.Random.Next(profiles.Count)]);
                    void Gone()
                    {
                        SceneObject.Destroy(coin);
                        coins.Remove(coin);
                        coins.RemoveAll(o => o is null || o.IsDestroyed);
                        landed?.Invoke();
                    }
                    if (point is null || point.IsDestroyed)
                    {
                        Gone();
                        return;
                    }
                    coin.SetParent(point, worldPositionStays: true);
                    Tweens.LocalMove(coin.Transform, Vector3.Zero, 0.7f).OnComplete(Gone);
                });
            });
        }
    }
}
