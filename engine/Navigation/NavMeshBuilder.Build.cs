/*
 * Turns the polygons and connections gathered by the builder into a finished mesh. Build first
 * strips what an earlier call left behind, then links ground polygons edge to edge, appends a
 * two-vertex polygon per off-mesh connection, ties both of its ends to ground, and flattens the
 * per-tile lists into arrays. References are made from tile and polygon indices, so between
 * linking and assembly polygons may be appended but not removed or reordered. Ground linking has
 * to finish before the connection polygons exist, because it does not look at polygon types.
 */
namespace Engine;

public sealed partial class NavMeshBuilder
{
    // Edges closer than this to one line count as lying on it; overlaps shorter than this are no portal.
    private const float LineTolerance = 1e-3f;

    /// <summary>Links the polygons and makes the mesh. The builder may be used again afterwards (the links are made anew).</summary>
    /// <exception cref="InvalidOperationException">An off-mesh connection end has no ground polygon within its radius, or a tile is full.</exception>
    public NavMesh Build()
    {
        // Connection polygons and links are products of this method. Left in place, they would be
        // doubled by a second call, and the two-vertex polygons would enter the edge matching.
        foreach (TileInput t in _tiles)
        {
            t.Polys.RemoveAll(p => p.Type == NavPolyType.OffMeshConnection);
            t.OffMesh.Clear();
            foreach (PolyInput p in t.Polys) p.Links.Clear();
        }
        LinkGround();
        var connections = new List<(int Tile, int Poly, ConnectionInput Input)>();
        foreach (ConnectionInput c in _connections)
        {
            // The connection lives in the tile of its start, even when its end lies in another
            // one. GetTile may create that tile here, so a tile can exist without ground polygons.
            TileOf(c.Start, out int tx, out int tz);
            int ti = GetTile(tx, tz);
            TileInput tile = _tiles[ti];
            var poly = new PolyInput
            {
                Type = NavPolyType.OffMeshConnection,
                Verts = new[] { AddVertex(tile, c.Start), AddVertex(tile, c.End) },
                Flags = c.Flags,
                Area = c.Area,
            };
            tile.Polys.Add(poly);
            if (tile.Polys.Count > NavMesh.MaxPerTile) throw new InvalidOperationException($"a tile holds at most {NavMesh.MaxPerTile} polygons");
            tile.OffMesh.Add(tile.Polys.Count - 1);
            connections.Add((ti, tile.Polys.Count - 1, c));
        }
        // These links are appended after LinkGround has sorted the ground lists, so in a ground
        // polygon the portals come first and the off-mesh links follow.
        foreach ((int ti, int pi, ConnectionInput c) in connections) LinkConnection(ti, pi, c);
        return Assemble(connections);
    }

    private float HeightTolerance => Params.AgentClimb + LineTolerance;

