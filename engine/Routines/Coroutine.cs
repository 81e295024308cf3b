using System.Collections;

namespace Engine;

/// <summary>The handle of a running frame-spanning routine; stop it with the owner's StopCoroutine.</summary>
public sealed class Coroutine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Custom,
        Routine,
        EndOfFrame,
    }

    internal readonly Stack<IEnumerator> Frames = new(2);
    internal Behaviour Owner;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal CustomYieldInstruction? WaitCustom;
    internal Coroutine? WaitRoutine;
    internal int NotBeforeFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The value of the routine's latest yield.</summary>
    public object? Current { get; internal set; }
}
