/*
 * Compares the game's path search with an independent exact answer on the shipped meshes. Ratios
 * loads a mesh into Navigation, builds a VisibilityGraph from the same mesh, draws random point
 * pairs from the graph and divides the length of each searched path by the graph's shortest
 * length. The graph does its general work in the constructor (polygons, connected pieces, walls,
 * lookup grid) and prepares a piece's corner graph at the first query that needs it. Heights are
 * ignored in all lengths, on both sides of the comparison.
 */
using Engine;
using Xunit.Abstractions;

namespace Tessara.Tests.content;

/// <summary>
/// Searched paths on the shipped navigation meshes against the exact shortest routes: over a few hundred random pairs
/// of reachable points on each mesh, the median pair gets the shortest route itself and no path is more than 5%
/// longer. The reference is a visibility graph over the mesh's boundary corners.
/// </summary>
public class ShippedNavigationPathTests : FrameworkTest
{
    private const int Pairs = 300;

    private readonly ITestOutputHelper _output;

    public ShippedNavigationPathTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The arena meshes share one folder: "Arena2" gives Scenes/Arena/Arena2_Navmesh.bytes.
    /// </summary>
    private static string MeshFile(string scene) =>
        Path.Combine(Application.AssetRoot, "Scenes", scene == "Zoo" ? "Zoo" : "Arena", scene + "_Navmesh.bytes");

    /// <summary>The ratios of searched to shortest length over the pairs, sorted, each with its pair.</summary>
    private static (double Ratio, Vector3 From, Vector3 To)[] Ratios(string scene, int pairs, int seed)
    {
        var navigation = new Navigation();
        Assert.True(navigation.RefreshData(File.ReadAllBytes(MeshFile(scene))));
        // A polygon passes when bit 0 is set and bits 8 to 15 are all clear: 0x0001 passes, 0x0101
        // does not.
        var graph = new VisibilityGraph(navigation.Mesh!, flags => (flags & 1) != 0 && (flags & 0xFF00) == 0);
        var random = new Random(seed);
        var ratios = new List<(double, Vector3, Vector3)>(pairs);
        while (ratios.Count < pairs)
        {
            (Vector3 a, int ca) = graph.RandomPoint(random);
            (Vector3 b, int cb) = graph.RandomPoint(random);
            // No route joins points of different pieces, and a tiny shortest length would blow up
            // the ratio. Rejected pairs are not counted, so the loop draws on until the full
            // number is reached.
            if (ca != cb || VisibilityGraph.Xz(a, b) < 1.0) continue;
            double shortest = graph.Shortest(a, b, ca);
            CapQueue<CapQueue<Vector3>> legs = navigation.StartSearch(a, b, (ushort)NAV_FLAG_TYPE.DEFAULT, out _)!;
            double walked = 0;
            Vector3 prev = a, last = a;
            while (legs.Count > 0)
            {
                using CapQueue<Vector3> leg = legs.Dequeue();
                while (leg.Count > 0)
                {
                    Vector3 c = leg.Dequeue();
                    // The previous point carries over from one leg to the next, so any gap between
                    // legs counts as walked distance.
                    walked += VisibilityGraph.Xz(prev, c);
                    prev = last = c;
                }
            }
            legs.Dispose();
            // Without this check a path that stops early would look short and pass as a good
            // ratio.
            Assert.True(VisibilityGraph.Xz(last, b) < 0.05, $"{scene}: the path from {a} to {b} ends at {last}");
            ratios.Add((walked / shortest, a, b));
        }
        return ratios.OrderBy(r => r.Item1).ToArray();
    }

    [Theory]
    [InlineData("Zoo")]
    [InlineData("Arena2")]
    [InlineData("Arena3")]
    public void The_walkable_ground_is_one_piece_with_no_unreachable_slivers(string scene)
    {
        var navigation = new Navigation();
        Assert.True(navigation.RefreshData(File.ReadAllBytes(MeshFile(scene))));
        // Uses the same flag test as Ratios, so both tests judge the same ground.
        Assert.Equal(1, new VisibilityGraph(navigation.Mesh!, flags => (flags & 1) != 0 && (flags & 0xFF00) == 0).Components);
    }

