using Engine;

namespace Game;

/// <summary>
/// A view's pop-in or shrink-out: the root's uniform local scale eased from one value to another over
/// <see cref="View.TransitionSeconds"/> of real time (so it also ends while the game's time stands still). One per
/// view, reused for every transition; the view manager advances the running ones once a frame. Allocates nothing.
/// </summary>
internal sealed class ViewTransition
{
    /// <summary>What the view does when the transition reaches its end.</summary>
    internal enum Ending
    {
        Showed,
        Hided,
    }

    private readonly View _view;
    private float _from;
    private float _to;
    private float _elapsed;
    private Ease _ease;
    private Ending _ending;

    internal ViewTransition(View view) => _view = view;

    internal bool Running { get; private set; }

    /// <summary>Starts easing the scale from <paramref name="from"/> to <paramref name="to"/>; the view hears <paramref name="ending"/> at the end.</summary>
    internal void Start(float from, float to, Ease ease, Ending ending)
    {
        _from = from;
        _to = to;
        _ease = ease;
        _ending = ending;
        _elapsed = 0f;
        Running = true;
        Controller.UIMgr.AddTransition(this);
    }

    /// <summary>
    /// Stops a running transition; with <paramref name="complete"/> it first jumps to its end and the view hears its
    /// ending, as if the rest had played at once. Nothing when none runs.
    /// </summary>
    internal void Stop(bool complete)
    {
        if (!Running) return;
        Running = false;
        Controller.UIMgr.RemoveTransition(this);
        if (!complete) return;
        Apply(1f);
        _view.OnTransitionEnded(_ending);
    }

    /// <summary>Advances by <paramref name="seconds"/>; at the end the transition leaves the manager's list and the view hears its ending.</summary>
    internal void Advance(float seconds)
    {
        if (!Running) return;
        _elapsed += seconds;
        float u = _elapsed >= View.TransitionSeconds ? 1f : _elapsed / View.TransitionSeconds;
        Apply(u);
        if (u < 1f) return;
        // Off the running list before the view hears its ending: the ending may start this same transition again
        // (a view shown again as its hide ends), and that new run must stay on the list.
        Running = false;
        Controller.UIMgr.RemoveTransition(this);
        _view.OnTransitionEnded(_ending);
    }

    private void Apply(float u)
    {
        Transform? t = _view.ViewRoot?.transform;
        if (t is null) return;
        float s = u >= 1f ? _to : _from + (_to - _from) * Easing.Evaluate(_ease, u);
        t.localScale = new Vector3(s, s, s);
    }
}
