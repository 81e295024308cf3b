namespace Engine;

public sealed partial class NavMeshQuery
{
    private enum NodeKind : byte
    {
        Point,
        Window,
        Link,
        Goal,
    }

    /// <summary>
    /// One step of a search: a walk that last turned at, started at or landed at <see cref="Root"/>, and then stands in
    /// polygon <see cref="Poly"/> (Point: the start or a connection's landing), looks into it through the window
    /// <see cref="Left"/>–<see cref="Right"/>, the part of the portal it came in by that the root sees (Window), is
    /// about to cross the connection <see cref="Poly"/> from its end <see cref="Side"/> (Link), or has reached the
    /// goal (Goal).
    /// </summary>
    private struct SearchNode
    {
        public Vector3 Root;
        public Vector3 Left;
        public Vector3 Right;
        // The cost of the walk to the root, the area surcharges since, and the two with the estimate of the rest.
        public float RootCost;
        public float Extra;
        public float Total;
        public int Parent;
        public uint Poly;
        // The root's slot in the per-point tables (-1 for the start), and the mesh points at the window's ends where
        // those are a portal's own ends (-1 where the root's view cut the portal short: no corner there).
        public int RootKey;
        public int LeftPoint;
        public int RightPoint;
        public NodeKind Kind;
        public byte Side;
    }

    // Costs this close count as equal, so float rounding never prunes the walk that is really shortest.
    private static float Slack(float cost) => 1e-4f + cost * 1e-6f;

    // Window pieces narrower than this (in metres) are dropped; the pieces beside them keep their ends.
    private const float MinPiece = 1e-5f;

    private const float SnapDistance = 1e-4f;

    private NavQueryFilter _searchFilter = null!;
    private uint _searchEnd;
    private Vector3 _searchGoal;

    /// <summary>
    /// The polygon corridor of the shortest walk from <paramref name="startPos"/> in <paramref name="startRef"/> to
    /// <paramref name="endPos"/> in <paramref name="endRef"/>, over polygons that pass <paramref name="filter"/> (the
    /// start polygon always counts). The search follows straight walks from each corner: a node is what a corner
    /// sees of one polygon through one portal, and a walk turns only at corners of the walkable ground (its outline,
    /// the rims of holes, polygons the filter refuses), so with even area costs the corridor is that of the exact
    /// shortest route, which string pulling then walks. Costlier areas add their surcharge over the shortest way
    /// across each polygon of them. When no chain of passable polygons joins the two, the corridor is the shortest
    /// walk to the polygon of the start's ground that comes closest to the goal; when the goal still cannot be
    /// reached (a one-way connection), or the nodes run out first, it leads to the visited ground polygon that comes
    /// closest. Either way the status carries <see cref="NavStatus.PartialResult"/> (and
    /// <see cref="NavStatus.OutOfNodes"/>). A corridor longer than
    /// <paramref name="path"/> keeps its start and adds <see cref="NavStatus.BufferTooSmall"/>.
    /// </summary>
    public NavStatus FindPath(uint startRef, uint endRef, Vector3 startPos, Vector3 endPos, NavQueryFilter filter, Span<uint> path, out int pathCount)
    {
        pathCount = 0;
        if (filter is null || path.Length == 0 || !Mesh.IsValidRef(startRef) || !Mesh.IsValidRef(endRef) || !Finite(startPos) || !Finite(endPos))
        {
            return NavStatus.Fail(NavStatus.InvalidParam);
        }
        if (startRef == endRef)
        {
            path[0] = startRef;
            pathCount = 1;
            return NavStatus.Ok();
        }
        uint details = 0;
        if (!MayReach(startRef, endRef, filter))
        {
            // No walk joins them: the search heads for the point of the start's ground closest to the goal instead,
            // so that it neither looks over all that ground first nor ends short of that point.
            details = NavStatus.PartialResult;
            endRef = ClosestOnPiece(startRef, endPos, out endPos);
            if (endRef == startRef)
            {
                path[0] = startRef;
                pathCount = 1;
                return NavStatus.Ok(details);
            }
        }

        NewSearch();
        _searchFilter = filter;
        _searchEnd = endRef;
        _searchGoal = endPos;
        int start = _nodeCount++;
        _nodes[start] = new SearchNode
        {
            Kind = NodeKind.Point, Root = startPos, Left = startPos, Right = startPos, Parent = -1, Poly = startRef,
            RootKey = -1, LeftPoint = -1, RightPoint = -1, Total = Dist2D(startPos, endPos),
        };
        Visit(startRef, start, 0f);
        HeapPush(start);

        int goal = -1;
        while (_heapCount > 0)
        {
            int cur = HeapPop();
            ref SearchNode n = ref _nodes[cur];
            if (n.Kind == NodeKind.Goal)
            {
                goal = cur;
                break;
            }
            // A cheaper walk has reached this node's root since: it sees the same for less.
            if (n.RootKey >= 0 && n.RootCost > _rootCost[n.RootKey] + Slack(n.RootCost)) continue;
            if (!Expand(cur))
            {
                details |= NavStatus.OutOfNodes;
                break;
            }
        }
        _searchFilter = null!;
        if (goal < 0)
        {
            details |= NavStatus.PartialResult;
            goal = ClosestVisited(endPos);
        }

        int length = 0;
        uint last = 0;
        for (int n = goal; n >= 0; n = _nodes[n].Parent)
        {
            if (_nodes[n].Poly == last) continue;
            last = _nodes[n].Poly;
            length++;
        }
        int keep = Math.Min(length, path.Length);
        if (keep < length) details |= NavStatus.BufferTooSmall;
        int at = length;
        last = 0;
        for (int n = goal; n >= 0; n = _nodes[n].Parent)
        {
            if (_nodes[n].Poly == last) continue;
            last = _nodes[n].Poly;
            if (--at < keep) path[at] = last;
        }
        pathCount = keep;
        return NavStatus.Ok(details);
    }

