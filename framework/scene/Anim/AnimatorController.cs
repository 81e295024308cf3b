using Engine;

namespace Tessara;

/// <summary>
/// A world object's animation: plays states of the engine's animation state machine by full-path hash, pauses, reads
/// the lengths authored on states, relays animation events and calls per-state enter and exit listeners.
/// </summary>
/// <remarks>The engine's state-machine asset has the same short name: in this namespace <c>AnimatorController</c> is this class.</remarks>
public abstract class AnimatorController : IDisposable
{
    /// <summary>The animation events of the object's skeleton.</summary>
    public abstract event Action<AnimationEvent>? AnimEvent;

    /// <summary>The state layer 0 plays.</summary>
    public abstract AnimatorStateInfo CurAnimInfo { get; }

    /// <summary>The destination of layer 0's running transition (a default record outside one).</summary>
    public abstract AnimatorStateInfo NextAnimInfo { get; }

    /// <summary>The normalised time of <see cref="CurAnimInfo"/>.</summary>
    public abstract float NormalizedTime { get; }

    /// <summary>Whether the animation stands still.</summary>
    public abstract bool Pause { get; set; }

    /// <summary>Whether the animator runs.</summary>
    public abstract bool Enable { get; set; }

    /// <summary>The animator's speed.</summary>
    public abstract float Speed { get; set; }

    /// <summary>Restarts the state machine.</summary>
    public abstract void ResetAnimator();

    /// <summary>Binds the state machine; reports a <see cref="LocalCode"/>.</summary>
    public abstract void Setup(Action<int>? callback);

    /// <summary>The authored length in seconds of a state of layer 0; 0 when it carries no length.</summary>
    public abstract float GetStateLength(int stateID);

    /// <summary>Plays a state of layer 0 at a speed from a normalised time.</summary>
    public abstract void PlayAnimation(int stateID, float speed, float normalizeTime);

    /// <summary>Cross-fades to a state.</summary>
    public abstract void CrossFade(int stateID, float normalizedTransitionDuration, int layer, float normalizedTimeOffset, float normalizedTransitionTime);

    /// <summary>Advances the animation by a time step by hand.</summary>
    public abstract void UpdateAnimation(float normalizedTime);

    /// <summary>Adds enter and exit listeners of the state with full-path hash <paramref name="stateId"/>.</summary>
    public abstract void RegisterStateListener(int stateId, Action<int>? onEnterState, Action<int>? onExitState);

    /// <summary>Removes enter and exit listeners of the state.</summary>
    public abstract void UnregisterStateListener(int stateId, Action<int>? onEnterState, Action<int>? onExitState);

    /// <summary>Freezes the animation at a frame; not available.</summary>
    /// <exception cref="NotImplementedException">Always: no controller freezes frames.</exception>
    public virtual void LockFrame(int frameIndex) => throw new NotImplementedException("freezing the animation at a frame is not available");

    /// <summary>A state that carries an <see cref="AnimatorStateBehaviour"/> was entered.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A state that carries an <see cref="AnimatorStateBehaviour"/> was left.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A state that carries an <see cref="AnimatorStateBehaviour"/> was updated.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A state that carries an <see cref="AnimatorStateBehaviour"/> moved its object.</summary>
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A state that carries an <see cref="AnimatorStateBehaviour"/> solved inverse kinematics.</summary>
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Lets the animation go and returns the controller to its pool.</summary>
    public abstract void Dispose();
}
