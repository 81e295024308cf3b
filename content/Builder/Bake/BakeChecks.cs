/*
 * Throws InvalidDataException when a baked navigation mesh disagrees with its settings, its scene
 * geometry or its height map. Run creates one mesh query and shares it between Probes, which tests
 * paths, and Samples, which compares heights at listed points; Polygons walks the mesh's tiles
 * directly. The obstacle test rests on plane geometry at the end of the class: Overlaps takes a
 * signed distance from PolygonToHull, which uses Depth for containment and SegmentsCross for edges
 * that cross.
 */
using Engine;
using Tessara;
using static System.FormattableString;

namespace ContentBuilder;

/// <summary>
/// Checks a baked scene as it will ship (both files read back): every probe connects (or not) as it says, no polygon
/// lies under an obstacle or over no terrain, and the height map and the mesh agree on the ground's height at every
/// polygon's centre and at the listed samples. The first failure ends the bake with a message naming the scene.
/// </summary>
internal static class BakeChecks
{
    public static void Run(string scene, NavMesh mesh, HeightMap map, BakeGeometry g, BakeSettings s)
    {
        if (!NavMeshQuery.Create(mesh, NavMeshQuery.DefaultMaxNodes, out NavMeshQuery? query).Succeeded) throw new InvalidDataException($"{scene}: the baked mesh takes no query");
        Probes(scene, query!, s);
        Polygons(scene, mesh, map, g, s);
        Samples(scene, query!, map, s);
    }

    /// <summary>
    /// Splits one flag value into two masks: the low byte names the kinds to include, and the high
    /// bits that are not set become the ones to exclude. For 0x0101 this gives include 0x0001 and
    /// exclude 0xFE00.
    /// </summary>
    private static NavQueryFilter Filter(ushort flags) => new() { IncludeFlags = (ushort)(flags & 0x00FF), ExcludeFlags = (ushort)(~flags & 0xFF00) };

    private static void Probes(string scene, NavMeshQuery q, BakeSettings s)
    {
        Vector3 ext = Navigation.SearchExtent;
        // One buffer serves all probes, so only the first n entries after a FindPath call belong
        // to the current one.
        var path = new uint[Navigation.MaxPathLength];
        foreach (BakeSettings.Probe p in s.Probes)
        {
            NavQueryFilter f = Filter(p.Flags);
            string probe = Invariant($"{scene}: the probe of line {p.Line} from {p.From} to {p.To}");
            // Both ends must find a polygon under the probe's own flags even when the probe
            // expects no connection. Otherwise a misplaced point would pass as "not connected".
            if (!q.FindNearestPoly(p.From, ext, f, out uint a, out Vector3 pa).Succeeded) throw new InvalidDataException($"{probe} starts where no polygon lies within 1.5");
            if (!q.FindNearestPoly(p.To, ext, f, out uint b, out Vector3 pb).Succeeded) throw new InvalidDataException($"{probe} ends where no polygon lies within 1.5");
            NavStatus st = q.FindPath(a, b, pa, pb, f, path, out int n);
            // A search can succeed and still stop short of the goal, so success alone is not
            // enough: the result must not be partial and its last polygon must be the one found
            // for the end point.
            bool complete = st.Succeeded && !st.Has(NavStatus.PartialResult) && n > 0 && path[n - 1] == b;
            if (complete != p.Connected)
            {
                throw new InvalidDataException(p.Connected ? $"{probe} finds no complete path (status {st}): the ground between them is not connected" : $"{probe} should not connect, but a path joins them");
            }
        }
    }

