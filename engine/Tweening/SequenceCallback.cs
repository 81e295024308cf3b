namespace Engine;

/// <summary>A callback placed on a sequence's timeline: a tween of no length that calls back when played.</summary>
internal sealed class SequenceCallback : Tween
{
    private readonly Action _callback;

    public SequenceCallback(Action callback) : base(null)
    {
        _callback = callback;
    }

    private protected override void Startup() { }

    private protected override void ApplyLoop(int loop, double from, double to, bool loopStart, bool fire)
    {
        if (fire) Fire(_callback);
    }
}
