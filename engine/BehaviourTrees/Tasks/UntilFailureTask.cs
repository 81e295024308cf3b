namespace Engine;

/// <summary>
/// Runs its child again and again, one run a frame at most, until the child fails; then succeeds (the loop ended as
/// meant). A child that succeeds at once is run again on the next frame, never twice in one.
/// </summary>
public sealed class UntilFailureTask : DecoratorTask
{
    public override TreeStatus OnUpdate() => RunChild() == TreeStatus.Failure ? TreeStatus.Success : TreeStatus.Running;
}
