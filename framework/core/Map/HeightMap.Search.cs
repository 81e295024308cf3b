using Engine;

namespace Tessara;

public sealed partial class HeightMap
{
    /// <summary>
    /// The point itself when it is legal ground; otherwise the world position of a grounded node near it: the node of
    /// its cell (clamped onto the grid), or the first grounded node found scanning forward from there (columns from
    /// that column on, rows from that row on, columns outermost). The fallback is grounded, not necessarily legal.
    /// When no grounded node follows, the start node comes back at height 0. Without data, or on an empty grid, the
    /// point comes back unchanged.
    /// </summary>
    public Vector3 GetLegalXzPosition(Vector3 worldXzPos)
    {
        if (IsLegalArea(worldXzPos)) return worldXzPos;
        HeightMapData? d = MapData;
        if (d is null || d.nodeCol <= 0 || d.nodeRow <= 0) return worldXzPos;
        CellOf(d, worldXzPos, out int x, out int z);
        x = Math.Clamp(x, 0, d.nodeCol - 1);
        z = Math.Clamp(z, 0, d.nodeRow - 1);
        float[,] h = d.heightData;
        if (!NoGround(h[x, z])) return NodePosition(d, x, z, h[x, z]);
        for (int i = x; i < d.nodeCol; i++)
        {
            for (int j = z; j < d.nodeRow; j++)
            {
                if (!NoGround(h[i, j])) return NodePosition(d, i, j, h[i, j]);
            }
        }
        // Nothing grounded ahead: an infinite height would throw whoever is placed there out of the world.
        return NodePosition(d, x, z, 0f);
    }

    /// <summary>
    /// A random grounded node within <paramref name="distance"/> of the point's cell, at its ground height, chosen
    /// uniformly with the engine's random source; the point unchanged when its cell is off the grid or no node
    /// qualifies. The window runs from the cell index minus distance / nodeSize (truncated) up to, not including, the
    /// index plus that, clamped onto the grid, and is walked every ⌊3 / nodeSize⌋ nodes (at least every node).
    /// </summary>
    public Vector3 SampleRandPosition(Vector3 worldXzPos, float distance)
    {
        HeightMapData? d = MapData;
        if (d is null || !CellOf(d, worldXzPos, out int x, out int z)) return worldXzPos;
        // Kept within the int range so that the window sums below cannot overflow.
        long c = Math.Clamp((long)(distance / d.nodeSize), int.MinValue, int.MaxValue);
        long colLo = Math.Clamp(x - c, 0, d.nodeCol - 1);
        long colHi = Math.Clamp(x + c, 0, d.nodeCol - 1);
        long rowLo = Math.Clamp(z - c, 0, d.nodeRow - 1);
        long rowHi = Math.Clamp(z + c, 0, d.nodeRow - 1);
        if (colLo >= colHi || rowLo >= rowHi) return worldXzPos;
        long step = Math.Max(1L, (long)(3f / d.nodeSize));
        long estimate = ((colHi - colLo + step - 1) / step) * ((rowHi - rowLo + step - 1) / step);
        float sqrDistance = distance * distance;
        float[,] h = d.heightData;
        CapList<Vector3> candidates = CapList<Vector3>.Alloc((int)Math.Clamp(estimate, 8, 4096));
        try
        {
            for (long i = colLo; i < colHi; i += step)
            {
                for (long j = rowLo; j < rowHi; j += step)
                {
                    float height = h[i, j];
                    if (NoGround(height)) continue;
                    float dx = d.nodeSize * (x - i);
                    float dz = d.nodeSize * (z - j);
                    if (dx * dx + dz * dz < sqrDistance) candidates.Add(NodePosition(d, (int)i, (int)j, height));
                }
            }
            if (candidates.Count == 0) return worldXzPos;
            return candidates[EngineRandom.Range(0, candidates.Count)];
        }
        finally
        {
            candidates.Dispose();
        }
    }

    /// <summary>
    /// A random point of the map's extent (X from origin.x to −origin.x, Z likewise, both ends included, X drawn
    /// first, from the engine's random source) at its ground height, or at 0 where <see cref="GetMapHeight"/> fails.
    /// The point's legality is not tested: it may lie on water, on a steep cell or over no ground.
    /// </summary>
    public Vector3 RandomLegalPoinr()
    {
        Vector3 origin = MapData?.origin ?? Vector3.zero;
        float x = EngineRandom.Range(origin.x, -origin.x);
        float z = EngineRandom.Range(origin.z, -origin.z);
        var p = new Vector3(x, 0f, z);
        p.y = GetMapHeight(p, out float height) ? height : 0f;
        return p;
    }

    /// <summary>
    /// The position kept, on X and Z separately, within origin + size to −origin − size: a component past the far
    /// edge becomes −origin − size, else one past the near edge becomes origin + size. The height is kept; a position
    /// already inside comes back unchanged, and so does every position of a map without data.
    /// </summary>
    public Vector3 SnapIntoSceneMap(Vector3 wPos, Vector3 selfSize)
    {
        HeightMapData? d = MapData;
        if (d is null) return wPos;
        return new Vector3(Snap(wPos.x, d.origin.x, selfSize.x), wPos.y, Snap(wPos.z, d.origin.z, selfSize.z));
    }

    private static float Snap(float value, float origin, float size)
    {
        if (value + size > -origin) return -origin - size;
        if (value - size < origin) return origin + size;
        return value;
    }
}