    private int NewNode() => _nodeCount < _maxNodes ? _nodeCount++ : -1;

    /// <summary>Makes the successors of a node; false when the nodes ran out.</summary>
    private bool Expand(int cur)
    {
        if (_nodes[cur].Kind == NodeKind.Link) return Land(cur);
        // The node array never moves, so the reference stays good while successors are written after it.
        ref SearchNode n = ref _nodes[cur];
        NavMesh.DecodeRef(n.Poly, out int ti, out int pi);
        NavMeshTile tile = Mesh.GetTile(ti);
        ref NavPoly poly = ref tile.Polys[pi];
        NavQueryFilter filter = _searchFilter;
        float surcharge = filter.GetAreaCost(poly.Area) - 1f;
        bool window = n.Kind == NodeKind.Window;
        if (n.Poly == _searchEnd)
        {
            // In the goal's polygon the walk goes straight to the goal, or round the nearer end of the window:
            // leaving the convex polygon and coming back is never shorter.
            Vector3 c = window ? BestCrossing(n.Root, n.Left, n.Right, _searchGoal) : n.Root;
            float walk = n.RootCost + Leg(cur, n, c, surcharge) + Dist2D(c, _searchGoal) * (1f + surcharge);
            int g = NewNode();
            if (g < 0) return false;
            _nodes[g] = new SearchNode { Kind = NodeKind.Goal, Root = _searchGoal, Left = _searchGoal, Right = _searchGoal, Parent = cur, Poly = n.Poly, RootKey = -1, LeftPoint = -1, RightPoint = -1, Total = walk };
            HeapPush(g);
            return true;
        }

        // The polygon the window's portal leads back to (none for a start or landing).
        uint prev = window ? _nodes[n.Parent].Poly : 0u;
        bool boundRight = window && !Same2D(n.Root, n.Right);
        bool boundLeft = window && !Same2D(n.Root, n.Left);
        // Turning round a window end: 0 not yet asked, 1 allowed at the cost below, -1 not.
        int turnRight = 0, turnLeft = 0;
        float rightCost = 0f, leftCost = 0f;
        int edge = -1;
        Vector3 a = default, b = default;
        float edgeLength = 0f;
        Range seen = default, pastRight = default, pastLeft = default;
        bool allNodes = true;
        for (int li = poly.FirstLink, end = poly.FirstLink + poly.LinkCount; li < end; li++)
        {
            ref NavLink link = ref tile.Links[li];
            NavMesh.DecodeRef(link.Ref, out int nti, out int npi);
            NavMeshTile ntile = Mesh.GetTile(nti);
            if (!filter.PassFilter(ntile.Polys[npi].Flags)) continue;
            if (link.Edge == NavLink.OffMeshEdge)
            {
                allNodes &= Board(cur, n, link.Ref, ntile.PolyVertex(npi, link.Side), link.Side, surcharge);
                continue;
            }
            // Never back the way the walk came. Other portals of the entry edge stay: a root behind the edge sees its
            // line nowhere but through the window, so the walk gets there only by turning at a window end, or by
            // running along the line from a root on it.
            if (link.Ref == prev) continue;
            if (link.Edge != edge)
            {
                edge = link.Edge;
                a = tile.PolyVertex(pi, edge);
                b = tile.PolyVertex(pi, edge + 1 == poly.VertCount ? 0 : edge + 1);
                edgeLength = _corners.EdgeLength(tile, li);
                if (window)
                {
                    // Seen from the root, the window's right side keeps what lies left of the line to its right end, and the
                    // left side what lies right of the line to its left end; the far edges run from right to left. What
                    // lies past a side counts only where the walk may turn at that end of the window: a portal's end.
                    float ra = boundRight ? NavGeometry.Cross2D(n.Root, n.Right, a) : 1f, rb = boundRight ? NavGeometry.Cross2D(n.Root, n.Right, b) : 1f;
                    float la = boundLeft ? -NavGeometry.Cross2D(n.Root, n.Left, a) : 1f, lb = boundLeft ? -NavGeometry.Cross2D(n.Root, n.Left, b) : 1f;
                    seen = Range.NotBelowZero(ra, rb).And(Range.NotBelowZero(la, lb));
                    pastRight = n.RightPoint >= 0 ? Range.BelowZero(ra, rb) : Range.None;
                    pastLeft = n.LeftPoint >= 0 ? Range.BelowZero(la, lb) : Range.None;
                }
                else
                {
                    seen = Range.All;
                    pastRight = pastLeft = Range.None;
                }
            }

            Range piece = seen.Within(link.TMin, link.TMax, edgeLength);
            if (piece.Length * edgeLength > MinPiece && !CirclesTheRoot(cur, n.Root, a, b, edgeLength, link.Ref))
            {
                float extra = n.Extra;
                if (surcharge > 0f)
                {
                    // The walk crosses the polygon from the window to the piece; from a root on the polygon's own rim
                    // (a start, a landing, a window end) all of it lies in the polygon.
                    Vector3 lo = Vector3.LerpUnclamped(a, b, piece.Lo), hi = Vector3.LerpUnclamped(a, b, piece.Hi);
                    extra += Surcharge(surcharge, boundRight && boundLeft ? SegmentDistance(n.Left, n.Right, lo, hi) : DistToSegment(n.Root, lo, hi));
                }
                allNodes &= Successor(cur, n.Root, n.RootKey, n.RootCost, extra, tile, li, a, b, piece, link.TMin, link.TMax, link.Ref);
            }
            if (pastRight.Length < 0f && pastLeft.Length < 0f) continue;
            piece = pastRight.Within(link.TMin, link.TMax, edgeLength);
            if (piece.Length * edgeLength > MinPiece && CanTurn(cur, n, n.RightPoint, n.Right, surcharge, ref turnRight, ref rightCost))
            {
                float extra = surcharge > 0f ? Surcharge(surcharge, DistToSegment(n.Right, Vector3.LerpUnclamped(a, b, piece.Lo), Vector3.LerpUnclamped(a, b, piece.Hi))) : 0f;
                allNodes &= Successor(cur, n.Right, n.RightPoint, rightCost, extra, tile, li, a, b, piece, link.TMin, link.TMax, link.Ref);
            }
            piece = pastLeft.Within(link.TMin, link.TMax, edgeLength);
            if (piece.Length * edgeLength > MinPiece && CanTurn(cur, n, n.LeftPoint, n.Left, surcharge, ref turnLeft, ref leftCost))
            {
                float extra = surcharge > 0f ? Surcharge(surcharge, DistToSegment(n.Left, Vector3.LerpUnclamped(a, b, piece.Lo), Vector3.LerpUnclamped(a, b, piece.Hi))) : 0f;
                allNodes &= Successor(cur, n.Left, n.LeftPoint, leftCost, extra, tile, li, a, b, piece, link.TMin, link.TMax, link.Ref);
            }
            if (!allNodes) return false;
        }
        return allNodes;
    }

