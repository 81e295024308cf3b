namespace Engine;

/// <summary>
/// A world's tweens and their per-frame pass: normal tweens after the behaviours' updates, late tweens after the
/// late updates, manual tweens when asked. Tweens advance in the order they were made.
/// </summary>
/// <remarks>
/// A pass visits the tweens that existed when it began: a tween made during the pass (in a callback) first
/// advances in the next pass, and a tween killed during the pass is skipped if its turn has not come. Dead and
/// nested tweens leave the list at the start of a pass, never in the middle of one. A pass allocates nothing.
/// </remarks>
internal sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    // Lists lent to kill-by-id and the like; a stack because a kill callback may kill more.
    private readonly Stack<List<Tween>> _spareLists = new();
    private int _passDepth;
    private bool _dirty;

    public TweenManager(World world)
    {
        world.AddSystem(new Pass(this, UpdateType.Normal), FramePhase.AfterUpdate);
        world.AddSystem(new Pass(this, UpdateType.Late), FramePhase.AfterLateUpdate);
    }

    /// <summary>The world's manager, made (and hooked into the frame) on first use.</summary>
    public static TweenManager Of(World world) => world.GetService(static w => new TweenManager(w));

    /// <summary>The running world's manager if it has one; null when no world runs or no tween was ever made.</summary>
    public static TweenManager? Find()
    {
        World? world = World.Current;
        return world is not null && world.TryGetService(out TweenManager? m) ? m : null;
    }

    /// <summary>Tweens in the list, dead ones not yet dropped included.</summary>
    public int ListedCount => _tweens.Count;

    /// <summary>
    /// The live tweens that play on their own and match: by target (same object), by id (equal), or all of them
    /// when <paramref name="all"/>. The list is lent: give it back with <see cref="ReturnMatches"/>.
    /// </summary>
    public List<Tween> RentMatches(object? key, bool byTarget, bool all)
    {
        List<Tween> list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>();
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && t.Parent is null && Matches(t, key, byTarget, all)) list.Add(t);
        }
        return list;
    }

    public void ReturnMatches(List<Tween> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    /// <summary>How many live tweens that play on their own match (see <see cref="RentMatches"/>).</summary>
    public int CountMatches(object? key, bool byTarget, bool all)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && t.Parent is null && Matches(t, key, byTarget, all)) n++;
        }
        return n;
    }

    private static bool Matches(Tween t, object? key, bool byTarget, bool all) =>
        all || (key is not null && (byTarget ? ReferenceEquals(t.Target, key) : Equals(t.Id, key)));

    public void Add(Tween tween) => _tweens.Add(tween);

    public void MarkDirty() => _dirty = true;

    /// <summary>Advances every live tween of <paramref name="type"/> by its time source.</summary>
    public void Tick(UpdateType type, float deltaTime, float unscaledDeltaTime)
    {
        if (_dirty && _passDepth == 0) Compact();
        _passDepth++;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                Tween t = _tweens[i];
                if (!t.IsActive || t.Parent is not null || PassOf(t.UpdateType) != type) continue;
                try
                {
                    if ((t.TargetObject is not null && !EngineObject.Alive(t.TargetObject))) t.KillNow();
                    else t.Advance(t.IsIndependentUpdate ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    // Callbacks and setters are guarded inside the tween; this is the last line, so one tween never stops the rest.
                    World.Report(e);
                }
            }
        }
        finally
        {
            _passDepth--;
        }
    }

    private static UpdateType PassOf(UpdateType type) => type == UpdateType.Fixed ? UpdateType.Normal : type;

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            Tween t = _tweens[r];
            if (t.IsActive && t.Parent is null) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private sealed class Pass : IFrameSystem
    {
        private readonly TweenManager _manager;
        private readonly UpdateType _type;

        public Pass(TweenManager manager, UpdateType type)
        {
            _manager = manager;
            _type = type;
        }

        public void Tick(World world) => _manager.Tick(_type, world.DeltaTime, world.UnscaledDeltaTime);
    }
}
