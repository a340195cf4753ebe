using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Slots;

/// <summary>Pieces both kit machines build the same way: the cells lines read, the pay label a line shows, the win effects.</summary>
public static class KitMachine
{
    /// <summary>One ray caster per window cell, reel by reel, top row first, placed at the cell's centre.</summary>
    public static List<RayCaster[]> RayCasters(SceneObject window, IReadOnlyList<SlotGroupBehavior> reels, float step)
    {
        var all = new List<RayCaster[]>();
        var holder = new SceneObject("RayCasters", window);
        Ui.Rect(holder).At(new Vector2(0.5f), Vector2.One, default, new Vector2(0.5f));
        var middleReel = (reels.Count - 1) / 2f;
        for (var g = 0; g < reels.Count; g++)
        {
            var rows = reels[g].windowSize;
            var middleRow = (rows - 1) / 2f;
            var column = new RayCaster[rows];
            for (var r = 0; r < rows; r++)
            {
                var o = new SceneObject($"RayCaster{g}_{r}", holder);
                var point = new Vector2((g - middleReel) * step, (middleRow - r) * step);
                Ui.Rect(o).At(new Vector2(0.5f), new Vector2(4), point, new Vector2(0.5f));
                var caster = o.AddComponent<RayCaster>();
                caster.reel = reels[g];
                caster.row = r;
                caster.point = point;
                column[r] = caster;
            }
            all.Add(column);
        }
        return all;
    }

    /// <summary>The pay a flashing line shows at its middle cell, on a dark badge.</summary>
    public static TextLabel WinText(SceneObject line)
    {
        var badge = Ui.Panel(line, "WinTextBadge", new Vector2(96, 44), Color.Black.WithAlpha(0.8f), 22);
        badge.GetComponent<Engine.UI.Image>()!.SortingOrder = 140;
        var label = Ui.Label(badge, "WinText", "", 26f, Palette.Gold, boxSize: new Vector2(96, 44));
        label.Bold = true;
        label.SortingOrder = 141;
        return label;
    }

    /// <summary>The effects a winning symbol can show, kept inactive as templates under the machine.</summary>
    public static void EffectTemplates(SceneObject parent, SlotController slot)
    {
        var templates = new SceneObject("WinEffects", parent);
        templates.SetActive(false);
        var scale = new SceneObject("spritescale", templates).AddComponent<WinSpriteScaleBehavior>();
        scale.winTag = "spritescale";
        slot.winSymbolBehaviors.Add(scale);
        var blinkObject = new SceneObject("spriteblink", templates);
        Ui.Rect(blinkObject).At(new Vector2(0.5f), new Vector2(112));
        var ring = blinkObject.AddComponent<Engine.UI.Image>();
        ring.Color = Palette.Gold.WithAlpha(0.55f);
        ring.CornerRadius = 16;
        var blink = blinkObject.AddComponent<WinSpriteBlinkBehavior>();
        blink.winTag = "spriteblink";
        slot.winSymbolBehaviors.Add(blink);
    }
}

