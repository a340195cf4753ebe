/*
 * Swaps placeholder logos for the brand sprite, in the active scene when Init runs and in later
 * scenes as they load. Init loads the sprite from Resources, subscribes Swap to SceneLoaded once,
 * then calls Swap directly. Swap goes through UI images and then sprite renderers, with IsOldLogo
 * picking the ones to replace; images also get their scale evened out by MakeSquare. Without a
 * loaded sprite, Swap does nothing.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>Replaces the placeholder logo pictures of every loaded scene with the brand logo.</summary>
public static class BrandLogoSwapper
{
    static Sprite? brandLogo;
    static bool _hooked;

    /// <summary>
    /// The two fields are cleared together: with _hooked left true, the next Init would load the
    /// sprite but not subscribe again.
    /// </summary>
    static BrandLogoSwapper() => Runtime.RegisterStaticReset(() =>
    {
        brandLogo = null;
        _hooked = false;
    });

    public static Sprite? BrandLogo => brandLogo;

    public static void Init()
    {
        brandLogo = Resources.Load<Sprite>("BrandLogo");
        if (brandLogo is null)
        {
            Log.Warning("[BrandLogoSwapper] Resources/BrandLogo not found");
            return;
        }
        // Guards against a second subscription when Init runs again, which would make Swap run
        // twice per scene load.
        if (!_hooked)
        {
            Runtime.Current.Scenes.SceneLoaded += Swap;
            _hooked = true;
        }
        // The active scene may have loaded before the subscription, so it is handled here by hand.
        Swap(Runtime.Current.Scenes.ActiveScene);
    }

    public static void Swap(Scene scene)
    {
        if (brandLogo is null) return;
        var replaced = 0;
        foreach (var root in scene.RootObjects.ToArray())
        {
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            {
                if (IsOldLogo(image.Sprite))
                {
                    image.Sprite = brandLogo;
                    replaced++;
                }
                // Tests the sprite after the replacement, so images that already showed the brand
                // logo are squared too. Repeating this is harmless, because MakeSquare returns
                // once the scales match.
                if (image.Sprite == brandLogo)
                {
                    image.PreserveAspect = true;
                    MakeSquare(image.Transform);
                }
            }
        }
        foreach (var root in scene.RootObjects.ToArray())
        {
            foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                if (!IsOldLogo(sprite.Sprite)) continue;
                sprite.Sprite = brandLogo;
                replaced++;
            }
        }
        if (replaced > 0) Log.Debug($"[BrandLogoSwapper] {scene.Name}: replaced {replaced} logo(s)");
    }

    /// <summary>A placeholder logo: named exactly "logo" and about 500 x 500 pixels.</summary>
    public static bool IsOldLogo(Sprite? sprite) =>
        sprite is not null && sprite != brandLogo && sprite.Name == "logo"
        && Approximately(sprite.Region.Width, 500f) && Approximately(sprite.Region.Height, 500f);

    /// <summary>Evens out the logo's own scale so that its overall width and height scales match.</summary>
    public static void MakeSquare(Transform logo)
    {
        float x = 1f, y = 1f;
        // Multiplies absolute scales from the logo up to its root. A level with a zero on either
        // axis is left out, which keeps the divisions below away from zero.
        for (var t = logo; t is not null; t = t.Parent)
        {
            var sx = MathF.Abs(t.LocalScale.X);
            var sy = MathF.Abs(t.LocalScale.Y);
            if (sx == 0f || sy == 0f) continue;
            x *= sx;
            y *= sy;
        }
        if (Approximately(x, y)) return;
        var local = logo.LocalScale;
        // Only the larger axis shrinks, and its sign survives because the ratio is positive. With
        // a local scale of (1, 1) under a parent of (2, 1), x is 2 and y is 1, so local X becomes
        // 0.5 and both overall scales are 1.
        logo.LocalScale = x > y ? local with { X = local.X * (y / x) } : local with { Y = local.Y * (x / y) };
    }

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, about 0.0005 at 500. The Epsilon floor
    /// lets two zeros compare as equal, since the test is a strict less-than.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
