namespace Engine;

/// <summary>
/// A world's animation pass: every live animator, in the order they became live, advanced once per frame by the
/// scaled frame time at <see cref="FramePhase.Animation"/>.
/// </summary>
/// <remarks>
/// An animator that becomes live during the pass first advances in the next one; one that stops being live is
/// skipped and leaves the list at the start of a pass. A pass allocates nothing.
/// </remarks>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private bool _dirty;

    private AnimationSystem(World world) => world.AddSystem(this, FramePhase.Animation);

    /// <summary>The world's animation pass, made (and hooked into the frame) on first use.</summary>
    public static AnimationSystem Of(World world) => world.GetService(static w => new AnimationSystem(w));

    /// <summary>The running world's pass, or null when no world runs or no animator was ever live in it.</summary>
    public static AnimationSystem? Find()
    {
        World? w = World.Current;
        return w is not null && w.TryGetService(out AnimationSystem? s) ? s : null;
    }

    /// <summary>Animators in the list, ones that stopped being live and are not yet dropped included.</summary>
    public int ListedCount => _animators.Count;

    public void Add(Animator animator)
    {
        if (animator.InSystem) return;
        animator.InSystem = true;
        _animators.Add(animator);
    }

    public void MarkDirty() => _dirty = true;

    void IFrameSystem.Tick(World world)
    {
        if (_dirty)
        {
            _dirty = false;
            int w = 0;
            for (int r = 0; r < _animators.Count; r++)
            {
                Animator a = _animators[r];
                if (a.isActiveAndEnabled) _animators[w++] = a;
                else a.InSystem = false;
            }
            _animators.RemoveRange(w, _animators.Count - w);
        }
        float dt = world.DeltaTime;
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            Animator a = _animators[i];
            if (!a.isActiveAndEnabled) continue;
            try { a.Pass(dt); }
            catch (Exception e) { World.Report(e); }
        }
    }
}
