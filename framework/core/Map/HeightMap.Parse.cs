using System.Buffers.Binary;
using static System.FormattableString;

namespace Tessara;

public sealed partial class HeightMap
{
    /// <summary>Bytes before the first node record: origin.x, origin.z, nodeSize, nodeCol, nodeRow, length, width.</summary>
    public const int HeaderSize = 28;

    /// <summary>Bytes per node record: the flag byte, then the height.</summary>
    public const int NodeRecordSize = 5;

    /// <summary>The most nodes a map may have along either side; a scene is far smaller.</summary>
    public const int MaxNodesPerSide = 65536;

    /// <summary>
    /// Parses a height-map file (little-endian): origin.x, origin.z, nodeSize (floats), nodeCol, nodeRow (32-bit
    /// integers), length, width (floats), then nodeCol × nodeRow records, column by column, of a flag byte and a
    /// float height (positive infinity: no ground). No bytes give an empty map.
    /// </summary>
    /// <exception cref="HeightMapFormatException">
    /// The file is shorter or longer than its node counts need, a count is negative or absurd, the node size is not a
    /// positive number, the origin is not finite, or a node's height is neither a number nor positive infinity.
    /// Everything is checked before the grids are allocated or filled, so garbage never costs more than its own size.
    /// </exception>
    public static HeightMapData LoadFormBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return new HeightMapData();
        ReadOnlySpan<byte> s = bytes;
        if (s.Length < HeaderSize)
        {
            throw new HeightMapFormatException(Invariant($"height map truncated: needs {HeaderSize} bytes for its header, has {s.Length}"));
        }
        float originX = BinaryPrimitives.ReadSingleLittleEndian(s);
        float originZ = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
        float nodeSize = BinaryPrimitives.ReadSingleLittleEndian(s[8..]);
        int nodeCol = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        int nodeRow = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
        float length = BinaryPrimitives.ReadSingleLittleEndian(s[20..]);
        float width = BinaryPrimitives.ReadSingleLittleEndian(s[24..]);

        if (nodeCol < 0 || nodeRow < 0 || nodeCol > MaxNodesPerSide || nodeRow > MaxNodesPerSide)
        {
            throw new HeightMapFormatException(Invariant($"height map node counts must lie between 0 and {MaxNodesPerSide}, are nodeCol {nodeCol}, nodeRow {nodeRow}"));
        }
        long needed = HeaderSize + (long)NodeRecordSize * nodeCol * nodeRow;
        if (needed > s.Length)
        {
            throw new HeightMapFormatException(Invariant($"height map truncated: needs {needed} bytes for {nodeCol} × {nodeRow} nodes, has {s.Length}"));
        }
        if (needed < s.Length)
        {
            throw new HeightMapFormatException(Invariant($"height map has {s.Length - needed} bytes after its last node record ({nodeCol} × {nodeRow} nodes need {needed})"));
        }
        if (!float.IsFinite(nodeSize) || nodeSize <= 0f)
        {
            throw new HeightMapFormatException(Invariant($"height map node size must be a positive number, is {nodeSize}"));
        }
        if (!float.IsFinite(originX) || !float.IsFinite(originZ))
        {
            throw new HeightMapFormatException(Invariant($"height map origin must be finite, is ({originX}, {originZ})"));
        }

        var flags = new MapDataFlag[nodeCol, nodeRow];
        var heights = new float[nodeCol, nodeRow];
        int at = HeaderSize;
        for (int i = 0; i < nodeCol; i++)
        {
            for (int j = 0; j < nodeRow; j++)
            {
                float h = BinaryPrimitives.ReadSingleLittleEndian(s[(at + 1)..]);
                if (float.IsNaN(h) || float.IsNegativeInfinity(h))
                {
                    throw new HeightMapFormatException(Invariant($"height map node ({i}, {j}) has height {h}: only numbers and positive infinity (no ground) are allowed"));
                }
                flags[i, j] = (MapDataFlag)s[at];
                heights[i, j] = h;
                at += NodeRecordSize;
            }
        }
        return new HeightMapData
        {
            origin = new Engine.Vector3(originX, 0f, originZ),
            length = length,
            width = width,
            nodeSize = nodeSize,
            nodeCol = nodeCol,
            nodeRow = nodeRow,
            flagData = flags,
            heightData = heights,
        };
    }
}
