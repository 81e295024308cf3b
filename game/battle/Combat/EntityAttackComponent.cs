using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Lets an entity ram others. The charge builds by itself over time up to <c>CHARGE_MAX</c>; with a full charge
/// <see cref="SkillAttack"/> runs a wind-up, a dash along the facing and a brake, each with its animation, sound and
/// effect of the look. Touching another entity with the attack collider plays the hit effect, starts a short passive
/// attack when none runs (or stops the dash), and, when this entity is heavier by more than the kill margin, earns
/// it the victim's kill experience. The victim's side of the same contact is its damage component's; both sides of
/// one contact are run by <see cref="CombatContacts"/> in a fixed order.
/// </summary>
/// <remarks>
/// Every attack takes one pause of the motion component's animation choice and one movement lock, and gives both
/// back exactly once when it finishes, however it ends: run to its end, broken off by a hit, refused half-way
/// because the entity stopped being valid, or removed with the entity (then the dependencies have gone with it).
/// Each attack is a <see cref="AttackRun"/> of its own, so the late steps of an attack that was broken off never
/// finish the attack that came after it; a run serves another attack only once nothing of its own is still out.
/// Main thread only.
/// </remarks>
public partial class EntityAttackComponent : EntityComponent, IEntitySkillAttack
{
    private static readonly Type[] Depends = { typeof(EntityDataComponent), typeof(EntityMotionComponent), typeof(EntityAppearenceComponent) };

    /// <summary>The code of an attack that could not start or was broken off.</summary>
    public const int FAILED = (int)LocalCode.FAILED;

    /// <summary>The code a dash reports when it is broken off.</summary>
    public const int BREAK = (int)LocalCode.BREAK;

    /// <summary>No attack runs.</summary>
    public const uint StateNone = 0;

    /// <summary>A passive attack (after a contact) runs.</summary>
    public const uint StatePassive = 1;

    /// <summary>A skill attack (wind-up, dash, brake) runs.</summary>
    public const uint StateSkill = 2;

    /// <summary>The hit effect (<c>tEffectRes</c>) played on the attacker at a contact.</summary>
    public const uint HitEffectId = 50;

    /// <summary>Acceleration of the dash.</summary>
    public const float DashAcceleration = 5f;

    /// <summary>The slots of the look's attack sounds and effects.</summary>
    public const int PassiveSlot = 0, WindUpSlot = 1, DashSlot = 2, BrakeSlot = 3;

    /// <summary>0 no attack, 1 passive attack, 2 skill attack.</summary>
    public uint AttackStateCode;

    private Entity? _targetEntity;
    private EntityDataComponent? _eDataCom;
    private EntityAppearenceComponent? _appearenceCom;
    private EntityMotionComponent? _motionCom;
    private tSkinAuxiliary? _skinCfg;
    private AttackRun? _run;
    private int _serial;
    private int _openRuns;
    private Appearence? _hooked;
    private readonly SoundHolds _sounds = new();
    private readonly List<AttackRun> _runs = new(2);
    private readonly Stack<EffectArrival> _arrivals = new(4);

    private readonly Action _onUpdate;
    private readonly Action<WorldEventAdaptor, Collider> _onTriggerEnter;

    public EntityAttackComponent()
    {
        _onUpdate = UpdateCharge;
        _onTriggerEnter = OnTriggerEnter;
    }

    public override Type[] DependComponents => Depends;

    /// <summary>The entity touched during the current attack; while set, further contacts are ignored.</summary>
    public Entity? TargetEntity => _targetEntity;

    /// <summary>Whether the running attack was broken off (it is then finishing).</summary>
    public bool IsBrokenAttack => _run is { Broken: true };

    /// <summary>Attacks started and not yet finished (their pause and lock are held), broken-off ones included.</summary>
    public int OpenAttacks => _openRuns;

    /// <summary>Whether the charge is full, so that a skill attack may start (the match screen's bar and the behaviour tree ask).</summary>
    public bool ChargeIsFull => _eDataCom is not null && _eDataCom.ChargeIsFull();

    /// <summary>The charge as a share of its maximum, 0 to 1 (0 when the maximum is 0).</summary>
    public float ChargeRatio
    {
        get
        {
            if (_eDataCom is null) return 0f;
            double max = _eDataCom.GetProperty(eEntityProperty.CHARGE_MAX);
            return max <= 0 ? 0f : (float)Math.Clamp(_eDataCom.GetProperty(eEntityProperty.CHARGE) / max, 0.0, 1.0);
        }
    }

