using Engine;

namespace Tessara;

/// <summary>
/// The adaptor of world objects: lifecycle events plus physics contacts, pointer-on-collider events, animation
/// events, particle triggers and SDK messages, with the <see cref="logicId"/> set in the object template (0 the body,
/// 1 the attack collider). Subscribing swaps the callback list atomically.
/// </summary>
public class WorldEventAdaptor : KelvoAdaptor
{
    /// <summary>Set in the object template, never by code.</summary>
    public int logicId;

    public event Action<WorldEventAdaptor, Collision>? onCollisionEnter;
    public event Action<WorldEventAdaptor, Collision>? onCollisionExit;
    public event Action<WorldEventAdaptor, Collision>? onCollisionStay;
    public event Action<WorldEventAdaptor, Collider>? onTriggerEnter;
    public event Action<WorldEventAdaptor, Collider>? onTriggerExit;
    public event Action<WorldEventAdaptor, Collider>? onTriggerStay;
    public event Action<WorldEventAdaptor>? onMouseDown;
    public event Action<WorldEventAdaptor>? onMouseDrag;
    public event Action<WorldEventAdaptor>? onMouseEnter;
    public event Action<WorldEventAdaptor>? onMouseUp;
    public event Action<WorldEventAdaptor>? onMouseOver;
    public event Action<WorldEventAdaptor>? onMouseExit;
    public event Action<WorldEventAdaptor, AnimationEvent>? onAnimationEvent;
    public event Action<WorldEventAdaptor, List<Particle>>? onParticleTriggerEnter;
    public event Action<WorldEventAdaptor, List<Particle>>? onParticleTriggerExit;
    public event Action<WorldEventAdaptor, string>? onSdkCall;

    private ParticleSystem? _particleSystem;

    public Collider? Collider => gameObject.GetComponent<Collider>();
    public Rigidbody? Rigidbody => gameObject.GetComponent<Rigidbody>();
    public Rigidbody2D? Rigidbody2D => gameObject.GetComponent<Rigidbody2D>();

    /// <summary>The particle system used for particle triggers: found on first need, then cached.</summary>
    public ParticleSystem? ParticleSystem
    {
        get
        {
            if (!EngineObject.Alive(_particleSystem)) _particleSystem = gameObject.GetComponent<ParticleSystem>();
            return _particleSystem;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(this, collision);
    protected override void OnCollisionExit(Collision collision) => onCollisionExit?.Invoke(this, collision);
    protected override void OnCollisionStay(Collision collision) => onCollisionStay?.Invoke(this, collision);
    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(this, other);
    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(this, other);
    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(this, other);
    protected override void OnMouseDown() => onMouseDown?.Invoke(this);
    protected override void OnMouseDrag() => onMouseDrag?.Invoke(this);
    protected override void OnMouseUp() => onMouseUp?.Invoke(this);
    protected override void OnMouseEnter() => onMouseEnter?.Invoke(this);
    protected override void OnMouseExit() => onMouseExit?.Invoke(this);
    protected override void OnMouseOver() => onMouseOver?.Invoke(this);

    /// <summary>Animation clips call this by name at their authored times.</summary>
    public void OnAnimationEvent(AnimationEvent ev) => onAnimationEvent?.Invoke(this, ev);

    /// <summary>Text messages addressed to this object by name arrive here. Nothing on the desktop sends them.</summary>
    public void SDKCall(string json) => onSdkCall?.Invoke(this, json);

    protected override void OnParticleTrigger()
    {
        ParticleSystem? ps = ParticleSystem;
        if (ps is null) return;
        var entered = new List<Particle>();
        var exited = new List<Particle>();
        ps.GetTriggerParticles(ParticleSystemTriggerEventType.Enter, entered);
        ps.GetTriggerParticles(ParticleSystemTriggerEventType.Exit, exited);
        if (entered.Count > 0) onParticleTriggerEnter?.Invoke(this, entered);
        if (exited.Count > 0) onParticleTriggerExit?.Invoke(this, exited);
    }

    public void SetParticleTriggerCollider(int index, Component colliderObj)
    {
        ParticleSystem? ps = ParticleSystem;
        if (ps is null)
        {
            ULogger.Error(0, "you try to AddParticleTriggerCollider but this gameObject {0} notfound particleSystem", gameObject.name);
            return;
        }
        ps.SetTriggerCollider(index, colliderObj);
    }

    /// <summary>Empties the lifecycle events and the sixteen world events; <see cref="logicId"/> and the particle system stay.</summary>
    public override void ClearEvent()
    {
        base.ClearEvent();
        onCollisionEnter = null;
        onCollisionExit = null;
        onCollisionStay = null;
        onTriggerEnter = null;
        onTriggerExit = null;
        onTriggerStay = null;
        onMouseDown = null;
        onMouseDrag = null;
        onMouseEnter = null;
        onMouseUp = null;
        onMouseOver = null;
        onMouseExit = null;
        onAnimationEvent = null;
        onParticleTriggerEnter = null;
        onParticleTriggerExit = null;
        onSdkCall = null;
    }
}
