using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>Cost and allocations of the height map's ground-height query, which movement asks every frame per walker.</summary>
[MemoryDiagnoser]
public class HeightMapBenchmarks
{
    private const int Cols = 200;
    private const int Rows = 200;
    private HeightMap _map = null!;
    private Vector3[] _points = null!;
    private int _next;

    [GlobalSetup]
    public void SetUp()
    {
        // A 100 × 100 m scene at the usual node size of 0.5, gently rolling.
        byte[] file = new byte[HeightMap.HeaderSize + HeightMap.NodeRecordSize * Cols * Rows];
        Span<byte> s = file;
        BinaryPrimitives.WriteSingleLittleEndian(s, -50f);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], -50f);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], 0.5f);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], Cols);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], Rows);
        BinaryPrimitives.WriteSingleLittleEndian(s[20..], 100f);
        BinaryPrimitives.WriteSingleLittleEndian(s[24..], 100f);
        int at = HeightMap.HeaderSize;
        for (int i = 0; i < Cols; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                s[at] = (byte)MapDataFlag.LEGAL;
                BinaryPrimitives.WriteSingleLittleEndian(s[(at + 1)..], 0.4f * MathF.Sin(i * 0.1f) * MathF.Cos(j * 0.07f));
                at += HeightMap.NodeRecordSize;
            }
        }
        _map = new HeightMap();
        _map.Load(file);
        var rng = new Random(5);
        _points = new Vector3[1024];
        for (int k = 0; k < _points.Length; k++) _points[k] = new Vector3(rng.NextSingle() * 99f - 49.5f, 0f, rng.NextSingle() * 99f - 49.5f);
    }

    /// <summary>One ground-height query at a point of the map (points cycle through a prepared set).</summary>
    [Benchmark]
    public float GroundHeightQuery()
    {
        _next = (_next + 1) & 1023;
        return _map.GetMapHeight(_points[_next], out float h) ? h : 0f;
    }
}
