using Engine;

namespace Tessara;

/// <summary>
/// Moves one world object over the ground of the current scene, in at most one of four ways at a time: following a
/// scene object (with or without path search), walking a queue of points, a straight dash, or steering by
/// <see cref="Forward"/> (the joystick). Every movement with an end callback reports how it ended: 0 when it came to
/// its end, <see cref="LocalCode.BREAK"/> when a new command or a cancel broke it off.
/// </summary>
/// <remarks>
/// <para>The owning <see cref="Appearence"/> calls <see cref="Update"/> once a frame. Every mode steps by one frame time
/// shared by all controllers: the mean of the last four real frame deltas of at most 0.1 s.</para>
/// <para>End callbacks may issue the next command at once: a callback is taken out of its field and the movement's
/// state cleared before it is called, so the new command stands when the callback returns, and no callback is called
/// twice. A command issued by the end callback that the command's own cancel calls stands too; the command that
/// was being issued is then broken off at once (its queue released, its callback told <see cref="LocalCode.BREAK"/>).</para>
/// <para>Pooled: <see cref="Dispose"/> ends any movement and follow, so a controller comes out of the pool with no
/// target, callback or path state. Main thread only.</para>
/// </remarks>
public partial class MoveController : IDisposable
{
    /// <summary>The follow target of a following controller.</summary>
    public sealed class TransformHolder
    {
        /// <summary>Holds <paramref name="target"/>.</summary>
        public TransformHolder(Transform target) { self = target; }

        /// <summary>The target's transform.</summary>
        public Transform self { get; private set; }

        /// <summary>Points the holder at another target: a controller keeps one holder for all its follows.</summary>
        internal void Hold(Transform target) => self = target;
    }

    /// <summary>Joystick steps are tested with <see cref="HasObstacle"/>.</summary>
    public bool CheckObstacle;

    /// <summary>The joystick direction; zero: no joystick movement.</summary>
    public Vector3 Forward;

    /// <summary>No follow, path or joystick step is taken (a dash still runs).</summary>
    public bool MoveLock;

    /// <summary>The facing is never changed by the movement.</summary>
    public bool DirLock;

    /// <summary>World units per second of the follow, path and joystick modes.</summary>
    public float Speed;

    /// <summary>The fraction of the remaining angle the facing turns toward the movement each frame.</summary>
    public float AngleSmoothRate = 0.1f;

    private bool _doTargetFristed;
    // The last follow search that failed, and the target whose failure has been logged already.
    private bool _failedPlan;
    private Vector3 _failedFrom;
    private Vector3 _failedTo;
    private Transform? _warnedFor;
    private bool _filledPath;
    private CapQueue<Vector3>? _path;
    private TransformHolder? _target;
    private TransformHolder? _holder;
    private Appearence? _appearence;
    private ushort _navFlags;
    private bool _doNav;
    private float _sqrFollowDistance;
    private float _sqrStopDistance;
    private Action<CapQueue<Vector3>>? _onPath;
    private Action? _onStart;
    private Action<int>? _callBack;
    private RushMoveParams? _rushMove;
    private bool _foreverFollow;
    private readonly RaycastHit[] _hitInfos = new RaycastHit[10];
    private Ray _ray;
    private Vector3 _halfExtent;

    // Counts commands and cancels, so a step that called back out can tell whether the callback took over.
    private int _commandStamp;

    // Counts commands only: a broken-off callback that merely cancels must not refuse the command that broke it off.
    private int _commandsIssued;
    private bool _disposing;

    /// <summary>Whether a path, a joystick direction or a dash is under way (a follow without a path yet is not).</summary>
    public bool Moving => _path is not null || Forward != Vector3.zero || _rushMove is not null;

    /// <summary>Whether a follow target is set.</summary>
    public bool Following => _target is not null;

    /// <summary>The follow target's transform while following.</summary>
    public Transform? FollowTarget => _target?.self;

    /// <summary>Whether the follow plans its paths on the navigation mesh.</summary>
    public bool Navigationing => _doNav;

    /// <summary>The moved object.</summary>
    public Appearence? Appearence => _appearence;

    /// <summary>Half of the object's overall size: the half extents of the obstacle box.</summary>
    public Vector3 HalfExtent => _halfExtent;

    /// <summary>A controller from the pool for <paramref name="ap"/>.</summary>
    public static MoveController Alloc(Appearence ap)
    {
        EnsureFrameTime();
        MoveController c = ObjectPool<MoveController>.Alloc();
        c._appearence = ap;
        return c;
    }

    /// <summary>Takes the obstacle box from the owner's overall size and reports 0 at once.</summary>
    public void Setup(Action<int>? onFinish)
    {
        _halfExtent = _appearence is not null ? _appearence.Overall * 0.5f : Vector3.zero;
        // Made with its owner, so that the first follow makes nothing.
        _holder ??= new TransformHolder(null!);
        onFinish?.Invoke((int)LocalCode.SUCCESS);
    }

