namespace Engine;

public sealed partial class NavMeshQuery
{
    /// <summary>
    /// The polygon corridor from <paramref name="startRef"/> to <paramref name="endRef"/> by A* over the polygons'
    /// portals (a node per polygon, placed where the search entered it), using only polygons that pass
    /// <paramref name="filter"/> (the start polygon always counts). When the goal cannot be reached, or the nodes run
    /// out first, the corridor leads to the ground polygon the search got closest to and the status carries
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
        if (!reached) details |= NavStatus.PartialResult;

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
            Vector3 npos = created || nIsLink ? PortalMidpoint(tile, pi, ref link, ntile, npi) : _nodePos[nn];
            float cost = _nodeCost[cur] + Vector3.Distance(_nodePos[cur], npos) * curAreaCost;
            float h;
            if (nref == endRef)
            {
                cost += Vector3.Distance(npos, endPos) * filter.GetAreaCost(npoly.Area);
                h = 0f;
            }
            else
            {
                h = Vector3.Distance(npos, endPos) * HeuristicScale;
            }
            float total = cost + h;
            if (!created && _nodeState[nn] != 0 && total >= _nodeTotal[nn]) continue;

            _nodeParent[nn] = cur;
            _nodePos[nn] = npos;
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

    /// <summary>Where a search enters a neighbour: the middle of the portal, or the connection end it passes through.</summary>
    private static Vector3 PortalMidpoint(NavMeshTile tile, int poly, ref NavLink link, NavMeshTile ntile, int npoly)
    {
        GetPortalPoints(tile, poly, ref link, ntile, npoly, out Vector3 left, out Vector3 right);
        return new Vector3((left.x + right.x) * 0.5f, (left.y + right.y) * 0.5f, (left.z + right.z) * 0.5f);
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
