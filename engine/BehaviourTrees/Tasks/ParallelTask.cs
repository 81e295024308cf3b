namespace Engine;

/// <summary>
/// Runs all its children side by side, each once a frame until it answers: fails as soon as one fails (the others are
/// cut short), succeeds when all have succeeded.
/// </summary>
public sealed class ParallelTask : CompositeTask
{
    private TreeStatus[] _answers = Array.Empty<TreeStatus>();

    public override void OnAwake() => _answers = new TreeStatus[ChildCount];

    public override void OnStart() => Array.Clear(_answers);

    public override TreeStatus OnUpdate()
    {
        bool allDone = true;
        for (int i = 0; i < _answers.Length; i++)
        {
            if (_answers[i] == TreeStatus.Success) continue;
            TreeStatus s = RunChild(i);
            _answers[i] = s;
            if (s == TreeStatus.Failure) return TreeStatus.Failure;
            if (s == TreeStatus.Running) allDone = false;
        }
        return allDone ? TreeStatus.Success : TreeStatus.Running;
    }
}
