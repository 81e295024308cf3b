namespace Tessara;

/// <summary>
/// The parsed grid of a height map. Node (i, j) lies at world X = origin.x + nodeSize × i and Z = origin.z +
/// nodeSize × j; both grids are indexed [column, row]. A height of positive infinity means the node has no ground.
/// </summary>
public sealed class HeightMapData
{
    /// <summary>World position of node (0, 0); its height is always 0.</summary>
    public Engine.Vector3 origin;

    /// <summary>Extent along X as stored in the file; no query reads it.</summary>
    public float length;

    /// <summary>Extent along Z as stored in the file; no query reads it.</summary>
    public float width;

    /// <summary>World distance between neighbouring nodes.</summary>
    public float nodeSize = 0.5f;

    /// <summary>Number of node columns (along X).</summary>
    public int nodeCol;

    /// <summary>Number of node rows (along Z).</summary>
    public int nodeRow;

    /// <summary>Flags per node, [column, row]; no entries in an empty map.</summary>
    public MapDataFlag[,] flagData = new MapDataFlag[0, 0];

    /// <summary>Ground height per node relative to origin's height, [column, row]; no entries in an empty map.</summary>
    public float[,] heightData = new float[0, 0];
}
