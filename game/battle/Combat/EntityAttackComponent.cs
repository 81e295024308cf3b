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
/// finish the attack that came after it. Main thread only.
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
        var run = new AttackRun(this, ++_serial, state == StateSkill, onFinish);
        _run = run;
        AttackStateCode = state;
        _openRuns++;
        if (_motionCom is not null) _motionCom.PauseDecisionMovement = true;
        _appearenceCom?.LockMovement();
        return run;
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
        var arrival = new EffectArrival(this, Self, Self.Generation, run);
        EffectManager.CreateEffect(path, LayerDefine.Appearence, LoaderMgr.Priority.EFFECT, true, true, true, arrival.OnReady);
    }

    /// <summary>One attack: its own code, callback and broken-off flag, so that its late steps can tell it has finished.</summary>
    private sealed class AttackRun
    {
        public readonly EntityAttackComponent Owner;
        public readonly int Serial;
        public readonly bool Skill;
        public Action<int>? OnFinish;
        public bool Broken;
        public bool Done;
        public Effect? Effect;

        public AttackRun(EntityAttackComponent owner, int serial, bool skill, Action<int>? onFinish)
        {
            Owner = owner;
            Serial = serial;
            Skill = skill;
            OnFinish = onFinish;
        }

        /// <summary>Whether its steps may go on: not finished, not broken off, and the entity still the valid one it was.</summary>
        public bool CanGoOn(int generation) => !Done && !Broken && Owner.Valid && EntityExtensions.IsVaild(Owner.Self, generation);
    }

    /// <summary>A loading attack effect with what it needs to know when it arrives.</summary>
    private sealed class EffectArrival
    {
        private readonly EntityAttackComponent _owner;
        private readonly Entity _entity;
        private readonly int _generation;
        private readonly AttackRun? _run;

        public EffectArrival(EntityAttackComponent owner, Entity entity, int generation, AttackRun? run)
        {
            _owner = owner;
            _entity = entity;
            _generation = generation;
            _run = run;
        }

        public void OnReady(Effect effect)
        {
            if (!_owner.Valid || !EntityExtensions.IsVaild(_entity, _generation) || _owner._appearenceCom?.VirtualAttackRoot is not { } root)
            {
                effect.Free();
                return;
            }
            EntityAppearenceComponent.AttachEffect(effect.transform, root);
            if (_run is not null && !_run.Done) _run.Effect = effect;
        }
    }
}
