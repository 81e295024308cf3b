/*
 * Drives playback for one frame: layers are stepped first, then update callbacks run, the pose is
 * written, and move and IK callbacks follow. Current is the state playing or fading out; Next is
 * the one fading in and counts only while InTransition is set. A layer enters a transition through
 * StartCrossFade, from a request or a crossed exit time, and leaves it through FinishTransition or
 * a request that replaces it. The bool results mean "carry on": false travels up to Pass, which
 * then returns at once.
 */
namespace Engine;

public sealed partial class Animator
{
    /// <summary>
    /// One step of every layer: due enter callbacks, the pending request, time and events, the end or the start
    /// of a transition; then the update callbacks, the pose, and the move and IK callbacks.
    /// </summary>
    /// <remarks>
    /// A callback that restarts, re-binds or destroys the animator ends the pass where it is (the generation
    /// counter tells): nothing after it runs on state that no longer exists.
    /// </remarks>
    internal void Pass(float deltaTime)
    {
        // Must come before the generation is read: binding raises the counter, and a value read
        // earlier would end the pass at its first check.
        if (!EnsureBound()) return;
        _inPass = true;
        try
        {
            int gen = _generation;
            double step = (double)deltaTime * _speed;
            for (int i = 0; i < _layers.Length; i++) if (!StepLayer(i, step, gen)) return;
            for (int i = 0; i < _layers.Length; i++) if (!CallUpdates(i, gen)) return;
            // Written between the two rounds of callbacks, so what a move or IK hook sets on a
            // bone is not overwritten in this pass.
            WritePose();
            for (int i = 0; i < _layers.Length; i++) if (!CallAfterPose(i, gen)) return;
        }
        finally
        {
            _inPass = false;
        }
    }

    private bool StepLayer(int li, double step, int gen)
    {
        LayerRuntime l = _layers[li];
        if (l.EnterPending)
        {
            l.EnterPending = false;
            if (!Enter(l.Current, li, gen)) return false;
        }
        if (l.Pending.Kind != LayerRequestKind.None)
        {
            LayerRequest r = l.Pending;
            // Cleared before Apply, so that a request stored by a callback during Apply is not
            // wiped.
            l.Pending = default;
            if (!Apply(l, li, r, gen)) return false;
        }
        if (l.Current.State is null) return true;
        // Saved because Advance overwrites both, and CheckExitTimes needs the start of the step.
        double before = l.Current.Time;
        bool fresh = l.Current.Fresh;
        if (!Advance(ref l.Current, step, gen)) return false;
        if (l.InTransition)
        {
            if (!Advance(ref l.Next, step, gen)) return false;
            // Counts the size of the step, so a fade also completes when the animator runs
            // backwards: 0.02 s at speed -2 adds 0.04 s. The speeds of the two states play no
            // part.
            l.TransitionElapsed += Math.Abs(step);
            if (l.TransitionElapsed >= l.TransitionDuration) return FinishTransition(l, li, gen);
            return true;
        }
        return CheckExitTimes(l, li, before, fresh, gen);
    }

    private bool Apply(LayerRuntime l, int li, LayerRequest r, int gen)
    {
        BoundState target = r.State!;
        if (r.Kind == LayerRequestKind.CrossFade)
        {
            return StartCrossFade(l, li, target, r.Duration, r.FixedDuration, r.Offset, r.FixedOffset, r.TransitionTime, gen);
        }
        // Negative infinity or NaN stands for "no time given": the state starts at 0, or is left
        // running if it already plays alone. An explicit time restarts even the current state.
        bool fromStart = float.IsNegativeInfinity(r.NormalizedTime) || float.IsNaN(r.NormalizedTime);
        if (fromStart && !l.InTransition && ReferenceEquals(l.Current.State, target)) return true;
        Playback leaving = l.Current, leavingNext = l.Next;
        bool wasFading = l.InTransition;
        l.Next = default;
        l.InTransition = false;
        l.FrozenSource = false;
        if (leaving.State is not null && !Exit(leaving, li, gen)) return false;
        if (wasFading && leavingNext.State is not null && !Exit(leavingNext, li, gen)) return false;
        l.Current = new Playback(target, (fromStart ? 0.0 : r.NormalizedTime) * target.Length);
        return Enter(l.Current, li, gen);
    }

    private bool StartCrossFade(LayerRuntime l, int li, BoundState target, float duration, bool fixedDuration, float offset, bool fixedOffset, float transitionTime, int gen)
    {
        if (!l.InTransition && ReferenceEquals(l.Current.State, target)) return true;
        if (l.InTransition && ReferenceEquals(l.Next.State, target)) return true;
        double start = fixedOffset ? offset : offset * (double)target.Length;
        if (l.Current.State is null)
        {
            l.Current = new Playback(target, start);
            return Enter(l.Current, li, gen);
        }
        if (l.InTransition)
        {
            // Fading out of a fade: the blend as it stands is frozen and becomes the pose to fade from.
            EvaluateLayer(l, l.Frozen, l == _layers[0] ? _rest : _out);
            // The state that was fading in becomes the one to leave. Its time and callbacks go on,
            // but while FrozenSource is set the pose comes from Frozen instead of its clip.
            Playback leaving = l.Current;
            l.Current = l.Next;
            l.Next = default;
            l.InTransition = false;
            l.FrozenSource = true;
            if (!Exit(leaving, li, gen)) return false;
        }
        else
        {
            l.FrozenSource = false;
        }
        // A relative duration is a fraction of the state being left: 0.25 of a 2 s state gives 0.5
        // s.
        double seconds = fixedDuration ? duration : duration * (double)l.Current.State!.Length;
        // Written as a negation so that NaN becomes 0 as well.
        if (!(seconds > 0.0)) seconds = 0.0;
        l.Next = new Playback(target, start);
        l.InTransition = true;
        l.TransitionDuration = seconds;
        l.TransitionElapsed = Math.Clamp(transitionTime, 0f, 1f) * seconds;
        return Enter(l.Next, li, gen);
    }

