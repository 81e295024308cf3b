using Engine;
using Tessara;

namespace Game;

public static partial class EntityExtensions
{
    /// <summary>The ring of escape candidates: one point every whole degree, 0 to 360 inclusive.</summary>
    private const int EscapeRingStep = 1;

    /// <summary>
    /// Whether <paramref name="target"/> stands inside <paramref name="entity"/>'s view: the angle between the
    /// entity's facing and the direction to the target below <paramref name="angleMax"/> degrees and the distance
    /// below <paramref name="viewDistance"/> (both strict, in 3D). False when either has no model.
    /// </summary>
    public static bool TargetInSeeView(Entity? entity, Entity? target, float angleMax, float viewDistance)
    {
        Appearence? self = ModelOf(entity);
        Appearence? other = ModelOf(target);
        if (self is null || other is null) return false;
        Vector3 v = other.Position - self.Position;
        float angle = Vector3.Angle(v, self.Forward);
        return angle < angleMax && v.sqrMagnitude < viewDistance * viewDistance;
    }

    /// <summary>
    /// A point to run to away from <paramref name="targetEntity"/>: a random one, drawn from the seeded generator,
    /// of the points at <paramref name="distance"/> around the entity's move transform in each whole degree whose
    /// direction differs from the direction to the target by more than <paramref name="angleLimit"/> degrees and
    /// under which the height map has ground (the point takes that height). With none, a warning and the entity's own
    /// position. An entity without a model gets the zero point.
    /// </summary>
    public static Vector3 GetEscapeLocation(Entity? entity, Entity? targetEntity, float distance, float angleLimit)
    {
        Appearence? self = ModelOf(entity);
        if (self is null) return Vector3.zero;
        Vector3 o = self.Position;
        Appearence? other = ModelOf(targetEntity);
        Vector3 t = (other?.Position ?? o) - o;
        HeightMap? map = SceneMgr.CurHeightMap;
        // A limit past the whole circle leaves no candidate; the list's capacity never goes below the pool's least.
        int candidates = Math.Clamp(360 - (int)angleLimit, 8, 360);
        CapList<Vector3> ring = CapList<Vector3>.Alloc(360);
        CapList<Vector3> selected = CapList<Vector3>.Alloc(candidates);
        try
        {
            self.MoveTransform.GetEdgePointInRound(distance, ring, EscapeRingStep, false);
            for (int i = 0; i < ring.Count; i++)
            {
                Vector3 p = ring[i];
                if (!(Vector3.Angle(p - o, t) > angleLimit)) continue;
                if (map is null || !map.GetMapHeight(p, out float height)) continue;
                p.y = height;
                selected.Add(p);
            }
            if (selected.Count == 0)
            {
                ULogger.Warn(0, "寻找逃跑路径失败，不能在{0}角度外找到逃跑的方向。", angleLimit);
                return o;
            }
            return selected[SRandom.Range(0, selected.Count)];
        }
        finally
        {
            selected.Dispose();
            ring.Dispose();
        }
    }

    /// <summary>The entity's model when it has a live appearance component with one.</summary>
    internal static Appearence? ModelOf(Entity? entity)
    {
        Appearence? ap = entity?.GetComponent<EntityAppearenceComponent>()?.Appearence;
        return EngineObject.Alive(ap) ? ap : null;
    }
}
