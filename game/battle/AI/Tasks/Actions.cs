using Engine;
using Tessara;

namespace Game.AI;

/// <summary>
/// Starts the entity's skill attack: Running until the attack reports, then Success whatever its code (a refused
/// attack ends the task at once; the tree runner ticks a tree once a frame, so a tree that keeps trying does not
/// spin). Success at once for an entity that cannot attack.
/// </summary>
public sealed class DoAttack : Actions
{
    private readonly Action<int> _onAttackEnd;
    private TreeStatus _status;
    private bool _waiting;

    public DoAttack() => _onAttackEnd = OnAttackEnd;

    public override void OnStart()
    {
        _status = TreeStatus.Running;
        Type? attackClass = EntityComponentClasses.Attack;
        Entity? self = ENV?.Self;
        if (attackClass is null || self?.GetComponent(attackClass) is not IEntitySkillAttack attack)
        {
            _status = TreeStatus.Success;
            return;
        }
        _waiting = true;
        ULogger.Dbg(0, "{0}向{1}发起冲撞", self.EntityName, ENV?.Target?.EntityName);
        attack.SkillAttack(_onAttackEnd);
    }

    public override TreeStatus OnUpdate() => _status;

    private void OnAttackEnd(int code)
    {
        // An attack that ends after its task was cut short belongs to no run of the task any more.
        if (!_waiting) return;
        _waiting = false;
        _status = TreeStatus.Success;
    }

    public override void OnEnd() => _waiting = false;
}

/// <summary>
/// Follows the target on the navigation mesh: Success when the entity comes within the stop distance, Failure when
/// the target gets farther than <see cref="followDistanceMax"/> while the entity is walking (or the follow breaks
/// off). Cut short, the follow stops.
/// </summary>
public sealed class Follow : Actions
{
    [TaskParameter] private float followDistance = 2f;
    [TaskParameter] private float stopDistance = 1f;
    [TaskParameter] private bool stopDistanceUseSkillDistance = false;
    [TaskParameter] private float followDistanceMax = 10f;
    [TaskParameter] private NAV_FLAG_TYPE NavFlag = NAV_FLAG_TYPE.DEFAULT;

    private readonly Action<int> _onStop;
    private EntityAppearenceComponent? _selfLook, _targetLook;
    private EntityDataComponent? _selfData, _targetData;
    private float _sqrFollowDistanceMax;
    private TreeStatus _status;
    private bool _following;

    public Follow() => _onStop = OnStop;

    public override void OnStart()
    {
        Environment? env = ENV;
        if (env is null || !env.BothVaild())
        {
            _status = TreeStatus.Failure;
            return;
        }
        _status = TreeStatus.Running;
        _selfLook = env.Self!.GetComponent<EntityAppearenceComponent>();
        _selfData = env.Self.GetComponent<EntityDataComponent>();
        _targetLook = env.Target!.GetComponent<EntityAppearenceComponent>();
        _targetData = env.Target.GetComponent<EntityDataComponent>();
        _sqrFollowDistanceMax = followDistanceMax * followDistanceMax;
        float stop = stopDistanceUseSkillDistance && _selfData is not null ? (float)_selfData.GetProperty(eEntityProperty.SKILLDISTANCE) : stopDistance;
        MoveController? mover = _selfLook?.Appearence?.MoveCtl;
        Appearence? target = _targetLook?.Appearence;
        if (mover is null || !EngineObject.Alive(target)) return;
        mover.Cancel(mover.Moving);
        _following = true;
        mover.FollowByNav(target!.MoveTransform.gameObject, followDistance, stop, (ushort)NavFlag, null, null, _onStop, false);
    }

