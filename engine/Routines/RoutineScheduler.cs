/*
 * Keeps every started routine in one list and steps each by calling MoveNext on the top of its
 * stack of enumerators. Start runs the first step at once; after that the two resume passes pick
 * the routines whose wait is over and hand them to Advance, which records the next wait on the
 * Coroutine. Ending goes through Finish, which only marks the routine done. The entry leaves the
 * list in Compact, at the start of a later pass, so indexes stay valid while routines start or
 * stop each other.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs the world's frame-spanning routines. A routine resumes no earlier than the frame after it yielded; waits on
/// custom objects are read once per frame; a routine ends with its owner's destruction or deactivation, or when it throws.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Set when a finished routine may still be in the list.
    /// </summary>
    private bool _dirty;

    public RoutineScheduler(World world) { _world = world; }

    /// <summary>
    /// Includes finished routines until the next pass compacts the list.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll made inside that step finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    public void StopAll(Behaviour owner)
    {
        // Indexed, not foreach: Finish runs finally blocks, and one that starts a routine grows
        // the list.
        for (int i = 0; i < _running.Count; i++)
        {
            Coroutine co = _running[i];
            if (!co.IsDone && ReferenceEquals(co.Owner, owner)) Finish(co);
        }
    }

    public void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Coroutine co = _running[i];
            if (!co.IsDone && ReferenceEquals(co.Owner.gameObject, go)) Finish(co);
        }
    }

    /// <summary>The per-frame pass, after the updates: every wait except end-of-frame.</summary>
    public void ResumeFrame() => Resume(endOfFrame: false);

    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        Compact();
        // Routines started during the pass land beyond this count; Start has already given them
        // their first step.
        int n = _running.Count;
        int frame = _world.FrameCount;
        for (int i = 0; i < n; i++)
        {
            Coroutine co = _running[i];
            if (co.IsDone || co.NotBeforeFrame > frame) continue;
            if ((co.Wait == Coroutine.WaitKind.EndOfFrame) != endOfFrame) continue;
            if (!IsReady(co)) continue;
            Advance(co);
        }
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Wait)
        {
            case Coroutine.WaitKind.GameTime:
                return _world.GameTime >= co.WaitUntilTime;
            case Coroutine.WaitKind.RealTime:
                return _world.RealTimeNow >= co.WaitUntilTime;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return !co.WaitCustom!.keepWaiting;
                }
                catch (Exception e)
                {
                    World.Report(e);
                    Finish(co);
                    return false;
                }
            case Coroutine.WaitKind.Routine:
                // True however the other routine ended. If it stands earlier in the list and ends
                // in this pass, the waiter goes on in the same pass, otherwise in a later one.
                return co.WaitRoutine!.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            // Checked before each step, nested ones included. Only the object's active state
            // counts, so a disabled behaviour's routines go on.
            if (!EngineObject.Alive(co.Owner) || !co.Owner.gameObject.activeInHierarchy)
            {
                Finish(co);
                return;
            }
            IEnumerator top = co.Frames.Peek();
            bool more;
            try
            {
                using WorkProbe.Scope probe = WorkProbe.Enter("routine", top.GetType());
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                World.Report(e);
                Finish(co);
                return;
            }
            // The step may have stopped its own routine; Finish has then emptied the stack, and
            // Pop would throw.
            if (co.IsDone) return;
            if (!more)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0)
                {
                    Finish(co);
                    return;
                }
                // The nested routine ended: the outer one goes on in the same step.
                continue;
            }
            object? y = top.Current;
            co.Current = y;
            // Even a wait of zero seconds lasts until the next frame: yielded in frame 10, it
            // resumes in frame 11 at the earliest.
            co.NotBeforeFrame = _world.FrameCount + 1;
            co.WaitCustom = null;
            co.WaitRoutine = null;
            switch (y)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds s:
                    co.Wait = Coroutine.WaitKind.GameTime;
                    co.WaitUntilTime = _world.GameTime + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.WaitUntilTime = _world.RealTimeNow + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    // Lowered to this frame, so a routine yielding this in the frame pass resumes
                    // in the same frame's end pass.
                    co.NotBeforeFrame = _world.FrameCount;
                    return;
                case CustomYieldInstruction c:
                    co.Wait = Coroutine.WaitKind.Custom;
                    co.WaitCustom = c;
                    return;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Routine;
                    co.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    // The nested routine's first step runs at once, in this same loop.
                    co.Frames.Push(nested);
                    continue;
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        // Set before the disposals, so a finally block that stops this routine again returns
        // early.
        co.IsDone = true;
        // A routine cut short still runs its finally blocks, innermost first, so what it holds is given back.
        while (co.Frames.Count > 0)
        {
            if (co.Frames.Pop() is IDisposable d) d.Dispose();
        }
        co.WaitCustom = null;
        co.WaitRoutine = null;
        _dirty = true;
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _running.RemoveAll(static c => c.IsDone);
    }
}