    /// <summary>Takes the three dependencies and the look's row, and holds the look's attack sounds; reports 0.</summary>
    public override void OnSetup(Action<int> onFinish)
    {
        _eDataCom = Self!.GetComponent<EntityDataComponent>();
        _motionCom = Self.GetComponent<EntityMotionComponent>();
        _appearenceCom = Self.GetComponent<EntityAppearenceComponent>();
        _skinCfg = Table<tSkinAuxiliary>.FindItemByID(_eDataCom?.AppearenceId ?? 0);
        _sounds.Hold(_skinCfg?.attackAudios);
        // Made with the entity, so that its first attack and the effects it plays make nothing.
        if (_runs.Count == 0) _runs.Add(new AttackRun(this).Prepared());
        while (_arrivals.Count < 4) _arrivals.Push(new EffectArrival(this));
        base.OnSetup(onFinish);
    }

    /// <summary>The charge joins the model's per-frame event and the contacts are heard.</summary>
    public override void OnEnable()
    {
        Appearence? ap = _appearenceCom?.Appearence;
        if (!EngineObject.Alive(ap)) return;
        _hooked = ap;
        ap!.UpdateEvent += _onUpdate;
        if (ap.PhysicsCtl is not null) ap.PhysicsCtl.TriggerEnterEvent += _onTriggerEnter;
    }

    public override void OnDisable()
    {
        Appearence? ap = _hooked;
        _hooked = null;
        if (!EngineObject.Alive(ap)) return;
        ap!.UpdateEvent -= _onUpdate;
        if (ap.PhysicsCtl is not null) ap.PhysicsCtl.TriggerEnterEvent -= _onTriggerEnter;
    }

    private void OnTriggerEnter(WorldEventAdaptor self, Collider other) => CombatContacts.Report(self, other);

    /// <summary>The charge grows by the frame time while below its maximum (clamped to it).</summary>
    private void UpdateCharge()
    {
        EntityDataComponent? data = _eDataCom;
        if (data is null || data.ChargeIsFull()) return;
        data.AddProperty(eEntityProperty.CHARGE, Time.deltaTime);
    }

    /// <summary>
    /// Disables (unsubscribing), breaks off a running attack, forgets the dependencies; the running attack's late
    /// steps then end as broken and touch nothing (the motion and appearance components go with the entity).
    /// </summary>
    public override void OnRemove()
    {
        base.OnRemove();
        AttackRun? run = _run;
        _run = null;
        AttackStateCode = StateNone;
        _targetEntity = null;
        if (run is not null)
        {
            run.Broken = true;
            // The caller's callback is forgotten with the component.
            run.OnFinish = null;
        }
        _eDataCom = null;
        _motionCom = null;
        _appearenceCom = null;
        _skinCfg = null;
        _sounds.DropAll();
    }

    /// <summary>Takes the attack's pause and lock and makes it the running attack.</summary>
    private AttackRun Begin(uint state, Action<int>? onFinish)
    {
        AttackRun run = TakeRun();
        run.Reset(++_serial, state == StateSkill, onFinish);
        _run = run;
        AttackStateCode = state;
        _openRuns++;
        if (_motionCom is not null) _motionCom.PauseDecisionMovement = true;
        _appearenceCom?.LockMovement();
        return run;
    }

    /// <summary>An idle run of this component, or a new one.</summary>
    private AttackRun TakeRun()
    {
        for (int i = 0; i < _runs.Count; i++)
        {
            if (_runs[i].Idle) return _runs[i];
        }
        var made = new AttackRun(this);
        _runs.Add(made);
        return made;
    }

    /// <summary>
    /// The finishing step of one attack, run once whatever the path: the caller hears the code, the pause and the
    /// lock go back (unless the component was removed meanwhile: then they went with it), and, if it is still the
    /// running attack, the state returns to none and the touched target is forgotten.
    /// </summary>
    private void OnAttackFinish(AttackRun run, int code)
    {
        if (run.Done) return;
        run.Done = true;
        run.Effect = null;
        if (ReferenceEquals(_run, run))
        {
            _run = null;
            AttackStateCode = StateNone;
            _targetEntity = null;
        }
        if (Valid)
        {
            _openRuns--;
            if (_motionCom is not null) _motionCom.PauseDecisionMovement = false;
            _appearenceCom?.UnLockMovement();
        }
        Action<int>? cb = run.OnFinish;
        run.OnFinish = null;
        cb?.Invoke(code);
    }

