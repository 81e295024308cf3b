namespace Engine;

/// <summary>One particle as the particle stand-in reports it.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float remainingLifetime;
    public float startLifetime;
}

public enum ParticleSystemTriggerEventType
{
    Inside = 0,
    Outside = 1,
    Enter = 2,
    Exit = 3,
}

/// <summary>A particle emitter. This first form holds play state and the trigger module; emission comes with the effects.</summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Component?> _triggerColliders = new();
    private readonly List<Particle> _entered = new();
    private readonly List<Particle> _exited = new();

    public bool isPlaying { get; private set; }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    /// <summary>Sets the collider at a place in the trigger module's list, growing the list as needed.</summary>
    public void SetTriggerCollider(int index, Component? collider)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "trigger collider indices start at 0");
        while (_triggerColliders.Count <= index) _triggerColliders.Add(null);
        _triggerColliders[index] = collider;
    }

    public Component? GetTriggerCollider(int index) => index >= 0 && index < _triggerColliders.Count ? _triggerColliders[index] : null;

    public int triggerColliderCount => _triggerColliders.Count;

    /// <summary>Copies the particles of this step that entered or left a trigger into <paramref name="results"/>.</summary>
    public int GetTriggerParticles(ParticleSystemTriggerEventType type, List<Particle> results)
    {
        results.Clear();
        if (type == ParticleSystemTriggerEventType.Enter) results.AddRange(_entered);
        else if (type == ParticleSystemTriggerEventType.Exit) results.AddRange(_exited);
        return results.Count;
    }

    /// <summary>Records this step's trigger contacts and tells the object's behaviours (the particle stand-in calls this).</summary>
    public void ReportTriggerContacts(IReadOnlyList<Particle> entered, IReadOnlyList<Particle> exited)
    {
        _entered.Clear();
        _entered.AddRange(entered);
        _exited.Clear();
        _exited.AddRange(exited);
        gameObject.DispatchParticleTrigger();
    }
}
