using Engine;

namespace Tessara;

public partial class MoveController
{
    /// <summary>One frame of movement, called by the owner: follow, else path, else dash, else joystick; idle with an end callback still registered, that callback hears 0.</summary>
    public void Update()
    {
        if (_appearence is null) return;
        float timespan = AverageTime;
        if (_target is not null) DoTarget(timespan);
        else if (_path is not null) DoPath(timespan);
        else if (_rushMove is not null) DoRushMove(timespan);
        else if (Forward != Vector3.zero) DoJoystick(timespan);
        else if (_callBack is not null) Cancel(false);
    }

    /// <summary>Turns the object toward <paramref name="fw"/>: by <see cref="AngleSmoothRate"/> of the angle when <paramref name="isSmooth"/>, else at once; never while <see cref="DirLock"/>.</summary>
    public void SmoothForward(Vector3 fw, bool isSmooth)
    {
        Appearence ap = _appearence!;
        // A zero direction names no facing.
        if (DirLock || fw == Vector3.zero || ap.Forward == fw) return;
        ap.Forward = isSmooth ? Vector3.Slerp(ap.Forward, fw, AngleSmoothRate) : fw;
    }

    /// <summary>Puts the ground height of the current scene's height map into <paramref name="pos"/>; false without a height map or without walkable ground there.</summary>
    public bool SamplerPosition(ref Vector3 pos)
    {
        HeightMap? map = SceneMgr.CurHeightMap;
        return map is not null && map.SamplePosition(ref pos);
    }

    /// <summary>
    /// Whether a step to <paramref name="targetPos"/> is blocked: the object's box, cast along its facing over the
    /// step's length, meets something on the obstacle layers that is not part of the object, or the point is not legal
    /// ground of the current height map. A scene without a height map has no illegal ground.
    /// </summary>
    public bool HasObstacle(Vector3 targetPos, out RaycastHit hit)
    {
        Appearence ap = _appearence!;
        Transform mover = ap.MoveTransform;
        Vector3 from = ap.Position;
        float distance = (targetPos - from).magnitude;
        if (distance > 0f && Physics.BoxCast(from, _halfExtent, ap.Forward, out hit, mover.rotation, distance, ObstacleLayerMask, QueryTriggerInteraction.UseGlobal, mover))
        {
            return true;
        }
        hit = default;
        HeightMap? map = SceneMgr.CurHeightMap;
        return map is not null && !map.IsLegalArea(targetPos);
    }

    /// <inheritdoc cref="HasObstacle(Vector3, out RaycastHit)"/>
    public bool HasObstacle(Vector3 targetPos) => HasObstacle(targetPos, out _);

    private void DoPath(float timespan)
    {
        if (MoveLock) return;
        CapQueue<Vector3> queue = _path!;
        Appearence ap = _appearence!;
        if (Speed > 0f && queue.Count > 0)
        {
            int stamp = _commandStamp;
            Vector3 p = ap.Position;
            Vector3 fw = ap.Forward;
            while (queue.Count > 0)
            {
                Vector3 q = queue.Peek();
                var d = new Vector3(q.x - p.x, 0f, q.z - p.z);
                float reach = timespan * Speed;
                if (d.sqrMagnitude >= reach * reach)
                {
                    fw = d.normalized;
                    p += fw * Speed * timespan;
                    break;
                }
                queue.Dequeue();
                p = q;
                if (_onPath is not null)
                {
                    _onPath(queue);
                    // The point callback issued a command or cancelled: the new movement owns the controller now.
                    if (stamp != _commandStamp || !ReferenceEquals(_path, queue)) return;
                }
                timespan -= d.magnitude / Speed;
            }
            if (!SamplerPosition(ref p)) p.y = ap.Position.y;
            SmoothForward(fw, true);
            ap.Position = p;
            if (queue.Count == 1 && _sqrStopDistance != 0f && _target is null
                && MathExtensions.SqrXZDistance(ap.Position, queue.Peek()) < _sqrStopDistance)
            {
                EndPath();
                return;
            }
        }
        if (queue.Count == 0 && _target is null) EndPath();
    }

    /// <summary>A walk that came to its end: the queue goes back, then the end callback hears 0.</summary>
    private void EndPath()
    {
        _path?.Dispose();
        _path = null;
        Action<int>? cb = _callBack;
        _callBack = null;
        cb?.Invoke((int)LocalCode.SUCCESS);
    }

    private void DoRushMove(float timespan)
    {
        RushMoveParams rush = _rushMove!;
        rush._elapsed_time += timespan;
        Vector3 v = rush.GetMoveVector();
        SmoothForward(rush._forward, true);
        float sqr = rush._sqrDistance;
        bool done = sqr < 0.01f || sqr <= v.sqrMagnitude;
        Vector3 next = done ? rush._dest_pos : rush._sour_pos + v;
        if (SamplerPosition(ref next) && !HasObstacle(next))
        {
            _appearence!.Position = next;
            if (!done) return;
        }
        // Reached, no ground, no height map or an obstacle: the dash is over, and the object stays where it got to.
        Action<int>? cb = _callBack;
        _callBack = null;
        _rushMove = null;
        cb?.Invoke((int)LocalCode.SUCCESS);
    }

    private void DoJoystick(float timespan)
    {
        if (MoveLock) return;
        Appearence ap = _appearence!;
        SmoothForward(Forward, true);
        Vector3 step = ap.Forward * Speed * timespan;
        if (step == Vector3.zero) return;
        Vector3 current = ap.Position;
        Vector3 next = current + step;
        if (!SamplerPosition(ref next)) next.y = current.y;
        if (CheckObstacle && HasObstacle(next)) next = current;
        ap.Position = next;
    }
}
