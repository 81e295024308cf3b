namespace Engine;

public sealed partial class PathTweener
{
    /// <summary>The smallest look-ahead: enough to read the path's direction at the object's own point.</summary>
    public const float MinimumLookAhead = 0.0001f;

    private enum LookKind
    {
        None,
        Ahead,
        Position,
        Transform,
    }

    private LookKind _look;
    private float _lookAhead;
    private Vector3 _lookPosition;
    private Transform? _lookTransform;

    /// <summary>How far ahead along the path the object looks, as a fraction of the path; 0 when it does not look ahead.</summary>
    public float LookAhead => _look == LookKind.Ahead ? _lookAhead : 0f;

    internal void SetLookAheadCore(float amount)
    {
        _look = LookKind.Ahead;
        _lookAhead = float.IsNaN(amount) ? MinimumLookAhead : Math.Clamp(amount, MinimumLookAhead, 1f);
    }

    internal void SetLookAtCore(Vector3 worldPoint)
    {
        _look = LookKind.Position;
        _lookPosition = worldPoint;
    }

    internal void SetLookAtCore(Transform? target)
    {
        _look = target is null ? LookKind.None : LookKind.Transform;
        _lookTransform = target;
    }

    internal void ClearLookCore()
    {
        _look = LookKind.None;
        _lookTransform = null;
    }

    /// <summary>Turns the transform by the look-at choice, the path mode and the rotation locks; <paramref name="p"/> is the point just written.</summary>
    private void Orient(Vector3 p, float eased, bool backwards)
    {
        if (PathMode == PathMode.Ignore || _look == LookKind.None) return;
        Vector3 dir;
        switch (_look)
        {
            case LookKind.Ahead:
                dir = AheadDirection(eased, backwards);
                break;
            case LookKind.Position:
                dir = ToPathSpace(_lookPosition) - p;
                break;
            default:
                if (!EngineObject.Alive(_lookTransform)) return;
                dir = ToPathSpace(_lookTransform!.position) - p;
                break;
        }
        Quaternion rotation;
        switch (PathMode)
        {
            case PathMode.TopDown2D:
                dir.y = 0f;
                if (dir.sqrMagnitude < 1e-10f) return;
                rotation = Quaternion.LookRotation(dir, Vector3.up);
                break;
            case PathMode.Sidescroller2D:
                dir.z = 0f;
                if (dir.sqrMagnitude < 1e-10f) return;
                rotation = Quaternion.AngleAxis(MathF.Atan2(dir.y, dir.x) * Mathf.Rad2Deg, Vector3.forward);
                break;
            default:
                if (dir.sqrMagnitude < 1e-10f) return;
                rotation = Quaternion.LookRotation(dir, Vector3.up);
                break;
        }
        if ((LockRotation & (AxisConstraint.X | AxisConstraint.Y | AxisConstraint.Z)) != 0)
        {
            Vector3 e = rotation.eulerAngles;
            if ((LockRotation & AxisConstraint.X) != 0) e.x = _startEuler.x;
            if ((LockRotation & AxisConstraint.Y) != 0) e.y = _startEuler.y;
            if ((LockRotation & AxisConstraint.Z) != 0) e.z = _startEuler.z;
            rotation = Quaternion.Euler(e);
        }
        if (IsLocal) _transform.localRotation = rotation;
        else _transform.rotation = rotation;
    }

    /// <summary>
    /// The direction from the object's point to the point the look-ahead names, the way the object travels. Near the
    /// end of an open path, where nothing lies ahead, it is the direction of the path's last stretch of that length.
    /// </summary>
    private Vector3 AheadDirection(float eased, bool backwards)
    {
        float a = _lookAhead;
        float from = eased, to = backwards ? eased - a : eased + a;
        if (!IsClosed)
        {
            from = Mathf.Clamp01(from);
            if (to > 1f)
            {
                to = 1f;
                from = Math.Max(0f, 1f - a);
            }
            else if (to < 0f)
            {
                to = 0f;
                from = Math.Min(1f, a);
            }
        }
        return _path.PointAt(to) - _path.PointAt(from);
    }

    /// <summary>A world point in the space the waypoints are in.</summary>
    private Vector3 ToPathSpace(Vector3 world)
    {
        if (!IsLocal) return world;
        Transform? parent = _transform.Parent;
        return parent is null ? world : parent.InverseTransformPoint(world);
    }
}
