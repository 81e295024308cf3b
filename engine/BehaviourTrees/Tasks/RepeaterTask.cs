namespace Engine;

/// <summary>
/// Runs its child <see cref="count"/> times (or for ever), one run a frame at most, then succeeds; with
/// <see cref="endOnFailure"/> a failing run ends the repeat with failure.
/// </summary>
public sealed class RepeaterTask : DecoratorTask
{
    /// <summary>How many runs of the child, when not repeating for ever.</summary>
    [TaskParameter] public int count = 1;

    [TaskParameter] public bool repeatForever;

    [TaskParameter] public bool endOnFailure;

    private int _runs;

    public override void OnStart() => _runs = 0;

    public override TreeStatus OnUpdate()
    {
        TreeStatus s = RunChild();
        if (s == TreeStatus.Running) return s;
        if (s == TreeStatus.Failure && endOnFailure) return TreeStatus.Failure;
        _runs++;
        // The next run starts on the next frame: a child that answers at once must not loop within one frame.
        return !repeatForever && _runs >= count ? TreeStatus.Success : TreeStatus.Running;
    }

    public override string? CheckParameters() => !repeatForever && count < 1 ? $"\"count\" is {count}: a repeater runs its child at least once (or set \"repeatForever\")" : null;
}
