using Engine;

namespace Tessara;

/// <summary>
/// The behaviour authors place on the states of a world object's state machine: it carries the state's length in
/// seconds (<see cref="stateLengh"/>, read by <see cref="AnimatorController.GetStateLength"/>) and passes the state's
/// enter, exit, update, move and inverse-kinematics calls on to the world object's animation controller. Only states
/// that carry it report to state listeners.
/// </summary>
public class AnimatorStateBehaviour : StateMachineBehaviour
{
    /// <summary>The name of the any-state node.</summary>
    public const string anyState = "Any State";

    /// <summary>The hash of <see cref="anyState"/>.</summary>
    public static readonly int anyStateHash = Animator.StringToHash(anyState);

    /// <summary>The kind of state the behaviour sits on.</summary>
    public AnimatorStateType stateType = AnimatorStateType.AnimatorState;

    /// <summary>The state's own name.</summary>
    public string? stateName;

    /// <summary>The state's full path, such as "Base Layer.Move".</summary>
    public string? fullName;

    /// <summary>The hash of <see cref="stateName"/>.</summary>
    public int stateNameHash;

    /// <summary>The hash of <see cref="fullName"/>.</summary>
    public int fullNameHash;

    /// <summary>The state's length in seconds, stored when the state machine was authored.</summary>
    public float stateLengh;

    /// <summary>Whether the state loops.</summary>
    public bool isLoop;

    /// <summary>The animation controller of the world object the animator belongs to: the object's parent's, else its own; null when there is none.</summary>
    public static AnimatorController? GetController(Animator animator)
    {
        if (!EngineObject.Alive(animator)) return null;
        Transform? parent = animator.transform.Parent;
        Appearence? owner = parent is not null ? parent.GetComponent<Appearence>() : null;
        owner ??= animator.GetComponent<Appearence>();
        return owner?.AnimCtl;
    }

    /// <summary>Passes the state's entry on to the world object's animation controller.</summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => GetController(animator)?.OnStateEnter(animator, stateInfo, layerIndex);

    /// <summary>Passes the state's exit on to the world object's animation controller.</summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => GetController(animator)?.OnStateExit(animator, stateInfo, layerIndex);

    /// <summary>Passes the state's update on to the world object's animation controller.</summary>
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => GetController(animator)?.OnStateUpdate(animator, stateInfo, layerIndex);

    /// <summary>Passes the state's move on to the world object's animation controller.</summary>
    public override void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => GetController(animator)?.OnStateMove(animator, stateInfo, layerIndex);

    /// <summary>Passes the state's inverse kinematics on to the world object's animation controller.</summary>
    public override void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => GetController(animator)?.OnStateIK(animator, stateInfo, layerIndex);
}
