namespace Engine;

/// <summary>
/// A way out of a polygon into a neighbour. Between ground polygons the portal is the part of this polygon's edge
/// <see cref="Edge"/> from <see cref="TMin"/> to <see cref="TMax"/> (fractions from the edge's first vertex to its
/// second), so a neighbour across a tile border may share only part of an edge. Into an off-mesh connection the edge is
/// <see cref="OffMeshEdge"/> and <see cref="Side"/> names the connection's end (0 start, 1 end) that lies on this
/// polygon. Out of a connection <see cref="Edge"/> names the connection's end (0 or 1) that lands on the target.
/// </summary>
public struct NavLink
{
    /// <summary>The <see cref="Edge"/> of a ground polygon's link into an off-mesh connection.</summary>
    public const byte OffMeshEdge = 0xFF;

    /// <summary>The neighbour polygon.</summary>
    public uint Ref;

    /// <summary>The edge (ground), the connection end (out of a connection), or <see cref="OffMeshEdge"/>.</summary>
    public byte Edge;

    /// <summary>Into a connection: the connection's end on this polygon; 0 otherwise.</summary>
    public byte Side;

    /// <summary>Start of the portal along the edge, 0 to 1.</summary>
    public float TMin;

    /// <summary>End of the portal along the edge, <see cref="TMin"/> to 1.</summary>
    public float TMax;
}
