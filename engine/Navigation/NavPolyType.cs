namespace Engine;

/// <summary>What a polygon of a navigation mesh is.</summary>
public enum NavPolyType : byte
{
    /// <summary>A convex piece of walkable ground (3 to <see cref="NavMesh.MaxVertsPerPoly"/> vertices).</summary>
    Ground = 0,

    /// <summary>An off-mesh connection: a two-point link (its start and its end vertex) between two ground polygons.</summary>
    OffMeshConnection = 1,
}
