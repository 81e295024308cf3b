namespace ContentBuilder;

/// <summary>
/// The outline of a region on the cell lattice, counter-clockwise (X right, Z up). Straight runs with one neighbour
/// become single edges; where the outline meets walls it is simplified (Douglas–Peucker within the edge error), while
/// stretches shared with a neighbour region stay exactly on the lattice, so both sides keep the same edges. A
/// simplification that would make the outline cross itself is left out for that stretch.
/// </summary>
internal static class RegionOutline
{
    /// <summary>The neighbour of an edge with no region beyond it.</summary>
    public const int Wall = -1;

    public static List<(long X, long Z)> Trace(Regions regions, int id, double climb, double tolerance)
    {
        List<(long X, long Z)> unit = UnitSteps(regions.List[id]);
        int n = unit.Count;
        var nb = new int[n];
        WalkGrid g = regions.Grid;
        for (int k = 0; k < n; k++)
        {
            (long x, long z) = unit[k];
            (long dx, long dz) = (unit[(k + 1) % n].X - x, unit[(k + 1) % n].Z - z);
            // The region lies left of each step and the outside right of it.
            (long ix, long iz, long ox, long oz) = (dx, dz) switch
            {
                (1, 0) => (x, z, x, z - 1),
                (0, 1) => (x - 1, z, x, z),
                (-1, 0) => (x - 1, z - 1, x - 1, z),
                _ => (x, z - 1, x - 1, z - 1),
            };
            int inside = (int)(iz * g.W + ix);
            bool inGrid = ox >= 0 && oz >= 0 && ox < g.W && oz < g.H;
            int outside = inGrid ? (int)(oz * g.W + ox) : -1;
            nb[k] = inGrid && g.Walkable[outside] && g.Climbable(inside, outside, climb) ? regions.Of[outside] : Wall;
        }

        var verts = new List<(long X, long Z)>();
        var edgeNb = new List<int>();
        for (int k = 0; k < n; k++)
        {
            int prev = (k + n - 1) % n;
            bool sameDir = Dir(unit, prev) == Dir(unit, k);
            if (sameDir && nb[prev] == nb[k]) continue;
            verts.Add(unit[k]);
            edgeNb.Add(nb[k]);
        }
        return Simplify(verts, edgeNb, tolerance);
    }

    private static (long, long) Dir(List<(long X, long Z)> p, int k) => (p[(k + 1) % p.Count].X - p[k].X, p[(k + 1) % p.Count].Z - p[k].Z);

    /// <summary>The unit steps round a region of one interval per row: bottom, right side, top, left side.</summary>
    private static List<(long X, long Z)> UnitSteps(Regions.Region r)
    {
        var p = new List<(long X, long Z)>();
        int z0 = r.Z0, z1 = r.Z1;
        (int l0, int r0) = r.Rows[0];
        for (int x = l0; x < r0; x++) p.Add((x, z0));
        for (int z = z0; z <= z1; z++)
        {
            int right = r.Rows[z - z0].X1;
            p.Add((right, z));
            if (z == z1) break;
            int next = r.Rows[z + 1 - z0].X1;
            if (next > right) for (int x = right; x < next; x++) p.Add((x, z + 1));
            else for (int x = right; x > next; x--) p.Add((x, z + 1));
        }
        (int lt, int rt) = r.Rows[z1 - z0];
        for (int x = rt; x > lt; x--) p.Add((x, z1 + 1));
        for (int z = z1; z >= z0; z--)
        {
            int left = r.Rows[z - z0].X0;
            p.Add((left, z + 1));
            if (z == z0) break;
            int next = r.Rows[z - 1 - z0].X0;
            if (next < left) for (int x = left; x > next; x--) p.Add((x, z));
            else for (int x = left; x < next; x++) p.Add((x, z));
        }
        return p;
    }