    [Theory]
    [InlineData("Zoo")]
    [InlineData("Arena1")]
    [InlineData("Arena2")]
    [InlineData("Arena3")]
    public void Searched_paths_are_within_five_percent_of_the_shortest_route_and_the_median_is_the_shortest(string scene)
    {
        var ratios = Ratios(scene, Pairs, seed: 20);
        // The array is sorted ascending, so with 300 pairs the best is at index 0, the median at
        // 150 and the worst at 299.
        double worst = ratios[^1].Ratio, median = ratios[ratios.Length / 2].Ratio, best = ratios[0].Ratio;
        string figures = $"{scene}: worst {worst:F5} from {ratios[^1].From} to {ratios[^1].To}, median {median:F5}, best {best:F5} from {ratios[0].From} to {ratios[0].To}";
        _output.WriteLine(figures);
        // A ratio clearly below 1 would mean the searched path beat the reference, so this guards
        // the graph as much as the search; the margin absorbs rounding.
        AssertThat(figures + " (no path is shorter than the shortest route)", best > 0.999);
        AssertThat(figures + " (worst at most 1.05)", worst <= 1.05);
        AssertThat(figures + " (median 1.00)", median < 1.005);
    }
}

/// <summary>
/// The exact shortest route between two points of a navigation mesh on the ground plane: Dijkstra over the corners of
/// the boundary of the piece of walkable ground both lie on, two corners joined where the straight line between them
/// stays on that piece. Ground of other pieces never counts, even where it touches the piece at a single point.
/// </summary>
internal sealed class VisibilityGraph
{
    /// <summary>
    /// Tolerance as a distance on the ground. Cross products grow with the length of the line, so
    /// Sees multiplies it by that length before comparing.
    /// </summary>
    private const double Eps = 1e-5;

    private readonly List<(double X, double Z)[]> _polys = new();
    private readonly List<double> _areas = new();
    /// <summary>
    /// Piece of each polygon, by its index in _polys. The value is the index of one polygon of that
    /// piece, so the numbers are not consecutive.
    /// </summary>
    private readonly int[] _component;
    private readonly Dictionary<int, Piece> _pieces = new();
    private readonly List<(double X, double Z, double X2, double Z2, int Component)> _walls = new();
    /// <summary>
    /// Grid over the ground, row by row; each cell lists the polygons whose bounding box reaches
    /// it, so Inside tests only a few of them.
    /// </summary>
    private readonly List<int>[] _cells;
    private readonly double _minX, _minZ, _cell;
    private readonly int _cols, _rows;

    /// <summary>One piece of ground: its walls, its boundary corners and which of them see each other.</summary>
    private sealed class Piece
    {
        public required int Component;
        public required (double X, double Z, double X2, double Z2)[] Walls;
        public required (double X, double Z)[] Corners;
        /// <summary>
        /// Filled after construction, because finding the joins calls Sees, which already needs the
        /// piece's walls and number.
        /// </summary>
        public List<(int To, double Length)>[] Joins = Array.Empty<List<(int, double)>>();
    }

