using Engine;
using Tessara;

namespace Game.AI;

/// <summary>Success while the entity is not dead.</summary>
public sealed class CanBeBattle : Conditionals
{
    private EntityDataComponent? _data;

    public override void OnStart() => _data = ENV?.Self?.GetComponent<EntityDataComponent>();

    public override TreeStatus OnUpdate() => _data is not null && _data.Valid && !_data.IsDead ? TreeStatus.Success : TreeStatus.Failure;

    public override void OnEnd() => _data = null;
}

/// <summary>Success when the entity's charge has reached its maximum.</summary>
public sealed class ChargeIsFull : Conditionals
{
    private EntityDataComponent? _data;

    public override void OnStart() => _data = ENV?.Self?.GetComponent<EntityDataComponent>();

    public override TreeStatus OnUpdate() => _data is not null && _data.Valid && _data.ChargeIsFull() ? TreeStatus.Success : TreeStatus.Failure;

    public override void OnEnd() => _data = null;
}

/// <summary>
/// Finds another entity's model within <see cref="_maxDistance"/>: the first, in the models' order, closer than
/// <see cref="_fuzzyDistance"/>, else the nearest; stores it in the target (with <see cref="_setRealTarget"/>) or the
/// candidate. With both distances alike this is the first model within reach, not always the nearest.
/// </summary>
public sealed class FindNearestTarget : Conditionals
{
    [TaskParameter] private float _maxDistance = 5f;
    [TaskParameter] private float _fuzzyDistance = 5f;
    [TaskParameter] private bool _setRealTarget = false;

    private EntityAppearenceComponent? _look;

    public override void OnStart() => _look = ENV?.Self?.GetComponent<EntityAppearenceComponent>();

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        Appearence? model = _look?.Appearence;
        if (env is null || !EngineObject.Alive(model)) return TreeStatus.Failure;
        ulong handler = Appearence.GetNearestAppearenceByLogicHandler(model!, _maxDistance * _maxDistance, _fuzzyDistance * _fuzzyDistance, null, null, null);
        if (handler == 0 || !GamePlayer.Entities.TryGetValue(handler, out Entity? found)) return TreeStatus.Failure;
        if (_setRealTarget) env.Target = found;
        else env.PreTarget = found;
        return TreeStatus.Success;
    }

    public override void OnEnd() => _look = null;
}

/// <summary>Success when both entities are valid and the target stands within the entity's dash distance (inclusive).</summary>
public sealed class InAttackRange : Conditionals
{
    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        if (env is null || !env.BothVaild()) return TreeStatus.Failure;
        Appearence? self = EntityExtensions.ModelOf(env.Self);
        Appearence? target = EntityExtensions.ModelOf(env.Target);
        EntityDataComponent? data = env.Self!.GetComponent<EntityDataComponent>();
        if (self is null || target is null || data is null) return TreeStatus.Failure;
        double reach = data.GetProperty(eEntityProperty.SKILLDISTANCE);
        return MathExtensions.SqrDistance(target.Position, self.Position) <= reach * reach ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>
/// Success when the candidate looks at the entity: the entity lies inside the candidate's view cone
/// (<see cref="angleMax"/> degrees off its facing, closer than <see cref="viewDistance"/>). Needs both the entity and
/// the target valid and a candidate.
/// </summary>
public sealed class InTargetSeeView : Conditionals
{
    [TaskParameter] private float angleMax = 15f;
    [TaskParameter] private float viewDistance = 5f;

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        if (env is null || !env.BothVaild() || env.PreTarget is null) return TreeStatus.Failure;
        return EntityExtensions.TargetInSeeView(env.PreTarget, env.Self, angleMax, viewDistance) ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>Success with a chance of <see cref="probability"/> percent, drawn from the seeded generator so a run replays.</summary>
public sealed class RandomProbability : Conditionals
{
    [TaskParameter] private uint probability = 50;

    public override TreeStatus OnUpdate() => (uint)SRandom.Range(0, 100) < probability ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Success when the entity running the tree is the player's own.</summary>
public sealed class SelfIsMainEntity : Conditionals
{
    public override TreeStatus OnUpdate() =>
        ENV?.Self is { } self && ReferenceEquals(self, GamePlayer.SelfEntity) ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Success when the target is the player's own entity.</summary>
public sealed class TargetIsMainPlayer : Conditionals
{
    public override TreeStatus OnUpdate() =>
        ENV?.Target is { } target && ReferenceEquals(target, GamePlayer.SelfEntity) ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Success when the candidate and the target are the same entity, or both none.</summary>
public sealed class TargetSameAsPre : Conditionals
{
    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        return env is not null && ReferenceEquals(env.PreTarget, env.Target) ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>Success when the target (or, with <see cref="_isPreTarget"/>, the candidate) is of the kind asked for.</summary>
public sealed class TargetTypeJudgment : Conditionals
{
    public enum TargetType
    {
        /// <summary>Any animal.</summary>
        AIEnemy = 0,

        /// <summary>The creature that rams.</summary>
        NPC_Combat = 1,

        /// <summary>The creature that is eaten.</summary>
        NPC_Eaten = 2,
    }

    [TaskParameter] private TargetType _targetType = TargetType.AIEnemy;
    [TaskParameter] private bool _isPreTarget = false;

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        Entity? tested = _isPreTarget ? env?.PreTarget : env?.Target;
        if (tested is null) return TreeStatus.Failure;
        int kind = (int)tested.EntityType;
        bool match = _targetType switch
        {
            TargetType.AIEnemy => kind < (int)eEntityType.NPC_COMBAT,
            TargetType.NPC_Combat => kind == (int)eEntityType.NPC_COMBAT,
            TargetType.NPC_Eaten => kind == (int)eEntityType.NPC_EATEN,
            _ => false,
        };
        return match ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>
/// Compares the mass relation of the target, as the attacker, to the entity running the tree, as the defender
/// (<see cref="eMassRange.Big"/>: the target is much heavier), with <see cref="_eMassRange"/> by
/// <see cref="_opType"/> on the enumeration values. <c>LargerThan Normal</c> therefore holds for a lighter target.
/// </summary>
public sealed class WeightComparison : Conditionals
{
    [TaskParameter] private OpType _opType = OpType.Equal;
    [TaskParameter] private eMassRange _eMassRange = eMassRange.Big;

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        if (env is null || !env.BothVaild()) return TreeStatus.Failure;
        EntityDataComponent? target = env.Target!.GetComponent<EntityDataComponent>();
        EntityDataComponent? self = env.Self!.GetComponent<EntityDataComponent>();
        if (target is null || self is null) return TreeStatus.Failure;
        eMassRange r = EntityExtensions.GetMassRange(target, self);
        return _opType.Compare((long)r, (long)_eMassRange) ? TreeStatus.Success : TreeStatus.Failure;
    }
}