    /// <summary>
    /// Breaks off the running attack (when the entity is hit while attacking): a dash under way is cancelled as
    /// broken, and the attack finishes at once with a failure code; its later steps then do nothing.
    /// </summary>
    public void BrokenAttack()
    {
        AttackRun? run = _run;
        if (AttackStateCode == StateNone || run is null) return;
        AttackStateCode = StateNone;
        run.Broken = true;
        MoveController? mover = _appearenceCom?.Appearence?.MoveCtl;
        // The dash hears BREAK and ends its phase; the chain's end then finds the attack finished already.
        if (mover is not null && mover.Moving) mover.Cancel(true);
        if (!run.Done) OnAttackFinish(run, FAILED);
    }

    /// <summary>The look's attack sound of a slot, once on the model on the Player channel; 0 when there is none.</summary>
    private ulong PlayAttackSound(int slot)
    {
        uint id = At(_skinCfg?.attackAudios, slot);
        GameObject? model = _appearenceCom?.Appearence?.gameObject;
        if (id == 0 || model is null) return 0;
        return AudioManagerExtensions.PlaySound(model, id, AudioChannel.Player, 1, 0f, 0f, 0f, null);
    }

    private static uint At(uint[]? ids, int slot) => ids is not null && slot < ids.Length ? ids[slot] : 0;

