namespace Engine;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Unless <see cref="allowSwitchOff"/> is
/// set, one always stays on (the first registered when none was).
/// </summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    /// <summary>The toggles of the group that are live, in the order they joined.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off; they raise their change event when <paramref name="sendCallback"/> is set.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            Toggle t = _toggles[i];
            if (!ReferenceEquals(t, toggle)) t.TurnOffForGroup(sendCallback);
        }
    }

    internal bool AnyOtherToggleOn(Toggle except)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (!ReferenceEquals(_toggles[i], except) && _toggles[i].isOn) return true;
        }
        return false;
    }

    /// <summary>Whether any toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns every toggle off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].TurnOffForGroup(sendCallback);
    }

    /// <summary>One toggle on when the group must keep one, and never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].isOn = true;
            NotifyToggleOn(_toggles[0]);
        }
        Toggle? first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first, sendCallback: false);
    }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();
}
