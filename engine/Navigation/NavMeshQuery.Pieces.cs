namespace Engine;

public sealed partial class NavMeshQuery
{
    // Which piece of ground each polygon lies on under the last filter asked about: polygons joined by a portal or a
    // connection (either way round) are one piece; -1 for a polygon the filter refuses. Worked out again when the
    // filter's flags or the mesh's flags change.
    private readonly int[] _piece;
    private readonly uint[] _polyRef;
    private int _pieceVersion = -1;
    private ushort _pieceInclude;
    private ushort _pieceExclude;

    /// <summary>
    /// Whether the walk may reach <paramref name="endRef"/> from <paramref name="startRef"/> under
    /// <paramref name="filter"/>. False only when no chain of passable polygons joins them, whichever way its
    /// connections run; a start the filter refuses is never ruled out.
    /// </summary>
    private bool MayReach(uint startRef, uint endRef, NavQueryFilter filter)
    {
        int version = Mesh.FlagsVersion;
        if (version != _pieceVersion || filter.IncludeFlags != _pieceInclude || filter.ExcludeFlags != _pieceExclude)
        {
            FindPieces(filter);
            _pieceVersion = version;
            _pieceInclude = filter.IncludeFlags;
            _pieceExclude = filter.ExcludeFlags;
        }
        int a = _piece[Mesh.GlobalIndex(startRef)], b = _piece[Mesh.GlobalIndex(endRef)];
        return a < 0 || a == b;
    }

    /// <summary>Labels the pieces by joining the two polygons of every link both ends of which pass the filter.</summary>
    private void FindPieces(NavQueryFilter filter)
    {
        int[] parent = _piece;
        for (int t = 0; t < Mesh.TileCount; t++)
        {
            NavMeshTile tile = Mesh.GetTile(t);
            for (int p = 0; p < tile.Polys.Length; p++)
            {
                int gi = tile.PolyBase + p;
                _polyRef[gi] = NavMesh.EncodeRef(t, p);
                parent[gi] = filter.PassFilter(tile.Polys[p].Flags) ? gi : -1;
            }
        }
        for (int t = 0; t < Mesh.TileCount; t++)
        {
            NavMeshTile tile = Mesh.GetTile(t);
            for (int p = 0; p < tile.Polys.Length; p++)
            {
                int gi = tile.PolyBase + p;
                if (parent[gi] < 0) continue;
                ref NavPoly poly = ref tile.Polys[p];
                for (int li = poly.FirstLink, end = poly.FirstLink + poly.LinkCount; li < end; li++)
                {
                    int other = Mesh.GlobalIndex(tile.Links[li].Ref);
                    if (parent[other] < 0) continue;
                    int ra = Root(parent, gi), rb = Root(parent, other);
                    if (ra != rb) parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
                }
            }
        }
        for (int i = 0; i < parent.Length; i++)
        {
            if (parent[i] >= 0) parent[i] = Root(parent, i);
        }
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    /// <summary>
    /// The ground polygon on the piece of <paramref name="startRef"/> that comes closest to <paramref name="goal"/>
    /// on the ground plane, with that closest point.
    /// </summary>
    private uint ClosestOnPiece(uint startRef, Vector3 goal, out Vector3 closest)
    {
        int piece = _piece[Mesh.GlobalIndex(startRef)];
        uint best = startRef;
        ClosestPointOnPoly(startRef, goal, out closest);
        float bestSq = DistSq2D(closest, goal);
        for (int gi = 0; gi < _piece.Length; gi++)
        {
            if (_piece[gi] != piece || Mesh.IsOffMeshConnection(_polyRef[gi])) continue;
            if (!ClosestPointOnPoly(_polyRef[gi], goal, out Vector3 on).Succeeded) continue;
            float sq = DistSq2D(on, goal);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = _polyRef[gi];
                closest = on;
            }
        }
        return best;
    }

    private static float DistSq2D(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return dx * dx + dz * dz;
    }
}