    private static List<(long X, long Z)> Simplify(List<(long X, long Z)> v, List<int> nb, double tolerance)
    {
        int n = v.Count;
        var anchors = new List<int>();
        for (int m = 0; m < n; m++)
        {
            if (nb[(m + n - 1) % n] != nb[m]) anchors.Add(m);
        }
        if (anchors.Count == 0)
        {
            if (nb[0] != Wall) return v;
            int first = 0;
            for (int m = 1; m < n; m++)
            {
                if (v[m].X < v[first].X || (v[m].X == v[first].X && v[m].Z < v[first].Z)) first = m;
            }
            int far = first;
            long best = -1;
            for (int m = 0; m < n; m++)
            {
                long d = (v[m].X - v[first].X) * (v[m].X - v[first].X) + (v[m].Z - v[first].Z) * (v[m].Z - v[first].Z);
                if (d > best)
                {
                    best = d;
                    far = m;
                }
            }
            anchors.Add(Math.Min(first, far));
            anchors.Add(Math.Max(first, far));
        }
        // Everything stays at first; each wall stretch is then simplified if the outline, as it stands, stays simple.
        var keep = new bool[n];
        Array.Fill(keep, true);
        for (int c = 0; c < anchors.Count; c++)
        {
            int a = anchors[c], b = anchors[(c + 1) % anchors.Count];
            int len = (b - a + n) % n;
            if (len == 0) len = n;
            if (nb[a] != Wall || len < 2) continue;
            var trial = (bool[])keep.Clone();
            for (int k = 1; k < len; k++) trial[(a + k) % n] = false;
            Reduce(v, trial, a, len, tolerance);
            if (IsSimple(Pick(v, trial))) keep = trial;
        }
        return Pick(v, keep);
    }

    /// <summary>Douglas–Peucker over the stretch from a, len steps long, marking the vertices to keep.</summary>
    private static void Reduce(List<(long X, long Z)> v, bool[] keep, int a, int len, double tolerance)
    {
        int n = v.Count;
        var stack = new Stack<(int S, int E)>();
        stack.Push((0, len));
        while (stack.Count > 0)
        {
            (int s, int e) = stack.Pop();
            (long X, long Z) ps = v[(a + s) % n], pe = v[(a + e) % n];
            double best = -1;
            int at = -1;
            for (int k = s + 1; k < e; k++)
            {
                (long X, long Z) p = v[(a + k) % n];
                double d = Footprint.SegmentDistance(p.X, p.Z, ps.X, ps.Z, pe.X, pe.Z);
                if (d > best)
                {
                    best = d;
                    at = k;
                }
            }
            if (at < 0 || best <= tolerance) continue;
            keep[(a + at) % n] = true;
            stack.Push((at, e));
            stack.Push((s, at));
        }
    }

    private static List<(long X, long Z)> Pick(List<(long X, long Z)> v, bool[] keep)
    {
        var r = new List<(long X, long Z)>();
        for (int i = 0; i < v.Count; i++) if (keep[i]) r.Add(v[i]);
        return r;
    }

    /// <summary>Whether a lattice polygon is simple: no repeated vertex, no edge touching a non-adjacent edge, no doubling back, positive area.</summary>
    public static bool IsSimple(List<(long X, long Z)> p)
    {
        int n = p.Count;
        if (n < 3) return false;
        if (Lattice.Area2(p) <= 0) return false;
        var seen = new HashSet<(long, long)>();
        foreach ((long, long) q in p) if (!seen.Add(q)) return false;
        for (int i = 0; i < n; i++)
        {
            (long X, long Z) a = p[i], b = p[(i + 1) % n], c = p[(i + 2) % n];
            if (Lattice.Cross(a, b, c) == 0 && (b.X - a.X) * (c.X - b.X) + (b.Z - a.Z) * (c.Z - b.Z) < 0) return false;
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                if (Lattice.SegmentsTouch(a, b, p[j], p[(j + 1) % n])) return false;
            }
        }
        return true;
    }
}
