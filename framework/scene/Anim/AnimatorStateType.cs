namespace Tessara;

/// <summary>What kind of state an <see cref="AnimatorStateBehaviour"/> was authored on.</summary>
public enum AnimatorStateType : int
{
    AnimatorState = 1,
    SubStateMachine = 2,
    BlendTree = 3,
}
