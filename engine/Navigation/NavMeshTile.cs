namespace Engine;

/// <summary>
/// One tile of a navigation mesh: the vertices, polygons, links and off-mesh connections of one cell of the mesh's
/// tile grid. The arrays are read-only after loading except the polygons' flags.
/// </summary>
public sealed class NavMeshTile
{
    internal NavMeshTile(int x, int z, Vector3 boundsMin, Vector3 boundsMax, Vector3[] verts, NavPoly[] polys, ushort[] polyVerts, NavLink[] links, NavOffMeshConnection[] offMesh)
    {
        X = x;
        Z = z;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        Verts = verts;
        Polys = polys;
        PolyVerts = polyVerts;
        Links = links;
        OffMeshConnections = offMesh;
        PolyMin = new Vector3[polys.Length];
        PolyMax = new Vector3[polys.Length];
        for (int p = 0; p < polys.Length; p++)
        {
            Vector3 min = verts[polyVerts[p * NavMesh.MaxVertsPerPoly]];
            Vector3 max = min;
            for (int k = 1; k < polys[p].VertCount; k++)
            {
                Vector3 v = verts[polyVerts[p * NavMesh.MaxVertsPerPoly + k]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            PolyMin[p] = min;
            PolyMax[p] = max;
        }
    }

    /// <summary>The tile's column in the mesh's tile grid.</summary>
    public int X { get; }

    /// <summary>The tile's row in the mesh's tile grid.</summary>
    public int Z { get; }

    /// <summary>The tile's index in the mesh (the high half of its polygon references, less one).</summary>
    public int Index { get; internal set; }

    /// <summary>The index of the tile's first polygon among all polygons of the mesh.</summary>
    public int PolyBase { get; internal set; }

    /// <summary>Lower corner of the box around the tile's vertices.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Upper corner of the box around the tile's vertices.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The vertices.</summary>
    public Vector3[] Verts { get; }

    /// <summary>The polygons; only their flags may change.</summary>
    public NavPoly[] Polys { get; }

    /// <summary>Vertex indices, <see cref="NavMesh.MaxVertsPerPoly"/> slots per polygon, in the polygon's order.</summary>
    public ushort[] PolyVerts { get; }

    /// <summary>The links of all polygons, each polygon's links together.</summary>
    public NavLink[] Links { get; }

    /// <summary>The off-mesh connections whose polygons live in this tile.</summary>
    public NavOffMeshConnection[] OffMeshConnections { get; }

    /// <summary>Lower corner of each polygon's box.</summary>
    internal Vector3[] PolyMin { get; }

    /// <summary>Upper corner of each polygon's box.</summary>
    internal Vector3[] PolyMax { get; }

    /// <summary>Vertex <paramref name="k"/> of polygon <paramref name="poly"/>.</summary>
    public Vector3 PolyVertex(int poly, int k) => Verts[PolyVerts[poly * NavMesh.MaxVertsPerPoly + k]];
}
