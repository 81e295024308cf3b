namespace Engine;

/// <summary>What <see cref="ParticleSystem.Stop(bool, ParticleSystemStopBehavior)"/> does with the live particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stops and removes every particle at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Stops emitting; the live particles play out and the system stops when the last one dies.</summary>
    StopEmitting = 1,
}
