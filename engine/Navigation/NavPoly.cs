namespace Engine;

/// <summary>
/// One polygon of a tile: its kind, its vertex count (the indices live in <see cref="NavMeshTile.PolyVerts"/>, eight
/// slots per polygon), its 16-bit flags and area byte, and its range of links in <see cref="NavMeshTile.Links"/>.
/// </summary>
public struct NavPoly
{
    /// <summary>Ground or off-mesh connection.</summary>
    public NavPolyType Type;

    /// <summary>Number of vertices: 3 to <see cref="NavMesh.MaxVertsPerPoly"/> for ground, 2 for a connection.</summary>
    public byte VertCount;

    /// <summary>
    /// The polygon's flags. The low byte names the walkable kinds the polygon belongs to, each high bit a special
    /// area; an off-mesh connection that is switched off carries all eight high bits.
    /// </summary>
    public ushort Flags;

    /// <summary>The area kind, which a query filter may give its own travel cost.</summary>
    public byte Area;

    /// <summary>Index of the polygon's first link in the tile's link array.</summary>
    public int FirstLink;

    /// <summary>Number of links.</summary>
    public int LinkCount;

    /// <summary>For a connection: its index in <see cref="NavMeshTile.OffMeshConnections"/>; -1 for ground.</summary>
    public int OffMeshIndex;
}
