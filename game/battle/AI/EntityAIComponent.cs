using Engine;
using Game.AI;
using Tessara;

namespace Game;

/// <summary>
/// Runs the behaviour tree of a computer-controlled entity on its model's move object: the tree named for the
/// entity's kind by the match row, with the blackboard <see cref="AI.Environment"/> as its shared variable
/// "Environment". The entity's enable flag runs and pauses the tree. An entity whose tree is missing or cannot be
/// read has the error logged and simply stands; the match goes on.
/// </summary>
public sealed class EntityAIComponent : EntityComponent
{
    private static readonly Type[] Depends = { typeof(EntityDataComponent), typeof(EntityAppearenceComponent) };

    static EntityAIComponent() => GameTreeTasks.EnsureDefault();

    private BehaviourTree? _tree;
    private EntityAppearenceComponent? _apCom;
    private EntityDataComponent? _eDataCom;

    public override Type[] DependComponents => Depends;

    /// <summary>The tree runner; none before the set-up and after the removal.</summary>
    public BehaviourTree? Tree => _tree;

    /// <summary>The blackboard of the tree; none before the set-up and after the removal.</summary>
    public AI.Environment? Env => _tree?.GetVariable(AI.Environment.VariableName) is SharedVariable<AI.Environment> v ? v.Value : null;

    public override void OnSetup(Action<int> onFinish)
    {
        _apCom = Self!.GetComponent<EntityAppearenceComponent>();
        _eDataCom = Self.GetComponent<EntityDataComponent>();
        EngineObject? asset = _eDataCom?.GetBehaviorTree();
        Appearence? model = _apCom?.Appearence;
        if (!EngineObject.Alive(model))
        {
            ULogger.Error(0, "实体:{0}没有模型，无法挂行为树", Self.EntityName);
        }
        else
        {
            GameObject on = model!.MoveTransform.gameObject;
            _tree = on.GetComponent<BehaviourTree>() ?? on.AddComponent<BehaviourTree>();
            _tree.startWhenEnabled = false;
            _tree.pauseWhenDisabled = true;
            _tree.restartWhenComplete = true;
            _tree.resetValuesOnRestart = true;
            _tree.SetVariable(AI.Environment.VariableName, new SharedEnvironmentVariable(new AI.Environment(_tree, Self)));
            if (asset is BehaviourTreeAsset tree) _tree.externalTree = tree;
            else if (asset is not null) ULogger.Error(0, "实体:{0}的行为树{1}不是行为树文件", Self.EntityName, _eDataCom?.BehaviorPath);
        }
        base.OnSetup(onFinish);
    }

    /// <summary>Starts the tree, or resumes it where it was paused.</summary>
    public override void OnEnable()
    {
        if (_tree is not null && EngineObject.Alive(_tree) && _tree.externalTree is not null) _tree.EnableTree();
    }

    /// <summary>Pauses the tree where it is.</summary>
    public override void OnDisable()
    {
        if (_tree is not null && EngineObject.Alive(_tree)) _tree.DisableTree();
    }

    /// <summary>Disables, destroys the tree (its running tasks end, so a path a task holds is given back) and forgets the blackboard.</summary>
    public override void OnRemove()
    {
        base.OnRemove();
        if (_tree is not null && EngineObject.Alive(_tree))
        {
            AI.Environment? env = Env;
            EngineObject.DestroyImmediate(_tree);
            if (env is not null)
            {
                AI.Environment.DisposePath(env.TakeNavPath());
                env.PreTarget = null;
                env.Target = null;
                env.Self = null;
            }
        }
        _tree = null;
        _apCom = null;
        _eDataCom = null;
    }
}