    /// <summary>
    /// Reads all tiles first, because links can point to polygons of any tile and each must have
    /// its index before edges are examined. Then it merges linked polygons into pieces, and what no
    /// link covers becomes wall.
    /// </summary>
    public VisibilityGraph(NavMesh mesh, Func<ushort, bool> passes)
    {
        var index = new Dictionary<uint, int>();
        var refs = new List<uint>();
        for (int t = 0; t < mesh.TileCount; t++)
        {
            NavMeshTile tile = mesh.GetTile(t);
            for (int p = 0; p < tile.Polys.Length; p++)
            {
                if (tile.Polys[p].Type != NavPolyType.Ground || !passes(tile.Polys[p].Flags)) continue;
                uint r = NavMesh.EncodeRef(t, p);
                index[r] = refs.Count;
                refs.Add(r);
                var verts = new (double, double)[tile.Polys[p].VertCount];
                for (int k = 0; k < verts.Length; k++)
                {
                    Vector3 v = tile.PolyVertex(p, k);
                    verts[k] = (v.x, v.z);
                }
                _polys.Add(verts);
                double area = 0;
                // Sums the triangles fanned out from vertex 0. The sum is positive when the
                // vertices turn from X towards Z, the same order Inside relies on: (0,0), (1,0),
                // (1,1), (0,1) gives 0.5 + 0.5 = 1.
                for (int k = 1; k + 1 < verts.Length; k++) area += Cross(verts[0], verts[k], verts[k + 1]) / 2;
                _areas.Add(area);
            }
        }
        // Components and walls: an edge is a wall unless a passable ground polygon lies across all of it.
        var parent = Enumerable.Range(0, refs.Count).ToArray();
        // Finds the representative of a merged group and shortens the chain on the way, so later
        // lookups are quick.
        int Find(int i) => parent[i] == i ? i : parent[i] = Find(parent[i]);
        var walls = new List<(double, double, double, double, int Poly)>();
        for (int i = 0; i < refs.Count; i++)
        {
            NavMesh.DecodeRef(refs[i], out int t, out int p);
            NavMeshTile tile = mesh.GetTile(t);
            ref NavPoly poly = ref tile.Polys[p];
            for (int k = 0; k < poly.VertCount; k++)
            {
                var covered = new List<(double, double)>();
                for (int li = poly.FirstLink; li < poly.FirstLink + poly.LinkCount; li++)
                {
                    NavLink link = tile.Links[li];
                    // A link to a polygon that was filtered out is not in the index, so that
                    // stretch of the edge stays a wall.
                    if (link.Edge != k || !index.TryGetValue(link.Ref, out int other)) continue;
                    parent[Find(i)] = Find(other);
                    covered.Add((link.TMin, link.TMax));
                }
                var a = _polys[i][k];
                var b = _polys[i][(k + 1) % poly.VertCount];
                // Sweeps along the edge from 0 to 1 and turns each uncovered stretch into a wall.
                // Links covering 0 to 0.3 and 0.6 to 1 leave one wall from 0.3 to 0.6.
                double at = 0;
                foreach (var (lo, hi) in covered.OrderBy(c => c.Item1))
                {
                    if (lo > at + 1e-4) walls.Add(Wall(a, b, at, lo, i));
                    at = Math.Max(at, hi);
                }
                if (at < 1 - 1e-4) walls.Add(Wall(a, b, at, 1, i));
            }
        }
        // Taken only after all merges are done; a representative read earlier could still change.
        _component = Enumerable.Range(0, refs.Count).Select(Find).ToArray();
        foreach (var (x, z, x2, z2, poly) in walls) _walls.Add((x, z, x2, z2, _component[poly]));

        _minX = _polys.SelectMany(v => v).Min(v => v.X);
        _minZ = _polys.SelectMany(v => v).Min(v => v.Z);
        double maxX = _polys.SelectMany(v => v).Max(v => v.X), maxZ = _polys.SelectMany(v => v).Max(v => v.Z);
        _cell = 4;
        // The extra column holds the far border: a width of 8 gives 2 + 1 = 3 columns, and a point
        // at exactly 8 falls in column 2.
        _cols = (int)((maxX - _minX) / _cell) + 1;
        _rows = (int)((maxZ - _minZ) / _cell) + 1;
        _cells = Enumerable.Range(0, _cols * _rows).Select(_ => new List<int>()).ToArray();
        for (int i = 0; i < _polys.Count; i++)
        {
            var v = _polys[i];
            for (int cx = CellX(v.Min(p => p.X)); cx <= CellX(v.Max(p => p.X)); cx++)
            {
                for (int cz = CellZ(v.Min(p => p.Z)); cz <= CellZ(v.Max(p => p.Z)); cz++) _cells[cz * _cols + cx].Add(i);
            }
        }
    }

    public static double Xz(Vector3 a, Vector3 b) => Math.Sqrt((double)(a.x - b.x) * (a.x - b.x) + (double)(a.z - b.z) * (a.z - b.z));

    /// <summary>How many separate pieces the passable ground falls into (pieces no walk joins).</summary>
    public int Components => _component.Distinct().Count();

