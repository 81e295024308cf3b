namespace Engine;

/// <summary>Runs its children in order: fails at the first that fails, succeeds when all have succeeded.</summary>
public sealed class SequenceTask : CompositeTask
{
    private int _current;

    public override void OnStart() => _current = 0;

    public override TreeStatus OnUpdate()
    {
        while (_current < ChildCount)
        {
            TreeStatus s = RunChild(_current);
            if (s != TreeStatus.Success) return s;
            _current++;
        }
        return TreeStatus.Success;
    }
}
