using System.Buffers.Binary;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Samples the scene's faces at every height-map node and writes the height-map file (the layout
/// <see cref="HeightMap.LoadFormBytes"/> reads), laid out symmetrically about the world origin: node (0, 0) at
/// (−halfX, −halfZ), node spacing nodeSize.
/// </summary>
/// <remarks>
/// A node on terrain is <see cref="MapDataFlag.LEGAL"/> unless an obstacle stands on it; a node on water is LEGAL and
/// <see cref="MapDataFlag.WATER"/> at the water's surface; a node on neither has no ground (positive infinity).
/// Grounded nodes inside a "RefugeArea" collider get <see cref="MapDataFlag.REFUGE"/>, and those inside a flag zone of
/// the bake settings that zone's flag.
/// </remarks>
internal static class HeightMapBaker
{
    public static byte[] Bake(BakeGeometry geometry, BakeSettings s)
    {
        int cols = (int)Math.Round(2 * s.HalfX / s.NodeSize) + 1;
        int rows = (int)Math.Round(2 * s.HalfZ / s.NodeSize) + 1;
        var bytes = new byte[HeightMap.HeaderSize + (long)HeightMap.NodeRecordSize * cols * rows];
        Span<byte> b = bytes;
        BinaryPrimitives.WriteSingleLittleEndian(b, (float)-s.HalfX);
        BinaryPrimitives.WriteSingleLittleEndian(b[4..], (float)-s.HalfZ);
        BinaryPrimitives.WriteSingleLittleEndian(b[8..], (float)s.NodeSize);
        BinaryPrimitives.WriteInt32LittleEndian(b[12..], cols);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], rows);
        BinaryPrimitives.WriteSingleLittleEndian(b[20..], (float)(2 * s.HalfX));
        BinaryPrimitives.WriteSingleLittleEndian(b[24..], (float)(2 * s.HalfZ));
        int at = HeightMap.HeaderSize;
        for (int i = 0; i < cols; i++)
        {
            for (int j = 0; j < rows; j++, at += HeightMap.NodeRecordSize)
            {
                double x = -s.HalfX + s.NodeSize * i, z = -s.HalfZ + s.NodeSize * j;
                Node(geometry, s, x, z, out MapDataFlag flag, out float height);
                b[at] = (byte)flag;
                BinaryPrimitives.WriteSingleLittleEndian(b[(at + 1)..], height);
            }
        }
        return bytes;
    }

    /// <summary>The flags and height of the node at a ground point.</summary>
    public static void Node(BakeGeometry geometry, BakeSettings s, double x, double z, out MapDataFlag flag, out float height)
    {
        if (!geometry.TopAt(x, z, out double y, out bool water))
        {
            flag = MapDataFlag.NULL;
            height = float.PositiveInfinity;
            return;
        }
        height = (float)y;
        flag = MapDataFlag.NULL;
        if (water) flag = MapDataFlag.LEGAL | MapDataFlag.WATER;
        else if (geometry.ObstacleNear(x, z, y, s.AgentHeight, 0) is null) flag = MapDataFlag.LEGAL;
        foreach (Footprint r in geometry.Refuges)
        {
            if (r.Distance(x, z) <= 0) flag |= MapDataFlag.REFUGE;
        }
        foreach (BakeSettings.Zone zone in s.MapFlags)
        {
            if (zone.Contains(x, z)) flag |= (MapDataFlag)zone.Flags;
        }
    }
}