    public override TreeStatus OnUpdate()
    {
        if (_status != TreeStatus.Running) return _status;
        Appearence? self = _selfLook?.Appearence;
        Appearence? target = _targetLook?.Appearence;
        MoveController? mover = EngineObject.Alive(self) ? self!.MoveCtl : null;
        if (!EngineObject.Alive(target))
        {
            if (mover is not null && mover.Moving) mover.Cancel(true);
            _following = false;
            return TreeStatus.Failure;
        }
        if (mover is not null && MathExtensions.SqrDistance(self!.Position, target!.Position) > _sqrFollowDistanceMax)
        {
            // Told to the stop handler: a break while walking fails the follow, a standing entity's succeeds.
            mover.Cancel(mover.Moving);
        }
        return _status;
    }

    private void OnStop(int code)
    {
        if (!_following) return;
        _following = false;
        _status = code == 0 ? TreeStatus.Success : TreeStatus.Failure;
        MoveController? mover = _selfLook?.Appearence?.MoveCtl;
        mover?.Cancel(false);
    }

    public override void OnEnd()
    {
        if (_following)
        {
            _following = false;
            MoveController? mover = EngineObject.Alive(_selfLook?.Appearence) ? _selfLook!.Appearence!.MoveCtl : null;
            mover?.Cancel(false);
        }
        _selfLook = _targetLook = null;
        _selfData = _targetData = null;
    }
}

/// <summary>
/// Plays an animator state for its authored length: Running meanwhile, then Success; Failure at once for a state
/// without a length. The tree event "WillPlayAnimEvent" with a positive state id chooses the state of later runs.
/// </summary>
public sealed class PlayAnimation : Actions
{
    [TaskParameter] private string LayerName = "Base Layer";
    [TaskParameter] private string StateName = "Stand";
    [TaskParameter] private float speed = 1f;
    [TaskParameter] private float NormalizeTime = 0f;

    private readonly Action<int> _onWillPlay;
    private readonly Action<TickInfoBase> _onPlayed;
    private int _stateId;
    private long _tickId;
    private TreeStatus _status;

    public PlayAnimation()
    {
        _onWillPlay = OnWillPlay;
        _onPlayed = OnPlayed;
    }

    /// <summary>The state the task plays (0 until its first run or event).</summary>
    public int StateId => _stateId;

    public override void OnAwake() => Owner.RegisterEvent(Environment.EventDeine.WillPlayAnimEvent, _onWillPlay);

    private void OnWillPlay(int stateId)
    {
        if (stateId > 0) _stateId = stateId;
    }

    public override void OnStart()
    {
        if (_stateId <= 0) _stateId = Animator.StringToHash(LayerName + "." + StateName);
        Tessara.AnimatorController? animator = EntityExtensions.ModelOf(ENV?.Self)?.AnimCtl;
        float length = animator?.GetStateLength(_stateId) ?? 0f;
        if (animator is null || length <= 0f)
        {
            _status = TreeStatus.Failure;
            return;
        }
        animator.PlayAnimation(_stateId, speed, NormalizeTime);
        _status = TreeStatus.Running;
        _tickId = TimerMgr.StartTimeTick(length, _onPlayed).TickId;
    }

    public override TreeStatus OnUpdate() => _status;

    private void OnPlayed(TickInfoBase tick)
    {
        if (tick.TickId != _tickId) return;
        _tickId = 0;
        _status = TreeStatus.Success;
    }

    public override void OnEnd()
    {
        // Cut short, the timer of this run must not end a later one.
        if (_tickId != 0) TimerMgr.CancelTicker(_tickId, false);
        _tickId = 0;
    }
}

/// <summary>Restarts the tree from its root and clears the blackboard; always Failure.</summary>
public sealed class RestartBehaviorTree : Actions
{
    public override TreeStatus OnUpdate()
    {
        ENV?.RestartBehaviorTree();
        return TreeStatus.Failure;
    }
}

/// <summary>Always Running.</summary>
public sealed class ReturnRunning : Actions
{
    public override TreeStatus OnUpdate() => TreeStatus.Running;
}

/// <summary>The candidate becomes the target.</summary>
public sealed class SetTarget : Actions
{
    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        if (env is not null) env.Target = env.PreTarget;
        return TreeStatus.Success;
    }
}
