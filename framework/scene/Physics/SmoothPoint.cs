using Engine;

namespace Tessara;

/// <summary>
/// A point on a child of a moving object that trails its parent with damped height and, when configured, damped
/// horizontal movement, so that a camera following it does not shake with the gait or small hops. A height jump of
/// <see cref="yThreshold"/> or more, or a horizontal jump beyond <see cref="xzThreshold"/>, snaps.
/// </summary>
/// <remarks>
/// It moves in the late update, after the frame's movement. The horizontal damping steps by the mean of the last four
/// real frame times and is capped by the owner's move speed times <see cref="speedRate"/>. Allocates nothing per frame.
/// </remarks>
public sealed class SmoothPoint : Behaviour
{
    [SerializeField] private float _ySmooth = 0.3f;
    [SerializeField] private float _xzSmooth = 0.1f;
    [SerializeField] private float _yThreshold = 3.5f;
    [SerializeField] private float _xzThreshold;
    [SerializeField] private float _speedRate = 1.1f;

    /// <summary>Running velocity of the height damping.</summary>
    public float heightSpeed;

    /// <summary>Real time of the previous frame.</summary>
    public float preTime;

    /// <summary>Running velocity of the horizontal damping.</summary>
    public Vector3 xzSpeed;

    /// <summary>The point's position after the previous frame.</summary>
    public Vector3 prePos;

    /// <summary>The world object found among the point's ancestors, or null.</summary>
    public Appearence? ap;

    /// <summary>The last four real-time frame deltas, oldest first.</summary>
    public readonly float[] preDeltas = new float[4];

    /// <summary>The transform the point trails.</summary>
    public Transform? parent;

    /// <summary>Damping time of height changes, in seconds.</summary>
    public float ySmooth { get => _ySmooth; set => _ySmooth = value; }

    /// <summary>Damping time of horizontal movement, in seconds.</summary>
    public float xzSmooth { get => _xzSmooth; set => _xzSmooth = value; }

    /// <summary>Height difference from which the point snaps instead of damping.</summary>
    public float yThreshold { get => _yThreshold; set => _yThreshold = value; }

    /// <summary>Squared horizontal distance below which the point damps horizontally; 0 always snaps.</summary>
    public float xzThreshold { get => _xzThreshold; set => _xzThreshold = value; }

    /// <summary>Factor on the owner's move speed that caps the horizontal damping speed.</summary>
    public float speedRate { get => _speedRate; set => _speedRate = value; }

    /// <summary>Trails <paramref name="newParent"/> from now on, as its child.</summary>
    public void SetParent(Transform? newParent)
    {
        parent = newParent;
        transform.Attach(newParent);
    }

    protected override void Awake()
    {
        parent = transform.Parent;
        prePos = transform.position;
        ap = GetComponentInParent<Appearence>(includeInactive: true);
        preTime = Time.realtimeSinceStartup;
    }

    protected override void LateUpdate()
    {
        float now = Time.realtimeSinceStartup;
        preDeltas[0] = preDeltas[1];
        preDeltas[1] = preDeltas[2];
        preDeltas[2] = preDeltas[3];
        preDeltas[3] = now - preTime;
        if (!EngineObject.Alive(parent))
        {
            preTime = now;
            return;
        }
        Vector3 target = parent!.position;

        float y = MathF.Abs(prePos.y - target.y) < _yThreshold
            ? Mathf.SmoothDamp(prePos.y, target.y, ref heightSpeed, _ySmooth, Time.deltaTime)
            : target.y;

        float x = target.x, z = target.z;
        if (MathExtensions.SqrXZDistance(prePos, target) < _xzThreshold)
        {
            MoveController? mover = EngineObject.Alive(ap) ? ap!.MoveCtl : null;
            float maxSpeed = mover is not null ? mover.Speed * _speedRate : float.PositiveInfinity;
            float step = (preDeltas[0] + preDeltas[1] + preDeltas[2] + preDeltas[3]) * 0.25f;
            Vector3 flat = Vector3.SmoothDamp(prePos, new Vector3(target.x, prePos.y, target.z), ref xzSpeed, _xzSmooth, maxSpeed, step);
            x = flat.x;
            z = flat.z;
        }

        var placed = new Vector3(x, y, z);
        transform.position = placed;
        prePos = placed;
        preTime = now;
    }
}
