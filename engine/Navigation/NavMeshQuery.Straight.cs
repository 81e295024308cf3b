namespace Engine;

public sealed partial class NavMeshQuery
{
    private Vector3[] _portalLeft;
    private Vector3[] _portalRight;

    // The straight path being written: the caller's buffers for the length of one call.
    private int _spCount;
    private uint _spDetails;

    /// <summary>
    /// String-pulls a corridor into the corners a walker turns at (the funnel algorithm), from
    /// <paramref name="startPos"/> to <paramref name="endPos"/>, each clamped onto its end polygon. Each corner gets a
    /// flag (<see cref="NavStraightPathFlags"/>) and the polygon the path goes on into (the last corner: the end
    /// polygon). An off-mesh connection in the corridor gives two corners flagged
    /// <see cref="NavStraightPathFlags.OffMeshConnection"/>: where it starts and where it lands. More corners than the
    /// buffers hold keep the first ones and add <see cref="NavStatus.BufferTooSmall"/>.
    /// </summary>
    /// <param name="refs">The polygon of each corner; may be empty when the caller does not want them, else at least as long as <paramref name="points"/>.</param>
    public NavStatus FindStraightPath(Vector3 startPos, Vector3 endPos, ReadOnlySpan<uint> path, Span<Vector3> points, Span<NavStraightPathFlags> flags, Span<uint> refs, out int count)
    {
        count = 0;
        int capacity = Math.Min(points.Length, flags.Length);
        if (path.Length == 0 || capacity == 0 || (refs.Length != 0 && refs.Length < capacity) || !Finite(startPos) || !Finite(endPos))
        {
            return NavStatus.Fail(NavStatus.InvalidParam);
        }
        for (int i = 0; i < path.Length; i++)
        {
            if (!Mesh.IsValidRef(path[i])) return NavStatus.Fail(NavStatus.InvalidParam);
            if (i > 0 && FindLink(path[i - 1], path[i]) < 0) return NavStatus.Fail(NavStatus.InvalidParam);
        }
        // A corridor cut short inside a connection ends where the connection starts.
        int n = path.Length;
        while (n > 1 && Mesh.IsOffMeshConnection(path[n - 1])) n--;
        if (Mesh.IsOffMeshConnection(path[0])) return NavStatus.Fail(NavStatus.InvalidParam);
        EnsurePortalCapacity(n + 1);

        ClosestPointOnPoly(path[0], startPos, out Vector3 start);
        ClosestPointOnPoly(path[n - 1], endPos, out Vector3 end);
        _spCount = 0;
        _spDetails = 0;
        if (Append(points, flags, refs, capacity, start, NavStraightPathFlags.Start, path[0], force: true))
        {
            int first = 0;
            Vector3 segStart = start;
            while (true)
            {
                int k = first;
                while (k < n && !Mesh.IsOffMeshConnection(path[k])) k++;
                Vector3 segEnd = k < n ? PortalPoint(path[k - 1], path[k]) : end;
                if (!Funnel(points, flags, refs, capacity, path, first, k - 1, segStart, segEnd)) break;
                if (k == n)
                {
                    Append(points, flags, refs, capacity, end, NavStraightPathFlags.End, path[n - 1], force: false);
                    break;
                }
                Vector3 landing = PortalPoint(path[k], path[k + 1]);
                if (!AppendLinkStart(points, flags, refs, capacity, segEnd, path[k])) break;
                if (!Append(points, flags, refs, capacity, landing, NavStraightPathFlags.OffMeshConnection, path[k + 1], force: true)) break;
                segStart = landing;
                first = k + 1;
            }
        }
        count = _spCount;
        return NavStatus.Ok(_spDetails);
    }

