namespace Engine;

/// <summary>
/// A script placed on an animator controller's state. The controller holds one prototype per placement; every
/// animator that plays the controller gets its own copy (a member-wise clone, so reference fields are shared), and
/// calls it while the state plays.
/// </summary>
/// <remarks>
/// Calls come from the animation pass (or a manual <see cref="Animator.Update(float)"/>), in this order per
/// layer: <see cref="OnStateEnter"/> when the state starts (at a play request, or at the start of a cross-fade
/// into it), <see cref="OnStateUpdate"/> each pass while it plays, <see cref="OnStateExit"/> when it stops (at a
/// play request, or at the end of a cross-fade out of it), and after the pose is written <see cref="OnStateMove"/>
/// and, on layers that ask for it, <see cref="OnStateIK"/>. A play request made inside a callback takes effect at
/// the next pass. The state info handed over is that of the state the behaviour sits on; its
/// <see cref="AnimatorStateInfo.length"/> is valid in every call, <see cref="OnStateEnter"/> included.
/// </remarks>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The animator's own copy of a prototype from the controller.</summary>
    internal StateMachineBehaviour Instantiate() => (StateMachineBehaviour)MemberwiseClone();
}
