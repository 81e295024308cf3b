using Engine;

namespace Tessara;

/// <summary>
/// Turns the toggles below it into a tab bar: turning a toggle on activates its tab (toggles count from 0 in
/// hierarchy order), shows the window bound to that tab, hides the previous tab's window and raises
/// <see cref="OnToggleChanged"/> and <see cref="OnTabChanged"/>. Keeping one toggle on is the toggle group's work.
/// </summary>
public class TabView : Behaviour
{
    private Action<int>? _onTabChanged;
    private Action<EngineObject?, EngineObject?>? _onToggleChanged;

    /// <summary>The active tab.</summary>
    public int CurActiveTab { get; private set; }

    /// <summary>The toggle of the active tab.</summary>
    public Toggle? CurToggle { get; private set; }

    /// <summary>The toggle of the tab active before it.</summary>
    public Toggle? LastToggle { get; private set; }

    /// <summary>Windows bound to tabs.</summary>
    public DoubleMap<int, RectTransform> TabWindowMap { get; } = new();

    /// <summary>The toggles by tab.</summary>
    public DoubleMap<int, Toggle> ToggleIds { get; } = new();

    /// <summary>The toggles found when the component woke.</summary>
    public List<Toggle> AllToggles { get; } = new(8);

    /// <summary>Raised with the new tab.</summary>
    public event Action<int>? OnTabChanged { add => _onTabChanged += value; remove => _onTabChanged -= value; }

    /// <summary>Raised with (the new tab's toggle, the previous tab's toggle).</summary>
    public event Action<EngineObject?, EngineObject?>? OnToggleChanged { add => _onToggleChanged += value; remove => _onToggleChanged -= value; }

    protected override void Awake()
    {
        AllToggles.Clear();
        GetComponentsInChildren(true, AllToggles);
        // Active below the tab view: every object from the toggle up to the tab view is switched on (while the view
        // itself wakes, its children are not yet active in the hierarchy).
        AllToggles.RemoveAll(t => !ActiveBelow(t.transform));
        for (int k = 0; k < AllToggles.Count; k++)
        {
            Toggle toggle = AllToggles[k];
            ToggleIds[k] = toggle;
            toggle.onValueChanged.RemoveAllListeners();
            int tab = k;
            toggle.onValueChanged.AddListener(on =>
            {
                if (on) OnToggleIsOnChanged(tab);
            });
        }
        if (AllToggles.Count > 0) OnToggleIsOnChanged(0);
    }

    private bool ActiveBelow(Transform t)
    {
        for (Transform? p = t; p is not null && !ReferenceEquals(p, transform); p = p.Parent)
        {
            if (!p.gameObject.activeSelf) return false;
        }
        return true;
    }

    /// <summary>Turns on the toggle of <paramref name="tabIndex"/>, which activates its tab; nothing for a tab without a toggle.</summary>
    public void ManualActiveTabToggle(int tabIndex)
    {
        if (ToggleIds.TryGetValue(tabIndex, out Toggle? toggle)) toggle.isOn = true;
    }

    /// <summary>Binds a window to a tab: it shows while the tab is active.</summary>
    public void BindTabWindow(int toggleIndex, RectTransform window) => TabWindowMap[toggleIndex] = window;

    /// <summary>Removes the window binding of a tab, if any.</summary>
    public void UnBindTabWindow(int tabId)
    {
        if (TabWindowMap.ContainsKey(tabId)) TabWindowMap.RemoveByKey(tabId);
    }

    /// <summary>Activates tab <paramref name="toggleIndex"/>; the tab already active, once one was, changes nothing.</summary>
    public void OnToggleIsOnChanged(int toggleIndex)
    {
        if (LastToggle is not null && toggleIndex == CurActiveTab) return;
        CurToggle = ToggleIds.TryGetValue(toggleIndex, out Toggle? now) ? now : null;
        LastToggle = ToggleIds.TryGetValue(CurActiveTab, out Toggle? before) ? before : null;
        if (TabWindowMap.TryGetValue(CurActiveTab, out RectTransform? oldWindow) && EngineObject.Alive(oldWindow)) oldWindow.gameObject.SetActivate(false);
        if (TabWindowMap.TryGetValue(toggleIndex, out RectTransform? newWindow) && EngineObject.Alive(newWindow)) newWindow.gameObject.SetActivate(true);
        CurActiveTab = toggleIndex;
        _onToggleChanged?.Invoke(CurToggle, LastToggle);
        _onTabChanged?.Invoke(toggleIndex);
    }
}