    /// <summary>
    /// Creates an effect of <paramref name="effectId"/> (cached, freed and stopped by itself) and attaches it to the
    /// attach point once it has loaded, if the entity is still the valid one it was; else frees it at once.
    /// <paramref name="run"/> (may be none) remembers it, so the passive attack can free it early.
    /// </summary>
    private void PlayAttackEffect(uint effectId, AttackRun? run)
    {
        if (effectId == 0 || Self is null) return;
        string? path = Table<tEffectRes>.FindItemByID(effectId)?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "实体:{0}的攻击特效tEffectRes:{1}不存在", Self.EntityName, effectId);
            return;
        }
        EffectArrival arrival = _arrivals.Count > 0 ? _arrivals.Pop() : new EffectArrival(this);
        arrival.Set(Self, Self.Generation, run);
        EffectManager.CreateEffect(path, LayerDefine.Appearence, LoaderMgr.Priority.EFFECT, true, true, true, arrival.OnReady);
    }

    /// <summary>
    /// One attack: its own serial, callback and broken-off flag, so that its late steps can tell it has finished, and
    /// the skill attack's chain of wind-up, dash and brake, one phase a frame after the other. Runs are kept by their
    /// component and taken again once finished with every timer and callback they handed out come back, so a late
    /// step never meets a run reused for a later attack; their callbacks are made once.
    /// </summary>
    private sealed class AttackRun
    {
        public const int Phases = 3;

        public readonly EntityAttackComponent Owner;
        public int Serial;
        public bool Skill;
        public Action<int>? OnFinish;
        public bool Broken;
        public bool Done;
        public Effect? Effect;

        private int _generation;
        private int _phase;
        private int _code;
        private bool _chainRunning;
        private int _outstanding;
        private RushMoveParams? _rush;
        private readonly Action<TickInfoBase> _onStep;
        private readonly Action<int> _onPhaseDone;
        private readonly Action<TickInfoBase> _onWindUpEnd;
        private readonly Action<TickInfoBase> _onBrakeEnd;
        private readonly Action<TickInfoBase> _onPassiveEnd;

        public AttackRun(EntityAttackComponent owner)
        {
            Owner = owner;
            _onStep = Step;
            _onPhaseDone = PhaseDone;
            _onWindUpEnd = _ =>
            {
                _outstanding--;
                PhaseDone(Broken || Done ? FAILED : 0);
            };
            _onBrakeEnd = _ =>
            {
                _outstanding--;
                PhaseDone(0);
            };
            _onPassiveEnd = _ =>
            {
                _outstanding--;
                Owner.EndPassive(this);
            };
        }

        public void Reset(int serial, bool skill, Action<int>? onFinish)
        {
            Serial = serial;
            Skill = skill;
            OnFinish = onFinish;
            Broken = false;
            Done = false;
            Effect = null;
            _phase = 0;
            _code = 0;
            _chainRunning = false;
            _outstanding = 0;
        }

        /// <summary>Whether the component may take the run for another attack: finished, its chain ended, nothing of it still out.</summary>
        public bool Idle => Done && !_chainRunning && _outstanding == 0;

        /// <summary>Whether its steps may go on: not finished, not broken off, and the entity still the valid one it was.</summary>
        public bool CanGoOn(int generation) => !Done && !Broken && Owner.Valid && EntityExtensions.IsVaild(Owner.Self, generation);

        /// <summary>The chain starts: its first phase comes a frame later, and each next one a frame after the one before ended.</summary>
        public void StartChain(int generation)
        {
            _generation = generation;
            _phase = 0;
            _code = 0;
            _chainRunning = true;
            ScheduleStep();
        }

        private void ScheduleStep()
        {
            _outstanding++;
            TimerMgr.StartFrameTick(1, _onStep);
        }

        /// <summary>The next phase while every phase so far reported 0; else the chain's end, which finishes the attack with the last code.</summary>
        private void Step(TickInfoBase? _)
        {
            _outstanding--;
            if (_code == 0 && _phase < Phases)
            {
                int phase = _phase++;
                // The phase's completion is out until it reports.
                _outstanding++;
                switch (phase)
                {
                    case 0: Owner.WindUp(this, _generation, _onPhaseDone); break;
                    case 1: Owner.Dash(this, _generation, _onPhaseDone); break;
                    default: Owner.Brake(this, _generation, _onPhaseDone); break;
                }
                return;
            }
            _chainRunning = false;
            Owner.OnAttackFinish(this, _code);
        }

        private void PhaseDone(int code)
        {
            _outstanding--;
            _code = code;
            ScheduleStep();
        }

        public void WaitWindUp(float seconds)
        {
            _outstanding++;
            TimerMgr.StartTimeTick(seconds, _onWindUpEnd);
        }

        public void WaitBrake(float seconds)
        {
            _outstanding++;
            TimerMgr.StartTimeTick(seconds, _onBrakeEnd);
        }

        public void WaitPassive(float seconds)
        {
            _outstanding++;
            TimerMgr.StartTimeTick(seconds, _onPassiveEnd);
        }

        /// <summary>The run with its dash record made ahead.</summary>
        public AttackRun Prepared()
        {
            _rush ??= new RushMoveParams(Vector3.zero, Vector3.forward, 0f, 0f, 0f, 0f);
            Done = true;
            return this;
        }

        /// <summary>The dash's settings, in the run's own record (the mover lets go of it when the dash ends).</summary>
        public RushMoveParams Rush(Vector3 from, Vector3 forward, float distance, float speed, float acceleration)
        {
            if (_rush is null) _rush = new RushMoveParams(from, forward, distance, speed, acceleration, 0f);
            else _rush.Reset(from, forward, distance, speed, acceleration, 0f);
            return _rush;
        }
    }

    /// <summary>A loading attack effect with what it needs to know when it arrives; kept by its component once it has.</summary>
    private sealed class EffectArrival
    {
        private readonly EntityAttackComponent _owner;
        private Entity? _entity;
        private int _generation;
        private AttackRun? _run;
        private int _serial;

        public readonly Action<Effect> OnReady;

        public EffectArrival(EntityAttackComponent owner)
        {
            _owner = owner;
            OnReady = Arrived;
        }

        public void Set(Entity entity, int generation, AttackRun? run)
        {
            _entity = entity;
            _generation = generation;
            _run = run;
            _serial = run?.Serial ?? 0;
        }

        private void Arrived(Effect effect)
        {
            Entity? entity = _entity;
            int generation = _generation;
            AttackRun? run = _run;
            int serial = _serial;
            _entity = null;
            _run = null;
            _owner._arrivals.Push(this);
            if (!_owner.Valid || !EntityExtensions.IsVaild(entity, generation) || _owner._appearenceCom?.VirtualAttackRoot is not { } root)
            {
                effect.Free();
                return;
            }
            EntityAppearenceComponent.AttachEffect(effect.transform, root);
            if (run is not null && run.Serial == serial && !run.Done) run.Effect = effect;
        }
    }
}
