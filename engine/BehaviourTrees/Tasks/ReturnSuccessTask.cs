namespace Engine;

/// <summary>Runs its child and succeeds when the child ends, whatever the child answered.</summary>
public sealed class ReturnSuccessTask : DecoratorTask
{
    public override TreeStatus OnUpdate() => RunChild() == TreeStatus.Running ? TreeStatus.Running : TreeStatus.Success;
}
