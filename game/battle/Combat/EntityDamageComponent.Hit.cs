using Engine;
using Tessara;

namespace Game;

public sealed partial class EntityDamageComponent
{
    /// <summary>
    /// This entity's side of a contact (run by <see cref="CombatContacts"/>, after the attacker's side): its body was
    /// touched by the attack collider <paramref name="other"/> of <paramref name="otherModel"/>. Ignored while a hit
    /// plays, when the entity is dead already, or when the toucher is no living battle entity with data and an
    /// attack component.
    /// </summary>
    internal void OnHit(WorldEventAdaptor self, Collider other, Appearence otherModel)
    {
        Appearence? own = _appearenceCom?.Appearence;
        EntityDataComponent? data = _eDataCom;
        if (_attacker is not null || own is null || data is null || data.IsDead || self.logicId != 0) return;
        if (other.GetComponent<WorldEventAdaptor>() is not { logicId: 1 } || ReferenceEquals(otherModel, own)) return;
        if (!GamePlayer.Entities.TryGetValue(otherModel.LogicHandler, out Entity? attacker) || !attacker.IsLive) return;
        EntityDataComponent? attackerData = attacker.GetComponent<EntityDataComponent>();
        // Only an entity that rams hurts: the creature that is eaten never does, whatever its model carries.
        if (attackerData is null || attacker.GetComponent<EntityAttackComponent>() is null) return;

        // Interrupted turnover or get-up steps still finish their hit, on the timer service's next pass.
        CapList<long> ticks = _turnoverTickIds!;
        for (int i = 0; i < ticks.Count; i++) TimerMgr.CancelTicker(ticks[i], true);

        uint attackState = 0;
        if (Self!.GetComponent<EntityAttackComponent>() is { } attack)
        {
            attackState = attack.AttackStateCode;
            if (attackState != EntityAttackComponent.StateNone)
            {
                attack.BrokenAttack();
                if (ULogger.LogLv >= ULogger.LogLevel.WARN) ULogger.Warn(0, "实体:{0}正在攻击中受到攻击，打断自身攻击", Self.EntityName);
            }
        }

        var hit = new HitRun(this, attacker);
        Damaging = true;
        _attacker = attacker;
        _attackerHit = hit;
        if (_motionCom is not null) _motionCom.PauseDecisionMovement = true;
        _appearenceCom!.LockMovement();

        Vector3 at = other.ClosestPoint(own.Position);
        AudioManagerExtensions.PlaySound(at.x, at.y, at.z, HitAudioId, AudioChannel.Player, 1, 0f, 0f, 0f, null);

        int generation = Self.Generation;
        switch (EntityExtensions.GetMassRange(attackerData, data))
        {
            case eMassRange.Big:
                if (ULogger.LogLv >= ULogger.LogLevel.DEBUG) ULogger.Dbg(0, "{0}被{1}击杀，死亡。", Self.EntityName, attacker.EntityName);
                HandDead();
                // The death may have freed the entity (the match lets go of a dead enemy at once): then nothing is left to finish.
                if (!Valid || Self is null || Self.Generation != generation) return;
                OnDamageFinish(hit);
                return;
            case eMassRange.Normal:
                if (attackState == EntityAttackComponent.StateSkill) HandleRebound(hit, 0.4f);
                else HandleRotate(hit, 1f);
                break;
            case eMassRange.Small:
                PlayFromStart(eEntityAnimation.Hited);
                HandleRebound(hit, 1f);
                break;
            default:
                PlayFromStart(eEntityAnimation.Hited);
                HandleRebound(hit, 0.5f);
                break;
        }
        if (!Valid || Self is null || Self.Generation != generation) return;
        HandLoseWeight();
    }

    private void PlayFromStart(int state) => _appearenceCom?.Appearence?.AnimCtl?.PlayAnimation(state, 1f, 0f);

    /// <summary>
    /// The death: the death sound and effect where the entity stands, <see cref="EntityDataComponent.IsDead"/> set,
    /// the running scene-item changes taken back, and <see cref="OnPlayerDeadEvent"/> dispatched with this entity,
    /// its attacker's name (none for a death by mass) and its mass. The match frees the entity; it may do so inside
    /// the dispatch. An entity already dead does not die again.
    /// </summary>
    public void HandDead()
    {
        EntityDataComponent? data = _eDataCom;
        Entity? self = Self;
        if (!Valid || data is null || self is null || data.IsDead) return;
        Appearence? model = _appearenceCom?.Appearence;
        Vector3 at = EngineObject.Alive(model) ? model!.Position : data.BrithPos;
        AudioManagerExtensions.PlaySound(at.x, at.y, at.z, DeathAudioId, AudioChannel.Player, 1, 0f, 0f, 0f, null);
        data.IsDead = true;
        string? path = Table<tEffectRes>.FindItemByID(DeathEffectId)?.path;
        if (string.IsNullOrEmpty(path)) ULogger.Error(0, "实体:{0}的死亡特效tEffectRes:{1}不存在", self.EntityName, DeathEffectId);
        else EffectManager.CreateEffect(path, LayerDefine.Appearence, LoaderMgr.Priority.EFFECT, true, true, true, effect => effect.transform.position = at);
        CombatHooks.ResumeSceneItems(self);
        OnPlayerDeadEvent e = EventCollection.OnPlayerDeadEvent;
        e.EntityId = self.EntityID;
        e.AttackerName = _attacker?.EntityName;
        e.Mass = data.GetProperty(eEntityProperty.MASS);
        EventEmitter.Dispatch(e);
    }
}