    /// <summary>A point spread evenly over the passable ground, with its piece.</summary>
    public (Vector3 Point, int Component) RandomPoint(Random random)
    {
        // Picks a polygon in proportion to its area. With areas 2 and 3, a pick of 4 skips the
        // first and leaves 2 for the second. The loop stops at the last polygon, so rounding
        // cannot run past the list.
        double pick = random.NextDouble() * _areas.Sum();
        int i = 0;
        for (; i < _areas.Count - 1 && pick > _areas[i]; i++) pick -= _areas[i];
        var v = _polys[i];
        // A triangle of the fan by area, then a point in it.
        double total = _areas[i], at = random.NextDouble() * total;
        int k = 1;
        for (; k + 2 < v.Length; k++)
        {
            double a = Cross(v[0], v[k], v[k + 1]) / 2;
            if (at <= a) break;
            at -= a;
        }
        double r1 = random.NextDouble(), r2 = random.NextDouble();
        // Points in the far half of the parallelogram are folded back into the triangle, which
        // keeps the spread even: (0.8, 0.7) becomes (0.2, 0.3).
        if (r1 + r2 > 1) (r1, r2) = (1 - r1, 1 - r2);
        double x = v[0].X + r1 * (v[k].X - v[0].X) + r2 * (v[k + 1].X - v[0].X);
        double z = v[0].Z + r1 * (v[k].Z - v[0].Z) + r2 * (v[k + 1].Z - v[0].Z);
        return (new Vector3((float)x, 0f, (float)z), _component[i]);
    }

    /// <summary>The shortest route's length on the ground plane between two points on the piece <paramref name="component"/>.</summary>
    public double Shortest(Vector3 from, Vector3 to, int component) => ShortestRoute(from, to, component).Length;

    /// <summary>The shortest route between two points on one piece: its length on the ground plane and the corners it turns at.</summary>
    public (double Length, List<(double X, double Z)> Corners) ShortestRoute(Vector3 from, Vector3 to, int component)
    {
        Piece piece = PieceOf(component);
        (double, double) a = (from.x, from.z), b = (to.x, to.z);
        // With a clear line the direct distance is the answer and there are no corners to turn at.
        if (Sees(piece, a, b)) return (Dist(a, b), new List<(double, double)>());
        var corners = piece.Corners;
        var dist = Enumerable.Repeat(double.PositiveInfinity, corners.Length).ToArray();
        var previous = Enumerable.Repeat(-1, corners.Length).ToArray();
        var queue = new PriorityQueue<int, double>();
        // The search starts from all corners the start point sees, each at its straight distance.
        for (int i = 0; i < corners.Length; i++)
        {
            if (!Sees(piece, a, corners[i])) continue;
            dist[i] = Dist(a, corners[i]);
            queue.Enqueue(i, dist[i]);
        }
        var toGoal = new double[corners.Length];
        for (int i = 0; i < corners.Length; i++) toGoal[i] = Sees(piece, corners[i], b) ? Dist(corners[i], b) : double.PositiveInfinity;
        double best = double.PositiveInfinity;
        int last = -1;
        while (queue.TryDequeue(out int c, out double d))
        {
            // A corner is queued again whenever its distance drops, so outdated entries turn up
            // and are skipped. Corners already as far away as the best full route cannot improve
            // it.
            if (d > dist[c] || d >= best) continue;
            if (d + toGoal[c] < best)
            {
                best = d + toGoal[c];
                last = c;
            }
            foreach (var (n, len) in piece.Joins[c])
            {
                if (d + len >= dist[n]) continue;
                dist[n] = d + len;
                previous[n] = c;
                queue.Enqueue(n, dist[n]);
            }
        }
        var route = new List<(double, double)>();
        // Follows the predecessors back from the last corner, inserting at the front to get
        // start-to-goal order. If no corner led to the goal, last is still -1, the route is empty
        // and the length infinite.
        for (int c = last; c >= 0; c = previous[c]) route.Insert(0, corners[c]);
        return (best, route);
    }

    private Piece PieceOf(int component)
    {
        if (_pieces.TryGetValue(component, out Piece? piece)) return piece;
        var walls = _walls.Where(w => w.Component == component).Select(w => (w.X, w.Z, w.X2, w.Z2)).ToArray();
        // Neighbouring walls share end points that may differ by rounding, so ends equal to four
        // decimals count as one corner.
        var corners = walls.SelectMany(w => new[] { (w.X, w.Z), (w.X2, w.Z2) })
            .GroupBy(c => (Math.Round(c.Item1, 4), Math.Round(c.Item2, 4))).Select(g => g.First()).ToArray();
        piece = new Piece { Component = component, Walls = walls, Corners = corners };
        piece.Joins = corners.Select(_ => new List<(int, double)>()).ToArray();
        // Tests each pair of corners once against all walls of the piece. This is the costly part,
        // which is why the finished piece is kept in _pieces.
        for (int i = 0; i < corners.Length; i++)
        {
            for (int j = i + 1; j < corners.Length; j++)
            {
                if (!Sees(piece, corners[i], corners[j])) continue;
                double d = Dist(corners[i], corners[j]);
                piece.Joins[i].Add((j, d));
                piece.Joins[j].Add((i, d));
            }
        }
        _pieces[component] = piece;
        return piece;
    }

