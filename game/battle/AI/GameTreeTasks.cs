using Engine;
using Game.AI;

namespace Game;

/// <summary>The game's behaviour-tree tasks, by the names tree files use. The game and the content build register the same list.</summary>
public static class GameTreeTasks
{
    private static int _defaultRegistered;

    /// <summary>Registers the game's tasks with the registry the catalogue reads tree files with, once a process.</summary>
    public static void EnsureDefault()
    {
        if (Interlocked.Exchange(ref _defaultRegistered, 1) == 0) Register(TreeTaskRegistry.Default);
    }

    /// <summary>Registers every game task with <paramref name="registry"/>; registering again does nothing.</summary>
    public static void Register(TreeTaskRegistry registry)
    {
        registry.Register<CanBeBattle>(nameof(CanBeBattle));
        registry.Register<ChargeIsFull>(nameof(ChargeIsFull));
        registry.Register<FindNearestTarget>(nameof(FindNearestTarget));
        registry.Register<InAttackRange>(nameof(InAttackRange));
        registry.Register<InTargetSeeView>(nameof(InTargetSeeView));
        registry.Register<RandomProbability>(nameof(RandomProbability));
        registry.Register<SelfIsMainEntity>(nameof(SelfIsMainEntity));
        registry.Register<TargetIsMainPlayer>(nameof(TargetIsMainPlayer));
        registry.Register<TargetSameAsPre>(nameof(TargetSameAsPre));
        registry.Register<TargetTypeJudgment>(nameof(TargetTypeJudgment));
        registry.Register<WeightComparison>(nameof(WeightComparison));
        registry.Register<DoAttack>(nameof(DoAttack));
        registry.Register<FindSceneItemPath>(nameof(FindSceneItemPath));
        registry.Register<Follow>(nameof(Follow));
        registry.Register<MoveByPath>(nameof(MoveByPath));
        registry.Register<PlayAnimation>(nameof(PlayAnimation));
        registry.Register<RandomEscapePath>(nameof(RandomEscapePath));
        registry.Register<RandomPath>(nameof(RandomPath));
        registry.Register<RestartBehaviorTree>(nameof(RestartBehaviorTree));
        registry.Register<ReturnRunning>(nameof(ReturnRunning));
        registry.Register<SetTarget>(nameof(SetTarget));
    }
}
