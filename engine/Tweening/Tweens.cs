namespace Engine;

/// <summary>
/// Makes and controls tweens in the running world. New tweens play at once (from the next tween pass) with the
/// default ease <see cref="Easing.Default"/>, one loop and no delay; configure them with the <c>Set…</c> and
/// <c>On…</c> calls of <see cref="TweenSettingsExtensions"/>.
/// </summary>
/// <remarks>Main thread only. Making a tween needs a running world; the queries and kills do nothing without one.</remarks>
public static class Tweens
{
    /// <summary>A tween of a float from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Make(getter, setter, end, duration);

    /// <summary>A tween of a <see cref="Vector2"/> from its current value to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Make(getter, setter, end, duration);

    /// <summary>A tween of a <see cref="Vector3"/> from its current value to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Make(getter, setter, end, duration);

    /// <summary>A tween of a <see cref="Vector4"/> from its current value to <paramref name="end"/>.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Make(getter, setter, end, duration);

    /// <summary>A tween of a <see cref="Color"/> from its current value to <paramref name="end"/>.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Make(getter, setter, end, duration);

    /// <summary>A tween of a rotation from its current value to <paramref name="end"/>, along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Make(getter, setter, end, duration);

    /// <summary>
    /// A tween of a plain number from <paramref name="from"/> to <paramref name="to"/> that only reports it, through
    /// <paramref name="onValue"/> on every update (a count-up on a label).
    /// </summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        new(TweenManager.Of(World.Require()), from, onValue, to, duration);

    /// <summary>An empty sequence to build with Append, Join, Insert and the interval and callback calls.</summary>
    public static Sequence Sequence() => new(TweenManager.Of(World.Require()));

    /// <summary>Kills the tweens with this id; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int Kill(object id, bool complete = false) => Control(id, byTarget: false, all: false, Op.Kill, complete);

    /// <summary>Kills the tweens that animate this target (a transform, a material). Returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) => Control(target, byTarget: true, all: false, Op.Kill, complete);

    /// <summary>Kills every tween of the running world. Returns how many.</summary>
    public static int KillAll(bool complete = false) => Control(null, byTarget: false, all: true, Op.Kill, complete);

    /// <summary>Resumes the tweens with this id. Returns how many.</summary>
    public static int PlayById(object id) => Control(id, byTarget: false, all: false, Op.Play, false);

    /// <summary>Pauses the tweens with this id. Returns how many.</summary>
    public static int PauseById(object id) => Control(id, byTarget: false, all: false, Op.Pause, false);

    /// <summary>Makes the tweens with this id jump to their end. Returns how many.</summary>
    public static int CompleteById(object id) => Control(id, byTarget: false, all: false, Op.Complete, false);

    /// <summary>True when a live tween has this id (playing or paused).</summary>
    public static bool IsTweening(object id) => TweenManager.Find()?.CountMatches(id, byTarget: false, all: false) > 0;

    /// <summary>True when a live tween animates this target.</summary>
    public static bool IsTweeningTarget(object target) => TweenManager.Find()?.CountMatches(target, byTarget: true, all: false) > 0;

    /// <summary>The live tweens of the running world that play on their own (not counting those inside sequences).</summary>
    public static int ActiveCount => TweenManager.Find()?.CountMatches(null, byTarget: false, all: true) ?? 0;

    /// <summary>Advances the tweens made with <see cref="UpdateType.Manual"/> by the given game and real seconds.</summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime) =>
        TweenManager.Find()?.Tick(UpdateType.Manual, deltaTime, unscaledDeltaTime);

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct =>
        new(TweenManager.Of(World.Require()), getter, setter, end, duration);

    private enum Op
    {
        Kill,
        Play,
        Pause,
        Complete,
    }

    private static int Control(object? key, bool byTarget, bool all, Op op, bool complete)
    {
        TweenManager? manager = TweenManager.Find();
        if (manager is null) return 0;
        // Collected first: killing or completing calls back, and a callback may make or kill tweens.
        List<Tween> matches = manager.RentMatches(key, byTarget, all);
        int n = matches.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Tween t = matches[i];
                switch (op)
                {
                    case Op.Kill: t.Kill(complete); break;
                    case Op.Play: t.Play(); break;
                    case Op.Pause: t.Pause(); break;
                    case Op.Complete: t.Complete(); break;
                }
            }
        }
        finally
        {
            manager.ReturnMatches(matches);
        }
        return n;
    }
}