    /// <summary>Walks the queue of points (owned by the controller from now on) at <see cref="Speed"/>, ending within <paramref name="pathMoveStopDistance"/> of the last (0: on it).</summary>
    public void MoveByPath(CapQueue<Vector3>? path, Action<CapQueue<Vector3>>? onPath, Action<int>? onEnd, float pathMoveStopDistance)
    {
        if (!BeginCommand())
        {
            path?.Dispose();
            onEnd?.Invoke((int)LocalCode.BREAK);
            return;
        }
        _path = path;
        _sqrStopDistance = pathMoveStopDistance * pathMoveStopDistance;
        _onPath = onPath;
        _callBack = onEnd;
    }

    /// <summary>
    /// Follows <paramref name="target"/> on paths searched on the navigation mesh with <paramref name="flags"/>: it
    /// starts once the target is farther than <paramref name="followDistance"/> and ends within
    /// <paramref name="stopDistance"/>, unless <paramref name="foreverFollow"/>.
    /// </summary>
    public void FollowByNav(GameObject target, float followDistance, float stopDistance, ushort flags, Action? onStart, Action<CapQueue<Vector3>>? onPath, Action<int>? onStop, bool foreverFollow)
    {
        if (!BeginCommand())
        {
            onStop?.Invoke((int)LocalCode.BREAK);
            return;
        }
        SetFollow(target, followDistance, stopDistance, onStart, onStop, foreverFollow);
        _doNav = true;
        _navFlags = flags;
        _onPath = onPath;
    }

    /// <summary>Follows <paramref name="target"/> in a straight line, as <see cref="FollowByNav"/> without the navigation mesh.</summary>
    public void FollowNotNav(GameObject target, float followDistance, float stopDistance, Action? onStart, Action<int>? onStop, bool foreverFollow)
    {
        if (!BeginCommand())
        {
            onStop?.Invoke((int)LocalCode.BREAK);
            return;
        }
        SetFollow(target, followDistance, stopDistance, onStart, onStop, foreverFollow);
    }

    private void SetFollow(GameObject target, float followDistance, float stopDistance, Action? onStart, Action<int>? onStop, bool foreverFollow)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_holder is null) _holder = new TransformHolder(target.transform);
        else _holder.Hold(target.transform);
        _target = _holder;
        _failedPlan = false;
        _warnedFor = null;
        _foreverFollow = foreverFollow;
        _sqrFollowDistance = followDistance * followDistance;
        _sqrStopDistance = stopDistance * stopDistance;
        _onStart = onStart;
        _callBack = onStop;
    }

    /// <summary>Starts a dash; <paramref name="callBack"/> hears how it ended.</summary>
    public void RushMove(RushMoveParams rushMove, Action<int>? callBack)
    {
        if (!BeginCommand())
        {
            callBack?.Invoke((int)LocalCode.BREAK);
            return;
        }
        _rushMove = rushMove;
        _callBack = callBack;
    }

    /// <summary>
    /// Ends what is under way before a new command: false when the command must not start, because the controller is
    /// being disposed or because the callback of the movement it broke off issued a command of its own.
    /// </summary>
    private bool BeginCommand()
    {
        if (_disposing) return false;
        int issued = ++_commandsIssued;
        _commandStamp++;
        Cancel(Moving);
        return issued == _commandsIssued;
    }

    /// <summary>
    /// Stops every movement: the joystick direction is zeroed, the path released, the follow and the dash dropped.
    /// The end callback, if any, is taken out and then told <see cref="LocalCode.BREAK"/> (<paramref name="isBreak"/>)
    /// or 0. The follow's start report and first-plan flags are kept.
    /// </summary>
    public void Cancel(bool isBreak)
    {
        _commandStamp++;
        Forward = Vector3.zero;
        _path?.Dispose();
        _path = null;
        _onPath = null;
        _onStart = null;
        _target = null;
        _failedPlan = false;
        _warnedFor = null;
        _doNav = false;
        _navFlags = 0;
        _sqrFollowDistance = 0f;
        _sqrStopDistance = 0f;
        _rushMove = null;
        _foreverFollow = false;
        Action<int>? cb = _callBack;
        _callBack = null;
        cb?.Invoke(isBreak ? (int)LocalCode.BREAK : (int)LocalCode.SUCCESS);
    }

    /// <summary>
    /// Ends any movement or follow (its callback hears 0), clears the owner and the locks, the speed and the follow
    /// flags, and returns the controller to its pool. <see cref="AngleSmoothRate"/> keeps its value.
    /// </summary>
    public virtual void Dispose()
    {
        _disposing = true;
        try
        {
            if (Moving || _target is not null || _callBack is not null) Cancel(false);
        }
        finally
        {
            _disposing = false;
        }
        _appearence = null;
        CheckObstacle = false;
        MoveLock = false;
        DirLock = false;
        Speed = 0f;
        _filledPath = false;
        _doTargetFristed = false;
        _halfExtent = Vector3.zero;
        _failedPlan = false;
        _warnedFor = null;
        // The holder stays with the pooled controller for its next follow, holding no target meanwhile.
        _holder?.Hold(null!);
        ObjectPool<MoveController>.Free(this);
        GC.SuppressFinalize(this);
    }
}
