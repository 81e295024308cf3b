using Engine;
using Tessara;

namespace Game.AI;

/// <summary>
/// The blackboard one behaviour tree of a computer-controlled entity shares with its tasks: the entity itself, the
/// entity it is considering, the entity it acts on and the path it is about to walk.
/// </summary>
/// <remarks>
/// <see cref="NavPath"/> is owned by the blackboard while it is stored there: the path tasks store a new one (giving
/// back any path still held), <c>MoveByPath</c> takes it out and disposes it when it ends, and
/// <see cref="RestartBehaviorTree"/> disposes one still held. So every pooled path is given back exactly once.
/// </remarks>
public sealed class Environment
{
    /// <summary>The tree event names the tasks listen to.</summary>
    public static class EventDeine
    {
        /// <summary>Sent with an animator state id: the next <c>PlayAnimation</c> plays that state.</summary>
        public const string WillPlayAnimEvent = "WillPlayAnimEvent";
    }

    /// <summary>The name the blackboard is stored under in its tree.</summary>
    public const string VariableName = "Environment";

    public readonly BehaviourTree? _behavior;

    /// <summary>The entity running the tree.</summary>
    public Entity? Self;

    /// <summary>A candidate found by a search task.</summary>
    public Entity? PreTarget;

    /// <summary>The entity the tree acts on.</summary>
    public Entity? Target;

    /// <summary>The path the last path task found: corner lists, one per walkable stretch; none when none is held.</summary>
    public CapQueue<CapQueue<Vector3>>? NavPath;

    public Environment(BehaviourTree? tree, Entity? self)
    {
        _behavior = tree;
        Self = self;
    }

    /// <summary>Whether <see cref="Self"/> and <see cref="Target"/> are both valid battle entities.</summary>
    public bool BothVaild() => EntityExtensions.IsVaild(Self) && EntityExtensions.IsVaild(Target);

    /// <summary>Stores a newly found path, giving back the one still held.</summary>
    public void SetNavPath(CapQueue<CapQueue<Vector3>>? path)
    {
        if (ReferenceEquals(path, NavPath)) return;
        DisposePath(NavPath);
        NavPath = path;
    }

    /// <summary>Takes the held path out of the blackboard: the caller owns it from now on.</summary>
    public CapQueue<CapQueue<Vector3>>? TakeNavPath()
    {
        CapQueue<CapQueue<Vector3>>? path = NavPath;
        NavPath = null;
        return path;
    }

    /// <summary>Restarts the tree from its root (on its next frame when called from inside its tick) and clears the blackboard.</summary>
    public void RestartBehaviorTree()
    {
        if (_behavior is not null && EngineObject.Alive(_behavior))
        {
            _behavior.DisableTree();
            _behavior.EnableTree();
            _behavior.StartTree();
        }
        DisposePath(NavPath);
        NavPath = null;
        PreTarget = null;
        Target = null;
    }

    /// <summary>Gives a path back to its pools: each corner list still in it, then the queue.</summary>
    public static void DisposePath(CapQueue<CapQueue<Vector3>>? path)
    {
        if (path is null) return;
        while (path.Count > 0) path.Dequeue().Dispose();
        path.Dispose();
    }
}

/// <summary>A tree's shared variable holding its <see cref="Environment"/>.</summary>
public sealed class SharedEnvironmentVariable : SharedVariable<Environment>
{
    public SharedEnvironmentVariable() { }

    public SharedEnvironmentVariable(Environment? value) : base(value) { }

    public static implicit operator SharedEnvironmentVariable(Environment value) => new(value);
}

/// <summary>The base of the game's action tasks: <see cref="ENV"/> is the tree's blackboard.</summary>
public abstract class Actions : ActionTask
{
    /// <summary>The owning tree's "Environment", or none when it is missing or holds something else.</summary>
    public Environment? ENV => TaskEnvironment.Of(this);
}

/// <summary>The base of the game's condition tasks.</summary>
public abstract class Conditionals : ConditionalTask
{
    public Environment? ENV => TaskEnvironment.Of(this);
}

/// <summary>The base of composites of the game's own (the trees use the runtime's).</summary>
public abstract class Composites : CompositeTask
{
    public Environment? ENV => TaskEnvironment.Of(this);
}

/// <summary>The base of decorators of the game's own (the trees use the runtime's).</summary>
public abstract class Decorators : DecoratorTask
{
    public Environment? ENV => TaskEnvironment.Of(this);
}

internal static class TaskEnvironment
{
    public static Environment? Of(TreeTask task) =>
        task.Owner.GetVariable(Environment.VariableName) is SharedVariable<Environment> v ? v.Value : null;
}
