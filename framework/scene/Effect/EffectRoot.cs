namespace Tessara;

/// <summary>
/// The singleton under "#SingletonRoot" whose object holds the loaded and parked effects and whose per-frame hook
/// runs the effect service's step.
/// </summary>
public sealed class EffectRoot : SingletonBehaviour<EffectRoot>
{
    /// <summary>Set by <see cref="Init"/> and by every effect request.</summary>
    public bool inited;

    /// <summary>Marks the root as set up (creating it when needed is done by touching <see cref="SingletonBehaviour{T}.Instance"/>).</summary>
    public void Init() => inited = true;

    protected override void Update() => EffectManager.Tick();
}