    /// <summary>
    /// Whether looking on from node <paramref name="cur"/> into <paramref name="next"/> across edge a–b would bring
    /// the walk back to a polygon it has already looked into from the same root. A straight walk enters a convex
    /// polygon once, so that only happens when the edge's line runs through the root (a start on a vertex or an
    /// edge, whose polygons all touch it); there the views would circle the root for ever, so the chain since the
    /// root is checked.
    /// </summary>
    private bool CirclesTheRoot(int cur, Vector3 root, Vector3 a, Vector3 b, float edgeLength, uint next)
    {
        if (MathF.Abs(NavGeometry.Cross2D(a, b, root)) > SnapDistance * edgeLength) return false;
        for (int m = cur; m >= 0; m = _nodes[m].Parent)
        {
            ref SearchNode w = ref _nodes[m];
            if (w.Poly == next) return true;
            if (w.Kind != NodeKind.Window || !Same2D(w.Root, root)) break;
        }
        return false;
    }

    /// <summary>
    /// Whether the walk of node <paramref name="cur"/> may turn round its window's end (point <paramref name="point"/> at <paramref name="at"/>): only
    /// at a corner, and only when no cheaper walk has turned there. Asked once per expansion and side.
    /// </summary>
    private bool CanTurn(int cur, in SearchNode n, int point, Vector3 at, float surcharge, ref int state, ref float turnCost)
    {
        if (state == 0)
        {
            state = -1;
            if (point >= 0 && IsCorner(point))
            {
                float c = n.RootCost + Leg(cur, n, at, surcharge);
                if (TryRoot(point, c))
                {
                    state = 1;
                    turnCost = c;
                }
            }
        }
        return state > 0;
    }

