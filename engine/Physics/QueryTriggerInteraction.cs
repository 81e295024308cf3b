namespace Engine;

/// <summary>Whether a physics query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (true unless changed).</summary>
    UseGlobal = 0,

    /// <summary>Triggers are passed over.</summary>
    Ignore = 1,

    /// <summary>Triggers are hit like any collider.</summary>
    Collide = 2,
}
