namespace Game;

/// <summary>
/// The base of every battle component. A component is made fresh for one entity, waits for its set-up, becomes live,
/// follows the entity's enable flag and is removed once; it is never reused, so a delayed callback that holds a
/// component can tell by <see cref="Valid"/> whether it still belongs to a live entity.
/// </summary>
public abstract class EntityComponent
{
    private static readonly Type[] NoDependencies = Array.Empty<Type>();

    /// <summary>The component belongs to an entity (from being queued until its removal).</summary>
    public bool Valid;

    /// <summary>Its set-up has completed.</summary>
    public bool Setup;

    /// <summary>The owning entity.</summary>
    public Entity? Self;

    private bool _enable;

    /// <summary>The component classes this class needs live before its own set-up, in order.</summary>
    public virtual Type[] DependComponents => NoDependencies;

    /// <summary>Whether the component is enabled; a change calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enable
    {
        get => _enable;
        set
        {
            if (value == _enable) return;
            // Stored first, so that an enable or disable hook that reads the flag sees the new value.
            _enable = value;
            if (value) OnEnable();
            else OnDisable();
        }
    }

    /// <summary>Removes the component when it still belongs to an entity.</summary>
    public virtual void Dispose()
    {
        if (Valid) OnRemove();
    }

    /// <summary>
    /// The set-up. Overrides do their own work first and end by calling the base (some only after a load), which
    /// marks the component set up, reports 0 and then takes the entity's enable flag.
    /// </summary>
    public virtual void OnSetup(Action<int> onFinish) => FinishSetup(onFinish, 0);

    /// <summary>The end of every set-up: marks the component set up, reports <paramref name="code"/>, then takes the entity's enable flag.</summary>
    protected void FinishSetup(Action<int> onFinish, int code)
    {
        Setup = true;
        onFinish(code);
        // The report may have freed the entity (and removed this component): a removed component stays disabled. It
        // may also have changed the entity's flag, which a live component has then taken already.
        if (!Valid || _enable || Self?.Enable != true) return;
        _enable = true;
        OnEnable();
    }

    public virtual void OnEnable() { }

    public virtual void OnDisable() { }

    /// <summary>One logic step of the battle clock; no component does work in it.</summary>
    public virtual void UpdateFrameDataLogic() { }

    /// <summary>The battle clock's render call of this frame.</summary>
    public virtual void UpdateRender(float frameInterpolation) { }

    /// <summary>Disables the component when it is enabled, then clears <see cref="Valid"/> and <see cref="Setup"/>. Overrides release their own resources first.</summary>
    public virtual void OnRemove()
    {
        if (_enable)
        {
            _enable = false;
            OnDisable();
        }
        Valid = false;
        Setup = false;
    }
}
