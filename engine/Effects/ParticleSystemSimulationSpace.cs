namespace Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>In the emitter's frame: they move, turn and scale with it.</summary>
    Local = 0,

    /// <summary>In the world: once emitted they stay behind when the emitter moves.</summary>
    World = 1,
}