    /// <summary>Corners between segStart and segEnd through the portals of the ground polygons path[first..last].</summary>
    private bool Funnel(Span<Vector3> points, Span<NavStraightPathFlags> flags, Span<uint> refs, int capacity, ReadOnlySpan<uint> path, int first, int last, Vector3 segStart, Vector3 segEnd)
    {
        int m = last - first + 1;
        _portalLeft[0] = _portalRight[0] = segStart;
        for (int q = 1; q < m; q++) Portal(path[first + q - 1], path[first + q], out _portalLeft[q], out _portalRight[q]);
        _portalLeft[m] = _portalRight[m] = segEnd;

        Vector3 apex = segStart, left = segStart, right = segStart;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int q = 1; q <= m; q++)
        {
            Vector3 l = _portalLeft[q];
            Vector3 r = _portalRight[q];
            if (q < m && EdgeOn(apex, l, r, out Vector3 near) && Sees(apex, left, right, near))
            {
                // The apex sees the portal edge-on: the only way through is along the line, by its nearer end, which
                // becomes a corner on the straight line (it adds no length).
                if (!Append(points, flags, refs, capacity, near, NavStraightPathFlags.None, path[first + Math.Min(q, m - 1)], force: false)) return false;
                apex = left = right = near;
                apexIndex = leftIndex = rightIndex = q;
                continue;
            }
            if (NavGeometry.Cross2D(apex, right, r) >= 0f)
            {
                if (Same2D(apex, right) || NavGeometry.Cross2D(apex, left, r) < 0f || Opposite(apex, left, r))
                {
                    right = r;
                    rightIndex = q;
                }
                else
                {
                    // The right side swung over the left one: the left end is a corner.
                    if (!Append(points, flags, refs, capacity, left, NavStraightPathFlags.None, path[first + Math.Min(leftIndex, m - 1)], force: false)) return false;
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    q = apexIndex;
                    continue;
                }
            }
            if (NavGeometry.Cross2D(apex, left, l) <= 0f)
            {
                if (Same2D(apex, left) || NavGeometry.Cross2D(apex, right, l) > 0f || Opposite(apex, right, l))
                {
                    left = l;
                    leftIndex = q;
                }
                else
                {
                    if (!Append(points, flags, refs, capacity, right, NavStraightPathFlags.None, path[first + Math.Min(rightIndex, m - 1)], force: false)) return false;
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    q = apexIndex;
                    continue;
                }
            }
        }
        return true;
    }

    /// <summary>Adds a corner; a repeat of the previous ground corner only adds its flag. False when the buffers are full.</summary>
    private bool Append(Span<Vector3> points, Span<NavStraightPathFlags> flags, Span<uint> refs, int capacity, Vector3 pos, NavStraightPathFlags flag, uint polyRef, bool force)
    {
        if (!force && _spCount > 0 && NavGeometry.SamePoint(points[_spCount - 1], pos))
        {
            NavStraightPathFlags prev = flags[_spCount - 1];
            if ((prev & NavStraightPathFlags.OffMeshConnection) == 0)
            {
                flags[_spCount - 1] = prev | flag;
                if (refs.Length != 0) refs[_spCount - 1] = polyRef;
                return true;
            }
            // Link corners stay two; a plain turn on the landing point adds nothing.
            if (flag == NavStraightPathFlags.None) return true;
        }
        if (_spCount >= capacity)
        {
            _spDetails |= NavStatus.BufferTooSmall;
            return false;
        }
        points[_spCount] = pos;
        flags[_spCount] = flag;
        if (refs.Length != 0) refs[_spCount] = polyRef;
        _spCount++;
        return true;
    }

    /// <summary>Adds the corner where a link starts; a plain turn already on that point becomes it.</summary>
    private bool AppendLinkStart(Span<Vector3> points, Span<NavStraightPathFlags> flags, Span<uint> refs, int capacity, Vector3 pos, uint linkRef)
    {
        if (_spCount > 0 && flags[_spCount - 1] == NavStraightPathFlags.None && NavGeometry.SamePoint(points[_spCount - 1], pos))
        {
            flags[_spCount - 1] = NavStraightPathFlags.OffMeshConnection;
            if (refs.Length != 0) refs[_spCount - 1] = linkRef;
            return true;
        }
        return Append(points, flags, refs, capacity, pos, NavStraightPathFlags.OffMeshConnection, linkRef, force: true);
    }

    /// <summary>
    /// Whether <paramref name="b"/> lies on the line through <paramref name="apex"/> and <paramref name="a"/> but on
    /// the other side of the apex. An apex on a portal opens the funnel to a half-plane whose two sides point apart
    /// along that line; such a side has not swung over the other, although the cross product cannot tell them apart.
    /// </summary>
    private static bool Opposite(Vector3 apex, Vector3 a, Vector3 b)
    {
        float ax = a.x - apex.x, az = a.z - apex.z, bx = b.x - apex.x, bz = b.z - apex.z;
        float cross = ax * bz - az * bx, dot = ax * bx + az * bz;
        return dot < 0f && MathF.Abs(cross) <= 1e-5f * MathF.Sqrt((ax * ax + az * az) * (bx * bx + bz * bz));
    }

    /// <summary>
    /// Whether both ends of a portal lie on one ray from <paramref name="apex"/> (the apex sees it edge-on, from outside
    /// it); <paramref name="near"/> is the end nearer the apex.
    /// </summary>
    private static bool EdgeOn(Vector3 apex, Vector3 l, Vector3 r, out Vector3 near)
    {
        near = l;
        float lx = l.x - apex.x, lz = l.z - apex.z, rx = r.x - apex.x, rz = r.z - apex.z;
        float ll = lx * lx + lz * lz, rr = rx * rx + rz * rz;
        if (ll < 1e-12f || rr < 1e-12f || lx * rx + lz * rz <= 0f) return false;
        if (MathF.Abs(lx * rz - lz * rx) > 1e-5f * MathF.Sqrt(ll * rr)) return false;
        near = ll <= rr ? l : r;
        return true;
    }

    /// <summary>Whether a point lies within the funnel from <paramref name="apex"/> between <paramref name="right"/> and <paramref name="left"/> (sides on the apex bound nothing).</summary>
    private static bool Sees(Vector3 apex, Vector3 left, Vector3 right, Vector3 point) =>
        (Same2D(apex, right) || NavGeometry.Cross2D(apex, right, point) >= 0f) && (Same2D(apex, left) || NavGeometry.Cross2D(apex, left, point) <= 0f);

    private static bool Same2D(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return dx * dx + dz * dz < 1e-12f;
    }

    /// <summary>The index in from's tile of from's link to <paramref name="to"/>; -1 when they are not neighbours.</summary>
    private int FindLink(uint from, uint to)
    {
        NavMesh.DecodeRef(from, out int ti, out int pi);
        NavMeshTile tile = Mesh.GetTile(ti);
        ref NavPoly p = ref tile.Polys[pi];
        for (int li = p.FirstLink, end = p.FirstLink + p.LinkCount; li < end; li++)
        {
            if (tile.Links[li].Ref == to) return li;
        }
        return -1;
    }

    private void Portal(uint from, uint to, out Vector3 left, out Vector3 right)
    {
        int li = FindLink(from, to);
        NavMesh.DecodeRef(from, out int ti, out int pi);
        NavMesh.DecodeRef(to, out int nti, out int npi);
        GetPortalPoints(Mesh.GetTile(ti), pi, ref Mesh.GetTile(ti).Links[li], Mesh.GetTile(nti), npi, out left, out right);
    }

    private Vector3 PortalPoint(uint from, uint to)
    {
        Portal(from, to, out Vector3 left, out _);
        return left;
    }

    private void EnsurePortalCapacity(int n)
    {
        if (_portalLeft.Length >= n) return;
        int size = Math.Max(n, _portalLeft.Length * 2);
        _portalLeft = new Vector3[size];
        _portalRight = new Vector3[size];
    }
}
