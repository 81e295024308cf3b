/*
 * Checks how HeightMap turns bytes into map data and how it refuses bad ones. HeightMapFile writes
 * a well-formed file, which the tests read back, patch at fixed offsets or damage at random.
 * LoadFormBytes returns the parsed data, while Load stores it in MapData, which a failed load must
 * leave as it was. The offsets rely on a 28-byte header followed by 5-byte nodes, so a change of
 * layout in HeightMapFile must be carried over here.
 */
using System.Buffers.Binary;
using Engine;

namespace Tessara.Tests.core.Map;

public class HeightMapLoadTests : FrameworkTest
{
    [Fact]
    public void A_file_is_read_field_by_field_with_its_nodes_column_by_column()
    {
        // Unequal counts expose swapped columns and rows. Length 3 differs from 3 × 0.75 = 2.25,
        // so it must come from the header and not from a calculation.
        var f = new HeightMapFile(3, 2) { OriginX = -1.5f, OriginZ = -0.5f, NodeSize = 0.75f, Length = 3f, Width = 1f };
        // Node (1, 0) is the third record and (0, 1) the second. A reader going row by row would
        // put the second record at (1, 0) and fail.
        f.Heights[1, 0] = 10f;
        f.Heights[0, 1] = 1f;
        // Positive infinity is an accepted height, unlike NaN and minus infinity, which are
        // refused below.
        f.Heights[2, 1] = float.PositiveInfinity;
        f.Flags[1, 0] = MapDataFlag.WATER | MapDataFlag.REFUGE;
        f.Flags[0, 1] = MapDataFlag.Battle;

        HeightMapData d = HeightMap.LoadFormBytes(f.ToBytes());

        Assert.Equal(new Vector3(-1.5f, 0f, -0.5f), d.origin);
        Assert.Equal(0f, d.origin.y);
        Assert.Equal((3f, 1f, 0.75f, 3, 2), (d.length, d.width, d.nodeSize, d.nodeCol, d.nodeRow));
        Assert.Equal(10f, d.heightData[1, 0]);
        Assert.Equal(1f, d.heightData[0, 1]);
        Assert.True(float.IsPositiveInfinity(d.heightData[2, 1]));
        Assert.Equal(MapDataFlag.WATER | MapDataFlag.REFUGE, d.flagData[1, 0]);
        Assert.Equal(MapDataFlag.Battle, d.flagData[0, 1]);
        Assert.Equal(MapDataFlag.LEGAL, d.flagData[2, 1]);
    }

    [Fact]
    public void No_bytes_give_an_empty_map_and_a_header_of_zero_nodes_an_empty_grid()
    {
        // Null and an empty array give an empty map without an exception, whereas a file cut
        // inside its header is refused.
        foreach (byte[]? none in new[] { null, Array.Empty<byte>() })
        {
            HeightMapData d = HeightMap.LoadFormBytes(none);
            Assert.Equal((0, 0, 0.5f, Vector3.zero, 0f, 0f), (d.nodeCol, d.nodeRow, d.nodeSize, d.origin, d.length, d.width));
            Assert.Empty(d.heightData);
        }

        byte[] header = new HeightMapFile(0, 0) { OriginX = -50f, OriginZ = -50f }.ToBytes();
        Assert.Equal(28, header.Length);
        var map = new HeightMap();
        map.Load(header);
        Assert.Equal(-50f, map.MapData!.origin.x);
        Assert.Empty(map.MapData.flagData);
        // Without nodes a height query returns false and infinity, and the position queries hand
        // back their input unchanged.
        Assert.False(map.GetMapHeight(Vector3.zero, out float h));
        Assert.True(float.IsPositiveInfinity(h));
        Assert.False(map.IsLegalArea(Vector3.zero));
        Assert.Equal(new Vector3(3f, 1f, 2f), map.GetLegalXzPosition(new Vector3(3f, 1f, 2f)));
        Assert.Equal(new Vector3(3f, 1f, 2f), map.SampleRandPosition(new Vector3(3f, 1f, 2f), 10f));
    }

