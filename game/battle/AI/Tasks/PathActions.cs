using Engine;
using Tessara;

namespace Game.AI;

/// <summary>The path search the path tasks share: plain walkable ground, on the calling thread.</summary>
internal static class TaskPaths
{
    /// <summary>The navigation flags of every path the tasks search.</summary>
    public const ushort Flags = (ushort)NAV_FLAG_TYPE.DEFAULT;

    /// <summary>
    /// Searches a path and stores it in the blackboard (a failed search stores an empty one); false when the arena
    /// has no navigation mesh.
    /// </summary>
    public static bool SearchInto(Environment env, Vector3 from, Vector3 to)
    {
        Navigation? nav = SceneMgr.CurNavigation;
        if (nav is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            return false;
        }
        CapQueue<CapQueue<Vector3>>? path = nav.StartSearch(from, to, Flags, out _);
        if (path is null) return false;
        env.SetNavPath(path);
        return true;
    }
}

/// <summary>A path to the nearest scene item of a kind (the first within the fuzzy distance, else the nearest within reach).</summary>
public sealed class FindSceneItemPath : Actions
{
    [TaskParameter] private float _maxDistance = 5f;
    [TaskParameter] private float _fuzzyDistance = 5f;
    [TaskParameter] private eSceneItemType ESceneItemType = eSceneItemType.Fattening;

    private EntityAppearenceComponent? _look;

    public override void OnStart() => _look = ENV?.Self?.GetComponent<EntityAppearenceComponent>();

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        Appearence? model = _look?.Appearence;
        if (env is null || !EngineObject.Alive(model)) return TreeStatus.Failure;
        GameObject? item = SceneItemMgr.FindNearestSceneItem(model!.gameObject, ESceneItemType, _maxDistance * _maxDistance, _fuzzyDistance * _fuzzyDistance);
        if (item is null) return TreeStatus.Failure;
        return TaskPaths.SearchInto(env, model.Position, item.transform.position) ? TreeStatus.Success : TreeStatus.Failure;
    }

    public override void OnEnd() => _look = null;
}

/// <summary>A path away from the target: to a random grounded point on a circle round the entity, outside the cone that points at the target.</summary>
public sealed class RandomEscapePath : Actions
{
    [TaskParameter] private float EscapePathDistance = 15f;
    [TaskParameter] private float EscapeAngleLimit = 30f;

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        if (env is null || !env.BothVaild()) return TreeStatus.Failure;
        Vector3 to = EntityExtensions.GetEscapeLocation(env.Self, env.Target, EscapePathDistance, EscapeAngleLimit);
        Appearence self = EntityExtensions.ModelOf(env.Self)!;
        if (!TaskPaths.SearchInto(env, self.Position, to)) return TreeStatus.Failure;
        ULogger.Dbg(0, "{0}逃离{1}", env.Self!.EntityName, env.Target!.EntityName);
        return TreeStatus.Success;
    }
}

/// <summary>
/// A path to a random grounded point: the radius is drawn between 5 and a bound itself drawn between 5 and the height
/// map's length; on a map shorter than 5 each range is put in order before it is drawn.
/// </summary>
public sealed class RandomPath : Actions
{
    /// <summary>The least radius of a wander.</summary>
    public const float MinRadius = 5f;

    private EntityAppearenceComponent? _look;

    public override void OnStart() => _look = ENV?.Self?.GetComponent<EntityAppearenceComponent>();

    public override TreeStatus OnUpdate()
    {
        Environment? env = ENV;
        Appearence? model = _look?.Appearence;
        HeightMap? map = SceneMgr.CurHeightMap;
        Navigation? nav = SceneMgr.CurNavigation;
        if (env is null || !EngineObject.Alive(model) || map?.MapData is null) return TreeStatus.Failure;
        float bound = OrderedRange(MinRadius, map.MapData.length);
        float radius = OrderedRange(MinRadius, bound);
        Vector3 point = map.SampleRandPosition(model!.MoveTransform.position, radius);
        if (nav is null || !nav.EndPointIsVaild(point, out _, out _)) return TreeStatus.Failure;
        return TaskPaths.SearchInto(env, model.Position, point) ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>A uniform draw between the two ends, whichever is larger.</summary>
    internal static float OrderedRange(float a, float b) => a <= b ? EngineRandom.Range(a, b) : EngineRandom.Range(b, a);

    public override void OnEnd() => _look = null;
}

/// <summary>
/// Walks the blackboard's path, one corner list after another: takes the path out of the blackboard at its start
/// (so it is this task's to give back), Running while walking, Success after the last list, Failure with no path.
/// Cut short, it stops the walk and gives back what is left of the path.
/// </summary>
public sealed class MoveByPath : Actions
{
    private readonly Action<int> _onListEnd;
    private CapQueue<CapQueue<Vector3>>? _path;
    private MoveController? _mover;
    private TreeStatus _status;
    private bool _walking;

    public MoveByPath() => _onListEnd = OnListEnd;

    public override void OnStart()
    {
        Environment? env = ENV;
        MoveController? mover = EntityExtensions.ModelOf(env?.Self)?.MoveCtl;
        if (env?.NavPath is not { Count: > 0 } || mover is null)
        {
            _status = TreeStatus.Failure;
            return;
        }
        _path = env.TakeNavPath();
        _mover = mover;
        _status = TreeStatus.Running;
        WalkNext();
    }

    public override TreeStatus OnUpdate() => _status;

    private void WalkNext()
    {
        if (_path is null || _mover is null) return;
        if (_path.Count == 0)
        {
            _walking = false;
            _status = TreeStatus.Success;
            return;
        }
        _walking = true;
        // The mover owns the list from here and gives it back itself.
        _mover.MoveByPath(_path.Dequeue(), null, _onListEnd, 0f);
    }

    /// <summary>The mover came to the end of a list, however it ended: on to the next one.</summary>
    private void OnListEnd(int code)
    {
        if (!_walking) return;
        _walking = false;
        WalkNext();
    }

    public override void OnEnd()
    {
        if (_walking)
        {
            _walking = false;
            _mover?.Cancel(false);
        }
        Environment.DisposePath(_path);
        _path = null;
        _mover = null;
    }
}
