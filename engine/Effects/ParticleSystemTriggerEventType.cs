namespace Engine;

/// <summary>Which particles a trigger query returns: those inside or outside a collider, or those that entered or left it this step.</summary>
public enum ParticleSystemTriggerEventType
{
    Inside = 0,
    Outside = 1,
    Enter = 2,
    Exit = 3,
}