    private bool IsCorner(int point)
    {
        if (_cornerStamp[point] != _stamp)
        {
            _cornerStamp[point] = _stamp;
            _corner[point] = _corners.IsCorner(Mesh, point, _searchFilter);
        }
        return _corner[point];
    }

    /// <summary>Notes a walk to a turning point; false when a cheaper one got there before.</summary>
    private bool TryRoot(int key, float cost)
    {
        if (_rootStamp[key] == _stamp)
        {
            if (cost > _rootCost[key] + Slack(cost)) return false;
            if (cost < _rootCost[key]) _rootCost[key] = cost;
            return true;
        }
        _rootStamp[key] = _stamp;
        _rootCost[key] = cost;
        return true;
    }

    /// <summary>The root slot of a connection's end.</summary>
    private int ConnectionKey(uint connection, int side) => _corners.PointCount + 2 * Mesh.GlobalIndex(connection) + side;

    /// <summary>A window node into <paramref name="next"/> through the piece of portal <paramref name="link"/>; false when the nodes ran out.</summary>
    private bool Successor(int parent, Vector3 root, int rootKey, float rootCost, float extra, NavMeshTile tile, int link, Vector3 a, Vector3 b, Range piece, float tmin, float tmax, uint next)
    {
        int s = NewNode();
        if (s < 0) return false;
        ref SearchNode m = ref _nodes[s];
        m.Kind = NodeKind.Window;
        m.Root = root;
        // Leaving across edge a→b of a counter-clockwise polygon, a is on the walker's right.
        m.Right = Vector3.LerpUnclamped(a, b, piece.Lo);
        m.Left = Vector3.LerpUnclamped(a, b, piece.Hi);
        m.RootCost = rootCost;
        m.Extra = extra;
        m.Parent = parent;
        m.Poly = next;
        m.RootKey = rootKey;
        m.RightPoint = piece.Lo <= tmin ? _corners.LinkEndPoint(tile, link, 0) : -1;
        m.LeftPoint = piece.Hi >= tmax ? _corners.LinkEndPoint(tile, link, 1) : -1;
        m.Side = 0;
        float cost = rootCost + extra;
        Vector3 via = BestCrossing(root, m.Left, m.Right, _searchGoal);
        m.Total = cost + Dist2D(root, via) + Dist2D(via, _searchGoal);
        Visit(next, s, m.Total);
        // A polygon whose one link is the way back is only worth entering for the goal (its node stays for a goal
        // that cannot be reached).
        NavMesh.DecodeRef(next, out int ti, out int pi);
        if (next == _searchEnd || Mesh.GetTile(ti).Polys[pi].LinkCount > 1) HeapPush(s);
        return true;
    }

