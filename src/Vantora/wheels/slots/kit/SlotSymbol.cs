using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Rondel;

/// <summary>A symbol picture of the kit, with the win effects that only this icon has.</summary>
public sealed class SlotIcon : Component
{
    public Sprite? iconSprite;
    public List<WinSymbolBehavior> privateWinBehaviors = new();
}

/// <summary>
/// One cell of a reel: shows its icon's picture, and on a win the effect registered under the current tag, as a copy
/// under itself that lives until <see cref="DestroyWinObject"/>.
/// </summary>
public sealed class SlotSymbol : Component
{
    public Renderer? iconRenderer;
    public SlotIcon? icon;
    public SlotController? slot;
    public WinSymbolBehavior? winObject;
    /// <summary>The symbol id the tile shows.</summary>
    public int IconID;

    /// <summary>The effect template for a tag: the icon's own first, then the slot's; the first whose tag contains it.</summary>
    public static WinSymbolBehavior? FindTemplate(SlotIcon? icon, SlotController? slot, string tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        return icon?.privateWinBehaviors.FirstOrDefault(Matches) ?? slot?.winSymbolBehaviors.FirstOrDefault(Matches);
        bool Matches(WinSymbolBehavior b) => b is { IsDestroyed: false } && (b.winTag ?? "").Contains(tag, StringComparison.Ordinal);
    }

    /// <summary>Removes the current effect and shows the one of the tag, when there is one.</summary>
    public WinSymbolBehavior? ShowWinPrefab(string tag)
    {
        DestroyWinObject();
        var template = FindTemplate(icon, slot ?? GetComponentInParent<SlotController>(), tag);
        if (template is null) return null;
        var copy = SceneObject.Instantiate(template.Object, Object);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalEulerAngles = Vector3.Zero;
        copy.SetActive(true);
        winObject = copy.GetComponent<WinSymbolBehavior>();
        return winObject;
    }

    /// <summary>Shows the symbol again and destroys its effect.</summary>
    public void DestroyWinObject()
    {
        ShowIcon();
        if (winObject is null) return;
        if (!winObject.Object.IsDestroyed) SceneObject.Destroy(winObject.Object);
        winObject = null;
    }

    public void HideIcon()
    {
        if (iconRenderer is { IsDestroyed: false } r) r.Enabled = false;
    }

    public void ShowIcon()
    {
        if (iconRenderer is { IsDestroyed: false } r) r.Enabled = true;
    }

    protected override void OnDisable() => DestroyWinObject();

    protected override void OnDestroy() => DestroyWinObject();
}

/// <summary>The kit slot's controller: the effects every symbol can show and where a jumping symbol goes.</summary>
public partial class SlotController : Component
{
    public List<WinSymbolBehavior> winSymbolBehaviors = new();
    public Transform? topJumpTarget;
    public Transform? bottomJumpTarget;
}
