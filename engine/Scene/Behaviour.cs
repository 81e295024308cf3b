using System.Reflection;
using System.Collections;

namespace Engine;

/// <summary>
/// A component with script hooks. Override only the hooks you need: the engine notes per type which per-frame hooks
/// are overridden and calls only those. A hook that throws is logged and reported to the host; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly Dictionary<Type, Hooks> HookCache = new();
    private Hooks _hooks = (Hooks)(-1);

    internal bool InUpdateList;
    internal bool InLateUpdateList;
    internal bool StartQueued;
    internal bool Started;

    /// <summary>The component's own switch. A disabled behaviour gets no per-frame hooks; its routines go on.</summary>
    public bool enabled
    {
        get => EnabledCore;
        set => EnabledCore = value;
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => Live;

    internal Hooks OverriddenHooks
    {
        get
        {
            if ((int)_hooks == -1) _hooks = HooksOf(GetType());
            return _hooks;
        }
    }

    private static Hooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out Hooks h)) return h;
            h = Hooks.None;
            if (Overrides(type, nameof(Update))) h |= Hooks.Update;
            if (Overrides(type, nameof(LateUpdate))) h |= Hooks.LateUpdate;
            HookCache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    internal sealed override void EngineAwake()
    {
        try { Awake(); }
        catch (Exception e) { World.Report(e); }
    }

    internal sealed override void EngineEnable()
    {
        World world = World.Require();
        world.OnBehaviourLive(this);
        try { OnEnable(); }
        catch (Exception e) { World.Report(e); }
    }

    internal sealed override void EngineDisable()
    {
        World.Current?.OnBehaviourNotLive(this);
        try { OnDisable(); }
        catch (Exception e) { World.Report(e); }
    }

    internal sealed override void EngineDestroy()
    {
        World.Current?.Routines.StopAll(this);
        try { OnDestroy(); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunStart()
    {
        Started = true;
        try { Start(); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunApplicationPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunApplicationFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { World.Report(e); }
    }

    internal void RunApplicationQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) { World.Report(e); }
    }

    /// <summary>Once, when the component first wakes on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes live.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the component's first update.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame while live.</summary>
    protected virtual void Update() { }

    /// <summary>Every frame while live, after every update and the routines.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Each time the component stops being live.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>When the application goes into the background (true) or comes back (false).</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>Starts a frame-spanning routine on this component; its first step runs inside this call.</summary>
    /// <returns>The routine's handle, or null when the object is inactive or the routine ended in its first step.</returns>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy || IsDestroyed)
        {
            EngineLog.Error($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return null;
        }
        return World.Require().Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        World.Current?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Current?.Routines.StopAll(this);

    // Contact, pointer and particle hooks: the physics and input stand-ins call these on every behaviour of the object.
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnMouseEnter() { }
    protected internal virtual void OnMouseExit() { }
    protected internal virtual void OnMouseOver() { }
    protected internal virtual void OnParticleTrigger() { }
}
