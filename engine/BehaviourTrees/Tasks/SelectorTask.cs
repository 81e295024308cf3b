namespace Engine;

/// <summary>Runs its children in order until one succeeds: succeeds with it, fails when all have failed.</summary>
public sealed class SelectorTask : CompositeTask
{
    private int _current;

    public override void OnStart() => _current = 0;

    public override TreeStatus OnUpdate()
    {
        while (_current < ChildCount)
        {
            TreeStatus s = RunChild(_current);
            if (s != TreeStatus.Failure) return s;
            _current++;
        }
        return TreeStatus.Failure;
    }
}