    private static void Polygons(string scene, NavMesh mesh, HeightMap map, BakeGeometry g, BakeSettings s)
    {
        // Allows one agent step plus a centimetre of rounding. With a climb of 0.3 the limit is
        // 0.31, so a polygon at 1.25 over terrain at 1.0 passes and one at 1.35 fails.
        double tolerance = s.AgentClimb + 0.01;
        var pts = new List<(double X, double Z)>(NavMesh.MaxVertsPerPoly);
        for (int t = 0; t < mesh.TileCount; t++)
        {
            NavMeshTile tile = mesh.GetTile(t);
            for (int i = 0; i < tile.Polys.Length; i++)
            {
                if (tile.Polys[i].Type != NavPolyType.Ground) continue;
                pts.Clear();
                // The first vertex's height stands for the whole polygon in the checks below; the
                // centre is the average of the corners and so lies inside a convex polygon.
                double cx = 0, cz = 0, y = tile.PolyVertex(i, 0).y;
                for (int k = 0; k < tile.Polys[i].VertCount; k++)
                {
                    Vector3 v = tile.PolyVertex(i, k);
                    pts.Add((v.x, v.z));
                    cx += v.x;
                    cz += v.z;
                }
                cx /= pts.Count;
                cz /= pts.Count;
                string poly = Invariant($"{scene}: polygon {i} of tile ({tile.X}, {tile.Z}) about ({cx:0.##}, {cz:0.##})");
                foreach (Footprint f in g.Obstacles)
                {
                    if (f.Blocks(y, s.AgentHeight) && Overlaps(pts, f)) throw new InvalidDataException($"{poly} lies under the obstacle '{f.Object}'");
                }
                // TopAt returns the highest face, so a polygon on ground that is covered by water
                // fails here, as does one under a higher terrain box beyond the tolerance.
                if (!g.TopAt(cx, cz, out double top, out bool water) || water || Math.Abs(top - y) > tolerance)
                {
                    throw new InvalidDataException($"{poly} lies over no terrain at its height {y:0.###}");
                }
                // The heights are compared only where the map has one and its four surrounding
                // nodes differ by no more than the climb. Across a larger step the map's value is
                // no fair measure of the polygon, so the point is passed over.
                if (map.GetMapHeight(new Vector3((float)cx, 0, (float)cz), out float h) && Spread(map, cx, cz) <= s.AgentClimb && Math.Abs(h - y) > tolerance)
                {
                    throw new InvalidDataException(Invariant($"{poly}: the height map gives {h:0.###}, the mesh {y:0.###}"));
                }
            }
        }
    }

    private static void Samples(string scene, NavMeshQuery q, HeightMap map, BakeSettings s)
    {
        var all = new NavQueryFilter();
        foreach ((double x, double z, int line) in s.HeightSamples)
        {
            var at = new Vector3((float)x, 0, (float)z);
            string sample = Invariant($"{scene}: the height sample of line {line} at ({x}, {z})");
            if (!map.GetMapHeight(at, out float h)) throw new InvalidDataException($"{sample} has no walkable height in the height map");
            // The search starts at the map's height and may settle on a polygon off to one side,
            // so the point found must also match the sample in X and Z.
            if (!q.FindNearestPoly(new Vector3(at.x, h, at.z), Navigation.SearchExtent, all, out uint r, out Vector3 p).Succeeded || MathExtensions.SqrXZDistance(p, at) > 1e-4f)
            {
                throw new InvalidDataException($"{sample} lies on no polygon");
            }
            if (Math.Abs(p.y - h) > s.AgentClimb + 0.01) throw new InvalidDataException(Invariant($"{sample}: the height map gives {h:0.###}, the mesh {p.y:0.###} (polygon {r})"));
        }
    }

    /// <summary>The spread of the four node heights round a point, as the height map judges a cell's walkability.</summary>
    private static double Spread(HeightMap map, double x, double z)
    {
        // Infinity exceeds any climb, so a point outside the map makes the caller skip its height
        // comparison.
        if (!map.GetAreaIndex(new Vector3((float)x, 0, (float)z), out int i, out int j)) return double.PositiveInfinity;
        float[,] h = map.MapData!.heightData;
        float a = h[i, j], b = h[i + 1, j], c = h[i, j + 1], d = h[i + 1, j + 1];
        return Math.Max(Math.Max(a, b), Math.Max(c, d)) - Math.Min(Math.Min(a, b), Math.Min(c, d));
    }

    /// <summary>Whether a convex polygon and a footprint share more than their boundaries.</summary>
    public static bool Overlaps(List<(double X, double Z)> poly, Footprint f)
    {
        // A footprint is its hull widened by Radius. A polygon 0.3 from the hull with a radius of
        // 0.5 has clearance -0.2 and overlaps; one that just touches has 0 and does not, and the
        // small margin absorbs rounding.
        double clearance = PolygonToHull(poly, f) - f.Radius;
        return clearance < -1e-4;
    }

