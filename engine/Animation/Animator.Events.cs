namespace Engine;

public sealed partial class Animator
{
    /// <summary>The most passes over a looping clip whose events one step fires; a longer step skips the earlier passes.</summary>
    private const int MaxLoopPassesPerStep = 64;

    /// <summary>
    /// Fires the state's events whose moments lie in the step from <paramref name="t0"/> to <paramref name="t1"/>
    /// (seconds in the state, not wrapped). An event at clip time e happens at e + k × length for every pass k of
    /// a looping clip, at e alone otherwise; each moment fires once: the step's end counts, its start only when
    /// the state has just started. A backward step fires the moments it crosses in reverse order.
    /// </summary>
    private bool FireEvents(BoundState s, double t0, double t1, bool fresh, int gen)
    {
        AnimationEvent[] events = s.Events;
        double length = s.Length;
        bool loop = s.Loop && length > 1e-6;
        if (t1 >= t0)
        {
            if (t1 == t0 && !fresh) return true;
            long first = loop ? (long)Math.Floor(t0 / length) : 0, last = loop ? (long)Math.Floor(t1 / length) : 0;
            if (last - first >= MaxLoopPassesPerStep) first = last - MaxLoopPassesPerStep + 1;
            for (long pass = first; pass <= last; pass++)
            {
                double origin = loop ? pass * length : 0.0;
                for (int i = 0; i < events.Length; i++)
                {
                    double at = origin + events[i].time;
                    if ((at > t0 || (fresh && at == t0)) && at <= t1 && !Fire(events[i], s, at, gen)) return false;
                }
            }
            return true;
        }
        long top = loop ? (long)Math.Floor(t0 / length) : 0, bottom = loop ? (long)Math.Floor(t1 / length) : 0;
        if (top - bottom >= MaxLoopPassesPerStep) bottom = top - MaxLoopPassesPerStep + 1;
        for (long pass = top; pass >= bottom; pass--)
        {
            double origin = loop ? pass * length : 0.0;
            for (int i = events.Length - 1; i >= 0; i--)
            {
                double at = origin + events[i].time;
                if ((at < t0 || (fresh && at == t0)) && at >= t1 && !Fire(events[i], s, at, gen)) return false;
            }
        }
        return true;
    }

    private bool Fire(AnimationEvent e, BoundState s, double at, int gen)
    {
        e.animatorStateInfo = InfoAt(s, at);
        e.isFiredByAnimator = true;
        gameObject.SendMessage(e.functionName, e);
        return gen == _generation && !IsDestroyed;
    }
}