    /// <summary>Links ground polygons of each tile with those of the same tile and the eight around it.</summary>
    private void LinkGround()
    {
        // LinkEdges writes to its first polygon only, so the loops visit each pair in both orders
        // and either side gets its own link, with fractions measured along its own edge.
        for (int ti = 0; ti < _tiles.Count; ti++)
        {
            TileInput tile = _tiles[ti];
            for (int pi = 0; pi < tile.Polys.Count; pi++)
            {
                PolyInput p = tile.Polys[pi];
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (!_tileIndex.TryGetValue((tile.X + dx, tile.Z + dz), out int oti)) continue;
                        TileInput other = _tiles[oti];
                        for (int qi = 0; qi < other.Polys.Count; qi++)
                        {
                            if (oti == ti && qi == pi) continue;
                            LinkEdges(tile, p, other, other.Polys[qi], NavMesh.EncodeRef(oti, qi));
                        }
                    }
                }
                // Sorted this way, the portals of one edge lie together and run from its first
                // vertex towards its second.
                p.Links.Sort(static (a, b) => a.Edge != b.Edge ? a.Edge.CompareTo(b.Edge) : a.TMin.CompareTo(b.TMin));
            }
        }
    }

    /// <summary>Adds to p a link for each edge of p that runs along an edge of q the other way.</summary>
    private void LinkEdges(TileInput pt, PolyInput p, TileInput qt, PolyInput q, uint qRef)
    {
        int pn = p.Verts.Length, qn = q.Verts.Length;
        for (int e = 0; e < pn; e++)
        {
            Vector3 a = pt.Verts[p.Verts[e]], b = pt.Verts[p.Verts[(e + 1) % pn]];
            float abx = b.x - a.x, abz = b.z - a.z;
            float len2 = abx * abx + abz * abz;
            // Lengths are measured on the ground, so an edge that is nearly vertical or very short
            // is skipped before anything is divided by its length.
            if (len2 < LineTolerance * LineTolerance) continue;
            float len = MathF.Sqrt(len2);
            for (int f = 0; f < qn; f++)
            {
                Vector3 c = qt.Verts[q.Verts[f]], d = qt.Verts[q.Verts[(f + 1) % qn]];
                // Both polygons wind counter-clockwise, so neighbours on opposite sides of a
                // border run along it in opposite directions and the dot product is negative. An
                // edge of q with no ground length gives 0 and is dropped here too, before the
                // divisions by td - tc.
                if (abx * (d.x - c.x) + abz * (d.z - c.z) >= 0f) continue;
                // The cross product divided by the length of ab is the distance from the line
                // through a and b; both c and d must be within tolerance of it.
                if (MathF.Abs(NavGeometry.Cross2D(a, b, c)) / len > LineTolerance || MathF.Abs(NavGeometry.Cross2D(a, b, d)) / len > LineTolerance) continue;
                // Positions of c and d as fractions of ab, clamped to the edge below. With a at x
                // = 0, b at 4, c at 6 and d at 1, tc is 1.5 and td is 0.25, so the portal runs
                // from 0.25 to 1, which is 3 units long.
                float tc = ((c.x - a.x) * abx + (c.z - a.z) * abz) / len2;
                float td = ((d.x - a.x) * abx + (d.z - a.z) * abz) / len2;
                float tmin = MathF.Max(0f, MathF.Min(tc, td));
                float tmax = MathF.Min(1f, MathF.Max(tc, td));
                // The overlap is compared in world units. Edges that meet in a single point give
                // 0, and separate ones a negative value, so neither makes a link.
                if ((tmax - tmin) * len <= LineTolerance) continue;
                // The second argument pair maps the portal end back onto cd: in the example above,
                // tmax = 1 becomes (1 - 1.5) / (0.25 - 1.5) = 0.4. Heights change linearly along
                // both edges, so a gap within tolerance at the two portal ends is within it
                // everywhere between.
                if (MathF.Abs(HeightAt(a, b, tmin) - HeightAt(c, d, (tmin - tc) / (td - tc))) > HeightTolerance) continue;
                if (MathF.Abs(HeightAt(a, b, tmax) - HeightAt(c, d, (tmax - tc) / (td - tc))) > HeightTolerance) continue;
                p.Links.Add(new NavLink { Ref = qRef, Edge = (byte)e, TMin = tmin, TMax = tmax });
            }
        }
    }

    private static float HeightAt(Vector3 a, Vector3 b, float t) => a.y + (b.y - a.y) * t;

    /// <summary>Attaches both ends of a connection to the nearest ground polygon within its radius.</summary>
    private void LinkConnection(int ti, int pi, ConnectionInput c)
    {
        PolyInput con = _tiles[ti].Polys[pi];
        uint conRef = NavMesh.EncodeRef(ti, pi);
        for (byte side = 0; side < 2; side++)
        {
            Vector3 at = side == 0 ? c.Start : c.End;
            // A throw here leaves links already added in the lists; the next Build clears them
            // before it starts.
            if (!FindGroundNear(at, c.Radius, out int gti, out int gpi))
            {
                throw new InvalidOperationException($"the off-mesh connection from {c.Start} to {c.End} has no ground polygon within {c.Radius} of its {(side == 0 ? "start" : "end")}");
            }
            // For a link that leaves a connection, Edge holds the end it leads to: 0 for the
            // start, 1 for the end.
            con.Links.Add(new NavLink { Ref = NavMesh.EncodeRef(gti, gpi), Edge = side, TMin = 0f, TMax = 1f });
            // The connection links to ground at both ends, but ground links back into it only
            // where it may be entered: at the start, and at the end too when it is bidirectional.
            if (side == 0 || c.Bidirectional)
            {
                _tiles[gti].Polys[gpi].Links.Add(new NavLink { Ref = conRef, Edge = NavLink.OffMeshEdge, Side = side, TMin = 0f, TMax = 1f });
            }
        }
    }

    private bool FindGroundNear(Vector3 at, float radius, out int tileIndex, out int polyIndex)
    {
        tileIndex = polyIndex = -1;
        float best = float.MaxValue;
        // The height reach never falls below the climb tolerance: a radius of 0.2 with a climb of
        // 0.4 still searches 0.401 up and down.
        float reachY = MathF.Max(radius, HeightTolerance);
        Span<Vector3> v = stackalloc Vector3[NavMesh.MaxVertsPerPoly];
        for (int ti = 0; ti < _tiles.Count; ti++)
        {
            TileInput t = _tiles[ti];
            for (int pi = 0; pi < t.Polys.Count; pi++)
            {
                PolyInput p = t.Polys[pi];
                if (p.Type != NavPolyType.Ground) continue;
                for (int k = 0; k < p.Verts.Length; k++) v[k] = t.Verts[p.Verts[k]];
                Vector3 closest = ClosestOnPolygon(v[..p.Verts.Length], at);
                float dxz = (closest.x - at.x) * (closest.x - at.x) + (closest.z - at.z) * (closest.z - at.z);
                float dy = MathF.Abs(closest.y - at.y);
                // Ground distance and height are limited separately, so the search volume is an
                // upright cylinder rather than a sphere. Its boundary counts as within reach.
                if (dxz > radius * radius || dy > reachY) continue;
                float d = dxz + dy * dy;
                // The strict comparison lets the first polygon found win a tie, which makes the
                // result depend on tile and polygon order.
                if (d < best)
                {
                    best = d;
                    tileIndex = ti;
                    polyIndex = pi;
                }
            }
        }
        return tileIndex >= 0;
    }

    private static Vector3 ClosestOnPolygon(ReadOnlySpan<Vector3> v, Vector3 p)
    {
        bool inside = true;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            // The winding puts the interior on the non-negative side of each edge; the small slack
            // counts points on the border as inside.
            if (NavGeometry.Cross2D(v[j], v[i], p) < -1e-6f) inside = false;
        }
        if (inside)
        {
            // The builder's polygons may tilt: the height comes from the fan triangle under the point.
            for (int k = 1; k < v.Length - 1; k++)
            {
                float area = NavGeometry.Cross2D(v[0], v[k], v[k + 1]);
                if (area <= 1e-12f) continue;
                // Weights of v[k] and v[k + 1]; v[0] gets the rest. With weights 0.25 and 0.25 and
                // heights 0, 4 and 8 for v[0], v[k] and v[k + 1], the result is 0 + 1 + 2 = 3.
                float w1 = NavGeometry.Cross2D(v[k + 1], v[0], p) / area, w2 = NavGeometry.Cross2D(v[0], v[k], p) / area;
                if (w1 >= -1e-4f && w2 >= -1e-4f && 1f - w1 - w2 >= -1e-4f) return new Vector3(p.x, (1f - w1 - w2) * v[0].y + w1 * v[k].y + w2 * v[k + 1].y, p.z);
            }
            // Reached when rounding or skipped slivers leave no triangle that accepts the point.
            return new Vector3(p.x, v[0].y, p.z);
        }
        // From outside, the nearest edge is chosen by ground distance alone; the height then
        // follows from the position along that edge.
        float best = float.MaxValue;
        Vector3 result = v[0];
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            float d = NavGeometry.DistSqrPointSegment2D(p, v[j], v[i], out float t);
            if (d < best)
            {
                best = d;
                result = Vector3.LerpUnclamped(v[j], v[i], t);
            }
        }
        return result;
    }

    private NavMesh Assemble(List<(int Tile, int Poly, ConnectionInput Input)> connections)
    {
        var tiles = new NavMeshTile[_tiles.Count];
        for (int ti = 0; ti < _tiles.Count; ti++)
        {
            TileInput t = _tiles[ti];
            var polys = new NavPoly[t.Polys.Count];
            // Each polygon owns a fixed run of MaxVertsPerPoly slots, so its vertices are found by
            // multiplication. Slots past its count keep NoVertex, which the file reader also
            // demands.
            var polyVerts = new ushort[t.Polys.Count * NavMesh.MaxVertsPerPoly];
            Array.Fill(polyVerts, NavMeshFile.NoVertex);
            var links = new List<NavLink>();
            var offMesh = new NavOffMeshConnection[t.OffMesh.Count];
            for (int pi = 0; pi < t.Polys.Count; pi++)
            {
                PolyInput p = t.Polys[pi];
                // FirstLink is taken before this polygon's links are appended, so its links occupy
                // the run from FirstLink for LinkCount entries.
                polys[pi] = new NavPoly { Type = p.Type, VertCount = (byte)p.Verts.Length, Flags = p.Flags, Area = p.Area, FirstLink = links.Count, LinkCount = p.Links.Count, OffMeshIndex = -1 };
                for (int k = 0; k < p.Verts.Length; k++) polyVerts[pi * NavMesh.MaxVertsPerPoly + k] = (ushort)p.Verts[k];
                links.AddRange(p.Links);
            }
            int ci = 0;
            // Build adds to this list and to the tile's OffMesh list together, so the matches fill
            // the array exactly. The index set here and the record's PolyIndex point at each
            // other.
            foreach ((int cti, int cpi, ConnectionInput c) in connections)
            {
                if (cti != ti) continue;
                polys[cpi].OffMeshIndex = ci;
                offMesh[ci++] = new NavOffMeshConnection { PolyIndex = cpi, Direction = c.Bidirectional ? NavOffMeshConnection.Bidirectional : (byte)0, Radius = c.Radius, UserId = c.UserId };
            }
            // Bounds cover the tile's stored vertices, not its grid cell, so a connection whose
            // end lies in another tile stretches them. A tile without vertices gets zero bounds.
            Vector3 min = t.Verts.Count > 0 ? t.Verts[0] : default, max = min;
            foreach (Vector3 v in t.Verts)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            tiles[ti] = new NavMeshTile(t.X, t.Z, min, max, t.Verts.ToArray(), polys, polyVerts, links.ToArray(), offMesh);
        }
        return new NavMesh(Params, tiles);
    }
}