    /// <summary>
    /// Patches a copy, so the good bytes stay usable. Little-endian matches BinaryWriter; columns
    /// are at offset 12 and rows at 16.
    /// </summary>
    private static byte[] WithInt(byte[] b, int offset, int value)
    {
        byte[] c = (byte[])b.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(offset), value);
        return c;
    }

    /// <summary>
    /// Same as WithInt for floats: origin x is at offset 0, node size at 8, and a node's height one
    /// byte into its record.
    /// </summary>
    private static byte[] WithFloat(byte[] b, int offset, float value)
    {
        byte[] c = (byte[])b.Clone();
        BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(offset), value);
        return c;
    }

    /// <summary>
    /// Pairs a fault name with text the message must contain. A 3 × 4 file needs 28 + 12 × 5 = 88
    /// bytes; 65536 × 65536 nodes need 21474836508, which does not fit an int, so the size has to
    /// be computed in 64 bits.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "header cut", "height map truncated: needs 28 bytes for its header, has 27" },
        { "last record cut", "height map truncated: needs 88 bytes for 3 × 4 nodes, has 87" },
        { "trailing byte", "height map has 1 bytes after its last node record (3 × 4 nodes need 88)" },
        { "negative columns", "node counts must lie between 0 and 65536, are nodeCol -3, nodeRow 4" },
        { "absurd rows", "node counts must lie between 0 and 65536, are nodeCol 3, nodeRow 2147483647" },
        { "huge but in range", "height map truncated: needs 21474836508 bytes for 65536 × 65536 nodes, has 88" },
        { "zero node size", "node size must be a positive number, is 0" },
        { "negative node size", "node size must be a positive number, is -1" },
        { "NaN node size", "node size must be a positive number, is NaN" },
        { "infinite origin", "origin must be finite" },
        { "NaN height", "height map node (0, 1) has height NaN" },
        { "minus infinity height", "height map node (2, 3) has height -Infinity" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_one_exception_naming_the_fault_and_the_map_keeps_its_data(string fault, string message)
    {
        byte[] good = new HeightMapFile(3, 4).ToBytes();
        // A node's record number is column * 4 + row: record 1 is node (0, 1) and record 11 is
        // node (2, 3). The final + 1 skips the flag byte, which puts the heights at bytes 34 and
        // 84.
        byte[] bad = fault switch
        {
            "header cut" => good[..27],
            "last record cut" => good[..^1],
            "trailing byte" => [.. good, 0],
            "negative columns" => WithInt(good, 12, -3),
            "absurd rows" => WithInt(good, 16, int.MaxValue),
            "huge but in range" => WithInt(WithInt(good, 12, 65536), 16, 65536),
            "zero node size" => WithFloat(good, 8, 0f),
            "negative node size" => WithFloat(good, 8, -1f),
            "NaN node size" => WithFloat(good, 8, float.NaN),
            "infinite origin" => WithFloat(good, 0, float.NegativeInfinity),
            "NaN height" => WithFloat(good, 28 + 5 * 1 + 1, float.NaN),
            "minus infinity height" => WithFloat(good, 28 + 5 * 11 + 1, float.NegativeInfinity),
            _ => throw new ArgumentException(fault),
        };
        var map = new HeightMap();
        map.Load(good);
        HeightMapData before = map.MapData!;

        // Assert.Throws accepts this exact type only, not a derived one.
        var e = Assert.Throws<HeightMapFormatException>(() => map.Load(bad));
        Assert.Contains(message, e.Message);
        // Compares references, so even a new object with equal contents would fail; Load may
        // replace its data only once the whole file has passed.
        Assert.Same(before, map.MapData);
    }

    /// <summary>
    /// Hundreds of damaged copies of a scene-sized file, from a fixed seed: cut at random lengths, or with one to
    /// four random bytes overwritten. Each either loads, and then answers every query without failing, or fails with
    /// the one format exception; nothing else may escape.
    /// </summary>
    [Fact]
    public void Damaged_files_either_load_and_answer_queries_or_fail_with_the_format_exception_only()
    {
        byte[] good = HeightMapFile.Scene().ToBytes();
        // All choices come from this one sequence, so an added or removed draw changes every later
        // case and may move the counts checked at the end.
        var rng = new Random(20230517);
        int loaded = 0, rejected = 0;
        for (int n = 0; n < 400; n++)
        {
            byte[] bad;
            // 134 of the 400 rounds cut the file; the other 266 keep its length and overwrite
            // bytes.
            if (n % 3 == 0)
            {
                bad = good[..rng.Next(good.Length)];
            }
            else
            {
                bad = (byte[])good.Clone();
                int flips = rng.Next(1, 5);
                // Half of the damage goes into the header, where it hurts most.
                for (int k = 0; k < flips; k++) bad[rng.Next(2) == 0 ? rng.Next(28) : rng.Next(bad.Length)] = (byte)rng.Next(256);
            }
            var map = new HeightMap();
            try
            {
                map.Load(bad);
            }
            catch (HeightMapFormatException)
            {
                // Only the format exception is caught, so any other type ends the test as a
                // failure.
                rejected++;
                continue;
            }
            loaded++;
            HeightMapData d = map.MapData!;
            for (int q = 0; q < 20; q++)
            {
                // Coordinates run from -40 to 40, while the undamaged map covers -15 to 15 by
                // -12.5 to 12.5, so points outside the map are queried as well.
                var p = new Vector3(rng.NextSingle() * 80f - 40f, 0f, rng.NextSingle() * 80f - 40f);
                map.GetMapHeight(p, out _);
                map.SamplePosition(ref p);
                map.IsLegalArea(p);
                map.IsFlagArea(p, MapDataFlag.Battle);
                map.GetLegalXzPosition(p);
                map.SampleRandPosition(p, rng.NextSingle() * 20f);
                map.SnapIntoSceneMap(p, Vector3.one);
                map.RandomLegalPoinr();
            }
            // The counts that were loaded must account for every byte: 60 × 50 × 5 + 28 = 15028
            // for the undamaged size.
            Assert.True(d.nodeCol * d.nodeRow * 5 + 28 == bad.Length);
        }
        AssertThat("some damaged copies still load (flag and height bytes)", loaded > 50);
        // Cuts make up at most 134 rejections, so passing 150 also needs overwritten copies to be
        // refused.
        AssertThat("most header and length damage is rejected", rejected > 150);
    }
}