    /// <summary>Ground distance between a convex polygon and the footprint's hull (negative: they overlap by that much).</summary>
    private static double PolygonToHull(List<(double X, double Z)> poly, Footprint f)
    {
        int n = f.X.Length;
        // Overlap depth: how far the hull reaches into the polygon, measured from the polygon's edges.
        double inside = double.MinValue;
        // Containment is tested in both directions, since a small hull may lie wholly inside the
        // polygon or the polygon wholly inside the hull, with no edges meeting.
        for (int k = 0; k < n; k++) inside = Math.Max(inside, Depth(poly, f.X[k], f.Z[k]));
        // Fewer than three points enclose no area, so a point or line footprint cannot contain a
        // polygon corner.
        if (n >= 3)
        {
            var hull = new List<(double, double)>(n);
            for (int k = 0; k < n; k++) hull.Add((f.X[k], f.Z[k]));
            foreach ((double x, double z) in poly) inside = Math.Max(inside, Depth(hull, x, z));
        }
        if (inside > 0) return -inside;
        double best = double.MaxValue;
        // A single point has no edge and two points have one; wrapping round with n = 2 would only
        // test the same edge twice.
        int hullEdges = n switch { 1 => 0, 2 => 1, _ => n };
        for (int a = 0; a < poly.Count; a++)
        {
            (double ax, double az) = poly[a];
            (double bx, double bz) = poly[(a + 1) % poly.Count];
            for (int k = 0; k < n; k++) best = Math.Min(best, Footprint.SegmentDistance(f.X[k], f.Z[k], ax, az, bx, bz));
            for (int k = 0; k < hullEdges; k++)
            {
                int k2 = (k + 1) % n;
                // Two shapes can cross like a plus sign with no corner of either inside the other.
                // The -1 is a fixed negative mark and not a measured depth, which is enough
                // because Overlaps only compares against a threshold near zero.
                if (SegmentsCross(ax, az, bx, bz, f.X[k], f.Z[k], f.X[k2], f.Z[k2])) return -1;
                best = Math.Min(best, Footprint.SegmentDistance(ax, az, f.X[k], f.Z[k], f.X[k2], f.Z[k2]));
            }
        }
        return best;
    }

    /// <summary>How deep a point lies inside a convex counter-clockwise polygon (its distance to the nearest edge); negative outside.</summary>
    private static double Depth(List<(double X, double Z)> poly, double px, double pz)
    {
        // Takes the smallest signed distance to the edge lines, positive on the left of each edge,
        // so clockwise input would turn the signs round. In the unit square the point (0.25, 0.5)
        // has distances 0.5, 0.75, 0.5 and 0.25, giving 0.25.
        double depth = double.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            (double ax, double az) = poly[i];
            (double bx, double bz) = poly[(i + 1) % poly.Count];
            double ex = bx - ax, ez = bz - az, len = Math.Sqrt(ex * ex + ez * ez);
            // An edge of almost no length has no direction, and dividing by its length would spoil
            // the minimum.
            if (len < 1e-12) continue;
            depth = Math.Min(depth, (ex * (pz - az) - ez * (px - ax)) / len);
        }
        return depth;
    }

    /// <summary>
    /// True only when each segment has its ends strictly on opposite sides of the other. Segments
    /// that meet at an end or run along each other do not count, so shapes that share a border are
    /// not taken as overlapping.
    /// </summary>
    private static bool SegmentsCross(double ax, double az, double bx, double bz, double cx, double cz, double dx, double dz)
    {
        static double Cross(double ox, double oz, double px, double pz, double qx, double qz) => (px - ox) * (qz - oz) - (pz - oz) * (qx - ox);
        double d1 = Cross(cx, cz, dx, dz, ax, az), d2 = Cross(cx, cz, dx, dz, bx, bz);
        double d3 = Cross(ax, az, bx, bz, cx, cz), d4 = Cross(ax, az, bx, bz, dx, dz);
        return ((d1 > 1e-9 && d2 < -1e-9) || (d1 < -1e-9 && d2 > 1e-9)) && ((d3 > 1e-9 && d4 < -1e-9) || (d3 < -1e-9 && d4 > 1e-9));
    }
}