    private (double, double, double, double, int) Wall((double X, double Z) a, (double X, double Z) b, double t0, double t1, int poly) =>
        (a.X + (b.X - a.X) * t0, a.Z + (b.Z - a.Z) * t0, a.X + (b.X - a.X) * t1, a.Z + (b.Z - a.Z) * t1, poly);

    /// <summary>Whether the straight line from a to b stays on the piece's ground (touching walls is allowed).</summary>
    private bool Sees(Piece piece, (double X, double Z) a, (double X, double Z) b)
    {
        var cuts = new List<double> { 0, 1 };
        foreach (var w in piece.Walls)
        {
            (double, double) p = (w.X, w.Z), q = (w.X2, w.Z2);
            // Signs tell on which side of a line a point lies: d1 and d2 place the wall's ends
            // against the sight line, d3 and d4 place a and b against the wall.
            double d1 = Cross(a, b, p), d2 = Cross(a, b, q), d3 = Cross(p, q, a), d4 = Cross(p, q, b);
            double len = Dist(a, b), wl = Dist(p, q);
            double e1 = Eps * len, e2 = Eps * wl;
            // Blocks only a true crossing, where each segment has its ends clearly on both sides
            // of the other. Touching a corner or running along a wall is left to the midpoint
            // checks below.
            if (((d1 > e1 && d2 < -e1) || (d1 < -e1 && d2 > e1)) && ((d3 > e2 && d4 < -e2) || (d3 < -e2 && d4 > e2))) return false;
            // Wall ends on the line split it: each piece between them must be on the ground.
            foreach (var (c, dc) in new[] { (p, d1), (q, d2) })
            {
                if (Math.Abs(dc) > e1) continue;
                // Position of the wall end along the line: from (0,0) to (10,0), an end at (4,0)
                // gives 40 / 100 = 0.4.
                double t = ((c.Item1 - a.X) * (b.X - a.X) + (c.Item2 - a.Z) * (b.Z - a.Z)) / (len * len);
                if (t > 0 && t < 1) cuts.Add(t);
            }
        }
        cuts.Sort();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            if (cuts[i + 1] - cuts[i] < 1e-9) continue;
            // No wall end lies on the line between two neighbouring cuts, so the midpoint speaks
            // for the whole stretch.
            double t = (cuts[i] + cuts[i + 1]) / 2;
            if (!Inside((a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t), piece.Component)) return false;
        }
        return true;
    }

    private bool Inside((double X, double Z) p, int component)
    {
        int cx = CellX(p.X), cz = CellZ(p.Z);
        if (cx < 0 || cz < 0 || cx >= _cols || cz >= _rows) return false;
        foreach (int i in _cells[cz * _cols + cx])
        {
            if (_component[i] != component) continue;
            var v = _polys[i];
            bool inside = true;
            // A point is inside a convex polygon when it lies on the inner side of all edges. The
            // small negative limit lets points on an edge count, which lines running along walls
            // need.
            for (int k = 0; k < v.Length && inside; k++) inside = Cross(v[k], v[(k + 1) % v.Length], p) >= -1e-6;
            if (inside) return true;
        }
        return false;
    }

    /// <summary>
    /// Floor, not a plain cast, so that a point just left of the grid gets -1, which Inside
    /// rejects, instead of 0.
    /// </summary>
    private int CellX(double x) => (int)Math.Floor((x - _minX) / _cell);

    private int CellZ(double z) => (int)Math.Floor((z - _minZ) / _cell);

    /// <summary>
    /// Twice the signed area of the triangle o, a, b: (0,0), (1,0), (0,1) gives 1, and swapping the
    /// last two gives -1.
    /// </summary>
    private static double Cross((double X, double Z) o, (double X, double Z) a, (double X, double Z) b) =>
        (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    private static double Dist((double X, double Z) a, (double X, double Z) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
