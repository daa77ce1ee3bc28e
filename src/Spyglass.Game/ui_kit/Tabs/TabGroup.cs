using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;

namespace Spyglass.Game.UiKit;

/// <summary>
/// The home menu's tab bar: its tabs and the one selected. Keeps the bar true to what is on screen: a
/// tab whose screen closed itself (its ×, the back key) hands the selection back to the default tab, so
/// it can be clicked again, and a tab's screen opened another way (Play opens the map) selects its tab.
/// On the desktop, 1 to 5 pick a tab and Ctrl+Tab (with Shift: backwards) steps through them.
/// </summary>
public sealed class TabGroup : Behaviour
{
    public List<TabButton>? tabButtons;
    public TabButton? selectedTab;

    /// <summary>When false, the keys wait (something modal is over the bar).</summary>
    public Func<bool>? keysAllowed;

    // Screens a tab asked to close and that are still on their way out.
    private readonly HashSet<SceneIndexes> closing = new();

    public void Subscribe(TabButton button)
    {
        tabButtons ??= new List<TabButton>();
        tabButtons.Add(button);
    }

    public void OnTabSelected(TabButton button)
    {
        if (selectedTab == button) return;
        selectedTab?.Deselect();
        selectedTab = button;
        button.Select();
        ResetTabs();
    }

    public void OnTabExit(TabButton button) => ResetTabs();

    public void ResetTabs()
    {
        if (tabButtons is null) return;
        foreach (var tab in tabButtons)
        {
            if (tab == selectedTab || tab.Icon is null) continue;
            tab.Icon.Sprite = tab.InactiveIcon;
        }
    }

    internal void Closing(SceneIndexes screen) => closing.Add(screen);

    /// <summary>The tabs in their order along the bar.</summary>
    public IReadOnlyList<TabButton> Ordered =>
        tabButtons is null ? [] : tabButtons.OrderBy(t => t.Transform.GetSiblingIndex()).ToList();

    protected override void Update()
    {
        if (tabButtons is null || tabButtons.Count == 0) return;
        if (keysAllowed?.Invoke() != false) Keys();
    }

    protected override void LateUpdate()
    {
        if (tabButtons is null || SceneController.Instance is not { } scenes) return;
        closing.RemoveWhere(s => !scenes.IsOpen(s));
        if (selectedTab?.Screen is { } screen && scenes.IsOpen(screen)) return;
        // The selected tab shows nothing (home, or its screen closed itself): follow what is open.
        var open = Ordered.FirstOrDefault(t => t.Screen is { } s && scenes.IsOpen(s) && !closing.Contains(s));
        var next = open ?? (selectedTab?.Screen is not null ? Ordered.FirstOrDefault(t => t.IsDefaultTab) : null);
        // Leaving a tab whose screen is already gone closes nothing.
        if (next is not null && next != selectedTab) OnTabSelected(next);
    }

    private void Keys()
    {
        var input = Game.Input;
        if (!input.AnyKeyDown) return;
        var tabs = Ordered;
        Key[] digits = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five];
        for (var i = 0; i < digits.Length && i < tabs.Count; i++)
        {
            if (!input.GetKeyDown(digits[i])) continue;
            OnTabSelected(tabs[i]);
            return;
        }
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (!ctrl || !input.GetKeyDown(Key.Tab)) return;
        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var at = selectedTab is null ? 0 : Math.Max(IndexOf(tabs, selectedTab), 0);
        OnTabSelected(tabs[(at + (back ? tabs.Count - 1 : 1)) % tabs.Count]);
    }

    private static int IndexOf(IReadOnlyList<TabButton> tabs, TabButton tab)
    {
        for (var i = 0; i < tabs.Count; i++) if (tabs[i] == tab) return i;
        return -1;
    }
}
