namespace Engine;

/// <summary>The state machine an <see cref="Animator"/> plays: the asset side of animation.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every clip the controller's states use, each once.</summary>
    public abstract AnimationClip[] animationClips { get; }
}
