namespace Engine;

/// <summary>
/// Keeps a virtual camera at an offset from its follow target, closing in on that point with critically damped
/// smoothing per axis. Sits on the virtual camera's object.
/// </summary>
public sealed class FollowBody : Behaviour
{
    private Vector3 _velocity;

    /// <summary>Where the camera wants to be, from the target, in the axes of <see cref="Binding"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Per axis, roughly the seconds the camera takes to catch up with its goal; 0 keeps it on the goal.</summary>
    public Vector3 Damping { get; set; } = new(1f, 1f, 1f);

    /// <summary>The axes the offset and the damping are in.</summary>
    public FollowBinding Binding { get; set; } = FollowBinding.WorldSpace;

    /// <summary>The camera's speed in the binding's axes, carried between updates.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The point the camera is heading for when following <paramref name="target"/>.</summary>
    public Vector3 GoalFor(Transform target) => target.position + AxesOf(target) * FollowOffset;

    /// <summary>Forgets the camera's speed: the next update starts from rest.</summary>
    public void ResetDamping() => _velocity = Vector3.zero;

    /// <summary>
    /// The camera's next position: from <paramref name="current"/> towards the goal over <paramref name="deltaTime"/>
    /// seconds, or the goal itself when <paramref name="continuing"/> is false.
    /// </summary>
    internal Vector3 Place(Vector3 current, Transform target, float deltaTime, bool continuing)
    {
        Vector3 goal = GoalFor(target);
        if (!continuing)
        {
            _velocity = Vector3.zero;
            return goal;
        }
        // Damped in the binding's axes, so "damping on Y" means the same thing however the target is turned.
        Quaternion axes = AxesOf(target);
        Quaternion inverse = Quaternion.Inverse(axes);
        Vector3 local = Engine.Damping.SmoothDamp(inverse * current, inverse * goal, ref _velocity, Damping, deltaTime);
        return axes * local;
    }

    private Quaternion AxesOf(Transform target) => Binding switch
    {
        FollowBinding.LockToTarget => target.rotation,
        FollowBinding.LockToTargetWithWorldUp => Quaternion.AngleAxis(target.rotation.eulerAngles.y, Vector3.up),
        _ => Quaternion.identity,
    };

    protected override void OnEnable()
    {
        if (GetComponent<VirtualCamera>() is { } camera) camera.SetBody(this);
    }

    protected override void OnDisable()
    {
        if (GetComponent<VirtualCamera>() is { } camera) camera.ClearBody(this);
    }
}
