namespace Engine;

public sealed partial class NavMeshQuery
{
    /// <summary>
    /// The polygon corridor from <paramref name="startRef"/> to <paramref name="endRef"/> by A* over the polygons'
    /// portals, using only polygons that pass <paramref name="filter"/> (the start polygon always counts). A polygon's
    /// node stands where the walk enters it, and its cost is the length of the string-pulled walk to there: each
    /// node keeps the funnel of its corridor (the last corner and what that corner sees through the portals since),
    /// so the search costs what a walker covers, even through long thin polygons. When the goal cannot be reached, or the nodes run out
    /// first, the corridor leads to the visited ground polygon that comes closest to the goal and the status carries
    /// <see cref="NavStatus.PartialResult"/> (and <see cref="NavStatus.OutOfNodes"/>). A corridor longer than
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

        NewSearch();
        int start = GetNode(startRef, out _);
        _nodePos[start] = startPos;
        _nodeApex[start] = _nodeLeft[start] = _nodeRight[start] = _nodePortalLeft[start] = _nodePortalRight[start] = startPos;
        _nodeLeftFrom[start] = _nodeRightFrom[start] = -1;
        _nodeApexLength[start] = 0f;
        _nodeLength[start] = 0f;
        _nodeCost[start] = 0f;
        _nodeTotal[start] = Vector3.Distance(startPos, endPos) * HeuristicScale;
        _nodeState[start] = NodeOpen;
        HeapPush(start);

        int best = start;
        float bestH = _nodeTotal[start];
        bool reached = false;
        uint details = 0;
        while (_heapCount > 0)
        {
            int cur = HeapPop();
            _nodeState[cur] = NodeClosed;
            uint curRef = _nodeRef[cur];
            if (curRef == endRef)
            {
                best = cur;
                reached = true;
                break;
            }
            if (!Expand(cur, endRef, endPos, filter, ref best, ref bestH)) details |= NavStatus.OutOfNodes;
        }
        if (!reached)
        {
            details |= NavStatus.PartialResult;
            best = ClosestVisited(endPos, best);
        }

