namespace Engine;

public sealed partial class ParticleSystem
{
    private readonly List<Component?> _triggerColliders = new();
    private readonly List<Particle> _entered = new();
    private readonly List<Particle> _exited = new();

    /// <summary>Sets the collider at a place in the trigger module's list, growing the list as needed.</summary>
    public void SetTriggerCollider(int index, Component? collider)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "trigger collider indices start at 0");
        while (_triggerColliders.Count <= index) _triggerColliders.Add(null);
        _triggerColliders[index] = collider;
    }

    /// <summary>The collider at a place in the trigger module's list, or null.</summary>
    public Component? GetTriggerCollider(int index) => index >= 0 && index < _triggerColliders.Count ? _triggerColliders[index] : null;

    /// <summary>The length of the trigger module's collider list.</summary>
    public int triggerColliderCount => _triggerColliders.Count;

    /// <summary>Copies the particles of this step that entered or left a trigger into <paramref name="results"/>.</summary>
    public int GetTriggerParticles(ParticleSystemTriggerEventType type, List<Particle> results)
    {
        results.Clear();
        if (type == ParticleSystemTriggerEventType.Enter) results.AddRange(_entered);
        else if (type == ParticleSystemTriggerEventType.Exit) results.AddRange(_exited);
        return results.Count;
    }

    /// <summary>Records this step's trigger contacts and tells the object's behaviours.</summary>
    public void ReportTriggerContacts(IReadOnlyList<Particle> entered, IReadOnlyList<Particle> exited)
    {
        _entered.Clear();
        _entered.AddRange(entered);
        _exited.Clear();
        _exited.AddRange(exited);
        gameObject.DispatchParticleTrigger();
    }
}
