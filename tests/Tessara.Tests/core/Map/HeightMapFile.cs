/*
 * Builds the bytes of a height map from plain arrays, so that tests can shape a map node by node.
 * A test creates a grid, changes header fields or single nodes, then takes the raw file from
 * ToBytes or a loaded HeightMap from ToMap; Scene supplies a varied grid ready-made. The node
 * counts come from the arrays, while Length and Width are written just as they are set.
 */
namespace Tessara.Tests.core.Map;

/// <summary>Writes height-map files the way the scene baker lays them out, independently of the parser under test.</summary>
internal sealed class HeightMapFile
{
    public float OriginX = -4f;
    public float OriginZ = -4f;
    public float NodeSize = 1f;
    public float Length = 8f;
    public float Width = 8f;
    public readonly float[,] Heights;
    public readonly MapDataFlag[,] Flags;

    public HeightMapFile(int cols, int rows, float height = 0f, MapDataFlag flag = MapDataFlag.LEGAL)
    {
        Heights = new float[cols, rows];
        Flags = new MapDataFlag[cols, rows];
        for (int i = 0; i < cols; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                Heights[i, j] = height;
                Flags[i, j] = flag;
            }
        }
    }

    public int Cols => Heights.GetLength(0);
    public int Rows => Heights.GetLength(1);

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the bytes are taken, which flushes it; ToArray still works
        // on the closed stream. Seven 4-byte header values make 28 bytes.
        using (var w = new BinaryWriter(ms))
        {
            w.Write(OriginX);
            w.Write(OriginZ);
            w.Write(NodeSize);
            w.Write(Cols);
            w.Write(Rows);
            w.Write(Length);
            w.Write(Width);
            // Columns form the outer loop, so node (i, j) starts at byte 28 + 5 * (i * Rows + j).
            for (int i = 0; i < Cols; i++)
            {
                for (int j = 0; j < Rows; j++)
                {
                    w.Write((byte)Flags[i, j]);
                    w.Write(Heights[i, j]);
                }
            }
        }
        return ms.ToArray();
    }

    public HeightMap ToMap()
    {
        var map = new HeightMap();
        map.Load(ToBytes());
        return map;
    }

    /// <summary>
    /// A scene-like map of 60 × 50 nodes at 0.5: rolling ground, a lake flagged as water, a pit without ground, a
    /// cliff too steep to walk, and an arena band flagged for battle.
    /// </summary>
    public static HeightMapFile Scene()
    {
        // 60 × 0.5 = 30 and 50 × 0.5 = 25, with the origin at minus half of each, so the map is
        // centred on zero.
        var f = new HeightMapFile(60, 50) { OriginX = -15f, OriginZ = -12.5f, NodeSize = 0.5f, Length = 30f, Width = 25f };
        for (int i = 0; i < f.Cols; i++)
        {
            for (int j = 0; j < f.Rows; j++)
            {
                float h = 0.3f * MathF.Sin(i * 0.2f) + 0.2f * MathF.Cos(j * 0.3f);
                MapDataFlag flag = MapDataFlag.LEGAL;
                if (i is > 10 and < 20 && j is > 10 and < 18) { flag = MapDataFlag.WATER; h = -0.5f; }
                if (i is > 40 and < 46 && j is > 30 and < 36) { h = float.PositiveInfinity; flag = MapDataFlag.NULL; }
                if (i >= 55) h += 5f;
                // Rows 21 to 29 miss both the lake (11 to 17) and the pit (31 to 35), so Battle is
                // only ever added to LEGAL here.
                if (j is > 20 and < 30) flag |= MapDataFlag.Battle;
                f.Heights[i, j] = h;
                f.Flags[i, j] = flag;
            }
        }
        return f;
    }
}
