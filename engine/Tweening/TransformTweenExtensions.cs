namespace Engine;

/// <summary>Tween shortcuts on transforms. The transform is each tween's target: destroying its object kills them.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tweens.To(() => transform.position, p => transform.position = p, end, duration).SetTarget(transform).SetSnapping(snapping);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tweens.To(() => transform.localPosition, p => transform.localPosition = p, end, duration).SetTarget(transform).SetSnapping(snapping);

    /// <summary>Moves the local position's x to <paramref name="end"/>, leaving y and z as they are at each update.</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float end, float duration, bool snapping = false) =>
        Tweens.To(() => transform.localPosition.x, x =>
        {
            Vector3 p = transform.localPosition;
            p.x = x;
            transform.localPosition = p;
        }, end, duration).SetTarget(transform).SetSnapping(snapping);

    /// <summary>Moves the local position's y to <paramref name="end"/>, leaving x and z as they are at each update.</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float end, float duration, bool snapping = false) =>
        Tweens.To(() => transform.localPosition.y, y =>
        {
            Vector3 p = transform.localPosition;
            p.y = y;
            transform.localPosition = p;
        }, end, duration).SetTarget(transform).SetSnapping(snapping);

    /// <summary>Scales to <paramref name="end"/> (local scale).</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.localScale, s => transform.localScale = s, end, duration).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float end, float duration) =>
        transform.DOScale(new Vector3(end, end, end), duration);

    /// <summary>
    /// Knocks the local scale by <paramref name="punch"/> and lets it oscillate back: <paramref name="vibrato"/>
    /// full oscillations, swinging past rest by <paramref name="elasticity"/> (0 to 1) of the way. Ends exactly at
    /// the scale it started from.
    /// </summary>
    public static PunchTweener DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(TweenManager.Of(World.Require()), () => transform.localScale, s => transform.localScale = s, punch, duration, vibrato, elasticity)
            .SetTarget(transform);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEuler"/> (degrees) along the shortest arc.</summary>
    public static Tweener<Quaternion> DORotate(this Transform transform, Vector3 endEuler, float duration) =>
        Tweens.To(() => transform.rotation, r => transform.rotation = r, Quaternion.Euler(endEuler), duration).SetTarget(transform);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees) along the shortest arc.</summary>
    public static Tweener<Quaternion> DOLocalRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Tweens.To(() => transform.localRotation, r => transform.localRotation = r, Quaternion.Euler(endEuler), duration).SetTarget(transform);

    /// <summary>Kills the tweens of this transform; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tweens.KillTarget(transform, complete);
}
