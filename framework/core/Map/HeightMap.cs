using Engine;

namespace Tessara;

/// <summary>
/// The walkable-ground grid of the current scene: ground height under a point, legal ground, a grounded position near
/// a point, random grounded points, and positions kept inside the map. The map lies symmetrically about the world
/// origin, from origin to −origin on X and Z. A map without data answers every query as for a point off the grid.
/// </summary>
/// <remarks>
/// Loaded on the scene worker, queried on the main thread once the load is reported. <see cref="GetMapHeight"/>
/// writes the shared <see cref="heightCell"/> scratch, so one map serves one thread at a time.
/// </remarks>
public sealed partial class HeightMap
{
    /// <summary>A cell whose four corner heights spread by this much or more is not walkable.</summary>
    public float WalkableHeight = 2f;

    /// <summary>Kept for map users that pad positions; no query reads it.</summary>
    public float SafeOffset;

    /// <summary>The four corner heights of the cell last sampled: (i, j), (i+1, j), (i, j+1), (i+1, j+1).</summary>
    public readonly float[] heightCell = new float[4];

    /// <summary>An empty map: no data until <see cref="Load"/>.</summary>
    public HeightMap()
    {
        SafeOffset = 0.1f;
    }

    /// <summary>The parsed grid; null until <see cref="Load"/>.</summary>
    public HeightMapData? MapData { get; set; }

    /// <summary>Parses a height-map file into <see cref="MapData"/>.</summary>
    /// <exception cref="HeightMapFormatException">The file is truncated, too long or holds impossible values; the map keeps its data.</exception>
    public void Load(byte[]? bytes) => MapData = LoadFormBytes(bytes);

    /// <summary>The cell under a point (height ignored), and whether it is a valid cell of the grid.</summary>
    public bool GetAreaIndex(Vector3 worldXzPos, out int xIndex, out int zIndex)
    {
        HeightMapData? d = MapData;
        if (d is null)
        {
            xIndex = -1;
            zIndex = -1;
            return false;
        }
        return CellOf(d, worldXzPos, out xIndex, out zIndex);
    }

    private static bool CellOf(HeightMapData d, Vector3 p, out int xIndex, out int zIndex)
    {
        float fx = (p.x - d.origin.x) / d.nodeSize;
        float fz = (p.z - d.origin.z) / d.nodeSize;
        // Float-to-int conversions saturate, so points far off the grid land on an index that fails the bound test;
        // the float tests also turn away a point that is not a number (whose index would read 0).
        xIndex = (int)MathF.Floor(fx);
        zIndex = (int)MathF.Floor(fz);
        return fx >= 0f && fz >= 0f && xIndex <= d.nodeCol - 2 && zIndex <= d.nodeRow - 2;
    }

    /// <summary>
    /// The ground height under a point, relative to the origin's height (0), interpolated from the cell's four corners.
    /// False, with positive infinity, off the grid or without data; false, with the highest corner, when the corners
    /// spread by <see cref="WalkableHeight"/> or more, or when any corner has no ground (then the height is infinite).
    /// </summary>
    public bool GetMapHeight(Vector3 worldXzPos, out float height)
    {
        HeightMapData? d = MapData;
        if (d is null || !CellOf(d, worldXzPos, out int i, out int j))
        {
            height = float.PositiveInfinity;
            return false;
        }
        float[,] h = d.heightData;
        float[] c = heightCell;
        float h0 = c[0] = h[i, j];
        float h1 = c[1] = h[i + 1, j];
        float h2 = c[2] = h[i, j + 1];
        float h3 = c[3] = h[i + 1, j + 1];
        float max = MathF.Max(MathF.Max(h0, h1), MathF.Max(h2, h3));
        float min = MathF.Min(MathF.Min(h0, h1), MathF.Min(h2, h3));
        // Written as "not below" so that four corners without ground (infinity minus infinity) also fail.
        if (!(max - min < WalkableHeight))
        {
            height = max;
            return false;
        }
        float tx = Mathf.Clamp01((worldXzPos.x - d.origin.x) / d.nodeSize - i);
        float tz = Mathf.Clamp01((worldXzPos.z - d.origin.z) / d.nodeSize - j);
        float a = h0 + (h1 - h0) * tx;
        float b = h2 + (h3 - h2) * tx;
        height = a + (b - a) * tz;
        return true;
    }

    /// <summary>Puts the ground height into the position when there is walkable ground under it; otherwise leaves it unchanged.</summary>
    public bool SamplePosition(ref Vector3 worldPos)
    {
        if (!GetMapHeight(worldPos, out float height)) return false;
        worldPos.y = height;
        return true;
    }

    /// <summary>Whether the point's cell is valid, fully grounded, walkable and its node (i, j) carries <see cref="MapDataFlag.LEGAL"/>.</summary>
    public bool IsLegalArea(Vector3 worldXZPos)
    {
        HeightMapData? d = MapData;
        if (d is null || !CellOf(d, worldXZPos, out int i, out int j)) return false;
        float[,] h = d.heightData;
        float h0 = h[i, j], h1 = h[i + 1, j], h2 = h[i, j + 1], h3 = h[i + 1, j + 1];
        if (NoGround(h0) || NoGround(h1) || NoGround(h2) || NoGround(h3)) return false;
        float max = MathF.Max(MathF.Max(h0, h1), MathF.Max(h2, h3));
        float min = MathF.Min(MathF.Min(h0, h1), MathF.Min(h2, h3));
        if (max - min >= WalkableHeight) return false;
        return (d.flagData[i, j] & MapDataFlag.LEGAL) != 0;
    }

    /// <summary>Whether the point is legal ground whose node (i, j) carries every bit of <paramref name="flag"/>.</summary>
    public bool IsFlagArea(Vector3 worldXZPos, MapDataFlag flag)
    {
        if (!IsLegalArea(worldXZPos)) return false;
        HeightMapData d = MapData!;
        CellOf(d, worldXZPos, out int i, out int j);
        return (d.flagData[i, j] & flag) == flag;
    }

    private static bool NoGround(float height) => float.IsPositiveInfinity(height);

    /// <summary>The world position of a node with its ground height.</summary>
    private static Vector3 NodePosition(HeightMapData d, int i, int j, float height) =>
        new(d.origin.x + d.nodeSize * i, d.origin.y + height, d.origin.z + d.nodeSize * j);
}