        int length = 0;
        for (int n = best; n >= 0; n = _nodeParent[n]) length++;
        int keep = Math.Min(length, path.Length);
        if (keep < length) details |= NavStatus.BufferTooSmall;
        int at = length - 1;
        for (int n = best; n >= 0; n = _nodeParent[n], at--)
        {
            if (at < keep) path[at] = _nodeRef[n];
        }
        pathCount = keep;
        return NavStatus.Ok(details);
    }

    // How often one polygon's node may be replaced by a better walk in one search.
    private const int MaxReopens = 8;


    /// <summary>Opens the neighbours of a node; false when some neighbour found no free node.</summary>
    private bool Expand(int cur, uint endRef, Vector3 endPos, NavQueryFilter filter, ref int best, ref float bestH)
    {
        bool allNodes = true;
        uint curRef = _nodeRef[cur];
        NavMesh.DecodeRef(curRef, out int ti, out int pi);
        NavMeshTile tile = Mesh.GetTile(ti);
        ref NavPoly poly = ref tile.Polys[pi];
        uint parentRef = _nodeParent[cur] >= 0 ? _nodeRef[_nodeParent[cur]] : 0u;
        bool curIsLink = poly.Type == NavPolyType.OffMeshConnection;
        float curAreaCost = filter.GetAreaCost(poly.Area);
        for (int li = poly.FirstLink, end = poly.FirstLink + poly.LinkCount; li < end; li++)
        {
            ref NavLink link = ref tile.Links[li];
            uint nref = link.Ref;
            if (nref == 0 || nref == parentRef) continue;
            // A link is crossed from the end it was entered at to its other end.
            if (curIsLink && link.Edge == _nodeEntry[cur]) continue;
            NavMesh.DecodeRef(nref, out int nti, out int npi);
            NavMeshTile ntile = Mesh.GetTile(nti);
            ref NavPoly npoly = ref ntile.Polys[npi];
            if (!filter.PassFilter(npoly.Flags)) continue;
            bool nIsLink = npoly.Type == NavPolyType.OffMeshConnection;

            int nn = GetNode(nref, out bool created);
            if (nn < 0)
            {
                allNodes = false;
                continue;
            }
            GetPortalPoints(tile, pi, ref link, ntile, npi, out Vector3 left, out Vector3 right);
            WalkFunnel f;
            Vector3 npos;
            float length, cost;
            if (curIsLink || nIsLink)
            {
                // Into or out of a connection the walk goes to the connection's end: a corner of its own.
                npos = left;
                length = _nodeLength[cur] + Vector3.Distance(_nodePos[cur], npos);
                cost = _nodeCost[cur] + Vector3.Distance(_nodePos[cur], npos) * curAreaCost;
                f = WalkFunnel.Open(npos, length);
            }
            else
            {
                f = Through(cur, nn, left, right);
                npos = BestCrossing(f.Apex, left, right, endPos);
                length = f.Reach(npos);
                // Telescoping: with even area costs a node's cost is the length of the string-pulled walk to its point.
                cost = _nodeCost[cur] + (length - _nodeLength[cur]) * curAreaCost;
            }
            float h;
            if (nref == endRef)
            {
                float toEnd = nIsLink ? length + Vector3.Distance(npos, endPos) : f.Reach(endPos);
                cost += (toEnd - length) * filter.GetAreaCost(npoly.Area);
                h = 0f;
            }
            else
            {
                h = Vector3.Distance(npos, endPos) * HeuristicScale;
            }
            float total = cost + h;
            // Only a walk that is really shorter replaces a polygon's node: a node's point moves with the walk that
            // reaches it, so comparing estimates could trade the same polygon back and forth for ever.
            if (!created && _nodeState[nn] != 0 && (total >= _nodeTotal[nn] - 1e-3f || _nodeReopened[nn] >= MaxReopens)) continue;
            if (!created && _nodeState[nn] != 0)
            {
                // A node's point moves with the walk that reaches it, so a node could come to hang below itself.
                if (IsAncestor(nn, cur)) continue;
                _nodeReopened[nn]++;
            }

            _nodeParent[nn] = cur;
            _nodePos[nn] = npos;
            _nodeApex[nn] = f.Apex;
            _nodeApexLength[nn] = f.ApexLength;
            _nodeLeft[nn] = f.Left;
            _nodeLeftFrom[nn] = f.LeftFrom;
            _nodeRight[nn] = f.Right;
            _nodeRightFrom[nn] = f.RightFrom;
            _nodePortalLeft[nn] = left;
            _nodePortalRight[nn] = right;
            _nodeLength[nn] = length;
            _nodeCost[nn] = cost;
            _nodeTotal[nn] = total;
            _nodeEntry[nn] = link.Edge == NavLink.OffMeshEdge ? link.Side : (byte)0;
            if (_nodeState[nn] == NodeOpen)
            {
                SiftUp(_heapPos[nn]);
            }
            else
            {
                _nodeState[nn] = NodeOpen;
                HeapPush(nn);
            }
            if (!nIsLink && h < bestH)
            {
                best = nn;
                bestH = h;
            }
        }
        return allNodes;
    }

    /// <summary>Whether <paramref name="node"/> lies on the walk that reached <paramref name="of"/> (or is it).</summary>
    private bool IsAncestor(int node, int of)
    {
        for (int n = of, steps = 0; n >= 0 && steps <= _nodeCount; n = _nodeParent[n], steps++)
        {
            if (n == node) return true;
        }
        return false;
    }

    /// <summary>
    /// The funnel of a walk through a corridor: the last corner it turned at (<see cref="Apex"/>, reached after
    /// <see cref="ApexLength"/>) and the two points bounding what the corner sees through the portals since, each with
    /// the node whose entry portal it is an end of (-1: the side is open).
    /// </summary>
    private struct WalkFunnel
    {
        public Vector3 Apex;
        public float ApexLength;
        public Vector3 Left;
        public int LeftFrom;
        public Vector3 Right;
        public int RightFrom;

        public static WalkFunnel Open(Vector3 apex, float length) =>
            new() { Apex = apex, ApexLength = length, Left = apex, Right = apex, LeftFrom = -1, RightFrom = -1 };

        /// <summary>The length of the walk to <paramref name="target"/>: straight from the corner when it sees it, else round the side in the way.</summary>
        public readonly float Reach(Vector3 target)
        {
            if (RightFrom >= 0 && NavGeometry.Cross2D(Apex, Right, target) < 0f && !Opposite(Apex, Right, target))
            {
                return ApexLength + Vector3.Distance(Apex, Right) + Vector3.Distance(Right, target);
            }
            if (LeftFrom >= 0 && NavGeometry.Cross2D(Apex, Left, target) > 0f && !Opposite(Apex, Left, target))
            {
                return ApexLength + Vector3.Distance(Apex, Left) + Vector3.Distance(Left, target);
            }
            return ApexLength + Vector3.Distance(Apex, target);
        }

        /// <summary>
        /// Narrows the funnel by the entry portal of node <paramref name="node"/>. When the portal lies wholly beyond
        /// one side the walk turns at that side's point, which becomes the corner; the node whose portal that point
        /// ends comes back, so the portals since can be seen again from the new corner. Else -1.
        /// </summary>
        public int Narrow(Vector3 portalLeft, Vector3 portalRight, int node)
        {
            if (EdgeOn(Apex, portalLeft, portalRight, out Vector3 near) && Sees(Apex, LeftFrom >= 0 ? Left : Apex, RightFrom >= 0 ? Right : Apex, near))
            {
                // Seen edge-on the portal is passed by its nearer end, straight ahead: a corner that adds no length.
                this = Open(near, ApexLength + Vector3.Distance(Apex, near));
                return -1;
            }
            if (LeftFrom >= 0 && NavGeometry.Cross2D(Apex, Left, portalRight) > 0f && !Opposite(Apex, Left, portalRight))
            {
                int from = LeftFrom;
                this = Open(Left, ApexLength + Vector3.Distance(Apex, Left));
                return from;
            }
            if (RightFrom >= 0 && NavGeometry.Cross2D(Apex, Right, portalLeft) < 0f && !Opposite(Apex, Right, portalLeft))
            {
                int from = RightFrom;
                this = Open(Right, ApexLength + Vector3.Distance(Apex, Right));
                return from;
            }
            if (!Same2D(Apex, portalLeft) && (LeftFrom < 0 || NavGeometry.Cross2D(Apex, Left, portalLeft) <= 0f))
            {
                Left = portalLeft;
                LeftFrom = node;
            }
            if (!Same2D(Apex, portalRight) && (RightFrom < 0 || NavGeometry.Cross2D(Apex, Right, portalRight) >= 0f))
            {
                Right = portalRight;
                RightFrom = node;
            }
            return -1;
        }
    }

    /// <summary>
    /// The funnel of the walk that reaches node <paramref name="cur"/> and goes on through the portal into
    /// <paramref name="next"/>. After a turn the corridor's portals since the new corner are gone through again from
    /// it, so the funnel stays the string-pulled walk's own.
    /// </summary>
    private WalkFunnel Through(int cur, int next, Vector3 portalLeft, Vector3 portalRight)
    {
        var f = new WalkFunnel
        {
            Apex = _nodeApex[cur], ApexLength = _nodeApexLength[cur],
            Left = _nodeLeft[cur], LeftFrom = _nodeLeftFrom[cur], Right = _nodeRight[cur], RightFrom = _nodeRightFrom[cur],
        };
        int turned = f.Narrow(portalLeft, portalRight, next);
        for (int guard = 0; turned >= 0 && guard < 64; guard++)
        {
            // The nodes after the one the corner came from, up to cur, in walking order.
            int count = 0;
            int n = cur;
            while (n >= 0 && n != turned && count < _chain.Length)
            {
                _chain[count++] = n;
                n = _nodeParent[n];
            }
            if (n != turned)
            {
                // The walk has been re-routed since: only this portal can be seen from the corner.
                f.Narrow(portalLeft, portalRight, next);
                break;
            }
            turned = -1;
            for (int i = count - 1; i >= 0 && turned < 0; i--)
            {
                int c = _chain[i];
                if (_nodeParent[c] >= 0) turned = f.Narrow(_nodePortalLeft[c], _nodePortalRight[c], c);
            }
            if (turned < 0) turned = f.Narrow(portalLeft, portalRight, next);
        }
        return f;
    }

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

    /// <summary>The ground node of this search whose polygon comes closest to <paramref name="goal"/>; <paramref name="fallback"/> when there is none.</summary>
    private int ClosestVisited(Vector3 goal, int fallback)
    {
        int best = fallback;
        float bestSq = float.MaxValue;
        for (int n = 0; n < _nodeCount; n++)
        {
            if (_nodeState[n] == 0 || Mesh.IsOffMeshConnection(_nodeRef[n])) continue;
            if (!ClosestPointOnPoly(_nodeRef[n], goal, out Vector3 on).Succeeded) continue;
            float dx = on.x - goal.x, dz = on.z - goal.z, sq = dx * dx + dz * dz;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = n;
            }
        }
        return best;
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
