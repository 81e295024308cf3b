using Engine;

namespace Tessara;

public partial class MoveController
{
    /// <summary>
    /// One frame of a follow: waits while the target is within the follow distance and no path was planned yet,
    /// arrives within the stop distance when the line to the target is clear, keeps walking its path while the first
    /// world object straight ahead is the target, and otherwise plans anew (on the navigation mesh, or straight at the
    /// target).
    /// </summary>
    private void DoTarget(float timespan)
    {
        if (MoveLock || Speed <= 0f) return;
        Transform? target = _target!.self;
        if (!EngineObject.Alive(target) || (_doNav && SceneMgr.CurNavigation is null))
        {
            Cancel(false);
            return;
        }
        Appearence ap = _appearence!;
        Transform mover = ap.MoveTransform;
        Vector3 p = ap.Position;
        Vector3 t = target!.position;
        float d2 = MathExtensions.SqrXZDistance(p, t);
        if (d2 <= _sqrFollowDistance && !_filledPath) return;

        bool blocked = IsBlocked(p, t, target, mover);
        bool facing = IsFacing(p, ap.Forward, target, mover);

        if (_path is not null && d2 < _sqrStopDistance && !blocked)
        {
            _path.Dispose();
            _path = null;
            _filledPath = false;
            _doTargetFristed = false;
            if (_foreverFollow) return;
            Action<int>? cb = _callBack;
            _callBack = null;
            _target = null;
            cb?.Invoke((int)LocalCode.SUCCESS);
            return;
        }

        if (facing && _filledPath && _path is { Count: > 0 })
        {
            // Straight ahead is the target: the current path still leads there.
        }
        else if (facing && _filledPath && _path is null)
        {
            return;
        }
        else if (!Plan(p, t))
        {
            return;
        }

        if (_path is null) return;
        if (_filledPath && !_doTargetFristed)
        {
            _doTargetFristed = true;
            if (_onStart is not null)
            {
                int stamp = _commandStamp;
                _onStart();
                if (stamp != _commandStamp) return;
            }
        }
        DoPath(timespan);
    }

    /// <summary>
    /// Whether something on the obstacle layers lies between the object and the target. The object's own colliders
    /// never count, and neither does the target's: a hit on the target itself means the way to it is clear.
    /// </summary>
    private static bool IsBlocked(Vector3 from, Vector3 to, Transform target, Transform mover)
    {
        if (!Physics.Linecast(from, to, out RaycastHit hit, ObstacleLayerMask, QueryTriggerInteraction.UseGlobal, mover)) return false;
        Transform hitTransform = hit.transform;
        return hitTransform is null || !hitTransform.IsChildOf(target);
    }

    /// <summary>Whether the first world object straight ahead of the object (its own colliders aside) is the target or part of it.</summary>
    private bool IsFacing(Vector3 from, Vector3 forward, Transform target, Transform mover)
    {
        _ray = new Ray(from, forward);
        int count = Physics.RaycastNonAlloc(_ray, _hitInfos, 1000f, LayerMaskOf(LayerDefine.Appearence), QueryTriggerInteraction.UseGlobal, mover);
        bool facing = count > 0 && EngineObject.Alive(_hitInfos[0].transform) && _hitInfos[0].transform.IsChildOf(target);
        // The hit records hold colliders: they are not kept past the query.
        for (int i = 0; i < count; i++) _hitInfos[i] = default;
        return facing;
    }

    /// <summary>
    /// Plans a new path to the target; false when the search found none (no step this frame, the old path stays).
    /// A search that failed is not run again while neither end has moved, since it would fail the same way (a target
    /// standing in water off the mesh), and its failure is logged once per target until a search succeeds again.
    /// </summary>
    private bool Plan(Vector3 from, Vector3 to)
    {
        if (_doNav)
        {
            if (_failedPlan && Same(from, _failedFrom) && Same(to, _failedTo)) return false;
            Transform? target = _target?.self;
            bool warn = !ReferenceEquals(_warnedFor, target);
            CapQueue<CapQueue<Vector3>>? corners = SceneMgr.CurNavigation!.StartSearch(from, to, _navFlags, out _, warn);
            if (corners is null || corners.Count == 0)
            {
                corners?.Dispose();
                _failedPlan = true;
                _failedFrom = from;
                _failedTo = to;
                _warnedFor = target;
                return false;
            }
            _failedPlan = false;
            _warnedFor = null;
            _path?.Dispose();
            _path = corners.Dequeue();
            while (corners.Count > 0) corners.Dequeue().Dispose();
            corners.Dispose();
        }
        else
        {
            _path?.Dispose();
            _path = CapQueue<Vector3>.Alloc(8);
            _path.Enqueue(to);
        }
        _filledPath = true;
        return true;
    }

    private static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
}
