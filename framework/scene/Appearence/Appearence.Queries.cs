using Engine;

namespace Tessara;

public sealed partial class Appearence
{
    // One scratch list of candidates and one result list serve every query: the queries are not re-entrant, and a
    // caller copies what it keeps from the result before the next circle, line, box or fan query.
    private static readonly List<Appearence> _tempAppearences = new(256);
    private static readonly List<ulong> _logicHandlersInRange = new();
    private static readonly RaycastHit[] _lineHits = new RaycastHit[64];

    /// <summary>
    /// The handle of the world object nearest to <paramref name="appearence"/> (squared 3D distance of the cached
    /// positions, at most <paramref name="maxSqrDis"/>); the first one closer than <paramref name="fuzzySqr"/> in
    /// hierarchy order wins at once. Only handles in <paramref name="includeLogicHandlers"/> (when given) and not in
    /// <paramref name="excludeLogicHandlers"/> count. 0 when none.
    /// </summary>
    public static ulong GetNearestAppearenceByLogicHandler(Appearence appearence, float maxSqrDis, float fuzzySqr,
        ICollection<ulong>? includeLogicHandlers, ICollection<ulong>? excludeLogicHandlers, GameObject? root)
    {
        GatherCandidates(root);
        Vector3 center = appearence.Position;
        ulong result = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _tempAppearences.Count; i++)
        {
            Appearence c = _tempAppearences[i];
            if (!IsCandidate(c, appearence)) continue;
            ulong handler = c.LogicHandler;
            if (includeLogicHandlers is not null && !includeLogicHandlers.Contains(handler)) continue;
            if (excludeLogicHandlers is not null && excludeLogicHandlers.Contains(handler)) continue;
            float d = MathExtensions.SqrDistance(center, c.Position);
            if (d > maxSqrDis) continue;
            if (d < fuzzySqr)
            {
                result = handler;
                break;
            }
            if (d < best)
            {
                best = d;
                result = handler;
            }
        }
        _tempAppearences.Clear();
        return result;
    }

    /// <summary>The handles of the world objects within <paramref name="radius"/> of <paramref name="appearence"/> on the ground; the shared result list.</summary>
    public static List<ulong> GetLogicHandlersInRound(Appearence appearence, float radius, GameObject? root)
    {
        _logicHandlersInRange.Clear();
        GatherCandidates(root);
        Vector3 center = appearence.Position;
        for (int i = 0; i < _tempAppearences.Count; i++)
        {
            Appearence c = _tempAppearences[i];
            if (IsCandidate(c, appearence) && MathExtensions.PointInXZRound(center, radius, c.Position)) _logicHandlersInRange.Add(c.LogicHandler);
        }
        _tempAppearences.Clear();
        return _logicHandlersInRange;
    }

    /// <summary>
    /// The handles of the world objects in the box that starts at <paramref name="appearence"/> and runs
    /// <paramref name="length"/> along the unit direction <paramref name="lineDir"/>, <paramref name="width"/> wide; the shared result list.
    /// </summary>
    public static List<ulong> GetLogicHandlersInRect(Appearence appearence, Vector3 lineDir, float width, float length, GameObject? root)
    {
        _logicHandlersInRange.Clear();
        GatherCandidates(root);
        Vector3 center = appearence.Position;
        for (int i = 0; i < _tempAppearences.Count; i++)
        {
            Appearence c = _tempAppearences[i];
            if (IsCandidate(c, appearence) && MathExtensions.PointInRect(center, lineDir, width, length, c.Position)) _logicHandlersInRange.Add(c.LogicHandler);
        }
        _tempAppearences.Clear();
        return _logicHandlersInRange;
    }

    /// <summary>
    /// The handles of the world objects within <paramref name="radius"/> on the ground and at most
    /// <paramref name="fanAngle"/> degrees (half the fan's opening, measured in 3D) off <paramref name="forward"/>; the shared result list.
    /// </summary>
    public static List<ulong> GetLogicHandlersInFan(Appearence appearence, Vector3 forward, float radius, float fanAngle, GameObject? root)
    {
        _logicHandlersInRange.Clear();
        GatherCandidates(root);
        Vector3 center = appearence.Position;
        for (int i = 0; i < _tempAppearences.Count; i++)
        {
            Appearence c = _tempAppearences[i];
            if (IsCandidate(c, appearence) && MathExtensions.PointInXZFan(center, forward, radius, fanAngle, c.Position)) _logicHandlersInRange.Add(c.LogicHandler);
        }
        _tempAppearences.Clear();
        return _logicHandlersInRange;
    }

    /// <summary>
    /// The handles of the world objects whose colliders on the Appearence layer a ray from <paramref name="appearence"/>
    /// along <paramref name="lineDir"/> meets within <paramref name="distance"/>, each once, in the order of the hits
    /// (nearest first, at most 64). Only a world object whose own scene object carries the hit collider counts.
    /// </summary>
    public static List<ulong> GetLogicHandlersInLine(Appearence appearence, Vector3 lineDir, float distance)
    {
        _logicHandlersInRange.Clear();
        int layer = LayerDefine.Appearence;
        if (layer < 0) return _logicHandlersInRange;
        int count = Physics.RaycastNonAlloc(appearence.Position, lineDir, _lineHits, distance, 1 << layer);
        for (int i = 0; i < count; i++)
        {
            Collider? hit = _lineHits[i].collider;
            _lineHits[i] = default;
            Appearence? c = EngineObject.Alive(hit) ? hit!.gameObject.GetComponent<Appearence>() : null;
            if (c is null || c.LogicHandler == 0 || ReferenceEquals(c, appearence) || _logicHandlersInRange.Contains(c.LogicHandler)) continue;
            _logicHandlersInRange.Add(c.LogicHandler);
        }
        return _logicHandlersInRange;
    }

    /// <summary>The world objects on active scene objects at or below the root (the <see cref="AppearenceRoot"/> object when none is given), in hierarchy order.</summary>
    private static void GatherCandidates(GameObject? root)
    {
        GameObject from = EngineObject.Alive(root) ? root! : AppearenceRoot.Instance.gameObject;
        from.GetComponentsInChildren(false, _tempAppearences);
    }

    private static bool IsCandidate(Appearence c, Appearence origin) => !ReferenceEquals(c, origin) && c.LogicHandler != 0;
}
