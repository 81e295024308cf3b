using Engine;

namespace Tessara;

public sealed partial class Navigation
{
    /// <summary>
    /// Copies the vertices of a polygon, in the polygon's order, into <paramref name="points"/>; count is the number
    /// copied. Logs "Get poly [{0}] failed:{1}" for a reference that names nothing and "Need {0} result buffer while
    /// current {1}" for a buffer shorter than the polygon (count stays 0).
    /// </summary>
    public void GetPolygonPoints(uint polyRef, Vector3[] points, out int count)
    {
        ArgumentNullException.ThrowIfNull(points);
        count = 0;
        NavMesh? mesh = _data?.Mesh;
        if (mesh is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            return;
        }
        NavStatus status = mesh.GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int poly);
        if (!status.Succeeded)
        {
            ULogger.Error(0, "Get poly [{0}] failed:{1}", polyRef, status);
            return;
        }
        int n = tile!.Polys[poly].VertCount;
        if (points.Length < n)
        {
            ULogger.Error(0, "Need {0} result buffer while current {1}", n, points.Length);
            return;
        }
        for (int k = 0; k < n; k++) points[k] = tile.PolyVertex(poly, k);
        count = n;
    }

    /// <summary>
    /// Switches every off-mesh connection on the corridor between the polygons nearest <paramref name="start"/> and
    /// <paramref name="end"/>, searched over every polygon whatever its flags (so switched-off links are found too).
    /// </summary>
    public void SetConnectionEnable(Vector3 start, Vector3 end, bool enable)
    {
        MeshData? data = _data;
        if (data is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            return;
        }
        if (!Corridor(data.Query, _everyFlag, start, end, _main.PolyPath, out int n)) return;
        for (int i = 0; i < n; i++)
        {
            uint polyRef = _main.PolyPath[i];
            if (data.Mesh.IsOffMeshConnection(polyRef)) SetConnectionEnable(polyRef, enable);
        }
    }

    /// <summary>
    /// Switches one off-mesh connection: on keeps only the low byte of its flags (flags &amp; 0x00FF), off adds every
    /// high bit (flags | 0xFF00). A connection with no low bit is refused with an error, as it could never be switched on.
    /// </summary>
    /// <remarks>Switching on clears the whole high byte, so special-area bits the connection carried are gone.</remarks>
    public void SetConnectionEnable(uint conRef, bool enable)
    {
        NavMesh? mesh = _data?.Mesh;
        if (mesh is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            return;
        }
        NavStatus status = mesh.GetPolyFlags(conRef, out ushort flags);
        if (!status.Succeeded)
        {
            ULogger.Error(0, "Find connection flag with ref {0} failed:{1}", conRef, status);
            return;
        }
        if ((flags & 0x00FF) == 0)
        {
            ULogger.Error(0, "Connection flag with ref {0} set not include original,please check on the editor！！！", conRef);
            return;
        }
        mesh.SetPolyFlags(conRef, enable ? (ushort)(flags & 0x00FF) : (ushort)(flags | 0xFF00));
    }
}
