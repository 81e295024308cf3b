using Engine;
using Tessara;

namespace Game;

/// <summary>
/// What happens to an entity when another's attack collider touches its body, by how much heavier the attacker is: a
/// much heavier one kills it; a slightly heavier one sends it rolling (or, while it was dashing itself, bounces it
/// back a little); a lighter one only bounces it back. Every hit that does not kill costs experience, which falls
/// around it as crumbs anyone can eat. It also holds the death handling that tells the match about a death.
/// </summary>
/// <remarks>
/// Every accepted hit takes one pause of the motion component's animation choice, one movement lock and one count of
/// <see cref="DamageCount"/>, and its finishing step gives all three back exactly once; a dead entity keeps them.
/// Each hit is a <see cref="HitRun"/> of its own, so a hit that interrupts the turnover of an earlier one lets that
/// one finish without undoing its own state. Timers and tweens that outlive the component find it removed and do
/// nothing. Main thread only.
/// </remarks>
public sealed partial class EntityDamageComponent : EntityComponent, IEntityDeathHandler
{
    private static readonly Type[] Depends = { typeof(EntityDataComponent), typeof(EntityMotionComponent), typeof(EntityAppearenceComponent) };

    /// <summary>The hit sound, at the point of contact.</summary>
    public const uint HitAudioId = 204;

    /// <summary>The death sound, where the entity died.</summary>
    public const uint DeathAudioId = 202;

    /// <summary>The death effect (<c>tEffectRes</c>), where the entity died.</summary>
    public const uint DeathEffectId = 51;

    /// <summary>The <c>tGlobal</c> row of the seconds an animal lies turned over.</summary>
    public const uint TurnoverSecondsRow = 17;

    /// <summary>How long a rebound takes, in seconds.</summary>
    public const float ReboundSeconds = 0.4f;

    /// <summary>The farthest a hit pushes, before its coefficient.</summary>
    public const float MaxPushDistance = 10f;

    private Entity? _attacker;
    private HitRun? _attackerHit;
    private EntityDataComponent? _eDataCom;
    private EntityAppearenceComponent? _appearenceCom;
    private EntityMotionComponent? _motionCom;
    private CapList<long>? _turnoverTickIds;
    private uint _damageCount;
    private Appearence? _hooked;

    private readonly Action<WorldEventAdaptor, Collider> _onTriggerEnter;

    public EntityDamageComponent()
    {
        _onTriggerEnter = OnTriggerEnter;
    }

    public override Type[] DependComponents => Depends;

    /// <summary>The attacker of the hit being played; while set, new hits are ignored.</summary>
    public Entity? Attacker => _attacker;

    /// <summary>Hits whose playing has not finished.</summary>
    public uint DamageCount => _damageCount;

    /// <summary>Whether a hit is being played; writing true adds a count, false takes one back. The attack component refuses a skill attack meanwhile.</summary>
    public bool Damaging
    {
        get => _damageCount != 0;
        set
        {
            if (value) _damageCount++;
            else if (_damageCount > 0) _damageCount--;
        }
    }

    /// <summary>The turnover and get-up timers running now.</summary>
    public int TurnoverTimers => _turnoverTickIds?.Count ?? 0;

    private static readonly uint[] Sounds = { HitAudioId, DeathAudioId };
    private readonly SoundHolds _sounds = new();

    /// <summary>Takes the three dependencies and the timer list, and holds the hit and death sounds; reports 0.</summary>
    public override void OnSetup(Action<int> onFinish)
    {
        _sounds.Hold(Sounds);
        _eDataCom = Self!.GetComponent<EntityDataComponent>();
        _motionCom = Self.GetComponent<EntityMotionComponent>();
        _appearenceCom = Self.GetComponent<EntityAppearenceComponent>();
        _turnoverTickIds?.Dispose();
        _turnoverTickIds = CapList<long>.Alloc(8);
        base.OnSetup(onFinish);
    }

    /// <summary>The body's contacts are heard.</summary>
    public override void OnEnable()
    {
        Appearence? ap = _appearenceCom?.Appearence;
        if (!EngineObject.Alive(ap) || ap!.PhysicsCtl is null) return;
        _hooked = ap;
        ap.PhysicsCtl.TriggerEnterEvent += _onTriggerEnter;
    }

    public override void OnDisable()
    {
        Appearence? ap = _hooked;
        _hooked = null;
        if (EngineObject.Alive(ap) && ap!.PhysicsCtl is not null) ap.PhysicsCtl.TriggerEnterEvent -= _onTriggerEnter;
    }

    private void OnTriggerEnter(WorldEventAdaptor self, Collider other) => CombatContacts.Report(self, other);

    /// <summary>
    /// Disables, forgets the dependencies, sets the count to 0 and gives the timer list back; timers still running
    /// are left to find the component removed.
    /// </summary>
    public override void OnRemove()
    {
        base.OnRemove();
        _eDataCom = null;
        _motionCom = null;
        _appearenceCom = null;
        _attacker = null;
        _attackerHit = null;
        _damageCount = 0;
        _turnoverTickIds?.Dispose();
        _turnoverTickIds = null;
        _sounds.DropAll();
    }

    /// <summary>
    /// One accepted hit: its attacker and whether it has finished, with the ends of its turnover and get-up timers
    /// made when the hit comes, so the steps that follow it frames later make nothing.
    /// </summary>
    private sealed class HitRun
    {
        public readonly Entity Attacker;
        public bool Done;
        public readonly Action<TickInfoBase> OnTurnoverEnd;
        public readonly Action<TickInfoBase> OnGetUpEnd;

        public HitRun(EntityDamageComponent owner, Entity attacker)
        {
            Attacker = attacker;
            OnTurnoverEnd = t => owner.TurnoverTickEnded(this, getUp: true, t.TickId);
            OnGetUpEnd = t => owner.TurnoverTickEnded(this, getUp: false, t.TickId);
        }
    }

    /// <summary>
    /// The finishing step of one hit, once whatever the path: the attacker is forgotten (if it is still this hit's);
    /// then, unless the entity is dead or the component removed, the pause, the count and the lock go back.
    /// </summary>
    private void OnDamageFinish(HitRun hit)
    {
        if (hit.Done) return;
        hit.Done = true;
        if (!Valid) return;
        ForgetAttacker(hit);
        if (_eDataCom is null || _eDataCom.IsDead) return;
        if (_motionCom is not null) _motionCom.PauseDecisionMovement = false;
        Damaging = false;
        _appearenceCom?.UnLockMovement();
    }

    private void ForgetAttacker(HitRun hit)
    {
        if (!ReferenceEquals(_attackerHit, hit)) return;
        _attacker = null;
        _attackerHit = null;
    }
}
