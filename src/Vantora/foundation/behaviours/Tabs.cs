/*
 * Keeps a row of tabs in step with the windows they show. Each button adds itself to its group on
 * Awake and forwards pointer events there; the group remembers the selected tab and calls back
 * into the buttons to switch windows and paint backgrounds. With no group set, pointer events do
 * nothing.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>One tab: a click selects it in its group; hovering tints it.</summary>
public sealed class TabButton : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public TabGroup? tabGroup;
    public SceneObject? window;
    public Action? onTabSelected;
    public Action? onTabDeselected;
    public Image? bg;

    protected override void Awake()
    {
        bg = GetComponent<Image>();
        // The group must be set before this runs: a button missing from the list still selects on
        // click, but ResetTabs never repaints it.
        tabGroup?.Subscribe(this);
    }

    public void OnPointerClick(PointerEvent e) => tabGroup?.OnTabSelected(this);
    public void OnPointerEnter(PointerEvent e) => tabGroup?.OnTabEnter(this);
    public void OnPointerExit(PointerEvent e) => tabGroup?.ResetTabs();

    public void Select()
    {
        onTabSelected?.Invoke();
        window?.SetActive(true);
    }

    public void Deselect()
    {
        onTabDeselected?.Invoke();
        window?.SetActive(false);
    }

    public void ChangeColor(Color color)
    {
        if (bg is not null) bg.Color = color;
    }
}

/// <summary>A row of tabs of which one at a time is selected.</summary>
public sealed class TabGroup : Component
{
    public List<TabButton>? tabButtons;
    public Color tabIdle = Palette.PanelEdge;
    public Color tabHover = Palette.TextMuted;
    public Color tabActive = Palette.Gold;
    public TabButton? tab;

    public void Subscribe(TabButton button)
    {
        tabButtons ??= new List<TabButton>();
        tabButtons.Add(button);
    }

    public void OnTabEnter(TabButton button)
    {
        if (tab is null || button != tab) button.ChangeColor(tabHover);
    }

    public void OnTabExit(TabButton button) => ResetTabs();

    public void OnTabSelected(TabButton button)
    {
        // The old tab closes before the new one opens, so a window shared by both ends up visible.
        // Clicking the selected tab again runs both its callbacks.
        tab?.Deselect();
        // Set before ResetTabs, which skips the selected tab; the previous one therefore returns
        // to idle.
        tab = button;
        button.Select();
        ResetTabs();
        button.ChangeColor(tabActive);
    }

    public void ResetTabs()
    {
        if (tabButtons is null) return;
        foreach (var b in tabButtons)
        {
            if (tab is not null && b == tab) continue;
            b.ChangeColor(tabIdle);
        }
    }

    public void DeselectTabs()
    {
        // Cleared first, so a deselect callback already sees no selection. Every listed tab's
        // callback runs, selected or not.
        tab = null;
        if (tabButtons is null) return;
        foreach (var b in tabButtons)
        {
            b.ChangeColor(tabIdle);
            b.Deselect();
        }
    }
}
