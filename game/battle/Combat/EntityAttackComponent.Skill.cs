using Engine;
using Tessara;

namespace Game;

public partial class EntityAttackComponent
{
    /// <summary>
    /// Whether a skill attack would start now: the component enabled, no attack running, the entity not being hit
    /// and the charge full.
    /// </summary>
    public bool CanSkillAttack
    {
        get
        {
            if (!Valid || !Enable || AttackStateCode != StateNone || _eDataCom is null) return false;
            if (Self?.GetComponent<EntityDamageComponent>() is { Damaging: true }) return false;
            return _eDataCom.ChargeIsFull();
        }
    }

    /// <summary>
    /// Starts a skill attack: wind-up, dash along the facing by <c>SKILLDISTANCE</c>, brake, one phase a frame after
    /// the other. It spends the whole charge. <paramref name="onFinish"/> (may be none) hears 0 when the attack ran
    /// to its end, <see cref="FAILED"/> at once when it cannot start (nothing changes then), and a failure code
    /// when it was broken off.
    /// </summary>
    public virtual void SkillAttack(Action<int>? onFinish)
    {
        if (!CanSkillAttack)
        {
            onFinish?.Invoke(FAILED);
            return;
        }
        AttackRun run = Begin(StateSkill, onFinish);
        _eDataCom!.ResetProperty(eEntityProperty.CHARGE);
        run.StartChain(Self!.Generation);
    }

    private Tessara.AnimatorController? Anim => _appearenceCom?.Appearence?.AnimCtl;

    private float StateLength(int state) => Anim?.GetStateLength(state) ?? 0f;

    private void Play(int state) => Anim?.PlayAnimation(state, 1f, 0f);

    /// <summary>The wind-up: its animation, sound and effect for the animation's length (none when it has no length).</summary>
    private void WindUp(AttackRun run, int generation, Action<int> done)
    {
        if (!run.CanGoOn(generation))
        {
            done(FAILED);
            return;
        }
        float length = StateLength(eEntityAnimation.AttackCharge);
        if (length <= 0f)
        {
            done(0);
            return;
        }
        PlayAttackSound(WindUpSlot);
        PlayAttackEffect(At(_skinCfg?.attackEffects, WindUpSlot), run);
        Play(eEntityAnimation.AttackCharge);
        run.WaitWindUp(length);
    }

    /// <summary>The dash along the facing, skipped when a target was touched during the wind-up; it reports how the mover ended it.</summary>
    private void Dash(AttackRun run, int generation, Action<int> done)
    {
        if (!run.CanGoOn(generation))
        {
            done(FAILED);
            return;
        }
        Appearence? ap = _appearenceCom?.Appearence;
        MoveController? mover = ap?.MoveCtl;
        if (_targetEntity is not null || mover is null || _eDataCom is null)
        {
            done(0);
            return;
        }
        Vector3 forward = ap!.Forward;
        forward.y = 0f;
        RushMoveParams rush = run.Rush(ap.Position, forward, (float)_eDataCom.GetProperty(eEntityProperty.SKILLDISTANCE),
            (float)_eDataCom.GetProperty(eEntityProperty.MOVE_SPEED), DashAcceleration);
        Play(eEntityAnimation.Attacking);
        PlayAttackSound(DashSlot);
        PlayAttackEffect(At(_skinCfg?.attackEffects, DashSlot), run);
        mover.RushMove(rush, done);
    }

    /// <summary>The brake: its animation, sound and effect, reporting 0 after the animation's length.</summary>
    private void Brake(AttackRun run, int generation, Action<int> done)
    {
        if (!run.CanGoOn(generation))
        {
            done(FAILED);
            return;
        }
        float length = StateLength(eEntityAnimation.AttackBrake);
        Play(eEntityAnimation.AttackBrake);
        PlayAttackSound(BrakeSlot);
        PlayAttackEffect(At(_skinCfg?.attackEffects, BrakeSlot), run);
        run.WaitBrake(Math.Max(0f, length));
    }

    /// <summary>
    /// The short attack played on a contact when no attack runs: its animation, sound and effect for the animation's
    /// length; then the effect is freed and the attack finishes.
    /// </summary>
    public void PassiveAttack()
    {
        if (AttackStateCode != StateNone || !Valid) return;
        AttackRun run = Begin(StatePassive, null);
        Play(eEntityAnimation.PassiveAttack);
        float length = StateLength(eEntityAnimation.PassiveAttack);
        PlayAttackSound(PassiveSlot);
        PlayAttackEffect(At(_skinCfg?.attackEffects, PassiveSlot), run);
        run.WaitPassive(Math.Max(0f, length));
    }

    /// <summary>The passive attack's end: its effect, if it still plays here, is freed and the attack finishes.</summary>
    private void EndPassive(AttackRun run)
    {
        Effect? effect = run.Effect;
        run.Effect = null;
        // Only while it still plays here: an effect that ended by itself may already serve someone else.
        if (EngineObject.Alive(effect) && !effect!.Cached && ReferenceEquals(effect.transform.parent, _appearenceCom?.VirtualAttackRoot)) effect.Free();
        OnAttackFinish(run, 0);
    }

    /// <summary>
    /// This entity's side of a contact (run by <see cref="CombatContacts"/>): its attack collider touched
    /// <paramref name="other"/> of <paramref name="otherModel"/>. A living entity that can be hurt gets the hit
    /// effect played here, the attack under way stops its dash (or a passive attack starts), it becomes the target,
    /// and a victim lighter by more than the kill margin pays its kill experience.
    /// </summary>
    internal void OnContact(WorldEventAdaptor self, Collider other, Appearence otherModel)
    {
        Appearence? own = _appearenceCom?.Appearence;
        if (_targetEntity is not null || own is null || ReferenceEquals(otherModel, own) || self.logicId != 1) return;
        if (!GamePlayer.Entities.TryGetValue(otherModel.LogicHandler, out Entity? touched) || !touched.IsLive) return;
        EntityDataComponent? touchedData = touched.GetComponent<EntityDataComponent>();
        if (touchedData is null || touchedData.IsDead || touched.GetComponent<EntityDamageComponent>() is null) return;

        PlayAttackEffect(HitEffectId, null);
        if (AttackStateCode != StateNone)
        {
            MoveController? mover = own.MoveCtl;
            // The dash ends as arrived; the brake follows.
            if (mover is not null && mover.Moving) mover.Cancel(false);
        }
        else
        {
            PassiveAttack();
        }
        _targetEntity = touched;
        if (_eDataCom is not null && EntityExtensions.GetMassRange(_eDataCom, touchedData) == eMassRange.Big)
        {
            int n = EntityExtensions.GetKillExp((int)touchedData.GetProperty(eEntityProperty.MASS));
            _eDataCom.AddProperty(eEntityProperty.EXP, n);
            if (ReferenceEquals(Self, GamePlayer.SelfEntity)) CombatHooks.FloatExp(Self, n);
        }
    }
}