    private bool FinishTransition(LayerRuntime l, int li, int gen)
    {
        // Kept as a copy because the layer is settled before the exit callbacks run. Enter is not
        // due here, having run when the fade began.
        Playback leaving = l.Current;
        l.Current = l.Next;
        l.Next = default;
        l.InTransition = false;
        l.FrozenSource = false;
        l.TransitionElapsed = 0.0;
        l.TransitionDuration = 0.0;
        return Exit(leaving, li, gen);
    }

    /// <summary>
    /// Starts the first listed transition whose exit time the step reached going forward. Times are
    /// not wrapped: with exit time 0.9, a step from 0.88 to 0.93 triggers it, while a loop's later
    /// step from 1.88 to 1.93 does not. The start of the step counts only for a fresh state.
    /// </summary>
    private bool CheckExitTimes(LayerRuntime l, int li, double before, bool fresh, int gen)
    {
        BoundState s = l.Current.State!;
        if (s.Exits.Length == 0) return true;
        double n0 = Normalized(s, before), n1 = Normalized(s, l.Current.Time);
        for (int i = 0; i < s.Exits.Length; i++)
        {
            AnimatorStateTransition t = s.Exits[i];
            double x = t.exitTime;
            if ((n0 < x || (fresh && n0 == x)) && n1 >= x)
            {
                return StartCrossFade(l, li, s.ExitTargets[i], t.duration, t.hasFixedDuration, t.offset, false, 0f, gen);
            }
        }
        return true;
    }

    private static double Normalized(BoundState s, double time)
    {
        float length = s.Length;
        // A state of practically no length counts as finished once its time is above 0, so an exit
        // time of 1 is reached on the first forward step.
        return length > 1e-6f ? time / length : time > 0.0 ? 1.0 : 0.0;
    }

    private bool Advance(ref Playback p, double step, int gen)
    {
        BoundState s = p.State!;
        double t0 = p.Time, t1 = t0 + step * s.Speed;
        bool fresh = p.Fresh;
        // Both fields are stored before events fire, so the step is already complete when a
        // receiver runs.
        p.Fresh = false;
        p.Time = t1;
        return s.Events.Length == 0 || FireEvents(s, t0, t1, fresh, gen);
    }

    private bool Enter(in Playback p, int li, int gen)
    {
        StateMachineBehaviour[] bs = p.State!.Behaviours;
        if (bs.Length == 0) return true;
        AnimatorStateInfo info = InfoOf(p);
        for (int i = 0; i < bs.Length; i++)
        {
            // An exception is reported and the remaining behaviours still get their call.
            try { bs[i].OnStateEnter(this, info, li); }
            catch (Exception e) { World.Report(e); }
            if (gen != _generation) return false;
        }
        return true;
    }

    private bool Exit(in Playback p, int li, int gen)
    {
        StateMachineBehaviour[] bs = p.State!.Behaviours;
        if (bs.Length == 0) return true;
        AnimatorStateInfo info = InfoOf(p);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateExit(this, info, li); }
            catch (Exception e) { World.Report(e); }
            if (gen != _generation) return false;
        }
        return true;
    }

    private bool CallUpdates(int li, int gen)
    {
        LayerRuntime l = _layers[li];
        if (l.Current.State is not null && !CallEach(l.Current, li, 0, gen)) return false;
        return !l.InTransition || CallEach(l.Next, li, 0, gen);
    }

    private bool CallAfterPose(int li, int gen)
    {
        LayerRuntime l = _layers[li];
        if (l.Current.State is not null && !CallEach(l.Current, li, 1, gen)) return false;
        if (l.InTransition && !CallEach(l.Next, li, 1, gen)) return false;
        if (!l.Source.iKPass) return true;
        if (l.Current.State is not null && !CallEach(l.Current, li, 2, gen)) return false;
        return !l.InTransition || CallEach(l.Next, li, 2, gen);
    }

    /// <summary>Calls one hook (0 update, 1 move, 2 IK) on the behaviours of a playing state.</summary>
    private bool CallEach(in Playback p, int li, int hook, int gen)
    {
        StateMachineBehaviour[] bs = p.State!.Behaviours;
        if (bs.Length == 0) return true;
        AnimatorStateInfo info = InfoOf(p);
        for (int i = 0; i < bs.Length; i++)
        {
            try
            {
                switch (hook)
                {
                    case 0: bs[i].OnStateUpdate(this, info, li); break;
                    case 1: bs[i].OnStateMove(this, info, li); break;
                    default: bs[i].OnStateIK(this, info, li); break;
                }
            }
            catch (Exception e) { World.Report(e); }
            // Checked after a throwing callback too, since it may have re-bound the animator
            // before it threw.
            if (gen != _generation) return false;
        }
        return true;
    }
}
