namespace Engine;

/// <summary>Answers success when its child fails and failure when it succeeds.</summary>
public sealed class InverterTask : DecoratorTask
{
    public override TreeStatus OnUpdate() => RunChild() switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Failure => TreeStatus.Success,
        TreeStatus s => s,
    };
}