    /// <summary>The walk from a node to the start <paramref name="at"/> of connection <paramref name="connection"/> (end <paramref name="side"/>), which lies in the node's polygon.</summary>
    private bool Board(int cur, in SearchNode n, uint connection, Vector3 at, byte side, float surcharge)
    {
        bool window = n.Kind == NodeKind.Window;
        Vector3 c = window ? BestCrossing(n.Root, n.Left, n.Right, at) : n.Root;
        float cost = n.RootCost + Leg(cur, n, c, surcharge) + Dist2D(c, at) * (1f + surcharge);
        int key = ConnectionKey(connection, side);
        if (!TryRoot(key, cost)) return true;
        int m = NewNode();
        if (m < 0) return false;
        _nodes[m] = new SearchNode
        {
            Kind = NodeKind.Link, Root = at, Left = at, Right = at, RootCost = cost, Parent = cur, Poly = connection,
            RootKey = key, LeftPoint = -1, RightPoint = -1, Side = side, Total = cost + Dist2D(at, _searchGoal),
        };
        HeapPush(m);
        return true;
    }

    /// <summary>Crosses a connection to each ground polygon its other end lands on; false when the nodes ran out.</summary>
    private bool Land(int cur)
    {
        SearchNode n = _nodes[cur];
        NavMesh.DecodeRef(n.Poly, out int ti, out int pi);
        NavMeshTile tile = Mesh.GetTile(ti);
        ref NavPoly con = ref tile.Polys[pi];
        float rate = _searchFilter.GetAreaCost(con.Area);
        for (int li = con.FirstLink, end = con.FirstLink + con.LinkCount; li < end; li++)
        {
            ref NavLink link = ref tile.Links[li];
            // A connection is crossed from the end it was boarded at to its other end.
            if (link.Edge == n.Side) continue;
            NavMesh.DecodeRef(link.Ref, out int nti, out int npi);
            if (!_searchFilter.PassFilter(Mesh.GetTile(nti).Polys[npi].Flags)) continue;
            Vector3 landing = tile.PolyVertex(pi, link.Edge);
            float cost = n.RootCost + Vector3.Distance(n.Root, landing) * rate;
            int key = ConnectionKey(n.Poly, link.Edge);
            if (!TryRoot(key, cost)) continue;
            int m = NewNode();
            if (m < 0) return false;
            _nodes[m] = new SearchNode
            {
                Kind = NodeKind.Point, Root = landing, Left = landing, Right = landing, RootCost = cost, Parent = cur,
                Poly = link.Ref, RootKey = key, LeftPoint = -1, RightPoint = -1, Total = cost + Dist2D(landing, _searchGoal),
            };
            Visit(link.Ref, m, _nodes[m].Total);
            HeapPush(m);
        }
        return true;
    }

    /// <summary>Notes that node <paramref name="node"/> entered a ground polygon, ranked by <paramref name="estimate"/>; each polygon keeps its best.</summary>
    private void Visit(uint poly, int node, float estimate)
    {
        int gi = Mesh.GlobalIndex(poly);
        if (_polyStamp[gi] != _stamp)
        {
            _polyStamp[gi] = _stamp;
            _visited[_visitedCount++] = gi;
        }
        else if (estimate >= _polyCost[gi])
        {
            return;
        }
        _polyNode[gi] = node;
        _polyCost[gi] = estimate;
    }

