using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Betting;

/// <summary>
/// Puts a coin label, centred under the name, on every bot seat of a table as its scene loads. A controller takes
/// part by keeping its seats in a field "m_Bots" (a list of <see cref="BotsUser"/>); the table writes the text.
/// </summary>
public static class SeatCoinDisplay
{
    public static readonly Color CoinColor = new(1f, 0.84f, 0.25f, 1f);

    const string BotsField = "m_Bots";
    static bool _hooked;

    static SeatCoinDisplay() => Runtime.RegisterStaticReset(() => _hooked = false);

    public static void Init()
    {
        if (!_hooked)
        {
            Runtime.Current.Scenes.SceneLoaded += Apply;
            _hooked = true;
        }
        Apply(Runtime.Current.Scenes.ActiveScene);
    }

    public static void Apply(Scene scene)
    {
        var count = 0;
        foreach (var component in TableFields.Of(scene))
        {
            if (TableFields.Read(component, BotsField) is not IList bots) continue;
            foreach (var entry in bots)
                if (entry is BotsUser bot && ShowCoinBelowName(bot)) count++;
        }
        if (count > 0) Log.Info($"[SeatCoinDisplay] {scene.Name}: coin shown under {count} seat name(s)");
    }

    /// <summary>Places the seat's coin label under its name, making one named "Amount" when the seat has none.</summary>
    public static bool ShowCoinBelowName(BotsUser bot)
    {
        if (bot.BotName is not { IsDestroyed: false } name || name.Object.Parent is not { } parent
            || parent.GetComponent<UIRect>() is not { } parentRect) return false;
        if (bot.BotCoin is not { IsDestroyed: false })
        {
            var copy = SceneObject.Instantiate(name.Object, parent);
            copy.Name = "Amount";
            bot.BotCoin = copy.GetComponent<TextLabel>();
            if (bot.BotCoin is null) return false;
            bot.BotCoin.Text = "";
        }
        var coin = bot.BotCoin;
        if (coin.Object.Parent != parent) coin.Object.SetParent(parent, worldPositionStays: false);
        var rect = coin.GetComponent<UIRect>() ?? coin.Object.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(MathF.Max(parentRect.Size.X, 120f), 26f);
        rect.AnchoredPosition = new Vector2(0f, -2f);
        coin.Transform.LocalScale = Vector3.One;

        coin.Alignment = HorizontalAlignment.Center;
        coin.VerticalAlignment = VerticalAlignment.Middle;
        coin.Color = CoinColor;
        coin.RaycastTarget = false;
        coin.FontSize = 24f;
        var fit = coin.GetComponent<BestFit>() ?? coin.Object.AddComponent<BestFit>();
        fit.MinSize = 10f;
        fit.Fit();
        if (coin.GetComponent<Outline>() is null)
        {
            var outline = coin.Object.AddComponent<Outline>();
            outline.EffectColor = new Color(0f, 0f, 0f, 0.85f);
            outline.EffectDistance = new Vector2(1.5f, -1.5f);
        }
        coin.Object.SetActive(true);
        return true;
    }
}
