using Engine;

namespace Tessara;

/// <summary>
/// Moves its object along an authored path from the path table and reports each waypoint it reaches with the
/// waypoint's event id, then loops or finishes as the path says. The visitors and display animals of the zoo walk
/// their routes with it.
/// </summary>
/// <remarks>
/// A step is reported when the object comes within a squared distance of <see cref="StepDistanceSqr"/> of the
/// waypoint it heads for (tested every frame, also while paused), or when the path tween passes that waypoint,
/// whichever comes first: a waypoint the distance test misses (a fast path, a long frame, a curve that cuts a
/// corner, a loop that builds on the last) never holds up the ones after it. Main thread only.
/// </remarks>
public sealed partial class TweenPath : Behaviour
{
    /// <summary>How close, squared, the object must come to a waypoint for the distance test to report it.</summary>
    public const float StepDistanceSqr = 0.1f;

    /// <summary>The path being played (a copy starting at the chosen waypoint when played from one above 0).</summary>
    public TweenPathData? Data;

    /// <summary>Called with the index of each waypoint reached (counted in <see cref="Data"/>) and its event id.</summary>
    public Action<uint, int>? OnStepCallback;

    /// <summary>Called when the path ends: after its last loop, or when <see cref="KillTween"/> stops it.</summary>
    public Action? OnTweenFinish;

    private uint _stepIndex;
    private uint _loopCount;
    private PathTweener? _tween;

    // A path that finished by its step count while its tween still closes the last loop: left to end its move, but
    // killed by the next play so two tweens never drive the object at once.
    private PathTweener? _finishing;

    /// <summary>The waypoint to be reached next.</summary>
    internal uint StepIndex => _stepIndex;

    /// <summary>Loops completed.</summary>
    internal uint LoopCount => _loopCount;

    /// <summary>The path tween while a path plays or is paused; null when idle.</summary>
    internal PathTweener? Tween => _tween;

    /// <summary>True while a path is loaded into the component, playing or paused.</summary>
    public bool HasTween => _tween is not null;

    /// <summary>
    /// Plays path <paramref name="pathId"/> from waypoint <paramref name="setpIndex"/>; from an index above 0 the
    /// path is a copy holding the waypoints and event ids from that index on, so steps count from 0 again. With
    /// <paramref name="moveToStartPoint"/> the object is first placed on the first played waypoint. A path already
    /// playing is stopped without finishing, and the step count starts afresh.
    /// </summary>
    /// <param name="onFailed">Called with the path id when nothing can play: the id is not in the table, or it has no waypoint at that index.</param>
    /// <returns>Whether the path plays.</returns>
    public bool PlayByPathID(uint pathId, uint setpIndex, bool moveToStartPoint, Action<uint>? onFailed = null)
    {
        if (!_pathDataDict.TryGetValue(pathId, out TweenPathData? data))
        {
            ULogger.Error(0, "加载路径数据失败,找不到该id的路径，路径id：{0}", pathId);
            onFailed?.Invoke(pathId);
            return false;
        }
        if (setpIndex >= (uint)data.wps.Length)
        {
            ULogger.Error(0, "path {0} cannot play from waypoint {1}: it has {2} waypoints", pathId, setpIndex, data.wps.Length);
            onFailed?.Invoke(pathId);
            return false;
        }
        Data = setpIndex == 0 ? data : From(data, (int)setpIndex);
        CreateTween(Data);
        if (moveToStartPoint)
        {
            if (Data.isLocal) transform.localPosition = Data.wps[0];
            else transform.position = Data.wps[0];
        }
        DoPlay();
        return true;
    }

    /// <summary>Resumes the path; nothing when none plays.</summary>
    public void DoPlay() => _tween?.Play();

    /// <summary>Pauses the path where it is; nothing when none plays.</summary>
    public void DoPause() => _tween?.Pause();

    /// <summary>Stops the path where it is, if one plays, and then finishes as on completion: <see cref="OnTweenFinish"/> is called even when no path played.</summary>
    public void KillTween()
    {
        _tween?.Kill();
        StopFinishing();
        Finish();
    }

    private static TweenPathData From(TweenPathData data, int start)
    {
        TweenPathData copy = data.Clone();
        copy.wps = data.wps[start..];
        copy.eventIds = data.eventIds is null ? null : start < data.eventIds.Length ? data.eventIds[start..] : Array.Empty<int>();
        return copy;
    }

    private void CreateTween(TweenPathData d)
    {
        _tween?.Kill();
        StopFinishing();
        ResetSteps();
        PathTweener t = d.isLocal
            ? transform.DOLocalPath(d.wps, d.duration, d.pathType, d.pathMode, d.resolution)
            : transform.DOPath(d.wps, d.duration, d.pathType, d.pathMode, d.resolution);
        t.SetId(d.id);
        if (d.easeType == Ease.Custom)
        {
            if (d.customCurve is { } curve) t.SetEase(curve.Evaluate);
            else
            {
                ULogger.Warn(0, "path {0} asks for its custom ease curve but stores none: it plays linear", d.id);
                t.SetEase(Ease.Linear);
            }
        }
        else if (d.easeType is >= Ease.Unset and < Ease.Custom)
        {
            t.SetEase(d.easeType);
        }
        else
        {
            ULogger.Warn(0, "path {0} names the ease {1}, which does not exist: it plays linear", d.id, (int)d.easeType);
            t.SetEase(Ease.Linear);
        }
        t.SetUpdate(d.updateType).SetOptions(d.isClosedPath, AxisConstraint.None, d.lockRotation)
            .SetDelay(d.delay).SetLoops(d.loops, d.loopType).SetSpeedBased(d.isSpeedBased);
        switch (d.orientType)
        {
            case TweenPathOrient.LookAtPosition:
                t.SetLookAt(d.lookAtPosition);
                break;
            case TweenPathOrient.LookAtTransform:
                if (EngineObject.Alive(d.lookAtTransform)) t.SetLookAt(d.lookAtTransform);
                break;
            case TweenPathOrient.ToPath:
                t.SetLookAt(d.lookAhead);
                break;
        }
        _onReached ??= OnReached;
        t.OnWaypointChange(_onReached).SetAutoPlay(false);
        _tween = t;
        BeginLeg();
    }

    /// <summary>The path ends: the tween is forgotten, the count starts afresh, then the finish callback runs.</summary>
    private void Finish()
    {
        ResetSteps();
        _tween = null;
        OnTweenFinish?.Invoke();
    }

    /// <summary>Completion by the step count: the tween may still be closing its last loop, so it is left to end its move.</summary>
    private void Complete()
    {
        if (_tween is { IsActive: true } t)
        {
            t.OnWaypointChange(null);
            _finishing = t;
        }
        Finish();
    }

    private void StopFinishing()
    {
        _finishing?.Kill();
        _finishing = null;
    }

    protected override void Update()
    {
        if (_tween is null || Data is null) return;
        int generation = _generation;
        CatchUp();
        if (generation != _generation || _tween is null) return;
        Vector3 at = Data.isLocal ? transform.localPosition : transform.position;
        if ((at - Data.wps[_stepIndex]).sqrMagnitude <= StepDistanceSqr)
        {
            _early.Enqueue((int)_stepIndex);
            FireStep();
        }
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        StopFinishing();
        _tween = null;
    }
}
