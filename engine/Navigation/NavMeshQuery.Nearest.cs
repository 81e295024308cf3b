/*
 * Answers point-to-mesh questions: which walkable ground polygon lies nearest a point, and where a
 * known polygon comes closest to one. The nearest search narrows in steps, from the grid cells
 * under the box to tile bounds, then polygon type, filter and bounds, and computes a closest point
 * only for what remains. The lookup by reference also handles connections, and the path search
 * uses it to rank visited polygons when it finds no way to the goal.
 */
namespace Engine;

public sealed partial class NavMeshQuery
{
    /// <summary>
    /// The ground polygon that passes <paramref name="filter"/>, touches the box of half-size
    /// <paramref name="halfExtents"/> around <paramref name="center"/>, and lies closest to the centre, with its
    /// closest point. Nothing in the box fails with <see cref="NavStatus.NotFound"/> (reference 0, the point is the centre).
    /// </summary>
    public NavStatus FindNearestPoly(Vector3 center, Vector3 halfExtents, NavQueryFilter filter, out uint nearestRef, out Vector3 nearestPoint)
    {
        nearestRef = 0;
        nearestPoint = center;
        // Zero half-extents are allowed: the box shrinks to a point, which can still touch bounds.
        if (filter is null || !Finite(center) || !Finite(halfExtents) || halfExtents.x < 0f || halfExtents.y < 0f || halfExtents.z < 0f)
        {
            return NavStatus.Fail(NavStatus.InvalidParam);
        }
        Vector3 bmin = center - halfExtents;
        Vector3 bmax = center + halfExtents;
        NavMeshParams p = Mesh.Params;
        Mesh.CalcTileLoc(bmin.x, bmin.z, out int tx0, out int tz0);
        Mesh.CalcTileLoc(bmax.x, bmax.z, out int tx1, out int tz1);
        // A box wholly off the grid leaves an empty range: with 4 columns, 5..6 becomes 5..3, so
        // the loop never runs and the result is NotFound.
        tx0 = Math.Max(tx0, 0);
        tz0 = Math.Max(tz0, 0);
        tx1 = Math.Min(tx1, p.TilesX - 1);
        tz1 = Math.Min(tz1, p.TilesZ - 1);
        float best = float.MaxValue;
        for (int tz = tz0; tz <= tz1; tz++)
        {
            for (int tx = tx0; tx <= tx1; tx++)
            {
                NavMeshTile? tile = Mesh.GetTileAt(tx, tz);
                if (tile is null || !Overlaps(bmin, bmax, tile.BoundsMin, tile.BoundsMax)) continue;
                NavPoly[] polys = tile.Polys;
                for (int i = 0; i < polys.Length; i++)
                {
                    if (polys[i].Type != NavPolyType.Ground || !filter.PassFilter(polys[i].Flags)) continue;
                    // Only bounds are compared, so the point found may lie outside the box.
                    if (!Overlaps(bmin, bmax, tile.PolyMin[i], tile.PolyMax[i])) continue;
                    Vector3 c = NavGeometry.ClosestPointOnPoly(tile, i, center);
                    // Height counts in this distance, unlike the path search's ground distances.
                    float d = (c - center).sqrMagnitude;
                    // Strictly less, so on a tie the polygon met first stays.
                    if (d < best)
                    {
                        best = d;
                        nearestRef = NavMesh.EncodeRef(tile.Index, i);
                        nearestPoint = c;
                    }
                }
            }
        }
        return nearestRef != 0 ? NavStatus.Ok() : NavStatus.Fail(NavStatus.NotFound);
    }

    /// <summary>The point of a polygon closest to <paramref name="position"/> (for a connection, of its segment).</summary>
    public NavStatus ClosestPointOnPoly(uint polyRef, Vector3 position, out Vector3 closest)
    {
        closest = position;
        if (!Finite(position)) return NavStatus.Fail(NavStatus.InvalidParam);
        NavStatus s = Mesh.GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int poly);
        if (!s.Succeeded) return s;
        if (tile!.Polys[poly].Type == NavPolyType.OffMeshConnection)
        {
            Vector3 a = tile.PolyVertex(poly, 0);
            Vector3 b = tile.PolyVertex(poly, 1);
            // The fraction comes from the ground plane and then sets the height too: from (0,0,0)
            // to (4,2,0), position (1,9,0) gives t = 0.25 and the point (1,0.5,0).
            NavGeometry.DistSqrPointSegment2D(position, a, b, out float t);
            closest = Vector3.LerpUnclamped(a, b, t);
        }
        else
        {
            closest = NavGeometry.ClosestPointOnPoly(tile, poly, position);
        }
        return NavStatus.Ok();
    }

    /// <summary>
    /// Inclusive on each axis, so boxes that share just a face or corner overlap.
    /// </summary>
    private static bool Overlaps(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.x <= bmax.x && amax.x >= bmin.x && amin.y <= bmax.y && amax.y >= bmin.y && amin.z <= bmax.z && amax.z >= bmin.z;

    /// <summary>
    /// NaN has to be caught here, since it would pass a "less than zero" test.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
