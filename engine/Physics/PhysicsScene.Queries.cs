namespace Engine;

internal sealed partial class PhysicsScene
{
    // Hits of the query under way; grown once to the most a query found, then reused.
    private readonly List<RaycastHit> _scratchHits = new(32);
    private readonly RaycastHit[] _oneHit = new RaycastHit[1];

    /// <summary>The nearest hit of a ray, or false.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, Transform? ignore, out RaycastHit hit)
    {
        bool any = Raycast(origin, direction, maxDistance, mask, q, ignore, _oneHit) > 0;
        hit = any ? _oneHit[0] : default;
        _oneHit[0] = default;
        return any;
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// Whether a query takes this collider: its layer is in the mask, it is not a trigger the query passes over, and it
    /// is not on <paramref name="ignore"/> or below it. Brings its world shape up to date when it is taken.
    /// </summary>
    private static bool Takes(Collider c, int mask, bool triggers, Transform? ignore)
    {
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !triggers) return false;
        if (ignore is not null && c.transform.IsChildOf(ignore)) return false;
        c.RefreshShape();
        return true;
    }

    /// <summary>
    /// The hits of a ray, nearest first, kept in <paramref name="results"/> (the nearest ones when there are more);
    /// returns how many were kept.
    /// </summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, Transform? ignore, Span<RaycastHit> results)
    {
        if (results.Length == 0 || !(maxDistance >= 0f)) return 0;
        float len = direction.magnitude;
        if (len < 1e-12f) return 0;
        Vector3 d = direction / len;
        bool triggers = HitsTriggers(q);
        int count = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Takes(c, mask, triggers, ignore)) continue;
            float limit = count == results.Length ? MathF.Min(maxDistance, results[count - 1].distance) : maxDistance;
            if (!c.Shape.Bounds.MeetsRay(origin, d, limit)) continue;
            if (!ShapeRay.Cast(c.Shape, origin, d, limit, out float t, out Vector3 n)) continue;
            Insert(results, ref count, new RaycastHit(c, origin + d * t, n, t));
        }
        return count;
    }

    /// <summary>Every hit of a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, Transform? ignore)
    {
        _scratchHits.Clear();
        float len = direction.magnitude;
        if (len < 1e-12f || !(maxDistance >= 0f)) return Array.Empty<RaycastHit>();
        Vector3 d = direction / len;
        bool triggers = HitsTriggers(q);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Takes(c, mask, triggers, ignore)) continue;
            if (!c.Shape.Bounds.MeetsRay(origin, d, maxDistance)) continue;
            if (ShapeRay.Cast(c.Shape, origin, d, maxDistance, out float t, out Vector3 n)) _scratchHits.Add(new RaycastHit(c, origin + d * t, n, t));
        }
        var all = new RaycastHit[_scratchHits.Count];
        int count = 0;
        for (int i = 0; i < _scratchHits.Count; i++) Insert(all, ref count, _scratchHits[i]);
        _scratchHits.Clear();
        return all;
    }

    /// <summary>The first collider a swept shape touches, or false; shapes it overlaps at the start are not reported.</summary>
    public bool Cast(in WorldShape caster, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, Transform? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.magnitude;
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        Vector3 d = direction / len;
        bool triggers = HitsTriggers(q);
        Vector3 start = caster.Bounds.Centre, reach = caster.Bounds.Extent;
        float best = maxDistance;
        bool any = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Takes(c, mask, triggers, ignore)) continue;
            // The swept bounds meet the collider's bounds exactly when the centre's ray meets them grown by the caster's reach.
            var grown = new Aabb(c.Shape.Bounds.Min - reach, c.Shape.Bounds.Max + reach);
            if (!grown.MeetsRay(start, d, best)) continue;
            if (!ShapeCast.Cast(caster, d, best, c.Shape, out float t, out Vector3 p, out Vector3 n)) continue;
            if (any && t >= hit.distance) continue;
            hit = new RaycastHit(c, p, n, t);
            best = t;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The colliders a shape overlaps, in the scene's own order, up to <paramref name="limit"/>: written into
    /// <paramref name="results"/> or added to <paramref name="all"/> when given, else only counted.
    /// </summary>
    public int Overlap(in WorldShape shape, int mask, QueryTriggerInteraction q, Transform? ignore, int limit, Collider[]? results, List<Collider>? all)
    {
        bool triggers = HitsTriggers(q);
        int count = 0;
        for (int i = 0; i < _colliders.Count && count < limit; i++)
        {
            Collider c = _colliders[i];
            if (!Takes(c, mask, triggers, ignore)) continue;
            if (!ShapeOverlap.Test(shape, c.Shape)) continue;
            if (results is not null) results[count] = c;
            all?.Add(c);
            count++;
        }
        return count;
    }

    /// <summary>Puts a hit in its place in a buffer sorted by distance; when the buffer is full it replaces the farthest, if nearer.</summary>
    private static void Insert(Span<RaycastHit> buffer, ref int count, RaycastHit hit)
    {
        int i;
        if (count < buffer.Length)
        {
            i = count++;
        }
        else
        {
            if (buffer[count - 1].distance <= hit.distance) return;
            i = count - 1;
        }
        while (i > 0 && buffer[i - 1].distance > hit.distance)
        {
            buffer[i] = buffer[i - 1];
            i--;
        }
        buffer[i] = hit;
    }
}