    /// <summary>The node that entered the visited ground polygon coming closest to <paramref name="goal"/> (the start when there is none).</summary>
    private int ClosestVisited(Vector3 goal)
    {
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < _visitedCount; i++)
        {
            int node = _polyNode[_visited[i]];
            if (!ClosestPointOnPoly(_nodes[node].Poly, goal, out Vector3 on).Succeeded) continue;
            float dx = on.x - goal.x, dz = on.z - goal.z, sq = dx * dx + dz * dz;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = node;
            }
        }
        return best;
    }

    /// <summary>A part of an edge as fractions from its first vertex; empty when <see cref="Lo"/> exceeds <see cref="Hi"/>.</summary>
    private readonly struct Range
    {
        public readonly float Lo;
        public readonly float Hi;

        private Range(float lo, float hi)
        {
            Lo = lo;
            Hi = hi;
        }

        public static Range All => new(0f, 1f);

        public static Range None => new(1f, 0f);

        public float Length => Hi - Lo;

        public Range And(Range o) => new(MathF.Max(Lo, o.Lo), MathF.Min(Hi, o.Hi));

        /// <summary>
        /// The part within the portal from <paramref name="lo"/> to <paramref name="hi"/> of an edge
        /// <paramref name="length"/> long. An end within a tenth of a millimetre of the portal's end is that end: a
        /// view that grazes a corner (three corners in a line) still reaches it, so the walk may turn there.
        /// </summary>
        public Range Within(float lo, float hi, float length)
        {
            float a = MathF.Max(Lo, lo), b = MathF.Min(Hi, hi);
            if (a > b) return None;
            if ((a - lo) * length < SnapDistance) a = lo;
            if ((hi - b) * length < SnapDistance) b = hi;
            return new Range(a, b);
        }

        /// <summary>Where a quantity going linearly from <paramref name="a"/> (at 0) to <paramref name="b"/> (at 1) is zero or more.</summary>
        public static Range NotBelowZero(float a, float b)
        {
            if (a >= 0f && b >= 0f) return All;
            if (a < 0f && b < 0f) return None;
            float t = a / (a - b);
            return a >= 0f ? new Range(0f, t) : new Range(t, 1f);
        }

        /// <summary>Where the quantity is below zero.</summary>
        public static Range BelowZero(float a, float b)
        {
            if (a >= 0f && b >= 0f) return None;
            if (a < 0f && b < 0f) return All;
            float t = a / (a - b);
            return a < 0f ? new Range(0f, t) : new Range(t, 1f);
        }
    }

    /// <summary>
    /// The cost of the straight leg from node <paramref name="cur"/>'s root to <paramref name="to"/>, a point of the
    /// polygon the node looks into (on its window, or anywhere in it for a start or landing). With costlier ground
    /// since the root, the leg is followed back through the windows it crossed, each polygon charging its own part;
    /// else it is the leg's length.
    /// </summary>
    private float Leg(int cur, in SearchNode n, Vector3 to, float surcharge)
    {
        float length = Dist2D(n.Root, to);
        if (n.Extra <= 0f && surcharge <= 0f || length <= 0f) return length;
        // Fractions along the leg: each window node's polygon holds the part from its window to the next crossing.
        float cost = 0f, next = 1f;
        for (int m = cur; m >= 0; m = _nodes[m].Parent)
        {
            ref SearchNode w = ref _nodes[m];
            NavMesh.DecodeRef(w.Poly, out int ti, out int pi);
            float rate = _searchFilter.GetAreaCost(Mesh.GetTile(ti).Polys[pi].Area);
            bool first = w.Kind != NodeKind.Window || w.RootKey != n.RootKey || !Same2D(w.Root, n.Root);
            float u = 0f;
            if (!first)
            {
                float from = NavGeometry.Cross2D(w.Right, w.Left, n.Root), there = NavGeometry.Cross2D(w.Right, w.Left, to);
                u = MathF.Abs(from - there) > 1e-12f ? Math.Clamp(from / (from - there), 0f, next) : next;
            }
            cost += (next - u) * length;
            if (rate > 1f) cost += Surcharge(rate - 1f, (next - u) * length);
            next = u;
            // The polygon the root stands in or on holds the leg's first part.
            if (first) break;
        }
        return cost;
    }

    /// <summary>
    /// The extra cost of crossing costlier ground, over at least a millimetre: of two equal walks, the one that only
    /// grazes such a polygon at a corner does not take it into its corridor.
    /// </summary>
    private static float Surcharge(float perMetre, float crossing) => perMetre * MathF.Max(crossing, 1e-3f);

    private static float Dist2D(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float DistToSegment(Vector3 p, Vector3 a, Vector3 b) => MathF.Sqrt(NavGeometry.DistSqrPointSegment2D(p, a, b, out _));

    /// <summary>The ground distance between two segments that do not cross (pieces of one convex polygon's outline).</summary>
    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        MathF.Min(MathF.Min(DistToSegment(a, c, d), DistToSegment(b, c, d)), MathF.Min(DistToSegment(c, a, b), DistToSegment(d, a, b)));

    /// <summary>
    /// The point of the portal from <paramref name="left"/> to <paramref name="right"/> that makes the way from
    /// <paramref name="from"/> through it to <paramref name="goal"/> shortest on the ground plane: where the straight
    /// line crosses the portal, else the nearer end of the portal to that line (with the goal mirrored across the
    /// portal when it lies on the walker's own side). A connection's portal is its one end point.
    /// </summary>
    private static Vector3 BestCrossing(Vector3 from, Vector3 left, Vector3 right, Vector3 goal)
    {
        float dx = right.x - left.x, dz = right.z - left.z;
        float lengthSq = dx * dx + dz * dz;
        if (lengthSq < 1e-12f) return left;
        float sideFrom = dx * (from.z - left.z) - dz * (from.x - left.x);
        float sideGoal = dx * (goal.z - left.z) - dz * (goal.x - left.x);
        float gx = goal.x, gz = goal.z;
        if (sideFrom * sideGoal > 0f)
        {
            // Mirror the goal across the portal's line: the shortest way to it through the portal bounces there.
            float k = 2f * sideGoal / lengthSq;
            gx += k * dz;
            gz -= k * dx;
        }
        float ux = gx - from.x, uz = gz - from.z;
        float denom = dx * uz - dz * ux;
        float t;
        if (MathF.Abs(denom) < 1e-12f)
        {
            // The line runs along the portal: the end nearer the goal.
            t = (gx - left.x) * dx + (gz - left.z) * dz > 0.5f * lengthSq ? 1f : 0f;
        }
        else
        {
            t = ((from.x - left.x) * uz - (from.z - left.z) * ux) / denom;
            t = Math.Clamp(t, 0f, 1f);
        }
        return Vector3.LerpUnclamped(left, right, t);
    }

    /// <summary>
    /// The portal of a link, as seen by a walker leaving <paramref name="poly"/>: left and right ends. Into or out of a
    /// connection both ends are the connection's end point.
    /// </summary>
    private static void GetPortalPoints(NavMeshTile tile, int poly, ref NavLink link, NavMeshTile ntile, int npoly, out Vector3 left, out Vector3 right)
    {
        ref NavPoly p = ref tile.Polys[poly];
        if (p.Type == NavPolyType.OffMeshConnection)
        {
            left = right = tile.PolyVertex(poly, link.Edge);
            return;
        }
        if (link.Edge == NavLink.OffMeshEdge)
        {
            left = right = ntile.PolyVertex(npoly, link.Side);
            return;
        }
        Vector3 va = tile.PolyVertex(poly, link.Edge);
        Vector3 vb = tile.PolyVertex(poly, link.Edge + 1 == p.VertCount ? 0 : link.Edge + 1);
        // Ground polygons wind counter-clockwise (X right, Z up): leaving across edge a→b, b is on the left.
        right = Vector3.LerpUnclamped(va, vb, link.TMin);
        left = Vector3.LerpUnclamped(va, vb, link.TMax);
    }
}
