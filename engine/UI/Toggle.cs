namespace Engine;

/// <summary>
/// An on/off switch: a click (or submit) flips <see cref="isOn"/>, shows or hides its <see cref="graphic"/> (the check
/// mark) and raises <see cref="onValueChanged"/>. In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>How the check mark appears; both show it at once here.</summary>
    public enum ToggleTransition { None = 0, Fade = 1 }

    /// <summary>Raised with the new state.</summary>
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    /// <summary>Carried for templates: the check mark shows and hides at once.</summary>
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The check mark, enabled while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; PlayEffect(); }
    }

    /// <summary>Listeners called with each new state.</summary>
    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The group that keeps at most one of its toggles on (none: the toggle stands alone).</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && IsAttached && isActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
            PlayEffect();
        }
    }

    /// <summary>Whether the toggle is on. Setting a new state raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/> (the group still turns the others off, quietly).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && _group is not null && _group.isActiveAndEnabled && IsActive() && !_group.allowSwitchOff && !_group.AnyOtherToggleOn(this)) return;
        _isOn = value;
        if (_isOn && _group is not null && _group.isActiveAndEnabled && IsActive()) _group.NotifyToggleOn(this, sendCallback);
        PlayEffect();
        if (sendCallback) onValueChanged.Invoke(_isOn);
    }

    /// <summary>Off on the group's word, past the rule that keeps one on (another toggle is taking over, or all go off).</summary>
    internal void TurnOffForGroup(bool sendCallback)
    {
        if (!_isOn) return;
        _isOn = false;
        PlayEffect();
        if (sendCallback) onValueChanged.Invoke(false);
    }

    private void PlayEffect()
    {
        if (EngineObject.Alive(_graphic)) _graphic.enabled = _isOn;
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    /// <summary>A click with the primary button flips the toggle.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this, sendCallback: false);
        }
        PlayEffect();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    protected override void OnDestroy() => _group?.UnregisterToggle(this);
}
