namespace ContentBuilder;

/// <summary>
/// Cuts a simple lattice polygon into convex pieces: ear clipping (the ear with the shortest diagonal first, which
/// keeps triangles fat), then merging neighbours across their longest shared edge while the union stays convex and
/// within the vertex limit. Vertices on a straight edge are dropped from merged pieces; neighbours still meet along
/// the part of the edge they share.
/// </summary>
internal static class PolygonPartition
{
    public static List<List<(long X, long Z)>> Convex(IReadOnlyList<(long X, long Z)> outline, int maxVerts)
    {
        List<List<int>> polys = Triangulate(outline);
        Merge(polys, outline, maxVerts);
        var result = new List<List<(long X, long Z)>>(polys.Count);
        foreach (List<int> p in polys) result.Add(p.Select(i => outline[i]).ToList());
        return result;
    }

    /// <exception cref="InvalidOperationException">No ear is left: the outline is not a simple polygon.</exception>
    public static List<List<int>> Triangulate(IReadOnlyList<(long X, long Z)> v)
    {
        var idx = Enumerable.Range(0, v.Count).ToList();
        var tris = new List<List<int>>();
        while (idx.Count > 3)
        {
            int best = -1;
            long bestLen = long.MaxValue;
            int m = idx.Count;
            for (int k = 0; k < m; k++)
            {
                int a = idx[(k + m - 1) % m], b = idx[k], c = idx[(k + 1) % m];
                if (Lattice.Cross(v[a], v[b], v[c]) <= 0) continue;
                bool ear = true;
                for (int q = 0; q < m && ear; q++)
                {
                    int p = idx[q];
                    if (p != a && p != b && p != c && Lattice.InTriangle(v[a], v[b], v[c], v[p])) ear = false;
                }
                if (!ear) continue;
                long len = (v[c].X - v[a].X) * (v[c].X - v[a].X) + (v[c].Z - v[a].Z) * (v[c].Z - v[a].Z);
                if (len < bestLen)
                {
                    bestLen = len;
                    best = k;
                }
            }
            if (best < 0) throw new InvalidOperationException($"an outline of {v.Count} vertices has no ear left at {m} vertices");
            tris.Add(new List<int> { idx[(best + m - 1) % m], idx[best], idx[(best + 1) % m] });
            idx.RemoveAt(best);
        }
        if (Lattice.Cross(v[idx[0]], v[idx[1]], v[idx[2]]) <= 0) throw new InvalidOperationException("the last triangle of an outline has no area");
        tris.Add(idx);
        return tris;
    }

    private static void Merge(List<List<int>> polys, IReadOnlyList<(long X, long Z)> v, int maxVerts)
    {
        var owner = new Dictionary<(int, int), int>();
        while (true)
        {
            owner.Clear();
            for (int i = 0; i < polys.Count; i++)
            {
                List<int> p = polys[i];
                for (int k = 0; k < p.Count; k++) owner[(p[k], p[(k + 1) % p.Count])] = i;
            }
            int bi = -1, bj = -1;
            long bestLen = -1;
            List<int>? bestMerged = null;
            for (int i = 0; i < polys.Count; i++)
            {
                List<int> p = polys[i];
                for (int k = 0; k < p.Count; k++)
                {
                    int u = p[k], w = p[(k + 1) % p.Count];
                    if (!owner.TryGetValue((w, u), out int j) || j <= i) continue;
                    long len = (v[w].X - v[u].X) * (v[w].X - v[u].X) + (v[w].Z - v[u].Z) * (v[w].Z - v[u].Z);
                    if (len <= bestLen) continue;
                    List<int>? merged = TryMerge(p, polys[j], u, w, v, maxVerts);
                    if (merged is null) continue;
                    bestLen = len;
                    bi = i;
                    bj = j;
                    bestMerged = merged;
                }
            }
            if (bestMerged is null) return;
            polys[bi] = bestMerged;
            polys.RemoveAt(bj);
        }
    }

    /// <summary>The union of p and q across p's edge u→w (q's edge w→u), without straight-edge vertices; null unless convex and small enough.</summary>
    private static List<int>? TryMerge(List<int> p, List<int> q, int u, int w, IReadOnlyList<(long X, long Z)> v, int maxVerts)
    {
        var merged = new List<int>(p.Count + q.Count);
        int pw = p.IndexOf(w);
        for (int k = 0; k < p.Count; k++) merged.Add(p[(pw + k) % p.Count]);
        // merged now runs w … u; q continues from u round to w, whose inner vertices come next.
        int qu = q.IndexOf(u);
        for (int k = 1; k < q.Count - 1; k++) merged.Add(q[(qu + k) % q.Count]);
        for (int k = 0; k < merged.Count;)
        {
            int n = merged.Count;
            long cross = Lattice.Cross(v[merged[(k + n - 1) % n]], v[merged[k]], v[merged[(k + 1) % n]]);
            if (cross < 0) return null;
            if (cross == 0)
            {
                merged.RemoveAt(k);
                if (merged.Count < 3) return null;
                k = Math.Max(0, k - 1);
                continue;
            }
            k++;
        }
        return merged.Count <= maxVerts ? merged : null;
    }
}
